/*
 * Listens to the runtime's own event source and sums sampled allocation sizes per type. Events are
 * enabled as soon as the source appears, but they count only between Start and Stop; Print then
 * lists the totals gathered so far, which Stop does not clear.
 */
using System.Diagnostics.Tracing;

namespace NineCalls.Bench;

/// <summary>Counts the runtime's allocation-tick events (one about every 100 KB allocated) by type name, so a
/// benchmark can say what allocates in a loop that should not.</summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = new();
    bool listening;

    public void Start() => listening = true;
    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are raised only at Verbose level, so a lower level would leave the
        // totals empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matching the prefix also accepts names with a version suffix, such as
        // GCAllocationTick_V4.
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int nameIndex = e.PayloadNames!.IndexOf("TypeName");
        int sizeIndex = e.PayloadNames!.IndexOf("AllocationAmount64");
        string name = nameIndex >= 0 ? e.Payload[nameIndex]?.ToString() ?? "?" : "?";
        long size = sizeIndex >= 0 ? Convert.ToInt64(e.Payload[sizeIndex]) : 0;
        // Events can arrive on whichever thread allocates, so updates and Print share this lock.
        lock (bytesByType) bytesByType[name] = bytesByType.GetValueOrDefault(name) + size;
    }

    public void Print(TextWriter to)
    {
        lock (bytesByType)
            foreach (var kv in bytesByType.OrderByDescending(kv => kv.Value).Take(15))
                to.WriteLine($"alloc type={kv.Key} sampledBytes={kv.Value}");
    }
}
