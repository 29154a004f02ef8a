namespace MergeDefense.Game.WindowTests;

/// <summary>A test that needs a real window: skipped where no X server can be had (no DISPLAY and no xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.XvfbRun == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs an X server: install xvfb (xvfb-run) or set DISPLAY";
        }
    }
}
