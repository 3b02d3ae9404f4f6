using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Board;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Backends;

/// <summary>
/// The board in raylib: our own view and projection go straight into rlgl (the engine is
/// left-handed and computes them itself, so picking and drawing share one camera), meshes live
/// on the GPU, and patterns are small tiled textures made once.
/// </summary>
public sealed unsafe partial class RaylibGraphics
{
    private readonly Dictionary<int, Mesh> meshes = new();
    private readonly HashSet<int> oneSided = new();
    private const int CullFront = 0, CullBack = 1; // rlgl's face names
    private readonly Dictionary<SurfacePattern, Texture2D> patterns = new();
    private int nextMesh;
    private Material material, flatMaterial;
    private Texture2D whiteTexture;
    private bool materialReady;
    private bool in3D;

    public void Begin3D(in View3D view)
    {
        if (in3D) End3D();
        Rlgl.DrawRenderBatchActive();
        // The board's immediate triangles (lines, badges, dots) are untextured too.
        EnsureMaterial();
        Rlgl.SetShader(flatMaterial.Shader.Id, flatMaterial.Shader.Locs);
        Matrix4x4 projection = view.Projection, viewMatrix = view.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector System.Numerics matrices lie in memory exactly as GL's column-major arrays.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&viewMatrix.M11);
        Rlgl.EnableDepthTest();
        // A left-handed view mirrors the winding; the board's surfaces are seen from both sides anyway.
        Rlgl.DisableBackfaceCulling();
        in3D = true;
    }

    public void End3D()
    {
        if (!in3D) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        in3D = false;
    }

    public MeshHandle UploadMesh(MeshData data)
    {
        var m = NewMesh(data);
        Span<byte> c = m.ColorsAs<byte>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            byte s = (byte)Math.Clamp((int)MathF.Round(data.Shades[i] * 255), 0, 255);
            c[4 * i] = s; c[4 * i + 1] = s; c[4 * i + 2] = s; c[4 * i + 3] = 255;
        }
        Raylib.UploadMesh(ref m, false);
        return Keep(m, data);
    }

    /// <summary>A mesh in native memory with the data's positions, uvs and indices; the caller fills the colours.</summary>
    private static Mesh NewMesh(MeshData data)
    {
        var m = new Mesh(data.VertexCount, data.TriangleCount);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<float> v = m.VerticesAs<float>();
        Span<float> uv = m.TexCoordsAs<float>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            Vector3 p = data.Positions[i];
            v[3 * i] = p.X; v[3 * i + 1] = p.Y; v[3 * i + 2] = p.Z;
            uv[2 * i] = data.Uvs[i].X; uv[2 * i + 1] = data.Uvs[i].Y;
        }
        data.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        return m;
    }

    private MeshHandle Keep(Mesh m, MeshData data)
    {
        var h = new MeshHandle(++nextMesh);
        meshes[h.Id] = m;
        if (data.OneSided) oneSided.Add(h.Id);
        return h;
    }

    public void ReleaseMesh(MeshHandle mesh)
    {
        oneSided.Remove(mesh.Id);
        if (meshes.Remove(mesh.Id, out var m)) Raylib.UnloadMesh(m);
    }

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, Color color, SurfacePattern pattern = SurfacePattern.None)
    {
        if (!meshes.TryGetValue(mesh.Id, out var m)) return;
        EnsureMaterial();
        // Plain colours skip the texture: the software renderer would sample the white texel at every pixel.
        ref Material mat = ref pattern == SurfacePattern.None ? ref flatMaterial : ref material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        if (pattern != SurfacePattern.None) mat.Maps[(int)MaterialMapIndex.Albedo].Texture = PatternTexture(pattern);
        // raylib's matrix type is the transpose of ours. Opaque meshes skip the blending: the
        // software renderer reads and mixes every pixel it blends.
        bool opaque = color.A >= 1;
        if (opaque) Rlgl.DisableColorBlend();
        // The software renderer sets up and bins every triangle it is given; those turned away
        // from the camera are dropped first. A mirroring model matrix turns the winding over.
        bool cull = oneSided.Contains(mesh.Id);
        if (cull)
        {
            Rlgl.SetCullFace(model.GetDeterminant() < 0 ? CullFront : CullBack);
            Rlgl.EnableBackfaceCulling();
        }
        Raylib.DrawMesh(m, mat, Matrix4x4.Transpose(model));
        if (cull)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
        }
        if (opaque) Rlgl.EnableColorBlend();
    }

    public void DrawTriangles3D(ReadOnlySpan<Vector3> triangles, Color color)
    {
        int n = triangles.Length - triangles.Length % 3;
        if (n == 0) return;
        RlColor c = ToRl(color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        const int chunk = 3 * 1024;
        for (int start = 0; start < n; start += chunk)
        {
            int count = Math.Min(chunk, n - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int i = start; i < start + count; i++) Rlgl.Vertex3f(triangles[i].X, triangles[i].Y, triangles[i].Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void EnsureMaterial()
    {
        if (materialReady) return;
        material = Raylib.LoadMaterialDefault();
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        materialReady = true;
    }

    // The default shader without its texture: vertex colour times the draw colour.
    private const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentShader = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    private Texture2D PatternTexture(SurfacePattern p)
    {
        if (patterns.TryGetValue(p, out var t)) return t;
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte v = (byte)(Mark(p, x, y) ? 184 : 255);
                int k = 4 * (y * size + x);
                pixels[k] = pixels[k + 1] = pixels[k + 2] = v;
                pixels[k + 3] = 255;
            }
        var img = new Image
        {
            Data = Raylib.MemAlloc((uint)pixels.Length),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Marshal.Copy(pixels, 0, (nint)img.Data, pixels.Length);
        t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        patterns[p] = t;
        return t;
    }

    /// <summary>Whether a texel of a tile is a mark; every pattern tiles seamlessly at 64 pixels.</summary>
    internal static bool Mark(SurfacePattern p, int x, int y) => p switch
    {
        SurfacePattern.Stripes => (x + y) % 32 < 11,
        SurfacePattern.Dots => Dot(x % 32 - 15.5f, y % 32 - 15.5f) < 7.5f,
        SurfacePattern.Checks => ((x / 16) + (y / 16)) % 2 == 0,
        SurfacePattern.Hatch => (x + y) % 32 < 5 || (x - y + 64) % 32 < 5,
        _ => false,
    };

    private static float Dot(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);
}
