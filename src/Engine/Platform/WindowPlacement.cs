using System.Globalization;
using System.Text.Json;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Platform;

/// <summary>One monitor's desktop area in screen pixels.</summary>
public readonly record struct MonitorArea(string Name, int X, int Y, int Width, int Height)
{
    /// <summary>True when the point lies on this monitor.</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was and how big, and how it showed the game, kept in "window.json" in the save folder so the next
/// launch opens the same way. The file is outside input: a damaged one, or one naming a monitor that is gone, gives
/// none, and the window opens at its default place; a display mode that cannot be read or given opens in a window.
/// <see cref="FullMode"/> is the full-screen mode F11 goes to; <see cref="FullWidth"/> x <see cref="FullHeight"/> the
/// video mode exclusive full screen ran at.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, DisplayMode Mode, string Monitor,
    DisplayMode FullMode = DisplayMode.Borderless, int FullWidth = 0, int FullHeight = 0)
{
    /// <summary>The file's name in the save folder.</summary>
    public const string FileName = "window.json";

    private const long MaxFileBytes = 64 * 1024;

    /// <summary>Reads the file; none when it is missing or damaged (then a line is logged through <paramref name="logError"/>).</summary>
    public static WindowPlacement? Load(string path, Action<string>? logError = null)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                throw new InvalidDataException("too large");
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            // a bad mode alone keeps the placement; said only once the rest has been read
            var problems = new List<string>(2);
            var p = new WindowPlacement(
                r.GetProperty("x").GetInt32(),
                r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(),
                r.GetProperty("height").GetInt32(),
                ReadMode(r, problems),
                r.GetProperty("monitor").GetString() ?? string.Empty,
                ReadFullMode(r, problems),
                r.TryGetProperty("fullWidth", out var fw) ? fw.GetInt32() : 0,
                r.TryGetProperty("fullHeight", out var fh) ? fh.GetInt32() : 0);
            if (p.Width <= 0 || p.Height <= 0)
            {
                throw new InvalidDataException("size " + p.Width + " x " + p.Height);
            }

            foreach (var problem in problems)
            {
                (logError ?? Log.Error)(problem);
            }

            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException
                                      or KeyNotFoundException or FormatException or InvalidDataException or ArgumentException)
        {
            (logError ?? Log.Error)("窗口位置文件无法读取，使用默认窗口: " + path + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one, so a crash never leaves half a file; false (and a log line) on failure.</summary>
    public bool Save(string path)
    {
        string tmp = path + ".tmp";
        try
        {
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{{\n  \"x\": {X},\n  \"y\": {Y},\n  \"width\": {Width},\n  \"height\": {Height},\n  \"mode\": \"{ModeText(Mode)}\",\n  \"fullMode\": \"{ModeText(FullMode)}\",\n  \"fullWidth\": {FullWidth},\n  \"fullHeight\": {FullHeight},\n  \"fullScreen\": {(Mode != DisplayMode.Window ? "true" : "false")},\n  \"monitor\": {JsonSerializer.Serialize(Monitor)}\n}}\n");
            File.WriteAllText(tmp, text);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("窗口位置无法保存: " + path + " (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// The mode to open in on a monitor whose video mode is <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>:
    /// the saved one, or the window when that cannot be given there (then a line is logged through <paramref name="logError"/>).
    /// </summary>
    public DisplayMode ModeOn(int monitorWidth, int monitorHeight, Action<string>? logError = null)
    {
        string? why = null;
        if (Mode != DisplayMode.Window && (monitorWidth <= 0 || monitorHeight <= 0))
        {
            why = "显示器没有可用的显示模式";
        }
        else if (Mode == DisplayMode.FullScreen && (FullWidth != monitorWidth || FullHeight != monitorHeight))
        {
            why = "显示器没有 " + FullWidth + " x " + FullHeight + " 的全屏分辨率 (现为 " + monitorWidth + " x " + monitorHeight + ")";
        }

        if (why == null)
        {
            return Mode;
        }

        (logError ?? Log.Error)("显示模式无法使用，改用窗口: " + Display.Name(Mode) + ", " + why);
        return DisplayMode.Window;
    }

    // the file's words for the modes; anything else is damage
    private static string ModeText(DisplayMode m) => m switch
    {
        DisplayMode.Borderless => "borderless",
        DisplayMode.FullScreen => "fullscreen",
        _ => "window",
    };

    private static DisplayMode? ParseMode(string? text) => text switch
    {
        "window" => DisplayMode.Window,
        "borderless" => DisplayMode.Borderless,
        "fullscreen" => DisplayMode.FullScreen,
        _ => null,
    };

    // files from before the three modes carry only "fullScreen", which was the borderless one
    private static DisplayMode ReadMode(JsonElement r, List<string> problems)
    {
        if (!r.TryGetProperty("mode", out var m))
        {
            return r.GetProperty("fullScreen").GetBoolean() ? DisplayMode.Borderless : DisplayMode.Window;
        }

        var mode = m.ValueKind == JsonValueKind.String ? ParseMode(m.GetString()) : null;
        if (mode == null)
        {
            problems.Add("显示模式无法读取，改用窗口: mode = " + m.GetRawText());
        }

        return mode ?? DisplayMode.Window;
    }

    private static DisplayMode ReadFullMode(JsonElement r, List<string> problems)
    {
        if (!r.TryGetProperty("fullMode", out var m))
        {
            return DisplayMode.Borderless;
        }

        var mode = m.ValueKind == JsonValueKind.String ? ParseMode(m.GetString()) : null;
        if (mode is null or DisplayMode.Window)
        {
            problems.Add("全屏方式无法读取，改用无边框: fullMode = " + m.GetRawText());
            return DisplayMode.Borderless;
        }

        return mode.Value;
    }

    /// <summary>
    /// This placement made to fit the monitors there are now: on the monitor it names (the one holding its centre when
    /// several share the name), no larger than that monitor and no smaller than <paramref name="minWidth"/> x
    /// <paramref name="minHeight"/>, moved fully onto it. None when that monitor is gone.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        MonitorArea? on = null;
        int cx = X + (Width / 2), cy = Y + (Height / 2);
        foreach (var m in monitors)
        {
            if (m.Name == Monitor && m.Width > 0 && m.Height > 0 && (on == null || m.Contains(cx, cy)))
            {
                on = m;
            }
        }

        if (on is not { } mon)
        {
            return null;
        }

        int w = Math.Clamp(Width, Math.Min(minWidth, mon.Width), mon.Width);
        int h = Math.Clamp(Height, Math.Min(minHeight, mon.Height), mon.Height);
        int x = Math.Clamp(X, mon.X, mon.X + mon.Width - w);
        int y = Math.Clamp(Y, mon.Y, mon.Y + mon.Height - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
