using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;

namespace MergeDefense.core;

/// <summary>
/// The animation helpers of <see cref="Common"/>, over the engine's tweens. Each takes the behaviour that owns the
/// animation, so that it stops when that behaviour is disabled, pooled or destroyed.
/// </summary>
public static partial class Common
{
    /// <summary>Animates a number from <paramref name="stNum"/> to <paramref name="edNum"/> over <paramref name="t"/> seconds; with a dummy range a plain delay.</summary>
    public static Tween TweenTo(float stNum, float edNum, float t, Action? finishFun, Behaviour? owner = null)
    {
        // nothing reads the number: the tween's value is its own, not a shared field's
        var tw = Tweens.To(stNum, edNum, t, null, owner);
        if (finishFun != null)
        {
            tw.OnComplete(finishFun);
        }

        return tw;
    }

    /// <summary>Moves <paramref name="trans"/> from <paramref name="stPos"/> to <paramref name="edPos"/> at the constant speed <paramref name="v"/>.</summary>
    public static Tween TweenMoveTo(Transform trans, Vector3 stPos, Vector3 edPos, float v, Action? finishFun, Behaviour? owner = null)
    {
        trans.localPosition = stPos;
        float duration = v > 0 ? Vector3.Distance(stPos, edPos) / v : 0f;
        var tw = Tweens.LocalMove(trans, edPos, duration, owner).SetEase(Ease.Linear);
        if (finishFun != null)
        {
            tw.OnComplete(finishFun);
        }

        return tw;
    }

    /// <summary>Scales <paramref name="trans"/> uniformly from <paramref name="stScale"/> to <paramref name="edScale"/> over <paramref name="t"/> seconds.</summary>
    public static Tween DOScale(Transform trans, float stScale, float edScale, float t, Action? finishFun, Behaviour? owner = null)
    {
        trans.localScale = new Vector3(stScale, stScale, stScale);
        var tw = Tweens.Scale(trans, new Vector3(edScale, edScale, edScale), t, owner).SetEase(Ease.Linear);
        if (finishFun != null)
        {
            tw.OnComplete(finishFun);
        }

        return tw;
    }
}
