using MergeDefense.Engine.Collision;

namespace MergeDefense.Engine.Core;

/// <summary>
/// The scene of one run and its loop. A frame runs, in this order (the host calls each phase): <see cref="BeginFrame"/>
/// (the clock, pending starts), <see cref="FixedSteps"/> (0.02 s each from scaled time, at most 8 per unit of time
/// scale, pending starts again between them, the physics after each step's behaviours), <see cref="Update"/>,
/// <see cref="RunTimers"/>, <see cref="RunTweens"/>, <see cref="LateUpdate"/>; the host renders afterwards. Each phase
/// walks only the enabled behaviours whose type implements it, in wake order, as a snapshot so that objects created,
/// moved or destroyed by a callback never disturb the walk (see <see cref="PhaseList"/>).
/// </summary>
internal sealed class Scene
{
    internal readonly List<Transform> Roots = new();

    private readonly EngineContext context;
    private readonly TimeState time;

    // only enabled behaviours whose type overrides the phase, in wake order; see PhaseList
    private readonly PhaseList fixedPhase = new(Phase.FixedUpdate);
    private readonly PhaseList updatePhase = new(Phase.Update);
    private readonly PhaseList latePhase = new(Phase.LateUpdate);
    private readonly PhaseList focusPhase = new(Phase.Focus);
    private readonly PhaseList[] phaseLists;

    // behaviours enabled and not yet started, in wake order
    private readonly PhaseList startQueue = new(Phase.Start);
    private double fixedAccumulator;
    private long nextSeq;

    internal Scene(EngineContext context)
    {
        this.context = context;
        time = context.Time;
        phaseLists = [fixedPhase, updatePhase, latePhase, focusPhase];
        Timers = new TimerScheduler(() => time.ScaledTime);
        RealTimers = new TimerScheduler(() => time.UnscaledTime);
    }

    internal TimerScheduler Timers { get; }

    internal TimerScheduler RealTimers { get; }

    internal Tweening.TweenManager Tweens { get; set; } = new();

    internal PhysicsState Physics { get; } = new();

    internal int HierarchyVersion { get; private set; }

    internal int BehaviourCount { get; private set; }

    internal int UpdateListCount => updatePhase.Count;

    internal long LastSeq => nextSeq;

    internal event Action<bool>? FocusChanged;

    /// <summary>Advances the clock by one frame of <paramref name="unscaledDelta"/> seconds and runs pending starts.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        // a stalled window (dragging, debugger) must not fast-forward the battle by minutes
        unscaledDelta = Math.Min(unscaledDelta, 0.25f);
        time.frameCount++;
        time.unscaledDeltaTime = unscaledDelta;
        time.UnscaledTime += unscaledDelta;
        time.FrameScaled = unscaledDelta * time.Scale;
        time.FrameStart = time.ScaledTime;
        startQueue.Walk();
    }

    /// <summary>Runs the fixed steps this frame's scaled time holds; the physics follows each step's behaviours.</summary>
    internal void FixedSteps()
    {
        float scaled = time.FrameScaled;
        fixedAccumulator += scaled;
        int steps = 0;
        double fixedStart = time.FrameStart;

        // a faster game runs more steps of the same length, so the stall guard grows with the speed
        int maxSteps = Time.MaxFixedStepsPerFrame * Math.Max(1, (int)MathF.Ceiling(time.Scale));
        while (fixedAccumulator + 1e-9 >= Time.FixedStep && steps < maxSteps)
        {
            // what an earlier step made starts before the next one, so a shot flies from the step after it was
            // fired however many steps a frame holds
            if (steps > 0)
            {
                startQueue.Walk();
            }

            fixedAccumulator -= Time.FixedStep;
            steps++;
            time.inFixedTimeStep = true;
            time.deltaTime = Time.FixedStep;
            time.ScaledTime = fixedStart + (steps * (double)Time.FixedStep);
            fixedPhase.Walk();

            try
            {
                Physics.Step();
            }
            catch (Exception e)
            {
                Log.Exception(e, "physics step");
            }

            time.inFixedTimeStep = false;
        }

        if (steps == maxSteps && fixedAccumulator > Time.FixedStep)
        {
            fixedAccumulator = 0;
        }

        time.ScaledTime = fixedStart + scaled;
        time.deltaTime = scaled;
    }

    /// <summary>The behaviours' per-frame update.</summary>
    internal void Update() => updatePhase.Walk();

    /// <summary>Timers that came due, on scaled then on unscaled time.</summary>
    internal void RunTimers()
    {
        Timers.Run(time.ScaledTime);
        RealTimers.Run(time.UnscaledTime);
    }

    /// <summary>Tweens advance by the frame's scaled time, those on unscaled time by the real one.</summary>
    internal void RunTweens() => Tweens.Update(time.FrameScaled, time.unscaledDeltaTime);

    /// <summary>The behaviours' late update, after everything else moved.</summary>
    internal void LateUpdate() => latePhase.Walk();

    /// <summary>Every phase of one frame, in order (tests and tools that need no host).</summary>
    internal void Tick(float unscaledDelta)
    {
        BeginFrame(unscaledDelta);
        FixedSteps();
        Update();
        RunTimers();
        RunTweens();
        LateUpdate();
    }

    internal void NotifyFocus(bool hasFocus)
    {
        FocusChanged?.Invoke(hasFocus);
        focusPhase.Walk(hasFocus);
    }

    internal void Register(Behaviour b)
    {
        b.Seq = ++nextSeq;
        BehaviourCount++;
    }

    internal void Unregister(Behaviour b)
    {
        BehaviourCount--;
        startQueue.Remove(b);
    }

    internal void Enabled(Behaviour b)
    {
        if (!b.Started)
        {
            startQueue.Add(b);
        }

        var phases = b.UpdateAsleep ? b.Phases & ~Phase.Update : b.Phases;
        foreach (var list in phaseLists)
        {
            if ((phases & list.Phase) != 0)
            {
                list.Add(b);
            }
        }
    }

    internal void UpdateSleepChanged(Behaviour b)
    {
        if ((b.Phases & Phase.Update) == 0)
        {
            return;
        }

        if (b.UpdateAsleep)
        {
            updatePhase.Remove(b);
        }
        else
        {
            updatePhase.Add(b);
        }
    }

    internal void Disabled(Behaviour b)
    {
        var phases = b.Phases;
        foreach (var list in phaseLists)
        {
            if ((phases & list.Phase) != 0)
            {
                list.Remove(b);
            }
        }
    }

    internal void AddRoot(Transform t)
    {
        Roots.Add(t);
        HierarchyVersion++;
    }

    internal void RemoveRoot(Transform t)
    {
        // objects being built are added last and moved under their parents at once: look from the end
        int i = Roots.LastIndexOf(t);
        if (i >= 0)
        {
            Roots.RemoveAt(i);
        }

        HierarchyVersion++;
    }

    internal void HierarchyChanged() => HierarchyVersion++;
}
