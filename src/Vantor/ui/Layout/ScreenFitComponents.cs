using System.Numerics;
using Engine;
using Engine.Ui;

/// <summary>
/// Sizes a background so that it just covers the screen at the canvas scaler's match, keeping
/// the image's aspect; unless the match is custom it also writes its own match into the scaler.
/// </summary>
public class BackgroundResizer : Component
{
    public RectTransform? rect;
    public CanvasScaler? canvas;
    public Vector2 screenBaseSize = new(1920, 1080);
    public Vector2 imageSize = new(1920, 1080);
    public Vector2 screenSize;
    public Vector2 matchWidthSize;
    public Vector2 matchHeightSize;
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public bool customMatch;
    public float match = 1;
    public float setMatch = 1;

    protected override void Start()
    {
        rect = SceneObject.RectTransform;
        canvas = GetComponentInParent<CanvasScaler>();
        if (!canvas.Exists() && !customMatch) Debug.LogError("BackgroundResizer needs a canvas scaler above it", SceneObject);
        if (!rect.Exists()) return;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
    }

    protected override void Update()
    {
        if (!customMatch)
        {
            if (canvas.Exists()) canvas.MatchWidthOrHeight = setMatch;
            match = setMatch;
        }
        float w = Host.Screen.Width, h = Host.Screen.Height;
        if (!rect.Exists() || w <= 0 || h <= 0 || imageSize.Y <= 0) return;
        screenSize = new Vector2(w, h);
        float r = imageSize.X / imageSize.Y;
        if (w / h < r)
        {
            matchWidthSize = new Vector2(r * (h / w) * screenBaseSize.X, h / w * screenBaseSize.X);
            matchHeightSize = new Vector2(r * screenBaseSize.Y, screenBaseSize.Y);
        }
        else
        {
            matchWidthSize = new Vector2(screenBaseSize.X, screenBaseSize.X / r);
            matchHeightSize = new Vector2(w / h * screenBaseSize.Y, w / h * screenBaseSize.Y / r);
        }
        var size = Vector2.Lerp(matchWidthSize, matchHeightSize, Math.Clamp(match, 0f, 1f));
        rect.SetSizeWithCurrentAnchors(0, size.X);
        rect.SetSizeWithCurrentAnchors(1, size.Y);
    }
}

/// <summary>
/// Sizes its image once, at start, to cover the screen (or, with <see cref="scaleToFit"/>, to
/// fit inside it) with the sprite's aspect. Only a scaler matching width (0) or height (1)
/// is understood; any other match gives a zero size.
/// </summary>
public class ResizeToFill : Component
{
    public bool scaleToFit;
    public Image? imageBackground;
    public CanvasScaler? canvasScaler;

    protected override void Start()
    {
        if (!imageBackground.Exists()) imageBackground = GetComponent<Image>();
        canvasScaler = GetComponentInParent<CanvasScaler>();
        if (!canvasScaler.Exists() || !imageBackground.Exists())
        {
            Debug.LogError("ResizeToFill needs an image and a canvas scaler above it", SceneObject);
            return;
        }
        var sprite = imageBackground.Sprite;
        float w = Host.Screen.Width, h = Host.Screen.Height;
        if (sprite is null || sprite.Width <= 0 || sprite.Height <= 0 || w <= 0 || h <= 0)
        {
            Debug.LogError("ResizeToFill needs a sprite with a size", SceneObject);
            return;
        }
        float r = sprite.Width / sprite.Height;
        float a = w / h;
        var reference = canvasScaler.ReferenceResolution;
        float m = canvasScaler.MatchWidthOrHeight;
        bool byImage = r > a != scaleToFit;
        Vector2 size;
        if (m == 1) size = byImage ? new Vector2(r * reference.Y, reference.Y) : new Vector2(a * reference.Y, a * reference.Y / r);
        else if (m == 0) size = byImage ? new Vector2(r * reference.X * h / w, reference.X * h / w) : new Vector2(reference.X, reference.X / r);
        else
        {
            Debug.LogWarning("ResizeToFill understands only a match of 0 or 1, not " + m, SceneObject);
            size = Vector2.Zero;
        }
        var rt = imageBackground.RectTransform;
        rt.SetSizeWithCurrentAnchors(0, size.X);
        rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}

/// <summary>
/// Shows the first of two objects on screens at least as wide as the limit (16 : 8.9) and the
/// second on narrower ones, or always the second with <see cref="forceMinSize"/>.
/// </summary>
public class UI_ChangeObjectByAspectRatio : Component
{
    public Vector2 limitAspectRatio = new(16, 8.9f);
    public SceneObject? so_Obj1;
    public SceneObject? so_Obj2;
    public bool checkAtUpdate = true;
    public bool forceMinSize;

    protected override void OnEnable() => ChooseSceneObjectByAspectRatio(false);

    protected override void Update()
    {
        if (checkAtUpdate) ChooseSceneObjectByAspectRatio(true);
    }

    public void ChooseSceneObjectByAspectRatio() => ChooseSceneObjectByAspectRatio(true);

    /// <summary>
    /// With disableAnimateComponent, an object about to be switched on first loses its entry
    /// animation, so that a switch on a frame does not replay it.
    /// </summary>
    public void ChooseSceneObjectByAspectRatio(bool disableAnimateComponent)
    {
        bool wide = !forceMinSize && ScreenShape.Reaches(Host.Screen.Width, Host.Screen.Height, limitAspectRatio.X, limitAspectRatio.Y);
        var on = wide ? so_Obj1 : so_Obj2;
        var off = wide ? so_Obj2 : so_Obj1;
        if (on.Exists())
        {
            if (disableAnimateComponent && !on.ActiveSelf) ScreenShape.DisableEntryAnimation(on);
            on.SetActive(true);
        }
        if (off.Exists()) off.SetActive(false);
    }
}

/// <summary>Shrinks its object on screens narrower than the limit proportion; never enlarges it.</summary>
public class UpdateProportionsLimit : Component
{
    public Vector2 limitProportion = new(16, 9);
    public Vector2 screenSize;
    public Vector3 originalTransformProportions;

    protected override void Start()
    {
        screenSize = new Vector2(Host.Screen.Width, Host.Screen.Height);
        originalTransformProportions = Transform.LocalScale;
        Verificar();
    }

    protected override void Update()
    {
        var now = new Vector2(Host.Screen.Width, Host.Screen.Height);
        if (now == screenSize) return;
        screenSize = now;
        Verificar();
    }

    public void Verificar()
    {
        float w = Host.Screen.Width, h = Host.Screen.Height;
        float f = 1;
        if (h > 0 && limitProportion.X > 0 && limitProportion.Y > 0)
            f = MathF.Min(1, w / h / (limitProportion.X / limitProportion.Y));
        Transform.LocalScale = originalTransformProportions * f;
    }
}

/// <summary>Scales its object down on screens no wider than <see cref="limitAspect"/>, each time it is enabled.</summary>
public class HelperChangeProportionsByScreenRatio : Component
{
    public float multiplierMinRatioSceneObject = 0.75f;
    public float limitAspect = 1.55f;
    public Vector3 initialLocalScale;

    protected override void Awake() => initialLocalScale = Transform.LocalScale;

    protected override void OnEnable() => Verificar();

    public void Verificar()
    {
        float w = Host.Screen.Width, h = Host.Screen.Height;
        bool narrow = h > 0 && limitAspect >= w / h;
        Transform.LocalScale = narrow ? initialLocalScale * multiplierMinRatioSceneObject : initialLocalScale;
    }
}

internal static class ScreenShape
{
    /// <summary>
    /// Whether width : height reaches x : y. Limits such as 8.9 have no exact float, so a screen
    /// of exactly that shape is allowed a rounding's worth of slack.
    /// </summary>
    public static bool Reaches(float width, float height, float x, float y)
    {
        if (height <= 0 || y <= 0) return false;
        double aspect = (double)width / height, limit = (double)x / y;
        return aspect >= limit * (1 - 1e-6);
    }

    /// <summary>Disables the entry animation component on an object (the window animations' component).</summary>
    public static void DisableEntryAnimation(SceneObject obj)
    {
        foreach (var c in obj.GetComponents<AnimateComponent>()) c.Enabled = false;
    }
}
