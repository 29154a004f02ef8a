using MergeDefense.core;

namespace MergeDefense.save;

/// <summary>A store component for one record under one key, written on the next save pass after a change.</summary>
public abstract class FlagSQL<TSelf> : Singleton<TSelf>
    where TSelf : FlagSQL<TSelf>
{
    /// <summary>True when the record changed since the last save pass.</summary>
    public bool isChange;

    /// <summary>The record's key.</summary>
    public abstract string key { get; }

    /// <summary>The module's current record text; the empty text when there is no record.</summary>
    protected abstract string GetInfoString();

    /// <summary>Notes that the record changed.</summary>
    public void SetChangeInfo() => isChange = true;

    /// <summary>Writes the record when it changed; the flag stays set if the write fails, so the next pass retries.</summary>
    public void SetLocalInfo()
    {
        if (!isChange)
        {
            return;
        }

        PlayerPrefsModule.Instance.SetValue(key, GetInfoString() ?? string.Empty);
        isChange = false;
    }
}
