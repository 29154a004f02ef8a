using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tweening;

/// <summary>
/// Starts tweens on the current run's <see cref="TweenManager"/>. Pass an owner (or start them through the owner, see
/// <see cref="BehaviourTweens"/>) so the engine kills them when the owner is disabled, pooled or destroyed.
/// </summary>
public static class Tweens
{
    // a number tween that only marks time has nothing to write
    private static readonly Action<float> Nothing = static _ => { };

    /// <summary>The running tweens of the current run.</summary>
    public static TweenManager Manager
    {
        get => EngineContext.Current.Scene.Tweens;
        set => EngineContext.Current.Scene.Tweens = value;
    }

    /// <summary>Number of running tweens.</summary>
    public static int Count => Manager.Count;

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="setter"/> receives each value.</summary>
    public static Tween To(float from, float to, float duration, Action<float>? setter, Behaviour? owner = null)
    {
        var t = new Tween(duration, setter == null ? Nothing : e => setter(from + ((to - from) * e)));
        Manager.Add(t, null, owner);
        return t;
    }

    /// <summary>Animates a number read from <paramref name="getter"/> at the start towards <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, Behaviour? owner = null) =>
        To(getter(), to, duration, setter, owner);

    /// <summary>Animates the local position of <paramref name="t"/> from where it is to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform t, Vector3 to, float duration, Behaviour? owner = null)
    {
        var from = t.localPosition;
        var tw = new Tween(duration, e => t.localPosition = Vector3.Lerp(from, to, e));
        Manager.Add(tw, (t, "localPosition"), owner);
        return tw;
    }

    /// <summary>Animates the world position of <paramref name="t"/> from where it is to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration, Behaviour? owner = null)
    {
        var from = t.position;
        var tw = new Tween(duration, e => t.position = Vector3.Lerp(from, to, e));
        Manager.Add(tw, (t, "position"), owner);
        return tw;
    }

    /// <summary>Animates the local position of <paramref name="t"/> by <paramref name="by"/> relative to where it is.</summary>
    public static Tween LocalMoveBy(Transform t, Vector3 by, float duration, Behaviour? owner = null) =>
        LocalMove(t, t.localPosition + by, duration, owner);

    /// <summary>Animates the local scale of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration, Behaviour? owner = null)
    {
        var from = t.localScale;
        var tw = new Tween(duration, e => t.localScale = Vector3.Lerp(from, to, e));
        Manager.Add(tw, (t, "localScale"), owner);
        return tw;
    }

    /// <summary>Animates a colour read from <paramref name="getter"/> towards <paramref name="to"/>.</summary>
    public static Tween Color(object target, Func<Color> getter, Action<Color> setter, Color to, float duration, Behaviour? owner = null)
    {
        var from = getter();
        var tw = new Tween(duration, e => setter(MergeDefense.Engine.Core.Color.Lerp(from, to, e)));
        Manager.Add(tw, (target, "color"), owner);
        return tw;
    }

    /// <summary>Animates a number that stands for a property of <paramref name="target"/>: a newer one on the same pair aborts it.</summary>
    public static Tween Property(object target, string property, float from, float to, float duration, Action<float> setter, Behaviour? owner = null)
    {
        var t = new Tween(duration, e => setter(from + ((to - from) * e)));
        Manager.Add(t, (target, property), owner);
        return t;
    }

    /// <summary>An empty sequence: add its steps with Then and Delay in the same frame.</summary>
    public static Sequence Sequence(Behaviour? owner = null)
    {
        var s = new Sequence();
        Manager.Add(s, null, owner);
        return s;
    }

    /// <summary>Kills every tween on <paramref name="target"/>.</summary>
    public static void Kill(object target) => Manager.Kill(target);

    /// <summary>Kills every tween of <paramref name="owner"/>.</summary>
    public static void KillOwnedBy(Behaviour owner) => Manager.KillOwnedBy(owner);

    /// <summary>Advances every tween by <paramref name="dt"/> seconds, scaled and unscaled alike.</summary>
    public static void Update(float dt) => Manager.Update(dt, dt);

    /// <summary>Advances the tweens on scaled time by <paramref name="scaledDelta"/> and those on unscaled time by <paramref name="unscaledDelta"/>.</summary>
    public static void Update(float scaledDelta, float unscaledDelta) => Manager.Update(scaledDelta, unscaledDelta);

    /// <summary>Forgets every tween without callbacks (host reset).</summary>
    public static void Clear() => Manager.Clear();
}
