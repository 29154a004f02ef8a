using System.Numerics;

namespace MergeDefense.Engine.InputSystem;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventType : byte
{
    /// <summary>The pointer moved (button state unchanged).</summary>
    PointerMove,

    /// <summary>The pointer's button went down at the position.</summary>
    PointerDown,

    /// <summary>The pointer's button was released at the position.</summary>
    PointerUp,

    /// <summary>The wheel turned by <see cref="InputEvent.Value"/> notches with the pointer at the position.</summary>
    Scroll,

    /// <summary>A key went down.</summary>
    KeyDown,

    /// <summary>A key was released.</summary>
    KeyUp,
}

/// <summary>One pointer or key change, in the order it arrived; positions are logical pixels, origin bottom-left.</summary>
public readonly record struct InputEvent(InputEventType Type, Vector2 Position, float Value = 0, KeyCode Key = KeyCode.None)
{
    /// <summary>A move of the pointer to <paramref name="p"/>.</summary>
    public static InputEvent Move(Vector2 p) => new(InputEventType.PointerMove, p);

    /// <summary>The button going down (or up) at <paramref name="p"/>.</summary>
    public static InputEvent Button(Vector2 p, bool down) => new(down ? InputEventType.PointerDown : InputEventType.PointerUp, p);

    /// <summary>The wheel turning <paramref name="notches"/> (positive: away from the user) over <paramref name="p"/>.</summary>
    public static InputEvent Wheel(Vector2 p, float notches) => new(InputEventType.Scroll, p, notches);

    /// <summary><paramref name="key"/> going down (or up).</summary>
    public static InputEvent KeyChange(KeyCode key, bool down) => new(down ? InputEventType.KeyDown : InputEventType.KeyUp, default, 0, key);

    /// <summary>True for the pointer kinds (move, down, up).</summary>
    public bool IsPointer => Type <= InputEventType.PointerUp;
}
