/*
 * Checks WindowPlacement, the record of where the game window was, in the order a launch would use
 * it. Load turns the JSON file into a placement or null, FitTo makes it fit the monitors present
 * or gives null, and ModeOn decides which display mode can be opened. Damaged input leads to a
 * fallback and a logged line, not an exception.
 */
using MergeDefense.Engine.Platform;

namespace MergeDefense.Engine.Tests.Platform;

/// <summary>The window's place kept in the save folder: read back, made to fit the monitors there are, never trusted.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Side by side: the second monitor starts at x = 1920, where the first ends, and is both
    /// narrower and lower.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors =
    {
        new("DP-1", 0, 0, 1920, 1080),
        new("HDMI-1", 1920, 0, 1280, 1024),
    };

    private readonly string dir = Path.Combine(Path.GetTempPath(), "md-place-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_saved_placement_reads_back_as_it_was()
    {
        var path = Path.Combine(dir, WindowPlacement.FileName);
        // The quotes in the monitor name check that it is escaped when written.
        var p = new WindowPlacement(2000, 40, 600, 900, DisplayMode.FullScreen, "HDMI-\"1\"", DisplayMode.FullScreen, 1280, 1024);
        Assert.True(p.Save(path));
        // The comparison covers all the fields at once, so a field that is not saved or read back
        // makes it fail.
        Assert.Equal(p, WindowPlacement.Load(path));
        var q = p with { Mode = DisplayMode.Borderless, FullMode = DisplayMode.Borderless, FullWidth = 0, FullHeight = 0 };
        Assert.True(q.Save(path));
        Assert.Equal(q, WindowPlacement.Load(path));
        Assert.False(File.Exists(path + ".tmp"));
        // A missing file gives null just as a damaged one does.
        Assert.Null(WindowPlacement.Load(Path.Combine(dir, "missing.json")));
    }

    /// <summary>
    /// Besides broken JSON, a file is refused whole when a needed field is missing, has the wrong
    /// type or is out of range: a width of 0, or 99999999999, which is above the int limit of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"x\": 1, \"y\": 2}")]
    [InlineData("{\"x\": \"a\", \"y\": 0, \"width\": 500, \"height\": 900, \"fullScreen\": false, \"monitor\": \"DP-1\"}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 0, \"height\": 900, \"fullScreen\": false, \"monitor\": \"DP-1\"}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 99999999999, \"height\": 900, \"fullScreen\": false, \"monitor\": \"DP-1\"}")]
    public void A_damaged_file_gives_none_and_says_so(string text)
    {
        var path = Path.Combine(dir, WindowPlacement.FileName);
        File.WriteAllText(path, text);
        var errors = new List<string>();
        Assert.Null(WindowPlacement.Load(path, errors.Add));
        Assert.Single(errors);
    }

    [Theory]
    [InlineData(100, 50, 540, 960, "DP-1", 100, 50, 540, 960)] // fits: unchanged
    [InlineData(1700, 900, 540, 960, "DP-1", 1380, 120, 540, 960)] // hangs off the corner: moved onto the monitor
    [InlineData(2100, 0, 3000, 3000, "HDMI-1", 1920, 0, 1280, 1024)] // larger than its monitor: shrunk to it
    [InlineData(-5000, -5000, 100, 100, "DP-1", 0, 0, 270, 480)] // far off and tiny: on the monitor at the least size
    public void A_placement_is_fitted_to_its_monitor(int x, int y, int w, int h, string monitor, int ex, int ey, int ew, int eh)
    {
        // The size is limited first and the position follows from it. In the second row 1700 + 540
        // passes the right edge at 1920, so x becomes 1920 - 540 = 1380, and y becomes 1080 - 960
        // = 120. In the last row 100 x 100 grows to the least size, 270 x 480.
        var fitted = new WindowPlacement(x, y, w, h, DisplayMode.Window, monitor).FitTo(TwoMonitors, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, DisplayMode.Window, monitor), fitted);
    }

    [Fact]
    public void A_placement_on_a_monitor_that_is_gone_gives_none()
    {
        // Monitors are matched by name. The window is not moved to the one that remains; the
        // caller gets null and has to place it afresh.
        Assert.Null(new WindowPlacement(2000, 0, 540, 960, DisplayMode.Borderless, "HDMI-1").FitTo(new[] { TwoMonitors[0] }, 270, 480));
        Assert.Null(new WindowPlacement(0, 0, 540, 960, DisplayMode.Window, "DP-1").FitTo(Array.Empty<MonitorArea>(), 270, 480));
    }

    // the rest of the file is sound: only the mode falls back, the window keeps its place
    [Theory]
    [InlineData("\"mode\": \"fullscreen\", \"fullMode\": \"fullscreen\"", DisplayMode.FullScreen, DisplayMode.FullScreen, null)]
    [InlineData("\"fullScreen\": true", DisplayMode.Borderless, DisplayMode.Borderless, null)] // a file from before the modes
    [InlineData("\"mode\": \"kiosk\", \"fullScreen\": true", DisplayMode.Window, DisplayMode.Borderless, "mode = \"kiosk\"")]
    [InlineData("\"mode\": 2", DisplayMode.Window, DisplayMode.Borderless, "mode = 2")]
    [InlineData("\"mode\": \"FullScreen\"", DisplayMode.Window, DisplayMode.Borderless, "mode = \"FullScreen\"")]
    [InlineData("\"mode\": \"borderless\", \"fullMode\": \"window\"", DisplayMode.Borderless, DisplayMode.Borderless, "fullMode = \"window\"")]
    [InlineData("\"mode\": \"window\", \"fullMode\": null", DisplayMode.Window, DisplayMode.Borderless, "fullMode = null")]
    public void A_saved_mode_is_read_and_a_damaged_one_falls_back_with_one_line(string fields, DisplayMode mode, DisplayMode fullMode, string? said)
    {
        var path = Path.Combine(dir, WindowPlacement.FileName);
        // Position, size and monitor are sound in each case; only the fields under test vary. Mode
        // names must match in lower case exactly, "window" is not a valid fullMode, and a damaged
        // mode gives Window even if the older fullScreen flag is true.
        File.WriteAllText(path, "{\"x\": 10, \"y\": 20, \"width\": 500, \"height\": 900, \"monitor\": \"DP-1\", " + fields + "}");
        var errors = new List<string>();
        var p = WindowPlacement.Load(path, errors.Add);
        Assert.Equal((10, 20, 500, 900, mode, fullMode), (p!.X, p.Y, p.Width, p.Height, p.Mode, p.FullMode));
        if (said == null)
        {
            Assert.Empty(errors);
        }
        else
        {
            // Assert.Single returns the one line it found, which must quote the bad value as it
            // stands in the file: 2 without quotes, "kiosk" with them.
            Assert.Contains(said, Assert.Single(errors));
        }
    }

    // what a launch opens in on a monitor whose video mode is 1920 x 1080
    [Theory]
    [InlineData(DisplayMode.Window, 0, 0, 1920, 1080, DisplayMode.Window, false)]
    [InlineData(DisplayMode.Borderless, 0, 0, 1920, 1080, DisplayMode.Borderless, false)]
    [InlineData(DisplayMode.FullScreen, 1920, 1080, 1920, 1080, DisplayMode.FullScreen, false)]
    [InlineData(DisplayMode.FullScreen, 2560, 1440, 1920, 1080, DisplayMode.Window, true)] // a size this monitor does not have
    [InlineData(DisplayMode.FullScreen, 0, 0, 1920, 1080, DisplayMode.Window, true)]
    [InlineData(DisplayMode.Borderless, 0, 0, 0, 0, DisplayMode.Window, true)] // no video mode to fill
    [InlineData(DisplayMode.FullScreen, 0, 0, 0, 0, DisplayMode.Window, true)]
    [InlineData(DisplayMode.Window, 0, 0, 0, 0, DisplayMode.Window, false)]
    public void A_mode_the_monitor_cannot_give_opens_in_a_window(DisplayMode saved, int fw, int fh, int mw, int mh, DisplayMode opens, bool said)
    {
        var errors = new List<string>();
        // fullMode is FullScreen in every case, so the Borderless rows show that the answer comes
        // from the saved mode and not from fullMode.
        var p = new WindowPlacement(0, 0, 540, 960, saved, "DP-1", DisplayMode.FullScreen, fw, fh);
        // Full screen is kept only where the saved size is one the monitor has: 1920 x 1080
        // passes, 2560 x 1440 and 0 x 0 do not. Borderless needs just a video mode to fill.
        Assert.Equal(opens, p.ModeOn(mw, mh, errors.Add));
        // A line is logged only when the mode had to change; a saved Window opens silently even
        // with no video mode.
        Assert.Equal(said ? 1 : 0, errors.Count);
    }
}
