/*
 * Covers how the player profile is stored and read back, and how GameModule changes the level,
 * detects a new day and saves. Saved values are given to ModuleWorld when it is built, because the
 * modules read them at start; InvokeSetSQL then runs one save pass and Pref shows the stored text.
 * Common.Now is replaced to fix the clock before a day check. The tick joins both halves: it
 * checks the day and then saves, with the profile before the role store and the items after it.
 */
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.save;

public sealed class ProfileTests
{
    /// <summary>
    /// Spelled out as text on purpose: renaming a key in the save code would lose the values
    /// players already have, and this list makes that fail.
    /// </summary>
    private static readonly string[] ProfileKeys =
    {
        "idUser", "name", "maxLevel", "level", "isOpenMusic", "isOpenSound", "buyArcherGold", "buyMageGold", "isNewUser",
        "loginTime", "lastDayTime",
    };

    [Fact]
    public void A_fresh_install_starts_from_the_defaults_and_one_pass_writes_all_eleven_keys()
    {
        using var w = ModuleWorld.Economy();
        // Nothing is stored before the first pass, so this reads the defaults. isNewUser is 1 here
        // and 0 once the running profile has been written.
        var u = UserSQL.Instance.GetLocalInfo();
        Assert.Equal((1, 1, 5, 5, 1, -1, ""), (u.level, u.maxLevel, u.buyArcherGold, u.buyMageGold, u.isNewUser, u.idUser, u.name));
        Assert.True(u.isOpenMusic && u.isOpenSound);
        Assert.Equal(DateTime.MinValue, u.lastDayTime);

        w.Game.InvokeSetSQL();
        Assert.All(ProfileKeys, k => Assert.True(PlayerPrefs.HasKey(k), k));
        Assert.Equal("True", w.Pref("isOpenMusic"));
        Assert.Equal("0", w.Pref("isNewUser"));
        // Once written, no profile is left waiting in the store.
        Assert.Null(UserSQL.Instance.userInfo);
    }

    [Fact]
    public void The_profile_round_trips_through_a_restart()
    {
        using var w = ModuleWorld.Economy();
        Common.Now = () => new DateTime(2022, 3, 5, 7, 4, 9);
        // The check puts the clock's time into lastDayTime, which the restart then has to
        // preserve.
        w.Game.InvokeCheckDay();
        w.User.name = "玩家";
        w.User.buyMageGold = 80;
        w.User.ChangeOpenSound();
        Assert.True(w.Game.ChangeLevel(6));
        // The test runs no save pass of its own, so the changes must reach the preferences without
        // one.
        w.Restart();

        // Month, day and time parts are stored without leading zeros.
        Assert.Equal("2022/3/5 7:4:9", w.Pref("lastDayTime"));
        Assert.Equal((7, 7, 80, "玩家", false), (w.User.level, w.User.maxLevel, w.User.buyMageGold, w.User.name, w.User.isOpenSound));
        Assert.Equal(new DateTime(2022, 3, 5, 7, 4, 9), w.User.lastDayTime);
    }

    [Fact]
    public void A_pass_with_an_unchanged_profile_still_mends_a_key_changed_behind_its_back()
    {
        using var w = ModuleWorld.Economy();
        Common.Now = () => new DateTime(2022, 3, 5, 7, 4, 9);
        w.Game.InvokeCheckDay();
        w.Game.InvokeSetSQL();
        // Written past the profile code, so the profile itself is unchanged. A pass that skipped
        // writing because nothing had changed would leave the junk in place.
        PlayerPrefs.SetString("level", "junk");
        PlayerPrefs.SetString("lastDayTime", string.Empty);
        w.Game.InvokeSetSQL();
        Assert.Equal(("1", "2022/3/5 7:4:9"), (w.Pref("level"), w.Pref("lastDayTime")));

        Assert.True(w.Game.ChangeLevel(2));
        w.Game.InvokeSetSQL();
        Assert.Equal(("3", "3"), (w.Pref("level"), w.Pref("maxLevel")));
    }

    /// <summary>
    /// 99999999999 exceeds the largest int, 2147483647, and 1.5 is not a whole number, so both fall
    /// back just as text does. Zero and -20 parse but are out of range.
    /// </summary>
    [Theory]
    [InlineData("level", "7", "maxLevel", 7)] // without its own key the highest level follows the level
    [InlineData("level", "abc", "level", 1)]
    [InlineData("level", "0", "level", 1)]
    [InlineData("buyArcherGold", "-20", "buyArcherGold", 5)] // a negative price would pay the buyer
    [InlineData("buyMageGold", "99999999999", "buyMageGold", 5)]
    [InlineData("idUser", "1.5", "idUser", -1)]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void Each_integer_field_reads_or_falls_back_alone(string key, string saved, string field, int expected)
    {
        // The name is saved beside the tested key to show that one bad field does not reset its
        // neighbours.
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { [key] = saved, ["name"] = "留下" });
        var u = w.User;
        int actual = field switch
        {
            "maxLevel" => u.maxLevel,
            "level" => u.level,
            "buyArcherGold" => u.buyArcherGold,
            "buyMageGold" => u.buyMageGold,
            _ => u.idUser,
        };
        Assert.Equal(expected, actual);
        Assert.Equal("留下", u.name);
        // Only the row with 7 holds a valid value; each of the others must log the key it was
        // saved under.
        Assert.Equal(saved != "7", w.Log.Contains("key = " + key));
    }

    [Fact]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void A_highest_level_below_the_level_is_raised_to_it()
    {
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["level"] = "9", ["maxLevel"] = "4" });
        // The level is kept and the highest raised from 4 to 9, never the other way round.
        Assert.Equal((9, 9), (w.User.level, w.User.maxLevel));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("false", false)] // only "True" and absence mean on
    [InlineData("1", false)]
    public void Switches_are_on_only_for_True_or_absence(string saved, bool on)
    {
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["isOpenMusic"] = saved });
        Assert.Equal(on, w.User.isOpenMusic);
        // The sound key was not saved, so it stays on whatever the music key holds.
        Assert.True(w.User.isOpenSound);
    }

    [Theory]
    [InlineData("2022/3/5", false)] // too short: the minimum date, without a line
    [InlineData("2022/x/5 1:2:3", true)]
    [InlineData("2022/13/40 1:2:3", true)]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void A_damaged_date_reads_as_the_minimum_and_counts_as_a_new_day(string saved, bool logged)
    {
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["lastDayTime"] = saved });
        // The minimum date differs from any present day, so the next check treats it as a new day.
        // 2022/13/40 has whole numbers throughout and fails only as a date.
        Assert.Equal(DateTime.MinValue, w.User.lastDayTime);
        Assert.Equal(logged, w.Log.Contains("key = lastDayTime"));
    }
}

/// <summary>
/// The test framework creates a new instance for each test, so each one starts with its own world
/// and a fresh profile.
/// </summary>
public sealed class GameModuleTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// 3 - 5 would be -2 and stops at 1, while the highest stays 3. 4 + 2 = 6 is still below a
    /// highest of 12. 7 + int.MaxValue does not fit an int: a plain sum would wrap to a negative
    /// number and end at 1 instead of the limit.
    /// </summary>
    [Theory]
    [InlineData(3, 3, -5, 1, 3)]
    [InlineData(9, 9, 1, 10, 10)]
    [InlineData(4, 12, 2, 6, 12)]
    [InlineData(UserInfo.LevelLimit - 1, UserInfo.LevelLimit - 1, 5, UserInfo.LevelLimit, UserInfo.LevelLimit)]
    [InlineData(7, 7, int.MaxValue, UserInfo.LevelLimit, UserInfo.LevelLimit)]
    public void ChangeLevel_moves_the_level_never_below_1_and_raises_the_highest(int level, int max, int num, int newLevel, int newMax)
    {
        w.User.level = level;
        w.User.maxLevel = max;
        w.Events.Clear();
        Assert.True(w.Game.ChangeLevel(num));
        Assert.Equal((newLevel, newMax), (w.User.level, w.User.maxLevel));
        Assert.Contains("UpdateLevel", w.Events);
    }

    [Fact]
    public void The_starting_gold_is_given_once_across_restarts()
    {
        Assert.Equal(100, w.Gold);
        // Restarted twice, so that a new-user mark that came back after the first restart would
        // show as 200 gold.
        w.Restart();
        w.Restart();
        Assert.Equal(100, w.Gold);
        Assert.Equal(0, w.User.isNewUser);
    }

    [Fact]
    public void The_new_day_reset_runs_once_per_calendar_day_box_first()
    {
        var day = new DateTime(2024, 5, 1, 23, 59, 58);
        // The lambda reads the variable itself, so each later assignment to day moves the clock.
        Common.Now = () => day;
        var resets = ListenToResets();

        // a fresh profile's last day is the minimum date: the first check is a new day
        w.Game.InvokeCheckDay();
        Assert.Equal(new[] { "box", "missions" }, resets);
        Assert.Equal(day, w.User.lastDayTime);

        // the same day again, even after a restart: nothing
        w.Game.InvokeCheckDay();
        w.Restart();
        Common.Now = () => day;
        // Listeners and clock are set up again after the restart, and the list starts empty.
        resets = ListenToResets();
        w.Game.InvokeCheckDay();
        Assert.Empty(resets);

        // 23:59:58 plus 3 seconds is 00:00:01 of the next day: the date decides, not the hours
        // gone by.
        day = day.AddSeconds(3);
        w.Game.InvokeCheckDay();
        Assert.Equal(new[] { "box", "missions" }, resets);
        Assert.Equal(day, w.User.lastDayTime);

        // a clock set back to another day counts as well
        day = day.AddDays(-3);
        w.Game.InvokeCheckDay();
        // Two resets with two entries each since the list was renewed. The check asks whether the
        // date differs, not whether it is later.
        Assert.Equal(4, resets.Count);
    }

    [Fact]
    [ExpectErrors("Error, _InvokeCheckDay出错", "InvokeCheckDay: ")]
    public void A_failing_daily_reset_is_logged_and_the_tick_goes_on()
    {
        // Without this module the box reset, the first of the two, fails inside the day check.
        GameObject.DestroyComponent(OnlineBoxModule.Instance);
        w.Game.InvokeUpdate5s();
        Assert.True(w.Log.Contains("Error, _InvokeCheckDay出错"));
        // The level is stored, so the save that follows the day check in the tick still ran.
        Assert.Equal("1", w.Pref("level"));
    }

    /// <summary>
    /// Records the resets in the order they are broadcast, which lets the tests check that the box
    /// comes before the missions.
    /// </summary>
    private static List<string> ListenToResets()
    {
        var resets = new List<string>();
        EventCenter.AddListener(EventListenerType.OnlineBox_Reward, () => resets.Add("box"));
        EventCenter.AddListener(EventListenerType.Mission_Change, () => resets.Add("missions"));
        return resets;
    }

    [Fact]
    public void The_tick_checks_the_day_then_saves_and_the_store_reaches_the_disk()
    {
        Common.Now = () => new DateTime(2024, 5, 1, 12, 0, 0);
        w.Game.InitData();
        // 4.9 seconds is just short of the five-second tick, so nothing is stored; 0.2 more passes
        // it.
        w.Step(4.9f);
        Assert.Equal(string.Empty, w.Pref("level"));
        w.Step(0.2f);
        Assert.Equal("1", w.Pref("level"));
        Assert.Equal("2024/5/1 12:0:0", w.Pref("lastDayTime"));
        Assert.Equal("id_1|num_100", w.Pref("keyItem1"));

        // A second store opened on the same file sees only what was really written to it, not what
        // the running game holds in memory.
        var onDisk = new PreferenceStore(Path.Combine(w.SaveDir, "prefs.json"), _ => { });
        Assert.Equal("id_1|num_100", onDisk.GetString("keyItem1"));
        Assert.Equal("2024/5/1 12:0:0", onDisk.GetString("lastDayTime"));
    }

    [Fact]
    [ExpectErrors("Error, 储存出错", "InvokeSetSQL: ")]
    public void A_failing_store_stops_the_pass_with_its_line_and_the_next_pass_writes_the_rest()
    {
        Assert.True(w.Items.ChangeMyItem(2, 3, false));
        var role = RoleSQL.Instance;
        // The role store is written between the profile and the items, so removing it breaks the
        // pass in the middle.
        GameObject.DestroyComponent(role);
        w.Game.InvokeSetSQL();
        Assert.True(w.Log.Contains("Error, 储存出错"));
        Assert.Equal("1", w.Pref("level")); // the profile comes before the failing store
        Assert.Equal(string.Empty, w.Pref("keyItem2")); // the items after it wait

        w.Root.AddComponent<RoleSQL>();
        // The item was still queued after the failed pass, so it is written without being changed
        // again.
        w.Game.InvokeSetSQL();
        Assert.Equal("id_2|num_3", w.Pref("keyItem2"));
    }

    [Fact]
    public void ReStart_only_records_the_state_and_broadcasts()
    {
        w.Events.Clear();
        w.Game.SwitchGameState(GameState.ReStart);
        Assert.Equal(GameState.ReStart, w.Game.curGameState);
        // Compares the whole list, so any further event caused by the switch would fail the test.
        Assert.Equal(new[] { "SwitchGameState" }, w.Events);
    }
}
