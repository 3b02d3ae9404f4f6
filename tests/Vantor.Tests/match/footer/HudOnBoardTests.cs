/*
 * Runs the match screen over a real board and checks what the two do to each other. Open joins a
 * BoardFixture with a fresh GameState and a built screen, and the tests then drive the footer and
 * read the board's territory views and camera. The cards panel and the end-attack popup must block
 * the map while open and give it back when closed. The layout test brings board names and badges
 * into the same pixel space as the interface and looks for overlaps.
 */
using Engine;
using Engine.Board;
using Engine.Ui;
using Vantor.Tests.match.board;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

/// <summary>The match screen over the real board: what the cards panel and the end-attack popup do to it.</summary>
public class HudOnBoardTests : FreshWorldTest
{
    /// <summary>
    /// The state must be on the controller before the screen is built over it, and the footer is
    /// started by hand afterwards. The caller owns the returned board and has to dispose it.
    /// </summary>
    private static (BoardFixture Board, Footer Footer, GameState State) Open(bool texts = false)
    {
        var b = new BoardFixture(texts: texts);
        // One human at the screen: the cards open without the hot-seat alert.
        b.Match.players[1].isHuman = false;
        var state = new GameState(b.Match.players, b.Match.states);
        // The pools have one entry per continent and a last one for free armies; only that last
        // one is filled, with 3.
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
        // Three territories stand for the hand; the other views must dim whoever owns them.
        var hand = new[] { 0, 7, 20 };
        state.thisPlayer!.cards.AddRange(hand.Select(id => Territory.Get(id)!));
        footer.BtShowCards();
        b.Step();
        foreach (var view in b.Board.Views)
        {
            var c = view.TerritoryState!.owner!.zoltColor!.color;
            // All four channels go to a quarter, alpha included: 0.8 becomes 0.2.
            var expected = hand.Contains(view.territoryId) ? c : new Color(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, c.A * 0.25f);
            Assert.Equal(expected, view.acessFaceColor);
        }
        Assert.False(b.Camera.canClickMap);
        footer.BtCloseCards();
        b.Step();
        foreach (var view in b.Board.Views) Assert.Equal(view.TerritoryState!.owner!.zoltColor!.color, view.acessFaceColor);
        Assert.True(b.Camera.canClickMap);
    }

    // Every name and army badge of the board, as screen boxes (bottom-left pixels, as the interface's).
    private static List<(string What, Rect Box)> BoardMarks(BoardFixture b)
    {
        var g = b.Host.Backend.Graphics;
        // Name boxes count y from the top, the interface from the bottom, so the lower edge
        // becomes height minus YMax: at height 720, a box from 100 to 120 starts at 600.
        var marks = LabelLayoutTests.NameBoxes(b).Select(n => (n.Text, new Rect(n.Box.X, g.Height - n.Box.YMax, n.Box.Width, n.Box.Height))).ToList();
        var cam = b.Camera.rig.Camera;
        foreach (var view in b.Board.Views)
            if (view.toopsCountImage is { } disc && disc.SceneObject.ActiveInHierarchy)
            {
                var at = cam.WorldToScreenPoint(disc.Transform.Position);
                // The badge is taken as a 16 by 16 pixel square around its projected centre.
                marks.Add(("badge " + view.territoryId, new Rect(at.X - 8, at.Y - 8, 16, 16)));
            }
        return marks;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_1280_by_720_the_boxes_on_the_left_cover_no_name_or_badge_of_the_board(bool humanTurn)
    {
        var (b, footer, state) = Open(texts: true);
        using var _ = b;
        // Open starts on the first player's turn; the false case passes it to the second, who is
        // not human.
        if (!humanTurn) state.StartNewTurn(state.players[1].idVantor, new List<int>(new int[Continent.LIST.Count + 1]) { [^1] = 3 });
        footer.RefreshPhase();
        b.Controller.UpdateFastModeCanvasVisibility(true);
        b.Step(60);
        var boxes = new List<(string, Rect)>();
        foreach (var o in new[] { b.Controller.BtFastModeOn, b.Controller.BtFastModeOff })
            if (o is { ActiveInHierarchy: true }) boxes.Add((o.Name, RectUtil.WorldBounds(o.RectTransform!)));
        foreach (var rt in new[] { footer.rectBtPlayers, footer.rectBtCards, footer.rectBtObjective })
            if (rt is { } r && r.SceneObject.ActiveInHierarchy)
                foreach (var part in new[] { "Button", "CaptionPlate" })
                    if (r.Find(part) is RectTransform p && p.SceneObject.ActiveInHierarchy) boxes.Add((r.SceneObject.Name + "/" + part, RectUtil.WorldBounds(p)));
        // Without this, a screen with no visible boxes would pass the overlap check.
        Assert.NotEmpty(boxes);
        var screen = new Rect(0, 0, 1280, 720);
        // Boxes wholly off the screen are dropped; the rest give one readable line per covered
        // mark, so a failure names both sides.
        var covered = (from box in boxes
                       where ScreenBoxes.Overlap(box.Item2, screen)
                       from mark in BoardMarks(b)
                       where ScreenBoxes.Overlap(box.Item2, mark.Box)
                       select box.Item1 + " " + box.Item2 + " over " + mark.What + " " + mark.Box).ToList();
        Assert.Empty(covered);
    }

    [Fact]
    public void The_end_attack_popup_holds_the_map_still_while_it_shows()
    {
        var (b, footer, state) = Open();
        using var _ = b;
        // The phase is set directly, since the phase button leads to the popup from the attack
        // phase.
        state.phase = MatchPhase.Attack;
        footer.OnClickPhase();
        Assert.True(footer.endAttackPopUp!.SceneObject.ActiveSelf);
        Assert.False(b.Camera.canClickMap);
        Assert.False(b.Camera.canPan);
        // Continuing closes the popup, and clicking and panning must both come back.
        footer.endAttackPopUp.OnClickContinue();
        Assert.False(footer.endAttackPopUp.SceneObject.ActiveSelf);
        Assert.True(b.Camera.canClickMap);
        Assert.True(b.Camera.canPan);
    }
}
