using System.Runtime.ExceptionServices;

namespace Quillorb.Game.Tests;

/// <summary>
/// Runs a test's work on a thread of its own: what is kept per thread (the states of kept sequences, the
/// watchers of forgotten ones) is empty there, as on a game's frame thread before its first level.
/// </summary>
internal static class FreshThread
{
    /// <summary>
    /// Plays <paramref name="play"/> once here, which settles what only a first run in the process allocates
    /// (this thread's kept states stay its own), then on a fresh thread; returns what the fresh play returned.
    /// </summary>
    internal static T PlaySettled<T>(Func<T> play)
    {
        play();
        T result = default!;
        Run(() => result = play());
        return result;
    }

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
