using Quillorb.Engine.Objects;

/// <summary>A controller component driven by its owner.</summary>
public abstract class BaseMonoController : Component
{
    public abstract void Init();

    public abstract void DeInit();

    public abstract void Execute();
}
