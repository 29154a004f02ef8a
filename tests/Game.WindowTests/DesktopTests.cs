/*
 * Runs the game in a real window on a virtual X server and drives it with xdotool, checking a
 * click, Escape, F11 and the window size, place and mode kept from one run to the next. Each run
 * follows a short script, and the tests wait for its log lines before they send input or measure
 * the window. Preferences go into the save folder before Start, so the game opens as for a
 * returning player. Later runs in a test share that folder, which is how saved window settings
 * come back.
 */
namespace MergeDefense.Game.WindowTests;

/// <summary>
/// The window as a desktop player meets it, driven with real X input: a click with no time between press and release,
/// Escape on a dialog, F11, and a window that comes back at the size it was left.
/// </summary>
public sealed class DesktopTests
{
    // a returning player: consent given, tutorial done
    private const string ReturningPlayer = "{\"private_finish\": \"1\", \"keyGuide\": \"guideIndex_4|isGuideSuccess_1\"}";

    [DesktopFact]
    public void A_zero_length_click_registers_escape_closes_the_dialog_and_f11_fills_the_screen()
    {
        using var x = new XServer(1280, 1024);
        using var run = new WindowRun();
        File.WriteAllText(Path.Combine(run.SaveDir, "prefs.json"), ReturningPlayer);
        // The three live steps leave time for input from outside: the click in the first, Escape
        // in the second, F11 in the third. The expect and gone lines check what the first two did.
        run.Start(string.Join('\n',
            "waitfor UI_Game/NodeMiddle/UI_Fight/NodeTop/ButtonSetting",
            "wait 0.5",
            "locate UI_Game/NodeMiddle/UI_Fight/NodeTop/ButtonSetting",
            "live 6",
            "expect UI_Setting",
            "live 4",
            "gone UI_Setting",
            "live 4",
            "screenshot full.png",
            "quit"), x.Display);

        // The log line ends in " at X Y"; the two numbers are the button's place within the
        // window.
        var at = run.WaitForLog("script: locate").Split(" at ")[1].Split(' ');
        run.WaitForLog("script: live", 1);
        string w = x.Window();
        x.Tool("mousemove", "--window", w, at[0], at[1]);
        // Gives the pointer move time to arrive before the click follows.
        Thread.Sleep(200);
        x.Tool("click", "1"); // press and release in one request: no time between them

        run.WaitForLog("script: live", 3);
        x.Tool("key", "Escape");

        run.WaitForLog("script: live", 5);
        x.Tool("key", "F11");
        Thread.Sleep(1000);
        var g = x.Geometry(w);

        int code = run.Finish();
        Assert.True(code == 0, "exit code " + code + "\n" + run.Log + run.Output);
        Assert.Equal((1280, 1024), (g.Width, g.Height));
        // Read after Finish, when the script has passed its screenshot step. The picture's size is
        // checked besides the window's, so a full-size window with a smaller picture would fail.
        var png = File.ReadAllBytes(Path.Combine(run.Dir, "full.png"));
        Assert.Equal((1280, 1024), PngSize(png));
        Assert.Contains("window: full screen", run.Log);
    }

    [DesktopFact]
    public void A_resized_window_comes_back_at_its_size_and_place()
    {
        using var x = new XServer(1280, 1024);
        using var run = new WindowRun();
        File.WriteAllText(Path.Combine(run.SaveDir, "prefs.json"), ReturningPlayer);
        run.Start("wait 1\nlive 3\nquit", x.Display);
        run.WaitForLog("script: live");
        string w = x.Window();
        // Resized and moved from outside the game, as a player dragging the window would do.
        x.Tool("windowsize", w, "600", "800");
        x.Tool("windowmove", w, "100", "60");
        Assert.Equal(0, run.Finish());
        Assert.Contains("\"width\": 600", File.ReadAllText(Path.Combine(run.SaveDir, "window.json")));

        run.Start("wait 1\nlive 2\nquit", x.Display);
        run.WaitForLog("script: live");
        var g = x.Geometry(x.Window());
        Assert.Equal(0, run.Finish());
        Assert.Equal((100, 60, 600, 800), g);

        // a damaged file: the default window, and the game starts as usual
        File.WriteAllText(Path.Combine(run.SaveDir, "window.json"), "{ \"x\": ");
        run.Start("wait 1\nlive 2\nquit", x.Display);
        run.WaitForLog("script: live");
        var d = x.Geometry(x.Window());
        Assert.Equal(0, run.Finish());
        // The default window takes 85% of the screen's height: 1024 * 0.85 is 870.4, cut to 870.
        Assert.Equal((int)(1024 * 0.85f), d.Height);
    }

    [DesktopFact]
    public void Exclusive_full_screen_chosen_in_the_settings_comes_back_and_a_damaged_mode_opens_a_window()
    {
        using var x = new XServer(1280, 1024);
        using var run = new WindowRun();
        File.WriteAllText(Path.Combine(run.SaveDir, "prefs.json"), ReturningPlayer);
        run.Start("waitfor UI_Game/NodeMiddle/UI_Fight/NodeTop/ButtonSetting\npress ClickSetting\nwait 0.5\npress ClickDisplayFullScreen\nwait 1\nquit", x.Display);
        Assert.Equal(0, run.Finish());
        var saved = File.ReadAllText(Path.Combine(run.SaveDir, "window.json"));
        Assert.Contains("\"mode\": \"fullscreen\"", saved);

        run.Start("wait 1\nlive 2\nquit", x.Display);
        run.WaitForLog("script: live");
        var g = x.Geometry(x.Window());
        Assert.Equal(0, run.Finish());
        Assert.Equal((1280, 1024), (g.Width, g.Height));
        Assert.Contains("window: full screen (exclusive) (1280 x 1024)", run.Log);

        // The match depends on the file's exact layout, with fullMode on the line after mode and
        // indented by two spaces. If that layout changes, nothing is replaced and the checks below
        // fail.
        File.WriteAllText(Path.Combine(run.SaveDir, "window.json"), saved.Replace("\"fullscreen\",\n  \"fullMode\"", "\"cinema\",\n  \"fullMode\""));
        run.Start("wait 1\nlive 2\nquit", x.Display);
        run.WaitForLog("script: live");
        var w = x.Geometry(x.Window());
        Assert.Equal(0, run.Finish());
        Assert.True(w.Height < 1024, "a window, not the whole screen: " + w);
        Assert.Contains("显示模式无法读取，改用窗口: mode = \"cinema\"", run.Log);
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature and the header chunk's length and type, so width and
    /// height follow at offsets 16 and 20 as big-endian 32-bit numbers. Bytes 0, 0, 5, 0 give 5
    /// &lt;&lt; 8 = 1280.
    /// </summary>
    private static (int, int) PngSize(byte[] png) =>
        ((png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19], (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
}

/// <summary>A test that needs its own X server and xdotool; skipped where either is missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped with this text instead of running it.
    /// </summary>
    public DesktopFactAttribute()
    {
        if (!XServer.Available)
        {
            Skip = "needs Xvfb and xdotool";
        }
    }
}
