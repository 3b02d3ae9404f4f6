using Engine;
using Vantor.Tests.match.board;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

/// <summary>The match screen over the real board: what the cards panel and the end-attack popup do to it.</summary>
public class HudOnBoardTests : FreshWorldTest
{
    private static (BoardFixture Board, Footer Footer, GameState State) Open()
    {
        var b = new BoardFixture();
        // One human at the screen: the cards open without the hot-seat alert.
        b.Match.players[1].isHuman = false;
        var state = new GameState(b.Match.players, b.Match.states);
        state.StartNewTurn(state.players[0].idVantor, new List<int>(new int[Continent.LIST.Count + 1]) { [^1] = 3 });
        b.Controller.gs = state;
        var hud = MatchHud.Build(b.Controller, b.Camera, b.Board.MapController);
        hud.Footer.StartFooter();
        b.Step(2);
        return (b, hud.Footer, state);
    }

    [Fact]
    public void Opening_the_cards_dims_every_territory_outside_the_hand_and_closing_restores_them()
    {
        var (b, footer, state) = Open();
        using var _ = b;
        var hand = new[] { 0, 7, 20 };
        state.thisPlayer!.cards.AddRange(hand.Select(id => Territory.Get(id)!));
        footer.BtShowCards();
        b.Step();
        foreach (var view in b.Board.Views)
        {
            var c = view.TerritoryState!.owner!.zoltColor!.color;
            var expected = hand.Contains(view.territoryId) ? c : new Color(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, c.A * 0.25f);
            Assert.Equal(expected, view.acessFaceColor);
        }
        Assert.False(b.Camera.canClickMap);
        footer.BtCloseCards();
        b.Step();
        foreach (var view in b.Board.Views) Assert.Equal(view.TerritoryState!.owner!.zoltColor!.color, view.acessFaceColor);
        Assert.True(b.Camera.canClickMap);
    }

    [Fact]
    public void The_end_attack_popup_holds_the_map_still_while_it_shows()
    {
        var (b, footer, state) = Open();
        using var _ = b;
        state.phase = MatchPhase.Attack;
        footer.OnClickPhase();
        Assert.True(footer.endAttackPopUp!.SceneObject.ActiveSelf);
        Assert.False(b.Camera.canClickMap);
        Assert.False(b.Camera.canPan);
        footer.endAttackPopUp.OnClickContinue();
        Assert.False(footer.endAttackPopUp.SceneObject.ActiveSelf);
        Assert.True(b.Camera.canClickMap);
        Assert.True(b.Camera.canPan);
    }
}
