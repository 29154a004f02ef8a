using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>
/// A soldier's numbers as the battle uses them: the attack of one hit, shots a second, range, what its attack type
/// does at its grade, and its kills and damage in this run. The hover card and the soldier dialog show these lines.
/// </summary>
public static class SoldierStats
{
    /// <summary>The label of the attack type's effect.</summary>
    public const string EffectLabel = "攻击效果";

    /// <summary>The seconds of one attack cycle: the wait before it, then the attack itself.</summary>
    public static float CycleSeconds(RoleInfo r) => r.attCD + r.attingTime;

    /// <summary>Shots a second while a target stays in range.</summary>
    public static float ShotsPerSecond(RoleInfo r) => CycleSeconds(r) > 0 ? 1f / CycleSeconds(r) : 0;

    /// <summary>The damage of one plain hit, as a shot rolls it without a critical tier.</summary>
    public static int AttackPerHit(RoleInfo r) => SafeInt.FromFloat(r.att);

    /// <summary>An attack-up bonus (a fraction) as the screens show it: whole hundredths of a percent, so a sum of float steps
    /// such as 11 x 7.5 % reads 82.5%, not 82.50001%.</summary>
    public static string AttUpPercent(float fraction) => (fraction * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%";

    /// <summary>What the soldier's attack type does at its class's grade, in a line; critical chances come from its tiers.</summary>
    public static string EffectText(RoleInfo r)
    {
        var c = r.soldierInfo;
        if (c == null)
        {
            return string.Empty;
        }

        var ci = CultureInfo.InvariantCulture;
        int g = c.gradeLevel;
        return c.attType switch
        {
            AttType.Penetration => "穿透：贯穿直线上每个敌人" + CritShares(r.listPower, "，{0}%暴击×{1}"),
            AttType.Ejection => g <= 0 ? "弹射：不弹射" : string.Format(ci, "弹射：命中后再弹射{0}次", g == 1 ? 2 : g == 2 ? 3 : 4),
            AttType.Power => r.listPower.Count == 0 ? "暴击：无" : "暴击：" + CritShares(r.listPower, "{0}%×{1}").TrimStart('，'),
            AttType.Fire => string.Format(ci, "火焰：半径{0}内全部受伤", g < 2 ? 4 : 6) + (g >= 3 ? "，攻击+50%" : string.Empty),
            AttType.Ice => g >= 3 ? "冰冻：半径8内减速50%，5秒" : g == 2 ? "冰冻：半径6内减速35%，5秒" : "冰冻：半径4内减速20%，5秒",
            AttType.Poison => string.Format(ci, "毒素：半径4内中毒，5秒内每秒{0}倍攻击", g == 2 ? 2 : g == 3 ? 3 : 1),
            _ => string.Empty,
        };
    }

    /// <summary>
    /// The chance of each critical multiplier as a shot rolls it (a draw of 0 to 99 takes the largest multiplier among the
    /// tiers whose chance value is at least the draw), from the smallest multiplier up; the shares add up to the whole
    /// critical chance, so a tier of value 50 reads 51%, as it plays.
    /// </summary>
    public static string CritShares(List<List<float>> tiers, string format)
    {
        var counts = new SortedDictionary<float, int>();
        for (int draw = 0; draw < 100; draw++)
        {
            float m = RoleInfo.PowerMultiplier(tiers, draw);
            if (m > 1)
            {
                counts[m] = counts.GetValueOrDefault(m) + 1;
            }
        }

        var sb = new System.Text.StringBuilder();
        foreach (var (m, n) in counts)
        {
            sb.Append('，').Append(string.Format(CultureInfo.InvariantCulture, format, n, m.ToString("0.#", CultureInfo.InvariantCulture)));
        }

        return sb.ToString();
    }

    /// <summary>The lines of the hover card and the soldier dialog, label and value.</summary>
    public static List<(string Label, string Value)> Lines(RoleInfo r)
    {
        var ci = CultureInfo.InvariantCulture;
        return
        [
            ("每次攻击", CommonClient.GetNumString(AttackPerHit(r))),
            ("攻击速度", ShotsPerSecond(r).ToString("0.00", ci) + "次/秒"),
            ("攻击范围", r.attRadius.ToString("0.#", ci)),
            (EffectLabel, EffectText(r)),
            ("本局击杀", r.runKills.ToString(ci)),
            ("本局伤害", CommonClient.GetNumString(r.runDamage)),
        ];
    }

    /// <summary>Each class's own shape, so classes differ by more than the colour of their cards.</summary>
    public static string ClassMark(int classId) => classId switch
    {
        1 => "▲",
        2 => "●",
        3 => "■",
        4 => "◆",
        5 => "★",
        6 => "▼",
        _ => string.Empty,
    };

    /// <summary>The card's title: the class's shape, name, type and level.</summary>
    public static string Title(RoleInfo r)
    {
        var c = r.soldierInfo;
        string type = c?.type == SoldierType.Mage ? "法师" : "弓手";
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}（{2}）Lv{3}", ClassMark(c?.id ?? 0), c?.jsonRole?.name ?? type, type, r.level);
    }
}
