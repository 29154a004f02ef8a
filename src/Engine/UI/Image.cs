using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>Draws a sprite (or a plain colour rectangle when it has none): whole, nine-sliced, or partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmountValue = 1f;

    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type
    {
        /// <summary>Stretched over the rectangle.</summary>
        Simple,

        /// <summary>Nine-slice: corners keep their size, edges and middle stretch.</summary>
        Sliced,

        /// <summary>Only <see cref="fillAmount"/> of it, cut by <see cref="fillMethod"/>.</summary>
        Filled,
    }

    /// <summary>How a filled image is cut.</summary>
    public enum FillMethod
    {
        /// <summary>From the left (origin 0) or the right (origin 1).</summary>
        Horizontal,

        /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
        Vertical,

        /// <summary>A sweep around the centre starting at the bottom (0), right (1), top (2) or left (3).</summary>
        Radial360,
    }

    /// <summary>The picture; none draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>How the sprite covers the rectangle.</summary>
    public Type type { get; set; } = Type.Simple;

    /// <summary>How a filled image is cut.</summary>
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts (see <see cref="FillMethod"/>).</summary>
    public int fillOrigin { get; set; }

    /// <summary>The radial sweep runs clockwise when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Part shown of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Width and height of the sprite in logical pixels, or zero without a sprite.</summary>
    public Vector2 NativeSize => sprite == null ? Vector2.Zero : new Vector2(sprite.rect.width, sprite.rect.height);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (sprite == null || rt == null)
        {
            return;
        }

        rt.SetSizeWithCurrentAnchors(0, sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(1, sprite.rect.height);
    }

    /// <summary>The part of <paramref name="r"/> the picture covers once <see cref="preserveAspect"/> is applied.</summary>
    public Rect DrawRect(Rect r)
    {
        if (!preserveAspect || sprite == null || type == Type.Sliced || sprite.rect.width <= 0 || sprite.rect.height <= 0 || r.width <= 0 || r.height <= 0)
        {
            return r;
        }

        float aspect = sprite.rect.width / sprite.rect.height;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + ((r.width - w) * (rectTransform?.pivot.X ?? 0.5f)), r.y, w, r.height);
        }

        float h = r.width / aspect;
        return new Rect(r.x, r.y + ((r.height - h) * (rectTransform?.pivot.Y ?? 0.5f)), r.width, h);
    }
}
