using System.Numerics;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// Triangles on the CPU: positions, normals, texture coordinates, vertex colours and indices. Front faces wind so that
/// (b - a) x (c - a) points out of the surface (clockwise as seen in the left-handed world). The backend uploads a mesh
/// once, the first time it is drawn; call <see cref="MarkModified"/> after changing the arrays of a mesh already shown.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may have (16-bit indices on the GPU).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] verticesValue = Array.Empty<Vector3>();

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    /// <summary>A name for log lines and the mesh library.</summary>
    public string name { get; set; }

    /// <summary>Vertex positions; setting them recomputes <see cref="bounds"/>.</summary>
    public Vector3[] vertices
    {
        get => verticesValue;
        set
        {
            verticesValue = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
        }
    }

    /// <summary>Vertex normals (one per vertex, or empty).</summary>
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Texture coordinates (one per vertex, or empty).</summary>
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Vertex colours multiplied with the renderer's colour (one per vertex, or empty for white).</summary>
    public Color[] colors { get; set; } = Array.Empty<Color>();

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get; set; } = Array.Empty<int>();

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkModified"/>; the backend uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's GPU copy; none until first drawn in a window.</summary>
    internal IDisposable? Native { get; set; }

    /// <summary>The GPU copy's <see cref="Version"/>.</summary>
    internal int NativeVersion { get; set; } = -1;

    /// <summary>Recomputes <see cref="bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0)
        {
            bounds = default;
            return;
        }

        var lo = verticesValue[0];
        var hi = lo;
        foreach (var v in verticesValue)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (!ValidIndex(t[i]) || !ValidIndex(t[i + 1]) || !ValidIndex(t[i + 2]))
            {
                continue;
            }

            var a = verticesValue[t[i]];
            var face = Vector3.Cross(verticesValue[t[i + 1]] - a, verticesValue[t[i + 2]] - a);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        normals = n;
    }

    /// <summary>A faceted copy: every triangle gets its own three vertices and its face normal (the low-poly look).</summary>
    public Mesh Faceted(string? newName = null)
    {
        var t = triangles;
        int count = t.Length / 3 * 3;
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var uvs = uv.Length == verticesValue.Length ? new Vector2[count] : Array.Empty<Vector2>();
        var col = colors.Length == verticesValue.Length ? new Color[count] : Array.Empty<Color>();
        var idx = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int src = t[i + k];
                pos[i + k] = verticesValue[src];
                if (uvs.Length > 0)
                {
                    uvs[i + k] = uv[src];
                }

                if (col.Length > 0)
                {
                    col[i + k] = colors[src];
                }

                idx[i + k] = i + k;
            }

            var face = Vector3.Cross(pos[i + 1] - pos[i], pos[i + 2] - pos[i]);
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
            nor[i] = nor[i + 1] = nor[i + 2] = face;
        }

        return new Mesh(newName ?? name) { vertices = pos, normals = nor, uv = uvs, colors = col, triangles = idx };
    }

    /// <summary>Tells the backend that the arrays changed and the GPU copy must be made again.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Checks that the mesh can be drawn: at most <see cref="MaxVertices"/> vertices, whole triangles, indices in
    /// range, per-vertex arrays either empty or of the vertex count. Returns the first broken rule, or none.
    /// </summary>
    public string? Validate()
    {
        int n = verticesValue.Length;
        if (n > MaxVertices)
        {
            return name + ": " + n + " vertices, at most " + MaxVertices;
        }

        if (triangles.Length % 3 != 0)
        {
            return name + ": the index count " + triangles.Length + " is not a multiple of 3";
        }

        foreach (int i in triangles)
        {
            if (!ValidIndex(i))
            {
                return name + ": index " + i + " outside 0.." + (n - 1);
            }
        }

        if ((normals.Length != 0 && normals.Length != n) || (uv.Length != 0 && uv.Length != n) || (colors.Length != 0 && colors.Length != n))
        {
            return name + ": normals, uv and colors must be empty or have one entry per vertex";
        }

        return null;
    }

    /// <summary>
    /// Joins parts into one mesh: each part's vertices are moved by its matrix (row vectors, v * M) and coloured by its
    /// colour (times its own vertex colours). A tree of a cone and a cylinder becomes one draw.
    /// </summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform, Color Color)[] parts)
    {
        int nv = 0;
        int ni = 0;
        foreach (var p in parts)
        {
            nv += p.Mesh.vertices.Length;
            ni += p.Mesh.triangles.Length;
        }

        var pos = new Vector3[nv];
        var nor = new Vector3[nv];
        var uvs = new Vector2[nv];
        var col = new Color[nv];
        var idx = new int[ni];
        int vo = 0;
        int io = 0;
        foreach (var (mesh, m, c) in parts)
        {
            // normals move by the inverse transpose, so scaled parts keep them perpendicular
            var nm = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0;
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++)
            {
                pos[vo + i] = Vector3.Transform(v[i], m);
                var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], nm) : Vector3.UnitY;
                nor[vo + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[vo + i] = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                col[vo + i] = i < mesh.colors.Length ? mesh.colors[i] * c : c;
            }

            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // a mirroring matrix turns faces inside out: swap two corners to keep the winding
                idx[io + i] = t[i] + vo;
                idx[io + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vo;
                idx[io + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vo;
            }

            vo += v.Length;
            io += t.Length;
        }

        return new Mesh(name) { vertices = pos, normals = nor, uv = uvs, colors = col, triangles = idx };
    }

    /// <inheritdoc/>
    public override string ToString() => name + " (" + verticesValue.Length + " vertices, " + (triangles.Length / 3) + " triangles)";

    private bool ValidIndex(int i) => i >= 0 && i < verticesValue.Length;
}
