using System.Diagnostics;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using Raylib_cs;

namespace MergeDefense.Engine.Backend;

/// <summary>
/// Turns the window's devices into <see cref="Input"/> events as they arrive. The window host calls
/// <see cref="Sample"/> after every poll of the drawing library (once a millisecond while it waits for the next frame),
/// so a press and release in different polls both reach the queue in order; on X11 the raw button events fill in the
/// clicks whose press and release arrived within one poll.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    // a raw click counts only when polling saw no press this close to it (the same click seen both ways)
    private const double SameClickSeconds = 0.03;

    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();
    private static readonly KeyCode[] ByRaylibKey = BuildReverseMap();

    private readonly Func<Vector2, Vector2> toLogical;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly bool[] keys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly X11RawButtons? raw;
    private readonly List<X11RawButtons.Change> rawChanges = new();
    private Vector2 lastPosition = new(float.NaN, float.NaN);
    private bool lastDown;
    private double lastPolledPress = double.NegativeInfinity;
    private double rawPressAt = double.NaN;
    private Vector2 rawPressWhere;
    private readonly List<(double At, double PressAt, Vector2 Where)> rawClicks = new();

    public WindowInput(Func<Vector2, Vector2> toLogical)
    {
        this.toLogical = toLogical;
        // MERGEDEFENSE_RAW_INPUT=0 keeps to polling (for an X server that misbehaves with a second connection)
        raw = Environment.GetEnvironmentVariable("MERGEDEFENSE_RAW_INPUT") == "0" ? null : X11RawButtons.TryOpen();
        Log.Info(raw != null ? "input: X11 raw buttons in use" : "input: polling only");
    }

    /// <summary>True when the system's own button events are read as well.</summary>
    public bool HasRawButtons => raw != null;

    /// <summary>Reads the devices after a poll and queues what changed; while <paramref name="ignore"/>, only drains.</summary>
    public void Sample(bool ignore)
    {
        double now = clock.Elapsed.TotalSeconds;
        rawChanges.Clear();
        raw?.Drain(rawChanges);
        if (ignore)
        {
            while (Raylib.GetKeyPressed() != 0)
            {
            }

            Raylib.GetMouseWheelMove();
            rawClicks.Clear();
            rawPressAt = double.NaN;
            Resync();
            Input.pointerInWindow = true;
            return;
        }

        var pos = toLogical(Raylib.GetMousePosition());
        bool isDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        // a drag may leave the window and come back; a pointer that left without a button keeps its last place
        Input.pointerInWindow = isDown || Raylib.IsCursorOnScreen();
        if (isDown != lastDown)
        {
            if (isDown)
            {
                lastPolledPress = now;
            }

            Input.Queue(InputEvent.Button(pos, isDown));
            lastDown = isDown;
            lastPosition = pos;
        }
        else if (pos != lastPosition)
        {
            Input.Queue(InputEvent.Move(pos));
            lastPosition = pos;
        }

        ReadRaw(now);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Input.Queue(InputEvent.Wheel(pos, wheel));
        }

        ReadKeys();
    }

    public void Dispose() => raw?.Dispose();

    private void Resync()
    {
        lastPosition = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        lastDown = Input.GetMouseButton(0);
        Array.Clear(keys);
        foreach (var (code, _) in KeyMap)
        {
            keys[(int)code] = Input.GetKey(code);
        }
    }

    private void ReadRaw(double now)
    {
        if (raw == null)
        {
            return;
        }

        foreach (var c in rawChanges)
        {
            if (c.Down)
            {
                // only presses over the window's picture count: raw events report the whole screen
                var winPos = Raylib.GetWindowPosition();
                var local = new Vector2(c.RootX - winPos.X, c.RootY - winPos.Y);
                bool inside = Raylib.IsCursorOnScreen() && local.X >= 0 && local.Y >= 0 &&
                              local.X < Raylib.GetScreenWidth() && local.Y < Raylib.GetScreenHeight();
                rawPressAt = inside ? now : double.NaN;
                rawPressWhere = toLogical(local);
            }
            else if (!double.IsNaN(rawPressAt))
            {
                rawClicks.Add((now, rawPressAt, rawPressWhere));
                rawPressAt = double.NaN;
            }
        }

        // decide a little later, when polling has had its chance to see the same click
        for (int i = rawClicks.Count - 1; i >= 0; i--)
        {
            var (at, pressAt, where) = rawClicks[i];
            if (lastDown || Math.Abs(lastPolledPress - pressAt) <= SameClickSeconds || lastPolledPress > pressAt)
            {
                rawClicks.RemoveAt(i);
                continue;
            }

            if (now - at >= SameClickSeconds)
            {
                rawClicks.RemoveAt(i);
                Input.Queue(InputEvent.Button(where, true));
                Input.Queue(InputEvent.Button(where, false));
                lastPosition = where;
            }
        }
    }

    private void ReadKeys()
    {
        // the library's queue keeps presses that were released within the same poll
        int k;
        while ((k = (int)Raylib.GetKeyPressed()) != 0)
        {
            var code = k >= 0 && k < ByRaylibKey.Length ? ByRaylibKey[k] : KeyCode.None;
            if (code != KeyCode.None && !keys[(int)code])
            {
                keys[(int)code] = true;
                Input.Queue(InputEvent.KeyChange(code, true));
            }
        }

        foreach (var (code, key) in KeyMap)
        {
            bool d = Raylib.IsKeyDown(key);
            if (d != keys[(int)code])
            {
                keys[(int)code] = d;
                Input.Queue(InputEvent.KeyChange(code, d));
            }
        }

        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != keys[(int)KeyCode.Mouse1])
        {
            keys[(int)KeyCode.Mouse1] = right;
            Input.Queue(InputEvent.KeyChange(KeyCode.Mouse1, right));
        }
    }

    private static KeyCode[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (_, key) in KeyMap)
        {
            max = Math.Max(max, (int)key);
        }

        var map = new KeyCode[max + 1];
        foreach (var (code, key) in KeyMap)
        {
            map[(int)key] = code;
        }

        return map;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Delete, KeyboardKey.Delete),
        };
        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        return list.ToArray();
    }
}
