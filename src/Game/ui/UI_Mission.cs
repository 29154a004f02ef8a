using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The daily-mission list: one card per mission, finished ones first; rebuilt on every mission change.</summary>
public class UI_Mission : Behaviour
{
    /// <summary>Space between two cards.</summary>
    public const float CardGap = 16f;

    /// <summary>The list's content (child "Node/ScrollView/Viewport/Content").</summary>
    public Transform? tranContent;

    /// <summary>The cards shown, in list order.</summary>
    public List<Item_Mission> listItem = new();

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener(EventListenerType.Mission_Change, OnChangeMission);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.Mission_Change, OnChangeMission);

    /// <summary>Builds the list from the mission module's records.</summary>
    public void Init()
    {
        FindWidgets();
        HideItems();
        if (!MissionModule.HasInstance)
        {
            return;
        }

        var list = MissionModule.Instance.listMissionInfo;
        list.Sort(Compare);
        foreach (var info in list)
        {
            var card = PoolModule.Instance.ShowUI<Item_Mission>("Item_Mission", tranContent ?? transform);
            if (card == null)
            {
                continue;
            }

            card.Init(info);
            listItem.Add(card);
        }

        StackCards();
    }

    /// <summary>
    /// List order: finished (state 2), then in progress (1), then taken (3); same type by count, larger first;
    /// different types by type.
    /// </summary>
    public static int Compare(MissionInfo a, MissionInfo b)
    {
        int sa = a.state % 3;
        int sb = b.state % 3;
        if (sa != sb)
        {
            return sb.CompareTo(sa);
        }

        if (a.missionType == b.missionType)
        {
            return b.num.CompareTo(a.num);
        }

        return a.missionType.CompareTo(b.missionType);
    }

    /// <summary>A mission changed: the whole list is built again.</summary>
    public void OnChangeMission() => Init();

    /// <summary>The close button.</summary>
    public void ClickClose()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        Hide();
    }

    /// <summary>Drops the cards and gives the screen back to the pool.</summary>
    public void Hide()
    {
        HideItems();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    private void HideItems()
    {
        for (int i = listItem.Count - 1; i >= 0; i--)
        {
            listItem[i].Hide();
        }

        listItem.Clear();
    }

    private void StackCards()
    {
        float y = 0;
        foreach (var card in listItem)
        {
            if (card.transform is not RectTransform rt)
            {
                continue;
            }

            rt.anchorMin = new Vector2(0.5f, 1);
            rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -y);
            y += rt.sizeDelta.Y + CardGap;
        }

        if (tranContent is RectTransform content)
        {
            content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(0, y - CardGap));
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0);
        }
    }

    private void FindWidgets() => tranContent ??= transform.Find("Node/ScrollView/Viewport/Content");
}
