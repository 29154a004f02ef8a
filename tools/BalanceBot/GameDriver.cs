using System.Globalization;
using System.Numerics;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.BalanceBot;

/// <summary>
/// Boots the real game headless on a fresh save folder and runs its loop in the largest frames it allows, with the
/// pointer under our control. The wall clock the game reads follows game time from a fixed date, so runs repeat.
/// </summary>
public sealed class GameDriver : IDisposable
{
    /// <summary>The longest frame that still runs every fixed step (8 steps of 0.02 s).</summary>
    public const float BigFrame = Time.FixedStep * Time.MaxFixedStepsPerFrame;

    /// <summary>The date the game believes the run starts at (a Monday morning: no day change within hours).</summary>
    public static readonly DateTime StartDate = new(2026, 1, 5, 8, 0, 0);

    private readonly bool keepSave;
    private readonly List<Button> buttons = new();
    private bool pointerDown;
    private Vector2 pointer = new(Screen.width / 2f, Screen.height / 2f);

    public GameDriver(int seed, bool keepSave)
    {
        this.keepSave = keepSave;
        SaveDir = Path.Combine(Path.GetTempPath(), "md-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(SaveDir);
        Common.Now = () => StartDate.AddSeconds(Clock);
        GameMain.Boot(new HostOptions { SavePath = SaveDir, DataPath = Path.Combine(AppContext.BaseDirectory, "data"), LogToConsole = false, LogToFile = true });

        // the run's generator is seeded from the clock until told otherwise; nothing has drawn from it yet
        Common.ResetRandom(seed);
    }

    /// <summary>Game seconds since boot.</summary>
    public double Clock { get; private set; }

    /// <summary>Wall time spent inside the game's frames (the rest is the bot deciding).</summary>
    public TimeSpan FrameWall { get; private set; }

    /// <summary>The save folder of this run (log.txt is in it).</summary>
    public string SaveDir { get; }

    /// <summary>Length of the frames <see cref="Wait"/> runs; at most <see cref="BigFrame"/>.</summary>
    public float FrameLength { get; set; } = BigFrame;

    /// <summary>Called after every frame.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds with the pointer where it is.</summary>
    public void Frame(float dt = 0)
    {
        if (dt <= 0)
        {
            dt = FrameLength;
        }

        Input.BeginFrame();
        Input.SetPointer(pointer, pointerDown);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        EventSystem.Process();
        World.Tick(dt);
        FrameWall += System.Diagnostics.Stopwatch.GetElapsedTime(t0);
        Clock += dt;
        AfterFrame?.Invoke();
    }

    /// <summary>Lets the game run for <paramref name="seconds"/>.</summary>
    public void Wait(double seconds)
    {
        double end = Clock + seconds - 1e-6;
        while (Clock < end && !Application.IsQuitting)
        {
            Frame((float)Math.Clamp(end - Clock, 0.001, FrameLength));
        }
    }

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool WaitUntil(Func<bool> done, double maxSeconds)
    {
        double end = Clock + maxSeconds;
        while (!done())
        {
            if (Clock >= end || Application.IsQuitting)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    /// <summary>A press and release at one point (canvas pixels, origin bottom-left).</summary>
    public void Tap(Vector2 at)
    {
        Pointer(at, true);
        Frame();
        Pointer(at, false);
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves over two frames to <paramref name="to"/> and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Pointer(from, true);
        Frame();
        Pointer(Vector2.Lerp(from, to, 0.5f), true);
        Frame();
        Pointer(to, true);
        Frame();
        Pointer(to, false);
        Frame();
    }

    /// <summary>Clicks the topmost active button below <paramref name="root"/> (or anywhere) bound to <paramref name="handler"/>.</summary>
    public bool Press(string handler, Transform? root = null)
    {
        var b = FindButton(handler, root);
        if (b == null)
        {
            return false;
        }

        b.onClick.Invoke();
        return true;
    }

    /// <summary>True when an active button bound to <paramref name="handler"/> exists below <paramref name="root"/>.</summary>
    public bool CanPress(string handler, Transform? root = null) => FindButton(handler, root) != null;

    /// <summary>The active components of type <typeparamref name="T"/> in the scene.</summary>
    public static List<T> Active<T>()
        where T : Component
    {
        var all = new List<T>();
        var some = new List<T>();
        foreach (var r in InterfaceRoots())
        {
            some.Clear();
            r.gameObject.GetComponentsInChildren(some);
            all.AddRange(some.Where(c => c.gameObject.activeInHierarchy));
        }

        return all;
    }

    /// <summary>The centre of a rectangle on the canvas.</summary>
    public static Vector2 Centre(Transform t) => t is RectTransform rt ? rt.WorldRect.center : new Vector2(t.position.X, t.position.Y);

    /// <summary>The error lines of log.txt and its rolled copy, each text once with its count.</summary>
    public SortedDictionary<string, int> LogErrors()
    {
        var found = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in new[] { "log.txt.1", "log.txt" })
        {
            string path = Path.Combine(SaveDir, name);
            if (!File.Exists(path))
            {
                continue;
            }

            foreach (var line in File.ReadLines(path))
            {
                // "HH:mm:ss.fff E message"
                if (line.Length > 15 && line[12] == ' ' && line[13] == 'E' && line[14] == ' ')
                {
                    string text = line[15..];
                    found[text] = found.GetValueOrDefault(text) + 1;
                }
            }
        }

        return found;
    }

    /// <summary>Stops the game as a quit would and removes the save folder unless asked to keep it.</summary>
    public void Dispose()
    {
        Application.Quit();
        HostSetup.Stop();
        if (!keepSave)
        {
            try
            {
                Directory.Delete(SaveDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Pointer(Vector2 at, bool down)
    {
        pointer = at;
        pointerDown = down;
    }

    private Button? FindButton(string handler, Transform? root)
    {
        buttons.Clear();
        if (root != null)
        {
            root.gameObject.GetComponentsInChildren(buttons);
        }
        else
        {
            var some = new List<Button>();
            foreach (var r in InterfaceRoots())
            {
                some.Clear();
                r.gameObject.GetComponentsInChildren(some);
                buttons.AddRange(some);
            }
        }

        // the last drawn matching button is the one on top, as a player sees it
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (b.handlerName == handler && b.interactable && b.isActiveAndEnabled)
            {
                return b;
            }
        }

        return null;
    }

    // every screen and dialog lives below the canvas; the battlefield's thousands of parts need no search
    private static IEnumerable<Transform> InterfaceRoots()
    {
        var canvas = World.RootTransforms.FirstOrDefault(r => r.gameObject.name == "Canvas" && r.gameObject.activeInHierarchy);
        return canvas != null ? new[] { canvas } : World.RootTransforms.ToArray();
    }

    /// <summary>Seconds as "m:ss".</summary>
    public static string Mss(double seconds)
    {
        int s = (int)Math.Round(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
