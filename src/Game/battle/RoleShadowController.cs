using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.battle;

/// <summary>The ground effect under a soldier: drawn upright in its document and laid flat on the ground here.</summary>
public class RoleShadowController : EffectController
{
    /// <inheritdoc/>
    protected override void Place()
    {
        transform.localPosition = new Vector3(0, 0.1f, 0);
        transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        transform.localRotation = MathEx.Euler(-90, 0, 0);
    }
}
