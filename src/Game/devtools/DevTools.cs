namespace MergeDefense.devtools;

/// <summary>The developer switch: the log console and the frame counter of the start scene show only while it is on.</summary>
public static class DevTools
{
    /// <summary>Set from --dev or MERGEDEFENSE_DEV before the boot; off for players.</summary>
    public static bool enabled;
}
