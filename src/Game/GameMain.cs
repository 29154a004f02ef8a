using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.devtools;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Backend;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense;

/// <summary>Brings the game up on a host: the log, the save folder, the start scene, then the loop.</summary>
public static class GameMain
{
    /// <summary>The window title.</summary>
    public const string Title = "合成守卫";

    /// <summary>Where the start scene lives below the data folder.</summary>
    public const string StartScene = "scenes/start.respack";

    /// <summary>Runs the game with <paramref name="options"/>; returns the exit code.</summary>
    public static int Run(GameOptions options)
    {
        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = ScriptRunner.FromFile(options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("cannot use the script " + options.ScriptPath + ": " + e.Message);
                return 2;
            }
        }

        var problem = StartupProblem();
        if (problem != null)
        {
            return Refuse(problem, options.Headless, script != null);
        }

        Common.myPlatform = options.Platform;
        DevTools.enabled = options.Dev;
        int code;
        if (options.Headless)
        {
            Boot(new HostOptions());
            var host = new HeadlessHost { Script = script };
            code = host.RunScript(options.MaxSeconds);
        }
        else
        {
            code = RunWindow(new HostOptions(), script);
        }

        HostSetup.Stop();
        return code;
    }

    /// <summary>
    /// Starts a run and opens the window while the start scene builds on a worker (each took about as long as the
    /// other); the first frame waits for the scene. Returns the exit code; the caller stops the run.
    /// </summary>
    public static int RunWindow(HostOptions hostOptions, IFrameScript? script, string title = Title, int width = 0, int height = 0)
    {
        StartRun(hostOptions);
        var building = Task.Run(() =>
        {
            BuildStart(decodeAtlases: true);
            Text.LayOutShown();
        });
        try
        {
            return WindowHost.Run(title, script, width, height, () => building.GetAwaiter().GetResult());
        }
        finally
        {
            // no window (no display): the scene is still finished before the run stops
            if (!building.IsCompleted)
            {
                building.Wait();
            }
        }
    }

    /// <summary>Why the game cannot start here (no save folder, a missing or unreadable data folder), or none.</summary>
    public static string? StartupProblem()
    {
        try
        {
            Application.DefaultSavePath();
        }
        catch (SaveFolderException e)
        {
            return "There is no folder to keep the saves in: " + e.Message + ".";
        }

        return DataFolderProblem(Application.DefaultDataPath());
    }

    /// <summary>What is wrong with the data folder at <paramref name="dataPath"/> for a start, or none.</summary>
    public static string? DataFolderProblem(string dataPath)
    {
        const string reinstall = "Reinstall the game: the data folder must lie beside the program.";
        try
        {
            if (File.Exists(dataPath))
            {
                return "The game's data folder cannot be read:\n" + dataPath + "\n(it is a file, not a folder)\n" + reinstall;
            }

            if (!Directory.Exists(dataPath))
            {
                return "The game's data folder is missing:\n" + dataPath + "\n" + reinstall;
            }

            using (var e = Directory.EnumerateFileSystemEntries(dataPath).GetEnumerator())
            {
                e.MoveNext();
            }

            foreach (var file in new[] { StartScene, Font.DefaultRelativePath })
            {
                var path = Path.Combine(dataPath, file);
                if (!File.Exists(path))
                {
                    return "A game file is missing:\n" + path + "\n" + reinstall;
                }

                using var s = File.OpenRead(path);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "The game's data folder cannot be read:\n" + dataPath + "\n(" + e.Message + ")\n" + reinstall;
        }
    }

    /// <summary>Starts a run and builds the start scene; tests call this too.</summary>
    public static void Boot(HostOptions hostOptions)
    {
        StartRun(hostOptions);
        BuildStart(decodeAtlases: false);
    }

    // the start scene of a run that has started; touches no window, so it may run beside the window's opening
    // decodeAtlases: when a window will show them, the atlases decode on workers while the scene is built
    private static void BuildStart(bool decodeAtlases)
    {
        Log.Info("合成守卫 启动, data = " + Application.dataPath + ", save = " + Application.persistentDataPath);
        Prefabs.SpriteResolver = ResolveSprite;
        AssetLoading.PreloadSprites();
        if (decodeAtlases)
        {
            AssetLoading.DecodeBootAtlasesAhead();
        }
        var scene = AssetLoading.LoadScene(CommonClient.GetUrl(StartScene));
        if (scene == null)
        {
            Log.Error("资源路径有问题: " + StartScene);
            // the failure screen names the file; no band repeats it
            BootFailure.Show("游戏文件缺失或已损坏，无法启动：\ndata/" + StartScene + "\n请重新安装游戏。");
            return;
        }

        Prefabs.LoadScene(scene);
        if (DevTools.enabled)
        {
            GameObject.Find("Canvas")?.transform.Find("DevTools")?.gameObject.SetActive(true);
        }

        HotKeys.Create();

        // after the scene, so the scene's canvas stays the main one
        ScreenNotice.Create();
    }

    /// <summary>Starts a run of the engine that knows the game's words; the boot and the test worlds use it.</summary>
    public static EngineContext StartRun(HostOptions hostOptions)
    {
        var context = HostSetup.Start(hostOptions);
        TextLayout.KeepWordsTogether(GameWords.Terms);
        return context;
    }

    /// <summary>Exit code when the game cannot start (no save folder, no readable data folder).</summary>
    public const int CannotStartExitCode = 5;

    private static int Refuse(string problem, bool headless, bool scripted)
    {
        Console.Error.WriteLine("MergeDefense cannot start. " + problem);

        // the log folder may be what is missing: write the line there only when it can be had
        try
        {
            var save = Application.DefaultSavePath();
            Directory.CreateDirectory(save);
            using var file = new RollingFileLogSink(Path.Combine(save, "log.txt"));
            file.Write(LogLevel.Error, "无法启动: " + problem.Replace('\n', ' '));
        }
        catch (Exception e) when (e is SaveFolderException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }

        if (!headless)
        {
            // a scripted run (a test) must not wait for a person
            MessageWindow.Show(Title, "MergeDefense cannot start", problem, scripted ? 2 : 0);
        }

        return CannotStartExitCode;
    }

    private static Sprite? ResolveSprite(string name)
    {
        if (PoolModule.HasInstance && PoolModule.Instance.poolSpriteList.TryGetValue(name, out var s))
        {
            return s;
        }

        return AssetLoading.BootSprite(name);
    }
}
