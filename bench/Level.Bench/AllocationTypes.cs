using System.Diagnostics.Tracing;

namespace Buccaneer.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one per ~100 KB) by type, to find what a frame
/// allocates: <c>dotnet run -c Release --project bench/Level.Bench -- Level1 --alloc-types</c>.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _counts = new();

    /// <summary>Samples count only while this is set (the bench sets it around steady frames).</summary>
    public static volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_counts)
            foreach (var (name, n) in _counts.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {n,5} x ~100 KB  {name}");
    }
}
