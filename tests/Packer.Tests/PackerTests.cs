/*
 * Builds a small, valid content folder in a temporary directory and runs the packer over it. The
 * constructor writes the content, a test may change it with Put or delete a file, and Pack then
 * writes to a named folder under the same root. Tests read the resulting packs back or look at the
 * packer's diagnostics. Packing twice into one folder shows what a repeated run keeps, rewrites or
 * deletes, while packing into two folders shows whether the output is repeatable.
 */
using System.Text.RegularExpressions;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Packer.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor gives every case a fresh
/// folder and Dispose removes it.
/// </summary>
public sealed class PackerTests : IDisposable
{
    /// <summary>
    /// The size of 16 by 12 and the fill #3a8 return as expected numbers below: a scaled size, a
    /// border limit and the colour of a pixel.
    /// </summary>
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="16" height="12"><rect x="1" y="1" width="14" height="10" rx="3" fill="#3a8"/></svg>""";

    private readonly string root = Directory.CreateTempSubdirectory("packer").FullName;

    /// <summary>
    /// These files must pack without any diagnostic, since most tests begin from that state and the
    /// fault cases replace one of them.
    /// </summary>
    public PackerTests()
    {
        Put("json/EffectInfoJson.json", "{ \"EffectInfoJson\": [ { \"id\": 1, \"name\": \"火焰\" } ] }");
        Put("json/map/Map1.json", "{ \"width\": 2, \"layers\": [] }");
        // Holds ASCII and the Chinese characters used by the content below. The characters 好 and 冰
        // are left out, and the coverage tests depend on that.
        Put("font/charset.txt", " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~\n合成守卫火焰确定取消\n");
        Put("prefabs/theme.json", "{ \"values\": { \"color.panel\": \"#2b3a55\", \"size.title\": 64 } }");
        // The widget supplies defaults that the next document overrides: a size without a
        // position, and the handler ClickNone.
        Put("prefabs/widgets/button.json", """
            {
              "name": "Button",
              "rect": { "size": [200, 96] },
              "components": [ { "type": "Image", "sprite": "btn", "color": "#ffffff" }, { "type": "Button", "onClick": "ClickNone" } ],
              "children": [ { "name": "Text", "components": [ { "type": "Text", "text": "确定", "fontSize": "$size.title" } ] } ]
            }
            """);
        Put("prefabs/ui/test/ui_test.json", """
            {
              "name": "UI_Test",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
              "components": [ { "type": "Image", "sprite": "panel", "color": "$color.panel" }, { "type": "UI_Test", "btnSure": "@BtnSure" } ],
              "children": [
                { "use": "widgets/button", "name": "BtnSure", "rect": { "position": [0, -300] },
                  "components": [ { "type": "Button", "onClick": "ClickSure" }, { "type": "Shadow", "distance": [2, -2] } ],
                  "children": [ { "name": "Icon", "components": [ { "type": "Image", "sprite": "panel" } ] } ] }
              ]
            }
            """);
        Put("scenes/start.json", "{ \"name\": \"Start\", \"children\": [ { \"name\": \"Controller\", \"transform\": {} }, { \"use\": \"ui/test/ui_test\" } ] }");
        Put("sprites/common/panel.svg", Svg);
        Put("sprites/button/btn.svg", Svg);
        // The packer accepts these bytes without complaint, so character coverage is judged by
        // charset.txt and not by the font.
        Put("font/NotoSansSC-Bold-Subset.ttf", "not really a font");
        Put("font/OFL.txt", "SIL Open Font License");
        Put("icon/icon.svg", Svg);
    }

    private string Content => Path.Combine(root, "content");

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void PacksEveryKindToTheLowerCasePathsTheGameAsksFor()
    {
        var p = Pack("out");
        Assert.Empty(p.Diagnostics.Lines);
        var files = Files("out");
        // The theme, the widget and the character set have no output of their own, as their
        // content is merged into other documents or only used for checks. Each sprite folder
        // becomes one image pack. The pack paths are in lower case, while the font files keep
        // their names.
        Assert.Equal(
            ["font/NotoSansSC-Bold-Subset.ttf", "font/OFL.txt", "icon.icns", "icon.ico", "icon.png", "image/pack_button.respack", "image/pack_common.respack", "json/effectinfojson.respack", "json/map/map1.respack", "prefabs/ui/test/ui_test.respack", "scenes/start.respack"],
            files);
        using var table = ResPack.Open(Path.Combine(root, "out/json/effectinfojson.respack"));
        Assert.Equal("EffectInfoJson", table.Assets[0].Name);
        Assert.Contains("火焰", table.ReadText(table.Assets[0]));
    }

    [Fact]
    public void TheFontTravelsWithItsLicenceAndTheIconComesInEachSystemsForm()
    {
        Assert.Empty(Pack("out").Diagnostics.Lines);
        Assert.Equal("SIL Open Font License", File.ReadAllText(Path.Combine(root, "out/font/OFL.txt")));

        var png = File.ReadAllBytes(Path.Combine(root, "out/icon.png"));
        Assert.Equal((byte)'P', png[1]);
        // Bytes 16 to 19 hold the width, high byte first: they follow the 8-byte signature and the
        // length and type of the first chunk.
        Assert.Equal(256, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);

        // an .ico directory of PNG pictures, each entry pointing at one inside the file
        var ico = File.ReadAllBytes(Path.Combine(root, "out/icon.ico"));
        int count = BitConverter.ToUInt16(ico, 4);
        // The header is three 16-bit numbers: 0, then 1 for an icon, then the count of pictures,
        // here seven.
        Assert.Equal((0, 1, 7), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), count));
        for (int i = 0; i < count; i++)
        {
            // Directory entries take 16 bytes each after the 6-byte header, with the size at 8 and
            // the offset at 12. For the second entry these are read at bytes 30 and 34.
            int size = BitConverter.ToInt32(ico, 6 + (16 * i) + 8), offset = BitConverter.ToInt32(ico, 6 + (16 * i) + 12);
            Assert.True(offset + size <= ico.Length);
            Assert.Equal((byte)'P', ico[offset + 1]);
        }

        // an .icns whose big-endian lengths add up to the file
        var icns = File.ReadAllBytes(Path.Combine(root, "out/icon.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (icns[4] << 24) | (icns[5] << 16) | (icns[6] << 8) | icns[7]);
        // Starts after the 8-byte file header. Each part's length includes its own 8-byte header,
        // so adding it leads to the next part, and the walk must end exactly at the file's end.
        int at = 8, parts = 0;
        while (at < icns.Length)
        {
            at += (icns[at + 4] << 24) | (icns[at + 5] << 16) | (icns[at + 6] << 8) | icns[at + 7];
            parts++;
        }

        Assert.Equal((icns.Length, 6), (at, parts));

        // a font without its licence is reported
        File.Delete(Path.Combine(Content, "font/OFL.txt"));
        Assert.Contains(Pack("out").Diagnostics.Lines, l => l.Contains("OFL.txt", StringComparison.Ordinal) && l.Contains("licence", StringComparison.Ordinal));
    }

    [Fact]
    public void FlattensNestingAndTheme()
    {
        Assert.Empty(Pack("out").Diagnostics.Lines);
        using var pack = ResPack.Open(Path.Combine(root, "out/prefabs/ui/test/ui_test.respack"));
        var asset = Assert.Single(pack.Assets);
        Assert.Equal(("UI_Test", ResPackKind.Prefab), (asset.Name, asset.Kind));
        var doc = PrefabDocument.Parse(pack.ReadText(asset), "ui_test");
        // The document says $color.panel; the packed text must already hold the theme's value.
        Assert.Equal("#2b3a55", doc.Root.Components[0].Find("color")!.Value.GetString());

        var btn = Assert.Single(doc.Root.Children);
        Assert.Equal("BtnSure", btn.Name);
        // The size comes from the widget and the position from the place that uses it, so the two
        // rects are merged field by field.
        Assert.Equal(new System.Numerics.Vector2(200, 96), btn.Rect!.Size);
        Assert.Equal(new System.Numerics.Vector2(0, -300), btn.Rect.Position);
        // The overriding Button merges into the widget's Button instead of adding a second one.
        // Shadow has no counterpart there and goes to the end.
        Assert.Equal(["Image", "Button", "Shadow"], btn.Components.Select(c => c.Type));
        Assert.Equal("ClickSure", btn.Components[1].Find("onClick")!.Value.GetString());
        // The widget's own children come first, then those added where it is used.
        Assert.Equal(["Text", "Icon"], btn.Children.Select(c => c.Name));
        // The theme value stays a number here; a string would make GetInt32 throw.
        Assert.Equal(64, btn.Children[0].Components[0].Find("fontSize")!.Value.GetInt32());
        Assert.DoesNotContain("$", pack.ReadText(asset));

        using var scene = ResPack.Open(Path.Combine(root, "out/scenes/start.respack"));
        var start = PrefabDocument.Parse(scene.ReadText(scene.Assets[0]), "start");
        // The second child gives only a use entry, so it takes its name from the root of the
        // document it uses.
        Assert.Equal(["Controller", "UI_Test"], start.Root.Children.Select(c => c.Name));
    }

    [Fact]
    public void SameContentGivesByteIdenticalDataAndASecondRunWritesNothing()
    {
        Assert.Empty(Pack("a").Diagnostics.Lines);
        Assert.Empty(Pack("b").Diagnostics.Lines);
        var names = Files("a");
        Assert.Equal(names, Files("b"));
        // The stamp file is added by hand because Files leaves it out, yet it must be identical
        // too.
        foreach (var f in names.Append(ContentPacker.StampFile))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(root, "a", f)), File.ReadAllBytes(Path.Combine(root, "b", f)));
        }

        // The output in a is up to date, so this run must leave it alone.
        var again = Pack("a");
        Assert.Empty(again.Written);
        Assert.Empty(again.Deleted);

        // One source changes and another disappears. The run must rewrite just the first one's
        // pack, delete the second one's pack and remove the folder this leaves empty.
        Put("json/EffectInfoJson.json", "{ \"EffectInfoJson\": [] }");
        File.Delete(Path.Combine(Content, "json/map/Map1.json"));
        var changed = Pack("a");
        Assert.Equal(["json/effectinfojson.respack"], changed.Written);
        Assert.Equal(["json/map/map1.respack"], changed.Deleted);
        Assert.False(Directory.Exists(Path.Combine(root, "a/json/map")));
    }

    /// <summary>
    /// Each row replaces or adds one file. The position is that of the property at fault: in the
    /// first row (2,13) is where "size" starts on the second line. Positions ending in a comma
    /// leave the column open, and the SVG row has none. In the border row 10 + 10 = 20 exceeds the
    /// width of 16.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, content, where, message
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\",\n  \"rect\": { \"size\": [1] } }", "ui_test.json(2,13)", "rect.size: expected 2 numbers" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\",\n  \"rect\": { \"size\": [1, 2] }, }}", "ui_test.json(2,", "not valid JSON" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\", \"components\": [\n { \"type\": \"Image\", \"sprite\": \"nope\" } ] }", "ui_test.json(2,21)", "components[0].sprite: no sprite nope" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\", \"components\": [ { \"type\": \"X\", \"target\": \"@Missing/Child\" } ] }", "ui_test.json(1,", "the reference @Missing/Child finds no node" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\", \"components\": [ { \"type\": \"X\", \"color\": \"$color.nope\" } ] }", "ui_test.json(1,", "no theme value color.nope" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\", \"children\": [ { \"use\": \"widgets/nothing\" } ] }", "ui_test.json(1,", "children[0].use: no document prefabs/widgets/nothing.json" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\", \"components\": [ { \"type\": \"Text\", \"text\": \"合成守卫好\" } ] }", "ui_test.json(1,", "the font does not cover U+597D '好'" },
        { "prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Other\" }", "ui_test.json(1,", "name: the root node UI_Other is the pool key" },
        { "prefabs/widgets/button.json", "{ \"use\": \"widgets/loop\" }", "loop.json(1,", "nesting cycle: ui/test/ui_test -> widgets/button -> widgets/loop -> widgets/button" },
        { "json/EffectInfoJson.json", "{ \"EffectInfoJson\": [ { \"name\": \"冰\" } ] }", "EffectInfoJson.json(1,", "EffectInfoJson[0].name: the font does not cover U+51B0" },
        { "json/EffectInfoJson.json", "{ \"EffectInfoJson\": [ }", "EffectInfoJson.json(1,", "not valid JSON" },
        { "sprites/common/atlas.json", "{ \"sprites\": { \"nope\": { \"border\": [1, 1, 1, 1] } } }", "atlas.json(1,", "sprites.nope: no nope.svg" },
        { "sprites/common/atlas.json", "{ \"sprites\": { \"panel\": { \"border\": [10, 0, 10, 0] } } }", "atlas.json(1,", "the border is wider than the 16 x 12 sprite" },
        { "sprites/common/panel.svg", "<svg width=", "panel.svg", "not a readable SVG" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsAreMsBuildErrorsNamingFileAndField(string file, string content, string where, string message)
    {
        // Present in every case but only reached when button.json uses it. That row closes the
        // cycle from button to loop and back to button.
        Put("prefabs/widgets/loop.json", "{ \"use\": \"widgets/button\" }");
        Put(file, content);
        var p = Pack("out");
        // Exactly one line may hold the message; lines about other consequences of the fault are
        // allowed.
        var line = Assert.Single(p.Diagnostics.Lines, l => l.Contains(message, StringComparison.Ordinal));
        // The pattern completes an open position: "(1," may go on with digits and a bracket. Both
        // are optional, so a line without a position matches as well.
        Assert.Matches(Regex.Escape(where) + @"\d*\)?: error MDP001: ", line);
        // Only the folder is compared, because a fault can be reported in a neighbouring file: the
        // cycle row changes button.json but expects loop.json.
        Assert.StartsWith(Path.Combine(Content, file[..file.LastIndexOf('/')]), line);
        // Running the same packer again without a change must fail again, so a failure is not
        // recorded as up to date.
        Assert.False(p.Run(), "a failed run stays failed until the content is fixed");
    }

    [Fact]
    public void AtlasSpritesLieOnTheirPageWithScaledBorderAndHardEdges()
    {
        Put("sprites/common/atlas.json", "{ \"scale\": 2, \"sprites\": { \"panel\": { \"border\": [3, 2, 3, 2], \"pivot\": [0.5, 0] } } }");
        Put("sprites/common/white.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#ffffff\"/></svg>");
        Assert.Empty(Pack("out").Diagnostics.Lines);
        using var pack = ResPack.Open(Path.Combine(root, "out/image/pack_common.respack"));
        Assert.Equal(["pack_common_0", "panel", "white"], pack.Assets.Select(a => a.Name));
        var panel = pack.Find("panel")!;
        Assert.Equal(ResPackKind.Sprite, panel.Kind);
        // Scale 2 turns 16 by 12 into 32 by 24 and the border 3, 2, 3, 2 into 6, 4, 6, 4. The
        // pivot is a fraction of the size and stays as written.
        Assert.Equal((32, 24), (panel.Rect.Width, panel.Rect.Height));
        Assert.Equal(new System.Numerics.Vector4(6, 4, 6, 4), panel.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), panel.Pivot);

        using var page = SkiaSharp.SKBitmap.Decode(pack.ReadBytes(pack.Find("pack_common_0")!));
        // Half of 32 by 24 is (16, 12), well inside the shape, where the short colour #3a8 reads
        // as 33, aa, 88 without edge smoothing.
        var centre = page.GetPixel(panel.Rect.X + 16, panel.Rect.Y + 12);
        Assert.Equal((0x33, 0xaa, 0x88, 0xff), (centre.Red, centre.Green, centre.Blue, centre.Alpha));

        // the white square's edge repeats one pixel into the padding, and the padding beyond stays clear
        var white = pack.Find("white")!.Rect;
        // The square fills its sprite, so an opaque pixel just outside it can only come from the
        // repeated edge. One of the two padding pixels is filled and the outer one stays
        // transparent.
        Assert.Equal(0xff, page.GetPixel(white.X - 1, white.Y + 4).Alpha);
        Assert.Equal(0, page.GetPixel(white.X - 2, white.Y + 4).Alpha);
        Assert.Equal(0xff, page.GetPixel(white.X + 4, white.Y + white.Height).Alpha);
        Assert.True(white.X >= 2 && white.Y >= 2 && white.X + white.Width + 2 <= page.Width);
    }

    [Fact]
    public void AFailedOutputIsDeletedNotLeftLookingCurrent()
    {
        Assert.Empty(Pack("out").Diagnostics.Lines);
        string packed = Path.Combine(root, "out/prefabs/ui/test/ui_test.respack");
        Assert.True(File.Exists(packed));
        Put("prefabs/ui/test/ui_test.json", "{ \"name\": \"UI_Test\", \"rect\": { \"size\": [1] } }");
        // Packs into the same folder as the good run, so the earlier output is there to be
        // removed. A file left behind would look like the result of the broken source.
        Assert.NotEmpty(Pack("out").Diagnostics.Lines);
        Assert.False(File.Exists(packed));
    }

    [Fact]
    public void WithoutACharsetTextsAreNotCheckedButAWarningSaysSo()
    {
        File.Delete(Path.Combine(Content, "font/charset.txt"));
        // With the character set present this text is an error, as a row of Faults shows. Without
        // it the run has no errors and gives a warning that names the missing file.
        Put("json/EffectInfoJson.json", "{ \"EffectInfoJson\": [ { \"name\": \"冰\" } ] }");
        var p = Pack("out");
        Assert.Equal(0, p.Diagnostics.ErrorCount);
        Assert.Contains(p.Diagnostics.Lines, l => l.Contains("warning MDP002") && l.Contains("charset.txt"));
    }

    /// <summary>
    /// Drops the result of Run, because tests of broken content need the packer and its diagnostics
    /// after a failed run too.
    /// </summary>
    private ContentPacker Pack(string outName)
    {
        var packer = new ContentPacker(Content, Path.Combine(root, outName), TextWriter.Null);
        packer.Run();
        return packer;
    }

    /// <summary>
    /// Lists paths with forward slashes in ordinal order, so the result can be compared with a
    /// fixed list on any system. Paths that start with a dot are left out.
    /// </summary>
    private List<string> Files(string outName)
    {
        string dir = Path.Combine(root, outName);
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith('.'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which is how a test replaces
    /// content the constructor wrote.
    /// </summary>
    private void Put(string rel, string text)
    {
        string path = Path.Combine(Content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
