/*
 * Turns the callbacks of an ad's app download into log lines that also record what the module's
 * OnMainThread reports when the callback runs.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>Progress of an app download an ad may start; never touches the game.</summary>
public sealed class AppDownloadListener
{
    private readonly RewardVideoAdModule module;

    public AppDownloadListener(RewardVideoAdModule module) => this.module = module;

    /// <summary>
    /// Leaves no log line, since nothing is downloading yet.
    /// </summary>
    public void OnIdle()
    {
    }

    public void OnDownloadActive() => Log.Info("下载中，点击下载区域暂停  on main thread: " + module.OnMainThread());

    public void OnDownloadPaused() => Log.Info("下载暂停，点击下载区域继续  on main thread: " + module.OnMainThread() + " ");

    /// <summary>
    /// The one state logged as an error; a pause is logged as information.
    /// </summary>
    public void OnDownloadFailed() => Log.Error("下载失败，点击下载区域重新下载  on main thread: " + module.OnMainThread());

    public void OnDownloadFinished() => Log.Info("下载完成  on main thread: " + module.OnMainThread());

    public void OnInstalled() => Log.Info("安装完成，点击下载区域打开  on main thread: " + module.OnMainThread());
}
