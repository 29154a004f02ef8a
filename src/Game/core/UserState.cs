namespace MergeDefense.core;

/// <summary>Declared account state; nothing stores or reads it.</summary>
public enum UserState
{
    CreateRole = 0,
    Nomal = 1,
    Actor = 2,
}
