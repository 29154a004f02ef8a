using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>A soldier class with the player's permanent progress on it: buy level, attack-up level and grade.</summary>
public class SoldierInfo
{
    /// <summary>Highest attack-up level; far past what play can buy, and low enough that the bonus stays a sane number.</summary>
    public const int AttUpLimit = 9999;

    public int id = 1;

    public SoldierType type = SoldierType.Archer;

    public AttType attType = AttType.Ejection;

    /// <summary>Level of a newly bought soldier of this class.</summary>
    public int buyLevel = 1;

    public int addAttPreLevel = 1;

    /// <summary>Attack bonus as a fraction.</summary>
    public float addAttPre;

    /// <summary>Price of one attack-up, in attack-up material.</summary>
    public int addAttMoney;

    public int gradeLevel = 1;

    public SoldierInfoJsonItem? json;

    /// <summary>The role row of this class at its current grade.</summary>
    public RoleInfoJsonItem? jsonRole;

    public void Init(int id, int buyLevel)
    {
        this.id = id;
        this.buyLevel = buyLevel < 2 ? 1 : buyLevel;
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        var tables = JsonModule.Instance;
        json = tables?.GetSoldierInfoJsonItemById(id);
        jsonRole = tables?.GetRoleInfoJsonItemBySoldier(id, gradeLevel);
        if (id >= 1 && id <= 6)
        {
            type = id <= 3 ? SoldierType.Archer : SoldierType.Mage;
            attType = (AttType)id;
        }

        _UpdateAddAtt();
    }

    public void _UpdateAddAtt()
    {
        if (json == null)
        {
            addAttPre = 0;
            addAttMoney = -1;
            return;
        }

        addAttPre = json.add_attPre * (addAttPreLevel - 1);
        addAttMoney = json.add_lv1money;
    }

    /// <summary>Buy prices live in the user profile; nothing to refresh here.</summary>
    public void UpdateBuyGold()
    {
    }

    /// <summary>Price of one attack-up, or -1 when the class has no table row.</summary>
    public int GetAddMoney() => json?.add_lv1money ?? -1;

    public void ChangeAddAttPreLevel(int addAttPreLevel)
    {
        this.addAttPreLevel = addAttPreLevel;
        UpdateInfo();
    }

    public void ChangeGradeLevel(int gradeLevel)
    {
        this.gradeLevel = gradeLevel;
        UpdateInfo();
    }

    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "id:{0}#", id) + string.Format(c, "buyLevel:{0}#", buyLevel)
            + string.Format(c, "addAttPreLevel:{0}#", addAttPreLevel) + string.Format(c, "gradeLevel:{0}", gradeLevel);
    }

    /// <summary>Reads a saved class record; false when a number could not be read (the fields read before it are kept).</summary>
    public bool StringToInfo(string value)
    {
        id = -1;
        buyLevel = 1;
        gradeLevel = 1;
        bool ok = RecordText.ReadInts(value, '#', ':', RecordText.ShortSegment.Skip, "Error, SoldierInfo读数据有误，value = ", (key, n) =>
        {
            switch (key)
            {
                case "id":
                    id = n;
                    break;
                case "buyLevel":
                    buyLevel = n;
                    break;
                case "addAttPreLevel":
                    addAttPreLevel = n;
                    break;
                case "gradeLevel":
                    gradeLevel = n;
                    break;
            }
        });
        if (!ok)
        {
            Log.Error("Error, SoldierInfo读数据有误, value = " + StoreLog.Excerpt(value));
        }

        UpdateInfo();
        return ok;
    }
}
