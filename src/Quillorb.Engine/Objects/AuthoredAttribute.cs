namespace Quillorb.Engine.Objects;

/// <summary>
/// Marks a component field as designer data: copied when a template or a live object is instantiated
/// (references inside the copied tree are remapped to the copy). Unmarked fields are runtime state and
/// keep the values the constructor gives them.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
