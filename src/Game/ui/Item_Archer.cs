using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>One attack type's card in the choose dialog: the archer's picture, its name, and whether it is open or current.</summary>
public class Item_Archer : Behaviour
{
    /// <summary>Child "ImageRole".</summary>
    public Image? imageRole;

    /// <summary>Child "TextName".</summary>
    public Text? textName;

    /// <summary>Child "TextType".</summary>
    public Text? textType;

    /// <summary>Child "NodeLock", shown while the type is locked.</summary>
    public GameObject? goLock;

    /// <summary>Child "NodeCur", shown on the soldier's own type.</summary>
    public GameObject? goCur;

    /// <summary>The attack type of the card.</summary>
    public AttType attType;

    private UI_ChooseRole? owner;

    /// <summary>The short name of each attack type.</summary>
    public static string TypeName(AttType t) => t switch
    {
        AttType.Penetration => "穿透",
        AttType.Ejection => "弹射",
        AttType.Power => "暴击",
        AttType.Fire => "火焰",
        AttType.Ice => "冰霜",
        _ => "剧毒",
    };

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Fills the card.</summary>
    public void Init(UI_ChooseRole chooser, AttType type, SoldierInfo? archer, bool isOpen, bool isCurrent)
    {
        FindWidgets();
        owner = chooser;
        attType = type;
        if (textName != null)
        {
            textName.text = archer?.jsonRole?.name ?? string.Empty;
        }

        if (textType != null)
        {
            textType.text = TypeName(type);
        }

        if (imageRole != null && archer?.jsonRole != null && PoolModule.HasInstance)
        {
            imageRole.sprite = PoolModule.Instance.GetPoolSprite(archer.jsonRole.roleImgName);
            imageRole.color = isOpen ? Color.white : new Color(0.45f, 0.45f, 0.45f, 1f);
        }

        // the soldier's own type is never covered, even before its advancement
        goLock?.SetActive(!isOpen && !isCurrent);
        goCur?.SetActive(isCurrent);
    }

    /// <summary>The card's button.</summary>
    public void ClickChoose() => owner?.Choose(attType);

    private void FindWidgets()
    {
        imageRole ??= transform.Find("ImageRole")?.GetComponent<Image>();
        textName ??= transform.Find("TextName")?.GetComponent<Text>();
        textType ??= transform.Find("TextType")?.GetComponent<Text>();
        goLock ??= transform.Find("NodeLock")?.gameObject;
        goCur ??= transform.Find("NodeCur")?.gameObject;
    }
}
