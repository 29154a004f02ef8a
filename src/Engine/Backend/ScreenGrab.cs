using MergeDefense.Engine.Core;
using Raylib_cs;

namespace MergeDefense.Engine.Backend;

/// <summary>Reads what the window shows of the logical screen, for recorders; only inside drawing, after the interface.</summary>
public static class ScreenGrab
{
    /// <summary>True while there is a window whose picture can be read.</summary>
    public static bool Available => WindowHost.Current != null;

    /// <summary>
    /// Copies the logical screen as RGBA rows from the top, scaled to <paramref name="width"/> x
    /// <paramref name="height"/>, into <paramref name="rgba"/>; false without a window.
    /// </summary>
    public static unsafe bool TryRead(int width, int height, Span<byte> rgba)
    {
        var host = WindowHost.Current;
        if (host == null || width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            return false;
        }

        // the picture is read from the back buffer: the batch must reach it first
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // a high-density display gives more pixels than the window's size in points
            float density = Raylib.GetScreenWidth() > 0 ? img.Width / (float)Raylib.GetScreenWidth() : 1f;
            float x = host.Offset.X * density;
            float y = host.Offset.Y * density;
            float w = Screen.width * host.Scale * density;
            float h = Screen.height * host.Scale * density;
            var rect = new Rectangle(MathF.Max(0, x), MathF.Max(0, y), MathF.Min(w, img.Width - MathF.Max(0, x)), MathF.Min(h, img.Height - MathF.Max(0, y)));
            if (rect.Width < 1 || rect.Height < 1)
            {
                return false;
            }

            Raylib.ImageCrop(ref img, rect);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResize(ref img, width, height);
            new ReadOnlySpan<byte>(img.Data, width * height * 4).CopyTo(rgba);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
