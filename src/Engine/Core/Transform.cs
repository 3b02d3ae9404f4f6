/*
 * Holds each object's placement relative to its parent and derives world-space values from it on
 * demand. Nothing in world space is cached: the getters recurse up the parent links on each read,
 * so cost grows with depth and a moved parent shows at once in its descendants. World setters
 * convert the value into the parent's space and store it through the local properties, which then
 * call the Changed hook. Reparenting and reordering are handed to the scene object; this class
 * only reads the tree links.
 */
using System.Numerics;

namespace Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale relative to the parent, and the parent-children tree.
/// Sibling order is draw order: later siblings draw above earlier ones.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Both directions must agree: world values climb through parent, while Find and sibling
    /// indices go through children.
    /// </summary>
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>
    /// Virtual, and the matrix and world position read this property rather than the field, so an
    /// override affects them too.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalising here stops repeated multiplications, as in Rotate, from drifting away from
        // unit length.
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>Raised after any change of this transform's local values.</summary>
    protected virtual void Changed() { }

    /// <summary>
    /// Bypasses both the virtual LocalPosition and Changed, so a caller that writes here gets no
    /// notification.
    /// </summary>
    internal Vector3 RawLocalPosition { get => localPosition; set => localPosition = value; }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalMatrix => MathUtil.Trs(LocalPosition, localRotation, localScale);

    /// <summary>
    /// System.Numerics uses row vectors, so the left factor applies first: local, then parent.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products run the other way from the matrices: the right factor, the local
        // rotation, applies first.
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        // Solves parent * local = value for local.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>Rotates by Euler angles in degrees, in local or world space.</summary>
    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        Quaternion q = MathUtil.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    /// <summary>Rotates about a world-space axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Turns the offset from the pivot: position (2,0,0) about point (1,0,0), 90 degrees on Z,
        // has offset (1,0,0), which becomes (0,1,0), giving (1,1,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 f = target - Position;
        // A target practically at this position gives no direction, so the rotation is left alone.
        if (f.LengthSquared() < 1e-12f) return;
        f = Vector3.Normalize(f);
        Vector3 r = Vector3.Cross(up, f);
        // The cross product vanishes when up is parallel to the view direction, and normalising it
        // would give NaN.
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // The rows are where the X, Y and Z axes land, so Forward ends up along f.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Moves this object under a new parent (or to its scene's root with null). With
    /// worldPositionStays the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        SceneObject.SetParentInternal(newParent?.SceneObject, worldPositionStays);

    /// <summary>
    /// Converts against the current parent, so the new parent link must already be in place when
    /// this runs.
    /// </summary>
    internal void ApplyWorldStays(Vector3 pos, Quaternion rot, Vector3 lossy)
    {
        Position = pos;
        Rotation = rot;
        Vector3 ps = parent?.LossyScale ?? Vector3.One;
        // World scale 6 under a parent scale of 2 stores 3; a near-zero parent axis keeps the
        // world value instead of dividing.
        LocalScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    public int GetSiblingIndex() => parent is null
        ? SceneObject.RootList?.IndexOf(SceneObject) ?? 0
        : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index) => SceneObject.SetSiblingIndexInternal(index);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a "a/b/c" path of child names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        // Each part is matched against direct children only, taking the first live match without
        // backtracking to a later sibling of the same name.
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and "" returns this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t!.children)
                if (!c.IsDestroyed && c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform? t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Copies the plain local values onto another transform (used by cloning).</summary>
    internal virtual void CopyLocalTo(Transform other)
    {
        // Writes the fields directly, so the other transform's Changed is not called.
        other.localPosition = localPosition;
        other.localRotation = localRotation;
        other.localScale = localScale;
    }
}
