/*
 * Checks the built-in meshes, the combining of meshes and the per-camera render list. Winding is
 * tested by the cross product of two triangle edges, which must point out of a solid or along a
 * flat shape's stated direction. The combine test builds a tree from two library meshes and then
 * registers it under a name of its own. The render list test fills a scene with renderers that
 * each belong in a known group, builds the list for one camera and compares the groups, their
 * order and the memory allocated.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.Tests.Rendering;

public sealed class ThreeDMeshTests : IDisposable
{
    public ThreeDMeshTests() => EngineContext.Begin();

    public void Dispose() => EngineContext.Begin();

    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("lowsphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("lowcylinder")]
    [InlineData("cone")]
    [InlineData("lowcone")]
    public void Solid_primitives_are_valid_fit_the_unit_box_and_face_outwards(string name)
    {
        var m = MeshLibrary.Get(name)!;
        Assert.Null(m.Validate());
        // `triangles` holds three indices per triangle, so 36 means at least 12 triangles, as many
        // as a cube needs.
        Assert.True(m.triangles.Length >= 36, "too few triangles");
        Assert.All(m.vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, v.ToString()));
        Assert.Equal(0.5f, m.bounds.max.Y, 3);

        // convex shapes around the origin: every face's winding normal points away from the centre
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]];
            var face = Vector3.Cross(m.vertices[t[i + 1]] - a, m.vertices[t[i + 2]] - a);
            var centroid = (a + m.vertices[t[i + 1]] + m.vertices[t[i + 2]]) / 3;
            // The origin lies inside these convex shapes, so the direction from it to a triangle's
            // centroid points outwards. The comparison is strict, so a triangle without area,
            // whose cross product is zero, fails as well.
            Assert.True(Vector3.Dot(face, centroid) > 0, name + " triangle " + (i / 3) + " faces inwards");
            // The stored normal of the triangle's first vertex must lie on the same side as the
            // winding, or lighting and face culling would disagree about which side is the front.
            Assert.True(Vector3.Dot(m.normals[t[i]], face) > 0, name + " normal disagrees with winding at " + (i / 3));
        }
    }

    /// <summary>
    /// Flat shapes have no inside to measure from, so each case gives the expected direction. A dot
    /// product above 0.99 allows about 8 degrees of tilt, and a triangle without area gives NaN,
    /// which fails the comparison.
    /// </summary>
    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("ring", 0f, 1f, 0f)]
    [InlineData("disc", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, -1f)]
    public void Flat_primitives_face_the_documented_way(string name, float x, float y, float z)
    {
        var m = MeshLibrary.Get(name)!;
        Assert.Null(m.Validate());
        var t = m.triangles;
        var want = new Vector3(x, y, z);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]];
            var face = Vector3.Normalize(Vector3.Cross(m.vertices[t[i + 1]] - a, m.vertices[t[i + 2]] - a));
            Assert.True(Vector3.Dot(face, want) > 0.99f, name + " triangle " + (i / 3));
        }
    }

    [Fact]
    public void Combine_moves_colours_and_keeps_mirrored_parts_facing_out()
    {
        var cone = MeshLibrary.Get("lowcone")!;
        var trunk = MeshLibrary.Get("cylinder")!;
        var green = new Color(0.3f, 0.7f, 0.3f);
        // Each part is scaled first and then moved. The cone's top reaches 0.5 * 1.5 + 1.5 = 2.25
        // and the trunk's foot -0.5 * 1 + 0.5 = 0, the two bounds checked below. A single negative
        // scale factor mirrors the trunk and would turn its winding inwards if the index order
        // were kept.
        var tree = Mesh.Combine(
            "tree",
            (cone, Matrix4x4.CreateScale(1.2f, 1.5f, 1.2f) * Matrix4x4.CreateTranslation(0, 1.5f, 0), green),
            (trunk, Matrix4x4.CreateScale(0.3f, 1f, -0.3f) * Matrix4x4.CreateTranslation(0, 0.5f, 0), new Color(0.5f, 0.3f, 0.1f)));
        Assert.Null(tree.Validate());
        Assert.Equal(cone.vertices.Length + trunk.vertices.Length, tree.vertices.Length);
        // Parts are joined in argument order, so vertex 0 belongs to the cone and carries its
        // green.
        Assert.Equal(green, tree.colors[0]);
        Assert.Equal(2.25f, tree.bounds.max.Y, 3);
        Assert.Equal(0f, tree.bounds.min.Y, 3);

        // the mirrored trunk (negative z scale) still winds outwards
        int start = cone.triangles.Length;
        for (int i = start; i < tree.triangles.Length; i += 3)
        {
            var a = tree.vertices[tree.triangles[i]];
            var b = tree.vertices[tree.triangles[i + 1]];
            var c = tree.vertices[tree.triangles[i + 2]];
            // Taking off the trunk's offset of 0.5 puts its centre back at the origin, which the
            // outward test needs.
            var centroid = ((a + b + c) / 3) - new Vector3(0, 0.5f, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0);
        }

        // Index 5 points past the three vertices, so registering must refuse the mesh.
        Assert.Throws<ArgumentException>(() => MeshLibrary.Register("bad", new Mesh { vertices = new Vector3[3], triangles = new[] { 0, 1, 5 } }));
        MeshLibrary.Register("tree", tree);
        Assert.Same(tree, MeshLibrary.Get("tree"));
        Assert.Null(MeshLibrary.Get("no such mesh"));
    }

    /// <summary>
    /// Each renderer is there for one rule: alpha 1 goes to the opaque batches, alpha 0.5 to the
    /// transparent list, the additive flag to its own list, and the rest are left out.
    /// </summary>
    [Fact]
    public void Render_list_batches_by_mesh_sorts_see_through_copies_and_drops_what_is_out_of_view()
    {
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 10, -10);
        camGo.transform.LookAt(Vector3.Zero);

        // Returns the renderer so that a caller can still change its scale, layer or active state
        // before the list is built.
        MeshRenderer Add(string mesh, Vector3 pos, Color color, bool additive = false)
        {
            var go = new GameObject(mesh);
            go.transform.position = pos;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.color = color;
            r.additive = additive;
            return r;
        }

        for (int i = 0; i < 5; i++)
        {
            Add("cube", new Vector3(i, 0, 0), Color.white);
        }

        Add("sphere", Vector3.Zero, Color.white);
        Add("plane", new Vector3(0, -1, 0), Color.white).transform.localScale = new Vector3(100, 1, 100); // water under everything
        Add("cube", new Vector3(0, 0, -40), Color.white); // behind the camera
        Add("cube", new Vector3(200, 0, 0), Color.white); // far to the side
        var near = Add("sphere", new Vector3(0, 0, -2), new Color(1, 1, 1, 0.5f));
        var far = Add("sphere", new Vector3(0, 0, 6), new Color(1, 1, 1, 0.5f));
        Add("ring", Vector3.Zero, Color.white, additive: true);
        var hidden = Add("cube", Vector3.Zero, Color.white);
        hidden.gameObject.SetActive(false);
        var otherLayer = Add("cube", Vector3.Zero, Color.white);
        otherLayer.layer = 3;
        // Every layer but 3 is drawn.
        cam.cullingMask = ~(1 << 3);

        var list = new RenderList();
        list.Build(cam);
        Assert.Equal(new[] { "cube", "sphere", "plane" }, list.Opaque.Select(b => b.Mesh.name)); // the big plane last
        Assert.Equal(5, list.Opaque.Single(b => b.Mesh.name == "cube").Count);
        // Only the cubes behind the camera and far to the side count as culled; the inactive one
        // and the one on layer 3 are left out without being counted.
        Assert.Equal(2, list.Culled);
        Assert.Single(list.Additive);
        Assert.Equal(2, list.Transparent.Count);
        // See-through copies are drawn back to front so that they blend correctly: the sphere at z
        // = 6 is farther from the camera at z = -10 than the one at z = -2.
        Assert.Equal(far.transform.position, list.Transparent[0].Data.Model.Translation);
        Assert.Equal(near.transform.position, list.Transparent[1].Data.Model.Translation);

        // rebuilt with the same scene it allocates nothing
        list.Build(cam);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            list.Build(cam);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
