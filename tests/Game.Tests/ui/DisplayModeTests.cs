/*
 * Checks the three display buttons of the settings and the F11 key against Display.mode, and that
 * the lit button agrees with the mode in force. The harness boots with preferences that get
 * consent and the tutorial out of the way, and the headless display can be told to refuse a mode.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The settings' display choice drives the display, F11 goes back and forth, and a refused mode leaves a window.</summary>
public sealed class DisplayModeTests : IDisposable
{
    private static readonly Dictionary<string, string> Player = new()
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["isNewUser"] = "0",
    };

    private readonly GameHarness h = GameHarness.BootLoaded(Player);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looks the dialog up under the canvas at each use, so a test has to open the settings before
    /// reading it.
    /// </summary>
    private static UI_Setting Settings => GameObject.Find("Canvas")!.transform.Find("UI_Setting")!.GetComponent<UI_Setting>()!;

    /// <summary>
    /// The path is built from the enum name, so a button must be called "Button" plus its mode, as
    /// in ButtonFullScreen. Renaming either side breaks the lookup.
    /// </summary>
    private static bool Lit(DisplayMode m) => Settings.transform.Find("NodePanel/DisplayMode/Button" + m + "/Image")!.GetComponent<Image>()!.enabled;

    [Fact]
    public void Each_segment_sets_its_mode_and_f11_toggles_to_the_last_full_mode_chosen()
    {
        h.Script("press ClickSetting");
        Assert.Equal(DisplayMode.Window, Settings.ShownDisplayMode);
        Assert.True(Lit(DisplayMode.Window));

        // a pointer click on the segment, not only its handler
        h.Script("click UI_Setting/NodePanel/DisplayMode/ButtonFullScreen");
        Assert.Equal(DisplayMode.FullScreen, Display.mode);
        Assert.Equal((false, false, true), (Lit(DisplayMode.Window), Lit(DisplayMode.Borderless), Lit(DisplayMode.FullScreen)));

        // F11 while the dialog is open: the row follows
        h.Script("key F11", "wait 0.1");
        Assert.Equal(DisplayMode.Window, Display.mode);
        Assert.True(Lit(DisplayMode.Window));
        h.Script("key F11", "wait 0.1");
        Assert.Equal(DisplayMode.FullScreen, Display.mode);
        Assert.True(Lit(DisplayMode.FullScreen));

        h.Script("press ClickDisplayBorderless");
        Assert.Equal(DisplayMode.Borderless, Display.mode);
        // Borderless was chosen after full screen, so F11 must leave the window for borderless; a
        // fixed return to full screen would fail here.
        h.Script("press ClickDisplayWindow", "key F11");
        Assert.Equal(DisplayMode.Borderless, Display.mode);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    [ExpectErrors("无法切换到全屏，已回到窗口")]
    public void A_mode_the_system_refuses_leaves_a_window_with_a_tip_and_one_log_line()
    {
        h.Script("press ClickSetting", "press ClickDisplayBorderless");
        // The display is borderless at this point, so ending in a window proves a real fallback
        // and not just that the old mode was kept.
        Display.Headless.Refuses = DisplayMode.FullScreen;
        TipsModule.Instance.listTipsString.Clear();

        h.Script("press ClickDisplayFullScreen");
        Assert.Equal(DisplayMode.Window, Display.mode);
        Assert.True(Lit(DisplayMode.Window));
        Assert.Equal(["无法切换到全屏，已回到窗口"], TipsModule.Instance.listTipsString);
        Assert.Equal(1, h.Log.Count("无法切换到全屏"));
    }
}
