namespace MergeDefense.Engine.Core;

/// <summary>State of a timer entry.</summary>
public enum TimerState
{
    Waiting,
    Running,
    Complete,
    Cancelled,
}

/// <summary>
/// Timers by method: each entry belongs to a behaviour and is keyed by the target and method of its action. Entries wait
/// in a binary heap by due time (ties in the order they were added), so a frame looks only at the timers that are due.
/// </summary>
public sealed class TimerScheduler
{
    private readonly List<Entry> heap = new();
    private readonly List<Entry> due = new();
    private readonly List<Entry> cancelled = new();
    private readonly Stack<Entry> spare = new();
    private readonly Func<double> clock;
    private long nextSeq;

    /// <summary>A scheduler whose due times are read on <paramref name="clock"/> (seconds).</summary>
    public TimerScheduler(Func<double> clock) => this.clock = clock;

    /// <summary>A scheduler on the loop's scaled time.</summary>
    public TimerScheduler()
        : this(() => Time.ScaledTime)
    {
    }

    /// <summary>Number of pending timers.</summary>
    public int Count => heap.Count;

    internal void Add(Behaviour owner, Action action, float delay, float period)
    {
        if (period == 0 || float.IsNaN(period))
        {
            // a zero period would spin forever inside one frame
            period = Time.FixedStep;
        }

        // a due time of NaN compares false with everything and would stall the heap for every other timer
        if (float.IsNaN(delay))
        {
            delay = 0;
        }

        // entries never leave this class, so reusing them cannot surprise a caller
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.Due = clock() + Math.Max(0f, delay);
        e.Period = period;
        e.State = TimerState.Waiting;
        e.Seq = ++nextSeq;
        owner.TimerCount++;
        Push(e);
    }

    internal void Cancel(Behaviour owner, Action? action)
    {
        if (owner.TimerCount == 0)
        {
            return;
        }

        // removing reorders the heap: find the entries first, then take them out by their places
        foreach (var e in heap)
        {
            if (e.Owner == owner && (action == null || e.Action.Equals(action)))
            {
                cancelled.Add(e);
            }
        }

        foreach (var e in cancelled)
        {
            RemoveAt(e.HeapIndex);
            Release(e, TimerState.Cancelled);
        }

        cancelled.Clear();

        // the entries of this frame's due list that were taken off the heap but have not run yet
        foreach (var e in due)
        {
            if (e.Owner == owner && e.State == TimerState.Waiting && (action == null || e.Action.Equals(action)))
            {
                e.State = TimerState.Cancelled;
            }
        }
    }

    internal bool IsPending(Behaviour owner, Action action)
    {
        if (owner.TimerCount == 0)
        {
            return false;
        }

        foreach (var e in heap)
        {
            if (e.Owner == owner && e.Action.Equals(action))
            {
                return true;
            }
        }

        return false;
    }

    internal void Run(double now)
    {
        // a timer may fire several times in one long frame (a repeating 0.02 s timer, say): each round takes what is
        // due, in order, and a repeating timer's next time waits for the next round
        for (int guard = 0; guard < 64; guard++)
        {
            if (heap.Count == 0 || heap[0].Due > now + 1e-9)
            {
                return;
            }

            due.Clear();
            while (heap.Count > 0 && heap[0].Due <= now + 1e-9)
            {
                var top = heap[0];
                RemoveAt(0);
                due.Add(top);
            }

            for (int k = 0; k < due.Count; k++)
            {
                var e = due[k];
                if (e.State == TimerState.Cancelled)
                {
                    continue;
                }

                bool repeats = e.Period >= 0;
                if (repeats)
                {
                    e.Due += e.Period;
                    Push(e);
                }

                if (e.Owner.IsDestroyed)
                {
                    if (!repeats)
                    {
                        e.State = TimerState.Complete;
                    }

                    continue;
                }

                e.State = TimerState.Running;
                var owner = e.Owner;
                var action = e.Action;
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, owner.GetType().Name + "." + action.Method.Name);
                }

                if (e.State == TimerState.Running)
                {
                    e.State = repeats ? TimerState.Waiting : TimerState.Complete;
                }
            }

            // one-shot entries that ran (or were cancelled while due) go back to the spares
            foreach (var e in due)
            {
                if (e.HeapIndex < 0 && e.Owner != null && e.State is TimerState.Complete or TimerState.Cancelled)
                {
                    Release(e, e.State);
                }
            }

            due.Clear();
        }
    }

    internal void Clear()
    {
        foreach (var e in heap)
        {
            e.Owner.TimerCount = 0;
        }

        heap.Clear();
        due.Clear();
        spare.Clear();
    }

    private void Release(Entry e, TimerState state)
    {
        e.State = state;
        if (e.Owner == null)
        {
            return;
        }

        e.Owner.TimerCount--;
        e.Owner = null!;
        e.Action = null!;
        spare.Push(e);
    }

    private static bool Before(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private void Push(Entry e)
    {
        heap.Add(e);
        e.HeapIndex = heap.Count - 1;
        Up(heap.Count - 1);
    }

    private void RemoveAt(int i)
    {
        var e = heap[i];
        int last = heap.Count - 1;
        if (i != last)
        {
            heap[i] = heap[last];
            heap[i].HeapIndex = i;
        }

        heap.RemoveAt(last);
        e.HeapIndex = -1;
        if (i < heap.Count)
        {
            Down(i);
            Up(i);
        }
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Before(heap[i], heap[parent]))
            {
                break;
            }

            Swap(i, parent);
            i = parent;
        }
    }

    private void Down(int i)
    {
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= heap.Count)
            {
                return;
            }

            int m = l + 1 < heap.Count && Before(heap[l + 1], heap[l]) ? l + 1 : l;
            if (!Before(heap[m], heap[i]))
            {
                return;
            }

            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heap[a].HeapIndex = a;
        heap[b].HeapIndex = b;
    }

    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public Action Action = null!;
        public double Due;
        public float Period;
        public TimerState State;
        public long Seq;
        public int HeapIndex = -1;
    }
}
