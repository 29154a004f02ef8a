using MergeDefense;
using MergeDefense.Engine;

namespace MergeDefense.Tests;

/// <summary>
/// A small world of the profile, item, studio, unlock, tips and audio modules with every store, over a temporary save
/// folder and the packed data beside the tests, initialised in the start-up order. <see cref="Restart"/> starts
/// again on the same folder, as a second launch would.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    private readonly Action<JsonModule> fillTables;

    private EconomyWorld(string saveDir, Action<JsonModule> fillTables)
    {
        SaveDir = saveDir;
        this.fillTables = fillTables;
    }

    public string SaveDir { get; }

    public GameObject Root { get; private set; } = null!;

    private UI_Confirm confirm = null!;

    /// <summary>Broadcasts of the economy events, in order, with their argument.</summary>
    public List<string> Events { get; } = new();

    public MemoryLogSink Log => HostSetup.Memory;

    public ItemModule Items => ItemModule.Instance;

    public StudioModule Studio => StudioModule.Instance;

    public GameModule Game => GameModule.Instance;

    public UserInfo User => GameModule.Instance.userInfo;

    public int Gold => Items.GetMyItemInfoById((int)MoneyId.gold).num;

    public static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Starts a world whose store holds <paramref name="prefs"/> before the modules load.</summary>
    public static EconomyWorld Start(Action<JsonModule>? tables = null, IReadOnlyDictionary<string, string>? prefs = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "md-economy-" + Guid.NewGuid().ToString("N"));
        var w = new EconomyWorld(dir, tables ?? EconomyTables.Fill);
        w.Boot(prefs);
        return w;
    }

    /// <summary>Runs the save pass and starts the modules again on the same save folder.</summary>
    public void Restart()
    {
        Game.InvokeSetSQL();
        Boot(null);
    }

    /// <summary>The question the confirmation dialog shows, or none; the dialog goes back to its pool.</summary>
    public string? TakeQuestion()
    {
        string s = confirm.textContent!.text;
        confirm.textContent.text = string.Empty;
        PoolModule.Instance.putPoolObj(confirm.gameObject, PoolType.GameUI);
        return s.Length == 0 ? null : s;
    }

    public string Pref(string key) => PlayerPrefsModule.Instance.GetValue(key);

    /// <summary>Advances the engine clock in frames of 0.05 s (timers and tweens run on it).</summary>
    public void Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++)
        {
            World.Tick(0.05f);
        }
    }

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
        World.Reset();
        HostSetup.Start(new HostOptions { SavePath = SaveDir, DataPath = DataDir, LogToConsole = false, LogToFile = false });
        GameStatics.Reset();
        Events.Clear();
        BuildScene();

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
        go.AddComponent<PoolModule>();
        go.AddComponent<AudioModule>();
        go.AddComponent<StudioModule>();
        go.AddComponent<GameModule>();
        go.AddComponent<ItemModule>();
        go.AddComponent<OnlineBoxModule>();
        go.AddComponent<MissionModule>();
        go.AddComponent<UnlockModule>();
        fillTables(JsonModule.Instance);
        if (prefs != null)
        {
            foreach (var kv in prefs)
            {
                PlayerPrefsModule.Instance.SetValue(kv.Key, kv.Value);
            }
        }

        PoolModule.Instance.Init();
        AddConfirmStandIn();
        Listen();
        StudioModule.Instance.Init();
        ItemModule.Instance.Init();
        OnlineBoxModule.Instance.Init();
        GameModule.Instance.Init();
        MissionModule.Instance.Init();
        UnlockModule.Instance.Init();
    }

    // the parts of the start scene the pools look for
    private void BuildScene()
    {
        Root = new GameObject("GameRoot");
        var pool = new GameObject("NodePool");
        pool.transform.SetParent(Root.transform, false);
        foreach (var name in new[] { "GameObjPool", "EffectPool", "ModelPool" })
        {
            new GameObject(name).transform.SetParent(pool.transform, false);
        }

        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        new GameObject("UIPool", true).transform.SetParent(canvas.transform, false);
        new GameObject("Controller");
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
        EventCenter.AddListener<int>(EventListenerType.Item_ChangeItem, id => Events.Add("Item_ChangeItem " + id));
        EventCenter.AddListener<bool>(EventListenerType.UpdateGold, wait => Events.Add("UpdateGold " + wait));
        EventCenter.AddListener(EventListenerType.Reward_RewardItem, () => Events.Add("Reward_RewardItem"));
        EventCenter.AddListener<int>(EventListenerType.ChangeStudio, id => Events.Add("ChangeStudio " + id));
        EventCenter.AddListener(EventListenerType.UpdateLevel, () => Events.Add("UpdateLevel"));
        EventCenter.AddListener(EventListenerType.SwitchGameState, () => Events.Add("SwitchGameState"));
        EventCenter.AddListener(EventListenerType.Unlock_Change, () => Events.Add("Unlock_Change"));
    }
}
