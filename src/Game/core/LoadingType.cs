namespace MergeDefense.core;

/// <summary>Which loading sequence runs; only Enter has stages.</summary>
public enum LoadingType
{
    Enter = 0,
    Game = 1,
}
