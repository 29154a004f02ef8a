using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.Engine.UI;

/// <summary>
/// Routes the pointer to the interface, once a frame before the world's update (the host calls <see cref="Process"/>).
/// The target is the topmost graphic under the pointer (later canvases, later siblings and children over earlier ones)
/// that is active, a raycast target, inside every clipping rectangle above it and not under a canvas group that lets
/// the pointer through. Down goes to the nearest down handler on the target or its ancestors; up goes to the object
/// that got the down; a click is an up over the same object while no other object took a drag. A drag starts once the
/// pointer moved <see cref="DragThreshold"/> logical pixels from the press, and goes to the nearest drag handler (so a
/// scroll view above a button takes the drag and the button gets no click). The object that took the down hears every
/// move of the held pointer (<see cref="IPressMoveHandler"/>); each event carries the position in its receiver's space.
/// </summary>
public static class EventSystem
{
    /// <summary>Movement in logical pixels after which a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>When false, <see cref="Process"/> does nothing (a modal host screen, tests).</summary>
    public static bool enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    /// <summary>The graphic the pointer was over in the last processed frame.</summary>
    public static Graphic? CurrentTarget
    {
        get => S.CurrentTarget;
        private set => S.CurrentTarget = value;
    }

    private static EventSystemState S => EngineContext.Current.GetOrCreate<EventSystemState>();

    private static PointerEventData Data => S.Data;

    private static List<Component> Handlers => S.Handlers;

    private static ref Vector2 lastPosition => ref S.LastPosition;

    private static ref bool hasLast => ref S.HasLast;

    private static ref bool pressing => ref S.Pressing;

    /// <summary>The pointer data of the last processed frame.</summary>
    public static PointerEventData Pointer => Data;

    /// <summary>True when the pointer is over an interface graphic that catches it (the battle view uses this).</summary>
    public static bool IsPointerOverUI() => CurrentTarget != null;

    /// <summary>Same as <see cref="IsPointerOverUI"/>, in the spelling of component engines.</summary>
    public static bool IsPointerOverGameObject() => CurrentTarget != null;

    /// <summary>
    /// Sends this frame's pointer events: <see cref="Input.FrameEvents"/> are replayed in order, each against what lies
    /// under its own position, so a press and a release within one frame still click, and a frame with no pointer change
    /// still updates what the pointer is over.
    /// </summary>
    public static void Process()
    {
        if (!enabled)
        {
            return;
        }

        var events = Input.FrameEvents;
        bool pointerSeen = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsPointer)
            {
                pointerSeen = true;
                PointerStep(e);
            }
            else if (e.Type == InputEventType.Scroll)
            {
                Wheel(e.Position, e.Value);
            }
        }

        // under a still pointer the raycast only keeps the hover look current, which nobody sees without a window
        if (!pointerSeen && Presentation.IsShown)
        {
            // the interface may have moved under a still pointer
            var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            Data.delta = Vector2.Zero;
            Data.position = pos;
            lastPosition = pos;
            hasLast = true;
            CurrentTarget = Raycast(pos);
            Data.pointerCurrentRaycast = CurrentTarget?.gameObject;
        }
    }

    /// <summary>The topmost graphic under <paramref name="worldPoint"/> that catches the pointer, or none.</summary>
    public static Graphic? Raycast(Vector2 worldPoint)
    {
        var canvases = Canvas.Active;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || c.IsNested())
            {
                continue;
            }

            var g = RaycastNode(c.transform, worldPoint, true);
            if (g != null)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The object on <paramref name="start"/> or above it with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && Usable(comps[i]))
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    private static void PointerStep(in InputEvent e)
    {
        var pos = e.Position;
        Data.delta = hasLast ? pos - lastPosition : Vector2.Zero;
        Data.position = pos;
        lastPosition = pos;
        hasLast = true;

        var hit = Raycast(pos);
        CurrentTarget = hit;
        var hitObject = hit?.gameObject;
        Data.pointerCurrentRaycast = hitObject;
        switch (e.Type)
        {
            case InputEventType.PointerDown:
                if (pressing)
                {
                    // a release went missing: end that press where it is before starting the next
                    Release(hitObject);
                }

                Press(pos, hitObject);
                break;
            case InputEventType.PointerMove:
                if (pressing)
                {
                    Move(pos);
                }

                break;
            case InputEventType.PointerUp:
                if (pressing)
                {
                    Release(hitObject);
                }

                break;
        }
    }

    private static void Wheel(Vector2 pos, float notches)
    {
        var hitObject = Raycast(pos)?.gameObject;
        if (hitObject == null)
        {
            return;
        }

        Data.scrollDelta = new Vector2(0, notches);
        var target = PassOn<IScrollHandler>(GetEventHandler<IScrollHandler>(hitObject), static (p, d) => p.CanUseScroll(d.Y), new Vector2(0, notches));
        if (target != null)
        {
            Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        }

        Data.scrollDelta = Vector2.Zero;
    }

    /// <summary>
    /// The handler of kind <typeparamref name="T"/> from <paramref name="first"/> upward that can use the movement: a
    /// handler that says it cannot hands it to the next one above, and when none can, the first keeps it.
    /// </summary>
    private static GameObject? PassOn<T>(GameObject? first, Func<IPassOnMovement, Vector2, bool> canUse, Vector2 movement)
        where T : class
    {
        for (var h = first; h != null; h = GetEventHandler<T>(h.transform.Parent?.gameObject))
        {
            var pass = PassOnOf(h);
            if (pass == null || canUse(pass, movement))
            {
                return h;
            }
        }

        return first;
    }

    private static IPassOnMovement? PassOnOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPassOnMovement p && Usable(comps[i]))
            {
                return p;
            }
        }

        return null;
    }

    private static void Press(Vector2 pos, GameObject? hitObject)
    {
        pressing = true;
        Data.pressPosition = pos;
        Data.pointerPressRaycast = hitObject;
        Data.eligibleForClick = true;
        Data.useDragThreshold = true;
        Data.dragging = false;
        Data.delta = Vector2.Zero;

        var down = GetEventHandler<IPointerDownHandler>(hitObject);
        if (down != null)
        {
            Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }

        Data.pointerPress = down ?? GetEventHandler<IPointerClickHandler>(hitObject);
        Data.pointerDrag = GetEventHandler<IDragHandler>(hitObject);
        if (Data.pointerDrag != null)
        {
            Send<IInitializePotentialDragHandler>(Data.pointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private static void Move(Vector2 pos)
    {
        var press = Data.pointerPress;
        if (press != null && !press.IsDestroyed && Data.delta != Vector2.Zero)
        {
            Send<IPressMoveHandler>(press, static (h, d) => h.OnPressMove(d));
        }

        var drag = Data.pointerDrag;
        if (drag == null || drag.IsDestroyed)
        {
            return;
        }

        if (!Data.dragging && (!Data.useDragThreshold || Vector2.Distance(pos, Data.pressPosition) >= DragThreshold))
        {
            // an inner view that cannot move this way lets a view around it take the drag
            drag = PassOn<IDragHandler>(drag, static (p, d) => p.CanUseDrag(d), pos - Data.pressPosition)!;
            Data.pointerDrag = drag;
            Data.dragging = true;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));

            // another object takes the drag: the pressed one is let go and will not be clicked
            if (Data.pointerPress != null && Data.pointerPress != drag)
            {
                Send<IPointerUpHandler>(Data.pointerPress, static (h, d) => h.OnPointerUp(d));
                Data.eligibleForClick = false;
                Data.pointerPress = null;
            }
        }

        if (Data.dragging && Data.delta != Vector2.Zero)
        {
            Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private static void Release(GameObject? hitObject)
    {
        pressing = false;
        var press = Data.pointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var click = GetEventHandler<IPointerClickHandler>(hitObject);
            if (Data.eligibleForClick && click == press)
            {
                Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (Data.dragging && Data.pointerDrag != null && !Data.pointerDrag.IsDestroyed)
        {
            var drop = GetEventHandler<IDropHandler>(hitObject);
            if (drop != null)
            {
                Send<IDropHandler>(drop, static (h, d) => h.OnDrop(d));
            }

            Send<IEndDragHandler>(Data.pointerDrag, static (h, d) => h.OnEndDrag(d));
        }

        Data.pointerPress = null;
        Data.pointerDrag = null;
        Data.dragging = false;
        Data.eligibleForClick = false;
    }

    private static void Send<T>(GameObject target, Action<T, PointerEventData> call)
        where T : class
    {
        // a handler may change the object's components: call a copy
        Handlers.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && Usable(comps[i]))
            {
                Handlers.Add(comps[i]);
            }
        }

        if (Handlers.Count == 0)
        {
            return;
        }

        var list = Handlers.ToArray();
        Handlers.Clear();
        Data.localPosition = Data.position - Centre(target);
        foreach (var c in list)
        {
            try
            {
                call((T)(object)c, Data);
            }
            catch (Exception e)
            {
                Log.Exception(e, c.GetType().Name + " pointer event");
            }
        }
    }

    private static Vector2 Centre(GameObject target)
    {
        if (target.transform is not RectTransform rt)
        {
            return Vector2.Zero;
        }

        var r = rt.WorldRect;
        return new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static Graphic? RaycastNode(Transform t, Vector2 p, bool blocks)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return null;
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
            {
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
            else if (comps[i] is RectMask2D m && m.isActiveAndEnabled && t is RectTransform rt && !rt.ContainsWorldPoint(p))
            {
                return null;
            }
        }

        var kids = t.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(kids[i], p, blocks);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!blocks)
        {
            return null;
        }

        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic gr && gr.raycastTarget && gr.isActiveAndEnabled && gr.Raycast(p))
            {
                return gr;
            }
        }

        return null;
    }
}

/// <summary>The pointer routing of one run: the press and drag in progress, what the pointer is over.</summary>
internal sealed class EventSystemState
{
    internal readonly PointerEventData Data = new();
    internal readonly List<Component> Handlers = new();
    internal Vector2 LastPosition;
    internal bool HasLast;
    internal bool Pressing;
    internal bool Enabled = true;
    internal Graphic? CurrentTarget;
}
