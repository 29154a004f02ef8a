/*
 * Follows a soldier through its cycle on the field: Idle finds a target, WaitToAtt runs the
 * cooldown, Att turns to the target and releases one shot, and then Idle comes again. The tests
 * place a soldier and enemies around the point P, advance the battle in fixed steps, and read the
 * soldier's state, its target, the flying bullets and the damage done. Time is counted in steps of
 * 0.02 s, so durations appear as step counts. Other tests cover dressing, the level label, picking
 * up, and the return of the soldier's objects to the pool.
 */
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle;

/// <summary>A soldier on the field: choosing its target, the cooldown, the attack and its shot, picking up and removal.</summary>
public sealed class BattleSoldierTests : IDisposable
{
    private static readonly Vector3 P = BattleSoldierWorld.Ground;
    private readonly BattleSoldierWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The three enemies separate the rules for choosing a target. The one at path index 5 is the
    /// most advanced but stands 1 unit beyond the radius. Of the two in range, the one at index 3
    /// is about 4.5 units away and wins over the one at index 1, only 3 units away, so progress
    /// counts and not nearness.
    /// </summary>
    [Fact]
    public void It_aims_at_the_most_advanced_enemy_in_range_turns_waits_and_shoots_at_the_shoot_time()
    {
        var info = BattleSoldierWorld.Soldier(3);
        var soldier = BattleSoldierWorld.Role(info, P);
        var behind = w.Enemy(P + new Vector3(3, 0, 0), pathIndex: 1);
        var ahead = w.Enemy(P + new Vector3(-2, 0, 4), pathIndex: 3);
        var outOfRange = w.Enemy(P + new Vector3(0, 0, info.attRadius + 1), pathIndex: 5);

        BattleSoldierWorld.FixedSteps(1);
        Assert.Equal(RoleState.WaitToAtt, soldier.curRoleState);
        Assert.Same(ahead, soldier.curAttEnemy);

        // the cooldown of 1.5 s, then the attack; the shot leaves at the class's shoot time and not before
        int wait = BattleSoldierWorld.StepsUntil(() => soldier.curRoleState == RoleState.Att);
        // 1.5 s / 0.02 s = 75 steps; one step either way allows for float error in the summed
        // time.
        Assert.InRange(wait, 74, 76);
        var face = Vector3.Normalize(ahead.transform.position - P);
        Assert.True(Vector3.Distance(face, soldier.modelGO!.transform.forward) < 1e-3f, "the body looks at its target when the attack starts");
        Assert.Empty(BattleSoldierWorld.Flying());

        int shot = BattleSoldierWorld.StepsUntil(() => BattleSoldierWorld.Flying().Count > 0);
        // The shot leaves on the first step at which the time since the attack began reaches
        // shootTime, hence the rounding up.
        Assert.Equal((int)MathF.Ceiling(info.soldierInfo!.json!.shootTime / Time.FixedStep), shot);
        var bullet = Assert.Single(BattleSoldierWorld.Flying());
        Assert.Same(ahead, bullet.enemyCtrl);
        Assert.Same(info, bullet.roleInfo);

        // Gives the shot 20 steps, 0.4 s, to land. Only the chosen target may then have taken
        // damage.
        BattleSoldierWorld.FixedSteps(20);
        Assert.True(BattleSoldierWorld.Damage(ahead) > 0);
        Assert.Equal(0, BattleSoldierWorld.Damage(behind));
        Assert.Equal(0, BattleSoldierWorld.Damage(outOfRange));

        // back to idle once the 1.4 s attack is over, then the next cycle starts at once
        int rest = BattleSoldierWorld.StepsUntil(() => soldier.curRoleState != RoleState.Att);
        // The steps to the shot, the 20 steps of flight and the rest add up to the whole attack:
        // 1.4 s / 0.02 s = 70, again with one step of tolerance.
        Assert.InRange(shot + 20 + rest, 69, 71);
        BattleSoldierWorld.FixedSteps(1);
        Assert.Equal(RoleState.WaitToAtt, soldier.curRoleState);
        Assert.Same(ahead, soldier.curAttEnemy);
    }

    /// <summary>
    /// Both enemies stand 2 units away, so the path index alone decides the first choice. Losing
    /// the target and finding the next take a step each: the first step drops the dead enemy and
    /// returns to Idle, the second picks the survivor and starts a new wait.
    /// </summary>
    [Fact]
    public void A_target_that_dies_in_the_cooldown_sends_it_back_to_idle_and_it_picks_the_next_one()
    {
        var soldier = BattleSoldierWorld.Role(BattleSoldierWorld.Soldier(1), P);
        var second = w.Enemy(P + new Vector3(2, 0, 0), pathIndex: 1);
        var first = w.Enemy(P + new Vector3(0, 0, 2), pathIndex: 2);
        BattleSoldierWorld.FixedSteps(10);
        Assert.Same(first, soldier.curAttEnemy);

        first.Hit(Vector3.Zero, int.MaxValue, false);
        Assert.False(first.canHit);
        BattleSoldierWorld.FixedSteps(1);
        Assert.Equal(RoleState.Idle, soldier.curRoleState);
        Assert.Null(soldier.curAttEnemy);

        BattleSoldierWorld.FixedSteps(1);
        Assert.Equal(RoleState.WaitToAtt, soldier.curRoleState);
        Assert.Same(second, soldier.curAttEnemy);
    }

    /// <summary>
    /// The range counts when a target is chosen, not when the shot is released. The target is moved
    /// to three times the radius once the attack has begun, and the bullet must still aim at its
    /// new place, with the height replaced by FlyHeight, and hurt it on arrival.
    /// </summary>
    [Fact]
    public void A_target_that_leaves_the_range_during_the_attack_is_still_shot_at_where_it_stands()
    {
        var info = BattleSoldierWorld.Soldier(3);
        var soldier = BattleSoldierWorld.Role(info, P);
        var target = w.Enemy(P + new Vector3(0, 0, 3));
        BattleSoldierWorld.StepsUntil(() => soldier.curRoleState == RoleState.Att);

        var far = P + new Vector3(0, 0, 3 * info.attRadius);
        target.transform.position = far;
        BattleSoldierWorld.StepsUntil(() => BattleSoldierWorld.Flying().Count > 0);
        var bullet = BattleSoldierWorld.Flying()[0];
        Assert.Same(target, bullet.enemyCtrl);
        Assert.Equal(new Vector3(far.X, BulletController.FlyHeight, far.Z), bullet.posEnd);

        BattleSoldierWorld.StepsUntil(() => !bullet.isMoving, 200);
        Assert.True(BattleSoldierWorld.Damage(target) > 0);
    }

    /// <summary>
    /// The shoot time of 1.5 s lies beyond the attack's 1.4 s, so the state ends before the release
    /// is due. The shot is dropped and not fired late, and isShootFinish stays false.
    /// </summary>
    [Fact]
    public void With_a_shoot_time_past_the_attack_the_attack_ends_without_a_shot()
    {
        var info = BattleSoldierWorld.Soldier(3);
        info.soldierInfo!.json!.shootTime = 1.5f;
        var soldier = BattleSoldierWorld.Role(info, P);
        w.Enemy(P + new Vector3(0, 0, 3));
        BattleSoldierWorld.StepsUntil(() => soldier.curRoleState == RoleState.Att);
        BattleSoldierWorld.StepsUntil(() => soldier.curRoleState != RoleState.Att);
        Assert.Empty(BattleSoldierWorld.Flying());
        Assert.False(info.isShootFinish);
    }

    /// <summary>
    /// Classes 1 and 3 stand for the archers, 4 and 6 for the mages. The animator is read one step
    /// after the state turns to Att, which gives it time to enter the motion.
    /// </summary>
    [Theory]
    [InlineData(1, "Att")]
    [InlineData(3, "Att")]
    [InlineData(4, "Cast")]
    [InlineData(6, "Cast")]
    public void Archers_draw_their_bows_and_mages_cast(int classId, string state)
    {
        var soldier = BattleSoldierWorld.Role(BattleSoldierWorld.Soldier(classId), P);
        w.Enemy(P + new Vector3(0, 0, 3));
        Assert.Equal("Idle", soldier.animatior!.GetCurrentState());
        BattleSoldierWorld.StepsUntil(() => soldier.curRoleState == RoleState.Att);
        BattleSoldierWorld.FixedSteps(1);
        Assert.Equal(state, soldier.animatior.GetCurrentState());

        // the body's own attack motion is over before the soldier stands at ease again
        BattleSoldierWorld.StepsUntil(() => soldier.curRoleState == RoleState.Idle);
        Assert.Equal("Idle", soldier.animatior.GetCurrentState());
    }

    /// <summary>
    /// The release moment exists twice, as a constant of the animation and as shootTime in the
    /// class table, and the two must be equal or the arrow would leave before or after the visible
    /// release. The clip must also be shorter than attingTime, so that the motion is over when the
    /// soldier returns to Idle.
    /// </summary>
    [Fact]
    public void The_attack_motions_release_at_the_classes_shoot_times_and_end_within_the_attack()
    {
        var c = RoleModelAnimation.Controller;
        foreach (var cls in SoldierModule.Instance.listSoldierInfo)
        {
            bool archer = cls.type == SoldierType.Archer;
            Assert.Equal(archer ? RoleModelAnimation.ArcherRelease : RoleModelAnimation.MageRelease, cls.json!.shootTime);
            var state = c.FindState(archer ? "Att" : "Cast");
            Assert.NotNull(state);
            Assert.True(state!.clip.length < new RoleInfo().attingTime);
        }

        foreach (var name in new[] { "Idle", "Run", "Att", "Cast", "Die" })
        {
            Assert.NotNull(c.FindState(name));
        }
    }

    /// <summary>
    /// Grade and level go to different places: grade 2 picks the parts ending in 02, while level 7
    /// appears only on the label. The expected names follow the mount order of Shown: head, body,
    /// backpack, right hand, left hand.
    /// </summary>
    [Fact]
    public void Building_dresses_the_body_by_class_and_grade_lays_the_shadow_and_labels_the_level()
    {
        var info = BattleSoldierWorld.Soldier(5, grade: 2, level: 7);
        var soldier = BattleSoldierWorld.Role(info, P);
        var body = soldier.modelGO!;
        Assert.Equal("TT_Archer", body.name);
        Assert.Same(soldier.transform, body.transform.Parent);
        var shown = Shown(soldier.modelCtrl!);
        Assert.Equal(new[] { "Head_Ice_02", "Body_Mage_Ice", "Backpack_Ice_02", "Weapon_Staff_Ice", "Weapon_IceShard_02" }, shown);

        Assert.Equal("7", soldier.textLevel!.text);
        var shadow = soldier.effectShadow!;
        Assert.Equal("Effect_RoleShadow", shadow.name);
        Assert.Same(soldier.transform, shadow.transform.Parent);
        Assert.Equal(new Vector3(0, 0.1f, 0), shadow.transform.localPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), shadow.transform.localScale);
        Assert.True(shadow.particle!.isPlaying);
        Assert.Equal(P, soldier.transform.position);

        // a grade-up of its class re-dresses it
        info.soldierInfo!.ChangeGradeLevel(3);
        EventCenter.BroadCast(EventListenerType.ChangeSoldier, 5);
        Assert.Contains("Head_Ice_03", Shown(soldier.modelCtrl!));
        EventCenter.BroadCast(EventListenerType.ChangeSoldier, 4);
        Assert.Contains("Head_Ice_03", Shown(soldier.modelCtrl!));
    }

    /// <summary>
    /// A pitch of 90 lays the label flat and the camera's yaw turns it, so it stays upright for the
    /// viewer. The dot product is taken without its sign because a quaternion and its negative are
    /// the same rotation; a value near 1 means that they match.
    /// </summary>
    [Fact]
    public void The_level_label_lies_flat_and_turns_with_the_camera()
    {
        var soldier = BattleSoldierWorld.Role(BattleSoldierWorld.Soldier(2), P);
        var cam = MainCameraController.Instance;
        cam.CameraRotation(-40, 0);
        float yaw = cam.transform.localEulerAngles.Y;
        var expected = MathEx.Euler(90, yaw, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, soldier.textLevel!.transform.localRotation)) > 0.9999f);
        Assert.True(soldier.textLevel.transform.forward.Y < -0.999f, "the label faces up, read from above");
    }

    [Fact]
    public void Picked_up_it_waits_out_of_sight_and_does_not_fight_and_hiding_gives_everything_back()
    {
        var soldier = BattleSoldierWorld.Role(BattleSoldierWorld.Soldier(1), P);
        var enemy = w.Enemy(P + new Vector3(0, 0, 2));
        BattleSoldierWorld.FixedSteps(5);
        Assert.Equal(RoleState.WaitToAtt, soldier.curRoleState);

        soldier.BeTouch(true);
        Assert.Equal(RoleController.ParkedPos, soldier.transform.position);
        Assert.Equal(RoleState.Idle, soldier.curRoleState);
        Assert.Null(soldier.curAttEnemy);
        // Puts the soldier back beside the enemy while it is still picked up. The 100 steps, 2 s,
        // are longer than the cooldown, so staying idle must come from being held and not from
        // being out of range.
        soldier.transform.position = P;
        BattleSoldierWorld.FixedSteps(100);
        Assert.Equal(RoleState.Idle, soldier.curRoleState);
        Assert.Empty(BattleSoldierWorld.Flying());

        soldier.BeTouch(false);
        BattleSoldierWorld.FixedSteps(1);
        Assert.Same(enemy, soldier.curAttEnemy);

        var pool = BattleSoldierWorld.Pool;
        // The pool may already hold spare objects, so the counts are taken just before Hide and
        // each must grow by one.
        int bodies = pool.CountInPool("TT_Archer", PoolType.Model);
        int shadows = pool.CountInPool("Effect_RoleShadow", PoolType.Effect);
        int roles = pool.CountInPool("Role", PoolType.GameObj);
        soldier.Hide();
        Assert.Equal(bodies + 1, pool.CountInPool("TT_Archer", PoolType.Model));
        Assert.Equal(shadows + 1, pool.CountInPool("Effect_RoleShadow", PoolType.Effect));
        Assert.Equal(roles + 1, pool.CountInPool("Role", PoolType.GameObj));
        // The references are cleared because body and shadow now belong to the pool and may go to
        // another owner.
        Assert.Null(soldier.modelGO);
        Assert.Null(soldier.effectShadow);
        Assert.False(soldier.gameObject.activeSelf);
    }

    /// <summary>
    /// Lists the visible parts mount by mount in a fixed order, which lets a test compare whole
    /// sequences. All seven mounts must exist; a null one throws here.
    /// </summary>
    private static string[] Shown(RoleModelController m)
    {
        var shown = new List<string>();
        foreach (var mount in new[] { m.nodeHeadParent, m.nodeBodyParent, m.nodeBackpackParent, m.nodeHandRParent, m.nodeHandLParent, m.nodeShieldParent, m.nodeHorseParent })
        {
            foreach (var c in mount!.Children)
            {
                if (c.gameObject.activeSelf)
                {
                    shown.Add(c.gameObject.name);
                }
            }
        }

        return shown.ToArray();
    }
}
