using Engine;

namespace Vantor;

/// <summary>
/// The one palette of the game's own art: a night-blue ground, panels a step lighter, brass
/// gold for what matters, parchment text. Roman screens take crimson where classic ones take gold.
/// </summary>
public static class VantorPalette
{
    public static readonly Color Ground = Hex(0x0F, 0x14, 0x1E);
    public static readonly Color GroundDeep = Hex(0x08, 0x0B, 0x12);
    public static readonly Color Surface = Hex(0x1A, 0x23, 0x33);
    public static readonly Color SurfaceRaised = Hex(0x24, 0x30, 0x46);
    public static readonly Color Line = Hex(0x34, 0x42, 0x5C);
    public static readonly Color Gold = Hex(0xD4, 0xA4, 0x40);
    public static readonly Color GoldBright = Hex(0xF0, 0xC8, 0x6A);
    public static readonly Color Crimson = Hex(0xB8, 0x3A, 0x32);
    public static readonly Color Text = Hex(0xF4, 0xEB, 0xD2);
    public static readonly Color TextMuted = Hex(0xA4, 0xAD, 0xBD);
    /// <summary>Dark text on gold.</summary>
    public static readonly Color Ink = Hex(0x14, 0x18, 0x22);

    private static Color Hex(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
}
