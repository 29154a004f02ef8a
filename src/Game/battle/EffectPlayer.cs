using MergeDefense.config;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;

namespace MergeDefense.battle;

/// <summary>What the effect behaviours share: finding an effect's particle systems and starting them by the effect row.</summary>
internal static class EffectPlayer
{
    /// <summary>Fills <paramref name="systems"/> with the particle systems of the effect (its own first); returns the first.</summary>
    public static ParticleSystem? Collect(GameObject effect, List<ParticleSystem> systems)
    {
        systems.Clear();
        effect.GetComponentsInChildren(systems, true);
        return systems.Count > 0 ? systems[0] : null;
    }

    /// <summary>Restarts every particle system from empty.</summary>
    public static void Play(List<ParticleSystem> systems)
    {
        // each system of the list by itself: the list already holds the children
        foreach (var p in systems)
        {
            p.Stop(false, true);
            p.Play(false);
        }
    }

    /// <summary>Plays the particles after the row's delay and schedules the give-back after its delete time.</summary>
    public static void Start(Behaviour owner, List<ParticleSystem> systems, EffectInfoJsonItem row, Action play, Action hide)
    {
        owner.CancelInvoke();
        if (row.delayTime > 0)
        {
            // nothing shows before the delay
            foreach (var p in systems)
            {
                p.Stop(false, true);
            }

            owner.Invoke(play, row.delayTime);
        }
        else
        {
            Play(systems);
        }

        if (row.deleteTime > 0)
        {
            owner.Invoke(hide, row.deleteTime);
        }
    }
}
