using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.Platform;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// The one way a test starts the engine: a save folder (a new temporary one unless given), a data folder (the packed
/// data beside the tests unless given), the preferences the store holds before anything loads, and a guard that fails
/// the test on an error line it did not declare. <see cref="GameHarness"/>, <see cref="ModuleWorld"/> and
/// <see cref="BattleMapWorld"/> are presets over it.
/// </summary>
public sealed class TestRun : IDisposable
{
    // the tests of an assembly run one at a time, so the runs alive now belong to the test running now
    private static readonly List<TestRun> Live = new();
    private static readonly List<string> CurrentTestExpects = new();

    private readonly bool ownsSaveDir;

    private TestRun(string saveDir, bool ownsSaveDir, string dataDir)
    {
        SaveDir = saveDir;
        this.ownsSaveDir = ownsSaveDir;
        DataDir = dataDir;
    }

    /// <summary>The packed data beside the test assembly.</summary>
    public static string PackedData => Path.Combine(AppContext.BaseDirectory, "data");

    public string SaveDir { get; }

    public string DataDir { get; }

    /// <summary>Judges the error lines of every start of this run.</summary>
    public LogGuard Guard { get; } = new();

    /// <summary>The log lines of the current start.</summary>
    public static MemoryLogSink Log => HostSetup.Memory;

    public HostOptions Options => new() { SavePath = SaveDir, DataPath = DataDir, LogToConsole = false, LogToFile = false };

    /// <summary>
    /// A run in <paramref name="saveDir"/> (kept afterwards) or a new temporary folder named after <paramref name="kind"/>
    /// (removed afterwards), whose store holds <paramref name="prefs"/>; nothing is started yet.
    /// </summary>
    public static TestRun Prepare(string kind, string? saveDir = null, string? dataDir = null, IReadOnlyDictionary<string, string>? prefs = null)
    {
        bool owns = saveDir == null;
        saveDir ??= Path.Combine(Path.GetTempPath(), "md-" + kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(saveDir);
        if (prefs != null)
        {
            var store = new PreferenceStore(Path.Combine(saveDir, "prefs.json"), _ => { });
            foreach (var kv in prefs)
            {
                store.SetString(kv.Key, kv.Value);
            }

            store.Save();
        }

        var run = new TestRun(saveDir, owns, dataDir ?? PackedData);
        foreach (var f in CurrentTestExpects)
        {
            run.Guard.Expect(f);
        }

        Live.Add(run);
        return run;
    }

    /// <summary>What the running test declared it provokes (see <see cref="ExpectErrorsAttribute"/>).</summary>
    internal static void ExpectForCurrentTest(IReadOnlyList<string> fragments)
    {
        CurrentTestExpects.AddRange(fragments);
        foreach (var run in Live)
        {
            foreach (var f in fragments)
            {
                run.Guard.Expect(f);
            }
        }
    }

    internal static void EndCurrentTest() => CurrentTestExpects.Clear();

    /// <summary>Starts the engine on its own (folders, log, store), the game's statics clean; again for a restart.</summary>
    public void StartEngine()
    {
        GameMain.StartRun(Options);
        Guard.Watch(HostSetup.Memory);
    }

    /// <summary>Boots the real game on <paramref name="host"/> reading <paramref name="clock"/>; again on the same folders for a restart.</summary>
    public void BootGame(HeadlessHost host, WallClock clock)
    {
        // a test plays in real time as far as the save file's writes go: one per tick, as for a player
        clock.Seconds = () => host.Clock;
        var options = Options;
        GameMain.Boot(new HostOptions
        {
            SavePath = options.SavePath,
            DataPath = options.DataPath,
            LogToConsole = false,
            LogToFile = false,
            Clock = clock,
        });
        Guard.Watch(HostSetup.Memory);
    }

    /// <summary>Error lines containing <paramref name="fragment"/> are what the test checks, not a fault.</summary>
    public void ExpectError(string fragment) => Guard.Expect(fragment);

    /// <summary>Runs <paramref name="steps"/> frames of one fixed step each.</summary>
    public static void FixedSteps(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            World.Tick(Time.FixedStep);
        }
    }

    /// <summary>Ends the run, removes its own folder, then judges the log.</summary>
    public void Dispose()
    {
        Live.Remove(this);
        try
        {
            HostSetup.Stop();
        }
        finally
        {
            Guard.Stop();
            if (ownsSaveDir)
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

        Guard.Check();
    }
}
