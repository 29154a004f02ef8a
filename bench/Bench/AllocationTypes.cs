using System.Diagnostics.Tracing;

namespace MergeDefense.Bench;

/// <summary>
/// With MD_BENCH_ALLOC=1 the headless run names what it allocates: the runtime reports a sample about every 100 KB
/// of allocation with the type that crossed it, so the counts show where the bytes go.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public bool Counting { get; set; }

    public void Print()
    {
        lock (counts)
        {
            foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(20))
            {
                Console.WriteLine("  allocation samples: " + n + " " + type);
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
        {
            return;
        }

        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload?[i] is string s ? s : "?";
        lock (counts)
        {
            counts[type] = counts.TryGetValue(type, out int n) ? n + 1 : 1;
        }
    }
}
