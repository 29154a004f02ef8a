namespace MergeDefense.ads;

/// <summary>Loads rewarded videos.</summary>
public interface IRewardAdNative
{
    /// <summary>Requests one video for <paramref name="slot"/>; the outcome arrives later through <paramref name="listener"/>.</summary>
    void LoadRewardVideoAd(AdSlot slot, RewardVideoAdListener listener, bool callbackOnMainThread);
}
