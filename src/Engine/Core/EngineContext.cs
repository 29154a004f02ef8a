using System.Runtime.CompilerServices;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.Engine.Core;

/// <summary>
/// Everything one run of the engine owns: the clocks, the scene and its loop, timers, tweens, input, the log, the
/// folders and the run-scoped services of the layers above (<see cref="Get{T}"/>). The static facades
/// (<see cref="Time"/>, <see cref="World"/>, <see cref="Input"/>, ...) read the current context, so a new run is a new
/// context and nothing is reset by hand.
/// </summary>
public sealed class EngineContext
{
    private static int slotCount;
    private static EngineContext current = new();
    private object?[] slots = new object?[32];

    /// <summary>A context with a fresh scene and the system's wall clock.</summary>
    public EngineContext()
    {
        Time = new TimeState();
        Scene = new Scene(this);
    }

    /// <summary>The context the facades read.</summary>
    public static EngineContext Current => current;

    /// <summary>The wall clock of this run; a test replaces its sources to pin the date.</summary>
    public WallClock Clock { get; internal set; } = new();

    /// <summary>True once a host started a run on this context.</summary>
    public bool Started { get; internal set; }

    /// <summary>The in-memory log of this run (developer console, tests).</summary>
    public MemoryLogSink Memory { get; internal set; } = new();

    internal TimeState Time { get; }

    internal Scene Scene { get; }

    internal LogState Log { get; } = new();

    internal ApplicationState App { get; } = new();

    internal InputState Input { get; } = new();

    internal bool Shown { get; set; } = true;

    /// <summary>Makes a new, empty context the current one and returns it.</summary>
    public static EngineContext Begin()
    {
        current = new EngineContext();
        return current;
    }

    /// <summary>Makes <paramref name="context"/> the current one.</summary>
    public static void MakeCurrent(EngineContext context) => current = context;

    /// <summary>This run's service of type <typeparamref name="T"/>, or none.</summary>
    public T? Get<T>()
        where T : class
    {
        // a slot only ever holds its own type (Set is the one writer), so it is read without a type test
        int i = Slot<T>.Index;
        return i < slots.Length ? Unsafe.As<T>(slots[i]) : null;
    }

    /// <summary>This run's service of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrCreate<T>()
        where T : class, new()
    {
        int i = Slot<T>.Index;
        if (i < slots.Length && slots[i] is { } found)
        {
            return Unsafe.As<T>(found);
        }

        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Puts <paramref name="service"/> in this run's slot for <typeparamref name="T"/> (none clears it).</summary>
    public void Set<T>(T? service)
        where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        }

        slots[i] = service;
    }

    // one index per service type, handed out on first use; a lookup is then an array read
    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}

/// <summary>The wall clock: the local date and a monotonic count of seconds. Tests replace the sources.</summary>
public sealed class WallClock
{
    /// <summary>The local date and time.</summary>
#pragma warning disable RS0030 // the one place the engine reads the real date
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Seconds of real time from some fixed start.</summary>
    public Func<double> Seconds { get; set; } = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
