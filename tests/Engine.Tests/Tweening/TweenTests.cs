/*
 * Drives tweens and sequences frame by frame and checks their values, their states and the order
 * of their callbacks. `Frames` advances the world in steps of `Dt`, `Logged` writes a tween's end
 * to the shared `log`, and the assertions compare that log as a whole, so a missing, extra or
 * misplaced callback fails. The first frame after a tween is made only starts its clock, so n
 * frames cover (n - 1) * 0.125 s of it. `EngineContext.Begin` runs around each test because the
 * tween list and the time scale are static.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;

namespace MergeDefense.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // steps of an eighth of a second add up exactly, so "done at 0.5 s" means done at the fourth frame
    private const float Dt = 0.125f;

    private readonly List<string> log = new();

    public TweenTests() => EngineContext.Begin();

    public void Dispose() => EngineContext.Begin();

    /// <summary>
    /// An empty behaviour for tweens to belong to: it can be disabled, deactivated, pooled or
    /// destroyed, and its tweens must react.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// Keeping the local position on `SetParent` means that the owner starts at the parent's
    /// origin.
    /// </summary>
    private static Owner MakeOwner(Transform? parent = null)
    {
        var go = new GameObject("owner");
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }

        return go.AddComponent<Owner>();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(Dt);
        }
    }

    /// <summary>
    /// Completion and killing write different lines, so the log shows which way a tween ended and
    /// whether it ended only once.
    /// </summary>
    private Tween Logged(Tween t, string name) => t.OnComplete(() => log.Add(name + " done")).OnKill(() => log.Add(name + " killed"));

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    public void A_number_follows_its_ease_and_lands_exactly_on_the_end(Ease ease)
    {
        // NaN marks "not written yet", which a start value of 10 or 0 could not show.
        float v = float.NaN;
        var t = Logged(Tweens.To(10f, 20f, 1f, x => v = x).SetEase(ease), "t");

        // the frame after the start only starts the clock
        Frames(1);
        Assert.True(float.IsNaN(v));
        // Four counted frames are 0.5 s, half the duration; three more make 0.875 s and the tween
        // still runs; the eighth reaches 1 s. The end value is compared without tolerance, also
        // for eases that overshoot.
        Frames(4);
        Assert.Equal(10f + (10f * Easing.Evaluate(ease, 0.5f)), v, 4);
        Frames(3);
        Assert.True(t.IsActive());
        Frames(1);
        Assert.Equal(20f, v);
        Assert.Equal(TweenState.Completed, t.State);
        // Extra frames show that completion is reported once and that the finished tween has left
        // the list.
        Frames(3);
        Assert.Equal(new[] { "t done" }, log);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_start_value_then_the_tween_runs_its_full_duration()
    {
        var o = MakeOwner();
        o.transform.localPosition = new Vector3(4, 0, 0);
        var t = o.TweenLocalMove(new Vector3(8, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // Three counted frames are 0.375 s, still inside the 0.5 s delay. Three more make 0.75 s,
        // so the move is 0.25 s in, halfway from 4 to 8, which is 6. It ends at 1 s, two frames
        // later.
        Frames(1 + 3);
        Assert.Equal(TweenState.Waiting, t.State);
        Assert.Equal(4f, o.transform.localPosition.X);
        Frames(3);
        Assert.Equal(TweenState.Playing, t.State);
        Assert.Equal(6f, o.transform.localPosition.X);
        Frames(1);
        Assert.True(t.IsActive());
        Frames(1);
        Assert.Equal(8f, o.transform.localPosition.X);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void A_sequence_runs_tweens_delays_and_callbacks_in_order_each_step_starting_where_the_last_left_off()
    {
        var o = MakeOwner();
        var x = o.transform;
        var frameOf = new Dictionary<string, int>();
        int frame = 0;
        // Notes the frame as well as the order; `frame` is the loop variable below, raised before
        // each tick, so frame 1 is the tick that starts the clock.
        void Mark(string what)
        {
            log.Add(what);
            frameOf[what] = frame;
        }

        float startOfSecond = float.NaN;
        var s = o.Sequence()
            .Then(() => o.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("first")))
            .Then(() => Mark("call"))
            .Delay(0.25f)
            .Then(() =>
            {
                startOfSecond = x.localPosition.X;
                return o.TweenLocalMove(new Vector3(20, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("second"));
            })
            .Then(() => Mark("end"));
        s.OnComplete(() => Mark("sequence"));

        for (frame = 1; frame <= 12; frame++)
        {
            World.Tick(Dt);
        }

        Assert.Equal(new[] { "first", "call", "second", "end", "sequence" }, log);

        // 0.5 + 0.25 + 0.5 s after the frame that starts the clock: nothing lost between the steps
        Assert.Equal(5, frameOf["first"]);
        Assert.Equal(5, frameOf["call"]);
        Assert.Equal(11, frameOf["second"]);
        Assert.Equal(11, frameOf["sequence"]);
        Assert.Equal(10f, startOfSecond);
        Assert.Equal(20f, x.localPosition.X);
        Assert.Equal(TweenState.Completed, s.State);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Then_on_a_running_tween_waits_for_it_and_leftover_time_goes_into_the_next_step()
    {
        float a = 0, b = 0;
        var first = Tweens.To(0f, 1f, 0.3f, v => a = v).SetEase(Ease.Linear);
        var s = first.Then(() => Tweens.To(0f, 1f, 0.5f, v => b = v).SetEase(Ease.Linear)).Then(() => log.Add("after"));
        Frames(1 + 3);
        Assert.Equal(1f, a);

        // 0.375 s in: the second tween is already 0.075 s along
        Assert.Equal(0.15f, b, 4);
        // Both tweens together take 0.8 s: at 0.75 s the callback has not run, and at 0.875 s it
        // has.
        Frames(3);
        Assert.Empty(log);
        Frames(1);
        Assert.Equal(new[] { "after" }, log);
        Assert.Equal(TweenState.Completed, s.State);
    }

    /// <summary>
    /// Each name picks a branch of the switch in the test below; "parent destroyed" takes the
    /// default branch.
    /// </summary>
    public static TheoryData<string> OwnerGoesAway => new() { "behaviour disabled", "object deactivated", "returned to a pool", "destroyed", "parent destroyed" };

    [Theory]
    [MemberData(nameof(OwnerGoesAway))]
    public void An_owner_going_away_aborts_its_tweens_and_sequences_never_completes_them(string how)
    {
        var pool = new GameObject("pool");
        // The pool is inactive, so an object moved under it becomes inactive in the hierarchy
        // without its own flag being changed.
        pool.SetActive(false);
        var holder = new GameObject("holder");
        var o = MakeOwner(holder.transform);
        var other = MakeOwner();
        float v = 0;
        var move = Logged(o.TweenLocalMove(new Vector3(100, 0, 0), 1f), "move");
        var number = Logged(o.TweenNumber(0, 1, 1f, x => v = x), "number");
        var s = o.Sequence().Delay(0.25f).Then(() => Logged(o.TweenScale(Vector3.Zero, 1f), "step")).Then(() => log.Add("after"));
        Logged(s, "sequence");
        var kept = Logged(other.TweenLocalMove(new Vector3(5, 0, 0), 0.5f), "kept");
        // At 0.375 s the sequence's 0.25 s delay is over and its scale step is running, so the
        // abort has to reach both the sequence and its inner tween. The other owner's 0.5 s move
        // is still one frame from its end.
        Frames(1 + 3);

        switch (how)
        {
            case "behaviour disabled":
                o.enabled = false;
                break;
            case "object deactivated":
                o.gameObject.SetActive(false);
                break;
            case "returned to a pool":
                o.transform.SetParent(pool.transform, false);
                break;
            case "destroyed":
                GameObject.Destroy(o.gameObject);
                break;
            default:
                GameObject.Destroy(holder);
                break;
        }

        // No frame runs between the change and this check, so the kills happen during the change
        // itself. The inner step is reported before its sequence, and "after" does not run.
        Assert.Equal(new[] { "move killed", "number killed", "step killed", "sequence killed" }, log);
        Assert.All(new[] { move, number, s }, t => Assert.Equal(TweenState.Killed, t.State));
        float stopped = v;
        var at = o.transform.localPosition;
        // Twelve frames are 1.5 s, more than the aborted tweens had left, so a tween still running
        // would move the value or the position. Only the other owner's tween finishes.
        Frames(12);
        Assert.Equal(stopped, v);
        Assert.Equal(at, o.transform.localPosition);
        Assert.Equal(new[] { "move killed", "number killed", "step killed", "sequence killed", "kept done" }, log);
        Assert.Equal(TweenState.Completed, kept.State);
        Assert.Equal(0, TweenManager.CountOwnedBy(o));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void An_owner_that_is_off_or_gone_when_the_tween_starts_never_runs_it()
    {
        var asleep = MakeOwner();
        asleep.enabled = false;
        var gone = MakeOwner();
        GameObject.Destroy(gone.gameObject);
        float v = 0;
        // A tween made on a disabled owner is killed without writing its value. For a destroyed
        // owner the returned handle is already killed, before a frame has run.
        var late = Logged(asleep.TweenNumber(0, 1, 0.25f, x => v = x), "late");
        var dead = gone.TweenNumber(0, 1, 0.25f, x => v = x);
        Assert.Equal(TweenState.Killed, dead.State);
        Frames(4);
        Assert.Equal(0f, v);
        Assert.Equal(new[] { "late killed" }, log);
        Assert.False(late.IsActive());
    }

    [Fact]
    public void A_new_tween_on_the_same_property_aborts_the_earlier_one_and_the_sequence_running_it()
    {
        var o = MakeOwner();
        var first = Logged(o.TweenLocalMove(new Vector3(100, 0, 0), 1f), "first");
        var scale = Logged(o.TweenScale(new Vector3(2, 2, 2), 0.25f), "scale");
        var s = Logged(o.Sequence().Then(() => Logged(o.TweenLocalMove(new Vector3(0, 50, 0), 1f), "step")).Then(() => log.Add("after")), "sequence");
        // The second frame is past the clock's start, so the sequence has made its move step. Both
        // moves drive the local position and the later one wins; the scale tween uses another
        // property and carries on.
        Frames(2);

        // the sequence's step took the position over from the first move
        Assert.Equal(new[] { "first killed" }, log);
        var second = Logged(o.TweenLocalMove(new Vector3(-10, 0, 0), 0.25f), "second");
        Frames(4);
        // Losing its step ends the whole sequence, so "after" is missing. The scale tween finishes
        // in frame 3, before the second move, which was made after frame 2 and needs three frames
        // of its own.
        Assert.Equal(new[] { "first killed", "step killed", "sequence killed", "scale done", "second done" }, log);
        Assert.Equal(-10f, o.transform.localPosition.X);
        Assert.Equal(2f, o.transform.localScale.X);
        Assert.Equal(TweenState.Killed, first.State);
        Assert.Equal(TweenState.Killed, s.State);
        Assert.Equal(TweenState.Completed, second.State);
    }

    [Fact]
    public void A_sequence_whose_closing_step_pools_its_owner_completes()
    {
        var pool = new GameObject("pool");
        pool.SetActive(false);
        var o = MakeOwner();
        // Pooling the owner aborts its tweens, but here the sequence's own last step does it. The
        // step counts as done, so the sequence must log "done" and no kill.
        var s = Logged(o.Sequence().Delay(0.25f).Then(() => o.transform.SetParent(pool.transform, false)), "s");
        Frames(3);
        Assert.Equal(new[] { "s done" }, log);
        Assert.Equal(TweenState.Completed, s.State);
    }

    [Fact]
    public void A_killed_handle_stays_killed_and_killing_it_again_does_nothing()
    {
        float v = 0;
        var t = Logged(Tweens.To(0, 1, 0.25f, x => v = x), "t");
        t.Kill();
        t.Kill();
        // Asking for completion after a kill must not turn the result into "done" or run the
        // callbacks a second time.
        t.Kill(complete: true);
        Assert.Equal(new[] { "t killed" }, log);
        Assert.False(t.IsActive());

        // the next tween is a new handle: the old one is not brought back to life under its holder
        var u = Tweens.To(0, 1, 0.25f, x => v = x);
        Assert.NotSame(t, u);
        Frames(3);
        Assert.Equal(TweenState.Completed, u.State);
        Assert.Equal(TweenState.Killed, t.State);
        Assert.Equal(new[] { "t killed" }, log);
    }

    [Fact]
    public void Killing_a_sequence_aborts_its_running_step_and_skips_the_rest_and_kill_complete_runs_the_rest_at_once()
    {
        var o = MakeOwner();
        var s = Logged(o.Sequence().Then(() => Logged(o.TweenScale(Vector3.Zero, 1f), "step")).Then(() => log.Add("after")), "s");
        Frames(2);
        s.Kill();
        s.Kill();
        // Ten frames outlast the 1 s step, so a sequence that went on would have logged "after" by
        // now.
        Frames(10);
        Assert.Equal(new[] { "step killed", "s killed" }, log);

        log.Clear();
        var done = Logged(o.Sequence().Then(() => Logged(o.TweenScale(new Vector3(3, 3, 3), 1f), "grow")).Delay(5).Then(() => log.Add("after")), "done");
        Frames(2);
        // Everything left happens inside this call: the running step jumps to its end value 3, the
        // 5 s delay is skipped and the callback runs, in sequence order and without a further
        // frame.
        done.Kill(complete: true);
        Assert.Equal(new[] { "grow done", "after", "done done" }, log);
        Assert.Equal(3f, o.transform.localScale.X);
    }

    [Fact]
    public void Scaled_tweens_follow_the_play_speed_and_a_pause_while_unscaled_ones_and_paused_handles_do_not()
    {
        float scaled = 0, unscaled = 0, held = 0;
        Tweens.To(0, 1, 1f, x => scaled = x).SetEase(Ease.Linear);
        Tweens.To(0, 1, 1f, x => unscaled = x).SetEase(Ease.Linear).SetUnscaled();
        var paused = Tweens.To(0, 1, 1f, x => held = x).SetEase(Ease.Linear);
        // One frame starts the three clocks before the pause and the speed change, so the frames
        // that follow count in full.
        Frames(1);
        paused.Pause();
        Time.timeScale = 0;
        Frames(4);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);

        Time.timeScale = 2;
        // Two frames at speed 2 are 0.5 s of scaled time, while the unscaled tween adds 0.25 s to
        // its 0.5 s.
        Frames(2);
        Assert.Equal(0.5f, scaled);
        Assert.Equal(0.75f, unscaled);
        Assert.Equal(0f, held);
        Assert.Equal(TweenState.Paused, paused.State);

        // The resumed tween goes on from where it stood and does not make up the paused frames:
        // two frames at double speed bring it to 0.5.
        paused.Play();
        Frames(2);
        Assert.Equal(1f, scaled);
        Assert.Equal(0.5f, held);
    }
}
