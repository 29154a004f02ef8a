using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A font: its metrics (<see cref="FontData"/>) for layout and its file bytes for the window backend to rasterise.
/// The game has one, <see cref="Default"/>, found at data/font/NotoSansSC-Bold-Subset.ttf.
/// </summary>
public sealed class Font
{
    /// <summary>Where the default font lies below the data folder.</summary>
    public const string DefaultRelativePath = "font/NotoSansSC-Bold-Subset.ttf";

    private static ref Font? defaultFont => ref S.Default;

    private static ref bool defaultTried => ref S.Tried;

    private static ref string? triedDataPath => ref S.TriedDataPath;

    private static FontState S => EngineContext.Current.GetOrCreate<FontState>();

    private Font(string name, FontData data, byte[]? bytes)
    {
        this.name = name;
        Data = data;
        Bytes = bytes;
    }

    /// <summary>The font's name (its file name).</summary>
    public string name { get; }

    /// <summary>The metrics used for measuring and wrapping.</summary>
    public FontData Data { get; }

    /// <summary>The file, for rasterising glyphs; none for the built-in fallback.</summary>
    public byte[]? Bytes { get; }

    /// <summary>Bumped when a font replaces the default, so cached layouts measure again.</summary>
    public static int DefaultVersion { get; private set; }

    /// <summary>
    /// The game's font, loaded on first use from the data folder. If the file is missing or damaged an error is
    /// logged once and an approximate built-in metric stands in, so text still lays out (and the window shows nothing).
    /// </summary>
    public static Font Default
    {
        get
        {
            // the fallback is only kept for the data folder it was found missing in: a host may set the folder later
            if (defaultFont == null || (defaultFont == Fallback && triedDataPath != null && !string.Equals(triedDataPath, Application.dataPath, StringComparison.Ordinal)))
            {
                if (!defaultTried || defaultFont == Fallback)
                {
                    defaultTried = true;
                    triedDataPath = Application.dataPath;
                    defaultFont = TryLoad(Path.Combine(triedDataPath, DefaultRelativePath));
                    DefaultVersion++;
                }

                defaultFont ??= Fallback;
            }

            return defaultFont;
        }

        set
        {
            defaultFont = value;
            defaultTried = true;
            triedDataPath = null;
            DefaultVersion++;
        }
    }

    /// <summary>An approximate metric (CJK one em wide, ASCII half) used when no font file can be read.</summary>
    public static Font Fallback { get; } = new("fallback", FontData.CreateApproximate(), null);

    /// <summary>Loads a font file; none (and an error line) when it cannot be read.</summary>
    public static Font? TryLoad(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error("Error, 字体文件缺失: " + path);
                return null;
            }

            if (info.Length > FontData.MaxFileBytes)
            {
                Log.Error("Error, 字体文件过大: " + path);
                return null;
            }

            var bytes = File.ReadAllBytes(path);
            return new Font(Path.GetFileName(path), FontData.Parse(bytes), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error("Error, 字体文件无法读取: " + path + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Makes a font from file bytes; throws <see cref="FormatException"/> when they are not a font.</summary>
    public static Font FromBytes(string name, byte[] bytes) => new(name, FontData.Parse(bytes), bytes);

    /// <summary>Forgets the default font so that the next use loads it again (tests of a damaged font file).</summary>
    public static void ResetDefault()
    {
        EngineContext.Current.Set<FontState>(null);
        DefaultVersion++;
    }
}

/// <summary>The default font of one run, loaded on first use.</summary>
internal sealed class FontState
{
    internal Font? Default;
    internal bool Tried;
    internal string? TriedDataPath;
}
