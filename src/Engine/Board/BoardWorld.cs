using System.Runtime.CompilerServices;

namespace Engine.Board;

/// <summary>Something a board camera draws in 3D. Opaque queues draw first, then the higher ones.</summary>
public interface IBoardRenderer
{
    /// <summary>
    /// 0 for solid geometry; 1 and above for lines and billboards drawn over it; from
    /// <see cref="BoardWorld.AboveLabelsQueue"/> up, after the world labels, still depth-tested
    /// against the board (pieces standing over the map hide the names beneath them).
    /// </summary>
    int RenderQueue { get; }
    void Render(in BoardDrawContext ctx);
}

/// <summary>Something the board's ray test can hit.</summary>
public interface IBoardPickable
{
    /// <summary>The nearest hit of the ray on this object, in world units along the ray.</summary>
    bool TryHit(in Ray ray, out float distance, out System.Numerics.Vector3 point);
}

/// <summary>
/// The host's board: the cameras, the renderers, the pickables and the world labels that are
/// active. Components add themselves while enabled.
/// </summary>
public sealed class BoardWorld
{
    private static readonly ConditionalWeakTable<EngineHost, BoardWorld> worlds = new();

    private readonly List<Camera> cameras = new();
    private readonly List<IBoardRenderer> renderers = new();
    private readonly List<IBoardPickable> pickables = new();
    private readonly List<WorldLabel> labels = new();
    private readonly List<IBoardRenderer> sorted = new();
    private readonly List<Laid> laid = new();

    public static BoardWorld For(EngineHost host) => worlds.GetValue(host, _ => new BoardWorld());

    /// <summary>The first queue drawn after the world labels.</summary>
    public const int AboveLabelsQueue = 100;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<IBoardPickable> Pickables => pickables;
    public IReadOnlyList<IBoardRenderer> Renderers => renderers;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Tag == Camera.MainCameraTag) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(IBoardRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(IBoardRenderer r) => renderers.Remove(r);
    internal void Add(IBoardPickable p) { if (!pickables.Contains(p)) pickables.Add(p); }
    internal void Remove(IBoardPickable p) => pickables.Remove(p);
    internal void Add(WorldLabel l) { if (!labels.Contains(l)) labels.Add(l); }
    internal void Remove(WorldLabel l) => labels.Remove(l);

    /// <summary>Sorts the renderers by queue; true when some draw above the labels.</summary>
    internal bool Sort()
    {
        sorted.Clear();
        sorted.AddRange(renderers);
        // Stable by queue: equal queues keep the order they were enabled in.
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].RenderQueue > x.RenderQueue) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        return sorted.Count > 0 && sorted[^1].RenderQueue >= AboveLabelsQueue;
    }

    /// <summary>Draws the sorted renderers below the labels, or those above them.</summary>
    internal void Render(in BoardDrawContext ctx, bool aboveLabels)
    {
        foreach (var r in sorted)
            if (r.RenderQueue >= AboveLabelsQueue == aboveLabels) r.Render(ctx);
    }

    internal void DrawLabels(in BoardDrawContext ctx)
    {
        // Each font size is its own texture: labels drawn grouped by it cost one draw call a group
        // rather than one a label. Stable, so labels of a size keep their order.
        laid.Clear();
        foreach (var l in labels)
            if (l.Layout(ctx) is { } at) laid.Add(new Laid(l, at.TopLeft, at.Size, ((int)l.Style << 16) | (int)MathF.Round(at.Size)));
        for (int i = 1; i < laid.Count; i++)
        {
            var x = laid[i];
            int j = i - 1;
            while (j >= 0 && laid[j].Font > x.Font) { laid[j + 1] = laid[j]; j--; }
            laid[j + 1] = x;
        }
        foreach (var x in laid) x.Label.DrawAt(ctx.Graphics, x.TopLeft, x.Size);
    }

    private readonly record struct Laid(WorldLabel Label, System.Numerics.Vector2 TopLeft, float Size, int Font);
}
