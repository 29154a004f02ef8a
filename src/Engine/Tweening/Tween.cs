using MergeDefense.Engine.Core;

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
/// One running animation of a value from a start to an end over a duration, with an optional delay and an ease (out-quad
/// by default). A tween may belong to a behaviour: it runs only while its owner is enabled and active, and the engine
/// kills it when the owner is disabled, deactivated (a pool return) or destroyed. Completion and abort are distinct
/// callbacks; a handle is never reused, so a caller that keeps one can always ask whether it is still active.
/// </summary>
public class Tween
{
    private readonly Action<float>? apply;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;
    private float elapsed;

    internal Tween(float duration, Action<float>? apply)
    {
        Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        this.apply = apply;
    }

    /// <summary>Seconds the animation takes after its delay.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the animation begins.</summary>
    public float StartDelay { get; private set; }

    /// <summary>The curve.</summary>
    public Ease EaseType { get; private set; } = Ease.OutQuad;

    /// <summary>The handle's state.</summary>
    public TweenState State { get; internal set; } = TweenState.Waiting;

    /// <summary>The object and property this tween animates, if any; a new tween on the same pair aborts this one.</summary>
    public (object Target, string Property)? Key { get; internal set; }

    /// <summary>The behaviour whose disabling or destruction kills this tween, if any.</summary>
    public Behaviour? Owner { get; internal set; }

    /// <summary>True when the tween runs on unscaled time: neither the play speed nor a pause holds it.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The sequence that runs this tween as one of its steps; the loop leaves such a tween to it.</summary>
    internal Sequence? Parent { get; set; }

    internal TweenManager? Manager { get; set; }

    /// <summary>Seconds run past the end, handed on to the next step of a sequence.</summary>
    internal float Overshoot => Math.Max(0f, elapsed - StartDelay - Duration);

    /// <summary>A tween made during a frame starts counting on the next one, so its duration is measured from when it was made.</summary>
    internal bool Fresh { get; set; } = true;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => State is TweenState.Waiting or TweenState.Playing or TweenState.Paused;

    /// <summary>Progress in [0, 1] of the time after the delay.</summary>
    public float Progress => Duration <= 0 ? (elapsed >= StartDelay ? 1f : 0f) : Math.Clamp((elapsed - StartDelay) / Duration, 0f, 1f);

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        StartDelay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on unscaled time (or back on scaled time with false).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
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

    /// <summary>A sequence that waits for this tween, then starts the tween <paramref name="next"/> makes.</summary>
    public Sequence Then(Func<Tween?> next) => AsSequence().Append(next);

    /// <summary>A sequence that waits for this tween, then calls <paramref name="callback"/>.</summary>
    public Sequence Then(Action callback) => AsSequence().Append(callback);

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive())
        {
            return;
        }

        if (complete)
        {
            CompleteNow();
            return;
        }

        State = TweenState.Killed;
        Manager?.Remove(this);
        Aborting();
        Invoke(onKill, "OnKill");
        Parent?.ChildAborted(this);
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
            State = elapsed >= StartDelay ? TweenState.Playing : TweenState.Waiting;
        }

        return this;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds, from the loop or from the sequence that runs this tween.</summary>
    internal void Step(float dt)
    {
        if (State == TweenState.Paused || !IsActive())
        {
            return;
        }

        // the safety net for a tween started on an owner that was already off: it must not run on a pooled object
        if (Owner != null && !Owner.isActiveAndEnabled)
        {
            Kill();
            return;
        }

        if (Fresh)
        {
            Fresh = false;
            return;
        }

        Advance(dt);
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds.</summary>
    internal virtual void Advance(float dt)
    {
        elapsed += dt;
        if (elapsed < StartDelay)
        {
            return;
        }

        State = TweenState.Playing;
        float p = Progress;
        Apply(p);
        if (IsActive() && p >= 1f)
        {
            Finish();
        }
    }

    /// <summary>Jumps to the end and completes.</summary>
    internal virtual void CompleteNow()
    {
        elapsed = StartDelay + Duration;
        Apply(1f);
        if (IsActive())
        {
            Finish();
        }
    }

    /// <summary>Called while the tween is being killed, before its abort callback.</summary>
    internal virtual void Aborting()
    {
    }

    /// <summary>Marks the tween complete, runs <paramref name="last"/> (a sequence's closing step) and the completion callback.</summary>
    internal void Finish(Action? last = null)
    {
        State = TweenState.Completed;
        Manager?.Remove(this);
        Invoke(last, "step");
        Invoke(onComplete, "OnComplete");
    }

    internal static void Invoke(Action? a, string what)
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

    private Sequence AsSequence() => this as Sequence ?? Sequence.After(this);

    private void Apply(float p)
    {
        if (apply != null)
        {
            try
            {
                apply(Easing.Evaluate(EaseType, p));
            }
            catch (Exception e)
            {
                Log.Exception(e, "tween");
            }
        }

        Invoke(onUpdate, "OnUpdate");
    }
}
