using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.battle;

/// <summary>
/// One tower slot on a town tile: it shows the free-slot marker and keeps the soldier model that the roster puts on
/// its slot id. Towns hang under the battle's town node, which is shown only while a soldier is dragged.
/// </summary>
public class TownController : Behaviour
{
    public int id = -1;
    public GameObject? effectGO;
    public MapClipInfo? mapClipInfo;

    /// <summary>The soldier standing on this town, or none.</summary>
    public RoleController? roleCtrl;

    /// <summary>Puts the town on its tile with slot <paramref name="id"/> and matches its soldier to the roster.</summary>
    public void Init(int id, MapClipInfo mapClipInfo)
    {
        this.id = id;
        this.mapClipInfo = mapClipInfo;
        var pool = PoolModule.Instance;
        if (effectGO != null)
        {
            pool.putPoolObj(effectGO, PoolType.Effect);
            effectGO = null;
        }

        effectGO = pool.GetPoolObj("Effect_FreeTown", PoolType.Effect, transform);
        if (effectGO != null)
        {
            effectGO.transform.localPosition = new Vector3(0, 0.3f, 0);
        }

        transform.position = mapClipInfo.pos;
        UpdateRoleCtrl();
    }

    /// <summary>Creates, re-initialises or removes the soldier on this slot to match the roster.</summary>
    public void UpdateRoleCtrl()
    {
        var roleInfo = RoleModule.Instance.GetRoleInfoById(id);
        if (roleInfo != null)
        {
            roleCtrl ??= PoolModule.Instance.GetPoolObj<RoleController>("Role", PoolType.GameObj, GameController.Instance.nodeRole);
            roleCtrl?.Init(id, roleInfo, transform.position);
        }
        else
        {
            if (roleCtrl != null)
            {
                roleCtrl.Hide();
                roleCtrl = null;
            }
        }
    }
}
