using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Physics;

// Handing the step's contact and trigger changes to the components of both objects.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Delivers the events gathered since the last delivery, in the order they happened, to every enabled
    /// component of each object whose type overrides the hook. An enter is dropped when either collider is
    /// gone by then; an exit goes to whichever side still exists (the other collider may be destroyed:
    /// the receiver can test it). Changes that hook code causes (a collider disabled, an object destroyed
    /// at once) are queued and delivered after the next step.
    /// </summary>
    private void DeliverEvents()
    {
        if (_pendingEvents.Count == 0)
            return;
        (_pendingEvents, _deliveringEvents) = (_deliveringEvents, _pendingEvents);
        try
        {
            for (var i = 0; i < _deliveringEvents.Count; i++)
            {
                var e = _deliveringEvents[i];
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                    case PhysicsEventKind.CollisionEnter:
                        if (!EngineObject.Exists(e.A) || !EngineObject.Exists(e.B))
                            continue;
                        break;
                }
                DeliverTo(e.A, e.B, in e, towardB: true);
                DeliverTo(e.B, e.A, in e, towardB: false);
            }
        }
        finally
        {
            _deliveringEvents.Clear();
        }
    }

    private void DeliverTo(Collider receiver, Collider other, in PhysicsEvent e, bool towardB)
    {
        if (receiver._destroyed || receiver._gameObject is not { _destroyed: false } go)
            return;
        var needed = e.Kind switch
        {
            PhysicsEventKind.TriggerEnter => PhysicsHookFlags.TriggerEnter,
            PhysicsEventKind.TriggerExit => PhysicsHookFlags.TriggerExit,
            PhysicsEventKind.CollisionEnter => PhysicsHookFlags.CollisionEnter,
            _ => PhysicsHookFlags.CollisionExit,
        };
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed || !c._inEnabledState || (PhysicsHookCache.Of(c) & needed) == 0)
                continue;
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        c.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.CollisionEnter:
                        c.OnCollisionEnter(MakeCollision(other, in e, towardB));
                        break;
                    default:
                        c.OnCollisionExit(new Collision(other, default, default, default, 0, default));
                        break;
                }
            }
            catch (Exception ex)
            {
                _engine.ReportException(ex, $"{c.GetType().Name}.{e.Kind} on \"{c.DebugName}\"");
            }
            if (go._destroyed)
                return;
        }
    }

    private static Collision MakeCollision(Collider other, in PhysicsEvent e, bool towardB)
        => towardB
            ? new Collision(other, e.Normal, e.Point0, e.Point1, e.PointCount, e.RelativeVelocity)
            : new Collision(other, -e.Normal, e.Point0, e.Point1, e.PointCount, -e.RelativeVelocity);
}
