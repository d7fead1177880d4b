using System.Diagnostics.Tracing;

namespace Runeway.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them
/// by type and thread: it tells what a run of frames allocates, not exactly how much.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<(string Type, bool Main), int> _samples = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly long _mainOsThread;
    private volatile bool _on;

    public AllocationSampler(long mainOsThread) => _mainOsThread = mainOsThread;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries GCAllocationTick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        var key = (type, e.OSThreadId == _mainOsThread);
        lock (_samples) _samples[key] = _samples.GetValueOrDefault(key) + 1;
    }

    public void Print()
    {
        lock (_samples)
        {
            foreach (var ((type, main), n) in _samples.OrderByDescending(p => p.Value).Take(25))
            {
                Console.WriteLine($"  {n,5} samples  {(main ? "game thread" : "other     ")}  {type}");
            }
        }
    }
}
