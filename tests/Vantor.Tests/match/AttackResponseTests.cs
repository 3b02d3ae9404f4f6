/*
 * Feeds finished battles straight to GameController.AttackResponse and checks what the game scene
 * shows for them. Battle builds a scene with three human seats and a seeded local authority, steps
 * until it is this device's turn, and picks two bordering territories with different owners.
 * Answer then sets the armies from before the battle and passes in the state after it, as an
 * authority would. Tests read the effect pools, footer, selection and loss labels, stepping the
 * host where an effect needs time.
 */
using Engine;
using Multiplayer;
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match;

/// <summary>Battles answered straight to the controller of a game scene, on this device's own turn.</summary>
public sealed class AttackResponseTests : FreshWorldTest
{
    private sealed class Battle : IDisposable
    {
        public GameSceneFixture F { get; }
        public GameController Gc => F.Controller;
        public GameState Gs => F.Gs;
        public TerritoryState Origin { get; }
        public TerritoryState Target { get; }

        public Battle(string scene)
        {
            F = new GameSceneFixture(scene);
            // Both the shared random sources and the authority's own generator get a fixed seed,
            // so turn order and territories repeat from run to run.
            RandomSources.Seed(9);
            var colors = VantorColor.LIST;
            var seats = Enumerable.Range(0, 3).Select(i => new Player(i, "P" + i, colors[i], true, i, null, 0)).ToList();
            Gc.SERVER = new LocalServer(Gc, seats, new GameRandom(9));
            // The setup waits past round zero and for this device's turn, since the origin is
            // taken from the current player's territories.
            Assert.True(F.Host.StepUntil(() => Gc.roundCount > 0 && Gs.IsMyTurn, 2000));
            var me = Gs.currentPlayer!;
            // Origin is the current player's first territory that touches a foreign one, and
            // Target is the first such neighbour. First throws if no border exists.
            Origin = me.GetTerritories(Gs.territoryStates)
                .First(s => s.territory!.neighbours.Any(n => Gs.GetTS(n.id)!.owner != me));
            Target = Gs.GetTS(Origin.territory!.neighbours.First(n => Gs.GetTS(n.id)!.owner != me).id)!;
        }

        /// <summary>The battle as the authority reports it: both territories after it.</summary>
        public void Answer(int originBefore, int targetBefore, int originAfter, int targetAfter, bool conquest, int winner = -1)
        {
            // The live states carry the counts from before the battle; the counts afterwards
            // travel in the two SFS objects, so the controller can compare them.
            Origin.amountArmy = originBefore;
            Target.amountArmy = targetBefore;
            // On a conquest the target is reported as already belonging to the attacker.
            var targetOwner = conquest ? Origin.owner : Target.owner;
            var o = new TerritoryState(Origin.territory!.id, Origin.owner, originAfter).ToSFSObject();
            var t = new TerritoryState(Target.territory!.id, targetOwner, targetAfter).ToSFSObject();
            // The dice stay the same whatever armies are given, so differences in effects between
            // cases come from the counts, map and flags.
            var done = Gc.AttackResponse(o, t, [6, 5, 1], [4, 2, 0], conquest, -1, winner);
            // The task must be complete on return, which lets tests assert straight after Answer
            // without stepping.
            Assert.True(done.IsCompletedSuccessfully);
        }

        /// <summary>
        /// An active object in a pool is one that is playing, so this counts running effects and
        /// not the pool's size.
        /// </summary>
        public static int Busy(List<SceneObject> pool) => pool.Count(o => o.ActiveSelf);

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void A_conquest_offers_the_follow_up_slider_only_when_the_origin_keeps_three_or_more(int originAfter, bool slider)
    {
        using var b = new Battle(GameScene.Classic);
        // When 3 are kept, the origin goes from 4 to 3 and the target starts at 0, to be filled
        // through the slider. When 2 are kept, it goes from 3 to 2 and one army already stands in
        // the target.
        b.Answer(originAfter + 1, 1, originAfter, slider ? 0 : 1, conquest: true);

        Assert.Equal(b.Origin.owner, b.Target.owner);
        Assert.True(b.Gc.conquistou);
        Assert.Equal(slider, b.Gc.footer!.sliderActive);
        // The slider and map clicks exclude each other: the map is locked while the slider is
        // open.
        Assert.Equal(!slider, b.Gc.cameraHandler!.canClickMap);
        Assert.False(b.Gc.miniWaiting!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameScene.Classic, 15, "medium")]
    [InlineData(GameScene.Classic, 4, "small")]
    [InlineData(GameScene.Roma, 15, "big")]
    public void A_conquest_explodes_by_the_attackers_armies_on_the_classic_map_and_always_big_on_the_roman(string scene, int attackers, string size)
    {
        using var b = new Battle(scene);
        // The attacking strength is the origin's count before the battle, 15 or 4 here; the Roman
        // map ignores it.
        b.Answer(attackers, 1, attackers - 1, 0, conquest: true);

        var gc = b.Gc;
        Assert.Equal(size == "small" ? 1 : 0, Battle.Busy(gc.smallExplosionParticles));
        Assert.Equal(size == "medium" ? 1 : 0, Battle.Busy(gc.mediumExplosionParticles));
        Assert.Equal(size == "big" ? 1 : 0, Battle.Busy(gc.bigExplosionParticles));
        Assert.Equal(1, Battle.Busy(gc.shootParticles));
        // The flag drops a second later, then every effect switches itself off.
        Assert.Equal(0, Battle.Busy(gc.conquistFlags));
        b.F.Game.Step(70);
        Assert.Equal(1, Battle.Busy(gc.conquistFlags));
        b.F.Game.Step(120);
        // Counts cannot be negative, so a sum of zero means that each of these pools is idle.
        Assert.Equal(0, Battle.Busy(gc.mediumExplosionParticles) + Battle.Busy(gc.bigExplosionParticles) + Battle.Busy(gc.shootParticles));
    }

    [Theory]
    [InlineData(GameScene.Roma, 2, "medium")]
    [InlineData(GameScene.Roma, 1, "small")]
    [InlineData(GameScene.Roma, 3, "smoke")]
    [InlineData(GameScene.Classic, 2, "smoke")]
    public void A_defenders_losses_show_by_map_and_size(string scene, int loss, string effect)
    {
        using var b = new Battle(scene);
        // The origin stays at 8, so the effect can come from the defender alone: a loss of 2 takes
        // the target from 5 to 3, which is medium on the Roman map and smoke on the classic.
        b.Answer(8, 5, 8, 5 - loss, conquest: false);

        var gc = b.Gc;
        Assert.Equal(effect == "smoke" ? 1 : 0, Battle.Busy(gc.smokeParticles));
        Assert.Equal(effect == "medium" ? 1 : 0, Battle.Busy(gc.mediumExplosionParticles));
        Assert.Equal(effect == "small" ? 1 : 0, Battle.Busy(gc.smallExplosionParticles));
        Assert.Equal(0, Battle.Busy(gc.conquistFlags));
    }

    [Fact]
    public void Fast_mode_plays_effects_only_for_the_last_battle_of_a_run()
    {
        using var b = new Battle(GameScene.Classic);
        Quarnel.LocalData.Set(GameController.KeyFastMode, true);
        // With fast mode on, this flag decides whether a battle gets its effects.
        b.Gc.lastAttack = false;
        b.Answer(8, 5, 7, 4, conquest: false);
        Assert.Equal(0, Battle.Busy(b.Gc.smokeParticles) + Battle.Busy(b.Gc.shootParticles));

        b.Gc.lastAttack = true;
        // Continues from the first result, 7 against 4, and the defender's loss of 2 now produces
        // one smoke and one shot.
        b.Answer(7, 4, 7, 2, conquest: false);
        Assert.Equal(1, Battle.Busy(b.Gc.smokeParticles));
        Assert.Equal(1, Battle.Busy(b.Gc.shootParticles));
    }

    [Fact]
    public void A_battle_that_leaves_the_origin_with_one_army_ends_the_selection()
    {
        using var b = new Battle(GameScene.Classic);
        using var trace = new TraceCapture();
        var gc = b.Gc;
        // The selection is set and raised by hand, as if the player had picked both territories,
        // and the steps let the raise take effect.
        gc.toOrigin = gc.ViewOf(b.Origin);
        gc.toTarget = gc.ViewOf(b.Target);
        gc.toOrigin!.Raise(true);
        b.F.Game.Step(10);

        // The origin drops from 2 armies to 1 and can no longer attack, so the controller must
        // clear the selection and let the raised view sink.
        b.Answer(2, 3, 1, 3, conquest: false);
        b.F.Game.Step(10);

        Assert.Null(gc.toOrigin);
        Assert.Null(gc.toTarget);
        // Back at its resting height to three decimals, which shows that the view was lowered as
        // well as deselected.
        Assert.Equal(gc.ViewOf(b.Origin)!.idlePosY, gc.ViewOf(b.Origin)!.Transform.LocalPosition.Y, 3);
        Assert.Equal(LanguageManager.TextById(GameController.TipAttack), gc.footer!.tipText);
        // Answer passes -1 when no winner is given, and that must not bring up the winner display.
        Assert.False(trace.Has("[GameController.ShowWinner]"));
    }

    [Fact]
    public void A_battle_with_a_winner_shows_the_winner_and_opens_no_slider()
    {
        using var b = new Battle(GameScene.Classic);
        using var trace = new TraceCapture();
        // The origin keeps 5 armies, enough to open the slider after an ordinary conquest, so its
        // absence is due to the winner.
        b.Answer(6, 1, 5, 0, conquest: true, winner: 0);

        Assert.True(trace.Has("[GameController.ShowWinner] 0"));
        Assert.False(b.Gc.footer!.sliderActive);
    }

    /// <summary>The offline authority answering as if it were the game server.</summary>
    private sealed class OnlineShaped(ServerInterface inner) : ServerInterface
    {
        /// <summary>
        /// This is the one answer that differs; each other member forwards to the wrapped
        /// authority.
        /// </summary>
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) => inner.StopAtack(selected);
        public void FortifyRequest(int territoryId, int amount) => inner.FortifyRequest(territoryId, amount);
        public void AttackRequest(int originId, int targetId) => inner.AttackRequest(originId, targetId);
        public void ResumeAtackEvent(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result) => inner.ResumeAtackEvent(tsOrigin, tsTarget, result);
        public void AttackPhaseEndRequest() => inner.AttackPhaseEndRequest();
        public void MoveRequest(int originId, int targetId, int amount) => inner.MoveRequest(originId, targetId, amount);
        public void EndTurnRequest() => inner.EndTurnRequest();
        public void TradeInCardsRequest(List<int> cardIds) => inner.TradeInCardsRequest(cardIds);
    }

    /// <summary>
    /// Sorted so that a comparison does not depend on the order in which objects are found.
    /// </summary>
    private static string[] Labels() =>
        SceneObject.FindObjectsByType<TroopLostObject>().Select(l => l.text!.Text).Order().ToArray();

    [Fact]
    public void Online_loss_labels_come_from_the_dice_and_offline_there_are_none()
    {
        using var b = new Battle(GameScene.Classic);
        // Offline: the authority shows its own labels, the response none.
        b.Answer(8, 5, 7, 4, conquest: false);
        Assert.Empty(Labels());

        // Online conquest: 6-5-1 against 4-2-0 costs the defender three and the attacker nothing,
        // though the origin drops from 6 to 3 by the armies that moved in.
        b.Gc.SERVER = new OnlineShaped((ServerInterface)b.Gc.SERVER!);
        // Pair by pair, 6 beats 4, 5 beats 2 and 1 beats 0. The target reads 3 before and after,
        // so a label based on army counts would miss the loss.
        b.Answer(6, 3, 3, 3, conquest: true);
        // A single entry also proves that the attacker's loss of zero gets no label.
        Assert.Equal(["-3"], Labels());
        var label = SceneObject.FindObjectsByType<TroopLostObject>()[0];
        // The label must sit over the target's centre, compared to two decimals.
        Assert.Equal(b.Gc.ViewOf(b.Target)!.centerPosition.X, label.Transform.Position.X, 2);
    }
}
