namespace MergeDefense.Engine.InputSystem;

/// <summary>Something a host plays once a frame before pointer events are processed (an input script).</summary>
public interface IFrameScript
{
    /// <summary>Asked to write a PNG of the window; the headless host leaves it unset.</summary>
    Action<string>? Screenshot { get; set; }

    /// <summary>True once the script has nothing more to do; until then the window ignores the real mouse and keys.</summary>
    bool Finished { get; }

    /// <summary>True while the script lets the real mouse and keys act (a window test drives them from outside).</summary>
    bool Live => false;

    /// <summary>Runs the script's work for this frame; <paramref name="now"/> is the host's unscaled clock in seconds.</summary>
    void BeforeFrame(double now);
}
