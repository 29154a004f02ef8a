namespace MergeDefense.config;

/// <summary>One tile layer of a Tiled map export; only the members the battle map reads. Read-only once loaded; rows are shared by reference.</summary>
public sealed class MapInfoJsonItem
{
    public int[] data = [];
    public int height;
    public string name = "";
    public bool visible;
    public int width;
}
