using System.Numerics;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.assets;

/// <summary>
/// The only way the game obtains scene objects, screens, sprites and clips: templates come from one bundle file each,
/// instances are recycled, screens (keys beginning "UI") exist at most once, and a spare instance of every other key
/// stays in its pool to clone from.
/// </summary>
public class PoolModule : Singleton<PoolModule>
{
    /// <summary>When true, every bundle file is read from byte 96 on.</summary>
    public static bool isOffset
    {
        get => EngineContext.Current.GetOrCreate<PackOffset>().On;
        set => EngineContext.Current.GetOrCreate<PackOffset>().On = value;
    }

    public Dictionary<string, string> dicUrl = new();
    public List<string> listSpriteUrl = new();
    public List<string> listAudioUrl = new();
    public Dictionary<string, List<GameObject>> poolGameObjList = new();
    public Dictionary<string, List<GameObject>> poolEffectList = new();
    public Dictionary<string, List<GameObject>> poolModelList = new();
    public Dictionary<string, List<GameObject>> poolUIList = new();
    public Dictionary<string, Sprite> poolSpriteList = new();
    public Dictionary<string, AudioClip> poolAudioList = new();
    // the pool parents are found at wake, from the start scene's nodes, before any pool is used
    public Transform tranGameObjPool = null!;
    public Transform tranEffectPool = null!;
    public Transform tranModelPool = null!;
    public Transform tranUIPool = null!;

    private Transform? canvasRoot;
    private Transform? controllerRoot;

    private static readonly (string Key, string Path)[] FixedUrls =
    {
        ("Water", "Prefabs/Map/Water"),
        ("Map_02", "Prefabs/Map/Map_02"),
        ("Bg_DecalGround00", "Prefabs/Map/Bg_DecalGround00"),
        ("Bg_DecalGround00C00", "Prefabs/Map/Bg_DecalGround00C00"),
        ("Bg_DecalGround00I00", "Prefabs/Map/Bg_DecalGround00I00"),
        ("Bg_DecalGround00L00", "Prefabs/Map/Bg_DecalGround00L00"),
        ("TB_Env_RockA", "Prefabs/Map/TB_Env_RockA"),
        ("TB_Env_TreeTB_C_Med", "Prefabs/Map/TB_Env_TreeTB_C_Med"),
        ("Enemy", "Prefabs/Role/Enemy"),
        ("Role", "Prefabs/Role/Role"),
        ("RoleAttRudio", "Prefabs/Role/RoleAttRudio"),
        ("Town", "Prefabs/Town/Town"),
        ("Bullet", "Prefabs/Bullet/Bullet"),
        ("Effect_FreeTown", "Prefabs/Effect/Effect_FreeTown"),
        ("TT_Archer", "Prefabs/Model/TT_Archer"),
        ("Arrow_B", "Prefabs/Model/Arrow_B"),
        ("UI_Confirm", "Prefabs/UI/Confirm/UI_Confirm"),
        ("UI_Game", "Prefabs/UI/Game/UI_Game"),
        ("UI_Fight", "Prefabs/UI/Game/UI_Fight"),
        ("UI_Advanced", "Prefabs/UI/Game/UI_Advanced"),
        ("Item_GameTop", "Prefabs/UI/Game/Item_GameTop"),
        ("Item_Hit", "Prefabs/UI/Game/Item_Hit"),
        ("Item_Drop", "Prefabs/UI/Game/Item_Drop"),
        ("Item_Level", "Prefabs/UI/Game/Item_Level"),
        ("UI_Studio", "Prefabs/UI/Game/UI_Studio"),
        ("UI_ChooseRole", "Prefabs/UI/Game/UI_ChooseRole"),
        ("Item_Archer", "Prefabs/UI/Game/Item_Archer"),
        ("UI_Guide", "Prefabs/UI/Guide/UI_Guide"),
        ("UI_LoadingScene", "prefabs/ui/loading/ui_loadingscene"),
        ("UI_OnlineBox", "Prefabs/UI/OnlineBox/UI_OnlineBox"),
        ("UI_Reward", "Prefabs/UI/Reward/UI_Reward"),
        ("Item_Reward", "Prefabs/UI/Reward/Item_Reward"),
        ("Item_Role", "Prefabs/UI/Role/Item_Role"),
        ("UI_Role", "Prefabs/UI/Role/UI_Role"),
        ("Item_EnemyHp", "Prefabs/UI/Enemy/Item_EnemyHp"),
        ("Item_Advanced", "Prefabs/UI/Advanced/Item_Advanced"),
        ("Item_ItemAdv", "Prefabs/UI/Advanced/Item_ItemAdv"),
        ("Item_Studio", "Prefabs/UI/Studio/Item_Studio"),
        ("Item_Item", "Prefabs/UI/Item/Item_Item"),
        ("Item_Tips", "Prefabs/UI/Tips/Item_Tips"),
        ("UI_AdClickTips", "Prefabs/UI/Tips/UI_AdClickTips"),
        ("UI_ItemTips", "Prefabs/UI/Tips/UI_ItemTips"),
        ("Item_Mission", "Prefabs/UI/Mission/Item_Mission"),
        ("UI_Mission", "Prefabs/UI/Mission/UI_Mission"),
        ("UI_Setting", "Prefabs/UI/Setting/UI_Setting"),
        ("UI_Banner", "Prefabs/UI/Ads/UI_Banner"),
        ("UI_InterAd", "Prefabs/UI/Ads/UI_InterAd"),
    };

    // bundles stay open for the whole run, and their templates are kept once read, so a document is read and planned once
    private readonly Dictionary<string, ResPack> openBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<PrefabTemplate?>> templatesAhead = new(StringComparer.Ordinal);

    /// <summary>What the loading builds: the battle's screens and their cards, the map and its pieces, the towns, bodies, enemies and bars.</summary>
    public static readonly string[] LoadingTemplates =
    [
        "UI_Game", "UI_Fight", "UI_Advanced", "UI_Studio", "Item_GameTop", "Item_Advanced", "Item_ItemAdv", "Item_Studio", "Map_02", "Water", "Bg_DecalGround00", "Bg_DecalGround00C00", "Bg_DecalGround00I00",
        "Bg_DecalGround00L00", "TB_Env_RockA", "TB_Env_TreeTB_C_Med", "Town", "TT_Archer", "Enemy", "Item_EnemyHp",
    ];

    /// <summary>
    /// Starts reading, parsing and planning the templates of <paramref name="keys"/> on workers, so that the loading
    /// frames that build them only instantiate: a soldier body's document alone took a frame of 50 ms and more.
    /// </summary>
    private void ReadTemplatesAhead(IEnumerable<string> keys)
    {
        long offset = isOffset ? 96 : 0;
        foreach (var key in keys)
        {
            string? path = dicUrl.TryGetValue(key, out var known) ? known : Array.Find(FixedUrls, u => u.Key == key).Path;
            if (path == null)
            {
                continue;
            }

            string file = TemplateFile(path);
            if (!templates.ContainsKey(file) && !templatesAhead.ContainsKey(file))
            {
                templatesAhead[file] = Task.Run(() => TryReadTemplate(file, offset));
            }
        }
    }

    // quietly: a template the worker cannot make is read again where it is needed, which logs and reports as always
    private static PrefabTemplate? TryReadTemplate(string file, long offset)
    {
        try
        {
            using var ab = ResPack.Open(file, offset);
            foreach (var a in ab.Assets)
            {
                if (a.Kind == ResPackKind.Prefab)
                {
                    var template = PrefabTemplate.Parse(ab.ReadText(a), file);
                    template.Prepare();
                    return template;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }

        return null;
    }

    // the desktop build keeps the built-in resources in the data folder
    private static string TemplateFile(string path) => CommonClient.GetUrl(path.ToLowerInvariant() + ".respack");

    /// <summary>Fills the paths and parent nodes, then loads every sprite and clip (loading stage 2).</summary>
    public void Init()
    {
        foreach (var step in InitSteps())
        {
            step();
        }
    }

    /// <summary>
    /// <see cref="Init"/> in steps the loading runs over several frames: the paths, pool nodes and atlases first, then a
    /// sound bundle a step (the music alone takes several milliseconds to read).
    /// </summary>
    public List<Action> InitSteps()
    {
        listSpriteUrl = new List<string> { "image/pack_button.respack", "image/pack_common.respack", "image/pack_role.respack" };
        listAudioUrl = SoundBundles();
        var steps = new List<Action> { InitPathsAndAtlases };
        foreach (var entry in listAudioUrl)
        {
            steps.Add(() => LoadSounds(entry));
        }

        return steps;
    }

    private void InitPathsAndAtlases()
    {
        // the effect paths registered while the tables loaded stay; the fixed table joins them
        foreach (var (k, p) in FixedUrls)
        {
            dicUrl[k] = p;
        }

        tranGameObjPool = transform.Find("NodePool/GameObjPool")!;
        tranEffectPool = transform.Find("NodePool/EffectPool")!;
        tranModelPool = transform.Find("NodePool/ModelPool")!;
        tranUIPool = GameObject.Find("Canvas/UIPool")?.transform!;
        if (tranGameObjPool == null || tranEffectPool == null || tranModelPool == null || tranUIPool == null)
        {
            Log.Error("Error, 缓存池节点缺失");
        }

        foreach (var entry in listSpriteUrl)
        {
            // the start scene made them already: opening and checking the bundle again took a frame
            string url = CommonClient.GetUrl(entry);
            var sprites = AssetLoading.MadeSprites(url);
            if (sprites == null)
            {
                var ab = GetAB(url);
                if (ab == null)
                {
                    // one damaged atlas must not keep the others from loading
                    Log.Error("资源路径有问题: " + entry);
                    continue;
                }

                sprites = AssetLoading.LoadSprites(ab);
            }

            foreach (var s in sprites)
            {
                poolSpriteList[s.name] = s;
            }
        }
    }

    // the music, the button sounds, then the battle and reward sounds, one clip each
    private static List<string> SoundBundles()
    {
        var list = new List<string> { "audio/audio_game_1", "audio/sound_button_click", "audio/sound_button_close" };
        foreach (SoundType t in Enum.GetValues<SoundType>())
        {
            string clip = AudioModule.GetSoundName(t);
            if (clip.Length > 0 && !list.Contains("audio/" + clip))
            {
                list.Add("audio/" + clip);
            }
        }

        return list;
    }

    private static string SoundFile(string entry) => CommonClient.GetUrl(entry.ToLowerInvariant() + ".respack");

    private void LoadSounds(string entry)
    {
        string file = entry.ToLowerInvariant() + ".respack";
        string url = SoundFile(entry);
        var ab = GetAB(url);
        if (ab == null)
        {
            Log.Error("资源路径有问题: " + file);
            return;
        }

        // read on a worker since the loading began; a bundle it could not read is read here, with its error lines
        var clips = soundsAhead.Remove(url, out var ahead) ? ahead.Result : null;
        foreach (var clip in clips ?? AssetLoading.LoadClips(ab))
        {
            poolAudioList[clip.name] = clip;
        }
    }

    private readonly Dictionary<string, Task<List<AudioClip>?>> soundsAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading what the loading takes from the disk on workers: the templates of <see cref="LoadingTemplates"/>
    /// (read, parsed and planned) and the sound bundles (the music alone held a frame for 30 ms).
    /// </summary>
    public void ReadAhead()
    {
        ReadTemplatesAhead(LoadingTemplates);
        long offset = isOffset ? 96 : 0;
        foreach (var entry in SoundBundles())
        {
            string url = SoundFile(entry);
            soundsAhead.TryAdd(url, Task.Run(() => TryReadClips(url, offset)));
        }
    }

    // quietly, as the templates: any fault leaves the bundle to the ordinary path
    private static List<AudioClip>? TryReadClips(string file, long offset)
    {
        try
        {
            using var ab = ResPack.Open(file, offset);
            var clips = new List<AudioClip>();
            foreach (var a in ab.Assets)
            {
                if (a.Kind == ResPackKind.Audio)
                {
                    clips.Add(new AudioClip(a.Name, Path.GetExtension(a.Entry), ab.ReadBytes(a)));
                }
            }

            return clips;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Registers a template path for every effect row not yet known.</summary>
    public void InitEffectDic()
    {
        foreach (var row in JsonModule.Instance.listEffectInfoJson)
        {
            if (string.IsNullOrEmpty(row.effectName) || dicUrl.ContainsKey(row.effectName))
            {
                continue;
            }

            // the name becomes part of a file path: a table must not point outside the effect folder
            if (!IsSafeName(row.effectName))
            {
                Log.Error("Error, 特效名不合法 effectName = " + row.effectName);
                continue;
            }

            dicUrl[row.effectName] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "prefabs/effect/{0}", row.effectName.ToLowerInvariant());
        }
    }

    /// <summary>Loading stage 4: pre-creates the main screen and the battle HUD.</summary>
    public void LoadPrefab()
    {
        foreach (var step in LoadPrefabSteps())
        {
            step();
        }
    }

    /// <summary>
    /// <see cref="LoadPrefab"/> a screen a step, then the other battle screens, the top bar and the map and its water
    /// built ahead (with the spare a pool keeps), so that laying out the field and starting the game take them from the
    /// pool instead of building them in one frame.
    /// </summary>
    public List<Action> LoadPrefabSteps() =>
    [
        () => SetPoolObj("UI_Game", PoolType.GameUI),
        () => SetPoolObj("UI_Fight", PoolType.GameUI),
        () => SetPoolObj("UI_Advanced", PoolType.GameUI),
        () => SetPoolObj("UI_Studio", PoolType.GameUI),
        () => Prewarm("Item_GameTop", PoolType.GameUI, 1),
        () => Prewarm("Item_GameTop", PoolType.GameUI, 2),
        () => Prewarm("Map_02", PoolType.GameObj, 1),
        () => Prewarm("Map_02", PoolType.GameObj, 2),
        () => Prewarm("Water", PoolType.GameObj, 1),
        () => Prewarm("Water", PoolType.GameObj, 2),
        .. CardSteps("Item_Advanced", SoldierModule.HasInstance ? SoldierModule.Instance.listSoldierInfo.Count : 0),
        .. CardSteps("Item_Studio", JsonModule.HasInstance ? JsonModule.Instance.listStudioInfoJson.Count : 0),
    ];

    // the cards the advancement and studio screens show, one a step, and the two spares that keep the pool from
    // building another when the last card is taken
    private List<Action> CardSteps(string key, int cards)
    {
        var steps = new List<Action>();
        for (int n = 1; n <= cards + 2; n++)
        {
            int count = n;
            steps.Add(() => Prewarm(key, PoolType.GameUI, count));
        }

        return steps;
    }

    /// <summary>Opens the bundle file at <paramref name="url"/>; none (and a log line) on failure.</summary>
    public static ResPack? GetAB(string url)
    {
        try
        {
            if (HasInstance && Instance.openBundles.TryGetValue(url, out var open))
            {
                return open;
            }

            var ab = ResPack.Open(url, isOffset ? 96 : 0);
            if (HasInstance)
            {
                Instance.openBundles[url] = ab;
            }

            return ab;
        }
        catch (Exception e)
        {
            Log.Error("读AB出错，url = " + url);
            Log.Info("  " + e.Message);

            // whatever the pack held is now missing from the game: the player is told which file
            ScreenNotice.ReportDamagedFile(url);
            return null;
        }
    }

    /// <summary>Adds one inactive instance of <paramref name="key"/> to its pool.</summary>
    public void SetPoolObj(string key, PoolType typePool)
    {
        if (!dicUrl.TryGetValue(key, out var path))
        {
            Log.Error("Pool里并没有该资源路径 key = " + key);
            return;
        }

        var pool = PoolOf(typePool);
        var parent = ParentOf(typePool);
        if (pool.TryGetValue(key, out var list) && list.Count > 0)
        {
            var copy = Prefabs.Clone(list[0], parent);
            if (copy == null)
            {
                Log.Error("item为null, key = " + key);
                return;
            }

            copy.transform.localPosition = Vector3.Zero;
            copy.name = key;
            copy.SetActive(false);
            list.Add(copy);
            return;
        }

        string file = TemplateFile(path);
        var ab = GetAB(file);
        if (ab == null)
        {
            Log.Error("资源路径有问题: " + file);
            return;
        }

        if (!templates.TryGetValue(file, out var template))
        {
            // a worker had it from the start of the loading; one that failed leaves it to the ordinary path
            template = templatesAhead.Remove(file, out var ahead) ? ahead.Result : null;
            template ??= AssetLoading.LoadTemplate(ab, file);
            if (template == null)
            {
                Log.Error("资源路径有问题: " + file);
                return;
            }

            templates[file] = template;
        }

        var go = Prefabs.Instantiate(template, parent);
        go.name = template.Name;
        go.transform.localPosition = Vector3.Zero;
        go.SetActive(false);
        if (!pool.TryGetValue(go.name, out list))
        {
            list = new List<GameObject>();
            pool[go.name] = list;
        }

        list.Add(go);
    }

    /// <summary>Takes an instance of <paramref name="key"/> out of its pool and attaches it under <paramref name="trans"/>.</summary>
    public GameObject? GetPoolObj(string key, PoolType typePool, Transform? trans)
    {
        var pool = PoolOf(typePool);
        if (!pool.ContainsKey(key))
        {
            SetPoolObj(key, typePool);
        }

        bool isScreen = typePool == PoolType.GameUI && key.StartsWith("UI", StringComparison.Ordinal);
        pool.TryGetValue(key, out var list);
        if (list != null && list.Count == 1 && !isScreen)
        {
            SetPoolObj(key, typePool);
        }

        GameObject? obj = null;
        if (list == null || list.Count == 0)
        {
            if (isScreen)
            {
                obj = FindShownScreen(key);
            }
            else
            {
                Log.Error("Error, 缓存池该预设已用完 key = " + key);
                return null;
            }
        }
        else
        {
            obj = list[0];
            list.RemoveAt(0);
        }

        if (obj == null)
        {
            Log.Error("item为null, key = " + key);
            return null;
        }

        var parent = trans ?? DefaultParent(typePool);
        if (parent != null)
        {
            obj.transform.SetParent(parent, false);
        }

        obj.SetActive(true);
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localScale = Vector3.One;
        if (isScreen && obj.transform is RectTransform rt)
        {
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }

        return obj;
    }

    /// <summary>Takes an instance and returns its component of kind <typeparamref name="T"/>.</summary>
    public T? GetPoolObj<T>(string key, PoolType typePool, Transform? trans)
        where T : class
    {
        var obj = GetPoolObj(key, typePool, trans);
        if (obj == null)
        {
            return null;
        }

        var c = obj.GetComponent<T>();
        if (c == null)
        {
            Log.Error("UI没有该脚本，key = " + key);
        }

        return c;
    }

    /// <summary>Takes a screen or widget from the interface pool.</summary>
    public GameObject? GetPoolUI(string key, Transform? trans) => GetPoolObj(key, PoolType.GameUI, trans);

    /// <summary>Takes a screen or widget from the interface pool and returns its component of kind <typeparamref name="T"/>.</summary>
    public T? ShowUI<T>(string key, Transform? trans = null)
        where T : class => GetPoolObj<T>(key, PoolType.GameUI, trans);

    /// <summary>Gives an instance back to its pool.</summary>
    public void putPoolObj(GameObject obj, PoolType typePool)
    {
        var parent = ParentOf(typePool);
        if (obj.transform.Parent != null && parent != null && obj.transform.Parent.gameObject.name == parent.gameObject.name)
        {
            return;
        }

        var pool = PoolOf(typePool);
        if (!pool.TryGetValue(obj.name, out var list))
        {
            Log.Error("不存在回收的key->" + obj.name);
            return;
        }

        if (parent != null)
        {
            obj.transform.SetParent(parent, false);
        }

        obj.SetActive(false);
        if (!list.Contains(obj))
        {
            list.Add(obj);
        }
    }

    /// <summary>The loaded sprite of that name, or none.</summary>
    public Sprite? GetPoolSprite(string key)
    {
        if (poolSpriteList.TryGetValue(key, out var s))
        {
            return s;
        }

        Log.Error("获取Sprite失败，spriteName = " + key);
        return null;
    }

    /// <summary>The loaded clip of that name, or none.</summary>
    public AudioClip? GetPoolAudio(string key)
    {
        if (poolAudioList.TryGetValue(key, out var c))
        {
            return c;
        }

        Log.Error("获取Audio失败，audioName = " + key);
        return null;
    }

    /// <summary>Queues a short message for the player.</summary>
    public void ShowUITips(string str) => TipsModule.Instance.AddTips(str);

    /// <summary>Shows the confirmation dialog with <paramref name="str"/>; <paramref name="action"/> runs on yes.</summary>
    public UI_Confirm? ShowUIConfirm(string str, Action? action)
    {
        var ui = ShowUI<UI_Confirm>("UI_Confirm");
        ui?.Init(str, action);
        return ui;
    }

    /// <summary>Milliseconds of building a frame may spend on <see cref="PrewarmOverFrames"/>.</summary>
    public const double PrewarmBudgetMs = 8;

    private readonly Queue<(string Key, PoolType Type, int Count)> prewarmJobs = new();
    private Action? prewarmDone;

    // the frame that asked for the prewarm did its own work already: building starts on the next
    private int prewarmFrom;

    /// <summary>True while <see cref="PrewarmOverFrames"/> still has instances to build.</summary>
    public bool IsPrewarming => prewarmJobs.Count > 0;

    /// <summary>
    /// Like <see cref="Prewarm"/> for every job, but spread over the next frames, a few milliseconds each (at least one
    /// instance a frame), so that a long prewarm never freezes the loading bar; <paramref name="done"/> runs at the end.
    /// </summary>
    public void PrewarmOverFrames(IEnumerable<(string Key, PoolType Type, int Count)> jobs, Action done)
    {
        foreach (var j in jobs)
        {
            if (dicUrl.ContainsKey(j.Key) && CountInPool(j.Key, j.Type) < j.Count)
            {
                prewarmJobs.Enqueue(j);
            }
        }

        prewarmDone += done;
        prewarmFrom = Time.frameCount + 1;
        if (prewarmJobs.Count == 0)
        {
            FinishPrewarm();
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (prewarmJobs.Count == 0 || Time.frameCount < prewarmFrom)
        {
            return;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool built = false;
        while (prewarmJobs.Count > 0 && (!built || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < PrewarmBudgetMs))
        {
            var (key, type, count) = prewarmJobs.Peek();
            int before = CountInPool(key, type);
            if (before >= count)
            {
                prewarmJobs.Dequeue();
                continue;
            }

            SetPoolObj(key, type);
            built = true;
            if (CountInPool(key, type) <= before)
            {
                // it cannot be built: the error is logged, the loading goes on
                prewarmJobs.Dequeue();
            }
        }

        if (prewarmJobs.Count == 0)
        {
            FinishPrewarm();
        }
    }

    private void FinishPrewarm()
    {
        var done = prewarmDone;
        prewarmDone = null;
        done?.Invoke();
    }

    /// <summary>Makes sure <paramref name="count"/> instances of <paramref name="key"/> wait in the pool, so play need not build them.</summary>
    public void Prewarm(string key, PoolType typePool, int count)
    {
        for (int guard = 0; CountInPool(key, typePool) < count && guard < count; guard++)
        {
            SetPoolObj(key, typePool);
        }
    }

    /// <summary>True for a plain asset name: letters, digits, '_' and '-' only.</summary>
    public static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name.Length > 64)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How many instances of <paramref name="key"/> wait in the pool (tests and the developer console).</summary>
    public int CountInPool(string key, PoolType typePool) => PoolOf(typePool).TryGetValue(key, out var l) ? l.Count : 0;

    private Dictionary<string, List<GameObject>> PoolOf(PoolType t) => t switch
    {
        PoolType.GameObj => poolGameObjList,
        PoolType.Effect => poolEffectList,
        PoolType.Model => poolModelList,
        _ => poolUIList,
    };

    private Transform ParentOf(PoolType t) => t switch
    {
        PoolType.GameObj => tranGameObjPool,
        PoolType.Effect => tranEffectPool,
        PoolType.Model => tranModelPool,
        _ => tranUIPool,
    };

    private Transform? DefaultParent(PoolType t) =>
        t == PoolType.GameUI ? SceneObject(ref canvasRoot, "Canvas") : SceneObject(ref controllerRoot, "Controller");

    // a search by name walks every active object before the one it finds (the whole field, for the canvas), and a
    // shot or a screen asks for its parent every time: keep what was found while it stays live, active and so named
    private static Transform? SceneObject(ref Transform? kept, string name)
    {
        if (kept == null || kept.IsDestroyed || !kept.gameObject.activeInHierarchy || kept.gameObject.name != name)
        {
            kept = GameObject.Find(name)?.transform;
        }

        return kept;
    }

    private GameObject? FindShownScreen(string key)
    {
        var canvas = SceneObject(ref canvasRoot, "Canvas");
        if (canvas == null)
        {
            return null;
        }

        var found = FindByName(canvas, key);
        return found?.gameObject;
    }

    private Transform? FindByName(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c == tranUIPool)
            {
                continue;
            }

            if (c.gameObject.name == name)
            {
                return c;
            }

            var deeper = FindByName(c, name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }
}

/// <summary>Whether the packs of one run are read at an offset.</summary>
internal sealed class PackOffset
{
    internal bool On;
}
