namespace MergeDefense.Engine;

/// <summary>A shape that ray casts and triggers can hit.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports touches instead of blocking.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Whether the collider takes part in queries.</summary>
    public bool enabled { get; set; } = true;
}
