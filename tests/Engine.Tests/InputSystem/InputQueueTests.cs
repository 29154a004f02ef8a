using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Tests.UI;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.InputSystem;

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
        Assert.True(Input.anyKeyDown);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));

        // a wheel turned away from the list does not scroll it
        Queue(InputEvent.Wheel(new(900, 1500), -1));
        Assert.Equal(2 * ScrollRect.PixelsPerNotch, content.anchoredPosition.Y, 1);
        Assert.False(Input.anyKeyDown, "a wheel is no key");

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

/// <summary>An inner view hands the wheel and drags it cannot use to the list around it.</summary>
[Collection("UI")]
public sealed class ScrollHandOverTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_wheel_and_drags_go_to_the_outer_list_unless_the_inner_view_can_move_that_way()
    {
        var (outer, outerContent) = scene.ScrollList(out var button);
        var item = button.transform;

        // a description box whose text fits, a sideways row wider than its view, and a box with more text than room
        var (fitsView, fits) = Inner(item, new(400, 420), new(200, 60), new(200, 40), vertical: true);
        var (rowView, row) = Inner(item, new(500, 500), new(200, 60), new(600, 60), vertical: false);
        var (tallView, tall) = Inner(item, new(600, 580), new(100, 60), new(100, 200), vertical: true);

        scene.Frame(At(fitsView), false, scroll: -1);
        Assert.Equal(ScrollRect.PixelsPerNotch, outerContent.anchoredPosition.Y, 1);
        scene.Frame(At(rowView), false, scroll: -1);
        Assert.Equal(2 * ScrollRect.PixelsPerNotch, outerContent.anchoredPosition.Y, 1);
        Assert.Equal(0, row.anchoredPosition.X, 1);

        // the tall box scrolls itself until its end, then the outer list moves on
        outer.verticalNormalizedPosition = 1;
        scene.Frame(At(tallView), false, scroll: -1);
        Assert.Equal(0, outerContent.anchoredPosition.Y, 1);
        Assert.Equal(ScrollRect.PixelsPerNotch, tall.anchoredPosition.Y, 1);
        scene.Frame(At(tallView), false, scroll: -1);
        Assert.Equal(140, tall.anchoredPosition.Y, 1);
        Assert.Equal(0, outerContent.anchoredPosition.Y, 1);
        scene.Frame(At(tallView), false, scroll: -1);
        Assert.Equal(ScrollRect.PixelsPerNotch, outerContent.anchoredPosition.Y, 1);

        // a vertical drag on the row or the fitting box moves the list; a sideways drag on the row moves the row
        outer.verticalNormalizedPosition = 1;
        Drag(At(rowView), new(0, 60));
        Assert.Equal(60, outerContent.anchoredPosition.Y, 1);
        Assert.Equal(0, row.anchoredPosition.X, 1);
        Drag(At(fitsView), new(0, 50));
        Assert.Equal(110, outerContent.anchoredPosition.Y, 1);
        Assert.Equal(0, fits.anchoredPosition.Y, 1);
        Drag(At(rowView), new(-80, 5));
        Assert.Equal(-80, row.anchoredPosition.X, 1);
        Assert.Equal(110, outerContent.anchoredPosition.Y, 1);
    }

    private static Vector2 At(ScrollRect view) => ((RectTransform)view.transform).WorldRect.center;

    private (ScrollRect Scroll, RectTransform Content) Inner(Transform parent, Vector2 centre, Vector2 viewSize, Vector2 contentSize, bool vertical)
    {
        var view = scene.ImageNode("Inner", parent, centre, viewSize);
        view.gameObject.AddComponent<RectMask2D>();
        var content = (RectTransform)scene.Node("Content", view.transform, centre, contentSize).transform;
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = contentSize;
        scene.ImageNode("Fill", content, centre, new(10, 10));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return (scroll, content);
    }

    private void Drag(Vector2 from, Vector2 by)
    {
        scene.Frame(from, true);
        for (int i = 1; i <= 5; i++)
        {
            scene.Frame(from + (by * (i / 5f)), true);
        }

        scene.Frame(from + by, false);
    }
}
