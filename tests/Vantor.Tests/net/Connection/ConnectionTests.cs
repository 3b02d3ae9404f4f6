/*
 * Runs the real client against a fake game server on loopback and checks login, pings, reconnects,
 * the requests sent and the order in which events reach the stages. Each test has its own
 * OnlineRig, whose clock stands still until Advance moves it; Drive and Settle step frames so that
 * the network can answer. Timed steps therefore need an Advance, and network answers a Drive, in
 * the order the connection goes through them. Results are read from the fake's request log and
 * from the connection's own fields. Disposing the rig also fails a test that left an unhandled
 * engine error.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Fakes.Game;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.net.Connection;

/// <summary>The one connection through the real client and the fake game server, the host's real-time clock injected.</summary>
public sealed class ConnectionTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counted from the fake's log without refused requests, so a first connect and one reconnect
    /// make 2.
    /// </summary>
    private int Logins => rig.Requests("login").Count;
    private int Pings => rig.Requests("extension", "ping").Count;

    /// <summary>A request behind everything sent so far: once the fake has it, the earlier ones are in its log.</summary>
    private void Barrier()
    {
        // Counted before sending, so that a marker left by an earlier call cannot end the wait.
        int before = rig.Requests("extension", "marker").Count;
        rig.Connection.Send("marker", null, null);
        rig.Drive(() => rig.Requests("extension", "marker").Count > before, "the marker");
    }

    [Fact]
    public void A_second_create_does_nothing_and_the_zone_login_carries_the_token_as_long_text()
    {
        var user = rig.Connect();
        var first = rig.Connection;
        var friends = LobbySession.Friends;
        // With a connection already there, this call must keep both the connection and the friends
        // controller and add no login to the log.
        LobbySession.CreateAndConnect();
        Assert.Same(first, SFS.Vantor);
        Assert.Same(friends, LobbySession.Friends);
        Assert.IsType<ZoltSFS>(first);
        Assert.Same(friends, FriendsController.SINGLETON);
        // The fake reads the token only as a long text: the login stands, and it kept no token.
        Assert.Equal(OnlineRig.Nickname, user.Name);
        var login = Assert.Single(rig.Requests("login"));
        Assert.Equal(["u", "z"], login.Parameters!.GetKeys());
        Assert.Equal(FakeGameServer.Zone, login.Parameters.GetText("z"));
        Assert.True(ConnectionChecker.IsSFSConnected);
    }

    [Fact]
    public void Without_a_downloaded_configuration_nothing_is_created()
    {
        // The rig's constructor has already filled in a configuration, so it is cleared before the
        // attempt to create.
        VersionController.versionConfig = null;
        LobbySession.CreateAndConnect();
        Assert.Null(SFS.Vantor);
        Assert.Null(LobbySession.Friends);
    }

    [Fact]
    public void The_ping_starts_with_the_login_once_counts_real_time_and_stops_when_the_link_is_gone()
    {
        rig.Connect();
        Assert.NotNull(rig.Connection.pingRoutine);
        // Game time alone, paused or not, sends nothing.
        game.Host.Clock.TimeScale = 0;
        rig.Settle();
        Assert.Equal(0, Pings);
        // One advance of 3.01 seconds brings one ping. The next advance waits until that ping has
        // reached the fake, so the two are counted apart.
        rig.Advance(3.01);
        rig.Drive(() => Pings == 1, "the first ping");
        rig.Advance(3.01);
        rig.Drive(() => Pings == 2, "the second ping");
        // A surplus ping would have been sent before the marker, so it would be in the log by now.
        Barrier();
        Assert.Equal(2, Pings);

        Globals.playerId = 0; // nothing reconnects
        rig.Server.Drop(rig.User!);
        // The client may stay as a disconnected object or be cleared altogether; both count as a
        // lost link.
        rig.Drive(() => rig.Connection.sfs is { IsConnected: false } or null, "the lost link");
        // Gives the ping routine one more interval to end before its field is checked.
        rig.Advance(3.01);
        Assert.Null(rig.Connection.pingRoutine);
    }

    private GameHost game => rig.Game;

    [Fact]
    public void A_dropped_socket_shows_reconnecting_reconnects_with_the_first_settings_and_finishes_the_wait()
    {
        var first = rig.Connect();
        var connection = rig.Connection;
        // A later configuration never moves the connection.
        VersionController.versionConfig = new global::Version { serverIp = "127.0.0.1", serverPort = 1, zoneName = "Elsewhere" };
        rig.Server.Drop(first);
        rig.Drive(() => connection.reconnectHandler is not null, "the reconnecting wait");
        var wait = connection.reconnectHandler!;
        Assert.Equal(VantorSFS.ReconnectingProcess, wait.Name);
        Assert.False(wait.Ended);
        Assert.Null(rig.User);

        // A reconnect has two timed steps: just over a second until it is marked as executing,
        // then about a quarter of a second until a new client is made. They are advanced apart so
        // that the state between them can be checked.
        rig.Advance(1.01);
        Assert.True(connection.executingReconnect);
        rig.Advance(0.26);
        rig.Drive(() => rig.User is not null && connection.sfs?.MySelf is not null, "the second login");
        Assert.True(wait.Ended);
        Assert.False(connection.executingReconnect);
        // A finished reconnect must leave neither callback behind.
        Assert.Null(connection.onConnectSuccess);
        Assert.Null(connection.onConnectFailed);
        // One login from the first connect and one from the reconnect. Both name the fake's zone,
        // so the "Elsewhere" configuration was not used.
        Assert.Equal(2, Logins);
        Assert.All(rig.Requests("login"), l => Assert.Equal(FakeGameServer.Zone, l.Parameters!.GetText("z")));
        // The reconnecting wait is a process of its own and must not bring up the waiting
        // animation as well.
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        // The new login has its own ping.
        rig.Advance(3.01);
        rig.Drive(() => Pings == 1, "the ping after the reconnect");
    }

    [Fact]
    public void The_watcher_does_nothing_while_nobody_is_logged_in()
    {
        // The rig logs player 11 in by default; 0 is what makes the watcher see nobody.
        Globals.playerId = 0;
        VersionController.versionConfig!.serverPort = ClosedPort();
        LobbySession.CreateAndConnect();
        var connection = rig.Connection;
        var failed = connection.sfs;
        // The first two conditions can already hold while the attempt is under way, so the connect
        // routine must have finished too.
        rig.Drive(() => !rig.Connection.sfs!.IsConnected && rig.Connection.sfs.MySelf is null && WasRefused(), "the refused first connect");
        // Gives the watcher three turns of just over five seconds. The 1.3 seconds after them
        // would cover both steps of a reconnect, 1.01 + 0.26 = 1.27, had one begun.
        for (int i = 0; i < 3; i++) rig.Advance(5.01);
        rig.Advance(1.3);
        Assert.Same(failed, connection.sfs);
        Assert.False(connection.executingReconnect);

        // With a player set, the same waits do start a reconnect: the old client is dropped first
        // and sfs stays null until the second step makes a new one.
        Globals.playerId = 11;
        rig.Advance(5.01);
        rig.Advance(1.01);
        Assert.True(connection.executingReconnect);
        Assert.Null(connection.sfs);
        rig.Advance(0.26);
        Assert.NotNull(connection.sfs);
        Assert.NotSame(failed, connection.sfs);

        bool WasRefused() => rig.Connection.reconnectRoutine!.IsFinished;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. Once the listener stops, a connect to
    /// that port is refused, provided nothing else has taken it meanwhile.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void During_an_offline_match_the_routine_only_hides_the_waiting_animation_once()
    {
        rig.Connect();
        var connection = rig.Connection;
        var gameObject = new SceneObject("OfflineMatch");
        gameObject.SetActive(false);
        // Instance is set by hand, with the controller on an inactive object; that is enough for
        // IsPlayingOffline to be true.
        GameController.Instance = gameObject.AddComponent<GameController>();
        Assert.True(GameController.IsPlayingOffline);
        ServerManager.instance.ShowWaitingAnim("test");
        ServerManager.instance.ShowWaitingAnim("test");
        connection.StartRefresh();
        rig.Settle(5);
        // Two shows and one hide leave 1. A count of 2 would mean the routine hid nothing, and 0
        // that it hid twice.
        Assert.Equal(1, ServerManager.instance.ShowCalls);
        Assert.True(connection.reconnectRoutine!.IsFinished);

        // A lost link during the offline match: no attempt, the lost client stays.
        Globals.playerId = 0;
        var lost = connection.sfs;
        rig.Server.Drop(rig.User!);
        rig.Drive(() => connection.sfs is { IsConnected: false }, "the lost link");
        // Two seconds in all, more than the 1.27 after which a reconnect would have replaced the
        // client. The same client and the single login show that none ran.
        rig.Advance(1.5);
        rig.Advance(0.5);
        Assert.Same(lost, connection.sfs);
        Assert.False(connection.executingReconnect);
        Assert.Equal(1, Logins);
    }

    [Fact]
    public void Two_triggers_in_one_second_start_one_routine()
    {
        rig.Connect();
        var connection = rig.Connection;
        // Starts before the triggers, because the ignored ones are counted from what they trace.
        using var trace = new TraceCapture();
        Globals.playerId = 0;
        rig.Server.Drop(rig.User!);
        // The routine of the first login had finished, so an unfinished one here is the one the
        // lost link started.
        rig.Drive(() => !connection.reconnectRoutine!.IsFinished, "the reconnect from the lost link");
        connection.StartRefresh();
        rig.Advance(0.5);
        // Both calls fall within the first second of the running routine, at 0 and at 0.5 seconds,
        // so each must be ignored and traced.
        connection.StartRefresh();
        Assert.Equal(2, trace.Count("ignoring run command"));
        // 0.5 + 0.6 passes the one-second step counted from the lost link, and 0.3 the step after
        // it. Had the call at 0.5 restarted the wait, only 0.9 seconds would have gone by and no
        // login would follow.
        rig.Advance(0.6);
        rig.Advance(0.3);
        rig.Drive(() => rig.User is not null && connection.sfs?.MySelf is not null, "the one reconnect");
        rig.Settle();
        Assert.Equal(2, Logins);
        Assert.True(connection.reconnectRoutine!.IsFinished);
    }

    [Fact]
    public void An_attempt_dropped_in_flight_starts_the_chain_afresh_instead_of_stalling()
    {
        // A server that accepts and never answers the handshake: every attempt stays in flight.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        try
        {
            // Replaces the rig's one-second timeout, so that an attempt cannot expire by itself
            // and pass for one that was dropped.
            SFSManager.ClientOptionsFactory = () => new ClientOptions { ConnectTimeout = TimeSpan.FromSeconds(60) };
            VersionController.versionConfig!.serverPort = ((IPEndPoint)silent.LocalEndpoint).Port;
            LobbySession.CreateAndConnect();
            var connection = rig.Connection;
            Accept(silent, accepted, 1);

            connection.StartRefresh();
            rig.Advance(1.01);
            Assert.True(connection.executingReconnect);
            rig.Advance(0.26);
            Accept(silent, accepted, 2);
            // Kept to show that the next routine really replaces this client.
            var inFlight = connection.sfs;

            // A second routine drops that attempt; the chain makes a new one at once.
            connection.StartRefresh();
            rig.Advance(1.01);
            Assert.NotSame(inFlight, connection.sfs);
            rig.Advance(0.26);
            Accept(silent, accepted, 3);
            Assert.True(connection.executingReconnect);

            // And it still moves on through a failed attempt.
            accepted[^1].Close();
            rig.Drive(() => connection.sfs is null, "the next attempt after the failure");
            rig.Advance(0.26);
            Accept(silent, accepted, 4);
        }
        finally
        {
            // The rig does not own this listener or its sockets, so they are closed here even when
            // a check fails.
            foreach (var s in accepted) s.Dispose();
            silent.Stop();
        }
    }

    /// <summary>
    /// Polls Pending instead of blocking in AcceptSocket, because frames have to be stepped on this
    /// same thread meanwhile. The clock stands still here, so the caller must first advance past
    /// any timed step. The count is the total in the list, not the number of new sockets: 3 after 2
    /// waits for one more.
    /// </summary>
    private void Accept(TcpListener listener, List<Socket> accepted, int count)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (accepted.Count < count)
        {
            Assert.True(watch.Elapsed.TotalSeconds < OnlineRig.Ceiling, "no connection attempt arrived");
            if (listener.Pending()) accepted.Add(listener.AcceptSocket());
            else
            {
                Thread.Yield();
                rig.Game.Step();
            }
        }
    }

    /// <summary>
    /// Neither override calls its base, so the friends logic does not run and only the order is
    /// noted.
    /// </summary>
    private sealed class RecordingFriends(VantorSFS connection, List<string> order) : FriendsController(connection)
    {
        public override void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data) => order.Add("friends " + type);
        public override void OnExtensionResponse(string cmd, SFSObject parameters) => order.Add("friends " + cmd);
    }

    /// <summary>
    /// Both handlers return false, which lets everything go on to the lobby and the base; true
    /// would end the road here.
    /// </summary>
    private sealed class RecordingMatch : ZoltSFS
    {
        /// <summary>
        /// Static because CreateAndConnect makes the instance itself and leaves no way to pass a
        /// list in. The test must put a fresh one here before connecting.
        /// </summary>
        public static List<string> Order = new();
        protected override bool HandleMatchEvent(string type, IReadOnlyDictionary<string, object?> data)
        {
            Order.Add("match " + type);
            return false;
        }

        protected override bool HandleMatchCommand(string cmd, SFSObject parameters)
        {
            Order.Add("match " + cmd);
            return false;
        }
    }

    [Fact]
    public void Events_and_replies_go_to_friends_then_match_then_lobby_then_base()
    {
        var order = RecordingMatch.Order = new List<string>();
        var config = VersionController.versionConfig!;
        // LobbySession.CreateAndConnect would make a plain ZoltSFS, so the recording type is
        // created directly. SFS.Vantor and the friends controller then have to be set by hand.
        var connection = SFSManager.CreateAndConnect<RecordingMatch>(SFS.GameName, config.serverIp!, config.serverPort, 0, config.zoneName!);
        SFS.Vantor = connection;
        LobbySession.Friends = new RecordingFriends(connection, order);
        rig.Drive(() => rig.User is not null && connection.sfs?.MySelf is not null, "the login");
        SFSEvents.RoomJoin.ObserveEvent(r => order.Add("lobby roomJoin"));
        SFSEvents.RoomVariableUpdate.ObserveEvent(v => order.Add("base " + v.Name));
        connection.OnCountdownUpdate += s => order.Add("lobby cdu");
        // Lets the traffic of the login run out before the list is cleared, so that the order
        // holds only what follows the play request.
        rig.Settle();
        order.Clear();

        connection.ClassicoPlayRankedRequest();
        rig.Drive(() => order.Contains("lobby roomJoin"), "the room join");
        var room = rig.Server.FindRoom("R_1")!;
        rig.Server.SetRoomVariables(room, SFSObject.NewInstance().PutInt("a", 1));
        rig.Lobby.Countdown(rig.User!, 9);
        rig.Drive(() => order.Contains("lobby cdu"), "the countdown");
        // A reply passes the stages twice: first as the event extensionResponse, then as the
        // command it carries, here cdu.
        string[] expected =
        {
            "friends roomJoin", "match roomJoin", "lobby roomJoin",
            "friends roomVariablesUpdate", "match roomVariablesUpdate", "base a",
            "friends extensionResponse", "match extensionResponse", "friends cdu", "match cdu", "lobby cdu",
        };
        // Compared by ending, so "friends cdu" and "lobby cdu" are both kept, while an entry such
        // as "base b" is left out of the comparison.
        string[] watched = { "roomJoin", "roomVariablesUpdate", "extensionResponse", "cdu", "base a" };
        Assert.Equal(expected, order.Where(o => watched.Any(w => o.EndsWith(w, StringComparison.Ordinal))).ToArray());
    }

    /// <summary>
    /// Notes each call under the stage's name and returns true only for the one event or command
    /// named by consumes. A word that is not sent, such as "never", makes a stage that lets
    /// everything pass.
    /// </summary>
    private sealed class RecordingStage(string name, List<string> order, string consumes) : IConnectionStage
    {
        public bool OnEvent(string type, IReadOnlyDictionary<string, object?> data)
        {
            order.Add(name + " " + type);
            return type == consumes;
        }

        public bool OnCommand(string cmd, SFSObject parameters)
        {
            order.Add(name + " " + cmd);
            return cmd == consumes;
        }

        public void AfterEvent(string type, IReadOnlyDictionary<string, object?> data) => order.Add(name + " after " + type);
    }

    /// <summary>
    /// Each row holds the kind of call, the name sent and the whole log expected. The rows depend
    /// on the stages set in the test below: match consumes x, lobby consumes y and friends neither.
    /// The row for y has no "after" entries, as a consumed event is not announced again.
    /// </summary>
    public static TheoryData<string, string, string[]> Consumed => new()
    {
        // A reply a stage consumes goes no further; one none consumes reaches the layer below.
        { "reply", "x", ["friends x", "match x"] },
        { "reply", "cdu", ["friends cdu", "match cdu", "lobby cdu", "layer cdu"] },
        // An event none consumes is handled below, then every stage hears of it again, in order.
        { "event", "userEnterRoom", ["friends userEnterRoom", "match userEnterRoom", "lobby userEnterRoom", "layer users",
            "friends after userEnterRoom", "match after userEnterRoom", "lobby after userEnterRoom"] },
        { "event", "y", ["friends y", "match y", "lobby y"] },
    };

    [Theory]
    [MemberData(nameof(Consumed))]
    public void A_stage_that_consumes_ends_the_road_and_the_rest_go_on_in_order(string kind, string name, string[] expected)
    {
        rig.Connect();
        var connection = rig.Connection;
        var order = new List<string>();
        // Set in a different order from the expected one, so the road must follow the
        // ConnectionStage values and not the order of these calls.
        connection.SetStage(ConnectionStage.Lobby, new RecordingStage("lobby", order, "y"));
        connection.SetStage(ConnectionStage.Friends, new RecordingStage("friends", order, "never"));
        connection.SetStage(ConnectionStage.Match, new RecordingStage("match", order, "x"));
        connection.OnCountdownUpdate += _ => order.Add("layer cdu");
        connection.OnRoomUserListUpdate += _ => order.Add("layer users");
        // Calls the connection directly, without the network, so the log is complete as soon as
        // the call returns.
        if (kind == "reply") connection.OnExtensionResponse(name, SFSObject.NewInstance());
        else connection.OnEventResponse(name, new Dictionary<string, object?>());
        Assert.Equal(expected, order);
    }

    [Fact]
    public void A_room_variables_update_naming_three_with_one_missing_fires_twice()
    {
        rig.Connect();
        var fired = new List<string>();
        SFSEvents.RoomVariableUpdate.ObserveEvent(v => fired.Add(v.Name));
        rig.Connection.ClassicoPlayRankedRequest();
        rig.Drive(() => rig.Connection.sfs?.LastJoinedRoom is not null, "the room join");
        var room = rig.Server.FindRoom("R_1")!;
        // Reading 120 here shows that the joined room already holds its variables before the
        // update is sent.
        Assert.True(rig.Connection.sfs!.LastJoinedRoom!.GetVariable("turnDuration")!.TryGetInt(out int turn) && turn == 120);
        // "gone" is named in the update but the room does not hold it afterwards.
        rig.Server.SetRoomVariables(room, SFSObject.NewInstance().PutInt("first", 1).PutNull("gone").PutText("third", "x"));
        rig.Drive(() => fired.Count >= 2, "the variable events");
        // Two events end the wait above; these extra frames give a wrong third one, for "gone",
        // time to show up.
        rig.Settle();
        Assert.Equal(["first", "third"], fired);
    }

    [Fact]
    public void A_negative_seat_swap_and_a_clan_message_without_a_room_send_nothing()
    {
        rig.Connect();
        var c = rig.Connection;
        // The negative index is tried in the first place and then in the second, since either must
        // stop the request.
        c.SendSwitchIndexes(-1, false, 2, true);
        c.SendSwitchIndexes(1, false, -2, true);
        GlobalsClan.ChatRoom = null;
        c.SendClanChatMessage("olá");
        // A valid swap, so that the log shows exactly one and the check cannot pass merely because
        // swaps are not sent at all.
        c.SendSwitchIndexes(1, false, 3, true);
        Barrier();
        // Reads the fake's whole log instead of rig.Requests, which leaves out refused entries, so
        // a wrongly sent request counts even if it was refused.
        var swap = Assert.Single(rig.Server.Requests, r => r.Command == "UCSI");
        Assert.Equal([1, 3], swap.Parameters!.GetIntArray("indexes"));
        Assert.Equal([false, true], swap.Parameters.GetBoolArray("booleans"));
        Assert.DoesNotContain(rig.Server.Requests, r => r.Command == "UCSCM");
    }
}
