using MergeDefense.Engine.Tweening;

namespace MergeDefense.Engine;

/// <summary>
/// The one scene and its loop. A frame runs: pending starts, fixed steps (0.02 s each from scaled time, at most 8 per
/// unit of time scale, pending starts again between them), updates, timers, tweens, late updates; the host renders
/// afterwards. Each phase walks only the enabled behaviours
/// whose type implements it, in wake order, as a snapshot so that objects created, moved or destroyed by a callback
/// never disturb the walk (see <see cref="PhaseList"/>).
/// </summary>
public static class World
{
    internal static readonly List<Transform> Roots = new();

    // only enabled behaviours whose type overrides the phase, in wake order; see PhaseList
    private static readonly PhaseList FixedPhase = new(Phase.FixedUpdate);
    private static readonly PhaseList UpdatePhase = new(Phase.Update);
    private static readonly PhaseList LatePhase = new(Phase.LateUpdate);
    private static readonly PhaseList FocusPhase = new(Phase.Focus);
    private static readonly PhaseList[] PhaseLists = [FixedPhase, UpdatePhase, LatePhase, FocusPhase];

    // behaviours enabled and not yet started, in wake order
    private static readonly PhaseList StartQueue = new(Phase.Start);
    private static double fixedAccumulator;
    private static long nextSeq;
    private static int behaviourCount;

    /// <summary>Timers by method.</summary>
    public static TimerScheduler Timers { get; } = new();

    /// <summary>Timers on unscaled time: what the player earns by waiting goes on at any play speed.</summary>
    public static TimerScheduler RealTimers { get; } = new(() => Time.UnscaledTime);

    /// <summary>Called after each fixed step's behaviours ran; the physics checks triggers here.</summary>
    public static event Action? AfterFixedStep;

    /// <summary>Called when the application gains or loses focus, before the behaviours hear of it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Bumped whenever the hierarchy changes (parenting, order, destruction); caches key on it.</summary>
    public static int HierarchyVersion { get; private set; }

    /// <summary>The root objects of the scene in order.</summary>
    public static IReadOnlyList<Transform> RootTransforms => Roots;

    /// <summary>Number of live behaviours (awake, not destroyed).</summary>
    public static int BehaviourCount => behaviourCount;

    /// <summary>How many behaviours the update walk visits now (enabled, with an update of their own).</summary>
    internal static int UpdateListCount => UpdatePhase.Count;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Tick(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        // a stalled window (dragging, debugger) must not fast-forward the battle by minutes
        unscaledDelta = Math.Min(unscaledDelta, 0.25f);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        float scaled = unscaledDelta * Time.timeScale;

        StartQueue.Walk();

        fixedAccumulator += scaled;
        int steps = 0;
        double fixedStart = Time.ScaledTime;

        // a faster game runs more steps of the same length, so the stall guard grows with the speed
        int maxSteps = Time.MaxFixedStepsPerFrame * Math.Max(1, (int)MathF.Ceiling(Time.timeScale));
        while (fixedAccumulator + 1e-9 >= Time.FixedStep && steps < maxSteps)
        {
            // what an earlier step made starts before the next one, so a shot flies from the step after it was
            // fired however many steps a frame holds
            if (steps > 0)
            {
                StartQueue.Walk();
            }

            fixedAccumulator -= Time.FixedStep;
            steps++;
            Time.inFixedTimeStep = true;
            Time.deltaTime = Time.FixedStep;
            Time.ScaledTime = fixedStart + (steps * (double)Time.FixedStep);
            FixedPhase.Walk();

            try
            {
                AfterFixedStep?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, "physics step");
            }

            Time.inFixedTimeStep = false;
        }

        if (steps == maxSteps && fixedAccumulator > Time.FixedStep)
        {
            fixedAccumulator = 0;
        }

        Time.ScaledTime = fixedStart + scaled;
        Time.deltaTime = scaled;

        UpdatePhase.Walk();
        Timers.Run(Time.ScaledTime);
        RealTimers.Run(Time.UnscaledTime);
        Tweens.Update(scaled, unscaledDelta);
        LatePhase.Walk();
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        FocusChanged?.Invoke(hasFocus);
        FocusPhase.Walk(hasFocus);
    }

    /// <summary>Finds an active object by name among all objects, or by a path "root/child" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            string first = name[..slash];
            foreach (var r in Roots)
            {
                if (r.gameObject.name == first && r.gameObject.activeInHierarchy)
                {
                    var t = r.Find(name[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy)
                    {
                        return t.gameObject;
                    }
                }
            }

            return null;
        }

        foreach (var r in Roots)
        {
            var found = FindIn(r, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys every object, timer and tween; hosts and tests call it to start from nothing.</summary>
    public static void Reset()
    {
        foreach (var r in Roots.ToArray())
        {
            GameObject.Destroy(r.gameObject);
        }

        Roots.Clear();
        FixedPhase.Clear();
        UpdatePhase.Clear();
        LatePhase.Clear();
        FocusPhase.Clear();
        StartQueue.Clear();
        behaviourCount = 0;
        Timers.Clear();
        RealTimers.Clear();
        Tweens.Clear();
        AfterFixedStep = null;
        FocusChanged = null;
        fixedAccumulator = 0;
        Time.Reset();
        HierarchyVersion++;
    }

    /// <summary>The wake order of the behaviour woken last.</summary>
    internal static long LastSeq => nextSeq;

    /// <summary>A behaviour woke: it takes the next place in the order of every walk.</summary>
    internal static void Register(Behaviour b)
    {
        b.Seq = ++nextSeq;
        behaviourCount++;
    }

    /// <summary>A woken behaviour was destroyed (it was disabled first).</summary>
    internal static void Unregister(Behaviour b)
    {
        behaviourCount--;
        StartQueue.Remove(b);
    }

    /// <summary>A behaviour became enabled and active: it joins the walks of the phases it implements.</summary>
    internal static void Enabled(Behaviour b)
    {
        if (!b.Started)
        {
            StartQueue.Add(b);
        }

        var phases = b.Phases;
        foreach (var list in PhaseLists)
        {
            if ((phases & list.Phase) != 0)
            {
                list.Add(b);
            }
        }
    }

    /// <summary>A behaviour stopped being enabled and active: it leaves the walks (a pending start stays queued).</summary>
    internal static void Disabled(Behaviour b)
    {
        var phases = b.Phases;
        foreach (var list in PhaseLists)
        {
            if ((phases & list.Phase) != 0)
            {
                list.Remove(b);
            }
        }
    }

    internal static void AddRoot(Transform t)
    {
        Roots.Add(t);
        HierarchyVersion++;
    }

    internal static void RemoveRoot(Transform t)
    {
        // objects being built are added last and moved under their parents at once: look from the end
        int i = Roots.LastIndexOf(t);
        if (i >= 0)
        {
            Roots.RemoveAt(i);
        }

        HierarchyVersion++;
    }

    internal static int RootIndex(Transform t) => Roots.IndexOf(t);

    internal static void HierarchyChanged() => HierarchyVersion++;

    private static GameObject? FindIn(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy)
        {
            return null;
        }

        if (t.gameObject.name == name)
        {
            return t.gameObject;
        }

        // by index: a foreach over the read-only list would box its enumerator at every level
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindIn(kids[i], name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }
}
