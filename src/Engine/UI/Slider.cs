using System.Numerics;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (its anchorMax.x, or the
/// axis of <see cref="direction"/>, follows the normalised value) and an optional handle; when interactable the pointer
/// sets it by pressing or dragging.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private float valueField;
    private bool wholeNumbersField;
    private RectTransform? fillRectField;
    private RectTransform? handleRectField;
    private Direction directionField = Direction.LeftToRight;

    /// <summary>Which way the fill grows.</summary>
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    /// <summary>Listeners called with the new value when it changes.</summary>
    public UIEvent<float> onValueChanged { get; set; } = new();

    /// <summary>The lower end.</summary>
    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = Finite(value);
            Set(valueField, false);
        }
    }

    /// <summary>The upper end.</summary>
    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = Finite(value);
            Set(valueField, false);
        }
    }

    /// <summary>When true the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, false);
        }
    }

    /// <summary>The value, kept within the range; setting a new one notifies the listeners.</summary>
    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(maxValueField - minValueField) < 1e-6f ? 0 : Math.Clamp((valueField - minValueField) / (maxValueField - minValueField), 0f, 1f);
        set => this.value = minValueField + ((maxValueField - minValueField) * Math.Clamp(Finite(value), 0f, 1f));
    }

    /// <summary>The fill rectangle whose anchors follow the value.</summary>
    public RectTransform? fillRect
    {
        get => fillRectField;
        set
        {
            fillRectField = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle rectangle whose anchors follow the value, if any.</summary>
    public RectTransform? handleRect
    {
        get => handleRectField;
        set
        {
            handleRectField = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the fill grows.</summary>
    public Direction direction
    {
        get => directionField;
        set
        {
            directionField = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without notifying the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        SetPressed(true);
        if (isActiveAndEnabled && IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private int Axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    private void SetFromPointer(Vector2 p)
    {
        var area = (handleRectField?.Parent ?? fillRectField?.Parent ?? transform) as RectTransform;
        if (area == null)
        {
            return;
        }

        var local = area.InverseTransformPoint(new Vector3(p, 0));
        var r = area.rect;
        float t = Axis == 0 ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(minValueField, maxValueField);
        float hi = Math.Max(minValueField, maxValueField);
        v = Math.Clamp(Finite(v), lo, hi);
        if (wholeNumbersField)
        {
            v = MathF.Round(v);
        }

        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRectField != null)
        {
            var min = fillRectField.anchorMin;
            var max = fillRectField.anchorMax;
            if (axis == 0)
            {
                min.X = Reversed ? 1f - n : 0f;
                max.X = Reversed ? 1f : n;
            }
            else
            {
                min.Y = Reversed ? 1f - n : 0f;
                max.Y = Reversed ? 1f : n;
            }

            fillRectField.anchorMin = min;
            fillRectField.anchorMax = max;
        }

        if (handleRectField != null)
        {
            var min = handleRectField.anchorMin;
            var max = handleRectField.anchorMax;
            float at = Reversed ? 1f - n : n;
            if (axis == 0)
            {
                min.X = max.X = at;
            }
            else
            {
                min.Y = max.Y = at;
            }

            handleRectField.anchorMin = min;
            handleRectField.anchorMax = max;
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
