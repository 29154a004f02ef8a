/*
 * Checks where CrashLog.Write puts an exception when no file sink is open and when one is. The
 * single test runs both cases in turn on a temp folder, and Thrown supplies the exception. The
 * sinks of Log are shared state, so they are cleared before, between and after the cases.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>The process-wide handler's writing: an exception nothing caught reaches log.txt, with or without an open log.</summary>
public sealed class CrashLogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "md-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.ClearSinks();
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_uncaught_exception_reaches_log_txt_even_before_the_log_file_is_open()
    {
        Log.ClearSinks();
        CrashLog.Write(Thrown(), "unhandled exception, the game ends", Path.Combine(dir, "new"));
        var text = File.ReadAllText(Path.Combine(dir, "new", "log.txt"));
        Assert.Contains("unhandled exception, the game ends: InvalidOperationException: the host broke", text);
        Assert.Contains(nameof(Thrown), text);
        // The fallback write leaves no file sink behind, so the second case starts with none open.
        Assert.False(Log.HasSink<RollingFileLogSink>());

        // with the run's log open it goes there, once
        Directory.CreateDirectory(dir);
        Log.AddSink(new RollingFileLogSink(Path.Combine(dir, "log.txt")));
        CrashLog.Write(Thrown(), "unhandled", Path.Combine(dir, "elsewhere"));
        Log.ClearSinks();
        Assert.Single(File.ReadAllLines(Path.Combine(dir, "log.txt")), l => l.Contains("the host broke", StringComparison.Ordinal));
        // With a sink open the folder argument goes unused, so it is not even created.
        Assert.False(Directory.Exists(Path.Combine(dir, "elsewhere")));
    }

    /// <summary>
    /// Throws and catches instead of just constructing: an exception gets its stack trace when
    /// thrown, and the test looks for this method's name in the written text.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the host broke");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
