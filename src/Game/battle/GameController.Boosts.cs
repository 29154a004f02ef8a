using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.battle;

public partial class GameController
{
    public CountDownInfo cd_autoMakeUp = new();
    public bool isAutoMaking;
    public CountDownInfo cd_doubleAtt = new();

    /// <summary>Starts, extends or stops automatic merging.</summary>
    public void ChangeAutoMakeUp(bool isTrue, float time)
    {
        if (time != 0)
        {
            cd_autoMakeUp.AddTime(time, true);
        }

        cd_autoMakeUp.SetDo(isTrue);
        if (cd_autoMakeUp.isDo)
        {
            UI_Fight.Instance?.CheckAutoMakeUp();
            MissionModule.Instance.ChangeMissionInfo(MissionType.AutoMakeUp, 1);
        }
    }

    /// <summary>Starts, extends or stops double attack.</summary>
    public void ChangeDoubleAtt(bool isTrue, float time)
    {
        if (time != 0)
        {
            cd_doubleAtt.AddTime(time, true);
        }

        cd_doubleAtt.SetDo(isTrue);
        EventCenter.BroadCast(EventListenerType.UpdateRoleAttr);
        if (cd_doubleAtt.isDo)
        {
            MissionModule.Instance.ChangeMissionInfo(MissionType.DoubleAtt, 1);
        }
    }

    /// <summary>The 1 s boost tick, on game time: a faster game uses its boosts up faster.</summary>
    public void InvokeUpdate()
    {
        cd_autoMakeUp.DiffUpdate();
        bool wasDouble = cd_doubleAtt.isDo;
        cd_doubleAtt.DiffUpdate();
        if (wasDouble && !cd_doubleAtt.isDo)
        {
            EventCenter.BroadCast(EventListenerType.UpdateRoleAttr);
        }
    }

    /// <summary>The 1 s tick on the wall clock: the waits between videos count real time at any play speed.</summary>
    public void InvokeUpdateRealtime()
    {
        if (AdLimitSQL.HasInstance && AdLimitSQL.Instance.info.Tick())
        {
            AdLimitSQL.Instance.SetChangeInfo();
        }
    }
}
