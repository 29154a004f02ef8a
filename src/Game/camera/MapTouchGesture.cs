using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.camera;

/// <summary>
/// Turns a pointer drag that starts on the battle picture into swipe steps for the orbiting camera. A press becomes a
/// drag once it has moved <see cref="EventSystem.DragThreshold"/> pixels, so a tap on a soldier never turns the view.
/// </summary>
public class MapTouchGesture : Behaviour
{
    /// <summary>The picture the drag must start on; none turns the gesture off.</summary>
    public RectTransform? picture;

    /// <summary>When true, a press that starts over another interface element above the picture still drags the map.</summary>
    public bool allowOverUI;

    /// <summary>Logical pixels of pointer travel per unit of swipe handed to the camera.</summary>
    public float pixelsPerUnit = 12f;

    /// <summary>Hears each swipe step, in units, x to the right and y upward.</summary>
    public Action<Vector2>? onSwipe;

    /// <summary>Hears the wheel turned over the picture, in notches (positive: away from the user).</summary>
    public Action<float>? onWheel;

    /// <summary>Tells whether the drag must stay still this frame (a soldier is being dragged instead).</summary>
    public Func<bool>? isBlocked;

    private bool tracking;
    private bool dragging;
    private Vector2 pressAt;
    private Vector2 last;

    /// <summary>True between the moment a press on the picture passed the threshold and its release.</summary>
    public bool isDragging => dragging;

    /// <inheritdoc/>
    protected override void Update()
    {
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && onWheel != null && StartsOnPicture(pos))
        {
            onWheel(wheel);
        }

        if (Input.GetMouseButtonDown(0))
        {
            tracking = StartsOnPicture(pos);
            dragging = false;
            pressAt = pos;
            last = pos;
            return;
        }

        if (!tracking)
        {
            return;
        }

        if (!Input.GetMouseButton(0))
        {
            tracking = false;
            dragging = false;
            return;
        }

        if (isBlocked != null && isBlocked())
        {
            // a soldier drag owns this press; forget it so the view does not jump when that drag ends
            tracking = false;
            dragging = false;
            return;
        }

        if (!dragging && Vector2.Distance(pos, pressAt) >= EventSystem.DragThreshold)
        {
            dragging = true;
        }

        var delta = pos - last;
        last = pos;
        if (dragging && delta != Vector2.Zero && pixelsPerUnit > 0)
        {
            onSwipe?.Invoke(delta / pixelsPerUnit);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        tracking = false;
        dragging = false;
    }

    private bool StartsOnPicture(Vector2 pos)
    {
        if (picture == null || !picture.gameObject.activeInHierarchy || !picture.ContainsWorldPoint(pos))
        {
            return false;
        }

        if (allowOverUI)
        {
            return true;
        }

        // the picture is itself an interface element, and so are the bars and numbers over it: only an element
        // from elsewhere (a dialog, the top bar) blocks the map
        var top = EventSystem.Raycast(pos);
        return top == null || top.transform.IsChildOf(picture);
    }
}
