using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>A faster time scale runs more fixed steps of the same length; real-time timers ignore the scale.</summary>
public sealed class SpeedLoopTests : IDisposable
{
    public SpeedLoopTests() => EngineContext.Begin();

    public void Dispose() => EngineContext.Begin();

    private sealed class StepProbe : Behaviour
    {
        public readonly List<float> Steps = new();
        public int RealTicks;
        public int ScaledTicks;

        protected override void FixedUpdate() => Steps.Add(Time.deltaTime);

        public void Real() => RealTicks++;

        public void Scaled() => ScaledTicks++;
    }

    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(3f, 0.1f, 15)]

    // a stall of a quarter second is cut to the guard, which grows with the speed (8 steps per unit)
    [InlineData(3f, 0.25f, 24)]
    [InlineData(1f, 0.25f, 8)]
    public void Each_frame_runs_steps_of_one_length_and_more_of_them_when_faster(float scale, float frame, int steps)
    {
        var p = new GameObject("p").AddComponent<StepProbe>();
        World.Tick(0);
        Time.timeScale = scale;
        World.Tick(frame);
        Assert.Equal(steps, p.Steps.Count);
        Assert.All(p.Steps, d => Assert.Equal(Time.FixedStep, d));
    }

    [Fact]
    public void Real_time_timers_count_wall_seconds_at_any_scale_and_while_paused()
    {
        var p = new GameObject("p").AddComponent<StepProbe>();
        p.InvokeRepeatingRealtime(p.Real, 1, 1);
        p.InvokeRepeating(p.Scaled, 1, 1);
        Time.timeScale = 3;
        for (int i = 0; i < 200; i++)
        {
            World.Tick(0.05f);
        }

        Assert.Equal((10, 30), (p.RealTicks, p.ScaledTicks));

        Time.timeScale = 0;
        for (int i = 0; i < 40; i++)
        {
            World.Tick(0.05f);
        }

        Assert.Equal((12, 30), (p.RealTicks, p.ScaledTicks));

        // cancelling and destroying reach the real-time timers too
        Assert.True(p.IsInvoking(p.Real));
        p.CancelInvoke(p.Real);
        Assert.False(p.IsInvoking(p.Real));
        p.InvokeRepeatingRealtime(p.Real, 1, 1);
        GameObject.Destroy(p.gameObject);
        Assert.Equal(0, World.RealTimers.Count);
    }
}
