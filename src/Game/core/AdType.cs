namespace MergeDefense.core;

/// <summary>The reward a rewarded video grants. Values are stored in saves and tables: never renumber.</summary>
public enum AdType
{
    Null = 0,
    AutoMakeUp = 1,
    DoubleAtt = 2,
    BugGold = 3,
}
