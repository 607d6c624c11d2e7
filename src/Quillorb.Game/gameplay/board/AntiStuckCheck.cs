using System.Collections;
using Quillorb.Engine.Tasks;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// A dropped bullet's routine: every check interval it looks whether the bullet is stuck on the board. Kept
/// by its bullet and started again at every drop, since bullets drop many times a minute.
/// </summary>
internal sealed class AntiStuckCheck : IEnumerator
{
    private readonly BulletController _bullet;
    private WaitSeconds? _wait;
    private bool _started;

    public AntiStuckCheck(BulletController bullet) => _bullet = bullet;

    public object? Current => _wait;

    /// <summary>Makes the wait of its checks now, on a bullet made ahead; a bad interval is left to the first check to report.</summary>
    public void MakeWaitAhead()
    {
        var interval = _bullet._stuckCheckInterval;
        if (interval >= 0f && float.IsFinite(interval))
            _wait ??= new WaitSeconds(interval);
    }

    /// <summary>Back to before its first wait, for the next drop.</summary>
    public void Reset() => _started = false;

    public bool MoveNext()
    {
        if (_started && !_bullet.CheckStuck())
            return false;
        _started = true;
        // One wait for every check: a wait holds no progress.
        var interval = _bullet._stuckCheckInterval;
        if (_wait is null || _wait.Seconds != interval)
            _wait = new WaitSeconds(interval);
        return true;
    }
}
