using System.Numerics;

namespace MergeDefense.Engine;

/// <summary>
/// The pointer and keyboard state of the current frame. Hosts feed it the same way (the window from the real devices,
/// the headless host from its script): <see cref="BeginFrame"/> first, then the setters; game code only reads.
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private static readonly bool[] Keys = new bool[KeyCount];
    private static readonly bool[] KeysBefore = new bool[KeyCount];
    private static Vector2 pointer = new(Screen.width / 2f, Screen.height / 2f);
    private static bool down;
    private static bool downBefore;
    private static float scroll;

    /// <summary>Pointer position in logical pixels, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(pointer, 0);

    /// <summary>Wheel movement this frame, in notches (positive: away from the user) as y.</summary>
    public static Vector2 mouseScrollDelta => new(0, scroll);

    /// <summary>True while any key or the pointer is held.</summary>
    public static bool anyKey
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
    public static bool GetMouseButton(int button) => button == 0 && down;

    /// <summary>True in the frame the pointer (button 0) went down.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && down && !downBefore;

    /// <summary>True in the frame the pointer (button 0) was released.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && !down && downBefore;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => Valid(key) && Keys[(int)key];

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Valid(key) && Keys[(int)key] && !KeysBefore[(int)key];

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(KeyCode key) => Valid(key) && !Keys[(int)key] && KeysBefore[(int)key];

    /// <summary>Starts a frame: the current state becomes the previous one and the wheel is cleared.</summary>
    public static void BeginFrame()
    {
        downBefore = down;
        Array.Copy(Keys, KeysBefore, Keys.Length);
        scroll = 0;
    }

    /// <summary>Sets the pointer for this frame (logical pixels, origin bottom-left) and whether it is held.</summary>
    public static void SetPointer(Vector2 logicalPosition, bool isDown)
    {
        if (float.IsFinite(logicalPosition.X) && float.IsFinite(logicalPosition.Y))
        {
            pointer = logicalPosition;
        }

        down = isDown;
    }

    /// <summary>Adds wheel movement for this frame.</summary>
    public static void AddScroll(float notches)
    {
        if (float.IsFinite(notches))
        {
            scroll += notches;
        }
    }

    /// <summary>Sets whether <paramref name="key"/> is held this frame.</summary>
    public static void SetKey(KeyCode key, bool isDown)
    {
        if (Valid(key))
        {
            Keys[(int)key] = isDown;
        }
    }

    /// <summary>Forgets every state: pointer released at the screen centre, no key held (host start and tests).</summary>
    public static void Reset()
    {
        Array.Clear(Keys);
        Array.Clear(KeysBefore);
        pointer = new Vector2(Screen.width / 2f, Screen.height / 2f);
        down = false;
        downBefore = false;
        scroll = 0;
    }

    private static bool Valid(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;
}
