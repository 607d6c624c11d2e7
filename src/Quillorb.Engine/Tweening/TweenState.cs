namespace Quillorb.Engine.Tweening;

/// <summary>Life of a tween: it plays until it completes or is killed, and never comes back.</summary>
internal enum TweenState
{
    Playing,
    Completed,
    Killed,
}
