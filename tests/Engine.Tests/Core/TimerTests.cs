/*
 * Checks when timers fire, by frame number, under repeats, cancels, time scales and broken
 * arguments. The constructor makes one owner probe in the scene that CoreScene set up. Frames
 * ticks the world in 0.1 s steps, and Fire records a label with the current frame count, so
 * "once@3" means the third tick.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>Invoke and its kin on a clock stepped 0.1 s a frame.</summary>
public sealed class TimerTests : CoreScene
{
    private readonly Probe owner;
    private readonly List<string> fired = new();

    public TimerTests()
    {
        owner = Make("owner");
    }

    public override void Dispose()
    {
        // The base Dispose may throw over unexpected error lines, so the scale is put back first.
        Time.timeScale = 1;
        base.Dispose();
    }

    private void Fire(string what) => fired.Add(what + "@" + Time.frameCount);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(0.1f);
        }
    }

    [Fact]
    public void Invoke_fires_once_in_the_frame_that_reaches_its_time_and_repeating_keeps_its_period()
    {
        Action once = () => Fire("once");
        Action rep = () => Fire("rep");
        owner.Invoke(once, 0.25f);
        owner.InvokeRepeating(rep, 0.1f, 0.2f);
        Assert.True(owner.IsInvoking(once));

        Frames(6);
        // The delay of 0.25 is first reached at 0.3, in frame 3. The repeat is due at 0.1, 0.3 and
        // 0.5; in frame 3 it follows "once", whose due time is earlier.
        Assert.Equal(new[] { "rep@1", "once@3", "rep@3", "rep@5" }, fired);
        Assert.False(owner.IsInvoking(once));
        Assert.True(owner.IsInvoking(rep));

        owner.CancelInvoke(rep);
        Assert.False(owner.IsInvoking(rep));
        Frames(4);
        Assert.Equal(4, fired.Count);
    }

    [Fact]
    public void Cancelling_all_leaves_other_owners_alone()
    {
        var other = Make("other");
        owner.Invoke(() => Fire("a"), 0.1f);
        owner.InvokeRepeating(() => Fire("b"), 0.1f, 0.1f);
        other.Invoke(() => Fire("c"), 0.1f);
        owner.CancelInvoke();
        Frames(2);
        Assert.Equal(new[] { "c@1" }, fired);
    }

    [Fact]
    public void Timers_run_on_scaled_time_so_a_faster_game_fires_sooner_and_a_pause_holds_them()
    {
        owner.Invoke(() => Fire("fast"), 1f);
        Time.timeScale = 2;
        Frames(5);
        // At scale 2 a frame adds 0.2 s, so one second takes five frames.
        Assert.Equal(new[] { "fast@5" }, fired);

        owner.Invoke(() => Fire("held"), 0.2f);
        Time.timeScale = 0;
        Frames(10);
        Assert.Single(fired);
        Time.timeScale = 1;
        Frames(2);
        // Frames 6 to 15 are paused: they are counted but add no timer time, so the 0.2 s delay
        // runs out in frame 17.
        Assert.Equal("held@17", fired[1]);
    }

    [Theory]
    [InlineData(float.NaN, -1f, "bad@1")]
    [InlineData(-5f, -1f, "bad@1")]
    [InlineData(float.PositiveInfinity, -1f, null)]
    [InlineData(0.1f, float.NaN, "bad@1")]
    [InlineData(float.NaN, float.NaN, "bad@1")]
    public void A_timer_with_a_broken_delay_or_period_does_not_hold_up_the_others(float delay, float period, string? first)
    {
        // A period of -1 marks the Invoke cases. NaN < 0 is false, so a NaN period goes to
        // InvokeRepeating as intended.
        if (period < 0)
        {
            owner.Invoke(() => Fire("bad"), delay);
        }
        else
        {
            owner.InvokeRepeating(() => Fire("bad"), delay, period);
        }

        owner.Invoke(() => Fire("good"), 0.25f);
        Frames(4);
        Assert.Contains("good@3", fired);
        // Checks just the first firing of the broken timer. NaN and negative delays count as due
        // in frame 1, while an infinite one does not fire, so the search gives null.
        Assert.Equal(first, fired.FirstOrDefault(f => f.StartsWith("bad")));
    }
}
