using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>Draws any texture (a render target included) over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture; none draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 coordinates with the origin bottom-left.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
}
