using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;

namespace MergeDefense.battle;

/// <summary>The ring that shows a placed soldier's attack range while the player looks at it.</summary>
public class RoleAttRudioController : Behaviour
{
    public ParticleSystem? particle;

    private readonly List<ParticleSystem> systems = new();

    /// <summary>Shows the ring around <paramref name="pos"/> with <paramref name="radius"/> world units.</summary>
    public void Init(Vector3 pos, float radius)
    {
        transform.position = new Vector3(pos.X, pos.Y + 0.2f, pos.Z);
        transform.localScale = new Vector3(radius, radius, radius);
        transform.localRotation = MathEx.Euler(-90, 0, 0);
        EffectPlayer.Play(systems);
    }

    /// <summary>Stops its timers and gives the ring back to its pool.</summary>
    public void Hide()
    {
        CancelInvoke();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameObj);
    }

    /// <inheritdoc/>
    protected override void Awake() => particle = EffectPlayer.Collect(gameObject, systems);
}
