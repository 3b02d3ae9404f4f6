using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Multiplayer;
using Quarnel;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>Places every pool on its first territory, attacks nothing, moves nothing.</summary>
internal sealed class PassAgent : IAgent
{
    public MatchRequest? Next(GameState gs)
    {
        var me = gs.currentPlayer!;
        switch (gs.phase)
        {
            case MatchPhase.Placement:
                var pools = gs.turnArmy!;
                var mine = me.GetTerritories(gs.territoryStates);
                for (int c = 0; c < pools.Count - 1; c++)
                    if (pools[c] > 0) return MatchRequest.Fortify(mine.First(s => s.territory!.continent!.id == c).territory!.id, pools[c]);
                return MatchRequest.Fortify(mine[0].territory!.id, pools[^1]);
            case MatchPhase.Attack:
                return MatchRequest.AttackPhaseEnd();
            default:
                return MatchRequest.EndTurn();
        }
    }
}

/// <summary>A seat's player: reads the client state and returns its next request, or none.</summary>
internal interface IAgent
{
    MatchRequest? Next(GameState gs);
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

    public MatchRequest? Next(GameState gs)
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
            case MatchPhase.Placement:
                attacks = 0;
                lastAttack = null;
                var pools = gs.turnArmy!;
                if (pools[^1] > 0 && Tradeable(me) is { } trade) return MatchRequest.TradeInCards(trade);
                for (int c = 0; c < pools.Count - 1; c++)
                    if (pools[c] > 0)
                        return MatchRequest.Fortify(Pick(mine.Where(s => s.territory!.continent!.id == c).ToList()).territory!.id, pools[c]);
                return MatchRequest.Fortify(Pick(mine).territory!.id, pools[^1]);
            case MatchPhase.Attack:
                if (lastAttack is { } pair && At(pair.Target) is { amountArmy: 0 })
                {
                    var origin = At(pair.Origin);
                    return MatchRequest.Move(pair.Origin, pair.Target, Math.Min(3, origin.amountArmy - 1));
                }
                if (attacks < attacksPerTurn && BestAttack(me) is { } attack)
                {
                    attacks++;
                    lastAttack = attack;
                    return MatchRequest.Attack(attack.Origin, attack.Target);
                }
                return MatchRequest.AttackPhaseEnd();
            default:
                return Advance(gs, me) ?? MatchRequest.EndTurn();
        }
    }

    /// <summary>An interior territory's movable armies go to a neighbour nearer the front.</summary>
    private MatchRequest? Advance(GameState gs, Player me)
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
            if (to is not null) return MatchRequest.Move(id, to.territory!.id, n);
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
    public List<MatchRequest> Sent { get; } = new();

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

    public void Send(MatchRequest r, bool settle = true)
    {
        Sent.Add(r);
        r.SendTo(Api);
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
