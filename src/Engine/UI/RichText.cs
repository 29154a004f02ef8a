using System.Text;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// Splits text with colour markup into the characters shown and the colour of each. Understood: &lt;color=#rrggbb&gt;,
/// &lt;color='#rrggbb'&gt;, &lt;color="#rrggbbaa"&gt; and a few colour names, nested, each closed by &lt;/color&gt;;
/// &lt;b&gt; and &lt;i&gt; pairs are dropped (the font is bold already). Anything else, including a tag that does not
/// parse, is shown as it stands.
/// </summary>
public static class RichText
{
    private const int MaxNesting = 32;

    /// <summary>
    /// Parses <paramref name="text"/> into code points (<paramref name="codePoints"/>) with, for each, the index of its
    /// colour in <paramref name="colors"/> or -1 for the text's own colour. The lists are cleared first.
    /// </summary>
    public static void Parse(string text, bool rich, List<int> codePoints, List<int> colorIndex, List<Color> colors)
    {
        codePoints.Clear();
        colorIndex.Clear();
        colors.Clear();
        Span<int> stack = stackalloc int[MaxNesting];
        int depth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out int tagEnd, out bool closing, out Color col, out bool isColor))
            {
                if (isColor)
                {
                    if (closing)
                    {
                        if (depth > 0)
                        {
                            depth--;
                        }
                    }
                    else if (depth < MaxNesting)
                    {
                        colors.Add(col);
                        stack[depth++] = colors.Count - 1;
                    }
                }

                i = tagEnd;
                continue;
            }

            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = char.IsSurrogate(ch) ? 0xFFFD : ch;
                i++;
            }

            if (cp == '\r')
            {
                continue;
            }

            codePoints.Add(cp);
            colorIndex.Add(depth > 0 ? stack[depth - 1] : -1);
        }
    }

    /// <summary>The text without any markup the parser understands.</summary>
    public static string Strip(string text)
    {
        var cps = new List<int>();
        Parse(text, true, cps, new List<int>(), new List<Color>());
        var sb = new StringBuilder(cps.Count);
        foreach (var cp in cps)
        {
            sb.Append(char.ConvertFromUtf32(cp));
        }

        return sb.ToString();
    }

    private static bool TryTag(string s, int at, out int end, out bool closing, out Color color, out bool isColor)
    {
        end = at;
        closing = false;
        color = Color.white;
        isColor = false;
        int close = s.IndexOf('>', at + 1);
        if (close < 0 || close - at > 40)
        {
            return false;
        }

        var body = s.AsSpan(at + 1, close - at - 1).Trim();
        end = close + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closing = true;
            isColor = true;
            return true;
        }

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("/b", StringComparison.OrdinalIgnoreCase) ||
            body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (body.Length > 6 && body[..5].Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            var v = body[5..].TrimStart();
            if (v.Length == 0 || v[0] != '=')
            {
                return false;
            }

            v = v[1..].Trim();
            if (v.Length >= 2 && (v[0] == '\'' || v[0] == '"') && v[^1] == v[0])
            {
                v = v[1..^1];
            }

            if (TryColor(v.ToString(), out color))
            {
                isColor = true;
                return true;
            }
        }

        return false;
    }

    private static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#'))
        {
            return Color.TryParseHtml(v, out c) && v.Length is 4 or 7 or 9;
        }

        switch (v.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = new Color(1, 0, 0); return true;
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "lime": c = new Color(0, 1, 0); return true;
            case "blue": c = new Color(0, 0, 1); return true;
            case "yellow": c = new Color(1, 0.92f, 0.016f); return true;
            case "orange": c = new Color(1, 0.647f, 0); return true;
            case "grey":
            case "gray": c = new Color(0.5f, 0.5f, 0.5f); return true;
            default: c = Color.white; return false;
        }
    }
}
