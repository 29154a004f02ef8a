using System.Numerics;

namespace MergeDefense;

public partial class GameController
{
    /// <summary>Kills paid since the battle scene was built.</summary>
    public int killCount;

    /// <summary>Pays the reward of a kill and flies its coins to the counter.</summary>
    public void KillEnemyReward(EnemyInfo enemyInfo, Vector3 enemyPos)
    {
        killCount++;
        var list = enemyInfo.GetKillReward();
        bool ok = ItemModule.Instance.RewardMyItemByListStr(list, false);
        EventCenter.BroadCast(EventListenerType.UpdateGold, true);
        if (ok)
        {
            UI_Fight.Instance?.ShowParticle(enemyPos, list);
        }
    }
}
