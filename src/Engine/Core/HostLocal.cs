using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The mutable state of one game world. Each <see cref="EngineHost"/> owns one, so several
/// hosts (two clients in one test, tests in parallel) never see each other's statics. Code
/// that runs with no host current (plain tests of pieces) gets its thread's own world.
/// Code on other threads (sockets) never reads a world: it hands its results to the main loop.
/// </summary>
public sealed class HostWorld
{
    [ThreadStatic] private static HostWorld? orphan;

    internal object?[] slots = new object?[256];
    private readonly object gate = new();

    /// <summary>The world of the current host, else the calling thread's own.</summary>
    public static HostWorld Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => EngineHost.CurrentOrNull?.World ?? (orphan ??= new HostWorld());
    }

    /// <summary>Gives the calling thread a fresh world for code that runs with no host.</summary>
    public static void ResetThreadWorld() => orphan = new HostWorld();

    // Only the first read of a slot comes here. A world belongs to one thread at a time, but
    // the lock keeps a slot to one value even when two threads share a host.
    internal Cell<T> Create<T>(int slot, Func<T>? init)
    {
        lock (gate)
        {
            if (slot < slots.Length && slots[slot] is { } existing) return (Cell<T>)existing;
            // The initializer may read other slots (and grow the array): store after it ran.
            var cell = new Cell<T>(init is null ? default! : init());
            if (slot >= slots.Length)
            {
                int size = slots.Length;
                while (size <= slot) size *= 2;
                var grown = new object?[size];
                Array.Copy(slots, grown, slots.Length);
                grown[slot] = cell;
                slots = grown;
            }
            else slots[slot] = cell;
            return cell;
        }
    }

    internal sealed class Cell<T>(T value)
    {
        public T Value = value;
    }
}

/// <summary>Slot numbers of <see cref="HostLocal{T}"/>; shared on purpose, they only name slots.</summary>
internal static class HostLocalSlots
{
    private static int next = -1;
    public static int Take() => Interlocked.Increment(ref next);
}

/// <summary>
/// A static value kept per game world: each host starts with the initializer's value and
/// never sees another host's. Declare it as a static readonly field and read <see cref="Value"/>.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int slot = HostLocalSlots.Take();
    private readonly Func<T>? init;

    public HostLocal(Func<T>? init = null) => this.init = init;

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Cell.Value;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => Cell.Value = value;
    }

    /// <summary>The storage itself, for callers that update it in place.</summary>
    public ref T Ref => ref Cell.Value;

    private HostWorld.Cell<T> Cell
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var world = HostWorld.Current;
            var slots = world.slots;
            if ((uint)slot < (uint)slots.Length && slots[slot] is { } found)
                return Unsafe.As<HostWorld.Cell<T>>(found);
            return world.Create(slot, init);
        }
    }
}
