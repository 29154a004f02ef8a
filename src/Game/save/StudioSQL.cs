using MergeDefense.config;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Reads one studio record per table row at start-up and writes the changed ones on each save pass.</summary>
public class StudioSQL : QueueSQL<StudioSQL, StudioInfo>
{
    /// <inheritdoc/>
    public override string key => "keyStudio";

    /// <summary>
    /// Studios 1 to the number of table rows, in order; studios never saved are at level 0. A record that cannot be
    /// read, names another studio than its key or holds a level below 0 starts again at level 0; a level above the
    /// row's ceiling is brought down to it.
    /// </summary>
    public List<StudioInfo> GetLocalInfo()
    {
        var list = new List<StudioInfo>();
        int count = JsonModule.Instance.listStudioInfoJson.Count;
        for (int id = 1; id <= count; id++)
        {
            int studio = id;
            list.Add(ReadInfo(studio, () => Fresh(studio), value => Read(studio, value)));
        }

        return list;
    }

    /// <inheritdoc/>
    protected override int GetInfoId(StudioInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(StudioInfo info) => info.InfoToString();

    private static StudioInfo Fresh(int id)
    {
        var info = new StudioInfo();
        info.Init(id, 0);
        return info;
    }

    private StudioInfo? Read(int id, string value)
    {
        var info = new StudioInfo();
        info.StringToInfo(value);
        if (info.id != id || info.level < 0)
        {
            return null;
        }

        if (info.json != null && info.json.maxLevel != -1 && info.level > info.json.maxLevel)
        {
            StoreLog.LogReset(GetKey(id), value);
            info.Init(id, info.json.maxLevel);
            SetChangeInfo(info);
        }

        return info;
    }
}
