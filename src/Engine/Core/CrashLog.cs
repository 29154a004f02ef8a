namespace MergeDefense.Engine.Core;

/// <summary>
/// The last word of a process that is going down: an exception nothing caught (the loop catches those of callbacks,
/// so this is the host itself, or a background thread) goes to log.txt with its stack before the runtime ends it.
/// </summary>
public static class CrashLog
{
    private static int installed;

    /// <summary>Hooks the process-wide handlers once.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1)
        {
            return;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Write(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString() ?? "unknown"), "unhandled exception, the game ends");
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Write(e.Exception, "unobserved task exception");
            e.SetObserved();
        };
    }

    /// <summary>Logs <paramref name="e"/>; when no log file is open yet, opens log.txt in <paramref name="saveFolder"/> (or the save folder) for it.</summary>
    public static void Write(Exception e, string where, string? saveFolder = null)
    {
        RollingFileLogSink? file = null;
        try
        {
            if (!Log.HasSink<RollingFileLogSink>())
            {
                saveFolder ??= Application.persistentDataPath;
                Directory.CreateDirectory(saveFolder);
                file = new RollingFileLogSink(Path.Combine(saveFolder, "log.txt"));
                Log.AddSink(file);
            }

            Log.Exception(e, where);
        }
        catch (Exception again)
        {
            // nothing is left to tell but the console
            Console.Error.WriteLine(where + ": " + e + " (and the log failed: " + again.Message + ")");
        }
        finally
        {
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }
}
