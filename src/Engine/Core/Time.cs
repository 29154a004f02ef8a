namespace MergeDefense.Engine.Core;

/// <summary>The clock of the loop; the host advances it, game code only reads it.</summary>
public static class Time
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most fixed steps run in one frame, so a long stall does not snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Scaled seconds of the current frame (or <see cref="FixedStep"/> inside a fixed step).</summary>
    public static float deltaTime => S.deltaTime;

    /// <summary>Seconds of the current frame before scaling.</summary>
    public static float unscaledDeltaTime => S.unscaledDeltaTime;

    /// <summary>The fixed step length, 0.02 s.</summary>
    public static float fixedDeltaTime => FixedStep;

    /// <summary>Scale applied to frame time; 0 pauses the battle, 1 is normal speed.</summary>
    public static float timeScale
    {
        get => S.Scale;
        set => S.Scale = value;
    }

    /// <summary>Scaled seconds since the loop started.</summary>
    public static float time => (float)S.ScaledTime;

    /// <summary>Unscaled seconds since the loop started.</summary>
    public static float unscaledTime => (float)S.UnscaledTime;

    /// <summary>Frames run so far.</summary>
    public static int frameCount => S.frameCount;

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool inFixedTimeStep => S.inFixedTimeStep;

    internal static double ScaledTime => S.ScaledTime;

    internal static double UnscaledTime => S.UnscaledTime;

    private static TimeState S => EngineContext.Current.Time;
}

/// <summary>The loop clock of one run; only the loop writes it.</summary>
internal sealed class TimeState
{
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal int frameCount;
    internal bool inFixedTimeStep;
    internal double ScaledTime;
    internal double UnscaledTime;

    // the frame's scaled length and the scaled time it began at, for the phases after the fixed steps
    internal float FrameScaled;
    internal double FrameStart;
    private float scale = 1f;

    internal float Scale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
