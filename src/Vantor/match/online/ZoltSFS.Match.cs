using System.Collections;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// The match over the game server: the controller's requests become extension requests on the
/// match room, the server's match messages become the controller's responses, and the client
/// match state is built at match start and on a rejoin and handed to the controller once the
/// game scene has made one.
/// </summary>
public partial class ZoltSFS : ServerInterface
{
    // A state built from "gameStart" or a rejoin that waits for the game scene's controller.
    private GameState? pendingState;
    private Action<GameController>? afterHandOver;
    private Routine? handOverRoutine;

    // Match messages that arrived before the controller held a state; delivered, in order, right after the hand-over.
    private readonly Queue<(string Cmd, SFSObject Parameters)> held = new();
    private long heldBytes;
    private Routine? heldRoutine;

    /// <summary>Bounds of what waits for a starting match; a server that sends more is not heard.</summary>
    public const int MaxHeldMessages = 512;
    public const long MaxHeldBytes = 4L << 20;

    /// <summary>Messages waiting for the match to start, and their size on the wire.</summary>
    public int HeldCount => held.Count;
    public long HeldBytes => heldBytes;

    // A match is starting (or on) when a state waits for its controller or the game scene has one.
    private bool MatchStarting => pendingState is not null || GameController.Instance is not null;

    private static readonly IReadOnlyList<int> DefaultTeams = [1, 2, 3, 4, 5, 6];

    /// <summary>The commands this layer answers while a match state is present.</summary>
    public static readonly IReadOnlySet<string> MatchCommands = new HashSet<string>(StringComparer.Ordinal)
    {
        "snt", "f", "aps", "ape", "a", "m", "c", "tic", "cdu", "ud", "otherReconnect", "endGame",
        SFS_Commands.CAN_RECONNECT_CMD, SFS_Commands.CAN_RECONNECT_SPECTATOR_CMD, "DEBUG_stsl", "ob",
    };

    public bool IsOnline => true;

    private static bool HasMatchState => GameController.Instance is { gs: not null };

    // ---------- Requests ----------

    /// <summary>The wire form of a seat's request.</summary>
    public static SFSObject Encode(MatchRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var o = SFSObject.NewInstance();
        switch (request.Kind)
        {
            case MatchRequestKind.Fortify: o.PutInt("t", request.Target).PutInt("a", request.Amount); break;
            case MatchRequestKind.Attack: o.PutInt("o", request.Origin).PutInt("t", request.Target); break;
            case MatchRequestKind.Move: o.PutInt("o", request.Origin).PutInt("t", request.Target).PutInt("a", request.Amount); break;
            case MatchRequestKind.TradeInCards: o.PutIntArray("c", request.Cards ?? []); break;
        }
        return o;
    }

    private void SendMatch(MatchRequest request)
    {
        AwaitingAnswer = true;
        LastRequestAt = Environment.TickCount64;
        Send(request.Command, LastRoom, Encode(request));
    }

    /// <summary>Rejoins handed to a match controller so far.</summary>
    public int Rejoins { get; private set; }

    /// <summary>A request of this seat went out and no match message has come since; a refused one is never answered.</summary>
    public bool AwaitingAnswer { get; private set; }

    /// <summary>When the last request went out, in milliseconds of <see cref="Environment.TickCount64"/>.</summary>
    public long LastRequestAt { get; private set; }

    public void FortifyRequest(int territoryId, int amount) => SendMatch(MatchRequest.Fortify(territoryId, amount));
    public void AttackRequest(int originId, int targetId) => SendMatch(MatchRequest.Attack(originId, targetId));
    public void AttackPhaseEndRequest() => SendMatch(MatchRequest.AttackPhaseEnd());
    public void MoveRequest(int originId, int targetId, int amount) => SendMatch(MatchRequest.Move(originId, targetId, amount));
    public void EndTurnRequest() => SendMatch(MatchRequest.EndTurn());
    public void TradeInCardsRequest(List<int> cardIds) => SendMatch(MatchRequest.TradeInCards(cardIds ?? []));

    /// <summary>Only the offline authority settles battles itself.</summary>
    public void ResumeAtackEvent(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result) { }

    /// <summary>Local clean-up of the battle on screen; nothing goes to the server.</summary>
    public void StopAtack(TerritoryState? selected)
    {
        if (GameController.Instance is not { } gc) return;
        gc.FindDiceController()?.ClearDices();
        gc.FindEpicBattleSystem()?.ClearBattle();
        if (gc.gs?.currentPlayer is { isHuman: true } && selected is not null && gc.cameraHandler.Exists())
            gc.cameraHandler.FocusToTerritory(selected);
        gc.SetDiceFloor(false);
        gc.SetPhaseButtonInteractable(true);
    }

    /// <summary>The developer territory editor's list; only a developer run sends it.</summary>
    public void DEBUG_SetTerritoryStateListRequest(List<TerritoryState> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        if (!IsDeveloperRun) return;
        SendDebugTerritoryStates(states);
    }

    private static bool IsDeveloperRun => EngineHost.CurrentOrNull is { Options.Developer: true };

    // ---------- Events ----------

    /// <summary>A lost connection in an offline match only marks the game server as gone.</summary>
    protected virtual bool HandleMatchEvent(string type, IReadOnlyDictionary<string, object?> data)
    {
        if (type != "connectionLost" || GameController.Instance is null) return false;
        if (GameController.IsPlayingOffline)
        {
            ConnectionChecker.IsSFSConnected = false;
            return true;
        }
        return false;
    }

    /// <summary>After the lobby layer saw a lost connection in an online match: the board locks and the waiting overlay shows.</summary>
    private static void AfterConnectionLost()
    {
        if (GameController.Instance is not { } gc) return;
        if (gc.cameraHandler.Exists()) gc.cameraHandler.canClickMap = false;
        if (SceneObject.FindWithTag(CanvasWaitingTag) is null) WaitingOverlay.Show();
    }

    // ---------- Server messages ----------

    protected virtual bool HandleMatchCommand(string cmd, SFSObject parameters)
    {
        switch (cmd)
        {
            case "selfReconnect":
                SelfReconnect(parameters, isSpectator: false);
                return true;
            case "selfReconnectSpectator":
                SelfReconnect(parameters, isSpectator: true);
                return true;
        }
        if (!MatchCommands.Contains(cmd))
        {
            if (cmd != "gameStart") return false;
            if (HasMatchState || pendingState is not null) return false;
            GameStart(parameters);
            return true;
        }
        // Until the hand-over, and while held messages wait, everything of the match waits its turn.
        if (pendingState is not null || held.Count > 0 || (cmd == "snt" && !HasMatchState) || GameController.Instance is { NewTurnPending: true })
        {
            Hold(cmd, parameters);
            return true;
        }
        if (GameController.Instance is not { gs: not null } gc) return false;
        Apply(gc, cmd, parameters);
        return true;
    }

    private void Hold(string cmd, SFSObject parameters)
    {
        // At the home no match is starting: a match message there belongs to nothing.
        if (!MatchStarting)
        {
            log("\"" + cmd + "\" with no match starting: dropped");
            return;
        }
        long size = parameters.ToBinary().Length;
        if (held.Count >= MaxHeldMessages || heldBytes + size > MaxHeldBytes)
        {
            error("\"" + cmd + "\" of " + size + " bytes over the held messages' bound: dropped");
            return;
        }
        held.Enqueue((cmd, parameters));
        heldBytes += size;
        heldRoutine ??= StartRoutine(DeliverHeldWhenReady());
    }

    private void ClearHeld()
    {
        held.Clear();
        heldBytes = 0;
    }

    // A held "snt" without a pending state waits for a controller; with one, the hand-over delivers.
    // Messages after a new turn wait until the controller has started that turn.
    private IEnumerator DeliverHeldWhenReady()
    {
        while (pendingState is not null || GameController.Instance is { NewTurnPending: true })
            yield return null;
        heldRoutine = null;
        DeliverHeld();
    }

    private void DeliverHeld()
    {
        while (held.Count > 0)
        {
            if (GameController.Instance is not { } gc)
            {
                ClearHeld();
                return;
            }
            if (gc.NewTurnPending)
            {
                heldRoutine ??= StartRoutine(DeliverHeldWhenReady());
                return;
            }
            var (cmd, p) = held.Dequeue();
            if (held.Count == 0) heldBytes = 0;
            if (gc.gs is null && cmd != "snt")
            {
                Reply(ConnectionStage.Lobby, cmd, p);
                continue;
            }
            Apply(gc, cmd, p);
        }
    }

    /// <summary>One match message applied to the controller, keys read with their defaults.</summary>
    private void Apply(GameController gc, string cmd, SFSObject p)
    {
        if (cmd is not ("cdu" or "ob")) AwaitingAnswer = false;
        switch (cmd)
        {
            case "snt":
                // A held turn may come before the state: the new turn waits for it.
                if (gc.gs is { } now && now.GetPlayer(p.GetInt("cp")) is null) { Ignore(cmd, "a player it does not hold", p); break; }
                gc.StartNewTurnResponse(p.GetInt("cp"), [.. p.GetIntArray("ta")]);
                break;
            case "f":
                if (gc.gs?.GetTS(p.GetInt("t")) is null) { Ignore(cmd, "a territory it does not hold", p); break; }
                gc.FortifyResponse(p.GetInt("t"), p.GetInt("a"), p.GetInt("w", -1));
                break;
            case "aps":
                gc.AttackPhaseStartResponse();
                break;
            case "ape":
                gc.AttackPhaseEndResponse();
                break;
            case "a":
                if (!Territories(gc, p, out var ao, out var at)) break;
                gc.AttackResponse(ao, at, [.. p.GetIntArray("da")], [.. p.GetIntArray("dt")], p.GetBool("c"), p.GetInt("e", -1), p.GetInt("w", -1));
                break;
            case "m":
                if (!Territories(gc, p, out var mo, out var mt)) break;
                gc.MoveResponse(mo, mt, p.GetInt("w", -1));
                break;
            case "c":
                if (gc.gs?.GetPlayer(p.GetInt("p")) is null) { Ignore(cmd, "a player it does not hold", p); break; }
                gc.CardsResponse(p.GetInt("q"), p.GetInt("p"), p.TryGetIntArray("c", out var cards) ? [.. cards] : null);
                break;
            case "tic":
                var traded = p.GetArray("t") ?? SFSArray.NewInstance();
                if (!traded.Objects().All(o => Known(gc, o))) { Ignore(cmd, "a territory or owner it does not hold", p); break; }
                gc.TradeInCardsResponse(traded, p.GetInt("b"), [.. p.GetIntArray("w")]);
                break;
            case "cdu":
                gc.CountdownUpdate(p.GetInt("cd"));
                break;
            case "ud":
                gc.PlayerDisconnectedResponse(p.GetInt("p"));
                break;
            case "otherReconnect":
                int back = p.GetInt("p");
                if (gc.gs?.thisPlayer is { } me && me.idVantor == back) break;
                gc.OtherReconnectResponse(back);
                break;
            case "endGame":
                EndGameController.PlayerPackage = ReadScores(p.GetArray("scores"));
                break;
            case SFS_Commands.CAN_RECONNECT_CMD or SFS_Commands.CAN_RECONNECT_SPECTATOR_CMD:
                AcceptReconnect(p.GetText("roomName"));
                break;
            case "DEBUG_stsl":
                if (IsDeveloperRun) gc.DEBUG_SetTerritoryStateListResponse(p.GetArray("t") ?? SFSArray.NewInstance());
                break;
            case "ob":
                break;
        }
    }

    private bool Territories(GameController gc, SFSObject p, out SFSObject origin, out SFSObject target)
    {
        origin = p.GetObject("o") ?? SFSObject.NewInstance();
        target = p.GetObject("t") ?? SFSObject.NewInstance();
        if (Known(gc, origin) && Known(gc, target)) return true;
        Ignore("a/m", "a territory or owner it does not hold", p);
        return false;
    }

    // A territory object naming what the state holds: its territory and, when given, its owner.
    private static bool Known(GameController gc, SFSObject o)
    {
        if (gc.gs is not { } gs || !o.TryGetInteger(TerritoryState.KeyTerritory, out long t) || gs.GetTS((int)t) is null) return false;
        return !o.TryGetInteger(TerritoryState.KeyOwner, out long owner) || gs.GetPlayer((int)owner) is not null;
    }

    private void Ignore(string cmd, string why, SFSObject p) => error("\"" + cmd + "\" names " + why + ", ignored: " + p);

    public static Dictionary<int, EndGamePlayerPackage> ReadScores(SFSArray? scores)
    {
        var result = new Dictionary<int, EndGamePlayerPackage>();
        if (scores is null) return result;
        foreach (var r in scores.Objects())
        {
            var package = new EndGamePlayerPackage
            {
                id = r.GetInt("id"),
                idUsuario = r.GetInt("idUsuario"),
                points = r.GetInt("pts"),
                totalPoints = r.GetInt("totalpts"),
                rank = r.GetInt("pos"),
                objectiveId = r.GetInt("objectiveId"),
                patent = r.GetInt("patente"),
                rankingPoints = r.GetInt("rankingpts"),
                lastUpdateTime = r.GetText("lastUpdateTime"),
            };
            result[package.id] = package;
        }
        return result;
    }

    // ---------- Match start ----------

    /// <summary>The own player's id on the game server; none without the user variable.</summary>
    private int? OwnVantorId() =>
        sfs?.MySelf?.GetVariable("idVantor") is { } v && v.TryGetInt(out int id) ? id : null;

    private void GameStart(SFSObject p)
    {
        GameState? state = null;
        try
        {
            state = BuildStartState(p);
        }
        catch (Exception e)
        {
            error("the match could not be set up: " + e.Message);
        }
        if (state is null)
        {
            // Nothing has left the main menu yet: the player is told and leaves the room.
            OpenMessage("UniversalError.Title.1", "UniversalError.Text.2");
            ExitRoomRequest();
            return;
        }
        GameController.CheckIfPlayingWithTeams(state.players);
        // A turn held from before belongs to no match of this start.
        ClearHeld();
        LoadGameScene();
        HandOver(state, null);
    }

    private GameState? BuildStartState(SFSObject p)
    {
        if (OwnVantorId() is not { } self)
        {
            error("no own \"idVantor\" on the game server");
            return null;
        }
        if (p.GetArray("t") is not { } territories || territories.Size == 0)
        {
            error("\"gameStart\" without territories");
            return null;
        }
        int objective = p.GetInt("o", -1);
        if (p.GetArray("PPS") is { } records)
            return records.Size == 0 ? null : new GameState(self, territories, objective, records);
        IReadOnlyList<int> teams = p.TryGetIntArray("teams", out var t) ? t : DefaultTeams;
        var order = p.GetIntArray("po");
        var users = UserList;
        if (order.Length == 0 || users.Count == 0) return null;
        var state = new GameState(users, self, order, territories, objective, teams);
        return state.players.Count == 0 ? null : state;
    }

    private static void LoadGameScene()
    {
        string? scene = World.MapType switch
        {
            MapType.ROMA => GameScene.Roma,
            MapType.CLASSIC => GameScene.Classic,
            _ => null,
        };
        if (scene is not null) SceneManager.instance.ChangeScene(scene, true, false);
    }

    /// <summary>Waits for the game scene's controller, gives it this connection and the state, then delivers what was held.</summary>
    private void HandOver(GameState state, Action<GameController>? then)
    {
        pendingState = state;
        afterHandOver = then;
        handOverRoutine ??= StartRoutine(HandOverWhenReady());
    }

    private IEnumerator HandOverWhenReady()
    {
        while (true)
        {
            if (GameController.Instance is { } gc && pendingState is { } state)
            {
                var then = afterHandOver;
                pendingState = null;
                afterHandOver = null;
                gc.SERVER = this;
                gc.gs = state;
                gc.AssignTurnIndex();
                then?.Invoke(gc);
                DeliverHeld();
                // A rejoin that came meanwhile waits for the next controller check.
                if (pendingState is null) break;
            }
            yield return null;
        }
        handOverRoutine = null;
    }

    // ---------- Rejoin ----------

    private void SelfReconnect(SFSObject p, bool isSpectator)
    {
        int self = OwnVantorId() ?? int.MinValue;
        var territories = p.GetArray("t") ?? SFSArray.NewInstance();
        var records = (p.GetArray("p") ?? SFSArray.NewInstance()).Objects();
        var state = GameState.Rejoin(records, self, territories, p.GetInt("o", -1));
        if (isSpectator || state.thisPlayer is null) state.thisPlayer = Player.SPECTATOR;
        GameController.CheckIfPlayingWithTeams(state.players);
        state.currentPlayer = state.GetPlayer(p.GetInt("cp"));
        if (!ReferenceEquals(state.thisPlayer, Player.SPECTATOR))
        {
            state.thisPlayer.cards.Clear();
            foreach (int id in p.GetIntArray("c"))
                if (id >= 0 && id <= 43 && Territory.Get(id) is { } card) state.thisPlayer.cards.Add(card);
        }
        state.phase = p.GetByte("phase");
        state.tradeInCount = p.GetInt("tic");
        state.turnArmy = [.. p.GetIntArray("ta")];
        if (p.TryGetIntArray("mak", out var mak))
        {
            var mav = p.GetIntArray("mav");
            state.moveArmy = new Dictionary<int, int>();
            for (int i = 0; i < mak.Length; i++) state.moveArmy[mak[i]] = i < mav.Length ? mav[i] : 0;
        }
        int conqueror = p.GetInt("crt", -1), conquered = p.GetInt("cdt", -1);

        bool hard = MainMenuController.Instance is not null;
        // Whatever was held belongs to the match being replaced.
        ClearHeld();
        if (hard) LoadGameScene();
        else
        {
            if (SceneObject.FindWithTag(CanvasWaitingTag) is { } waiting) SceneObject.Destroy(waiting);
            if (GameController.Instance?.cameraHandler is { } camera && camera.Exists()) camera.canClickMap = true;
        }
        HandOver(state, gc =>
        {
            Rejoins++;
            StartRoutine(gc.SelfReconnectResponse(hard, conqueror, conquered));
        });
    }
}
