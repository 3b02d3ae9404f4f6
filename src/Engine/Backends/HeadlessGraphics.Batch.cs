using System.Numerics;
using Engine.Board;

namespace Engine.Backends;

public sealed partial class HeadlessGraphics
{
    /// <summary>Vertex colour and position writes into dynamic meshes, over the whole run.</summary>
    public int MeshUpdates { get; private set; }

    /// <summary>The meshes uploaded and not released, dynamic ones with the positions written since.</summary>
    public IEnumerable<MeshData> LiveMeshes => meshes.Values;

    public MeshHandle UploadDynamicMesh(MeshData mesh, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != 4 * mesh.VertexCount) throw new ArgumentException("Four colour bytes a vertex");
        // Its own positions, so the writes that follow show in LiveMeshes.
        return UploadMesh(new MeshData((Vector3[])mesh.Positions.Clone(), mesh.Shades, mesh.Uvs, mesh.Indices) { OneSided = mesh.OneSided });
    }

    public void UpdateMeshColors(MeshHandle mesh, int firstVertex, ReadOnlySpan<byte> rgba) =>
        CheckRange(mesh, firstVertex, rgba.Length / 4);

    public void UpdateMeshPositions(MeshHandle mesh, int firstVertex, ReadOnlySpan<Vector3> positions)
    {
        CheckRange(mesh, firstVertex, positions.Length);
        positions.CopyTo(meshes[mesh.Id].Positions.AsSpan(firstVertex));
    }

    private void CheckRange(MeshHandle mesh, int first, int count)
    {
        if (!meshes.TryGetValue(mesh.Id, out var data)) throw new InvalidOperationException($"Mesh {mesh.Id} is not uploaded");
        if (first < 0 || first + count > data.VertexCount) throw new ArgumentOutOfRangeException(nameof(first));
        MeshUpdates++;
    }
}
