using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What a line longer than the rectangle does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks onto the next line.</summary>
    Wrap,

    /// <summary>Runs past the rectangle.</summary>
    Overflow,
}

/// <summary>What lines below the rectangle do.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are not shown.</summary>
    Truncate,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

/// <summary>One placed character: its code point, pen position on the baseline (rectangle-local pixels, y up) and colour.</summary>
public struct PlacedGlyph
{
    /// <summary>The character.</summary>
    public int CodePoint;

    /// <summary>Left end of the pen, in the rectangle's local space.</summary>
    public float X;

    /// <summary>Baseline, in the rectangle's local space (y up).</summary>
    public float Baseline;

    /// <summary>Index into <see cref="TextLayout.Colors"/>, or -1 for the text's own colour.</summary>
    public int ColorIndex;
}

/// <summary>The settings a layout depends on.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    Rect Rect,
    TextAnchor Alignment,
    float LineSpacing,
    HorizontalWrapMode Horizontal,
    VerticalWrapMode Vertical,
    bool RichText);

/// <summary>
/// Breaks and places text by the font's metrics alone, so that the headless host and the window agree to the pixel.
/// Chinese breaks between any two characters except before closing punctuation or after opening punctuation; Latin
/// words break at spaces, and a word wider than the line is broken by characters.
/// </summary>
public sealed class TextLayout
{
    private readonly List<int> cps = new();
    private readonly List<int> cpColor = new();
    private readonly List<float> widths = new();
    private readonly List<(int Start, int End, float Width)> lines = new();
    private readonly List<bool> joined = new();
    private PlacedGlyph[] glyphs = new PlacedGlyph[16];

    /// <summary>The span colours used by <see cref="PlacedGlyph.ColorIndex"/>.</summary>
    public List<Color> Colors { get; } = new();

    /// <summary>Number of placed glyphs (characters with ink).</summary>
    public int GlyphCount { get; private set; }

    /// <summary>The placed glyphs; the first <see cref="GlyphCount"/> are valid.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    /// <summary>Number of lines after wrapping (before truncation).</summary>
    public int LineCount => lines.Count;

    /// <summary>Number of lines shown.</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines (before truncation).</summary>
    public float Height { get; private set; }

    /// <summary>The font size the glyphs were placed at.</summary>
    public float FontSize { get; private set; }

    /// <summary>The font the glyphs were placed with.</summary>
    public Font? Font { get; private set; }

    /// <summary>Height of one line box at <paramref name="size"/>.</summary>
    public static float LineHeight(FontData f, float size) => (f.Ascender - f.Descender + f.LineGap) * size / f.UnitsPerEm;

    /// <summary>
    /// Words a line must not break inside (Chinese has no spaces, so "士兵" would otherwise split like any two hanzi),
    /// by their first character, longest first. Set once at start-up, before texts are laid out.
    /// </summary>
    private static Dictionary<int, List<string>> KeptWords => EngineContext.Current.GetOrCreate<KeptWordList>().ByFirst;

    /// <summary>Adds words of two or more characters that wrapping keeps on one line.</summary>
    public static void KeepWordsTogether(IEnumerable<string> words)
    {
        foreach (var w in words)
        {
            if (string.IsNullOrEmpty(w) || w.Length < 2 || w.Length > 8)
            {
                continue;
            }

            if (!KeptWords.TryGetValue(w[0], out var list))
            {
                KeptWords[w[0]] = list = new List<string>();
            }

            if (!list.Contains(w))
            {
                list.Add(w);
                list.Sort((a, b) => b.Length.CompareTo(a.Length));
            }
        }
    }

    /// <summary>Forgets the kept words (tests).</summary>
    public static void ClearKeptWords() => KeptWords.Clear();

    /// <summary>True when a line may break between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsClosing(after) || IsOpening(before))
        {
            return false;
        }

        if (IsSpace(before))
        {
            return true;
        }

        return IsCjk(before) || IsCjk(after);
    }

    /// <summary>Lays out <paramref name="text"/>.</summary>
    public void Build(string text, in TextSettings s)
    {
        RichText.Parse(text ?? string.Empty, s.RichText, cps, cpColor, Colors);
        Place(s);
    }

    /// <summary>Lays out with the largest whole font size in [min, max] whose text fits the rectangle.</summary>
    public void BuildBestFit(string text, in TextSettings s, int min, int max)
    {
        RichText.Parse(text ?? string.Empty, s.RichText, cps, cpColor, Colors);
        min = Math.Max(1, min);
        max = Math.Max(min, max);
        int lo = min, hi = max, best = min;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Place(s with { FontSize = mid, Vertical = VerticalWrapMode.Overflow });
            if (Height <= s.Rect.height + 0.5f && (s.Horizontal == HorizontalWrapMode.Overflow || Width <= s.Rect.width + 0.5f) && !BrokeWord)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        Place(s with { FontSize = best });
    }

    private bool BrokeWord { get; set; }

    private void Place(in TextSettings s)
    {
        var f = s.Font.Data;
        float size = Math.Max(0, s.FontSize);
        float unit = size / f.UnitsPerEm;
        Font = s.Font;
        FontSize = size;
        BrokeWord = false;
        widths.Clear();
        for (int i = 0; i < cps.Count; i++)
        {
            int cp = cps[i];
            widths.Add(cp == '\n' ? 0 : f.Advance(cp == '\t' ? ' ' : cp) * unit);
        }

        BreakLines(s.Horizontal == HorizontalWrapMode.Wrap ? s.Rect.width : float.PositiveInfinity);

        float box = LineHeight(f, size);
        float advance = box * (s.LineSpacing > 0 && float.IsFinite(s.LineSpacing) ? s.LineSpacing : 1f);
        float emH = (f.EmTop - f.EmBottom) * unit;
        int n = lines.Count;
        Height = n == 0 ? 0 : box + ((n - 1) * advance);
        float maxW = 0;
        foreach (var l in lines)
        {
            maxW = Math.Max(maxW, l.Width);
        }

        Width = maxW;

        int shown = n;
        if (s.Vertical == VerticalWrapMode.Truncate)
        {
            // a line is shown when its characters (the em box) fit; the spacing below the last one may stick out
            shown = 0;
            while (shown < n && (shown * advance) + emH + ((box - emH) / 2) <= s.Rect.height + 1f)
            {
                shown++;
            }
        }

        VisibleLineCount = shown;
        float blockH = shown == 0 ? 0 : box + ((shown - 1) * advance);
        int col = (int)s.Alignment % 3;
        int row = (int)s.Alignment / 3;
        float top = row switch
        {
            0 => s.Rect.yMax,
            1 => s.Rect.y + (s.Rect.height / 2) + (blockH / 2),
            _ => s.Rect.y + blockH,
        };

        float firstBaseline = top - ((box - emH) / 2) - (f.EmTop * unit);
        GlyphCount = 0;
        for (int li = 0; li < shown; li++)
        {
            var (start, end, width) = lines[li];
            float x = s.Rect.x + (col switch { 0 => 0, 1 => (s.Rect.width - width) / 2, _ => s.Rect.width - width });
            float baseline = firstBaseline - (li * advance);
            for (int i = start; i < end; i++)
            {
                int cp = cps[i];
                if (!IsSpace(cp) && cp != '\n' && cp != '\t')
                {
                    if (GlyphCount == glyphs.Length)
                    {
                        Array.Resize(ref glyphs, glyphs.Length * 2);
                    }

                    glyphs[GlyphCount++] = new PlacedGlyph { CodePoint = cp, X = x, Baseline = baseline, ColorIndex = cpColor[i] };
                }

                x += widths[i];
            }
        }
    }

    // joined[k]: no break between k - 1 and k, because both belong to one kept word
    private void MarkKeptWords()
    {
        int n = cps.Count;
        joined.Clear();
        for (int k = 0; k < n; k++)
        {
            joined.Add(false);
        }

        if (KeptWords.Count == 0)
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            if (!KeptWords.TryGetValue(cps[i], out var list))
            {
                continue;
            }

            foreach (var w in list)
            {
                if (i + w.Length > n)
                {
                    continue;
                }

                int m = 1;
                while (m < w.Length && cps[i + m] == w[m])
                {
                    m++;
                }

                if (m == w.Length)
                {
                    for (int k = i + 1; k < i + m; k++)
                    {
                        joined[k] = true;
                    }

                    break;
                }
            }
        }
    }

    private void BreakLines(float maxWidth)
    {
        lines.Clear();
        MarkKeptWords();
        int n = cps.Count;
        int start = 0;
        float x = 0;
        int lastBreak = -1;
        int i = 0;
        while (i < n)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                AddLine(start, i);
                start = i + 1;
                x = 0;
                lastBreak = -1;
                i++;
                continue;
            }

            float w = widths[i];
            if (x + w > maxWidth + 0.01f && i > start && !IsSpace(cp))
            {
                int at;
                if (lastBreak > start)
                {
                    at = lastBreak;
                }
                else
                {
                    // no break opportunity on this line: cut the word, but keep closing punctuation off a line start
                    at = i;
                    int wordStart = i;
                    while (wordStart > start && joined[wordStart])
                    {
                        wordStart--;
                    }

                    if (wordStart > start)
                    {
                        at = wordStart;
                    }
                    else if (IsClosing(cp) && i - 1 > start)
                    {
                        at = i - 1;
                    }
                    else
                    {
                        BrokeWord = !IsCjk(cp);
                    }
                }

                AddLine(start, at);
                start = at;
                while (start < n && IsSpace(cps[start]))
                {
                    start++;
                }

                x = 0;
                for (int k = start; k < i; k++)
                {
                    x += widths[k];
                }

                lastBreak = -1;
                if (start > i)
                {
                    i = start;
                    continue;
                }
            }

            x += w;
            if (i + 1 < n && !joined[i + 1] && CanBreakBetween(cp, cps[i + 1]))
            {
                lastBreak = i + 1;
            }

            i++;
        }

        if (start < n || (n > 0 && cps[n - 1] == '\n'))
        {
            AddLine(start, n);
        }
    }

    private void AddLine(int start, int end)
    {
        int e = end;
        while (e > start && IsSpace(cps[e - 1]))
        {
            e--;
        }

        float w = 0;
        for (int k = start; k < e; k++)
        {
            w += widths[k];
        }

        lines.Add((start, end, w));
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    private static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF) ||
        cp == 0x2026 || cp == 0x2014;

    private static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '」' or '』' or '》' or '〉' or '】' or '〕' or '”' or '’' or '…' or '·' or '～' => true,
        ',' or '.' or ';' or ':' or '?' or '!' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    private static bool IsOpening(int cp) => cp switch
    {
        '（' or '「' or '『' or '《' or '〈' or '【' or '〔' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };
}

/// <summary>The words one run keeps on one line, by their first character.</summary>
internal sealed class KeptWordList
{
    internal readonly Dictionary<int, List<string>> ByFirst = new();
}
