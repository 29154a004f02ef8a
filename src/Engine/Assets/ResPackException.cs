namespace MergeDefense.Engine.Assets;

/// <summary>A bundle file that cannot be used: missing, not a ZIP, a bad manifest, a missing entry or a size over its bound.</summary>
public sealed class ResPackException : Exception
{
    /// <summary>Creates the error; <paramref name="message"/> names the file and the problem.</summary>
    public ResPackException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
