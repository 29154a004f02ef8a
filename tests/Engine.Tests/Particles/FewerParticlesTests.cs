/*
 * Runs an effect for one simulated second under a given ParticleSystem.EmissionScale and counts
 * its particles. The scale is shared by all systems, so it is set back to 1 after each case.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;

namespace MergeDefense.Engine.Tests.Particles;

/// <summary>The emission scale of "fewer effects": rates and bursts shrink, a burst keeps one particle.</summary>
public sealed class FewerParticlesTests : IDisposable
{
    public FewerParticlesTests() => EngineContext.Begin();

    public void Dispose()
    {
        ParticleSystem.EmissionScale = 1f;
        EngineContext.Begin();
    }

    [Theory]
    [InlineData(1f, 60, 20, 1)]
    [InlineData(0.34f, 20, 7, 1)]
    public void Rates_and_bursts_follow_the_emission_scale(float scale, int fromRate, int fromBurst, int fromOne)
    {
        ParticleSystem.EmissionScale = scale;
        var go = new GameObject("Effect");
        // Kept inactive while its values are set, so that playOnAwake starts with them in place.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.loop = false;
        ps.duration = 1f;
        ps.rateOverTime = 60;
        ps.startLifetime = new Vector2(5, 5);
        ps.bursts = new[] { new Vector2(0, 20), new Vector2(0.5f, 1) };
        go.SetActive(true);
        for (int i = 0; i < 60; i++)
        {
            ps.Simulate(1f / 60f);
        }

        // Lifetimes of 5 s outlast the run, so the count equals all emitted. At 0.34: 60 gives
        // 20.4, 20 gives 6.8 or 7, and the lone particle stays 1, in total 28, give or take one.
        Assert.InRange(ps.particleCount, fromRate + fromBurst + fromOne - 1, fromRate + fromBurst + fromOne + 1);
    }
}
