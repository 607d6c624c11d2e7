using System.Runtime.CompilerServices;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// The builder of an <c>async ValueTask</c> method whose suspended state is kept for the method's next call:
/// mark the method <c>[AsyncMethodBuilder(typeof(PooledSequenceBuilder))]</c>. It behaves as the runtime's
/// pooling builder (same resumption, execution context and failure) but keeps every state handed back, not
/// just one per thread and one per processor, so a sequence of which several runs overlap allocates nothing
/// once it has run that many at once. Its value task may be awaited (or forgotten) once.
/// <see cref="MakeAhead"/> makes a method's kept states before its first runs, so even those allocate nothing.
/// </summary>
public struct PooledSequenceBuilder
{
    // Set only inside MakeAhead: the next method to start keeps this many states and does not run.
    [ThreadStatic]
    private static int s_aheadCount;
    [ThreadStatic]
    private static bool s_aheadTaken;

    private PooledSequenceBox? _box;

    /// <summary>
    /// Makes kept states for the method <paramref name="start"/> calls until <paramref name="count"/> are free
    /// on this thread, so that many runs of it at once allocate no state. The method is not run: its body, up
    /// to its first line, is not entered, whatever arguments it is given. <paramref name="start"/> must call
    /// one method built with this builder and nothing else that starts a sequence. What a condition wait on
    /// the owner (<see cref="Wait.UntilReused{TState}"/> with a <typeparamref name="TOwner"/>) makes the first
    /// time is made now too: such sequences mostly wait on their owner.
    /// </summary>
    public static void MakeAhead<TOwner>(TOwner owner, Func<TOwner, ValueTask> start, int count)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, PooledSequenceBox.PoolLimit);
        s_aheadCount = count;
        s_aheadTaken = false;
        try
        {
            start(owner);
        }
        finally
        {
            s_aheadCount = 0;
        }
        if (!s_aheadTaken)
            throw new ArgumentException($"The method started is not built with {nameof(PooledSequenceBuilder)}.", nameof(start));
        PooledWait.PrepareUntil<TOwner>();
    }

    /// <summary>Called by the compiler at the start of the method.</summary>
    public static PooledSequenceBuilder Create() => default;

    /// <summary>What the method returns: complete when it ended (without failing) before its first suspension.</summary>
    public ValueTask Task
    {
        get
        {
            return _box is null ? default : new ValueTask(_box, _box.Version);
        }
    }

    /// <summary>Runs the method to its first suspension, as every builder does.</summary>
    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (s_aheadCount > 0)
        {
            PooledSequenceBox.For<TStateMachine>.KeepFree(s_aheadCount);
            s_aheadCount = 0;
            s_aheadTaken = true;
            return;
        }
        default(AsyncValueTaskMethodBuilder).Start(ref stateMachine);
    }

    /// <summary>Not used: the state is moved into its kept box at the first suspension.</summary>
    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult() => _box?.SetResult();

    public void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // A failure before the first suspension ends on a box of its own too, so it is faulted or cancelled
        // just as after one.
        (_box ??= new PooledSequenceBox.Failed()).SetException(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(BoxFor(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(BoxFor(ref stateMachine).MoveNextAction);

    private PooledSequenceBox BoxFor<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (_box is not null)
            return _box;
        var box = PooledSequenceBox.For<TStateMachine>.Rent();
        // Set before the copy: the builder inside the boxed state must know its box too.
        _box = box;
        box.StateMachine = stateMachine;
        box.Context = ExecutionContext.Capture();
        return box;
    }
}
