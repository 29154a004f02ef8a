using MergeDefense.Engine.Backend;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Platform;

/// <summary>How the window shows the game.</summary>
public enum DisplayMode
{
    /// <summary>A normal window with its title bar.</summary>
    Window,

    /// <summary>A window without borders at the monitor's size; the desktop's resolution stays.</summary>
    Borderless,

    /// <summary>Exclusive full screen at the monitor's own video mode.</summary>
    FullScreen,
}

/// <summary>What carries a display mode out: the window host, or a stand-in without a window.</summary>
public interface IDisplayHost
{
    /// <summary>The mode the window is in now.</summary>
    DisplayMode Mode { get; }

    /// <summary>Switches to <paramref name="mode"/>; false (and back in a window) when the system cannot give it.</summary>
    bool TrySetMode(DisplayMode mode);
}

/// <summary>The display without a window: the mode is only kept; tests can make a mode fail as a system would.</summary>
public sealed class HeadlessDisplay : IDisplayHost
{
    /// <inheritdoc/>
    public DisplayMode Mode { get; private set; }

    /// <summary>A mode this stand-in refuses, as a system without it would.</summary>
    public DisplayMode? Refuses { get; set; }

    /// <inheritdoc/>
    public bool TrySetMode(DisplayMode mode)
    {
        bool ok = mode != Refuses;
        Mode = ok ? mode : DisplayMode.Window;
        return ok;
    }

    internal void Reset()
    {
        Mode = DisplayMode.Window;
        Refuses = null;
    }
}

/// <summary>
/// The window's display mode as the game asks for it. F11 switches between the window and the full-screen mode chosen
/// last (borderless until the player picks exclusive full screen). A mode the system cannot give leaves the game in a
/// window, with a log line.
/// </summary>
public static class Display
{
    /// <summary>The stand-in used while no window is open.</summary>
    public static HeadlessDisplay Headless => S.Headless;

    private static IDisplayHost Host => (IDisplayHost?)WindowHost.Current ?? Headless;

    /// <summary>The full-screen mode F11 goes to.</summary>
    public static DisplayMode lastFullMode
    {
        get => S.LastFullMode;
        internal set => S.LastFullMode = value;
    }

    private static DisplayState S => EngineContext.Current.GetOrCreate<DisplayState>();

    /// <summary>The mode now; setting it switches (see <see cref="SetMode"/>).</summary>
    public static DisplayMode mode
    {
        get => Host.Mode;
        set => SetMode(value);
    }

    /// <summary>True while the window fills its monitor, in either full-screen mode.</summary>
    public static bool fullScreen
    {
        get => mode != DisplayMode.Window;
        set => SetMode(value ? lastFullMode : DisplayMode.Window);
    }

    /// <summary>Switches to <paramref name="target"/>; false, with a log line, when the game had to stay in (or go back to) a window.</summary>
    public static bool SetMode(DisplayMode target)
    {
        if (!Enum.IsDefined(target))
        {
            target = DisplayMode.Window;
        }

        if (target != DisplayMode.Window)
        {
            lastFullMode = target;
        }

        var host = Host;
        if (host.Mode == target)
        {
            return true;
        }

        if (host.TrySetMode(target))
        {
            return true;
        }

        Log.Error("无法切换到" + Name(target) + "，已回到窗口");
        return false;
    }

    /// <summary>Switches between the window and the last full-screen mode.</summary>
    public static void ToggleFullScreen() => SetMode(mode == DisplayMode.Window ? lastFullMode : DisplayMode.Window);

    /// <summary>The mode's name as the player reads it.</summary>
    public static string Name(DisplayMode m) => m switch
    {
        DisplayMode.Borderless => "无边框",
        DisplayMode.FullScreen => "全屏",
        _ => "窗口",
    };
}

/// <summary>The display of one run: the stand-in without a window, and the full-screen mode F11 goes to.</summary>
internal sealed class DisplayState
{
    internal readonly HeadlessDisplay Headless = new();
    internal DisplayMode LastFullMode = DisplayMode.Borderless;
}
