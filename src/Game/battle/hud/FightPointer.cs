using System.Numerics;
using MergeDefense.camera;

namespace MergeDefense.battle.hud;

/// <summary>
/// One pointer sample of the fight panel, located once when its event arrives: where the pointer is on the screen (origin
/// bottom-left), in the panel (from its centre) and in the battle picture (a camera pixel), and what lies under it: the
/// bench place over the bench, what the camera's ray meets over the picture.
/// </summary>
public readonly record struct FightPointer(Vector2 Screen, Vector2 Panel, Vector2 Picture, bool OnBench, Item_Role? Item, PictureHit Hit)
{
    /// <summary>The slot a release here lands on: the bench place's or the town's id, or -1.</summary>
    public int Slot => OnBench ? Item?.id ?? -1 : Hit.Town?.id ?? -1;
}
