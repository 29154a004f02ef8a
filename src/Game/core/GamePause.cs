using MergeDefense.Engine.Core;

namespace MergeDefense.core;

/// <summary>Why the battle clock stands still; several can hold at once.</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The player pressed pause.</summary>
    Player = 1,

    /// <summary>A rewarded video is on screen (on a phone the game would be in the background).</summary>
    Video = 2,

    /// <summary>The window is minimised or hidden.</summary>
    Hidden = 4,

    /// <summary>The window lost focus and the player's setting pauses then.</summary>
    Focus = 8,
}

/// <summary>
/// The one place that decides the engine's time scale: paused for any reason means 0, otherwise the play speed. Timers,
/// waves, boosts, countdowns and tweens all run on scaled time, so they stop and go together.
/// </summary>
public static class GamePause
{
    /// <summary>Raised whenever the pause state changes.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    private static PauseState S => EngineContext.Current.GetOrCreate<PauseState>();

    private static ref PauseReason reasons => ref S.Reasons;

    private static ref float speed => ref S.Speed;

    /// <summary>The reasons holding the clock now.</summary>
    public static PauseReason Reasons => reasons;

    /// <summary>True while anything holds the clock.</summary>
    public static bool IsPaused => reasons != PauseReason.None;

    /// <summary>True while the player's own pause holds.</summary>
    public static bool IsPlayerPaused => (reasons & PauseReason.Player) != 0;

    /// <summary>The play speed when nothing pauses; a pause always wins over it.</summary>
    public static float Speed
    {
        get => speed;
        set
        {
            speed = float.IsNaN(value) || value <= 0 ? 1f : value;
            Apply();
        }
    }

    /// <summary>Holds (or releases) the clock for <paramref name="reason"/>.</summary>
    public static void Set(PauseReason reason, bool on)
    {
        var next = on ? reasons | reason : reasons & ~reason;
        if (next == reasons)
        {
            return;
        }

        reasons = next;
        Apply();
        try
        {
            S.Changed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "pause changed");
        }
    }

    private static void Apply() => Time.timeScale = IsPaused ? 0f : speed;
}

/// <summary>The pause of one run.</summary>
internal sealed class PauseState
{
    internal PauseReason Reasons;
    internal float Speed = 1f;
    internal Action? Changed;
}
