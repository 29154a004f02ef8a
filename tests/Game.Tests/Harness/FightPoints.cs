using System.Globalization;
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.camera;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>Screen points (origin bottom-left) of the fight panel's places and towns, for scripted pointer steps.</summary>
public static class FightPoints
{
    /// <summary>The centre of bench place <paramref name="id"/>.</summary>
    public static Vector2 PlaceCentre(int id)
    {
        var r = ((RectTransform)UI_Fight.Instance!.GetItemRoleById(id)!.transform).WorldRect;
        return new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
    }

    /// <summary>Where the battle picture shows a town, lifted by some world height to hit a soldier's body.</summary>
    public static Vector2 TownPoint(TownController town, float lift = 0)
    {
        var p = MainCameraController.Instance.WorldToScreenPoint(town.transform.position + new Vector3(0, lift, 0));
        var r = ((RectTransform)UI_Fight.Instance!.tranTopRaw!).WorldRect;
        return new Vector2(p.X + r.x + (r.width / 2), p.Y + r.y + (r.height / 2));
    }

    /// <summary>A point as the script language writes it.</summary>
    public static string Xy(Vector2 p) => p.X.ToString("0.#", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);
}
