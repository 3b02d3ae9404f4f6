/*
 * Puts made-up tournament data into the screens so they can be photographed without a server.
 * Emblem and MainMenu are the entry points: each sets the map type and seeds the pictures at once,
 * then leaves the screen work to Later, which waits some frames for the scene to start. The data
 * goes into the same static fields and response handlers that the screens read, so static state
 * stays changed after a shot. Dates are offsets from the game's clock, which decides whether a
 * tournament looks upcoming, running or finished.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// Staged tournament screens for the smoke run (no server): the pre-login emblems with their
/// scroll and ranking, and the main menu's rewards, plans, performance and ranking panels.
/// </summary>
public static class TournamentSmoke
{
    /// <summary>
    /// Read from the game's replaceable clock and in UTC, so staged dates agree with a clock set
    /// for the run. Each use reads it again.
    /// </summary>
    private static DateTime Now => Tools.Clock.GetUtcNow().UtcDateTime;

    // The reward pictures as the files host hands them out.
    private static void SeedPictures()
    {
        // Pictures already in the shared cache are kept, and a key for which Draw gives null is
        // left out, so repeated calls only fill gaps.
        foreach (string key in RewardPictureArt.Keys)
            if (!TorneioSpriteUtil.keyToSprite.ContainsKey(key) && RewardPictureArt.Draw(key) is { } t) TorneioSpriteUtil.keyToSprite[key] = t;
    }

    /// <summary>
    /// The classic rows are not in order of rank: places 4 to 10 come before 1, 2 and 3. The VIP
    /// row starts at 1 as well, so RangeStart alone does not identify a reward. Single places leave
    /// RangeEnd unset.
    /// </summary>
    private static List<TournamentReward> Rewards(bool roman) => roman
        ?
        [
            new() { RangeStart = 1, Description = "Coroa de louros", BadgePath = "posicao1.png", RewardPath = "trofeu.png", IsFisico = true },
            new() { RangeStart = 2, RangeEnd = 10, Description = "200 energias", BadgePath = "posicao2.png", RewardPath = "energia.png" },
            new() { RangeStart = 1, Vip = true, Description = "Moldura VIP", BadgePath = "posicao1.png", RewardPath = "moldura.png" },
        ]
        :
        [
            new() { RangeStart = 4, RangeEnd = 10, Description = "100 energias", BadgePath = "posicao4.png", RewardPath = "energia.png" },
            new() { RangeStart = 1, Description = "Troféu e kit do jogo", BadgePath = "posicao1.png", RewardPath = "trofeu.png", IsFisico = true },
            new() { RangeStart = 2, Description = "500 energias", BadgePath = "posicao2.png", RewardPath = "energia.png" },
            new() { RangeStart = 3, Description = "250 energias", BadgePath = "posicao3.png", RewardPath = "energia.png" },
            new() { RangeStart = 1, Vip = true, Description = "Moldura exclusiva", BadgePath = "posicao1.png", RewardPath = "moldura.png" },
        ];

    /// <summary>
    /// The shift moves all the dates together. With zero, sign-up runs from yesterday to tomorrow,
    /// the games began an hour ago and end in 2 days and 5 hours, and the ranking opens in 3 days,
    /// which makes a tournament in progress.
    /// </summary>
    private static TornamentSummary Summary(bool roman, TimeSpan shift) => new()
    {
        Id = roman ? 201 : 101,
        Titulo = roman ? "Liga de Roma" : "Copa Vantor",
        Tipo = roman ? ETournamentType.Romano : ETournamentType.Classico,
        InscricaoDe = Now + shift - TimeSpan.FromDays(1),
        InscricaoAte = Now + shift + TimeSpan.FromDays(1),
        JogosDe = Now + shift - TimeSpan.FromHours(1),
        JogosAte = Now + shift + new TimeSpan(2, 5, 0, 0),
        RankingDe = Now + shift + TimeSpan.FromDays(3),
        RankingAte = Now + shift + TimeSpan.FromDays(6),
        MaxJogadas = 10,
        Energias = 5,
        Rewards = Rewards(roman),
    };

    /// <summary>The rankings the emblem and the main menu show: twelve general players and four VIP.</summary>
    public static TournamentRankingResponse Ranking(bool vip = false)
    {
        // Capitals, mixed case and one very long name exercise the width of the rows. The vip
        // argument changes only IsVip; both lists are filled either way.
        string[] general = ["ANA", "BETO", "CAIO", "DUDA", "Estrategista", "GeneralDeVerdadeMuitoLongo", "Conquistador", "Navegante", "Marechal", "Almirante", "Cartografo", "Sentinela"];
        string[] vips = ["Imperatriz", "Legionario", "Centuriao", "Tribuno"];
        // Position and score follow the index: the first row has 1200 points and the twelfth 1200
        // - 11 * 85 = 265. Photos repeat after eight, so the ninth row uses Photo00 again. Ids
        // start at 9000 in both lists, so a general and a VIP row can share one.
        List<TournamentRanking?> Rows(string[] names) => names.Select((n, i) => (TournamentRanking?)new TournamentRanking
        {
            Apelido = n, Foto = "Photo0" + (i % 8) + ".jpg", Posicao = i + 1, Pontuacao = 1200 - i * 85, IdVantorGames = 9000 + i,
        }).ToList();
        return new TournamentRankingResponse { UserPosition = 12, IsVip = vip, Total = 345, ListaRankingGeral = Rows(general), ListaRankingVip = Rows(vips) };
    }

    // ---- Before login ----

    private static ChooseModeController? MapMenu()
    {
        // Gives null when the current scene has no mode choice, and the caller then stops. The
        // title overlay is hidden first because it would cover the map type panel.
        var screen = SceneObject.FindFirstObjectByType<ChooseModeController>();
        if (screen is null) return null;
        if (screen.titleOverlay.Exists()) screen.titleOverlay.SetActive(false);
        screen.ShowMaptypePanel();
        return screen;
    }

    /// <summary>
    /// Starts from two running tournaments and moves the dates of the Roman one to fit the phase. A
    /// phase not listed, "classic-running" included, gets the classic tournament alone.
    /// </summary>
    private static TournamentCheckResponse Check(string phase)
    {
        var classic = Summary(false, TimeSpan.Zero);
        var roman = Summary(true, TimeSpan.Zero);
        switch (phase)
        {
            case "roma-next":
                // Sign-up opens in 5 hours, 30 minutes and 20 seconds, which gives a countdown
                // hours, minutes and seconds to show. The closing date is still tomorrow, so the
                // period stays in order.
                roman.InscricaoDe = Now + new TimeSpan(5, 30, 20);
                return new TournamentCheckResponse { Proximo = roman, Ativo = classic };
            case "roma-ranking":
                // The ranking has been open for 3 hours and closes in 4 minutes and 9 seconds, a
                // countdown with single digits.
                roman.RankingDe = Now - TimeSpan.FromHours(3);
                roman.RankingAte = Now + new TimeSpan(0, 4, 9);
                return new TournamentCheckResponse { Ranking = roman };
            default:
                return new TournamentCheckResponse { Ativo = classic };
        }
    }

    /// <summary>The mode choice with the emblem of a phase: "classic-running", "roma-next" or "roma-ranking".</summary>
    public static void Emblem(string phase, bool open, bool rules = false)
    {
        // The prefix alone chooses the map here and the emblem in ShowEmblem, so a new Roman phase
        // must begin with "roma".
        World.SetMapType(phase.StartsWith("roma", StringComparison.Ordinal) ? MapType.ROMA : MapType.CLASSIC);
        SeedPictures();
        // Once the new scene has started.
        Later(5, () => ShowEmblem(phase, open, rules));
    }

    private static void ShowEmblem(string phase, bool open, bool rules)
    {
        var screen = MapMenu();
        if (screen is null) return;
        // The answer is serialized and handed over as text, so the screen parses it as it would a
        // server's reply.
        screen.OnTournamentCheck(WebJson.Serialize(Check(phase)));
        var emblem = phase.StartsWith("roma", StringComparison.Ordinal) ? screen.tournamentEmblemRoma : screen.tournamentEmblemClassico;
        // With open false the shot ends at the emblem itself. It also ends here when the emblem is
        // missing or has no panel component.
        if (!open || emblem?.GetComponent<TorneioEmblemDataSecundario>() is not { } panel) return;
        // The ranking is in place before the click that opens the panel, so the panel has rows to
        // show without asking a server.
        if (panel.rankingData.Exists()) panel.rankingData.tournamentRankingResponse = Ranking();
        panel.defaultOnClick();
        if (rules) panel.onClickRegrasBtn();
    }

    // ---- Main menu ----

    private static Tournament Tournament(bool roman, bool signedUp, int played = 0, int wins = 0) => new()
    {
        Id = roman ? 201 : 101,
        Titulo = roman ? "Liga de Roma" : "Copa Vantor",
        Tipo = roman ? ETournamentType.Romano : ETournamentType.Classico,
        InscricaoDe = Now - TimeSpan.FromDays(1),
        InscricaoAte = Now + TimeSpan.FromDays(1),
        InscricaoDe2 = Now + TimeSpan.FromDays(1),
        InscricaoAte2 = Now + TimeSpan.FromDays(2),
        JogosDe = Now - TimeSpan.FromHours(1),
        JogosAte = Now + new TimeSpan(2, 5, 0, 0),
        RankingDe = Now + TimeSpan.FromDays(3),
        RankingAte = Now + TimeSpan.FromDays(6),
        Participando = signedUp,
        MaxJogadas = 10,
        Jogadas = played,
        Vitorias = wins,
        Posicao = signedUp ? 12 : 0,
        Participantes = 345,
        Energias = 5,
        TipoDeInscricao = signedUp ? ESubcriptionType.Energias : 0,
    };

    /// <summary>Before the main menu starts: the calendar it will show ("rewards", "plans", "plans-energy", "signed", "performance" or "ranking").</summary>
    public static void MainMenu(MapType map, string screen)
    {
        // Everything down to the Later call runs before the menu scene starts, because the menu
        // reads these static values while starting. The web is pointed at nothing first, so no
        // real answer can replace them.
        bool roman = map == MapType.ROMA;
        World.SetMapType(map);
        StagedWeb.PointAtNothing();
        SeedPictures();
        ChooseModeController.Ativo = Summary(roman, TimeSpan.Zero);
        ChooseModeController.Ranking = Summary(roman, TimeSpan.Zero);
        Globals.playerCoins = 40;
        // The store knows the tournament's entry, so the purchase card shows its price; "plans-energy" names
        // an entry the store lacks, which leaves the energy plan alone.
        Quarnel.IAPManager.Store = new DesktopPurchaseStore(FakeStoreTable.Default);
        GlobalsSubscription.IAPData = new IAPData { TournamentId = screen == "plans-energy" ? "no.such.entry" : FakeStoreTable.TournamentEntry };
        // Only "performance" is signed up. Seven games played and four won stay within the limit
        // of ten.
        var t = Tournament(roman, signedUp: screen == "performance", played: 7, wins: 4);
        if (screen == "ranking")
        {
            // Moves the tournament past its games: they ended 3 days ago, the ranking opened
            // yesterday and closes in 1 day and 5 hours. It is then handed over as Ranking instead
            // of ativo.
            t.JogosAte = Now - TimeSpan.FromDays(3);
            t.RankingDe = Now - TimeSpan.FromDays(1);
            t.RankingAte = Now + new TimeSpan(1, 5, 0, 0);
            TournamentManager.tournamentResponse = new TournamentResponse { Ranking = t };
        }
        else TournamentManager.tournamentResponse = new TournamentResponse { ativo = t };
        // Waits for the eighth frame and then for the connection download to stop, since a
        // download that fails later could put its warning over the finished screen.
        Later(8, until: () => !VersionController.downloadConnectionStringsUntilSucceedExecuting, act: () =>
        {
            // A warning a failed download left over the menu is not part of this screen.
            PanelsService.Instance?.InstaClose(Models.WindowType.Warning, false, true);
            if (TournamentManager.Instance is not { } m) return;
            if (screen == "ranking" && m.data?.ranking is { } ranking)
            {
                // The rows and the list choice are set before HandleResponse, which builds the
                // view from them.
                ranking.tournamentRankingResponse = Ranking();
                // The general list, whose later rows show under the podium.
                ranking.isShowingVipRanking = false;
                ranking.HandleResponse();
            }
            // The notice alone is the home as the player first sees it.
            if (screen != "notice") m.EmblemButton();
            // The prefix covers both "plans" and "plans-energy". The entry button belongs to the
            // panel that EmblemButton has just opened, so the order matters.
            if (screen.StartsWith("plans", StringComparison.Ordinal)) m.enterTournamentButton();
            // The sign-up's answer as the server gives it on success.
            if (screen == "signed") m.handleTrueTournamentResponse(new TournamentSubcriptionResponse { Sucesso = true, Mensagem = "Tournament.Api.Subscription.Message.0" }, "Torneio_Inscricao_Energias");
            // The rules with the sign-up under them, as the plans' button opens them.
            if (screen == "rules") m.ShowRulesSwitchWithSubscribe();
        });
    }

    /// <summary>
    /// Carries the wait on a scene object of its own, which is destroyed once the action has run.
    /// If the scene is unloaded first, the object goes with it and the action does not run.
    /// </summary>
    private static void Later(int frames, Action act, Func<bool>? until = null)
    {
        var o = new SceneObject("TournamentSmokeStep");
        o.AddComponent<AfterFrames>().Run(frames, until, () =>
        {
            act();
            SceneObject.Destroy(o);
        });
    }

    /// <summary>
    /// Counts frames in Update and runs one action once; until Run is called it idles, because the
    /// action is null.
    /// </summary>
    private sealed class AfterFrames : Component
    {
        private int left;
        private Action? then;
        private Func<bool>? ready;

        public void Run(int frames, Func<bool>? until, Action act) => (left, ready, then) = (frames, until, act);

        protected override void Update()
        {
            // The order of the tests matters. With 5 frames, the count reaches 0 on the fifth
            // Update; only from then on is the condition asked, once per frame, until it is true.
            // A null condition gives null, which is not equal to false, so the action runs at
            // once.
            if (then is null || --left > 0 || ready?.Invoke() == false) return;
            var act = then;
            // Cleared before the call, so an action that throws is not run again on the next
            // frame.
            then = null;
            act();
        }
    }
}
