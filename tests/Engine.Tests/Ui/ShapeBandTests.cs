using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ShapeBandTests
{
    private static float Area(in Engine.Backends.UiQuad q)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        return MathF.Abs(Cross(q.TopLeft, q.TopRight) + Cross(q.TopRight, q.BottomRight) + Cross(q.BottomRight, q.BottomLeft) + Cross(q.BottomLeft, q.TopLeft)) / 2;
    }

    [Theory]
    [InlineData(900f, 900f)]
    [InlineData(1200f, 500f)]
    public void A_large_round_line_is_a_band_that_covers_only_the_line(float width, float height)
    {
        using var ui = new UiFixture();
        var ring = Controls.Image(ui.Root, Sprite.PillOutline(6), Color.White, new Vector2(width, height), "Ring");
        ui.Step(2);
        var quads = ui.Drawn.Quads;
        Assert.NotEmpty(quads);
        Assert.All(quads, q => Assert.StartsWith("stroke", q.Texture!.Name));
        float ppu = ring.PixelsPerUnit;
        float w = width * ppu, h = height * ppu, line = MathF.Round(6 * ppu);
        // What the band covers: about the line's length times its width (and a pixel each side).
        float radius = MathF.Min(w, h) / 2;
        float length = 2 * MathF.PI * radius + 2 * (w - 2 * radius) + 2 * (h - 2 * radius);
        float covered = quads.Sum(q => Area(q.Quad));
        Assert.InRange(covered, length * line * 0.9f, length * (line + 2) * 1.1f);
        Assert.True(covered < 0.1f * w * h, "the band covers much of its rectangle");
        // Every corner of every piece lies on the line: within a pixel and a half outside the
        // rectangle's edge or inside its inner edge, measured from the nearest point of the middle.
        var centre = quads.Aggregate(Vector2.Zero, (s, q) => s + q.Quad.TopLeft) / quads.Count;
        float half = MathF.Min(w, h) / 2, straightX = w / 2 - half, straightY = h / 2 - half;
        foreach (var q in quads)
            foreach (var p in new[] { q.Quad.TopLeft, q.Quad.TopRight, q.Quad.BottomRight, q.Quad.BottomLeft })
            {
                var d = p - centre;
                var core = new Vector2(Math.Clamp(d.X, -straightX, straightX), Math.Clamp(d.Y, -straightY, straightY));
                float fromCore = (d - core).Length();
                Assert.InRange(fromCore, half - line - 1.5f, half + 1.5f);
            }
    }

    [Fact]
    public void A_small_round_line_keeps_its_picture()
    {
        using var ui = new UiFixture();
        Controls.Image(ui.Root, Sprite.PillOutline(3), Color.White, new Vector2(80, 80), "Ring");
        ui.Step(2);
        Assert.All(ui.Drawn.Quads, q => Assert.StartsWith("outline", q.Texture!.Name));
    }
}
