namespace MergeDefense.config;

/// <summary>A table or map text that does not fit its holder record; the message names the place.</summary>
public sealed class TableFormatException : Exception
{
    public TableFormatException(string message) : base(message) { }

    public TableFormatException(string message, Exception inner) : base(message, inner) { }
}
