using MergeDefense.Engine.Core;

namespace MergeDefense.ads;

/// <summary>A second ad network's entry point, kept for builds that add it; the desktop boot never creates it.</summary>
public class GoogleAdModule : Behaviour
{
    /// <summary>The instance that woke first, or none.</summary>
    public static GoogleAdModule? Instance
    {
        get => EngineContext.Current.Get<GoogleAdModule>();
        private set => EngineContext.Current.Set(value);
    }

    /// <inheritdoc/>
    protected override void Awake() => Instance ??= this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
