/*
 * Handles the ways into an account other than the ordinary login form. Each form handler reads its
 * fields, marks the bad ones and sends a request through ServerManager; the matching reply handler
 * parses the JSON and then shows a message, changes panelType or logs the player in. Replies
 * arrive later, so every callback first checks that the panel still exists. An empty or unreadable
 * reply becomes null and gets its own message, apart from a refusal by the server.
 * StartHandedRoads can open the nickname step or the token login from values set beforehand.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;
using Vantor;
using static Vantor.Texts;

/// <summary>
/// The login panel's other roads: sign-up, password recovery, the nickname after a social
/// login and the token login of a hosting page. Sign-up and recovery end on a message; only
/// the nickname and token roads log the player in.
/// </summary>
public partial class LoginPanel
{
    /// <summary>
    /// Looked for in the server's refusal text, as the only sign that the nickname was the reason.
    /// </summary>
    public const string NicknameWord = "apelido";
    /// <summary>
    /// The equals sign belongs to the constant, because TokensOf cuts off its full length, 13
    /// characters, to reach the value.
    /// </summary>
    public const string TokenParameter = "access_token=";

    [TextKey]
    public static class RoadKeys
    {
        public const string Profanity = "UniversalError.LoginScreen.ErrorPalavroes";
        public const string SignupEmpty = "UniversalError.LoginScreen.Error103";
        public const string SignupDone = "UniversalError.LoginScreen.SignupNotFinishedMessage";
        public const string ResetEmpty = "UniversalError.LoginScreen.ErrorPasswordChange";
        public const string ResetDone = "UniversalError.LoginScreen.ChangePasswordMessage";
        public const string SocialEmpty = "UniversalError.LoginScreen.ErrorCadastroFacebook";
        public const string TokenEmpty = "UniversalError.LoginScreen.ErrorAutomaticLogin100";
        public const string SocialFailed = "UniversalError.LoginScreen.ErrorLoginFacebook";
    }

    private static readonly Regex EmailPattern = new(
        @"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$",
        RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    /// <summary>The page address a hosting page hands to the token login; a developer run may set one.</summary>
    public static string? PageAddress { get => PageAddressSlot.Value; set => PageAddressSlot.Value = value; }
    private static readonly HostLocal<string?> PageAddressSlot = new();

    /// <summary>A social token a developer run starts with: the nickname step opens with it.</summary>
    public static string? StartSocialToken { get => StartSocialTokenSlot.Value; set => StartSocialTokenSlot.Value = value; }
    private static readonly HostLocal<string?> StartSocialTokenSlot = new();

    /// <summary>
    /// Set before the roads start, so showing the form again does not repeat them.
    /// </summary>
    private bool handedRoadsChecked;

    public static bool IsEmailValid(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try { return EmailPattern.IsMatch(email); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    // The roads a developer run hands over start once, when the form first shows.
    private void StartHandedRoads()
    {
        if (handedRoadsChecked) return;
        handedRoadsChecked = true;
        if (StartSocialToken is { Length: > 0 } social)
        {
            Globals.playerTokenFacebook = social;
            panelType = PanelType.InsertNickname;
        }
        // An empty address also goes through: it holds no token, so CheckToken just hides the
        // waiting animation.
        if (PageAddress is not null) CheckToken();
    }

    /// <summary>
    /// A missing field reads as empty text and so fails the same checks as one left blank.
    /// </summary>
    private static string FieldText(InputField? field) => field.Exists() ? field.Text : "";

    private static void HideBox(SceneObject? box)
    {
        if (box.Exists()) box.SetActive(false);
    }

    // ---------- Sign-up ----------

    public virtual void OnClickSign()
    {
        string nickname = FieldText(signupNickname);
        string email = FieldText(signupEmail);
        string password = FieldText(signupPassword);
        string confirm = FieldText(signupConfirm);
        // The checks do not stop at the first failure, so all the faulty fields are marked in one
        // go.
        bool ok = true;
        if (nickname.Length == 0) ok = FieldError(signupNickname, errorSignupNickname);
        else if (Quarnel.Profanity.Check(nickname))
        {
            ok = FieldError(signupNickname, errorSignupNickname);
            OpenMessage(T(Keys.BlockedTitle), T(RoadKeys.Profanity), null);
        }
        if (!IsEmailValid(email)) ok = FieldError(signupEmail, errorSignupEmail);
        if (password.Length < MinPasswordLength) ok = FieldError(signupPassword, errorSignupPassword);
        if (confirm.Length < MinPasswordLength) ok = FieldError(signupConfirm, errorSignupConfirm);
        // Two passwords that differ end the attempt here whatever the earlier checks found, with
        // the password field shaken and the confirmation marked.
        if (password != confirm)
        {
            Shake(signupPassword);
            FieldError(signupConfirm, errorSignupConfirm);
            return;
        }
        if (!ok) return;
        // Marks left by an earlier attempt are cleared only once everything has passed, just
        // before the request goes out.
        foreach (var box in new[] { errorSignupNickname, errorSignupEmail, errorSignupPassword, errorSignupConfirm }) HideBox(box);
        // The email is captured now, so the closing message names the address that was sent even
        // if the field has changed since.
        ServerManager.instance.DoCadastro(nickname, email, password, reply => { if (this.Exists()) OnSignupReply(email, reply); });
    }

    private static void Shake(InputField? field)
    {
        if (field.Exists()) field.SceneObject.GetComponent<FieldErrorShake>()?.Play();
    }

    private void OnSignupReply(string email, string? reply)
    {
        var login = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out _);
        if (login is null)
        {
            ShowMessage(T(RoadKeys.SignupEmpty));
            return;
        }
        if (login.Sucesso)
        {
            // Success does not log the player in: it shows a message with the address filled in,
            // with a separate text for an account flagged ContaFacebook.
            ShowMessage(WithMarker(login.ContaFacebook ? Keys.Facebook : RoadKeys.SignupDone, email));
            return;
        }
        Refused(login.Mensagem ?? "", StringComparison.OrdinalIgnoreCase);
    }

    // A refusal naming the nickname goes back to the sign-up form through the used-nickname notice.
    private void Refused(string message, StringComparison nicknameCase)
    {
        if (messageText.Exists()) messageText.Value = message.ToUpperInvariant();
        // The case rule decides the panel: "Apelido em uso" leads to UsedNickname under
        // OrdinalIgnoreCase, which sign-up passes, but to Message under Ordinal, which the social
        // road passes. The search uses the server's own text, not the upper-cased copy.
        panelType = message.Contains(NicknameWord, nicknameCase) ? PanelType.UsedNickname : PanelType.Message;
    }

    /// <summary>
    /// The marker is itself a looked-up text, so it must read the same inside the message for the
    /// address to be put in.
    /// </summary>
    private static string WithMarker(string key, string email) => T(key).Replace(T(Keys.Marker), email, StringComparison.Ordinal);

    // ---------- Password recovery ----------

    public virtual void OnClickConfirm()
    {
        string email = FieldText(forgetEmail);
        if (!IsEmailValid(email))
        {
            FieldError(forgetEmail, errorForgetEmail);
            return;
        }
        HideBox(errorForgetEmail);
        ServerManager.instance.DoResetPassword(email, reply => { if (this.Exists()) OnResetReply(email, reply); });
    }

    private void OnResetReply(string email, string? reply)
    {
        var answer = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<Usuario.UsuarioResetPassword>(reply, out _);
        // A refusal opens the InvalidEmail panel, and the server's own words are not shown.
        if (answer is null) ShowMessage(T(RoadKeys.ResetEmpty));
        else if (answer.Sucesso) ShowMessage(WithMarker(RoadKeys.ResetDone, email));
        else panelType = PanelType.InvalidEmail;
    }

    // ---------- Nickname after a social login ----------

    public virtual void OnClickConfirmNickname()
    {
        string nickname = FieldText(socialNickname);
        if (nickname.Length == 0)
        {
            FieldError(socialNickname, errorSocialNickname);
            return;
        }
        HideBox(errorSocialNickname);
        // The token must already be in Globals by now; StartHandedRoads puts it there for a
        // developer run.
        ServerManager.instance.DoCadastroFB(nickname, Globals.playerTokenFacebook, reply => { if (this.Exists()) OnSocialReply(reply); });
    }

    private void OnSocialReply(string? reply)
    {
        var login = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out _);
        if (login is null) ShowMessage(T(RoadKeys.SocialEmpty));
        else if (login.Sucesso) LoggedInWithoutPassword(login);
        else Refused(login.Mensagem ?? "", StringComparison.Ordinal);
    }

    private void LoggedInWithoutPassword(Usuario.UsuarioVantorLogin login)
    {
        // A success without player data cannot be used, so it stops before any global state or
        // analytics is touched.
        if (login.Jogador is null)
        {
            ShowMessage(T(Keys.EmptyReply));
            ServerManager.instance.HideWaitingAnim("login reply without the player");
            return;
        }
        Globals.SetConfigData(login);
        AnalyticsManager.Instance?.CheckUserDev(login.UserData?.Apelido ?? "");
        AnalyticsManager.Instance?.Login(login.UserData?.IdVantorGames ?? 0);
        // Comes last, so the reply's configuration is stored before the login flow moves on.
        LoginFinishedCallback();
    }

    /// <summary>A social login failed: its message, or the common one when it has none.</summary>
    public void OnFacebookLoginError(string message) =>
        ShowMessage(string.IsNullOrEmpty(message) ? T(RoadKeys.SocialFailed) : message);

    // ---------- Token login ----------

    /// <summary>The token login of the page address the hosting page handed over.</summary>
    public void CheckToken() => CheckToken(PageAddress ?? "");

    /// <summary>Sends one token login per non-empty "access_token=" parameter of the address's query.</summary>
    public void CheckToken(string pageAddress)
    {
        int sent = 0;
        foreach (string token in TokensOf(pageAddress))
        {
            sent++;
            ServerManager.instance.DoLoginToken(token, reply => { if (this.Exists()) OnTokenReply(reply); });
        }
        // With no request sent there is no reply to hide the waiting animation, so it is hidden
        // here; otherwise OnTokenReply does it.
        if (sent == 0) ServerManager.instance.HideWaitingAnim("no page token");
    }

    /// <summary>The tokens of a page address, in order; none without a "?".</summary>
    public static IEnumerable<string> TokensOf(string pageAddress)
    {
        // For "page?lang=pt&access_token=abc&access_token=" this yields only "abc": the first
        // parameter lacks the name and the last has no value. Being an iterator, it parses as the
        // caller loops.
        int mark = (pageAddress ?? "").IndexOf('?', StringComparison.Ordinal);
        if (mark < 0) yield break;
        string query = pageAddress![(mark + 1)..];
        // A second "?" ends the query, so "page?access_token=a?b" yields "a".
        int next = query.IndexOf('?', StringComparison.Ordinal);
        if (next >= 0) query = query[..next];
        foreach (string parameter in query.Split('&'))
        {
            if (!parameter.Contains(TokenParameter, StringComparison.Ordinal) || parameter.Length < TokenParameter.Length) continue;
            string token = parameter[TokenParameter.Length..];
            if (token.Length > 0) yield return token;
        }
    }

    private void OnTokenReply(string? reply)
    {
        // Hidden before the reply is examined, so every outcome below, including an unreadable
        // reply, ends the wait.
        ServerManager.instance.HideWaitingAnim("token login reply");
        var login = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out _);
        if (login is null)
        {
            ShowMessage(T(RoadKeys.TokenEmpty));
            return;
        }
        string email = login.Jogador?.Email ?? "";
        // The order matters: a Facebook account or a pending activation can also arrive with
        // Sucesso set, and must be caught before the plain success that logs in. Sucesso with
        // AtivacaoPendente, for instance, shows the NotActive message and leaves the player logged
        // out.
        if (login.Sucesso && login.ContaFacebook) ShowMessage(WithMarker(Keys.Facebook, email));
        else if (login.Sucesso && login.AtivacaoPendente) ShowMessage(WithMarker(Keys.NotActive, email));
        else if (login.Sucesso) LoggedInWithoutPassword(login);
        else if (!string.IsNullOrEmpty(login.Mensagem)) ShowMessage(login.Mensagem);
        else panelType = PanelType.InvalidUser;
    }
}

/// <summary>The scene's social-login component: it does nothing; the road that would start there is left open.</summary>
public sealed class FacebookManager : Engine.Component;
