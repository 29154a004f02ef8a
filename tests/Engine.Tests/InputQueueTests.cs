using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense.Tests;

/// <summary>Changes that arrive between two frames reach the interface one by one, in order.</summary>
[Collection("UI")]
public sealed class InputQueueTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_press_and_release_within_one_frame_click_and_two_clicks_make_two()
    {
        var button = scene.ImageNode("Button", null, new(500, 500), new(200, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var probe = button.gameObject.AddComponent<EventProbe>();

        Queue(InputEvent.Move(new(500, 500)), InputEvent.Button(new(500, 500), true), InputEvent.Button(new(500, 500), false));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Calls);

        // the per-frame queries see the short press too, and the pointer ends up released
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));

        Queue(
            InputEvent.Button(new(500, 500), true), InputEvent.Button(new(500, 500), false),
            InputEvent.Button(new(520, 510), true), InputEvent.Button(new(520, 510), false));
        Assert.Equal(3, clicks);

        // each event is judged where it happened: a release elsewhere in the same frame is no click
        Queue(InputEvent.Button(new(500, 500), true), InputEvent.Button(new(900, 1500), false));
        Assert.Equal(3, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_whole_drag_within_one_frame_still_drags_and_drops()
    {
        var probe = scene.ImageNode("A", null, new(500, 500), new(400, 400)).gameObject.AddComponent<EventProbe>();

        Queue(
            InputEvent.Button(new(500, 500), true),
            InputEvent.Move(new(510, 500)),
            InputEvent.Move(new(530, 500)),
            InputEvent.Move(new(560, 500)),
            InputEvent.Button(new(560, 500), false));

        // moves in a row merge into one step to where the pointer went
        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, probe.Calls);
        Assert.Equal(new Vector2(560, 500), new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
    }

    [Fact]
    public void Wheel_and_keys_queue_in_order_and_a_tap_of_a_key_is_seen()
    {
        var (_, content) = scene.ScrollList(out _);
        Queue(InputEvent.Move(new(500, 500)), InputEvent.Wheel(new(500, 500), -1), InputEvent.Wheel(new(500, 500), -1),
            InputEvent.KeyChange(KeyCode.Escape, true), InputEvent.KeyChange(KeyCode.Escape, false));
        Assert.Equal(2 * ScrollRect.PixelsPerNotch, content.anchoredPosition.Y, 1);
        Assert.Equal(-2, Input.mouseScrollDelta.Y);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));

        // a wheel turned away from the list does not scroll it
        Queue(InputEvent.Wheel(new(900, 1500), -1));
        Assert.Equal(2 * ScrollRect.PixelsPerNotch, content.anchoredPosition.Y, 1);

        // the next frame starts clean
        Queue();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(0, Input.mouseScrollDelta.Y);
    }

    private static void Queue(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            Input.Queue(e);
        }

        Input.BeginFrame();
        EventSystem.Process();
        World.Tick(1f / 60f);
    }
}
