using MergeDefense.config;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Stores the current online box under one key, written on the next save pass after a change.</summary>
public class OnlineBoxSQL : FlagSQL<OnlineBoxSQL>
{
    /// <inheritdoc/>
    public override string key => "keyOnlineBox";

    /// <summary>
    /// The saved box; box 1 with its full time when none was saved. A damaged record starts the chain again (box 1, full
    /// time) with a line naming the key: one that cannot be read, names no box (below 1, or past the box after the
    /// last), or holds a time outside 0 to the box's own time (a negative one would open at once, a huge one never).
    /// </summary>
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
        int rows = JsonModule.HasInstance ? JsonModule.Instance.listOnlineBoxInfoJson.Count : 0;

        // id 0 marks a text that could not be read; one past the last row is the finished chain
        bool badId = info.id < 1 || info.id > rows + 1;
        bool badTime = info.json != null && (info.diffTime < 0 || info.diffTime > info.json.time);
        if (badId || badTime)
        {
            StoreLog.LogReset(key, value);
            info.Init(1, -1, true);
            SetChangeInfo();
        }
        else if (!RecordText.SameSegments(value, info.InfoToString()))
        {
            SetChangeInfo();
        }

        return info;
    }

    /// <inheritdoc/>
    protected override string GetInfoString() => OnlineBoxModule.HasInstance ? OnlineBoxModule.Instance.curInfo.InfoToString() : string.Empty;
}
