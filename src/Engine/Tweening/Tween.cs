using System.Numerics;

namespace MergeDefense.Engine.Tweening;

/// <summary>Life of a tween handle.</summary>
public enum TweenState
{
    Waiting,
    Playing,
    Paused,
    Completed,
    Killed,
}

/// <summary>
/// One running animation of a value from a start to an end over a duration (scaled time), with an optional delay and an
/// ease (out-quad by default). Completion and abort are distinct callbacks; a handle is never reused, so a caller that
/// keeps one can always ask it whether it is still active.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;
    private float elapsed;

    // a tween made during a frame starts counting on the next one, so its duration is measured from when it was made
    private bool fresh = true;

    internal Tween(float duration, Action<float> apply)
    {
        Duration = Math.Max(0f, duration);
        this.apply = apply;
    }

    /// <summary>Seconds the animation takes after its delay.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the animation begins.</summary>
    public float Delay { get; private set; }

    /// <summary>The curve.</summary>
    public Ease EaseType { get; private set; } = Ease.OutQuad;

    /// <summary>The handle's state.</summary>
    public TweenState State { get; internal set; } = TweenState.Waiting;

    /// <summary>The object and property this tween animates, if any; a new tween on the same pair aborts this one.</summary>
    public (object Target, string Property)? Key { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => State is TweenState.Waiting or TweenState.Playing or TweenState.Paused;

    /// <summary>Progress in [0, 1] of the time after the delay.</summary>
    public float Progress => Duration <= 0 ? (elapsed >= Delay ? 1f : 0f) : Math.Clamp((elapsed - Delay) / Duration, 0f, 1f);

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Called once when the tween is killed before its end (not when it completes).</summary>
    public Tween OnKill(Action action)
    {
        onKill += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive())
        {
            return;
        }

        if (complete)
        {
            elapsed = Delay + Duration;
            Apply(1f);
            Finish();
            return;
        }

        State = TweenState.Killed;
        Tweens.Remove(this);
        Invoke(onKill, "OnKill");
    }

    /// <summary>Holds the tween where it is.</summary>
    public Tween Pause()
    {
        if (IsActive())
        {
            State = TweenState.Paused;
        }

        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (State == TweenState.Paused)
        {
            State = elapsed >= Delay ? TweenState.Playing : TweenState.Waiting;
        }

        return this;
    }

    internal void Step(float dt)
    {
        if (State == TweenState.Paused || !IsActive())
        {
            return;
        }

        if (fresh)
        {
            fresh = false;
            return;
        }

        elapsed += dt;
        if (elapsed < Delay)
        {
            return;
        }

        State = TweenState.Playing;
        float p = Progress;
        Apply(p);
        if (!IsActive())
        {
            return;
        }

        if (p >= 1f)
        {
            Finish();
        }
    }

    private void Apply(float p)
    {
        try
        {
            apply(Easing.Evaluate(EaseType, p));
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween");
        }

        Invoke(onUpdate, "OnUpdate");
    }

    private void Finish()
    {
        State = TweenState.Completed;
        Tweens.Remove(this);
        Invoke(onComplete, "OnComplete");
    }

    private static void Invoke(Action? a, string what)
    {
        if (a == null)
        {
            return;
        }

        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween " + what);
        }
    }
}

/// <summary>Starts tweens and updates them once a frame on scaled time.</summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new();
    private static Tween[] walk = new Tween[64];

    /// <summary>Number of running tweens.</summary>
    public static int Count => Active.Count;

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="setter"/> receives each value.</summary>
    public static Tween To(float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween(duration, e => setter(from + ((to - from) * e)));
        Start(t, null);
        return t;
    }

    /// <summary>Animates a number read from <paramref name="getter"/> at the start towards <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        float from = getter();
        return To(from, to, duration, setter);
    }

    /// <summary>Animates the local position of <paramref name="t"/> from where it is to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform t, Vector3 to, float duration)
    {
        var from = t.localPosition;
        var tw = new Tween(duration, e => t.localPosition = Vector3.Lerp(from, to, e));
        Start(tw, (t, "localPosition"));
        return tw;
    }

    /// <summary>Animates the world position of <paramref name="t"/> from where it is to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        var from = t.position;
        var tw = new Tween(duration, e => t.position = Vector3.Lerp(from, to, e));
        Start(tw, (t, "position"));
        return tw;
    }

    /// <summary>Animates the local position of <paramref name="t"/> by <paramref name="by"/> relative to where it is.</summary>
    public static Tween LocalMoveBy(Transform t, Vector3 by, float duration) => LocalMove(t, t.localPosition + by, duration);

    /// <summary>Animates the local scale of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration)
    {
        var from = t.localScale;
        var tw = new Tween(duration, e => t.localScale = Vector3.Lerp(from, to, e));
        Start(tw, (t, "localScale"));
        return tw;
    }

    /// <summary>Animates a colour read from <paramref name="getter"/> towards <paramref name="to"/>.</summary>
    public static Tween Color(object target, Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var from = getter();
        var tw = new Tween(duration, e => setter(Engine.Color.Lerp(from, to, e)));
        Start(tw, (target, "color"));
        return tw;
    }

    /// <summary>Kills every tween on <paramref name="target"/>.</summary>
    public static void Kill(object target)
    {
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i < Active.Count && Active[i].Key is { } k && ReferenceEquals(k.Target, target))
            {
                Active[i].Kill();
            }
        }
    }

    /// <summary>Advances every tween by <paramref name="dt"/> seconds; the loop calls it once a frame.</summary>
    public static void Update(float dt)
    {
        int n = Active.Count;
        if (n == 0)
        {
            return;
        }

        if (walk.Length < n)
        {
            walk = new Tween[Math.Max(n, walk.Length * 2)];
        }

        Active.CopyTo(walk);
        for (int i = 0; i < n; i++)
        {
            walk[i].Step(dt);
        }

        Array.Clear(walk, 0, n);
    }

    /// <summary>Forgets every tween without callbacks (host reset).</summary>
    public static void Clear()
    {
        foreach (var t in Active)
        {
            t.State = TweenState.Killed;
        }

        Active.Clear();
    }

    internal static void Remove(Tween t) => Active.Remove(t);

    private static void Start(Tween t, (object, string)? key)
    {
        if (key is { } k)
        {
            // a new tween on a property aborts the earlier one on the same property
            for (int i = Active.Count - 1; i >= 0; i--)
            {
                if (i < Active.Count && Active[i].Key is { } other && ReferenceEquals(other.Target, k.Item1) && other.Property == k.Item2)
                {
                    Active[i].Kill();
                }
            }

            t.Key = k;
        }

        Active.Add(t);
    }
}
