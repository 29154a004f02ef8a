using MergeDefense.config;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Reads one inventory entry per item row at start-up and writes the changed ones on each save pass.</summary>
public class ItemSQL : QueueSQL<ItemSQL, ItemInfo>
{
    /// <inheritdoc/>
    public override string key => "keyItem";

    /// <summary>
    /// One entry per item-table row, in table order; rows never saved hold 0. A damaged text gives a dead entry
    /// (id -1): the item reads as not held until its next gain, whose save pass writes over the damaged key.
    /// </summary>
    public List<ItemInfo> GetLocalInfo()
    {
        var list = new List<ItemInfo>();
        foreach (var row in JsonModule.Instance.listItemInfoJson)
        {
            int id = row.id;
            list.Add(ReadInfo(id, () => Fresh(id), value => Read(id, value)));
        }

        return list;
    }

    /// <inheritdoc/>
    protected override int GetInfoId(ItemInfo info) => info.id;

    /// <inheritdoc/>
    protected override string GetInfoString(ItemInfo info) => info.InfoToString();

    private static ItemInfo Fresh(int id)
    {
        var info = new ItemInfo();
        info.Init(id, 0);
        return info;
    }

    private ItemInfo? Read(int id, string value)
    {
        var info = new ItemInfo();
        info.StringToInfo(value);
        if (info.id == id)
        {
            // no balance is ever negative; a saved one is damage, and the count starts again from 0
            if (info.num < 0)
            {
                return null;
            }

            // a count past the item's ceiling cannot have been earned: it is brought down to the ceiling
            int held = ItemInfo.ApplyCeiling(info.json, info.num);
            if (held != info.num)
            {
                StoreLog.LogMended(GetKey(id), value, "数量超出上限，已修正");
                info.num = held;
            }

            return info;
        }

        // unreadable, or naming another item (which would give that item a second entry): a dead entry
        Log.Error("Error, 存档记录无法读取，该物品按未持有处理, key = " + GetKey(id) + ", value = " + StoreLog.Excerpt(value));

        // the damaged text goes at the next save pass, so it is reported once; the item's next gain writes a record
        PlayerPrefsModule.Instance.SetValue(GetKey(id), string.Empty);
        return new ItemInfo();
    }
}
