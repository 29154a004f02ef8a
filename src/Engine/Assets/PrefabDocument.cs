using System.Numerics;
using System.Text.Json;

namespace MergeDefense.Engine;

/// <summary>
/// A prefab document: a tree of <see cref="PrefabNode"/> read from JSON (comments and trailing commas allowed). The packer
/// reads source documents, which may nest others with "use", and writes flat ones; the game reads only the flat form and
/// instantiates from this model.
/// Every fault is a <see cref="PrefabException"/> naming the source and the JSON path.
/// </summary>
public sealed class PrefabDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private static readonly HashSet<string> NodeKeys = ["name", "active", "tag", "transform", "rect", "components", "children", "use"];

    private PrefabDocument(PrefabNode root, string sourceName)
    {
        Root = root;
        SourceName = sourceName;
    }

    /// <summary>The root node; its name is the pool key of the template.</summary>
    public PrefabNode Root { get; }

    /// <summary>Where the document came from, for error lines.</summary>
    public string SourceName { get; }

    /// <summary>Reads a flat document (no "use"); throws <see cref="PrefabException"/> on any fault.</summary>
    public static PrefabDocument Parse(string json, string sourceName) => Read(json, sourceName, false);

    /// <summary>Reads a source document, where a node may nest another with "use" and then needs no name of its own.</summary>
    public static PrefabDocument ParseSource(string json, string sourceName) => Read(json, sourceName, true);

    private static PrefabDocument Read(string json, string sourceName, bool source)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int col = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new PrefabException(sourceName, string.Empty, "not valid JSON: " + FirstSentence(e.Message), line, col, e);
        }

        return new PrefabDocument(ReadNode(root, sourceName, string.Empty, source), sourceName);
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

    private static PrefabNode ReadNode(JsonElement e, string src, string path, bool source)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, path, "expected a node object");
        }

        var node = new PrefabNode { SourceName = src, JsonPath = path };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string at = Join(path, p.Name);
            if (!seen.Add(p.Name))
            {
                throw new PrefabException(src, at, "given twice");
            }

            if (!NodeKeys.Contains(p.Name))
            {
                throw new PrefabException(src, at, "unknown node field (expected name, active, tag, transform, rect, components, children" + (source ? ", use)" : ")"));
            }
        }

        if (e.TryGetProperty("use", out var use))
        {
            if (!source)
            {
                throw new PrefabException(src, Join(path, "use"), "nested documents are resolved by the packer; a flat document cannot use one");
            }

            if (use.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(use.GetString()))
            {
                throw new PrefabException(src, Join(path, "use"), "expected the path of a document below the prefab folder");
            }

            node.Use = use.GetString();
        }

        if (e.TryGetProperty("name", out var name))
        {
            if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            {
                throw new PrefabException(src, Join(path, "name"), "expected a non-empty text");
            }

            node.Name = name.GetString()!;
            node.Given |= PrefabNodeFields.Name;
        }
        else if (node.Use == null)
        {
            throw new PrefabException(src, Join(path, "name"), "required");
        }

        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new PrefabException(src, Join(path, "active"), "expected true or false");
            }

            node.Active = active.GetBoolean();
            node.Given |= PrefabNodeFields.Active;
        }

        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String)
            {
                throw new PrefabException(src, Join(path, "tag"), "expected a text");
            }

            node.Tag = tag.GetString()!;
            node.Given |= PrefabNodeFields.Tag;
        }

        bool hasTransform = e.TryGetProperty("transform", out var tr);
        bool hasRect = e.TryGetProperty("rect", out var rect);
        if (hasTransform && hasRect)
        {
            throw new PrefabException(src, Join(path, "rect"), "a node has a transform or a rect, not both");
        }

        if (hasTransform)
        {
            node.Transform = ReadTransform(tr, src, Join(path, "transform"));
        }

        if (hasRect)
        {
            node.Rect = ReadRect(rect, src, Join(path, "rect"));
        }

        if (e.TryGetProperty("components", out var comps))
        {
            string at = Join(path, "components");
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw new PrefabException(src, at, "expected an array of components");
            }

            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                node.Components.Add(ReadComponent(c, src, at + "[" + i++ + "]"));
            }
        }

        if (e.TryGetProperty("children", out var kids))
        {
            string at = Join(path, "children");
            if (kids.ValueKind != JsonValueKind.Array)
            {
                throw new PrefabException(src, at, "expected an array of nodes");
            }

            int i = 0;
            foreach (var k in kids.EnumerateArray())
            {
                node.Children.Add(ReadNode(k, src, at + "[" + i++ + "]", source));
            }
        }

        return node;
    }

    private static PrefabComponent ReadComponent(JsonElement e, string src, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, path, "expected a component object");
        }

        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
        {
            throw new PrefabException(src, Join(path, "type"), "required: the component's class name");
        }

        var c = new PrefabComponent { Type = type.GetString()!, JsonPath = path };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string at = Join(path, p.Name);
            if (!seen.Add(p.Name))
            {
                throw new PrefabException(src, at, "given twice");
            }

            if (p.Name != "type")
            {
                c.Fields.Add(new PrefabField { Name = p.Name, Value = p.Value, SourceName = src, JsonPath = at });
            }
        }

        return c;
    }

    private static PrefabTransform ReadTransform(JsonElement e, string src, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, path, "expected an object with position, rotation, scale");
        }

        var t = new PrefabTransform();
        foreach (var p in e.EnumerateObject())
        {
            string at = Join(path, p.Name);
            switch (p.Name)
            {
                case "position": t.Position = Vec3(p.Value, src, at); break;
                case "rotation": t.Rotation = Vec3(p.Value, src, at); break;
                case "scale": t.Scale = Vec3(p.Value, src, at); break;
                default: throw new PrefabException(src, at, "unknown transform field (expected position, rotation, scale)");
            }
        }

        return t;
    }

    private static PrefabRect ReadRect(JsonElement e, string src, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, path, "expected an object with anchorMin, anchorMax, pivot, position, size");
        }

        var r = new PrefabRect();
        foreach (var p in e.EnumerateObject())
        {
            string at = Join(path, p.Name);
            switch (p.Name)
            {
                case "anchorMin": r.AnchorMin = Vec2(p.Value, src, at); break;
                case "anchorMax": r.AnchorMax = Vec2(p.Value, src, at); break;
                case "pivot": r.Pivot = Vec2(p.Value, src, at); break;
                case "position": r.Position = Vec2(p.Value, src, at); break;
                case "size": r.Size = Vec2(p.Value, src, at); break;
                case "rotation": r.Rotation = Vec3(p.Value, src, at); break;
                case "scale": r.Scale = Vec3(p.Value, src, at); break;
                default: throw new PrefabException(src, at, "unknown rect field (expected anchorMin, anchorMax, pivot, position, size, rotation, scale)");
            }
        }

        return r;
    }

    private static Vector2 Vec2(JsonElement e, string src, string path)
    {
        var a = Floats(e, 2, src, path);
        return new Vector2(a[0], a[1]);
    }

    private static Vector3 Vec3(JsonElement e, string src, string path)
    {
        var a = Floats(e, 3, src, path);
        return new Vector3(a[0], a[1], a[2]);
    }

    private static float[] Floats(JsonElement e, int n, string src, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
        {
            throw new PrefabException(src, path, "expected " + n + " numbers");
        }

        var a = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out float f) || !float.IsFinite(f))
            {
                throw new PrefabException(src, path, "expected " + n + " numbers");
            }

            a[i++] = f;
        }

        return a;
    }
}
