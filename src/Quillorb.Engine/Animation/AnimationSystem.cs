using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>Advances animators (step 5), each active and enabled one once per frame, in creation order.</summary>
public sealed class AnimationSystem : IMadeAheadRoom
{
    private readonly EngineContext _engine;
    private readonly CreationOrderedList<Animator> _animators = new();

    internal AnimationSystem(EngineContext engine) => _engine = engine;

    /// <summary>Animators alive (created and not destroyed).</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    // An animator made ahead of its use joins at its first switch-on, in room kept now.
    void IMadeAheadRoom.KeepRoomForMadeAhead() => _animators.KeepRoomForMadeAhead();

    /// <summary>An animator made ahead was created (it registers next) or destroyed before it ever was.</summary>
    void IMadeAheadRoom.ForgetMadeAhead() => _animators.ForgetMadeAhead();

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Update(float deltaTime)
    {
        // A pass over a copy: events may create or destroy animators. The copy is only remade when the set
        // changed: copying thousands of idle animators every frame was a real part of a headless frame.
        var pass = _animators.BeginPass();
        var unscaled = _engine.Clock.UnscaledDeltaTime;
        for (var i = 0; i < pass.Count; i++)
        {
            var animator = pass[i];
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
