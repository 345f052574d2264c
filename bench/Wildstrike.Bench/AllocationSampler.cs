using System.Diagnostics.Tracing;

namespace Wildstrike.Bench;

/// <summary>
/// Samples what the process allocates (the runtime reports one allocation in about every 100 KB, with its
/// type): which types a steady frame keeps making, to find the code that makes them.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, (int samples, long bytes)> byType = new(StringComparer.Ordinal);
    readonly object gate = new();
    bool recording;

    public void Start() => recording = true;

    public void Stop() => recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName != "GCAllocationTick_V4" || e.Payload == null)
            return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        long bytes = a >= 0 && e.Payload[a] is ulong u ? (long)u : 0;
        lock (gate)
        {
            byType.TryGetValue(type, out var row);
            byType[type] = (row.samples + 1, row.bytes + bytes);
        }
    }

    public void Print()
    {
        lock (gate)
            foreach (var (type, row) in byType.OrderByDescending(kv => kv.Value.samples).Take(25))
                Console.WriteLine($"    {row.samples,5} samples  {type}");
    }
}
