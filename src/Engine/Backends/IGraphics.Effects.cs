namespace Engine.Backends;

/// <summary>Drawing of see-through effects (particles) in 3D.</summary>
public partial interface IGraphics
{
    /// <summary>
    /// Like <see cref="DrawTriangles3D"/>, tested against the depth of what is drawn but leaving
    /// it unchanged, so a faint puff never hides what is drawn after it.
    /// </summary>
    void DrawTransparentTriangles3D(System.ReadOnlySpan<System.Numerics.Vector3> triangles, Color color);
}
