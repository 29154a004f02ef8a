/*
 * Drives rewarded videos from the offer dialog to the payment, which arrives as an
 * `Ad_VideoAd_FinishClose` event and is collected in `rewards`. The constructor boots a game from
 * prepared preferences and subscribes; `Dispose` undoes both. Tests that call `UseFake` put
 * `FakeSdk` under the module, hand over a `FakeAd` with `Deliver`, and then call its listener by
 * hand, so the test decides which callbacks come and in what order. The local video test keeps the
 * module's own video and moves the clock instead. The gold and banner tests look at the dialog
 * alone.
 */
using MergeDefense.ads;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ads;

/// <summary>Rewarded videos on the real game: the offer dialog, the module's load / show / close cycle, the local video.</summary>
public sealed class GuideAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the game, the fake and the
    /// reward list start fresh every time.
    /// </summary>
    private readonly GameHarness h;
    private readonly FakeSdk sdk = new();
    private readonly List<AdType> rewards = new();

    public GuideAdsTests()
    {
        h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = "3",
            ["maxLevel"] = "3",
            ["isNewUser"] = "0",
        });
        h.LoadToGame();
        h.Step(0.2);
        // Subscribing after the load keeps anything raised during start-up out of `rewards`.
        EventCenter.AddListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnReward);
    }

    public void Dispose()
    {
        // The event table is shared by the whole process, so a listener left behind would still be
        // called in later tests.
        EventCenter.RemoveListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnReward);
        h.Dispose();
    }

    private static RewardVideoAdModule Ads => RewardVideoAdModule.Instance;

    private void OnReward(AdType t) => rewards.Add(t);

    // the module talks to a network the test drives
    private void UseFake()
    {
        // Clearing the native object and the held video drops what start-up prepared; otherwise a
        // click on the offer could play the local video and bypass the fake.
        Ads.sdk = sdk;
        Ads.adNative = null;
        Ads.rewardAd = null;
    }

    /// <summary>
    /// The dialog comes from the pool and may have served another boost before, so `Init` has to
    /// follow `ShowUI` to set its type. `MiniGameAdTests` uses this helper too.
    /// </summary>
    internal static UI_AdClickTips Offer(AdType t)
    {
        var offer = PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips")!;
        offer.Init(t);
        return offer;
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_once_with_one_tip_closes_the_offer_and_loads_the_next()
    {
        UseFake();
        // A load has to come before `Deliver`, which answers the listener passed in by the latest
        // load.
        Ads.LoadRewardAd();
        var ad = sdk.Deliver();
        var offer = Offer(AdType.DoubleAtt);
        Assert.Equal("双倍攻击", offer.textTitle!.text);

        h.Script("press ClickSure");
        Assert.Equal(1, ad.shows);
        Assert.True(Ads.isVideoing);
        // Tips are cleared and loads noted after the click, so the checks below measure what the
        // callbacks alone cause.
        TipsModule.Instance.listTipsString.Clear();
        int loads = sdk.loads;

        // Neither completion nor verification pays by itself. The reward is expected at the close,
        // hence the empty check in between.
        ad.listener!.OnVideoComplete();
        ad.listener.OnRewardVerify(true, 1, "x", 0, 0);
        Assert.Empty(rewards);
        ad.listener.OnAdClose();

        Assert.Equal(new[] { AdType.DoubleAtt }, rewards);
        Assert.Equal(1, TipsModule.Instance.listTipsString.Count(t => t == "视频播放完成"));
        Assert.Equal(loads + 1, sdk.loads);
        Assert.False(offer.gameObject.activeSelf);
        Assert.True(GameController.Instance.cd_doubleAtt.isDo);
        Assert.Equal(1080, sdk.lastSlot!.ImageWidth);
        Assert.Equal(1, sdk.lastSlot.Orientation);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("error")]
    [InlineData("early")]
    [ExpectErrors("跳过播放", "rewardVideoAd error  on main thread: Tru")]
    public void A_video_not_watched_to_the_end_pays_nothing_and_the_next_confirmation_carries_its_own_boost(string how)
    {
        UseFake();
        Ads.LoadRewardAd();
        var ad = sdk.Deliver();
        var offer = Offer(AdType.DoubleAtt);
        h.Script("press ClickSure");
        // The "early" case enters neither branch: the video is closed with no callback before it.
        if (how == "skip")
        {
            ad.listener!.OnSkippedVideo();
        }
        else if (how == "error")
        {
            ad.listener!.OnVideoError();
        }

        // Noted after the skip or error callback, so the one extra load is tied to the close.
        int loads = sdk.loads;
        ad.listener!.OnAdClose();
        Assert.Empty(rewards);
        Assert.Equal(loads + 1, sdk.loads);
        Assert.True(offer.gameObject.activeSelf);

        // The dialog stayed open and is set to another boost. One reward of that second type shows
        // that the unfinished first video left nothing to be paid later, and the old ad still
        // counts a single showing.
        var next = sdk.Deliver();
        offer.Init(AdType.AutoMakeUp);
        h.Script("press ClickSure");
        next.listener!.OnVideoComplete();
        next.listener.OnAdClose();
        Assert.Equal(new[] { AdType.AutoMakeUp }, rewards);
        Assert.Equal(1, ad.shows);
    }

    [Fact]
    [ExpectErrors("请先加载广告")]
    public void Confirming_with_no_video_held_asks_twice_and_leaves_the_offer_open()
    {
        UseFake();
        var offer = Offer(AdType.AutoMakeUp);
        // Counted before the click, so earlier log lines do not matter. One confirmation leads to
        // two load requests and two messages, and since the fake delivers nothing, no video
        // starts.
        int before = h.Log.Count("请先加载广告");
        h.Script("press ClickSure");
        Assert.Equal(2, sdk.loads);
        Assert.Equal(before + 2, h.Log.Count("请先加载广告"));
        Assert.False(Ads.isVideoing);
        Assert.True(offer.gameObject.activeSelf);
    }

    [Fact]
    [ExpectErrors("重连")]
    public void Coming_back_during_a_video_asks_for_a_new_one_but_not_after_a_finished_one()
    {
        UseFake();
        Ads.LoadRewardAd();
        var ad = sdk.Deliver();
        Ads.ShowRewardAd(AdType.BugGold, 1);
        // Losing and regaining focus stands for leaving the app and coming back. The video was not
        // complete, so the module gives it up and asks again, taking the loads from 1 to 2.
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.False(Ads.isVideoing);
        Assert.Equal(2, sdk.loads);

        var again = sdk.Deliver();
        Ads.ShowRewardAd(AdType.BugGold, 1);
        // With completion reported first, the same focus change must leave the count at 2.
        again.listener!.OnVideoComplete();
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(2, sdk.loads);
    }

    /// <summary>
    /// The dearer price counts: 450 × 20 = 9000 is shown as "9.0k", and 500 × 20 = 10000 as "10k",
    /// so the pair also covers the point where the decimal is dropped.
    /// </summary>
    [Theory]
    [InlineData(400, 450, "获得9.0k金币")]
    [InlineData(400, 500, "获得10k金币")]
    public void The_gold_offer_names_twenty_times_the_dearer_price(int archer, int mage, string text)
    {
        var user = GameModule.Instance.userInfo;
        user.buyArcherGold = archer;
        user.buyMageGold = mage;
        var offer = Offer(AdType.BugGold);
        Assert.Equal("获得金币", offer.textTitle!.text);
        Assert.Equal(text, offer.textDec!.text);
    }

    [Theory]
    [InlineData(AdType.BugGold, 16, false)]
    [InlineData(AdType.BugGold, 17, true)]
    [InlineData(AdType.AutoMakeUp, 16, true)]
    [InlineData(AdType.DoubleAtt, 16, true)]
    public void The_banner_is_asked_for_by_date_and_boost(AdType type, int day, bool banner)
    {
        // Clock and platform must be set before the dialog opens, because opening it decides on
        // the banner. `BugGold` changes from no banner on day 16 to a banner on day 17, while the
        // other two boosts have one on day 16 already.
        Common.Now = () => new DateTime(2022, 11, day, 12, 0, 0);
        Common.myPlatform = Platform.WX;
        var offer = Offer(type);
        Assert.Equal(banner, MiniGameAdTests.BannerShown());
        h.Script("press ClickCannal");
        Assert.False(offer.gameObject.activeSelf);
        Assert.False(MiniGameAdTests.BannerShown());
    }

    [Fact]
    public void The_local_video_counts_down_closes_only_at_its_end_and_grants_the_boost()
    {
        // the real module: its start-up already holds a local video
        Assert.NotNull(Ads.rewardAd);
        var offer = Offer(AdType.AutoMakeUp);
        h.Script("press ClickSure");
        var video = GameObject.Find("Canvas")!.transform.Find("VideoAd")!.GetComponent<Tool_VideoAd>()!;
        Assert.StartsWith("视频播放中…", video.textTime!.text);
        Assert.False(video.buttonClose!.activeSelf);
        // Called directly because the close button is still hidden; the video must stay up
        // regardless.
        video.ClickClose();
        Assert.True(video.gameObject.activeInHierarchy);

        // The extra half second carries the clock safely past the end. Reaching the end only
        // reveals the button; the reward waits for the click.
        h.Step(LocalRewardVideoAd.duration + 0.5);
        Assert.True(video.buttonClose.activeSelf);
        Assert.Empty(rewards);
        h.Script("press ClickClose");
        Assert.Equal(new[] { AdType.AutoMakeUp }, rewards);
        Assert.True(GameController.Instance.cd_autoMakeUp.isDo);
        Assert.False(offer.gameObject.activeSelf);
        Assert.Null(GameObject.Find("Canvas")!.transform.Find("VideoAd"));
        // A video is held again after the close, so the next offer can be confirmed.
        Assert.NotNull(Ads.rewardAd);
    }

    /// <summary>
    /// Plays both the SDK and its native object, returning itself from `CreateAdNative`. Requests
    /// are recorded and stay unanswered until the test calls `Deliver`.
    /// </summary>
    private sealed class FakeSdk : IRewardVideoSdk, IRewardAdNative
    {
        public int loads;
        public AdSlot? lastSlot;
        private RewardVideoAdListener? last;

        /// <summary>
        /// Reports failure at once, within the call, so nothing arrives later.
        /// </summary>
        public void Init(Action<bool, string> done) => done(false, "offline");

        public IRewardAdNative CreateAdNative() => this;

        public void RequestPermissionIfNecessary()
        {
        }

        /// <summary>
        /// A newer request replaces the slot and listener of the previous one, while `loads` keeps
        /// the running total.
        /// </summary>
        public void LoadRewardVideoAd(AdSlot slot, RewardVideoAdListener listener, bool callbackOnMainThread)
        {
            loads++;
            lastSlot = slot;
            last = listener;
        }

        /// <summary>
        /// Needs an earlier load, since there is no listener before it. The listener has been
        /// called by the time the ad is returned, so a test can show it straight away.
        /// </summary>
        public FakeAd Deliver()
        {
            var ad = new FakeAd();
            last!.OnRewardVideoAdLoad(ad);
            return ad;
        }
    }

    /// <summary>
    /// Counts showings without playing anything and keeps the module's listener, through which a
    /// test reports completion, skip, error or close. The listener stays null until the module sets
    /// it.
    /// </summary>
    private sealed class FakeAd : IRewardVideoAd
    {
        public int shows;
        public RewardAdInteractionListener? listener;

        public void SetRewardAdInteractionListener(RewardAdInteractionListener l, bool callbackOnMainThread) => listener = l;

        public void SetDownloadListener(AppDownloadListener l, bool callbackOnMainThread)
        {
        }

        public void ShowRewardVideoAd() => shows++;

        public IReadOnlyDictionary<string, string> GetMediaExtraInfo() => new Dictionary<string, string>();
    }
}
