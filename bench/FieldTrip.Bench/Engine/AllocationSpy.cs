/*
 * Counts sampled allocations by type name: once created, it switches on events from the .NET
 * runtime's source, and each allocation tick that arrives adds one to that type's entry in Types.
 */
using System.Diagnostics.Tracing;

namespace FieldTrip.Bench.Engine;

/// <summary>Names the types behind sampled allocations (every ~100 KB), to find a stray one.</summary>
public sealed class AllocationSpy : EventListener
{
    public readonly Dictionary<string, int> Types = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        var name = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // Callbacks can come from whichever thread allocated, hence the lock.
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
