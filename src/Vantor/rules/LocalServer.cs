using System.Collections;
using System.Globalization;
using Engine;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The in-process authority of an offline match. It keeps its own players and board,
/// validates every request of the match client against them, resolves it and answers
/// through the controller's response entry points with the arguments the game server would
/// send. Every rule step is a plain synchronous method; the routines on the controller only
/// pace them (wait for the board, and for the match client's presentation of a battle), so
/// fast mode is the same path without waits. Dice, deals and shuffles come from the match's own seeded source.
/// A refused request changes nothing and is answered by nothing, with an "[ANTI-CHEAT]" trace.
/// </summary>
public sealed partial class LocalServer : DebugablePrimitive, ServerInterface
{
    /// <summary>The game-round period of the offline interstitial.</summary>
    public const int FREQUENCY_DE_AD_OFFLINE = 5;

    /// <summary>The settings-store key of the oldest saves, dropped whenever a turn finds the match over.</summary>
    public const string SettingsSaveKey = "save";

    public const string KeyFastMode = "fastIA";
    public const string KeySoldierAnimation = "SoldierAnimation";
    public const string KeyNoAnimations = "NoAnimations";

    private const string Cheat = "[ANTI-CHEAT]";

    /// <summary>The objective distribution of new matches.</summary>
    public static IObjectiveHandler ObjectiveHandler { get => ObjectiveHandlerSlot.Value; set => ObjectiveHandlerSlot.Value = value; }
    private static readonly HostLocal<IObjectiveHandler> ObjectiveHandlerSlot = new(() => new DefaultObjectiveHandler());

    /// <summary>The player on turn: the authority's own object. Outlives the match.</summary>
    public static Player? currentPlayer { get => currentPlayerSlot.Value; set => currentPlayerSlot.Value = value; }
    private static readonly HostLocal<Player?> currentPlayerSlot = new();

    /// <summary>The armies still to place this turn by pool (continents by id, then the free pool); none outside placement.</summary>
    public static List<int>? turnArmy { get => turnArmySlot.Value; set => turnArmySlot.Value = value; }
    private static readonly HostLocal<List<int>?> turnArmySlot = new();

    /// <summary>Set by the end of the match; the match controller clears it when an offline match scene starts.</summary>
    public static Player? winner { get => winnerSlot.Value; set => winnerSlot.Value = value; }
    private static readonly HostLocal<Player?> winnerSlot = new();

    /// <summary>The authority's players in turn order.</summary>
    public readonly List<Player> players = new();

    /// <summary>One state per territory, in dealing order.</summary>
    public readonly List<TerritoryState> territoryStates = new();

    /// <summary>The draw pile, wildcards included.</summary>
    public readonly List<Territory> deck = new();

    /// <summary>0 place armies, 1 attack, 2 move.</summary>
    public byte turnPhase;

    public int tradeInCount;

    /// <summary>Game rounds completed: raised each time the turn passes from the last player back to the first.</summary>
    public int roundCount;

    public bool hasConquerATerritory;

    /// <summary>The move a conquest left pending, or none.</summary>
    public TerritoryState? conquerorTerritory;
    public TerritoryState? conqueredTerritory;

    /// <summary>Armies that may still leave each own territory in the move phase.</summary>
    public Dictionary<int, int>? moveArmy;

    /// <summary>The game round of the last pause and interstitial decision.</summary>
    public int lastAdIndex = 1;

    /// <summary>Loop counter of the end of the match.</summary>
    public int continentCount;

    private readonly IMatchClient controller;
    private readonly GameRandom random;

    // The match client shows the battles; this authority's own presentation keeps its views and epic mark.
    private readonly IBattlePresentation battles;

    // While a new turn is announced, a save written names the turn that just ended.
    private bool announcingTurn;
    private int endedTurnRound;

    private LocalServer(IMatchClient controller, GameRandom? random)
    {
        this.controller = controller ?? throw new ArgumentNullException(nameof(controller));
        battles = controller.NewBattlePresentation();
        this.random = random ?? RandomSources.Match;
        // Pools belong to a turn: none is open until this match's first turn starts.
        turnArmy = null;
    }

    /// <summary>
    /// A new match for the seats of the local set-up: shuffles the seats, deals the territory
    /// cards round the table, rotates the order so the players with one territory more play
    /// last, hands out objectives, hands the controller its match state and starts the first
    /// turn once the board has been revealed.
    /// </summary>
    public LocalServer(IMatchClient controller, List<Player> seats, GameRandom? random = null) : this(controller, random)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Count == 0) throw new ArgumentException("A match needs players", nameof(seats));

        players.AddRange(seats);
        Shuffle(players, this.random);

        deck.AddRange(Territory.LIST);
        Shuffle(deck, this.random);

        var objectives = new List<Objective>(Objective.LIST);
        foreach (var color in VantorColor.LIST)
            if (!players.Any(p => ReferenceEquals(p.zoltColor, color)))
                objectives.RemoveAll(o => ReferenceEquals(o.target, color));

        int n = players.Count;
        for (int i = 0; i < deck.Count; i++)
            territoryStates.Add(new TerritoryState(deck[i].id, players[i % n], 1));

        for (int r = deck.Count % n; r > 0; r--)
        {
            var first = players[0];
            players.RemoveAt(0);
            players.Add(first);
        }

        ObjectiveHandler.Distribute(players, objectives, this.random);

        deck.Add(Territory.Wildcard1);
        deck.Add(Territory.Wildcard2);
        Shuffle(deck, this.random);

        var copies = players.Select(p => new Player(p.idVantor, p.GetName, p.zoltColor, p.isHuman, p.TeamId, p.objective, 0)).ToList();
        var states = territoryStates.Select(s => new TerritoryState(s.territory!.id, s.owner, 1)).ToList();
        controller.NewMatchState(copies, states, 0);
        controller.CheckIfPlayingWithTeams(copies);
        controller.StartRoutine(StartGame());
    }

    private IEnumerator StartGame()
    {
        yield return new WaitUntil(() => controller.draftFinished);
        StartNewTurn();
    }

    // ---------- Queries ----------

    public bool IsOnline => false;

    private readonly IdIndex<TerritoryState> statesById = new(AI.StateId);

    /// <summary>The first state of the list with that territory id.</summary>
    public TerritoryState? GetTS(int territoryId) => statesById.Get(territoryStates, territoryId);

    public bool IsGameOver => winner is not null;

    /// <summary>The game round a save written now must name: the ending turn's while a new turn is announced.</summary>
    public int SaveRound => announcingTurn ? endedTurnRound : roundCount;

    /// <summary>The index of the free pool in <see cref="turnArmy"/>.</summary>
    public static int FreePool => Continent.LIST.Count;

    private static string Name => currentPlayer?.GetName ?? "null";

    private static bool IsCurrent(Player? p) => p is not null && currentPlayer is not null && p.idVantor == currentPlayer.idVantor;

    // ---------- Turn cycle ----------

    /// <summary>
    /// Ends the turn of the player on turn: his card if he conquered, the next player who is
    /// still in, that player's pools, and the announcements to the controller. Stops for good
    /// once the match has a winner.
    /// </summary>
    public void StartNewTurn()
    {
        if (winner is not null)
        {
            Prefs.DeleteKey(SettingsSaveKey);
            log("Save deleted");
            Prefs.Save();
            controller.UpdateFastModeCanvasVisibility(false);
            return;
        }

        int endedRound = roundCount;
        var ended = currentPlayer;

        if (ended is not null && hasConquerATerritory && ended.cards.Count <= 4) DrawCard(ended);

        NextPlayer(ended);
        OpenPools();

        if (ended is not null && endedRound > 0) SendCards(ended);

        var next = currentPlayer!;
        if (endedRound != lastAdIndex && next.isHuman)
        {
            if (endedRound > 0 && endedRound % FREQUENCY_DE_AD_OFFLINE == 0) RequestInterstitial();
            lastAdIndex = endedRound;
            VantorUtil.PauseGame();
        }

        AnnounceTurn(endedRound);
    }

    /// <summary>
    /// A human's turn after every fifth game round asks for the offline interstitial; the ads
    /// manager of the start-up scene listens while it lives and shows it without being waited for.
    /// </summary>
    public static event Action? InterstitialDue
    {
        add => InterstitialDueSlot.Value += value;
        remove => InterstitialDueSlot.Value -= value;
    }
    private static readonly HostLocal<Action?> InterstitialDueSlot = new();

    // Without a listener there is no ad.
    private static void RequestInterstitial()
    {
        if (InterstitialDueSlot.Value is { } due) due();
        else log("No ads manager: no offline interstitial");
    }

    private void AnnounceTurn(int endedRound)
    {
        announcingTurn = true;
        endedTurnRound = endedRound;
        try
        {
            controller.StartNewTurnResponse(currentPlayer!.idVantor, new List<int>(turnArmy!));
        }
        finally
        {
            announcingTurn = false;
        }
    }

    /// <summary>
    /// One card from a random position of the pile. A pile emptied by the draw is refilled at
    /// once with every card nobody holds; a pile that is already empty gives nothing.
    /// </summary>
    private void DrawCard(Player p)
    {
        if (deck.Count == 0)
        {
            log("The deck is empty: no card for " + p.GetName);
            return;
        }
        int i = random.Range(0, deck.Count);
        p.cards.Add(deck[i]);
        p.cardCount = p.cards.Count;
        deck.RemoveAt(i);
        if (deck.Count == 0) RefillDeck();
    }

    private void RefillDeck()
    {
        deck.AddRange(Territory.LIST);
        deck.Add(Territory.Wildcard1);
        deck.Add(Territory.Wildcard2);
        foreach (var p in players)
            foreach (var card in p.cards)
                deck.Remove(card);
        Shuffle(deck, random);
    }

    /// <summary>
    /// The next position after the player on turn (the first when he is not in the list),
    /// wrapping to the first with a new game round, skipping the eliminated and disconnected;
    /// back at <paramref name="ended"/> nobody else can play.
    /// </summary>
    private void NextPlayer(Player? ended)
    {
        int stop = ended is null ? -1 : players.IndexOf(ended);
        for (int tries = 0; tries <= players.Count; tries++)
        {
            int candidate = (currentPlayer is null ? -1 : players.IndexOf(currentPlayer)) + 1;
            if (candidate >= players.Count)
            {
                candidate = 0;
                roundCount++;
            }
            currentPlayer = players[candidate];
            if (candidate == stop || (!currentPlayer.isDisconnected && !currentPlayer.isEliminated)) return;
        }
    }

    /// <summary>Continent bonuses held whole, then the free pool of half the territories held, at least 3.</summary>
    private void OpenPools()
    {
        var p = currentPlayer!;
        var continents = Continent.LIST;
        var pools = new List<int>(continents.Count + 1);
        for (int i = 0; i < continents.Count; i++) pools.Add(p.HasContinent(continents[i], territoryStates) ? continents[i].bonusArmy : 0);
        pools.Add(Math.Max(3, CountHeld(p) / 2));
        turnArmy = pools;
        hasConquerATerritory = false;
        turnPhase = MatchPhase.Placement;
        // The last move phase's allowances belong to the turn that ended.
        moveArmy = null;
    }

    /// <summary>The territories held by a player of that idVantor.</summary>
    private int CountHeld(Player p) => p.CountTerritories(territoryStates);

    private void SendCards(Player p)
    {
        var ids = new List<int>(p.cards.Count);
        foreach (var c in p.cards) ids.Add(c.id);
        controller.CardsResponse(p.cards.Count, p.idVantor, ids);
    }

    // ---------- Placement ----------

    /// <summary>
    /// Places armies from one pool: the territory's continent pool while it still holds
    /// armies, else the free pool; never split across pools. Spending the last pool opens the
    /// attack phase, or in the first game round passes the turn at once.
    /// </summary>
    public void FortifyRequest(int territoryId, int amount)
    {
        const string where = Cheat + "[LocalServer.FortifyRequest] ";
        var ts = GetTS(territoryId);
        if (ts is null || winner is not null || turnArmy is not { } pools || amount <= 0 || turnPhase != MatchPhase.Placement || !IsCurrent(ts.owner))
        {
            log(where + Name);
            return;
        }
        int pool = FreePool;
        if (ts.territory?.continent is { } c && c.id < FreePool && pools[c.id] > 0) pool = c.id;
        if (pools[pool] < amount)
        {
            log(where + Name + " tentou fortificar mais exércitos do que o disponível.");
            return;
        }

        pools[pool] -= amount;
        ts.amountArmy += amount;
        bool spent = true;
        foreach (int left in pools)
            if (left > 0) spent = false;
        if (spent)
        {
            turnArmy = null;
            turnPhase = MatchPhase.Attack;
        }

        int w = PlacementWinner();
        controller.FortifyResponse(territoryId, ts.amountArmy, w);
        if (w >= 0)
        {
            EndGame();
            return;
        }
        if (!spent) return;
        if (roundCount != 0) controller.AttackPhaseStartResponse();
        else StartNewTurn();
    }

    /// <summary>After a placement the objective wins, and so does holding every continent.</summary>
    private int PlacementWinner()
    {
        var p = currentPlayer!;
        return p.CheckObjective(territoryStates) || HoldsEveryContinent(p) ? ObjectiveId(p) : -1;
    }

    private bool HoldsEveryContinent(Player p)
    {
        var continents = Continent.LIST;
        for (int i = 0; i < continents.Count; i++)
            if (!p.HasContinent(continents[i], territoryStates)) return false;
        return true;
    }

    private static int ObjectiveId(Player p) => Math.Max(0, p.objective?.id ?? 0);

    private int ObjectiveWinner() => currentPlayer!.CheckObjective(territoryStates) ? ObjectiveId(currentPlayer) : -1;

    // ---------- State hash ----------

    /// <summary>
    /// A fingerprint of the whole match: board, hands, draw pile, phase, pools, pending move,
    /// movable armies, player on turn, rounds, trades and winner. Players are named by their
    /// place in the turn order, so a match resumed from its save hashes like the match itself.
    /// </summary>
    public ulong Hash()
    {
        // FNV-1a over whole 32-bit words.
        const ulong prime = 1099511628211UL;
        ulong h = 14695981039346656037UL;
        h = (h ^ (uint)roundCount) * prime;
        h = (h ^ turnPhase) * prime;
        h = (h ^ (uint)tradeInCount) * prime;
        h = (h ^ (hasConquerATerritory ? 1u : 0u)) * prime;
        h = (h ^ (uint)Seat(currentPlayer)) * prime;
        h = (h ^ (uint)Seat(winner)) * prime;
        h = (h ^ (uint)(conquerorTerritory?.territory?.id ?? -1)) * prime;
        h = (h ^ (uint)(conqueredTerritory?.territory?.id ?? -1)) * prime;
        h = (h ^ (uint)(turnArmy?.Count ?? -1)) * prime;
        if (turnArmy is { } pools)
            foreach (int a in pools) h = (h ^ (uint)a) * prime;
        h = (h ^ (uint)(moveArmy?.Count ?? -1)) * prime;
        if (moveArmy is { } movable)
        {
            // Order-free: a sum over the entries.
            ulong sum = 0;
            foreach (var (id, n) in movable) sum += ((((ulong)(uint)id) << 32) | (uint)n) * prime;
            h = (h ^ sum) * prime;
        }
        foreach (var s in territoryStates)
        {
            h = (h ^ (uint)(s.territory?.id ?? -1)) * prime;
            h = (h ^ (uint)Seat(s.owner)) * prime;
            h = (h ^ (uint)s.amountArmy) * prime;
        }
        foreach (var p in players)
        {
            h = (h ^ (p.isEliminated ? 1u : 0u)) * prime;
            h = (h ^ (uint)p.cards.Count) * prime;
            foreach (var c in p.cards) h = (h ^ (uint)c.id) * prime;
        }
        h = (h ^ (uint)deck.Count) * prime;
        foreach (var c in deck) h = (h ^ (uint)c.id) * prime;
        return h;
    }

    private int Seat(Player? p) => p is null ? -1 : players.IndexOf(p);

    // ---------- Settings and helpers ----------

    private static bool Flag(string key) => LocalData.storage.TryGetValue(key, out var v) && v is true;

    private static bool FastMode => Flag(KeyFastMode);

    /// <summary>A uniform shuffle from the given source.</summary>
    internal static void Shuffle<T>(List<T> list, GameRandom random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>One die: uniform from 1 to 6.</summary>
    public int DiceRoll() => random.Range(1, 7);

    private static string Ids(IEnumerable<int> ids) => string.Join(" ", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));
}
