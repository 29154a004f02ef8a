using MergeDefense;
using MergeDefense.Engine;

namespace MergeDefense.Tests;

/// <summary>
/// A tiny world of the progression modules and their stores over a temporary save folder, initialised in the
/// start-up order. <see cref="Restart"/> relaunches it on the same folder, as a second start of the game would.
/// </summary>
internal sealed class ProgressWorld : IDisposable
{
    private readonly Action<JsonModule> fillTables;

    private ProgressWorld(string saveDir, Action<JsonModule> fillTables)
    {
        SaveDir = saveDir;
        this.fillTables = fillTables;
    }

    public string SaveDir { get; }

    public GameObject Root { get; private set; } = null!;

    /// <summary>Every broadcast of the ids the tests listen to, in order, with its argument as text.</summary>
    public List<string> Events { get; } = new();

    public MemoryLogSink Log => HostSetup.Memory;

    public RoleModule Roles => RoleModule.Instance;

    public SoldierModule Soldiers => SoldierModule.Instance;

    public ItemModule Items => ItemModule.Instance;

    public MissionModule Missions => MissionModule.Instance;

    public OnlineBoxModule Box => OnlineBoxModule.Instance;

    public GuideModule Guide => GuideModule.Instance;

    public AdvModule Adv => AdvModule.Instance;

    /// <summary>Starts a world whose store holds <paramref name="prefs"/> before the modules load.</summary>
    public static ProgressWorld Start(Action<JsonModule>? tables = null, IReadOnlyDictionary<string, string>? prefs = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "md-progress-" + Guid.NewGuid().ToString("N"));
        var w = new ProgressWorld(dir, tables ?? ProgressTables.Fill);
        w.Boot(prefs);
        return w;
    }

    /// <summary>Writes everything queued and starts again on the same save folder.</summary>
    public void Restart()
    {
        SavePass();
        PlayerPrefs.Save();
        Boot(null);
    }

    /// <summary>The save pass of the game tick, in its store order.</summary>
    public void SavePass()
    {
        UserSQL.Instance.SetLocalInfo();
        RoleSQL.Instance.SetLocalInfo();
        AdvSQL.Instance.SetLocalInfo();
        SoldierSQL.Instance.SetLocalInfo();
        StudioSQL.Instance.SetLocalInfo();
        GuideSQL.Instance.SetLocalInfo();
        ItemSQL.Instance.SetLocalInfo();
        OnlineBoxSQL.Instance.SetLocalInfo();
        MissionSQL.Instance.SetLocalInfo();
    }

    public string Pref(string key) => PlayerPrefsModule.Instance.GetValue(key);

    /// <summary>Advances the engine clock one frame at a time (timers run on it).</summary>
    public void Step(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f)
        {
            World.Tick(0.05f);
        }
    }

    public int Gold => Items.GetMyItemInfoById((int)MoneyId.gold).num;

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

    public void Dispose()
    {
        World.Reset();
        GameStatics.Reset();
        try
        {
            Directory.Delete(SaveDir, true);
        }
        catch (IOException)
        {
        }
    }

    private void Boot(IReadOnlyDictionary<string, string>? prefs)
    {
        HostSetup.Start(new HostOptions { SavePath = SaveDir, LogToConsole = false, LogToFile = false });
        GameStatics.Reset();
        Events.Clear();
        Root = new GameObject("GameRoot");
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
        go.AddComponent<AdvModule>();
        go.AddComponent<SoldierModule>();
        go.AddComponent<StudioModule>();
        go.AddComponent<RoleModule>();
        go.AddComponent<GuideModule>();
        go.AddComponent<ItemModule>();
        go.AddComponent<OnlineBoxModule>();
        go.AddComponent<MissionModule>();
        fillTables(JsonModule.Instance);
        if (prefs != null)
        {
            foreach (var kv in prefs)
            {
                PlayerPrefsModule.Instance.SetValue(kv.Key, kv.Value);
            }
        }

        Listen();
        AdvModule.Instance.Init();
        StudioModule.Instance.Init();
        SoldierModule.Instance.Init();
        ItemModule.Instance.Init();
        OnlineBoxModule.Instance.Init();
        RoleModule.Instance.Init();
        MissionModule.Instance.Init();
        GuideModule.Instance.Init();
        RoleModule.Instance.InitData();
        OnlineBoxModule.Instance.InitData();
        Events.Clear();
    }

    private void Listen()
    {
        foreach (var type in new[]
        {
            EventListenerType.UpdateFightRoleNum, EventListenerType.Guide_MoveRole, EventListenerType.Guide_NextIndex,
            EventListenerType.UpdateBuyGold, EventListenerType.Mission_Change, EventListenerType.Mission_ChangeState,
            EventListenerType.OnlineBox_UpdateTime, EventListenerType.OnlineBox_Reward, EventListenerType.Reward_RewardItem,
        })
        {
            EventCenter.AddListener(type, () => Events.Add(type.ToString()));
        }

        foreach (var type in new[] { EventListenerType.ChangeSoldier, EventListenerType.ChangeAdvanced })
        {
            EventCenter.AddListener<int>(type, n => Events.Add(type + " " + n));
        }

        EventCenter.AddListener<List<int>>(EventListenerType.UpdateRoleInfo, ids => Events.Add("UpdateRoleInfo " + string.Join(",", ids)));
    }
}
