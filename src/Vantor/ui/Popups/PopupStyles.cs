/*
 * Dresses popups and single graphics to suit the current map. A style object carries the sprites
 * and colours of one look, and an applier component holds a classic and a Roman one. On each
 * enabling the base applier reads CurrentMap.Type, picks one of the two and hands it to the
 * subclass's apply, which writes it into the images. MapStyleTint makes the same choice between
 * two plain colours, without a style object. The map is read only on enabling, so a change while a
 * popup is open shows at its next enabling.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

/// <summary>The sprites of a message popup in one map style.</summary>
public class PopupMessageStyle
{
    public Sprite? Background;
    /// <summary>
    /// When false, the applier hides the inner image and ignores InnerBackground, even if a sprite
    /// is set there.
    /// </summary>
    public bool HasInnerBackground;
    public Sprite? InnerBackground;
    public Sprite? BtnsSprite;
}

public class PopupNoAdsStyle
{
    public Sprite? Background;
    /// <summary>
    /// Null means no inner panel: the applier then hides that image's object.
    /// </summary>
    public Sprite? InnerBackground;
    public Sprite? BtnSprite;
}

public class PopupReportErrorStyle
{
    public Sprite? Background;
    public Sprite? TxtBackground;
    public Sprite? BtnSprite;
    public Color DropdownColor;
    public Color DropdownHandleDarkColor;
    public Color DropdownHandleLightColor;
}

/// <summary>The look of the profile's address panel in one map style.</summary>
public class PopupUpPerfilStyle
{
    public Engine.Backends.FontStyle fontAsset;
    public Color BackgroundColor;
    public Color HightlightColor;
}

/// <summary>Dresses a popup in the current map's style each time it is shown: the Roman style on the Roman map, the classic one on every other.</summary>
public abstract class PopupStyleApplier<TStyle> : Component where TStyle : class
{
    public TStyle? classicStyle;
    public TStyle? romanStyle;

    protected override void OnEnable()
    {
        var style = CurrentMap.Type == MapType.ROMA ? romanStyle : classicStyle;
        // A missing style leaves the popup as it was; a Roman map with no romanStyle does not fall
        // back to the classic one.
        if (style is not null) apply(style);
    }

    /// <summary>
    /// Runs again at each enabling, possibly with the other style, so an implementation must also
    /// undo what the other style may have set, such as a hidden object.
    /// </summary>
    public abstract void apply(TStyle style);

    protected static void SetSprite(Image? image, Sprite? sprite)
    {
        // A null sprite is assigned too, replacing the earlier one; only a missing image is
        // skipped.
        if (image.Exists()) image.Sprite = sprite;
    }
}

public class PopupMessageStyleApplier : PopupStyleApplier<PopupMessageStyle>
{
    public Image? Background;
    public Image? InnerBackground;
    public List<Image> Buttons = new();

    public override void apply(PopupMessageStyle style)
    {
        SetSprite(Background, style.Background);
        if (InnerBackground.Exists())
        {
            // Set both ways, so a panel hidden by one style comes back with the other.
            InnerBackground.SceneObject.SetActive(style.HasInnerBackground);
            if (style.HasInnerBackground) InnerBackground.Sprite = style.InnerBackground;
        }
        foreach (var b in Buttons) SetSprite(b, style.BtnsSprite);
    }
}

public class PopupNoAdsStyleApplier : PopupStyleApplier<PopupNoAdsStyle>
{
    public Image? background;
    public Image? innerBackground;
    public List<Image> buttons = new();

    public override void apply(PopupNoAdsStyle style)
    {
        SetSprite(background, style.Background);
        SetSprite(innerBackground, style.InnerBackground);
        if (innerBackground.Exists()) innerBackground.SceneObject.SetActive(style.InnerBackground is not null);
        foreach (var b in buttons) SetSprite(b, style.BtnSprite);
    }
}

public class PopupReportErrorStyleApplier : PopupStyleApplier<PopupReportErrorStyle>
{
    public Image? background;
    public Image? txtBackground;
    public Image? confirmBackground;
    public Image? logBackground;
    public Image? dropdownHandleDarkPart;
    public Image? dropdownHandleLightPart;
    public List<Image> dropdownMainColors = new();
    public List<Image> buttons = new();

    public override void apply(PopupReportErrorStyle style)
    {
        SetSprite(background, style.Background);
        // The log and confirm panels share the main background's sprite.
        SetSprite(logBackground, style.Background);
        SetSprite(confirmBackground, style.Background);
        SetSprite(txtBackground, style.TxtBackground);
        if (dropdownHandleDarkPart.Exists()) dropdownHandleDarkPart.Color = style.DropdownHandleDarkColor;
        if (dropdownHandleLightPart.Exists()) dropdownHandleLightPart.Color = style.DropdownHandleLightColor;
        foreach (var i in dropdownMainColors)
            if (i.Exists()) i.Color = style.DropdownColor;
        foreach (var b in buttons) SetSprite(b, style.BtnSprite);
    }
}

/// <summary>Tints a graphic with the current map's colour whenever it is shown: the Roman one on the Roman map, the classic one elsewhere.</summary>
public class MapStyleTint : Component
{
    public Graphic? target;
    public Color classic;
    public Color roman;

    /// <summary>
    /// Does not look for an earlier tint on the object; a second call would leave two components
    /// writing the same colour.
    /// </summary>
    public static MapStyleTint Add(Graphic target, Color classic, Color roman)
    {
        var tint = target.SceneObject.AddComponent<MapStyleTint>();
        tint.target = target;
        tint.classic = classic;
        tint.roman = roman;
        return tint;
    }

    protected override void OnEnable()
    {
        if (target.Exists()) target.Color = CurrentMap.Type == MapType.ROMA ? roman : classic;
    }
}
