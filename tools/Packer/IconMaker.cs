using SkiaSharp;
using Svg.Skia;

namespace MergeDefense.Packer;

/// <summary>
/// The game's icon in the forms the systems want, all from one SVG: a PNG for the window, an .ico for the Windows
/// program and an .icns for the macOS bundle (both hold PNG pictures, which every current system reads).
/// </summary>
public static class IconMaker
{
    /// <summary>The icon's source below the content folder.</summary>
    public const string Source = "icon/icon.svg";

    /// <summary>The window icon in the data folder.</summary>
    public const string Png = "icon.png";

    /// <summary>The Windows icon in the data folder.</summary>
    public const string Ico = "icon.ico";

    /// <summary>The macOS icon in the data folder.</summary>
    public const string Icns = "icon.icns";

    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    // icns element types for PNG pictures of 32, 64, 128, 256, 512 and 1024 pixels
    private static readonly (string Type, int Size)[] IcnsTypes = { ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };

    /// <summary>The picture at <paramref name="size"/> x <paramref name="size"/> as a PNG, or none when the SVG cannot be read.</summary>
    public static byte[]? RenderPng(string svgText, int size)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText);
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            return null;
        }

        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            canvas.Scale(size / cull.Width, size / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }

        using var pixmap = bmp.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        return data?.ToArray();
    }

    /// <summary>An .ico file holding a PNG picture per size.</summary>
    public static byte[]? MakeIco(string svgText)
    {
        var pictures = IcoSizes.Select(s => (Size: s, Png: RenderPng(svgText, s))).ToList();
        if (pictures.Any(p => p.Png == null))
        {
            return null;
        }

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pictures.Count);
        int offset = 6 + (16 * pictures.Count);
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png!.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in pictures)
        {
            w.Write(png!);
        }

        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns file holding a PNG picture per size (its lengths are big-endian).</summary>
    public static byte[]? MakeIcns(string svgText)
    {
        var parts = new List<(string Type, byte[] Png)>();
        foreach (var (type, size) in IcnsTypes)
        {
            var png = RenderPng(svgText, size);
            if (png == null)
            {
                return null;
            }

            parts.Add((type, png));
        }

        using var ms = new MemoryStream();
        WriteTag(ms, "icns", 8 + parts.Sum(p => 8 + p.Png.Length));
        foreach (var (type, png) in parts)
        {
            WriteTag(ms, type, 8 + png.Length);
            ms.Write(png);
        }

        return ms.ToArray();
    }

    private static void WriteTag(Stream s, string type, int length)
    {
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.WriteByte((byte)(length >> 24));
        s.WriteByte((byte)(length >> 16));
        s.WriteByte((byte)(length >> 8));
        s.WriteByte((byte)length);
    }
}
