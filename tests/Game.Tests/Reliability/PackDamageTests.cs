/*
 * Each test makes its own DataCopy, damages or rewrites packs inside it, and only then boots the
 * game on that directory, so the damage is in place before the game reads from it. Damage wrecks a
 * file in one of three ways; the table-shape and sprite tests instead use ResPackWriter to build
 * readable packs whose contents are wrong. The checks then look for the pack's name where a player
 * would see it, on the loading view or in ScreenNotice, and some also search the log.
 */
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.boot;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>
/// A damaged pack of any kind, met whenever the game first needs it, is named on screen: the start scene by the boot
/// failure screen, a table by the loading view, any other pack by the lasting notice. Nothing crashes.
/// </summary>
public sealed class PackDamageTests
{
    /// <summary>
    /// These texts are the values the switch in Damage works on. "flipped data" has no case of its
    /// own and reaches the default branch, as would any other text, so a new kind needs its own
    /// case there.
    /// </summary>
    private static readonly string[] Damages = ["truncated", "garbage", "flipped data"];

    /// <summary>
    /// Rewrites the file in place, so it must be given a path inside a DataCopy and be called
    /// before the boot.
    /// </summary>
    private static void Damage(string file, string how)
    {
        var b = File.ReadAllBytes(file);
        switch (how)
        {
            case "truncated":
                File.WriteAllBytes(file, b[..(b.Length / 2)]);
                break;
            case "garbage":
                // A fixed formula instead of random bytes gives the same garbage in each run. The
                // cast keeps the low eight bits, so the bytes start 7, 138, 13 (2 * 131 + 7 = 269,
                // less 256).
                File.WriteAllBytes(file, Enumerable.Range(0, 4000).Select(i => (byte)(i * 131 + 7)).ToArray());
                break;
            default:
                // every entry's data from a quarter of the file on is wrecked; the directory at the end stays readable
                for (int i = b.Length / 4; i < b.Length / 4 + 64 && i < b.Length - 200; i++)
                {
                    // XOR with a value other than zero changes each byte it touches. In a file of
                    // 1000 bytes this hits 250 to 313, and the second loop bound keeps the last
                    // 200 bytes as they were.
                    b[i] ^= 0xA5;
                }

                File.WriteAllBytes(file, b);
                break;
        }
    }

    /// <summary>
    /// Gives the form in which ScreenNotice names a pack. The relative path must already use
    /// forward slashes, or the comparisons fail.
    /// </summary>
    private static string DataName(string relative) => "data/" + relative;

    public static TheoryData<string, string> InPlay()
    {
        // the fight panel (loading), the sprite atlas (boot), the shared soldier and enemy body (first wave), a sound
        var data = new TheoryData<string, string>();
        string[] packs = ["prefabs/ui/game/ui_fight.respack", "image/pack_button.respack", "prefabs/model/tt_archer.respack", "audio/sound_button_click.respack"];
        for (int i = 0; i < packs.Length; i++)
        {
            // The remainder deals the kinds out in turn: the second pack gets garbage, the third
            // flipped data, and the fourth wraps round to truncated.
            data.Add(packs[i], Damages[i % Damages.Length]);
        }

        data.Add("prefabs/ui/game/ui_fight.respack", "truncated");
        return data;
    }

    [Theory]
    [MemberData(nameof(InPlay))]
    [ExpectErrors("读AB出错", "资源路径有问题", "item为null", "Error, 缓存池该预设已用完 key", "Image.sprite: no sprite")]
    public void A_damaged_pack_needed_in_play_is_named_on_the_lasting_notice(string pack, string how)
    {
        using var data = new DataCopy();
        Damage(Path.Combine(data.Dir, pack), how);
        // The saved guide record says the tutorial is done, so the game goes on to ordinary play,
        // where these packs are needed.
        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1", ["keyGuide"] = "isGuideSuccess_1|guideIndex_4" }, data.Dir);
        h.Step(4);
        h.Step(8);

        var notice = ScreenNotice.Instance!;
        Assert.True(notice.IsShown, "the notice is on screen");
        Assert.Contains(DataName(pack), notice.ShownText);
        Assert.Contains("请重新安装游戏", notice.ShownText);
        Assert.Contains(DataName(pack), ScreenNotice.Damaged);
        // "\n   at " is how .NET prints a stack frame. A logged stack trace is accepted only in a
        // message that names the damaged pack; one from anywhere else means the damage led to a
        // second failure.
        Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains("\n   at ", StringComparison.Ordinal) && !l.Message.Contains(pack, StringComparison.Ordinal));
    }

    [Fact]
    [ExpectErrors("读AB出错", "资源路径有问题", "Image.sprite: no sprite", "获取Audio失败", "item为null", "Error, 缓存池该预设已用完 key")]
    public void Every_pack_damaged_at_once_but_the_start_scene_is_each_named_and_nothing_crashes()
    {
        using var data = new DataCopy();
        // The start scene, the tables and the loading packs stay whole because damage there would
        // stop the game before play. Slashes are made uniform first, since the filters and
        // DataName rely on them, and the ordinal sort gives each pack the same kind of damage in
        // each run.
        var packs = Directory.GetFiles(data.Dir, "*.respack", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(data.Dir, f).Replace('\\', '/'))
            .Where(f => f != GameMain.StartScene && !f.StartsWith("json/", StringComparison.Ordinal) && !f.Contains("loading", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        for (int i = 0; i < packs.Count; i++)
        {
            Damage(Path.Combine(data.Dir, packs[i]), Damages[i % Damages.Length]);
        }

        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1", ["keyGuide"] = "isGuideSuccess_1|guideIndex_4" }, data.Dir);
        h.Step(12);

        // every other pack the way play would first use it
        foreach (var pack in packs)
        {
            string file = Path.Combine(data.Dir, pack);
            // Opening a pack is not enough to find flipped data, because its directory can still
            // be read; the loaders below go on to read the entries. A null means there is nothing
            // to load, and the comparison at the end still demands that pack's name.
            var ab = PoolModule.GetAB(file);
            if (ab == null)
            {
                continue;
            }

            if (pack.StartsWith("image/", StringComparison.Ordinal))
            {
                AssetLoading.LoadSprites(ab);
            }
            else if (pack.StartsWith("audio/", StringComparison.Ordinal))
            {
                AssetLoading.LoadClips(ab);
            }
            else
            {
                AssetLoading.LoadTemplate(ab, file);
            }
        }

        h.Host.Frame();
        // Both sides are sorted, so the order of discovery doesn't matter, but a missing pack, an
        // extra one or one listed twice fails the test.
        Assert.Equal(packs.Select(DataName).Order(StringComparer.Ordinal), ScreenNotice.Damaged.Order(StringComparer.Ordinal));
        Assert.True(ScreenNotice.Instance!.IsShown);
        Assert.Contains($"共 {packs.Count} 个文件", ScreenNotice.Instance.ShownText);
    }

    [Theory]
    [InlineData("json/iteminfojson.respack", "flipped data")]
    [InlineData("json/roleinfojson.respack", "garbage")]
    [InlineData("json/map/map1.respack", "truncated")]
    [ExpectErrors("读AB出错", "读表报错，资源路径有问题", "Error, 地图没有图层，战场为空", "loading stage 1: GameFileException: 表文件无")]
    public void A_damaged_table_stops_loading_with_its_name_on_the_loading_view(string pack, string how)
    {
        using var data = new DataCopy();
        Damage(Path.Combine(data.Dir, pack), how);
        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1" }, data.Dir);
        h.Step(8);

        var error = GameObject.Find("UI_LoadingScene")?.transform.Find("TextError");
        bool onLoadingView = error != null && error.gameObject.activeSelf && error.GetComponent<Text>()!.text.Contains(pack, StringComparison.Ordinal);
        // Either place will do: the loading view is searched for the path as given, the notice for
        // the same path with "data/" in front.
        bool onNotice = ScreenNotice.Instance != null && ScreenNotice.Instance.IsShown && ScreenNotice.Instance.ShownText.Contains(DataName(pack), StringComparison.Ordinal);
        Assert.True(onLoadingView || onNotice, "the player is told of " + pack);
    }

    /// <summary>
    /// The four shapes are a missing list, an empty list, an object where the list belongs, and an
    /// array at the root. Each must count as an error, even the empty list, which is well-formed
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"rows\": []}")]
    [InlineData("{\"listItemInfoJson\": []}")]
    [InlineData("{\"listItemInfoJson\": {}}")]
    [InlineData("[]")]
    [ExpectErrors("读表报错", "loading stage 1: GameFileException: 表文件格")]
    public void A_table_of_the_wrong_shape_is_an_error_on_the_loading_view_not_an_empty_table(string text)
    {
        using var data = new DataCopy();
        // The pack itself is written properly, so the failure can only come from the table text in
        // it, not from reading the file.
        var w = new ResPackWriter();
        w.AddText("ItemInfoJson", text);
        w.WriteFile(Path.Combine(data.Dir, "json", "iteminfojson.respack"));
        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1" }, data.Dir);
        h.Step(6);

        // The index still stands at 2 after the steps, which shows that loading stopped at the
        // table and did not carry on without its rows.
        Assert.Equal(2, LoadingController.Instance.loadIndex);
        var error = GameObject.Find("UI_LoadingScene")!.transform.Find("TextError")!;
        Assert.True(error.gameObject.activeSelf);
        Assert.Contains("iteminfojson.respack", error.GetComponent<Text>()!.text);
        Assert.True(h.Log.Contains("ItemInfoJson"));
    }

    [Fact]
    [ExpectErrors("资源路径有问题")]
    public void A_sprite_rectangle_outside_its_page_is_left_out_with_a_line_and_the_notice()
    {
        using var data = new DataCopy();
        string atlas = Path.Combine(data.Dir, "image", "pack_role.respack");
        Assert.True(PngSize(atlas, out var page));
        RewriteFirstSprite(atlas, page);
        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1", ["keyGuide"] = "isGuideSuccess_1|guideIndex_4" }, data.Dir);
        h.Step(1);

        Assert.Contains(h.Log.Lines, l => l.Message.Contains("lies outside its", StringComparison.Ordinal));
        Assert.Contains("data/image/pack_role.respack", ScreenNotice.Damaged);
    }

    /// <summary>
    /// Reads the size from the PNG header of the pack's first texture: after the 8-byte signature
    /// and the chunk's 4-byte length and 4-byte type, width lies at offset 16 and height at 20,
    /// both big-endian.
    /// </summary>
    private static bool PngSize(string pack, out (int W, int H) size)
    {
        using var p = ResPack.Open(pack);
        var tex = p.Assets.First(a => a.Kind == ResPackKind.Texture);
        var png = p.ReadBytes(tex);
        size = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        return size.W > 0;
    }

    // rebuilds the pack with its first sprite's rectangle pushed past the right edge of its page
    private static void RewriteFirstSprite(string file, (int W, int H) page)
    {
        var w = new ResPackWriter();
        // The block closes the reader before WriteFile replaces the same file below.
        using (var p = ResPack.Open(file))
        {
            bool moved = false;
            // Maps each page's entry name in the old pack to the name the writer gave it, which
            // the sprites need to find their page again.
            var pages = new Dictionary<string, string>(StringComparer.Ordinal);
            // False sorts before true, so the sprites come last and their pages are already in the
            // map when they look them up. The sort is stable, so "first sprite" means first in the
            // pack's own order.
            foreach (var a in p.Assets.OrderBy(a => a.Kind == ResPackKind.Sprite))
            {
                switch (a.Kind)
                {
                    case ResPackKind.Texture:
                        pages[a.Entry] = w.AddTexture(a.Name, p.ReadBytes(a));
                        break;
                    case ResPackKind.Sprite:
                        var r = a.Rect;
                        if (!moved)
                        {
                            // On a page 1024 wide, a sprite 64 wide would start at 1022 with width
                            // 72 and end at 1094, well past the edge.
                            r = new PixelRect(page.W - 2, r.Y, r.Width + 8, r.Height);
                            moved = true;
                        }

                        w.AddSprite(a.Name, pages[a.Page!], r, a.Pivot, a.Border);
                        break;
                }
            }
        }

        w.WriteFile(file);
    }
}
