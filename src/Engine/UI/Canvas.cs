using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// Marks the root of an interface tree: the logical 1080 x 1920 screen. The renderer and the event system walk every
/// enabled canvas, lower <see cref="sortingOrder"/> first; <see cref="Main"/> is the first one that woke.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The first canvas that woke and still exists, or none.</summary>
    public static Canvas? Main
    {
        get => S.Main;
        private set => S.Main = value;
    }

    private static CanvasList S => EngineContext.Current.GetOrCreate<CanvasList>();

    private static List<Canvas> Enabled => S.Enabled;

    private int sortingOrderValue;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            sortingOrderValue = value;
            SortCanvases();
        }
    }

    /// <summary>The enabled canvases that are not inside another canvas, in drawing order.</summary>
    public static IReadOnlyList<Canvas> Active => Enabled;

    /// <summary>The canvas's rectangle.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Main ??= this;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!Enabled.Contains(this))
        {
            Enabled.Add(this);
        }

        SortCanvases();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Enabled.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Enabled.Remove(this);
        if (Main == this)
        {
            Main = null;
        }
    }

    /// <summary>Keeps the list in drawing order: sorting order, then the order the roots have in the scene.</summary>
    internal static void SortCanvases()
    {
        // insertion sort: a handful of canvases, and a stable order
        for (int i = 1; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            int j = i - 1;
            while (j >= 0 && Compare(Enabled[j], c) > 0)
            {
                Enabled[j + 1] = Enabled[j];
                j--;
            }

            Enabled[j + 1] = c;
        }
    }

    /// <summary>True when this canvas lies inside another enabled canvas, whose walk already covers it.</summary>
    internal bool IsNested()
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder)
        {
            return a.sortingOrder.CompareTo(b.sortingOrder);
        }

        return a.transform.root.GetSiblingIndex().CompareTo(b.transform.root.GetSiblingIndex());
    }
}

/// <summary>The enabled canvases of one run, in drawing order, and the main one.</summary>
internal sealed class CanvasList
{
    internal readonly List<Canvas> Enabled = new();
    internal Canvas? Main;
}
