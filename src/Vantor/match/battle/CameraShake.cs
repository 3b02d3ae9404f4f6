using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>
/// The short shake of the board camera after a battle. A call while a shake runs makes it
/// stronger and longer instead of starting another; the rotation offsets only ever lower the
/// two angles, and the camera returns to its pose when the shake has died away.
/// </summary>
public class CameraShake : MyDebugableComponent
{
    public bool debugMode;
    /// <summary>The camera's rest rotation, taken when the match starts.</summary>
    public Quaternion defaultRot = Quaternion.Identity;
    public float shakeAmount;
    public float shakeDuration;
    public float shakePercentage;
    public float startAmount;
    public float startDuration;
    public bool isRunning;
    public bool smooth;
    public float smoothAmount = 5;

    /// <summary>The shakes' coin flips; a view-only source so shaking never moves a die.</summary>
    public GameRandom random = RandomSources.Cosmetic;

    protected override void Start()
    {
        if (debugMode) ShakeCamera();
    }

    /// <summary>Adds strength (kept within 0..1) and time to the shake and starts it unless it runs.</summary>
    public virtual void ShakeCamera(float amount, float duration)
    {
        if (!Enabled)
        {
            Transform.Rotation = defaultRot;
            return;
        }
        Accumulate(amount, duration);
        if (!isRunning) StartRoutine(Shake());
    }

    // A shake that is still running becomes stronger and longer.
    private void Accumulate(float amount, float duration)
    {
        shakeAmount = Math.Clamp(shakeAmount + amount, 0, 1);
        shakeDuration += duration;
        startAmount = shakeAmount;
        startDuration = shakeDuration;
    }

    /// <summary>Restarts from the current strength and time.</summary>
    public void ShakeCamera()
    {
        startAmount = shakeAmount;
        startDuration = shakeDuration;
        if (!isRunning) StartRoutine(Shake());
    }

    /// <summary>The tween form: accumulates the same way and plays a fading rotation shake.</summary>
    public void ShakeCam(float amount, float duration)
    {
        if (!Enabled)
        {
            Transform.LocalRotation = defaultRot;
            return;
        }
        Accumulate(amount, duration);
        var rest = Transform.LocalRotation;
        float strength = amount;
        Tween.Float(Transform, 0, 1, duration, t =>
        {
            if (!this.Exists()) return;
            float fade = (1 - t) * strength;
            float a = random.Range(-90f, 90f) * MathUtil.Deg2Rad, b = random.Range(0, MathF.Tau);
            Transform.LocalRotation = rest * MathUtil.Euler(MathF.Cos(b) * fade * MathF.Sin(a), MathF.Sin(b) * fade, 0);
        }).OnComplete(() => { if (this.Exists()) Transform.LocalRotation = rest; });
    }

    private IEnumerator Shake()
    {
        isRunning = true;
        Quaternion r0 = Transform.LocalRotation;
        try
        {
            while (shakeDuration > 0.01f)
            {
                Vector3 e = Positive(MathUtil.ToEuler(r0));
                int a = random.Range(-1, 1), b = random.Range(-1, 1);
                float p = startDuration > 0 ? shakeDuration / startDuration : 0;
                shakePercentage = p;
                var target = MathUtil.Euler(e.X + shakeAmount * a, e.Y + shakeAmount * b, 0);
                shakeAmount = startAmount * p;
                float dt = Math.Clamp(Host.Clock.DeltaTime, 0, 1);
                shakeDuration *= 1 - dt;
                Transform.LocalRotation = smooth
                    ? Quaternion.Normalize(Quaternion.Lerp(Transform.LocalRotation, target, dt * smoothAmount))
                    : target;
                yield return null;
            }
        }
        finally
        {
            if (this.Exists()) Transform.LocalRotation = r0;
            isRunning = false;
        }
    }

    private static Vector3 Positive(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float a) => ((a % 360) + 360) % 360;
}
