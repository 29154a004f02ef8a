using System.Globalization;
using MergeDefense.Engine.Core;

namespace MergeDefense.save;

/// <summary>The log lines of the store components for a saved record they could not use as it stood.</summary>
public static class StoreLog
{
    /// <summary>Characters of a damaged text quoted in a line; the rest is only counted.</summary>
    public const int ExcerptLength = 80;

    /// <summary>Tells that the record under <paramref name="key"/> was replaced by its fresh defaults.</summary>
    public static void LogReset(string key, string value)
    {
        Log.Error("Error, 存档记录有误，已恢复默认值, key = " + key + ", value = " + Excerpt(value));
    }

    /// <summary>Tells that the record under <paramref name="key"/> was mended as <paramref name="how"/> says.</summary>
    public static void LogMended(string key, string value, string how)
    {
        Log.Error("Error, 存档记录有误，" + how + ", key = " + key + ", value = " + Excerpt(value));
    }

    /// <summary>
    /// The text as it stands when short, else its start and its length: a damaged record can be megabytes long, and its
    /// line must not be.
    /// </summary>
    public static string Excerpt(string? value)
    {
        value ??= string.Empty;
        if (value.Length <= ExcerptLength)
        {
            return value;
        }

        int cut = ExcerptLength;
        if (char.IsHighSurrogate(value[cut - 1]))
        {
            cut--;
        }

        return value[..cut] + string.Format(CultureInfo.InvariantCulture, "…(共{0}个字符)", value.Length);
    }
}
