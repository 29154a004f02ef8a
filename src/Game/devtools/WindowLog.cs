using System.Collections.Concurrent;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.devtools;

/// <summary>
/// The on-screen log console: every log line while it is enabled, coloured by kind, in a window that the back-quote key
/// shows and hides and its title bar drags. It listens beside the file log, never instead of it.
/// </summary>
public class WindowLog : Behaviour
{
    /// <summary>The window's id.</summary>
    public const int windowID = 123456;

    /// <summary>The window's title.</summary>
    public const string windowTitle = "Console";

    /// <summary>Gap between the window and the screen's edges.</summary>
    public const int margin = 20;

    /// <summary>The clear button's text and tooltip.</summary>
    public static readonly (string text, string tooltip) clearLabel = ("Clear", "Clear the contents of the console.");

    /// <summary>The collapse switch's text and tooltip.</summary>
    public static readonly (string text, string tooltip) collapseLabel = ("Collapse", "Hide repeated messages.");

    /// <summary>Error red, a little softened so it reads on the dark window.</summary>
    public static readonly Color red = new(1f, 0.32f, 0.28f, 1f);

    /// <summary>Warning yellow.</summary>
    public static readonly Color yellow = new(1f, 0.9f, 0.2f, 1f);

    /// <summary>The colour of each kind of line.</summary>
    public static readonly IReadOnlyDictionary<LogType, Color> logTypeColors = new Dictionary<LogType, Color>
    {
        [LogType.Assert] = Color.white,
        [LogType.Error] = red,
        [LogType.Exception] = red,
        [LogType.Log] = Color.white,
        [LogType.Warning] = yellow,
    };

    /// <summary>A press shows or hides the console.</summary>
    public KeyCode toggleKey = KeyCode.BackQuote;

    /// <summary>Shaking the device opens the console.</summary>
    public bool shakeToOpen = true;

    /// <summary>Squared acceleration, in g², above which a shake counts.</summary>
    public float shakeAcceleration = 3f;

    /// <summary>Whether the list is cut to <see cref="maxLogs"/>.</summary>
    public bool restrictLogCount;

    /// <summary>Most entries kept while <see cref="restrictLogCount"/> is set.</summary>
    public int maxLogs = 1000;

    /// <summary>The entries, oldest first.</summary>
    public readonly List<LogEntry> logs = new();

    /// <summary>Scroll offset of the list.</summary>
    public Vector2 scrollPosition;

    /// <summary>The console window is shown.</summary>
    public bool visible;

    /// <summary>Hide a message equal to the one before it.</summary>
    public bool collapse;

    /// <summary>The drag handle, inside the window.</summary>
    public Rect titleBarRect = new(0, 0, 1000, 40);

    /// <summary>The window on screen, from the top-left corner, y down.</summary>
    public Rect windowRect = new(margin, margin, Screen.width - (margin * 2), Screen.height - (margin * 2));

    /// <summary>The device's acceleration in g; the desktop has no accelerometer.</summary>
    public Func<Vector3> acceleration = () => Vector3.Zero;

    private readonly ConcurrentQueue<LogEntry> fromOtherThreads = new();
    private Sink? sink;
    private int mainThread;
    private ConsoleWindowView? view;
    private bool dirty = true;

    /// <summary>One line of the console.</summary>
    public readonly record struct LogEntry(string message, string stackTrace, LogType type);

    /// <summary>The window's widgets, once built (for tests and the screenshots).</summary>
    public ConsoleWindowView? View => view;

    /// <summary>The entries the list shows: all, or with <see cref="collapse"/> none equal to the one before.</summary>
    public List<LogEntry> ShownLogs()
    {
        var shown = new List<LogEntry>(logs.Count);
        for (int i = 0; i < logs.Count; i++)
        {
            if (collapse && i > 0 && logs[i].message == logs[i - 1].message)
            {
                continue;
            }

            shown.Add(logs[i]);
        }

        return shown;
    }

    /// <summary>The log sink: keeps the line.</summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        logs.Add(new LogEntry(message, stackTrace, type));
        TrimExcessLogs();
        dirty = true;
    }

    /// <summary>Drops the oldest entries past <see cref="maxLogs"/> while <see cref="restrictLogCount"/> is set.</summary>
    public void TrimExcessLogs()
    {
        if (!restrictLogCount)
        {
            return;
        }

        int excess = logs.Count - Math.Max(0, maxLogs);
        if (excess > 0)
        {
            logs.RemoveRange(0, excess);
        }
    }

    /// <summary>The clear button.</summary>
    public void ClickClear()
    {
        logs.Clear();
        dirty = true;
    }

    /// <summary>The collapse switch.</summary>
    public void SetCollapse(bool on)
    {
        collapse = on;
        dirty = true;
    }

    /// <summary>The title bar was dragged by <paramref name="delta"/> logical pixels (y up).</summary>
    public void DragWindow(Vector2 delta)
    {
        // the title bar stays on screen so the window can always be dragged back
        float x = Math.Clamp(windowRect.x + delta.X, -windowRect.width + 120, Screen.width - 120);
        float y = Math.Clamp(windowRect.y - delta.Y, 0, Screen.height - titleBarRect.height);
        windowRect = new Rect(x, y, windowRect.width, windowRect.height);
        view?.Place(windowRect);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        mainThread = Environment.CurrentManagedThreadId;
        sink = new Sink(this);
        Log.AddSink(sink);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (sink != null)
        {
            Log.RemoveSink(sink);
            sink = null;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        while (fromOtherThreads.TryDequeue(out var e))
        {
            HandleLog(e.message, e.stackTrace, e.type);
        }

        if (Input.GetKeyDown(toggleKey))
        {
            visible = !visible;
        }

        if (shakeToOpen && acceleration().LengthSquared() > shakeAcceleration)
        {
            visible = true;
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!visible)
        {
            view?.SetShown(false);
            return;
        }

        if (view == null)
        {
            view = ConsoleWindowView.Build(this);

            // under the frame counter and anything else of the developer tools
            view.Window.SetAsFirstSibling();
        }

        view.SetShown(true);
        view.Place(windowRect);

        // screens opened later would cover it
        var t = transform;
        if (t.Parent != null && t.GetSiblingIndex() != t.Parent.childCount - 1)
        {
            t.SetAsLastSibling();
        }

        if (dirty)
        {
            dirty = false;
            view.SetEntries(ShownLogs());
        }

        view.UpdateRows();
        view.UpdateTooltip(Input.mousePosition);
        scrollPosition = view.ScrollOffset;
    }

    private static (string message, string stackTrace) Split(string line)
    {
        int nl = line.IndexOf('\n', StringComparison.Ordinal);
        return nl < 0 ? (line, string.Empty) : (line[..nl], line[(nl + 1)..]);
    }

    private void Receive(LogLevel level, string line)
    {
        var (message, stack) = Split(line);
        var type = level switch
        {
            LogLevel.Error => stack.Length > 0 ? LogType.Exception : LogType.Error,
            LogLevel.Warning => LogType.Warning,
            _ => LogType.Log,
        };

        if (Environment.CurrentManagedThreadId == mainThread)
        {
            HandleLog(message, stack, type);
        }
        else
        {
            fromOtherThreads.Enqueue(new LogEntry(message, stack, type));
        }
    }

    private sealed class Sink : ILogSink
    {
        private readonly WindowLog owner;

        public Sink(WindowLog owner) => this.owner = owner;

        public void Write(LogLevel level, string message) => owner.Receive(level, message);
    }
}
