using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>A behaviour reachable through <see cref="Instance"/>, which the first instance to wake claims.</summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    /// <summary>The instance of this run that woke first, or none before that.</summary>
    public static T Instance
    {
        get => EngineContext.Current.Get<T>()!;
        private set => EngineContext.Current.Set(value);
    }

    /// <summary>True when an instance has claimed <see cref="Instance"/>.</summary>
    public static bool HasInstance => Instance != null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = (T)this;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null!;
        }
    }
}
