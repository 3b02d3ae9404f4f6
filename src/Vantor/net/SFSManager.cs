using System.Collections;
using DervinUtil;
using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The base of the one game-server connection: connect and the settings kept for every
/// reconnect, the per-frame drain of the client's events, the ping, the reconnect watcher and
/// routine, the base event handler and the generic senders. The client receives on its own
/// thread; everything here runs on the main loop, and every wait counts real time, so a paused
/// match keeps its ping and a fast headless run does not outrun the network.
/// </summary>
public class SFSManager : Singleton<SFSManager>
{
    /// <summary>The prefix of the connection object's name.</summary>
    public const string ObjectPrefix = "GameServer";
    public const float WatcherSeconds = 5f;
    public const float ReconnectDelaySeconds = 1f;
    public const float AttemptDelaySeconds = 0.25f;
    /// <summary>Real seconds of failed attempts after which the player is told the server cannot be reached.</summary>
    public const float GiveUpSeconds = 15f;

    /// <summary>The event types the entry point is registered for, in order.</summary>
    public static readonly IReadOnlyList<string> RegisteredEvents = new[]
    {
        "connection", "connectionLost", "connectionResume", "connectionRetry", "connectionAttemptHttp", "socketError",
        "roomVariablesUpdate", "roomJoin", "userEnterRoom", "userExitRoom", "login", "loginError", "extensionResponse",
        "userCountChange", "userVariablesUpdate", "publicMessage", "buddyAdd", "buddyBlock", "buddyError", "buddyListInit",
        "buddyMessage", "buddyOnlineStateChange", "buddyRemove", "buddyVariablesUpdate",
        "LOG_DEBUG", "LOG_INFO", "LOG_WARN", "LOG_ERROR",
    };

    public sealed class ServerSettings
    {
        public string serverIP = "";
        public int ServerPort;
        public int ServerPortWebGL;
        public string ZoneName = "";
    }

    public static SFSManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<SFSManager?> instanceSlot = new();

    /// <summary>How every connection attempt is made; tests shorten the time-out.</summary>
    public static Func<ClientOptions> ClientOptionsFactory { get => ClientOptionsFactorySlot.Value; set => ClientOptionsFactorySlot.Value = value; }
    private static readonly HostLocal<Func<ClientOptions>> ClientOptionsFactorySlot = new(() => () => new ClientOptions());

    /// <summary>
    /// Whether the calling host plays an offline match: a lost connection starts nothing then.
    /// Start-up sets the query once for the process.
    /// </summary>
    public static Func<bool> PlayingOffline { get; set; } = () => false;

    public int pingInterval = 3;
    public bool reconnectActivated = true;
    public ServerSettings? settings;
    public GameServerClient? sfs;
    public Action? onConnectSuccess;
    public Action? onConnectFailed;
    public Routine? pingRoutine;
    public RoutineWrapper? reconnectRoutine;
    public bool executingReconnect;
    /// <summary>The player has been told the server cannot be reached; nothing reconnects until they ask.</summary>
    public bool serverUnreachable;
    /// <summary>A zone login has succeeded on this connection: a later refusal ends a session.</summary>
    public bool hadLogin;
    private double chainStarted;
    private Routine? watcher;

    protected override void Awake()
    {
        instance = this;
        reconnectRoutine = new RoutineWrapper(this);
    }

    protected override void Start() => watcher = StartRoutine(ReconnectWatcher());

    protected override void OnDestroy()
    {
        watcher?.Stop();
        if (ReferenceEquals(instance, this)) instance = null;
        Retire();
        base.OnDestroy();
    }

    protected override void OnApplicationQuit()
    {
        if (sfs is { IsConnected: true } client) client.Disconnect();
        base.OnApplicationQuit();
    }

    // ---------- Creation and connecting ----------

    /// <summary>Makes the persistent connection object with a component of type T and starts connecting.</summary>
    public static T CreateAndConnect<T>(string name, string serverIP, int serverPort, int serverPortWebGL, string zoneName) where T : SFSManager, new()
    {
        var obj = new SceneObject(ObjectPrefix + "." + name);
        var component = obj.AddComponent<T>();
        SceneObject.DontDestroyOnLoad(obj);
        component.Connect(serverIP, serverPort, serverPortWebGL, zoneName);
        return component;
    }

    /// <summary>
    /// Connects with the first settings ever given: later arguments are ignored. Nothing while
    /// a client exists.
    /// </summary>
    public void Connect(string serverIP, int serverPort, int serverPortWebGL, string zoneName)
    {
        if (sfs is not null) return;
        settings ??= new ServerSettings { serverIP = serverIP, ServerPort = serverPort, ServerPortWebGL = serverPortWebGL, ZoneName = zoneName };
        var client = new GameServerClient { LogLevel = ClientLogLevel.Info };
        if (DrainClock is { } clock) client.Clock = clock;
        foreach (var type in RegisteredEvents) client.AddEventListener(type, e => EntryPoint(client, e));
        sfs = client;
        try
        {
            client.Connect(settings.serverIP, settings.ServerPort, ClientOptionsFactory());
        }
        catch (Exception e) when (e is ArgumentException or ObjectDisposedException)
        {
            // The watcher tries again; nothing is retried from here.
            error("could not start the connection: " + e.Message);
        }
    }

    /// <summary>The share of a frame the server's events may take; the rest wait, in order, for the next frame.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>The drain's clock for a new connection; a test may put its own.</summary>
    public static Func<TimeSpan>? DrainClock { get => drainClockSlot.Value; set => drainClockSlot.Value = value; }
    private static readonly HostLocal<Func<TimeSpan>?> drainClockSlot = new();

    protected override void Update() => sfs?.ProcessEvents(FrameBudget);

    private void EntryPoint(GameServerClient client, GameServerEvent e)
    {
        // A retired client's queue may still hold events; they belong to nobody now.
        if (!ReferenceEquals(client, sfs) || IsDestroyed) return;
        if (e.Type == "login" && pingRoutine is null) pingRoutine = StartRoutine(Ping());
        OnEventResponse(e.Type, e.Params);
        if (e.Type == "login") hadLogin = true;
    }

    /// <summary>Drops the current client without a trace: its late events go nowhere.</summary>
    private void Retire()
    {
        var client = sfs;
        sfs = null;
        if (client is null) return;
        client.RemoveAllEventListeners();
        client.Disconnect();
    }

    /// <summary>Stops the ping and drops the client; settings, watcher and callbacks stay.</summary>
    public virtual void Disconnect()
    {
        StopPing();
        if (sfs is { IsConnected: true }) log("disconnecting");
        Retire();
    }

    private void StopPing()
    {
        pingRoutine?.Stop();
        pingRoutine = null;
    }

    // ---------- Ping, watcher, reconnect ----------

    private IEnumerator Ping()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(pingInterval);
            if (sfs is not { IsConnected: true } client) break;
            client.SendExtensionRequest("ping");
        }
        pingRoutine = null;
    }

    private IEnumerator ReconnectWatcher()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(WatcherSeconds);
            if ((sfs is null || !sfs.IsConnected) && Globals.playerId != 0 && !serverUnreachable) reconnectRoutine!.Run(Reconnect());
        }
    }

    /// <summary>The refresh buttons and the notice's "try again": a reconnect unless one is running.</summary>
    public void StartRefresh()
    {
        serverUnreachable = false;
        reconnectRoutine!.Run(Reconnect());
    }

    private IEnumerator Reconnect()
    {
        if (PlayingOffline())
        {
            ServerManager.instance.HideWaitingAnim("reconnect during an offline match");
            yield break;
        }
        yield return new WaitForSecondsRealtime(ReconnectDelaySeconds);
        if (sfs is { IsConnected: true }) yield break;
        bool droppedAnAttempt = false;
        if (sfs is not null)
        {
            droppedAnAttempt = executingReconnect;
            Retire();
        }
        // A chain whose attempt was just dropped would wait for a failure that no longer comes: start afresh.
        if (executingReconnect && !droppedAnAttempt) yield break;
        executingReconnect = true;
        chainStarted = Host.Clock.RealtimeSinceStartup;
        onConnectFailed = AttemptOrGiveUp;
        onConnectSuccess = () =>
        {
            executingReconnect = false;
            ClearCallbacks();
        };
        Attempt();
    }

    // The attempts go on while they are young; past that the player is told and chooses.
    private void AttemptOrGiveUp()
    {
        if (Host.Clock.RealtimeSinceStartup - chainStarted < GiveUpSeconds)
        {
            Attempt();
            return;
        }
        executingReconnect = false;
        ClearCallbacks();
        Retire();
        serverUnreachable = true;
        OnServerUnreachable();
    }

    /// <summary>The reconnect attempts have run out: the lobby layer tells the player.</summary>
    protected virtual void OnServerUnreachable() { }

    private void Attempt()
    {
        Retire();
        StartRoutine(DelayedConnect());
    }

    private IEnumerator DelayedConnect()
    {
        yield return new WaitForSecondsRealtime(AttemptDelaySeconds);
        var s = settings;
        if (s is not null) Connect(s.serverIP, s.ServerPort, s.ServerPortWebGL, s.ZoneName);
    }

    /// <summary>Developer hook: drops the live client's socket so that the lost-connection path runs.</summary>
    public static void TestDisconnect() => instance?.testDisconnect();

    public void testDisconnect() => sfs?.Abort();

    public void SetConnectionSuccessCallback(Action action) => onConnectSuccess = action;
    public void SetConnectionFailCallback(Action action) => onConnectFailed = action;

    public void ClearCallbacks()
    {
        onConnectSuccess = null;
        onConnectFailed = null;
    }

    public void OnConnectionSuccessEvent() => onConnectSuccess?.Invoke();
    public void OnConnectionFailEvent() => onConnectFailed?.Invoke();

    // ---------- Events ----------

    public virtual void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        switch (type)
        {
            case "roomVariablesUpdate":
                if (data.TryGetValue("changedVars", out var v) && v is IEnumerable<string> names)
                    foreach (var name in names)
                        if (sfs?.LastJoinedRoom?.GetVariable(name) is { } variable) SFSEvents.RoomVariableUpdate.FireEvent(variable);
                break;
            case "connectionLost":
                if (reconnectRoutine!.IsFinished) reconnectRoutine.Run(Reconnect());
                break;
            case "extensionResponse":
                string cmd = data.TryGetValue("cmd", out var c) && c is string s ? s : "";
                OnExtensionResponse(cmd, data.TryGetValue("params", out var p) && p is SFSObject o ? o : SFSObject.NewInstance());
                break;
            case "connectionAttemptHttp":
                break;
            case "connection" or "login" or "loginError" or "roomJoin" or "LOG_DEBUG" or "LOG_INFO" or "LOG_WARN" or "LOG_ERROR":
                log(type + (data.TryGetValue("message", out var m) ? ": " + m : ""));
                break;
            default:
                log("unrecognised event " + type);
                break;
        }
    }

    public virtual void OnExtensionResponse(string cmd, SFSObject parameters)
    {
        if (cmd == "ping") return;
        log("unrecognised command " + cmd);
    }

    /// <summary>
    /// A developer aid that nothing calls: the event and its parameters, with the login
    /// token written redacted.
    /// </summary>
    public static void LogDebugParams(string type, IReadOnlyDictionary<string, object?> data)
    {
        var lines = new List<object?> { type };
        foreach (var (key, value) in data)
            lines.Add(key + " = " + (key == "Token" ? "(redacted)" : value is SFSObject o ? Dump(o) : value));
        log(lines);
    }

    private static string Dump(SFSObject o) =>
        "{" + string.Join(", ", o.GetKeys().Select(k => k + (k == "Token" ? ": (redacted)" : ": " + o.GetTypeOf(k)))) + "}";

    // ---------- Variables ----------

    public static RoomVariable? GetVar(ServerRoom? room, string name) => room?.GetVariable(name);

    /// <summary>The user's variable of that name, or null when the user or the variable is missing.</summary>
    public static SFSUserVariable? GetVar(SFSUser? user, string name) => user?.GetVariable(name);

    // ---------- Senders ----------

    /// <summary>An extension request to a room, or at zone level when the room is null.</summary>
    public void Send(string cmd, ServerRoom? room, SFSObject? parameters)
    {
        if (sfs is null)
        {
            log("no client: \"" + cmd + "\" not sent");
            return;
        }
        sfs.SendExtensionRequest(cmd, parameters ?? SFSObject.NewInstance(), room);
    }

    protected ServerRoom? LastRoom => sfs?.LastJoinedRoom;

    public void UpdateRoomTGMStatus() => Send(SFS_Commands.USER_COMMAND_PRIVATE_SET_TGM, LastRoom, SFSObject.NewInstance());

    public void SetupOwner(int index, bool isSpectator) =>
        Send(SFS_Commands.USER_COMMAND_SETUP_OWNER, LastRoom, SFSObject.NewInstance().PutInt(SFS_Commands.PARAM_INDEX, index).PutBool(SFS_Commands.PARAM_IS_SPECTATOR, isSpectator));

    public void SendIncreaseNumberOfBots(int index) =>
        Send(SFS_Commands.USER_COMMAND_INCREASE_BOTS, LastRoom, SFSObject.NewInstance().PutInt(SFS_Commands.PARAM_INDEX, index));

    public void SendDecreaseNumberOfBots(int index) =>
        Send(SFS_Commands.USER_COMMAND_DECREASE_BOTS, LastRoom, SFSObject.NewInstance().PutInt(SFS_Commands.PARAM_INDEX, index));

    public void SendDM(string username, string message) =>
        Send(SFS_Commands.USER_COMMAND_SEND_DM, LastRoom, SFSObject.NewInstance().PutText(SFS_Commands.PARAM_USERNAME, username ?? "").PutText(SFS_Commands.PARAM_MESSAGE, message ?? ""));

    /// <summary>The developer territory editor's list: territory, owner's id and armies of each state.</summary>
    public void SendDebugTerritoryStates(IEnumerable<TerritoryState> states)
    {
        var t = SFSArray.NewInstance();
        foreach (var s in states)
            if (s.territory is not null) t.AddObject(s.ToSFSObject());
        Send("DEBUG_stsl", LastRoom, SFSObject.NewInstance().PutArray("t", t));
    }

    /// <summary>Swaps two seats; nothing when either index is negative.</summary>
    public void SendSwitchIndexes(int index1, bool isSpectator1, int index2, bool isSpectator2)
    {
        if (index1 < 0 || index2 < 0) return;
        Send(SFS_Commands.USER_COMMAND_SWITCH_INDEXES, LastRoom, SFSObject.NewInstance()
            .PutIntArray(SFS_Commands.PARAM_INDEXES, new[] { index1, index2 })
            .PutBoolArray(SFS_Commands.PARAM_BOOL_ARRAY, new[] { isSpectator1, isSpectator2 }));
    }

    /// <summary>Asks the game server to join a clan's chat.</summary>
    public virtual void RequestToEnterClanChat(string clanId) =>
        Send(SFS_Commands.USER_COMMAND_ENTERCLANCHAT, null, SFSObject.NewInstance().PutText(SFS_Commands.PARAM_CLAN, clanId ?? ""));

    public void SendToSpectator(int playerId) =>
        Send(SFS_Commands.USER_COMMAND_SEND_TO_SPECTATOR, LastRoom, SFSObject.NewInstance().PutInt(SFS_Commands.PARAM_INDEX, playerId));

    public void RemoveFromSpectator(int playerId) =>
        Send(SFS_Commands.USER_COMMAND_REMOVE_FROM_SPECTATOR, LastRoom, SFSObject.NewInstance().PutInt(SFS_Commands.PARAM_INDEX, playerId));

    /// <summary>Loads a JSON file of the read-only data folder into a T; null when it cannot be read.</summary>
    public static IEnumerator LoadJsonFromStreamingAssets<T>(string fileName, Action<T?> callback) where T : class
    {
        T? result = null;
        try
        {
            string path = Path.Combine(EngineHost.Current.Folders.AssetsPath, fileName);
            result = JsonAdapter.Deserialize<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
        {
            error("could not load " + fileName + ": " + e.Message);
        }
        callback(result);
        yield break;
    }
}
