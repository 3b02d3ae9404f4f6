/*
 * Checks which board piece a ray or a screen point hits, and how the pieces' meshes live and die.
 * Most tests lay out the same four prisms with Board, change one or add an overlay, and ask
 * BoardPicking for the hit. A piece is hit on its top face at its present height, and a ray that
 * meets none reports the sea. The last test steps the host instead and reads the recorder's mesh
 * counts.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Board;

namespace Engine.Tests.Board;

public sealed class PickingTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The outline stays at ground level and y lifts the transform, so the top face lies at y +
    /// height.
    /// </summary>
    private static Prism Square(string name, float x0, float z0, float size, float y = 0, float height = 0.4f)
    {
        var p = new SceneObject(name).AddComponent<Prism>();
        p.SetOutline([new(x0, z0), new(x0 + size, z0), new(x0 + size, z0 + size), new(x0, z0 + size)]);
        p.Height = height;
        p.Transform.LocalPosition = new Vector3(0, y, 0);
        return p;
    }

    /// <summary>
    /// West (x 0..2) idle, East (x 2..4) raised by 0.5, Ring an L-shaped piece around
    /// (x 5..8, z 0..3, notch x 6..8 z 1..3), and Over, a raised copy of West's area 1 unit up.
    /// </summary>
    private void Board()
    {
        Square("West", 0, 0, 2);
        // East's face is at 0.5 + 0.4 = 0.9, against 0.4 for the idle pieces.
        Square("East", 2, 0, 2, y: 0.5f);
        var l = new SceneObject("Ell").AddComponent<Prism>();
        l.SetOutline([new(5, 0), new(8, 0), new(8, 1), new(6, 1), new(6, 3), new(5, 3)]);
        // Over covers only x 0..1 and z 0..1, with its face at 1.4, so a vertical ray at (1.5,
        // 1.5) passes beside it to West.
        Square("Over", 0, 0, 1, y: 1f);
    }

    /// <summary>
    /// Only faces met from above count: the level ray runs through West's walls, and the upward one
    /// through its face from below, yet both give the sea. Slanting past East, the ray is at x =
    /// 1.75 when it comes down to 0.9, already off East, and reaches West's face at x = 1.125.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, string> Rays() => new()
    {
        // name, origin xyz, direction xyz, expected hit
        { "straight down on idle West", 1.5f, 10, 1.5f, 0, -1, 0, "West" },
        { "straight down on raised East", 3, 10, 1, 0, -1, 0, "East" },
        { "the raised piece over West wins", 0.5f, 10, 0.5f, 0, -1, 0, "Over" },
        { "inside the L", 5.5f, 10, 2.5f, 0, -1, 0, "Ell" },
        { "in the L's notch is sea", 7, 10, 2, 0, -1, 0, "sea" },
        { "between pieces is sea", 4.5f, 10, 1, 0, -1, 0, "sea" },
        { "upward misses every face", 1, -5, 1, 0, 1, 0, "sea" },
        { "slanting over East's raised edge hits East first", 5, 3, 1, -1, -1, 0, "East" },
        { "slanting past East lands on West", 2.5f, 1.5f, 1.5f, -1, -0.8f, 0, "West" },
        { "level with the board misses", -5, 0.2f, 1, 1, 0, 0, "sea" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void The_nearest_face_at_its_current_height_is_hit_and_a_miss_is_the_sea(
        string name, float ox, float oy, float oz, float dx, float dy, float dz, string expected)
    {
        Board();
        var hit = BoardPicking.Raycast(host, new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)));
        // SceneObject is read only after IsSea has been ruled out.
        Assert.True(expected == (hit.IsSea ? "sea" : hit.SceneObject!.Name), $"{name}: hit {(hit.IsSea ? "sea" : hit.SceneObject!.Name)}");
    }

    [Fact]
    public void A_hit_reports_its_point_on_the_face_and_its_distance()
    {
        Board();
        var hit = BoardPicking.Raycast(host, new Ray(new Vector3(3, 10, 1), -Vector3.UnitY));
        Assert.True(Vector3.Distance(new Vector3(3, 0.9f, 1), hit.Point) < 1e-5f);
        // The ray starts at height 10 and the face is at 0.9.
        Assert.Equal(9.1f, hit.Distance, 4);
    }

    [Fact]
    public void Lifting_a_piece_moves_its_face_for_the_ray_test()
    {
        Board();
        var west = SceneObject.Find("West")!.GetComponent<Prism>()!;
        // A slanting ray that passes over West's idle face but meets it once lifted.
        var ray = new Ray(new Vector3(-1, 2, 1.5f), new Vector3(1, -0.5f, 0));
        // The ray comes down to West's idle face, 0.4, at x = 2.2, just beyond its edge at 2. It
        // also passes height 0.9 at x = 1.2, before East begins.
        Assert.True(BoardPicking.Raycast(host, ray).IsSea);
        west.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        // Lifted by 0.7, the face is at 1.1, where the ray is at x = 0.8.
        Assert.Equal("West", BoardPicking.Raycast(host, ray).SceneObject!.Name);
    }

    [Fact]
    public void Hidden_unpickable_and_inactive_pieces_are_passed_through()
    {
        Board();
        var down = new Ray(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY);
        SceneObject.Find("Over")!.SetActive(false);
        Assert.Equal("West", BoardPicking.Raycast(host, down).SceneObject!.Name);
        // The changes add up: Over is still inactive, so once West is unpickable nothing is left
        // under the ray.
        SceneObject.Find("West")!.GetComponent<Prism>()!.Pickable = false;
        Assert.True(BoardPicking.Raycast(host, down).IsSea);
    }

    [Fact]
    public void An_overlay_between_idle_and_raised_heights_catches_taps_except_on_raised_pieces()
    {
        Board();
        var overlay = new SceneObject("Overlay").AddComponent<BoardPickPlane>();
        // Above the idle faces at 0.4 and below East's at 0.9, so from above the ray meets the
        // overlay before West but after East.
        overlay.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        Assert.Equal("Overlay", BoardPicking.Raycast(host, new Ray(new Vector3(1.5f, 10, 1.5f), -Vector3.UnitY)).SceneObject!.Name);
        Assert.Equal("East", BoardPicking.Raycast(host, new Ray(new Vector3(3, 10, 1), -Vector3.UnitY)).SceneObject!.Name);
        overlay.Enabled = false;
        Assert.Equal("West", BoardPicking.Raycast(host, new Ray(new Vector3(1.5f, 10, 1.5f), -Vector3.UnitY)).SceneObject!.Name);
    }

    [Fact]
    public void Picking_through_the_camera_finds_the_piece_drawn_under_the_pointer()
    {
        Board();
        var rig = CameraRig.Create(new Vector3(2, 8, -4), heading: 0, pitch: 60, fieldOfView: 50);
        var east = SceneObject.Find("East")!.GetComponent<Prism>()!;
        // WorldCentre has to lie on the top face, since the hit point is compared with it below.
        Vector3 centre = east.WorldCentre;
        Vector3 screen = rig.Camera.WorldToScreenPoint(centre);
        // Pick takes pixels in the same frame that WorldToScreenPoint gives, so x and y pass
        // unchanged and the depth is dropped.
        var hit = BoardPicking.Pick(rig.Camera, new Vector2(screen.X, screen.Y));
        Assert.Equal("East", hit.SceneObject!.Name);
        Assert.True(Vector3.Distance(centre, hit.Point) < 1e-3f);
    }

    [Fact]
    public void Prisms_upload_their_meshes_once_draw_every_frame_and_release_on_destroy()
    {
        Board();
        CameraRig.Create(new Vector3(2, 8, -4), 0, 60, 50);
        var g = ((HeadlessBackend)host.Backend).Recorder;
        host.Step(1 / 60f);
        Assert.Equal(12, g.MeshesUploaded); // four pieces, three meshes each
        Assert.Equal(1, g.Begin3DCalls);
        Assert.Equal(12, g.MeshDraws);
        host.Step(1 / 60f);
        // Uploads add up over the host's life while draws are counted by frame, so two steps still
        // show 12 of each.
        Assert.Equal(12, g.MeshesUploaded);
        Assert.Equal(12, g.MeshDraws);
        SceneObject.Destroy(SceneObject.Find("Ell"));
        host.Step(1 / 60f);
        // Destroying the L gives back its three meshes: 12 - 3 = 9.
        Assert.Equal(9, g.MeshesLive);
        host.Step(1 / 60f);
        Assert.Equal(9, g.MeshDraws);
        // Reshaping a piece rebuilds its meshes.
        SceneObject.Find("West")!.GetComponent<Prism>()!.Height = 0.8f;
        host.Step(1 / 60f);
        // Only West's three meshes are made again, 12 + 3 = 15, and its old ones are released, so
        // 9 stay live.
        Assert.Equal(15, g.MeshesUploaded);
        Assert.Equal(9, g.MeshesLive);
    }
}
