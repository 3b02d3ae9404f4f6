using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Multiplayer;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>
/// A match controller that records every call of the authority and applies the responses to
/// its match state the way the game scene's controller does. Its views are instant fakes
/// that honour the busy flags: dice roll and soldiers fight for a set number of frames.
/// </summary>
internal sealed class RecordingController : Component, IGameController
{
    private readonly List<Routine> routines = new();

    public ServerInterface? SERVER;
    public GameState? gs { get; set; }
    public bool draftFinished { get; set; } = true;
    public bool skipStartAnim { get; set; }
    public bool onHumanAttack { get; set; }
    public int minAttackArmiesToEpic { get; set; } = 25;
    public int minDefenseArmiesToEpic { get; set; } = 25;
    public int totalLossInFastAttack { get; set; }
    public int totalLossInFastDefense { get; set; }
    public bool lastAttack { get; set; }

    public List<TerritoryObject> Views { get; } = new();
    public IReadOnlyList<TerritoryObject> territoryObjects => Views;
    public FakeCamera Camera { get; } = new();
    public FakeMap Map { get; } = new();
    public FakeLabels Labels { get; } = new();
    public FakeDice? Dice { get; set; }
    public FakeSoldiers? Soldiers { get; set; }
    public FakeEpic Epic { get; } = new();
    public ICameraHandler? cameraHandler => Camera;
    public IMapController? mapController => Map;
    public ITroopLostFeedBackSystem? troopLostFeedBackSystem => Labels;

    /// <summary>Every call, in order, as a short text.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Responses only (the entry points the game server also calls).</summary>
    public int Responses { get; private set; }

    public int TurnsStarted { get; private set; }

    /// <summary>The game clock was stopped when the last new turn was announced.</summary>
    public bool PausedAtTurn { get; private set; }
    public int? WinnerObjective { get; private set; }
    public bool StoreSaves { get; set; } = true;
    public Save? LastSave { get; private set; }
    public int SavesWritten { get; private set; }
    public bool? IsTeamGame { get; private set; }
    public bool? PhaseButton { get; private set; }
    public bool DiceFloor { get; private set; }
    public bool? FastPanel { get; private set; }
    public List<(List<int> Attack, List<int> Defense)> DiceShown { get; } = new();
    public List<bool> EpicHeader { get; } = new();
    public int AttackSounds { get; private set; }
    public int EpicSounds { get; private set; }

    /// <summary>Called after every response (its name, and the eliminated player or -1), like the controller's call to the bots.</summary>
    public Action<string, int>? AfterResponse { get; set; }

    /// <summary>False keeps only the counts: no call texts are built.</summary>
    public bool RecordCalls { get; set; } = true;

    public bool RoutinesDone => routines.All(r => r.IsDone);

    /// <summary>Rules the responses broke: a battle or a move between territories that do not border.</summary>
    public List<string> Violations { get; } = new();

    private void CheckBorder(string what, SFSObject origin, SFSObject target)
    {
        var o = Territory.Get(origin.GetInt(TerritoryState.KeyTerritory));
        var t = Territory.Get(target.GetInt(TerritoryState.KeyTerritory));
        if (o is null || t is null || !o.neighbours.Contains(t)) Violations.Add(what + " " + Wire(origin) + " " + Wire(target));
    }

    Routine IGameController.StartRoutine(IEnumerator routine)
    {
        var r = StartRoutine(routine);
        if (!r.IsDone) routines.Add(r);
        routines.RemoveAll(x => x.IsDone);
        return r;
    }

    public IDiceController? FindDiceController() => Dice;
    public IEpicBattleSystem? FindEpicBattleSystem() => Epic;
    public ISoldierAnimationSystem? FindSoldierAnimationSystem() => Soldiers;

    public bool CheckIfPlayingWithTeams(List<Player> players)
    {
        IsTeamGame = players.Select(p => p.TeamId).Distinct().Count() != players.Count;
        if (RecordCalls) Calls.Add("CheckIfPlayingWithTeams " + players.Count);
        return IsTeamGame.Value;
    }

    private void Response(string name, Func<string> details, int eliminated = -1)
    {
        Responses++;
        if (RecordCalls) Calls.Add(name + details());
        AfterResponse?.Invoke(name, eliminated);
    }

    public void StartNewTurnResponse(int currentPlayerIdVantor, List<int> turnArmy)
    {
        // Like the game scene's controller: the save names the turn that has just ended.
        if (gs?.currentPlayer is not null) SaveGame();
        PausedAtTurn = Time.TimeScale == 0f;
        gs!.StartNewTurn(currentPlayerIdVantor, turnArmy);
        gs.thisPlayer = gs.currentPlayer;
        TurnsStarted++;
        VantorUtil.ResumeGame();
        Response("StartNewTurnResponse", () => " " + currentPlayerIdVantor + " " + List(turnArmy));
    }

    public void CardsResponse(int cardCount, int playerIdVantor, List<int> cardIds)
    {
        if (gs!.GetPlayer(playerIdVantor) is { } p)
        {
            p.cardCount = cardCount;
            p.cards = cardIds.Where(id => id <= Territory.Wildcard2Id).Select(id => Territory.Get(id)!).ToList();
        }
        Response("CardsResponse", () => " " + cardCount + " " + playerIdVantor + " " + List(cardIds));
    }

    public void FortifyResponse(int territoryId, int amountArmy, int winnerObjectiveId)
    {
        gs!.OnFortify(territoryId, amountArmy);
        if (winnerObjectiveId >= 0) WinnerObjective = winnerObjectiveId;
        Response("FortifyResponse", () => " " + territoryId + " " + amountArmy + " " + winnerObjectiveId);
    }

    public void AttackPhaseStartResponse()
    {
        gs!.OnAttackPhaseStart();
        Response("AttackPhaseStartResponse", () => "");
    }

    public void AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool conquest,
        int eliminatedPlayerId, int winnerObjectiveId)
    {
        CheckBorder("attack", origin, target);
        gs!.OnAttack(origin, target, eliminatedPlayerId);
        if (RecordCalls) DiceShown.Add((attackDices, defenseDices));
        if (winnerObjectiveId >= 0) WinnerObjective = winnerObjectiveId;
        Response("AttackResponse", () => " " + Wire(origin) + " " + Wire(target) + " " + List(attackDices) + " " + List(defenseDices) + " "
            + conquest + " " + eliminatedPlayerId + " " + winnerObjectiveId, eliminatedPlayerId);
    }

    public void AttackPhaseEndResponse()
    {
        gs!.OnAttackPhaseEnd();
        Response("AttackPhaseEndResponse", () => "");
    }

    public void MoveResponse(SFSObject origin, SFSObject target, int winnerObjectiveId)
    {
        CheckBorder("move", origin, target);
        gs!.OnMove(origin, target);
        if (winnerObjectiveId >= 0) WinnerObjective = winnerObjectiveId;
        Response("MoveResponse", () => " " + Wire(origin) + " " + Wire(target) + " " + winnerObjectiveId);
    }

    public void TradeInCardsResponse(SFSArray territories, int bonusArmy, List<int> wildcards)
    {
        gs!.OnTradeInCards(territories, bonusArmy, wildcards);
        Response("TradeInCardsResponse", () => " [" + string.Join(" , ", territories.Objects().Select(Wire)) + "] " + bonusArmy + " " + List(wildcards));
    }

    public void FooterUpdate() => Response("FooterUpdate", () => "");

    public void EndTurnRequest()
    {
        if (RecordCalls) Calls.Add("controller.EndTurnRequest");
        SERVER?.EndTurnRequest();
    }

    public void SaveGame()
    {
        if (gs is null || SERVER is not LocalServer server) return;
        LastSave = Save.Write(gs, server, TurnsStarted, World.MapType);
        SavesWritten++;
        if (StoreSaves) LocalData.Set(Save.StoreKey(World.MapType), Save.Encode(LastSave));
    }

    public void UpdateFastModeCanvasVisibility(bool visible)
    {
        FastPanel = visible;
        if (RecordCalls) Calls.Add("UpdateFastModeCanvasVisibility " + visible);
    }

    public void ShowEpicAttackHeader(bool show) => EpicHeader.Add(show);
    public void SetPhaseButtonInteractable(bool interactable) => PhaseButton = interactable;
    public void SetDiceFloor(bool enabled) => DiceFloor = enabled;
    public void RaiseAttackLabels()
    {
        if (RecordCalls) Calls.Add("RaiseAttackLabels");
    }
    public void PlayAttackSFX() => AttackSounds++;
    public void PlayAttackEpicSFX() => EpicSounds++;

    public static string Wire(SFSObject o) =>
        "(" + o.GetInt(TerritoryState.KeyTerritory) + "," + o.GetInt(TerritoryState.KeyOwner) + "," + o.GetInt(TerritoryState.KeyArmies) + ")";

    public static string List(IEnumerable<int> values) => "[" + string.Join(",", values) + "]";

    public IEnumerable<string> CallsStarting(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));
}

internal sealed class FakeCamera : ICameraHandler
{
    public List<string> Calls { get; } = new();
    public void FocusToAtack(TerritoryState origin, TerritoryState target, bool longAttack) =>
        Calls.Add("Focus " + origin.territory!.id + " " + target.territory!.id + " " + longAttack);
    public void RaycastClickOnSea(bool simulate, bool special) => Calls.Add("Sea " + simulate + " " + special);
    public void ResetCamPos(bool onlyAngle) => Calls.Add("Reset " + onlyAngle);
}

internal sealed class FakeMap : IMapController
{
    public List<int> Lowered { get; } = new();

    public IEnumerator LowerContinent(int continentId)
    {
        Lowered.Add(continentId);
        yield return null;
    }
}

internal sealed class FakeLabels : ITroopLostFeedBackSystem
{
    public List<(Vector3 Origin, Vector3 Target, int OriginLoss, int TargetLoss, bool PlayerAttack)> Shown { get; } = new();
    public void ShowArmiesLost(Vector3 originPosition, Vector3 targetPosition, int originLoss, int targetLoss, bool playerAttack) =>
        Shown.Add((originPosition, targetPosition, originLoss, targetLoss, playerAttack));
}

internal sealed class FakeEpic : IEpicBattleSystem
{
    public int Cleared { get; private set; }
    public void ClearBattle() => Cleared++;
}

/// <summary>Dice that roll for <see cref="RollFrames"/> frames (0: they have landed before anyone looks).</summary>
internal sealed class FakeDice : Component, IDiceController
{
    private int left;
    public int RollFrames { get; set; }
    public List<(int Count1, int Count2, int[] Values1, int[] Values2)> Rolls { get; } = new();
    public bool IsRollingDices => left > 0;

    public void Battle(int diceCount1, int diceCount2, int[] values1, int[] values2)
    {
        Rolls.Add((diceCount1, diceCount2, values1, values2));
        left = RollFrames;
    }

    public void ClearDices() => left = 0;

    protected override void Update()
    {
        if (left > 0) left--;
    }
}

/// <summary>Soldiers that fight for <see cref="ShowFrames"/> frames.</summary>
internal sealed class FakeSoldiers : Component, ISoldierAnimationSystem
{
    private int left;
    public int ShowFrames { get; set; }
    public List<string> Shown { get; } = new();
    public int Cleared { get; private set; }
    public bool IsShowing => left > 0;

    public void ShowAnimationInMap(int attackPower, int defensePower, bool win, bool conquist, int attackArmy, int defenseArmy,
        int attackLoss, Vector3 posiAtacker, Vector3 posiDefensor, float delayToStart, float duration, Color attackColor,
        Color defenseColor, int defenseLoss)
    {
        if (left > 0) return;
        Shown.Add(string.Join(" ", attackPower, defensePower, win, conquist, attackArmy, defenseArmy, attackLoss, defenseLoss));
        left = ShowFrames;
    }

    public void Clear() => Cleared++;

    protected override void Update()
    {
        if (left > 0) left--;
    }
}

/// <summary>One request of a seat, sent through the match-server interface only.</summary>
internal sealed record Request(string Kind, int A = 0, int B = 0, int C = 0, List<int>? Cards = null)
{
    public static Request Fortify(int territory, int amount) => new("f", territory, amount);
    public static Request Attack(int origin, int target) => new("a", origin, target);
    public static Request EndAttack() => new("ape");
    public static Request Move(int origin, int target, int amount) => new("m", origin, target, amount);
    public static Request EndTurn() => new("et");
    public static Request Trade(params int[] cards) => new("tic", Cards: cards.ToList());

    public void Send(ServerInterface server)
    {
        switch (Kind)
        {
            case "f": server.FortifyRequest(A, B); break;
            case "a": server.AttackRequest(A, B); break;
            case "ape": server.AttackPhaseEndRequest(); break;
            case "m": server.MoveRequest(A, B, C); break;
            case "et": server.EndTurnRequest(); break;
            case "tic": server.TradeInCardsRequest(Cards!); break;
            default: throw new InvalidOperationException(Kind);
        }
    }

    public override string ToString() => Kind + " " + A + " " + B + " " + C + (Cards is null ? "" : " " + RecordingController.List(Cards));
}

/// <summary>Places every pool on its first territory, attacks nothing, moves nothing.</summary>
internal sealed class PassAgent : IAgent
{
    public Request? Next(GameState gs)
    {
        var me = gs.currentPlayer!;
        switch (gs.phase)
        {
            case 0:
                var pools = gs.turnArmy!;
                var mine = me.GetTerritories(gs.territoryStates);
                for (int c = 0; c < pools.Count - 1; c++)
                    if (pools[c] > 0) return Request.Fortify(mine.First(s => s.territory!.continent!.id == c).territory!.id, pools[c]);
                return Request.Fortify(mine[0].territory!.id, pools[^1]);
            case 1:
                return Request.EndAttack();
            default:
                return Request.EndTurn();
        }
    }
}

/// <summary>A seat's player: reads the client state and returns its next request, or none.</summary>
internal interface IAgent
{
    Request? Next(GameState gs);
}

/// <summary>
/// A plain, sensible player: trades when it can, puts each pool on one border territory,
/// attacks weaker neighbours from its strongest territories for a few battles, follows every
/// conquest with as many armies as it may, moves nothing and ends its turn.
/// </summary>
internal sealed class ScriptedAgent(int seed, int attacksPerTurn = 40) : IAgent
{
    private readonly GameRandom random = new((ulong)seed);
    private int attacks;
    private (int Origin, int Target)? lastAttack;

    private readonly TerritoryState?[] byId = new TerritoryState?[Territory.Wildcard1Id];

    private TerritoryState At(int id) => byId[id]!;

    private readonly List<TerritoryState> mine = new();

    public Request? Next(GameState gs)
    {
        var me = gs.currentPlayer!;
        mine.Clear();
        foreach (var s in gs.territoryStates)
        {
            byId[s.territory!.id] = s;
            if (s.owner!.idVantor == me.idVantor) mine.Add(s);
        }
        switch (gs.phase)
        {
            case 0:
                attacks = 0;
                lastAttack = null;
                var pools = gs.turnArmy!;
                if (pools[^1] > 0 && Tradeable(me) is { } trade) return Request.Trade(trade);
                for (int c = 0; c < pools.Count - 1; c++)
                    if (pools[c] > 0)
                        return Request.Fortify(Pick(mine.Where(s => s.territory!.continent!.id == c).ToList()).territory!.id, pools[c]);
                return Request.Fortify(Pick(mine).territory!.id, pools[^1]);
            case 1:
                if (lastAttack is { } pair && At(pair.Target) is { amountArmy: 0 })
                {
                    var origin = At(pair.Origin);
                    return Request.Move(pair.Origin, pair.Target, Math.Min(3, origin.amountArmy - 1));
                }
                if (attacks < attacksPerTurn && BestAttack(me) is { } attack)
                {
                    attacks++;
                    lastAttack = attack;
                    return Request.Attack(attack.Origin, attack.Target);
                }
                return Request.EndAttack();
            default:
                return Advance(gs, me) ?? Request.EndTurn();
        }
    }

    /// <summary>An interior territory's movable armies go to a neighbour nearer the front.</summary>
    private Request? Advance(GameState gs, Player me)
    {
        if (gs.moveArmy is not { } movable) return null;
        foreach (var s in mine)
        {
            int id = s.territory!.id;
            if (!movable.TryGetValue(id, out int n) || n <= 0 || IsBorder(s)) continue;
            TerritoryState? to = null;
            foreach (var t in s.territory.neighbours)
            {
                var ts = At(t.id);
                if (ts.owner!.idVantor != me.idVantor) continue;
                if (to is null || IsBorder(ts)) to = ts;
                if (IsBorder(ts)) break;
            }
            if (to is not null) return Request.Move(id, to.territory!.id, n);
        }
        return null;
    }

    private bool IsBorder(TerritoryState s)
    {
        foreach (var n in s.territory!.neighbours)
            if (At(n.id).owner!.idVantor != s.owner!.idVantor) return true;
        return false;
    }

    /// <summary>The strongest border territory (ties broken at random): armies pile up where they can attack.</summary>
    private TerritoryState Pick(List<TerritoryState> mine)
    {
        var border = mine.Where(s => IsBorder(s)).ToList();
        var from = border.Count > 0 ? border : mine;
        int most = from.Max(s => s.amountArmy);
        var strongest = from.Where(s => s.amountArmy == most).ToList();
        return strongest[random.Range(0, strongest.Count)];
    }

    private (int Origin, int Target)? BestAttack(Player me)
    {
        (int, int)? best = null;
        int margin = 0;
        foreach (var s in mine)
        {
            if (s.amountArmy < 2) continue;
            foreach (var n in s.territory!.neighbours)
            {
                var t = At(n.id);
                if (t.owner!.idVantor == me.idVantor) continue;
                int m = s.amountArmy - t.amountArmy;
                if (m > margin)
                {
                    margin = m;
                    best = (s.territory.id, t.territory!.id);
                }
            }
        }
        return best;
    }

    internal static int[]? Tradeable(Player p)
    {
        var cards = p.cards;
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                for (int k = j + 1; k < cards.Count; k++)
                    if (LocalServer.CanTradeIn([cards[i], cards[j], cards[k]])) return [cards[i].id, cards[j].id, cards[k].id];
        return null;
    }
}

/// <summary>
/// One offline match on a headless host: the recording controller, its views, the authority
/// and a seat agent per player. The driver lets the player on turn act whenever the board is
/// idle, the way the bots' steps follow the responses.
/// </summary>
internal sealed class Match : IDisposable
{
    private readonly GameHost game;
    private readonly bool ownsHost;

    public Match(MapType map = MapType.CLASSIC, GameHost? host = null)
    {
        ownsHost = host is null;
        game = host ?? new GameHost();
        game.Host.UnhandledError += OnError;
        World.SetMapType(map);
        Object = new SceneObject("GameController");
        Controller = Object.AddComponent<RecordingController>();
        // The game scene's start sequence clears the last match's winner.
        LocalServer.winner = null;
    }

    private void OnError(Exception e, Component? _) => Errors.Add(e);

    public SceneObject Object { get; }
    public RecordingController Controller { get; }
    public LocalServer Server { get; private set; } = null!;
    public ServerInterface Api => Server;
    public GameState Gs => Controller.gs!;
    public EngineHost Host => game.Host;
    public List<Exception> Errors { get; } = new();
    public Dictionary<int, IAgent> Agents { get; } = new();
    public List<Request> Sent { get; } = new();

    public static List<Player> Seats(int count, int humans = 0, MapType map = MapType.CLASSIC)
    {
        World.SetMapType(map);
        var colors = VantorColor.LIST;
        return Enumerable.Range(0, count)
            .Select(i => new Player(i, "Seat" + i, colors[i], i < humans, i, null, 0))
            .ToList();
    }

    /// <summary>The match's own random source, as handed to the authority.</summary>
    public GameRandom Random { get; private set; } = null!;

    public Match StartNew(List<Player> seats, ulong seed, bool settle = true)
    {
        Random = new GameRandom(seed);
        Server = new LocalServer(Controller, seats, Random);
        Controller.SERVER = Server;
        if (settle) Settle();
        return this;
    }

    public Match Resume(Save save, ulong seed = 1)
    {
        Random = new GameRandom(seed);
        Server = LocalServer.Resume(Controller, save, Random) ?? throw new InvalidOperationException("save refused");
        Controller.SERVER = Server;
        Settle();
        return this;
    }

    /// <summary>Spends the pools: each continent pool inside its continent, the free pool on <paramref name="freeOn"/>.</summary>
    public void PlaceAll(int freeOn)
    {
        var me = LocalServer.currentPlayer!;
        for (int c = 0; c < Continent.LIST.Count; c++)
            if (LocalServer.turnArmy is { } pools && pools[c] > 0)
                Api.FortifyRequest(Server.territoryStates.First(s => ReferenceEquals(s.owner, me) && s.territory!.continent!.id == c).territory!.id, pools[c]);
        Api.FortifyRequest(freeOn, LocalServer.turnArmy![LocalServer.FreePool]);
        Settle();
    }

    /// <summary>Attacks until the target falls or the origin cannot attack; the number of battles.</summary>
    public int AttackUntilConquest(int origin, int target, int max = 200)
    {
        for (int i = 1; i <= max; i++)
        {
            Api.AttackRequest(origin, target);
            Settle();
            if (ReferenceEquals(Server.GetTS(target)!.owner, Server.GetTS(origin)!.owner)) return i;
            if (Server.GetTS(origin)!.amountArmy < 2) return -i;
        }
        return 0;
    }

    /// <summary>A territory view for every territory, its centre at (id, 0, 0).</summary>
    public void AddViews()
    {
        foreach (var t in Territory.LIST)
        {
            var view = new SceneObject("Territory" + t.id, Object.Transform).AddComponent<TerritoryObject>();
            view.territoryId = t.id;
            view.Transform.LocalPosition = new Vector3(t.id, 0, 0);
            Controller.Views.Add(view);
        }
    }

    public static void SetFlags(bool fast = false, bool soldiers = false, bool noAnimations = false)
    {
        Set(LocalServer.KeyFastMode, fast);
        Set(LocalServer.KeySoldierAnimation, soldiers);
        Set(LocalServer.KeyNoAnimations, noAnimations);
    }

    private static void Set(string key, bool value)
    {
        if (LocalData.HasKey(key) && LocalData.Get<bool>(key) == value) return;
        LocalData.Set(key, value);
    }

    /// <summary>Steps frames while a battle is being shown.</summary>
    public void SettleBattle(int maxFrames = 400)
    {
        for (int i = 0; i < maxFrames && Server.IsBattleRunning; i++) Host.Step(0.25f);
        if (Server.IsBattleRunning) throw new InvalidOperationException("the battle never ended");
    }

    /// <summary>Steps frames until every routine the authority started has ended.</summary>
    public void Settle(int maxFrames = 400)
    {
        for (int i = 0; i < maxFrames && !Controller.RoutinesDone; i++) Host.Step(0.25f);
        if (!Controller.RoutinesDone) throw new InvalidOperationException("the authority's routines never ended");
    }

    public void Send(Request r, bool settle = true)
    {
        Sent.Add(r);
        r.Send(Api);
        if (settle) Settle();
    }

    /// <summary>Lets the players act until the match ends or <paramref name="maxRequests"/> requests were sent.</summary>
    public void Play(int maxRequests, Func<bool>? until = null)
    {
        for (int i = 0; i < maxRequests && !Server.IsGameOver && !(until?.Invoke() ?? false); i++)
        {
            var agent = Agents[Gs.currentPlayer!.idVantor];
            var r = agent.Next(Gs) ?? throw new InvalidOperationException("the agent has nothing to do");
            Send(r);
        }
    }

    public string Summary() => string.Join(" | ", Sent.TakeLast(12));

    public void Dispose()
    {
        game.Host.UnhandledError -= OnError;
        SceneObject.DestroyImmediate(Object);
        if (ownsHost) game.Dispose();
    }
}

/// <summary>Saves built by hand: a board of the current map with owners and armies set per territory.</summary>
internal sealed class SaveBuilder
{
    private readonly Save save;

    public SaveBuilder(int players, int turn = 0, int round = 3)
    {
        var territories = Territory.LIST;
        var colors = VantorColor.LIST;
        save = new Save
        {
            round = round,
            gameRound = round,
            mapType = (int)World.MapType,
            playerNames = Enumerable.Range(0, players).Select(i => "P" + i).ToArray(),
            teamsId = Enumerable.Range(0, players).ToArray(),
            isCPU = Enumerable.Repeat(true, players).ToArray(),
            playerColor = Enumerable.Range(0, players).Select(i => colors[i].id).ToArray(),
            isEliminated = new bool[players],
            playerCardCount = new int[players],
            // Twenty-four territories: out of reach on a board shared round the table.
            playerObjectives = new int[players],
            playerCards = Enumerable.Range(0, players).Select(_ => new int[Save.HandSize]).ToArray(),
            territoryId = territories.Select(t => t.id).ToArray(),
            // Round the table in id order.
            territoryPossession = territories.Select(t => t.id % players).ToArray(),
            troopsInTerritory = territories.Select(_ => 1).ToArray(),
            thisTurn = turn,
        };
        save.deck = Enumerable.Range(0, territories.Count).Concat([Territory.Wildcard1Id, Territory.Wildcard2Id]).ToArray();
    }

    public Save Save => save;

    private int Index(int territoryId) => Array.IndexOf(save.territoryId, territoryId);

    public SaveBuilder Own(int player, int armies, params int[] territoryIds)
    {
        foreach (int id in territoryIds)
        {
            save.territoryPossession[Index(id)] = player;
            save.troopsInTerritory[Index(id)] = armies;
        }
        return this;
    }

    public SaveBuilder OwnContinent(int player, int continentId, int armies = 1) =>
        Own(player, armies, Territory.LIST.Where(t => t.continent!.id == continentId).Select(t => t.id).ToArray());

    /// <summary>Only these territories for the player; the rest of his go to <paramref name="other"/>.</summary>
    public SaveBuilder OnlyThese(int player, int other, params int[] territoryIds)
    {
        for (int j = 0; j < save.territoryId.Length; j++)
            if (save.territoryPossession[j] == player && !territoryIds.Contains(save.territoryId[j])) save.territoryPossession[j] = other;
        return Own(player, save.troopsInTerritory[Index(territoryIds[0])], territoryIds);
    }

    public SaveBuilder Armies(int armies, params int[] territoryIds)
    {
        foreach (int id in territoryIds) save.troopsInTerritory[Index(id)] = armies;
        return this;
    }

    public SaveBuilder Hand(int player, params int[] cards)
    {
        var row = new int[Save.HandSize];
        for (int k = 0; k < cards.Length; k++) row[k] = cards[k] + 1;
        save.playerCards[player] = row;
        save.playerCardCount[player] = cards.Length;
        save.deck = save.deck.Where(c => !cards.Contains(c)).ToArray();
        return this;
    }

    public SaveBuilder Deck(params int[] cards)
    {
        save.deck = cards;
        return this;
    }

    public SaveBuilder Objective(int player, int objectiveId)
    {
        save.playerObjectives[player] = objectiveId;
        return this;
    }

    /// <summary>The saved turn is the one before <paramref name="player"/>'s, so the resumed match starts with his.</summary>
    public SaveBuilder NextIs(int player)
    {
        save.thisTurn = (player + save.playerNames.Length - 1) % save.playerNames.Length;
        if (player == 0)
        {
            // Wrapping to the first player starts a new round: keep the round the builder was given.
            save.round--;
            save.gameRound--;
        }
        return this;
    }

    public SaveBuilder Human(params int[] players)
    {
        for (int p = 0; p < save.isCPU.Length; p++) save.isCPU[p] = !players.Contains(p);
        return this;
    }

    public SaveBuilder Eliminated(int player, int heir)
    {
        save.isEliminated[player] = true;
        for (int j = 0; j < save.territoryPossession.Length; j++)
            if (save.territoryPossession[j] == player) save.territoryPossession[j] = heir;
        return this;
    }

    public SaveBuilder Trades(int count)
    {
        save.tradeInCount = count;
        return this;
    }

    public SaveBuilder With(Action<Save> change)
    {
        change(save);
        return this;
    }
}

internal static class Ids
{
    /// <summary>The territory ids of a continent of the current map.</summary>
    public static int[] Of(int continentId) => Territory.LIST.Where(t => t.continent!.id == continentId).Select(t => t.id).ToArray();

    public static string Text(IEnumerable<int> ids) => string.Join(" ", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));
}
