using MergeDefense.core;
using MergeDefense.progress;

namespace MergeDefense.save;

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

    /// <summary>Queues a changed record; a record with the same id already queued keeps its place but is replaced.</summary>
    public void SetChangeInfo(TInfo info)
    {
        if (info == null)
        {
            return;
        }

        int id = GetInfoId(info);
        for (int i = 0; i < listChangeInfo.Count; i++)
        {
            if (GetInfoId(listChangeInfo[i]) == id)
            {
                // a module may swap the live object of an id between two passes (an item spent to zero and gained
                // again): the newest object is the one whose state must reach the store
                listChangeInfo[i] = info;
                return;
            }
        }

        listChangeInfo.Add(info);
    }

    /// <summary>
    /// Writes the queued records, last queued first. Each entry leaves the queue once written, so a pass stopped by an
    /// error leaves exactly the unwritten ones for the next pass.
    /// </summary>
    public void SetLocalInfo()
    {
        for (int i = listChangeInfo.Count - 1; i >= 0; i--)
        {
            var info = listChangeInfo[i];
            PlayerPrefsModule.Instance.SetValue(GetKey(GetInfoId(info)), GetInfoString(info));
            listChangeInfo.RemoveAt(i);
        }
    }

    /// <summary>The key of record <paramref name="id"/>.</summary>
    public string GetKey(int id) => StoreKey.Of(key, id);

    /// <summary>
    /// Reads the record of <paramref name="id"/>: <paramref name="fresh"/> when the key was never written;
    /// otherwise <paramref name="read"/>, which returns none for a text it cannot accept. A damaged text (refused or
    /// throwing) is logged with its key and replaced by the fresh record, which is queued so the next pass mends the key;
    /// an accepted record whose text is not what it would write itself (junk skipped, a value mended) is queued too.
    /// </summary>
    protected TInfo ReadInfo(int id, Func<TInfo> fresh, Func<string, TInfo?> read)
    {
        string k = GetKey(id);
        string value = PlayerPrefsModule.Instance.GetValue(k);
        if (string.IsNullOrEmpty(value))
        {
            return fresh();
        }

        TInfo? info;
        try
        {
            info = read(value);
        }
        catch (Exception)
        {
            // whatever a damaged text makes a reader throw, the start goes on
            info = null;
        }

        if (info != null)
        {
            // a record read past junk, or brought into range, is written back clean at the next pass
            if (GetInfoId(info) == id && !RecordText.SameSegments(value, GetInfoString(info)))
            {
                SetChangeInfo(info);
            }

            return info;
        }

        StoreLog.LogReset(k, value);
        info = fresh();
        SetChangeInfo(info);
        return info;
    }
}
