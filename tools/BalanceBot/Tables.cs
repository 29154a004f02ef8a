/*
 * Turns finished bot runs into two reports: Markdown for reading and CSV with one row per run.
 * Markdown groups the runs by Kind, orders each group by seed and lets Join put the seeds' figures
 * side by side in one cell, then calls Curve twice for tables over game time. Both reports take
 * clear times, tries and holds from RunRecord's own methods and look up single minutes through At.
 * No state is kept between calls, and the input list is only read.
 */
using System.Globalization;
using System.Text;

namespace MergeDefense.BalanceBot;

/// <summary>The summaries of many runs: a Markdown table per kind across seeds, and one CSV row per run.</summary>
public static class Tables
{
    /// <summary>
    /// Numbers go through this culture because a decimal comma from the machine's locale would
    /// split a CSV cell in two.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>One row per kind: clear times (each seed), tries at the bosses, level at 60 minutes, longest hold.</summary>
    public static string Markdown(IReadOnlyList<RunRecord> runs)
    {
        var sb = new StringBuilder();
        // Runs without a commit are left out here; if none has one, the heading shows "?".
        var commits = runs.Select(r => r.Commit).Where(x => x.Length > 0).Distinct().ToList();
        sb.AppendLine("Measured on commit " + (commits.Count == 0 ? "?" : string.Join(", ", commits)) + "; game minutes, one figure per seed (" +
            string.Join(", ", runs.Select(r => r.Seed).Distinct().OrderBy(x => x).Select(x => x.ToString(C))) + ").");
        sb.AppendLine();
        sb.Append("| kind |");
        foreach (int l in RunRecord.Milestones)
        {
            sb.Append(" clear ").Append(l.ToString(C)).Append(" |");
        }

        sb.AppendLine(" tries at 10,20,30 | level at 60 min | best at end | longest hold (level: min) | lost runs | buy archer/mage at 35 min |");
        sb.Append("|---|");
        // The 6 stands for the fixed columns named in the line after the milestones, so adding or
        // removing one there means changing it here too.
        sb.Append(string.Concat(Enumerable.Repeat("---|", RunRecord.Milestones.Length + 6)));
        sb.AppendLine();
        foreach (var group in runs.GroupBy(r => r.Kind))
        {
            // Seed order gives the figures in a row's cells the same sequence from column to
            // column, so the second figure belongs to the same run throughout.
            var rs = group.OrderBy(r => r.Seed).ToList();
            sb.Append("| ").Append(group.Key).Append(" |");
            foreach (int l in RunRecord.Milestones)
            {
                sb.Append(' ').Append(Join(rs, r => r.MinutesToClear(l) is { } m ? m.ToString("F1", C) : "-")).Append(" |");
            }

            // TriesAt gives 0 for a level never cleared, shown as "-". A run that lost twice at
            // 10, then cleared it and got no further than 15, reads "3,-,-".
            sb.Append(' ').Append(Join(rs, r => string.Join(',', new[] { 10, 20, 30 }.Select(l => r.TriesAt(l) == 0 ? "-" : r.TriesAt(l).ToString(C))))).Append(" |");
            sb.Append(' ').Append(Join(rs, r => At(r, 60)?.BestLevel.ToString(C) ?? "-")).Append(" |");
            sb.Append(' ').Append(Join(rs, r => r.BestLevel.ToString(C))).Append(" |");
            sb.Append(' ').Append(Join(rs, r => r.LongestHold() is var h ? h.Level.ToString(C) + ": " + h.Minutes.ToString("F0", C) : "-")).Append(" |");
            sb.Append(' ').Append(Join(rs, r => r.LostAt.Values.Sum().ToString(C))).Append(" |");
            sb.Append(' ').Append(Join(rs, r => At(r, 35) is { } m ? m.BuyArcher.ToString(C) + "/" + m.BuyMage.ToString(C) : "-")).AppendLine(" |");
        }

        Curve(sb, runs, "Best level by game minute", m => m.BestLevel.ToString(C));
        Curve(sb, runs, "Cheaper buy price (archer or mage) by game minute", m => Math.Min(m.BuyArcher, m.BuyMage).ToString(C));
        return sb.ToString();
    }

    private static void Curve(StringBuilder sb, IReadOnlyList<RunRecord> runs, string title, Func<MinuteSample, string> cell)
    {
        // Takes the last sample of each run as its latest, so Minutes must be in ascending order.
        // Runs without samples count as 0.
        int last = runs.Count == 0 ? 0 : runs.Max(r => r.Minutes.Count == 0 ? 0 : r.Minutes[^1].Minute);
        // The longest run decides the columns: with a last sample at minute 50 they stop at 45.
        // Shorter runs show "-" where they have no sample.
        var minutes = new[] { 1, 2, 5, 10, 15, 20, 30, 45, 60, 90, 120, 150, 180, 240, 300 }.Where(m => m <= last).ToList();
        if (minutes.Count == 0)
        {
            return;
        }

        // Without this blank line Markdown would read the title as part of the table before it.
        sb.AppendLine();
        sb.AppendLine(title + ", one figure per seed:");
        sb.AppendLine();
        sb.AppendLine("| kind | " + string.Join(" | ", minutes.Select(m => m.ToString(C))) + " |");
        sb.AppendLine("|---|" + string.Concat(Enumerable.Repeat("---|", minutes.Count)));
        foreach (var group in runs.GroupBy(r => r.Kind))
        {
            var rs = group.OrderBy(r => r.Seed).ToList();
            sb.AppendLine("| " + group.Key + " | " + string.Join(" | ", minutes.Select(m => Join(rs, r => At(r, m) is { } x ? cell(x) : "-"))) + " |");
        }
    }

    /// <summary>One row per run.</summary>
    public static string Csv(IReadOnlyList<RunRecord> runs)
    {
        // Only position ties these headings to the cells below, so both must change together and
        // in the same order.
        var sb = new StringBuilder("kind,seed,game_minutes,wall_seconds,final_level,best_level," + string.Join(',', RunRecord.Milestones.Select(l => "clear_" + l.ToString(C))) + ",tries_10,tries_20,tries_30,best_at_60,longest_hold_level,longest_hold_minutes,lost_runs,log_errors\n");
        foreach (var r in runs)
        {
            var hold = r.LongestHold();
            var cells = new List<string> { r.Kind, r.Seed.ToString(C), r.GameMinutes.ToString(C), r.WallSeconds.ToString("F1", C), r.FinalLevel.ToString(C), r.BestLevel.ToString(C) };
            cells.AddRange(RunRecord.Milestones.Select(l => r.MinutesToClear(l) is { } m ? m.ToString("F2", C) : string.Empty));
            // Unlike the Markdown table, a level never cleared stays 0 here, while its clear time
            // is an empty cell.
            cells.AddRange(new[] { 10, 20, 30 }.Select(l => r.TriesAt(l).ToString(C)));
            cells.Add(At(r, 60)?.BestLevel.ToString(C) ?? string.Empty);
            cells.Add(hold.Level.ToString(C));
            cells.Add(hold.Minutes.ToString("F1", C));
            cells.Add(r.LostAt.Values.Sum().ToString(C));
            // Adds up the counts, so one error text logged five times adds 5.
            cells.Add(r.LogErrors.Values.Sum().ToString(C));
            sb.AppendLine(string.Join(',', cells));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Needs a sample for exactly this minute; there is no nearest match, and a run that ended
    /// earlier gives null.
    /// </summary>
    private static MinuteSample? At(RunRecord r, int minute) => r.Minutes.FirstOrDefault(m => m.Minute == minute);

    private static string Join(List<RunRecord> rs, Func<RunRecord, string> cell) => string.Join(" / ", rs.Select(cell));
}
