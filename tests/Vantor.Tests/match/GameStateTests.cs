/*
 * Checks the state a client keeps of a match by calling its response handlers directly, with no
 * server in between. TwoPlayers builds a board of alternating owners and starts a turn, and Wire
 * builds the territory objects that the handlers read. The phase runs from 0 at a new turn to 1
 * when the attack starts and 2 when it ends, and several rules depend on it, so the tests call the
 * handlers in match order. Armies in a response are new totals, never differences, and costs and
 * moves are worked out from the old total.
 */
using Multiplayer;
using Vantor.Tests.rules;
using Vantor.Zolt;

namespace Vantor.Tests.match;

/// <summary>The client's mirror of a match, changed only by the authority's responses.</summary>
public sealed class GameStateTests : FreshWorldTest
{
    /// <summary>Two players on the classic map: P0 the even ids, P1 the odd ones; P0 on turn with the given pools.</summary>
    private static GameState TwoPlayers(List<int>? pools = null)
    {
        // The map must be chosen before Territory.LIST is read, because the list belongs to the
        // current map.
        World.SetMapType(MapType.CLASSIC);
        var players = new List<Player> { Board.NewPlayer(0), Board.NewPlayer(1) };
        var states = Territory.LIST.Select(t => new TerritoryState(t.id, players[t.id % 2], 1)).ToList();
        var gs = new GameState(players, states);
        // The pools hold one entry per continent in order, with the free pool last, so the default
        // gives 5 free armies and none tied to a continent.
        gs.StartNewTurn(0, pools ?? [0, 0, 0, 0, 0, 0, 5]);
        return gs;
    }

    /// <summary>
    /// The owner is a player's idVantor, not his position in the list, and the armies are the total
    /// after the event.
    /// </summary>
    private static SFSObject Wire(int territory, int owner, int armies) =>
        SFSObject.NewInstance().PutInt("t", territory).PutInt("o", owner).PutInt("a", armies);

    [Fact]
    public void A_local_state_takes_its_own_players_as_owners_and_sees_from_the_first_or_the_given_seat()
    {
        World.SetMapType(MapType.CLASSIC);
        var theirs = new List<Player> { Board.NewPlayer(4), Board.NewPlayer(7) };
        // Equal ids but different objects: the state must rebind each owner by id to its own
        // player, or later changes to a player would not be seen through the territories.
        var mine = new List<Player> { Board.NewPlayer(4), Board.NewPlayer(7) };
        var states = Territory.LIST.Select((t, i) => new TerritoryState(t.id, theirs[i % 2], 1)).ToList();
        var gs = new GameState(mine, states);
        Assert.All(gs.territoryStates, s => Assert.Contains(s.owner, mine));
        Assert.Same(mine[0], gs.thisPlayer);
        Assert.True(gs.isNewAttack);
        Assert.Null(gs.currentPlayer);
        Assert.Null(gs.turnArmy);

        // The last argument is a position and not an id: 1 picks the player whose id is 7.
        Assert.Same(mine[1], new GameState(mine, states, 1).thisPlayer);
    }

    [Fact]
    public void A_placement_draws_on_the_continent_pool_while_it_lasts_else_on_the_free_pool()
    {
        var gs = TwoPlayers([3, 0, 0, 0, 0, 0, 5]);
        // North America's pool first.
        gs.OnFortify(0, 3);
        // Territory 0 goes from 1 army to 3, so 2 are paid and its continent's pool falls from 3
        // to 1.
        Assert.Equal([1, 0, 0, 0, 0, 0, 5], gs.turnArmy);
        // South America has no pool: the free pool pays, even while North America's still holds armies.
        gs.OnFortify(28, 3);
        Assert.Equal([1, 0, 0, 0, 0, 0, 3], gs.turnArmy);
        // From 3 to 7 costs 4.
        gs.OnFortify(28, 7);
        // Paying 4 out of 3 gives -1: the state only does the sum and does not stop at zero.
        Assert.Equal([1, 0, 0, 0, 0, 0, -1], gs.turnArmy);
        Assert.Equal(7, gs.GetTS(28)!.amountArmy);
        Assert.Same(gs.players[0], gs.GetTS(28)!.owner);
    }

    /// <summary>
    /// The response carries no conquest flag, so it is read from the owners: 0 and 1 is a plain
    /// battle, 0 and 0 a conquest. The flag then survives later battles without a conquest, and
    /// only the new turn clears it.
    /// </summary>
    [Fact]
    public void A_conquest_is_an_attack_whose_territories_end_with_one_owner_and_a_new_turn_clears_it()
    {
        var gs = TwoPlayers();
        gs.OnAttackPhaseStart();
        Assert.Equal(1, gs.phase);
        gs.OnAttack(Wire(28, 0, 4), Wire(29, 1, 1), -1);
        Assert.False(gs.hasConquerATerritory);
        gs.OnAttack(Wire(28, 0, 4), Wire(29, 0, 0), -1);
        Assert.True(gs.hasConquerATerritory);
        Assert.Same(gs.players[0], gs.GetTS(29)!.owner);
        // The conquered territory holds 0 armies until the move that follows, so zero is a valid
        // total here.
        Assert.Equal(0, gs.GetTS(29)!.amountArmy);
        gs.OnAttack(Wire(28, 0, 3), Wire(31, 1, 1), -1);
        Assert.True(gs.hasConquerATerritory);
        gs.StartNewTurn(1, [0, 0, 0, 0, 0, 0, 3]);
        Assert.False(gs.hasConquerATerritory);
        Assert.Equal(0, gs.phase);
        Assert.Same(gs.players[1], gs.currentPlayer);
    }

    /// <summary>
    /// Id 0 is a real player and -1 stands for nobody, so a test for greater than zero would miss
    /// the first seat. Elimination also empties the hand and its count.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Any_eliminated_id_that_is_not_negative_names_a_player(int eliminated)
    {
        var gs = TwoPlayers();
        var p = gs.players[eliminated];
        p.cards.Add(Territory.Get(3)!);
        p.cardCount = 1;
        gs.OnAttack(Wire(28, 0, 2), Wire(29, 0, 1), eliminated);
        Assert.True(p.isEliminated);
        Assert.Empty(p.cards);
        Assert.Equal(0, p.cardCount);
        Assert.False(gs.players[1 - eliminated].isEliminated);
    }

    [Fact]
    public void Movable_armies_start_at_all_but_one_and_shrink_only_at_the_origin()
    {
        var gs = TwoPlayers();
        gs.GetTS(28)!.amountArmy = 5;
        // The move after a conquest, in the attack phase, touches no movable armies.
        Assert.Equal(2, gs.OnMove(Wire(28, 0, 3), Wire(30, 0, 3)));
        Assert.Null(gs.moveArmy);

        gs.OnAttackPhaseEnd();
        Assert.Equal(2, gs.phase);
        // Only the player on turn gets entries, one for each of his 21 even territories. Those
        // with a single army are listed too, with nothing to move.
        Assert.Equal(21, gs.moveArmy!.Count);
        Assert.Equal((2, 2), (gs.moveArmy[28], gs.moveArmy[30]));
        Assert.DoesNotContain(29, gs.moveArmy.Keys);
        Assert.Equal(1, gs.OnMove(Wire(28, 0, 2), Wire(30, 0, 4)));
        Assert.Equal(1, gs.OnMove(Wire(28, 0, 1), Wire(30, 0, 5)));
        // Territory 28 started with 2 movable armies and sent 1 twice, leaving 0. Territory 30 now
        // holds 5 but stays at 2, so armies that have just arrived cannot be moved on in the same
        // turn.
        Assert.Equal((0, 2), (gs.moveArmy[28], gs.moveArmy[30]));
        gs.StartNewTurn(1, [0, 0, 0, 0, 0, 0, 3]);
        Assert.Null(gs.moveArmy);
    }

    [Fact]
    public void A_trade_raises_only_the_free_pool_and_drops_the_traded_cards()
    {
        var gs = TwoPlayers([2, 0, 0, 0, 0, 0, 5]);
        var me = gs.players[0];
        me.cards = [Territory.Get(0)!, Territory.Get(1)!, Territory.Wildcard1, Territory.Get(6)!];
        me.cardCount = 4;
        // The traded territories come with their new totals and the wildcard comes apart, as it
        // has no place on the board. Together they name the three cards to drop, leaving card 6.
        var traded = SFSArray.NewInstance().AddObject(Wire(0, 0, 3)).AddObject(Wire(1, 1, 1));
        gs.OnTradeInCards(traded, 6, [42]);
        Assert.Equal([2, 0, 0, 0, 0, 0, 11], gs.turnArmy);
        Assert.Equal([6], me.cards.Select(c => c.id));
        Assert.Equal(1, me.cardCount);
        Assert.Equal(1, gs.tradeInCount);
        Assert.Equal(3, gs.GetTS(0)!.amountArmy);
    }

    /// <summary>
    /// Three things must hold together: somebody is on turn, he is human, and he is the viewing
    /// player. Each check breaks one of them, and the last state has nobody on turn at all.
    /// </summary>
    [Fact]
    public void It_is_my_turn_only_when_a_human_on_turn_is_this_device_s_player()
    {
        var gs = TwoPlayers();
        gs.players[1].isHuman = false;
        Assert.True(gs.IsMyTurn);
        gs.StartNewTurn(1, [0, 0, 0, 0, 0, 0, 3]);
        gs.thisPlayer = gs.currentPlayer;
        Assert.False(gs.IsMyTurn);
        gs.thisPlayer = Player.SPECTATOR;
        gs.players[1].isHuman = true;
        Assert.False(gs.IsMyTurn);

        var fresh = new GameState([Board.NewPlayer(0)], []);
        Assert.False(fresh.IsMyTurn);
    }

    [Fact]
    public void Responses_naming_what_the_match_does_not_hold_change_nothing()
    {
        var gs = TwoPlayers();
        using var trace = new TraceCapture();
        gs.UpdateTS(Wire(77, 0, 9));
        // An unknown owner is logged and the old one stays, but the armies are still taken: the
        // total becomes 6. An unknown territory has nothing to update, so it only logs.
        gs.UpdateTS(Wire(28, 9, 6));
        Assert.Same(gs.players[0], gs.GetTS(28)!.owner);
        Assert.Equal(6, gs.GetTS(28)!.amountArmy);
        Assert.Equal(2, trace.Lines.Count(l => l.Level == Engine.LogLevel.Error));
        Assert.Null(gs.GetPlayer(9));
        Assert.Null(gs.GetTS(77));
    }

    [Fact]
    public void A_board_view_is_refreshed_with_its_territory_and_found_from_a_wire_object()
    {
        World.SetMapType(MapType.CLASSIC);
        var colors = VantorColor.LIST;
        var players = new List<Player> { Board.NewPlayer(0, colors[0]), Board.NewPlayer(1, colors[1]) };
        var gs = new GameState(players, Territory.LIST.Select(t => new TerritoryState(t.id, players[t.id % 2], 1)).ToList());
        using var game = new GameHost();
        var view = new Engine.SceneObject("Territory28").AddComponent<TerritoryObject>();
        view.territoryId = 28;
        view.TerritoryState = gs.GetTS(28);
        // Views are found through the controller's list, so without a controller the lookup gives
        // null and does not throw.
        Assert.Null(GameState.GetTO(Wire(28, 0, 1)));

        var controller = new Engine.SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = controller;
        controller.territoryObjects.Add(view);
        Assert.Same(view, GameState.GetTO(Wire(28, 0, 1)));
        Assert.Null(GameState.GetTO(Wire(30, 0, 1)));
        // The state reaches the view through the controller, so the view must be in its list by
        // now for the repaint to happen.
        gs.UpdateTS(Wire(28, 1, 2));
        // Repainted in its new owner's colour.
        Assert.Equal(colors[1].color, view.initialColor);
    }

    [Fact]
    public void A_disconnected_player_is_marked_and_returned()
    {
        var gs = TwoPlayers();
        // The lookup goes by id, and an unknown one gives null instead of throwing.
        Assert.Same(gs.players[1], gs.DisconectPlayer(1));
        Assert.True(gs.players[1].isDisconnected);
        Assert.Null(gs.DisconectPlayer(5));
    }

    [Fact]
    public void An_online_start_builds_the_players_from_their_records_and_the_board_from_the_wire()
    {
        World.SetMapType(MapType.CLASSIC);
        var records = SFSArray.NewInstance()
            .AddObject(SFSObject.NewInstance().PutText("name", "Ana").PutInt("idVantor", 70).PutInt("color", 1).PutInt("team", 0))
            .AddObject(SFSObject.NewInstance().PutText("name", "Bia").PutInt("idVantor", 80).PutInt("color", 2).PutInt("team", 1));
        var board = SFSArray.NewInstance();
        foreach (var t in Territory.LIST) board.AddObject(Wire(t.id, t.id % 2 == 0 ? 70 : 80, 2));

        // The ids 70 and 80 differ from the positions 0 and 1, so a mix-up of the two would show.
        // The first argument is the viewer's id, and the objective goes to him alone: the other
        // player's stays null.
        var gs = new GameState(80, board, 9, records);
        Assert.Equal(["Ana", "Bia"], gs.players.Select(p => p.name));
        Assert.Same(gs.players[1], gs.thisPlayer);
        Assert.Same(Objective.LIST[9], gs.thisPlayer!.objective);
        Assert.Null(gs.players[0].objective);
        Assert.Equal(Territory.LIST.Select(t => t.id), gs.territoryStates.Select(s => s.territory!.id));
        Assert.All(gs.territoryStates, s => Assert.Same(gs.players[s.territory!.id % 2], s.owner));
        Assert.All(gs.territoryStates, s => Assert.Equal(2, s.amountArmy));

        // Id 5 matches no record, so the viewer becomes the shared spectator and it is never his
        // turn.
        var watching = new GameState(5, board, 9, records);
        Assert.Same(Player.SPECTATOR, watching.thisPlayer);
        Assert.False(watching.IsMyTurn);
    }
}
