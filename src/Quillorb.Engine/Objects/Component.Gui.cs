namespace Quillorb.Engine.Objects;

// The immediate-mode GUI hook.
public abstract partial class Component
{
    /// <summary>
    /// Called once per GUI pass (after the world and every canvas are drawn) while the component is active
    /// and enabled, in creation order; draw with <see cref="Gui.Gui"/> here. Only overriding types are called.
    /// </summary>
    protected internal virtual void OnGui() { }
}
