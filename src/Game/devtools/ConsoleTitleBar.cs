using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.devtools;

/// <summary>The log console's drag handle: dragging it moves the window.</summary>
public class ConsoleTitleBar : Behaviour, IBeginDragHandler, IDragHandler
{
    /// <summary>The console it moves.</summary>
    public WindowLog? owner;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => owner?.DragWindow(eventData.delta);
}
