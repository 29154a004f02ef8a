namespace MergeDefense.Engine;

/// <summary>State of a timer entry.</summary>
public enum TimerState
{
    Waiting,
    Running,
    Complete,
    Cancelled,
}

/// <summary>Timers by method: each entry belongs to a behaviour and is keyed by the target and method of its action.</summary>
public sealed class TimerScheduler
{
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    /// <summary>Number of pending timers.</summary>
    public int Count => entries.Count;

    internal void Add(Behaviour owner, Action action, float delay, float period)
    {
        if (period == 0)
        {
            // a zero period would spin forever inside one frame
            period = Time.FixedStep;
        }

        entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Due = Time.ScaledTime + Math.Max(0f, delay),
            Period = period,
            State = TimerState.Waiting,
        });
    }

    internal void Cancel(Behaviour owner, Action? action)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Owner == owner && (action == null || e.Action.Equals(action)))
            {
                e.State = TimerState.Cancelled;
                entries.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Behaviour owner, Action action)
    {
        foreach (var e in entries)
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
        // a timer may fire several times in one long frame (a repeating 0.02 s timer, say): run each due time in order
        for (int guard = 0; guard < 64; guard++)
        {
            due.Clear();
            foreach (var e in entries)
            {
                if (e.Due <= now + 1e-9)
                {
                    due.Add(e);
                }
            }

            if (due.Count == 0)
            {
                return;
            }

            due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
            foreach (var e in due)
            {
                if (e.State == TimerState.Cancelled)
                {
                    continue;
                }

                if (e.Period < 0)
                {
                    e.State = TimerState.Complete;
                    entries.Remove(e);
                }
                else
                {
                    e.Due += e.Period;
                }

                if (e.Owner.IsDestroyed)
                {
                    continue;
                }

                e.State = TimerState.Running;
                try
                {
                    e.Action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, e.Owner.GetType().Name + "." + e.Action.Method.Name);
                }

                if (e.State == TimerState.Running)
                {
                    e.State = e.Period < 0 ? TimerState.Complete : TimerState.Waiting;
                }
            }
        }
    }

    internal void Clear()
    {
        entries.Clear();
        due.Clear();
    }

    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public Action Action = null!;
        public double Due;
        public float Period;
        public TimerState State;
    }
}
