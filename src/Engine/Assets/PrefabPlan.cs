using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// One object tree of a document made ready to build: its nodes in hierarchy order, each component's type and its field
/// values converted once. Building an instance is a walk over these arrays; only sprites, references that leave the
/// tree and handlers whose owner lies above it are looked up per instance.
/// </summary>
internal sealed class PrefabPlan
{
    private PrefabPlan(PrefabTemplate template, NodePlan[] nodes, ComponentPlan[] components)
    {
        Template = template;
        Nodes = nodes;
        Components = components;
    }

    public PrefabTemplate Template { get; }

    /// <summary>The nodes in hierarchy order; the first is the tree's root.</summary>
    public NodePlan[] Nodes { get; }

    /// <summary>Every node's components, node by node in hierarchy order: the order their fields are filled in.</summary>
    public ComponentPlan[] Components { get; }

    /// <summary>Plans the tree below <paramref name="root"/>; <paramref name="label"/> names the root in error lines.</summary>
    public static PrefabPlan Compile(PrefabTemplate template, PrefabNode root, string label)
    {
        var nodes = new List<NodePlan>();
        var models = new List<PrefabNode>();
        var components = new List<ComponentPlan>();
        AddNode(root, -1, label, nodes, models, components, new Deferral(template, OnDemandNodes(root)));
        var plan = new PrefabPlan(template, nodes.ToArray(), components.ToArray());
        var fields = new FieldCompiler(plan);
        for (int i = 0; i < plan.Nodes.Length; i++)
        {
            var n = plan.Nodes[i];
            var model = models[i];
            for (int k = 0; k < n.ComponentCount; k++)
            {
                var c = plan.Components[n.FirstComponent + k];
                c.Fields = c.Binding == null ? [] : model.Components[k].Fields.Select(f => fields.Compile(c.Binding, i, f)).ToArray();
            }
        }

        return plan;
    }

    // the node names whose children wait to be asked for, from the root's component types; none for most documents
    private static HashSet<string>? OnDemandNodes(PrefabNode root)
    {
        HashSet<string>? names = null;
        foreach (var c in root.Components)
        {
            var type = Prefabs.FindComponentType(c.Type);
            if (type != null && Attribute.GetCustomAttribute(type, typeof(ChildrenOnDemandAttribute)) is ChildrenOnDemandAttribute a)
            {
                names ??= new HashSet<string>(StringComparer.Ordinal);
                names.UnionWith(a.NodeNames);
            }
        }

        return names;
    }

    private readonly record struct Deferral(PrefabTemplate Template, HashSet<string>? Names);

    private static void AddNode(PrefabNode n, int parent, string label, List<NodePlan> nodes, List<PrefabNode> models, List<ComponentPlan> components, Deferral deferral)
    {
        int index = nodes.Count;
        var plan = new NodePlan(n, parent, label, components.Count, n.Components.Count);
        nodes.Add(plan);
        models.Add(n);
        foreach (var c in n.Components)
        {
            var type = Prefabs.FindComponentType(c.Type);
            bool usable = type != null && !typeof(Transform).IsAssignableFrom(type);
            components.Add(new ComponentPlan(index, c.Type, usable ? ComponentBinding.Of(type!) : null));
        }

        if (parent >= 0)
        {
            nodes[parent].Children.Add(index);
        }

        if (parent >= 0 && n.Children.Count > 0 && deferral.Names != null && deferral.Names.Contains(n.Name))
        {
            plan.Deferred = new DeferredChildren(deferral.Template, n.Children, label);
            return;
        }

        foreach (var k in n.Children)
        {
            AddNode(k, index, label + "/" + k.Name, nodes, models, components, deferral);
        }
    }

    /// <summary>Makes the objects and their dormant components; <paramref name="parentIsRect"/> says whether the root goes under an interface object.</summary>
    public Built Build(bool parentIsRect)
    {
        var objects = new GameObject[Nodes.Length];
        var made = new Component?[Components.Length];
        for (int i = 0; i < Nodes.Length; i++)
        {
            var n = Nodes[i];
            bool underRect = n.Parent < 0 ? parentIsRect : objects[n.Parent].transform is RectTransform;
            var go = new GameObject(n.Name, n.Rect != null || (n.Transform == null && underRect));
            n.Apply(go);
            if (n.Deferred != null)
            {
                go.Source = n.Deferred;
            }

            for (int k = n.FirstComponent; k < n.FirstComponent + n.ComponentCount; k++)
            {
                made[k] = Create(Components[k], n);
                if (made[k] is { } c)
                {
                    go.AddComponentDormant(c);
                }
            }

            // at once, while the new object is still the scene's last root: it is found at the end of the list
            if (n.Parent >= 0)
            {
                go.transform.SetParentSilently(objects[n.Parent].transform);
            }

            objects[i] = go;
        }

        return new Built(this, objects, made);
    }

    private Component? Create(ComponentPlan plan, NodePlan node)
    {
        if (plan.Binding == null)
        {
            Log.Error(Template.Source + ": " + node.Label + ": unknown component type " + plan.TypeName);
            return null;
        }

        try
        {
            return plan.Binding.Create();
        }
        catch (Exception e)
        {
            Log.Error(Template.Source + ": " + node.Label + ": cannot create " + plan.Binding.Type.Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The objects of one built tree, waiting for their fields.</summary>
    public readonly record struct Built(PrefabPlan Plan, GameObject[] Objects, Component?[] Made)
    {
        public GameObject Root => Objects[0];

        /// <summary>Sets every field of every made component, in document order.</summary>
        public void Fill()
        {
            var comps = Plan.Components;
            for (int k = 0; k < comps.Length; k++)
            {
                if (Made[k] is not { } c)
                {
                    continue;
                }

                var owner = Objects[comps[k].Node];
                foreach (var f in comps[k].Fields)
                {
                    var where = new Where(Plan.Template, owner, comps[k].Binding!.Type, f.Member);
                    try
                    {
                        f.Apply(this, c, owner, where);
                    }
                    catch (Exception e)
                    {
                        Log.Error(where + ": " + e.Message);
                    }
                }
            }
        }
    }
}

/// <summary>One node: the object's name, flags and layout, and where its components and children stand in the plan.</summary>
internal sealed class NodePlan
{
    private readonly bool active;
    private readonly string? tag;

    public NodePlan(PrefabNode n, int parent, string label, int firstComponent, int componentCount)
    {
        Name = n.Name;
        active = n.Active;
        tag = n.Given.HasFlag(PrefabNodeFields.Tag) ? n.Tag : null;
        Rect = n.Rect;
        Transform = n.Rect == null ? n.Transform : null;
        Parent = parent;
        Label = label;
        FirstComponent = firstComponent;
        ComponentCount = componentCount;
    }

    public string Name { get; }

    public PrefabRect? Rect { get; }

    public PrefabTransform? Transform { get; }

    /// <summary>The parent's index in the plan; -1 for the root.</summary>
    public int Parent { get; }

    /// <summary>The children's indices in document order.</summary>
    public List<int> Children { get; } = [];

    /// <summary>How build error lines name the node.</summary>
    public string Label { get; }

    public int FirstComponent { get; }

    public int ComponentCount { get; }

    /// <summary>The children left out of the instances, built when asked for; none when all are built.</summary>
    public DeferredChildren? Deferred { get; set; }

    public void Apply(GameObject go)
    {
        if (!active)
        {
            go.SetActiveSelfSilently(false);
        }

        if (tag != null)
        {
            go.tag = tag;
        }

        if (Rect is { } r && go.transform is RectTransform rt)
        {
            if (r.AnchorMin is { } amin)
            {
                rt.anchorMin = amin;
            }

            if (r.AnchorMax is { } amax)
            {
                rt.anchorMax = amax;
            }

            if (r.Pivot is { } pivot)
            {
                rt.pivot = pivot;
            }

            if (r.Position is { } pos)
            {
                rt.anchoredPosition = pos;
            }

            if (r.Size is { } size)
            {
                rt.sizeDelta = size;
            }

            if (r.Rotation is { } rot)
            {
                rt.localEulerAngles = rot;
            }

            if (r.Scale is { } scale)
            {
                rt.localScale = scale;
            }
        }
        else if (Transform is { } t)
        {
            if (t.Position is { } pos)
            {
                go.transform.localPosition = pos;
            }

            if (t.Rotation is { } rot)
            {
                go.transform.localEulerAngles = rot;
            }

            if (t.Scale is { } scale)
            {
                go.transform.localScale = scale;
            }
        }
    }
}

/// <summary>One component: its type (none when the document names no usable one) and its fields.</summary>
internal sealed class ComponentPlan(int node, string typeName, ComponentBinding? binding)
{
    /// <summary>The owning node's index in the plan.</summary>
    public int Node { get; } = node;

    public string TypeName { get; } = typeName;

    public ComponentBinding? Binding { get; } = binding;

    public FieldPlan[] Fields { get; set; } = [];
}

// the place of a field, spelled out only when an error line needs it
internal readonly record struct Where(PrefabTemplate Doc, GameObject Owner, Type Type, string Member)
{
    public override string ToString() => Doc.Source + ": " + PathOf(Owner) + ": " + Type.Name + "." + Member;

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.Parent)
        {
            parts.Add(t.gameObject.name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
