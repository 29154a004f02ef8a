namespace MergeDefense.Engine.Core;

/// <summary>Something kept in a <see cref="Registry{T}"/>; the slot makes removal O(1).</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>The enabled members of one kind (cameras, renderers, particle systems), unordered, with O(1) add and remove.</summary>
internal sealed class Registry<T>
    where T : class, IRegistered
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= items.Count || items[i] != item)
        {
            return;
        }

        int last = items.Count - 1;
        items[i] = items[last];
        items[i].RegistryIndex = i;
        items.RemoveAt(last);
        item.RegistryIndex = -1;
    }

    public void Clear()
    {
        foreach (var x in items)
        {
            x.RegistryIndex = -1;
        }

        items.Clear();
    }
}
