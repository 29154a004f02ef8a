using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>An empty scene for one test, and a call log its probes write to.</summary>
public abstract class CoreScene : IDisposable
{
    // the loop catches what a callback throws and logs it: a test must not pass through such a line unnoticed
    private readonly MemoryLogSink engineLog = new(1000);
    private readonly List<string> expectedErrors = new();

    protected CoreScene()
    {
        EngineContext.Begin();
        MergeDefense.Engine.Core.Log.AddSink(engineLog);
        Probe.NewSink = Log;
    }

    protected List<string> Log { get; } = new();

    public virtual void Dispose()
    {
        var unexpected = engineLog.Lines
            .Where(l => l.Level == LogLevel.Error && !expectedErrors.Exists(e => l.Message.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Message)
            .ToList();
        EngineContext.Begin();
        GC.SuppressFinalize(this);
        if (unexpected.Count > 0)
        {
            throw new Xunit.Sdk.XunitException("unexpected error lines in the log:\n" + string.Join("\n---\n", unexpected));
        }
    }

    /// <summary>Error lines of the engine's log containing <paramref name="fragment"/> are what the test checks.</summary>
    protected void ExpectError(string fragment) => expectedErrors.Add(fragment);

    /// <summary>The error lines the engine logged so far.</summary>
    protected List<string> EngineErrors() =>
        engineLog.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>Runs one frame and returns what was logged during it.</summary>
    protected List<string> Frame(float dt = 0.02f)
    {
        int from = Log.Count;
        World.Tick(dt);
        return Log.GetRange(from, Log.Count - from);
    }

    /// <summary>An object with a probe that writes "name.Callback" lines to <see cref="Log"/>.</summary>
    protected Probe Make(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent.transform, false);
        }

        go.SetActive(active);
        return go.AddComponent<Probe>();
    }

    /// <summary>How many times <paramref name="line"/> was logged.</summary>
    protected int Count(string line) => Log.Count(x => x == line);

    /// <summary>Logs each callback and runs the hook set for it, if any, once or every time.</summary>
    public sealed class Probe : Behaviour
    {
        // a probe logs from its first callback on, so it takes the scene's log when constructed
        [ThreadStatic]
        internal static List<string>? NewSink;

        public List<string> Sink { get; } = NewSink!;

        public Dictionary<string, Action<Probe>> Hooks { get; } = new();

        private void Note(string what)
        {
            Sink.Add(name + "." + what);
            if (Hooks.TryGetValue(what, out var hook))
            {
                hook(this);
            }
        }

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note("Start");

        protected override void FixedUpdate() => Note("Fixed");

        protected override void Update() => Note("Update");

        protected override void LateUpdate() => Note("Late");

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");
    }
}
