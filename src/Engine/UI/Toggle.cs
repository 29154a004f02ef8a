namespace MergeDefense.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/>, which shows or hides <see cref="graphic"/>.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool isOnValue = true;
    private Graphic? graphicValue;

    /// <summary>Listeners called with the new state when it changes.</summary>
    public UIEvent<bool> onValueChanged { get; set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic
    {
        get => graphicValue;
        set
        {
            graphicValue = value;
            Show();
        }
    }

    /// <summary>The state; setting it to a new value notifies the listeners.</summary>
    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    /// <summary>Sets the state without notifying the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => SetPressed(true);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            isOn = !isOn;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Show();

    private void Set(bool value, bool notify)
    {
        if (value == isOnValue)
        {
            return;
        }

        isOnValue = value;
        Show();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void Show()
    {
        if (graphicValue != null)
        {
            graphicValue.enabled = isOnValue;
        }
    }
}
