using Engine;
namespace Vantor.Zolt;

/// <summary>One attack decision of the bot: live states of the match, so later steps see their armies.</summary>
public sealed class ResultTerritoryAttack
{
    public TerritoryState? tsOrigin;
    public TerritoryState? tsTarget;

    /// <summary>The attack score; 0 for an aggressive choice.</summary>
    public double factor;
}

// The attack and move phases. Both read the live match state, so they see every conquest and
// move as it happens; the missing counts still come from the turn-start snapshot.
public static partial class AI
{
    // The five territories of the classic map the spreading rule leaves alone when nothing
    // threatens them: Madagascar, South Africa, Sudan, Ottawa and Labrador.
    private static readonly int[] ClassicQuietTerritories = [37, 36, 34, 5, 4];

    /// <summary>One attack step: the open conquest move, else the best attack, else the end of the attack phase.</summary>
    public static void PlayAttackPhase() => WithGame(PlayAttackPhase);

    /// <summary>One move step of the pass over the own territories; the end of the turn when it is through.</summary>
    public static void PlayMovePhase() => WithGame(PlayMovePhase);

    private static void WithGame(Action<IMatchSeat, IMatchState> step)
    {
        if (GAME is { gs: { currentPlayer: not null } gs } game) step(game, gs);
    }

    private static void PlayAttackPhase(IMatchSeat game, IMatchState gs)
    {
        FollowLive(gs.territoryStates);
        if (tta is { tsOrigin: { } from, tsTarget: { amountArmy: 0 } to })
        {
            Move(game, gs, from, to, Math.Min(3, (int)Math.Ceiling(from.amountArmy * 0.5)));
            return;
        }
        bool aggressive = isAgressive;
        var choice = GetTerritoryToAttack(gs);
        if (choice is null && aggressive) choice = GetTerritoryToAttackAgressive(gs);
        tta = choice;
        if (choice is { tsOrigin: { } o, tsTarget: { } t }) game.AttackRequest(o.territory!.id, t.territory!.id);
        else game.AttackPhaseEndRequest();
    }

    /// <summary>The best scored attack of the live board, or none.</summary>
    public static ResultTerritoryAttack? GetTerritoryToAttack() =>
        GAME?.gs is { currentPlayer: not null } gs ? GetTerritoryToAttack(gs) : null;

    private static ResultTerritoryAttack? GetTerritoryToAttack(IMatchState gs)
    {
        FollowLive(gs.territoryStates);
        var live = liveById;
        int keep = selfPreservation, killBonus = killTargetPlayerPriority;
        var me = gs.currentPlayer!;
        bool conquered = gs.hasConquerATerritory;
        var target = me.objective?.info?.playerTarget;
        TerritoryState? bestOrigin = null, bestTarget = null;
        double bestFactor = 0;
        // Each target keeps the first origin that qualified.
        Span<bool> taken = stackalloc bool[IdSlots];
        var continents = Continent.LIST;
        Span<int> missingOf = stackalloc int[continents.Count];
        CountLeftPerContinent(missingOf);
        foreach (var o in gs.territoryStates)
        {
            if (!SameId(o.owner, me) || o.amountArmy <= 1) continue;
            foreach (var nt in o.territory!.NeighbourSpan)
            {
                if (StateIn(live, nt.id) is not { } n || SameId(n.owner, me)) continue;
                int a = o.amountArmy - 1;
                int b = a - n.amountArmy - keep;
                double factor = 1 - PowerOf06(b);
                int missing = nt.continent is { id: var nc } && nc >= 0 && nc < missingOf.Length ? missingOf[nc] : -1;
                if (missing == 1) factor = 1;
                if (factor > 0.6 && nt.continent?.id != o.territory.continent?.id) factor = a * 0.01 + (missing == 0 ? 0.6 : 0.4);
                if (target is not null && n.owner?.zoltColor is { } colour && colour.id == target.id)
                    factor += b >= 1 ? killBonus : 0;
                bool qualifies = factor >= 0.6 || (factor >= 0 && !conquered);
                if (!qualifies || taken[nt.id]) continue;
                taken[nt.id] = true;
                if (bestOrigin is null || factor >= bestFactor)
                {
                    bestOrigin = o;
                    bestTarget = n;
                    bestFactor = factor;
                }
            }
        }
        return bestOrigin is null ? null : new ResultTerritoryAttack { tsOrigin = bestOrigin, tsTarget = bestTarget, factor = bestFactor };
    }

    // 0.6 to the power b for the usual range of b, computed once: the same values Math.Pow gives.
    private const int PowerSpan = 64;
    private static readonly double[] powersOf06 = Enumerable.Range(-PowerSpan, 2 * PowerSpan + 1).Select(k => Math.Pow(0.6, k)).ToArray();

    private static double PowerOf06(int b) => b >= -PowerSpan && b <= PowerSpan ? powersOf06[b + PowerSpan] : Math.Pow(0.6, b);

    /// <summary>The first attack of an own territory at least <c>agressiveMultiplier</c> times as strong as its neighbour.</summary>
    public static ResultTerritoryAttack? GetTerritoryToAttackAgressive() =>
        GAME?.gs is { currentPlayer: not null } gs ? GetTerritoryToAttackAgressive(gs) : null;

    private static ResultTerritoryAttack? GetTerritoryToAttackAgressive(IMatchState gs)
    {
        FollowLive(gs.territoryStates);
        var live = liveById;
        var me = gs.currentPlayer!;
        int mult = me.agressiveMultiplier;
        foreach (var o in gs.territoryStates)
        {
            if (!SameId(o.owner, me) || o.amountArmy < 2 || o.amountArmy < mult) continue;
            foreach (var nt in o.territory!.NeighbourSpan)
            {
                if (StateIn(live, nt.id) is not { } n || SameId(n.owner, me) || o.amountArmy < n.amountArmy * mult) continue;
                Debugg("Agressivecall");
                return new ResultTerritoryAttack { tsOrigin = o, tsTarget = n, factor = 0 };
            }
        }
        return null;
    }

    private static void PlayMovePhase(IMatchSeat game, IMatchState gs)
    {
        FollowLive(gs.territoryStates);
        var me = gs.currentPlayer!;
        if (moveIndex < 0 || playerTerritoriesTemp is null)
        {
            playerTerritoriesTemp = Shuffled(me, gs.territoryStates);
            moveIndex = 0;
        }
        var order = playerTerritoriesTemp;
        var movable = gs.moveArmy;
        Span<int> front = stackalloc int[IdSlots];
        FrontDistance(gs, me, front);
        int strongest = StrongestEnemyNeighbour(gs, me);
        while (true)
        {
            while (moveIndex < order.Count && Movable(movable, order[moveIndex]) < 1) moveIndex++;
            if (moveIndex >= order.Count)
            {
                ClearMovePass();
                game.EndTurnRequest();
                Debugg("TURN ENDED");
                return;
            }
            var t = order[moveIndex];
            lastTurnArmy = Movable(movable, t);
            if (TryMove(game, gs, t, front, strongest)) return;
            moveIndex++;
        }
    }

    /// <summary>
    /// The own territories in a random order: each, in list order, gets a fresh random key and
    /// they are sorted by the keys. The order is this host's one move-order list, refilled each pass.
    /// </summary>
    private static List<TerritoryState> Shuffled(Player me, List<TerritoryState> states)
    {
        var mine = moveMine;
        mine.Clear();
        foreach (var s in states)
            if (me.Owns(s)) mine.Add(s);
        int n = mine.Count;
        if (moveKeys.Length < n) moveKeys = new (uint Key, int Index)[Math.Max(n, IdSlots)];
        var keyed = moveKeys;
        for (int k = 0; k < n; k++) keyed[k] = (RandomSources.Match.NextUInt(), k);
        // Index breaks ties between keys: the order is the one sorted key order.
        Array.Sort(keyed, 0, n);
        var order = moveOrder;
        order.Clear();
        for (int k = 0; k < n; k++) order.Add(mine[keyed[k].Index]);
        return order;
    }

    // The move pass's own territories, their keys and their order, kept for the next pass.
    private static List<TerritoryState> moveMine => moveMineSlot.Value;
    private static readonly HostLocal<List<TerritoryState>> moveMineSlot = new(() => new());
    private static (uint Key, int Index)[] moveKeys { get => moveKeysSlot.Value; set => moveKeysSlot.Value = value; }
    private static readonly HostLocal<(uint Key, int Index)[]> moveKeysSlot = new(() => []);
    private static List<TerritoryState> moveOrder => moveOrderSlot.Value;
    private static readonly HostLocal<List<TerritoryState>> moveOrderSlot = new(() => new());

    private static int Movable(Dictionary<int, int>? movable, TerritoryState s) =>
        movable is not null && s.territory is { } t && movable.TryGetValue(t.id, out int n) ? n : 0;

    /// <summary>
    /// The move rules for one own territory; true when a move was sent. An inland stack that
    /// outnumbers every enemy territory the bot borders goes only to a neighbour nearer the
    /// front: the rules alone send it to the first quiet neighbour, and from there back the
    /// next turn, so the bot's strongest force would swing between inland territories for
    /// ever and never fight.
    /// </summary>
    private static bool TryMove(IMatchSeat game, IMatchState gs, TerritoryState t, ReadOnlySpan<int> front, int strongestEnemy)
    {
        var territory = t.territory!;
        var live = liveById;
        if (t.amountArmy <= 1 || HasEnemyNeighbour(t, live)) return false;
        int a = t.amountArmy - 1;
        bool tBorder = territory.IsBorder;
        bool toFront = a > strongestEnemy;
        int here = front[territory.id];
        foreach (var nt in territory.NeighbourSpan)
        {
            if (StateIn(live, nt.id) is not { } n || (toFront && front[nt.id] >= here)) continue;
            int e = Pressure(n, live);
            bool bothBorders = nt.IsBorder && tBorder;
            if (e == 0 && !IsQuiet(nt))
            {
                Debugg("Nao tem inimigos por perto ou sao insignificantes Espalhar tropas");
                Move(game, gs, t, n, a);
                return true;
            }
            if (a < e)
            {
                if (a >= 2 && bothBorders)
                {
                    Move(game, gs, t, n, t.amountArmy - 3);
                    return true;
                }
                continue;
            }
            if (e >= 1)
            {
                Move(game, gs, t, n, Repeated(a, e, bothBorders ? e - 2 : e, toFront ? strongestEnemy : -1));
                return true;
            }
        }

        if (tBorder) return false;
        foreach (var nt in territory.NeighbourSpan)
        {
            if (StateIn(live, nt.id) is not { } n || (toFront && front[nt.id] >= here)) continue;
            foreach (var mt in nt.NeighbourSpan)
            {
                if (StateIn(live, mt.id) is not { } m) continue;
                if (a >= 1 && (!SameId(m.owner, n.owner) || mt.continent?.id != nt.continent?.id))
                {
                    Move(game, gs, t, n, a);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// What the steps that repeat one move send in all: the cursor stays on the territory, so
    /// each next step sends <paramref name="each"/> (at least 1, at most the armies still
    /// movable) to the same neighbour while the armies left, <paramref name="a"/> less what
    /// went, are at least the pressure <paramref name="e"/> and, for a stack bound for the
    /// front, still outnumber <paramref name="overwhelms"/> (-1: no such bound). Nothing else
    /// those steps read changes in between, so one request sends it all.
    /// </summary>
    private static int Repeated(int a, int e, int each, int overwhelms)
    {
        if (each < 1) each = 1;
        int total = 0;
        do total += Math.Min(each, lastTurnArmy - total);
        while (total < lastTurnArmy && a - total >= e && a - total > overwhelms);
        return total;
    }

    /// <summary>The most armies on one enemy territory next to the bot's own.</summary>
    private static int StrongestEnemyNeighbour(IMatchState gs, Player me)
    {
        var live = liveById;
        int most = 0;
        foreach (var s in gs.territoryStates)
        {
            if (!SameId(s.owner, me)) continue;
            foreach (var nt in s.territory!.NeighbourSpan)
                if (StateIn(live, nt.id) is { } n && !SameId(n.owner, me) && n.amountArmy > most) most = n.amountArmy;
        }
        return most;
    }

    /// <summary>
    /// Steps from each own territory to the nearest own one with an enemy neighbour, through
    /// own territories (0 on the front); int.MaxValue for every other territory.
    /// </summary>
    private static void FrontDistance(IMatchState gs, Player me, Span<int> front)
    {
        front.Fill(int.MaxValue);
        var live = liveById;
        Span<int> queue = stackalloc int[IdSlots];
        int head = 0, tail = 0;
        foreach (var s in gs.territoryStates)
            if (SameId(s.owner, me) && s.territory is { id: var id } && id < IdSlots && front[id] != 0 && HasEnemyNeighbour(s, live))
            {
                front[id] = 0;
                queue[tail++] = id;
            }
        while (head < tail)
        {
            int id = queue[head++];
            foreach (var nt in live[id]!.territory!.NeighbourSpan)
                if (StateIn(live, nt.id) is { } n && SameId(n.owner, me) && front[nt.id] == int.MaxValue)
                {
                    front[nt.id] = front[id] + 1;
                    queue[tail++] = nt.id;
                }
        }
    }

    /// <summary>
    /// The enemy armies that could reach a territory: each foreign neighbour's armies but one.
    /// A continent border counts at least 2 more when that sum is 1 or less: the +2 is applied
    /// once, after the sum, so an unthreatened border still draws 2 armies and never the whole stack.
    /// </summary>
    private static int Pressure(TerritoryState n, TerritoryState?[] live)
    {
        int e = 0;
        foreach (var mt in n.territory!.NeighbourSpan)
            if (StateIn(live, mt.id) is { } m && !ReferenceEquals(m.owner, n.owner)) e += m.amountArmy - 1;
        if (n.territory.IsBorder && e <= 1) e += 2;
        return e;
    }

    private static bool IsQuiet(Territory t) => World.MapType == MapType.CLASSIC && Array.IndexOf(ClassicQuietTerritories, t.id) >= 0;

    /// <summary>Sends one move: at least 1, and in the move phase at most the origin's movable armies.</summary>
    public static void Move(TerritoryState tsOrigin, TerritoryState tsDestiny, int amount)
    {
        if (GAME is { gs: { } gs } game) Move(game, gs, tsOrigin, tsDestiny, amount);
    }

    private static void Move(IMatchSeat game, IMatchState gs, TerritoryState tsOrigin, TerritoryState tsDestiny, int amount)
    {
        if (amount < 2) amount = 1;
        if (gs.phase == MatchPhase.Move && amount > lastTurnArmy) amount = lastTurnArmy;
        game.MoveRequest(tsOrigin.territory!.id, tsDestiny.territory!.id, amount);
    }
}
