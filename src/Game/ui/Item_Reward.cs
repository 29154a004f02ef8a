using System.Numerics;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>One rewarded item in the reward pop-up; it grows in after its delay.</summary>
public class Item_Reward : Behaviour
{
    /// <summary>Length of the growing entry animation.</summary>
    public const float GrowTime = 0.15f;

    /// <summary>Entries per row in the pop-up.</summary>
    public const int PerRow = 4;

    /// <summary>Space between two entries.</summary>
    public const float Gap = 24f;

    /// <summary>Holder of the item icon (child "NodeItem").</summary>
    public Transform? nodeItem;

    /// <summary>The item's name and count under the icon.</summary>
    public Text? textName;

    /// <summary>The item icon, made once.</summary>
    public Item_Item? scItem;

    public ItemInfo? itemInfo;

    /// <summary>The running tween.</summary>
    public Tween? tw;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Shows the item entry <paramref name="sItemInfo"/> after <paramref name="waitTime"/> seconds.</summary>
    public void Init(string sItemInfo, float waitTime)
    {
        FindWidgets();
        itemInfo = new ItemInfo();
        itemInfo.Init(sItemInfo ?? string.Empty);
        scItem ??= PoolModule.Instance.ShowUI<Item_Item>("Item_Item", nodeItem ?? transform);
        scItem?.Init(itemInfo, true);
        if (textName != null)
        {
            textName.text = NameText(itemInfo);
        }

        StopAnim();
        if (waitTime > 0)
        {
            gameObject.SetActive(false);
            Invoke(Grow, waitTime);
        }
        else
        {
            transform.localScale = Vector3.One;
            gameObject.SetActive(true);
        }
    }

    /// <summary>"name ×count" of an entry, or nothing for an entry the tables do not know.</summary>
    public static string NameText(ItemInfo info) =>
        info.json == null ? string.Empty : info.json.name + " ×" + CommonClient.GetNumString(info.num);

    private void Grow()
    {
        transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        gameObject.SetActive(true);
        tw = this.TweenScale(Vector3.One, GrowTime).SetEase(Ease.Linear);
    }

    /// <summary>Stops the tween and the timer and gives the entry back to the pool.</summary>
    public void Hide()
    {
        StopAnim();
        transform.localScale = Vector3.One;
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    private void StopAnim()
    {
        CancelInvoke(Grow);
        if (tw != null && tw.IsActive())
        {
            tw.Kill();
        }

        tw = null;
    }

    /// <summary>Lays the entries out in centred rows and sizes the holder to them.</summary>
    public static void Arrange(RectTransform? content, IReadOnlyList<Item_Reward> entries)
    {
        if (entries.Count == 0 || content == null)
        {
            return;
        }

        var first = entries[0].transform as RectTransform;
        float w = first?.sizeDelta.X ?? 170f;
        float h = first?.sizeDelta.Y ?? 210f;
        int rows = (entries.Count + PerRow - 1) / PerRow;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].transform is not RectTransform rt)
            {
                continue;
            }

            int row = i / PerRow;
            int inRow = Math.Min(PerRow, entries.Count - (row * PerRow));
            int col = i % PerRow;
            float x = (col - ((inRow - 1) / 2f)) * (w + Gap);
            rt.anchorMin = new Vector2(0.5f, 1);
            rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(x, -(h / 2) - (row * (h + Gap)));
        }

        content.sizeDelta = new Vector2(content.sizeDelta.X, (rows * (h + Gap)) - Gap);
    }

    private void FindWidgets()
    {
        nodeItem ??= transform.Find("NodeItem");
        textName ??= transform.Find("TextName")?.GetComponent<Text>();
    }
}
