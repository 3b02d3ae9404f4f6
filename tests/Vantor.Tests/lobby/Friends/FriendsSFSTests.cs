using Engine;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>The standalone friends connection beside the live connection's controller, fed the same replies.</summary>
public sealed class FriendsSFSTests
{
    [Fact]
    public void The_standalone_variant_logs_in_alone_sends_unchecked_forgets_refused_requests_and_never_answers_a_closed_invitation()
    {
        using var lobby = new OnlineLobby();
        var game = lobby.Fakes.Game!;
        Globals.playerNickname = "ANA";
        (Globals.playerCoins, Globals.gameQuickplayCost, Globals.gameQuickplayCostRoman) = (0, 10, 10);
        var controller = new FriendsController(new SceneObject("Live").AddComponent<ZoltSFS>());
        var standalone = SFSManager.CreateAndConnect<FriendsSFS>("Friends", "127.0.0.1", game.Port, 0, FakeGameServer.Zone);

        // It logs in by itself with the nickname (and without the token this server wants).
        lobby.Drive(() => game.Requests.Any(r => r.Kind == "login"), "the standalone login");
        var login = game.Requests.Single(r => r.Kind == "login");
        Assert.Equal(("ANA", FakeGameServer.Zone), (login.Parameters!.GetText("u"), login.Parameters.GetText("z")));
        int Sent() => game.Requests.Count(r => r.Connection == login.Connection && r.Kind == "extension");

        // The same requests in both: another player's refusal marks the controller's entry and drops the standalone's.
        var init = SFSObject.NewInstance()
            .PutArray("s", SFSArray.NewInstance().AddObject(SFSObject.NewInstance().PutInt("i", 7).PutText("n", "DUDA").PutText("a", "")))
            .PutArray("r", SFSArray.NewInstance());
        var refusal = SFSObject.NewInstance().PutInt("i", 7).PutInt("requesterId", 7);
        controller.OnExtensionResponse("init", init);
        standalone.OnExtensionResponse("init", init);
        controller.OnExtensionResponse("r", refusal);
        standalone.OnExtensionResponse("r", refusal);
        Assert.True(controller.invitesSent[7].GetBool(PanelFriends.IS_RECUSADO_SF_TXT));
        Assert.Empty(standalone.invitesSent);

        // Adding oneself: the controller refuses here and sends nothing; the standalone sends it.
        controller.AddRequest("ANA");
        lobby.Step(3);
        Assert.Contains(SceneObject.FindObjectsByType<PopupMessage>(), p => p.Exists() && p.textMessage?.Value == FriendsController.SelfMessage);
        standalone.AddRequest("ANA");
        lobby.Drive(() => Sent() == 1, "the standalone's add at the server");
        Assert.Equal("not logged in", game.Requests.Last(r => r.Connection == login.Connection).RefusedBecause);

        // An invitation without the coins to join: only the controller's offers the video, and only it answers a popup closed unanswered.
        var invite = SFSObject.NewInstance().PutText("b", "BETO").PutText("r", "P_1");
        standalone.OnExtensionResponse("invite", invite);
        var plain = PopupManager.popupStack.Peek().GetComponent<PopupMessage>()!;
        controller.OnExtensionResponse("invite", invite);
        var withVideo = PopupManager.popupStack.Peek().GetComponent<PopupMessage>()!;
        lobby.Step(2);
        Assert.False(plain.ButtonYesMovieIcon!.SceneObject.ActiveSelf);
        Assert.True(withVideo.ButtonYesMovieIcon!.SceneObject.ActiveSelf);
        Assert.False(controller.Aswered);
        SceneObject.Destroy(plain.SceneObject);
        SceneObject.Destroy(withVideo.SceneObject);
        lobby.Step(3);
        Assert.True(controller.Aswered);
        // One socket keeps the order: an answer would reach the server before this removal.
        standalone.RemoveRequest("DUDA");
        lobby.Drive(() => Sent() >= 2, "the standalone's removal at the server");
        lobby.Step(3);
        Assert.Equal(2, Sent());
        SceneObject.Destroy(standalone.SceneObject);
        lobby.Step(2);
    }
}
