using System.Numerics;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;

namespace MergeDefense.battle;

/// <summary>A pooled particle effect of the effect table: a flight trail riding on a shot, or an impact left where it hit.</summary>
public class EffectController : Behaviour
{
    public ParticleSystem? particle;
    public EffectInfoJsonItem? effectInfo;

    private readonly List<ParticleSystem> systems = new();
    private Action? play;
    private Action? hide;

    /// <summary>Places the effect of <paramref name="effectInfo"/>, plays it after its delay and gives it back after its delete time.</summary>
    public void Init(EffectInfoJsonItem effectInfo)
    {
        this.effectInfo = effectInfo;
        Place();
        EffectPlayer.Start(this, systems, effectInfo, play!, hide!);
    }

    /// <summary>Plays the particles now.</summary>
    public void Play() => EffectPlayer.Play(systems);

    /// <summary>Stops the effect's timers and gives it back to the effect pool.</summary>
    public void Hide()
    {
        CancelInvoke();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.Effect);
    }

    /// <summary>Sets the effect's pose under its parent before it plays.</summary>
    protected virtual void Place()
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        particle = EffectPlayer.Collect(gameObject, systems);
        play = Play;
        hide = Hide;
    }
}
