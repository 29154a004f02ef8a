namespace MergeDefense.core;

/// <summary>Which object pool, and parent node, an object belongs to.</summary>
public enum PoolType
{
    GameObj = 0,
    Effect = 1,
    Model = 2,
    GameUI = 3,
}
