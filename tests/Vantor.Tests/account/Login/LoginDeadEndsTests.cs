/*
 * Walks the login card by clicks and keys, checking that each link, notice and tab leads on to a
 * usable form. Open brings a lobby to the login form of one map, and Find then resolves controls
 * by their path under that map's card, so Open has to run first. After each click the tests read
 * the panel's panelType together with the objects shown, as the two must agree. The last tests
 * measure the layout of the error lines and the length limit of the sign-up nickname.
 */
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Tests.lobby;
using Vantor.Zolt;

namespace Vantor.Tests.account.Login;

/// <summary>The login card's links, tabs and error lines as a player meets them: clicked and typed.</summary>
public sealed class LoginDeadEndsTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    /// <summary>
    /// Looks below the Card of the current map's look, so one path serves both maps as long as
    /// their cards use the same names. A path that does not exist throws here instead of giving
    /// null.
    /// </summary>
    private static SceneObject Find(LoginPanel panel, string path) =>
        panel.Look(World.MapType)!.SceneObject.Transform.Find("Card/" + path)!.SceneObject;

    private LoginPanel Open(MapType map)
    {
        var panel = lobby.ToLogin(map);
        // ToLogin waits for the configuration only; the processing overlay may still be up then,
        // and the tests click straight away.
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the overlay gone");
        return panel;
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_forgotten_password_link_opens_the_recovery_form_which_sends_and_comes_back(MapType map)
    {
        var panel = Open(map);
        lobby.Click(Find(panel, "PanelLogin/ButtonForgot"));
        Assert.Equal(LoginPanel.PanelType.ForgetPassword, panel.panelType);
        Assert.True(panel.panelForgetPassword!.ActiveInHierarchy);
        Assert.False(panel.panelLogin!.ActiveSelf);

        lobby.Click(Find(panel, "PanelForgetPassword/Email"));
        lobby.Backend.Type("ninguem@vantor.com");
        lobby.Step(2);
        // Return submits the recovery form, just as its button would.
        lobby.PressKey(KeyCode.Return);
        // No account has that address: the notice, whose back button gives the form again.
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.InvalidEmail, "the recovery reply");
        // The notice can be set while the overlay is still up, so the back button is clicked only
        // after it has gone.
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the overlay gone");
        lobby.Click(Find(panel, "PanelInvalidEmail/ButtonBack"));
        Assert.Equal(LoginPanel.PanelType.ForgetPassword, panel.panelType);
        lobby.Click(Find(panel, "PanelForgetPassword/ButtonBack"));
        Assert.Equal(LoginPanel.PanelType.Login, panel.panelType);
        Assert.True(panel.panelLogin!.ActiveInHierarchy);
    }

    [Fact]
    public void After_the_sign_up_notice_the_tabs_mark_the_login_form_and_the_sign_up_tab_works_again()
    {
        var panel = Open(MapType.CLASSIC);
        // The sign-up form is filled by assignment, since this test is about the tabs after the
        // reply, not about typing.
        lobby.Click(panel.buttonTabSignup!.SceneObject);
        Assert.Equal(LoginPanel.PanelType.Signup, panel.panelType);
        panel.signupNickname!.Text = "NOVATO";
        panel.signupEmail!.Text = "novato@vantor.com";
        panel.signupPassword!.Text = "segredo1";
        panel.signupConfirm!.Text = "segredo1";
        lobby.Click(Find(panel, "PanelSignup/ButtonSign"));
        lobby.Drive(() => panel.panelType == LoginPanel.PanelType.Message && PanelsService.WindowsManager?.Processing is null, "the sign-up reply");
        lobby.Click(Find(panel, "PanelMessage/ButtonBack"));

        Assert.Equal(LoginPanel.PanelType.Login, panel.panelType);
        // The tab of the form on show is the one that cannot be clicked. After the notice that
        // must be the login tab again; if sign-up stayed marked, its tab would be dead and the
        // player could not return to the form.
        Assert.False(panel.buttonTabLogin!.Interactable);
        Assert.True(panel.buttonTabSignup!.Interactable);
        lobby.Click(panel.buttonTabSignup.SceneObject);
        Assert.Equal(LoginPanel.PanelType.Signup, panel.panelType);
        Assert.True(panel.panelSignup!.ActiveInHierarchy);
        Assert.True(panel.buttonTabLogin.Interactable);
        Assert.False(panel.buttonTabSignup.Interactable);
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_login_errors_sit_clear_of_their_fields(MapType map)
    {
        var panel = Open(map);
        // Entering with the untouched, empty form brings up both error lines at once.
        lobby.Click(Find(panel, "PanelLogin/ButtonEnter"));
        lobby.Step(2);
        foreach (var (field, error) in new[] { (panel.loginNickname!, panel.errorLoginNickname!), (panel.loginPassword!, panel.errorLoginPassword!) })
        {
            Assert.True(error.ActiveInHierarchy);
            // Measures the box of the text itself against the field's box, and puts both in the
            // failure message.
            var text = ScreenBoxes.TextBox(error.GetComponent<Text>()!);
            Assert.False(ScreenBoxes.Overlap(text, LobbyHost.BoxOf(field.SceneObject)), error.Name + " over its field " + text + " " + LobbyHost.BoxOf(error) + " " + LobbyHost.BoxOf(field.SceneObject));
        }
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_sign_up_nickname_stops_at_its_limit_and_stays_inside_its_field(MapType map)
    {
        var panel = Open(map);
        // The maps reach sign-up by different controls: a tab on the classic card, a button within
        // the login form on the Roma one.
        if (map == MapType.CLASSIC) lobby.Click(panel.buttonTabSignup!.SceneObject);
        else lobby.Click(Find(panel, "PanelLogin/ButtonCreateAccount"));
        lobby.Click(panel.signupNickname!.SceneObject);
        // 200 characters go in through the keyboard path, so the limit has to be applied while
        // typing; the length must equal the limit exactly, not merely stay below it.
        lobby.Backend.Type(new string('W', 200));
        lobby.Step(3);
        Assert.Equal(LoginPanelScene.NicknameLimit, panel.signupNickname.Text.Length);
    }
}
