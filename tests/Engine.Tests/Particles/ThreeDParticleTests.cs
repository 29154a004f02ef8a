/*
 * Steps particle systems by hand and checks how many particles live, where they are and how they
 * look. Make builds a system and Run advances it in fixed steps through Simulate, while the test
 * about a hidden picture goes through World.Tick instead. Look and place are read as a renderer
 * would: DrawFrame gives the matrix and scale, which GetParticle then needs. The engine context is
 * started afresh before and after each test.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;

namespace MergeDefense.Engine.Tests.Particles;

public sealed class ThreeDParticleTests : IDisposable
{
    public ThreeDParticleTests() => EngineContext.Begin();

    public void Dispose() => EngineContext.Begin();

    /// <summary>
    /// The object stays inactive until setup has run, so a system that plays on awake starts with
    /// its final values.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, bool play = true)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The small margin stops rounding drift in t from adding a step: 0.1 s at 1/60 gives 6 steps,
    /// not 7. A length that is no whole number of steps is rounded up.
    /// </summary>
    private static void Run(ParticleSystem ps, float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            ps.Simulate(dt);
        }
    }

    [Fact]
    public void A_delayed_one_shot_burst_appears_after_its_delay_and_ends_when_its_particles_die()
    {
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.startDelay = 0.5f;
            p.rateOverTime = 0;
            p.bursts = new[] { new Vector2(0, 20), new Vector2(0.25f, 5) };
            p.startLifetime = new Vector2(1, 1);
        });
        // Times since the start: at 0.45 s the delay still holds, at 0.55 the burst due at 0.5 is
        // out, and at 0.85 the one due at 0.75 has joined it. By 1.55 the first has died, and by
        // 2.05 the second has too. The system counts as playing even during the delay.
        Run(ps, 0.45f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Run(ps, 0.1f);
        Assert.Equal(20, ps.particleCount);
        Run(ps, 0.3f);
        Assert.Equal(25, ps.particleCount);
        Run(ps, 0.7f); // the first burst is 1 s old now
        Assert.Equal(5, ps.particleCount);
        Run(ps, 0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Run(ps, 2f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void With_no_picture_a_system_stands_still_out_of_the_walk_and_moves_again_when_the_picture_returns()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 60;
            p.startLifetime = new Vector2(5, 5);
        });
        World.Tick(1f / 60f);
        Presentation.IsShown = false;
        World.Tick(1f / 60f);
        // Read after one hidden tick, so the count is compared only across ticks without a
        // picture.
        int before = ps.particleCount;
        for (int i = 0; i < 30; i++)
        {
            World.Tick(1f / 60f);
        }

        Assert.Equal(before, ps.particleCount);
        Assert.Equal(0, World.UpdateListCount);

        Presentation.IsShown = true;
        Assert.Equal(1, World.UpdateListCount);
        for (int i = 0; i < 30; i++)
        {
            World.Tick(1f / 60f);
        }

        // Thirty ticks at 60 per second should bring about 30 new particles; asking for more than
        // 20 leaves room for the restart.
        Assert.True(ps.particleCount > before + 20, "emits again: " + ps.particleCount);
    }

    /// <summary>
    /// Rate 10 with a life of 0.5 s settles at 5, give or take one. Rate 1000 with 2 s would want
    /// 2000 and stops at the 50 allowed.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 100, 4, 6)] // steady state: rate x lifetime
    [InlineData(1000f, 2f, 50, 50, 50)] // capped by the pool
    [InlineData(0f, 1f, 100, 0, 0)]
    public void Looping_emission_holds_rate_times_lifetime_within_the_pool(float rate, float life, int max, int lo, int hi)
    {
        var ps = Make(p =>
        {
            p.rateOverTime = rate;
            p.startLifetime = new Vector2(life, life);
            p.maxParticles = max;
            // Much shorter than the 3 s run, so emission has to carry on over several loops.
            p.duration = 0.7f;
        });
        Run(ps, 3f);
        Assert.InRange(ps.particleCount, lo, hi);
        // Stops emission only: particles already out live on, and are gone one lifetime later.
        ps.Stop();
        Assert.False(ps.isEmitting);
        Run(ps, life + 0.05f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Size_and_colour_follow_their_lifetime_keys_and_gravity_pulls_down()
    {
        var ps = Make(p =>
        {
            // A point shape and zero speed leave gravity as the only thing that moves the
            // particle.
            p.shape = ParticleShape.Point;
            p.startSpeed = Vector2.Zero;
            p.startLifetime = new Vector2(2, 2);
            p.startSize = new Vector2(1, 1);
            p.sizeOverLifetime = new[] { 0f, 2f, 0f };
            p.colorOverLifetime = new[] { Color.white, new Color(1, 0, 0, 0) };
            p.rateOverTime = 0;
            p.gravityModifier = 1;
            p.simulationSpace = ParticleSpace.World;
        }, play: false);
        ps.transform.position = new Vector3(0, 10, 0);
        ps.Emit(1);
        // One step of 1 s is half of the 2 s life, so size sits on the middle key, 2, and colour
        // halfway between white and clear red. Speed is updated before position, so the fall is
        // 9.81 * 1 * 1 = 9.81 and not the 4.905 of smooth motion.
        ps.Simulate(1f);
        ps.DrawFrame(out var toWorld, out float scale);
        ps.GetParticle(0, toWorld, scale, out var pos, out float size, out var color, out _);
        Assert.Equal(2f, size, 3);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), color);
        Assert.Equal(10f - 9.81f, pos.Y, 2);
    }

    [Fact]
    public void A_ring_scaled_to_a_range_lies_flat_at_that_radius_with_particles_of_their_own_size()
    {
        // the range ring: a circle rim turned (-90, 0, 0) and scaled by the range, as the battle does it
        var ps = Make(p =>
        {
            p.shape = ParticleShape.Circle;
            p.radius = 1;
            // Zero thickness puts the particles on the rim, so one distance fits them all.
            p.radiusThickness = 0;
            p.startSpeed = Vector2.Zero;
            p.startSize = new Vector2(0.3f, 0.3f);
            p.startLifetime = new Vector2(5, 5);
            // Scaling reaches the shape and not the particles: radius 1 becomes 6 while size stays
            // 0.3.
            p.scalingMode = ParticleScaling.Shape;
            p.rateOverTime = 0;
        }, play: false);
        ps.transform.position = new Vector3(2, 0.2f, 3);
        ps.transform.localEulerAngles = new Vector3(-90, 0, 0);
        ps.transform.localScale = new Vector3(6);
        ps.Emit(30);
        ps.DrawFrame(out var toWorld, out float scale);
        for (int i = 0; i < ps.particleCount; i++)
        {
            ps.GetParticle(i, toWorld, scale, out var pos, out float size, out _, out _);
            Assert.Equal(0.2f, pos.Y, 3);
            Assert.Equal(6f, Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(2, 3)), 3);
            Assert.Equal(0.3f, size, 4);
        }
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems()
    {
        var parent = Make(p => p.rateOverTime = 50, play: false);
        var child = new GameObject("Sparks");
        child.transform.SetParent(parent.transform, false);
        var cps = child.AddComponent<ParticleSystem>();
        cps.playOnAwake = false;
        cps.rateOverTime = 50;
        Action play = parent.Play; // method groups fit timers: Invoke(ps.Play, delay)
        play();
        Assert.True(cps.isPlaying);
        Run(parent, 0.5f);
        Run(cps, 0.5f);
        Assert.True(cps.particleCount > 0);
        // The stop also removes living particles, so both counts are zero at once with no further
        // steps.
        parent.Stop(true, clear: true);
        Assert.False(cps.isPlaying);
        Assert.Equal(0, cps.particleCount);
        Assert.Equal(0, parent.particleCount);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 10; i++)
        {
            systems.Add(Make(p =>
            {
                p.rateOverTime = 200;
                p.bursts = new[] { new Vector2(0.1f, 10) };
                p.maxParticles = 300;
                // Goes through shape values 0 to 5. i % 6 and i % 2 share parity, so even values
                // run in world space and odd ones in local space.
                p.shape = (ParticleShape)(i % 6);
                p.simulationSpace = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
                p.sizeOverLifetime = new[] { 1f, 0f };
                p.colorOverLifetime = new[] { Color.white, Color.clear };
                p.gravityModifier = 0.5f;
            }));
        }

        // A warm-up of 2 s, so that whatever is allocated on first use falls before the
        // measurement.
        foreach (var s in systems)
        {
            Run(s, 2f);
        }

        // Counts this thread only, so work on other threads does not disturb the result. Nothing
        // that allocates may be added between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in systems)
        {
            // Moving the system brings the transform update into the measured part.
            s.transform.position += Vector3.UnitX;
            Run(s, 2f);
            s.DrawFrame(out var m, out float sc);
            for (int i = 0; i < s.particleCount; i++)
            {
                s.GetParticle(i, m, sc, out _, out _, out _, out _);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the systems were busy, since idle ones would allocate nothing either. It
        // stands after the reading so that its own allocations are not counted.
        Assert.All(systems, s => Assert.InRange(s.particleCount, 100, 300));
    }
}
