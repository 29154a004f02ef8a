/*
 * Drives the mission list, the online-box button and the reward pop-up inside a booted game, from
 * module data to what the widgets show. The constructor boots and loads the game for each test,
 * since the screens come from PoolModule and read singletons such as MissionModule.Instance. Tests
 * change module data directly, then call the screen or broadcast an event, and compare texts,
 * active flags and list order. Time passes through h.Step, which also runs the growth of the
 * reward entries.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.progress;

/// <summary>The mission list, the online-box button and the reward pop-up on the real boot.</summary>
public sealed class MissionsTests : IDisposable
{
    private readonly GameHarness h;

    public MissionsTests()
    {
        // Starts on a save whose guide is already marked successful and whose level is 10, so the
        // tests do not begin as a first launch.
        h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = "10",
            ["maxLevel"] = "10",
            ["isNewUser"] = "0",
        });
        h.LoadToGame();
        h.Step(0.1);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case boots its own harness and
    /// releases it here.
    /// </summary>
    public void Dispose() => h.Dispose();

    private static MissionInfo M(int state, int type, int num) => new() { state = state, missionType = type, num = num };

    /// <summary>
    /// The order is state 2, then 1, then 3; within a state the lower type comes first, and within
    /// a type the higher count. The last two rows sort the same input and read different fields:
    /// the two missions in state 1 have types 6 and 2 and must come out as 2, 6.
    /// </summary>
    [Theory]
    [InlineData("3:1:0 1:1:0 2:1:0", "state", "2 1 3")]
    [InlineData("1:1:4 1:1:7", "num", "7 4")]
    [InlineData("1:6:0 1:2:0", "type", "2 6")]
    [InlineData("3:2:0 1:6:1 2:6:0 1:2:3", "state", "2 1 1 3")]
    [InlineData("3:2:0 1:6:1 2:6:0 1:2:3", "type", "6 2 6 2")]
    public void Missions_are_listed_finished_first_then_by_type_and_count(string input, string field, string expected)
    {
        // each mission as state:type:num
        var list = input.Split(' ').Select(s => s.Split(':').Select(int.Parse).ToArray()).Select(a => M(a[0], a[1], a[2])).ToList();
        list.Sort(UI_Mission.Compare);
        Func<MissionInfo, int> pick = field switch { "state" => m => m.state, "type" => m => m.missionType, _ => m => m.num };
        Assert.Equal(expected, string.Join(' ', list.Select(pick)));
    }

    [Fact]
    public void The_list_shows_one_card_per_mission_and_a_claim_pays_rebuilds_and_pops_up_the_reward()
    {
        var missions = MissionModule.Instance.listMissionInfo;
        Assert.NotEmpty(missions);
        // Takes the last mission that has a reward, so that finding it on the first card below
        // shows that the list was sorted and not just copied.
        var done = missions.Last(m => m.json != null && m.json.listReward.Length > 0);
        // Writing the fields directly bypasses ChangeMissionInfo and its events, so this must
        // happen before Init builds the cards.
        done.num = done.json!.num_finish;
        done.state = 2;

        var ui = PoolModule.Instance.ShowUI<UI_Mission>("UI_Mission")!;
        ui.Init();
        Assert.Equal(missions.Count, ui.listItem.Count);
        Assert.All(ui.listItem, c => Assert.Same(ui.tranContent, c.transform.Parent));

        var card = ui.listItem[0];
        Assert.Same(done, card.info);
        Assert.Equal(done.json.name, card.textName!.text);
        // Both halves of the text show the goal because num was set equal to num_finish.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "({0}/{0})", done.json.num_finish), card.textNum!.text);
        Assert.Equal(card.slider!.maxValue, card.slider.value);
        Assert.True(card.goButtonReward!.activeSelf);
        Assert.False(card.goRewarded!.activeSelf);
        Assert.Equal(done.json.listReward.Split('|').Length, card.listItemReward.Count);
        Assert.False(ui.listItem[1].goButtonReward!.activeSelf);

        // A reward reads as id_amount entries joined by '|'; the id of the first entry is enough
        // to see that the claim paid something.
        int firstId = int.Parse(done.json.listReward.Split('|')[0].Split('_')[0], CultureInfo.InvariantCulture);
        int before = ItemModule.Instance.GetMyItemInfoById(firstId).num;
        card.ClickReward();
        Assert.Equal(3, done.state);
        Assert.True(ItemModule.Instance.GetMyItemInfoById(firstId).num > before);

        // rebuilt: the taken mission goes to the end with its mark
        var last = ui.listItem[^1];
        // The claim rebuilds the cards, so the mission is looked up in the list again instead of
        // through the card that was clicked.
        Assert.Same(done, last.info);
        Assert.True(last.goRewarded!.activeSelf);
        Assert.False(last.goButtonReward!.activeSelf);
        Assert.Equal(missions.Count, ui.listItem.Count);

        // Gives the pop-up time to appear before it is inspected.
        h.Step(1.0);
        Assert.NotNull(UI_Reward.Instance);
        Assert.True(UI_Reward.Instance!.gameObject.activeInHierarchy);
        Assert.Equal(done.json.listReward.Split('|').Length, UI_Reward.Instance.listItemReward.Count);

        UI_Reward.Instance.ClickClose();
        Assert.False(UI_Reward.Instance.gameObject.activeInHierarchy);
        ui.ClickClose();
        Assert.False(ui.gameObject.activeInHierarchy);
        Assert.Empty(ui.listItem);
    }

    /// <summary>
    /// 3601 s is 1 h 0 min 1 s and reads as hours and minutes, dropping the second; exactly 3600 s
    /// still reads as minutes and seconds, 60:00. Zero and below share the ready text.
    /// </summary>
    [Theory]
    [InlineData(3601, "01:00")]
    [InlineData(3600, "60:00")]
    [InlineData(59, "00:59")]
    [InlineData(0, "可领取")]
    [InlineData(-5, "可领取")]
    public void The_box_time_reads_hours_above_an_hour_and_ready_at_zero(int left, string expected)
    {
        Assert.Equal(expected, UI_OnlineBox.TimeText(left));
    }

    [Fact]
    public void The_box_button_counts_down_shows_its_badge_when_ready_and_leaves_after_the_last_box()
    {
        var box = PoolModule.Instance.ShowUI<UI_OnlineBox>("UI_OnlineBox", UI_Fight.Instance!.nodeOnlineBox)!;
        var module = OnlineBoxModule.Instance;
        module.curInfo.diffTime = 61;
        box.UpdateUI();
        Assert.Equal("01:01", box.textTime!.text);
        Assert.False(box.nodeRedPoint!.activeSelf);

        module.curInfo.diffTime = 0;
        // The time event rewrites the text and leaves the badge as it was; the badge appears with
        // the next UpdateUI.
        EventCenter.BroadCast(EventListenerType.OnlineBox_UpdateTime);
        Assert.Equal("可领取", box.textTime.text);
        Assert.False(box.nodeRedPoint.activeSelf);
        box.UpdateUI();
        Assert.True(box.nodeRedPoint.activeSelf);

        // An id one past the last table row means that all boxes are taken, which makes the reward
        // event hide the button.
        module.curInfo.id = JsonModule.Instance.listOnlineBoxInfoJson.Count + 1;
        EventCenter.BroadCast(EventListenerType.OnlineBox_Reward);
        Assert.False(box.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Reward_entries_grow_in_one_after_the_other_and_closing_early_leaves_nothing_running()
    {
        var ui = PoolModule.Instance.ShowUI<UI_Reward>("UI_Reward")!;
        ui.Init(new List<string> { "1_100", "2_5", "1_7" });
        var entries = ui.listItemReward.ToList();
        Assert.Equal(3, entries.Count);
        Assert.All(entries, e => Assert.False(e.gameObject.activeSelf));
        Assert.Equal("100", entries[0].scItem!.textNum!.text);
        Assert.Equal(new[] { "金币 ×100", "钻石 ×5", "金币 ×7" }, entries.Select(e => e.textName!.text));

        // the panel wraps one row; a second row makes it taller, and the button stays inside it
        var panel = (RectTransform)ui.transform.Find("Panel")!;
        // The button's height must lie between the panel's position and half the panel's height
        // below it.
        var button = (RectTransform)ui.transform.Find("ButtonClose")!;
        float oneRow = panel.sizeDelta.Y;
        Assert.InRange(button.anchoredPosition.Y, panel.anchoredPosition.Y - (oneRow / 2), panel.anchoredPosition.Y);
        ui.Init(new List<string> { "1_1", "1_2", "1_3", "1_4", "1_5" });
        Assert.True(panel.sizeDelta.Y > oneRow + 100);
        ui.Init(new List<string> { "1_100", "2_5", "1_7" });
        // Init replaces the entries, so the earlier list no longer describes what is on screen.
        entries = ui.listItemReward.ToList();

        // The checks fall 0.25, 0.40 and 0.70 s after Init: first entry partly grown, then first
        // full and second visible with the third still hidden, then all three full.
        h.Step(0.25);
        Assert.True(entries[0].gameObject.activeSelf);
        Assert.InRange(entries[0].transform.localScale.X, 0.5f, 0.99f);
        Assert.False(entries[1].gameObject.activeSelf);
        h.Step(0.15);
        Assert.True(entries[1].gameObject.activeSelf);
        Assert.Equal(Vector3.One, entries[0].transform.localScale);
        Assert.False(entries[2].gameObject.activeSelf);
        h.Step(0.3);
        Assert.All(entries, e => Assert.True(e.gameObject.activeSelf));
        Assert.All(entries, e => Assert.Equal(Vector3.One, e.transform.localScale));

        // a second reward replaces the entries; closing before they show stops their timers
        ui.Init(new List<string> { "1_1", "bad" });
        // The copy is needed because closing empties listItemReward, while the old entries must
        // still be checked for running tweens. The unreadable "bad" keeps an entry with id -1 and
        // an empty name.
        var second = ui.listItemReward.ToList();
        Assert.Equal(2, second.Count);
        Assert.Equal(-1, second[1].itemInfo!.id);
        Assert.Equal(string.Empty, second[1].textName!.text);
        EventCenter.BroadCast(EventListenerType.CloseAllUI);
        Assert.False(ui.gameObject.activeInHierarchy);
        Assert.Empty(ui.listItemReward);
        h.Step(1.0);
        Assert.All(second, e => Assert.False(e.gameObject.activeInHierarchy));
        // An entry that has not started growing may have no tween at all; that counts as not
        // running.
        Assert.All(second, e => Assert.False(e.tw?.IsActive() ?? false));

        // nothing to show: the pop-up opens with no entries and closes by its button
        var empty = PoolModule.Instance.ShowUI<UI_Reward>("UI_Reward")!;
        empty.Init(new List<string>());
        Assert.True(empty.gameObject.activeInHierarchy);
        Assert.Empty(empty.listItemReward);
        empty.ClickClose();
        Assert.False(empty.gameObject.activeInHierarchy);
    }
}
