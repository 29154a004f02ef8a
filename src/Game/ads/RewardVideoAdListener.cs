/*
 * Receives the outcome of the load that RewardVideoAdModule.LoadRewardAd requests. A loaded ad
 * goes to the module, which attaches its listeners and holds it for showing; the other callbacks
 * log or do nothing.
 */
using System.Globalization;
using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>The outcome of one load request.</summary>
public sealed class RewardVideoAdListener
{
    private readonly RewardVideoAdModule module;

    public RewardVideoAdListener(RewardVideoAdModule module) => this.module = module;

    /// <summary>
    /// LoadRewardAd drops the held ad before requesting, so after an error nothing can be shown
    /// until a later load succeeds.
    /// </summary>
    public void OnError(int code, string message) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "OnRewardError: {0}  on main thread: {1}", message, module.OnMainThread()));

    public void OnRewardVideoAdLoad(IRewardVideoAd ad) => module.OnAdLoaded(ad);

    public void OnExpressRewardVideoAdLoad(IRewardVideoAd ad)
    {
    }

    public void OnRewardVideoCached() => Log.Info("OnRewardVideoCached  on main thread: " + module.OnMainThread());

    public void OnRewardVideoCached(IRewardVideoAd ad) => Log.Info("OnRewardVideoCached RewardVideoAd ad on main thread: " + module.OnMainThread());
}
