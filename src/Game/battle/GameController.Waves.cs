using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;

namespace MergeDefense.battle;

public partial class GameController
{
    private static int WaveSize(int level)
    {
        var row = JsonModule.HasInstance ? JsonModule.Instance.GetGameLevelInfoJsonItemById(WaveRowId(level)) : null;
        int n = 0;
        if (row == null)
        {
            return n;
        }

        // a group that is not numbers: the wave itself reports a bad row when it comes
        foreach (var pair in row.WaveGroups())
        {
            if (pair.Length >= 2 && pair[1] > 0)
            {
                n += Math.Min(pair[1], 100);
            }
        }

        return n;
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!isGaming)
        {
            return;
        }

        // one fixed step is 0.02 s at every play speed: a faster game runs more steps, never longer ones
        curWaitTimeCreateEnemy += Time.fixedDeltaTime;
        if (waitTimeCreateEnemy <= curWaitTimeCreateEnemy)
        {
            CreateEnemy();
        }
    }

    /// <summary>The first row that comes round past the last one.</summary>
    public const int FirstRepeatRow = 31;

    /// <summary>
    /// The wave table's row for <paramref name="level"/>: past the last row, rows 31 to 50 come round again (51 is
    /// row 31, 60 row 40, 70 row 50, 71 row 31). The rows of the first half-hour never come back: the first boss,
    /// tuned for a beginner, would be a single enemy three times the biggest of the level before, and the short rows
    /// after it pay half the gold of the long ones.
    /// </summary>
    public static int WaveRowId(int level)
    {
        int last = CommonClient.LastWaveRow;
        return level <= last ? level : ((level - FirstRepeatRow) % (last - FirstRepeatRow + 1)) + FirstRepeatRow;
    }

    /// <summary>Spawns the next wave: every enemy exists at once, each waiting the sum of the waits before it.</summary>
    public void CreateEnemy()
    {
        // a map without a path has nowhere to walk: spawning would only pile parked enemies up
        if (MapController.HasInstance && MapController.Instance.listEnemyMovePoint.Count == 0)
        {
            waitTimeCreateEnemy = float.MaxValue;
            return;
        }

        var row = JsonModule.Instance.GetGameLevelInfoJsonItemById(WaveRowId(curEnemyLevel));
        float delay = 0;
        bool hasBoss = false;
        if (row != null)
        {
            foreach (var pair in row.WaveGroups())
            {
                if (pair.Length < 2)
                {
                    Log.Error("Error, CreateEnemy strListEnemyInfo = " + row.strListEnemyInfo);
                    continue;
                }

                // a wave naming an enemy the table lacks skips that group (the lookup has logged it)
                var enemyRow = JsonModule.Instance.GetEnemyInfoJsonItemById(pair[0]);
                if (enemyRow == null)
                {
                    continue;
                }

                hasBoss |= enemyRow.isBoss == 1 && pair[1] > 0;
                for (int n = 0; n < pair[1]; n++)
                {
                    var enemy = PoolModule.Instance.GetPoolObj<EnemyController>("Enemy", PoolType.GameObj, nodeEnemy);
                    if (enemy == null)
                    {
                        break;
                    }

                    enemy.Init(curEnemyCount, curEnemyLevel, enemyRow, delay);
                    curEnemyCount++;
                    delay += enemyRow.waitTime;
                    listEnemyCtrl.Add(enemy);
                }
            }
        }

        if (hasBoss)
        {
            UI_Fight.Instance?.ShowBossWarning();
        }

        // a missing wave row is skipped: the next level's wave follows after a short pause
        waitTimeCreateEnemy = row == null ? 1f : delay;
        curWaitTimeCreateEnemy = 0;
        curEnemyLevel++;
    }

    /// <summary>Takes the enemy of <paramref name="id"/> off the field, then checks the level.</summary>
    public void RemoveEnemyById(int id)
    {
        for (int i = listEnemyCtrl.Count - 1; i >= 0; i--)
        {
            var e = listEnemyCtrl[i];
            if (e.enemyInfo != null && e.enemyInfo.id == id)
            {
                e.Hide();
                listEnemyCtrl.RemoveAt(i);
                break;
            }
        }

        CheckGame();
    }
}
