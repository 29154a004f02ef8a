using System.Diagnostics;
using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.InputSystem;
using Raylib_cs;

namespace MergeDefense.Bench;

/// <summary>
/// First launch as a player sees it: a fresh process with an empty save folder, timed from the process start to the
/// first frame that shows the consent dialog; against a fresh process that opens a bare Raylib-cs window and draws it
/// once. The two run in turn so that both see the same machine.
/// </summary>
public static class ColdStart
{
    /// <summary>Runs both <paramref name="runs"/> times as child processes and prints their medians.</summary>
    public static int Compare(int runs)
    {
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            if (Child("cold-game") is double g)
            {
                game.Add(g);
            }

            if (Child("cold-bare") is double b)
            {
                bare.Add(b);
            }
        }

        if (game.Count == 0 || bare.Count == 0)
        {
            Console.Error.WriteLine("cold start: a child run failed");
            return 1;
        }

        game.Sort();
        bare.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "cold start: {0:F0} ms, bare window: {1:F0} ms (medians of {2}; ratio {3:F2})", game[game.Count / 2], bare[bare.Count / 2], runs, game[game.Count / 2] / bare[bare.Count / 2]));
        return 0;
    }

    /// <summary>The game's side: boots as the executable does and stops once the consent dialog was drawn.</summary>
    public static int Game()
    {
        string save = Path.Combine(Path.GetTempPath(), "md-cold-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        var probe = new ConsentProbe();
        int code = GameMain.RunWindow(new HostOptions { SavePath = save, LogToConsole = false, LogToFile = false }, probe, GameMain.Title, 540, 960);
        HostSetup.Stop();
        StressBattle.Cleanup(save);
        if (probe.ShownAt < 0)
        {
            return code == 0 ? 1 : code;
        }

        Console.WriteLine(probe.ShownAt.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>The reference: a bare window, cleared and shown once.</summary>
    public static int Bare()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare raylib window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        Raylib.EndDrawing();
        double ms = SinceStart();
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static double? Child(string mode)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // run as "dotnet Bench.dll" or as the apphost, whichever this process is
        string dll = typeof(ColdStart).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals(Path.GetFileNameWithoutExtension(dll), StringComparison.OrdinalIgnoreCase))
        {
            psi.ArgumentList.Add(dll);
        }

        psi.ArgumentList.Add(mode);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        string lastLine = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? string.Empty;
        return p.ExitCode == 0 && double.TryParse(lastLine, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : null;
    }

    private sealed class ConsentProbe : IFrameScript
    {
        private int calls;

        public double ShownAt { get; private set; } = -1;

        public Action<string>? Screenshot { get; set; }

        public bool Finished => false;

        public void BeforeFrame(double now)
        {
            // the dialog is present here, so the frame before this one (if any) ran with it and drew it
            if (ShownAt < 0 && calls++ > 0 && GameObject.Find("UI_PrivateTips") != null)
            {
                ShownAt = SinceStart();
                Application.Quit();
            }
            else if (now > 60)
            {
                Application.Quit();
            }
        }
    }
}
