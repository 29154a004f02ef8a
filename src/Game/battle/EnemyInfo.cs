using MergeDefense.config;

namespace MergeDefense.battle;

/// <summary>The runtime record of one enemy: hit points, its timers, and the slow and poison acting on it.</summary>
public class EnemyInfo
{
    public int id = -1;
    public int level = 1;
    public EnemyInfoJsonItem? json_enemy;
    public int maxHp;
    public int curHp;
    public float waitTime = 1;
    public float curWaitTime;
    public float dieTime = 2;
    public float curDieTime;
    public float buffSpeed = 1;
    public float buffTime = -1;
    public float curBuffTime;
    public int poisonNum;
    public float poisonTime = -1;
    public float curPoisonTime;

    /// <summary>Stores the enemy's id, wave level and row, and fills its hit points for that level.</summary>
    public void Init(int id, int level, EnemyInfoJsonItem json_enemy)
    {
        this.id = id;
        this.level = level;
        this.json_enemy = json_enemy;
        maxHp = CommonClient.GetEnemyHp(level, json_enemy);
        curHp = maxHp;
    }

    /// <summary>Takes <paramref name="num"/> hit points, never below 0.</summary>
    public void Hit(int num)
    {
        // widened, so a huge hit on a small remainder cannot wrap around
        long left = (long)curHp - num;
        curHp = (int)Math.Clamp(left, 0, int.MaxValue);
    }

    /// <summary>True once the hit points are gone.</summary>
    public bool IsDie() => curHp <= 0;

    /// <summary>The item entries paid for the kill.</summary>
    public List<string> GetKillReward() => json_enemy != null ? CommonClient.GetKillEnemyReward(json_enemy) : new List<string>();

    /// <summary><see cref="GetKillReward"/> as numbers (no entry at all without an enemy row).</summary>
    public KillReward KillReward() => json_enemy != null ? CommonClient.KillRewardOf(json_enemy) : default;
}
