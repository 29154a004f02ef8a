/*
 * Lets a caller attach listeners to a loaded video and then play it.
 */
namespace MergeDefense.ads;

/// <summary>One loaded rewarded video.</summary>
public interface IRewardVideoAd
{
    /// <summary>
    /// Call before ShowRewardVideoAd: the local video hands its player the listener held at that
    /// moment.
    /// </summary>
    void SetRewardAdInteractionListener(RewardAdInteractionListener listener, bool callbackOnMainThread);

    void SetDownloadListener(AppDownloadListener listener, bool callbackOnMainThread);

    /// <summary>Plays the video.</summary>
    void ShowRewardVideoAd();

    IReadOnlyDictionary<string, string> GetMediaExtraInfo();
}
