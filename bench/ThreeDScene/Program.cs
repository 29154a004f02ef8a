/*
 * Runs a fixed number of frames of a hand-built 3D scene and reports how long they took, so that
 * changes to the 3D layer can be measured and looked at without the game. Main reads the switches,
 * opens the window, builds the interface and the scene around one shared render texture, then
 * steps the host on a fixed clock. The camera draws into that texture and a RawImage shows it. The
 * scene methods build on a few small helpers that make a node, a coloured mesh or an effect.
 * Shared state is the Empty switch and the engine's registries, where meshes and the figure's
 * animator controller are looked up by name.
 */
using System.Diagnostics;
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Backend;
using MergeDefense.Engine.Backend.ThreeD;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;

namespace MergeDefense.Bench;

/// <summary>
/// A small battlefield drawn through the 3D layer into the 1080 x 1000 battle picture, shown by the interface:
/// grass, a winding path, trees, tower slots, two figures with animators, particles and a level label.
/// Usage: ThreeDScene [--frames N] [--shot file.png] [--cubes N] [--empty] [--window WxH]. Prints frame times.
/// </summary>
public static class Program
{
    /// <summary>
    /// The order matters: the engine context comes before the font and window, and the render
    /// texture before the interface and camera that share it.
    /// </summary>
    public static int Main(string[] args)
    {
        int frames = IntArg(args, "--frames", 240);
        int cubes = IntArg(args, "--cubes", 0);
        string? shot = StringArg(args, "--shot");
        // Set before BuildScene, which reads it to stop after the camera. The cubes do not depend
        // on it, so --empty with --cubes 1000 measures the cubes alone.
        Empty = Array.IndexOf(args, "--empty") >= 0;
        // Must be two integers joined by a lower-case x, since int.Parse throws on anything else;
        // without the switch the window is 540 wide and 960 high.
        var size = (StringArg(args, "--window") ?? "540x960").Split('x');

        EngineContext.Begin();
        var font = FindUp("content/font/NotoSansSC-Bold-Subset.ttf");
        // Without the font file the run goes on with whatever default font the engine has.
        if (font != null)
        {
            Font.Default = Font.FromBytes("NotoSansSC-Bold", File.ReadAllBytes(font));
        }

        using var host = new WindowHost("3D scene", int.Parse(size[0]), int.Parse(size[1]));
        FrameRate.SetTarget(0);
        var picture = new RenderTexture(1080, 1000, "BattleView");
        BuildInterface(picture);
        var cam = BuildScene(picture);
        if (cubes > 0)
        {
            BuildCubes(cubes);
        }

        // no explicit attach: the cameras hook the 3D pass into the window on their first update, as in the game
        var times = new List<double>();
        // Whole-frame times go into one list and the 3D pass's own times into the other, so the
        // share of the pass can be told apart.
        var sceneTimes = new List<double>();
        var sw = Stopwatch.StartNew();
        double clock = 0;
        for (int i = 0; i < frames; i++)
        {
            // Asked for ahead of the last Frame call, because no later frame would be there to
            // take the picture.
            if (shot != null && i == frames - 1)
            {
                host.RequestScreenshot(shot);
            }

            long t0 = Stopwatch.GetTimestamp();
            // The game clock moves by 1/60 s a frame however long the frame really took, so
            // animation and particles advance by the same steps on a slow and a fast machine.
            host.Frame(clock, 1f / 60f);
            clock += 1.0 / 60.0;
            // The first quarter is warm-up and is left out: with 240 frames, frames 0 to 59 are
            // skipped and 180 are measured.
            if (i >= frames / 4)
            {
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Read straight after the frame, before the next one replaces the figures.
                sceneTimes.Add(SceneRenderer.LastStats.Milliseconds);
            }
        }

        // Sorting turns median and percentile into plain indexing: of 180 samples, entry 90 is the
        // median and entry 171 the 95th percentile. The two lists are sorted apart, so their
        // medians may come from different frames.
        times.Sort();
        sceneTimes.Sort();
        var st = SceneRenderer.LastStats;
        Console.WriteLine($"frames {times.Count}: median {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms; 3D pass median {sceneTimes[sceneTimes.Count / 2]:F2} ms (CPU side)");
        Console.WriteLine($"last frame: {st.Cameras} camera(s), {st.DrawCalls} mesh draws, {st.Instances} instances, {st.Culled} culled, {st.Particles} particles, {st.Texts} texts");
        _ = cam;
        // The scene renderer lets go of its resources while the window still exists; the host is
        // disposed only when Main returns.
        SceneRenderer.Release();
        return 0;
    }

    private static bool Empty { get; set; }

    /// <summary>
    /// Builds a canvas with a plain background and the view of the render texture. It needs the
    /// window to exist, as it takes the canvas size from Screen.
    /// </summary>
    private static void BuildInterface(RenderTexture picture)
    {
        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<Canvas>();
        var crt = (RectTransform)canvasGo.transform;
        crt.sizeDelta = new Vector2(Screen.width, Screen.height);
        crt.localPosition = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);

        var bg = new GameObject("Background", true);
        bg.transform.SetParent(canvasGo.transform, false);
        Stretch((RectTransform)bg.transform, Vector2.Zero, Vector2.One);
        bg.AddComponent<RawImage>().color = new Color(0.16f, 0.2f, 0.28f, 1f);

        // the battle picture across the top of the screen, as the battle HUD shows it
        var view = new GameObject("TopRaw", true);
        view.transform.SetParent(canvasGo.transform, false);
        var rt = (RectTransform)view.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        // Anchors along the parent's top edge and a pivot at the top make the width follow the
        // canvas, while sizeDelta adds 0 to it and sets the height to 1000, the same as the
        // texture's. The picture then starts 160 units below the top.
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 1000);
        rt.anchoredPosition = new Vector2(0, -160);
        view.AddComponent<RawImage>().texture = picture;
    }

    /// <summary>
    /// With a zero sizeDelta and offset the rectangle is exactly the anchor area, so (0,0) to (1,1)
    /// fills the parent and keeps filling it when the parent is resized.
    /// </summary>
    private static void Stretch(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Makes the camera first, then the board, figures and effects. Figures need the camera's final
    /// rotation for their labels, so it has to be placed before them.
    /// </summary>
    private static Camera BuildScene(RenderTexture picture)
    {
        var centre = Vector3.Zero;
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.targetTexture = picture;
        cam.fieldOfView = 50;
        cam.clearColor = Hex("#a8dcf5");
        // Fog begins beyond the board, whose centre is 27 units from the camera, and so tints
        // mainly the far water.
        cam.fogStart = 40;
        cam.fogEnd = 95;
        // The direction (0, 6, -3) is normalised and stretched to 27 units, which puts the camera
        // near (0, 24.1, -12.1). LookAt comes after, because it works from the position.
        camGo.transform.position = centre + (Vector3.Normalize(new Vector3(0, 6, -3)) * 27f);
        camGo.transform.LookAt(centre);

        if (Empty)
        {
            return cam;
        }

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathEx.LookRotation(Light.DefaultDirection, Vector3.UnitY);

        Mesh("Water", "plane", new Vector3(0, -1, 0), new Vector3(120, 1, 120), "#5cbde8");
        // Centre -0.6 and height 1.2 put the top of a unit cube at y = 0, the level that Tile
        // returns. The edge block below is a little wider and its top lies at -0.3, so it shows as
        // a rim.
        Mesh("Ground", "cube", new Vector3(0, -0.6f, 0), new Vector3(24, 1.2f, 30), "#7cc95a");
        Mesh("GroundEdge", "cube", new Vector3(0, -0.75f, 0), new Vector3(24.6f, 0.9f, 30.6f), "#8d6a45");

        // a winding path of tiles, 3 units each, on a 7 x 9 board
        var path = new (int I, int J)[]
        {
            (1, 0), (1, 1), (1, 2), (2, 2), (3, 2), (4, 2), (5, 2), (5, 3), (5, 4), (4, 4), (3, 4), (2, 4), (1, 4),
            (1, 5), (1, 6), (2, 6), (3, 6), (4, 6), (5, 6), (5, 7), (5, 8),
        };
        foreach (var (i, j) in path)
        {
            var p = Tile(i, j);
            // Path neighbours differ by one in i or j, so the parity of i + j alternates the two
            // colours. The width of 2.96 on a 3-unit grid leaves a thin gap between tiles.
            Mesh("Path", "cube", p + new Vector3(0, -0.02f, 0), new Vector3(2.96f, 0.1f, 2.96f), (i + j) % 2 == 0 ? "#e0b07a" : "#d9a066");
        }

        var towns = new (int, int)[] { (2, 1), (3, 3), (4, 3), (2, 5), (3, 5), (4, 7), (3, 7), (6, 5) };
        foreach (var (i, j) in towns)
        {
            var p = Tile(i, j);
            Mesh("Town", "lowcylinder", p + new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.25f, 2.2f), "#bfb7a5");
            // For a mesh one unit high this cap ends at y = 0.3, which is why the figure on a slot
            // is placed at that height.
            Mesh("TownTop", "lowcylinder", p + new Vector3(0, 0.26f, 0), new Vector3(1.8f, 0.08f, 1.8f), "#d8d0bf");
        }

        var marker = Mesh("Effect_FreeTown", "ring", Tile(2, 5) + new Vector3(0, 0.35f, 0), new Vector3(0.95f, 1, 0.95f), "#7fe3ff");
        marker.additive = true;
        marker.lit = false;

        // trees and rocks around the board
        var tree = TreeMesh();
        // Renderers refer to meshes by name, so "tree" has to be registered before the loop below
        // uses it.
        MeshLibrary.Register("tree", tree);
        // The fixed seed gives the same trees and rocks in every run, which keeps draw counts
        // comparable.
        var rng = new Random(3);
        // Despite its name the set holds the occupied tiles, path and tower slots, where nothing
        // may be planted.
        var free = new HashSet<(int, int)>(path);
        foreach (var t in towns)
        {
            free.Add(t);
        }

        for (int i = 0; i < 7; i++)
        {
            for (int j = 0; j < 9; j++)
            {
                // An occupied tile is skipped before a random number is drawn, so changing the
                // path or the slots shifts the decoration of the tiles after them. About 35% of
                // the other tiles stay bare.
                if (free.Contains((i, j)) || rng.NextDouble() < 0.35)
                {
                    continue;
                }

                // Moves the spot by up to 0.7 units each way, less than the 1.5 from a tile's
                // centre to its edge, so the origin stays on its own tile.
                var p = Tile(i, j) + new Vector3((float)(rng.NextDouble() - 0.5) * 1.4f, 0, (float)(rng.NextDouble() - 0.5) * 1.4f);
                if (rng.NextDouble() < 0.7)
                {
                    float s = 0.8f + ((float)rng.NextDouble() * 0.6f);
                    // White tint, because the combined mesh already carries a colour for each of
                    // its parts.
                    var r = Mesh("Tree", "tree", p, new Vector3(s), "#ffffff");
                    r.transform.localEulerAngles = new Vector3(0, rng.Next(360), 0);
                }
                else
                {
                    var r = Mesh("Rock", "lowsphere", p + new Vector3(0, 0.15f, 0), new Vector3(0.9f, 0.6f, 0.8f), "#a9adb2");
                    r.transform.localEulerAngles = new Vector3(0, rng.Next(360), 0);
                    Mesh("Bush", "lowsphere", p + new Vector3(0.7f, 0.2f, 0.4f), new Vector3(0.8f), "#4fa84a");
                }
            }
        }

        // Has to run before the first Figure: setting Animator.controller looks the name up at
        // once, and an unknown name logs an error and leaves nothing to play.
        RegisterFigureController();
        Figure("Role", Tile(3, 3) + new Vector3(0, 0.3f, 0), 200, "#3b7dd8", "#f5f5f5", 3, cam);
        var enemy = Figure("Enemy", Tile(4, 2), 90, "#d9534f", "#5a3b2e", 0, cam);
        // The animator sits on the "Model" child, hence the search in children. The trigger is
        // only noted here; the next update takes it and blends from Idle to Run.
        enemy.GetComponentInChildren<Animator>()!.SetTrigger("RunTrigger");
        var boss = Figure("Enemy", Tile(1, 5) + new Vector3(0, 0, -0.6f), 0, "#8e44ad", "#3d2a4f", 0, cam);
        boss.transform.localScale = new Vector3(1.4f);
        boss.GetComponentInChildren<Animator>()!.SetTrigger("RunTrigger");

        // effects: a fire burst, a poison cloud, the range ring and the free-slot sparkles
        Effect("Fire", Tile(4, 2) + new Vector3(0.8f, 0.3f, 0), ps =>
        {
            ps.transform.localEulerAngles = new Vector3(-90, 0, 0);
            ps.shape = ParticleShape.Cone;
            ps.radius = 0.3f;
            ps.angle = 20;
            ps.additive = true;
            ps.rateOverTime = 45;
            ps.startLifetime = new Vector2(0.5f, 0.9f);
            ps.startSpeed = new Vector2(1.5f, 3f);
            ps.startSize = new Vector2(0.5f, 0.9f);
            ps.sizeOverLifetime = new[] { 0.6f, 1f, 0.2f };
            // The last two hex digits are alpha, so the flame ends fully transparent instead of
            // vanishing at once.
            ps.colorOverLifetime = new[] { Hex("#fff0a0"), Hex("#ff8a2a"), Hex("#ff2a0000") };
            ps.simulationSpace = ParticleSpace.World;
        });
        Effect("Poison", Tile(1, 6), ps =>
        {
            ps.shape = ParticleShape.Hemisphere;
            ps.radius = 1.3f;
            ps.rateOverTime = 14;
            ps.startLifetime = new Vector2(1.6f, 2.4f);
            ps.startSpeed = new Vector2(0.2f, 0.5f);
            ps.startSize = new Vector2(0.9f, 1.5f);
            ps.colorOverLifetime = new[] { Hex("#8fe06a00"), Hex("#7bd65acc"), Hex("#4caf5000") };
        });
        Effect("RoleAttRudio", Tile(3, 3) + new Vector3(0, 0.45f, 0), ps =>
        {
            ps.transform.localEulerAngles = new Vector3(-90, 0, 0);
            ps.transform.localScale = new Vector3(6.5f);
            ps.shape = ParticleShape.Circle;
            // Zero thickness emits from the rim alone, which draws a ring and not a filled disc.
            // Particles stand still and live 1 s, so at 90 a second about 90 are alive.
            ps.radiusThickness = 0;
            ps.scalingMode = ParticleScaling.Shape;
            ps.additive = true;
            ps.rateOverTime = 90;
            ps.startLifetime = new Vector2(1f, 1f);
            ps.startSpeed = Vector2.Zero;
            ps.startSize = new Vector2(0.35f, 0.45f);
            ps.colorOverLifetime = new[] { Hex("#9fe3ff00"), Hex("#9fe3ffff"), Hex("#9fe3ff00") };
        });
        Effect("Sparkle", Tile(2, 5) + new Vector3(0, 0.4f, 0), ps =>
        {
            ps.shape = ParticleShape.Hemisphere;
            ps.radius = 0.9f;
            ps.additive = true;
            ps.texture = ParticleTexture.Spark;
            ps.rateOverTime = 8;
            ps.startLifetime = new Vector2(0.8f, 1.2f);
            ps.startSpeed = new Vector2(0.4f, 0.9f);
            ps.startSize = new Vector2(0.35f, 0.6f);
            ps.rotationSpeed = 90;
            ps.colorOverLifetime = new[] { Hex("#fff3a000"), Hex("#fff3a0ff"), Hex("#ffd04000") };
        });
        Effect("Pulse", Tile(4, 7) + new Vector3(0, 0.4f, 0), ps =>
        {
            ps.shape = ParticleShape.Point;
            ps.renderMode = ParticleRenderMode.Horizontal;
            ps.texture = ParticleTexture.Ring;
            ps.additive = true;
            ps.rateOverTime = 1.5f;
            ps.startSpeed = Vector2.Zero;
            ps.startLifetime = new Vector2(1.2f, 1.2f);
            ps.startSize = new Vector2(2.6f, 2.6f);
            // Each ring grows from 0.2 to 1 times its size, 0.52 to 2.6 units, while its alpha
            // falls to 0.
            ps.sizeOverLifetime = new[] { 0.2f, 1f };
            ps.colorOverLifetime = new[] { Hex("#ffe066ff"), Hex("#ffe06600") };
        });
        return cam;
    }

    /// <summary>
    /// Lays n cubes in a near-square grid above the board, each its own object with its own Spin,
    /// to load the mesh pass and the updates.
    /// </summary>
    private static void BuildCubes(int n)
    {
        // Rounded up so that every cube has a cell: n = 10 gives side 4, in rows of 4, 4 and 2,
        // and cube 9 lands at i = 1, j = 2.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        var palette = new[] { "#e76f51", "#f4a261", "#e9c46a", "#2a9d8f", "#8ab17d", "#6d597a" };
        for (int k = 0; k < n; k++)
        {
            int i = k % side;
            int j = k / side;
            var r = Mesh("Cube", "cube", new Vector3((i - (side / 2f)) * 1.1f, 2.5f, (j - (side / 2f)) * 1.1f), new Vector3(0.6f), palette[k % palette.Length]);
            r.gameObject.AddComponent<Spin>();
        }
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// 90 degrees a second; a step of 1/60 s turns the cube by 1.5 degrees.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, 90 * Time.deltaTime, 0));
    }

    /// <summary>
    /// Centre of a board tile on the ground, with tile (3, 4) at the origin: (0, 0) gives (-9, 0,
    /// -12) and (6, 8) gives (9, 0, 12).
    /// </summary>
    private static Vector3 Tile(int i, int j) => new((i - 3) * 3f, 0, (j - 4) * 3f);

    private static MeshRenderer Mesh(string name, string mesh, Vector3 pos, Vector3 scale, string color)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = Hex(color);
        return r;
    }

    private static Mesh TreeMesh()
    {
        var leaves = MeshLibrary.Get("lowcone")!;
        var trunk = MeshLibrary.Get("lowcylinder")!;
        // The type needs its full name here, since in an expression plain Mesh means the method
        // above. In each matrix product the scale is applied first, then the move, so the offsets
        // are not scaled.
        return MergeDefense.Engine.Rendering.Mesh.Combine(
            "tree",
            (trunk, Matrix4x4.CreateScale(0.28f, 0.8f, 0.28f) * Matrix4x4.CreateTranslation(0, 0.4f, 0), Hex("#8a5a33")),
            (leaves, Matrix4x4.CreateScale(1.5f, 1.3f, 1.5f) * Matrix4x4.CreateTranslation(0, 1.3f, 0), Hex("#3f9b4a")),
            (leaves, Matrix4x4.CreateScale(1.15f, 1.1f, 1.15f) * Matrix4x4.CreateTranslation(0, 2f, 0), Hex("#58b85c")));
    }

    /// <summary>A little soldier of primitives: body, head, helmet, arms with a bow, legs; animated by "figure".</summary>
    private static GameObject Figure(string name, Vector3 pos, float yaw, string body, string helmet, int level, Camera cam)
    {
        var root = new GameObject(name);
        root.transform.position = pos;
        root.transform.localEulerAngles = new Vector3(0, yaw, 0);
        // Root holds place, yaw and size; the animator works below on Model, so a clip never
        // overwrites where the figure stands.
        var model = Child(root.transform, "Model", Vector3.Zero);
        var bodyNode = Child(model, "Body", new Vector3(0, 0.55f, 0));
        Part(bodyNode, "capsule", new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.9f, 1.1f), body);
        Part(bodyNode, "cube", new Vector3(0, 0.12f, 0), new Vector3(0.56f, 0.12f, 0.5f), "#6b4a2b"); // belt
        var head = Child(bodyNode, "Head", new Vector3(0, 0.95f, 0));
        Part(head, "sphere", Vector3.Zero, new Vector3(0.5f), "#f2c79e");
        Part(head, "sphere", new Vector3(0, 0.08f, -0.02f), new Vector3(0.56f, 0.36f, 0.56f), helmet);
        // The eyes are on the -Z side, so a figure with yaw 0 faces the camera's end of the board.
        Part(head, "cube", new Vector3(-0.09f, 0.0f, -0.24f), new Vector3(0.06f, 0.08f, 0.02f), "#2b2b2b");
        Part(head, "cube", new Vector3(0.09f, 0.0f, -0.24f), new Vector3(0.06f, 0.08f, 0.02f), "#2b2b2b");
        var armL = Child(bodyNode, "ArmL", new Vector3(-0.38f, 0.6f, 0));
        Part(armL, "capsule", new Vector3(0, -0.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), body);
        var armR = Child(bodyNode, "ArmR", new Vector3(0.38f, 0.6f, 0));
        Part(armR, "capsule", new Vector3(0, -0.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), body);
        Part(armR, "cylinder", new Vector3(0, -0.42f, -0.15f), new Vector3(0.05f, 0.9f, 0.05f), "#8a5a33"); // the bow
        var legL = Child(model, "LegL", new Vector3(-0.14f, 0.55f, 0));
        Part(legL, "capsule", new Vector3(0, -0.27f, 0), new Vector3(0.55f, 0.6f, 0.55f), "#4a4a58");
        var legR = Child(model, "LegR", new Vector3(0.14f, 0.55f, 0));
        Part(legR, "capsule", new Vector3(0, -0.27f, 0), new Vector3(0.55f, 0.6f, 0.55f), "#4a4a58");
        Part(root.transform, "disc", new Vector3(0, 0.02f, 0), new Vector3(1.1f, 1, 1.1f), "#00000055").lit = false; // soft shadow

        var animator = model.gameObject.AddComponent<Animator>();
        // The clips find nodes by path from Model, such as "Body/ArmL". Renaming or moving a child
        // breaks this quietly: the animator skips a node it cannot find.
        animator.controller = "figure";
        var col = root.AddComponent<BoxCollider>();
        // Half the height of 1.6, so the box reaches from the feet up. It is on the root and does
        // not follow the animation.
        col.center = new Vector3(0, 0.8f, 0);
        col.size = new Vector3(1, 1.6f, 1);

        if (level > 0)
        {
            // the level label lies flat and reads upright for the camera
            var label = new GameObject("TextLevel");
            label.transform.SetParent(root.transform, false);
            label.transform.localPosition = new Vector3(0, 0.06f, -0.9f);
            var tm = label.AddComponent<TextMesh>();
            tm.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            tm.characterSize = 1.1f;
            tm.color = Hex("#ffe066");
            tm.outlineWidth = 0.05f;
            // Pitched by 90 degrees to lie flat. The label inherits the root's yaw, so that is
            // subtracted and the camera's put in: for the figure at yaw 200 the two cancel and the
            // camera's yaw remains.
            label.transform.localEulerAngles = new Vector3(90, cam.transform.localEulerAngles.Y - root.transform.localEulerAngles.Y, 0);
        }

        return root;
    }

    /// <summary>
    /// Defines the five states shared by all figures. Keys are absolute local values, so the body
    /// height of 0.55 must match the one set in Figure.
    /// </summary>
    private static void RegisterFigureController()
    {
        var c = new AnimatorController("figure") { defaultState = "Idle", fadeTime = 0.15f };
        // First and last keys are equal, so the loop closes without a jump. The legs have no curve
        // here and return to their bind pose when Run ends.
        c.AddState("Idle", 1.6f, true).clip
            .Position("Body", (0, new Vector3(0, 0.55f, 0)), (0.8f, new Vector3(0, 0.6f, 0)), (1.6f, new Vector3(0, 0.55f, 0)))
            .Rotation("Body/ArmL", (0, new Vector3(0, 0, -6)), (0.8f, new Vector3(0, 0, -12)), (1.6f, new Vector3(0, 0, -6)))
            .Rotation("Body/ArmR", (0, new Vector3(-20, 0, 6)), (0.8f, new Vector3(-26, 0, 12)), (1.6f, new Vector3(-20, 0, 6)));
        // Legs swing against each other and each arm against the leg on its side. The body bobs
        // twice per stride: at 0.15 s the legs pass upright and it is highest, 0.63; at 0.3 s they
        // are spread and it is back at 0.55.
        c.AddState("Run", 0.6f, true).clip
            .Position("Body", (0, new Vector3(0, 0.55f, 0)), (0.15f, new Vector3(0, 0.63f, 0)), (0.3f, new Vector3(0, 0.55f, 0)), (0.45f, new Vector3(0, 0.63f, 0)), (0.6f, new Vector3(0, 0.55f, 0)))
            .Rotation("LegL", (0, new Vector3(35, 0, 0)), (0.3f, new Vector3(-35, 0, 0)), (0.6f, new Vector3(35, 0, 0)))
            .Rotation("LegR", (0, new Vector3(-35, 0, 0)), (0.3f, new Vector3(35, 0, 0)), (0.6f, new Vector3(-35, 0, 0)))
            .Rotation("Body/ArmL", (0, new Vector3(-30, 0, -8)), (0.3f, new Vector3(30, 0, -8)), (0.6f, new Vector3(-30, 0, -8)))
            .Rotation("Body/ArmR", (0, new Vector3(30, 0, 8)), (0.3f, new Vector3(-30, 0, 8)), (0.6f, new Vector3(30, 0, 8)));
        // Plays once: the arm is up at 0.4 s, holds until 0.9 s and ends on Idle's first arm key,
        // so the change to Idle shows no jerk.
        c.AddState("Att", 1.4f, false, next: "Idle").clip
            .Rotation("Body/ArmR", (0, new Vector3(-20, 0, 6)), (0.4f, new Vector3(-95, 0, 0)), (0.9f, new Vector3(-95, 0, 0)), (1.4f, new Vector3(-20, 0, 6)));
        c.AddState("Cast", 1.4f, false, next: "Idle").clip
            .Rotation("Body/ArmR", (0, new Vector3(-20, 0, 6)), (0.5f, new Vector3(-160, 0, 0)), (1.4f, new Vector3(-20, 0, 6)));
        // Neither loops nor names a next state, so the body stays tipped over until another
        // trigger or Play.
        c.AddState("Die", 0.6f, false).clip
            .Rotation("Body", (0, Vector3.Zero), (0.6f, new Vector3(-85, 0, 0)));
        foreach (var s in new[] { "Idle", "Run", "Att", "Cast", "Die" })
        {
            // Each trigger is the state's name plus "Trigger", as in "RunTrigger"; callers must
            // use that spelling.
            c.AddTrigger(s + "Trigger", s);
        }

        AnimatorController.Register(c);
    }

    /// <summary>
    /// The parent is set without keeping the world position, so pos counts from the parent.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 pos)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = pos;
        return t;
    }

    /// <summary>
    /// The mesh gets a node of its own, so its scale does not stretch the joint it hangs on or that
    /// joint's other children.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string mesh, Vector3 pos, Vector3 scale, string color)
    {
        var t = Child(parent, mesh, pos);
        t.localScale = scale;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = Hex(color);
        return r;
    }

    private static void Effect(string name, Vector3 pos, Action<ParticleSystem> setup)
    {
        var go = new GameObject(name);
        // Inactive while it is set up, so the particle system starts with its finished settings
        // and not with defaults.
        go.SetActive(false);
        go.transform.position = pos;
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
    }

    /// <summary>
    /// A colour that cannot be parsed shows as white and does not throw.
    /// </summary>
    private static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.white;

    /// <summary>
    /// Gives the fallback when the switch is absent, has no value or is not a whole number:
    /// "--cubes abc" counts as 0.
    /// </summary>
    private static int IntArg(string[] a, string name, int fallback)
    {
        string? s = StringArg(a, name);
        return s != null && int.TryParse(s, out int v) ? v : fallback;
    }

    /// <summary>
    /// The argument after the first match, or null when the switch is missing or comes last.
    /// </summary>
    private static string? StringArg(string[] a, string name)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length ? a[i + 1] : null;
    }

    /// <summary>
    /// Climbs from the program's own folder to the drive root and returns the first match, so the
    /// content folder is found from a nested build folder whatever the working directory is.
    /// </summary>
    private static string? FindUp(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }
}
