/*
 * Runs the account entrance: it binds the widgets of the current map's look, checks the version,
 * sends the password login and acts on the reply. Start and ShowPanel call Bind with the look of
 * World.MapType, and from then on the widget fields mean that look. A login runs from OnClickEnter
 * through CheckVersion, SendLogin, OnLoginReply and HandleReply to LoggedIn, with loginInFlight
 * set along the way so that a second press is dropped. Writing panelType switches the sub-panel,
 * heading and tabs together. The panel closes at once through ClosePanel or with a fade through
 * OnClickBack, which also sets the map to NONE.
 */
using System.Collections;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;
using static Vantor.Texts;

/// <summary>The widgets of one look of the login panel; the panel takes the shown look's as its own.</summary>
public sealed class LoginLook : Component
{
    public SceneObject? panelLogin, panelSignup, panelForgetPassword, panelInvalidUser, panelInvalidEmail, panelUsedNickname, panelMessage, panelInsertNickname;
    public SceneObject? banScreen;
    public InputField? loginNickname, loginPassword, signupNickname, signupEmail, signupPassword, signupConfirm, forgetEmail, socialNickname;
    public SceneObject? errorLoginNickname, errorLoginPassword, errorSignupNickname, errorSignupEmail, errorSignupPassword, errorSignupConfirm, errorForgetEmail, errorSocialNickname;
    public Button? buttonTabLogin, buttonTabSignup;
    public Text? captionTabLogin, captionTabSignup;
    public Text? messageText;
    /// <summary>The Roman look's heading: it names the sign-up while that form shows.</summary>
    public TextSetLanguage? heading;
}

/// <summary>
/// The account entrance of the mode-choice scene: the version gate, the login form with its
/// kept login, the other sub-panels and their switches, the keyboard, and the back fade.
/// </summary>
public partial class LoginPanel : MyDebugableComponent
{
    /// <summary>
    /// The numbers are indexes into SubPanels(), so an entry added or moved here must be added or
    /// moved there too, and the range 1 to 7 in the panelType setter must grow with it.
    /// </summary>
    public enum PanelType { Login = 0, Signup = 1, ForgetPassword = 2, InvalidUser = 3, InvalidEmail = 4, UsedNickname = 5, Message = 6, InsertNickname = 7 }

    /// <summary>
    /// Holds 1 while a login is kept and 0 after a login that was not to be kept; Start fills the
    /// forms only on 1.
    /// </summary>
    public const string KeyKeepConnected = "keepConnected";
    public const string KeyUsername = "username";
    /// <summary>
    /// Compared with the whole server message, case included. A reply that differs by one character
    /// is shown as an ordinary message instead of opening the ban notice.
    /// </summary>
    public const string BanMessage = "Usuário Banido.";
    /// <summary>
    /// Searched for in the message after it is lower-cased, so this text must itself stay in lower
    /// case or it would never match.
    /// </summary>
    public const string ErrorTenMarker = "[código de erro 10]";
    /// <summary>
    /// The shortest length that passes: six characters are accepted, five are refused before any
    /// request.
    /// </summary>
    public const int MinPasswordLength = 6;
    public const string FieldErrorAnimation = "InputFieldError";

    [TextKey]
    public static class Keys
    {
        public const string BlockedTitle = "Warning.Title.3";
        public const string ErrorTitle = "UniversalError.Title.1";
        public const string GateFailed = "UniversalError.Text.19";
        public const string Simultaneous = "UniversalError.LoginScreen.ErrorSimultaneousLogin";
        public const string EmptyReply = "UniversalError.LoginScreen.ErrorLoginUser101";
        public const string Facebook = "UniversalError.LoginScreen.FacebookInstructionMessage";
        public const string NotActive = "UniversalError.LoginScreen.SignupNotActiveMessage";
        /// <summary>
        /// The text under this key is the placeholder inside the Facebook and not-active messages,
        /// which HandleReply replaces with the player's e-mail. It must not be empty, because
        /// string.Replace throws on an empty search text.
        /// </summary>
        public const string Marker = "UniversalError.LoginScreen.MarkerText";
        public const string Error10 = "UniversalError.LoginScreen.ErrorInvalidUser10";
    }

    public ChooseModeController? chooseModeController;
    public CanvasGroup? loginSceneClassic;
    public CanvasGroup? loginSceneRoma;
    /// <summary>
    /// These widget fields belong to the look bound last. Bind overwrites them, so a reference kept
    /// across a change of map points into the other look.
    /// </summary>
    public SceneObject? panelLogin, panelSignup, panelForgetPassword, panelInvalidUser, panelInvalidEmail, panelUsedNickname, panelMessage, panelInsertNickname;
    public SceneObject? banScreen;
    public InputField? loginNickname, loginPassword, signupNickname, signupEmail, signupPassword, signupConfirm, forgetEmail, socialNickname;
    public SceneObject? errorLoginNickname, errorLoginPassword, errorSignupNickname, errorSignupEmail, errorSignupPassword, errorSignupConfirm, errorForgetEmail, errorSocialNickname;
    public Button? buttonTabLogin, buttonTabSignup;
    public Text? captionTabLogin, captionTabSignup;
    public Text? messageText;
    public TextSetLanguage? heading;
    /// <summary>
    /// Both looks' switches are held side by side and are not part of LoginLook, because LoggedIn
    /// reads the two together whatever look is shown.
    /// </summary>
    public Toggle? keepConnectedToggle, keepConnectedToggleRoma;
    /// <summary>The sub-panel shown on the first frame.</summary>
    public PanelType startPanel = PanelType.Login;
    /// <summary>
    /// Outlives a change of look: Bind applies it again to the widgets it has just taken.
    /// </summary>
    private PanelType current;

    /// <summary>Runs after every successful login; by default the chosen map's main menu.</summary>
    public Action LoginFinishedCallback;

    /// <summary>
    /// Set before the version check, not first at the request, and cleared when the gate refuses,
    /// when the form sends nothing, or when the reply has been handled. A new early exit on this
    /// path must clear it too, or Enter stays dead.
    /// </summary>
    private bool loginInFlight;
    /// <summary>
    /// Kept so that a second Back press during the fade can be recognised and dropped.
    /// </summary>
    private Routine? backFade;

    /// <summary>
    /// Assigned in the constructor because a field initializer cannot refer to an instance method.
    /// </summary>
    public LoginPanel() => LoginFinishedCallback = GoToMainMenu;

    /// <summary>True from the login request until its reply has been handled.</summary>
    public bool LoginInFlight => loginInFlight;

    public PanelType panelType
    {
        get => current;
        set
        {
            // Hides the whole set first, so it does not matter which sub-panel was showing;
            // widgets that are missing are passed over.
            foreach (var p in SubPanels()) if (p.Exists()) p.SetActive(false);
            current = value;
            // Login and any number outside 1 to 7 lead to the login form, so a bad value cannot
            // index past the array. ForgetPassword, for example, is 2 and takes the third entry.
            var shown = (int)value is >= 1 and <= 7 ? SubPanels()[(int)value] : panelLogin;
            if (shown.Exists()) shown.SetActive(true);
            // The classic look has no heading, so this acts on the Roman one alone. The
            // used-nickname notice keeps the general heading, although it counts as sign-up for
            // the tabs below.
            if (heading.Exists()) heading.ApplyId(value == PanelType.Signup ? LoginPanelScene.Keys.CreateAccount : LoginPanelScene.Keys.Heading);
            // The tabs follow the form shown, whichever button led there.
            SetTabs(loginSelected: value is not (PanelType.Signup or PanelType.UsedNickname));
        }
    }

    /// <summary>
    /// Built anew on each call, so it follows the fields that Bind replaces. The order must be that
    /// of PanelType.
    /// </summary>
    private SceneObject?[] SubPanels() => [panelLogin, panelSignup, panelForgetPassword, panelInvalidUser, panelInvalidEmail, panelUsedNickname, panelMessage, panelInsertNickname];

    /// <summary>Takes the widgets of a look as the panel's own.</summary>
    public void Bind(LoginLook look)
    {
        (panelLogin, panelSignup, panelForgetPassword, panelInvalidUser, panelInvalidEmail, panelUsedNickname, panelMessage, panelInsertNickname) =
            (look.panelLogin, look.panelSignup, look.panelForgetPassword, look.panelInvalidUser, look.panelInvalidEmail, look.panelUsedNickname, look.panelMessage, look.panelInsertNickname);
        (loginNickname, loginPassword, signupNickname, signupEmail, signupPassword, signupConfirm, forgetEmail, socialNickname) =
            (look.loginNickname, look.loginPassword, look.signupNickname, look.signupEmail, look.signupPassword, look.signupConfirm, look.forgetEmail, look.socialNickname);
        (errorLoginNickname, errorLoginPassword, errorSignupNickname, errorSignupEmail, errorSignupPassword, errorSignupConfirm, errorForgetEmail, errorSocialNickname) =
            (look.errorLoginNickname, look.errorLoginPassword, look.errorSignupNickname, look.errorSignupEmail, look.errorSignupPassword, look.errorSignupConfirm, look.errorForgetEmail, look.errorSocialNickname);
        (buttonTabLogin, buttonTabSignup, captionTabLogin, captionTabSignup, messageText, banScreen, heading) =
            (look.buttonTabLogin, look.buttonTabSignup, look.captionTabLogin, look.captionTabSignup, look.messageText, look.banScreen, look.heading);
        // Goes through the setter although the value stays the same: the widgets just taken may
        // show another sub-panel, and this brings them, the heading and the tabs into line.
        panelType = current;
        // Tab goes with the frame's keys and texts in order, so text typed after it in the
        // same frame reaches the field it moved to.
        foreach (var field in new[] { loginNickname, loginPassword, signupNickname, signupEmail, signupPassword, signupConfirm })
            if (field.Exists()) field.SceneObject.GetOrAddComponent<TabKey>().panel = this;
    }

    /// <summary>On a form's field: Tab and Shift+Tab move the focus along the form.</summary>
    public sealed class TabKey : Component, IKeyEventHandler
    {
        /// <summary>
        /// Set by Bind. The fields of both looks end up with the same panel, which picks the next
        /// field from the form it currently shows.
        /// </summary>
        public LoginPanel? panel;

        public void OnKeyEvent(KeyEvent e)
        {
            // Counts only the first key-down of Tab. Repeats, releases and text events are
            // dropped, so holding the key moves the focus by one field and not through the whole
            // form.
            if (e is { Key: KeyCode.Tab, Down: true, Repeat: false, IsText: false } && panel.Exists() && panel.AnyLookShown())
                panel.MoveFocus(back: e.Shift);
        }
    }

    protected override void Start()
    {
        // With no map chosen Look gives null and nothing is bound yet; the setter below then only
        // records the start panel, and ShowPanel binds once there is a map.
        if (Look(World.MapType) is { } first && first.Exists() && first.SceneObject.GetComponent<LoginLook>() is { } parts) Bind(parts);
        panelType = startPanel;
        VantorProject.Init(this);
        // Must come after Init, which the properties are read behind, and before the check below,
        // which may start a download from this address.
        if (VantorProject.Properties is { } properties) VersionController.URL_START_WEB_API = properties.VERSION_CONTROLLER_URL;
        // Passes no callback because nothing here waits for the answer; the check still loads the
        // configuration and opens its popups.
        StartRoutine(CheckVersion(false, null));
        if (Prefs.GetInt(KeyKeepConnected) == 1)
        {
            string kept = KeptLogin.Load() ?? "";
            // Both looks' forms: the map is chosen later.
            foreach (var look in new[] { loginSceneClassic, loginSceneRoma })
            {
                if (!look.Exists() || look.SceneObject.GetComponent<LoginLook>() is not { } form) continue;
                if (form.loginNickname.Exists()) form.loginNickname.Text = Prefs.GetString(KeyUsername);
                if (form.loginPassword.Exists()) form.loginPassword.Text = kept;
            }
            // Fills the bound fields as well. When they belong to one of the two looks this writes
            // the same text again; it matters for widgets assigned without a LoginLook.
            if (loginNickname.Exists()) loginNickname.Text = Prefs.GetString(KeyUsername);
            if (loginPassword.Exists()) loginPassword.Text = kept;
            // Both switches go on together. LoggedIn relies on this: with a kept login, one switch
            // found off means the player turned it off.
            if (keepConnectedToggle.Exists()) keepConnectedToggle.IsOn = true;
            if (keepConnectedToggleRoma.Exists()) keepConnectedToggleRoma.IsOn = true;
        }
    }

    // ---------- Showing and closing ----------

    public virtual void ShowPanel()
    {
        var look = Look(World.MapType);
        // Binding comes before the look is activated, so the right sub-panel is already set when
        // it appears.
        if (look.Exists() && look.SceneObject.GetComponent<LoginLook>() is { } parts) Bind(parts);
        if (look.Exists())
        {
            look.Alpha = 1;
            look.SceneObject.SetActive(true);
        }
        StartRoutine(ReachServer());
        StartHandedRoads();
        ServerGoneNotice.TellIfSessionEnded();
    }

    /// <summary>
    /// The online road needs the server's configuration. Without one the download is tried to its
    /// end under the waiting animation; when it fails, its warning says so and the panel gives the
    /// mode choice back, whose local road needs nothing.
    /// </summary>
    private IEnumerator ReachServer()
    {
        // A configuration that is already there skips both waits and the download, and goes
        // straight to the version check.
        if (VersionController.versionConfig is null)
        {
            // The start-up check may be on its way, started this frame: one download at a time.
            yield return null;
            while (VersionController.downloadConnectionStringsUntilSucceedExecuting) yield return null;
        }
        if (VersionController.versionConfig is null)
        {
            bool reached = false;
            ServerManager.instance.ShowWaitingAnim("server configuration");
            // The finally pairs the hide with the show under the same label, also when the
            // download throws, so the animation does not stay up.
            try { yield return VersionController.DownloadConnectionStringsUntilSucceed(ok => reached = ok); }
            finally { ServerManager.instance.HideWaitingAnim("server configuration"); }
            if (!reached)
            {
                // Leaves before the version check, which would otherwise try the download once
                // more for a panel that is already closed.
                ClosePanel();
                yield break;
            }
        }
        yield return CheckVersion(false, null);
    }

    /// <summary>
    /// Hides the look's object and not the panel's own. Unlike BackFade it neither fades nor sets
    /// World.MapType itself.
    /// </summary>
    public void ClosePanel()
    {
        var look = Look(World.MapType);
        if (look.Exists()) look.SceneObject.SetActive(false);
        chooseModeController?.ShowMaptypePanel();
    }

    /// <summary>The visible look: the current map's.</summary>
    public CanvasGroup? Look(MapType map) => map switch
    {
        MapType.ROMA => loginSceneRoma,
        MapType.CLASSIC => loginSceneClassic,
        _ => null,
    };

    public void OnClickBack()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // The click is still heard, but a second fade would start from an alpha that is already
        // lowered and run the closing steps twice.
        if (backFade is { IsRunning: true }) return;
        backFade = StartRoutine(BackFade());
    }

    public bool IsFadingBack => backFade is { IsRunning: true };

    // alpha = start × (1 − t), t rising by twice the frame time: half a second.
    private IEnumerator BackFade()
    {
        // The look of the map is what fades, and what is restored at the end.
        var group = Look(World.MapType);
        // Starts from the alpha the look has now, so a look that is not fully opaque does not jump
        // up first. Without a look the time still runs and the closing steps follow.
        float start = group.Exists() ? group.Alpha : 1f;
        float t = 0;
        yield return null;
        while (true)
        {
            // With frames of 0.125 s, t goes 0.25, 0.5, 0.75 and 1: a look that starts at 1 is
            // drawn at 0.75, 0.5 and 0.25, and the fourth step leaves the loop.
            t += Time.DeltaTime * 2;
            if (t >= 1) break;
            if (group.Exists()) group.Alpha = start * (1 - t);
            yield return null;
        }
        // The mode choice is shown before the look is hidden, with no yield between them, so no
        // frame is left with neither.
        if (chooseModeController.Exists() && chooseModeController.MaptypeMenu.Exists())
        {
            chooseModeController.MaptypeMenu.Alpha = 1;
            chooseModeController.MaptypeMenu.SceneObject.SetActive(true);
        }
        // The map is remembered before it is cleared, since Look(MapType.NONE) gives null and the
        // look could no longer be found.
        var map = World.MapType;
        World.SetMapType(MapType.NONE);
        var look = Look(map);
        if (look.Exists())
        {
            // Puts back the alpha that the fade lowered, so the hidden look is opaque when it is
            // next activated.
            look.Alpha = 1;
            look.SceneObject.SetActive(false);
        }
    }

    // ---------- Sub-panel switches ----------

    public void OnClickTabLogin() => panelType = PanelType.Login;

    public void OnClickTabSignup()
    {
        // Outside the classic look the switch is made by hand: it hides just the login form, where
        // the Roman button stands, and leaves the tabs alone. It must set current itself, or Enter
        // and Tab would still act on the login form.
        if (World.MapType != MapType.CLASSIC)
        {
            if (panelLogin.Exists()) panelLogin.SetActive(false);
            if (panelSignup.Exists()) panelSignup.SetActive(true);
            current = PanelType.Signup;
            if (heading.Exists()) heading.ApplyId(LoginPanelScene.Keys.CreateAccount);
            return;
        }
        panelType = PanelType.Signup;
    }

    /// <summary>
    /// The chosen tab is the one that cannot be pressed; its disabled tint serves as the selected
    /// face. The Roman look has no tabs, so nothing happens there.
    /// </summary>
    private void SetTabs(bool loginSelected)
    {
        if (buttonTabLogin.Exists()) buttonTabLogin.Interactable = !loginSelected;
        if (buttonTabSignup.Exists()) buttonTabSignup.Interactable = loginSelected;
        if (captionTabLogin.Exists()) captionTabLogin.Color = loginSelected ? Color.White : Globals.COLOR_ORANGE;
        if (captionTabSignup.Exists()) captionTabSignup.Color = loginSelected ? Globals.COLOR_ORANGE : Color.White;
    }

    public void OnClickForgetPassword() => panelType = PanelType.ForgetPassword;
    public void OnClickBackForgetPassword() => panelType = PanelType.Login;
    public void OnClickBackInvalidUser() => panelType = PanelType.Login;
    /// <summary>
    /// A notice leads back to the form whose entry it refused: here the recovery form, for a used
    /// nickname the sign-up.
    /// </summary>
    public void OnClickBackInvalidEmail() => panelType = PanelType.ForgetPassword;
    public void OnClickBackChangedPassword() => panelType = PanelType.Login;
    public void OnClickBackSingup() => panelType = PanelType.Login;
    public void OnClickBackUsedNickname() => panelType = PanelType.Signup;
    /// <summary>
    /// Also serves the Back buttons of the free message panel and of the nickname step after a
    /// social login.
    /// </summary>
    public void OnClickBackFacebook() => panelType = PanelType.Login;

    /// <summary>Shows the free message sub-panel with this text.</summary>
    public void ShowMessage(string text)
    {
        if (messageText.Exists()) messageText.Value = text;
        panelType = PanelType.Message;
    }

    // ---------- Keyboard ----------

    protected override void Update()
    {
        if (!AnyLookShown()) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) OnReturn();
    }

    /// <summary>
    /// Looks at ActiveInHierarchy, so a look under a hidden parent does not count. Both Enter and
    /// Tab depend on it, which keeps keys from acting while the panel is closed.
    /// </summary>
    private bool AnyLookShown() => (loginSceneClassic.Exists() && loginSceneClassic.SceneObject.ActiveInHierarchy)
        || (loginSceneRoma.Exists() && loginSceneRoma.SceneObject.ActiveInHierarchy);

    private void MoveFocus(bool back)
    {
        InputField?[] cycle = current switch
        {
            PanelType.Signup => [signupNickname, signupEmail, signupPassword, signupConfirm],
            PanelType.Login => [loginNickname, loginPassword],
            _ => [],
        };
        int at = Array.FindIndex(cycle, f => f.Exists() && f.IsFocused);
        // Without a focused field nothing moves. Panels with no cycle also end here, so the
        // remainder below is never taken by a length of zero.
        if (at < 0) return;
        // Going back adds length minus one to avoid a negative index. On the four sign-up fields,
        // back from 0 gives (0 + 3) % 4 = 3, and forward from 3 gives (3 + 1) % 4 = 0.
        int next = (at + (back ? cycle.Length - 1 : 1)) % cycle.Length;
        // The ! holds because the search above matched only a field that exists; the next one
        // carries no such promise, hence its null check.
        cycle[at]!.DeactivateInputField();
        cycle[next]?.ActivateInputField();
    }

    private void OnReturn()
    {
        switch (current)
        {
            case PanelType.Login: OnClickEnter(); break;
            case PanelType.Signup: OnClickSign(); break;
            case PanelType.ForgetPassword: OnClickConfirm(); break;
            case PanelType.InsertNickname: OnClickConfirmNickname(); break;
            // On the notices Enter leads to the login form, whichever form the notice's own button
            // goes to.
            default: panelType = PanelType.Login; break;
        }
    }

    // ---------- Version gate ----------

    public IEnumerator CheckVersion(bool useWaitingAnim, Action<bool>? onSuccessAction)
    {
        if (useWaitingAnim) ServerManager.instance.ShowWaitingAnim("version check");
        // Stays false unless a configuration is at hand and does not block, so a failed download
        // counts as a refusal.
        bool result = false;
        // The start-up check of a developer run may be on its way, started this frame: one download at a time.
        yield return null;
        while (VersionController.downloadConnectionStringsUntilSucceedExecuting) yield return null;
        if (VersionController.versionConfig is null)
        {
            bool? answer = null;
            yield return VersionController.DownloadConnectionStrings(ok => answer = ok);
            // A callback that never came leaves null, which is treated like a failed download.
            if (answer == true) result = !OpenIfBlocked();
        }
        else result = !OpenIfBlocked();
        // The flag is used up here, so the notice appears once; for this one check it refuses even
        // a version that passed.
        if (Globals.errorOnLoginUserAlreadyLoggedIn)
        {
            result = false;
            Globals.errorOnLoginUserAlreadyLoggedIn = false;
            OpenMessage(T(Keys.ErrorTitle), T(Keys.Simultaneous), null);
        }
        // Called for a refusal as well as a success. OnClickEnter depends on that to clear
        // loginInFlight.
        onSuccessAction?.Invoke(result);
    }

    private static bool OpenIfBlocked()
    {
        // A missing configuration counts as not blocked here; CheckVersion has dealt with that
        // case before it asks.
        if (VersionController.versionConfig is not { isBlocked: true } config) return false;
        string store = config.storeUrl ?? "";
        OpenMessage(T(Keys.BlockedTitle), config.updateMessage ?? "", () =>
        {
            if (!string.IsNullOrEmpty(store)) WebService.OpenUrl(store);
            PopupManager.instance.ClosePopup(false);
        });
        return true;
    }

    private static void OpenMessage(string title, string message, Action? ok)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(title, message, ok ?? (() => PopupManager.instance.ClosePopup(false)));
    }

    // ---------- Password login ----------

    public void OnClickEnter()
    {
        // A second Enter while a login is on its way would load the main menu twice.
        if (loginInFlight) return;
        MultiSceneDataHolder.instance?.SetDataById(MultiSceneDataHolder.IsInitedSFS, false);
        // Set before the routine starts, because the version check takes at least one frame in
        // which Enter could be pressed again.
        loginInFlight = true;
        StartRoutine(CheckVersion(false, ok =>
        {
            if (!ok)
            {
                loginInFlight = false;
                OpenMessage(T(Keys.ErrorTitle), T(Keys.GateFailed), null);
                return;
            }
            // False means that no request went out, so no reply will come to clear the flag.
            if (!SendLogin()) loginInFlight = false;
        }));
    }

    private bool SendLogin()
    {
        string nickname = loginNickname.Exists() ? loginNickname.Text : "";
        string password = loginPassword.Exists() ? loginPassword.Text : "";
        bool ok = true;
        // Both checks run before anything is decided, so an empty nickname with the password
        // "12345" marks both fields at once.
        if (nickname.Length == 0) ok = FieldError(loginNickname, errorLoginNickname);
        if (password.Length < MinPasswordLength) ok = FieldError(loginPassword, errorLoginPassword);
        // Asked even when the fields were refused. An answer of true means the hook has taken the
        // press over, and no request is sent.
        if (DeveloperHooks.LoginSwitch?.Invoke(nickname, password) == true) return false;
        if (!ok)
        {
            ServerManager.instance.HideWaitingAnim("login form refused");
            return false;
        }
        // Marks from an earlier refusal go away only once both fields pass.
        if (errorLoginNickname.Exists()) errorLoginNickname.SetActive(false);
        if (errorLoginPassword.Exists()) errorLoginPassword.SetActive(false);
        // The callback holds the two texts as sent, so edits made while waiting do not change what
        // is stored later. The task is not awaited; OnLoginReply clears the flag in its own
        // finally.
        ServerManager.instance.DoLogin(nickname, password, reply => _ = OnLoginReply(nickname, password, reply));
        return true;
    }

    private static bool FieldError(InputField? field, SceneObject? box)
    {
        if (field.Exists()) field.SceneObject.GetComponent<FieldErrorShake>()?.Play();
        if (box.Exists()) box.SetActive(true);
        // The constant result lets the caller mark the field and note the refusal in one
        // assignment.
        return false;
    }

    private async Task OnLoginReply(string nickname, string password, string? reply)
    {
        try
        {
            Globals.playerPassword = password;
            // Awaited before the reply is read, whatever it says, so the main menu is not opened
            // until this has finished.
            if (QServices.Instance is { } services) await services.Initialize(true);
            // The catalogue's processing overlay is ours to close once it is loaded.
            PanelsService.Instance?.HideProcessing(false);
            // The panel may have been destroyed during the wait. The reply is then dropped, and
            // the finally still runs.
            if (!this.Exists()) return;
            HandleReply(nickname, password, reply);
        }
        finally
        {
            loginInFlight = false;
        }
    }

    private void HandleReply(string nickname, string password, string? reply)
    {
        // A transport failure answers null: the player is told, as for an empty reply.
        if (string.IsNullOrEmpty(reply))
        {
            ShowMessage(T(Keys.EmptyReply));
            ServerManager.instance.HideWaitingAnim("empty login reply");
            return;
        }
        var login = WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out _);
        if (login is null)
        {
            ShowMessage(T(Keys.EmptyReply));
            ServerManager.instance.HideWaitingAnim("unreadable login reply");
            return;
        }
        string email = login.Jogador?.Email ?? "";
        // For a refusal this text chooses what is shown: none gives the invalid-user panel, the
        // ban text the ban notice, the error 10 marker its own message, and other text appears as
        // it came.
        string message = login.Mensagem ?? "";
        // The two special cases also come with Sucesso set, so they must be tested before the
        // plain success or they would log the player in.
        if (login.Sucesso && login.ContaFacebook) ShowMessage(T(Keys.Facebook).Replace(T(Keys.Marker), email, StringComparison.Ordinal));
        else if (login.Sucesso && login.AtivacaoPendente) ShowMessage(T(Keys.NotActive).Replace(T(Keys.Marker), email, StringComparison.Ordinal));
        // A success without the player is no login: nothing could run on it.
        else if (login.Sucesso && login.Jogador is null) ShowMessage(T(Keys.EmptyReply));
        else if (login.Sucesso)
        {
            // Returns past the hide at the end, so on success the waiting animation is not closed
            // here.
            LoggedIn(nickname, password, login);
            return;
        }
        else if (message.Length == 0) panelType = PanelType.InvalidUser;
        else if (message == BanMessage) { if (banScreen.Exists()) banScreen.SetActive(true); }
        else if (message.ToLowerInvariant().Contains(ErrorTenMarker, StringComparison.Ordinal)) ShowMessage(T(Keys.Error10));
        else ShowMessage(message);
        ServerManager.instance.HideWaitingAnim("login refused");
    }

    private void LoggedIn(string nickname, string password, Usuario.UsuarioVantorLogin login)
    {
        bool classicOn = keepConnectedToggle.Exists() && keepConnectedToggle.IsOn;
        bool romaOn = keepConnectedToggleRoma.Exists() && keepConnectedToggleRoma.IsOn;
        // With a kept login both switches started on, so classic on and Roman off means the player
        // switched one off, and the login is forgotten. Without a kept login the same pair means
        // one was switched on, and the login is kept.
        bool remember = Prefs.GetInt(KeyKeepConnected) == 1 ? classicOn && romaOn : classicOn || romaOn;
        if (remember)
        {
            // Flag, name and password are written or removed together, since Start reads all three
            // as one.
            Prefs.SetInt(KeyKeepConnected, 1);
            Prefs.SetString(KeyUsername, nickname);
            KeptLogin.Save(password);
        }
        else
        {
            Prefs.SetInt(KeyKeepConnected, 0);
            Prefs.DeleteKey(KeyUsername);
            KeptLogin.Delete();
        }
        Prefs.Save();
        // The login data is stored before the callback at the end, which may already change the
        // scene.
        Globals.SetConfigData(login);
        AnalyticsManager.Instance?.CheckUserDev(login.UserData?.Apelido ?? "");
        AnalyticsManager.Instance?.Login(login.UserData?.IdVantorGames ?? 0);
        LoginFinishedCallback();
    }

    /// <summary>
    /// With a map other than these two no scene is loaded.
    /// </summary>
    private static void GoToMainMenu()
    {
        switch (World.MapType)
        {
            case MapType.ROMA: SceneManager.instance.ChangeScene(MainMenuScene.Roma, true); break;
            case MapType.CLASSIC: SceneManager.instance.ChangeScene(MainMenuScene.Classic, true); break;
        }
    }
}
