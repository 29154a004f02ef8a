/*
 * Builds every prefab bundle in the shipped data folder inside a running game, clones each one,
 * and compares the component lists of the two. Kinds turns an object into that list, so a
 * component lost or reordered by the copy shows up by name.
 */
using MergeDefense.assets;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.assets;

/// <summary>Every document the game ships builds in the running game without an error line, and so does a copy of it.</summary>
public sealed class PrefabDocumentsTests
{
    [Fact]
    public void Every_shipped_prefab_builds_cleanly_and_so_does_its_copy()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        var files = Directory.GetFiles(Path.Combine(GameHarness.DataDir, "prefabs"), "*.respack", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // Guards against a wrong or empty folder, where the loop would have nothing to check and
        // pass.
        Assert.True(files.Count > 50, files.Count + " documents");

        var parent = new GameObject("Shelf", true).transform;
        int before = h.Log.Lines.Count;
        foreach (var file in files)
        {
            var ab = PoolModule.GetAB(file);
            var template = ab == null ? null : AssetLoading.LoadTemplate(ab, file);
            Assert.True(template != null, file);
            var go = Prefabs.Instantiate(template, parent);
            var copy = Prefabs.Clone(go, parent)!;
            Assert.Equal(Kinds(go), Kinds(copy));
            GameObject.Destroy(go);
            GameObject.Destroy(copy);
        }

        // Only lines logged after the loading count, so warnings from the start of the game can't
        // fail this.
        Assert.Empty(h.Log.Lines.Skip(before).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }

    private static List<string> Kinds(GameObject go)
    {
        var all = new List<Component>();
        go.GetComponentsInChildren(all, true);
        return all.Select(c => c.gameObject.name + ":" + c.GetType().Name).ToList();
    }
}
