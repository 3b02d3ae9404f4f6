using System.Collections;
using Engine;

namespace Vantor.Zolt;

/// <summary>
/// The bot of offline seats. One set of per-host fields serves whichever bot is on turn;
/// there are no bot objects. The bot reads the match controller's state and sends the same
/// requests a human's taps send, one per step; the controller calls <see cref="Play"/> after
/// the authority's responses, so a bot turn is a chain of steps, each after a wait of
/// <see cref="STEP"/> seconds of game time.
/// </summary>
public static partial class AI
{
    public const float NormalStep = 0.5f;
    public const float FastStep = 0.1f;

    /// <summary>Seconds of game time waited before every bot action.</summary>
    public static float STEP { get => STEPSlot.Value; set => STEPSlot.Value = value; }
    private static readonly HostLocal<float> STEPSlot = new(() => NormalStep);

    /// <summary>Armies kept back in the attack odds.</summary>
    public static int selfPreservation { get => selfPreservationSlot.Value; set => selfPreservationSlot.Value = value; }
    private static readonly HostLocal<int> selfPreservationSlot = new(() => 2);

    /// <summary>Bonus for attacking the elimination target.</summary>
    public static int killTargetPlayerPriority { get => killTargetPlayerPrioritySlot.Value; set => killTargetPlayerPrioritySlot.Value = value; }
    private static readonly HostLocal<int> killTargetPlayerPrioritySlot = new(() => 4);

    /// <summary>Raised by the planner for a territory-conquest mission and never lowered: enables the aggressive attack fallback.</summary>
    public static bool isAgressive { get => isAgressiveSlot.Value; set => isAgressiveSlot.Value = value; }
    private static readonly HostLocal<bool> isAgressiveSlot = new();

    /// <summary>The bot's own copy of the pools while it plans (continents by id, then the free pool).</summary>
    public static List<int>? turnArmy { get => turnArmySlot.Value; set => turnArmySlot.Value = value; }
    private static readonly HostLocal<List<int>?> turnArmySlot = new();

    /// <summary>The placement plan: per pool index, the armies planned per territory in the order first planned.</summary>
    public static Dictionary<int, OrderedDictionary<TerritoryState, int>>? territoriesToFortify { get => territoriesToFortifySlot.Value; set => territoriesToFortifySlot.Value = value; }
    private static readonly HostLocal<Dictionary<int, OrderedDictionary<TerritoryState, int>>?> territoriesToFortifySlot = new();

    /// <summary>The turn-start snapshot: private copies of every territory state, in the match state's order.</summary>
    public static List<TerritoryState>? fortifyTerritoryStates { get => fortifyTerritoryStatesSlot.Value; set => fortifyTerritoryStatesSlot.Value = value; }
    private static readonly HostLocal<List<TerritoryState>?> fortifyTerritoryStatesSlot = new();

    /// <summary>The free-pool targets chosen this turn (snapshot states).</summary>
    public static List<TerritoryState>? alreadyChosenTerritoriesToAttack { get => alreadyChosenTerritoriesToAttackSlot.Value; set => alreadyChosenTerritoriesToAttackSlot.Value = value; }
    private static readonly HostLocal<List<TerritoryState>?> alreadyChosenTerritoriesToAttackSlot = new();

    /// <summary>The last attack decision.</summary>
    public static ResultTerritoryAttack? tta { get => ttaSlot.Value; set => ttaSlot.Value = value; }
    private static readonly HostLocal<ResultTerritoryAttack?> ttaSlot = new();

    /// <summary>The order of the own territories for this move phase.</summary>
    public static List<TerritoryState>? playerTerritoriesTemp { get => playerTerritoriesTempSlot.Value; set => playerTerritoriesTempSlot.Value = value; }
    private static readonly HostLocal<List<TerritoryState>?> playerTerritoriesTempSlot = new();

    /// <summary>The move-phase cursor; -1 while no move pass is under way.</summary>
    public static int moveIndex { get => moveIndexSlot.Value; set => moveIndexSlot.Value = value; }
    private static readonly HostLocal<int> moveIndexSlot = new(() => -1);

    /// <summary>The movable armies of the territory being moved from; -1 outside a pass.</summary>
    public static int lastTurnArmy { get => lastTurnArmySlot.Value; set => lastTurnArmySlot.Value = value; }
    private static readonly HostLocal<int> lastTurnArmySlot = new(() => -1);

    /// <summary>
    /// The controller the bot serves when it is not the game scene's (a controller without a
    /// scene, as in the benchmarks); none means the game scene's (<see cref="SceneMatch"/>).
    /// </summary>
    public static IMatchSeat? Controller { get => ControllerSlot.Value; set => ControllerSlot.Value = value; }
    private static readonly HostLocal<IMatchSeat?> ControllerSlot = new();

    private static Routine? pendingStep { get => pendingStepSlot.Value; set => pendingStepSlot.Value = value; }
    private static readonly HostLocal<Routine?> pendingStepSlot = new();

    /// <summary>Every per-host field back to its start value, no step pending.</summary>
    internal static void ResetState()
    {
        pendingStep?.Stop();
        pendingStep = null;
        Controller = null;
        STEP = NormalStep;
        selfPreservation = 2;
        killTargetPlayerPriority = 4;
        isAgressive = false;
        turnArmy = null;
        territoriesToFortify = null;
        fortifyTerritoryStates = null;
        alreadyChosenTerritoriesToAttack = null;
        tta = null;
        ClearMovePass();
    }

    /// <summary>The match controller the bot reads and sends through.</summary>
    public static IMatchSeat? GAME => Controller ?? SceneMatch.Controller;

    /// <summary>A bot step is waiting for its turn to run.</summary>
    public static bool IsStepPending => pendingStep is { IsDone: false };

    /// <summary>
    /// One bot step after the wait, when the player on turn is a bot; with
    /// <paramref name="isTurnStart"/> the step begins the turn (snapshot, trade or plan).
    /// </summary>
    public static void Play(bool isTurnStart)
    {
        if (GAME is not { } game || game.gs?.currentPlayer is not { isHuman: false }) return;
        pendingStep = game.StartRoutine(PlayRoutine(isTurnStart));
    }

    /// <summary>After a trade response: the bonus joins the free pool of the plan, which is made now, and the bot goes on.</summary>
    public static void TradeInCards(int bonusArmy)
    {
        if (GAME is not { } game || game.SERVER is { IsOnline: true } || game.gs?.currentPlayer is not { isHuman: false }) return;
        if (turnArmy is null) Debugg("turnArmy é null! Vai dar merda!");
        else turnArmy[FreePool] += bonusArmy;
        PrepareFortify();
        Play(false);
    }

    /// <summary>The wait before each bot action: 0.1 s in fast mode, else 0.5 s.</summary>
    public static void SetStep(bool fast) => STEP = fast ? FastStep : NormalStep;

    // A wait reads its length only when it is yielded: one object per length serves every step.
    private static WaitForSeconds? wait { get => waitSlot.Value; set => waitSlot.Value = value; }
    private static readonly HostLocal<WaitForSeconds?> waitSlot = new();

    private static WaitForSeconds Wait()
    {
        if (wait is null || wait.Seconds != STEP) wait = new WaitForSeconds(STEP);
        return wait;
    }

    private static IEnumerator PlayRoutine(bool isTurnStart)
    {
        yield return Wait();
        RunStep(isTurnStart);
    }

    /// <summary>One step: at most one request.</summary>
    internal static void RunStep(bool isTurnStart)
    {
        if (GAME is not { } game || game.gs is not { currentPlayer: { } me } gs) return;
        if (isTurnStart)
        {
            TurnStart(gs);
            if (CanTradeInCards(me.cards))
            {
                if (SelectCardsToTrade(me.cards) is { } cards)
                {
                    var ids = new List<int>(cards.Count);
                    foreach (var c in cards) ids.Add(c.id);
                    game.TradeInCardsRequest(ids);
                }
                return;
            }
            PrepareFortify();
        }
        switch (gs.phase)
        {
            case MatchPhase.Placement: PlayFortifyPhase(game); break;
            case MatchPhase.Attack: PlayAttackPhase(game, gs); break;
            case MatchPhase.Move: PlayMovePhase(game, gs); break;
            default: Debugg("Fase desconhecida!"); break;
        }
    }

    /// <summary>
    /// The per-turn fields start afresh. The conquest move and the move pass are cleared too:
    /// a leftover of a match that ended or was left mid-turn must not steer this one.
    /// </summary>
    internal static void TurnStart(IMatchState gs)
    {
        var me = gs.currentPlayer!;
        if (Tracing) Debugg((me.zoltColor?.name ?? "null") + " : " + (me.objective?.text ?? "null"));
        // Last turn's lists and plan are emptied and refilled: nothing holds them past their turn.
        if (alreadyChosenTerritoriesToAttack is { } chosen) chosen.Clear();
        else alreadyChosenTerritoriesToAttack = new List<TerritoryState>();
        int c = Continent.LIST.Count;
        territoriesToFortify = EmptyPlan(territoriesToFortify, c + 1);
        if (gs.turnArmy is not { } pools) turnArmy = null;
        else if (turnArmy is { } mine && !ReferenceEquals(mine, pools))
        {
            mine.Clear();
            mine.AddRange(pools);
        }
        else turnArmy = new List<int>(pools);
        // Last turn's copies are refilled in place: nothing holds them past their turn.
        var live = gs.territoryStates;
        var copies = fortifyTerritoryStates is { } last && last.Count == live.Count ? last : new List<TerritoryState>(live.Count);
        bool refill = copies.Count == live.Count;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (!refill) copies.Add(new TerritoryState { territory = s.territory, owner = s.owner, amountArmy = s.amountArmy });
            else
            {
                var copy = copies[i];
                copy.territory = s.territory;
                copy.owner = s.owner;
                copy.amountArmy = s.amountArmy;
            }
        }
        fortifyTerritoryStates = copies;
        Index(snapshotById, copies);
        tta = null;
        ClearMovePass();
    }

    /// <summary>A plan with an empty entry list for each of <paramref name="pools"/> pool indices, <paramref name="last"/> emptied when it has that shape.</summary>
    private static Dictionary<int, OrderedDictionary<TerritoryState, int>> EmptyPlan(Dictionary<int, OrderedDictionary<TerritoryState, int>>? last, int pools)
    {
        bool fits = last is not null && last.Count == pools;
        for (int i = 0; fits && i < pools; i++) fits = last!.ContainsKey(i);
        if (fits)
        {
            foreach (var entries in last!.Values) entries.Clear();
            return last;
        }
        var plan = new Dictionary<int, OrderedDictionary<TerritoryState, int>>(pools);
        for (int i = 0; i < pools; i++) plan[i] = new OrderedDictionary<TerritoryState, int>();
        return plan;
    }

    private static void ClearMovePass()
    {
        playerTerritoriesTemp = null;
        moveIndex = -1;
        lastTurnArmy = -1;
    }

    // ---------- Cards ----------

    /// <summary>A symbol held three times, the three symbols each held, or a wildcard in a hand of more than two.</summary>
    public static bool CanTradeInCards(IReadOnlyList<Territory>? cards)
    {
        if (cards is null) return false;
        int wild = 0, s1 = 0, s2 = 0, s3 = 0;
        foreach (var c in cards)
        {
            switch (c.symbol)
            {
                case 0: wild++; break;
                case 1: s1++; break;
                case 2: s2++; break;
                case 3: s3++; break;
            }
        }
        return s1 >= 3 || s2 >= 3 || s3 >= 3 || (s1 > 0 && s2 > 0 && s3 > 0) || (wild > 0 && cards.Count > 2);
    }

    // Hand positions of the combinations, in the order they are offered.
    private static readonly int[][] Combinations =
    [
        [0, 1, 2],
        [0, 1, 3], [0, 2, 3], [1, 2, 3],
        [0, 1, 4], [0, 2, 4], [1, 2, 4], [0, 3, 4], [1, 3, 4], [2, 3, 4],
    ];

    /// <summary>
    /// Of the combinations that trade, the one holding the most of the bot's own territories
    /// (wildcards never count); the earlier one on a tie. Cards past the fifth are never offered.
    /// </summary>
    public static List<Territory>? SelectCardsToTrade(IReadOnlyList<Territory> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Count < 3)
        {
            Debugg("!!! ERRO !!! AI - Já foi testado que o jogador podia trocar carta, mas a mão dele tem menos que 3 cartas!");
            return null;
        }
        int offered = cards.Count >= 5 ? Combinations.Length : cards.Count == 4 ? 4 : 1;
        var me = GAME?.gs?.currentPlayer;
        List<Territory>? best = null;
        int bestOwned = -1;
        for (int k = 0; k < offered; k++)
        {
            var combo = Combinations[k];
            var trio = new List<Territory>(3) { cards[combo[0]], cards[combo[1]], cards[combo[2]] };
            if (!CanTradeInCards(trio)) continue;
            int owned = 0;
            foreach (var card in trio)
                if (!card.IsWildcard && me is not null && SnapshotState(card.id) is { owner: { } o } && o.idVantor == me.idVantor) owned++;
            if (owned > bestOwned)
            {
                best = trio;
                bestOwned = owned;
            }
        }
        return best;
    }

    // ---------- Shared helpers ----------

    private static int FreePool => Continent.LIST.Count;

    // Territory ids reach 43 (the wildcards); states indexed by id for the scans.
    private const int IdSlots = Territory.Wildcard2Id + 1;
    private static TerritoryState?[] snapshotById => snapshotByIdSlot.Value;
    private static readonly HostLocal<TerritoryState?[]> snapshotByIdSlot = new(() => new TerritoryState?[IdSlots]);
    private static TerritoryState?[] liveById { get => liveByIdSlot.Value; set => liveByIdSlot.Value = value; }
    private static readonly HostLocal<TerritoryState?[]> liveByIdSlot = new(() => new TerritoryState?[IdSlots]);
    // The live states change in place; the index is rebuilt only for another list.
    private static IdIndex<TerritoryState> liveIndex => liveIndexSlot.Value;
    private static readonly HostLocal<IdIndex<TerritoryState>> liveIndexSlot = new(() => new(StateId, IdSlots));

    internal static int StateId(TerritoryState s) => s.territory?.id ?? IdIndex<TerritoryState>.NoId;

    private static void FollowLive(List<TerritoryState> states) => liveById = liveIndex.Slots(states);

    private static void Index(TerritoryState?[] byId, List<TerritoryState> states)
    {
        Array.Clear(byId);
        foreach (var s in states)
            if (s.territory is { } t && t.id >= 0 && t.id < IdSlots && byId[t.id] is null) byId[t.id] = s;
    }

    private static TerritoryState? SnapshotState(int territoryId) => StateIn(snapshotById, territoryId);

    // The scans read the index once and look up through this.
    private static TerritoryState? StateIn(TerritoryState?[] byId, int territoryId) =>
        territoryId >= 0 && territoryId < IdSlots ? byId[territoryId] : null;

    /// <summary>The first state of the list with that territory id.</summary>
    public static TerritoryState? GetTS(int territoryId, List<TerritoryState> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var s in list)
            if (s.territory?.id == territoryId) return s;
        return null;
    }

    /// <summary>A uniform whole number in 0 .. x-1, from the match's source.</summary>
    public static int Rand(int x) => RandomSources.Match.Range(0, x);

    private static bool SameId(Player? a, Player? b) => a is not null && b is not null && a.idVantor == b.idVantor;

    // Traces cost their text only when someone listens.
    private static bool Tracing
    {
        get
        {
            global::Debug.Break();
            return global::Debug.Output is not null;
        }
    }

    public static void Debugg(object? value)
    {
        // The line's text is built only when someone listens.
        if (!Tracing) return;
        global::Debug.Log("[!AI!] " + (value?.ToString() ?? "null"));
    }
}
