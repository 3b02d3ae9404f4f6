/*
 * Builds the account popups as object trees and offers them to the resource registry by name, one
 * set for each map style. Register hands over a builder for each name; the builder then starts
 * from Card, adds the popup's own component, and fills the card through Button, Label and the
 * shared control helpers. The builders hold no behaviour: they store controls in the component's
 * fields or point clicks at its methods. Settings also loads three sibling templates with its own
 * suffix, so those names must be registered before a settings card is built.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The account's windows in both map styles ("…Classic", "…Roma"): the settings popup (also the
/// match's two), the account deletion, the terms and privacy windows, the e-mail consent and
/// the graphics-quality notice. Each popup is found by its map's suffix when it opens, so it
/// wears the style of the map in force then.
/// </summary>
public static class AccountTemplates
{
    /// <summary>
    /// The values are lookup keys for T, not wording for the player; a changed value has to change
    /// in the text tables too.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Title = "Settings.Match.Title";
        public const string Music = "Settings.Music";
        public const string Effects = "Settings.Effects";
        public const string On = "Settings.On";
        public const string Off = "Settings.Off";
        public const string Terms = "Settings.Terms";
        public const string Privacy = "Settings.Privacy";
        public const string MoreGames = "Settings.MoreGames";
        public const string Support = "Settings.Support";
        public const string ChangeMode = "Settings.ChangeMode";
        public const string DeleteAccount = "Settings.DeleteAccount";
        public const string Logout = "Settings.Logout";
        public const string Fullscreen = "Settings.Fullscreen";
        /// <summary>
        /// Labels the leave button in both map styles, the Roma cards included, despite the name in
        /// its value.
        /// </summary>
        public const string Leave = "GameClassic.Leave.Title";
        /// <summary>
        /// The whole body of the terms window is the one text behind this key; PrivacyText does the
        /// same for the privacy window.
        /// </summary>
        public const string TermsText = "termos";
        public const string PrivacyText = "privacidade";
        public const string ConsentTitle = "Popup.ReceberEmails.Title";
        public const string ConsentText = "Popup.ReceberEmails.Text";
        public const string ConsentAccept = "Popup.ReceberEmails.Accept";
        public const string ConsentRefuse = "Popup.ReceberEmails.Refuse";
    }

    /// <summary>
    /// Base names, completed by a style's suffix. All three get the same card from Settings, so a
    /// change there shows in each of them.
    /// </summary>
    public static readonly string[] SettingsNames = [PopupSettings.TemplateName, ZoltPopupSettings.MatchOffline, ZoltPopupSettings.MatchOnline];

    /// <summary>
    /// One entry yields eight templates in Register: three settings names and five other windows,
    /// so sixteen for the two styles. The suffix becomes part of the template name and must match
    /// what the callers that open popups append.
    /// </summary>
    private static readonly (string Suffix, VantorStyle Style)[] Styles = [("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma)];

    public static void Register(ResourceRegistry r)
    {
        foreach (var (suffix, style) in Styles)
        {
            // The suffix goes only to Settings, the one builder that looks up other templates by
            // name; the rest need just the style.
            foreach (var name in SettingsNames) Add(r, name + suffix, n => Settings(n, style, suffix));
            Add(r, PopupExcluirConta.TemplateName + suffix, n => Deletion(n, style));
            Add(r, InfoWindow.Terms + suffix, n => Info(n, style, Keys.Terms, Keys.TermsText));
            Add(r, InfoWindow.Privacy + suffix, n => Info(n, style, Keys.Privacy, Keys.PrivacyText));
            Add(r, PopupReceberEmails.TemplateName + suffix, n => Consent(n, style));
            Add(r, PopupChangeImageQuality.TemplateName + suffix, n => Quality(n, style));
        }
    }

    /// <summary>
    /// A name already taken keeps its template, so an earlier registration wins and a repeated
    /// Register changes nothing. The builder is passed on rather than run here, which means its T
    /// calls read the texts in force when the card is built.
    /// </summary>
    private static void Add(ResourceRegistry r, string name, Func<string, SceneObject> build)
    {
        if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => build(name));
    }

    // A plain cross for the close corner, drawn once (white, to be tinted) and shared on purpose: it never changes.
    private static readonly Lazy<Sprite> cross = new(() => Sprite.Drawn("close cross", 64, 64, t =>
    {
        // The strokes run between 14 and 50 in a 64 square, which leaves the same 14 at both ends
        // and keeps the cross centred.
        ShapeRasterizer.StrokePolyline(t, [new Vector2(14, 14), new Vector2(50, 50)], 7, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new Vector2(50, 14), new Vector2(14, 50)], 7, Color.White);
    }));

    /// <summary>
    /// The first read draws the sprite and later reads get that same object, so colour it through
    /// the image that shows it, as Consent does, and don't paint on it.
    /// </summary>
    public static Sprite Cross => cross.Value;

    /// <summary>
    /// The common start of each popup here. The returned object is the template's root and carries
    /// the template's name; the builders add the popup component to it.
    /// </summary>
    private static SceneObject Card(string name, VantorStyle style, Vector2 size, string titleKey) =>
        UiTemplates.TitledCard(name, style, size, titleKey, T(titleKey), -44, -108, out _, titleInset: 96);

    /// <summary>
    /// Anchored to the parent's top centre, so x counts from the middle and y is negative
    /// downwards: (250, -170) lies 250 right of centre and 170 below the top edge. The size is set
    /// by StyledButton, which is why Place gets none.
    /// </summary>
    private static Button Button(Transform parent, VantorStyle style, bool primary, string key, string name, Vector2 at, Vector2 size)
    {
        var b = UiTemplates.StyledButton(parent, style, primary, key, T(key), name, size);
        b.RectTransform.Place(new Vector2(0.5f, 1), at);
        return b;
    }

    /// <summary>
    /// Uses the same top-centre anchor as Button. The text is read once through T and the label is
    /// also bound to its key, so a label whose text the popup writes itself is made with
    /// UiTemplates.Label instead.
    /// </summary>
    private static Text Label(Transform parent, VantorStyle style, string key, string name, Vector2 at, Vector2 size, TextAnchor anchor = TextAnchor.MiddleLeft, bool muted = false)
    {
        var l = UiTemplates.Label(parent, T(key), style.Theme.FontBody, muted ? style.Theme.TextMuted : style.Theme.Text, anchor, name);
        l.RectTransform.Place(new Vector2(0.5f, 1), at, size);
        UiTemplates.Bind(l, key);
        return l;
    }

    // ---- Settings ----

    public static readonly Vector2 SettingsSize = new(1060, 800);

    private static SceneObject Settings(string name, VantorStyle style, string suffix)
    {
        var card = Card(name, style, SettingsSize, Keys.Title);
        var s = card.AddComponent<ZoltPopupSettings>();
        var t = card.Transform;

        // Left: the two channels and the battle view.
        (s.buttonMusicOn, s.buttonMusicOff) = Channel(t, style, Keys.Music, "Music", -170, s.OnClickMusicOn, s.OnClickMusicOff);
        (s.buttonSoundEffectsOn, s.buttonSoundEffectsOff) = Channel(t, style, Keys.Effects, "SoundEffects", -250, s.OnClickSoundEffectsOn, s.OnClickSoundEffectsOff);
        // The three toggles share one handler, and the popup keeps the view itself in battleView,
        // set below.
        var view = AnimationsToggle.Build(t, style);
        view.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-250, -335));
        foreach (var toggle in new[] { view.tDados, view.tGuerreiros, view.tNenhuma })
            toggle!.OnValueChanged.AddPersistentListener(s.OnBattleViewChanged);
        s.battleView = view;

        // Right: the outside pages, then what only a logged-in player has.
        var size = new Vector2(400, 62);
        // The right column steps by 72: buttons 62 high with 10 between them. The step to the
        // logged-in group is 84, from -386 to -470, which sets that group apart.
        Button(t, style, false, Keys.Terms, "ButtonTerms", new Vector2(250, -170), size).OnClick.AddPersistentListener(s.OnClickTermsButton);
        Button(t, style, false, Keys.Privacy, "ButtonPrivacy", new Vector2(250, -242), size).OnClick.AddPersistentListener(s.OnClickPrivacyButton);
        Button(t, style, false, Keys.MoreGames, "ButtonMoreGames", new Vector2(250, -314), size).OnClick.AddPersistentListener(s.OnClickMoreGames);
        // Live support when it is online; the support desk off hours.
        var support = Button(t, style, false, Keys.Support, "ButtonSupport", new Vector2(250, -386), size).SceneObject.AddComponent<SupportButton>();
        // No click listener is added to this button here; the popup's method is handed to
        // SupportButton as its off-hours target.
        support.offHoursTarget = s.OnClickSupport;

        // A bare parent for the three account buttons, so the popup can switch them together
        // through loggedInControls. It is stretched over the card so that its top centre is the
        // card's, and the offsets below continue the same column.
        var logged = Controls.Object("LoggedIn", t, Vector2.Zero);
        logged.RectTransform!.Stretch();
        s.loggedInControls = logged;
        var change = Button(logged.Transform, style, false, Keys.ChangeMode, "ButtonChangeMode", new Vector2(250, -470), size);
        change.OnClick.AddPersistentListener(s.ChangeMode);
        s.changeModeButton = change.SceneObject;
        // Unlike its neighbours, this button gets no listener here; the popup receives the Button
        // itself and the click has to be wired through that field.
        s.DeletarContaBtn = Button(logged.Transform, style, false, Keys.DeleteAccount, "ButtonDeleteAccount", new Vector2(250, -542), size);
        // The search includes inactive children, and a button without a text is simply left in its
        // normal colour.
        var delete = s.DeletarContaBtn.SceneObject.GetComponentInChildren<Text>(true);
        if (delete.Exists()) delete.Color = style.Theme.Danger;
        Button(logged.Transform, style, false, Keys.Logout, "ButtonLogout", new Vector2(250, -614), size).OnClick.AddPersistentListener(s.OnClickDisconnect);

        // Its parent is the card and not the logged-in group, so hiding that group leaves this
        // button alone.
        var full = Button(t, style, false, Keys.Fullscreen, "ButtonFullscreen", new Vector2(250, -686), size);
        full.OnClick.AddPersistentListener(s.OnClickFullscreen);
        s.fullscreen = full.SceneObject;

        // Bottom: leaving the match, closing.
        var leave = UiTemplates.StyledButton(t, style, false, Keys.Leave, T(Keys.Leave), "ButtonLeave", new Vector2(300, 72));
        // The bottom pair is anchored to the card's lower edge, so here a positive y counts
        // upwards.
        leave.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-250, 48));
        leave.OnClick.AddPersistentListener(s.OnClickLeave);
        s.leaveButton = leave.SceneObject;
        var close = UiTemplates.StyledButton(t, style, true, UiTemplates.Keys.Ok, "OK", "ButtonClose", new Vector2(300, 72));
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(250, 48));
        close.OnClick.AddPersistentListener(s.OnClickClose);
        // In this class only the settings card hands its close button to BackOnEscape.
        NavigationComponent.BackOnEscape(close);
        s.closeButton = close.SceneObject;

        // The suffix keeps the windows in this card's style: a "Roma" card takes the terms window
        // ending in "Roma". Register adds these three names after the settings names, so it must
        // have finished before this runs. The lookup goes through the current host, so one must be
        // set.
        s.TermsAndConditions = EngineHost.Current.Resources.Load<SceneObject>(InfoWindow.Terms + suffix);
        s.PrivacyPolicy = EngineHost.Current.Resources.Load<SceneObject>(InfoWindow.Privacy + suffix);
        s.excluirPopup = EngineHost.Current.Resources.Load<SceneObject>(PopupExcluirConta.TemplateName + suffix);
        return card;
    }

    // A channel's name and its two buttons in one place: "on" while it plays, "off" while muted.
    private static (SceneObject On, SceneObject Off) Channel(Transform card, VantorStyle style, string key, string name, float y, Action mute, Action unmute)
    {
        Label(card, style, key, name + "Label", new Vector2(-340, y), new Vector2(260, 60));
        var on = Button(card, style, true, Keys.On, "Button" + name + "On", new Vector2(-130, y), new Vector2(200, 60));
        // The On button carries the mute action: OnClickMusicOn arrives here as mute, named for
        // the button pressed and not for the state that follows.
        on.OnClick.AddPersistentListener(mute);
        var off = Button(card, style, false, Keys.Off, "Button" + name + "Off", new Vector2(-130, y), new Vector2(200, 60));
        off.OnClick.AddPersistentListener(unmute);
        // Both buttons occupy the same spot, so one must be hidden. The card starts out showing
        // "on"; the popup swaps them through the returned objects.
        off.SceneObject.SetActive(false);
        return (on.SceneObject, off.SceneObject);
    }

    // ---- Account deletion ----

    private static SceneObject Deletion(string name, VantorStyle style)
    {
        var size = new Vector2(880, 620);
        var card = Card(name, style, size, PopupExcluirConta.Keys.Title);
        var w = card.AddComponent<PopupExcluirConta>();
        var t = card.Transform;
        // Offsets from here on stack down from the card's top and depend on each other: the field
        // at -300 is 66 high and ends at -366, 8 above the error line at -374. Making one part
        // taller means moving those below it.
        var text = Label(t, style, PopupExcluirConta.Keys.Text, "Text", new Vector2(0, -132), new Vector2(760, 120), TextAnchor.MiddleCenter);
        text.LineSpacing = 1.1f;
        Label(t, style, PopupExcluirConta.Keys.Password, "PasswordLabel", new Vector2(0, -262), new Vector2(640, 34), muted: true).FontStyle = FontStyle.Bold;
        w.senhaIF = Controls.InputField(t, "", ContentType.Password, "Password", style.Theme);
        w.senhaIF.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(640, 66));
        w.senhaIF.CharacterLimit = 40;
        // Starts empty and is bound to no key, since the popup writes the message through
        // senhaIncorretaTxt.
        var err = UiTemplates.Label(t, "", style.Theme.FontSmall, style.Theme.DangerText, TextAnchor.MiddleCenter, "Error");
        err.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -374), new Vector2(640, 34));
        w.senhaIncorretaTxt = err;

        // Groups the failure title and text so the popup can show or hide both at once. It is left
        // active here, with both labels empty. Children are placed from this object's top, so the
        // title's -16 is 430 below the card's top.
        var failure = Controls.Object("Failure", t, new Vector2(760, 70));
        failure.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -414));
        var ft = UiTemplates.Label(failure.Transform, "", style.Theme.FontBody, style.Theme.Danger, TextAnchor.MiddleCenter, "Title", bold: true);
        ft.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(760, 34));
        var fx = UiTemplates.Label(failure.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Text");
        fx.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(760, 34));
        (w.failure, w.failureTitle, w.failureText) = (failure, ft, fx);

        w.cancelarBtn = UiTemplates.StyledButton(t, style, false, UiTemplates.Keys.Cancel, T(UiTemplates.Keys.Cancel), "ButtonCancel", new Vector2(320, 76));
        // Half of the 320 width is 160, so centres at 176 either side of the middle leave 16 each,
        // a gap of 32. Neither button gets a listener here; the popup holds both.
        w.cancelarBtn.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-176, 48));
        w.confirmarBtn = UiTemplates.StyledButton(t, style, true, PopupExcluirConta.Keys.Confirm, T(PopupExcluirConta.Keys.Confirm), "ButtonConfirm", new Vector2(320, 76));
        w.confirmarBtn.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(176, 48));
        return card;
    }

    // ---- Terms and privacy ----

    private static SceneObject Info(string name, VantorStyle style, string titleKey, string textKey)
    {
        var size = new Vector2(1200, 860);
        var card = Card(name, style, size, titleKey);
        var w = card.AddComponent<InfoWindow>();
        var scroll = Controls.ScrollView(card.Transform, theme: style.Theme, name: "Scroll");
        var rt = scroll.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The anchors span the card, so the size is what to take off it: 48 at each side, 132
        // above for the title and 140 below for the button. On the 1200 by 860 card that leaves
        // 1104 by 588.
        rt.SizeDelta = new Vector2(-96, -(132 + 140));
        // The margins differ, so the centred area moves up by half the difference, 4. Without it
        // both would be 136.
        rt.AnchoredPosition = new Vector2(0, (140 - 132) / 2f);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(24, 24, 20, 20);
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        // The column takes its height from the text and the fitter gives that height to the
        // content, so the scroll range follows the length of the text. Without the two, a long
        // text would not scroll to its end.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = UiTemplates.Label(content, T(textKey), style.Theme.FontSmall, style.Theme.Text, TextAnchor.UpperLeft, "Text");
        text.LineSpacing = 1.15f;
        UiTemplates.Bind(text, textKey);
        var close = UiTemplates.StyledButton(card.Transform, style, true, UiTemplates.Keys.Ok, "OK", "ButtonClose", new Vector2(320, 76));
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 46));
        close.OnClick.AddPersistentListener(w.OnClickClose);
        return card;
    }

    // ---- E-mail consent ----

    private static SceneObject Consent(string name, VantorStyle style)
    {
        var size = new Vector2(900, 520);
        var card = Card(name, style, size, Keys.ConsentTitle);
        var p = card.AddComponent<PopupReceberEmails>();
        var text = Label(card.Transform, style, Keys.ConsentText, "Text", new Vector2(0, -140), new Vector2(780, 220), TextAnchor.MiddleCenter);
        text.LineSpacing = 1.1f;
        var close = Controls.Image(card.Transform, Cross, style.Theme.TextMuted, new Vector2(40, 40), "ButtonClose");
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-36, -36));
        // The cross is a plain image turned into a button. It has to be named as the target
        // graphic for the button's tints to reach it, and its 40 by 40 area is what can be
        // clicked.
        p.btnClose = close.SceneObject.AddComponent<Engine.Ui.Button>();
        p.btnClose.TargetGraphic = close;
        p.btnClose.Colors = style.SecondaryTints;
        // Closing, refusing and accepting are three separate buttons, each held by the popup
        // without a listener added here. The lower two keep a gap of 32: 186 less half of 340 is
        // 16 each side.
        p.btnRefuse = UiTemplates.StyledButton(card.Transform, style, false, Keys.ConsentRefuse, T(Keys.ConsentRefuse), "ButtonRefuse", new Vector2(340, 76));
        p.btnRefuse.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-186, 48));
        p.btnAccept = UiTemplates.StyledButton(card.Transform, style, true, Keys.ConsentAccept, T(Keys.ConsentAccept), "ButtonAccept", new Vector2(340, 76));
        p.btnAccept.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(186, 48));
        return card;
    }

    // ---- Graphics quality ----

    private static SceneObject Quality(string name, VantorStyle style)
    {
        var size = new Vector2(820, 440);
        var card = Card(name, style, size, PopupChangeImageQuality.Keys.Title);
        var p = card.AddComponent<PopupChangeImageQuality>();
        // Built empty and without a key, because the popup fills it through textQuality; a text
        // set here would only be a placeholder.
        var text = UiTemplates.Label(card.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "TextQuality");
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(720, 160));
        text.LineSpacing = 1.15f;
        p.textQuality = text;
        var ok = UiTemplates.StyledButton(card.Transform, style, true, UiTemplates.Keys.Ok, "OK", "ButtonClose", new Vector2(300, 76));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 46));
        ok.OnClick.AddPersistentListener(p.FecharPopupQualidadeGrafica);
        return card;
    }
}
