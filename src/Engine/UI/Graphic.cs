using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>Something the interface renderer draws in a rectangle: a colour tint and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint multiplied into the drawing; its alpha fades it.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>When true the pointer hits this graphic (and stops there); decorations turn it off.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The rectangle the graphic fills; none when the object has a plain transform.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when the pointer at <paramref name="worldPoint"/> (canvas pixels) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => rectTransform?.ContainsWorldPoint(worldPoint) ?? false;
}
