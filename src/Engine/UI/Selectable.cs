using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, sliders): the interactable flag, the canvas groups above
/// it, and the pressed look, which the renderer draws as a slight shrink and darkening of the control and its children.
/// </summary>
public abstract class Selectable : Behaviour
{
    private const float PressSpeed = 1f / 0.06f;

    /// <summary>When false the control ignores the pointer and is drawn with <see cref="disabledTint"/>.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic that shows the control; none: the first graphic on its object.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Scale of the control while pressed.</summary>
    public float pressedScale { get; set; } = 0.95f;

    /// <summary>Tint multiplied into the control and its children while pressed.</summary>
    public Color pressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    /// <summary>Tint multiplied into the control and its children while it is not interactable.</summary>
    public Color disabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>True while the pointer holds the control down.</summary>
    public bool isPressed { get; private set; }

    /// <summary>How far the pressed look has gone (0..1); animated on unscaled time so it works while paused.</summary>
    public float PressAmount { get; private set; }

    /// <summary>True when the control and every canvas group above it let the pointer work it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var t = transform; t != null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.interactable)
                {
                    return false;
                }

                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>The scale the renderer applies to the control now.</summary>
    internal float VisualScale => 1f + ((pressedScale - 1f) * PressAmount);

    /// <summary>The tint the renderer multiplies into the control and its children now.</summary>
    internal Color VisualTint
    {
        get
        {
            var baseTint = IsInteractable() ? Color.white : disabledTint;
            return PressAmount <= 0 ? baseTint : Color.Lerp(baseTint, baseTint * pressedTint, PressAmount);
        }
    }

    /// <summary>Marks the control pressed or released.</summary>
    protected void SetPressed(bool pressed)
    {
        isPressed = pressed && IsInteractable();
        if (PressAmount != (isPressed ? 1f : 0f))
        {
            WakeUpdate();
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float target = isPressed ? 1f : 0f;
        if (PressAmount != target)
        {
            float step = Time.unscaledDeltaTime * PressSpeed;
            PressAmount = target > PressAmount ? Math.Min(target, PressAmount + step) : Math.Max(target, PressAmount - step);
        }
        else
        {
            // most controls are never touched: they wait out of the walk for the next press or release
            SleepUpdate();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        isPressed = false;
        PressAmount = 0;
    }
}
