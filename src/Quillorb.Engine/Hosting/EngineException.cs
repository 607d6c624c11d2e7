namespace Quillorb.Engine.Hosting;

/// <summary>An exception reported from a hook or a scheduled piece of work, with where it happened.</summary>
public sealed class EngineException : Exception
{
    public EngineException(string where, Exception inner)
        : base($"{where}: {inner.Message}", inner)
    {
        Where = where;
    }

    public string Where { get; }
}
