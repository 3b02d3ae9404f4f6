using Engine;
using Engine.Ui;

namespace DervinUtil;

/// <summary>
/// Copies the look of a UI tree onto a clone of the same shape (an animated stand-in of a
/// cell). Objects are paired by their place in a depth-first pre-order walk; trees of
/// different sizes copy nothing. A clone object without the image its source carries is
/// skipped.
/// </summary>
public static class MySurrogateUtil
{
    public static void CloneTint(SceneObject source, SceneObject clone) =>
        ForEachImagePair(source, clone, withRoots: false, (s, c) => c.Color = s.Color);

    /// <summary>Copies only the alpha; the clone keeps its own red, green and blue.</summary>
    public static void CloneAlpha(SceneObject source, SceneObject clone) =>
        ForEachImagePair(source, clone, withRoots: false, (s, c) => c.SetAlpha(s.Color.A));

    /// <summary>Own active flags of every pair, the roots included, then the pictures and colours.</summary>
    public static void CloneAppearance(SceneObject source, SceneObject clone)
    {
        if (!Pair(source, clone, withRoots: true, out var from, out var to)) return;
        for (int i = 0; i < from.Count; i++)
        {
            to[i].SceneObject.SetActive(from[i].SceneObject.ActiveSelf);
            if (!from[i].SceneObject.HasComponent<Image>(out var image) || to[i].SceneObject.GetComponent<Image>() is not { } target) continue;
            target.Sprite = image!.Sprite;
            target.Color = image.Color;
        }
    }

    private static void ForEachImagePair(SceneObject source, SceneObject clone, bool withRoots, Action<Image, Image> copy)
    {
        if (!Pair(source, clone, withRoots, out var from, out var to)) return;
        for (int i = 0; i < from.Count; i++)
        {
            if (from[i].SceneObject.HasComponent<Image>(out var image) && to[i].SceneObject.GetComponent<Image>() is { } target)
                copy(image!, target);
        }
    }

    private static bool Pair(SceneObject source, SceneObject clone, bool withRoots, out List<Transform> from, out List<Transform> to)
    {
        from = source.Transform.GetAllChildren();
        to = clone.Transform.GetAllChildren();
        if (withRoots)
        {
            from.Add(source.Transform);
            to.Add(clone.Transform);
        }
        if (from.Count == to.Count) return true;
        DebugablePrimitive.error("Different number of children");
        return false;
    }
}
