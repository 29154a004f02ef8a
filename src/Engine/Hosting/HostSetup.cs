using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;

namespace MergeDefense.Engine.Hosting;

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

    /// <summary>The wall clock the run reads; none: the context's own. A host passes the same one to every run.</summary>
    public WallClock? Clock { get; init; }
}

/// <summary>Starts and ends runs; both hosts and the tests use it. Each run has its own <see cref="EngineContext"/>.</summary>
public static class HostSetup
{
    /// <summary>The in-memory log of the current run (developer console, tests).</summary>
    public static MemoryLogSink Memory => EngineContext.Current.Memory;

    /// <summary>
    /// Starts a run: on the current context if no run has started on it yet (so a clock or setting a test put there
    /// before the boot stays), else on a new one. Sets the folders, the log sinks and the preference store.
    /// </summary>
    public static EngineContext Start(HostOptions options)
    {
        var context = EngineContext.Current.Started ? EngineContext.Begin() : EngineContext.Current;
        context.Started = true;
        if (options.Clock != null)
        {
            context.Clock = options.Clock;
        }

        if (options.DataPath != null)
        {
            Application.dataPath = Path.GetFullPath(options.DataPath);
        }

        if (options.SavePath != null)
        {
            Application.persistentDataPath = Path.GetFullPath(options.SavePath);
        }

        Log.ClearSinks();
        context.Memory = new MemoryLogSink(5000);
        Log.AddSink(context.Memory);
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
        return context;
    }

    /// <summary>Ends the run: writes the preference store, closes the log file and leaves a new, empty context for
    /// the next run.</summary>
    public static void Stop()
    {
        if (PlayerPrefs.HasStore)
        {
            PlayerPrefs.Save();
        }

        Log.ClearSinks();
        EngineContext.Begin();
    }
}
