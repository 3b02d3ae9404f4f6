using System.Globalization;
using Engine;

namespace Vantor.Zolt;

// The placement plan, made over the turn-start snapshot, and its execution one request a step.
// The planner never changes the snapshot's armies: every decision of a turn sees the board as
// it was when the turn began, and the planned armies live in territoriesToFortify alone.
public static partial class AI
{
    /// <summary>
    /// Plans one chunk of the first pool that still holds armies; <see cref="Fortify"/> records
    /// it and plans again, so one outer call builds the whole plan.
    /// </summary>
    public static void PrepareFortify()
    {
        var reading = freePoolReading;
        reading.Depth++;
        try
        {
            PlanNextChunk();
        }
        finally
        {
            if (--reading.Depth == 0) reading.Done = false;
        }
    }

    /// <summary>
    /// What the free pool's chunks read of the snapshot. One outer call plans every chunk and
    /// nothing changes the snapshot meanwhile, so it is read once a plan, on its first free-pool chunk.
    /// </summary>
    private sealed class FreePoolReading
    {
        public int Depth;
        public bool Done;
        public List<TerritoryState>? Snapshot;
        public Player? Me;
        public Continent? Continent;
        public readonly List<TerritoryState> Targets = new();
        /// <summary>The enemy neighbours now, and with each target taken (in target order).</summary>
        public int Neighbours;
        public readonly List<int> NeighboursWith = new();
    }

    private static FreePoolReading freePoolReading => freePoolReadingSlot.Value;
    private static readonly HostLocal<FreePoolReading> freePoolReadingSlot = new(() => new());

    private static FreePoolReading ReadForFreePool(Player me, List<TerritoryState> snapshot)
    {
        var r = freePoolReading;
        if (r.Done && ReferenceEquals(r.Snapshot, snapshot) && ReferenceEquals(r.Me, me)) return r;
        r.Done = true;
        r.Snapshot = snapshot;
        r.Me = me;
        r.Continent = GetContinentToConquer();
        r.Targets.Clear();
        r.NeighboursWith.Clear();
        if (r.Continent is null) return r;
        FillPossibleTerritoriesTarget(r.Continent, r.Targets);
        if (r.Targets.Count == 0) return r;
        r.Neighbours = CountNeighbourTerritories(me, snapshot, null);
        foreach (var t in r.Targets) r.NeighboursWith.Add(CountNeighbourTerritories(me, snapshot, t));
        return r;
    }

    private static void PlanNextChunk()
    {
        if (turnArmy is not { } pools || fortifyTerritoryStates is not { } snapshot || GAME?.gs?.currentPlayer is not { } me) return;
        int i = -1;
        for (int k = 0; k < pools.Count; k++)
            if (pools[k] > 0)
            {
                i = k;
                break;
            }
        if (i < 0) return;

        TraceObjective(me, snapshot);
        int c = Continent.LIST.Count;
        if (i < c)
        {
            if (PlanContinentPool(me, snapshot, i)) return;
        }
        else if (i == c && PlanFreePool(me, snapshot, i)) return;
        Fallback(me, snapshot, i);
    }

    private static void TraceObjective(Player me, List<TerritoryState> snapshot)
    {
        if (me.objective?.info is not { } info) return;
        if (info.objectiveType == ObjectiveType.TerritoryConquest)
        {
            isAgressive = true;
            if (!Tracing) return;
            int n = 0;
            foreach (var s in snapshot)
                if (SameId(s.owner, me) && s.amountArmy >= info.numberOfTroopsRequired) n++;
            Debugg("Já tenho " + n + " territorios com " + info.numberOfTroopsRequired + " tropas");
        }
        else if (info.objectiveType == ObjectiveType.ContinentConquest && Tracing && info.continentsToConquer is { } listed)
        {
            foreach (int index in listed)
            {
                if (Continent.GetContinent(index) is not { } continent) continue;
                int own = 0;
                foreach (var s in snapshot)
                    if (SameId(s.owner, me) && s.territory?.continent?.name == continent.name) own++;
                int k = continent.territoriesCount - own;
                Debugg(k == 0 ? continent.name + " Conquested" : continent.name + " Not Conquested, " + k + " remaining");
            }
        }
    }

    /// <summary>
    /// A continent bonus goes to its most threatened border territory when an enemy
    /// neighbour outnumbers it by more than 3, else to its weakest border territory.
    /// </summary>
    private static bool PlanContinentPool(Player me, List<TerritoryState> snapshot, int i)
    {
        var borders = borderBuffer;
        FillBorderTerritories(Continent.LIST[i], borders);
        if (borders.Count == 0) return false;
        int pool = turnArmy![i];

        int best = -100;
        TerritoryState? threatened = null;
        var snap = snapshotById;
        foreach (var b in borders)
            foreach (var n in b.territory!.NeighbourSpan)
            {
                if (StateIn(snap, n.id) is not { } ns || ReferenceEquals(ns.owner, me)) continue;
                int value = ns.amountArmy - b.amountArmy - 3;
                if (value > best)
                {
                    best = value;
                    threatened = b;
                }
            }

        if (best >= 1 && threatened is not null) return Fortify(threatened, Math.Min(best, pool), i);

        var weakest = borders[0];
        foreach (var b in borders)
            if (b.amountArmy <= weakest.amountArmy) weakest = b;
        return Fortify(weakest, Math.Max(1, pool / borders.Count), i);
    }

    /// <summary>
    /// The free pool goes near the continent the bot is after: a chunk of the chosen target's
    /// armies plus two onto the own territory that should attack it.
    /// </summary>
    private static bool PlanFreePool(Player me, List<TerritoryState> snapshot, int i)
    {
        var reading = ReadForFreePool(me, snapshot);
        if (reading.Continent is null) return false;
        var targets = reading.Targets;
        if (targets.Count == 0) return false;

        var info = me.objective?.info;
        var chosen = alreadyChosenTerritoriesToAttack ??= new List<TerritoryState>();
        int c = Continent.LIST.Count;
        TerritoryState? choice = null;
        if (info is { objectiveType: ObjectiveType.ContinentConquest, continentsToConquer: { } listed })
            for (int k = 0; k < listed.Count; k++)
            {
                int index = listed[k];
                if (index < 0 || index >= c) continue;
                foreach (var s in snapshot)
                    if (SameId(s.owner, me) && s.territory?.continent?.id == index) choice = s;
            }

        if (choice is null)
        {
            int current = reading.Neighbours;
            int bestScore = -1;
            for (int k = 0; k < targets.Count; k++)
            {
                var t = targets[k];
                int score = 5 - 5 * (reading.NeighboursWith[k] - current) - t.amountArmy;
                if (Tracing) Debugg(t.territory?.name + " " + score.ToString(CultureInfo.InvariantCulture));
                if (score > bestScore && !HoldsSame(chosen, t))
                {
                    bestScore = score;
                    choice = t;
                    if (Tracing) Debugg("best " + score.ToString(CultureInfo.InvariantCulture));
                }
            }
        }

        if (choice is null)
        {
            if (chosen.Count == 0)
            {
                int mine = me.CountTerritories(snapshot);
                if (mine > 0) choice = me.TerritoryAt(snapshot, Rand(mine));
            }
            else choice = chosen[Rand(chosen.Count)];
        }
        if (choice is null) return false;
        chosen.Add(choice);

        var origin = ReceivingTerritory(me, snapshot, choice, info);
        if (origin is null) return false;
        int chunk = Math.Min(choice.amountArmy + 2, turnArmy![i]);
        if (!Fortify(origin, chunk, i)) return false;
        if (Tracing) Debugg("FORTIFIED: " + origin.territory?.name);
        return true;
    }

    /// <summary>The own territory that receives the chunk planned against <paramref name="choice"/>.</summary>
    private static TerritoryState? ReceivingTerritory(Player me, List<TerritoryState> snapshot, TerritoryState choice, ObjectiveInfo? info)
    {
        TerritoryState? origin = null;
        var snap = snapshotById;
        var continent = choice.territory?.continent;
        foreach (var n in choice.territory!.NeighbourSpan)
            if (StateIn(snap, n.id) is { } ns && SameId(ns.owner, me) && n.continent?.id == continent?.id) origin = ns;

        int c = Continent.LIST.Count;
        TerritoryState? strongest = null;
        int most = 0;
        foreach (var r in snapshot)
        {
            if (!SameId(r.owner, me) || !HasEnemyNeighbour(r, snap)) continue;
            if (r.amountArmy >= most)
            {
                most = r.amountArmy;
                strongest = r;
            }
            if (info is null) continue;
            switch (info.objectiveType)
            {
                case ObjectiveType.ContinentConquest when info.continentsToConquer is { } listed:
                    for (int k = 0; k < listed.Count; k++)
                        if (listed[k] is var index && index >= 0 && index < c && r.territory?.continent?.id == index)
                        {
                            origin = r;
                            if (Tracing) Debugg("Continent FOUND" + r.territory.continent.name);
                            break;
                        }
                    break;
                case ObjectiveType.PlayerElimination when info.playerTarget is { } target:
                    foreach (var n in r.territory!.NeighbourSpan)
                    {
                        if (StateIn(snap, n.id) is not { } ns) continue;
                        if (Tracing) Debugg("Me " + r.territory.name + " My Neighbour " + n.name);
                        if (ns.owner?.zoltColor is { } colour && colour.id == target.id)
                        {
                            origin = r;
                            if (Tracing) Debugg("TARGET FOUND:" + n.name);
                        }
                    }
                    break;
            }
        }

        if (origin is not null) return origin;
        if (strongest is not null) return strongest;
        int mine = me.CountTerritories(snapshot);
        if (mine == 0) return null;
        Debugg("Randon placement");
        return me.TerritoryAt(snapshot, Rand(mine));
    }

    /// <summary>The whole pool onto the strongest own territory (of the continent, for a continent pool); each tie by a coin.</summary>
    private static void Fallback(Player me, List<TerritoryState> snapshot, int i)
    {
        int c = Continent.LIST.Count;
        TerritoryState? best = null;
        foreach (var s in snapshot)
        {
            if (!SameId(s.owner, me) || (i < c && s.territory?.continent?.id != i)) continue;
            if (best is null || s.amountArmy > best.amountArmy) best = s;
            else if (s.amountArmy == best.amountArmy && Rand(2) == 1) best = s;
        }
        if (best is not null) Fortify(best, turnArmy![i], i);
    }

    /// <summary>Records up to the pool's armies for the territory and plans the next chunk.</summary>
    public static bool Fortify(TerritoryState ts, int amount, int i)
    {
        ArgumentNullException.ThrowIfNull(ts);
        string name = ts.territory?.name ?? "null";
        if (amount <= 0)
        {
            Debugg("Erro! Tentei fortificar " + amount + " em " + name);
            return false;
        }
        if (turnArmy is not { } pools || territoriesToFortify is not { } plan || pools[i] <= 0)
        {
            Debugg("Erro! Tentei fortificar em um continente que não tenho mais exércitos para colocar! (Tentei fortificar "
                + amount + " em " + name + ")");
            return false;
        }
        amount = Math.Min(amount, pools[i]);
        pools[i] -= amount;
        var entries = plan[i];
        entries[ts] = entries.TryGetValue(ts, out int before) ? before + amount : amount;
        PrepareFortify();
        return true;
    }

    /// <summary>The first planned entry above 0, continent pools first, sent whole as one placement.</summary>
    private static void PlayFortifyPhase(IMatchSeat game)
    {
        if (territoriesToFortify is { } plan)
            for (int i = 0; i <= Continent.LIST.Count; i++)
            {
                if (!plan.TryGetValue(i, out var entries)) continue;
                for (int k = 0; k < entries.Count; k++)
                {
                    var (ts, amount) = entries.GetAt(k);
                    if (amount <= 0) continue;
                    entries.SetAt(k, 0);
                    game.FortyfyRequest(ts.territory!.id, amount);
                    return;
                }
            }
        Debugg("!ERRO! Mandaram eu jogar fase de fortificação mas o territoriesToFortify tá todo zerado =(");
    }

    // ---------- Board reading over the snapshot ----------

    /// <summary>The own territories of the continent that have a neighbour in another continent, each once.</summary>
    public static List<TerritoryState> GetBorderTerritories(Continent continent)
    {
        var borders = new List<TerritoryState>();
        FillBorderTerritories(continent, borders);
        return borders;
    }

    // The planner asks for a continent's borders once a chunk; one list serves them all.
    private static List<TerritoryState> borderBuffer => borderBufferSlot.Value;
    private static readonly HostLocal<List<TerritoryState>> borderBufferSlot = new(() => new());

    private static void FillBorderTerritories(Continent continent, List<TerritoryState> borders)
    {
        borders.Clear();
        if (fortifyTerritoryStates is not { } snapshot || GAME?.gs?.currentPlayer is not { } me) return;
        foreach (var s in snapshot)
            if (SameId(s.owner, me) && s.territory?.continent?.id == continent.id && s.territory!.IsBorder && !borders.Contains(s))
                borders.Add(s);
    }

    /// <summary>
    /// The continent to go for: the last one the bot lacks exactly one territory of, else the
    /// first it holds whole (all of its armies are the bot's), else the first.
    /// </summary>
    public static Continent? GetContinentToConquer()
    {
        if (fortifyTerritoryStates is not { } snapshot || GAME?.gs?.currentPlayer is not { } me) return null;
        var continents = Continent.LIST;
        int count = continents.Count;
        // Armies per continent, all and the bot's, and the territories it lacks: one pass over the snapshot.
        Span<int> mineOf = stackalloc int[count];
        Span<int> allOf = stackalloc int[count];
        Span<int> left = stackalloc int[count];
        Span<int> ids = stackalloc int[count];
        for (int k = 0; k < count; k++) ids[k] = continents[k].id;
        foreach (var s in snapshot)
        {
            if (s.territory?.continent is not { } sc) continue;
            bool own = SameId(s.owner, me);
            for (int k = 0; k < count; k++)
                if (ids[k] == sc.id)
                {
                    allOf[k] += s.amountArmy;
                    if (own) mineOf[k] += s.amountArmy;
                }
        }
        CountLeftPerContinent(left);
        Continent? result = null;
        int best = -1000;
        for (int k = 0; k < count; k++)
        {
            var c = continents[k];
            // A whole-number quotient: 1 only when every army there is the bot's.
            int q = allOf[k] > 0 ? mineOf[k] / allOf[k] : 0;
            if (q > best)
            {
                result = c;
                best = q;
            }
            if (left[k] == 1)
            {
                result = c;
                best = 1;
            }
        }
        return result;
    }

    /// <summary>
    /// Enemy territories to plan against: inside an incomplete continent its enemy territories
    /// next to own ones (once per own neighbour); for a complete one every enemy neighbour, once.
    /// </summary>
    public static List<TerritoryState> GetPossibleTerritoriesTarget(Continent continent)
    {
        var targets = new List<TerritoryState>();
        FillPossibleTerritoriesTarget(continent, targets);
        return targets;
    }

    private static void FillPossibleTerritoriesTarget(Continent continent, List<TerritoryState> targets)
    {
        targets.Clear();
        if (fortifyTerritoryStates is not { } snapshot || GAME?.gs?.currentPlayer is not { } me) return;
        bool complete = CountTerritoryLeftInContinent(continent) == 0;
        var snap = snapshotById;
        foreach (var s in snapshot)
        {
            if (!SameId(s.owner, me)) continue;
            if (!complete && s.territory?.continent?.id != continent.id) continue;
            foreach (var n in s.territory!.NeighbourSpan)
            {
                if (StateIn(snap, n.id) is not { } ns) continue;
                if (!complete)
                {
                    if (n.continent?.id == continent.id && !SameId(ns.owner, me)) targets.Add(ns);
                }
                else if (!ReferenceEquals(ns.owner, me) && !targets.Contains(ns)) targets.Add(ns);
            }
        }
    }

    /// <summary>The distinct enemy states next to the bot's territories.</summary>
    public static List<TerritoryState> GetAllNeighbourTerritories()
    {
        var found = new List<TerritoryState>();
        if (fortifyTerritoryStates is not { } snapshot || GAME?.gs?.currentPlayer is not { } me) return found;
        var snap = snapshotById;
        foreach (var s in snapshot)
        {
            if (!SameId(s.owner, me)) continue;
            foreach (var n in s.territory!.NeighbourSpan)
                if (StateIn(snap, n.id) is { } ns && !SameId(ns.owner, me) && !found.Contains(ns)) found.Add(ns);
        }
        return found;
    }

    /// <summary>The same as <see cref="GetAllNeighbourTerritories"/> as if <paramref name="t"/> were the bot's already.</summary>
    public static List<TerritoryState> GetAllNeighbourTerritoriesPlusNew(TerritoryState t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (GAME?.gs?.currentPlayer is not { } me) return new List<TerritoryState>();
        var owner = t.owner;
        t.owner = me;
        try
        {
            return GetAllNeighbourTerritories();
        }
        finally
        {
            t.owner = owner;
        }
    }

    /// <summary>
    /// The size of <see cref="GetAllNeighbourTerritories"/>, or with <paramref name="plus"/> that
    /// of <see cref="GetAllNeighbourTerritoriesPlusNew"/>, counted without building the lists.
    /// </summary>
    private static int CountNeighbourTerritories(Player me, List<TerritoryState> snapshot, TerritoryState? plus)
    {
        Span<bool> seen = stackalloc bool[IdSlots];
        var snap = snapshotById;
        int count = 0;
        foreach (var s in snapshot)
        {
            if (!ReferenceEquals(s, plus) && !SameId(s.owner, me)) continue;
            foreach (var n in s.territory!.NeighbourSpan)
            {
                if (StateIn(snap, n.id) is not { } ns || ReferenceEquals(ns, plus) || SameId(ns.owner, me) || seen[n.id]) continue;
                seen[n.id] = true;
                count++;
            }
        }
        return count;
    }

    /// <summary>The continent's territories the bot did not hold at turn start (its own object as owner).</summary>
    public static int CountTerritoryLeftInContinent(Continent continent)
    {
        ArgumentNullException.ThrowIfNull(continent);
        int held = 0;
        if (fortifyTerritoryStates is { } snapshot && GAME?.gs?.currentPlayer is { } me)
            foreach (var s in snapshot)
                if (s.territory?.continent?.id == continent.id && ReferenceEquals(s.owner, me)) held++;
        return continent.territoriesCount - held;
    }

    // List.Contains through the default comparer: states compare by reference.
    private static bool HoldsSame(List<TerritoryState> list, TerritoryState s)
    {
        foreach (var item in list)
            if (ReferenceEquals(item, s)) return true;
        return false;
    }

    /// <summary><see cref="CountTerritoryLeftInContinent"/> of every continent of the list at once, in list order.</summary>
    private static void CountLeftPerContinent(Span<int> left)
    {
        var continents = Continent.LIST;
        int count = continents.Count;
        Span<int> ids = stackalloc int[count];
        for (int k = 0; k < count; k++)
        {
            left[k] = continents[k].territoriesCount;
            ids[k] = continents[k].id;
        }
        if (fortifyTerritoryStates is not { } snapshot || GAME?.gs?.currentPlayer is not { } me) return;
        foreach (var s in snapshot)
        {
            if (!ReferenceEquals(s.owner, me) || s.territory?.continent is not { } sc) continue;
            for (int k = 0; k < count; k++)
                if (ids[k] == sc.id) left[k]--;
        }
    }

    private static bool HasEnemyNeighbour(TerritoryState s, TerritoryState?[] byId)
    {
        foreach (var n in s.territory!.NeighbourSpan)
            if (n.id >= 0 && n.id < IdSlots && byId[n.id] is { } ns && !SameId(ns.owner, s.owner)) return true;
        return false;
    }
}
