namespace MergeDefense.Engine.Assets;

/// <summary>
/// On a component type of a document's root node: the children of the nodes named here are not built with the tree
/// but one at a time, when <see cref="Prefabs.ChildOnDemand"/> asks for one by name. For bodies that carry every look
/// and show one per mount, building only the looks worn keeps each instance a few dozen objects instead of
/// well over a thousand.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ChildrenOnDemandAttribute(params string[] nodeNames) : Attribute
{
    /// <summary>The names of the nodes whose children wait to be asked for.</summary>
    public IReadOnlyList<string> NodeNames { get; } = nodeNames;
}

/// <summary>The children a node of a template left out of its instances, each planned on its first use.</summary>
internal sealed class DeferredChildren(PrefabTemplate template, IReadOnlyList<PrefabNode> children, string label)
{
    private readonly PrefabPlan?[] plans = new PrefabPlan?[children.Count];

    /// <summary>The first child called <paramref name="name"/>; -1 when none.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The plan of child <paramref name="i"/>; two threads may both make it, either result is the same.</summary>
    public PrefabPlan PlanOf(int i) => plans[i] ??= PrefabPlan.Compile(template, children[i], label + "/" + children[i].Name);
}
