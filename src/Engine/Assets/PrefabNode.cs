using System.Numerics;
using System.Text.Json;

namespace MergeDefense.Engine.Assets;

/// <summary>The members a source node wrote itself, so nesting knows what overrides the used document.</summary>
[Flags]
public enum PrefabNodeFields
{
    /// <summary>Nothing given.</summary>
    None = 0,

    /// <summary>"name" was given.</summary>
    Name = 1,

    /// <summary>"active" was given.</summary>
    Active = 2,

    /// <summary>"tag" was given.</summary>
    Tag = 4,
}

/// <summary>One node of a prefab document: an object to build, with its layout, components and children.</summary>
public sealed class PrefabNode
{
    /// <summary>The object's name; the root's name is the pool key.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Whether the object starts active (default true).</summary>
    public bool Active { get; set; } = true;

    /// <summary>The object's tag (default empty).</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>A 3D transform layout, or null (at most one of this and <see cref="Rect"/>).</summary>
    public PrefabTransform? Transform { get; set; }

    /// <summary>A rectangle layout for interface objects, or null.</summary>
    public PrefabRect? Rect { get; set; }

    /// <summary>The components in document order.</summary>
    public List<PrefabComponent> Components { get; } = [];

    /// <summary>The children in document order.</summary>
    public List<PrefabNode> Children { get; } = [];

    /// <summary>In source documents only: the document nested here (path below the prefab folder, no extension); null in flat documents.</summary>
    public string? Use { get; set; }

    /// <summary>Which of name, active and tag the document wrote for this node.</summary>
    public PrefabNodeFields Given { get; set; }

    /// <summary>The document this node was read from, for error lines.</summary>
    public string SourceName { get; set; } = string.Empty;

    /// <summary>Where in that document the node stands ("" for the root, "children[2]" ...).</summary>
    public string JsonPath { get; set; } = string.Empty;

    /// <summary>A deep copy (field values are immutable and shared).</summary>
    public PrefabNode Clone()
    {
        var n = new PrefabNode
        {
            Name = Name,
            Active = Active,
            Tag = Tag,
            Transform = Transform?.Clone(),
            Rect = Rect?.Clone(),
            Use = Use,
            Given = Given,
            SourceName = SourceName,
            JsonPath = JsonPath,
        };
        foreach (var c in Components)
        {
            n.Components.Add(c.Clone());
        }

        foreach (var c in Children)
        {
            n.Children.Add(c.Clone());
        }

        return n;
    }
}

/// <summary>A 3D layout; members left null keep their defaults (position 0, rotation 0, scale 1).</summary>
public sealed class PrefabTransform
{
    /// <summary>Local position.</summary>
    public Vector3? Position { get; set; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3? Rotation { get; set; }

    /// <summary>Local scale.</summary>
    public Vector3? Scale { get; set; }

    /// <summary>A copy.</summary>
    public PrefabTransform Clone() => (PrefabTransform)MemberwiseClone();
}

/// <summary>
/// A rectangle layout in the parent's rectangle; members left null keep their defaults: anchors (0.5, 0.5), pivot (0.5, 0.5),
/// position (anchored position) 0, size (size delta) 100 x 100, rotation 0, scale 1.
/// </summary>
public sealed class PrefabRect
{
    /// <summary>The default anchors and pivot.</summary>
    public static readonly Vector2 DefaultAnchor = new(0.5f, 0.5f);

    /// <summary>The default size delta.</summary>
    public static readonly Vector2 DefaultSize = new(100, 100);

    /// <summary>Lower-left anchor as a fraction of the parent.</summary>
    public Vector2? AnchorMin { get; set; }

    /// <summary>Upper-right anchor as a fraction of the parent.</summary>
    public Vector2? AnchorMax { get; set; }

    /// <summary>Pivot as a fraction of the own rectangle.</summary>
    public Vector2? Pivot { get; set; }

    /// <summary>Anchored position.</summary>
    public Vector2? Position { get; set; }

    /// <summary>Size delta (the size itself when both anchors meet).</summary>
    public Vector2? Size { get; set; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3? Rotation { get; set; }

    /// <summary>Local scale.</summary>
    public Vector3? Scale { get; set; }

    /// <summary>A copy.</summary>
    public PrefabRect Clone() => (PrefabRect)MemberwiseClone();
}

/// <summary>A component to add: its type name and its fields in document order.</summary>
public sealed class PrefabComponent
{
    /// <summary>The component's class name.</summary>
    public string Type { get; set; } = string.Empty;

    /// <summary>The fields to set, by public field or property name, in document order.</summary>
    public List<PrefabField> Fields { get; } = [];

    /// <summary>Where in its document the component stands.</summary>
    public string JsonPath { get; set; } = string.Empty;

    /// <summary>The field called <paramref name="name"/>, or null.</summary>
    public PrefabField? Find(string name) => Fields.Find(f => f.Name == name);

    /// <summary>A copy with copied field rows.</summary>
    public PrefabComponent Clone()
    {
        var c = new PrefabComponent { Type = Type, JsonPath = JsonPath };
        foreach (var f in Fields)
        {
            c.Fields.Add(f.Clone());
        }

        return c;
    }
}

/// <summary>One component field: its name, its JSON value, and where it was written (nesting merges fields from several documents).</summary>
public sealed class PrefabField
{
    private string? jsonPath;

    /// <summary>The member name on the component.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The value as written; "@path" texts are node references, "onClick" a handler name, "sprite" a sprite name.</summary>
    public JsonElement Value { get; set; }

    /// <summary>The document the value came from.</summary>
    public string SourceName { get; set; } = string.Empty;

    /// <summary>Where in that document, e.g. "children[0].components[1].sprite".</summary>
    public string JsonPath
    {
        get => jsonPath ??= Within == null ? string.Empty : Within + "." + Name;
        set => jsonPath = value;
    }

    // the component's path, joined with the name only when an error line asks: the game never does for a sound document
    internal string? Within { get; init; }

    /// <summary>A copy.</summary>
    public PrefabField Clone() => (PrefabField)MemberwiseClone();
}
