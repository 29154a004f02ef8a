namespace MergeDefense.battle;

/// <summary>
/// Which ground piece lies on a tile, and turned how. The path pieces are drawn opening toward +z at yaw 0: the end
/// cap "C00" toward +z, the straight "I00" from -z to +z, the bend "L00" from +z to +x. A yaw of 90 turns +z into +x.
/// </summary>
public static class MapGround
{
    /// <summary>A town tile's pad under the soldier.</summary>
    public const string TownPad = "Bg_DecalGround00";

    /// <summary>The end of the path (start and exit, or a tile whose neighbours are not next to it).</summary>
    public const string PathEnd = "Bg_DecalGround00C00";

    /// <summary>A straight run of path.</summary>
    public const string PathStraight = "Bg_DecalGround00I00";

    /// <summary>A bend of the path.</summary>
    public const string PathBend = "Bg_DecalGround00L00";

    /// <summary>A rock on a ground tile.</summary>
    public const string Rock = "TB_Env_RockA";

    /// <summary>A tree on a ground tile.</summary>
    public const string Tree = "TB_Env_TreeTB_C_Med";

    /// <summary>The ground tile ids that carry something: 3 rocks, 4 a tree (1 grass and 2 flowers are the ground itself).</summary>
    public const int RockGid = 3;

    /// <summary>The tile id of a tree.</summary>
    public const int TreeGid = 4;

    /// <summary>The piece of a path tile from the steps to its previous and next path points (each none when that point is not an adjacent tile).</summary>
    public static string PathPiece((int Di, int Dj)? prev, (int Di, int Dj)? next, out float yaw)
    {
        if (prev == null && next == null)
        {
            yaw = 0;
            return PathEnd;
        }

        if (prev == null || next == null || prev.Value == next.Value)
        {
            yaw = YawOf((prev ?? next)!.Value);
            return PathEnd;
        }

        float a = YawOf(prev.Value);
        float b = YawOf(next.Value);
        float diff = ((b - a) % 360 + 360) % 360;
        if (diff == 180)
        {
            yaw = a % 180;
            return PathStraight;
        }

        // the bend's base joins +z (yaw 0) and +x (yaw 90): start from the side whose quarter turn gives the other
        yaw = diff == 90 ? a : b;
        return PathBend;
    }

    /// <summary>The piece of a ground tile, or none; rocks and trees turn by their place so the field does not repeat.</summary>
    public static string? GroundPiece(int gid, int index, out float yaw)
    {
        yaw = 0;
        switch (gid)
        {
            case MapController.TownGid:
                return TownPad;
            case RockGid:
                yaw = (index * 137) % 360;
                return Rock;
            case TreeGid:
                yaw = (index * 73) % 360;
                return Tree;
            default:
                return null;
        }
    }

    // yaw that turns +z into the step (i along +x, j along +z)
    private static float YawOf((int Di, int Dj) d) => d switch
    {
        (0, 1) => 0,
        (1, 0) => 90,
        (0, -1) => 180,
        _ => 270,
    };
}
