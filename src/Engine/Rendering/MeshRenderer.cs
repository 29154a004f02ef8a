using System.Numerics;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with a <see cref="Material"/>, while enabled and active. In a prefab
/// document: <c>{ "type": "MeshRenderer", "mesh": "cube", "color": "#d9a066", "lit": true }</c>. Renderers that
/// share a mesh are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistered
{
    private static Registry<MeshRenderer> Enabled => EngineContext.Current.GetOrCreate<Registry<MeshRenderer>>();
    private string meshName = string.Empty;
    private int layerValue;

    /// <summary>Name of the shared mesh (see <see cref="MeshLibrary"/>); setting it looks the mesh up.</summary>
    public string mesh
    {
        get => meshName;
        set
        {
            meshName = value ?? string.Empty;
            sharedMesh = MeshLibrary.Get(meshName);
        }
    }

    /// <summary>The mesh drawn; none draws nothing.</summary>
    public Mesh? sharedMesh { get; set; }

    private Material materialValue = new();

    /// <summary>This renderer's own material (never shared unless assigned; none puts back a plain white one).</summary>
    public Material material
    {
        get => materialValue;
        set => materialValue = value ?? new Material();
    }

    /// <summary>Shortcut to the material's colour.</summary>
    public Color color
    {
        get => material.color;
        set => material.color = value;
    }

    /// <summary>Shortcut to the material's lighting flag.</summary>
    public bool lit
    {
        get => material.lit;
        set => material.lit = value;
    }

    /// <summary>Shortcut: true makes the material additive, false opaque.</summary>
    public bool additive
    {
        get => material.blend == MaterialBlend.Additive;
        set => material.blend = value ? MaterialBlend.Additive : MaterialBlend.Opaque;
    }

    /// <summary>Layer 0..31; a camera draws it when bit <c>layer</c> of its culling mask is set.</summary>
    public int layer
    {
        get => layerValue;
        set => layerValue = Math.Clamp(value, 0, 31);
    }

    /// <summary>The world box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            if (sharedMesh == null)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var mb = sharedMesh.bounds;
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(mb.center, m);
            var e = mb.extents;
            var reach = (Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * e.X) + (Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * e.Y) +
                        (Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * e.Z);
            return new Bounds(c, reach * 2);
        }
    }

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The enabled renderers, unordered.</summary>
    internal static Registry<MeshRenderer> All => Enabled;

    /// <inheritdoc/>
    protected override void OnEnable() => Enabled.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Enabled.Remove(this);
}
