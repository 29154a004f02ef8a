/*
 * Tests PoolModule on a running game whose data folder is a private copy, so the tests can add and
 * damage bundle files. The constructor writes a battle object and a screen into the copy, then
 * boots and loads the game on it. Objects are fetched with GetPoolObj, GetPoolUI or ShowUI and
 * given back with putPoolObj, while CountInPool tells how many spares lie waiting. The failure
 * tests expect null and a log line instead of an exception, and name the lines they provoke in
 * ExpectErrors.
 */
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.boot;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.assets;

/// <summary>The pools over bundle files: spare instances, screens that exist once, give-backs and misses.</summary>
public sealed class PoolTests : IDisposable
{
    private readonly DataCopy data = new();
    private readonly GameHarness h;

    public PoolTests()
    {
        // two small templates of our own beside the real data: a battle object and a screen
        Write(Path.Combine(data.Dir, "prefabs", "bullet", "bullet.respack"), "{ \"name\": \"Bullet\", \"transform\": {} }");
        Write(Path.Combine(data.Dir, "prefabs", "ui", "mission", "ui_mission.respack"),
            "{ \"name\": \"UI_Mission\", \"rect\": { \"anchorMin\": [0, 0], \"anchorMax\": [1, 1], \"size\": [0, 0] }, \"components\": [ { \"type\": \"Image\", \"color\": \"#ffffff\" } ] }");
        h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1" }, data.Dir);
        h.LoadToGame();
    }

    public void Dispose()
    {
        h.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_first_request_makes_one_instance_to_use_and_keeps_one_spare()
    {
        var pool = PoolModule.Instance;
        var bullet = pool.GetPoolObj("Bullet", PoolType.GameObj, null);
        Assert.NotNull(bullet);
        Assert.Equal("Bullet", bullet!.name);
        Assert.True(bullet.activeInHierarchy);
        Assert.Equal("Controller", bullet.transform.Parent!.gameObject.name);
        // The first request fills an empty pool and still leaves a spare; after the second the
        // count is 1 again, so handing one out does not run the pool dry.
        Assert.Equal(1, pool.CountInPool("Bullet", PoolType.GameObj));

        var second = pool.GetPoolObj("Bullet", PoolType.GameObj, null);
        Assert.NotSame(bullet, second);
        Assert.Equal(1, pool.CountInPool("Bullet", PoolType.GameObj));

        pool.putPoolObj(bullet, PoolType.GameObj);
        // The second give-back of the same object is ignored: one spare plus one returned makes 2,
        // not 3. Otherwise two later requests could get the same bullet.
        pool.putPoolObj(bullet, PoolType.GameObj);
        Assert.Equal(2, pool.CountInPool("Bullet", PoolType.GameObj));
        Assert.False(bullet.activeSelf);
        Assert.Equal("GameObjPool", bullet.transform.Parent!.gameObject.name);
    }

    [Fact]
    public void A_screen_exists_once_and_fills_its_parent()
    {
        var pool = PoolModule.Instance;
        var a = pool.GetPoolUI("UI_Mission", null);
        var b = pool.GetPoolUI("UI_Mission", null);
        Assert.NotNull(a);
        Assert.Same(a, b);
        // A screen has no spare, and a request while it is shown returns the one on screen.
        Assert.Equal(0, pool.CountInPool("UI_Mission", PoolType.GameUI));
        var rt = (RectTransform)a!.transform;
        // The template's anchors span the whole parent with size 0, so zero offsets mean that its
        // edges lie on the parent's.
        Assert.Equal(System.Numerics.Vector2.Zero, rt.offsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, rt.offsetMax);
        Assert.Equal("Canvas", rt.Parent!.gameObject.name);

        pool.putPoolObj(a, PoolType.GameUI);
        Assert.Equal("UIPool", a.transform.Parent!.gameObject.name);
        Assert.Same(a, pool.GetPoolUI("UI_Mission", null));
    }

    [Fact]
    public void A_document_is_read_once_a_run_even_when_its_pool_runs_dry()
    {
        var pool = PoolModule.Instance;
        var shown = pool.GetPoolUI("UI_Mission", null)!;
        Assert.Equal(0, pool.CountInPool("UI_Mission", PoolType.GameUI));
        // Puts a further instance into the empty pool by hand, which the next request then hands
        // out; a shared Source shows that both come from one reading of the document.
        pool.SetPoolObj("UI_Mission", PoolType.GameUI);
        var second = pool.GetPoolUI("UI_Mission", null)!;
        Assert.NotSame(shown, second);
        Assert.Same(shown.Source, second.Source);
    }

    [Fact]
    [ExpectErrors("读AB出错", "资源路径有问题", "UI没有该脚本", "item为null", "获取Sprite失败", "不存在回收的key->Stray", "Pool里并没有该资源路径 key", "Error, 缓存池该预设已用完 key")]
    public void Misses_are_logged_and_give_none()
    {
        var pool = PoolModule.Instance;
        Assert.Null(pool.GetPoolObj("NoSuchKey", PoolType.Effect, null));
        Assert.True(h.Log.Contains("Pool里并没有该资源路径 key = NoSuchKey"));

        var stray = new GameObject("Stray");
        pool.putPoolObj(stray, PoolType.Model);
        Assert.True(h.Log.Contains("不存在回收的key->Stray"));
        Assert.Null(stray.transform.Parent);

        // Registers the key without a document behind it, so the lookup succeeds and the failure
        // comes one stage later, at loading.
        pool.dicUrl["UI_NoDocument"] = "Prefabs/UI/Game/UI_NoDocument";
        Assert.Null(pool.GetPoolObj("UI_NoDocument", PoolType.GameUI, null));
        Assert.True(h.Log.Contains("资源路径有问题: "));

        // The screen carries an Image but no Button, so the asked-for script is missing though the
        // screen itself exists.
        Assert.Null(pool.ShowUI<Button>("UI_Mission"));
        Assert.True(h.Log.Contains("UI没有该脚本，key = UI_Mission"));
        Assert.Null(pool.GetPoolSprite("no_such_sprite"));
        Assert.True(h.Log.Contains("获取Sprite失败，spriteName = no_such_sprite"));
        Assert.NotNull(pool.GetPoolSprite("panel"));
    }

    [Fact]
    [ExpectErrors("读AB出错", "资源路径有问题", "Error, 缓存池该预设已用完 key")]
    public void A_damaged_bundle_is_a_logged_none_never_a_crash()
    {
        // a card that no screen opens, so nothing has read its bundle yet
        File.WriteAllText(Path.Combine(data.Dir, "prefabs", "ui", "game", "item_archer.respack").EnsureDir(), "this is not a zip");
        Assert.Null(PoolModule.Instance.GetPoolObj("Item_Archer", PoolType.GameUI, null));
        Assert.True(h.Log.Contains("读AB出错，url = "));
        Assert.Null(PoolModule.GetAB(Path.Combine(data.Dir, "..", "..", "etc", "passwd")));
    }

    [Fact]
    [ExpectErrors("Error, 特效名不合法 effectName")]
    public void Effect_paths_from_the_table_survive_the_pools_start_and_unsafe_names_are_refused()
    {
        var pool = PoolModule.Instance;
        var effect = JsonModule.Instance.listEffectInfoJson[0].effectName;
        // The key keeps the table's spelling, while the path behind it is in lower case.
        Assert.Equal("prefabs/effect/" + effect.ToLowerInvariant(), pool.dicUrl[effect]);

        JsonModule.Instance.listEffectInfoJson.Add(new EffectInfoJsonItem { id = 9999, effectName = "../../../etc/passwd" });
        // Run again by hand because the row was added after the start had already read the table.
        pool.InitEffectDic();
        Assert.False(pool.dicUrl.ContainsKey("../../../etc/passwd"));
        Assert.True(h.Log.Contains("Error, 特效名不合法 effectName = ../../../etc/passwd"));
    }

    /// <summary>
    /// Takes the entry's name from the document itself, so the name in the bundle and the name in
    /// the prefab can't differ.
    /// </summary>
    private static void Write(string path, string prefab)
    {
        var w = new ResPackWriter();
        w.AddPrefab(System.Text.Json.JsonDocument.Parse(prefab).RootElement.GetProperty("name").GetString()!, prefab);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        w.WriteFile(path);
    }
}

internal static class PathExtensions
{
    /// <summary>
    /// Returns the path unchanged, so it can wrap an argument; a folder that already exists is no
    /// error.
    /// </summary>
    public static string EnsureDir(this string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
