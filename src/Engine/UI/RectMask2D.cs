using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle (scroll views).</summary>
public class RectMask2D : Behaviour
{
    /// <summary>The rectangle to clip to.</summary>
    public RectTransform? rectTransform => transform as RectTransform;
}

/// <summary>A clipping rectangle that may hide its own graphic; drawn like <see cref="RectMask2D"/> (rectangular).</summary>
public sealed class Mask : RectMask2D
{
    /// <summary>When false the graphic on the mask's own object is not drawn (it still clips).</summary>
    public bool showMaskGraphic { get; set; } = true;
}
