/*
 * Takes one flattened prefab tree, puts theme values in place of "$name" strings and reports
 * names, references, sprites, handlers and texts that would not work. Finish is the entry: it gets
 * the theme, maps each child to its parent, then walks the tree. The walk rewrites each field's
 * value in the tree itself before checking it, so values that came from the theme are checked too.
 * Faults go to the context's diagnostics and do not stop the walk, so one run shows as many as it
 * can.
 */
using System.Text.Json;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Packer;

/// <summary>
/// Finishes a flattened tree: replaces "$name" values from the theme, then checks what the game would otherwise only find
/// at run time: node names, "@" references (resolved from the component's node: "@" or "@." itself, "@A/B" below it,
/// ".." one up), sprite names (fields "sprite" or ending in "Sprite"), handlers ("onClick" is a method name) and font
/// coverage of every other text.
/// </summary>
public sealed class PrefabChecker
{
    private readonly PackContext ctx;
    /// <summary>
    /// Keyed by object identity, so nodes with equal content keep separate parents. The root has no
    /// entry.
    /// </summary>
    private readonly Dictionary<PrefabNode, PrefabNode> parents = new(ReferenceEqualityComparer.Instance);

    /// <summary>Checks against the sprites, theme and font of <paramref name="ctx"/>.</summary>
    public PrefabChecker(PackContext ctx) => this.ctx = ctx;

    /// <summary>True when a field holds a sprite name by convention.</summary>
    public static bool IsSpriteField(string name) => name == "sprite" || name.EndsWith("Sprite", StringComparison.Ordinal);

    /// <summary>Applies the theme and checks <paramref name="root"/>; false when an error was reported.</summary>
    public bool Finish(PrefabNode root)
    {
        // Compares Reported, not ErrorCount: a fault already printed for another document that
        // nests the same source adds nothing to ErrorCount, yet this document must fail as well.
        int before = ctx.Diagnostics.Reported;
        var theme = ctx.Theme();
        if (theme == null)
        {
            // The theme is read once and its own faults are reported then; this error makes every
            // later document fail too, though its line prints once.
            ctx.Diagnostics.Error(PackContext.ThemeFile, null, "the theme has errors, so no document using it can be packed");
            return false;
        }

        parents.Clear();
        // Must run before the walk, because ".." steps in references look up this map.
        MapParents(root);
        Walk(root, theme);
        return ctx.Diagnostics.Reported == before;
    }

    private void Walk(PrefabNode node, Dictionary<string, JsonElement> theme)
    {
        if (node.Name.Length == 0)
        {
            ctx.Diagnostics.Error(node.SourceName, Join(node.JsonPath, "name"), "required");
        }

        foreach (var c in node.Components)
        {
            foreach (var f in c.Fields)
            {
                // The order matters: a field holding "$icon" is checked against the sprites by the
                // theme's value, not by the text "$icon".
                f.Value = Substitute(f, f.Value, theme);
                CheckField(node, f);
            }
        }

        foreach (var child in node.Children)
        {
            Walk(child, theme);
        }
    }

    /// <summary>
    /// A JsonElement cannot be edited, so a value with a "$" string anywhere inside is written out
    /// anew as JSON and parsed again; other values are returned as they are.
    /// </summary>
    private JsonElement Substitute(PrefabField f, JsonElement v, Dictionary<string, JsonElement> theme)
    {
        if (!Contains(v))
        {
            return v;
        }

        var ms = new MemoryStream();
        // The writer must be disposed before the stream is read, since that flushes its buffered
        // output.
        using (var w = new Utf8JsonWriter(ms))
        {
            Write(w, f, v, theme);
        }

        using var doc = JsonDocument.Parse(ms.ToArray());
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Looks at strings at any depth, but not at member names.
    /// </summary>
    private static bool Contains(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!.StartsWith('$'),
        JsonValueKind.Array => v.EnumerateArray().Any(Contains),
        JsonValueKind.Object => v.EnumerateObject().Any(p => Contains(p.Value)),
        _ => false,
    };

    /// <summary>
    /// Copies the value, swapping theme names as it goes: with gap = 8 in the theme, ["$gap", 4]
    /// becomes [8, 4]. A theme value may be a whole array or object and is written without being
    /// searched again.
    /// </summary>
    private void Write(Utf8JsonWriter w, PrefabField f, JsonElement v, Dictionary<string, JsonElement> theme)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String when v.GetString()!.StartsWith('$'):
                string key = v.GetString()![1..];
                if (theme.TryGetValue(key, out var value))
                {
                    value.WriteTo(w);
                }
                else
                {
                    ctx.Diagnostics.Error(f.SourceName, f.JsonPath, "no theme value " + key + " in " + PackContext.ThemeFile);
                    // Something must be written here, or a member name would be left without a
                    // value and the JSON would be invalid.
                    w.WriteNullValue();
                }

                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var x in v.EnumerateArray())
                {
                    Write(w, f, x, theme);
                }

                w.WriteEndArray();
                break;
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in v.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    Write(w, f, p.Value, theme);
                }

                w.WriteEndObject();
                break;
            default:
                v.WriteTo(w);
                break;
        }
    }

    /// <summary>
    /// The field's name picks the check: handler and sprite names return early because they are not
    /// shown as text, so the font need not cover them.
    /// </summary>
    private void CheckField(PrefabNode node, PrefabField f)
    {
        if (f.Name == "onClick")
        {
            if (f.Value.ValueKind != JsonValueKind.String || f.Value.GetString()!.Length == 0)
            {
                ctx.Diagnostics.Error(f.SourceName, f.JsonPath, "expected the name of a handler method");
            }

            return;
        }

        if (IsSpriteField(f.Name))
        {
            CheckSprites(f, f.Value);
            return;
        }

        CheckReferences(node, f, f.Value);
        // Strings starting with "@" are references, already checked above, so the font check skips
        // them.
        ctx.CheckTexts(f.SourceName, f.JsonPath, f.Value, s => s.StartsWith('@'));
    }

    /// <summary>
    /// Accepts null and the empty string as no sprite, and arrays element by element, nested ones
    /// included. Numbers, booleans and objects are errors. Names must match in case.
    /// </summary>
    private void CheckSprites(PrefabField f, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in v.EnumerateArray())
            {
                CheckSprites(f, x);
            }
        }
        else if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 && !ctx.SpriteNames.ContainsKey(v.GetString()!))
        {
            ctx.Diagnostics.Error(f.SourceName, f.JsonPath, "no sprite " + v.GetString() + " in the atlases under sprites/");
        }
        else if (v.ValueKind is not (JsonValueKind.String or JsonValueKind.Null or JsonValueKind.Array))
        {
            ctx.Diagnostics.Error(f.SourceName, f.JsonPath, "expected a sprite name");
        }
    }

    /// <summary>
    /// Searches arrays and objects at any depth, but an error names the whole field, not the
    /// element inside it.
    /// </summary>
    private void CheckReferences(PrefabNode node, PrefabField f, JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String when v.GetString()!.StartsWith('@'):
                string path = v.GetString()![1..];
                if (Resolve(node, path) == null)
                {
                    ctx.Diagnostics.Error(f.SourceName, f.JsonPath, "the reference " + v.GetString() + " finds no node from the node " + node.Name);
                }

                break;
            case JsonValueKind.Array:
                foreach (var x in v.EnumerateArray())
                {
                    CheckReferences(node, f, x);
                }

                break;
            case JsonValueKind.Object:
                foreach (var p in v.EnumerateObject())
                {
                    CheckReferences(node, f, p.Value);
                }

                break;
        }
    }

    // the same walk as the runtime's Transform.Find: empty steps stay, ".." goes up, a name goes to the first such child
    private PrefabNode? Resolve(PrefabNode from, string path)
    {
        if (path.Length == 0 || path == ".")
        {
            return from;
        }

        // For "@../Title" on a node whose parent is Panel, ".." moves to Panel and "Title" to
        // Panel's first child of that name. Going above the root or naming a missing child gives
        // null, which ends the search and is reported by the caller.
        PrefabNode? cur = from;
        foreach (var step in path.Split('/'))
        {
            if (cur == null)
            {
                return null;
            }

            if (step.Length > 0)
            {
                cur = step == ".." ? parents.GetValueOrDefault(cur) : cur.Children.Find(c => c.Name == step);
            }
        }

        return cur;
    }

    private void MapParents(PrefabNode node)
    {
        foreach (var c in node.Children)
        {
            parents[c] = node;
            MapParents(c);
        }
    }

    /// <summary>
    /// The root's path is empty, so its members get no leading dot, as JsonLocator expects.
    /// </summary>
    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;
}
