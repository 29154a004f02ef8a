/*
 * Pins the results of the Common helpers (text lists, vectors, dates, countdown texts, random
 * draws, screen geometry, display width) and of CountDownInfo, plus enum numbers that saves and
 * tables depend on. Most tests are pure input and output checks. The clock tests replace the
 * static Common.Now and the random test reseeds a shared generator, so the class joins the
 * non-parallel collection and calls EngineContext.Begin after each test.
 */
using System.Numerics;
using MergeDefense.core;
using MergeDefense.Engine.Core;

namespace MergeDefense.Game.Tests.core;

[Collection("Foundation static state")]
public sealed class CommonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case and disposes it afterwards, so this runs between
    /// cases. Common.Now and the generator are static and would otherwise carry over from one case
    /// to the next.
    /// </summary>
    public void Dispose() => EngineContext.Begin();

    [Fact]
    public void Trailing_separator_keeps_an_empty_text_but_fails_integer_parsing()
    {
        // The text after the last separator is an empty piece. It is kept as a list entry, which
        // is why the integer version then fails on it.
        Assert.Equal(new[] { "1", "2", string.Empty }, Common.StringToListString("1,2,", ','));
        Assert.Throws<FormatException>(() => Common.StringToListInt("1,2,", ','));
        Assert.Throws<FormatException>(() => Common.StringToListFloat("1.5,x", ','));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Null_or_empty_texts_give_empty_lists_and_the_zero_vector(string? s)
    {
        Assert.Empty(Common.StringToListString(s, '|'));
        Assert.Empty(Common.StringToListInt(s, '|'));
        Assert.Empty(Common.StringToListFloat(s, '|'));
        Assert.Equal(Vector3.Zero, Common.StringToVector3(s, ','));
    }

    [Fact]
    public void Lists_round_trip_through_their_texts()
    {
        Assert.Equal("1_20111_-3", Common.ListIntToString(new List<int> { 1, 20111, -3 }, '_'));
        Assert.Equal(new[] { 1, 20111, -3 }, Common.StringToListInt("1_20111_-3", '_'));
        Assert.Equal(string.Empty, Common.ListIntToString(new List<int>(), '_'));
        // Items of mixed types are joined by their text forms, so 0.5f, 2 and "x" can share one
        // list.
        Assert.Equal("0.5|2|x", Common.ListToString(new List<object> { 0.5f, 2, "x" }, '|'));
        Assert.Equal(new[] { 0.5f, -2.25f }, Common.StringToListFloat("0.5#-2.25", '#'));
    }

    [Fact]
    public void Vectors_round_trip_and_need_three_pieces()
    {
        var v = new Vector3(1.5f, -2f, 0.1f);
        Assert.Equal("1.5,-2,0.1", Common.Vector3ToString(v, ','));
        Assert.Equal(v, Common.StringToVector3(Common.Vector3ToString(v, ','), ','));
        // Pieces after the third are ignored, while a missing one fails on the array index instead
        // of defaulting to 0.
        Assert.Equal(new Vector3(1, 2, 3), Common.StringToVector3("1,2,3,4", ','));
        Assert.Throws<IndexOutOfRangeException>(() => Common.StringToVector3("1,2", ','));
    }

    [Fact]
    public void GetMemberName_gives_the_declared_field_name()
    {
        var info = new Sample();
        Assert.Equal("maxLevel", Common.GetMemberName(() => info.maxLevel));
        Assert.Equal("loginTime", Common.GetMemberName(() => info.loginTime));
        // The name comes from the member access at the root of the lambda. Here the root is an
        // addition, so there is no member to name.
        Assert.Throws<ArgumentException>(() => Common.GetMemberName(() => info.maxLevel + 1));
    }

    /// <summary>
    /// Hours appear only above 3600 seconds, and seconds are then dropped: 3600 is still 60
    /// minutes, while 7325 is 2 h 2 min 5 s and shows 02 and 02. Negative input keeps its sign in
    /// both parts, as -65 splits into -1 minute and -5 seconds.
    /// </summary>
    [Theory]
    [InlineData(3600, "60分钟00秒", "60:00")]
    [InlineData(3601, "01小时00分钟", "01:00")]
    [InlineData(7325, "02小时02分钟", "02:02")]
    [InlineData(59, "00分钟59秒", "00:59")]
    [InlineData(0, "00分钟00秒", "00:00")]
    [InlineData(-65, "-01分钟-05秒", "-01:-05")]
    public void Time_left_texts(int seconds, string longForm, string labelForm)
    {
        // The argument type selects the format: long gives the text with Chinese units, int the
        // short label with a colon.
        Assert.Equal(longForm, Common.GetStrDiffTime((long)seconds));
        Assert.Equal(labelForm, Common.GetStrDiffTime(seconds));
    }

    [Fact]
    public void Save_string_has_no_leading_zeros_and_reads_back()
    {
        var t = new DateTime(2022, 3, 5, 7, 4, 9);
        Assert.Equal("2022/3/5 7:4:9", Common.DateTimeToSaveString(t));
        Assert.Equal(t, Common.SaveStringToDateTime("2022/3/5 7:4:9"));
        Assert.Equal(new DateTime(2023, 12, 31, 23, 59, 58), Common.SaveStringToDateTime("2023/12/31 23:59:58"));
    }

    /// <summary>
    /// Absent text, a missing time half, or fewer than three pieces in either half yields
    /// DateTime.MinValue without an exception. Three pieces per half that do not parse throw
    /// instead, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2022/3/5")]
    [InlineData("2022/3 7:4:9")]
    [InlineData("2022/3/5 7:4")]
    public void Save_string_missing_a_part_reads_as_the_minimum_date(string? s)
    {
        Assert.Equal(DateTime.MinValue, Common.SaveStringToDateTime(s));
    }

    [Theory]
    [InlineData("2022/x/5 7:4:9")]
    [InlineData("2022//5 7:4:9")]
    public void Save_string_with_a_piece_that_is_no_number_throws_a_format_error(string s)
    {
        Assert.Throws<FormatException>(() => Common.SaveStringToDateTime(s));
    }

    [Fact]
    public void Save_string_of_an_impossible_date_throws_a_range_error()
    {
        // Every piece is a valid number here, but February has no day 30, so the failure is a
        // range error and not a format error.
        Assert.Throws<ArgumentOutOfRangeException>(() => Common.SaveStringToDateTime("2022/2/30 7:4:9"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4_999_999, 0)]
    [InlineData(5_000_000, 0)] // 0.5 s goes to the even second
    [InlineData(15_000_000, 2)] // 1.5 s likewise
    [InlineData(5_000_001, 1)]
    public void GetCurTime_rounds_halves_to_even(long ticksPast, long expected)
    {
        // Noon is a multiple of 43200 seconds since 1970, so the base is even. The expected
        // offsets depend on that: from an odd base, half a second would round up to the next even
        // second.
        var baseTime = new DateTime(2024, 6, 1, 12, 0, 0);
        long baseSeconds = (long)(baseTime - new DateTime(1970, 1, 1)).TotalSeconds;
        // One second is 10,000,000 ticks, so 15,000,000 ticks is 1.5 s and rounds to 2, while
        // 5,000,001 is just past the half and rounds to 1.
        Common.Now = () => baseTime.AddTicks(ticksPast);
        Assert.Equal(baseSeconds + expected, Common.GetCurTime());
    }

    [Fact]
    public void Day_and_countdown_end_times_follow_the_clock()
    {
        var now = new DateTime(2024, 2, 29, 23, 59, 59);
        // The lambda reads the local variable at each call, so reassigning now below moves the
        // clock for Common as well.
        Common.Now = () => now;
        Assert.Equal(20240229, Common.GetCurDay());

        long end = Common.GetEndTime(90);
        Assert.Equal(90, Common.GetDiffTime(end));
        Assert.False(Common.CheckIsPassTime(end));
        Assert.Equal("01分钟30秒", Common.GetStrDiffTimeByEndTime(end));

        // The clock now stands exactly at the end time, which already counts as passed. It has
        // also crossed from the leap day into 1 March.
        now = now.AddSeconds(90);
        Assert.Equal(20240301, Common.GetCurDay());
        Assert.True(Common.CheckIsPassTime(end));
    }

    [Fact]
    public void Same_day_and_same_month_ignore_the_time()
    {
        var a = new DateTime(2024, 5, 10, 0, 0, 0);
        Assert.True(Common.IsSameDay(a, new DateTime(2024, 5, 10, 23, 59, 59)));
        Assert.False(Common.IsSameDay(a, new DateTime(2024, 6, 10, 0, 0, 0)));
        Assert.True(Common.IsSameMonth(a, new DateTime(2024, 5, 31, 23, 0, 0)));
        Assert.False(Common.IsSameMonth(a, new DateTime(2023, 5, 10)));
    }

    // 2024-05-15 is a Wednesday; its week runs from Monday 13th to Sunday 19th.
    [Theory]
    [InlineData("2024-05-13 00:00:00", true)]
    [InlineData("2024-05-19 23:59:59", true)]
    [InlineData("2024-05-12 23:59:59", false)]
    [InlineData("2024-05-20 00:00:00", false)]
    [InlineData("2024-05-20 10:00:00", false)]
    public void Same_week_is_the_calendar_week_from_Monday_to_Sunday(string target, bool expected)
    {
        var wednesday = new DateTime(2024, 5, 15, 15, 0, 0);
        var t = DateTime.Parse(target, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, Common.IsSameWeek(wednesday, t));

        // A Sunday base belongs to the week that ends on it.
        Assert.True(Common.IsSameWeek(new DateTime(2024, 5, 19, 8, 0, 0), new DateTime(2024, 5, 13, 1, 0, 0)));
    }

    [Fact]
    public void Random_draws_from_one_resettable_sequence_within_range()
    {
        Common.ResetRandom(42);
        var first = Enumerable.Range(0, 50).Select(_ => Common.Random(0, 6)).ToArray();
        Common.ResetRandom(42);
        var second = Enumerable.Range(0, 50).Select(_ => Common.Random(0, 6)).ToArray();

        Assert.Equal(first, second);
        // Draws are whole numbers held in a float, with the lower bound included and the upper
        // excluded. Equal bounds return that value, and reversed bounds throw.
        Assert.All(first, n => Assert.True(n >= 0 && n < 6 && n == MathF.Floor(n)));
        Assert.Equal(5f, Common.Random(5, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => Common.Random(3, 2));
    }

    [Fact]
    public void Screen_points_are_made_relative_to_the_centre()
    {
        // The centre is (540, 960) and is subtracted without flipping y, so 550.5 becomes 10.5.
        Assert.Equal(new Vector2(-540, -960), Common.InputPointToSceenPoint(Vector2.Zero));
        Assert.Equal(new Vector2(10.5f, 0), Common.InputPointToSceenPoint(new Vector2(550.5f, 960)));
    }

    [Theory]
    [InlineData(590, 1010, true)] // corner of the closed rectangle
    [InlineData(490, 910, true)]
    [InlineData(591, 1000, false)]
    [InlineData(540, 1011, false)]
    public void CheckPointInObj_uses_a_closed_rectangle_round_the_object(float x, float y, bool inside)
    {
        // The point is first made relative to the centre, then compared with a 100 by 100
        // rectangle centred on the object: (590, 1010) becomes (50, 50), on the edge and inside,
        // while x = 591 becomes 51 and falls outside.
        Assert.Equal(inside, Common.CheckPointInObj(new Vector2(x, y), new Vector2(0, 0), new Rect(0, 0, 100, 100)));
    }

    [Fact]
    public void CheckAngles_corrects_each_angle_once()
    {
        // Angles beyond 180 lose 360 and those below -180 gain 360, with both limits left alone.
        // The step is not repeated, so 720 stops at 360.
        Assert.Equal(new Vector3(-170, 170, 180), Common.CheckAngles(new Vector3(190, -190, 180)));
        Assert.Equal(new Vector3(360, -180, 0), Common.CheckAngles(new Vector3(720, -180, 0)));
    }

    [Theory]
    [InlineData(0, "bg_8")]
    [InlineData(1, "item_bg_1")]
    [InlineData(5, "item_bg_5")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void Sprite_by_quality(int quality, string name)
    {
        Assert.Equal(name, Common.GetSpriteNameByQuality(quality));
    }

    /// <summary>
    /// A hanzi counts 2 and a Latin-1 character 1, so "a合é" is 1 + 2 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData("abc", 3)]
    [InlineData("合成守卫", 8)]
    [InlineData("a合é", 4)]
    [InlineData("a😀", 1)] // neither hanzi nor Latin-1: no width
    [InlineData("", 0)]
    public void StringLength_counts_display_width(string s, int width)
    {
        Assert.Equal(width, Common.StringLength(s));
    }

    /// <summary>
    /// Characters are taken while the width so far is below the maximum. For "a合成" with 2, the "a"
    /// gives 1, so "合" is still taken and the width ends at 3.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("合成守卫", 4, "合成")]
    [InlineData("a合成", 2, "a合")] // the last character may overshoot
    [InlineData("合成", 0, "")]
    [InlineData("ab", 10, "ab")]
    public void CheckInput_keeps_the_prefix_that_fits(string s, int max, string expected)
    {
        Assert.Equal(expected, Common.CheckInput(s, max));
    }

    [Fact]
    public void CountDown_ticks_to_zero_and_switches_off()
    {
        var cd = new CountDownInfo();
        // Each DiffUpdate takes off 1: 2.5 goes to 1.5, then 0.5, and the third call stops at 0
        // instead of -0.5 and clears isDo.
        cd.AddTime(2.5f, true);
        cd.DiffUpdate();
        cd.DiffUpdate();
        Assert.Equal(0.5f, cd.lastTime);
        Assert.True(cd.isDo);

        cd.DiffUpdate();
        Assert.Equal(0f, cd.lastTime);
        Assert.False(cd.isDo);

        cd.DiffUpdate();
        Assert.Equal(0f, cd.lastTime);
    }

    [Fact]
    public void CountDown_is_switched_on_only_by_adding_time()
    {
        var cd = new CountDownInfo();
        // With no time left, the request to switch on is refused. Switching off below pauses the
        // countdown and keeps its 20 remaining.
        cd.SetDo(true);
        Assert.False(cd.isDo);

        cd.AddTime(20, true);
        cd.SetDo(false);
        Assert.False(cd.isDo);
        Assert.Equal(20f, cd.lastTime);

        cd.Init();
        Assert.Equal(0f, cd.lastTime);
        Assert.False(cd.isDo);
    }

    [Fact]
    public void Enumeration_values_stored_in_saves_and_tables()
    {
        // These numbers are the stored form, so reordering or inserting members would change the
        // meaning of existing data.
        Assert.Equal(1, (int)AttType.Penetration);
        Assert.Equal(6, (int)AttType.Poison);
        Assert.Equal(20111, (int)MoneyId.attUp);
        Assert.Equal(20112, (int)MoneyId.gradeUp);
        Assert.Equal(100, (int)MissionType.Comming_Soon);
        Assert.Equal(7, (int)ColorType.Black);
        Assert.Equal(3, (int)AdType.BugGold);
    }

    private sealed class Sample
    {
        public int maxLevel = 1;
        public DateTime loginTime = DateTime.MinValue;
    }
}
