using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>Where the platform's video callbacks would arrive; the desktop's videos call back on their own.</summary>
public class TTVideoCallback : Behaviour
{
    /// <inheritdoc/>
    protected override void Start()
    {
    }

    /// <inheritdoc/>
    protected override void Update()
    {
    }
}
