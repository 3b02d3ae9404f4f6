using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// The lobby side of the fake game server: the ranked queues, private rooms, leaving a room,
/// direct messages, the ranked countdown and scripted pushes of the lobby replies. It spells
/// every command, key and room prefix itself. A ranked room counts down ("cdu" once a step from
/// the options' value) while it holds the options' number of users, says -1 when it falls below
/// again, and stays at 0; a private room's seats follow <see cref="FakePrivateRoom"/>. The match
/// itself is not played here.
/// </summary>
public sealed class FakeLobby
{
    public const int TurnDuration = 120;
    /// <summary>A server bot's name in the match: the name the room gives a bot's seat.</summary>
    public const string BotName = Vantor.MyBotUser.BotName;

    public const int ClassicSeats = 6;
    public const int RomanSeats = 4;

    private readonly FakeGameServer server;
    private readonly Dictionary<FakeRoom, RankedCountdown> countdowns = new();
    private readonly Dictionary<FakeRoom, FakePrivateRoom> privateRooms = new();
    private int nextRanked, nextPrivate;

    private sealed class RankedCountdown
    {
        public int Value;
        public ITimer? Timer;
    }

    private FakeLobby(FakeGameServer server) => this.server = server;

    /// <summary>Friend requests and game invitations.</summary>
    public FakeFriends Friends { get; private set; } = null!;

    /// <summary>Registers the lobby handlers on a server.</summary>
    public static FakeLobby Install(FakeGameServer server)
    {
        var lobby = new FakeLobby(server);
        foreach (var cmd in new[] { "playRanked", "playRankedReward", "classicoPlayRankedTournament" })
            server.OnZoneRequest(cmd, r => lobby.JoinRanked(r.User, roman: false));
        foreach (var cmd in new[] { "romaPlayRanked", "romaPlayRankedReward", "romaPlayRankedTournament" })
            server.OnZoneRequest(cmd, r => lobby.JoinRanked(r.User, roman: true));
        foreach (var cmd in new[] { "createPrivate", "createPrivateReward" })
            server.OnZoneRequest(cmd, r => lobby.CreatePrivate(r.User, roman: false));
        foreach (var cmd in new[] { "romaCreatePrivate", "romaCreatePrivateReward" })
            server.OnZoneRequest(cmd, r => lobby.CreatePrivate(r.User, roman: true));
        foreach (var cmd in new[] { "joinPrivate", "joinPrivateReward" })
            server.OnZoneRequest(cmd, r => lobby.JoinPrivate(r));
        server.OnZoneRequest("exitRoom", r => lobby.ExitRoom(r.User));
        server.OnZoneRequest("UCSDM", lobby.RelayDirectMessage);
        server.OnRoomRequest("UCSDM", lobby.RelayDirectMessage);
        FakeClanChat.Install(server);
        FakeOlderClanInvite.Install(server);
        server.RoomUsersChanged += lobby.OnRoomUsersChanged;
        // Developer runs only (the server refuses "DEBUG_" otherwise): the territory list comes back as sent.
        server.OnRoomRequest("DEBUG_stsl", r => r.Reply("DEBUG_stsl", SFSObject.NewInstance().PutArray("t", r.Params.GetArray("t") ?? new SFSArray())));
        lobby.Friends = FakeFriends.Install(server, lobby);
        return lobby;
    }

    private static bool IsRanked(FakeRoom room, bool roman) =>
        roman ? room.Name.StartsWith("ROMA_R_", StringComparison.Ordinal) : room.Name.StartsWith("R_", StringComparison.Ordinal);

    private static bool IsPrivate(FakeRoom room) =>
        room.Name.StartsWith("P_", StringComparison.Ordinal) || room.Name.StartsWith("ROMA_P_", StringComparison.Ordinal);

    private void JoinRanked(FakeUser user, bool roman)
    {
        int seats = roman ? RomanSeats : ClassicSeats;
        var room = server.Rooms.FirstOrDefault(r => IsRanked(r, roman) && r.Match is null && r.Users.Count < seats)
            ?? server.CreateRoom((roman ? "ROMA_R_" : "R_") + ++nextRanked, SFSObject.NewInstance().PutInt("turnDuration", TurnDuration));
        server.Join(user, room);
    }

    private void CreatePrivate(FakeUser user, bool roman)
    {
        var room = FakePrivateRoom.Create(server, user, (roman ? "ROMA_P_" : "P_") + ++nextPrivate, roman ? RomanSeats : ClassicSeats);
        privateRooms[room.Room] = room;
        server.Join(user, room.Room);
    }

    /// <summary>The seat rules of a private room the fake made; null for any other room.</summary>
    public FakePrivateRoom? PrivateRoom(FakeRoom room) => server.Read(() => privateRooms.GetValueOrDefault(room));

    private void JoinPrivate(FakeRequest r)
    {
        string name = r.Params.GetText("r");
        var room = server.FindRoom(name);
        if (room is null || !IsPrivate(room))
        {
            r.Reply("serverUniversalError", SFSObject.NewInstance().PutText("errorCode", "404").PutText("errorText", $"A sala {name} não existe."));
            return;
        }
        server.Join(r.User, room);
    }

    /// <summary>Out of the user's last joined room; everyone in it, the user too, hears it.</summary>
    private void ExitRoom(FakeUser user)
    {
        var room = server.Read(() => user.JoinedRooms.LastOrDefault());
        if (room is not null) server.Remove(user, room);
    }

    // ---------- The ranked countdown ----------

    /// <summary>The countdown value a ranked room last sent; null while it counts nothing.</summary>
    public int? CountdownOf(FakeRoom room) => server.Read(() => countdowns.TryGetValue(room, out var c) ? c.Value : (int?)null);

    // Runs under the server's lock.
    private void OnRoomUsersChanged(FakeRoom room)
    {
        if (privateRooms.TryGetValue(room, out var seats)) seats.Sync();
        if (!IsRanked(room, roman: false) && !IsRanked(room, roman: true)) return;
        // A room whose match runs counts nothing more: its seats come and go with the match.
        if (room.Match is not null) return;
        bool enough = room.Users.Count >= server.Options.RankedCountdownUsers;
        bool counting = countdowns.TryGetValue(room, out var running);
        if (enough && !counting)
        {
            var c = new RankedCountdown { Value = server.Options.RankedCountdownFrom };
            countdowns[room] = c;
            server.Broadcast(room, "cdu", SFSObject.NewInstance().PutInt("cd", c.Value));
            var step = server.Options.RankedCountdownStep;
            if (step > TimeSpan.Zero && c.Value > 0)
                c.Timer = server.Options.Time.CreateTimer(_ => server.Read(() => Step(room, c)), null, step, step);
        }
        else if (!enough && counting)
        {
            running!.Timer?.Dispose();
            countdowns.Remove(room);
            server.Broadcast(room, "cdu", SFSObject.NewInstance().PutInt("cd", -1));
        }
    }

    /// <summary>One step of every running countdown, as its timer would take it.</summary>
    public void TickCountdowns() => server.Read(() =>
    {
        foreach (var (room, c) in countdowns.ToList()) Step(room, c);
        return 0;
    });

    private int Step(FakeRoom room, RankedCountdown c)
    {
        // A timer's late step after its countdown ended counts nothing.
        if (!countdowns.TryGetValue(room, out var current) || current != c || c.Value <= 0) return 0;
        c.Value--;
        server.Broadcast(room, "cdu", SFSObject.NewInstance().PutInt("cd", c.Value));
        if (c.Value == 0)
        {
            c.Timer?.Dispose();
            if (server.Options.RankedMatches) StartRanked(room);
        }
        return 0;
    }

    /// <summary>The room's users play, with server bots up to the minimum of three seats.</summary>
    private void StartRanked(FakeRoom room)
    {
        // Seated by account, not by who came first: the same players in the same seats every time.
        var seats = room.Users.OrderBy(u => u.Account.IdVantor).Select(u => new FakeSeat(u.Account.IdVantor, u.Name, u)).ToList();
        for (int bot = 1; seats.Count < FakePrivateRoom.MinPlayersToStart; bot++) seats.Add(new FakeSeat(-bot, BotName, null));
        FakeMatch.Open(server, room, seats);
    }

    // The sender is the name the connection logged in with, never what the request claims.
    private void RelayDirectMessage(FakeRequest r)
    {
        var to = server.FindUser(r.Params.GetText("n"));
        if (to is null) return;
        server.Send(to, "UCSDM", SFSObject.NewInstance().PutText("PM", r.Params.GetText("PM")).PutText("n", r.User.Name));
    }

    // ---------- Scripted pushes ----------

    public void Countdown(FakeUser user, int seconds) => server.Send(user, "cdu", SFSObject.NewInstance().PutInt("cd", seconds));
    public void InWaitList(FakeUser user, int position) =>
        server.Send(user, "inWaitList", SFSObject.NewInstance().PutText("position", position.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public void SlotExitWaitList(FakeUser user) => server.Send(user, "slotExitWaitList");
    public void ConfirmExitWaitList(FakeUser user) => server.Send(user, "confirmExitWaitList");
    public void ErrorJoinRoom(FakeUser user) => server.Send(user, "errorJoinRoom");
    public void ServerUniversalError(FakeUser user, string code, string text) =>
        server.Send(user, "serverUniversalError", SFSObject.NewInstance().PutText("errorCode", code).PutText("errorText", text));
    public void CanReconnect(FakeUser user, string roomName, bool spectator = false) =>
        server.Send(user, spectator ? "canReconnectSpectator" : "canReconnect", SFSObject.NewInstance().PutText("roomName", roomName));
    public void CantReconnect(FakeUser user) => server.Send(user, "cantReconnect");
    public void Achievement(FakeUser user, int id, bool roman) => server.Send(user, roman ? "aur" : "au", SFSObject.NewInstance().PutInt("id", id));
    public void ClanInvite(FakeUser user) => server.Send(user, "clanInvite");
    public void CancelInvite(FakeUser user) => server.Send(user, "IC_CI");
}
