using MergeDefense.Engine;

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

        Common.myPlatform = options.Platform;
        DevTools.enabled = options.Dev;
        Boot(new HostOptions());
        int code;
        if (options.Headless)
        {
            var host = new HeadlessHost { Script = script };
            code = host.RunScript(options.MaxSeconds);
        }
        else
        {
            code = WindowHost.Run(Title, script);
        }

        HostSetup.Stop();
        return code;
    }

    /// <summary>Resets the process-wide state and builds the start scene; tests call this too.</summary>
    public static void Boot(HostOptions hostOptions)
    {
        HostSetup.Start(hostOptions);
        GameStatics.Reset();
        Log.Info("合成守卫 启动, data = " + Application.dataPath + ", save = " + Application.persistentDataPath);
        Prefabs.SpriteResolver = ResolveSprite;
        AssetLoading.PreloadSprites();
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

    private static Sprite? ResolveSprite(string name)
    {
        if (PoolModule.HasInstance && PoolModule.Instance.poolSpriteList.TryGetValue(name, out var s))
        {
            return s;
        }

        return AssetLoading.BootSprite(name);
    }
}
