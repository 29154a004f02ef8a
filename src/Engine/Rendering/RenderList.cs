using System.Numerics;
using System.Runtime.InteropServices;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>One drawn copy of a mesh as the instanced shader reads it: world matrix (row vectors), colour, flags.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    /// <summary>x: 1 lit, 0 unlit; y, z, w unused.</summary>
    public Vector4 Params;
}

/// <summary>The copies of one mesh drawn in one call.</summary>
internal sealed class MeshBatch
{
    public MeshBatch(Mesh mesh)
    {
        Mesh = mesh;
    }

    public Mesh Mesh { get; }

    public InstanceData[] Items { get; private set; } = new InstanceData[8];

    public int Count { get; set; }

    /// <summary>Nearest far edge of the copies: solid batches draw in this order, so a big plane under the scene goes last and the depth test spares its hidden pixels.</summary>
    public float SortKey { get; set; }

    public void Add(in InstanceData d, float farEdge)
    {
        SortKey = Count == 0 ? farEdge : MathF.Min(SortKey, farEdge);
        Add(d);
    }

    public void Add(in InstanceData d)
    {
        if (Count == Items.Length)
        {
            var bigger = new InstanceData[Items.Length * 2];
            Array.Copy(Items, bigger, Count);
            Items = bigger;
        }

        Items[Count++] = d;
    }
}

/// <summary>
/// What one camera draws, grouped the way the GPU wants it: solid meshes by mesh, see-through ones farthest first,
/// additive ones by mesh. Renderers outside the view are dropped. Built anew each frame with no allocation once the
/// scene's set of meshes is known.
/// </summary>
internal sealed class RenderList
{
    private readonly Dictionary<Mesh, MeshBatch> opaqueByMesh = new();
    private readonly Dictionary<Mesh, MeshBatch> additiveByMesh = new();
    private readonly List<(float Depth, Mesh Mesh, InstanceData Data)> transparent = new();

    public List<MeshBatch> Opaque { get; } = new();

    public List<MeshBatch> Additive { get; } = new();

    /// <summary>See-through copies, farthest first.</summary>
    public List<(float Depth, Mesh Mesh, InstanceData Data)> Transparent => transparent;

    public int Culled { get; private set; }

    public int Drawn { get; private set; }

    public void Build(Camera cam)
    {
        Clear();
        var view = cam.worldToCameraMatrix;
        var frustum = new Frustum(cam);
        int mask = cam.cullingMask;
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var mesh = r.sharedMesh;
            if (mesh == null || mesh.triangles.Length == 0 || (mask & (1 << r.layer)) == 0)
            {
                continue;
            }

            var m = r.transform.localToWorldMatrix;
            var b = mesh.bounds;
            var centre = Vector3.Transform(Vector3.Transform(b.center, m), view);
            float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            float radius = b.extents.Length() * scale;
            if (!frustum.SphereVisible(centre, radius))
            {
                Culled++;
                continue;
            }

            Drawn++;
            var mat = r.material;
            var c = mat.color;
            var data = new InstanceData { Model = m, Color = new Vector4(c.r, c.g, c.b, c.a), Params = new Vector4(mat.lit ? 1 : 0, 0, 0, 0) };
            switch (mat.EffectiveBlend)
            {
                case MaterialBlend.Opaque:
                    Batch(opaqueByMesh, Opaque, mesh).Add(data, centre.Z + radius);
                    break;
                case MaterialBlend.Additive:
                    Batch(additiveByMesh, Additive, mesh).Add(data);
                    break;
                default:
                    transparent.Add((centre.Z, mesh, data));
                    break;
            }
        }

        if (Opaque.Count > 1)
        {
            Opaque.Sort(static (a, b) => a.SortKey.CompareTo(b.SortKey));
        }

        if (transparent.Count > 1)
        {
            transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        }
    }

    public void Clear()
    {
        foreach (var b in Opaque)
        {
            b.Count = 0;
        }

        foreach (var b in Additive)
        {
            b.Count = 0;
        }

        Opaque.Clear();
        Additive.Clear();
        transparent.Clear();
        Culled = 0;
        Drawn = 0;
    }

    private static MeshBatch Batch(Dictionary<Mesh, MeshBatch> byMesh, List<MeshBatch> active, Mesh mesh)
    {
        if (!byMesh.TryGetValue(mesh, out var b))
        {
            b = new MeshBatch(mesh);
            byMesh[mesh] = b;
        }

        if (b.Count == 0)
        {
            active.Add(b);
        }

        return b;
    }
}

/// <summary>The view volume of a camera in its own (left-handed) space, for sphere tests.</summary>
internal readonly struct Frustum
{
    private readonly float near;
    private readonly float far;
    private readonly bool ortho;
    private readonly float halfW;
    private readonly float halfH;

    // unit normals of the side planes for perspective (x, z) and (y, z) pairs
    private readonly Vector2 sideX;
    private readonly Vector2 sideY;

    public Frustum(Camera cam)
    {
        near = cam.nearClipPlane;
        far = cam.farClipPlane;
        ortho = cam.orthographic;
        if (ortho)
        {
            halfH = cam.orthographicSize;
            halfW = halfH * cam.aspect;
            sideX = sideY = default;
        }
        else
        {
            float ty = MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad * 0.5f);
            float tx = ty * cam.aspect;
            halfW = tx;
            halfH = ty;
            sideX = Vector2.Normalize(new Vector2(1, -tx));
            sideY = Vector2.Normalize(new Vector2(1, -ty));
        }
    }

    public bool SphereVisible(Vector3 c, float r)
    {
        if (c.Z + r < near || c.Z - r > far)
        {
            return false;
        }

        if (ortho)
        {
            return MathF.Abs(c.X) - r <= halfW && MathF.Abs(c.Y) - r <= halfH;
        }

        // distance of the centre outside each side plane (x = z tan a), by symmetry on |x| and |y|
        float dx = (MathF.Abs(c.X) * sideX.X) + (c.Z * sideX.Y);
        float dy = (MathF.Abs(c.Y) * sideY.X) + (c.Z * sideY.Y);
        return dx <= r && dy <= r;
    }
}
