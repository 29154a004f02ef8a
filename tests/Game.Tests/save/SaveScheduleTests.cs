/*
 * Checks when the game's periodic tick writes the profile to disk, by comparing the level held in
 * memory with the one in prefs.json. The test swaps the wall clock for a variable, so game time
 * runs on through the harness while wall time stands still until the test moves it.
 */
using System.Globalization;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.save;

/// <summary>The 5 s tick saves at most once a wall second; the ticks between wait whole, and nothing is lost by it.</summary>
public sealed class SaveScheduleTests
{
    [Fact]
    public void A_tick_within_a_wall_second_of_the_last_write_waits_and_a_later_tick_or_the_quit_writes()
    {
        using var h = GameHarness.BootPlayer();
        double wall = 0;
        Common.WallSeconds = () => wall;
        h.LoadToGame();
        h.Step(GameModule.TickTime + 0.5);

        // A fresh store reads the file itself, so a value still waiting in PlayerPrefs can't pass
        // for a saved one.
        string OnDisk() => new PreferenceStore(Path.Combine(h.SaveDir, "prefs.json"), _ => { }).GetString("maxLevel");
        string InMemory() => GameModule.Instance.userInfo.maxLevel.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(InMemory(), OnDisk());

        GameModule.Instance.ChangeLevel(2);
        // Two ticks go by in game time, but wall is still 0, the moment of the last write.
        h.Step(GameModule.TickTime * 2);
        Assert.NotEqual(InMemory(), PlayerPrefs.GetString("maxLevel"));
        Assert.NotEqual(InMemory(), OnDisk());

        wall = 1;
        h.Step(GameModule.TickTime);
        Assert.Equal(InMemory(), OnDisk());

        GameModule.Instance.ChangeLevel(1);
        h.Step(GameModule.TickTime);
        Assert.NotEqual(InMemory(), OnDisk());
        Application.Quit();
        Assert.Equal(InMemory(), OnDisk());
    }
}
