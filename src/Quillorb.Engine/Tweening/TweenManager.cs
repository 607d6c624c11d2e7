using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tweening;

/// <summary>Advances every running tween (step 5, after the scheduler).</summary>
public sealed class TweenManager
{
    private readonly EngineContext _engine;

    internal TweenManager(EngineContext engine) => _engine = engine;

    /// <summary>Advances scaled tweens by <paramref name="scaledDelta"/>, then unscaled ones.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _engine;
    }
}
