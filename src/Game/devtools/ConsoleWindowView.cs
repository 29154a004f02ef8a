/*
 * Builds the log console's widgets in code and keeps a long list cheap by reusing a small set of
 * row labels. Build makes the whole tree under the owner's object, and the owner supplies the
 * title bar rectangle, the collapse state and the click handlers. This is a plain class with no
 * update of its own, so its caller must drive it: SetEntries swaps the list and sizes the scroll
 * content, then UpdateRows moves and fills the labels for the current offset. The two share the
 * remembered first row and entry count, which decide whether a refill is needed.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.devtools;

/// <summary>
/// The widgets of the log console: a dark window with its title bar, the list (only the rows in sight exist, so a long
/// log costs nothing to scroll), and the toolbar with the clear button, the collapse switch and the tooltip line.
/// </summary>
public sealed class ConsoleWindowView
{
    /// <summary>Height of one row of the list.</summary>
    public const float RowHeight = 40f;

    /// <summary>Height of the toolbar row.</summary>
    public const float ToolbarHeight = 64f;

    private const int FontSize = 28;
    private const float Pad = 12f;

    private readonly WindowLog owner;
    /// <summary>
    /// Labels are made as the viewport needs them and then kept; a label shows whichever entry its
    /// place in the view calls for, so it doesn't belong to one entry.
    /// </summary>
    private readonly List<Text> rows = new();
    private List<WindowLog.LogEntry> entries = new();
    /// <summary>
    /// The first entry and the entry count of the last fill. No real index is -1, so that value
    /// forces the next UpdateRows to fill.
    /// </summary>
    private int firstShown = -1;
    private int shownCount = -1;

    private ConsoleWindowView(WindowLog owner) => this.owner = owner;

    /// <summary>The window's root, named after its title.</summary>
    public RectTransform Window { get; private set; } = null!;

    /// <summary>The drag handle.</summary>
    public RectTransform TitleBar { get; private set; } = null!;

    /// <summary>The list's scroll view.</summary>
    public ScrollRect Scroll { get; private set; } = null!;

    /// <summary>The clear button.</summary>
    public Button ClearButton { get; private set; } = null!;

    /// <summary>The collapse switch.</summary>
    public Toggle CollapseToggle { get; private set; } = null!;

    /// <summary>The tooltip of the control under the pointer, or empty.</summary>
    public Text Tooltip { get; private set; } = null!;

    /// <summary>The row labels in sight, top first.</summary>
    public IReadOnlyList<Text> Rows => rows;

    /// <summary>The list's scroll offset (y grows downwards through the list).</summary>
    public Vector2 ScrollOffset => new(0, Scroll.content?.anchoredPosition.Y ?? 0);

    /// <summary>Builds the window under <paramref name="owner"/>'s object.</summary>
    public static ConsoleWindowView Build(WindowLog owner)
    {
        // The constructor leaves the widget properties null, so it is private and the view is
        // handed out only after BuildWidgets has set them.
        var v = new ConsoleWindowView(owner);
        v.BuildWidgets();
        return v;
    }

    /// <summary>Shows or hides the window.</summary>
    public void SetShown(bool shown)
    {
        if (Window.gameObject.activeSelf != shown)
        {
            Window.gameObject.SetActive(shown);
        }
    }

    /// <summary>Puts the window at <paramref name="r"/> (screen pixels from the top-left, y down).</summary>
    public void Place(Rect r)
    {
        // The window hangs from its parent's top-left corner, where y grows upwards, so a downward
        // distance is negated: a rectangle at (20, 30) gives the position (20, -30).
        Window.anchoredPosition = new Vector2(r.x, -r.y);
        Window.sizeDelta = new Vector2(r.width, r.height);
        var bar = owner.titleBarRect;
        TitleBar.anchoredPosition = new Vector2(bar.x, -bar.y);
        // The bar is cut at the window's right edge: a bar 1000 wide at x 0 in a window 600 wide
        // becomes 600.
        TitleBar.sizeDelta = new Vector2(Math.Min(bar.width, r.width - bar.x), bar.height);
    }

    /// <summary>Takes the entries to list; the view follows new lines while it is scrolled to the end.</summary>
    public void SetEntries(List<WindowLog.LogEntry> shown)
    {
        var content = Scroll.content!;
        var viewport = Scroll.viewport!;
        float viewH = viewport.rect.height;
        // Must be read before the content is resized, since it asks whether the old list was at
        // its end. With a view of 400 and 20 rows the content is 800, so an offset of 399 or more
        // counts. A list shorter than the view always counts.
        bool atEnd = content.anchoredPosition.Y >= content.sizeDelta.Y - viewH - 1;
        // The list is kept by reference, not copied, so later changes the caller makes to it show
        // through here.
        entries = shown;
        content.sizeDelta = new Vector2(0, entries.Count * RowHeight);
        float maxY = Math.Max(0, content.sizeDelta.Y - viewH);
        // At the end the view follows: a 21st row raises the furthest offset from 400 to 440.
        // Elsewhere the offset stays, pulled back only if the new list is too short for it.
        float y = atEnd ? maxY : Math.Clamp(content.anchoredPosition.Y, 0, maxY);
        content.anchoredPosition = new Vector2(0, y);
        // The new list may have the same length and offset as the old one but other messages, so
        // the refill is forced.
        firstShown = -1;
    }

    /// <summary>Fills the rows in sight for the current scroll offset.</summary>
    public void UpdateRows()
    {
        var content = Scroll.content!;
        float viewH = Scroll.viewport!.rect.height;
        // One row more than fits, because a half-scrolled view cuts a row at both ends: a height
        // of 400 needs 11 labels, not 10.
        int needed = (int)MathF.Ceiling(viewH / RowHeight) + 1;
        while (rows.Count < needed)
        {
            rows.Add(MakeRow(content));
        }

        // The offset is cut down to a whole row: 100 / 40 gives row 2, whose top at 80 lies just
        // above the view. An offset above the list's start counts as row 0.
        int first = Math.Max(0, (int)(content.anchoredPosition.Y / RowHeight));
        if (first == firstShown && entries.Count == shownCount)
        {
            return;
        }

        firstShown = first;
        shownCount = entries.Count;
        for (int i = 0; i < rows.Count; i++)
        {
            int index = first + i;
            var row = rows[i];
            bool used = index < entries.Count;
            // Past the end of the list the spare labels are hidden, not destroyed, ready for when
            // entries arrive.
            row.gameObject.SetActive(used);
            if (!used)
            {
                continue;
            }

            var e = entries[index];
            row.text = e.message;
            row.color = WindowLog.logTypeColors[e.type];
            ((RectTransform)row.transform).anchoredPosition = new Vector2(Pad, -index * RowHeight);
        }
    }

    /// <summary>Shows the tooltip of the control under <paramref name="pointer"/>.</summary>
    public void UpdateTooltip(Vector3 pointer)
    {
        var p = new Vector2(pointer.X, pointer.Y);
        // The clear button is tested first; over neither control the tip is empty, which wipes the
        // last one.
        string tip = ((RectTransform)ClearButton.transform).ContainsWorldPoint(p) ? WindowLog.clearLabel.tooltip
            : ((RectTransform)CollapseToggle.transform).ContainsWorldPoint(p) ? WindowLog.collapseLabel.tooltip
            : string.Empty;
        if (Tooltip.text != tip)
        {
            Tooltip.text = tip;
        }
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The cast needs an object that was made with a RectTransform, as Node's are.
    /// </summary>
    private static RectTransform Rt(GameObject go) => (RectTransform)go.transform;

    private static Text Label(GameObject go, string text, TextAnchor anchor, Color color)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = FontSize;
        t.alignment = anchor;
        t.color = color;
        // Labels let the pointer through, so the button, switch or title bar behind them still
        // gets the click or drag.
        t.raycastTarget = false;
        // A long message runs on in one line instead of wrapping into the row below; the
        // viewport's mask cuts it off.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>
    /// Where the two anchors differ on an axis, size is added to the parent's extent: -24 means 24
    /// narrower than the parent.
    /// </summary>
    private static void SetRect(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }

    private Text MakeRow(Transform content)
    {
        var go = Node("Row", content);
        // Hung from the content's top and stretched across it with Pad on both sides; UpdateRows
        // sets the height at which it sits.
        SetRect(Rt(go), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(Pad, 0), new Vector2(-Pad * 2, RowHeight));
        return Label(go, string.Empty, TextAnchor.MiddleLeft, Color.white);
    }

    private void BuildWidgets()
    {
        var top = new Vector2(0, 1);
        var win = Node(WindowLog.windowTitle, owner.transform);
        Window = Rt(win);
        // Only a starting size; Place sets the real position and size, and those of the title bar.
        SetRect(Window, top, top, top, Vector2.Zero, new Vector2(100, 100));
        var bg = win.AddComponent<Image>();
        bg.color = new Color(0.07f, 0.09f, 0.14f, 0.93f);

        // title bar: the drag handle, a shade lighter, with the title
        var bar = Node("TitleBar", win.transform);
        TitleBar = Rt(bar);
        SetRect(TitleBar, top, top, top, Vector2.Zero, new Vector2(1000, 40));
        bar.AddComponent<Image>().color = new Color(0.16f, 0.2f, 0.3f, 1f);
        bar.AddComponent<ConsoleTitleBar>().owner = owner;
        var title = Node("Text", win.transform);
        SetRect(Rt(title), top, new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 40));
        Label(title, WindowLog.windowTitle, TextAnchor.MiddleCenter, Color.white);

        // the list between the title bar and the toolbar
        var scrollGo = Node("ScrollView", win.transform);
        var scrollRt = Rt(scrollGo);
        scrollRt.anchorMin = Vector2.Zero;
        scrollRt.anchorMax = Vector2.One;
        // The toolbar takes 12 to 76 from the bottom, so the list starts at 64 + 24 = 88, one Pad
        // above it. At the top it stays clear of the 40 high title bar by another Pad.
        scrollRt.offsetMin = new Vector2(Pad, ToolbarHeight + (Pad * 2));
        scrollRt.offsetMax = new Vector2(-Pad, -(40 + Pad));
        scrollGo.AddComponent<Image>().color = new Color(0, 0, 0, 0.35f);
        var viewportGo = Node("Viewport", scrollGo.transform);
        var viewport = Rt(viewportGo);
        viewport.Stretch();
        viewportGo.AddComponent<RectMask2D>();
        var contentGo = Node("Content", viewportGo.transform);
        var content = Rt(contentGo);
        // With the pivot at the top, the offset is 0 at the first entry and grows as the list
        // scrolls down, which SetEntries and UpdateRows rely on.
        SetRect(content, top, new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        Scroll = scrollGo.AddComponent<ScrollRect>();
        Scroll.content = content;
        Scroll.viewport = viewport;
        Scroll.vertical = true;
        Scroll.horizontal = false;
        Scroll.movementType = ScrollRect.MovementType.Clamped;

        // the toolbar: clear, collapse (its own width, not the row's), and the tooltip line
        var tools = Node("Toolbar", win.transform);
        SetRect(Rt(tools), Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Pad), new Vector2(-Pad * 2, ToolbarHeight));

        var clear = Node("ButtonClear", tools.transform);
        SetRect(Rt(clear), Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(180, 0));
        clear.AddComponent<Image>().color = new Color(0.25f, 0.42f, 0.75f, 1f);
        ClearButton = clear.AddComponent<Button>();
        ClearButton.onClick.AddListener(owner.ClickClear);
        ClearButton.handlerName = nameof(WindowLog.ClickClear);
        var clearText = Node("Text", clear.transform);
        Rt(clearText).Stretch();
        Label(clearText, WindowLog.clearLabel.text, TextAnchor.MiddleCenter, Color.white);

        var col = Node("ToggleCollapse", tools.transform);
        // The toolbar is laid out by fixed x: clear from 0 to 180, collapse from 200 to 420,
        // tooltip from 440 to the right edge. Widening one means moving those after it.
        SetRect(Rt(col), Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(220, 0));
        col.AddComponent<Image>().color = new Color(0.2f, 0.24f, 0.33f, 1f);
        var box = Node("Box", col.transform);
        SetRect(Rt(box), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(36, 36));
        box.AddComponent<Image>().color = new Color(0.06f, 0.07f, 0.1f, 1f);
        var mark = Node("Checkmark", box.transform);
        SetRect(Rt(mark), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22));
        var markImage = mark.AddComponent<Image>();
        markImage.color = new Color(0.45f, 0.85f, 0.4f, 1f);
        var colText = Node("Text", col.transform);
        // Shifting the centre by 26 and narrowing by 52 leaves the label 52 to 220, clear of the
        // box, which ends at 50.
        SetRect(Rt(colText), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(-52, 0));
        Label(colText, WindowLog.collapseLabel.text, TextAnchor.MiddleCenter, Color.white);
        CollapseToggle = col.AddComponent<Toggle>();
        CollapseToggle.graphic = markImage;
        // Takes over the owner's current state before the listener is added, so building the
        // window doesn't call SetCollapse.
        CollapseToggle.SetIsOnWithoutNotify(owner.collapse);
        CollapseToggle.onValueChanged.AddListener(owner.SetCollapse);

        var tip = Node("Tooltip", tools.transform);
        SetRect(Rt(tip), Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(440, 0), new Vector2(-440, 0));
        Tooltip = Label(tip, string.Empty, TextAnchor.MiddleLeft, new Color(0.75f, 0.8f, 0.9f, 1f));
    }
}
