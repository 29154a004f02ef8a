using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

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
        Line(tranContent as RectTransform, listItem.Select(c => c.transform), CardGap, false);
        if (tranContent is RectTransform content)
        {
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0);
        }
    }

    /// <summary>
    /// Lines <paramref name="items"/> up from the content's start (top, or left when <paramref name="across"/>),
    /// <paramref name="gap"/> apart, and sizes the content to them.
    /// </summary>
    public static void Line(RectTransform? content, IEnumerable<Transform> items, float gap, bool across)
    {
        var anchor = across ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        float at = 0;
        foreach (var t in items)
        {
            if (t is not RectTransform rt)
            {
                continue;
            }

            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.pivot = anchor;
            rt.localScale = Vector3.One;
            rt.anchoredPosition = across ? new Vector2(at, 0) : new Vector2(0, -at);
            at += (across ? rt.sizeDelta.X : rt.sizeDelta.Y) + gap;
        }

        if (content != null)
        {
            float length = MathF.Max(0, at - gap);
            content.sizeDelta = across ? new Vector2(length, content.sizeDelta.Y) : new Vector2(content.sizeDelta.X, length);
        }
    }

    private void FindWidgets() => tranContent ??= transform.Find("Node/ScrollView/Viewport/Content");
}
