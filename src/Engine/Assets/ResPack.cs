using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// Reads a bundle file: a ZIP archive with a <c>manifest.json</c> that lists its assets in order. Every bundle is untrusted
/// input, so the archive, its entry count, the manifest and every entry are bounded (each entry while it inflates, never
/// by its declared size), entry names are only looked up inside the archive, and every fault is a
/// <see cref="ResPackException"/> naming the file. The file stays open until the pack is disposed (bundles live for the
/// whole run) and entries are read on demand.
/// </summary>
public sealed class ResPack : IDisposable
{
    /// <summary>The name of the archive entry that lists the assets.</summary>
    public const string ManifestEntry = "manifest.json";

    /// <summary>The manifest version this reader understands.</summary>
    public const int Version = 1;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly string path;
    private readonly ZipArchive zip;
    private readonly Dictionary<string, ZipArchiveEntry> entries;
    private readonly ResPackLimits limits;

    private ResPack(string path, ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, ResPackLimits limits)
    {
        this.path = path;
        this.zip = zip;
        this.entries = entries;
        this.limits = limits;
        Assets = [];
    }

    /// <summary>The assets in manifest order; the first asset of a table bundle is its JSON text.</summary>
    public IReadOnlyList<ResPackAsset> Assets { get; private set; }

    /// <summary>The file this pack was opened from, for log lines.</summary>
    public string FilePath => path;

    /// <summary>Opens the bundle at <paramref name="path"/>, skipping the first <paramref name="offset"/> bytes; throws <see cref="ResPackException"/> when it is unusable.</summary>
    public static ResPack Open(string path, long offset = 0) => Open(path, offset, ResPackLimits.Default);

    internal static ResPack Open(string path, long offset, ResPackLimits limits)
    {
        if (offset < 0)
        {
            throw new ResPackException(path + ": negative offset " + offset);
        }

        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ResPackException(path + ": cannot open the file (" + e.Message + ")", e);
        }

        Stream? stream = file;
        ZipArchive? zip = null;
        try
        {
            if (file.Length < offset)
            {
                throw new ResPackException(path + ": the file is shorter than its offset of " + offset + " bytes");
            }

            if (file.Length - offset > limits.MaxArchiveBytes)
            {
                throw new ResPackException(path + ": the archive is larger than " + limits.MaxArchiveBytes + " bytes");
            }

            stream = offset == 0 ? file : new OffsetStream(file, offset);
            CheckDirectory(path, stream, limits);
            try
            {
                zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            }
            catch (Exception e) when (e is not ResPackException)
            {
                throw new ResPackException(path + ": not a readable ZIP archive (" + e.Message + ")", e);
            }

            stream = null;
            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            try
            {
                if (zip.Entries.Count > limits.MaxEntries)
                {
                    throw new ResPackException(path + ": more than " + limits.MaxEntries + " entries");
                }

                foreach (var e in zip.Entries)
                {
                    if (!byName.TryAdd(e.FullName, e))
                    {
                        throw new ResPackException(path + ": the entry " + e.FullName + " appears twice");
                    }
                }
            }
            catch (Exception e) when (e is not ResPackException)
            {
                throw new ResPackException(path + ": damaged ZIP directory (" + e.Message + ")", e);
            }

            var pack = new ResPack(path, zip, byName, limits);
            if (!byName.TryGetValue(ManifestEntry, out var manifest))
            {
                throw new ResPackException(path + ": no " + ManifestEntry);
            }

            var bytes = pack.ReadEntry(manifest, limits.MaxManifestBytes);
            pack.Assets = ParseManifest(path, bytes, byName);
            return pack;
        }
        catch
        {
            zip?.Dispose();
            stream?.Dispose();
            file.Dispose();
            throw;
        }
    }

    /// <summary>The first asset called <paramref name="name"/>, or null.</summary>
    public ResPackAsset? Find(string name)
    {
        foreach (var a in Assets)
        {
            if (a.Name == name)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>The bytes of an asset's entry (a sprite gives its page); throws <see cref="ResPackException"/> on a damaged or oversized entry.</summary>
    public byte[] ReadBytes(ResPackAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!entries.TryGetValue(asset.Entry, out var entry))
        {
            throw new ResPackException(path + ": no entry " + asset.Entry);
        }

        return ReadEntry(entry, limits.MaxEntryBytes);
    }

    /// <summary>The text of an asset as UTF-8 without its byte-order mark; throws <see cref="ResPackException"/> when it is not valid UTF-8.</summary>
    public string ReadText(ResPackAsset asset)
    {
        var bytes = ReadBytes(asset);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new ResPackException(path + ": " + asset.Entry + " is not UTF-8 text", e);
        }
    }

    /// <summary>
    /// <see cref="ReadText"/> left as UTF-8 bytes, for readers that take them: a large document then never exists as a
    /// string too. Throws <see cref="ResPackException"/> when it is not valid UTF-8.
    /// </summary>
    public ReadOnlyMemory<byte> ReadUtf8(ResPackAsset asset)
    {
        var bytes = ReadBytes(asset);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        if (!System.Text.Unicode.Utf8.IsValid(bytes.AsSpan(start)))
        {
            throw new ResPackException(path + ": " + asset.Entry + " is not UTF-8 text");
        }

        return bytes.AsMemory(start);
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => zip.Dispose();

    // The ZIP reader loads the whole central directory at once; read its size and count from the end record first so a
    // forged directory cannot make it allocate without bound.
    private static void CheckDirectory(string path, Stream s, ResPackLimits limits)
    {
        const int EndRecord = 22;
        long len = s.Length;
        if (len < EndRecord)
        {
            throw new ResPackException(path + ": not a ZIP archive (too short)");
        }

        int tail = (int)Math.Min(len, EndRecord + 65535);
        var buf = new byte[tail];
        s.Position = len - tail;
        s.ReadExactly(buf);
        int at = -1;
        for (int i = tail - EndRecord; i >= 0; i--)
        {
            if (buf[i] == 0x50 && buf[i + 1] == 0x4B && buf[i + 2] == 0x05 && buf[i + 3] == 0x06)
            {
                at = i;
                break;
            }
        }

        if (at < 0)
        {
            throw new ResPackException(path + ": not a ZIP archive (no end of central directory)");
        }

        int count = BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(at + 10));
        long size = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(at + 12));
        long start = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(at + 16));
        if (count == 0xFFFF || size == 0xFFFFFFFF || start == 0xFFFFFFFF)
        {
            throw new ResPackException(path + ": ZIP64 archives are not accepted");
        }

        if (count > limits.MaxEntries)
        {
            throw new ResPackException(path + ": more than " + limits.MaxEntries + " entries");
        }

        long endAt = len - tail + at;
        if (start + size > endAt)
        {
            throw new ResPackException(path + ": truncated or damaged ZIP archive");
        }

        // a ZIP64 end record announces itself by a locator just before the ordinary one
        if (at >= 20 && buf[at - 20] == 0x50 && buf[at - 19] == 0x4B && buf[at - 18] == 0x06 && buf[at - 17] == 0x07)
        {
            throw new ResPackException(path + ": ZIP64 archives are not accepted");
        }

        // far beyond the directory of any bundle within the entry limit; refused before it is read into memory
        if (size > 16L << 20)
        {
            throw new ResPackException(path + ": the ZIP directory is larger than " + (16L << 20) + " bytes");
        }

        var directory = new byte[size];
        s.Position = start;
        s.ReadExactly(directory);
        CheckEntries(path, directory, count);
        s.Position = 0;
    }

    // Walks the central directory the reader is about to trust: every record whole, no encrypted entry (its bytes
    // would inflate to noise), no ZIP64 size fields (sizes past 32 bits have no place in a bundle), the count as
    // announced.
    private static void CheckEntries(string path, byte[] d, int count)
    {
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            if (at + 46 > d.Length || BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at)) != 0x02014B50)
            {
                throw new ResPackException(path + ": damaged ZIP directory (record " + i + " is cut short or misplaced)");
            }

            int flags = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 8));
            int method = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 10));
            uint packed = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 20));
            uint plain = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 24));
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 28));
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 30));
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 32));
            uint localAt = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 42));
            int next = at + 46 + nameLength + extraLength + commentLength;
            if (next > d.Length)
            {
                throw new ResPackException(path + ": damaged ZIP directory (record " + i + " runs past its end)");
            }

            string name = Encoding.UTF8.GetString(d, at + 46, nameLength);
            if ((flags & 0x41) != 0 || method == 99)
            {
                throw new ResPackException(path + ": the entry " + name + " is encrypted");
            }

            if (packed == 0xFFFFFFFF || plain == 0xFFFFFFFF || localAt == 0xFFFFFFFF)
            {
                throw new ResPackException(path + ": the entry " + name + " has ZIP64 fields, which are not accepted");
            }

            for (int x = at + 46 + nameLength, end = x + extraLength; x + 4 <= end;)
            {
                int id = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(x));
                int length = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(x + 2));
                if (id == 0x0001)
                {
                    throw new ResPackException(path + ": the entry " + name + " has ZIP64 fields, which are not accepted");
                }

                if (id == 0x9901)
                {
                    throw new ResPackException(path + ": the entry " + name + " is encrypted");
                }

                x += 4 + length;
            }

            at = next;
        }
    }

    private static IReadOnlyList<ResPackAsset> ParseManifest(string path, byte[] bytes, Dictionary<string, ZipArchiveEntry> entries)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ResPackException(path + ": " + ManifestEntry + " is not JSON (" + e.Message + ")", e);
        }

        using (doc)
        {
            string where = path + ": " + ManifestEntry;
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ResPackException(where + ": expected an object");
            }

            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version != Version)
            {
                throw new ResPackException(where + ": version: expected " + Version);
            }

            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new ResPackException(where + ": assets: expected an array");
            }

            var assets = new List<ResPackAsset>(list.GetArrayLength());
            var seen = new HashSet<(ResPackKind, string)>();
            int i = 0;
            foreach (var a in list.EnumerateArray())
            {
                string at = where + ": assets[" + i++ + "]";
                var asset = ParseAsset(at, a, entries);
                if (!seen.Add((asset.Kind, asset.Name)))
                {
                    throw new ResPackException(at + ": a second " + asset.Kind.ToString().ToLowerInvariant() + " named " + asset.Name);
                }

                assets.Add(asset);
            }

            return assets;
        }
    }

    private static ResPackAsset ParseAsset(string at, JsonElement a, Dictionary<string, ZipArchiveEntry> entries)
    {
        if (a.ValueKind != JsonValueKind.Object)
        {
            throw new ResPackException(at + ": expected an object");
        }

        string name = RequiredString(at, a, "name");
        string kindText = RequiredString(at, a, "kind");
        ResPackKind kind = kindText switch
        {
            "text" => ResPackKind.Text,
            "prefab" => ResPackKind.Prefab,
            "sprite" => ResPackKind.Sprite,
            "audio" => ResPackKind.Audio,
            "texture" => ResPackKind.Texture,
            _ => throw new ResPackException(at + ".kind: unknown kind \"" + kindText + "\""),
        };

        if (kind != ResPackKind.Sprite)
        {
            string entry = RequiredString(at, a, "entry");
            RequireEntry(at + ".entry", entry, entries);
            return new ResPackAsset(name, kind, entry);
        }

        string page = RequiredString(at, a, "page");
        RequireEntry(at + ".page", page, entries);
        if (a.TryGetProperty("entry", out var e) && (e.ValueKind != JsonValueKind.String || e.GetString() != page))
        {
            throw new ResPackException(at + ".entry: a sprite's entry is its page");
        }

        var r = Numbers(at + ".rect", a, "rect", 4, true);
        if (r == null || r[0] < 0 || r[1] < 0 || r[2] < 1 || r[3] < 1 || r[0] + r[2] > 65536 || r[1] + r[3] > 65536)
        {
            throw new ResPackException(at + ".rect: expected [x, y, width, height] in whole pixels, width and height at least 1");
        }

        var p = Numbers(at + ".pivot", a, "pivot", 2, false);
        var b = Numbers(at + ".border", a, "border", 4, false);
        if (b != null && (b[0] < 0 || b[1] < 0 || b[2] < 0 || b[3] < 0 || b[0] + b[2] > r[2] || b[1] + b[3] > r[3]))
        {
            throw new ResPackException(at + ".border: expected [left, bottom, right, top], not negative and inside the rectangle");
        }

        return new ResPackAsset(name, kind, page)
        {
            Page = page,
            Rect = new PixelRect((int)r[0], (int)r[1], (int)r[2], (int)r[3]),
            Pivot = p == null ? new Vector2(0.5f, 0.5f) : new Vector2((float)p[0], (float)p[1]),
            Border = b == null ? Vector4.Zero : new Vector4((float)b[0], (float)b[1], (float)b[2], (float)b[3]),
        };
    }

    private static string RequiredString(string at, JsonElement a, string field)
    {
        if (!a.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
        {
            throw new ResPackException(at + "." + field + ": expected a non-empty text");
        }

        return v.GetString()!;
    }

    private static void RequireEntry(string at, string entry, Dictionary<string, ZipArchiveEntry> entries)
    {
        if (!entries.ContainsKey(entry))
        {
            throw new ResPackException(at + ": the archive has no entry " + entry);
        }
    }

    private static double[]? Numbers(string at, JsonElement a, string field, int n, bool whole)
    {
        if (!a.TryGetProperty(field, out var v))
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
        {
            throw new ResPackException(at + ": expected " + n + " numbers");
        }

        var r = new double[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out double d) || !double.IsFinite(d) || (whole && d != Math.Floor(d)))
            {
                throw new ResPackException(at + ": expected " + n + (whole ? " whole numbers" : " numbers"));
            }

            r[i++] = d;
        }

        return r;
    }

    private byte[] ReadEntry(ZipArchiveEntry entry, long max)
    {
        try
        {
            using var s = entry.Open();
            if (entry.Length <= Math.Min(max, ExactBufferBytes))
            {
                return ReadExactly(s, entry);
            }

            var output = new MemoryStream((int)Math.Clamp(entry.Length, 0, Math.Min(max, 1 << 20)));
            var chunk = new byte[81920];
            long total = 0;
            uint crc = Crc32.Start;
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += n;
                if (total > max)
                {
                    throw new ResPackException(path + ": the entry " + entry.FullName + " inflates past " + max + " bytes");
                }

                if (total > entry.Length)
                {
                    throw new ResPackException(path + ": the entry " + entry.FullName + " holds more than its claimed " + entry.Length + " bytes");
                }

                crc = Crc32.Append(crc, chunk.AsSpan(0, n));
                output.Write(chunk, 0, n);
            }

            if (total != entry.Length)
            {
                throw new ResPackException(path + ": the entry " + entry.FullName + " holds " + total + " bytes, not its claimed " + entry.Length);
            }

            if (Crc32.End(crc) != entry.Crc32)
            {
                throw new ResPackException(path + ": the entry " + entry.FullName + " fails its CRC check");
            }

            return output.ToArray();
        }
        catch (Exception e) when (e is not ResPackException and not ObjectDisposedException)
        {
            throw new ResPackException(path + ": cannot read the entry " + entry.FullName + " (" + e.Message + ")", e);
        }
    }

    // Up to this claimed size an entry is read straight into an array of that size: no growing stream, no copy of it
    // and no read buffer, which for the larger documents and clips were megabytes of garbage on the large object
    // heap. Larger claims grow as the data proves them, so a forged directory still cannot make it allocate much.
    private const long ExactBufferBytes = 16L << 20;

    private byte[] ReadExactly(Stream s, ZipArchiveEntry entry)
    {
        var bytes = new byte[entry.Length];
        int total = 0;
        int n;
        while (total < bytes.Length && (n = s.Read(bytes, total, bytes.Length - total)) > 0)
        {
            total += n;
        }

        if (total == bytes.Length)
        {
            Span<byte> more = stackalloc byte[1];
            if (s.Read(more) > 0)
            {
                throw new ResPackException(path + ": the entry " + entry.FullName + " holds more than its claimed " + entry.Length + " bytes");
            }
        }

        if (total != entry.Length)
        {
            throw new ResPackException(path + ": the entry " + entry.FullName + " holds " + total + " bytes, not its claimed " + entry.Length);
        }

        if (Crc32.End(Crc32.Append(Crc32.Start, bytes)) != entry.Crc32)
        {
            throw new ResPackException(path + ": the entry " + entry.FullName + " fails its CRC check");
        }

        return bytes;
    }
}

/// <summary>The CRC-32 of ZIP archives (reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    /// <summary>The running value before any byte.</summary>
    public const uint Start = 0xFFFFFFFF;

    private static readonly uint[] Table = MakeTable();

    /// <summary>The running value after <paramref name="bytes"/>.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>The checksum of everything appended.</summary>
    public static uint End(uint crc) => ~crc;

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            t[i] = c;
        }

        return t;
    }
}
