/*
 * Checks the main screen of a loaded game: the gold, diamond and level counters, the menu bar with
 * its level locks, the strip that slides between fight, advancement and studio, and the room made
 * for a screen cut-out. Each test boots its own harness from Prefs, where the highest level
 * reached decides whether the other menus are open, and closes it through using. Values written
 * straight to the user info are followed by an EventCenter broadcast, which has the views read
 * them again. Time moves by Step, so the waits are part of what is checked.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The main screen on the real game: the top bar's counters, the menu bar and its locks.</summary>
public sealed class ScreenTests
{
    /// <summary>
    /// A maxLevel of 1 leaves advancement and studio locked; 8 opens both.
    /// </summary>
    private static Dictionary<string, string> Prefs(int maxLevel) => new()
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["maxLevel"] = maxLevel.ToString(CultureInfo.InvariantCulture),
    };

    private static UI_Game Screen => UI_Game.Instance!;

    private static Item_GameTop Top => Screen.item_top!;

    private static float Height(RectTransform? rt) => rt!.sizeDelta.Y;

    [Fact]
    public void The_top_bar_counts_gold_after_the_coins_fly_and_follows_the_level()
    {
        using var h = GameHarness.BootWithPrefs(Prefs(1));
        h.LoadToGame();
        h.Step(0.5);
        Assert.Equal("100", Top.textGold!.text);
        Assert.Equal("0", Top.textDiamond!.text);
        Assert.Equal("1", Top.textLevel!.text);
        Assert.False(Top.goStartRecorder!.activeSelf || Top.goStopRecorder!.activeSelf);

        // a kill's gold waits 1 s for its coins, then counts up over 0.4 s; a second kill counts on from the last target
        ItemModule.Instance.ChangeMyGold(20, true);
        h.Step(0.3);
        ItemModule.Instance.ChangeMyGold(1500, true);
        // Now 0.9 s after the first gain, still within its one-second wait, so the text has not
        // moved.
        h.Step(0.6);
        Assert.Equal("100", Top.textGold.text);
        h.Step(0.25);
        // At 1.15 s the target already holds both gains, 100 + 20 + 1500, although the second is
        // only 0.85 s old.
        Assert.Equal(1620, Top.curGold);
        h.Step(0.1);
        Assert.NotEqual("100", Top.textGold.text);
        // Together with the line before, this catches the text between its old value and its
        // target.
        Assert.NotEqual(CommonClient.GetNumString(1620), Top.textGold.text);
        Assert.True(Top.IsCountingGold);
        h.Step(1);
        Assert.Equal(CommonClient.GetNumString(1620), Top.textGold.text);
        Assert.Equal(Vector3.One, Top.textGold.transform.localScale);
        Assert.False(Top.IsCountingGold);

        GameModule.Instance.userInfo.level = 7;
        EventCenter.BroadCast(EventListenerType.UpdateLevel);
        Assert.Equal("7", Top.textLevel.text);
    }

    [Fact]
    public void Locked_menus_show_their_marks_and_stay_shut()
    {
        using var h = GameHarness.BootWithPrefs(Prefs(1));
        h.LoadToGame();
        Assert.True(Screen.nodeUnlockAdv!.activeSelf && Screen.nodeUnlockStudio!.activeSelf);

        int switches = 0;
        void Count() => switches++;
        // Removed again in the finally block, so a failed assert does not leave the counter
        // listening.
        EventCenter.AddListener(EventListenerType.SwitchMenu, Count);
        try
        {
            h.Script("press ClickStudio", "press ClickAdvanced");
            h.Step(1);
            Assert.Equal(MenuState.Fight, Screen.curMenuState);
            Assert.Equal(0, Screen.nodeMiddle!.localPosition.X);
            // The chosen menu's button is 140 high and the others 120, so unchanged heights show
            // that the locked presses selected nothing.
            Assert.Equal((140f, 120f, 120f), (Height(Screen.rectButtonFight), Height(Screen.rectButtonAdv), Height(Screen.rectButtonStudio)));
            Assert.Equal(0, switches);

            // the fight button in place: the other screens off and the switch announced at once
            h.Script("press ClickFight");
            // Pressing the button of the menu already open still counts as a switch; with no
            // distance to slide, no extra step is needed before the check.
            Assert.Equal(1, switches);
            Assert.False(Screen.ui_advanced!.activeSelf || Screen.ui_studio!.activeSelf);
        }
        finally
        {
            EventCenter.RemoveListener(EventListenerType.SwitchMenu, Count);
        }

        // reaching the unlock levels takes the marks away
        GameModule.Instance.userInfo.maxLevel = 8;
        // One broadcast updates both marks, as level 8 satisfies both locks.
        EventCenter.BroadCast(EventListenerType.Unlock_Change);
        Assert.False(Screen.nodeUnlockAdv.activeSelf || Screen.nodeUnlockStudio.activeSelf);
    }

    [Fact]
    public void Open_menus_slide_the_strip_at_3000_pixels_a_second_and_pause_the_fight()
    {
        using var h = GameHarness.BootWithPrefs(Prefs(8));
        h.LoadToGame();
        var strip = Screen.nodeMiddle!;
        // Written with its full namespace because the Screen property of this class hides the
        // engine's type of that name.
        int w = MergeDefense.Engine.Core.Screen.width;

        // fight to advancement: one screen width, W / 3000 s; the target screen is on during the slide
        Screen.ClickAdvanced();
        Assert.True(Screen.ui_advanced!.activeSelf);
        Assert.Equal((120f, 140f, 120f), (Height(Screen.rectButtonFight), Height(Screen.rectButtonAdv), Height(Screen.rectButtonStudio)));
        // At 0.7 of the slide's duration the strip is under way and the fight still runs; the
        // pause comes with arrival. The next step brings the total to 1.2 durations, safely past
        // the end.
        h.Step(w / 3000f * 0.7f);
        Assert.InRange(strip.localPosition.X, 1, w - 1);
        Assert.False(GameController.Instance.isPause);
        h.Step(w / 3000f * 0.5f);
        // The strip rests at +w for advancement, 0 for the fight and -w for the studio.
        Assert.Equal(w, strip.localPosition.X, 0.01f);
        Assert.True(GameController.Instance.isPause);
        Assert.True(Screen.ui_fight!.gameObject.activeSelf);

        // advancement to studio travels two widths, twice as long
        Screen.ClickStudio();
        // From +w, 1.6 widths of travel lead to about -0.6 w: past the centre but short of -w.
        // With the next step it is 2.2 widths' worth of time for a way of two.
        h.Step(w / 3000f * 1.6f);
        Assert.InRange(strip.localPosition.X, -w + 1, 0);
        h.Step(w / 3000f * 0.6f);
        Assert.Equal(-w, strip.localPosition.X, 0.01f);
        Assert.True(Screen.ui_studio!.activeSelf);
        Assert.False(Screen.ui_advanced.activeSelf);
        Assert.Equal(MenuState.Studio, Screen.curMenuState);

        h.Script("press ClickFight");
        // At 3000 pixels a second, half a second covers one width of up to 1500 pixels.
        h.Step(0.5);
        Assert.Equal(0, strip.localPosition.X, 0.01f);
        Assert.False(Screen.ui_advanced.activeSelf || Screen.ui_studio.activeSelf);
        Assert.False(GameController.Instance.isPause);
    }

    [Fact]
    public void A_cut_out_makes_the_bar_taller_and_moves_the_level_down()
    {
        using var h = GameHarness.BootWithPrefs(Prefs(1));
        h.LoadToGame();
        var bar = (RectTransform)Top.transform;
        float height = bar.sizeDelta.Y;
        var level = Top.nodeLevel!.localPosition;

        // A cut-out of zero must leave the bar and the level exactly as they were measured above.
        Top.AdaptCutOut(0);
        Assert.Equal((height, level), (bar.sizeDelta.Y, Top.nodeLevel.localPosition));
        Top.AdaptCutOut(80);
        Assert.Equal(height + 80, bar.sizeDelta.Y);
        Assert.Equal(level.Y - 80, Top.nodeLevel.localPosition.Y, 0.01f);
    }
}
