using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tweening;

/// <summary>
/// Steps run one after another: tweens, delays and callbacks. A tween step is made by its factory only when the step
/// begins, so a move starts from wherever the earlier steps left the object; time left over at the end of a step goes on
/// into the next one, so a chain lasts exactly the sum of its steps. Killing the sequence aborts the running step; a step
/// tween aborted from outside (a newer tween on its property, its owner going away) aborts the sequence.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> steps = new();
    private int index;
    private float waited;
    private Tween? current;

    internal Sequence()
        : base(0f, null)
    {
    }

    /// <summary>Waits <paramref name="seconds"/> before the next step.</summary>
    public Sequence Delay(float seconds)
    {
        steps.Add(new Entry(StepKind.Delay, float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds), null, null));
        return this;
    }

    /// <summary>A sequence whose first step waits for <paramref name="first"/>, which is already running.</summary>
    internal static Sequence After(Tween first)
    {
        var s = new Sequence();
        s.steps.Add(new Entry(StepKind.Await, 0f, null, null));
        s.current = first;

        // the new sequence is stepped in the same frames as the tween it takes over
        if (first.IsActive() && first.Parent == null)
        {
            s.Fresh = first.Fresh;
            first.Fresh = false;
            first.Parent = s;
        }

        var owner = first.Owner;
        (first.Manager ?? Tweens.Manager).Add(s, null, owner);
        return s;
    }

    internal Sequence Append(Func<Tween?> next)
    {
        steps.Add(new Entry(StepKind.Tween, 0f, next, null));
        return this;
    }

    internal Sequence Append(Action callback)
    {
        steps.Add(new Entry(StepKind.Call, 0f, null, callback));
        return this;
    }

    internal override void Advance(float dt)
    {
        State = TweenState.Playing;

        // each pass finishes a step or returns; the bound only guards against a step list that grows without end
        for (int guard = 0; guard < 10000; guard++)
        {
            if (!IsActive() || State == TweenState.Paused)
            {
                return;
            }

            if (current != null)
            {
                var c = current;
                if (c.IsActive())
                {
                    // a tween that another sequence runs is only watched here, or it would go twice as fast
                    if (ReferenceEquals(c.Parent, this))
                    {
                        c.Step(dt);
                    }

                    if (c.IsActive() || !IsActive())
                    {
                        return;
                    }
                }

                current = null;
                if (c.State == TweenState.Killed)
                {
                    // killed where the sequence could not hear of it (dead when chained, or run by another sequence)
                    Kill();
                    return;
                }

                dt = c.Overshoot;
                index++;
                continue;
            }

            if (index >= steps.Count)
            {
                Finish();
                return;
            }

            var step = steps[index];
            switch (step.Kind)
            {
                case StepKind.Delay:
                    waited += dt;
                    if (waited < step.Seconds)
                    {
                        return;
                    }

                    dt = Math.Max(0f, waited - step.Seconds);
                    waited = 0;
                    index++;
                    break;
                case StepKind.Call:
                    index++;
                    if (index >= steps.Count)
                    {
                        // complete before the closing step runs: a closing Hide that pools the owner ends the
                        // sequence, it does not abort it
                        Finish(step.Callback);
                        return;
                    }

                    Invoke(step.Callback, "step");
                    break;
                case StepKind.Tween:
                    var t = Make(step.Factory!);
                    if (t == null || !t.IsActive())
                    {
                        index++;
                        break;
                    }

                    t.Parent = this;
                    t.Fresh = false;
                    current = t;
                    break;
                default:
                    index++;
                    break;
            }
        }
    }

    internal override void CompleteNow()
    {
        for (int guard = 0; guard < 10000 && IsActive(); guard++)
        {
            if (current != null)
            {
                var c = current;
                current = null;
                c.Parent = null;
                c.Kill(true);
                index++;
                continue;
            }

            if (index >= steps.Count)
            {
                Finish();
                return;
            }

            var step = steps[index++];
            if (step.Kind == StepKind.Call)
            {
                Invoke(step.Callback, "step");
            }
            else if (step.Kind == StepKind.Tween)
            {
                Make(step.Factory!)?.Kill(true);
            }
        }
    }

    internal override void Aborting()
    {
        var c = current;
        current = null;
        if (c != null && c.IsActive())
        {
            // the step goes down with the sequence; its own abort callback still runs
            c.Kill();
        }
    }

    internal void ChildAborted(Tween child)
    {
        if (ReferenceEquals(child, current))
        {
            Kill();
        }
    }

    private static Tween? Make(Func<Tween?> factory)
    {
        try
        {
            return factory();
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween step");
            return null;
        }
    }

    private enum StepKind : byte
    {
        Await,
        Tween,
        Delay,
        Call,
    }

    private readonly record struct Entry(StepKind Kind, float Seconds, Func<Tween?>? Factory, Action? Callback);
}
