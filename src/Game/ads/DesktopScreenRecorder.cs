using System.Globalization;
using MergeDefense.core;
using MergeDefense.Engine.Backend;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Media;
using MergeDefense.progress;

namespace MergeDefense.ads;

/// <summary>
/// Records the window while it runs: ten frames a second of the logical screen at a fifth of its size, written as they
/// come to an animated image in the save folder's "recordings" folder, so a long clip never fills the memory. Without a
/// window there is nothing to record, and the log says so.
/// </summary>
public sealed class DesktopScreenRecorder : IDisposable
{
    /// <summary>Clip width in pixels.</summary>
    public const int Width = 216;

    /// <summary>Clip height in pixels.</summary>
    public const int Height = 384;

    /// <summary>Frames a second.</summary>
    public const int FramesPerSecond = 10;

    /// <summary>Longest clip; later frames are not kept.</summary>
    public const int MaxSeconds = 60;

    /// <summary>The folder below the save folder that holds the clips.</summary>
    public const string Folder = "recordings";

    private readonly byte[] frame = new byte[Width * Height * 4];
    private GifWriter? writer;
    private string? partPath;
    private string? clipPath;
    private double nextFrameAt;
    private Action? hook;
    private WindowHost? hookedHost;

    /// <summary>Whether there is a picture to record; the window's by default.</summary>
    public Func<bool> hasPicture = () => ScreenGrab.Available;

    /// <summary>Reads one frame of the picture into the buffer; the window's by default.</summary>
    public Func<byte[], bool> readFrame = buffer => ScreenGrab.TryRead(Width, Height, buffer);

    /// <summary>True between a start that found a picture and the stop.</summary>
    public bool IsCapturing => writer != null;

    /// <summary>Frames in the clip being written or last written.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The last clip written, or none.</summary>
    public string? LastClip { get; private set; }

    /// <summary>Begins a clip; a clip already running is finished first.</summary>
    public void Start()
    {
        if (writer != null)
        {
            Stop();
        }

        FrameCount = 0;
        if (!hasPicture())
        {
            Log.Info("录屏：没有窗口，不记录画面");
            return;
        }

        try
        {
            string dir = Path.Combine(Application.persistentDataPath, Folder);
            Directory.CreateDirectory(dir);
            string name = "clip-" + Common.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            clipPath = UniquePath(dir, name);
            partPath = clipPath + ".part";
            writer = new GifWriter(new FileStream(partPath, FileMode.Create, FileAccess.Write, FileShare.None), Width, Height, 100 / FramesPerSecond);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error, 录屏文件无法创建: " + e.Message);
            writer = null;
            return;
        }

        nextFrameAt = double.NegativeInfinity;

        // quitting while recording keeps the clip
        Application.Quitting += OnQuitting;
        var host = WindowHost.Current;
        if (host != null)
        {
            hookedHost = host;
            hook = () => OnFrame(host.Clock);
            host.AfterInterface += hook;
        }

        Log.Info("录屏开始: " + clipPath);
    }

    /// <summary>Called once a drawn frame with the host's clock; keeps a frame every tenth of a second.</summary>
    public void OnFrame(double now)
    {
        if (writer == null || now < nextFrameAt)
        {
            return;
        }

        if (FrameCount >= MaxSeconds * FramesPerSecond)
        {
            if (FrameCount == MaxSeconds * FramesPerSecond)
            {
                Log.Info("录屏已达 " + MaxSeconds.ToString(CultureInfo.InvariantCulture) + " 秒，之后的画面不再记录");
                FrameCount++;
            }

            return;
        }

        // a slow frame does not make the clip run fast: the next frame is due a tenth after this one
        nextFrameAt = now + (1.0 / FramesPerSecond) - 0.001;
        if (!readFrame(frame))
        {
            return;
        }

        try
        {
            writer.AddFrame(frame);
            FrameCount++;
        }
        catch (IOException e)
        {
            Log.Error("Error, 录屏写入失败: " + e.Message);
            Abort();
        }
    }

    /// <summary>Ends the clip and keeps it; returns its path, or none when nothing was recorded.</summary>
    public string? Stop()
    {
        Unhook();
        var w = writer;
        writer = null;
        if (w == null)
        {
            return null;
        }

        int frames = Math.Min(FrameCount, MaxSeconds * FramesPerSecond);
        try
        {
            w.Dispose();
            if (frames == 0)
            {
                File.Delete(partPath!);
                Log.Info("录屏没有画面，未保存文件");
                return null;
            }

            File.Move(partPath!, clipPath!, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error, 录屏保存失败: " + e.Message);
            return null;
        }

        LastClip = clipPath;
        Log.Info("录屏已保存: " + clipPath + " (" + frames.ToString(CultureInfo.InvariantCulture) + " 帧)");
        if (TipsModule.HasInstance)
        {
            TipsModule.Instance.AddTips("录屏已保存");
        }

        return clipPath;
    }

    private void Abort()
    {
        Unhook();
        try
        {
            writer?.Dispose();
            if (partPath != null)
            {
                File.Delete(partPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error, 录屏保存失败: " + e.Message);
        }

        writer = null;
    }

    /// <summary>Drops a clip still being written (its partial file is deleted) and lets go of the window.</summary>
    public void Dispose() => Abort();

    private void OnQuitting() => Stop();

    private void Unhook()
    {
        Application.Quitting -= OnQuitting;
        if (hookedHost != null && hook != null)
        {
            hookedHost.AfterInterface -= hook;
        }

        hookedHost = null;
        hook = null;
    }

    private static string UniquePath(string dir, string name)
    {
        string path = Path.Combine(dir, name + ".gif");
        for (int i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(dir, name + "-" + i.ToString(CultureInfo.InvariantCulture) + ".gif");
        }

        return path;
    }
}
