using MergeDefense.Engine.Assets;

namespace MergeDefense.Packer;

/// <summary>
/// Reads source prefab documents and resolves nesting. A node with "use" starts from the used document's flattened root:
/// its own name, active and tag replace the base's; its transform or rect members replace the base's member by member (a
/// rect given over a transform, or the other way round, replaces the whole layout); a component whose type the base
/// already has merges into the first such component field by field, the node's fields winning; other components are
/// appended; its children come after the base's children. Nesting is recursive and a cycle is an error naming the chain.
/// </summary>
public sealed class PrefabLibrary
{
    /// <summary>The folder of prefab documents, relative to the content folder.</summary>
    public const string Folder = "prefabs/";

    private readonly PackContext ctx;
    private readonly Dictionary<string, string> byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabDocument?> sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabNode?> flattened = new(StringComparer.Ordinal);

    /// <summary>Indexes the prefab documents of <paramref name="ctx"/> by their lower-case path below prefabs/ without ".json".</summary>
    public PrefabLibrary(PackContext ctx)
    {
        this.ctx = ctx;
        foreach (var f in ctx.FilesUnder(Folder, ".json", true))
        {
            if (f != PackContext.ThemeFile)
            {
                byKey.TryAdd(KeyOf(f), f);
            }
        }
    }

    /// <summary>The nesting key of a prefab file: "prefabs/UI/A.json" is "ui/a".</summary>
    public static string KeyOf(string rel) => rel[Folder.Length..^".json".Length].ToLowerInvariant();

    /// <summary>The flattened tree of the source document at <paramref name="rel"/> (a prefab or a scene), or null after reporting its faults.</summary>
    public PrefabNode? Flatten(string rel)
    {
        string key = rel.StartsWith(Folder, StringComparison.Ordinal) ? KeyOf(rel) : rel;
        var flat = FlattenKey(key, rel, []);
        return flat?.Clone();
    }

    private PrefabDocument? Source(string rel)
    {
        if (!sources.TryGetValue(rel, out var doc))
        {
            var text = ctx.ReadText(rel);
            if (text == null)
            {
                ctx.Diagnostics.Error(rel, null, "cannot read the file");
            }
            else
            {
                try
                {
                    doc = PrefabDocument.ParseSource(text, rel);
                }
                catch (PrefabException e)
                {
                    ctx.Diagnostics.Error(rel, e.Line > 0 ? null : e.JsonPath, e.Problem, e.Line, e.Column);
                }
            }

            sources[rel] = doc;
        }

        return doc;
    }

    private PrefabNode? FlattenKey(string key, string rel, List<string> chain)
    {
        if (flattened.TryGetValue(key, out var done))
        {
            return done;
        }

        var doc = Source(rel);
        chain.Add(key);
        var result = doc == null ? null : FlattenNode(doc.Root, chain);
        chain.RemoveAt(chain.Count - 1);
        flattened[key] = result;
        return result;
    }

    private PrefabNode? FlattenNode(PrefabNode node, List<string> chain)
    {
        PrefabNode result;
        bool ok = true;
        if (node.Use != null)
        {
            string key = node.Use.Replace('\\', '/').Trim('/').ToLowerInvariant();
            string usePath = Join(node.JsonPath, "use");
            if (chain.Contains(key))
            {
                ctx.Diagnostics.Error(node.SourceName, usePath, "nesting cycle: " + string.Join(" -> ", chain) + " -> " + key);
                return null;
            }

            if (!byKey.TryGetValue(key, out var usedRel))
            {
                ctx.Diagnostics.Error(node.SourceName, usePath, "no document " + Folder + key + ".json to nest");
                return null;
            }

            var baseNode = FlattenKey(key, usedRel, chain);
            if (baseNode == null)
            {
                ctx.Diagnostics.Error(node.SourceName, usePath, "the nested document " + usedRel + " has errors");
                return null;
            }

            result = baseNode.Clone();
            Override(result, node);
        }
        else
        {
            result = node.Clone();
            result.Children.Clear();
        }

        foreach (var child in node.Children)
        {
            var flat = FlattenNode(child, chain);
            if (flat == null)
            {
                ok = false;
            }
            else
            {
                result.Children.Add(flat);
            }
        }

        return ok ? result : null;
    }

    private static void Override(PrefabNode result, PrefabNode node)
    {
        if (node.Given.HasFlag(PrefabNodeFields.Name))
        {
            result.Name = node.Name;
        }

        if (node.Given.HasFlag(PrefabNodeFields.Active))
        {
            result.Active = node.Active;
        }

        if (node.Given.HasFlag(PrefabNodeFields.Tag))
        {
            result.Tag = node.Tag;
        }

        if (node.Transform is { } t)
        {
            var b = result.Transform ?? new PrefabTransform();
            b.Position = t.Position ?? b.Position;
            b.Rotation = t.Rotation ?? b.Rotation;
            b.Scale = t.Scale ?? b.Scale;
            result.Transform = b;
            result.Rect = null;
        }
        else if (node.Rect is { } r)
        {
            var b = result.Rect ?? new PrefabRect();
            b.AnchorMin = r.AnchorMin ?? b.AnchorMin;
            b.AnchorMax = r.AnchorMax ?? b.AnchorMax;
            b.Pivot = r.Pivot ?? b.Pivot;
            b.Position = r.Position ?? b.Position;
            b.Size = r.Size ?? b.Size;
            b.Rotation = r.Rotation ?? b.Rotation;
            b.Scale = r.Scale ?? b.Scale;
            result.Rect = b;
            result.Transform = null;
        }

        foreach (var c in node.Components)
        {
            var same = result.Components.Find(x => x.Type == c.Type);
            if (same == null)
            {
                result.Components.Add(c.Clone());
                continue;
            }

            foreach (var f in c.Fields)
            {
                int i = same.Fields.FindIndex(x => x.Name == f.Name);
                if (i >= 0)
                {
                    same.Fields[i] = f.Clone();
                }
                else
                {
                    same.Fields.Add(f.Clone());
                }
            }
        }

        result.Use = null;
        result.Given |= node.Given;
        result.SourceName = node.SourceName;
        result.JsonPath = node.JsonPath;
    }

    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;
}
