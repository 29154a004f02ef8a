using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.ui;

/// <summary>Information on one bench soldier, with recycling for gold.</summary>
public partial class UI_Role : Behaviour
{
    /// <summary>The question before a soldier is recycled.</summary>
    public const string RemoveText = "是否确认回收";

    /// <summary>Holder of the soldier's picture ("NodePanel/NodeRole").</summary>
    public Transform? nodeRole;

    /// <summary>The class name.</summary>
    public Text? textName;

    /// <summary>The soldier's level.</summary>
    public Text? textLv;

    /// <summary>The class's attack bonus.</summary>
    public Text? textAtt;

    /// <summary>The class's description.</summary>
    public Text? textInfo;

    /// <summary>The soldier shown.</summary>
    public RoleInfo? roleInfo;

    /// <summary>The attack-type switch, shown for an archer on a town once any attack type is open.</summary>
    public GameObject? goSwitch;

    /// <summary>The recycle button, moved aside while the switch shows.</summary>
    public RectTransform? rectRemove;

    /// <summary>The soldier's class card, taken on the first opening.</summary>
    public Item_ItemAdv? itemRole;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Shows <paramref name="info"/>.</summary>
    public void Init(RoleInfo info)
    {
        FindWidgets();
        roleInfo = info;
        var soldier = info.soldierInfo;
        var jsonRole = soldier?.jsonRole;
        var ci = CultureInfo.InvariantCulture;

        if (itemRole == null && nodeRole != null)
        {
            itemRole = PoolModule.Instance.ShowUI<Item_ItemAdv>("Item_ItemAdv", nodeRole);
            if (itemRole != null)
            {
                itemRole.transform.localPosition = Vector3.Zero;
                itemRole.transform.localScale = new Vector3(1.25f, 1.25f, 1f);
            }
        }

        if (soldier != null)
        {
            itemRole?.Init(soldier);
        }

        if (textName != null)
        {
            textName.text = jsonRole?.name ?? string.Empty;
        }

        if (textLv != null)
        {
            textLv.text = string.Format(ci, "{0}级", info.level);
        }

        if (textAtt != null)
        {
            textAtt.text = SoldierStats.AttUpPercent(soldier?.addAttPre ?? 0f);
        }

        if (textInfo != null)
        {
            textInfo.text = (jsonRole?.des ?? string.Empty).Replace("\\n", "\n", StringComparison.Ordinal);
        }

        ShowStats(info);
        bool canSwitch = UI_ChooseRole.CanChoose(info) && UI_ChooseRole.AnyOpen();
        goSwitch?.SetActive(canSwitch);
        if (rectRemove != null)
        {
            rectRemove.anchoredPosition = new Vector2(canSwitch ? -200 : 0, rectRemove.anchoredPosition.Y);
        }
    }

    /// <summary>Opens the attack-type choice over the soldier's town.</summary>
    public void ClickSwitch()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (roleInfo == null)
        {
            return;
        }

        int id = roleInfo.id;
        Hide();
        UI_ChooseRole.Show(id);
    }

    /// <summary>The gold a soldier of <paramref name="level"/> brings back: 2 below level 2, then 5 doubling per level.</summary>
    public static int GetRemoveGold(int level)
    {
        if (level < 2)
        {
            return 2;
        }

        // doubling past the 32-bit range saturates instead of wrapping to a negative refund
        int shift = level - 2;
        return shift >= 31 ? int.MaxValue : (int)Math.Min(int.MaxValue, 5L << shift);
    }

    /// <summary>Asks, then recycles the soldier for gold.</summary>
    public void ClickRemove()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (roleInfo == null)
        {
            return;
        }

        int id = roleInfo.id;
        PoolModule.Instance.ShowUIConfirm(RemoveText, () => RemoveRole(id));
    }

    /// <summary>Recycles soldier <paramref name="id"/> if it still stands on the bench; one merged or moved away is left alone.</summary>
    public void RemoveRole(int id)
    {
        var info = RoleModule.Instance.GetRoleInfoById(id);
        if (info == null || (roleInfo != null && !ReferenceEquals(info, roleInfo)))
        {
            return;
        }

        int gold = GetRemoveGold(info.level);
        RoleModule.Instance.RemoveRoleInfoById(id);
        RoleSQL.Instance.SetChangeId(id);
        ItemModule.Instance.RewardMyItem(1, gold, true);
        EventCenter.BroadCast(EventListenerType.UpdateRoleInfo, new List<int> { id });
        Hide();
    }

    /// <summary>Closes.</summary>
    public void ClickClose()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        Hide();
    }

    /// <summary>Back to the pool.</summary>
    public void Hide() => PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);

    private void FindWidgets()
    {
        var panel = transform.Find("NodePanel");
        if (panel == null)
        {
            return;
        }

        nodeRole ??= panel.Find("NodeRole");
        textName ??= panel.Find("NodeTitle/Text")?.GetComponent<Text>();
        textLv ??= panel.Find("TextLv")?.GetComponent<Text>();
        textAtt ??= panel.Find("TextAtt")?.GetComponent<Text>();
        textInfo ??= panel.Find("NodeInfo/ScrollView/Viewport/Content/Text")?.GetComponent<Text>();
        goSwitch ??= panel.Find("ButtonSwitch")?.gameObject;
        rectRemove ??= panel.Find("ButtonRemove") as RectTransform;
    }
}
