using System.Numerics;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to <see cref="Camera.clearColor"/>.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what is there.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// Looks along its object's forward (+z) axis and draws the scene into <see cref="targetTexture"/> or the screen;
/// enabled cameras draw in increasing <see cref="depth"/>. Screen points are in target pixels with the origin at the
/// bottom left; their z is the distance in front of the camera along its forward axis. The world is left-handed, and
/// the projection mirrors z into the graphics library's right-handed clip space, so +x of a camera's view is always on
/// the right of its picture.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    private static Registry<Camera> Enabled => EngineContext.Current.GetOrCreate<Registry<Camera>>();
    private static readonly List<Camera> Sorted = new();
    private float fov = 60f;
    private float near = 0.3f;
    private float far = 1000f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Distance of the near clipping plane.</summary>
    public float nearClipPlane
    {
        get => near;
        set => near = float.IsFinite(value) && value > 1e-4f ? value : 0.01f;
    }

    /// <summary>Distance of the far clipping plane.</summary>
    public float farClipPlane
    {
        get => far;
        set => far = float.IsFinite(value) && value > 0 ? value : 1000f;
    }

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Colour the picture is cleared to.</summary>
    public Color clearColor { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>Distance where fog towards <see cref="clearColor"/> begins.</summary>
    public float fogStart { get; set; } = 40f;

    /// <summary>Distance where everything has faded into the fog; at or below <see cref="fogStart"/> there is no fog.</summary>
    public float fogEnd { get; set; }

    /// <summary>Where the camera draws; none draws to the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float depth { get; set; }

    /// <summary>Renderer layers (bit i for <see cref="MeshRenderer.layer"/> i) this camera draws; 0 draws nothing.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Width of the picture in pixels (the target's, else the logical screen's).</summary>
    public int pixelWidth => targetTexture?.width ?? Screen.width;

    /// <summary>Height of the picture in pixels.</summary>
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Width over height of the picture.</summary>
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < Enabled.Count; i++)
            {
                if (Enabled[i].gameObject.tag == "MainCamera")
                {
                    return Enabled[i];
                }
            }

            return null;
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => Enabled.Count;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>World to camera space (left-handed: x right, y up, z forward), row vectors.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors, OpenGL depth range -1..1). It holds the z mirror: camera space looks
    /// along +z, the graphics library's along -z.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = near;
            float f = Math.Max(far, near + 1e-3f);
            var m = default(Matrix4x4);
            if (orthographic)
            {
                float h = Math.Max(orthographicSize, 1e-6f);
                m.M11 = 1f / (h * aspect);
                m.M22 = 1f / h;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
                return m;
            }

            float cot = 1f / MathF.Tan(fov * MathEx.Deg2Rad * 0.5f);
            m.M11 = cot / aspect;
            m.M22 = cot;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
            return m;
        }
    }

    /// <summary>The enabled cameras in drawing order (ties keep no particular order); the list is reused.</summary>
    public static IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        Sorted.Clear();
        for (int i = 0; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            int at = Sorted.Count;
            while (at > 0 && Sorted[at - 1].depth > c.depth)
            {
                at--;
            }

            Sorted.Insert(at, c);
        }

        return Sorted;
    }

    /// <summary>Where a world point shows in the picture: pixels from the bottom-left, z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Where a world point shows in the picture, 0..1 from the bottom-left; z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var cam = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, cam.Z);
    }

    /// <summary>The world point at picture position (x, y) pixels and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, position.Z));

    /// <summary>The world point at viewport position (x, y) in 0..1 and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var local = ViewportToCamera(position.X, position.Y, position.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>The ray from the near plane through picture position (x, y) pixels; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, 0));

    /// <summary>The ray from the near plane through viewport position (x, y) in 0..1; z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var rot = transform.rotation;
        var start = ViewportToCamera(position.X, position.Y, near);
        var dir = orthographic ? Vector3.UnitZ : start;
        return new Ray(transform.position + Vector3.Transform(start, rot), Vector3.Transform(dir, rot));
    }

    /// <summary>
    /// Maps a point in logical interface pixels into this camera's target pixels through the rectangle where the
    /// picture is shown (both with the origin at the bottom left); picking casts <see cref="ScreenPointToRay"/> with it.
    /// </summary>
    public Vector3 RectPointToPixel(System.Numerics.Vector2 point, Rect shownAt)
    {
        float u = shownAt.width > 0 ? (point.X - shownAt.x) / shownAt.width : 0;
        float v = shownAt.height > 0 ? (point.Y - shownAt.y) / shownAt.height : 0;
        return new Vector3(u * pixelWidth, v * pixelHeight, 0);
    }

    /// <summary>The enabled cameras, unordered.</summary>
    internal static Registry<Camera> All => Enabled;

    /// <inheritdoc/>
    protected override void OnEnable() => Enabled.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Enabled.Remove(this);

    private Vector3 ViewportToCamera(float vx, float vy, float distance)
    {
        float nx = (vx * 2f) - 1f;
        float ny = (vy * 2f) - 1f;
        if (orthographic)
        {
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, distance);
        }

        float t = MathF.Tan(fov * MathEx.Deg2Rad * 0.5f);
        return new Vector3(nx * t * aspect * distance, ny * t * distance, distance);
    }
}
