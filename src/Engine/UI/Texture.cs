using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>A GPU copy of a texture, owned by the window backend and released with <see cref="IDisposable.Dispose"/>.</summary>
public interface INativeTexture : IDisposable
{
    /// <summary>The graphics library's texture id.</summary>
    uint Id { get; }
}

/// <summary>
/// A picture that interface graphics draw: an atlas page or a render target. Its size is known without a graphics
/// device (read from the PNG header), so the headless host lays out exactly like the window; the window backend
/// uploads the pixels the first time the texture is drawn.
/// </summary>
public class Texture : IDisposable
{
    /// <summary>Largest side accepted from a picture file; bigger ones are refused as damaged.</summary>
    public const int MaxSide = 8192;

    private byte[]? png;

    /// <summary>Creates a texture of a known size with no pixels of its own (render targets, tests).</summary>
    public Texture(string name, int width, int height)
    {
        this.name = name;
        this.width = Math.Clamp(width, 0, MaxSide);
        this.height = Math.Clamp(height, 0, MaxSide);
    }

    /// <summary>A name for log lines.</summary>
    public string name { get; }

    /// <summary>Width in pixels.</summary>
    public int width { get; protected set; }

    /// <summary>Height in pixels.</summary>
    public int height { get; protected set; }

    /// <summary>True for a render target, whose rows the graphics library stores bottom-up.</summary>
    public virtual bool flipY => false;

    /// <summary>The uploaded copy, set by the backend; none on the headless host or before the first draw.</summary>
    public INativeTexture? native { get; set; }

    /// <summary>True once <see cref="Dispose"/> ran.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The PNG bytes for upload; kept so that a new window can upload again.</summary>
    internal byte[]? PendingPng => png;

    /// <summary>Makes a texture from PNG bytes; none (and an error line) when the bytes are not a usable PNG.</summary>
    public static Texture? FromPng(string name, byte[] bytes)
    {
        if (!TryReadPngSize(bytes, out int w, out int h))
        {
            Log.Error("Error, 图片文件无法读取: " + name);
            return null;
        }

        return new Texture(name, w, h) { png = bytes };
    }

    /// <summary>Reads the size from a PNG header; false when the bytes are not a PNG or the size is out of range.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 33 || !bytes[..8].SequenceEqual(sig) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        long w = ((long)bytes[16] << 24) | ((long)bytes[17] << 16) | ((long)bytes[18] << 8) | bytes[19];
        long h = ((long)bytes[20] << 24) | ((long)bytes[21] << 16) | ((long)bytes[22] << 8) | bytes[23];
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
        {
            return false;
        }

        width = (int)w;
        height = (int)h;
        return true;
    }

    /// <summary>Releases the GPU copy.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        png = null;
        native?.Dispose();
        native = null;
        GC.SuppressFinalize(this);
    }
}
