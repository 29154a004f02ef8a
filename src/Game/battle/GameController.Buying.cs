/*
 * Sets which soldier class is on sale and sells it for gold. SwitchCurSoldierInfo stores the class
 * in curSoldierInfo, and BuyRole reads its type to pick one of two prices kept in the user record,
 * so a page has to be chosen before a purchase follows it. Each paid purchase raises that price
 * through SaturatingPrice, saves the record and then announces the new price.
 */
using System.Globalization;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;
using MergeDefense.save;
using MergeDefense.ui;

namespace MergeDefense.battle;

public partial class GameController
{
    /// <summary>Makes <paramref name="indexPage"/> the current bench page and its first class the one bought.</summary>
    public void SwitchCurSoldierInfo(int indexPage)
    {
        curPage = indexPage;
        try
        {
            curSoldierInfo = RoleModule.Instance.listTeam[indexPage][0];
            EventCenter.BroadCast(EventListenerType.UpdateChangePage, curPage);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or NullReferenceException)
        {
            // A page with no team or an empty one ends here: curSoldierInfo keeps its former
            // class.
            Log.Error("Error, 报错了 indexPage = " + indexPage.ToString(CultureInfo.InvariantCulture) + e.Message);
        }
    }

    /// <summary>Buys one soldier of the current class onto the first free bench place.</summary>
    public void BuyRole()
    {
        var roles = RoleModule.Instance;
        // Checked before any gold is taken, so a full bench costs nothing.
        if (roles.GetFreeWaitId(-1) == -1)
        {
            PoolModule.Instance.ShowUITips("队伍空间不足");
            return;
        }

        var user = GameModule.Instance.userInfo;
        bool archer = curSoldierInfo.type == SoldierType.Archer;
        int price = archer ? user.buyArcherGold : user.buyMageGold;
        // The charge is itself the test: false means it was not paid, and control drops to the
        // video offer or the tip below.
        if (ItemModule.Instance.ChangeMyGold(-price, false))
        {
            var role = roles.AddRoleInfo(null);
            if (role != null)
            {
                AudioModule.Instance.PlaySound(SoundType.Buy);
                UI_Fight.Instance?.UpdateItemRoleById(role.id);
                EventCenter.BroadCast(EventListenerType.Guide_AddRole);
                MissionModule.Instance.ChangeMissionInfo(MissionType.BuyRole, 1);
            }

            // Only the bought class gets dearer; the other price stays.
            int next = SaturatingPrice(price);
            if (archer)
            {
                user.buyArcherGold = next;
            }
            else
            {
                user.buyMageGold = next;
            }

            UserSQL.Instance.SetChangeInfo(user);
            EventCenter.BroadCast(EventListenerType.UpdateBuyGold);
            return;
        }

        // a gold video that would not pay is not offered: the player just lacks gold
        if (user.level > 2 && (!AdLimitSQL.HasInstance || AdLimitSQL.Instance.info.CanWatch(AdType.BugGold)))
        {
            var offer = PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips");
            offer?.Init(AdType.BugGold);
        }
        else
        {
            PoolModule.Instance.ShowUITips("金币不足");
        }
    }

    /// <summary>The next buy price: 1.2 times, truncated; it saturates instead of overflowing.</summary>
    public static int SaturatingPrice(int price)
    {
        // 101 gives 121.2 and so 121; prices from 1 to 4 stay put, as 4 gives 4.8 and so 4.
        float next = price * 1.2f;
        // Compared as float before the cast, which has no defined result beyond int: 2,000,000,000
        // would give 2.4 billion and returns int.MaxValue.
        return next >= int.MaxValue ? int.MaxValue : (int)next;
    }
}
