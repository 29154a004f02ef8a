/*
 * Builds the data folder from the content folder, redoing only what is out of date. Plan lists the
 * outputs, each with its inputs and a delegate that makes its bytes; Run then compares each
 * output's Key with the one ReadStamp found and calls the delegate only on a mismatch. Afterwards
 * Run deletes outputs that have dropped out of the plan and saves the new keys with WriteStamp.
 * The builders share one PackContext, and its Diagnostics decide both whether a single output is
 * kept and what Run returns.
 */
using System.Security.Cryptography;
using System.Text;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Packer;

/// <summary>
/// One run of the packer: turns the content folder into the data folder. Every output records a hash of its inputs (and
/// of the packer itself) in a stamp file; an output whose hash is unchanged is left alone, an output whose source is gone
/// is deleted, and an output that fails validation is deleted and left out of the stamp so the next run reports it again.
/// </summary>
public sealed class ContentPacker
{
    /// <summary>The stamp file in the data folder (hidden; not part of the data).</summary>
    public const string StampFile = ".packstamp";

    /// <summary>The font file, copied as it is.</summary>
    public const string FontFile = "font/NotoSansSC-Bold-Subset.ttf";

    /// <summary>The font's licence, which must travel with it.</summary>
    public const string FontLicence = "font/OFL.txt";

    // files of the data folder that are not archives
    private static readonly HashSet<string> PlainFiles = new(StringComparer.Ordinal) { FontFile, FontLicence, IconMaker.Png, IconMaker.Ico, IconMaker.Icns };

    /// <summary>
    /// First line of the stamp. ReadStamp treats a file with another first line as empty, so
    /// changing this text makes the next run build everything again.
    /// </summary>
    private const string StampHeader = "mergedefense-pack 1";

    /// <summary>
    /// Module version ids identify a particular build of the packer and of the assembly holding
    /// ResPack. They go into every key, so changed code in either rebuilds the outputs even when
    /// the content is the same.
    /// </summary>
    private static readonly string PackerVersion =
        typeof(ContentPacker).Assembly.ManifestModule.ModuleVersionId + "/" + typeof(ResPack).Assembly.ManifestModule.ModuleVersionId;

    private readonly PackContext ctx;
    /// <summary>
    /// Kept as a full path because RemoveEmptyFolders compares folders with it by prefix and
    /// length.
    /// </summary>
    private readonly string outDir;
    /// <summary>
    /// Created by the first prefab or scene that needs building, so a run where those are up to
    /// date never makes one.
    /// </summary>
    private PrefabLibrary? library;

    /// <summary>Prepares a run from <paramref name="contentDir"/> into <paramref name="outDir"/>; messages go to <paramref name="output"/>.</summary>
    public ContentPacker(string contentDir, string outDir, TextWriter output, string? contentDisplay = null)
    {
        ctx = new PackContext(contentDir, output, contentDisplay);
        this.outDir = Path.GetFullPath(outDir);
    }

    /// <summary>Where errors went.</summary>
    public Diagnostics Diagnostics => ctx.Diagnostics;

    /// <summary>Data-folder paths written in the last run.</summary>
    public List<string> Written { get; } = [];

    /// <summary>Data-folder paths deleted in the last run.</summary>
    public List<string> Deleted { get; } = [];

    private PrefabLibrary Library => library ??= new PrefabLibrary(ctx);

    /// <summary>Packs everything that changed; returns false when any error was reported.</summary>
    public bool Run()
    {
        var plan = Plan();
        var old = ReadStamp();
        // Starts empty and receives only outputs that are current or were built without a report;
        // a failed one stays out.
        var stamp = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var o in plan)
        {
            string key = Key(o);
            string target = Path.Combine(outDir, o.Path);
            // The file must still exist as well, otherwise an output deleted by hand would never
            // come back while its inputs stay the same.
            if (old.TryGetValue(o.Path, out var was) && was == key && File.Exists(target))
            {
                stamp[o.Path] = key;
                continue;
            }

            // A null result is not the only sign of failure: PackTable returns bytes whatever
            // CheckTexts found. Comparing the count before and after ties a report to this output.
            int before = ctx.Diagnostics.Reported;
            byte[]? bytes = o.Build();
            if (bytes == null || ctx.Diagnostics.Reported != before)
            {
                // never leave an output that looks current behind a failed check
                if (File.Exists(target))
                {
                    File.Delete(target);
                    Deleted.Add(o.Path);
                }

                continue;
            }

            // A new key can still give the same bytes, for instance after a packer rebuild. The
            // file is then not listed as written, but its new key is stamped so the next run skips
            // it.
            if (WriteIfChanged(target, bytes))
            {
                Written.Add(o.Path);
            }

            stamp[o.Path] = key;
        }

        // Compares with the plan, not with the new stamp, so outputs that merely failed are not
        // treated as having lost their source.
        var planned = new HashSet<string>(plan.Select(p => p.Path), StringComparer.Ordinal);
        foreach (var path in old.Keys)
        {
            // These paths come from a text file and lead to a delete, so IsDataPath has to accept
            // them first.
            if (!planned.Contains(path) && IsDataPath(path))
            {
                string target = Path.Combine(outDir, path);
                if (File.Exists(target))
                {
                    File.Delete(target);
                    Deleted.Add(path);
                    RemoveEmptyFolders(Path.GetDirectoryName(target)!);
                }
            }
        }

        WriteStamp(stamp);
        // Errors raised while planning, such as two sources with one output path, count here too.
        return ctx.Diagnostics.ErrorCount == 0;
    }

    /// <summary>Lower-cases a path the way the game asks for files.</summary>
    public static string Lower(string path) => path.ToLowerInvariant();

    // Only paths this packer could have written: relative, below the data folder, lower case .respack files or the font.
    private static bool IsDataPath(string path)
    {
        // Matched by exact name first, because the font path has capitals and none of the rules
        // below would let it through.
        if (PlainFiles.Contains(path))
        {
            return true;
        }

        if (!path.EndsWith(".respack", StringComparison.Ordinal) || path.StartsWith('/') || path.Contains('\\'))
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            // "image/pack_ui.respack" passes; "../x.respack" fails on its ".." part and
            // "a//b.respack" on its empty one.
            if (part.Length == 0 || part == "." || part == ".." || part.Any(c => !(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '_' or '-' or '.')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns true only when it wrote the file. An identical file is left untouched and keeps its
    /// time stamp.
    /// </summary>
    private static bool WriteIfChanged(string target, byte[] bytes)
    {
        if (File.Exists(target))
        {
            var info = new FileInfo(target);
            // The length is compared first, which spares reading a file that must differ anyway.
            if (info.Length == bytes.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                return false;
            }
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Written beside the target and then moved over it, so a run stopped halfway through
        // writing leaves the previous file whole.
        string temp = target + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, target, true);
        return true;
    }

    /// <summary>
    /// Climbs from the deleted file's folder until it meets one that still holds something. The
    /// length test ends the climb at the data folder itself, which stays even when empty.
    /// </summary>
    private void RemoveEmptyFolders(string dir)
    {
        while (dir.Length > outDir.Length && dir.StartsWith(outDir, StringComparison.Ordinal) && Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any())
        {
            Directory.Delete(dir);
            dir = Path.GetDirectoryName(dir)!;
        }
    }

    /// <summary>
    /// Maps output path to key. A missing file, another header or a failed read gives an empty map,
    /// which makes Run build every output.
    /// </summary>
    private Dictionary<string, string> ReadStamp()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string file = Path.Combine(outDir, StampFile);
        if (!File.Exists(file))
        {
            return result;
        }

        try
        {
            var lines = File.ReadAllLines(file);
            if (lines.Length == 0 || lines[0] != StampHeader)
            {
                return result;
            }

            foreach (var line in lines.Skip(1))
            {
                // Splits at the first space: the key is hexadecimal and has none, so a path
                // containing spaces stays whole. Lines with no space, or starting with one, are
                // skipped.
                int sp = line.IndexOf(' ');
                if (sp > 0)
                {
                    result[line[(sp + 1)..]] = line[..sp];
                }
            }
        }
        catch (IOException)
        {
        }

        return result;
    }

    /// <summary>
    /// Sorted paths and fixed line ends give the same bytes for the same stamp, so an idle run does
    /// not rewrite the file.
    /// </summary>
    private void WriteStamp(SortedDictionary<string, string> stamp)
    {
        var sb = new StringBuilder(StampHeader).Append('\n');
        foreach (var (path, key) in stamp)
        {
            sb.Append(key).Append(' ').Append(path).Append('\n');
        }

        Directory.CreateDirectory(outDir);
        WriteIfChanged(Path.Combine(outDir, StampFile), Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// Hashes the packer version, the output path, each input's name and content hash, and Extra.
    /// Inputs are sorted and stripped of duplicates, so the order in which Plan lists them does not
    /// matter, while adding, removing or renaming one changes the key.
    /// </summary>
    private string Key(Output o)
    {
        var sb = new StringBuilder(PackerVersion).Append('\n').Append(o.Path).Append('\n');
        foreach (var input in o.Inputs.Distinct().Order(StringComparer.Ordinal))
        {
            sb.Append(input).Append(' ').Append(ctx.Hash(input)).Append('\n');
        }

        sb.Append(o.Extra);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>
    /// Only describes the work; the Build delegates run later, and only for stale outputs. Anything
    /// that can alter an output must be in its Inputs or Extra, or a change to it will go
    /// unnoticed.
    /// </summary>
    private List<Output> Plan()
    {
        var plan = new List<Output>();
        // Listed as an input of tables, prefabs and scenes because their texts are checked against
        // the font, so a change to it has them checked again.
        var charset = ctx.Files.Contains(PackContext.CharsetFile) ? new[] { PackContext.CharsetFile } : [];
        string fontState = charset.Length > 0 ? string.Empty : "no charset\n";

        foreach (var f in ctx.FilesUnder("json/", ".json", false).Concat(ctx.FilesUnder("json/map/", ".json", false)))
        {
            string dir = f.StartsWith("json/map/", StringComparison.Ordinal) ? "json/map/" : "json/";
            string stem = Path.GetFileNameWithoutExtension(f);
            // The output path is lower-cased, but the entry inside the archive keeps the stem's
            // own case.
            plan.Add(new Output(dir + Lower(stem) + ".respack", [f, .. charset], fontState, () => PackTable(f, stem)));
        }

        // Every prefab depends on all files of the folder, so editing one rebuilds them all,
        // shared widgets and the theme included.
        var prefabInputs = ctx.FilesUnder(PrefabLibrary.Folder, ".json", true).Concat(charset).ToArray();
        // Holds sprite names, not pixels: adding, renaming or moving a sprite rebuilds the
        // prefabs, while redrawing one does not.
        string prefabExtra = fontState + string.Join("\n", ctx.SpriteNames.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value + "/" + p.Key));
        foreach (var f in ctx.FilesUnder(PrefabLibrary.Folder, ".json", true))
        {
            // The theme and the widgets get no archive of their own, but remain inputs through
            // prefabInputs.
            if (f == PackContext.ThemeFile || f.StartsWith(PrefabLibrary.Folder + "widgets/", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            plan.Add(new Output(Lower(f[..^".json".Length]) + ".respack", prefabInputs, prefabExtra, () => PackPrefab(f, true)));
        }

        foreach (var f in ctx.FilesUnder("scenes/", ".json", false))
        {
            // Passing false exempts scenes from the rule that the root node and the file share a
            // name.
            plan.Add(new Output("scenes/" + Lower(Path.GetFileNameWithoutExtension(f)) + ".respack", [f, .. prefabInputs], prefabExtra, () => PackPrefab(f, false)));
        }

        // 6 is the length of "audio/", so a further slash rules the file out: "audio/hit.wav" is
        // taken, "audio/ui/hit.wav" is not.
        foreach (var f in ctx.Files.Where(f => f.StartsWith("audio/", StringComparison.Ordinal) && f.IndexOf('/', 6) < 0))
        {
            string ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext is ".wav" or ".ogg")
            {
                string stem = Path.GetFileNameWithoutExtension(f);
                // The extension is not part of the output path, so hit.wav and hit.ogg side by
                // side are caught by the clash check below.
                plan.Add(new Output("audio/" + Lower(stem) + ".respack", [f], string.Empty, () => PackAudio(f, stem, ext)));
            }
        }

        AddAtlases(plan);

        if (ctx.Files.Contains(FontFile))
        {
            plan.Add(new Output(FontFile, [FontFile], string.Empty, () => File.ReadAllBytes(Path.Combine(ctx.ContentDir, FontFile))));
        }
        else
        {
            ctx.Diagnostics.Warning(FontFile, "the font is missing; the data folder will have none");
        }

        if (ctx.Files.Contains(FontLicence))
        {
            plan.Add(new Output(FontLicence, [FontLicence], string.Empty, () => File.ReadAllBytes(Path.Combine(ctx.ContentDir, FontLicence))));
        }
        else if (ctx.Files.Contains(FontFile))
        {
            ctx.Diagnostics.Warning(FontLicence, "the font's licence is missing; the font may not be shipped without it");
        }

        if (ctx.Files.Contains(IconMaker.Source))
        {
            plan.Add(new Output(IconMaker.Png, [IconMaker.Source], string.Empty, () => Icon(s => IconMaker.RenderPng(s, 256))));
            plan.Add(new Output(IconMaker.Ico, [IconMaker.Source], string.Empty, () => Icon(IconMaker.MakeIco)));
            plan.Add(new Output(IconMaker.Icns, [IconMaker.Source], string.Empty, () => Icon(IconMaker.MakeIcns)));
        }

        // two sources landing on one lower-case output would overwrite each other in turn
        foreach (var clash in plan.GroupBy(o => o.Path).Where(g => g.Count() > 1))
        {
            ctx.Diagnostics.Error(clash.First().Inputs[0], null, "more than one source packs to " + clash.Key + " (names differ only in case?)");
        }

        // Keeps the first source for each path, in the order added above, so Run handles a path
        // once; the error already makes the run fail.
        return plan.GroupBy(o => o.Path).Select(g => g.First()).ToList();
    }

    /// <summary>
    /// A folder counts as an atlas when an SVG lies directly in it: "sprites/UI/gold.svg" has three
    /// parts and leads to "image/pack_ui.respack". SVGs higher up or deeper do not create one.
    /// </summary>
    private void AddAtlases(List<Output> plan)
    {
        var atlases = ctx.FilesUnder("sprites/", ".svg", true)
            .Select(f => f.Split('/'))
            .Where(p => p.Length == 3)
            .Select(p => p[1])
            .Distinct()
            .Order(StringComparer.Ordinal);
        foreach (var atlas in atlases)
        {
            string folder = "sprites/" + atlas + "/";
            string stem = "pack_" + Lower(atlas);
            // Takes every file directly in the folder, not just the SVGs, so a change to any other
            // file there also rebuilds the atlas.
            var inputs = ctx.Files.Where(f => f.StartsWith(folder, StringComparison.Ordinal) && f.IndexOf('/', folder.Length) < 0).ToArray();
            plan.Add(new Output("image/" + stem + ".respack", inputs, string.Empty, () => new SpriteAtlasBuilder(ctx).Build(atlas, stem)));
        }
    }

    private byte[]? PackTable(string rel, string stem)
    {
        var root = ctx.ParseJson(rel);
        if (root == null)
        {
            return null;
        }

        if (ctx.Font == null)
        {
            ctx.Diagnostics.Warning(PackContext.CharsetFile, "absent: texts in " + rel + " are not checked against the font");
        }

        ctx.CheckTexts(rel, string.Empty, root.Value);
        var w = new ResPackWriter();
        // Stores the source text as it was read; the parsed form serves only for the checks.
        w.AddText(stem, ctx.ReadText(rel)!);
        return w.ToArray();
    }

    /// <summary>
    /// Flattens, checks, serialises and reads back before packing, and gives null at the first step
    /// that fails, upon which Run removes the old output.
    /// </summary>
    private byte[]? PackPrefab(string rel, bool isPrefab)
    {
        var root = Library.Flatten(rel);
        if (root == null)
        {
            return null;
        }

        if (ctx.Font == null)
        {
            ctx.Diagnostics.Warning(PackContext.CharsetFile, "absent: texts in " + rel + " are not checked against the font");
        }

        if (!new PrefabChecker(ctx).Finish(root))
        {
            return null;
        }

        string stem = Path.GetFileNameWithoutExtension(rel);
        // Case is ignored because output paths are lower-cased: a root named ShopPanel fits both
        // ShopPanel.json and shoppanel.json.
        if (isPrefab && !string.Equals(root.Name, stem, StringComparison.OrdinalIgnoreCase))
        {
            ctx.Diagnostics.Error(rel, "name", "the root node " + root.Name + " is the pool key, so the file must be called " + Lower(root.Name) + ".json");
            return null;
        }

        string json = PrefabWriter.ToJson(root);
        // Parsing the text just written makes a document that cannot be loaded fail during
        // packing, before it reaches the data folder.
        try
        {
            PrefabDocument.Parse(json, rel);
        }
        catch (PrefabException e)
        {
            ctx.Diagnostics.Error(rel, null, "the flattened document does not read back: " + e.Message);
            return null;
        }

        var w = new ResPackWriter();
        w.AddPrefab(root.Name, json);
        return w.ToArray();
    }

    private byte[] PackAudio(string rel, string stem, string ext)
    {
        var w = new ResPackWriter();
        w.AddAudio(stem, File.ReadAllBytes(Path.Combine(ctx.ContentDir, rel)), ext);
        return w.ToArray();
    }

    /// <summary>
    /// Shared by the three icon outputs. Missing text, a null result and an exception from the
    /// drawing code each end as a reported error and null; only running out of memory is passed on.
    /// </summary>
    private byte[]? Icon(Func<string, byte[]?> make)
    {
        var text = ctx.ReadText(IconMaker.Source);
        byte[]? bytes = null;
        try
        {
            bytes = text == null ? null : make(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ctx.Diagnostics.Error(IconMaker.Source, null, "not a readable SVG: " + e.Message);
            return null;
        }

        if (bytes == null)
        {
            ctx.Diagnostics.Error(IconMaker.Source, null, "not a readable SVG");
        }

        return bytes;
    }

    /// <summary>
    /// Path is relative to the data folder and also the stamp's lookup name. Inputs are relative to
    /// the content folder and must not be empty, since the clash report names the first. Extra
    /// carries whatever affects the result but has no file to hash.
    /// </summary>
    private sealed record Output(string Path, string[] Inputs, string Extra, Func<byte[]?> Build);
}
