namespace MergeDefense.Engine.Assets;

/// <summary>The bounds a bundle must keep; tests lower them to stay small.</summary>
internal sealed record ResPackLimits(long MaxArchiveBytes, int MaxEntries, long MaxManifestBytes, long MaxEntryBytes)
{
    public static readonly ResPackLimits Default = new(512L << 20, 4096, 1 << 20, 64L << 20);
}
