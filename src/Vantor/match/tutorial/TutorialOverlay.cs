/*
 * Assembles the tutorial's object tree in code and hands back the controller that opens and closes
 * it. Build creates the backdrop and the card, fills the strip with page cells, and only then sets
 * up the snapping picker, which counts those cells. Arrows and dots follow, and the controller's
 * Create runs once its references are filled in. From there the arrows drive the picker, and the
 * end of each glide makes the controller refresh arrows and dots.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Builds the tutorial overlay on the match canvas (1920×1080 reference): a darkening
/// backdrop, a card with the title, the eight pages on a snapping picker, the arrows either
/// side, the page dots and the close cross. It starts hidden.
/// </summary>
public static class TutorialOverlay
{
    [TextKey] public const string TitleKey = "GameClassic.Tutorial.Title";
    public static readonly Vector2 CardSize = new(1240, 680);
    /// <summary>
    /// Shared by the viewport, the cells and, through the grid, the picker's step, so that a
    /// resting strip shows exactly one page.
    /// </summary>
    public static readonly Vector2 PageSize = new(1000, 520);

    /// <summary>
    /// Each call builds a further overlay. A given onClose replaces the controller's Hide on the
    /// close button, so it has to do the hiding itself.
    /// </summary>
    public static TutorialController Build(Transform canvas, VantorStyle? style = null, Action? onClose = null)
    {
        style ??= VantorStyle.Current;
        var t = style.Theme;
        // Starts fully transparent because the controller's Show fades it in to 0.7.
        var backdrop = Controls.Image(canvas, null, new Color(0, 0, 0, 0), Vector2.Zero, "AlphaTutorial");
        backdrop.RectTransform.Stretch();
        backdrop.RectTransform.SizeDelta = Vector2.Zero;

        var card = Controls.Image(canvas, style.Panel, Color.White, CardSize, "PanelTutorial");
        card.Type = ImageType.Sliced;
        var cg = card.SceneObject.AddComponent<CanvasGroup>();
        // Zero opacity and zero scale are the state Hide also ends in, and Show animates both up
        // to 1.
        cg.Alpha = 0;
        card.Transform.LocalScale = Vector3.Zero;

        var title = UiTemplates.Label(card.Transform, LanguageManager.TextById(TitleKey) ?? "", t.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(900, 64));
        UiTemplates.Bind(title, TitleKey);
        var close = UiTemplates.StyledButton(card.Transform, style, primary: false, "", "×", "Close", new Vector2(64, 64));
        if (close.GetComponentInChildren<TextSetLanguage>() is { } binder) SceneObject.DestroyImmediate(binder);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-24, -24));

        // The pages: a masked viewport whose content is one row of page-sized cells.
        var view = Controls.Image(card.Transform, null, new Color(0, 0, 0, 0.001f), PageSize, "Pages");
        // Below the title; the page holds the picture and the longest text with little to spare.
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20));
        view.SceneObject.AddComponent<RectMask2D>();
        var content = Controls.Object("Content", view.Transform, PageSize).RectTransform!;
        // Pinned to the viewport's left edge, so the picker's target of minus cell width times
        // index lines a page up: index 2 rests at x = -2000.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = PageSize;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.StartAxis = GridAxis.Vertical;
        var controller = card.SceneObject.AddComponent<TutorialController>();
        controller.cg = cg;
        controller.alphaTut = backdrop;
        for (int i = 0; i < TutorialController.Pages; i++)
        {
            var cell = Controls.Object("Page" + (i + 1), content, PageSize);
            // The picker counts only children carrying this component; without it the page count
            // would be 0 and the picker could not leave the first page.
            cell.AddComponent<LayoutElement>();
            var picture = Controls.Image(cell.Transform, TutorialArt.Page(i, mouse: true), Color.White, new Vector2(TutorialArt.Width, TutorialArt.Height), "Picture");
            picture.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8));
            // Must stay the picture's first child, since Create looks for the text there. It is
            // empty until Create picks the mouse or touch wording.
            var text = UiTemplates.Label(picture.Transform, "", t.FontBody, t.Text, TextAnchor.UpperCenter, "Text");
            text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -186), new Vector2(PageSize.X - 40, 160));
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            controller.imagesTutorial.Add(picture);
            // Kept in the same order as the pictures, because Create swaps them by index when the
            // device has no mouse.
            controller.spritesMobile.Add(TutorialArt.Page(i, mouse: false));
        }
        var snap = ScrollSnap.AddStrip(view.RectTransform, content);
        // Needs the cells in place: it reads the cell size and widens the content for eight pages,
        // 8000 pixels plus padding, and a second call does nothing.
        snap.SetupSnap();
        controller.scrollSnap = snap;

        var left = Arrow(card.Transform, style, "←", new Vector2(-PageSize.X / 2 - 58, 0), snap.SnapToPrev);
        var right = Arrow(card.Transform, style, "→", new Vector2(PageSize.X / 2 + 58, 0), snap.SnapToNext);
        controller.leftArrow = left;
        controller.rightArrow = right;

        controller.emptyBall = Sprite.PillOutline(3);
        controller.fullBall = Sprite.Pill();
        float spacing = 34;
        for (int i = 0; i < TutorialController.Pages; i++)
        {
            var dot = Controls.Image(card.Transform, controller.emptyBall, style.Trim, new Vector2(18, 18), "Dot" + (i + 1));
            // Centres the row on the card: eight dots 34 apart run from -119 to 119.
            dot.RectTransform.Place(new Vector2(0.5f, 0), new Vector2((i - (TutorialController.Pages - 1) / 2f) * spacing, 30));
            dot.RaycastTarget = false;
            controller.balls.Add(dot);
        }
        close.OnClick.AddPersistentListener(onClose ?? controller.Hide);
        NavigationComponent.BackOnEscape(close);
        // The overlay starts hidden, so its start step would otherwise wait for the first opening.
        controller.Create();
        // Switched off last, after Create has run; Show switches both objects on again.
        card.SceneObject.SetActive(false);
        backdrop.SceneObject.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Returns the button's image as the handle through which the controller shows or hides the
    /// whole arrow at the ends of the strip.
    /// </summary>
    private static Image Arrow(Transform parent, VantorStyle style, string glyph, Vector2 position, Action onClick)
    {
        var b = UiTemplates.StyledButton(parent, style, primary: false, "", glyph, "Arrow", new Vector2(76, 120));
        if (b.GetComponentInChildren<TextSetLanguage>() is { } binder) SceneObject.DestroyImmediate(binder);
        if (b.GetComponentInChildren<Text>() is { } caption) caption.FontSize = style.Theme.FontDisplay;
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), position);
        b.OnClick.AddPersistentListener(onClick);
        return b.GetComponent<Image>()!;
    }
}
