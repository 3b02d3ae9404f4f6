/*
 * Checks the end-of-match screen: stored counters, player cards, results, ratings, achievement
 * toasts, texts and the Escape key. EndGameTest builds the match and the screen, a test then
 * changes State, and Show names the winner, activates the screen and runs time forward. Online
 * tests must first swap in the online server and the scripted web, and put the results in the
 * static EndGameController.PlayerPackage, or the screen waits for them until its timeout. The
 * emblem tests work on the cards the screen has made, so they call Show first too.
 */
using Engine;
using Engine.Ui;
using Quarnel;
using Vantor.Tests.ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.endgame;

/// <summary>A finished match of four seats (the first human) and the end-of-match screen, not yet shown.</summary>
public abstract class EndGameTest : UiTest
{
    protected readonly GameController Controller;
    protected readonly GameState State;
    protected readonly EndGameController Screen;

    protected EndGameTest()
    {
        var colors = VantorColor.LIST;
        var players = Enumerable.Range(0, 4).Select(i => new Player(i + 1, "P" + (i + 1), colors[i], i == 0, i, null, 0)).ToList();
        // Player i holds every territory whose position mod 4 is i, with i + 1 armies each.
        var states = Territory.LIST.Where(t => !t.IsWildcard).Select((t, i) => new TerritoryState(t.id, players[i % 4], 1 + i % 4)).ToList();
        State = new GameState(players, states);
        Controller = new SceneObject("GameController").AddComponent<GameController>();
        // Instance is static, so each test points it at its own controller before the screen is
        // built.
        GameController.Instance = Controller;
        Controller.gs = State;
        Screen = EndGameUi.BuildCanvas();
        Ui.Step();
    }

    /// <summary>An online match whose web API answers at once: the achievements and the ratings it is asked for.</summary>
    protected void Online()
    {
        Controller.SERVER = new OnlineServer();
        // Only fills a missing config; one that is already set stays.
        VersionController.versionConfig ??= new global::Version();
        // Web is a field initializer, which runs before any constructor body, so it exists even
        // when a derived constructor calls Online.
        WebHttp.Client = Web;
    }

    protected readonly ScriptedWeb Web = new();

    /// <summary>Answers every request at once with the reply set for its controller, "[]" otherwise.</summary>
    protected sealed class ScriptedWeb : IWebHttp
    {
        public readonly Dictionary<string, string> Replies = new();
        public readonly List<WebHttpRequest> Asked = new();

        public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
        {
            // The request is recorded before the reply is chosen, so tests can also count requests
            // that have no scripted reply.
            Asked.Add(request);
            // Takes what follows the last slash, so an address ending in "/AddRating" looks up
            // "AddRating". Without a slash LastIndexOf gives -1 and the whole address is the key.
            string controller = request.Address[(request.Address.LastIndexOf('/') + 1)..];
            return Task.FromResult(new WebHttpResponse { Status = 200, Text = Replies.TryGetValue(controller, out var r) ? r : "[]" });
        }

        /// <summary>
        /// Matches by the end of the address, so To("Achievement") does not pick up a request to
        /// "AchievementRomano".
        /// </summary>
        public List<WebHttpRequest> To(string controller) => Asked.Where(r => r.Address.EndsWith(controller, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Shows the screen and lets its start routine run to the end.</summary>
    protected void Show(int winnerIndex, float seconds = 6f)
    {
        // The winner is whoever is the current player when the screen starts, so this must be set
        // before SetActive.
        State.currentPlayer = State.players[winnerIndex];
        Screen.SceneObject.SetActive(true);
        Ui.Seconds(seconds);
    }

    /// <summary>
    /// Reads the stored value rather than a copy held by the screen, so the tests see what was
    /// really saved.
    /// </summary>
    protected static int Counter(string key) => Storage.Load<int>(key, FormatType.Prefs);

    /// <summary>
    /// The id is the player's idVantor, which is also the key of PlayerPackage. The patent of 2 is
    /// the rank the card test later looks up.
    /// </summary>
    protected static EndGamePlayerPackage Result(Player p, int points = 10, int rank = 3) => new()
    {
        id = p.idVantor,
        idUsuario = p.idUsuario,
        points = points,
        totalPoints = 500,
        rank = rank,
        objectiveId = 1,
        patent = 2,
        rankingPoints = 120,
        lastUpdateTime = "hoje",
    };

    private sealed class OnlineServer : IBoardServer
    {
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) { }
    }
}

/// <summary>
/// No test here calls Online or fills PlayerPackage, so the screen starts without waiting for
/// results and its cards carry no points.
/// </summary>
public class EndGameOfflineTests : EndGameTest
{
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 0, false)]
    public void Offline_every_end_counts_a_finished_match_and_a_human_win_counts_a_won_one(int winner, int won, bool humanTitle)
    {
        // Starting from 4 shows that the screen adds to the stored count (4 + 1 = 5) instead of
        // writing 1. Seat 0 is the only human, so a win by seat 2 gives the loss title and no won
        // match.
        Storage.Save(EndGameController.MatchesFinalized, 4, null, FormatType.Prefs);
        Show(winner);
        Assert.Equal(5, Counter(EndGameController.MatchesFinalized));
        Assert.Equal(won, Counter(EndGameController.MatchesWon));
        Assert.Equal(humanTitle, Screen.WinOfflineScreen!.ActiveSelf);
        Assert.Equal(!humanTitle, Screen.LossOfflineScreen!.ActiveSelf);
        Assert.False(Screen.DefaultScreen!.ActiveSelf);
        Assert.True(Screen.blockMap);
    }

    [Fact]
    public void A_counter_stored_as_another_type_restarts_and_the_screen_still_opens()
    {
        // What a damaged or foreign settings file can hold.
        Prefs.SetString(EndGameController.MatchesFinalized, "many");
        Prefs.SetFloat(EndGameController.MatchesWon, 2.5f);
        Show(0);
        Assert.True(Screen.WinOfflineScreen!.ActiveSelf);
        Assert.Equal(4, Screen.endGameSnippets.Count);
        // Both counters restart from zero: "many" is dropped, and 2.5 is not cut down to 2, which
        // would have given 3 here.
        Assert.Equal(1, Counter(EndGameController.MatchesFinalized));
        Assert.Equal(1, Counter(EndGameController.MatchesWon));
    }

    [Fact]
    public void Offline_every_player_gets_a_card_in_turn_order_and_only_the_winner_a_victory_mark()
    {
        Show(2);
        var cards = Screen.endGameSnippets;
        Assert.Equal(new[] { "P1", "P2", "P3", "P4" }, cards.Select(c => c.nameText!.Value));
        // Comparing with the row's child count shows that nothing but the cards, such as a
        // leftover template, sits in the layout.
        Assert.Equal(Screen.horizontalLayout!.ChildCount, cards.Count);
        Assert.All(cards, c => Assert.Equal(-1, c.indicePlayer));
        Assert.Equal(new[] { false, false, true, false }, cards.Select(c => c.victoryLabel!.ActiveSelf));
        // Only the winner's banner has opened, its emblem in the winner's colour.
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, cards.Select(c => MathF.Round(c.victoryAnim!.faixa!.Transform.LocalScale.X, 3)));
        Assert.Equal(State.players[2].zoltColor!.color, cards[2].victoryAnim!.objetivo!.Color);
        // The winner's card hides its objective ring, since the victory banner opens the objective
        // there.
        Assert.Equal(new[] { true, true, false, true }, cards.Select(c => c.objectiveImage!.SceneObject.ActiveSelf));
        Assert.All(cards, c => Assert.False(c.bgPontos!.ActiveSelf));
        // Every card has slid up into its row.
        Assert.All(cards, c => Assert.Equal(0f, c.endGameCard!.AnchoredPosition.Y, 2));
        Assert.Equal(1f, Screen.cg!.Alpha, 3);
        Assert.False(Screen.panelBottom!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Offline_no_card_shows_a_rank_or_a_picture_to_open()
    {
        Show(0);
        foreach (var card in Screen.endGameSnippets)
        {
            Assert.False(card.patente!.SceneObject.ActiveInHierarchy);
            Assert.False(card.avatarBorder!.SceneObject.ActiveInHierarchy);
            Assert.False(card.avatarBorder.GetComponent<Button>()!.Interactable);
        }
    }

    /// <summary>
    /// With 42 territories dealt in turn, seat 1 holds positions 1, 5, 9 up to 41, which is 11 of
    /// them with 2 armies each: the card reads 22 and 11/42.
    /// </summary>
    [Fact]
    public void A_card_counts_the_armies_and_territories_its_player_holds_at_the_end()
    {
        Show(0);
        var mine = State.players[1].GetTerritories(State.territoryStates);
        var card = Screen.endGameSnippets[1];
        Assert.Equal(mine.Sum(s => s.amountArmy).ToString(), card.troopsText!.Value);
        Assert.Equal(mine.Count + "/42", card.territoriesText!.Value);
        Assert.Equal(State.players[1].zoltColor!.color, card.borderColor!.Color);
    }

    [Fact]
    public void The_screen_starts_once_even_when_hidden_and_shown_again()
    {
        Show(0);
        Screen.SceneObject.SetActive(false);
        Screen.SceneObject.SetActive(true);
        Ui.Seconds(1);
        // Showing the object again must not rerun the start routine: a second run would raise this
        // counter to 2.
        Assert.Equal(1, Counter(EndGameController.MatchesFinalized));
        Assert.Equal(4, Screen.endGameSnippets.Count);
    }

    [Fact]
    public void Viewing_the_map_hides_the_screen_and_frees_the_board_until_it_comes_back()
    {
        Show(0);
        // The action bar carries the same component type as the player cards. It is fetched while
        // the screen is up and stays usable after the screen is hidden, because its button brings
        // the screen back.
        var actions = SceneObject.Find("Actions")!.GetComponent<EndGameSnippet>()!;
        actions.OnClickVerMapa();
        Ui.Seconds(0.3f);
        Assert.False(Screen.SceneObject.ActiveSelf);
        Assert.False(Screen.blockMap);
        Assert.True(actions.btBackToWinner!.ActiveSelf);
        actions.OnClickBackToEndGame();
        Ui.Seconds(0.3f);
        Assert.True(Screen.SceneObject.ActiveSelf);
        Assert.True(Screen.blockMap);
        Assert.Equal(1f, Screen.cg!.Alpha, 3);
    }

    [Fact]
    public void The_objective_viewer_names_the_player_and_shows_the_objective_literally()
    {
        var p = State.players[1];
        // The name holds markup on purpose: with RichText off the viewer must print "<b>" as
        // characters instead of turning the rest bold.
        p.name = "Ana <b>";
        p.objective = Objective.LIST[0];
        Show(0);
        Screen.endGameSnippets[1].OnClickObjetivo();
        Ui.Seconds(0.6f);
        Assert.True(Screen.alphaObjective!.ActiveSelf);
        Assert.Equal(1f, Screen.panelObjective!.LocalScale.X, 3);
        Assert.False(Screen.objectiveText!.RichText);
        string shown = Screen.objectiveText.Value;
        Assert.Contains("Ana <b>", shown, StringComparison.Ordinal);
        Assert.EndsWith(Objective.LIST[0].text!, shown, StringComparison.Ordinal);
        Screen.OnClickCloseObjective();
        Ui.Seconds(0.6f);
        Assert.False(Screen.alphaObjective.ActiveSelf);
    }

    [Fact]
    public void The_winners_objective_opens_from_the_winners_banner_and_the_logo_keeps_clear_of_the_title()
    {
        var winner = State.players[2];
        winner.objective = Objective.LIST[1];
        Show(2);
        // The winner's card has no objective ring, so the banner takes its tap. Ui.Click goes
        // through the interface instead of calling the handler, so the banner itself has to catch
        // it.
        var card = Screen.endGameSnippets.Single(c => c.player == winner);
        Assert.True(card.victoryLabel!.ActiveSelf);
        Ui.Click(card.victoryLabel);
        Ui.Seconds(0.6f);
        Assert.True(Screen.alphaObjective!.ActiveSelf);
        Assert.EndsWith(Objective.LIST[1].text!, RichText.StripTags(Screen.objectiveText!.Value), StringComparison.Ordinal);

        var logo = ScreenBoxes.TextBox(Screen.logo!.SceneObject.GetComponent<Text>()!);
        var title = ScreenBoxes.TextBox(Screen.LossOfflineScreen!.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!);
        Assert.False(ScreenBoxes.Overlap(logo, title), $"logo {logo} over title {title}");
        // Of the two distances between facing edges, the smaller is the real gap, whichever text
        // is on top. A logo from 60 to 100 and a title from 110 to 150 give 10 and 90, so the gap
        // is 10 and passes the limit of 8.
        Assert.True(Math.Min(Math.Abs(title.YMin - logo.YMax), Math.Abs(logo.YMin - title.YMax)) >= 8, $"logo {logo} crowds title {title}");
    }

    [Fact]
    public void The_see_objective_caption_under_each_ring_opens_that_players_objective()
    {
        // Each seat gets a different objective, so a caption that opened a neighbour's would fail
        // the text check.
        foreach (var p in State.players) p.objective = Objective.LIST[p.idVantor];
        Show(0);
        // The filter leaves out the winner's card, whose ring is hidden.
        foreach (var card in Screen.endGameSnippets.Where(c => c.objectiveImage!.SceneObject.ActiveInHierarchy))
        {
            var caption = card.objectiveImage!.Transform.Find("Caption")!.SceneObject;
            Ui.Click(caption);
            Ui.Seconds(0.6f);
            Assert.True(Screen.alphaObjective!.ActiveSelf, $"the caption of {card.player!.name} opened nothing");
            Assert.EndsWith(card.player.objective!.text!, RichText.StripTags(Screen.objectiveText!.Value), StringComparison.Ordinal);
            // Closing the viewer each time makes the next check prove that the next caption opened
            // it.
            Screen.OnClickCloseObjective();
            Ui.Seconds(0.6f);
        }
    }

    [Fact]
    public void Names_on_the_cards_show_as_written()
    {
        State.players[3].name = "<color=#FF0000>Zé</color>";
        Show(0);
        Assert.Equal("<color=#FF0000>Zé</color>", Screen.endGameSnippets[3].nameText!.Value);
        Assert.False(Screen.endGameSnippets[3].nameText!.RichText);
    }
}

public class EndGameOnlineTests : EndGameTest
{
    /// <summary>
    /// The base constructor has already built the match and the screen, but the screen has not
    /// started, so the switch to online still comes in time.
    /// </summary>
    public EndGameOnlineTests() => Online();

    /// <summary>
    /// Points and rank follow the seat index: seats 0 to 3 get -20, -10, 0 and 10 points and ranks
    /// 0 to 3. A seat left out of the list has no result at all.
    /// </summary>
    private void Results(params int[] playerIndices) =>
        EndGameController.PlayerPackage = playerIndices.Select(i => Result(State.players[i], points: i * 10 - 20, rank: i))
            .ToDictionary(r => r.id);

    [Fact]
    public void Online_the_own_result_goes_to_the_bottom_panel_and_the_others_are_numbered_in_turn_order()
    {
        State.thisPlayer = State.players[1];
        Results(0, 1, 2, 3);
        Show(3);
        var cards = Screen.endGameSnippets;
        Assert.Equal(new[] { "P1", "P3", "P4" }, cards.Select(c => c.nameText!.Value));
        // The numbering skips the own seat, so P3 is 1 and not 2. These are the indexes that the
        // emblem tests use to pick a card.
        Assert.Equal(new[] { 0, 1, 2 }, cards.Select(c => c.indicePlayer));
        Assert.True(Screen.panelBottom!.SceneObject.ActiveSelf);
        Assert.Equal("P2", Screen.panelBottom.nameText!.Value);
        // Seat 1 has rank 1 and 1 * 10 - 20 = -10 points.
        Assert.Equal("1º", Screen.panelBottom.rankingPosition!.Value);
        Assert.Equal(EndGameSnippet.PointsText(-10), Screen.panelBottom.pontosText!.Value);
        Assert.True(Screen.OnlineScreen!.ActiveSelf);
        // The screen takes the package and clears it, so these results cannot be shown for a later
        // match.
        Assert.Null(EndGameController.PlayerPackage);
        // Online the action bar counts the wins.
        Assert.Equal(1, Counter(EndGameController.MatchesFinalized));
        Assert.Equal(0, Counter(EndGameController.MatchesWon));
    }

    [Fact]
    public void Online_each_result_card_shows_its_players_picture()
    {
        State.thisPlayer = State.players[0];
        var pictures = State.players.Select(_ => Sprite.Pill()).ToList();
        for (int i = 0; i < pictures.Count; i++) State.players[i].avatar = pictures[i];
        Results(0, 1, 2, 3);
        Show(1);
        // The own result lives in the bottom panel and not in the row, so it is appended to be
        // checked as well.
        foreach (var card in Screen.endGameSnippets.Append(Screen.panelBottom!).Where(c => c.avatar.Exists()))
        {
            Assert.True(card.avatar!.SceneObject.ActiveInHierarchy, card.player!.name);
            Assert.Same(pictures[State.players.IndexOf(card.player!)], card.avatar.Sprite);
            Assert.NotNull(card.framePivot);
        }
        // The loop skips cards without a picture and would pass on none, so this count makes sure
        // that all three opponents were checked.
        Assert.Equal(3, Screen.endGameSnippets.Count(c => c.avatar.Exists() && c.avatar!.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Online_a_card_shows_its_players_rank_and_a_tap_on_the_ring_of_its_picture_asks_for_the_profile()
    {
        State.thisPlayer = State.players[0];
        foreach (var p in State.players) p.avatar = Sprite.Pill();
        Results(0, 1, 2, 3);
        Show(1);
        var card = Screen.endGameSnippets[0];
        Assert.True(card.patente!.SceneObject.ActiveInHierarchy, "no rank on the card");
        // The results give every player rank 2.
        Assert.Same(RankInsignia.Of(MapType.CLASSIC, 2), card.patente.Sprite);
        Assert.True(card.avatarBorder!.SceneObject.ActiveInHierarchy);
        Assert.Equal(card.player!.zoltColor!.color, card.avatarBorder.Color);

        // Showing the screen must not ask for a profile by itself; that makes the single request
        // below the result of the tap.
        Assert.Empty(Web.To("UserDetails"));
        Ui.Click(card.avatarBorder);
        Ui.Step(5);
        var asked = Assert.Single(Web.To("UserDetails"));
        Assert.Contains(card.player.idVantor.ToString(System.Globalization.CultureInfo.InvariantCulture), asked.Body ?? "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The spectator is none of the four seats, so no card moves to the bottom panel. Seat 1 is
    /// missing from a package that did arrive and is left out, whereas with no package at all each
    /// seat gets a card.
    /// </summary>
    [Fact]
    public void A_spectator_sees_every_player_in_the_row_and_a_player_without_results_gets_no_card()
    {
        State.thisPlayer = Player.SPECTATOR;
        Results(0, 2, 3);
        Show(0);
        Assert.Equal(new[] { "P1", "P3", "P4" }, Screen.endGameSnippets.Select(c => c.nameText!.Value));
        Assert.False(Screen.panelBottom!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_loser_with_negative_points_shows_the_penalty_and_the_winner_does_not()
    {
        State.thisPlayer = Player.SPECTATOR;
        Results(0, 1, 2);
        Show(0);
        // The winner has -20 points and still no penalty mark, the loser with -10 has one, and
        // exactly 0 counts as positive, with its sprite and a plus sign.
        var (winner, loser, even) = (Screen.endGameSnippets[0], Screen.endGameSnippets[1], Screen.endGameSnippets[2]);
        Assert.Equal(EndGameSnippet.PointsText(-20), winner.pontosText!.Value);
        Assert.False(winner.punishmentController!.ActiveSelf);
        Assert.True(loser.punishmentController!.ActiveSelf);
        Assert.False(even.punishmentController!.ActiveSelf);
        Assert.Same(loser.negativoPontosSprite, loser.pontosImg!.Sprite);
        Assert.Same(even.positivoPontosSprite, even.pontosImg!.Sprite);
        Assert.Equal("+0 " + LanguageManager.TextById(EndGameSnippet.PointsWord), even.pontosText!.Value);
        Assert.True(loser.bgPontos!.ActiveSelf);
    }

    [Fact]
    public void The_penalty_mark_opens_over_0_7_s_once_its_card_shows_it()
    {
        State.currentPlayer = State.players[0];
        // The card is made straight from the template, without the screen, so the time steps below
        // measure the mark's animation alone.
        var card = SceneObject.Instantiate(Screen.endGameSnippetTemplateClassic!).GetComponent<EndGameSnippet>()!;
        var mark = card.punishmentController!.GetComponent<PunishmentAnimation>()!.faixa!.Transform;
        // A second passes before Configure to show that the animation waits for the mark to be
        // shown and does not start when the card is created.
        Ui.Seconds(1);
        Assert.Equal(0, mark.LocalScale.X);
        card.Configure(State.players[1], -20, 100, 3, 1, 2, "", 0);
        Assert.True(card.punishmentController.ActiveSelf);
        // The steps add up to 0.35, 0.65 and 0.75 s, so the mark is seen about halfway, just
        // before the 0.7 s end and just after it.
        Ui.Seconds(0.35f);
        Assert.InRange(mark.LocalScale.X, 0.05f, 0.95f);
        Ui.Seconds(0.3f);
        Assert.True(mark.LocalScale.X < 1);
        Ui.Seconds(0.1f);
        Assert.Equal(1, mark.LocalScale.X, 3);
    }

    [Fact]
    public void Without_results_the_screen_stops_waiting_and_shows_every_card_without_points()
    {
        State.thisPlayer = State.players[0];
        State.currentPlayer = State.players[1];
        // The screen is activated directly because Show would run six seconds at once, and this
        // test needs to look in the middle of the wait.
        Screen.SceneObject.SetActive(true);
        Ui.Seconds(EndGameController.ResultsTimeout - 1);
        Assert.Empty(Screen.endGameSnippets);
        // The count is 1 while the screen waits and must be back at 0 afterwards, or the waiting
        // display would stay up.
        Assert.Equal(1, ServerManager.instance.ShowCalls);
        // Two seconds carry the clock from one second before the limit to one after it; the extra
        // second leaves time for the cards to be made.
        Ui.Seconds(2 + 1f);
        Assert.True(Screen.resultsTimedOut);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        // Without results the own seat also gets a card in the row, so there are four and not
        // three.
        Assert.Equal(4, Screen.endGameSnippets.Count);
        Assert.All(Screen.endGameSnippets, c => Assert.False(c.bgPontos!.ActiveSelf));
        Assert.All(Screen.endGameSnippets, c => Assert.Equal(-1, c.indicePlayer));
    }

    [Fact]
    public void Results_that_arrive_while_waiting_end_the_wait()
    {
        State.thisPlayer = Player.SPECTATOR;
        State.currentPlayer = State.players[0];
        Screen.SceneObject.SetActive(true);
        Ui.Seconds(2);
        Assert.Empty(Screen.endGameSnippets);
        // The waiting routine looks at PlayerPackage as it runs, so filling the static field is
        // enough to end the wait.
        Results(0, 1, 2, 3);
        Ui.Seconds(2);
        Assert.False(Screen.resultsTimedOut);
        Assert.Equal(4, Screen.endGameSnippets.Count);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "Achievement", false)]
    [InlineData(MapType.ROMA, "AchievementRomano", true)]
    public void Online_the_unseen_achievements_of_the_map_are_queued_for_their_toasts(MapType map, string controller, bool roman)
    {
        // The map must be set before Show, because it decides which web controller is asked and
        // which canvas carries the toasts.
        World.SetMapType(map);
        Globals.playerAchievements = [new Achievement { Id = 7, Title = "Sete" }, new Achievement { Id = 9, Title = "Nove" }];
        // The reply carries only ids; the titles are in playerAchievements, set above.
        Web.Replies[controller] = "[{\"Id\":7},{\"Id\":9}]";
        State.thisPlayer = State.players[0];
        Results(0, 1, 2, 3);
        Show(0);
        Assert.Single(Web.To(controller));
        // The first toast shows on the map's canvas, the second waits its turn.
        Assert.Equal(roman ? AchievementManager.CanvasRoman : AchievementManager.CanvasClassic, AchievementManager.canvasSceneObj!.Name);
        Assert.Equal(7, AchievementManager.canvasSceneObj.GetComponent<AchievementManager>()!.currentId);
        // Showing 7 takes it off the queue, so only 9 is left.
        Assert.Equal([9], AchievementManager.achievementsToShow);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
    }

    /// <summary>
    /// The last case is valid JSON but an object instead of an array, and it counts as no list too.
    /// In each case the method must return an empty list and not throw, since Assert.Empty needs a
    /// result.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"Id\":3}")]
    public void An_achievement_reply_that_is_not_a_list_gives_no_toast(string? reply) =>
        Assert.Empty(AchievementManager.AchievementIds(reply));

    [Fact]
    public void Leaving_online_posts_the_ratings_given_even_none_and_names_the_author()
    {
        World.SetMapType(MapType.CLASSIC);
        Globals.playerId = 77;
        State.thisPlayer = State.players[0];
        Results(0, 1, 2, 3);
        Show(0);
        Screen.endGameSnippets[0].OnClickSair();
        Ui.Step(3);
        var post = Assert.Single(Web.To("AddRating"));
        // With no emblem given the request still goes out, carrying an empty JSON list.
        Assert.Equal("[]", post.Body);

        var card = Screen.endGameSnippets[1];
        card.ratingImage!.SceneObject.SetActive(true);
        // The rating is read back from the sprite's name: "RatingHonrado" gives id 4. The author
        // is the 77 set in Globals.playerId, and the rated player is the card's idUsuario.
        card.ratingImage.Sprite = Sprite.Create(new Texture2D(8, 8, "emblem"), name: "RatingHonrado");
        var ratings = EndGameSnippet.GivenRatings();
        var given = Assert.Single(ratings);
        Assert.Equal((77, card.player!.idUsuario, 4), (given.idUsuarioAutor, given.idUsuario, given.idRating));
    }
}

public class EmblemTests : EndGameTest
{
    /// <summary>
    /// Its currentSnippet is the index of the card that the next tapped emblem goes to.
    /// </summary>
    private DragRatingIcon Emblems => Screen.GetComponent<DragRatingIcon>()!;

    private List<ButtonRating> Buttons => Screen.ratingButtons.Select(b => b.SceneObject.GetComponent<ButtonRating>()!).ToList();

    /// <summary>
    /// Seat 0 is both the own player and the winner, so it gets no card in the row: results for
    /// seats 0 to 3 make three rateable cards, at indexes 0 to 2.
    /// </summary>
    private void ShowOnline(params int[] withResults)
    {
        Online();
        State.thisPlayer = State.players[0];
        EndGameController.PlayerPackage = withResults.Select(i => Result(State.players[i])).ToDictionary(r => r.id);
        Show(0);
    }

    [Fact]
    public void Emblem_taps_rate_the_opponents_in_order_and_then_the_last_card()
    {
        ShowOnline(0, 1, 2, 3);
        var cards = Screen.endGameSnippets;
        Assert.Equal(3, cards.Count);
        var pictures = Buttons.Select(b => b.ratingImage!.Sprite).ToList();
        Buttons[1].OnClickButtonRating();
        Buttons[2].OnClickButtonRating();
        Buttons[3].OnClickButtonRating();
        Assert.Equal(new[] { pictures[1], pictures[2], pictures[3] }, cards.Select(c => c.ratingImage!.Sprite));
        // After three taps the index stands at 3, one past the last card. A further tap then
        // replaces the emblem of the last card, index 2, instead of running off the list.
        Assert.Equal(3, Emblems.currentSnippet);
        Buttons[0].OnClickButtonRating();
        Assert.Same(pictures[0], cards[2].ratingImage!.Sprite);
        Ui.Seconds(0.6f);
        Assert.All(cards, c => Assert.Equal(1f, c.ratingImage!.Color.A, 3));
        // Button k gives rating id k + 1, and the cards ended with buttons 1, 2 and 0, hence 2, 3
        // and 1.
        Assert.Equal(new[] { 2, 3, 1 }, cards.Select(c => EndGameSnippet.GetRatingIdBySpriteName(c.ratingImage!.Sprite!.Name)));
    }

    [Fact]
    public void A_tapped_card_takes_the_next_emblem_and_the_highlight_moves_to_the_next_card_without_one()
    {
        ShowOnline(0, 1, 2, 3);
        var cards = Screen.endGameSnippets;
        Buttons[0].OnClickButtonRating(); // card 0
        cards[1].OnClickCard();
        Assert.Equal(1, Emblems.currentSnippet);
        Buttons[3].OnClickButtonRating();
        Assert.Equal(2, Emblems.currentSnippet);
        // The glow follows the index on the next frame, so one step is needed before it is
        // checked.
        Ui.Step();
        Assert.True(cards[2].cardGlow!.SceneObject.ActiveSelf);
        Assert.False(cards[0].cardGlow!.SceneObject.ActiveSelf);
        // Card 0 already has an emblem and may be rated again. The index then skips card 1, rated
        // above, and lands on card 2, the one still without an emblem.
        cards[0].OnClickCard();
        Buttons[1].OnClickButtonRating();
        Assert.Equal(2, Emblems.currentSnippet);
    }

    [Fact]
    public void An_emblem_dragged_onto_a_card_rates_that_card_and_one_dropped_elsewhere_goes_back()
    {
        ShowOnline(0, 1, 2, 3);
        var cards = Screen.endGameSnippets;
        var button = Buttons[2];
        var picture = button.ratingImage!.Sprite;
        var from = UiHost.CenterOf(button.SceneObject);
        // The drag goes to the last card while a plain tap would rate card 0, so the checks below
        // tell a drop on a card from an ordinary tap.
        Ui.Backend.Drag(from, UiHost.CenterOf(cards[2].endGameCard!.SceneObject), steps: 8);
        Ui.Flush();
        Assert.Same(picture, cards[2].ratingImage!.Sprite);
        Assert.True(cards[2].HasRating);
        Assert.False(cards[0].HasRating);
        Assert.False(cards[1].HasRating);
        // The dragged picture is gone and its button is whole again.
        Assert.Null(Screen.SceneObject.Transform.Find("DraggedEmblem"));
        Assert.True(button.GetComponent<Engine.Ui.Image>()!.Enabled);

        // Dropped off the cards, the emblem rates no one.
        Ui.Backend.Drag(from, new System.Numerics.Vector2(640, 700), steps: 8);
        Ui.Flush();
        // The one rating left is the one from the first drag.
        Assert.Equal(1, cards.Count(c => c.HasRating));
        Assert.True(button.GetComponent<Engine.Ui.Image>()!.Enabled);
        Assert.Empty(Ui.Errors);
    }

    /// <summary>
    /// Results for seats 0 and 1 leave a single opponent. With nobody to choose between, a tap is
    /// ignored and the index stays at 0.
    /// </summary>
    [Fact]
    public void With_one_rateable_card_emblems_change_nothing()
    {
        ShowOnline(0, 1);
        Assert.Single(Screen.endGameSnippets);
        Buttons[0].OnClickButtonRating();
        Assert.False(Screen.endGameSnippets[0].HasRating);
        Assert.Equal(0, Emblems.currentSnippet);
    }

    [Fact]
    public void Offline_there_are_no_emblems_to_give()
    {
        Show(0);
        Assert.False(Screen.ratingButtonsGroup!.Parent!.SceneObject.ActiveSelf);
        // The handler is called directly, past the hidden buttons, so the refusal has to come from
        // the handler itself. The null button must not make it throw.
        Emblems.OnClickIcon(null, MatchArt.Emblems[0]);
        Assert.All(Screen.endGameSnippets, c => Assert.False(c.HasRating));
    }

    /// <summary>
    /// The number in an "Emblemas_" name is not the rating id: 0, 1, 2 and 3 give 3, 1, 4 and 2. An
    /// unknown or missing name falls back to 1.
    /// </summary>
    [Theory]
    [InlineData("sortudo", 1)]
    [InlineData("Emblemas_1", 1)]
    [InlineData("RatingVingativo", 2)]
    [InlineData("Emblemas_3", 2)]
    [InlineData("estrategista", 3)]
    [InlineData("Emblemas_0", 3)]
    [InlineData("RatingHonrado", 4)]
    [InlineData("Emblemas_2", 4)]
    [InlineData("qualquer", 1)]
    [InlineData(null, 1)]
    public void Emblem_pictures_map_to_their_rating_ids(string? name, int id) =>
        Assert.Equal(id, EndGameSnippet.GetRatingIdBySpriteName(name));
}

public class EndGameTextTests
{
    /// <summary>
    /// The word comes from the language table, so these tests hold whichever language is loaded.
    /// </summary>
    private static string Points => LanguageManager.TextById(EndGameSnippet.PointsWord)!;

    /// <summary>
    /// Zero takes a plus sign; only a loss shows a minus.
    /// </summary>
    [Theory]
    [InlineData(-20, "-20 ")]
    [InlineData(0, "+0 ")]
    [InlineData(35, "+35 ")]
    public void Match_points_carry_their_sign(int points, string start) =>
        Assert.Equal(start + Points, EndGameSnippet.PointsText(points));

    /// <summary>
    /// A negative total is raised to 0, and unlike the points of one match a total carries no plus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(-5, "0 ")]
    [InlineData(0, "0 ")]
    [InlineData(1200, "1200 ")]
    public void Total_points_never_show_below_zero(int total, string start) =>
        Assert.Equal(start + Points, EndGameSnippet.TotalPointsText(total));

    [Theory]
    [InlineData(0, "-º")]
    [InlineData(1, "1º")]
    [InlineData(27, "27º")]
    public void A_ranking_position_of_zero_is_unknown(int position, string text) =>
        Assert.Equal(text, EndGameSnippet.RankingPositionText(position));

    /// <summary>
    /// Only the held count is passed in; the 42 is part of the text and does not come from the
    /// match.
    /// </summary>
    [Theory]
    [InlineData(11, "11/42")]
    [InlineData(0, "0/42")]
    [InlineData(42, "42/42")]
    public void Territories_are_counted_out_of_forty_two(int held, string text) =>
        Assert.Equal(text, EndGameSnippet.TerritoriesText(held));
}

/// <summary>Escape over the end of a match: it closes what lies on top, and on the screen itself it leaves as "Sair" does.</summary>
public class EndGameEscapeTests : EndGameTest
{
    private void Escape()
    {
        Ui.Backend.PressKey(KeyCode.Escape);
        // The key press is only queued, so time must run for it to be handled and for the closing
        // animation to finish.
        Ui.Seconds(0.8f);
    }

    [Fact]
    public void Escape_closes_the_objective_viewer_and_only_it()
    {
        // An empty scene under the mode choice's name gives a wrong exit somewhere to go, so the
        // check on the active scene below can catch it.
        Ui.Host.Scenes.Register(ChooseModeScene.Name, _ => { });
        Show(0);
        // Seat 1 did not win, so its ring is visible and can be tapped.
        Ui.Click(Screen.endGameSnippets[1].GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "ObjectiveImage"));
        Ui.Seconds(0.6f);
        Assert.True(Screen.alphaObjective!.ActiveSelf);
        Escape();
        Assert.False(Screen.alphaObjective.ActiveSelf);
        Assert.True(Screen.SceneObject.ActiveSelf, "the same Escape left the end screen too");
        Assert.NotEqual(ChooseModeScene.Name, Ui.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Escape_brings_the_result_back_over_the_map_and_on_the_result_leaves_for_the_mode_choice()
    {
        Ui.Host.Scenes.Register(ChooseModeScene.Name, _ => { });
        Show(0);
        var actions = SceneObject.Find("Actions")!.GetComponent<EndGameSnippet>()!;
        Ui.Click(actions.Transform.Find("BtViewMap")!.SceneObject);
        Ui.Seconds(0.3f);
        Assert.True(actions.btBackToWinner!.ActiveSelf);
        // With the map in view this Escape does the work of the back button and must stop there;
        // only the next press, on the result itself, leaves.
        Escape();
        Assert.True(Screen.SceneObject.ActiveSelf);
        Assert.False(actions.btBackToWinner.ActiveSelf);

        Escape();
        // The scene change is not immediate, so up to 120 steps are allowed for it.
        Assert.True(Ui.Host.StepUntil(() => Ui.Host.Scenes.ActiveScene.Name == ChooseModeScene.Name, 120), "Escape on the result did not leave");
    }
}
