using System.Numerics;
using Engine.Board;

namespace Engine.Backends;

/// <summary>Meshes whose colours and positions change in place: many pieces merged into one draw.</summary>
public partial interface IGraphics
{
    /// <summary>
    /// Keeps a mesh whose vertex colours (four bytes a vertex) replace its shades and can be
    /// rewritten, as can its positions; drawn by <see cref="DrawMesh"/>, its colours times the draw colour.
    /// </summary>
    MeshHandle UploadDynamicMesh(MeshData mesh, ReadOnlySpan<byte> rgba);
    void UpdateMeshColors(MeshHandle mesh, int firstVertex, ReadOnlySpan<byte> rgba);
    void UpdateMeshPositions(MeshHandle mesh, int firstVertex, ReadOnlySpan<Vector3> positions);
}
