using System.Diagnostics.Tracing;

namespace Pelvane.Bench.Game;

/// <summary>
/// With --allocs on, the runtime's allocation samples (one about every 100 KB) counted by type, so a bench can say
/// what the steps allocate. Prints the ten most sampled types as "alloc_sampled_kb_TYPE: N KB" lines.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private bool _counting;

    public static AllocationSampler? For(string[] args)
        => Options.Text(args, "--allocs", "off") == "on" ? new AllocationSampler() : null;

    public void Start() => _counting = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
        int typeAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Print()
    {
        _counting = false;
        lock (_bytesByType)
            foreach (var (type, bytes) in _bytesByType.OrderByDescending(p => p.Value).Take(10))
                Console.WriteLine($"alloc_sampled_kb_{type}: {bytes / 1024} KB");
    }
}
