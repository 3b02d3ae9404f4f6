/*
 * Supplies the look and the construction code for the standard UI controls. A theme record holds
 * colours, sizes and state tints, and the static builders turn it into object trees. A builder
 * first resolves a missing theme to the shared default, then makes its root and child objects,
 * adds images and labels to them, and finally adds the control component and hands it references
 * to those parts. Nothing is kept between calls, so a caller restyles a control through the
 * returned component. Sizes are canvas units, and positions come from anchors plus offsets, which
 * is why many sizes below are negative.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>One palette, one corner radius and one type scale for the controls built by <see cref="Controls"/>.</summary>
public sealed record UiTheme
{
    /// <summary>
    /// Channels are fractions of 1. Converted to bytes as Texture2D does, 0.067, 0.082 and 0.114
    /// become 17, 21 and 29.
    /// </summary>
    public Color Background { get; init; } = new(0.067f, 0.082f, 0.114f);
    public Color Surface { get; init; } = new(0.106f, 0.129f, 0.188f);
    public Color SurfaceRaised { get; init; } = new(0.149f, 0.180f, 0.251f);
    public Color Field { get; init; } = new(0.055f, 0.071f, 0.098f);
    public Color Outline { get; init; } = new(0.220f, 0.263f, 0.353f);
    public Color Accent { get; init; } = new(0.831f, 0.639f, 0.247f);
    public Color OnAccent { get; init; } = new(0.102f, 0.078f, 0.031f);
    public Color Text { get; init; } = new(0.949f, 0.922f, 0.867f);
    public Color TextMuted { get; init; } = new(0.604f, 0.643f, 0.722f);
    public Color Link { get; init; } = new(0.498f, 0.702f, 1f);
    public Color Danger { get; init; } = new(0.851f, 0.325f, 0.310f);
    /// <summary>Danger as text on the dark grounds: light enough to read at 4.5:1 on each.</summary>
    public Color DangerText { get; init; } = new(0.95f, 0.45f, 0.42f);
    public Color Success { get; init; } = new(0.298f, 0.686f, 0.478f);

    /// <summary>The corner radius of every rounded shape, in canvas units.</summary>
    public float CornerRadius { get; init; } = 14;
    public float FontSmall { get; init; } = 24;
    /// <summary>
    /// The size Label falls back to and the one the builders pass for captions. Control heights do
    /// not derive from it, so a larger font needs ControlHeight raised as well.
    /// </summary>
    public float FontBody { get; init; } = 30;
    public float FontTitle { get; init; } = 44;
    public float FontDisplay { get; init; } = 64;
    /// <summary>
    /// Buttons, input fields and dropdowns take this height. Toggle rows (52) and sliders (44) have
    /// their own fixed heights and do not follow it.
    /// </summary>
    public float ControlHeight { get; init; } = 64;

    /// <summary>
    /// State tints for controls on a dark surface: at rest a little dimmed, so hovering brightens
    /// (a drawn button to its full colour; a dark fill past it, the tint above 1); pressing darkens clearly.
    /// </summary>
    public ColorBlock Tints { get; init; } = new(
        new Color(0.84f, 0.84f, 0.84f), new Color(1.25f, 1.25f, 1.25f), new Color(0.62f, 0.62f, 0.62f), new Color(0.84f, 0.84f, 0.84f), new Color(0.55f, 0.55f, 0.55f, 0.6f), 0.08f);

    /// <summary>A rounded rectangle of the theme's radius (a description; its pixels are shared).</summary>
    public Sprite Rounded => Sprite.RoundedRect(CornerRadius);

    /// <summary>
    /// One instance shared by all callers that pass no theme. Its properties are init-only, so a
    /// variant is made with a "with" expression and passed in, leaving this one unchanged.
    /// </summary>
    public static UiTheme Default { get; } = new();
}

/// <summary>
/// Builds the standard controls as small object trees (backgrounds, labels, marks, viewports),
/// sized for the 1920×1080 reference canvas. Each returns the control; place it through its
/// rectangle.
/// </summary>
public static class Controls
{
    /// <summary>A screen canvas with the reference-resolution scaler and a raycaster.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        // The rectangle transform is required: without it the canvas logs a warning on enabling
        // and draws nothing.
        var o = new SceneObject(name, parent, rect: true);
        var c = o.AddComponent<Canvas>();
        // Takes effect only while this is a root canvas. Under another enabled canvas, Draw
        // returns early and the scale factor is read from the root.
        c.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        // The builder methods share names with component types. As a type argument the name means
        // the component, not the method.
        var img = Object(name, parent, new Vector2(400, 300)).AddComponent<Image>();
        img.Sprite = theme.Rounded;
        // Only the fill colour can be overridden on its own; the corner radius comes from the
        // theme.
        img.Color = color ?? theme.Surface;
        return img;
    }

    public static Image Image(Transform parent, Sprite? sprite, Color color, Vector2 size, string name = "Image")
    {
        var img = Object(name, parent, size).AddComponent<Image>();
        // The sprite is assigned as given, null included, and no theme is consulted.
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    public static Text Label(Transform parent, string text, float? size = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Text", UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        // A starting size only. Builders that use labels as parts stretch or resize them
        // afterwards.
        var t = Object(name, parent, new Vector2(400, 60)).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size ?? theme.FontBody;
        t.Color = color ?? theme.Text;
        t.Alignment = alignment;
        // Labels sit above the graphics of their control, so they must let pointers through for
        // the click to reach the control.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A filled button with a centred caption (accent colours unless given).</summary>
    public static Button Button(Transform parent, string caption, string name = "Button", Color? fill = null, Color? textColor = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var o = Object(name, parent, new Vector2(280, theme.ControlHeight));
        var img = o.AddComponent<Image>();
        img.Sprite = theme.Rounded;
        img.Color = fill ?? theme.Accent;
        var b = o.AddComponent<Button>();
        b.Colors = theme.Tints;
        // The state tints act on this image, so the caption keeps its own colour.
        b.TargetGraphic = img;
        var label = Label(o.Transform, caption, theme.FontBody, textColor ?? theme.OnAccent, TextAnchor.MiddleCenter, theme: theme);
        label.FontStyle = Backends.FontStyle.Bold;
        // Lets a long caption run past its rectangle instead of wrapping to a second line that the
        // button's height has no room for.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // 12 units on every side: at the default 280 by 64 the caption gets 256 by 40.
        Fill(label.RectTransform, 12);
        return b;
    }

    /// <summary>A box with a check and a label; in a group it is a round choice.</summary>
    public static Toggle Toggle(Transform parent, string label, ToggleGroup? group = null, bool isOn = false, string name = "Toggle", UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        // Side of the square box. The corner radius, the preferred width and the mark's margins
        // depend on it.
        float box = 44;
        var o = Object(name, parent, new Vector2(320, 52));
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole row takes the click
        var bgObj = Object("Background", o.Transform, new Vector2(box, box));
        var brt = bgObj.RectTransform!;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0, 0.5f);
        brt.Pivot = new Vector2(0, 0.5f);
        brt.AnchoredPosition = Vector2.Zero;
        var bg = bgObj.AddComponent<Image>();
        // The radius is capped at a quarter of the box, here 11, so the theme's 14 does not make a
        // checkbox look like the round choice used in groups.
        bg.Sprite = group is null ? Sprite.RoundedRect(MathF.Min(theme.CornerRadius, box / 4)) : Sprite.Pill();
        bg.Color = theme.Field;
        var outline = Object("Outline", bgObj.Transform, Vector2.Zero).AddComponent<Image>();
        outline.RectTransform.Stretch();
        // Uses the same radius rule as the box, so the line follows its edge.
        outline.Sprite = group is null ? Sprite.RoundedOutline(MathF.Min(theme.CornerRadius, box / 4), 2) : Sprite.PillOutline(2);
        outline.Color = theme.Outline;
        outline.RaycastTarget = false;
        var mark = Object("Checkmark", bgObj.Transform, Vector2.Zero).AddComponent<Image>();
        // The margins leave a 32 unit check mark in the 44 unit box, or a 22 unit dot for a
        // grouped choice.
        Fill(mark.RectTransform, group is null ? 6 : 11);
        mark.Sprite = group is null ? BuiltinSprites.Checkmark : Sprite.Pill();
        mark.Color = theme.Accent;
        mark.RaycastTarget = false;
        // Tells the row how wide the box is, since the layout group below arranges it by preferred
        // width.
        bgObj.AddComponent<LayoutElement>().PreferredWidth = box;
        var text = Label(o.Transform, label, theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Label", theme);
        // The height matches the row's 52, because the layout group is told not to control
        // heights.
        text.RectTransform.SizeDelta = new Vector2(200, 52);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The row sizes itself to the box and the label's text.
        var row = o.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildForceExpandWidth = false;
        // Heights stay as set above, which keeps the box square at 44 while the label is 52 high.
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        // Replaces the initial width of 320. A label 120 wide gives 44 + 14 + 120 = 178, so the
        // clickable row ends where the text does.
        o.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var t = o.AddComponent<Toggle>();
        t.Colors = theme.Tints;
        t.TargetGraphic = bg;
        t.Graphic = mark;
        // Set without notifying, so building raises no change event, and before the group is
        // assigned, so the toggle joins with its state already in place.
        t.SetIsOnWithoutNotify(isOn);
        t.Group = group;
        return t;
    }

    /// <summary>A text box with a placeholder; its text scrolls sideways inside a clipped area.</summary>
    public static InputField InputField(Transform parent, string placeholder = "", ContentType contentType = ContentType.Standard,
        string name = "InputField", UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var o = Object(name, parent, new Vector2(440, theme.ControlHeight));
        var bg = o.AddComponent<Image>();
        bg.Sprite = theme.Rounded;
        bg.Color = theme.Field;
        var outline = Object("Outline", o.Transform, Vector2.Zero).AddComponent<Image>();
        outline.RectTransform.Stretch();
        outline.Sprite = Sprite.RoundedOutline(theme.CornerRadius, 2);
        outline.Color = theme.Outline;
        outline.RaycastTarget = false;
        var area = Object("Text Area", o.Transform, Vector2.Zero);
        // Margins of 18 at the sides and 8 above and below leave 404 by 48 of the default 440 by
        // 64 for text.
        Fill(area.RectTransform!, 18, 8);
        // Clips the text, which is allowed to overflow sideways, to the padded area.
        area.AddComponent<RectMask2D>();
        // Placeholder and text share parent, font size and alignment, so typed text starts exactly
        // where the hint stood.
        var ph = Label(area.Transform, placeholder, theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "Placeholder", theme);
        ph.RectTransform.Stretch();
        ph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Label(area.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Text", theme);
        text.RectTransform.Stretch();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var f = o.AddComponent<InputField>();
        // White in these four states leaves the background colour unchanged on hover, press and
        // selection; the focus ring shows the state instead. The remaining entries of the block
        // still come from the theme.
        f.Colors = theme.Tints with { Normal = Color.White, Highlighted = Color.White, Selected = Color.White, Pressed = Color.White };
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = ph;
        f.ContentType = contentType;
        f.CaretColor = theme.Accent;
        // The focus mark: a bolder ring in the accent colour, clear while the field is not focused.
        var focus = Object("Focus", o.Transform, Vector2.Zero).AddComponent<Image>();
        focus.RectTransform.Stretch();
        focus.Sprite = Sprite.RoundedOutline(theme.CornerRadius, 4);
        // Starts at zero alpha but keeps the accent's channels.
        focus.Color = theme.Accent.WithAlpha(0);
        focus.RaycastTarget = false;
        // Later siblings draw above earlier ones, so this puts the ring over the text area. With
        // the outline at 0 and the area at 1, the ring gets index 2.
        focus.Transform.SetSiblingIndex(area.Transform.GetSiblingIndex() + 1);
        f.FocusColor = theme.Accent;
        f.FocusMark = focus;
        return f;
    }

    /// <summary>A dropdown showing its chosen option, with a chevron; the list takes the theme's look.</summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, string name = "Dropdown", UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var o = Object(name, parent, new Vector2(380, theme.ControlHeight));
        var bg = o.AddComponent<Image>();
        bg.Sprite = theme.Rounded;
        bg.Color = theme.SurfaceRaised;
        var label = Label(o.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Label", theme);
        var lrt = label.RectTransform;
        lrt.Stretch();
        // Together with the shift of -26 this gives uneven margins: 88 / 2 - 26 = 18 on the left
        // and 44 + 26 = 70 on the right. The right side holds the arrow's 18 inset, its 32 width
        // and a gap of 20. Change the two values together.
        lrt.SizeDelta = new Vector2(-88, 0);
        lrt.AnchoredPosition = new Vector2(-26, 0);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var arrow = Object("Arrow", o.Transform, new Vector2(32, 32)).AddComponent<Image>();
        var art = arrow.RectTransform;
        art.AnchorMin = art.AnchorMax = new Vector2(1, 0.5f);
        // With the pivot on the right edge, the offset of -18 is the distance from the arrow's
        // edge, not its centre, to the dropdown's edge.
        art.Pivot = new Vector2(1, 0.5f);
        art.AnchoredPosition = new Vector2(-18, 0);
        arrow.Sprite = BuiltinSprites.ChevronDown;
        arrow.Color = theme.TextMuted;
        arrow.RaycastTarget = false;
        var d = o.AddComponent<Dropdown>();
        d.Colors = theme.Tints;
        d.TargetGraphic = bg;
        d.CaptionText = label;
        d.ItemHeight = theme.ControlHeight - 4;
        d.ItemFontSize = theme.FontBody;
        d.ListSprite = theme.Rounded;
        d.ListColor = theme.SurfaceRaised;
        // List rows are rounded less than the list around them: 14 gives 8. The floor of 2 keeps
        // the radius positive for small themes, so 5 gives 2 rather than -1.
        d.ItemSprite = Sprite.RoundedRect(MathF.Max(2, theme.CornerRadius - 6));
        d.ItemHighlightColor = theme.Outline;
        d.ItemTextColor = theme.Text;
        d.CheckColor = theme.Accent;
        // Options go in after the caption label is assigned, so the dropdown already has somewhere
        // to show its choice.
        d.AddOptions(options);
        return d;
    }

    /// <summary>A scroll view: background, clipped viewport and a content rectangle anchored to the top.</summary>
    public static ScrollRect ScrollView(Transform parent, bool vertical = true, bool horizontal = false, string name = "Scroll View", UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var o = Object(name, parent, new Vector2(420, 420));
        var bg = o.AddComponent<Image>();
        bg.Sprite = theme.Rounded;
        bg.Color = theme.Field;
        var viewport = Object("Viewport", o.Transform, Vector2.Zero);
        // Keeps the clipped area 8 units inside the background, clear of its rounded corners'
        // outermost part.
        Fill(viewport.RectTransform!, 8);
        viewport.AddComponent<RectMask2D>();
        var content = Object("Content", viewport.Transform, Vector2.Zero);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        // Content that scrolls only vertically spans the viewport's width, so it follows resizing.
        // If horizontal scrolling is on, or vertical is off, it is anchored to the top-left point
        // and has a width of its own.
        crt.AnchorMax = new Vector2(vertical && !horizontal ? 1 : 0, 1);
        // The top-left pivot keeps that corner in place when the content's size changes, so added
        // height extends downwards.
        crt.Pivot = new Vector2(0, 1);
        // The x value means "no difference from the viewport" when the anchors are spread, and a
        // real width of 800 when they coincide. The height of 800 is fixed here; nothing in this
        // builder fits it to the children.
        crt.SizeDelta = new Vector2(vertical && !horizontal ? 0 : 800, 800);
        crt.AnchoredPosition = Vector2.Zero;
        var s = o.AddComponent<ScrollRect>();
        s.Vertical = vertical;
        s.Horizontal = horizontal;
        s.Viewport = viewport.RectTransform;
        s.Content = crt;
        return s;
    }

    /// <summary>A horizontal slider: track, accent fill and a round handle.</summary>
    public static Slider Slider(Transform parent, float min = 0, float max = 1, float value = 0, string name = "Slider", UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var o = Object(name, parent, new Vector2(380, 44));
        var hit = o.AddComponent<Image>();
        // An invisible image over the full 44 unit height gives the pointer a larger target than
        // the 12 unit track.
        hit.Color = Color.Clear;
        var track = Object("Background", o.Transform, Vector2.Zero).AddComponent<Image>();
        var trt = track.RectTransform;
        trt.AnchorMin = new Vector2(0, 0.5f);
        trt.AnchorMax = new Vector2(1, 0.5f);
        // The anchors spread only in x, so -22 insets the track by 11 at each end (358 of 380)
        // while 12 is its actual thickness.
        trt.SizeDelta = new Vector2(-22, 12);
        track.Sprite = Sprite.Pill();
        track.Color = theme.Field;
        track.RaycastTarget = false;
        var fillArea = Object("Fill Area", o.Transform, Vector2.Zero);
        var frt = fillArea.RectTransform!;
        frt.AnchorMin = new Vector2(0, 0.5f);
        frt.AnchorMax = new Vector2(1, 0.5f);
        // Must equal the track's size, or the fill would not line up with it.
        frt.SizeDelta = new Vector2(-22, 12);
        var fill = Object("Fill", fillArea.Transform, Vector2.Zero).AddComponent<Image>();
        // With no size of its own, the fill's extent comes entirely from its anchors within the
        // fill area.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.Sprite = Sprite.Pill();
        fill.Color = theme.Accent;
        fill.RaycastTarget = false;
        var handleArea = Object("Handle Slide Area", o.Transform, Vector2.Zero);
        var hrt = handleArea.RectTransform!;
        hrt.Stretch();
        // The same 11 unit inset as the track, so handle and fill are measured over the same
        // length; the height stays full.
        hrt.SizeDelta = new Vector2(-22, 0);
        var handle = Object("Handle", handleArea.Transform, new Vector2(36, 0)).AddComponent<Image>();
        handle.RectTransform.SizeDelta = new Vector2(36, 0);
        handle.Sprite = Sprite.Pill();
        handle.Color = theme.Text;
        var s = o.AddComponent<Slider>();
        s.Colors = theme.Tints;
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.MinValue = min;
        s.MaxValue = max;
        // Applied after the limits, so the value meets this slider's range rather than the
        // component's defaults, and without notifying, so building raises no change event.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A new UI object of a size, centred in its parent.</summary>
    public static SceneObject Object(string name, Transform parent, Vector2 size)
    {
        var o = new SceneObject(name, parent, rect: true);
        // SizeDelta is the actual size only while both anchors coincide. Once a rectangle is
        // stretched it is the difference from the parent's size, so callers that stretch an object
        // pass zero or overwrite it.
        o.RectTransform!.SizeDelta = size;
        return o;
    }

    /// <summary>Stretches a rectangle over its parent with margins.</summary>
    public static void Fill(RectTransform rt, float marginX, float? marginY = null)
    {
        rt.Stretch();
        // Margins are doubled because both sides are inset, and negative because the rectangle is
        // smaller than its parent. Without marginY, marginX serves both axes. Written after
        // Stretch, so the margins are what remains.
        rt.SizeDelta = new Vector2(-2 * marginX, -2 * (marginY ?? marginX));
    }

    /// <summary>Anchors and pivots a rectangle at one point of its parent, then offsets and sizes it.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        // Using one point for anchors and pivot makes the position an inset from the matching
        // corner or edge: anchor (1, 1) with position (-20, -20) puts the top-right corner 20
        // units inside the parent's.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        // Without a size the current SizeDelta stays, which on a previously stretched rectangle is
        // a difference rather than a size.
        if (size is { } s) rt.SizeDelta = s;
        rt.AnchoredPosition = position;
        return rt;
    }
}
