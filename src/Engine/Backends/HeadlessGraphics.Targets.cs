using System.Numerics;

namespace Engine.Backends;

/// <summary>Off-screen pictures kept as sizes, with counts of what went into them and out of them.</summary>
public sealed partial class HeadlessGraphics
{
    private readonly Dictionary<int, (int Width, int Height)> targets = new();
    private int nextTarget, inTarget;

    public int TargetsLive => targets.Count;
    /// <summary>Drawings into an off-screen picture, over the whole run.</summary>
    public int TargetRenders { get; private set; }
    /// <summary>Projections of an off-screen picture onto the board, over the whole run.</summary>
    public int TargetDraws { get; private set; }
    public Matrix4x4 LastTargetSource { get; private set; }
    /// <summary>Whether the last projected picture left its depth.</summary>
    public bool LastTargetDepth { get; private set; }

    public TargetHandle CreateTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        var t = new TargetHandle(++nextTarget);
        targets[t.Id] = (width, height);
        return t;
    }

    public void ReleaseTarget(TargetHandle target) => targets.Remove(target.Id);

    /// <summary>The sizes of the pictures kept.</summary>
    public IReadOnlyCollection<(int Width, int Height)> TargetSizes => targets.Values;

    public void BeginTarget(TargetHandle target)
    {
        if (inTarget != 0) throw new InvalidOperationException("BeginTarget inside another target");
        if (in3D) throw new InvalidOperationException("BeginTarget while drawing in 3D");
        if (!targets.ContainsKey(target.Id)) throw new InvalidOperationException($"Target {target.Id} does not exist");
        inTarget = target.Id;
        TargetRenders++;
    }

    public void EndTarget()
    {
        if (inTarget == 0) throw new InvalidOperationException("EndTarget without BeginTarget");
        if (in3D) throw new InvalidOperationException("EndTarget while drawing in 3D");
        inTarget = 0;
    }

    public void DrawTargetProjected(TargetHandle target, in Matrix4x4 sourceViewProjection, ReadOnlySpan<Vector3> triangles, bool depth)
    {
        if (!in3D) throw new InvalidOperationException("DrawTargetProjected outside Begin3D/End3D");
        if (inTarget == target.Id) throw new InvalidOperationException("A target drawn into itself");
        if (!targets.ContainsKey(target.Id)) throw new InvalidOperationException($"Target {target.Id} does not exist");
        Roll();
        TargetDraws++;
        LastTargetSource = sourceViewProjection;
        LastTargetDepth = depth;
        triangles3D += triangles.Length / 3;
    }
}
