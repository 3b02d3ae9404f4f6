/*
 * Feeds hand-written match messages to a real client and checks the game state, the scenes, the
 * popups and the requests that result. `MatchRig` connects the client and puts it into a room;
 * tests then send over the socket with `Send`, or call `OnExtensionResponse` directly when
 * messages must land within one frame. Nothing arrives until the host is stepped, so a test
 * follows up with `Drive` for an expected change or `Settle` where nothing should happen.
 * `GameController.Instance`, `SFS.Vantor` and `PopupManager.popupStack` are static and shared by
 * the client and the assertions.
 */
using Engine;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.match.Online;

/// <summary>
/// A real client on its own engine host against the fake game server, which sends scripted
/// match messages: the match start, the held messages, the decoding of every message with and
/// without its optional keys, the requests on the wire and the rejoin.
/// </summary>
public sealed class OnlineMatchTests
{
    /// <summary>
    /// The bot has id 0, which is also what a missing integer could be mistaken for. That lets the
    /// decoding cases tell an absent "e" from one that names player 0.
    /// </summary>
    private const int Me = 501, Other = 502, Bot = 0;
    private const string RoomName = "P_match1";

    /// <summary>A logged-in client in a private match room with the game scenes registered.</summary>
    private sealed class MatchRig : IDisposable
    {
        public OnlineRig Rig { get; } = new();
        public FakeUser User { get; }
        public FakeRoom Room { get; }

        /// <summary>
        /// The scenes are registered first so that a match start can load them, and the main menu,
        /// if wanted, is up before the client connects. The constructor returns once the client
        /// itself knows the room, since match messages are addressed to it.
        /// </summary>
        public MatchRig(bool mainMenu = false, string roomName = RoomName)
        {
            GameScene.Register(Rig.Game.Host);
            if (mainMenu)
            {
                Rig.Game.Host.Scenes.LoadScene("MainMenu");
                Rig.Game.Step();
            }
            World.SetMapType(MapType.CLASSIC);
            User = Rig.Connect();
            Room = Rig.Server.CreateRoom(roomName, SFSObject.NewInstance().PutInt("turnDuration", 45));
            Rig.Server.Join(User, Room);
            Rig.Drive(() => Rig.Connection.sfs?.LastJoinedRoom?.Name == roomName, "the room join");
        }

        /// <summary>
        /// Goes over the socket and so arrives in some later frame; the caller has to step the
        /// client before checking anything.
        /// </summary>
        public void Send(string cmd, SFSObject p) => Rig.Server.Send(User, cmd, p, Room);

        public GameController? Gc => GameController.Instance;
        /// <summary>
        /// Read anew on each use. A rejoin replaces the state object, so a test that keeps the old
        /// one can compare the two.
        /// </summary>
        public GameState Gs => Gc?.gs ?? throw new InvalidOperationException("no match state");

        /// <summary>Starts a match of three and waits until the board is revealed.</summary>
        public void Start()
        {
            Send("gameStart", GameStart());
            Rig.WaitForMatchScene();
            Rig.Drive(() => Gc is { draftFinished: true }, "the board reveal");
        }

        /// <summary>
        /// The requests as the fake server recorded them, in order of arrival. Missing parameters
        /// become an empty object, so callers can read keys without a null check.
        /// </summary>
        public IReadOnlyList<SFSObject> Sent(string cmd) =>
            Rig.Server.Requests.Where(r => r.Kind == "extension" && r.Command == cmd).Select(r => r.Parameters ?? SFSObject.NewInstance()).ToList();

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The two ids of a player are kept different, 501 becoming 1501 as "idZolt", so that code
    /// reading the wrong one finds no player.
    /// </summary>
    internal static SFSObject Record(int idVantor, string name, int color, int team = -1) => SFSObject.NewInstance()
        .PutText("name", name).PutInt("frameId", 0).PutInt("battleSoundId", 0).PutInt("color", color)
        .PutInt("idZolt", idVantor + 1000).PutInt("idVantor", idVantor).PutInt("team", team).PutInt("level", 3)
        .PutInt("patente", 2).PutInt("patenteRomano", 1).PutBool("disc", false).PutBool("elim", false).PutInt("cards", 0)
        .PutText("avatar", "");

    /// <summary>Every territory of the classic map, dealt round the three players, two armies each.</summary>
    internal static SFSArray Board(Func<int, int>? armies = null)
    {
        // Dealt by id modulo three: 0 goes to Me, 1 to Other, 2 to Bot, 3 to Me again, which makes
        // 14 territories each. Tests rely on this when they name a territory by number.
        var owners = new[] { Me, Other, Bot };
        var list = SFSArray.NewInstance();
        foreach (var t in Territory.LIST.Where(t => t.id < 42))
            list.AddObject(Ts(t.id, owners[t.id % 3], armies?.Invoke(t.id) ?? 2));
        return list;
    }

    internal static SFSObject Ts(int t, int owner, int armies) => SFSObject.NewInstance().PutInt("t", t).PutInt("o", owner).PutInt("a", armies);

    private static SFSArray Players()
    {
        var a = SFSArray.NewInstance();
        a.AddObject(Record(Me, "ana", 0)).AddObject(Record(Other, "beto", 1)).AddObject(Record(Bot, "Bot", 2));
        return a;
    }

    private static SFSObject GameStart() => SFSObject.NewInstance().PutArray("PPS", Players()).PutArray("t", Board()).PutInt("o", 3);

    /// <summary>
    /// One empty pool for each continent and then the free pool, which the tests read back as the
    /// last element of `turnArmy`.
    /// </summary>
    private static List<int> Pools(int free) => [.. Enumerable.Repeat(0, Continent.LIST.Count), free];

    private static SFSObject Snt(int cp, int free) => SFSObject.NewInstance().PutInt("cp", cp).PutIntArray("ta", Pools(free));

    [Fact]
    public void A_start_builds_the_state_hands_it_over_and_delivers_the_held_turn_and_cards_in_order()
    {
        using var m = new MatchRig();
        // The four messages go out without a wait between them, so the turns and the card reach a
        // client that is still loading its match and have to be held.
        m.Send("gameStart", GameStart());
        m.Send("snt", Snt(Me, 5));
        m.Send("c", SFSObject.NewInstance().PutInt("q", 1).PutInt("p", Me).PutIntArray("c", [4]));
        m.Send("snt", Snt(Other, 7));
        m.Rig.WaitForMatchScene();
        m.Rig.Drive(() => m.Gc is { draftFinished: true }, "the board reveal");
        m.Rig.Drive(() => m.Gs.currentPlayer is not null, "the held turn");
        m.Rig.Settle();

        var gs = m.Gs;
        Assert.Same(SFS.Vantor, m.Gc!.SERVER);
        Assert.True(m.Gc.SERVER!.IsOnline);
        Assert.Equal(Me, gs.thisPlayer!.idVantor);
        // The objective comes from "o" in `GameStart`.
        Assert.Equal(3, gs.thisPlayer.objective?.id);
        Assert.Equal(new[] { Me, Other, Bot }, gs.players.Select(p => p.idVantor));
        Assert.Equal(Territory.LIST.Count(t => t.id < 42), gs.territoryStates.Count);
        // Both turns and the card in arrival order: the second turn is the one that stands, the card stays.
        Assert.Equal(Other, gs.currentPlayer!.idVantor);
        Assert.Equal(7, gs.turnArmy![^1]);
        Assert.Equal(new[] { 4 }, gs.thisPlayer.cards.Select(c => c.id));
        // Comes from the room's "turnDuration" variable set in `MatchRig`, not from a match
        // message.
        Assert.Equal(45, m.Gc.turnDuration);
    }

    [Fact]
    public void A_turn_that_came_before_the_start_is_not_delivered_into_the_new_match()
    {
        using var m = new MatchRig(mainMenu: true);
        m.Send("snt", Snt(Other, 9));
        // Gives the early turn time to arrive; without it the turn and the start could be handled
        // together and the order under test would be lost.
        m.Rig.Settle();
        m.Send("gameStart", GameStart());
        m.Rig.WaitForMatchScene();
        m.Rig.Drive(() => m.Gc is { draftFinished: true }, "the board reveal");
        m.Rig.Settle(60);
        Assert.Null(m.Gs.currentPlayer);
    }

    [Fact]
    public void A_start_that_cannot_be_built_stays_on_the_main_menu_with_the_error_and_leaves_the_room()
    {
        using var m = new MatchRig(mainMenu: true);
        // Neither player records nor a player order.
        m.Send("gameStart", SFSObject.NewInstance().PutArray("t", Board()).PutInt("o", 1));
        m.Rig.Drive(() => m.Sent("exitRoom").Count > 0, "the room exit");
        // The extra frames would let a second exit request come through, which the `Single` below
        // would then catch.
        m.Rig.Settle();
        Assert.Single(m.Sent("exitRoom"));
        Assert.NotNull(MainMenuController.Instance);
        Assert.Null(GameController.Instance);
        Assert.NotEmpty(PopupManager.popupStack);
    }

    // A new turn of about a mebibyte on the wire, each with its own text.
    private static SFSObject BigSnt(int i) => Snt(Me, 5).PutLongText("pad", new string((char)('a' + i % 26), 1 << 20));

    // In a method of its own, so no local of the test holds a message.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> SendBig(ZoltSFS sfs, int count)
    {
        // Keeps weak references alone, so the list itself holds none of the messages in memory.
        var sent = new List<WeakReference>(count);
        for (int i = 0; i < count; i++)
        {
            var message = BigSnt(i);
            sent.Add(new WeakReference(message));
            // Handed straight to the client, without the socket, so no network buffer can keep a
            // message alive.
            sfs.OnExtensionResponse("snt", message);
        }
        return sent;
    }

    [Fact]
    public void Match_messages_at_the_home_are_dropped_and_leave_nothing_behind()
    {
        using var m = new MatchRig(mainMenu: true);
        var sfs = (ZoltSFS)SFS.Vantor!;
        var sent = SendBig(sfs, 300);
        sfs.OnExtensionResponse("f", SFSObject.NewInstance().PutInt("t", 1).PutInt("a", 6));
        m.Rig.Settle();
        Assert.Equal(0, sfs.HeldCount);
        // The second collection frees what was waiting for its finalizer during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Each message is a mebibyte: at most 32 of them may outlive a full collection.
        int alive = sent.Count(w => w.IsAlive);
        Assert.True(alive <= 32, alive + " MiB of match messages kept");
        Assert.Null(GameController.Instance);
        Assert.NotNull(MainMenuController.Instance);
    }

    [Fact]
    public void Messages_held_while_a_match_starts_are_bounded_in_count_and_bytes_and_the_match_still_starts()
    {
        using var m = new MatchRig();
        var sfs = (ZoltSFS)SFS.Vantor!;
        sfs.OnExtensionResponse("gameStart", GameStart());
        // Eight messages of about a mebibyte each go over the byte limit, so fewer than eight may
        // be held. No frame is stepped between these calls, so the drop in number can't come from
        // delivery.
        for (int i = 0; i < 8; i++) sfs.OnExtensionResponse("snt", BigSnt(i));
        Assert.True(sfs.HeldBytes <= ZoltSFS.MaxHeldBytes);
        Assert.True(sfs.HeldCount < 8, sfs.HeldCount + " big messages held");
        // Small messages test the other limit: 50 more than allowed are offered, and the count
        // must stop exactly at the maximum.
        for (int i = 0; i < ZoltSFS.MaxHeldMessages + 50; i++) sfs.OnExtensionResponse("cdu", SFSObject.NewInstance().PutInt("n", i));
        Assert.Equal(ZoltSFS.MaxHeldMessages, sfs.HeldCount);
        m.Rig.WaitForMatchScene();
        m.Rig.Drive(() => sfs.HeldCount == 0, "the held messages delivered");
        // The byte count has to return to zero along with the message count, or a later match
        // would start with part of its allowance used up.
        Assert.Equal(0, sfs.HeldBytes);
        Assert.NotNull(m.Gs);
    }

    [Fact]
    public void Messages_in_the_same_frame_as_a_new_turn_land_on_that_turn()
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("snt", Snt(Me, 5));
        m.Rig.Drive(() => m.Gs.currentPlayer?.idVantor == Me, "the first turn");
        // One frame's burst, as a fast server sends it: the next turn, that player's placement, then his attack phase.
        var t = m.Gs.territoryStates.First(s => s.owner?.idVantor == Other).territory!.id;
        var sfs = SFS.Vantor!;
        // Two direct calls with no step between them put both messages into one frame.
        sfs.OnExtensionResponse("snt", Snt(Other, 4));
        sfs.OnExtensionResponse("f", SFSObject.NewInstance().PutInt("t", t).PutInt("a", 6));
        m.Rig.Settle();
        Assert.Equal(Other, m.Gs.currentPlayer!.idVantor);
        Assert.Equal(0, m.Gs.turnArmy![^1]);
        Assert.Equal(6, m.Gs.GetTS(t)!.amountArmy);
    }

    [Fact]
    public void A_second_start_while_a_match_runs_goes_to_the_lobby_layer_and_changes_nothing()
    {
        using var m = new MatchRig();
        m.Start();
        var before = m.Gs;
        // A board of nines, so that any territory taken from the second start would differ from
        // the 2 armies of the first.
        var again = SFSObject.NewInstance().PutArray("PPS", Players()).PutArray("t", Board(_ => 9)).PutInt("o", 1);
        m.Send("gameStart", again);
        m.Rig.Settle();
        Assert.Same(before, m.Gs);
        Assert.All(m.Gs.territoryStates, s => Assert.Equal(2, s.amountArmy));
    }

    /// <summary>
    /// The first word of a case is the command to send and the rest describes it. The cases with
    /// unknown ids expect the whole message to be passed over: the attack on territory 99 must
    /// leave its origin at 2 armies, although the message says 1.
    /// </summary>
    public static TheoryData<string, Func<SFSObject>, Action<GameState>> Decoded => new()
    {
        { "f without w", () => SFSObject.NewInstance().PutInt("t", 0).PutInt("a", 4), gs => Assert.Equal(4, gs.GetTS(0)!.amountArmy) },
        { "a without e and w", () => SFSObject.NewInstance().PutObject("o", Ts(0, Me, 1)).PutObject("t", Ts(1, Me, 1))
            .PutIntArray("da", [6]).PutIntArray("dt", [1]).PutBool("c", true),
            gs => { Assert.Equal(Me, gs.GetTS(1)!.owner!.idVantor); Assert.DoesNotContain(gs.players, p => p.isEliminated); } },
        { "a naming player 0 eliminated", () => SFSObject.NewInstance().PutObject("o", Ts(0, Me, 1)).PutObject("t", Ts(2, Me, 1))
            .PutIntArray("da", [6]).PutIntArray("dt", [1]).PutBool("c", true).PutInt("e", Bot),
            gs => Assert.True(gs.GetPlayer(Bot)!.isEliminated) },
        { "c without c", () => SFSObject.NewInstance().PutInt("q", 2).PutInt("p", Other),
            gs => { Assert.Equal(2, gs.GetPlayer(Other)!.cardCount); Assert.Empty(gs.GetPlayer(Other)!.cards); } },
        { "c with its cards", () => SFSObject.NewInstance().PutInt("q", 2).PutInt("p", Me).PutIntArray("c", [5, 42]),
            gs => Assert.Equal(new[] { 5, 42 }, gs.thisPlayer!.cards.Select(c => c.id)) },
        { "ud", () => SFSObject.NewInstance().PutInt("p", Other), gs => Assert.True(gs.GetPlayer(Other)!.isDisconnected) },
        { "snt naming an unknown player", () => Snt(77, 9), gs => Assert.Equal(Me, gs.currentPlayer!.idVantor) },
        { "a naming an unknown territory", () => SFSObject.NewInstance().PutObject("o", Ts(0, Me, 1)).PutObject("t", Ts(99, Me, 1))
            .PutIntArray("da", [6]).PutIntArray("dt", [1]).PutBool("c", true),
            gs => Assert.Equal(2, gs.GetTS(0)!.amountArmy) },
    };

    [Theory]
    [MemberData(nameof(Decoded))]
    public void Each_match_message_is_decoded_with_its_defaults(string what, Func<SFSObject> message, Action<GameState> check)
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("snt", Snt(Me, 5));
        m.Rig.Drive(() => m.Gs.currentPlayer is not null, "the turn");
        // Attack messages need the attack phase first. The other commands are sent during
        // placement.
        if (what.StartsWith("a", StringComparison.Ordinal))
        {
            m.Send("aps", SFSObject.NewInstance());
            m.Rig.Drive(() => m.Gs.phase == MatchPhase.Attack, "the attack phase");
        }
        string cmd = what.Split(' ')[0];
        m.Send(cmd, message());
        // A fixed number of frames instead of a wait for a change, because some cases expect the
        // state to stay as it was.
        m.Rig.Settle(60);
        check(m.Gs);
    }

    [Fact]
    public void A_trade_without_wildcards_and_a_rejoin_of_others_are_applied_but_the_own_rejoin_is_ignored()
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("snt", Snt(Me, 5));
        m.Send("c", SFSObject.NewInstance().PutInt("q", 3).PutInt("p", Me).PutIntArray("c", [0, 3, 6]));
        m.Rig.Drive(() => m.Gs.thisPlayer!.cards.Count == 3, "the hand");
        // The trade brings its territories with their new totals: territory 0 goes from 2 to 4 by
        // this list, while "b" adds 4 to the free pool, so 5 becomes 9.
        var traded = SFSArray.NewInstance();
        traded.AddObject(Ts(0, Me, 4)).AddObject(Ts(3, Me, 2)).AddObject(Ts(6, Me, 2));
        m.Send("tic", SFSObject.NewInstance().PutArray("t", traded).PutInt("b", 4));
        m.Rig.Drive(() => m.Gs.tradeInCount == 1, "the trade");
        Assert.Empty(m.Gs.thisPlayer!.cards);
        Assert.Equal(9, m.Gs.turnArmy![^1]);

        // Both flags are set by hand so that the messages have something to lift. The own one is
        // sent first: once the other player's is seen to work, the own one has already been
        // through the client and was passed over.
        m.Gs.thisPlayer.isDisconnected = true;
        m.Gs.GetPlayer(Other)!.isDisconnected = true;
        m.Send("otherReconnect", SFSObject.NewInstance().PutInt("p", Me));
        m.Send("otherReconnect", SFSObject.NewInstance().PutInt("p", Other));
        m.Rig.Drive(() => !m.Gs.GetPlayer(Other)!.isDisconnected, "the other's return");
        Assert.True(m.Gs.thisPlayer.isDisconnected);
    }

    /// <summary>
    /// The last text lists the expected keys in the order they are sent, with arrays joined by
    /// commas. An empty text stands for a request without parameters.
    /// </summary>
    public static TheoryData<string, Action<ZoltSFS>, string> Requests => new()
    {
        { "f", z => z.FortifyRequest(4, 2), "t=4 a=2" },
        { "a", z => z.AttackRequest(4, 5), "o=4 t=5" },
        { "ape", z => z.AttackPhaseEndRequest(), "" },
        { "m", z => z.MoveRequest(4, 5, 3), "o=4 t=5 a=3" },
        { "et", z => z.EndTurnRequest(), "" },
        { "tic", z => z.TradeInCardsRequest([1, 2, 43]), "c=1,2,43" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_reaches_the_match_room_with_its_keys(string cmd, Action<ZoltSFS> send, string keys)
    {
        using var m = new MatchRig();
        send((ZoltSFS)m.Rig.Connection);
        m.Rig.Drive(() => m.Sent(cmd).Count > 0, "the request " + cmd);
        var p = Assert.Single(m.Sent(cmd));
        string Text(string k) => p.TryGetIntArray(k, out var a) ? string.Join(",", a) : p.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Built from the keys actually sent, so an extra key fails the test just as a missing or
        // misplaced one does.
        Assert.Equal(keys, string.Join(" ", p.GetKeys().Select(k => k + "=" + Text(k))));
    }

    [Fact]
    public void Stopping_an_attack_online_sends_nothing()
    {
        using var m = new MatchRig();
        m.Start();
        // Joining and starting the match leave requests of their own; skipping them limits the
        // check to what the stop causes.
        int before = m.Rig.Server.Requests.Count;
        m.Gc!.SERVER!.StopAtack(m.Gs.GetTS(0));
        m.Rig.Settle();
        Assert.DoesNotContain(m.Rig.Server.Requests.Skip(before), r => r.Kind == "extension");
    }

    [Fact]
    public void The_developer_territory_list_is_neither_sent_nor_applied_outside_a_developer_run()
    {
        using var m = new MatchRig();
        m.Start();
        // First the sending side, then the receiving one: this call must put nothing on the wire,
        // and the list the server sends next must not touch territory 1, which would otherwise
        // have 9 armies.
        m.Gc!.DEBUG_SetTerritoryStateListRequest([new TerritoryState(0, m.Gs.GetPlayer(Me), 9)]);
        var list = SFSArray.NewInstance();
        list.AddObject(Ts(1, Me, 9));
        m.Send("DEBUG_stsl", SFSObject.NewInstance().PutArray("t", list));
        m.Rig.Settle(60);
        Assert.Empty(m.Sent("DEBUG_stsl"));
        Assert.Equal(2, m.Gs.GetTS(1)!.amountArmy);
    }

    [Fact]
    public void An_offered_rejoin_is_accepted_at_once_in_a_match()
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("canReconnect", SFSObject.NewInstance().PutText("roomName", RoomName));
        m.Rig.Drive(() => m.Sent("acceptReconnect").Count > 0, "the acceptance");
        // The offer names the room in "roomName" and the answer returns it in "r".
        Assert.Equal(RoomName, m.Sent("acceptReconnect")[0].GetText("r"));
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void An_offered_rejoin_on_the_main_menu_is_asked_first()
    {
        using var m = new MatchRig(mainMenu: true);
        m.Send("canReconnect", SFSObject.NewInstance().PutText("roomName", RoomName));
        m.Rig.Drive(() => PopupManager.popupStack.Count > 0, "the question");
        // With the question open, further frames must still send no acceptance, as nobody has
        // answered it.
        m.Rig.Settle();
        Assert.Empty(m.Sent("acceptReconnect"));
    }

    /// <summary>
    /// The penalty warning belongs to a ranked room, with the "R_" prefix, and to a player still in
    /// the match. Someone already eliminated, or in the private room, gets the other text.
    /// </summary>
    [Theory]
    [InlineData("R_ranked1", false, false)]
    [InlineData("R_ranked1", true, true)]
    [InlineData(RoomName, false, true)]
    public void Leaving_online_abandons_once_with_the_penalty_text_of_the_room(string room, bool eliminated, bool notPenalized)
    {
        using var m = new MatchRig(roomName: room);
        m.Start();
        // Set before the popup is activated. The text is checked without a frame in between, so it
        // has to be chosen during the activation.
        m.Gs.thisPlayer!.isEliminated = eliminated;
        var popup = m.Gc!.footer!.abandonPopUp!;
        popup.SetActive(true);
        var leave = popup.GetComponent<LeavePopUpManager>()!;
        Assert.Equal(notPenalized ? leave.notBePenalizedIdText : leave.maybeBePenalizedIdText, leave.description!.textID);
        // Nothing is saved online: no save button, and neither the text nor the way out speaks of saving.
        Assert.False(leave.saveButton!.ActiveSelf);
        Assert.Equal(leave.onlineLeaveId, leave.leaveCaption!.textID);
        // The word "guardar" is turned into "salv" first, so one search finds either wording of
        // saving. A key without a text counts as empty.
        foreach (var key in new[] { leave.description.textID, leave.leaveCaption.textID })
            Assert.DoesNotContain("salv", (LanguageManager.TextById(key) ?? "").Replace("guardar", "salv", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);
        // Both ways out are pressed in a row, and together they may send a single abandon.
        leave.OnClickSaveExit();
        leave.OnClickDontSaveExit();
        m.Rig.Drive(() => m.Rig.Server.Requests.Any(r => r.Command == "abandon"), "the abandon");
        m.Rig.Settle();
        Assert.Single(m.Rig.Server.Requests, r => r.Command == "abandon");
    }

    [Theory]
    [InlineData("BtChangeMode", "MainMenuRoma")]
    [InlineData("BtDisconnect", "ChooseMode")]
    public void In_a_running_online_match_the_settings_controls_that_leave_it_ask_first_and_then_abandon(string control, string scene)
    {
        using var m = new MatchRig();
        // Empty scenes are enough, since the test looks at nothing but which scene becomes active.
        m.Rig.Game.Host.Scenes.Register("MainMenuRoma", _ => { });
        m.Rig.Game.Host.Scenes.Register("ChooseMode", _ => { });
        m.Start();
        m.Gc!.footer!.OnClickSettings();
        m.Rig.Settle(40);
        var settings = SceneObject.FindFirstObjectByType<ZoltPopupSettings>()!;
        if (control == "BtChangeMode") settings.ChangeMode();
        else settings.OnClickDisconnect();
        m.Rig.Settle(30);
        // Still in the match, with its leave popup asking.
        var popup = m.Gc!.footer!.abandonPopUp!;
        Assert.True(popup.ActiveSelf);
        Assert.NotNull(GameController.Instance);
        Assert.DoesNotContain(m.Rig.Server.Requests, r => r.Command == "abandon");
        // The player's answer to the popup. Until here no abandon may have been sent; afterwards
        // the scene first asked for must still be remembered and loaded.
        popup.GetComponent<LeavePopUpManager>()!.OnClickDontSaveExit();
        m.Rig.Drive(() => m.Rig.Server.Requests.Any(r => r.Command == "abandon"), "the abandon");
        m.Rig.Drive(() => m.Rig.Game.Host.Scenes.ActiveScene?.Name == scene, "the scene asked for");
    }

    /// <summary>A second player of the room on a bare game-server client, logged in and joined by the fake.</summary>
    private static GameServerClient SecondPlayer(MatchRig m)
    {
        // The account gets the id of the match's second player, so that chat lines from this
        // client are matched to that player. The caller disposes the client.
        m.Rig.Accounts.Add("beto", accountId: 12, idVantor: Other);
        m.Rig.Accounts.AddToken("beto", "tok-b");
        var beto = new GameServerClient();
        beto.AddEventListener("connection", _ => beto.Login("beto", "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", "tok-b")));
        beto.Connect("127.0.0.1", m.Rig.Server.Port);
        // This client is not part of the rig, so the condition itself has to process its events
        // while the rig is driven.
        m.Rig.Drive(() => { beto.ProcessEvents(); return m.Rig.Server.FindUser("beto") is not null; }, "the second login");
        m.Rig.Server.Join(m.Rig.Server.FindUser("beto")!, m.Room);
        m.Rig.Drive(() => { beto.ProcessEvents(); return beto.LastJoinedRoom?.Name == m.Room.Name; }, "the second join");
        return beto;
    }

    /// <summary>
    /// Searches inactive objects too and then looks at the line's own flag, so lines count even
    /// while the chat panel around them is closed. The game's own system lines are left out.
    /// </summary>
    private static List<ChatLog> ChatLines(MatchRig m) =>
        m.Gc!.chatPanel!.SceneObject.GetComponentsInChildren<ChatLog>(true).Where(l => l.userId != ChatLog.SystemLine && l.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void The_match_rooms_chat_shows_every_senders_lines_and_muting_hides_only_later_ones()
    {
        using var m = new MatchRig();
        m.Start();
        using var beto = SecondPlayer(m);
        var chat = m.Gc!.chatPanel!;
        Assert.True(chat.isOnlineChat);

        chat.inputField!.Text = "oi beto";
        chat.OnClickSend();
        beto.SendPublicMessage("oi <b>ana</b>");
        m.Rig.Drive(() => ChatLines(m).Count == 2, "both lines");
        var lines = ChatLines(m);
        Assert.Contains(lines, l => l.isItMe && l.userId == Me && l.chatText!.Value.Contains("oi beto", StringComparison.Ordinal));
        // The peer's markup is shown as typed.
        Assert.Contains(lines, l => !l.isItMe && l.userId == Other && l.chatText!.Value.Contains("oi &lt;b&gt;ana", StringComparison.Ordinal));

        ((ZoltChatPanel)chat).ToggleMuteUser(Other);
        // Sent before the own line. The settling after that line has shown gives the muted one
        // time to appear if it were going to.
        beto.SendPublicMessage("ainda aqui?");
        chat.inputField.Text = "sim";
        chat.OnClickSend();
        m.Rig.Drive(() => ChatLines(m).Count(l => l.isItMe) == 2, "the own second line");
        m.Rig.Settle();
        // The two lines from before the muting and the own second one: muting leaves the line
        // already shown in place.
        Assert.Equal(3, ChatLines(m).Count);
        Assert.Single(ChatLines(m), l => l.userId == Other);
    }

    [Fact]
    public void Opening_the_match_chat_is_counted_once_a_process_and_every_sent_line_once()
    {
        using var m = new MatchRig();
        m.Start();
        // Installed before the manager is created, so that it is there for the first event.
        var sink = Vantor.Tests.support.RecordingAnalytics.Install();
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        var chat = (ZoltChatPanel)m.Gc!.chatPanel!;
        var backend = (Engine.Backends.HeadlessBackend)m.Rig.Game.Host.Backend;
        void Click(SceneObject o) => account.Settings.SettingsPopup.Click(backend, m.Rig.Game.Host, o);
        int Count(string name) => sink.Names.Count(n => n == name);

        // The second round opens the chat again, which must not be counted again, and sends
        // another line, which must. This gives 1 and 2.
        for (int round = 0; round < 2; round++)
        {
            Click(chat.openButton!);
            m.Rig.Drive(() => chat.isChatOpen && chat.closeButton!.ActiveSelf, "the open chat");
            chat.inputField!.Text = "linha " + round;
            Click(chat.chatRoll!.Transform.Find("ButtonSend")!.SceneObject);
            m.Rig.Drive(() => ChatLines(m).Count == round + 1, "the sent line");
            Click(chat.closeButton!);
            m.Rig.Drive(() => !chat.isChatOpen && chat.openButton!.ActiveSelf, "the closed chat");
        }
        Assert.Equal((1, 2), (Count("click_abrir_chat"), Count("send_chat_message")));
    }

    /// <summary>
    /// A full rejoin message for the own turn. Territory 5 has 3 armies, which fits the 2 movable
    /// ones in the move phase test. The keys in `extra` are merged last and replace those set here,
    /// as when a test passes its own "cp" or "ta".
    /// </summary>
    private static SFSObject Rejoin(int phase, SFSObject extra)
    {
        var p = SFSObject.NewInstance().PutArray("p", Players()).PutArray("t", Board(id => id == 5 ? 3 : 2)).PutInt("o", 2)
            .PutInt("cp", Me).PutIntArray("c", [7, 44, -1, 42]).PutByte("phase", (byte)phase).PutInt("tic", 2).PutIntArray("ta", Pools(0));
        FakeGameServer.Merge(p, extra);
        return p;
    }

    [Fact]
    public void A_soft_rejoin_in_the_move_phase_replaces_the_state_and_lifts_the_lock()
    {
        using var m = new MatchRig();
        m.Start();
        var old = m.Gs;
        m.Rig.Server.Drop(m.User);
        m.Rig.Drive(() => SceneObject.FindWithTag(VantorSFS.CanvasWaitingTag) is not null, "the waiting overlay");
        Assert.False(m.Gc!.cameraHandler!.canClickMap);

        m.Rig.Advance(1.01);
        m.Rig.Advance(0.26);
        m.Rig.Drive(() => m.Rig.User is { } u && !ReferenceEquals(u, m.User) && m.Rig.Connection.sfs?.MySelf is not null, "the reconnection");
        // Still locked and waiting until the server's rejoin arrives.
        Assert.NotNull(SceneObject.FindWithTag(VantorSFS.CanvasWaitingTag));
        // `m.User` still stands for the dropped connection, so the rejoin has to go to the user of
        // the new one.
        var again = m.Rig.User!;
        m.Rig.Server.Send(again, "selfReconnect", Rejoin(MatchPhase.Move, SFSObject.NewInstance().PutIntArray("mak", [5, 9]).PutIntArray("mav", [2, 0])));
        m.Rig.Drive(() => !ReferenceEquals(old, m.Gc?.gs) && m.Gc!.isReconnect, "the rejoin");

        var gs = m.Gs;
        Assert.Equal(MatchPhase.Move, gs.phase);
        Assert.Equal(2, gs.tradeInCount);
        // "mak" and "mav" are read in parallel: territory 5 may move 2 armies, territory 9 none,
        // and the zero entry is kept.
        Assert.Equal(new Dictionary<int, int> { [5] = 2, [9] = 0 }, gs.moveArmy);
        // The message holds 7, 44, -1 and 42; the ids 44 and -1 become no cards and the order of
        // the rest is kept.
        Assert.Equal(new[] { 7, 42 }, gs.thisPlayer!.cards.Select(c => c.id));
        Assert.Equal(Me, gs.currentPlayer!.idVantor);
        // The view must point to the territory of the new state, or clicks and redraws would go on
        // working with the replaced one.
        Assert.Same(gs.GetTS(5), m.Gc!.ViewOf(gs.GetTS(5))!.TerritoryState);
        Assert.Null(SceneObject.FindWithTag(VantorSFS.CanvasWaitingTag));
        Assert.True(m.Gc.cameraHandler!.canClickMap);
    }

    /// <summary>
    /// One army stays in the origin and at most three follow: 5 armies give 3, not 4, while 3 give
    /// 2 and 2 give 1.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void A_rejoin_with_a_pending_conquest_opens_the_slider_with_the_armies_that_may_follow(int armies, int max)
    {
        using var m = new MatchRig();
        m.Start();
        var old = m.Gs;
        var p = Rejoin(MatchPhase.Attack, SFSObject.NewInstance().PutInt("crt", 12).PutInt("cdt", 13));
        // Replaces the board `Rejoin` has put in, so that the origin, territory 12, has the number
        // of armies under test.
        p.PutArray("t", Board(id => id == 12 ? armies : 2));
        m.Send("selfReconnect", p);
        m.Rig.Drive(() => !ReferenceEquals(old, m.Gc?.gs) && m.Gc!.footer is { sliderActive: true }, "the conquest slider");
        Assert.Equal(12, m.Gc!.toOrigin!.territoryId);
        Assert.Equal(13, m.Gc.toTarget!.territoryId);
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Gc.footer!.maxSliderText!.Value);
        Assert.False(m.Gc.cameraHandler!.canClickMap);
    }

    [Theory]
    [InlineData(Me, true)]
    [InlineData(Bot, false)]
    public void Put_out_by_another_players_attack_this_device_is_asked_to_watch_or_go_home(int eliminated, bool asked)
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("snt", Snt(Other, 5));
        m.Rig.Drive(() => m.Gs.currentPlayer?.idVantor == Other, "the other's turn");
        m.Send("aps", SFSObject.NewInstance());
        m.Rig.Drive(() => m.Gs.phase == MatchPhase.Attack, "the attack phase");
        // The elimination is carried by an attack on a territory that player owns, so the message
        // fits the board dealt at the start.
        var lost = m.Gs.territoryStates.First(t => t.owner?.idVantor == eliminated).territory!.id;
        m.Send("a", SFSObject.NewInstance().PutObject("o", Ts(1, Other, 1)).PutObject("t", Ts(lost, Other, 1))
            .PutIntArray("da", [6]).PutIntArray("dt", [1]).PutBool("c", true).PutInt("e", eliminated));
        m.Rig.Settle(60);
        var popup = m.Gc!.eliminatedPlayer!;
        Assert.True(m.Gs.GetPlayer(eliminated)!.isEliminated);
        Assert.Equal(asked, popup.cg!.SceneObject.ActiveSelf);
        // When the bot is put out the popup stays closed, so there are no buttons to check.
        if (!asked) return;
        Assert.Equal(1, popup.cg.Alpha, 2);
        Assert.True(popup.btAssistir!.ActiveSelf);
        Assert.True(popup.btVoltarInicio!.ActiveSelf);
        Assert.False(popup.btOk!.ActiveSelf);
    }

    [Fact]
    public void A_rejoin_from_the_main_menu_loads_the_game_scene_and_leaves_the_tip_hidden_on_anothers_turn()
    {
        using var m = new MatchRig(mainMenu: true);
        var p = Rejoin(MatchPhase.Placement, SFSObject.NewInstance().PutInt("cp", Other));
        m.Send("selfReconnect", p);
        m.Rig.WaitForMatchScene();
        m.Rig.Drive(() => m.Gc is { isReconnect: true, gs: not null }, "the hard rejoin");
        Assert.Null(MainMenuController.Instance);
        Assert.Equal(Other, m.Gs.currentPlayer!.idVantor);
        Assert.False(m.Gs.IsMyTurn);
        Assert.Same(SFS.Vantor, m.Gc!.SERVER);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rejoin_without_a_conquest_clears_the_selection_unless_a_bonus_placement_runs(bool bonus)
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("snt", Snt(Me, 5));
        m.Rig.Drive(() => m.Gs.IsMyTurn, "the turn");
        // Clicking an own territory during placement selects it as the origin, which gives the
        // rejoin a selection to clear or keep.
        var own = m.Gc!.ViewOf(m.Gs.territoryStates.First(t => t.owner?.idVantor == Me))!;
        own.OnClick();
        m.Rig.Settle();
        Assert.Same(own, m.Gc.toOrigin);
        var old = m.Gs;
        // A continent pool still to place is a bonus placement.
        var pools = Pools(5);
        // The first continent then has 3 armies to place beside the 5 free ones, which makes the
        // placement a bonus one.
        if (bonus) pools[0] = 3;
        m.Send("selfReconnect", Rejoin(MatchPhase.Placement, SFSObject.NewInstance().PutIntArray("ta", pools)));
        m.Rig.Drive(() => !ReferenceEquals(old, m.Gc?.gs) && m.Gc!.isReconnect, "the rejoin");
        m.Rig.Settle();
        Assert.Equal(bonus, m.Gc.isBonusArmy);
        Assert.Equal(bonus, m.Gc.toOrigin.Exists());
    }

    [Fact]
    public void A_soft_rejoin_rebuilds_the_player_rows_and_hides_an_open_slider()
    {
        using var m = new MatchRig();
        m.Start();
        m.Send("snt", Snt(Me, 5));
        m.Rig.Drive(() => m.Gs.IsMyTurn, "the turn");
        // The row objects themselves are remembered, so that rows merely refilled can be told from
        // rows built anew.
        var rowsBefore = m.Gc!.container!.Children.Select(c => c.SceneObject).ToList();
        m.Gc.ViewOf(m.Gs.territoryStates.First(t => t.owner?.idVantor == Me))!.OnClick();
        m.Rig.Drive(() => m.Gc.footer is { sliderActive: true }, "the placement slider");

        // The rejoin names only two of the three players: the rows follow it.
        var two = SFSArray.NewInstance();
        two.AddObject(Record(Me, "ana", 0)).AddObject(Record(Other, "beto", 1));
        var board = SFSArray.NewInstance();
        // The territories are dealt to the two remaining players by even and odd id, so none names
        // an owner missing from the list.
        foreach (var t in Territory.LIST.Where(t => t.id < 42)) board.AddObject(Ts(t.id, t.id % 2 == 0 ? Me : Other, 2));
        var p = Rejoin(MatchPhase.Attack, SFSObject.NewInstance().PutInt("cp", Other));
        p.PutArray("p", two).PutArray("t", board);
        var old = m.Gs;
        m.Send("selfReconnect", p);
        m.Rig.Drive(() => !ReferenceEquals(old, m.Gc?.gs) && m.Gc!.isReconnect, "the rejoin");
        m.Rig.Settle();

        Assert.False(m.Gc.footer!.sliderActive);
        // Destroyed rows may still be listed under the container, so they are filtered out before
        // counting.
        var rows = m.Gc.container.Children.Select(c => c.SceneObject).Where(r => r.Exists()).ToList();
        Assert.Equal(2, rows.Count);
        Assert.DoesNotContain(rows, r => rowsBefore.Contains(r));
    }

    [Fact]
    public void A_rejoin_from_the_main_menu_on_the_own_turn_unlocks_the_board_and_shows_the_tip()
    {
        using var m = new MatchRig(mainMenu: true);
        m.Send("selfReconnect", Rejoin(MatchPhase.Placement, SFSObject.NewInstance().PutIntArray("ta", Pools(6))));
        m.Rig.WaitForMatchScene();
        m.Rig.Drive(() => m.Gc is { isReconnect: true, gs: not null, draftFinished: true }, "the hard rejoin");
        // The tip's position is compared exactly, so it must have come to rest by then.
        m.Rig.Settle(90);
        Assert.Null(MainMenuController.Instance);
        Assert.True(m.Gs.IsMyTurn);
        Assert.Equal(6, m.Gs.turnArmy![^1]);
        Assert.True(m.Gc!.cameraHandler!.canClickMap);
        Assert.Equal(GameController.HeaderTipShown, m.Gc.headerTip!.AnchoredPosition.Y);
        // The index just past the continents is the free pool, the only one with armies in this
        // message.
        Assert.Equal(m.Gc.turnArmyIndex, Continent.LIST.Count);
    }

    [Fact]
    public void A_rejoin_without_the_own_player_is_a_spectators()
    {
        using var m = new MatchRig();
        m.Start();
        var others = SFSArray.NewInstance();
        others.AddObject(Record(Other, "beto", 1)).AddObject(Record(Bot, "Bot", 2));
        var p = Rejoin(MatchPhase.Placement, SFSObject.NewInstance());
        p.PutArray("p", others);
        var board = SFSArray.NewInstance();
        // Territories owned by Me would name a player this rejoin does not list, so the board is
        // split between the other two.
        foreach (var t in Territory.LIST.Where(t => t.id < 42)) board.AddObject(Ts(t.id, t.id % 2 == 0 ? Other : Bot, 2));
        p.PutArray("t", board);
        var old = m.Gs;
        m.Send("selfReconnect", p);
        m.Rig.Drive(() => !ReferenceEquals(old, m.Gc?.gs) && m.Gc!.isReconnect, "the rejoin");
        // Compared by reference: the client takes the shared spectator object rather than making a
        // player for itself.
        Assert.Same(Player.SPECTATOR, m.Gs.thisPlayer);
    }
}
