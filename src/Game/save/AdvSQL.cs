using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Reads the seven advancement records at start-up and writes the changed ones on each save pass.</summary>
public class AdvSQL : QueueSQL<AdvSQL, AdvInfo>
{
    /// <summary>The number of advancement records.</summary>
    public int maxNum = 7;

    /// <inheritdoc/>
    public override string key => "keyAdv";

    /// <summary>
    /// Advancements 1 to 7, in order. One never saved is locked at level 0; a damaged one (numbers that are not
    /// whole, another id than its key, a level outside 0 to the purchase ceiling) starts locked again.
    /// </summary>
    public List<AdvInfo> GetLocalInfo()
    {
        var list = new List<AdvInfo>();
        int ceiling = AdvModule.HasInstance ? AdvModule.Instance.maxLevel : 15;
        for (int id = 1; id <= maxNum; id++)
        {
            int advId = id;
            list.Add(ReadInfo(advId, () => Fresh(advId), value => Read(advId, value, ceiling)));
        }

        return list;
    }

    private static AdvInfo Fresh(int id)
    {
        var info = new AdvInfo();
        info.Init(id, 0);
        return info;
    }

    private static AdvInfo? Read(int id, string value, int ceiling)
    {
        var info = new AdvInfo();
        bool ok = info.StringToInfo(value);
        return ok && info.id == id && info.level >= 0 && info.level <= ceiling ? info : null;
    }

    /// <inheritdoc/>
    protected override int GetInfoId(AdvInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(AdvInfo info) => info.InfoToString();
}
