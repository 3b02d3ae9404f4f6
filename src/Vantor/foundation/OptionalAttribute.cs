namespace Vantor;

/// <summary>
/// A component's reference field that a built screen may leave empty, with the reason in one
/// line; the wiring check passes over it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class OptionalAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
