/*
 * Checks the mini-game ad module on a booted game: boost videos, banner, interstitial and screen
 * recorder. `Boot` sets the platform, starts the game and subscribes two listeners that fill
 * `rewards` and `events`; `Stop` unsubscribes them, and the two are used as a pair. The
 * constructor boots as WX, and the off-platform test swaps that game for a TapTap one. Further
 * tests feed the desktop recorder made-up frames, or replace the platform with `ThrowingPlatform`
 * to see a failing start-up handled.
 */
using MergeDefense.ads;
using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ads;

/// <summary>The mini-game platform's ads and recorder on the real game, with the desktop's stand-ins.</summary>
public sealed class MiniGameAdTests : IDisposable
{
    private readonly List<AdType> rewards = new();
    /// <summary>
    /// Gets one entry per recording update event, so its length tells how many ticks have run.
    /// </summary>
    private readonly List<string> events = new();
    /// <summary>
    /// Not readonly, because the off-platform test replaces the game halfway through.
    /// </summary>
    private GameHarness h;

    public MiniGameAdTests()
    {
        h = Boot(Platform.WX);
    }

    public void Dispose()
    {
        Stop();
        h.Dispose();
        // The platform is a static value that outlives the game, so it is put back for the tests
        // that follow.
        Common.myPlatform = Platform.TapTap;
    }

    private static MiniGameAdModule Ads => MiniGameAdModule.Instance;

    private static Item_GameTop Top => UI_Game.Instance!.item_top!;

    /// <summary>True while the banner strip is up on the screen.</summary>
    public static bool BannerShown() => GameObject.Find("Canvas")!.transform.Find("UI_Banner") is { } t && t.gameObject.activeSelf;

    private GameHarness Boot(Platform platform)
    {
        // Must come before the boot, because start-up reads it: the banner is created during a WX
        // boot and not during a TapTap one, as the log checks in the tests show.
        Common.myPlatform = platform;
        var g = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = "3",
            ["maxLevel"] = "3",
            ["isNewUser"] = "0",
        });
        g.LoadToGame();
        g.Step(0.2);
        EventCenter.AddListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnReward);
        EventCenter.AddListener(EventListenerType.Ad_UpdateRecordering, OnRecordering);
        return g;
    }

    private void Stop()
    {
        EventCenter.RemoveListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnReward);
        EventCenter.RemoveListener(EventListenerType.Ad_UpdateRecordering, OnRecordering);
    }

    private void OnReward(AdType t) => rewards.Add(t);

    private void OnRecordering() => events.Add("rec");

    private static UI_AdClickTips Offer(AdType t) => GuideAdsTests.Offer(t);

    [Fact]
    public void Off_the_mini_game_platform_a_video_request_only_says_it_cannot_play_and_the_rest_does_nothing()
    {
        // The constructor has already booted a WX game. Its listeners and the game itself have to
        // go first, or the second `Boot` would subscribe twice and count every event double.
        Stop();
        h.Dispose();
        h = Boot(Platform.TapTap);
        TipsModule.Instance.listTipsString.Clear();
        // Kept to show that a refused request does not change the current boost type.
        var before = Ads.curAdType;

        Ads.ShowVideoAd(AdType.DoubleAtt);
        Ads.ShowBanner(true);
        Ads.ShowInterAd();
        bool called = false;
        Ads.StartRecorder(() => called = true);

        // Comparing the whole list proves that the video request gave one tip and that the banner,
        // interstitial and recorder calls gave none.
        Assert.Equal(new[] { "暂时无法播放广告" }, TipsModule.Instance.listTipsString);
        Assert.Equal(before, Ads.curAdType);
        Assert.Null(GameObject.Find("Canvas")!.transform.Find("VideoAd"));
        Assert.False(BannerShown());
        Assert.Null(GameObject.Find("Canvas")!.transform.Find("UI_InterAd"));
        Assert.False(called);
        Assert.False(Ads.isRecordering);
        Assert.False(Top.goStartRecorder!.activeSelf);
        Assert.False(Top.goStopRecorder!.activeSelf);
        Assert.False(h.Log.Contains("横幅广告已创建"));
    }

    [Fact]
    public void A_video_watched_to_the_end_grants_its_boost_once_and_closes_the_offer_and_the_banner()
    {
        // The banner was created during the boot, before any offer; opening the offer is what
        // brings it on screen.
        Assert.True(h.Log.Contains("横幅广告已创建: " + MiniGameAdModule.id_banner_tt));
        var offer = Offer(AdType.DoubleAtt);
        Assert.True(BannerShown());
        Assert.Contains(MiniGameAdModule.id_banner_tt, GameObject.Find("Canvas")!.transform.Find("UI_Banner")!.GetComponent<Tool_Banner>()!.textDec!.text, StringComparison.Ordinal);

        h.Script("press ClickSure");
        Assert.Equal(AdType.DoubleAtt, Ads.curAdType);
        var video = GameObject.Find("Canvas")!.transform.Find("VideoAd")!.GetComponent<Tool_VideoAd>()!;
        video.ClickClose(); // not yet at its end
        Assert.Empty(rewards);

        // Goes half a second past the end, after which the button closes the video. The direct
        // call that follows repeats the close on the same object, and the last step leaves time
        // for a second reward to appear if one were due.
        h.Step(LocalRewardVideoAd.duration + 0.5);
        h.Script("press ClickClose");
        video.ClickClose();
        h.Step(0.5);

        Assert.Equal(new[] { AdType.DoubleAtt }, rewards);
        Assert.True(GameController.Instance.cd_doubleAtt.isDo);
        Assert.False(offer.gameObject.activeSelf);
        Assert.False(BannerShown());
    }

    [Fact]
    public void The_interstitial_covers_the_screen_until_its_close_button()
    {
        Ads.CreateInterAd();
        Ads.ShowInterAd();
        var card = GameObject.Find("Canvas")!.transform.Find("UI_InterAd")!;
        Assert.True(card.gameObject.activeSelf);
        // The card must be the last child of its parent, the position that puts it above its
        // siblings.
        Assert.Same(card.Parent!.Children[^1], card);
        // Closing takes the card out of the canvas instead of hiding it, so the lookup finds
        // nothing.
        h.Script("click UI_InterAd/NodePanel/ButtonClose");
        Assert.Null(GameObject.Find("Canvas")!.transform.Find("UI_InterAd"));
    }

    [Fact]
    public void Recording_counts_whole_seconds_restarts_at_zero_and_keeps_one_tick()
    {
        Assert.False(Ads.isRecordering);
        Assert.True(Top.goStartRecorder!.activeSelf);
        Assert.False(Top.goStopRecorder!.activeSelf);

        h.Script("press ClickStartRecorder");
        Assert.True(Ads.isRecordering);
        Assert.True(Top.goStopRecorder.activeSelf);
        Assert.False(Top.goStartRecorder.activeSelf);
        Assert.True(h.Log.Contains("录屏：没有窗口，不记录画面"));

        // The extra 0.05 seconds keeps the third tick from being missed through rounding of the
        // frame steps. Three seconds give three events, so the start itself adds none.
        h.Step(3.05);
        Assert.Equal(3f, Ads.timeRecorder);
        Assert.Equal(3, events.Count);
        Assert.Equal("3", Top.textRecorderingTime!.text);

        // a second start restarts the count with one tick running
        Ads.ChangeRecordering(true);
        Ads.ChangeRecordering(true);
        Assert.Equal(0f, Ads.timeRecorder);
        // Drops whatever the two restarts raised, so the next count holds ticks alone. If both
        // starts had left a tick running, 2.05 seconds would give four events instead of two.
        events.Clear();
        h.Step(2.05);
        Assert.Equal(2f, Ads.timeRecorder);
        Assert.Equal(2, events.Count);

        h.Script("press ClickStopRecorder");
        Assert.False(Ads.isRecordering);
        Assert.True(Top.goStartRecorder.activeSelf);
        // Two more seconds after the stop must change neither the time nor the event count, which
        // shows that the tick has ended.
        h.Step(2);
        Assert.Equal(2f, Ads.timeRecorder);
        Assert.Equal(2, events.Count);
        // Without a window there is no picture to record, so the folder is either absent or empty.
        Assert.False(Directory.Exists(Path.Combine(h.SaveDir, DesktopScreenRecorder.Folder)) &&
                     Directory.EnumerateFiles(Path.Combine(h.SaveDir, DesktopScreenRecorder.Folder)).Any());
    }

    [Fact]
    public void With_a_picture_the_recorder_writes_an_animated_clip_to_the_recordings_folder()
    {
        // The cast reaches the desktop recorder, whose two hooks are replaced below so that frames
        // can be made without a window.
        var platform = (DesktopMiniGamePlatform)Ads.platform;
        var rec = platform.recorder;
        int shade = 0;
        rec.hasPicture = () => true;
        rec.readFrame = buffer =>
        {
            // Each frame is one flat shade, 40 above the last, so neighbouring frames differ. The
            // cast to byte wraps: 240 is followed by 280, which becomes 24.
            Array.Fill(buffer, (byte)(shade += 40));
            return true;
        };

        Ads.StartRecorder(null);
        // Frame times run from 0 to 0.55 in steps of 0.05. Keeping ten a second leaves 0, 0.1,
        // 0.2, 0.3, 0.4 and 0.5, which are the six frames expected below.
        for (int i = 0; i < 12; i++)
        {
            rec.OnFrame(i * 0.05); // twenty frames a second drawn, ten kept
        }

        Ads.StopRecorder(null);

        Assert.Equal(6, rec.FrameCount);
        var clip = rec.LastClip!;
        Assert.Equal(Path.Combine(h.SaveDir, "recordings"), Path.GetDirectoryName(clip));
        Assert.EndsWith(".gif", clip, StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(clip);
        Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(bytes, 0, 6));
        // 0x3B is the trailer byte that ends a GIF, so finding it last means the file was written
        // to its end. No ".part" file may remain beside it.
        Assert.Equal(0x3B, bytes[^1]);
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(clip)!, "*.part"));
        Assert.Contains("录屏已保存", TipsModule.Instance.listTipsString);

        // quitting while recording keeps the clip
        Ads.StartRecorder(null);
        // A single frame is enough for a clip, and quitting has to finish it without a call to
        // `StopRecorder`.
        rec.OnFrame(20);
        Application.Quit();
        Assert.False(rec.IsCapturing);
        Assert.Equal(2, Directory.EnumerateFiles(Path.GetDirectoryName(clip)!, "*.gif").Count());
        // Brings the folder back to the first clip alone, which the single-file check below relies
        // on.
        File.Delete(rec.LastClip!);

        // nothing captured: no file is left behind
        rec.readFrame = _ => false;
        // The hook now reports that no frame could be read, so the stop has nothing to save and
        // logs that instead.
        Ads.StartRecorder(null);
        rec.OnFrame(10);
        Ads.StopRecorder(null);
        Assert.Single(Directory.EnumerateFiles(Path.GetDirectoryName(clip)!));
        Assert.True(h.Log.Contains("录屏没有画面，未保存文件"));
    }

    [Fact]
    public void The_second_network_is_not_created_by_the_boot_and_claims_its_instance_when_added()
    {
        Assert.Null(GoogleAdModule.Instance);
        var go = new GameObject("Ads", true);
        // Two components of the same class are added to one object; the first holds the instance
        // and the second must not displace it.
        var first = go.AddComponent<GoogleAdModule>();
        go.AddComponent<GoogleAdModule>();
        go.AddComponent<TTVideoCallback>();
        h.Step(0.1);
        Assert.Same(first, GoogleAdModule.Instance);
        // The step after the destroy lets the removal take effect before the instance is expected
        // to be null.
        GameObject.Destroy(go);
        h.Step(0.1);
        Assert.Null(GoogleAdModule.Instance);
    }

    [Fact]
    [ExpectErrors("初始化广告出错", "System.InvalidOperationException: banner")]
    public void A_failing_start_up_is_logged_and_the_boot_goes_on()
    {
        // The boot has already succeeded with the normal platform, so `Init` is called again by
        // hand on the failing one. An exception escaping it would fail the test; instead both the
        // message and the exception text must be in the log.
        Ads.platform = new ThrowingPlatform();
        Ads.Init();
        Assert.True(h.Log.Contains("初始化广告出错"));
        Assert.True(h.Log.Contains("banner service down"));
        Assert.False(Ads.isRecordering);
    }

    /// <summary>
    /// Throws when the banner is created and does nothing in its other methods, so the logged error
    /// can come from that one call.
    /// </summary>
    private sealed class ThrowingPlatform : IMiniGamePlatform
    {
        public void CreateBanner(string id) => throw new InvalidOperationException("banner service down");

        public void ShowBanner(bool isShow)
        {
        }

        public void CreateInterAd(string id)
        {
        }

        public void ShowInterAd()
        {
        }

        /// <summary>
        /// Never calls `closed`, so a video requested here would stay without a result.
        /// </summary>
        public void ShowVideoAd(string id, Action<bool> closed)
        {
        }

        public void StartRecorder()
        {
        }

        public void StopRecorder()
        {
        }
    }
}
