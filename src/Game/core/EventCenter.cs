using MergeDefense.Engine.Core;

namespace MergeDefense.core;

/// <summary>
/// The process-wide publish/subscribe table. A broadcast calls every subscriber at once, in the caller's stack.
/// Delegates are immutable, so a handler that subscribes or unsubscribes during a broadcast does not change
/// the list that broadcast is walking.
/// </summary>
public static class EventCenter
{
    // A key exists only while someone is subscribed; all subscribers of one key share one delegate type.
    private static Dictionary<EventListenerType, Delegate?> m_EventTable => EngineContext.Current.GetOrCreate<EventTable>().Table;

    public static void AddListener(EventListenerType eventType, CallBack callback) => Add(eventType, callback);

    public static void AddListener<T>(EventListenerType eventType, CallBack<T> callback) => Add(eventType, callback);

    public static void AddListener<T, X>(EventListenerType eventType, CallBack<T, X> callback) => Add(eventType, callback);

    public static void RemoveListener(EventListenerType eventType, CallBack callback) => Remove(eventType, callback);

    public static void RemoveListener<T>(EventListenerType eventType, CallBack<T> callback) => Remove(eventType, callback);

    public static void RemoveListener<T, X>(EventListenerType eventType, CallBack<T, X> callback) => Remove(eventType, callback);

    public static void BroadCast(EventListenerType eventType)
    {
        // A no-argument broadcast to subscribers of another kind is silently ignored.
        if (m_EventTable.TryGetValue(eventType, out var d) && d is CallBack callback)
        {
            callback();
        }
    }

    public static void BroadCast<T>(EventListenerType eventType, T arg)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            return;
        }

        if (d is not CallBack<T> callback)
        {
            throw new EventCenterException("广播事件错误，对应事件为空");
        }

        callback(arg);
    }

    public static void BroadCast<T, X>(EventListenerType eventType, T arg1, X arg2)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            return;
        }

        if (d is not CallBack<T, X> callback)
        {
            throw new EventCenterException("广播事件错误，对应事件为空");
        }

        callback(arg1, arg2);
    }

    /// <summary>Empties the table so that one test cannot see another's subscribers.</summary>
    internal static void ResetForTests() => m_EventTable.Clear();

    /// <summary>True when the table holds the key; the key's presence is part of the bus's observable state.</summary>
    internal static bool HasKey(EventListenerType eventType) => m_EventTable.ContainsKey(eventType);

    private static void Add(EventListenerType eventType, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        OnListenerAdding(eventType, callback);
        m_EventTable[eventType] = Delegate.Combine(m_EventTable[eventType], callback);
    }

    private static void Remove(EventListenerType eventType, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        OnListenerRemoving(eventType, callback);

        // Delegate.Remove takes the last matching (target, method) entry and leaves the list alone when none matches.
        m_EventTable[eventType] = Delegate.Remove(m_EventTable[eventType], callback);
        OnListenerRemoved(eventType);
    }

    private static void OnListenerAdding(EventListenerType eventType, Delegate callback)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            m_EventTable.Add(eventType, null);
        }
        else if (d != null && d.GetType() != callback.GetType())
        {
            throw new EventCenterException("尝试添加事件失败");
        }
    }

    private static void OnListenerRemoving(EventListenerType eventType, Delegate callback)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            throw new EventCenterException("移除失败，事件码为空");
        }

        if (d == null)
        {
            throw new EventCenterException("移除失败，对应事件为空");
        }

        if (d.GetType() != callback.GetType())
        {
            throw new EventCenterException("移除失败，对应事件不同");
        }
    }

    private static void OnListenerRemoved(EventListenerType eventType)
    {
        if (m_EventTable[eventType] == null)
        {
            m_EventTable.Remove(eventType);
        }
    }
}

/// <summary>The subscriptions of one run.</summary>
internal sealed class EventTable
{
    internal readonly Dictionary<EventListenerType, Delegate?> Table = new();
}
