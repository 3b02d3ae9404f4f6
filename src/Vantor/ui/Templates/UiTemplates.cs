/*
 * Builds the game's windows, backdrops and waiting views as templates, each by a method that
 * Register files under a resource name. Control comes from UiFramework.Install, which has Register
 * run unless the host already holds the container template, then calls Configure to tell
 * PanelsService which name fills which slot. The window builders start from Card, add texts
 * through Label and Body and buttons through StyledButton, and hand those parts to a controller
 * component on the card. Bind ties a caption to its text key, and CaptionFollowsState fades it
 * with its button. Sprites drawn by code sit in static Lazy fields shared by the templates.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Quarnel;
using static Models;

namespace Vantor;

/// <summary>
/// The window templates of the framework, built by code and registered as named resources:
/// the containers and blackouts of the window manager, the warning, tournament and
/// confirmation windows in the classic ("…Classic") and Roman ("…Roma") styles, the
/// processing overlay, the popup stack's backdrops and message popups, and the studio
/// library's waiting canvas.
/// </summary>
public static class UiTemplates
{
    /// <summary>
    /// UiFramework.RegisterTemplates looks for this name to decide whether a host is already set
    /// up, so Register must keep filing it.
    /// </summary>
    public const string WindowContainner = "WindowContainner";
    public const string BlackoutDefault = "Blackout - Default";
    public const string BlackoutPanel = "Blackout - Panel";
    public const string BlackoutProcessing = "Blackout - Processing";
    public const string WarningDefault = "WarningDefault";
    public const string WarningTournament = "WarningTournament";
    public const string WarningConfirmationDefault = "WarningConfirmationDefault";
    public const string ProcessingDefault = "ProcessingDefault";
    /// <summary>
    /// Inside this class the bare name is this string in an expression, but the component type in a
    /// type argument, as in AddComponent&lt;PopupMessage&gt;. The two uses do not clash.
    /// </summary>
    public const string PopupMessage = "PopupMessage";
    public const string PopupUniversalError = "PopupUniversalError";
    /// <summary>The ranked wait list; registered per map style ("…Classic", "…Roma").</summary>
    public const string PopupWaitlist = "PopupWaitlist";

    /// <summary>Sorting order of the window manager's canvas; the popup stack's backdrop sits just above.</summary>
    public const int WindowsSortingOrder = 100;
    public const int PopupSortingOrder = 110;
    /// <summary>
    /// The highest of the three orders (100 for windows, 110 for popups, 200 here), so the waiting
    /// canvas draws over both and its dim covers them.
    /// </summary>
    public const int WaitingSortingOrder = 200;

    /// <summary>
    /// Keys looked up in the language texts. The builders pass each one to Bind beside a Portuguese
    /// text that the label shows from the start, so a label is not blank while its key has no text.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Ok = "Popup.Button.Ok";
        public const string Yes = "Popup.Button.Yes";
        public const string No = "Popup.Button.No";
        public const string Cancel = "Popup.Button.Cancel";
        public const string Confirm = "Popup.Button.Confirm";
        public const string Wait = "Processing.Wait";
        public const string Tournament = "Warning.Tournament.Badge";
        public const string WaitlistPosition = "Waitlist.Position";
        public const string WaitlistHint = "Waitlist.Hint";
        public const string WaitlistLeave = "Waitlist.Leave";
    }

    /// <summary>A near-black with a hint of blue: the dimming of every backdrop.</summary>
    public static readonly Color Dimming = new(0.02f, 0.03f, 0.05f);

    /// <summary>
    /// Gives the registry a builder for each name instead of a finished object. The string inside
    /// each lambda repeats the registered name, because the builder also uses it to name the
    /// object; keep the two equal when adding a template.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate(WindowContainner, Container);
        r.RegisterTemplate(BlackoutDefault, () => Blackout(BlackoutDefault, 0.66f));
        r.RegisterTemplate(BlackoutPanel, () => Blackout(BlackoutPanel, 0.9f));
        r.RegisterTemplate(BlackoutProcessing, () => Blackout(BlackoutProcessing, 0.5f));
        // Files each window twice, so WarningDefault becomes "WarningDefaultClassic" and
        // "WarningDefaultRoma". The loop variables are new in each pass, so every lambda keeps the
        // suffix and style of its own pass.
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            r.RegisterTemplate(WarningDefault + suffix, () => Warning(WarningDefault + suffix, style, tournament: false));
            r.RegisterTemplate(WarningTournament + suffix, () => Warning(WarningTournament + suffix, style, tournament: true));
            r.RegisterTemplate(WarningConfirmationDefault + suffix, () => Confirmation(WarningConfirmationDefault + suffix, style));
            r.RegisterTemplate(PopupWaitlist + suffix, () => Waitlist(PopupWaitlist + suffix, style));
            r.RegisterTemplate(CloseAppPopup.Name + suffix, () => CloseApp(CloseAppPopup.Name + suffix, style));
        }
        // From here on the names carry no style suffix: one template serves both map styles. The
        // overlay is built with the classic colours, while the message popups carry components
        // that restyle them.
        r.RegisterTemplate(ProcessingDefault, () => Processing(ProcessingDefault, VantorStyle.Classic));
        r.RegisterTemplate(PopupManager.NAME_CANVAS_POPUP, () => Backdrop(PopupManager.NAME_CANVAS_POPUP, closesOnClick: true));
        r.RegisterTemplate(PopupManager.NAME_CANVAS_POPUP_NO_BUTTON, () => Backdrop(PopupManager.NAME_CANVAS_POPUP_NO_BUTTON, closesOnClick: false));
        r.RegisterTemplate(PopupMessage, () => Message(PopupMessage, universalError: false));
        r.RegisterTemplate(PopupUniversalError, () => Message(PopupUniversalError, universalError: true));
        r.RegisterTemplate(Waiting.TemplateName, WaitingCanvas);
    }

    /// <summary>Points a window manager at the registered templates.</summary>
    public static void Configure(PanelsService s, ResourceRegistry r)
    {
        // The window container is needed at once; the rest are built when first shown.
        s.WindowContainnerTemplate = r.Load<SceneObject>(WindowContainner);
        // The manager resolves the names given below through this loader, so each must be a name
        // that Register files. Install calls Configure while the services object is still
        // inactive, because the manager builds its window model as it wakes.
        s.TemplateSource = r.Load<SceneObject>;
        s.NameTemplate(nameof(s.WarningDefault), WarningDefault + "Classic");
        // The slot's name ends in "Roman" but the resource's in "Roma". Neither can be made from
        // the other, so each pair is spelled out.
        s.NameTemplate(nameof(s.warningDefaultRoman), WarningDefault + "Roma");
        s.NameTemplate(nameof(s.WarningTournament), WarningTournament + "Classic");
        s.NameTemplate(nameof(s.warningTournamentRoman), WarningTournament + "Roma");
        s.NameTemplate(nameof(s.WarningConfirmationDefault), WarningConfirmationDefault + "Classic");
        s.NameTemplate(nameof(s.WarningConfirmationDefaultRoman), WarningConfirmationDefault + "Roma");
        s.NameTemplate(nameof(s.ProcessingDefault), ProcessingDefault);
        s.NameTemplate(nameof(s.PanelDefaultBlackout), BlackoutPanel);
        // Menus, submenus, popups and warnings share the 0.66 dimming; panels use the 0.9 one and
        // processing the 0.5 one. A change to the default blackout therefore shows in four kinds
        // of window.
        foreach (var slot in new[] { nameof(s.MenuDefaultBlackout), nameof(s.SubMenuDefaultBlackout), nameof(s.PopupDefaultBlackout), nameof(s.WarningDefaultBlackout) })
            s.NameTemplate(slot, BlackoutDefault);
        s.NameTemplate(nameof(s.ProcessingDefaultBlackout), BlackoutProcessing);
    }

    // ---- The window manager's parts ----

    private static SceneObject Container()
    {
        // An empty rectangle stretched over its parent. It has no image, so it draws nothing
        // itself. Asking for a rect is what makes the RectTransform on the next line non-null.
        var o = SceneObject.CreateTemplate(WindowContainner, rect: true);
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>
    /// A stretched image with no sprite, only the dimming colour at the given opacity: 0 would
    /// leave the view behind untouched and 1 would hide it.
    /// </summary>
    private static SceneObject Blackout(string name, float alpha)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.Stretch();
        var dim = o.AddComponent<Image>();
        dim.Color = Dimming.WithAlpha(alpha);
        return o;
    }

    /// <summary>
    /// One definition serves the OK of the warnings and both buttons of the confirmation, so a
    /// change here alters how all of them close.
    /// </summary>
    private static readonly NavigationDefinition CloseWarning = new()
    {
        TargetAction = WindowAction.Close,
        TargetType = WindowType.Warning,
        UseBlackOut = true,
    };

    // The windows' card: its title is set when the window opens.
    private static SceneObject Card(string name, VantorStyle style, Vector2 size, out Text title) =>
        TitledCard(name, style, size, "", "", -40, -112, out title, titleInset: 96);

    /// <summary>A template framed in the style's panel, sliced, at its size.</summary>
    internal static SceneObject Frame(string name, VantorStyle style, Vector2 size)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.SizeDelta = size;
        var bg = o.AddComponent<Image>();
        bg.Sprite = style.Panel;
        // Sliced keeps the corners of the panel art at their own size while the middle stretches,
        // so one sprite can frame cards of different sizes.
        bg.Type = ImageType.Sliced;
        return o;
    }

    /// <summary>
    /// A framed card with a gold title, bound to its key when it has one, and a short rule under it:
    /// the title's middle <paramref name="titleY"/> and the rule <paramref name="ruleY"/> from the top,
    /// the title <paramref name="titleInset"/> narrower than the card.
    /// </summary>
    internal static SceneObject TitledCard(string name, VantorStyle style, Vector2 size, string titleKey, string title, float titleY, float ruleY, out Text caption, float titleInset = 200)
    {
        var o = Frame(name, style, size);
        caption = Label(o.Transform, title, style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        // With Card's inset of 96 an 860 wide card gets a 764 wide title; the default inset of 200
        // would give 660.
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, titleY), new Vector2(size.X - titleInset, 60));
        // An empty key leaves the title unbound. Card relies on this: its titles are filled in
        // when the window opens, and a binding would tie them to a fixed text instead.
        if (titleKey.Length > 0) Bind(caption, titleKey);
        // Warning finds this object again by the name "Rule" to move it down, so the name must
        // stay the same in both places.
        var rule = Controls.Image(o.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, ruleY));
        return o;
    }

    /// <summary>Shrinks the text until it fits its box whole, words unbroken.</summary>
    public static void FitWhole(Text t, float size)
    {
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.AutoSizeMax = size;
        // The smallest size is 60% of the largest, rounded to a whole number: for 32 that is 19.2,
        // so the text may shrink from 32 to 19. Wrapping is switched on so that lines break at the
        // box's width before the size has to drop.
        t.AutoSizeMin = MathF.Round(size * 0.6f);
        t.AutoSize = true;
    }

    /// <summary>
    /// The main text of a card, filling what is left between a strip of height `top` and one of
    /// height `bottom`. It starts empty; the caller or the window's controller writes the text.
    /// </summary>
    private static Text Body(Transform card, VantorStyle style, float top, float bottom)
    {
        var body = Label(card, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Body");
        var rt = body.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the card, so this is a difference from the card's size: 56 off each
        // side, and both strips off the height. With strips of 132 on a 460 high card, 196 remain.
        rt.SizeDelta = new Vector2(-112, -(top + bottom));
        // Unequal strips move the centre by half their difference. With top 150 and bottom 132 the
        // body sits 9 below the card's middle, which keeps both strips at their exact height.
        rt.AnchoredPosition = new Vector2(0, (bottom - top) / 2);
        body.LineSpacing = 1.1f;
        return body;
    }

    /// <summary>
    /// Builds the card and hands its title, body and OK button to the controller. OK gets no
    /// listener here: the controller's set-up call binds it, and FixedWarning, which has no such
    /// call, adds the listener itself.
    /// </summary>
    private static SceneObject Warning(string name, VantorStyle style, bool tournament)
    {
        var card = Card(name, style, new Vector2(860, 460), out var title);
        if (tournament)
        {
            // The badge takes the top line, so everything under it moves down: the title from -40
            // to -64, the rule from -112 to -132, and the body's top strip from 132 to 150.
            var badge = Label(card.Transform, "TORNEIO", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Badge", bold: true);
            // Clear of the frame: the caption, then the title and its rule a step lower.
            badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(400, 30));
            Bind(badge, Keys.Tournament);
            title.RectTransform.AnchoredPosition = new Vector2(0, -64);
            card.Transform.Find("Rule")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -132);
        }
        var body = Body(card.Transform, style, tournament ? 150 : 132, 132);
        var ok = StyledButton(card.Transform, style, primary: true, Keys.Ok, "OK", "ButtonClose");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        var c = card.AddComponent<PopupWarningController>();
        c.TitleRich = title;
        c.BodyRich = body;
        c.ButtonClose = ok.SceneObject;
        c.Navigation = CloseWarning;
        return card;
    }

    /// <summary>A warning window whose title and text are its own, for a scene to open as it stands.</summary>
    internal static SceneObject FixedWarning(string name, VantorStyle style, string title, string body)
    {
        var card = Warning(name, style, tournament: false);
        // Warning has just added this controller and set its title, body and button, which is why
        // the null checks are waived here. A change to what Warning fills in must be carried over.
        var c = card.GetComponent<PopupWarningController>()!;
        c.TitleRich!.Value = title;
        c.BodyRich!.Value = body;
        // Opened as it stands, with no set-up call to bind its OK.
        c.ButtonClose!.GetComponent<Button>()!.OnClick.AddPersistentListener(c.ProcessNavigation);
        return card;
    }

    /// <summary>
    /// Like Warning, but with two answers that both lead to the same closing navigation. The
    /// buttons get no listeners here; the controller receives them as ButtonCancel and ButtonOk.
    /// </summary>
    private static SceneObject Confirmation(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(860, 460), out var title);
        var body = Body(card.Transform, style, 132, 132);
        var cancel = StyledButton(card.Transform, style, primary: false, Keys.Cancel, "Cancelar", "ButtonCancel");
        // The centres lie 166 to either side of the middle. With buttons 300 wide, that leaves a
        // gap of 332 - 300 = 32 between them.
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-166, 44));
        var ok = StyledButton(card.Transform, style, primary: true, Keys.Confirm, "Confirmar", "ButtonOk");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(166, 44));
        var c = card.AddComponent<PopupConfirmationWarningController>();
        c.TitleRichText = title;
        c.BodyRichText = body;
        c.ButtonCancel = cancel.SceneObject;
        c.ButtonOk = ok.SceneObject;
        c.NavigationOnCancel = CloseWarning;
        c.NavigationOnConfirm = CloseWarning;
        return card;
    }

    // Leaving the game: stay (the popup closes) or quit.
    private static SceneObject CloseApp(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(860, 440), out var title);
        // Card leaves the title empty and unbound, so this window sets a starting text and binds
        // its own key. The body below is handled the same way.
        title.Value = "Sair do jogo";
        Bind(title, CloseAppPopup.Keys.Title);
        var body = Body(card.Transform, style, 132, 132);
        body.Value = "Quer mesmo fechar o Vantor?";
        Bind(body, CloseAppPopup.Keys.Text);
        var stay = StyledButton(card.Transform, style, primary: false, Keys.Cancel, "Cancelar", "ButtonCancel");
        stay.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-166, 44));
        var quit = StyledButton(card.Transform, style, primary: true, CloseAppPopup.Keys.Quit, "Sair", "ButtonQuit");
        quit.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(166, 44));
        // Unlike the confirmation, this window has no controller to bind its buttons, so the
        // listeners are attached here: the click sound on both, then cancelling on one and
        // quitting on the other.
        var exit = card.AddComponent<HelperExit>();
        foreach (var b in new[] { stay, quit }) b.OnClick.AddPersistentListener(() => Audio.Play("Click", 1f, 1f, true));
        stay.OnClick.AddPersistentListener(exit.CancelClose);
        quit.OnClick.AddPersistentListener(exit.KillApp);
        return card;
    }

    private static SceneObject Processing(string name, VantorStyle style)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(300, 280);
        var bg = o.AddComponent<Image>();
        bg.Sprite = VantorStyle.OverlayCard;
        bg.Type = ImageType.Sliced;
        // Raised 26 above the centre of the card, which leaves the lower part free for the label.
        Spinner(o.Transform, style, new Vector2(0, 26), 120);
        var label = Label(o.Transform, "Aguarde…", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Label");
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(260, 40));
        Bind(label, Keys.Wait);
        return o;
    }

    /// <summary>
    /// Lays two pictures of the same size on the same spot: a faint full ring that stands still and
    /// an arc in the style's trim that turns. Neither is a raycast target, so they do not take
    /// clicks meant for what lies behind them.
    /// </summary>
    internal static void Spinner(Transform parent, VantorStyle style, Vector2 position, float size)
    {
        var track = Controls.Image(parent, SpinnerArt.Track, style.Theme.Text.WithAlpha(0.12f), new Vector2(size), "Track");
        track.RaycastTarget = false;
        track.RectTransform.AnchoredPosition = position;
        var arc = Controls.Image(parent, SpinnerArt.Arc, style.Trim, new Vector2(size), "Spinner");
        arc.RaycastTarget = false;
        arc.RectTransform.AnchoredPosition = position;
        var spin = arc.SceneObject.AddComponent<AnimateRotationBy>();
        spin.Rotation = -1;
        spin.Duration = 1.2f;
    }

    // ---- The popup stack's parts ----

    private static SceneObject Backdrop(string name, bool closesOnClick)
    {
        // The root is a canvas of its own, so the backdrop and what is placed in it are sorted by
        // PopupSortingOrder and not by the window manager's canvas.
        var o = SceneObject.CreateTemplate(name, rect: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = PopupSortingOrder;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        var handler = o.AddComponent<CanvasPopup>();
        // Starts fully transparent, so a backdrop shows no dimming until its alpha is raised. Its
        // raycast target stays as made, unlike the decorations', because the closing button below
        // needs the clicks.
        var dim = Controls.Image(o.Transform, null, Dimming.WithAlpha(0), Vector2.Zero, "Dim");
        dim.RectTransform.Stretch();
        if (closesOnClick)
        {
            var click = dim.SceneObject.AddComponent<Button>();
            // Without this the button's state colours would act on the dim itself when it is
            // hovered or pressed.
            click.UseColorTint = false;
            click.OnClick.AddPersistentListener(handler.OnClickAlpha);
        }
        return o;
    }

    /// <summary>
    /// Builds one card for both map styles: it is made in the classic look, and the style parts
    /// added at the end carry the Roman sprites and colours. The window must therefore keep
    /// references to each part that differs between the styles.
    /// </summary>
    private static SceneObject Message(string name, bool universalError)
    {
        var classic = VantorStyle.Classic;
        var card = Card(name, classic, new Vector2(880, 520), out var title);
        var inner = Controls.Image(card.Transform, classic.Inset, Color.White, Vector2.Zero, "InnerBackground");
        inner.Type = ImageType.Sliced;
        inner.RaycastTarget = false;
        var irt = inner.RectTransform;
        irt.Stretch();
        // The plate lies 136 below the card's top and 170 above its bottom: 520 - 306 = 214 high,
        // with its centre 17 above the card's. The message uses strips of 150 and 184, so it stays
        // 14 inside the plate at top and bottom.
        irt.SizeDelta = new Vector2(-96, -(136 + 170));
        irt.AnchoredPosition = new Vector2(0, (170 - 136) / 2f);
        var message = Body(card.Transform, classic, 150, 184);
        message.SceneObject.Name = "Message";
        var dynamic = Label(card.Transform, "", classic.Theme.FontSmall, new Color(0.93f, 0.5f, 0.42f), TextAnchor.MiddleCenter, "DynamicError");
        dynamic.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(760, 30));

        // As high as a button of StyledButton's default size. Two buttons and the spacing need 300
        // + 32 + 300 = 632 of the 780 width.
        var row = Controls.Object("Buttons", card.Transform, new Vector2(780, classic.Theme.ControlHeight + 4));
        row.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 32;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // The group only positions its children. With control and forced expansion off, the
        // buttons keep the size StyledButton gave them and stay together in the middle.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        var popup = card.AddComponent<PopupMessage>();
        var no = StyledButton(row.Transform, classic, primary: false, Keys.No, "Não", "ButtonNo");
        var yes = StyledButton(row.Transform, classic, primary: true, Keys.Yes, "Sim", "ButtonYes");
        var ok = StyledButton(row.Transform, classic, primary: true, Keys.Ok, "OK", "ButtonOk");
        // A child of the Yes button, placed at its left edge. It is no raycast target, so a click
        // on the icon still reaches the button, and it starts hidden.
        var movie = Controls.Image(yes.Transform, SpinnerArt.Play, classic.OnAccent, new Vector2(30, 30), "MovieIcon");
        movie.RaycastTarget = false;
        movie.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(26, 0));
        movie.SceneObject.SetActive(false);
        no.OnClick.AddPersistentListener(popup.OnClickNo);
        yes.OnClick.AddPersistentListener(popup.OnClickYes);
        ok.OnClick.AddPersistentListener(popup.OnClickOk);
        // All three start hidden, since which answers are offered depends on the message. This
        // must run before the universal error's branch, which switches OK back on.
        foreach (var b in new[] { no, yes, ok }) b.SceneObject.SetActive(false);
        popup.textTitle = title;
        popup.textMessage = message;
        popup.textDynamicError = dynamic;
        popup.buttonYes = yes;
        popup.buttonNo = no;
        popup.buttonOk = ok;
        popup.ButtonYesMovieIcon = movie;
        if (universalError)
        {
            // Its own button: it closes the popup.
            var exit = card.AddComponent<HelperExit>();
            // These listeners come on top of popup.OnClickOk, which OK already has, so one click
            // on the universal error triggers all three.
            ok.OnClick.AddPersistentListener(() => Audio.Play("Click", 1f, 1f, true));
            ok.OnClick.AddPersistentListener(exit.CancelClose);
            ok.SceneObject.SetActive(true);
        }
        // The colours that the sprites of the two styles do not carry follow the map too.
        MapStyleTint.Add(title, VantorStyle.Classic.Trim, VantorStyle.Roma.Trim);
        // No is left out because its caption does not use the accent colour. Hidden objects must
        // be included in the search: the buttons were switched off above, and their captions would
        // otherwise not be found.
        foreach (var b in new[] { yes, ok })
            MapStyleTint.Add(b.GetComponentInChildren<Text>(includeInactive: true)!, VantorStyle.Classic.OnAccent, VantorStyle.Roma.OnAccent);
        MapStyleTint.Add(movie, VantorStyle.Classic.OnAccent, VantorStyle.Roma.OnAccent);
        var applier = card.AddComponent<PopupMessageStyleApplier>();
        applier.Background = card.GetComponent<Image>();
        applier.InnerBackground = inner;
        // Only the buttons with the primary face are listed, because the style holds a single
        // button sprite, the primary one; adding No would give it the wrong face.
        applier.Buttons = new List<Image> { yes.GetComponent<Image>()!, ok.GetComponent<Image>()! };
        applier.classicStyle = MessageStyle(VantorStyle.Classic);
        applier.romanStyle = MessageStyle(VantorStyle.Roma);
        return card;
    }

    // The wait list: the place in the queue large on an inset plate, a hint, and the leave button.
    private static SceneObject Waitlist(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(800, 580), out var title);
        var caption = Label(card.Transform, "Sua posição na fila", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Caption");
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(680, 36));
        Bind(caption, Keys.WaitlistPosition);
        var plate = Controls.Image(card.Transform, style.Inset, Color.White, new Vector2(660, 150), "PositionPlate");
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190));
        // This is the popup's message text: whatever message the popup is given appears large on
        // the plate as the place in the queue. On the 660 by 150 plate its box is 620 by 140.
        var position = Label(plate.Transform, "", style.Theme.FontTitle * 1.2f, style.Trim, TextAnchor.MiddleCenter, "Message", bold: true);
        position.RectTransform.Stretch();
        position.RectTransform.SizeDelta = new Vector2(-40, -10);
        var hint = Label(card.Transform, "A partida começa assim que abrir uma vaga.", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(680, 60));
        Bind(hint, Keys.WaitlistHint);
        var leave = StyledButton(card.Transform, style, primary: true, Keys.WaitlistLeave, "Sair da fila", "ButtonOk");
        leave.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48));
        // Starts hidden, like the buttons of the message popup, and is handed over as the popup's
        // OK button.
        leave.SceneObject.SetActive(false);
        var popup = card.AddComponent<PopupMessage>();
        leave.OnClick.AddPersistentListener(popup.OnClickOk);
        // Only the title, message and OK are set. The Yes and No buttons, the movie icon and the
        // dynamic error stay null in this window, so code in PopupMessage that uses them must
        // allow for that.
        popup.textTitle = title;
        popup.textMessage = position;
        popup.buttonOk = leave;
        return card;
    }

    /// <summary>
    /// Picks from a style the sprites that differ between the maps. They pair with the images the
    /// applier holds: the panel with the card, the inset with the inner plate, the primary face
    /// with the buttons.
    /// </summary>
    private static PopupMessageStyle MessageStyle(VantorStyle s) => new()
    {
        Background = s.Panel,
        HasInnerBackground = true,
        InnerBackground = s.Inset,
        BtnsSprite = s.PrimaryButton,
    };

    /// <summary>
    /// A canvas of its own with a dim and a spinner but no button, so nothing in it lets the player
    /// dismiss it. The raycaster and the stretched dim catch the clicks meant for the screens
    /// below.
    /// </summary>
    private static SceneObject WaitingCanvas()
    {
        var o = SceneObject.CreateTemplate(Waiting.TemplateName, rect: true);
        o.AddComponent<Canvas>().SortingOrder = WaitingSortingOrder;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        var dim = Controls.Image(o.Transform, null, Dimming.WithAlpha(0.5f), Vector2.Zero, "Dim");
        dim.RectTransform.Stretch();
        Spinner(o.Transform, VantorStyle.Classic, Vector2.Zero, 120);
        return o;
    }

    // ---- Small parts ----

    internal static Text Label(Transform parent, string text, float size, Color color, TextAnchor alignment, string name, bool bold = false)
    {
        var t = Controls.Label(parent, text, size, color, alignment, name);
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }

    // The bold cross of the store's and the clans' close corners, drawn once (white, to be tinted) and shared on purpose: it never changes.
    private static readonly Lazy<Sprite> trimCross = new(() => Sprite.Drawn("store-cross", 128, 128, t =>
    {
        // The two strokes run between 32 and 96 on a 128 wide texture, so the cross is centred on
        // 64 with an equal margin all round.
        ShapeRasterizer.StrokePolyline(t, [new(32, 32), new(96, 96)], 14, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(96, 32), new(32, 96)], 14, Color.White);
    }));

    public static Sprite TrimCross => trimCross.Value;

    /// <summary>A round close button in the card's top right corner, its corner `inset` in from both edges;
    /// the clan cards draw the store's cross in the style's trim instead of the plain one.</summary>
    internal static Button CloseButton(Transform card, VantorStyle style, float inset, bool trimCross = false)
    {
        // The button comes back without a listener; the caller decides what closing does.
        var o = Controls.Object("ButtonClose", card, new Vector2(64, 64));
        o.RectTransform!.Place(new Vector2(1, 1), new Vector2(-inset, -inset));
        var back = o.AddComponent<Image>();
        back.Sprite = Sprite.Pill();
        back.Color = style.Theme.SurfaceRaised;
        // Here trimCross is the parameter, which hides the static field of the same name; the
        // shared sprite is reached through the TrimCross property.
        var icon = trimCross
            ? Controls.Image(o.Transform, TrimCross, style.Trim, new Vector2(34, 34), "Cross")
            : Controls.Image(o.Transform, BuiltinSprites.Cross, style.Theme.Text, new Vector2(30, 30), "Icon");
        icon.RaycastTarget = false;
        var b = o.AddComponent<Button>();
        // State colours go to the round back only, so the cross keeps its own colour.
        b.TargetGraphic = back;
        b.Colors = style.Theme.Tints;
        return b;
    }

    /// <summary>A button in the style's art with a caption bound to its text key.</summary>
    internal static Button StyledButton(Transform parent, VantorStyle style, bool primary, string key, string caption, string name, Vector2? size = null)
    {
        // Without a size the button is 300 wide and 4 higher than the theme's control height. It
        // is returned without a listener, which the caller or the window's controller adds.
        var o = Controls.Object(name, parent, size ?? new Vector2(300, style.Theme.ControlHeight + 4));
        var img = o.AddComponent<Image>();
        img.Sprite = primary ? style.PrimaryButton : style.SecondaryButton;
        img.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        // Disabled, the face sinks into the ground and the caption fades with it, in either style.
        b.Colors = (primary ? style.Theme.Tints : style.SecondaryTints) with { Disabled = new Color(0.42f, 0.42f, 0.42f, 0.45f) };
        b.TargetGraphic = img;
        var label = Label(o.Transform, caption, style.Theme.FontBody, primary ? style.OnAccent : style.Theme.Text, TextAnchor.MiddleCenter, "Caption", bold: true);
        // The state colours above reach only the face, so the caption needs this to fade as well.
        // It looks for the Button on its own object, so it belongs on the button and not on the
        // label.
        o.AddComponent<CaptionFollowsState>().caption = label;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var lrt = label.RectTransform;
        lrt.Stretch();
        // The caption's box is 24 narrower and 6 lower than the face. Raised by 3, it meets the
        // top edge and leaves all 6 free at the bottom.
        lrt.SizeDelta = new Vector2(-24, -6);
        lrt.AnchoredPosition = new Vector2(0, 3);
        Bind(label, key);
        return b;
    }

    /// <summary>
    /// Adds a new component on each call, so a label should be bound once. Bind only fixed
    /// captions; a text written at run time, such as a message, stays unbound.
    /// </summary>
    internal static void Bind(Text label, string key) => label.SceneObject.AddComponent<TextSetLanguage>().textID = key;

    /// <summary>The text of a key in the player's language, or the fallback while the texts lack it.</summary>
    internal static string Localized(string key, string fallback) => LanguageManager.TextById(key) ?? fallback;

    /// <summary>A label showing its key's text (the fallback until the texts have it), bound to the key.</summary>
    internal static Text Caption(Transform parent, string key, string fallback, float size, Color color, TextAnchor anchor, string name, bool bold = false)
    {
        // Looks the text up at once, so the label is right from its first frame if the texts are
        // loaded. The other overload starts with the fallback and leaves the rest to the binding.
        var t = Label(parent, Localized(key, fallback), size, color, anchor, name, bold);
        Bind(t, key);
        return t;
    }

    /// <summary>A small bold caption in the style's trim, left-aligned, placed, bound to its key.</summary>
    internal static Text Caption(Transform parent, VantorStyle style, string key, string fallback, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var t = Label(parent, fallback, style.Theme.FontSmall, style.Trim, TextAnchor.MiddleLeft, "Caption", bold: true);
        t.RectTransform.Place(anchor, at, size);
        Bind(t, key);
        return t;
    }
}

/// <summary>Fades a button's caption while the button cannot be used.</summary>
public sealed class CaptionFollowsState : Component
{
    public const float DisabledAlpha = 0.55f;
    public Text? caption;
    private Button? button;
    /// <summary>
    /// The caption's own alpha, read once by LateUpdate; -1 means not read yet, as a real alpha is
    /// not negative.
    /// </summary>
    private float full = -1;

    protected override void Awake() => button = GetComponent<Button>();

    /// <summary>
    /// Waits until both parts exist, then works out the alpha from the stored full value and not
    /// from the current one, so repeated frames do not fade it further: 0.8 becomes 0.44 while
    /// disabled and 0.8 again afterwards. An alpha set from elsewhere after the first pass is
    /// overwritten; changes to red, green and blue are kept.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!caption.Exists() || !button.Exists()) return;
        if (full < 0) full = caption.Color.A;
        float a = button.IsInteractable() ? full : full * DisabledAlpha;
        // Writes the colour only when the alpha differs, so an unchanged button does not touch its
        // caption every frame.
        if (caption.Color.A != a) caption.Color = caption.Color.WithAlpha(a);
    }
}

/// <summary>The spinner's ring and arc and the small play icon, drawn once by code (white, to be tinted).</summary>
internal static class SpinnerArt
{
    // Code-made pictures are drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite> track = new(() => Draw("spinner track", t =>
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 52, 10, Color.White)));

    private static readonly Lazy<Sprite> arc = new(() => Draw("spinner arc", t =>
    {
        // 49 points make 48 segments of 5.625 degrees, together 270, so a quarter of the ring
        // stays open. Centre, radius and stroke width match the ring's, which lets the arc lie
        // exactly on it.
        var pts = new Vector2[49];
        for (int i = 0; i < pts.Length; i++)
        {
            // The 1f makes this a division of floats; with whole numbers i / 48 would be 0 for
            // every point but the last. The angle runs from -90 degrees at the first point to 180
            // at the last.
            float a = -MathF.PI / 2 + i / (pts.Length - 1f) * MathF.PI * 1.5f;
            pts[i] = new Vector2(64 + 52 * MathF.Cos(a), 64 + 52 * MathF.Sin(a));
        }
        ShapeRasterizer.StrokePolyline(t, pts, 10, Color.White);
    }));

    /// <summary>
    /// A triangle pointing right, its tip at half the texture's height.
    /// </summary>
    private static readonly Lazy<Sprite> play = new(() => Draw("play", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(40, 28), new(100, 64), new(40, 100) }, Color.White)));

    public static Sprite Track => track.Value;
    public static Sprite Arc => arc.Value;
    public static Sprite Play => play.Value;

    /// <summary>
    /// Fixes the texture at 128 by 128, which the coordinates above assume: 64 is the centre.
    /// Another size would need new coordinates.
    /// </summary>
    private static Sprite Draw(string name, Action<Texture2D> draw) => Sprite.Drawn(name, 128, 128, draw);
}
