namespace MergeDefense.Engine.Assets;

/// <summary>A prefab document that breaks the format; the message reads "source: json.path: problem".</summary>
public sealed class PrefabException : Exception
{
    /// <summary>Creates the error for the fault <paramref name="problem"/> at <paramref name="jsonPath"/> of <paramref name="sourceName"/>.</summary>
    public PrefabException(string sourceName, string jsonPath, string problem, int line = 0, int column = 0, Exception? inner = null)
        : base(sourceName + ": " + (line > 0 ? "line " + line + ", column " + column + ": " : string.Empty) + (jsonPath.Length > 0 ? jsonPath + ": " : string.Empty) + problem, inner)
    {
        SourceName = sourceName;
        JsonPath = jsonPath;
        Problem = problem;
        Line = line;
        Column = column;
    }

    /// <summary>The document the fault is in.</summary>
    public string SourceName { get; }

    /// <summary>Where in the document, e.g. "children[0].rect.size"; empty for the document as a whole.</summary>
    public string JsonPath { get; }

    /// <summary>The fault alone, without source and path.</summary>
    public string Problem { get; }

    /// <summary>The 1-based line of a syntax fault; 0 when only the path is known.</summary>
    public int Line { get; }

    /// <summary>The 1-based column of a syntax fault; 0 when only the path is known.</summary>
    public int Column { get; }
}
