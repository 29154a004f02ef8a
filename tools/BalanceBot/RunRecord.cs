using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeDefense.BalanceBot;

/// <summary>What one game minute looked like at its end.</summary>
public sealed class MinuteSample
{
    public int Minute { get; set; }
    public int Level { get; set; }
    public int BestLevel { get; set; }
    public long Gold { get; set; }
    public long SpentInMinute { get; set; }
    public long SpentTotal { get; set; }
    public int OnField { get; set; }
    public int OnBench { get; set; }
    public int TopSoldierLevel { get; set; }
    public int LostRuns { get; set; }
    public int BuyArcher { get; set; }
    public int BuyMage { get; set; }
    public int AttUpMaterial { get; set; }
    public int StudioLevels { get; set; }
    public int Videos { get; set; }
}

/// <summary>One bot run: its per-minute samples, level-clear times, lost runs and the log's error lines.</summary>
public sealed class RunRecord
{
    /// <summary>The levels whose clear times the summaries show.</summary>
    public static readonly int[] Milestones = { 5, 10, 20, 30, 40, 50 };

    public string Kind { get; set; } = string.Empty;
    public int Seed { get; set; }
    public double GameMinutes { get; set; }
    public double WallSeconds { get; set; }
    public double FrameWallSeconds { get; set; }
    public string Commit { get; set; } = string.Empty;

    /// <summary>Game seconds from launch at which each level was first cleared (key: the level).</summary>
    public SortedDictionary<int, double> ClearedAt { get; set; } = new();

    /// <summary>Runs lost while fighting each level (key: the level).</summary>
    public SortedDictionary<int, int> LostAt { get; set; } = new();

    public List<MinuteSample> Minutes { get; set; } = new();

    /// <summary>Videos watched to the end, by reward.</summary>
    public SortedDictionary<string, int> VideosWatched { get; set; } = new();

    /// <summary>Error lines of log.txt (and its rolled copy), each text once with its count.</summary>
    public SortedDictionary<string, int> LogErrors { get; set; } = new();

    public int FinalLevel { get; set; }
    public int BestLevel { get; set; }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Tries needed at <paramref name="level"/>: its lost runs, plus the one that cleared it; 0 when never cleared.</summary>
    public int TriesAt(int level) => ClearedAt.ContainsKey(level) ? LostAt.GetValueOrDefault(level) + 1 : 0;

    /// <summary>Game minutes to clear <paramref name="level"/>, or null.</summary>
    public double? MinutesToClear(int level) => ClearedAt.TryGetValue(level, out var s) ? s / 60 : null;

    /// <summary>The longest any level held the player: game minutes between clearing one level and the next.</summary>
    public (int Level, double Minutes) LongestHold()
    {
        double last = 0;
        int lastLevel = 0;
        (int, double) worst = (0, 0);
        foreach (var (level, at) in ClearedAt)
        {
            if (level == lastLevel + 1 && (at - last) / 60 > worst.Item2)
            {
                worst = (level, (at - last) / 60);
            }

            last = at;
            lastLevel = level;
        }

        // the level still being fought at the end counts too
        double open = (GameMinutes * 60) - last;
        if (open / 60 > worst.Item2)
        {
            worst = (lastLevel + 1, open / 60);
        }

        return worst;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static RunRecord? FromJson(string text) => JsonSerializer.Deserialize<RunRecord>(text, Json);

    /// <summary>The per-minute samples as CSV.</summary>
    public string MinutesCsv()
    {
        var sb = new StringBuilder("kind,seed,minute,level,best,gold,spent_minute,spent_total,field,bench,top_soldier,lost,buy_archer,buy_mage,attup,studio_levels,videos\n");
        foreach (var m in Minutes)
        {
            sb.AppendLine(string.Join(',', Kind, Seed.ToString(CultureInfo.InvariantCulture), I(m.Minute), I(m.Level), I(m.BestLevel), L(m.Gold), L(m.SpentInMinute), L(m.SpentTotal),
                I(m.OnField), I(m.OnBench), I(m.TopSoldierLevel), I(m.LostRuns), I(m.BuyArcher), I(m.BuyMage), I(m.AttUpMaterial), I(m.StudioLevels), I(m.Videos)));
        }

        return sb.ToString();
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string L(long v) => v.ToString(CultureInfo.InvariantCulture);
}
