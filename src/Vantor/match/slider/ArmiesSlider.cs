using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Builds the armies slider's panel at the bottom of the match canvas (1920×1080 reference) and
/// binds it to the action bar: the title, the strip of numbers on its snapping picker with the
/// chosen cell framed in the middle, minimum, minus, plus and maximum, confirm, cancel and the
/// close cross. The panel starts below the screen; opening the slider brings it up.
/// </summary>
public static class ArmiesSlider
{
    public const float CellWidth = 120, CellHeight = 128;
    public const int VisibleCells = 5;
    public const float HiddenY = -612;
    public static readonly Vector2 PanelSize = new(1380, 236);
    [TextKey] public const string ConfirmKey = "Popup.Button.Confirm";
    [TextKey] public const string CancelKey = "Popup.Button.Cancel";

    public static RectTransform Build(Transform canvas, Footer footer, VantorStyle? style = null)
    {
        style ??= VantorStyle.Current;
        var t = style.Theme;
        var panel = Controls.Image(canvas, style.Panel, Color.White, PanelSize, "PanelSlider");
        panel.Type = ImageType.Sliced;
        var prt = panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, HiddenY));

        var title = UiTemplates.Label(panel.Transform, "", t.FontBody, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        // One line between the panel's edge and the close button: a long title shrinks, never wraps onto the strip.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(PanelSize.X - 2 * 110, 52));
        title.AutoSize = true;
        title.AutoSizeMin = 18;
        title.AutoSizeMax = t.FontBody;

        var close = Glyph(panel.Transform, style, "×", "Close", new Vector2(56, 56));
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16));
        close.OnClick.AddPersistentListener(footer.OnCancelClick);

        // The strip: a masked viewport whose content is one row of cells; the picker centres the chosen one.
        // From the left: minimum, minus, the strip, plus, maximum, then confirm over cancel.
        float stripX = -142, rowY = 36, stripWidth = CellWidth * VisibleCells, column = 531;
        var view = Controls.Image(panel.Transform, style.Inset, Color.White, new Vector2(stripWidth, CellHeight), "Strip");
        view.Type = ImageType.Sliced;
        view.RectTransform.AnchorMin = view.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        view.RectTransform.Pivot = new Vector2(0.5f, 0);
        view.RectTransform.AnchoredPosition = new Vector2(stripX, rowY);
        view.SceneObject.AddComponent<RectMask2D>();
        var frame = Controls.Image(view.Transform, Sprite.RoundedOutline(t.CornerRadius, 3), style.Trim, new Vector2(CellWidth - 8, CellHeight - 12), "Chosen");
        frame.RaycastTarget = false;
        var content = Controls.Object("Content", view.Transform, new Vector2(CellWidth, CellHeight)).RectTransform!;
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.StartAxis = GridAxis.Vertical;
        var snap = ScrollSnap.AddStrip(view.RectTransform, content);
        snap.offset = -(stripWidth - CellWidth) / 2;
        snap.footer = footer;
        snap.SetupSnap();

        var minus = StepButton(panel.Transform, style, "–", new Vector2(-502, rowY + CellHeight / 2), "Minus");
        var plus = StepButton(panel.Transform, style, "+", new Vector2(218, rowY + CellHeight / 2), "Plus");
        Relay(minus, footer.OnMinusClick, footer.OnminusClickUp);
        Relay(plus, footer.OnPlusClick, footer.OnPlusClickUp);
        var min = EndButton(panel.Transform, style, "«", new Vector2(-610, rowY + CellHeight / 2), "Min", out var minText);
        var max = EndButton(panel.Transform, style, "»", new Vector2(326, rowY + CellHeight / 2), "Max", out var maxText);
        min.OnClick.AddPersistentListener(footer.OnMinClick);
        max.OnClick.AddPersistentListener(footer.OnMaxClick);

        var confirm = UiTemplates.StyledButton(panel.Transform, style, primary: true, ConfirmKey, LanguageManager.TextById(ConfirmKey) ?? "", "Confirm", new Vector2(250, 64));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(column, rowY + 56));
        confirm.OnClick.AddPersistentListener(footer.OnConfirmClick);
        var cancel = UiTemplates.StyledButton(panel.Transform, style, primary: false, CancelKey, LanguageManager.TextById(CancelKey) ?? "", "Cancel", new Vector2(250, 52));
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(column, rowY - 8));
        cancel.OnClick.AddPersistentListener(footer.OnCancelClick);
        // The slider slides away rather than hiding; a conquest's move has no cancel, so no Escape either.
        NavigationComponent.BackOnEscape(cancel, () => footer.sliderActive);

        footer.sliderPanel = prt;
        footer.content = content;
        footer.scrollSnap = snap;
        footer.scrollNumberTemplate = NumberTemplate(style);
        footer.titlePhaseSlider = title;
        footer.minSliderText = minText;
        footer.maxSliderText = maxText;
        footer.btPlus = plus;
        footer.btMinus = minus;
        footer.btCancelSlider = cancel;
        footer.closeButtonInvasionSlider = close;
        return prt;
    }

    /// <summary>One cell: a layout element whose first child (scaled by the slider) holds the number.</summary>
    private static SceneObject NumberTemplate(VantorStyle style)
    {
        var cell = SceneObject.CreateTemplate("ScrollNumber", rect: true);
        cell.RectTransform!.SizeDelta = new Vector2(CellWidth, CellHeight);
        cell.AddComponent<LayoutElement>();
        var face = Controls.Object("Face", cell.Transform, new Vector2(CellWidth * 2.2f, CellHeight * 1.6f));
        face.Transform.LocalScale = new Vector3(0.4f);
        var text = UiTemplates.Label(face.Transform, "0", 110, style.Theme.Text, TextAnchor.MiddleCenter, "Value", bold: true);
        text.RectTransform.Stretch();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return cell;
    }

    private static Button StepButton(Transform parent, VantorStyle style, string glyph, Vector2 centre, string name)
    {
        var b = Glyph(parent, style, glyph, name, new Vector2(88, 88));
        b.RectTransform.Place(new Vector2(0.5f, 0), centre - new Vector2(0, 44));
        if (b.GetComponentInChildren<Text>() is { } caption) caption.FontSize = style.Theme.FontDisplay;
        return b;
    }

    private static Button EndButton(Transform parent, VantorStyle style, string glyph, Vector2 centre, string name, out Text number)
    {
        var b = Glyph(parent, style, glyph, name, new Vector2(104, 88));
        b.RectTransform.Place(new Vector2(0.5f, 0), centre - new Vector2(0, 44));
        var caption = b.GetComponentInChildren<Text>()!;
        caption.FontSize = style.Theme.FontSmall;
        caption.Color = style.Theme.TextMuted;
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(96, 30));
        number = UiTemplates.Label(b.Transform, "0", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Number", bold: true);
        number.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(96, 44));
        number.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }

    /// <summary>A quiet button whose caption is a glyph, not a text key.</summary>
    private static Button Glyph(Transform parent, VantorStyle style, string glyph, string name, Vector2 size)
    {
        var b = UiTemplates.StyledButton(parent, style, primary: false, "", glyph, name, size);
        var binder = b.GetComponentInChildren<TextSetLanguage>();
        if (binder.Exists()) SceneObject.DestroyImmediate(binder);
        return b;
    }

    private static void Relay(Button button, Action down, Action up)
    {
        var relay = button.SceneObject.AddComponent<PressRelay>();
        relay.button = button;
        relay.down = down;
        relay.up = up;
    }
}

/// <summary>Press and release of a held button: the slider's plus and minus repeat while held.</summary>
public sealed class PressRelay : MyDebugableComponent, IPointerDownHandler, IPointerUpHandler
{
    public Button? button;
    public Action? down, up;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || button is { } b && b.Exists() && !b.IsInteractable()) return;
        down?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) up?.Invoke();
    }
}
