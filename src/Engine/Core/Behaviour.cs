using MergeDefense.Engine.Collision;

namespace MergeDefense.Engine.Core;

/// <summary>
/// A component with a lifecycle, called by the loop in this order:
/// <list type="number">
/// <item>Awake: once, when the component is attached to an active object, or when its object first becomes active.</item>
/// <item>OnEnable: each time it becomes enabled and active in the hierarchy (right after Awake the first time).</item>
/// <item>Start: once, at the beginning of the next frame in which it is enabled, before its first FixedUpdate/Update.
/// A behaviour created during an update starts on the following frame; one disabled before its start starts when it is
/// next enabled.</item>
/// <item>FixedUpdate (every 0.02 s of scaled time), Update, LateUpdate: every frame while enabled.</item>
/// <item>OnDisable: each time it stops being enabled and active; OnDestroy: once, when destroyed (after OnDisable).</item>
/// </list>
/// An exception escaping any callback is logged with its stack and the loop goes on with the next callback.
/// Timers started with <see cref="Invoke"/> belong to the behaviour and run on scaled time until cancelled or destroyed.
/// Tweens it owns are killed (abort callback, not completion) right after its OnDisable, whatever the cause: the
/// behaviour or its object switched off, the object returned to a pool, or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    private Phase phases;
    private bool phasesKnown;

    /// <summary>Makes a behaviour.</summary>
    protected Behaviour() => AsBehaviour = this;

    /// <summary>True while the behaviour stays out of the update walk (<see cref="SleepUpdate"/>).</summary>
    internal bool UpdateAsleep { get; private set; }

    internal bool Awoken { get; private set; }

    /// <summary>Set while a prefab is being built: the behaviour neither wakes nor enables until its fields are filled.</summary>
    internal bool Dormant { get; set; }

    internal bool Started { get; set; }

    internal bool EffectivelyEnabled { get; private set; }

    /// <summary>Pending timers of this behaviour, so that cancelling none costs nothing.</summary>
    internal int TimerCount { get; set; }

    /// <summary>Running tweens owned by this behaviour, so that disabling one without any costs nothing.</summary>
    internal int TweenCount { get; set; }

    /// <summary>Place in the wake order, which is the order of every walk of the loop.</summary>
    internal long Seq { get; set; }

    /// <summary>The loop callbacks this behaviour's type implements.</summary>
    internal Phase Phases
    {
        get
        {
            if (!phasesKnown)
            {
                phases = PhaseList.PhasesOf(GetType());
                phasesKnown = true;
            }

            return phases;
        }
    }

    /// <summary>Whether the behaviour wants to run; it runs only while its object is also active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            Refresh();
        }
    }

    /// <summary>True while the behaviour is enabled, awake and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => EffectivelyEnabled;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => World.Timers.Add(this, action, delay, -1f);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float period) => World.Timers.Add(this, action, delay, period);

    /// <summary>Like <see cref="InvokeRepeating"/> on unscaled time: neither the play speed nor a pause changes it.</summary>
    public void InvokeRepeatingRealtime(Action action, float delay, float period) => World.RealTimers.Add(this, action, delay, period);

    /// <summary>Cancels the pending timers of this behaviour that call <paramref name="action"/> (same target and method).</summary>
    public void CancelInvoke(Action action)
    {
        World.Timers.Cancel(this, action);
        World.RealTimers.Cancel(this, action);
    }

    /// <summary>Cancels every pending timer of this behaviour.</summary>
    public void CancelInvoke()
    {
        World.Timers.Cancel(this, null);
        World.RealTimers.Cancel(this, null);
    }

    /// <summary>True when a timer of this behaviour calling <paramref name="action"/> is pending.</summary>
    public bool IsInvoking(Action action) => World.Timers.IsPending(this, action) || World.RealTimers.IsPending(this, action);

    /// <summary>Called once when the behaviour wakes.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once before the first update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every fixed step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Called every frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after updates, timers and tweens.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called when the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once when the behaviour is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when the window gains or loses focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when a trigger collider of this object touches another collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    internal override void OnAttached() => Refresh();

    internal override void OnDetached()
    {
        if (EffectivelyEnabled)
        {
            EffectivelyEnabled = false;
            World.Disabled(this);
            Call(Callback.OnDisable);
        }

        if (Awoken)
        {
            Call(Callback.OnDestroy);
        }

        CancelInvoke();
        KillOwnedTweens();
        if (Awoken)
        {
            World.Unregister(this);
        }
    }

    /// <summary>
    /// Takes the behaviour out of the update walk until <see cref="WakeUpdate"/>, for one whose update has nothing to do
    /// until something is done to it; it leaves from the next walk, and a wake during a walk joins it as an enable would.
    /// </summary>
    protected void SleepUpdate()
    {
        if (UpdateAsleep)
        {
            return;
        }

        UpdateAsleep = true;
        if (EffectivelyEnabled)
        {
            World.UpdateSleepChanged(this);
        }
    }

    /// <summary>Puts the behaviour back into the update walk.</summary>
    protected void WakeUpdate()
    {
        if (!UpdateAsleep)
        {
            return;
        }

        UpdateAsleep = false;
        if (EffectivelyEnabled)
        {
            World.UpdateSleepChanged(this);
        }
    }

    /// <summary>Re-evaluates wake and enable state after a change of enabled flag or hierarchy activation.</summary>
    internal void Refresh()
    {
        // one being removed may not come back from its own OnDisable
        if (IsDestroyed || Dormant || Detaching)
        {
            return;
        }

        if (!Awoken && gameObject.activeInHierarchy)
        {
            Awoken = true;
            World.Register(this);
            Call(Callback.Awake);
        }

        bool want = Awoken && enabledSelf && gameObject.activeInHierarchy && !IsDestroyed;
        if (want == EffectivelyEnabled)
        {
            return;
        }

        EffectivelyEnabled = want;
        if (want)
        {
            World.Enabled(this);
            Call(Callback.OnEnable);
        }
        else
        {
            World.Disabled(this);
            Call(Callback.OnDisable);
            KillOwnedTweens();
        }
    }

    // after OnDisable, so a tween that OnDisable starts goes too
    private void KillOwnedTweens()
    {
        if (TweenCount > 0)
        {
            Tweening.Tweens.KillOwnedBy(this);
        }
    }

    internal void RunStart()
    {
        Started = true;
        Call(Callback.Start);
    }

    internal void RunFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, GetType().Name + ".FixedUpdate");
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, GetType().Name + ".Update");
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, GetType().Name + ".LateUpdate");
        }
    }

    internal void RunFocus(bool focus)
    {
        try
        {
            OnApplicationFocus(focus);
        }
        catch (Exception e)
        {
            Log.Exception(e, GetType().Name + ".OnApplicationFocus");
        }
    }

    internal void RunTrigger(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            Log.Exception(e, GetType().Name + ".OnTriggerEnter");
        }
    }

    // a switch instead of a delegate: enabling and disabling pooled objects must not allocate
    private void Call(Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake:
                    Awake();
                    break;
                case Callback.OnEnable:
                    OnEnable();
                    break;
                case Callback.Start:
                    Start();
                    break;
                case Callback.OnDisable:
                    OnDisable();
                    break;
                default:
                    OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, GetType().Name + "." + which);
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }
}
