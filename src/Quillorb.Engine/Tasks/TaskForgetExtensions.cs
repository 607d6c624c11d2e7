using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tasks;

/// <summary>Fire and forget for async sequences, so no failure is dropped unseen.</summary>
public static class TaskForgetExtensions
{
    private static readonly Action<Task, object?> s_observe = static (task, engine) => Observe(task, (EngineContext?)engine);

    /// <summary>
    /// Lets <paramref name="task"/> run on without being awaited. When it fails, the exception goes to the
    /// engine current at this call through <see cref="EngineContext.ReportException"/> (on the main thread;
    /// to the log when no engine was current);
    /// cancellation is the caller's way of ending a sequence and is not reported.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var engine = EngineContext.CurrentOrNull;
        if (task.IsCompleted)
            Observe(task, engine);
        else
            task.ContinueWith(s_observe, engine, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// <see cref="Forget(Task)"/> for a value task (an async sequence built with a pooling builder): failures are
    /// reported the same way; nothing is allocated to watch it.
    /// </summary>
    public static void Forget(this ValueTask task)
    {
        var engine = EngineContext.CurrentOrNull;
        if (!task.IsCompleted)
        {
            ForgottenValueTask.Watch(task, engine);
            return;
        }
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Report(e, engine);
        }
    }

    /// <summary>
    /// Makes the watchers of forgotten value tasks ahead on this thread until <paramref name="count"/> are free
    /// (at most 256), so forgetting that many sequences at once allocates nothing even the first time.
    /// </summary>
    public static void MakeWatchersAhead(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ForgottenValueTask.KeepFree(count);
    }

    private static void Observe(Task task, EngineContext? engine)
    {
        if (!task.IsFaulted)
            return;
        var inner = task.Exception!.InnerExceptions;
        Report(inner.Count == 1 ? inner[0] : task.Exception, engine);
    }

    internal static void Report(Exception error, EngineContext? engine)
    {
        if (error is OperationCanceledException)
            return;
        if (engine is null)
        {
            Log.Exception(error, "async sequence");
            return;
        }
        if (engine.Scheduler.IsOwnerThread)
            engine.ReportException(error, "async sequence");
        else
            engine.Scheduler.Post(static s => { var (e, x) = ((EngineContext, Exception))s!; e.ReportException(x, "async sequence"); }, (engine, error));
    }
}
