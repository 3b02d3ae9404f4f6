/*
 * Feeds tournament replies to the mode-choice screen and checks which emblem, phase text and
 * countdown come out, and what a tap on the emblem opens. Most tests build a summary with S, pass
 * it to Reply and read the emblem's data components; the tap tests go through Emblem. The
 * constructor installs a hand-moved clock before the screen is built, so all dates are judged
 * against the fixed Now and time passes only when a test sets the clock. Stepping the lobby runs
 * frames but leaves that clock where it is.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.lobby;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Tournament;

/// <summary>The pre-login emblem on the real mode-choice scene: the map shown, its phase and countdown, the re-check, the scroll and the ranking.</summary>
public sealed class TournamentEmblemTests : FreshWorldTest
{
    /// <summary>
    /// The dates in this class are offsets from this moment, so the results do not depend on the
    /// day the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly LobbyHost lobby;
    private readonly TournamentClock clock;
    private readonly ChooseModeController screen;

    /// <summary>
    /// The clock goes in before ToMapMenu, so the screen never judges a date by the real time.
    /// </summary>
    public TournamentEmblemTests()
    {
        lobby = new LobbyHost();
        clock = new TournamentClock(Now).Install();
        screen = lobby.ToMapMenu();
    }

    /// <summary>
    /// The errors are copied before the lobby goes away and asserted last: a failing assert earlier
    /// would skip the clean-up and leave this world behind for the next test.
    /// </summary>
    public override void Dispose()
    {
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        base.Dispose();
        Assert.Empty(errors);
    }

    /// <summary>
    /// Dates in order: sign-up opens after one day, games end after two, and the ranking runs from
    /// day three to day five. Tests move single dates to reach another phase.
    /// </summary>
    private static TornamentSummary S(int id, ETournamentType tipo, string title = "Copa") => new()
    {
        Id = id, Tipo = tipo, Titulo = title,
        InscricaoDe = Now.AddDays(1), JogosAte = Now.AddDays(2), RankingDe = Now.AddDays(3), RankingAte = Now.AddDays(5),
    };

    /// <summary>
    /// Hands the screen the serialized reply directly, as text, so no request is needed; the step
    /// lets the emblem show it.
    /// </summary>
    private void Reply(TournamentCheckResponse check)
    {
        screen.OnTournamentCheck(WebJson.Serialize(check));
        lobby.Step();
    }

    private TorneioEmblemData Data(SceneObject? emblem) => emblem!.GetComponent<TorneioEmblemData>()!;

    [Fact]
    public void Both_maps_running_show_only_the_Roman_emblem()
    {
        // The reply names one running tournament, the Roman one, and the classic emblem must stay
        // hidden beside it.
        Reply(new TournamentCheckResponse { Ativo = S(1, ETournamentType.Romano, "Liga") });
        Assert.True(screen.tournamentEmblemRoma!.ActiveSelf);
        Assert.False(screen.tournamentEmblemClassico!.ActiveSelf);
        Assert.Equal(TournamentState.torneioIniciado, screen.tournamentState);
        Assert.Equal("Liga", Globals.nomeTorneioVigente);
        Assert.Equal("Liga", screen.tournamentEmblemRoma.GetComponent<TorneioEmblemDataSecundario>()!.secundaryData!.titulo!.Value);
    }

    /// <summary>
    /// The last value tells whether the phase uses the second text line. Only the published ranking
    /// does, and it hides the first line and the timer.
    /// </summary>
    public static TheoryData<string, TournamentState, string, bool> Phases => new()
    {
        { "running", TournamentState.torneioIniciado, "Torneio em andamento", false },
        { "counting", TournamentState.torneioEmContagem, "Contando os resultados", false },
        { "ranking", TournamentState.torneioRankingFinalizado, "Ranking final publicado", true },
        { "next", TournamentState.torneioFuturo, "Próximo torneio", false },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void The_classic_emblem_shows_its_phase(string phase, TournamentState state, string text, bool second)
    {
        var t = S(4, ETournamentType.Classico);
        // The games ended a minute ago and the ranking starts in three days. In that gap the
        // tournament still arrives as Ativo, yet its phase is counting.
        if (phase == "counting") t.JogosAte = Now.AddMinutes(-1);
        var check = phase switch
        {
            "running" or "counting" => new TournamentCheckResponse { Ativo = t },
            "ranking" => new TournamentCheckResponse { Ranking = t },
            _ => new TournamentCheckResponse { Proximo = t },
        };
        Reply(check);
        var data = Data(screen.tournamentEmblemClassico);
        Assert.Equal(state, screen.tournamentState);
        Assert.True(screen.tournamentEmblemClassico!.ActiveSelf && screen.tournamentBackground!.ActiveSelf);
        Assert.Equal(!second, data.tournamentTrackText!.SceneObject.ActiveSelf);
        Assert.Equal(!second, data.tournamentTimerRoma!.SceneObject.ActiveSelf);
        Assert.Equal(second, data.tournamentTrackText2!.SceneObject.ActiveSelf);
        Assert.Equal(text, second ? data.tournamentTrackText2.Value : data.tournamentTrackText.Value);
    }

    /// <summary>
    /// The two largest units are shown: 3180 minutes are 2 days and 5 hours, 330 minutes are 5
    /// hours and 30 minutes, and 4 minutes with the 9 seconds added below give 04M:09S.
    /// </summary>
    [Theory]
    [InlineData("running", 2 * 24 * 60 + 5 * 60, "02D 05H")]
    [InlineData("next", 5 * 60 + 30, "05H 30M")]
    [InlineData("ranking", 4, "04M:09S")]
    public void The_countdown_runs_to_the_phases_date(string phase, int minutes, string text)
    {
        var t = S(4, ETournamentType.Classico);
        var date = Now.AddMinutes(minutes).AddSeconds(phase == "ranking" ? 9 : 0);
        var check = new TournamentCheckResponse();
        switch (phase)
        {
            // Each phase counts to its own date: the end of the games, the opening of the sign-up,
            // or the end of the ranking.
            case "running": t.JogosAte = date; check.Ativo = t; break;
            case "next": t.InscricaoDe = date; check.Proximo = t; break;
            default: t.RankingAte = date; check.Ranking = t; break;
        }
        Reply(check);
        Assert.Equal(text, Data(screen.tournamentEmblemClassico).tournamentTimerRoma!.Value);
        Assert.Equal(text, screen.remainingTime);
    }

    /// <summary>
    /// The clock is moved once, to a second past the sign-up date, and then stands still. The wait
    /// between checks therefore has to come from the stepped frames and not from this clock.
    /// </summary>
    [Fact]
    public void A_passed_date_asks_once_more_no_sooner_than_thirty_seconds_after_the_last_check()
    {
        using var trace = new TraceCapture();
        var t = S(4, ETournamentType.Classico);
        t.InscricaoDe = Now.AddSeconds(1);
        Reply(new TournamentCheckResponse { Proximo = t });
        clock.Now = Now.AddSeconds(2);
        lobby.Step(60);
        // The passed date takes the tournament off at once, while the new check is still held
        // back.
        Assert.Equal(TournamentState.semTorneio, screen.tournamentState);
        Assert.Equal(0, trace.Count("tournament check"));
        // At 60 frames a second, 31 * 60 steps are 31 seconds, just past the thirty.
        lobby.Step(31 * 60);
        Assert.Equal(1, trace.Count("tournament check"));
        // Another 40 seconds' worth of frames bring no second check: one passed date is worth one
        // question.
        lobby.Step(40 * 60);
        Assert.Equal(1, trace.Count("tournament check"));
    }

    /// <summary>
    /// The summary is sent as Ranking whatever its dates, so the tests reach the classic emblem in
    /// its ranking phase and choose the window themselves.
    /// </summary>
    private TorneioEmblemDataSecundario Emblem(TornamentSummary t)
    {
        Reply(new TournamentCheckResponse { Ranking = t });
        return screen.tournamentEmblemClassico!.GetComponent<TorneioEmblemDataSecundario>()!;
    }

    /// <summary>
    /// The window includes its start and excludes its end: 0 minutes after RankingDe opens the
    /// ranking, while 2880 minutes, exactly RankingAte, opens the reward scroll.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2 * 24 * 60, false)]
    public void A_tap_in_the_ranking_window_opens_the_ranking_and_at_its_end_the_scroll(int minutesAfterStart, bool ranking)
    {
        var t = S(4, ETournamentType.Classico);
        (t.RankingDe, t.RankingAte) = (Now, Now.AddDays(2));
        var emblem = Emblem(t);
        emblem.rankingData!.tournamentRankingResponse = new TournamentRankingResponse { UserPosition = 0, ListaRankingVip = [new TournamentRanking { Apelido = "ANA", Posicao = 1 }] };
        // Moved only after the reply was shown, so the decision between ranking and scroll falls
        // at the tap.
        clock.Now = Now.AddMinutes(minutesAfterStart);
        emblem.defaultOnClick();
        lobby.Step();
        Assert.Equal(ranking, emblem.secundaryData!.ranking!.ActiveSelf);
        Assert.Equal(!ranking, emblem.secundaryData.Recompensas!.ActiveSelf);
        Assert.True(emblem.invisibleOutsideBtn!.SceneObject.ActiveSelf);
        // The kept reply shows without a request, in rows that open nothing here.
        if (ranking)
        {
            Assert.Equal("ANA", emblem.rankingData.rankingPodiumPieces[0].textName!.Value);
            Assert.False(emblem.rankingData.rankingPodiumPieces[0].SceneObject.GetComponent<Button>()!.Interactable);
        }
    }

    [Fact]
    public void A_tap_outside_closes_the_rules_the_scroll_and_the_blackout_at_once()
    {
        var emblem = Emblem(S(4, ETournamentType.Classico));
        emblem.defaultOnClick();
        // The rules open on top of the scroll, so three layers are up when the tap outside comes.
        emblem.onClickRegrasBtn();
        lobby.Step();
        var panel = emblem.secundaryData!;
        Assert.True(panel.Rules!.ActiveSelf && panel.Recompensas!.ActiveSelf && emblem.fundoFume!.ActiveSelf);
        Assert.False(panel.regulamentosData!.ToggleSO!.ActiveSelf);
        // The rules name the tournament they belong to.
        Assert.Equal("Copa", panel.Rules.Transform.Find("TournamentName")!.SceneObject.GetComponent<Text>()!.Value);
        // A corner of the screen, outside every panel.
        lobby.Backend.Click(new System.Numerics.Vector2(6, 6));
        while (lobby.Backend.PendingInputFrames > 0) lobby.Host.Step(1f / 60f);
        // No extra step is taken after the click's own input frames, which is what makes the
        // closing immediate.
        Assert.False(panel.Rules.ActiveSelf);
        Assert.False(panel.Recompensas.ActiveSelf);
        Assert.False(emblem.fundoFume.ActiveSelf);
        Assert.False(emblem.invisibleOutsideBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Participating_in_a_Roman_tournament_selects_Rome_opens_its_login_and_cancels_the_opening_ad()
    {
        // Map and ad flag start at the opposite of what is expected, so the values checked at the
        // end must come from the button.
        World.SetMapType(MapType.CLASSIC);
        AdsManager.firstAdShowed = false;
        Reply(new TournamentCheckResponse { Proximo = S(9, ETournamentType.Romano) });
        var emblem = screen.tournamentEmblemRoma!.GetComponent<TorneioEmblemDataSecundario>()!;
        emblem.defaultOnClick();
        lobby.Step();
        lobby.Click(emblem.secundaryData!.recompensasData!.btnParticipar!.SceneObject);
        // The login panel appears some frames after the tap; the wait is bounded, and running out
        // of it fails the assert.
        Assert.True(lobby.Host.StepUntil(() => lobby.Find("ChooseModeCanvas/" + LoginPanelScene.Name + "/" + LoginPanelScene.RomaName).ActiveInHierarchy, 60));
        Assert.Equal(MapType.ROMA, World.MapType);
        Assert.True(AdsManager.firstAdShowed);
        Assert.False(emblem.secundaryData.Recompensas!.ActiveSelf);
    }
}
