/*
 * Draws the SVG files of one atlas folder to bitmaps, lays them out on pages and writes pages and
 * sprites into one bundle. Build drives it all: ReadSettings comes first because its scale decides
 * the bitmap sizes, then Rasterise per file, the packing, Blit and EncodePng per page, and last
 * the sprite entries. Faults go to the shared diagnostics instead of being thrown, and Build
 * compares the reported count with its starting value to decide whether it may return bytes. The
 * bitmaps belong to Build, which disposes them on every path.
 */
using System.Numerics;
using System.Text.Json;
using MergeDefense.Engine.Assets;
using SkiaSharp;
using Svg.Skia;

namespace MergeDefense.Packer;

/// <summary>
/// Builds one sprite bundle from the SVG files of sprites/&lt;atlas&gt;/: each SVG is drawn at its own width and height
/// times the atlas scale, the pictures are packed by name onto PNG pages, and every sprite is written with its
/// rectangle, pivot and nine-slice border. Optional settings live in atlas.json beside the SVGs:
/// <c>{ "scale": 1, "sprites": { "panel": { "border": [l, b, r, t], "pivot": [x, y] } } }</c>, borders in SVG units.
/// </summary>
public sealed class SpriteAtlasBuilder
{
    /// <summary>The settings file of an atlas folder.</summary>
    public const string SettingsFile = "atlas.json";

    private readonly PackContext ctx;

    /// <summary>Builds atlases from the content of <paramref name="ctx"/>.</summary>
    public SpriteAtlasBuilder(PackContext ctx) => this.ctx = ctx;

    /// <summary>The bundle bytes for the atlas folder <paramref name="atlas"/>, or null after reporting its faults.</summary>
    public byte[]? Build(string atlas, string bundleStem)
    {
        string folder = "sprites/" + atlas + "/";
        // The diagnostics are shared through the context, so success is judged by whether this
        // number has changed, not by whether it is zero.
        int before = ctx.Diagnostics.Reported;
        var settings = ReadSettings(folder);
        // Sorted by name in ordinal order, which fixes the order of the bitmaps and so the order
        // in which sprites are written.
        var svgs = ctx.FilesUnder(folder, ".svg", false).OrderBy(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal).ToList();
        if (settings != null)
        {
            // Settings for a sprite without a matching SVG are an error. The match is exact and
            // case-sensitive, like the dictionary's keys.
            foreach (var name in settings.Sprites.Keys.Where(n => !svgs.Any(f => Path.GetFileNameWithoutExtension(f) == n)))
            {
                ctx.Diagnostics.Error(folder + SettingsFile, "sprites." + name, "no " + name + ".svg in " + folder);
            }
        }

        var bitmaps = new List<(string Name, SKBitmap Bitmap)>();
        try
        {
            foreach (var f in svgs)
            {
                // With unusable settings the files are still drawn, at scale 1, so that faults in
                // the SVGs are reported in the same run.
                var bmp = Rasterise(f, settings?.Scale ?? 1);
                if (bmp != null)
                {
                    bitmaps.Add((Path.GetFileNameWithoutExtension(f), bmp));
                }
            }

            // Nothing is packed after a fault. This test also makes settings non-null for the rest
            // of the method.
            if (settings == null || ctx.Diagnostics.Reported != before)
            {
                return null;
            }

            // tall pictures first packs tighter; the name breaks ties so the layout never depends on the file system
            var order = Enumerable.Range(0, bitmaps.Count)
                .OrderByDescending(i => bitmaps[i].Bitmap.Height)
                .ThenByDescending(i => bitmaps[i].Bitmap.Width)
                .ThenBy(i => bitmaps[i].Name, StringComparer.Ordinal)
                .ToList();
            var layout = AtlasPacker.Pack(order.Select(i => (bitmaps[i].Bitmap.Width, bitmaps[i].Bitmap.Height)).ToList());
            var places = new (int Page, int X, int Y)[bitmaps.Count];
            // The layout follows the packing order, so it is mapped back to bitmap indexes. With
            // heights 10 and 30, order is [1, 0], so places[1] takes the first place and places[0]
            // the second.
            for (int k = 0; k < order.Count; k++)
            {
                places[order[k]] = layout.Places[k];
            }

            var w = new ResPackWriter();
            var entries = new List<string>();
            for (int p = 0; p < layout.Pages.Count; p++)
            {
                using var page = new SKBitmap(new SKImageInfo(layout.Pages[p].W, layout.Pages[p].H, SKColorType.Rgba8888, SKAlphaType.Premul));
                // Cleared first because Blit writes only the sprites and their one-pixel rims;
                // what remains has to be transparent.
                page.Erase(SKColors.Transparent);
                for (int i = 0; i < bitmaps.Count; i++)
                {
                    if (places[i].Page == p)
                    {
                        Blit(bitmaps[i].Bitmap, page, places[i].X, places[i].Y);
                    }
                }

                // Entries are added in page order, so the index in this list is the page number
                // that places refers to.
                entries.Add(w.AddTexture(bundleStem + "_" + p, EncodePng(page)));
            }

            for (int i = 0; i < bitmaps.Count; i++)
            {
                var (name, bmp) = bitmaps[i];
                settings.Sprites.TryGetValue(name, out var s);
                float scale = settings.Scale;
                // Borders are given in SVG units and the bitmaps are in pixels, so they get the
                // same scale: a border of 8 at scale 2 becomes 16. X, Y, Z and W are left, bottom,
                // right and top.
                var border = s?.Border is { } b ? new Vector4(b.X * scale, b.Y * scale, b.Z * scale, b.W * scale) : Vector4.Zero;
                // Left plus right is held against the width, bottom plus top against the height. A
                // sum equal to the size is accepted. The loop goes on after a fault so that other
                // sprites with bad borders are reported too.
                if (border.X + border.Z > bmp.Width || border.Y + border.W > bmp.Height)
                {
                    ctx.Diagnostics.Error(folder + SettingsFile, "sprites." + name + ".border", "the border is wider than the " + bmp.Width + " x " + bmp.Height + " sprite");
                    continue;
                }

                // The rectangle covers the sprite alone, without the repeated rim. A sprite with
                // no pivot setting gets its centre.
                w.AddSprite(name, entries[places[i].Page], new PixelRect(places[i].X, places[i].Y, bmp.Width, bmp.Height), s?.Pivot ?? new Vector2(0.5f, 0.5f), border);
            }

            // Border faults appear only in the loop above, so the count is compared once more
            // before the bundle is handed out.
            return ctx.Diagnostics.Reported != before ? null : w.ToArray();
        }
        finally
        {
            foreach (var b in bitmaps)
            {
                b.Bitmap.Dispose();
            }
        }
    }

    // Copies the sprite and repeats its outermost pixels one step into the padding, so bilinear sampling at the
    // sprite's edge never blends in the empty page (a stretched white square keeps hard edges).
    private static void Blit(SKBitmap src, SKBitmap page, int x0, int y0)
    {
        int w = src.Width, h = src.Height;
        var from = src.PeekPixels().GetPixelSpan<uint>();
        var to = page.PeekPixels().GetPixelSpan<uint>();
        // Runs one step past the sprite on both sides: a sprite 4 high placed at y 2 fills rows 1
        // to 6. Rows and columns outside the page are skipped.
        for (int y = -1; y <= h; y++)
        {
            int py = y0 + y;
            if (py < 0 || py >= page.Height)
            {
                continue;
            }

            // Clamping the source row makes y = -1 read row 0 and y = h read row h - 1; the
            // columns do the same, so corners repeat the corner pixel.
            int row = Math.Clamp(y, 0, h - 1) * w;
            for (int x = -1; x <= w; x++)
            {
                int px = x0 + x;
                if (px >= 0 && px < page.Width)
                {
                    to[(py * page.Width) + px] = from[row + Math.Clamp(x, 0, w - 1)];
                }
            }
        }
    }

    // libpng through Skia: no time chunk, fixed settings, so equal pixels give equal bytes
    private static byte[] EncodePng(SKBitmap page)
    {
        using var pixmap = page.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("the PNG encoder failed");
        return data.ToArray();
    }

    /// <summary>
    /// Returns a bitmap that the caller must dispose, or null after reporting why the file could
    /// not be drawn.
    /// </summary>
    private SKBitmap? Rasterise(string rel, float scale)
    {
        var text = ctx.ReadText(rel);
        if (text == null)
        {
            ctx.Diagnostics.Error(rel, null, "cannot read the file");
            return null;
        }

        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(text);
            if (picture == null)
            {
                ctx.Diagnostics.Error(rel, null, "not a readable SVG");
                return null;
            }

            var cull = picture.CullRect;
            // Sizes are rounded up so that no part of the picture is cut off: a width of 10.5 at
            // scale 1 gives 11 pixels.
            int w = (int)Math.Ceiling(cull.Width * scale), h = (int)Math.Ceiling(cull.Height * scale);
            // A sprite must fit on the largest page together with the padding on both sides.
            int limit = AtlasPacker.MaxPage - (2 * AtlasPacker.Padding);
            if (w < 1 || h < 1 || w > limit || h > limit)
            {
                ctx.Diagnostics.Error(rel, null, "the picture is " + w + " x " + h + " pixels; give the svg a width and height from 1 to " + limit);
                return null;
            }

            var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(SKColors.Transparent);
            // The factor comes from the rounded size, not from scale, so the drawing fills the
            // bitmap to its edge: 11 / 10.5 stretches it by about 5 percent. The translation is
            // applied to the picture before this scaling, so it is in SVG units and brings the top
            // left corner to 0, 0.
            canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            return bmp;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ctx.Diagnostics.Error(rel, null, "not a readable SVG: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A missing settings file gives the defaults, while null means the file exists but can't be
    /// used, and makes Build return null.
    /// </summary>
    private Settings? ReadSettings(string folder)
    {
        string rel = folder + SettingsFile;
        var result = new Settings();
        if (!ctx.Files.Contains(rel))
        {
            return result;
        }

        var root = ctx.ParseJson(rel);
        if (root == null)
        {
            return null;
        }

        int before = ctx.Diagnostics.Reported;
        var r = root.Value;
        if (r.ValueKind != JsonValueKind.Object)
        {
            ctx.Diagnostics.Error(rel, null, "expected { \"scale\": 1, \"sprites\": { ... } }");
            return null;
        }

        foreach (var p in r.EnumerateObject())
        {
            switch (p.Name)
            {
                case "scale":
                    // The kind is tested first because GetDouble throws on a value that is not a
                    // number.
                    if (p.Value.ValueKind != JsonValueKind.Number || !(p.Value.GetDouble() is > 0 and <= 8))
                    {
                        ctx.Diagnostics.Error(rel, "scale", "expected a number above 0 and at most 8");
                    }
                    else
                    {
                        result.Scale = (float)p.Value.GetDouble();
                    }

                    break;
                // When "sprites" is not an object the guard fails and the value falls to the
                // default case, which reports it.
                case "sprites" when p.Value.ValueKind == JsonValueKind.Object:
                    foreach (var s in p.Value.EnumerateObject())
                    {
                        // A name that occurs twice keeps the last entry. ReadSprite returns an
                        // object even after a fault; the count compared at the end of this method
                        // is what rejects the file.
                        result.Sprites[s.Name] = ReadSprite(rel, "sprites." + s.Name, s.Value);
                    }

                    break;
                default:
                    ctx.Diagnostics.Error(rel, p.Name, "unknown setting (expected scale and sprites: { name: { border, pivot } })");
                    break;
            }
        }

        return ctx.Diagnostics.Reported == before ? result : null;
    }

    private SpriteSettings ReadSprite(string rel, string path, JsonElement e)
    {
        var s = new SpriteSettings();
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Diagnostics.Error(rel, path, "expected { \"border\": [l, b, r, t], \"pivot\": [x, y] }");
            return s;
        }

        foreach (var p in e.EnumerateObject())
        {
            // An unknown name is also read as two numbers, but that result is ignored and the last
            // branch reports the name.
            var n = Numbers(p.Value, p.Name == "border" ? 4 : 2);
            if (p.Name == "border" && n != null && n.All(v => v >= 0))
            {
                s.Border = new Vector4(n[0], n[1], n[2], n[3]);
            }
            else if (p.Name == "pivot" && n != null)
            {
                s.Pivot = new Vector2(n[0], n[1]);
            }
            else
            {
                ctx.Diagnostics.Error(rel, path + "." + p.Name, p.Name switch
                {
                    "border" => "expected 4 numbers, not negative: [left, bottom, right, top]",
                    "pivot" => "expected 2 numbers: [x, y], 0 to 1, y up",
                    _ => "unknown sprite setting (expected border, pivot)",
                });
            }
        }

        return s;
    }

    /// <summary>
    /// Gives exactly n finite numbers or null. The kind is tested before the length because
    /// GetArrayLength throws on anything but an array.
    /// </summary>
    private static float[]? Numbers(JsonElement e, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            return null;
        }

        var a = e.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
        // A number such as 1e39 is valid JSON but too large for a float and may become infinite in
        // the cast, so it is turned down here.
        return a.All(float.IsFinite) ? a : null;
    }

    private sealed class Settings
    {
        public float Scale = 1;
        public Dictionary<string, SpriteSettings> Sprites = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Null means not set: Build then uses a zero border and the centre as pivot.
    /// </summary>
    private sealed class SpriteSettings
    {
        public Vector4? Border;
        public Vector2? Pivot;
    }
}
