using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// Draws many opaque prisms (the territory pieces) as two merged meshes, walls and outline strips
/// in one, faces with the batch's pattern in the other, so the whole board is a couple of draw
/// calls. Only pieces drawn opaque (solid colours, or laid over an opaque backdrop) merge. Pieces are merged in world space as they stand at the first draw; a colour change
/// rewrites only that piece's vertex colours. A piece that moves (raised), is reshaped, carries
/// another pattern or turns translucent is hidden in the merged meshes and drawn alone, after
/// them, until it is back as it was merged. The pieces stay pickable on their own.
/// </summary>
public sealed class PrismBatch : Component, IBoardRenderer
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly List<Member> members = new();
    private readonly List<Chunk> chunks = new();
    private IGraphics? uploadedTo;
    private Vector3[] zeros = [];

    public int RenderQueue { get; set; }
    /// <summary>The pattern of the merged faces; a piece with another one draws alone.</summary>
    public SurfacePattern Pattern { get; set; }
    public int Count => members.Count;
    /// <summary>Members drawn on their own in the last frame (moved, reshaped or patterned otherwise).</summary>
    public int DrawnAlone { get; private set; }

    /// <summary>Takes a piece into the batch; the merged meshes are rebuilt at the next draw.</summary>
    public void Add(Prism piece)
    {
        if (piece.Batch.Exists()) throw new InvalidOperationException("The piece is in a batch already");
        piece.Batch = this;
        members.Add(new Member(piece));
        Release();
    }

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);

    protected internal override void OnDestroy()
    {
        Release();
        foreach (var m in members)
            if (ReferenceEquals(m.Piece.Batch, this)) m.Piece.Batch = null;
    }

    public void Render(in BoardDrawContext ctx)
    {
        var g = ctx.Graphics;
        if (!ReferenceEquals(uploadedTo, g)) Build(g);
        int alone = 0;
        foreach (var m in members)
        {
            var p = m.Piece;
            bool live = p.Exists() && p.IsActiveAndEnabled && p.Visible;
            Color side = default, face = default, strip = default;
            if (live) p.DrawnColors(out side, out face, out strip);
            bool merged = live && p.ShapeVersion == m.ShapeVersion && p.Pattern == Pattern
                && side.A >= 1 && face.A >= 1 && (strip.A >= 1 || p.OutlineWidth <= 0)
                && p.Transform.LocalToWorldMatrix == m.Placed;
            if (merged != m.Shown) Show(m, merged);
            if (merged) Paint(m, side, face, strip);
            else if (live) alone++;
        }
        foreach (var c in chunks) c.Flush(g);
        foreach (var c in chunks)
            if (!c.Faces) g.DrawMesh(c.Handle, Matrix4x4.Identity, Color.White);
        foreach (var c in chunks)
            if (c.Faces) g.DrawMesh(c.Handle, Matrix4x4.Identity, Color.White, Pattern);
        DrawnAlone = alone;
        if (alone == 0) return;
        foreach (var m in members)
            if (!m.Shown && m.Piece.Exists() && m.Piece.IsActiveAndEnabled) m.Piece.DrawAlone(ctx);
    }

    private void Build(IGraphics g)
    {
        Release();
        var plain = new ChunkBuilder(false, chunks);
        var faces = new ChunkBuilder(true, chunks);
        int largest = 0;
        foreach (var m in members)
        {
            var p = m.Piece;
            m.Shown = false;
            m.Painted = false;
            m.Side = m.Strip = m.Face = default;
            if (!p.Exists() || p.Outline.Count < 3) continue;
            var outline = p.Outline.ToArray();
            m.Placed = p.Transform.LocalToWorldMatrix;
            m.ShapeVersion = p.ShapeVersion;
            m.Side = plain.Add(PrismMesh.Sides(outline, p.Height), m.Placed);
            if (p.OutlineWidth > 0) m.Strip = plain.Add(PrismMesh.Outline(outline, p.Height, p.OutlineWidth), m.Placed);
            m.Face = faces.Add(PrismMesh.Face(outline, p.Height), m.Placed);
            largest = Math.Max(largest, Math.Max(m.Side.Count, Math.Max(m.Strip.Count, m.Face.Count)));
        }
        plain.Close();
        faces.Close();
        zeros = new Vector3[largest];
        foreach (var c in chunks) c.Upload(g);
        uploadedTo = g;
    }

    /// <summary>Puts a member's vertices in place, or folds them to one point so its triangles vanish.</summary>
    private void Show(Member m, bool shown)
    {
        m.Shown = shown;
        m.Painted = false;
        Place(m.Side, shown);
        Place(m.Strip, shown);
        Place(m.Face, shown);
    }

    private void Place(Range r, bool shown)
    {
        if (r.Chunk is not { } c || r.Count == 0) return;
        var src = shown ? c.Mesh!.Positions.AsSpan(r.First, r.Count) : zeros.AsSpan(0, r.Count);
        src.CopyTo(c.Live.AsSpan(r.First, r.Count));
        c.Moved(r.First, r.Count);
    }

    private static void Paint(Member m, Color side, Color face, Color strip)
    {
        bool all = !m.Painted;
        m.Painted = true;
        if (all || side != m.SideColor) Fill(m.Side, m.SideColor = side);
        if (all || face != m.FaceColor) Fill(m.Face, m.FaceColor = face);
        if (all || strip != m.StripColor) Fill(m.Strip, m.StripColor = strip);
    }

    private static void Fill(Range r, Color color)
    {
        if (r.Chunk is not { } c || r.Count == 0) return;
        float[] shades = c.Mesh!.Shades;
        for (int i = r.First; i < r.First + r.Count; i++)
        {
            float s = shades[i];
            int k = 4 * i;
            c.Rgba[k] = Byte(color.R * s);
            c.Rgba[k + 1] = Byte(color.G * s);
            c.Rgba[k + 2] = Byte(color.B * s);
            c.Rgba[k + 3] = 255;
        }
        c.Painted(r.First, r.Count);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private void Release()
    {
        if (uploadedTo is not null)
            foreach (var c in chunks) uploadedTo.ReleaseMesh(c.Handle);
        chunks.Clear();
        uploadedTo = null;
    }

    private readonly record struct Range(Chunk? Chunk, int First, int Count);

    private sealed class Member(Prism piece)
    {
        public readonly Prism Piece = piece;
        public Matrix4x4 Placed;
        public int ShapeVersion;
        public Range Side, Strip, Face;
        public bool Shown, Painted;
        public Color SideColor, FaceColor, StripColor;
    }

    private sealed class Chunk(bool faces)
    {
        public readonly bool Faces = faces;
        public MeshData? Mesh;
        public Vector3[] Live = [];
        public byte[] Rgba = [];
        public MeshHandle Handle;
        private int colorFrom = int.MaxValue, colorTo, movedFrom = int.MaxValue, movedTo;

        public void Painted(int first, int count)
        {
            colorFrom = Math.Min(colorFrom, first);
            colorTo = Math.Max(colorTo, first + count);
        }

        public void Moved(int first, int count)
        {
            movedFrom = Math.Min(movedFrom, first);
            movedTo = Math.Max(movedTo, first + count);
        }

        public void Upload(IGraphics g)
        {
            // Everything starts folded away and unpainted; the first frame shows and paints it.
            Handle = g.UploadDynamicMesh(new MeshData(new Vector3[Live.Length], Mesh!.Shades, Mesh.Uvs, Mesh.Indices) { OneSided = Mesh.OneSided }, Rgba);
            colorFrom = movedFrom = int.MaxValue;
            colorTo = movedTo = 0;
        }

        /// <summary>Sends the changed span of colours and positions to the backend.</summary>
        public void Flush(IGraphics g)
        {
            if (colorTo > colorFrom) g.UpdateMeshColors(Handle, colorFrom, Rgba.AsSpan(4 * colorFrom, 4 * (colorTo - colorFrom)));
            if (movedTo > movedFrom) g.UpdateMeshPositions(Handle, movedFrom, Live.AsSpan(movedFrom, movedTo - movedFrom));
            colorFrom = movedFrom = int.MaxValue;
            colorTo = movedTo = 0;
        }
    }

    /// <summary>Gathers pieces in world space into chunks of at most 65 536 vertices.</summary>
    private sealed class ChunkBuilder(bool faces, List<Chunk> into)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<float> shades = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<ushort> indices = new();
        private Chunk current = new(faces);
        private bool twoSided;

        public Range Add(MeshData mesh, in Matrix4x4 world)
        {
            if (mesh.VertexCount > MaxVertices) throw new ArgumentException("A piece of more than 65536 vertices");
            if (positions.Count + mesh.VertexCount > MaxVertices) Close();
            int first = positions.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[i], world));
                shades.Add(mesh.Shades[i]);
                uvs.Add(mesh.Uvs[i]);
            }
            // A mirroring placement turns every triangle over: put them back the right way round.
            bool mirrored = world.GetDeterminant() < 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                indices.Add((ushort)(first + mesh.Indices[t]));
                indices.Add((ushort)(first + mesh.Indices[mirrored ? t + 2 : t + 1]));
                indices.Add((ushort)(first + mesh.Indices[mirrored ? t + 1 : t + 2]));
            }
            twoSided |= !mesh.OneSided;
            return new Range(current, first, mesh.VertexCount);
        }

        public void Close()
        {
            if (positions.Count == 0) return;
            current.Mesh = new MeshData(positions.ToArray(), shades.ToArray(), uvs.ToArray(), indices.ToArray()) { OneSided = !twoSided };
            twoSided = false;
            current.Live = new Vector3[positions.Count];
            current.Rgba = new byte[4 * positions.Count];
            into.Add(current);
            current = new Chunk(faces);
            positions.Clear();
            shades.Clear();
            uvs.Clear();
            indices.Clear();
        }
    }
}
