using System.Numerics;
using Engine.Board;

namespace Engine.Backends;

/// <summary>3D drawing for the board, between <see cref="Begin3D"/> and <see cref="End3D"/>.</summary>
public partial interface IGraphics
{
    /// <summary>Draws in 3D with the view's matrices and a depth test until <see cref="End3D"/>.</summary>
    void Begin3D(in View3D view);
    void End3D();
    /// <summary>Keeps a mesh in the backend for repeated drawing; the caller releases it.</summary>
    MeshHandle UploadMesh(MeshData mesh);
    void ReleaseMesh(MeshHandle mesh);
    /// <summary>Draws an uploaded mesh moved by a model matrix (row-vector order), its shades times the colour.</summary>
    void DrawMesh(MeshHandle mesh, in Matrix4x4 model, Color color, SurfacePattern pattern = SurfacePattern.None);
    /// <summary>Draws world-space triangles given as consecutive point triples, in one colour.</summary>
    void DrawTriangles3D(ReadOnlySpan<Vector3> triangles, Color color);
}
