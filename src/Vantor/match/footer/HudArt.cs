/*
 * Paints the match screen's icons into square textures and hands them out as shared sprites.
 * Reading a property runs its Lazy once: Draw makes the texture, lets the icon's own code paint it
 * with ShapeRasterizer and then turns the rows over with FlipRows. The rank pictures are made
 * together, all seven at the first read of Ranks. Small and Tinted start from a finished sprite
 * and build a new texture at each call, leaving the shared one as it is.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The match screen's icons, drawn once by code in white (tinted where used): the three phase
/// icons, the card symbols and the wildcard, the side buttons' pictures and a segment of the
/// ownership ring. Coordinates below are texture pixels with y up.
/// </summary>
public static class HudArt
{
    /// <summary>
    /// Width and height of each drawn icon. The coordinates below are literals laid out for 128
    /// with the centre at 64, so changing this number alone would shift the icons off centre rather
    /// than scale them.
    /// </summary>
    private const int Size = 128;

    // Code-made pictures are drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite> place = new(() => Draw("hud place", t =>
    {
        // A flag on a pole: placing armies.
        ShapeRasterizer.FillRoundedRect(t, new Rect(34, 16, 10, 96), 4, Color.White);
        // The cloth starts at x = 44, the right edge of the pole (34 + 10), so the two shapes join
        // without a gap.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(44, 108), new(104, 90), new(44, 66) }, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(18, 12, 44, 10), 4, Color.White);
    }));

    private static readonly Lazy<Sprite> attack = new(() => Draw("hud attack", t =>
    {
        // Two crossed swords.
        foreach (var flip in new[] { false, true })
        {
            // Mirrors a point about the vertical centre line when flip is set: x = 26 becomes 102.
            // Both swords come from the same numbers, and their blades cross at (64, 64).
            Vector2 P(float x, float y) => flip ? new Vector2(Size - x, y) : new Vector2(x, y);
            ShapeRasterizer.StrokePolyline(t, new[] { P(26, 26), P(98, 98) }, 11, Color.White);
            // The guard runs at a right angle to the blade and crosses it at (89, 89); the pommel
            // then sits past the blade's end, so the hilts are at the top and the points below.
            ShapeRasterizer.StrokePolyline(t, new[] { P(78, 100), P(100, 78) }, 9, Color.White);
            ShapeRasterizer.FillCircle(t, P(106, 106), 8, Color.White);
        }
    }));

    private static readonly Lazy<Sprite> move = new(() => Draw("hud move", t =>
    {
        // Two arrows passing each other.
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(18, 82), new(88, 82) }, 10, Color.White);
        // The head's base is at x = 84 while the shaft runs on to 88, and this overlap hides the
        // shaft's end. The lower arrow does the same with 44 and 40.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(84, 104), new(112, 82), new(84, 60) }, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(110, 42), new(40, 42) }, 10, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(44, 64), new(16, 42), new(44, 20) }, Color.White);
    }));

    private static readonly Lazy<Sprite> circle = new(() => Draw("card circle", t =>
        ShapeRasterizer.FillCircle(t, new Vector2(64, 64), 42, Color.White)));

    private static readonly Lazy<Sprite> square = new(() => Draw("card square", t =>
        ShapeRasterizer.FillRoundedRect(t, new Rect(26, 26, 76, 76), 6, Color.White)));

    private static readonly Lazy<Sprite> triangle = new(() => Draw("card triangle", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(64, 110), new(112, 24), new(16, 24) }, Color.White)));

    private static readonly Lazy<Sprite> star = new(() => Draw("card joker", t =>
    {
        // Ten corners alternate between the outer radius 54 and the inner radius 22, which gives
        // five points.
        var pts = new Vector2[10];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts at 90 degrees, straight up, and goes on by 36 degrees a corner. Corner 0
            // lands at (64, 116) and corner 1, on the inner radius, at about (51, 80).
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 54 : 22;
            pts[i] = new Vector2(64 + r * MathF.Cos(a), 62 + r * MathF.Sin(a));
        }
        ShapeRasterizer.FillPolygon(t, pts, Color.White);
    }));

    private static readonly Lazy<Sprite> players = new(() => Draw("hud players", t =>
    {
        // Two figures, each a head over a rounded body. The bodies overlap between x = 56 and 72
        // and, both being white, merge into one silhouette.
        ShapeRasterizer.FillCircle(t, new Vector2(44, 84), 18, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(16, 20, 56, 50), 22, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(86, 90), 20, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(56, 20, 62, 56), 24, Color.White);
    }));

    private static readonly Lazy<Sprite> cards = new(() => Draw("hud cards", t =>
    {
        // The rear card is an outline and the front one is filled, so they can be told apart
        // although both are white. The filled card is drawn second and covers the outline where
        // they overlap.
        ShapeRasterizer.StrokeRoundedRect(t, new Rect(22, 30, 56, 80), 8, 7, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(50, 18, 58, 82), 8, Color.White);
    }));

    private static readonly Lazy<Sprite> objective = new(() => Draw("hud objective", t =>
    {
        // A target: rings and a centre.
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 48, 9, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 28, 9, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(64, 64), 10, Color.White);
    }));

    private static readonly Lazy<Sprite> continents = new(() => Draw("hud continents", t =>
    {
        // A globe: the rim, the equator, a meridian and two parallels 26 above and below the
        // centre. At that height a circle of radius 48 is about 40 wide to each side, so parallels
        // reaching 38 to each side end at the rim without poking through.
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 48, 8, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(16, 64), new(112, 64) }, 6, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(64, 16), new(64, 112) }, 6, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(26, 90), new(102, 90) }, 5, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(26, 38), new(102, 38) }, 5, Color.White);
    }));

    private static readonly Lazy<Sprite> gear = new(() => Draw("hud settings", t =>
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. Each runs from radius 30, where the ring is drawn,
            // out to 52; tooth 0 goes from (94, 64) to (116, 64).
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            ShapeRasterizer.StrokePolyline(t, new[] { new Vector2(64, 64) + d * 30, new Vector2(64, 64) + d * 52 }, 16, Color.White);
        }
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 30, 14, Color.White);
    }));

    private static readonly Lazy<Sprite> help = new(() => Draw("hud help", t =>
    {
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 50, 8, Color.White);
        var arc = new Vector2[13];
        for (int i = 0; i < arc.Length; i++)
        {
            // The hook of the question mark: from 180 degrees over the top to -45 degrees, 225
            // degrees in twelve steps. It starts at (46, 76) and ends near (77, 63). Dividing by
            // 12f keeps the fraction; integer division would put all points but the last at the
            // start.
            float a = MathF.PI * (1 - i / 12f * 1.25f);
            arc[i] = new Vector2(64 + 18 * MathF.Cos(a), 76 + 18 * MathF.Sin(a));
        }
        ShapeRasterizer.StrokePolyline(t, arc, 9, Color.White);
        // Takes up the arc's last point, so hook and stem meet whatever the arc's numbers are.
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { arc[^1], new(64, 48) }, 9, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(64, 30), 6, Color.White);
    }));

    // A warning sign: a rounded triangle with an exclamation mark.
    private static readonly Lazy<Sprite> report = new(() => Draw("hud report", t =>
    {
        // Closing the line draws the third side, from the last corner back to the top.
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(64, 112), new(14, 22), new(114, 22) }, 9, Color.White, closed: true);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(64, 84), new(64, 52) }, 10, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(64, 36), 6, Color.White);
    }));

    /// <summary>One segment of the ownership ring: an arc of 360/42 degrees, pointing up from the centre.</summary>
    private static readonly Lazy<Sprite> segment = new(() => Draw("ring segment", t =>
    {
        const int steps = 8;
        // Half the angle of one of 42 equal parts, cut to 92 percent. A part is about 8.57 degrees
        // and the drawn arc about 7.89, which leaves a thin gap between neighbours in a full ring.
        float half = MathF.PI / 42 * 0.92f;
        var pts = new Vector2[2 * (steps + 1)];
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2 - half + 2 * half * i / steps;
            pts[i] = new Vector2(64 + 62 * MathF.Cos(a), 64 + 62 * MathF.Sin(a));
            // The outer edge fills the array from the front and the inner edge from the back: step
            // 0 writes points 0 and 17, step 8 writes 8 and 9. The outline thus goes out along one
            // edge and returns along the other; filling both in the same direction would make it
            // cross itself.
            pts[pts.Length - 1 - i] = new Vector2(64 + 44 * MathF.Cos(a), 64 + 44 * MathF.Sin(a));
        }
        ShapeRasterizer.FillPolygon(t, pts, Color.White);
    }));

    /// <summary>
    /// A small triangle with its base near the top edge and its tip at y = 112, pointing at the
    /// centre.
    /// </summary>
    private static readonly Lazy<Sprite> pointer = new(() => Draw("ring cursor", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(64, 112), new(74, 127), new(54, 127) }, Color.White)));

    /// <summary>
    /// Select keeps the order of the range, so rank 1 is at index 0, as Ranks promises.
    /// </summary>
    private static readonly Lazy<Sprite[]> ranks = new(() => Enumerable.Range(1, 7).Select(RankPicture).ToArray());

    // Ranks 1 to 3 wear chevrons, 4 to 6 bars under a star, 7 a wreath of three stars.
    private static Sprite RankPicture(int rank) => Draw("rank " + rank, t =>
    {
        // The parameter is the height of the two ends; the tip is 26 higher. RankPicture stacks
        // chevrons at the same distance of 26, so for rank 3 the ends are at 30, 56 and 82 and the
        // highest tip is at 108.
        void Chevron(float y) => ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(26, y), new(64, y + 26), new(102, y) }, 12, Color.White);
        void Star(Vector2 c, float r)
        {
            var pts = new Vector2[10];
            for (int i = 0; i < pts.Length; i++)
            {
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                // The inner radius is a fixed share of the outer one, so stars of different sizes
                // keep the same shape.
                float rr = i % 2 == 0 ? r : r * 0.42f;
                pts[i] = c + new Vector2(rr * MathF.Cos(a), rr * MathF.Sin(a));
            }
            ShapeRasterizer.FillPolygon(t, pts, Color.White);
        }
        if (rank <= 3)
            for (int i = 0; i < rank; i++) Chevron(30 + 26 * i);
        else if (rank <= 6)
        {
            Star(new Vector2(64, 92), 26);
            // Rank 4 has one bar, rank 6 three, with lower edges at 46, 28 and 10. A bar is 10
            // high in steps of 18, which leaves 8 between them.
            for (int i = 0; i < rank - 3; i++) ShapeRasterizer.FillRoundedRect(t, new Rect(28, 64 - 18 * (i + 1), 72, 10), 4, Color.White);
        }
        else
        {
            Star(new Vector2(64, 90), 24);
            Star(new Vector2(32, 52), 20);
            Star(new Vector2(96, 52), 20);
        }
    });

    /// <summary>The rank pictures, index = rank - 1.</summary>
    public static IReadOnlyList<Sprite> Ranks => ranks.Value;

    /// <summary>
    /// These return the shared sprite itself, not a copy. Take Small or Tinted for another size or
    /// colour rather than writing to its texture.
    /// </summary>
    public static Sprite Place => place.Value;
    public static Sprite Attack => attack.Value;
    public static Sprite Move => move.Value;
    public static Sprite Circle => circle.Value;
    public static Sprite Square => square.Value;
    public static Sprite Triangle => triangle.Value;
    public static Sprite Joker => star.Value;
    public static Sprite Players => players.Value;
    public static Sprite Cards => cards.Value;
    public static Sprite Objective => objective.Value;
    public static Sprite Continents => continents.Value;
    public static Sprite Settings => gear.Value;
    public static Sprite Help => help.Value;
    public static Sprite Report => report.Value;
    public static Sprite Segment => segment.Value;
    public static Sprite Cursor => pointer.Value;

    /// <summary>A smaller copy of an icon (box-filtered), for places that size an icon to its picture.</summary>
    public static Sprite Small(Sprite icon, int size)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var src = icon.Texture ?? throw new ArgumentException("The icon has no texture", nameof(icon));
        var data = src.RawData;
        var t = new Texture2D(size, size, src.Name + " " + size);
        var outData = new byte[size * size * 4];
        // One factor, taken from the width, serves both axes, so the method is meant for square
        // pictures such as the ones above. From 128 to 32 it is 4, and each new pixel averages a
        // block of 4 by 4.
        float k = src.Width / (float)size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                // The block of source pixels behind one new pixel. Math.Max keeps it at least one
                // pixel wide and high when the copy is larger than the source: from 128 to 256,
                // pixel 1 would otherwise cover 0 to 1 but pixel 0 nothing at all.
                int x0 = (int)(x * k), x1 = Math.Max(x0 + 1, (int)((x + 1) * k)), y0 = (int)(y * k), y1 = Math.Max(y0 + 1, (int)((y + 1) * k));
                int n = 0;
                for (int sy = y0; sy < y1 && sy < src.Height; sy++)
                    for (int sx = x0; sx < x1 && sx < src.Width; sx++)
                    {
                        int i = (sy * src.Width + sx) * 4;
                        float al = data[i + 3];
                        // Colours are weighted by their alpha, so see-through pixels do not darken
                        // the edges. One opaque white pixel beside one transparent black one gives
                        // white at alpha 127, where a plain average would give grey.
                        r += data[i] * al; g += data[i + 1] * al; b += data[i + 2] * al; a += al;
                        n++;
                    }
                int o = (y * size + x) * 4;
                // With no alpha in the block there is no colour to average and nothing to divide
                // by; the pixel keeps the zeros of the new array.
                if (a > 0) { outData[o] = (byte)(r / a); outData[o + 1] = (byte)(g / a); outData[o + 2] = (byte)(b / a); }
                // Alpha is averaged over the pixels counted, including the transparent ones. The
                // lower limit of 1 avoids dividing zero by zero when a block lies outside the
                // source.
                outData[o + 3] = (byte)(a / Math.Max(1, n));
            }
        t.SetRawData(outData);
        t.Apply();
        return Sprite.Create(t, name: t.Name);
    }

    /// <summary>A copy of a white icon in one colour, for places that switch pictures rather than tints.</summary>
    public static Sprite Tinted(Sprite icon, Color color)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var src = icon.Texture ?? throw new ArgumentException("The icon has no texture", nameof(icon));
        var t = new Texture2D(src.Width, src.Height, src.Name + " tinted");
        // Works on a copy, because the icon passed in is usually a sprite shared with other
        // places.
        var data = src.RawData.ToArray();
        for (int i = 0; i < data.Length; i += 4)
        {
            // Multiplies each channel and drops the fraction: 255 at 0.5 becomes 127. White
            // therefore turns into exactly the given colour, while other pictures come out darker.
            // The components have to lie between 0 and 1 for the product to fit a byte.
            data[i] = (byte)(data[i] * color.R);
            data[i + 1] = (byte)(data[i + 1] * color.G);
            data[i + 2] = (byte)(data[i + 2] * color.B);
            data[i + 3] = (byte)(data[i + 3] * color.A);
        }
        t.SetRawData(data);
        t.Apply();
        return Sprite.Create(t, name: t.Name);
    }

    private static Sprite Draw(string name, Action<Texture2D> draw) => Sprite.Drawn(name, Size, Size, t =>
    {
        draw(t);
        // Has to follow the painting, since it turns over what is in the texture at that moment.
        FlipRows(t);
    });

    // The icons are written with y up; textures keep row 0 at the top.
    private static void FlipRows(Texture2D t)
    {
        // Reads from a copy and writes to a second array, so no row is overwritten before it has
        // been moved. In a texture 128 high, row 0 goes to 127 and row 127 to 0.
        var src = t.RawData.ToArray();
        var dst = new byte[src.Length];
        int row = t.Width * 4;
        for (int y = 0; y < t.Height; y++) Array.Copy(src, y * row, dst, (t.Height - 1 - y) * row, row);
        t.SetRawData(dst);
    }
}
