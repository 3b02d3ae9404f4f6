using System.Numerics;

namespace Engine.Backends;

/// <summary>An off-screen picture kept by a backend; 0 is none.</summary>
public readonly record struct TargetHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>Drawing into off-screen pictures and showing them again, reprojected, on the board.</summary>
public partial interface IGraphics
{
    /// <summary>An off-screen picture with its own depth; an invalid handle when the backend has none.</summary>
    TargetHandle CreateTarget(int width, int height);
    void ReleaseTarget(TargetHandle target);

    /// <summary>Drawing goes into the target (its pixels, top-left origin) until <see cref="EndTarget"/>.</summary>
    void BeginTarget(TargetHandle target);
    void EndTarget();

    /// <summary>
    /// Between <see cref="Begin3D"/> and <see cref="End3D"/>: opaque world-space triangles (point
    /// triples) that show the target's picture as a projection, each point taking the pixel where
    /// the view the picture was drawn with (its view times projection) saw that point. With
    /// <paramref name="depth"/> it is depth-tested and leaves its depth for what is drawn after it;
    /// without, it leaves the depth as it was (cheaper where nothing is drawn after it in 3D).
    /// </summary>
    void DrawTargetProjected(TargetHandle target, in Matrix4x4 sourceViewProjection, ReadOnlySpan<Vector3> triangles, bool depth);
}
