namespace MergeDefense.core;

/// <summary>State of a soldier on the field.</summary>
public enum RoleState
{
    Idle = 0,
    Run = 1,
    WaitToAtt = 2,
    Att = 3,
    Die = 4,
}
