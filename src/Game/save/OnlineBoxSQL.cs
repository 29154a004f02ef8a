using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Stores the current online box under one key, written on the next save pass after a change.</summary>
public class OnlineBoxSQL : FlagSQL<OnlineBoxSQL>
{
    /// <inheritdoc/>
    public override string key => "keyOnlineBox";

    /// <summary>The saved box; box 1 with its full time when none was saved or the saved one names no box.</summary>
    public OnlineBoxInfo GetLocalInfo()
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        var info = new OnlineBoxInfo();
        if (string.IsNullOrEmpty(value))
        {
            info.Init(1, -1, true);
            return info;
        }

        info.StringToInfo(value);

        // id 0 marks a text that could not be read; no id below 1 names a box, so the chain starts again
        if (info.id < 1)
        {
            StoreLog.LogReset(key, value);
            info.Init(1, -1, true);
            SetChangeInfo();
        }

        return info;
    }

    /// <inheritdoc/>
    protected override string GetInfoString() => OnlineBoxModule.HasInstance ? OnlineBoxModule.Instance.curInfo.InfoToString() : string.Empty;
}
