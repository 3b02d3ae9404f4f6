using System.Numerics;
using Engine;
using Engine.Ui;

public static partial class MySceneObjectExtension
{
    // The images (or labels) of an object and its descendants, inactive ones included, in the depth search's order.
    private static List<Image> Images(SceneObject obj) => obj.Transform.FindInDepthSearch<Image>();
    private static List<Text> Labels(SceneObject obj) => obj.Transform.FindInDepthSearch<Text>();

    public static void SetImageOpaque(this SceneObject obj)
    {
        foreach (var img in Images(obj)) img.SetAlpha(1);
    }

    public static void SetImageTransparent(this SceneObject obj)
    {
        foreach (var img in Images(obj)) img.SetAlpha(0);
    }

    /// <summary>Every image, then every label, transparent.</summary>
    public static void SetAllTransparent(this SceneObject obj)
    {
        foreach (var img in Images(obj)) img.SetAlpha(0);
        foreach (var label in Labels(obj)) label.SetAlpha(0);
    }

    /// <summary>A progress action (collected now) that gives every image alpha p.</summary>
    public static Action<float> SetImageOpaqueGradually(this SceneObject obj)
    {
        var images = Images(obj);
        return p => { foreach (var img in images) img.SetAlpha(p); };
    }

    /// <summary>A progress action (collected now) that gives every image alpha 1 − p.</summary>
    public static Action<float> SetImagemTransparentGradually(this SceneObject obj)
    {
        var images = Images(obj);
        return p => { foreach (var img in images) img.SetAlpha(1 - p); };
    }

    /// <summary>A progress action (collected now) that gives every image, then every label, alpha p.</summary>
    public static Action<float> GetSetAlphaRoutine(this SceneObject obj)
    {
        var images = Images(obj);
        var labels = Labels(obj);
        return p =>
        {
            foreach (var img in images) img.SetAlpha(p);
            foreach (var label in labels) label.SetAlpha(p);
        };
    }
}

public static partial class MyTransformExtension
{
    /// <summary>Every image under the transform, its own included and inactive ones too, takes the alpha unless ignored.</summary>
    public static void ChangeAllTransparency(this Transform t, float alpha, IReadOnlyCollection<Image>? ignore = null)
    {
        foreach (var img in t.FindInDepthSearch<Image>())
        {
            if (ignore is not null && ignore.Contains(img)) continue;
            img.SetAlpha(alpha);
            MySoftDebugableComponent.log("alpha of " + img.Name + " set to " + alpha.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>Alpha of an image or a label, red, green and blue kept.</summary>
public static class MyImageExtension
{
    public static void SetAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);
}

/// <summary>Where a picture box keeps its place when it is fitted to a texture.</summary>
public enum RawImageAnchor
{
    CENTER = 0,
    CENTER_LEFT = 1,
    UPPER_LEFT = 2,
}

public static class MyRawImageExtension
{
    /// <summary>
    /// Sizes the picture box to the texture's proportions within its current size (a texture
    /// that fits keeps its own pixel size) and shows it; CENTER_LEFT keeps the left and bottom
    /// edges of a centred box in place.
    /// </summary>
    public static void ApplyProportionalTexture(this RawImage image, Texture2D texture, RawImageAnchor anchor)
    {
        float w = texture.Width, h = texture.Height;
        var rt = image.RectTransform;
        Vector2 old = rt.SizeDelta;
        float rw = w / old.X, rh = h / old.Y;
        Vector2 size;
        if (rw > 1 && rw > rh) size = new Vector2(old.X, old.X * h / w);
        else if (rh > 1) size = new Vector2(old.Y * w / h, old.Y);
        else size = new Vector2(w, h);
        rt.SizeDelta = size;
        if (anchor == RawImageAnchor.CENTER_LEFT) rt.AnchoredPosition -= (old - size) / 2;
        image.Texture = texture;
    }
}

public static partial class MyRectTransformExtension
{
    /// <summary>The world corners of the rectangle in canvas units: divided by its canvas's scale.</summary>
    public static GetWorldCornersRet GetWorldCornersData(this RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{rect.Name}' is on no canvas");
        Vector3 s = canvas.Transform.LocalScale;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        if (s.X != 1 || s.Y != 1)
            for (int i = 0; i < 4; i++) corners[i] = new Vector3(corners[i].X / s.X, corners[i].Y / s.Y, corners[i].Z);
        Vector2 a = new(corners[0].X, corners[0].Y), b = new(corners[2].X, corners[2].Y);
        return new GetWorldCornersRet { Dimension = b - a, Center = (a + b) / 2, StartX = a.X, EndX = b.X, StartY = a.Y, EndY = b.Y };
    }

    /// <summary>Moves the rectangle so its centre lands on the position (canvas units).</summary>
    public static void ToGlobalPosition(this RectTransform rect, Vector2 position) =>
        rect.toGlobalPosition(rect.GetWorldCornersData(), position);

    public static void ToGlobalPositionX(this RectTransform rect, float positionX)
    {
        var data = rect.GetWorldCornersData();
        rect.toGlobalPosition(data, new Vector2(positionX, data.Center.Y));
    }

    public static void ToGlobalPositionY(this RectTransform rect, float positionY)
    {
        var data = rect.GetWorldCornersData();
        rect.toGlobalPosition(data, new Vector2(data.Center.X, positionY));
    }
}
