using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The advancement screen: one card per soldier class in a scrolling list, left of the fight panel.</summary>
public class UI_Advanced : Behaviour
{
    /// <summary>Space between two cards.</summary>
    public const float CardGap = 20f;

    /// <summary>The list's content (child "NodePanel/NodeArcher/ScrollView/Viewport/Content").</summary>
    public Transform? tranArcherContent;

    public List<Item_Advanced> listItem = new();

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    // the information and switch panels of the advancement and arms rules are not built yet

    /// <summary>Places the screen one width left of the fight panel, makes a card per class and hides the screen.</summary>
    public void Init()
    {
        FindWidgets();
        transform.localPosition = new Vector3(-Screen.width, 0, 0);
        var parent = tranArcherContent ?? transform;
        var classes = SoldierModule.Instance.listSoldierInfo;
        for (int i = listItem.Count; i < classes.Count; i++)
        {
            var card = PoolModule.Instance.ShowUI<Item_Advanced>("Item_Advanced", parent);
            if (card == null)
            {
                break;
            }

            listItem.Add(card);
        }

        for (int i = 0; i < listItem.Count && i < classes.Count; i++)
        {
            listItem[i].Init(classes[i]);
        }

        StackCards(tranArcherContent as RectTransform, listItem.Select(x => x.transform as RectTransform).ToList(), CardGap);
        gameObject.SetActive(false);
    }

    /// <summary>Stacks cards down from the top of <paramref name="content"/> with <paramref name="gap"/> between them and fits its height.</summary>
    public static void StackCards(RectTransform? content, IReadOnlyList<RectTransform?> cards, float gap)
    {
        if (content == null || cards.Count == 0)
        {
            return;
        }

        float y = 0;
        float h = 0;
        foreach (var rt in cards)
        {
            if (rt == null)
            {
                continue;
            }

            h = rt.sizeDelta.Y;
            rt.anchorMin = new Vector2(0.5f, 1);
            rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -y);
            y += h + gap;
        }

        content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(0, y - gap));
    }

    private void FindWidgets() => tranArcherContent ??= transform.Find("NodePanel/NodeArcher/ScrollView/Viewport/Content");
}
