using System.Globalization;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

public partial class UI_Fight
{
    /// <summary>Shown by the buttons whose screen comes later.</summary>
    public const string SoonTips = "敬请期待";

    /// <summary>Shows the price and buy level of the class on sale.</summary>
    public void OnUpdateBuyGold()
    {
        if (!GameController.HasInstance)
        {
            return;
        }

        var info = GameController.Instance.curSoldierInfo;
        var user = GameModule.Instance.userInfo;
        int price = info.type == SoldierType.Archer ? user.buyArcherGold : user.buyMageGold;
        if (textBuyLv != null)
        {
            textBuyLv.text = "Lv" + info.buyLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (textBuyGold != null)
        {
            textBuyGold.text = CommonClient.GetNumString(price);
        }
    }

    /// <summary>Buys a soldier of the class on sale.</summary>
    public void ClickBuy()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (GameController.HasInstance)
        {
            GameController.Instance.BuyRole();
        }
    }

    /// <summary>The mission button, once unlocked.</summary>
    public void ClickMission()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!UnlockModule.Instance.IsLock(6, true))
        {
            PoolModule.Instance.ShowUI<UI_Mission>("UI_Mission")?.Init();
        }
    }

    /// <summary>The settings button.</summary>
    public void ClickSetting()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        PoolModule.Instance.ShowUI<UI_Setting>("UI_Setting");
    }

    /// <summary>The lock cover of the mage page: says what opens it.</summary>
    public void ClickLockMega()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        UnlockModule.Instance.IsLock(3, true);
    }

    /// <summary>Each lock cover shows while its feature is locked.</summary>
    public void OnUnlock_Change()
    {
        var unlock = UnlockModule.Instance;
        nodeUnlockMission?.SetActive(unlock.IsLock(6, false));
        nodeUnlockMega?.SetActive(unlock.IsLock(3, false));
        nodeUnlockAutoMakeUp?.SetActive(unlock.IsLock(1, false));
        nodeUnlockDoubleAtt?.SetActive(unlock.IsLock(2, false));
        OnMission_ChangeState();
    }

    /// <summary>The mission red point shows while a finished mission waits and missions are open.</summary>
    public void OnMission_ChangeState()
    {
        nodeRedPointMission?.SetActive(MissionModule.Instance.HaveRewardMission() && !UnlockModule.Instance.IsLock(6, false));
    }

    private void ShowAdOffer(AdType adType)
    {
        var offer = PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips");
        if (offer == null)
        {
            PoolModule.Instance.ShowUITips(SoonTips);
            return;
        }

        offer.Init(adType);
    }
}
