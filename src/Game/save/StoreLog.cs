using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The log line of the store components for a saved record they could not use.</summary>
public static class StoreLog
{
    /// <summary>Tells that the record under <paramref name="key"/> was replaced by its fresh defaults.</summary>
    public static void LogReset(string key, string value)
    {
        Log.Error("Error, 存档记录有误，已恢复默认值, key = " + key + ", value = " + value);
    }
}
