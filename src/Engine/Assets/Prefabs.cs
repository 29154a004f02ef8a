using System.Collections.Concurrent;
using System.Reflection;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// Builds objects from prefab documents. The whole tree is made first, with its behaviours dormant; then component
/// fields are filled by name (numbers, texts, enums, vectors, colours "#rrggbb[aa]", sprites by name, node references
/// "@path" relative to the component's node, handlers "onClick": "Method"); then the behaviours wake in hierarchy order.
/// A field that cannot be set is an error line naming the document, node and field; the rest of the object still builds.
/// A template works out its component types, their members and its field values once, on its first instance.
/// </summary>
public static class Prefabs
{
    private static readonly ConcurrentDictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    // replaced whole, never changed, so that plans made on other threads read it safely
    private static volatile ComponentIndex? componentTypes;

    /// <summary>How many prefab instances were built so far (the benchmark checks that play reuses them).</summary>
    public static long InstantiateCount
    {
        get => S.InstantiateCount;
        private set => S.InstantiateCount = value;
    }

    /// <summary>Turns a sprite name into a sprite; the game sets it to its sprite pool.</summary>
    public static Func<string, Sprite?>? SpriteResolver
    {
        get => S.SpriteResolver;
        set => S.SpriteResolver = value;
    }

    private static PrefabRunState S => EngineContext.Current.GetOrCreate<PrefabRunState>();

    /// <summary>Builds an instance of <paramref name="template"/> under <paramref name="parent"/> (none: a scene root).</summary>
    public static GameObject Instantiate(PrefabTemplate template, Transform? parent = null)
    {
        InstantiateCount++;
        var built = template.Plan.Build(parent is RectTransform);
        var root = built.Root;
        root.Source = template;
        if (parent != null)
        {
            root.transform.SetParentSilently(parent);
        }

        built.Fill();
        root.RecomputeActiveFlagsSilently();
        root.WakeTree();
        return root;
    }

    /// <summary>
    /// The child of <paramref name="node"/> called <paramref name="name"/>: the one it has, else, when the node's
    /// children are built on demand (<see cref="ChildrenOnDemandAttribute"/>), that child built from the document and
    /// added last, awake and active as the document says; none when neither has it.
    /// </summary>
    public static Transform? ChildOnDemand(Transform node, string name)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var c = node.GetChild(i);
            if (c.gameObject.name == name)
            {
                return c;
            }
        }

        if (node.gameObject.Source is not DeferredChildren deferred || deferred.IndexOf(name) is var k && k < 0)
        {
            return null;
        }

        var built = deferred.PlanOf(k).Build(node is RectTransform);
        var root = built.Root;
        root.transform.SetParentSilently(node);
        built.Fill();
        root.RecomputeActiveFlagsSilently();
        root.WakeTree();
        return root.transform;
    }

    /// <summary>Builds a fresh copy of an object made from a prefab (the pools clone this way); none for objects made in code.</summary>
    public static GameObject? Clone(GameObject original, Transform? parent = null)
    {
        return original.Source is PrefabTemplate t ? Instantiate(t, parent) : null;
    }

    /// <summary>Builds each child of a scene document's root node as a scene root object, in order.</summary>
    public static List<GameObject> LoadScene(PrefabTemplate scene)
    {
        var trees = scene.ScenePlans.Select(p => p.Build(false)).ToList();
        foreach (var t in trees)
        {
            t.Fill();
        }

        foreach (var t in trees)
        {
            t.Root.RecomputeActiveFlagsSilently();
        }

        foreach (var t in trees)
        {
            t.Root.WakeTree();
        }

        return trees.Select(t => t.Root).ToList();
    }

    /// <summary>Finds a component type by its class name among the loaded assemblies.</summary>
    public static Type? FindComponentType(string name)
    {
        if (TypeCache.TryGetValue(name, out var t) && t != null)
        {
            return t;
        }

        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var index = componentTypes;
        if (index == null || assemblies.Length != index.Assemblies)
        {
            index = new ComponentIndex(IndexComponentTypes(assemblies), assemblies.Length);
            componentTypes = index;
        }

        index.Types.TryGetValue(name, out t);
        TypeCache[name] = t;
        return t;
    }

    private sealed record ComponentIndex(Dictionary<string, Type> Types, int Assemblies);

    // one pass over the assemblies that can hold components (the engine's and those that use it), the first of a
    // name winning as the old per-name scan did; walking every type of the runtime for each new name slowed the start
    private static Dictionary<string, Type> IndexComponentTypes(Assembly[] assemblies)
    {
        var engine = typeof(Component).Assembly;
        string? engineName = engine.GetName().Name;
        var index = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic || (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)))
            {
                continue;
            }

            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(x => x != null).ToArray()!;
            }

            foreach (var x in types)
            {
                if (typeof(Component).IsAssignableFrom(x) && !x.IsAbstract)
                {
                    index.TryAdd(x.Name, x);
                }
            }
        }

        return index;
    }
}

/// <summary>What instantiation needs from the run: the sprite lookup, and a count for the speed harness.</summary>
internal sealed class PrefabRunState
{
    internal long InstantiateCount;
    internal Func<string, Sprite?>? SpriteResolver;
}
