using System.Numerics;
using MergeDefense.assets;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;

namespace MergeDefense.battle;

/// <summary>
/// Builds the battlefield once from map 1: the map model, the enemies' path in walking order, the town tiles, the
/// ground dressing of every tile and the water; then answers the path queries of enemies and soldiers.
/// </summary>
public class MapController : Singleton<MapController>
{
    /// <summary>Tile id of a town (one tower slot).</summary>
    public const int TownGid = 26;

    /// <summary>Lowest tile id of a path tile; the path walks the path tiles in increasing id order.</summary>
    public const int FirstPathGid = 27;

    /// <summary>Layers larger than this are refused, so a damaged map cannot flood the scene.</summary>
    public const int MaxLayerTiles = 10000;

    public GameObject nodeMap = null!;
    public GameObject? mapGo;
    public int widthNum;
    public int heightNum;
    public float clip_width = 3;
    public float clip_height = 3;
    public List<MapClipInfo> listEnemyMovePoint = new();
    public List<MapClipInfo> listTownPoint = new();

    /// <summary>The water plane under the map.</summary>
    public GameObject? waterGo;

    /// <summary>The ground pieces laid on the tiles (path, town pads, rocks, trees), children of the map model.</summary>
    public readonly List<GameObject> listDecorate = new();

    /// <summary>Builds everything: map model, path, towns, camera orbit, water and the ground of every tile.</summary>
    public void Init()
    {
        foreach (var step in InitSteps())
        {
            step();
        }
    }

    /// <summary>Tiles whose ground pieces one loading step lays.</summary>
    public const int PiecesPerStep = 16;

    /// <summary>
    /// <see cref="Init"/> in steps the loading spreads over frames: the map, its path and water, then the tiles' ground
    /// pieces <see cref="PiecesPerStep"/> at a time (a few hundred pieces in one frame held the loading bar still).
    /// </summary>
    public IEnumerable<Action> InitSteps()
    {
        var tiles = new List<MapClipInfo>();
        yield return () => Lay(tiles);
        if (mapGo == null)
        {
            yield break;
        }

        var path = new Dictionary<int, int>();
        for (int k = 0; k < listEnemyMovePoint.Count; k++)
        {
            path.TryAdd(listEnemyMovePoint[k].index_, k);
        }

        for (int from = 0; from < tiles.Count; from += PiecesPerStep)
        {
            int start = from;
            yield return () => Decorate(tiles, path, start, Math.Min(tiles.Count, start + PiecesPerStep));
        }
    }

    private void Lay(List<MapClipInfo> tiles)
    {
        listTownPoint.Clear();
        listEnemyMovePoint.Clear();
        ReturnBuilt();

        var pool = PoolModule.Instance;
        mapGo = pool.GetPoolObj("Map_02", PoolType.GameObj, nodeMap.transform);
        if (mapGo != null)
        {
            mapGo.transform.localPosition = new Vector3(0, -1.1f, 0);
        }

        var map = JsonModule.Instance.GetMapInfoJsonById(1);
        var layers = map?.layers;
        widthNum = 0;
        heightNum = 0;
        if (layers == null || layers.Count == 0 || layers[0] == null)
        {
            Log.Error("Error, 地图没有图层，战场为空");
        }
        else
        {
            widthNum = layers[0].width;
            heightNum = layers[0].height;
            Decode(layers, tiles);
        }

        if (MainCameraController.HasInstance)
        {
            MainCameraController.Instance.Init(nodeMap.transform);
        }

        SortByGid(listEnemyMovePoint);

        waterGo = pool.GetPoolObj("Water", PoolType.GameObj, nodeMap.transform);
        if (waterGo != null)
        {
            var o = nodeMap.transform.position;
            waterGo.transform.position = new Vector3(o.X, -1, o.Z);
            waterGo.transform.localScale = new Vector3(10, 1, 10);
        }
    }

    /// <summary>The world position of path point <paramref name="index"/>; the origin and an error line outside the path.</summary>
    public Vector3 GetMovePointPosByIndex(int index)
    {
        if (index < 0 || index >= listEnemyMovePoint.Count)
        {
            Log.Error("Error, GetMovePointPosByIndex出错,index = " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return Vector3.Zero;
        }

        return listEnemyMovePoint[index].pos;
    }

    /// <summary>True when <paramref name="index"/> lies past the last path point.</summary>
    public bool IsEndPoint(int index) => index >= listEnemyMovePoint.Count;

    /// <summary>How far a walking enemy has come: 2000 per point reached plus its distance from the last one.</summary>
    public float GetMoveSpace(EnemyController enemyCtrl)
    {
        int k = enemyCtrl.curMovePointIndex;
        return Vector3.Distance(enemyCtrl.transform.position, GetMovePointPosByIndex(k)) + (k * 2000);
    }

    /// <summary>The world position the map is centred on.</summary>
    public Vector3 MapOrigin() => nodeMap != null ? nodeMap.transform.position : Vector3.Zero;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        var found = GameObject.Find("NodeMap");
        if (found == null)
        {
            // the battle still builds, at the world origin
            Log.Error("Error, 场景里没有NodeMap");
            found = new GameObject("NodeMap");
        }

        nodeMap = found;
    }

    private void Decode(List<MapInfoJsonItem> layers, List<MapClipInfo> tiles)
    {
        bool anyLayer = false;
        if (widthNum <= 0 || heightNum <= 0)
        {
            Log.Error("Error, 地图尺寸不对，width = " + widthNum + ", height = " + heightNum);
            return;
        }

        foreach (var layer in layers)
        {
            if (layer == null || layer.name != "LayerData")
            {
                continue;
            }

            anyLayer = true;
            var data = layer.data ?? [];
            if (data.Length > MaxLayerTiles)
            {
                Log.Error("Error, 地图太大，data = " + data.Length);
                continue;
            }

            for (int index = 0; index < data.Length; index++)
            {
                int gid = data[index];
                var clip = new MapClipInfo();
                clip.Init(index, index % widthNum, index / widthNum, gid);
                tiles.Add(clip);
                if (gid == TownGid)
                {
                    listTownPoint.Add(clip);
                }

                if (gid >= FirstPathGid)
                {
                    listEnemyMovePoint.Add(clip);
                }
            }
        }

        if (!anyLayer)
        {
            Log.Error("Error, 地图没有LayerData层，战场为空");
        }
        else if (listEnemyMovePoint.Count == 0)
        {
            Log.Error("Error, 地图没有路径，战场为空");
        }
    }

    // stable, so tiles that share an id keep their layer order (a map should not have them)
    private static void SortByGid(List<MapClipInfo> list)
    {
        for (int a = 1; a < list.Count; a++)
        {
            var x = list[a];
            int b = a - 1;
            while (b >= 0 && list[b].gid > x.gid)
            {
                list[b + 1] = list[b];
                b--;
            }

            list[b + 1] = x;
        }
    }

    // the ground pieces of tiles [from, to); path holds each path tile's place on the path
    private void Decorate(List<MapClipInfo> tiles, Dictionary<int, int> path, int from, int to)
    {
        if (mapGo == null)
        {
            return;
        }

        for (int n = from; n < to; n++)
        {
            var t = tiles[n];
            string? key;
            float yaw = 0;
            if (path.TryGetValue(t.index_, out int k))
            {
                key = MapGround.PathPiece(Neighbour(k, -1, t), Neighbour(k, 1, t), out yaw);
            }
            else
            {
                key = MapGround.GroundPiece(t.gid, t.index_, out yaw);
            }

            if (key == null)
            {
                continue;
            }

            var go = PoolModule.Instance.GetPoolObj(key, PoolType.GameObj, mapGo.transform);
            if (go == null)
            {
                continue;
            }

            go.transform.position = t.pos;
            go.transform.localEulerAngles = new Vector3(0, yaw, 0);
            listDecorate.Add(go);
        }
    }

    // the step from tile t to its neighbour on the path, or none when that point is not an adjacent tile
    private (int Di, int Dj)? Neighbour(int k, int step, MapClipInfo t)
    {
        int n = k + step;
        if (n < 0 || n >= listEnemyMovePoint.Count)
        {
            return null;
        }

        var o = listEnemyMovePoint[n];
        int di = o.i - t.i;
        int dj = o.j - t.j;
        return Math.Abs(di) + Math.Abs(dj) == 1 ? (di, dj) : null;
    }

    private void ReturnBuilt()
    {
        var pool = PoolModule.Instance;
        foreach (var go in listDecorate)
        {
            pool.putPoolObj(go, PoolType.GameObj);
        }

        listDecorate.Clear();
        if (waterGo != null)
        {
            pool.putPoolObj(waterGo, PoolType.GameObj);
            waterGo = null;
        }

        if (mapGo != null)
        {
            pool.putPoolObj(mapGo, PoolType.GameObj);
            mapGo = null;
        }
    }
}
