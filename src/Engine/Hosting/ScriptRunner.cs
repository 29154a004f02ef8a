/*
 * Plays parsed script steps against the running game, with BeforeFrame as the single entry point
 * for the host. A call first releases a key held from the call before, then sends one queued
 * pointer state if there is any, and otherwise runs steps until one of them uses up the frame. In
 * the step loop, continue means the step took no frame and return ends the frame's work. Steps
 * that last longer keep their progress in waitUntil or pointerPlan, and a failed step goes through
 * Fail, which halts the script and quits the application.
 */
using System.Numerics;
using MergeDefense.Engine.Backend;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Hosting;

/// <summary>
/// Plays an input script, one step at a time, driven by the host once a frame before input is processed. Pointer
/// steps go through the real input path; a step that names a missing node stops the script and the application with
/// exit code 3.
/// </summary>
public sealed class ScriptRunner : IFrameScript
{
    /// <summary>Exit code of a script that named a node, handler or key that does not exist.</summary>
    public const int MissingNodeExitCode = 3;

    private readonly IReadOnlyList<ScriptStep> steps;
    /// <summary>
    /// Pointer states still to be sent, one a frame. The next step does not start until this is
    /// empty.
    /// </summary>
    private readonly Queue<(Vector2 Pos, bool Down)> pointerPlan = new();
    /// <summary>
    /// The step being run or due next. Steps advance it themselves once they succeed, so a waiting
    /// step is entered again on the next frame.
    /// </summary>
    private int index;
    /// <summary>
    /// Deadline on the host's clock, shared by wait, live and waitfor. Null means the current step
    /// has not started its timer, so each of them must clear it when it ends or the next timed step
    /// would inherit an old deadline.
    /// </summary>
    private double? waitUntil;
    /// <summary>
    /// The last position sent by the script, kept so that waits can send it again and moves know
    /// whether the button is held.
    /// </summary>
    private Vector2 pointer = new(Screen.width / 2f, Screen.height / 2f);
    private bool pointerDown;
    private KeyCode? keyHeld;

    /// <summary>Creates a runner over parsed steps.</summary>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps)
    {
        this.steps = steps;
    }

    /// <summary>Asked to write a PNG of the window to the given path (the headless host ignores it).</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>True once every step ran (or the script failed).</summary>
    public bool Finished => Failed || (index >= steps.Count && pointerPlan.Count == 0);

    /// <summary>True while a live step lets the real devices act.</summary>
    public bool Live { get; private set; }

    /// <summary>True when a step could not be carried out.</summary>
    public bool Failed { get; private set; }

    /// <summary>Loads and parses a script file.</summary>
    public static ScriptRunner FromFile(string path) => new(InputScript.Parse(File.ReadAllText(path)));

    /// <summary>Runs what the script does in this frame; <paramref name="now"/> is the host's unscaled clock.</summary>
    public void BeforeFrame(double now)
    {
        // The key went down in the previous call, so a key step holds it for one frame. Releasing
        // it before the next step starts keeps two key steps from overlapping.
        if (keyHeld is { } k)
        {
            Input.SetKey(k, false);
            keyHeld = null;
        }

        if (Failed)
        {
            return;
        }

        if (pointerPlan.Count > 0)
        {
            var (pos, down) = pointerPlan.Dequeue();
            SetPointer(pos, down);
            // Leaves the next step for a later frame, even when this was the last queued state.
            return;
        }

        while (index < steps.Count)
        {
            var s = steps[index];
            switch (s.Op)
            {
                case ScriptOp.Wait:
                    // Set on the first visit and kept on later ones: "wait 0.5" started at 10.0
                    // ends on the first frame at or after 10.5. The wait then uses no further
                    // frame, and "wait 0" uses none at all.
                    waitUntil ??= now + s.X;
                    // A clock within a billionth of a second of the deadline counts as having
                    // reached it.
                    if (now + 1e-9 < waitUntil)
                    {
                        // Repeats the current state, so a button pressed by an earlier down step
                        // stays held through the wait.
                        SetPointer(pointer, pointerDown);
                        return;
                    }

                    waitUntil = null;
                    index++;
                    continue;

                case ScriptOp.Live:
                    // A null deadline marks the first visit, which keeps the log line from
                    // repeating on each frame.
                    if (waitUntil == null)
                    {
                        Log.Info("script: live " + s.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        waitUntil = now + s.X;
                    }

                    if (now + 1e-9 < waitUntil)
                    {
                        // No pointer state is sent here, which leaves the pointer to the real
                        // devices while the step lasts.
                        Live = true;
                        return;
                    }

                    Live = false;
                    waitUntil = null;
                    index++;
                    Log.Info("script: live over");
                    continue;

                case ScriptOp.WaitFor:
                    {
                        waitUntil ??= now + s.X;
                        var node = World.Find("Canvas")?.transform.Find(s.A);
                        // Tested before the deadline, so a node that appears on the very last
                        // frame still counts, and a limit of 0 gives one look.
                        if (node != null && node.gameObject.activeInHierarchy)
                        {
                            waitUntil = null;
                            index++;
                            continue;
                        }

                        if (now + 1e-9 < waitUntil)
                        {
                            SetPointer(pointer, pointerDown);
                            return;
                        }

                        waitUntil = null;
                        Fail(s, "no active node Canvas/" + s.A + " after " + s.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
                        return;
                    }

                case ScriptOp.Locate:
                    {
                        // TryNodeCentre has already reported the failure, so returning is enough
                        // here and in the steps below.
                        if (!TryNodeCentre(s, s.A, out var c))
                        {
                            return;
                        }

                        // in window pixels when there is a window, for tools that drive the real pointer
                        var at = WindowHost.Current?.LogicalToWindow(c) ?? c;
                        index++;
                        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"script: locate {s.A} at {at.X:0} {at.Y:0}"));
                        continue;
                    }

                case ScriptOp.Expect:
                case ScriptOp.Gone:
                    {
                        var node = World.Find("Canvas")?.transform.Find(s.A);
                        bool active = node != null && node.gameObject.activeInHierarchy;
                        // One test serves both steps: expect fails when the node is not active,
                        // gone fails when it is. A missing Canvas or node counts as not active.
                        if (active != (s.Op == ScriptOp.Expect))
                        {
                            Fail(s, (active ? "the node is still active: Canvas/" : "no active node Canvas/") + s.A);
                            return;
                        }

                        index++;
                        Log.Info("script: " + (active ? "active " : "gone ") + s.A);
                        continue;
                    }

                case ScriptOp.Click:
                    {
                        if (!TryNodeCentre(s, s.A, out var c))
                        {
                            return;
                        }

                        index++;
                        SetPointer(c, true);
                        // The release follows on the next frame. Until it is sent, the queue keeps
                        // Finished false even if this was the last step.
                        pointerPlan.Enqueue((c, false));
                        return;
                    }

                case ScriptOp.Press:
                    {
                        // Calls the button's handler directly, with no pointer movement, so
                        // whatever covers the button on screen does not matter.
                        var button = FindButton(s.A);
                        if (button == null)
                        {
                            Fail(s, "no active button is bound to the handler " + s.A);
                            return;
                        }

                        // Advanced before the handler runs, so an exception from it cannot make
                        // the step run again.
                        index++;
                        Log.Info("script: press " + s.A);
                        button.onClick.Invoke();
                        return;
                    }

                case ScriptOp.Down:
                case ScriptOp.Move:
                case ScriptOp.Up:
                    index++;
                    // Down presses, up releases, and move keeps the button as it was: a drag after
                    // a down step, plain hovering otherwise.
                    SetPointer(new Vector2(s.X, s.Y), s.Op == ScriptOp.Down || (s.Op == ScriptOp.Move && pointerDown));
                    return;

                case ScriptOp.Drag:
                    {
                        // Both ends are looked up before the press, so a missing target fails the
                        // step without starting a drag. The positions are fixed from then on, even
                        // if a node moves.
                        if (!TryNodeCentre(s, s.A, out var from) || !TryNodeCentre(s, s.B, out var to))
                        {
                            return;
                        }

                        index++;
                        SetPointer(from, true);
                        const int moves = 12;
                        for (int i = 1; i <= moves; i++)
                        {
                            // The cast avoids integer division, which would give 0 until the last
                            // move. From x = 0 to x = 120 the queued positions are 10, 20 and so
                            // on up to 120.
                            pointerPlan.Enqueue((Vector2.Lerp(from, to, i / (float)moves), true));
                        }

                        // Holds the pointer on the target for one more frame before letting go.
                        // The whole drag takes 15 frames: the press, 12 moves, this hold and the
                        // release.
                        pointerPlan.Enqueue((to, true));
                        pointerPlan.Enqueue((to, false));
                        return;
                    }

                case ScriptOp.Key:
                    if (!Enum.TryParse<KeyCode>(s.A, true, out var key))
                    {
                        Fail(s, "unknown key " + s.A);
                        return;
                    }

                    index++;
                    Input.SetKey(key, true);
                    // Remembered so that the next call releases it.
                    keyHeld = key;
                    return;

                case ScriptOp.Screenshot:
                    index++;
                    // With no callback set nothing is written, yet the step still takes its frame.
                    Screenshot?.Invoke(s.A);

                    // the picture is taken at the end of this frame, before the next step acts
                    return;

                case ScriptOp.Quit:
                    index++;
                    Log.Info("script: quit");
                    Application.Quit();
                    return;
            }
        }
    }

    private void SetPointer(Vector2 pos, bool down)
    {
        // The script's pointer changes pass through here, which keeps the two fields in step with
        // what was last sent to Input.
        pointer = pos;
        pointerDown = down;
        Input.SetPointer(pos, down);
    }

    private bool TryNodeCentre(ScriptStep s, string path, out Vector2 centre)
    {
        // Stays at zero when the method returns false, so callers must not use it then.
        centre = default;
        var canvas = World.Find("Canvas");
        var node = canvas?.transform.Find(path);
        if (node == null || !node.gameObject.activeInHierarchy)
        {
            Fail(s, "no active node Canvas/" + path);
            return false;
        }

        // A RectTransform's position need not be its middle, so the centre of its world rectangle
        // is taken; other nodes give their position.
        centre = node is RectTransform rt ? rt.WorldRect.center : new Vector2(node.position.X, node.position.Y);
        return true;
    }

    private static Button? FindButton(string handler)
    {
        var found = new List<Button>();
        foreach (var root in World.RootTransforms.ToArray())
        {
            root.gameObject.GetComponentsInChildren(found);
        }

        // the topmost (last drawn) matching button wins, as a player would see it
        for (int i = found.Count - 1; i >= 0; i--)
        {
            var b = found[i];
            // A button that is disabled, inactive or not interactable is passed over, and the
            // search goes on to the one below it.
            if (b.handlerName == handler && b.interactable && b.isActiveAndEnabled)
            {
                return b;
            }
        }

        return null;
    }

    private void Fail(ScriptStep s, string why)
    {
        // Makes Finished true and turns later BeforeFrame calls into no-ops. The index stays on
        // the failed step, and callers must return straight after.
        Failed = true;
        Log.Error($"script line {s.Line}: {why}");
        // Set before Quit, so the code is in place when the application is asked to end.
        Application.ExitCode = MissingNodeExitCode;
        Application.Quit();
    }
}
