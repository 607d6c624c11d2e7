using System.Diagnostics.Tracing;

namespace Quillorb.Bench.Window;

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB) and counts them by type, to name what a
/// frame allocates. The runtime delivers the events on its own thread, so
/// the label of the frame at delivery is used: it can be a frame late.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const int AllocationTickId = 10;
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private volatile bool _on;

    /// <summary>The label of the frame being sampled; ticks are counted under it.</summary>
    public string Label { get => _label; set => _label = value; }

    private volatile string _label = "";

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventId != AllocationTickId || e.Payload is null)
            return;
        var type = "?";
        long amount = 0;
        for (var i = 0; i < e.Payload.Count; i++)
        {
            var name = e.PayloadNames![i];
            if (name == "TypeName")
                type = e.Payload[i] as string ?? "?";
            else if (name == "AllocationAmount64")
                amount = Convert.ToInt64(e.Payload[i]);
            else if (name == "AllocationAmount" && amount == 0)
                amount = Convert.ToInt64(e.Payload[i]);
        }
        var key = Label + " " + type;
        lock (_bytesByType)
            _bytesByType[key] = _bytesByType.GetValueOrDefault(key) + amount;
    }

    public IEnumerable<string> Top(int count)
    {
        lock (_bytesByType)
            return _bytesByType.OrderByDescending(kv => kv.Value).Take(count)
                .Select(kv => $"    {kv.Value / 1024.0,10:0} KB sampled  {kv.Key}").ToArray();
    }
}
