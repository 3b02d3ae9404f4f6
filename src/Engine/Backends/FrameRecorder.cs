using System.Numerics;
using Engine.Board;
using Engine.Ui;

namespace Engine.Backends;

/// <summary>
/// Takes down one frame's drawing as a list of commands, so the host can tell whether the frame
/// looks like the one on screen and hand it to the real graphics only when it does not. Anything
/// that draws goes through here, so a change of any kind (a moved object, a new colour, a text, a
/// tween's step, a repainted piece) shows as a different list without anyone having to say so.
/// Resource calls (meshes) go straight through; writes into a mesh count as a change.
/// </summary>
/// <summary>How a frame differs from the one on screen.</summary>
public enum FrameChange
{
    None,
    /// <summary>Only colours differ: the same things in the same places (a fade, a pulse).</summary>
    Tint,
    /// <summary>Something moved, appeared, went or was rewritten.</summary>
    Shape,
}

internal sealed class FrameRecorder : IGraphics
{
    private enum Op : byte { Clear, FillRect, Text, PushClip, PopClip, Quad, Glyph, Begin3D, End3D, Mesh, Triangles, ClearTriangles, BeginTarget, EndTarget, TargetProjected }

    private struct Cmd
    {
        public Op Op;
        public Color Color;
        public int I0, I1, I2;
        public float F0, F1;
        public Vector2 V;
        public Rect R;
        public UiQuad Quad;
        public Matrix4x4 M;
        public object? Ref;

        public readonly bool Same(in Cmd o) => Color.Equals(o.Color) && SameBut(o);

        // Alike in everything but the colour: the same thing in the same place, shaded otherwise.
        public readonly bool SameBut(in Cmd o) =>
            Op == o.Op && I0 == o.I0 && I1 == o.I1 && I2 == o.I2
            && F0.Equals(o.F0) && F1.Equals(o.F1) && V.Equals(o.V) && R.Equals(o.R) && Quad.Equals(o.Quad)
            && M.Equals(o.M) && Equals(Ref, o.Ref);
    }

    private sealed class Take
    {
        public Cmd[] Cmds = new Cmd[256];
        public int Count;
        public View3D[] Views = new View3D[4];
        public int ViewCount;
        public Vector3[] Points = new Vector3[256];
        public int PointCount;

        private int high;

        public void Clear() => Count = ViewCount = PointCount = 0;

        public void Truncate(int count, int views, int points)
        {
            Count = count;
            ViewCount = views;
            PointCount = points;
        }

        // Slots past the end of a shorter frame let go of what they held (texts, pictures).
        public void Trim()
        {
            if (high > Count) Array.Clear(Cmds, Count, high - Count);
            high = Count;
        }

        public ref Cmd Add(Op op)
        {
            if (Count == Cmds.Length) Array.Resize(ref Cmds, Cmds.Length * 2);
            ref var c = ref Cmds[Count++];
            c = default;
            c.Op = op;
            return ref c;
        }

        public int AddView(in View3D v)
        {
            if (ViewCount == Views.Length) Array.Resize(ref Views, Views.Length * 2);
            Views[ViewCount] = v;
            return ViewCount++;
        }

        public int AddPoints(ReadOnlySpan<Vector3> pts)
        {
            int start = PointCount;
            if (PointCount + pts.Length > Points.Length) Array.Resize(ref Points, Math.Max(Points.Length * 2, PointCount + pts.Length));
            pts.CopyTo(Points.AsSpan(PointCount));
            PointCount += pts.Length;
            return start;
        }

        /// <summary>Becomes a copy of another take's commands from..to, their views and points numbered afresh.</summary>
        public void CopyRange(Take src, int from, int to)
        {
            Clear();
            for (int i = from; i < to; i++)
            {
                ref readonly var c = ref src.Cmds[i];
                ref var d = ref Add(c.Op);
                d = c;
                if (c.Op == Op.Begin3D) d.I0 = AddView(src.Views[c.I0]);
                else if (c.Op is Op.Triangles or Op.ClearTriangles or Op.TargetProjected) d.I0 = AddPoints(src.Points.AsSpan(c.I0, c.I1));
            }
            Trim();
        }

        public FrameChange Against(Take o)
        {
            if (Count != o.Count || ViewCount != o.ViewCount || PointCount != o.PointCount) return FrameChange.Shape;
            for (int i = 0; i < ViewCount; i++)
                if (!Views[i].Equals(o.Views[i])) return FrameChange.Shape;
            if (!Points.AsSpan(0, PointCount).SequenceEqual(o.Points.AsSpan(0, PointCount))) return FrameChange.Shape;
            var change = FrameChange.None;
            for (int i = 0; i < Count; i++)
            {
                ref readonly var a = ref Cmds[i];
                ref readonly var b = ref o.Cmds[i];
                if (a.Same(b)) continue;
                if (!a.SameBut(b)) return FrameChange.Shape;
                change = FrameChange.Tint;
            }
            return change;
        }
    }

    private readonly IGraphics target;
    private Take taking = new(), shown = new();
    private bool hasShown;
    // The frame last taken was not drawn (it is in `taking` until the next one begins).
    private bool heldBack;
    // A mesh's contents changed since the frame on screen was drawn.
    private bool resourcesChanged;
    // Counts writes into meshes and targets: a picture drawn from a mesh is stale once it moves on.
    private int resourceVersion;

    // What each target holds (copied as it is drawn into it) and what was taken for it last.
    private sealed class TargetRecord
    {
        public readonly Take Drawn = new();
        public Take Last = new();
        public int DrawnVersion = -1, LastVersion = -1;
        public bool HasDrawn, HasLast;
    }

    private readonly Dictionary<int, TargetRecord> targetRecords = new();
    private int segmentStart = -1, segmentTarget, segmentViews, segmentPoints;

    public FrameRecorder(IGraphics target) => this.target = target;

    /// <summary>How the frame just taken differs from the one on screen (everything, when nothing is on screen yet).</summary>
    public FrameChange Compare()
    {
        if (!hasShown || resourcesChanged) return FrameChange.Shape;
        return taking.Against(shown);
    }

    /// <summary>Something has been drawn to the screen, so there is a frame to draw again.</summary>
    public bool HasShown => hasShown;

    /// <summary>
    /// Draws the frame just taken on the real graphics; it becomes the one on screen. The action
    /// runs once everything is drawn and before the frame ends (a read of the screen).
    /// </summary>
    public void Present(Action? beforeEnd = null)
    {
        heldBack = false;
        Replay(taking, beforeEnd);
        (taking, shown) = (shown, taking);
        hasShown = true;
        resourcesChanged = false;
    }

    /// <summary>
    /// Draws the latest frame taken (a capture is due): the one just taken when it was held
    /// back, or the one on screen once more.
    /// </summary>
    public void PresentLatest()
    {
        if (heldBack) Present();
        else if (hasShown) Replay(shown);
    }

    private void Replay(Take t, Action? beforeEnd = null)
    {
        var g = target;
        g.BeginFrame();
        int from = -1;
        for (int i = 0; i < t.Count; i++)
        {
            ref readonly var c = ref t.Cmds[i];
            switch (c.Op)
            {
                case Op.Clear: g.Clear(c.Color); break;
                case Op.FillRect: g.FillRect(c.R, c.Color); break;
                case Op.Text: g.DrawText((string)c.Ref!, c.V, c.F0, c.Color, (FontStyle)c.I0); break;
                case Op.PushClip: g.PushClip(c.R); break;
                case Op.PopClip: g.PopClip(); break;
                case Op.Quad:
                    {
                        var tex = (Texture2D?)c.Ref;
                        g.DrawQuad(tex, c.Quad, c.Color);
                        break;
                    }
                case Op.Glyph: g.DrawGlyph((FontStyle)c.I0, c.I1, c.I2, c.V, c.F0, c.F1, c.Color); break;
                case Op.Begin3D: g.Begin3D(t.Views[c.I0]); break;
                case Op.End3D: g.End3D(); break;
                case Op.Mesh: g.DrawMesh(new MeshHandle(c.I0), c.M, c.Color, (SurfacePattern)c.I1); break;
                case Op.Triangles: g.DrawTriangles3D(t.Points.AsSpan(c.I0, c.I1), c.Color); break;
                case Op.ClearTriangles: g.DrawTransparentTriangles3D(t.Points.AsSpan(c.I0, c.I1), c.Color); break;
                case Op.BeginTarget: g.BeginTarget(new TargetHandle(c.I0)); from = i + 1; break;
                case Op.EndTarget:
                    g.EndTarget();
                    if (from >= 0)
                    {
                        // The picture now holds exactly these commands, drawn from the meshes as they are.
                        var rec = Record(c.I0);
                        rec.Drawn.CopyRange(t, from, i);
                        rec.DrawnVersion = resourceVersion;
                        rec.HasDrawn = true;
                    }
                    from = -1;
                    break;
                case Op.TargetProjected: g.DrawTargetProjected(new TargetHandle(c.I2), c.M, t.Points.AsSpan(c.I0, c.I1), c.F0 > 0); break;
            }
        }
        beforeEnd?.Invoke();
        g.EndFrame();
    }

    // ---- IGraphics: drawing is taken down ----

    public int Width => target.Width;
    public int Height => target.Height;

    public void BeginFrame()
    {
        taking.Clear();
        segmentStart = -1;
        heldBack = false;
    }

    public void EndFrame()
    {
        taking.Trim();
        heldBack = true;
    }

    public void Clear(Color color) => taking.Add(Op.Clear).Color = color;

    public void FillRect(Rect rect, Color color)
    {
        ref var c = ref taking.Add(Op.FillRect);
        c.R = rect;
        c.Color = color;
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        ref var c = ref taking.Add(Op.Text);
        c.Ref = text;
        c.V = topLeft;
        c.F0 = size;
        c.Color = color;
        c.I0 = (int)style;
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => target.MeasureText(text, size, style);

    public void PushClip(Rect rect) => taking.Add(Op.PushClip).R = rect;
    public void PopClip() => taking.Add(Op.PopClip);

    public void DrawQuad(Texture2D? texture, in UiQuad quad, Color color)
    {
        ref var c = ref taking.Add(Op.Quad);
        c.Ref = texture;
        // A texture rewritten in place draws differently under the same reference.
        c.I0 = texture?.Version ?? 0;
        c.Quad = quad;
        c.Color = color;
    }

    public void DrawGlyph(FontStyle style, int pixelHeight, int codepoint, Vector2 baselineOrigin, float scale, float rotationDegrees, Color color)
    {
        ref var c = ref taking.Add(Op.Glyph);
        c.I0 = (int)style;
        c.I1 = pixelHeight;
        c.I2 = codepoint;
        c.V = baselineOrigin;
        c.F0 = scale;
        c.F1 = rotationDegrees;
        c.Color = color;
    }

    public void Begin3D(in View3D view) => taking.Add(Op.Begin3D).I0 = taking.AddView(view);
    public void End3D() => taking.Add(Op.End3D);

    public void DrawMesh(MeshHandle mesh, in Matrix4x4 model, Color color, SurfacePattern pattern = SurfacePattern.None)
    {
        ref var c = ref taking.Add(Op.Mesh);
        c.I0 = mesh.Id;
        c.I1 = (int)pattern;
        c.M = model;
        c.Color = color;
    }

    public void DrawTriangles3D(ReadOnlySpan<Vector3> triangles, Color color) => Points(Op.Triangles, triangles, color);
    public void DrawTransparentTriangles3D(ReadOnlySpan<Vector3> triangles, Color color) => Points(Op.ClearTriangles, triangles, color);

    private void Points(Op op, ReadOnlySpan<Vector3> pts, Color color)
    {
        int start = taking.AddPoints(pts);
        ref var c = ref taking.Add(op);
        c.I0 = start;
        c.I1 = pts.Length;
        c.Color = color;
    }

    public void BeginTarget(TargetHandle t)
    {
        if (segmentStart >= 0) throw new InvalidOperationException("BeginTarget inside another target");
        segmentStart = taking.Count;
        segmentViews = taking.ViewCount;
        segmentPoints = taking.PointCount;
        segmentTarget = t.Id;
        taking.Add(Op.BeginTarget).I0 = t.Id;
    }

    public void EndTarget()
    {
        if (segmentStart < 0) throw new InvalidOperationException("EndTarget without BeginTarget");
        taking.Add(Op.EndTarget).I0 = segmentTarget;
        segmentStart = -1;
    }

    public void DrawTargetProjected(TargetHandle t, in Matrix4x4 sourceViewProjection, ReadOnlySpan<Vector3> triangles, bool depth)
    {
        int start = taking.AddPoints(triangles);
        ref var c = ref taking.Add(Op.TargetProjected);
        c.I0 = start;
        c.I1 = triangles.Length;
        c.I2 = t.Id;
        c.F0 = depth ? 1 : 0;
        c.M = sourceViewProjection;
    }

    // ---- A target's drawing, held back until it is known to be needed ----

    /// <summary>
    /// How the drawing taken since <see cref="BeginTarget"/> compares with what the target holds
    /// (<paramref name="sameAsDrawn"/>) and with what was taken for it the last time this was asked
    /// (<paramref name="sameAsLast"/>); a write into a mesh since then counts as a difference. The
    /// drawing becomes the last taken.
    /// </summary>
    internal void CheckTarget(out bool sameAsDrawn, out bool sameAsLast)
    {
        if (segmentStart < 0) throw new InvalidOperationException("No target is being drawn");
        var rec = Record(segmentTarget);
        // A copy of the drawing, compared with the last one, then kept as the last.
        var fresh = scratch;
        fresh.CopyRange(taking, segmentStart + 1, taking.Count);
        sameAsLast = rec.HasLast && rec.LastVersion == resourceVersion && fresh.Against(rec.Last) == FrameChange.None;
        sameAsDrawn = rec.HasDrawn && rec.DrawnVersion == resourceVersion && fresh.Against(rec.Drawn) == FrameChange.None;
        scratch = rec.Last;
        rec.Last = fresh;
        rec.LastVersion = resourceVersion;
        rec.HasLast = true;
    }

    private Take scratch = new();


    /// <summary>Forgets the drawing taken since <see cref="BeginTarget"/>: the target keeps what it holds.</summary>
    internal void DropTarget()
    {
        if (segmentStart < 0) throw new InvalidOperationException("No target is being drawn");
        taking.Truncate(segmentStart, segmentViews, segmentPoints);
        segmentStart = -1;
    }

    private TargetRecord Record(int id)
    {
        if (!targetRecords.TryGetValue(id, out var rec)) targetRecords[id] = rec = new TargetRecord();
        return rec;
    }

    // ---- Resources go straight through ----

    public TargetHandle CreateTarget(int width, int height)
    {
        resourcesChanged = true;
        resourceVersion++;
        return target.CreateTarget(width, height);
    }

    public void ReleaseTarget(TargetHandle t)
    {
        resourcesChanged = true;
        resourceVersion++;
        targetRecords.Remove(t.Id);
        target.ReleaseTarget(t);
    }

    public MeshHandle UploadMesh(MeshData mesh)
    {
        resourcesChanged = true;
        resourceVersion++;
        return target.UploadMesh(mesh);
    }

    public void ReleaseMesh(MeshHandle mesh)
    {
        resourcesChanged = true;
        resourceVersion++;
        target.ReleaseMesh(mesh);
    }

    public MeshHandle UploadDynamicMesh(MeshData mesh, ReadOnlySpan<byte> rgba)
    {
        resourcesChanged = true;
        resourceVersion++;
        return target.UploadDynamicMesh(mesh, rgba);
    }

    public void UpdateMeshColors(MeshHandle mesh, int firstVertex, ReadOnlySpan<byte> rgba)
    {
        resourcesChanged = true;
        resourceVersion++;
        target.UpdateMeshColors(mesh, firstVertex, rgba);
    }

    public void UpdateMeshPositions(MeshHandle mesh, int firstVertex, ReadOnlySpan<Vector3> positions)
    {
        resourcesChanged = true;
        resourceVersion++;
        target.UpdateMeshPositions(mesh, firstVertex, positions);
    }
}
