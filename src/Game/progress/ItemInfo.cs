using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>One inventory entry: an item id, its count and its table row. Id -1 marks a dead entry.</summary>
public class ItemInfo
{
    /// <summary>Highest count of an item that is not money.</summary>
    public const int MaxNum = 999999;

    public int id = -1;
    public int num;
    public ItemInfoJsonItem? json;

    /// <summary>Sets id and count and looks up the row; an id without a row becomes -1.</summary>
    public void Init(int id, int num)
    {
        this.id = id;
        this.num = num;
        json = JsonModule.HasInstance ? JsonModule.Instance.GetItemInfoJsonItemById(id) : null;
        if (json == null)
        {
            this.id = -1;
        }
    }

    /// <summary>Reads an item entry "id_amount"; a text without two whole numbers gives a dead entry.</summary>
    public void Init(string sItemInfo)
    {
        var parts = Common.StringToListString(sItemInfo, '_');
        if (parts.Count >= 2 && TryInt(parts[0], out int i) && TryInt(parts[1], out int n))
        {
            Init(i, n);
            return;
        }

        id = -1;
        num = 0;
        json = null;
    }

    /// <summary>
    /// Adds <paramref name="addNum"/> to the count, with the ceiling for items that are not money; false (and no
    /// change) when the count would go below 0 and <paramref name="canNegative"/> is false.
    /// </summary>
    public bool ChangeNum(int addNum, bool canNegative)
    {
        long sum = (long)num + addNum;
        if (sum < 0 && !canNegative)
        {
            return false;
        }

        num = ApplyCeiling(json, sum);
        return true;
    }

    /// <summary>
    /// The count an item may hold: items that are not money stop at 999999, and no count leaves the 32-bit range
    /// (a sum past it saturates rather than wrapping to a negative balance).
    /// </summary>
    public static int ApplyCeiling(ItemInfoJsonItem? json, long count)
    {
        if (json != null && json.itemType != (int)ItemType.money && count > MaxNum)
        {
            return MaxNum;
        }

        return SafeInt.Clamp(count);
    }

    /// <summary>The saved text, "id_{id}|num_{num}".</summary>
    public string InfoToString() => string.Format(CultureInfo.InvariantCulture, "id_{0}|num_{1}", id, num);

    /// <summary>
    /// Reads the saved text. Empty segments are logged and skipped; an "id" or "num" without a whole number stops the
    /// reading and leaves a dead entry (id -1), which the next gain of the item replaces by a fresh entry.
    /// </summary>
    public void StringToInfo(string value)
    {
        int readId = 0;
        int readNum = 0;
        bool logged = false;
        foreach (var segment in Common.StringToListString(value, '|'))
        {
            if (segment.Length == 0)
            {
                // one line per record, however many segments are empty
                if (!logged)
                {
                    Log.Error("Error, ItemInfo读数据有误，value = " + StoreLog.Excerpt(value));
                    logged = true;
                }

                continue;
            }

            var kv = segment.Split('_');
            if (kv[0] != "id" && kv[0] != "num")
            {
                continue;
            }

            if (kv.Length < 2 || !TryInt(kv[1], out int v))
            {
                Log.Error("Error, ItemInfo读数据有误, value = " + StoreLog.Excerpt(value));
                id = -1;
                num = 0;
                json = null;
                return;
            }

            if (kv[0] == "id")
            {
                readId = v;
            }
            else
            {
                readNum = v;
            }
        }

        Init(readId, readNum);
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
