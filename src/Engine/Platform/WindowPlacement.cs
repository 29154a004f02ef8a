using System.Globalization;
using System.Text.Json;

namespace MergeDefense.Engine;

/// <summary>One monitor's desktop area in screen pixels.</summary>
public readonly record struct MonitorArea(string Name, int X, int Y, int Width, int Height)
{
    /// <summary>True when the point lies on this monitor.</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in "window.json" in the save folder so the
/// next launch opens the same way. The file is outside input: a damaged one, or one naming a monitor that is gone,
/// gives none, and the window opens at its default place.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen, string Monitor)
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
            var p = new WindowPlacement(
                r.GetProperty("x").GetInt32(),
                r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(),
                r.GetProperty("height").GetInt32(),
                r.GetProperty("fullScreen").GetBoolean(),
                r.GetProperty("monitor").GetString() ?? string.Empty);
            if (p.Width <= 0 || p.Height <= 0)
            {
                throw new InvalidDataException("size " + p.Width + " x " + p.Height);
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
                $"{{\n  \"x\": {X},\n  \"y\": {Y},\n  \"width\": {Width},\n  \"height\": {Height},\n  \"fullScreen\": {(FullScreen ? "true" : "false")},\n  \"monitor\": {JsonSerializer.Serialize(Monitor)}\n}}\n");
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
