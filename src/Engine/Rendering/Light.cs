using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// The scene's one directional light: it shines along its object's forward axis. The first enabled light is used;
/// with none the scene gets a soft default sun from the upper left and front.
/// </summary>
public sealed class Light : Behaviour, IRegistered
{
    private static Registry<Light> Enabled => EngineContext.Current.GetOrCreate<Registry<Light>>();

    /// <summary>Direction of the default sun (travelling right, down and away from a camera that looks along +z).</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    /// <summary>Default sun colour: warm white.</summary>
    public static readonly Color DefaultColor = new(1f, 0.96f, 0.88f, 1f);

    /// <summary>Default sky light: top faces lit by sun and sky show about their own colour.</summary>
    public static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.52f, 1f);

    /// <summary>Default ground bounce.</summary>
    public static readonly Color DefaultGround = new(0.3f, 0.27f, 0.24f, 1f);

    /// <summary>Default strength of the sun.</summary>
    public const float DefaultIntensity = 0.75f;

    /// <summary>Default rim strength.</summary>
    public const float DefaultRim = 0.18f;

    /// <summary>Colour of the light.</summary>
    public Color color { get; set; } = DefaultColor;

    /// <summary>Strength of the light.</summary>
    public float intensity { get; set; } = DefaultIntensity;

    /// <summary>Light from the sky on upward faces.</summary>
    public Color ambientColor { get; set; } = DefaultAmbient;

    /// <summary>Light bounced from the ground on downward faces.</summary>
    public Color groundColor { get; set; } = DefaultGround;

    /// <summary>Strength of the soft bright edge on silhouettes.</summary>
    public float rimStrength { get; set; } = DefaultRim;

    /// <summary>The light in use, or none for the default sun.</summary>
    public static Light? main => Enabled.Count > 0 ? Enabled[0] : null;

    /// <summary>Where the light in use shines (unit vector).</summary>
    public static Vector3 MainDirection
    {
        get
        {
            var l = main;
            if (l == null)
            {
                return DefaultDirection;
            }

            var d = l.transform.forward;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : DefaultDirection;
        }
    }

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <inheritdoc/>
    protected override void OnEnable() => Enabled.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Enabled.Remove(this);
}
