using System.Globalization;
using MergeDefense.core;

namespace MergeDefense.ads;

/// <summary>
/// How often the gold video and the double-attack video may pay: a few times a day, and after each one a wait
/// counted in seconds of play, so no string of videos runs gold to the ceiling or keeps double attack on for good.
/// Automatic merging only saves clicks and has no limit.
/// </summary>
public class AdLimitInfo
{
    /// <summary>The limited videos: how many a day and the wait after each, in seconds of play.</summary>
    public static readonly IReadOnlyDictionary<AdType, (int perDay, int coolDown)> Rules = new Dictionary<AdType, (int, int)>
    {
        // half the time at most, a hundred minutes a day: the 20-minute boost, then 20 minutes without
        [AdType.DoubleAtt] = (5, 2400),

        // twenty purchases' worth each time, five a day
        [AdType.BugGold] = (5, 600),
    };

    /// <summary>The local date (year, month, day as one number) that <see cref="count"/> belongs to.</summary>
    public int day;

    /// <summary>Rewards taken on <see cref="day"/>, by <see cref="AdType"/> value.</summary>
    public readonly int[] count = new int[4];

    /// <summary>Seconds of play left before the next one, by <see cref="AdType"/> value.</summary>
    public readonly int[] wait = new int[4];

    /// <summary>True for the videos that have a limit.</summary>
    public static bool HasLimit(AdType type) => Rules.ContainsKey(type);

    /// <summary>How many more may be taken today.</summary>
    public int LeftToday(AdType type)
    {
        if (!Rules.TryGetValue(type, out var rule))
        {
            return int.MaxValue;
        }

        return Math.Max(0, rule.perDay - (day == Common.GetCurDay() ? count[(int)type] : 0));
    }

    /// <summary>Seconds of play before the next one.</summary>
    public int WaitLeft(AdType type) => HasLimit(type) ? wait[(int)type] : 0;

    /// <summary>True when a video for <paramref name="type"/> would pay now.</summary>
    public bool CanWatch(AdType type) => LeftToday(type) > 0 && WaitLeft(type) <= 0;

    /// <summary>One reward taken: counts it for today and starts the wait.</summary>
    public void Use(AdType type)
    {
        if (!Rules.TryGetValue(type, out var rule))
        {
            return;
        }

        int today = Common.GetCurDay();
        if (day != today)
        {
            Array.Clear(count);
            day = today;
        }

        count[(int)type] = Math.Min(count[(int)type] + 1, rule.perDay);
        wait[(int)type] = rule.coolDown;
    }

    /// <summary>One second of play; true when a wait changed.</summary>
    public bool Tick()
    {
        bool changed = false;
        for (int i = 0; i < wait.Length; i++)
        {
            if (wait[i] > 0)
            {
                wait[i]--;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>What the offer says about the limit; empty for a video without one.</summary>
    public string GetLimitString(AdType type)
    {
        if (!HasLimit(type))
        {
            return string.Empty;
        }

        if (LeftToday(type) <= 0)
        {
            return "今日次数已用完，明天再来";
        }

        int w = WaitLeft(type);
        if (w > 0)
        {
            return Common.GetStrDiffTime(w) + "后可再看";
        }

        return string.Format(CultureInfo.InvariantCulture, "今日还可观看{0}次", LeftToday(type));
    }

    /// <summary>"day_20261224|2_1_1800|3_0_0": the date, then each limited video's count and wait.</summary>
    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        var s = "day_" + day.ToString(c);
        foreach (var type in Rules.Keys)
        {
            int i = (int)type;
            s += string.Format(c, "|{0}_{1}_{2}", i, count[i], wait[i]);
        }

        return s;
    }

    /// <summary>Reads a saved text; none when any piece is not what <see cref="InfoToString"/> writes.</summary>
    public static AdLimitInfo? StringToInfo(string value)
    {
        var info = new AdLimitInfo();
        bool haveDay = false;
        foreach (var segment in value.Split('|'))
        {
            var parts = segment.Split('_');
            if (parts.Length == 2 && parts[0] == "day" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int d))
            {
                info.day = d;
                haveDay = true;
                continue;
            }

            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int t)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !Rules.TryGetValue((AdType)t, out var rule)
                || n > rule.perDay
                || w > rule.coolDown)
            {
                return null;
            }

            info.count[t] = n;
            info.wait[t] = w;
        }

        return haveDay ? info : null;
    }
}
