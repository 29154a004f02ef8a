/*
 * Plays one script that records about two seconds of the game, stops, opens the console and takes
 * a screenshot. The test then finds the clip's path and frame count in the game's log and checks
 * the clip's bytes and the picture.
 */
using System.Text.RegularExpressions;

namespace MergeDefense.Game.WindowTests;

/// <summary>The mini-game platform's recorder and the developer console in a real window.</summary>
public sealed class MiniGameWindowTests
{
    [WindowFact]
    public void The_recorder_writes_the_window_to_a_clip_and_the_console_shows_over_the_game()
    {
        using var run = new WindowRun();
        // Written before the launch, so the game starts with consent already stored and no dialog
        // stands in the script's way.
        File.WriteAllText(Path.Combine(run.SaveDir, "prefs.json"), "{\"private_finish\": \"1\", \"keyGuide\": \"guideIndex_4|isGuideSuccess_1\"}");
        int code = run.Play(
            string.Join('\n', "waitfor UI_Game/NodeTop/Item_GameTop/ButtonStartRecorder", "wait 0.5", "press ClickStartRecorder", "wait 2", "press ClickStopRecorder", "key BackQuote", "wait 0.5", "screenshot console.png", "quit"),
            environment: new Dictionary<string, string> { ["MERGEDEFENSE_PLATFORM"] = "WX", ["MERGEDEFENSE_DEV"] = "1" });
        Assert.True(code == 0, "exit code " + code + "\n" + run.Output);

        var saved = Regex.Match(run.Log, @"录屏已保存: (\S+) \((\d+) 帧\)");
        Assert.True(saved.Success, run.Log);
        // For a recording of about two seconds the range allows roughly 5 to 15 frames a second.
        Assert.InRange(int.Parse(saved.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 10, 30);
        var clip = File.ReadAllBytes(saved.Groups[1].Value);
        Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(clip, 0, 6));
        // 0x3B is the GIF trailer, so the clip was written to its end.
        Assert.Equal(0x3B, clip[^1]);
        Assert.StartsWith(Path.Combine(run.SaveDir, "recordings"), saved.Groups[1].Value, StringComparison.Ordinal);

        Assert.True(PngCheck.IsVaried(File.ReadAllBytes(Path.Combine(run.Dir, "console.png"))));
        Assert.DoesNotContain("Exception", run.Log);
    }
}
