/*
 * Fires shots one at a time at enemies placed on the test ground and reads the damage, slowing and
 * poison they leave. A test takes a soldier's info from BattleSoldierWorld by class and grade,
 * places enemies, calls Shoot and lets fixed steps run until Land sees the bullet inactive, which
 * means the shot is over. Classes 1 to 6 are the piercing, bouncing, power, fire, ice and poison
 * shots; the last three work on an area. Positions are offsets from P in the ground plane, so
 * distances can be read straight from the vectors.
 */
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle;

/// <summary>Shots and the six attack types, each fired by hand on the test ground at standing enemies.</summary>
public sealed class BattleBulletTests : IDisposable
{
    private static readonly Vector3 P = BattleSoldierWorld.Ground;
    private readonly BattleSoldierWorld w = new();

    public void Dispose() => w.Dispose();

    private static int Att(RoleInfo info) => (int)info.att;

    private static void Land(BulletController b) => BattleSoldierWorld.StepsUntil(() => !b.gameObject.activeSelf, 400);

    [Fact]
    public void A_piercing_shot_flies_40_units_hitting_every_enemy_on_its_line_once_with_no_blast_at_its_end()
    {
        var info = BattleSoldierWorld.Soldier(1);
        var near = w.Enemy(P + new Vector3(0, 0, 4));
        var far = w.Enemy(P + new Vector3(0, 0, 12));
        var aside = w.Enemy(P + new Vector3(5, 0, 8));
        var beyond = w.Enemy(P + new Vector3(0, 0, 45));
        var b = BattleSoldierWorld.Shoot(info, P, near);
        Assert.True(b.boxCollider!.enabled);
        // The target is only 4 away, yet the end point lies 40 along the line: the target gives
        // the direction, not the distance. The enemy at 45 is therefore out of reach.
        Assert.Equal(P + new Vector3(0, BulletController.FlyHeight, 40), b.posEnd);

        // a splinter burst at each enemy it goes through
        BattleSoldierWorld.FixedSteps(30);
        // The shot covers about half a unit per step (40 units in about 80 steps), so after 30
        // steps it is near 15 and has passed the enemies at 4 and 12.
        Assert.Equal(2, BattleSoldierWorld.Effects("Effect_Blast_Pierce"));

        int steps = 30 + BattleSoldierWorld.StepsUntil(() => !b.gameObject.activeSelf, 400);
        Assert.InRange(steps, 79, 81);
        Assert.Equal(Att(info), BattleSoldierWorld.Damage(near));
        Assert.Equal(Att(info), BattleSoldierWorld.Damage(far));
        Assert.Equal(0, BattleSoldierWorld.Damage(aside));
        Assert.Equal(0, BattleSoldierWorld.Damage(beyond));

        // the bursts are over, and none was left where it stopped
        Assert.Equal(0, BattleSoldierWorld.Effects("Effect_Blast_Pierce"));
        Assert.False(b.boxCollider.enabled);
    }

    [Fact]
    public void A_bouncing_shot_hits_its_target_then_bounces_once_per_bounce_left()
    {
        var info = BattleSoldierWorld.Soldier(2, grade: 1);
        Assert.Equal(2, info.ejection_num);
        var enemies = new[] { w.Enemy(P + new Vector3(0, 0, 4)), w.Enemy(P + new Vector3(3, 0, 6)), w.Enemy(P + new Vector3(-3, 0, 6)) };
        var b = BattleSoldierWorld.Shoot(info, P, enemies[0]);
        Assert.False(b.boxCollider!.enabled);
        Land(b);

        // three hits in all, the first on the target; a bounce may draw the same enemy again
        Assert.True(BattleSoldierWorld.Damage(enemies[0]) >= Att(info));
        // Summed, because the split is random: with three hits the enemies may take 1, 1, 1 or 2,
        // 1, 0 in units of the attack.
        Assert.Equal(3 * Att(info), enemies.Sum(BattleSoldierWorld.Damage));
        Assert.Equal(3, BattleSoldierWorld.Effects("Effect_Blast_Bounce"));
    }

    [Fact]
    public void A_bouncing_shot_with_nobody_to_bounce_to_ends_after_its_hit()
    {
        var info = BattleSoldierWorld.Soldier(2, grade: 3);
        var lone = w.Enemy(P + new Vector3(0, 0, 4));
        var b = BattleSoldierWorld.Shoot(info, P, lone);
        Land(b);
        Assert.Equal(Att(info), BattleSoldierWorld.Damage(lone));
    }

    [Theory]
    [InlineData(10, 4)]
    [InlineData(40, 2)]
    [InlineData(60, 1)]
    public void A_power_shot_rolls_its_critical_tier_on_the_hit(int draw, int multiplier)
    {
        var info = BattleSoldierWorld.Soldier(3, grade: 3);
        var target = w.Enemy(P + new Vector3(0, 0, 4));
        var b = BattleSoldierWorld.Shoot(info, P, target);
        BattleSoldierWorld.StepsUntil(() => b.s < 1f);
        // Reseeded when the shot is almost there, so that the critical roll is the first draw from
        // the new generator; seeding before the flight would leave room for other draws to use it
        // up.
        Common.ResetRandom(SeedDrawing(draw));
        Land(b);
        Assert.Equal((int)(multiplier * info.att), BattleSoldierWorld.Damage(target));
        Assert.Equal(1, BattleSoldierWorld.Effects("Effect_Blast_Power"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void A_fire_shot_burns_every_walking_enemy_within_4_or_from_grade_2_within_6(int grade, int burnt)
    {
        var info = BattleSoldierWorld.Soldier(4, grade);
        var target = w.Enemy(P + new Vector3(0, 0, 5));
        // The three stand 3.5, 5 and 7 from the target. Radius 4 reaches the first, radius 6 the
        // first two, and the third stays out at each grade.
        var ring = new[] { w.Enemy(target.transform.position + new Vector3(3.5f, 0, 0)), w.Enemy(target.transform.position + new Vector3(0, 0, 5)), w.Enemy(target.transform.position + new Vector3(-7, 0, 0)) };
        var waiting = w.Enemy(target.transform.position + new Vector3(0, 0, -1));
        // It stands 1 unit from the target, so its state and not its distance spares it; the long
        // wait time keeps it from starting to walk during the flight.
        waiting.enemyInfo.waitTime = 100;
        waiting.SwitchCurEnemyState(EnemyState.Wait);
        Land(BattleSoldierWorld.Shoot(info, P, target));

        Assert.Equal(Att(info), BattleSoldierWorld.Damage(target));
        Assert.Equal(burnt, ring.Count(e => BattleSoldierWorld.Damage(e) == Att(info)));
        Assert.Equal(0, BattleSoldierWorld.Damage(waiting));
        Assert.Equal(1, BattleSoldierWorld.Effects("Effect_Blast_Fire"));
    }

    [Theory]
    [InlineData(1, 0.8f, 4f)]
    [InlineData(2, 0.65f, 6f)]
    [InlineData(3, 0.5f, 8f)]
    public void An_ice_shot_slows_and_hits_every_walking_enemy_within_its_grade_radius(int grade, float factor, float radius)
    {
        var info = BattleSoldierWorld.Soldier(5, grade);
        var target = w.Enemy(P + new Vector3(0, 0, 5));
        // For grade 1 these two stand at 3.4 and 5 around a radius of 4, for grade 3 at 7.4 and 9
        // around 8.
        var inside = w.Enemy(target.transform.position + new Vector3(radius - 0.6f, 0, 0));
        var outside = w.Enemy(target.transform.position + new Vector3(0, 0, radius + 1f));
        Land(BattleSoldierWorld.Shoot(info, P, target));

        foreach (var e in new[] { target, inside })
        {
            Assert.Equal(factor, e.enemyInfo.buffSpeed);
            Assert.Equal(5, e.enemyInfo.buffTime);
            Assert.Equal(Att(info), BattleSoldierWorld.Damage(e));
        }

        Assert.Equal(1, outside.enemyInfo.buffSpeed);
        Assert.Equal(0, BattleSoldierWorld.Damage(outside));
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    public void A_poison_shot_hits_at_once_then_poisons_with_its_grade_multiple_for_five_seconds(int grade, int tick)
    {
        var info = BattleSoldierWorld.Soldier(6, grade);
        info.att = 10;
        var target = w.Enemy(P + new Vector3(0, 0, 5));
        // Needed for more than a second reading: an area shot at a lone enemy has no effect. It
        // stands about 2.8 from the target.
        var other = w.Enemy(target.transform.position + new Vector3(2, 0, 2));
        var b = BattleSoldierWorld.Shoot(info, P, target);
        Land(b);
        foreach (var e in new[] { target, other })
        {
            Assert.Equal(10, BattleSoldierWorld.Damage(e));
            Assert.Equal(tick, e.enemyInfo.poisonNum);
        }

        BattleSoldierWorld.FixedSteps(260);
        // The hit of 10 plus five ticks: 60 for grade 1, 110 for grade 2 and 160 for grade 3. The
        // 260 steps outlast the poison.
        Assert.Equal(10 + (5 * tick), BattleSoldierWorld.Damage(target));
        Assert.Equal(10 + (5 * tick), BattleSoldierWorld.Damage(other));
    }

    [Fact]
    public void A_poison_from_a_huge_hit_saturates_instead_of_wrapping_negative()
    {
        var info = BattleSoldierWorld.Soldier(6, grade: 3);
        // Three times 2e9 is 6e9, above the int limit of 2147483647, so the tick has to stop at
        // that limit.
        info.att = 2e9f;
        var target = w.Enemy(P + new Vector3(0, 0, 5), hp: int.MaxValue);
        w.Enemy(target.transform.position + new Vector3(1, 0, 0));
        Land(BattleSoldierWorld.Shoot(info, P, target));
        Assert.Equal(int.MaxValue, target.enemyInfo.poisonNum);
    }

    /// <summary>
    /// The area classes act only when there is another enemy besides the target; alone, the target
    /// gets neither damage nor slowing nor poison.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void An_area_shot_at_a_lone_enemy_deals_nothing(int classId)
    {
        var info = BattleSoldierWorld.Soldier(classId);
        var lone = w.Enemy(P + new Vector3(0, 0, 5));
        Land(BattleSoldierWorld.Shoot(info, P, lone));
        Assert.Equal(0, BattleSoldierWorld.Damage(lone));
        Assert.Equal(1, lone.enemyInfo.buffSpeed);
        Assert.Equal(0, lone.enemyInfo.poisonNum);
    }

    [Fact]
    public void A_shot_whose_target_died_in_flight_lands_where_it_aimed_and_hits_nothing()
    {
        var info = BattleSoldierWorld.Soldier(3);
        var target = w.Enemy(P + new Vector3(0, 0, 6));
        var bystander = w.Enemy(P + new Vector3(0.5f, 0, 6));
        var b = BattleSoldierWorld.Shoot(info, P, target);
        BattleSoldierWorld.FixedSteps(3);
        target.Hit(Vector3.Zero, int.MaxValue, false);
        // Read after the killing blow, so that an unchanged value later proves that the landing
        // shot did not hit the dead enemy again.
        int hp = target.enemyInfo.curHp;
        // Moving the body away tells the two cases apart: the shot must end at 6, where it last
        // aimed, not follow to 30.
        target.transform.position = P + new Vector3(0, 0, 30);

        Land(b);
        Assert.Equal(P + new Vector3(0, BulletController.FlyHeight, 6), b.posEnd);
        Assert.Equal(hp, target.enemyInfo.curHp);
        Assert.Equal(0, BattleSoldierWorld.Damage(bystander));
    }

    [Fact]
    public void A_bouncing_shot_whose_target_died_in_flight_still_bounces_on_from_there()
    {
        var info = BattleSoldierWorld.Soldier(2, grade: 1);
        var target = w.Enemy(P + new Vector3(0, 0, 6));
        var next = w.Enemy(P + new Vector3(4, 0, 6));
        var b = BattleSoldierWorld.Shoot(info, P, target);
        BattleSoldierWorld.FixedSteps(3);
        target.Hit(Vector3.Zero, int.MaxValue, false);
        Land(b);

        // both bounces can only find the one enemy left walking
        Assert.Equal(2 * Att(info), BattleSoldierWorld.Damage(next));
    }

    [Fact]
    public void Shots_carry_their_class_trail_and_give_it_back_when_they_land()
    {
        var info = BattleSoldierWorld.Soldier(4);
        var target = w.Enemy(P + new Vector3(0, 0, 5));
        // Far outside the blast; it is there so that the target is not a lone enemy.
        w.Enemy(P + new Vector3(30, 0, 30));
        var b = BattleSoldierWorld.Shoot(info, P, target);
        var trail = b.effect!;
        Assert.Equal("Effect_Bullet_Fire", trail.name);
        Assert.Same(b.transform, trail.transform.Parent);
        Assert.True(trail.particle!.isPlaying);

        Land(b);
        // The bullet lets go of the trail when it lands, so its next flight can't start with this
        // one still attached.
        Assert.Null(b.effect);
        Assert.False(trail.gameObject.activeSelf);
        Assert.Equal("EffectPool", trail.transform.Parent!.gameObject.name);

        // the impact goes back to its pool after its delete time
        var blast = JsonModule.Instance.GetEffectInfoJsonItemById(info.soldierInfo!.jsonRole!.blastEffect)!;
        Assert.Equal(1, BattleSoldierWorld.Effects(blast.effectName));
        // The division gives the steps in the delete time, cut to a whole number; 2 more cover the
        // cut-off part and the step that removes the effect.
        BattleSoldierWorld.FixedSteps((int)(blast.deleteTime / Time.FixedStep) + 2);
        Assert.Equal(0, BattleSoldierWorld.Effects(blast.effectName));
    }

    [Fact]
    public void The_range_ring_lies_around_the_soldier_at_its_radius()
    {
        var ring = BattleSoldierWorld.Pool.GetPoolObj<RoleAttRudioController>("RoleAttRudio", PoolType.GameObj, null)!;
        ring.Init(P, 6.5f);
        Assert.Equal(P + new Vector3(0, 0.2f, 0), ring.transform.position);
        Assert.Equal(new Vector3(6.5f, 6.5f, 6.5f), ring.transform.localScale);
        Assert.True(ring.particle!.isPlaying);
        var flat = ring.transform.Find("Ring")!;
        Assert.True(MathF.Abs(flat.up.Y) > 0.999f, "the ring lies flat");

        ring.Hide();
        Assert.False(ring.gameObject.activeSelf);
    }

    // a seed whose generator's first draw from 0..99 is the given number
    private static int SeedDrawing(int draw)
    {
        for (int seed = 0; ; seed++)
        {
            if (new Random(seed).Next(0, 100) == draw)
            {
                return seed;
            }
        }
    }
}
