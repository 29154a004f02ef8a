/*
 * Property tests that write generated bytes to a temporary folder and push them through `ResPack`
 * and `PreferenceStore`. The two bundle tests start from `GoodPack` or raw bytes and share
 * `ReadEverything`, which lets one kind of exception pass and lets others escape, so CsCheck
 * reports the sample. The preference test builds a store with a known history, overwrites its file
 * and opens it again. Samples run on one thread because they reuse paths in the shared folder.
 */
using System.Numerics;
using System.Text;
using CsCheck;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Platform;

namespace MergeDefense.Engine.Tests.Reliability;

/// <summary>
/// Random input for the two readers of untrusted files: a bundle either reads or fails with its own exception naming the
/// file, and a preference file either loads or is set aside for its backup; neither ever throws anything else.
/// </summary>
public sealed class RandomInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("random-input").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Picks the sample counts: setting MD_RELIABILITY to "long", in any letter case, raises them,
    /// for example from 1500 to 20000 edited bundles.
    /// </summary>
    private static bool Long => string.Equals(Environment.GetEnvironmentVariable("MD_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Builds a valid bundle in memory with text, prefab, texture, sprite and audio entries, so
    /// that edits and cuts can land in each kind. The texture goes in before the sprite because the
    /// sprite needs the page name that `AddTexture` returns.
    /// </summary>
    private static byte[] GoodPack()
    {
        var w = new ResPackWriter();
        w.AddText("ItemInfoJson", "{\"listItemInfoJson\":[{\"id\":1,\"name\":\"金币\"}]}" + new string(' ', 300));
        w.AddPrefab("UI_Test", "{ \"name\": \"UI_Test\", \"children\": [] }");
        string page = w.AddTexture("page_0", [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13]);
        w.AddSprite("panel", page, new PixelRect(2, 4, 96, 80), new Vector2(0.5f, 0.5f), Vector4.Zero);
        w.AddAudio("click", Enumerable.Range(0, 2000).Select(i => (byte)(i % 251)).ToArray(), ".wav");
        return w.ToArray();
    }

    [Fact]
    public void A_bundle_with_random_bytes_changed_reads_or_fails_with_its_own_exception()
    {
        var good = GoodPack();
        // One to twelve (position, value) pairs; both range ends are inclusive, hence Length - 1.
        // The bundle's length stays the same, and a later pair wins if two hit one position.
        var edits = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte).Array[1, 12];
        int n = 0;
        edits.Sample(list =>
        {
            // The good bundle is shared by the samples, so each one edits its own copy.
            var b = (byte[])good.Clone();
            foreach (var (at, value) in list)
            {
                b[at] = value;
            }

            ReadEverything(b, "edit-" + Interlocked.Increment(ref n));
        }, iter: Long ? 20000 : 1500, threads: 1);
    }

    [Fact]
    public void Random_bytes_and_cut_bundles_read_or_fail_with_their_own_exception()
    {
        var good = GoodPack();
        int n = 0;
        Gen.Byte.Array[0, 600].Sample(b => ReadEverything(b, "bytes-" + Interlocked.Increment(ref n)), iter: Long ? 5000 : 300, threads: 1);
        // A cut of 0 gives an empty file and a cut of Length the whole bundle. Equal cuts reuse a
        // file name, which works because samples run one at a time and `ReadEverything` deletes
        // its file.
        Gen.Int[0, good.Length].Sample(cut => ReadEverything(good[..cut], "cut-" + cut), iter: Long ? 5000 : 300, threads: 1);
    }

    [Fact]
    public void A_preference_file_of_random_bytes_never_stops_the_store()
    {
        string file = Path.Combine(dir, "prefs.json");
        var json = Gen.OneOf("{", "}", "\"", "a", ":", ",", "\\u", "d800", "\\", "[", "]", "1", "null", " ", "\u00e9", "一")
            .Array[0, 40].Select(p => Encoding.UTF8.GetBytes(string.Concat(p)));
        var bytes = Gen.OneOf(json, Gen.Byte.Array[0, 200]);
        bytes.Sample(b =>
        {
            foreach (var f in Directory.GetFiles(dir))
            {
                File.Delete(f);
            }

            // Two saves leave "new" in the main file and "old" in the backup, so reading "old"
            // later shows that the backup was used.
            var good = new PreferenceStore(file, _ => { });
            good.SetString("a", "old");
            good.Save();
            good.SetString("a", "new");
            good.Save();
            File.WriteAllBytes(file, b);

            var store = new PreferenceStore(file, _ => { });
            string a = store.GetString("a");
            // Without a damaged-* file the random bytes counted as readable preferences, and then
            // whatever value "a" has is accepted.
            if (a != "old" && Directory.GetFiles(dir, "prefs.json.damaged-*").Length > 0)
            {
                throw new InvalidOperationException("a damaged file did not fall back to the backup");
            }

            store.SetString("b", "1");
            store.Save();
            if (store.SaveProblem != null || new PreferenceStore(file, _ => { }).GetString("b") != "1")
            {
                throw new InvalidOperationException("the store could not save after reading " + Convert.ToHexString(b));
            }
        }, iter: Long ? 5000 : 400, threads: 1);
    }

    private void ReadEverything(byte[] bytes, string name)
    {
        string path = Path.Combine(dir, name + ".respack");
        File.WriteAllBytes(path, bytes);
        try
        {
            // The pack is disposed on leaving the try block, before the finally block deletes the
            // file it was opened from.
            using var pack = ResPack.Open(path);
            foreach (var a in pack.Assets)
            {
                pack.ReadBytes(a);
                if (a.Kind is ResPackKind.Text or ResPackKind.Prefab)
                {
                    pack.ReadText(a);
                }
            }
        }
        catch (ResPackException e) when (e.Message.Contains(path, StringComparison.Ordinal))
        {
            // the one way a bundle may fail
        }
        finally
        {
            File.Delete(path);
        }
    }
}
