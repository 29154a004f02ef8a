/*
 * Compiles one GLSL program for instanced meshes and feeds it the camera and light values. The
 * constructor loads the program and looks up its uniform locations once. Begin then binds the
 * program and uploads everything that stays the same for one camera, while matrix, colour and
 * flags arrive as per-instance attributes. Uniform values live in the program, so a caller that
 * loses the binding mid-camera only has to enable Id again, without another Begin.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using Raylib_cs;

namespace MergeDefense.Engine.Backend.ThreeD;

/// <summary>
/// The one mesh shader: instanced (a mat4, a colour and flags per copy), one directional light with sky/ground ambient,
/// a soft rim and distance fog. World positions stay left-handed; the view-projection uniform does the mirror.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>First attribute location of the per-copy matrix (it takes four), then colour and flags.</summary>
    public const int InstanceMatrixLocation = 8;
    /// <summary>
    /// A mat4 attribute fills four locations, here 8 to 11, so 12 is the next one free. These
    /// constants must match the layout numbers written in the vertex source.
    /// </summary>
    public const int InstanceColorLocation = 12;
    public const int InstanceParamsLocation = 13;

    /// <summary>
    /// Normals go through the inverse transpose of the upper 3x3, which keeps them perpendicular to
    /// the surface under uneven scale. The result is not unit length; the fragment stage normalises
    /// it.
    /// </summary>
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceParams;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        out float fragLit;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            fragNormal = transpose(inverse(m)) * vertexNormal;
            fragColor = vertexColor * instanceColor;
            fragWorld = world.xyz;
            fragLit = instanceParams.x;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// With fragLit at 0.5 or below the lighting is skipped, but fog still applies. lightDir is the
    /// way the light travels and is used as given, so it must be unit length. A surface edge-on to
    /// the light still gets 0.15 of it. Fog is linear: with a range of 10 to 30, a point 20 away is
    /// mixed halfway, times the fog colour's alpha.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        in float fragLit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        uniform float rimStrength;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 col = fragColor.rgb;
            vec3 toCam = cameraPos - fragWorld;
            if (fragLit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(toCam);
                // soft wrap keeps the shadow side readable in a flat-shaded scene
                float ndl = clamp(dot(n, -lightDir) * 0.85 + 0.15, 0.0, 1.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * rimStrength;
                col = col * (ambient + lightColor * ndl) + vec3(rim);
            }
            float fog = clamp((length(toCam) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(col, fogColor.rgb, fog), fragColor.a);
        }
        """;

    private readonly int viewProjection;
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int skyColor;
    private readonly int groundColor;
    private readonly int cameraPos;
    private readonly int rimStrength;
    private readonly int fogColor;
    private readonly int fogRange;
    private bool disposed;

    public LitShader()
    {
        Id = Load(Vertex, Fragment);
        if (Id == 0)
        {
            throw new InvalidOperationException("LitShader: the GLSL 330 shader did not compile");
        }

        viewProjection = Uniform("viewProjection");
        lightDir = Uniform("lightDir");
        lightColor = Uniform("lightColor");
        skyColor = Uniform("skyColor");
        groundColor = Uniform("groundColor");
        cameraPos = Uniform("cameraPos");
        rimStrength = Uniform("rimStrength");
        fogColor = Uniform("fogColor");
        fogRange = Uniform("fogRange");
    }

    public uint Id { get; }

    /// <summary>
    /// The arrays stay pinned only while the native call reads them.
    /// </summary>
    private static unsafe uint Load(string vs, string fs)
    {
        fixed (byte* v = Utf8(vs))
        fixed (byte* f = Utf8(fs))
        {
            return Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        }
    }

    private static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string for the native side: "abc" gives four
        // bytes.
        var b = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    private unsafe int Uniform(string name)
    {
        fixed (byte* n = Utf8(name))
        {
            return Rlgl.GetLocationUniform(Id, (sbyte*)n);
        }
    }

    /// <summary>Binds the shader and sets what is the same for every draw of one camera.</summary>
    public unsafe void Begin(Camera cam, in SceneLighting light)
    {
        // Uniform uploads go to the bound program, so this has to come first.
        Rlgl.EnableShader(Id);

        // the uniform takes the column-vector form of our row-vector matrix
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(cam.worldToCameraMatrix * cam.projectionMatrix));
        Vec3(lightDir, light.Direction);
        Vec3(lightColor, light.LightColor);
        Vec3(skyColor, light.Sky);
        Vec3(groundColor, light.Ground);
        Vec3(cameraPos, cam.transform.position);
        // A property has no address to pass, so the value is copied to a local first; the same
        // goes for the fog values below.
        float rim = light.Rim;
        Rlgl.SetUniform(rimStrength, &rim, (int)ShaderUniformDataType.Float, 1);
        var fc = light.FogColor;
        Rlgl.SetUniform(fogColor, &fc, (int)ShaderUniformDataType.Vec4, 1);
        var fr = light.FogRange;
        Rlgl.SetUniform(fogRange, &fr, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the unload, so a second call does nothing. With the window closed the
        // graphics context is gone, and the program with it, so only the flag changes.
        disposed = true;
        if (WindowHost.IsWindowOpen)
        {
            Rlgl.UnloadShaderProgram(Id);
        }
    }

    /// <summary>
    /// The parameter is a copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private static unsafe void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
}

/// <summary>The light of the scene as the shader takes it.</summary>
internal readonly record struct SceneLighting(Vector3 Direction, Vector3 LightColor, Vector3 Sky, Vector3 Ground, float Rim, Vector4 FogColor, Vector2 FogRange);
