using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>The permanent studio bonuses, bought level by level with gold.</summary>
public class StudioModule : Singleton<StudioModule>
{
    /// <summary>One record per studio row, in id order.</summary>
    public List<StudioInfo> listStudioInfo = new();

    /// <summary>Loads the records (loading stage 2).</summary>
    public void Init() => listStudioInfo = StudioSQL.Instance.GetLocalInfo();

    /// <summary>The first record with that id, or none.</summary>
    public StudioInfo? GetStudioInfoById(int id)
    {
        foreach (var info in listStudioInfo)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>The bonus value of a studio; 0 without a record.</summary>
    public float GetAddNumById(int id) => GetStudioInfoById(id)?.GetAddNum() ?? 0;

    /// <summary>
    /// Buys one level with gold and broadcasts <see cref="EventListenerType.ChangeStudio"/>; false at the ceiling,
    /// without enough gold (with the tip "金币不足") or for an unknown id. Studios 1 and 2 double the archer or mage
    /// buy price.
    /// </summary>
    public bool LevelUpByGold(int id)
    {
        var info = GetStudioInfoById(id);
        if (info == null || info.IsMaxLevel())
        {
            return false;
        }

        int cost = info.GetLevelUpMoney();
        if (cost < 0)
        {
            // no table row: nothing to buy
            return false;
        }

        if (ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num < cost)
        {
            TipsModule.Instance.AddTips("金币不足");
            return false;
        }

        if (!ItemModule.Instance.ChangeMyGold(-cost, false))
        {
            return false;
        }

        info.Init(id, info.level + 1);
        StudioSQL.Instance.SetChangeInfo(info);
        if (id == 1 || id == 2)
        {
            var user = GameModule.Instance.userInfo;
            if (id == 1)
            {
                user.buyArcherGold = SafeInt.Double(user.buyArcherGold);
            }
            else
            {
                user.buyMageGold = SafeInt.Double(user.buyMageGold);
            }

            UserSQL.Instance.SetChangeInfo(user);
        }

        EventCenter.BroadCast(EventListenerType.ChangeStudio, id);
        return true;
    }
}
