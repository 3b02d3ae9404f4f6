using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>Spins its object about its z axis for ever: <see cref="Rotation"/> turns every <see cref="Duration"/> seconds.</summary>
public class AnimateRotationBy : Component
{
    public float Rotation = -1;
    public float Duration = 100;

    private Tween? spin;

    protected override void OnEnable()
    {
        spin = Transform.TweenRotateBy(new Vector3(0, 0, Rotation * 360), Duration)
            .SetEase(EaseType.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled(true);
    }

    // A new enabling starts a new spin; the old one must not add to it.
    protected override void OnDisable()
    {
        spin?.Kill();
        spin = null;
    }
}
