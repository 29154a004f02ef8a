/*
 * Runs the real game on the headless harness and checks the play speed from several sides: that a
 * seeded fight ends alike at 1x and 3x, which counters follow scaled time and which follow real
 * time, and how key, button, badge, pause and focus act on Time.timeScale. BootPlayer loads a
 * stored player into the game; Fight uses it with a barer save and sets its own level. Game state
 * is read through static singletons, so harnesses must follow one another: the using in Fight ends
 * the 1x run before the 3x run boots.
 */
using System.Globalization;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.battle.hud;

/// <summary>The play speed: the same fight at every speed, real-time counters on the wall clock, the key, the badge, focus.</summary>
public sealed class SpeedTests
{
    // archers on the first towns, so the first waves die on the field
    private static Dictionary<string, string> Player(int level = 3)
    {
        string lv = level.ToString(CultureInfo.InvariantCulture);
        var prefs = new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = lv,
            ["maxLevel"] = lv,
            ["isNewUser"] = "0",
            ["keyItem1"] = "id_1|num_500",
        };
        // Stores roles 100 to 103 with levels 3 to 6; k = 2 gives keyRole102 =
        // id_102|soldierId_1|level_5.
        for (int k = 0; k < 4; k++)
        {
            string id = (100 + k).ToString(CultureInfo.InvariantCulture);
            prefs["keyRole" + id] = "id_" + id + "|soldierId_1|level_" + (3 + k).ToString(CultureInfo.InvariantCulture);
        }

        return prefs;
    }

    private static GameHarness BootPlayer(Dictionary<string, string>? prefs = null)
    {
        var h = GameHarness.BootWithPrefs(prefs ?? Player());
        h.LoadToGame();
        h.Step(0.1);
        return h;
    }

    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    // a seeded fight at the given speed for a stretch of game time: six classes on six towns against level 8 waves
    private static (int Kills, long Damage, int Gold, int Level, int Shown) Fight(int speed, double gameSeconds)
    {
        using var h = BootPlayer(new Dictionary<string, string> { ["private_finish"] = "1", ["keyGuide"] = "guideIndex_4|isGuideSuccess_1" });
        GameHarness.StopWaves();
        var gc = GameController.Instance;
        int towns = GameHarness.FieldSixClasses(4);

        GameModule.Instance.userInfo.level = 8;
        // Seeded after the set-up and just before the start, so random draws made while loading or
        // placing soldiers can't shift the sequence the fight gets.
        Common.ResetRandom(12345);
        GamePause.Speed = speed;
        gc.StartGame();
        // Step counts real seconds, so 90 game seconds take 90 at 1x but only 30 at 3x.
        h.Step(gameSeconds / speed);
        var all = RoleModule.Instance.listRoleInfo;
        return (all.Sum(r => r.runKills), all.Sum(r => r.runDamage), Gold, GameModule.Instance.userInfo.level, gc.killCount);
    }

    [Fact]
    public void A_seeded_fight_ends_the_same_at_1x_and_3x()
    {
        // the first waves of level 8 walk in a goblin every nine seconds: a minute and a half brings enough kills
        var slow = Fight(1, 90);
        var fast = Fight(3, 90);
        // Without this floor two fights in which nothing happened would also compare equal.
        Assert.True(slow.Kills > 5, "the fight should kill: " + slow);
        Assert.Equal(slow, fast);
    }

    [Fact]
    public void At_3x_the_battle_and_boosts_run_three_times_as_fast_and_the_waiting_counters_keep_wall_time()
    {
        using var h = BootPlayer();
        var gc = GameController.Instance;
        gc.cd_doubleAtt.AddTime(100, true);
        AdLimitSQL.Instance.info.Use(AdType.BugGold);
        int wait = AdLimitSQL.Instance.info.WaitLeft(AdType.BugGold);
        int box = OnlineBoxModule.Instance.curInfo.diffTime;

        // Two presses go from 1x over 2x to 3x.
        h.Script("key F", "key F");
        Assert.Equal(3, SpeedModule.Current);
        h.Step(10.05);

        // 10.05 real seconds at 3x are about 30 game seconds, so the boost falls from 100 to about
        // 70.
        Assert.InRange(gc.cd_doubleAtt.lastTime, 100 - 31, 100 - 29);
        // The ad wait and the online box lose only about 10 in the same stretch; one second either
        // way covers rounding to whole seconds.
        Assert.InRange(AdLimitSQL.Instance.info.WaitLeft(AdType.BugGold), wait - 11, wait - 9);
        Assert.InRange(OnlineBoxModule.Instance.curInfo.diffTime, box - 11, box - 9);
    }

    [Fact]
    public void F_cycles_the_speed_the_button_and_badge_follow_and_a_pause_wins_over_it()
    {
        using var h = BootPlayer();
        var sm = SpeedModule.Instance;
        var label = sm.button!.transform.Find("Text")!.GetComponent<Text>()!;
        Assert.Equal(("×1", false), (label.text, sm.badge!.activeSelf));

        h.Script("key F");
        Assert.Equal(("×2", true, 2f), (label.text, sm.badge.activeSelf, Time.timeScale));
        h.Script("press ClickSpeed");
        Assert.Equal(("×3", true, 3f), (label.text, sm.badge.activeSelf, Time.timeScale));

        h.Script("key P");
        Assert.Equal(0f, Time.timeScale);
        // The second press must bring back 3, not 1: the pause leaves the chosen speed alone.
        h.Script("key P");
        Assert.Equal(3f, Time.timeScale);

        // After 3x the cycle wraps to 1x, and the badge hides again.
        h.Script("key F");
        Assert.Equal(("×1", false, 1f), (label.text, sm.badge.activeSelf, Time.timeScale));
    }

    [Fact]
    public void Losing_focus_pauses_unless_the_player_turned_it_off_and_the_choice_is_saved()
    {
        using var h = BootPlayer();
        Application.SetFocus(false);
        Assert.Equal(0f, Time.timeScale);
        Application.SetFocus(true);
        Assert.Equal(1f, Time.timeScale);

        h.Script("press ClickSetting", "press ClickPauseOnBlur");
        Assert.False(SpeedModule.PauseOnBlur);
        Application.SetFocus(false);
        Assert.Equal(1f, Time.timeScale);

        // turned on again while out of focus: the pause takes hold at once
        h.Script("press ClickPauseOnBlur");
        Assert.Equal(0f, Time.timeScale);
        Application.SetFocus(true);
        // Switches the pause off once more, so that the restart below has that choice to read back
        // from the save.
        h.Script("press ClickPauseOnBlur");

        h.Restart();
        h.LoadToGame();
        Assert.False(SpeedModule.PauseOnBlur);
        Application.SetFocus(false);
        Assert.Equal(1f, Time.timeScale);
    }
}
