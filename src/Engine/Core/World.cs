namespace MergeDefense.Engine.Core;

/// <summary>The scene of the current run (see <see cref="Scene"/> for the frame order).</summary>
public static class World
{
    /// <summary>Timers by method.</summary>
    public static TimerScheduler Timers => S.Timers;

    /// <summary>Timers on unscaled time: what the player earns by waiting goes on at any play speed.</summary>
    public static TimerScheduler RealTimers => S.RealTimers;

    /// <summary>Called when the application gains or loses focus, before the behaviours hear of it.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => S.FocusChanged += value;
        remove => S.FocusChanged -= value;
    }

    /// <summary>Bumped whenever the hierarchy changes (parenting, order, destruction); caches key on it.</summary>
    public static int HierarchyVersion => S.HierarchyVersion;

    /// <summary>The root objects of the scene in order.</summary>
    public static IReadOnlyList<Transform> RootTransforms => S.Roots;

    /// <summary>Number of live behaviours (awake, not destroyed).</summary>
    public static int BehaviourCount => S.BehaviourCount;

    /// <summary>How many behaviours the update walk visits now (enabled, with an update of their own).</summary>
    internal static int UpdateListCount => S.UpdateListCount;

    internal static List<Transform> Roots => S.Roots;

    /// <summary>The wake order of the behaviour woken last.</summary>
    internal static long LastSeq => S.LastSeq;

    private static Scene S => EngineContext.Current.Scene;

    /// <summary>Runs every phase of one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Tick(float unscaledDelta) => S.Tick(unscaledDelta);

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public static void NotifyFocus(bool hasFocus) => S.NotifyFocus(hasFocus);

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

    internal static void Register(Behaviour b) => S.Register(b);

    internal static void Unregister(Behaviour b) => S.Unregister(b);

    internal static void Enabled(Behaviour b) => S.Enabled(b);

    internal static void Disabled(Behaviour b) => S.Disabled(b);

    internal static void UpdateSleepChanged(Behaviour b) => S.UpdateSleepChanged(b);

    internal static void AddRoot(Transform t) => S.AddRoot(t);

    internal static void RemoveRoot(Transform t) => S.RemoveRoot(t);

    internal static int RootIndex(Transform t) => S.Roots.IndexOf(t);

    internal static void HierarchyChanged() => S.HierarchyChanged();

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
