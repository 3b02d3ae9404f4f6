using Multiplayer;
using Vantor.Tests.match.footer;
using Vantor.Zolt;

namespace Vantor.Tests.match.battle;

/// <summary>Offline, a human put out by a bot is asked to watch or go home when no other human plays on the device.</summary>
public sealed class EliminationPopupTests : FreshWorldTest
{
    [Theory]
    [InlineData(new[] { true, false, false }, true)]
    [InlineData(new[] { true, true, false }, false)]
    public void A_bots_attack_that_puts_out_the_last_human_asks_him_and_one_with_humans_left_only_tells(bool[] humans, bool asked)
    {
        using var f = new MatchSceneTests.GameSceneFixture(GameScene.Classic);
        var players = PutOutTheFirstSeat(f, humans);

        var popup = f.Controller.eliminatedPlayer!;
        Assert.True(players[0].isEliminated);
        Assert.True(popup.cg!.SceneObject.ActiveSelf);
        Assert.Equal(asked, popup.btAssistir!.ActiveSelf);
        Assert.Equal(asked, popup.btVoltarInicio!.ActiveSelf);
        Assert.Equal(!asked, popup.btOk!.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_question_of_a_player_put_out_goes_when_the_end_screen_comes()
    {
        using var f = new MatchSceneTests.GameSceneFixture(GameScene.Classic);
        PutOutTheFirstSeat(f, [true, false, false]);
        var popup = f.Controller.eliminatedPlayer!;
        Assert.True(popup.cg!.SceneObject.ActiveSelf);

        f.Controller.cameraHandler!.endGameController!.SceneObject.SetActive(true);
        f.Host.Step(2);
        Assert.False(popup.cg.SceneObject.ActiveInHierarchy);
        Assert.Empty(f.Errors);
    }

    // A match of the seats given (true: human) in which the last seat, a bot, takes the first seat's last territory.
    private static List<Player> PutOutTheFirstSeat(MatchSceneTests.GameSceneFixture f, bool[] humans)
    {
        var gc = f.Controller;
        var colors = VantorColor.LIST;
        var players = humans.Select((h, i) => new Player(i + 1, "Seat" + i, colors[i], h, i, Objective.LIST[i], 0)).ToList();
        var states = Territory.LIST.Where(t => !t.IsWildcard).Select((t, i) => new TerritoryState(t.id, players[i % players.Count], 2)).ToList();
        var gs = new GameState(players, states);
        gc.gs = gs;
        gc.gameState = gs;
        gc.SERVER = new OnlineFlag(false);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));

        // The bot's turn: offline the device shows the seat on turn.
        var bot = players[^1];
        gs.StartNewTurn(bot.idVantor, [.. new int[Continent.LIST.Count + 1]]);
        gs.thisPlayer = bot;
        gs.phase = MatchPhase.Attack;
        var from = states.First(t => t.owner == bot).territory!.id;
        var lost = states.First(t => t.owner == players[0]).territory!.id;
        SFSObject Ts(int t, int armies) => SFSObject.NewInstance().PutInt("t", t).PutInt("o", bot.idVantor).PutInt("a", armies);
        gc.AttackResponse(Ts(from, 1), Ts(lost, 1), [6], [1], true, players[0].idVantor, -1);
        f.Host.Step(1);
        return players;
    }
}
