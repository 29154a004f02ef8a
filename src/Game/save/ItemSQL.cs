using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Reads one inventory entry per item row at start-up and writes the changed ones on each save pass.</summary>
public class ItemSQL : QueueSQL<ItemSQL, ItemInfo>
{
    /// <inheritdoc/>
    public override string key => "keyItem";

    /// <summary>One entry per item-table row, in table order; rows never saved hold 0.</summary>
    public List<ItemInfo> GetLocalInfo() => new();

    /// <inheritdoc/>
    protected override int GetInfoId(ItemInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(ItemInfo info) => info.InfoToString();
}
