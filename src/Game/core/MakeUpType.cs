namespace MergeDefense.core;

/// <summary>Declared kinds of a merge step.</summary>
public enum MakeUpType
{
    UnDo = 0,
    To = 1,
    Add = 2,
    Switch = 3,
}
