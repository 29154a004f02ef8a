namespace MergeDefense.Engine.Core;

/// <summary>A piece of behaviour or data attached to one <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject owner = null!;
    private Transform? ownerTransform;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject
    {
        get => owner;
        internal set
        {
            owner = value;
            ownerTransform = value?.transform;
        }
    }

    /// <summary>The transform of the owning object (an object keeps its transform for life, so it is kept here too).</summary>
    public Transform transform => ownerTransform ?? owner.transform;

    /// <summary>Name of the owning object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>True once the component (or its object) was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>This component as a behaviour, or none: tree walks read it instead of testing the type per node.</summary>
    internal Behaviour? AsBehaviour { get; private protected set; }

    /// <summary>True while its disable and destroy callbacks run, so that they cannot start the same removal again.</summary>
    internal bool Detaching { get; set; }

    /// <summary>Shorthand for <see cref="GameObject.GetComponent{T}"/> on the owning object.</summary>
    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    /// <summary>Shorthand for <see cref="GameObject.GetComponentInChildren{T}"/> on the owning object.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shorthand for <see cref="GameObject.AddComponent{T}"/> on the owning object.</summary>
    public T AddComponent<T>()
        where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Called once when the component is attached, before anything else; engine internal hook.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component is removed for good; engine internal hook.</summary>
    internal virtual void OnDetached()
    {
    }

    /// <summary>Copies the data of <paramref name="source"/> into this component (used by cloning).</summary>
    protected internal virtual void CopyFrom(Component source)
    {
    }
}
