/*
 * Turns JSON text or UTF-8 bytes into a node tree, checking its structure on the way. The public
 * entry points differ only in input form and in whether "use" is allowed; they meet in one Read,
 * which parses, detaches the root element and hands it to ReadNode. ReadNode calls itself for
 * children and passes components, transforms and rects to their own readers, with number arrays
 * ending in Floats. Source name and JSON path travel down the calls so that a fault can say where
 * it lies. Component field values stay raw JSON elements here.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// A prefab document: a tree of <see cref="PrefabNode"/> read from JSON (comments and trailing commas allowed). The packer
/// reads source documents, which may nest others with "use", and writes flat ones; the game reads only the flat form and
/// instantiates from this model.
/// Every fault is a <see cref="PrefabException"/> naming the source and the JSON path.
/// </summary>
public sealed class PrefabDocument
{
    /// <summary>
    /// The depth limit also bounds the recursion of ReadNode. Each level of children costs two JSON
    /// levels, the array and the object in it, so nesting ends at about 64 nodes deep; anything
    /// deeper fails in the parser and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>
    /// A name's index here is its key: the bit number in "seen", the case in ReadNode's switch and
    /// the number passed to Has. Reordering or inserting names means changing those places
    /// together.
    /// </summary>
    private static readonly string[] NodeKeys = ["name", "active", "tag", "transform", "rect", "components", "children", "use"];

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

    /// <summary>Reads a flat document from its UTF-8 bytes, as a pack holds it; throws <see cref="PrefabException"/> on any fault.</summary>
    public static PrefabDocument Parse(ReadOnlyMemory<byte> utf8, string sourceName) => Read(null, utf8, sourceName, false);

    /// <summary>Reads a source document, where a node may nest another with "use" and then needs no name of its own.</summary>
    public static PrefabDocument ParseSource(string json, string sourceName) => Read(json, sourceName, true);

    private static PrefabDocument Read(string json, string sourceName, bool source) => Read(json, default, sourceName, source);

    /// <summary>
    /// A non-null json is parsed and utf8 ignored; a null json selects the bytes. Only parsing sits
    /// inside the try, so exceptions from ReadNode pass through unwrapped with their own paths.
    /// </summary>
    private static PrefabDocument Read(string? json, ReadOnlyMemory<byte> utf8, string sourceName, bool source)
    {
        JsonElement root;
        try
        {
            using var doc = json != null ? JsonDocument.Parse(json, ReadOptions) : JsonDocument.Parse(utf8, ReadOptions);
            // The clone outlives the document disposed at the end of this block. ReadNode runs
            // after that, and component fields keep elements of this tree, so without the clone
            // reading them would throw.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int col = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new PrefabException(sourceName, string.Empty, "not valid JSON: " + FirstSentence(e.Message), line, col, e);
        }

        // The root's path is empty, so its members are reported as plain "name" or "children[0]".
        return new PrefabDocument(ReadNode(root, sourceName, string.Empty, source), sourceName);
    }

    /// <summary>
    /// Cuts the message before " Path:", as the exception carries its own position; a message
    /// without that marker comes back whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>
    /// The empty root path gets no leading dot: "" and "name" give "name", while "children[0]" and
    /// "name" give "children[0].name".
    /// </summary>
    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

    // the reader runs over thousands of nodes while the game loads, long before tiered compilation would optimise it
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PrefabNode ReadNode(JsonElement e, string src, string path, bool source)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, path, "expected a node object");
        }

        var node = new PrefabNode { SourceName = src, JsonPath = path };

        // one pass finds the members (in the order of NodeKeys); they are then read in a fixed order
        int seen = 0;
        // An element left at default has no value to read, so each one is touched only after Has
        // confirms its bit in "seen".
        JsonElement name = default, active = default, tag = default, tr = default, rect = default, comps = default, kids = default, use = default;
        foreach (var p in e.EnumerateObject())
        {
            int key = NodeKey(p);
            if (key < 0)
            {
                throw new PrefabException(src, Join(path, p.Name), "unknown node field (expected name, active, tag, transform, rect, components, children" + (source ? ", use)" : ")"));
            }

            // The JSON reader accepts repeated names, so they are caught here. The first "tag" has
            // key 2 and sets bit value 4; a second one finds that bit already set.
            if ((seen & (1 << key)) != 0)
            {
                throw new PrefabException(src, Join(path, p.Name), "given twice");
            }

            seen |= 1 << key;
            switch (key)
            {
                case 0: name = p.Value; break;
                case 1: active = p.Value; break;
                case 2: tag = p.Value; break;
                case 3: tr = p.Value; break;
                case 4: rect = p.Value; break;
                case 5: comps = p.Value; break;
                case 6: kids = p.Value; break;
                default: use = p.Value; break;
            }
        }

        // This comes before the name because a node with "use" may go without one, and that check
        // looks at node.Use.
        if (Has(seen, 7))
        {
            if (!source)
            {
                throw new PrefabException(src, Join(path, "use"), "nested documents are resolved by the packer; a flat document cannot use one");
            }

            // The kind is tested first because GetString throws on a number, object or array,
            // which would escape as something other than a PrefabException.
            if (use.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(use.GetString()))
            {
                throw new PrefabException(src, Join(path, "use"), "expected the path of a document below the prefab folder");
            }

            node.Use = use.GetString();
        }

        if (Has(seen, 0))
        {
            if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            {
                throw new PrefabException(src, Join(path, "name"), "expected a non-empty text");
            }

            node.Name = name.GetString()!;
            // Given records that the document wrote the field, which the value alone can't tell
            // when it equals the default.
            node.Given |= PrefabNodeFields.Name;
        }
        else if (node.Use == null)
        {
            throw new PrefabException(src, Join(path, "name"), "required");
        }

        if (Has(seen, 1))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new PrefabException(src, Join(path, "active"), "expected true or false");
            }

            node.Active = active.GetBoolean();
            node.Given |= PrefabNodeFields.Active;
        }

        if (Has(seen, 2))
        {
            if (tag.ValueKind != JsonValueKind.String)
            {
                throw new PrefabException(src, Join(path, "tag"), "expected a text");
            }

            node.Tag = tag.GetString()!;
            node.Given |= PrefabNodeFields.Tag;
        }

        bool hasTransform = Has(seen, 3);
        bool hasRect = Has(seen, 4);
        // Checked before either is read, so a node with both gets this error even if one of them
        // is malformed too.
        if (hasTransform && hasRect)
        {
            throw new PrefabException(src, Join(path, "rect"), "a node has a transform or a rect, not both");
        }

        if (hasTransform)
        {
            node.Transform = ReadTransform(tr, src, path);
        }

        if (hasRect)
        {
            node.Rect = ReadRect(rect, src, path);
        }

        if (Has(seen, 5))
        {
            string at = Join(path, "components");
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw new PrefabException(src, at, "expected an array of components");
            }

            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                // The index goes into the path before it is raised, so the first component is
                // "components[0]".
                node.Components.Add(ReadComponent(c, src, at + "[" + i++ + "]"));
            }
        }

        if (Has(seen, 6))
        {
            string at = Join(path, "children");
            if (kids.ValueKind != JsonValueKind.Array)
            {
                throw new PrefabException(src, at, "expected an array of nodes");
            }

            int i = 0;
            foreach (var k in kids.EnumerateArray())
            {
                // Children keep document order, and the path grows with each level, as in
                // "children[0].children[2]". The source flag is passed on, so "use" is allowed or
                // refused at every depth alike.
                node.Children.Add(ReadNode(k, src, at + "[" + i++ + "]", source));
            }
        }

        return node;
    }

    private static bool Has(int seen, int key) => (seen & (1 << key)) != 0;

    /// <summary>
    /// Returns the index in NodeKeys, or -1 for an unknown name. The comparison is case-sensitive
    /// and works on the property directly, without making a string of its name.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NodeKey(JsonProperty p)
    {
        for (int i = 0; i < NodeKeys.Length; i++)
        {
            if (p.NameEquals(NodeKeys[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The type is looked up before the loop because it may stand anywhere in the object and the
    /// component is created with it. The other members become fields in document order, with no
    /// check here that the type or its fields exist.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        bool typeSeen = false;
        HashSet<string>? many = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("type"))
            {
                // The lookup above finds just one "type" even when there are several, so the loop
                // counts them itself.
                if (typeSeen)
                {
                    throw new PrefabException(src, Join(path, "type"), "given twice");
                }

                typeSeen = true;
                continue;
            }

            // the few fields of a component are compared in place; a long list gets a set
            string name = p.Name;
            // The set is built when the ninth field arrives, from the eight names already stored.
            // From then on Add both tests and records a name, so later fields need no scan of the
            // list.
            if (c.Fields.Count >= 8)
            {
                many ??= new HashSet<string>(c.Fields.Select(f => f.Name), StringComparer.Ordinal);
            }

            if (many != null ? !many.Add(name) : c.Fields.Exists(f => f.Name == name))
            {
                throw new PrefabException(src, Join(path, name), "given twice");
            }

            // Within holds the component's path and Name the member, so the full path can be put
            // together when an error needs it.
            c.Fields.Add(new PrefabField { Name = name, Value = p.Value, SourceName = src, Within = path });
        }

        return c;
    }

    // paths are spelled out only for an error line: the game reads thousands of these while it loads
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PrefabTransform ReadTransform(JsonElement e, string src, string nodePath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, Join(nodePath, "transform"), "expected an object with position, rotation, scale");
        }

        // Fields the document leaves out keep the values a new PrefabTransform starts with.
        var t = new PrefabTransform();
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("position"))
            {
                t.Position = Vec3(p, src, nodePath, "transform");
            }
            else if (p.NameEquals("rotation"))
            {
                t.Rotation = Vec3(p, src, nodePath, "transform");
            }
            else if (p.NameEquals("scale"))
            {
                t.Scale = Vec3(p, src, nodePath, "transform");
            }
            else
            {
                throw new PrefabException(src, Join(Join(nodePath, "transform"), p.Name), "unknown transform field (expected position, rotation, scale)");
            }
        }

        return t;
    }

    /// <summary>
    /// Anchors, pivot, position and size take two numbers, while rotation and scale take three as
    /// in a transform. Unknown names are refused, so a misspelt field cannot pass unnoticed.
    /// </summary>
    private static PrefabRect ReadRect(JsonElement e, string src, string nodePath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabException(src, Join(nodePath, "rect"), "expected an object with anchorMin, anchorMax, pivot, position, size");
        }

        var r = new PrefabRect();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "anchorMin": r.AnchorMin = Vec2(p, src, nodePath); break;
                case "anchorMax": r.AnchorMax = Vec2(p, src, nodePath); break;
                case "pivot": r.Pivot = Vec2(p, src, nodePath); break;
                case "position": r.Position = Vec2(p, src, nodePath); break;
                case "size": r.Size = Vec2(p, src, nodePath); break;
                case "rotation": r.Rotation = Vec3(p, src, nodePath, "rect"); break;
                case "scale": r.Scale = Vec3(p, src, nodePath, "rect"); break;
                default: throw new PrefabException(src, Join(Join(nodePath, "rect"), p.Name), "unknown rect field (expected anchorMin, anchorMax, pivot, position, size, rotation, scale)");
            }
        }

        return r;
    }

    private static Vector2 Vec2(JsonProperty p, string src, string nodePath)
    {
        // The span's length is what tells Floats how many numbers to demand.
        Span<float> a = stackalloc float[2];
        Floats(p, a, src, nodePath, "rect");
        return new Vector2(a[0], a[1]);
    }

    private static Vector3 Vec3(JsonProperty p, string src, string nodePath, string layout)
    {
        Span<float> a = stackalloc float[3];
        Floats(p, a, src, nodePath, layout);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// Fills the span only from an array of exactly its length. A wrong kind, a wrong count and a
    /// bad element all end at the one throw below, which names the full path.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Floats(JsonProperty p, Span<float> into, string src, string nodePath, string layout)
    {
        var e = p.Value;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == into.Length)
        {
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                // The finite test matters for a number too large for a float, such as 1e39, which
                // can be read as infinity.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out float f) || !float.IsFinite(f))
                {
                    break;
                }

                into[i++] = f;
            }

            // A break leaves i short: [1, "a", 3] stops with i at 1, not 3, and falls through to
            // the error. The partly filled span is then never used.
            if (i == into.Length)
            {
                return;
            }
        }

        throw new PrefabException(src, Join(Join(nodePath, layout), p.Name), "expected " + into.Length + " numbers");
    }
}
