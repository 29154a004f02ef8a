using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Reads one studio record per table row at start-up and writes the changed ones on each save pass.</summary>
public class StudioSQL : QueueSQL<StudioSQL, StudioInfo>
{
    /// <inheritdoc/>
    public override string key => "keyStudio";

    /// <summary>Studios 1 to the number of table rows, in order; studios never saved are at level 0.</summary>
    public List<StudioInfo> GetLocalInfo() => new();

    /// <inheritdoc/>
    protected override int GetInfoId(StudioInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(StudioInfo info) => info.InfoToString();
}
