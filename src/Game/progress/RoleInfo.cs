using System.Globalization;
using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>One soldier of the roster, standing in one slot; its attack follows from its class, the studio and the boosts.</summary>
public partial class RoleInfo
{
    /// <summary>Highest level a saved soldier may have; the attack is a product over the levels, so an absurd level would stall the start.</summary>
    public const int LevelLimit = 9999;

    /// <summary>Slot id; -1 when the record stands on no slot.</summary>
    public int id = -1;

    /// <summary>The class, shared with every soldier of that class.</summary>
    public SoldierInfo? soldierInfo;

    public int level = 1;

    /// <summary>Damage of one hit before critical hits.</summary>
    public float att;

    /// <summary>Seconds between attacks.</summary>
    public float attCD = 1.5f;

    public float curAttCDTime;

    /// <summary>Length of one attack in seconds.</summary>
    public float attingTime = 1.4f;

    public float curAttingTime;

    public bool isShootFinish;

    /// <summary>Bounces of a shot of the bouncing attack type.</summary>
    public float ejection_num;

    /// <summary>Critical tiers, each a pair (chance value, damage multiplier), in the order they are tried.</summary>
    public List<List<float>> listPower = new();

    public float attRadius = 5;

    public void Init(int id, SoldierInfo? soldierInfo, int level)
    {
        if (soldierInfo == null)
        {
            return;
        }

        this.id = id;
        this.soldierInfo = soldierInfo;
        this.level = level;
        UpdateInfo();
    }

    /// <summary>Recomputes the attack values from the class, its grade, the studio and the double-attack boost.</summary>
    public void UpdateInfo()
    {
        ejection_num = 0;
        attCD = 1.5f;
        curAttCDTime = 0;
        listPower.Clear();
        var c = soldierInfo;
        var row = c?.json;
        if (c == null || row == null)
        {
            att = 0;
            return;
        }

        att = row.lv1_att;
        attRadius = row.att_radius;
        for (int i = 2; i <= level; i++)
        {
            att *= row.att_coe;
        }

        float bonus = c.addAttPre;
        int g = c.gradeLevel;
        switch (c.attType)
        {
            case AttType.Penetration:
                if (g >= 2)
                {
                    AddPower(50, 1.5f);
                }

                if (g >= 3)
                {
                    AddPower(25, 2);
                }

                break;
            case AttType.Ejection:
                ejection_num = g <= 0 ? 0 : g == 1 ? 2 : g == 2 ? 3 : 4;
                break;
            case AttType.Power:
                if (g >= 1)
                {
                    AddPower(50, 2);
                }

                if (g >= 2)
                {
                    AddPower(25, 3);
                }

                if (g >= 3)
                {
                    AddPower(12, 4);
                }

                break;
            case AttType.Fire:
                if (g >= 3)
                {
                    bonus += 0.5f;
                }

                break;
        }

        float s = StudioModule.HasInstance ? StudioModule.Instance.GetAddNumById(3) : 0;
        att *= 1 + bonus + (s * 0.01f);
        if (IsDoubleAtt())
        {
            att *= 2;
        }
    }

    /// <summary>Raises the level by one (never past <see cref="LevelLimit"/>, so the saved soldier reads back) and recomputes the attack.</summary>
    public bool LevelUp()
    {
        level = Math.Min(SafeInt.Add(level, 1), LevelLimit);
        UpdateInfo();
        return true;
    }

    /// <summary>Gold a player must hold to switch this soldier's attack type.</summary>
    public int GetSwitchSoldierGold() => (int)Math.Min((long)level * 100, int.MaxValue);

    /// <summary>
    /// Damage of one hit and whether it was critical (1) or not (0). The largest multiplier among the tiers whose
    /// chance value is at least the draw (0 to 99) wins.
    /// </summary>
    public (int hitNum, int isPower) GetHitNum(AttType attType)
    {
        if (listPower.Count == 0)
        {
            return (SafeInt.FromFloat(att), 0);
        }

        float m = PowerMultiplier(listPower, (int)Common.Random(0, 100));
        return m > 1 ? (SafeInt.FromFloat(m * att), 1) : (SafeInt.FromFloat(att), 0);
    }

    /// <summary>
    /// The multiplier a draw of 0 to 99 gives: the largest among the tiers whose chance value is at least the draw, or 1
    /// (not critical) when none is. The soldier card counts its chances with the same rule.
    /// </summary>
    public static float PowerMultiplier(List<List<float>> tiers, int draw)
    {
        float m = 1;
        foreach (var tier in tiers)
        {
            if (draw <= tier[0] && tier[1] > m)
            {
                m = tier[1];
            }
        }

        return m;
    }

    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        int soldierId = soldierInfo?.id ?? 1;
        return string.Format(c, "id_{0}|", id) + string.Format(c, "soldierId_{0}|", soldierId) + string.Format(c, "level_{0}", level);
    }

    /// <summary>
    /// Reads a saved soldier. Unreadable numbers (or a level outside 1 to <see cref="LevelLimit"/>) give id -1, so the
    /// roster store drops the record; a class that does not exist leaves the record as it was.
    /// </summary>
    public void StringToInfo(string value)
    {
        int readId = -1, soldierId = 1, readLevel = 1;
        bool ok = RecordText.ReadInts(value, '|', '_', RecordText.ShortSegment.Skip, "Error, RoleInfo读数据有误，value = ", (key, n) =>
        {
            switch (key)
            {
                case "id":
                    readId = n;
                    break;
                case "soldierId":
                    soldierId = n;
                    break;
                case "level":
                    readLevel = n;
                    break;
            }
        });
        if (!ok || readLevel < 1 || readLevel > LevelLimit)
        {
            Log.Error("Error, 读SQL报错, value = " + StoreLog.Excerpt(value));
            readId = -1;
            readLevel = 1;
            soldierId = 1;
        }

        var cls = SoldierModule.HasInstance ? SoldierModule.Instance.GetSoldierInfoById(soldierId) : null;
        if (cls == null)
        {
            return;
        }

        soldierInfo = cls;
        id = readId;
        level = readLevel;
        UpdateInfo();
    }

    private void AddPower(float chance, float multiplier) => listPower.Add(new List<float> { chance, multiplier });

    // the double-attack boost belongs to the battle
    private static bool IsDoubleAtt() => GameController.HasInstance && GameController.Instance.cd_doubleAtt.isDo;
}
