namespace MergeDefense.Engine;

/// <summary>The clock of the loop; the host advances it, game code only reads it.</summary>
public static class Time
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most fixed steps run in one frame, so a long stall does not snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Scaled seconds of the current frame (or <see cref="FixedStep"/> inside a fixed step).</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Seconds of the current frame before scaling.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>The fixed step length, 0.02 s.</summary>
    public static float fixedDeltaTime => FixedStep;

    /// <summary>Scale applied to frame time; 0 pauses the battle, 1 is normal speed.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since the loop started.</summary>
    public static float time => (float)ScaledTime;

    /// <summary>Unscaled seconds since the loop started.</summary>
    public static float unscaledTime => (float)UnscaledTime;

    /// <summary>Frames run so far.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static double ScaledTime { get; set; }

    internal static double UnscaledTime { get; set; }

    private static float scale = 1f;

    internal static void Reset()
    {
        deltaTime = 0;
        unscaledDeltaTime = 0;
        scale = 1f;
        ScaledTime = 0;
        UnscaledTime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
