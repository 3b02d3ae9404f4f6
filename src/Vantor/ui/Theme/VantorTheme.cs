using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The game's look, one for every screen: the UI theme's palette (night-blue ground, panels a
/// step lighter, brass gold for what matters, parchment text), its one corner radius, and its
/// type scale, topped by one hero size for the game's name. Roman screens take crimson where
/// classic ones take gold.
/// </summary>
public static class VantorTheme
{
    public static UiTheme Ui => UiTheme.Default;

    public static Color Ground => Ui.Background;
    public static Color Surface => Ui.Surface;
    public static Color SurfaceRaised => Ui.SurfaceRaised;
    public static Color Line => Ui.Outline;
    public static Color Gold => Ui.Accent;
    public static Color Ink => Ui.OnAccent;
    public static Color Text => Ui.Text;
    public static Color TextMuted => Ui.TextMuted;
    public static readonly Color Crimson = Color.FromBytes(0xB8, 0x3A, 0x32);

    /// <summary>The top of the type scale: the game's name on the title screens.</summary>
    public const float FontHero = 144;
}
