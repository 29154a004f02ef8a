namespace MergeDefense.Engine.Core;

/// <summary>Application-wide services: folders, quitting, focus.</summary>
public static class Application
{
    /// <summary>Raised once when quitting was asked for; the host stops after the current frame.</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }

    /// <summary>Raised when the window is minimised or hidden (false) and when it shows again (true).</summary>
    public static event Action<bool>? VisibilityChanged
    {
        add => S.VisibilityChanged += value;
        remove => S.VisibilityChanged -= value;
    }

    /// <summary>The read-only data folder: MERGEDEFENSE_DATA_DIR, else "data" beside the executable.</summary>
    public static string dataPath
    {
        get => S.DataPath ??= DefaultDataPath();
        set => S.DataPath = value;
    }

    /// <summary>The per-user save folder: MERGEDEFENSE_SAVE_DIR, else the platform's per-user data folder.</summary>
    public static string persistentDataPath
    {
        get => S.SavePath ??= DefaultSavePath();
        set => S.SavePath = value;
    }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitting => S.IsQuitting;

    /// <summary>Exit code the host returns when it stops.</summary>
    public static int ExitCode
    {
        get => S.ExitCode;
        set => S.ExitCode = value;
    }

    /// <summary>True while the window has input focus.</summary>
    public static bool isFocused => S.IsFocused;

    /// <summary>False while the window is minimised or hidden.</summary>
    public static bool isVisible => S.IsVisible;

    private static ApplicationState S => EngineContext.Current.App;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        var s = S;
        s.IsQuitting = true;
        try
        {
            s.Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "quit");
        }
    }

    /// <summary>Moves focus; behaviours hear of it through their focus callback.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused)
        {
            return;
        }

        S.IsFocused = focused;
        World.NotifyFocus(focused);
    }

    /// <summary>The host tells whether the window can be seen at all.</summary>
    public static void SetVisible(bool visible)
    {
        if (isVisible == visible)
        {
            return;
        }

        var s = S;
        s.IsVisible = visible;
        try
        {
            s.VisibilityChanged?.Invoke(visible);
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

/// <summary>The folders, the quit request and the window's focus and visibility for one run.</summary>
internal sealed class ApplicationState
{
    internal string? DataPath;
    internal string? SavePath;
    internal bool IsQuitting;
    internal int ExitCode;
    internal bool IsFocused = true;
    internal bool IsVisible = true;
    internal Action? Quitting;
    internal Action<bool>? VisibilityChanged;
}
