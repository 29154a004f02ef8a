using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>Runs the daily chain of timed rewards: the current box counts down while the game runs, then opens.</summary>
public class OnlineBoxModule : Singleton<OnlineBoxModule>
{
    /// <summary>The current box.</summary>
    public OnlineBoxInfo curInfo = new();

    /// <summary>Loads the current box (loading stage 2).</summary>
    public void Init()
    {
        curInfo = OnlineBoxSQL.Instance.GetLocalInfo();
    }

    /// <summary>Starts the countdown (loading stage 3); it counts wall seconds, whatever the play speed.</summary>
    public void InitData()
    {
        InvokeRepeatingRealtime(InvokeUpdate1s, 1, 1);
    }

    /// <summary>One second of countdown; the timer stops once the chain is done.</summary>
    public void InvokeUpdate1s()
    {
        if (!curInfo.canReward)
        {
            CancelInvoke(InvokeUpdate1s);
            return;
        }

        if (curInfo.diffTime > 0)
        {
            curInfo.diffTime -= 1;
            OnlineBoxSQL.Instance.SetChangeInfo();
            EventCenter.BroadCast(EventListenerType.OnlineBox_UpdateTime);
        }
    }

    /// <summary>Opens the current box when its time is up: grants its rewards and starts the next box.</summary>
    public bool RewardBox()
    {
        if (IsRewardAll() || !curInfo.canReward || curInfo.diffTime > 0 || curInfo.json == null)
        {
            return false;
        }

        var list = Common.StringToListString(curInfo.json.listRewardInfo, '|');
        if (!ItemModule.Instance.RewardMyItemByListStr(list, true))
        {
            return false;
        }

        curInfo.Init(curInfo.id + 1, -1, true);
        OnlineBoxSQL.Instance.SetChangeInfo();
        EventCenter.BroadCast(EventListenerType.OnlineBox_Reward);
        MissionModule.Instance.ChangeMissionInfo((int)MissionType.OpenOnlineBox, 1);
        return true;
    }

    /// <summary>Every box of the day is opened.</summary>
    public bool IsRewardAll() => JsonModule.Instance.listOnlineBoxInfoJson.Count < curInfo.id;

    /// <summary>Starts the chain again at box 1 with its full time.</summary>
    public void UpdateInfoByNewDay()
    {
        curInfo.Init(1, -1, true);
        OnlineBoxSQL.Instance.SetChangeInfo();
        EventCenter.BroadCast(EventListenerType.OnlineBox_Reward);
        if (!IsInvoking(InvokeUpdate1s))
        {
            InvokeRepeatingRealtime(InvokeUpdate1s, 1, 1);
        }
    }
}
