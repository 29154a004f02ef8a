/*
 * Drives the UI event system one simulated frame at a time and checks which object is hit and
 * which handlers are called, in what order. A test places nodes by their centre on the scene's
 * canvas, with y pointing up, then asks EventSystem.Raycast directly or sends pointer frames.
 * Frame feeds Input first, then runs EventSystem.Process, then ticks the world by 1/60 s, so a
 * press, drag or click takes several calls, with the held state carried between them. Probe
 * components append a word per event, which lets a whole sequence be compared as one list.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.UI;

/// <summary>
/// Puts the class in the collection that runs without parallel tests: scene, input and event system
/// are static, so two tests at once would move the same pointer.
/// </summary>
[Collection("UI")]
public sealed class UIEventSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own scene and
    /// canvas.
    /// </summary>
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A covers x 400 to 600 and B 450 to 650, so (560, 500) lies in both and the later sibling
    /// wins. (410, 560) is left of B and above Child, which ends at y 520, so only A is left. As
    /// first sibling B is drawn underneath, and the same point gives A.
    /// </summary>
    [Fact]
    public void Topmost_target_is_the_later_sibling_and_children_lie_over_their_parent()
    {
        var a = scene.ImageNode("A", null, new(500, 500), new(200, 200));
        var b = scene.ImageNode("B", null, new(550, 500), new(200, 200));
        var child = scene.ImageNode("Child", a.transform, new(420, 500), new(40, 40));

        Assert.Same(b, EventSystem.Raycast(new(560, 500)));
        Assert.Same(a, EventSystem.Raycast(new(410, 560)));
        Assert.Same(child, EventSystem.Raycast(new(420, 500)));

        b.transform.SetAsFirstSibling();
        Assert.Same(a, EventSystem.Raycast(new(560, 500)));
    }

    /// <summary>
    /// The nodes after Below all cover (500, 500) and would win as later siblings, but each is
    /// passed over for a different reason: no raycast target, inactive object, disabled component,
    /// or a CanvasGroup on the parent. The last point lies outside Below's 300 to 700 square, so
    /// nothing is hit.
    /// </summary>
    [Fact]
    public void Skipped_targets_let_the_pointer_reach_what_lies_below()
    {
        var below = scene.ImageNode("Below", null, new(500, 500), new(400, 400));
        var deco = scene.ImageNode("Deco", null, new(500, 500), new(100, 100));
        deco.raycastTarget = false;
        var hidden = scene.ImageNode("Hidden", null, new(500, 500), new(100, 100));
        hidden.gameObject.SetActive(false);
        var disabled = scene.ImageNode("Disabled", null, new(500, 500), new(100, 100));
        disabled.enabled = false;
        var group = scene.Node("Group", null, new(500, 500), new(100, 100));
        group.AddComponent<CanvasGroup>().blocksRaycasts = false;
        scene.ImageNode("InGroup", group.transform, new(500, 500), new(100, 100));

        Assert.Same(below, EventSystem.Raycast(new(500, 500)));
        Assert.Null(EventSystem.Raycast(new(900, 1500)));
    }

    /// <summary>
    /// View spans y 400 to 600 and Item 450 to 750. At y 550 both contain the point; at y 700 only
    /// Item does, so the mask rejects it and the hit falls through to Below.
    /// </summary>
    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        var below = scene.ImageNode("Below", null, new(500, 500), new(600, 600));
        var view = scene.Node("View", null, new(500, 500), new(200, 200));
        view.AddComponent<RectMask2D>();
        var item = scene.ImageNode("Item", view.transform, new(500, 600), new(200, 300)); // reaches 150 px above the view

        Assert.Same(item, EventSystem.Raycast(new(500, 550)));
        Assert.Same(below, EventSystem.Raycast(new(500, 700)));
    }

    /// <summary>
    /// IsPointerOverUI takes no point: it answers from the latest Process call, so a frame must run
    /// after the pointer moves before the answer changes.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_follows_the_last_processed_frame()
    {
        scene.ImageNode("A", null, new(500, 500), new(100, 100));
        scene.Frame(new(500, 500), false);
        Assert.True(EventSystem.IsPointerOverUI());
        scene.Frame(new(900, 100), false);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object()
    {
        var a = scene.ImageNode("A", null, new(300, 500), new(100, 100)).gameObject.AddComponent<EventProbe>();
        var b = scene.ImageNode("B", null, new(700, 500), new(100, 100)).gameObject.AddComponent<EventProbe>();

        scene.Click(new(300, 500));
        Assert.Equal(new[] { "down", "up", "click" }, a.Calls);

        // Cleared so that the second comparison holds only the events of the press that ends
        // elsewhere.
        a.Calls.Clear();
        scene.Frame(new(300, 500), true);
        scene.Frame(new(304, 500), true);
        scene.Frame(new(700, 500), false); // jumps there and releases: no drag frame in between
        Assert.Equal(new[] { "down", "up" }, a.Calls);
        Assert.Empty(b.Calls);
    }

    /// <summary>
    /// Parent has no graphic, so only Label can be hit. Label has no handlers, and the events climb
    /// to the probe on its parent.
    /// </summary>
    [Fact]
    public void Events_go_to_the_nearest_handler_above_the_hit_graphic()
    {
        var parent = scene.Node("Parent", null, new(500, 500), new(300, 300));
        var probe = parent.AddComponent<EventProbe>();
        var label = scene.Node("Label", parent.transform, new(500, 500), new(100, 100)).AddComponent<Text>();
        label.font = UITestScene.RealFont;

        scene.Click(new(500, 500));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Calls);
    }

    [Fact]
    public void A_drag_starts_only_past_the_threshold_and_ends_on_release()
    {
        var probe = scene.ImageNode("A", null, new(500, 500), new(400, 400)).gameObject.AddComponent<EventProbe>();

        scene.Frame(new(500, 500), true);
        scene.Frame(new(500 + EventSystem.DragThreshold - 2, 500), true);
        Assert.DoesNotContain("begin", probe.Calls);

        // Crossing the threshold yields both "begin" and the first "drag" in this frame; the move
        // to 530 gives the second. The release is still over the same object, so a click is sent
        // too, between "up" and "end".
        scene.Frame(new(500 + EventSystem.DragThreshold + 2, 500), true);
        scene.Frame(new(530, 500), true);
        scene.Frame(new(530, 500), false);
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Calls);
    }

    [Fact]
    public void The_pressed_object_hears_every_held_move_in_its_own_space_until_another_takes_the_drag()
    {
        // Local positions count from the panel's centre at (500, 500): a press at (600, 500) reads
        // "100,0" and the release at (700, 300) reads "200,-200".
        var panel = scene.ImageNode("Panel", null, new(500, 500), new(400, 400)).gameObject.AddComponent<PressProbe>();
        scene.ImageNode("Inner", panel.transform, new(600, 500), new(100, 100));

        // pressed on a child without handlers; moves under the drag threshold count too
        scene.Frame(new(600, 500), true);
        scene.Frame(new(603, 504), true);
        // The pointer stays where it was, so no second "move" is recorded. The release frame
        // likewise gives only "up", and the frame after it nothing, as the pointer is no longer
        // held.
        scene.Frame(new(603, 504), true);
        scene.Frame(new(700, 300), false);
        scene.Frame(new(650, 300), false);
        Assert.Equal(new[] { "down 100,0", "move 103,4", "up 200,-200" }, panel.Calls);

        // a scroll view around the pressed button takes the drag at the threshold: the button is let go, no more moves
        panel.gameObject.SetActive(false);
        scene.ScrollList(out var button);
        var onButton = button.gameObject.AddComponent<PressProbe>();
        scene.Frame(new(500, 500), true);
        for (int i = 1; i <= 4; i++)
        {
            scene.Frame(new(500, 500 + (i * 5)), true);
        }

        scene.Frame(new(500, 520), false);
        Assert.Equal(new[] { "down", "move", "move", "up" }, onButton.Calls.Select(c => c.Split(' ')[0]));
    }

    /// <summary>
    /// The held moves add up to 6 x 10 = 60 px, and the content travels all 60, so the distance
    /// covered before the drag began is not lost. ScrollList turns inertia off, which keeps the
    /// content still after release and the figure exact.
    /// </summary>
    [Fact]
    public void A_scroll_view_takes_the_drag_from_a_button_inside_it()
    {
        var (scroll, content) = MakeList(out var button);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        float startY = content.anchoredPosition.Y;

        scene.Frame(new(500, 500), true);
        for (int i = 1; i <= 6; i++)
        {
            scene.Frame(new(500, 500 + (i * 10)), true);
        }

        Assert.False(button.isPressed);
        scene.Frame(new(500, 560), false);

        Assert.Equal(0, clicks);
        Assert.Equal(startY + 60, content.anchoredPosition.Y, 1);

        // a plain press and release still clicks it
        scene.Click(new(500, 560));
        Assert.Equal(1, clicks);
        Assert.True(scroll.isActiveAndEnabled);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_ends()
    {
        var (scroll, content) = MakeList(out _);
        // A negative wheel value moves the content up, towards its end. Fifty notches the other
        // way stop at the top, where the normalized position is 1; setting it to 0 gives the far
        // end, 1000 of content less 400 of view.
        scene.Frame(new(500, 500), false, scroll: -2);
        Assert.Equal(2 * ScrollRect.PixelsPerNotch, content.anchoredPosition.Y, 1);

        scene.Frame(new(500, 500), false, scroll: 50);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(1000 - 400, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_flick_coasts_to_a_stop_and_an_overpull_springs_back()
    {
        var (scroll, content) = MakeList(out _);
        scroll.inertia = true;

        scene.Frame(new(500, 400), true);
        // Each step is 15 px in 1/60 s, about 900 px per second, well over the 100 asked for at
        // release.
        for (int i = 1; i <= 8; i++)
        {
            scene.Frame(new(500, 400 + (i * 15)), true);
        }

        scene.Frame(new(500, 520), false);
        float released = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100);
        // Five seconds of frames, with the pointer outside the view so that it cannot touch the
        // list while it coasts.
        for (int i = 0; i < 300; i++)
        {
            scene.Frame(new(900, 1800), false);
        }

        Assert.True(content.anchoredPosition.Y > released + 20);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0, 600);

        // pulled down past the top: it gives way less than the pointer moved, then returns to the top
        scroll.verticalNormalizedPosition = 1;
        scene.Frame(new(500, 500), true);
        // The pointer goes down 200 px in all; a content offset between -199 and -1 shows that it
        // followed, but by less.
        for (int i = 1; i <= 10; i++)
        {
            scene.Frame(new(500, 500 - (i * 20)), true);
        }

        Assert.InRange(content.anchoredPosition.Y, -199, -1);
        scene.Frame(new(500, 300), false);
        for (int i = 0; i < 120; i++)
        {
            scene.Frame(new(900, 1800), false);
        }

        Assert.Equal(0, content.anchoredPosition.Y, 0.5);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_shows_its_press()
    {
        var img = scene.ImageNode("Button", null, new(500, 500), new(200, 100));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        scene.Frame(new(500, 500), true);
        Assert.True(button.isPressed);
        // PressAmount is reached over time, so ten more held frames are run before it is compared
        // with exactly 1.
        for (int i = 0; i < 10; i++)
        {
            scene.Frame(new(500, 500), true);
        }

        Assert.Equal(1f, button.PressAmount);
        scene.Frame(new(500, 500), false);
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);

        button.interactable = false;
        scene.Click(new(500, 500));
        // Switched back on so that the CanvasGroup alone blocks the second click.
        button.interactable = true;
        img.gameObject.AddComponent<CanvasGroup>().interactable = false;
        scene.Click(new(500, 500));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var button = scene.ImageNode("Button", null, new(500, 500), new(200, 100)).gameObject.AddComponent<Button>();
        int after = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        scene.Click(new(500, 500));
        Assert.Equal(1, after);
    }

    /// <summary>
    /// The list starts at offset 0, its top, and can scroll to 600. Inertia is off, so a test about
    /// coasting has to turn it on.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeList(out Button button) => scene.ScrollList(out button);
}

/// <summary>Records the down, held moves and up one object receives, with the position in its own space.</summary>
public sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPressMoveHandler
{
    public List<string> Calls { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Calls.Add("down " + At(eventData));

    public void OnPressMove(PointerEventData eventData) => Calls.Add("move " + At(eventData));

    public void OnPointerUp(PointerEventData eventData) => Calls.Add("up " + At(eventData));

    /// <summary>
    /// Invariant formatting keeps a decimal point in each number, so the comma only parts x from y
    /// whatever the machine's culture.
    /// </summary>
    private static string At(PointerEventData e) => FormattableString.Invariant($"{e.localPosition.X},{e.localPosition.Y}");
}
