/*
 * Plays tournaments end to end against the fake web API and the fake game server: sign-up by
 * energy, by ad and by purchase, withdrawal, joining a match, the quit ban and the prize. A test
 * first sets the scenario and any prior sign-up on the fake, then logs in, waits in Manager for
 * the expected state and works the panels. Results are read twice, from the screen and from the
 * fakes' request logs, where Posts shows web calls and Extensions shows game-server commands.
 * Nearly all actions answer over several frames, so Drive waits for a condition before the next
 * click.
 */
using Engine;
using Engine.Ui;
using Fakes.Game;
using Fakes.Web;
using Quarnel;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Tournament;

/// <summary>Sign-up, withdrawal and tournament matches against both fakes, through the panels' own buttons.</summary>
public sealed class TournamentOnlineTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, together with its fakes, so request counts start from nothing.
    /// </summary>
    private readonly OnlineLobby lobby = new();

    /// <summary>
    /// The errors are copied before the lobby is disposed and asserted after it, so a logged error
    /// fails the test without leaving the lobby running.
    /// </summary>
    public void Dispose()
    {
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        Assert.Empty(errors);
    }

    private FakeWebApi Web => lobby.Fakes.Web!;

    /// <summary>
    /// Filters the game server's log by kind and command. An empty list is how the tests prove that
    /// nothing was sent.
    /// </summary>
    private List<RequestLogEntry> Extensions(string command) =>
        lobby.Fakes.Game!.Requests.Where(r => r.Kind == "extension" && r.Command == command).ToList();

    /// <summary>
    /// The exact path leaves out TorneioV2, the calendar request, so sign-ups (POST) and
    /// withdrawals (DELETE) are counted alone.
    /// </summary>
    private List<LoggedRequest> Posts(string method) =>
        Web.Requests.Where(r => r.Method == method && r.Path == FakeWebApi.Api + "Torneio").ToList();

    /// <summary>
    /// Waits for the state and for the waiting window to go, since a panel clicked under that
    /// window would not get the click. Call it after each login, before touching the panels.
    /// </summary>
    private TournamentManager Manager(TournamentState state)
    {
        lobby.Drive(() => TournamentManager.Instance is { } m && m.state == state && PanelsService.WindowsManager?.Processing is null, "state " + state);
        return TournamentManager.Instance!;
    }

    /// <summary>
    /// Checks existence, visibility and interactability first, so a failed click names the button
    /// instead of showing up later as a timeout.
    /// </summary>
    private void Click(Button? b)
    {
        Assert.True(b.Exists(), "no button");
        Assert.True(b.SceneObject.ActiveInHierarchy, b.SceneObject.MyGetPath() + " is hidden");
        Assert.True(b.Interactable, b.SceneObject.MyGetPath() + " is not interactable");
        lobby.Click(b!.SceneObject);
    }

    /// <summary>
    /// The warning object may be missing, destroyed or merely hidden; only one that is active in
    /// the hierarchy counts as shown.
    /// </summary>
    private static bool WarningShown() => PanelsService.WindowsManager?.Warning is { } w && w.Exists() && w.ActiveInHierarchy;

    /// <summary>
    /// Works for warnings with a PopupWarningController; the confirmation window has another
    /// controller and is answered through its own buttons. The 30 steps let the window finish
    /// opening before the click.
    /// </summary>
    private void CloseWarning()
    {
        lobby.Drive(() => WarningShown() && PanelsService.WindowsManager?.Processing is null, "a warning");
        lobby.Step(30);
        lobby.Click(PanelsService.WindowsManager!.Warning!.GetComponent<PopupWarningController>()!.ButtonClose!);
        lobby.Drive(() => !WarningShown(), "the warning closed");
    }

    // The notice, take part, the energy plan, the rules accepted, sign up.
    private void SignUpWithEnergy(TournamentManager m)
    {
        Click(m.noticeClassic!.button);
        Assert.True(m.data!.panel!.ActiveInHierarchy);
        Click(m.data.rewards!.btnParticipar);
        Click(m.data.plans!.subscribeByEnergyBtn);
        var rules = m.data.rulesData!;
        Assert.True(rules.SceneObject.ActiveInHierarchy);
        // Sign-up stays locked until the rules are accepted; the toggle click below unlocks it.
        Assert.False(rules.inscreverBtn!.Interactable);
        lobby.Click(rules.toggle!.SceneObject);
        Click(rules.inscreverBtn);
    }

    [Fact]
    public void The_energy_plan_alone_stands_in_the_middle_and_the_sign_up_notice_keeps_its_caption_off_the_frame()
    {
        // No store product: the purchase plan stays hidden.
        Web.UseTournamentScenario("tournament-running");
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        Click(m.noticeClassic!.button);
        Click(m.data!.rewards!.btnParticipar);
        var plans = m.data.plans!;
        // Gives the layout some frames to place the remaining card before it is measured.
        lobby.Step(10);
        Assert.False(plans.CompraCard!.ActiveSelf);
        // The card is two levels above its button, so the measured box is the whole card and not
        // the button.
        var card = ScreenBoxes.WorldRect(plans.subscribeByEnergyBtn!.Transform.Parent!.Parent!.SceneObject);
        var panel = ScreenBoxes.WorldRect(plans.SceneObject);
        // Compared within one unit, on the horizontal axis only.
        Assert.Equal(panel.Center.X, card.Center.X, 1f);

        Click(plans.subscribeByEnergyBtn);
        var rules = m.data.rulesData!;
        lobby.Click(rules.toggle!.SceneObject);
        Click(rules.inscreverBtn);
        lobby.Drive(() => WarningShown() && PanelsService.WindowsManager?.Processing is null, "the sign-up notice");
        // The window is measured only after it has finished opening; boxes taken during its
        // animation would be off.
        lobby.Step(30);
        var warning = PanelsService.WindowsManager!.Warning!;
        var body = warning.GetComponent<PopupWarningController>()!;
        var caption = warning.Transform.Find("Badge")!.SceneObject.GetComponent<Text>()!;
        // The band is worked out from this frame's top border. A border of 40 with a multiplier of
        // 2 is 20 units in the rectangle, and a window drawn at half its rectangle's height makes
        // that 10 on the screen.
        var frame = warning.GetComponent<Image>()!;
        var box = ScreenBoxes.WorldRect(warning);
        // The frame's band, in screen units: the caption starts below it, the title below the caption.
        float band = frame.Sprite!.Border.W / frame.PixelsPerUnitMultiplier * box.Height / ((RectTransform)warning.Transform).Rect.Height;
        var captionBox = ScreenBoxes.TextBox(caption);
        // Heights grow upwards, so YMax is the top edge and a caption below the band has the
        // smaller value.
        Assert.True(captionBox.YMax <= box.YMax - band, $"caption top {captionBox.YMax}, frame band ends at {box.YMax - band}");
        Assert.False(ScreenBoxes.Overlap(captionBox, ScreenBoxes.TextBox(body.TitleRich!)));
        Assert.False(ScreenBoxes.Overlap(ScreenBoxes.TextBox(body.TitleRich!), ScreenBoxes.TextBox(body.BodyRich!)));
    }

    [Fact]
    public void Energy_sign_up_pays_the_price_and_the_homes_tournament_button_joins_a_ranked_room()
    {
        Web.UseTournamentScenario("tournament-running");
        var home = lobby.LogInToHome(MapType.CLASSIC);
        var ana = lobby.Fakes.Accounts.Find("ANA")!;
        // The seeded accounts hold exactly twice the price: coins equal to the price still open the rules.
        Assert.Equal(FakeWebApi.StartingEnergy, 2 * FakeWebApi.TournamentPrice);
        var m = Manager(TournamentState.torneioIniciado);
        // The running tournament is the classic one, which is what lets the classic home's own
        // button join it later.
        Assert.Equal(MapType.CLASSIC, TournamentManager.activeTournamentType);
        // Not yet signed up, so the change seen after the refresh comes from this sign-up.
        Assert.False(TorneioUtil.ParticipaDeTorneio(TournamentManager.tournamentResponse!.ativo));

        SignUpWithEnergy(m);
        // One press sends two posts: a trial with TestInscricao true, then the real one. Only the
        // second costs energy, as the balance below shows: one price is gone, not two.
        lobby.Drive(() => Posts("POST").Count == 2, "the test and the real sign-up");
        Assert.Contains("\"TestInscricao\":true", Posts("POST")[0].Body);
        Assert.Contains("\"TestInscricao\":false", Posts("POST")[1].Body);
        Assert.Contains("\"Tipo\":1", Posts("POST")[1].Body);
        Assert.Equal("?id=" + FakeWebApi.ClassicTournamentId, Posts("POST")[1].Query);
        // The notice covers the panel, so it is closed before the signed-up state is examined.
        CloseWarning();
        Assert.Equal(FakeWebApi.StartingEnergy - FakeWebApi.TournamentPrice, Web.EnergyOf(ana));

        // The refresh finds the player signed up: the performance panel and the tournament button.
        lobby.Drive(() => TorneioUtil.ParticipaDeTorneio(TournamentManager.tournamentResponse?.ativo) && PanelsService.WindowsManager?.Processing is null, "the signed-up calendar");
        // The panel and the home button follow the new calendar a few frames later.
        lobby.Step(3);
        var p = m.data!.performance!;
        Assert.True(p.SceneObject.ActiveInHierarchy);
        // Ten matches are allowed and none is played, so ten remain.
        Assert.Equal("10", p.remainingMatchs!.Value);
        Assert.Equal("0", p.playedMatchs!.Value);
        Assert.Equal(LanguageManager.TextById(MainMenuHomeController.TournamentButtonKey), home.PlayRankedButtonText!.Value);
        // The performance panel is up at this point, so the switch is flipped before the click
        // goes to the home's own button.
        m.ShowPanelSwitch();
        lobby.Step();
        lobby.Click(home.PlayRankedButton!);
        lobby.Drive(() => Extensions("classicoPlayRankedTournament").Count == 1, "the tournament request");
        Assert.Equal(2, Extensions("classicoPlayRankedTournament")[0].Parameters!.GetInt("gv"));
        // The same button must send the tournament command in place of the ordinary ranked one,
        // not in addition to it.
        Assert.Empty(Extensions("playRanked"));
    }

    [Fact]
    public void The_reward_cards_show_the_files_hosts_pictures_not_their_placeholders()
    {
        Web.UseTournamentScenario("tournament-running");
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        Click(m.noticeClassic!.button);
        // The cells fill as their pictures arrive; at least four visible ones and no waiting
        // window mean the scroll is ready.
        lobby.Drive(() => SceneObject.FindObjectsByType<UITorneioRecompensaCell>().Count(c => c.SceneObject.ActiveInHierarchy) >= 4 && PanelsService.WindowsManager?.Processing is null, "the reward cards");
        foreach (var cell in SceneObject.FindObjectsByType<UITorneioRecompensaCell>().Where(c => c.SceneObject.ActiveInHierarchy))
        {
            // Compared by reference: a cell that never got its picture still holds the shared
            // placeholder texture.
            Assert.NotSame(TournamentArt.Prize, cell.RecompensaImage!.Texture);
            Assert.NotSame(TournamentArt.Badge, cell.PosicaoBackground!.Texture);
            // A drawn picture, not one flat colour.
            var t = cell.RecompensaImage.Texture!;
            Assert.NotEqual(t.GetPixel(2, 2), t.GetPixel(t.Width / 2, t.Height / 2));
        }
    }

    [Theory]
    // the server's reply to the test sign-up, whether a window shows, whether the calendar is asked again
    [InlineData("{\"Sucesso\":false,\"Mensagem\":\"Tournament.Api.Subscription.Message.2\"}", false, true)]
    [InlineData("{\"Sucesso\":false,\"Mensagem\":\"Tournament.Api.Subscription.Message.1\"}", true, false)]
    public void A_refused_test_sign_up_either_refreshes_silently_or_shows_its_message(string reply, bool window, bool refresh)
    {
        Web.UseTournamentScenario("tournament-running");
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        // The script replaces the reply to the trial, so the real sign-up must never follow; the
        // single post at the end confirms it.
        Web.Script("POST", FakeWebApi.Api + "Torneio", new RouteScript { Body = reply });
        // Counted just before the sign-up, because the login has already asked for the calendar.
        int asked = Web.Count(FakeWebApi.Api + "TorneioV2");
        SignUpWithEnergy(m);
        lobby.Drive(() => Posts("POST").Count == 1, "the test sign-up");
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the reply");
        lobby.Step(10);
        // Message.2 must stay silent and lead to a new calendar, while Message.1 opens a window
        // and leaves the calendar alone.
        Assert.Equal(window, WarningShown());
        if (window)
        {
            var shown = PanelsService.WindowsManager!.Warning!;
            // The reply carries a key, and the window must show the translated title and text, not
            // the key.
            var texts = shown.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
            Assert.Contains("Inscrições encerradas", texts);
            Assert.Contains("As inscrições deste torneio não estão abertas.", texts);
        }
        // Without an expected refresh this condition is true at once and the wait ends; the next
        // line then checks that the count has not moved.
        lobby.Drive(() => !refresh || Web.Count(FakeWebApi.Api + "TorneioV2") > asked, "the refresh");
        if (!refresh) Assert.Equal(asked, Web.Count(FakeWebApi.Api + "TorneioV2"));
        Assert.Single(Posts("POST"));
    }

    [Fact]
    public void Withdrawal_closes_the_panel_and_asks_for_the_calendar_again()
    {
        Web.UseTournamentScenario("tournament-running");
        var ana = lobby.Fakes.Accounts.Find("ANA")!;
        // Signed up on the fake before the login, so the first calendar already brings the
        // participation.
        Web.SignUp(FakeWebApi.ClassicTournamentId, ana, played: 7, wins: 4);
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        var p = m.data!.performance!;
        // Only 7 played and 4 won are given. The panel works out the rest: 10 - 7 = 3 matches left
        // and 7 - 4 = 3 defeats.
        Assert.Equal(("7", "3", "4", "3"), (p.playedMatchs!.Value, p.remainingMatchs!.Value, p.victories!.Value, p.defeats!.Value));
        // Opens the panel, whose withdrawal button has to be visible for Click.
        m.ShowPanelSwitch();
        int asked = Web.Count(FakeWebApi.Api + "TorneioV2");
        Click(p.abandonarTorneioButton);
        // Nothing is sent until the confirmation window is answered with OK.
        lobby.Drive(WarningShown, "the confirmation");
        lobby.Click(PanelsService.WindowsManager!.Warning!.GetComponent<PopupConfirmationWarningController>()!.ButtonOk!);
        lobby.Drive(() => Posts("DELETE").Count == 1, "the withdrawal");
        // The withdrawal is followed by a fresh calendar, and the state is awaited after it, so
        // the checks below do not read the old one.
        lobby.Drive(() => Web.Count(FakeWebApi.Api + "TorneioV2") > asked, "the new calendar");
        lobby.Drive(() => m.state == TournamentState.torneioIniciado && PanelsService.WindowsManager?.Processing is null, "the state");
        Assert.Null(Web.ParticipationOf(FakeWebApi.ClassicTournamentId, ana));
        Assert.False(m.data!.panel!.ActiveSelf);
        Assert.False(m.isPanelOpen);
    }

    [Fact]
    public void With_no_match_left_play_warns_and_sends_nothing_and_the_home_keeps_its_ranked_button()
    {
        Web.UseTournamentScenario("tournament-running");
        // All ten matches are used up, which leaves the player signed up but unable to play or
        // withdraw.
        Web.SignUp(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!, played: 10, wins: 6);
        var home = lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        lobby.Step(3);
        Assert.False(m.data!.performance!.playRankedButton!.Interactable);
        Assert.False(m.data.performance.abandonarTorneioButton!.Interactable);
        // With nothing left to play in the tournament, the home's button falls back to ordinary
        // ranked play.
        Assert.Equal(LanguageManager.TextById(MainMenuHomeController.RankedButtonKey), home.PlayRankedButtonText!.Value);
        // Called directly, since the locked button takes no click; the method has to refuse by
        // itself.
        m.playMatchButton();
        lobby.Drive(WarningShown, "the warning");
        // Leaves time for a wrongly sent request to reach the log before it is checked for being
        // empty.
        lobby.Step(10);
        Assert.Empty(Extensions("classicoPlayRankedTournament"));
    }

    [Fact]
    public void After_quitting_a_tournament_room_the_rebuilt_home_keeps_the_tournament_button_and_both_play_buttons_wait_out_the_ban()
    {
        Web.UseTournamentScenario("tournament-running");
        Web.SignUp(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!);
        var home = lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        lobby.Step(3);
        string tournamentCaption = LanguageManager.TextById(MainMenuHomeController.TournamentButtonKey)!;
        Assert.Equal(tournamentCaption, home.PlayRankedButtonText!.Value);

        // Into the tournament's waiting room and straight out again: a quit ban.
        lobby.Click(home.PlayRankedButton!);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<ZoltScreenRoom>() is { } r && r.Exists() && r.SceneObject.ActiveInHierarchy, "the waiting room");
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the room's waiting");
        lobby.Step(30);
        // The search includes inactive children, and First throws if the room has no such button.
        var quit = SceneObject.FindFirstObjectByType<ZoltScreenRoom>()!.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.Name == "BtDesistir");
        lobby.Click(quit.SceneObject);
        // Coming back builds a new home object. Waiting for a reference other than the old one
        // avoids reading the ban from the home that was left.
        lobby.Drive(() => MainMenuHomeController.instance is { BanSecondsLeft: not null } h && !ReferenceEquals(h, home), "the rebuilt home's ban");
        lobby.Step(3);
        var rebuilt = MainMenuHomeController.instance!;
        Assert.Equal(tournamentCaption, rebuilt.PlayRankedButtonText!.Value);

        // The panel's play is faded under the same countdown and sends nothing.
        var p = m.data!.performance!;
        Assert.False(p.playRankedButton!.Interactable);
        Assert.True(p.playRankedBanPanel!.ActiveSelf);
        // Panel and home must show the same countdown text, so both have to be read in the same
        // frame.
        Assert.Equal(rebuilt.PlayRankedBanText!.Value, p.playRankedBanText!.Value);
        Assert.EndsWith("s", p.playRankedBanText.Value, StringComparison.Ordinal);
        // The first join is already in the log, so later checks compare with this count and not
        // with zero.
        int asked = Extensions("classicoPlayRankedTournament").Count;
        // Goes around the faded button to show that the ban also holds in the method behind it.
        m.playMatchButton();
        lobby.Step(30);
        Assert.Equal(asked, Extensions("classicoPlayRankedTournament").Count);
        Assert.Empty(Extensions("playRanked"));

        // At the ban's end both come back, and the home's button still plays the tournament.
        Assert.True(lobby.Host.StepUntil(() => rebuilt.BanSecondsLeft is null, 16 * 60));
        // One more step lets the panel follow the home, whose countdown has just run out.
        lobby.Step();
        Assert.True(p.playRankedButton.Interactable);
        Assert.False(p.playRankedBanPanel.ActiveSelf);
        Assert.Equal(tournamentCaption, rebuilt.PlayRankedButtonText.Value);
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the home's waiting");
        lobby.Click(rebuilt.PlayRankedButton!);
        lobby.Drive(() => Extensions("classicoPlayRankedTournament").Count == asked + 1, "the second tournament request");
        Assert.Empty(Extensions("playRanked"));
    }

    [Fact]
    public void A_Roman_tournament_from_the_classic_menu_loads_the_Roman_menu_and_joins_there()
    {
        Web.UseTournamentScenario("tournament-running");
        // The scenario's upcoming tournament is the Roman one. It is moved into the running slot,
        // its games are dated around the present, and the old slot is emptied so that it is not
        // listed twice.
        Web.Calendar.Ativo = Web.Calendar.Proximo;
        var roman = Web.Calendar.Ativo!;
        // Taken from the real time, because no hand-moved clock is installed in this class.
        roman.JogosDe = DateTime.UtcNow.AddHours(-1);
        roman.JogosAte = DateTime.UtcNow.AddDays(1);
        Web.Calendar.Proximo = null;
        Web.SignUp(FakeWebApi.RomanTournamentId, lobby.Fakes.Accounts.Find("ANA")!);
        var home = lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        // The tournament's map differs from the menu's, and this difference is what sends play
        // through another scene.
        Assert.Equal(MapType.ROMA, TournamentManager.activeTournamentType);
        lobby.Step(3);
        // The classic home keeps its ranked role; the panel's play goes through the Roman menu.
        Assert.Equal(LanguageManager.TextById(MainMenuHomeController.RankedButtonKey), home.PlayRankedButtonText!.Value);
        Assert.True(m.data!.performance!.playRankedButton!.Interactable);
        m.playMatchButton();
        // The request may go out only from the Roman menu, so the scene is awaited first and the
        // Roman command after it.
        lobby.Drive(() => lobby.Active == MainMenuScene.Roma, "the Roman menu");
        lobby.Drive(() => Extensions("romaPlayRankedTournament").Count == 1, "the Roman tournament request");
        Assert.Equal(MapType.ROMA, World.MapType);
        Assert.Empty(Extensions("classicoPlayRankedTournament"));
    }

    [Fact]
    public void The_ad_plan_joins_only_after_the_rewarded_video()
    {
        Web.UseTournamentScenario("tournament-running");
        // A participation of type 2 puts the manager into its ad mode, which the byAdsMode check
        // below confirms.
        Web.SignUp(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!, tipo: 2);
        var home = lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        lobby.Step(3);
        Assert.True(m.byAdsMode);
        Assert.True(home.PlayRankedButtonReward!.ActiveSelf);
        Assert.True(m.data!.performance!.playRankedButtonText2!.ActiveSelf);
        var ads = AdsManager.Instance!;
        // Cleared first, so that a callback found after the play call is known to come from it.
        ads.rewardVideoAction = null;
        m.playMatchButton();
        // The join is the video's reward: taken away, the video ends and nothing is asked for.
        var join = ads.rewardVideoAction;
        Assert.NotNull(join);
        ads.rewardVideoAction = null;
        // Time for the video to run out without its reward; the request log must still be empty
        // then.
        lobby.Step(30);
        Assert.Empty(Extensions("classicoPlayRankedTournament"));
        // Running the callback by hand stands for the earned reward, and only now is the match
        // asked for.
        join!();
        lobby.Drive(() => Extensions("classicoPlayRankedTournament").Count == 1, "the request after the video");
    }

    // ---- The purchase plan ----

    private int TournamentSales(string nickname) =>
        Web.SalesOf(lobby.Fakes.Accounts.Find(nickname)!).Count(s => s.Product == FakeWebApi.TournamentProduct);

    /// <summary>
    /// Replaces the static store that IAPManager uses. The tests call it before the login, so the
    /// products offered afterwards come from this table.
    /// </summary>
    private DesktopPurchaseStore FakeStore()
    {
        var store = new DesktopPurchaseStore(FakeStoreTable.Default);
        IAPManager.Store = store;
        return store;
    }

    /// <summary>
    /// Needs a warning to be present, as there is no null check; wait for WarningShown first.
    /// </summary>
    private List<string> WarningTexts() =>
        PanelsService.WindowsManager!.Warning!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();

    [Fact]
    public void A_purchased_sign_up_sends_its_type_only_after_the_sale_and_confirms_the_purchase_after_the_reply()
    {
        var store = FakeStore();
        Web.UseTournamentScenario("tournament-running");
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        Click(m.noticeClassic!.button);
        Click(m.data!.rewards!.btnParticipar);
        var plans = m.data.plans!;
        // The purchase card appears only once the store's product is known, unlike the energy
        // plan, which needs no store.
        lobby.Drive(() => plans.CompraCard is { ActiveSelf: true }, "the purchase card");
        // The cents are wrapped in a smaller size, so the text is compared with its markup.
        Assert.Equal("R$ 2,<size=35>50</size>", plans.subcriptionByCompraPriceTxt!.Value);
        Click(plans.subscribeByCompraBtn);
        var rules = m.data.rulesData!;
        lobby.Click(rules.toggle!.SceneObject);
        Click(rules.inscreverBtn);

        lobby.Drive(() => Posts("POST").Count == 2, "the test and the real sign-up");
        // Both posts name type 4, the purchase, but only the second one is the real sign-up.
        var posts = Posts("POST");
        Assert.Contains("\"Tipo\":4", posts[0].Body);
        Assert.Contains("\"TestInscricao\":true", posts[0].Body);
        Assert.Contains("\"Tipo\":4", posts[1].Body);
        Assert.Contains("\"TestInscricao\":false", posts[1].Body);
        // The store's sale reached the web API before the sign-up that spends it.
        var log = Web.Requests.ToList();
        int sale = log.FindIndex(r => r.Method == "POST" && r.Path.EndsWith(DesktopPurchaseStore.NotifyRoute, StringComparison.Ordinal));
        int real = log.FindIndex(r => r.Method == "POST" && r.Path == FakeWebApi.Api + "Torneio" && r.Body.Contains("\"TestInscricao\":false"));
        // FindIndex gives -1 for a missing entry, and the range rejects that on either side. With
        // the sign-up at position 14, the sale must be somewhere from 0 to 13.
        Assert.InRange(sale, 0, real - 1);
        Assert.Equal(1, log.Count(r => r.Method == "POST" && r.Path.EndsWith(DesktopPurchaseStore.NotifyRoute, StringComparison.Ordinal)));

        CloseWarning();
        // The purchase leaves the pending list once the sign-up has been answered; until then it
        // could still be used for another try.
        lobby.Drive(() => store.Pending.Count == 0, "the purchase confirmed");
        Assert.Equal(4, Web.ParticipationOf(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!)!.Tipo);
        Assert.Equal(1, TournamentSales("ANA"));
    }

    [Fact]
    public void A_purchase_whose_sign_up_got_no_reply_stays_pending_and_pays_the_next_try_without_a_second_sale()
    {
        var store = FakeStore();
        Web.UseTournamentScenario("tournament-running");
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        // Type and call are set directly, which skips the panels and the trial post, so each try
        // is exactly one post.
        m.subscriptionType = ESubcriptionType.Compra;
        // The first post fails and the next one gets through, which covers a sale that succeeded
        // while its sign-up did not.
        Web.Script("POST", FakeWebApi.Api + "Torneio", new RouteScript { FailuresBeforeSuccess = 1 });

        m.trueTournamentSubscription();
        lobby.Drive(() => Posts("POST").Count == 1 && PanelsService.WindowsManager?.Processing is null, "the failed sign-up");
        lobby.Step(30);
        Assert.Single(Posts("POST"));
        // The paid purchase is kept: one sale, one pending entry and no participation yet.
        Assert.Single(store.Pending);
        Assert.Equal(1, TournamentSales("ANA"));
        Assert.Null(Web.ParticipationOf(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!));

        // The second try finds the pending purchase and uses it, so the number of sales stays at
        // one while the sign-up goes through.
        m.trueTournamentSubscription();
        lobby.Drive(() => Posts("POST").Count == 2 && store.Pending.Count == 0, "the second try confirmed");
        Assert.Contains("\"Tipo\":4", Posts("POST")[1].Body);
        Assert.Equal(1, TournamentSales("ANA"));
        Assert.Equal(4, Web.ParticipationOf(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!)!.Tipo);
    }

    [Theory]
    // what the store does with the purchase, the title's prefix
    [InlineData("declined", "!!")]
    [InlineData("cancelled", "!!")]
    [InlineData("no product in the catalogue", "!!")]
    [InlineData("sold without a transaction id", "!")]
    public void A_purchase_that_brings_no_transaction_warns_and_signs_nobody_up(string purchase, string prefix)
    {
        var store = FakeStore();
        Web.UseTournamentScenario("tournament-running");
        lobby.LogInToHome(MapType.CLASSIC);
        var m = Manager(TournamentState.torneioIniciado);
        switch (purchase)
        {
            case "declined": store.Script(FakeStoreOutcome.Fail); break;
            case "cancelled": store.Script(FakeStoreOutcome.Cancel); break;
            case "sold without a transaction id": store.Script(FakeStoreOutcome.SucceedWithoutTransaction); break;
            // The missing product is made by clearing its id after the login, when the purchase
            // data is already there.
            default: GlobalsSubscription.IAPData!.TournamentId = null; break;
        }
        m.subscriptionType = ESubcriptionType.Compra;
        m.trueTournamentSubscription();
        lobby.Drive(() => WarningShown() && PanelsService.WindowsManager?.Processing is null, "the store's failure");
        var texts = WarningTexts();
        // Contains compares whole texts here, so a title with one mark does not pass for one with
        // two. That keeps the sale without a transaction id apart from the other three cases.
        Assert.Contains(prefix + LanguageManager.TextById(TournamentManager.PlayKeys.BuyFailureTitle), texts);
        Assert.Contains(LanguageManager.TextById(TournamentManager.PlayKeys.BuyFailureText), texts);
        // The extra steps would let a late sign-up post show itself before the log is checked.
        lobby.Step(30);
        Assert.Empty(Posts("POST"));
        Assert.Null(Web.ParticipationOf(FakeWebApi.ClassicTournamentId, lobby.Fakes.Accounts.Find("ANA")!));
    }

    // ---- The prize ----

    [Fact]
    public void A_physical_prize_leads_to_the_addresses_tab_whose_button_posts_the_confirmation()
    {
        Web.UseTournamentScenario("tournament-ranking");
        var ana = lobby.Fakes.Accounts.Find("ANA")!;
        // The prize rows come from the calendar summary the mode choice fetches before login.
        var panel = lobby.ToLogin(MapType.CLASSIC);
        // The login must wait for this summary: it is kept in a static property of the mode
        // choice, and the prize lookup after the login draws its rows from there.
        lobby.Drive(() => ChooseModeController.Ranking is { Id: FakeWebApi.ClassicTournamentId }, "the summary before login");
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic && TournamentManager.Instance is { state: TournamentState.torneioRankingFinalizado }, "the final ranking");

        // ANA is first in the general list, whose first row is a physical prize not yet confirmed.
        lobby.Drive(() => WarningShown() && PanelsService.WindowsManager?.Processing is null, "the prize window");
        var m = TournamentManager.Instance!;
        Assert.Equal(1, m.EntitledReward!.RangeStart);
        Assert.True(m.EntitledReward.IsFisico);
        Assert.Contains(TournamentManager.PrizeTitle, WarningTexts());
        Assert.Contains(TournamentManager.PrizeMessage, WarningTexts());
        // The confirmation state is asked for once, and the prize window opens on that reply.
        Assert.Equal(1, Web.Requests.Count(r => r.Method == "GET" && r.Path == FakeWebApi.Api + "TorneioRecompensaConfirmacao" && r.Query == "?idTorneio=" + FakeWebApi.ClassicTournamentId));
        // The callback is static and links two places: the prize window sets it, and the addresses
        // panel runs it and clears it. Its presence is what makes the panel offer the button.
        Assert.NotNull(PanelMyEnderecosScript.confirmBtnCallback);
        lobby.Step(30);
        lobby.Click(PanelsService.WindowsManager!.Warning!.GetComponent<PopupConfirmationWarningController>()!.ButtonOk!);

        // The own profile, on its addresses tab, offers the prize's button once the address is in.
        PopupNewProfileZolt? profile = null;
        // The pattern assigns the profile while it waits, so the same object is used below. The
        // address itself must be loaded too, as the button is offered only after that.
        lobby.Drive(() => (profile = SceneObject.FindFirstObjectByType<PopupNewProfileZolt>()) is { } p && p.SceneObject.ActiveInHierarchy
                          && p.PEndecos.Exists() && p.PEndecos.ActiveInHierarchy && Globals.PlayerEndereco is not null && PanelsService.WindowsManager?.Processing is null, "the addresses tab");
        lobby.Step(10);
        var addresses = profile!.enderecosPanel!;
        Assert.True(addresses.ConfirmarPremioBtnWrapper!.ActiveInHierarchy);
        // Opening the profile alone must not confirm anything; only the button does.
        Assert.False(PrizePosted());
        Click(addresses.ConfirmarPremioBtn);
        lobby.Drive(PrizePosted, "the confirmation");
        // Single also fails on a second post, so a prize cannot be confirmed twice by one click.
        var post = Web.Requests.Single(r => r.Method == "POST" && r.Path == FakeWebApi.Api + "TorneioRecompensaConfirmacao");
        Assert.Equal("?idTorneio=" + FakeWebApi.ClassicTournamentId, post.Query);
        // The tournament id travels in the query alone, and the body stays empty.
        Assert.Equal("", post.Body);
        lobby.Drive(() => Web.PrizeConfirmed(FakeWebApi.ClassicTournamentId, ana), "the fake's record");
        // Once used, the callback is gone and the button with it, so a later visit to the
        // addresses does not offer it again.
        Assert.Null(PanelMyEnderecosScript.confirmBtnCallback);
        Assert.False(addresses.ConfirmarPremioBtnWrapper.ActiveSelf);
    }

    /// <summary>
    /// Serves both as a direct check and as the condition passed to Drive.
    /// </summary>
    private bool PrizePosted() => Web.Requests.Any(r => r.Method == "POST" && r.Path == FakeWebApi.Api + "TorneioRecompensaConfirmacao");
}
