/*
 * Exercises sliders, toggles, rectangle layout, sprites, images, the input state and the reading
 * of PNG headers. `UITestScene` places nodes by centre and size and feeds pointer frames to the
 * controls, so presses and drags go through the same scene as the layout. Expected rectangles are
 * worked out by hand from those centres and sizes. `Input` is tested directly, one `BeginFrame`
 * per simulated frame.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because `Input`
/// keeps its state in static members.
/// </summary>
[Collection("UI")]
public sealed class UIControlTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The cases cover a value inside the range, above it and below it, rounding, an empty range
    /// and NaN. With whole numbers 12.6 becomes 13, and its anchor is (13 - 10) / (20 - 10) = 0.3.
    /// A range of 5 to 5 has no width to divide by and must give anchor 0, and NaN falls back to
    /// the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 64.9f, false, 64.9f, 0.649f)]
    [InlineData(0f, 100f, 150f, false, 100f, 1f)]
    [InlineData(0f, 100f, -5f, false, 0f, 0f)]
    [InlineData(10f, 20f, 12.6f, true, 13f, 0.3f)]
    [InlineData(5f, 5f, 5f, false, 5f, 0f)]
    [InlineData(0f, 1f, float.NaN, false, 0f, 0f)]
    public void Slider_value_is_clamped_and_moves_the_fill_anchor(float min, float max, float set, bool whole, float value, float anchor)
    {
        var (slider, fill) = MakeSlider();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(value, slider.value, 3);
        Assert.Equal(anchor, fill.anchorMax.X, 3);
        // Only the fill's right edge follows the value; the left edge and the top stay where
        // `MakeSlider` put them.
        Assert.Equal(0f, fill.anchorMin.X);
        Assert.Equal(1f, fill.anchorMax.Y);
    }

    [Fact]
    public void Slider_notifies_only_real_changes_and_follows_the_pointer_when_interactable()
    {
        var (slider, fill) = MakeSlider();
        slider.maxValue = 100;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 30;
        slider.value = 30;
        slider.SetValueWithoutNotify(40);
        // Setting 30 again raises no event, and neither does the silent change to 40, though that
        // one still moves the fill.
        Assert.Equal(new[] { 30f }, seen);
        Assert.Equal(0.4f, fill.anchorMax.X, 3);

        // the fill area spans x 140..940: a press at 740 is three quarters along, a drag to 340 one quarter
        scene.Frame(new(740, 500), true);
        // (740 - 140) / 800 = 0.75 of the range 0 to 100, and (340 - 140) / 800 = 0.25.
        Assert.Equal(75f, slider.value, 1);
        scene.Frame(new(340, 500), true);
        scene.Frame(new(340, 500), false);
        Assert.Equal(25f, slider.value, 1);

        slider.interactable = false;
        // A click at 900 would give 95 if the slider still took input.
        scene.Click(new(900, 500));
        Assert.Equal(25f, slider.value, 1);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark()
    {
        var box = scene.ImageNode("Toggle", null, new(500, 500), new(80, 80));
        var mark = scene.ImageNode("Mark", box.transform, new(500, 500), new(40, 40));
        // The mark lies over the point being clicked; since it is no raycast target, it leaves the
        // click to the box that carries the toggle.
        mark.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        // The toggle starts switched on, so the first click turns it off and hides the mark.
        scene.Click(new(500, 500));
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);
        scene.Click(new(500, 500));
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(mark.enabled);
    }

    [Fact]
    public void Anchors_stretch_with_the_parent_and_offsets_inset_the_rectangle()
    {
        var parent = (RectTransform)scene.Node("P", null, new(540, 960), new(400, 300)).transform;
        var child = (RectTransform)scene.Node("C", parent, new(540, 960), new(10, 10)).transform;
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // Offsets are measured from the anchors, here the parent's corners. The size is 400 - 10 -
        // 30 = 360 by 300 - 20 - 40 = 240, and the parent's lower-left corner (340, 810) plus (10,
        // 20) gives (350, 830).
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 240), child.Size);
        Assert.Equal(new Rect(350, 830, 360, 240), child.WorldRect);

        // The child's width follows to 800 - 10 - 30 = 760 while its offsets stay the same.
        parent.sizeDelta = new Vector2(800, 300);
        Assert.Equal(760f, child.Size.X);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Pivot_and_local_position_round_trip(float px, float py)
    {
        var parent = (RectTransform)scene.Node("P", null, new(540, 960), new(400, 300)).transform;
        var child = (RectTransform)scene.Node("C", parent, new(540, 960), new(100, 50)).transform;
        child.anchorMin = child.anchorMax = new Vector2(0.25f, 1f);
        child.pivot = new Vector2(px, py);
        child.anchoredPosition = new Vector2(12, -34);
        var lp = child.localPosition;
        // Writing back the position just read must change nothing: the getter and the setter have
        // to be exact inverses for each pivot, though the anchors lie away from the parent's
        // pivot.
        child.localPosition = lp;
        Assert.Equal(new Vector2(12, -34), child.anchoredPosition);

        // the pivot sits at the anchor point plus the anchored position; the rectangle hangs off it by the pivot
        var anchorWorld = new Vector2(340 + 100, 960 + 150);
        var wr = child.WorldRect;
        Assert.Equal(anchorWorld.X + 12 - (px * 100), wr.x, 3);
        Assert.Equal(anchorWorld.Y - 34 - (py * 50), wr.y, 3);
    }

    [Fact]
    public void Image_native_size_and_aspect()
    {
        var tex = new Texture("page", 256, 128);
        var sprite = new Sprite("s", tex, new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f), Vector4.Zero);
        var img = scene.ImageNode("I", null, new(500, 500), new(10, 10));
        img.sprite = sprite;
        // The native size comes from the sprite's 200 x 100 rectangle, not from the 256 x 128
        // page.
        img.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), img.rectTransform!.Size);

        img.rectTransform.sizeDelta = new Vector2(100, 100);
        img.preserveAspect = true;
        // The sprite is twice as wide as high, so in a 100 x 100 box it is drawn 100 x 50 and
        // centred, which leaves 25 free above and below.
        Assert.Equal(new Rect(-50, -25, 100, 50), img.DrawRect(img.rectTransform.rect));
    }

    [Fact]
    public void Sprite_borders_and_rectangles_are_kept_inside_the_page()
    {
        var tex = new Texture("page", 64, 64);
        var s = new Sprite("s", tex, new Rect(40, 40, 100, 100), new Vector2(0.5f, 0.5f), new Vector4(50, 50, 50, 50));
        // The rectangle starts at 40 on a page 64 wide, so only 24 of its 100 units remain on each
        // axis. Opposite borders of 50 + 50 must then shrink until each pair fits into those 24.
        Assert.Equal(new Rect(40, 40, 24, 24), s.rect);
        Assert.True(s.border.X + s.border.Z <= 24 && s.border.Y + s.border.W <= 24);
    }

    /// <summary>
    /// Three frames in a row: press, hold and release. `BeginFrame` comes before a frame's new
    /// state, because an edge is the difference between that state and the previous frame's.
    /// </summary>
    [Fact]
    public void Input_reports_edges_for_one_frame()
    {
        Input.BeginFrame();
        Input.SetPointer(new(10, 20), true);
        Input.SetKey(KeyCode.Escape, true);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);

        Input.BeginFrame();
        Input.SetPointer(new(10, 20), true);
        Input.SetKey(KeyCode.Escape, true);
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) && Input.GetKey(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.Escape));

        Input.BeginFrame();
        // The release counts even though the position is not a number, and the pointer keeps its
        // last good position.
        Input.SetPointer(new(float.NaN, 5), false);
        Input.SetKey(KeyCode.Escape, false);
        Assert.True(Input.GetMouseButtonUp(0) && Input.GetKeyUp(KeyCode.Escape));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        Assert.False(Input.GetMouseButton(1));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x40, 0, 0, 0, 0x40, 0, 8, 6, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 0, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0, 0, 0, 0 })]
    public void Png_headers_out_of_range_or_damaged_are_refused(byte[] bytes)
    {
        // Refused input gives null and no exception, so callers have to check the result.
        Assert.Null(Texture.FromPng("bad", bytes));
    }

    [Fact]
    public void Png_size_comes_from_the_header()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 2, 0, 0, 0, 1, 0, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        var t = Texture.FromPng("page", png);
        Assert.NotNull(t);
        Assert.Equal((512, 256), (t!.width, t.height));
    }

    /// <summary>An 800 x 64 slider centred at (540, 500) whose fill area spans x 140..940.</summary>
    private (Slider Slider, RectTransform Fill) MakeSlider()
    {
        var bar = scene.ImageNode("Slider", null, new(540, 500), new(800, 64));
        var area = (RectTransform)scene.Node("Fill Area", bar.transform, new(540, 500), new(800, 64)).transform;
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        // With the anchors at the parent's corners, a zero size delta and position make the area
        // cover the bar exactly, replacing the size given to `Node`.
        area.sizeDelta = Vector2.Zero;
        area.anchoredPosition = Vector2.Zero;
        var fill = (RectTransform)scene.Node("Fill", area, new(540, 500), new(10, 10)).transform;
        fill.anchorMin = Vector2.Zero;
        // Both horizontal anchors start at 0, so the fill is empty. Its own size delta is zero,
        // which leaves its width to the anchor that the slider moves.
        fill.anchorMax = new Vector2(0, 1);
        fill.sizeDelta = Vector2.Zero;
        fill.anchoredPosition = Vector2.Zero;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        return (slider, fill);
    }
}
