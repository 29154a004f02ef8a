/*
 * Boots the game from a fixed set of saved preferences and drives it with scripted button presses
 * and key strokes, checking that hot keys act like clicks, can be rebound, outlive a restart and
 * refuse unusable values. The constructor gives each test a running harness, and Dispose closes
 * whichever one the field holds at the end. The helpers read live singletons and scene objects, so
 * they only make sense while that harness runs. Outcomes are read from the role count, the speed,
 * the key labels and the stored preferences.
 */
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The frequent actions' keys: pressing like a click, rebinding in the settings, saved, restored and refused.</summary>
public sealed class HotKeyTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so one that needs further entries copies it into a new dictionary
    /// instead of adding to it.
    /// </summary>
    private static readonly Dictionary<string, string> Player = new()
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["isNewUser"] = "0",
        ["keyItem1"] = "id_1|num_5000",
    };

    /// <summary>
    /// Not readonly: the damaged-save test closes the first harness and puts a second one here.
    /// </summary>
    private GameHarness h;

    public HotKeyTests() => h = Boot(Player);

    public void Dispose() => h.Dispose();

    private static GameHarness Boot(Dictionary<string, string> prefs) => GameHarness.BootLoaded(prefs);

    /// <summary>
    /// Counts the roles whose id lies below one page size; a rise of one is read as one Buy press
    /// that went through.
    /// </summary>
    private static int Bench => RoleModule.Instance.listRoleInfo.Count(r => r.id < RoleModule.PageSize);

    /// <summary>
    /// Null while the canvas has no such child; a missing canvas throws instead.
    /// </summary>
    private static GameObject? Settings => GameObject.Find("Canvas")!.transform.Find("UI_Setting")?.gameObject;

    /// <summary>
    /// Needs the settings panel to exist, so a test opens it before asking for a label.
    /// </summary>
    private static string KeyText(PlayKey a) => Settings!.GetComponent<UI_Setting>()!.keyTexts[a].text;

    [Fact]
    public void A_key_presses_its_button_as_a_click_would_and_a_dialog_over_it_takes_the_key()
    {
        h.Script("key Space");
        Assert.Equal(1, Bench);

        // Space goes out while the settings lie over the buy button, so the count has to stay at 1
        // until the dialog is closed.
        h.Script("press ClickSetting", "key Space");
        Assert.Equal(1, Bench);
        h.Script("press ClickClose", "key Space");
        Assert.Equal(2, Bench);

        // a locked button under its cover answers the key as it answers a click: with its lock's notice
        TipsModule.Instance.listTipsString.Clear();
        h.Script("key Alpha2");
        Assert.Equal(0, GameController.Instance.curPage);
        h.Script("key X");
        Assert.True(UI_Fight.Instance!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_key_rebound_in_the_settings_is_saved_restored_and_the_old_one_lets_go()
    {
        h.Script("press ClickSetting", "press ClickKeyBuy");
        Assert.Equal(UI_Setting.WaitingText, KeyText(PlayKey.Buy));
        h.Script("key B");
        Assert.Equal("B", KeyText(PlayKey.Buy));
        Assert.Equal("B", PlayerPrefs.GetString(KeyBindings.PrefKey(PlayKey.Buy)));

        // the speed moves to G the same way
        h.Script("press ClickKeySpeed", "key G", "press ClickClose");
        // Both old keys are pressed after the dialog has closed, so no purchase and an unchanged
        // speed of 1 mean they are released, not merely covered.
        h.Script("key Space", "key F");
        Assert.Equal((0, 1), (Bench, SpeedModule.Current));
        h.Script("key B", "key G");
        Assert.Equal((1, 2), (Bench, SpeedModule.Current));

        // the pause button's corner names the key that pauses now
        h.Script("press ClickSetting", "press ClickKeyPause", "key K", "press ClickClose");
        h.Step(0.1);
        Assert.Equal("K", PauseModule.Instance.button!.transform.Find("Key")!.GetComponent<Text>()!.text);

        h.Restart();
        h.LoadToGame();
        // Read before the settings open again, which tests the loaded bindings apart from the
        // labels drawn from them.
        Assert.Equal((KeyCode.B, KeyCode.G), (KeyBindings.KeyOf(PlayKey.Buy), KeyBindings.KeyOf(PlayKey.Speed)));
        h.Script("press ClickSetting");
        Assert.Equal(("B", "G"), (KeyText(PlayKey.Buy), KeyText(PlayKey.Speed)));

        h.Script("press ClickResetKeys");
        Assert.Equal(("空格", "F"), (KeyText(PlayKey.Buy), KeyText(PlayKey.Speed)));
    }

    [Theory]
    [InlineData("Escape", null)]
    [InlineData("F11", UI_Setting.ReservedTip)]
    [InlineData("LeftAlt", UI_Setting.ReservedTip)]
    [InlineData("Return", UI_Setting.ReservedTip)]
    [InlineData("F", "该按键已被「游戏速度」使用")]
    public void Escape_keeps_the_old_key_and_system_or_taken_keys_are_refused(string key, string? tip)
    {
        // Opening the dialog and starting the wait come before the tips are cleared, so the list
        // holds just what the key itself raised.
        h.Script("press ClickSetting", "press ClickKeyBuy");
        TipsModule.Instance.listTipsString.Clear();
        h.Script("key " + key);

        // the settings stay open: Escape only ended the wait
        Assert.True(Settings!.activeInHierarchy);
        Assert.Null(HotKeyModule.Instance.Capturing);
        Assert.Equal((KeyCode.Space, "空格"), (KeyBindings.KeyOf(PlayKey.Buy), KeyText(PlayKey.Buy)));
        // A null tip expects an empty list; otherwise exactly that one notice.
        Assert.Equal(tip == null ? [] : [tip], TipsModule.Instance.listTipsString);
        Assert.Equal(string.Empty, PlayerPrefs.GetString(KeyBindings.PrefKey(PlayKey.Buy)));
    }

    [Fact]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void A_damaged_saved_key_falls_back_to_the_default_with_a_log_line()
    {
        h.Dispose();
        h = Boot(new Dictionary<string, string>(Player)
        {
            ["hotkey_Buy"] = "Banana",
            ["hotkey_Speed"] = "Escape",
            ["hotkey_Pause"] = "7",
            ["hotkey_AutoMakeUp"] = "B",
            ["hotkey_DoubleAtt"] = "B",
        });

        // AutoMakeUp and DoubleAtt both ask for B: AutoMakeUp keeps it and DoubleAtt returns to D.
        // The other three entries are unusable by themselves and give Space, F and P.
        Assert.Equal(
            (KeyCode.Space, KeyCode.F, KeyCode.P, KeyCode.B, KeyCode.D),
            (KeyBindings.KeyOf(PlayKey.Buy), KeyBindings.KeyOf(PlayKey.Speed), KeyBindings.KeyOf(PlayKey.Pause), KeyBindings.KeyOf(PlayKey.AutoMakeUp), KeyBindings.KeyOf(PlayKey.DoubleAtt)));
        // AutoMakeUp is left out because its saved value was accepted; the four rejected ones are
        // logged once each.
        foreach (var (key, value) in new[] { ("hotkey_Buy", "Banana"), ("hotkey_Speed", "Escape"), ("hotkey_Pause", "7"), ("hotkey_DoubleAtt", "B") })
        {
            Assert.Equal(1, h.Log.Count("Error, 存档记录有误，已恢复默认值, key = " + key + ", value = " + value));
        }

        h.Script("key Space");
        Assert.Equal(1, Bench);
    }
}
