using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Multiplayer;

public enum ClientLogLevel { Debug = 0, Info = 1, Warn = 2, Error = 3 }

/// <summary>
/// The game-server client. Requests go out at once from any thread; everything the server says
/// is queued by the socket thread and applied and delivered only by <see cref="ProcessEvents"/>,
/// on the caller's thread, in arrival order. So the client state (<see cref="MySelf"/>, rooms,
/// buddies) changes only inside that call and listeners see it as of their own event.
///
/// Every connection attempt ends in one "connection" event (success only after the handshake);
/// a connection that stood ends in one "connectionLost". Bad input from the server closes the
/// connection with a reason and a "LOG_ERROR"; nothing throws out of the drain.
/// Login parameters and passwords are never logged.
/// </summary>
public sealed class GameServerClient : IDisposable
{
    private readonly ConcurrentQueue<Item> queue = new();
    private readonly Dictionary<string, List<Action<GameServerEvent>>> listeners = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly Dictionary<int, SFSUser> users = new();
    private readonly List<ServerRoom> rooms = new();
    private readonly List<Buddy> buddies = new();
    private Session? session;
    private Session? connectedSession;
    private volatile bool disposed;

    public ClientLogLevel LogLevel { get; set; } = ClientLogLevel.Info;

    // ---------- State as the server last reported it ----------

    /// <summary>True from the drained successful "connection" until the link ends or is closed.</summary>
    public bool IsConnected => connectedSession is { Ended: false } c && ReferenceEquals(c, session);
    /// <summary>The own user after "login"; null before and after the connection.</summary>
    public SFSUser? MySelf { get; private set; }
    public string? CurrentZone { get; private set; }
    public IReadOnlyList<ServerRoom> JoinedRooms => rooms;
    public ServerRoom? LastJoinedRoom { get; private set; }
    public ServerRoom? GetRoomById(int id) => rooms.Find(r => r.Id == id);
    public ServerRoom? GetRoomByName(string name) => rooms.Find(r => r.Name == name);
    public IReadOnlyList<Buddy> BuddyList => buddies;
    public Buddy? GetBuddyByName(string name) => buddies.Find(b => b.Name == name);

    // ---------- Listeners and the drain ----------

    public void AddEventListener(string type, Action<GameServerEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.TryGetValue(type, out var list)) listeners[type] = list = new();
        list.Add(listener);
    }

    public void RemoveEventListener(string type, Action<GameServerEvent> listener)
    {
        if (listeners.TryGetValue(type, out var list)) list.Remove(listener);
    }

    public void RemoveAllEventListeners() => listeners.Clear();

    /// <summary>The time the drain reads against its budget; a test may put its own.</summary>
    public Func<TimeSpan> Clock { get; set; } = static () => Stopwatch.GetElapsedTime(0);

    /// <summary>Messages and events waiting for the drain.</summary>
    public int Pending => queue.Count;

    /// <summary>
    /// Applies and delivers every queued event in arrival order; returns how many were handled.
    /// A listener that throws is reported as "LOG_ERROR" and the drain goes on; a listener that
    /// disposes this client ends the drain after it returns.
    /// </summary>
    public int ProcessEvents() => ProcessEvents(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// The same drain, stopping once <paramref name="budget"/> of <see cref="Clock"/> time has
    /// passed; the rest waits, in order, for the next call. At least one item goes each call, so
    /// a flood is worked off however slow its listeners are.
    /// </summary>
    public int ProcessEvents(TimeSpan budget)
    {
        int handled = 0;
        bool bounded = budget != Timeout.InfiniteTimeSpan;
        var start = bounded ? Clock() : TimeSpan.Zero;
        while (!disposed && queue.TryDequeue(out var item))
        {
            GameServerEvent? ev;
            try
            {
                ev = Apply(item);
            }
            catch (Exception e)
            {
                // A state the server described but that does not fit ours: report, never throw.
                ev = LogEvent(GameServerEvents.LogError, "could not apply a server message: " + e.Message);
            }
            if (ev is not null)
            {
                handled++;
                Dispatch(ev);
            }
            if (bounded && Clock() - start >= budget) break;
        }
        return handled;
    }

    private void Dispatch(GameServerEvent ev)
    {
        if (!listeners.TryGetValue(ev.Type, out var list) || list.Count == 0) return;
        foreach (var listener in list.ToArray())
        {
            if (disposed) return;
            try
            {
                listener(ev);
            }
            catch (Exception e) when (ev.Type != GameServerEvents.LogError)
            {
                Dispatch(LogEvent(GameServerEvents.LogError, $"a \"{ev.Type}\" listener failed: {e.GetType().Name}: {e.Message}"));
            }
            catch (Exception)
            {
                // A failing error listener has nobody left to tell.
            }
        }
    }

    // ---------- Requests ----------

    /// <summary>Starts a connection attempt; its outcome arrives as a "connection" event.</summary>
    public void Connect(string host, int port, ClientOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ObjectDisposedException.ThrowIf(disposed, this);
        Session s;
        lock (gate)
        {
            if (session is { Ended: false })
            {
                Log(ClientLogLevel.Warn, "connect ignored: a connection is already open or under way");
                return;
            }
            s = new Session(this, host, port, (options ?? new ClientOptions()).Copy());
            session = s;
        }
        Log(ClientLogLevel.Debug, $"connecting to {host}:{port}");
        s.Start();
    }

    /// <summary>Closes cleanly after what is queued; an attempt under way fails its "connection".</summary>
    public void Disconnect() => session?.End("disconnected by the client", graceful: true);

    /// <summary>Drops the socket without a clean close, so the lost-connection path runs.</summary>
    public void Abort() => session?.End("connection aborted", graceful: false);

    public void Login(string userName, string password, string zone, SFSObject? parameters = null) =>
        Send(SFSObject.NewInstance().PutInt(Wire.Kind, Wire.K.Login)
            .PutText("u", userName ?? "").PutText("p", password ?? "").PutText("z", zone ?? "")
            .PutObject("o", parameters ?? SFSObject.NewInstance()), "login");

    public void Logout() => Send(Message(Wire.K.Logout), "logout");

    /// <summary>Sets the own user variables in one request; null values remove them.</summary>
    public void SetUserVariables(IEnumerable<SFSUserVariable> variables)
    {
        var vars = SFSObject.NewInstance();
        foreach (var v in variables) vars.Put(v.Name, v.Type, v.Value);
        Send(Message(Wire.K.SetUserVars).PutObject("v", vars), "set user variables");
    }

    public void InitBuddyList() => Send(Message(Wire.K.InitBuddyList), "init buddy list");

    /// <summary>Sets several own buddy variables in one request; null values remove them.</summary>
    public void SetBuddyVariables(IEnumerable<BuddyVariable> variables)
    {
        var vars = SFSObject.NewInstance();
        foreach (var v in variables) vars.Put(v.Name, v.Type, v.Value);
        Send(Message(Wire.K.SetBuddyVars).PutObject("v", vars), "set buddy variables");
    }

    /// <summary>An extension request to a room, or to the zone when <paramref name="room"/> is null.</summary>
    public void SendExtensionRequest(string cmd, SFSObject? parameters = null, ServerRoom? room = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(cmd);
        Send(Message(Wire.K.Extension).PutText("c", cmd).PutObject("p", parameters ?? SFSObject.NewInstance())
            .PutInt("r", room?.Id ?? Wire.ZoneRoom), $"extension \"{cmd}\"");
    }

    /// <summary>A public message to a room, by default the last joined one.</summary>
    public void SendPublicMessage(string message, ServerRoom? room = null)
    {
        var target = room ?? LastJoinedRoom;
        if (target is null)
        {
            Log(ClientLogLevel.Warn, "public message dropped: no room joined");
            return;
        }
        Send(Message(Wire.K.PublicMessage).PutInt("r", target.Id).PutText("m", message ?? ""), "public message");
    }

    private static SFSObject Message(int kind) => SFSObject.NewInstance().PutInt(Wire.Kind, kind);

    private void Send(SFSObject message, string what)
    {
        if (disposed) return;
        var s = session;
        if (s is null || !s.Handshaken || s.Ended)
        {
            Log(ClientLogLevel.Warn, what + " dropped: not connected");
            return;
        }
        byte[] frame;
        try
        {
            frame = Wire.Frame(message, s.MaxFrameBytes);
        }
        catch (InvalidOperationException e)
        {
            Log(ClientLogLevel.Error, what + " not sent: " + e.Message);
            return;
        }
        if (!s.Send(frame)) Log(ClientLogLevel.Warn, what + " dropped: not connected");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        session?.Kill();
        queue.Clear();
        listeners.Clear();
    }

    // ---------- Session reports (socket threads) ----------

    private enum Effect { None, Connected, Ended }

    private sealed record Item(Session? Session, Inbound? Message, GameServerEvent? Event, Effect Effect);

    internal void OnSessionConnected(Session s) =>
        queue.Enqueue(new Item(s, null, Event(GameServerEvents.Connection, (GameServerEvents.Keys.Success, true)), Effect.Connected));

    internal void OnSessionEnded(Session s, string reason, bool wasConnected, bool protocolError)
    {
        if (disposed) return;
        if (protocolError) queue.Enqueue(new Item(s, null, LogEvent(GameServerEvents.LogError, "bad input from the server: " + reason), Effect.None));
        if (wasConnected)
            queue.Enqueue(new Item(s, null, Event(GameServerEvents.ConnectionLost, (GameServerEvents.Keys.Reason, reason)), Effect.Ended));
        else
            queue.Enqueue(new Item(s, null, Event(GameServerEvents.Connection,
                (GameServerEvents.Keys.Success, false), (GameServerEvents.Keys.ErrorMessage, reason)), Effect.Ended));
    }

    internal void OnInbound(Session s, Inbound message) => queue.Enqueue(new Item(s, message, null, Effect.None));

    private void Log(ClientLogLevel level, string message)
    {
        if (disposed || level < LogLevel) return;
        string type = level switch
        {
            ClientLogLevel.Debug => GameServerEvents.LogDebug,
            ClientLogLevel.Info => GameServerEvents.LogInfo,
            ClientLogLevel.Warn => GameServerEvents.LogWarn,
            _ => GameServerEvents.LogError,
        };
        queue.Enqueue(new Item(null, null, LogEvent(type, message), Effect.None));
    }

    private static GameServerEvent LogEvent(string type, string message) => Event(type, (GameServerEvents.Keys.Message, message));

    private static GameServerEvent Event(string type, params (string Key, object? Value)[] ps)
    {
        var d = new Dictionary<string, object?>(ps.Length, StringComparer.Ordinal);
        foreach (var (k, v) in ps) d[k] = v;
        return new GameServerEvent(type, d);
    }

    // ---------- Applying server messages (the draining thread) ----------

    private GameServerEvent? Apply(Item item)
    {
        switch (item.Effect)
        {
            case Effect.Connected:
                ClearState();
                connectedSession = item.Session;
                return item.Event;
            case Effect.Ended:
                if (item.Event!.Type == GameServerEvents.ConnectionLost) ClearState();
                if (ReferenceEquals(item.Session, connectedSession)) connectedSession = null;
                return item.Event;
        }
        if (item.Event is not null) return item.Event;
        return item.Message switch
        {
            LoginOk m => OnLogin(m),
            LoginFailed m => Event(GameServerEvents.LoginError, (GameServerEvents.Keys.ErrorCode, m.Code), (GameServerEvents.Keys.ErrorMessage, m.Message)),
            LoggedOut => OnLogout(),
            RoomJoined m => OnRoomJoin(m),
            UserEntered m => OnUserEnter(m),
            UserExited m => OnUserExit(m),
            RoomVarsChanged m => OnRoomVars(m),
            UserVarsChanged m => OnUserVars(m),
            PublicMsg m => OnPublicMessage(m),
            ExtensionReply m => Event(GameServerEvents.ExtensionResponse, (GameServerEvents.Keys.Cmd, m.Cmd),
                (GameServerEvents.Keys.Params, m.Params), (GameServerEvents.Keys.Room, m.RoomId == Wire.ZoneRoom ? null : GetRoomById(m.RoomId))),
            BuddyInit m => OnBuddyInit(m),
            BuddyAdded m => OnBuddyAdd(m.Buddy),
            BuddyRemoved m => OnBuddyRemove(m.Name),
            BuddyVarsChanged m => OnBuddyVars(m),
            BuddyOnline m => OnBuddyOnline(m),
            BuddyFailed m => Event(GameServerEvents.BuddyError, (GameServerEvents.Keys.ErrorMessage, m.Message)),
            Refused m => LogEvent(GameServerEvents.LogError, "the server refused a request: " + m.Message),
            _ => null,
        };
    }

    private void ClearState()
    {
        foreach (var r in rooms) r.IsJoined = false;
        rooms.Clear();
        users.Clear();
        buddies.Clear();
        LastJoinedRoom = null;
        MySelf = null;
        CurrentZone = null;
    }

    private GameServerEvent OnLogin(LoginOk m)
    {
        ClearState();
        var me = new SFSUser(m.User.Id, m.User.Name, isItMe: true);
        SetUserVars(me, m.User.Vars, replace: true);
        MySelf = me;
        CurrentZone = m.Zone;
        users[me.Id] = me;
        return Event(GameServerEvents.Login, (GameServerEvents.Keys.User, me), (GameServerEvents.Keys.Zone, m.Zone));
    }

    private GameServerEvent OnLogout()
    {
        ClearState();
        return Event(GameServerEvents.Logout);
    }

    private SFSUser UserFrom(UserData d)
    {
        if (!users.TryGetValue(d.Id, out var u))
        {
            u = new SFSUser(d.Id, d.Name, isItMe: false);
            users[d.Id] = u;
            // A new user has nothing to replace; a crowded join makes many of them at once.
            if (d.Vars.Count > 0) SetUserVars(u, d.Vars, replace: false);
            return u;
        }
        SetUserVars(u, d.Vars, replace: true);
        return u;
    }

    private static List<string> SetUserVars(SFSUser u, List<VarData> vars, bool replace)
    {
        if (replace)
            foreach (var old in u.GetVariables().Select(v => v.Name).ToList())
                if (!vars.Exists(v => v.Name == old)) u.RemoveVariable(old);
        var changed = new List<string>(vars.Count);
        foreach (var v in vars)
        {
            if (v.Type == SFSDataType.Null) u.RemoveVariable(v.Name);
            else u.SetVariable(new SFSUserVariable(v.Name, v.Type, v.Value));
            changed.Add(v.Name);
        }
        return changed;
    }

    private GameServerEvent? NotLoggedIn(string what)
    {
        if (MySelf is not null) return null;
        return LogEvent(GameServerEvents.LogWarn, what + " before login ignored");
    }

    private GameServerEvent OnRoomJoin(RoomJoined m)
    {
        if (NotLoggedIn("room join") is { } warn) return warn;
        var room = m.Room;
        var old = GetRoomById(room.Id);
        if (old is not null)
        {
            old.IsJoined = false;
            rooms.Remove(old);
        }
        // The room came with new users only: a user this client knows already stays the same
        // object, with the variables this join lists.
        users.EnsureCapacity(users.Count + m.Listed.Count);
        for (int i = 0; i < m.Listed.Count; i++)
        {
            var fresh = room.UserList[i];
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(users, fresh.Id, out bool known);
            if (!known)
            {
                slot = fresh;
                continue;
            }
            SetUserVars(slot!, m.Listed[i].Vars, replace: true);
            room.ReplaceUser(i, slot!);
        }
        if (!room.ContainsUser(MySelf!)) room.AddUser(MySelf!);
        rooms.Add(room);
        LastJoinedRoom = room;
        return Event(GameServerEvents.RoomJoin, (GameServerEvents.Keys.Room, room));
    }

    private GameServerEvent OnUserEnter(UserEntered m)
    {
        var room = GetRoomById(m.RoomId);
        if (room is null) return UnknownRoom("user enter", m.RoomId);
        var user = UserFrom(m.User);
        room.AddUser(user);
        return Event(GameServerEvents.UserEnterRoom, (GameServerEvents.Keys.User, user), (GameServerEvents.Keys.Room, room));
    }

    private GameServerEvent OnUserExit(UserExited m)
    {
        var room = GetRoomById(m.RoomId);
        if (room is null) return UnknownRoom("user exit", m.RoomId);
        var user = room.GetUserById(m.UserId);
        if (user is null) return LogEvent(GameServerEvents.LogWarn, $"user {m.UserId} left room {m.RoomId} but was not in it");
        room.RemoveUser(user);
        if (user.IsItMe)
        {
            room.IsJoined = false;
            rooms.Remove(room);
            if (ReferenceEquals(LastJoinedRoom, room)) LastJoinedRoom = rooms.Count > 0 ? rooms[^1] : null;
        }
        if (!user.IsItMe && !rooms.Exists(r => r.ContainsUser(user))) users.Remove(user.Id);
        return Event(GameServerEvents.UserExitRoom, (GameServerEvents.Keys.User, user), (GameServerEvents.Keys.Room, room));
    }

    private GameServerEvent OnRoomVars(RoomVarsChanged m)
    {
        var room = GetRoomById(m.RoomId);
        if (room is null) return UnknownRoom("room variables", m.RoomId);
        var changed = new List<string>(m.Vars.Count);
        foreach (var v in m.Vars)
        {
            if (v.Type == SFSDataType.Null) room.RemoveVariable(v.Name);
            else room.SetVariable(new RoomVariable(v.Name, v.Type, v.Value));
            changed.Add(v.Name);
        }
        return Event(GameServerEvents.RoomVariablesUpdate, (GameServerEvents.Keys.Room, room), (GameServerEvents.Keys.ChangedVars, changed));
    }

    private GameServerEvent OnUserVars(UserVarsChanged m)
    {
        if (!users.TryGetValue(m.UserId, out var user)) return LogEvent(GameServerEvents.LogWarn, $"variables of unknown user {m.UserId} ignored");
        var changed = SetUserVars(user, m.Vars, replace: false);
        return Event(GameServerEvents.UserVariablesUpdate, (GameServerEvents.Keys.User, user), (GameServerEvents.Keys.ChangedVars, changed));
    }

    private GameServerEvent OnPublicMessage(PublicMsg m)
    {
        var room = GetRoomById(m.RoomId);
        if (room is null) return UnknownRoom("public message", m.RoomId);
        var sender = room.GetUserById(m.SenderId);
        if (sender is null) return LogEvent(GameServerEvents.LogWarn, $"public message from user {m.SenderId}, who is not in room {m.RoomId}, ignored");
        return Event(GameServerEvents.PublicMessage, (GameServerEvents.Keys.Sender, sender),
            (GameServerEvents.Keys.Message, m.Text), (GameServerEvents.Keys.Room, room));
    }

    private static GameServerEvent UnknownRoom(string what, int id) =>
        LogEvent(GameServerEvents.LogWarn, $"{what} for room {id}, which this client has not joined, ignored");

    private GameServerEvent OnBuddyInit(BuddyInit m)
    {
        buddies.Clear();
        buddies.AddRange(m.Buddies);
        return Event(GameServerEvents.BuddyListInit, (GameServerEvents.Keys.BuddyList, m.Buddies));
    }

    private GameServerEvent OnBuddyAdd(Buddy b)
    {
        buddies.RemoveAll(x => x.Name == b.Name);
        buddies.Add(b);
        return Event(GameServerEvents.BuddyAdd, (GameServerEvents.Keys.Buddy, b));
    }
    private GameServerEvent OnBuddyRemove(string name)
    {
        var b = GetBuddyByName(name) ?? new Buddy(name, false);
        buddies.Remove(b);
        return Event(GameServerEvents.BuddyRemove, (GameServerEvents.Keys.Buddy, b));
    }

    private GameServerEvent OnBuddyVars(BuddyVarsChanged m)
    {
        var b = GetBuddyByName(m.Name);
        if (b is null) return LogEvent(GameServerEvents.LogWarn, $"variables of \"{m.Name}\", who is not a buddy, ignored");
        var changed = new List<string>(m.Vars.Count);
        foreach (var v in m.Vars)
        {
            if (v.Type == SFSDataType.Null) b.RemoveVariable(v.Name);
            else b.SetVariable(new BuddyVariable(v.Name, v.Type, v.Value));
            changed.Add(v.Name);
        }
        return Event(GameServerEvents.BuddyVariablesUpdate, (GameServerEvents.Keys.Buddy, b), (GameServerEvents.Keys.ChangedVars, changed));
    }

    private GameServerEvent OnBuddyOnline(BuddyOnline m)
    {
        var b = GetBuddyByName(m.Name);
        if (b is null) return LogEvent(GameServerEvents.LogWarn, $"online state of \"{m.Name}\", who is not a buddy, ignored");
        b.IsOnline = m.Online;
        // A buddy's own variables live only while it is online; the "$" ones stay.
        if (!m.Online)
            foreach (var v in b.GetOnlineVariables().ToList()) b.RemoveVariable(v.Name);
        return Event(GameServerEvents.BuddyOnlineStateChange, (GameServerEvents.Keys.Buddy, b));
    }
}
