using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>A local "video": a full-screen overlay counting down, closable only at its end.</summary>
public sealed class LocalRewardVideoAd : IRewardVideoAd
{
    /// <summary>Seconds the video runs.</summary>
    public static float duration
    {
        get => EngineContext.Current.GetOrCreate<LocalVideoLength>().Seconds;
        set => EngineContext.Current.GetOrCreate<LocalVideoLength>().Seconds = value;
    }

    private RewardAdInteractionListener? listener;

    /// <inheritdoc/>
    public void SetRewardAdInteractionListener(RewardAdInteractionListener listener, bool callbackOnMainThread) => this.listener = listener;

    /// <inheritdoc/>
    public void SetDownloadListener(AppDownloadListener listener, bool callbackOnMainThread)
    {
    }

    /// <inheritdoc/>
    public IReadOnlyDictionary<string, string> GetMediaExtraInfo() =>
        new Dictionary<string, string> { ["expireTimestamp"] = "0", ["materialMetaIsFromPreload"] = "false" };

    /// <inheritdoc/>
    public void ShowRewardVideoAd()
    {
        var canvas = GameObject.Find("Canvas")?.transform;
        var go = new GameObject("VideoAd", true);
        if (canvas != null)
        {
            go.transform.SetParent(canvas, false);
        }

        var player = go.AddComponent<Tool_VideoAd>();
        player.Play(duration, listener);
    }
}

/// <summary>How long the local video of one run plays; tests shorten it.</summary>
internal sealed class LocalVideoLength
{
    internal float Seconds = 5f;
}
