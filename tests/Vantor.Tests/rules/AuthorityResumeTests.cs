/*
 * Checks that a match rebuilt by LocalServer.Resume from a Save continues as the saved match
 * would, and that a damaged save is refused whole. Most tests set the map, shape a small save with
 * SaveBuilder, resume it through the Match helper and compare the server's state with the
 * client's. The first test instead plays a real match, encodes its save as text and replays the
 * rest from it. The current player and the turn's pools are statics of LocalServer, so a test
 * reads them for the match it resumed last.
 */
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>A match rebuilt from its save: players, pile, board, objectives, hands and the turn after the saved one.</summary>
public sealed class AuthorityResumeTests : FreshWorldTest
{
    /// <summary>
    /// Determinism is proved by playing the same stretch twice, once in the running match and once
    /// in the match resumed from its save. Both continuations get the same dice seed (500) and the
    /// same agent seeds (1000 to 1003 by seat), so a difference must come from state that the save
    /// failed to carry over.
    /// </summary>
    [Fact]
    public void A_match_resumed_from_its_save_goes_on_exactly_like_the_match_itself()
    {
        // The authority's turn statics are one per process: the two matches run one after the other.
        string text;
        ulong atSave;
        var hashes = new List<ulong>();
        List<string> after;
        RandomSources.Seed(9);
        using (var a = new Match())
        {
            Match.SetFlags();
            a.StartNew(Match.Seats(4, humans: 1), 90);
            foreach (var p in a.Gs.players) a.Agents[p.idVantor] = new ScriptedAgent(p.idVantor);
            // Well into the match, past the first round, with cards in hand: at the start of a turn.
            a.Play(5000, () => a.Controller.TurnsStarted >= 14 && a.Server.players.Any(p => p.cards.Count > 0)
                && a.Controller.Calls[^1].StartsWith("StartNewTurnResponse", StringComparison.Ordinal));
            Assert.False(a.Server.IsGameOver);
            // With four seats, turns 1 to 4 belong to round 0 and turns 13 to 16 to round 3, so
            // stopping at the 14th turn or later gives at least round 3. Eliminations only make
            // rounds shorter.
            Assert.True(a.Server.roundCount >= 3);
            // The save of the turn that just ended, in its text form.
            text = Save.Encode(a.Controller.LastSave!);
            // Taken before the dice and agents are replaced, this is the state the resumed match
            // must show before it makes a move.
            atSave = a.Server.Hash();

            // From here on: fresh dice and the same players in each seat.
            a.Random.Reseed(500);
            a.Agents.Clear();
            for (int k = 0; k < 4; k++) a.Agents[a.Server.players[k].idVantor] = new ScriptedAgent(1000 + k);
            // Marks where the continuation begins: what was sent before the save has no
            // counterpart in the resumed match.
            int sent = a.Sent.Count;
            for (int step = 0; step < 6; step++)
            {
                a.Play(400);
                // A hash after each stretch shows in which of the six stretches the matches part,
                // which a single hash at the end could not.
                hashes.Add(a.Server.Hash());
            }
            after = a.Sent.Skip(sent).Select(r => r.ToString()).ToList();
        }

        // Resuming from the decoded text, not from the Save object in memory, puts the text form
        // under test as well.
        Assert.True(Save.TryDecode(text, out var save, out _));
        using var b = new Match().Resume(save, 500);
        // Comparing before any play separates a fault in rebuilding the state from one that shows
        // up only as the match goes on.
        Assert.Equal(atSave, b.Server.Hash());
        for (int k = 0; k < 4; k++) b.Agents[b.Server.players[k].idVantor] = new ScriptedAgent(1000 + k);
        for (int step = 0; step < 6; step++)
        {
            b.Play(400);
            Assert.Equal(hashes[step], b.Server.Hash());
        }
        Assert.Equal(after, b.Sent.Select(r => r.ToString()));
        // Guards against an empty proof: had the match ended soon after the save, two very short
        // lists would agree and show little.
        Assert.True(after.Count > 1000);
    }

    /// <summary>
    /// A save names the turn that ended, so the next seat is one further on: after seat 2 of three
    /// comes seat 0, and passing the end of the list raises the round from 6 to 7.
    /// </summary>
    [Fact]
    public void A_save_whose_last_turn_was_the_last_players_resumes_with_the_first_in_a_new_round()
    {
        World.SetMapType(MapType.CLASSIC);
        using var m = new Match().Resume(new SaveBuilder(3, round: 6).With(s => s.thisTurn = 2).Save);
        Assert.Same(m.Server.players[0], LocalServer.currentPlayer);
        Assert.Equal(7, m.Server.roundCount);
    }

    [Fact]
    public void A_save_without_the_authoritys_round_resumes_from_the_controllers_count()
    {
        World.SetMapType(MapType.CLASSIC);
        // With gameRound null the round comes from the save's round field. The saved turn was seat
        // 0's, so play moves to seat 1 without wrapping and the round stays 9.
        using var m = new Match().Resume(new SaveBuilder(3).With(s =>
        {
            s.gameRound = null;
            s.round = 9;
            s.thisTurn = 0;
        }).Save);
        Assert.Equal(9, m.Server.roundCount);
        Assert.Same(m.Server.players[1], LocalServer.currentPlayer);
    }

    [Fact]
    public void Eliminated_players_stay_out_and_their_seats_are_skipped()
    {
        World.SetMapType(MapType.CLASSIC);
        // The saved turn was seat 0's. Seat 1 is out, so the turn passes over it to seat 2, and
        // the elimination must show on the server and on the client alike.
        using var m = new Match().Resume(new SaveBuilder(3).Eliminated(1, 2).With(s => s.thisTurn = 0).Save);
        Assert.Same(m.Server.players[2], LocalServer.currentPlayer);
        Assert.True(m.Server.players[1].isEliminated);
        Assert.Empty(m.Server.players[1].cards);
        Assert.True(m.Gs.players[1].isEliminated);
    }

    [Fact]
    public void Hands_and_the_pile_are_restored_by_card_id_in_their_order()
    {
        World.SetMapType(MapType.CLASSIC);
        // Hand slots hold the card id plus one, with 0 for an empty slot, while the pile holds
        // plain ids. So 43 and 8 in the hand are cards 42 and 7, and the 43 in the pile is a
        // different card from the hand's 43. The count has to match the filled slots or the save
        // is refused.
        var save = new SaveBuilder(3).With(s =>
        {
            s.playerCards[0] = [43, 8, 0, 0, 0];
            s.playerCardCount[0] = 2;
        }).Deck(5, 43, 17).NextIs(1).Save;
        using var m = new Match().Resume(save);
        Assert.Equal([42, 7], m.Server.players[0].cards.Select(c => c.id));
        // Identity matters here: the restored card must be the shared Wildcard1 object, not an
        // equal copy.
        Assert.Same(Territory.Wildcard1, m.Server.players[0].cards[0]);
        Assert.Equal([5, 43, 17], m.Server.deck.Select(c => c.id));
        Assert.Equal([42, 7], m.Gs.players[0].cards.Select(c => c.id));
        Assert.Equal(2, m.Gs.players[0].cardCount);

        using var other = new Match().Resume(new SaveBuilder(3).Deck(5, 42, 17).NextIs(1).Save);
        Assert.Equal([5, 42, 17], other.Server.deck.Select(c => c.id));
    }

    [Fact]
    public void The_client_hears_every_hand_then_the_saved_players_again_then_the_new_turn()
    {
        using var m = new Match();
        World.SetMapType(MapType.CLASSIC);
        var save = new SaveBuilder(3).Hand(0, 4).Hand(2, 6, 8).Trades(4).NextIs(2).Save;
        using var trace = new TraceCapture();
        // Holding the draft open keeps the responses back. The test calls LocalServer.Resume
        // directly and steps the frames by hand, so it can look at the client both before and
        // after they are released.
        m.Controller.draftFinished = false;
        var server = LocalServer.Resume(m.Controller, save, new Engine.GameRandom(1))!;
        m.Controller.SERVER = server;
        Assert.True(m.Controller.skipStartAnim);
        Assert.Same(m.Gs.players[1], m.Gs.thisPlayer);
        m.Host.StepFrames(5);
        Assert.Empty(m.Controller.CallsStarting("CardsResponse"));

        m.Controller.draftFinished = true;
        m.Host.StepFrames(1);
        // The figures are the hand size, the player's id and the card ids. Seat 1 appears twice
        // because it is the saved player: once in the round of all hands, and once more just
        // before seat 2's turn is announced.
        Assert.Equal(["CardsResponse 1 0 [4]", "CardsResponse 0 1 []", "CardsResponse 2 2 [6,8]", "CardsResponse 0 1 []",
            "StartNewTurnResponse 2 " + RecordingController.List(LocalServer.turnArmy!), "FooterUpdate"],
            m.Controller.Calls.SkipWhile(c => !c.StartsWith("CardsResponse", StringComparison.Ordinal)).ToList());
        Assert.Equal(4, server.tradeInCount);
        Assert.Equal(4, m.Gs.tradeInCount);
        Assert.True(trace.Has("Current trade count is : 4"));
        // The saved player was on turn on the client when the new turn was announced, so that turn was saved.
        Assert.Equal(1, m.Controller.SavesWritten);
        Assert.Equal(1, m.Controller.LastSave!.thisTurn);
        Assert.All(m.Gs.territoryStates, s => Assert.Contains(s.owner, m.Gs.players));
        Assert.Contains(m.Gs.currentPlayer, m.Gs.players);
    }

    /// <summary>
    /// Each case pairs a label with one kind of damage to a valid three-player save. Cases that put
    /// a card in a hand also set the count to 1, so the count is not what fails; slot value 46
    /// would be card 45. The single-player case shortens the per-player lists together, so their
    /// lengths still agree.
    /// </summary>
    public static TheoryData<string, Action<Save>> Broken => new()
    {
        { "player lists of different lengths", s => s.isCPU = s.isCPU[..^1] },
        { "a colour the map does not have", s => s.playerColor[0] = 9 },
        { "one colour twice", s => s.playerColor[1] = s.playerColor[0] },
        { "an objective the map does not have", s => s.playerObjectives[0] = 14 },
        { "a territory the map does not have", s => s.territoryId[0] = 50 },
        { "a territory twice", s => s.territoryId[1] = s.territoryId[0] },
        { "a wildcard on the board", s => s.territoryId[0] = 42 },
        { "an owner who is not a player", s => s.territoryPossession[0] = 3 },
        { "a negative owner", s => s.territoryPossession[0] = -1 },
        { "a territory without armies", s => s.troopsInTerritory[0] = 0 },
        { "a card the game does not have", s => { s.playerCards[0][0] = 46; s.playerCardCount[0] = 1; } },
        { "a card in a hand and in the pile", s => { s.playerCards[0][0] = s.deck[0] + 1; s.playerCardCount[0] = 1; } },
        { "a card in the pile twice", s => s.deck[1] = s.deck[0] },
        { "a card count that is not the hand", s => s.playerCardCount[0] = 2 },
        { "a hand of four slots", s => s.playerCards[0] = new int[4] },
        { "an eliminated player on the board", s => s.isEliminated[1] = true },
        { "a player in the match with no territory", s => { for (int j = 0; j < s.territoryPossession.Length; j++) if (s.territoryPossession[j] == 2) s.territoryPossession[j] = 1; } },
        { "every player eliminated", s => { s.isEliminated = [true, true, true]; } },
        { "a turn of nobody", s => s.thisTurn = 3 },
        { "a negative turn", s => s.thisTurn = -1 },
        { "another map", s => s.mapType = (int)MapType.ROMA },
        { "a single player", s => { s.playerNames = ["P0"]; s.teamsId = [0]; s.isCPU = [true]; s.playerColor = [0]; s.isEliminated = [false]; s.playerCardCount = [0]; s.playerObjectives = [0]; s.playerCards = [new int[5]]; s.territoryPossession = s.territoryPossession.Select(_ => 0).ToArray(); } },
        { "a missing list", s => s.deck = null! },
        { "a negative trade count", s => s.tradeInCount = -1 },
        { "a shared team and a negative one", s => s.teamsId = [7, 7, -5] },
        { "two players of one team", s => s.teamsId = [1, 2, 1] },
        { "a negative team", s => s.teamsId[2] = -1 },
        { "a name with a line break", s => s.playerNames[1] = "Ana\nBia" },
        { "a name with a control character", s => s.playerNames[0] = "P\u0007" },
        { "a name with a C1 control character", s => s.playerNames[0] = "P\u0085" },
        { "a name with a lone surrogate", s => s.playerNames[2] = "P\ud800" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_save_that_does_not_fit_the_map_and_its_players_resumes_nothing(string what, Action<Save> damage)
    {
        _ = what;
        World.SetMapType(MapType.CLASSIC);
        var save = new SaveBuilder(3).Save;
        // The save must pass before it is damaged; otherwise a refusal could come from the builder
        // and not from the case under test.
        Assert.True(save.Validate(out _));
        damage(save);
        using var m = new Match();
        using var trace = new TraceCapture();
        Assert.Null(LocalServer.Resume(m.Controller, save));
        // A refusal has to leave nothing behind: no game state on the controller and no routine
        // still running that could start a turn later.
        Assert.Null(m.Controller.gs);
        Assert.True(m.Controller.RoutinesDone);
        Assert.True(trace.Has("The save cannot be resumed: "));
        Assert.False(save.Validate(out string why));
        Assert.NotEmpty(why);
    }
}
