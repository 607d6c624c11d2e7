using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// The suspended state of one run of a <see cref="PooledSequenceBuilder"/> method and the value task source of
/// its result. Handed back to its method's pool once the result is read.
/// </summary>
internal abstract class PooledSequenceBox : IValueTaskSource
{
    internal const int PoolLimit = 256;

    private ManualResetValueTaskSourceCore<bool> _core;

    internal short Version => _core.Version;

    internal abstract Action MoveNextAction { get; }

    internal void SetResult() => _core.SetResult(true);

    internal void SetException(Exception error) => _core.SetException(error);

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, flags);

    public void GetResult(short token)
    {
        if (token != _core.Version)
            throw new InvalidOperationException("This sequence's value task was already awaited; it can be awaited once.");
        try
        {
            _core.GetResult(token);
        }
        finally
        {
            _core.Reset();
            Recycle();
        }
    }

    private protected abstract void Recycle();

    /// <summary>The result of a run that failed before it was ever suspended; not kept.</summary>
    internal sealed class Failed : PooledSequenceBox
    {
        internal override Action MoveNextAction => throw new InvalidOperationException("A failed sequence does not resume.");

        private protected override void Recycle()
        {
        }
    }

    /// <summary>The boxes of one method's state machine, kept per thread.</summary>
    internal sealed class For<TStateMachine> : PooledSequenceBox where TStateMachine : IAsyncStateMachine
    {
        [ThreadStatic]
        private static Stack<For<TStateMachine>>? s_pool;

        // Boxes made on this thread, in use or free: the pool has room for all of them.
        [ThreadStatic]
        private static int s_made;

        private static readonly ContextCallback s_moveNext = static box => ((For<TStateMachine>)box!).StateMachine!.MoveNext();

        private readonly Action _moveNext;

        private For() => _moveNext = MoveNext;

        public TStateMachine? StateMachine;
        public ExecutionContext? Context;

        internal override Action MoveNextAction => _moveNext;

        internal static For<TStateMachine> Rent()
        {
            var pool = s_pool;
            if (pool is { Count: > 0 })
                return pool.Pop();
            s_made++;
            return new For<TStateMachine>();
        }

        /// <summary>Makes boxes until <paramref name="count"/> are free in this thread's pool.</summary>
        internal static void KeepFree(int count)
        {
            var pool = s_pool ??= new Stack<For<TStateMachine>>(count);
            while (pool.Count < count)
            {
                s_made++;
                pool.Push(new For<TStateMachine>());
            }
            // Those in use come back too: handing them back must not grow the pool in play.
            pool.EnsureCapacity(Math.Min(s_made, PoolLimit));
        }

        private void MoveNext()
        {
            var context = Context;
            if (context is null)
                StateMachine!.MoveNext();
            else
                ExecutionContext.Run(context, s_moveNext, this);
        }

        private protected override void Recycle()
        {
            StateMachine = default;
            Context = null;
            var pool = s_pool ??= new Stack<For<TStateMachine>>();
            if (pool.Count < PoolLimit)
                pool.Push(this);
        }
    }
}
