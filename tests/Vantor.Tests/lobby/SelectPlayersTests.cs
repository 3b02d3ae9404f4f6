/*
 * Exercises the local set-up screen, from choosing seat types to the scene that follows. LobbyHost
 * opens the screen for a map and returns its SelectPlayersController; a test then sets the seats,
 * either directly through SetSeats or by clicking a carousel, and checks the start button, the
 * built players or the scene reached. Scene changes and glides take several steps, so those tests
 * wait with StepUntil under a step limit. Nickname, connection and map are global, which is why
 * the class builds on FreshWorldTest, and Dispose fails a test whose host gathered errors.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.lobby;

/// <summary>The local set-up: which seats allow a start, the players a start builds, the carousels, and the two ways out.</summary>
public sealed class SelectPlayersTests : FreshWorldTest
{
    // Made after the statics are reset, which the base constructor does.
    private readonly LobbyHost lobby;

    /// <summary>
    /// A field initialiser would run before the base constructor, so the host is created in the
    /// body instead.
    /// </summary>
    public SelectPlayersTests() => lobby = new LobbyHost();

    public override void Dispose()
    {
        // The errors are copied while the host is still alive and asserted last, so a failing
        // assertion cannot skip either disposal.
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        base.Dispose();
        Assert.Empty(errors);
    }

    /// <summary>
    /// Takes one letter per seat: H is 0, B is 1 and anything else, written C, is 2, so "HBCB"
    /// becomes 0, 1, 2, 1. It calls the seat's end-of-glide handler directly, which applies the
    /// type without animation. The length must match the map's seat count, six or four in these
    /// tests.
    /// </summary>
    private static void SetSeats(SelectPlayersController setUp, string seats)
    {
        Assert.Equal(seats.Length, setUp.selectSnippets.Count);
        for (int i = 0; i < seats.Length; i++)
            setUp.selectSnippets[i].OnEndLerp(seats[i] switch { 'H' => 0, 'B' => 1, _ => 2 });
    }

    /// <summary>
    /// The position of the open seats does not matter, just their number and the presence of a
    /// human: "CCHCCB" has two open seats and is refused, while "CBCHCB" has three and may start.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, "HBCCCC", false)] // two players are one short of three
    [InlineData(MapType.CLASSIC, "HBBCCC", true)]
    [InlineData(MapType.CLASSIC, "HCCCCC", false)]
    [InlineData(MapType.CLASSIC, "BBBBBB", false)] // bots alone never play
    [InlineData(MapType.CLASSIC, "HHHHHH", true)] // six humans: the whole table
    [InlineData(MapType.CLASSIC, "CCHCCB", false)]
    [InlineData(MapType.CLASSIC, "CBCHCB", true)]
    [InlineData(MapType.ROMA, "HBBB", true)]
    [InlineData(MapType.ROMA, "HBCC", false)]
    [InlineData(MapType.ROMA, "BBBB", false)]
    [InlineData(MapType.ROMA, "CHHH", true)]
    public void Start_needs_one_human_and_the_maps_three_players_among_its_seats(MapType map, string seats, bool enabled)
    {
        var setUp = lobby.ToSetUp(map);
        SetSeats(setUp, seats);
        Assert.Equal(enabled, setUp.CanStart);
        // The button has to follow CanStart after the seat changes, without a step in between.
        Assert.Equal(enabled, setUp.btStart!.Interactable);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 6)]
    [InlineData(MapType.ROMA, 4)]
    public void Each_map_offers_one_seat_a_colour_six_on_the_classic_and_four_on_the_roman(MapType map, int seats)
    {
        var setUp = lobby.ToSetUp(map);
        Assert.Equal(seats, setUp.selectSnippets.Count);
        // The whole colour list is compared with the seats in order, so it must itself shrink to
        // four entries on the Roman map.
        Assert.Equal(VantorColor.LIST.Select(c => c.name), setUp.selectSnippets.Select(s => s.zoltColor!.name));
        // One human and two bots to begin with: a match can start at once.
        Assert.Equal("HBB", string.Concat(setUp.selectSnippets.Take(3).Select(s => "HBC"[s.playerType])));
        Assert.All(setUp.selectSnippets.Skip(3), s => Assert.Equal(2, s.playerType));
        Assert.True(setUp.CanStart);
    }

    [Fact]
    public void Closed_seats_leave_gaps_in_the_ids_and_every_seat_is_its_own_team()
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        // Seats come before names, because a type change overwrites whatever was typed.
        SetSeats(setUp, "HCBBCC");
        setUp.selectSnippets[0].playerName!.Text = " Ana ";
        setUp.selectSnippets[3].playerName!.Text = "   ";
        var players = setUp.BuildPlayers();
        // The id is the seat's index and the team is that index plus one, so seat 3 gives id 3 and
        // team 4 even though it is the third player built.
        Assert.Equal(new[] { 0, 2, 3 }, players.Select(p => p.idVantor));
        Assert.Equal(new[] { 1, 3, 4 }, players.Select(p => p.TeamId));
        Assert.Equal(new[] { true, false, false }, players.Select(p => p.isHuman));
        // Typed names are trimmed, and one made of spaces falls back to the default label. The
        // last bot reads "Preto" while its colour is named "CINZA", so the label cannot be derived
        // from the colour's name.
        Assert.Equal(new[] { "Ana", "Robô Roxo", "Robô Preto" }, players.Select(p => p.GetName));
        Assert.Equal(new[] { "AMARELO", "ROXO", "CINZA" }, players.Select(p => p.zoltColor!.name));
        Assert.All(players, p => Assert.Null(p.objective));
    }

    [Theory]
    [InlineData("Ana\u0007", "Ana")]
    [InlineData("A\nna\t", "Ana")]
    [InlineData("\u0085Ana\u009b", "Ana")]
    [InlineData("\u0000\u001b", "Jogador Amarelo")]
    [InlineData("<size=200>EVIL", "<size=200>EVIL")]
    public void The_set_up_drops_control_characters_from_a_typed_name(string typed, string name)
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        // The seats are set first, since applying a type would replace the name under test.
        SetSeats(setUp, "HBBCCC");
        // Set as a paste would, past the field's typing filter.
        setUp.selectSnippets[0].playerName!.Text = typed;
        var first = setUp.BuildPlayers()[0];
        Assert.Equal(name, first.name);
        Assert.True(PlayerNames.IsPlain(first.name));
    }

    [Fact]
    public void A_type_change_rewrites_the_typed_name_to_the_label_and_the_colour()
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        var seat = setUp.selectSnippets[0];
        seat.playerName!.Text = "Ana";
        // Each change discards the current text: "Ana" is gone after the switch to bot and does
        // not return when the seat becomes human again.
        seat.OnEndLerp(1);
        Assert.Equal("Robô Amarelo", seat.playerName.Text);
        seat.OnEndLerp(0);
        Assert.Equal("Jogador Amarelo", seat.playerName.Text);
        seat.OnEndLerp(2);
        Assert.Equal("Lugar fechado", seat.playerName.Text);
        // The card wears the seat's colour, shaded as the board paints it.
        Assert.All(seat.imagesToTint, i => Assert.Equal(VantorColor.LIST[0].color, i.Color));
    }

    /// <summary>
    /// The index wraps modulo three with a result that is never negative: -4 plus 6 is 2, and 5
    /// minus 3 is 2. A bare % in C# would give -1 for both -1 and -4.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(-2, 1)]
    [InlineData(3, 0)]
    [InlineData(-4, 2)]
    [InlineData(5, 2)]
    public void A_carousel_index_stands_for_its_type_round_the_three(int index, int type) =>
        Assert.Equal(type, PlayerSnippetScrollSnap.TypeOf(index));

    [Fact]
    public void The_carousel_glides_back_from_human_to_closed_then_reports_once_and_veils_the_seat()
    {
        var setUp = lobby.ToSetUp(MapType.ROMA);
        var seat = setUp.selectSnippets[0];
        var snap = seat.scrollSnap!;
        var reports = new List<int>();
        // Subscribed before the click so that a duplicate or early report would show up in the
        // list.
        snap.onEndLerp += reports.Add;
        lobby.Click(lobby.Find("Seat0/TypeCarousel/Previous"));
        Assert.True(snap.isLerping);
        // Raycasts are off for the length of the glide and must be back once it settles.
        Assert.False(snap.canvasGroup!.BlocksRaycasts);
        Assert.Equal(0, seat.playerType); // nothing applies until it settles
        Assert.True(lobby.Host.StepUntil(() => !snap.isLerping, 60));
        Assert.Equal(new[] { 2 }, reports);
        Assert.Equal(2, seat.playerType);
        Assert.True(snap.alphaDisabled!.ActiveSelf);
        Assert.True(snap.canvasGroup.BlocksRaycasts);
        // No human left at the table: start is off.
        Assert.False(setUp.CanStart);

        // Next from closed wraps round to human, so the second report is 0, the veil lifts and the
        // seat gets its default label again.
        lobby.Click(lobby.Find("Seat0/TypeCarousel/Next"));
        Assert.True(lobby.Host.StepUntil(() => !snap.isLerping, 60));
        Assert.Equal(new[] { 2, 0 }, reports);
        Assert.False(snap.alphaDisabled.ActiveSelf);
        Assert.Equal("Jogador Roxo", seat.playerName!.Text);
        Assert.True(setUp.CanStart);
    }

    [Fact]
    public void Start_covers_the_screen_opens_the_game_scene_and_hands_its_controller_an_authority_of_the_seats()
    {
        var setUp = lobby.ToSetUp(MapType.ROMA);
        SetSeats(setUp, "HBCB");
        lobby.Click(setUp.btStart!.SceneObject);
        Assert.True(setUp.blackScreen!.ActiveSelf);
        Assert.False(setUp.btStart.Interactable);
        Assert.Equal(MapType.ROMA, World.MapType);
        // Waits for the new scene's controller to exist and to have received its authority;
        // reading SERVER straight after the click would be too early.
        Assert.True(lobby.Host.StepUntil(() => lobby.Controller.Exists() && lobby.Controller.SERVER is not null, 10));
        Assert.Equal("GameRoma", lobby.Active);
        Assert.Contains("GameRoma", SceneManager.instance.scenesHistoric);
        var server = Assert.IsType<LocalServer>(lobby.Controller!.SERVER);
        // Ids are sorted before the comparison because the authority holds the players in turn
        // order, which need not be seat order. Seat 2 was closed, so id 2 is absent.
        Assert.Equal(new[] { 0, 1, 3 }, server.players.Select(p => p.idVantor).Order());
        Assert.Equal(1, server.players.Count(p => p.isHuman));
        // The controller's own copies of the seats, in the authority's turn order.
        Assert.Equal(server.players.Select(p => p.idVantor), lobby.Controller.State!.players.Select(p => p.idVantor));
        Assert.Equal(1, lobby.Controller.teamChecks);
    }

    /// <summary>
    /// Counts disconnects in place of the real call, so the test can prove that there was exactly
    /// one.
    /// </summary>
    private sealed class Connection : Vantor.Zolt.ZoltSFS
    {
        public int disconnects;
        public override void Disconnect() => disconnects++;
    }

    [Fact]
    public void A_logged_in_player_who_starts_a_local_match_leaves_the_online_side()
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        var connection = new SceneObject("Connection").AddComponent<Connection>();
        SFS.Vantor = connection;
        Globals.playerNickname = "ana";
        // The handler is called directly and its effects are checked without stepping, so the
        // online side must be left within the call itself.
        setUp.OnClickStartClassic();
        Assert.Equal(1, connection.disconnects);
        Assert.Null(SFS.Vantor);
        Assert.Equal("", Globals.playerNickname);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "MainMenu")]
    [InlineData(MapType.ROMA, "MainMenuRoma")]
    public void Back_returns_a_logged_in_player_to_the_main_menu_of_the_map(MapType map, string menu)
    {
        // An empty scene under the menu's name is enough, as the test looks at nothing beyond
        // which scene is active.
        lobby.Host.Scenes.Register(menu, _ => { });
        // A non-empty nickname is what marks the player as logged in here; without one, Back leads
        // to the mode choice.
        Globals.playerNickname = "ana";
        var setUp = lobby.ToSetUp(map);
        setUp.OnClickBack();
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == menu, 40));
    }

    [Fact]
    public void Start_is_refused_while_the_seats_do_not_allow_a_match()
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        // Three bots meet the player count but not the need for a human. The handler is called
        // directly because the button is disabled, which shows that the handler checks for itself.
        SetSeats(setUp, "BBBCCC");
        setUp.OnClickStartClassic();
        lobby.Step(5);
        Assert.Equal(SelectPlayersScene.Classic, lobby.Active);
        Assert.False(setUp.blackScreen!.ActiveSelf);
    }

    [Fact]
    public void Back_fades_the_screen_for_half_a_second_then_returns_to_the_mode_choice_when_nobody_is_logged_in()
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        lobby.Click(lobby.Find("SelectPlayersCanvas/ButtonBack"));
        // Fourteen steps fall near the middle of the fade, hence an alpha around a half; the next
        // wait allows twenty more for the change of scene.
        lobby.Step(14);
        Assert.InRange(setUp.canvas!.Alpha, 0.4f, 0.6f);
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == ChooseModeScene.Name, 20));
        Assert.Contains(ChooseModeScene.Name, SceneManager.instance.scenesHistoric);
    }

    [Fact]
    public void Escape_goes_back_as_the_back_button_does_and_asks_nothing()
    {
        lobby.ToMapMenu();
        lobby.ToSetUp(MapType.CLASSIC);
        lobby.Backend.PressKey(KeyCode.Escape);
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == ChooseModeScene.Name, 60), "Escape left the set-up up");
        // The extra steps give a late popup or quit request time to appear before its absence is
        // asserted. Stack entries that no longer exist are tolerated.
        lobby.Step(30);
        Assert.DoesNotContain(PopupManager.popupStack, p => p.Exists());
        Assert.False(lobby.Host.QuitRequested);
    }

    [Fact]
    public void Back_lands_on_the_mode_choice_itself_and_its_first_click_reaches_the_choice()
    {
        lobby.ToMapMenu();
        lobby.ToSetUp(MapType.CLASSIC);
        lobby.Click(lobby.Find("SelectPlayersCanvas/ButtonBack"));
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == ChooseModeScene.Name, 40));
        lobby.Step(2);
        // Inactive objects are included because the title controller is expected to be there but
        // switched off.
        var title = SceneObject.FindObjectsByType<InitialSceneController>(includeInactive: true).Single();
        Assert.False(title.SceneObject.ActiveSelf);
        // This search leaves inactive objects out, so the button must be active, and Single fails
        // if a second one exists.
        var local = SceneObject.FindObjectsByType<Engine.Ui.Button>().Single(b => b.SceneObject.Name == "ButtonLocal");
        lobby.Click(local.SceneObject);
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == SelectPlayersScene.Classic, 60));
    }
}
