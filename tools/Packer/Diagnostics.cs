using System.Text;

namespace MergeDefense.Packer;

/// <summary>Collects the packer's errors and warnings and prints them in the form MSBuild shows as build errors.</summary>
public sealed class Diagnostics
{
    private readonly TextWriter output;
    private readonly string contentDisplay;
    private readonly Func<string, string?> readText;
    private readonly Dictionary<string, byte[]?> textCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> printed = new(StringComparer.Ordinal);

    /// <summary>Prints to <paramref name="output"/>; file names are shown below <paramref name="contentDisplay"/>.</summary>
    public Diagnostics(TextWriter output, string contentDisplay, Func<string, string?> readText)
    {
        this.output = output;
        this.contentDisplay = contentDisplay.TrimEnd('/', '\\');
        this.readText = readText;
    }

    /// <summary>The number of distinct errors printed so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The number of errors reported, repeats included: a check failed when this grew.</summary>
    public int Reported { get; private set; }

    /// <summary>Every error line printed, for tests.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>How a content-relative file is shown.</summary>
    public string Display(string rel) => contentDisplay + "/" + rel;

    /// <summary>Reports an error in <paramref name="rel"/>; the line and column come from <paramref name="jsonPath"/> when given.</summary>
    public void Error(string rel, string? jsonPath, string message, int line = 0, int column = 0)
    {
        if (line == 0 && jsonPath != null)
        {
            (line, column) = Locate(rel, jsonPath);
        }

        string where = line > 0 ? Display(rel) + "(" + line + "," + column + ")" : Display(rel);
        string text = where + ": error MDP001: " + (jsonPath is { Length: > 0 } ? jsonPath + ": " : string.Empty) + message;
        Reported++;

        // a fault in a nested document shows once, however many documents nest it
        if (!printed.Add(text))
        {
            return;
        }

        ErrorCount++;
        Lines.Add(text);
        output.WriteLine(text);
    }

    /// <summary>Reports a warning (the build carries on).</summary>
    public void Warning(string rel, string message)
    {
        string text = Display(rel) + ": warning MDP002: " + message;
        if (!printed.Add(text))
        {
            return;
        }

        Lines.Add(text);
        output.WriteLine(text);
    }

    private (int Line, int Column) Locate(string rel, string jsonPath)
    {
        if (!textCache.TryGetValue(rel, out var bytes))
        {
            var text = readText(rel);
            bytes = text == null ? null : Encoding.UTF8.GetBytes(text);
            textCache[rel] = bytes;
        }

        return bytes == null ? (0, 0) : JsonLocator.Locate(bytes, jsonPath);
    }
}
