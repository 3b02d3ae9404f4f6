/*
 * Tests the login panel from form to main menu: which entries are sent, how each reply is shown,
 * what is stored for the next start, and what the gate before the request can stop. Most tests
 * call ToLogin, fill the form with Type, submit through OnClickEnter or Return and then drive
 * frames until a condition holds. Replies are scripted on the fake web API before the submit, and
 * lobby.Logins counts the requests that really arrived. Prefs, Globals, VersionController and the
 * popup stack are shared static state, so a test sets what it needs after its lobby has started.
 * The second class covers the developer switch, which passes through the same form.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.account.Login;

public sealed class LoginPanelTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    private static string Text(string key) => LanguageManager.TextById(key)!;

    /// <summary>
    /// Six characters is the shortest password sent: senha1 goes, senh5 does not. A nickname is
    /// refused only when it has no characters, so three spaces are sent.
    /// </summary>
    [Theory]
    [InlineData("ANA", "senha1", true)]
    [InlineData("ANA", "senh5", false)]
    [InlineData("   ", "senha123", true)]
    [InlineData("", "senha123", false)]
    public void A_nickname_and_a_password_of_six_characters_are_sent_and_shorter_or_empty_ones_are_refused(string nickname, string password, bool sent)
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        lobby.Type(panel, nickname, password);
        panel.OnClickEnter();
        // The && binds first: the wait ends when the request has been counted and the panel is
        // gone, or as soon as the login is no longer in flight. A refused form just gets five
        // frames in which no request may be counted.
        if (sent) lobby.Drive(() => lobby.Logins == 1 && !panel.Exists() || !panel.LoginInFlight, "the login reply");
        else lobby.Step(5);
        Assert.Equal(sent ? 1 : 0, lobby.Logins);
        // Each error line belongs to its own field: senh5 lights only the password's, an empty
        // nickname only the nickname's. An accepted login can take the panel away with its scene,
        // hence the Exists check before reading it.
        Assert.Equal(!sent && password.Length < 6, panel.Exists() && panel.errorLoginPassword!.ActiveSelf);
        Assert.Equal(!sent && nickname.Length == 0, panel.Exists() && panel.errorLoginNickname!.ActiveSelf);
    }

    // The reply as the web API sends it, and what the panel shows.
    public static TheoryData<string, LoginPanel.PanelType, string?> Replies => new()
    {
        { """{"Sucesso":false,"Mensagem":""}""", LoginPanel.PanelType.InvalidUser, null },
        { """{"Sucesso":false,"Mensagem":"Usuário Banido."}""", LoginPanel.PanelType.Login, "ban" },
        { """{"Sucesso":false,"Mensagem":"usuário banido."}""", LoginPanel.PanelType.Message, "usuário banido." },
        { """{"Sucesso":false,"Mensagem":"Acesso [CÓDIGO DE ERRO 10] bloqueado"}""", LoginPanel.PanelType.Message, "UniversalError.LoginScreen.ErrorInvalidUser10" },
        { """{"Sucesso":false,"Mensagem":"Servidor em manutenção"}""", LoginPanel.PanelType.Message, "Servidor em manutenção" },
        { """{"Sucesso":true,"ContaFacebook":true,"Jogador":{"Email":"ana@x.invalid"}}""", LoginPanel.PanelType.Message, "facebook" },
        { """{"Sucesso":true,"AtivacaoPendente":true,"Jogador":{"Email":"ana@x.invalid"}}""", LoginPanel.PanelType.Message, "pending" },
        { "", LoginPanel.PanelType.Message, "UniversalError.LoginScreen.ErrorLoginUser101" },
        // A success that names no player is no login.
        { """{"Sucesso":true,"Mensagem":""}""", LoginPanel.PanelType.Message, "UniversalError.LoginScreen.ErrorLoginUser101" },
        { """{"Sucesso":false,"Mensagem":"<size=250>X</size><color=#ff0000>Y"}""", LoginPanel.PanelType.Message, "<size=250>X</size><color=#ff0000>Y" },
    };

    /// <summary>
    /// The ban screen hangs on the exact text with its capitals; the same words in lower case are
    /// shown as an ordinary message. A numbered error code inside the text picks a localised
    /// message, and a text without one is shown as the server sent it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_refused_reply_shows_its_sub_panel_or_the_ban_screen(string reply, LoginPanel.PanelType shown, string? message)
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        lobby.Fakes.Web!.Script("POST", FakeWebApi.LoginPath, new RouteScript { Body = reply, Form = ReplyForm.Bare });
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => lobby.Logins == 1 && !panel.LoginInFlight, "the login reply");
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
        Assert.Equal(shown, panel.panelType);
        Assert.Equal(message == "ban", panel.banScreen!.ActiveSelf);
        // Turns the row's shorthand into the text expected on the panel. facebook and pending take
        // a localised text with its marker replaced by the player's e-mail, a UniversalError key
        // is looked up, and anything else is the server's text unchanged. The first arm's value is
        // never compared, as those rows do not show the message panel.
        string expected = message switch
        {
            null or "ban" => "",
            "facebook" => Text(LoginPanel.Keys.Facebook).Replace(Text(LoginPanel.Keys.Marker), "ana@x.invalid"),
            "pending" => Text(LoginPanel.Keys.NotActive).Replace(Text(LoginPanel.Keys.Marker), "ana@x.invalid"),
            _ when message.Contains('.') && message.StartsWith("UniversalError", StringComparison.Ordinal) => Text(message),
            _ => message,
        };
        if (shown == LoginPanel.PanelType.Message) Assert.Equal(expected, panel.messageText!.Value);
        // With rich text off, the size and color tags in the last row stay visible characters and
        // cannot restyle the panel.
        Assert.False(panel.messageText!.RichText);
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
        if (message is "facebook" or "pending") Assert.Contains("ana@x.invalid", panel.messageText!.Value);
    }

    [Fact]
    public void A_login_that_fails_in_transport_tells_the_player_instead_of_leaving_the_form_silent()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        lobby.Fakes.Web!.Script("POST", FakeWebApi.LoginPath, new RouteScript { Status = 500, Body = "" });
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        // At least one, not exactly one, so the wait does not depend on how often a failed request
        // is tried.
        lobby.Drive(() => lobby.Logins >= 1 && !panel.LoginInFlight, "the failed login");
        Assert.Equal(LoginPanel.PanelType.Message, panel.panelType);
        // A 500 ends in the same message as an empty reply, and the form is released because
        // LoginInFlight is false again.
        Assert.Equal(Text(LoginPanel.Keys.EmptyReply), panel.messageText!.Value);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "MainMenu")]
    [InlineData(MapType.ROMA, "MainMenuRoma")]
    public void An_accepted_login_fills_the_player_state_and_loads_the_main_menu_of_the_map(MapType map, string scene)
    {
        var panel = lobby.ToLogin(map);
        lobby.Type(panel, "BETO", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => lobby.Active == scene, scene);
        Assert.Equal("BETO", Globals.playerNickname);
        Assert.Equal("senha123", Globals.playerPassword);
        Assert.NotEqual("", Globals.playerToken);
        // Compared with false and not merely with "not true": a missing entry would read as null
        // and fail.
        Assert.Equal(false, MultiSceneDataHolder.instance!.GetDataById(MultiSceneDataHolder.IsInitedSFS));
    }

    [Fact]
    public void A_second_enter_while_the_login_is_on_its_way_sends_nothing_and_the_menu_loads_once()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // The 300 ms delay holds the first login open long enough for the second and third submits
        // to fall within it. Only the delay is scripted; the login still succeeds.
        lobby.Fakes.Web!.Script("POST", FakeWebApi.LoginPath, new RouteScript { Delay = TimeSpan.FromMilliseconds(300), Body = null });
        int loads = 0;
        // Subscribed before the submit so that no load of the menu is missed.
        lobby.Host.Scenes.SceneLoaded += s => loads += s.Name == MainMenuScene.Classic ? 1 : 0;
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Step();
        panel.OnClickEnter();
        lobby.PressKey(KeyCode.Return);
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic, "the main menu");
        // A second load would come after the first, so ten more frames are run before counting.
        lobby.Step(10);
        Assert.Equal(1, lobby.Logins);
        Assert.Equal(1, loads);
    }

    // "keepConnected" before, the two toggles, kept after.
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, true)]
    [InlineData(1, true, true, true)]
    [InlineData(1, true, false, false)]
    [InlineData(1, false, true, false)]
    public void The_kept_login_follows_the_toggles_and_keeps_the_password_only_enciphered_in_a_user_only_file(int before, bool classic, bool roma, bool kept)
    {
        // Starting from 0, one toggle switched on is enough to keep the login; starting from 1,
        // one toggle switched off is enough to drop it. So (0, classic on, Roma off) is kept while
        // (1, classic on, Roma off) is not: the toggle that differs from the stored state decides.
        Prefs.SetInt(LoginPanel.KeyKeepConnected, before);
        Prefs.SetString(LoginPanel.KeyUsername, "old");
        // An older login is in place beforehand, so the rows that keep nothing prove that it is
        // removed, and the others that it is replaced.
        KeptLogin.Save("velha123");
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // Set after ToLogin and before the submit, because the accepted login is what writes the
        // choice.
        panel.keepConnectedToggle!.IsOn = classic;
        panel.keepConnectedToggleRoma!.IsOn = roma;
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic, "the main menu");
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(kept ? 1 : 0, Prefs.GetInt(LoginPanel.KeyKeepConnected, -1));
        Assert.Equal(kept ? "ANA" : "", Prefs.GetString(LoginPanel.KeyUsername));
        // The password file and its key file come and go together; either one alone could not give
        // the password back.
        Assert.Equal(kept, File.Exists(KeptLogin.PasswordPath));
        Assert.Equal(kept, File.Exists(KeptLogin.KeyPath));
        string prefs = File.ReadAllText(lobby.Host.Folders.PrefsFile);
        Assert.DoesNotContain("senha123", prefs);
        if (!kept) return;
        Assert.Equal("senha123", KeptLogin.Load());
        Assert.DoesNotContain("senha123", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(KeptLogin.PasswordPath)));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the mode must be exactly
        // read and write for the owner, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
            foreach (var path in new[] { KeptLogin.PasswordPath, KeptLogin.KeyPath })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_kept_login_fills_the_form_and_both_toggles_at_the_next_start()
    {
        Prefs.SetInt(LoginPanel.KeyKeepConnected, 1);
        Prefs.SetString(LoginPanel.KeyUsername, "CAIO");
        KeptLogin.Save("senha123");
        // The lobby loaded this scene before the prefs above were written, so it is loaded again
        // to get a panel that starts with them.
        lobby.Host.Scenes.LoadScene(ChooseModeScene.Name);
        lobby.Step(2);
        var panel = lobby.ToLogin(MapType.ROMA);
        Assert.Equal("CAIO", panel.loginNickname!.Text);
        Assert.Equal("senha123", panel.loginPassword!.Text);
        // One stored flag sets the toggles of both maps, whichever map is opened.
        Assert.True(panel.keepConnectedToggle!.IsOn && panel.keepConnectedToggleRoma!.IsOn);
    }

    [Fact]
    public void The_gate_stops_a_login_on_a_blocked_build_whose_ok_opens_the_store_and_on_a_simultaneous_login()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        VersionController.versionConfig!.isBlocked = true;
        VersionController.versionConfig.updateMessage = "Atualize";
        VersionController.versionConfig.storeUrl = "https://store.vantor.invalid/app";
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Step(3);
        Assert.Equal(0, lobby.Logins);
        // A blocked build leaves two popups: the gate's failure message first in the list, the
        // blocked notice behind it.
        var popups = PopupManager.popupStack.Select(p => p.GetComponent<PopupMessage>()!).ToList();
        Assert.Equal([Text(LoginPanel.Keys.ErrorTitle), Text(LoginPanel.Keys.BlockedTitle)], popups.Select(p => p.textTitle!.Value));
        Assert.Equal(Text(LoginPanel.Keys.GateFailed), popups[0].textMessage!.Value);
        popups[0].OnClickOk();
        // Half a second for the first popup to close, so that Peek then gives the blocked notice,
        // whose OK opens the store address. The lobby records opened addresses instead of starting
        // a browser.
        lobby.Step(30);
        PopupManager.popupStack.Peek().GetComponent<PopupMessage>()!.OnClickOk();
        Assert.Equal(["https://store.vantor.invalid/app"], lobby.Opened);

        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        // With the popups cleared and the block lifted, only the flag set next can stop the second
        // attempt.
        VersionController.versionConfig.isBlocked = false;
        Globals.errorOnLoginUserAlreadyLoggedIn = true;
        panel.OnClickEnter();
        lobby.Step(3);
        Assert.Equal(0, lobby.Logins);
        // The flag works once: the attempt it stops also clears it, so a later login is not held
        // back by it.
        Assert.False(Globals.errorOnLoginUserAlreadyLoggedIn);
        Assert.Contains(PopupManager.popupStack, p => p.GetComponent<PopupMessage>()!.textMessage!.Value == Text(LoginPanel.Keys.Simultaneous));
    }

    [Fact]
    public void A_failed_configuration_download_stops_the_login_with_the_gate_message()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // ToLogin has already fetched a configuration; dropping it makes the submit download one
        // again, this time into the scripted 500.
        VersionController.versionConfig = null;
        lobby.Fakes.Web!.Script("POST", "/cfg/version/", new RouteScript { Status = 500, Body = "" });
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => PopupManager.popupStack.Count > 0, "the gate message");
        Assert.Equal(0, lobby.Logins);
        Assert.Equal(Text(LoginPanel.Keys.GateFailed), PopupManager.popupStack.Peek().GetComponent<PopupMessage>()!.textMessage!.Value);
        // The form must be released too, or the player could not try again.
        Assert.False(panel.LoginInFlight);
    }

    [Fact]
    public void Tab_moves_the_focus_within_the_form_and_return_acts_for_the_sub_panel()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        panel.loginNickname!.ActivateInputField();
        // One frame for the focus to take effect before Tab is pressed.
        lobby.Step();
        lobby.PressKey(KeyCode.Tab);
        Assert.True(panel.loginPassword!.IsFocused);
        // Tab wraps round at the last field: password goes back to nickname here, and on the
        // sign-up form confirm goes to nickname.
        lobby.PressKey(KeyCode.Tab);
        Assert.True(panel.loginNickname.IsFocused);

        panel.OnClickTabSignup();
        panel.signupPassword!.ActivateInputField();
        lobby.Step();
        lobby.PressKey(KeyCode.Tab);
        Assert.True(panel.signupConfirm!.IsFocused);
        lobby.PressKey(KeyCode.Tab);
        Assert.True(panel.signupNickname!.IsFocused);
        // Shift goes down a frame before Tab and both come up in a third. From the nickname, the
        // first field, Shift+Tab wraps backwards to confirm.
        lobby.Backend.Enqueue(i => i.SetKey(KeyCode.LeftShift, true));
        lobby.Backend.Enqueue(i => { i.SetKey(KeyCode.LeftShift, true); i.SetKey(KeyCode.Tab, true); });
        lobby.Backend.Enqueue(i => { i.SetKey(KeyCode.LeftShift, false); i.SetKey(KeyCode.Tab, false); });
        while (lobby.Backend.PendingInputFrames > 0) lobby.Step();
        Assert.True(panel.signupConfirm.IsFocused);

        foreach (var notice in new[] { LoginPanel.PanelType.Message, LoginPanel.PanelType.InvalidUser, LoginPanel.PanelType.InvalidEmail, LoginPanel.PanelType.UsedNickname })
        {
            // The notice is set directly, without a reply to cause it; for all four kinds Return
            // acts as the way back to the login form.
            panel.panelType = notice;
            lobby.PressKey(KeyCode.Return);
            Assert.Equal(LoginPanel.PanelType.Login, panel.panelType);
        }
        lobby.Type(panel, "ANA", "senha123");
        lobby.PressKey(KeyCode.Return);
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic, "the main menu");
    }

    [Fact]
    public void Text_typed_after_tab_within_one_frame_goes_to_the_field_tab_moved_to()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        panel.loginNickname!.ActivateInputField();
        lobby.Step();
        // Input within a frame is taken in the order it was queued: "an" lands in the nickname,
        // Tab moves on, and "senha1" lands in the password. Handling Tab once per frame, before or
        // after the text, would put both pieces in one field.
        lobby.Backend.Enqueue(i => { i.AddText("an"); i.SetKey(KeyCode.Tab, true); i.AddText("senha1"); });
        lobby.Backend.Enqueue(i => i.SetKey(KeyCode.Tab, false));
        while (lobby.Backend.PendingInputFrames > 0) lobby.Step();
        Assert.Equal("an", panel.loginNickname.Text);
        Assert.Equal("senha1", panel.loginPassword!.Text);
        Assert.True(panel.loginPassword.IsFocused);

        // Shift+Tab back and on, all in one frame.
        lobby.Backend.Enqueue(i =>
        {
            // Shift+Tab goes back to the nickname, where "a" makes "ana". Tab is then released and
            // pressed again without Shift, a second press in the same frame, and "!" ends up
            // behind "senha1".
            i.SetKey(KeyCode.LeftShift, true); i.SetKey(KeyCode.Tab, true); i.AddText("a");
            i.SetKey(KeyCode.Tab, false); i.SetKey(KeyCode.LeftShift, false); i.SetKey(KeyCode.Tab, true); i.AddText("!");
        });
        lobby.Backend.Enqueue(i => i.SetKey(KeyCode.Tab, false));
        while (lobby.Backend.PendingInputFrames > 0) lobby.Step();
        Assert.Equal("ana", panel.loginNickname.Text);
        Assert.Equal("senha1!", panel.loginPassword.Text);
    }

    [Fact]
    public void The_back_fade_gives_the_map_menu_back_after_half_a_second()
    {
        var panel = lobby.ToLogin(MapType.ROMA);
        var look = panel.loginSceneRoma!;
        panel.OnClickBack();
        // 16 of the 30 frames in half a second, so an even fade stands at about 0.47. The 20
        // further frames allowed below reach past the end.
        lobby.Step(16);
        Assert.InRange(look.Alpha, 0.4f, 0.6f);
        Assert.True(lobby.Host.StepUntil(() => !panel.IsFadingBack, 20));
        var menu = SceneObject.FindFirstObjectByType<ChooseModeController>()!.MaptypeMenu!;
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.Equal(1f, menu.Alpha);
        Assert.False(look.SceneObject.ActiveSelf);
        // The hidden look gets its full alpha back, so it is not invisible when it is next shown.
        Assert.Equal(1f, look.Alpha);
    }
}

/// <summary>
/// Checks that certain nickname and password pairs act as a switch on a stored developer mark
/// instead of logging in, and only in a developer run. Each case builds its own lobby, because the
/// developer flag is fixed when the host starts.
/// </summary>
public sealed class DeveloperSwitchTests
{
    [Theory]
    [InlineData(true, "qaxplorn7315", "pwotru", 1)]
    [InlineData(true, "QAXPLORN7315", "Mufrent", 0)]
    [InlineData(false, "QAXPLORN7315", "PWOTRU", -1)]
    public void The_developer_mark_switch_acts_only_in_a_developer_run_and_sends_no_login(bool developer, string nickname, string password, int stored)
    {
        using var lobby = new OnlineLobby(developer);
        // Follows ToLogin by hand but leaves out its wait for the configuration, which would time
        // out in the run without the developer flag.
        SceneObject.FindFirstObjectByType<InitialSceneController>()!.OnClickToPlay();
        lobby.Step(40);
        World.SetMapType(MapType.CLASSIC);
        SceneObject.FindFirstObjectByType<ChooseModeController>()!.OnChooseMapType(true);
        lobby.Step(3);
        var panel = lobby.Panel;
        lobby.Type(panel, nickname, password);
        panel.OnClickEnter();
        lobby.Drive(() => !panel.LoginInFlight, "the gate");
        lobby.Step(3);
        if (developer) Assert.Empty(PopupManager.popupStack);
        // 1 and 0 are the two states the pairs store; -1 is the default for a key never written,
        // which is what an ordinary run must leave. The first two rows also show that the nickname
        // is accepted in lower and upper case.
        Assert.Equal(stored, Prefs.GetInt(PrefsUtil.keyDevDebug, -1));
        Assert.Equal(0, lobby.Logins);
        // Without the developer's address the build's own answers nothing: the online choice ends in the download's warning.
        Assert.True(PanelsService.WindowsManager!.Warning.Exists());
    }
}
