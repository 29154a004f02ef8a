using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.UI;

/// <summary>The interface tests share static state (scene, input, event system): they run alone.</summary>
[CollectionDefinition("UI", DisableParallelization = true)]
public sealed class UICollection
{
}

/// <summary>A fresh scene with a 1080 x 1920 canvas, and a pointer to drive frames with.</summary>
public sealed class UITestScene : IDisposable
{
    public UITestScene()
    {
        EngineContext.Begin();
        var go = new GameObject("Canvas", true);
        Canvas = (RectTransform)go.transform;
        Canvas.sizeDelta = new Vector2(Screen.width, Screen.height);
        Canvas.localPosition = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        go.AddComponent<Canvas>();
    }

    public RectTransform Canvas { get; }

    /// <summary>The game's font, found by walking up from the test binaries to the repository's content folder.</summary>
    public static Font RealFont => LazyFont.Value;

    private static readonly Lazy<Font> LazyFont = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", "font", "NotoSansSC-Bold-Subset.ttf");
            if (File.Exists(p))
            {
                return Font.FromBytes("NotoSansSC-Bold-Subset.ttf", File.ReadAllBytes(p));
            }
        }

        throw new FileNotFoundException("content/font/NotoSansSC-Bold-Subset.ttf not found above " + AppContext.BaseDirectory);
    });

    /// <summary>A centred rectangle of <paramref name="size"/> at canvas point <paramref name="centre"/>.</summary>
    public GameObject Node(string name, Transform? parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent ?? Canvas, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.position = new Vector3(centre, 0);
        return go;
    }

    /// <summary>A node with a raycast-target image.</summary>
    public Image ImageNode(string name, Transform? parent, Vector2 centre, Vector2 size) => Node(name, parent, centre, size).AddComponent<Image>();

    /// <summary>Runs one frame with the pointer at <paramref name="p"/>.</summary>
    public void Frame(Vector2 p, bool down, float scroll = 0)
    {
        Input.BeginFrame();
        Input.SetPointer(p, down);
        if (scroll != 0)
        {
            Input.AddScroll(scroll);
        }

        EventSystem.Process();
        World.Tick(1f / 60f);
    }

    /// <summary>Presses and releases at <paramref name="p"/>.</summary>
    public void Click(Vector2 p)
    {
        Frame(p, true);
        Frame(p, false);
    }

    /// <summary>A 400-high viewport at (500, 500) with a 1000-high content list and a button in it.</summary>
    public (ScrollRect Scroll, RectTransform Content) ScrollList(out Button button)
    {
        var view = ImageNode("View", null, new(500, 500), new(400, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var content = (RectTransform)Node("Content", view.transform, new(500, 500), new(400, 1000)).transform;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, 1000);
        var item = ImageNode("Item", content, new(500, 500), new(300, 300));
        button = item.gameObject.AddComponent<Button>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.inertia = false;
        return (scroll, content);
    }

    public void Dispose()
    {
        EngineContext.Begin();
    }
}

/// <summary>Records the pointer events one object receives.</summary>
public sealed class EventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Calls { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Calls.Add("begin");

    public void OnDrag(PointerEventData eventData) => Calls.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
}
