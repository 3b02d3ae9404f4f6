using Engine;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// A player colour of the current map. The id is its position in the list and the value the
/// game server sends as "color"; the name is the fixed Portuguese name objectives compare.
/// </summary>
public sealed class VantorColor
{
    /// <summary>Everything is painted a little darker than the stored colour.</summary>
    public const float Shade = 0.85f;

    private static readonly MapList<VantorColor> list = new(m => m.GetColors(), m => m.ReloadColors());

    private Color stored;

    public VantorColor(int id, string name, Color color)
    {
        this.id = id;
        this.name = name;
        stored = color;
    }

    public int id { get; }
    public string name { get; }

    /// <summary>Reads the stored colour with all four channels, alpha too, times 0.85; writes it unchanged.</summary>
    public Color color
    {
        get => stored * Shade;
        set => stored = value;
    }

    public static IReadOnlyList<VantorColor> LIST
    {
        get => list.Value;
        set => list.Value = value;
    }

    public static MapType ListCreatedType
    {
        get => list.CreatedType;
        set => list.CreatedType = value;
    }

    public static void CreateList(MapType type) => list.Create(type);

    public static void ReloadColors() => list.Reload();

    public override string ToString() => name;
}
