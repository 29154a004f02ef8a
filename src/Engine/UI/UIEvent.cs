using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// Listeners called in the order they were added. A listener that throws is logged and the others still run;
/// listeners may add or remove listeners while the event runs (the change counts from the next invoke).
/// </summary>
public abstract class UIEventBase<TCall>
    where TCall : Delegate
{
    private readonly List<TCall> listeners = new();
    private TCall[] snapshot = Array.Empty<TCall>();
    private bool changed;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(TCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        changed = true;
    }

    /// <summary>Removes the first occurrence of a listener (same target and method).</summary>
    public void RemoveListener(TCall call)
    {
        if (listeners.Remove(call))
        {
            changed = true;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>The listeners as they stand now, for one invoke.</summary>
    protected TCall[] Current()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }

        return snapshot;
    }

    /// <summary>Logs a listener's failure.</summary>
    protected static void Report(Exception e, TCall call) => Log.Exception(e, "UIEvent listener " + call.Method.Name);
}

/// <summary>An event without arguments (a button's click).</summary>
public class UIEvent : UIEventBase<Action>
{
    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        foreach (var call in Current())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Report(e, call);
            }
        }
    }
}

/// <summary>An event with one value (a slider's value, a toggle's state).</summary>
public class UIEvent<T> : UIEventBase<Action<T>>
{
    /// <summary>Calls every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var call in Current())
        {
            try
            {
                call(value);
            }
            catch (Exception e)
            {
                Report(e, call);
            }
        }
    }
}
