using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A scroll view: drags and the wheel move <see cref="content"/> inside <see cref="viewport"/> (clip it with a
/// <see cref="RectMask2D"/>), with inertia after a flick and an elastic pull back past the ends.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler, IPassOnMovement
{
    /// <summary>Logical pixels one wheel notch moves at sensitivity 1.</summary>
    public const float PixelsPerNotch = 80f;

    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;

    /// <summary>How the content may move past its ends.</summary>
    public enum MovementType
    {
        /// <summary>Past the ends with resistance, springing back on release.</summary>
        Elastic,

        /// <summary>Never past the ends.</summary>
        Clamped,

        /// <summary>Anywhere.</summary>
        Unrestricted,
    }

    /// <summary>The moving rectangle (a child of the viewport).</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window; none: this object's rectangle.</summary>
    public RectTransform? viewport { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool vertical { get; set; } = true;

    /// <summary>Scrolls sideways.</summary>
    public bool horizontal { get; set; }

    /// <summary>How the content may move past its ends.</summary>
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Time in seconds of the spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after a flick.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Multiplies the wheel movement.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>Current speed of the content in logical pixels per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Listeners called with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    /// <summary>Vertical position: 1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (view, c) = Bounds();
            float room = c.height - view.height;
            if (room <= 0.001f)
            {
                return view.yMin > c.yMin + 0.001f ? 1f : 0f;
            }

            return Math.Clamp((view.yMin - c.yMin) / room, 0f, 1f);
        }

        set => SetNormalized(1, value);
    }

    /// <summary>Horizontal position: 0 shows the left of the content, 1 the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var (view, c) = Bounds();
            float room = c.width - view.width;
            return room <= 0.001f ? 0f : Math.Clamp((view.xMin - c.xMin) / room, 0f, 1f);
        }

        set => SetNormalized(0, value);
    }

    private RectTransform? View => viewport ?? transform as RectTransform;

    /// <summary>Stops the movement left by a flick.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <inheritdoc/>
    public bool CanUseDrag(Vector2 delta)
    {
        // the drag's main direction decides, as a finger rarely moves straight
        if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            return horizontal && CanMove(new Vector2(delta.X, 0));
        }

        return vertical && CanMove(new Vector2(0, delta.Y));
    }

    /// <inheritdoc/>
    public bool CanUseScroll(float notches)
    {
        float d = notches * PixelsPerNotch * scrollSensitivity;
        if (vertical)
        {
            return CanMove(new Vector2(0, -d));
        }

        // a sideways row turns the wheel into sideways movement only when no list around it goes up and down
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            var outer = t.gameObject.GetComponent<ScrollRect>();
            if (outer != null && outer.isActiveAndEnabled && outer.vertical)
            {
                return false;
            }
        }

        return horizontal && CanMove(new Vector2(d, 0));
    }

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || View == null || !isActiveAndEnabled)
        {
            return;
        }

        dragging = true;
        velocity = Vector2.Zero;
        pointerStart = LocalPoint(eventData.pressPosition);
        contentStart = content.anchoredPosition;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null)
        {
            return;
        }

        var delta = LocalPoint(eventData.position) - pointerStart;
        var position = contentStart + delta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = View!.rect;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, view.width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.height);
            }
        }

        SetContentPosition(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        if (content == null || View == null || !isActiveAndEnabled)
        {
            return;
        }

        var d = eventData.scrollDelta * PixelsPerNotch * scrollSensitivity;
        var position = content.anchoredPosition;
        if (vertical)
        {
            position.Y -= d.Y;
        }
        else if (horizontal)
        {
            position.X += d.Y;
        }

        if (movementType != MovementType.Unrestricted)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }

        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (content == null || View == null)
        {
            return;
        }

        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? v.X : v.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref speed, Math.Max(0.01f, elasticity), dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }

                    pos += speed * dt;
                }
                else
                {
                    speed = 0;
                }

                if (axis == 0)
                {
                    position.X = pos;
                    v.X = speed;
                }
                else
                {
                    position.Y = pos;
                    v.Y = speed;
                }
            }

            velocity = v;
            if (movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - content.anchoredPosition);
            }

            SetContentPosition(position);
        }

        if (dragging && inertia && dt > 0)
        {
            var fresh = (content.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, Math.Min(1f, dt * 10));
        }

        previousPosition = content.anchoredPosition;
    }

    // true when moving the content by delta would leave it somewhere else within its ends
    private bool CanMove(Vector2 delta)
    {
        if (content == null || View == null || !isActiveAndEnabled)
        {
            return false;
        }

        if (movementType == MovementType.Unrestricted)
        {
            return true;
        }

        var moved = delta + CalculateOffset(delta) - CalculateOffset(Vector2.Zero);
        return MathF.Abs(moved.X) >= 0.5f || MathF.Abs(moved.Y) >= 0.5f;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content == null)
        {
            return;
        }

        var cur = content.anchoredPosition;
        if (!horizontal)
        {
            position.X = cur.X;
        }

        if (!vertical)
        {
            position.Y = cur.Y;
        }

        if (position != cur)
        {
            content.anchoredPosition = position;
            onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
        }
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || View == null)
        {
            return;
        }

        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        var (view, c) = Bounds();
        var position = content.anchoredPosition;
        if (axis == 1)
        {
            float room = c.height - view.height;
            float wantMin = view.yMin - (value * room);
            position.Y += wantMin - c.yMin;
        }
        else
        {
            float room = c.width - view.width;
            float wantMin = view.xMin - (value * room);
            position.X += wantMin - c.xMin;
        }

        velocity = Vector2.Zero;
        content.anchoredPosition = position;
    }

    /// <summary>The viewport rectangle and the content's bounds, both in the viewport's local space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = View!;
        var vr = view.rect;
        if (content == null)
        {
            return (vr, vr);
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }

        return (vr, new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>How far the content would have to move back to lie inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null || View == null)
        {
            return Vector2.Zero;
        }

        var (view, c) = Bounds();
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = c.xMin + delta.X, max = c.xMax + delta.X;
            if (c.width <= view.width)
            {
                offset.X = view.xMin - min;
            }
            else if (min > view.xMin)
            {
                offset.X = view.xMin - min;
            }
            else if (max < view.xMax)
            {
                offset.X = view.xMax - max;
            }
        }

        if (vertical)
        {
            float min = c.yMin + delta.Y, max = c.yMax + delta.Y;
            if (c.height <= view.height)
            {
                // a short list stays at the top
                offset.Y = view.yMax - max;
            }
            else if (max < view.yMax)
            {
                offset.Y = view.yMax - max;
            }
            else if (min > view.yMin)
            {
                offset.Y = view.yMin - min;
            }
        }

        return offset;
    }

    private Vector2 LocalPoint(Vector2 world)
    {
        var p = View!.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(over) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(over);

    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        if ((target - current > 0) == (result > target))
        {
            result = target;
            speed = (result - target) / dt;
        }

        return result;
    }
}
