using System.Numerics;

namespace MergeDefense.battle;

/// <summary>One tile of the battle map: where it is in the layer and in the world, and what the layer holds there.</summary>
public class MapClipInfo
{
    public int index_;
    public int i;
    public int j;
    public int gid;
    public Vector3 pos;

    /// <summary>Stores the tile and computes its world position: the map is centred on its root node, rows growing along +z.</summary>
    public void Init(int index, int i, int j, int gid)
    {
        index_ = index;
        this.i = i;
        this.j = j;
        this.gid = gid;
        var map = MapController.Instance;
        if (map == null)
        {
            pos = Vector3.Zero;
            return;
        }

        float x = (i - (map.widthNum * 0.5f) + 0.5f) * map.clip_width;
        float z = (j - (map.heightNum * 0.5f) + 0.5f) * map.clip_height;
        pos = new Vector3(x, 0, z) + map.MapOrigin();
    }
}
