namespace MergeDefense.config;

/// <summary>A hook for checks over the loaded tables; the packer and the tests do the real checking.</summary>
public static class Tool_CheckJson
{
    /// <summary>Runs after the tables loaded.</summary>
    public static void CheckJson()
    {
    }
}
