using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// Text in the 3D scene, in the object's local x-y plane, read from the side its forward axis points away from (like a
/// sign facing a camera that looks along +z), or always turned to the camera with <see cref="billboard"/>. A line is
/// <see cref="characterSize"/> x <see cref="fontSize"/> / 10 world units high. The window draws it with the game font.
/// </summary>
public sealed class TextMesh : Behaviour, IRegistered
{
    private static Registry<TextMesh> Enabled => EngineContext.Current.GetOrCreate<Registry<TextMesh>>();
    private string textValue = string.Empty;

    /// <summary>The text; "\n" breaks lines.</summary>
    public string text
    {
        get => textValue;
        set
        {
            // a label is short: anything longer is cut rather than laid out at a cost
            value ??= string.Empty;
            textValue = value.Length > 256 ? value[..256] : value;
            Version++;
        }
    }

    /// <summary>Font size; with <see cref="characterSize"/> it gives the height of a line.</summary>
    public int fontSize { get; set; } = 10;

    /// <summary>World units per line at font size 10.</summary>
    public float characterSize { get; set; } = 1f;

    /// <summary>Text colour.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Space between lines, in lines.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Always faces the camera instead of lying in the object's plane.</summary>
    public bool billboard { get; set; }

    /// <summary>Width of a dark outline in world units; 0 for none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>Colour of the outline.</summary>
    public Color outlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Bumped when the text changes, so the backend lays it out again.</summary>
    internal int Version { get; private set; }

    /// <summary>World units of one line.</summary>
    public float LineHeight => characterSize * Math.Max(fontSize, 1) / 10f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The enabled text meshes, unordered.</summary>
    internal static Registry<TextMesh> All => Enabled;

    /// <summary>Where the anchor puts the block: the offset of its lower-left corner in units of (width, height).</summary>
    internal static Vector2 AnchorOffset(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new Vector2(0, -1),
        TextAnchor.UpperCenter => new Vector2(-0.5f, -1),
        TextAnchor.UpperRight => new Vector2(-1, -1),
        TextAnchor.MiddleLeft => new Vector2(0, -0.5f),
        TextAnchor.MiddleRight => new Vector2(-1, -0.5f),
        TextAnchor.LowerLeft => new Vector2(0, 0),
        TextAnchor.LowerCenter => new Vector2(-0.5f, 0),
        TextAnchor.LowerRight => new Vector2(-1, 0),
        _ => new Vector2(-0.5f, -0.5f),
    };

    /// <inheritdoc/>
    protected override void OnEnable() => Enabled.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Enabled.Remove(this);
}
