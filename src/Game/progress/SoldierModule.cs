using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>Keeps the six soldier classes and sells their attack-ups and grades.</summary>
public class SoldierModule : Singleton<SoldierModule>
{
    /// <summary>The class records in id order.</summary>
    public List<SoldierInfo> listSoldierInfo = new();

    /// <summary>Loads the class records (loading stage 2); the buy levels come from the studio, which is loaded before.</summary>
    public void Init()
    {
        listSoldierInfo = SoldierSQL.Instance.GetLocalInfo();
        OnChangeStudio(1);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener<int>(EventListenerType.ChangeStudio, OnChangeStudio);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener<int>(EventListenerType.ChangeStudio, OnChangeStudio);

    public SoldierInfo? GetSoldierInfoById(int id)
    {
        foreach (var info in listSoldierInfo)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>Buys one attack-up level of a class with attack-up material; the price is the same at every level.</summary>
    public bool LevelUpAddAttByGold(int id)
    {
        var info = GetSoldierInfoById(id);
        if (info == null)
        {
            return false;
        }

        // the ceiling keeps the saved level readable
        if (info.addAttPreLevel >= SoldierInfo.AttUpLimit)
        {
            return false;
        }

        int cost = info.GetAddMoney();

        // without a table row there is no price; paying "minus -1" would hand out material
        if (cost < 0)
        {
            return false;
        }

        var items = ItemModule.Instance;
        if (items.GetMyItemInfoById((int)MoneyId.attUp).num < cost)
        {
            TipsModule.Instance.AddTips("道具不足");
            return false;
        }

        if (!items.ChangeMyItem((int)MoneyId.attUp, -cost, false))
        {
            return false;
        }

        info.addAttPreLevel = SafeInt.Add(info.addAttPreLevel, 1);
        info.UpdateInfo();
        SoldierSQL.Instance.SetChangeInfo(info);
        EventCenter.BroadCast(EventListenerType.ChangeSoldier, info.id);
        TipsModule.Instance.AddTips("攻击提升");
        MissionModule.Instance.ChangeMissionInfo((int)MissionType.AttUpRole, 1);
        return true;
    }

    /// <summary>Buys the next grade of a class with the costs of its current grade's role row.</summary>
    public bool GradeUpByGold(int id)
    {
        var info = GetSoldierInfoById(id);
        if (info == null)
        {
            return false;
        }

        // a grade the role table does not describe would leave the class without names, pictures or a next price
        var row = info.jsonRole;
        if (row == null || !HasRoleRow(info.id, info.gradeLevel + 1))
        {
            return false;
        }

        var costs = ReadCosts(row.gradeUpUseItem);
        if (costs == null)
        {
            return false;
        }

        var items = ItemModule.Instance;
        if (!items.CheckIsEnough(items.listItemInfo, row.gradeUpUseItem))
        {
            TipsModule.Instance.AddTips("资源不足");
            return false;
        }

        foreach (var (itemId, amount) in costs)
        {
            items.ChangeMyItem(itemId, -amount, false);
        }

        info.gradeLevel++;
        info.UpdateInfo();
        SoldierSQL.Instance.SetChangeInfo(info);
        EventCenter.BroadCast(EventListenerType.ChangeSoldier, info.id);
        return true;
    }

    /// <summary>Sets the buy level of every class from studios 1 (archers) and 2 (mages).</summary>
    public void OnChangeStudio(int id_studio)
    {
        if (id_studio != 1 && id_studio != 2)
        {
            return;
        }

        int a = BuyLevelOf(1);
        int b = BuyLevelOf(2);
        foreach (var info in listSoldierInfo)
        {
            info.buyLevel = info.type == SoldierType.Archer ? a : b;
        }

        EventCenter.BroadCast(EventListenerType.UpdateBuyGold);
    }

    private static int BuyLevelOf(int id_studio)
    {
        int v = StudioModule.HasInstance ? SafeInt.FromFloat(StudioModule.Instance.GetAddNumById(id_studio)) : 0;
        return v < 2 ? 1 : Math.Min(v, RoleInfo.LevelLimit);
    }

    private static bool HasRoleRow(int id_soldier, int gradeLevel)
    {
        foreach (var x in JsonModule.Instance.listRoleInfoJson)
        {
            if (x.id_soldier == id_soldier && x.gradeLevel == gradeLevel)
            {
                return true;
            }
        }

        return false;
    }

    // The cost text is read in full before anything is paid, so a damaged entry cannot leave a half-paid grade.
    private static List<(int id, int amount)>? ReadCosts(string text)
    {
        var list = new List<(int, int)>();
        foreach (var entry in Common.StringToListString(text, '|'))
        {
            List<int> pair;
            try
            {
                pair = Common.StringToListInt(entry, '_');
            }
            catch (FormatException)
            {
                pair = new List<int>();
            }

            if (pair.Count < 2 || pair[1] < 0)
            {
                Log.Error("Error, 进阶消耗有误: " + text);
                return null;
            }

            list.Add((pair[0], pair[1]));
        }

        return list;
    }
}
