/*
 * Resumes a prepared two- or three-player save, places the armies to reach the attack phase and
 * then sends requests through m.Api, as a client would. Results are read from three places that
 * must agree: the authority's state in m.Server, the client's copy in m.Gs and the calls recorded
 * by m.Controller. Tests of a shown battle set the flags and attach fake dice or soldiers before
 * attacking, then step frames until the answer arrives. Without such a view the answer comes
 * within the request itself. Refusals are recognised by their trace line and by an unchanged hash
 * of the match.
 */
using System.Numerics;
using Engine;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>
/// Attacks through the match-server interface: refusals, dice, conquest and its pending move,
/// elimination, the views a human attack is shown in, fast mode and the epic header.
/// On the two-player boards P0 holds the even territory ids and P1 the odd ones; South
/// America's 28 (P0) borders 29 (P1), 30 (P0) and 8 (P0).
/// </summary>
public sealed class AuthorityAttackTests : FreshWorldTest
{
    /// <summary>
    /// Start of the trace line for a refused attack by P0; the expected texts follow it directly
    /// and so begin with a space.
    /// </summary>
    private const string OnAttack = "[ANTI-CHEAT][LocalServer.OnAttack] P0";

    /// <summary>
    /// By default 28 attacks 29 with ten armies against one, P0 on turn and played by a bot. The
    /// map type is set before the builder is made, and more runs last, just before the save is
    /// taken.
    /// </summary>
    private static Match Board(int origin = 10, int target = 1, ulong seed = 1, bool human = false, Action<SaveBuilder>? more = null)
    {
        World.SetMapType(MapType.CLASSIC);
        var b = new SaveBuilder(2).Armies(origin, 28).Armies(target, 29).NextIs(0);
        if (human) b.Human(0);
        more?.Invoke(b);
        return new Match().Resume(b.Save, seed);
    }

    /// <summary>
    /// Columns: a label, origin, target, whether the armies are placed first so that the attack
    /// phase is reached, and the expected text. Territories other than 28 and 29 are not given
    /// armies by Board, which is why 30 serves as the one-army origin.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> Refusals => new()
    {
        { "from a territory of another player", 29, 28, true, " tentou fazer um ataque a partir de um território que não o pertence." },
        { "on an own territory", 28, 30, true, " tentou fazer um ataque em um território dele próprio." },
        { "from a territory with one army", 30, 29, true, " tentou fazer um ataque a partir de um território que possui apenas 1 exército." },
        { "outside the attack phase", 28, 29, false, " tentou fazer um ataque fora da fase de ataque." },
        { "on a territory that does not border the origin", 28, 1, true, " tentou fazer um ataque a um território que não faz fronteira." },
        { "on a territory that is not on the board", 28, 99, true, " tentou fazer um ataque com um território que não está no mapa." },
        // Several faults: the first check speaks.
        { "from a foreign territory outside the attack phase", 29, 30, false, " tentou fazer um ataque a partir de um território que não o pertence." },
        { "from a one-army territory on an own one", 30, 28, true, " tentou fazer um ataque em um território dele próprio." },
    };

    /// <summary>
    /// The seat is human because the last assertion concerns the lock that a human attack puts on
    /// the board. The trace starts after the placing, so it holds only what the attack itself
    /// causes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_attack_is_traced_changes_nothing_and_sends_nothing(string what, int origin, int target, bool attackPhase, string text)
    {
        _ = what;
        using var m = Board(human: true);
        if (attackPhase) m.PlaceAll(0);
        using var trace = new TraceCapture();
        ulong before = m.Server.Hash();
        int responses = m.Controller.Responses;
        m.Api.AttackRequest(origin, target);
        m.Settle();
        // Each line is cut from the marker onwards, so whatever precedes it does not matter.
        // Comparing whole lists also proves that exactly one refusal was traced.
        Assert.Equal([OnAttack + text], trace.Lines.Select(l => l.Text).Where(t => t.Contains("[ANTI-CHEAT]")).Select(t => t[t.IndexOf("[ANTI-CHEAT]", StringComparison.Ordinal)..]));
        Assert.Equal(before, m.Server.Hash());
        Assert.Equal(responses, m.Controller.Responses);
        // A refused attack does not leave the board locked for the human.
        Assert.False(m.Controller.onHumanAttack);
    }

    /// <summary>
    /// Expected dice are min(origin - 1, 3) and min(target, 3): 3 armies against 5 give 2 and 3
    /// dice, 10 against 2 give 3 and 2.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1)]
    [InlineData(3, 1, 2, 1)]
    [InlineData(4, 3, 3, 3)]
    [InlineData(3, 5, 2, 3)]
    [InlineData(10, 2, 3, 2)]
    public void The_attacker_rolls_one_die_fewer_than_his_armies_and_the_defender_one_per_army_at_most_three(int origin, int target, int attackDice, int defenseDice)
    {
        using var m = Board(origin, target);
        m.PlaceAll(0);
        m.Api.AttackRequest(28, 29);
        var (attack, defense) = m.Controller.DiceShown.Single();
        // Both lists hold three entries whatever was rolled; dice that were not thrown are zeros.
        // Since the order is descending, the zeros stand last and the real dice can be counted as
        // those above zero.
        Assert.Equal(3, attack.Count);
        Assert.Equal(3, defense.Count);
        Assert.Equal(attackDice, attack.Count(d => d > 0));
        Assert.Equal(defenseDice, defense.Count(d => d > 0));
        Assert.Equal(attack.OrderByDescending(d => d), attack);
        Assert.Equal(defense.OrderByDescending(d => d), defense);
        Assert.All(attack.Concat(defense).Where(d => d > 0), d => Assert.InRange(d, 1, 6));
        // The armies follow the dice.
        int pairs = Math.Min(attackDice, defenseDice);
        int defenderLoss = attack.Zip(defense).Take(pairs).Count(p => p.First > p.Second);
        var (o, t) = (m.Server.GetTS(28)!, m.Server.GetTS(29)!);
        // Equal owners mean that the territory fell, which requires the defender to have lost all
        // his armies.
        if (ReferenceEquals(o.owner, t.owner))
        {
            Assert.Equal(target, defenderLoss);
            // With no conquest pending, one army has already moved in and must be taken off the
            // origin too. 2 against 1 ends at (1, 1), while 3 against 1 leaves the move open and
            // ends at (3, 0).
            int followed = m.Server.conqueredTerritory is null ? 1 : 0;
            Assert.Equal((origin - (pairs - defenderLoss) - followed, followed), (o.amountArmy, t.amountArmy));
        }
        else Assert.Equal((origin - (pairs - defenderLoss), target - defenderLoss), (o.amountArmy, t.amountArmy));
    }

    /// <summary>
    /// A million armies on each side keep all the battles at three dice against three, as 3000
    /// battles cost a side at most 9000 armies. The fixed seed makes the result repeatable.
    /// </summary>
    [Fact]
    public void Dice_through_the_authority_are_fair_three_against_three()
    {
        using var m = Board(origin: 1_000_000, target: 1_000_000, seed: 2024);
        m.PlaceAll(0);
        const int battles = 3000;
        // Indexed by the defender's loss, 0 to 3, and by the face of a die, where index 0 would
        // collect the zeros of missing dice.
        var outcomes = new int[4];
        var faces = new int[7];
        for (int i = 0; i < battles; i++)
        {
            int before = m.Server.GetTS(29)!.amountArmy;
            m.Api.AttackRequest(28, 29);
            outcomes[before - m.Server.GetTS(29)!.amountArmy]++;
        }
        foreach (var (attack, defense) in m.Controller.DiceShown)
            foreach (int d in attack.Concat(defense)) faces[d]++;

        // 6^6 rolls: the defender loses 0, 1, 2 or 3 armies in 17871, 12348, 10017 and 6420 of them.
        double[] exact = [17871 / 46656.0, 12348 / 46656.0, 10017 / 46656.0, 6420 / 46656.0];
        // Each outcome is binomial, so its count may stray 4.5 standard deviations from the mean.
        // For a loss of 0 the mean is about 1149 and sigma about 26.6, which allows roughly 1029
        // to 1269.
        for (int k = 0; k < 4; k++)
        {
            double mean = battles * exact[k], sigma = Math.Sqrt(battles * exact[k] * (1 - exact[k]));
            Assert.InRange(outcomes[k], mean - 4.5 * sigma, mean + 4.5 * sigma);
        }
        Assert.Equal(0, faces[0]);
        // 18000 dice give a mean of 3000 per face and a sigma of 50, so the accepted range is 2775
        // to 3225.
        double perFace = battles * 6 / 6.0, faceSigma = Math.Sqrt(battles * 6 * (1 / 6.0) * (5 / 6.0));
        for (int f = 1; f <= 6; f++) Assert.InRange(faces[f], perFace - 4.5 * faceSigma, perFace + 4.5 * faceSigma);
    }

    /// <summary>
    /// Between the conquest and its move the territory belongs to the attacker with zero armies, on
    /// the authority and on the client alike. In that state the only request accepted is a move of
    /// at most three armies from the conqueror to the conquered territory.
    /// </summary>
    [Fact]
    public void A_conquest_from_a_territory_with_more_than_two_armies_leaves_the_move_pending()
    {
        // Territory 8 gets a second army so that the attack from it further down is not refused
        // for having only one.
        using var m = Board(origin: 10, more: b => b.Armies(2, 8));
        m.PlaceAll(0);
        Assert.True(m.AttackUntilConquest(28, 29) > 0);
        var origin = m.Server.GetTS(28)!;
        var conquered = m.Server.GetTS(29)!;
        Assert.Same(origin, m.Server.conquerorTerritory);
        Assert.Same(conquered, m.Server.conqueredTerritory);
        Assert.Equal(0, conquered.amountArmy);
        Assert.Equal(0, m.Gs.GetTS(29)!.amountArmy);
        Assert.True(m.Server.hasConquerATerritory);
        Assert.True(m.Gs.hasConquerATerritory);
        Assert.EndsWith(" True -1 -1", m.Controller.CallsStarting("AttackResponse").Last());

        // Two attacks, an attempt to end the phase and three moves, each move with a single fault:
        // too many armies, the wrong origin, the wrong target. None may resolve or cancel the
        // pending conquest.
        using var trace = new TraceCapture();
        m.Api.AttackRequest(8, 7);
        m.Api.AttackRequest(28, 31);
        m.Api.AttackPhaseEndRequest();
        m.Api.MoveRequest(28, 29, 4);
        m.Api.MoveRequest(8, 29, 1);
        m.Api.MoveRequest(28, 30, 1);
        m.Settle();
        Assert.Equal(2, trace.Count(OnAttack + " tentou fazer um ataque enquanto deveria fazer uma realocação pós-ataque."));
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.AttackPhaseEndRequest] P0 tentou finalizar a fase de ataque enquanto deveria fazer uma realocação pós-ataque."));
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.MoveRequest] P0 tentou mover (na fase de mover do ataque) mais do que 3 exércitos."));
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.MoveRequest] P0 tentou mover (na fase de mover do ataque) do terrítorio errado."));
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.MoveRequest] P0 tentou mover (na fase de mover do ataque) para o terrítorio errado."));
        Assert.Equal(1, m.Server.turnPhase);

        // Read after the refusals and before the accepted move. The responses write a territory as
        // (id, owner, armies), so the expected text follows from this number.
        int left = origin.amountArmy;
        m.Api.MoveRequest(28, 29, 3);
        Assert.Equal((left - 3, 3), (origin.amountArmy, conquered.amountArmy));
        Assert.Null(m.Server.conquerorTerritory);
        Assert.Equal("MoveResponse (28,0," + (left - 3) + ") (29,0,3) -1", m.Controller.Calls[^1]);
        // The move phase comes after: the conquest move changed no movable armies.
        Assert.Null(m.Gs.moveArmy);
        // The same request was refused while the move was pending; now it leads on to phase 2.
        m.Api.AttackPhaseEndRequest();
        Assert.Equal(2, m.Server.turnPhase);
    }

    /// <summary>
    /// One army must stay on the origin, so with two there is nothing to choose and no move is left
    /// pending. A single die beats a single die in 15 of 36 rolls, so a conquering seed turns up
    /// early; seeds that do not conquer are skipped and their match is disposed.
    /// </summary>
    [Fact]
    public void A_conquest_from_two_armies_moves_one_at_once()
    {
        // Search the seeds for a first battle of 2 against 1 that conquers.
        for (ulong seed = 1; seed < 50; seed++)
        {
            using var m = Board(origin: 2, target: 1, seed: seed);
            m.PlaceAll(0);
            m.Api.AttackRequest(28, 29);
            if (!ReferenceEquals(m.Server.GetTS(29)!.owner, m.Server.players[0])) continue;
            Assert.Equal((1, 1), (m.Server.GetTS(28)!.amountArmy, m.Server.GetTS(29)!.amountArmy));
            Assert.Null(m.Server.conquerorTerritory);
            Assert.Contains("Sea True True", m.Controller.Camera.Calls);
            // Only the first three words are compared: the call's name and the two territories,
            // each left with one army.
            Assert.Equal("AttackResponse (28,0,1) (29,0,1)", string.Join(" ", m.Controller.Calls[^1].Split(' ').Take(3)));
            return;
        }
        Assert.Fail("no conquest in 50 seeds");
    }

    /// <summary>
    /// P0 starts with four cards and P1 with three, on his last territory 29. One card passes and
    /// fills the hand to five; the other two, 5 and 6, go to nobody.
    /// </summary>
    [Fact]
    public void Eliminating_a_player_hands_over_his_cards_while_the_hand_holds_fewer_than_five()
    {
        World.SetMapType(MapType.CLASSIC);
        // P2 takes P1's other territories; his objective (18 territories of two armies) stays out of reach.
        var save = new SaveBuilder(3).OnlyThese(1, 2, 29).Own(0, 10, 28).Hand(0, 0, 1, 2, 3).Hand(1, 4, 5, 6).Objective(2, 1).NextIs(0).Save;
        using var m = new Match().Resume(save);
        m.PlaceAll(0);
        int battles = m.AttackUntilConquest(28, 29);
        Assert.True(battles > 0);
        var attack = m.Controller.Calls.FindLastIndex(c => c.StartsWith("AttackResponse", StringComparison.Ordinal));
        // The value after True is the seat of the eliminated player; a conquest that eliminates
        // nobody has -1 there. The cards must follow in the very next response.
        Assert.EndsWith(" True 1 -1", m.Controller.Calls[attack]);
        Assert.Equal("CardsResponse 5 0 [0,1,2,3,4]", m.Controller.Calls[attack + 1]);

        var beaten = m.Server.players[1];
        Assert.True(beaten.isEliminated);
        Assert.Empty(beaten.cards);
        // The cards that did not pass are out of play: neither in the pile nor in a hand.
        Assert.DoesNotContain(m.Server.deck, c => c.id is 5 or 6);
        Assert.Equal([0, 1, 2, 3, 4], m.Gs.players[0].cards.Select(c => c.id));
        Assert.True(m.Gs.players[1].isEliminated);
        Assert.Empty(m.Gs.players[1].cards);
        Assert.Equal(0, m.Gs.players[1].cardCount);

        // The eliminated player's seat is skipped from now on.
        m.Api.MoveRequest(28, 29, 1);
        m.Api.AttackPhaseEndRequest();
        m.Api.EndTurnRequest();
        Assert.Same(m.Server.players[2], LocalServer.currentPlayer);
        // P2 passes until his turn is over, with a bound so that a stuck turn fails the test
        // instead of hanging it. The turn must then reach P0, past the empty seat 1 again.
        for (int i = 0; i < 20 && ReferenceEquals(LocalServer.currentPlayer, m.Server.players[2]); i++) new PassAgent().Next(m.Gs)!.SendTo(m.Api);
        Assert.Same(m.Server.players[0], LocalServer.currentPlayer);
    }

    /// <summary>
    /// ResumeAtackEvent takes a finished battle result, so a caller could hand in one that was
    /// never rolled. It is tried with the authority's own territory objects and with the client's
    /// copies; both attempts must be traced and leave the hash as it was.
    /// </summary>
    [Fact]
    public void A_forged_battle_result_is_refused()
    {
        using var m = Board();
        m.PlaceAll(0);
        using var trace = new TraceCapture();
        ulong before = m.Server.Hash();
        var forged = new BattleResult { isConquest = true, amountDefenseArmyLoss = 1, dicesAttack = [6, 6, 6], dicesDefense = [1, 0, 0] };
        m.Api.ResumeAtackEvent(m.Server.GetTS(28)!, m.Server.GetTS(29)!, forged);
        m.Api.ResumeAtackEvent(m.Gs.GetTS(28)!, m.Gs.GetTS(29)!, forged);
        Assert.Equal(before, m.Server.Hash());
        Assert.Equal(2, trace.Count("[ANTI-CHEAT][LocalServer.ResumeAtackEvent]"));
    }

    /// <summary>
    /// The answer is held back while the fake dice roll. Dice and views have to be in place before
    /// the request, because the attack starts the roll at once.
    /// </summary>
    [Fact]
    public void A_human_attack_in_the_dice_view_is_answered_once_the_dice_have_landed()
    {
        using var m = Board(human: true);
        Match.SetFlags();
        m.AddViews();
        var dice = m.Controller.Dice = m.Object.AddComponent<FakeDice>();
        dice.RollFrames = 4;
        m.PlaceAll(0);
        int responses = m.Controller.Responses;
        using var trace = new TraceCapture();

        m.Api.AttackRequest(28, 29);
        Assert.True(m.Server.IsBattleRunning);
        Assert.True(m.Controller.onHumanAttack);
        Assert.True(m.Controller.DiceFloor);
        Assert.False(m.Controller.PhaseButton);
        Assert.Equal(["Focus 28 29 False"], m.Controller.Camera.Calls.Where(c => c.StartsWith("Focus", StringComparison.Ordinal)));
        Assert.False(m.Gs.isNewAttack);
        Assert.Equal(28, m.Gs.currentSelected!.territory!.id);
        var roll = dice.Rolls.Single();
        // The first group of dice belongs to the defender with his one army, the second to the
        // attacker with three dice. The comparison with DiceShown below crosses them accordingly.
        Assert.Equal((1, 3), (roll.Count1, roll.Count2));

        // While the dice roll the board changes for nobody, a second attack is dropped without a word and the phase cannot end.
        ulong before = m.Server.Hash();
        m.Api.AttackRequest(28, 29);
        m.Api.AttackPhaseEndRequest();
        Assert.Equal(before, m.Server.Hash());
        Assert.DoesNotContain(trace.Lines, l => l.Text.Contains("[LocalServer.OnAttack]", StringComparison.Ordinal));
        Assert.True(trace.Has("tentou finalizar a fase de ataque durante uma batalha."));

        // Three frames fall short of the four the dice need, so no response may have arrived yet.
        m.Host.StepFrames(3, 0.25f);
        Assert.Equal(responses, m.Controller.Responses);
        m.SettleBattle();
        Assert.Equal(responses + 1, m.Controller.Responses);
        var (attack, defense) = m.Controller.DiceShown.Single();
        // The dice answered must be the very ones the view rolled, filled up with zeros to three.
        Assert.Equal(roll.Values2.Concat(Enumerable.Repeat(0, 3 - roll.Values2.Length)), attack);
        Assert.Equal(roll.Values1.Concat(Enumerable.Repeat(0, 3 - roll.Values1.Length)), defense);
        var label = m.Controller.Labels.Shown.Single();
        Assert.Equal((new Vector3(28, 0, 0), new Vector3(29, 0, 0), true), (label.Origin, label.Target, label.PlayerAttack));
        Assert.False(m.Controller.DiceFloor);
        Assert.True(m.Controller.PhaseButton);
        // The lock is checked only after the remaining routines have run, not directly after the
        // answer.
        m.Settle();
        Assert.False(m.Controller.onHumanAttack);
    }

    /// <summary>
    /// Two waits come before the fight, so the frames of 0.25 s are counted: two make 0.5 s and
    /// show nothing, the third reaches 0.75 s and brings the soldiers on. 4 armies against 2 appear
    /// as three against two.
    /// </summary>
    [Fact]
    public void A_human_attack_in_the_soldiers_view_waits_for_the_camera_and_the_fight()
    {
        using var m = Board(origin: 4, target: 2, human: true);
        Match.SetFlags(soldiers: true);
        m.AddViews();
        var soldiers = m.Controller.Soldiers = m.Object.AddComponent<FakeSoldiers>();
        soldiers.ShowFrames = 4;
        m.PlaceAll(0);
        int responses = m.Controller.Responses;

        m.Api.AttackRequest(28, 29);
        // 0.75 s of camera, then the soldiers.
        m.Host.StepFrames(2, 0.25f);
        Assert.Empty(soldiers.Shown);
        m.Host.StepFrames(1, 0.25f);
        Assert.Single(soldiers.Shown);
        Assert.StartsWith("3 2 ", soldiers.Shown[0]);
        Assert.Contains("RaiseAttackLabels", m.Controller.Calls);
        // Then 0.6 s and the fight itself.
        m.Host.StepFrames(3, 0.25f);
        Assert.Equal(responses, m.Controller.Responses);
        m.SettleBattle();
        Assert.Equal(responses + 1, m.Controller.Responses);
        var label = m.Controller.Labels.Shown.Single();
        // The labels stand at height 2 in this view, against 0 in the dice view.
        Assert.Equal((new Vector3(28, 2, 0), new Vector3(29, 2, 0), true), (label.Origin, label.Target, label.PlayerAttack));
        Assert.Equal(1, m.Controller.AttackSounds);
    }

    /// <summary>
    /// Dice and soldiers are attached and the soldiers view is switched on, yet neither may be
    /// used, as no human attacks. No frame is stepped between the request and the check, so the
    /// answer must come inside the call.
    /// </summary>
    [Fact]
    public void A_bot_attack_shows_no_dice_or_soldiers_and_is_answered_at_once()
    {
        using var m = Board();
        Match.SetFlags(soldiers: true);
        m.Controller.Dice = m.Object.AddComponent<FakeDice>();
        m.Controller.Soldiers = m.Object.AddComponent<FakeSoldiers>();
        m.PlaceAll(0);
        int responses = m.Controller.Responses;
        m.Api.AttackRequest(28, 29);
        Assert.Equal(responses + 1, m.Controller.Responses);
        Assert.Empty(m.Controller.Dice.Rolls);
        Assert.Empty(m.Controller.Soldiers.Shown);
        Assert.Equal(1, m.Controller.AttackSounds);
        Assert.False(m.Controller.Labels.Shown.Single().PlayerAttack);
    }

    /// <summary>
    /// Fast mode repeats the battle until the origin has fewer than two armies or the target falls.
    /// Each battle may send its own response, but the losses are summed into a single label.
    /// </summary>
    [Fact]
    public void A_fast_human_attack_is_fought_out_in_one_request_with_the_losses_shown_once()
    {
        using var m = Board(origin: 10, target: 3, human: true);
        Match.SetFlags(fast: true);
        m.PlaceAll(0);
        // Marks where the recorded calls of the placing end, so that only those of the attack are
        // looked at.
        int first = m.Controller.Calls.Count;
        m.Api.AttackRequest(28, 29);
        var attacks = m.Controller.Calls.Skip(first).Where(c => c.StartsWith("AttackResponse", StringComparison.Ordinal)).ToList();
        var origin = m.Server.GetTS(28)!;
        var target = m.Server.GetTS(29)!;
        Assert.True(origin.amountArmy < 2 || ReferenceEquals(origin.owner, target.owner));
        Assert.True(attacks.Count >= 1);

        var label = m.Controller.Labels.Shown.Single();
        bool conquered = ReferenceEquals(origin.owner, target.owner);
        // An army that moved into the conquered territory left the origin without being lost. If
        // the origin ends with 1 of 10 and one army followed, the loss is 8, not 9.
        int followed = conquered && m.Server.conqueredTerritory is null ? 1 : 0;
        Assert.Equal(10 - origin.amountArmy - followed, label.OriginLoss);
        Assert.Equal(conquered ? 3 : 3 - target.amountArmy, label.TargetLoss);
        Assert.Equal((m.Controller.totalLossInFastAttack, m.Controller.totalLossInFastDefense), (label.OriginLoss, label.TargetLoss));
        Assert.True(m.Controller.lastAttack);
        Assert.False(label.PlayerAttack);
        // The board stays locked for a second after the decided battle.
        Assert.True(m.Controller.onHumanAttack);
        // Three frames make 0.75 s, still within the second for which the lock must hold.
        m.Host.StepFrames(3, 0.25f);
        Assert.True(m.Controller.onHumanAttack);
        m.Settle();
        Assert.False(m.Controller.onHumanAttack);
    }

    /// <summary>
    /// The attack starts from 29, which is P1's. Fast mode would go on attacking until the battle
    /// is decided, which a refused attack never is, so exactly one refusal must be traced and the
    /// lock released without a frame being stepped.
    /// </summary>
    [Fact]
    public void A_refused_fast_attack_stops_at_once()
    {
        using var m = Board(human: true);
        Match.SetFlags(fast: true);
        m.PlaceAll(0);
        using var trace = new TraceCapture();
        m.Api.AttackRequest(29, 28);
        Assert.Equal(1, trace.Count("[ANTI-CHEAT]"));
        Assert.False(m.Controller.onHumanAttack);
    }

    /// <summary>
    /// EpicHeader records each opening and closing in order, so the lists also prove that the
    /// header was not opened twice. It stays open after the battle and closes only when the client
    /// stops the attack.
    /// </summary>
    [Fact]
    public void Two_great_armies_open_the_epic_header_which_closes_with_the_attack()
    {
        using var m = Board(origin: 60, target: 40, human: true);
        Match.SetFlags(noAnimations: true);
        m.PlaceAll(0);
        m.Api.AttackRequest(28, 29);
        m.Settle();
        Assert.Equal([true], m.Controller.EpicHeader);
        Assert.True(m.Controller.Presentation!.isEpicBattle);
        m.Api.StopAtack(m.Gs.GetTS(28));
        Assert.Equal([true, false], m.Controller.EpicHeader);
        Assert.True(m.Gs.isNewAttack);
        Assert.Equal(1, m.Controller.Epic.Cleared);
    }

    /// <summary>
    /// Plays the same seeded match under each setting and compares the final hashes; a view that
    /// drew from the match's random numbers would shift later dice and change the hash. The shared
    /// random sources are seeded again before every match, since one match would otherwise affect
    /// the next.
    /// </summary>
    [Fact]
    public void Fast_mode_animations_and_the_view_chosen_never_change_a_die()
    {
        var hashes = new List<ulong>();
        // Fast stays off in all three rows: for a human it packs many battles into one request,
        // which changes the course of play. Its effect is compared below with bots only.
        foreach (var (fast, soldiers, none) in new[] { (false, false, false), (false, true, false), (false, false, true) })
        {
            RandomSources.Seed(77);
            using var m = new Match();
            Match.SetFlags(fast, soldiers, none);
            m.Controller.Dice = m.Object.AddComponent<FakeDice>();
            m.Controller.Dice.RollFrames = 2;
            m.Controller.Soldiers = m.Object.AddComponent<FakeSoldiers>();
            m.Controller.Soldiers.ShowFrames = 2;
            m.AddViews();
            m.StartNew(Match.Seats(3, humans: 1), 77);
            // Every seat, the human one included, is played by a scripted agent seeded with its
            // own id, so the decisions repeat from match to match.
            foreach (var p in m.Gs.players) m.Agents[p.idVantor] = new ScriptedAgent(p.idVantor);
            m.Play(600);
            hashes.Add(m.Server.Hash());
        }
        Assert.Single(hashes.Distinct());

        // Bots play alike with fast mode on and off.
        var bots = new List<ulong>();
        foreach (bool fast in new[] { false, true })
        {
            RandomSources.Seed(78);
            using var m = new Match();
            Match.SetFlags(fast);
            m.StartNew(Match.Seats(4), 78);
            foreach (var p in m.Gs.players) m.Agents[p.idVantor] = new ScriptedAgent(p.idVantor);
            m.Play(800);
            bots.Add(m.Server.Hash());
        }
        Assert.Single(bots.Distinct());
    }
}
