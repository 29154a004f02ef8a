using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// Boots the real game (start scene, real packed data) on the headless host with a temporary save folder, and drives
/// it: advance time, click and press by path or handler, read state and log lines. Restart keeps the save folder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private GameHarness(TestRun run)
    {
        Run = run;
        Host = new HeadlessHost();

        // the clock a test set before the boot is this harness's clock for every run, restarts included
        Clock = EngineContext.Current.Clock;
        run.BootGame(Host, Clock);
    }

    /// <summary>The wall clock every run of this harness reads.</summary>
    public WallClock Clock { get; }

    /// <summary>The folders and the log guard of this game.</summary>
    public TestRun Run { get; }

    /// <summary>The save folder of this run.</summary>
    public string SaveDir => Run.SaveDir;

    /// <summary>The headless host driving the loop.</summary>
    public HeadlessHost Host { get; private set; }

    /// <summary>The log lines of the current boot.</summary>
    public MemoryLogSink Log => HostSetup.Memory;

    /// <summary>The data folder the tests run against: the packed data beside the test assembly.</summary>
    public static string DataDir => TestRun.PackedData;

    /// <summary>Boots a fresh game in a new temporary save folder (or in <paramref name="saveDir"/>).</summary>
    public static GameHarness Boot(string? saveDir = null, string? dataDir = null) => new(TestRun.Prepare("test", saveDir, dataDir));

    /// <summary>Boots a game whose save folder already holds <paramref name="prefs"/> (key → value).</summary>
    public static GameHarness BootWithPrefs(IReadOnlyDictionary<string, string> prefs) => BootWithPrefsAndData(prefs, null);

    /// <summary>Boots with stored <paramref name="prefs"/> against another data folder (a damaged copy, say).</summary>
    public static GameHarness BootWithPrefsAndData(IReadOnlyDictionary<string, string> prefs, string? dataDir) =>
        new(TestRun.Prepare("test", null, dataDir, prefs));

    /// <summary>Error lines containing <paramref name="fragment"/> are what the test checks, not a fault.</summary>
    public GameHarness ExpectError(string fragment)
    {
        Run.ExpectError(fragment);
        return this;
    }

    /// <summary>Boots on <paramref name="prefs"/>, plays the loading to its end and one short step of the game.</summary>
    public static GameHarness BootLoaded(IReadOnlyDictionary<string, string> prefs)
    {
        var g = BootWithPrefs(prefs);
        g.LoadToGame();
        g.Step(0.1);
        return g;
    }

    /// <summary>Boots a returning player: consent given and the tutorial finished.</summary>
    public static GameHarness BootPlayer() =>
        BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1", ["keyGuide"] = "guideIndex_4|isGuideSuccess_1" });

    /// <summary>Stops the waves and takes every enemy off the field, so a test places its own.</summary>
    public static void StopWaves()
    {
        var gc = GameController.Instance;
        gc.isGaming = false;
        foreach (var e in gc.listEnemyCtrl)
        {
            e.Hide();
        }

        gc.listEnemyCtrl.Clear();
    }

    /// <summary>Puts the first six classes on the first six towns at levels <paramref name="baseLevel"/> to
    /// <paramref name="baseLevel"/> + 2, so every attack kind fires; returns how many towns were filled.</summary>
    public static int FieldSixClasses(int baseLevel)
    {
        var gc = GameController.Instance;
        var roles = RoleModule.Instance;
        int towns = Math.Min(6, gc.listTownCtrl.Count);
        roles.maxFightRoleNum = Math.Max(roles.maxFightRoleNum, towns);
        for (int k = 0; k < towns; k++)
        {
            int id = gc.listTownCtrl[k].id;
            roles.AddRoleInfo(new RoleInfo { id = id, soldierInfo = SoldierModule.Instance.GetSoldierInfoById(k + 1)!, level = baseLevel + (k % 3) })?.UpdateInfo();
            gc.UpdateRole(id);
        }

        return towns;
    }

    /// <summary>Advances the game by <paramref name="seconds"/>.</summary>
    public void Step(double seconds)
    {
        Run.Guard.Check();
        Host.Step(seconds);
    }

    /// <summary>Runs until <paramref name="done"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds, string what)
    {
        Run.Guard.Check();
        Assert.True(Host.RunUntil(done, maxSeconds), "timed out waiting for: " + what);
    }

    /// <summary>Plays script steps (the input-script language) to their end.</summary>
    public void Script(params string[] lines)
    {
        Host.Script = new ScriptRunner(InputScript.Parse(string.Join('\n', lines)));
        Host.RunUntil(() => Host.Script.Finished, 600);
        Host.Frame();
        Assert.False(Host.Script.Failed, "script failed: " + string.Join(" | ", Log.Lines.Where(l => l.Message.StartsWith("script", StringComparison.Ordinal)).Select(l => l.Message)));
        Host.Script = null;
    }

    /// <summary>Plays the boot to the end of loading: consent (if asked), then the seven stages.</summary>
    public void LoadToGame()
    {
        if (ParentModule.Instance.isFinish != 1)
        {
            Script("press ClickSure");
        }

        RunUntil(() => UI_LoadingScene.Instance == null || !UI_LoadingScene.Instance.gameObject.activeSelf, 10, "loading to finish");
    }

    /// <summary>Stops this run as a quit would (the store reaches the disk) and boots again on the same save folder.</summary>
    public void Restart()
    {
        Application.Quit();
        HostSetup.Stop();
        Host = new HeadlessHost();
        Run.BootGame(Host, Clock);
    }

    /// <summary>Ends the run, removes the temporary save folder and fails on undeclared error lines.</summary>
    public void Dispose() => Run.Dispose();
}
