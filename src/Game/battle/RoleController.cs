using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>A soldier on the field (shell: the full behaviour replaces it).</summary>
public class RoleController : Behaviour
{
    /// <summary>The slot id the soldier stands for.</summary>
    public int id_town = -1;

    /// <summary>True while the soldier is picked up.</summary>
    public bool isTouch;

    /// <summary>The soldier's record.</summary>
    public RoleInfo? roleInfo;

    /// <summary>(Re)builds the soldier on a slot at a world position.</summary>
    public void Init(int id_town, RoleInfo? roleInfo, Vector3 pos)
    {
        if (roleInfo == null)
        {
            return;
        }

        this.id_town = id_town;
        this.roleInfo = roleInfo;
        transform.position = pos;
    }

    /// <summary>Picked up or put down.</summary>
    public void BeTouch(bool isTouch) => this.isTouch = isTouch;

    /// <summary>Back to the pool.</summary>
    public void Hide()
    {
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameObj);
    }
}
