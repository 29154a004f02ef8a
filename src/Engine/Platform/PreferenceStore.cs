using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MergeDefense.Engine;

/// <summary>
/// Text keys to text values, kept in memory and persisted to one indented JSON object file.
/// Saving is crash-safe: the new text goes to "&lt;file&gt;.tmp", reaches the disk, then takes the file's place while the
/// previous good file becomes "&lt;file&gt;.bak". A damaged file is moved aside and the backup is loaded instead, so a
/// crash or a bad file costs at most the last save and never stops the game from starting.
/// </summary>
public sealed class PreferenceStore
{
    // Far beyond any real save of this game; a larger file is treated as damaged rather than read into memory.
    internal const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Action<string> logError;
    private bool dirty;

    // False when the file on disk is damaged and could not be moved aside: it must not become the backup.
    private bool fileIsGood = true;

    /// <summary>Loads the file at <paramref name="filePath"/> (or its backup); never throws for a missing or bad file.</summary>
    public PreferenceStore(string filePath, Action<string>? logError = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.logError = logError ?? Log.Error;
        Load();
    }

    /// <summary>The file the store is saved to.</summary>
    public string FilePath { get; }

    /// <summary>The previous good file, kept by every save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>Where a save is written before it replaces the file.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    /// <summary>Writes the temporary file; tests replace it to make a write fail half-way.</summary>
    internal Action<FileStream, byte[]> WriteTemp { get; set; } = static (stream, bytes) => stream.Write(bytes);

    /// <summary>The stored text, or the empty text for a key never written.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) ? v : string.Empty;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it reaches the disk at the next <see cref="Save"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (values.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        values[key] = value;
        dirty = true;
    }

    /// <summary>True when <paramref name="key"/> was written, even with the empty text.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Forgets every key; the file is emptied at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last save. A failure is logged and leaves both the values in
    /// memory and the last good file as they were; the next save tries again. Never throws.
    /// </summary>
    public void Save()
    {
        if (!dirty)
        {
            return;
        }

        try
        {
            var bytes = Serialize();
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteTemp(stream, bytes);
                stream.Flush(flushToDisk: true);
            }

            if (fileIsGood && File.Exists(FilePath))
            {
                // The old file stays in place until the rename, so some good copy is on disk at every instant.
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, FilePath, overwrite: true);
            }

            fileIsGood = true;
            dirty = false;
        }
        catch (Exception e)
        {
            logError($"Error, could not save preferences to {FilePath}: {e.Message}");
            TryDelete(TempPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A stale temp file is harmless: the next save truncates it.
        }
    }

    private static Dictionary<string, string> Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(bom))
        {
            text = text[bom.Length..];
        }

        if (text.IsEmpty)
        {
            throw new InvalidDataException("the file is empty");
        }

        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the top level is {doc.RootElement.ValueKind}, not an object");
        }

        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException($"the value of \"{p.Name}\" is {p.Value.ValueKind}, not a string");
            }

            result[p.Name] = p.Value.GetString()!;
        }

        return result;
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"the file is {stream.Length} bytes, more than {MaxFileBytes}");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private void Load()
    {
        if (File.Exists(FilePath))
        {
            if (TryLoad(FilePath, out var problem))
            {
                return;
            }

            string aside = MoveAside(FilePath);
            fileIsGood = !File.Exists(FilePath);
            logError($"Error, preference file {FilePath} is damaged ({problem}); {aside}; loading the backup {BackupPath}");
        }
        else if (!File.Exists(BackupPath))
        {
            return;
        }
        else
        {
            logError($"Error, preference file {FilePath} is missing; loading the backup {BackupPath}");
        }

        if (!File.Exists(BackupPath))
        {
            logError($"Error, no preference backup {BackupPath}; starting with no saved values");
            return;
        }

        if (TryLoad(BackupPath, out var backupProblem))
        {
            // Unsaved in the file's sense: the next save must write the recovered values out.
            dirty = true;
            return;
        }

        string backupAside = MoveAside(BackupPath);
        logError($"Error, preference backup {BackupPath} is damaged too ({backupProblem}); {backupAside}; starting with no saved values");
    }

    private bool TryLoad(string path, out string problem)
    {
        try
        {
            var loaded = Parse(ReadBounded(path));
            values.Clear();
            foreach (var pair in loaded)
            {
                values[pair.Key] = pair.Value;
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    // Keeps a damaged file for inspection under a name no earlier damaged copy has; returns what happened, for the log.
    private string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) && n < 1000; n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target, overwrite: false);
            return "moved aside to " + target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not move it aside: " + e.Message;
        }
    }

    private byte[] Serialize()
    {
        var options = new JsonWriterOptions
        {
            Indented = true,

            // Keeps hanzi readable in the file; the file is never embedded in a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                writer.WriteString(key, values[key]);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
