namespace MergeDefense.Engine.Backend.ThreeD;

/// <summary>Frame pacing of the window, for benchmarks that must measure frames without the 60 fps wait.</summary>
public static class FrameRate
{
    /// <summary>Sets the window's frame cap; 0 removes it (an open window is needed).</summary>
    public static void SetTarget(int fps)
    {
        if (WindowHost.Current is { } host)
        {
            host.FrameSeconds = fps > 0 ? 1.0 / fps : 0;
        }
    }
}
