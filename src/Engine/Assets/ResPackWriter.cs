using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// Builds a bundle file the reader accepts. Output depends only on what was added and in which order: the manifest comes
/// first with fixed field order and formatting, then the entries in the order they were added, all stamped 2000-01-01.
/// </summary>
public sealed class ResPackWriter
{
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<Row> rows = [];
    private readonly List<(string Entry, byte[] Bytes, bool Compress)> files = [];
    private readonly HashSet<string> entryNames = new(StringComparer.Ordinal) { ResPack.ManifestEntry };

    /// <summary>The number of assets added so far.</summary>
    public int Count => rows.Count;

    /// <summary>Adds a UTF-8 text asset (a table, a map).</summary>
    public void AddText(string name, string text) => AddFile(name, ResPackKind.Text, "text", ".json", Encoding.UTF8.GetBytes(text), true);

    /// <summary>Adds a flat prefab document.</summary>
    public void AddPrefab(string name, string json) => AddFile(name, ResPackKind.Prefab, "prefab", ".json", Encoding.UTF8.GetBytes(json), true);

    /// <summary>Adds a sound file; <paramref name="extension"/> (".wav", ".ogg") only names the entry.</summary>
    public void AddAudio(string name, byte[] bytes, string extension) => AddFile(name, ResPackKind.Audio, "audio", extension, bytes, extension != ".ogg");

    /// <summary>Adds a PNG picture and returns its entry name, which sprites on it give as their page.</summary>
    public string AddTexture(string name, byte[] png) => AddFile(name, ResPackKind.Texture, "texture", ".png", png, false);

    /// <summary>Adds a sprite lying at <paramref name="rect"/> (pixels, y down) on the page <paramref name="pageEntry"/> added before.</summary>
    public void AddSprite(string name, string pageEntry, PixelRect rect, Vector2 pivot, Vector4 border)
    {
        if (!files.Exists(f => f.Entry == pageEntry))
        {
            throw new ArgumentException("add the page " + pageEntry + " before its sprites", nameof(pageEntry));
        }

        CheckName(name);
        rows.Add(new Row(name, ResPackKind.Sprite, pageEntry, rect, pivot, border));
    }

    /// <summary>The finished archive.</summary>
    public byte[] ToArray()
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, ResPack.ManifestEntry, ManifestBytes(), true);
            foreach (var (entry, bytes, compress) in files)
            {
                Put(zip, entry, bytes, compress);
            }
        }

        return ms.ToArray();
    }

    /// <summary>Writes the finished archive to <paramref name="path"/>, replacing what was there.</summary>
    public void WriteFile(string path) => File.WriteAllBytes(path, ToArray());

    private static void Put(ZipArchive zip, string entry, byte[] bytes, bool compress)
    {
        var e = zip.CreateEntry(entry, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        e.LastWriteTime = Stamp;
        e.ExternalAttributes = 0;
        using var s = e.Open();
        s.Write(bytes);
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("an asset needs a name", nameof(name));
        }
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        foreach (var v in values)
        {
            // shortest round-trip text of the float, not of its widened double
            w.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
        }

        w.WriteEndArray();
    }

    private string AddFile(string name, ResPackKind kind, string folder, string extension, byte[] bytes, bool compress)
    {
        CheckName(name);
        var safe = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_');
        }

        string entry = folder + "/" + safe + extension;
        for (int i = 2; !entryNames.Add(entry); i++)
        {
            entry = folder + "/" + safe + "~" + i + extension;
        }

        files.Add((entry, bytes, compress));
        rows.Add(new Row(name, kind, entry, default, default, default));
        return entry;
    }

    private byte[] ManifestBytes()
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", ResPack.Version);
            w.WriteStartArray("assets");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteString("name", r.Name);
                w.WriteString("kind", r.Kind.ToString().ToLowerInvariant());
                w.WriteString("entry", r.Entry);
                if (r.Kind == ResPackKind.Sprite)
                {
                    w.WriteString("page", r.Entry);
                    w.WriteStartArray("rect");
                    w.WriteNumberValue(r.Rect.X);
                    w.WriteNumberValue(r.Rect.Y);
                    w.WriteNumberValue(r.Rect.Width);
                    w.WriteNumberValue(r.Rect.Height);
                    w.WriteEndArray();
                    WriteFloats(w, "pivot", r.Pivot.X, r.Pivot.Y);
                    WriteFloats(w, "border", r.Border.X, r.Border.Y, r.Border.Z, r.Border.W);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private sealed record Row(string Name, ResPackKind Kind, string Entry, PixelRect Rect, Vector2 Pivot, Vector4 Border);
}
