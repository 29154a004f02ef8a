using System.Globalization;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.Platform;
using MergeDefense.progress;

namespace MergeDefense.Bench;

/// <summary>A hard battle: fifteen soldiers of all six classes on towns, waves from level 30 up.</summary>
public static class StressBattle
{
    /// <summary>Level the waves start at.</summary>
    public const int StartLevel = 30;

    /// <summary>Boots the real game into a temporary save folder with the consent given; returns the folder.</summary>
    public static string Boot()
    {
        string save = PrepareSave();
        GameMain.Boot(Options(save));
        return save;
    }

    /// <summary>A temporary save folder with the consent given and the tutorial done.</summary>
    public static string PrepareSave()
    {
        string save = Path.Combine(Path.GetTempPath(), "md-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        var store = new PreferenceStore(Path.Combine(save, "prefs.json"), _ => { });
        store.SetString("private_finish", "1");
        store.SetString("keyGuide", "guideIndex_4|isGuideSuccess_1");

        // a player who has been as far as these waves: the features' unlock notices are behind them, not shown one per
        // level gained in the measured stretch
        store.SetString("maxLevel", StartLevel.ToString(CultureInfo.InvariantCulture));
        store.Save();
        return save;
    }

    /// <summary>How the bench starts a run on <paramref name="save"/>: no log lines on the console or on disk.</summary>
    public static HostOptions Options(string save) => new() { SavePath = save, LogToConsole = false, LogToFile = false };

    /// <summary>True once loading has finished and the battle runs.</summary>
    public static bool Loaded => GameController.HasInstance && GameController.Instance.isGaming && UI_LoadingScene.HasView && !UI_LoadingScene.Instance.gameObject.activeSelf;

    /// <summary>Puts the soldiers on the towns and restarts the waves at <see cref="StartLevel"/>.</summary>
    public static void Arrange()
    {
        var roles = RoleModule.Instance;
        var soldiers = SoldierModule.Instance;
        var gc = GameController.Instance;
        int towns = Math.Min(15, gc.listTownCtrl.Count);
        roles.maxFightRoleNum = Math.Max(roles.maxFightRoleNum, towns);
        for (int k = 0; k < towns; k++)
        {
            int cls = (k % 6) + 1;
            var info = soldiers.GetSoldierInfoById(cls);
            if (info == null)
            {
                continue;
            }

            int id = gc.listTownCtrl[k].id;
            roles.AddRoleInfo(new RoleInfo { id = id, soldierInfo = info, level = 9 + (k % 3) })?.UpdateInfo();
            gc.UpdateRole(id);
        }

        var user = GameModule.Instance.userInfo;
        user.level = StartLevel;
        user.maxLevel = Math.Max(user.maxLevel, StartLevel);
        gc.curEnemyLevel = StartLevel;
    }

    /// <summary>Seeds the game's one generator, so that the battle from here on is the same in every run.</summary>
    public static void Seed(int seed) => Common.ResetRandom(seed);

    /// <summary>Removes the temporary save folder.</summary>
    public static void Cleanup(string save)
    {
        try
        {
            Directory.Delete(save, true);
        }
        catch (IOException)
        {
        }
    }
}
