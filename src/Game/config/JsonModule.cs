using System.Globalization;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;

namespace MergeDefense.config;

/// <summary>Loads the balance tables once, in loading stage 1, and answers lookups by id and a few other keys.</summary>
public class JsonModule : Singleton<JsonModule>
{
    public List<EffectInfoJsonItem> listEffectInfoJson = new();
    public List<MapClipInfoJsonItem> listMapClipInfoJson = new();
    public List<MissionInfoJsonItem> listMissionInfoJson = new();
    public List<ItemInfoJsonItem> listItemInfoJson = new();
    public List<OnlineBoxInfoJsonItem> listOnlineBoxInfoJson = new();
    public List<GameLevelInfoJsonItem> listGameLevelInfoJson = new();
    public List<EnemyInfoJsonItem> listEnemyInfoJson = new();
    public List<RoleInfoJsonItem> listRoleInfoJson = new();
    public List<ArcherAdvInfoJsonItem> listArcherAdvInfoJson = new();
    public List<SoldierInfoJsonItem> listSoldierInfoJson = new();
    public List<StudioInfoJsonItem> listStudioInfoJson = new();
    public List<RoleModelInfoJsonItem> listRoleModelInfoJson = new();
    public List<UnlockInfoJsonItem> listUnlockInfoJson = new();

    // every table with its file: the worker reads them by this list, the loading stage takes them over by type
    private static readonly TableSlot[] Tables =
    [
        new TableSlot<EffectInfoJson>("effectinfojson"),
        new TableSlot<MapClipInfoJson>("MapClipInfoJson"),
        new TableSlot<MissionInfoJson>("missioninfojson"),
        new TableSlot<ItemInfoJson>("ItemInfoJson"),
        new TableSlot<OnlineBoxInfoJson>("OnlineBoxInfoJson"),
        new TableSlot<GameLevelInfoJson>("GameLevelInfoJson"),
        new TableSlot<EnemyInfoJson>("EnemyInfoJson"),
        new TableSlot<RoleInfoJson>("RoleInfoJson"),
        new TableSlot<ArcherAdvInfoJson>("ArcherAdvInfoJson"),
        new TableSlot<SoldierInfoJson>("SoldierInfoJson"),
        new TableSlot<StudioInfoJson>("StudioInfoJson"),
        new TableSlot<RoleModelInfoJson>("RoleModelInfoJson"),
        new TableSlot<UnlockInfoJson>("UnlockInfoJson"),
    ];

    private Task<Dictionary<Type, object>>? reading;
    private Dictionary<Type, object>? readAhead;

    /// <summary>
    /// Starts reading and parsing every table on worker threads, so that the loading stage only takes them over: parsing
    /// them on the main thread froze the loading bar for a tenth of a second and more.
    /// </summary>
    public void ReadAhead()
    {
        string folder = Application.dataPath;
        reading ??= Task.Run(() =>
        {
            var done = new System.Collections.Concurrent.ConcurrentDictionary<Type, object>();
            Parallel.ForEach(Tables, slot =>
            {
                if (slot.TryRead(folder) is { } table)
                {
                    done[table.GetType()] = table;
                }
            });
            return new Dictionary<Type, object>(done);
        });
    }

    /// <summary>Loads every table in order; a table that cannot be read stops here, so loading stays at this stage.</summary>
    public void Init()
    {
        LoadingController.Instance.countBeginLoad++;

        // the workers had the stage before this one to finish; the rare wait keeps the stages' timing as it was
        readAhead = null;
        try
        {
            readAhead = reading?.Result;
        }
        catch (AggregateException e)
        {
            Log.Info("tables read on the main thread: " + e.InnerException?.Message);
        }

        listEffectInfoJson = Take<EffectInfoJson>().listEffectInfoJson;
        listMapClipInfoJson = Take<MapClipInfoJson>().listMapClipInfoJson;
        listMissionInfoJson = Take<MissionInfoJson>().listMissionInfoJson;
        listItemInfoJson = Take<ItemInfoJson>().listItemInfoJson;
        listOnlineBoxInfoJson = Take<OnlineBoxInfoJson>().listOnlineBoxInfoJson;
        listGameLevelInfoJson = Take<GameLevelInfoJson>().listGameLevelInfoJson;
        listEnemyInfoJson = Take<EnemyInfoJson>().listEnemyInfoJson;
        listRoleInfoJson = Take<RoleInfoJson>().listRoleInfoJson;
        listArcherAdvInfoJson = Take<ArcherAdvInfoJson>().listArcherAdvInfoJson;
        listSoldierInfoJson = Take<SoldierInfoJson>().listSoldierInfoJson;
        listStudioInfoJson = Take<StudioInfoJson>().listStudioInfoJson;
        listRoleModelInfoJson = Take<RoleModelInfoJson>().listRoleModelInfoJson;
        listUnlockInfoJson = Take<UnlockInfoJson>().listUnlockInfoJson;
        reading = null;
        readAhead = null;

        // the waves are read here, not in the frames they come in
        foreach (var row in listGameLevelInfoJson)
        {
            row.WaveGroups();
        }

        PoolModule.Instance.InitEffectDic();
        Tool_CheckJson.CheckJson();
        LoadingController.Instance.countSuccessLoad++;
    }

    // the table read ahead, or, when the worker could not make it, read here, where a failure is logged and shown
    private T Take<T>()
        where T : class
    {
        if (readAhead != null && readAhead.TryGetValue(typeof(T), out var table))
        {
            return (T)table;
        }

        foreach (var slot in Tables)
        {
            if (slot is TableSlot<T>)
            {
                return Load<T>(slot.Name);
            }
        }

        throw new InvalidOperationException("no table of " + typeof(T).Name);
    }

    /// <summary>The JSON text of one table, or none when its file cannot be opened.</summary>
    public static string? LoadJson(string jsonName)
    {
        string path = TablePath(jsonName);
        var ab = PoolModule.GetAB(path);
        if (ab == null)
        {
            Log.Error("读表报错，资源路径有问题: " + path);
            return null;
        }

        if (ab.Assets.Count == 0)
        {
            return string.Empty;
        }

        try
        {
            return ab.ReadText(ab.Assets[0]);
        }
        catch (Exception e)
        {
            // a damaged entry behind a good manifest reads like a missing file
            Log.Error("读表报错，资源路径有问题: " + path);
            Log.Info("  " + e.Message);
            ScreenNotice.ReportDamagedFile(path);
            return null;
        }
    }

    /// <summary>The tile map of level map <paramref name="id"/>, parsed, or none.</summary>
    public MapInfoJson? GetMapInfoJsonById(int id)
    {
        string name = string.Format(CultureInfo.InvariantCulture, "Map/Map{0}", id);
        var text = LoadJson(name);
        try
        {
            return TableReader.ParseTable<MapInfoJson>(text);
        }
        catch (TableFormatException e)
        {
            Log.Error("读表报错，" + TablePath(name) + ": " + e.Message);
            ScreenNotice.ReportDamagedFile(TablePath(name));
            return null;
        }
    }

    public EffectInfoJsonItem? GetEffectInfoJsonItemById(int id) => ById(listEffectInfoJson, static x => x.id, id, "Effect表里没有该数据，id = ");

    public MapClipInfoJsonItem? GetMapClipInfoJsonItemById(int id) => ById(listMapClipInfoJson, static x => x.id, id, "MapClip表里没有该数据，id = ");

    public MissionInfoJsonItem? GetMissionInfoJsonItemById(int id) => ById(listMissionInfoJson, static x => x.id, id, "Mission表里没有该数据，id = ");

    public OnlineBoxInfoJsonItem? GetOnlineBoxInfoJsonItemById(int id) => ById(listOnlineBoxInfoJson, static x => x.id, id, "OnlineBox表里没有该数据，id = ");

    public GameLevelInfoJsonItem? GetGameLevelInfoJsonItemById(int id) => ById(listGameLevelInfoJson, static x => x.id, id, "GameLevel表里没有该数据，id = ");

    public EnemyInfoJsonItem? GetEnemyInfoJsonItemById(int id) => ById(listEnemyInfoJson, static x => x.id, id, "Enemy表里没有该数据，id = ");

    public ArcherAdvInfoJsonItem? GetArcherAdvInfoJsonItemById(int id) => ById(listArcherAdvInfoJson, static x => x.id, id, "弓手进阶表里没有该数据，id = ");

    public SoldierInfoJsonItem? GetSoldierInfoJsonItemById(int id) => ById(listSoldierInfoJson, static x => x.id, id, "Soldier表里没有该数据，id = ");

    public StudioInfoJsonItem? GetStudioInfoJsonItemById(int id) => ById(listStudioInfoJson, static x => x.id, id, "Studio表里没有该数据，id = ");

    public RoleModelInfoJsonItem? GetRoleModelInfoJsonItemById(int id) => ById(listRoleModelInfoJson, static x => x.id, id, "RoleModel表里没有该数据，id = ");

    public UnlockInfoJsonItem? GetUnlockInfoJsonItemById(int id) => ById(listUnlockInfoJson, static x => x.id, id, "Unlock表里没有该数据，id = ");

    /// <summary>The item row of <paramref name="id"/>, or none (without a log line).</summary>
    public ItemInfoJsonItem? GetItemInfoJsonItemById(int id)
    {
        foreach (var x in listItemInfoJson)
        {
            if (x.id == id)
            {
                return x;
            }
        }

        return null;
    }

    /// <summary>The grade row of a soldier class.</summary>
    public RoleInfoJsonItem? GetRoleInfoJsonItemBySoldier(int id_soldier, int gradeLevel)
    {
        foreach (var x in listRoleInfoJson)
        {
            if (x.id_soldier == id_soldier && x.gradeLevel == gradeLevel)
            {
                return x;
            }
        }

        Log.Error("Role表里没有该数据，id_soldier = " + Dec(id_soldier) + ", gradeLevel = " + Dec(gradeLevel));
        return null;
    }

    /// <summary>The model row of a model type and level.</summary>
    public RoleModelInfoJsonItem? GetRoleModelInfoJsonItemByLevel(int role_type, int level)
    {
        foreach (var x in listRoleModelInfoJson)
        {
            if (x.role_type == role_type && x.level == level)
            {
                return x;
            }
        }

        Log.Error("RoleModel表里没有该数据，role_type = " + Dec(role_type) + ", level = " + Dec(level));
        return null;
    }

    /// <summary>The advancement row that serves <paramref name="level"/> of advancement <paramref name="id_adv"/>, or none.</summary>
    public ArcherAdvInfoJsonItem? GetArcherAdvInfoJsonItemByIdAdv(int id_adv, int level)
    {
        foreach (var x in listArcherAdvInfoJson)
        {
            if (x.id_adv != id_adv)
            {
                continue;
            }

            if (level == 0 ? x.beginLevel == 0 : (x.beginLevel < level && level <= x.beginLevel + x.maxLevel))
            {
                return x;
            }
        }

        return null;
    }

    /// <summary>Every advancement row of a grade, in file order.</summary>
    public List<ArcherAdvInfoJsonItem> GetListArcherAdvInfoJsonItemByGrade(int adv_grade)
    {
        var list = new List<ArcherAdvInfoJsonItem>();
        foreach (var x in listArcherAdvInfoJson)
        {
            if (x.adv_grade == adv_grade)
            {
                list.Add(x);
            }
        }

        return list;
    }

    /// <summary>Every model row of a type, by level ascending.</summary>
    public List<RoleModelInfoJsonItem> GetListRoleModelInfoJsonItemByRoleType(int role_type)
    {
        var list = new List<RoleModelInfoJsonItem>();
        foreach (var x in listRoleModelInfoJson)
        {
            if (x.role_type == role_type)
            {
                list.Add(x);
            }
        }

        list.Sort((a, b) => a.level - b.level);
        return list;
    }

    private static string TablePath(string jsonName) => TablePath(Application.dataPath, jsonName);

    private static string TablePath(string folder, string jsonName) => folder + "/json/" + jsonName.ToLowerInvariant() + ".respack";

    private static T Load<T>(string jsonName)
        where T : class
    {
        string? text = LoadJson(jsonName);
        string path = TablePath(jsonName);
        if (string.IsNullOrEmpty(text))
        {
            throw new GameFileException(path, text == null ? "表文件无法打开" : "表文件是空的");
        }

        try
        {
            return TableReader.ParseTable<T>(text) ?? throw new GameFileException(path, "表文件是空的");
        }
        catch (TableFormatException e)
        {
            Log.Error("读表报错，" + path + ": " + e.Message);
            throw new GameFileException(path, "表文件格式错误");
        }
    }

    // the key is read by a static function, so a lookup in the middle of a battle makes no closure
    private static T? ById<T>(List<T> list, Func<T, int> key, int id, string miss)
        where T : class
    {
        foreach (var x in list)
        {
            if (key(x) == id)
            {
                return x;
            }
        }

        Log.Error(miss + Dec(id));
        return null;
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    private abstract class TableSlot(string name)
    {
        public string Name { get; } = name;

        // off the main thread: no log, no notice; whatever goes wrong is met again, and reported, by the loading stage
        public object? TryRead(string folder)
        {
            try
            {
                using var pack = ResPack.Open(TablePath(folder, Name), PoolModule.isOffset ? 96 : 0);
                return pack.Assets.Count == 0 ? null : Parse(pack.ReadText(pack.Assets[0]));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return null;
            }
        }

        protected abstract object? Parse(string text);
    }

    private sealed class TableSlot<T>(string name) : TableSlot(name)
        where T : class
    {
        protected override object? Parse(string text) => string.IsNullOrEmpty(text) ? null : TableReader.ParseTable<T>(text);
    }
}
