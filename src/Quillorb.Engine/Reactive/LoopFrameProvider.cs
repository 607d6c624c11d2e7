using Quillorb.Engine.Diagnostics;
using R3;

namespace Quillorb.Engine.Reactive;

/// <summary>
/// R3's frame source driven by our loop, so frame-based operators (EveryUpdate, TimerFrame, DelayFrame…)
/// count our frames and run on the game thread.
/// </summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _pending = [];
    private readonly object _gate = new();
    private long _frameCount;

    /// <summary>The number of the frame in progress: 0 before the first <see cref="Advance"/>.</summary>
    public override long GetFrameCount()
    {
        lock (_gate)
        {
            return _frameCount;
        }
    }

    /// <summary>
    /// Called by R3 operators. The item first runs at the next <see cref="Advance"/>, even if it registers
    /// while an <see cref="Advance"/> is running.
    /// </summary>
    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            _pending.Add(callback);
        }
    }

    /// <summary>
    /// Called by the loop once per frame: runs every registered item with the current frame number, in
    /// registration order, drops those that are done, then moves to the next frame number.
    /// An item that throws is logged and dropped; the others still run.
    /// </summary>
    public void Advance()
    {
        long frame;
        lock (_gate)
        {
            _items.AddRange(_pending);
            _pending.Clear();
            frame = _frameCount;
        }

        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A frame-based observable failed and was stopped");
                keep = false;
            }

            if (keep)
            {
                _items[kept++] = item;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
        lock (_gate)
        {
            _frameCount++;
        }
    }
}
