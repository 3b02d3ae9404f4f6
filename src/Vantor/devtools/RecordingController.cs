using System.Collections;
using System.Numerics;
using Engine;
using Multiplayer;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// A match controller without a game scene for tests and benchmarks: it records every call of
/// the authority and applies the responses to its match state the way the game scene's
/// controller does, and with <see cref="DriveBots"/> it lets the bots take their next step
/// where the game scene's controller does. Its views are instant fakes that honour the busy
/// flags: dice roll and soldiers fight for a set number of frames.
/// </summary>
internal sealed class RecordingController : Component, IMatchClient, IGameController
{
    private readonly List<Routine> routines = new();

    public ServerInterface? SERVER { get; set; }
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
    IBoardCamera? IMatchClient.cameraHandler => Camera;
    public IMapController? mapController => Map;
    public ITroopLostFeedBackSystem? troopLostFeedBackSystem => Labels;
    IMatchState? IMatchSeat.gs => gs;

    /// <summary>The battle presentation the authority asked for last; it drives this controller's fakes.</summary>
    public BattlePresentation? Presentation { get; private set; }

    public IBattlePresentation NewBattlePresentation() => Presentation = new BattlePresentation(this);

    public void NewMatchState(List<Player> players, List<TerritoryState> territoryStates, int thisPlayerIndex) =>
        gs = new GameState(players, territoryStates, thisPlayerIndex);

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
    public bool RecordCalls
    {
        get => recordCalls;
        set
        {
            recordCalls = value;
            // A long match shows millions of battles: the views keep nothing when nothing is recorded.
            Camera.Record = value;
            Labels.Record = value;
        }
    }

    private bool recordCalls = true;

    public bool RoutinesDone
    {
        get
        {
            foreach (var r in routines)
                if (!r.IsDone) return false;
            return true;
        }
    }

    /// <summary>
    /// The responses call the bots as the game scene's controller does, and the bots send
    /// through this controller.
    /// </summary>
    public bool DriveBots
    {
        get => driveBots;
        set
        {
            driveBots = value;
            if (value) AI.Controller = this;
            else if (ReferenceEquals(AI.Controller, this)) AI.Controller = null;
        }
    }

    private bool driveBots;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(AI.Controller, this)) AI.Controller = null;
    }

    /// <summary>The requests sent through this controller, as "f 3 2", "a 3 4", "ape", "m 3 4 2", "et", "tic [1,2,3]" (only while <see cref="RecordCalls"/>).</summary>
    public List<string> RequestLog { get; } = new();

    /// <summary>A fingerprint of every request sent through this controller, kept also without <see cref="RecordCalls"/>.</summary>
    public ulong RequestHash { get; private set; } = 14695981039346656037UL;

    public int RequestsSent { get; private set; }

    /// <summary>Requests the authority answered by nothing, as texts.</summary>
    public List<string> Refused { get; } = new();

    /// <summary>The last request sent was answered by nothing.</summary>
    public bool LastRequestRefused { get; private set; }

    // Requests the authority makes of the controller while it answers one (the end of a match) are not the seat's.
    private int requestDepth;

    /// <summary>Rules the responses broke: a battle or a move between territories that do not border.</summary>
    public List<string> Violations { get; } = new();

    private void CheckBorder(string what, SFSObject origin, SFSObject target)
    {
        var o = Territory.Get(origin.GetInt(TerritoryState.KeyTerritory));
        var t = Territory.Get(target.GetInt(TerritoryState.KeyTerritory));
        if (o is null || t is null || !o.neighbours.Contains(t)) Violations.Add(what + " " + Wire(origin) + " " + Wire(target));
    }

    Routine IMatchSeat.StartRoutine(IEnumerator routine)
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

    // The call's text is built by the caller only while calls are recorded: a closure for it would cost every response.
    private void Response(string name, string? text, int eliminated = -1)
    {
        Responses++;
        if (RecordCalls) Calls.Add(name + text);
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
        Response("StartNewTurnResponse", RecordCalls ? " " + currentPlayerIdVantor + " " + List(turnArmy) : null);
        if (DriveBots) AI.Play(true);
    }

    public void CardsResponse(int cardCount, int playerIdVantor, List<int> cardIds)
    {
        if (gs!.GetPlayer(playerIdVantor) is { } p)
        {
            p.cardCount = cardCount;
            var cards = new List<Territory>(cardIds.Count);
            foreach (int id in cardIds)
                if (id <= Territory.Wildcard2Id) cards.Add(Territory.Get(id)!);
            p.cards = cards;
        }
        Response("CardsResponse", RecordCalls ? " " + cardCount + " " + playerIdVantor + " " + List(cardIds) : null);
    }

    public void FortifyResponse(int territoryId, int amountArmy, int winnerObjectiveId)
    {
        gs!.OnFortify(territoryId, amountArmy);
        if (winnerObjectiveId >= 0) WinnerObjective = winnerObjectiveId;
        Response("FortifyResponse", RecordCalls ? " " + territoryId + " " + amountArmy + " " + winnerObjectiveId : null);
        if (DriveBots && winnerObjectiveId < 0 && gs.turnArmy is { } pools && pools.Exists(a => a > 0)) AI.Play(false);
    }

    public void AttackPhaseStartResponse()
    {
        gs!.OnAttackPhaseStart();
        Response("AttackPhaseStartResponse", null);
        if (DriveBots) AI.Play(false);
    }

    public void AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool conquest,
        int eliminatedPlayerId, int winnerObjectiveId)
    {
        CheckBorder("attack", origin, target);
        gs!.OnAttack(origin, target, eliminatedPlayerId);
        if (RecordCalls) DiceShown.Add((attackDices, defenseDices));
        if (winnerObjectiveId >= 0) WinnerObjective = winnerObjectiveId;
        Response("AttackResponse", RecordCalls ? " " + Wire(origin) + " " + Wire(target) + " " + List(attackDices) + " " + List(defenseDices) + " "
            + conquest + " " + eliminatedPlayerId + " " + winnerObjectiveId : null, eliminatedPlayerId);
        if (DriveBots && winnerObjectiveId < 0) AI.Play(false);
    }

    public void AttackPhaseEndResponse()
    {
        gs!.OnAttackPhaseEnd();
        Response("AttackPhaseEndResponse", null);
        if (DriveBots) AI.Play(false);
    }

    public void MoveResponse(SFSObject origin, SFSObject target, int winnerObjectiveId)
    {
        CheckBorder("move", origin, target);
        gs!.OnMove(origin, target);
        if (winnerObjectiveId >= 0) WinnerObjective = winnerObjectiveId;
        Response("MoveResponse", RecordCalls ? " " + Wire(origin) + " " + Wire(target) + " " + winnerObjectiveId : null);
        if (DriveBots && winnerObjectiveId < 0) AI.Play(false);
    }

    public void TradeInCardsResponse(SFSArray territories, int bonusArmy, List<int> wildcards)
    {
        gs!.OnTradeInCards(territories, bonusArmy, wildcards);
        Response("TradeInCardsResponse", RecordCalls ? TradeText(territories, bonusArmy, wildcards) : null);
        if (DriveBots) AI.TradeInCards(bonusArmy);
    }

    private static string TradeText(SFSArray territories, int bonusArmy, List<int> wildcards) =>
        " [" + string.Join(" , ", territories.Objects().Select(Wire)) + "] " + bonusArmy + " " + List(wildcards);

    public void FooterUpdate() => Response("FooterUpdate", null);

    // ---------- Requests ----------

    public void FortyfyRequest(int territoryId, int amount)
    {
        if (amount <= 0) return;
        Send(MatchRequest.Fortify(territoryId, amount));
    }

    public void AttackRequest(int originId, int targetId) => Send(MatchRequest.Attack(originId, targetId));

    public void MoveRequest(int originId, int targetId, int amount)
    {
        if (amount <= 0) return;
        Send(MatchRequest.Move(originId, targetId, amount));
    }

    public void AttackPhaseEndRequest() => Send(MatchRequest.AttackPhaseEnd());

    public void EndTurnRequest()
    {
        if (RecordCalls) Calls.Add("controller.EndTurnRequest");
        // The authority's end of a match asks for the end of the turn itself.
        if (requestDepth > 0 || SERVER is LocalServer { IsGameOver: true })
        {
            SERVER?.EndTurnRequest();
            return;
        }
        Send(MatchRequest.EndTurn());
    }

    public void TradeInCardsRequest(List<int> cardIds) => Send(MatchRequest.TradeInCards(cardIds));

    private void Send(MatchRequest request)
    {
        const ulong prime = 1099511628211UL;
        var (kind, a, b, c) = HashParts(request);
        ulong h = RequestHash;
        h = (h ^ kind) * prime;
        h = (h ^ (uint)a) * prime;
        h = (h ^ (uint)b) * prime;
        h = (h ^ (uint)c) * prime;
        if (request.Cards is { } cards)
            foreach (int id in cards) h = (h ^ (uint)id) * prime;
        RequestHash = h;
        RequestsSent++;
        if (RecordCalls) RequestLog.Add(request.ToString());

        int before = Responses;
        requestDepth++;
        try
        {
            if (SERVER is { } server) request.SendTo(server);
        }
        finally
        {
            requestDepth--;
        }
        // Every request the authority accepts from a bot is answered before it returns.
        LastRequestRefused = Responses == before;
        if (LastRequestRefused) Refused.Add(request.ToString());
    }

    // The fingerprint's own numbering of the kinds and the three numbers of each.
    private static (uint Kind, int A, int B, int C) HashParts(MatchRequest r) => r.Kind switch
    {
        MatchRequestKind.Attack => (1, r.Origin, r.Target, 0),
        MatchRequestKind.AttackPhaseEnd => (2, 0, 0, 0),
        MatchRequestKind.Fortify => (3, r.Target, r.Amount, 0),
        MatchRequestKind.Move => (4, r.Origin, r.Target, r.Amount),
        MatchRequestKind.EndTurn => (5, 0, 0, 0),
        _ => (6, 0, 0, 0),
    };

    public void SaveGame()
    {
        if (gs is null || SERVER is not LocalServer server) return;
        LastSave = Save.Write(gs, server, TurnsStarted, World.MapType);
        SavesWritten++;
        if (StoreSaves) LocalData.Set(Save.StoreKey(World.MapType), Save.Encode(LastSave));
    }

    // Without stored saves there is none of this controller's to delete, and the store is not rewritten.
    public void DeleteSave()
    {
        if (StoreSaves) LocalData.DeleteKeya(Save.StoreKey(World.MapType));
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
    public bool Record { get; set; } = true;
    public List<string> Calls { get; } = new();
    public void FocusToAtack(TerritoryState origin, TerritoryState target, bool longAttack)
    {
        if (Record) Calls.Add("Focus " + origin.territory!.id + " " + target.territory!.id + " " + longAttack);
    }
    public void RaycastClickOnSea(bool simulate, bool special)
    {
        if (Record) Calls.Add("Sea " + simulate + " " + special);
    }
    public void ResetCamPos(bool onlyAngle)
    {
        if (Record) Calls.Add("Reset " + onlyAngle);
    }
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
    public bool Record { get; set; } = true;
    public List<(Vector3 Origin, Vector3 Target, int OriginLoss, int TargetLoss, bool PlayerAttack)> Shown { get; } = new();
    public void ShowArmiesLost(Vector3 originPosition, Vector3 targetPosition, int originLoss, int targetLoss, bool playerAttack)
    {
        if (Record) Shown.Add((originPosition, targetPosition, originLoss, targetLoss, playerAttack));
    }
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

