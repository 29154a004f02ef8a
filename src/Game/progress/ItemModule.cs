using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The inventory: every gain and payment of gold, diamonds and materials goes through here.</summary>
public class ItemModule : Singleton<ItemModule>
{
    /// <summary>The inventory, one entry per item row after loading.</summary>
    public List<ItemInfo> listItemInfo = new();

    /// <summary>Loads the inventory (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Nothing to start.</summary>
    public void InitData()
    {
    }

    /// <summary>Applies one gain or payment to <paramref name="listItemInfo"/>.</summary>
    public bool ChangeOneItem(List<ItemInfo> listItemInfo, int id_item, int addNum, bool canNegative) => false;

    /// <summary>The first entry with that id, or a detached zero record.</summary>
    public ItemInfo GetItemInfoById(List<ItemInfo> listInfo, int id)
    {
        var info = new ItemInfo();
        info.Init(id, 0);
        return info;
    }

    /// <summary>Whether the list holds an entry with that id.</summary>
    public bool HasItemInfoById(List<ItemInfo> listInfo, int id) => false;

    /// <summary>The inventory entry of <paramref name="id"/> (a detached zero record when not held).</summary>
    public ItemInfo GetMyItemInfoById(int id) => GetItemInfoById(listItemInfo, id);

    /// <summary>Changes the inventory, queues the item for saving and broadcasts <see cref="EventListenerType.Item_ChangeItem"/>.</summary>
    public bool ChangeMyItem(int id_item, int addNum, bool canNegative) => false;

    /// <summary>Applies item entries "id_amount" in order; false at the first entry without two numbers.</summary>
    public bool ChangeMyItemByListStr(List<string> listStr) => false;

    /// <summary>Grants one item, optionally with the reward screen.</summary>
    public bool RewardMyItem(int id_item, int addNum, bool isShowUI) => false;

    /// <summary>Grants item entries, optionally with the reward screen.</summary>
    public bool RewardMyItemByListStr(List<string> listStr, bool isShowUI) => false;

    /// <summary>Changes gold and broadcasts <see cref="EventListenerType.UpdateGold"/>.</summary>
    public bool ChangeMyGold(int addNum, bool isWaitToUpdate) => false;

    /// <summary>Whether the list holds every amount of a cost text "id_amount|id_amount".</summary>
    public bool CheckIsEnough(List<ItemInfo> listItemInfo, string itemString) => false;
}
