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
        Index(liveById, gs.territoryStates);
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
        Index(liveById, gs.territoryStates);
        var me = gs.currentPlayer!;
        var target = me.objective?.info?.playerTarget;
        TerritoryState? bestOrigin = null, bestTarget = null;
        double bestFactor = 0;
        // Each target keeps the first origin that qualified.
        Span<bool> taken = stackalloc bool[IdSlots];
        var continents = Continent.LIST;
        Span<int> missingOf = stackalloc int[continents.Count];
        for (int k = 0; k < continents.Count; k++) missingOf[k] = CountTerritoryLeftInContinent(continents[k]);
        foreach (var o in gs.territoryStates)
        {
            if (!SameId(o.owner, me) || o.amountArmy <= 1) continue;
            foreach (var nt in o.territory!.neighbours)
            {
                if (LiveState(nt.id) is not { } n || SameId(n.owner, me)) continue;
                int a = o.amountArmy - 1;
                int b = a - n.amountArmy - selfPreservation;
                double factor = 1 - PowerOf06(b);
                int missing = nt.continent is { id: var nc } && nc >= 0 && nc < missingOf.Length ? missingOf[nc] : -1;
                if (missing == 1) factor = 1;
                if (factor > 0.6 && nt.continent?.id != o.territory.continent?.id) factor = a * 0.01 + (missing == 0 ? 0.6 : 0.4);
                if (target is not null && n.owner?.zoltColor is { } colour && colour.id == target.id)
                    factor += b >= 1 ? killTargetPlayerPriority : 0;
                bool qualifies = factor >= 0.6 || (factor >= 0 && !gs.hasConquerATerritory);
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
        Index(liveById, gs.territoryStates);
        var me = gs.currentPlayer!;
        int mult = me.agressiveMultiplier;
        foreach (var o in gs.territoryStates)
        {
            if (!SameId(o.owner, me) || o.amountArmy < 2 || o.amountArmy < mult) continue;
            foreach (var nt in o.territory!.neighbours)
            {
                if (LiveState(nt.id) is not { } n || SameId(n.owner, me) || o.amountArmy < n.amountArmy * mult) continue;
                Debugg("Agressivecall");
                return new ResultTerritoryAttack { tsOrigin = o, tsTarget = n, factor = 0 };
            }
        }
        return null;
    }

    private static void PlayMovePhase(IMatchSeat game, IMatchState gs)
    {
        Index(liveById, gs.territoryStates);
        var me = gs.currentPlayer!;
        if (moveIndex < 0 || playerTerritoriesTemp is null)
        {
            playerTerritoriesTemp = Shuffled(me.GetTerritories(gs.territoryStates));
            moveIndex = 0;
        }
        var order = playerTerritoriesTemp;
        var movable = gs.moveArmy;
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
            if (TryMove(game, gs, t)) return;
            moveIndex++;
        }
    }

    /// <summary>The own territories in a random order: each gets a fresh random key and the list is sorted by the keys.</summary>
    private static List<TerritoryState> Shuffled(List<TerritoryState> mine)
    {
        var keyed = new (uint Key, int Index)[mine.Count];
        for (int k = 0; k < keyed.Length; k++) keyed[k] = (RandomSources.Match.NextUInt(), k);
        Array.Sort(keyed);
        var order = new List<TerritoryState>(mine.Count);
        foreach (var (_, index) in keyed) order.Add(mine[index]);
        return order;
    }

    private static int Movable(Dictionary<int, int>? movable, TerritoryState s) =>
        movable is not null && s.territory is { } t && movable.TryGetValue(t.id, out int n) ? n : 0;

    /// <summary>The move rules for one own territory; true when a move was sent.</summary>
    private static bool TryMove(IMatchSeat game, IMatchState gs, TerritoryState t)
    {
        var territory = t.territory!;
        if (t.amountArmy <= 1 || HasEnemyNeighbour(t, liveById)) return false;
        int a = t.amountArmy - 1;
        bool tBorder = territory.IsBorder;
        foreach (var nt in territory.neighbours)
        {
            if (LiveState(nt.id) is not { } n) continue;
            int e = Pressure(n);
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
                Move(game, gs, t, n, bothBorders ? e - 2 : e);
                return true;
            }
        }

        if (tBorder) return false;
        foreach (var nt in territory.neighbours)
        {
            if (LiveState(nt.id) is not { } n) continue;
            foreach (var mt in nt.neighbours)
            {
                if (LiveState(mt.id) is not { } m) continue;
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
    /// The enemy armies that could reach a territory: each foreign neighbour's armies but one.
    /// A continent border counts at least 2 more when that sum is 1 or less: the +2 is applied
    /// once, after the sum, so an unthreatened border still draws 2 armies and never the whole stack.
    /// </summary>
    private static int Pressure(TerritoryState n)
    {
        int e = 0;
        foreach (var mt in n.territory!.neighbours)
            if (LiveState(mt.id) is { } m && !ReferenceEquals(m.owner, n.owner)) e += m.amountArmy - 1;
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
