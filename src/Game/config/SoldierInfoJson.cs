namespace MergeDefense.config;

/// <summary>A whole table file: one list member holding the rows in file order.</summary>
public sealed class SoldierInfoJson
{
    public List<SoldierInfoJsonItem> listSoldierInfoJson = [];
}
