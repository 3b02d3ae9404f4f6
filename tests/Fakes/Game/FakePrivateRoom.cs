using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// The seat rules of one private room of the fake, as a person trying the client and the tests
/// meet them: the owner sits where asked, a guest takes the first free seat, bots (ids -1, -2, …) go into free player seats and come
/// out again, players move to a free seat of the other kind or swap two seats, a kicked human
/// leaves the room, and "RV_CS" is true while the owner sits and at least three player seats are
/// taken. Every change sets "RV_UA" once. Orders from anyone but the owner, and a start that is not
/// allowed, are answered with "serverUniversalError". Everything runs under the server's lock.
/// </summary>
public sealed class FakePrivateRoom
{
    public const int SpectatorSeats = 4;
    public const int MinPlayersToStart = 3;

    private readonly FakeGameServer server;
    private int nextBot;
    // Seats kept for invited friends who have not come in yet, by their idVantor.
    private readonly Dictionary<int, SFSObject> ghosts = new();

    public FakeRoom Room { get; }
    public FakeUser Owner { get; }
    public int[] Players { get; }
    public int[] Spectators { get; } = new int[SpectatorSeats];
    public bool CanStart { get; private set; }
    /// <summary>Seat tables sent since the room was made.</summary>
    public int Tables { get; private set; }

    private FakePrivateRoom(FakeGameServer server, FakeRoom room, FakeUser owner, int seats)
    {
        this.server = server;
        Room = room;
        Owner = owner;
        Players = new int[seats];
    }

    /// <summary>Makes the room with its variables and seat handlers; the owner is not yet in it.</summary>
    public static FakePrivateRoom Create(FakeGameServer server, FakeUser owner, string name, int seats)
    {
        var vars = SFSObject.NewInstance()
            .PutInt("owner", owner.Account.IdVantor)
            .PutObject("RV_COLORS", SFSObject.NewInstance().PutIntArray("indexes", Enumerable.Range(0, seats).ToArray()))
            .PutInt("RV_PS", seats)
            .PutBool("RV_CS", false);
        var room = server.CreateRoom(name, vars);
        var p = new FakePrivateRoom(server, room, owner, seats);
        room.Variables.PutObject("RV_UA", p.Table());
        room.On("UCSO", r => p.Owned(r, () => p.SeatOwner(r.Params.GetInt("index"), r.Params.GetBool("PIS"))));
        room.On("UCIB", r => p.Owned(r, () => p.AddBot(r.Params.GetInt("index"))));
        room.On("UCDB", r => p.Owned(r, () => p.RemoveBot(r.Params.GetInt("index"))));
        room.On("UCSTS", r => p.Owned(r, () => Move(r.Params.GetInt("index"), p.Players, p.Spectators)));
        room.On("UCRFS", r => p.Owned(r, () => Move(r.Params.GetInt("index"), p.Spectators, p.Players)));
        room.On("UCSI", r => p.Owned(r, () => p.Swap(r.Params.GetIntArray("indexes"), r.Params.TryGetBoolArray("booleans", out var b) ? b : Array.Empty<bool>())));
        room.On("kick", r => p.Owned(r, () => p.Kick(r.Params.GetInt("p"))));
        room.On("start", p.Start);
        return p;
    }

    private SFSObject Table() => SFSObject.NewInstance()
        .PutIntArray("indexes", (int[])Players.Clone())
        .PutIntArray("indexes2", (int[])Spectators.Clone())
        .PutArray("PGS", Ghosts());

    private SFSArray Ghosts()
    {
        var list = SFSArray.NewInstance();
        foreach (var g in ghosts.Values) list.AddObject(g);
        return list;
    }

    /// <summary>The ids of the seats kept for invited friends.</summary>
    public IReadOnlyCollection<int> GhostIds => ghosts.Keys;

    /// <summary>Keeps an empty seat for an invited friend; false when the seat is not free.</summary>
    internal bool SeatGhost(FakeUser friend, int index, bool spectator)
    {
        var seats = spectator ? Spectators : Players;
        int id = friend.Account.IdVantor;
        if (!Valid(seats, index) || seats[index] != 0 || Players.Contains(id) || Spectators.Contains(id)) return false;
        seats[index] = id;
        ghosts[id] = SFSObject.NewInstance().PutInt("PIG", id).PutInt("PColor", index).PutText("n", friend.Name).PutText("PA", friend.Account.Avatar);
        Changed();
        return true;
    }

    /// <summary>Frees the seat kept for a friend who said no or whose invitation was withdrawn.</summary>
    internal void DropGhost(int id)
    {
        if (!ghosts.Remove(id)) return;
        Free(id);
        Changed();
    }

    private void Owned(FakeRequest r, Func<bool> order)
    {
        if (r.User != Owner)
        {
            Refuse(r, "only the room's owner arranges the seats");
            return;
        }
        if (!order()) Refuse(r, $"\"{r.Command}\" changes nothing here");
        else Changed();
    }

    private static void Refuse(FakeRequest r, string why) =>
        r.Reply("serverUniversalError", SFSObject.NewInstance().PutText("errorCode", "400").PutText("errorText", why));

    private void Changed()
    {
        bool canStart = Players.Contains(Owner.Account.IdVantor) && Players.Count(id => id != 0) >= MinPlayersToStart;
        var vars = SFSObject.NewInstance().PutObject("RV_UA", Table());
        if (canStart != CanStart)
        {
            CanStart = canStart;
            vars.PutBool("RV_CS", canStart);
        }
        Tables++;
        server.SetRoomVariables(Room, vars);
    }

    private static bool Valid(int[] seats, int index) => index >= 0 && index < seats.Length;

    private void Free(int id)
    {
        for (int i = 0; i < Players.Length; i++) if (Players[i] == id) Players[i] = 0;
        for (int i = 0; i < Spectators.Length; i++) if (Spectators[i] == id) Spectators[i] = 0;
    }

    private bool SeatOwner(int index, bool spectator)
    {
        var seats = spectator ? Spectators : Players;
        if (!Valid(seats, index) || seats[index] != 0) return false;
        Free(Owner.Account.IdVantor);
        seats[index] = Owner.Account.IdVantor;
        return true;
    }

    private bool AddBot(int index)
    {
        if (!Valid(Players, index) || Players[index] != 0) return false;
        Players[index] = -++nextBot;
        return true;
    }

    private bool RemoveBot(int index)
    {
        if (!Valid(Players, index) || Players[index] >= 0) return false;
        Players[index] = 0;
        return true;
    }

    private static bool Move(int id, int[] from, int[] to)
    {
        int at = Array.IndexOf(from, id), free = Array.IndexOf(to, 0);
        if (id <= 0 || at < 0 || free < 0) return false;
        from[at] = 0;
        to[free] = id;
        return true;
    }

    private bool Swap(int[] indexes, bool[] spectators)
    {
        if (indexes.Length != 2 || spectators.Length != 2) return false;
        var a = spectators[0] ? Spectators : Players;
        var b = spectators[1] ? Spectators : Players;
        if (!Valid(a, indexes[0]) || !Valid(b, indexes[1])) return false;
        // A bot watches no match.
        if ((spectators[1] && a[indexes[0]] < 0) || (spectators[0] && b[indexes[1]] < 0)) return false;
        (a[indexes[0]], b[indexes[1]]) = (b[indexes[1]], a[indexes[0]]);
        return true;
    }

    private bool Kick(int id)
    {
        var user = Room.Users.FirstOrDefault(u => u.Account.IdVantor == id);
        if (user is null || user == Owner) return false;
        Free(id);
        server.Remove(user, Room);
        return true;
    }

    private void Start(FakeRequest r)
    {
        if (r.User != Owner || !CanStart)
        {
            Refuse(r, "the match cannot start yet");
            return;
        }
        var seats = Players.Where(id => id != 0).Select(Seat).ToList();
        FakeMatch.Open(server, Room, seats);
    }

    // Bots sit with negative ids; a person's seat carries his connection.
    private FakeSeat Seat(int id)
    {
        var user = id > 0 ? Room.Users.FirstOrDefault(u => u.Account.IdVantor == id) : null;
        return new FakeSeat(id, user?.Name ?? FakeLobby.BotName, user);
    }

    /// <summary>
    /// After a change of the room's users: the seats of humans no longer in it are free again, and
    /// a guest who came in takes the first free player seat, else the first free spectator seat.
    /// </summary>
    internal void Sync()
    {
        var present = Room.Users.Select(u => u.Account.IdVantor).ToHashSet();
        bool changed = false;
        foreach (var seats in new[] { Players, Spectators })
            for (int i = 0; i < seats.Length; i++)
                if (seats[i] > 0 && !present.Contains(seats[i]) && !ghosts.ContainsKey(seats[i]))
                {
                    seats[i] = 0;
                    changed = true;
                }
        foreach (var user in Room.Users)
        {
            int id = user.Account.IdVantor;
            // An invited friend who came in takes the seat kept for it.
            if (ghosts.Remove(id)) changed = true;
            if (user == Owner || Players.Contains(id) || Spectators.Contains(id)) continue;
            var seats = Players.Contains(0) ? Players : Spectators.Contains(0) ? Spectators : null;
            if (seats is null) continue;
            seats[Array.IndexOf(seats, 0)] = id;
            changed = true;
        }
        if (changed) Changed();
    }
}
