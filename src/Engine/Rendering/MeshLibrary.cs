using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// Shared meshes by name, for renderers written in prefab documents ("mesh": "cube"). The primitives are built on first
/// use: cube, sphere, lowsphere, capsule, cylinder, lowcylinder, cone, lowcone, plane, quad, ring, disc. The game adds
/// its composed meshes (a tree, a tile) with <see cref="Register"/>.
/// </summary>
public static class MeshLibrary
{
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Func<Mesh>> Builtins = new(StringComparer.Ordinal)
    {
        ["cube"] = Primitives.Cube,
        ["sphere"] = () => Primitives.Sphere(),
        ["lowsphere"] = () => Primitives.Sphere(8, 6).Faceted("lowsphere"),
        ["capsule"] = () => Primitives.Capsule(),
        ["cylinder"] = () => Primitives.Cylinder(),
        ["lowcylinder"] = () => Primitives.Cylinder(7).Faceted("lowcylinder"),
        ["cone"] = () => Primitives.Cone(),
        ["lowcone"] = () => Primitives.Cone(7).Faceted("lowcone"),
        ["plane"] = Primitives.Plane,
        ["quad"] = Primitives.Quad,
        ["ring"] = () => Primitives.Ring(),
        ["disc"] = () => Primitives.Disc(),
    };

    /// <summary>The mesh called <paramref name="name"/>, or none (and an error line) when there is no such mesh.</summary>
    public static Mesh? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (Meshes.TryGetValue(name, out var m))
        {
            return m;
        }

        if (Builtins.TryGetValue(name, out var build))
        {
            m = build();
            m.name = name;
            Meshes[name] = m;
            return m;
        }

        Log.Error("Error, 没有这个网格: " + name);
        return null;
    }

    /// <summary>True when a mesh of that name is registered or built in.</summary>
    public static bool Contains(string name) => Meshes.ContainsKey(name) || Builtins.ContainsKey(name);

    /// <summary>Adds or replaces a named mesh; throws when the mesh breaks a rule of <see cref="Mesh.Validate"/>.</summary>
    public static void Register(string name, Mesh mesh)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string? problem = mesh.Validate();
        if (problem != null)
        {
            throw new ArgumentException("MeshLibrary.Register: " + problem);
        }

        Meshes[name] = mesh;
    }
}
