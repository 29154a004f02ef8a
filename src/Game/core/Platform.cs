namespace MergeDefense.core;

/// <summary>The distribution target of a build. Values are stored in saves and tables: never renumber.</summary>
public enum Platform
{
    TapTap = 0,
    HaoYouKuaiBao = 1,
    WX = 2,
}
