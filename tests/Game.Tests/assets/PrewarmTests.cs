/*
 * Checks that the pools are filled ahead of the battle. The first test compares them with the jobs
 * that GameController gives for prewarming, allowing for objects already in use. The second calls
 * PrewarmOverFrames itself, with the waves stopped so that they do not draw on the pool, and
 * follows the count and the callback from frame to frame.
 */
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.assets;

/// <summary>The loading builds the pools the next waves need, spread over frames, before the battle starts.</summary>
public sealed class PrewarmTests
{
    [Fact]
    public void Loading_leaves_the_pools_holding_what_the_wave_table_asks_for()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        var pool = PoolModule.Instance;
        Assert.False(pool.IsPrewarming);
        foreach (var (key, type, count) in GameController.Instance.PrewarmJobs())
        {
            // the pool may already have handed some out to the first wave
            Assert.True(pool.CountInPool(key, type) + UsedAtStart(key) >= count - 1, key);
        }
    }

    [Fact]
    public void A_prewarm_over_frames_builds_at_least_one_a_frame_skips_unknown_keys_and_reports_once()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        GameHarness.StopWaves();
        var pool = PoolModule.Instance;
        int bodies = pool.CountInPool("TT_Archer", PoolType.Model);
        int done = 0;
        // The number in a job is the total the pool should hold, not how many to add: with bodies
        // already there, bodies + 3 builds three.
        pool.PrewarmOverFrames([("no_such_prefab", PoolType.GameObj, 3), ("TT_Archer", PoolType.Model, bodies + 3)], () => done++);
        Assert.True(pool.IsPrewarming);
        // The call itself builds nothing; the work starts with the next frame.
        Assert.Equal(bodies, pool.CountInPool("TT_Archer", PoolType.Model));

        h.Host.Frame();
        Assert.True(pool.CountInPool("TT_Archer", PoolType.Model) > bodies);
        h.Step(0.1);
        Assert.Equal(bodies + 3, pool.CountInPool("TT_Archer", PoolType.Model));
        Assert.Equal(1, done);
        h.Step(0.1);
        Assert.Equal(1, done);

        // nothing to build: the report comes at once
        pool.PrewarmOverFrames([("TT_Archer", PoolType.Model, 1)], () => done++);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// An upper bound: apart from the two enemy keys, a key is credited with all enemies and all
    /// towns that hold a role.
    /// </summary>
    private static int UsedAtStart(string key) => key switch
    {
        "Enemy" or "Item_EnemyHp" => GameController.Instance.listEnemyCtrl.Count,
        _ => GameController.Instance.listEnemyCtrl.Count + GameController.Instance.listTownCtrl.Count(t => t.roleCtrl != null),
    };
}
