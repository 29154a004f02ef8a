namespace MergeDefense.devtools;

/// <summary>The kinds of line the log console tells apart.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
