using System.Diagnostics;

namespace MergeDefense.Tests;

/// <summary>Runs the real executable in a window (under Xvfb when there is no display) with an input script.</summary>
public sealed class WindowRun : IDisposable
{
    public WindowRun()
    {
        Dir = Path.Combine(Path.GetTempPath(), "md-window-" + Guid.NewGuid().ToString("N"));
        SaveDir = Path.Combine(Dir, "save");
        Directory.CreateDirectory(SaveDir);
    }

    /// <summary>xvfb-run on PATH, or none.</summary>
    public static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (dir.Length > 0 && File.Exists(p))
                {
                    return p;
                }
            }

            return null;
        }
    }

    public string Dir { get; }

    public string SaveDir { get; }

    public string Log => File.Exists(Path.Combine(SaveDir, "log.txt")) ? File.ReadAllText(Path.Combine(SaveDir, "log.txt")) : string.Empty;

    /// <summary>Plays <paramref name="script"/> in a window; returns the exit code (fails the test on a timeout).</summary>
    public int Play(string script, int timeoutSeconds = 240)
    {
        string scriptPath = Path.Combine(Dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        string game = Path.Combine(AppContext.BaseDirectory, "MergeDefense.dll");
        var psi = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Dir };
        bool useXvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbRun != null;
        if (useXvfb)
        {
            psi.FileName = XvfbRun!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add("dotnet");
        }
        else
        {
            psi.FileName = "dotnet";
        }

        psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("--script");
        psi.ArgumentList.Add(scriptPath);
        psi.Environment["MERGEDEFENSE_SAVE_DIR"] = SaveDir;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish its script in " + timeoutSeconds + " s\n" + stderr.Result);
        }

        Output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    /// <summary>What the game printed.</summary>
    public string Output { get; private set; } = string.Empty;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
