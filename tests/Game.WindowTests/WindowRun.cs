/*
 * Gives a test a temporary folder, starts the game in it with a script, and collects exit code,
 * output and log. Play does the whole run in one blocking call. Start returns at once, after which
 * the test may call WaitForLog and must call Finish to get the exit code; the running field links
 * these three. Both ways use the same script file and save folder, so one run should end before
 * the next begins. Dispose kills a game still running from Start and deletes the folder.
 */
using System.Diagnostics;

namespace MergeDefense.Game.WindowTests;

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
            // Returns the first match in PATH order. Empty entries are skipped, as they would make
            // the path relative to the current folder.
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

    /// <summary>
    /// Read anew on each access, so polling sees new lines; empty until the game has created the
    /// file.
    /// </summary>
    public string Log => File.Exists(Path.Combine(SaveDir, "log.txt")) ? File.ReadAllText(Path.Combine(SaveDir, "log.txt")) : string.Empty;

    /// <summary>Plays <paramref name="script"/> in a window, with extra <paramref name="environment"/> variables; returns the exit code (fails the test on a timeout).</summary>
    public int Play(string script, int timeoutSeconds = 240, IReadOnlyDictionary<string, string>? environment = null)
    {
        string scriptPath = Path.Combine(Dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        string game = Path.Combine(AppContext.BaseDirectory, "MergeDefense.dll");
        var psi = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Dir };
        bool useXvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbRun != null;
        if (useXvfb)
        {
            psi.FileName = XvfbRun!;
            // The -a option lets xvfb-run pick a free display number, so runs side by side do not
            // collide; -s hands the next argument to Xvfb.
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
        // Applied after the save folder is set, so a caller's entry with the same name wins.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs. Otherwise a full pipe would block the game and
        // the wait below would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the whole process tree, because under xvfb-run the game is a child of the
            // started process.
            p.Kill(true);
            Assert.Fail("the game did not finish its script in " + timeoutSeconds + " s\n" + stderr.Result);
        }

        Output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    /// <summary>Starts the game on <paramref name="display"/> with <paramref name="script"/>; the test drives it meanwhile.</summary>
    public Process Start(string script, string display)
    {
        string scriptPath = Path.Combine(Dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        // Removes the log of an earlier run, whose lines WaitForLog would otherwise match.
        File.Delete(Path.Combine(SaveDir, "log.txt"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Dir };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MergeDefense.dll"));
        psi.ArgumentList.Add("--script");
        psi.ArgumentList.Add(scriptPath);
        psi.Environment["MERGEDEFENSE_SAVE_DIR"] = SaveDir;
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        // The two handlers run on other threads, so they and RunningOutput lock the same builder.
        p.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        p.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        running = (p, output);
        return p;
    }

    /// <summary>Waits until the game's log holds <paramref name="text"/> <paramref name="count"/> times; the last such line.</summary>
    public string WaitForLog(string text, int count = 1, int timeoutSeconds = 120)
    {
        var end = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < end)
        {
            var lines = Log.Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();
            if (lines.Count >= count)
            {
                // Gives the match numbered count: with count 2 and three matching lines, the
                // second.
                return lines[count - 1];
            }

            // A game that has ended will log nothing more, so the wait fails now and not at the
            // timeout.
            if (running?.Process.HasExited == true)
            {
                break;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the game never logged \"" + text + "\" (" + count + ")\n" + Log + RunningOutput());
        return string.Empty;
    }

    /// <summary>Waits for the started game to end; its exit code.</summary>
    public int Finish(int timeoutSeconds = 120)
    {
        // Start must have been called first; without a running game this throws.
        var (p, _) = running!.Value;
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish its script in " + timeoutSeconds + " s\n" + RunningOutput());
        }

        // The wait with a timeout can return before the output handlers have finished; this one
        // also waits for the end of both streams.
        p.WaitForExit();
        // Taken before running is cleared, since RunningOutput is empty without it. The exit code
        // is likewise read before the process is disposed.
        Output = RunningOutput();
        running = null;
        int code = p.ExitCode;
        p.Dispose();
        return code;
    }

    private (Process Process, System.Text.StringBuilder Output)? running;

    private string RunningOutput()
    {
        if (running is not { } r)
        {
            return string.Empty;
        }

        lock (r.Output)
        {
            return r.Output.ToString();
        }
    }

    /// <summary>What the game printed.</summary>
    public string Output { get; private set; } = string.Empty;

    public void Dispose()
    {
        if (running is { } r && !r.Process.HasExited)
        {
            r.Process.Kill(true);
        }

        try
        {
            // Comes after the kill, so the game is not writing to the folder. A folder that cannot
            // be removed does not fail the test.
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
