using System.Numerics;
using Engine.Board;

namespace Engine.Backends;

/// <summary>Counts the board's 3D drawing; figures read after a frame describe that frame.</summary>
public sealed partial class HeadlessGraphics
{
    private readonly Dictionary<int, MeshData> meshes = new();
    private int nextMesh;
    private int countedFrame = -1;
    private int begin3D, meshDraws, triangles3D;
    private bool in3D;

    public int MeshesLive => meshes.Count;
    public int MeshesUploaded { get; private set; }
    public int Begin3DCalls => Counted(begin3D);
    public int MeshDraws => Counted(meshDraws);
    /// <summary>Triangles of meshes and of immediate triangle lists in the last frame.</summary>
    public int Triangles3D => Counted(triangles3D);
    public View3D? LastView { get; private set; }

    // Counters belong to the frame being drawn (numbered by Frames until EndFrame bumps it).
    private int Counted(int value) => countedFrame == Frames - 1 ? value : 0;

    private void Roll()
    {
        if (countedFrame == Frames) return;
        countedFrame = Frames;
        begin3D = meshDraws = triangles3D = 0;
    }

    public void Begin3D(in View3D view)
    {
        if (in3D) throw new InvalidOperationException("Begin3D while already drawing in 3D");
        Roll();
        in3D = true;
        begin3D++;
        LastView = view;
    }

    public void End3D()
    {
        if (!in3D) throw new InvalidOperationException("End3D without Begin3D");
        in3D = false;
    }

    public MeshHandle UploadMesh(MeshData mesh)
    {
        var h = new MeshHandle(++nextMesh);
        meshes[h.Id] = mesh;
        MeshesUploaded++;
        return h;
    }

    public void ReleaseMesh(MeshHandle mesh) => meshes.Remove(mesh.Id);

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, Color color, SurfacePattern pattern = SurfacePattern.None)
    {
        if (!in3D) throw new InvalidOperationException("DrawMesh outside Begin3D/End3D");
        if (!meshes.TryGetValue(mesh.Id, out var data)) throw new InvalidOperationException($"Mesh {mesh.Id} is not uploaded");
        Roll();
        meshDraws++;
        triangles3D += data.TriangleCount;
    }

    public void DrawTriangles3D(ReadOnlySpan<Vector3> triangles, Color color)
    {
        if (!in3D) throw new InvalidOperationException("DrawTriangles3D outside Begin3D/End3D");
        Roll();
        triangles3D += triangles.Length / 3;
    }
}
