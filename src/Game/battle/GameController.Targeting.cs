using System.Numerics;
using MergeDefense.core;

namespace MergeDefense.battle;

public partial class GameController
{
    private readonly List<EnemyController> nearScratch = new();

    /// <summary>The walking enemy in range that has come furthest along the path, or none.</summary>
    public EnemyController? GetCanAttEnemy(RoleController roleCtrl)
    {
        if (roleCtrl.roleInfo == null)
        {
            return null;
        }

        EnemyController? best = null;
        float bestSpace = 0;
        var pos = roleCtrl.transform.position;
        float r = roleCtrl.roleInfo.attRadius;
        var map = MapController.Instance;
        for (int i = 0; i < listEnemyCtrl.Count; i++)
        {
            var e = listEnemyCtrl[i];
            if (!e.canHit || Vector3.Distance(e.transform.position, pos) >= r)
            {
                continue;
            }

            float space = map.GetMoveSpace(e);
            if (space > bestSpace)
            {
                bestSpace = space;
                best = e;
            }
        }

        return best;
    }

    /// <summary>Every walking enemy within <paramref name="r"/> of <paramref name="posCenter"/>; empty with fewer than two enemies.</summary>
    public List<EnemyController> GetNearAllAttEnemy(Vector3 posCenter, float r) => GetNearAllAttEnemy(posCenter, r, new List<EnemyController>());

    /// <summary>The same into <paramref name="list"/> (emptied first), so a shot that hits often reuses one list.</summary>
    public List<EnemyController> GetNearAllAttEnemy(Vector3 posCenter, float r, List<EnemyController> list)
    {
        list.Clear();
        if (listEnemyCtrl.Count < 2)
        {
            return list;
        }

        foreach (var e in listEnemyCtrl)
        {
            if (e.canHit && Vector3.Distance(e.transform.position, posCenter) <= r)
            {
                list.Add(e);
            }
        }

        return list;
    }

    /// <summary>A random walking enemy near <paramref name="enemy"/> (it may be drawn itself), or none.</summary>
    public EnemyController? GetRandomAttEnemy(EnemyController enemy, float r)
    {
        var list = GetNearAllAttEnemy(enemy.transform.position, r, nearScratch);
        if (list.Count == 0)
        {
            return null;
        }

        return list[(int)Common.Random(0, list.Count)];
    }
}
