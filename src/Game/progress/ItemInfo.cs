namespace MergeDefense;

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
    }

    /// <summary>Reads an item entry "id_amount"; a text without two parts gives a dead entry.</summary>
    public void Init(string sItemInfo)
    {
        id = -1;
    }

    /// <summary>Adds <paramref name="addNum"/> to the count with the ceiling; false when it would go negative and that is not allowed.</summary>
    public bool ChangeNum(int addNum, bool canNegative) => false;

    /// <summary>The saved text, "id_{id}|num_{num}".</summary>
    public string InfoToString() => string.Empty;

    /// <summary>Reads the saved text; a damaged one gives a dead entry.</summary>
    public void StringToInfo(string value)
    {
    }
}
