namespace MergeDefense.core;

/// <summary>Misuse of the event table; the message is the whole text shown in the log.</summary>
public sealed class EventCenterException : Exception
{
    public EventCenterException(string message)
        : base(message)
    {
    }
}
