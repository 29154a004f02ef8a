namespace MergeDefense.core;

/// <summary>Attack type of a shot; equals the soldier class id, so there is no 0. Values are stored in saves and tables: never renumber.</summary>
public enum AttType
{
    Penetration = 1,
    Ejection = 2,
    Power = 3,
    Fire = 4,
    Ice = 5,
    Poison = 6,
}
