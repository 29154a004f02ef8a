using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tweening;

/// <summary>Tweens started through the behaviour that owns them: they stop when it is disabled, pooled or destroyed.</summary>
public static class BehaviourTweens
{
    /// <summary>Animates a number; <paramref name="setter"/> receives each value.</summary>
    public static Tween TweenNumber(this Behaviour owner, float from, float to, float duration, Action<float>? setter) =>
        Tweens.To(from, to, duration, setter, owner);

    /// <summary>Animates the owner's local position to <paramref name="to"/>.</summary>
    public static Tween TweenLocalMove(this Behaviour owner, Vector3 to, float duration) =>
        Tweens.LocalMove(owner.transform, to, duration, owner);

    /// <summary>Animates the local position of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static Tween TweenLocalMove(this Behaviour owner, Transform t, Vector3 to, float duration) =>
        Tweens.LocalMove(t, to, duration, owner);

    /// <summary>Animates the owner's world position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Behaviour owner, Vector3 to, float duration) =>
        Tweens.Move(owner.transform, to, duration, owner);

    /// <summary>Animates the owner's local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Behaviour owner, Vector3 to, float duration) =>
        Tweens.Scale(owner.transform, to, duration, owner);

    /// <summary>Animates the local scale of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Behaviour owner, Transform t, Vector3 to, float duration) =>
        Tweens.Scale(t, to, duration, owner);

    /// <summary>An empty sequence of the owner: add its steps with Then and Delay in the same frame.</summary>
    public static Sequence Sequence(this Behaviour owner) => Tweens.Sequence(owner);

    /// <summary>Kills every running tween of the owner (their abort callbacks run).</summary>
    public static void KillTweens(this Behaviour owner) => Tweens.KillOwnedBy(owner);
}
