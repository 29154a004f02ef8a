/*
 * Each test boots the real game on prepared preferences, loads into play and checks what the
 * damaged record became and how often the log names it. It then steps the clock just past
 * GameModule.TickTime so that the save pass runs, and compares the stored text with the recovered
 * state. Two tests also restart the game to show that the mended record is no longer reported. The
 * order matters: before the step, the preferences may still hold the damaged text.
 */
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>Damaged and out-of-range records on the real game: how each recovers, and that it is said once.</summary>
public sealed class SavedRecordTests
{
    /// <summary>
    /// Starts from a player whose tutorial is done. Entries in more are written last, so they
    /// replace a default with the same key.
    /// </summary>
    private static Dictionary<string, string> Player(params (string Key, string Value)[] more)
    {
        var prefs = new Dictionary<string, string> { ["private_finish"] = "1", ["keyGuide"] = "isGuideSuccess_1|guideIndex_4" };
        foreach (var (k, v) in more)
        {
            prefs[k] = v;
        }

        return prefs;
    }

    /// <summary>
    /// Finds the key as plain text after "key = ", so a longer key that begins the same way is
    /// counted too: keyMission1 also matches a line about keyMission10.
    /// </summary>
    private static int LinesNaming(GameHarness h, string key) => h.Log.Lines.Count(l => l.Message.Contains("key = " + key, StringComparison.Ordinal));

    [Fact]
    [ExpectErrors("Studio表里没有该数据", "Error, AdvInfo读数据有误", "Error, 存档记录有误，已恢复默认值", "Error, RoleInfo读数据有误", "Error, 存档记录有误，已移除该士兵", "Error, StudioInfo读数据有误")]
    public void A_record_of_only_separators_costs_one_short_line_per_reader_and_is_written_back_once()
    {
        string bars = new('|', 20000);
        using var h = GameHarness.BootWithPrefs(Player(("keyAdv1", bars), ("keyStudio2", bars), ("keyRole3", bars)));
        h.LoadToGame();

        var mentions = h.Log.Lines.Where(l => l.Message.Contains("||||", StringComparison.Ordinal)).ToList();
        // Three records are damaged, so this asks for about one line each and allows two on
        // average.
        Assert.InRange(mentions.Count, 3, 6);
        // The saved text is 20000 characters long, so a line under 200 shows that the message
        // quotes only a piece of it.
        Assert.All(mentions, l => Assert.True(l.Message.Length < 200, l.Message.Length + " characters"));

        // The extra half second carries the clock past the tick, so the save pass has run before
        // the stored texts are read.
        h.Step(GameModule.TickTime + 0.5);
        Assert.DoesNotContain("|||", PlayerPrefs.GetString("keyAdv1") + PlayerPrefs.GetString("keyStudio2") + PlayerPrefs.GetString("keyRole3"));
        h.Restart();
        h.LoadToGame();
        Assert.DoesNotContain(h.Log.Lines, l => l.Message.StartsWith("Error", StringComparison.Ordinal) && l.Message.Contains("||", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("5", true)]
    [InlineData("1", false)]
    [ExpectErrors("Error, 读SQL报错", "Error, 存档记录有误，已恢复默认值", "Error, 存档记录有误，玩家已通过关卡，新手引导按已完成处理")]
    public void A_damaged_guide_record_keeps_a_returning_player_out_of_the_tutorial(string maxLevel, bool finished)
    {
        using var h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "蝖蝖#@!",
            ["maxLevel"] = maxLevel,
            ["level"] = maxLevel,
        });
        h.LoadToGame();

        var guide = GuideModule.Instance.guideInfo;
        // With a best level of 5 the unreadable guide record is taken as finished, at the last
        // index; with 1 there is no passed level to go by, so it falls back to the start, (0, 0).
        Assert.Equal(finished ? (1, GuideInfo.LastIndex) : (0, 0), (guide.isGuideSuccess, guide.guideIndex));
        Assert.Equal(1, LinesNaming(h, "keyGuide"));
        h.Step(GameModule.TickTime + 0.5);
        Assert.Equal(guide.InfoToString(), PlayerPrefs.GetString("keyGuide"));
    }

    /// <summary>
    /// One bad field can reset its sound neighbours: in the first row state 99 also takes num from
    /// 1 to 0, while id and missionType stay. The box rows likewise fall back to box 1, even where
    /// only the time was bad. {box1} stands for that box's time, which the test fills in from the
    /// game's table.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange() => new()
    {
        // key, saved text, what the record reads as afterwards
        { "keyMission1", "id:1#missionType:3#num:1#state:99", "id:1#missionType:3#num:0#state:1" },
        { "keyMission1", "id:1#missionType:3#num:1#state:-1", "id:1#missionType:3#num:0#state:1" },
        { "keyMission1", "id:1#missionType:3#num:-5#state:1", "id:1#missionType:3#num:0#state:1" },
        { "keyOnlineBox", "id_2|diffTime_-1", "id_1|diffTime_{box1}" },
        { "keyOnlineBox", "id_2|diffTime_2147483647", "id_1|diffTime_{box1}" },
        { "keyOnlineBox", "id_2147483647|diffTime_5", "id_1|diffTime_{box1}" },
        { "keyOnlineBox", "id_-3|diffTime_5", "id_1|diffTime_{box1}" },
        { "level", "1000000", "1" },
        { "maxLevel", "1000000", "1" },
        { "keySoldier1", "id:1#buyLevel:2147483647#addAttPreLevel:1#gradeLevel:1", "id:1#buyLevel:1#addAttPreLevel:1#gradeLevel:1" },
        { "keySoldier1", "id:1#buyLevel:1#addAttPreLevel:2147483647#gradeLevel:1", "id:1#buyLevel:1#addAttPreLevel:1#gradeLevel:1" },
        { "keyAdv2", "id_2|level_1000000", "id_2|level_0" },
        { "keyRole101", "id_101|soldierId_1|level_1000000", string.Empty },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    [ExpectErrors("Error, 读SQL报错", "OnlineBox表里没有该数据", "Error, 存档记录有误，已移除该士兵", "Error, 存档记录有误，已恢复默认值")]
    public void An_out_of_range_value_recovers_like_a_damaged_record_with_a_line_naming_its_key(string key, string saved, string after)
    {
        using var h = GameHarness.BootWithPrefs(Player((key, saved)));
        h.LoadToGame();
        // At least one line is asked for, not exactly one, since a record may be reported more
        // than once during the load.
        Assert.True(LinesNaming(h, key) >= 1, "a line names " + key);

        h.Step(GameModule.TickTime + 0.5);
        string box1 = JsonModule.Instance.listOnlineBoxInfoJson[0].time.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string expected = after.Replace("{box1}", box1, StringComparison.Ordinal);
        if (key == "keyOnlineBox")
        {
            // the box counts down while the game runs
            Assert.StartsWith("id_1|diffTime_", PlayerPrefs.GetString(key));
        }
        else
        {
            Assert.Equal(expected, PlayerPrefs.GetString(key));
        }

        h.Restart();
        h.LoadToGame();
        // A line was required before the restart, so zero here means that the new run read the
        // mended text without complaint.
        Assert.Equal(0, LinesNaming(h, key));
    }

    [Fact]
    [ExpectErrors("Error, 存档记录有误，数量超出上限，已修正")]
    public void A_count_past_an_items_ceiling_is_brought_down_to_it_not_lost()
    {
        // the attack-up stone, an item that is not money
        const int stone = 20111;
        string key = "keyItem" + stone;
        using var h = GameHarness.BootWithPrefs(Player((key, $"id_{stone}|num_2147483647")));
        h.LoadToGame();
        // Guards the test's premise: if the table ever made this item money, the check against
        // ItemInfo.MaxNum below would no longer cover the case in the test's name.
        Assert.NotEqual((int)ItemType.money, JsonModule.Instance.GetItemInfoJsonItemById(stone)!.itemType);
        // The count is cut to the ceiling, not reset as the out-of-range fields above are, so the
        // player keeps as many stones as the game allows.
        Assert.Equal(ItemInfo.MaxNum, ItemModule.Instance.GetMyItemInfoById(stone).num);
        Assert.Equal(1, LinesNaming(h, key));
        h.Step(GameModule.TickTime + 0.5);
        Assert.Equal($"id_{stone}|num_{ItemInfo.MaxNum}", PlayerPrefs.GetString(key));
    }
}
