/*
 * Checks when the unlock module announces a feature and when it calls one locked. Most tests drive
 * the level through ChangeLevel and then read the pending question text with TakeQuestion, which
 * uses the question up. Tests that need other saved values or another table build a second
 * ModuleWorld, and from then on UnlockModule.Instance belongs to that newer world, not to the
 * field w.
 */
using MergeDefense.config;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

public sealed class UnlockModuleTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public void Dispose() => w.Dispose();

    private UnlockModule Unlock => UnlockModule.Instance;

    [Fact]
    public void Each_feature_is_announced_once_when_its_level_is_reached()
    {
        // fixture rows at levels 3, 5 and 8
        Assert.Equal(3, Unlock.nextJson!.level);
        // The level goes from 1 to 2, one short of the first row, so no question may appear.
        w.Game.ChangeLevel(1);
        Assert.Null(w.TakeQuestion());

        w.Events.Clear();
        w.Game.ChangeLevel(1);
        Assert.Equal("每日任务解锁\n领取奖励", w.TakeQuestion());
        Assert.Equal(5, Unlock.nextJson!.level);
        Assert.Contains("Unlock_Change", w.Events);

        // falling back and climbing again announces nothing twice
        w.Game.ChangeLevel(-2);
        // Back from level 1 to 3: the row at 3 is reached again but was already announced.
        w.Game.ChangeLevel(2);
        Assert.Null(w.TakeQuestion());
    }

    [Fact]
    public void One_level_event_announces_one_feature_the_next_event_the_other()
    {
        // From 1 to 10 passes all three rows at once, yet only the lowest is announced. Each later
        // event, even a drop to 9, hands out one more.
        w.Game.ChangeLevel(9);
        Assert.Equal("每日任务解锁\n领取奖励", w.TakeQuestion());
        w.Game.ChangeLevel(-1);
        Assert.Equal("进阶解锁\n提升攻击", w.TakeQuestion());
        w.Game.ChangeLevel(1);
        Assert.Equal("工作室解锁\n永久加成", w.TakeQuestion());
        Assert.Null(Unlock.nextJson);
        w.Game.ChangeLevel(1);
        Assert.Null(w.TakeQuestion());
    }

    [Fact]
    public void A_feature_still_to_announce_is_announced_after_a_restart()
    {
        w.Game.ChangeLevel(9);
        Assert.Equal("每日任务解锁\n领取奖励", w.TakeQuestion());
        w.Restart();
        // Still the row at 5 although level 10 lies beyond every row: the announcement progress
        // survives the restart separately from the level.
        Assert.Equal(5, UnlockModule.Instance.nextJson!.level);
        w.Game.ChangeLevel(-1);
        Assert.Equal("进阶解锁\n提升攻击", w.TakeQuestion());
    }

    [Theory]
    [InlineData("x")]
    [InlineData("999")]
    [ExpectErrors("Error, UnlockModule读数据有误")]
    public void A_damaged_announcement_record_falls_back_to_the_best_level(string saved)
    {
        // With the record unusable, the best level 6 counts the rows at 3 and 5 as done and leaves
        // 8. The current level 2 would wrongly give 3.
        using var later = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["maxLevel"] = "6", ["level"] = "2", [UnlockModule.AnnouncedKey] = saved });
        Assert.Equal(8, UnlockModule.Instance.nextJson!.level);
        Assert.True(later.Log.Contains("Error, UnlockModule读数据有误，unlock_announced = " + saved));
    }

    [Fact]
    public void IsLock_tells_the_opening_level_only_when_asked()
    {
        w.User.maxLevel = 2;
        Assert.True(Unlock.IsLock(4, false));
        Assert.Null(w.TakeQuestion());
        Assert.True(Unlock.IsLock(4, true));
        Assert.Equal("进阶\n第5关解锁", w.TakeQuestion());

        // Row 4 opens at level 5, and reaching exactly that level is enough.
        w.User.maxLevel = 5;
        Assert.False(Unlock.IsLock(4, true));
        Assert.Null(w.TakeQuestion());
        Assert.False(Unlock.IsLock(99, true)); // an id the table lacks is open
    }

    [Fact]
    public void A_saved_best_level_picks_the_next_row_at_start()
    {
        using var later = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["maxLevel"] = "6", ["level"] = "2" });
        Assert.Equal(8, UnlockModule.Instance.nextJson!.level);
    }

    [Fact]
    public void An_empty_table_announces_nothing_and_locks_nothing()
    {
        using var empty = ModuleWorld.Economy(j =>
        {
            // The standard tables are filled first; emptying the list before that would be undone.
            WorldTables.Economy(j);
            j.listUnlockInfoJson = new List<UnlockInfoJsonItem>();
        });
        Assert.Null(UnlockModule.Instance.nextJson);
        empty.Game.ChangeLevel(5);
        Assert.Null(empty.TakeQuestion());
        Assert.False(UnlockModule.Instance.IsLock(1, true));
    }

    [Fact]
    public void An_unsorted_table_still_announces_the_lowest_level_first()
    {
        using var unsorted = ModuleWorld.Economy(j =>
        {
            WorldTables.Economy(j);
            j.listUnlockInfoJson.Reverse();
        });
        Assert.Equal(3, UnlockModule.Instance.nextJson!.level);
    }

    [Fact]
    public void The_real_unlocks_open_over_the_first_ten_levels_one_announcement_each()
    {
        using var real = ModuleWorld.Economy(WorldTables.Real);
        var seen = new List<string>();
        // Climbing one level at a time gives each row its own event, as one event announces no
        // more than one feature.
        for (int level = 2; level <= 10; level++)
        {
            real.Game.ChangeLevel(1);
            if (real.TakeQuestion() is { } q)
            {
                seen.Add(q.Split('\n')[0]);
            }
        }

        Assert.Equal(JsonModule.Instance.listUnlockInfoJson.OrderBy(r => r.level).Select(r => r.unlockName + "解锁"), seen);
        Assert.All(new[] { 1, 2, 3, 4, 5, 6 }, id => Assert.False(UnlockModule.Instance.IsLock(id, false)));
    }
}
