using MergeDefense.ads;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.progress;
using MergeDefense.save;
using MergeDefense.ui;

namespace MergeDefense.boot;

/// <summary>
/// The bootstrap on the root object of the start scene: passes the privacy-consent gate, then runs the staged loading,
/// in whose stages it creates every module on its own object and initialises them in a fixed order.
/// </summary>
public class ParentModule : Behaviour
{
    /// <summary>The one bootstrap.</summary>
    public static ParentModule Instance =>
        EngineContext.Current.Get<ParentModule>() ?? throw new InvalidOperationException("ParentModule has not woken in this run");

    /// <summary>The scene object "Controller"; the battle components are added to it.</summary>
    public GameObject nodeCtrl = null!;

    /// <summary>Preference key of the consent flag.</summary>
    public string key = "private_finish";

    /// <summary>1 once the player accepted the privacy terms.</summary>
    public int isFinish;

    /// <summary>Step of the entry sequence.</summary>
    public int curEnterIndex = -1;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (EngineContext.Current.Get<ParentModule>() != null)
        {
            return;
        }

        EngineContext.Current.Set(this);
        nodeCtrl = GameObject.Find("Controller")!;
        string s = PlayerPrefs.GetString(key);
        if (!string.IsNullOrEmpty(s))
        {
            // anything but a plain number counts as "not agreed", so a damaged flag shows the dialog again
            isFinish = int.TryParse(s, out int v) ? v : 0;
        }
    }

    /// <inheritdoc/>
    protected override void Start() => NextCurEnterIndex();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (EngineContext.Current.Get<ParentModule>() == this)
        {
            EngineContext.Current.Set<ParentModule>(null);
        }
    }

    /// <summary>Steps the entry sequence: the consent gate, then loading.</summary>
    public void NextCurEnterIndex()
    {
        while (true)
        {
            int index = curEnterIndex;
            curEnterIndex++;
            switch (index)
            {
                case -1:
                    if (isFinish != 1)
                    {
                        return;
                    }

                    EventCenter.BroadCast(EventListenerType.Private_Finish);
                    continue;
                case 0:
                    continue;
                case 1:
                    LoadingController.Instance.StartLoading(LoadingType.Enter);
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>The player accepted the privacy terms.</summary>
    public void OnPrivate_Finish()
    {
        isFinish = 1;
        PlayerPrefs.SetString(key, isFinish.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // the consent must survive even if the game is closed before its first save pass
        PlayerPrefs.Save();
        EventCenter.BroadCast(EventListenerType.Private_Finish);
        NextCurEnterIndex();
    }

    /// <summary>Loading stage 0: creates every module and the battle components, in the contract order.</summary>
    public void AddComponent()
    {
        var lc = LoadingController.Instance;
        lc.countBeginLoad++;
        var go = gameObject;
        go.AddComponent<GuideSQL>();
        go.AddComponent<ItemSQL>();
        go.AddComponent<OnlineBoxSQL>();
        go.AddComponent<UserSQL>();
        go.AddComponent<AdvSQL>();
        go.AddComponent<SoldierSQL>();
        go.AddComponent<StudioSQL>();
        go.AddComponent<RoleSQL>();
        go.AddComponent<MissionSQL>();
        go.AddComponent<AdLimitSQL>();
        go.AddComponent<JsonModule>();
        go.AddComponent<TipsModule>();
        go.AddComponent<PlayerPrefsModule>();
        go.AddComponent<PoolModule>();
        go.AddComponent<AudioModule>();
        go.AddComponent<AdvModule>();
        go.AddComponent<SoldierModule>();
        go.AddComponent<StudioModule>();
        go.AddComponent<RoleModule>();
        go.AddComponent<GameModule>();
        go.AddComponent<GuideModule>();
        go.AddComponent<ItemModule>();
        go.AddComponent<OnlineBoxModule>();
        go.AddComponent<MiniGameAdModule>();
        go.AddComponent<RewardVideoAdModule>();
        go.AddComponent<MissionModule>();
        go.AddComponent<UnlockModule>();
        go.AddComponent<PauseModule>();
        go.AddComponent<SpeedModule>();
        go.AddComponent<FieldPreview>();
        go.AddComponent<WaveStrip>();
        go.AddComponent<HotKeyModule>();
        go.AddComponent<SettingsModule>();
        nodeCtrl.AddComponent<GameController>();
        nodeCtrl.AddComponent<MapController>();
        JsonModule.Instance.ReadAhead();
        PoolModule.Instance.ReadAhead();
        lc.countSuccessLoad++;
    }

    /// <summary>Loading stage 1: loads the tables.</summary>
    public void InitJson()
    {
        JsonModule.Instance.Init();
        GameWords.Register();
    }

    /// <summary>Loading stage 2: every module's initialisation, in the contract order (the loading runs a few a frame).</summary>
    public List<Action> ModuleInits() =>
    [
        .. PoolModule.Instance.InitSteps(),
        AudioModule.Instance.Init,
        AdvModule.Instance.Init,
        StudioModule.Instance.Init,
        SoldierModule.Instance.Init,
        ItemModule.Instance.Init,
        OnlineBoxModule.Instance.Init,
        GameModule.Instance.Init,
        RoleModule.Instance.Init,
        MiniGameAdModule.Instance.Init,
        RewardVideoAdModule.Instance.Init,
        MissionModule.Instance.Init,
        UnlockModule.Instance.Init,
        GuideModule.Instance.Init,
        .. CommonClient.NumStringSteps(),
    ];

    /// <summary>Loading stage 3: starts the modules' timers and derived data.</summary>
    public void InitData()
    {
        RoleModule.Instance.InitData();
        OnlineBoxModule.Instance.InitData();
        GameModule.Instance.InitData();
    }
}
