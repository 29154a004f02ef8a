using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using Raylib_cs;

namespace MergeDefense.Engine.Backend;

/// <summary>A texture on the GPU; unloading it is explicit and happens at most once, and only while the window lives.</summary>
public sealed class GpuTexture : INativeTexture
{
    private Texture2D texture;
    private bool disposed;

    /// <summary>Takes ownership of an uploaded texture.</summary>
    public GpuTexture(Texture2D texture)
    {
        this.texture = texture;
    }

    /// <inheritdoc/>
    public uint Id => disposed ? 0 : texture.Id;

    /// <summary>The raylib texture.</summary>
    public Texture2D Texture => texture;

    /// <inheritdoc/>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (WindowHost.IsWindowOpen && texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }

        texture = default;
    }
}

/// <summary>Uploads interface textures on first use: PNG bytes decoded, alpha premultiplied, bilinear filtered.</summary>
public static class GpuTextures
{
    private static readonly List<Texture> Uploaded = new();
    private static readonly HashSet<Texture> Failed = new();
    private static readonly Dictionary<Texture, Task<Raylib_cs.Image>> Decoding = new();

    /// <summary>The GPU id of <paramref name="t"/>, uploading it first if needed; 0 when it has no pixels or cannot be used.</summary>
    public static unsafe uint Resolve(Texture t)
    {
        if (t.native != null)
        {
            return t.native.Id;
        }

        var png = t.PendingPng;
        if (png == null || t.IsDisposed || Failed.Contains(t) || !WindowHost.IsWindowOpen)
        {
            return 0;
        }

        var img = Decoding.Remove(t, out var ahead) ? ahead.Result : Decode(png);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Failed.Add(t);
            Log.Error("Error, 图片无法解码: " + t.name);
            return 0;
        }

        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0)
        {
            Failed.Add(t);
            Log.Error("Error, 图片无法上传: " + t.name);
            return 0;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        t.native = new GpuTexture(tex);
        Uploaded.Add(t);
        return tex.Id;
    }

    /// <summary>
    /// Starts decoding <paramref name="t"/>'s picture on a worker, so that its first draw only uploads it: the start
    /// decodes its atlases while the window opens instead of in the first frame.
    /// </summary>
    public static void DecodeAhead(Texture t)
    {
        var png = t.PendingPng;
        if (png != null && t.native == null && !t.IsDisposed && !Decoding.ContainsKey(t))
        {
            Decoding[t] = Task.Run(() => Decode(png));
        }
    }

    // premultiplied texels keep bilinear filtering from bleeding dark fringes at transparent edges
    private static unsafe Raylib_cs.Image Decode(byte[] png)
    {
        var img = Raylib.LoadImageFromMemory(".png", png);
        if (img.Data != null && img.Width > 0 && img.Height > 0)
        {
            Raylib.ImageAlphaPremultiply(ref img);
        }

        return img;
    }

    /// <summary>Unloads every texture uploaded here (before the window closes).</summary>
    public static unsafe void ReleaseAll()
    {
        foreach (var ahead in Decoding.Values)
        {
            var img = ahead.Result;
            if (img.Data != null)
            {
                Raylib.UnloadImage(img);
            }
        }

        Decoding.Clear();
        foreach (var t in Uploaded)
        {
            t.native?.Dispose();
            t.native = null;
        }

        Uploaded.Clear();
        Failed.Clear();
    }
}
