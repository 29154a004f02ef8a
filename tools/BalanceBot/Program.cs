/*
 * Runs the balance simulation from the command line, either one kind of player in this process or
 * a batch of kinds and seeds in child processes. A single run drives the game through a GameDriver
 * and a Player, which share one RunRecord, then prints its summary and, when given an output
 * folder, writes JSON and CSV there. The batch starts this same program once per kind and seed,
 * waits for them all, and builds its tables from the JSON files the children left. The file names
 * are therefore a contract between the two modes. Options are parsed once, before either mode
 * starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;

namespace MergeDefense.BalanceBot;

/// <summary>
/// The balance bot: plays the real game headless as one kind of player and reports how fast it progresses.
///   KIND [--seed N] [--minutes M] [--out DIR] [--keep] [--quiet] [--trace] [--guide-pace SECONDS] [--frame SECONDS]
///   all [--seeds 1,2,3] [--minutes M] [--out DIR] [--jobs N] [--kinds a,b]
/// </summary>
public static class Program
{
    /// <summary>
    /// The exit code is 0 for success, 1 when a run or any child of a batch fails, and 2 for a bad
    /// command line. The batch counts failures by this code, so a failed run must not return 0.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            return Usage();
        }

        // The first argument picks the mode or kind, so only the rest are options. One unknown or
        // malformed option makes the whole parse null, and nothing is run.
        var opts = Options.Parse(args.Skip(1).ToArray());
        if (opts == null)
        {
            return Usage();
        }

        if (args[0] == "all")
        {
            return AllKinds(opts);
        }

        var kind = PlayerKind.Find(args[0]);
        if (kind == null)
        {
            Console.Error.WriteLine("unknown kind " + args[0]);
            return Usage();
        }

        return One(kind, opts);
    }

    /// <summary>
    /// Writes to the error stream, so standard output holds only results, and returns 2 for Main to
    /// pass on.
    /// </summary>
    private static int Usage()
    {
        Console.Error.WriteLine("usage: MergeDefense.BalanceBot KIND [--seed N] [--minutes M] [--out DIR] [--keep] [--quiet] [--trace] [--guide-pace SECONDS] [--frame SECONDS]");
        Console.Error.WriteLine("       MergeDefense.BalanceBot all [--seeds 1,2,3] [--minutes M] [--out DIR] [--jobs N] [--kinds a,b]");
        Console.Error.WriteLine("kinds:");
        foreach (var k in PlayerKind.All)
        {
            Console.Error.WriteLine("  " + k.Name.PadRight(18) + k.Description);
        }

        return 2;
    }

    /// <summary>
    /// Plays one kind with one seed from loading to report. Game state is read while the driver is
    /// still alive, and the output files are written only after it is disposed.
    /// </summary>
    private static int One(PlayerKind kind, Options opts)
    {
        var wall = Stopwatch.StartNew();
        var record = new RunRecord { Kind = kind.Name, Seed = opts.Seed, GameMinutes = opts.Minutes, Commit = Commit() };
        // Quiet silences only what goes through this delegate; the trace lines, the summary and
        // the kept folder's path go straight to the console.
        Action<string> print = opts.Quiet ? _ => { } : Console.WriteLine;
        string? kept;
        print(string.Format(CultureInfo.InvariantCulture, "# {0} seed {1}, {2} game minutes", kind.Name, opts.Seed, opts.Minutes));
        using (var game = new GameDriver(opts.Seed, opts.Keep) { FrameLength = opts.Frame })
        {
            var player = new Player(kind, game, record, print);
            // A pace from the command line replaces the kind's own. Null means not given, so an
            // explicit 0 still overrides, for instance turning tutorial5s from 5 seconds a step to
            // 0.
            if (opts.GuidePace is { } pace)
            {
                player.GuidePace = pace;
            }

            if (opts.Trace)
            {
                player.Trace = line => Console.WriteLine("  . " + line);
            }

            // Leaves before any result file is written; the exit code 1 is what a batch counts as
            // a failure.
            if (!player.Start())
            {
                Console.Error.WriteLine("the game did not get past loading");
                return 1;
            }

            player.Play(opts.Minutes);
            // The levels come from the live game instance, so they are taken before the shutdown
            // below.
            record.FinalLevel = GameModule.Instance.userInfo.level;
            record.BestLevel = GameModule.Instance.userInfo.maxLevel;

            // the store reaches the disk and the log file closes before it is read
            Application.Quit();
            HostSetup.Stop();
            record.LogErrors = game.LogErrors();
            record.FrameWallSeconds = game.FrameWall.TotalSeconds;
            kept = opts.Keep ? game.SaveDir : null;
        }

        // Covers the whole run, including loading and shutdown, whereas FrameWallSeconds holds
        // only the driver's own frame timing.
        record.WallSeconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(Summary(record));
        if (kept != null)
        {
            Console.WriteLine("save folder kept: " + kept);
        }

        if (opts.Out != null)
        {
            Directory.CreateDirectory(opts.Out);
            // The batch rebuilds this same stem to find the JSON, for example greedy-2.json for
            // kind greedy and seed 2. Change both places together.
            string stem = Path.Combine(opts.Out, kind.Name + "-" + opts.Seed.ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(stem + ".json", record.ToJson());
            File.WriteAllText(stem + ".csv", record.MinutesCsv());
        }

        return 0;
    }

    /// <summary>The end-of-run text: clear times, tries at the bosses, lost runs per level, log errors.</summary>
    public static string Summary(RunRecord r)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(c, "== {0} seed {1}: {2} game minutes in {3:F1} s wall ({4:F1} s in the game's frames); level {5}, best {6}", r.Kind, r.Seed, r.GameMinutes, r.WallSeconds, r.FrameWallSeconds, r.FinalLevel, r.BestLevel));
        sb.Append("cleared:");
        foreach (int l in RunRecord.Milestones)
        {
            // No value means the level was not cleared in this run, which prints as a dash rather
            // than as 0 minutes.
            var m = r.MinutesToClear(l);
            sb.Append(string.Format(c, "  {0}: {1}", l, m.HasValue ? m.Value.ToString("F1", c) + " min" : "-"));
        }

        sb.AppendLine();
        sb.Append("tries:");
        foreach (int l in new[] { 10, 20, 30, 40, 50 })
        {
            int t = r.TriesAt(l);
            sb.Append(string.Format(c, "  {0}: {1}", l, t == 0 ? "-" : t.ToString(c)));
        }

        var hold = r.LongestHold();
        sb.AppendLine(string.Format(c, "   longest hold: level {0}, {1:F1} min", hold.Level, hold.Minutes));
        sb.AppendLine("lost runs by level: " + (r.LostAt.Count == 0 ? "none" : string.Join(", ", r.LostAt.Select(kv => kv.Key.ToString(c) + "x" + kv.Value.ToString(c)))));
        if (r.VideosWatched.Count > 0)
        {
            sb.AppendLine("videos: " + string.Join(", ", r.VideosWatched.Select(kv => kv.Key + " " + kv.Value.ToString(c))));
        }

        // The dictionary maps each error text to its count, so the total sums the counts: two
        // texts seen 3 and 4 times give 7.
        int errors = r.LogErrors.Values.Sum();
        sb.Append(string.Format(c, "log.txt error lines: {0}", errors));
        foreach (var (text, n) in r.LogErrors)
        {
            sb.AppendLine();
            // A text over 160 characters is cut to its first 160 plus an ellipsis. The line break
            // goes before each entry, so the result ends without one and the caller's WriteLine
            // adds it.
            sb.Append(string.Format(c, "  {0,5} x {1}", n, text.Length > 160 ? text[..160] + "…" : text));
        }

        return sb.ToString();
    }

    // every kind and seed in its own process: the game keeps its state in statics
    private static int AllKinds(Options opts)
    {
        string outDir = opts.Out ?? Path.Combine(Directory.GetCurrentDirectory(), "balance-runs");
        Directory.CreateDirectory(outDir);
        var kinds = opts.Kinds ?? PlayerKind.All.Select(k => k.Name).ToList();
        var jobs = new List<(string Kind, int Seed)>();
        foreach (var k in kinds)
        {
            foreach (var s in opts.Seeds)
            {
                jobs.Add((k, s));
            }
        }

        // Needed only when the program runs under the dotnet host, which must be told which
        // assembly to load.
        string self = typeof(Program).Assembly.Location;
        var wall = Stopwatch.StartNew();
        int failed = 0;
        // Each worker blocks on its child until it exits, so Jobs caps how many games run at once.
        // The call returns only when all have finished, which lets the code below read their
        // files.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = opts.Jobs }, job =>
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // If the running executable is the bot itself, it can be started directly. If it is
            // another host, such as dotnet, the assembly path has to come first, before the kind.
            if (!string.Equals(Path.GetFileNameWithoutExtension(psi.FileName), "MergeDefense.BalanceBot", StringComparison.OrdinalIgnoreCase))
            {
                psi.ArgumentList.Add(self);
            }

            // Only the seed, minutes and output folder are handed on; for anything else the child
            // uses its own defaults.
            foreach (var a in new[] { job.Kind, "--seed", job.Seed.ToString(CultureInfo.InvariantCulture), "--minutes", opts.Minutes.ToString(CultureInfo.InvariantCulture), "--out", outDir })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            // Both streams are drained while the child runs. Waiting first could hang, because a
            // child that fills a redirected pipe stops until someone reads it.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            string log = Path.Combine(outDir, job.Kind + "-" + job.Seed.ToString(CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(log, stdout.Result + stderr.Result);
            // The lock guards the failure count shared by the workers. The list serves only as the
            // lock object here and is not changed while they run.
            lock (jobs)
            {
                if (p.ExitCode != 0)
                {
                    failed++;
                }

                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "done {0} seed {1} (exit {2}) at {3:F0} s", job.Kind, job.Seed, p.ExitCode, wall.Elapsed.TotalSeconds));
            }
        });

        var records = new List<RunRecord>();
        // Goes by the job list, not by finishing order, so the tables come out in the same order
        // each time. A job without a readable record is left out.
        foreach (var (k, s) in jobs)
        {
            string path = Path.Combine(outDir, k + "-" + s.ToString(CultureInfo.InvariantCulture) + ".json");
            if (File.Exists(path) && RunRecord.FromJson(File.ReadAllText(path)) is { } r)
            {
                records.Add(r);
            }
        }

        string table = Tables.Markdown(records);
        File.WriteAllText(Path.Combine(outDir, "summary.md"), table);
        File.WriteAllText(Path.Combine(outDir, "summary.csv"), Tables.Csv(records));
        Console.WriteLine(table);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} runs in {1:F0} s wall, {2} failed; files in {3}", jobs.Count, wall.Elapsed.TotalSeconds, failed, outDir));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Asks git for the short hash, starting in the program's own folder so that the caller's
    /// current directory does not matter. The result is empty when git cannot be started or exits
    /// with an error, so a run never depends on it.
    /// </summary>
    private static string Commit()
    {
        try
        {
            var psi = new ProcessStartInfo("git", "rev-parse --short HEAD") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
            using var p = Process.Start(psi);
            if (p == null)
            {
                return string.Empty;
            }

            string s = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? s : string.Empty;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>
    /// Holds the parsed options with their defaults. Seed is used by a single run and Seeds by a
    /// batch, while Minutes and Out serve both.
    /// </summary>
    private sealed class Options
    {
        public int Seed { get; private set; } = 1;
        public List<int> Seeds { get; private set; } = new() { 1, 2, 3 };
        public double Minutes { get; private set; } = 180;
        public string? Out { get; private set; }
        public bool Keep { get; private set; }
        public bool Quiet { get; private set; }
        public bool Trace { get; private set; }
        public double? GuidePace { get; private set; }
        public float Frame { get; private set; } = GameDriver.BigFrame;
        public int Jobs { get; private set; } = Math.Max(1, Environment.ProcessorCount);
        public List<string>? Kinds { get; private set; }

        /// <summary>
        /// Returns null at the first option that is unknown, lacks its value or is out of range. A
        /// later repeat of an option replaces the earlier one.
        /// </summary>
        public static Options? Parse(string[] a)
        {
            var o = new Options();
            var c = CultureInfo.InvariantCulture;
            for (int i = 0; i < a.Length; i++)
            {
                // Moves the loop index onto the value, so the loop does not then take it for an
                // option. At the end of the arguments it gives null, which the number parsers
                // reject.
                string? Next() => i + 1 < a.Length ? a[++i] : null;
                switch (a[i])
                {
                    // When a guard like this one fails, the switch falls to the default case, so a
                    // bad number is refused just like an unknown option.
                    case "--seed" when int.TryParse(Next(), NumberStyles.Integer, c, out int s):
                        o.Seed = s;
                        break;
                    case "--seeds":
                        // Empty pieces are dropped and unparsable ones become null: "1,,2" gives 1
                        // and 2, while "1,x" or "," is refused below.
                        var list = (Next() ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(x => int.TryParse(x, NumberStyles.Integer, c, out int v) ? v : (int?)null).ToList();
                        if (list.Count == 0 || list.Any(x => x == null))
                        {
                            return null;
                        }

                        o.Seeds = list.Select(x => x!.Value).ToList();
                        break;
                    case "--minutes" when double.TryParse(Next(), NumberStyles.Float, c, out double m) && m > 0:
                        o.Minutes = m;
                        break;
                    // BigFrame is both the default and the upper limit, so this option can only
                    // shorten the frames.
                    case "--frame" when float.TryParse(Next(), NumberStyles.Float, c, out float f) && f > 0 && f <= GameDriver.BigFrame:
                        o.Frame = f;
                        break;
                    case "--jobs" when int.TryParse(Next(), NumberStyles.Integer, c, out int j) && j > 0:
                        o.Jobs = j;
                        break;
                    case "--out":
                        o.Out = Next();
                        if (o.Out == null)
                        {
                            return null;
                        }

                        break;
                    case "--kinds":
                        o.Kinds = (Next() ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
                        // Checks the names up front, so a misspelt kind stops the batch before any
                        // child is started.
                        if (o.Kinds.Count == 0 || o.Kinds.Any(k => PlayerKind.Find(k) == null))
                        {
                            return null;
                        }

                        break;
                    case "--keep":
                        o.Keep = true;
                        break;
                    case "--guide-pace" when double.TryParse(Next(), NumberStyles.Float, c, out double g) && g >= 0:
                        o.GuidePace = g;
                        break;
                    case "--trace":
                        o.Trace = true;
                        break;
                    case "--quiet":
                        o.Quiet = true;
                        break;
                    default:
                        return null;
                }
            }

            return o;
        }
    }
}
