using System.Numerics;
using Engine.Backends;
using Engine.Board;

namespace Engine.Tests.Board;

public sealed class BillboardSegmentsTests
{
    // A camera at the origin looking along +z, 720 pixels high, 60 degrees: at depth 10 a world
    // unit is about 62 pixels.
    private static readonly View3D View = new(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, Quaternion.Identity, 60, 0.3f, 400, 1280, 720);

    [Theory]
    [InlineData(0.1f, 10, 8)]    // a sea crossing's dot, six pixels across
    [InlineData(0.65f, 40, 10)]  // a badge far off, twenty pixels across
    [InlineData(0.65f, 10, 20)]  // a badge at the usual distance
    [InlineData(2f, 2, 28)]      // a badge filling much of the screen: the most segments
    [InlineData(1f, -5, 28)]     // behind the camera: no guess
    public void Discs_get_as_many_segments_as_their_size_on_screen_needs(float radius, float depth, int expected) =>
        Assert.Equal(expected, Billboard.SegmentsFor(View, new Vector3(0, 0, depth), radius));

    [Theory]
    [InlineData(BillboardShape.Disc)]
    [InlineData(BillboardShape.Ring)]
    [InlineData(BillboardShape.Quad)]
    public void A_billboard_drawn_closer_up_than_before_allocates_nothing(BillboardShape shape)
    {
        using var t = new TestHost();
        var g = t.Backend.Recorder;
        var camera = CameraRig.Create(Vector3.Zero, 0, 0, 60).Camera;
        var ctx = new BoardDrawContext(g, View, camera);
        Billboard Make(string name)
        {
            var b = new SceneObject(name).AddComponent<Billboard>();
            b.Shape = shape;
            b.Size = new Vector2(0.2f);
            return b;
        }
        // A frame of this billboard alone: the bytes its drawing allocated.
        long Draw(Billboard b, float depth)
        {
            b.Transform.Position = new Vector3(0, 0, depth);
            g.BeginFrame();
            g.Begin3D(View);
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.Render(ctx);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            g.End3D();
            g.EndFrame();
            return bytes;
        }
        // Another one, far and near, so that nothing measured is a first call.
        var warm = Make("Warm");
        Draw(warm, 40);
        Draw(warm, 0.5f);

        // Far off it needs the fewest segments; close up, the most.
        var badge = Make("Badge");
        Draw(badge, 40);
        int far = g.Triangles3D;
        Assert.Equal(0, Draw(badge, 0.5f));
        if (shape != BillboardShape.Quad) Assert.True(g.Triangles3D > 2 * far, "the close billboard got no more segments");
    }
}
