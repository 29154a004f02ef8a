using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Game formulas that combine table rows with the player's profile and studio bonuses.</summary>
public static partial class CommonClient
{
    /// <summary>The full path of a file below the data folder.</summary>
    public static string GetUrl(string url1) => Application.dataPath + "/" + url1;
}
