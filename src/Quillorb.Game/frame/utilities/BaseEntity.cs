using Quillorb.Engine.Objects;

/// <summary>A component that subscribes when it starts and unsubscribes when it is destroyed.</summary>
public abstract class BaseEntity : Component
{
    protected override void OnStarted()
    {
        Subscribe();
    }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    protected override void OnDestroyed()
    {
        Unsubscribe();
    }
}
