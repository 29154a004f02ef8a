namespace MergeDefense.Engine;

/// <summary>Application-wide services: folders, quitting, focus.</summary>
public static class Application
{
    private static string? dataPathValue;
    private static string? savePathValue;

    /// <summary>Raised once when quitting was asked for; the host stops after the current frame.</summary>
    public static event Action? Quitting;

    /// <summary>The read-only data folder: MERGEDEFENSE_DATA_DIR, else "data" beside the executable.</summary>
    public static string dataPath
    {
        get => dataPathValue ??= DefaultDataPath();
        set => dataPathValue = value;
    }

    /// <summary>The per-user save folder: MERGEDEFENSE_SAVE_DIR, else the platform's per-user data folder.</summary>
    public static string persistentDataPath
    {
        get => savePathValue ??= DefaultSavePath();
        set => savePathValue = value;
    }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Exit code the host returns when it stops.</summary>
    public static int ExitCode { get; set; }

    /// <summary>True while the window has input focus.</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>False while the window is minimised or hidden.</summary>
    public static bool isVisible { get; private set; } = true;

    /// <summary>Raised when the window is minimised or hidden (false) and when it shows again (true).</summary>
    public static event Action<bool>? VisibilityChanged;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "quit");
        }
    }

    /// <summary>Forgets the folders, the quit request and its listeners (host start and tests).</summary>
    public static void Reset()
    {
        dataPathValue = null;
        savePathValue = null;
        IsQuitting = false;
        ExitCode = 0;
        Quitting = null;
        isFocused = true;
        isVisible = true;
        VisibilityChanged = null;
    }

    /// <summary>Moves focus; behaviours hear of it through their focus callback.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused)
        {
            return;
        }

        isFocused = focused;
        World.NotifyFocus(focused);
    }

    /// <summary>The host tells whether the window can be seen at all.</summary>
    public static void SetVisible(bool visible)
    {
        if (isVisible == visible)
        {
            return;
        }

        isVisible = visible;
        try
        {
            VisibilityChanged?.Invoke(visible);
        }
        catch (Exception e)
        {
            Log.Exception(e, "visibility");
        }
    }

    /// <summary>The default data folder: the environment override or "data" beside the executable.</summary>
    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("MERGEDEFENSE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        return Path.Combine(AppContext.BaseDirectory, "data");
    }

    /// <summary>
    /// The default save folder: the environment override, else XDG data home, ~/.local/share (Linux),
    /// ~/Library/Application Support (macOS) or %APPDATA% (Windows). Throws <see cref="SaveFolderException"/> when no
    /// absolute per-user folder can be found: a relative one would follow the working directory and scatter saves.
    /// </summary>
    public static string DefaultSavePath()
    {
        if (OperatingSystem.IsWindows() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("MERGEDEFENSE_SAVE_DIR")))
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (!Path.IsPathFullyQualified(appData))
            {
                throw new SaveFolderException("no usable per-user folder (%APPDATA% is not available); set MERGEDEFENSE_SAVE_DIR to a folder for the saves");
            }

            return Path.Combine(appData, "MergeDefense");
        }

        return SavePathFrom(Environment.GetEnvironmentVariable, OperatingSystem.IsMacOS(), () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// The save folder on a Unix-like system from <paramref name="env"/>; <paramref name="accountHome"/> gives the
    /// account's home folder, asked only when HOME is unset or empty.
    /// </summary>
    internal static string SavePathFrom(Func<string, string?> env, bool macOS, Func<string?> accountHome)
    {
        var over = env("MERGEDEFENSE_SAVE_DIR");
        if (!string.IsNullOrWhiteSpace(over))
        {
            return Path.GetFullPath(over);
        }

        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "MergeDefense");
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome();
        }

        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            throw new SaveFolderException("no usable home folder (HOME is " + (string.IsNullOrEmpty(env("HOME")) ? "unset" : "not an absolute path: " + env("HOME")) +
                                          "); set HOME, or MERGEDEFENSE_SAVE_DIR to a folder for the saves");
        }

        return macOS ? Path.Combine(home, "Library", "Application Support", "MergeDefense") : Path.Combine(home, ".local", "share", "MergeDefense");
    }
}

/// <summary>No per-user save folder can be found; the message says what to set.</summary>
public sealed class SaveFolderException(string message) : Exception(message);

/// <summary>The logical screen: 1080 x 1920 pixels, origin bottom-left, the whole of it safe.</summary>
public static class Screen
{
    /// <summary>Logical width in pixels.</summary>
    public const int width = 1080;

    /// <summary>Logical height in pixels.</summary>
    public const int height = 1920;

    /// <summary>The safe area of the logical screen.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}
