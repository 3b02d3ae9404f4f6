/*
 * Tests the tournament manager on a main menu built in code, with a clock the test sets by hand.
 * Manager puts a calendar in the static tournamentResponse before it builds the menu, then steps
 * the game so that the manager chooses a state from it. Two times are at work: TournamentClock
 * gives the date that phases and countdowns compare with, while game.Step moves frames and the
 * game clock behind the five-second rule. Later tests cover prize rows, the reward check, the
 * address question and price labels, partly through static methods that need no menu.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Tournament;

/// <summary>The manager's state choice, countdown and re-request, performance figures and the prize row, on a UTC clock of the test's.</summary>
public sealed class TournamentStateTests : FreshWorldTest
{
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly GameHost game = new();
    private readonly TournamentClock clock;

    public TournamentStateTests()
    {
        // Installed in the constructor's body because field initialisers run before the base
        // constructor, which sets up the fresh world and would drop the clock.
        clock = new TournamentClock(Now).Install();
        // The Portuguese texts, for the lines the panels compose.
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        // Gives the language component a frame before any test builds panels that use its texts.
        game.Step();
    }

    public override void Dispose()
    {
        // The game goes first, while the world that the base class cleans up is still there.
        game.Dispose();
        base.Dispose();
    }

    // A main menu's manager started on a kept calendar, so it asks nobody.
    private TournamentManager Manager(TournamentResponse calendar)
    {
        // Must come before the menu is built. The manager looks for a kept calendar when it starts
        // and would otherwise request one.
        TournamentManager.tournamentResponse = calendar;
        var canvas = Controls.Canvas("Menu");
        var m = TournamentLayout.BuildMainMenu(canvas.Transform);
        game.Step();
        return m;
    }

    /// <summary>
    /// Every date is left at its default, so on its own this tournament is in no phase. Window adds
    /// the phases a test needs.
    /// </summary>
    private static Vantor.Tournament T(int id = 101, ETournamentType tipo = ETournamentType.Classico) => new() { Id = id, Tipo = tipo, Titulo = "Copa", MaxJogadas = 10 };

    private static Vantor.Tournament Running() => Window(T(), jogos: (Now.AddHours(-1), Now.AddDays(1)));

    /// <summary>
    /// Changes the tournament it is given and returns that same object. Pairs left out keep the
    /// values they had.
    /// </summary>
    private static Vantor.Tournament Window(Vantor.Tournament t, (DateTime, DateTime)? jogos = null, (DateTime, DateTime)? inscricao = null, (DateTime, DateTime)? second = null, (DateTime, DateTime)? ranking = null)
    {
        if (jogos is { } j) (t.JogosDe, t.JogosAte) = j;
        if (inscricao is { } i) (t.InscricaoDe, t.InscricaoAte) = i;
        if (second is { } s) (t.InscricaoDe2, t.InscricaoAte2) = s;
        if (ranking is { } r) (t.RankingDe, t.RankingAte) = r;
        return t;
    }

    /// <summary>
    /// The theory passes names instead of calendars, and Calendar turns each into records. A name
    /// must match in both places.
    /// </summary>
    public static TheoryData<string, TournamentState, MapType> Calendars => new()
    {
        { "at the end of the matches, no sign-up open", TournamentState.torneioEmContagem, MapType.CLASSIC },
        { "matches running and the next one open", TournamentState.torneioIniciado, MapType.CLASSIC },
        { "only a ranking, at its end", TournamentState.torneioRankingFinalizado, MapType.ROMA },
        { "a next one, all in the future", TournamentState.torneioFuturo, MapType.ROMA },
        { "every slot empty or id 0", TournamentState.semTorneio, MapType.NONE },
    };

    /// <summary>
    /// The last arm takes any name not listed, so a misspelt one gives the empty calendar instead
    /// of an error.
    /// </summary>
    private static TournamentResponse Calendar(string name) => name switch
    {
        "at the end of the matches, no sign-up open" => new() { ativo = Window(T(), jogos: (Now.AddDays(-2), Now), ranking: (Now.AddDays(1), Now.AddDays(3))) },
        "matches running and the next one open" => new() { ativo = Running(), proximo = Window(T(202, ETournamentType.Romano), inscricao: (Now.AddHours(-1), Now.AddHours(1))) },
        "only a ranking, at its end" => new() { Ranking = Window(T(5, ETournamentType.Romano), ranking: (Now.AddDays(-1), Now)) },
        "a next one, all in the future" => new() { proximo = Window(T(7, ETournamentType.Romano), jogos: (Now + new TimeSpan(2, 5, 0, 0), Now.AddDays(4)), inscricao: (Now.AddDays(1), Now.AddDays(2))) },
        _ => new() { ativo = new Vantor.Tournament(), proximo = T(0), Ranking = null },
    };

    [Theory]
    [MemberData(nameof(Calendars))]
    public void The_state_choice_takes_the_first_phase_that_holds(string calendar, TournamentState state, MapType map)
    {
        var m = Manager(Calendar(calendar));
        Assert.Equal(state, m.state);
        Assert.Equal(map, TournamentManager.activeTournamentType);
        // The panel data is set when some tournament was chosen and stays null when the map is
        // NONE.
        Assert.Equal(map != MapType.NONE, m.data is not null);
    }

    [Fact]
    public void Running_with_the_next_one_open_keeps_state_three_and_names_the_next_one_for_sign_up()
    {
        var calendar = Calendar("matches running and the next one open");
        Manager(calendar);
        // The running tournament has no sign-up window, so the property goes on to proximo, which
        // is open from 11:00 to 13:00.
        Assert.Same(calendar.proximo, calendar.InscricaoAtivo);
    }

    [Fact]
    public void A_ranking_at_its_end_shows_and_a_tick_later_there_is_none()
    {
        var calendar = Calendar("only a ranking, at its end");
        var m = Manager(calendar);
        Assert.Equal(TournamentState.torneioRankingFinalizado, m.state);
        // The ranking ends exactly at now, and that instant still belongs to it. One tick, 100
        // nanoseconds, is enough to leave it.
        clock.Advance(TimeSpan.FromTicks(1));
        // Hands the calendar over as if a reply had come, which makes the manager choose its state
        // again at the new time.
        m.handleGetTournamentResponse(calendar);
        Assert.Equal(TournamentState.semTorneio, m.state);
        Assert.True(TournamentManager.IsTorneioNone);
    }

    [Fact]
    public void A_future_tournament_counts_down_to_its_matches_not_to_its_sign_up()
    {
        var m = Manager(Calendar("a next one, all in the future"));
        game.Step();
        // The matches start in 2 days and 5 hours and the sign-up in 1 day. A countdown to the
        // sign-up would read 01D 00H.
        Assert.Equal("02D 05H", m.noticeRoman!.Tempo!.Value);
        Assert.Equal("02D 05H", m.data!.trackTimer!.Value);
    }

    [Fact]
    public void In_state_two_the_countdown_runs_to_the_matches_and_stops_when_sign_up_closes()
    {
        // The two sign-up windows meet at 13:00 and close at 14:00. The matches start at noon the
        // next day, 24 hours from now.
        var open = Window(T(), jogos: (Now.AddDays(1), Now.AddDays(3)), inscricao: (Now.AddHours(-1), Now.AddHours(1)), second: (Now.AddHours(1), Now.AddHours(2)));
        var m = Manager(new TournamentResponse { proximo = open });
        Assert.Equal(TournamentState.torneioAberto, m.state);
        game.Step();
        Assert.Equal("01D 00H", m.noticeClassic!.Tempo!.Value);
        // At 14:00 only 22 hours remain, yet the text keeps 01D 00H. That shows the countdown
        // stopped and did not choose a new state.
        clock.Now = Now.AddHours(2);
        game.Step(3);
        Assert.Equal("01D 00H", m.noticeClassic.Tempo.Value);
        Assert.Equal(TournamentState.torneioAberto, m.state);
    }

    [Fact]
    public void One_expiry_asks_once_and_a_second_within_five_seconds_ends_in_no_tournament()
    {
        // The matches end ten seconds from now, and that end is the expiry this test brings about.
        var calendar = new TournamentResponse { ativo = Window(T(), jogos: (Now.AddHours(-1), Now.AddSeconds(10))) };
        using var trace = new TraceCapture();
        var m = Manager(calendar);
        // Past the first five seconds of the game clock, where an expiry counts as a second one.
        game.Step(6 * 60);
        // Stepping frames does not move this clock, so the tournament expires here and not during
        // the six seconds above.
        clock.Now = Now.AddSeconds(11);
        game.Step(60);
        // With no host configured, each request for the calendar leaves this line in the trace, so
        // its count is the number of requests. Sixty frames past the expiry gave one, because
        // blockUpdate holds the manager back until a reply is handled.
        Assert.Equal(1, trace.Count("no configuration: no tournament calendar"));
        Assert.True(m.blockUpdate);
        Assert.Equal(TournamentState.torneioIniciado, m.state);
        // The reply comes back with the same stale date: the next expiry within 5 s gives up.
        m.handleGetTournamentResponse(calendar);
        // About one second of game time has passed since the first expiry, so this one falls
        // within the five and no second request is made.
        game.Step(2);
        Assert.Equal(TournamentState.semTorneio, m.state);
        Assert.Equal(1, trace.Count("no configuration: no tournament calendar"));
    }

    [Fact]
    public void An_expiry_in_the_first_five_seconds_counts_as_a_second_one()
    {
        var calendar = new TournamentResponse { ativo = Window(T(), jogos: (Now.AddHours(-1), Now.AddSeconds(1))) };
        using var trace = new TraceCapture();
        var m = Manager(calendar);
        clock.Now = Now.AddSeconds(2);
        // Few frames have run, so the game clock is still below five seconds. The expiry leads
        // straight to no tournament, without a request.
        game.Step(2);
        Assert.Equal(TournamentState.semTorneio, m.state);
        Assert.Equal(0, trace.Count("no configuration: no tournament calendar"));
    }

    /// <summary>
    /// Running gives a classic tournament, so a match on the classic map makes the kept calendar
    /// out of date and one on the Roman map does not.
    /// </summary>
    [Theory]
    [InlineData("GameRoma", true)]
    [InlineData("GameClassic", false)]
    public void The_kept_calendar_is_dropped_only_by_a_match_on_its_map(string scene, bool kept)
    {
        var calendar = new TournamentResponse { ativo = Running() };
        Manager(calendar);
        // Raises the scene event by hand, so no scene has to be loaded.
        OnSceneStart.onStartPermanent?.Invoke(scene);
        Assert.Equal(kept, TournamentManager.tournamentResponse is not null);
    }

    [Fact]
    public void A_new_manager_shows_the_kept_calendar_without_asking()
    {
        using var trace = new TraceCapture();
        var first = Manager(new TournamentResponse { ativo = Running() });
        // The calendar is static and outlives the manager. The first one is removed at once so
        // that it cannot act beside the second.
        SceneObject.DestroyImmediate(first.SceneObject);
        var second = Manager(TournamentManager.tournamentResponse!);
        Assert.Equal(TournamentState.torneioIniciado, second.state);
        Assert.Equal(0, trace.Count("no configuration: no tournament calendar"));
    }

    /// <summary>
    /// Three outcomes need both results: a JSON null, a calendar that was read even if its slots
    /// are empty, and text that is neither. A null calendar alone does not say which of the other
    /// two it was.
    /// </summary>
    [Theory]
    [InlineData("null", true, false)]
    [InlineData(" null ", true, false)]
    [InlineData("{\"ativo\":null}", false, true)]
    [InlineData("<html>", false, false)]
    public void The_calendar_reply_tells_the_json_null_from_an_unreadable_one(string reply, bool isNull, bool read)
    {
        var calendar = TournamentManager.ReadCalendar(reply, out bool wasNull);
        Assert.Equal(isNull, wasNull);
        Assert.Equal(read, calendar is not null);
    }

    [Theory]
    [InlineData("no tournament")]
    [InlineData("counting")]
    public void The_notice_and_the_emblem_do_nothing_without_a_tournament_or_while_counting(string phase)
    {
        // Counting is the state between the end of the matches and the start of the ranking. It
        // has a tournament, unlike the other case, but the button must still open nothing.
        var m = Manager(phase == "counting" ? Calendar("at the end of the matches, no sign-up open") : Calendar("every slot empty or id 0"));
        m.EmblemButton();
        Assert.False(m.isPanelOpen);
        Assert.False(m.classicPanels!.panel!.ActiveSelf);
    }

    [Fact]
    public void The_performance_of_seven_matches_with_four_wins_at_position_zero_of_120()
    {
        var t = Running();
        (t.Participando, t.Jogadas, t.Vitorias, t.Posicao, t.Participantes) = (true, 7, 4, 0, 120);
        var m = Manager(new TournamentResponse { ativo = t });
        var p = m.data!.performance!;
        // With 10 matches allowed and 7 played, 3 remain; 7 played less 4 won gives 3 defeats.
        Assert.Equal(("7", "3", "4", "3"), (p.playedMatchs!.Value, p.remainingMatchs!.Value, p.victories!.Value, p.defeats!.Value));
        Assert.Equal("Sua posição: 120 de 120", p.playerPosicao!.Value);
        // Position 0 is replaced by the number of participants, which is last place. The change is
        // made in the calendar's own record and not just in the text.
        Assert.Equal(120, t.Posicao);
        Assert.True(p.playRankedButton!.Interactable);
        Assert.False(p.comecaEmTexto!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Signed_up_before_the_matches_shows_zero_figures_and_when_they_start()
    {
        // Sign-up is open from 11:00 to 13:00 and the matches start at 15:00, which gives the 03H
        // 00M below.
        var t = Window(T(), jogos: (Now.AddHours(3), Now.AddDays(2)), inscricao: (Now.AddHours(-1), Now.AddHours(1)));
        t.Participando = "TRUE";
        var m = Manager(new TournamentResponse { ativo = t });
        game.Step();
        var p = m.data!.performance!;
        // The position text is empty before the matches, while the allowed 10 matches all count as
        // remaining.
        Assert.Equal(("0", "10", "0", "0", ""), (p.playedMatchs!.Value, p.remainingMatchs!.Value, p.victories!.Value, p.defeats!.Value, p.playerPosicao!.Value));
        Assert.Equal(TournamentManager.StartsIn + "03H 00M", p.comecaEmTexto!.Value);
        Assert.False(p.playRankedButton!.Interactable);
        Assert.False(p.abandonarTorneioButton!.Interactable);
    }

    // ---- Prize ----

    private static TournamentReward Row(int? start, int? end = null, bool vip = false, bool physical = false) =>
        new() { RangeStart = start, RangeEnd = end, Vip = vip, IsFisico = physical, Description = start + "-" + end };

    /// <summary>
    /// Each string lists rows separated by commas: "4-10" is a range, "3" a single place, and a
    /// leading v marks a VIP row. The expected text is the row's Description, start and end joined
    /// by a dash, so a row with no end reads "3-". VIP and general rows do not stand in for each
    /// other: place 1 as VIP finds nothing among general rows.
    /// </summary>
    public static TheoryData<string, int, bool, string?> Prizes => new()
    {
        { "1,2,3,4-10", 3, false, "3-" },
        { "4-10,1,2,3", 1, false, "1-" },
        { "1,2,3,4-10", 11, false, null },
        // A position in a gap takes no row (the rows as written would give [4 - 10]).
        { "1,4-10", 2, false, null },
        { "1,4-10", 5, false, "4-10" },
        { "1,2,3,4-10", 1, true, null },
        { "v1,v2-5", 3, true, "2-5" },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void The_prize_row_is_the_one_whose_range_holds_the_position(string rows, int position, bool vip, string? row)
    {
        var list = rows.Split(',').Select(r =>
        {
            // For "v2-5" this is true, and trimming the v leaves the bounds 2 and 5. A row with
            // one bound passes null as its end.
            bool v = r.StartsWith('v');
            var bounds = r.TrimStart('v').Split('-');
            return Row(int.Parse(bounds[0]), bounds.Length > 1 ? int.Parse(bounds[1]) : null, v);
        }).ToList();
        Assert.Equal(row, TournamentManager.FindReward(list, position, vip)?.Description);
    }

    [Theory]
    [InlineData("false", true)]
    [InlineData("FALSE", true)]
    [InlineData("\"False\"", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_false_in_any_letter_case_asks_for_the_address(string? reply, bool asks)
    {
        var m = Manager(new TournamentResponse());
        // The callback is static, so it is cleared first. Finding it set afterwards is the sign
        // that the address was asked for.
        PanelMyEnderecosScript.confirmBtnCallback = null;
        m.hasToConfirm(reply, 101);
        Assert.Equal(asks, PanelMyEnderecosScript.confirmBtnCallback is not null);
    }

    [Fact]
    public void The_reward_check_runs_once_per_player()
    {
        var published = new Vantor.Tournament { Id = 9 };
        var m = Manager(new TournamentResponse());
        // Set after the manager has started, so the manager chose its state from an empty
        // calendar. The ranking's id must equal the summary's, here 9, for the rewards to apply.
        TournamentManager.tournamentResponse = new TournamentResponse { Ranking = published };
        ChooseModeController.Ranking = new TornamentSummary { Id = 9, Rewards = [Row(1), Row(2, 10)] };
        m.tournamentRankingResponse = new TournamentRankingResponse { UserPosition = 4, IsVip = false };
        Globals.playerIdVantorGames = 31;
        m.CheckRewardOnce();
        Assert.Equal("2-10", m.EntitledReward?.Description);
        // Cleared by hand so that a repeated check would show. The second call leaves it null
        // because this player was already checked.
        m.EntitledReward = null;
        m.CheckRewardOnce();
        Assert.Null(m.EntitledReward);
        // The check is remembered for a player id, so another id lets it run again in the same
        // manager.
        Globals.playerIdVantorGames = 32;
        m.CheckRewardOnce();
        Assert.Equal("2-10", m.EntitledReward?.Description);
    }

    /// <summary>
    /// Each case takes away one need and keeps the others. The row covers places 1 to 10, so
    /// position 4 would win if the flag were given and the ids matched.
    /// </summary>
    [Theory]
    // an absent vip flag, another tournament's summary, position 0
    [InlineData(null, 9, 4)]
    [InlineData(false, 8, 4)]
    [InlineData(false, 9, 0)]
    public void The_reward_check_finds_nothing_without_what_it_needs(bool? vip, int summaryId, int position)
    {
        var m = Manager(new TournamentResponse());
        TournamentManager.tournamentResponse = new TournamentResponse { Ranking = new Vantor.Tournament { Id = 9 } };
        ChooseModeController.Ranking = new TornamentSummary { Id = summaryId, Rewards = [Row(1, 10)] };
        m.tournamentRankingResponse = new TournamentRankingResponse { UserPosition = position, IsVip = vip };
        // Calls the check itself, so the once-per-player rule cannot be the reason that nothing is
        // found.
        m.checkForReward();
        Assert.Null(m.EntitledReward);
    }

    /// <summary>
    /// The number of digits after the last separator decides. Two digits are cents, as in 1,049.90;
    /// three are thousands, so 1.049 gets 00 as its cents. The label uses a dot for thousands and a
    /// comma for cents whatever came in, keeps a currency sign after the number, and escapes angle
    /// brackets so that a price cannot add markup.
    /// </summary>
    [Theory]
    [InlineData("R$ 9.90", "R$ 9,<size=35>90</size>")]
    [InlineData("R$ 9,90", "R$ 9,<size=35>90</size>")]
    [InlineData("R$ 12", "R$ 12,<size=35>00</size>")]
    [InlineData("R$ 1.049,90", "R$ 1.049,<size=35>90</size>")]
    [InlineData("R$ 1,049.90", "R$ 1.049,<size=35>90</size>")]
    [InlineData("R$ 1.049", "R$ 1.049,<size=35>00</size>")]
    [InlineData("9,90 €", "9,<size=35>90</size> €")]
    [InlineData("<b>1", "&lt;b&gt;1,<size=35>00</size>")]
    public void The_store_price_shows_its_cents_smaller(string localized, string label) =>
        Assert.Equal(label, TournamentManager.PriceLabel(localized));
}
