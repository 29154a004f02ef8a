using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The soldier dialog's numbers: the same lines as the hover card, between the header and the description.</summary>
public partial class UI_Role
{
    /// <summary>Height the panel grows by to hold the numbers.</summary>
    public const float StatsHeight = 300;

    /// <summary>The value texts by label, once built.</summary>
    public readonly Dictionary<string, Text> statValues = new();

    private Text? statEffect;

    /// <summary>The value shown beside <paramref name="label"/>, or none.</summary>
    public string? StatValue(string label) => statValues.TryGetValue(label, out var t) ? t.text : null;

    /// <summary>The effect line as shown.</summary>
    public string StatEffect => statEffect?.text ?? string.Empty;

    private void ShowStats(RoleInfo info)
    {
        if (transform.Find("NodePanel") is not RectTransform panel)
        {
            return;
        }

        if (panel.Find("NodeStats") == null)
        {
            BuildStats(panel);
        }

        foreach (var (label, value) in SoldierStats.Lines(info))
        {
            if (statValues.TryGetValue(label, out var t))
            {
                t.text = value;
            }
        }

        if (statEffect != null)
        {
            statEffect.text = SoldierStats.EffectText(info);
        }
    }

    // the panel grows; the header keeps its place under the top edge, the description box moves down below the numbers
    private void BuildStats(RectTransform panel)
    {
        var size = panel.sizeDelta;
        panel.sizeDelta = new Vector2(size.X, size.Y + StatsHeight);
        if (panel.Find("NodeInfo") is RectTransform infoBox)
        {
            infoBox.sizeDelta = new Vector2(infoBox.sizeDelta.X, infoBox.sizeDelta.Y - StatsHeight);
            infoBox.anchoredPosition = new Vector2(infoBox.anchoredPosition.X, infoBox.anchoredPosition.Y - (StatsHeight / 2));
        }

        float top = (size.Y + StatsHeight) / 2;
        var node = UiBuild.Node(panel, "NodeStats", new Vector2(size.X - 80, StatsHeight - 20), new Vector2(0, top - 450 - ((StatsHeight - 20) / 2)));
        UiBuild.Picture(node, "panel_dark", UiBuild.Hex("#ffffffd0"));

        // two columns of label and value, then the effect across the whole width
        var lines = SoldierStats.Lines(new RoleInfo()).Where(l => l.Label != SoldierStats.EffectLabel).Select(l => l.Label).ToList();
        float colW = (size.X - 120) / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * ((colW / 2) + 10);
            float y = ((StatsHeight - 20) / 2) - 50 - ((i / 2) * 60);
            var label = UiBuild.Label(UiBuild.Node(node, "Label" + i, new Vector2(colW - 20, 56), new Vector2(x, y)), lines[i], 32, UiBuild.Hex("#d8d8d8"), 2);
            label.alignment = TextAnchor.MiddleLeft;
            var value = UiBuild.Label(UiBuild.Node(node, "Value" + i, new Vector2(colW - 20, 56), new Vector2(x, y)), string.Empty, 34, Color.white, 2);
            value.alignment = TextAnchor.MiddleRight;
            statValues[lines[i]] = value;
        }

        statEffect = UiBuild.Label(UiBuild.Node(node, "Effect", new Vector2(size.X - 120, 80), new Vector2(0, -((StatsHeight - 20) / 2) + 50)), string.Empty, 28, UiBuild.Hex("#bfe3ff"), 2);
        statEffect.alignment = TextAnchor.MiddleLeft;
    }
}
