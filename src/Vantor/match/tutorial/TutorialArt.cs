/*
 * Paints a tutorial page into a texture and hands it out as a sprite, drawn once per page index
 * and input kind. Page is the only way in: it looks in the shared cache, and on a miss lays down
 * the panel, then the subject on the left, then the mouse or finger on the right. The private
 * helpers paint straight into the texture they are given, around a centre point in pixels with y
 * growing downwards. Later shapes cover earlier ones, so the order of the drawing calls is part of
 * each picture.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The tutorial's page pictures, drawn by code: the page's subject on the left (objective,
/// placing, continent bonus, cards, attack, dice, move, end of turn) and the input on the right,
/// a mouse with its left button lit or a fingertip with its touch rings.
/// </summary>
public static class TutorialArt
{
    public const int Width = 600, Height = 320;

    private static readonly Color Gold = VantorTheme.Gold;
    private static readonly Color Ink = VantorTheme.Text;
    /// <summary>
    /// Also serves as the cut-out colour: pips, target rings and mouse seams painted with it look
    /// like holes through to the panel.
    /// </summary>
    private static readonly Color Field = new(0.07f, 0.09f, 0.13f, 1);
    private static readonly Color Attack = Color.FromBytes(236, 86, 70);
    private static readonly Color Move = Color.FromBytes(90, 164, 240);

    // Shared by every host on purpose: the pictures never change once drawn.
    private static readonly Dictionary<(int, bool), Sprite> Cache = new();

    /// <summary>
    /// Callers asking for the same pair get the same Sprite object, so changing it would show
    /// wherever that page is used. The index is not range-checked: a value outside 0 to 6 draws the
    /// check mark and takes its own cache entry.
    /// </summary>
    public static Sprite Page(int index, bool mouse)
    {
        // Held through the drawing too, so two callers missing the same page cannot both draw it;
        // the second waits and finds it cached.
        lock (Cache)
        {
            if (Cache.TryGetValue((index, mouse), out var s)) return s;
            var t = new Texture2D(Width, Height, $"tutorial {index + 1} {(mouse ? "mouse" : "touch")}");
            // Leaves the corners outside the rounded panel see-through.
            t.Fill(Color.White.WithAlpha(0));
            ShapeRasterizer.FillRoundedRect(t, new Rect(0, 0, Width, Height), 24, Field);
            // Inset by 1 with a radius of 23 against 24, so the outline's corners share their
            // centres with the panel's.
            ShapeRasterizer.StrokeRoundedRect(t, new Rect(1, 1, Width - 2, Height - 2), 23, 2, Gold.WithAlpha(0.5f));
            Subject(t, index, new Vector2(200, Height / 2f));
            if (mouse) Mouse(t, new Vector2(450, Height / 2f));
            else Finger(t, new Vector2(450, Height / 2f));
            t.Apply();
            s = Sprite.Create(t, name: t.Name);
            // Stored only once finished, so a drawing that throws leaves no half-made page behind.
            Cache[(index, mouse)] = s;
            return s;
        }
    }

    private static void Subject(Texture2D t, int index, Vector2 c)
    {
        switch (index)
        {
            case 0: // the secret objective: a target
                // Largest first, or the big discs would hide the small ones: radii 104, 78, 52 and
                // 26 alternate gold and dark, ending on a dark centre.
                for (int r = 4; r >= 1; r--) ShapeRasterizer.FillCircle(t, c, r * 26, r % 2 == 0 ? Gold : Field);
                break;
            case 1: // placing: a stack of army badges and a plus
                // Each badge sits 40 higher and 10 further right than the one before and overlaps
                // it.
                for (int i = 0; i < 3; i++) Badge(t, c + new Vector2(-30 + i * 10, 50 - i * 40), Gold);
                Plus(t, c + new Vector2(70, -60), 26, Ink);
                break;
            case 2: // a continent's bonus: a star
                ShapeRasterizer.FillPolygon(t, Star(c, 100, 42), Gold);
                break;
            case 3: // cards: three fanned cards
                for (int i = 0; i < 3; i++)
                {
                    // Cards are 100 wide but only 60 apart, so each covers 40 of its neighbour;
                    // the three span 220 pixels centred on c, with the middle one raised by 12.
                    var r = new Rect(c.X - 110 + i * 60, c.Y - 90 + (i == 1 ? -12 : 0), 100, 150);
                    ShapeRasterizer.FillRoundedRect(t, r, 12, Ink);
                    ShapeRasterizer.StrokeRoundedRect(t, r, 12, 4, Gold);
                    ShapeRasterizer.FillCircle(t, new Vector2(r.X + 50, r.Y + 75), 20, i == 0 ? Attack : i == 1 ? Move : Gold);
                }
                break;
            case 4: // attack: an arrow from an own badge to an enemy one
                // The arrow goes first so that the badges cover its start and the very point of
                // its head.
                ArrowLine(t, c + new Vector2(-90, 50), c + new Vector2(90, -50), Attack);
                Badge(t, c + new Vector2(-90, 50), Gold);
                Badge(t, c + new Vector2(90, -50), Attack);
                break;
            case 5: // dice
                Die(t, c + new Vector2(-60, 0), 5);
                Die(t, c + new Vector2(60, 10), 3);
                break;
            case 6: // move: an arrow between two own badges
                ArrowLine(t, c + new Vector2(-90, 0), c + new Vector2(90, 0), Move);
                Badge(t, c + new Vector2(-90, 0), Gold);
                Badge(t, c + new Vector2(90, 0), Gold);
                break;
            default: // end of the turn: a check mark in a ring
                ShapeRasterizer.StrokeCircle(t, c, 96, 10, Gold);
                ShapeRasterizer.StrokePolyline(t, [c + new Vector2(-48, 0), c + new Vector2(-12, 36), c + new Vector2(52, -36)], 16, Ink);
                break;
        }
    }

    private static void Badge(Texture2D t, Vector2 c, Color fill)
    {
        // The smaller disc on top leaves a ring 7 pixels wide as the rim.
        ShapeRasterizer.FillCircle(t, c, 34, Ink);
        ShapeRasterizer.FillCircle(t, c, 27, fill);
    }

    private static void Plus(Texture2D t, Vector2 c, float r, Color color)
    {
        ShapeRasterizer.FillRoundedRect(t, new Rect(c.X - r, c.Y - r / 4, 2 * r, r / 2), r / 5, color);
        ShapeRasterizer.FillRoundedRect(t, new Rect(c.X - r / 4, c.Y - r, r / 2, 2 * r), r / 5, color);
    }

    private static void Die(Texture2D t, Vector2 c, int pips)
    {
        var r = new Rect(c.X - 50, c.Y - 50, 100, 100);
        ShapeRasterizer.FillRoundedRect(t, r, 16, Ink);
        // Only 5 has its own layout; any other count gets three pips on the diagonal.
        Vector2[] spots = pips == 5
            ? [new(-25, -25), new(25, -25), new(0, 0), new(-25, 25), new(25, 25)]
            : [new(-25, -25), new(0, 0), new(25, 25)];
        foreach (var s in spots) ShapeRasterizer.FillCircle(t, c + s, 9, Field);
    }

    private static void ArrowLine(Texture2D t, Vector2 from, Vector2 to, Color color)
    {
        // The two points must differ, since normalizing a zero vector gives NaN.
        Vector2 d = Vector2.Normalize(to - from);
        Vector2 n = new(-d.Y, d.X);
        // Stops short of the target's centre to leave room for a badge of radius 34. From x = -90
        // to 90 the tip is 54, the shaft ends at 34 and the head runs from 20 to 58, so shaft and
        // head overlap without a gap.
        Vector2 tip = to - d * 36;
        ShapeRasterizer.StrokePolyline(t, [from, tip - d * 20], 12, color);
        ShapeRasterizer.FillPolygon(t, [tip + d * 4, tip - d * 34 + n * 22, tip - d * 34 - n * 22], color);
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, turned back a quarter circle so that the first, an
            // outer one, points straight up.
            float a = MathF.PI * i / 5 - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }

    private static void Mouse(Texture2D t, Vector2 c)
    {
        var body = new Rect(c.X - 62, c.Y - 96, 124, 192);
        ShapeRasterizer.FillRoundedRect(t, body, 60, Ink);
        // The left button lit: the one every action takes.
        ShapeRasterizer.FillRoundedRect(t, new Rect(body.X + 6, body.Y + 6, 53, 80), 26, Gold);
        // The seams and the wheel come after the lit button, because the wheel overlaps its right
        // edge by 5 pixels.
        ShapeRasterizer.FillRoundedRect(t, new Rect(c.X - 2, body.Y + 4, 4, 84), 2, Field);
        ShapeRasterizer.FillRoundedRect(t, new Rect(body.X + 4, body.Y + 86, body.Width - 8, 4), 2, Field);
        ShapeRasterizer.FillRoundedRect(t, new Rect(c.X - 8, body.Y + 30, 16, 34), 8, Field);
    }

    private static void Finger(Texture2D t, Vector2 c)
    {
        // Radii 96, 74 and 52 with opacities 0.75, 0.5 and 0.25, so the outermost ring is the
        // strongest.
        for (int r = 3; r >= 1; r--) ShapeRasterizer.StrokeCircle(t, c + new Vector2(0, -40), 30 + r * 22, 4, Gold.WithAlpha(0.25f * r));
        ShapeRasterizer.FillRoundedRect(t, new Rect(c.X - 34, c.Y - 70, 68, 190), 34, Ink);
        ShapeRasterizer.FillRoundedRect(t, new Rect(c.X - 20, c.Y - 58, 40, 34), 14, Field.WithAlpha(0.35f));
    }
}
