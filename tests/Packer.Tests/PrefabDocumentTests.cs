/*
 * Pins down how prefab JSON is read and written back. Parse turns text into a tree of nodes, and
 * PrefabWriter.ToJson turns that tree into text that must survive another round unchanged. Bad
 * input has to raise PrefabException with a message that opens with the source name and, for a
 * fault in the content, the path to the field. ParseSource is the looser entry, which accepts a
 * node that only refers to another document. The tests share nothing but the constant sample, so
 * they can run in any order.
 */
using System.Numerics;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Packer.Tests;

public sealed class PrefabDocumentTests
{
    /// <summary>
    /// Holds a comment, trailing commas, non-ASCII text, a rect node and a transform node, so one
    /// parse meets each of these. The asserts below index into it by position, so reordering its
    /// children or fields breaks them.
    /// </summary>
    private const string Sample = """
        // comments and trailing commas are fine
        {
          "name": "UI_Sample",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0], },
          "components": [ { "type": "Image", "sprite": "panel", "color": "#ffffff", "raycastTarget": false } ],
          "children": [
            { "name": "Root3D", "active": false, "tag": "Player", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0] } },
            { "name": "Label", "components": [ { "type": "Text", "text": "合成守卫", "target": "@../Root3D" } ] },
          ],
        }
        """;

    [Fact]
    public void ParsesTheModelAndWritesItBackStably()
    {
        var doc = PrefabDocument.Parse(Sample, "ui_sample");
        var root = doc.Root;
        Assert.Equal("UI_Sample", root.Name);
        Assert.True(root.Active);
        Assert.Null(root.Transform);
        Assert.Equal(Vector2.Zero, root.Rect!.AnchorMin);
        Assert.Equal(Vector2.One, root.Rect.AnchorMax);
        Assert.Null(root.Rect.Pivot);
        var image = Assert.Single(root.Components);
        Assert.Equal("Image", image.Type);
        // The "type" entry becomes Type and is left out of Fields; the others keep the order of
        // the text.
        Assert.Equal(["sprite", "color", "raycastTarget"], image.Fields.Select(f => f.Name));
        Assert.Equal("components[0].sprite", image.Fields[0].JsonPath);
        var r3 = root.Children[0];
        Assert.False(r3.Active);
        Assert.Equal("Player", r3.Tag);
        Assert.Equal(new Vector3(1, 2, 3), r3.Transform!.Position);
        Assert.Null(r3.Transform.Scale);
        // The reference stays as plain text here; parsing does not turn it into a node.
        Assert.Equal("@../Root3D", root.Children[1].Components[0].Find("target")!.Value.GetString());

        // The first output is compared with the second, not with Sample, because writing drops the
        // comment and the trailing commas.
        string json = PrefabWriter.ToJson(doc.Root);
        var again = PrefabDocument.Parse(json, "ui_sample");
        Assert.Equal(json, PrefabWriter.ToJson(again.Root));
        Assert.Contains("\"合成守卫\"", json);
    }

    /// <summary>
    /// Paths start below the root, so a child's field reads children[0].rect.size. A wrong count, a
    /// wrong element type and a number too large for a float (1e99) share one message.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", \"rect\": { \"size\": [1] } }", "a: rect.size: expected 2 numbers")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"rect\": { \"size\": [1, \"x\"] } } ] }", "a: children[0].rect.size: expected 2 numbers")]
    [InlineData("{ \"name\": \"\" }", "a: name: expected a non-empty text")]
    [InlineData("{ \"active\": true }", "a: name: required")]
    [InlineData("{ \"name\": \"A\", \"transform\": {}, \"rect\": {} }", "a: rect: a node has a transform or a rect, not both")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"sprite\": \"x\" } ] }", "a: components[0].type: required")]
    [InlineData("{ \"name\": \"A\", \"children\": {} }", "a: children: expected an array of nodes")]
    [InlineData("{ \"name\": \"A\", \"postion\": [0, 0] }", "a: postion: unknown node field")]
    [InlineData("{ \"name\": \"A\", \"transform\": { \"pos\": [0, 0, 0] } }", "a: transform.pos: unknown transform field")]
    [InlineData("{ \"name\": \"A\", \"use\": \"widgets/x\" }", "a: use: nested documents are resolved by the packer")]
    [InlineData("{ \"name\": \"A\", \"transform\": { \"scale\": [1, 1, 1e99] } }", "a: transform.scale: expected 3 numbers")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"T\", \"x\": 1, \"x\": 2 } ] }", "a: components[0].x: given twice")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"tag\": \"x\", \"name\": \"C\" } ] }", "a: children[0].name: given twice")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"T\", \"type\": \"U\" } ] }", "a: components[0].type: given twice")]
    [InlineData("{ \"name\": \"A\", \"rect\": { \"scale\": [1, 1] } }", "a: rect.scale: expected 3 numbers")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"T\", \"a\": 1, \"b\": 1, \"c\": 1, \"d\": 1, \"e\": 1, \"f\": 1, \"g\": 1, \"h\": 1, \"i\": 1, \"b\": 2 } ] }", "a: components[0].b: given twice")]
    [InlineData("[]", "a: expected a node object")]
    [InlineData("{ \"name\": \"A\",\n  \"active\": tru }", "a: line 2, column")]
    public void FaultsNameSourceAndPath(string json, string expected)
    {
        var e = Assert.Throws<PrefabException>(() => PrefabDocument.Parse(json, "a"));
        // Only the start is compared, which leaves the column number and the reader's own wording
        // open in the malformed case.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void SourceFormAllowsUseWithoutAName()
    {
        var doc = PrefabDocument.ParseSource("{ \"use\": \"widgets/btn\", \"rect\": { \"position\": [0, 10] } }", "s");
        Assert.Equal("widgets/btn", doc.Root.Use);
        // Neither "use" nor "rect" counts as a given node field, so the flags stay empty although
        // both are present.
        Assert.Equal(PrefabNodeFields.None, doc.Root.Given);
    }

    [Fact]
    public void DeepNestingIsAnErrorNotAStackOverflow()
    {
        // Builds 200 nested nodes around a leaf, 201 in all, with every bracket closed. The text
        // is valid JSON, so depth is the only reason to refuse it.
        string json = string.Concat(Enumerable.Repeat("{ \"name\": \"n\", \"children\": [", 200)) + "{ \"name\": \"leaf\" }" + string.Concat(Enumerable.Repeat("] }", 200));
        Assert.Throws<PrefabException>(() => PrefabDocument.Parse(json, "deep"));
    }
}
