/*
 * Starts an Xvfb process on a display number of its own choosing and stops it on Dispose. The
 * constructor returns only once the server has reported its number, so Display can be used at
 * once. Tool runs xdotool against that display, and Window and Geometry parse what it prints.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace MergeDefense.Game.WindowTests;

/// <summary>A private Xvfb server that the game and xdotool share, so a test can drive the real window with X input.</summary>
public sealed partial class XServer : IDisposable
{
    private readonly Process server;

    public XServer(int width = 1280, int height = 1024)
    {
        var psi = new ProcessStartInfo(Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -displayfd 1 Xvfb picks a free display and writes its number to standard output
        // when it is ready for clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }

        server = Process.Start(psi)!;
        // Keeps the error pipe drained so that a full one cannot stall the server.
        server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        // The line is null when the server exits without reporting a number. Either that or 20
        // seconds of silence counts as a failed start.
        if (!line.Wait(20000) || line.Result == null)
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }

        // An output line of 99 becomes :99.
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Display { get; }

    /// <summary>True when Xvfb and xdotool are both on the PATH.</summary>
    public static bool Available => Find("Xvfb") != null && Find("xdotool") != null;

    /// <summary>Runs xdotool with <paramref name="args"/> on this server; its output.</summary>
    public string Tool(params string[] args)
    {
        var psi = new ProcessStartInfo(Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Errors are read in the background while the next line blocks on standard output, so
        // neither pipe can fill up and hang xdotool.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + err.Result);
        }

        return output;
    }

    /// <summary>The game's window id.</summary>
    public string Window() => Tool("search", "--name", "合成守卫").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>The window's position and size as xdotool reports them.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var text = Tool("getwindowgeometry", window);
        var pos = PositionPattern().Match(text);
        var size = SizePattern().Match(text);
        // The lines "Position: 10,20" and "Geometry: 1280x720" give (10, 20, 1280, 720). Without a
        // match the group is empty and int.Parse throws.
        return (int.Parse(pos.Groups[1].Value), int.Parse(pos.Groups[2].Value), int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    public void Dispose()
    {
        try
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }

    /// <summary>
    /// Searches PATH in order and gives null when the tool is missing.
    /// </summary>
    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var p = Path.Combine(dir, tool);
            if (dir.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// The minus sign is allowed because a window can lie partly off the screen's left or top edge.
    /// </summary>
    [GeneratedRegex(@"Position: (-?\d+),(-?\d+)")]
    private static partial Regex PositionPattern();

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex SizePattern();
}
