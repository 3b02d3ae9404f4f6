/*
 * Tests how the bot is driven over time: when AI.Play acts, what state it clears at the start of a
 * turn, and how whole matches between bots run. The smaller tests set up a BotBoard and read the
 * short request strings the bot sends, either by stepping the host's clock or by asking for a step
 * directly. AI keeps its state in static members, which outlive a board or match, so several tests
 * plant or check leftovers there. The last two tests use a real Match and BotMatch.
 */
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

public sealed class BotDriverTests : FreshWorldTest
{
    private const int SA = 1, Attack = MatchPhase.Attack, MovePhase = MatchPhase.Move;

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.05f)]
    public void A_bot_acts_one_step_after_the_wait_on_the_game_clock(bool fast, float half)
    {
        // The wait is two halves long, 0.5 normally and 0.1 when fast. The log must still be empty
        // after the first half and hold the placement after the second.
        using var b = new BotBoard();
        b.Own(0, 5, 29).Start(free: 3);
        AI.SetStep(fast);
        AI.Play(true);
        Assert.Empty(b.Controller.RequestLog);
        b.Host.Step(half);
        Assert.Empty(b.Controller.RequestLog);
        b.Host.Step(half);
        Assert.Equal(["f 29 3"], b.Controller.RequestLog);
        Assert.False(AI.IsStepPending);
    }

    [Fact]
    public void A_human_on_turn_gets_no_bot_step()
    {
        using var b = new BotBoard();
        b.Own(0, 5, 29).Start(free: 3);
        b.Bot.isHuman = true;
        AI.Play(true);
        AI.TradeInCards(4);
        // Ten frames of 0.25 add up to 2.5, well past the longer wait of 0.5, so a step that had
        // been scheduled would have shown up.
        b.Host.StepFrames(10, 0.25f);
        Assert.Empty(b.Controller.RequestLog);
        Assert.False(AI.IsStepPending);
    }

    [Fact]
    public void Territories_no_response_has_touched_still_count_as_the_bots_own()
    {
        using var b = new BotBoard();
        // The authority hands over its own player objects as owners; the match state rebinds them.
        // Were Mexico (9 armies) taken for an enemy, Venezuela would look threatened and get the bonus.
        var authorityBot = new Player(0, "P0", b.Bot.zoltColor, false, 0, null, 0);
        b.OwnContinent(0, SA, 1).Own(0, 3, 28).Own(0, 2, 29).Own(0, 9, 8);
        // The replacement has the same id but is a different object, so a comparison by reference
        // fails until the owners are rebound. It must happen before Start, which hands the states
        // to the match.
        foreach (var s in b.States.Where(s => s.owner == b.Bot)) s.owner = authorityBot;
        b.Start(free: 0, continentPools: (SA, 2));
        Assert.Equal("f 29 2", b.TurnStep());
    }

    [Fact]
    public void A_conquest_move_and_a_move_pass_left_over_from_an_earlier_match_are_dropped_at_turn_start()
    {
        using var b = new BotBoard();
        b.Own(0, 5, 29).Own(0, 1, 28, 30, 31).Start(free: 3);
        // Leftovers of a match that ended during a bot's conquest move and move pass.
        var stale = new TerritoryState(6, b.Bot, 7);
        AI.tta = new ResultTerritoryAttack { tsOrigin = stale, tsTarget = new TerritoryState(3, b.Bot, 0) };
        AI.playerTerritoriesTemp = [stale];
        AI.moveIndex = 0;
        AI.lastTurnArmy = 6;

        // Had the stale conquest survived, the step would have been a move from 6 to 3 instead of
        // a placement.
        Assert.StartsWith("f ", b.TurnStep());
        Assert.Null(AI.tta);
        Assert.Equal(-1, AI.moveIndex);
        Assert.Null(AI.playerTerritoriesTemp);
        Assert.Equal(-1, AI.lastTurnArmy);

        // The attack step comes after the cleanup, so it also shows that no old move is carried
        // into a later phase.
        b.Gs.phase = Attack;
        Assert.Equal("a 29 33", b.Step());
    }

    [Fact]
    public void The_aggressive_flag_raised_by_a_territory_mission_stays_raised()
    {
        using var b = new BotBoard();
        b.Bot.objective = Objective.LIST.First(o => o.info?.objectiveType == ObjectiveType.TerritoryConquest);
        b.Own(0, 5, 29).Start(free: 3);
        b.TurnStep();
        Assert.True(AI.isAgressive);
        // Without the mission nothing in this second turn raises the flag, so it can only be true
        // because turn start leaves it alone.
        b.Bot.objective = null;
        b.Start(free: 3);
        b.TurnStep();
        Assert.True(AI.isAgressive);
    }

    [Fact]
    public void A_seat_request_the_authority_answers_with_nothing_counts_as_refused()
    {
        using var m = new Match();
        Match.SetFlags();
        m.StartNew(Match.Seats(3), 1);
        var own = m.Server.territoryStates.First(s => ReferenceEquals(s.owner, LocalServer.currentPlayer));

        // The match opens with placement, where ending the attack phase gets no response. The
        // placement that follows is answered and clears the flag, while the Refused list keeps the
        // earlier entry and RequestsSent counts both.
        m.Controller.AttackPhaseEndRequest();
        Assert.True(m.Controller.LastRequestRefused);
        m.Controller.FortyfyRequest(own.territory!.id, 1);
        Assert.False(m.Controller.LastRequestRefused);
        Assert.Equal(["ape"], m.Controller.Refused);
        Assert.Equal(2, m.Controller.RequestsSent);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 4, 3UL)]
    [InlineData(MapType.CLASSIC, 6, 5UL)]
    [InlineData(MapType.ROMA, 3, 2UL)]
    [InlineData(MapType.ROMA, 4, 4UL)]
    public void A_bots_only_match_ends_with_a_winner_and_the_same_seed_replays_it_request_for_request(MapType map, int bots, ulong seed)
    {
        // The runs share one host, so anything the first match leaves behind that affects play
        // would make the second differ.
        using var game = new GameHost();
        List<string>? firstLog = null, secondLog = null;
        List<string>? violations = null;
        var first = BotMatch.Run(game.Host, map, bots, seed, recordCalls: true, inspect: c =>
        {
            // The logs are copied inside the callback, so the assertions below do not depend on
            // the controller after the run.
            firstLog = c.RequestLog.ToList();
            violations = c.Violations.ToList();
        });
        var second = BotMatch.Run(game.Host, map, bots, seed, recordCalls: true, inspect: c => secondLog = c.RequestLog.ToList());

        Assert.True(first.Finished, "no winner after " + first.Turns + " turns; refused " + first.FirstRefusal);
        Assert.False(first.Stalled);
        Assert.Equal(0, first.Refused);
        Assert.Empty(violations!);
        Assert.Equal(first, second);
        Assert.Equal(firstLog, secondLog);
        // A different seed must change the requests; otherwise the equal replays would also pass
        // if the seed were ignored.
        Assert.NotEqual(first.RequestHash, BotMatch.Run(game.Host, map, bots, seed + 100).RequestHash);
    }
}
