using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.ads;

/// <summary>
/// Stands between the game and the mini-game platform's banner, interstitial, rewarded video and screen recorder.
/// Off that platform every operation is harmless: a video request only tells the player it cannot play.
/// </summary>
public class MiniGameAdModule : Singleton<MiniGameAdModule>
{
    /// <summary>The banner slot of the platform account.</summary>
    public static string id_banner_tt = "adunitbanner000001";

    /// <summary>The rewarded-video slot of the platform account.</summary>
    public static string id_video_tt = "adunitvideo0000001";

    /// <summary>The interstitial slot of the platform account.</summary>
    public static string id_inter_tt = "adunitinter0000001";

    /// <summary>The platform's services; the desktop stands in with its own banner, card, video and recorder.</summary>
    public IMiniGamePlatform platform = new DesktopMiniGamePlatform();

    /// <summary>The boost that the last video request was for.</summary>
    public AdType curAdType;

    /// <summary>The screen recorder is running.</summary>
    public bool isRecordering;

    /// <summary>Seconds recorded so far, in whole seconds.</summary>
    public float timeRecorder;

    private static bool OnWX => Common.myPlatform == Platform.WX;

    /// <summary>Creates the banner and resets the recorder (loading stage 2); a failure is logged and start-up goes on.</summary>
    public void Init()
    {
        if (!OnWX)
        {
            return;
        }

        try
        {
            CreateBanner();
            CreateRecorder();
        }
        catch (Exception e)
        {
            Log.Error("初始化广告出错");
            Log.Error(e.ToString());
        }
    }

    /// <summary>Prepares the banner of <see cref="id_banner_tt"/>.</summary>
    public void CreateBanner()
    {
        if (OnWX)
        {
            platform.CreateBanner(id_banner_tt);
        }
    }

    /// <summary>Shows or hides the banner; the video offer asks for it while it is open.</summary>
    public void ShowBanner(bool isShow)
    {
        if (OnWX)
        {
            platform.ShowBanner(isShow);
        }
    }

    /// <summary>Plays a rewarded video for <paramref name="adType"/>; one watched to the end grants the boost.</summary>
    public void ShowVideoAd(AdType adType)
    {
        if (!OnWX)
        {
            TipsModule.Instance.AddTips("暂时无法播放广告");
            return;
        }

        curAdType = adType;
        platform.ShowVideoAd(id_video_tt, OnVideoClosed);
    }

    /// <summary>Prepares the interstitial of <see cref="id_inter_tt"/>.</summary>
    public void CreateInterAd()
    {
        if (OnWX)
        {
            platform.CreateInterAd(id_inter_tt);
        }
    }

    /// <summary>Shows the interstitial.</summary>
    public void ShowInterAd()
    {
        if (OnWX)
        {
            platform.ShowInterAd();
        }
    }

    /// <summary>The recorder is idle with no seconds counted.</summary>
    public void CreateRecorder()
    {
        isRecordering = false;
        timeRecorder = 0;
    }

    /// <summary>Starts recording; <paramref name="actionStart"/> runs once the state changed (the top bar's buttons).</summary>
    public void StartRecorder(Action? actionStart)
    {
        if (!OnWX)
        {
            return;
        }

        platform.StartRecorder();
        ChangeRecordering(true);
        actionStart?.Invoke();
    }

    /// <summary>Stops recording and keeps the clip; <paramref name="actionStop"/> runs once the state changed.</summary>
    public void StopRecorder(Action? actionStop)
    {
        if (!OnWX)
        {
            return;
        }

        platform.StopRecorder();
        ChangeRecordering(false);
        actionStop?.Invoke();
    }

    /// <summary>Sets the recorder's state; a start counts again from 0 with one tick a second.</summary>
    public void ChangeRecordering(bool change)
    {
        CancelInvoke(InvokeRecorderingUpdate1s);
        isRecordering = change;
        if (change)
        {
            timeRecorder = 0;
            InvokeRepeating(InvokeRecorderingUpdate1s, 1f, 1f);
        }
    }

    /// <summary>One recorded second.</summary>
    public void InvokeRecorderingUpdate1s()
    {
        timeRecorder += 1;
        EventCenter.BroadCast(EventListenerType.Ad_UpdateRecordering);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // a recording in progress is kept, not lost, when the game closes
        if (isRecordering)
        {
            platform.StopRecorder();
        }

        base.OnDestroy();
    }

    private void OnVideoClosed(bool watchedToEnd)
    {
        if (watchedToEnd)
        {
            EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, curAdType);
        }
    }
}
