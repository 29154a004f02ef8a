using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.boot;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// A small battle world on the headless host: the pools over the packed data (with map 1 replaced when a test gives
/// its own tile layer), the battle nodes, the battle camera with its controller and the map controller, not built yet.
/// </summary>
internal sealed class BattleMapWorld : IDisposable
{
    private readonly DataCopy? data;

    private BattleMapWorld(string? mapJson)
    {
        string? dataDir = null;
        if (mapJson != null)
        {
            data = new DataCopy();
            dataDir = data.Dir;
            var w = new ResPackWriter();
            w.AddText("Map1", mapJson);
            string file = Path.Combine(dataDir, "json", "map", "map1.respack");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            w.WriteFile(file);
        }

        Run = TestRun.Prepare("battle", null, dataDir);

        // no table is read here: enemies find no model row to dress in, which is no fault of what a test checks
        Run.ExpectError("RoleModel表里没有该数据");
        Run.StartEngine();
        Host = new HeadlessHost();

        var root = new GameObject("GameRoot");
        var nodePool = new GameObject("NodePool");
        nodePool.transform.SetParent(root.transform);
        foreach (var n in new[] { "GameObjPool", "EffectPool", "ModelPool" })
        {
            new GameObject(n).transform.SetParent(nodePool.transform);
        }

        var controller = new GameObject("Controller");
        foreach (var n in new[] { "NodeMap", "NodeTown", "NodeRole", "NodeEnemy" })
        {
            new GameObject(n).transform.SetParent(controller.transform);
        }

        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        var rt = (RectTransform)canvas.transform;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(Screen.width / 2f, Screen.height / 2f);
        rt.sizeDelta = new Vector2(Screen.width, Screen.height);
        new GameObject("UIPool", true).transform.SetParent(canvas.transform, false);

        var cam = new GameObject("MainCamera");
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60;
        c.nearClipPlane = 0.3f;
        c.farClipPlane = 200;
        Camera = cam.AddComponent<MainCameraController>();

        root.AddComponent<JsonModule>();
        root.AddComponent<PoolModule>();
        root.AddComponent<RoleModule>();
        PoolModule.Instance.Init();
        Map = controller.AddComponent<MapController>();
        NodeTown = controller.transform.Find("NodeTown")!;
        Canvas = rt;
    }

    public HeadlessHost Host { get; }

    /// <summary>The folders and the log guard of this world.</summary>
    public TestRun Run { get; }

    public MainCameraController Camera { get; }

    public MapController Map { get; }

    public Transform NodeTown { get; }

    public RectTransform Canvas { get; }

    public MemoryLogSink Log => HostSetup.Memory;

    /// <summary>Asserts that two points lie within <paramref name="eps"/> of each other.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, "expected " + expected + ", got " + actual);

    /// <summary>A world over the real packed data (map 1 as shipped).</summary>
    public static BattleMapWorld Real() => new(null);

    /// <summary>A world whose map 1 is <paramref name="mapJson"/>.</summary>
    public static BattleMapWorld WithMap(string mapJson) => new(mapJson);

    /// <summary>A world whose map 1 is one "LayerData" layer of <paramref name="width"/> x <paramref name="height"/> tiles.</summary>
    public static BattleMapWorld WithLayer(int width, int height, params int[] data) => new(Layer(width, height, data));

    /// <summary>A Tiled export holding one layer.</summary>
    public static string Layer(int width, int height, int[] data, string name = "LayerData") =>
        "{ \"layers\": [ { \"data\": [" + string.Join(",", data) + "], \"height\": " + height + ", \"name\": \"" + name +
        "\", \"visible\": true, \"width\": " + width + " } ], \"tilewidth\": 32 }";

    /// <summary>Takes the towns out of the pool onto the map's town tiles, as the battle does when it sets up.</summary>
    public List<TownController> BuildTowns()
    {
        var towns = new List<TownController>();
        for (int k = 0; k < Map.listTownPoint.Count; k++)
        {
            var t = PoolModule.Instance.GetPoolObj<TownController>("Town", PoolType.GameObj, NodeTown);
            Assert.NotNull(t);
            t!.Init(100 + k, Map.listTownPoint[k]);
            towns.Add(t);
        }

        return towns;
    }

    /// <summary>An enemy from the pool, created on the map at <paramref name="level"/> with <paramref name="row"/>.</summary>
    public EnemyController Enemy(EnemyInfoJsonItem row, float waitTime = 0, int id = 0, int level = 1)
    {
        var e = PoolModule.Instance.GetPoolObj<EnemyController>("Enemy", PoolType.GameObj, GameObject.Find("NodeEnemy")!.transform);
        Assert.NotNull(e);
        e!.Init(id, level, row, waitTime);
        return e;
    }

    /// <summary>Runs <paramref name="steps"/> fixed steps of 0.02 s (and the frames around them).</summary>
    public void FixedSteps(int steps)
    {
        Run.Guard.Check();
        TestRun.FixedSteps(steps);
    }

    /// <summary>Error lines containing <paramref name="fragment"/> are what the test checks, not a fault.</summary>
    public void ExpectError(string fragment) => Run.ExpectError(fragment);

    public void Dispose()
    {
        try
        {
            Run.Dispose();
        }
        finally
        {
            data?.Dispose();
        }
    }
}
