using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>The inventory: every gain and payment of gold, diamonds and materials goes through here.</summary>
public class ItemModule : Singleton<ItemModule>
{
    /// <summary>The inventory, one entry per item row after loading.</summary>
    public List<ItemInfo> listItemInfo = new();

    /// <summary>Loads the inventory (loading stage 2).</summary>
    public void Init() => listItemInfo = ItemSQL.Instance.GetLocalInfo();

    /// <summary>Nothing to start.</summary>
    public void InitData()
    {
    }

    /// <summary>
    /// Applies one gain or payment to <paramref name="listItemInfo"/>. A payment never takes a count below 0;
    /// <paramref name="canNegative"/> only decides whether an entry spent down to 0 stays in the list.
    /// </summary>
    public bool ChangeOneItem(List<ItemInfo> listItemInfo, int id_item, int addNum, bool canNegative)
    {
        var row = JsonModule.Instance.GetItemInfoJsonItemById(id_item);
        if (row == null)
        {
            Log.Error("=========");
            return false;
        }

        if (addNum == 0)
        {
            return true;
        }

        if (addNum > 0)
        {
            if (row.stack == 1)
            {
                foreach (var entry in listItemInfo)
                {
                    if (entry.id == id_item)
                    {
                        entry.num = ItemInfo.ApplyCeiling(entry.json, (long)entry.num + addNum);
                        return true;
                    }
                }
            }

            // a new entry is not clipped to the ceiling: only gains on a held stack are
            var info = new ItemInfo();
            info.Init(id_item, addNum);
            if (info.id != -1)
            {
                listItemInfo.Add(info);
            }

            return true;
        }

        var held = GetItemInfoById(listItemInfo, id_item);
        if (held.num < 1)
        {
            return false;
        }

        long left = (long)held.num + addNum;
        if (left < 0)
        {
            return false;
        }

        held.num = ItemInfo.ApplyCeiling(held.json, left);
        if (!canNegative)
        {
            if (held.num == 0)
            {
                for (int i = listItemInfo.Count - 1; i >= 0; i--)
                {
                    if (listItemInfo[i].id == held.id)
                    {
                        listItemInfo.RemoveAt(i);
                        break;
                    }
                }
            }
        }
        else if (!HasItemInfoById(listItemInfo, held.id))
        {
            listItemInfo.Add(held);
        }

        return true;
    }

    /// <summary>The first entry with that id, or a detached zero record that belongs to no list.</summary>
    public ItemInfo GetItemInfoById(List<ItemInfo> listInfo, int id)
    {
        foreach (var entry in listInfo)
        {
            if (entry.id == id)
            {
                return entry;
            }
        }

        var info = new ItemInfo();
        info.Init(id, 0);
        return info;
    }

    /// <summary>Whether the list holds an entry with that id.</summary>
    public bool HasItemInfoById(List<ItemInfo> listInfo, int id)
    {
        foreach (var entry in listInfo)
        {
            if (entry.id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The inventory entry of <paramref name="id"/> (a detached zero record when not held).</summary>
    public ItemInfo GetMyItemInfoById(int id) => GetItemInfoById(listItemInfo, id);

    /// <summary>Changes the inventory, queues the item for saving and broadcasts <see cref="EventListenerType.Item_ChangeItem"/>.</summary>
    public bool ChangeMyItem(int id_item, int addNum, bool canNegative)
    {
        bool ok = ChangeOneItem(listItemInfo, id_item, addNum, canNegative);
        if (ok)
        {
            // after the last unit is spent this is a detached zero record, so the store learns the count 0
            ItemSQL.Instance.SetChangeInfo(GetItemInfoById(listItemInfo, id_item));
            EventCenter.BroadCast(EventListenerType.Item_ChangeItem, id_item);
        }

        return ok;
    }

    /// <summary>
    /// Applies item entries "id_amount" in order; false at the first entry without two whole numbers (the entries
    /// before it stay applied).
    /// </summary>
    public bool ChangeMyItemByListStr(List<string> listStr)
    {
        foreach (var s in listStr)
        {
            if (!TryReadEntry(s, out int id, out int amount))
            {
                return false;
            }

            ChangeMyItem(id, amount, false);
        }

        return true;
    }

    /// <summary>Grants one item, optionally with the reward screen.</summary>
    public bool RewardMyItem(int id_item, int addNum, bool isShowUI)
    {
        var list = new List<string> { string.Format(CultureInfo.InvariantCulture, "{0}_{1}", id_item, addNum) };
        return RewardMyItemByListStr(list, isShowUI);
    }

    /// <summary>Grants item entries; with <paramref name="isShowUI"/> the reward screen shows them.</summary>
    public bool RewardMyItemByListStr(List<string> listStr, bool isShowUI)
    {
        bool ok = ChangeMyItemByListStr(listStr);
        if (ok && isShowUI)
        {
            TipsModule.Instance.ShowUIReward(listStr);
            EventCenter.BroadCast(EventListenerType.Reward_RewardItem);
        }

        return ok;
    }

    /// <summary>Changes gold and broadcasts <see cref="EventListenerType.UpdateGold"/>; a payment above the gold held fails.</summary>
    public bool ChangeMyGold(int addNum, bool isWaitToUpdate)
    {
        if (!ChangeMyItem((int)MoneyId.gold, addNum, false))
        {
            return false;
        }

        EventCenter.BroadCast(EventListenerType.UpdateGold, isWaitToUpdate);
        return true;
    }

    /// <summary>
    /// Whether the list holds every amount of a cost text "id_amount|id_amount" (the empty text costs nothing). An
    /// item not held fails even for an amount of 0; an entry that cannot be read fails too.
    /// </summary>
    public bool CheckIsEnough(List<ItemInfo> listItemInfo, string itemString)
    {
        foreach (var s in Common.StringToListString(itemString, '|'))
        {
            if (!TryReadEntry(s, out int id, out int need))
            {
                return false;
            }

            int have = GetItemInfoById(listItemInfo, id).num;
            if (have < 1 || have < need)
            {
                return false;
            }
        }

        return true;
    }

    // tables are outside input too: an entry that is not two whole numbers is logged and refused, never thrown
    private static bool TryReadEntry(string s, out int id, out int amount)
    {
        id = 0;
        amount = 0;
        var parts = Common.StringToListString(s, '_');
        if (parts.Count >= 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount))
        {
            return true;
        }

        Log.Error("Error, 物品数据有误, value = " + s);
        return false;
    }
}
