using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>
/// The desktop's stand-ins for the mini-game platform: a banner strip, a full-screen interstitial card, the local video
/// player and a recorder that writes the window's frames to an animated image in the save folder.
/// </summary>
public sealed class DesktopMiniGamePlatform : IMiniGamePlatform, IDisposable
{
    private string bannerId = string.Empty;
    private string interId = string.Empty;
    private Tool_Banner? banner;

    /// <summary>The screen recorder.</summary>
    public DesktopScreenRecorder recorder = new();

    /// <inheritdoc/>
    public void CreateBanner(string id)
    {
        bannerId = id;
        Log.Info("横幅广告已创建: " + id);
    }

    /// <inheritdoc/>
    public void ShowBanner(bool isShow)
    {
        if (!PoolModule.HasInstance)
        {
            return;
        }

        if (isShow)
        {
            banner = PoolModule.Instance.ShowUI<Tool_Banner>("UI_Banner");
            if (banner != null)
            {
                // over the dialog that asked for it
                banner.transform.SetAsLastSibling();
                banner.Init(bannerId);
            }

            return;
        }

        if (banner != null && banner.gameObject.activeSelf)
        {
            PoolModule.Instance.putPoolObj(banner.gameObject, PoolType.GameUI);
        }

        banner = null;
    }

    /// <inheritdoc/>
    public void CreateInterAd(string id)
    {
        interId = id;
        Log.Info("插屏广告已创建: " + id);
    }

    /// <inheritdoc/>
    public void ShowInterAd()
    {
        if (!PoolModule.HasInstance)
        {
            return;
        }

        var card = PoolModule.Instance.ShowUI<Tool_InterAd>("UI_InterAd");
        if (card != null)
        {
            card.transform.SetAsLastSibling();
            card.Init(interId.Length > 0 ? interId : MiniGameAdModule.id_inter_tt);
        }
    }

    /// <inheritdoc/>
    public void ShowVideoAd(string id, Action<bool> closed)
    {
        Log.Info("激励视频: " + id);
        var canvas = GameObject.Find("Canvas")?.transform;
        var go = new GameObject("VideoAd", true);
        if (canvas != null)
        {
            go.transform.SetParent(canvas, false);
        }

        var player = go.AddComponent<Tool_VideoAd>();
        player.closed = closed;
        player.Play(LocalRewardVideoAd.duration, null);
    }

    /// <inheritdoc/>
    public void StartRecorder() => recorder.Start();

    /// <inheritdoc/>
    public void StopRecorder() => recorder.Stop();

    /// <summary>Drops a clip still being written.</summary>
    public void Dispose() => recorder.Dispose();
}
