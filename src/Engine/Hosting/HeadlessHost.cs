using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Hosting;

/// <summary>
/// Runs the loop with no window and no graphics device, on a manual clock: every frame is 1/60 s long and runs as fast
/// as the machine allows, so a minute of play takes a moment. Pointer input comes from scripts or from the test.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Length of one frame on the manual clock.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>A host that shows nothing, unless <paramref name="presents"/> asks to compute the pictures anyway.</summary>
    public HeadlessHost(bool presents = false) => Presentation.IsShown = presents;

    /// <summary>Unscaled seconds run so far.</summary>
    public double Clock { get; private set; }

    /// <summary>An input script played before each frame, if any.</summary>
    public ScriptRunner? Script { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Input.BeginFrame();
        if (pendingPointer is { } p)
        {
            Input.SetPointer(p.Pos, p.Down);
            pendingPointer = null;
        }

        Script?.BeforeFrame(Clock);
        EventSystem.Process();

        var scene = EngineContext.Current.Scene;
        scene.BeginFrame(FrameTime);
        scene.FixedSteps();
        scene.Update();
        scene.RunTimers();
        scene.RunTweens();
        scene.LateUpdate();
        Clock += FrameTime;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more seconds have passed (or the application quits).</summary>
    public void Step(double seconds)
    {
        double end = Clock + seconds - 1e-9;
        while (Clock < end && !Application.IsQuitting)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        double end = Clock + maxSeconds;
        while (!done())
        {
            if (Clock >= end || Application.IsQuitting)
            {
                return done();
            }

            Frame();
        }

        return true;
    }

    /// <summary>Plays the script to its end (or until quit, or <paramref name="maxSeconds"/>); returns the exit code.</summary>
    public int RunScript(double maxSeconds = 3600)
    {
        double end = Clock + maxSeconds;
        while (!Application.IsQuitting && Clock < end && (Script == null || !Script.Finished))
        {
            Frame();
        }

        // one more frame lets the last step's effects run
        if (!Application.IsQuitting)
        {
            Frame();
        }

        return Application.ExitCode;
    }

    /// <summary>Puts the pointer at a logical position, pressed or not, for the next frame.</summary>
    public void Pointer(float x, float y, bool down) => pendingPointer = (new System.Numerics.Vector2(x, y), down);

    private (System.Numerics.Vector2 Pos, bool Down)? pendingPointer;
}
