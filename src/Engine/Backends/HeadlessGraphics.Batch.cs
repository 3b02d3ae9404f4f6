using System.Numerics;
using Engine.Board;

namespace Engine.Backends;

public sealed partial class HeadlessGraphics
{
    /// <summary>Vertex colour and position writes into dynamic meshes, over the whole run.</summary>
    public int MeshUpdates { get; private set; }

    public MeshHandle UploadDynamicMesh(MeshData mesh, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != 4 * mesh.VertexCount) throw new ArgumentException("Four colour bytes a vertex");
        return UploadMesh(mesh);
    }

    public void UpdateMeshColors(MeshHandle mesh, int firstVertex, ReadOnlySpan<byte> rgba) =>
        CheckRange(mesh, firstVertex, rgba.Length / 4);

    public void UpdateMeshPositions(MeshHandle mesh, int firstVertex, ReadOnlySpan<Vector3> positions) =>
        CheckRange(mesh, firstVertex, positions.Length);

    private void CheckRange(MeshHandle mesh, int first, int count)
    {
        if (!meshes.TryGetValue(mesh.Id, out var data)) throw new InvalidOperationException($"Mesh {mesh.Id} is not uploaded");
        if (first < 0 || first + count > data.VertexCount) throw new ArgumentOutOfRangeException(nameof(first));
        MeshUpdates++;
    }
}
