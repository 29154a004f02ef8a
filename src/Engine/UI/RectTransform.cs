using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// The transform of an interface object: a rectangle placed by anchors in the parent rectangle, a pivot, an anchored
/// position and a size delta, as in component engines. Its local position is the pivot's place in the parent's
/// space (relative to the parent's pivot); setting it moves the anchored position accordingly.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    private float z;

    /// <summary>Lower-left anchor in the parent rectangle (0..1).</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            anchorMinValue = value;
            MarkDirty();
        }
    }

    /// <summary>Upper-right anchor in the parent rectangle (0..1).</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            anchorMaxValue = value;
            MarkDirty();
        }
    }

    /// <summary>The point of the rectangle (0..1) that sits at the anchored position and that it turns and scales about.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            pivotValue = value;
            MarkDirty();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set
        {
            anchoredPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>Size minus the size given by the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            sizeDeltaValue = value;
            MarkDirty();
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - (sizeDeltaValue * pivotValue);
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Current width and height.</summary>
    public Vector2 Size => (ParentSize * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;

    /// <inheritdoc/>
    public override Vector3 localPosition
    {
        get
        {
            var p = AnchorReference() + anchoredPositionValue;
            return new Vector3(p, z);
        }

        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y) - AnchorReference();
            z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>Sets the width or height by changing the size delta.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var s = sizeDeltaValue;
        var parentSize = ParentSize * (anchorMaxValue - anchorMinValue);
        if (axis == 0)
        {
            s.X = size - parentSize.X;
        }
        else
        {
            s.Y = size - parentSize.Y;
        }

        sizeDelta = s;
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        anchoredPositionValue = Vector2.Zero;
        sizeDeltaValue = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (canvas) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the world point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        var local = Vector3.Transform(new Vector3(p, 0), worldToLocalMatrix);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <inheritdoc/>
    protected override Vector3 LocalPositionForMatrix() => localPosition;

    /// <inheritdoc/>
    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        if (source is RectTransform r)
        {
            anchorMinValue = r.anchorMinValue;
            anchorMaxValue = r.anchorMaxValue;
            pivotValue = r.pivotValue;
            anchoredPositionValue = r.anchoredPositionValue;
            sizeDeltaValue = r.sizeDeltaValue;
            z = r.z;
            MarkDirty();
        }
    }

    /// <inheritdoc/>
    protected override void OnParentChanged() => MarkDirty();

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var pr = p.rect;
        var ps = new Vector2(pr.width, pr.height);
        var min = new Vector2(pr.xMin, pr.yMin) + (anchorMinValue * ps);
        var max = new Vector2(pr.xMin, pr.yMin) + (anchorMaxValue * ps);
        return Vector2.Lerp(min, max, pivotValue);
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDeltaValue = max - min;
        anchoredPositionValue = min + (sizeDeltaValue * pivotValue);
        MarkDirty();
    }
}
