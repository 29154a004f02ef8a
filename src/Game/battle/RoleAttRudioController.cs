using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The ring that shows a placed soldier's attack range (shell: the full behaviour replaces it).</summary>
public class RoleAttRudioController : Behaviour
{
    /// <summary>Shows the ring at <paramref name="pos"/> with <paramref name="radius"/>.</summary>
    public void Init(Vector3 pos, float radius)
    {
        transform.position = new Vector3(pos.X, pos.Y + 0.2f, pos.Z);
        transform.localScale = new Vector3(radius, radius, radius);
    }

    /// <summary>Back to the pool.</summary>
    public void Hide()
    {
        CancelInvoke();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameObj);
    }
}
