using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.core;

/// <summary>Text codecs for saved records, local dates, the shared random generator and small screen helpers.</summary>
public static partial class Common
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    /// <summary>The build target. Nothing assigns it while the game runs; tests do, for one run.</summary>
    public static Platform myPlatform
    {
        get => Run.Platform;
        set => Run.Platform = value;
    }

    /// <summary>The one generator behind every random choice of a run, seeded from the clock on first use.</summary>
    public static System.Random rd => Run.Random ??= NewGenerator(unchecked((int)Now().Ticks));

    /// <summary>The local wall clock of the run; tests replace it to pin the date.</summary>
    internal static Func<DateTime> Now
    {
        get => EngineContext.Current.Clock.Now;
        set => EngineContext.Current.Clock.Now = value;
    }

    /// <summary>Seconds of real time from some fixed start; it spaces the save file's writes, and tests replace it.</summary>
    internal static Func<double> WallSeconds
    {
        get => EngineContext.Current.Clock.Seconds;
        set => EngineContext.Current.Clock.Seconds = value;
    }

    private static CommonRun Run => EngineContext.Current.GetOrCreate<CommonRun>();

    internal static void ResetRandom(int? seed) => Run.Random = seed.HasValue ? NewGenerator(seed.Value) : null;

#pragma warning disable RS0030 // the game's one random source is made here
    private static System.Random NewGenerator(int seed) => new(seed);
#pragma warning restore RS0030

    // ---- codecs ----

    /// <summary>Splits at every separator and keeps empty pieces; null or empty gives an empty list.</summary>
    public static List<string> StringToListString(string? s, char sp)
    {
        if (string.IsNullOrEmpty(s))
        {
            return new List<string>();
        }

        return new List<string>(s.Split(sp));
    }

    /// <summary>Throws <see cref="FormatException"/> for a piece that is not a decimal integer, an empty one included.</summary>
    public static List<int> StringToListInt(string? s, char sp)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(s))
        {
            return list;
        }

        foreach (var piece in s.Split(sp))
        {
            list.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }

        return list;
    }

    /// <summary>Throws <see cref="FormatException"/> for a piece that is not a decimal number, an empty one included.</summary>
    public static List<float> StringToListFloat(string? s, char sp)
    {
        var list = new List<float>();
        if (string.IsNullOrEmpty(s))
        {
            return list;
        }

        foreach (var piece in s.Split(sp))
        {
            list.Add(ParseFloat(piece));
        }

        return list;
    }

    public static string ListIntToString(List<int> list, char sp) => ListToString(list, sp);

    public static string ListToString<T>(IEnumerable<T> list, char sp)
    {
        // Invariant formatting: saved texts must read back the same on every machine.
        return string.Join(sp, list.Select(e => e is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : e?.ToString()));
    }

    /// <summary>Null or empty gives the zero vector; fewer than three pieces throws <see cref="IndexOutOfRangeException"/>.</summary>
    public static Vector3 StringToVector3(string? s, char sp)
    {
        if (string.IsNullOrEmpty(s))
        {
            return Vector3.Zero;
        }

        var pieces = s.Split(sp);
        if (pieces.Length < 3)
        {
            throw new IndexOutOfRangeException($"a vector needs three pieces: \"{s}\"");
        }

        return new Vector3(ParseFloat(pieces[0]), ParseFloat(pieces[1]), ParseFloat(pieces[2]));
    }

    public static string Vector3ToString(Vector3 vec, char sp)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Concat(vec.X.ToString(c), sp.ToString(), vec.Y.ToString(c), sp.ToString(), vec.Z.ToString(c));
    }

    /// <summary>The declared name of the field or property in <c>() =&gt; record.field</c>; save keys are built from it.</summary>
    public static string GetMemberName<T>(Expression<Func<T>> member)
    {
        var body = member.Body is UnaryExpression { NodeType: ExpressionType.Convert } u ? u.Operand : member.Body;
        if (body is MemberExpression m)
        {
            return m.Member.Name;
        }

        throw new ArgumentException("expected a field or property access, got " + member.Body, nameof(member));
    }

    private static float ParseFloat(string piece) => float.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture);

    // ---- dates (local wall clock, never converted between zones) ----

    /// <summary>Whole seconds since 1970-01-01 00:00:00 local, halves rounded to even.</summary>
    public static long GetCurTime() => ToSeconds(Now());

    public static int GetCurDay()
    {
        var now = Now();
        return (now.Year * 10000) + (now.Month * 100) + now.Day;
    }

    public static long GetEndTime(long useTime) => useTime + GetCurTime();

    public static long GetDiffTime(long endTime) => endTime - GetCurTime();

    public static bool CheckIsPassTime(long endTime) => GetDiffTime(endTime) <= 0;

    /// <summary>"HH小时MM分钟" above an hour, else "MM分钟SS秒".</summary>
    public static string GetStrDiffTime(long diffTime)
    {
        var c = CultureInfo.InvariantCulture;
        if (diffTime > 3600)
        {
            return string.Format(c, "{0:D2}小时{1:D2}分钟", diffTime / 3600, diffTime % 3600 / 60);
        }

        return string.Format(c, "{0:D2}分钟{1:D2}秒", diffTime / 60, diffTime % 60);
    }

    public static string GetStrDiffTimeByEndTime(long endTime) => GetStrDiffTime(GetDiffTime(endTime));

    /// <summary>The countdown-label form: hours and minutes above an hour, else minutes and seconds, as "00:00".</summary>
    public static string GetStrDiffTime(int diffTime)
    {
        if (diffTime >= 0 && diffTime <= 3600)
        {
            return (secondTexts ??= MakeSecondTexts())[diffTime];
        }

        return FormatDiffTime(diffTime);
    }

    // a countdown on show needs a new text every second: the first hour's are made together, once
    private static string[]? secondTexts;

    private static string[] MakeSecondTexts()
    {
        var made = new string[3601];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = FormatDiffTime(i);
        }

        return made;
    }

    private static string FormatDiffTime(int diffTime)
    {
        var c = CultureInfo.InvariantCulture;
        if (diffTime > 3600)
        {
            return string.Format(c, "{0:D2}:{1:D2}", diffTime / 3600, diffTime % 3600 / 60);
        }

        return string.Format(c, "{0:D2}:{1:D2}", diffTime / 60, diffTime % 60);
    }

    /// <summary>"y/M/d H:m:s" with no zero padding.</summary>
    public static string DateTimeToSaveString(DateTime dateTime)
    {
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}/{1}/{2} {3}:{4}:{5}",
            dateTime.Year,
            dateTime.Month,
            dateTime.Day,
            dateTime.Hour,
            dateTime.Minute,
            dateTime.Second);
    }

    /// <summary>
    /// Reads <see cref="DateTimeToSaveString"/>'s form. A text missing its date or time part gives
    /// <see cref="DateTime.MinValue"/>; a piece that is no number throws <see cref="FormatException"/>, and numbers
    /// that make no date throw <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static DateTime SaveStringToDateTime(string? strTime)
    {
        var parts = StringToListString(strTime, ' ');
        if (parts.Count < 2)
        {
            return DateTime.MinValue;
        }

        var date = StringToListInt(parts[0], '/');
        if (date.Count < 3)
        {
            return DateTime.MinValue;
        }

        var time = StringToListInt(parts[1], ':');
        if (time.Count < 3)
        {
            return DateTime.MinValue;
        }

        return new DateTime(date[0], date[1], date[2], time[0], time[1], time[2]);
    }

    public static bool IsSameDay(DateTime dtS, DateTime dtE) => dtS.Date == dtE.Date;

    public static bool IsSameMonth(DateTime dtS, DateTime dtE) => dtS.Year == dtE.Year && dtS.Month == dtE.Month;

    /// <summary>True when both fall in the same Monday-to-Sunday calendar week.</summary>
    public static bool IsSameWeek(DateTime baseTime, DateTime targetTime)
    {
        // Compared by calendar date: a week bounded at baseTime's own time of day would drop the early hours of
        // its Monday and take in those of the next one.
        return MondayOf(baseTime) == MondayOf(targetTime);
    }

    internal static long ToSeconds(DateTime dateTime)
    {
        var ticks = (dateTime - Epoch).Ticks;
        return (long)Math.Round((decimal)ticks / TimeSpan.TicksPerSecond, MidpointRounding.ToEven);
    }

    private static DateTime MondayOf(DateTime t)
    {
        int dayOfWeek = t.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)t.DayOfWeek;
        return t.Date.AddDays(1 - dayOfWeek);
    }

    // ---- other ----

    /// <summary>A whole number in [min, max) (min itself when they are equal), as a float; min &gt; max throws.</summary>
    public static float Random(int min, int max) => rd.Next(min, max);

    /// <summary>Makes a pointer position (origin bottom-left) relative to the screen centre, halves in whole pixels.</summary>
    public static Vector2 InputPointToSceenPoint(Vector2 posPoint)
    {
        return new Vector2(posPoint.X - (Screen.width / 2), posPoint.Y - (Screen.height / 2));
    }

    /// <summary>True when the pointer lies inside the closed rectangle of <paramref name="rect"/>'s size centred on <paramref name="posObj"/>.</summary>
    public static bool CheckPointInObj(Vector2 posInput, Vector2 posObj, Rect rect)
    {
        var p = InputPointToSceenPoint(posInput);
        return Math.Abs(p.X - posObj.X) <= rect.width / 2 && Math.Abs(p.Y - posObj.Y) <= rect.height / 2;
    }

    /// <summary>Brings each angle (degrees) into -180..180 with one correction of 360.</summary>
    public static Vector3 CheckAngles(Vector3 angles) => new(CheckAngle(angles.X), CheckAngle(angles.Y), CheckAngle(angles.Z));

    public static string GetSpriteNameByQuality(int quality)
    {
        return quality switch
        {
            0 => "bg_8",
            >= 1 and <= 5 => "item_bg_" + quality.ToString(CultureInfo.InvariantCulture),
            _ => string.Empty,
        };
    }

    /// <summary>Display width: common hanzi count 2, Latin-1 counts 1, anything else 0.</summary>
    public static int StringLength(string? mString)
    {
        if (mString == null)
        {
            return 0;
        }

        int width = 0;
        foreach (char c in mString)
        {
            width += CharWidth(c);
        }

        return width;
    }

    /// <summary>Cuts a player's text to <paramref name="maxLength"/> display width; the last character may overshoot.</summary>
    public static string CheckInput(string? inputString, int maxLength)
    {
        if (string.IsNullOrEmpty(inputString))
        {
            return string.Empty;
        }

        int width = 0;
        int count = 0;
        while (count < inputString.Length && width < maxLength)
        {
            width += CharWidth(inputString[count]);
            count++;
        }

        return inputString.Substring(0, count);
    }

    private static float CheckAngle(float a)
    {
        if (a > 180)
        {
            return a - 360;
        }

        if (a < -180)
        {
            return a + 360;
        }

        return a;
    }

    private static int CharWidth(char c)
    {
        if (c >= '\u4E00' && c <= '\u9FA5')
        {
            return 2;
        }

        return c < '\u0100' ? 1 : 0;
    }
}

/// <summary>The build target and the shared generator of one run.</summary>
internal sealed class CommonRun
{
    internal Platform Platform = Platform.TapTap;
    internal System.Random? Random;
}
