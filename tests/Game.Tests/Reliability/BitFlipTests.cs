/*
 * Plays one session to obtain a genuine preference file and its backup, then starts the game
 * repeatedly, each run in a fresh folder holding a damaged copy of the main file beside the intact
 * backup. A run passes whether the damaged file loads or the backup takes over; the fallbacks are
 * only counted for the report.
 */
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.ui;
using Xunit.Abstractions;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>One random bit flipped anywhere in a real save: the game starts and loads every time.</summary>
public sealed class BitFlipTests(ITestOutputHelper output)
{
    [Fact]
    // a flipped bit may damage any record: every recovery line of the readers is part of the check
    [ExpectErrors("Error, preference file", "存档记录", "读数据有误", "读SQL报错", "表里没有该数据")]
    public void A_real_save_with_one_bit_flipped_always_starts()
    {
        byte[] prefs, backup;
        using (var h = GameHarness.BootPlayer())
        {
            h.LoadToGame();
            h.Step(GameModule.TickTime * 3);
            Application.Quit();
            HostSetup.Stop();
            // Read before the harness is disposed, since disposing a run deletes a temporary save
            // folder it owns.
            prefs = File.ReadAllBytes(Path.Combine(h.SaveDir, "prefs.json"));
            backup = File.ReadAllBytes(Path.Combine(h.SaveDir, "prefs.json.bak"));
        }

        int runs = SuiteLength.Runs(25, 300);
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int fellBack = 0;
        for (int run = 0; run < runs; run++)
        {
            int bit = random.Next(prefs.Length * 8);
            // Cloning keeps flips from piling up across runs. Bit 19, for example, is byte 2 with
            // mask 1 << 3 = 8.
            var flipped = (byte[])prefs.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));

            string dir = Path.Combine(Path.GetTempPath(), "md-flip-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), flipped);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json.bak"), backup);
            try
            {
                // Disposed on leaving the try block, so the engine has stopped before the finally
                // deletes the folder.
                using var h = GameHarness.Boot(dir);
                h.LoadToGame();
                Assert.True(GameController.HasInstance && UI_Game.Instance != null, $"bit {bit}: the game is up");
                // Matches a .NET stack trace line, so a logged exception fails the run even when
                // the game came up.
                Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains("\n   at ", StringComparison.Ordinal));
                if (Directory.GetFiles(dir, "prefs.json.damaged-*").Length > 0)
                {
                    fellBack++;
                }
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }

        output.WriteLine($"bit flips: {runs} starts, all loaded; {fellBack} fell back to the backup; seed {seed}");
    }
}
