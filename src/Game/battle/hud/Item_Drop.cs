using System.Numerics;
using MergeDefense.assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.battle.hud;

/// <summary>A reward icon that pops out of a killed enemy and flies to the gold counter within 1.1 s.</summary>
public class Item_Drop : Item_Overlay
{
    public Image? imgIcon;

    /// <inheritdoc/>
    protected override void Awake()
    {
        imgIcon = transform.Find("Image")?.gameObject.GetComponent<Image>();
        if (imgIcon == null)
        {
            Log.Error("Error, Item_Drop缺少节点: Image");
        }
    }

    /// <summary>Shows the icon <paramref name="iconName"/> at <paramref name="stPos"/> and flies it to <paramref name="edPos"/>.</summary>
    public void Init(string iconName, Vector3 stPos, Vector3 edPos)
    {
        if (imgIcon != null)
        {
            imgIcon.sprite = PoolModule.Instance.GetPoolSprite(iconName);
        }

        var t = transform;
        t.localPosition = stPos;
        t.localScale = new Vector3(0.1f, 0.1f, 0.1f);

        // the flight starts from wherever the pop-up left the icon
        Pop(new Vector3(0, 50, 0), Vector3.One, 0.3f, 0.6f, edPos, true, new Vector3(0.3f, 0.3f, 0.3f), 0.5f);
    }
}
