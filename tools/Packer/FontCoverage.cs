using System.Globalization;
using System.Text;

namespace MergeDefense.Packer;

/// <summary>The characters the game's font covers, read from charset.txt (lines of characters; a space is a character, so lines are never trimmed).</summary>
public sealed class FontCoverage
{
    private readonly HashSet<int> covered = [];

    /// <summary>Reads the list.</summary>
    public FontCoverage(string charset)
    {
        foreach (var r in charset.EnumerateRunes())
        {
            if (r.Value is not ('\n' or '\r'))
            {
                covered.Add(r.Value);
            }
        }
    }

    /// <summary>The characters of <paramref name="text"/> the font lacks, as "U+XXXX 'c'" joined by commas, or null when all are covered. Line breaks and tabs are layout, not glyphs.</summary>
    public string? Missing(string text)
    {
        StringBuilder? sb = null;
        HashSet<int>? seen = null;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value is '\n' or '\r' or '\t' || covered.Contains(r.Value))
            {
                continue;
            }

            seen ??= [];
            if (!seen.Add(r.Value))
            {
                continue;
            }

            sb ??= new StringBuilder();
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }

            sb.Append("U+").Append(r.Value.ToString("X4", CultureInfo.InvariantCulture));
            if (!Rune.IsControl(r))
            {
                sb.Append(" '").Append(r.ToString()).Append('\'');
            }
        }

        return sb?.ToString();
    }
}
