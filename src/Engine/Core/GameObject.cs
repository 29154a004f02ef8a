using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Core;

/// <summary>A scene object: a name, a tag, an activation flag, one transform and an ordered list of components.</summary>
public sealed class GameObject
{
    // callbacks may add, remove or reparent what a walk is visiting, so walks go over a copy on this stack: each call
    // takes the slice above its caller's and gives it back, so nesting costs no allocation once the stack has grown
    [ThreadStatic]
    private static TreeStack? walkStack;

    private readonly List<Component> components = new();
    private bool activeSelfValue = true;
    private bool activeInHierarchyValue = true;
    private bool dying;

    /// <summary>Creates an active root object with a plain transform.</summary>
    public GameObject(string name = "GameObject")
        : this(name, false)
    {
    }

    /// <summary>Creates an active root object; <paramref name="rect"/> gives it a <see cref="RectTransform"/> for the 2D interface.</summary>
    public GameObject(string name, bool rect)
    {
        this.name = name;
        transform = rect ? new RectTransform() : new Transform();
        transform.gameObject = this;
        components.Add(transform);
        World.AddRoot(transform);
    }

    /// <summary>The object's name; pools and child paths find objects by it.</summary>
    public string name { get; set; }

    /// <summary>A free label.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>The object's transform (a <see cref="RectTransform"/> for interface objects).</summary>
    public Transform transform { get; private set; }

    /// <summary>The object's own activation flag.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The components in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Where this object was instantiated from, so that pools can clone it (on a node whose children are built on
    /// demand: what to build them from); none for objects built in code.
    /// </summary>
    public object? Source { get; set; }

    /// <summary>Finds an active object by name (or by a path "a/b" from a root) anywhere in the scene.</summary>
    public static GameObject? Find(string name) => World.Find(name);

    /// <summary>Destroys an object with its children and components.</summary>
    public static void Destroy(GameObject? obj)
    {
        // a destroy asked for from a callback of the same destroy is already under way
        if (obj == null || obj.IsDestroyed || obj.dying)
        {
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>Attaches a new component of type <typeparamref name="T"/>; a behaviour wakes at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a new component of <paramref name="type"/>.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("AddComponent: " + type.Name + " is not a concrete component type");
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("AddComponent: an object has exactly one transform");
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component.</summary>
    public Component AddComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("AddComponent: the object " + name + " was destroyed");
        }

        c.gameObject = this;
        components.Add(c);
        c.OnAttached();
        return c;
    }

    /// <summary>Attaches a component without waking it; the instantiation of prefabs fills its fields first.</summary>
    internal void AddComponentDormant(Component c)
    {
        if (c is Behaviour b)
        {
            b.Dormant = true;
        }

        c.gameObject = this;
        components.Add(c);
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of <paramref name="type"/>, or none.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Adds every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object or its descendants (depth first), or none.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchyValue)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of <typeparamref name="T"/> on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchyValue)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in transform.Children)
        {
            child.gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object or its ancestors, or none.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Activates or deactivates the object; behaviours below it get their enable or disable callbacks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || IsDestroyed || dying)
        {
            return;
        }

        activeSelfValue = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Removes a component (not the transform) and runs its disable and destroy callbacks.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c is Transform || c.IsDestroyed || c.Detaching)
        {
            return;
        }

        c.gameObject.components.Remove(c);
        Detach(c);
    }

    internal void RefreshActiveInHierarchy() => RefreshActiveInHierarchy(walkStack ??= new());

    /// <summary>Wakes the behaviours that were attached dormant (after a prefab's fields were filled).</summary>
    internal void WakeTree() => RefreshTree(walkStack ??= new(), wake: true);

    private void RefreshActiveInHierarchy(TreeStack stack)
    {
        if (IsDestroyed)
        {
            return;
        }

        bool want = activeSelfValue && (transform.Parent == null || transform.Parent.gameObject.activeInHierarchy);
        if (want == activeInHierarchyValue)
        {
            return;
        }

        activeInHierarchyValue = want;
        RefreshTree(stack, wake: false);
    }

    internal void RecomputeActiveFlagsSilently()
    {
        activeInHierarchyValue = activeSelfValue && (transform.Parent == null || transform.Parent.gameObject.activeInHierarchy);
        foreach (var k in transform.Children)
        {
            k.gameObject.RecomputeActiveFlagsSilently();
        }
    }

    internal void SetActiveSelfSilently(bool value) => activeSelfValue = value;

    private static void Detach(Component c)
    {
        c.Detaching = true;
        c.OnDetached();
        c.IsDestroyed = true;
        c.Detaching = false;
    }

    private void DestroyNow()
    {
        dying = true;

        // children go first, then components from the last; a callback may add either meanwhile (an effect spawned in
        // OnDestroy, say), and those go too, so nothing is left alive under a destroyed object
        for (int round = 0; round < 16; round++)
        {
            bool any = false;
            while (FirstLiveChild() is { } k)
            {
                any = true;
                k.DestroyNow();
            }

            while (LastLiveComponent() is { } c)
            {
                any = true;
                Detach(c);
            }

            if (!any)
            {
                break;
            }
        }

        IsDestroyed = true;
        activeInHierarchyValue = false;
        transform.DetachForDestroy();
        World.HierarchyChanged();
    }

    private GameObject? FirstLiveChild()
    {
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!go.dying)
            {
                return go;
            }
        }

        return null;
    }

    private Component? LastLiveComponent()
    {
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.IsDestroyed && !c.Detaching)
            {
                return c;
            }
        }

        return null;
    }

    // behaviours first, then children, so a parent is enabled before its children (and disabled likewise); each one
    // works out its state from where it stands when reached, so one moved or switched meanwhile is still right, and a
    // child moved elsewhere by an awake step is still part of its prefab and wakes too
    private void RefreshTree(TreeStack stack, bool wake)
    {
        int from = stack.Count;
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].AsBehaviour is { } b)
                {
                    stack.Push(b, null);
                }
            }

            for (int i = from; i < stack.Count; i++)
            {
                var b = stack.Items[i].Behaviour!;
                if (wake)
                {
                    b.Dormant = false;
                }

                b.Refresh();
            }

            stack.PopTo(from);
            // a child switched off itself stays off whatever its parent does: only a wake has to reach it
            var kids = transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                var go = kids[i].gameObject;
                if (wake || go.activeSelfValue)
                {
                    stack.Push(null, go);
                }
            }

            for (int i = from; i < stack.Count; i++)
            {
                var go = stack.Items[i].Object!;
                if (wake)
                {
                    go.RefreshTree(stack, wake: true);
                }
                else
                {
                    go.RefreshActiveInHierarchy(stack);
                }
            }
        }
        finally
        {
            stack.PopTo(from);
        }
    }

    // entries are structs, so pushing one costs no array-covariance check
    private struct TreeEntry
    {
        public Behaviour? Behaviour;
        public GameObject? Object;
    }

    private sealed class TreeStack
    {
        public TreeEntry[] Items = new TreeEntry[64];
        public int Count;

        public void Push(Behaviour? b, GameObject? go)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
            }

            Items[Count++] = new TreeEntry { Behaviour = b, Object = go };
        }

        // what is popped is cleared, so the stack keeps nothing of a finished walk alive
        public void PopTo(int count)
        {
            Array.Clear(Items, count, Count - count);
            Count = count;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
