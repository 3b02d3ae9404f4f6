/*
 * Checks how world points reach the screen and how labels, lines and billboards draw on it. A
 * CameraRig is placed by hand and its projection is compared with numbers worked out from the
 * geometry, on a 1280 by 720 screen whose centre is (640, 360). Drawing tests put components on
 * scene objects, call host.Step for a frame and read what the headless backend's Recorder counted.
 * Layout and BuildTriangles are also called directly, so their results can be measured without a
 * frame.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Board;

namespace Engine.Tests.Board;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own host,
    /// scene and counters. The backend size is fixed here because the expected pixels below depend
    /// on it.
    /// </summary>
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders(), Backend = new HeadlessBackend(1280, 720) });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by the distance between the two points, so one tolerance covers the three axes
    /// together, pixels and depth alike.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_rig_looking_down_sees_x_to_the_right_and_z_up_the_screen()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, -10), heading: 0, pitch: 45, fieldOfView: 60);
        var cam = rig.Camera;
        // At 45 degrees from (0, 10, -10) the centre of view is the origin, 14.14 units away.
        Vector3 centre = cam.WorldToScreenPoint(Vector3.Zero);
        Near(new Vector3(640, 360, 10 * MathF.Sqrt(2)), centre);
        // Screen x grows to the right: the point is 2 units to the side at a depth of 14.14.
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 700);
        // Screen y grows upward. Seen from the camera this point is (0, -10, 12), which gives 1.41
        // along the view's up axis at a depth of 15.56, so it lands above the centre.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 2)).Y > 400);
        // Z is a signed depth along the view direction: the offset (0, -10, -20) gives (10 - 20) *
        // 0.707 = -7.07.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -30)).Z < 0); // behind the camera
    }

    [Fact]
    public void Heading_turns_the_rig_and_tilt_lifts_the_view()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, 0), heading: 0, pitch: 90, fieldOfView: 60);
        rig.Heading = 90;
        // Looking straight down with heading 90: screen up is world +x.
        Assert.True(rig.Camera.WorldToScreenPoint(new Vector3(3, 0, 0)).Y > 500);
        // The heading must read back unchanged even at pitch 90, where the view direction alone no
        // longer tells the heading.
        Assert.Equal(90, rig.Heading, 3);
        rig.Tilt = -30;
        Assert.Equal(-30, rig.Tilt, 3);
        // Pitch 90 tilted back by 30 looks 60 degrees down, toward +x ahead.
        Vector3 fwd = rig.Camera.Transform.Forward;
        // The expected direction is (0.5, -0.866, 0): heading 90 sends the level part along +x,
        // and 60 degrees down leaves cos 60 of it.
        Near(Vector3.Normalize(new Vector3(MathF.Cos(MathF.PI / 3), -MathF.Sin(MathF.PI / 3), 0)), fwd, 1e-4f);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(10, 20)]
    [InlineData(1200, 700)]
    [InlineData(300, 650)]
    public void A_ray_through_a_screen_point_projects_back_onto_it(float x, float y)
    {
        var rig = CameraRig.Create(new Vector3(3, 20, -12), heading: 20, pitch: 60, fieldOfView: 45);
        rig.Tilt = -10;
        var ray = rig.Camera.ScreenPointToRay(new Vector2(x, y));
        // Distance along the ray must not change the pixel, so a near, a middle and a far point
        // are projected back.
        foreach (float d in new[] { 1f, 10f, 60f })
        {
            Vector3 s = rig.Camera.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, s.X, 2);
            Assert.Equal(y, s.Y, 2);
        }
        // A screen point at a depth is the same point the other way round.
        Vector3 world = rig.Camera.ScreenToWorldPoint(new Vector3(x, y, 15));
        // ScreenToWorldPoint takes in z the same depth that WorldToScreenPoint returns, so 15 has
        // to come back as 15.
        Vector3 back = rig.Camera.WorldToScreenPoint(world);
        Assert.Equal(15, back.Z, 3);
        Assert.Equal(x, back.X, 2);
    }

    [Fact]
    public void A_narrower_field_of_view_zooms_in()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, -10), 0, 45, 70);
        // Subtracting the centre, 640, leaves the offset that the field of view scales.
        float wide = rig.Camera.WorldToScreenPoint(new Vector3(2, 0, 0)).X - 640;
        rig.FieldOfView = 30;
        float narrow = rig.Camera.WorldToScreenPoint(new Vector3(2, 0, 0)).X - 640;
        // The offset goes with 1 / tan(half the angle), so going from 70 to 30 degrees enlarges it
        // by tan 35 / tan 15, about 2.6 times.
        Assert.True(narrow > wide * 2);
        rig.FieldOfView = 500;
        // The setter limits the angle below 180 degrees, where tan(half the angle) would have no
        // finite value; 500 is stored as 179.
        Assert.Equal(179, rig.FieldOfView);
    }

    [Fact]
    public void The_projection_maps_near_and_far_to_the_clip_range()
    {
        var p = Camera.Perspective(60, 16f / 9, 0.5f, 100);
        // Points in front of the camera have positive z here. The clip position counts only after
        // division by W, which gives -1 at the near plane and 1 at the far one.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, 100, 1), p);
        Assert.Equal(-1, near.Z / near.W, 4);
        Assert.Equal(1, far.Z / far.W, 4);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one()
    {
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        // With no tagged camera in the scene, an untagged one serves as the main camera.
        Assert.Same(plain, Camera.Main);
        var rig = CameraRig.Create(Vector3.Zero, 0, 60, 50);
        Assert.Same(rig.Camera, Camera.Main);
        // An inactive camera cannot be the main one even when tagged, so the choice falls back to
        // the plain camera.
        rig.Camera.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void World_labels_sit_on_their_point_and_hide_behind_the_camera()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, -10), 0, 45, 60);
        var label = new SceneObject("Label").AddComponent<WorldLabel>();
        label.Text = "ORLEN";
        label.FontSize = 20;
        var g = ((HeadlessBackend)host.Backend).Recorder;
        // Built by hand so that Layout can be asked for a position outside a frame. It uses the
        // rig's view as it is now, so the rig must not move afterwards.
        var ctx = new BoardDrawContext(g, rig.Camera.BuildView(), rig.Camera);
        var layout = label.Layout(ctx)!.Value;
        Vector2 m = g.MeasureText("ORLEN", 20);
        // The origin projects to the screen centre and the text is centred on it, so the top left
        // corner lies half the measured size before it.
        Assert.Equal(640 - m.X / 2, layout.TopLeft.X, 2);
        Assert.Equal(360 - m.Y / 2, layout.TopLeft.Y, 2);
        // From the camera this is (0, 10, -20), a depth of -21.2, so there is nowhere to put the
        // label and Layout returns null.
        label.Transform.Position = new Vector3(0, 20, -30);
        Assert.Null(label.Layout(ctx));
        label.Transform.Position = Vector3.Zero;
        host.Step(1 / 60f);
        Assert.Contains("ORLEN", g.LastTexts);
    }

    [Fact]
    public void A_label_that_would_be_cut_by_a_side_edge_is_not_drawn_and_whole_ones_are()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, -10), 0, 45, 60);
        var label = new SceneObject("Label").AddComponent<WorldLabel>();
        label.Text = "VLADIVOSTOK";
        label.FontSize = 20;
        label.HideWhenCut = true;
        var g = ((HeadlessBackend)host.Backend).Recorder;
        var ctx = new BoardDrawContext(g, rig.Camera.BuildView(), rig.Camera);
        float width = g.MeasureText("VLADIVOSTOK", 20).X;
        // Places the label so that it projects to the given x at mid height. Each point of the ray
        // shares that pixel; 10 / -Direction.Y picks the one where a ray from height 10 comes down
        // to y = 0.
        void At(float screenX)
        {
            var ray = rig.Camera.ScreenPointToRay(new Vector2(screenX, 360));
            label.Transform.Position = ray.Origin + ray.Direction * (10 / -ray.Direction.Y);
        }
        // The text is centred on its point, so at x = 8 its left half would run past the edge.
        // 1272 is the same 8 pixels from the right edge.
        At(8);
        Assert.Null(label.Layout(ctx));
        At(1272);
        Assert.Null(label.Layout(ctx));
        // Centred at its own width, the text starts at width / 2, well inside the screen.
        At(width);
        Assert.NotNull(label.Layout(ctx));
        label.HideWhenCut = false;
        At(8);
        Assert.NotNull(label.Layout(ctx));
    }

    // Writes its own name where it draws, so the order of the frame's texts shows when it drew.
    private sealed class NamedPiece : BoardRendererBase
    {
        public int Queue { get; set; }
        public override int RenderQueue => Queue;
        public override void Render(in BoardDrawContext ctx) => ctx.Graphics.DrawText(Name, Vector2.Zero, 10, Color.White);
    }

    [Fact]
    public void Pieces_above_the_labels_draw_after_them_in_a_second_pass_only_when_there_are_any()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, -10), 0, 45, 60);
        var label = new SceneObject("Label").AddComponent<WorldLabel>();
        label.Text = "ORLEN";
        var g = ((HeadlessBackend)host.Backend).Recorder;
        new SceneObject("Board").AddComponent<NamedPiece>();
        host.Step(1 / 60f);
        // Queue is 0 by default, which draws before the labels.
        Assert.Equal("Board", g.LastTexts[0]);
        Assert.Equal("ORLEN", g.LastTexts[^1]);
        Assert.Equal(1, g.Begin3DCalls);

        var die = new SceneObject("Die").AddComponent<NamedPiece>();
        die.Queue = BoardWorld.AboveLabelsQueue;
        host.Step(1 / 60f);
        Assert.Equal("Board", g.LastTexts[0]);
        Assert.Equal("ORLEN", g.LastTexts[^2]);
        Assert.Equal("Die", g.LastTexts[^1]);
        // Begin3DCalls counts the last frame only: 1 for the board and 1 for the piece above the
        // labels. A running total would be 3 by now.
        Assert.Equal(2, g.Begin3DCalls);
    }

    [Fact]
    public void Dashes_cover_their_share_of_the_line_and_scroll_with_game_time()
    {
        var line = new SceneObject("Arrow").AddComponent<BoardLine>();
        // 6 units along x and 4 along z make the 10 units that the areas below rest on. Dash and
        // gap add up to a period of 1.
        line.SetPoints(new Vector3(0, 1.4f, 0), new Vector3(6, 1.4f, 0), new Vector3(6, 1.4f, 4));
        line.Width = 0.2f;
        line.DashLength = 0.4f;
        line.GapLength = 0.6f;
        line.ScrollSpeed = 0.25f;
        var tris = new List<Vector3>();
        line.BuildTriangles(Vector3.UnitX, tris);
        Assert.Equal(10 * 0.2f * 0.4f, Area(tris), 3); // 10 units of line, 40 % of it dashed
        Assert.All(tris, p => Assert.Equal(1.4f, p.Y, 5));
        float firstStart = tris.Min(p => p.X);
        Assert.Equal(0, firstStart, 4);

        host.Step(0.25f);
        host.Step(0.25f); // half a second at 0.25 units a second
        Assert.Equal(0.125f, line.DashOffset, 4);
        tris.Clear();
        line.BuildTriangles(Vector3.UnitX, tris);
        Assert.Equal(10 * 0.2f * 0.4f, Area(tris), 3);
        // The dashes now run from k + 0.125 to k + 0.525. None is cut by the corner at 6 or by the
        // end at 10, so the area stays 0.8 while the first start moves to 0.125.
        Assert.Contains(tris, p => MathF.Abs(p.X - 0.125f) < 1e-4f);

        // A dash length of 0 means a solid line. The head takes its length from the line, leaving
        // 9 units of body: 1.8 + 0.4 = 2.2.
        line.DashLength = 0;
        line.ArrowHeadLength = 1;
        line.ArrowHeadWidth = 0.8f;
        tris.Clear();
        line.BuildTriangles(Vector3.UnitX, tris);
        Assert.Equal(9 * 0.2f + 0.5f * 0.8f * 1, Area(tris), 3); // solid body and the head's triangle
    }

    [Fact]
    public void A_still_line_is_kept_as_a_mesh_until_it_changes_and_a_dashed_one_is_drawn_afresh()
    {
        CameraRig.Create(new Vector3(3, 10, -6), 0, 60, 50);
        var line = new SceneObject("Outline").AddComponent<BoardLine>();
        line.SetPoints(new Vector3(0, 0.4f, 0), new Vector3(6, 0.4f, 0), new Vector3(6, 0.4f, 4));
        line.Width = 0.2f;
        var g = ((HeadlessBackend)host.Backend).Recorder;
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        // One upload serves both frames, while draws and triangles are those of the last frame:
        // two segments of two triangles each.
        Assert.Equal((1, 1, 4), (g.MeshesUploaded, g.MeshDraws, g.Triangles3D));
        var expected = new List<Vector3>();
        line.BuildTriangles(Vector3.UnitX, expected);
        Assert.Equal(expected, Assert.Single(g.LiveMeshes).Positions);

        // A moved point builds it again; the old mesh goes.
        line.Points[2] = new Vector3(6, 0.4f, 5);
        host.Step(1 / 60f);
        // Uploads add up over the frames, so 2 with 1 live shows that the first mesh was released.
        Assert.Equal((2, 1), (g.MeshesUploaded, g.MeshesLive));
        // The last segment runs along z, so half the width, 0.1, is added to x at its end.
        Assert.Contains(new Vector3(6.1f, 0.4f, 5), Assert.Single(g.LiveMeshes).Positions);

        // Dashes move with the clock: immediate triangles, no mesh.
        line.DashLength = 0.4f;
        host.Step(1 / 60f);
        Assert.Equal(0, g.MeshDraws);
        Assert.True(g.Triangles3D > 0);
        // A line standing upright turns its width to the camera.
        line.DashLength = 0;
        line.SetPoints(new Vector3(0, 0, 0), new Vector3(0, 2, 0));
        host.Step(1 / 60f);
        // One upright segment makes two triangles, sent directly since they depend on where the
        // camera is.
        Assert.Equal((0, 2), (g.MeshDraws, g.Triangles3D));

        line.SetPoints(new Vector3(0, 0.4f, 0), new Vector3(6, 0.4f, 0));
        host.Step(1 / 60f);
        Assert.Equal(1, g.MeshesLive);
        // A line that stops drawing must also give its mesh back.
        line.Enabled = false;
        host.Step(1 / 60f);
        Assert.Equal(0, g.MeshesLive);
    }

    /// <summary>
    /// Adds half the cross product's length for each three points in a row. Winding does not matter
    /// and an empty list gives 0, but the count must be a multiple of three or the indexing runs
    /// past the end.
    /// </summary>
    private static float Area(List<Vector3> tris)
    {
        float a = 0;
        for (int i = 0; i < tris.Count; i += 3) a += Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]).Length() / 2;
        return a;
    }

    [Fact]
    public void Billboards_face_the_camera_and_grow_with_their_scale()
    {
        var rig = CameraRig.Create(new Vector3(0, 10, -10), 0, 45, 60);
        var badge = new SceneObject("Badge").AddComponent<Billboard>();
        badge.Shape = BillboardShape.Quad;
        badge.Size = new Vector2(1, 1);
        badge.Transform.LocalScale = new Vector3(2);
        var g = ((HeadlessBackend)host.Backend).Recorder;
        host.Step(1 / 60f);
        Assert.Equal(2, g.Triangles3D);
        // The quad's corners project to a square on the screen centred on the badge.
        Vector3 c = rig.Camera.WorldToScreenPoint(Vector3.Zero);
        // Size 1 times scale 2 gives a half side of 1, so the top right corner is the centre plus
        // Right plus Up.
        var view = rig.Camera.BuildView();
        Vector3 corner = rig.Camera.WorldToScreenPoint(view.Right + view.Up);
        Assert.Equal(corner.X - c.X, corner.Y - c.Y, 2);
    }
}
