using MergeDefense.assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>A soldier class's picture on a card of its class colour.</summary>
public class Item_ItemAdv : Behaviour
{
    /// <summary>The card behind the picture (the image on the widget itself).</summary>
    public Image? imageBG;

    /// <summary>The picture (child "ImageRole").</summary>
    public Image? imageRole;

    public SoldierInfo? soldierInfo;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Paints the class's colour and picture.</summary>
    public void Init(SoldierInfo soldierInfo)
    {
        FindWidgets();
        this.soldierInfo = soldierInfo;
        if (imageBG != null)
        {
            string html = soldierInfo.json?.color ?? string.Empty;
            imageBG.color = Color.TryParseHtml(html, out var c) ? c : Color.clear;
        }

        if (imageRole != null)
        {
            string imgName = soldierInfo.jsonRole?.roleImgName ?? string.Empty;
            imageRole.sprite = imgName.Length > 0 ? PoolModule.Instance.GetPoolSprite(imgName) : null;
            imageRole.SetNativeSize();
        }
    }

    private void FindWidgets()
    {
        imageBG ??= GetComponent<Image>();
        imageRole ??= transform.Find("ImageRole")?.GetComponent<Image>();
    }
}
