using System.Text.Json;

namespace MergeDefense.Engine;

/// <summary>A parsed prefab document (the flat form the packer writes), ready to be instantiated any number of times.</summary>
public sealed class PrefabTemplate
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private PrefabTemplate(string name, string source, JsonElement root)
    {
        Name = name;
        Source = source;
        Root = root;
    }

    /// <summary>The name of the document's root node (the pool key).</summary>
    public string Name { get; }

    /// <summary>Where the document came from, for error lines.</summary>
    public string Source { get; }

    internal JsonElement Root { get; }

    /// <summary>Parses a document; throws <see cref="FormatException"/> naming <paramref name="source"/> when it is not a node.</summary>
    public static PrefabTemplate Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException(source + ": " + e.Message, e);
        }

        var root = doc.RootElement.Clone();
        doc.Dispose();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
        {
            throw new FormatException(source + ": the root must be a node object with a non-empty \"name\"");
        }

        return new PrefabTemplate(n.GetString()!, source, root);
    }
}
