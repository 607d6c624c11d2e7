using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Animation;

/// <summary>Advances animators (step 5), each active and enabled one once per frame, in creation order.</summary>
public sealed class AnimationSystem
{
    private readonly EngineContext _engine;
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _pass = new();
    private bool _passStale;

    internal AnimationSystem(EngineContext engine) => _engine = engine;

    /// <summary>Animators alive (created and not destroyed).</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        var i = _animators.Count;
        while (i > 0 && _animators[i - 1]._creationId > animator._creationId)
            i--;
        _animators.Insert(i, animator);
        _passStale = true;
    }

    internal void Unregister(Animator animator)
    {
        _animators.Remove(animator);
        _passStale = true;
    }

    internal void Update(float deltaTime)
    {
        // A pass over a copy: events may create or destroy animators. The copy is only remade when the set
        // changed: copying thousands of idle animators every frame was a real part of a headless frame.
        if (_passStale)
        {
            _pass.Clear();
            _pass.AddRange(_animators);
            _passStale = false;
        }
        var unscaled = _engine.Clock.UnscaledDeltaTime;
        for (var i = 0; i < _pass.Count; i++)
        {
            var animator = _pass[i];
            if (animator.IsDestroyed)
                continue;
            try
            {
                animator.Advance(deltaTime, unscaled);
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"animator on {animator.DebugName}");
            }
        }
    }
}
