/*
 * Checks that the login form's hidden button fills stored accounts into the fields, and that the
 * form lacks the button when the lobby is opened without developer. The first test stores the
 * accounts in Prefs before it opens the panel and clicks; the second calls the menu controllers'
 * handlers itself.
 */
using Engine;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.devtools;

public class ScriptsLoginDebugTests
{
    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_login_form_s_hidden_button_fills_the_stored_accounts(MapType map)
    {
        using var lobby = new OnlineLobby();
        foreach (var k in new[] { "A1", "A2", "PA" }) Prefs.SetString(_LoginDebug.PrefsPrefix + k, "dev" + k);
        var panel = lobby.ToLogin(map);
        lobby.Step(2);
        var hidden = panel.SceneObject.GetComponentsInChildren<_LoginDebug>().Single(d => d.SceneObject.ActiveInHierarchy);
        // Three clicks must change nothing; the fourth fills A1 with PA, and the fifth moves on to
        // A2.
        for (int i = 0; i < 3; i++) lobby.Click(hidden.SceneObject);
        Assert.Equal("", panel.loginNickname!.Text);
        lobby.Click(hidden.SceneObject);
        Assert.Equal(("devA1", "devPA"), (panel.loginNickname.Text, panel.loginPassword!.Text));
        lobby.Click(hidden.SceneObject);
        Assert.Equal("devA2", panel.loginNickname.Text);
    }

    [Fact]
    public void Without_developer_the_form_has_no_hidden_button()
    {
        using var lobby = new OnlineLobby(developer: false);
        SceneObject.FindFirstObjectByType<InitialSceneController>()!.OnClickToPlay();
        lobby.Step(40);
        World.SetMapType(MapType.CLASSIC);
        SceneObject.FindFirstObjectByType<ChooseModeController>()!.OnChooseMapType(true);
        lobby.Step(3);
        // Inactive objects are searched too, so a button that was merely hidden would fail the
        // test.
        Assert.Empty(SceneObject.FindObjectsByType<_LoginDebug>(includeInactive: true));
    }
}
