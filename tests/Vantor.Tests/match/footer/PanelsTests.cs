/*
 * Checks the contents and behaviour of the match panels: new armies, pop-in alerts, the territory
 * ring, the header, the team introduction and the player rows. Each test shapes the players, pools
 * or territory owners of a HudFixture, calls the panel's own update and compares texts, colours,
 * sprites or visibility with values worked out from that state. The state has to be changed before
 * the update call, as the panels read it then. Where something moves, frames are run before the
 * result is read.
 */
using System.Numerics;
using Engine;
using Vantor.Zolt;
using Vantor.Zolt.TGM;

namespace Vantor.Tests.match.footer;

public class PanelsTests : FreshWorldTest
{
    /// <summary>
    /// Expected texts are looked up by key, so they follow the current language. The fixture adds
    /// the LanguageManager, so tests build it before calling this.
    /// </summary>
    private static string T(string key) => LanguageManager.TextById(key)!;

    [Fact]
    public void New_armies_list_each_continent_bonus_and_the_free_pool_with_the_sum()
    {
        using var f = new HudFixture();
        // Continent 0 gives 3 and the free pool 5, which makes two lines and the sum 8. The 11 is
        // the territory count, printed in the free line only.
        var pools = HudFixture.Pools(5, (0, 3));
        var (lines, sum) = PanelNewArmies.Texts(pools, 11);
        Assert.Equal($"3 {T(PanelNewArmies.Keys.ContinentLine)} {Continent.LIST[0].name} \n5 {T(PanelNewArmies.Keys.FreeLine)} 11 {T(PanelNewArmies.Keys.Territories)} \n", lines);
        Assert.Equal("8 " + T(PanelNewArmies.Keys.Sum), sum);

        (lines, sum) = PanelNewArmies.Texts(HudFixture.Pools(4), 9);
        // Continents with an empty pool get no line, so only the free one is left.
        Assert.Single(lines.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("4 " + T(PanelNewArmies.Keys.Sum), sum);
    }

    [Fact]
    public void The_panel_counts_this_players_territories_and_adds_a_trade_bonus()
    {
        using var f = new HudFixture(humans: [true, false]);
        f.StartNewTurn(0, 0, HudFixture.Pools(10));
        var panel = f.Controller.panelNewArmies!;
        panel.SetText();
        // The 42 classic territories are dealt in turn to two players, 21 each.
        Assert.Contains(" 21 ", panel.troopsText!.Value);
        // The caller raises the pool before the text is updated: 10 + 6 gives the 16 checked
        // below. If TradeText added the 6 itself, the sum would be 22.
        f.State.turnArmy![^1] += 6;
        panel.TradeText(6);
        Assert.EndsWith("6 " + T(PanelNewArmies.Keys.Trade), panel.troopsText.Value);
        Assert.Equal("16 " + T(PanelNewArmies.Keys.Sum), panel.troopsSumText!.Value);

        // The sum follows its lines closely, with no empty band between them, and both stay inside the card.
        panel.SceneObject.SetActive(true);
        f.Step(2);
        var lines = ScreenBoxes.TextBox(panel.troopsText);
        var sum = ScreenBoxes.TextBox(panel.troopsSumText);
        // With y growing upwards, the gap runs from the bottom of the lines to the top of the sum;
        // it may be at most as high as the sum text.
        float gap = lines.YMin - sum.YMax;
        Assert.InRange(gap, 0, sum.Height);
        var card = Engine.Ui.RectUtil.WorldBounds(panel.SceneObject.RectTransform!);
        Assert.True(ScreenBoxes.Inside(lines, card) && ScreenBoxes.Inside(sum, card), $"{lines} / {sum} out of {card}");
    }

    [Fact]
    public void A_pop_in_panel_grows_in_and_is_hidden_when_its_closing_step_ends()
    {
        using var f = new HudFixture();
        var turn = f.Controller.panelFortifyTurn!;
        Assert.False(turn.SceneObject.ActiveSelf);
        turn.Show();
        Assert.True(turn.isVisible);
        f.Seconds(0.6f);
        Assert.Equal(Vector3.One, turn.Transform.LocalScale);
        Assert.Equal(1, turn.cg!.Alpha, 3);
        turn.Hide();
        // 0.4 seconds is 24 frames, after which this panel is already gone.
        f.Seconds(0.4f);
        // The first-turn panel goes when its fade ends, before the shrink.
        Assert.False(turn.isVisible);
        Assert.False(turn.SceneObject.ActiveSelf);

        var attack = f.Controller.panelAlertAttack!;
        attack.Show();
        f.Seconds(0.6f);
        attack.Hide();
        f.Seconds(0.4f);
        // The attack alert is still active at 0.4 seconds, where the turn panel was not, and gone
        // at 0.6.
        Assert.True(attack.SceneObject.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(attack.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ring_colours_one_run_per_player_and_points_at_the_middle_of_the_current_one()
    {
        // Holdings of 20 and 22 make the two runs unequal, so a ring simply split in half would
        // fail.
        using var f = new HudFixture(humans: [true, false], owners: [20, 22]);
        var pizza = f.Hud.Pizza;
        Assert.Equal(PizzaController.SegmentCount, pizza.slots.Count);
        f.StartNewTurn(1, 0, HudFixture.Pools(3));
        pizza.UpdatePizza();
        var (a, b) = (f.State.players[0], f.State.players[1]);
        Assert.All(pizza.slots.Take(20), s => Assert.Same(a, s.player));
        Assert.All(pizza.slots.Skip(20), s => Assert.Same(b, s.player));
        Assert.Equal(b.zoltColor!.color, pizza.slots[41].slotImage!.Color);
        pizza.UpdateCursor();
        f.Seconds(0.6f);
        // The second player's run goes from slot 20 to slot 41, so its middle is the mean of those
        // two angles.
        float expected = (PizzaController.Angle(pizza.slots[20]) + PizzaController.Angle(pizza.slots[41])) / 2;
        float z = pizza.cursor!.LocalEulerAngles.Z;
        // The rotation may be read as a negative angle; adding 360 brings it into the range of the
        // expected one.
        Assert.Equal(expected, z < 0 ? z + 360 : z, 1);
    }

    [Fact]
    public void Segments_past_the_last_owned_territory_keep_their_last_owner()
    {
        using var f = new HudFixture(humans: [true, false], owners: [20, 22]);
        var pizza = f.Hud.Pizza;
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        // This first update gives the end segments an owner, which the second one must then keep.
        pizza.UpdatePizza();
        // The second player loses ten territories to nobody in this state's view.
        foreach (var s in f.State.territoryStates.Skip(32)) s.owner = null;
        pizza.UpdatePizza();
        Assert.Same(f.State.players[1], pizza.slots[41].player);
    }

    [Fact]
    public void The_header_has_a_square_per_player_marks_the_current_one_and_lights_the_phase()
    {
        using var f = new HudFixture(humans: [true, false, false, false, false]);
        var header = f.Hud.Header;
        Assert.Equal(5, header.playersColor.Count);
        // Seat 2 is on turn in phase 1, so the third square is marked and only the attack icon is
        // lit.
        f.StartNewTurn(2, 1, HudFixture.Pools(0));
        header.RefreshHeader();
        Assert.Equal(new[] { false, false, true, false, false }, header.playersColor.Select(p => p.bgSelected!.ActiveSelf));
        Assert.Same(header.attackOn, header.attackImage!.Sprite);
        Assert.Same(header.fortifyOff, header.fortifyImage!.Sprite);
        Assert.Same(header.moveOff, header.moveImage!.Sprite);
        Assert.True(header.isVisible);
        Assert.Equal(f.State.players[3].zoltColor!.color, header.playersColor[3].squareColor!.Color);
    }

    [Fact]
    public void The_team_introduction_names_the_team_mate_that_does_not_wear_the_own_colour()
    {
        using var f = new HudFixture(humans: [true, true, true, true, true]);
        var ps = f.State.players;
        ps[0].TeamId = ps[2].TeamId = ps[4].TeamId = 7;
        ps[1].TeamId = ps[3].TeamId = 8;
        // Player 2 is on the own team but now shares the own colour, so player 4 is the one mate
        // left to name.
        ps[2].zoltColor = ps[0].zoltColor;
        // The angle brackets must come out escaped, or the name would act as markup in the text.
        ps[4].name = "Eva<b>";
        Assert.Same(ps[4], ModoTimeIntroducaoUI.Ally(f.State));
        // The start of the match shows it through the controller, with its text.
        GameController.CheckIfPlayingWithTeams(ps);
        GameController.ShowTeamPopupIfNeed();
        Assert.True(f.Hud.TeamIntro.SceneObject.ActiveSelf);
        string hex = ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(ps[4].zoltColor!.color));
        Assert.Contains("<color=" + hex + ">Eva&lt;b&gt;</color>", f.Hud.TeamIntro.text!.Value);

        // With player 4 on the other team, the only mate wears the own colour. There is nobody to
        // name, so Show must leave the popup closed.
        ps[4].TeamId = 8;
        f.Hud.TeamIntro.Hide();
        f.Hud.TeamIntro.Show();
        Assert.False(f.Hud.TeamIntro.SceneObject.ActiveSelf);
        // Giving each player a team of their own ends team play. The popup is switched on by hand
        // to prove that the call turns it off.
        foreach (var p in ps) p.TeamId = p.idVantor;
        f.Hud.TeamIntro.SceneObject.SetActive(true);
        GameController.CheckIfPlayingWithTeams(ps);
        GameController.ShowTeamPopupIfNeed();
        Assert.False(f.Hud.TeamIntro.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Player_rows_show_their_counts_the_turn_the_bot_icon_and_a_lasting_death_fade()
    {
        using var f = new HudFixture(humans: [true, false]);
        f.StartNewTurn(1, 0, HudFixture.Pools(3));
        // ToList creates the rows once; a lazy query would build new ones each time it was read.
        var rows = f.State.players.Select(p =>
        {
            var o = SceneObject.Instantiate(f.Controller.playerSnippet!, f.Controller.container!);
            o.SetActive(true);
            var row = o.GetComponent<PlayerSnippet>()!;
            row.SetPlayer(p.idVantor);
            return row;
        }).ToList();
        f.Seconds(0.6f);
        Assert.Equal(T(PlayerSnippet.Keys.Territories) + "21", rows[1].territories!.Value);
        // 21 territories with 2 armies each make 42.
        Assert.Equal(T(PlayerSnippet.Keys.Troops) + "42", rows[1].troops!.Value);
        Assert.True(rows[1].jogadorDaVez!.SceneObject.ActiveSelf);
        // The row on turn rests at a different height from the others, reached once the 0.6
        // seconds above have passed.
        Assert.Equal(PlayerSnippet.RowOnTurnY, rows[1].rect!.AnchoredPosition.Y, 2);
        Assert.Equal(PlayerSnippet.RowY, rows[0].rect!.AnchoredPosition.Y, 2);
        Assert.Same(rows[1].cpuMode, rows[1].modeIcon!.Sprite);
        Assert.True(rows[0].bgLabelYou!.SceneObject.ActiveSelf);
        Assert.False(rows[0].modeIcon!.SceneObject.ActiveSelf);
        Assert.False(rows[0].patentImage!.SceneObject.ActiveSelf);
        Assert.Equal(VantorStyle.Current.IconInk(f.State.players[1].zoltColor!.color), rows[1].soldier!.Color);

        f.State.players[1].isEliminated = true;
        rows[1].UpdatePlayerDead();
        // The flag is taken back and both updates run again: once shown, the fade must stay even
        // if the state no longer says eliminated.
        f.State.players[1].isEliminated = false;
        rows[1].UpdatePlayer();
        rows[1].UpdatePlayerDead();
        Assert.True(rows[1].deathFade!.SceneObject.ActiveSelf);
    }
}
