/*
 * Checks how TableReader.Parse turns JSON text into table objects. Members that the text omits or
 * sets to null come out as zero, false, empty text or an empty list, and unknown members are
 * skipped. A call ends in one of three ways: null for missing text, a filled table, or a
 * TableFormatException whose message starts with the table type's name. Each test parses its own
 * literals and shares no state with the others.
 */
using MergeDefense.config;

namespace MergeDefense.Game.Tests.config;

public class TableReaderTests
{
    [Fact]
    public void Fills_fields_by_exact_name_and_keeps_defaults_for_absent_members()
    {
        var table = TableReader.Parse<UnlockInfoJson>("""
            { "listUnlockInfoJson": [ { "id": 4, "unlockName": "进阶", "des": "x", "level": 6, "extra": [1, {"a": 2}] },
                                      { "id": 7, "unlockName": "任务" },
                                      { "ID": 9, "Level": 3 } ], "unknownTop": true }
            """);

        Assert.NotNull(table);
        var rows = table.listUnlockInfoJson;
        Assert.Equal(3, rows.Count);
        Assert.Equal((4, "进阶", 6), (rows[0].id, rows[0].unlockName, rows[0].level));
        // a row lacking `level` reads 0: the feature is open from the start
        Assert.Equal((7, 0, ""), (rows[1].id, rows[1].level, rows[1].des));
        // names are matched exactly, so differently cased members are unknown and ignored
        Assert.Equal((0, 0), (rows[2].id, rows[2].level));
    }

    [Fact]
    public void Nulls_read_as_empty_values_never_as_null_references()
    {
        // Null appears as a scalar member, as a whole list and as an element inside a list, where
        // it becomes 0.
        var map = TableReader.Parse<MapInfoJson>("""
            { "layers": [ { "name": null, "data": null, "width": null, "visible": null },
                          { "name": "LayerData", "data": [27, 3.0, null], "width": 3, "height": 1, "visible": true } ] }
            """);

        Assert.NotNull(map);
        Assert.Equal(("", 0, false), (map.layers[0].name, map.layers[0].width, map.layers[0].visible));
        Assert.Empty(map.layers[0].data);
        Assert.Equal([27, 3, 0], map.layers[1].data);

        var empty = TableReader.Parse<EffectInfoJson>("""{ "listEffectInfoJson": null }""");
        Assert.NotNull(empty);
        Assert.Empty(empty.listEffectInfoJson);
        Assert.Empty(TableReader.Parse<EffectInfoJson>("{}")!.listEffectInfoJson);
    }

    [Fact]
    public void Reads_floats_and_whole_floats_into_ints()
    {
        // What counts is the value, not the notation: 2.0 gives the int 2 and 1e1 gives 10.
        var table = TableReader.Parse<SoldierInfoJson>(
            """{ "listSoldierInfoJson": [ { "id": 2.0, "lv1_att": 12, "att_coe": 2.05, "add_lv1money": 1e1 } ] }""");

        var row = Assert.Single(table!.listSoldierInfoJson);
        Assert.Equal((2, 12f, 2.05f, 10), (row.id, row.lv1_att, row.att_coe, row.add_lv1money));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n ")]
    public void Missing_text_gives_none(string? text) => Assert.Null(TableReader.Parse<ItemInfoJson>(text));

    /// <summary>
    /// Each case pairs a fault with a piece of text the message must contain. 3000000000 exceeds
    /// int's maximum of 2147483647, and 1e60 exceeds float's, near 3.4e38. List entries count from
    /// 0, so the null after one good row is entry 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "listItemInfoJson": [ { "id": 1, """, "end of data")]
    [InlineData("""{ "listItemInfoJson": [ { "id": 3.5 } ] }""", "$.listItemInfoJson[0].id")]
    [InlineData("""{ "listItemInfoJson": [ { "id": "3" } ] }""", "whole number")]
    [InlineData("""{ "listItemInfoJson": [ { "id": 3000000000 } ] }""", "32-bit")]
    [InlineData("""{ "listItemInfoJson": [ { "value": 1e60 } ] }""", "out of range")]
    [InlineData("""{ "listItemInfoJson": [ { "name": 5 } ] }""", "expected a text")]
    [InlineData("""{ "listItemInfoJson": [ { "id": 1 }, null ] }""", "entry 1 of the list is null")]
    [InlineData("""{ "listItemInfoJson": { "id": 1 } }""", "listItemInfoJson")]
    [InlineData("[]", "ItemInfoJson")]
    [InlineData("null", "null")]
    public void Bad_text_throws_one_exception_naming_the_fault(string text, string expected)
    {
        var e = Assert.Throws<TableFormatException>(() => TableReader.Parse<ItemInfoJson>(text));
        Assert.StartsWith("ItemInfoJson: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused_not_followed()
    {
        // The brackets balance, so depth rather than broken syntax is what gets refused. Unbounded
        // recursion could overflow the stack, which .NET code cannot catch.
        string deep = """{ "listItemInfoJson": [ { "x": """ + new string('[', 5000) + new string(']', 5000) + " } ] }";
        Assert.Throws<TableFormatException>(() => TableReader.Parse<ItemInfoJson>(deep));
    }
}
