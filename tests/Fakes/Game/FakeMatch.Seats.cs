using System.Diagnostics;
using Multiplayer;
using Vantor;
using Vantor.Zolt;

namespace Fakes.Game;

// The people in their seats: a lost socket keeps the seat and is offered the way back at the
// next login, a player who abandons leaves his seat to the rules' bot, the turn countdown, and
// the developer's territory list. The fake's limits: a dropped person's turn waits for him, and
// the countdown is shown, not enforced.
public sealed partial class FakeMatch
{
    public const int WinPoints = 10;
    public const int AbandonPenalty = 5;

    // Seat id to the connection in it now; null while the person is away. Read and changed under the server's lock.
    private readonly Dictionary<int, FakeUser?> live = new();
    private readonly HashSet<int> dropped = new();
    private readonly HashSet<int> abandoned = new();
    private readonly Dictionary<string, Action<FakeRequest>> handlers = new(StringComparer.Ordinal);
    private readonly int turnDuration;
    private bool uninstalled;

    // Match thread only.
    private long turnStartedAt;
    private int lastCountdown = -1;

    /// <summary>Seats whose person lost the connection and has not come back.</summary>
    public IReadOnlyCollection<int> Dropped => server.Read(() => dropped.ToList());

    /// <summary>Seats whose person abandoned; the rules' bot plays them.</summary>
    public IReadOnlyCollection<int> Abandoned => server.Read(() => abandoned.ToList());

    private void Handle(string cmd, Action<FakeRequest> handler)
    {
        handlers[cmd] = handler;
        Room.On(cmd, handler);
    }

    // Under the server's lock, from Open.
    private void InstallSeatHandlers()
    {
        // The server lets "DEBUG_" through only with its developer switch.
        Handle("DEBUG_stsl", r =>
        {
            if (SeatOf(r.User) is null) return;
            var list = r.Params.GetArray("t") ?? SFSArray.NewInstance();
            Post(() => ApplyTerritoryStates(list));
        });
        server.RoomUsersChanged += OnRoomUsersChanged;
        server.UserLoggedIn += OnLogin;
        // The client abandons at zone level: the match of a room the user sits in.
        server.OnZoneRequest("abandon", r =>
        {
            foreach (var room in r.User.JoinedRooms.ToList())
                room.Match?.Abandon(r.User);
        });
        server.OnZoneRequest("acceptReconnect", r =>
        {
            if (server.FindRoom(r.Params.GetText("r")) is { Match: { } m }) m.AcceptReconnect(r.User);
            else r.Reply("cantReconnect");
        });
    }

    // The room's handlers of a finished match go; a newer match's own stay.
    private void Uninstall() => server.Read(() =>
    {
        if (uninstalled) return 0;
        uninstalled = true;
        foreach (var (cmd, h) in handlers)
            if (Room.Handlers.TryGetValue(cmd, out var now) && now == h) Room.Handlers.Remove(cmd);
        server.RoomUsersChanged -= OnRoomUsersChanged;
        server.UserLoggedIn -= OnLogin;
        return 0;
    });

    /// <summary>The person's seat while he sits in it; none for a bot's, an abandoned or another's connection.</summary>
    private FakeSeat? SeatOf(FakeUser user) =>
        Seats.FirstOrDefault(s => s.User is not null && !abandoned.Contains(s.IdVantor) && live.GetValueOrDefault(s.IdVantor) == user);

    private void Post(Action act)
    {
        inbox.Enqueue(act);
        wake.Set();
    }

    // ---------- Lost and back ----------

    // Under the server's lock: a person no longer in the room lost his seat's connection.
    private void OnRoomUsersChanged(FakeRoom room)
    {
        if (room != Room || uninstalled) return;
        foreach (var seat in Seats)
        {
            if (seat.User is null || abandoned.Contains(seat.IdVantor) || dropped.Contains(seat.IdVantor)) continue;
            if (live.GetValueOrDefault(seat.IdVantor) is { } u && Room.Members.Contains(u)) continue;
            dropped.Add(seat.IdVantor);
            live[seat.IdVantor] = null;
            server.Options.Output?.WriteLine("match " + Room.Name + ": " + seat.Name + " lost the connection; the seat waits");
            server.Broadcast(Room, "ud", SFSObject.NewInstance().PutInt("p", seat.IdVantor));
        }
    }

    // Under the server's lock.
    private void OnLogin(FakeUser user)
    {
        if (uninstalled || !dropped.Contains(user.Account.IdVantor)) return;
        server.Send(user, "canReconnect", SFSObject.NewInstance().PutText("roomName", Room.Name));
    }

    // Under the server's lock.
    private void AcceptReconnect(FakeUser user)
    {
        int id = user.Account.IdVantor;
        if (uninstalled || !dropped.Contains(id))
        {
            server.Send(user, "cantReconnect");
            return;
        }
        Post(() => Rejoin(user, id));
    }

    // Match thread: the room again, then the whole match as it stands, then the others hear of it.
    private void Rejoin(FakeUser user, int id)
    {
        var me = authority!.players.FirstOrDefault(p => p.idVantor == id);
        if (me is null) return;
        var away = server.Read(() => dropped.ToHashSet());
        away.Remove(id);
        var records = SFSArray.NewInstance();
        foreach (var p in authority.players) records.AddObject(PlayerRecord(p, away.Contains(p.idVantor)));
        var m = SFSObject.NewInstance().PutArray("p", records).PutArray("t", Board(authority.territoryStates))
            .PutInt("o", me.objective?.id ?? -1).PutInt("cp", LocalServer.currentPlayer?.idVantor ?? -1)
            .PutIntArray("c", me.cards.Select(c => c.id).ToList()).PutByte("phase", authority.turnPhase)
            .PutInt("tic", authority.tradeInCount)
            .PutIntArray("ta", LocalServer.turnArmy?.ToList() ?? Enumerable.Repeat(0, Continent.LIST.Count + 1).ToList());
        if (authority.turnPhase == MatchPhase.Move && authority.moveArmy is { } movable)
        {
            var keys = movable.Keys.OrderBy(k => k).ToList();
            m.PutIntArray("mak", keys).PutIntArray("mav", keys.Select(k => movable[k]).ToList());
        }
        if (authority.conquerorTerritory?.territory is { } from && authority.conqueredTerritory?.territory is { } to)
            m.PutInt("crt", from.id).PutInt("cdt", to.id);
        server.Read(() =>
        {
            if (!server.Users.Contains(user) || !dropped.Contains(id)) return 0;
            server.Join(user, Room);
            live[id] = user;
            dropped.Remove(id);
            server.Send(user, "selfReconnect", m, Room);
            foreach (var other in Room.Members)
                if (other != user) server.Send(other, "otherReconnect", SFSObject.NewInstance().PutInt("p", id), Room);
            server.Options.Output?.WriteLine("match " + Room.Name + ": " + user.Name + " is back");
            return 0;
        });
    }

    // ---------- Abandon ----------

    // Under the server's lock: the seat goes to the rules' bot, the person is scored the penalty at the end.
    private void Abandon(FakeUser user)
    {
        if (SeatOf(user) is not { } seat) return;
        abandoned.Add(seat.IdVantor);
        dropped.Remove(seat.IdVantor);
        live[seat.IdVantor] = null;
        server.Options.Output?.WriteLine("match " + Room.Name + ": " + seat.Name + " abandoned; a bot plays the seat");
        // The others hear of it as of a lost connection: the seat is a bot's from now on.
        foreach (var other in Room.Members)
            if (other != user) server.Send(other, "ud", SFSObject.NewInstance().PutInt("p", seat.IdVantor), Room);
        Post(() => HandToBot(seat.IdVantor));
    }

    // Match thread.
    private void HandToBot(int id)
    {
        if (authority is null || inner?.gs is not { } gs) return;
        foreach (var p in authority.players.Concat(gs.players))
            if (p.idVantor == id) p.isHuman = false;
        if (LocalServer.currentPlayer?.idVantor != id || authority.IsGameOver) return;
        // The bot takes the turn where the person left it.
        AI.TurnStart(gs);
        if (authority.conquerorTerritory?.territory is { } from && authority.conqueredTerritory?.territory is { } to)
        {
            authority.MoveRequest(from.id, to.id, 1);
            return;
        }
        if (gs.phase == MatchPhase.Placement) AI.PrepareFortify();
        AI.Play(false);
    }

    // ---------- Countdown and developer list ----------

    // Match thread.
    private void TurnStarted()
    {
        turnStartedAt = Stopwatch.GetTimestamp();
        lastCountdown = -1;
    }

    // Match thread: once a second of a person's turn, the seconds left; nothing happens at 0.
    private void CountDown()
    {
        int cp = Volatile.Read(ref current);
        if (turnStartedAt == 0 || !Seats.Any(s => s.IdVantor == cp && s.User is not null) || server.Read(() => abandoned.Contains(cp))) return;
        int left = Math.Max(0, turnDuration - (int)Stopwatch.GetElapsedTime(turnStartedAt).TotalSeconds);
        if (left == lastCountdown) return;
        lastCountdown = left;
        Broadcast("cdu", SFSObject.NewInstance().PutInt("cd", left));
    }

    // Match thread: the authority's board and the bots' view take the list, then every seat hears it.
    private void ApplyTerritoryStates(SFSArray list)
    {
        if (authority is null) return;
        var applied = SFSArray.NewInstance();
        foreach (var o in list.Objects())
        {
            if (!o.TryGetInt(TerritoryState.KeyTerritory, out int t) || authority.GetTS(t) is not { } ts) continue;
            if (o.TryGetInt(TerritoryState.KeyOwner, out int owner))
            {
                if (authority.players.FirstOrDefault(p => p.idVantor == owner) is not { } p) continue;
                ts.owner = p;
            }
            if (o.TryGetInt(TerritoryState.KeyArmies, out int armies) && armies >= 1) ts.amountArmy = armies;
            inner?.gs?.UpdateTS(ts.ToSFSObject());
            applied.AddObject(ts.ToSFSObject());
        }
        Broadcast("DEBUG_stsl", SFSObject.NewInstance().PutArray("t", applied));
    }
}
