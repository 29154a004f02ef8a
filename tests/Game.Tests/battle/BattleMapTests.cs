/*
 * Checks how MapController.Init turns a tile layer into a battlefield: gid 26 becomes a town, gids
 * from 27 up become the path, and ground pieces are laid under the map model. The map tests open a
 * BattleMapWorld with a hand-made layer, raw JSON or the real map one, call Map.Init, then read
 * the lists and queries it filled. Init has to come first, because size, path, towns and pieces
 * are its results. The choice of path piece is also tested alone through MapGround.PathPiece,
 * without a world. Broken or oversized input must end in an empty path and a logged error, not an
 * exception.
 */
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.config;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.battle;

/// <summary>The battle map: decoding the tile layer into path and towns, path queries, ground pieces and towns.</summary>
public sealed class BattleMapTests
{
    /// <summary>
    /// Tiles are 3 units wide and the map is centred on its node, so x = (i - (width - 1) / 2) * 3,
    /// and z does the same with j and the height. In this 3 by 2 layer index 1 is i = 1, j = 0,
    /// which gives x = 0 and z = (0 - 0.5) * 3 = -1.5.
    /// </summary>
    [Fact]
    public void A_small_layer_gives_towns_in_data_order_and_the_path_in_gid_order()
    {
        using var w = BattleMapWorld.WithLayer(3, 2, 0, 26, 27, 28, 26, 0);
        w.Map.Init();

        Assert.Equal(3, w.Map.widthNum);
        Assert.Equal(2, w.Map.heightNum);
        Assert.Equal(new[] { 1, 4 }, w.Map.listTownPoint.Select(t => t.index_));
        Assert.Equal((1, 0), (w.Map.listTownPoint[0].i, w.Map.listTownPoint[0].j));
        Assert.Equal((1, 1), (w.Map.listTownPoint[1].i, w.Map.listTownPoint[1].j));
        BattleMapWorld.Near(new Vector3(0, 0, -1.5f), w.Map.listTownPoint[0].pos);
        BattleMapWorld.Near(new Vector3(0, 0, 1.5f), w.Map.listTownPoint[1].pos);
        BattleMapWorld.Near(new Vector3(3, 0, -1.5f), w.Map.GetMovePointPosByIndex(0));
        BattleMapWorld.Near(new Vector3(-3, 0, 1.5f), w.Map.GetMovePointPosByIndex(1));

        // the model, the water and the camera's orbit come with it
        Assert.NotNull(w.Map.mapGo);
        BattleMapWorld.Near(new Vector3(0, -1.1f, 0), w.Map.mapGo!.transform.localPosition);
        BattleMapWorld.Near(new Vector3(0, -1, 0), w.Map.waterGo!.transform.position);
        Assert.Equal(new Vector3(10, 1, 10), w.Map.waterGo.transform.localScale);
        Assert.Same(w.Map.nodeMap.transform, w.Camera.roleTran);
        Assert.Equal(2, w.Camera.rotateSpeed);
    }

    /// <summary>
    /// The gids are shuffled in the data, so ordering by gid visits the data indexes 1, 3, 2, 0.
    /// The node is moved before Init, and the path query answers with world positions: index 1 lies
    /// at (1 - 1.5) * 3 = -1.5 from the centre, to which the node's x of 10 is added.
    /// </summary>
    [Fact]
    public void Path_tiles_are_walked_by_gid_whatever_their_place_in_the_data_and_follow_the_map_node()
    {
        using var w = BattleMapWorld.WithLayer(4, 1, 30, 27, 29, 28);
        w.Map.nodeMap.transform.position = new Vector3(10, 0, 5);
        w.Map.Init();

        Assert.Equal(new[] { 27, 28, 29, 30 }, w.Map.listEnemyMovePoint.Select(p => p.gid));
        Assert.Equal(new[] { 1, 3, 2, 0 }, w.Map.listEnemyMovePoint.Select(p => p.index_));
        BattleMapWorld.Near(new Vector3(10 - 1.5f, 0, 5), w.Map.GetMovePointPosByIndex(0));
        BattleMapWorld.Near(new Vector3(10, -1, 5), w.Map.waterGo!.transform.position);
    }

    /// <summary>
    /// The end is the index one past the last point: with three points, 3 is the end while 2 is
    /// still a point to walk to. Ask IsEndPoint before asking for a position, because an index
    /// outside the path logs an error and answers Vector3.Zero, which on this map is also the true
    /// place of the middle tile.
    /// </summary>
    [Fact]
    [ExpectErrors("Error, GetMovePointPosByIndex出错")]
    public void Path_ends_and_queries_outside_it()
    {
        using var w = BattleMapWorld.WithLayer(3, 1, 27, 28, 29);
        w.Map.Init();

        Assert.True(w.Map.IsEndPoint(3));
        Assert.False(w.Map.IsEndPoint(2));
        Assert.Equal(Vector3.Zero, w.Map.GetMovePointPosByIndex(3));
        Assert.True(w.Log.Contains("Error, GetMovePointPosByIndex出错,index = 3"));
        Assert.Equal(Vector3.Zero, w.Map.GetMovePointPosByIndex(-1));
        Assert.True(w.Log.Contains("Error, GetMovePointPosByIndex出错,index = -1"));
    }

    /// <summary>
    /// Progress is the point index times 2000 plus the distance from that point, so an enemy 1 unit
    /// off point 3 gets 3 * 2000 + 1 = 6001. A higher index therefore ranks ahead as long as that
    /// distance stays below 2000.
    /// </summary>
    [Fact]
    public void Progress_along_the_path_jumps_by_2000_at_each_point()
    {
        using var w = BattleMapWorld.WithLayer(5, 1, 27, 28, 29, 30, 31);
        w.Map.Init();
        var go = new GameObject("Enemy");
        var e = go.AddComponent<EnemyController>();
        e.curMovePointIndex = 3;
        go.transform.position = w.Map.GetMovePointPosByIndex(3) + new Vector3(1, 0, 0);
        Assert.Equal(6001f, w.Map.GetMoveSpace(e), 3);
    }

    /// <summary>
    /// Each row pairs a map with the log line it must cause. The first has good path tiles under a
    /// layer name other than LayerData, the second has a town but no gid from 27 up, and the third
    /// has a width of 0. The last four must all end in the same no-layer line, so a map that cannot
    /// be parsed is treated like one without layers.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps => new()
    {
        { BattleMapWorld.Layer(3, 1, [27, 26, 28], "Ground"), "Error, 地图没有LayerData层，战场为空" },
        { BattleMapWorld.Layer(3, 1, [1, 26, 2]), "Error, 地图没有路径，战场为空" },
        { BattleMapWorld.Layer(0, 1, [27, 26, 28]), "Error, 地图尺寸不对，width = 0, height = 1" },
        { "{ \"layers\": [] }", "Error, 地图没有图层，战场为空" },
        { "{ \"layers\": [ null ] }", "Error, 地图没有图层，战场为空" },
        { "not a map at all", "Error, 地图没有图层，战场为空" },
        { "{ \"layers\": [ { \"name\": \"LayerData\", \"width\": 2, \"height\": 1, \"data\": [27, \"x\"] } ] }", "Error, 地图没有图层，战场为空" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    [ExpectErrors("读表报错", "Error, 地图尺寸不对", "Error, 地图没有图层，战场为空", "Error, 地图没有路径，战场为空", "Error, 地图没有LayerData层，战场为空")]
    public void A_broken_map_gives_an_empty_battlefield_and_an_error_line(string mapJson, string line)
    {
        using var w = BattleMapWorld.WithMap(mapJson);
        w.Map.Init();

        Assert.True(w.Log.Contains(line), string.Join("\n", w.Log.Lines.Select(l => l.Message)));
        Assert.Empty(w.Map.listEnemyMovePoint);
        // The map without a path still holds a gid 26 tile, so its town list is left unchecked.
        // That row is recognised by the word for path in its error line, so rewording the message
        // changes which rows are checked here.
        if (!line.Contains("路径", StringComparison.Ordinal))
        {
            Assert.Empty(w.Map.listTownPoint);
        }

        // still an island under a camera that looks at it
        Assert.NotNull(w.Map.mapGo);
        Assert.NotNull(w.Map.waterGo);
        Assert.Same(w.Map.nodeMap.transform, w.Camera.roleTran);
    }

    /// <summary>
    /// The layer gets a path tile at index 0, so an empty path proves that the layer was refused
    /// and not merely that it held no path. The width equals the data length, which leaves the
    /// size, one tile over the limit, as the only reason to refuse it. The no-path error is
    /// expected as a consequence.
    /// </summary>
    [Fact]
    [ExpectErrors("Error, 地图太大", "Error, 地图没有路径，战场为空")]
    public void A_layer_too_large_to_be_a_map_is_refused()
    {
        var data = Enumerable.Repeat(1, MapController.MaxLayerTiles + 1).ToArray();
        data[0] = 27;
        using var w = BattleMapWorld.WithLayer(MapController.MaxLayerTiles + 1, 1, data);
        w.Map.Init();
        Assert.True(w.Log.Contains("Error, 地图太大，data = " + (MapController.MaxLayerTiles + 1)));
        Assert.Empty(w.Map.listEnemyMovePoint);
        Assert.Empty(w.Map.listDecorate);
    }

    /// <summary>
    /// The pairs are the steps from a tile to its previous and next path points, i along world X
    /// and j along Z. A bend at yaw 0 opens toward +Z and +X; a yaw of 90 turns these to +X and -Z,
    /// which fits the steps (1, 0) and (0, -1). Swapping previous and next must not change the
    /// piece or its yaw.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, 1, "Bg_DecalGround00I00", 0)]
    [InlineData(1, 0, -1, 0, "Bg_DecalGround00I00", 90)]
    [InlineData(-1, 0, 1, 0, "Bg_DecalGround00I00", 90)]
    [InlineData(0, 1, 1, 0, "Bg_DecalGround00L00", 0)]
    [InlineData(1, 0, 0, 1, "Bg_DecalGround00L00", 0)]
    [InlineData(1, 0, 0, -1, "Bg_DecalGround00L00", 90)]
    [InlineData(0, -1, -1, 0, "Bg_DecalGround00L00", 180)]
    [InlineData(-1, 0, 0, 1, "Bg_DecalGround00L00", 270)]
    public void Path_pieces_join_the_neighbouring_points(int pi, int pj, int ni, int nj, string key, float yaw)
    {
        Assert.Equal(key, MapGround.PathPiece((pi, pj), (ni, nj), out float y));
        Assert.Equal(yaw, y);

        // the piece turned by its yaw opens exactly toward both neighbours
        var open = key == MapGround.PathStraight ? new[] { Vector3.UnitZ, -Vector3.UnitZ } : new[] { Vector3.UnitZ, Vector3.UnitX };
        var q = MathEx.Euler(0, y, 0);
        // Rounding removes the small float error of the rotation, so the sides can be compared
        // with whole-number steps.
        var sides = open.Select(v => Vector3.Transform(v, q)).Select(v => (MathF.Round(v.X), MathF.Round(v.Z))).ToHashSet();
        Assert.Contains(((float)pi, (float)pj), sides);
        Assert.Contains(((float)ni, (float)nj), sides);
    }

    /// <summary>
    /// An end piece opens toward +Z at yaw 0 and is turned to its one neighbour, whether that comes
    /// before or after it: step (1, 0) needs 90 and step (0, -1) needs 180. A path of a single
    /// point has no neighbour at all and still gets an end piece, at yaw 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 1, 0)]
    [InlineData(false, true, 1, 0, 90)]
    [InlineData(true, false, 0, -1, 180)]
    [InlineData(false, false, 0, 0, 0)]
    public void The_ends_of_the_path_open_toward_their_only_neighbour(bool hasPrev, bool hasNext, int di, int dj, float yaw)
    {
        (int, int)? step = hasPrev || hasNext ? (di, dj) : null;
        Assert.Equal(MapGround.PathEnd, MapGround.PathPiece(hasPrev ? step : null, hasNext ? step : null, out float y));
        Assert.Equal(yaw, y);
    }

    [Fact]
    public void Every_tile_gets_its_ground_piece_at_its_place()
    {
        // a bend: 27 (0,0) -> 28 (1,0) -> 29 (1,1); a town, a rock and a tree on the rest
        using var w = BattleMapWorld.WithLayer(3, 2, 27, 28, 26, 3, 29, 4);
        w.Map.Init();

        // ToDictionary throws on a repeated key, so two pieces on one tile would fail here.
        // Rounding forgives a small offset in a piece's height, and the rows at z = -1.5 and z =
        // 1.5 become -2 and 2, which keeps them apart.
        var byName = w.Map.listDecorate.ToDictionary(d => Vector3.Round(d.transform.position), d => d);
        Assert.Equal(6, w.Map.listDecorate.Count);
        string At(int index) => byName[Vector3.Round(PosOf(w.Map, index))].name;
        Assert.Equal(MapGround.PathEnd, At(0));
        Assert.Equal(MapGround.PathBend, At(1));
        Assert.Equal(MapGround.PathEnd, At(4));
        Assert.Equal(MapGround.TownPad, At(2));
        Assert.Equal(MapGround.Rock, At(3));
        Assert.Equal(MapGround.Tree, At(5));
        Assert.All(w.Map.listDecorate, d => Assert.Same(w.Map.mapGo!.transform, d.transform.Parent));

        // building again gives everything back first, so nothing piles up
        w.Map.Init();
        Assert.Equal(6, w.Map.listDecorate.Count);
        var pieces = w.Map.mapGo!.transform.Children.Count(c => c.gameObject.activeSelf && w.Map.listDecorate.Contains(c.gameObject));
        Assert.Equal(6, pieces);
        // Hidden children count here too, unlike in the check above, so pieces of the first build
        // may not stay behind under the model.
        Assert.Equal(6, w.Map.mapGo.transform.Children.Count(c => c.gameObject.name.StartsWith("Bg_", StringComparison.Ordinal) || c.gameObject.name.StartsWith("TB_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Places a tile by its index alone: on a map 3 wide, index 4 is i = 4 % 3 = 1 and j = 4 / 3 =
    /// 1. The map must be built first, since a widthNum of 0 would make the division throw.
    /// </summary>
    private static Vector3 PosOf(MapController map, int index)
    {
        var c = new MapClipInfo();
        c.Init(index, index % map.widthNum, index / map.widthNum, 0);
        return c.pos;
    }

    /// <summary>
    /// Init may be called on a town that is already set up. It must then hide the earlier marker,
    /// or two would stand on one tile. The pad under the town comes from the map's own Init, so a
    /// second set-up leaves the number of pads at 1.
    /// </summary>
    [Fact]
    public void A_town_stands_on_its_tile_with_its_marker_and_gives_the_old_marker_back_when_set_up_again()
    {
        using var w = BattleMapWorld.WithLayer(3, 1, 27, 26, 28);
        w.Map.Init();
        var town = w.BuildTowns().Single();

        Assert.Equal(100, town.id);
        Assert.Same(w.Map.listTownPoint[0], town.mapClipInfo);
        BattleMapWorld.Near(w.Map.listTownPoint[0].pos, town.transform.position);
        Assert.NotNull(town.effectGO);
        Assert.Equal("Effect_FreeTown", town.effectGO!.name);
        Assert.Same(town.transform, town.effectGO.transform.Parent);
        BattleMapWorld.Near(new Vector3(0, 0.3f, 0), town.effectGO.transform.localPosition);

        var first = town.effectGO;
        town.Init(101, w.Map.listTownPoint[0]);
        Assert.Equal(101, town.id);
        Assert.False(first.activeSelf);
        Assert.Equal(1, w.Map.listDecorate.Count(d => d.name == MapGround.TownPad));
    }

    [Fact]
    public void Map_one_has_a_winding_path_from_the_start_tile_and_sixteen_towns_all_in_view()
    {
        using var w = BattleMapWorld.Real();
        // Remembers how much was logged before Init, so that the last check looks only at errors
        // from building and viewing the map.
        int before = w.Log.Lines.Count;
        w.Map.Init();

        var path = w.Map.listEnemyMovePoint;
        Assert.Equal(27, path[0].gid);
        Assert.True(path.Count >= 16);
        for (int k = 1; k < path.Count; k++)
        {
            // A summed difference of 1 means that consecutive points share an edge: no step is
            // diagonal or skips a tile. Gids must rise but may leave gaps.
            Assert.Equal(1, Math.Abs(path[k].i - path[k - 1].i) + Math.Abs(path[k].j - path[k - 1].j));
            Assert.True(path[k].gid > path[k - 1].gid);
        }

        Assert.Equal(16, w.Map.listTownPoint.Count);
        // Accounts for the whole grid: a tile has a Bg_ piece or a TB_ piece, or Ground counts it
        // as carrying none. A lost or doubled piece breaks the sum.
        Assert.Equal(w.Map.widthNum * w.Map.heightNum, w.Map.listDecorate.Count(d => d.name.StartsWith("Bg_", StringComparison.Ordinal)) +
            w.Map.listDecorate.Count(d => d.name.StartsWith("TB_", StringComparison.Ordinal)) + Ground(w.Map));

        // every tile, and the top of a tree on it, shows inside the battle picture at the default camera
        foreach (var p in path.Concat(w.Map.listTownPoint))
        {
            foreach (var h in new[] { 0f, 3f })
            {
                // Screen coordinates are measured from the middle of the picture, hence the ranges
                // on both sides of 0. A positive Z means the point is in front of the camera; a
                // point behind it could otherwise pass the X and Y checks.
                var s = w.Camera.WorldToScreenPoint(p.pos + new Vector3(0, h, 0));
                Assert.InRange(s.X, -540, 540);
                Assert.InRange(s.Y, -500, 500);
                Assert.True(s.Z > 0);
            }
        }

        Assert.Empty(w.Log.Lines.Skip(before).Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }

    // tiles that are plain ground carry no piece
    private static int Ground(MapController map)
    {
        // Counts from the raw layer and not from the built map, so the two sides of the sum come
        // from different sources. Gids 26 and up are left out, being town and path. GroundPiece
        // gets 0 as its second argument for each tile, so the count holds only while that argument
        // does not decide whether a piece exists.
        var layer = JsonModule.Instance.GetMapInfoJsonById(1)!.layers[0];
        return layer.data.Count(g => g != 26 && g < 27 && MapGround.GroundPiece(g, 0, out _) == null);
    }
}
