/*
 * Turns hand-placed pixel coordinates into square textures the first time they are asked for.
 * ShippedImages and DefaultImage are the ways in: each reads a Lazy value and wraps its textures
 * in new catalogue records. The badges share one Lazy array, so the first read draws them all,
 * while the default picture has its own. Draw prepares the canvas, hands it to a shape method and
 * then applies the pixels. Shape methods add white and Cut takes alpha away, so the order of steps
 * inside a shape decides what stays visible. Smaller y values lie nearer the top of a symbol.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

/// <summary>
/// The pictures shipped with the content catalogue, drawn once by code: clan badge symbols in
/// white on transparent, tinted by the badge's symbol colour, and the default picture.
/// </summary>
public static class ContentArt
{
    /// <summary>
    /// Most shapes use literal positions on this 256-pixel grid, so changing the size alone would
    /// shift the parts built on C and leave the others where they are.
    /// </summary>
    public const int Size = 256;
    private const float C = Size / 2f;

    /// <summary>The app identifiers of the shipped badge symbols, in catalogue order.</summary>
    public static readonly IReadOnlyList<string> BadgeIdentifiers =
    [
        "Clan_Badge_Star", "Clan_Badge_Crown", "Clan_Badge_Swords", "Clan_Badge_Tower", "Clan_Badge_Bolt",
        "Clan_Badge_Flame", "Clan_Badge_Moon", "Clan_Badge_Shield", "Clan_Badge_Anchor", "Clan_Badge_Eagle",
    ];

    // Drawn once and shared by every host on purpose: the pictures never change.
    private static readonly Lazy<Texture2D[]> badges = new(() =>
    [
        Draw(BadgeIdentifiers[0], t => ShapeRasterizer.FillPolygon(t, Star(new Vector2(C, C + 6), 104, 44, 5), Color.White)),
        Draw(BadgeIdentifiers[1], Crown),
        Draw(BadgeIdentifiers[2], Swords),
        Draw(BadgeIdentifiers[3], Tower),
        Draw(BadgeIdentifiers[4], t => ShapeRasterizer.FillPolygon(t, new Vector2[] { new(150, 20), new(70, 140), new(122, 140), new(100, 236), new(188, 108), new(134, 108) }, Color.White)),
        Draw(BadgeIdentifiers[5], Flame),
        Draw(BadgeIdentifiers[6], Moon),
        Draw(BadgeIdentifiers[7], Shield),
        Draw(BadgeIdentifiers[8], Anchor),
        Draw(BadgeIdentifiers[9], Eagle),
    ]);

    /// <summary>
    /// Kept apart from the badge array so that asking for the default picture does not draw the
    /// badges.
    /// </summary>
    private static readonly Lazy<Texture2D> fallback = new(() => Draw("Content_Default", t =>
    {
        ShapeRasterizer.StrokeCircle(t, new Vector2(C), 100, 16, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(C), 30, Color.White);
    }));

    /// <summary>A new list of the shipped badge pictures; the textures are shared.</summary>
    public static List<Models.EmbededContentImage> ShippedImages()
    {
        var list = new List<Models.EmbededContentImage>();
        // The index pairs identifier and picture, so the badge array must hold an entry for each
        // identifier, in the same order; a missing one would throw here.
        for (int i = 0; i < BadgeIdentifiers.Count; i++)
            list.Add(new Models.EmbededContentImage { AppIdentifier = BadgeIdentifiers[i], Image = badges.Value[i] });
        return list;
    }

    public static Models.EmbededContentImage DefaultImage() => new() { AppIdentifier = "Content_Default", Image = fallback.Value };

    /// <summary>
    /// The canvas starts as white with zero alpha, so the colour is the same inside and outside a
    /// shape and only alpha differs. Apply follows the callback, so shape methods need not call it.
    /// </summary>
    private static Texture2D Draw(string name, Action<Texture2D> draw)
    {
        var t = new Texture2D(Size, Size, name);
        t.Fill(Color.White.WithAlpha(0));
        draw(t);
        t.Apply();
        return t;
    }

    private static void Rect0(Texture2D t, Rect r, Color c) => ShapeRasterizer.FillRoundedRect(t, r, 0, c);

    // Clears what the shape covers: the shape is drawn into a mask that scales the alpha down.
    private static void Cut(Texture2D t, Action<Texture2D> shape)
    {
        // The mask has the target's size, so a pixel position means the same in both. It is only
        // read back here, never displayed.
        var mask = new Texture2D(t.Width, t.Height);
        mask.Fill(Color.White.WithAlpha(0));
        shape(mask);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float m = mask.GetPixel(x, y).A;
                if (m <= 0) continue;
                var p = t.GetPixel(x, y);
                // Scaling instead of clearing keeps soft edges: a mask alpha of 0.25 leaves 75% of
                // the pixel's alpha, and 1 leaves none.
                t.SetPixel(x, y, p.WithAlpha(p.A * (1 - m)));
            }
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts straight up and steps half a point at a time, so even corners are tips and
            // odd ones notches. Five points give ten corners 36 degrees apart; the star badge,
            // centred at y 134 with outer radius 104, has its first tip at y 30.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }

    private static void Crown(Texture2D t)
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(36, 180), new(28, 76), new(84, 128), new(128, 56), new(172, 128), new(228, 76), new(220, 180) }, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(36, 192, 184, 28), 8, Color.White);
        // Each ball is centred 8 pixels above its crown point: 48 over 56 in the middle, 68 over
        // 76 at the sides.
        foreach (var x in new[] { 28f, 128f, 228f }) ShapeRasterizer.FillCircle(t, new Vector2(x, x == 128 ? 48 : 68), 14, Color.White);
    }

    private static void Swords(Texture2D t)
    {
        foreach (bool flip in new[] { false, true })
        {
            // Mirrors x about the middle for the second sword, so 48 becomes 208 and the blades
            // cross at (128, 120).
            Vector2 P(float x, float y) => flip ? new Vector2(Size - x, y) : new Vector2(x, y);
            ShapeRasterizer.StrokePolyline(t, [P(48, 40), P(188, 180)], 22, Color.White);
            ShapeRasterizer.StrokePolyline(t, [P(150, 206), P(214, 142)], 16, Color.White);
            ShapeRasterizer.StrokePolyline(t, [P(196, 188), P(226, 218)], 18, Color.White);
        }
    }

    private static void Tower(Texture2D t)
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(76, 92), new(180, 92), new(196, 226), new(60, 226) }, Color.White);
        // The three blocks span x 62–90, 114–142 and 166–194, so the outer two line up with the
        // ends of the bar below, which overlaps them and the tower body.
        for (int i = 0; i < 3; i++) Rect0(t, new Rect(62 + i * 52, 36, 28, 44), Color.White);
        Rect0(t, new Rect(62, 66, 132, 30), Color.White);
        // Must follow the body fill, which would otherwise paint the doorway shut. The radius of
        // 20 is half the door's width, which rounds its top into an arch.
        Cut(t, m => ShapeRasterizer.FillRoundedRect(m, new Rect(108, 164, 40, 62), 20, Color.White));
    }

    private static void Flame(Texture2D t)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float a = i / 40f * MathF.PI * 2;
            float r = 74 + 10 * MathF.Sin(a * 3);
            float y = MathF.Sin(a) * r;
            // Lift is zero where the sine is positive, so the lower half stays a wavy round: at i
            // = 10 the radius is 64 and the point is (128, 214). In the upper half it grows
            // towards the centre line, pulling the outline into a tip.
            float lift = MathF.Max(0, -MathF.Sin(a)) * 70 * (1 - MathF.Abs(MathF.Cos(a)));
            pts.Add(new Vector2(C + MathF.Cos(a) * r * 0.85f, 150 + y - lift));
        }
        ShapeRasterizer.FillPolygon(t, pts.ToArray(), Color.White);
    }

    private static void Moon(Texture2D t)
    {
        ShapeRasterizer.FillCircle(t, new Vector2(C, C), 100, Color.White);
        Cut(t, m => ShapeRasterizer.FillCircle(m, new Vector2(C + 50, C - 30), 86, Color.White));
        // Drawn after the cut because the star lies wholly inside the cut circle: its centre is 52
        // pixels from that circle's centre, and 52 + 30 is less than 86.
        ShapeRasterizer.FillPolygon(t, Star(new Vector2(178, 150), 30, 12, 5), Color.White);
    }

    private static void Shield(Texture2D t)
    {
        var outline = new Vector2[] { new(40, 40), new(216, 40), new(210, 140), new(128, 232), new(46, 140) };
        ShapeRasterizer.FillPolygon(t, outline, Color.White);
        Cut(t, m => ShapeRasterizer.FillPolygon(m, new Vector2[] { new(64, 60), new(192, 60), new(188, 136), new(128, 204), new(68, 136) }, Color.White));
        // The cross goes in after the hollow is cut, or the cut would erase it. This bar runs from
        // y 60 to 204, the hollow's full height on the centre line.
        Rect0(t, new Rect(118, 60, 20, 144), Color.White);
        Rect0(t, new Rect(66, 104, 124, 20), Color.White);
    }

    private static void Anchor(Texture2D t)
    {
        ShapeRasterizer.StrokeCircle(t, new Vector2(C, 52), 22, 14, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(C, 74), new(C, 224)], 20, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(82, 108), new(174, 108)], 16, Color.White);
        var arc = new Vector2[25];
        for (int i = 0; i < arc.Length; i++)
        {
            // Dividing by one less than the count puts the last point exactly at half a turn: the
            // arc runs from (216, 146) through (128, 222) to (40, 146).
            float a = MathF.PI * i / (arc.Length - 1);
            arc[i] = new Vector2(C + 88 * MathF.Cos(a), 146 + 76 * MathF.Sin(a));
        }
        ShapeRasterizer.StrokePolyline(t, arc, 16, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(20, 156), new(56, 132), new(56, 170) }, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(236, 156), new(200, 132), new(200, 170) }, Color.White);
    }

    private static void Eagle(Texture2D t)
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(C, 96), new(20, 60), new(40, 112), new(28, 118), new(64, 150), new(96, 150), new(C, 176) }, Color.White);
        // The other wing with each x replaced by 256 - x, so 20 becomes 236; a change to one wing
        // must be repeated in the other to keep them symmetrical.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(C, 96), new(236, 60), new(216, 112), new(228, 118), new(192, 150), new(160, 150), new(C, 176) }, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(C, 76), 24, Color.White);
        // The beak has no mirrored twin, so the head faces right. Its base at C + 18 lies inside
        // the head's radius of 24, which leaves no gap.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(C + 18, 70), new(C + 40, 80), new(C + 18, 88) }, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(100, 168), new(156, 168), new(150, 226), new(C, 210), new(106, 226) }, Color.White);
    }
}
