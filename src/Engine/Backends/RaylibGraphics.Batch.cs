/*
 * Uploads meshes whose vertex colours and positions can be rewritten in place later, through the
 * handle that Keep enters in the table DrawMesh reads.
 */
using System.Numerics;
using Engine.Board;
using Raylib_cs;

namespace Engine.Backends;

public sealed unsafe partial class RaylibGraphics
{
    public MeshHandle UploadDynamicMesh(MeshData data, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != 4 * data.VertexCount) throw new ArgumentException("Four colour bytes a vertex");
        var m = NewMesh(data);
        rgba.CopyTo(m.ColorsAs<byte>());
        // True asks for dynamic buffers, meant for repeated rewriting; UploadMesh passes false.
        Raylib.UploadMesh(ref m, true);
        return Keep(m, data);
    }

    public void UpdateMeshColors(MeshHandle mesh, int firstVertex, ReadOnlySpan<byte> rgba)
    {
        if (rgba.IsEmpty || !meshes.TryGetValue(mesh.Id, out var m)) return;
        // Buffer 3 is the vertex colours.
        fixed (byte* p = rgba) Raylib.UpdateMeshBuffer(m, 3, p, rgba.Length, 4 * firstVertex);
    }

    public void UpdateMeshPositions(MeshHandle mesh, int firstVertex, ReadOnlySpan<Vector3> positions)
    {
        if (positions.IsEmpty || !meshes.TryGetValue(mesh.Id, out var m)) return;
        // Buffer 0 is the positions. Size and offset are in bytes, 12 for three floats: two
        // positions from vertex 10 write 24 bytes at 120.
        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(m, 0, p, 12 * positions.Length, 12 * firstVertex);
    }
}
