namespace MergeDefense.core;

/// <summary>State of an enemy.</summary>
public enum EnemyState
{
    Wait = 0,
    Run = 1,
    Die = 2,
}
