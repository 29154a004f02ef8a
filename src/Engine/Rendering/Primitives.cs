using System.Numerics;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// Builders of the simple shapes the low-poly scenes are made of. Solids fit the unit box centred on the origin
/// (-0.5..0.5 on each axis) unless said otherwise; flat shapes lie in the x-z plane facing +y, the quad in the x-y
/// plane facing -z. The "low" variants have few sides and faceted normals.
/// </summary>
public static class Primitives
{
    /// <summary>A unit cube.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            int a = b.Vertex(c - u - v, n, new Vector2(0, 0));
            int bb = b.Vertex(c + u - v, n, new Vector2(1, 0));
            int cc = b.Vertex(c + u + v, n, new Vector2(1, 1));
            int d = b.Vertex(c - u + v, n, new Vector2(0, 1));
            b.Quad(a, bb, cc, d);
        }

        return b.Build("cube");
    }

    /// <summary>A sphere of radius 0.5 made of <paramref name="segments"/> x <paramref name="rings"/> quads.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        segments = Math.Clamp(segments, 3, 128);
        rings = Math.Clamp(rings, 2, 128);
        var b = new MeshBuilder();
        var rowsOf = new List<(float Theta, float Offset)>();
        for (int r = 0; r <= rings; r++)
        {
            rowsOf.Add((MathF.PI * r / rings, 0));
        }

        Lathe(b, rowsOf, segments, 0.5f);
        return b.Build("sphere");
    }

    /// <summary>A capsule: radius 0.25, 1 high, along y.</summary>
    public static Mesh Capsule(int segments = 16, int capRings = 6)
    {
        segments = Math.Clamp(segments, 3, 128);
        capRings = Math.Clamp(capRings, 1, 64);
        var b = new MeshBuilder();
        var rows = new List<(float, float)>();
        for (int r = 0; r <= capRings; r++)
        {
            rows.Add((MathF.PI * 0.5f * r / capRings, 0.25f));
        }

        for (int r = 0; r <= capRings; r++)
        {
            rows.Add((MathF.PI * 0.5f * (1 + (r / (float)capRings)), -0.25f));
        }

        Lathe(b, rows, segments, 0.25f);
        return b.Build("capsule");
    }

    /// <summary>A cylinder of radius 0.5 from y -0.5 to 0.5, with caps.</summary>
    public static Mesh Cylinder(int segments = 16) => Tapered("cylinder", segments, 0.5f, 0.5f);

    /// <summary>A cone with its base (radius 0.5) at y -0.5 and its tip at y 0.5.</summary>
    public static Mesh Cone(int segments = 16) => Tapered("cone", segments, 0.5f, 0f);

    /// <summary>A 1 x 1 square in the x-z plane facing +y.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        int a = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build("plane");
    }

    /// <summary>A 1 x 1 square in the x-y plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build("quad");
    }

    /// <summary>A flat ring in the x-z plane facing +y between radii <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public static Mesh Ring(float inner = 0.92f, float outer = 1f, int segments = 64)
    {
        segments = Math.Clamp(segments, 3, 512);
        inner = Math.Clamp(inner, 0f, outer);
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(dir * inner, n, new Vector2(s / (float)segments, 0));
            b.Vertex(dir * outer, n, new Vector2(s / (float)segments, 1));
            if (s > 0)
            {
                int i = s * 2;
                b.Quad(i - 2, i - 1, i + 1, i);
            }
        }

        return b.Build("ring");
    }

    /// <summary>A flat disc of radius 0.5 in the x-z plane facing +y.</summary>
    public static Mesh Disc(int segments = 32)
    {
        segments = Math.Clamp(segments, 3, 512);
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        int c = b.Vertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            b.Vertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.5f, n, new Vector2(0.5f + (MathF.Cos(a) * 0.5f), 0.5f + (MathF.Sin(a) * 0.5f)));
        }

        for (int s = 0; s < segments; s++)
        {
            b.Triangle(c, 1 + s, 1 + ((s + 1) % segments));
        }

        return b.Build("disc");
    }

    /// <summary>Revolves rows (polar angle from the top, height offset) around y; radius scales the unit circle.</summary>
    private static void Lathe(MeshBuilder b, List<(float Theta, float Offset)> rows, int segments, float radius)
    {
        int first = b.Count;
        foreach (var (theta, offset) in rows)
        {
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex((n * radius) + new Vector3(0, offset, 0), n, new Vector2(s / (float)segments, 1f - (theta / MathF.PI)));
            }
        }

        int stride = segments + 1;
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + (r * stride) + s;
                int c = a + stride;
                b.Quad(a, a + 1, c + 1, c);
            }
        }
    }

    private static Mesh Tapered(string name, int segments, float bottom, float top)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        float slope = bottom - top; // radius lost over the height of 1
        for (int s = 0; s <= segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            float mid = MathF.Tau * (s + 0.5f) / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(new Vector3(dir.X, slope, dir.Z));
            b.Vertex((dir * bottom) + new Vector3(0, -0.5f, 0), n, new Vector2(s / (float)segments, 0));

            // a pointed top gets one tip per side, with the normal of the middle of that side
            var tipDir = top > 0 ? dir : new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
            var tipN = Vector3.Normalize(new Vector3(tipDir.X, slope, tipDir.Z));
            b.Vertex((dir * top) + new Vector3(0, 0.5f, 0), tipN, new Vector2(s / (float)segments, 1));
        }

        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            if (top > 0)
            {
                b.Quad(i, i + 1, i + 3, i + 2);
            }
            else
            {
                b.Triangle(i, i + 1, i + 2);
            }
        }

        Cap(b, segments, -0.5f, bottom, -Vector3.UnitY);
        if (top > 0)
        {
            Cap(b, segments, 0.5f, top, Vector3.UnitY);
        }

        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, int segments, float y, float radius, Vector3 n)
    {
        int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n, new Vector2(0.5f + (MathF.Cos(phi) * 0.5f), 0.5f + (MathF.Sin(phi) * 0.5f)));
        }

        for (int s = 0; s < segments; s++)
        {
            b.Triangle(c, c + 1 + s, c + 1 + ((s + 1) % segments));
        }
    }
}

/// <summary>Collects vertices and triangles; each triangle is wound to face the way its vertex normals point.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int Count => positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            return; // the pole of a sphere: nothing to draw
        }

        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name) => new(name)
    {
        vertices = positions.ToArray(),
        normals = normals.ToArray(),
        uv = uvs.ToArray(),
        triangles = indices.ToArray(),
    };
}
