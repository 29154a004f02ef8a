/*
 * Holds an immutable colour value with blending, tinting and conversion to and from hex text.
 * Components are stored as given: only ToHtml clamps them, so arithmetic may carry values outside
 * [0, 1] until then. Parsing brings each accepted form to one packed 32-bit number, red in the top
 * byte and alpha in the lowest, and ToHtml writes the bytes in that same order, so its output
 * parses back.
 */
using System.Globalization;

namespace MergeDefense.Engine.Core;

/// <summary>An RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color white = new(1, 1, 1, 1);

    /// <summary>Opaque black.</summary>
    public static readonly Color black = new(0, 0, 0, 1);

    /// <summary>Fully transparent.</summary>
    public static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>Linear blend of two colours.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between a and b; a t of 1.5 gives b rather than overshooting it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the leading # optional); false on anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Every failing return leaves white in the out parameter.
        color = white;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }

        if (s.Length == 3)
        {
            // Doubles each digit, so "f80" becomes "ff8800"; the second call then takes the
            // six-digit path and cannot recurse again.
            Span<char> full = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHtml("#" + new string(full), out color);
        }

        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so an opaque byte is appended: 0xff8800 becomes
            // 0xff8800ff.
            v = (v << 8) | 0xff;
        }

        color = new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Component-wise product (tinting).</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>"#rrggbbaa".</summary>
    public string ToHtml()
    {
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(r):x2}{B(g):x2}{B(b):x2}{B(a):x2}");
    }
}
