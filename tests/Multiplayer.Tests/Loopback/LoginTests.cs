/*
 * Covers the life of a login against the fake server: success, refusal, a second login, a dropped
 * socket and logout. Tests get a FakeGame, then either walk a TestClient through connect and login
 * or take a ready one from LoggedIn. Client state such as MySelf and JoinedRooms changes as events
 * are drained, so it is checked after a WaitFor. Server state changes on its own schedule and is
 * polled where no event proves that it has caught up.
 */
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

public class LoginTests
{
    [Fact]
    public void A_login_after_the_handshake_brings_the_own_user_with_the_server_variables_and_the_friend_requests()
    {
        using var game = new FakeGame();
        var ana = game.Add("Ana", idVantor: 4711);
        ana.Rank = 7;
        ana.RomanRank = 3;
        ana.Level = 12;
        game.Add("Bia");
        game.Accounts.AddFriendRequest("Bia", "Ana");
        using var c = new TestClient();

        c.C.Connect("127.0.0.1", game.Port);
        // Connect only starts the connection. No event has been drained yet, so the client must
        // not count as connected, even if the socket is already open.
        Assert.False(c.C.IsConnected);
        var connection = c.WaitFor("connection");
        Assert.True((bool)connection.Params["success"]!);
        Assert.True(c.C.IsConnected);
        Assert.Null(c.C.MySelf);

        c.C.Login("Ana", "", "Zolt", SFSObject.NewInstance().PutLongText("Token", FakeGame.TokenOf("Ana")));
        var login = c.WaitFor("login");
        var me = c.C.MySelf!;
        Assert.Same(me, login.Params["user"]);
        Assert.True(me.IsItMe);
        Assert.Equal("Ana", me.Name);
        // Pairs the variable names the client sees with the account fields set above. The color
        // was not set here, so its default of 0 is expected.
        var expected = new (string, int)[] { ("idVantor", 4711), ("id", ana.AccountId), ("patente", 7), ("patenteRomano", 3), ("level", 12), ("color", 0) };
        // The name doubles as the assert message, so a failure tells which variable is wrong or
        // has another type.
        foreach (var (name, value) in expected)
            Assert.True(me.GetVariable(name)!.TryGetInt(out int v) && v == value, name);
        // FakeGame.Add builds the avatar from the nickname, hence Ana.png.
        Assert.True(me.GetVariable("avatar")!.TryGetText(out var avatar) && avatar == "Ana.png");

        // Pushed unasked right after the login.
        var init = c.WaitForExtension("init");
        var ps = (SFSObject)init.Params["params"]!;
        Assert.Null(init.Params["room"]);
        // Bia asked Ana, so on Ana's side the request is listed under r and s stays empty.
        Assert.Equal(0, ps.GetArray("s")!.Size);
        var received = ps.GetArray("r")!.GetObject(0)!;
        Assert.Equal("Bia", received.GetText("n"));
        // Bia was added without an explicit idVantor, so the expected number is read back from the
        // registry.
        Assert.Equal(game.Accounts.Find("Bia")!.IdVantor, received.GetInt("i"));
    }

    [Fact]
    public void The_token_is_checked_but_never_kept_in_the_request_log_or_the_output()
    {
        using var game = new FakeGame();
        using var c = game.LoggedIn("Ana");
        var login = Assert.Single(game.Server.Requests, r => r.Kind == "login");
        Assert.Equal("Ana", login.Parameters!.GetText("u"));
        // The request log keeps the name under u, but the keys o and p must be gone from the
        // logged copy.
        Assert.False(login.Parameters.ContainsKey("o"));
        Assert.False(login.Parameters.ContainsKey("p"));
        Assert.DoesNotContain(FakeGame.TokenOf("Ana"), game.Output.ToString());
        // Covers the events this client recorded, through their text form, as well as the server's
        // log above.
        Assert.DoesNotContain(c.Events, e => e.ToString().Contains(FakeGame.TokenOf("Ana")));
    }

    /// <summary>
    /// Each row holds a label, the zone, the token and the expected code. The unknown zone comes
    /// with Ana's valid token, so the zone is the only reason left for the refusal.
    /// </summary>
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "wrong token", "Zolt", "not-the-token", "2" },
        { "no token", "Zolt", "", "2" },
        { "unknown zone", "Elsewhere", FakeGame.TokenOf("Ana"), "4" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_login_reports_its_code(string why, string zone, string token, string code)
    {
        using var game = new FakeGame();
        game.Add("Ana");
        using var c = new TestClient();
        c.Connect(game.Port);
        var ps = SFSObject.NewInstance();
        // The row without a token sends no Token key at all, which tests a missing key and not a
        // blank value.
        if (token.Length > 0) ps.PutLongText("Token", token);
        c.C.Login("Ana", "", zone, ps);
        var e = c.WaitFor("loginError");
        // The code arrives as text, so it is compared with a string and not a number.
        Assert.Equal(code, e.Params["errorCode"]);
        Assert.False(string.IsNullOrEmpty((string?)e.Params["errorMessage"]), why);
        Assert.Null(c.C.MySelf);
        Assert.Empty(game.Server.Users);
    }

    [Fact]
    public void A_second_login_while_the_first_connection_lives_is_refused_with_6()
    {
        using var game = new FakeGame();
        using var first = game.LoggedIn("Ana");
        using var second = new TestClient("second");
        second.Connect(game.Port);
        second.C.Login("Ana", "", "Zolt", SFSObject.NewInstance().PutLongText("Token", FakeGame.TokenOf("Ana")));
        // The account and token are valid; what differs from a good login is that Ana is already
        // logged in through the first client.
        Assert.Equal("6", second.WaitFor("loginError").Params["errorCode"]);

        // The first session is untouched.
        first.C.SendExtensionRequest("ping");
        first.WaitForExtension("ping");
        Assert.Single(game.Server.Users);
    }

    [Fact]
    public void A_dropped_socket_logs_the_user_out_so_a_reconnect_logs_in_cleanly()
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        using var bia = game.LoggedIn("Bia");
        var room = game.Server.CreateRoom("P_1");
        game.Server.Join(game.UserOf("Ana"), room);
        game.Server.Join(game.UserOf("Bia"), room);
        ana.WaitFor("roomJoin");
        bia.WaitFor("roomJoin");

        ana.C.Abort();
        var lost = ana.WaitFor("connectionLost");
        Assert.False(string.IsNullOrEmpty((string?)lost.Params["reason"]));
        Assert.False(ana.C.IsConnected);
        // The own user and the rooms must already be cleared by the time connectionLost has been
        // drained.
        Assert.Null(ana.C.MySelf);
        Assert.Empty(ana.C.JoinedRooms);
        Assert.Null(ana.C.LastJoinedRoom);

        // The others see the user leave the room.
        var exit = bia.WaitFor("userExitRoom");
        // Bia's event also shows that the server has dealt with the drop, so the login below does
        // not race with the old session.
        Assert.Equal("Ana", ((SFSUser)exit.Params["user"]!).Name);

        // The same client object connects again after Abort, so its recorder and its earlier
        // events are kept.
        ana.ConnectAndLogin(game.Port, "Ana", FakeGame.TokenOf("Ana"));
        Assert.Equal("Ana", ana.C.MySelf!.Name);
        Assert.DoesNotContain(ana.Events, e => e.Type == "loginError");
    }

    [Fact]
    public void A_socket_the_server_drops_ends_in_connection_lost()
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        game.Server.Drop(game.UserOf("Ana"));
        ana.WaitFor("connectionLost");
        Assert.False(ana.C.IsConnected);
        // The client can learn of the drop before the server has removed the user, so the server's
        // list is polled.
        Poll.Until(() => game.Server.Users.Count == 0, "the fake to log Ana out");
    }

    [Fact]
    public void A_login_right_after_the_old_socket_dropped_succeeds_whether_or_not_the_fake_noticed_the_drop()
    {
        using var game = new FakeGame();
        using var old = game.LoggedIn("Ana");
        // Taken before the drop, to prove later that the server holds a new user object and not
        // the old one under the same name.
        var stale = game.UserOf("Ana");
        // No wait for the fake: either it has logged the old user out or it finds the socket dead and replaces it.
        old.C.Abort();
        // The account already exists, so LoggedIn skips Add and only opens a second client with
        // the same token.
        using var fresh = game.LoggedIn("Ana");
        Assert.Equal("Ana", fresh.C.MySelf!.Name);
        var now = game.UserOf("Ana");
        Assert.NotSame(stale, now);
        Assert.Single(game.Server.Users);
    }

    [Fact]
    public void Logout_leaves_the_rooms_and_clears_the_own_user()
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        using var bia = game.LoggedIn("Bia");
        var room = game.Server.CreateRoom("A_LOBBY");
        game.Server.Join(game.UserOf("Ana"), room);
        game.Server.Join(game.UserOf("Bia"), room);
        ana.WaitFor("roomJoin");

        ana.C.Logout();
        ana.WaitFor("logout");
        Assert.Null(ana.C.MySelf);
        Assert.Empty(ana.C.JoinedRooms);
        // Logout ends the session but keeps the socket, which is why the next login needs no
        // Connect.
        Assert.True(ana.C.IsConnected);
        bia.WaitFor("userExitRoom");
        ana.C.Login("Ana", "", "Zolt", SFSObject.NewInstance().PutLongText("Token", FakeGame.TokenOf("Ana")));
        ana.WaitFor("login");
    }
}
