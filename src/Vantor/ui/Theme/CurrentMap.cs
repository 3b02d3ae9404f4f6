using Engine;

namespace Vantor.Zolt;

/// <summary>
/// The host's selected map, where the windows read it to pick their classic or Roman look.
/// The map selection writes it; nothing else does.
/// </summary>
public static class CurrentMap
{
    public static MapType Type { get => TypeSlot.Value; internal set => TypeSlot.Value = value; }
    private static readonly HostLocal<MapType> TypeSlot = new(() => MapType.NONE);
}
