using System.Diagnostics.Tracing;

namespace Trovala.Bench;

/// <summary>
/// The runtime's allocation ticks (about one per 100 KB allocated), counted by type name. Made with
/// <c>onlyThisThread</c>, only the ticks of the creating thread count while <see cref="Counting"/> is set (the
/// embedded stand-ins allocate on threads of their own).
/// </summary>
internal sealed class AllocationSampler(bool onlyThisThread = false) : EventListener
{
    private readonly Dictionary<string, int> _byType = [];
    private readonly Lock _gate = new();
    private readonly long _thread = onlyThisThread && OperatingSystem.IsLinux() ? gettid() : 0;

    /// <summary>Whether ticks are counted now (always, for a sampler of every thread).</summary>
    public volatile bool Counting = !onlyThisThread;

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (_thread != 0 && e.OSThreadId != _thread) return;
        var at = e.PayloadNames!.IndexOf("TypeName");
        if (at < 0 || e.Payload![at] is not string type) return;
        lock (_gate) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public List<(string Type, int Count)> Top(int n)
    {
        lock (_gate) return _byType.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
    }
}
