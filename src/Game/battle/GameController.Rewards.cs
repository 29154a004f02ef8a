using System.Numerics;
using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.progress;

namespace MergeDefense.battle;

public partial class GameController
{
    /// <summary>Kills paid since the battle scene was built.</summary>
    public int killCount;

    /// <summary>Pays the reward of a kill and flies its coins to the counter.</summary>
    public void KillEnemyReward(EnemyInfo enemyInfo, Vector3 enemyPos)
    {
        killCount++;

        // as numbers, not entry texts: a kill is paid every few frames of a battle
        var reward = enemyInfo.KillReward();
        var items = ItemModule.Instance;
        for (int i = 0; i < reward.Count; i++)
        {
            var (id, amount) = reward[i];
            items.ChangeMyItem(id, amount, false);
        }

        EventCenter.BroadCast(EventListenerType.UpdateGold, true);
        UI_Fight.Instance?.ShowParticle(enemyPos, reward);
    }
}
