namespace MergeDefense;

/// <summary>Background music clips.</summary>
public enum MusicType
{
    GameBG = 0,
}
