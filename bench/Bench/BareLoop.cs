/*
 * Takes a snapshot of the meshes in a running scene and measures how fast plain Raylib calls draw
 * it. Capture must run while the scene still stands; its result goes to Run, which opens its own
 * window, uploads each distinct mesh once, draws until the time is up and returns the frame times.
 * Its two modes differ only in shader and draw calls, so their times can be compared. Captured
 * poses stay in the game's left-handed space until Run mirrors them.
 */
using System.Diagnostics;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using Raylib_cs;
using EColor = MergeDefense.Engine.Core.Color;
using EMesh = MergeDefense.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace MergeDefense.Bench;

/// <summary>
/// The comparison for the battle view: a plain Raylib-cs loop that draws the same meshes at the same places into a
/// 1080 x 1000 render texture and shows it like the game does. Two ways: one DrawMesh per object with Raylib's default
/// material, or one DrawMeshInstanced per mesh and colour with a small lit shader (the fair reference for a batching
/// renderer).
/// </summary>
public static class BareLoop
{
    /// <summary>One mesh drawn at one place.</summary>
    public readonly record struct Item(EMesh Mesh, Matrix4x4 World, EColor Color);

    /// <summary>What the battle view draws: every active mesh renderer, and the battle camera's pose.</summary>
    public static (List<Item> Items, Vector3 CamPos, Vector3 CamTarget, float Fov) Capture()
    {
        var items = new List<Item>();
        var renderers = new List<MeshRenderer>();
        foreach (var root in World.RootTransforms)
        {
            root.gameObject.GetComponentsInChildren(renderers);
        }

        foreach (var r in renderers)
        {
            if (r.isActiveAndEnabled && r.sharedMesh != null)
            {
                // The matrix is copied here, so later movement does not alter the snapshot, while
                // the mesh's arrays are read only when Run uploads them.
                items.Add(new Item(r.sharedMesh, r.transform.localToWorldMatrix, r.color));
            }
        }

        var cam = GameObject.Find("MainCamera")!.GetComponent<Camera>()!;
        var t = cam.transform;
        return (items, t.position, t.position + t.forward, cam.fieldOfView);
    }

    /// <summary>Runs the loop for <paramref name="seconds"/> in a window of the given size; returns sorted frame times in ms.</summary>
    public static List<double> Run(List<Item> items, Vector3 camPos, Vector3 camTarget, float fov, double seconds, int width, int height, bool instanced)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare raylib loop");
        Raylib.SetTargetFPS(0);
        var uploaded = new Dictionary<EMesh, RMesh>();
        foreach (var it in items)
        {
            if (!uploaded.ContainsKey(it.Mesh))
            {
                uploaded[it.Mesh] = Upload(it.Mesh);
            }
        }

        var material = Raylib.LoadMaterialDefault();
        var target = Raylib.LoadRenderTexture(1080, 1000);

        // the game's world is left-handed: mirror z into Raylib's right-handed one
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var batches = new List<(RMesh Mesh, Raylib_cs.Color Color, Matrix4x4[] Transforms)>();
        Shader shader = default;
        if (instanced)
        {
            shader = Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
            unsafe
            {
                // DrawMeshInstanced takes the attribute for its per-instance matrices from the
                // model-matrix slot, so that slot must point at instanceTransform.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }

            material.Shader = shader;
            // The colour is set once per draw call, so it must be part of the key: one mesh in two
            // colours makes two batches.
            foreach (var g in items.GroupBy(it => (it.Mesh, it.Color)))
            {
                // System.Numerics multiplies row vectors, so the world matrix comes first and the
                // mirror second: an object at z = 5 lands at z = -5. The transpose then puts the
                // translation where Raylib's matrices keep it.
                batches.Add((uploaded[g.Key.Mesh], ToRaylib(g.Key.Color), g.Select(it => Matrix4x4.Transpose(it.World * mirror)).ToArray()));
            }
        }
        var camera = new Camera3D(Mirror(camPos), Mirror(camTarget), Vector3.UnitY, fov, CameraProjection.Perspective);
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds + 2)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(143, 208, 245, 255));
            Raylib.BeginMode3D(camera);
            // A mirrored axis flips which side of a triangle counts as its front, so culling could
            // drop the faces that should be seen.
            Rlgl.DisableBackfaceCulling();
            if (instanced)
            {
                foreach (var (mesh, color, transforms) in batches)
                {
                    unsafe
                    {
                        material.Maps[0].Color = color;
                    }

                    Raylib.DrawMeshInstanced(mesh, material, transforms, transforms.Length);
                }
            }
            else
            {
                foreach (var it in items)
                {
                    unsafe
                    {
                        material.Maps[0].Color = ToRaylib(it.Color);
                    }

                    Raylib.DrawMesh(uploaded[it.Mesh], material, Matrix4x4.Transpose(it.World * mirror));
                }
            }

            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            // The layout is a 1080 x 1920 page fitted into the window, with the render texture
            // across its top 1000 units. A 540 x 960 window gives a scale of 0.5, no margins and a
            // 540 x 500 picture.
            float scale = Math.Min(Raylib.GetScreenWidth() / 1080f, Raylib.GetScreenHeight() / 1920f);
            // Render textures are stored bottom row first, so the negative height turns the
            // picture upright.
            var src = new Rectangle(0, 0, 1080, -1000);
            var dst = new Rectangle((Raylib.GetScreenWidth() - (1080 * scale)) / 2, (Raylib.GetScreenHeight() - (1920 * scale)) / 2, 1080 * scale, 1000 * scale);
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();

            double now = clock.Elapsed.TotalSeconds;
            // The first two seconds are warm-up, yet last moves on in every frame, so the first
            // recorded value covers one frame and not the whole warm-up. Closing the window early
            // can leave the list empty.
            if (now > 2)
            {
                times.Add((now - last) * 1000);
            }

            last = now;
        }

        // GPU objects have to go before CloseWindow, which destroys the graphics context they
        // belong to.
        Raylib.UnloadRenderTexture(target);
        if (instanced)
        {
            Raylib.UnloadShader(shader);
        }

        foreach (var m in uploaded.Values)
        {
            Raylib.UnloadMesh(m);
        }

        Raylib.CloseWindow();
        times.Sort();
        return times;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Expects components from 0 to 1 and drops the fraction: 0.5 gives 127.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(EColor c) => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness runs from 0.45 to 1: a face turned to the light has ndl 1, one at a right angle
    /// to it 0.15 and so about 0.53, and one turned away is clamped to 0.
    /// </summary>
    private const string InstancedFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float ndl = clamp(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, 0.2))) * 0.85 + 0.15, 0.0, 1.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * ndl), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Needs an open window, because UploadMesh creates GPU buffers. Indices are 16-bit, so vertex
    /// numbers must not pass 65535.
    /// </summary>
    private static RMesh Upload(EMesh m)
    {
        var v = m.vertices;
        var n = m.normals;
        var tri = m.triangles;
        var mesh = new RMesh(v.Length, tri.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            vs[i] = v[i];
            ns[i] = i < n.Length ? n[i] : Vector3.UnitY;
        }

        for (int i = 0; i < tri.Length; i++)
        {
            ix[i] = (ushort)tri[i];
        }

        // The call writes the buffer ids into the struct, so the copy to return must be taken
        // after it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
