namespace MergeDefense.core;

/// <summary>Item ids of the currencies and upgrade materials; the last two are real item-table ids. Values are stored in saves and tables: never renumber.</summary>
public enum MoneyId
{
    gold = 1,
    diamond = 2,
    attUp = 20111,
    gradeUp = 20112,
}
