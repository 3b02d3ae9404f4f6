using System.Numerics;

namespace Engine.Backends;

public sealed partial class HeadlessGraphics
{
    public void DrawTransparentTriangles3D(ReadOnlySpan<Vector3> triangles, Color color) => DrawTriangles3D(triangles, color);
}
