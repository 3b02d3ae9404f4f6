using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. Its local position is
/// derived: the pivot sits at the anchor reference point plus the anchored position. The
/// root rectangle of a tree (no rectangle parent) has its size delta as its size.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Bumped on any change here; layout code compares it to know it is stale.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }

    protected override void Changed() => Version++;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            if (p is null) return sizeDelta;
            Vector2 ps = p.Size;
            return new Vector2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X,
                               ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
    }

    /// <summary>Where the anchors place the pivot in the parent's local space, before the anchored offset.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p is null) return Vector2.Zero;
        Rect pr = p.Rect;
        Vector2 a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 xy = AnchorReference() + anchoredPosition;
            return new Vector3(xy, RawLocalPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            RawLocalPosition = new Vector3(0, 0, value.Z);
            Changed();
        }
    }

    /// <summary>Sets the size along one axis, keeping the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = ParentRect;
        float parentSize = p is null ? 0 : (axis == 0 ? p.Size.X : p.Size.Y);
        float anchorSpan = axis == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        float delta = size - parentSize * anchorSpan;
        SizeDelta = axis == 0 ? sizeDelta with { X = delta } : sizeDelta with { Y = delta };
    }

    /// <summary>Stretch to fill the parent with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        Rect r = Rect;
        Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    internal override void CopyLocalTo(Transform other)
    {
        base.CopyLocalTo(other);
        if (other is RectTransform r)
        {
            r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot;
            r.anchoredPosition = anchoredPosition; r.sizeDelta = sizeDelta;
            r.Changed();
        }
    }
}
