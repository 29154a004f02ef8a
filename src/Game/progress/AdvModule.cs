using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>Keeps the seven advancements, bought level by level with gold; an advancement above level 0 opens its attack type.</summary>
public class AdvModule : Singleton<AdvModule>
{
    /// <summary>The highest level any advancement reaches by purchase.</summary>
    public int maxLevel = 15;

    /// <summary>The seven records in id order.</summary>
    public List<AdvInfo> listAdvInfo = new();

    /// <summary>Loads the records (loading stage 2).</summary>
    public void Init()
    {
        listAdvInfo = AdvSQL.Instance.GetLocalInfo();
    }

    public AdvInfo? GetAdvInfoById(int id)
    {
        foreach (var info in listAdvInfo)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    public float GetAddNumById(int id) => GetAdvInfoById(id)?.GetAddNum() ?? 0;

    /// <summary>Buys one level with gold.</summary>
    public bool LevelUpByGold(int id)
    {
        var info = GetAdvInfoById(id);
        if (info == null || info.level >= maxLevel)
        {
            return false;
        }

        // a level without a table row has no price; paying "minus -1" would hand out gold
        int cost = info.GetLevelUpMoney();
        if (cost < 0)
        {
            return false;
        }

        var items = ItemModule.Instance;
        if (items.GetMyItemInfoById((int)MoneyId.gold).num < cost)
        {
            TipsModule.Instance.AddTips("金币不足");
            return false;
        }

        if (!items.ChangeMyGold(-cost, false))
        {
            return false;
        }

        info.Init(id, info.level + 1);
        AdvSQL.Instance.SetChangeInfo(info);
        EventCenter.BroadCast(EventListenerType.ChangeAdvanced, id);
        return true;
    }

    /// <summary>Whether every advancement that the conditions of table row <paramref name="id_json"/> name is complete.</summary>
    public bool IsUnlockAdv(int id_json)
    {
        var tables = JsonModule.Instance;
        var row = tables.GetArcherAdvInfoJsonItemById(id_json);
        if (row == null)
        {
            return false;
        }

        List<int> conditions;
        try
        {
            conditions = Common.StringToListInt(row.condition, '_');
        }
        catch (FormatException)
        {
            Log.Error("Error, 进阶条件有误, id = " + id_json + ", condition = " + row.condition);
            return false;
        }

        foreach (int c in conditions)
        {
            if (c == 0)
            {
                continue;
            }

            var need = tables.GetArcherAdvInfoJsonItemById(c);
            var info = need == null ? null : GetAdvInfoById(need.id_adv);
            if (need == null || info == null || info.id == -1 || info.level < need.beginLevel + need.maxLevel)
            {
                return false;
            }
        }

        return true;
    }

    public bool IsUnlockArms() => IsUnlockAdv(2);
}
