using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>The kinds of battle banner.</summary>
public enum BannerKind
{
    /// <summary>A level was gained: gold, with confetti.</summary>
    LevelUp,

    /// <summary>The run was lost: red.</summary>
    Lost,

    /// <summary>A boss wave is coming: dark red, pulsing.</summary>
    Boss,
}

/// <summary>
/// Short feedback drawn over the battle: a burst where two soldiers merged, a popping number, banners for a lost run,
/// a boss and a level gained. Each burst or pop is one tween on scaled time (a pause holds it) and removes itself; a
/// banner is kept by its panel and shown again.
/// </summary>
public static class BattleFx
{
    private static readonly Color Gold = new(1f, 0.85f, 0.29f, 1f);

    /// <summary>How long a banner stays, in seconds.</summary>
    public const float BannerTime = 2.2f;

    /// <summary>A ring, a flash and sparks flying out from <paramref name="pos"/> in <paramref name="parent"/>'s space.</summary>
    public static void Burst(Transform? parent, Vector3 pos, Color color, string? label = null)
    {
        if (parent == null)
        {
            return;
        }

        var root = UiBuild.Node(parent, "FxBurst", Vector2.Zero, Vector2.Zero);
        root.localPosition = pos;
        var flash = UiBuild.Picture(UiBuild.Node(root, "Flash", new Vector2(160, 160), Vector2.Zero), "circle", Color.white);
        var ring = UiBuild.Picture(UiBuild.Node(root, "Ring", new Vector2(130, 130), Vector2.Zero), "ring", color);
        const int n = 10;
        var sparks = new Image[n];
        var dirs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / n;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            sparks[i] = UiBuild.Picture(UiBuild.Node(root, "Spark", new Vector2(28, 28), Vector2.Zero), "circle", i % 2 == 0 ? color : Gold);
        }

        Text? number = null;
        if (!string.IsNullOrEmpty(label))
        {
            number = UiBuild.Label(UiBuild.Node(root, "Level", new Vector2(200, 90), new Vector2(0, 40)), label, 64, Gold, 4);
        }

        Run(number != null ? 0.9f : 0.55f, t =>
        {
            if (number != null)
            {
                // the new level pops in big, settles, rises a little and fades at the end
                float k = 2f - Easing.Evaluate(Ease.OutBack, Math.Clamp(t * 3f, 0f, 1f));
                number.transform.localScale = new Vector3(k, k, 1);
                number.transform.localPosition = new Vector3(0, 40 + (50 * t), 0);
                number.color = Gold.WithAlpha(Math.Clamp((1f - t) * 3f, 0f, 1f));
                t = Math.Clamp(t * 0.9f / 0.55f, 0f, 1f);
            }

            float e = Easing.Evaluate(Ease.OutCubic, t);
            float fade = 1f - t;
            ring.transform.localScale = new Vector3(1f + (2.2f * e), 1f + (2.2f * e), 1);
            ring.color = color.WithAlpha(fade);
            flash.transform.localScale = new Vector3(0.4f + (1.4f * e), 0.4f + (1.4f * e), 1);
            flash.color = Color.white.WithAlpha(0.9f * fade * fade);
            for (int i = 0; i < n; i++)
            {
                sparks[i].transform.localPosition = new Vector3(dirs[i] * (30 + (150 * e)), 0);
                float k = 1.2f - (0.8f * t);
                sparks[i].transform.localScale = new Vector3(k, k, 1);
                sparks[i].color = sparks[i].color.WithAlpha(fade);
            }
        }, root.gameObject, flash);
    }

    /// <summary>Makes <paramref name="t"/> pop: large at once, then back to its size with a small overshoot; it stops with <paramref name="owner"/>.</summary>
    public static void Pop(Transform? t, float from = 1.9f, Behaviour? owner = null)
    {
        if (t == null)
        {
            return;
        }

        Tweens.Kill(t);
        t.localScale = new Vector3(from, from, 1);

        // a pop cut short (its owner pooled) must not leave the label blown up for the object's next use
        Tweens.Scale(t, Vector3.One, 0.4f, owner).SetEase(Ease.OutBack).OnKill(() => t.localScale = Vector3.One);
    }

    /// <summary>
    /// A banner across <paramref name="parent"/> at <paramref name="pos"/>: <paramref name="title"/> over
    /// <paramref name="sub"/>. The parent's banner of that kind is shown again if it has one, from its start and on top.
    /// </summary>
    public static GameObject? Banner(Transform? parent, Vector3 pos, BannerKind kind, string title, string sub)
    {
        if (parent == null)
        {
            return null;
        }

        BattleBanner? banner = null;
        for (int i = 0; i < parent.childCount && banner == null; i++)
        {
            var b = parent.GetChild(i).GetComponent<BattleBanner>();
            if (b != null && b.kind == kind && !b.gameObject.IsDestroyed)
            {
                banner = b;
            }
        }

        banner ??= BuildBanner(parent, kind);
        var root = banner.transform;
        root.SetAsLastSibling();
        root.localPosition = pos;
        banner.title!.text = title;
        banner.sub!.text = sub;
        banner.gameObject.SetActive(true);
        banner.Play();
        return banner.gameObject;
    }

    private static readonly string[] BannerNames = ["FxBannerLevelUp", "FxBannerLost", "FxBannerBoss"];

    private static BattleBanner BuildBanner(Transform parent, BannerKind kind)
    {
        var root = UiBuild.Node(parent, BannerNames[(int)kind], new Vector2(1080, 260), Vector2.Zero);
        var (band, edge, text) = kind switch
        {
            BannerKind.LevelUp => (new Color(0.13f, 0.3f, 0.62f, 0.92f), Gold, UiBuild.Hex("#fff6d8")),
            BannerKind.Lost => (new Color(0.45f, 0.08f, 0.08f, 0.92f), new Color(1f, 0.42f, 0.35f, 1f), Color.white),
            _ => (new Color(0.22f, 0.03f, 0.1f, 0.94f), new Color(1f, 0.2f, 0.2f, 1f), UiBuild.Hex("#ffd84a")),
        };

        var strip = UiBuild.Node(root, "Band", new Vector2(1080, 230), Vector2.Zero);
        var banner = root.gameObject.AddComponent<BattleBanner>();
        banner.kind = kind;
        banner.strip = strip;
        banner.bandColour = band;
        banner.edgeColour = edge;
        banner.textColour = text;
        banner.band = UiBuild.Picture(strip, null, band);
        banner.top = UiBuild.Picture(UiBuild.Node(strip, "EdgeTop", new Vector2(1080, 8), new Vector2(0, 115)), null, edge);
        banner.bottom = UiBuild.Picture(UiBuild.Node(strip, "EdgeBottom", new Vector2(1080, 8), new Vector2(0, -115)), null, edge);
        banner.title = UiBuild.Label(UiBuild.Node(strip, "Title", new Vector2(1000, 110), new Vector2(0, 30)), string.Empty, 84, text, 4);
        banner.sub = UiBuild.Label(UiBuild.Node(strip, "Sub", new Vector2(1000, 60), new Vector2(0, -62)), string.Empty, 40, Color.white.WithAlpha(0.92f), 2);
        if (kind == BannerKind.LevelUp)
        {
            // confetti bursting up from the band and falling back
            var colours = new[] { Gold, new Color(1f, 0.45f, 0.4f, 1f), new Color(0.45f, 0.85f, 1f, 1f), new Color(0.5f, 0.95f, 0.45f, 1f), Color.white };
            banner.bits = new Image[28];
            banner.vel = new Vector2[28];
            for (int i = 0; i < banner.bits.Length; i++)
            {
                float x = -480 + (i * 960f / (banner.bits.Length - 1));
                var size = i % 3 == 0 ? new Vector2(14, 26) : new Vector2(20, 14);
                banner.bits[i] = UiBuild.Picture(UiBuild.Node(root, "Confetti", size, new Vector2(x, 0)), null, colours[i % colours.Length]);
                banner.vel[i] = new Vector2(((i * 37) % 11) - 5, 420 + ((i * 53) % 260));
            }
        }

        return banner;
    }

    /// <summary>The banner's text for a level, "第 N 关".</summary>
    public static string LevelText(int level) => "第 " + level.ToString(CultureInfo.InvariantCulture) + " 关";

    /// <summary>The level-gained banner's line, "进入第 N 关".</summary>
    public static string EnterLevelText(int level) => EnterTexts.Of(level);

    /// <summary>The lost-run banner's line, "本关失败，退回第 N 关".</summary>
    public static string BackToLevelText(int level) => BackTexts.Of(level);

    private static readonly LevelTexts EnterTexts = new("进入");
    private static readonly LevelTexts BackTexts = new("本关失败，退回");

    // a line per level, made a hundred levels at a time: the level a banner names is new each time, and its text is
    // made ahead with the block instead of in the frame the level changes
    private sealed class LevelTexts(string prefix)
    {
        private const int Block = 100;
        private const int MostKept = 100000;
        private string[] made = [];

        public string Of(int level)
        {
            if (level < 0 || level >= MostKept)
            {
                return prefix + LevelText(level);
            }

            var m = made;
            if (level >= m.Length)
            {
                var more = new string[((level / Block) + 1) * Block];
                m.CopyTo(more, 0);
                for (int i = m.Length; i < more.Length; i++)
                {
                    more[i] = prefix + LevelText(i);
                }

                made = m = more;
            }

            return m[level];
        }
    }

    // one tween, owned by a picture of the effect, drives the whole effect; the effect's object goes at its end, or when
    // the tween dies with its panel (on the next timer tick: the panel may be in the middle of switching its children off)
    private static void Run(float duration, Action<float> step, GameObject root, Behaviour owner)
    {
        step(0);
        Tweens.To(0f, 1f, duration, step, owner).SetEase(Ease.Linear)
            .OnComplete(() => GameObject.Destroy(root))
            .OnKill(() => owner.Invoke(() => GameObject.Destroy(root), 0));
    }
}
