using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.save;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>Which modules a <see cref="ModuleWorld"/> holds besides the stores, the tables, the tips and the preferences.</summary>
internal enum WorldKit
{
    /// <summary>Pools (over the parts of the start scene they look for), audio, profile, items, studios, online box, missions and unlocks.</summary>
    Economy,

    /// <summary>Advancement, classes, studios, roster, guide, items, online box and missions, with the roster and box timers started.</summary>
    Progress,
}

/// <summary>
/// A tiny world of modules and every store over a temporary save folder and the packed data beside the tests,
/// created and initialised in the start-up order. <see cref="Restart"/> starts again on the same folder, as a second
/// launch would.
/// </summary>
internal sealed class ModuleWorld : IDisposable
{
    private readonly Action<JsonModule> fillTables;

    private UI_Confirm? confirm;

    private ModuleWorld(WorldKit kit, TestRun run, Action<JsonModule> fillTables)
    {
        Kit = kit;
        Run = run;
        this.fillTables = fillTables;
    }

    public WorldKit Kit { get; }

    /// <summary>The folders and the log guard of this world.</summary>
    public TestRun Run { get; }

    public string SaveDir => Run.SaveDir;

    public GameObject Root { get; private set; } = null!;

    /// <summary>Broadcasts of the events the kit listens to since the modules started, in order, with their argument as text.</summary>
    public List<string> Events { get; } = new();

    public MemoryLogSink Log => HostSetup.Memory;

    public ItemModule Items => ItemModule.Instance;

    public StudioModule Studio => StudioModule.Instance;

    public GameModule Game => GameModule.Instance;

    public UserInfo User => GameModule.Instance.userInfo;

    public RoleModule Roles => RoleModule.Instance;

    public SoldierModule Soldiers => SoldierModule.Instance;

    public MissionModule Missions => MissionModule.Instance;

    public OnlineBoxModule Box => OnlineBoxModule.Instance;

    public GuideModule Guide => GuideModule.Instance;

    public AdvModule Adv => AdvModule.Instance;

    public int Gold => ItemNum((int)MoneyId.gold);

    public static string DataDir => TestRun.PackedData;

    /// <summary>Starts an economy world (<see cref="WorldTables.Economy"/> unless told) whose store holds <paramref name="prefs"/> before the modules load.</summary>
    public static ModuleWorld Economy(Action<JsonModule>? tables = null, IReadOnlyDictionary<string, string>? prefs = null) =>
        Start(WorldKit.Economy, tables ?? WorldTables.Economy, prefs);

    /// <summary>Starts a progression world (<see cref="WorldTables.Progress"/> unless told) whose store holds <paramref name="prefs"/> before the modules load.</summary>
    public static ModuleWorld Progress(Action<JsonModule>? tables = null, IReadOnlyDictionary<string, string>? prefs = null) =>
        Start(WorldKit.Progress, tables ?? WorldTables.Progress, prefs);

    /// <summary>The save pass of the game tick: the game module's own where the world has one, else the stores in its order.</summary>
    public void SavePass()
    {
        if (GameModule.HasInstance)
        {
            Game.InvokeSetSQL();
            return;
        }

        GameModule.SetLocalInfoOfStores();
    }

    /// <summary>Runs the save pass, writes the store to disk and starts the modules again on the same save folder.</summary>
    public void Restart()
    {
        SavePass();
        PlayerPrefs.Save();
        Boot(null);
    }

    /// <summary>The question the confirmation dialog shows, or none; the dialog goes back to its pool.</summary>
    public string? TakeQuestion()
    {
        var ui = confirm ?? throw new InvalidOperationException("only an economy world has the dialog");
        string s = ui.textContent!.text;
        ui.textContent.text = string.Empty;
        PoolModule.Instance.putPoolObj(ui.gameObject, PoolType.GameUI);
        return s.Length == 0 ? null : s;
    }

    public string Pref(string key) => PlayerPrefsModule.Instance.GetValue(key);

    public int ItemNum(int id) => Items.GetMyItemInfoById(id).num;

    public void Give(int id, int num) => Assert.True(Items.ChangeMyItem(id, num, false));

    /// <summary>Puts a soldier of class <paramref name="classId"/> at <paramref name="level"/> into slot <paramref name="id"/>.</summary>
    public RoleInfo Place(int id, int classId, int level)
    {
        var role = new RoleInfo();
        role.Init(id, Soldiers.GetSoldierInfoById(classId), level);
        Assert.NotNull(Roles.AddRoleInfo(role));
        return role;
    }

    /// <summary>Slot ids of the roster in roster order.</summary>
    public List<int> RosterIds() => Roles.listRoleInfo.Select(r => r.id).ToList();

    /// <summary>Advances the engine clock in frames of 0.05 s (timers and tweens run on it).</summary>
    public void Step(float seconds)
    {
        Run.Guard.Check();
        int frames = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++)
        {
            World.Tick(0.05f);
        }
    }

    /// <summary>Error lines containing <paramref name="fragment"/> are what the test checks, not a fault.</summary>
    public void ExpectError(string fragment) => Run.ExpectError(fragment);

    public void Dispose() => Run.Dispose();

    private static ModuleWorld Start(WorldKit kit, Action<JsonModule> tables, IReadOnlyDictionary<string, string>? prefs)
    {
        var w = new ModuleWorld(kit, TestRun.Prepare(kit.ToString().ToLowerInvariant()), tables);
        if (kit == WorldKit.Progress)
        {
            // this kit has no pools, so a reward screen cannot open; the rewards themselves are still paid
            w.ExpectError("没有缓存池，无法打开UI_Reward");
        }
        else
        {
            // this kit reads no sprite pages, so the screens its pools build name each sprite they miss
            w.ExpectError("Image.sprite: no sprite");
        }

        w.Boot(prefs);
        return w;
    }

    private void Boot(IReadOnlyDictionary<string, string>? prefs)
    {
        bool economy = Kit == WorldKit.Economy;
        Run.StartEngine();
        confirm = null;
        Root = economy ? BuildScene() : new GameObject("GameRoot");

        // the start-up order, less the modules the kit leaves out
        var go = Root;
        go.AddComponent<GuideSQL>();
        go.AddComponent<ItemSQL>();
        go.AddComponent<OnlineBoxSQL>();
        go.AddComponent<UserSQL>();
        go.AddComponent<AdvSQL>();
        go.AddComponent<SoldierSQL>();
        go.AddComponent<StudioSQL>();
        go.AddComponent<RoleSQL>();
        go.AddComponent<MissionSQL>();
        go.AddComponent<JsonModule>();
        go.AddComponent<TipsModule>();
        go.AddComponent<PlayerPrefsModule>();
        if (economy)
        {
            go.AddComponent<PoolModule>();
            go.AddComponent<AudioModule>();
        }
        else
        {
            go.AddComponent<AdvModule>();
            go.AddComponent<SoldierModule>();
        }

        go.AddComponent<StudioModule>();
        if (economy)
        {
            go.AddComponent<GameModule>();
        }
        else
        {
            go.AddComponent<RoleModule>();
            go.AddComponent<GuideModule>();
        }

        go.AddComponent<ItemModule>();
        go.AddComponent<OnlineBoxModule>();
        go.AddComponent<MissionModule>();
        if (economy)
        {
            go.AddComponent<UnlockModule>();
        }

        fillTables(JsonModule.Instance);
        if (prefs != null)
        {
            foreach (var kv in prefs)
            {
                PlayerPrefsModule.Instance.SetValue(kv.Key, kv.Value);
            }
        }

        if (economy)
        {
            PoolModule.Instance.Init();
            AddConfirmStandIn();
        }

        Listen();
        if (!economy)
        {
            AdvModule.Instance.Init();
        }

        StudioModule.Instance.Init();
        if (!economy)
        {
            SoldierModule.Instance.Init();
        }

        ItemModule.Instance.Init();
        OnlineBoxModule.Instance.Init();
        if (economy)
        {
            GameModule.Instance.Init();
        }
        else
        {
            RoleModule.Instance.Init();
        }

        MissionModule.Instance.Init();
        if (economy)
        {
            UnlockModule.Instance.Init();
        }
        else
        {
            GuideModule.Instance.Init();
            RoleModule.Instance.InitData();
            OnlineBoxModule.Instance.InitData();
        }

        Events.Clear();
    }

    // the parts of the start scene the pools look for
    private static GameObject BuildScene()
    {
        var root = new GameObject("GameRoot");
        var pool = new GameObject("NodePool");
        pool.transform.SetParent(root.transform, false);
        foreach (var name in new[] { "GameObjPool", "EffectPool", "ModelPool" })
        {
            new GameObject(name).transform.SetParent(pool.transform, false);
        }

        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        new GameObject("UIPool", true).transform.SetParent(canvas.transform, false);
        _ = new GameObject("Controller");
        return root;
    }

    // the real dialog is a screen of its own; the stand-in records each question and goes back into its pool
    private void AddConfirmStandIn()
    {
        var dialog = new GameObject("UI_Confirm", true);
        var text = new GameObject("TextContent", true);
        text.transform.SetParent(dialog.transform, false);
        var ui = dialog.AddComponent<UI_Confirm>();
        ui.textContent = text.AddComponent<Text>();
        dialog.SetActive(false);
        PoolModule.Instance.poolUIList["UI_Confirm"] = new List<GameObject> { dialog };
        confirm = ui;
    }

    private void Listen()
    {
        bool economy = Kit == WorldKit.Economy;
        var plain = economy
            ? new[] { EventListenerType.Reward_RewardItem, EventListenerType.UpdateLevel, EventListenerType.SwitchGameState, EventListenerType.Unlock_Change }
            : new[]
            {
                EventListenerType.UpdateFightRoleNum, EventListenerType.Guide_MoveRole, EventListenerType.Guide_NextIndex,
                EventListenerType.UpdateBuyGold, EventListenerType.Mission_Change, EventListenerType.Mission_ChangeState,
                EventListenerType.OnlineBox_UpdateTime, EventListenerType.OnlineBox_Reward, EventListenerType.Reward_RewardItem,
            };
        var withId = economy
            ? new[] { EventListenerType.Item_ChangeItem, EventListenerType.ChangeStudio }
            : new[] { EventListenerType.ChangeSoldier, EventListenerType.ChangeAdvanced };
        foreach (var type in plain)
        {
            EventCenter.AddListener(type, () => Events.Add(type.ToString()));
        }

        foreach (var type in withId)
        {
            EventCenter.AddListener<int>(type, n => Events.Add(type + " " + n));
        }

        if (economy)
        {
            EventCenter.AddListener<bool>(EventListenerType.UpdateGold, wait => Events.Add("UpdateGold " + wait));
        }
        else
        {
            EventCenter.AddListener<List<int>>(EventListenerType.UpdateRoleInfo, ids => Events.Add("UpdateRoleInfo " + string.Join(",", ids)));
        }
    }
}
