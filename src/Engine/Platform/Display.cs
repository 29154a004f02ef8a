namespace MergeDefense.Engine;

/// <summary>
/// The window's display mode as the game asks for it. The window host carries it out (borderless, at the monitor's
/// size, the picture letterboxed); on the headless host only the flag changes.
/// </summary>
public static class Display
{
    private static bool headlessFullScreen;

    /// <summary>True while the window fills its monitor.</summary>
    public static bool fullScreen
    {
        get => WindowHost.Current?.IsFullScreen ?? headlessFullScreen;
        set
        {
            if (WindowHost.Current is { } host)
            {
                host.SetFullScreen(value);
            }
            else
            {
                headlessFullScreen = value;
            }
        }
    }

    /// <summary>Switches between the window and full screen.</summary>
    public static void ToggleFullScreen() => fullScreen = !fullScreen;

    /// <summary>Back to a window (host start and tests).</summary>
    public static void Reset() => headlessFullScreen = false;
}
