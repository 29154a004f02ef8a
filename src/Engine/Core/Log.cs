using System.Text;

namespace MergeDefense.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    /// <summary>Receives one finished line; must not throw.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The log of the current run: game lines are written exactly as given, to every registered sink.</summary>
public static class Log
{
    private static ILogSink[] snapshot => EngineContext.Current.Log.Snapshot;

    /// <summary>Adds a sink; lines written from now on reach it.</summary>
    public static void AddSink(ILogSink sink)
    {
        var log = EngineContext.Current.Log;
        lock (log.Sinks)
        {
            log.Sinks.Add(sink);
            log.Snapshot = log.Sinks.ToArray();
        }
    }

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        var log = EngineContext.Current.Log;
        lock (log.Sinks)
        {
            log.Sinks.Remove(sink);
            log.Snapshot = log.Sinks.ToArray();
        }
    }

    /// <summary>Removes every sink; hosts and tests call it when they start over.</summary>
    public static void ClearSinks()
    {
        var log = EngineContext.Current.Log;
        lock (log.Sinks)
        {
            foreach (var s in log.Sinks)
            {
                (s as IDisposable)?.Dispose();
            }

            log.Sinks.Clear();
            log.Snapshot = Array.Empty<ILogSink>();
        }
    }

    /// <summary>True when a sink of kind <typeparamref name="T"/> is registered.</summary>
    public static bool HasSink<T>()
        where T : ILogSink
    {
        foreach (var s in snapshot)
        {
            if (s is T)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line for an exception that a callback let escape, with its stack.</summary>
    public static void Exception(Exception e, string? where = null)
    {
        var sb = new StringBuilder();
        if (where != null)
        {
            sb.Append(where).Append(": ");
        }

        sb.Append(e.GetType().Name).Append(": ").Append(e.Message);
        if (e.StackTrace != null)
        {
            sb.Append('\n').Append(e.StackTrace);
        }

        Write(LogLevel.Error, sb.ToString());
    }

    private static void Write(LogLevel level, string message)
    {
        var sinks = snapshot;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch
            {
                // a broken sink must never take the game down with it
            }
        }
    }
}

/// <summary>Writes lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        Console.Error.WriteLine(LogFormat.Line(level, message));
    }
}

/// <summary>Keeps the most recent lines in memory, for the developer console and for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly int capacity;
    private readonly Queue<(LogLevel Level, string Message)> lines = new();

    /// <summary>Creates a sink that keeps at most <paramref name="capacity"/> lines.</summary>
    public MemoryLogSink(int capacity = 2000)
    {
        this.capacity = Math.Max(1, capacity);
    }

    /// <summary>Raised after a line was stored.</summary>
    public event Action<LogLevel, string>? LineAdded;

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>True when some kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (lines)
        {
            foreach (var l in lines)
            {
                if (l.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>How many kept lines contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        int n = 0;
        lock (lines)
        {
            foreach (var l in lines)
            {
                if (l.Message.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Forgets every kept line.</summary>
    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Enqueue((level, message));
            while (lines.Count > capacity)
            {
                lines.Dequeue();
            }
        }

        LineAdded?.Invoke(level, message);
    }
}

/// <summary>Appends lines to a file; when it grows past its cap the file is rolled to a single ".1" copy.</summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly long capBytes;
    private StreamWriter? writer;

    /// <summary>Opens (or creates) the log file at <paramref name="path"/>.</summary>
    public RollingFileLogSink(string path, long capBytes = 2 * 1024 * 1024)
    {
        this.path = path;
        this.capBytes = capBytes;
        Open();
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (this)
        {
            if (writer == null)
            {
                return;
            }

            writer.WriteLine(LogFormat.Line(level, message));
            writer.Flush();
            if (writer.BaseStream.Length > capBytes)
            {
                Roll();
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (this)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(fs, new UTF8Encoding(false));
        }
        catch (Exception e)
        {
            writer = null;
            Console.Error.WriteLine("log file unavailable: " + e.Message);
        }
    }

    private void Roll()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch
        {
            // keep logging into the old file rather than losing lines
        }

        Open();
    }
}

/// <summary>The sinks of one run.</summary>
internal sealed class LogState
{
    internal readonly List<ILogSink> Sinks = new();
    internal ILogSink[] Snapshot = Array.Empty<ILogSink>();
}

internal static class LogFormat
{
    public static string Line(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Error => "E",
            LogLevel.Warning => "W",
            _ => "I",
        };
        return EngineContext.Current.Clock.Now().ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + tag + " " + message;
    }
}
