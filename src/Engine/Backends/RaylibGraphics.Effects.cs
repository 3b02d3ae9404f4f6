using System.Numerics;
using Raylib_cs;

namespace Engine.Backends;

public sealed partial class RaylibGraphics
{
    public void DrawTransparentTriangles3D(ReadOnlySpan<Vector3> triangles, Color color)
    {
        // The batch must be flushed for the depth mask to apply to just these triangles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawTriangles3D(triangles, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
