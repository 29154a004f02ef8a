using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>
/// The choice of attack type for an archer on a town: three cards over its slot (piercing, bouncing, power), each open
/// once its advancement has a level, switched for a price in gold.
/// </summary>
public class UI_ChooseRole : Behaviour
{
    /// <summary>The attack types on offer, in card order.</summary>
    public static readonly AttType[] ListAttType = { AttType.Penetration, AttType.Ejection, AttType.Power };

    /// <summary>World units above the slot that the panel points at.</summary>
    public const float RaiseWorld = 1.2f;

    /// <summary>Screen pixels the panel sits above that point.</summary>
    public const float RaisePixels = 140f;

    /// <summary>The panel that follows the slot (child "NodePanel").</summary>
    public RectTransform? nodePanel;

    /// <summary>Holder of the cards (child "NodePanel/NodeItem").</summary>
    public Transform? tranItemParent;

    /// <summary>The price line (child "NodePanel/TextPrice").</summary>
    public Text? textPrice;

    /// <summary>The slot the dialog belongs to.</summary>
    public TownController? townCtrl;

    /// <summary>The soldier on that slot.</summary>
    public RoleInfo? roleInfo;

    /// <summary>The cards, made once.</summary>
    public List<Item_Archer> listItem = new();

    /// <summary>Whether the attack type is open: its advancement has a level above 0.</summary>
    public static bool IsOpen(AttType attType) =>
        AdvModule.HasInstance && AdvModule.Instance.GetAdvInfoById((int)attType) is { level: > 0 };

    /// <summary>Whether any of the three attack types is open.</summary>
    public static bool AnyOpen() => ListAttType.Any(IsOpen);

    /// <summary>Whether the soldier can be offered the dialog: an archer on a town.</summary>
    public static bool CanChoose(RoleInfo? info) => info is { id: >= 100, soldierInfo.type: SoldierType.Archer };

    /// <summary>Opens the dialog over the town slot <paramref name="id_town"/>; none when no archer stands there.</summary>
    public static UI_ChooseRole? Show(int id_town)
    {
        var town = GameController.HasInstance ? GameController.Instance.GetTownCtrlById(id_town) : null;
        var info = RoleModule.Instance.GetRoleInfoById(id_town);
        if (town == null || !CanChoose(info))
        {
            return null;
        }

        var ui = PoolModule.Instance.ShowUI<UI_ChooseRole>("UI_ChooseRole");
        ui?.Init(town);
        return ui;
    }

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.Update_Camera, OnUpdateCamera);
        EventCenter.AddListener(EventListenerType.CloseAllUI, Hide);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.Update_Camera, OnUpdateCamera);
        EventCenter.RemoveListener(EventListenerType.CloseAllUI, Hide);
    }

    /// <summary>Fills the cards for the soldier on <paramref name="town"/> and places the panel over it.</summary>
    public void Init(TownController town)
    {
        FindWidgets();
        townCtrl = town;
        roleInfo = RoleModule.Instance.GetRoleInfoById(town.id);
        for (int i = listItem.Count; i < ListAttType.Length; i++)
        {
            var card = PoolModule.Instance.ShowUI<Item_Archer>("Item_Archer", tranItemParent ?? transform);
            if (card == null)
            {
                break;
            }

            listItem.Add(card);
        }

        for (int i = 0; i < listItem.Count; i++)
        {
            var t = ListAttType[i];
            listItem[i].Init(this, t, ArcherOf(t), IsOpen(t), roleInfo?.soldierInfo?.attType == t);
            var rt = (RectTransform)listItem[i].transform;
            rt.anchoredPosition = new Vector2((i - 1) * (rt.sizeDelta.X + 20), 0);
        }

        if (textPrice != null)
        {
            int price = roleInfo?.GetSwitchSoldierGold() ?? 0;
            textPrice.text = string.Format(CultureInfo.InvariantCulture, "切换需要 {0} 金币", CommonClient.GetNumString(price));
        }

        OnUpdateCamera();
    }

    /// <summary>Keeps the panel over its slot while the camera turns.</summary>
    public void OnUpdateCamera()
    {
        if (nodePanel == null || townCtrl == null || !MainCameraController.HasInstance)
        {
            return;
        }

        var v = MainCameraController.Instance.WorldToScreenPoint(townCtrl.transform.position + new Vector3(0, RaiseWorld, 0));
        var picture = UI_Fight.Instance?.tranTopRaw as RectTransform;
        if (picture == null || !float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            return;
        }

        // picture pixels, centred on the picture, to this screen's own coordinates
        var r = picture.WorldRect;
        float sx = r.x + ((v.X + (MainCameraController.ViewWidth / 2f)) * r.width / MainCameraController.ViewWidth);
        float sy = r.y + ((v.Y + (MainCameraController.ViewHeight / 2f)) * r.height / MainCameraController.ViewHeight);
        var self = ((RectTransform)transform).WorldRect;
        nodePanel.anchoredPosition = PanelPosition(new Vector2(sx - self.center.X, sy - self.center.Y), nodePanel.sizeDelta, new Vector2(self.width, self.height));
    }

    /// <summary>
    /// Where the panel's centre goes for a slot at <paramref name="slot"/> (centred screen coordinates): its lower edge
    /// <see cref="RaisePixels"/> over the slot, or its upper edge as far under it when there is no room above, and
    /// never past a side of the screen.
    /// </summary>
    public static Vector2 PanelPosition(Vector2 slot, Vector2 panelSize, Vector2 screenSize)
    {
        var half = panelSize / 2;
        var screenHalf = screenSize / 2;
        float y = slot.Y + RaisePixels + half.Y;
        if (y + half.Y > screenHalf.Y)
        {
            y = slot.Y - RaisePixels - half.Y;
        }

        float x = Math.Clamp(slot.X, -screenHalf.X + half.X, screenHalf.X - half.X);
        y = Math.Clamp(y, -screenHalf.Y + half.Y, screenHalf.Y - half.Y);
        return new Vector2(x, y);
    }

    /// <summary>A card was chosen: a locked or current type does nothing; otherwise the price is paid and the type switched.</summary>
    public void Choose(AttType attType)
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        var info = roleInfo == null ? null : RoleModule.Instance.GetRoleInfoById(roleInfo.id);
        if (info == null || !ReferenceEquals(info, roleInfo))
        {
            // merged away or moved meanwhile
            Hide();
            return;
        }

        if (!IsOpen(attType))
        {
            TipsModule.Instance.AddTips("进阶解锁后可切换");
            return;
        }

        if (info.soldierInfo?.attType == attType)
        {
            Hide();
            return;
        }

        int price = info.GetSwitchSoldierGold();
        if (ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num < price)
        {
            TipsModule.Instance.AddTips("金币不足");
            return;
        }

        if (!ItemModule.Instance.ChangeMyGold(-price, false))
        {
            return;
        }

        RoleModule.Instance.SwitchRoleAttType(info.id, attType);
        Hide();
    }

    /// <summary>A press beside the panel closes it.</summary>
    public void ClickClose()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        Hide();
    }

    /// <summary>Back to the pool.</summary>
    public void Hide()
    {
        if (gameObject.activeSelf)
        {
            PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
        }
    }

    /// <summary>The archer class whose shots are of <paramref name="attType"/>, or none.</summary>
    public static SoldierInfo? ArcherOf(AttType attType) =>
        SoldierModule.Instance.listSoldierInfo.FirstOrDefault(s => s.type == SoldierType.Archer && s.attType == attType);

    private void FindWidgets()
    {
        nodePanel ??= transform.Find("NodePanel") as RectTransform;
        tranItemParent ??= transform.Find("NodePanel/NodeItem");
        textPrice ??= transform.Find("NodePanel/TextPrice")?.GetComponent<Text>();
    }
}
