/*
 * Checks how a run's state is tied to an EngineContext: what HostSetup.Start keeps or drops, and
 * how services and the static facades follow the current context. The constructor begins a fresh
 * context for each test, and Dispose stops the host before deleting the save folder. World, Time,
 * Input and Presentation are reached through statics, so a test that left its context in place
 * could affect the next one.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.Engine.Tests.Core;

public sealed class EngineContextTests : IDisposable
{
    private readonly string saveDir = Path.Combine(Path.GetTempPath(), "md-context-" + Guid.NewGuid().ToString("N"));

    public EngineContextTests() => EngineContext.Begin();

    public void Dispose()
    {
        HostSetup.Stop();
        if (Directory.Exists(saveDir))
        {
            Directory.Delete(saveDir, true);
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed class RunService
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Builds new options at each call, with both log outputs off and saves kept in this test's own
    /// temp folder.
    /// </summary>
    private HostOptions Options => new() { SavePath = saveDir, LogToConsole = false, LogToFile = false };

    [Fact]
    public void What_a_test_sets_before_the_start_stays_and_a_second_start_begins_on_a_clean_context()
    {
        var date = new DateTime(2028, 2, 29, 12, 0, 0);
        var before = EngineContext.Current;
        before.Clock.Now = () => date;
        Presentation.IsShown = false;

        // The context from the constructor has not been started, so Start adopts it and what was
        // set on it survives.
        var first = HostSetup.Start(Options);
        Assert.Same(before, first);
        Assert.Equal(date, first.Clock.Now());
        Assert.False(Presentation.IsShown);

        var ticker = new GameObject("T").AddComponent<Ticker>();
        // Due long after the single tick below, so this timer is still pending when the second
        // start has to drop it.
        ticker.Invoke(() => { }, 10f);
        Input.SetKey(KeyCode.Space, true);
        Time.timeScale = 0.5f;
        World.Tick(0.1f);
        Assert.Equal(1, ticker.Updates);

        // The current context is already started, so this Start moves to a new one. The key, time
        // scale, hidden presentation, clock and timer set above must all be gone from it.
        var second = HostSetup.Start(Options);
        Assert.NotSame(first, second);
        Assert.Same(second, EngineContext.Current);
        Assert.Empty(World.RootTransforms);
        Assert.Equal(0, World.BehaviourCount);
        Assert.Equal(0, World.Timers.Count);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
        Assert.True(Presentation.IsShown);
        Assert.NotEqual(date, second.Clock.Now());

        // the old run's objects no longer take part
        World.Tick(0.1f);
        Assert.Equal(1, ticker.Updates);

        HostSetup.Stop();
        Assert.False(EngineContext.Current.Started);
        Assert.NotSame(second, EngineContext.Current);
    }

    [Fact]
    public void A_clock_passed_in_the_options_is_the_runs_clock()
    {
        var clock = new WallClock { Now = () => new DateTime(2026, 12, 31, 23, 59, 50), Seconds = () => 42 };
        // Uses up the constructor's context, so the clock is tested on a start that has to make a
        // new context.
        HostSetup.Start(Options);
        var run = HostSetup.Start(new HostOptions { SavePath = saveDir, LogToConsole = false, LogToFile = false, Clock = clock });
        Assert.Same(clock, run.Clock);
        Assert.Equal(42, run.Clock.Seconds());
    }

    [Fact]
    public void Services_are_per_context_made_once_and_can_be_replaced_or_cleared()
    {
        var a = EngineContext.Current;
        Assert.Null(a.Get<RunService>());
        var made = a.GetOrCreate<RunService>();
        made.Value = 7;
        Assert.Same(made, a.GetOrCreate<RunService>());
        Assert.Same(made, a.Get<RunService>());

        var b = EngineContext.Begin();
        Assert.Null(b.Get<RunService>());
        Assert.Equal(0, b.GetOrCreate<RunService>().Value);

        var other = new RunService { Value = 3 };
        // Set acts on the context it is called on, although b is the current one here. Setting
        // null removes the service from a and leaves b's in place.
        a.Set(other);
        Assert.Same(other, a.Get<RunService>());
        a.Set<RunService>(null);
        Assert.Null(a.Get<RunService>());
        Assert.NotNull(b.Get<RunService>());

        // the facades read whichever context is current
        EngineContext.MakeCurrent(a);
        Input.SetPointer(new Vector2(10, 20), false);
        EngineContext.MakeCurrent(b);
        // The pointer was set while a was current, so b must not show it; switching back to a
        // finds 10 again, which shows that the switch does not reset input.
        Assert.NotEqual(10f, Input.mousePosition.X);
        EngineContext.MakeCurrent(a);
        Assert.Equal(10f, Input.mousePosition.X);
    }
}
