using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>One studio bonus and its bought level (0: not bought).</summary>
public class StudioInfo
{
    /// <summary>The price of a level whose price rule cannot be read: out of reach of any ordinary balance.</summary>
    public const int BadPrice = 999999;

    public int id = -1;
    public int level = -1;
    public StudioInfoJsonItem? json;

    /// <summary>Sets id and level and looks up the row of the id.</summary>
    public void Init(int id, int level)
    {
        this.id = id;
        this.level = level;
        json = JsonModule.HasInstance ? JsonModule.Instance.GetStudioInfoJsonItemById(id) : null;
    }

    /// <summary>True when the row has a ceiling and the level reached it.</summary>
    public bool IsMaxLevel() => json != null && json.maxLevel != -1 && level >= json.maxLevel;

    /// <summary>The bonus value: 0 until bought, then the first level's value plus the step per further level.</summary>
    public float GetAddNum()
    {
        if (level <= 0 || json == null)
        {
            return 0;
        }

        return json.lv1_num + (json.num_coe * (level - 1));
    }

    /// <summary>
    /// Gold price of the next level: the first level costs the row's base; then rule 2 grows it by a factor per level
    /// and rule 1 adds a step per level. -1 without a row, 999999 for a price rule that cannot be read. Prices
    /// saturate instead of wrapping, and are never negative.
    /// </summary>
    public int GetLevelUpMoney()
    {
        if (json == null)
        {
            return -1;
        }

        List<float> coe;
        try
        {
            coe = Common.StringToListFloat(json.money_coe, '_');
        }
        catch (FormatException)
        {
            coe = new List<float>();
        }

        if (coe.Count < 2)
        {
            Log.Error("Error, 表有问题 json.money_coe " + json.money_coe);
            return BadPrice;
        }

        if (level <= 0)
        {
            return Math.Max(0, json.lv1_money);
        }

        int rule = (int)coe[0];
        float k = coe[1];
        float price;
        if (rule == 2)
        {
            price = json.lv1_money;
            if (Math.Abs(k) == 1f)
            {
                // a factor of size one never settles, so the loop below would run once per level
                price = k < 0 && level % 2 == 1 ? -price : price;
            }
            else
            {
                // once the price overflows or vanishes further factors change nothing
                for (int i = 0; i < level && price != 0 && !float.IsInfinity(price); i++)
                {
                    price *= k;
                }
            }
        }
        else if (rule == 1)
        {
            price = (k * level) + json.lv1_money;
        }
        else
        {
            return BadPrice;
        }

        return Math.Max(0, SafeInt.FromFloat(price, BadPrice));
    }

    /// <summary>The saved text, "id_{id}|level_{level}".</summary>
    public string InfoToString() => string.Format(CultureInfo.InvariantCulture, "id_{0}|level_{1}", id, level);

    /// <summary>
    /// Reads the saved text: segments without two parts are logged and skipped, keys other than "id" and "level" are
    /// ignored; a number that is not whole throws <see cref="FormatException"/> (the store recovers the record).
    /// </summary>
    public void StringToInfo(string value)
    {
        int readId = -1;
        int readLevel = 1;
        bool logged = false;
        foreach (var segment in Common.StringToListString(value, '|'))
        {
            var kv = segment.Split('_');
            if (kv.Length < 2)
            {
                // one line per record, however many segments are bad
                if (!logged)
                {
                    Log.Error("Error, StudioInfo读数据有误，value = " + StoreLog.Excerpt(value));
                    logged = true;
                }

                continue;
            }

            if (kv[0] == "id")
            {
                readId = int.Parse(kv[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            }
            else if (kv[0] == "level")
            {
                readLevel = int.Parse(kv[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            }
        }

        Init(readId, readLevel);
    }

}
