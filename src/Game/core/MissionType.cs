namespace MergeDefense.core;

/// <summary>What a daily mission counts; reported as its integer value. Values are stored in saves and tables: never renumber.</summary>
public enum MissionType
{
    Null = 0,
    BuyRole = 1,
    MakeUpRole = 2,
    AttUpRole = 3,
    Studio = 4,
    OpenOnlineBox = 5,
    KillEnemy = 6,
    AutoMakeUp = 7,
    DoubleAtt = 8,
    Comming_Soon = 100,
}
