using System.Runtime.ExceptionServices;

namespace Quillorb.Game.Tests;

/// <summary>
/// Runs a test's work on a thread of its own: what is kept per thread (the states of kept sequences, the
/// watchers of forgotten ones) is empty there, as on a game's frame thread before its first level.
/// </summary>
internal static class FreshThread
{
    internal static void Run(Action work)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
    }
}
