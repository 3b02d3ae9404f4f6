using Engine;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// A player colour of the current map. The id is its position in the list and the value the
/// game server sends as "color"; the name is the fixed Portuguese name objectives compare.
/// </summary>
public sealed class VantorColor : MapItems<VantorColor>, IMapItem<VantorColor>
{
    /// <summary>Everything is painted a little darker than the stored colour.</summary>
    public const float Shade = 0.85f;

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

    static IReadOnlyList<VantorColor> IMapItem<VantorColor>.FromMap(MapStatic map) => map.GetColors();

    static IReadOnlyList<VantorColor> IMapItem<VantorColor>.ReloadFromMap(MapStatic map) => map.ReloadColors();

    public override string ToString() => name;
}
