namespace MergeDefense.core;

/// <summary>Kind of an item-table row. Values are stored in saves and tables: never renumber.</summary>
public enum ItemType
{
    money = 1,
}
