/*
 * Builds in code the object tree that the rest of WarningAlertManager works on. Build creates the
 * manager and stores in its fields the hidden announcement, text and picture templates, which
 * ShowWarning and InstantiateWarningElementByText later copy and activate. It also stores the two
 * version panels, which are shown themselves rather than copied. The announcement panel and both
 * version panels carry a VersionPanelLook, which reads the current style again whenever its panel
 * is enabled, so a style chosen after Build still reaches them.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using static Vantor.Texts;

namespace Vantor;

// The manager's scene layout: the announcement panel and its part templates, and the two
// version panels, dressed in the current map's style when they show.
public partial class WarningAlertManager
{
    /// <summary>Builds the manager, its hidden templates and its two hidden panels on top of a canvas.</summary>
    public static WarningAlertManager Build(Transform root, bool fetchAnnouncements = false)
    {
        var style = VantorStyle.Current;
        var o = Controls.Object("WarningAlertManager", root, Vector2.Zero);
        o.RectTransform!.Stretch();
        // The object stays inactive while it is wired. OnEnable publishes the instance and may
        // fetch announcements at once, so it must not run before fetchOnEnable, the templates and
        // the panels are set.
        o.SetActive(false);
        var manager = o.AddComponent<WarningAlertManager>();
        // The field defaults to true, so the caller's choice has to be stored before the object is
        // activated.
        manager.fetchOnEnable = fetchAnnouncements;
        manager.warningTemplate = AnnouncementPanel(o.Transform, style);
        var text = UiTemplates.Label(o.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "TextTemplate");
        text.LineSpacing = 1.1f;
        text.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 780;
        // The width is held at 780 while the height follows the wrapped text, so a long
        // announcement part grows downwards in the column.
        text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        text.RectTransform.SizeDelta = new Vector2(780, 40);
        text.SceneObject.SetActive(false);
        manager.textTemplate = text;
        var image = Controls.Image(o.Transform, null, Color.White, new Vector2(100, 100), "ImageTemplate");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Left without sizes here; InstantiateWarningElementByText fills in the preferred width
        // and height from the size tag of each picture, so [400x200] gives 400 by 200.
        image.SceneObject.AddComponent<LayoutElement>();
        image.SceneObject.SetActive(false);
        manager.imageTemplate = image;
        manager.blockedVersionPanel = Panel(o.Transform, style, BlockedPanelName, Keys.BlockedTitle, Keys.BlockedText, update: false);
        manager.hasUpdatePanel = Panel(o.Transform, style, UpdatePanelName, Keys.UpdateTitle, Keys.UpdateText, update: true);
        // Activation comes last and triggers OnEnable with every field in place.
        o.SetActive(true);
        return manager;
    }

    // A dimmed screen with a card: the parts in a column, and the confirm button.
    private static SceneObject AnnouncementPanel(Transform parent, VantorStyle style)
    {
        var panel = Controls.Object("WarningPanel", parent, Vector2.Zero);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>().Color = UiTemplates.Dimming.WithAlpha(0.78f);
        var card = Controls.Object("Card", panel.Transform, new Vector2(900, 600));
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var content = Controls.Object("Content", card.Transform, new Vector2(820, 440));
        content.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -40));
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // With expansion off and child control on, the column gives parts their preferred sizes
        // instead of stretching them to fill the 820 by 440 area.
        column.ChildForceExpandHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        var warning = panel.AddComponent<WarningPanel>();
        // ShowWarning passes this container to InstantiateWarningElementByText as the parent of
        // each part.
        warning.content = content.Transform;
        var ok = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.AnnouncementOk, "Entendi", "ButtonConfirm", new Vector2(300, 72));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        // ConfirmButton plays the click and then runs buttonAction, which ShowWarning sets to
        // CloseCurrentWarning only after the parts are added.
        ok.OnClick.AddPersistentListener(warning.ConfirmButton);
        var look = panel.AddComponent<VersionPanelLook>();
        // This panel has no fixed title or body, so those two fields stay null and
        // VersionPanelLook skips them.
        look.card = bg;
        look.button = ok.GetComponent<Image>();
        look.caption = ok.GetComponentInChildren<Text>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds either version panel. With update true the card is 90 units taller, the body sits 50
    /// units higher and two buttons are added; with update false the panel has no button, so
    /// nothing on it can close it.
    /// </summary>
    private static SceneObject Panel(Transform parent, VantorStyle style, string name, string titleKey, string textKey, bool update)
    {
        var panel = Controls.Object(name, parent, Vector2.Zero);
        panel.RectTransform!.Stretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = UiTemplates.Dimming.WithAlpha(0.78f);

        var card = Controls.Object("Card", panel.Transform, new Vector2(900, update ? 470 : 380));
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var look = panel.AddComponent<VersionPanelLook>();
        look.card = bg;
        var title = UiTemplates.Label(card.Transform, T(titleKey), style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(800, 60));
        UiTemplates.Bind(title, titleKey);
        var rule = Controls.Image(card.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -112));
        var body = UiTemplates.Label(card.Transform, T(textKey), style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Body");
        // Centred in the room under the rule (and above the buttons).
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, update ? 6 : -44), new Vector2(780, 160));
        body.LineSpacing = 1.1f;
        UiTemplates.Bind(body, textKey);
        look.title = title;
        look.body = body;
        if (update)
        {
            var notice = panel.AddComponent<UpdatePanel>();
            // LaterButton hides this object, so it must be the whole dimmed screen and not just
            // the card.
            notice.panel = panel;
            var later = UiTemplates.StyledButton(card.Transform, style, primary: false, Keys.UpdateLater, T(Keys.UpdateLater), "ButtonLater", new Vector2(300, 72));
            // Offsets of -170 and 170 put the button centres 340 apart; at 300 wide each, that
            // leaves a gap of 40.
            later.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-170, 44));
            later.OnClick.AddPersistentListener(notice.LaterButton);
            var now = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.UpdateNow, T(Keys.UpdateNow), "ButtonUpdate", new Vector2(300, 72));
            now.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(170, 44));
            now.OnClick.AddPersistentListener(notice.UpdateButton);
            // The look holds a single button and gives it the PrimaryButton sprite, so it has to
            // be the primary one of the pair.
            look.button = now.GetComponent<Image>();
            look.caption = now.GetComponentInChildren<Text>();
        }
        panel.SetActive(false);
        return panel;
    }

}

/// <summary>Dresses a version or announcement panel in the chosen map's style each time it shows.</summary>
public sealed class VersionPanelLook : Component
{
    /// <summary>
    /// Each field may stay null when a panel lacks that part: the blocked-version panel sets no
    /// button or caption.
    /// </summary>
    public Image? card;
    public Text? title;
    public Text? body;
    public Image? button;
    public Text? caption;

    protected override void OnEnable()
    {
        // Read on every enable and not kept, since the style may have changed while the panel was
        // hidden.
        var style = VantorStyle.Current;
        if (card.Exists()) card.Sprite = style.Panel;
        if (title.Exists()) title.Color = style.Trim;
        if (body.Exists()) body.Color = style.Theme.Text;
        if (button.Exists()) button.Sprite = style.PrimaryButton;
        if (caption.Exists()) caption.Color = style.OnAccent;
    }
}
