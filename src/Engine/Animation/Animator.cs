using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Animation;

/// <summary>What an animator is playing, as <see cref="Animator.GetCurrentAnimatorStateInfo"/> reports it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The state's name.</summary>
    public string name { get; }

    /// <summary>Time in the state over the clip's length: 1 at the end of the first play (it keeps growing when looping).</summary>
    public float normalizedTime { get; }

    /// <summary>Length of the state's clip in seconds.</summary>
    public float length { get; }

    /// <summary>Whether the clip loops.</summary>
    public bool loop { get; }

    /// <summary>True for the state's name, with or without the layer prefix "Base Layer.".</summary>
    public bool IsName(string stateName)
    {
        if (name == null || stateName == null)
        {
            return false;
        }

        const string prefix = "Base Layer.";
        return stateName == name || (stateName.Length == prefix.Length + name.Length && stateName.StartsWith(prefix, StringComparison.Ordinal) && stateName.EndsWith(name, StringComparison.Ordinal));
    }
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the child nodes of its object, every frame on scaled
/// time. <see cref="SetTrigger"/> asks for a transition, taken at the next update; the new state blends in over the
/// controller's fade time. Nodes a state does not animate go back to their pose at bind time, so a fallen body stands
/// up again when its object is re-used. In a prefab document: <c>{ "type": "Animator", "controller": "soldier" }</c>.
/// </summary>
public sealed class Animator : Behaviour
{
    private string controllerName = string.Empty;
    private AnimatorController? runtime;
    private Binding[] bindings = Array.Empty<Binding>();
    private int[][] curveOfBinding = Array.Empty<int[]>();
    private bool[] pendingTriggers = Array.Empty<bool>();
    private int pendingCount;
    private int current = -1;

    // the state at current, so a frame reads it without going through the controller's list
    private AnimatorState? currentState;
    private float stateTime;
    private float fadeLeft;
    private float fadeLength;

    private enum Channel : byte
    {
        Position,
        Rotation,
        Scale,
    }

    /// <summary>Name of a registered <see cref="AnimatorController"/>; setting it binds that controller.</summary>
    public string controller
    {
        get => controllerName;
        set
        {
            controllerName = value ?? string.Empty;
            var c = AnimatorController.Get(controllerName);
            if (c == null && controllerName.Length > 0)
            {
                Log.Error("Error, 没有这个动画控制器: " + controllerName);
            }

            runtimeAnimatorController = c;
        }
    }

    /// <summary>The controller played; none plays nothing.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => runtime;
        set
        {
            runtime = value;
            runtime?.Link();
            Unbind();
        }
    }

    /// <summary>Playback speed for every state; 0 freezes the pose.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>True once the controller's nodes were found.</summary>
    public bool isInitialized => current >= 0;

    /// <summary>Asks for the transition of <paramref name="name"/>; unknown triggers are ignored.</summary>
    public void SetTrigger(string name)
    {
        EnsureBound();
        int id = runtime?.TriggerId(name) ?? -1;
        if (id >= 0 && !pendingTriggers[id])
        {
            pendingTriggers[id] = true;
            pendingCount++;
        }
    }

    /// <summary>Withdraws a trigger not yet taken.</summary>
    public void ResetTrigger(string name)
    {
        int id = runtime?.TriggerId(name) ?? -1;
        if (id >= 0 && id < pendingTriggers.Length && pendingTriggers[id])
        {
            pendingTriggers[id] = false;
            pendingCount--;
        }
    }

    /// <summary>Jumps to state <paramref name="stateName"/> at once, from its start, without blending.</summary>
    public void Play(string stateName)
    {
        EnsureBound();
        var s = runtime?.FindState(stateName);
        if (s != null)
        {
            Enter(s.Index, 0f);
            Evaluate(0f);
        }
    }

    /// <summary>The state playing (layer 0 is the only layer).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if (runtime == null || current < 0)
        {
            return default;
        }

        var s = runtime.States[current];
        return new AnimatorStateInfo(s.name, stateTime / s.clip.length, s.clip.length, s.clip.loop);
    }

    /// <summary>Name of the state playing, or "" without a controller.</summary>
    public string GetCurrentState() => GetCurrentAnimatorStateInfo(0).name ?? string.Empty;

    /// <summary>True when the state playing is called <paramref name="stateName"/>.</summary>
    public bool IsName(string stateName) => GetCurrentAnimatorStateInfo(0).IsName(stateName);

    /// <summary>Finds the animated nodes again (after the model's children changed).</summary>
    public void Rebind()
    {
        Unbind();
        EnsureBound();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: triggers, clip ends, pose.</summary>
    public void Advance(float dt) => Advance(dt, true);

    /// <inheritdoc/>
    protected override void Update() => Advance(Time.deltaTime, Presentation.IsShown);

    // the states move on either way (the game asks which one plays); the pose only matters where it is seen
    private void Advance(float dt, bool pose)
    {
        if (current < 0)
        {
            EnsureBound();
        }

        if (runtime == null || current < 0)
        {
            return;
        }

        for (int i = 0; pendingCount > 0 && i < pendingTriggers.Length; i++)
        {
            if (pendingTriggers[i])
            {
                pendingTriggers[i] = false;
                pendingCount--;
                Enter(runtime.TriggerTarget(i), runtime.fadeTime);
            }
        }

        var s = currentState!;
        float step = dt * speed * s.speed;
        stateTime += step;
        fadeLeft = MathF.Max(0, fadeLeft - MathF.Abs(dt * speed));
        if (!s.clip.loop && stateTime >= s.clip.length && s.NextIndex >= 0)
        {
            float over = stateTime - s.clip.length;
            Enter(s.NextIndex, runtime.fadeTime);
            stateTime = over;
        }

        if (pose)
        {
            Evaluate(stateTime);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // a re-used object starts again from the default state, like a component engine's animator
        if (runtime != null && current >= 0)
        {
            Enter(runtime.DefaultIndex, 0f);
            ClearTriggers();
            Evaluate(0f);
        }
    }

    private void Enter(int state, float fade)
    {
        // the pose on screen now is where the blend starts
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            if (b.Target != null && !b.Target.IsDestroyed)
            {
                b.FromPosition = b.Target.localPosition;
                b.FromRotation = b.Target.localRotation;
                b.FromScale = b.Target.localScale;
            }
        }

        current = state;
        currentState = runtime!.States[state];
        stateTime = 0;
        fadeLength = fade;
        fadeLeft = fade;
    }

    private void Evaluate(float time)
    {
        var s = runtime!.States[current];
        var clip = s.clip;
        float t = clip.loop ? time % clip.length : Math.Min(time, clip.length);
        if (t < 0)
        {
            t += clip.length;
        }

        float w = fadeLength > 0 ? 1f - (fadeLeft / fadeLength) : 1f;
        var map = curveOfBinding[current];
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            var target = b.Target;
            if (target == null || target.IsDestroyed)
            {
                continue;
            }

            int ci = map[i];
            var curve = ci >= 0 ? clip.curves[ci] : null;
            switch (b.Channel)
            {
                case Channel.Position:
                    var p = curve != null ? curve.SampleVector(t) : b.RestPosition;
                    target.localPosition = w >= 1 ? p : Vector3.Lerp(b.FromPosition, p, w);
                    break;
                case Channel.Rotation:
                    var q = curve != null ? curve.SampleRotation(t) : b.RestRotation;
                    target.localRotation = w >= 1 ? q : Quaternion.Slerp(b.FromRotation, q, w);
                    break;
                default:
                    var sc = curve != null ? curve.SampleVector(t) : b.RestScale;
                    target.localScale = w >= 1 ? sc : Vector3.Lerp(b.FromScale, sc, w);
                    break;
            }
        }
    }

    private void EnsureBound()
    {
        if (runtime == null || current >= 0 || gameObject == null)
        {
            return;
        }

        // one binding per (node, property) animated by any state; every state maps its curves onto them
        var keys = new List<(string Path, AnimatedProperty Prop)>();
        foreach (var s in runtime.States)
        {
            foreach (var c in s.clip.curves)
            {
                if (!keys.Contains((c.path, c.property)))
                {
                    keys.Add((c.path, c.property));
                }
            }
        }

        bindings = new Binding[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var target = keys[i].Path.Length == 0 ? transform : transform.Find(keys[i].Path);
            bindings[i] = new Binding
            {
                Target = target,
                Channel = (Channel)keys[i].Prop,
                RestPosition = target?.localPosition ?? Vector3.Zero,
                RestRotation = target?.localRotation ?? Quaternion.Identity,
                RestScale = target?.localScale ?? Vector3.One,
            };
        }

        curveOfBinding = new int[runtime.States.Count][];
        for (int si = 0; si < runtime.States.Count; si++)
        {
            var curves = runtime.States[si].clip.curves;
            var map = new int[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                map[i] = -1;
                for (int ci = 0; ci < curves.Count; ci++)
                {
                    if (curves[ci].path == keys[i].Path && curves[ci].property == keys[i].Prop)
                    {
                        map[i] = ci;
                    }
                }
            }

            curveOfBinding[si] = map;
        }

        pendingTriggers = new bool[runtime.TriggerCount];
        pendingCount = 0;
        Enter(runtime.DefaultIndex, 0f);
    }

    private void Unbind()
    {
        // put the nodes back where they were bound, so a new controller starts from the model's own pose
        foreach (var b in bindings)
        {
            if (b.Target != null && !b.Target.IsDestroyed)
            {
                b.Target.localPosition = b.RestPosition;
                b.Target.localRotation = b.RestRotation;
                b.Target.localScale = b.RestScale;
            }
        }

        bindings = Array.Empty<Binding>();
        curveOfBinding = Array.Empty<int[]>();
        pendingTriggers = Array.Empty<bool>();
        pendingCount = 0;
        current = -1;
        currentState = null;
    }

    private void ClearTriggers()
    {
        Array.Clear(pendingTriggers);
        pendingCount = 0;
    }

    private struct Binding
    {
        public Transform? Target;
        public Channel Channel;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 FromPosition;
        public Quaternion FromRotation;
        public Vector3 FromScale;
    }
}
