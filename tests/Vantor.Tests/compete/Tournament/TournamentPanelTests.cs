/*
 * Checks the tournament ranking panel, its rows, the reward lists with their tabs, and a text that
 * shows the tournament's name. The UI comes from TournamentLayout or Controls, so field wiring is
 * covered along with behaviour. Ranking tests hand a response to the panel and call HandleResponse
 * themselves, while reward lists read the static ChooseModeController and fill as frames pass.
 * Nothing advances by itself: a test must call game.Step before it reads anything that is done
 * over frames. Static inputs therefore have to be set before the step or activation that uses
 * them.
 */
using Engine;
using Engine.Ui;

namespace Vantor.Tests.compete.Tournament;

/// <summary>The ranking panel's fills and rows, and the reward lists' cells, on panels built as the screens build them.</summary>
public sealed class TournamentPanelTests : FreshWorldTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// host.
    /// </summary>
    private readonly GameHost game = new();

    public TournamentPanelTests()
    {
        // Added and stepped before any test body runs, so the manager is already in the world when
        // the panels are built.
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        game.Step();
    }

    public override void Dispose()
    {
        // The host goes down before the base class cleans up, the reverse of the order in which
        // they were set up.
        game.Dispose();
        base.Dispose();
    }

    private TorneioRankingData Panel()
    {
        // The panel is returned active and one frame old but without data; the caller sets
        // tournamentRankingResponse and then calls HandleResponse.
        var canvas = Controls.Canvas("Ranking");
        var panel = TournamentLayout.RankingPanel(canvas.Transform, VantorStyle.Classic, "Ranking", out _);
        panel.SceneObject.SetActive(true);
        game.Step();
        return panel;
    }

    private static List<TournamentRanking?> Rows(int n, string prefix = "P") =>
        Enumerable.Range(1, n).Select(i => (TournamentRanking?)new TournamentRanking { Apelido = prefix + i, Posicao = i, Pontuacao = 100 - i }).ToList();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(12, 7)]
    public void A_fill_uses_the_five_podium_rows_then_creates_the_rest(int n, int created)
    {
        var panel = Panel();
        // The two lists carry different prefixes, so a fill from the wrong one would show a G
        // name. The general list stays at two rows whatever n is.
        panel.tournamentRankingResponse = new TournamentRankingResponse { UserPosition = 1, IsVip = true, Total = n, ListaRankingVip = Rows(n, "V"), ListaRankingGeral = Rows(2, "G") };
        panel.HandleResponse();
        game.Step();
        // Created rows number n - 5, never below zero: 12 gives 7, while 3 and 0 give none. The
        // pivot's child count must match, so no stray child may sit among them.
        Assert.Equal(created, panel.rankingPositionsPieces.Count);
        Assert.Equal(created, panel.rankingPositionsPivot!.ChildCount);
        // Podium rows are reused, not created, so those past the end of the list must be blanked:
        // with n = 3, indices 3 and 4 show Empty.
        for (int i = 0; i < 5; i++)
            Assert.Equal(i < n ? "V" + (i + 1) : TournamentRankingPositionPiece.Empty, panel.rankingPodiumPieces[i].textName!.Value);
        // Rows from the sixth on: the odd indices have a background.
        for (int k = 0; k < created; k++)
            Assert.Equal((k + 5) % 2 == 1, panel.rankingPositionsPieces[k].background!.Enabled);
        if (n == 12) Assert.Equal("12°", panel.rankingPositionsPieces[^1].textPosition!.Value);
    }

    [Fact]
    public void The_first_fill_shows_the_vip_list_then_each_switch_the_other()
    {
        var panel = Panel();
        // IsVip is false here and the VIP list still comes first, so the player's own flag does
        // not choose the opening list.
        panel.tournamentRankingResponse = new TournamentRankingResponse { UserPosition = 2, IsVip = false, Total = 9, ListaRankingVip = Rows(1, "V"), ListaRankingGeral = Rows(1, "G") };
        panel.HandleResponse();
        var shown = new List<string> { panel.rankingPodiumPieces[0].textName!.Value };
        for (int i = 0; i < 3; i++)
        {
            panel.nextBtn!.OnClick.Invoke();
            shown.Add(panel.rankingPodiumPieces[0].textName!.Value);
        }
        Assert.Equal(["V1", "G1", "V1", "G1"], shown);
        // A null list changes no row and still flips.
        panel.tournamentRankingResponse.ListaRankingVip = null;
        // The three clicks ended on the general list, so this turn belongs to the VIP one. The row
        // keeps G1, and the flag reads false after a VIP turn, so it does not name the list whose
        // turn it just was.
        panel.switchRankingMode();
        Assert.Equal("G1", panel.rankingPodiumPieces[0].textName!.Value);
        Assert.False(panel.isShowingVipRanking);
    }

    /// <summary>
    /// The cut needs both a long name and a high place. Fourteen letters at place 3 become ten plus
    /// three dots, the same name at place 7 stays whole, and thirteen letters stay whole because
    /// the cut form would be just as long.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMN", 3, "ABCDEFGHIJ...", true)]
    [InlineData("ABCDEFGHIJKLMN", 7, "ABCDEFGHIJKLMN", false)]
    [InlineData("ABCDEFGHIJKLM", 3, "ABCDEFGHIJKLM", false)]
    [InlineData("<b>x</b>", 1, "<b>x</b>", false)]
    public void Long_names_high_up_are_cut_and_open_in_full_on_hover(string name, int position, string shown, bool full)
    {
        var canvas = Controls.Canvas("Row");
        var panel = TournamentLayout.RankingPanel(canvas.Transform, VantorStyle.Classic, "Ranking", out _);
        panel.SceneObject.SetActive(true);
        var piece = panel.rankingPodiumPieces[0];
        piece.SetupRanking(new TournamentRanking { Apelido = name, Posicao = position, Pontuacao = 7 });
        Assert.Equal(shown, piece.textName!.Value);
        // With rich text off, tags in a player's name appear as typed instead of styling the row.
        Assert.False(piece.textName.RichText);
        Assert.Equal(full, piece.buttonOnNameBtn!.SceneObject.ActiveSelf);
        if (full) Assert.Equal(name, piece.longNameTxt!.Value);
        Assert.Equal(position + "°", piece.textPosition!.Value);
        Assert.Equal("7 pts", piece.textPoints!.Value);
    }

    [Theory]
    [InlineData(12, false, "Sua posição: 12º/345 no ranking geral")]
    [InlineData(3, true, "Sua posição: 3º/345 no ranking VIP")]
    [InlineData(0, false, "Você não entrou no ranking deste torneio")]
    public void The_title_line_tells_the_players_place(int position, bool vip, string title)
    {
        var panel = Panel();
        // Position 0 means the player is not ranked, and the total is then left out. The title
        // uses the ordinal sign º whereas the rows use the degree sign °, so the two strings are
        // not interchangeable.
        panel.tournamentRankingResponse = new TournamentRankingResponse { UserPosition = position, IsVip = vip, Total = 345 };
        panel.HandleResponse();
        Assert.Equal(title, panel.rankingMainTitle!.Value);
    }

    [Fact]
    public void Rows_are_inert_on_the_mode_choice()
    {
        // Assigned inside the scene callback, so it stays null until the scene has been loaded.
        TorneioRankingData? panel = null;
        game.Host.Scenes.Register(nameof(SceneKeys.ChooseMode), scene =>
        {
            var canvas = Controls.Canvas("Ranking");
            panel = TournamentLayout.RankingPanel(canvas.Transform, VantorStyle.Classic, "Ranking", out Button _);
            panel.SceneObject.SetActive(true);
        });
        game.Host.Scenes.LoadScene(nameof(SceneKeys.ChooseMode));
        game.Step(3);
        var piece = panel!.rankingPodiumPieces[0];
        // The row has a non-zero IdVantorGames, so a missing id cannot be what makes its button
        // inert.
        piece.SetupRanking(new TournamentRanking { Apelido = "ANA", Posicao = 1, IdVantorGames = 5 });
        Assert.False(piece.SceneObject.GetComponent<Button>()!.Interactable);
    }

    // ---- Reward lists ----

    private static List<TournamentReward> Rewards() =>
    [
        new() { RangeStart = 4, RangeEnd = 10, Description = "g4" },
        new() { RangeStart = 2, Vip = true, Description = "v2" },
        new() { Description = "g-none" },
        new() { RangeStart = 1, Description = "g1", BadgePath = "", RewardPath = "prize.png" },
        new() { RangeStart = 1, Vip = true, Description = "v1" },
    ];

    [Fact]
    public void The_sort_puts_general_rows_first_rows_without_a_start_last_and_starts_ascending()
    {
        var rows = Rewards();
        // The flag is compared first, then whether a start exists, then the start itself. Among
        // the general rows 1 comes before 4, and the row without a start follows both rather than
        // counting as lowest.
        rows.Sort(UITorneioRecompensas.CompareRewards);
        Assert.Equal(["g1", "g4", "g-none", "v1", "v2"], rows.Select(r => r.Description));
    }

    [Fact]
    public void A_list_fills_once_with_the_cells_of_its_flag_and_an_empty_badge_keeps_the_template_picture()
    {
        Boot.InstallUi(game.Host);
        game.Step();
        var prize = new Texture2D(8, 4) { Name = "prize" };
        // The key equals the RewardPath of g1, so its cell must show this very texture object,
        // which the reference check below relies on.
        TorneioSpriteUtil.keyToSprite["prize.png"] = prize;
        ChooseModeController.Ativo = new TornamentSummary { Id = 1, Rewards = Rewards() };
        var canvas = Controls.Canvas("Rewards");
        var lists = new List<UITorneioRecompensas>();
        TournamentLayout.RewardTabs(canvas.Transform, VantorStyle.Classic, lists, System.Numerics.Vector2.Zero);
        game.Step(3);
        var general = lists.Single(l => !l.isVip);
        var vip = lists.Single(l => l.isVip);
        // The general list is the one on show; the VIP one fills once it first shows.
        Assert.Equal(["g1", "g4", "g-none"], general.cells.Select(c => c.RecompensasTxt!.Value));
        // The template cell stays hidden and is not counted in cells.
        Assert.False(general.BaseCell!.ActiveSelf);
        var first = general.cells[0];
        Assert.Same(prize, first.RecompensaImage!.Texture);
        Assert.NotNull(first.PosicaoBackground!.Texture);
        Assert.NotSame(prize, first.PosicaoBackground.Texture);
        Assert.True(first.fixPositionPending);
        Assert.Empty(vip.cells);
        Assert.DoesNotContain(ShowWaitingHandler.SINGLETON!.datas, d => d.Name == UITorneioRecompensas.WaitingName && !d.Ended);

        vip.SceneObject.SetActive(true);
        game.Step(3);
        Assert.Equal(["v1", "v2"], vip.cells.Select(c => c.RecompensasTxt!.Value));
        // Another Init changes nothing.
        var again = general.Init();
        // Init returns an enumerator, so it is run to its end by hand here; merely calling an
        // iterator would execute none of its body and the count would prove nothing.
        while (again.MoveNext()) { }
        Assert.Equal(3, general.cells.Count);
    }

    [Fact]
    public void An_active_summary_without_rewards_leaves_the_list_empty_even_with_a_next_one()
    {
        // The active summary wins even when its reward list is empty; there is no falling back to
        // Proximo. The list then counts as initted but not as alreadyLoaded, so the two flags must
        // stay separate.
        ChooseModeController.Ativo = new TornamentSummary { Id = 1, Rewards = [] };
        ChooseModeController.Proximo = new TornamentSummary { Id = 2, Rewards = Rewards() };
        var canvas = Controls.Canvas("Rewards");
        var lists = new List<UITorneioRecompensas>();
        TournamentLayout.RewardTabs(canvas.Transform, VantorStyle.Classic, lists, System.Numerics.Vector2.Zero);
        game.Step(3);
        Assert.Empty(lists[0].cells);
        Assert.True(lists[0].initted);
        Assert.False(lists[0].alreadyLoaded);
    }

    [Fact]
    public void The_tabs_switch_once_and_a_second_click_on_the_selected_tab_does_nothing()
    {
        var canvas = Controls.Canvas("Rewards");
        var tabs = TournamentLayout.RewardTabs(canvas.Transform, VantorStyle.Classic, new List<UITorneioRecompensas>(), System.Numerics.Vector2.Zero);
        game.Step();
        Assert.False(tabs.showingVip);
        tabs.onClickVip();
        Assert.True(tabs.vipSO!.ActiveSelf);
        Assert.False(tabs.geralSO!.ActiveSelf);
        Assert.True(tabs.vipSelectedImg!.ActiveSelf && tabs.geralUnselectedImg!.ActiveSelf);
        // If the click were a plain toggle, this second one would bring the general list back.
        tabs.onClickVip();
        Assert.True(tabs.showingVip);
        tabs.onClickGeral();
        Assert.True(tabs.geralSO.ActiveSelf && tabs.geralSelectedImg!.ActiveSelf && tabs.vipUnselectedImg!.ActiveSelf);
    }

    [Fact]
    public void The_name_helper_writes_the_current_tournament_into_its_texts()
    {
        Globals.nomeTorneioVigente = "Copa Vantor";
        var o = Controls.Label(Controls.Canvas("Name").Transform, "x").SceneObject;
        // Switched off before the component is added, so that it first becomes active with the
        // name already set. No frame is stepped afterwards, so the text has to be written without
        // waiting for one.
        o.SetActive(false);
        o.AddComponent<HelperRetrieveCurrentTournamentName>();
        o.SetActive(true);
        Assert.Equal("Copa Vantor", o.GetComponent<Text>()!.Value);
    }
}
