namespace Quillorb.Engine.Objects;

/// <summary>Thrown when an engine member is used on an object or component that has been destroyed.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    public DestroyedObjectException(string typeName, string name)
        : base($"The {typeName} \"{name}\" has been destroyed but is still being used.")
    {
        TypeName = typeName;
        ObjectName = name;
    }

    public string TypeName { get; }
    public string ObjectName { get; }
}
