using System.Globalization;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>
/// A store component that keys its records by id under one prefix and writes only the records queued since the last
/// save pass. The queue holds the live records (not copies), so a pass writes each one's state at save time.
/// </summary>
public abstract class QueueSQL<TSelf, TInfo> : Singleton<TSelf>
    where TSelf : QueueSQL<TSelf, TInfo>
    where TInfo : class
{
    /// <summary>The records changed since the last save pass, oldest first, each id at most once.</summary>
    public List<TInfo> listChangeInfo = new();

    /// <summary>The key prefix; the record id follows it in decimal.</summary>
    public abstract string key { get; }

    /// <summary>The id a record is saved under.</summary>
    protected abstract int GetInfoId(TInfo info);

    /// <summary>The saved text of a record.</summary>
    protected abstract string GetInfoString(TInfo info);

    /// <summary>Queues a changed record unless one with the same id waits already.</summary>
    public void SetChangeInfo(TInfo info)
    {
    }

    /// <summary>Writes the queued records, last queued first, emptying the queue as it goes.</summary>
    public void SetLocalInfo()
    {
    }

    /// <summary>The key of record <paramref name="id"/>.</summary>
    public string GetKey(int id) => key + id.ToString(CultureInfo.InvariantCulture);
}
