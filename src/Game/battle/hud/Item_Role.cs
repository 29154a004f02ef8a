using System.Globalization;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.battle.hud;

/// <summary>One bench place of the fight panel: the soldier's picture and level on a card in its class colour.</summary>
public partial class Item_Role : Behaviour
{
    /// <summary>The picture and level; hidden for an empty place or a picked-up soldier.</summary>
    public GameObject? nodeRole;

    /// <summary>The card behind the soldier.</summary>
    public Image? imageBG;

    /// <summary>The soldier's picture.</summary>
    public Image? imageRole;

    /// <summary>The soldier's level.</summary>
    public Text? textLevel;

    /// <summary>True while the soldier here is being dragged.</summary>
    public bool isTouch;

    /// <summary>The slot id of this place.</summary>
    public int id = -1;

    /// <summary>The soldier standing here, or none.</summary>
    public RoleInfo? roleInfo;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Points the place at slot <paramref name="id"/>.</summary>
    public void Init(int id)
    {
        this.id = id;
        UpdateRole();
    }

    /// <summary>Shows what stands on the slot now.</summary>
    public void UpdateRole()
    {
        FindWidgets();
        roleInfo = RoleModule.Instance.GetRoleInfoById(id);
        BeTouch(false);
        nodeRole?.SetActive(roleInfo != null);
        string color = "#ffffff";
        if (roleInfo != null)
        {
            string imgName = roleInfo.soldierInfo?.jsonRole?.roleImgName ?? string.Empty;
            if (imageRole != null)
            {
                imageRole.sprite = imgName.Length > 0 ? PoolModule.Instance.GetPoolSprite(imgName) : null;
                imageRole.SetNativeSize();
            }

            if (textLevel != null)
            {
                textLevel.text = roleInfo.level.ToString(CultureInfo.InvariantCulture);
            }

            string classColor = roleInfo.soldierInfo?.json?.color ?? string.Empty;
            if (classColor.Length > 0)
            {
                color = classColor;
            }
        }

        UpdateClassMark();

        // a table colour that does not parse leaves the card white rather than failing the refresh
        if (imageBG != null)
        {
            imageBG.color = Color.TryParseHtml(color, out var c) ? c : Color.white;
        }
    }

    /// <summary>Marks the soldier here as picked up (its picture hides) or put back.</summary>
    public void BeTouch(bool isTouch)
    {
        if (roleInfo == null)
        {
            return;
        }

        this.isTouch = isTouch;
        nodeRole?.SetActive(!isTouch);
    }

    /// <summary>Gives the place back to the pool.</summary>
    public void Hide() => PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);

    private void FindWidgets()
    {
        nodeRole ??= transform.Find("NodeRole")?.gameObject;
        imageBG ??= GetComponent<Image>();
        imageRole ??= transform.Find("NodeRole/ImageRole")?.GetComponent<Image>();
        textLevel ??= transform.Find("NodeRole/NodeLevel/Text")?.GetComponent<Text>();
    }
}
