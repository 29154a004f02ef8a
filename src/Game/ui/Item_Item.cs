using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The item icon: a frame in the item's quality colour, its picture and its count; a click tells about it.</summary>
public class Item_Item : Behaviour
{
    /// <summary>The click target on the widget itself.</summary>
    public Button? button;

    /// <summary>The frame, chosen by quality.</summary>
    public Image? imgBG;

    /// <summary>The item's picture (child "ImageIcon").</summary>
    public Image? imgIcon;

    /// <summary>The count (child "TextNum").</summary>
    public Text? textNum;

    /// <summary>The item shown, or none.</summary>
    public ItemInfo? itemInfo;

    /// <summary>False where the icon only shows (as in the item dialog itself).</summary>
    public bool canClick = true;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Shows <paramref name="info"/>; none empties the icon.</summary>
    public void Init(ItemInfo? info, bool canClick)
    {
        FindWidgets();
        if (info == null)
        {
            SetNull();
            return;
        }

        itemInfo = info;
        this.canClick = canClick;
        if (button != null)
        {
            button.interactable = canClick;
        }

        // an item without its table row, or with a quality outside the frames, still gets the plain frame
        int quality = info.json?.quality ?? 0;
        string bg = Common.GetSpriteNameByQuality(quality);
        SetFrame(bg.Length > 0 ? bg : Common.GetSpriteNameByQuality(0));

        if (imgIcon != null)
        {
            string icon = info.json?.iconName ?? string.Empty;
            var sprite = icon.Length > 0 ? PoolModule.Instance.GetPoolSprite(icon) : null;
            imgIcon.sprite = sprite;
            imgIcon.gameObject.SetActive(sprite != null);
            if (sprite != null)
            {
                imgIcon.SetNativeSize();
            }
        }

        if (textNum != null)
        {
            textNum.text = CommonClient.GetNumString(info.num);
        }
    }

    /// <summary>Shows an item entry ("id_count"), always clickable.</summary>
    public void Init(string sItemInfo)
    {
        var info = new ItemInfo();
        info.Init(sItemInfo ?? string.Empty);
        Init(info, true);
    }

    /// <summary>An empty, silent icon.</summary>
    public void SetNull()
    {
        FindWidgets();
        itemInfo = null;
        canClick = false;
        if (button != null)
        {
            button.interactable = false;
        }

        SetFrame(Common.GetSpriteNameByQuality(0));
        imgIcon?.gameObject.SetActive(false);
        if (textNum != null)
        {
            textNum.text = string.Empty;
        }
    }

    /// <summary>Opens the item dialog for the item shown.</summary>
    public void Click()
    {
        if (!canClick || itemInfo == null)
        {
            return;
        }

        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        PoolModule.Instance.ShowUI<UI_ItemTips>("UI_ItemTips")?.Init(itemInfo.id);
    }

    /// <summary>Back to the pool.</summary>
    public void Hide() => PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);

    private void SetFrame(string name)
    {
        if (imgBG != null)
        {
            imgBG.sprite = PoolModule.Instance.GetPoolSprite(name);
        }
    }

    private void FindWidgets()
    {
        button ??= GetComponent<Button>();
        imgBG ??= GetComponent<Image>();
        imgIcon ??= transform.Find("ImageIcon")?.GetComponent<Image>();
        textNum ??= transform.Find("TextNum")?.GetComponent<Text>();
    }
}
