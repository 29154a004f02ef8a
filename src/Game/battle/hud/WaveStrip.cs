using System.Globalization;
using System.Numerics;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>
/// The strip at the top of the battle picture with the next wave from the wave table: one icon per kind of enemy with
/// its count, a boss marked with a crown word and colour. Each kind has its own sign, not only its colour.
/// </summary>
public class WaveStrip : Singleton<WaveStrip>
{
    /// <summary>The strip's caption.</summary>
    public const string Caption = "下一波";

    /// <summary>The word under a boss's icon.</summary>
    public const string BossText = "首领";

    /// <summary>Most kinds shown; a wave of more shows the first ones.</summary>
    public const int MaxKinds = 6;

    /// <summary>The strip's node, once built.</summary>
    public RectTransform? strip;

    /// <summary>The level whose wave the strip shows now, or -1.</summary>
    public int shownLevel = -1;

    /// <summary>The icons on show: the kind, its count, the icon's sign and whether it is marked as a boss.</summary>
    public readonly List<(int EnemyId, int Count, string Sign, bool Boss)> shown = new();

    private readonly List<Icon> icons = new();
    private readonly List<(EnemyInfoJsonItem Row, int Count)> groups = new();
    private Text? timeText;
    private int shownSeconds = int.MinValue;
    private Transform? builtOn;

    /// <summary>The enemies of the wave of <paramref name="level"/>, by kind in the order they first come, with counts.</summary>
    public static List<(EnemyInfoJsonItem Row, int Count)> Groups(int level)
    {
        var list = new List<(EnemyInfoJsonItem Row, int Count)>();
        FillGroups(level, list);
        return list;
    }

    // the wave's kinds into a list the strip keeps: a new wave every level must not make a list, closures or texts
    private static void FillGroups(int level, List<(EnemyInfoJsonItem Row, int Count)> list)
    {
        list.Clear();
        var row = JsonModule.HasInstance ? JsonModule.Instance.GetGameLevelInfoJsonItemById(GameController.WaveRowId(level)) : null;
        if (row == null)
        {
            return;
        }

        var enemies = JsonModule.Instance.listEnemyInfoJson;
        foreach (var pair in row.WaveGroups())
        {
            if (pair.Length < 2 || pair[1] <= 0)
            {
                continue;
            }

            int id = pair[0];
            int n = pair[1];
            EnemyInfoJsonItem? enemy = null;
            foreach (var e in enemies)
            {
                if (e.id == id)
                {
                    enemy = e;
                    break;
                }
            }

            if (enemy == null)
            {
                continue;
            }

            int at = -1;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Row.id == id)
                {
                    at = i;
                    break;
                }
            }

            if (at >= 0)
            {
                list[at] = (enemy, list[at].Count + n);
            }
            else
            {
                list.Add((enemy, n));
            }
        }
    }

    /// <summary>The sign of an enemy kind: a boss's crown word, or the word of its body type.</summary>
    public static string Sign(EnemyInfoJsonItem e) => e.isBoss == 1 ? "王" : e.role_type switch
    {
        2 => "疾",
        3 => "盾",
        4 => "锐",
        _ => "兵",
    };

    /// <summary>The colour of an enemy kind's icon.</summary>
    public static Color SignColor(EnemyInfoJsonItem e) => e.isBoss == 1 ? UiBuild.Hex("#d8342a") : e.role_type switch
    {
        2 => UiBuild.Hex("#3c9c4a"),
        3 => UiBuild.Hex("#8a6236"),
        4 => UiBuild.Hex("#7b4bb3"),
        _ => UiBuild.Hex("#4a6fa5"),
    };

    /// <summary>The level of the wave that comes next: in a run the one not yet sent, between runs the coming run's first.</summary>
    public static int NextLevel()
    {
        if (!GameController.HasInstance)
        {
            return -1;
        }

        var gc = GameController.Instance;
        return gc.isGaming ? gc.curEnemyLevel : GameModule.Instance.userInfo.level;
    }

    /// <summary>Whole seconds of game time until the next wave comes in, or -1 between runs.</summary>
    public static int SecondsToNext()
    {
        if (!GameController.HasInstance || !GameController.Instance.isGaming)
        {
            return -1;
        }

        var gc = GameController.Instance;
        float left = gc.waitTimeCreateEnemy - gc.curWaitTimeCreateEnemy;
        return float.IsFinite(left) ? (int)MathF.Ceiling(Math.Clamp(left, 0, 9999)) : -1;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var top = UI_Fight.Instance?.nodeTop;
        if (top == null)
        {
            return;
        }

        if (builtOn != top)
        {
            Build(top);
        }

        int level = NextLevel();
        if (level != shownLevel)
        {
            Show(level);
        }

        int left = SecondsToNext();
        if (left != shownSeconds && timeText != null)
        {
            shownSeconds = left;
            timeText.text = left > 0 ? SecondsText(left) : left == 0 ? "即将到来" : string.Empty;
        }
    }

    // the countdown changes every second of the battle: its texts are made with the strip
    private static readonly string?[] SecondsTexts = new string?[241];

    private static string SecondsText(int left) => left < SecondsTexts.Length
        ? SecondsTexts[left] ??= left.ToString(CultureInfo.InvariantCulture) + "秒后"
        : left.ToString(CultureInfo.InvariantCulture) + "秒后";

    private void Build(Transform top)
    {
        builtOn = top;
        icons.Clear();
        // along the bottom edge of the battle picture: the top rows of towns stay in sight
        strip = UiBuild.Node(top, "WaveStrip", new Vector2(640, 84), new Vector2(0, -948));
        strip.anchorMin = strip.anchorMax = new Vector2(0.5f, 1);
        UiBuild.Picture(strip, "panel_dark", UiBuild.Hex("#ffffffc8"));
        var cap = UiBuild.Node(strip, "Caption", new Vector2(130, 40), new Vector2(-250, 14));
        UiBuild.Label(cap, Caption, 30, UiBuild.Hex("#ffe9a8"), 2);
        timeText = UiBuild.Label(UiBuild.Node(strip, "Time", new Vector2(130, 32), new Vector2(-250, -20)), string.Empty, 24, Color.white, 2);
        for (int n = 1; n < CountTexts.Length; n++)
        {
            CountText(n);
        }

        for (int n = 1; n < SecondsTexts.Length; n++)
        {
            SecondsText(n);
        }

        // every icon now, hidden: a wave of more kinds than any before must not build one mid-battle
        while (icons.Count < MaxKinds)
        {
            var icon = BuildIcon(strip, icons.Count);
            icon.Root.SetActive(false);
            icons.Add(icon);
        }

        shownLevel = -1;
        shownSeconds = int.MinValue;
    }

    private void Show(int level)
    {
        shownLevel = level;
        shown.Clear();
        if (strip == null)
        {
            return;
        }

        FillGroups(level, groups);
        for (int i = 0; i < Math.Min(groups.Count, MaxKinds); i++)
        {
            var (row, count) = groups[i];
            while (icons.Count <= i)
            {
                icons.Add(BuildIcon(strip, icons.Count));
            }

            var icon = icons[i];
            icon.Root.SetActive(true);
            icon.Picture.color = SignColor(row);
            icon.Sign.text = Sign(row);
            icon.Count.text = CountText(count);
            icon.Boss.SetActive(row.isBoss == 1);
            shown.Add((row.id, count, Sign(row), row.isBoss == 1));
        }

        for (int i = shown.Count; i < icons.Count; i++)
        {
            icons[i].Root.SetActive(false);
        }

        strip.gameObject.SetActive(shown.Count > 0);
    }

    // the texts of the counts a wave has, made with the strip
    private static readonly string?[] CountTexts = new string?[101];

    private static string CountText(int count) => count < CountTexts.Length
        ? CountTexts[count] ??= "×" + count.ToString(CultureInfo.InvariantCulture)
        : "×" + count.ToString(CultureInfo.InvariantCulture);

    private sealed record Icon(GameObject Root, Image Picture, Text Sign, Text Count, GameObject Boss);

    // a round icon with the kind's sign, its count to the right, a boss ribbon over it
    private static Icon BuildIcon(RectTransform strip, int index)
    {
        var rt = UiBuild.Node(strip, "Icon" + index.ToString(CultureInfo.InvariantCulture), new Vector2(56, 56), new Vector2(-150 + (index * 84), 4));
        var picture = UiBuild.Picture(rt, "circle", Color.white);
        var sign = UiBuild.Label(UiBuild.Fill(rt, "Sign"), string.Empty, 34, Color.white, 2);
        var count = UiBuild.Label(UiBuild.Node(rt, "Count", new Vector2(50, 30), new Vector2(22, -26)), string.Empty, 24, Color.white, 2);
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        var boss = UiBuild.Node(rt, "Boss", new Vector2(64, 26), new Vector2(0, 34));
        UiBuild.Picture(boss, "btn_red", Color.white);
        UiBuild.Label(UiBuild.Fill(boss, "Text"), BossText, 20, Color.white, 2);
        boss.gameObject.SetActive(false);
        return new Icon(rt.gameObject, picture, sign, count, boss.gameObject);
    }
}
