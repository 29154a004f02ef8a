namespace MergeDefense.Tests;

/// <summary>Tests that touch the scene, the modules or other process-wide state run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
