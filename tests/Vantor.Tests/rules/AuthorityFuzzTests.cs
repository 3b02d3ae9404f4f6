/*
 * Plays many seeded matches with a mix of sensible, malformed and forged requests and checks the
 * authority and the client after them. RandomAgent.Act sends one request; each response calls
 * OnResponse, which first updates the set of cards out of play and then runs Invariants.Board.
 * Once a request has been answered in full, Invariants.Mirror compares the rest of the client's
 * state. A request that brings neither a response nor a new battle counts as refused and must
 * leave the hash of the match unchanged.
 */
using Engine;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>
/// Sends whatever a seat may send, sensible or not: a plain player's requests (so matches
/// move on and end), requests shaped like the board's with random amounts, requests naming
/// anything, presentation calls and forged battle results.
/// </summary>
internal sealed class RandomAgent(GameRandom r)
{
    /// <summary>
    /// One scripted player per seat, made when that seat first acts sensibly and kept for the rest
    /// of the match.
    /// </summary>
    private readonly Dictionary<int, ScriptedAgent> players = new();
    /// <summary>
    /// Refilled on every call that gets past the sensible request, to save a new list each time.
    /// </summary>
    private readonly List<TerritoryState> mine = new();

    /// <summary>
    /// Sends one request or presentation call and leaves the settling to the caller, so the next
    /// one may arrive while a battle is still running.
    /// </summary>
    public void Act(Match m)
    {
        var gs = m.Gs;
        var me = gs.currentPlayer!;
        // In 55 of 100 cases the scripted player acts. If it has nothing to send, the call falls
        // through to the random requests.
        if (r.Range(0, 100) < 55)
        {
            if (!players.TryGetValue(me.idVantor, out var player)) players[me.idVantor] = player = new ScriptedAgent(r.Range(0, 1000));
            if (player.Next(gs) is { } sensible)
            {
                m.Send(sensible, settle: false);
                return;
            }
        }
        mine.Clear();
        foreach (var s in gs.territoryStates)
            if (s.owner!.idVantor == me.idVantor) mine.Add(s);
        // A wild request draws its ids and amounts from ranges reaching past the valid ones;
        // otherwise they are built from the seat's own territories and cards.
        bool wild = r.Range(0, 100) < 20;
        // Mostly a request for the current phase, else one for a phase drawn from 0 to 2, so
        // requests of the wrong phase turn up regularly.
        int kind = r.Range(0, 100) < 70 ? gs.phase : r.Range(0, 3);
        // One roll serves all the thresholds below, and 0 to 4 are used up before the switch. A
        // trade therefore gets 5 to 24, an attack 5 to 84 and a move 5 to 79.
        int roll = r.Range(0, 100);

        if (roll < 3)
        {
            m.Api.StopAtack(r.Range(0, 2) == 0 ? null : Any(gs));
            return;
        }
        if (roll < 5)
        {
            // A forged battle: the client's own states and a result nobody rolled.
            var forged = new BattleResult { isConquest = true, amountDefenseArmyLoss = 3, dicesAttack = [6, 6, 6], dicesDefense = [1, 1, 1] };
            m.Api.ResumeAtackEvent(Any(gs), Any(gs), forged);
            return;
        }

        switch (kind)
        {
            // At least three cards are required because Pick3 takes three ids from the hand.
            case 0 when roll < 25 && me.cards.Count >= 3:
                m.Send(MatchRequest.TradeInCards(wild ? [Card(), Card(), Card()] : Pick3(me)), settle: false);
                return;
            case 0:
            {
                var t = wild || mine.Count == 0 ? r.Range(-2, 45) : mine[r.Range(0, mine.Count)].territory!.id;
                int pool = gs.turnArmy is { Count: > 0 } pools ? pools.Sum() : 3;
                // Amounts run from 1 to the sum of the pools, or are just 1 if that sum is 0.
                // Pools of 3 and 2 give 1 to 5.
                m.Send(MatchRequest.Fortify(t, wild ? r.Range(-2, 12) : r.Range(1, Math.Max(2, pool + 1))), settle: false);
                return;
            }
            case 1 when roll < 85:
            {
                if (wild) { m.Send(MatchRequest.Attack(r.Range(-2, 45), r.Range(-2, 45)), settle: false); return; }
                if (mine.Count == 0) break;
                var o = mine[r.Range(0, mine.Count)];
                var n = o.territory!.neighbours;
                if (n.Count == 0) break;
                int target = n[r.Range(0, n.Count)].id;
                // An own territory without armies is a conquest still waiting for its move. Half
                // the time the strongest own neighbour moves 0 to 4 armies in, where 4 is more
                // than the three allowed; otherwise an attack is sent in spite of the pending
                // move.
                var pending = mine.FirstOrDefault(s => s.amountArmy == 0);
                if (pending is not null && r.Range(0, 2) == 0)
                {
                    var from = pending.territory!.neighbours.Select(x => gs.GetTS(x.id)!).Where(x => ReferenceEquals(x.owner, me))
                        .OrderByDescending(x => x.amountArmy).FirstOrDefault();
                    if (from is not null) { m.Send(MatchRequest.Move(from.territory!.id, pending.territory.id, r.Range(0, 5)), settle: false); return; }
                }
                m.Send(MatchRequest.Attack(o.territory.id, target), settle: false);
                return;
            }
            case 1:
                m.Send(MatchRequest.AttackPhaseEnd(), settle: false);
                return;
            case 2 when roll < 80:
            {
                if (wild || mine.Count == 0) { m.Send(MatchRequest.Move(r.Range(-2, 45), r.Range(-2, 45), r.Range(-2, 8)), settle: false); return; }
                var o = mine[r.Range(0, mine.Count)];
                var n = o.territory!.neighbours;
                if (n.Count == 0) break;
                // The limit counts as 1 when the client knows none for this territory. The amount
                // goes up to one above it: with a limit of 2, from 0 to 3.
                int movable = gs.moveArmy is { } ma && ma.TryGetValue(o.territory.id, out int v) ? v : 1;
                m.Send(MatchRequest.Move(o.territory.id, n[r.Range(0, n.Count)].id, r.Range(0, movable + 2)), settle: false);
                return;
            }
            // Leaving the switch by any break leads to the end-turn request below, for instance in
            // the move phase with a roll of 80 or more, or with no own territory to act from.
            default:
                break;
        }
        m.Send(MatchRequest.EndTurn(), settle: false);
    }

    private TerritoryState Any(GameState gs) => gs.territoryStates[r.Range(0, gs.territoryStates.Count)];

    /// <summary>
    /// Yields -1 to 45, while valid card ids are 0 to 43.
    /// </summary>
    private int Card() => r.Range(-1, 46);

    /// <summary>
    /// Needs a hand of three or more. The shuffle draws from the run's own generator, so the choice
    /// repeats with the seed.
    /// </summary>
    private int[] Pick3(Player p)
    {
        var ids = p.cards.Select(c => c.id).ToList();
        LocalServer.Shuffle(ids, r);
        // Now and then the same card twice.
        if (r.Range(0, 10) == 0) ids[1] = ids[0];
        return [ids[0], ids[1], ids[2]];
    }
}

/// <summary>The properties every response must leave true.</summary>
internal static class Invariants
{
    /// <summary>
    /// Card ids run from 0 to 43: one for each territory of the list and two wildcards.
    /// </summary>
    private static readonly int AllCards = 44;

    /// <summary>The board, the cards and then the rest of the client's mirror.</summary>
    public static void Check(Match m, HashSet<int> outOfPlay)
    {
        Board(m, outOfPlay);
        Mirror(m);
    }

    /// <summary>After every response: the board, its copy on the client, the players and the cards.</summary>
    public static void Board(Match m, HashSet<int> outOfPlay)
    {
        var server = m.Server;
        var gs = m.Gs;
        var states = server.territoryStates;
        if (states.Count != Territory.LIST.Count || gs.territoryStates.Count != states.Count) Fail(m, "the board lost territories");

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var c = gs.territoryStates[i];
            if (s.territory!.id != c.territory!.id) Fail(m, "the client lists the board in another order");
            // Owners are compared by reference: the owner has to be the very object in the player
            // list, not an equal copy.
            if (s.owner is not { } owner || !Holds(server.players, owner)) Fail(m, "nobody owns " + s);
            if (s.owner!.isEliminated) Fail(m, "an eliminated player holds " + s);
            // A conquered territory waiting for its move must have exactly 0 armies, every other
            // one at least 1.
            if (ReferenceEquals(s, server.conqueredTerritory) ? s.amountArmy != 0 : s.amountArmy < 1) Fail(m, "wrong armies on " + s);
            if (c.owner is not { } mirror || mirror.idVantor != s.owner.idVantor || !Holds(gs.players, mirror)) Fail(m, "the client's owner of " + s);
            if (s.amountArmy != c.amountArmy) Fail(m, "the client's armies on " + s);
        }

        // Marks the cards found in the pile and in the hands, so a second sighting is caught at
        // once.
        Span<bool> seen = stackalloc bool[AllCards];
        int inPlay = 0;
        foreach (var card in server.deck)
            if (!See(seen, card.id, ref inPlay)) Fail(m, "card " + card.id + " twice");
        if (server.players.Count != gs.players.Count) Fail(m, "the client lost players");
        for (int i = 0; i < server.players.Count; i++)
        {
            var p = server.players[i];
            var cp = gs.players[i];
            if (p.idVantor != cp.idVantor || p.isEliminated != cp.isEliminated) Fail(m, "the client's player " + p);
            if (p.cards.Count > 5) Fail(m, "a hand of " + p.cards.Count);
            foreach (var card in p.cards)
                if (!See(seen, card.id, ref inPlay)) Fail(m, "card " + card.id + " twice");
        }
        foreach (int id in outOfPlay)
            if (seen[id]) Fail(m, "card " + id + " is out of play and in play");
        // No card may vanish: 30 in the pile, 11 in hands and 3 out of play make 44.
        if (inPlay + outOfPlay.Count != AllCards) Fail(m, (AllCards - inPlay - outOfPlay.Count) + " cards vanished");
        if (m.Controller.Violations.Count > 0) Fail(m, m.Controller.Violations[0]);

    }

    /// <summary>
    /// Once the responses of a request have all arrived: the client's hands, phase, player on
    /// turn, pools, movable armies, trade count and conquest flag equal the authority's. A
    /// finished match leaves the winner's last hand unsent.
    /// </summary>
    public static void Mirror(Match m)
    {
        var server = m.Server;
        var gs = m.Gs;
        if (server.IsGameOver) return;
        for (int i = 0; i < server.players.Count; i++)
        {
            var p = server.players[i];
            var cp = gs.players[i];
            if (p.cards.Count != cp.cardCount || p.cards.Count != cp.cards.Count) Fail(m, "the client's card count of " + p);
            for (int k = 0; k < p.cards.Count; k++)
                if (p.cards[k].id != cp.cards[k].id) Fail(m, "the client's hand of " + p);
        }
        if (server.turnPhase != gs.phase) Fail(m, "the client's phase");
        if (LocalServer.currentPlayer!.idVantor != gs.currentPlayer!.idVantor) Fail(m, "the client's player on turn");
        if (server.tradeInCount != gs.tradeInCount) Fail(m, "the client's trade count");
        if (server.hasConquerATerritory != gs.hasConquerATerritory) Fail(m, "the client's conquest flag");
        // While the authority holds pools, the client's must match one by one. When it has none,
        // the client may still keep its list, provided nothing in it is left to place.
        if (LocalServer.turnArmy is { } pools)
        {
            if (gs.turnArmy is not { } mine || mine.Count != pools.Count) Fail(m, "the client's pools");
            for (int k = 0; k < pools.Count; k++)
                if (pools[k] != gs.turnArmy![k]) Fail(m, "the client's pools");
        }
        else if (gs.turnArmy is { } left)
        {
            foreach (int a in left)
                if (a > 0) Fail(m, "the client has armies to place");
        }
        // Movable armies are compared in the move phase only.
        if (server.turnPhase == MatchPhase.Move)
        {
            var movable = server.moveArmy!;
            if (gs.moveArmy is not { } mirror || mirror.Count != movable.Count) Fail(m, "the client's movable armies");
            foreach (var (id, n) in movable)
                if (!gs.moveArmy!.TryGetValue(id, out int v) || v != n) Fail(m, "the client's movable armies of " + id);
        }
    }

    private static bool Holds(List<Player> players, Player p)
    {
        foreach (var x in players)
            if (ReferenceEquals(x, p)) return true;
        return false;
    }

    /// <summary>
    /// The cast turns a negative id into a huge number, so one comparison rejects both -1 and 44.
    /// The count rises only for a card that is valid and new.
    /// </summary>
    private static bool See(Span<bool> seen, int id, ref int count)
    {
        if ((uint)id >= (uint)seen.Length || seen[id]) return false;
        seen[id] = true;
        count++;
        return true;
    }

    /// <summary>
    /// Throws xunit's own exception, which the filter around agent.Act lets through without
    /// wrapping it.
    /// </summary>
    private static void Fail(Match m, string why) => throw new Xunit.Sdk.XunitException(why + " after " + m.Summary());
}

/// <summary>
/// A match stops early when it is won, so the number of requests per run is an upper limit.
/// </summary>
public sealed class AuthorityFuzzTests : FreshWorldTest
{
    private const int Runs = 2000;
    private const int RequestsPerRun = 1000;

    [Fact]
    public void Random_requests_never_break_the_rules_the_hands_or_the_client_mirror()
    {
        using var game = new GameHost();
        // A fixed seed makes every execution go through the same runs. Each run takes its own seed
        // from here and uses it for the agent, the shared random sources and the match, and
        // failures inside a request report it.
        var master = new GameRandom(20260101);
        int finished = 0, refused = 0, accepted = 0;
        for (int run = 0; run < Runs; run++)
        {
            ulong seed = (ulong)master.Range(0, int.MaxValue);
            var r = new GameRandom(seed);
            RandomSources.Seed(seed);
            var map = r.Range(0, 4) == 0 ? MapType.ROMA : MapType.CLASSIC;
            // The upper bound is exclusive: 3 or 4 players on ROMA, 3 to 6 on CLASSIC.
            int count = map == MapType.ROMA ? r.Range(3, 5) : r.Range(3, 7);
            // The settings change now and then, not every run: each change rewrites the local store.
            if (run % 50 == 0) Match.SetFlags(fast: master.Range(0, 3) == 0, soldiers: master.Range(0, 2) == 0, noAnimations: master.Range(0, 4) == 0);

            using var m = new Match(map, game);
            m.Controller.StoreSaves = false;
            m.Controller.RecordCalls = false;
            m.Controller.Dice = m.Object.AddComponent<FakeDice>();
            m.Controller.Dice.RollFrames = r.Range(0, 3);
            // Half of the runs have no soldiers view attached, whatever the setting says.
            if (r.Range(0, 2) == 0)
            {
                m.Controller.Soldiers = m.Object.AddComponent<FakeSoldiers>();
                m.Controller.Soldiers.ShowFrames = r.Range(0, 3);
            }
            m.AddViews();
            m.StartNew(Match.Seats(count, humans: r.Range(0, 3), map), seed);

            var agent = new RandomAgent(r);
            var outOfPlay = new HashSet<int>();
            // Attached after the match has started, so the opening position is checked by hand on
            // the next line.
            m.Controller.AfterResponse = (name, eliminated) => OnResponse(m, name, eliminated, outOfPlay);
            Invariants.Check(m, outOfPlay);

            // The hash of the match as the last request or battle left it.
            ulong hash = m.Server.Hash();
            for (int i = 0; i < RequestsPerRun && !m.Server.IsGameOver; i++)
            {
                int responses = m.Controller.Responses;
                bool battle = m.Server.IsBattleRunning;
                try
                {
                    agent.Act(m);
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    throw new Xunit.Sdk.XunitException("run " + run + " seed " + seed + " request " + i + ": " + m.Summary(), e);
                }
                bool answered = m.Controller.Responses != responses;
                // A shown battle gives no response yet but switches IsBattleRunning from false to
                // true, and that counts as accepted. If a battle was already running, an
                // unanswered request counts as refused.
                if (!answered && !(m.Server.IsBattleRunning && !battle))
                {
                    refused++;
                    if (hash != m.Server.Hash()) throw new Xunit.Sdk.XunitException("a refused request changed the match: " + m.Summary());
                }
                else
                {
                    accepted++;
                    // The board was checked at every response; the rest of the mirror once they have all arrived.
                    if (answered) Invariants.Mirror(m);
                    hash = m.Server.Hash();
                }
                // Mostly the battle shown is over before the next request; sometimes it is not. What
                // routines have left after a battle (the end of its frame, its pause) runs now and then.
                responses = m.Controller.Responses;
                // The battle is settled in 7 of 8 cases; in the rest the next request meets it
                // still running.
                if (r.Range(0, 8) != 0) m.SettleBattle();
                if (i % 16 == 15) m.Settle();
                // Settling may have delivered a late response that changed the match. The stored
                // hash must follow, or the next refused request would be blamed for that change.
                if (m.Controller.Responses != responses)
                {
                    Invariants.Mirror(m);
                    hash = m.Server.Hash();
                }
                if (m.Errors.Count > 0) throw new Xunit.Sdk.XunitException("run " + run + ": " + m.Errors[0]);
            }
            // Lets a battle that is still open finish, so that the last check sees a client that
            // has received everything.
            m.Settle();
            Invariants.Check(m, outOfPlay);
            Assert.Empty(m.Errors);
            if (m.Server.IsGameOver) finished++;
        }
        // These floors keep the test from passing on idle runs: on average more than 100 accepted
        // and 100 refused requests per run, and more than one finished match in fifty.
        Assert.True(accepted > Runs * 100, "too few accepted requests: " + accepted);
        Assert.True(refused > Runs * 100, "too few refused requests: " + refused);
        Assert.True(finished > Runs / 50, "too few matches ended: " + finished);
    }

    /// <summary>
    /// Keeps the cards out of play: traded cards, and an eliminated player's cards that did
    /// not pass, until the pile is refilled.
    /// </summary>
    private static void OnResponse(Match m, string name, int eliminated, HashSet<int> outOfPlay)
    {
        var server = m.Server;
        int inPlay = server.deck.Count;
        foreach (var p in server.players) inPlay += p.cards.Count;
        // With all the cards back in the pile and the hands, none can be out of play any more.
        if (inPlay == Territory.LIST.Count + 2) outOfPlay.Clear();
        if (name == "TradeInCardsResponse")
            foreach (int id in m.Sent[^1].Cards!) outOfPlay.Add(id);
        if (name == "AttackResponse" && eliminated >= 0)
        {
            // Which cards were dropped is not reported, so they are found by elimination: every id
            // in neither the pile nor a hand is out. Cards already in the set are simply added
            // again without effect.
            var held = new HashSet<int>(server.deck.Select(c => c.id).Concat(server.players.SelectMany(p => p.cards.Select(c => c.id))));
            foreach (var t in Territory.LIST)
                if (!held.Contains(t.id)) outOfPlay.Add(t.id);
            // The wildcards belong to no territory, so the loop over the list does not reach them.
            foreach (int w in new[] { Territory.Wildcard1Id, Territory.Wildcard2Id })
                if (!held.Contains(w)) outOfPlay.Add(w);
        }
        Invariants.Board(m, outOfPlay);
    }
}
