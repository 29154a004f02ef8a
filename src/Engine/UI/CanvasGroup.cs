using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>Fades, disables or lets clicks through a whole interface subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    /// <summary>Opacity multiplied into everything below (0..1).</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and other controls below ignore the pointer.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by the pointer (it reaches what lies underneath).</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
