/*
 * Checks how an enemy lives from Init to its removal, at two levels. BattleEnemyTests puts a
 * single enemy on a small map built by Line and counts fixed steps of 0.02 s, so positions, slows
 * and poison ticks can be worked out exactly. BattleEnemyFieldTests boots the whole game, stops
 * its waves and adds its own enemy through Spawn, to see what a leak or a kill does to life, gold,
 * missions, level and the object pool. In the small world Map.Init has to run before the enemy is
 * made and stepped, since the enemy takes its points from the map.
 */
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle;

/// <summary>One enemy on a straight path: waiting, the jump to the first point, walking, slows, poison, damage and death.</summary>
public sealed class BattleEnemyTests
{
    // a straight path along +x: point k at x = -4.5 + 3k (with 40 points the path is 117 long)
    private static BattleMapWorld Line(int points) =>
        BattleMapWorld.WithLayer(points, 1, Enumerable.Range(27, points).ToArray());

    /// <summary>
    /// At the default speed of 3 an enemy covers 3 * 0.02 = 0.06 units a step, the figure the
    /// distance checks are built on. The row's waitTime of 1 does not delay the enemy; the delay is
    /// the one given when it is made.
    /// </summary>
    private static EnemyInfoJsonItem Row(float speed = 3, int hp = 100, int isBoss = 0) =>
        new() { id = 1, role_type = 1, lv1_hp = hp, speed = speed, money = 10, waitTime = 1, isBoss = isBoss };

    private static float X0(BattleMapWorld w) => w.Map.GetMovePointPosByIndex(0).X;

    [Fact]
    public void With_no_delay_an_enemy_jumps_to_the_first_point_on_its_first_step_and_walks_on()
    {
        using var w = Line(4);
        w.Map.Init();
        var e = w.Enemy(Row());
        Assert.Equal(EnemyController.ParkPos, e.transform.position);
        Assert.False(e.canHit);

        // This first step only places the enemy on point 0. Walking starts with the next one,
        // which is why 60 further steps give exactly 60 * 0.06.
        w.FixedSteps(1);
        Assert.Equal(w.Map.GetMovePointPosByIndex(0), e.transform.position);
        Assert.Equal(EnemyState.Run, e.curEnemyState);
        Assert.True(e.canHit);
        Assert.Equal(0, e.curMovePointIndex);
        Assert.Equal(w.Map.GetMovePointPosByIndex(1), e.posEnd);
        Assert.True(Vector3.Distance(Vector3.UnitX, e.transform.forward) < 1e-4f);

        // 3 units a second, 0.06 a step, straight through the points on the way
        w.FixedSteps(60);
        // That is 3.6 units with points 3 apart: point 1 is passed by 0.6, so the index is 1 and
        // the target is point 2. The overshoot at a point is carried on, not lost.
        Assert.Equal(X0(w) + (0.06f * 60), e.transform.position.X, 3);
        Assert.Equal(1, e.curMovePointIndex);
        Assert.Equal(w.Map.GetMovePointPosByIndex(2), e.posEnd);
    }

    [Fact]
    public void A_waiting_enemy_stays_parked_out_of_reach_until_its_delay_is_over()
    {
        using var w = Line(4);
        w.Map.Init();
        var e = w.Enemy(Row(), waitTime: 1);
        // A delay of 1 s is 50 steps: after 45 the enemy is still parked, after 52 it has left.
        w.FixedSteps(45);
        Assert.Equal(EnemyController.ParkPos, e.transform.position);
        Assert.Equal(EnemyState.Wait, e.curEnemyState);
        Assert.False(e.canHit);

        w.FixedSteps(7);
        Assert.Equal(EnemyState.Run, e.curEnemyState);
        // Less than 0.2 past the first point means at most three walking steps, so the enemy did
        // not start early.
        Assert.True(e.transform.position.X < X0(w) + 0.2f && e.transform.position.X >= X0(w));
    }

    [Fact]
    public void Time_scale_zero_freezes_the_enemy()
    {
        using var w = Line(4);
        w.Map.Init();
        var e = w.Enemy(Row());
        w.FixedSteps(10);
        var at = e.transform.position;
        Time.timeScale = 0;
        w.FixedSteps(100);
        // timeScale is static and would carry over into other tests, so it is set back before the
        // assertion can fail.
        Time.timeScale = 1;
        Assert.Equal(at, e.transform.position);
    }

    [Fact]
    public void A_slow_halves_the_speed_for_five_seconds_and_a_new_one_replaces_it()
    {
        using var w = Line(40);
        w.Map.Init();
        var e = w.Enemy(Row());
        w.FixedSteps(1);
        e.ChangeSpeed(0.5f);
        float x = e.transform.position.X;
        w.FixedSteps(50);
        // Half of 0.06 over 50 steps is 0.03 * 50 = 1.5 units.
        Assert.Equal(x + 1.5f, e.transform.position.X, 2);

        // a weaker slow during the first one replaces it and runs 5 s from now
        e.ChangeSpeed(0.8f);
        x = e.transform.position.X;
        // These 200 steps end 250 steps, or 5 s, after the first slow began. A factor still at 0.8
        // shows that the second slow has its own full time and that the two are not multiplied to
        // 0.4.
        w.FixedSteps(200);
        Assert.Equal(x + (200 * 0.06f * 0.8f), e.transform.position.X, 2);
        Assert.Equal(0.8f, e.enemyInfo.buffSpeed);
        // One step beyond the 250 of the second slow, so the end does not hang on rounding.
        // Afterwards the factor is 1 again and -1 marks that no slow is running.
        w.FixedSteps(51);
        Assert.Equal(1, e.enemyInfo.buffSpeed);
        Assert.Equal(-1, e.enemyInfo.buffTime);
        x = e.transform.position.X;
        w.FixedSteps(50);
        Assert.Equal(x + 3, e.transform.position.X, 2);
    }

    [Fact]
    public void Poison_ticks_once_a_walking_second_five_times_and_restarts_when_renewed()
    {
        using var w = Line(40);
        w.Map.Init();
        var a = w.Enemy(Row(), id: 1);
        var b = w.Enemy(Row(), id: 2);
        w.FixedSteps(1);
        a.ChangePoison(10);
        b.ChangePoison(10);
        var hp = new List<int>();
        // Poison ticks each 50 walking steps, so 420 steps hold the five ticks of a, over at step
        // 250, and those of b, renewed at step 125 and over at step 375. Samples at steps 10, 60,
        // 110 and so on keep clear of the tick itself.
        for (int step = 1; step <= 420; step++)
        {
            w.FixedSteps(1);
            if (step == 125)
            {
                b.ChangePoison(10);
            }

            // read a fifth of a second after each whole second
            if (step % 50 == 10)
            {
                hp.Add(a.enemyInfo.curHp);
            }
        }

        Assert.Equal(new[] { 100, 90, 80, 70, 60, 50, 50, 50, 50 }, hp);
        Assert.Equal(-1, a.enemyInfo.poisonTime);

        // renewed after 2.5 s: two ticks of the first, then five of the new one
        Assert.Equal(100 - 20 - 50, b.enemyInfo.curHp);
    }

    [Fact]
    public void A_waiting_enemy_neither_takes_poison_ticks_nor_uses_up_the_poison()
    {
        using var w = Line(40);
        w.Map.Init();
        var e = w.Enemy(Row(), waitTime: 3);
        e.ChangePoison(10);
        // The wait is 150 steps, so at 140 the enemy is still parked and no tick has been used.
        w.FixedSteps(140);
        Assert.Equal(100, e.enemyInfo.curHp);
        Assert.Equal(0, e.enemyInfo.curPoisonTime);
        // Of the 210 steps in all, about 60 are spent walking: enough for one tick at 50, not for
        // a second at 100.
        w.FixedSteps(20 + 50);
        Assert.Equal(90, e.enemyInfo.curHp);
    }

    [Fact]
    public void A_killing_hit_leaves_zero_hit_points_turns_the_body_to_the_shot_and_keeps_it_two_seconds_out_of_reach()
    {
        using var w = Line(40);
        w.Map.Init();
        var e = w.Enemy(Row());
        w.FixedSteps(2);
        e.Hit(new Vector3(0, 30, 0), 30, false);
        Assert.Equal(70, e.enemyInfo.curHp);
        Assert.Equal(EnemyState.Run, e.curEnemyState);

        e.Hit(new Vector3(0, 30, 0), 1000, true);
        // 1000 damage on the remaining 70 stops at 0 and does not go negative.
        Assert.Equal(0, e.enemyInfo.curHp);
        Assert.True(e.enemyInfo.IsDie());
        Assert.Equal(EnemyState.Die, e.curEnemyState);
        Assert.Equal(EnemyState.Run, e.lastEnemyState);
        Assert.False(e.canHit);
        // The shot's heading is 30 degrees; the body is turned by a further 180 to face where it
        // came from: 30 + 180 = 210.
        Assert.Equal(210, e.transform.eulerAngles.Y, 2);

        var at = e.transform.position;
        // 99 steps are 1.98 s and two more make 2.02 s, one reading on each side of the 2 s the
        // body lies there.
        w.FixedSteps(99);
        Assert.True(e.isDieing);
        Assert.False(e.canHit);
        Assert.Equal(at, e.transform.position);
        w.FixedSteps(2);
        Assert.False(e.isDieing);

        // a body is not killed twice
        e.Hit(Vector3.Zero, 5, false);
        Assert.Equal(0, e.enemyInfo.curHp);
    }

    [Theory]
    [InlineData(1, EnemyController.BossSize)]
    [InlineData(0, 1f)]
    public void Bosses_are_drawn_larger(int isBoss, float size)
    {
        using var w = Line(4);
        w.Map.Init();
        var e = w.Enemy(Row(isBoss: isBoss));
        Assert.Equal(new Vector3(size, size, size), e.transform.localScale);
    }

    [Fact]
    public void A_reused_enemy_starts_over_with_a_fresh_record()
    {
        using var w = Line(4);
        w.Map.Init();
        var e = w.Enemy(Row());
        w.FixedSteps(20);
        e.ChangeSpeed(0.5f);
        e.Hit(Vector3.Zero, 1000, false);
        // Init is called on an enemy that is slowed, dead and partway along the path, so each
        // check below looks at something the earlier life could have left behind.
        e.Init(7, 3, Row(hp: 50), 0.5f);

        Assert.Equal(7, e.enemyInfo.id);
        Assert.Equal(3, e.enemyInfo.level);
        Assert.Equal(1, e.enemyInfo.buffSpeed);
        Assert.Equal(-1, e.curMovePointIndex);
        Assert.Equal(EnemyState.Wait, e.curEnemyState);
        Assert.True(e.isWaiting);
        Assert.Equal(EnemyController.ParkPos, e.transform.position);
        // The delay comes from Init's last argument, not from the row, whose waitTime is 1.
        Assert.Equal(0.5f, e.enemyInfo.waitTime);
    }

    [Fact]
    [ExpectErrors("Error, 地图没有路径，战场为空", "Error, 地图没有路径，敌人无法出发")]
    public void On_a_map_without_a_path_an_enemy_stays_parked()
    {
        // Neither tile of this layer makes a path point. The map reports that once on Init, and
        // the enemy reports it again when it tries to set off.
        using var w = BattleMapWorld.WithLayer(2, 1, 26, 1);
        w.Map.Init();
        var e = w.Enemy(Row());
        w.FixedSteps(5);
        Assert.Equal(EnemyController.ParkPos, e.transform.position);
        Assert.False(e.canHit);
        Assert.True(w.Log.Contains("Error, 地图没有路径，敌人无法出发, id = 0"));
    }
}

/// <summary>Enemies in the real battle (the waves stopped): a leak costs the run its life, a kill pays and the body leaves.</summary>
public sealed class BattleEnemyFieldTests : IDisposable
{
    private readonly GameHarness h;

    public BattleEnemyFieldTests()
    {
        h = GameHarness.BootPlayer();
        h.LoadToGame();
        GameHarness.StopWaves();
    }

    private static GameController Gc => GameController.Instance;

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Does by hand what a wave would do: takes a pooled enemy, starts it at level 1 with no delay
    /// and adds it to listEnemyCtrl, where targeting and the end-of-level check look for it.
    /// </summary>
    private EnemyController Spawn(int id)
    {
        var e = PoolModule.Instance.GetPoolObj<EnemyController>("Enemy", PoolType.GameObj, Gc.nodeEnemy);
        Assert.NotNull(e);
        e!.Init(id, 1, JsonModule.Instance.listEnemyInfoJson[0], 0);
        Gc.listEnemyCtrl.Add(e);
        return e;
    }

    [Fact]
    public void An_enemy_that_walks_the_whole_path_ends_the_run()
    {
        var e = Spawn(5000);
        // Set after Init and raised so that the whole path is walked within the 20 s limit below.
        e.curSpeed = 30;
        var progress = new List<float>();
        h.RunUntil(() =>
        {
            // Only an enemy on the path has a meaningful progress value, so the time spent parked
            // is left out.
            if (e.canHit)
            {
                progress.Add(MapController.Instance.GetMoveSpace(e));
            }

            return Gc.curLife == 0;
        }, 20, "the leak");

        // it went through every point of the map's path in order before it got out
        Assert.Equal(MapController.Instance.listEnemyMovePoint.Count - 2, (int)(progress.Max() / 2000));
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(GameState.GameFinish, GameModule.Instance.curGameState);
        Assert.Empty(Gc.listEnemyCtrl);
        Assert.False(e.gameObject.activeSelf);
    }

    [Fact]
    public void A_kill_pays_counts_the_mission_and_the_body_leaves_two_seconds_later()
    {
        var e = Spawn(5001);
        // The enemy needs a step to jump onto the path; until then it cannot be hit.
        h.Step(0.1);
        Assert.True(e.canHit);
        int gold = ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num;
        int kills = MissionModule.Instance.listMissionInfo.Where(m => m.missionType == (int)MissionType.KillEnemy).Sum(m => m.num);
        // Counted after Spawn has taken its enemy out, so the body's return must show as exactly
        // one more.
        int pooled = PoolModule.Instance.CountInPool("Enemy", PoolType.GameObj);

        e.Hit(Vector3.Zero, e.enemyInfo.curHp, false);
        Assert.Equal(gold + JsonModule.Instance.listEnemyInfoJson[0].money, ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num);
        // One kill counts for each mission of this type, so the sum grows by the number of such
        // missions: with two of them, by 2.
        Assert.Equal(kills + MissionModule.Instance.listMissionInfo.Count(m => m.missionType == (int)MissionType.KillEnemy),
            MissionModule.Instance.listMissionInfo.Where(m => m.missionType == (int)MissionType.KillEnemy).Sum(m => m.num));
        // The body is still in listEnemyCtrl at this moment, yet a soldier right next to it must
        // not pick it as a target.
        Assert.Null(Gc.GetCanAttEnemy(SoldierBeside(e)));

        h.Step(1.9);
        Assert.Contains(e, Gc.listEnemyCtrl);
        h.Step(0.2);
        Assert.DoesNotContain(e, Gc.listEnemyCtrl);
        Assert.False(e.gameObject.activeSelf);
        Assert.Equal(pooled + 1, PoolModule.Instance.CountInPool("Enemy", PoolType.GameObj));
        Assert.Null(e.modelGO);

        // it was the last enemy of the player's level
        Assert.Equal(2, GameModule.Instance.userInfo.level);
    }

    private static RoleController SoldierBeside(EnemyController e)
    {
        var info = new RoleInfo();
        info.Init(100, SoldierModule.Instance.GetSoldierInfoById(1)!, 1);
        var r = PoolModule.Instance.GetPoolObj<RoleController>("Role", PoolType.GameObj, Gc.nodeRole)!;
        // One unit away, so range cannot be the reason that no target is found.
        r.Init(100, info, e.transform.position + new Vector3(1, 0, 0));
        return r;
    }
}
