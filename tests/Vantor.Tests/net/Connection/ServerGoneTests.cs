/*
 * Takes a logged-in player through the loss of the game server and checks what the player is told
 * and where the game ends up. OnlineLobby supplies the game and its fake servers; a test logs in,
 * disposes the server or drops the user, then drives frames until a condition holds. Three endings
 * are covered: a server that stays away, one that is back in time, and one that refuses the old
 * session. TopMessage and Text let the tests recognise a notice by its translated title.
 */
using Engine;
using Vantor.Tests.account.Login;
using Vantor.Tests.lobby;
using Vantor.Zolt;

namespace Vantor.Tests.net.Connection;

/// <summary>A logged-in player whose game server goes away, or refuses the session when it is back.</summary>
public sealed class ServerGoneTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    /// <summary>
    /// Null when the stack is empty, when its top entry is destroyed, or when that entry carries no
    /// PopupMessage, so callers can poll it while popups come and go.
    /// </summary>
    private static PopupMessage? TopMessage() =>
        PopupManager.popupStack.TryPeek(out var top) && top.Exists() ? top.GetComponent<PopupMessage>() : null;

    private static string Text(string key) => LanguageManager.TextById(key)!;

    // Steps a stretch of game time: the reconnect attempts count the host's clock.
    private void Seconds(float s) => lobby.Drive(AfterSeconds(s), s + " s");

    private Func<bool> AfterSeconds(float s)
    {
        // The deadline is fixed once, when the condition is made, and not at each poll: made at 10
        // with s = 5, it holds from 15 on.
        double until = lobby.Host.Clock.RealtimeSinceStartup + s;
        return () => lobby.Host.Clock.RealtimeSinceStartup >= until;
    }

    [Theory]
    [InlineData(MapType.CLASSIC, true)]
    [InlineData(MapType.ROMA, false)]
    public void A_server_that_stays_away_is_named_and_the_player_may_try_again_or_go_back_to_offline_play(MapType map, bool retry)
    {
        lobby.LogInToHome(map);
        // Disposing the whole fake server leaves nothing to reconnect to, unlike Drop in the other
        // tests, which cuts one user off.
        lobby.Fakes.Game!.Dispose();
        lobby.Drive(() => TopMessage()?.textTitle?.Value == Text(ServerGoneNotice.Keys.UnreachableTitle), "the notice");
        lobby.Step(30);
        var notice = TopMessage()!;
        Assert.True(ServerManager.instance.ShowCalls == 0, "the spinner goes with the notice");
        Assert.True(SFS.Vantor!.serverUnreachable);
        Assert.True(notice.buttonYes!.SceneObject.ActiveInHierarchy && notice.buttonNo!.SceneObject.ActiveInHierarchy);

        if (retry)
        {
            lobby.Click(notice.buttonYes.SceneObject);
            Assert.False(SFS.Vantor!.serverUnreachable);
            Assert.True(ServerManager.instance.ShowCalls > 0, "trying again shows the wait");
            // Still away: the notice again, once the attempts have run out anew.
            lobby.Drive(() => TopMessage()?.textTitle?.Value == Text(ServerGoneNotice.Keys.UnreachableTitle), "the second notice");
            lobby.Step(30);
            // Fetched again, because the variable still refers to the notice that was answered
            // with yes.
            notice = TopMessage()!;
        }
        lobby.Click(notice.buttonNo!.SceneObject);
        lobby.Drive(() => lobby.Active == ChooseModeScene.Name, "the mode choice");
        lobby.Step(10);
        Assert.Equal(0, Globals.playerId);
        Assert.False(SFS.Vantor.Exists());
        // A panel that was not built counts as hidden here: going back to offline play must not
        // open the login form.
        Assert.False(lobby.Panel.Look(map)?.SceneObject.ActiveSelf ?? false);
        Assert.Empty(lobby.Errors);
    }

    [Fact]
    public void The_notice_waits_for_the_reconnection_attempts_and_a_server_back_in_time_brings_no_notice()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        var ana = lobby.Fakes.Game!.FindUser("ANA")!;
        lobby.Fakes.Game.Drop(ana);
        // Finding the name is not enough, since the old entry may still be listed. A different
        // object under the same name proves a new login.
        lobby.Drive(() => lobby.Fakes.Game.FindUser("ANA") is { } back && !ReferenceEquals(back, ana), "the zone login again");
        // Runs two seconds past the give-up time, so a countdown left over from the drop would
        // have raised its notice by now.
        Seconds(SFSManager.GiveUpSeconds + 2);
        Assert.False(SFS.Vantor!.serverUnreachable);
        Assert.Null(TopMessage());
        Assert.Equal(MainMenuScene.Classic, lobby.Active);
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void A_session_refused_after_a_reconnection_ends_at_the_login_form_which_says_so(MapType map)
    {
        lobby.LogInToHome(map);
        var ana = lobby.Fakes.Game!.FindUser("ANA")!;
        // Revoked before the drop, so the login that follows the reconnection already meets a dead
        // token.
        lobby.Fakes.Accounts.RevokeToken(Globals.playerToken);
        lobby.Fakes.Game.Drop(ana);
        lobby.Drive(() => lobby.Active == ChooseModeScene.Name && TopMessage()?.textTitle?.Value == Text(ServerGoneNotice.Keys.SessionEndedTitle), "the login form and its notice");
        Assert.True(lobby.Panel.Look(map)!.SceneObject.ActiveInHierarchy);
        Assert.Equal(LoginPanel.PanelType.Login, lobby.Panel.panelType);
        Assert.Equal(0, Globals.playerId);
        lobby.Step(30);
        lobby.Click(TopMessage()!.buttonOk!.SceneObject);
        lobby.Step(30);
        Assert.Null(TopMessage());
        Assert.Empty(lobby.Errors);
    }
}
