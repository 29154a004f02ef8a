using System.Globalization;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.config;

/// <summary>Game formulas that combine table rows with the player's profile and studio bonuses.</summary>
public static partial class CommonClient
{
    private static readonly string[] ColorTexts = { "#ffffff", "#26E733", "#235CFF", "#FF23CE", "#FFD35D", "#FF2923", "#FF2923" };

    /// <summary>
    /// Id of a model row that dresses an enemy of model type <paramref name="role_type"/>: a random look for type 1,
    /// otherwise the look of the player's level band. -1 when the type has no rows.
    /// </summary>
    public static int GetRoleModelIdByRoleType(int role_type)
    {
        var list = JsonModule.Instance.GetListRoleModelInfoJsonItemByRoleType(role_type);
        if (list.Count == 0)
        {
            return -1;
        }

        if (role_type == 1)
        {
            return list[(int)Common.Random(0, list.Count)].id;
        }

        int level = UserLevel();
        int band = level < 20 ? 1 : level < 40 ? 2 : level < 60 ? 3 : level < 80 ? 4 : 5;
        foreach (var row in list)
        {
            if (row.level == band)
            {
                if (row.id != -1)
                {
                    return row.id;
                }

                break;
            }
        }

        Log.Error("Error, 以防万一的调用");
        return list[0].id;
    }

    /// <summary>
    /// Hit points of an enemy row at wave level <paramref name="level"/>: 10% more per level, 20% more in the first
    /// decade and 10% more in the sixth, less the studio reductions (never more than half). Single precision, as the
    /// balance was tuned.
    /// </summary>
    public static int GetEnemyHp(int level, EnemyInfoJsonItem json_enemy)
    {
        float hp = json_enemy.lv1_hp;
        if (level >= 2)
        {
            // past the float range (or at 0) further factors change nothing, so very high levels stay cheap
            for (int i = 1; i < level && hp != 0 && !float.IsInfinity(hp); i++)
            {
                hp *= 1.1f;
            }

            int decade = level / 10;
            if (decade == 0)
            {
                hp *= 1.2f;
            }
            else if (decade == 5)
            {
                hp *= 1.1f;
            }
        }

        float r = -0.01f * StudioValue(7);
        if (json_enemy.isBoss == 1)
        {
            r += -0.01f * StudioValue(8);
        }

        float v = hp * (1 + r);
        if (v < hp * 0.5f)
        {
            v = hp * 0.5f;
        }

        return SafeInt.FromFloat(MathF.Floor(v));
    }

    /// <summary>
    /// The item entries paid for a kill: gold first, growing with the player's level plus studio 4, then one draw for
    /// the attack-up material (10 in 1000, more with studio 5) and the grade-up material (1 in 1000), which always
    /// comes with an attack-up one.
    /// </summary>
    public static List<string> GetKillEnemyReward(EnemyInfoJsonItem json_enemy)
    {
        var reward = KillRewardOf(json_enemy);
        var list = new List<string>(reward.Count);
        for (int i = 0; i < reward.Count; i++)
        {
            var (id, amount) = reward[i];
            list.Add(Entry(id, amount));
        }

        return list;
    }

    /// <summary><see cref="GetKillEnemyReward"/> without texts: a kill in the middle of a battle makes nothing new.</summary>
    public static KillReward KillRewardOf(EnemyInfoJsonItem json_enemy)
    {
        int level = UserLevel();
        float gold = ((((float)level - 1) * 2) + 1) * json_enemy.money;
        if (gold > 0)
        {
            gold *= LateGoldFactor(level, json_enemy);
        }

        gold += StudioValue(4);
        int n = (int)Common.Random(0, 1000);
        float b = StudioValue(5);
        return new KillReward(SafeInt.FromFloat(gold), n < (b * 10) + 10, n < b + 1);
    }

    /// <summary>Levels above this one replay the wave rows with stronger enemies.</summary>
    public const int LastWaveRow = 50;

    /// <summary>Past this level kill gold also grows by the enemy's <c>money_coe</c> a level.</summary>
    public const int LateGoldFrom = 20;

    /// <summary>
    /// Past <see cref="LateGoldFrom"/> kill gold also grows by the enemy's <c>money_coe</c> a level: hit points grow
    /// × 1.1 a level while the level rule alone pays only a few percent more, so from the forties on each level held
    /// longer than the one before, and the fall after a double-attack boost took longer to climb back than the wait
    /// for the next one.
    /// </summary>
    public static float LateGoldFactor(int level, EnemyInfoJsonItem json_enemy)
    {
        float coe = json_enemy.money_coe;
        if (level <= LateGoldFrom || coe <= 0 || coe == 1)
        {
            return 1;
        }

        // saturates to infinity at absurd levels, which the caller clamps
        return MathF.Pow(coe, level - LateGoldFrom);
    }

    /// <summary>The colour of a quality; black outside the table.</summary>
    public static Color GetColor(ColorType type)
    {
        int i = (int)type;
        string text = i >= 0 && i < ColorTexts.Length ? ColorTexts[i] : "#000000";
        return Color.TryParseHtml(text, out var c) ? c : Color.black;
    }

    /// <summary>Short form of a number for the screens: plain below 1000, then thousands ("1.5k", "12k") and millions ("2.5m", "12m").</summary>
    public static string GetNumString(float num)
    {
        // counters, damage numbers and prices show the same few hundred short forms over and over: each is made once
        Span<char> buffer = stackalloc char[NumChars];
        var text = buffer[..FormatNum(num, buffer)];
        var lookup = NumStrings.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var known))
        {
            return known;
        }

        var made = new string(text);
        if (NumStrings.Count < MaxNumStrings)
        {
            NumStrings.Add(made);
        }

        return made;
    }

    /// <summary>
    /// Steps that make the short forms below a million ahead, during loading (a few, so each gets its own frame): the
    /// gold counter meets a new one at every thousand the run earns, and each would otherwise be made in a battle frame.
    /// </summary>
    public static List<Action> NumStringSteps()
    {
        var steps = new List<Action>();
        for (int from = 0; from < 10000; from += 2500)
        {
            int start = from;
            steps.Add(() => MakeNumStrings(start, start + 2500, 1));
        }

        // the thousands are whole from here on; half steps meet every rounding of the division
        steps.Add(() => MakeNumStrings(10000, 1000000, 500));
        return steps;
    }

    private static void MakeNumStrings(int from, int to, int step)
    {
        for (int i = from; i < to; i += step)
        {
            GetNumString(i);
        }
    }

    /// <summary>The decimal text of <paramref name="n"/>: below a thousand it is the short form, made while loading.</summary>
    public static string GetIntString(int n) => n is >= 0 and < 1000 ? GetNumString(n) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the short form of <paramref name="num"/> into <paramref name="label"/> without making a text it has seen before.</summary>
    public static void SetNumText(Text label, float num) => label.text = GetNumString(num);

    private const int MaxNumStrings = 4096;

    private static readonly HashSet<string> NumStrings = new(StringComparer.Ordinal);

    private const int NumChars = 48;

    // the one definition of the short form, written into a buffer so that a counter can compare before it allocates
    private static int FormatNum(float num, Span<char> buffer)
    {
        var ci = CultureInfo.InvariantCulture;
        int n;
        if (num < 1000)
        {
            num.TryFormat(buffer, out n, default, ci);
            return n;
        }

        char unit;
        if (num < 10000)
        {
            (num / 1000).TryFormat(buffer, out n, "N1", ci);
            unit = 'k';
        }
        else if (num < 1000000)
        {
            SafeInt.FromFloat(num / 1000).TryFormat(buffer, out n, default, ci);
            unit = 'k';
        }
        else if (num < 10000000)
        {
            (num / 1000000).TryFormat(buffer, out n, "N1", ci);
            unit = 'm';
        }
        else
        {
            // long: a float can hold far more millions than an int
            ((long)MathF.Truncate(num / 1000000)).TryFormat(buffer, out n, default, ci);
            unit = 'm';
        }

        buffer[n] = unit;
        return n + 1;
    }

    /// <summary>The full path of a file below the data folder.</summary>
    public static string GetUrl(string url1) => Application.dataPath + "/" + url1;

    private static int UserLevel() => GameModule.HasInstance ? GameModule.Instance.userInfo.level : 1;

    private static float StudioValue(int id) => StudioModule.HasInstance ? StudioModule.Instance.GetAddNumById(id) : 0;

    private static string Entry(int id, int amount) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", id, amount);

}
