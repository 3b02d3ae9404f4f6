using System.Collections;
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Tweens;

/// <summary>
/// Builders of timed routines that report a progress value once per frame, on game time.
/// Nothing runs until the caller starts the routine on a component of its choice. The first
/// report comes in the starting frame and is already one frame time into the duration; the
/// reports are not clamped, so the last one usually passes 1; onEnd comes one frame later.
/// </summary>
public static class RoutineUtil
{
    public static IEnumerator CreateRoutine(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd) =>
        Timed(duration, onStart, perFramePercentage, onEnd, null, inverse: false, delay: 0);

    public static IEnumerator CreateRoutine(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd, AnimationCurve curve) =>
        Timed(duration, onStart, perFramePercentage, onEnd, curve ?? throw new ArgumentNullException(nameof(curve)), inverse: false, delay: 0);

    public static IEnumerator CreateRoutineWithInversePercentage(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd) =>
        Timed(duration, onStart, perFramePercentage, onEnd, null, inverse: true, delay: 0);

    public static IEnumerator CreateRoutine(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd, float delay) =>
        Timed(duration, onStart, perFramePercentage, onEnd, null, inverse: false, delay);

    public static IEnumerator CreateRoutine(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd, AnimationCurve animCurve, float delay) =>
        Timed(duration, onStart, perFramePercentage, onEnd, animCurve ?? throw new ArgumentNullException(nameof(animCurve)), inverse: false, delay);

    public static IEnumerator CreateRoutineWithInversePercentage(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd, AnimationCurve animCurve, float delay) =>
        Timed(duration, onStart, perFramePercentage, onEnd, animCurve ?? throw new ArgumentNullException(nameof(animCurve)), inverse: true, delay);

    /// <summary>Rises over the first half of the duration, falls over the second.</summary>
    public static IEnumerator CreateBouncyRoutine(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd)
    {
        float half = duration * 0.5f;
        yield return CreateRoutine(half, onStart, perFramePercentage, null);
        yield return CreateRoutineWithInversePercentage(half, null, perFramePercentage, onEnd);
    }

    /// <summary>Goes up and down between 0 and 1 for ever; at each turn one frame reports nothing. The host stops it.</summary>
    public static IEnumerator CreateInfiniteBouncyRoutine(float duration, Action<float>? perFramePercentage)
    {
        float acumulateDuration = 0;
        bool increment = true;
        while (true)
        {
            if (acumulateDuration >= 0 && acumulateDuration <= duration)
            {
                acumulateDuration += increment ? Time.DeltaTime : -Time.DeltaTime;
                perFramePercentage?.Invoke(Math.Clamp(acumulateDuration / duration, 0f, 1f));
            }
            else
            {
                increment = !increment;
                acumulateDuration = acumulateDuration >= duration ? duration : 0;
            }
            yield return null;
        }
    }

    private static IEnumerator Timed(float duration, Action? onStart, Action<float>? perFrame, Action? onEnd,
        AnimationCurve? curve, bool inverse, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        float acumulateDuration = 0;
        onStart?.Invoke();
        while (acumulateDuration < duration)
        {
            acumulateDuration += Time.DeltaTime;
            float ratio = acumulateDuration / duration;
            if (inverse) ratio = 1 - ratio;
            // The curve is read in every reporting step, listener or not.
            if (curve is not null) ratio = curve.Evaluate(ratio);
            perFrame?.Invoke(ratio);
            yield return null;
        }
        onEnd?.Invoke();
    }

    // ---------- Colour actions for perFramePercentage ----------

    /// <summary>Hands the colour between from and to (red, green, blue; alpha 0) to the changer, when there is one.</summary>
    public static Action<float> ChangeColor(Action<Color>? colorChanger, Color from, Color to)
    {
        Vector3 start = from.ToVec3(), end = to.ToVec3();
        return p =>
        {
            if (colorChanger is null) return;
            colorChanger(Between(start, end, p));
        };
    }

    /// <summary>Sets the image's colour at each call.</summary>
    public static Action<float> ChangeImageBackgroundColor(Engine.Ui.Image image, Color from, Color to)
    {
        ArgumentNullException.ThrowIfNull(image);
        Vector3 start = from.ToVec3(), end = to.ToVec3();
        return p => image.Color = Between(start, end, p);
    }

    /// <summary>Sets the main colour of the object's board material at each call.</summary>
    public static Action<float> ChangeMainMaterialColor(SceneObject sceneObject, Color from, Color to)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        Vector3 start = from.ToVec3(), end = to.ToVec3();
        return p => sceneObject.SetMaterialColor(Between(start, end, p));
    }

    internal static Color Between(Vector3 start, Vector3 end, float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        return (start + (end - start) * p).ToColor();
    }
}

namespace DervinUtil
{
    /// <summary>The plain timed routine of the event library; the same behaviour as the global builder's.</summary>
    public static class RoutineUtil
    {
        public static IEnumerator CreateRoutine(float duration, Action? onStart, Action<float>? perFramePercentage, Action? onEnd) =>
            global::RoutineUtil.CreateRoutine(duration, onStart, perFramePercentage, onEnd);
    }
}
