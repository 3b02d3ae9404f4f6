/*
 * Drives account deletion end to end against loopback fakes: a real login, the settings popup, the
 * deletion window, then what the player and the fake web API each hold afterwards. Tests that need
 * the window start at OpenWindow and go on through Confirm, which types into the window OpenWindow
 * returned. LogInToHome logs in with senha123, so what a test passes to Confirm normally decides
 * between a refusal and a deletion. The fake answers for itself unless a test scripts the route,
 * which has to happen before confirming.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Tests.account.Settings;
using Vantor.Zolt;

namespace Vantor.Tests.account.Deletion;

public sealed class DeletionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own host, fakes and folder,
    /// and a nickname deleted in one test can be used in another.
    /// </summary>
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    private static string Text(string key) => LanguageManager.TextById(key)!;

    private FakeWebApi Web => lobby.Fakes.Web!;

    // Logged in as a fresh account, the settings popup open and its deletion window over it.
    private PopupExcluirConta OpenWindow(string nickname, MapType map = MapType.CLASSIC)
    {
        lobby.LogInToHome(map, nickname);
        var s = SettingsPopup.Open(lobby.Step);
        lobby.Click(SettingsPopup.Control(s, "ButtonDeleteAccount"));
        // Half a second at 60 frames a second for the window to come up before it is looked for.
        lobby.Step(30);
        var w = SceneObject.FindFirstObjectByType<PopupExcluirConta>();
        Assert.True(w.Exists());
        Assert.Equal(PopupExcluirConta.TemplateName + (map == MapType.ROMA ? "Roma" : "Classic"), w!.SceneObject.Name.Replace("(Clone)", ""));
        // The settings popup's canvas is hidden, not closed, while the window is up; cancelling
        // shows it again.
        Assert.False(PopupManager.instance.canvasPopup!.ActiveSelf);
        return w;
    }

    // Types into the field as a player would: a click on it, the keys, then the confirm button.
    private void Confirm(PopupExcluirConta w, string typed)
    {
        lobby.Click(w.senhaIF!.SceneObject);
        Assert.True(w.senhaIF.IsFocused);
        // Emptied first, so a second Confirm in one test replaces the earlier entry instead of
        // adding to it.
        w.senhaIF.Text = "";
        lobby.Backend.Type(typed);
        while (lobby.Backend.PendingInputFrames > 0) lobby.Step();
        Assert.Equal(typed, w.senhaIF.Text);
        lobby.Click(w.confirmarBtn!.SceneObject);
    }

    /// <summary>
    /// Nothing typed has its own message. The other rows show that the comparison is exact:
    /// SENHA123 differs from senha123 only in case, and senha12 is just its first seven characters.
    /// </summary>
    [Theory]
    [InlineData("", PopupExcluirConta.Keys.Empty)]
    [InlineData("errada1", PopupExcluirConta.Keys.Wrong)]
    [InlineData("SENHA123", PopupExcluirConta.Keys.Wrong)]
    [InlineData("senha12", PopupExcluirConta.Keys.Wrong)]
    public void A_password_that_is_not_the_one_typed_at_login_is_refused_under_the_field_and_nothing_is_sent(string typed, string error)
    {
        var w = OpenWindow("APAGA1");
        Assert.Equal("", w.senhaIF!.Text);
        Assert.Equal(ContentType.Password, w.senhaIF.ContentType);
        Confirm(w, typed);
        Assert.True(w.senhaIncorretaTxt!.SceneObject.ActiveSelf);
        Assert.Equal(Text(error), w.senhaIncorretaTxt.Value);
        // Ten more frames give a request the chance to show up before the count is read.
        lobby.Step(10);
        Assert.Equal(0, Web.Count(FakeWebApi.DeletePath));
        Assert.NotNull(Web.Accounts.Find("APAGA1"));
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_wrong_password_line_reads_at_four_and_a_half_to_one_on_every_ground_at_full_opacity(MapType map)
    {
        var w = OpenWindow(map == MapType.ROMA ? "APAGA4" : "APAGA3", map);
        Confirm(w, "errada1");
        lobby.Step(2);
        // Sampled two frames after the error appears, because the line fades and a later sample
        // would be fainter.
        var ink = w.senhaIncorretaTxt!.Color;
        Assert.True(ink.A > 0.95f);
        foreach (var ground in VantorStyle.ForMap(map).Grounds)
            Assert.True(ui.Templates.NameContrastTests.Ratio(ink, ground) >= 4.5, "on " + ground);
    }

    [Fact]
    public void A_second_error_within_the_fade_starts_it_again_with_the_new_text_and_the_text_goes_after_three_seconds()
    {
        var w = OpenWindow("APAGA2", MapType.ROMA);
        Confirm(w, "errada1");
        // 90 frames are 1.5 s, half of the three-second fade, hence an alpha near 0.5. The second
        // error restarts the clock: after 150 frames (2.5 s) the line is still there, and 40 more
        // pass the 180-frame end.
        lobby.Step(90);
        float faded = w.senhaIncorretaTxt!.Color.A;
        Assert.InRange(faded, 0.4f, 0.6f);
        Confirm(w, "");
        Assert.Equal(Text(PopupExcluirConta.Keys.Empty), w.senhaIncorretaTxt.Value);
        Assert.True(w.senhaIncorretaTxt.Color.A > 0.95f);
        lobby.Step(150);
        Assert.True(w.senhaIncorretaTxt.SceneObject.ActiveSelf);
        lobby.Step(40);
        Assert.False(w.senhaIncorretaTxt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_deletion_logs_out_to_the_mode_choice_and_the_fake_then_refuses_the_account_for_good()
    {
        var w = OpenWindow("APAGA3");
        // Waits until the game server knows the user; otherwise the later wait for the connection
        // to drop could succeed without there ever having been one.
        lobby.Drive(() => lobby.Fakes.Game!.Users.Any(u => u.Name == "APAGA3"), "the game-server login");
        Confirm(w, "senha123");
        lobby.Drive(() => lobby.Active == ChooseModeScene.Name, "the mode choice");
        Assert.Equal(1, Web.Count(FakeWebApi.DeletePath));
        Assert.Null(Web.Accounts.Find("APAGA3"));
        Assert.True(Web.Accounts.WasDeleted("APAGA3"));
        lobby.Drive(() => !lobby.Fakes.Game!.Users.Any(u => u.Name == "APAGA3"), "the connection to drop");
        Assert.Equal("", Globals.playerToken);
        Assert.Equal("", Globals.playerPassword);
        // Covers the bodies of the login and the deletion alike: the password must not appear in
        // either as typed.
        Assert.DoesNotContain("senha123", string.Join("\n", Web.Requests.Select(r => r.Body)));

        // The same nickname is never made again by a later login.
        lobby.Step(5);
        // The steps of ToLogin without its title tap, since the logout has already led to the mode
        // choice.
        World.SetMapType(MapType.CLASSIC);
        SceneObject.FindFirstObjectByType<ChooseModeController>()!.OnChooseMapType(true);
        lobby.Step();
        var panel = lobby.Panel;
        lobby.Type(panel, "APAGA3", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => !panel.LoginInFlight && panel.panelType == LoginPanel.PanelType.InvalidUser, "the refused login");
        Assert.Null(Web.Accounts.Find("APAGA3"));
    }

    /// <summary>
    /// Two ways to fail: a 200 whose body says so, and a 500 with no body. Both must end in the
    /// same error, with the player still logged in on the main menu.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"Sucesso\":false,\"Mensagem\":\"não pode\"}")]
    [InlineData(500, "")]
    public void A_refusal_or_a_failed_request_keeps_the_window_with_the_error_and_the_account(int status, string body)
    {
        var w = OpenWindow("APAGA4");
        Web.Script("POST", FakeWebApi.DeletePath, new RouteScript { Status = status, Body = body });
        Confirm(w, "senha123");
        // Both conditions are needed: Sending alone could read false before the request has
        // started, and the count alone can be reached before the reply is handled.
        lobby.Drive(() => Web.Count(FakeWebApi.DeletePath) == 1 && !w.Sending, "the deletion reply");
        lobby.Step(10);
        Assert.True(w.Exists());
        Assert.True(w.failure!.ActiveSelf);
        Assert.Equal(Text(PopupExcluirConta.Keys.FailedTitle), w.failureTitle!.Value);
        Assert.Equal(Text(PopupExcluirConta.Keys.FailedText), w.failureText!.Value);
        Assert.Equal(MainMenuScene.Classic, lobby.Active);
        Assert.NotEqual("", Globals.playerToken);
    }

    [Fact]
    public void Without_a_password_login_nothing_confirms_and_cancel_gives_the_settings_popup_back()
    {
        var w = OpenWindow("APAGA5");
        // With no password held from the login, even the right one gets the Wrong line, and no
        // request goes out.
        Globals.playerPassword = "";
        Confirm(w, "senha123");
        Assert.Equal(Text(PopupExcluirConta.Keys.Wrong), w.senhaIncorretaTxt!.Value);
        lobby.Click(w.cancelarBtn!.SceneObject);
        lobby.Drive(() => !w.Exists(), "the window to close");
        Assert.True(PopupManager.instance.canvasPopup!.ActiveSelf);
        Assert.True(SceneObject.FindFirstObjectByType<ZoltPopupSettings>().Exists());
        Assert.Equal(0, Web.Count(FakeWebApi.DeletePath));
    }

    /// <summary>
    /// A refusal needs an explicit false under Sucesso, in either capitalisation shown. Text that
    /// is not JSON, an empty reply and a reply without that key are not refusals, so the failure
    /// shown for an empty 500 cannot come from this check.
    /// </summary>
    [Theory]
    [InlineData("{\"Sucesso\":false}", true)]
    [InlineData("{\"sucesso\":false,\"Mensagem\":\"x\"}", true)]
    [InlineData("{\"Sucesso\":true}", false)]
    [InlineData("{\"IsOkay\":true}", false)]
    [InlineData("ok", false)]
    [InlineData("", false)]
    public void Only_a_reply_that_says_it_failed_reads_as_a_refusal(string reply, bool refusal) =>
        Assert.Equal(refusal, PopupExcluirConta.IsRefusal(reply));
}
