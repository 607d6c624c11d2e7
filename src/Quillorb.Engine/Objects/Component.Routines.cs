using System.Collections;
using Quillorb.Engine.Tasks;

namespace Quillorb.Engine.Objects;

// Work owned by a component: engine routines and the token that ends async sequences with it.
public abstract partial class Component
{
    internal List<RoutineHandle>? _routines;
    private CancellationTokenSource? _destroyCancellation;

    /// <summary>
    /// Cancelled when this component is destroyed (after its destroyed hook), so sequences that pass it to
    /// their waits end with it. Already cancelled on a destroyed component.
    /// </summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (_destroyed)
                return new CancellationToken(canceled: true);
            return (_destroyCancellation ??= new CancellationTokenSource()).Token;
        }
    }

    /// <summary>
    /// Starts an engine routine: it runs at once up to its first yield, then is advanced in step 5 of later
    /// frames (see <see cref="RoutineHandle"/> for what it may yield). It stops when this component is
    /// destroyed or its object is deactivated, not when the component is merely disabled.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is not active in the hierarchy.</exception>
    public RoutineHandle StartRoutine(IEnumerator routine) => StartRoutine(routine, reuse: null);

    /// <summary>
    /// <see cref="StartRoutine(IEnumerator)"/> on <paramref name="reuse"/> again when it is a routine of this
    /// component that has ended and left the scheduler, so a routine started over and over allocates nothing;
    /// otherwise on a new handle. Pass only a handle nothing else keeps: whoever still holds it sees it run again.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is not active in the hierarchy.</exception>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        if (_gameObject is not { ActiveInHierarchy: true })
            throw new InvalidOperationException($"Cannot start a routine on \"{DebugName}\": its object is not active.");
        RoutineHandle handle;
        if (reuse is not null && reuse.CanRestartFor(this))
        {
            handle = reuse;
            handle.Renew(routine);
        }
        else
        {
            handle = new RoutineHandle(this, routine, Engine.Scheduler);
        }
        (_routines ??= new List<RoutineHandle>()).Add(handle);
        handle.RunFirst();
        return handle;
    }

    /// <summary>
    /// An ended handle of this component for a later <see cref="StartRoutine(IEnumerator, RoutineHandle?)"/>
    /// to start a routine on, made now with room kept for it among the component's routines: a copy made
    /// ahead so starts its first routine without allocating. Its object may be switched off.
    /// </summary>
    public RoutineHandle MakeRoutineHandleAhead()
    {
        ThrowIfDestroyed();
        _routines ??= new List<RoutineHandle>(4);
        return new RoutineHandle(this, Engine.Scheduler);
    }

    /// <summary>Stops a routine this component started; null or an ended routine is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is null)
            return;
        if (!ReferenceEquals(handle.Owner, this))
            throw new ArgumentException($"The routine belongs to {handle.Owner.GetType().Name} on \"{handle.Owner.DebugName}\", not to this component.", nameof(handle));
        handle.Stop();
    }

    /// <summary>Stops every routine this component started, in start order.</summary>
    public void StopAllRoutines()
    {
        if (_routines is not { Count: > 0 })
            return;
        // A copy: stopping runs finally blocks, which may start routines of their own (or stop these).
        // The scheduler keeps it for every component, so a component stays no bigger for it.
        var scheduler = _routines[0].Scheduler;
        var routines = scheduler._routineStops.Take(_routines, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                routines[i].Stop();
        }
        finally
        {
            scheduler._routineStops.Return(routines, count);
        }
    }

    /// <summary>Called by the world when the object stops being active in the hierarchy.</summary>
    internal void StopRoutinesOnDeactivation() => StopAllRoutines();

    /// <summary>Called by the world after the destroyed hook: stops routines and cancels the destroy token.</summary>
    internal void EndOwnedWork()
    {
        StopAllRoutines();
        if (_destroyCancellation is null)
            return;
        try
        {
            _destroyCancellation.Cancel();
        }
        catch (AggregateException e)
        {
            Engine.ReportException(e, $"destroy token callbacks of {GetType().Name} on \"{DebugName}\"");
        }
    }
}
