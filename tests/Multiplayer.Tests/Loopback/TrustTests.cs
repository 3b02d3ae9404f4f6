/*
 * Runs real clients against the fake game server to show that it checks ownership, room
 * membership, login and the developer switch itself. A test logs users in, sends a request that
 * must be refused, then looks at both ends: the error event the client receives, and the server's
 * state or request log. WaitFor comes before the server-side checks, because the refusal has to
 * have arrived before its effects can be judged.
 */
using Fakes.Game;
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

/// <summary>The fake believes nothing a client says about itself.</summary>
public class TrustTests
{
    [Theory]
    [InlineData("idVantor")]
    [InlineData("id")]
    [InlineData("patente")]
    [InlineData("patenteRomano")]
    [InlineData("level")]
    [InlineData("color")]
    public void A_client_cannot_set_a_user_variable_the_server_owns(string name)
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        // Read after login and before the request, so the later checks compare with the value the
        // server itself holds.
        int before = game.UserOf("Ana").Variables.GetInt(name);

        // frameId travels with the protected variable so that a half-applied request would show up
        // on the server.
        ana.C.SetUserVariables(new[] { new SFSUserVariable("frameId", 3), new SFSUserVariable(name, 999) });
        var e = ana.WaitFor("LOG_ERROR");
        Assert.Contains(name, (string)e.Params["message"]!);

        // Refused as a whole: nothing of the request was applied.
        Assert.Equal(before, game.UserOf("Ana").Variables.GetInt(name));
        Assert.False(game.UserOf("Ana").Variables.ContainsKey("frameId"));
        // The client's own copy must also keep the old value, so sending a change does not alter
        // it locally.
        Assert.True(ana.C.MySelf!.GetVariable(name)!.TryGetInt(out int mine) && mine == before);
        Assert.Contains(name, Assert.Single(game.Server.Requests, r => r.Kind == "setUserVariables").RefusedBecause);
        Assert.Contains(name, game.Output.ToString());
    }

    [Fact]
    public void A_client_cannot_set_a_server_buddy_variable()
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        // The refusal of a buddy variable arrives as buddyError, not as the LOG_ERROR used for
        // user variables.
        ana.C.SetBuddyVariables(new[] { new BuddyVariable("$idVantor", 1) });
        Assert.Contains("$idVantor", (string)ana.WaitFor("buddyError").Params["errorMessage"]!);
        Assert.False(game.UserOf("Ana").BuddyVariables.ContainsKey("$idVantor"));
    }

    [Fact]
    public void Messages_and_requests_to_a_room_the_client_is_not_in_are_refused()
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        using var bia = game.LoggedIn("Bia");
        var theirs = game.Server.CreateRoom("P_bia");
        var mine = game.Server.CreateRoom("P_ana");
        game.Server.Join(game.UserOf("Bia"), theirs);
        game.Server.Join(game.UserOf("Ana"), mine);
        // Both joins must be complete first: if Bia were not yet in her room, her hearing nothing
        // would prove nothing.
        bia.WaitFor("roomJoin");
        var anaRoom = (ServerRoom)ana.WaitFor("roomJoin").Params["room"]!;
        bool handled = false;
        theirs.On("start", _ => handled = true);

        // A hand-made room object with the other room's id: the client cannot prove membership.
        var forged = new ServerRoom(theirs.Id, "forged");
        ana.C.SendPublicMessage("hi", forged);
        Assert.Contains("not in", (string)ana.WaitFor("LOG_ERROR").Params["message"]!);
        ana.C.SendExtensionRequest("start", null, forged);
        Assert.Contains("not in", (string)ana.WaitFor("LOG_ERROR").Params["message"]!);

        // Bia hears nothing; her room handler never ran; Ana's own room still works.
        ana.C.SendPublicMessage("mine", anaRoom);
        ana.WaitFor("publicMessage");
        // Hands Bia the events waiting for her, so that a leaked message would be in her list
        // before it is searched.
        bia.C.ProcessEvents();
        Assert.DoesNotContain(bia.Events, e => e.Type == "publicMessage");
        Assert.False(game.Server.Read(() => handled));
        // The two refusals are the message and the extension request sent to the forged room; the
        // message to Ana's own room adds none.
        Assert.Equal(2, game.Server.Requests.Count(r => r.RefusedBecause is not null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_commands_pass_only_with_the_developer_switch(bool developer)
    {
        using var game = new FakeGame(new FakeGameOptions { Developer = developer });
        // The handler is registered in both cases, so a refusal comes from the switch and not from
        // an unknown command.
        game.Server.OnZoneRequest("DEBUG_stsl", r => r.Reply("DEBUG_stsl"));
        using var ana = game.LoggedIn("Ana");
        ana.C.SendExtensionRequest("DEBUG_stsl", SFSObject.NewInstance().PutArray("t", SFSArray.NewInstance()));
        if (developer) ana.WaitForExtension("DEBUG_stsl");
        else Assert.Contains("DEBUG_stsl", (string)ana.WaitFor("LOG_ERROR").Params["message"]!);
    }

    [Fact]
    public void Requests_before_login_are_refused()
    {
        using var game = new FakeGame();
        using var c = new TestClient();
        // Connects without logging in, which is the state under test.
        c.Connect(game.Port);
        c.C.SendExtensionRequest("playRanked");
        Assert.Contains("not logged in", (string)c.WaitFor("LOG_ERROR").Params["message"]!);
    }
}
