/*
 * Draws 64 by 64 pixel sprites from filled and stroked shapes, in coordinates whose y grows
 * downwards. Each picture sits in a Lazy, so its drawing code runs when the matching property, or
 * Dice for a die face, is first read, and later reads hand out the same Sprite. Icon is the single
 * way to a sprite: it fixes the size and passes the drawing callback on. Since the instances are
 * shared, a host should tint its own Image and leave the Sprite alone.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The small pictures of the event log and the end-of-match screen, drawn once by code at 64
/// pixels: dice faces (white with dark pips, tinted per side), a star, a soldier, a trophy, an
/// objective target and the two point arrows. Everything but the dice is white, to be tinted.
/// </summary>
internal static class MatchArt
{
    // Code-made pictures are drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite>[] dice = Enumerable.Range(1, 6).Select(f => new Lazy<Sprite>(() => Die(f))).ToArray();

    /// <summary>
    /// The centre lies one pixel below the middle because a five-pointed star reaches less far down
    /// than up: with radius 30 the top tip is at y 3 and the two lower tips at about y 57.
    /// </summary>
    private static readonly Lazy<Sprite> star = new(() => Icon("star", t => ShapeRasterizer.FillPolygon(t, StarPoints(32, 33, 30, 12.5f), Color.White)));

    private static readonly Lazy<Sprite> soldier = new(() => Icon("soldier", t =>
    {
        // A domed helmet with its brim over the head, then shoulders and body.
        var dome = new Vector2[13];
        // Thirteen points in steps of 15 degrees trace the upper half of an ellipse, from (20, 14)
        // over the top at (32, 3) to (44, 14). The polygon's closing edge forms the flat
        // underside.
        for (int i = 0; i < dome.Length; i++)
        {
            // Dividing by Length - 1 rather than Length puts the last point exactly at the right
            // end of the arc. The sine is negative between pi and two pi, which lifts the points
            // above y 14.
            float a = MathF.PI + i * MathF.PI / (dome.Length - 1);
            dome[i] = new Vector2(32 + 12 * MathF.Cos(a), 14 + 11 * MathF.Sin(a));
        }
        ShapeRasterizer.FillPolygon(t, dome, Color.White);
        // The brim covers y 12 to 16 and so overlaps the dome's flat edge at 14, leaving no seam.
        // The head circle ends at y 27, one pixel above the shoulders, which keeps the two apart.
        ShapeRasterizer.FillRoundedRect(t, new Rect(16, 12, 32, 4), 2, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(32, 20), 7, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(14, 60), new(18, 34), new(26, 28), new(38, 28), new(46, 34), new(50, 60) }, Color.White);
    }));

    private static readonly Lazy<Sprite> trophy = new(() => Icon("trophy", t =>
    {
        // The bowl narrows to y 38 while the stem starts at 36, so they overlap and read as one
        // shape. The stem ends at 48, where the base begins.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(16, 8), new(48, 8), new(44, 30), new(36, 38), new(28, 38), new(20, 30) }, Color.White);
        // The handles are whole rings centred near the bowl's edges; their inner parts merge with
        // the white bowl and only the outer arcs stand out.
        ShapeRasterizer.StrokeCircle(t, new Vector2(15, 18), 7, 4, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(49, 18), 7, 4, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(28, 36, 8, 12), 1, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(18, 48, 28, 9), 3, Color.White);
    }));

    private static readonly Lazy<Sprite> target = new(() => Icon("target", t =>
    {
        // The radii 26, 15 and 6 leave undrawn bands between the rings and the disc. A thicker
        // stroke would narrow those bands.
        ShapeRasterizer.StrokeCircle(t, new Vector2(32, 32), 26, 5, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(32, 32), 15, 5, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(32, 32), 6, Color.White);
    }));

    private static readonly Lazy<Sprite> up = new(() => Icon("points up", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(32, 12), new(54, 50), new(10, 50) }, Color.White)));

    private static readonly Lazy<Sprite> down = new(() => Icon("points down", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(10, 14), new(54, 14), new(32, 52) }, Color.White)));

    private static readonly Lazy<Sprite> plug = new(() => Icon("plug", t =>
    {
        ShapeRasterizer.FillRoundedRect(t, new Rect(16, 20, 32, 22), 6, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(22, 8, 6, 14), 2, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(36, 8, 6, 14), 2, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(29, 40, 6, 16), 2, Color.White);
    }));

    // A page of lines: the match's event log.
    private static readonly Lazy<Sprite> log = new(() => Icon("log", t =>
    {
        ShapeRasterizer.StrokeRoundedRect(t, new Rect(12, 6, 40, 52), 6, 5, Color.White);
        // The lines start at y 16, 25, 34 and 43; the last is 14 wide instead of 24, like the end
        // of a paragraph.
        for (int i = 0; i < 4; i++) ShapeRasterizer.FillRoundedRect(t, new Rect(20, 16 + i * 9, i == 3 ? 14 : 24, 4), 2, Color.White);
    }));

    // A speech bubble: the chat.
    private static readonly Lazy<Sprite> chat = new(() => Icon("chat", t =>
    {
        ShapeRasterizer.FillRoundedRect(t, new Rect(6, 16, 52, 36), 10, Color.White);
        // The tail's base at y 20 lies inside the bubble, which starts at y 16, so the two join;
        // its tip at (14, 6) points up and to the left.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(16, 20), new(28, 20), new(14, 6) }, Color.White);
    }));

    private static readonly Lazy<Sprite> card = new(() => Icon("card", t =>
    {
        ShapeRasterizer.StrokeRoundedRect(t, new Rect(14, 6, 36, 52), 6, 5, Color.White);
        // A diamond around the centre (32, 32), 9 pixels to each side and 12 up and down.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(32, 20), new(41, 32), new(32, 44), new(23, 32) }, Color.White);
    }));

    // The four emblems one player gives another after an online match, named as the rating ids know them.
    private static readonly Lazy<Sprite> lucky = new(() => Icon("RatingSortudo", t =>
    {
        // Neighbouring centres are 20 apart and the radii add up to 22, so the four leaves touch
        // and merge, leaving a small hole in the middle.
        foreach (var (x, y) in new[] { (22f, 22f), (42f, 22f), (22f, 42f), (42f, 42f) }) ShapeRasterizer.FillCircle(t, new Vector2(x, y), 11, Color.White);
    }));

    private static readonly Lazy<Sprite> avenger = new(() => Icon("RatingVingativo", t =>
    {
        // Two long strokes cross as blades; the two short strokes below cut across their lower
        // ends at right angles as hilts.
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(12, 12), new(50, 50) }, 6, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(52, 12), new(14, 50) }, 6, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(40, 54), new(54, 40) }, 5, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(10, 40), new(24, 54) }, 5, Color.White);
    }));

    private static readonly Lazy<Sprite> strategist = new(() => Icon("RatingEstrategista", t =>
    {
        // One closed outline of a rook. The two notches down to y 16 leave three battlements, so
        // the polygon is concave and needs a fill that copes with that.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(14, 8), new(22, 8), new(22, 16), new(28, 16), new(28, 8), new(36, 8), new(36, 16),
            new(42, 16), new(42, 8), new(50, 8), new(50, 24), new(44, 30), new(44, 46), new(50, 52), new(50, 58), new(14, 58), new(14, 52),
            new(20, 46), new(20, 30), new(14, 24) }, Color.White);
    }));

    private static readonly Lazy<Sprite> honoured = new(() => Icon("RatingHonrado", t =>
    {
        // The two ribbons end at y 26, and the disc drawn after them starts at y 22, which hides
        // their lower ends.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(20, 4), new(30, 4), new(34, 26), new(24, 26) }, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(34, 4), new(44, 4), new(40, 26), new(30, 26) }, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(32, 40), 18, Color.White);
    }));

    /// <summary>
    /// Reading this draws all four emblems if they are not drawn yet. The list is new on each read
    /// but holds the same sprites, and code that picks by index depends on this order.
    /// </summary>
    public static IReadOnlyList<Sprite> Emblems => [lucky.Value, avenger.Value, strategist.Value, honoured.Value];

    /// <summary>Face 1 to 6.</summary>
    public static Sprite Dice(int face) => dice[Math.Clamp(face, 1, 6) - 1].Value;
    public static Sprite Star => star.Value;
    public static Sprite Soldier => soldier.Value;
    public static Sprite Trophy => trophy.Value;
    public static Sprite Target => target.Value;
    public static Sprite PointsUp => up.Value;
    public static Sprite PointsDown => down.Value;
    public static Sprite Plug => plug.Value;
    public static Sprite Card => card.Value;
    public static Sprite Log => log.Value;
    public static Sprite Chat => chat.Value;

    /// <summary>
    /// The face is part of the sprite's name, as in "dice 3". Dice clamps its argument before it
    /// picks an entry, so only 1 to 6 arrive here.
    /// </summary>
    private static Sprite Die(int face)
    {
        return Icon("dice " + face, t =>
        {
            // The white body goes down first, 3 pixels in from each edge; drawn later it would
            // cover the pips.
            ShapeRasterizer.FillRoundedRect(t, new Rect(3, 3, 58, 58), 12, Color.White);
            var ink = new Color(0.1f, 0.1f, 0.12f);
            foreach (var (x, y) in Pips(face)) ShapeRasterizer.FillCircle(t, new Vector2(x, y), 5.5f, ink);
        });
    }

    private static IEnumerable<(float, float)> Pips(int face)
    {
        // Three grid positions, 14 apart and symmetric about the centre 32, serve for both x and
        // y.
        const float a = 18, m = 32, b = 46;
        // Face 5, for instance, is the four corners plus the centre. Six is the default arm, so
        // any number outside 1 to 5 would also give six pips.
        return face switch
        {
            1 => [(m, m)],
            2 => [(a, a), (b, b)],
            3 => [(a, a), (m, m), (b, b)],
            4 => [(a, a), (b, a), (a, b), (b, b)],
            5 => [(a, a), (b, a), (m, m), (a, b), (b, b)],
            _ => [(a, a), (b, a), (a, m), (b, m), (a, b), (b, b)],
        };
    }

    /// <summary>
    /// Gives the ten corners of a five-pointed star, alternating between the outer and the inner
    /// radius in steps of 36 degrees.
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starting at minus a quarter turn puts the first tip straight up, as y grows
            // downwards. For the star icon, i = 0 gives (32, 3) and i = 1 the inner corner at
            // about (39.3, 22.9).
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return pts;
    }

    /// <summary>
    /// The shapes above use fixed coordinates for a 64 pixel square, so changing the size here
    /// means redrawing them all.
    /// </summary>
    private static Sprite Icon(string name, Action<Texture2D> draw) => Sprite.Drawn(name, 64, 64, draw);
}
