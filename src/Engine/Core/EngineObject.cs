using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays a valid C# reference,
/// so "is it there?" is always asked through <see cref="EngineObjectExtensions.Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    public int InstanceId { get; private set; } = Interlocked.Increment(ref nextId);

    private protected void RenewIdentity()
    {
        InstanceId = Interlocked.Increment(ref nextId);
        IsDestroyed = false;
        IsDestroyPending = false;
    }

    /// <summary>True once the object has been destroyed (at end of frame or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end-of-frame commit.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The one alive check: false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
