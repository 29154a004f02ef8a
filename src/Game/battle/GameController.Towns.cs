using MergeDefense.battle.hud;

namespace MergeDefense.battle;

public partial class GameController
{
    /// <summary>The first town with slot id <paramref name="id"/>, or none.</summary>
    public TownController? GetTownCtrlById(int id)
    {
        foreach (var t in listTownCtrl)
        {
            if (t.id == id)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The free town nearest the middle of the map, or none.</summary>
    public TownController? GetMiddleCanTown()
    {
        TownController? best = null;
        int bestDist = int.MaxValue;
        foreach (var t in listTownCtrl)
        {
            if (t.roleCtrl != null)
            {
                continue;
            }

            if (t.mapClipInfo == null)
            {
                continue;
            }

            int d = Math.Abs(1 - t.mapClipInfo.j) + Math.Abs(6 - t.mapClipInfo.i);
            if (best == null || d < bestDist)
            {
                best = t;
                bestDist = d;
            }
        }

        return best;
    }

    /// <summary>Refreshes what stands on one slot.</summary>
    public void UpdateRole(int id)
    {
        if (id < 100)
        {
            UI_Fight.Instance?.UpdateItemRoleById(id);
            return;
        }

        GetTownCtrlById(id)?.UpdateRoleCtrl();
    }

    /// <summary>Refreshes the slots of a roster change.</summary>
    public void OnUpdateRoleInfo(List<int> listId)
    {
        foreach (var id in listId)
        {
            UpdateRole(id);
        }
    }
}
