using MergeDefense.config;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Reads one daily-mission record per table row at start-up and writes the changed ones on each save pass.</summary>
public class MissionSQL : QueueSQL<MissionSQL, MissionInfo>
{
    /// <inheritdoc/>
    public override string key => "keyMission";

    /// <summary>
    /// One record per mission row, in table order. A mission never saved starts at 0 in progress. A record whose
    /// reading stopped keeps what was read before; one without its own id (which would count for no row and be saved
    /// under another key), with a state outside 0 to 3 or a negative count starts fresh.
    /// </summary>
    public List<MissionInfo> GetLocalInfo()
    {
        var list = new List<MissionInfo>();
        foreach (var row in JsonModule.Instance.listMissionInfoJson)
        {
            int id = row.id;

            // a stopped reading keeps what it read, so only the id decides whether the record is usable
            list.Add(ReadInfo(id, () => Fresh(id), value => Read(id, value)));
        }

        return list;
    }

    private static MissionInfo? Read(int id, string value)
    {
        var info = new MissionInfo();
        info.StringToInfo(value);

        // a state other than none read (0), in progress, waiting or rewarded, or a negative count, is damage like an
        // unreadable text
        return info.id == id && info.state >= 0 && info.state <= 3 && info.num >= 0 ? info : null;
    }

    private static MissionInfo Fresh(int id)
    {
        var info = new MissionInfo();
        info.Init(id, 3);
        return info;
    }

    /// <inheritdoc/>
    protected override int GetInfoId(MissionInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(MissionInfo info) => info.InfoToString();
}
