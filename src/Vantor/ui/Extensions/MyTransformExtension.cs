using System.Numerics;
using Engine;

/// <summary>
/// Hierarchy walks and local-value shortcuts on transforms. The walks include inactive
/// objects; <see cref="GetAllChildren(Transform)"/> is pre-order and
/// <see cref="FindInDepthSearch(Transform, Func{Transform, bool})"/> post-order, and code that
/// pairs two trees relies on those orders.
/// </summary>
public static partial class MyTransformExtension
{
    // ---------- Lists and searches ----------

    public static List<Transform> GetChildrens(this Transform t) => Live(t).ToList();

    public static List<SceneObject> GetChildrensAsSO(this Transform t) => Live(t).Select(c => c.SceneObject).ToList();

    /// <summary>One entry per direct child: its first T, or null.</summary>
    public static List<T?> GetChildrenAs<T>(this Transform t) where T : class =>
        Live(t).Select(c => c.SceneObject.GetComponent<T>()).ToList();

    public static List<RectTransform> GetRectTransformChildrens(this Transform t) => Live(t).OfType<RectTransform>().ToList();

    /// <summary>Every descendant, each child before its own descendants; the transform itself left out.</summary>
    public static List<Transform> GetAllChildren(this Transform t)
    {
        var list = new List<Transform>();
        PreOrder(t, list);
        return list;
    }

    public static List<T> GetAllChildren<T>(this Transform t) where T : class
    {
        var list = new List<T>();
        foreach (var c in t.GetAllChildren())
            if (c.SceneObject.GetComponent<T>() is { } found) list.Add(found);
        return list;
    }

    /// <summary>The transform and its descendants that match, descendants first (post-order), the transform last.</summary>
    public static List<Transform> FindInDepthSearch(this Transform t, Func<Transform, bool> predicate)
    {
        var list = new List<Transform>();
        PostOrder(t, predicate, list);
        return list;
    }

    /// <summary>The first T of the transform and of each descendant, in the post-order of the search.</summary>
    public static List<T> FindInDepthSearch<T>(this Transform t) where T : class
    {
        var list = new List<T>();
        foreach (var found in t.FindInDepthSearch(x => x.SceneObject.GetComponent<T>() is not null))
            list.Add(found.SceneObject.GetComponent<T>()!);
        return list;
    }

    /// <summary>The descendant rectangles in post-order; the transform itself left out.</summary>
    public static List<RectTransform> GetRectTransformInDepthSearch(this Transform t) =>
        t.FindInDepthSearch(x => x is RectTransform && x != t).Cast<RectTransform>().ToList();

    /// <summary>The transform itself or its nearest ancestor that passes, null when none does.</summary>
    public static Transform? FindInHierarchy(this Transform t, Func<Transform, bool> validate)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
            if (validate(p)) return p;
        return null;
    }

    public static T? SearchForComponentInHierarchy<T>(this Transform t) where T : class => t.SceneObject.GetComponentInParent<T>();

    public static int LevelInHierarchy(this Transform t)
    {
        int level = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent) level++;
        return level;
    }

    /// <summary>True when parent is child itself or one of its ancestors.</summary>
    public static bool isParent(this Transform child, Transform parent) => child.IsChildOf(parent);

    /// <summary>One of the two is the other or an ancestor of it; siblings are not.</summary>
    public static bool HaveSameRoot(this Transform t, Transform parent) => t.isParent(parent) || parent.isParent(t);

    public static bool HaveSameRoot(this Transform t, IEnumerable<Transform> options) => options.Any(t.HaveSameRoot);

    // ---------- Hierarchy and local values ----------

    /// <summary>Moves under target with the hooks around the move; nothing at all when target already is the parent.</summary>
    public static void ParentIfIsNotParent(this Transform t, Transform target, bool worldPositionStays, Action? before = null, Action? after = null)
    {
        if (t.Parent == target) return;
        before?.Invoke();
        t.SetParent(target, worldPositionStays);
        after?.Invoke();
    }

    public static void ClearChilds(this Transform t)
    {
        foreach (var c in Live(t).ToArray()) SceneObject.Destroy(c.SceneObject);
    }

    public static void RemoveAllChildrens(this Transform t)
    {
        var children = Live(t).ToList();
        foreach (var c in children) SceneObject.Destroy(c.SceneObject);
    }

    /// <summary>The child (or "a/b" path) of that name; made empty and reset under the transform when missing.</summary>
    public static Transform FindOrAdd(this Transform t, string name)
    {
        var found = t.Find(name);
        if (found is not null) return found;
        var made = new SceneObject(name, t).Transform;
        made.Reset();
        return made;
    }

    public static void Reset(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
    }

    public static void ClearTransform(this Transform t) => t.Reset();

    public static void CopyLocalValues(this Transform t, Transform other)
    {
        t.LocalPosition = other.LocalPosition;
        t.LocalRotation = other.LocalRotation;
        t.LocalScale = other.LocalScale;
    }

    // ---------- Rotations ----------

    public static void RotateX(this Transform t, float x) => t.Rotate(new Vector3(x, 0, 0), Space.Self);

    public static void RotateY(this Transform t, float y) => t.Rotate(new Vector3(0, y, 0), Space.Self);

    public static void RotateZ(this Transform t, float z) => t.Rotate(new Vector3(0, 0, z), Space.Self);

    /// <summary>Turns by the Euler angles about its own axes, then moves so the pivot is back where it was.</summary>
    public static void RotateAroundPivotLocal(this Transform t, Transform pivot, Vector3 targetRotation)
    {
        Vector3 p0 = pivot.Position;
        t.Rotate(targetRotation, Space.Self);
        t.Position += p0 - pivot.Position;
    }

    /// <summary>Turns by the Euler angles about its own axes, then moves so the pivot lands on the fixed point.</summary>
    public static void RotateAroundPivotLocal(this Transform t, Transform pivot, Vector3 pivotFixedPosition, Vector3 targetRotation)
    {
        t.Rotate(targetRotation, Space.Self);
        t.Position += pivotFixedPosition - pivot.Position;
    }

    public static void RotateSmoothly(this Transform t, Component host, Quaternion targetRotation, float duration,
        Action<float>? perFrameCallback = null, Action? onFinishRotationCallback = null) =>
        throw new NotImplementedException("Smooth rotation is not available");

    public static void RotateSmoothlyY(this Transform t, Component host, float angle, float duration,
        Action<float>? perFrameCallback = null, Action? onFinishRotationCallback = null) =>
        t.RotateSmoothly(host, t.Rotation, duration, perFrameCallback, onFinishRotationCallback);

    public static void RotateSmoothlyZ(this Transform t, Component host, float angle, float duration,
        Action<float>? perFrameCallback = null, Action? onFinishRotationCallback = null) =>
        t.RotateSmoothly(host, t.Rotation, duration, perFrameCallback, onFinishRotationCallback);

    /// <summary>Nothing when the up axis is already within 1 degree of the target; otherwise not available.</summary>
    public static void RotateSmoothlyToMatchUp(this Transform t, Vector3 targetUp, Component host, float duration)
    {
        if (MathUtil.Angle(t.Up, targetUp) < 1f) return;
        t.RotateSmoothly(host, t.Rotation, duration);
    }

    // ---------- Walks ----------

    private static IEnumerable<Transform> Live(Transform t) => t.Children.Where(c => !c.IsDestroyed);

    private static void PreOrder(Transform t, List<Transform> list)
    {
        foreach (var c in Live(t))
        {
            list.Add(c);
            PreOrder(c, list);
        }
    }

    private static void PostOrder(Transform t, Func<Transform, bool> predicate, List<Transform> list)
    {
        foreach (var c in Live(t)) PostOrder(c, predicate, list);
        if (predicate(t)) list.Add(t);
    }
}
