namespace MergeDefense.core;

/// <summary>Background music clips.</summary>
public enum MusicType
{
    GameBG = 0,
}
