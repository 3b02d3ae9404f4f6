/*
 * Drives LocalServer through whole turns and checks its state, the responses recorded by the
 * controller, and the trace lines of refused requests. Tests about dealing start a seeded new
 * match, while tests that need an exact position resume a save shaped with SaveBuilder. Requests
 * mostly go through the match's Api, and PassAgent supplies them where just the passing of turns
 * matters. The server and the client hold separate player objects, so ownership is compared by
 * reference within one side and by idVantor across the two. The current player and the pools are
 * statics of LocalServer, shared by the matches of the process.
 */
using Engine;
using Quarnel;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>Dealing, the turn cycle, pools, placement, the card draw, the pause and the interstitial.</summary>
public sealed class AuthorityTurnTests : FreshWorldTest
{
    /// <summary>
    /// Owners are matched by reference, so the player must come from the server's own list; a
    /// client copy would count as holding nothing.
    /// </summary>
    private static int Held(LocalServer server, Player p) => server.territoryStates.Count(s => ReferenceEquals(s.owner, p));

    /// <summary>
    /// Works out the pools independently of the server: one entry per continent in list order,
    /// holding its bonus if the player owns all of it and 0 otherwise, then the free pool last. The
    /// free pool is half the territories rounded down, with a floor of three: 11 held gives 5,
    /// while 5 held gives 3.
    /// </summary>
    private static List<int> ExpectedPools(LocalServer server, Player p)
    {
        var pools = Continent.LIST.Select(c => server.territoryStates.Where(s => s.territory!.continent == c).All(s => ReferenceEquals(s.owner, p)) ? c.bonusArmy : 0).ToList();
        pools.Add(Math.Max(3, Held(server, p) / 2));
        return pools;
    }

    [Fact]
    public void Four_players_are_dealt_round_the_table_and_those_with_an_extra_territory_play_last()
    {
        RandomSources.Seed(3);
        using var m = new Match();
        m.StartNew(Match.Seats(4), 11);
        var order = m.Server.players;

        // 42 territories among four leave two over, which go to the first two players dealt.
        // Moving the order on by two places puts those players last.
        Assert.Equal([10, 10, 11, 11], order.Select(p => Held(m.Server, p)));
        // Rotated twice: the dealing went round the list as it was before the rotation.
        var dealt = new[] { order[2], order[3], order[0], order[1] };
        for (int i = 0; i < m.Server.territoryStates.Count; i++) Assert.Same(dealt[i % 4], m.Server.territoryStates[i].owner);
        Assert.All(m.Server.territoryStates, s => Assert.Equal(1, s.amountArmy));

        // One card for each of the 42 territories and the two wildcards: the pile is complete
        // because nobody is dealt a card at the start.
        Assert.Equal(44, m.Server.deck.Count);
        Assert.Equal(44, m.Server.deck.Select(c => c.id).Distinct().Count());
        Assert.Contains(Territory.Wildcard1, m.Server.deck);
        Assert.Contains(Territory.Wildcard2, m.Server.deck);
    }

    /// <summary>
    /// 42 divides evenly by 3 and by 6, giving 14 or 7 territories each. Nobody holds an extra one,
    /// so the order is not rotated and territory i belongs to seat i modulo the count.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Three_or_six_players_share_the_board_evenly_and_keep_the_shuffled_order(int count)
    {
        RandomSources.Seed(4);
        using var m = new Match();
        m.StartNew(Match.Seats(count), 12);
        var order = m.Server.players;
        Assert.All(order, p => Assert.Equal(42 / count, Held(m.Server, p)));
        for (int i = 0; i < m.Server.territoryStates.Count; i++) Assert.Same(order[i % count], m.Server.territoryStates[i].owner);
    }

    [Fact]
    public void The_seats_are_shuffled_uniformly()
    {
        // Over many deals each seat opens the match about equally often.
        var first = new int[4];
        // One host serves all 400 matches, each of which is disposed before the next begins.
        using var game = new GameHost();
        for (ulong seed = 1; seed <= 400; seed++)
        {
            RandomSources.Seed(seed);
            using var m = new Match(host: game);
            m.StartNew(Match.Seats(4), seed, settle: false);
            // Undo the rotation of two: the first dealt seat is third in turn order.
            first[m.Server.players[2].idVantor]++;
        }
        // An even shuffle gives each seat about 100 of the 400 deals, with a standard deviation
        // near 8.7. The margin of 40 is more than four deviations, so it catches a clear bias but
        // not a slight one.
        Assert.All(first, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void Nobody_is_sent_to_destroy_his_own_colour_or_a_colour_nobody_plays()
    {
        using var game = new GameHost();
        for (ulong seed = 1; seed <= 30; seed++)
        {
            RandomSources.Seed(seed);
            using var m = new Match(host: game);
            m.StartNew(Match.Seats(3), seed, settle: false);
            var colours = m.Server.players.Select(p => p.zoltColor).ToList();
            foreach (var p in m.Server.players)
            {
                Assert.NotNull(p.objective);
                // Objectives without a target colour pass freely. One with a target must name a
                // colour in play other than the player's own, since otherwise there would be no
                // such opponent to destroy.
                if (p.objective!.target is { } target)
                {
                    Assert.NotSame(p.zoltColor, target);
                    Assert.Contains(target, colours);
                }
            }
            Assert.Equal(3, m.Server.players.Select(p => p.objective).Distinct().Count());
        }
    }

    [Fact]
    public void The_client_gets_its_own_copies_of_the_players_with_every_owner_bound_to_them()
    {
        RandomSources.Seed(5);
        using var m = new Match();
        m.StartNew(Match.Seats(4, humans: 1), 13);
        var gs = m.Gs;
        Assert.Equal(m.Server.players.Select(p => p.idVantor), gs.players.Select(p => p.idVantor));
        for (int i = 0; i < gs.players.Count; i++)
        {
            // Different objects with equal contents: a change the client makes to its own player
            // must not reach the authority's.
            Assert.NotSame(m.Server.players[i], gs.players[i]);
            Assert.Equal(m.Server.players[i].objective, gs.players[i].objective);
            Assert.Equal(m.Server.players[i].isHuman, gs.players[i].isHuman);
        }
        for (int i = 0; i < gs.territoryStates.Count; i++)
        {
            var mine = gs.territoryStates[i];
            Assert.NotSame(m.Server.territoryStates[i], mine);
            Assert.Equal(m.Server.territoryStates[i].territory, mine.territory);
            Assert.Contains(mine.owner, gs.players);
            Assert.Equal(m.Server.territoryStates[i].owner!.idVantor, mine.owner!.idVantor);
        }
        // Comparisons by object now hold on the client: the continents a client player holds are his.
        foreach (var p in gs.players)
            foreach (var c in Continent.LIST)
                Assert.Equal(m.Server.players.First(x => x.idVantor == p.idVantor).HasContinent(c, m.Server.territoryStates),
                    p.HasContinent(c, gs.territoryStates));
        Assert.Same(gs.players[0], gs.thisPlayer);
        Assert.Contains("CheckIfPlayingWithTeams 4", m.Controller.Calls);
        Assert.False(m.Controller.IsTeamGame);
    }

    [Fact]
    public void The_first_turn_waits_for_the_board_and_goes_to_the_first_player_whoever_played_last_time()
    {
        RandomSources.Seed(6);
        using var m = new Match();
        // Leaves a current player behind in the static, as an earlier match would. If the first
        // turn were counted on from him, it would go to the wrong seat.
        LocalServer.currentPlayer = new Player { idVantor = 3, name = "last match" };
        m.Controller.draftFinished = false;
        m.StartNew(Match.Seats(4), 14, settle: false);
        m.Host.StepFrames(10);
        // Ten frames pass without a turn because the draft is still open; a single frame after it
        // closes is enough for the first one to start.
        Assert.Empty(m.Controller.CallsStarting("StartNewTurnResponse"));

        m.Controller.draftFinished = true;
        m.Host.StepFrames(1);
        var first = m.Server.players[0];
        Assert.Same(first, LocalServer.currentPlayer);
        Assert.Equal(0, m.Server.roundCount);
        Assert.Equal(["StartNewTurnResponse " + first.idVantor + " " + RecordingController.List(ExpectedPools(m.Server, first))],
            m.Controller.CallsStarting("StartNewTurnResponse"));
        Assert.Empty(m.Controller.CallsStarting("CardsResponse"));
    }

    /// <summary>
    /// Plays the first round by hand, one turn per seat. Each turn spends the continent pools,
    /// places one army from the free pool, tries an attack that must be refused, then places the
    /// rest and expects the next player's turn at once.
    /// </summary>
    [Fact]
    public void In_the_first_round_each_turn_ends_on_its_last_placement_without_an_attack_phase()
    {
        RandomSources.Seed(7);
        using var m = new Match();
        m.StartNew(Match.Seats(4), 15);
        using var trace = new TraceCapture();
        var order = m.Server.players.ToList();

        for (int k = 0; k < order.Count; k++)
        {
            var p = order[k];
            Assert.Same(p, LocalServer.currentPlayer);
            int free = LocalServer.turnArmy![LocalServer.FreePool];
            // The attack is aimed from an own territory at a neighbouring enemy, so that the phase
            // is the reason for its refusal and not the choice of territories.
            var border = m.Server.territoryStates.First(s => ReferenceEquals(s.owner, p)
                && s.territory!.neighbours.Any(n => !ReferenceEquals(m.Server.GetTS(n.id)!.owner, p)));
            int own = border.territory!.id;
            int enemy = border.territory.neighbours.First(n => !ReferenceEquals(m.Server.GetTS(n.id)!.owner, p)).id;
            // Continent pools are spent first, on their own continents.
            for (int c = 0; c < Continent.LIST.Count; c++)
                if (LocalServer.turnArmy![c] > 0)
                    m.Api.FortifyRequest(m.Server.territoryStates.First(s => ReferenceEquals(s.owner, p) && s.territory!.continent!.id == c).territory!.id, LocalServer.turnArmy[c]);
            m.Api.FortifyRequest(own, 1);
            // The free pool is at least three, so one army placed from it cannot end the turn.
            Assert.Same(p, LocalServer.currentPlayer);
            m.Api.AttackRequest(own, enemy);
            int calls = m.Controller.Calls.Count;
            // Empties the last pool. The two responses that follow must be the placement and the
            // next player's start, with the last seat handing over to the first.
            m.Api.FortifyRequest(own, free - 1);
            var after = m.Controller.Calls.Skip(calls).ToList();
            Assert.StartsWith("FortifyResponse " + own, after[0]);
            Assert.StartsWith("StartNewTurnResponse " + order[(k + 1) % order.Count].idVantor, after[1]);
            Assert.DoesNotContain(after, c => c.StartsWith("AttackPhaseStartResponse", StringComparison.Ordinal));
        }
        // One refused attack for each of the four turns.
        Assert.Equal(4, trace.Count("tentou fazer um ataque fora da fase de ataque."));
        Assert.Empty(m.Controller.CallsStarting("AttackPhaseStartResponse"));
        Assert.Empty(m.Controller.CallsStarting("CardsResponse"));
        Assert.Equal(1, m.Server.roundCount);

        // From the second round a spent pool opens the attack phase.
        new PassAgent().Next(m.Gs)!.SendTo(m.Api);
        while (m.Server.turnPhase == MatchPhase.Placement) new PassAgent().Next(m.Gs)!.SendTo(m.Api);
        Assert.Single(m.Controller.CallsStarting("AttackPhaseStartResponse"));
        Assert.Equal(1, m.Gs.phase);
    }

    [Fact]
    public void A_continent_pool_is_placed_inside_its_continent_and_a_placement_never_draws_on_two_pools()
    {
        World.SetMapType(MapType.CLASSIC);
        const int SA = 1;
        // Player 0 holds eight territories, among them all of 28 to 31, which make up South
        // America. That gives its bonus of 2 in pool 1 and a free pool of 8 / 2 = 4.
        var save = new SaveBuilder(3).OnlyThese(0, 1, 28, 29, 30, 31, 0, 1, 2, 3).NextIs(0).Save;
        using var m = new Match().Resume(save);
        using var trace = new TraceCapture();
        Assert.Equal([0, 2, 0, 0, 0, 0, 4], LocalServer.turnArmy);
        Assert.Equal(LocalServer.turnArmy, m.Gs.turnArmy);

        // Six armies are available in all, but South America's own pool has just 2. A placement of
        // 3 there is refused rather than topped up from the free pool.
        m.Api.FortifyRequest(Ids.Of(SA)[0], 3);
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.FortifyRequest] P0 tentou fortificar mais exércitos do que o disponível."));
        m.Api.FortifyRequest(0, 1);
        Assert.Equal([0, 2, 0, 0, 0, 0, 3], LocalServer.turnArmy);
        m.Api.FortifyRequest(29, 2);
        Assert.Equal([0, 0, 0, 0, 0, 0, 3], LocalServer.turnArmy);
        // The continent pool is now empty and the free pool holds 3, so 4 is one too many.
        m.Api.FortifyRequest(30, 4);
        Assert.Equal(2, trace.Count("tentou fortificar mais exércitos do que o disponível."));
        // With its pool spent, South America takes from the free pool.
        m.Api.FortifyRequest(30, 3);
        // The last placement clears the server's pools to null and opens the attack phase, whereas
        // the client keeps its list with zeros in it.
        Assert.Null(LocalServer.turnArmy);
        Assert.Equal(1, m.Server.turnPhase);
        // The second figure is the territory's army count after the placement: each began with
        // one, so adding 1, 2 and 3 gives 2, 3 and 4. The two refused requests left no response.
        Assert.Equal(["FortifyResponse 0 2 -1", "FortifyResponse 29 3 -1", "FortifyResponse 30 4 -1", "AttackPhaseStartResponse"],
            m.Controller.Calls.SkipWhile(c => !c.StartsWith("FortifyResponse", StringComparison.Ordinal)).ToList());
        Assert.All(m.Gs.turnArmy!, a => Assert.Equal(0, a));
    }

    /// <summary>
    /// Covers the floor and the rounding: 5 / 2 = 2 is raised to 3, 10 / 2 is exactly 5, and 13 / 2
    /// is rounded down to 6.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(10, 5)]
    [InlineData(13, 6)]
    public void The_free_pool_is_half_the_territories_held_and_at_least_three(int held, int free)
    {
        World.SetMapType(MapType.CLASSIC);
        // Territories spread over the continents so that none is held whole.
        int[] spread = [0, 9, 21, 28, 32, 38, 1, 10, 22, 29, 33, 39, 2];
        var save = new SaveBuilder(3).OnlyThese(0, 1, spread.Take(held).ToArray()).NextIs(0).Save;
        using var m = new Match().Resume(save);
        Assert.Equal(free, LocalServer.turnArmy![^1]);
        Assert.All(LocalServer.turnArmy.SkipLast(1), a => Assert.Equal(0, a));
    }

    /// <summary>
    /// Requests by player 0 at the start of his placement phase in a two-player match, where
    /// territory 0 is his and territory 1 is not.
    /// </summary>
    public static TheoryData<string, Action<LocalServer>> BadPlacements => new()
    {
        { "an amount of 0", s => s.FortifyRequest(0, 0) },
        { "a negative amount", s => s.FortifyRequest(0, -2) },
        { "another player's territory", s => s.FortifyRequest(1, 1) },
        { "a territory not on the board", s => s.FortifyRequest(99, 1) },
    };

    [Theory]
    [MemberData(nameof(BadPlacements))]
    public void A_refused_placement_is_traced_and_changes_nothing(string what, Action<LocalServer> request)
    {
        _ = what;
        World.SetMapType(MapType.CLASSIC);
        using var m = new Match().Resume(new SaveBuilder(2).NextIs(0).Save);
        using var trace = new TraceCapture();
        // The hash covers the authority's side and the response count the client's: a refused
        // request must alter neither, leaving a trace line as its one effect.
        ulong before = m.Server.Hash();
        int responses = m.Controller.Responses;
        request(m.Server);
        Assert.Equal(before, m.Server.Hash());
        Assert.Equal(responses, m.Controller.Responses);
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.FortifyRequest] P0"));
    }

    [Fact]
    public void A_placement_after_the_pools_are_spent_is_refused()
    {
        World.SetMapType(MapType.CLASSIC);
        using var m = new Match().Resume(new SaveBuilder(2).NextIs(0).Save);
        // One request from the agent is enough to spend the pools here, as the phase check below
        // confirms.
        new PassAgent().Next(m.Gs)!.SendTo(m.Api);
        Assert.Equal(1, m.Server.turnPhase);
        using var trace = new TraceCapture();
        m.Api.FortifyRequest(0, 1);
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.FortifyRequest] P0"));
    }

    /// <summary>
    /// Walks through the phases 0 (placement), 1 (attack) and 2 (move). Ending the turn is refused
    /// in the first two, and ending the attack phase is refused outside phase 1, so the turn can be
    /// ended only after both steps are done in order.
    /// </summary>
    [Fact]
    public void The_turn_ends_only_from_the_move_phase_and_then_the_save_is_written()
    {
        World.SetMapType(MapType.CLASSIC);
        using var m = new Match().Resume(new SaveBuilder(2).NextIs(0).Save);
        using var trace = new TraceCapture();
        m.Api.EndTurnRequest();
        m.Api.AttackPhaseEndRequest();
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.EndTurnRequest] P0 tentou finalizar o turno antes da fase de remanejamento."));
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.AttackPhaseEndRequest] P0 tentou finalizar a fase de ataque mas não está na fase de ataque. turnPhase=0"));

        new PassAgent().Next(m.Gs)!.SendTo(m.Api);
        m.Api.EndTurnRequest();
        Assert.Equal(2, trace.Count("tentou finalizar o turno antes da fase de remanejamento."));

        m.Api.AttackPhaseEndRequest();
        Assert.Equal(2, m.Server.turnPhase);
        Assert.Equal(2, m.Gs.phase);
        int saves = m.Controller.SavesWritten;
        m.Api.EndTurnRequest();
        // The authority's own save, then the controller's at the new turn.
        Assert.Equal(saves + 2, m.Controller.SavesWritten);
        Assert.Contains("Reset False", m.Controller.Camera.Calls);
        Assert.Same(m.Server.players[1], LocalServer.currentPlayer);
        Assert.Equal(0, m.Server.turnPhase);
        Assert.True(LocalData.HasKey(Save.StoreKey(MapType.CLASSIC)));
    }

    /// <summary>
    /// The allowance is fixed when the attack phase ends: a territory with five armies may send
    /// four. One with a single army still gets an entry, with the value 0, which is why the number
    /// of entries equals the number of territories held.
    /// </summary>
    [Fact]
    public void Moving_to_the_attack_phase_gives_every_own_territory_its_armies_but_one_to_move()
    {
        World.SetMapType(MapType.CLASSIC);
        using var m = new Match().Resume(new SaveBuilder(2).Armies(5, 0).Armies(3, 2).NextIs(0).Save);
        new PassAgent().Next(m.Gs)!.SendTo(m.Api);
        m.Api.AttackPhaseEndRequest();
        var mine = m.Server.territoryStates.Where(s => ReferenceEquals(s.owner, m.Server.players[0])).ToList();
        Assert.Equal(mine.Count, m.Server.moveArmy!.Count);
        Assert.All(mine, s => Assert.Equal(s.amountArmy - 1, m.Server.moveArmy[s.territory!.id]));
        // Both sides are sorted by key, so the order in which a dictionary lists its entries plays
        // no part.
        Assert.Equal(m.Server.moveArmy.OrderBy(e => e.Key), m.Gs.moveArmy!.OrderBy(e => e.Key));
    }

    [Fact]
    public void The_interstitial_comes_at_a_human_turn_after_every_fifth_round_and_bot_turns_never_pause()
    {
        World.SetMapType(MapType.CLASSIC);
        // NextIs(0) makes the resumed turn the first seat's in round 5 itself; the wrap from the
        // saved last seat does not add a round on top, as the check of roundCount shows.
        var save = new SaveBuilder(2, round: 5).Human(0).NextIs(0).Save;
        using var m = new Match();
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        using var trace = new TraceCapture();
        m.Resume(save);
        var pauses = new List<(int Round, string Player)>();
        // Hooked in after the resume, so the resumed turn is not in the list; its lack of a pause
        // is checked separately below.
        m.Controller.AfterResponse = (name, _) =>
        {
            if (name == "StartNewTurnResponse" && m.Controller.PausedAtTurn) pauses.Add((m.Server.roundCount, LocalServer.currentPlayer!.name));
        };
        Assert.Equal(0, Ads(trace));
        Assert.Equal(5, m.Server.roundCount);
        Assert.False(m.Controller.PausedAtTurn);

        var pass = new PassAgent();
        var ads = new List<int>();
        while (m.Server.roundCount < 12)
        {
            // Comparing the count around each single request ties an interstitial to the round in
            // which it was asked for.
            int before = Ads(trace);
            pass.Next(m.Gs)!.SendTo(m.Api);
            if (Ads(trace) != before) ads.Add(m.Server.roundCount);
        }
        // Rounds 5 and 10 ended: the human's next turn, in rounds 6 and 11, asks for the interstitial.
        Assert.Equal([6, 11], ads);
        Assert.Equal(2, Ads(trace));
        // The human pauses at the start of each round from 6 to 12, seven times in all. The last
        // entry is the turn that ends the loop, and the bot does not appear.
        Assert.Equal(Enumerable.Range(6, 7).Select(r => (r, "P0")), pauses);
    }

    [Fact]
    public void In_a_hot_seat_one_human_turn_pauses_for_each_round_that_ends()
    {
        World.SetMapType(MapType.CLASSIC);
        // Seats 0 and 1 are human and seat 2 is a bot, so a round holds two human turns, of which
        // one should pause.
        var save = new SaveBuilder(3, round: 4).Human(0, 1).NextIs(0).Save;
        using var m = new Match();
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        using var trace = new TraceCapture();
        m.Resume(save);
        var paused = new List<string>();
        m.Controller.AfterResponse = (name, _) =>
        {
            if (name == "StartNewTurnResponse" && m.Controller.PausedAtTurn) paused.Add(LocalServer.currentPlayer!.name + "@" + m.Server.roundCount);
        };
        var pass = new PassAgent();
        while (m.Server.roundCount < 7) pass.Next(m.Gs)!.SendTo(m.Api);
        // The round of the turn that just ended decides: the first human turn after a turn of round R
        // pauses; P0's turn after the bot's, in the same round as P1's pause, does not.
        Assert.Equal(["P1@4", "P1@5", "P1@6"], paused);
        // Of the paused rounds 4, 5 and 6, just 5 is a multiple of five, so one interstitial is
        // asked for.
        Assert.Equal(1, Ads(trace));
    }

    /// <summary>
    /// Two ways to lack a manager: none was ever created, or one was created and then destroyed,
    /// which could leave a stale reference behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_ads_manager_the_interstitial_is_skipped(bool managerGone)
    {
        World.SetMapType(MapType.CLASSIC);
        // The bot finishes round 5, so the next turn is the human's in round 6, where an
        // interstitial is due.
        using var m = new Match().Resume(new SaveBuilder(2, round: 5).Human(0).NextIs(1).Save);
        if (managerGone) SceneObject.DestroyImmediate(new SceneObject("AdsManager").AddComponent<AdsManager>().SceneObject);
        using var trace = new TraceCapture();
        var pass = new PassAgent();
        while (m.Server.roundCount < 6) pass.Next(m.Gs)!.SendTo(m.Api);
        Assert.True(trace.Has("No ads manager: no offline interstitial"));
        Assert.Equal(0, Ads(trace));
        // The pause does not depend on the ad: the human's turn still stops even though nothing
        // could be shown.
        Assert.True(m.Controller.PausedAtTurn);
    }

    /// <summary>
    /// Counts interstitials by their trace line, so a TraceCapture has to be open before the turns
    /// of interest are played.
    /// </summary>
    private static int Ads(TraceCapture trace) => trace.Count("[AdsManager.OfflineInterstitial]");
}
