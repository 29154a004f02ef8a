namespace MergeDefense.ads;

/// <summary>The desktop's stand-in network: every request is filled with a local video.</summary>
public sealed class LocalRewardVideoSdk : IRewardVideoSdk, IRewardAdNative
{
    /// <inheritdoc/>
    public void Init(Action<bool, string> done) => done(true, "本地视频");

    /// <inheritdoc/>
    public IRewardAdNative CreateAdNative() => this;

    /// <inheritdoc/>
    public void RequestPermissionIfNecessary()
    {
    }

    /// <inheritdoc/>
    public void LoadRewardVideoAd(AdSlot slot, RewardVideoAdListener listener, bool callbackOnMainThread)
    {
        var ad = new LocalRewardVideoAd();
        listener.OnRewardVideoAdLoad(ad);
        listener.OnRewardVideoCached();
    }
}
