/*
 * Damages game data or the save on purpose and checks that the game names the problem instead of
 * crashing or showing nothing. Tests that spoil game data work on a DataCopy, a temporary folder
 * deleted on dispose, so the shared data folder stays whole. LoadFailureTests boots on such damage
 * and looks at the log and the error texts on screen. DataFolderTests asks
 * GameMain.DataFolderProblem directly, and once starts the program as a separate process to see
 * its exit code, error output and log file.
 */
using MergeDefense.boot;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.boot;

/// <summary>Damaged or missing files during loading: logged, never a crash, and the player is told which file.</summary>
public sealed class LoadFailureTests
{
    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("bad-json")]
    [ExpectErrors("读表报错", "读AB出错", "loading stage 1: GameFileException: 表文件格", "loading stage 1: GameFileException: 表文件无")]
    public void A_broken_table_keeps_loading_at_stage_1_and_names_the_file(string damage)
    {
        using var data = new DataCopy();
        string table = Path.Combine(data.Dir, "json", "iteminfojson.respack");
        switch (damage)
        {
            case "missing":
                File.Delete(table);
                break;
            case "garbage":
                File.WriteAllBytes(table, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
                break;
            default:
                // Packs cut-off JSON into a well-formed container, so the file opens normally and
                // the fault shows only when its text is parsed.
                var w = new ResPackWriter();
                w.AddText("ItemInfoJson", "{ \"listItemInfoJson\": [ { \"id\": ");
                w.WriteFile(table);
                break;
        }

        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string> { ["private_finish"] = "1" }, data.Dir);
        h.Step(6);
        // loadIndex is one ahead of the running stage: 2 means stage 1 has started. After six
        // seconds an undamaged load would have gone through all seven.
        Assert.Equal(2, LoadingController.Instance.loadIndex);
        Assert.True(LoadingController.Instance.isLoading, "stage 1 never completes");
        var error = GameObject.Find("UI_LoadingScene")!.transform.Find("TextError")!;
        Assert.True(error.gameObject.activeSelf);
        Assert.Contains("iteminfojson.respack", error.GetComponent<Text>()!.text);
        // Cut-off JSON is still found and unpacked, so the line about a bad resource path belongs
        // to the other two cases only.
        if (damage != "bad-json")
        {
            Assert.True(h.Log.Contains("读表报错，资源路径有问题: "));
        }

        Assert.True(UI_LoadingScene.Instance.curNum < 21, "the bar stays where it is");
    }

    [Fact]
    [ExpectErrors("Error, preference file")]
    public void A_half_written_preference_file_is_set_aside_and_the_last_good_copy_is_used()
    {
        using var first = GameHarness.Boot();
        first.LoadToGame();
        first.Restart();
        string save = first.SaveDir;
        string prefs = Path.Combine(save, "prefs.json");

        // the previous good file becomes the backup; a crash then leaves the current one cut short
        File.Copy(prefs, prefs + ".bak", true);
        // Keeps the first ten characters, which is not a complete JSON document.
        File.WriteAllText(prefs, File.ReadAllText(prefs)[..10]);
        first.Restart();
        first.Host.Frame();
        Assert.True(first.Log.Contains("prefs.json"), "an error line names the damaged file");
        // The damaged file is kept under a new name, and exactly one such file may exist.
        Assert.Single(Directory.GetFiles(save, "prefs.json.damaged-*"));
        // No dialog means that private_finish was read from the backup; a fresh profile would ask
        // again.
        Assert.Null(GameObject.Find("UI_PrivateTips"));
        first.Step(0.5);
        Assert.True(LoadingController.Instance.loadIndex >= 1, "the stored consent came back from the backup");
    }

    [Fact]
    [ExpectErrors("读AB出错", "资源路径有问题: scenes/start.respack")]
    public void A_missing_start_scene_shows_an_error_instead_of_a_black_window()
    {
        using var data = new DataCopy();
        File.Delete(Path.Combine(data.Dir, "scenes", "start.respack"));
        // No consent is stored, yet the error must show, since without the start scene there is no
        // dialog to answer.
        using var h = GameHarness.BootWithPrefsAndData(new Dictionary<string, string>(), data.Dir);
        h.Step(0.5);
        Assert.True(h.Log.Contains("资源路径有问题: scenes/start.respack"));
        Assert.NotNull(GameObject.Find("BootFailure"));
    }
}

/// <summary>A throwaway copy of the packed data folder that a test may damage.</summary>
public sealed class DataCopy : IDisposable
{
    public DataCopy()
    {
        // The random name keeps copies made by different tests or runs apart.
        Dir = Path.Combine(Path.GetTempPath(), "md-data-" + Guid.NewGuid().ToString("N"));
        Copy(GameHarness.DataDir, Dir);
    }

    public string Dir { get; }

    public void Dispose()
    {
        // The folder may be gone already, as in the missing case below; that raises
        // DirectoryNotFoundException, which is an IOException. Clean-up must not turn a passed
        // test into a failed one.
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Creates the target first, then copies the files and calls itself for each subfolder, so the
    /// whole tree keeps its layout.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.GetDirectories(from))
        {
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}

/// <summary>A data folder that is missing or unreadable: a readable message and a non-zero exit, not a blank window.</summary>
public sealed class DataFolderTests
{
    [Theory]
    [InlineData("missing", "data folder is missing")]
    [InlineData("a file", "cannot be read")]
    [InlineData("no scene", "A game file is missing")]
    [InlineData("no font", "A game file is missing")]
    [InlineData("scene is a folder", "A game file is missing")]
    public void A_damaged_data_folder_is_named_before_anything_starts(string damage, string says)
    {
        using var data = new DataCopy();
        switch (damage)
        {
            case "missing":
                Directory.Delete(data.Dir, true);
                break;
            case "a file":
                Directory.Delete(data.Dir, true);
                File.WriteAllText(data.Dir, "not a folder");
                break;
            case "no scene":
                File.Delete(Path.Combine(data.Dir, GameMain.StartScene));
                break;
            case "no font":
                File.Delete(Path.Combine(data.Dir, Font.DefaultRelativePath));
                break;
            // A folder bearing the scene's name: a check that only asks whether the path exists
            // would let this through.
            default:
                File.Delete(Path.Combine(data.Dir, GameMain.StartScene));
                Directory.CreateDirectory(Path.Combine(data.Dir, GameMain.StartScene));
                break;
        }

        // Returns a message for the player, or null when the folder is usable, as the next test
        // shows for the undamaged data.
        var problem = GameMain.DataFolderProblem(data.Dir);
        Assert.NotNull(problem);
        Assert.Contains(says, problem);
        Assert.Contains("Reinstall", problem);
        // Here the path holds a plain file, which the directory delete in Dispose doesn't remove.
        if (damage == "a file")
        {
            File.Delete(data.Dir);
        }
    }

    [Fact]
    public void The_real_program_says_why_and_exits_non_zero()
    {
        // Shows first that the shared data folder is in order, so the failure below comes only
        // from the path given to the process.
        Assert.Null(GameMain.DataFolderProblem(GameHarness.DataDir));
        string save = Path.Combine(Path.GetTempPath(), "md-nodata-" + Guid.NewGuid().ToString("N"));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MergeDefense.dll"));
        psi.ArgumentList.Add("--headless");
        // Lies inside a save folder that doesn't exist yet either, so the program has to create
        // that folder for its log.
        psi.Environment["MERGEDEFENSE_DATA_DIR"] = Path.Combine(save, "no-such-data");
        psi.Environment["MERGEDEFENSE_SAVE_DIR"] = save;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting: a child that fills the error pipe would block, and the
        // wait would run out.
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60000));
        Assert.Equal(GameMain.CannotStartExitCode, p.ExitCode);
        Assert.Contains("data folder is missing", err);
        // The log must hold the path that was tried, besides the message on the error output.
        Assert.Contains("no-such-data", File.ReadAllText(Path.Combine(save, "log.txt")));
        Directory.Delete(save, true);
    }
}
