using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Rendering;

/// <summary>How a surface mixes with what is behind it.</summary>
public enum MaterialBlend
{
    /// <summary>Solid; writes depth. Drawn first.</summary>
    Opaque,

    /// <summary>See-through by the colour's alpha; drawn after the solids, farthest first, without writing depth.</summary>
    Alpha,

    /// <summary>Adds light (glows, sparks); drawn last without writing depth.</summary>
    Additive,
}

/// <summary>The look of a surface: a colour (times the mesh's vertex colours), lit or unlit, and a blend mode.</summary>
public sealed class Material
{
    /// <summary>Base colour; its alpha makes an <see cref="MaterialBlend.Alpha"/> surface see-through.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Shaded by the scene's light; false shows the colour as it is.</summary>
    public bool lit { get; set; } = true;

    /// <summary>How the surface blends; an opaque material with alpha below 1 is drawn as <see cref="MaterialBlend.Alpha"/>.</summary>
    public MaterialBlend blend { get; set; } = MaterialBlend.Opaque;

    /// <summary>The blend mode actually used, after the alpha rule.</summary>
    public MaterialBlend EffectiveBlend => blend == MaterialBlend.Opaque && color.a < 0.999f ? MaterialBlend.Alpha : blend;

    /// <summary>A copy with the same settings.</summary>
    public Material Clone() => new() { color = color, lit = lit, blend = blend };
}
