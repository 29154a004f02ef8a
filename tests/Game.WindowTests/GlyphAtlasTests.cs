/*
 * Checks a glyph atlas against a live graphics context by feeding it characters in five steps, as
 * a game would over several frames. After each step the test compares the texture id with the
 * previous one, checks that earlier slots are still found, then runs CheckLayout and SamePixels
 * over the characters seen so far. SamePixels reads the texture back and compares it with a second
 * atlas filled in one go. The order matters: the DISPLAY variable is set before the window opens,
 * the window exists before textures are made, and the cache is disposed before the window closes.
 */
using System.Runtime.InteropServices;
using MergeDefense.Engine.Backend;
using Raylib_cs;
using Font = MergeDefense.Engine.UI.Font;

namespace MergeDefense.Game.WindowTests;

/// <summary>Glyph atlases on a real graphics context: characters added over several frames, and an atlas that outgrows its texture.</summary>
public sealed partial class GlyphAtlasTests
{
    private const float Em = 48f;

    [WindowFact]
    public void Characters_added_in_steps_keep_their_slots_and_pixels_through_growth()
    {
        // A null x means a display is already there and is used as it is. Declared outside the try
        // block, the server outlives CloseWindow in the finally block.
        using var x = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? new XServer() : null;
        if (x != null)
        {
            // the window library reads the process environment, not .NET's copy of it
            Assert.Equal(0, SetEnv("DISPLAY", x.Display, 1));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag takes effect only when set before InitWindow. The window stays hidden because
        // only its graphics context is wanted.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "glyph atlas test");
        Assert.True(Raylib.IsWindowReady(), "no window on " + (x?.Display ?? Environment.GetEnvironmentVariable("DISPLAY")));
        try
        {
            var font = LoadFont();
            var hanzi = new List<int>();
            // Walks the CJK ideographs from U+4E00 and keeps the first 400 the font covers; a font
            // that covers fewer simply gives a shorter list.
            for (int c = 0x4E00; hanzi.Count < 400 && c < 0xA000; c++)
            {
                if (font.Data.HasGlyph(c))
                {
                    hanzi.Add(c);
                }
            }

            // the fourth step outgrows the first texture; the others fit in the free room
            var steps = new List<int[]> { Codes("0123456789"), Codes("+-%x "), Codes("合成守卫金币"), hanzi.ToArray(), Codes("ABCDEFG") };
            // Scoped to the try block, so the cache is released while the graphics context still
            // exists.
            using var cache = new GlyphCache();
            var atlas = cache.Choose(font, Em)!;
            var seen = new Dictionary<int, GlyphSlot>();
            uint texture = 0;
            for (int i = 0; i < steps.Count; i++)
            {
                Add(cache, atlas, steps[i]);
                // On the first step texture is still 0, so the first texture does not count as a
                // rebuild.
                bool rebuilt = texture != 0 && atlas.TextureId != texture;
                Assert.True(rebuilt == (i == 3), "step " + i + (rebuilt ? " rebuilt the texture" : " kept the texture"));
                texture = atlas.TextureId;
                foreach (var (c, slot) in seen)
                {
                    // A character without a bitmap, such as the space in the second step, may have
                    // no slot; its stored slot has width 0 and it is excused.
                    Assert.True(atlas.TryGet(c, out var now) || slot.Width == 0, "lost " + c);
                    if (!rebuilt)
                    {
                        // Slots are compared only while the texture is kept. After a rebuild they
                        // may differ, and SamePixels checks the content instead.
                        Assert.Equal(slot, now);
                    }
                }

                // The keys are copied to a list first because the loop writes into the same
                // dictionary. Earlier characters are read again so that a rebuild refreshes their
                // slots.
                foreach (var c in seen.Keys.Concat(steps[i]).ToList())
                {
                    atlas.TryGet(c, out var slot);
                    seen[c] = slot;
                }

                // Runs before SamePixels: slots at least one pixel from the texture's edge keep
                // the ring read there inside the byte array.
                CheckLayout(atlas, seen.Keys);
                SamePixels(font, atlas, seen.Keys);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The same characters rasterised in one go give the same bitmaps and metrics, pixel for pixel.</summary>
    private static void SamePixels(Font font, GlyphCache.Atlas atlas, IEnumerable<int> codes)
    {
        using var reference = new GlyphCache();
        var whole = reference.Choose(font, Em)!;
        // All codes go in before a single commit, so this atlas never passes through the stepwise
        // growth under test.
        Add(reference, whole, codes.ToArray());
        var ours = Pixels(atlas);
        var theirs = Pixels(whole);
        foreach (var c in codes)
        {
            if (!atlas.TryGet(c, out var a))
            {
                continue;
            }

            Assert.True(whole.TryGet(c, out var b));
            Assert.Equal((b.Width, b.Height, b.Left, b.Top), (a.Width, a.Height, a.Left, a.Top));

            // the ring around the bitmap too: bilinear sampling reads it at the glyph's edges
            for (int row = -1; row <= a.Height; row++)
            {
                for (int col = -1; col <= a.Width; col++)
                {
                    Assert.True(ours.At(a, col, row) == theirs.At(b, col, row), "pixel " + col + "," + row + " of " + c);
                }
            }
        }
    }

    private static void Add(GlyphCache cache, GlyphCache.Atlas atlas, int[] codes)
    {
        foreach (var c in codes)
        {
            // The lookup is made for its effect, asking the cache for the character; the result
            // does not matter until Commit has run.
            atlas.TryGet(c, out _);
        }

        cache.Commit();
    }

    /// <summary>Every drawable slot lies inside the texture, apart from the others by the padding, with a clear border.</summary>
    private static void CheckLayout(GlyphCache.Atlas atlas, IEnumerable<int> codes)
    {
        var rects = new List<(int X, int Y, int W, int H, int C)>();
        int tw = atlas.Texture.Width, th = atlas.Texture.Height;
        foreach (var c in codes)
        {
            if (atlas.TryGet(c, out var s))
            {
                // Slots hold texture coordinates from 0 to 1. Multiplying by the size gives
                // pixels, rounded since a float product can land just below the whole number.
                int x = (int)MathF.Round(s.U0 * tw), y = (int)MathF.Round(s.V0 * th);
                Assert.Equal(s.Width, (int)MathF.Round(s.U1 * tw) - x);
                Assert.Equal(s.Height, (int)MathF.Round(s.V1 * th) - y);
                Assert.True(x >= 1 && y >= 1 && x + s.Width < tw && y + s.Height < th, "slot of " + c + " leaves the texture");
                rects.Add((x, y, s.Width, s.Height, c));
            }
        }

        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // One free pixel on either axis is enough. A slot at x 1 with width 10 covers
                // columns 1 to 10, so its right neighbour may start at 12 but not at 11.
                bool apart = a.X + a.W + 1 <= b.X || b.X + b.W + 1 <= a.X || a.Y + a.H + 1 <= b.Y || b.Y + b.H + 1 <= a.Y;
                Assert.True(apart, "slots of " + a.C + " and " + b.C + " touch");
            }
        }
    }

    /// <summary>
    /// Takes one code per UTF-16 unit, which suits the characters used here; a surrogate pair would
    /// give two codes.
    /// </summary>
    private static int[] Codes(string s) => s.Select(c => (int)c).ToArray();

    private static Font LoadFont()
    {
        // Climbs from the test's output folder towards the root, so the font is found whatever the
        // depth of the build folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", "font", "NotoSansSC-Bold-Subset.ttf");
            if (File.Exists(p))
            {
                return Font.FromBytes("NotoSansSC-Bold-Subset.ttf", File.ReadAllBytes(p));
            }
        }

        throw new FileNotFoundException("content/font/NotoSansSC-Bold-Subset.ttf not found above " + AppContext.BaseDirectory);
    }

    private static unsafe AtlasPixels Pixels(GlyphCache.Atlas atlas)
    {
        var img = Raylib.LoadImageFromTexture(atlas.Texture);
        try
        {
            // The buffer length and the offsets in At both count two bytes per pixel, so another
            // format must fail here.
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, img.Format);
            var bytes = new byte[img.Width * img.Height * 2];
            Marshal.Copy((nint)img.Data, bytes, 0, bytes.Length);
            return new AtlasPixels(bytes, img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// With overwrite 1 a DISPLAY that is set but empty is replaced too. The call returns 0 on
    /// success.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private readonly record struct AtlasPixels(byte[] Bytes, int Width, int Height)
    {
        /// <summary>The gray and alpha bytes of a glyph's pixel.</summary>
        public (byte, byte) At(GlyphSlot s, int col, int row)
        {
            // With width 256 and a slot at pixel (20, 10), column -1 of row 0 is byte (10 * 256 +
            // 20 - 1) * 2 = 5158.
            int o = ((((int)MathF.Round(s.V0 * Height) + row) * Width) + (int)MathF.Round(s.U0 * Width) + col) * 2;
            return (Bytes[o], Bytes[o + 1]);
        }
    }
}
