using System.Net;
using System.Net.Sockets;
using Fakes.Accounts;
using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// A loopback game server that speaks the client's wire. It spells every kind, key, command
/// and variable itself (nothing shared with the client but the data-object codec), so a
/// misspelling on either side fails a test. One lock serialises every state change and every
/// handler, so handlers may call the operations below freely.
///
/// It trusts no claim a client makes: the server-owned user variables and the "$" buddy
/// variables are refused, room requests and public messages need membership, "DEBUG_" commands
/// need the developer switch. Login parameters and passwords are never logged.
/// </summary>
public sealed class FakeGameServer : IDisposable
{
    public const string Zone = "Zolt";
    private const int Version = 1;
    private static readonly string[] ServerOwnedVariables = { "idVantor", "id", "patente", "patenteRomano", "level", "color" };

    // Message kinds, client to server and back, as this server spells them.
    private const int KHandshake = 0, KLogin = 1, KLogout = 2, KSetUserVars = 3, KInitBuddies = 4, KSetBuddyVars = 5,
        KExtension = 6, KPublicMessage = 7, KKeepAlive = 8;
    private const int KLoginOk = 20, KLoginError = 21, KRoomJoin = 22, KUserEnter = 23, KUserExit = 24, KRoomVars = 25,
        KUserVars = 26, KPublicMessageOut = 27, KExtensionOut = 28, KBuddyInit = 29, KBuddyAdd = 30, KBuddyRemove = 31,
        KBuddyVars = 32, KBuddyOnline = 33, KBuddyError = 34, KRefused = 35, KKeepAliveReply = 36, KLogoutOk = 37;

    private readonly object gate = new();
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly List<FakeConnection> connections = new();
    private readonly List<FakeUser> users = new();
    private readonly List<FakeRoom> rooms = new();
    private readonly List<RequestLogEntry> log = new();
    private readonly Dictionary<string, Action<FakeRequest>> zoneHandlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<FakeRequest>> roomHandlers = new(StringComparer.Ordinal);
    private int nextConnection, nextUser, nextRoom;

    private FakeGameServer(FakeGameOptions options, AccountRegistry accounts)
    {
        Options = options;
        Accounts = accounts;
        listener = new TcpListener(IPAddress.Loopback, options.Port);
    }

    public FakeGameOptions Options { get; }
    /// <summary>A room's members changed (a join, an exit, a logout); raised under the server's lock.</summary>
    public event Action<FakeRoom>? RoomUsersChanged;
    /// <summary>A match started in a room, with the account ids of its people; raised under the server's lock.</summary>
    public event Action<string, IReadOnlyList<int>>? MatchOpened;
    internal void OnMatchOpened(FakeRoom room, IReadOnlyList<int> accounts) => MatchOpened?.Invoke(room.Name, accounts);
    /// <summary>A user logged in to the zone; raised under the server's lock.</summary>
    public event Action<FakeUser>? UserLoggedIn;
    public AccountRegistry Accounts { get; }
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public static FakeGameServer Start(FakeGameOptions? options = null, AccountRegistry? accounts = null)
    {
        var s = new FakeGameServer(options ?? new FakeGameOptions(), accounts ?? new AccountRegistry());
        s.listener.Start();
        _ = Task.Run(s.AcceptLoopAsync);
        return s;
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            socket.NoDelay = true;
            FakeConnection c;
            lock (gate)
            {
                c = new FakeConnection(this, socket, ++nextConnection);
                connections.Add(c);
            }
            _ = Task.Run(c.RunAsync);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        List<FakeConnection> open;
        lock (gate) open = connections.ToList();
        foreach (var c in open) c.Close("server stopped", hard: true);
        lock (gate)
            foreach (var r in rooms) r.Match?.Dispose();
    }

    // ---------- What tests and handlers read ----------

    public IReadOnlyList<RequestLogEntry> Requests { get { lock (gate) return log.ToList(); } }
    public IReadOnlyList<FakeUser> Users { get { lock (gate) return users.ToList(); } }
    public IReadOnlyList<FakeRoom> Rooms { get { lock (gate) return rooms.ToList(); } }
    public int OpenConnections { get { lock (gate) return connections.Count; } }
    public FakeUser? FindUser(string nickname)
    {
        lock (gate) return users.Find(u => u.Name.Equals(nickname, StringComparison.OrdinalIgnoreCase));
    }
    public FakeRoom? FindRoom(string name)
    {
        lock (gate) return rooms.Find(r => r.Name == name);
    }

    /// <summary>Runs an action under the server's lock, to read several things at one moment.</summary>
    public T Read<T>(Func<T> read)
    {
        lock (gate) return read();
    }

    // ---------- Handlers and scripted replies ----------

    /// <summary>Handles a zone-level command. "ping" is answered with "ping" unless replaced here.</summary>
    public void OnZoneRequest(string cmd, Action<FakeRequest> handler)
    {
        lock (gate) zoneHandlers[cmd] = handler;
    }

    /// <summary>Handles a command sent to any room (a room's own handler comes first).</summary>
    public void OnRoomRequest(string cmd, Action<FakeRequest> handler)
    {
        lock (gate) roomHandlers[cmd] = handler;
    }

    /// <summary>A scripted reply: every zone request <paramref name="cmd"/> is answered with this command and a copy of these parameters.</summary>
    public void ReplyTo(string cmd, string replyCmd, SFSObject? parameters = null) =>
        OnZoneRequest(cmd, r => r.Reply(replyCmd, parameters is null ? null : Copy(parameters)));

    // ---------- Operations ----------

    public FakeRoom CreateRoom(string name, SFSObject? variables = null)
    {
        lock (gate)
        {
            var room = new FakeRoom(++nextRoom, name);
            if (variables is not null) Merge(room.Variables, variables);
            rooms.Add(room);
            return room;
        }
    }

    /// <summary>Puts a user in a room: the user gets the whole room, the others "user enters".</summary>
    public void Join(FakeUser user, FakeRoom room)
    {
        lock (gate)
        {
            if (room.Members.Contains(user)) return;
            foreach (var other in room.Members) Push(other, Msg(KUserEnter).PutInt("r", room.Id).PutObject("u", UserObject(user)));
            room.Members.Add(user);
            user.Rooms.Add(room);
            var list = SFSArray.NewInstance();
            foreach (var m in room.Members) list.AddObject(UserObject(m));
            Push(user, Msg(KRoomJoin).PutObject("room", SFSObject.NewInstance()
                .PutInt("i", room.Id).PutText("n", room.Name).PutObject("v", Copy(room.Variables)).PutArray("u", list)));
            RoomUsersChanged?.Invoke(room);
        }
    }

    /// <summary>
    /// Tells a user it joined a room crowded with that many further users who have no
    /// connection (they are only in the join message), in one frame.
    /// </summary>
    public void JoinCrowd(FakeUser user, string roomName, int crowd)
    {
        lock (gate)
        {
            var list = SFSArray.NewInstance();
            list.AddObject(UserObject(user));
            for (int i = 0; i < crowd; i++)
                list.AddObject(SFSObject.NewInstance().PutInt("i", 1_000_000 + i).PutText("n", "C" + i).PutObject("v", SFSObject.NewInstance()));
            Push(user, Msg(KRoomJoin).PutObject("room", SFSObject.NewInstance()
                .PutInt("i", 900_000).PutText("n", roomName).PutObject("v", SFSObject.NewInstance()).PutArray("u", list)));
        }
    }

    /// <summary>A member's public message as the server relays it: every member of the room hears it.</summary>
    public void Say(FakeUser sender, FakeRoom room, string text)
    {
        lock (gate)
            foreach (var member in room.Members) Push(member, Msg(KPublicMessageOut).PutInt("r", room.Id).PutInt("i", sender.Id).PutText("m", text));
    }

    /// <summary>Sends a user a buddy list of that many offline buddies named only, in one frame.</summary>
    public void PushLongBuddyList(FakeUser user, int count)
    {
        var list = SFSArray.NewInstance();
        for (int i = 0; i < count; i++)
            list.AddObject(SFSObject.NewInstance().PutText("n", "B" + i).PutBool("o", false).PutObject("v", SFSObject.NewInstance()));
        lock (gate) Push(user, Msg(KBuddyInit).PutArray("b", list));
    }

    /// <summary>Takes a user out of a room; everyone in it, the user included, hears it.</summary>
    public void Remove(FakeUser user, FakeRoom room)
    {
        lock (gate)
        {
            if (!room.Members.Contains(user)) return;
            foreach (var m in room.Members) Push(m, Msg(KUserExit).PutInt("r", room.Id).PutInt("i", user.Id));
            room.Members.Remove(user);
            user.Rooms.Remove(room);
            RoomUsersChanged?.Invoke(room);
        }
    }

    /// <summary>Sets room variables (null removes) and tells every member in one update.</summary>
    public void SetRoomVariables(FakeRoom room, SFSObject variables)
    {
        lock (gate)
        {
            Merge(room.Variables, variables);
            foreach (var m in room.Members) Push(m, Msg(KRoomVars).PutInt("r", room.Id).PutObject("v", Copy(variables)));
        }
    }

    /// <summary>Sets user variables as the server (owned ones allowed); the user and everyone sharing a room hear it.</summary>
    public void SetUserVariables(FakeUser user, SFSObject variables)
    {
        lock (gate)
        {
            Merge(user.Variables, variables);
            var update = Msg(KUserVars).PutInt("i", user.Id).PutObject("v", Copy(variables));
            foreach (var u in Audience(user)) Push(u, Copy(update));
        }
    }

    /// <summary>Sets buddy variables as the server ("$" ones allowed) and tells the user's buddies.</summary>
    public void SetBuddyVariables(FakeUser user, SFSObject variables)
    {
        lock (gate)
        {
            Merge(user.BuddyVariables, variables);
            foreach (var w in Watchers(user.Name)) Push(w, Msg(KBuddyVars).PutText("n", user.Name).PutObject("v", Copy(variables)));
        }
    }

    /// <summary>An extension reply to one user, from a room or the zone.</summary>
    public void Send(FakeUser user, string cmd, SFSObject? parameters = null, FakeRoom? room = null)
    {
        lock (gate) Push(user, Msg(KExtensionOut).PutText("c", cmd).PutObject("p", parameters ?? SFSObject.NewInstance()).PutInt("r", room?.Id ?? -1));
    }

    /// <summary>An extension reply to every member of a room.</summary>
    public void Broadcast(FakeRoom room, string cmd, SFSObject? parameters = null)
    {
        lock (gate)
            foreach (var m in room.Members) Send(m, cmd, parameters is null ? null : Copy(parameters), room);
    }

    /// <summary>Makes two accounts buddies and tells whichever of them has its list ready.</summary>
    public void PushBuddyAdd(string owner, string buddy)
    {
        lock (gate)
        {
            Accounts.AddBuddies(owner, buddy);
            if (FindUser(owner) is { BuddyListReady: true } a) Push(a, Msg(KBuddyAdd).PutObject("b", BuddyObject(buddy)));
            if (FindUser(buddy) is { BuddyListReady: true } b) Push(b, Msg(KBuddyAdd).PutObject("b", BuddyObject(owner)));
        }
    }

    public void PushBuddyRemove(string owner, string buddy)
    {
        lock (gate)
        {
            Accounts.RemoveBuddies(owner, buddy);
            if (FindUser(owner) is { BuddyListReady: true } a) Push(a, Msg(KBuddyRemove).PutText("n", buddy));
            if (FindUser(buddy) is { BuddyListReady: true } b) Push(b, Msg(KBuddyRemove).PutText("n", owner));
        }
    }

    /// <summary>Test hook: drops a user's socket from the server side, without a clean close.</summary>
    public void Drop(FakeUser user) => user.Connection.Close("dropped by the test", hard: true);

    // ---------- Receiving ----------

    internal void Receive(FakeConnection c, SFSObject m)
    {
        lock (gate)
        {
            if (!m.TryGetInt("k", out int kind)) { Bad(c, "message without a kind"); return; }
            if (!c.Handshaken)
            {
                if (kind != KHandshake || !m.TryGetInt("v", out int v)) { Bad(c, "first message is not a handshake"); return; }
                if (v != Version)
                {
                    Note(c, "handshake", null, null, $"protocol version {v}");
                    c.Send(Msg(KHandshake).PutInt("v", Version).PutText("e", $"protocol version {v} is not supported; this server speaks {Version}"));
                    c.SendAndClose();
                    return;
                }
                c.Handshaken = true;
                Note(c, "handshake", null, null, null);
                c.Send(Msg(KHandshake).PutInt("v", Version));
                return;
            }
            try
            {
                Dispatch(c, kind, m);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Say($"game: handling a message of connection {c.Id} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void Dispatch(FakeConnection c, int kind, SFSObject m)
    {
        switch (kind)
        {
            case KKeepAlive:
                if (c.User is { } alive) alive.KeepAlives++;
                c.Send(Msg(KKeepAliveReply));
                return;
            case KLogin: Login(c, m); return;
        }
        var user = c.User;
        if (user is null)
        {
            Refuse(c, KindName(kind), null, null, "not logged in");
            return;
        }
        switch (kind)
        {
            case KLogout:
                Note(c, "logout", null, null, null);
                LogOut(user);
                c.Send(Msg(KLogoutOk));
                return;
            case KSetUserVars: ClientSetsUserVariables(c, user, m); return;
            case KInitBuddies: InitBuddyList(c, user); return;
            case KSetBuddyVars: ClientSetsBuddyVariables(c, user, m); return;
            case KExtension: Extension(c, user, m); return;
            case KPublicMessage: PublicMessage(c, user, m); return;
            default: Bad(c, $"unknown message kind {kind}"); return;
        }
    }

    private static string KindName(int kind) => kind switch
    {
        KLogout => "logout",
        KSetUserVars => "setUserVariables",
        KInitBuddies => "initBuddyList",
        KSetBuddyVars => "setBuddyVariables",
        KExtension => "extension",
        KPublicMessage => "publicMessage",
        _ => "kind " + kind,
    };

    private void Login(FakeConnection c, SFSObject m)
    {
        // Never log what the login carries: the name and zone only.
        string name = m.GetText("u");
        string zone = m.GetText("z");
        string? token = m.GetObject("o")?.GetLongText("Token");
        Note(c, "login", null, SFSObject.NewInstance().PutText("u", name).PutText("z", zone), null);
        if (c.User is not null) { LoginError(c, "3", "already logged in on this connection"); return; }
        if (zone != Zone) { LoginError(c, "4", $"unknown zone \"{zone}\""); return; }
        var account = Accounts.Find(name);
        if (account is null || !Accounts.IsValidToken(account.Nickname, token)) { LoginError(c, "2", "invalid token"); return; }

        var old = users.Find(u => u.Account == account);
        if (old is not null)
        {
            if (old.Connection.IsAlive) { LoginError(c, "6", "this account is logged in on another connection"); return; }
            // The old socket is gone but not yet noticed: that login is stale and gives way.
            LogOut(old);
            old.Connection.Close("replaced by a new login", hard: true);
        }

        var user = new FakeUser(++nextUser, account, c);
        user.Variables.PutInt("idVantor", account.IdVantor).PutInt("id", account.AccountId)
            .PutInt("patente", account.Rank).PutInt("patenteRomano", account.RomanRank)
            .PutInt("level", account.Level).PutText("avatar", account.Avatar).PutInt("color", 0);
        users.Add(user);
        c.User = user;
        c.Send(Msg(KLoginOk).PutText("z", Zone).PutObject("u", UserObject(user)));

        // Pushed unasked: the home screen waits for it before it unlocks its play buttons.
        var sent = SFSArray.NewInstance();
        foreach (var r in Accounts.RequestsSentBy(account.Nickname)) sent.AddObject(RequestEntry(r.To));
        var received = SFSArray.NewInstance();
        foreach (var r in Accounts.RequestsReceivedBy(account.Nickname)) received.AddObject(RequestEntry(r.From));
        Send(user, "init", SFSObject.NewInstance().PutArray("s", sent).PutArray("r", received));

        foreach (var w in Watchers(user.Name)) Push(w, Msg(KBuddyOnline).PutText("n", user.Name).PutBool("o", true));
        UserLoggedIn?.Invoke(user);
    }

    private SFSObject RequestEntry(string nickname)
    {
        var a = Accounts.Find(nickname);
        return SFSObject.NewInstance().PutInt("i", a?.IdVantor ?? 0).PutText("n", a?.Nickname ?? nickname).PutText("a", a?.Avatar ?? "");
    }

    private void LoginError(FakeConnection c, string code, string message)
    {
        Say($"game: login refused on connection {c.Id}: {code} {message}");
        c.Send(Msg(KLoginError).PutText("ec", code).PutText("em", message));
    }

    /// <summary>Logs a user out: out of every room (the others hear it), buddies told, gone from the list.</summary>
    private void LogOut(FakeUser user)
    {
        if (!users.Remove(user)) return;
        var left = user.Rooms.ToList();
        foreach (var room in left)
        {
            room.Members.Remove(user);
            foreach (var m in room.Members) Push(m, Msg(KUserExit).PutInt("r", room.Id).PutInt("i", user.Id));
        }
        user.Rooms.Clear();
        foreach (var room in left) RoomUsersChanged?.Invoke(room);
        foreach (var w in Watchers(user.Name)) Push(w, Msg(KBuddyOnline).PutText("n", user.Name).PutBool("o", false));
        if (user.Connection.User == user) user.Connection.User = null;
    }

    internal void ConnectionClosed(FakeConnection c, string why)
    {
        lock (gate)
        {
            connections.Remove(c);
            if (c.User is { } u) LogOut(u);
            if (!stop.IsCancellationRequested && why != "closed by the client") Say($"game: connection {c.Id} closed: {why}");
        }
    }

    private void ClientSetsUserVariables(FakeConnection c, FakeUser user, SFSObject m)
    {
        var vars = m.GetObject("v");
        if (vars is null) { Bad(c, "user variables without \"v\""); return; }
        string? refusal = CheckVariables(vars, name => Array.IndexOf(ServerOwnedVariables, name) >= 0 ? $"user variable \"{name}\" belongs to the server" : null);
        if (refusal is not null) { Refuse(c, "setUserVariables", null, vars, refusal); return; }
        Note(c, "setUserVariables", null, vars, null);
        SetUserVariables(user, vars);
    }

    private void ClientSetsBuddyVariables(FakeConnection c, FakeUser user, SFSObject m)
    {
        var vars = m.GetObject("v");
        if (vars is null) { Bad(c, "buddy variables without \"v\""); return; }
        string? refusal = CheckVariables(vars, name => name.StartsWith('$') ? $"buddy variable \"{name}\" belongs to the server" : null);
        if (refusal is not null)
        {
            Note(c, "setBuddyVariables", null, vars, refusal);
            Say($"game: refused from {user}: {refusal}");
            c.Send(Msg(KBuddyError).PutText("em", refusal));
            return;
        }
        Note(c, "setBuddyVariables", null, vars, null);
        SetBuddyVariables(user, vars);
    }

    private static string? CheckVariables(SFSObject vars, Func<string, string?> owned)
    {
        foreach (var name in vars.GetKeys())
        {
            if (owned(name) is { } why) return why;
            if (vars.GetTypeOf(name) is not (SFSDataType.Null or SFSDataType.Bool or SFSDataType.Int or SFSDataType.Double or SFSDataType.Text))
                return $"variable \"{name}\" has a kind variables cannot hold";
        }
        return null;
    }

    private void InitBuddyList(FakeConnection c, FakeUser user)
    {
        Note(c, "initBuddyList", null, null, null);
        user.BuddyListReady = true;
        var list = SFSArray.NewInstance();
        foreach (var b in Accounts.BuddiesOf(user.Name)) list.AddObject(BuddyObject(b));
        c.Send(Msg(KBuddyInit).PutArray("b", list));
    }

    private void Extension(FakeConnection c, FakeUser user, SFSObject m)
    {
        string cmd = m.GetText("c");
        var ps = m.GetObject("p") ?? SFSObject.NewInstance();
        if (cmd.Length == 0 || !m.TryGetInt("r", out int roomId)) { Bad(c, "extension request without command or room"); return; }
        if (cmd.StartsWith("DEBUG_", StringComparison.Ordinal) && !Options.Developer)
        {
            Refuse(c, "extension", cmd, ps, $"\"{cmd}\" needs the developer switch");
            return;
        }
        FakeRoom? room = null;
        if (roomId != -1)
        {
            room = rooms.Find(r => r.Id == roomId);
            if (room is null || !room.Members.Contains(user)) { Refuse(c, "extension", cmd, ps, $"\"{cmd}\" to room {roomId}, which {user.Name} is not in"); return; }
        }
        Note(c, "extension", cmd, ps, null);
        Action<FakeRequest>? handler = null;
        if (room is not null && !room.Handlers.TryGetValue(cmd, out handler)) roomHandlers.TryGetValue(cmd, out handler);
        if (room is null) zoneHandlers.TryGetValue(cmd, out handler);
        var request = new FakeRequest(this, user, room, cmd, ps);
        if (handler is not null) handler(request);
        else if (room is null && cmd == "ping") request.Reply("ping");
    }

    private void PublicMessage(FakeConnection c, FakeUser user, SFSObject m)
    {
        string text = m.GetText("m");
        int roomId = m.GetInt("r", -1);
        var room = rooms.Find(r => r.Id == roomId);
        var logged = SFSObject.NewInstance().PutInt("r", roomId).PutText("m", text);
        if (room is null || !room.Members.Contains(user)) { Refuse(c, "publicMessage", null, logged, $"message to room {roomId}, which {user.Name} is not in"); return; }
        Note(c, "publicMessage", null, logged, null);
        Say(user, room, text);
    }

    // ---------- Helpers ----------

    private static SFSObject Msg(int kind) => SFSObject.NewInstance().PutInt("k", kind);

    private static void Push(FakeUser user, SFSObject message) => user.Connection.Send(message);

    private static SFSObject UserObject(FakeUser u) =>
        SFSObject.NewInstance().PutInt("i", u.Id).PutText("n", u.Name).PutObject("v", Copy(u.Variables));

    private SFSObject BuddyObject(string nickname)
    {
        var online = users.Find(u => u.Name.Equals(nickname, StringComparison.OrdinalIgnoreCase));
        var account = Accounts.Find(nickname);
        var vars = SFSObject.NewInstance();
        if (online is not null) Merge(vars, online.BuddyVariables);
        if (account is not null) vars.PutInt("$idVantor", account.IdVantor).PutText("$avatar", account.Avatar);
        return SFSObject.NewInstance().PutText("n", account?.Nickname ?? nickname).PutBool("o", online is not null).PutObject("v", vars);
    }

    /// <summary>Logged-in users who listed this nickname as a buddy and asked for their list.</summary>
    private IEnumerable<FakeUser> Watchers(string nickname) =>
        users.Where(u => u.BuddyListReady && Accounts.BuddiesOf(u.Name).Contains(nickname, StringComparer.OrdinalIgnoreCase)).ToList();

    /// <summary>The user and everyone who shares a room with it.</summary>
    private static IEnumerable<FakeUser> Audience(FakeUser user) =>
        user.Rooms.SelectMany(r => r.Members).Append(user).Distinct().ToList();

    private void Note(FakeConnection c, string kind, string? cmd, SFSObject? ps, string? refused) =>
        log.Add(new RequestLogEntry(c.Id, kind, cmd, ps is null ? null : Copy(ps), Options.Time.GetUtcNow(), refused));

    private void Refuse(FakeConnection c, string kind, string? cmd, SFSObject? ps, string why)
    {
        Note(c, kind, cmd, ps, why);
        Say($"game: refused from connection {c.Id}: {why}");
        c.Send(Msg(KRefused).PutText("em", why));
    }

    private void Bad(FakeConnection c, string why)
    {
        Say($"game: bad input from connection {c.Id}: {why}");
        c.Close("bad input: " + why, hard: true);
    }

    private void Say(string line) => Options.Output?.WriteLine(line);

    /// <summary>Copies the entries of <paramref name="from"/> onto <paramref name="to"/>; a null value removes.</summary>
    public static void Merge(SFSObject to, SFSObject from)
    {
        foreach (var key in from.GetKeys())
        {
            if (from.GetTypeOf(key) == SFSDataType.Null) to.RemoveElement(key);
            else CopyEntry(from, key, to);
        }
    }

    public static SFSObject Copy(SFSObject o)
    {
        var c = SFSObject.NewInstance();
        foreach (var key in o.GetKeys()) CopyEntry(o, key, c);
        return c;
    }

    private static void CopyEntry(SFSObject from, string key, SFSObject to)
    {
        switch (from.GetTypeOf(key))
        {
            case SFSDataType.Null: to.PutNull(key); break;
            case SFSDataType.Bool: to.PutBool(key, from.GetBool(key)); break;
            case SFSDataType.Byte: to.PutByte(key, from.GetByte(key)); break;
            case SFSDataType.Short: to.PutShort(key, from.GetShort(key)); break;
            case SFSDataType.Int: to.PutInt(key, from.GetInt(key)); break;
            case SFSDataType.Long: to.PutLong(key, from.GetLong(key)); break;
            case SFSDataType.Float: to.PutFloat(key, from.GetFloat(key)); break;
            case SFSDataType.Double: to.PutDouble(key, from.GetDouble(key)); break;
            case SFSDataType.Text: to.PutText(key, from.GetText(key)); break;
            case SFSDataType.LongText: to.PutLongText(key, from.GetLongText(key)); break;
            case SFSDataType.BoolArray: to.PutBoolArray(key, from.GetBoolArray(key)); break;
            case SFSDataType.IntArray: to.PutIntArray(key, from.GetIntArray(key)); break;
            case SFSDataType.LongArray: to.PutLongArray(key, from.GetLongArray(key)); break;
            case SFSDataType.DoubleArray: to.PutDoubleArray(key, from.GetDoubleArray(key)); break;
            case SFSDataType.TextArray: to.PutTextArray(key, from.GetTextArray(key)); break;
            // Nested values are shared: they are only ever encoded, never changed in place.
            case SFSDataType.Object: to.PutObject(key, from.GetObject(key)!); break;
            case SFSDataType.Array: to.PutArray(key, from.GetArray(key)!); break;
        }
    }
}
