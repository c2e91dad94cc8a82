/*
 * Listens to the runtime's own event source and counts its allocation samples by type name.
 * Creating an instance starts the counting, Top reads the highest counts, and disposing stops it.
 */
namespace HarbourFerry.Desktop;

/// <summary>The runtime's allocation samples (one about every 100 KB) by type, to say who allocates.</summary>
public sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Built before the base constructor runs, which may already enable events. Guarded by its own
    /// lock, since events can arrive on other threads.
    /// </summary>
    readonly Dictionary<string, int> counts = new();

    /// <summary>Only on request (BENCH_ALLOCATION_TYPES=1): the listener allocates a little itself.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable("BENCH_ALLOCATION_TYPES") == "1";

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string name = e.Payload[i] as string ?? "?";
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public IEnumerable<string> Top(int n)
    {
        // ToList runs the query inside the lock; a lazy result would read the dictionary after its
        // release.
        lock (counts)
            return counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"{kv.Value,4} x {kv.Key}").ToList();
    }
}
