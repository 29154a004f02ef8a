using System.Numerics;

namespace MergeDefense.Engine.Assets;

/// <summary>What an asset of a bundle holds; the manifest spells these in lower case.</summary>
public enum ResPackKind
{
    /// <summary>UTF-8 text (a table, a map).</summary>
    Text,

    /// <summary>A flat prefab document (JSON).</summary>
    Prefab,

    /// <summary>A rectangle on an atlas page.</summary>
    Sprite,

    /// <summary>A sound file (WAV or OGG bytes).</summary>
    Audio,

    /// <summary>A PNG picture (an atlas page).</summary>
    Texture,
}

/// <summary>A rectangle in whole pixels on an atlas page, measured from the top-left corner (y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>One manifest row of a bundle, in manifest order.</summary>
public sealed class ResPackAsset
{
    internal ResPackAsset(string name, ResPackKind kind, string entry)
    {
        Name = name;
        Kind = kind;
        Entry = entry;
    }

    /// <summary>The asset's name (pool key, sprite name, clip name).</summary>
    public string Name { get; }

    /// <summary>What the asset holds.</summary>
    public ResPackKind Kind { get; }

    /// <summary>The archive entry that holds the asset's bytes; for a sprite, its atlas page.</summary>
    public string Entry { get; }

    /// <summary>For a sprite: the entry of its atlas page PNG; otherwise null.</summary>
    public string? Page { get; internal init; }

    /// <summary>For a sprite: where it lies on its page, in pixels, y down.</summary>
    public PixelRect Rect { get; internal init; }

    /// <summary>For a sprite: its pivot as a fraction of its size, y up (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; internal init; } = new(0.5f, 0.5f);

    /// <summary>For a sprite: the nine-slice border in pixels as (left, bottom, right, top); zero when it does not slice.</summary>
    public Vector4 Border { get; internal init; }
}
