namespace MergeDefense.Engine;

/// <summary>
/// A colour + depth picture that a <see cref="Camera"/> draws into and the interface shows (a raw image). The GPU
/// side is made by the window backend on the first draw and freed by <see cref="Release"/>; without a window the
/// texture only has its size, so the headless host never needs a GPU.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    /// <summary>Largest side accepted, so a bad number can never ask the driver for gigabytes.</summary>
    public const int MaxSize = 8192;

    /// <summary>Creates a render texture of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public RenderTexture(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "RenderTexture: each side must be 1.." + MaxSize + " pixels, got " + width + " x " + height);
        }

        this.width = width;
        this.height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }

    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>Smooth (bilinear) sampling when shown scaled; on by default so that a half-size picture looks supersampled.</summary>
    public bool bilinear { get; set; } = true;

    /// <summary>True while the GPU side exists.</summary>
    public bool IsCreated => Native != null;

    /// <summary>Bumped each time a camera finished drawing into it.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>The backend's owner of the GPU objects; none until the first draw in a window.</summary>
    internal IDisposable? Native { get; set; }

    /// <summary>Frees the GPU side; the next draw makes it again.</summary>
    public void Release()
    {
        Native?.Dispose();
        Native = null;
    }

    /// <inheritdoc/>
    public void Dispose() => Release();
}
