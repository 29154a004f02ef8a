using MergeDefense.config;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Reads the soldier class records at start-up and writes the changed ones on each save pass.</summary>
public class SoldierSQL : QueueSQL<SoldierSQL, SoldierInfo>
{
    /// <inheritdoc/>
    public override string key => "keySoldier";

    /// <summary>
    /// Classes 1 to the number of soldier rows, in order. A class never saved, or whose record is damaged (numbers
    /// that are not whole, another id than its key, levels below 1 or past their ceilings, a grade the role table lacks),
    /// starts fresh.
    /// </summary>
    public List<SoldierInfo> GetLocalInfo()
    {
        var list = new List<SoldierInfo>();
        int count = JsonModule.Instance.listSoldierInfoJson.Count;
        for (int id = 1; id <= count; id++)
        {
            int classId = id;
            list.Add(ReadInfo(classId, () => Fresh(classId), value => Read(classId, value)));
        }

        return list;
    }

    private static SoldierInfo Fresh(int id)
    {
        var info = new SoldierInfo();
        info.Init(id, 1);
        return info;
    }

    private static SoldierInfo? Read(int id, string value)
    {
        var info = new SoldierInfo();
        bool ok = info.StringToInfo(value);
        bool inRange = info.buyLevel >= 1 && info.buyLevel <= RoleInfo.LevelLimit
            && info.addAttPreLevel >= 1 && info.addAttPreLevel <= SoldierInfo.AttUpLimit;
        return ok && info.id == id && inRange && info.gradeLevel >= 1 && info.jsonRole != null ? info : null;
    }

    /// <inheritdoc/>
    protected override int GetInfoId(SoldierInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(SoldierInfo info) => info.InfoToString();
}
