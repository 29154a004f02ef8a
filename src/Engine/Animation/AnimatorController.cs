using System.Numerics;
using System.Text.Json;

namespace MergeDefense.Engine.Animation;

/// <summary>One state of an animator: a clip, its speed, and the state that follows when a non-looping clip ends.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, int index)
    {
        this.name = name;
        this.clip = clip;
        Index = index;
    }

    /// <summary>The state's name ("Idle", "Att").</summary>
    public string name { get; }

    /// <summary>The motion played in the state.</summary>
    public AnimationClip clip { get; }

    /// <summary>Playback speed of the state, times the animator's speed.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The state entered when a non-looping clip reaches its end; none holds the last pose.</summary>
    public string? next { get; set; }

    internal int Index { get; }

    internal int NextIndex { get; set; } = -1;
}

/// <summary>
/// The states and transitions of an animator, shared by every animator that names it. Triggers lead from any state to
/// their target state (re-entering it restarts the clip); a non-looping state moves on to its <see cref="AnimatorState.next"/>
/// at the end of its clip. Build one in code, or read it from a document with <see cref="Parse"/>:
/// <code>
/// { "name": "soldier", "default": "Idle", "fade": 0.1,
///   "triggers": { "AttTrigger": "Att", "IdleTrigger": "Idle" },
///   "states": [ { "name": "Idle", "length": 1.2, "loop": true,
///                 "curves": [ { "path": "Body", "property": "position", "keys": [[0, 0, 0, 0], [0.6, 0, 0.05, 0], [1.2, 0, 0, 0]] } ] },
///               { "name": "Att", "length": 1.4, "next": "Idle", "curves": [] } ] }
/// </code>
/// Rotation keys are Euler degrees. Documents are bounded: at most 64 states, 64 triggers, 256 curves a state, 1024 keys a curve.
/// </summary>
public sealed class AnimatorController
{
    private const int MaxStates = 64;
    private const int MaxTriggers = 64;
    private const int MaxCurves = 256;
    private const int MaxKeys = 1024;

    private static readonly Dictionary<string, AnimatorController> Library = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> triggerIndex = new(StringComparer.Ordinal);
    private readonly List<int> triggerTargets = new();
    private readonly Dictionary<string, string> triggerNames = new(StringComparer.Ordinal);
    private bool linked;

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name)
    {
        this.name = name;
    }

    /// <summary>The name animators use to find it.</summary>
    public string name { get; }

    /// <summary>The state entered at start; none means the first state added.</summary>
    public string? defaultState { get; set; }

    /// <summary>Seconds over which a transition blends from the old pose to the new state.</summary>
    public float fadeTime { get; set; } = 0.12f;

    /// <summary>The states in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Number of triggers.</summary>
    public int TriggerCount => triggerTargets.Count;

    /// <summary>Adds a state playing a new empty clip of <paramref name="length"/> seconds; fill the clip through the state.</summary>
    public AnimatorState AddState(string stateName, float length, bool loop, string? next = null)
    {
        if (stateIndex.ContainsKey(stateName))
        {
            throw new ArgumentException("AnimatorController.AddState: " + name + " already has a state " + stateName);
        }

        var s = new AnimatorState(stateName, new AnimationClip(stateName, length, loop), states.Count) { next = next };
        stateIndex[stateName] = states.Count;
        states.Add(s);
        linked = false;
        return s;
    }

    /// <summary>Makes <paramref name="trigger"/> lead from any state to <paramref name="stateName"/>.</summary>
    public AnimatorController AddTrigger(string trigger, string stateName)
    {
        if (!triggerIndex.ContainsKey(trigger))
        {
            triggerIndex[trigger] = triggerTargets.Count;
            triggerTargets.Add(-1);
        }

        triggerNames[trigger] = stateName;
        linked = false;
        return this;
    }

    /// <summary>The state called <paramref name="stateName"/>, or none.</summary>
    public AnimatorState? FindState(string stateName) => stateIndex.TryGetValue(stateName, out int i) ? states[i] : null;

    /// <summary>Registers a controller under its name, replacing one of the same name.</summary>
    public static void Register(AnimatorController controller)
    {
        controller.Link();
        Library[controller.name] = controller;
    }

    /// <summary>The registered controller called <paramref name="controllerName"/>, or none.</summary>
    public static AnimatorController? Get(string? controllerName) =>
        controllerName != null && Library.TryGetValue(controllerName, out var c) ? c : null;

    /// <summary>Reads a controller document; throws <see cref="FormatException"/> naming <paramref name="source"/> and the broken rule.</summary>
    public static AnimatorController Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException(source + ": " + e.Message, e);
        }
        catch (FormatException e)
        {
            throw new FormatException(source + ": " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            throw new FormatException(source + ": " + e.Message, e);
        }
    }

    internal int TriggerId(string trigger) => triggerIndex.TryGetValue(trigger, out int i) ? i : -1;

    internal int TriggerTarget(int id) => triggerTargets[id];

    internal int DefaultIndex => defaultState != null && stateIndex.TryGetValue(defaultState, out int i) ? i : 0;

    /// <summary>Resolves state names into indices; unknown names are errors.</summary>
    internal void Link()
    {
        if (linked)
        {
            return;
        }

        foreach (var s in states)
        {
            s.NextIndex = -1;
            if (s.next != null)
            {
                if (!stateIndex.TryGetValue(s.next, out int n))
                {
                    throw new ArgumentException("AnimatorController " + name + ": state " + s.name + " moves on to a missing state " + s.next);
                }

                s.NextIndex = n;
            }
        }

        foreach (var (trigger, target) in triggerNames)
        {
            if (!stateIndex.TryGetValue(target, out int n))
            {
                throw new ArgumentException("AnimatorController " + name + ": trigger " + trigger + " leads to a missing state " + target);
            }

            triggerTargets[triggerIndex[trigger]] = n;
        }

        if (defaultState != null && !stateIndex.ContainsKey(defaultState))
        {
            throw new ArgumentException("AnimatorController " + name + ": the default state " + defaultState + " is missing");
        }

        linked = true;
    }

    private static AnimatorController Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a controller must be an object");
        }

        var c = new AnimatorController(Text(root, "name") ?? throw new FormatException("a controller needs a \"name\""))
        {
            defaultState = Text(root, "default"),
        };
        if (root.TryGetProperty("fade", out var fade))
        {
            c.fadeTime = Math.Clamp(Number(fade, "fade"), 0f, 5f);
        }

        if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0)
        {
            throw new FormatException("a controller needs a non-empty \"states\" array");
        }

        if (states.GetArrayLength() > MaxStates)
        {
            throw new FormatException("more than " + MaxStates + " states");
        }

        foreach (var s in states.EnumerateArray())
        {
            string stateName = Text(s, "name") ?? throw new FormatException("a state needs a \"name\"");
            float length = s.TryGetProperty("length", out var len) ? Number(len, "length") : 1f;
            if (!(length > 0 && length <= 600))
            {
                throw new FormatException("state " + stateName + ": length must be above 0 and at most 600 s");
            }

            bool loop = s.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True;
            var state = c.AddState(stateName, length, loop, Text(s, "next"));
            if (s.TryGetProperty("speed", out var sp))
            {
                state.speed = Math.Clamp(Number(sp, "speed"), 0f, 100f);
            }

            if (s.TryGetProperty("curves", out var curves))
            {
                ReadCurves(state, curves);
            }
        }

        if (root.TryGetProperty("triggers", out var triggers))
        {
            if (triggers.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("\"triggers\" must map trigger names to state names");
            }

            int count = 0;
            foreach (var t in triggers.EnumerateObject())
            {
                if (++count > MaxTriggers)
                {
                    throw new FormatException("more than " + MaxTriggers + " triggers");
                }

                c.AddTrigger(t.Name, t.Value.ValueKind == JsonValueKind.String ? t.Value.GetString()! : throw new FormatException("trigger " + t.Name + " must name a state"));
            }
        }

        c.Link();
        return c;
    }

    private static void ReadCurves(AnimatorState state, JsonElement curves)
    {
        if (curves.ValueKind != JsonValueKind.Array || curves.GetArrayLength() > MaxCurves)
        {
            throw new FormatException("state " + state.name + ": \"curves\" must be an array of at most " + MaxCurves);
        }

        foreach (var cv in curves.EnumerateArray())
        {
            string path = Text(cv, "path") ?? string.Empty;
            string prop = Text(cv, "property") ?? "position";
            if (!Enum.TryParse<AnimatedProperty>(prop, true, out var property) || !Enum.IsDefined(property))
            {
                throw new FormatException("state " + state.name + ": unknown property " + prop);
            }

            if (!cv.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() > MaxKeys)
            {
                throw new FormatException("state " + state.name + ", " + path + ": \"keys\" must be an array of at most " + MaxKeys + " [time, x, y, z]");
            }

            var curve = state.clip.Curve(path, property);
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4)
                {
                    throw new FormatException("state " + state.name + ", " + path + ": a key is [time, x, y, z]");
                }

                curve.Key(Number(k[0], "time"), new Vector3(Number(k[1], "x"), Number(k[2], "y"), Number(k[3], "z")));
            }
        }
    }

    private static string? Text(JsonElement o, string key) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Number(JsonElement v, string what)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) < 1e6)
        {
            return (float)d;
        }

        throw new FormatException(what + " must be a finite number, got " + v.GetRawText());
    }
}
