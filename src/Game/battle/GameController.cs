using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle;

/// <summary>
/// Runs a battle: builds the field, spawns the waves on the fixed step, keeps the enemies, answers the soldiers'
/// target queries, pays kills, counts the run's one life, raises or drops the level, restarts the run, and owns the
/// player's buying, dragging and the two timed boosts.
/// </summary>
public partial class GameController : Singleton<GameController>
{
    // the three field nodes are set at wake (made when the scene lacks them), before anything reads them
    public Transform nodeEnemy = null!;
    public Transform nodeRole = null!;
    public Transform nodeTown = null!;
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

    public int curLife = 1;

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

    /// <summary>The main screen switched menus: the battle pauses away from the fight.</summary>
    public void OnSwitchMenu()
    {
        isPause = uiGame != null && uiGame.curMenuState != MenuState.Fight;
        EventCenter.BroadCast(EventListenerType.ChangeGamePause);
    }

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
