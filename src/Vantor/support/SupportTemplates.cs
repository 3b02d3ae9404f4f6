/*
 * Registers the support templates and builds the support form with its controls. Register is the
 * entry point: it adds the form under a single name, then RegisterMore adds the popups that have
 * one template per map style. The form is one card with a message step, a contact step laid over
 * it and a status strip on top, all wired to one ReportEmail component. It is built in the Classic
 * style, while a style applier holds the Classic and Roma looks and TitleTrim recolours the titles
 * when the popup is enabled. CloseCross and SupportButtonControl supply the smaller controls.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The support screens' templates: the report form (one template; its two looks come from its
/// style applier) with the support-online button.
/// </summary>
public static partial class SupportTemplates
{
    [TextKey]
    public static class Keys
    {
        public const string ReportTitle = "Report.Title";
        public const string ReportCategory = "Report.Category";
        public const string ReportMessage = "Report.Message";
        public const string ReportSend = "Report.Send";
        public const string ContactTitle = "Report.Contact.Title";
        public const string ContactEmail = "Report.Contact.Email";
        public const string ContactWhatsapp = "Report.Contact.Whatsapp";
        public const string ContactNumber = "Report.Contact.Number";
        public const string OpenWhatsapp = "Report.OpenWhatsapp";
        public const string StatusOk = "Report.StatusOk";
        public const string SupportOnline = "Support.Online";
        public const string SupportOffline = "Support.Offline";
    }

    /// <summary>
    /// Size of the form card. Widths inside it are derived from this, such as 1000 - 120 = 880 for
    /// the text fields.
    /// </summary>
    private static readonly Vector2 FormSize = new(1000, 620);

    /// <summary>
    /// Call this before loading or opening a support template. Each registration first checks for
    /// its name, so repeated calls add only what is absent.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        if (!r.HasTemplate(ReportEmail.PopupName)) r.RegisterTemplate(ReportEmail.PopupName, BuildReportForm);
        RegisterMore(r);
    }

    /// <summary>
    /// The body registers the templates that exist once per style, and goes on to the notices and
    /// the problem report.
    /// </summary>
    static partial void RegisterMore(ResourceRegistry r);


    /// <summary>
    /// Makes the square X button for a card's upper right corner. It has no action of its own: the
    /// caller adds the listener to the button it gets back, as each form closes through a different
    /// method.
    /// </summary>
    private static Button CloseCross(Transform parent, VantorStyle style, string name = "ButtonClose")
    {
        var o = Controls.Object(name, parent, new Vector2(64, 64));
        var img = o.AddComponent<Image>();
        img.Sprite = style.SecondaryButton;
        img.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        // The tints below act on this image, so it has to be set as the button's target.
        b.TargetGraphic = img;
        b.Colors = style.SecondaryTints;
        var x = UiTemplates.Label(o.Transform, "X", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Caption", bold: true);
        x.RectTransform.Stretch();
        // Pulled in 36 units from the top and right edges. With its width of 64 the button takes
        // up the outer 100 units, the space that titles beside it leave free.
        o.RectTransform!.Place(new Vector2(1, 1), new Vector2(-36, -36));
        return b;
    }

    /// <summary>
    /// Builds the form once for both maps. Each control is stored on the ReportEmail component that
    /// works with it, and the images that differ by map are also given to the style applier. A new
    /// control whose look depends on the map has to be added to the applier as well, or it keeps
    /// its Classic look.
    /// </summary>
    private static SceneObject BuildReportForm()
    {
        // Starting look only. The Roma values travel with the template in the applier.
        var style = VantorStyle.Classic;
        var theme = style.Theme;
        var card = SceneObject.CreateTemplate(ReportEmail.PopupName, rect: true);
        card.RectTransform!.SizeDelta = FormSize;
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var form = card.AddComponent<ReportEmail>();
        var applier = card.AddComponent<PopupReportErrorStyleApplier>();
        applier.background = bg;
        applier.classicStyle = ReportStyle(VantorStyle.Classic);
        applier.romanStyle = ReportStyle(VantorStyle.Roma);

        var title = UiTemplates.Caption(card.Transform, Keys.ReportTitle, "Fale com o suporte", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(FormSize.X - 200, 60));
        // Collects the titles of both steps for TitleTrim, because the applier's style has no
        // title colour.
        var titles = new List<Text> { title };
        CloseCross(card.Transform, style).OnClick.AddPersistentListener(form.ClosePanel);

        var catLabel = UiTemplates.Caption(card.Transform, Keys.ReportCategory, "Categoria", theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "CategoryLabel");
        catLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -128), new Vector2(260, 60));
        // Created without options; the form component is given the dropdown and the categories
        // come from the language data or the server.
        var dropdown = Controls.Dropdown(card.Transform, [], "Dropdown", theme);
        dropdown.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -124), new Vector2(600, theme.ControlHeight));
        form.dropdown = dropdown;
        // The applier recolours the dropdown's own image, so this lookup needs the dropdown to
        // carry an Image on its root.
        applier.dropdownMainColors.Add(dropdown.GetComponent<Image>()!);

        var message = Controls.InputField(card.Transform, UiTemplates.Localized(Keys.ReportMessage, "Descreva o seu problema"), ContentType.Standard, "BodyMessage", theme);
        message.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(FormSize.X - 120, 220));
        message.LineType = LineType.MultiLineNewline;
        var messageText = message.TextComponent!;
        // Wrapping keeps a long message within the width of the box, and together with the
        // multi-line setting lets it grow downward from the upper left corner.
        messageText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        messageText.Alignment = TextAnchor.UpperLeft;
        ((Text)message.Placeholder!).Alignment = TextAnchor.UpperLeft;
        UiTemplates.Bind((Text)message.Placeholder, Keys.ReportMessage);
        form.bodyMessage = message;
        // The field's own image is the one that gets TxtBackground from the chosen style.
        applier.txtBackground = message.GetComponent<Image>();

        var support = SupportButtonControl(card.Transform, style);
        // Spans 60 to 480 from the left. The send button starts at 1000 - 60 - 320 = 620, so the
        // two do not touch.
        support.SceneObject.RectTransform!.Place(new Vector2(0, 0), new Vector2(60, 60), new Vector2(420, 80));

        var send = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.ReportSend, "Enviar", "ButtonSend", new Vector2(320, 80));
        send.RectTransform.Place(new Vector2(1, 0), new Vector2(-60, 60));
        // The message step's button goes to checkReport, while the equally captioned button of the
        // contact step goes to SendEmailButton.
        send.OnClick.AddPersistentListener(form.checkReport);
        applier.buttons.Add(send.GetComponent<Image>()!);

        // The contact step covers the message step.
        var contact = Controls.Object("panel_confirmEmail", card.Transform, Vector2.Zero);
        // Created with zero size and then stretched over the card. Being added after the controls
        // of the message step, it is drawn above them and hides them with its own background.
        contact.RectTransform!.Stretch();
        var contactBg = contact.AddComponent<Image>();
        contactBg.Sprite = style.Panel;
        contactBg.Type = ImageType.Sliced;
        applier.confirmBackground = contactBg;
        var contactTitle = UiTemplates.Caption(contact.Transform, Keys.ContactTitle, "Como falamos com você?", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        contactTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(FormSize.X - 200, 60));
        titles.Add(contactTitle);
        // The contact step covers the first close button, so it needs one of its own with the same
        // action.
        CloseCross(contact.Transform, style).OnClick.AddPersistentListener(form.ClosePanel);
        var emailLabel = UiTemplates.Caption(contact.Transform, Keys.ContactEmail, "E-mail", theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "EmailLabel");
        emailLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -126), new Vector2(600, 44));
        var email = Controls.InputField(contact.Transform, "nome@exemplo.com", ContentType.EmailAddress, "EmailInputField", theme);
        email.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(FormSize.X - 120, theme.ControlHeight));
        form.emailInputField = email;
        // Stands alone, without a toggle group, and starts switched off. The caption is bound to
        // its key on the next line.
        var toggle = Controls.Toggle(contact.Transform, UiTemplates.Localized(Keys.ContactWhatsapp, "Prefiro ser chamado no WhatsApp"), null, false, "WhatsappToogle", theme);
        UiTemplates.Bind(toggle.GetComponentInChildren<Text>()!, Keys.ContactWhatsapp);
        toggle.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -272));
        form.whatsappToogle = toggle;
        // The form also gets the check mark's object, which is the toggle's Graphic, so that it
        // can address the mark apart from the toggle.
        form.whatsappCheckmark = toggle.Graphic!.SceneObject;
        var number = Controls.InputField(contact.Transform, UiTemplates.Localized(Keys.ContactNumber, "Número com DDD"), ContentType.Standard, "WhatsAppInputField", theme);
        number.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -346), new Vector2(FormSize.X - 120, theme.ControlHeight));
        UiTemplates.Bind((Text)number.Placeholder!, Keys.ContactNumber);
        form.whatsAppInputField = number;
        var sendMail = UiTemplates.StyledButton(contact.Transform, style, primary: true, Keys.ReportSend, "Enviar", "ButtonSend", new Vector2(320, 80));
        sendMail.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60));
        sendMail.OnClick.AddPersistentListener(form.SendEmailButton);
        applier.buttons.Add(sendMail.GetComponent<Image>()!);
        form.panel_confirmEmail = contact;

        // The status strip sits over the lower part of either step.
        var status = Controls.Object("panel_logError", card.Transform, new Vector2(FormSize.X - 80, 200));
        // Added after the contact step, so it is drawn above both steps. It is 920 wide and covers
        // the card from 24 to 224 units above the lower edge, where the send buttons are.
        status.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 24));
        var statusBg = status.AddComponent<Image>();
        statusBg.Sprite = style.Panel;
        statusBg.Type = ImageType.Sliced;
        applier.logBackground = statusBg;
        // Left blank in the template; only its place is fixed here.
        var error = UiTemplates.Label(status.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "error");
        error.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(FormSize.X - 140, 90));
        // A secondary button, so it is not added to the applier's buttons: the style given there
        // has only the primary button's sprite, which would make this one look like the main
        // action.
        var okStatus = UiTemplates.StyledButton(status.Transform, style, primary: false, Keys.StatusOk, "OK", "ButtonOk", new Vector2(220, 64));
        okStatus.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-150, 24));
        okStatus.OnClick.AddPersistentListener(form.HideStatus);
        var whatsapp = UiTemplates.StyledButton(status.Transform, style, primary: true, Keys.OpenWhatsapp, "Chamar no WhatsApp", "OpenWhatsappButton", new Vector2(320, 64));
        // The two buttons sit 150 units either side of the centre. OK covers -260 to -40 and this
        // one -10 to 310, a gap of 30.
        whatsapp.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 24));
        whatsapp.OnClick.AddPersistentListener(form.OpenWhatsappButton);
        applier.buttons.Add(whatsapp.GetComponent<Image>()!);
        // The form gets the button's object, not the Button, so that it can show or hide it with
        // the strip.
        form.openWhatsappButton = whatsapp.SceneObject;
        form.panel_logError = status;

        // Added after both titles are in the list. TitleTrim starts with an empty list, so being
        // enabled before the next line sets it does no harm.
        var look = card.AddComponent<TitleTrim>();
        look.titles = titles;
        // Both layers start hidden, so the form opens on the message step. They are switched off
        // last, once their contents are built and wired.
        contact.SetActive(false);
        status.SetActive(false);
        return card;
    }

    /// <summary>
    /// Picks from a map style the few values the form's applier needs, so both looks are derived by
    /// the same rule and a change here affects Classic and Roma alike.
    /// </summary>
    private static PopupReportErrorStyle ReportStyle(VantorStyle style) => new()
    {
        Background = style.Panel,
        TxtBackground = style.Theme.Rounded,
        BtnSprite = style.PrimaryButton,
        DropdownColor = style.Theme.SurfaceRaised,
        DropdownHandleDarkColor = style.AccentShade,
        DropdownHandleLightColor = style.Trim,
    };

    /// <summary>A support-online button: a status dot and the online and off-hours captions.</summary>
    internal static SupportButton SupportButtonControl(Transform parent, VantorStyle style)
    {
        // The caller may place the control again with its own position and size, as the support
        // form does.
        var o = Controls.Object("SupportButton", parent, new Vector2(420, 80));
        var img = o.AddComponent<Image>();
        img.Sprite = style.SecondaryButton;
        img.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = style.SecondaryTints;
        // Added before the dot, because the dot takes its first colour from this component's
        // offline colour.
        var support = o.AddComponent<SupportButton>();
        var dot = Controls.Image(o.Transform, Sprite.Pill(), support.offlineColorSprite, new Vector2(22, 22), "Status");
        // The dot and the captions ignore pointer hits, so a click on them reaches the button's
        // own image.
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 0));
        support.statusImg = dot;
        var online = UiTemplates.Caption(o.Transform, Keys.SupportOnline, "Suporte online agora", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "TextOnline");
        var offline = UiTemplates.Caption(o.Transform, Keys.SupportOffline, "Suporte fora do horário", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleLeft, "TextOffline");
        // Both captions share one place, and SupportButton.render shows one and hides the other.
        // They start at 62, clear of the dot that ends at 28 + 22 = 50.
        foreach (var t in new[] { online, offline })
        {
            t.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(340, 60));
            // A translation wider than 340 units runs on in one line instead of breaking in two.
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.RaycastTarget = false;
        }
        support.textoWhenOnline = online.SceneObject;
        support.textoWhenOffline = offline.SceneObject;
        return support;
    }
}

/// <summary>Gives titles the current map's trim colour each time the popup shows.</summary>
public sealed class TitleTrim : Component
{
    /// <summary>
    /// Filled by the template builder; while empty, enabling the component changes nothing.
    /// </summary>
    public List<Text> titles = new();

    protected override void OnEnable()
    {
        // Read on each enabling and not stored, so a popup shown again after a change of map takes
        // the new colour. Titles that no longer exist are passed over.
        var style = VantorStyle.Current;
        foreach (var t in titles)
            if (t.Exists()) t.Color = style.Trim;
    }
}
