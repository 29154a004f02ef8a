using System.Numerics;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>Information on one item: its icon, name, how many the player owns, and what it is for.</summary>
public class UI_ItemTips : Behaviour
{
    /// <summary>Holder of the one item icon ("Node/NodePanel/NodeItem").</summary>
    public Transform? tranInfoItemParent;

    /// <summary>The item's name.</summary>
    public Text? textName;

    /// <summary>The owned count.</summary>
    public Text? textNum;

    /// <summary>The item's description.</summary>
    public Text? textContent;

    /// <summary>The item icon, made on the first opening.</summary>
    public Item_Item? itemSc;

    /// <summary>The player's record of the item shown.</summary>
    public ItemInfo? itemInfo;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener(EventListenerType.CloseAllUI, OnCloseAllUI);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnCloseAllUI);

    /// <summary>Shows item <paramref name="id_item"/> as the player holds it (a count of 0 when not held).</summary>
    public void Init(int id_item)
    {
        FindWidgets();
        if (itemSc == null && tranInfoItemParent != null)
        {
            itemSc = PoolModule.Instance.ShowUI<Item_Item>("Item_Item", tranInfoItemParent);
            if (itemSc != null)
            {
                itemSc.transform.localPosition = Vector3.Zero;
            }
        }

        itemInfo = ItemModule.Instance.GetMyItemInfoById(id_item);
        itemSc?.Init(itemInfo, false);
        UpdateInfoPanel();
    }

    /// <summary>Name, owned count and description of the item shown.</summary>
    public void UpdateInfoPanel()
    {
        var json = itemInfo?.json;
        if (textName != null)
        {
            textName.text = json?.name ?? string.Empty;
        }

        if (textNum != null)
        {
            textNum.text = CommonClient.GetNumString(itemInfo?.num ?? 0);
        }

        if (textContent != null)
        {
            textContent.text = json?.dec ?? string.Empty;
        }
    }

    /// <summary>Closes without a sound.</summary>
    public void ClickClose() => Hide();

    /// <summary>Back to the pool.</summary>
    public void Hide() => PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);

    /// <summary>Every dialog closes.</summary>
    public void OnCloseAllUI() => Hide();

    private void FindWidgets()
    {
        var panel = transform.Find("Node/NodePanel");
        if (panel == null)
        {
            return;
        }

        tranInfoItemParent ??= panel.Find("NodeItem");
        textName ??= panel.Find("TextName")?.GetComponent<Text>();
        textNum ??= panel.Find("TextNum")?.GetComponent<Text>();
        textContent ??= panel.Find("NodeContent/Text")?.GetComponent<Text>();
    }
}
