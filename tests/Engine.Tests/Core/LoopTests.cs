/*
 * Checks the frame loop: the order of its phases, which behaviours each walk visits when the set
 * changes mid-frame, and when timers fire. The nested behaviours and the timer actions write to
 * the static list Calls, which the constructor empties for each test. Frame clears that list,
 * ticks the world once and returns a copy, so its result covers one frame, while Calls itself goes
 * on collecting what happens between frames. Several tests also read the World counters to see
 * that lists shrink at once and not at some later frame.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

public sealed class LoopTests : IDisposable
{
    private static readonly List<string> Calls = new();

    public LoopTests()
    {
        EngineContext.Begin();
        Calls.Clear();
    }

    public void Dispose() => EngineContext.Begin();

    private class Probe : Behaviour
    {
        /// <summary>
        /// Both actions run after the probe has logged its own line, so whatever they cause appears
        /// later in Calls.
        /// </summary>
        public Action? OnUpdate;
        public Action? OnStart;

        protected override void Awake() => Calls.Add(name + ".Awake");

        protected override void OnEnable() => Calls.Add(name + ".OnEnable");

        protected override void Start()
        {
            Calls.Add(name + ".Start");
            OnStart?.Invoke();
        }

        protected override void FixedUpdate() => Calls.Add(name + ".Fixed");

        protected override void Update()
        {
            Calls.Add(name + ".Update");
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Calls.Add(name + ".Late");

        protected override void OnDisable() => Calls.Add(name + ".OnDisable");

        protected override void OnDestroy() => Calls.Add(name + ".OnDestroy");
    }

    // only an update of its own: the other walks never see it
    private sealed class UpdateOnly : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Has no callbacks at all, so it must not take a place in the update walk.
    /// </summary>
    private sealed class Passive : Behaviour
    {
    }

    // updates until it has nothing to do, then leaves the walk until woken
    private sealed class Sleeper : Behaviour
    {
        public int Updates;
        public bool Busy;

        public void Wake()
        {
            // Set before waking, so that the update which follows finds work and does not go back
            // to sleep at once.
            Busy = true;
            WakeUpdate();
        }

        protected override void Update()
        {
            Calls.Add(name + ".Update");
            Updates++;
            // Sleeping takes an update that finds Busy unset. After one Wake there are therefore
            // two updates: the first clears Busy, the second leaves the walk.
            if (!Busy)
            {
                SleepUpdate();
            }

            Busy = false;
        }
    }

    private static Probe Make(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        // The active state is set before the component is added, so a probe made inactive gets no
        // Awake yet.
        return go.AddComponent<Probe>();
    }

    private static List<string> Frame(float dt = 0.02f)
    {
        Calls.Clear();
        World.Tick(dt);
        // A copy, since the next call clears the shared list and would empty an earlier result.
        return new List<string>(Calls);
    }

    [Fact]
    public void A_frame_runs_starts_then_fixed_update_timers_and_late_in_wake_order_and_destroy_disables_first()
    {
        var a = Make("a");
        Make("b");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Calls);
        // A delay of 0 does not run the action here; it waits for the timer phase of the next
        // frame, after the updates and before the late updates.
        a.Invoke(() => Calls.Add("timer"), 0);
        Assert.Equal(
            new[] { "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update", "timer", "a.Late", "b.Late" },
            Frame());

        Calls.Clear();
        GameObject.Destroy(a.gameObject);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Calls);
        Assert.Equal(new[] { "b.Fixed", "b.Update", "b.Late" }, Frame());
        Assert.Equal(1, World.BehaviourCount);
    }

    [Fact]
    public void Changes_made_during_an_update_take_effect_as_if_every_behaviour_were_checked_when_reached()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var d = Make("d");
        Frame();

        // a hides c before its turn, wakes a new object and re-shows d (already later in the order);
        // c, once hidden, brings back b, whose turn has passed
        d.enabled = false;
        Probe? made = null;
        a.OnUpdate = () =>
        {
            c.enabled = false;
            d.enabled = true;
            made = Make("e");
            // Clears itself so that the next frame does not hide c again or make another object.
            a.OnUpdate = null;
        };
        var log = Frame();
        // c is missing because it was disabled before its turn, d is present because it was
        // enabled before its turn, and e was made too late to take part.
        Assert.Equal(new[] { "a.Update", "b.Update", "d.Update" }, log.Where(x => x.EndsWith(".Update")));
        Assert.Contains("e.Awake", log);
        Assert.DoesNotContain("e.Start", log);

        // the object made during the update starts at the next frame, before any update
        log = Frame();
        Assert.Equal("e.Start", log[0]);
        Assert.Equal(new[] { "a.Update", "b.Update", "d.Update", "e.Update" }, log.Where(x => x.EndsWith(".Update")));
        Assert.NotNull(made);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_start_starts_when_next_enabled_and_a_start_can_enable_a_later_one()
    {
        var a = Make("a");
        var b = Make("b");
        // Disabled after OnEnable but before the first frame, so its start is still owed and must
        // survive the two frames below.
        b.enabled = false;
        Assert.DoesNotContain("b.Start", Frame());
        Assert.DoesNotContain("b.Start", Frame());

        // an earlier behaviour's start enabling it: it starts in the same walk
        var c = Make("c");
        c.OnStart = () => b.enabled = true;
        // b woke before c. When c's start enables it, OnEnable runs at once, but b.Start comes as
        // the first call of the next frame and is absent from this one.
        var log = Frame();
        Assert.Equal(new[] { "c.Start", "b.OnEnable" }, log.Take(2));
        Assert.DoesNotContain("b.Start", log);
        Assert.Equal("b.Start", Frame()[0]);

        // a pooled object that is inactive from birth waits without starting, then starts on its first activation
        var p = Make("p", active: false);
        Frame();
        // Creating an inactive object does not wake it; Awake and OnEnable both come with the
        // first activation, and Start with the frame after.
        Assert.DoesNotContain("p.Awake", Calls);
        p.gameObject.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls.TakeLast(2));
        Assert.Equal("p.Start", Frame()[0]);
        Assert.NotNull(a);
    }

    [Fact]
    public void The_update_walk_holds_only_enabled_behaviours_that_have_an_update()
    {
        for (int i = 0; i < 5; i++)
        {
            new GameObject("passive").AddComponent<Passive>();
        }

        var u = new GameObject("u").AddComponent<UpdateOnly>();
        // The five passive behaviours are enabled and still not counted.
        Assert.Equal(1, World.UpdateListCount);
        World.Tick(0.02f);
        World.Tick(0.02f);
        Assert.Equal(2, u.Updates);

        u.gameObject.SetActive(false);
        // The list shrinks at the switch itself, without waiting for a tick.
        Assert.Equal(0, World.UpdateListCount);
        World.Tick(0.02f);
        u.gameObject.SetActive(true);
        // Activating an object that is already active must not enter it a second time; a duplicate
        // would show in the count and as an extra update.
        u.gameObject.SetActive(true);
        Assert.Equal(1, World.UpdateListCount);
        World.Tick(0.02f);
        Assert.Equal(3, u.Updates);
    }

    [Fact]
    public void A_sleeping_update_leaves_the_walk_and_a_wake_brings_it_back_in_wake_order()
    {
        var a = Make("a");
        var s = new GameObject("s").AddComponent<Sleeper>();
        var z = Make("z");
        // The sleeper's first update finds nothing to do, so it leaves the walk after this frame
        // and the count drops to a and z.
        Frame();
        Assert.Equal(2, World.UpdateListCount);
        Assert.Equal(new[] { "a.Update", "z.Update" }, Frame().Where(x => x.EndsWith(".Update")));

        // woken by an earlier behaviour during the walk: it joins the same walk
        a.OnUpdate = () => s.Wake();
        Assert.Equal(new[] { "a.Update", "s.Update", "z.Update" }, Frame().Where(x => x.EndsWith(".Update")));
        a.OnUpdate = null;
        // Nobody wakes s now, but it is still in the walk from the last frame: this idle update is
        // the one that puts it to sleep.
        Assert.Equal(new[] { "a.Update", "s.Update", "z.Update" }, Frame().Where(x => x.EndsWith(".Update")));
        Assert.DoesNotContain("s.Update", Frame());

        // asleep through a disable and an enable; woken by a later one, it runs from the next frame
        s.gameObject.SetActive(false);
        // Enabling does not count as waking, so s stays out of the walk.
        s.gameObject.SetActive(true);
        Assert.DoesNotContain("s.Update", Frame());
        // z comes after s in wake order, so its wake arrives when the turn of s has passed.
        z.OnUpdate = () => s.Wake();
        Assert.DoesNotContain("s.Update", Frame());
        z.OnUpdate = null;
        Assert.Equal(new[] { "a.Update", "s.Update", "z.Update" }, Frame().Where(x => x.EndsWith(".Update")));
        // One update at the beginning, two around the first wake and one after the second.
        Assert.Equal(4, s.Updates);
    }

    [Fact]
    public void Timers_run_by_due_time_with_ties_in_the_order_added_and_repeat_several_times_in_a_long_frame()
    {
        var a = Make("a");
        a.Invoke(() => Calls.Add("late"), 0.05f);
        a.Invoke(() => Calls.Add("tie1"), 0.01f);
        a.Invoke(() => Calls.Add("tie2"), 0.01f);
        // In a 0.013 s frame this is due at 0.004, 0.008 and 0.012. The first round takes 0.004
        // along with both ties at 0.01, so the later two repeats follow the ties even though 0.008
        // is earlier.
        a.InvokeRepeating(() => Calls.Add("rep"), 0.004f, 0.004f);

        // each round takes what is due; a repeating timer's next time waits for the next round
        Assert.Equal(new[] { "rep", "tie1", "tie2", "rep", "rep" }, Frame(0.013f).Where(x => !x.Contains('.')));
        // The clock goes from 0.013 to 0.053. The first round finds the repeat at 0.016 and "late"
        // at 0.05; the remaining repeats up to 0.052 follow, ten in all. Timer labels have no dot,
        // which separates them from the probes' lines.
        var log = Frame(0.04f).Where(x => !x.Contains('.')).ToList();
        Assert.Equal(new[] { "rep", "late" }, log.Take(2));
        Assert.Equal(10, log.Count(x => x == "rep"));
    }

    [Fact]
    public void Cancelling_stops_timers_even_ones_due_in_the_same_frame_and_destroying_the_owner_cancels_all()
    {
        var a = Make("a");
        var b = Make("b");
        // Kept in a variable because cancelling and querying need the same delegate that was
        // scheduled.
        Action later = () => Calls.Add("later");
        a.Invoke(() => a.CancelInvoke(later), 0.01f);
        a.Invoke(later, 0.01f);
        b.InvokeRepeating(() => Calls.Add("b"), 0, 0.5f);
        Assert.True(a.IsInvoking(later));
        var log = Frame();
        Assert.DoesNotContain("later", log);
        Assert.Contains("b", log);
        Assert.False(a.IsInvoking(later));
        // Both of a's timers are gone, one fired and one cancelled, which leaves b's repeating
        // timer.
        Assert.Equal(1, World.Timers.Count);

        GameObject.Destroy(b.gameObject);
        Assert.Equal(0, World.Timers.Count);
        Assert.DoesNotContain("b", Frame(1f));
    }
}
