using System.Globalization;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>
/// Reads the saved record texts of the progress modules: pairs of a key and a whole number, such as
/// "id_3|level_2" or "id:3#num:7".
/// </summary>
internal static class RecordText
{
    /// <summary>What a segment without a value does to the reading.</summary>
    internal enum ShortSegment
    {
        /// <summary>Any segment with fewer than two parts is logged and skipped.</summary>
        Skip,

        /// <summary>An empty segment is logged and skipped; a key without a value stops the reading.</summary>
        Stop,
    }

    /// <summary>
    /// Hands every key and its number to <paramref name="set"/>, in order. The first skipped segment logs
    /// <paramref name="skipLine"/> followed by the value (cut short when long): one line per record however many
    /// segments are bad. False when the reading stopped at a segment that cannot be read; the pairs before it have
    /// been handed on.
    /// </summary>
    internal static bool ReadInts(string value, char pairSep, char keySep, ShortSegment rule, string skipLine, Action<string, int> set)
    {
        bool logged = false;
        foreach (var segment in Common.StringToListString(value, pairSep))
        {
            var parts = Common.StringToListString(segment, keySep);
            if (parts.Count < 2)
            {
                if (rule == ShortSegment.Skip || segment.Length == 0)
                {
                    if (!logged)
                    {
                        Log.Error(skipLine + StoreLog.Excerpt(value));
                        logged = true;
                    }

                    continue;
                }

                return false;
            }

            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                return false;
            }

            set(parts[0], number);
        }

        return true;
    }

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> hold the same segments, in any order: a record written
    /// in another key order is not damaged and needs no rewrite.
    /// </summary>
    internal static bool SameSegments(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.Ordinal))
        {
            return true;
        }

        if (a.Length != b.Length)
        {
            return false;
        }

        var x = a.Split('|', '#');
        var y = b.Split('|', '#');
        Array.Sort(x, StringComparer.Ordinal);
        Array.Sort(y, StringComparer.Ordinal);
        return x.AsSpan().SequenceEqual(y);
    }

    /// <summary>Kept for the battle code's poison amounts; the saturating conversion itself is <see cref="SafeInt.FromFloat"/>.</summary>
    internal static int ToIntSaturated(float v) => SafeInt.FromFloat(v);
}
