using System.Collections.Concurrent;
using System.Reflection;

namespace MergeDefense.Engine.Core;

/// <summary>The loop callbacks a behaviour type can implement; the loop walks each only over the types that do.</summary>
[Flags]
internal enum Phase : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Focus = 8,

    /// <summary>The start queue; every behaviour has a start.</summary>
    Start = 16,
}

/// <summary>
/// The behaviours one phase visits, kept sorted by wake order as they enable and disable. A walk runs over a snapshot,
/// so structural changes made by a callback never disturb it; a behaviour that becomes enabled during the walk, woke
/// before it began and comes later in the order is visited too (it joins the walk), exactly as if the walk had gone
/// over every woken behaviour and checked each when reaching it. The start queue is consumed by its walk: one disabled
/// again before its turn rejoins when next enabled.
/// </summary>
internal sealed class PhaseList
{
    private static readonly ConcurrentDictionary<Type, Phase> TypePhases = new();

    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> joiners = new();
    private Behaviour[] snapshot = new Behaviour[64];
    private bool walking;
    private long cursor;
    private long limit;

    public PhaseList(Phase phase) => Phase = phase;

    public Phase Phase { get; }

    public int Count => items.Count;

    /// <summary>The phases <paramref name="type"/> overrides, looked up once per type.</summary>
    public static Phase PhasesOf(Type type) => TypePhases.GetOrAdd(type, static t =>
    {
        var p = Phase.None;
        if (Overrides(t, "FixedUpdate", Type.EmptyTypes))
        {
            p |= Phase.FixedUpdate;
        }

        if (Overrides(t, "Update", Type.EmptyTypes))
        {
            p |= Phase.Update;
        }

        if (Overrides(t, "LateUpdate", Type.EmptyTypes))
        {
            p |= Phase.LateUpdate;
        }

        if (Overrides(t, "OnApplicationFocus", [typeof(bool)]))
        {
            p |= Phase.Focus;
        }

        return p;
    });

    public void Add(Behaviour b)
    {
        if (walking && b.Seq > cursor && b.Seq <= limit)
        {
            Insert(joiners, b);
            if (Phase == Phase.Start)
            {
                return;
            }
        }

        Insert(items, b);
    }

    public void Remove(Behaviour b)
    {
        int i = Find(items, b.Seq);
        if (i >= 0 && items[i] == b)
        {
            items.RemoveAt(i);
        }
    }

    public void Clear()
    {
        items.Clear();
        joiners.Clear();
        Array.Clear(snapshot);
        walking = false;
    }

    /// <summary>Visits every member once, in wake order.</summary>
    public void Walk(bool focus = false)
    {
        switch (Phase)
        {
            case Phase.FixedUpdate:
                Walk(new FixedVisitor());
                break;
            case Phase.Update:
                Walk(new UpdateVisitor());
                break;
            case Phase.LateUpdate:
                Walk(new LateVisitor());
                break;
            case Phase.Focus:
                Walk(new FocusVisitor(focus));
                break;
            default:
                Walk(new StartVisitor());
                break;
        }
    }

    // one copy of the walk per phase (the visitors are structs), so the loop calls its phase's callback directly
    private void Walk<TVisitor>(TVisitor visitor)
        where TVisitor : struct, IVisitor
    {
        int n = items.Count;
        if (n == 0)
        {
            return;
        }

        if (walking)
        {
            // a walk of the same phase from inside a callback of it: a plain copy, no joiners
            foreach (var b in items.ToArray())
            {
                Visit(visitor, b);
            }

            return;
        }

        if (snapshot.Length < n)
        {
            snapshot = new Behaviour[Math.Max(n, snapshot.Length * 2)];
        }

        items.CopyTo(snapshot);
        if (Phase == Phase.Start)
        {
            items.Clear();
        }

        walking = true;
        cursor = 0;
        limit = World.LastSeq;
        try
        {
            Run(visitor, n);
        }
        finally
        {
            walking = false;
            joiners.Clear();
            Array.Clear(snapshot, 0, n);
        }
    }

    private static bool Overrides(Type t, string name, Type[] args)
    {
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
        {
            var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }

    private static void Insert(List<Behaviour> list, Behaviour b)
    {
        // behaviours woken last are enabled most often: look at the end first
        int n = list.Count;
        if (n == 0 || list[n - 1].Seq < b.Seq)
        {
            list.Add(b);
            return;
        }

        int i = Find(list, b.Seq);
        if (i < 0)
        {
            list.Insert(~i, b);
        }
    }

    private static int Find(List<Behaviour> list, long seq)
    {
        int lo = 0;
        int hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            long s = list[mid].Seq;
            if (s == seq)
            {
                return mid;
            }

            if (s < seq)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }

    private void Run<TVisitor>(TVisitor visitor, int n)
        where TVisitor : struct, IVisitor
    {
        var snap = snapshot;
        int i = 0;
        int j = 0;
        while (true)
        {
            Behaviour b;
            var a = i < n ? snap[i] : null;
            if (j == joiners.Count)
            {
                // a cleared list leaves empty entries behind
                if (a == null)
                {
                    break;
                }

                b = a;
                i++;
            }
            else
            {
                // behaviours enabled during this walk, merged in by wake order
                var c = joiners[j];
                if (a != null && a.Seq <= c.Seq)
                {
                    b = a;
                    i++;
                    if (c.Seq == a.Seq)
                    {
                        j++;
                    }
                }
                else
                {
                    b = c;
                    j++;
                }
            }

            cursor = b.Seq;
            Visit(visitor, b);
        }
    }

    private interface IVisitor
    {
        void Visit(Behaviour b);
    }

    private readonly struct FixedVisitor : IVisitor
    {
        public void Visit(Behaviour b)
        {
            if (b.Started)
            {
                b.RunFixedUpdate();
            }
        }
    }

    private readonly struct UpdateVisitor : IVisitor
    {
        public void Visit(Behaviour b)
        {
            if (b.Started)
            {
                b.RunUpdate();
            }
        }
    }

    private readonly struct LateVisitor : IVisitor
    {
        public void Visit(Behaviour b)
        {
            if (b.Started)
            {
                b.RunLateUpdate();
            }
        }
    }

    private readonly struct StartVisitor : IVisitor
    {
        public void Visit(Behaviour b)
        {
            if (!b.Started)
            {
                b.RunStart();
            }
        }
    }

    private readonly struct FocusVisitor(bool focus) : IVisitor
    {
        public void Visit(Behaviour b) => b.RunFocus(focus);
    }

    private static void Visit<TVisitor>(TVisitor visitor, Behaviour b)
        where TVisitor : struct, IVisitor
    {
        if (!b.IsDestroyed && b.EffectivelyEnabled)
        {
            visitor.Visit(b);
        }
    }
}
