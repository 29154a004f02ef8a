using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The mini-game platform's ads; the desktop build has no banner and routes its videos to the local player.</summary>
public class MiniGameAdModule : Singleton<MiniGameAdModule>
{
    /// <summary>Whether a banner was asked for; nothing is drawn on the desktop.</summary>
    public bool isShowBanner;

    /// <summary>Prepares the module (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Asks for the banner or takes it away.</summary>
    public void ShowBanner(bool isShow) => isShowBanner = isShow;

    /// <summary>Shows a rewarded video for <paramref name="adType"/>.</summary>
    public void ShowVideoAd(AdType adType)
    {
        if (RewardVideoAdModule.HasInstance)
        {
            RewardVideoAdModule.Instance.ShowRewardAd(adType, 1);
        }
    }
}
