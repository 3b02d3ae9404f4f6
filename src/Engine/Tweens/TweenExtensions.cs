using System.Numerics;
using Engine.Board;

namespace Engine.Tweens;

/// <summary>Tweens of transforms. Each starts from the value the property has when its delay ends.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(Component c) => TweenRunner.For(c.OwnerOrNull?.HostOrNull ?? EngineHost.Current);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Runner(t).Add(t, TweenProperty.LocalPosition, duration,
            new ValueDriver<Vector3>(() => t.LocalPosition, default, to, v => t.LocalPosition = v, Vector3.Lerp));

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Runner(t).Add(t, TweenProperty.Position, duration,
            new ValueDriver<Vector3>(() => t.Position, default, to, v => t.Position = v, Vector3.Lerp));

    /// <summary>Only the local height moves (a territory rising above the board).</summary>
    public static Tween TweenLocalY(this Transform t, float to, float duration) =>
        Runner(t).Add(t, TweenProperty.LocalPosition, duration,
            new ValueDriver<float>(() => t.LocalPosition.Y, 0, to, y => t.LocalPosition = t.LocalPosition with { Y = y }, MathUtil.LerpUnclamped));

    public static Tween TweenLocalScale(this Transform t, Vector3 to, float duration) =>
        Runner(t).Add(t, TweenProperty.Scale, duration,
            new ValueDriver<Vector3>(() => t.LocalScale, default, to, v => t.LocalScale = v, Vector3.Lerp));

    public static Tween TweenLocalScale(this Transform t, float to, float duration) => t.TweenLocalScale(new Vector3(to), duration);

    /// <summary>World rotation along the shortest arc.</summary>
    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Runner(t).Add(t, TweenProperty.Rotation, duration,
            new ValueDriver<Quaternion>(() => t.Rotation, Quaternion.Identity, to, v => t.Rotation = v, Slerp));

    /// <summary>Local rotation along the shortest arc.</summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Runner(t).Add(t, TweenProperty.Rotation, duration,
            new ValueDriver<Quaternion>(() => t.LocalRotation, Quaternion.Identity, to, v => t.LocalRotation = v, Slerp));

    public static Tween TweenLocalEulerAngles(this Transform t, Vector3 to, float duration) =>
        t.TweenLocalRotation(MathUtil.Euler(to), duration);

    /// <summary>
    /// Turns by Euler angles (degrees, any size: 720 is two full turns) from the rotation at the
    /// start, about the object's own axes (local) or the world's. With an incremental loop each
    /// cycle turns on from where the last ended.
    /// </summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 eulers, float duration, bool local = true) =>
        Runner(t).Add(t, TweenProperty.Rotation, duration, new RotateByDriver(t, eulers, local)).SetEase(EaseType.Linear);

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 to, float duration) =>
        Runner(t).Add(t, TweenProperty.AnchoredPosition, duration,
            new ValueDriver<Vector2>(() => t.AnchoredPosition, default, to, v => t.AnchoredPosition = v, Vector2.Lerp));

    public static Tween TweenAnchoredY(this RectTransform t, float to, float duration) =>
        Runner(t).Add(t, TweenProperty.AnchoredPosition, duration,
            new ValueDriver<float>(() => t.AnchoredPosition.Y, 0, to, y => t.AnchoredPosition = t.AnchoredPosition with { Y = y }, MathUtil.LerpUnclamped));

    /// <summary>
    /// A punch of the local scale: out by the punch vector and ringing back to the start scale,
    /// with the given number of vibrations; elasticity 0..1 sets how far each swing goes back
    /// past the start.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Runner(t).Add(t, TweenProperty.Scale, duration,
            new PunchDriver(() => t.LocalScale, v => t.LocalScale = v, punch, vibrato, elasticity)).SetEase(EaseType.Linear);

    /// <summary>The camera's field of view in degrees (zooming).</summary>
    public static Tween TweenFieldOfView(this Camera c, float to, float duration) =>
        Runner(c).Add(c, TweenProperty.FieldOfView, duration,
            new ValueDriver<float>(() => c.FieldOfView, 0, to, v => c.FieldOfView = v, MathUtil.LerpUnclamped));

    /// <summary>Kills the tweens of this object's transform and components.</summary>
    public static int KillTweens(this SceneObject o) => TweenRunner.For(o.Host).KillTweensOf(o);

    public static int KillTweens(this Component c, string? property = null) => Runner(c).KillTweensOf(c, property);

    public static bool IsTweening(this Component c, string? property = null) => Runner(c).IsTweening(c, property);

    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        // Overshooting eases may pass 0..1; extrapolate along the same arc.
        if (Quaternion.Dot(a, b) < 0) b = -b;
        if (t is >= 0 and <= 1) return Quaternion.Slerp(a, b, t);
        Quaternion delta = b * Quaternion.Inverse(a); // delta * a == b
        float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        if (angle < 1e-6f || axis.LengthSquared() < 1e-12f) return a;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t) * a);
    }
}
