using System.Numerics;
using MergeDefense.battle;

namespace MergeDefense.camera;

/// <summary>What one ray through the battle picture met: the map point (off the map: (-2000, -2000, 0)), a town, a soldier.</summary>
public readonly record struct PictureHit(Vector3 Map, TownController? Town, RoleController? Role)
{
    /// <summary>No ray was cast: off the map, nothing met.</summary>
    public static PictureHit None => new(MainCameraController.OffMap, null, null);

    /// <summary>True when the ray met the map.</summary>
    public bool OnMap => Map.Y != MainCameraController.OffMap.Y;
}
