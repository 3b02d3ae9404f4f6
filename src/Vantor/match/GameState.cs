using System.Globalization;
using DervinUtil;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// The client's mirror of one running match: the device's point of view, whose turn it is,
/// the players in turn order, every territory's state, the phase, the pools still to place, the
/// armies that may still move and the number of trades. It holds no rules; the match
/// controller changes it only through the update operations, when the authority's responses
/// arrive. The players and states are its own objects: every owner is one of <see cref="players"/>.
/// </summary>
public sealed class GameState : DebugablePrimitive, IBoardMatchState, IMatchState
{
    /// <summary>A territory's owner or armies were applied from the wire (its id); the board repaints its view.</summary>
    public static MyObservableEvent<int> OnTerritoryChanged { get => OnTerritoryChangedSlot.Value; private set => OnTerritoryChangedSlot.Value = value; }
    private static readonly HostLocal<MyObservableEvent<int>> OnTerritoryChangedSlot = new(() => new("GameState_OnTerritoryChanged"));

    /// <summary>The point of view of this device.</summary>
    public Player? thisPlayer;

    /// <summary>The player on turn; none until the first new turn.</summary>
    public Player? currentPlayer;

    public List<Player> players = new();
    public List<TerritoryState> territoryStates = new();

    /// <summary>0 place armies, 1 attack, 2 move.</summary>
    public int phase;

    public bool hasConquerATerritory;

    /// <summary>One pool per continent id, then the free pool; none until the first new turn.</summary>
    public List<int>? turnArmy { get; set; }

    /// <summary>Territory id to the armies that may still leave it; only in the move phase.</summary>
    public Dictionary<int, int>? moveArmy;

    /// <summary>Origin of the offline attack sequence that is running.</summary>
    public TerritoryState? currentSelected;

    /// <summary>False while an offline attack sequence on one pair runs.</summary>
    public bool isNewAttack = true;

    public int tradeInCount;

    /// <summary>A new local match; the point of view is the first player.</summary>
    public GameState(List<Player> players, List<TerritoryState> territoryStates) : this(players, territoryStates, 0) { }

    /// <summary>A resumed local match seen from the player at <paramref name="thisPlayerIndex"/>.</summary>
    public GameState(List<Player> players, List<TerritoryState> territoryStates, int thisPlayerIndex)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(territoryStates);
        this.players.AddRange(players);
        this.territoryStates.AddRange(territoryStates);
        thisPlayer = thisPlayerIndex >= 0 && thisPlayerIndex < this.players.Count ? this.players[thisPlayerIndex] : null;
        RebindOwners();
    }

    /// <summary>An online start from the game server's player records.</summary>
    public GameState(int selfVantorId, SFSArray territories, int thisPlayerObjectiveId, SFSArray playerRecords)
    {
        ArgumentNullException.ThrowIfNull(territories);
        ArgumentNullException.ThrowIfNull(playerRecords);
        foreach (var record in playerRecords.Objects()) players.Add(SeatReader.Read(record));
        SetOwnView(selfVantorId, thisPlayerObjectiveId, spectatorWhenAbsent: true);
        ReadTerritories(territories, bindViews: false);
    }

    /// <summary>
    /// An online start from the match room's users: their team ids from <paramref name="teams"/>
    /// by room position (a short list gives each a team of its own), then ordered by
    /// <paramref name="playerOrder"/>. An order id without a room user is skipped.
    /// </summary>
    public GameState(IReadOnlyList<SFSUser> roomUsers, int selfVantorId, IReadOnlyList<int> playerOrder, SFSArray territories,
        int thisPlayerObjectiveId, IReadOnlyList<int> teams)
    {
        ArgumentNullException.ThrowIfNull(roomUsers);
        ArgumentNullException.ThrowIfNull(playerOrder);
        ArgumentNullException.ThrowIfNull(territories);
        ArgumentNullException.ThrowIfNull(teams);
        var seated = roomUsers.Select(u => SeatReader.Read(u)).ToList();
        if (teams.Count < seated.Count) foreach (var p in seated) p.SetProgressiveId();
        else for (int i = 0; i < seated.Count; i++) seated[i].SetTeamId(teams[i]);
        foreach (int id in playerOrder)
        {
            if (seated.Find(p => p.idVantor == id) is { } p) players.Add(p);
            else error("No room user for player " + id.ToString(CultureInfo.InvariantCulture) + " of the order");
        }
        SetOwnView(selfVantorId, thisPlayerObjectiveId, spectatorWhenAbsent: true);
        ReadTerritories(territories, bindViews: false);
    }

    /// <summary>
    /// A rejoin from the game server's records. Without the own player the point of view stays
    /// empty; the message's handler decides. The board's views, when there is a board, are
    /// pointed at the new states.
    /// </summary>
    public static GameState Rejoin(IEnumerable<SFSObject> playerRecords, int selfVantorId, SFSArray territories, int thisPlayerObjectiveId)
    {
        ArgumentNullException.ThrowIfNull(playerRecords);
        ArgumentNullException.ThrowIfNull(territories);
        var gs = new GameState();
        foreach (var record in playerRecords) gs.players.Add(SeatReader.Read(record));
        gs.SetOwnView(selfVantorId, thisPlayerObjectiveId, spectatorWhenAbsent: false);
        gs.ReadTerritories(territories, bindViews: true);
        return gs;
    }

    private GameState() { }

    private void SetOwnView(int selfVantorId, int objectiveId, bool spectatorWhenAbsent)
    {
        thisPlayer = GetPlayer(selfVantorId);
        if (thisPlayer is null)
        {
            if (spectatorWhenAbsent) thisPlayer = Player.SPECTATOR;
            return;
        }
        var objectives = Objective.LIST;
        if (objectiveId >= 0 && objectiveId < objectives.Count) thisPlayer.objective = objectives[objectiveId];
        else error("Objective " + objectiveId.ToString(CultureInfo.InvariantCulture) + " is not on this map");
    }

    private void ReadTerritories(SFSArray territories, bool bindViews)
    {
        foreach (var o in territories.Objects())
        {
            if (!TryReadInt(o, TerritoryState.KeyTerritory, out int id)) continue;
            var ts = new TerritoryState(id) { amountArmy = 1 };
            territoryStates.Add(ts);
            if (bindViews && FindView(id) is { } view) view.TerritoryState = ts;
            UpdateTS(o);
        }
    }

    /// <summary>
    /// Every owner becomes this state's own player of the same idVantor, so that comparisons by
    /// object (continents held, the save's owner index, the bots) see one set of players.
    /// </summary>
    private void RebindOwners()
    {
        foreach (var s in territoryStates)
        {
            if (s.owner is not { } owner || players.Contains(owner)) continue;
            if (GetPlayer(owner.idVantor) is { } mine) s.owner = mine;
            else error("No player " + owner.idVantor.ToString(CultureInfo.InvariantCulture) + " for " + s);
        }
    }

    // ---------- Queries ----------

    private readonly IdIndex<Player> playersById = new(p => p.idVantor);
    private readonly IdIndex<TerritoryState> statesById = new(AI.StateId);

    public Player? GetPlayer(int idVantor) => playersById.Get(players, idVantor);

    /// <summary>The first state of the list with that territory id.</summary>
    public TerritoryState? GetTS(int territoryId) => statesById.Get(territoryStates, territoryId);

    /// <summary>The board's view of the territory named by "t"; none without a match controller.</summary>
    public static TerritoryObject? GetTO(SFSObject territoryObject)
    {
        ArgumentNullException.ThrowIfNull(territoryObject);
        return TryReadInt(territoryObject, TerritoryState.KeyTerritory, out int id) ? FindView(id) : null;
    }

    private static TerritoryObject? FindView(int territoryId)
    {
        if (GameController.Instance is not { } controller) return null;
        foreach (var view in controller.territoryObjects)
            if (view.Exists() && view.territoryId == territoryId) return view;
        return null;
    }

    // What the rules read and set.
    Player? IMatchState.thisPlayer { get => thisPlayer; set => thisPlayer = value; }
    Player? IMatchState.currentPlayer { get => currentPlayer; set => currentPlayer = value; }
    List<TerritoryState> IMatchState.territoryStates => territoryStates;
    int IMatchState.phase => phase;
    bool IMatchState.hasConquerATerritory => hasConquerATerritory;
    Dictionary<int, int>? IMatchState.moveArmy => moveArmy;
    int IMatchState.tradeInCount { get => tradeInCount; set => tradeInCount = value; }

    // What the board reads.
    int IBoardMatchState.phase => phase;
    Player? IBoardMatchState.thisPlayer => thisPlayer;
    IReadOnlyList<Player> IBoardMatchState.Players => players;
    bool IBoardMatchState.isNewAttack => isNewAttack;
    TerritoryState? IBoardMatchState.currentSelected => currentSelected;

    /// <summary>The current player is a human seen from this device.</summary>
    public bool IsMyTurn => currentPlayer is { isHuman: true } c && thisPlayer is { } me && c.idVantor == me.idVantor;

    /// <summary>The index of the free pool in <see cref="turnArmy"/>.</summary>
    public static int FreePoolIndex => Continent.LIST.Count;

    // ---------- Updates ----------

    /// <summary>Armies "a" and owner "o" of territory "t"; the board is told, so that its view of it is refreshed.</summary>
    public void UpdateTS(SFSObject territoryObject)
    {
        ArgumentNullException.ThrowIfNull(territoryObject);
        if (!TryReadInt(territoryObject, TerritoryState.KeyTerritory, out int id) || GetTS(id) is not { } ts)
        {
            error("No territory for " + territoryObject);
            return;
        }
        if (TryReadInt(territoryObject, TerritoryState.KeyArmies, out int armies)) ts.amountArmy = armies;
        if (TryReadInt(territoryObject, TerritoryState.KeyOwner, out int owner))
        {
            // An owner this match does not know keeps the territory with its previous owner.
            if (GetPlayer(owner) is { } p) ts.owner = p;
            else error("No player " + owner.ToString(CultureInfo.InvariantCulture) + " owns " + ts);
        }
        OnTerritoryChanged.FireEvent(id);
    }

    public void StartNewTurn(int currentPlayerIdVantor, List<int> turnArmy)
    {
        hasConquerATerritory = false;
        moveArmy = null;
        currentPlayer = GetPlayer(currentPlayerIdVantor);
        this.turnArmy = turnArmy;
        phase = MatchPhase.Placement;
    }

    /// <summary>
    /// The same pool choice as the authority's: the territory's continent pool while above 0,
    /// else the free pool, lowered by the armies added.
    /// </summary>
    public void OnFortify(int territoryId, int amountArmy)
    {
        if (GetTS(territoryId) is not { } ts) return;
        if (turnArmy is { } pools && pools.Count > 0)
        {
            int pool = pools.Count - 1;
            if (ts.territory?.continent is { } c && c.id < pools.Count - 1 && pools[c.id] > 0) pool = c.id;
            pools[pool] -= amountArmy - ts.amountArmy;
        }
        ts.amountArmy = amountArmy;
    }

    public void OnAttackPhaseStart() => phase = MatchPhase.Attack;

    public void OnAttack(SFSObject origin, SFSObject target, int eliminatedPlayerId)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        if (TryReadInt(origin, TerritoryState.KeyOwner, out int o) && TryReadInt(target, TerritoryState.KeyOwner, out int t) && o == t)
            hasConquerATerritory = true;
        UpdateTS(origin);
        UpdateTS(target);
        if (eliminatedPlayerId < 0 || GetPlayer(eliminatedPlayerId) is not { } eliminated) return;
        eliminated.isEliminated = true;
        eliminated.cards.Clear();
        eliminated.cardCount = 0;
    }

    public void OnAttackPhaseEnd()
    {
        var me = currentPlayer;
        moveArmy = new Dictionary<int, int>(me?.CountTerritories(territoryStates) ?? 0);
        phase = MatchPhase.Move;
        if (me is null) return;
        foreach (var s in territoryStates)
            if (me.Owns(s) && s.territory is { } t) moveArmy[t.id] = s.amountArmy - 1;
    }

    /// <summary>Applies both territories and returns the armies that left the origin.</summary>
    public int OnMove(SFSObject origin, SFSObject target)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        TryReadInt(origin, TerritoryState.KeyTerritory, out int originId);
        var ts = GetTS(originId);
        int before = ts?.amountArmy ?? 0;
        UpdateTS(origin);
        UpdateTS(target);
        int left = before - (ts?.amountArmy ?? 0);
        // Arrivals get no entry of their own: armies that arrive cannot move on this phase.
        if (moveArmy is not null && moveArmy.TryGetValue(originId, out int movable)) moveArmy[originId] = movable - left;
        return left;
    }

    public void OnTradeInCards(SFSArray territories, int bonusArmy, List<int> wildcards)
    {
        ArgumentNullException.ThrowIfNull(territories);
        var traded = new HashSet<int>(wildcards ?? []);
        foreach (var o in territories.Objects())
        {
            UpdateTS(o);
            if (TryReadInt(o, TerritoryState.KeyTerritory, out int id)) traded.Add(id);
        }
        tradeInCount++;
        if (currentPlayer is null) return;
        currentPlayer.cardCount -= 3;
        if (turnArmy is { Count: > 0 } pools) pools[^1] += bonusArmy;
        currentPlayer.cards.RemoveAll(c => traded.Contains(c.id));
    }

    public Player? DisconectPlayer(int disconnectedPlayerId)
    {
        var p = GetPlayer(disconnectedPlayerId);
        if (p is not null) p.isDisconnected = true;
        return p;
    }

    private static bool TryReadInt(SFSObject o, string key, out int value)
    {
        if (o.TryGetInteger(key, out long v) && v >= int.MinValue && v <= int.MaxValue)
        {
            value = (int)v;
            return true;
        }
        value = 0;
        return false;
    }
}
