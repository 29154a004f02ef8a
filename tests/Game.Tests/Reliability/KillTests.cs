using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using Xunit.Abstractions;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>
/// The real game as its own process, headless, killed with SIGKILL at random moments of play (the save pass writes many
/// times a second on the fast clock) and started again: the save always parses, no key is lost and progress never goes
/// backwards.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("md-kill").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_game_killed_at_random_moments_restarts_on_a_whole_save_that_never_goes_backwards() =>
        KillAndRestart(window: false, SuiteLength.Runs(6, 200), 500, 5000);

    [Fact]
    public void A_windowed_game_killed_at_random_moments_keeps_its_save_whole_too()
    {
        // the windowed game plays in real time, so each run lives long enough for a few 5 s save passes
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            output.WriteLine("window kill test: no xvfb-run on this machine, not run");
            return;
        }

        KillAndRestart(window: true, SuiteLength.Runs(2, 30), 4000, 12000);
    }

    private void KillAndRestart(bool window, int runs, int minMs, int maxMs)
    {
        string save = Path.Combine(dir, "save");
        Directory.CreateDirectory(save);
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "wait 36000\n");

        // a strong roster on the towns wins levels and gold with no input at all
        var seed = new PreferenceStore(Path.Combine(save, "prefs.json"), _ => { });
        seed.SetString("private_finish", "1");
        seed.SetString("keyGuide", "isGuideSuccess_1|guideIndex_4");
        seed.SetString("keyRole100", "id_100|soldierId_1|level_40");
        seed.SetString("keyRole101", "id_101|soldierId_4|level_40");
        seed.SetString("keyRole102", "id_102|soldierId_2|level_40");

        // a key no module reads, kept as it is: it makes every write long, so kills land inside writes too
        seed.SetString("padding", string.Concat(Enumerable.Repeat("合成守卫0123456789", 60_000)));
        seed.Save();

        int randomSeed = Environment.TickCount;
        var random = new Random(randomSeed);
        string kind = window ? "window kill test" : "kill test";
        output.WriteLine($"{kind}: {runs} runs, seed {randomSeed}");
        var before = Read(save);
        int progressed = 0;
        for (int run = 0; run < runs; run++)
        {
            using var game = Start(save, script, window);

            // the boot takes about a second; some kills land in it, most in play. The last run waits for a write of
            // its own, so a slow machine whose boots outlast every random moment still puts the save through a kill.
            if (run < runs - 1)
            {
                Thread.Sleep(random.Next(minMs, maxMs));
            }
            else
            {
                var written = File.GetLastWriteTimeUtc(Path.Combine(save, "prefs.json"));
                var until = DateTime.UtcNow.AddSeconds(60);
                while (File.GetLastWriteTimeUtc(Path.Combine(save, "prefs.json")) == written && DateTime.UtcNow < until)
                {
                    Thread.Sleep(50);
                }

                Thread.Sleep(random.Next(0, 200));
            }

            KillGame(game);
            game.WaitForExit();

            var after = Read(save);
            Assert.True(before.Keys.All(after.ContainsKey), $"run {run}: lost " + string.Join(", ", before.Keys.Where(k => !after.ContainsKey(k))));
            Assert.True(Number(after, "maxLevel") >= Number(before, "maxLevel"), $"run {run}: the best level went back");
            Assert.True(Gold(after) >= Gold(before), $"run {run}: gold went back from {Gold(before)} to {Gold(after)}");
            Assert.Equal("1", after["private_finish"]);
            Assert.Equal(before["padding"], after["padding"]);
            if (Number(after, "maxLevel") > Number(before, "maxLevel") || Gold(after) > Gold(before))
            {
                progressed++;
            }

            before = after;
        }

        output.WriteLine($"{kind}: {runs} kills, {progressed} with progress since the last, best level {Number(before, "maxLevel")}");
        Assert.True(progressed > 0, "the game made progress between kills");
    }

    private static Process Start(string save, string script, bool window)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "MergeDefense.dll");
        var info = window
            ? new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", game, "--script", script])
            : new ProcessStartInfo("dotnet", [game, "--headless", "--script", script]);
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        info.UseShellExecute = false;
        info.Environment["MERGEDEFENSE_SAVE_DIR"] = save;
        info.Environment["MERGEDEFENSE_DATA_DIR"] = GameHarness.DataDir;
        var p = Process.Start(info)!;

        // the pipes are drained so a chatty log never blocks the game
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // SIGKILL for the game itself; under xvfb-run the wrapper then stops its X server and cleans up after it
    private static void KillGame(Process started)
    {
        var game = Descendants(started.Id).FirstOrDefault(id => CommandLine(id).Contains("MergeDefense.dll", StringComparison.Ordinal));
        if (game == 0 || CommandLine(started.Id).Contains("MergeDefense.dll", StringComparison.Ordinal))
        {
            started.Kill(entireProcessTree: true);
            return;
        }

        using var p = Process.GetProcessById(game);
        p.Kill();
    }

    private static IEnumerable<int> Descendants(int pid)
    {
        foreach (var task in Directory.Exists($"/proc/{pid}/task") ? Directory.GetDirectories($"/proc/{pid}/task") : [])
        {
            string children = Path.Combine(task, "children");
            if (!File.Exists(children))
            {
                continue;
            }

            foreach (var c in File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int child = int.Parse(c, CultureInfo.InvariantCulture);
                yield return child;
                foreach (var d in Descendants(child))
                {
                    yield return d;
                }
            }
        }
    }

    private static string CommandLine(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    // the file itself must parse: a crash-safe save never needs the backup after a kill
    private static Dictionary<string, string> Read(string save)
    {
        string file = Path.Combine(save, "prefs.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.GetString()!;
        }

        Assert.Empty(Directory.GetFiles(save, "prefs.json.damaged-*"));
        return values;
    }

    private static long Number(Dictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : 0;

    private static long Gold(Dictionary<string, string> values)
    {
        if (!values.TryGetValue("keyItem1", out var v))
        {
            return 0;
        }

        return long.Parse(v[(v.LastIndexOf('_') + 1)..], CultureInfo.InvariantCulture);
    }
}
