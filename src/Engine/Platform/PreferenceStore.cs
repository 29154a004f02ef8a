using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Platform;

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
    private readonly Action<string> logInfo;
    private bool dirty;

    // False when the file on disk is damaged and could not be moved aside: it must not become the backup.
    private bool fileIsGood = true;

    // After "clear all data" nothing may reach the disk again in this run, not even the quit save.
    private bool isSealed;

    /// <summary>Loads the file at <paramref name="filePath"/> (or its backup); never throws for a missing or bad file.</summary>
    public PreferenceStore(string filePath, Action<string>? logError = null, Action<string>? logInfo = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.logError = logError ?? Log.Error;
        this.logInfo = logInfo ?? Log.Info;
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

    /// <summary>
    /// Why the last save could not reach the disk, or none when it did (or nothing needed saving yet). The game shows
    /// it to the player until a save succeeds.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The folder the file lives in.</summary>
    public string FolderPath => Path.GetDirectoryName(FilePath) ?? ".";

    /// <summary>True once <see cref="Seal"/> was called.</summary>
    public bool IsSealed => isSealed;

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
        if (isSealed)
        {
            return;
        }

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
        if (!isSealed && values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Stops every later change and save of this store: what is on disk now stays as it is until the next run.
    /// </summary>
    public void Seal() => isSealed = true;

    /// <summary>
    /// Writes the file if anything changed since the last save: the one write path of the store. Obstacles in the
    /// folder (a directory or a pipe where one of the three files should be, a file where the folder should be) are
    /// moved aside first. A failure is logged once per kind, kept in <see cref="SaveProblem"/>, and leaves both the
    /// values in memory and the last good file as they were; the next save tries again. Never throws.
    /// </summary>
    public void Save()
    {
        if (!dirty || isSealed)
        {
            return;
        }

        try
        {
            var bytes = Serialize();
            if (bytes.Length > MaxFileBytes)
            {
                // a file the next start would refuse to read must not replace the last good one
                throw new IOException($"the preferences come to {bytes.Length} bytes, more than {MaxFileBytes}");
            }

            string? folderProblem = PrepareFolder(FolderPath, logError);
            if (folderProblem != null)
            {
                throw new IOException(folderProblem);
            }

            ClearObstacle(TempPath, removeRegular: true);
            ClearObstacle(BackupPath, removeRegular: false);
            ClearObstacle(FilePath, removeRegular: false);

            // CreateNew never opens what is already there, so a pipe put in place since the check cannot block it
            using (var stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteTemp(stream, bytes);
                stream.Flush(flushToDisk: true);
            }

            if (fileIsGood && SaveFile.KindOf(FilePath) == FileKind.Regular)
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
            if (SaveProblem != null)
            {
                // the recovery is good news, not a second error
                logInfo($"Info, preferences are saved again to {FilePath}");
                SaveProblem = null;
            }
        }
        catch (Exception e)
        {
            // one line per kind of failure: a pass every few seconds must not fill the log with the same line
            if (SaveProblem != e.Message)
            {
                logError($"Error, could not save preferences to {FilePath}: {e.Message}");
            }

            SaveProblem = e.Message;
            if (SaveFile.KindOf(TempPath) == FileKind.Regular)
            {
                TryDelete(TempPath);
            }
        }
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> is a directory: a file or pipe standing at its path is moved aside and the
    /// directory created. Returns none when the folder is usable, otherwise why not. Never throws.
    /// </summary>
    public static string? PrepareFolder(string folder, Action<string> logError)
    {
        try
        {
            var kind = SaveFile.KindOf(folder);
            if (kind == FileKind.Directory)
            {
                return null;
            }

            if (kind != FileKind.Missing)
            {
                string aside = MoveAside(folder);
                logError($"Error, a file stands where the save folder {folder} should be; {aside}");
            }

            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e)
        {
            return $"the save folder {folder} cannot be created ({e.Message})";
        }
    }

    // Moves anything but a regular file away from one of the store's names (a regular temp file is simply deleted);
    // throws when it stays in the way.
    private void ClearObstacle(string path, bool removeRegular)
    {
        var kind = SaveFile.KindOf(path);
        if (kind == FileKind.Missing || (kind == FileKind.Regular && !removeRegular))
        {
            return;
        }

        if (kind == FileKind.Regular)
        {
            File.Delete(path);
            return;
        }

        string aside = MoveAside(path);
        logError($"Error, {path}: {SaveFile.Describe(kind)}; {aside}");
        if (SaveFile.KindOf(path) != FileKind.Missing)
        {
            throw new IOException($"{path} is in the way and cannot be moved aside");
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

        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            throw new InvalidDataException("the file is not valid UTF-8 text");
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
                throw new InvalidDataException($"a value is {p.Value.ValueKind}, not a string");
            }

            try
            {
                result[p.Name] = p.Value.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // an escape such as "\ud800" names half a character: the text cannot be held as a string
                throw new InvalidDataException("a key or value holds a lone surrogate escape");
            }
        }

        return result;
    }

    private void Load()
    {
        var kind = SaveFile.KindOf(FilePath);
        if (kind != FileKind.Missing)
        {
            string problem = SaveFile.Describe(kind);
            if (kind == FileKind.Regular && TryLoad(FilePath, out problem))
            {
                return;
            }

            string aside = MoveAside(FilePath);
            fileIsGood = SaveFile.KindOf(FilePath) == FileKind.Missing;
            logError($"Error, preference file {FilePath} is damaged ({problem}); {aside}; loading the backup {BackupPath}");
        }
        else if (SaveFile.KindOf(BackupPath) == FileKind.Missing)
        {
            return;
        }
        else
        {
            logError($"Error, preference file {FilePath} is missing; loading the backup {BackupPath}");
        }

        var backupKind = SaveFile.KindOf(BackupPath);
        if (backupKind == FileKind.Missing)
        {
            logError($"Error, no preference backup {BackupPath}; starting with no saved values");
            return;
        }

        string backupProblem = SaveFile.Describe(backupKind);
        if (backupKind == FileKind.Regular && TryLoad(BackupPath, out backupProblem))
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
            var loaded = Parse(SaveFile.ReadAll(path, MaxFileBytes));
            values.Clear();
            foreach (var pair in loaded)
            {
                values[pair.Key] = pair.Value;
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception e)
        {
            // whatever a damaged file makes the reader throw, the start goes on with the backup
            problem = e.Message;
            return false;
        }
    }

    // Keeps a damaged file for inspection under a name no earlier damaged copy has; returns what happened, for the log.
    private static string MoveAside(string path)
    {
        string stamp = EngineContext.Current.Clock.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; SaveFile.KindOf(target) != FileKind.Missing && n < 1000; n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            if (SaveFile.KindOf(path) == FileKind.Directory)
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target, overwrite: false);
            }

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
