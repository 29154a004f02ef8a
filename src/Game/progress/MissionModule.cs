using MergeDefense.core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>Keeps one daily mission per row of the mission table; game actions count themselves by mission type.</summary>
public class MissionModule : Singleton<MissionModule>
{
    /// <summary>One record per table row, in table order.</summary>
    public List<MissionInfo> listMissionInfo = new();

    /// <summary>Loads the records (loading stage 2).</summary>
    public void Init()
    {
        listMissionInfo = MissionSQL.Instance.GetLocalInfo();
    }

    public void ChangeMissionInfo(MissionType type, int num_change) => ChangeMissionInfo((int)type, num_change);

    /// <summary>Counts <paramref name="num_change"/> on every mission of the type still in progress.</summary>
    public void ChangeMissionInfo(int type, int num_change)
    {
        bool changed = false;
        bool completed = false;
        foreach (var info in listMissionInfo)
        {
            // a record without a table row has no type and no goal: it never counts
            var row = info.json;
            if (row == null || row.type != type || info.state != 1)
            {
                continue;
            }

            info.num = SafeInt.Add(info.num, num_change);
            if (info.num >= row.num_finish)
            {
                info.num = row.num_finish;
                info.state = 2;
                completed = true;
            }

            MissionSQL.Instance.SetChangeInfo(info);
            changed = true;
        }

        if (changed)
        {
            EventCenter.BroadCast(EventListenerType.Mission_Change);
        }

        if (completed)
        {
            EventCenter.BroadCast(EventListenerType.Mission_ChangeState);
        }
    }

    /// <summary>Pays a completed mission with the reward screen; false when it is not complete or the reward fails.</summary>
    public bool RewardMission(MissionInfo? missionInfo)
    {
        if (missionInfo == null || missionInfo.state != 2 || missionInfo.json == null)
        {
            return false;
        }

        var list = Common.StringToListString(missionInfo.json.listReward, '|');
        if (!ItemModule.Instance.RewardMyItemByListStr(list, true))
        {
            return false;
        }

        missionInfo.state = 3;
        MissionSQL.Instance.SetChangeInfo(missionInfo);
        EventCenter.BroadCast(EventListenerType.Mission_Change);
        EventCenter.BroadCast(EventListenerType.Mission_ChangeState);
        return true;
    }

    public MissionInfo? GetMissionInfoById(int id)
    {
        foreach (var info in listMissionInfo)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    public bool HaveRewardMission()
    {
        foreach (var info in listMissionInfo)
        {
            if (info.state == 2)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts every mission again from zero; rewards not collected are lost.</summary>
    public void UpdateInfoByNewDay()
    {
        foreach (var info in listMissionInfo)
        {
            info.Reset();
            MissionSQL.Instance.SetChangeInfo(info);
        }

        EventCenter.BroadCast(EventListenerType.Mission_Change);
    }
}
