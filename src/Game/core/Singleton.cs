using MergeDefense.Engine.Core;

namespace MergeDefense.core;

/// <summary>A behaviour reachable through <see cref="Instance"/>, which the first instance to wake claims.</summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    /// <summary>
    /// The instance of this run that woke first. Asking before one woke (or after it was destroyed) is a fault of the
    /// caller and throws, naming the module; code that may run without it asks <see cref="HasInstance"/> first.
    /// </summary>
    public static T Instance =>
        EngineContext.Current.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " has not woken in this run");

    /// <summary>True when an instance has claimed <see cref="Instance"/>.</summary>
    public static bool HasInstance => EngineContext.Current.Get<T>() != null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!HasInstance)
        {
            EngineContext.Current.Set((T)this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(EngineContext.Current.Get<T>(), this))
        {
            EngineContext.Current.Set<T>(null);
        }
    }
}
