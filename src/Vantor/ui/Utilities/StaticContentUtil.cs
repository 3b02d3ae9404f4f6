using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// Static content of the scenes: the robot picture a player shows until its own avatar has
/// loaded. A scene may set its own; without one the code-drawn robot answers.
/// </summary>
public class StaticContentUtil : Singleton<StaticContentUtil>
{
    public const int RobotSize = 128;

    // Drawn once and shared by every host on purpose: it never changes.
    private static readonly Lazy<Sprite> drawnRobot = new(DrawRobot);

    public Sprite? robotSprite = drawnRobot.Value;

    /// <summary>The scene's robot picture, or the drawn one when the scene has none.</summary>
    public static Sprite RobotSprite => SINGLETON is { } holder && holder.robotSprite is { } scene ? scene : drawnRobot.Value;

    /// <summary>The robot drawn by code: a gold robot head on the raised surface disc of the avatars.</summary>
    public static Sprite DrawnRobot => drawnRobot.Value;

    private static Sprite DrawRobot()
    {
        const float s = RobotSize;
        var t = new Texture2D(RobotSize, RobotSize, "robot");
        t.Fill(Color.White.WithAlpha(0));
        var c = new Vector2(s / 2, s / 2);
        ShapeRasterizer.FillCircle(t, c, s / 2 - 2, VantorTheme.SurfaceRaised);
        ShapeRasterizer.StrokeCircle(t, c, s / 2 - 3, 4, VantorTheme.Gold);
        var gold = VantorTheme.Gold;
        // Antenna, head, eyes, mouth, in the one stroke width of the drawn icons.
        ShapeRasterizer.StrokePolyline(t, [new(64, 22), new(64, 38)], 6, gold);
        ShapeRasterizer.FillCircle(t, new Vector2(64, 20), 7, gold);
        ShapeRasterizer.FillRoundedRect(t, new Rect(30, 38, 68, 56), 14, gold);
        ShapeRasterizer.FillCircle(t, new Vector2(50, 62), 8, VantorTheme.SurfaceRaised);
        ShapeRasterizer.FillCircle(t, new Vector2(78, 62), 8, VantorTheme.SurfaceRaised);
        ShapeRasterizer.FillRoundedRect(t, new Rect(48, 78, 32, 7), 3, VantorTheme.SurfaceRaised);
        // Ears and shoulders.
        ShapeRasterizer.FillRoundedRect(t, new Rect(22, 54, 8, 22), 3, gold);
        ShapeRasterizer.FillRoundedRect(t, new Rect(98, 54, 8, 22), 3, gold);
        ShapeRasterizer.FillRoundedRect(t, new Rect(36, 100, 56, 16), 8, gold);
        t.Apply();
        return Sprite.Create(t, name: "robot");
    }
}
