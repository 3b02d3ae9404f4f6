/*
 * Plays a fake match over real loopback sockets and checks what each connection is told. `Wire`
 * builds the scene in a fixed order: accounts, server, lobby, two logins, the room joins, then the
 * match with a third seat for the bot. Tests act by sending extension requests through a `Seat`
 * and then call `Pump`, which makes the clients process their events until a condition holds. The
 * match answers from a thread of its own, so its state is read through `Snap`, and `Request` waits
 * on its `Handled` counter before a test looks at the outcome.
 */
using System.Diagnostics;
using Fakes;
using Fakes.Accounts;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.match.Online;

/// <summary>
/// The fake's match runner as the wire shows it to two bare connections in their seats and a
/// server bot: the cards and the countdown, a lost socket and its way back with the whole match,
/// the developer's territory list, and abandoning with its penalty and the room's handlers gone.
/// </summary>
public sealed class FakeMatchWireTests
{
    /// <summary>
    /// These are `idVantor` values, which the match messages carry as player ids. The account ids
    /// 11 and 12 given in `Wire` are a separate numbering that returns as "idUsuario" in the final
    /// scores.
    /// </summary>
    private const int Ana = 501, Beto = 502, Bot = -1;
    private const string RoomName = "P_wire1";

    /// <summary>
    /// One person's place at the table, kept apart from the connection that serves it: after a lost
    /// socket `LogIn` puts a new client into the same seat, so the replies and events go on in the
    /// same lists.
    /// </summary>
    private sealed class Seat(string name, GameServerClient client)
    {
        public string Name { get; } = name;
        public GameServerClient Client { get; set; } = client;
        public List<(string Cmd, SFSObject Params)> Replies { get; } = new();
        public List<string> Events { get; } = new();
        /// <summary>
        /// Filters lazily over the replies received so far, so a `Pump` condition has to call it
        /// anew on each pass, as the tests do, to see what has just arrived.
        /// </summary>
        public IEnumerable<SFSObject> Of(string cmd) => Replies.Where(r => r.Cmd == cmd).Select(r => r.Params);
        /// <summary>
        /// Looked up on the current client and null until that client has learned of its room join.
        /// A seat that has just logged in again therefore has no room until the rejoin is accepted.
        /// </summary>
        public ServerRoom? Room => Client.GetRoomByName(RoomName);
        public void Send(string cmd, SFSObject? p = null) => Client.SendExtensionRequest(cmd, p ?? SFSObject.NewInstance(), Room);
    }

    private sealed class Wire : IDisposable
    {
        public AccountRegistry Accounts { get; } = new();
        public FakeGameServer Server { get; }
        public SharedLog Output { get; } = new();
        public Seat A { get; }
        public Seat B { get; }
        public FakeRoom Room { get; }
        public FakeMatch Match { get; }
        /// <summary>
        /// Holds the replaced connections as well as the current ones, so `Pump` goes on serving
        /// them and `Dispose` closes them too.
        /// </summary>
        private readonly List<GameServerClient> clients = new();

        public Wire(bool developer = false)
        {
            Accounts.Add("ana", accountId: 11, idVantor: Ana);
            Accounts.Add("beto", accountId: 12, idVantor: Beto);
            Server = FakeGameServer.Start(new FakeGameOptions
            {
                Developer = developer, FastPace = true, MatchSeed = 7, Output = Output,
            }, Accounts);
            FakeLobby.Install(Server);
            A = LogIn("ana");
            B = LogIn("beto");
            Room = Server.CreateRoom(RoomName, SFSObject.NewInstance().PutInt("turnDuration", 45));
            Server.Join(Server.FindUser("ana")!, Room);
            Server.Join(Server.FindUser("beto")!, Room);
            // Both clients must know the room before the match opens, because `Seat.Send`
            // addresses its requests to that room.
            Pump(() => A.Room is not null && B.Room is not null, "the room joins");
            // The bot's seat has no user behind it, hence the null. `Match` stays null during the
            // pumps above, which is why `Pump` reads it with a null check.
            Match = Server.Read(() => FakeMatch.Open(Server, Room,
                [new FakeSeat(Ana, "ana", Server.FindUser("ana")), new FakeSeat(Beto, "beto", Server.FindUser("beto")), new FakeSeat(Bot, "Bot1", null)]));
            Pump(() => A.Of("gameStart").Any() && B.Of("gameStart").Any(), "the match start");
        }

        /// <summary>
        /// Connects and logs in step by step, since the login may go out only once the connection
        /// stands. With `again` the existing seat is kept and gets the new client; otherwise a new
        /// seat is made.
        /// </summary>
        public Seat LogIn(string name, Seat? again = null)
        {
            var client = new GameServerClient();
            var seat = again ?? new Seat(name, client);
            seat.Client = client;
            lock (clients) clients.Add(client);
            // The listener writes to the seat and not to the client, so a second login continues
            // the same list. A response without "params" is left out, and one without a "cmd" is
            // kept under an empty name.
            client.AddEventListener("extensionResponse", e =>
            {
                if (e.TryGet<SFSObject>("params", out var o)) seat.Replies.Add((e.TryGet<string>("cmd", out var cmd) ? cmd : "", o));
            });
            client.AddEventListener("roomJoin", _ => seat.Events.Add("roomJoin"));
            client.Connect("127.0.0.1", Server.Port);
            Pump(() => client.IsConnected, "the connection of " + name);
            client.Login(name, "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", Accounts.IssueToken(name)));
            Pump(() => client.MySelf is not null, "the login of " + name);
            return seat;
        }

        /// <summary>
        /// The condition is tested before anything else, so a condition that already holds returns
        /// without processing an event. A failure of the match ends the wait at once with the log,
        /// instead of running into the ceiling.
        /// </summary>
        public void Pump(Func<bool> done, string what, double ceiling = OnlineRig.Ceiling)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > ceiling) throw new TimeoutException("timed out waiting for " + what + "\n" + Output);
                // The log is read only on a failure: copying it each pass slows the pump as it grows.
                if (Match?.Failure is not null) Assert.Fail(Output.ToString());
                foreach (var c in clients) c.ProcessEvents();
                Thread.Yield();
            }
        }

        /// <summary>
        /// Blocks the test until the match thread has answered. `Pools` has one entry for each
        /// continent, in the order of `Continent.LIST`, followed by the pool that may go anywhere.
        /// </summary>
        public (int Current, int Phase, List<int> Pools, List<(int Territory, int Owner, int Armies)> Board) Snap()
        {
            var t = Match.Snapshot();
            Assert.True(t.Wait(TimeSpan.FromSeconds(OnlineRig.Ceiling)), "the match thread did not answer");
            return t.Result;
        }

        /// <summary>
        /// Expects a person's id: anything but Ana's, the bot's included, gives Beto's seat.
        /// </summary>
        public Seat SeatOf(int id) => id == Ana ? A : B;

        /// <summary>Waits until the authority waits for a person, and answers who.</summary>
        public int PersonOnTurn()
        {
            // The id is taken from the same snapshot that ended the wait; a second `Snap` could
            // already show a later turn.
            int current = 0;
            Pump(() => (current = Snap().Current) is Ana or Beto, "a person's turn");
            return current;
        }

        /// <summary>
        /// The clients close before the server they are connected to.
        /// </summary>
        public void Dispose()
        {
            foreach (var c in clients) c.Dispose();
            Server.Dispose();
        }
    }

    // Sends one request of the seat on turn and waits until the match thread has taken it.
    private static void Request(Wire w, int seat, string cmd, SFSObject? p = null)
    {
        // Read before sending: if the match thread took the request before the counter was read,
        // the wait for a higher number would never end. A rise says that a request was taken, not
        // what came of it, so callers look at a new `Snap`.
        int handled = w.Match.Handled;
        w.SeatOf(seat).Send(cmd, p);
        w.Pump(() => w.Match.Handled > handled, "\"" + cmd + "\" to reach the authority");
    }

    // Places every pool of the turn on one territory of the seat (the pool's continent's when it has one).
    private static void PlaceAll(Wire w, int seat, Func<(int Territory, int Owner, int Armies), bool>? prefer = null)
    {
        // A new snapshot on each pass shows what the last placement left. The loop also ends when
        // the phase or the turn moves on, so it sends nothing out of turn.
        while (w.Snap() is { Phase: MatchPhase.Placement } s && s.Current == seat && s.Pools.Any(a => a > 0))
        {
            // Takes the first pool that still has armies. With pools 0, 3, 0 … 5 the first pass
            // gives i = 1 and places 3 in the second continent; the next reaches the last index,
            // finds no continent there and may place the 5 on any own territory.
            int i = s.Pools.FindIndex(a => a > 0);
            var continent = i < Continent.LIST.Count ? Continent.LIST[i] : null;
            var own = s.Board.Where(t => t.Owner == seat && (continent is null || Territory.Get(t.Territory)!.continent == continent)).ToList();
            var target = own.FirstOrDefault(t => prefer?.Invoke(t) == true);
            // A search without a match yields the tuple (0, 0, 0). It can't be confused with a
            // real territory, since those in `own` have the seat's non-zero id as owner. The
            // fallback needs the seat to own something in the pool's continent.
            if (target == default) target = own[0];
            Request(w, seat, "f", SFSObject.NewInstance().PutInt("t", target.Territory).PutInt("a", s.Pools[i]));
        }
    }

    private static void EndTurn(Wire w, int seat)
    {
        // Does nothing while the seat is still placing or is not on turn. The second snapshot is
        // needed because "ape" may lead to the move phase or, as in the first round, straight past
        // it.
        if (w.Snap() is { Phase: MatchPhase.Attack } s && s.Current == seat) Request(w, seat, "ape");
        if (w.Snap() is { Phase: MatchPhase.Move } m && m.Current == seat) Request(w, seat, "et");
    }

    // A border territory of the seat with the most armies and an enemy neighbour with the fewest.
    private static (int Origin, int Target)? BestAttack(List<(int Territory, int Owner, int Armies)> board, int seat)
    {
        var byId = board.ToDictionary(t => t.Territory);
        // Pairs are ranked by the difference in armies: 5 against 1 scores 4 and beats 6 against
        // 3. A lone army can't attack, hence the minimum of two. The cast to a nullable pair makes
        // an empty result null instead of (0, 0).
        return board.Where(t => t.Owner == seat && t.Armies > 1)
            .SelectMany(t => Territory.Get(t.Territory)!.neighbours.Select(n => byId[n.id]).Where(n => n.Owner != seat).Select(n => (o: t, n)))
            .OrderByDescending(x => x.o.Armies - x.n.Armies).Select(x => ((int, int)?)(x.o.Territory, x.n.Territory)).FirstOrDefault();
    }

    [Fact]
    public void A_conquering_seat_gets_its_card_ids_alone_and_a_seat_lost_mid_conquest_comes_back_to_the_whole_match()
    {
        World.SetMapType(MapType.CLASSIC);
        using var w = new Wire();
        var byBoard = new Dictionary<int, int>();
        bool conquered = false;
        for (int turn = 0; turn < 12 && !conquered; turn++)
        {
            int seat = w.PersonOnTurn();
            // Taken before placing, so that the new armies go to the origin of the best attack on
            // this board whenever the pool's continent allows it.
            var start = w.Snap();
            // The countdown of a person's turn starts from the room's turn length.
            w.Pump(() => w.SeatOf(seat).Of("cdu").Any(c => c.GetInt("cd") is 45 or 44), "the turn's countdown");
            PlaceAll(w, seat, t => BestAttack(start.Board, seat) is { } b && b.Origin == t.Territory);
            for (int tries = 0; tries < 20 && !conquered && w.Snap() is { Phase: MatchPhase.Attack } s && s.Current == seat; tries++)
            {
                if (BestAttack(s.Board, seat) is not { } attack) break;
                Request(w, seat, "a", SFSObject.NewInstance().PutInt("o", attack.Origin).PutInt("t", attack.Target));
                // The attack did not take the territory; the next try chooses again from the
                // changed board.
                if (w.Snap().Board.First(t => t.Territory == attack.Target).Owner != seat) continue;
                conquered = true;
                // Runs between the conquest and its "m" request, so the move of armies is still
                // owed when the socket drops. The "m" below then settles it from the new
                // connection.
                DropMidConquest(w, seat, attack.Origin, attack.Target);
                Request(w, seat, "m", SFSObject.NewInstance().PutInt("o", attack.Origin).PutInt("t", attack.Target).PutInt("a", 1));
                int other = seat == Ana ? Beto : Ana;
                // Counted before the turn ends, so that card messages already received can't
                // satisfy the wait for the new one.
                int before = w.SeatOf(seat).Of("c").Count();
                EndTurn(w, seat);
                // The card: its id to the conqueror only, the count to everyone.
                w.Pump(() => w.SeatOf(seat).Of("c").Count() > before && w.SeatOf(other).Of("c").Any(c => c.GetInt("p") == seat), "the card");
                var own = w.SeatOf(seat).Of("c").Last(c => c.GetInt("p") == seat);
                var seen = w.SeatOf(other).Of("c").Last(c => c.GetInt("p") == seat);
                Assert.Single(own.GetIntArray("c"));
                Assert.Equal(1, own.GetInt("q"));
                Assert.Equal(1, seen.GetInt("q"));
                Assert.False(seen.ContainsKey("c"));
            }
            // A turn with a conquest was already ended inside the loop, before its card was
            // checked.
            if (!conquered) EndTurn(w, seat);
        }
        Assert.True(conquered, "a person conquered within the first turns\n" + w.Output);
    }

    // The conqueror's socket drops while his move is pending: the other seat hears it, the next
    // login is offered the way back, and the rejoin carries the room, every key of the match and
    // the pending move; the other seat hears he is back.
    private static void DropMidConquest(Wire w, int seat, int origin, int target)
    {
        var s = w.SeatOf(seat);
        var other = w.SeatOf(seat == Ana ? Beto : Ana);
        var before = w.Snap();
        w.Server.Drop(w.Server.FindUser(s.Name)!);
        w.Pump(() => other.Of("ud").Any(u => u.GetInt("p") == seat), "the others to hear of the drop");
        Assert.Contains(seat, w.Match.Dropped);
        // Cleared so that the `Single` calls below see what the new connection received and
        // nothing from the old one.
        s.Replies.Clear();
        w.LogIn(s.Name, s);
        w.Pump(() => s.Of("canReconnect").Any(), "the offer");
        Assert.Equal(RoomName, s.Of("canReconnect").Single().GetText("roomName"));
        // The new connection is not in the room yet, so the request names it in "r".
        s.Client.SendExtensionRequest("acceptReconnect", SFSObject.NewInstance().PutText("r", RoomName));
        w.Pump(() => s.Of("selfReconnect").Any() && other.Of("otherReconnect").Any(), "the rejoin");
        Assert.Contains("roomJoin", s.Events);
        Assert.NotNull(s.Room);
        Assert.Equal(seat, other.Of("otherReconnect").Single().GetInt("p"));

        var r = s.Of("selfReconnect").Single();
        Assert.Equal(3, r.GetArray("p")!.Size);
        Assert.Equal(before.Board.Count, r.GetArray("t")!.Size);
        Assert.Equal(seat, r.GetInt("cp"));
        Assert.Equal(MatchPhase.Attack, r.GetByte("phase"));
        Assert.True(r.GetInt("o") >= 0);
        Assert.True(r.ContainsKey("c") && r.ContainsKey("tic") && r.ContainsKey("ta"));
        // The origin and target of the conquest whose move is still owed. "mak" belongs to the
        // move phase and must be missing here.
        Assert.Equal((origin, target), (r.GetInt("crt"), r.GetInt("cdt")));
        Assert.False(r.ContainsKey("mak"));
        Assert.Empty(w.Match.Dropped);
        // The same board as before the drop shows that the match neither played on nor settled the
        // conquest while the seat was away.
        Assert.Equal(before.Board, w.Snap().Board);
    }

    [Fact]
    public void A_rejoin_in_the_move_phase_carries_the_movable_armies()
    {
        World.SetMapType(MapType.CLASSIC);
        using var w = new Wire();
        // The first round only places; the second reaches the move phase.
        int seat;
        do
        {
            seat = w.PersonOnTurn();
            PlaceAll(w, seat);
            if (w.Snap() is { Phase: MatchPhase.Attack } s && s.Current == seat) Request(w, seat, "ape");
        }
        while (w.Snap() is not { Phase: MatchPhase.Move } m || m.Current != seat);
        var me = w.SeatOf(seat);
        w.Server.Drop(w.Server.FindUser(me.Name)!);
        w.Pump(() => w.Match.Dropped.Contains(seat), "the drop");
        me.Replies.Clear();
        w.LogIn(me.Name, me);
        w.Pump(() => me.Of("canReconnect").Any(), "the offer");
        me.Client.SendExtensionRequest("acceptReconnect", SFSObject.NewInstance().PutText("r", RoomName));
        w.Pump(() => me.Of("selfReconnect").Any(), "the rejoin");
        var r = me.Of("selfReconnect").Single();
        var own = w.Snap().Board.Where(t => t.Owner == seat).ToList();
        Assert.Equal(own.Select(t => t.Territory).Order(), r.GetIntArray("mak").Order());
        // One army has to stay behind, so 4 armies give 3 and a lone army gives 0 but is still
        // listed. The values are compared unsorted, which also requires the message to go by
        // ascending territory id.
        Assert.Equal(own.OrderBy(t => t.Territory).Select(t => t.Armies - 1), r.GetIntArray("mav"));
        Assert.False(r.ContainsKey("crt"));
        // The seat plays on from the new connection.
        Request(w, seat, "et");
        Assert.NotEqual(seat, w.Snap().Current);
    }

    [Fact]
    public void Abandoned_seats_are_played_by_the_bot_to_the_end_and_scored_the_penalty_and_the_room_drops_the_match()
    {
        World.SetMapType(MapType.CLASSIC);
        using var w = new Wire();
        int first = w.PersonOnTurn();
        w.SeatOf(first).Client.SendExtensionRequest("abandon", SFSObject.NewInstance());
        w.Pump(() => w.Match.Abandoned.Contains(first), "the first abandon");
        int second = first == Ana ? Beto : Ana;
        // The others hear of the leave as of a lost connection; the one who left hears nothing of it.
        w.Pump(() => w.SeatOf(second).Of("ud").Any(p => p.GetInt("p") == first), "the notice of the leave");
        Assert.DoesNotContain(w.SeatOf(first).Of("ud"), p => p.GetInt("p") == first);
        // The bot takes the turn where the person left it.
        w.Pump(() => w.Snap().Current != first, "the bot to play the abandoned turn");
        w.SeatOf(second).Client.SendExtensionRequest("abandon", SFSObject.NewInstance());
        w.Pump(() => w.Match.Abandoned.Contains(second), "the second abandon");
        // A seat that abandoned is no longer heard.
        w.Pump(() => w.A.Of("endGame").Any() && w.B.Of("endGame").Any(), "the end of a bots' match", 6 * OnlineRig.Ceiling);

        var scores = w.A.Of("endGame").Single().GetArray("scores")!.Objects().ToList();
        Assert.Equal(3, scores.Count);
        // The players who left come last with the penalty, whoever won their seat's match.
        Assert.Equal(Bot, scores[0].GetInt("id"));
        Assert.True(scores[0].GetInt("pts") is 0 or FakeMatch.WinPoints);
        Assert.All(scores.Skip(1), s => Assert.Equal(-FakeMatch.AbandonPenalty, s.GetInt("pts")));
        Assert.Equal(new[] { 1, 2, 3 }, scores.Select(s => s.GetInt("pos")));
        Assert.Equal(11, scores.Single(s => s.GetInt("id") == Ana).GetInt("idUsuario"));

        w.Pump(() => w.Server.Read(() => w.Room.Commands.Count) == 0, "the room's match handlers to go");
        // A late request finds no match behind the room.
        int before = w.Server.Requests.Count(r => r.Command == "et");
        w.A.Send("et");
        w.Pump(() => w.Server.Requests.Count(r => r.Command == "et") > before, "the late request");
        Assert.DoesNotContain("\"et\" from ana", w.Output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_developer_territory_list_changes_the_match_only_when_the_fakes_run_as_developer(bool developer)
    {
        World.SetMapType(MapType.CLASSIC);
        using var w = new Wire(developer);
        int seat = w.PersonOnTurn();
        // A territory of someone else, so that both its owner and its armies would change if the
        // list were applied.
        var theirs = w.Snap().Board.First(t => t.Owner != seat);
        var list = SFSArray.NewInstance();
        list.AddObject(SFSObject.NewInstance().PutInt("t", theirs.Territory).PutInt("o", seat).PutInt("a", 9));
        w.SeatOf(seat).Send("DEBUG_stsl", SFSObject.NewInstance().PutArray("t", list));
        w.Pump(() => w.Server.Requests.Any(r => r.Command == "DEBUG_stsl"), "the list to reach the server");
        if (developer)
        {
            w.Pump(() => w.A.Of("DEBUG_stsl").Any() && w.B.Of("DEBUG_stsl").Any(), "the list to every seat");
            Assert.Equal((theirs.Territory, seat, 9), w.Snap().Board.First(t => t.Territory == theirs.Territory));
        }
        else
        {
            Assert.NotNull(w.Server.Requests.Single(r => r.Command == "DEBUG_stsl").RefusedBecause);
            Assert.Equal(theirs, w.Snap().Board.First(t => t.Territory == theirs.Territory));
        }
    }
}
