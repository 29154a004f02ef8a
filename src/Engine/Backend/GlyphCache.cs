using MergeDefense.Engine.Core;
using Raylib_cs;
using Font = MergeDefense.Engine.UI.Font;

namespace MergeDefense.Engine.Backend;

/// <summary>One rasterised glyph: where it lies on its atlas and where its bitmap sits relative to the pen on the baseline.</summary>
public readonly record struct GlyphSlot(float U0, float V0, float U1, float V1, int Width, int Height, int Left, int Top);

/// <summary>
/// Glyph atlases per font and pixel size, holding only the characters in use. Characters asked for during a frame are
/// rasterised together before the frame draws, so a text never shows with holes: alone, into the free room of the
/// atlas texture, or, when it is full, with all the old ones into a larger texture. Sizes that appear only for a few frames (a scale animation) borrow the nearest atlas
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

    // a rebuild's pixels up to this size come from one kept buffer (a 1024 x 1024 atlas)
    private const int MaxKeptStagingBytes = 2 << 20;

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
                a.Flush();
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
        private const int Pad = 2;
        private const int MaxSide = 4096;

        // sized so the first few dozen characters do not grow them
        private readonly Dictionary<int, GlyphSlot> slots = new(64);
        private readonly HashSet<int> pending = new(32);
        private Texture2D texture;

        // the open shelf at the bottom of the packed glyphs: new ones go to its right, or start a shelf below it
        private int shelfX, shelfY, shelfHeight;

        // the code points being added, kept between frames
        private int[] batch = new int[16];

        internal Atlas(Font font, int rasterSize)
        {
            Font = font;
            RasterSize = rasterSize;
            EmPixels = EmPixelsOf(font, rasterSize);

            // counters and hit numbers would otherwise add their digits one frame at a time
            for (int c = '0'; c <= '9'; c++)
            {
                TryGet(c, out _);
            }
        }

        /// <summary>The font.</summary>
        public Font Font { get; }

        /// <summary>The raylib font size it was rasterised at.</summary>
        public int RasterSize { get; }

        /// <summary>Pixels of the em square at this size.</summary>
        public float EmPixels { get; }

        /// <summary>The atlas texture id (0 until something was rasterised).</summary>
        public uint TextureId => texture.Id;

        /// <summary>The atlas texture (its id is 0 until something was rasterised).</summary>
        public Texture2D Texture => texture;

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

        // The pixels of a rebuild are only read by the upload, so one cleared buffer serves every atlas: a new
        // array each time was large-object garbage whenever new characters appeared.
        [ThreadStatic]
        private static byte[]? staging;

        private static byte[] Staging(int size)
        {
            if (size > MaxKeptStagingBytes)
            {
                return new byte[size];
            }

            if (staging == null || staging.Length < size)
            {
                staging = new byte[Math.Clamp((staging?.Length ?? 0) * 2, size, MaxKeptStagingBytes)];
                return staging;
            }

            Array.Clear(staging, 0, size);
            return staging;
        }

        /// <summary>Rasterises the pending characters: into the texture's free room when they fit, else by a rebuild.</summary>
        internal void Flush()
        {
            if (texture.Id == 0 || !TryAddPending())
            {
                Rebuild();
            }
        }

        /// <summary>
        /// Rasterises only the pending characters and writes them into the free shelf room of the texture; false (nothing
        /// changed, the characters still pending) when they do not all fit.
        /// </summary>
        private unsafe bool TryAddPending()
        {
            int n = 0;
            if (batch.Length < pending.Count)
            {
                batch = new int[Math.Max(batch.Length * 2, pending.Count)];
            }

            foreach (var k in pending)
            {
                if (!slots.ContainsKey(k))
                {
                    batch[n++] = k;
                }
            }

            if (n == 0)
            {
                pending.Clear();
                return true;
            }

            var bytes = Font.Bytes!;
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = batch)
            {
                glyphs = Raylib.LoadFontData(data, bytes.Length, RasterSize, cps, n, FontType.Default);
            }

            if (glyphs == null)
            {
                return false;
            }

            // the glyphs are placed in the order they come; a dry run first, so a batch that overflows changes nothing
            int x = shelfX, y = shelfY, shelf = shelfHeight;
            for (int i = 0; i < n; i++)
            {
                int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
                if (w <= 0 || h <= 0)
                {
                    continue;
                }

                if (!Place(w, h, ref x, ref y, ref shelf, out _, out _))
                {
                    Raylib.UnloadFontData(glyphs, n);
                    return false;
                }
            }

            var d = Font.Data;
            float scale = RasterSize / (float)(d.Ascender - d.Descender);
            int ascentPx = (int)(d.Ascender * scale);
            int width = texture.Width, height = texture.Height;
            for (int i = 0; i < n; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                if (img.Width <= 0 || img.Height <= 0 || img.Data == null || img.Format != PixelFormat.UncompressedGrayscale)
                {
                    slots[batch[i]] = default;
                    continue;
                }

                Place(img.Width, img.Height, ref shelfX, ref shelfY, ref shelfHeight, out int px, out int py);
                int size = img.Width * img.Height * 2;
                var pixels = Staging(size);
                byte* src = (byte*)img.Data;
                for (int p = 0, o = 0; p < img.Width * img.Height; p++)
                {
                    pixels[o++] = src[p];
                    pixels[o++] = src[p];
                }

                fixed (byte* pp = pixels)
                {
                    Raylib.UpdateTextureRec(texture, new Rectangle(px, py, img.Width, img.Height), pp);
                }

                slots[batch[i]] = new GlyphSlot(px / (float)width, py / (float)height, (px + img.Width) / (float)width, (py + img.Height) / (float)height, img.Width, img.Height, g.OffsetX, g.OffsetY - ascentPx);
            }

            Raylib.UnloadFontData(glyphs, n);
            pending.Clear();
            return true;
        }

        /// <summary>The place of a w x h glyph on the open shelf or a new one below it; false when the texture has no room.</summary>
        private bool Place(int w, int h, ref int x, ref int y, ref int shelf, out int px, out int py)
        {
            if (x + w + Pad > texture.Width)
            {
                x = Pad;
                y += shelf + Pad;
                shelf = 0;
            }

            px = x;
            py = y;
            if (w + (2 * Pad) > texture.Width || y + h + Pad > texture.Height)
            {
                return false;
            }

            x += w + Pad;
            shelf = Math.Max(shelf, h);
            return true;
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

            var tex = Pack(glyphs, all, n);
            Raylib.UnloadFontData(glyphs, n);
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
            }

            texture = tex;
        }

        /// <summary>
        /// Packs the glyph bitmaps on shelves into one premultiplied gray-alpha texture and records their slots.
        /// Glyphs that do not fit the largest texture are left out (their slots stay empty).
        /// </summary>
        private unsafe Texture2D Pack(GlyphInfo* glyphs, int[] codePoints, int n)
        {
            long area = 0;
            int tallest = 1;
            for (int i = 0; i < n; i++)
            {
                area += (long)(glyphs[i].Image.Width + Pad) * (glyphs[i].Image.Height + Pad);
                tallest = Math.Max(tallest, glyphs[i].Image.Height + Pad);
            }

            int width = 256;
            while (width < MaxSide && (long)width * width < area * 2)
            {
                width *= 2;
            }

            // shelves, tallest first keeps them tight; slots are written in place
            var order = new int[n];
            for (int i = 0; i < n; i++)
            {
                order[i] = i;
            }

            var heights = new int[n];
            for (int i = 0; i < n; i++)
            {
                heights[i] = glyphs[i].Image.Height;
            }

            Array.Sort(heights, order);
            Array.Reverse(order);
            var pos = new (int X, int Y)[n];
            int x = Pad, y = Pad, shelf = 0;
            for (int k = 0; k < n; k++)
            {
                int i = order[k];
                int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
                if (w <= 0 || h <= 0)
                {
                    pos[i] = (-1, -1);
                    continue;
                }

                if (x + w + Pad > width)
                {
                    x = Pad;
                    y += shelf + Pad;
                    shelf = 0;
                }

                if (y + h + Pad > MaxSide)
                {
                    pos[i] = (-1, -1);
                    continue;
                }

                pos[i] = (x, y);
                x += w + Pad;
                shelf = Math.Max(shelf, h);
            }

            // room below the packed glyphs, so the characters that come later are added without a rebuild
            int used = y + shelf + Pad;
            int height = 16;
            while (height < MaxSide && height < used + (used / 2) + tallest)
            {
                height *= 2;
            }

            shelfX = x;
            shelfY = y;
            shelfHeight = shelf;

            int size = width * height * 2;
            var pixels = Staging(size);
            var d = Font.Data;
            float scale = RasterSize / (float)(d.Ascender - d.Descender);

            // stb places glyphs from the top of the line box (its ascent, truncated); keep tops relative to the baseline
            int ascentPx = (int)(d.Ascender * scale);
            slots.Clear();
            for (int i = 0; i < n; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                var (px, py) = pos[i];
                if (px < 0 || img.Data == null || img.Format != PixelFormat.UncompressedGrayscale)
                {
                    slots[codePoints[i]] = default;
                    continue;
                }

                byte* src = (byte*)img.Data;
                for (int row = 0; row < img.Height; row++)
                {
                    int o = (((py + row) * width) + px) * 2;
                    for (int col = 0; col < img.Width; col++)
                    {
                        byte cov = src[(row * img.Width) + col];
                        pixels[o++] = cov;
                        pixels[o++] = cov;
                    }
                }

                slots[codePoints[i]] = new GlyphSlot(px / (float)width, py / (float)height, (px + img.Width) / (float)width, (py + img.Height) / (float)height, img.Width, img.Height, g.OffsetX, g.OffsetY - ascentPx);
            }

            Texture2D tex;
            fixed (byte* p = pixels.AsSpan(0, size))
            {
                var atlasImage = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                tex = Raylib.LoadTextureFromImage(atlasImage);
            }

            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }
}
