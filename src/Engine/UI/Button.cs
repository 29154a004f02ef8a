namespace MergeDefense.Engine.UI;

/// <summary>A control that runs <see cref="onClick"/> when clicked (down and up on it) while interactable.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Listeners called on a click.</summary>
    public UIEvent onClick { get; set; } = new();

    /// <summary>The name of the handler a prefab document bound to <see cref="onClick"/>, so a script can press it by name.</summary>
    public string handlerName { get; set; } = string.Empty;

    /// <summary>Clicks the button as the pointer would: nothing happens unless it is active and interactable.</summary>
    public void Press()
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => SetPressed(true);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) => Press();
}
