using System.Globalization;
using MergeDefense.config;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>One advancement: its level (0 is locked) and the table row that serves that level.</summary>
public class AdvInfo
{
    public int id = -1;

    public int level = -1;

    public ArcherAdvInfoJsonItem? json;

    public void Init(int id, int level)
    {
        this.id = id;
        this.level = level;
        json = JsonModule.HasInstance ? JsonModule.Instance.GetArcherAdvInfoJsonItemByIdAdv(id, level) : null;
    }

    /// <summary>The bonus of the current level; 0 without a row.</summary>
    public float GetAddNum()
    {
        if (json == null)
        {
            return 0;
        }

        return json.lv1_num + (json.num_coe * (level - json.beginLevel));
    }

    /// <summary>Gold price of the next level; -1 without a row. Never wraps to a negative price.</summary>
    public int GetLevelUpMoney()
    {
        if (json == null)
        {
            return -1;
        }

        return Math.Max(0, SafeInt.FromFloat(json.lv1_money + (json.money_coe * (level - json.beginLevel))));
    }

    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "id_{0}|", id) + string.Format(c, "level_{0}", level);
    }

    /// <summary>Reads a saved advancement; false when a number could not be read.</summary>
    public bool StringToInfo(string value)
    {
        int readId = -1, readLevel = 1;
        bool ok = RecordText.ReadInts(value, '|', '_', RecordText.ShortSegment.Skip, "Error, AdvInfo读数据有误，value = ", (key, n) =>
        {
            if (key == "id")
            {
                readId = n;
            }
            else if (key == "level")
            {
                readLevel = n;
            }
        });
        Init(readId, readLevel);
        return ok;
    }
}
