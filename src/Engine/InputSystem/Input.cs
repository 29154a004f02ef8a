using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.InputSystem;

/// <summary>
/// The pointer and keyboard of the current frame. Hosts feed it changes as events, in the order they happened: the
/// window queues them as they arrive between frames (<see cref="Queue"/>), the headless host and scripts set them during
/// the frame (<see cref="SetPointer"/>, <see cref="SetKey"/>, <see cref="AddScroll"/>). <see cref="BeginFrame"/> hands the
/// queued ones to the frame. The interface replays <see cref="FrameEvents"/> one by one, so a press and a release within
/// one frame still make a click and two clicks make two; the per-frame queries below say whether a change happened at
/// all this frame, so a press shorter than a frame is never invisible to them either.
/// </summary>
public static class Input
{
    /// <summary>Pointer position in logical pixels, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => S.mousePosition;

    /// <summary>False while the pointer is outside the window and not held (hover feedback hides then); the window host sets it.</summary>
    public static bool pointerInWindow
    {
        get => S.pointerInWindow;
        set => S.pointerInWindow = value;
    }

    /// <summary>Wheel movement this frame, in notches (positive: away from the user) as y.</summary>
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;

    /// <summary>This frame's changes in the order they happened (consecutive moves are merged into the last one).</summary>
    public static IReadOnlyList<InputEvent> FrameEvents => S.FrameEvents;

    /// <summary>True while any key or the pointer is held.</summary>
    public static bool anyKey => S.anyKey;

    /// <summary>True in the frame any key or the pointer went down; the keys' readers skip their lookups otherwise.</summary>
    public static bool anyKeyDown => S.anyKeyDown;

    private static InputState S => EngineContext.Current.Input;

    /// <summary>True while the pointer (button 0) is held; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    /// <summary>True in the frame the pointer (button 0) went down, even when it was released again in the same frame.</summary>
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    /// <summary>True in the frame the pointer (button 0) was released.</summary>
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => S.GetKey(key);

    /// <summary>True in the frame <paramref name="key"/> went down, even when it was released again in the same frame.</summary>
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>Keeps a change that arrived between frames; the next <see cref="BeginFrame"/> hands it on, in order.</summary>
    public static void Queue(in InputEvent e) => S.Queue(e);

    /// <summary>Starts a frame: forgets the last frame's changes, then applies the queued ones in order.</summary>
    public static void BeginFrame() => S.BeginFrame();

    /// <summary>Sets the pointer now (logical pixels, origin bottom-left) and whether it is held.</summary>
    public static void SetPointer(Vector2 logicalPosition, bool isDown) => S.SetPointer(logicalPosition, isDown);

    /// <summary>Adds wheel movement now, over the pointer's position.</summary>
    public static void AddScroll(float notches) => S.AddScroll(notches);

    /// <summary>Sets whether <paramref name="key"/> is held now.</summary>
    public static void SetKey(KeyCode key, bool isDown) => S.SetKey(key, isDown);
}

/// <summary>The pointer and keyboard of one run (see <see cref="Input"/>).</summary>
internal sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private readonly bool[] Keys = new bool[KeyCount];
    private readonly bool[] KeysPressed = new bool[KeyCount];
    private readonly bool[] KeysReleased = new bool[KeyCount];
    private readonly List<InputEvent> Pending = new();
    private readonly List<InputEvent> Frame = new();
    private Vector2 pointer = new(Screen.width / 2f, Screen.height / 2f);
    private bool down;
    private bool pressed;
    private bool keyPressed;
    private bool released;
    private float scroll;

    /// <summary>See <see cref="Input.pointerInWindow"/>.</summary>
    public bool pointerInWindow = true;

    /// <summary>Pointer position in logical pixels, origin bottom-left (z is 0).</summary>
    public Vector3 mousePosition => new(pointer, 0);

    /// <summary>Wheel movement this frame, in notches (positive: away from the user) as y.</summary>
    public Vector2 mouseScrollDelta => new(0, scroll);

    /// <summary>This frame's changes in the order they happened (consecutive moves are merged into the last one).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => Frame;

    /// <summary>True while any key or the pointer is held.</summary>
    public bool anyKey
    {
        get
        {
            if (down)
            {
                return true;
            }

            for (int i = 1; i < Keys.Length; i++)
            {
                if (Keys[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True while the pointer (button 0) is held; other buttons are never held.</summary>
    public bool GetMouseButton(int button) => button == 0 && down;

    /// <summary>True in the frame the pointer (button 0) went down, even when it was released again in the same frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && pressed;

    /// <summary>True in the frame the pointer (button 0) was released.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && released;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(KeyCode key) => Valid(key) && Keys[(int)key];

    /// <summary>True in the frame any key or the pointer went down.</summary>
    public bool anyKeyDown => pressed || keyPressed;

    /// <summary>True in the frame <paramref name="key"/> went down, even when it was released again in the same frame.</summary>
    public bool GetKeyDown(KeyCode key) => Valid(key) && KeysPressed[(int)key];

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public bool GetKeyUp(KeyCode key) => Valid(key) && KeysReleased[(int)key];

    /// <summary>Keeps a change that arrived between frames; the next <see cref="BeginFrame"/> hands it on, in order.</summary>
    public void Queue(in InputEvent e) => Pending.Add(e);

    /// <summary>Starts a frame: forgets the last frame's changes, then applies the queued ones in order.</summary>
    public void BeginFrame()
    {
        pressed = false;
        keyPressed = false;
        released = false;
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        scroll = 0;
        Frame.Clear();
        for (int i = 0; i < Pending.Count; i++)
        {
            Apply(Pending[i]);
        }

        Pending.Clear();
    }

    /// <summary>
    /// Sets the pointer now (logical pixels, origin bottom-left) and whether it is held. A change of the button is one
    /// event at the new position; otherwise a change of position is a move.
    /// </summary>
    public void SetPointer(Vector2 logicalPosition, bool isDown)
    {
        if (!float.IsFinite(logicalPosition.X) || !float.IsFinite(logicalPosition.Y))
        {
            logicalPosition = pointer;
        }

        if (isDown != down)
        {
            Apply(InputEvent.Button(logicalPosition, isDown));
        }
        else if (logicalPosition != pointer)
        {
            Apply(InputEvent.Move(logicalPosition));
        }
    }

    /// <summary>Adds wheel movement now, over the pointer's position.</summary>
    public void AddScroll(float notches) => Apply(InputEvent.Wheel(pointer, notches));

    /// <summary>Sets whether <paramref name="key"/> is held now.</summary>
    public void SetKey(KeyCode key, bool isDown)
    {
        if (Valid(key) && Keys[(int)key] != isDown)
        {
            Apply(InputEvent.KeyChange(key, isDown));
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Type)
        {
            case InputEventType.PointerMove:
                if (!Finite(e.Position))
                {
                    return;
                }

                pointer = e.Position;

                // the interface needs where the pointer went, not every step of the way
                if (Frame.Count > 0 && Frame[^1].Type == InputEventType.PointerMove)
                {
                    Frame[^1] = e;
                    return;
                }

                break;

            case InputEventType.PointerDown:
            case InputEventType.PointerUp:
                bool isDown = e.Type == InputEventType.PointerDown;
                if (isDown == down)
                {
                    return;
                }

                if (Finite(e.Position))
                {
                    pointer = e.Position;
                }

                down = isDown;
                pressed |= isDown;
                released |= !isDown;
                Frame.Add(InputEvent.Button(pointer, isDown));
                return;

            case InputEventType.Scroll:
                if (!float.IsFinite(e.Value) || e.Value == 0)
                {
                    return;
                }

                scroll += e.Value;
                var at = Finite(e.Position) ? e.Position : pointer;
                if (Frame.Count > 0 && Frame[^1].Type == InputEventType.Scroll && Frame[^1].Position == at)
                {
                    Frame[^1] = InputEvent.Wheel(at, Frame[^1].Value + e.Value);
                    return;
                }

                Frame.Add(InputEvent.Wheel(at, e.Value));
                return;

            case InputEventType.KeyDown:
            case InputEventType.KeyUp:
                bool keyDown = e.Type == InputEventType.KeyDown;
                if (!Valid(e.Key) || Keys[(int)e.Key] == keyDown)
                {
                    return;
                }

                Keys[(int)e.Key] = keyDown;
                (keyDown ? KeysPressed : KeysReleased)[(int)e.Key] = true;
                keyPressed |= keyDown;
                break;

            default:
                return;
        }

        Frame.Add(e);
    }

    private static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    private static bool Valid(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;
}
