using MergeDefense.Engine.Tweening;

namespace MergeDefense.Engine;

/// <summary>
/// The one scene and its loop. A frame runs: pending starts, fixed steps (0.02 s each from scaled time, at most 8),
/// updates, timers, tweens, late updates; the host renders afterwards. Lists are walked as snapshots so that objects
/// created, moved or destroyed by a callback never disturb the walk.
/// </summary>
public static class World
{
    internal static readonly List<Transform> Roots = new();
    private static readonly List<Behaviour> Behaviours = new();
    private static readonly List<Behaviour> PendingStart = new();
    private static Behaviour[] walk = new Behaviour[256];
    private static Behaviour[] startWalk = new Behaviour[64];
    private static double fixedAccumulator;

    /// <summary>Timers by method.</summary>
    public static TimerScheduler Timers { get; } = new();

    /// <summary>Called after each fixed step's behaviours ran; the physics checks triggers here.</summary>
    public static event Action? AfterFixedStep;

    /// <summary>Called when the application gains or loses focus, before the behaviours hear of it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Bumped whenever the hierarchy changes (parenting, order, destruction); caches key on it.</summary>
    public static int HierarchyVersion { get; private set; }

    /// <summary>The root objects of the scene in order.</summary>
    public static IReadOnlyList<Transform> RootTransforms => Roots;

    /// <summary>Number of live behaviours (awake, not destroyed).</summary>
    public static int BehaviourCount => Behaviours.Count;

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

        RunPendingStarts();

        fixedAccumulator += scaled;
        int steps = 0;
        double fixedStart = Time.ScaledTime;
        while (fixedAccumulator + 1e-9 >= Time.FixedStep && steps < Time.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= Time.FixedStep;
            steps++;
            Time.inFixedTimeStep = true;
            Time.deltaTime = Time.FixedStep;
            Time.ScaledTime = fixedStart + (steps * (double)Time.FixedStep);
            int n = Snapshot();
            for (int i = 0; i < n; i++)
            {
                var b = walk[i];
                if (b.EffectivelyEnabled && b.Started && !b.IsDestroyed)
                {
                    b.RunFixedUpdate();
                }
            }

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

        if (steps == Time.MaxFixedStepsPerFrame && fixedAccumulator > Time.FixedStep)
        {
            fixedAccumulator = 0;
        }

        Time.ScaledTime = fixedStart + scaled;
        Time.deltaTime = scaled;

        int count = Snapshot();
        for (int i = 0; i < count; i++)
        {
            var b = walk[i];
            if (b.EffectivelyEnabled && b.Started && !b.IsDestroyed)
            {
                b.RunUpdate();
            }
        }

        Timers.Run(Time.ScaledTime);
        Tweens.Update(scaled);

        count = Snapshot();
        for (int i = 0; i < count; i++)
        {
            var b = walk[i];
            if (b.EffectivelyEnabled && b.Started && !b.IsDestroyed)
            {
                b.RunLateUpdate();
            }
        }

        Array.Clear(walk, 0, count);
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        FocusChanged?.Invoke(hasFocus);
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var b = walk[i];
            if (b.EffectivelyEnabled && !b.IsDestroyed)
            {
                b.RunFocus(hasFocus);
            }
        }

        Array.Clear(walk, 0, n);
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
        Behaviours.Clear();
        PendingStart.Clear();
        Timers.Clear();
        Tweens.Clear();
        AfterFixedStep = null;
        FocusChanged = null;
        fixedAccumulator = 0;
        Time.Reset();
        HierarchyVersion++;
    }

    internal static void Register(Behaviour b)
    {
        Behaviours.Add(b);
        PendingStart.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        Behaviours.Remove(b);
        PendingStart.Remove(b);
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

    private static void RunPendingStarts()
    {
        if (PendingStart.Count == 0)
        {
            return;
        }

        // starts may create behaviours, which then start on the next frame; pooled, inactive behaviours wait here
        // for their first activation, so the walk reuses one buffer instead of copying the list every frame
        int n = PendingStart.Count;
        if (startWalk.Length < n)
        {
            startWalk = new Behaviour[Math.Max(n, startWalk.Length * 2)];
        }

        PendingStart.CopyTo(startWalk);
        for (int i = 0; i < n; i++)
        {
            var b = startWalk[i];
            if (b.IsDestroyed)
            {
                PendingStart.Remove(b);
                continue;
            }

            if (b.EffectivelyEnabled && !b.Started)
            {
                PendingStart.Remove(b);
                b.RunStart();
            }
        }

        Array.Clear(startWalk, 0, n);
    }

    private static int Snapshot()
    {
        int n = Behaviours.Count;
        if (walk.Length < n)
        {
            walk = new Behaviour[Math.Max(n, walk.Length * 2)];
        }

        Behaviours.CopyTo(walk);
        return n;
    }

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

        foreach (var c in t.Children)
        {
            var f = FindIn(c, name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }
}
