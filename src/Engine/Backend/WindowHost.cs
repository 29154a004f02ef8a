using System.Diagnostics;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using Raylib_cs;

namespace MergeDefense.Engine.Backend;

/// <summary>
/// Runs the loop in a real window. The logical 1080 x 1920 screen is scaled uniformly to fit the window with dark bars
/// around it; the mouse is mapped back to logical pixels (origin bottom-left). The loop paces its frames itself and reads
/// the devices every millisecond between them, queueing each change for <see cref="Input"/>. Each frame: the queued
/// changes are handed on (or the <see cref="Script"/> plays instead), <see cref="BeforeFrame"/> runs, <see cref="EventSystem.Process"/>, then
/// the loop's phases one by one with the time measured by the host's own clock, then drawing (the 3D pass into the
/// cameras' textures, <see cref="BeforeInterface"/>, the interface pass, <see cref="AfterInterface"/>) and any
/// screenshot asked for.
/// </summary>
public sealed class WindowHost : IDisposable, IDisplayHost
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoWindowExitCode = 4;

    /// <summary>Smallest window.</summary>
    public const int MinWidth = 270;

    /// <summary>Smallest window height.</summary>
    public const int MinHeight = 480;

    private static readonly Raylib_cs.Color Bars = new(14, 16, 22, 255);
    private static readonly Raylib_cs.Color BarsTop = new(34, 58, 92, 255);
    private static readonly Raylib_cs.Color BarsBottom = new(22, 50, 46, 255);
    private static readonly Raylib_cs.Color Background = new(0, 0, 0, 255);

    // the two render passes, called in this order at every frame's drawing
    private readonly Backend.UIRenderer interfacePass = new();
    private readonly Stopwatch clock = new();
    private readonly Queue<string> screenshots = new();
    private readonly string? placementPath;
    private bool disposed;
    private WindowPlacement? windowed;
    private ExclusiveCheck? exclusiveCheck;
    private bool focused = true;
    private IFrameScript? script;
    private Backend.WindowInput? devices;

    /// <summary>Opens the window: <paramref name="width"/> x <paramref name="height"/>, or 0 for 85% of the monitor's height at 9:16.</summary>
    public WindowHost(string title, int width = 0, int height = 0)
    {
        if (IsWindowOpen)
        {
            throw new InvalidOperationException("WindowHost: only one window can be open at a time");
        }

        Presentation.IsShown = true;

        // raylib goes on after GLFW fails to start and then crashes: refuse early when there is plainly no display
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("WindowHost: no display (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless or under a display");
        }

        NativeHeap.KeepLargeBlocksApart();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // no vsync: the loop paces frames itself so that it can read the devices every millisecond while it waits.
        // GLFW gives real pixels on Windows (it is DPI aware) and on X11; on macOS a retina framebuffer must be asked for.
        var flags = ConfigFlags.ResizableWindow;
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        Raylib.SetConfigFlags(flags);
        int w = width > 0 ? width : 540;
        int h = height > 0 ? height : 960;
        Raylib.InitWindow(w, h, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("WindowHost: the window could not be opened (is a display available?)");
        }

        IsWindowOpen = true;
        Current = this;
        WindowThread = Environment.CurrentManagedThreadId;

        // a new window is a new graphics context: what the 3D pass uploaded to an older one is gone
        Backend.ThreeD.SceneRenderer.NewContext();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon(Path.Combine(Application.dataPath, IconFile));
        if (width <= 0 || height <= 0)
        {
            // the player's own window: where it was last time, else a default that fits the monitor
            placementPath = Path.Combine(Application.persistentDataPath, WindowPlacement.FileName);
            var saved = WindowPlacement.Load(placementPath)?.FitTo(Monitors(), MinWidth, MinHeight);
            if (saved != null)
            {
                Raylib.SetWindowSize(saved.Width, saved.Height);
                Raylib.SetWindowPosition(saved.X, saved.Y);
                windowed = saved;
                Display.lastFullMode = saved.FullMode;
                int monitor = Raylib.GetCurrentMonitor();
                var mode = saved.ModeOn(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                if (mode != DisplayMode.Window)
                {
                    Display.SetMode(mode);
                }
            }
            else
            {
                PlaceByDefault();
            }
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        FrameSeconds = 1.0 / (hz is >= 30 and <= 360 ? hz : 60);
        devices = new Backend.WindowInput(WindowToLogical);
    }

    /// <summary>The window icon below the data folder.</summary>
    public const string IconFile = "icon.png";

    /// <summary>True while the window fills its monitor, in either full-screen mode.</summary>
    public bool IsFullScreen => Mode != DisplayMode.Window;

    /// <inheritdoc/>
    public DisplayMode Mode =>
        Raylib.IsWindowFullscreen() ? DisplayMode.FullScreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? DisplayMode.Borderless
        : DisplayMode.Window;

    /// <summary>Fills the monitor the window is on (borderless), or goes back to the window it was.</summary>
    public void SetFullScreen(bool on) => TrySetMode(on ? DisplayMode.Borderless : DisplayMode.Window);

    /// <inheritdoc/>
    public bool TrySetMode(DisplayMode mode)
    {
        var from = Mode;
        if (mode == from)
        {
            return true;
        }

        if (from == DisplayMode.Window)
        {
            RememberWindow();
        }

        // raylib's two toggles do not undo each other: every change goes through the window
        LeaveFullScreen(from);
        bool ok = mode switch
        {
            DisplayMode.Borderless => EnterBorderless(),
            DisplayMode.FullScreen => EnterExclusive(),
            _ => true,
        };
        if (!ok)
        {
            LeaveFullScreen(Mode);
        }

        Log.Info("window: " + LogName(ok ? mode : DisplayMode.Window) + " (" + Raylib.GetScreenWidth() + " x " + Raylib.GetScreenHeight() + ")");
        SavePlacement();
        return ok;
    }

    private static string LogName(DisplayMode m) => m switch
    {
        DisplayMode.Borderless => "full screen (borderless)",
        DisplayMode.FullScreen => "full screen (exclusive)",
        _ => "windowed",
    };

    private void LeaveFullScreen(DisplayMode from)
    {
        exclusiveCheck = null;
        if (from == DisplayMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (from == DisplayMode.FullScreen)
        {
            // leaving keeps the monitor's size: the window's own comes back from what was remembered
            Raylib.ToggleFullscreen();
            if (windowed != null)
            {
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
                Raylib.SetWindowPosition(windowed.X, windowed.Y);
            }
        }
        else
        {
            return;
        }

        if (from == DisplayMode.Borderless && windowed != null)
        {
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }
    }

    private static bool EnterBorderless()
    {
        Raylib.ToggleBorderlessWindowed();
        return Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    // exclusive full screen at the monitor's own video mode, so the desktop's resolution is not changed; raylib takes
    // the mode's size from the window's, which must be set first
    private bool EnterExclusive()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0)
        {
            return false;
        }

        Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen())
        {
            return false;
        }

        exclusiveCheck = new ExclusiveCheck(w, h, clock.Elapsed.TotalSeconds + ExclusiveWaitSeconds);
        return true;
    }

    // how long the system may take to hand the window the monitor's mode
    private const double ExclusiveWaitSeconds = 2;

    private sealed record ExclusiveCheck(int Width, int Height, double Until);

    // the window system answers a mode change some frames later; a window that never gets the mode's size is taken
    // back to a window, so a failed switch cannot leave a black or unusable screen
    private void CheckExclusive()
    {
        if (exclusiveCheck is not { } c)
        {
            return;
        }

        if (!Raylib.IsWindowFullscreen())
        {
            exclusiveCheck = null;
            return;
        }

        if (Raylib.GetRenderWidth() == c.Width && Raylib.GetRenderHeight() == c.Height)
        {
            exclusiveCheck = null;
            return;
        }

        if (clock.Elapsed.TotalSeconds < c.Until)
        {
            return;
        }

        Log.Error("无法切换到全屏 (" + c.Width + " x " + c.Height + ", 实际 " + Raylib.GetRenderWidth() + " x " + Raylib.GetRenderHeight() + ")，已回到窗口");
        TrySetMode(DisplayMode.Window);
    }

    /// <summary>The monitors there are now.</summary>
    public static IReadOnlyList<MonitorArea> Monitors()
    {
        int n = Raylib.GetMonitorCount();
        var list = new List<MonitorArea>(n);
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea(Raylib.GetMonitorName_(i) ?? string.Empty, (int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    /// <summary>The length of a frame the loop aims for: one refresh of the monitor.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60;

    /// <summary>True while a window is open (GPU resources may be unloaded only then).</summary>
    public static bool IsWindowOpen { get; private set; }

    /// <summary>The thread that opened the window: the graphics context and the sound device belong to it.</summary>
    public static int WindowThread { get; private set; } = -1;

    /// <summary>True on the thread that opened the window (the start scene may be built on another meanwhile).</summary>
    public static bool OnWindowThread => Environment.CurrentManagedThreadId == WindowThread;

    /// <summary>The open window host, or none.</summary>
    public static WindowHost? Current { get; private set; }

    /// <summary>Runs after the devices were read and before pointer events; gets the host's clock in seconds.</summary>
    public event Action<double>? BeforeFrame;

    /// <summary>Runs inside drawing before the interface (cameras render into their textures here).</summary>
    public event Action? BeforeInterface;

    /// <summary>Runs inside drawing after the interface.</summary>
    public event Action? AfterInterface;

    /// <summary>
    /// The input script played before pointer events each frame; while it runs, the real mouse and keys are ignored so
    /// that nothing but the script moves the pointer (a screenshot frame keeps the script's last pointer state).
    /// </summary>
    public IFrameScript? Script
    {
        get => script;
        set
        {
            script = value;
            if (value != null)
            {
                value.Screenshot = RequestScreenshot;
            }
        }
    }

    /// <summary>Seconds since the loop started, from the host's own clock.</summary>
    public double Clock => clock.Elapsed.TotalSeconds;

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; private set; } = 0.5f;

    /// <summary>Window position of the logical screen's top-left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>
    /// Opens a window, plays <paramref name="script"/> if given, runs until quit; returns the exit code.
    /// <paramref name="opened"/> runs once the window is open, before the first frame.
    /// </summary>
    public static int Run(string title, IFrameScript? script, int width = 0, int height = 0, Action? opened = null)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(title, width, height);
        }
        catch (InvalidOperationException e)
        {
            // no display (or no OpenGL): say so instead of crashing
            Log.Error(e.Message);
            return NoWindowExitCode;
        }

        using var owned = host;
        host.Script = script;
        opened?.Invoke();

        // the shaders, the cameras' targets and the pictures and glyphs the scene shows are made before the first
        // frame, which is then no longer than the next
        host.UpdateLayout();
        Backend.ThreeD.SceneRenderer.Prepare();
        host.interfacePass.Prepare(host.Scale, host.Offset);

        host.RunLoop();
        return Application.ExitCode;
    }

    /// <summary>Writes a PNG of the window to <paramref name="path"/> after the current frame is drawn.</summary>
    public void RequestScreenshot(string path)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            screenshots.Enqueue(path);
        }
    }

    /// <summary>Maps a window pixel to logical pixels (origin bottom-left).</summary>
    public Vector2 WindowToLogical(Vector2 p)
    {
        // the bars are no part of the game: a pointer over them stays at the picture's edge
        float x = Math.Clamp((p.X - Offset.X) / Scale, 0f, Screen.width - 0.01f);
        float y = Math.Clamp(Screen.height - ((p.Y - Offset.Y) / Scale), 0.01f, Screen.height);
        return float.IsFinite(x) && float.IsFinite(y) ? new Vector2(x, y) : new Vector2(Screen.width / 2f, Screen.height / 2f);
    }

    /// <summary>Maps logical pixels (origin bottom-left) to a window pixel.</summary>
    public Vector2 LogicalToWindow(Vector2 p) => new(Offset.X + (p.X * Scale), Offset.Y + ((Screen.height - p.Y) * Scale));

    /// <summary>Runs frames until the application quits or the window is closed.</summary>
    public void RunLoop()
    {
        clock.Start();
        double last = clock.Elapsed.TotalSeconds;
        double next = last;
        while (!Application.IsQuitting)
        {
            if (Raylib.WindowShouldClose())
            {
                Application.Quit();
                break;
            }

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            Frame(now, dt);
            next = Math.Max(next + FrameSeconds, clock.Elapsed.TotalSeconds - FrameSeconds);
            WaitReading(next);
        }
    }

    // drawing polled the devices once; keep reading them every millisecond until the next frame is due
    private void WaitReading(double until)
    {
        SampleDevices();
        while (true)
        {
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            if (left > 0.0015)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }

            Raylib.PollInputEvents();
            SampleDevices();
        }
    }

    private void SampleDevices()
    {
        UpdateLayout();
        devices?.Sample(script != null && !script.Finished && !script.Live);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds: input, events, update, drawing.</summary>
    public void Frame(double now, float dt)
    {
        CheckExclusive();
        UpdateLayout();
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            Application.SetFocus(f);
        }

        Application.SetVisible(!Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());

        Input.BeginFrame();
        try
        {
            if (script != null && !script.Finished)
            {
                script.BeforeFrame(now);
            }

            BeforeFrame?.Invoke(now);
        }
        catch (Exception e)
        {
            Log.Exception(e, "window frame hook");
        }

        EventSystem.Process();

        var scene = EngineContext.Current.Scene;
        scene.BeginFrame(dt);
        scene.FixedSteps();
        scene.Update();
        scene.RunTimers();
        scene.RunTweens();
        scene.LateUpdate();
        Draw();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        SavePlacement();
        devices?.Dispose();
        devices = null;
        interfacePass.Dispose();
        MergeDefense.Engine.Backend.ThreeD.SceneRenderer.Release();
        Backend.GpuTextures.ReleaseAll();
        Raylib.CloseWindow();
        IsWindowOpen = false;
        if (Current == this)
        {
            Current = null;
        }
    }

    // the title bar and task bar show it; macOS takes the bundle's icon instead
    private static void SetIcon(string path)
    {
        if (!File.Exists(path) || OperatingSystem.IsMacOS())
        {
            return;
        }

        var image = Raylib.LoadImage(path);
        if (image.Width > 0 && image.Height > 0 && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            // title and task bars show it small; 64 pixels keep the request to the window system small
            if (image.Width > 64)
            {
                Raylib.ImageResize(ref image, 64, 64);
            }

            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    private void PlaceByDefault()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        int mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0)
        {
            return;
        }

        int h = Math.Max(MinHeight, (int)(mh * 0.85f));
        int w = h * 9 / 16;
        if (w > mw * 0.95f)
        {
            w = (int)(mw * 0.95f);
            h = w * 16 / 9;
        }

        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (mw - w) / 2), (int)at.Y + Math.Max(0, (mh - h) / 2));
    }

    // the window's own place, kept while it is a window so that full screen can be left, and saved, as it was
    private void RememberWindow()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return;
        }

        int x = (int)pos.X, y = (int)pos.Y;
        string monitor = string.Empty;
        foreach (var m in Monitors())
        {
            if (monitor.Length == 0 || m.Contains(x + (w / 2), y + (h / 2)))
            {
                monitor = m.Name;
            }
        }

        windowed = new WindowPlacement(x, y, w, h, DisplayMode.Window, monitor);
    }

    private void SavePlacement()
    {
        if (placementPath == null)
        {
            return;
        }

        RememberWindow();
        if (windowed != null)
        {
            var mode = Mode;
            bool exclusive = mode == DisplayMode.FullScreen;
            (windowed with
            {
                Mode = mode,
                FullMode = Display.lastFullMode,
                FullWidth = exclusive ? Raylib.GetScreenWidth() : 0,
                FullHeight = exclusive ? Raylib.GetScreenHeight() : 0,
            }).Save(placementPath);
        }
    }

    private void UpdateLayout()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        float s = Math.Min(w / (float)Screen.width, h / (float)Screen.height);
        if (!(s > 0))
        {
            s = 0.5f;
        }

        Scale = s;
        Offset = new Vector2(MathF.Round((w - (Screen.width * s)) / 2), MathF.Round((h - (Screen.height * s)) / 2));
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        DrawBackdrop();
        Raylib.DrawRectangle((int)Offset.X, (int)Offset.Y, (int)MathF.Round(Screen.width * Scale), (int)MathF.Round(Screen.height * Scale), Background);

        // the 3D pass fills the cameras' textures that the interface then shows
        Backend.ThreeD.SceneRenderer.RenderAll(this);
        Invoke(BeforeInterface, "before interface");
        interfacePass.Render(Scale, Offset);
        Invoke(AfterInterface, "after interface");
        while (screenshots.Count > 0)
        {
            TakeScreenshot(screenshots.Dequeue());
        }

        Raylib.EndDrawing();
    }

    // the bars beside (or above) the picture: a calm sky-to-field gradient and a soft shadow around the picture,
    // instead of plain black
    private void DrawBackdrop()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        int pw = (int)MathF.Round(Screen.width * Scale);
        int ph = (int)MathF.Round(Screen.height * Scale);
        if (pw >= w - 1 && ph >= h - 1)
        {
            return;
        }

        Raylib.DrawRectangleGradientV(0, 0, w, h, BarsTop, BarsBottom);
        int x = (int)Offset.X, y = (int)Offset.Y;
        for (int i = 1; i <= 6; i++)
        {
            int g = i * 4;
            Raylib.DrawRectangle(x - g, y - g, pw + (2 * g), ph + (2 * g), new Raylib_cs.Color(0, 0, 0, 22 - (i * 3)));
        }
    }

    private static void Invoke(Action? hook, string what)
    {
        try
        {
            hook?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "window " + what);
        }
    }

    private static void TakeScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // the screen image is read from the back buffer: the batch must reach it first
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok)
            {
                Log.Info("screenshot: " + full);
            }
            else
            {
                Log.Error("screenshot failed: " + full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("screenshot failed: " + path + " (" + e.Message + ")");
        }
    }
}
