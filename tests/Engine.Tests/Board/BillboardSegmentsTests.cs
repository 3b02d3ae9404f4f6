using System.Numerics;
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
}
