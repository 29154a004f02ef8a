/*
 * Checks the callback order of a behaviour's life and that OnEnable and OnDisable stay paired
 * however an object is switched. Tests build probes with Make, advance the world with Frame, and
 * compare the lines the probes wrote to the scene's Log. Hooks let a probe throw, create objects
 * or change the tree from inside a callback. The last test replaces the fixed scenarios with
 * generated trees and steps, and checks the same pairing after each step.
 */
using CsCheck;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>The order of a behaviour's callbacks, and enable and disable always coming in pairs.</summary>
public sealed class LifecycleTests : CoreScene
{
    [Fact]
    public void A_life_wakes_at_once_starts_on_the_next_frame_steps_by_clock_and_ends_disabled_then_destroyed()
    {
        var p = Make("p");
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Log);

        // a frame shorter than a fixed step runs no fixed update; a long one runs several
        Assert.Equal(new[] { "p.Start", "p.Update", "p.Late" }, Frame(0.01f));
        // Unused time carries over: 0.01 + 0.01 fills one 0.02 step here, and the 0.06 frame that
        // follows fills three.
        Assert.Equal(new[] { "p.Fixed", "p.Update", "p.Late" }, Frame(0.01f));
        Assert.Equal(new[] { "p.Fixed", "p.Fixed", "p.Fixed", "p.Update", "p.Late" }, Frame(0.06f));

        // made during a late update: wakes there, starts before the next frame's first fixed update
        Probe? q = null;
        // The hook runs in each late update while it is set, so ??= keeps it from making a second
        // object.
        p.Hooks["Late"] = _ => q ??= Make("q");
        Assert.Equal(new[] { "p.Fixed", "p.Update", "p.Late", "q.Awake", "q.OnEnable" }, Frame());
        p.Hooks.Clear();
        Assert.Equal(new[] { "q.Start", "p.Fixed", "q.Fixed", "p.Update", "q.Update", "p.Late", "q.Late" }, Frame());

        Log.Clear();
        GameObject.Destroy(p.gameObject);
        // Destroying twice must not repeat the callbacks: the log below holds one OnDisable and
        // one OnDestroy.
        GameObject.Destroy(p.gameObject);
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Log);
        Assert.True(p.IsDestroyed);
        Assert.Equal(new[] { "q.Fixed", "q.Update", "q.Late" }, Frame());
    }

    [Fact]
    public void A_callback_that_throws_is_logged_with_its_place_and_the_others_still_run()
    {
        var a = Make("a");
        Make("b");
        // A probe writes its line before it runs the hook, so "a.Update" is still logged although
        // the callback throws.
        a.Hooks["Update"] = _ => throw new InvalidOperationException("broken update");
        a.Hooks["OnDisable"] = _ => throw new InvalidOperationException("broken disable");
        // One fragment covers both messages; without it the scene's Dispose would fail the test
        // for unexpected error lines.
        ExpectError("broken");

        Assert.Equal(new[] { "a.Update", "b.Update" }, Frame().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)));
        // OnDisable throws here, yet the behaviour must still end up disabled and stay out of the
        // next frame.
        a.enabled = false;
        Assert.False(a.isActiveAndEnabled);
        Assert.Equal(new[] { "b.Update" }, Frame().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)));
        var errors = EngineErrors();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Probe.Update: InvalidOperationException: broken update", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Probe.OnDisable: InvalidOperationException: broken disable", errors[1], StringComparison.Ordinal);
    }

    public static TheoryData<string> Switches => new() { "enabled", "object", "parent", "grandparent", "moved under a hidden parent" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_off_and_on_by_any_route_pairs_disable_with_enable_and_never_starts_twice(string how)
    {
        var grand = new GameObject("grand");
        var parent = new GameObject("parent");
        parent.transform.SetParent(grand.transform, false);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var p = Make("p", parent);
        // Lets the probe start before the switching begins, so a later "p.Start" would be a second
        // one.
        Frame();

        // Each route becomes one on/off action, so the loop below is the same for all five. The
        // default arm is the move: off puts p under the inactive parent, on brings it back.
        Action<bool> turn = how switch
        {
            "enabled" => on => p.enabled = on,
            "object" => on => p.gameObject.SetActive(on),
            "parent" => on => parent.SetActive(on),
            "grandparent" => on => grand.SetActive(on),
            _ => on => p.transform.SetParent(on ? parent.transform : hidden.transform, false),
        };

        // Two rounds, each switching twice in the same direction: the repeated call must add no
        // line, and the second round shows that the first left nothing behind.
        for (int i = 0; i < 2; i++)
        {
            int from = Log.Count;
            turn(false);
            turn(false);
            Assert.Equal(new[] { "p.OnDisable" }, Log.Skip(from));
            Assert.False(p.isActiveAndEnabled);
            Assert.Empty(Frame());

            turn(true);
            turn(true);
            Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, Log.Skip(from));
            // A re-enabled probe goes straight back to its steps, with no Start among them.
            Assert.Equal(new[] { "p.Fixed", "p.Update", "p.Late" }, Frame());
        }

        Assert.Equal(1, Count("p.Awake"));
        Assert.Equal(1, Count("p.Start"));
    }

    /// <summary>
    /// Random switches and moves on a small tree whose probes also hide siblings or go back to a pool from their own
    /// callbacks: after every step each object's flags agree with its parents and each probe heard one more enable
    /// than disable exactly while it is running.
    /// </summary>
    [Fact]
    public void Random_switches_and_moves_with_callbacks_that_change_the_tree_keep_every_pair_balanced()
    {
        const int N = 6;
        // A step is an operation 0 to 3, the object k it acts on, and a target j used by moves.
        // The bounds are inclusive, so j can equal N, which stands for the root.
        var ops = Gen.Select(Gen.Int[0, 3], Gen.Int[0, N - 1], Gen.Int[0, N]).Array[1, 30];
        var gen = Gen.Select(Gen.Int[0, 3].Array[N], Gen.Int[0, N].Array[N], ops);
        gen.Sample(t =>
        {
            // Each sample rebuilds the world and empties the log, because the counts below cover
            // the log from its beginning. Samples share that one log, so they run on a single
            // thread.
            var (hooks, parents, steps) = t;
            EngineContext.Begin();
            Log.Clear();
            // The sink field is thread static and is read when a probe is constructed, so it has
            // to be set on this thread before the probes are made.
            Probe.NewSink = Log;
            var root = new GameObject("root");
            var pool = new GameObject("pool");
            pool.SetActive(false);
            var probes = new Probe[N];
            for (int i = 0; i < N; i++)
            {
                // each object hangs from the root or from one made before it
                int up = parents[i] % (i + 1);
                // The remainder lies in 0..i, and i itself means the root. For i = 2, a generated
                // 4 gives 1, so n2 hangs from n1; a 5 gives 2, so it hangs from the root.
                probes[i] = Make("n" + i, up == i ? root : probes[up].gameObject);
            }

            for (int i = 0; i < N; i++)
            {
                // The last probe's neighbour wraps round to the first. Hooks are attached after
                // the whole tree exists, so building it triggers none of them; a value of 0 leaves
                // the probe without a hook.
                var next = probes[(i + 1) % N].gameObject;
                switch (hooks[i])
                {
                    case 1:
                        // Reparents the object while it is being disabled, the way a pooled object
                        // returns itself.
                        probes[i].Hooks["OnDisable"] = p => p.transform.SetParent(pool.transform, false);
                        break;
                    case 2:
                        probes[i].Hooks["OnDisable"] = _ => next.SetActive(false);
                        break;
                    case 3:
                        probes[i].Hooks["OnEnable"] = _ => next.SetActive(true);
                        break;
                }
            }

            foreach (var (op, k, j) in steps)
            {
                var go = probes[k].gameObject;
                switch (op)
                {
                    case 0:
                        go.SetActive(!go.activeSelf);
                        break;
                    case 1:
                        probes[k].enabled = !probes[k].enabled;
                        break;
                    case 2:
                        var to = j == N ? root.transform : probes[j].transform;
                        // Moving an object under its own descendant would close a loop in the
                        // tree, so such a step is skipped.
                        if (!to.IsChildOf(go.transform))
                        {
                            go.transform.SetParent(to, false);
                        }

                        break;
                    default:
                        root.SetActive(!root.activeSelf);
                        break;
                }

                // All probes are checked, not just the one acted on, because a hook or a parent's
                // switch can change others.
                foreach (var p in probes)
                {
                    var o = p.gameObject;
                    var up = o.transform.Parent;
                    Assert.Equal(o.activeSelf && (up == null || up.gameObject.activeInHierarchy), o.activeInHierarchy);
                    Assert.Equal(p.enabled && o.activeInHierarchy, p.isActiveAndEnabled);
                    // The difference must be exactly 1 or 0: three enables and two disables fit a
                    // running probe, three and three a stopped one. A missed or doubled callback
                    // breaks it.
                    Assert.Equal(p.isActiveAndEnabled ? 1 : 0, Count(p.name + ".OnEnable") - Count(p.name + ".OnDisable"));
                }
            }
        }, iter: 400, threads: 1);
    }
}
