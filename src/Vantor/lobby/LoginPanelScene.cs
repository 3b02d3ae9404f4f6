/*
 * Builds the login panel's widgets in code, once for the classic map and once for the Roman one,
 * and holds the shake that marks a refused field. Build creates the panel object, calls Look for
 * each map and links the panel with the mode choice. Look hangs a LoginLook beside the CanvasGroup
 * and fills it with the forms, notices and ban cover, which LoginPanel.Bind later takes over.
 * Buttons are wired straight to the panel's methods, so the panel must exist before its looks.
 * Both looks are left inactive until the panel shows one.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>The "InputFieldError" animation of a form field: a short shake sideways.</summary>
public sealed class FieldErrorShake : MyDebugableComponent
{
    /// <summary>
    /// Length of the whole shake; the swing also fades over this time, so changing it changes both.
    /// </summary>
    public const float Seconds = 0.36f;
    private Routine? running;
    /// <summary>
    /// The field's resting x, read anew at each Play, so a field that has been moved since returns
    /// to its new place.
    /// </summary>
    private float baseX;

    public bool IsShaking => running is { IsRunning: true };

    public void Play()
    {
        // A second start in mid-shake would take the shifted x for the resting place, and the
        // field would end up displaced.
        if (IsShaking) return;
        baseX = SceneObject.RectTransform!.AnchoredPosition.X;
        running = StartRoutine(Shake());
    }

    private IEnumerator Shake()
    {
        var rt = SceneObject.RectTransform!;
        // Counts unscaled time, so the shake runs at the same speed when the game's time is slowed
        // or stopped.
        for (float t = 0; t < Seconds; t += Time.UnscaledDeltaTime)
        {
            // Falls from 1 to 0 over the shake: at 0.18 s it is 0.5, so the widest swing is then 7
            // units instead of 14.
            float k = 1 - t / Seconds;
            // The sine turns 60 radians a second, which gives about three and a half swings in
            // 0.36 s. Y is read back each frame, so a vertical move made meanwhile is kept.
            rt.AnchoredPosition = new Vector2(baseX + MathF.Sin(t * 60) * 14 * k, rt.AnchoredPosition.Y);
            yield return null;
        }
        // The last frame in the loop leaves a small offset; this puts the field exactly back.
        rt.AnchoredPosition = new Vector2(baseX, rt.AnchoredPosition.Y);
    }
}

/// <summary>
/// The login panel of the mode-choice scene in its two looks: the classic one with its two
/// tabs, the Roman one with a sign-up button in their place. Each look holds the eight
/// sub-panels and the ban notice.
/// </summary>
public static class LoginPanelScene
{
    public const string Name = "LoginPanel";
    public const string ClassicName = "LoginClassic";
    public const string RomaName = "LoginRoma";
    /// <summary>
    /// The layout below is worked out from this size: fields 680 wide leave a margin of 70 on each
    /// side, and the sub-panels get the height less the heading.
    /// </summary>
    public static readonly Vector2 CardSize = new(820, 780);
    /// <summary>Characters a new nickname may have: it must fit name plates and seat rows.</summary>
    public const int NicknameLimit = 20;

    [TextKey]
    public static class Keys
    {
        public const string TabLogin = "Login.Tab.Login";
        public const string TabSignup = "Login.Tab.Signup";
        public const string Heading = "Login.Heading";
        public const string Nickname = "Login.Field.Nickname";
        public const string Password = "Login.Field.Password";
        public const string Email = "Login.Field.Email";
        public const string Confirm = "Login.Field.Confirm";
        public const string NicknameError = "Login.Error.Nickname";
        public const string PasswordError = "Login.Error.Password";
        public const string EmailError = "Login.Error.Email";
        public const string ConfirmError = "Login.Error.Confirm";
        public const string KeepConnected = "Login.KeepConnected";
        public const string Forgot = "Login.Forgot";
        public const string Enter = "Login.Enter";
        /// <summary>
        /// Serves twice: as the caption of the Roman sign-up button and as the Roman heading while
        /// the sign-up form shows.
        /// </summary>
        public const string CreateAccount = "Login.CreateAccount";
        public const string Sign = "Login.Signup.Button";
        public const string ForgotHeading = "Login.Forgot.Heading";
        public const string ForgotText = "Login.Forgot.Text";
        public const string Send = "Login.Forgot.Send";
        public const string Back = "Login.Back";
        public const string InvalidUser = "Login.InvalidUser";
        public const string InvalidEmail = "Login.InvalidEmail";
        public const string UsedNickname = "Login.UsedNickname";
        public const string InsertNickname = "Login.InsertNickname";
        public const string Ok = "Login.Ok";
        public const string Banned = "Login.Banned";
        public const string BannedTitle = "Login.Banned.Title";
    }

    /// <summary>Builds the panel under the scene's root and hands it to the mode choice.</summary>
    public static LoginPanel Build(Transform root, ChooseModeController controller)
    {
        var o = Controls.Object(Name, root, Vector2.Zero);
        o.RectTransform!.Stretch();
        var panel = o.AddComponent<LoginPanel>();
        panel.chooseModeController = controller;
        // The switches come back through out parameters and go to the panel directly, because
        // LoginLook has no field for them and the panel needs both at once.
        var classic = Look(o.Transform, panel, MapType.CLASSIC, out panel.keepConnectedToggle);
        var roma = Look(o.Transform, panel, MapType.ROMA, out panel.keepConnectedToggleRoma);
        panel.loginSceneClassic = classic;
        panel.loginSceneRoma = roma;
        // The link goes both ways: the panel gives the mode choice back through the controller,
        // and the controller reaches the panel through this field.
        controller.loginPanel = panel;
        return panel;
    }

    private static CanvasGroup Look(Transform parent, LoginPanel panel, MapType map, out Toggle keep)
    {
        var style = VantorStyle.ForMap(map);
        bool roma = map == MapType.ROMA;
        var look = Controls.Object(roma ? RomaName : ClassicName, parent, Vector2.Zero);
        look.RectTransform!.Stretch();
        var group = look.AddComponent<CanvasGroup>();
        // Must sit on the same object as the CanvasGroup: the panel holds only the group and finds
        // these parts with GetComponent on its object.
        var parts = look.AddComponent<LoginLook>();
        // The map's own ground over the mode choice, with its emblem faint behind the card.
        var ground = look.AddComponent<Image>();
        ground.Color = style.Theme.Background.WithAlpha(0.94f);
        var emblem = Controls.Image(look.Transform, roma ? LobbyArt.Temple : LobbyArt.Globe, style.Trim.WithAlpha(0.08f), new Vector2(900, 900), "Emblem");
        // The emblem is decoration over the whole middle, so it must not take the pointer.
        emblem.RaycastTarget = false;
        emblem.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0));

        var card = Controls.Object("Card", look.Transform, CardSize);
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10));
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;

        var back = Controls.Image(card.Transform, LobbyArt.ChevronLeft, style.Theme.TextMuted, new Vector2(56, 56), "ButtonBack");
        back.RectTransform.Place(new Vector2(0, 1), new Vector2(52, -50));
        var backButton = back.SceneObject.AddComponent<Button>();
        backButton.TargetGraphic = back;
        backButton.Colors = style.SecondaryTints;
        // Leaves the whole panel with the fade; the Back buttons inside the sub-panels only switch
        // between forms.
        backButton.OnClick.AddPersistentListener(panel.OnClickBack);

        // How far the sub-panels' upper edge lies below the card's, as a negative number. Both
        // looks come to -128, so the forms have the same room.
        float top;
        if (!roma)
        {
            parts.buttonTabLogin = Tab(card.Transform, style, Keys.TabLogin, "TabLogin", new Vector2(-150, -54), out parts.captionTabLogin);
            parts.buttonTabLogin.OnClick.AddPersistentListener(panel.OnClickTabLogin);
            parts.buttonTabSignup = Tab(card.Transform, style, Keys.TabSignup, "TabSignup", new Vector2(150, -54), out parts.captionTabSignup);
            parts.buttonTabSignup.OnClick.AddPersistentListener(panel.OnClickTabSignup);
            // The same state that SetTabs gives for the login form, so the tabs are right even
            // before the first Bind.
            parts.buttonTabLogin.Interactable = false;
            parts.captionTabLogin.Color = Color.White;
            parts.captionTabSignup.Color = Globals.COLOR_ORANGE;
            top = -128;
        }
        else
        {
            var heading = UiTemplates.Label(card.Transform, T(Keys.Heading), style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Heading", bold: true);
            heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(560, 60));
            UiTemplates.Bind(heading, Keys.Heading);
            // Taken once the label is bound to its key. The panel uses it to swap the heading's
            // text when the sign-up form opens or closes.
            parts.heading = heading.SceneObject.GetComponent<TextSetLanguage>();
            var rule = Controls.Image(card.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
            rule.RaycastTarget = false;
            rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -118));
            top = -128;
        }

        // Login form.
        var login = SubPanel(card.Transform, "PanelLogin", top);
        parts.panelLogin = login.SceneObject;
        // The running upper edge for the fields, which Field lowers by reference. Two full-size
        // fields take it from -10 to -156 and then to -302, where the switch and the link follow.
        float y = -10;
        parts.loginNickname = Field(login, style, Keys.Nickname, Keys.NicknameError, "Nickname", ContentType.Standard, ref y, out parts.errorLoginNickname);
        parts.loginPassword = Field(login, style, Keys.Password, Keys.PasswordError, "Password", ContentType.Password, ref y, out parts.errorLoginPassword);
        keep = Controls.Toggle(login, T(Keys.KeepConnected), name: "KeepConnected", theme: style.Theme);
        keep.RectTransform.Place(new Vector2(0, 1), new Vector2(70, y - 6));
        // The pivot is the upper left corner, so the switch lines up with the fields' left edge at
        // 70, whatever its width.
        keep.RectTransform.Pivot = new Vector2(0, 1);
        // Relies on the toggle's caption being a child named "Label"; the ! would fail here if
        // that name changed.
        UiTemplates.Bind(keep.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!, Keys.KeepConnected);
        var forgot = LinkButton(login, style, Keys.Forgot, "ButtonForgot");
        forgot.RectTransform.Place(new Vector2(1, 1), new Vector2(-70, y - 6));
        // Mirrors the switch: the upper right corner is held 70 from the right edge, level with
        // the fields' end.
        forgot.RectTransform.Pivot = new Vector2(1, 1);
        forgot.OnClick.AddPersistentListener(panel.OnClickForgetPassword);
        var enter = UiTemplates.StyledButton(login, style, primary: true, Keys.Enter, T(Keys.Enter), "ButtonEnter", new Vector2(680, 84));
        // The Roman button stands higher to leave room for the account button below. Their points
        // lie 94 apart, more than the height of either, 84 and 72.
        enter.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, roma ? 150 : 110));
        enter.OnClick.AddPersistentListener(panel.OnClickEnter);
        // Runs while the login form is being built and gets its transform; without a hook nothing
        // happens. It is called once for each look.
        DeveloperHooks.LoginForm?.Invoke(login);
        if (roma)
        {
            var create = UiTemplates.StyledButton(login, style, primary: false, Keys.CreateAccount, T(Keys.CreateAccount), "ButtonCreateAccount", new Vector2(680, 72));
            create.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56));
            // Uses the handler of the classic sign-up tab, which tells the two looks apart by the
            // map.
            create.OnClick.AddPersistentListener(panel.OnClickTabSignup);
        }

        // Sign-up form.
        var signup = SubPanel(card.Transform, "PanelSignup", top);
        parts.panelSignup = signup.SceneObject;
        // Starts again for the new form. Four compact steps of 124 end at -506 of the 652
        // available; full steps of 146 would end at -594 and leave 58, less than the button's
        // height of 80.
        y = -10;
        parts.signupNickname = Field(signup, style, Keys.Nickname, Keys.NicknameError, "Nickname", ContentType.Standard, ref y, out parts.errorSignupNickname, compact: true);
        // Replaces the general limit that Field has just set, so it must come after that call.
        parts.signupNickname.CharacterLimit = NicknameLimit;
        parts.signupEmail = Field(signup, style, Keys.Email, Keys.EmailError, "Email", ContentType.EmailAddress, ref y, out parts.errorSignupEmail, compact: true);
        parts.signupPassword = Field(signup, style, Keys.Password, Keys.PasswordError, "Password", ContentType.Password, ref y, out parts.errorSignupPassword, compact: true);
        parts.signupConfirm = Field(signup, style, Keys.Confirm, Keys.ConfirmError, "Confirm", ContentType.Password, ref y, out parts.errorSignupConfirm, compact: true);
        var sign = UiTemplates.StyledButton(signup, style, primary: true, Keys.Sign, T(Keys.Sign), "ButtonSign", new Vector2(roma ? 320 : 680, 80));
        // The Roman look puts two buttons of 320 side by side at 170 either way, with a gap of 20;
        // the classic one has a single button across the fields' width.
        sign.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(roma ? 170 : 0, 44));
        sign.OnClick.AddPersistentListener(panel.OnClickSign);
        if (roma)
        {
            // The Roman look has no tab to return by, so its sign-up form needs this button.
            var backSignup = UiTemplates.StyledButton(signup, style, primary: false, Keys.Back, T(Keys.Back), "ButtonBack", new Vector2(320, 80));
            backSignup.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-170, 44));
            backSignup.OnClick.AddPersistentListener(panel.OnClickBackSingup);
        }

        // Password recovery.
        var forget = SubPanel(card.Transform, "PanelForgetPassword", top);
        parts.panelForgetPassword = forget.SceneObject;
        // The notice's lines stand clear above the field's label.
        Notice(forget, style, Keys.ForgotText, new Vector2(0, -20));
        // Begins lower than in the other forms, to leave the upper part to the notice. Its text is
        // centred around -140, and the field's label sits at -248.
        y = -230;
        parts.forgetEmail = Field(forget, style, Keys.Email, Keys.EmailError, "Email", ContentType.EmailAddress, ref y, out parts.errorForgetEmail);
        // The right-hand button calls the same method as Enter does on this form.
        TwoButtons(forget, style, Keys.Back, panel.OnClickBackForgetPassword, Keys.Send, panel.OnClickConfirm);

        // Notices.
        parts.panelInvalidUser = NoticePanel(card.Transform, style, "PanelInvalidUser", top, Keys.InvalidUser, panel.OnClickBackInvalidUser);
        parts.panelInvalidEmail = NoticePanel(card.Transform, style, "PanelInvalidEmail", top, Keys.InvalidEmail, panel.OnClickBackInvalidEmail);
        parts.panelUsedNickname = NoticePanel(card.Transform, style, "PanelUsedNickname", top, Keys.UsedNickname, panel.OnClickBackUsedNickname);
        // Has no text key, because ShowMessage writes the text at run time; the label is handed
        // out for that purpose.
        parts.panelMessage = NoticePanel(card.Transform, style, "PanelMessage", top, null, panel.OnClickBackFacebook, out parts.messageText);

        // The nickname after a social login.
        var social = SubPanel(card.Transform, "PanelInsertNickname", top);
        parts.panelInsertNickname = social.SceneObject;
        Notice(social, style, Keys.InsertNickname, new Vector2(0, -20));
        y = -230;
        parts.socialNickname = Field(social, style, Keys.Nickname, Keys.NicknameError, "Nickname", ContentType.Standard, ref y, out parts.errorSocialNickname);
        // The same limit as in the sign-up form, set after Field for the same reason.
        parts.socialNickname.CharacterLimit = NicknameLimit;
        TwoButtons(social, style, Keys.Back, panel.OnClickBackFacebook, Keys.Ok, panel.OnClickConfirmNickname);

        // Leaves the login form as the only one active, in step with the panel's default start.
        // The panelType setter takes over once the look is bound.
        foreach (var p in new[] { parts.panelSignup, parts.panelForgetPassword, parts.panelInvalidUser, parts.panelInvalidEmail, parts.panelUsedNickname, parts.panelMessage, parts.panelInsertNickname })
            p!.SetActive(false);

        // Hangs on the look and not on the card, so that stretching it covers the whole look.
        parts.banScreen = BanScreen(look.Transform, style);
        // Switched off last, after everything has been built; until ShowPanel activates it, the
        // panel's keyboard handling ignores it.
        look.SetActive(false);
        return group;
    }

    private static Button Tab(Transform card, VantorStyle style, string key, string name, Vector2 position, out Text caption)
    {
        var b = UiTemplates.StyledButton(card, style, primary: false, key, T(key), name, new Vector2(290, 64));
        b.RectTransform.Place(new Vector2(0.5f, 1), position);
        var img = b.SceneObject.GetComponent<Image>()!;
        img.Sprite = style.Tab;
        // The chosen tab is the one that cannot be pressed: it shows the selected face.
        b.Colors = style.SecondaryTints with { Disabled = style.Trim };
        // Relies on the styled button naming its caption "Caption"; it is handed out because
        // SetTabs colours it.
        caption = b.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;
        // This component must go, since SetTabs decides the caption's colour and two writers would
        // compete. It is removed immediately, so it is gone before the tab is used.
        if (b.SceneObject.GetComponent<CaptionFollowsState>() is { } follow) SceneObject.DestroyImmediate(follow);
        return b;
    }

    private static Transform SubPanel(Transform card, string name, float top)
    {
        var o = Controls.Object(name, card, Vector2.Zero);
        var rt = o.RectTransform!;
        // With the anchors in opposite corners the size is the card's plus SizeDelta, so the
        // sub-panel follows the card if CardSize changes.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The card less its heading: the top edge drops by the heading's height.
        rt.SizeDelta = new Vector2(0, top);
        // Half the cut keeps the lower edge in place. With top at -128 the height is 780 - 128 =
        // 652 and the centre drops by 64, so the upper edge sinks by 128 and the lower one stays.
        rt.AnchoredPosition = new Vector2(0, top / 2);
        return o.Transform;
    }

    private static InputField Field(Transform parent, VantorStyle style, string labelKey, string errorKey, string name, ContentType type, ref float y, out SceneObject error, bool compact = false)
    {
        var label = UiTemplates.Label(parent, T(labelKey), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, name + "Label", bold: true);
        // Label and error share one strip, from 1 to 35 below y, the label at the left and the
        // error at the right.
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y - 18), new Vector2(680, 34));
        UiTemplates.Bind(label, labelKey);
        var field = Controls.InputField(parent, "", type, name, style.Theme);
        // A full-size field spans y - 38 to y - 106 and a compact one y - 36 to y - 96, so both
        // begin just under the label's strip.
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y - (compact ? 66 : 72)), new Vector2(680, compact ? 60 : 68));
        // A general limit by type; callers that need a shorter one set it on the returned field.
        field.CharacterLimit = type == ContentType.EmailAddress ? 120 : 40;
        // LoginPanel.FieldError looks for this on the field's object; without it a refused field
        // would only show its error text.
        field.SceneObject.AddComponent<FieldErrorShake>();
        // The error sits on the label's line, at its right end: under the field it would touch the
        // field's lower border or the next label.
        var err = UiTemplates.Label(parent, T(errorKey), style.Theme.FontSmall - 2, style.Theme.DangerText, TextAnchor.MiddleRight, name + "Error");
        err.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y - 18), new Vector2(680, 34));
        UiTemplates.Bind(err, errorKey);
        // Hidden until the panel refuses the entry. The object is handed out because the panel
        // switches it as a whole.
        err.SceneObject.SetActive(false);
        error = err.SceneObject;
        // Moves the caller's edge past label, field and gap, so consecutive calls stack downwards
        // without further sums.
        y -= compact ? 124 : 146;
        return field;
    }

    private static Button LinkButton(Transform parent, VantorStyle style, string key, string name)
    {
        var label = UiTemplates.Label(parent, T(key), style.Theme.FontSmall, style.Theme.Link, TextAnchor.MiddleRight, name, bold: true);
        label.RectTransform.SizeDelta = new Vector2(330, 52);
        // A label takes no pointer by default; this one is the button's face.
        label.RaycastTarget = true;
        UiTemplates.Bind(label, key);
        var b = label.SceneObject.AddComponent<Button>();
        // The text itself is the target, so the button's tints colour the words.
        b.TargetGraphic = label;
        b.Colors = style.SecondaryTints;
        return b;
    }

    private static Text Notice(Transform parent, VantorStyle style, string? key, Vector2 position)
    {
        var text = UiTemplates.Label(parent, key is null ? "" : T(key), style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Text");
        text.RectTransform.Place(new Vector2(0.5f, 1), position, new Vector2(680, 240));
        // With the pivot on the upper edge, the position given is where the box begins, and it
        // reaches 240 down from there.
        text.RectTransform.Pivot = new Vector2(0.5f, 1);
        text.LineSpacing = 1.1f;
        // Without a key the label stays unbound, so text written to it later is not tied to a
        // translation.
        if (key is not null) UiTemplates.Bind(text, key);
        return text;
    }

    /// <summary>
    /// For notices with a fixed text, whose callers have no use for the label.
    /// </summary>
    private static SceneObject NoticePanel(Transform card, VantorStyle style, string name, float top, string? key, Action back) =>
        NoticePanel(card, style, name, top, key, back, out _);

    private static SceneObject NoticePanel(Transform card, VantorStyle style, string name, float top, string? key, Action back, out Text text)
    {
        var p = SubPanel(card, name, top);
        text = Notice(p, style, key, new Vector2(0, -90));
        var ok = UiTemplates.StyledButton(p, style, primary: true, Keys.Back, T(Keys.Back), "ButtonBack", new Vector2(420, 80));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60));
        // Added before the switch because the handlers passed in only change the sub-panel and
        // play no sound themselves.
        ok.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        ok.OnClick.AddPersistentListener(back);
        return p.SceneObject;
    }

    private static void TwoButtons(Transform parent, VantorStyle style, string leftKey, Action left, string rightKey, Action right)
    {
        var l = UiTemplates.StyledButton(parent, style, primary: false, leftKey, T(leftKey), "ButtonBack", new Vector2(320, 80));
        // The two centres are 340 apart and each button is 320 wide, which leaves a gap of 20
        // around the card's middle.
        l.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-170, 60));
        l.OnClick.AddPersistentListener(left);
        var r = UiTemplates.StyledButton(parent, style, primary: true, rightKey, T(rightKey), "ButtonConfirm", new Vector2(320, 80));
        r.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(170, 60));
        r.OnClick.AddPersistentListener(right);
    }

    private static SceneObject BanScreen(Transform look, VantorStyle style)
    {
        // Has no picture and no size of its own: the plain dark colour is stretched over the look
        // in the next step.
        var cover = Controls.Image(look, null, Color.Black.WithAlpha(0.92f), Vector2.Zero, "BanScreen");
        cover.RectTransform.Stretch();
        var title = UiTemplates.Label(cover.Transform, T(Keys.BannedTitle), style.Theme.FontDisplay, style.Theme.Danger, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1200, 90));
        UiTemplates.Bind(title, Keys.BannedTitle);
        var text = UiTemplates.Label(cover.Transform, T(Keys.Banned), style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Text");
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1100, 120));
        UiTemplates.Bind(text, Keys.Banned);
        // Hidden until a reply carries the ban text. It is not one of the sub-panels, so changing
        // panelType does not hide it, and it holds no button of its own.
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }
}
