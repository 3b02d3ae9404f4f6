using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Shortcuts on a component for its scene object: show, hide, copy, destroy, path, gradual turns.</summary>
public static class MyComponentExtension
{
    public static void HideSO(this Component c) => c.SceneObject.SetActive(false);

    public static void ShowSO(this Component c) => c.SceneObject.SetActive(true);

    public static void SetActive(this Component c, bool active) => c.SceneObject.SetActive(active);

    public static bool IsShowing(this Component c) => c.SceneObject.ActiveInHierarchy;

    public static bool IsHidden(this Component c) => !c.IsShowing();

    public static void DestroySO(this Component c) => SceneObject.Destroy(c.SceneObject);

    /// <summary>Copies the component's object beside it; the copy's first T, null when it has none.</summary>
    public static T? CloneSO<T>(this T c) where T : Component => c.SceneObject.Clone<T>();

    /// <summary>As <see cref="CloneSO{T}"/>, then shows the copy; null with an error trace when nothing can be copied.</summary>
    public static T? CloneSOAndShow<T>(this T? c) where T : Component
    {
        if (!c.Exists() || !c.SceneObject.Exists())
        {
            MyDebugableComponent.error("nothing to clone", "CloneSOAndShow");
            return null;
        }
        var copy = c.CloneSO();
        if (!copy.Exists())
        {
            MyDebugableComponent.error("the copy of '" + c.Name + "' has no " + typeof(T).Name, "CloneSOAndShow");
            return null;
        }
        copy.SceneObject.SetActive(true);
        return copy;
    }

    public static string getSceneObjectPath(this Transform t) => getSceneObjectPath(t.SceneObject);

    /// <summary>"Root/Child/Object/" without the scene's name; "NULL" with an error trace for an absent object.</summary>
    public static string getSceneObjectPath(this SceneObject? obj)
    {
        if (!obj.Exists())
        {
            MyDebugableComponent.error("the object is absent", "getSceneObjectPath");
            return "NULL";
        }
        return MySceneObjectExtension.NamesFromRoot(obj.Transform);
    }

    // The X form turns about the vertical axis and the Y form about the right axis, as the screens expect.

    public static void RotateGraduallyX(this Component host, Transform target, float amount, float rotationPerSecond,
        Action? onStart = null, Action? onUpdate = null, Action? onEnd = null) =>
        host.StartRoutine(rotateGraduallyX(target, amount, rotationPerSecond, onStart, onUpdate, onEnd));

    public static void RotateGraduallyY(this Component host, Transform target, float amount, float rotationPerSecond,
        Action? onStart = null, Action? onUpdate = null, Action? onEnd = null) =>
        host.StartRoutine(rotateGraduallyY(target, amount, rotationPerSecond, onStart, onUpdate, onEnd));

    public static IEnumerator rotateGraduallyX(Transform target, float amount, float rotationPerSecond,
        Action? onStart = null, Action? onUpdate = null, Action? onEnd = null) =>
        rotateGradually(Vector3.UnitY, target, amount, rotationPerSecond, onStart, onUpdate, onEnd);

    public static IEnumerator rotateGraduallyY(Transform target, float amount, float rotationPerSecond,
        Action? onStart = null, Action? onUpdate = null, Action? onEnd = null) =>
        rotateGradually(Vector3.UnitX, target, amount, rotationPerSecond, onStart, onUpdate, onEnd);

    /// <summary>
    /// Turns the target about a world axis by exactly |amount| degrees in amount's sign, at most
    /// rotationPerSecond of game time per frame; the first turn is in the starting frame and
    /// onEnd comes the frame after the last.
    /// </summary>
    public static IEnumerator rotateGradually(Vector3 vector, Transform transform, float amount, float rotationPerSecond,
        Action? onStart = null, Action? onUpdate = null, Action? onEnd = null)
    {
        float current = 0;
        float signal = amount >= 0 ? 1 : -1;
        float total = MathF.Abs(amount);
        Vector3 axis = Vector3.Normalize(vector);
        onStart?.Invoke();
        while (current < total)
        {
            float step = MathF.Min(total - current, rotationPerSecond * Time.DeltaTime);
            transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, step * signal * MathUtil.Deg2Rad) * transform.Rotation);
            current += step;
            onUpdate?.Invoke();
            yield return null;
        }
        onEnd?.Invoke();
    }
}
