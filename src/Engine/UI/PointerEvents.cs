using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>What the event system knows about the pointer when it sends an event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in logical pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>
    /// The same position in the receiving handler's own space: logical pixels from the centre of its rectangle (the
    /// position itself for a handler without one), so a handler needs no conversion of its own.
    /// </summary>
    public Vector2 localPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement (y: notches away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The button; the pointer has one (0).</summary>
    public int button => 0;

    /// <summary>The graphic's object that the pointer went down on.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }

    /// <summary>The object whose handler received the down event (and will receive up and click).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The object under the pointer now (the topmost raycast target).</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False lets a drag begin at once, without the movement threshold (sliders set this).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>True while the press may still become a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set by a handler to stop the event going further up the hierarchy (unused by the built-in controls).</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}

/// <summary>Gets the pointer going down on it (or on a child without its own handler).</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Gets the pointer's release after a down on it, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>
/// Gets every movement of the pointer while a press it received is held, from the first move on, drag threshold or not
/// (a handler that carries something under the finger); it stops when another object takes the press as a drag.
/// </summary>
public interface IPressMoveHandler
{
    /// <summary>The pointer moved while the press is held.</summary>
    void OnPressMove(PointerEventData eventData);
}

/// <summary>Gets a click: down and up on the same object, with no drag taken by another object in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Gets told that a press on it may become a drag, before the threshold is passed.</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>A press began; a handler may turn off the drag threshold.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>Gets the start of a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer moved past the threshold while held.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Gets every movement of a drag.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Gets the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>The pointer was released after a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Gets wheel movement while the pointer is over it.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel moved.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>
/// A drag or wheel handler that can tell it has no use for a movement (a list already at its end, a sideways row asked
/// to go up and down); the movement then goes to the nearest handler above it that can use it, as nested lists do in
/// desktop and mobile toolkits. When none above can, the innermost keeps it.
/// </summary>
public interface IPassOnMovement
{
    /// <summary>True when a drag starting with <paramref name="delta"/> (logical pixels) would move this view.</summary>
    bool CanUseDrag(System.Numerics.Vector2 delta);

    /// <summary>True when the wheel turned by <paramref name="notches"/> would move this view.</summary>
    bool CanUseScroll(float notches);
}
