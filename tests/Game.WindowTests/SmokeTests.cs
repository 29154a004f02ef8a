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

        Assert.Contains("\"private_finish\": \"1\"", File.ReadAllText(Path.Combine(run.SaveDir, "prefs.json")));
        Assert.DoesNotContain("Exception", run.Log);

        // a second launch skips the dialog: pressing the agree button is then a missing handler
        int second = run.Play("wait 0.5\npress ClickSure\nquit");
        Assert.Equal(3, second);
    }

    [WindowFact]
    public void A_script_naming_a_missing_node_fails_with_exit_code_3()
    {
        using var run = new WindowRun();
        int code = run.Play("wait 0.3\nclick NoSuchNode/Anywhere\nwait 5\nquit");
        Assert.Equal(3, code);
        Assert.Contains("no active node Canvas/NoSuchNode/Anywhere", run.Log);
    }
}
