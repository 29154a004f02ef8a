using Raylib_cs;

namespace MergeDefense.Engine.Backend;

/// <summary>One rasterised glyph: where it lies on its atlas and where its bitmap sits relative to the pen on the baseline.</summary>
public readonly record struct GlyphSlot(float U0, float V0, float U1, float V1, int Width, int Height, int Left, int Top);

/// <summary>
/// Glyph atlases per font and pixel size, holding only the characters in use. Characters asked for during a frame are
/// rasterised together before the frame draws (the atlas of that size is rebuilt with the old and the new ones), so a
/// text never shows with holes. Sizes that appear only for a few frames (a scale animation) borrow the nearest atlas
/// instead of making their own, and atlases unused for a while are unloaded, so their number stays small.
/// </summary>
public sealed class GlyphCache : IDisposable
{
    /// <summary>Most atlases kept at once.</summary>
    public const int MaxAtlases = 16;

    /// <summary>Most characters on one atlas.</summary>
    public const int MaxGlyphsPerAtlas = 4000;

    /// <summary>Largest raster size (raylib font size); bigger text is drawn scaled up from it.</summary>
    public const int MaxRasterSize = 400;

    private const int StreakToCreate = 4;
    private const int UnusedFramesToEvict = 600;

    private readonly List<Atlas> atlases = new();
    private readonly Dictionary<(Font, int), (int LastFrame, int Streak)> sizeRequests = new();
    private int frame;

    /// <summary>Number of atlases alive.</summary>
    public int AtlasCount => atlases.Count;

    /// <summary>Starts a frame: ages the atlases and unloads long-unused ones.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        for (int i = atlases.Count - 1; i >= 0; i--)
        {
            if (frame - atlases[i].LastUsed > UnusedFramesToEvict)
            {
                atlases[i].Dispose();
                atlases.RemoveAt(i);
            }
        }
    }

    /// <summary>The raylib raster size whose em square is <paramref name="emPixels"/> pixels for <paramref name="font"/>.</summary>
    public static int RasterSizeFor(Font font, float emPixels)
    {
        var d = font.Data;
        return (int)MathF.Round(emPixels * (d.Ascender - d.Descender) / d.UnitsPerEm);
    }

    /// <summary>The pixel size of the em square of an atlas rasterised at <paramref name="rasterSize"/>.</summary>
    public static float EmPixelsOf(Font font, int rasterSize)
    {
        var d = font.Data;
        return rasterSize * (float)d.UnitsPerEm / (d.Ascender - d.Descender);
    }

    /// <summary>
    /// The atlas to draw <paramref name="font"/> at <paramref name="emPixels"/>: the exact size when it exists or has been
    /// asked for a few frames running, else the nearest existing one (drawn scaled).
    /// </summary>
    public Atlas? Choose(Font font, float emPixels)
    {
        if (font.Bytes == null || !(emPixels >= 1f))
        {
            return null;
        }

        int size = Math.Clamp(RasterSizeFor(font, emPixels), 1, MaxRasterSize);
        Atlas? exact = null, nearest = null;
        float best = float.MaxValue;
        foreach (var a in atlases)
        {
            if (a.Font != font)
            {
                continue;
            }

            if (a.RasterSize == size)
            {
                exact = a;
                break;
            }

            // prefer a larger atlas: scaling down stays sharper than scaling up
            float ratio = a.RasterSize >= size ? a.RasterSize / (float)size : 1.5f * size / a.RasterSize;
            if (ratio < best && ratio < 2.5f)
            {
                best = ratio;
                nearest = a;
            }
        }

        if (exact == null)
        {
            var key = (font, size);
            sizeRequests.TryGetValue(key, out var r);
            r = r.LastFrame == frame - 1 ? (frame, r.Streak + 1) : r.LastFrame == frame ? r : (frame, 1);
            sizeRequests[key] = r;
            if (nearest == null || r.Streak >= StreakToCreate)
            {
                exact = Create(font, size);
                sizeRequests.Remove(key);
            }
        }

        var chosen = exact ?? nearest!;
        chosen.LastUsed = frame;
        return chosen;
    }

    /// <summary>Rasterises the characters asked for since the last call.</summary>
    public void Commit()
    {
        foreach (var a in atlases)
        {
            if (a.HasPending)
            {
                a.Rebuild();
            }
        }

        if (sizeRequests.Count > 64)
        {
            sizeRequests.Clear();
        }
    }

    /// <summary>Unloads every atlas.</summary>
    public void Dispose()
    {
        foreach (var a in atlases)
        {
            a.Dispose();
        }

        atlases.Clear();
        sizeRequests.Clear();
    }

    private Atlas Create(Font font, int size)
    {
        if (atlases.Count >= MaxAtlases)
        {
            int lru = 0;
            for (int i = 1; i < atlases.Count; i++)
            {
                if (atlases[i].LastUsed < atlases[lru].LastUsed)
                {
                    lru = i;
                }
            }

            atlases[lru].Dispose();
            atlases.RemoveAt(lru);
        }

        var a = new Atlas(font, size) { LastUsed = frame };
        atlases.Add(a);
        return a;
    }

    /// <summary>The glyphs of one font at one raster size on one texture.</summary>
    public sealed class Atlas : IDisposable
    {
        private readonly Dictionary<int, GlyphSlot> slots = new();
        private readonly HashSet<int> pending = new();
        private Texture2D texture;

        internal Atlas(Font font, int rasterSize)
        {
            Font = font;
            RasterSize = rasterSize;
            EmPixels = EmPixelsOf(font, rasterSize);
        }

        /// <summary>The font.</summary>
        public Font Font { get; }

        /// <summary>The raylib font size it was rasterised at.</summary>
        public int RasterSize { get; }

        /// <summary>Pixels of the em square at this size.</summary>
        public float EmPixels { get; }

        /// <summary>The atlas texture id (0 until something was rasterised).</summary>
        public uint TextureId => texture.Id;

        internal int LastUsed { get; set; }

        internal bool HasPending => pending.Count > 0;

        /// <summary>The slot of <paramref name="codePoint"/>; false (and the character is queued) when not rasterised yet.</summary>
        public bool TryGet(int codePoint, out GlyphSlot slot)
        {
            if (slots.TryGetValue(codePoint, out slot))
            {
                return slot.Width > 0;
            }

            if (Font.Data.HasGlyph(codePoint) && slots.Count + pending.Count < MaxGlyphsPerAtlas)
            {
                pending.Add(codePoint);
            }

            return false;
        }

        /// <summary>Unloads the texture.</summary>
        public void Dispose()
        {
            if (texture.Id != 0 && WindowHost.IsWindowOpen)
            {
                Raylib.UnloadTexture(texture);
            }

            texture = default;
            slots.Clear();
            pending.Clear();
        }

        internal unsafe void Rebuild()
        {
            var all = new int[slots.Count + pending.Count];
            int n = 0;
            foreach (var k in slots.Keys)
            {
                all[n++] = k;
            }

            foreach (var k in pending)
            {
                if (!slots.ContainsKey(k))
                {
                    all[n++] = k;
                }
            }

            pending.Clear();
            Array.Sort(all, 0, n);
            var bytes = Font.Bytes!;
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = all)
            {
                glyphs = Raylib.LoadFontData(data, bytes.Length, RasterSize, cps, n, FontType.Default);
            }

            if (glyphs == null)
            {
                Log.Error("Error, 字形无法生成: " + Font.name + " " + RasterSize);
                return;
            }

            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, n, RasterSize, 2, 1);
            if (image.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, n);
                Log.Error("Error, 字形图集无法生成: " + Font.name + " " + RasterSize);
                return;
            }

            Raylib.ImageAlphaPremultiply(ref image);
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            float w = image.Width, h = image.Height;
            Raylib.UnloadImage(image);

            // stb places glyphs from the top of the line box (its ascent, truncated); keep tops relative to the baseline
            var d = Font.Data;
            float scale = RasterSize / (float)(d.Ascender - d.Descender);
            int ascentPx = (int)(d.Ascender * scale);
            slots.Clear();
            for (int i = 0; i < n; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                slots[all[i]] = new GlyphSlot(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY - ascentPx);
            }

            Raylib.UnloadFontData(glyphs, n);
            Raylib.MemFree(recs);
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
            }

            texture = tex;
        }
    }
}
