using System.Numerics;
using Raylib_cs;

namespace Engine.Backends;

/// <summary>
/// Off-screen pictures as raylib render textures (colour and depth), sampled a texel to a pixel
/// (nearest), and shown through a shader that projects each board point into the view the
/// picture was drawn from.
/// </summary>
public sealed unsafe partial class RaylibGraphics
{
    private readonly Dictionary<int, RenderTexture2D> targets = new();
    private int nextTarget;
    private Shader projectShader;
    private int sourceLoc = -1;
    private bool projectReady;

    public TargetHandle CreateTarget(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        if (rt.Id == 0) return default;
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var t = new TargetHandle(++nextTarget);
        targets[t.Id] = rt;
        return t;
    }

    public void ReleaseTarget(TargetHandle target)
    {
        if (targets.Remove(target.Id, out var rt)) Raylib.UnloadRenderTexture(rt);
    }

    public void BeginTarget(TargetHandle target)
    {
        if (!targets.TryGetValue(target.Id, out var rt)) return;
        Raylib.BeginTextureMode(rt);
    }

    public void EndTarget() => Raylib.EndTextureMode();

    public void DrawTargetProjected(TargetHandle target, in Matrix4x4 sourceViewProjection, ReadOnlySpan<Vector3> triangles, bool depth)
    {
        if (!targets.TryGetValue(target.Id, out var rt)) return;
        int n = triangles.Length - triangles.Length % 3;
        if (n == 0) return;
        EnsureProjectShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(projectShader.Id, projectShader.Locs);
        // raylib's matrix type is the transpose of ours.
        Raylib.SetShaderValueMatrix(projectShader, sourceLoc, Matrix4x4.Transpose(sourceViewProjection));
        // The picture is opaque: no blending, whose alpha the labels' edges left below one.
        Rlgl.DisableColorBlend();
        // The software renderer reads and writes the depth of every pixel it is asked to.
        if (!depth) Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Triangles);
        // After the begin: a begin of another mode than the batch's last resets its texture.
        Rlgl.SetTexture(rt.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(triangles[i].X, triangles[i].Y, triangles[i].Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        if (!depth) Rlgl.EnableDepthTest();
        Rlgl.SetShader(flatMaterial.Shader.Id, flatMaterial.Shader.Locs);
    }

    private void EnsureProjectShader()
    {
        if (projectReady) return;
        EnsureMaterial();
        projectShader = Raylib.LoadShaderFromMemory(ProjectVertexShader, ProjectFragmentShader);
        sourceLoc = Raylib.GetShaderLocation(projectShader, "sourceViewProjection");
        projectReady = true;
    }

    internal void UnloadTargets()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }

    // The source view's clip position is linear in the world position, so interpolated across a
    // triangle it is exact; the divide per pixel makes the mapping the true projection.
    private const string ProjectVertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 sourceViewProjection;
        out vec4 sourceClip;
        void main()
        {
            sourceClip = sourceViewProjection * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ProjectFragmentShader = """
        #version 330
        in vec4 sourceClip;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = sourceClip.xy / sourceClip.w * 0.5 + 0.5;
            finalColor = vec4(texture(texture0, uv).rgb, 1.0);
        }
        """;
}
