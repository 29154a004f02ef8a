namespace MergeDefense.Engine.Assets;

/// <summary>
/// A prefab document (the flat form the packer writes), read once into the typed model and planned on first use, ready
/// to be instantiated any number of times.
/// </summary>
public sealed class PrefabTemplate
{
    private PrefabPlan? plan;
    private PrefabPlan[]? scenePlans;

    private PrefabTemplate(PrefabDocument document)
    {
        Document = document;
    }

    /// <summary>The name of the document's root node (the pool key).</summary>
    public string Name => Document.Root.Name;

    /// <summary>Where the document came from, for error lines.</summary>
    public string Source => Document.SourceName;

    /// <summary>The document as read.</summary>
    public PrefabDocument Document { get; }

    /// <summary>
    /// Works out the whole tree's plan now instead of on the first instance. Planning reads only the document and the
    /// component types, so a worker may do it for a template no other thread uses yet.
    /// </summary>
    public void Prepare() => _ = Plan;

    /// <summary>The whole tree, as <see cref="Prefabs.Instantiate"/> builds it.</summary>
    internal PrefabPlan Plan => plan ??= PrefabPlan.Compile(this, Document.Root, Name);

    /// <summary>Each child of the root as its own tree, as <see cref="Prefabs.LoadScene"/> builds them.</summary>
    internal PrefabPlan[] ScenePlans => scenePlans ??= Document.Root.Children.Select(c => PrefabPlan.Compile(this, c, Name)).ToArray();

    /// <summary>Reads a flat document; throws <see cref="PrefabException"/> naming <paramref name="source"/> and the fault.</summary>
    public static PrefabTemplate Parse(string json, string source) => new(PrefabDocument.Parse(json, source));

    /// <summary>Reads a flat document from its UTF-8 bytes; throws <see cref="PrefabException"/> naming <paramref name="source"/> and the fault.</summary>
    public static PrefabTemplate Parse(ReadOnlyMemory<byte> utf8, string source) => new(PrefabDocument.Parse(utf8, source));

    /// <summary>A template over a document already read.</summary>
    public static PrefabTemplate FromDocument(PrefabDocument document) => new(document);
}
