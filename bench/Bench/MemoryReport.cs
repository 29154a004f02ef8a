/*
 * Prints where the process's memory is, going from the managed heap through the scene's object
 * counts to the operating system's mappings and the C allocator. Print is the entry point and
 * keeps nothing between calls; it has to run while the scene still stands, because it walks the
 * live objects. Without /proc/self/smaps the report ends after the object counts.
 */
using System.Globalization;
using MergeDefense.Engine.Core;

namespace MergeDefense.Bench;

/// <summary>
/// With MD_BENCH_MEM=1 the window run says where its resident memory is: the managed heap as the collector sees it,
/// and the process's mappings grouped by what backs them (Linux only).
/// </summary>
internal static partial class MemoryReport
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_stats")]
    private static partial void MallocStats();

    public static void Print()
    {
        // These figures date from the latest collection, not from this moment.
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "managed: heap {0:F1} MB, committed {1:F1} MB, fragmented {2:F1} MB, total available {3:F0} MB, gen0 {4} gen1 {5} gen2 {6}, concurrent {7}", info.HeapSizeBytes / 1048576.0, info.TotalCommittedBytes / 1048576.0, info.FragmentedBytes / 1048576.0, info.TotalAvailableMemoryBytes / 1048576.0, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), info.Concurrent));
        var gens = info.GenerationInfo;
        // Indexes 0 to 2 are the generations, 3 is the large object heap and 4 the pinned object
        // heap.
        for (int g = 0; g < gens.Length; g++)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  gen {0}: {1:F1} MB after, {2:F1} MB fragmented", g, gens[g].SizeAfterBytes / 1048576.0, gens[g].FragmentationAfterBytes / 1048576.0));
        }

        // objects under each root and its children, largest first: pools and maps show up by name
        var counts = new List<(string Name, int All, int Active)>();
        foreach (var root in World.RootTransforms)
        {
            int all = 0, active = 0;
            Count(root, ref all, ref active);
            counts.Add((root.gameObject.name, all, active));
            foreach (Transform child in root.Children)
            {
                int ca = 0, cact = 0;
                Count(child, ref ca, ref cact);
                // A listed child is also part of its root's total, so rows must not be added up: a
                // root of 900 objects with a child of 600 gives rows of 900 and 600.
                if (ca > 500)
                {
                    counts.Add((root.gameObject.name + "/" + child.gameObject.name, ca, cact));
                }
            }
        }

        foreach (var (name, all, active) in counts.OrderByDescending(c => c.All).Take(25))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  objects {0,6} ({1,6} active) {2}", all, active, name));
        }

        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps))
        {
            return;
        }

        var byName = new Dictionary<string, long>(StringComparer.Ordinal);
        string current = "";
        foreach (string line in File.ReadLines(smaps))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A mapping's header line has five fields, then a path if there is one; unnamed memory
            // is grouped by its permissions, such as [anon rw-p]. The Rss: line further down
            // belongs to this name.
            if (fields.Length >= 5 && fields[0].Contains('-', StringComparison.Ordinal) && !fields[0].EndsWith(':'))
            {
                current = fields.Length >= 6 ? string.Join(' ', fields[5..]) : "[anon " + fields[1] + "]";
            }
            else if (fields.Length >= 2 && fields[0] == "Rss:")
            {
                byName[current] = byName.GetValueOrDefault(current) + long.Parse(fields[1], CultureInfo.InvariantCulture);
            }
        }

        foreach (var (name, kb) in byName.OrderByDescending(kv => kv.Value).Take(12))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,7:F1} MB {1}", kb / 1024.0, name));
        }

        // the C allocator's arenas, on standard error
        MallocStats();
    }

    /// <summary>
    /// Adds to the caller's totals, which must start at zero, and counts t itself as well as
    /// everything below it, inactive objects included.
    /// </summary>
    private static void Count(Transform t, ref int all, ref int active)
    {
        all++;
        active += t.gameObject.activeInHierarchy ? 1 : 0;
        foreach (var c in t.Children)
        {
            Count(c, ref all, ref active);
        }
    }
}
