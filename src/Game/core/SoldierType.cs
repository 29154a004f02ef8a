namespace MergeDefense.core;

/// <summary>Soldier kind; also the index of the bench list holding that kind. Values are stored in saves and tables: never renumber.</summary>
public enum SoldierType
{
    Archer = 0,
    Mage = 1,
}
