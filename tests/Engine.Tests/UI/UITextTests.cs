/*
 * Checks text measuring, line breaking, alignment, rich text and font loading without drawing
 * anything. Most tests build a Text through MakeText and read its Layout, whose glyph positions
 * count from the centre of the rectangle; Lines turns the glyphs back into strings so that breaks
 * can be compared. Hanzi in the real font are exactly one em wide, so expected widths are simply
 * character count times font size. Kept words, the default font and the data path are static, so
 * the tests that change them restore or reset in a finally block.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.UI;

[Collection("UI")]
public sealed class UITextTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Loaded once and shared by the tests, so its bytes must not be changed in place. Reading it
    /// throws if the font file is not found above the test binaries.
    /// </summary>
    private static Font F => UITestScene.RealFont;

    [Fact]
    public void The_real_font_maps_the_game_texts_with_full_width_hanzi()
    {
        var d = F.Data;
        Assert.True(d.MappedCount > 6000);
        foreach (char c in "合成守卫，。！？（）0aZ")
        {
            Assert.True(d.HasGlyph(c), "no glyph for " + c);
        }

        // The other tests lean on this: with an advance of one em, four hanzi at size 100 measure
        // 400.
        Assert.Equal(d.UnitsPerEm, d.Advance('合'));
        Assert.True(d.Advance('i') < d.Advance('W'));
        Assert.True(d.Ascender > 0 && d.Descender < 0 && d.EmTop > d.EmBottom);
    }

    [Fact]
    public void Measuring_needs_no_graphics_device()
    {
        var t = MakeText("合成守卫", 100, new Vector2(1000, 200));
        Assert.Equal(400f, t.preferredWidth, 2);
        Assert.Equal(TextLayout.LineHeight(F.Data, 100), t.preferredHeight, 2);

        // The rectangle is 1000 wide, so only the newline breaks the text. The width is that of
        // the longer line, 4 x 100, not the sum of both.
        t.text = "合成\n守卫守卫";
        Assert.Equal(400f, t.preferredWidth, 2);
        Assert.Equal(2, t.Layout.LineCount);
    }

    [Fact]
    public void Chinese_wraps_at_the_width_and_keeps_punctuation_off_line_starts()
    {
        // ten hanzi fit a line of 10 em; the comma that would start line two stays on line one
        var t = MakeText("一二三四五六七八九十，十一十二", 40, new Vector2(400, 500));
        var layout = t.Layout;
        Assert.Equal(2, layout.LineCount);
        var lines = Lines(layout);
        // Line one ends after nine hanzi although ten would fit: the character before the comma
        // goes down with it, which makes the comma second on line two instead of first.
        Assert.Equal("一二三四五六七八九", lines[0]);
        Assert.StartsWith("十，", lines[1]);
        foreach (var g in layout.Glyphs)
        {
            Assert.InRange(g.X, -400 / 2f - 0.01f, 400 / 2f);
        }
    }

    [Fact]
    public void Kept_words_move_whole_to_the_next_line_and_punctuation_still_stays_off_line_starts()
    {
        // The word list is static and would change the wrapping in other tests, hence the clearing
        // in the finally block.
        TextLayout.KeepWordsTogether(new[] { "士兵", "工作室" });
        try
        {
            // nine em per line: "士兵" would start at the ninth place and split, so it moves down whole
            var t = MakeText("一二三四五六七八士兵，九十", 40, new Vector2(360, 500));
            Assert.Equal(new[] { "一二三四五六七八", "士兵，九十" }, Lines(t.Layout));

            // a three-character word ending a line's room moves too, and its comma with it
            t.text = "一二三四五六七工作室，八";
            Assert.Equal(new[] { "一二三四五六七", "工作室，八" }, Lines(t.Layout));

            // a word longer than a whole line is still cut rather than lost
            t.text = "士兵";
            // One em of width leaves room for a single character per line.
            t.rectTransform!.sizeDelta = new Vector2(40, 500);
            Assert.Equal(new[] { "士", "兵" }, Lines(t.Layout));
        }
        finally
        {
            TextLayout.ClearKeptWords();
        }
    }

    [Fact]
    public void Latin_words_move_whole_to_the_next_line_and_overlong_words_are_cut()
    {
        var t = MakeText("attack speed bonus", 40, new Vector2(260, 500));
        var lines = Lines(t.Layout);
        Assert.True(lines.Count >= 2);
        // Counts the glyphs up to each line's end. Spaces leave no glyph, so "attack speed bonus"
        // has 16 and its word ends fall at 6, 11 and 16.
        int at = 0;
        foreach (var l in lines)
        {
            at += l.Length;
            Assert.Contains(at, new[] { 6, 11, 16 }); // line ends fall between words
        }

        t.text = "abcdefghijklmnopqrstuvwxyz";
        Assert.True(t.Layout.LineCount >= 2);
        // All 26 letters are still there, so cutting the word drops none.
        Assert.Equal(26, t.Layout.GlyphCount);
        Assert.True(t.Layout.Width <= 260.01f);
    }

    [Fact]
    public void Overflow_modes_control_wrapping_and_hidden_lines()
    {
        // Five hanzi of 40 px fill a line of 200, so twenty make four lines. They are all visible
        // by default although the rectangle is only 60 high.
        var t = MakeText("一二三四五六七八九十一二三四五六七八九十", 40, new Vector2(200, 60));
        Assert.Equal(4, t.Layout.VisibleLineCount);

        t.verticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(1, t.Layout.VisibleLineCount);
        // GlyphCount covers visible lines only: five of the twenty characters remain.
        Assert.Equal(5, t.Layout.GlyphCount);

        // Without wrapping the twenty characters form one line, 20 x 40 = 800 wide, well past the
        // rectangle.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.Layout.LineCount);
        Assert.Equal(800f, t.Layout.Width, 2);
    }

    /// <summary>
    /// The text is 4 x 25 = 100 wide in a 500 x 300 rectangle: left-aligned it starts at -250,
    /// centred at -50, right-aligned at 250 - 100 = 150. The row picks the expected height: 0 top,
    /// 1 middle, 2 bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -250f, 0)]
    [InlineData(TextAnchor.MiddleCenter, -50f, 1)]
    [InlineData(TextAnchor.LowerRight, 150f, 2)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float firstX, int row)
    {
        var t = MakeText("合成守卫", 25, new Vector2(500, 300));
        t.alignment = anchor;
        var g = t.Layout.Glyphs;
        Assert.Equal(firstX, g[0].X, 2);

        float box = TextLayout.LineHeight(F.Data, 25);
        // Goes from the baseline to the middle of the em box, scaled from font units to size 25,
        // because that middle, not the baseline, is what lies at the centre of the line.
        float emCentre = g[0].Baseline + ((F.Data.EmTop + F.Data.EmBottom) / 2f * 25 / F.Data.UnitsPerEm);
        float expected = row switch { 0 => 150 - (box / 2), 1 => 0, _ => -150 + (box / 2) };
        Assert.Equal(expected, emCentre, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var t = MakeText("合成守卫合成守卫", 100, new Vector2(400, 200));
        t.bestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 100;
        // Strictly between the limits of 10 and 100, so the size comes from the fit and not from a
        // bound.
        int chosen = (int)t.Layout.FontSize;
        Assert.InRange(chosen, 11, 99);
        Assert.True(t.Layout.Height <= 200 && t.Layout.Width <= 400.5f);

        // One size larger still puts four hanzi on a line, since chosen + 1 is at most 100, but
        // the two lines are then too high. This proves the chosen size is the largest.
        var bigger = MakeText("合成守卫合成守卫", chosen + 1, new Vector2(400, 200));
        Assert.True(bigger.Layout.Height > 200);
    }

    [Fact]
    public void The_layout_is_cached_until_something_it_depends_on_changes()
    {
        var t = MakeText("合成守卫", 40, new Vector2(400, 100));
        var first = t.Layout.Glyphs[0].X;
        // Two reads give the same object, so nothing is laid out again while text and rectangle
        // stay as they are.
        Assert.Same(t.Layout, t.Layout);
        ((RectTransform)t.transform).sizeDelta = new Vector2(800, 100);
        Assert.NotEqual(first, t.Layout.Glyphs[0].X);
        t.text = "合成";
        Assert.Equal(2, t.Layout.GlyphCount);
    }

    [Fact]
    public void Colour_spans_colour_their_glyphs_only()
    {
        var t = MakeText("攻击<color='#ff0000'>+10</color>点", 40, new Vector2(800, 100));
        var g = t.Layout.Glyphs;
        Assert.Equal(6, g.Length);
        // -1 marks a glyph outside any span; other values index Layout.Colors. The tags themselves
        // leave no glyphs.
        Assert.Equal(new[] { -1, -1, 0, 0, 0, -1 }, g.ToArray().Select(x => x.ColorIndex).ToArray());
        Assert.Equal(new Color(1, 0, 0, 1), t.Layout.Colors[0]);
    }

    /// <summary>
    /// Each colours string has one mark per shown character: "-" for none, else the index of its
    /// colour. In the nested case "010-" the inner span takes colour 1 and its end brings back 0. A
    /// colour that cannot be read leaves its opening tag as plain text, and a span never closed
    /// runs to the end.
    /// </summary>
    [Theory]
    [InlineData("a<color=#00ff00>b</color>c", "abc", "-0-")]
    [InlineData("<color=\"#0000ff80\">x</color>", "x", "0")]
    [InlineData("<color=red>a<color='#00ff00'>b</color>c</color>d", "abcd", "010-")]
    [InlineData("<color=#zzz>a</color>", "<color=#zzz>a", "-------------")]
    [InlineData("a<b>b</b><size=3>c", "ab<size=3>c", "-----------")]
    [InlineData("open <color=#112233>to the end", "open to the end", "-----0000000000")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "---------")]
    public void Rich_text_parsing(string input, string shown, string colours)
    {
        var cps = new List<int>();
        var idx = new List<int>();
        var cols = new List<Color>();
        RichText.Parse(input, true, cps, idx, cols);
        Assert.Equal(shown, string.Concat(cps.Select(c => (char)c)));
        Assert.Equal(colours, string.Concat(idx.Select(i => i < 0 ? "-" : i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Damaged_font_files_are_refused_without_crashing()
    {
        var bytes = F.Bytes!;
        // A fixed seed gives the same damage on each run, so a failure can be repeated.
        var rnd = new Random(7);
        int refused = 0;
        foreach (int cut in new[] { 0, 4, 11, 12, 100, 1000 })
        {
            refused += Refused(bytes.AsSpan(0, cut).ToArray()) ? 1 : 0;
        }

        Assert.Equal(6, refused);
        // The result is ignored: half a file may be refused or accepted, but an exception other
        // than FormatException would escape Refused and fail the test.
        Refused(bytes.AsSpan(0, bytes.Length / 2).ToArray());
        for (int i = 0; i < 40; i++)
        {
            var copy = (byte[])bytes.Clone();
            for (int k = 0; k < 20; k++)
            {
                // Damage stays in the first 4096 bytes, or the whole file if it is shorter, and is
                // done to a clone because the font is shared.
                copy[rnd.Next(0, Math.Min(copy.Length, 4096))] = (byte)rnd.Next(256);
            }

            Refused(copy); // either way, no exception other than FormatException
        }

        static bool Refused(byte[] b)
        {
            try
            {
                FontData.Parse(b);
                return false;
            }
            catch (FormatException)
            {
                return true;
            }
        }
    }

    [Fact]
    public void A_missing_font_falls_back_to_approximate_metrics()
    {
        // The folder does not exist, so the lookup finds no file; ResetDefault comes after it so
        // that a default font found earlier is not used.
        Application.dataPath = Path.Combine(Path.GetTempPath(), "no-such-data-" + Guid.NewGuid().ToString("N"));
        Font.ResetDefault();
        try
        {
            Assert.Same(Font.Fallback, Font.Default);
            var t = scene.Node("T", null, new(500, 500), new(1000, 100)).AddComponent<Text>();
            t.fontSize = 10;
            t.text = "合成ab";
            // Three em at size 10 for four characters, which fits 10 for each hanzi and 5 for each
            // letter.
            Assert.Equal(30f, t.preferredWidth, 2);

            // once the host points at a data folder that has the font, it is used
            var data = Path.Combine(Path.GetTempPath(), "ui-font-data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(data, "font"));
            File.WriteAllBytes(Path.Combine(data, Font.DefaultRelativePath), F.Bytes!);
            // Set only once the font file is in place. Neither ResetDefault nor the Text is
            // touched afterwards, so both the default font and the measured width must follow the
            // new path by themselves.
            Application.dataPath = data;
            Assert.NotSame(Font.Fallback, Font.Default);
            var d = F.Data;
            Assert.Equal((d.Advance('合') + d.Advance('成') + d.Advance('a') + d.Advance('b')) * 10f / d.UnitsPerEm, t.preferredWidth, 3);
            Directory.Delete(data, true);
        }
        finally
        {
            EngineContext.Begin();
        }
    }

    private Text MakeText(string s, int size, Vector2 rect)
    {
        var t = scene.Node("Text", null, new(540, 960), rect).AddComponent<Text>();
        t.font = F;
        t.fontSize = size;
        t.text = s;
        return t;
    }

    /// <summary>
    /// Starts a new string when the baseline shifts by more than 0.01, so it relies on glyphs
    /// coming in reading order. Spaces and blank lines do not show up, and a layout without glyphs
    /// gives one empty string.
    /// </summary>
    private static List<string> Lines(TextLayout layout)
    {
        var lines = new List<string>();
        float? baseline = null;
        var sb = new System.Text.StringBuilder();
        foreach (var g in layout.Glyphs)
        {
            if (baseline != null && MathF.Abs(g.Baseline - baseline.Value) > 0.01f)
            {
                lines.Add(sb.ToString());
                sb.Clear();
            }
            baseline = g.Baseline;
            sb.Append(char.ConvertFromUtf32(g.CodePoint));
        }

        lines.Add(sb.ToString());
        return lines;
    }
}
