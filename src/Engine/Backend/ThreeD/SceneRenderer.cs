using System.Diagnostics;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using Raylib_cs;
using Mesh = MergeDefense.Engine.Rendering.Mesh;

namespace MergeDefense.Engine.Backend.ThreeD;

/// <summary>What the last frame of 3D drawing did, for the benchmark and the frame counter.</summary>
public readonly record struct SceneStats(int Cameras, int DrawCalls, int Instances, int Culled, int Particles, int Texts, double Milliseconds);

/// <summary>
/// Draws every enabled camera, in depth order, before the interface of the window's frame: solid meshes instanced by
/// mesh, then see-through meshes farthest first, additive meshes, particles and text meshes as billboards. The window
/// host calls it as the first of its two render passes; with no window nothing is drawn and nothing here is touched.
/// </summary>
public static class SceneRenderer
{
    private static readonly RenderList List = new();
    private static readonly List<Mesh> Uploaded = new();
    private static readonly HashSet<Mesh> Refused = new();
    private static readonly List<RenderTexture> Targets = new();
    private static LitShader? shader;
    private static BillboardPass? billboards;
    private static int contextCounter;
    private static bool broken;

    /// <summary>The current graphics context; GPU objects made for an older one are dropped, not unloaded.</summary>
    internal static int ContextId { get; private set; }

    /// <summary>What the last frame drew.</summary>
    public static SceneStats LastStats { get; private set; }

    /// <summary>The window host opened a new graphics context: objects uploaded to an older one are dropped, not unloaded.</summary>
    public static void NewContext()
    {
        ForgetGpuObjects();
        ContextId = ++contextCounter;
        broken = false;
    }

    /// <summary>Frees every GPU object of the 3D pass (call before the window closes).</summary>
    public static void Release()
    {
        foreach (var m in Uploaded)
        {
            m.Native?.Dispose();
            m.Native = null;
        }

        foreach (var t in Targets)
        {
            t.Release();
        }

        Uploaded.Clear();
        Targets.Clear();
        Refused.Clear();
        shader?.Dispose();
        shader = null;
        billboards?.Dispose();
        billboards = null;
    }

    /// <summary>
    /// Does ahead what the first frame would do once: compiles the shaders, makes the particle textures, the cameras'
    /// targets and the 3D texts' glyphs.
    /// </summary>
    public static void Prepare()
    {
        if (broken || !WindowHost.IsWindowOpen || !MakePasses())
        {
            return;
        }

        billboards.PrepareText();
        var cams = Camera.CamerasInDrawOrder();
        for (int i = 0; i < cams.Count; i++)
        {
            if (cams[i].targetTexture is { IsDisposed: false } rt && TargetOf(rt) is { } g)
            {
                // the driver sets a target's storage up on its first clear; clear to what a new one holds
                Raylib.BeginTextureMode(g.Target);
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                Raylib.EndTextureMode();
            }
        }

        WarmUpDrawing();
    }

    // the driver builds its drawing state on the first draws: made here, on a scrap target, the first frame does
    // not pay for it
    private static void WarmUpDrawing()
    {
        var scrap = Raylib.LoadRenderTexture(4, 4);
        if (scrap.Id == 0)
        {
            return;
        }

        Raylib.BeginTextureMode(scrap);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, 4, 4, Raylib_cs.Color.SkyBlue, Raylib_cs.Color.DarkGreen);
        Raylib.DrawRectangle(1, 1, 2, 2, new Raylib_cs.Color(0, 0, 0, 22));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(scrap);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(shader), nameof(billboards))]
    private static bool MakePasses()
    {
        try
        {
            shader ??= new LitShader();
            billboards ??= new BillboardPass();
            return true;
        }
        catch (Exception e)
        {
            broken = true;
            Log.Exception(e, "3D renderer");
            return false;
        }
    }

    /// <summary>Draws all cameras; the window host calls it in each frame's drawing, before the interface.</summary>
    public static void RenderAll(WindowHost host)
    {
        if (broken || !WindowHost.IsWindowOpen)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        int draws = 0, instances = 0, culled = 0, particles = 0, texts = 0;
        var cams = Camera.CamerasInDrawOrder();
        if (cams.Count == 0)
        {
            LastStats = default;
            return;
        }

        if (!MakePasses())
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        billboards.PrepareText();
        int drawnCameras = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.cullingMask == 0 && cam.clearFlags == CameraClearFlags.Nothing)
            {
                continue;
            }

            if (!BeginTarget(cam, host))
            {
                continue;
            }

            drawnCameras++;
            List.Build(cam);
            culled += List.Culled;
            var light = Lighting(cam);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();

            // front faces wind clockwise on screen in the mirrored view: cull the other side
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            shader.Begin(cam, light);
            foreach (var b in List.Opaque)
            {
                draws += Draw(b.Mesh, b.Items, 0, b.Count);
                instances += b.Count;
            }

            // changing the blend flushes the library's batch, which unbinds our program: bind it again
            Rlgl.DisableDepthMask();
            SetBlend(alpha: true);
            Rlgl.EnableShader(shader.Id);
            var tr = List.Transparent;
            for (int k = 0; k < tr.Count;)
            {
                // runs of the same mesh in depth order still go in one call
                int run = k;
                while (run < tr.Count && tr[run].Mesh == tr[k].Mesh)
                {
                    run++;
                }

                draws += DrawRun(tr, k, run);
                instances += run - k;
                k = run;
            }

            SetBlend(alpha: false);
            Rlgl.EnableShader(shader.Id);
            foreach (var b in List.Additive)
            {
                draws += Draw(b.Mesh, b.Items, 0, b.Count);
                instances += b.Count;
            }

            Rlgl.DisableShader();
            Rlgl.SetCullFace(1);
            Rlgl.DisableBackfaceCulling();
            particles += billboards.DrawParticles(cam);
            texts += billboards.DrawTexts(cam);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            EndTarget(cam);
        }

        List.Clear();
        LastStats = new SceneStats(drawnCameras, draws, instances, culled, particles, texts, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static SceneLighting Lighting(Camera cam)
    {
        var l = Light.main;
        var col = l?.color ?? Light.DefaultColor;
        float k = l?.intensity ?? Light.DefaultIntensity;
        var sky = l?.ambientColor ?? Light.DefaultAmbient;
        var ground = l?.groundColor ?? Light.DefaultGround;
        var clear = cam.clearColor;
        return new SceneLighting(
            Light.MainDirection,
            new Vector3(col.r, col.g, col.b) * k,
            new Vector3(sky.r, sky.g, sky.b),
            new Vector3(ground.r, ground.g, ground.b),
            l?.rimStrength ?? Light.DefaultRim,
            new Vector4(clear.r, clear.g, clear.b, cam.fogEnd > cam.fogStart ? 1f : 0f),
            new Vector2(cam.fogStart, cam.fogEnd));
    }

    private static int Draw(Mesh mesh, InstanceData[] items, int start, int count)
    {
        var gpu = Gpu(mesh);
        if (gpu == null)
        {
            return 0;
        }

        gpu.DrawInstanced(items, start, count);
        return 1;
    }

    private static readonly InstanceData[] RunScratch = new InstanceData[256];

    private static int DrawRun(List<(float Depth, Mesh Mesh, InstanceData Data)> tr, int from, int to)
    {
        int calls = 0;
        for (int k = from; k < to; k += RunScratch.Length)
        {
            int n = Math.Min(RunScratch.Length, to - k);
            for (int i = 0; i < n; i++)
            {
                RunScratch[i] = tr[k + i].Data;
            }

            calls += Draw(tr[from].Mesh, RunScratch, 0, n);
        }

        return calls;
    }

    private static GpuMesh? Gpu(Mesh mesh)
    {
        if (mesh.Native is GpuMesh g && g.Owner == ContextId && mesh.NativeVersion == mesh.Version)
        {
            return g;
        }

        if (Refused.Contains(mesh))
        {
            return null;
        }

        mesh.Native?.Dispose();
        var made = GpuMesh.Upload(mesh, ContextId);
        if (made == null)
        {
            Refused.Add(mesh);
            Log.Error("Error, 网格无法绘制: " + mesh.Validate());
            return null;
        }

        mesh.Native = made;
        mesh.NativeVersion = mesh.Version;
        if (!Uploaded.Contains(mesh))
        {
            Uploaded.Add(mesh);
        }

        return made;
    }

    private static void SetBlend(bool alpha)
    {
        // colour blends as usual; the target's alpha stays opaque so the interface shows the picture solid
        if (alpha)
        {
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        }

        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    internal static void SetPremultipliedBlend()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    internal static void SetParticleBlend(bool additive) => SetBlend(!additive);

    private static bool BeginTarget(Camera cam, WindowHost host)
    {
        var rt = cam.targetTexture;
        if (rt != null)
        {
            if (rt.IsDisposed)
            {
                return false;
            }

            var g = TargetOf(rt);
            if (g == null)
            {
                return false;
            }

            Raylib.BeginTextureMode(g.Target);
        }
        else
        {
            // the window's picture is the letterboxed logical screen
            int wh = Raylib.GetRenderHeight();
            int x = (int)host.Offset.X;
            int w = (int)MathF.Round(Screen.width * host.Scale);
            int h = (int)MathF.Round(Screen.height * host.Scale);
            int y = wh - ((int)host.Offset.Y + h);
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }

        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            var c = cam.clearColor;
            Rlgl.ClearColor(Byte(c.r), Byte(c.g), Byte(c.b), 255);
            Rlgl.ClearScreenBuffers();
        }
        else if (cam.clearFlags == CameraClearFlags.Depth)
        {
            ClearDepthOnly();
        }

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        return true;
    }

    // the texture's target in this context, made on first use
    private static GpuRenderTarget? TargetOf(RenderTexture rt)
    {
        if (rt.native is GpuRenderTarget g && g.Owner == ContextId)
        {
            return g;
        }

        var made = Raylib.LoadRenderTexture(rt.width, rt.height);
        if (made.Id == 0)
        {
            Log.Error("Error, 渲染纹理无法创建: " + rt.width + "x" + rt.height);
            return null;
        }

        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        g = new GpuRenderTarget(made, ContextId);
        rt.native = g;
        if (!Targets.Contains(rt))
        {
            Targets.Add(rt);
        }

        return g;
    }

    private static void EndTarget(Camera cam)
    {
        var rt = cam.targetTexture;
        if (rt != null)
        {
            Raylib.EndTextureMode();
            rt.RenderCount++;
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        int ww = Raylib.GetRenderWidth();
        int wh = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, ww, wh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, ww, wh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void ClearDepthOnly()
    {
        // rlgl clears colour and depth together: hide the colour channels for the clear
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void ForgetGpuObjects()
    {
        foreach (var m in Uploaded)
        {
            m.Native = null;
        }

        foreach (var t in Targets)
        {
            t.native = null;
        }

        Uploaded.Clear();
        Targets.Clear();
        Refused.Clear();
        shader = null;
        billboards = null;
    }

    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
