using System.Buffers.Binary;

namespace MergeDefense.Engine.UI;

/// <summary>
/// The metrics of a TrueType font read in C# (head, hhea, hmtx, cmap, OS/2), so that text is measured and wrapped the
/// same way with or without a graphics device. Every offset is checked against the file: a damaged font gives a
/// <see cref="FormatException"/>, never a crash or an unbounded allocation.
/// </summary>
public sealed class FontData
{
    /// <summary>Largest font file accepted.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly ushort[] bmp = new ushort[65536];
    private readonly Dictionary<int, ushort> astral = new();
    private readonly ushort[] advances;
    private bool approximate;

    private FontData(ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap, int emTop, int emBottom)
    {
        this.advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        EmTop = emTop;
        EmBottom = emBottom;
    }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Top of the line box above the baseline, in font units (hhea).</summary>
    public int Ascender { get; }

    /// <summary>Bottom of the line box below the baseline, in font units, negative (hhea).</summary>
    public int Descender { get; }

    /// <summary>Extra gap between lines, in font units (hhea).</summary>
    public int LineGap { get; }

    /// <summary>Top of the ideographic em box (OS/2 typo ascender, else the ascender), in font units.</summary>
    public int EmTop { get; }

    /// <summary>Bottom of the ideographic em box (OS/2 typo descender, else the descender), in font units.</summary>
    public int EmBottom { get; }

    /// <summary>Number of code points the font maps to a glyph.</summary>
    public int MappedCount { get; private set; }

    /// <summary>Reads a font file.</summary>
    public static FontData Load(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
        {
            throw new FormatException("font file too large: " + path);
        }

        return Parse(File.ReadAllBytes(path));
    }

    /// <summary>Parses the bytes of a TrueType or OpenType font.</summary>
    public static FontData Parse(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12 || f.Length > MaxFileBytes)
        {
            throw new FormatException("font: not a font file");
        }

        uint tag = U32(f, 0);
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
        {
            throw new FormatException("font: unknown file tag");
        }

        int numTables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, os2 = -1, maxp = -1;
        int hmtxLen = 0, cmapLen = 0, os2Len = 0;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + (i * 16);
            uint t = U32(f, rec);
            if (t is not (0x68656164 or 0x68686561 or 0x686D7478 or 0x636D6170 or 0x4F532F32 or 0x6D617870))
            {
                continue;
            }

            int off = Off(f, U32(f, rec + 8));
            int len = (int)Math.Min(U32(f, rec + 12), (uint)(f.Length - off));
            switch (t)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; hmtxLen = len; break; // hmtx
                case 0x636D6170: cmap = off; cmapLen = len; break; // cmap
                case 0x4F532F32: os2 = off; os2Len = len; break; // OS/2
                case 0x6D617870: maxp = off; break; // maxp
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            throw new FormatException("font: a required table is missing");
        }

        int upem = U16(f, head + 18);
        if (upem < 16 || upem > 16384)
        {
            throw new FormatException("font: bad units per em");
        }

        int asc = S16(f, hhea + 4);
        int desc = S16(f, hhea + 6);
        int gap = S16(f, hhea + 8);
        int numH = U16(f, hhea + 34);
        int numGlyphs = U16(f, maxp + 4);
        if (numH < 1 || numH > numGlyphs || hmtxLen < numH * 4)
        {
            throw new FormatException("font: bad horizontal metrics");
        }

        var adv = new ushort[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
        {
            adv[g] = U16(f, hmtx + (Math.Min(g, numH - 1) * 4));
        }

        int emTop = asc, emBottom = desc;
        if (os2 >= 0 && os2Len >= 74)
        {
            int ta = S16(f, os2 + 68);
            int td = S16(f, os2 + 70);
            if (ta > td)
            {
                emTop = ta;
                emBottom = td;
            }
        }

        if (asc <= desc)
        {
            asc = emTop > emBottom ? emTop : upem;
            desc = emTop > emBottom ? emBottom : 0;
        }

        var fd = new FontData(adv, upem, asc, desc, Math.Max(0, gap), emTop, emBottom);
        fd.ReadCmap(f, cmap, cmapLen, numGlyphs);
        return fd;
    }

    /// <summary>Metrics that stand in when no font file can be read: ASCII half an em wide, the rest a whole em.</summary>
    public static FontData CreateApproximate()
    {
        var fd = new FontData(new ushort[] { 1000, 500, 1000 }, 1000, 1160, -288, 0, 880, -120) { approximate = true };
        return fd;
    }

    /// <summary>True when the font has a glyph for <paramref name="codePoint"/>.</summary>
    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>The glyph index of <paramref name="codePoint"/>; 0 (the missing glyph) when unmapped.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (approximate)
        {
            return codePoint < 32 ? 0 : codePoint < 0x2E80 ? 1 : 2;
        }

        if ((uint)codePoint < 65536u)
        {
            return bmp[codePoint];
        }

        return astral.TryGetValue(codePoint, out var g) ? g : 0;
    }

    /// <summary>Advance width of <paramref name="codePoint"/> in font units (that of the missing glyph when unmapped).</summary>
    public int Advance(int codePoint) => advances[GlyphIndex(codePoint)];

    private void ReadCmap(ReadOnlySpan<byte> f, int cmap, int cmapLen, int numGlyphs)
    {
        int n = U16(f, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + (i * 8);
            int platform = U16(f, rec);
            int encoding = U16(f, rec + 2);
            uint rel = U32(f, rec + 4);
            if (rel >= (uint)cmapLen)
            {
                continue;
            }

            int sub = cmap + (int)rel;
            int format = U16(f, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            if (format == 12)
            {
                best12 = sub;
            }
            else if (format == 4)
            {
                best4 = sub;
            }
        }

        if (best12 >= 0)
        {
            ReadFormat12(f, best12, numGlyphs);
        }
        else if (best4 >= 0)
        {
            ReadFormat4(f, best4, numGlyphs);
        }
        else
        {
            throw new FormatException("font: no Unicode character map");
        }
    }

    private void Map(int cp, int glyph, int numGlyphs)
    {
        if (glyph <= 0 || glyph >= numGlyphs || cp < 0 || cp > 0x10FFFF)
        {
            return;
        }

        if (cp < 65536)
        {
            if (bmp[cp] == 0)
            {
                MappedCount++;
            }

            bmp[cp] = (ushort)glyph;
        }
        else if (astral.Count < 200_000 && astral.TryAdd(cp, (ushort)glyph))
        {
            MappedCount++;
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> f, int sub, int numGlyphs)
    {
        int segX2 = U16(f, sub + 6);
        int segs = segX2 / 2;
        int ends = sub + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        int budget = 0x10000; // segments of a damaged map may overlap: never walk more than the plane
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + (s * 2));
            int start = U16(f, starts + (s * 2));
            int delta = S16(f, deltas + (s * 2));
            int rangeAt = ranges + (s * 2);
            int range = U16(f, rangeAt);
            if (start > end)
            {
                continue;
            }

            budget -= end - start + 1;
            if (budget < 0)
            {
                throw new FormatException("font: character map segments overlap");
            }

            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (range == 0)
                {
                    g = (c + delta) & 0xFFFF;
                }
                else
                {
                    int at = rangeAt + range + ((c - start) * 2);
                    if (at < 0 || at + 2 > f.Length)
                    {
                        break;
                    }

                    g = U16(f, at);
                    if (g != 0)
                    {
                        g = (g + delta) & 0xFFFF;
                    }
                }

                Map(c, g, numGlyphs);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> f, int sub, int numGlyphs)
    {
        uint groups = U32(f, sub + 12);
        if (groups > (uint)((f.Length - sub - 16) / 12))
        {
            throw new FormatException("font: character map runs past the file");
        }

        long budget = 0x110000; // groups of a damaged map may overlap: never walk more than all of Unicode
        for (int i = 0; i < (int)groups; i++)
        {
            int g0 = sub + 16 + (i * 12);
            uint start = U32(f, g0);
            uint end = U32(f, g0 + 4);
            uint glyph = U32(f, g0 + 8);
            if (start > end || end > 0x10FFFF)
            {
                continue;
            }

            budget -= end - start + 1;
            if (budget < 0)
            {
                throw new FormatException("font: character map groups overlap");
            }

            for (uint c = start; c <= end; c++)
            {
                Map((int)c, (int)Math.Min(glyph + (c - start), int.MaxValue), numGlyphs);
            }
        }
    }

    private static int Off(ReadOnlySpan<byte> f, uint off)
    {
        if (off >= (uint)f.Length)
        {
            throw new FormatException("font: a table lies outside the file");
        }

        return (int)off;
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at)
    {
        if (at < 0 || at + 2 > f.Length)
        {
            throw new FormatException("font: data runs past the end of the file");
        }

        return BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
    }

    private static short S16(ReadOnlySpan<byte> f, int at) => (short)U16(f, at);

    private static uint U32(ReadOnlySpan<byte> f, int at)
    {
        if (at < 0 || at + 4 > f.Length)
        {
            throw new FormatException("font: data runs past the end of the file");
        }

        return BinaryPrimitives.ReadUInt32BigEndian(f[at..]);
    }
}
