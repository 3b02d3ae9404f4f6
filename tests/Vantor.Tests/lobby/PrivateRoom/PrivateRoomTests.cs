/*
 * Tests the private room screen against the fake servers, from laying out the seats to the owner's
 * orders, drags, the start and leaving. Most tests call Owner to create a room, then SeatOwner to
 * end the placing state, and some add a second player with GuestJoins. Orders travel from a click
 * to the fake server and come back as a seat table, which the screen draws, so the tests wait on
 * the drawn seats. Table skips the orders and writes a seat table straight into the room's
 * variables. Drive is the common wait and also keeps the second client's events flowing.
 */
using Engine;
using Engine.Ui;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.PrivateRoom;

/// <summary>
/// The private room reached from the home's private button through the real fakes, the local
/// player as its owner (or as a guest of a room a bare client made); the fake's seat rules
/// answer the orders, or a test writes the seat table itself.
/// </summary>
public sealed class PrivateRoomTests : IDisposable
{
    private readonly OnlineLobby lobby = new();
    /// <summary>
    /// Null until OtherLogsIn runs, as many tests need only the local player.
    /// </summary>
    private GameServerClient? other;
    private readonly List<SFSObject> otherReplies = new();

    /// <summary>
    /// The errors are copied before the lobby goes and checked after it. Any logged error thus
    /// fails the test, but the clean-up is done first.
    /// </summary>
    public void Dispose()
    {
        other?.Dispose();
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        Assert.Empty(errors);
    }

    private FakeGameServer Game => lobby.Fakes.Game!;
    /// <summary>
    /// Searched anew on each use, and null both when no room was found and when the found one no
    /// longer exists, so a wait can tell that the screen has gone.
    /// </summary>
    private static ZoltScreenRoomFriends? Room => SceneObject.FindFirstObjectByType<ZoltScreenRoomFriends>() is { } r && r.Exists() ? r : null;
    private int Ana => Game.Accounts.Find("ANA")!.IdVantor;
    private int Beto => Game.Accounts.Find("BETO")!.IdVantor;
    /// <summary>
    /// Found through the local client's last joined room, so this and Seats work only after the
    /// local player has joined one.
    /// </summary>
    private FakeRoom FakeRoom => Game.FindRoom(SFS.Vantor!.sfs!.LastJoinedRoom!.Name)!;
    private FakePrivateRoom Seats => lobby.Fakes.Lobby!.PrivateRoom(FakeRoom)!;

    /// <summary>
    /// Use this and not lobby.Drive in these tests: the second client handles its login, joins and
    /// replies only while its events are processed here.
    /// </summary>
    private void Drive(Func<bool> done, string what) => lobby.Drive(() =>
    {
        other?.ProcessEvents();
        return done();
    }, what);

    /// <summary>
    /// Refused requests are left out, so a count of 1 means the server accepted one order.
    /// </summary>
    private int RequestsOf(string command) => Game.Requests.Count(r => r.Kind == "extension" && r.Command == command && r.RefusedBecause is null);

    /// <summary>Logs in, creates a room from the home and waits until its seats are laid out.</summary>
    private ZoltScreenRoomFriends Owner(MapType map = MapType.CLASSIC)
    {
        var home = lobby.LogInToHome(map);
        lobby.Click(home.PlayFriendlyButton!);
        // With spectators switched off setted stays false, so a test of that mode cannot use this
        // helper and has to wait on the seats itself.
        Drive(() => Room is { setted: true } r && r.roomState.users is not null, "the private room");
        lobby.Step();
        return Room!;
    }

    private void OtherLogsIn(string nickname = "BETO")
    {
        other = new GameServerClient();
        // The listener is added before connecting so that no reply is missed. Each reply is stored
        // with its command name under "cmd", which lets a test look for a refusal by name.
        other.AddEventListener("extensionResponse", e =>
        {
            if (e.TryGet<SFSObject>("params", out var o)) otherReplies.Add(o.PutText("cmd", e.TryGet<string>("cmd", out var cmd) ? cmd : ""));
        });
        other.Connect("127.0.0.1", Game.Port);
        Drive(() => other.IsConnected, "the second client");
        // The login must follow the connection, and its token is issued by the fake's own
        // accounts, so the fake knows it.
        other.Login(nickname, "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", Game.Accounts.IssueToken(nickname)));
        Drive(() => other.MySelf is not null, "the second login");
    }

    /// <summary>A second player in the owner's room; the fake seats him in the first free seat.</summary>
    private void GuestJoins(string roomName)
    {
        // Three things arrive separately and each is waited for: the guest in the room's user list
        // and the server's seats, his drawn seat, and his own client's join.
        OtherLogsIn();
        other!.SendExtensionRequest("joinPrivate", SFSObject.NewInstance().PutText("r", roomName));
        Drive(() => Room!.users.Exists(u => u.IdVantor == Beto) && (Seats.Players.Contains(Beto) || Seats.Spectators.Contains(Beto)), "the guest in the room");
        Drive(() => Room!.playerSnippets.Concat(Room.spectatorSnippets).Any(s => s.playerVantorId == Beto), "the guest's seat");
        // The guest's orders name the room his client has joined: its own join can land after the owner's screen moved.
        Drive(() => other.LastJoinedRoom?.Name == roomName, "the guest's client in the room");
    }

    /// <summary>Writes a seat table as the server would and waits for the screen to draw it.</summary>
    private void Table(int[] players, int[]? spectators = null, SFSArray? pgs = null)
    {
        // In a seat array 0 is an empty seat, a negative number a bot and a positive number a
        // user's id. Without a spectator array, a row of zeros is sent and those seats are empty.
        var table = SFSObject.NewInstance().PutIntArray("indexes", players).PutIntArray("indexes2", spectators ?? new int[FakePrivateRoom.SpectatorSeats]);
        if (pgs is not null) table.PutArray("PGS", pgs);
        bool seen = false;
        void See(RoomVariable v) => seen |= v.Name == "RV_UA";
        // Observing starts before the write, so the update cannot arrive unnoticed.
        SFSEvents.RoomVariableUpdate.ObserveEvent(See);
        Game.SetRoomVariables(FakeRoom, SFSObject.NewInstance().PutObject("RV_UA", table));
        Drive(() => seen, "the seat table");
        SFSEvents.RoomVariableUpdate.StopObserving(See);
    }

    private void SeatOwner(ZoltScreenRoomFriends room)
    {
        lobby.Click(room.playerSnippets[0].SceneObject);
        // Both the flag and the drawn seat are awaited, because later clicks on seats mean
        // something else while the owner is still being placed.
        Drive(() => !GameRoomContext.HasToSetupOwner && room.playerSnippets[0].playerVantorId == Ana, "the owner's seat");
    }

    // ---------- Drawing the room ----------

    [Theory]
    [InlineData(MapType.CLASSIC, 6)]
    [InlineData(MapType.ROMA, 4)]
    public void The_owner_places_itself_first_in_a_room_of_the_maps_seats(MapType map, int seats)
    {
        var room = Owner(map);
        Assert.StartsWith(PrivateRoomScene.Name(map), room.SceneObject.Name, StringComparison.Ordinal);
        Assert.Equal(seats, room.playerSnippets.Count);
        // The screen holds PlayerSeats slots on either map. Those beyond the map's own 6 or 4 are
        // still there but switched off, hence the search through inactive objects.
        Assert.Equal(PrivateRoomScene.PlayerSeats - seats, room.GetComponentsInChildren<PlayerSlotRoom>(includeInactive: true).Count(s => s.IsPlayerSlot && !s.SceneObject.ActiveSelf));
        Assert.True(GameRoomContext.IsOwner && GameRoomContext.HasToSetupOwner);
        Assert.Equal(Enumerable.Range(0, seats), GameRoomContext.colors);
        Assert.Equal(LanguageManager.TextById(ScreenRoomFriends.Step1Key), room.textWaitingEnemies!.Value);
        // Until the owner sits, the seats' captions ask him to choose one. They turn into
        // invitations afterwards.
        Assert.All(room.playerSnippets, s => Assert.Equal(PlayerSlotRoom.CaptionSetupOwner, s.playerNameText!.Value));
        // The creator sees the start button, locked, and the friends panel.
        Assert.True(room.buttonStartGame!.SceneObject.ActiveSelf && !room.buttonStartGame.Interactable);
        Assert.True(room.panelFriends!.ActiveSelf);
        Assert.Equal(Header.LayoutRoom, Header.Instance!.LayoutMode);
    }

    [Fact]
    public void Seat_ids_show_users_distinct_bots_and_empty_seats_and_a_later_table_reuses_the_bots()
    {
        var room = Owner();
        var seats = room.playerSnippets;
        // Seats 1 and 3 get a bot each, and a bot's colour is its seat's index, so 1 and 3 are
        // expected below.
        Table([Ana, -1, 0, -2, 0, 0]);
        Assert.IsType<MyGameServerUser>(seats[0].User);
        Assert.Equal(Ana, seats[0].playerVantorId);
        var (bot1, bot3) = (Assert.IsType<MyBotUser>(seats[1].User), Assert.IsType<MyBotUser>(seats[3].User));
        Assert.NotSame(bot1, bot3);
        Assert.Null(seats[2].User);
        Assert.Equal(new[] { 1, 3 }, new[] { bot1.IdColor, bot3.IdColor });

        // Seat 3 changes from -2 to -1 and still keeps its bot object, so a bot is reused by seat
        // and not by its number.
        Table([Ana, -1, 0, -1, 0, 0]);
        Assert.Same(bot1, seats[1].User);
        Assert.Same(bot3, seats[3].User);
        Assert.Equal(2, room.botUsers.Count);

        // An id that is neither a room user nor a seat holder outside: an empty seat.
        Table([Ana, 555, 0, -1, 0, 0]);
        Assert.Null(seats[1].User);
        // An empty seat shows -1 as its player id, although the table itself writes 0 for it.
        Assert.Equal(-1, seats[1].playerVantorId);
    }

    [Fact]
    public void A_seat_holder_outside_the_room_is_drawn_as_the_ghost_even_with_a_room_users_id()
    {
        var room = Owner();
        // These entries describe seat holders who are outside the room, matched to the table by
        // PIG. Ana is in the room as well, so her seat shows that an entry here wins over the
        // room's user list.
        var pgs = SFSArray.NewInstance()
            .AddObject(SFSObject.NewInstance().PutInt("PIG", Ana).PutInt("PColor", 0).PutText("n", "ANA").PutText("PA", ""))
            .AddObject(SFSObject.NewInstance().PutInt("PIG", 77).PutInt("PColor", 1).PutText("n", "CAIO").PutText("PA", ""));
        Table([Ana, 77, 0, 0, 0, 0], pgs: pgs);
        Assert.IsType<PseudoUser>(room.playerSnippets[0].User);
        Assert.True(room.playerSnippets[0].wasGhost && room.playerSnippets[1].wasGhost);
        Assert.Equal("CAIO", room.playerSnippets[1].User!.Name);
        Assert.Equal(2, room.pseudoUsers.Count);
        // The seat-holder filter of the invite panel.
        Assert.False(room.canAcceptPlayer("CAIO"));
        Assert.True(room.canAcceptPlayer("DUDA"));
    }

    [Fact]
    public void The_owners_id_among_the_spectators_ends_the_placing_state()
    {
        var room = Owner();
        // No player seat is taken, so it is her place in the second array alone that ends the
        // placing.
        Table([0, 0, 0, 0, 0, 0], [0, Ana, 0, 0]);
        Assert.False(GameRoomContext.HasToSetupOwner);
        Assert.Equal(LanguageManager.TextById(ScreenRoomFriends.Step2Key), room.textWaitingEnemies!.Value);
        Assert.Equal(Ana, room.spectatorSnippets[1].playerVantorId);
        Assert.All(room.playerSnippets, s => Assert.Equal(PlayerSlotRoom.CaptionInvite, s.playerNameText!.Value));
    }

    [Fact]
    public void Only_a_changed_table_refreshes_the_invite_panel_and_a_short_or_missing_array_fails_nothing()
    {
        var room = Owner();
        var panel = room.panelFriends!.GetComponent<PanelFriendsPlay>()!;
        // The refresh count is read first, as opening the room may already have refreshed the
        // panel.
        int before = panel.Refreshes;
        Table([Ana, -1, 0, 0, 0, 0]);
        Assert.Equal(before + 1, panel.Refreshes);
        Table([Ana, -1, 0, 0, 0, 0]);
        // The same table arrived again, so the count must not move. The next table changes only
        // the spectators, and that counts as a change.
        Assert.Equal(before + 1, panel.Refreshes);
        Table([Ana, -1, 0, 0, 0, 0], [0, 0, 0, Ana]);
        Assert.Equal(before + 2, panel.Refreshes);

        // A short player array leaves the other seats empty.
        Table([-1, Ana]);
        Assert.IsType<MyBotUser>(room.playerSnippets[0].User);
        Assert.Equal(Ana, room.playerSnippets[1].playerVantorId);
        Assert.All(room.playerSnippets.Skip(2), s => Assert.Null(s.User));
        // No player array: the seats keep what they show.
        var table = SFSObject.NewInstance().PutIntArray("indexes2", [0, 0, 0, 0]);
        // Called directly, without the server, because Table always writes a player array. Both a
        // table lacking it and no table at all must leave the seats alone.
        room.ApplySeatTable(table);
        room.ApplySeatTable(null);
        Assert.Equal(Ana, room.playerSnippets[1].playerVantorId);
    }

    [Fact]
    public void An_empty_seats_caption_blinks_with_the_rooms_pulse_and_a_taken_seat_holds_still()
    {
        var room = Owner();
        Table([Ana, 0, 0, 0, 0, 0]);
        var empty = room.playerSnippets[1].playerNameText!;
        var taken = room.playerSnippets[0].playerNameText!;
        var alphas = new HashSet<float>();
        for (int i = 0; i < 120; i++)
        {
            lobby.Step();
            // Rounding to two decimals merges tiny differences, so more than ten distinct values
            // show a real fade. The 120 frames cover one full rise or fall.
            alphas.Add(MathF.Round(empty.Color.A, 2));
            Assert.Equal(1f, taken.Color.A);
        }
        Assert.True(alphas.Count > 10, "the caption's alpha took " + alphas.Count + " values");

        // Up from 0 to 1 in two seconds and back down in two, at 60 frames a second.
        var values = new List<float>();
        Action<float> record = values.Add;
        room.Pulse.ObserveEvent(record);
        for (int i = 0; i < 600; i++) lobby.Step();
        room.Pulse.StopObserving(record);
        // Notes each index where the pulse reaches 1 from below or 0 from above. Ten seconds of
        // frames hold about five such turns, and three are enough to compare distances.
        var turns = new List<int>();
        for (int i = 1; i < values.Count; i++)
            if ((values[i] >= 1f && values[i - 1] < 1f) || (values[i] <= 0f && values[i - 1] > 0f)) turns.Add(i);
        Assert.True(turns.Count >= 3, "the pulse turned " + turns.Count + " times");
        // Two seconds at 60 frames make 120 values between turns, with two either way allowed for
        // rounding in the time steps.
        for (int i = 1; i < turns.Count; i++) Assert.InRange(turns[i] - turns[i - 1], 118, 122);
    }

    [Fact]
    public void The_pairs_button_shows_the_pairs_notice_until_it_is_dismissed_with_its_toggle_on()
    {
        var room = Owner();
        // Looks through inactive objects too, because the notice is hidden at first and could not
        // be found otherwise.
        SceneObject Named(string name) => room.SceneObject.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name).SceneObject;
        var notice = Named("DuplasWarning");
        Assert.False(notice.ActiveInHierarchy);
        lobby.Click(Named("BtnPairs"));
        Assert.True(notice.ActiveInHierarchy);
        lobby.Click(notice.GetComponent<DuplasWarning>()!.okBtn!.SceneObject);
        Assert.False(notice.ActiveInHierarchy);
        // Dismissed without the toggle it comes back; with it, it stays away.
        lobby.Click(Named("BtnPairs"));
        Assert.True(notice.ActiveInHierarchy);
        notice.GetComponent<DuplasWarning>()!.toggle!.IsOn = true;
        lobby.Click(notice.GetComponent<DuplasWarning>()!.okBtn!.SceneObject);
        lobby.Click(Named("BtnPairs"));
        Assert.False(notice.ActiveInHierarchy);
    }

    [Fact]
    public void The_start_button_follows_the_rooms_start_flag_both_ways()
    {
        var room = Owner();
        // The button starts locked and each value differs from the one before, so no wait is met
        // before its update has arrived.
        foreach (var canStart in new[] { true, false, true, false })
        {
            Game.SetRoomVariables(FakeRoom, SFSObject.NewInstance().PutBool("RV_CS", canStart));
            Drive(() => room.buttonStartGame!.Interactable == canStart, "the start flag " + canStart);
        }
    }

    [Fact]
    public void A_guest_sees_no_start_button_no_friends_panel_and_no_owner_controls()
    {
        // The other player must own the room before the local player joins, so his client logs in
        // and creates it first.
        OtherLogsIn();
        other!.SendExtensionRequest("createPrivate", SFSObject.NewInstance().PutInt("gv", 2));
        Drive(() => other.LastJoinedRoom is { } r && r.Name.StartsWith("P_", StringComparison.Ordinal), "the other's room");
        string name = other.LastJoinedRoom!.Name;
        lobby.LogInToHome(MapType.CLASSIC);
        Globals.playerCoins = 50;
        // Joins by name through the connection, without going through the home's button.
        SFS.Vantor!.JoinPrivate(name);
        Drive(() => Room is { } r && r.playerSnippets.Any(s => s.playerVantorId == Ana), "the guest's seat");
        lobby.Step(2);
        var room = Room!;
        Assert.False(GameRoomContext.IsOwner);
        Assert.False(room.buttonStartGame!.SceneObject.ActiveSelf);
        Assert.False(room.panelFriends!.ActiveSelf);
        Assert.Equal(LanguageManager.TextById(ScreenRoomFriends.Step2Key), room.textWaitingEnemies!.Value);
        Assert.All(room.playerSnippets.Concat(room.spectatorSnippets), s =>
        {
            Assert.False(s.btKick!.SceneObject.ActiveSelf);
            // A control the slot does not have passes, and only one that exists and is active
            // fails. Player and spectator slots can thus share these checks.
            Assert.False(s.goBtnNext is { ActiveSelf: true } || s.goBtnPrevious is { ActiveSelf: true });
            Assert.False(s.btnGoToPlayers is { } p && p.SceneObject.ActiveSelf || s.btnGoToSpectator is { } q && q.SceneObject.ActiveSelf);
        });
        // A guest's press starts no drag.
        room.onClickPlayerSlot(room.playerSnippets.First(s => s.playerVantorId == Ana));
        Assert.Null(room.routine);
    }

    [Fact]
    public void With_spectators_off_the_section_is_hidden_and_the_seats_follow_the_user_list()
    {
        Globals.DarkFeaturesConfig.IsSpectatorEnabled = false;
        var home = lobby.LogInToHome(MapType.CLASSIC);
        // Set on both sides of the login, so the switch is off during it and still off when the
        // room opens.
        Globals.DarkFeaturesConfig.IsSpectatorEnabled = false;
        lobby.Click(home.PlayFriendlyButton!);
        Drive(() => Room is { } r && r.playerSnippets[0].playerVantorId == Ana, "the room filled from its users");
        var room = Room!;
        Assert.False(room.setted);
        Assert.False(room.goSpectator!.Transform.Parent!.SceneObject.ActiveSelf);
        // Every delivery of the user list fills the seats in its order.
        var users = new List<SFSUser> { new(1, "ANA"), new(2, "BETO") };
        users[0].SetVariable(new SFSUserVariable("idVantor", Ana));
        users[1].SetVariable(new SFSUserVariable("idVantor", Beto));
        room.UpdatePlayerSnippets(users);
        Assert.Equal(new[] { Ana, Beto, -1, -1, -1, -1 }, room.playerSnippets.Select(x => x.playerVantorId));
        room.UpdatePlayerSnippets(users.Take(1).ToList());
        Assert.Equal(new[] { Ana, -1, -1, -1, -1, -1 }, room.playerSnippets.Select(x => x.playerVantorId));
    }

    // ---------- The owner's orders through the fake's rules ----------

    [Fact]
    public void The_owner_sits_adds_and_removes_bots_and_three_seats_taken_unlock_start()
    {
        var room = Owner();
        SeatOwner(room);
        // Taking the seat cost one accepted order, so the click was not sent twice.
        Assert.Equal(1, RequestsOf("UCSO"));
        Assert.All(room.playerSnippets.Skip(1), s => Assert.Equal(PlayerSlotRoom.CaptionInvite, s.playerNameText!.Value));
        var seats = room.playerSnippets;
        // The next button of an empty seat asks for a bot. With the owner in seat 0, bots in 1 and
        // 2 make the three taken seats that unlock the start.
        foreach (int i in new[] { 1, 2 })
        {
            lobby.Click(seats[i].btnNext!.SceneObject);
            Drive(() => seats[i].User is MyBotUser, "a bot in seat " + i);
        }
        Drive(() => room.buttonStartGame!.Interactable, "the start flag");
        // A bot's seat offers only the way back to empty, so the previous button shows and the
        // next one is hidden.
        Assert.True(seats[2].goBtnPrevious!.ActiveSelf && !seats[2].goBtnNext!.ActiveSelf);
        lobby.Click(seats[2].btnPrevious!.SceneObject);
        Drive(() => seats[2].User is null, "the bot out of seat 3");
        // Two taken seats are too few, so the server's flag locks the button again.
        Drive(() => !room.buttonStartGame!.Interactable, "the start flag off");
        // Two bots were asked for and one was taken out, one order for each click.
        Assert.Equal((2, 1), (RequestsOf("UCIB"), RequestsOf("UCDB")));
    }

    [Fact]
    public void The_owner_moves_a_guest_to_the_spectators_and_back_and_then_sends_him_away()
    {
        var room = Owner();
        SeatOwner(room);
        GuestJoins(SFS.Vantor!.sfs!.LastJoinedRoom!.Name);
        var seat = room.playerSnippets.Single(s => s.playerVantorId == Beto);
        Assert.True(seat.btKick!.SceneObject.ActiveSelf && seat.btnGoToSpectator!.SceneObject.ActiveSelf);
        lobby.Click(seat.btnGoToSpectator.SceneObject);
        // Waits until the new place is filled and the old one empty, so the guest is never
        // accepted as sitting in both.
        Drive(() => room.spectatorSnippets[0].playerVantorId == Beto && seat.playerVantorId == -1, "the guest among the spectators");
        var watching = room.spectatorSnippets[0];
        Assert.True(watching.btnGoToPlayers!.SceneObject.ActiveSelf);
        lobby.Click(watching.btnGoToPlayers.SceneObject);
        Drive(() => room.playerSnippets.Any(s => s.playerVantorId == Beto) && watching.playerVantorId == -1, "the guest back among the players");

        // Looked up again, as the server chooses the seat he returns to and it need not be the
        // earlier one.
        var back = room.playerSnippets.Single(s => s.playerVantorId == Beto);
        lobby.Click(back.btKick!.SceneObject);
        Drive(() => !FakeRoom.Users.Any(u => u.Name == "BETO") && back.playerVantorId == -1, "the guest sent away");
        // The whole list is compared, so this proves a single kick as well as the id it carried.
        Assert.Equal(new[] { Beto }, Game.Requests.Where(r => r.Command == "kick").Select(r => r.Parameters!.GetInt("p")));
    }

    [Fact]
    public void A_friend_already_in_the_room_is_moved_in_place_of_an_invitation()
    {
        var room = Owner();
        SeatOwner(room);
        GuestJoins(SFS.Vantor!.sfs!.LastJoinedRoom!.Name);
        var seat = room.playerSnippets.Single(s => s.playerVantorId == Beto);
        lobby.Click(seat.btnGoToSpectator!.SceneObject);
        Drive(() => room.spectatorSnippets[0].playerVantorId == Beto, "the guest among the spectators");
        // The redirect belongs to this very screen. It returns true when it has dealt with the
        // name itself and false for someone not in the room, who is then left to the normal
        // invitation.
        Assert.Same(GameRoomContext.AddFriendRedirect!.Target, room);
        Assert.True(GameRoomContext.AddFriendRedirect("BETO"));
        Drive(() => RequestsOf("UCRFS") == 1, "the move to the players");
        // In this order "index" carries the player's id, not a seat number as it does for UCIB.
        Assert.Equal(Beto, Game.Requests.Last(r => r.Command == "UCRFS").Parameters!.GetInt("index"));
        Assert.False(GameRoomContext.AddFriendRedirect("DUDA"));
    }

    [Fact]
    public void An_order_from_a_guest_is_refused_by_the_server()
    {
        var room = Owner();
        SeatOwner(room);
        GuestJoins(SFS.Vantor!.sfs!.LastJoinedRoom!.Name);
        // The number of seat tables before the order. If it is unchanged after the refusal, the
        // order led to no new table.
        int tables = Seats.Tables;
        other!.SendExtensionRequest("UCIB", SFSObject.NewInstance().PutInt("index", 3), other.LastJoinedRoom);
        Drive(() => otherReplies.Any(r => r.GetText("cmd") == "serverUniversalError"), "the refusal");
        Assert.Equal(tables, Seats.Tables);
        Assert.Equal(0, Seats.Players[3]);
    }

    // The drag: from which seat, onto which (none: released outside every seat); what goes out.
    [Theory]
    [InlineData("guest", "guest", null)]
    [InlineData("guest", null, null)]
    [InlineData("guest", "spectator 0", "2 0 False True")]
    [InlineData("guest", "player 4", "2 4 False False")]
    [InlineData("bot", "player 4", "no drag")]
    [InlineData("empty", "player 4", "no drag")]
    public void A_drag_sends_the_swap_of_two_different_seats_only(string fromSeat, string? toSeat, string? sent)
    {
        // The seats are the owner in 0, a bot in 1, the guest in 2 and nobody in 3 to 5. The
        // expected text gives the two seat indexes and then, for each, whether it is a spectator
        // seat: "2 0 False True" is player seat 2 onto spectator seat 0.
        var room = Owner();
        SeatOwner(room);
        lobby.Click(room.playerSnippets[1].btnNext!.SceneObject);
        Drive(() => room.playerSnippets[1].User is MyBotUser, "a bot in seat 2");
        GuestJoins(SFS.Vantor!.sfs!.LastJoinedRoom!.Name);
        var guest = room.playerSnippets[2];
        Assert.Equal(Beto, guest.playerVantorId);
        PlayerSlotRoom Seat(string name) => name switch
        {
            "guest" => guest,
            "bot" => room.playerSnippets[1],
            "empty" => room.playerSnippets[5],
            "spectator 0" => room.spectatorSnippets[0],
            _ => room.playerSnippets[4],
        };
        var from = Seat(fromSeat);
        room.onClickPlayerSlot(from);
        // Bots and empty seats cannot be picked up, so no drag routine may start.
        if (sent == "no drag")
        {
            Assert.Null(room.routine);
            return;
        }
        Assert.False(from.AvatarContainer!.ActiveSelf);
        Assert.True(room.avatarSurrogatePlayer!.SceneObject.ActiveSelf);
        // The drop target is the last seat the pointer entered. Leaving this out plays a release
        // outside the seats.
        if (toSeat is not null) room.onPointerEnter(Seat(toSeat));
        room.onClickUp(from);
        Assert.True(from.AvatarContainer.ActiveSelf);
        Assert.Null(room.routine);
        lobby.Step();
        var swaps = Game.Requests.Where(r => r.Command == "UCSI").ToList();
        if (sent is null)
        {
            // Proving that nothing is sent needs some time, so five more frames run before the
            // requests are checked.
            lobby.Step(5);
            Assert.DoesNotContain(Game.Requests, r => r.Command == "UCSI");
            Assert.Equal(Beto, guest.playerVantorId);
            return;
        }
        Drive(() => Game.Requests.Any(r => r.Command == "UCSI"), "the swap");
        var p = Game.Requests.Single(r => r.Command == "UCSI").Parameters!;
        Assert.Equal(sent, string.Join(' ', p.GetIntArray("indexes").Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            + " " + string.Join(' ', p.TryGetBoolArray("booleans", out var b) ? b : []));
        // The flight onto a spectator seat uses the spectator-kind drag image.
        if (toSeat == "spectator 0") Assert.True(room.avatarSurrogateSpectator!.SceneObject.ActiveSelf || Seat(toSeat).playerVantorId == Beto);
        // The seats change hands only through the table the server sends back, so the wait covers
        // both ends of the swap.
        Drive(() => Seat(toSeat!).playerVantorId == Beto && guest.playerVantorId == -1, "the server's table after the swap");
    }

    [Fact]
    public void The_spectator_help_slides_out_and_back_and_its_button_waits_for_it()
    {
        var room = Owner();
        var area = room.goSpectator!;
        room.onClickHelpSpectator();
        Assert.False(room.btnHelpSpectator!.Interactable);
        // A second and a half is enough for the slide out, after which the area must rest exactly
        // at maxPos.
        lobby.Step(90);
        Assert.Equal(new System.Numerics.Vector2(room.maxPos.X, room.maxPos.Y), area.AnchoredPosition);
        // A press meanwhile is not taken: the button is locked.
        lobby.Click(room.btnHelpSpectator.SceneObject);
        // Leaves five seconds for the area to stay out and another second and a half for the way
        // back.
        lobby.Step(5 * 60 + 90);
        Assert.Equal(new System.Numerics.Vector2(room.minPos.X, room.minPos.Y), area.AnchoredPosition);
        Assert.True(room.btnHelpSpectator.Interactable);
    }

    [Fact]
    public void The_hidden_developer_controls_fill_the_room_with_bots_and_start()
    {
        var room = Owner();
        Assert.False(room.debugSlider!.Transform.Parent!.SceneObject.ActiveSelf);
        // The slider rounds a half to the even number, so 2.5 gives 2 but 3.5 gives 4. The last
        // value leaves 2 set for the start below.
        foreach (var (value, text) in new[] { (2.5f, "numberOfBots: 2"), (3.5f, "numberOfBots: 4"), (2f, "numberOfBots: 2") })
        {
            room.debugSlider.Value = value;
            room.OnDebugSliderChanged(value);
            Assert.Equal(text, room.debugTxt!.Value);
        }
        SeatOwner(room);
        room.OnClickDebug();
        Drive(() => RequestsOf("start") == 1, "the start");
        // The two bots go to the first seats after the owner's, and with him they make the three
        // that allow a start.
        Assert.Equal(new[] { 1, 2 }, Game.Requests.Where(r => r.Command == "UCIB").Select(r => r.Parameters!.GetInt("index")));
        Assert.True(Seats.CanStart);
        // The match names its bots as the room's seats do.
        Drive(() => Game.Read(() => Game.Rooms.Any(r => r.Match is not null)), "the match");
        // A match seat without a user is a bot's seat, so the owner's own seat drops out here.
        var bots = Game.Read(() => Game.Rooms.First(r => r.Match is not null).Match!.Seats.Where(s => s.User is null).ToList());
        Assert.Equal(2, bots.Count);
        Assert.All(bots, b => Assert.Equal(MyBotUser.BotName, b.Name));
    }

    [Fact]
    public void Leaving_the_room_comes_home_without_a_ban_and_clears_the_redirect()
    {
        var room = Owner();
        lobby.Click(room.BtDesistir!.SceneObject);
        // Waits for the room to go and for the home to finish its set-up, since the checks below
        // read both.
        Drive(() => Room is null && MainMenuHomeController.instance is { IsSetUp: true }, "the home");
        // The redirect holds on to the room's screen, so one left behind would go on answering
        // invitations for a room that has gone.
        Assert.Null(GameRoomContext.AddFriendRedirect);
        // Leaving before a match costs nothing: the timer stays at 0 and the home has no seconds
        // to count down.
        Assert.Equal(0f, MainMenuController.banTimer);
        Assert.Null(MainMenuHomeController.instance!.BanSecondsLeft);
        Assert.Equal(Header.LayoutNormal, Header.Instance!.LayoutMode);
    }
}
