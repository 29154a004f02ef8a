using System.Globalization;
using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>
/// Runs a battle: builds the field, spawns the waves on the fixed step, keeps the enemies, answers the soldiers'
/// target queries, pays kills, counts the run's one life, raises or drops the level, restarts the run, and owns the
/// player's buying, dragging and the two timed boosts.
/// </summary>
public class GameController : Singleton<GameController>
{
    /// <summary>Where a dragged soldier's model waits out of sight.</summary>
    public static readonly Vector3 ParkedPos = new(-2000, -2000, 0);

    public Transform nodeEnemy;
    public Transform nodeRole;
    public Transform nodeTown;
    public UI_Game? uiGame;
    public bool isPause;
    public int curPage;
    public SoldierInfo curSoldierInfo = new();
    public bool isGaming;
    public int curEnemyLevel = 1;
    public int curEnemyCount;
    public float waitTimeCreateEnemy;
    public float curWaitTimeCreateEnemy;
    public List<EnemyController> listEnemyCtrl = new();
    public List<TownController> listTownCtrl = new();

    /// <summary>Kills paid since the battle scene was built.</summary>
    public int killCount;
    public int id_touchRole = -1;
    public RoleController? touchRole;
    public RoleAttRudioController? roleAttRudio;
    public int curLife = 1;
    public CountDownInfo cd_autoMakeUp = new();
    public bool isAutoMaking;
    public CountDownInfo cd_doubleAtt = new();

    private bool guideScheduled;
    private readonly List<EnemyController> nearScratch = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        nodeEnemy = FindNode("NodeEnemy");
        nodeRole = FindNode("NodeRole");
        nodeTown = FindNode("NodeTown");
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.SwitchMenu, OnSwitchMenu);
        EventCenter.AddListener<List<int>>(EventListenerType.UpdateRoleInfo, OnUpdateRoleInfo);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.SwitchMenu, OnSwitchMenu);
        EventCenter.RemoveListener<List<int>>(EventListenerType.UpdateRoleInfo, OnUpdateRoleInfo);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        InvokeRepeating(InvokeUpdate, 1f, 1f);
        InvokeRepeatingRealtime(InvokeUpdateRealtime, 1f, 1f);
    }

    /// <summary>Loading stage 5: the first page's class, then the field.</summary>
    public void Init()
    {
        if (AdLimitSQL.HasInstance)
        {
            AdLimitSQL.Instance.GetLocalInfo();
        }

        SwitchCurSoldierInfo(0);
        StartLoad();
    }

    /// <summary>Builds the map, its towns and resets the boosts.</summary>
    public void StartLoad()
    {
        MapController.Instance.Init();
        listTownCtrl.Clear();
        var tiles = MapController.Instance.listTownPoint;
        for (int k = 0; k < tiles.Count; k++)
        {
            var town = PoolModule.Instance.GetPoolObj<TownController>("Town", PoolType.GameObj, nodeTown);
            if (town == null)
            {
                continue;
            }

            town.Init(100 + k, tiles[k]);
            listTownCtrl.Add(town);
        }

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

    private static int WaveSize(int level)
    {
        var row = JsonModule.HasInstance ? JsonModule.Instance.GetGameLevelInfoJsonItemById(WaveRowId(level)) : null;
        int n = 0;
        if (row == null)
        {
            return n;
        }

        foreach (var group in Common.StringToListString(row.strListEnemyInfo, '|'))
        {
            List<int> pair;
            try
            {
                pair = Common.StringToListInt(group, '_');
            }
            catch (FormatException)
            {
                // the wave itself reports a bad row when it comes
                continue;
            }

            if (pair.Count >= 2 && pair[1] > 0)
            {
                n += Math.Min(pair[1], 100);
            }
        }

        return n;
    }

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

    /// <summary>Makes <paramref name="indexPage"/> the current bench page and its first class the one bought.</summary>
    public void SwitchCurSoldierInfo(int indexPage)
    {
        curPage = indexPage;
        try
        {
            curSoldierInfo = RoleModule.Instance.listTeam[indexPage][0];
            EventCenter.BroadCast(EventListenerType.UpdateChangePage, curPage);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error("Error, 报错了 indexPage = " + indexPage.ToString(CultureInfo.InvariantCulture) + e.Message);
        }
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

    /// <summary>The wave table's row for <paramref name="level"/>: past level 50 the rows of levels 11 to 50 come round again.</summary>
    public static int WaveRowId(int level) => level <= 50 ? level : (level % 40) + 10;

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
            foreach (var group in Common.StringToListString(row.strListEnemyInfo, '|'))
            {
                List<int> pair;
                try
                {
                    pair = Common.StringToListInt(group, '_');
                }
                catch (FormatException)
                {
                    pair = new List<int>();
                }

                if (pair.Count < 2)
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

    /// <summary>Buys one soldier of the current class onto the first free bench place.</summary>
    public void BuyRole()
    {
        var roles = RoleModule.Instance;
        if (roles.GetFreeWaitId(-1) == -1)
        {
            PoolModule.Instance.ShowUITips("队伍空间不足");
            return;
        }

        var user = GameModule.Instance.userInfo;
        bool archer = curSoldierInfo.type == SoldierType.Archer;
        int price = archer ? user.buyArcherGold : user.buyMageGold;
        if (ItemModule.Instance.ChangeMyGold(-price, false))
        {
            var role = roles.AddRoleInfo(null);
            if (role != null)
            {
                AudioModule.Instance.PlaySound(SoundType.Buy);
                UI_Fight.Instance?.UpdateItemRoleById(role.id);
                EventCenter.BroadCast(EventListenerType.Guide_AddRole);
                MissionModule.Instance.ChangeMissionInfo(MissionType.BuyRole, 1);
            }

            int next = SaturatingPrice(price);
            if (archer)
            {
                user.buyArcherGold = next;
            }
            else
            {
                user.buyMageGold = next;
            }

            UserSQL.Instance.SetChangeInfo(user);
            EventCenter.BroadCast(EventListenerType.UpdateBuyGold);
            return;
        }

        // a gold video that would not pay is not offered: the player just lacks gold
        if (user.level > 2 && (!AdLimitSQL.HasInstance || AdLimitSQL.Instance.info.CanWatch(AdType.BugGold)))
        {
            var offer = PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips");
            offer?.Init(AdType.BugGold);
        }
        else
        {
            PoolModule.Instance.ShowUITips("金币不足");
        }
    }

    /// <summary>The next buy price: 1.2 times, truncated; it saturates instead of overflowing.</summary>
    public static int SaturatingPrice(int price)
    {
        float next = price * 1.2f;
        return next >= int.MaxValue ? int.MaxValue : (int)next;
    }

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

    /// <summary>The walking enemy in range that has come furthest along the path, or none.</summary>
    public EnemyController? GetCanAttEnemy(RoleController roleCtrl)
    {
        if (roleCtrl.roleInfo == null)
        {
            return null;
        }

        EnemyController? best = null;
        float bestSpace = 0;
        var pos = roleCtrl.transform.position;
        float r = roleCtrl.roleInfo.attRadius;
        var map = MapController.Instance;
        for (int i = 0; i < listEnemyCtrl.Count; i++)
        {
            var e = listEnemyCtrl[i];
            if (!e.canHit || Vector3.Distance(e.transform.position, pos) >= r)
            {
                continue;
            }

            float space = map.GetMoveSpace(e);
            if (space > bestSpace)
            {
                bestSpace = space;
                best = e;
            }
        }

        return best;
    }

    /// <summary>Every walking enemy within <paramref name="r"/> of <paramref name="posCenter"/>; empty with fewer than two enemies.</summary>
    public List<EnemyController> GetNearAllAttEnemy(Vector3 posCenter, float r) => GetNearAllAttEnemy(posCenter, r, new List<EnemyController>());

    /// <summary>The same into <paramref name="list"/> (emptied first), so a shot that hits often reuses one list.</summary>
    public List<EnemyController> GetNearAllAttEnemy(Vector3 posCenter, float r, List<EnemyController> list)
    {
        list.Clear();
        if (listEnemyCtrl.Count < 2)
        {
            return list;
        }

        foreach (var e in listEnemyCtrl)
        {
            if (e.canHit && Vector3.Distance(e.transform.position, posCenter) <= r)
            {
                list.Add(e);
            }
        }

        return list;
    }

    /// <summary>A random walking enemy near <paramref name="enemy"/> (it may be drawn itself), or none.</summary>
    public EnemyController? GetRandomAttEnemy(EnemyController enemy, float r)
    {
        var list = GetNearAllAttEnemy(enemy.transform.position, r, nearScratch);
        if (list.Count == 0)
        {
            return null;
        }

        return list[(int)Common.Random(0, list.Count)];
    }

    /// <summary>The first town with slot id <paramref name="id"/>, or none.</summary>
    public TownController? GetTownCtrlById(int id)
    {
        foreach (var t in listTownCtrl)
        {
            if (t.id == id)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The free town nearest the middle of the map, or none.</summary>
    public TownController? GetMiddleCanTown()
    {
        TownController? best = null;
        int bestDist = int.MaxValue;
        foreach (var t in listTownCtrl)
        {
            if (t.roleCtrl != null)
            {
                continue;
            }

            if (t.mapClipInfo == null)
            {
                continue;
            }

            int d = Math.Abs(1 - t.mapClipInfo.j) + Math.Abs(6 - t.mapClipInfo.i);
            if (best == null || d < bestDist)
            {
                best = t;
                bestDist = d;
            }
        }

        return best;
    }

    /// <summary>Refreshes what stands on one slot.</summary>
    public void UpdateRole(int id)
    {
        if (id < 100)
        {
            UI_Fight.Instance?.UpdateItemRoleById(id);
            return;
        }

        GetTownCtrlById(id)?.UpdateRoleCtrl();
    }

    /// <summary>Refreshes the slots of a roster change.</summary>
    public void OnUpdateRoleInfo(List<int> listId)
    {
        foreach (var id in listId)
        {
            UpdateRole(id);
        }
    }

    /// <summary>The main screen switched menus: the battle pauses away from the fight.</summary>
    public void OnSwitchMenu()
    {
        isPause = uiGame != null && uiGame.curMenuState != MenuState.Fight;
        EventCenter.BroadCast(EventListenerType.ChangeGamePause);
    }

    /// <summary>Finger down over the battlefield picture: picks up the soldier under it, if any.</summary>
    public void TouchUITop()
    {
        ringTownAtPress = roleAttRudio != null ? ringTown : -1;
        HideRange();
        var cam = MainCameraController.Instance;
        if (cam == null)
        {
            return;
        }

        var role = cam.TouchRoleCtrl(PicturePixel());
        if (role == null)
        {
            return;
        }

        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        id_touchRole = role.id_town;
        InitTouchRole();
        role.BeTouch(true);
    }

    /// <summary>Starts a drag of the soldier on <see cref="id_touchRole"/>.</summary>
    public void InitTouchRole()
    {
        HideRange();
        if (id_touchRole == -1)
        {
            return;
        }

        if (touchRole == null)
        {
            touchRole = PoolModule.Instance.GetPoolObj<RoleController>("Role", PoolType.GameObj, nodeRole);
            if (touchRole != null)
            {
                touchRole.Init(id_touchRole, RoleModule.Instance.GetRoleInfoById(id_touchRole), ParkedPos);
                touchRole.BeTouch(true);
            }
        }

        nodeTown.gameObject.SetActive(true);
        UI_Fight.Instance?.InitImageTouchRole(id_touchRole);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        UpdateTouchRole();
        if (Input.GetKeyDown(KeyCode.Mouse1))
        {
            RightClickRole();
        }
    }

    /// <summary>A right click on a soldier on a town opens the choice of its attack type.</summary>
    public void RightClickRole()
    {
        var fight = UI_Fight.Instance;
        var cam = MainCameraController.Instance;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

        // only on the battle picture itself, not through a dialog or the bench
        if (id_touchRole != -1 || fight?.tranTopRaw == null || cam == null || EventSystem.Raycast(p)?.transform != fight.tranTopRaw)
        {
            return;
        }

        var role = cam.TouchRoleCtrl(PicturePixel());
        if (role != null && role.id_town >= 100)
        {
            HideRange();
            UI_ChooseRole.Show(role.id_town);
        }
    }

    /// <summary>Moves the drag picture, or the drag model over the map.</summary>
    public void UpdateTouchRole()
    {
        if (id_touchRole == -1 || isAutoMaking)
        {
            return;
        }

        var fight = UI_Fight.Instance;
        var p = Common.InputPointToSceenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        if (fight == null)
        {
            return;
        }

        if (p.Y > fight.nodeRoleTopY)
        {
            bool onMap = SetTouchRolePos(PicturePixel());
            fight.MoveTouchImage(onMap ? new Vector2(ParkedPos.X, ParkedPos.Y) : p);
        }
        else
        {
            if (touchRole != null)
            {
                touchRole.transform.position = ParkedPos;
            }

            fight.MoveTouchImage(p);
        }
    }

    /// <summary>Stands the drag model on the map point under camera pixel <paramref name="posSceen"/>; true when the map was hit.</summary>
    public bool SetTouchRolePos(Vector2 posSceen)
    {
        if (touchRole == null || MainCameraController.Instance == null)
        {
            return false;
        }

        var pos = MainCameraController.Instance.GetMapPos(posSceen);
        touchRole.transform.position = pos;
        return pos.Y != -2000;
    }

    /// <summary>Finger up: places, swaps, merges, shows the range ring or the detail dialog, or puts the soldier back.</summary>
    public void MakeUpMove()
    {
        if (id_touchRole == -1)
        {
            return;
        }

        int from = id_touchRole;
        var fight = UI_Fight.Instance;
        int to;
        bool found;
        Item_Role? item = null;
        if (fight != null && fight.IsPointUI())
        {
            item = fight.PointItemRole();
            found = item != null;
            to = item?.id ?? -1;
        }
        else
        {
            var town = MainCameraController.Instance?.TouchTownCtrl(PicturePixel());
            found = town != null;
            to = town?.id ?? -1;
        }

        HomingRoleCtrl();
        if (!found)
        {
            UpdateRole(from);
        }
        else if (to == from)
        {
            if (from >= 100)
            {
                var town = GetTownCtrlById(from);
                if (town?.roleCtrl != null && town.roleCtrl.roleInfo != null)
                {
                    AudioModule.Instance.PlaySound(SoundType.Button_Close);
                    if (ringTownAtPress == from)
                    {
                        // a second tap while its range shows: the soldier's own dialog
                        PoolModule.Instance.ShowUI<UI_Role>("UI_Role")?.Init(town.roleCtrl.roleInfo);
                    }
                    else
                    {
                        roleAttRudio ??= PoolModule.Instance.GetPoolObj<RoleAttRudioController>("RoleAttRudio", PoolType.GameObj, null);
                        roleAttRudio?.Init(town.transform.position, town.roleCtrl.roleInfo.attRadius);
                        ringTown = from;
                    }
                }
            }
            else if (item != null)
            {
                AudioModule.Instance.PlaySound(SoundType.Button_Close);
                var info = item.roleInfo;
                if (info != null)
                {
                    PoolModule.Instance.ShowUI<UI_Role>("UI_Role")?.Init(info);
                }
            }

            UpdateRole(from);
        }
        else if (to == -1)
        {
            UpdateRole(from);
        }
        else
        {
            RoleModule.Instance.MakeUp(from, to);
        }

        nodeTown.gameObject.SetActive(false);
        id_touchRole = -1;
    }

    /// <summary>Gives the drag model back and hides the drag picture.</summary>
    public void HomingRoleCtrl()
    {
        if (touchRole != null)
        {
            touchRole.Hide();
            touchRole = null;
        }

        UI_Fight.Instance?.HomingTouch();
    }

    // a screen point minus the picture's lower-left corner is a pixel of the battle camera's picture
    private static Vector2 PicturePixel()
    {
        var d = UI_Fight.Instance?.vecDiffTop ?? Vector3.Zero;
        return new Vector2(Input.mousePosition.X - d.X, Input.mousePosition.Y - d.Y);
    }

    private void HideRange()
    {
        if (roleAttRudio != null)
        {
            roleAttRudio.Hide();
            roleAttRudio = null;
        }
    }

    // the town whose range ring shows, and the one that showed when the current press began
    private int ringTown = -1;
    private int ringTownAtPress = -1;

    private static Transform FindNode(string name)
    {
        var go = GameObject.Find(name);
        if (go == null)
        {
            Log.Error("Error, GameController找不到场景节点 " + name);
            go = new GameObject(name);
        }

        return go.transform;
    }
}
