using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.progress;
using MergeDefense.save;
using MergeDefense.ui;

namespace MergeDefense.battle;

public partial class GameController
{
    private bool guideScheduled;

    /// <summary>Loading stage 5: the first page's class, then the field.</summary>
    public void Init()
    {
        foreach (var step in InitSteps())
        {
            step();
        }
    }

    /// <summary><see cref="Init"/> in the steps the loading spreads over frames: the page, the map's, then a town a step.</summary>
    public IEnumerable<Action> InitSteps()
    {
        yield return InitFirstPage;
        foreach (var step in MapController.Instance.InitSteps())
        {
            yield return step;
        }

        foreach (var step in PlaceTownsSteps())
        {
            yield return step;
        }
    }

    private void InitFirstPage()
    {
        if (AdLimitSQL.HasInstance)
        {
            AdLimitSQL.Instance.GetLocalInfo();
        }

        SwitchCurSoldierInfo(0);
    }

    /// <summary>Builds the map, its towns and resets the boosts.</summary>
    public void StartLoad()
    {
        MapController.Instance.Init();
        PlaceTowns();
    }

    private void PlaceTowns()
    {
        foreach (var step in PlaceTownsSteps())
        {
            step();
        }
    }

    // the towns on the map's tiles, the boosts reset, and the pools built for the first waves
    private IEnumerable<Action> PlaceTownsSteps()
    {
        listTownCtrl.Clear();
        var tiles = MapController.Instance.listTownPoint;
        for (int k = 0; k < tiles.Count; k++)
        {
            int id = 100 + k;
            var tile = tiles[k];
            yield return () => PlaceTown(id, tile);
        }

        yield return FinishTowns;
    }

    private void PlaceTown(int id, MapClipInfo tile)
    {
        var town = PoolModule.Instance.GetPoolObj<TownController>("Town", PoolType.GameObj, nodeTown);
        if (town != null)
        {
            town.Init(id, tile);
            listTownCtrl.Add(town);
        }
    }

    private void FinishTowns()
    {
        cd_autoMakeUp.Init();
        cd_doubleAtt.Init();
        nodeTown.gameObject.SetActive(false);

        // a body has a thousand parts: build what the first waves need while the loading bar runs, not in the fight,
        // a few per frame so the bar keeps moving; the loading stage ends once they are there
        var loading = LoadingController.HasInstance ? LoadingController.Instance : null;
        if (loading != null)
        {
            loading.countBeginLoad++;
        }

        PoolModule.Instance.PrewarmOverFrames(PrewarmJobs(), () =>
        {
            if (loading != null)
            {
                loading.countSuccessLoad++;
            }
        });
    }

    /// <summary>Levels ahead of the player's whose waves the loading prepares for.</summary>
    public const int PrewarmLevels = 2;

    /// <summary>
    /// What the loading builds ahead, from the wave table: an enemy, its body and its bar for the bigger wave of this
    /// level and the next, and a body for every soldier the player has.
    /// </summary>
    public List<(string Key, PoolType Type, int Count)> PrewarmJobs()
    {
        int level = GameModule.HasInstance ? GameModule.Instance.userInfo.level : 1;
        int enemies = 0;
        for (int l = level; l < level + PrewarmLevels; l++)
        {
            enemies = Math.Max(enemies, WaveSize(l));
        }

        int soldiers = RoleModule.HasInstance ? RoleModule.Instance.listRoleInfo.Count : 0;

        // one more of each than used at once: the pool builds a spare when it is down to its last
        return new()
        {
            ("TT_Archer", PoolType.Model, Math.Clamp(enemies + soldiers + 2, 8, MaxPrewarmedBodies)),
            ("Enemy", PoolType.GameObj, enemies + 2),
            ("Item_EnemyHp", PoolType.GameUI, enemies + 2),
        };
    }

    /// <summary>Most bodies the loading builds ahead; more come when play needs them.</summary>
    public const int MaxPrewarmedBodies = 48;

    /// <summary>Starts a run at the user's level.</summary>
    public void StartGame()
    {
        AudioModule.Instance.PlayAudio(MusicType.GameBG);
        curLife = 1;
        if (uiGame == null)
        {
            uiGame = PoolModule.Instance.ShowUI<UI_Game>("UI_Game");
            uiGame?.Init();
            var user = GameModule.Instance.userInfo;
            if (!guideScheduled && user.level <= 1 && GuideModule.Instance.guideInfo.isGuideSuccess != 1)
            {
                guideScheduled = true;
                Invoke(DoGuide, 0.2f);
            }
        }

        waitTimeCreateEnemy = 0;
        curWaitTimeCreateEnemy = 0;
        foreach (var role in RoleModule.Instance.listRoleInfo)
        {
            role.ResetRun();
        }

        isGaming = true;
        curEnemyLevel = GameModule.Instance.userInfo.level;
    }

    /// <summary>Ends a run: a lost life costs a level, the field is cleared and the next run starts 2 s later.</summary>
    public void StartGameFinish()
    {
        isGaming = false;
        bool lost = curLife <= 0;
        if (lost)
        {
            GameModule.Instance.ChangeLevel(-1);
        }

        for (int i = listEnemyCtrl.Count - 1; i >= 0; i--)
        {
            listEnemyCtrl[i].Hide();
        }

        listEnemyCtrl.Clear();
        UI_Fight.Instance?.ShowGameLevel();
        if (lost)
        {
            UI_Fight.Instance?.ShowLostBanner();
        }

        Invoke(InvokeRestart, 2f);
    }

    /// <summary>The next run.</summary>
    public void InvokeRestart() => GameModule.Instance.SwitchGameState(GameState.Game);

    /// <summary>Shows the tutorial.</summary>
    public void DoGuide()
    {
        var guide = PoolModule.Instance.ShowUI<UI_Guide>("UI_Guide");
        guide?.Init();
    }

    /// <summary>After a removal: a lost run ends, a cleared level rises.</summary>
    public void CheckGame()
    {
        if (GameModule.Instance.curGameState != GameState.Game)
        {
            return;
        }

        if (curLife <= 0)
        {
            GameModule.Instance.SwitchGameState(GameState.GameFinish);
            return;
        }

        int level = GameModule.Instance.userInfo.level;
        foreach (var e in listEnemyCtrl)
        {
            if (e.enemyInfo != null && e.enemyInfo.level <= level)
            {
                return;
            }
        }

        GameModule.Instance.ChangeLevel(1);
        UI_Fight.Instance?.ShowGameLevel();
        UI_Fight.Instance?.ShowLevelGained();
    }

    /// <summary>Adds <paramref name="num"/> lives; at none the run ends.</summary>
    public void ChangeLife(int num)
    {
        curLife += num;
        if (curLife > 0)
        {
            return;
        }

        curLife = 0;
        if (GameModule.Instance.curGameState == GameState.Game)
        {
            GameModule.Instance.SwitchGameState(GameState.GameFinish);
        }
    }
}
