using System.Diagnostics;
using System.Globalization;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.Bench;

/// <summary>
/// Performance harness, run by hand (Release):
///   headless [MINUTES]  simulated seconds per wall second and the frames that allocate, after a fixed warm-up
///   window [SECONDS]    the battle view against bare Raylib-cs loops, the loading view's longest frame, peak memory
///   cold [RUNS]         first launch to the consent dialog against a bare Raylib-cs window, both as fresh processes
/// The window modes run under xvfb-run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        double amount = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : -1;
        return mode switch
        {
            "headless" => Headless(amount > 0 ? amount : 10),
            "build" => Build((int)(amount > 0 ? amount : 20)),
            "window" => Window(amount > 0 ? amount : 20, args.Length > 2 ? args[2] : "540x960"),
            "cold" => ColdStart.Compare((int)(amount > 0 ? amount : 3)),
            "cold-game" => ColdStart.Game(),
            "cold-bare" => ColdStart.Bare(),
            _ => Usage(),
        };
    }

    // how long one soldier body takes to build from its document
    private static int Build(int count)
    {
        string save = StressBattle.Boot();
        var host = new HeadlessHost();
        if (!host.RunUntil(() => StressBattle.Loaded, 30))
        {
            return 1;
        }

        var pool = PoolModule.Instance;
        pool.Prewarm("TT_Archer", PoolType.Model, 12);
        var sw = Stopwatch.StartNew();
        pool.Prewarm("TT_Archer", PoolType.Model, 12 + count);
        sw.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "soldier body: {0:F2} ms to build one ({1} built)", sw.Elapsed.TotalMilliseconds / count, count));
        foreach (var doc in HeavyDocuments)
        {
            Instantiations(doc, count);
        }

        HostSetup.Stop();
        StressBattle.Cleanup(save);
        return 0;
    }

    // the heaviest documents: the shared soldier body, the battle panel, the upgrade screen
    private static readonly string[] HeavyDocuments = ["prefabs/model/tt_archer", "prefabs/ui/game/ui_fight", "prefabs/ui/game/ui_advanced"];

    // straight from the template, without the pool: time and bytes allocated per instance (the awake steps included)
    private static void Instantiations(string doc, int count)
    {
        string file = CommonClient.GetUrl(doc + ".respack");
        var ab = PoolModule.GetAB(file);
        var first = Stopwatch.StartNew();
        var template = ab == null ? null : AssetLoading.LoadTemplate(ab, file);
        if (template == null)
        {
            Console.Error.WriteLine("cannot load " + file);
            return;
        }

        var parent = new GameObject("BenchParent", true).transform;
        GameObject.Destroy(Prefabs.Instantiate(template, parent));
        first.Stop();
        for (int i = 1; i < 3; i++)
        {
            GameObject.Destroy(Prefabs.Instantiate(template, parent));
        }

        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            var go = Prefabs.Instantiate(template, parent);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            GameObject.Destroy(go);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F3} ms, {2:F1} KB per instance ({3} built); read and first instance {4:F2} ms", template.Name, sw.Elapsed.TotalMilliseconds / count, bytes / 1024.0 / count, count, first.Elapsed.TotalMilliseconds));
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: MergeDefense.Bench headless [MINUTES] | window [SECONDS] [WIDTHxHEIGHT] | cold [RUNS] | build [COUNT]");
        return 2;
    }

    /// <summary>Game seconds played before the measured frames.</summary>
    private const double WarmUpSeconds = 120;

    /// <summary>Passes of the same battle that count; one more runs first, for the JIT alone.</summary>
    private const int MeasuredPasses = 5;

    /// <summary>Seed of the game's generator, so that every pass and every run plays the same battle.</summary>
    private const int BattleSeed = 20261224;

    // The measured stretch is well under a wall second: in a fresh process much of it would still run the JIT's first,
    // unoptimised code, and how much depends on the machine's load. So the same seeded battle is played from its start
    // once untimed, then again for each measured pass, and the median pass is reported.
    private static int Headless(double minutes)
    {
        var passes = new List<HeadlessPass>();
        bool countTypes = Environment.GetEnvironmentVariable("MD_BENCH_ALLOC") == "1";
        for (int i = 0; i <= MeasuredPasses; i++)
        {
            using var types = countTypes && i == MeasuredPasses ? new AllocationTypes() : null;
            var pass = RunHeadlessPass(minutes, types);
            if (pass == null)
            {
                return 1;
            }

            if (i > 0)
            {
                passes.Add(pass);
            }

            types?.Print();
        }

        var rates = passes.Select(p => p.SimSeconds / p.WallSeconds).ToList();
        var median = passes.OrderBy(p => p.WallSeconds).ElementAt(passes.Count / 2);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "headless battle: {0:F0} s simulated in {1:F2} s wall after {2:F0} s of warm-up = {3:F0} simulated s per wall s", median.SimSeconds, median.WallSeconds, WarmUpSeconds, median.SimSeconds / median.WallSeconds));
        Console.WriteLine("  passes: " + string.Join(", ", rates.Select(r => r.ToString("F0", CultureInfo.InvariantCulture))) + " simulated s per wall s, after one untimed pass");
        foreach (string line in median.Lines)
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    private sealed record HeadlessPass(double SimSeconds, double WallSeconds, List<string> Lines);

    private static HeadlessPass? RunHeadlessPass(double minutes, AllocationTypes? types)
    {
        string save = StressBattle.Boot();
        try
        {
            var host = new HeadlessHost();
            if (!host.RunUntil(() => StressBattle.Loaded, 30))
            {
                Console.Error.WriteLine("the game did not finish loading");
                return null;
            }

            StressBattle.Arrange();
            StressBattle.Seed(BattleSeed);

            // warm-up of a fixed length of play, so that a faster build measures the same levels as a slower one; it
            // gives the pools their first instances
            host.Step(WarmUpSeconds);

            // the garbage of loading and of the earlier passes is not this stretch's work
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (types != null)
            {
                types.Counting = true;
            }

            int frames = (int)(minutes * 60 * 60);
            long made0 = Prefabs.InstantiateCount;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            var sw = Stopwatch.StartNew();
            int maxEnemies = 0;
            int allocatingFrames = 0;
            long biggest = 0;
            int killFrames = 0;
            int allocatingKillFrames = 0;
            for (int i = 0; i < frames; i++)
            {
                int kills = GameController.Instance.killCount;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                bool killed = GameController.Instance.killCount != kills;
                killFrames += killed ? 1 : 0;
                if (used > 0)
                {
                    allocatingFrames++;
                    allocatingKillFrames += killed ? 1 : 0;
                    biggest = Math.Max(biggest, used);
                }

                maxEnemies = Math.Max(maxEnemies, GameController.Instance.listEnemyCtrl.Count);
            }

            sw.Stop();
            if (types != null)
            {
                types.Counting = false;
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            var lines = new List<string>
            {
                string.Format(CultureInfo.InvariantCulture, "frames that allocated: {0} of {1}", allocatingFrames, frames),
                string.Format(CultureInfo.InvariantCulture, "  of them with a kill: {0} (frames with a kill: {1})", allocatingKillFrames, killFrames),
                string.Format(CultureInfo.InvariantCulture, "allocation after warm-up: {0:F1} bytes per frame, largest frame {1} bytes, {2} gen-0 collections", bytes / (double)frames, biggest, GC.CollectionCount(0) - gc0),
                string.Format(CultureInfo.InvariantCulture, "field: level {0}, up to {1} enemies, {2} soldiers placed, {3} objects instantiated after warm-up", GameModule.Instance.userInfo.level, maxEnemies, GameController.Instance.listTownCtrl.Count(t => t.roleCtrl != null), Prefabs.InstantiateCount - made0),
            };
            return new HeadlessPass(frames * HeadlessHost.FrameTime, sw.Elapsed.TotalSeconds, lines);
        }
        finally
        {
            HostSetup.Stop();
            StressBattle.Cleanup(save);
        }
    }

    private static int Window(double seconds, string size)
    {
        var parts = size.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 100 || h < 100)
        {
            return Usage();
        }

        string save = StressBattle.PrepareSave();
        var probe = new FrameProbe(seconds);
        int code = GameMain.RunWindow(StressBattle.Options(save), probe, "合成守卫 bench", w, h);

        // the game's own peak, before the bare loops open their windows in this process
        double peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var scene = probe.Scene;
        HostSetup.Stop();
        StressBattle.Cleanup(save);
        double game = probe.Report();
        // MD_BENCH_BARE=0 leaves the bare loops out (for memory tools that should see the game alone)
        if (scene == null || Environment.GetEnvironmentVariable("MD_BENCH_BARE") == "0")
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak working set: {0:F0} MB", peakMb));
            return code;
        }

        var (items, camPos, camTarget, fov) = scene.Value;
        var instanced = BareLoop.Run(items, camPos, camTarget, fov, seconds, w, h, true);
        var oneDraw = BareLoop.Run(items, camPos, camTarget, fov, seconds, w, h, false);
        if (instanced.Count > 0 && oneDraw.Count > 0)
        {
            double inst = instanced[instanced.Count / 2];
            double one = oneDraw[oneDraw.Count / 2];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare loops, same {0} meshes: instanced median frame {1:F2} ms, one draw per mesh {2:F2} ms", items.Count, inst, one));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ratio game / instanced bare: {0:F2}", game / inst));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ratio game / one-draw bare: {0:F2}", game / one));
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak working set: {0:F0} MB", peakMb));
        return code;
    }

    private sealed class FrameProbe : IFrameScript
    {
        private readonly double seconds;
        private readonly List<double> frameMs = new();
        private double last = -1;
        private double loadingLongest;
        private bool loadingSeen;
        private readonly List<string> loadingSlow = new();
        private double arrangedAt = -1;
        private bool shotTaken;

        public FrameProbe(double seconds) => this.seconds = seconds;

        public Action<string>? Screenshot { get; set; }

        public (List<BareLoop.Item> Items, System.Numerics.Vector3 CamPos, System.Numerics.Vector3 CamTarget, float Fov)? Scene { get; private set; }

        public bool Finished => false;

        public void BeforeFrame(double now)
        {
            // a frame of the loading view ends where the next begins
            if (loadingSeen && last >= 0)
            {
                double ms = (now - last) * 1000;
                int loadingStage = LoadingController.HasInstance ? LoadingController.Instance.loadIndex - 1 : -1;
                loadingLongest = Math.Max(loadingLongest, ms);
                if (ms > 50)
                {
                    loadingSlow.Add(string.Format(CultureInfo.InvariantCulture, "{0:F0} ms (stage {1})", ms, loadingStage));
                }
            }

            loadingSeen = arrangedAt < 0 && UI_LoadingScene.HasView && UI_LoadingScene.Instance.gameObject.activeInHierarchy;
            if (arrangedAt < 0)
            {
                last = now;
                if (StressBattle.Loaded)
                {
                    StressBattle.Arrange();
                    arrangedAt = now;

                    // both loops run uncapped, so the frame time is the work
                    Engine.Backend.ThreeD.FrameRate.SetTarget(0);
                }

                return;
            }

            // MD_BENCH_SHOT=file.png keeps a picture of the field five seconds in
            string? shot = Environment.GetEnvironmentVariable("MD_BENCH_SHOT");
            if (!shotTaken && shot != null && now - arrangedAt > 5)
            {
                shotTaken = true;
                Screenshot?.Invoke(shot);
            }

            // three seconds of warm-up before frames count
            if (now - arrangedAt > 3 && last >= 0)
            {
                frameMs.Add((now - last) * 1000);
            }

            last = now;
            if (now - arrangedAt > seconds + 3)
            {
                Scene ??= BareLoop.Capture();

                // MD_BENCH_MEM=1: where the memory is, while the battle still stands
                if (Environment.GetEnvironmentVariable("MD_BENCH_MEM") == "1")
                {
                    MemoryReport.Print();
                }

                Application.Quit();
            }
        }

        public double Report()
        {
            if (frameMs.Count == 0)
            {
                Console.WriteLine("window: no frames measured");
                return 0;
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "loading: longest frame {0:F1} ms", loadingLongest));
            if (loadingSlow.Count > 0)
            {
                Console.WriteLine("loading frames over 50 ms: " + string.Join(", ", loadingSlow));
            }

            frameMs.Sort();
            double median = frameMs[frameMs.Count / 2];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "window battle view: median frame {0:F2} ms, p95 {1:F2} ms over {2} frames", median, frameMs[(int)(frameMs.Count * 0.95)], frameMs.Count));
            return median;
        }
    }
}
