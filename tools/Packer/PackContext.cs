using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace MergeDefense.Packer;

/// <summary>The content folder as one run of the packer sees it: its files, their hashes, and what several outputs share (sprite names, theme, font coverage).</summary>
public sealed class PackContext
{
    /// <summary>The font coverage list, relative to the content folder.</summary>
    public const string CharsetFile = "font/charset.txt";

    /// <summary>The shared theme document, relative to the content folder.</summary>
    public const string ThemeFile = "prefabs/theme.json";

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private readonly Dictionary<string, string> hashes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> texts = new(StringComparer.Ordinal);
    private Dictionary<string, string>? spriteNames;
    private FontCoverage? font;
    private bool fontLoaded;
    private Dictionary<string, JsonElement>? theme;
    private bool themeLoaded;

    /// <summary>Scans <paramref name="contentDir"/>; errors go to <paramref name="diagnostics"/>.</summary>
    public PackContext(string contentDir, TextWriter output, string? contentDisplay = null)
    {
        ContentDir = Path.GetFullPath(contentDir);
        Diagnostics = new Diagnostics(output, contentDisplay ?? contentDir, ReadText);
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(ContentDir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(ContentDir, f).Replace('\\', '/');
            if (!rel.Split('/').Any(p => p.StartsWith('.')))
            {
                files.Add(rel);
            }
        }

        files.Sort(StringComparer.Ordinal);
        Files = files;
    }

    /// <summary>The full path of the content folder.</summary>
    public string ContentDir { get; }

    /// <summary>Where errors go.</summary>
    public Diagnostics Diagnostics { get; }

    /// <summary>Every content file (relative, "/" separated, hidden files left out), in ordinal order.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Sprite name to atlas folder, from the SVG files under sprites/&lt;atlas&gt;/.</summary>
    public IReadOnlyDictionary<string, string> SpriteNames => spriteNames ??= ScanSprites();

    /// <summary>The characters the font covers, or null when charset.txt is absent.</summary>
    public FontCoverage? Font
    {
        get
        {
            if (!fontLoaded)
            {
                fontLoaded = true;
                var text = Files.Contains(CharsetFile) ? ReadText(CharsetFile) : null;
                font = text == null ? null : new FontCoverage(text);
            }

            return font;
        }
    }

    /// <summary>Files under <paramref name="folder"/> (relative, ending in "/") whose names end in <paramref name="extension"/>; direct children only unless <paramref name="deep"/>.</summary>
    public IEnumerable<string> FilesUnder(string folder, string extension, bool deep) =>
        Files.Where(f => f.StartsWith(folder, StringComparison.Ordinal)
                         && f.EndsWith(extension, StringComparison.OrdinalIgnoreCase)
                         && (deep || f.IndexOf('/', folder.Length) < 0));

    /// <summary>The text of a content file (BOM dropped), or null when it cannot be read.</summary>
    public string? ReadText(string rel)
    {
        if (!texts.TryGetValue(rel, out var t))
        {
            try
            {
                t = File.ReadAllText(Path.Combine(ContentDir, rel), Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                t = null;
            }

            texts[rel] = t;
        }

        return t;
    }

    /// <summary>The SHA-256 of a content file's bytes, in hex.</summary>
    public string Hash(string rel)
    {
        if (!hashes.TryGetValue(rel, out var h))
        {
            using var s = File.OpenRead(Path.Combine(ContentDir, rel));
            h = Convert.ToHexString(SHA256.HashData(s));
            hashes[rel] = h;
        }

        return h;
    }

    /// <summary>The theme values by name; empty when there is no theme file, null when it is broken (already reported).</summary>
    public Dictionary<string, JsonElement>? Theme()
    {
        if (themeLoaded)
        {
            return theme;
        }

        themeLoaded = true;
        theme = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!Files.Contains(ThemeFile))
        {
            return theme;
        }

        var root = ParseJson(ThemeFile);
        if (root == null)
        {
            return theme = null;
        }

        if (root.Value.ValueKind != JsonValueKind.Object || !root.Value.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            Diagnostics.Error(ThemeFile, "values", "expected { \"values\": { \"name\": value, ... } }");
            return theme = null;
        }

        foreach (var p in values.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.StartsWith('$'))
            {
                Diagnostics.Error(ThemeFile, "values." + p.Name, "a theme value cannot name another theme value");
                continue;
            }

            if (!theme.TryAdd(p.Name, p.Value))
            {
                Diagnostics.Error(ThemeFile, "values." + p.Name, "given twice");
            }
        }

        return theme;
    }

    /// <summary>Parses a content file as JSON (comments and trailing commas allowed); null after reporting a syntax error.</summary>
    public JsonElement? ParseJson(string rel)
    {
        var text = ReadText(rel);
        if (text == null)
        {
            Diagnostics.Error(rel, null, "cannot read the file");
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            string msg = e.Message;
            int cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
            Diagnostics.Error(rel, null, "not valid JSON: " + (cut > 0 ? msg[..cut] : msg), (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
            return null;
        }
    }

    /// <summary>Checks every text in <paramref name="value"/> against the font; <paramref name="skip"/> leaves out texts that are not shown.</summary>
    public void CheckTexts(string rel, string path, JsonElement value, Func<string, bool>? skip = null)
    {
        var f = Font;
        if (f == null)
        {
            return;
        }

        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                var s = value.GetString()!;
                if (skip == null || !skip(s))
                {
                    var missing = f.Missing(s);
                    if (missing != null)
                    {
                        Diagnostics.Error(rel, path, "the font does not cover " + missing + " (add it to " + CharsetFile + " or change the text)");
                    }
                }

                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var x in value.EnumerateArray())
                {
                    CheckTexts(rel, path + "[" + i++ + "]", x, skip);
                }

                break;
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject())
                {
                    CheckTexts(rel, path.Length == 0 ? p.Name : path + "." + p.Name, p.Value, skip);
                }

                break;
        }
    }

    private Dictionary<string, string> ScanSprites()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in FilesUnder("sprites/", ".svg", true))
        {
            var parts = f.Split('/');
            if (parts.Length != 3)
            {
                continue;
            }

            string name = Path.GetFileNameWithoutExtension(parts[2]);
            if (!names.TryAdd(name, parts[1]))
            {
                Diagnostics.Error(f, null, "the sprite " + name + " is also in the atlas " + names[name] + "; sprite names must be unique");
            }
        }

        return names;
    }
}
