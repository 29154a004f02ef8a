using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;

namespace MergeDefense.boot;

/// <summary>
/// A lasting band of text above every screen for what the player must know and cannot fix in play: the game cannot
/// save, or a game file is damaged. It stays until the cause goes away (a save that lands again), so nothing fails
/// silently. It takes no clicks: the screens under it keep working.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>The name of the notice's root object.</summary>
    public const string ObjectName = "ScreenNotice";

    /// <summary>Drawn after every other canvas.</summary>
    public const int SortingOrder = 30000;

    /// <summary>Damaged files named one by one before the rest are only counted.</summary>
    private const int NamedFiles = 3;

    private static List<string> DamagedFiles => EngineContext.Current.GetOrCreate<DamageReports>().Files;

    private static ref int version => ref EngineContext.Current.GetOrCreate<DamageReports>().Version;

    private Text? label;
    private GameObject? band;
    private int shownVersion = -1;
    private string? shownSaveProblem;

    /// <summary>The notice of this run, or none before <see cref="Create"/>.</summary>
    public static ScreenNotice? Instance
    {
        get => EngineContext.Current.Get<ScreenNotice>();
        private set => EngineContext.Current.Set(value);
    }

    /// <summary>The text shown now; empty while there is nothing to tell.</summary>
    public string ShownText => label?.text ?? string.Empty;

    /// <summary>True while the band is on screen.</summary>
    public bool IsShown => band != null && band.activeSelf;

    /// <summary>The files reported damaged in this run, in the order they were found.</summary>
    public static IReadOnlyList<string> Damaged => DamagedFiles;

    /// <summary>
    /// Tells the player that the game file at <paramref name="path"/> is missing or damaged; each file is named once.
    /// The caller logs the technical reason.
    /// </summary>
    public static void ReportDamagedFile(string path)
    {
        string shown = ShortPath(path);
        if (DamagedFiles.Contains(shown))
        {
            return;
        }

        DamagedFiles.Add(shown);
        version++;
        Instance?.Refresh();
    }

    /// <summary>The text telling that saving fails in <paramref name="folder"/>.</summary>
    public static string SaveFailureText(string folder) =>
        "无法保存游戏进度！存档目录无法写入：\n" + folder + "\n请检查该目录的权限和磁盘空间，本次进度可能无法保留。";

    /// <summary>The text naming the damaged files.</summary>
    public static string DamagedFilesText(IReadOnlyList<string> files)
    {
        var named = string.Join("\n", files.Take(NamedFiles));
        string more = files.Count > NamedFiles ? $"\n等共 {files.Count} 个文件" : string.Empty;
        return "游戏文件缺失或已损坏，部分内容无法使用：\n" + named + more + "\n请重新安装游戏。";
    }

    /// <summary>Builds the notice of this run (hidden while there is nothing to tell).</summary>
    public static ScreenNotice Create()
    {
        var root = new GameObject(ObjectName, true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(Screen.width, Screen.height);
        rt.localPosition = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var notice = root.AddComponent<ScreenNotice>();

        var band = new GameObject("Band", true);
        band.transform.SetParent(root.transform, false);
        var brt = (RectTransform)band.transform;
        brt.anchorMin = new Vector2(0, 1);
        brt.anchorMax = new Vector2(1, 1);
        brt.pivot = new Vector2(0.5f, 1);
        brt.sizeDelta = new Vector2(-40, 300);
        // below the top bar and its buttons (online box, settings, the tutorial's skip), which stay in sight
        brt.anchoredPosition = new Vector2(0, -480);
        var bg = band.AddComponent<Image>();
        bg.color = new Color(0.45f, 0.08f, 0.08f, 0.88f);
        bg.raycastTarget = false;

        var labelObject = new GameObject("Text", true);
        labelObject.transform.SetParent(band.transform, false);
        var lrt = (RectTransform)labelObject.transform;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = new Vector2(-48, -24);
        var text = labelObject.AddComponent<Text>();
        text.fontSize = 34;
        text.color = new Color(1f, 0.95f, 0.9f, 1f);
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;

        notice.band = band;
        notice.label = text;
        band.SetActive(false);
        Instance = notice;
        notice.Refresh();
        return notice;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        string? problem = PlayerPrefs.HasStore ? PlayerPrefs.Store.SaveProblem : null;
        if (shownVersion != version || !ReferenceEquals(problem, shownSaveProblem))
        {
            Refresh();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Refresh()
    {
        if (label == null || band == null)
        {
            return;
        }

        shownVersion = version;
        shownSaveProblem = PlayerPrefs.HasStore ? PlayerPrefs.Store.SaveProblem : null;
        var parts = new List<string>();
        if (shownSaveProblem != null)
        {
            parts.Add(SaveFailureText(PlayerPrefs.Store.FolderPath));
        }

        if (DamagedFiles.Count > 0)
        {
            parts.Add(DamagedFilesText(DamagedFiles));
        }

        label.text = string.Join("\n\n", parts);
        var rt = (RectTransform)band.transform;
        rt.sizeDelta = new Vector2(-40, 60 + (44 * label.text.Count(c => c == '\n')) + 44);
        band.SetActive(parts.Count > 0);
    }

    private static string ShortPath(string path)
    {
        var data = Application.dataPath;
        if (path.StartsWith(data, StringComparison.Ordinal))
        {
            return "data" + path[data.Length..].Replace('\\', '/');
        }

        return path;
    }
}

/// <summary>The damaged files one run reported.</summary>
internal sealed class DamageReports
{
    internal readonly List<string> Files = new();
    internal int Version;
}
