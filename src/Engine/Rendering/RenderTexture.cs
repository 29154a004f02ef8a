using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// A colour + depth picture that a <see cref="Camera"/> draws into and a <see cref="RawImage"/> shows. The GPU side
/// is made by the window backend on the first draw (its colour texture becomes <see cref="Texture.native"/>) and freed
/// by <see cref="Release"/>; without a window the texture only has its size, so the headless host never needs a GPU.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Creates a render texture of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public RenderTexture(int width, int height, string name = "RenderTexture")
        : base(name, Checked(width, height), height)
    {
    }

    /// <summary>Rows are stored bottom-up by the graphics library.</summary>
    public override bool flipY => true;

    /// <summary>Bumped each time a camera finished drawing into it.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Frees the GPU side; the next draw makes it again.</summary>
    public void Release()
    {
        native?.Dispose();
        native = null;
    }

    private static int Checked(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "RenderTexture: each side must be 1.." + MaxSide + " pixels, got " + width + " x " + height);
        }

        return width;
    }
}
