using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// Watches a forgotten value task to its end to report its failure, as a task's continuation would; reused
/// afterwards, so forgetting pooled async sequences allocates nothing in steady state.
/// </summary>
internal sealed class ForgottenValueTask
{
    [ThreadStatic]
    private static Stack<ForgottenValueTask>? s_pool;

    private readonly Action _onEnded;
    private ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter _awaiter;
    private EngineContext? _engine;

    private ForgottenValueTask() => _onEnded = OnEnded;

    internal static void Watch(ValueTask task, EngineContext? engine)
    {
        var pool = s_pool ??= new Stack<ForgottenValueTask>();
        var watcher = pool.Count > 0 ? pool.Pop() : new ForgottenValueTask();
        watcher._engine = engine;
        // Not resumed through the caller's context: the report is made where the sequence ends, as for a task.
        watcher._awaiter = task.ConfigureAwait(false).GetAwaiter();
        watcher._awaiter.UnsafeOnCompleted(watcher._onEnded);
    }

    private void OnEnded()
    {
        var awaiter = _awaiter;
        var engine = _engine;
        _awaiter = default;
        _engine = null;
        var pool = s_pool ??= new Stack<ForgottenValueTask>();
        if (pool.Count < 256)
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
