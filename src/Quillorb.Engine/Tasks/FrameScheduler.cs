using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// Runs continuations, frame waits and routines on the frame loop (step 5). Everything pending is looked
/// at once per frame in registration order; work registered while the scheduler drains (a continuation
/// posted, a wait asked for, a routine started) is first looked at next frame. An exception in one item is
/// reported through <see cref="EngineContext.ReportException"/> and the others go on.
/// </summary>
public sealed class FrameScheduler
{
    // Slack on due times so a sum of float frame deltas meets a round delay on the frame it should.
    internal const double TimeEpsilon = 1e-6;

    private readonly EngineContext _engine;
    private readonly List<IFrameWork?> _work = new();
    private readonly Stack<PostedCallback> _pool = new();
    internal readonly Stack<PooledWait> _waitPool = new();
    internal int _waitsMade;
    // The copy a component's stop of all its routines walks (see Component.StopAllRoutines).
    internal ListSnapshot<RoutineHandle> _routineStops;
    private readonly List<PostedCallback> _incoming = new();
    private readonly object _incomingGate = new();
    private volatile bool _hasIncoming;
    private int _ownerThread;

    internal FrameScheduler(EngineContext engine)
    {
        _engine = engine;
        _ownerThread = Environment.CurrentManagedThreadId;
        Context = new FrameSynchronizationContext(this);
    }

    /// <summary>The frame loop's synchronization context (installed while frames and host set-up run).</summary>
    public FrameSynchronizationContext Context { get; }

    /// <summary>Items waiting for a later step 5 (continuations, waits, routines).</summary>
    public int PendingCount => _work.Count;

    internal Clock Clock => _engine.Clock;

    internal EngineContext Engine => _engine;

    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>Makes the frame context current on the calling thread until the scope is disposed.</summary>
    internal ContextScope EnterContext()
    {
        var previous = SynchronizationContext.Current;
        _ownerThread = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
        return new ContextScope(previous);
    }

    /// <summary>Room for <paramref name="count"/> more items than are pending now, so queuing them grows nothing.</summary>
    internal void KeepRoomFor(int count) => _work.EnsureCapacity(_work.Count + count);

    /// <summary>Adds work to the end of the queue (main thread only).</summary>
    internal void Add(IFrameWork work) => _work.Add(work);

    internal void Post(SendOrPostCallback callback, object? state)
    {
        if (IsOwnerThread)
        {
            var item = _pool.Count > 0 ? _pool.Pop() : new PostedCallback();
            item.Callback = callback;
            item.State = state;
            _work.Add(item);
            return;
        }
        lock (_incomingGate)
        {
            _incoming.Add(new PostedCallback { Callback = callback, State = state });
            _hasIncoming = true;
        }
    }

    internal void ReturnToPool(PostedCallback item)
    {
        if (_pool.Count < 256)
            _pool.Push(item);
    }

    /// <summary>Step 5: advances what was pending when the step began, in registration order.</summary>
    internal void RunDue()
    {
        using var scope = EnterContext();
        if (_hasIncoming)
            TakeIncoming();

        // Counted before draining: what is added meanwhile waits for the next frame.
        var count = _work.Count;
        for (var i = 0; i < count; i++)
        {
            var work = _work[i]!;
            bool done;
            try
            {
                done = work.Advance(this);
            }
            catch (Exception e)
            {
                _engine.ReportException(e, "scheduled continuation");
                done = true;
            }
            if (done)
                _work[i] = null;
        }
        Compact();
    }

    private void TakeIncoming()
    {
        lock (_incomingGate)
        {
            for (var i = 0; i < _incoming.Count; i++)
                _work.Add(_incoming[i]);
            _incoming.Clear();
            _hasIncoming = false;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _work.Count; read++)
        {
            var work = _work[read];
            if (work is null)
                continue;
            _work[write++] = work;
        }
        _work.RemoveRange(write, _work.Count - write);
    }
}
