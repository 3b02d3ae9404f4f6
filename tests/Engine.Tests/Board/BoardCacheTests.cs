using System.Numerics;
using Engine.Backends;
using Engine.Board;
using Engine.Tests.Ui;

namespace Engine.Tests.Board;

public class BoardCacheTests
{
    private const float Top = 0.4f;

    /// <summary>A camera over nine merged pieces and a name, its board kept as a picture, stepped until it shows the picture.</summary>
    private sealed class Board : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly CameraRig Rig;
        public readonly List<Prism> Pieces = new();
        public readonly WorldLabel Label;

        public Board()
        {
            Rig = CameraRig.Create(new Vector3(0, 20, -8), 0, 70, 60);
            Rig.Camera.CacheBoard = true;
            Rig.Camera.CachePlaneHeight = Top;
            var batch = new SceneObject("Pieces").AddComponent<PrismBatch>();
            for (int x = -1; x <= 1; x++)
                for (int z = -1; z <= 1; z++)
                {
                    var piece = new SceneObject($"Piece{x}{z}").AddComponent<Prism>();
                    piece.Transform.Position = new Vector3(4 * x, 0, 4 * z);
                    piece.SetOutline([new(-1.8f, -1.8f), new(1.8f, -1.8f), new(1.8f, 1.8f), new(-1.8f, 1.8f)]);
                    piece.Height = Top;
                    piece.SetColor(new Color(0.2f + 0.1f * (x + 1), 0.5f, 0.3f + 0.1f * (z + 1)));
                    batch.Add(piece);
                    Pieces.Add(piece);
                }
            var name = new SceneObject("Name");
            name.Transform.Position = new Vector3(0, Top, 0);
            Label = name.AddComponent<WorldLabel>();
            Label.Text = "Brasil";
            Settle();
        }

        public Camera Camera => Rig.Camera;
        public HeadlessGraphics Drawn => Ui.Drawn;

        /// <summary>Steps until a frame shows the kept picture, then once more (nothing left to draw).</summary>
        public void Settle()
        {
            for (int i = 0; i < 10; i++)
            {
                int reused = Camera.CacheCounts.Reused;
                Ui.Step();
                if (Camera.CacheCounts.Reused > reused)
                {
                    Ui.Step();
                    return;
                }
            }
            Assert.Fail("the board never came to be shown from its picture");
        }

        /// <summary>Steps a frame: how its board was drawn.</summary>
        public string Frame()
        {
            var before = Camera.CacheCounts;
            int renders = Drawn.TargetRenders;
            Ui.Step();
            var after = Camera.CacheCounts;
            if (after.Direct > before.Direct)
            {
                Assert.True(Drawn.MeshDraws > 0, "a direct frame drew no board");
                return "direct";
            }
            if (after.Rendered > before.Rendered)
            {
                Assert.Equal(renders + 1, Drawn.TargetRenders);
                return "rendered";
            }
            if (after.Reused > before.Reused)
            {
                Assert.Equal(renders, Drawn.TargetRenders);
                // Nothing of the board is drawn again: one projected picture, unless the frame is the one on screen.
                if (Ui.Host.LastFrameDrawn) Assert.Equal(0, Drawn.MeshDraws);
                return "reused";
            }
            return "none";
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_pan_within_the_margin_shows_the_picture_without_drawing_the_board_again()
    {
        using var b = new Board();
        int renders = b.Drawn.TargetRenders;
        Assert.Equal(1, renders);
        Assert.False(b.Ui.Host.LastFrameDrawn);

        for (int i = 0; i < 8; i++)
        {
            int shown = b.Drawn.TargetDraws;
            b.Rig.Position += new Vector3(0.1f, 0, 0.05f);
            Assert.Equal("reused", b.Frame());
            Assert.True(b.Ui.Host.LastFrameDrawn, "a pan drew no frame");
            Assert.Equal(shown + 1, b.Drawn.TargetDraws);
        }
        Assert.Equal(renders, b.Drawn.TargetRenders);
        // Nothing is drawn over the board in 3D: the picture needs no depth.
        Assert.False(b.Drawn.LastTargetDepth);

        // Standing still again: no frame at all.
        b.Frame();
        Assert.False(b.Ui.Host.LastFrameDrawn);
        Assert.Equal(1, b.Drawn.TargetsLive);
    }

    public static TheoryData<string, string[]> Changes => new()
    {
        // A change of the drawing is drawn directly until it holds still a frame, then kept.
        { "repaint", ["direct", "rendered", "reused"] },
        { "zoom", ["direct", "rendered", "reused"] },
        { "resize", ["direct", "rendered", "reused"] },
        // The board held still: the picture is drawn about the new pose at once.
        { "pan past the margin", ["rendered", "reused", "reused"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_the_board_afresh_and_then_keeps_it(string change, string[] frames)
    {
        using var b = new Board();
        switch (change)
        {
            case "repaint": b.Pieces[4].SetColor(new Color(0.9f, 0.1f, 0.1f)); break;
            case "zoom": b.Camera.FieldOfView = 50; break;
            case "resize": b.Ui.Backend.ScreenSize = (1000, 600); break;
            case "pan past the margin": b.Rig.Position += new Vector3(12, 0, 0); break;
        }
        var seen = new string[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            // Panning on after the change, so the picture's frames are drawn too.
            if (i > 0) b.Rig.Position += new Vector3(0.05f, 0, 0);
            seen[i] = b.Frame();
        }
        Assert.Equal(frames, seen);
        Assert.Equal(2, b.Drawn.TargetRenders);
        var (w, h) = b.Ui.Backend.ScreenSize;
        Assert.Equal((w + 2 * b.Camera.CacheMargin, h + 2 * b.Camera.CacheMargin), Assert.Single(b.Drawn.TargetSizes));
    }

    [Fact]
    public void Labels_are_laid_out_against_the_screen_so_a_pan_within_the_margin_never_shows_a_cut_name()
    {
        using var b = new Board();
        b.Label.HideWhenCut = true;
        // The name at the screen's left edge: half of it past the screen, all of it inside the picture.
        var view = b.Camera.BuildView();
        var ray = Camera.ScreenPointToRay(view, new Vector2(4, view.Height / 2f));
        b.Label.Transform.Position = ray.Origin + ray.Direction * ((Top - ray.Origin.Y) / ray.Direction.Y);
        float width = b.Drawn.MeasureText("Brasil", b.Label.FontSize).X;
        int renders = b.Drawn.TargetRenders;
        bool cut = false, whole = false;
        for (int i = 0; i < 40 && !whole; i++)
        {
            b.Rig.Position -= new Vector3(0.05f, 0, 0);
            b.Frame();
            float left = Camera.WorldToScreenPoint(b.Camera.BuildView(), b.Label.Transform.Position).X - width / 2;
            bool drawn = b.Drawn.LastTexts.Contains("Brasil");
            Assert.Equal(left >= 0, drawn);
            cut |= left < 0;
            whole |= left >= 0;
        }
        Assert.True(cut && whole, "the pan never took the name from cut to whole");
        // Names are not in the picture: neither the pan nor a new name drew the board again.
        b.Label.Text = "Chile";
        Assert.Equal("reused", b.Frame());
        Assert.Contains("Chile", b.Drawn.LastTexts);
        Assert.Equal(renders, b.Drawn.TargetRenders);
    }

    [Fact]
    public void The_picture_sees_every_point_where_the_screen_does_moved_by_the_margin()
    {
        using var b = new Board();
        var view = b.Camera.BuildView();
        var source = b.Drawn.LastTargetSource;
        int m = b.Camera.CacheMargin;
        int tw = view.Width + 2 * m, th = view.Height + 2 * m;
        foreach (var p in new[] { new Vector3(0, Top, 0), new Vector3(-5, 0, 3), new Vector3(6, Top, -4), new Vector3(2, 1.5f, 7) })
        {
            Vector3 screen = Camera.WorldToScreenPoint(view, p);
            Vector4 clip = Vector4.Transform(new Vector4(p, 1), source);
            var pixel = new Vector2((clip.X / clip.W + 1) * 0.5f * tw, (clip.Y / clip.W + 1) * 0.5f * th);
            Assert.Equal(screen.X + m, pixel.X, 0.01f);
            Assert.Equal(screen.Y + m, pixel.Y, 0.01f);
        }
    }

    private sealed class Marker : BoardRendererBase
    {
        public override int RenderQueue => BoardWorld.AboveLabelsQueue;
        public override void Render(in BoardDrawContext ctx) =>
            ctx.Graphics.DrawTriangles3D([new(0, 1, 0), new(1, 1, 0), new(0, 1, 1)], Color.White);
    }

    [Fact]
    public void What_is_drawn_above_the_labels_draws_over_the_picture_against_its_depth()
    {
        using var b = new Board();
        new SceneObject("Marker").AddComponent<Marker>();
        b.Ui.Step();
        b.Rig.Position += new Vector3(0.1f, 0, 0);
        Assert.Equal("reused", b.Frame());
        Assert.True(b.Drawn.LastTargetDepth);
        // The picture and the marker: one projected quad's two triangles and the marker's one.
        Assert.Equal(3, b.Drawn.Triangles3D);
    }

    [Fact]
    public void Without_the_setting_and_when_the_view_leaves_the_board_it_draws_directly()
    {
        using var b = new Board();
        // Looking up past the horizon: the board's plane no longer fills the screen.
        b.Rig.Tilt = -60;
        Assert.Equal("direct", b.Frame());
        Assert.Equal("direct", b.Frame());
        b.Rig.Tilt = 0;
        b.Camera.CacheBoard = false;
        b.Ui.Step();
        Assert.Equal(0, b.Drawn.TargetsLive);
        Assert.True(b.Drawn.MeshDraws > 0);
    }
}
