using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.ads;

/// <summary>Keeps one rewarded video loaded, shows it on request and reports a video watched to the end once it closes.</summary>
public class RewardVideoAdModule : Singleton<RewardVideoAdModule>
{
    /// <summary>Managed id of the thread the first module woke on.</summary>
    public static int mainThreadId
    {
        get => Ids.MainThreadId;
        set => Ids.MainThreadId = value;
    }

    /// <summary>The network's rewarded-video slot id.</summary>
    public static string videoId
    {
        get => Ids.VideoId;
        set => Ids.VideoId = value;
    }

    /// <summary>The fixed user id sent with every request.</summary>
    public static string userId
    {
        get => Ids.UserId;
        set => Ids.UserId = value;
    }

    /// <summary>Asks the network to call back on the main thread.</summary>
    public static bool callbackOnMainThread
    {
        get => Ids.CallbackOnMainThread;
        set => Ids.CallbackOnMainThread = value;
    }

    private static RewardVideoIds Ids => EngineContext.Current.GetOrCreate<RewardVideoIds>();

    /// <summary>The network; the desktop has none, so a local stand-in plays a short full-screen video.</summary>
    public IRewardVideoSdk sdk = new LocalRewardVideoSdk();

    public IRewardAdNative? adNative;
    public IRewardVideoAd? rewardAd;
    public bool isReward;
    public AdType adType;
    public bool isVideoing;

    /// <inheritdoc/>
    protected override void Awake()
    {
        bool first = !HasInstance;
        base.Awake();
        if (first)
        {
            mainThreadId = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Starts the network (loading stage 2); the first video is requested whatever the outcome.</summary>
    public void Init()
    {
        sdk.Init((success, message) =>
        {
            Log.Info("广告初始化: " + success + "-----" + message);
            LoadRewardAd();
        });
    }

    /// <summary>Drops the held video and requests a new one.</summary>
    public void LoadRewardAd()
    {
        rewardAd = null;
        var slot = new AdSlot(videoId, true, 1080, 1920, userId, "media_extra", 1);
        // the ad life cycle going as planned is information: error lines are kept for what went wrong
        Log.Info("加载广告");
        GetAdNative().LoadRewardVideoAd(slot, new RewardVideoAdListener(this), callbackOnMainThread);
    }

    /// <summary>Shows the held video for <paramref name="type"/>; without one, reloads up to <paramref name="againNum"/> more times.</summary>
    public void ShowRewardAd(AdType type, int againNum)
    {
        while (true)
        {
            adType = type;
            isReward = false;
            isVideoing = false;
            if (rewardAd != null)
            {
                Log.Info("显示广告");
                isVideoing = true;
                rewardAd.ShowRewardVideoAd();
                return;
            }

            Log.Error("请先加载广告");
            LoadRewardAd();
            againNum--;
            if (againNum < 0)
            {
                return;
            }
        }
    }

    /// <summary>Handler of the optional callback-thread switch.</summary>
    public void OnCallbackThreadChange(bool value)
    {
        callbackOnMainThread = value;
        Log.Error("callbackOnMainThread = ");
    }

    // the orientation reader and its text field are left out: no screen of the game shows them

    /// <summary>"True" when called on the thread the module woke on.</summary>
    public string OnMainThread() => (Environment.CurrentManagedThreadId == mainThreadId).ToString();

    /// <summary>A video arrived: it is held until shown.</summary>
    public void OnAdLoaded(IRewardVideoAd ad)
    {
        var extra = ad.GetMediaExtraInfo();
        extra.TryGetValue("expireTimestamp", out var expire);
        extra.TryGetValue("materialMetaIsFromPreload", out var preload);
        Log.Info("OnRewardVideoAdLoad info:  expireTimestamp=" + expire + ",materialMetaIsFromPreload=" + preload);
        Log.Info("OnRewardVideoAdLoad on main thread: " + OnMainThread());
        ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(this), callbackOnMainThread);
        ad.SetDownloadListener(new AppDownloadListener(this), callbackOnMainThread);
        rewardAd = ad;
    }

    /// <summary>The video ran to its end.</summary>
    public void OnVideoComplete()
    {
        isReward = true;
        isVideoing = false;
        Log.Info("完成播放");
        Log.Info("rewardVideoAd complete  on main thread: " + OnMainThread());
    }

    /// <summary>The video closed: a completed one pays, and the next one is requested at once.</summary>
    public void OnAdClose()
    {
        Log.Info("关闭播放");
        Log.Info("rewardVideoAd close  on main thread: " + OnMainThread());
        rewardAd = null;
        if (isReward)
        {
            TipsModule.Instance.AddTips("视频播放完成");
            EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, adType);
        }

        isReward = false;
        LoadRewardAd();
    }

    /// <inheritdoc/>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        // a video left unfinished in the background gets a fresh ad when the player returns
        if (hasFocus && isVideoing)
        {
            isVideoing = false;
            Log.Error("重连");
            LoadRewardAd();
        }
    }

    private IRewardAdNative GetAdNative()
    {
        adNative ??= sdk.CreateAdNative();
        sdk.RequestPermissionIfNecessary();
        return adNative;
    }
}

/// <summary>The rewarded-video slot and user ids and the thread choice of one run.</summary>
internal sealed class RewardVideoIds
{
    internal int MainThreadId;
    internal string VideoId = "950123456";
    internal string UserId = "user123";
    internal bool CallbackOnMainThread = true;
}
