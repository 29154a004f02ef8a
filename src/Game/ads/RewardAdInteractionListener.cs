/*
 * Relays what happens during a shown video to RewardVideoAdModule, which attaches a new listener
 * to each ad it receives. Completion and close alone change the module's state; the other
 * callbacks just log, with the module telling whether they ran on its main thread. OnVideoComplete
 * must arrive before OnAdClose, because the module pays at close only when completion has already
 * set isReward.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>What happens while a loaded video is shown.</summary>
public sealed class RewardAdInteractionListener
{
    private readonly RewardVideoAdModule module;

    public RewardAdInteractionListener(RewardVideoAdModule module) => this.module = module;

    public void OnAdShow() => Log.Info("rewardVideoAd show  on main thread: " + module.OnMainThread());

    public void OnAdVideoBarClick() => Log.Info("rewardVideoAd bar click  on main thread: " + module.OnMainThread());

    public void OnVideoComplete() => module.OnVideoComplete();

    /// <summary>
    /// Leaves isReward as ShowRewardAd reset it, so a video skipped before its end closes without
    /// paying.
    /// </summary>
    public void OnSkippedVideo()
    {
        Log.Error("跳过播放");
        Log.Info("rewardVideoAd skip  on main thread: " + module.OnMainThread());
    }

    public void OnVideoError() => Log.Error("rewardVideoAd error  on main thread: " + module.OnMainThread());

    public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float propose) =>
        Log.Info("rewardVideoAd verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName + " on main thread: " + module.OnMainThread());

    public void OnRewardArrived(bool isRewardValid, int rewardType, string extraInfo) =>
        Log.Info("OnRewardArrived verify:" + isRewardValid + " rewardType:" + rewardType + " extraInfo:" + extraInfo + " on main thread: " + module.OnMainThread());

    public void OnAdClose() => module.OnAdClose();
}
