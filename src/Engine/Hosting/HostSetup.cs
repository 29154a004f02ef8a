namespace MergeDefense.Engine;

/// <summary>What a host is started with.</summary>
public sealed class HostOptions
{
    /// <summary>Data folder; none: MERGEDEFENSE_DATA_DIR or data/ beside the executable.</summary>
    public string? DataPath { get; init; }

    /// <summary>Save folder; none: MERGEDEFENSE_SAVE_DIR or the per-user folder.</summary>
    public string? SavePath { get; init; }

    /// <summary>Also write log lines to standard error.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Also write log lines to log.txt in the save folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>Brings the engine's process-wide state to a clean start; both hosts and the tests use it.</summary>
public static class HostSetup
{
    /// <summary>The in-memory log of the current run (developer console, tests).</summary>
    public static MemoryLogSink Memory { get; private set; } = new();

    /// <summary>Resets the scene, clock, input, log sinks, folders and preference store.</summary>
    public static void Start(HostOptions options)
    {
        Application.Reset();
        Log.ClearSinks();
        World.Reset();
        Input.Reset();
        EventSystem.Reset();
        Font.ResetDefault();
        Display.Reset();

        if (options.DataPath != null)
        {
            Application.dataPath = Path.GetFullPath(options.DataPath);
        }

        if (options.SavePath != null)
        {
            Application.persistentDataPath = Path.GetFullPath(options.SavePath);
        }

        Memory = new MemoryLogSink(5000);
        Log.AddSink(Memory);
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        string save = Application.persistentDataPath;

        // a file where the folder should be is moved aside; the store reports a folder it still cannot write
        string? folderProblem = PreferenceStore.PrepareFolder(save, Log.Error);
        bool saveOk = folderProblem == null;
        if (!saveOk)
        {
            Log.Error("存档目录不可用: " + save + " (" + folderProblem + ")");
        }

        if (options.LogToFile && saveOk)
        {
            Log.AddSink(new RollingFileLogSink(Path.Combine(save, "log.txt")));
        }

        PlayerPrefs.Store = new PreferenceStore(Path.Combine(save, "prefs.json"), Log.Error);

        // the store reaches the disk at quit as well as after every save pass
        Application.Quitting += () => PlayerPrefs.Save();
    }

    /// <summary>Ends the run: writes the preference store and closes the log file.</summary>
    public static void Stop()
    {
        PlayerPrefs.Save();
        Log.ClearSinks();
    }
}
