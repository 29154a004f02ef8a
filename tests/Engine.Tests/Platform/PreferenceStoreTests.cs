/*
 * Exercises PreferenceStore, a string-to-string store kept in a JSON file, against a real
 * temporary folder. The tests mostly share one pattern: open a store on the file, change or damage
 * something on disk, save or reopen, then check the values, the files left in the folder and the
 * logged lines. Three file names matter: the main file, a .bak holding the previous good version,
 * and a .tmp written on the way; unreadable things are renamed with a .damaged- suffix. At the
 * end, PlayerPrefsTests checks that the static PlayerPrefs calls reach whichever store was
 * assigned to it.
 */
using System.Text;
using System.Text.Json;
using MergeDefense.Engine.Platform;

namespace MergeDefense.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case
    /// its own folder and no test sees another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the lines the stores log. Every store opened through Open() adds to this one list,
    /// so the exact counts asserted below cover all the stores a test has opened so far.
    /// </summary>
    private readonly List<string> errors = new();

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Values_survive_save_and_reload_in_a_readable_file()
    {
        var store = Open();
        // Hanzi, double quotes and a line break in one value: the quotes and the break must be
        // escaped in the JSON, while the hanzi must not be.
        store.SetString("name", "合成守卫 \"一\"\n二");
        store.SetString("keyItem20111", "20111_5");
        store.SetString("empty", string.Empty);
        store.Save();

        var again = Open();
        Assert.Equal("合成守卫 \"一\"\n二", again.GetString("name"));
        Assert.Equal("20111_5", again.GetString("keyItem20111"));
        // GetString gives an empty string for an absent key too, so only HasKey can show that an
        // empty value was really stored.
        Assert.True(again.HasKey("empty"));
        Assert.Equal(3, again.Count);
        // The first Open() found no file at all, so this also shows that a fresh start logs
        // nothing.
        Assert.Empty(errors);

        // One indented object of strings, hanzi left as they are.
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\n  \"name\": \"合成守卫", text);
        using var doc = JsonDocument.Parse(text);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
    }

    [Fact]
    public void Absent_keys_read_empty_and_DeleteAll_reaches_the_file()
    {
        var store = Open();
        Assert.Equal(string.Empty, store.GetString("level"));
        Assert.False(store.HasKey("level"));

        store.SetString("level", "3");
        store.Save();
        store.DeleteAll();
        Assert.Equal(string.Empty, store.GetString("level"));
        Assert.Equal(0, store.Count);
        store.Save();

        // The backup still holds level = 3 from the first save. An emptied store must therefore be
        // written as a valid file, because a missing or unreadable one would bring the old value
        // back from the backup.
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void Save_writes_only_after_a_change()
    {
        var store = Open();
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.SetString("a", "1");
        store.Save();
        // With the file removed, any later write shows up as the file coming back.
        File.Delete(FilePath);

        store.Save();
        // Setting a key to the value it already has does not count as a change, so the save after
        // it must leave the file absent.
        store.SetString("a", "1");
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.SetString("a", "2");
        store.Save();
        Assert.Equal("2", Open().GetString("a"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_backup()
    {
        var store = Open();
        store.SetString("a", "1");
        store.Save();
        store.SetString("a", "2");
        store.Save();

        // The first save wrote 1 and the second wrote 2, so the backup is exactly one save behind
        // the main file.
        Assert.Equal("1", ReadJson(FilePath + ".bak")["a"]);
        Assert.Equal("2", ReadJson(FilePath)["a"]);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_write_failing_half_way_leaves_the_good_files_and_the_values_alone()
    {
        var store = Open();
        store.SetString("a", "1");
        store.Save();
        store.SetString("a", "2");
        store.Save();
        // The main file now holds 2 and the backup 1. Both are compared byte for byte later, so a
        // failed save may not even rotate the backup.
        byte[] good = File.ReadAllBytes(FilePath);
        byte[] backup = File.ReadAllBytes(FilePath + ".bak");

        store.SetString("a", "3");
        // WriteTemp is the replaceable step that puts the bytes into the temporary file. This one
        // writes half of them and then throws, as a full disk would.
        store.WriteTemp = (stream, bytes) =>
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("No space left on device");
        };
        store.Save();

        Assert.Equal(good, File.ReadAllBytes(FilePath));
        Assert.Equal(backup, File.ReadAllBytes(FilePath + ".bak"));
        // The half-written temporary file has to be cleaned up by the failing save itself.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal("3", store.GetString("a"));
        Assert.Contains(errors, e => e.Contains("No space left on device") && e.Contains(FilePath));

        // The change is still pending: the next save that can write, does.
        store.WriteTemp = (stream, bytes) => stream.Write(bytes);
        store.Save();
        Assert.Equal("3", Open().GetString("a"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_not_thrown()
    {
        // A plain file where the folder should be: fails even for a privileged user.
        string blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"), errors.Add);
        store.SetString("a", "1");

        store.Save();

        // Save returns normally, one line is logged and the value can still be read from memory.
        // What happens on disk with the same layout is checked in
        // A_file_where_the_save_folder_should_be_is_moved_aside.
        Assert.Single(errors);
        Assert.Equal("1", store.GetString("a"));
    }

    /// <summary>
    /// A good file is one JSON object whose values are all strings. These texts break that rule in
    /// different ways: no JSON, a different root, a value that is a number, null or an object, or
    /// text that stops before the object is closed.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "not json at all",
        "[\"a\", \"b\"]",
        "{\"a\": 1}",
        "{\"a\": null}",
        "{\"a\": {\"b\": \"c\"}}",
        "{\"a\": \"1\", \"b\": \"2\"",
        "{\"a\": \"1\", \"b\": \"2",
        string.Empty,
        "\"just a string\"",
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_loaded(string damaged)
    {
        // The two files hold different values, so reading "old" below proves that the value came
        // from the backup.
        WriteGoodPair(current: "new", previous: "old");
        File.WriteAllText(FilePath, damaged);

        var store = Open();

        Assert.Equal("old", store.GetString("a"));
        var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        // The damaged text is kept as it was, so a player's file can still be examined or repaired
        // by hand.
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        // The suffix is eight digits, a hyphen and six digits, with nothing after them when the
        // name is not taken yet.
        Assert.Matches(@"prefs\.json\.damaged-\d{8}-\d{6}$", aside[0]);
        Assert.Single(errors);
        Assert.Contains(FilePath, errors[0]);
    }

    [Fact]
    public void A_file_cut_off_half_way_through_writing_falls_back_to_the_backup()
    {
        WriteGoodPair(current: "new", previous: "old");
        byte[] bytes = File.ReadAllBytes(FilePath);
        // Keeps only the first half of the bytes, so the object is never closed and cannot be
        // parsed.
        File.WriteAllBytes(FilePath, bytes[..(bytes.Length / 2)]);

        var store = Open();

        Assert.Equal("old", store.GetString("a"));
        Assert.Single(errors);

        // The recovered values are written back as the new good file at the next save.
        store.Save();
        // ReadJson looks at the main file directly. Reopening a store alone would prove less,
        // since it could have fallen back to the backup again.
        Assert.Equal("old", ReadJson(FilePath)["a"]);
        Assert.Equal("old", Open().GetString("a"));
    }

    [Fact]
    public void A_damaged_file_and_a_damaged_backup_start_empty_and_keep_both_copies()
    {
        // Neither file can be read: the main one stops after the colon and the backup is not JSON.
        File.WriteAllText(FilePath, "{\"a\":");
        File.WriteAllText(FilePath + ".bak", "garbage");

        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Equal(2, errors.Count);
        // The main file is tried and reported first, the backup second, so the order of the two
        // lines is fixed.
        Assert.Contains(".bak", errors[1]);
        // The two patterns do not overlap: a moved backup has .bak before .damaged-, which the
        // first pattern does not match.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.damaged-*"));

        store.SetString("a", "fresh");
        store.Save();
        Assert.Equal("fresh", Open().GetString("a"));
    }

    [Fact]
    public void Damaged_copies_never_overwrite_each_other()
    {
        File.WriteAllText(FilePath, "first damage");
        // Opening is enough to move the damaged file aside; no save is needed. The two opens
        // normally fall within the same second, so a name made from the time alone would clash and
        // one copy would be lost.
        Open();
        File.WriteAllText(FilePath, "second damage");
        Open();

        // The order of a directory listing is not guaranteed, so the contents are sorted before
        // they are compared.
        var contents = Directory.GetFiles(dir, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, contents);
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup()
    {
        WriteGoodPair(current: "new", previous: "old");
        File.Delete(FilePath);

        Assert.Equal("old", Open().GetString("a"));
        // A missing main file is reported when there is a backup, unlike a first start where
        // neither file exists.
        Assert.Single(errors);
    }

    [Fact]
    public void An_oversized_file_is_treated_as_damaged_without_reading_it()
    {
        using (var fs = new FileStream(FilePath, FileMode.Create))
        {
            // Sets the length to one byte over the limit without writing any content, the smallest
            // size that must be refused.
            fs.SetLength(PreferenceStore.MaxFileBytes + 1);
        }

        var store = Open();

        Assert.Equal(0, store.Count);
        // The logged line has to speak of the size in bytes, which tells this refusal apart from a
        // parse failure.
        Assert.Contains(errors, e => e.Contains("bytes"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The three bytes EF BB BF are the UTF-8 byte order mark, which some editors put in front
        // of the text. Followed by a good object it is accepted; alone it counts as damage, see
        // "bom-only" in Damage.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"a\": \"1\"}")]);
        Assert.Equal("1", Open().GetString("a"));
        Assert.Empty(errors);
    }

    /// <summary>Every way the main file can be unreadable; each is tried with a good backup and with the backup damaged the same way.</summary>
    public static TheoryData<string, bool> Damages()
    {
        // Pairs each name with both states of the backup, so 15 names give 30 cases.
        var data = new TheoryData<string, bool>();
        foreach (var name in DamageNames)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// Each name needs a matching case in Damage, which throws on a name it does not know.
    /// </summary>
    private static readonly string[] DamageNames =
    [
        "empty", "truncated", "garbage", "invalid-utf8", "lone-surrogate-value", "lone-surrogate-key", "utf16-bom",
        "bom-only", "array", "number-value", "nested", "huge", "directory", "full-directory", "named-pipe",
    ];

    /// <summary>
    /// Puts the named kind of damage at the path. The path should be free beforehand:
    /// CreateDirectory throws where a file stands, and mkfifo fails on any existing entry.
    /// </summary>
    private static void Damage(string name, string path)
    {
        string good = "{\"a\": \"x\", \"b\": \"y\"}";
        switch (name)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            // The first nine characters are {"a": "x" so the pair is complete but the closing
            // brace is missing.
            case "truncated": File.WriteAllText(path, good[..9]); break;
            case "garbage": File.WriteAllBytes(path, [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B]); break;
            // C3 opens a two-byte UTF-8 sequence and needs a byte from 80 to BF after it; 28 is an
            // opening parenthesis, so the string is not valid UTF-8.
            case "invalid-utf8": File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes("{\"a\": \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}")]); break;
            case "lone-surrogate-value": File.WriteAllText(path, "{\"a\": \"\\ud800\"}"); break;
            case "lone-surrogate-key": File.WriteAllText(path, "{\"\\udfff\": \"1\"}"); break;
            // Encoding.Unicode is UTF-16 and WriteAllText puts its byte order mark first, so the
            // same good text arrives in the wrong encoding.
            case "utf16-bom": File.WriteAllText(path, good, Encoding.Unicode); break;
            case "bom-only": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF]); break;
            case "array": File.WriteAllText(path, "[{\"a\": \"x\"}]"); break;
            case "number-value": File.WriteAllText(path, "{\"a\": 1e400}"); break;
            // 5000 levels of balanced brackets, far beyond the default depth limit of 64 in
            // System.Text.Json. It must end in an ordinary error and not in a stack overflow.
            case "nested": File.WriteAllText(path, new string('[', 5000) + new string(']', 5000)); break;
            case "huge":
                using (var fs = new FileStream(path, FileMode.Create))
                {
                    fs.SetLength(PreferenceStore.MaxFileBytes + 1);
                }

                break;
            case "directory": Directory.CreateDirectory(path); break;
            case "full-directory":
                Directory.CreateDirectory(path);
                // A folder with something in it cannot be removed by a plain, non-recursive
                // delete, so it is a harder obstacle than the empty one.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case "named-pipe": MakeFifo(path); break;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe in the file system, so the Unix mkfifo
    /// command is run. The exit code is checked so that a failed setup shows up here and not as a
    /// puzzling result later.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_is_moved_aside_the_backup_is_used_and_the_next_save_lands(string damage, bool backupGood)
    {
        WriteGoodPair(current: "new", previous: "old");
        // Clears the good file first, because some kinds of damage cannot be put over an existing
        // one.
        Delete(FilePath);
        Damage(damage, FilePath);
        if (!backupGood)
        {
            Delete(FilePath + ".bak");
            Damage(damage, FilePath + ".bak");
        }

        // a pipe must never hold up the start: the open may not wait for a writer
        var store = Soon(Open, "opening the store");

        Assert.Equal(backupGood ? "old" : string.Empty, store.GetString("a"));
        // One line for each unreadable file: the main one, and the backup too when it is damaged.
        Assert.Equal(backupGood ? 1 : 2, errors.Count);
        Assert.Contains(FilePath, errors[0]);
        // Loading alone must free the path, before any save has run.
        Assert.Equal(FileKind.Missing, SaveFile.KindOf(FilePath));
        // Lists files and folders alike, since the thing moved aside may be a directory.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.damaged-*"));

        store.SetString("b", "after");
        Soon(() => { store.Save(); return 0; }, "saving");
        Assert.Null(store.SaveProblem);
        var again = Open();
        Assert.Equal("after", again.GetString("b"));
        // The value recovered from the backup must be written along with the new one, not dropped
        // by the first save.
        Assert.Equal(backupGood ? "old" : string.Empty, again.GetString("a"));
    }

    /// <summary>
    /// The obstacles stand on the three paths a save has to use: the temporary file, the backup and
    /// the main file.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp", "directory")]
    [InlineData("prefs.json.tmp", "full-directory")]
    [InlineData("prefs.json.tmp", "named-pipe")]
    [InlineData("prefs.json.bak", "directory")]
    [InlineData("prefs.json.bak", "named-pipe")]
    [InlineData("prefs.json", "full-directory")]
    public void An_obstacle_met_while_saving_is_moved_aside_and_the_save_lands(string name, string damage)
    {
        // The store is opened and saved before the obstacle appears, so it is Save that meets it
        // and not the loading code.
        var store = Open();
        store.SetString("a", "1");
        store.Save();
        string obstacle = Path.Combine(dir, name);
        Delete(obstacle);
        Damage(damage, obstacle);

        store.SetString("a", "2");
        Soon(() => { store.Save(); return 0; }, "saving");

        Assert.Null(store.SaveProblem);
        Assert.Equal("2", Open().GetString("a"));
        Assert.Single(Directory.GetFileSystemEntries(dir, name + ".damaged-*"));
        Assert.Contains(errors, e => e.Contains(obstacle) && e.Contains("moved aside"));
    }

    [Fact]
    public void A_file_where_the_save_folder_should_be_is_moved_aside()
    {
        // Here the folder that should hold the file is itself a plain file. The store renames it,
        // makes the folder and saves into it.
        string folder = Path.Combine(dir, "save");
        File.WriteAllText(folder, "not a folder");
        var store = new PreferenceStore(Path.Combine(folder, "prefs.json"), errors.Add);
        store.SetString("a", "1");
        store.Save();

        Assert.Null(store.SaveProblem);
        Assert.Equal("1", new PreferenceStore(Path.Combine(folder, "prefs.json"), errors.Add).GetString("a"));
        Assert.Equal("not a folder", File.ReadAllText(Directory.GetFiles(dir, "save.damaged-*").Single()));
    }

    [Fact]
    public void A_save_that_cannot_land_is_kept_as_the_problem_logged_once_and_cleared_by_the_next_good_save()
    {
        string blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "x");
        // The plain file is two levels above prefs.json, not its direct parent. The store does not
        // move this one aside, so every save fails until the test removes it.
        var store = new PreferenceStore(Path.Combine(blocker, "save", "prefs.json"), errors.Add);
        store.SetString("a", "1");
        for (int i = 0; i < 5; i++)
        {
            store.SetString("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.Save();
        }

        Assert.NotNull(store.SaveProblem);
        // Five failed saves with the same cause leave one line, so a lasting problem does not
        // flood the log. SaveProblem is what tells that it still stands.
        Assert.Single(errors);

        File.Delete(blocker);
        // No value is set after the blocker is gone: the pending change alone makes this save
        // write, and the missing folders are created on the way. The last value of the loop, 4,
        // must be the one that lands.
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal("4", new PreferenceStore(Path.Combine(blocker, "save", "prefs.json"), errors.Add).GetString("n"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_last_good_file_and_reports_the_problem_until_it_is_writable()
    {
        var store = Open();
        store.SetString("a", "1");
        store.Save();
        // Without write permission no entry can be created, renamed or deleted in the folder, but
        // its files can still be opened and read.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        bool enforced = !CanCreate(Path.Combine(dir, "probe"));
        if (!enforced)
        {
            // a privileged user writes anyway: the refusal the folder would give is stood in for
            store.WriteTemp = (_, _) => throw new UnauthorizedAccessException("Access to the path is denied.");
        }

        try
        {
            store.SetString("a", "2");
            store.Save();
            store.Save();
            Assert.NotNull(store.SaveProblem);
            Assert.Single(errors);
            Assert.Equal("1", Open().GetString("a"));
        }
        finally
        {
            // Must run even when an assertion fails: Dispose catches only IOException, and
            // deleting from a read-only folder raises UnauthorizedAccessException.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        store.WriteTemp = (stream, bytes) => stream.Write(bytes);
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal("2", Open().GetString("a"));
    }

    /// <summary>
    /// Finds out by trying, because the permission bits do not bind a privileged user. Only a
    /// denied access means false; other failures are passed on to the test.
    /// </summary>
    private static bool CanCreate(string path)
    {
        try
        {
            File.WriteAllText(path, "x");
            File.Delete(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void A_sealed_store_changes_nothing_and_writes_nothing()
    {
        var store = Open();
        store.SetString("a", "1");
        store.Save();
        store.DeleteAll();
        store.Save();
        // After Seal, changes and saves are silently ignored. The store is sealed while empty, so
        // the "a" = "2" set afterwards would show up in memory or on disk if it got through.
        store.Seal();

        store.SetString("a", "2");
        store.DeleteAll();
        store.Save();

        Assert.Equal(0, Open().Count);
        Assert.Equal(string.Empty, store.GetString("a"));
    }

    // runs on its own thread so a hang fails the test instead of the whole run
    private static T Soon<T>(Func<T> work, string what)
    {
        T result = default!;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = true };
        // A background thread does not keep the process alive, so a call that hangs for good
        // cannot stop the test run from ending.
        t.Start();
        // Join returns false after ten seconds. When it returns true the thread has ended, so
        // result and failure can be read here without a lock.
        Assert.True(t.Join(TimeSpan.FromSeconds(10)), what + " hung");
        if (failure != null)
        {
            // Wrapped and not rethrown bare, so the stack trace from the worker thread survives as
            // the inner exception.
            throw new InvalidOperationException(what + " threw", failure);
        }

        return result;
    }

    /// <summary>
    /// Removes whatever stands at the path, be it a folder with contents, a file or a pipe, and
    /// does nothing when the path is free.
    /// </summary>
    private static void Delete(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
        else if (SaveFile.KindOf(path) != FileKind.Missing)
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The constructor loads from disk, so each call shows what a new start of the game would see.
    /// </summary>
    private PreferenceStore Open() => new(FilePath, errors.Add);

    /// <summary>
    /// Two saves leave current in the main file and previous in the backup. The two values must
    /// differ, as an unchanged value would not be written and no backup would be made.
    /// </summary>
    private void WriteGoodPair(string current, string previous)
    {
        var store = Open();
        store.SetString("a", previous);
        store.Save();
        store.SetString("a", current);
        store.Save();
    }

    /// <summary>
    /// Reads the file without going through the store, so a fallback to the backup cannot hide a
    /// bad main file.
    /// </summary>
    private static Dictionary<string, string> ReadJson(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
}

/// <summary>
/// PlayerPrefs.Store is static and shared by the whole process, so tests in this collection are not
/// run in parallel with others.
/// </summary>
[CollectionDefinition("PlayerPrefs facade", DisableParallelization = true)]
public sealed class PlayerPrefsFacadeCollection
{
}

[Collection("PlayerPrefs facade")]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "playerprefs-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor does not make the folder; it comes into being with the first save and
        // may be missing if the test fails before that.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_facade_reaches_the_store_the_host_set()
    {
        string path = Path.Combine(dir, "prefs.json");
        PlayerPrefs.Store = new PreferenceStore(path, _ => { });

        PlayerPrefs.SetString("private_finish", "1");
        Assert.True(PlayerPrefs.HasKey("private_finish"));
        PlayerPrefs.Save();
        // A second store on the same path reads from disk, which shows that the facade's Save got
        // there and not only to memory.
        Assert.Equal("1", new PreferenceStore(path).GetString("private_finish"));

        PlayerPrefs.DeleteAll();
        Assert.Equal(string.Empty, PlayerPrefs.GetString("private_finish"));
    }
}
