/*
 * Boots the whole game for each test, on a fixed clock and with a saved player at level 12, and
 * checks the daily count and the wait that limit the gold and double-attack videos. Paid stands
 * for a finished video by broadcasting the finish-close event; the limit record takes its count
 * and wait from it, and OnReward notes it in rewards. Offer then opens the screen, whose text and
 * button have to agree with the record. Tests move h.Step for the wait and Common.Now for the day.
 */
using MergeDefense.ads;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ads;

/// <summary>The limits of the gold and double-attack videos: the offer shows them, refuses while they hold, and they survive a restart.</summary>
public sealed class VideoLimitTests : IDisposable
{
    /// <summary>
    /// Holds no keyAdLimit entry, so a boot from it starts with the full count and no wait; the
    /// damaged-record test adds that key to a copy.
    /// </summary>
    private static readonly Dictionary<string, string> Player = new()
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["level"] = "12",
        ["maxLevel"] = "12",
        ["isNewUser"] = "0",
    };

    private readonly List<AdType> rewards = new();
    private GameHarness h;

    public VideoLimitTests()
    {
        Common.Now = () => new DateTime(2026, 12, 24, 12, 0, 0);
        h = Boot(Player);
    }

    public void Dispose()
    {
        EventCenter.RemoveListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnReward);
        h.Dispose();
    }

    private static AdLimitInfo Limit => AdLimitSQL.Instance.info;

    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    private GameHarness Boot(Dictionary<string, string> prefs)
    {
        var g = GameHarness.BootWithPrefs(prefs);
        g.LoadToGame();
        g.Step(0.2);
        GameHarness.StopWaves();
        EventCenter.AddListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnReward);
        return g;
    }

    private void OnReward(AdType t) => rewards.Add(t);

    private static UI_AdClickTips Offer(AdType t)
    {
        var offer = PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips")!;
        offer.Init(t);
        return offer;
    }

    // a finished video, as the reward listener gets it
    private static void Paid(AdType t) => EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, t);

    [Theory]
    [InlineData(AdType.BugGold, 600, "10:00后可再看")]
    [InlineData(AdType.DoubleAtt, 2400, "40:00后可再看")]
    public void After_a_paid_video_the_offer_shows_the_wait_refuses_and_opens_again_once_it_has_run_down(AdType type, int coolDown, string shown)
    {
        var offer = Offer(type);
        Assert.Equal("今日还可观看" + AdLimitInfo.Rules[type].perDay + "次", offer.textLimit!.text);
        Paid(type);
        // Paid reaches OnReward as well; the list is emptied so that the Empty check below speaks
        // only of the press on the button.
        rewards.Clear();

        offer = Offer(type);
        Assert.Equal(shown, offer.textLimit!.text);
        TipsModule.Instance.listTipsString.Clear();
        h.Script("press ClickSure");
        Assert.Empty(rewards);
        Assert.False(RewardVideoAdModule.Instance.isVideoing);
        Assert.Equal(new[] { shown }, TipsModule.Instance.listTipsString);
        Assert.True(offer.gameObject.activeSelf);

        // the wait counts seconds of play, and the open offer follows it
        h.Step(5.05);
        // Five whole seconds are gone after 5.05: 600 becomes 595 and 2400 becomes 2395.
        Assert.Equal(coolDown - 5, Limit.WaitLeft(type));
        Assert.Equal(Common.GetStrDiffTime(coolDown - 5) + "后可再看", offer.textLimit.text);
        // The wait is cut to its last second by hand, which saves stepping through up to 40
        // minutes; the array is indexed by the number of the ad type.
        Limit.wait[(int)type] = 1;
        h.Step(1.05);
        Assert.True(Limit.CanWatch(type));
        Assert.Equal("今日还可观看" + (AdLimitInfo.Rules[type].perDay - 1) + "次", offer.textLimit.text);
    }

    [Fact]
    public void The_days_count_runs_out_is_refused_until_the_next_day_and_a_gold_purchase_then_only_says_gold_is_short()
    {
        int perDay = AdLimitInfo.Rules[AdType.BugGold].perDay;
        for (int i = 0; i < perDay; i++)
        {
            Assert.True(Limit.CanWatch(AdType.BugGold));
            Paid(AdType.BugGold);
            // Clearing the wait leaves the day's count as the one thing that can refuse the next
            // video.
            Limit.wait[(int)AdType.BugGold] = 0;
        }

        Assert.False(Limit.CanWatch(AdType.BugGold));
        var offer = Offer(AdType.BugGold);
        Assert.Equal("今日次数已用完，明天再来", offer.textLimit!.text);
        h.Script("press ClickCannal");

        // buying without the gold: no offer that could not pay, just the note
        ItemModule.Instance.ChangeMyGold(-Gold, false);
        TipsModule.Instance.listTipsString.Clear();
        GameController.Instance.BuyRole();
        Assert.False(offer.gameObject.activeSelf);
        Assert.Equal(new[] { "金币不足" }, TipsModule.Instance.listTipsString);

        // a new day gives the count back; automatic merging never had one
        Common.Now = () => new DateTime(2026, 12, 25, 0, 0, 1);
        // One second into the next day the count is whole again, with no restart and no step of
        // the game in between.
        Assert.Equal(perDay, Limit.LeftToday(AdType.BugGold));
        GameController.Instance.BuyRole();
        Assert.True(PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips")!.gameObject.activeSelf);
        Assert.True(Limit.CanWatch(AdType.AutoMakeUp));
        Assert.Equal(string.Empty, Offer(AdType.AutoMakeUp).textLimit!.text);
    }

    [Fact]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void The_limits_survive_a_restart_and_a_damaged_record_comes_back_fresh_with_one_error_line()
    {
        Paid(AdType.DoubleAtt);
        Paid(AdType.BugGold);
        // About ten seconds run off before the restart; the ranges below allow 5 to 15, so 600 may
        // come back as 585 to 595.
        h.Step(10.05);
        h.Restart();
        h.LoadToGame();
        h.Step(0.2);

        Assert.Equal((AdLimitInfo.Rules[AdType.DoubleAtt].perDay - 1, AdLimitInfo.Rules[AdType.BugGold].perDay - 1), (Limit.LeftToday(AdType.DoubleAtt), Limit.LeftToday(AdType.BugGold)));
        Assert.InRange(Limit.WaitLeft(AdType.DoubleAtt), 2400 - 15, 2400 - 5);
        Assert.InRange(Limit.WaitLeft(AdType.BugGold), 600 - 15, 600 - 5);
        Assert.False(Limit.CanWatch(AdType.DoubleAtt));
        h.Dispose();

        // Each record is damaged in one place: a day that is no number, no day field, or an entry
        // with a number the loader does not accept.
        foreach (var bad in new[] { "day_x", "3_1_0", "day_20261224|3_9_0", "day_20261224|2_1_99999", "day_20261224|7_1_0", "day_20261224|3_-1_0" })
        {
            h = Boot(new Dictionary<string, string>(Player) { ["keyAdLimit"] = bad });
            Assert.Equal(1, h.Log.Count("Error, 存档记录有误，已恢复默认值, key = keyAdLimit, value = " + bad));
            Assert.True(Limit.CanWatch(AdType.DoubleAtt) && Limit.CanWatch(AdType.BugGold), bad);
            h.Step(5.5);
            // The defaults are also written back over the damaged text within 5.5 seconds, so the
            // next start does not meet it again.
            Assert.Equal("day_0|2_0_0|3_0_0", PlayerPrefsModule.Instance.GetValue("keyAdLimit"));
            h.Dispose();
        }

        // The loop left h disposed; Dispose needs a running game to close.
        h = Boot(Player);
    }
}
