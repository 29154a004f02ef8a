using MergeDefense.ads;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.battle.hud;

public partial class UI_Fight
{
    /// <summary>Seconds the automatic merge takes to fly one soldier onto its partner.</summary>
    public const float AutoMakeUpMoveTime = 0.5f;

    /// <summary>While the boost lasts, flies one of two equal bench soldiers onto the other and merges them.</summary>
    public void CheckAutoMakeUp()
    {
        if (!GameController.HasInstance)
        {
            return;
        }

        var game = GameController.Instance;
        if (!game.cd_autoMakeUp.isDo || game.isAutoMaking)
        {
            return;
        }

        var pair = RoleModule.Instance.CheckAutoMakeUp();
        if (pair.Count < 2)
        {
            return;
        }

        int a = pair[0];
        int b = pair[1];
        var itemA = GetItemRoleById(a);
        var itemB = GetItemRoleById(b);
        if (itemA == null || itemB == null || imageTouchRole == null)
        {
            return;
        }

        game.isAutoMaking = true;
        game.HomingRoleCtrl();
        imageTouchRole.sprite = itemA.imageRole?.sprite;
        imageTouchRole.SetNativeSize();
        imageTouchRole.transform.localPosition = PanelPos(itemA.transform);
        imageTouchRole.gameObject.SetActive(true);
        itemA.BeTouch(true);
        this.TweenLocalMove(imageTouchRole.transform, PanelPos(itemB.transform), AutoMakeUpMoveTime).OnComplete(() =>
        {
            game.isAutoMaking = false;
            game.HomingRoleCtrl();
            RoleModule.Instance.MakeUp(a, b);
        }).OnKill(() =>
        {
            // cut short with the panel: the soldier shows in its place again and merging is free to try later
            itemA.BeTouch(false);
            HomingTouch();
            game.isAutoMaking = false;
        });
    }

    /// <summary>Offers the automatic-merge video, once unlocked.</summary>
    public void ClickAutoMakeUp()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!UnlockModule.Instance.IsLock(1, true))
        {
            ShowAdOffer(AdType.AutoMakeUp);
        }
    }

    /// <summary>Offers the double-attack video, once unlocked.</summary>
    public void ClickDoubleAtt()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!UnlockModule.Instance.IsLock(2, true))
        {
            ShowAdOffer(AdType.DoubleAtt);
        }
    }

    /// <summary>A finished video pays its reward.</summary>
    public void OnAd_VideoAd_FinishClose(AdType adType)
    {
        Log.Info("播放完成！");
        if (AdLimitSQL.HasInstance && AdLimitInfo.HasLimit(adType))
        {
            // counted when paid: a video watched to the end always pays, the offer refuses the next one
            AdLimitSQL.Instance.info.Use(adType);
            AdLimitSQL.Instance.SetChangeInfo();
        }

        switch (adType)
        {
            case AdType.BugGold:
                var user = GameModule.Instance.userInfo;

                // twenty times a price near the limit would wrap negative and take gold away
                long amount = (long)Math.Max(user.buyArcherGold, user.buyMageGold) * 20;
                ItemModule.Instance.RewardMyItem(1, (int)Math.Clamp(amount, 0, int.MaxValue), true);
                break;
            case AdType.DoubleAtt when GameController.HasInstance:
                GameController.Instance.ChangeDoubleAtt(true, 1200);
                TipsModule.Instance.AddTips("开启双倍攻击");
                break;
            case AdType.AutoMakeUp when GameController.HasInstance:
                GameController.Instance.ChangeAutoMakeUp(true, 1200);
                TipsModule.Instance.AddTips("开启自动合成");
                break;
        }

        EventCenter.BroadCast(EventListenerType.CloseAllUI);
    }
}
