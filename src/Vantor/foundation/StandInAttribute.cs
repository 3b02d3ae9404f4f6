namespace Vantor;

/// <summary>
/// Marks code that stands in for behaviour not built yet, with what is missing. Marked code
/// lives only in files named <c>Type.StandIn.cs</c> in the owner's folder, so building the
/// owner means deleting that file; a test lists every mark.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Method
    | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor,
    AllowMultiple = false, Inherited = false)]
public sealed class StandInAttribute(string missing) : Attribute
{
    /// <summary>The behaviour that is missing, in plain words.</summary>
    public string Missing { get; } = missing;
}
