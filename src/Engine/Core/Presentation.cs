namespace MergeDefense.Engine.Core;

/// <summary>
/// Whether the frames are seen. The headless host shows nothing, so work whose only result is a picture (animation
/// poses, particles, hover raycasts under a still pointer) is skipped there. Nothing the game decides may depend on
/// that work: a battle plays out the same either way.
/// </summary>
public static class Presentation
{
    /// <summary>True while a window shows the frames; the hosts set it.</summary>
    public static bool IsShown
    {
        get => EngineContext.Current.Shown;
        set
        {
            var context = EngineContext.Current;
            bool was = context.Shown;
            context.Shown = value;
            if (value && !was)
            {
                Particles.ParticleSystem.WakeAll();
            }
        }
    }
}
