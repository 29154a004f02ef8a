/*
 * Checks how a saved window placement is written, read back and fitted to the monitors present.
 * File tests work in a temporary folder made for each test and deleted after it, while the fitting
 * tests use a fixed pair of monitors side by side. Both Load and FitTo answer null when there is
 * no usable placement.
 */
using MergeDefense.Engine;

namespace MergeDefense.Tests;

/// <summary>The window's place kept in the save folder: read back, made to fit the monitors there are, never trusted.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly MonitorArea[] TwoMonitors =
    {
        new("DP-1", 0, 0, 1920, 1080),
        new("HDMI-1", 1920, 0, 1280, 1024),
    };

    /// <summary>
    /// The random part keeps tests from sharing a folder, since each has its own instance.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "md-place-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_saved_placement_reads_back_as_it_was()
    {
        var path = Path.Combine(dir, WindowPlacement.FileName);
        // The quotes in the monitor name check that it is escaped on writing and restored on
        // reading.
        var p = new WindowPlacement(2000, 40, 600, 900, true, "HDMI-\"1\"");
        Assert.True(p.Save(path));
        Assert.Equal(p, WindowPlacement.Load(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Null(WindowPlacement.Load(Path.Combine(dir, "missing.json")));
    }

    /// <summary>
    /// In order: empty, cut short, not an object, fields missing, a string for a number, zero
    /// width, and a width beyond the int range. Each must report exactly one error.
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

    /// <summary>
    /// The size is settled before the position. In the second case 1920 - 540 = 1380 and 1080 - 960
    /// = 120; in the last, 100 x 100 grows to the least size of 270 x 480.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, "DP-1", 100, 50, 540, 960)] // fits: unchanged
    [InlineData(1700, 900, 540, 960, "DP-1", 1380, 120, 540, 960)] // hangs off the corner: moved onto the monitor
    [InlineData(2100, 0, 3000, 3000, "HDMI-1", 1920, 0, 1280, 1024)] // larger than its monitor: shrunk to it
    [InlineData(-5000, -5000, 100, 100, "DP-1", 0, 0, 270, 480)] // far off and tiny: on the monitor at the least size
    public void A_placement_is_fitted_to_its_monitor(int x, int y, int w, int h, string monitor, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false, monitor).FitTo(TwoMonitors, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false, monitor), fitted);
    }

    [Fact]
    public void A_placement_on_a_monitor_that_is_gone_gives_none()
    {
        // Another monitor is present, yet the window is not moved to it: the saved name has to
        // match.
        Assert.Null(new WindowPlacement(2000, 0, 540, 960, true, "HDMI-1").FitTo(new[] { TwoMonitors[0] }, 270, 480));
        Assert.Null(new WindowPlacement(0, 0, 540, 960, false, "DP-1").FitTo(Array.Empty<MonitorArea>(), 270, 480));
    }
}
