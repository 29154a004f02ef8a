using MergeDefense.Engine.Core;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// Fails a test on any error line of the log it did not declare: an exception a callback let escape is caught by the
/// loop and logged, and without this a test would pass straight through it.
/// </summary>
public sealed class LogGuard
{
    private readonly List<string> expected = new();
    private readonly List<string> errors = new();
    private int judged;
    private MemoryLogSink? watched;

    /// <summary>Error lines containing <paramref name="fragment"/> are part of what the test checks.</summary>
    public void Expect(string fragment) => expected.Add(fragment);

    /// <summary>Watches the log of the run just started, from its first line.</summary>
    public void Watch(MemoryLogSink log)
    {
        if (watched == log)
        {
            return;
        }

        if (watched != null)
        {
            watched.LineAdded -= OnLine;
        }

        watched = log;
        foreach (var (level, message) in log.Lines)
        {
            OnLine(level, message);
        }

        log.LineAdded += OnLine;
    }

    /// <summary>Throws when an undeclared error was logged since the last check.</summary>
    public void Check()
    {
        // judged at the check, not when logged: a declaration made after the boot still covers the boot's lines
        var found = new List<string>();
        lock (errors)
        {
            for (; judged < errors.Count; judged++)
            {
                if (!expected.Exists(e => errors[judged].Contains(e, StringComparison.Ordinal)))
                {
                    found.Add(errors[judged]);
                }
            }
        }

        if (found.Count == 0)
        {
            return;
        }

        throw new Xunit.Sdk.XunitException(
            "unexpected error lines in the log (declare the ones the test expects with ExpectError):\n" + string.Join("\n---\n", found));
    }

    /// <summary>Stops watching; lines written from now on are not judged.</summary>
    public void Stop()
    {
        if (watched != null)
        {
            watched.LineAdded -= OnLine;
            watched = null;
        }
    }

    private void OnLine(LogLevel level, string message)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        lock (errors)
        {
            errors.Add(message);
        }
    }
}
