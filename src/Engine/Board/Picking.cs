using System.Numerics;

namespace Engine.Board;

/// <summary>The result of a board ray test: the nearest thing hit, or the sea when nothing was.</summary>
public readonly record struct BoardHit(IBoardPickable? Target, Vector3 Point, float Distance)
{
    public bool IsSea => Target is null;
    public Component? Component => Target as Component;
    public SceneObject? SceneObject => (Target as Component)?.SceneObject;

    public static readonly BoardHit Sea = new(null, default, float.PositiveInfinity);
}

/// <summary>Ray tests against the board, in our own math: no physics engine involved.</summary>
public static class BoardPicking
{
    /// <summary>The nearest hit among the host's active pickables; a miss is the sea.</summary>
    public static BoardHit Raycast(EngineHost host, in Ray ray) => Raycast(BoardWorld.For(host).Pickables, ray);

    public static BoardHit Raycast(in Ray ray) => Raycast(EngineHost.Current, ray);

    public static BoardHit Raycast(IReadOnlyList<IBoardPickable> targets, in Ray ray)
    {
        BoardHit best = BoardHit.Sea;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.TryHit(ray, out float d, out Vector3 p) && d < best.Distance) best = new BoardHit(t, p, d);
        }
        return best;
    }

    /// <summary>The board under a screen point (bottom-left pixels) seen through a camera.</summary>
    public static BoardHit Pick(Camera camera, Vector2 screenPoint) => Raycast(camera.Host, camera.ScreenPointToRay(screenPoint));

    /// <summary>Where a ray meets the horizontal plane at a height, in front of its origin.</summary>
    public static bool RayPlaneY(in Ray ray, float height, out float distance)
    {
        distance = 0;
        float dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-9f) return false;
        distance = (height - ray.Origin.Y) / dy;
        return distance >= 0;
    }
}

/// <summary>
/// A flat rectangle the ray test can hit, lying at its transform's height (the darkening
/// overlay that catches taps between the idle and the raised territories).
/// </summary>
public sealed class BoardPickPlane : Component, IBoardPickable
{
    /// <summary>The rectangle in the object's local x and z, centred on it by default.</summary>
    public Rect Area { get; set; } = new(-50, -50, 100, 100);

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);

    public bool TryHit(in Ray ray, out float distance, out Vector3 point)
    {
        point = default;
        float y = Transform.Position.Y;
        if (!BoardPicking.RayPlaneY(ray, y, out distance)) return false;
        point = ray.GetPoint(distance);
        Vector3 local = Transform.InverseTransformPoint(point);
        return Area.Contains(new Vector2(local.X, local.Z));
    }
}
