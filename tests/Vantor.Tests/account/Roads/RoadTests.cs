/*
 * Covers the ways into the game that go through the login panel besides the plain login: sign-up,
 * password recovery, a social nickname and a token in the page address, plus the case where the
 * version check fails. A typical test scripts a reply on the web fake, brings the lobby to the
 * panel, submits, and drives the lobby until panelType or the active scene changes. It then
 * compares the sub-panel, the message text and the number of requests. Scripts and static start
 * values must be in place before the step that uses them.
 */
using Engine;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.account.Roads;

/// <summary>
/// These checks call static functions of the login panel, so they run without a lobby or a server.
/// </summary>
public sealed class EmailPatternTests
{
    /// <summary>
    /// The cases mark the borders of the last part of the address: br and com pass, one letter or
    /// five do not, and 123 passes while 1234 does not. A bracketed IP address and an accented
    /// letter are accepted; a missing dot, a missing @ and an empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("ana@vantor.br", true)]
    [InlineData("ana.souza-1@mail.vantor.com", true)]
    [InlineData("ana@vantor", false)]
    [InlineData("ana@vantor.b", false)]
    [InlineData("ana@vantor.abcde", false)]
    [InlineData("ana@vantor.123", true)]
    [InlineData("ana@vantor.1234", false)]
    [InlineData("ana@[10.0.0.1]", true)]
    [InlineData("joão@vantor.br", true)]
    [InlineData("ana vantor.br", false)]
    [InlineData("", false)]
    public void The_e_mail_pattern_takes_these_addresses(string email, bool valid) => Assert.Equal(valid, LoginPanel.IsEmailValid(email));

    /// <summary>
    /// The query runs from the first question mark to the next one, so c3 in the third case is not
    /// read and a1 and b2 remain. A parameter with no value gives no token, and an address without
    /// a query gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("https://vantor.invalid/jogo", new string[0])]
    [InlineData("https://vantor.invalid/jogo?lang=pt&access_token=abc&access_token=", new[] { "abc" })]
    [InlineData("https://vantor.invalid/jogo?access_token=a1&access_token=b2?access_token=c3", new[] { "a1", "b2" })]
    [InlineData("https://vantor.invalid/jogo?", new string[0])]
    public void A_page_address_yields_one_token_per_non_empty_parameter_of_its_first_query(string address, string[] tokens) =>
        Assert.Equal(tokens, LoginPanel.TokensOf(address).ToArray());
}

public sealed class RoadTests : IDisposable
{
    /// <summary>
    /// A new lobby per test case keeps request counts, accounts and scripted replies from reaching
    /// the next case.
    /// </summary>
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    private static string Text(string key) => LanguageManager.TextById(key)!;

    private FakeWebApi Web => lobby.Fakes.Web!;

    /// <summary>
    /// Fills the classic sign-up form but does not submit it, so that callers can choose the
    /// button, the Return key or a direct call. The panel starts on the login form, hence the
    /// switch to the sign-up tab first.
    /// </summary>
    private LoginPanel SignupForm(string nickname, string email, string password, string confirm)
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        panel.OnClickTabSignup();
        panel.signupNickname!.Text = nickname;
        panel.signupEmail!.Text = email;
        panel.signupPassword!.Text = password;
        panel.signupConfirm!.Text = confirm;
        return panel;
    }

    private static bool Shaking(Engine.Ui.InputField? f) => f!.SceneObject.GetComponent<FieldErrorShake>()!.IsShaking;

    /// <summary>
    /// The second case also leaves the nickname empty. Its mark must appear along with the password
    /// one, which shows that checking goes on after the first bad field.
    /// </summary>
    [Theory]
    [InlineData("NOVO", false)]
    [InlineData("", true)]
    public void Mismatching_passwords_flash_both_fields_show_only_the_confirmation_box_and_send_nothing(string nickname, bool nicknameMarked)
    {
        var panel = SignupForm(nickname, "novo@vantor.br", "senha1", "senha2");
        lobby.Click(panel.panelSignup!.Transform.Find("ButtonSign")!.SceneObject);
        Assert.True(Shaking(panel.signupPassword));
        Assert.True(Shaking(panel.signupConfirm));
        Assert.True(panel.errorSignupConfirm!.ActiveSelf);
        // Only the confirmation gets an error box although both password fields shake, since the
        // password by itself is acceptable.
        Assert.False(panel.errorSignupPassword!.ActiveSelf);
        Assert.False(panel.errorSignupEmail!.ActiveSelf);
        Assert.Equal(nicknameMarked, panel.errorSignupNickname!.ActiveSelf);
        // The steps give a request that should not exist time to arrive before the count is read.
        lobby.Step(10);
        Assert.Equal(0, Web.Count(FakeWebApi.SignUpPath));
        Assert.Equal(LoginPanel.PanelType.Signup, panel.panelType);
    }

    [Fact]
    public void The_roman_form_names_the_sign_up_in_its_heading_while_it_shows_and_its_back_button_returns_to_the_login()
    {
        var panel = lobby.ToLogin(MapType.ROMA);
        // One heading serves both sub-panels, so its text has to change on the way in and change
        // back on the way out.
        var heading = panel.heading!.SceneObject.GetComponent<Engine.Ui.Text>()!;
        Assert.Equal(Text(LoginPanelScene.Keys.Heading), heading.Value);
        lobby.Click(panel.panelLogin!.Transform.Find("ButtonCreateAccount")!.SceneObject);
        Assert.Equal(LoginPanel.PanelType.Signup, panel.panelType);
        Assert.Equal(Text(LoginPanelScene.Keys.CreateAccount), heading.Value);
        lobby.Click(panel.panelSignup!.Transform.Find("ButtonBack")!.SceneObject);
        Assert.Equal(LoginPanel.PanelType.Login, panel.panelType);
        Assert.Equal(Text(LoginPanelScene.Keys.Heading), heading.Value);
    }

    [Fact]
    public void A_refused_nickname_is_marked_and_explained_in_the_message_popup_and_nothing_is_sent()
    {
        // The word list is set here so that the refusal depends on a known word, and it must be in
        // place before the form is submitted.
        Quarnel.Profanity.softProfanityWords = ["bobao"];
        var panel = SignupForm("bobao", "novo@vantor.br", "senha1", "senha1");
        panel.OnClickSign();
        Assert.True(panel.errorSignupNickname!.ActiveSelf);
        var popup = SceneObject.FindFirstObjectByType<PopupMessage>();
        Assert.True(popup.Exists());
        // The mark alone does not say why the nickname was refused, so the popup is searched for
        // the reason, inactive texts included.
        Assert.Contains(popup!.SceneObject.GetComponentsInChildren<Engine.Ui.Text>(true), t => t.Value == Text(LoginPanel.RoadKeys.Profanity));
        lobby.Step(10);
        Assert.Equal(0, Web.Count(FakeWebApi.SignUpPath));
    }

    [Fact]
    public void A_sign_up_creates_an_account_that_logs_in_at_once_and_the_same_nickname_is_then_refused()
    {
        var panel = SignupForm("NOVO1", "novo1@vantor.br", "segredo1", "segredo1");
        // Return must submit the form just as its button does.
        lobby.PressKey(KeyCode.Return);
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.Message, "the sign-up message");
        // The translated message holds a marker that is replaced by the typed e-mail.
        Assert.Equal(Text(LoginPanel.RoadKeys.SignupDone).Replace(Text(LoginPanel.Keys.Marker), "novo1@vantor.br"), panel.messageText!.Value);
        Assert.NotNull(Web.Accounts.Find("NOVO1"));
        // Signing up creates the account but does not log the player in, so there is no login data
        // yet.
        Assert.Null(Globals.LoginData);
        // The password must not appear in readable form in the body of any request.
        Assert.DoesNotContain("segredo1", string.Join("\n", Web.Requests.Select(r => r.Body)));

        // The form keeps what was typed. Only the e-mail is replaced here, so the second try sends
        // NOVO1 again and is refused for the nickname alone.
        panel.OnClickBackFacebook();
        panel.OnClickTabSignup();
        panel.signupEmail!.Text = "outro@vantor.br";
        panel.OnClickSign();
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.UsedNickname, "the used-nickname notice");
        panel.OnClickBackUsedNickname();
        Assert.Equal(LoginPanel.PanelType.Signup, panel.panelType);
        Assert.Equal("NOVO1", panel.signupNickname!.Text);
    }

    // The reply as sent, the sub-panel and the message it shows ("*" in a message: the typed e-mail).
    public static TheoryData<string?, LoginPanel.PanelType, string> SignupReplies => new()
    {
        { null, LoginPanel.PanelType.Message, LoginPanel.RoadKeys.SignupEmpty },
        { """{"Sucesso":true,"ContaFacebook":true}""", LoginPanel.PanelType.Message, "*" + LoginPanel.Keys.Facebook },
        { """{"Sucesso":true}""", LoginPanel.PanelType.Message, "*" + LoginPanel.RoadKeys.SignupDone },
        { """{"Sucesso":false,"Mensagem":"Apelido em uso"}""", LoginPanel.PanelType.UsedNickname, "=APELIDO EM USO" },
        { """{"Sucesso":false,"Mensagem":"E-mail já cadastrado"}""", LoginPanel.PanelType.Message, "=E-MAIL JÁ CADASTRADO" },
    };

    /// <summary>
    /// The first character says how to read the expectation: "*" translates the key and puts the
    /// e-mail in place of the marker, "=" takes the rest literally, and anything else is a plain
    /// key. A lone "=" gives an empty text, but an empty string would throw at what[0].
    /// </summary>
    private string Expected(string what, string email) => what[0] switch
    {
        '*' => Text(what[1..]).Replace(Text(LoginPanel.Keys.Marker), email),
        '=' => what[1..],
        _ => Text(what),
    };

    /// <summary>
    /// A null body stands for a failed call: status 500 with nothing in it.
    /// </summary>
    private static RouteScript Reply(string? body) => body is null ? new RouteScript { Status = 500, Body = "" } : new RouteScript { Body = body };

    /// <summary>
    /// A refusal shows the server's text in upper case with its accents kept, so "E-mail já
    /// cadastrado" becomes "E-MAIL JÁ CADASTRADO". The text about the nickname goes to its own
    /// sub-panel and the other to the general message.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignupReplies))]
    public void Each_sign_up_reply_ends_on_its_sub_panel(string? reply, LoginPanel.PanelType shown, string message)
    {
        Web.Script("POST", FakeWebApi.SignUpPath, Reply(reply));
        var panel = SignupForm("NOVO2", "novo2@vantor.br", "segredo1", "segredo1");
        panel.OnClickSign();
        lobby.Drive(() => panel.panelType != LoginPanel.PanelType.Signup, "the sign-up reply");
        Assert.Equal(shown, panel.panelType);
        Assert.Equal(Expected(message, "novo2@vantor.br"), panel.messageText!.Value);
        // No reply to a sign-up may enter the game, so the scene under the panel stays the mode
        // choice.
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
    }

    [Fact]
    public void Recovery_checks_the_address_first_and_tells_a_known_from_an_unknown_e_mail()
    {
        // The account is put straight into the fake's store, so no sign-up request is involved.
        Web.Accounts.SignUp("CAROL", "carol@vantor.br", "segredo1");
        var panel = lobby.ToLogin(MapType.CLASSIC);
        panel.OnClickForgetPassword();
        // The address lacks the dot and ending that the e-mail pattern asks for, so it must be
        // stopped before a request is made.
        panel.forgetEmail!.Text = "carol@vantor";
        lobby.Click(panel.panelForgetPassword!.Transform.Find("ButtonConfirm")!.SceneObject);
        Assert.True(panel.errorForgetEmail!.ActiveSelf);
        lobby.Step(5);
        Assert.Equal(0, Web.Count(FakeWebApi.ResetPath));

        panel.forgetEmail.Text = "carol@vantor.br";
        lobby.PressKey(KeyCode.Return);
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.Message, "the recovery message");
        // A valid address has to clear the mark left by the refused one.
        Assert.False(panel.errorForgetEmail.ActiveSelf);
        Assert.Equal(Expected("*" + LoginPanel.RoadKeys.ResetDone, "carol@vantor.br"), panel.messageText!.Value);

        // The same form is used again for an unknown address, which has a sub-panel of its own
        // whose back button returns to the form and not to the login.
        panel.OnClickForgetPassword();
        panel.forgetEmail.Text = "ninguem@vantor.br";
        panel.OnClickConfirm();
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.InvalidEmail, "the unknown e-mail");
        panel.OnClickBackInvalidEmail();
        Assert.Equal(LoginPanel.PanelType.ForgetPassword, panel.panelType);

        // The address is still in the field, so only the scripted failure makes this result differ
        // from the one before.
        Web.Script("POST", FakeWebApi.ResetPath, Reply(null));
        panel.OnClickConfirm();
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.Message, "the failed recovery");
        Assert.Equal(Text(LoginPanel.RoadKeys.ResetEmpty), panel.messageText!.Value);
    }

    /// <summary>
    /// Here the search for the word is case-sensitive: "Apelido em uso" ends on the general message
    /// and "o apelido está em uso" on the nickname notice. The sign-up form sends that first text
    /// to the nickname notice instead, so the two roads must not be merged without care.
    /// </summary>
    public static TheoryData<string?, LoginPanel.PanelType, string> SocialReplies => new()
    {
        { null, LoginPanel.PanelType.Message, LoginPanel.RoadKeys.SocialEmpty },
        { """{"Sucesso":false,"Mensagem":"Apelido em uso"}""", LoginPanel.PanelType.Message, "=APELIDO EM USO" },
        { """{"Sucesso":false,"Mensagem":"o apelido está em uso"}""", LoginPanel.PanelType.UsedNickname, "=O APELIDO ESTÁ EM USO" },
    };

    [Theory]
    [MemberData(nameof(SocialReplies))]
    public void Each_refused_social_nickname_reply_ends_on_its_sub_panel_where_only_the_lower_case_word_names_the_nickname(string? reply, LoginPanel.PanelType shown, string message)
    {
        Web.Script("POST", FakeWebApi.SocialSignUpPath, Reply(reply));
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // Setting the sub-panel directly skips the social login that would normally lead to this
        // step.
        panel.panelType = LoginPanel.PanelType.InsertNickname;
        panel.socialNickname!.Text = "FACE1";
        panel.OnClickConfirmNickname();
        lobby.Drive(() => panel.panelType != LoginPanel.PanelType.InsertNickname, "the nickname reply");
        Assert.Equal(shown, panel.panelType);
        // No row here starts with "*", so the e-mail argument is not used and can be empty.
        Assert.Equal(Expected(message, ""), panel.messageText!.Value);
    }

    [Fact]
    public void A_social_nickname_with_a_registered_token_logs_in_without_a_password_and_an_empty_one_is_marked()
    {
        // The fake has to know the token before it is sent, and the global carries it to the panel
        // as a finished social login would.
        Web.Accounts.AddSocialToken("fb-token-7");
        Globals.playerTokenFacebook = "fb-token-7";
        var panel = lobby.ToLogin(MapType.ROMA);
        panel.panelType = LoginPanel.PanelType.InsertNickname;
        // The first click comes with an empty nickname, which must be marked and must send
        // nothing.
        lobby.Click(panel.panelInsertNickname!.Transform.Find("ButtonConfirm")!.SceneObject);
        Assert.True(panel.errorSocialNickname!.ActiveSelf);
        lobby.Step(5);
        Assert.Equal(0, Web.Count(FakeWebApi.SocialSignUpPath));

        panel.socialNickname!.Text = "FACE2";
        lobby.PressKey(KeyCode.Return);
        lobby.Drive(() => lobby.Active == MainMenuScene.Roma, "the Roman main menu");
        Assert.Equal("FACE2", Globals.playerNickname);
        // This road has no password, so the global one must end up empty.
        Assert.Equal("", Globals.playerPassword);
        Assert.DoesNotContain("fb-token-7", string.Join("\n", Web.Requests.Select(r => r.Body)));
    }

    [Fact]
    public void A_social_login_failure_shows_its_message_or_the_common_one()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // An empty error falls back to the common text. A filled one is shown as given, and it
        // replaces the text even though the message is already on screen.
        panel.OnFacebookLoginError("");
        Assert.Equal(LoginPanel.PanelType.Message, panel.panelType);
        Assert.Equal(Text(LoginPanel.RoadKeys.SocialFailed), panel.messageText!.Value);
        panel.OnFacebookLoginError("cancelado");
        Assert.Equal("cancelado", panel.messageText!.Value);
    }

    [Fact]
    public void A_page_address_with_one_real_token_among_others_sends_one_token_login_and_logs_in()
    {
        string token = Web.Accounts.IssuePageToken("DUDA");
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // Of the three parameters only the middle one counts: lang is another name and the last
        // token is empty. One usable token must lead to exactly one login request.
        panel.CheckToken("https://vantor.invalid/jogar?lang=pt&access_token=" + token + "&access_token=");
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic, "the main menu");
        Assert.Equal(1, Web.Count(FakeWebApi.TokenLoginPath));
        Assert.Equal("DUDA", Globals.playerNickname);
        Assert.Equal("", Globals.playerPassword);
    }

    [Fact]
    public void A_handed_page_address_logs_in_when_the_form_first_shows()
    {
        // The panel reads this static address when its form first shows, so it has to be set
        // before the lobby goes there.
        LoginPanel.PageAddress = "https://vantor.invalid/?access_token=" + Web.Accounts.IssuePageToken("CAIO");
        lobby.ToLogin(MapType.CLASSIC);
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic, "the main menu");
        Assert.Equal("CAIO", Globals.playerNickname);
    }

    [Fact]
    public void A_handed_social_token_opens_the_nickname_step_with_it()
    {
        // As with the page address, the token must be waiting before the form shows. It leads to
        // the nickname step and is not sent as a page token.
        LoginPanel.StartSocialToken = "fb-9";
        var panel = lobby.ToLogin(MapType.CLASSIC);
        Assert.Equal(LoginPanel.PanelType.InsertNickname, panel.panelType);
        Assert.Equal("fb-9", Globals.playerTokenFacebook);
        Assert.Equal(0, Web.Count(FakeWebApi.TokenLoginPath));
    }

    [Fact]
    public void A_page_address_without_a_query_sends_nothing_and_hides_the_waiting_indicator()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // The panel's own start is left to settle first, so the count and the indicator below are
        // not disturbed by it.
        lobby.Step(10);
        // The count is set to 0 here and must read 0 when the token check is done.
        ServerManager.instance.ShowCalls = 0;
        ServerManager.instance.ShowWaitingAnim("the page's own wait");
        lobby.Step(5);
        // This proves that the indicator was really up; otherwise the null check at the end would
        // pass without the panel having done anything.
        Assert.NotNull(PanelsService.WindowsManager?.Processing);
        panel.CheckToken("https://vantor.invalid/jogar");
        lobby.Step(60);
        Assert.Equal(0, Web.Count(FakeWebApi.TokenLoginPath));
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        Assert.Null(PanelsService.WindowsManager?.Processing);
    }

    /// <summary>
    /// A refusal text is shown as sent here, not in upper case as on the sign-up road. An empty
    /// text leads to the invalid-user sub-panel instead. The e-mail in the messages comes from
    /// Jogador in the reply, because nothing was typed.
    /// </summary>
    public static TheoryData<string?, LoginPanel.PanelType, string> TokenReplies => new()
    {
        { null, LoginPanel.PanelType.Message, LoginPanel.RoadKeys.TokenEmpty },
        { """{"Sucesso":true,"ContaFacebook":true,"Jogador":{"Email":"duda@x.invalid"}}""", LoginPanel.PanelType.Message, "*" + LoginPanel.Keys.Facebook },
        { """{"Sucesso":true,"AtivacaoPendente":true,"Jogador":{"Email":"duda@x.invalid"}}""", LoginPanel.PanelType.Message, "*" + LoginPanel.Keys.NotActive },
        { """{"Sucesso":false,"Mensagem":"Token vencido"}""", LoginPanel.PanelType.Message, "=Token vencido" },
        { """{"Sucesso":false,"Mensagem":""}""", LoginPanel.PanelType.InvalidUser, "=" },
    };

    [Theory]
    [MemberData(nameof(TokenReplies))]
    public void Each_token_login_reply_ends_on_its_sub_panel(string? reply, LoginPanel.PanelType shown, string message)
    {
        Web.Script("POST", FakeWebApi.TokenLoginPath, Reply(reply));
        var panel = lobby.ToLogin(MapType.CLASSIC);
        panel.CheckToken("https://vantor.invalid/?access_token=t1");
        lobby.Drive(() => panel.panelType != LoginPanel.PanelType.Login, "the token reply");
        Assert.Equal(shown, panel.panelType);
        // The invalid-user case has no message to compare, so its "=" only fills the column.
        if (shown == LoginPanel.PanelType.Message) Assert.Equal(Expected(message, "duda@x.invalid"), panel.messageText!.Value);
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
    }
}

/// <summary>
/// This test starts its own fakes because the refusal must be scripted before the lobby exists.
/// </summary>
public sealed class NoServerTests
{
    // Every message the player can see at once: warnings, message popups and the form's own message.
    private static List<string> Messages(LoginPanel? panel)
    {
        // Each entry names its source, so a failing test tells which window spoke twice. Objects
        // that exist but are hidden are left out, as the player cannot see them. The panel may be
        // null, because a failure can come before the form is there.
        var shown = new List<string>();
        foreach (var w in SceneObject.FindObjectsByType<PopupWarningController>().Where(w => w.Exists() && w.SceneObject.ActiveInHierarchy)) shown.Add("warning: " + w.BodyRich!.Value);
        foreach (var p in SceneObject.FindObjectsByType<PopupMessage>().Where(p => p.Exists() && p.SceneObject.ActiveInHierarchy)) shown.Add("popup");
        if (panel.Exists() && panel!.panelType == LoginPanel.PanelType.Message && panel.messageText!.SceneObject.ActiveInHierarchy) shown.Add("form: " + panel.messageText.Value);
        return shown;
    }

    [Fact]
    public void A_web_api_that_refuses_the_version_check_gives_the_online_road_one_message_and_the_mode_choice_back()
    {
        using var fakes = global::Fakes.FakeServers.Start(new global::Fakes.FakeOptions(), TextWriter.Null);
        // The number is far above the tries expected in one test, so that repeated checks keep
        // failing and none succeeds by chance.
        fakes.Web!.Script("POST", "/start/checkversion/", new RouteScript { FailuresBeforeSuccess = 1000 });
        // The lobby is declared after the fakes, so it is disposed first, while the server it
        // talks to is still there.
        using var lobby = new OnlineLobby(fakes: fakes);
        SceneObject.FindFirstObjectByType<InitialSceneController>()!.OnClickToPlay();
        lobby.Step(40);
        World.SetMapType(MapType.CLASSIC);
        SceneObject.FindFirstObjectByType<ChooseModeController>()!.OnChooseMapType(true);
        // A message alone is not enough: the download loop must have stopped too, or it could
        // still be trying while the messages are counted.
        lobby.Drive(() => Messages(lobby.Panel).Count > 0 && !VersionController.downloadConnectionStringsUntilSucceedExecuting, "the failure");
        // Long enough for any caller that heard of the failure to add its own message.
        lobby.Step(300);
        var shown = Messages(lobby.Panel);
        Assert.Single(shown);
        // Popup entries carry no text, so the single message must be a warning or the form's own,
        // and it has to name the address that failed.
        Assert.Contains(fakes.Web.BaseAddress + "start/", shown[0], StringComparison.Ordinal);
        // A failed check must leave no configuration behind, and without one no login may be sent.
        Assert.Null(VersionController.versionConfig);
        Assert.Equal(0, fakes.Web.Count(FakeWebApi.LoginPath));
    }
}
