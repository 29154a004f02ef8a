using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>The hover card of a soldier: its name, type and level, then its numbers (see <see cref="SoldierStats"/>).</summary>
public sealed class SoldierCard
{
    /// <summary>Size of the card in canvas pixels.</summary>
    public static readonly Vector2 Size = new(600, 520);

    private const float RowHeight = 52;

    private readonly Text title;
    private readonly List<(Text Label, Text Value)> rows = new();
    private readonly Text effect;

    private SoldierCard(RectTransform root, Text title, Text effect)
    {
        Root = root;
        this.title = title;
        this.effect = effect;
    }

    /// <summary>The card's node.</summary>
    public RectTransform Root { get; }

    /// <summary>The texts on show, title first, then each row's label and value, then the effect.</summary>
    public IEnumerable<string> Texts => new[] { title.text }.Concat(rows.SelectMany(r => new[] { r.Label.text, r.Value.text })).Append(effect.text);

    /// <summary>The value shown beside <paramref name="label"/>, or none.</summary>
    public string? Value(string label) => rows.FirstOrDefault(r => r.Label.text == label).Value?.text;

    /// <summary>The effect line.</summary>
    public string Effect => effect.text;

    /// <summary>The title line.</summary>
    public string Title => title.text;

    /// <summary>Builds the card, hidden, on <paramref name="parent"/>.</summary>
    public static SoldierCard Build(Transform parent, string name)
    {
        var root = UiBuild.Node(parent, name, Size, Vector2.Zero);
        UiBuild.Picture(root, "panel_dark", Color.white);
        UiBuild.Picture(UiBuild.Fill(root, "Back"), "panel_dark", Color.white);
        var t = UiBuild.Label(UiBuild.Node(root, "Title", new Vector2(Size.X - 40, 64), new Vector2(0, (Size.Y / 2) - 50)), string.Empty, 40, UiBuild.Hex("#ffe9a8"), 3);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var e = UiBuild.Label(UiBuild.Node(root, "Effect", new Vector2(Size.X - 60, 96), new Vector2(0, -(Size.Y / 2) + 66)), string.Empty, 30, UiBuild.Hex("#bfe3ff"), 2);
        var card = new SoldierCard(root, t, e);
        root.gameObject.SetActive(false);
        return card;
    }

    /// <summary>Fills the card for <paramref name="r"/>.</summary>
    public void Fill(RoleInfo r)
    {
        title.text = SoldierStats.Title(r);
        var lines = SoldierStats.Lines(r).Where(l => l.Label != SoldierStats.EffectLabel).ToList();
        while (rows.Count < lines.Count)
        {
            float y = (Size.Y / 2) - 120 - (rows.Count * RowHeight);
            var label = UiBuild.Label(UiBuild.Node(Root, "Label" + rows.Count, new Vector2(240, RowHeight), new Vector2(-150, y)), string.Empty, 32, UiBuild.Hex("#d8d8d8"), 2);
            label.alignment = TextAnchor.MiddleLeft;
            var value = UiBuild.Label(UiBuild.Node(Root, "Value" + rows.Count, new Vector2(300, RowHeight), new Vector2(130, y)), string.Empty, 34, Color.white, 2);
            value.alignment = TextAnchor.MiddleRight;
            value.horizontalOverflow = HorizontalWrapMode.Overflow;
            rows.Add((label, value));
        }

        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Label.text = i < lines.Count ? lines[i].Label : string.Empty;
            rows[i].Value.text = i < lines.Count ? lines[i].Value : string.Empty;
        }

        effect.text = SoldierStats.EffectText(r);
    }

    /// <summary>Shows the card beside the screen point <paramref name="p"/> (origin bottom-left), kept on the screen.</summary>
    public void ShowAt(Vector2 p)
    {
        float w = Screen.width;
        float h = Screen.height;
        float x = p.X + 40 + Size.X > w ? p.X - 40 - (Size.X / 2) : p.X + 40 + (Size.X / 2);
        float y = Math.Clamp(p.Y + (Size.Y / 2) + 20, Size.Y / 2, h - (Size.Y / 2));
        Root.anchoredPosition = new Vector2(Math.Clamp(x, Size.X / 2, w - (Size.X / 2)) - (w / 2), y - (h / 2));
        Root.gameObject.SetActive(true);
        Root.SetAsLastSibling();
    }

    /// <summary>Hides the card.</summary>
    public void Hide() => Root.gameObject.SetActive(false);
}
