/*
 * Runs the game through WindowRun with short scripts and judges it by exit code, log, saved
 * preferences and screenshots. A script that reaches quit is expected to end with 0, and one whose
 * step cannot be carried out with 3. Each test has its own WindowRun and so its own save folder,
 * which lasts across several launches within that test.
 */
namespace MergeDefense.Game.WindowTests;

/// <summary>The real executable in a real window: consent, loading, and a second launch that goes straight on.</summary>
public sealed class SmokeTests
{
    [WindowFact]
    public void Consent_then_loading_in_a_window()
    {
        using var run = new WindowRun();
        int code = run.Play(string.Join('\n',
            "wait 1",
            "screenshot consent.png",
            "press ClickSure",
            "wait 1.0",
            "screenshot loading.png",
            "wait 3",
            "screenshot after.png",
            "quit"));
        Assert.True(code == 0, "exit code " + code + "\n" + run.Output);
        foreach (var shot in new[] { "consent.png", "loading.png" })
        {
            var path = Path.Combine(run.Dir, shot);
            Assert.True(File.Exists(path), shot + " was written\n" + run.Output);
            Assert.True(PngCheck.IsVaried(File.ReadAllBytes(path)), shot + " is not a blank picture");
        }

        Assert.True(File.Exists(Path.Combine(run.Dir, "after.png")));
        Assert.Contains("加载完成", run.Log);

        // This stored consent is what the second launch below reads, as both launches share the
        // save folder.
        Assert.Contains("\"private_finish\": \"1\"", File.ReadAllText(Path.Combine(run.SaveDir, "prefs.json")));
        Assert.DoesNotContain("Exception", run.Log);

        // a second launch skips the dialog: pressing the agree button is then a missing handler
        int second = run.Play("wait 0.5\npress ClickSure\nquit");
        Assert.Equal(3, second);
    }

    // the start scene builds while the window opens: when it cannot be read, the window still shows which file
    [WindowFact]
    public void A_damaged_start_scene_is_named_in_the_window()
    {
        using var run = new WindowRun();
        string data = Path.Combine(run.Dir, "data");
        // The damage is done to a copy, because the data beside the test assembly is shared with
        // the other tests.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "data"), data);
        File.WriteAllText(Path.Combine(data, "scenes", "start.respack"), "not a pack");
        int code = run.Play("wait 0.5\nscreenshot failure.png\nquit", environment: new Dictionary<string, string> { ["MERGEDEFENSE_DATA_DIR"] = data });
        // Exit code 0 shows that the script still ran to quit: the broken file is reported on
        // screen and does not end the game.
        Assert.True(code == 0, "exit code " + code + "\n" + run.Output);
        Assert.Contains("资源路径有问题: scenes/start.respack", run.Log);
        Assert.DoesNotContain("Exception", run.Log);
        var shot = Path.Combine(run.Dir, "failure.png");
        Assert.True(File.Exists(shot) && PngCheck.IsVaried(File.ReadAllBytes(shot)), "the failure screen was drawn\n" + run.Output);
    }

    /// <summary>
    /// Copies files first, then calls itself for each subfolder. The target must not hold these
    /// files yet, since File.Copy without the overwrite flag throws on an existing one.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.GetDirectories(from))
        {
            CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    /// <summary>
    /// The script ends in quit, so code 3 rather than 0 shows that it stopped at the click. The log
    /// gives the path with Canvas put in front.
    /// </summary>
    [WindowFact]
    public void A_script_naming_a_missing_node_fails_with_exit_code_3()
    {
        using var run = new WindowRun();
        int code = run.Play("wait 0.3\nclick NoSuchNode/Anywhere\nwait 5\nquit");
        Assert.Equal(3, code);
        Assert.Contains("no active node Canvas/NoSuchNode/Anywhere", run.Log);
    }
}
