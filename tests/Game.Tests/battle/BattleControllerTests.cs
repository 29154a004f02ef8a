/*
 * Drives the singleton GameController through a fully booted game and reads the outcome from the
 * roster, item, tips and game modules it shares. The constructor boots a player and loads into the
 * battle, and xUnit builds a new instance for each test, so waves, gold and level start afresh and
 * Dispose ends that boot. Tests either let time run with h.Step or call controller methods
 * directly after setting fields such as curEnemyLevel, curLife or id_touchRole by hand. Order
 * matters in the second kind: the state has to be in place before the call that consumes it.
 */
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle;

/// <summary>The battle controller on the real boot: waves, buying, lives and levels, boosts, drops between slots.</summary>
public sealed class BattleControllerTests : IDisposable
{
    private readonly GameHarness h;

    public BattleControllerTests()
    {
        h = GameHarness.BootPlayer();
        h.LoadToGame();
    }

    private static GameController Gc => GameController.Instance;

    /// <summary>
    /// The count of item 1, looked up on each read, so a test has to store it in a local before an
    /// action to compare before and after.
    /// </summary>
    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_first_wave_comes_on_the_first_fixed_step_and_waits_add_up()
    {
        Assert.True(Gc.isGaming);
        Assert.Empty(Gc.listEnemyCtrl);
        h.Step(0.05);
        Assert.NotEmpty(Gc.listEnemyCtrl);
        // curEnemyLevel names the next wave to create, not the one on the field: creating wave 1
        // leaves it at 2.
        Assert.Equal(2, Gc.curEnemyLevel);

        var row = JsonModule.Instance.GetGameLevelInfoJsonItemById(1)!;
        int expected = 0;
        // A wave row is a list of groups split by '|', each of the form id_count, so index 1 of a
        // split group is how many enemies it adds.
        foreach (var group in Common.StringToListString(row.strListEnemyInfo, '|'))
        {
            expected += Common.StringToListInt(group, '_')[1];
        }

        Assert.True(Gc.listEnemyCtrl.Count >= expected);
        // Ids are handed out from 0 in list order with no gaps, across the groups of the wave.
        Assert.Equal(Enumerable.Range(0, Gc.listEnemyCtrl.Count), Gc.listEnemyCtrl.Select(e => e.enemyInfo!.id));
    }

    /// <summary>
    /// Levels up to 50 use their own row. Above that the row is 31 + (level - 51) % 20: level 71
    /// gives 31 + 0 = 31, level 80 gives 31 + 9 = 40, and int.MaxValue gives 31 + 16 = 47.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(51, 31)]
    [InlineData(60, 40)]
    [InlineData(70, 50)]
    [InlineData(71, 31)]
    [InlineData(80, 40)]
    [InlineData(int.MaxValue, 47)]
    public void Levels_above_50_cycle_through_rows_31_to_50(int level, int row)
    {
        var j = JsonModule.Instance;
        // The table is cut down to the one expected row, so a wrong row number finds nothing and
        // the count of 2 below fails.
        j.listGameLevelInfoJson = new List<GameLevelInfoJsonItem> { new() { id = row, strListEnemyInfo = j.listEnemyInfoJson[0].id + "_2" } };
        Gc.isGaming = false;
        Gc.listEnemyCtrl.Clear();
        Gc.curEnemyLevel = level;
        Gc.CreateEnemy();
        Assert.Equal(2, Gc.listEnemyCtrl.Count);
        // Only the row lookup wraps round; the enemies themselves keep the real level.
        Assert.All(Gc.listEnemyCtrl, e => Assert.Equal(level, e.enemyInfo!.level));
        Assert.Equal(level + 1, Gc.curEnemyLevel);
    }

    [Fact]
    [ExpectErrors("Enemy表里没有该数据", "GameLevel表里没有该数据", "Error, CreateEnemy strListEnemyInfo")]
    public void A_group_without_a_count_is_logged_and_skipped_and_a_missing_wave_is_survived()
    {
        var j = JsonModule.Instance;
        int enemyId = j.listEnemyInfoJson[0].id;
        // a count past what an int holds is a bad group too, not an error thrown out of every wave
        string wave = enemyId + "_5|" + enemyId + "|-99_3|" + enemyId + "_99999999999";
        // Of the four groups only the first is good and adds 5 enemies. The second has no count
        // and the fourth has one too large for an int, which makes the two group errors; the third
        // names enemy -99, which is logged separately as missing from the table.
        j.listGameLevelInfoJson = new List<GameLevelInfoJsonItem> { new() { id = 7, strListEnemyInfo = wave } };
        Gc.isGaming = false;
        Gc.listEnemyCtrl.Clear();
        Gc.curEnemyLevel = 7;
        Gc.CreateEnemy();
        Assert.Equal(5, Gc.listEnemyCtrl.Count);
        Assert.Equal(2, h.Log.Lines.Count(l => l.Message.Contains("Error, CreateEnemy strListEnemyInfo = " + wave, StringComparison.Ordinal)));
        Assert.True(h.Log.Contains("Enemy表里没有该数据，id = -99"));

        // The counter now stands at 8, for which no row exists. It still moves on to 9, so a gap
        // in the table cannot hold the waves on one level.
        Gc.CreateEnemy();
        Assert.True(h.Log.Contains("GameLevel表里没有该数据，id = 8"));
        Assert.Equal(9, Gc.curEnemyLevel);
    }

    [Fact]
    public void Buying_pays_the_price_and_raises_it_by_a_fifth()
    {
        var user = GameModule.Instance.userInfo;
        user.buyArcherGold = 100;
        // ChangeMyGold takes a difference, so 100 - Gold brings the purse to exactly 100 whatever
        // the player booted with.
        ItemModule.Instance.ChangeMyGold(100 - Gold, false);
        Assert.Equal(100, Gold);
        Gc.SwitchCurSoldierInfo(0);
        Gc.BuyRole();
        Assert.Equal(0, Gold);
        Assert.Equal(120, user.buyArcherGold);
        Assert.NotNull(RoleModule.Instance.GetRoleInfoById(0));

        // The raise drops the fraction: 144 * 1.2 = 172.8 becomes 172, and 172 * 1.2 = 206.4
        // becomes 206.
        foreach (var (from, to) in new[] { (120, 144), (144, 172), (172, 206) })
        {
            Assert.Equal(to, GameController.SaturatingPrice(from));
        }

        // A fifth on top of this price would not fit in an int, so the result stops at
        // int.MaxValue instead of wrapping to a negative price.
        Assert.Equal(int.MaxValue, GameController.SaturatingPrice(int.MaxValue - 5));
    }

    /// <summary>
    /// The switch lies between level 2, where the tip is shown, and level 3, where it is not. For
    /// level 3 only the missing tip is checked.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Too_little_gold_tips_early_and_offers_a_video_later(int level, bool tip)
    {
        GameModule.Instance.userInfo.level = level;
        ItemModule.Instance.ChangeMyGold(-Gold, false);
        TipsModule.Instance.listTipsString.Clear();
        Gc.BuyRole();
        Assert.Equal(tip, TipsModule.Instance.listTipsString.Contains("金币不足"));
    }

    [Fact]
    public void A_full_bench_refuses_to_buy()
    {
        // Ids 0 to 17 are the 18 bench places; with all of them taken a purchase has nowhere to
        // put the soldier.
        for (int id = 0; id < 18; id++)
        {
            RoleModule.Instance.AddRoleInfo(new RoleInfo { id = id, soldierInfo = RoleModule.Instance.listTeam[0][0], level = 1 });
        }

        TipsModule.Instance.listTipsString.Clear();
        int gold = Gold;
        Gc.BuyRole();
        Assert.Contains("队伍空间不足", TipsModule.Instance.listTipsString);
        // The refusal has to come before the payment, otherwise the player would lose gold and get
        // nothing.
        Assert.Equal(gold, Gold);
    }

    [Fact]
    public void A_leak_ends_the_run_costs_a_level_and_the_next_run_starts_2_s_later()
    {
        // ChangeLevel adds to the level: 1 + 4 = 5.
        GameModule.Instance.ChangeLevel(4);
        Assert.Equal(5, GameModule.Instance.userInfo.level);
        Gc.ChangeLife(-1);
        Assert.Equal(GameState.GameFinish, GameModule.Instance.curGameState);
        Assert.False(Gc.isGaming);
        Assert.Empty(Gc.listEnemyCtrl);
        Assert.Equal(4, GameModule.Instance.userInfo.level);

        // a second leak in the pause changes nothing more
        Gc.ChangeLife(-1);
        Assert.Equal(4, GameModule.Instance.userInfo.level);

        // The two steps straddle the 2 s pause: at 1.9 s the run is still finished, at 2.1 s the
        // new one is going.
        h.Step(1.9);
        Assert.Equal(GameState.GameFinish, GameModule.Instance.curGameState);
        h.Step(0.2);
        Assert.Equal(GameState.Game, GameModule.Instance.curGameState);
        Assert.Equal(1, Gc.curLife);
        Assert.True(Gc.isGaming);
        // The new run begins with the wave of the lowered level, not with wave 1 and not with the
        // level that was lost.
        Assert.Equal(4, Gc.listEnemyCtrl[0].enemyInfo!.level);
    }

    [Fact]
    public void The_level_never_drops_below_1()
    {
        Assert.Equal(1, GameModule.Instance.userInfo.level);
        Gc.ChangeLife(-1);
        Assert.Equal(1, GameModule.Instance.userInfo.level);
    }

    [Fact]
    public void Removing_the_last_enemy_of_the_level_raises_it_while_later_waves_walk_on()
    {
        h.Step(0.05);
        Gc.isGaming = false;
        int level = GameModule.Instance.userInfo.level;
        // Wave 1 is already on the field, so this adds wave 2 and gives the list enemies of two
        // levels while the player is still at level 1.
        Gc.CreateEnemy();
        // ToList takes the ids out before the loop, because RemoveEnemyById changes the list that
        // a lazy query would still be walking.
        var current = Gc.listEnemyCtrl.Where(e => e.enemyInfo!.level <= level).Select(e => e.enemyInfo!.id).ToList();
        int gold = Gold;
        foreach (var id in current.Take(current.Count - 1))
        {
            Gc.RemoveEnemyById(id);
        }

        Assert.Equal(level, GameModule.Instance.userInfo.level);
        Gc.RemoveEnemyById(current[^1]);
        Assert.Equal(level + 1, GameModule.Instance.userInfo.level);
        Assert.NotEmpty(Gc.listEnemyCtrl);
        // Removal alone pays nothing; gold for a kill comes through KillEnemyReward.
        Assert.Equal(gold, Gold);
    }

    [Fact]
    public void A_kill_pays_the_reward_of_its_row_at_the_players_level()
    {
        var row = JsonModule.Instance.listEnemyInfoJson[0];
        var info = new EnemyInfo();
        info.Init(999, 1, row);
        int gold = Gold;
        // A fixed seed makes any random draw during the reward come out the same on each run.
        Common.ResetRandom(1);
        Gc.KillEnemyReward(info, Vector3.Zero);
        Assert.Equal(gold + row.money, Gold);
    }

    [Fact]
    public void Near_enemies_need_at_least_two_on_the_field()
    {
        h.Step(0.05);
        while (Gc.listEnemyCtrl.Count > 1)
        {
            Gc.listEnemyCtrl[^1].Hide();
            Gc.listEnemyCtrl.RemoveAt(Gc.listEnemyCtrl.Count - 1);
        }

        var only = Gc.listEnemyCtrl[0];
        // With canHit on and a radius of 1000, neither reach nor the parked state can explain the
        // empty results; only the enemy count is left.
        only.canHit = true;
        Assert.Empty(Gc.GetNearAllAttEnemy(only.transform.position, 1000));
        Assert.Null(Gc.GetRandomAttEnemy(only, 1000));
    }

    [Fact]
    public void Boosts_add_up_and_expire_with_the_attack_back_to_normal()
    {
        var cls = RoleModule.Instance.listTeam[0][0];
        var role = RoleModule.Instance.AddRoleInfo(new RoleInfo { id = 100, soldierInfo = cls, level = 2 })!;
        // The attack has to be computed before the boost starts, so that att holds the plain value
        // for both later comparisons.
        role.UpdateInfo();
        float att = role.att;
        Gc.ChangeDoubleAtt(true, 3);
        Assert.True(Gc.cd_doubleAtt.isDo);
        Assert.Equal(att * 2, role.att, 3);
        // A second boost lengthens the time to 3 + 3 = 6 s but does not double the attack again.
        Gc.ChangeDoubleAtt(true, 3);
        Assert.Equal(6, Gc.cd_doubleAtt.lastTime, 3);
        h.Step(6.5);
        Assert.False(Gc.cd_doubleAtt.isDo);
        Assert.Equal(att, role.att, 3);

        Gc.ChangeAutoMakeUp(true, 1200);
        Assert.True(Gc.cd_autoMakeUp.isDo);
        // Passing false ends the boost at once, although nearly all of its 1200 s are left.
        Gc.ChangeAutoMakeUp(false, 0);
        Assert.False(Gc.cd_autoMakeUp.isDo);
    }

    [Fact]
    public void Releasing_over_a_town_moves_merges_and_swaps_through_the_roster()
    {
        var cls = RoleModule.Instance.listTeam[0][0];
        RoleModule.Instance.AddRoleInfo(new RoleInfo { id = 0, soldierInfo = cls, level = 1 });
        RoleModule.Instance.AddRoleInfo(new RoleInfo { id = 1, soldierInfo = cls, level = 1 });
        var town = Gc.listTownCtrl[0];
        PointAtTown(town);

        // Setting id_touchRole takes the place of a press on bench place 0. InitTouchRole then
        // shows the towns, and MakeUpMove settles the drop at the pointer and clears the id to -1.
        Gc.id_touchRole = 0;
        Gc.InitTouchRole();
        Assert.True(Gc.nodeTown.gameObject.activeSelf);
        Gc.MakeUpMove();
        Assert.Equal(-1, Gc.id_touchRole);
        Assert.False(Gc.nodeTown.gameObject.activeSelf);
        Assert.Null(RoleModule.Instance.GetRoleInfoById(0));
        Assert.NotNull(town.roleCtrl);

        // The town now holds a soldier of the same class and level, so this drop merges: record 1
        // disappears and the one stored under the town's id becomes level 2.
        Gc.id_touchRole = 1;
        Gc.InitTouchRole();
        Gc.MakeUpMove();
        Assert.Null(RoleModule.Instance.GetRoleInfoById(1));
        Assert.Equal(2, RoleModule.Instance.GetRoleInfoById(town.id)!.level);
    }

    [Fact]
    public void Releasing_over_empty_ground_puts_the_soldier_back()
    {
        var cls = RoleModule.Instance.listTeam[0][0];
        RoleModule.Instance.AddRoleInfo(new RoleInfo { id = 0, soldierInfo = cls, level = 1 });
        Input.SetPointer(new Vector2(540, 1910), false);
        Gc.id_touchRole = 0;
        Gc.InitTouchRole();
        Gc.MakeUpMove();
        // A failed drop keeps the record under its old id but still clears the touch state, so the
        // next drag starts clean.
        Assert.NotNull(RoleModule.Instance.GetRoleInfoById(0));
        Assert.Equal(-1, Gc.id_touchRole);
        Assert.Null(Gc.touchRole);
    }

    // puts the pointer on the screen point where the battle camera shows the town
    private static void PointAtTown(TownController town)
    {
        var cam = MainCameraController.Instance.camera!;
        var pixel = cam.WorldToScreenPoint(town.transform.position);
        // Camera pixels and pointer coordinates differ by vecDiffTop, so it is added here to make
        // the drop land on the town.
        var d = UI_Fight.Instance!.vecDiffTop;
        Input.SetPointer(new Vector2(pixel.X + d.X, pixel.Y + d.Y), false);
    }
}
