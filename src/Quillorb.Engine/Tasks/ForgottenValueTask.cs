using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// Watches a forgotten value task to its end to report its failure, as a task's continuation would; reused
/// afterwards, so forgetting pooled async sequences allocates nothing in steady state.
/// </summary>
internal sealed class ForgottenValueTask
{
    private const int PoolLimit = 256;

    [ThreadStatic]
    private static Stack<ForgottenValueTask>? s_pool;

    private readonly Action _onEnded;
    private ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter _awaiter;
    private EngineContext? _engine;

    private ForgottenValueTask() => _onEnded = OnEnded;

    [ThreadStatic]
    private static int s_made;

    /// <summary>Makes watchers until <paramref name="count"/> are free on this thread.</summary>
    internal static void KeepFree(int count)
    {
        var pool = s_pool ??= new Stack<ForgottenValueTask>(count);
        count = Math.Min(count, PoolLimit);
        while (pool.Count < count)
        {
            s_made++;
            pool.Push(new ForgottenValueTask());
        }
        // Those watching now come back too: handing them back must not grow the pool in play.
        pool.EnsureCapacity(Math.Min(s_made, PoolLimit));
    }

    internal static void Watch(ValueTask task, EngineContext? engine)
    {
        var pool = s_pool ??= new Stack<ForgottenValueTask>();
        var watcher = pool.Count > 0 ? pool.Pop() : Made();
        watcher._engine = engine;
        // Not resumed through the caller's context: the report is made where the sequence ends, as for a task.
        watcher._awaiter = task.ConfigureAwait(false).GetAwaiter();
        watcher._awaiter.UnsafeOnCompleted(watcher._onEnded);
    }

    private static ForgottenValueTask Made()
    {
        s_made++;
        return new ForgottenValueTask();
    }

    private void OnEnded()
    {
        var awaiter = _awaiter;
        var engine = _engine;
        _awaiter = default;
        _engine = null;
        var pool = s_pool ??= new Stack<ForgottenValueTask>();
        if (pool.Count < PoolLimit)
            pool.Push(this);
        try
        {
            awaiter.GetResult();
        }
        catch (Exception e)
        {
            TaskForgetExtensions.Report(e, engine);
        }
    }
}
