using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>A rectangle on a texture (an atlas page) with a pivot and an optional nine-slice border.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite; <paramref name="rect"/> is in page pixels measured from the top-left corner (y down).</summary>
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, Vector4 border)
    {
        this.name = name;
        this.texture = texture;
        float x = Math.Clamp(rect.x, 0, texture.width);
        float y = Math.Clamp(rect.y, 0, texture.height);
        this.rect = new Rect(x, y, Math.Clamp(rect.width, 0, texture.width - x), Math.Clamp(rect.height, 0, texture.height - y));
        this.pivot = pivot;

        // borders larger than the sprite would fold the slices over each other
        float l = Math.Clamp(border.X, 0, this.rect.width);
        float r = Math.Clamp(border.Z, 0, this.rect.width - l);
        float b = Math.Clamp(border.Y, 0, this.rect.height);
        float t = Math.Clamp(border.W, 0, this.rect.height - b);
        this.border = new Vector4(l, b, r, t);
    }

    /// <summary>Creates a sprite covering a whole texture, pivot at the centre, no border.</summary>
    public Sprite(string name, Texture texture)
        : this(name, texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), Vector4.Zero)
    {
    }

    /// <summary>The sprite's name (the key of the sprite pool).</summary>
    public string name { get; }

    /// <summary>The page it lies on.</summary>
    public Texture texture { get; }

    /// <summary>Where it lies on the page, in pixels from the top-left corner (y down).</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the size, y up.</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Pixels per logical unit; interface sprites map one to one.</summary>
    public float pixelsPerUnit => 1f;

    /// <summary>True when the sprite has a nine-slice border.</summary>
    public bool HasBorder => border != Vector4.Zero;

    /// <inheritdoc/>
    public override string ToString() => name;
}
