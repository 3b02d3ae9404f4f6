/*
 * Tests the older home screen: its ranked and friends buttons, the video reward, popups, the
 * tournament countdown, the ban notice and the clan invitation. The fixture joins a rig with a
 * fake game server to a fake web API, and both work on the same accounts. A test usually sets the
 * static game state first, then calls Open, presses something and steps or drives frames until the
 * expected request or text appears. Much of that state is static, so it must be in place before
 * the screen that reads it is opened.
 */
using Vantor.Tests.compete.Achievements;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.compete.Tournament;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.lobby;

/// <summary>The older home screen on a connection to the fake game server, its REST calls to the fake web API.</summary>
public sealed class OlderHome : IDisposable
{
    private readonly OnlineRig rig = new();
    private readonly FakeWebApi web;
    private readonly support.RecordingAnalytics analytics;

    public OlderHome()
    {
        // The web API gets the rig's own accounts, so a change made through REST is seen by the
        // game server too.
        web = FakeWebApi.Start(accounts: rig.Accounts);
        WebHttp.Client = new WebHttp();
        Constants.ApiBaseURL = web.BaseAddress + "api/";
        VersionController.versionConfig!.webapiUrl = Constants.ApiBaseURL;
        analytics = support.RecordingAnalytics.Install();
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        ScreenMainMenuTemplates.Register(rig.Game.Host.Resources);
        World.SetMapType(MapType.CLASSIC);
        // With a price of 3, the tests' balances of 0, 1 and 2 are too low to play and 5 or 50 are
        // enough.
        Globals.gameQuickplayCost = 3;
    }

    public void Dispose()
    {
        rig.Dispose();
        web.Dispose();
    }

    private ScreenMainMenu Open(MapType map = MapType.CLASSIC)
    {
        World.SetMapType(map);
        var canvas = Controls.Canvas("MainMenuCanvas");
        var home = SceneObject.Instantiate(rig.Game.Host.Resources.Load<SceneObject>(ScreenMainMenu.TemplateName(map))!, canvas.Transform).GetComponent<ScreenMainMenu>()!;
        // The new screen gets two frames to set itself up before a test looks at it.
        rig.Game.Step(2);
        return home;
    }

    private AdsManager Ads(DesktopAdService.LoadMode mode)
    {
        // The service is set before the manager is created, so the manager's first frames already
        // run against the wanted mode.
        AdsManager.Service = new DesktopAdService(mode);
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        rig.Game.Step(3);
        return ads;
    }

    /// <summary>
    /// Gives an address where nothing listens. Port 0 lets the system pick a free port, and
    /// stopping the listener at once leaves it closed, so a request to it fails instead of being
    /// answered.
    /// </summary>
    private static string ClosedAddress()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port + "/api/";
    }

    /// <summary>
    /// Counts since the rig began, so a test that plays twice must expect 1 and then 2.
    /// </summary>
    private int Sent(string cmd) => rig.Requests("extension", cmd).Count;

    public enum Road { Video, Energy, OutOfEnergyFirst }

    /// <summary>
    /// Rows hold map, eligibility, coins and the expected road. At a price of 3, the Classic rows
    /// with 2 coins differ only in eligibility: the eligible player gets the video, the other sends
    /// the request. Only the row with 0 coins also expects the out_of_energy event.
    /// </summary>
    public static TheoryData<MapType, bool, int, Road> Roads() => new()
    {
        // Roman map, eligible, plenty of coins: the video all the same.
        { MapType.ROMA, true, 50, Road.Video },
        // Classic, too few coins and not eligible: the energy request is sent anyway.
        { MapType.CLASSIC, false, 2, Road.Energy },
        { MapType.CLASSIC, true, 2, Road.Video },
        { MapType.CLASSIC, true, 50, Road.Energy },
        { MapType.CLASSIC, false, 0, Road.OutOfEnergyFirst },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_ranked_button_takes_the_video_road_or_sends_the_energy_request(MapType map, bool eligible, int coins, Road road)
    {
        rig.Connect();
        Ads(DesktopAdService.LoadMode.Never);
        Globals.isElegivelVideo = eligible;
        Globals.playerCoins = coins;
        var home = Open(map);
        string cmd = map == MapType.ROMA ? "romaPlayRanked" : "playRanked";
        home.OnClickPlay();
        rig.Settle();
        if (road == Road.Video)
        {
            // On the video road the chosen mode stays pending, because the play request waits for
            // a video that this ad mode does not deliver.
            Assert.Equal(ScreenMainMenu.PlayType.PlayRanked, home.SelectedPlayMode);
            Assert.Equal(0, Sent(cmd));
            return;
        }
        rig.Drive(() => Sent(cmd) == 1, "the energy request");
        Assert.Equal(ScreenMainMenu.PlayType.None, home.SelectedPlayMode);
        var names = analytics.Names.ToList();
        int ranked = names.IndexOf("Mapa:Classic|Modo:Ranqueado");
        Assert.True(ranked >= 0);
        // The event has to stand directly before the ranked one, not merely somewhere in the list.
        if (road == Road.OutOfEnergyFirst) Assert.Equal("out_of_energy", names[ranked - 1]);
        else Assert.DoesNotContain("out_of_energy", names);
    }

    [Fact]
    public void The_badges_show_only_when_a_video_can_pay_and_the_friends_button_sends_its_energy_request()
    {
        rig.Connect();
        Ads(DesktopAdService.LoadMode.Never);
        Globals.isElegivelVideo = true;
        // One coin is below the price of 3 and the player is eligible, so both badges show. Five
        // coins cover the price, and the badges must go although eligibility is still true.
        Globals.playerCoins = 1;
        var home = Open();
        Assert.True(home.PlayByReward!.ActiveSelf && home.PlayFriendsByReward!.ActiveSelf);
        Assert.Equal(("3", "3"), (home.textPlayPrice!.Value, home.textPlayFriendsPrice!.Value));
        Globals.playerCoins = 5;
        Assert.False(home.IsRewardAvailable());
        // No frame runs between the new balance and this check, so the badges may not wait for the
        // next update to switch off.
        Assert.False(home.PlayByReward.ActiveSelf || home.PlayFriendsByReward.ActiveSelf);
        home.OnClickPlayFriends();
        rig.Drive(() => Sent("createPrivate") == 1, "the private room request");
    }

    [Fact]
    public void Each_granted_video_brings_one_reward_request_and_one_play_twice_in_a_row()
    {
        rig.Connect();
        Ads(DesktopAdService.LoadMode.Grant);
        Globals.playerCoins = 1;
        var home = Open();
        for (int round = 1; round <= 2; round++)
        {
            // Both values are set again in each round, because the round before used up the
            // eligibility and replaced the balance with the server's.
            Globals.isElegivelVideo = true;
            Globals.playerCoins = 1;
            home.OnClickPlay();
            rig.Drive(() => Sent("playRanked") == round, "the play after the video");
            rig.Settle();
            // The counts are running totals. Equality with the round number therefore catches a
            // reward that is sent twice as well as one that is missing.
            Assert.Equal(round, web.Count("/api/UserVideo"));
            Assert.Equal(round, web.Count("/api/userdata"));
            Assert.Equal(round, Sent("playRanked"));
            Assert.False(Globals.isElegivelVideo);
            Assert.Equal(ScreenMainMenu.PlayType.None, home.SelectedPlayMode);
        }
        // The reward's player data arrived: the balance the fake credited.
        Assert.Equal(FakeWebApi.StartingEnergy + 2 * FakeWebApi.VideoReward, Globals.playerCoins);
    }

    [Fact]
    public void Ranking_and_tournament_open_their_popups_by_name_and_more_games_opens_the_site()
    {
        var opened = new List<string>();
        // Catches the address in a list, so no browser opens while the test runs.
        Application.UrlOpener = uri => { opened.Add(uri.ToString()); return true; };
        var home = Open();
        // The ranking opens first and the tournament second, so the stack, read from its top,
        // lists them the other way round.
        foreach (var name in new[] { "ButtonRanking", "TournamentTab", "ButtonMoreGames" })
        {
            var button = home.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);
            button.OnClick.Invoke();
            rig.Game.Step(2);
        }
        // Each opens on top of the one before; the site opens outside.
        Assert.Equal([ScreenMainMenu.PopupTournament + "Classic", ScreenMainMenu.PopupRanking + "Classic"], PopupManager.popupStack.Select(p => p.Name));
        Assert.Equal([Globals.MoreGamesURL], opened);
        Assert.Contains("clicou_no_mais_jogos_na_home", analytics.Names);
    }

    /// <summary>
    /// The day part is dropped at zero days, but hours and minutes stay as 00, so nine seconds
    /// alone still read 00 HORAS 00 MIN 09 SEG.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, 9, "01 DIAS 02 HORAS 05 MIN 09 SEG")]
    [InlineData(0, 0, 0, 9, "00 HORAS 00 MIN 09 SEG")]
    [InlineData(12, 0, 30, 0, "12 DIAS 00 HORAS 30 MIN 00 SEG")]
    public void The_remaining_time_is_written_in_two_digit_parts(int days, int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, ScreenMainMenu.FormatRemaining(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void A_tournament_about_to_start_counts_down_and_turns_to_the_end_countdown_on_the_next_second()
    {
        var login = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock starts at 20:00 while the login hour is 12:00. The countdown must therefore
        // add the time passed to the login hour. Had it read the clock directly, the start at
        // 12:00:02 would already be over.
        var clock = new TournamentClock(new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Utc)).Install();
        Globals.gameTournament = new Torneio { Fase = Torneio.TorneioFase.Pre, HoraLogin = login, DataInicio = login.AddSeconds(2), DataFim = login.AddDays(1).AddHours(2).AddMinutes(5).AddSeconds(11) };
        var home = Open();
        Assert.True(home.tournamentTab!.ActiveSelf);
        Assert.Equal(ScreenMainMenu.TournamentStarts + "00 HORAS 00 MIN 02 SEG", home.textTournament!.Value);
        clock.Advance(TimeSpan.FromSeconds(2));
        // 61 frames are just over a second, enough for one countdown tick. That tick changes the
        // phase, and the text of the new phase is checked only after the next one.
        rig.Game.Step(61);
        Assert.Equal(Torneio.TorneioFase.EmAndamento, Globals.gameTournament.Fase);
        rig.Game.Step(61);
        // The end lies 1 day, 2 hours, 5 minutes and 11 seconds after login. Two seconds were
        // advanced, which leaves 9; the frames stepped do not move this clock.
        Assert.Equal(ScreenMainMenu.TournamentEnds + "01 DIAS 02 HORAS 05 MIN 09 SEG", home.textTournament.Value);
    }

    [Fact]
    public void Without_a_tournament_the_tab_hides_and_an_ended_one_says_so()
    {
        Globals.gameTournament = null;
        Assert.False(Open().tournamentTab!.ActiveSelf);
        Globals.gameTournament = new Torneio { Fase = Torneio.TorneioFase.Encerrado };
        var home = Open();
        Assert.Equal(ScreenMainMenu.TournamentOver, home.textTournament!.Value);
    }

    [Fact]
    public void A_ban_with_4_seconds_left_shows_4_3_2_1_and_then_hides()
    {
        // Runs the game for 20 seconds so that a ban begun 11 seconds ago has a positive start
        // time. A banTimer of 0 stands for no ban. Of the 15 seconds, 4 are then left.
        rig.Game.Step(60 * 20);
        MainMenuController.banTimer = (float)rig.Game.Host.Clock.Time - 11;
        var home = Open();
        var seen = new List<string>();
        // Six seconds of frames are the upper limit, so a ban that never ends fails the checks
        // below instead of hanging the test.
        for (int frame = 0; frame < 60 * 6 && MainMenuController.banTimer != 0; frame++)
        {
            // Only a changed text is noted, so the many frames showing one number give one entry.
            if (seen.LastOrDefault() != home.banText!.Value) seen.Add(home.banText.Value);
            Assert.Equal(MainMenuController.banTimer == 0, home.btJogarRank!.Interactable);
            rig.Game.Step();
        }
        Assert.Equal(["Você desistiu. Aguarde 4s", "Você desistiu. Aguarde 3s", "Você desistiu. Aguarde 2s", "Você desistiu. Aguarde 1s"], seen);
        Assert.Equal(0, MainMenuController.banTimer);
        Assert.True(home.btJogarRank!.Interactable);
        // The panel slides away after the ban ends, so it gets 40 frames to reach its hidden
        // height, compared to one decimal.
        rig.Game.Step(40);
        Assert.Equal(home.banPanelPosYHide, home.banPanel!.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void No_ban_is_shown_once_its_15_seconds_are_over()
    {
        rig.Game.Step(60 * 20);
        // One second past the 15, so the ban is over before the screen opens.
        MainMenuController.banTimer = (float)rig.Game.Host.Clock.Time - 16;
        var home = Open();
        Assert.True(home.btJogarRank!.Interactable);
        Assert.Equal("", home.banText!.Value);
    }

    /// <summary>
    /// Sets up the invitation on both sides: as a member entry with invited status in the fake's
    /// clan, and as the pending clan in the client's globals. Opening the home then shows the
    /// prompt. The returned clan lets a test remove it or inspect its members later.
    /// </summary>
    private Fakes.Clans.OlderClan Invited()
    {
        var clans = rig.Accounts.Clans;
        var ana = rig.Accounts.Find(OnlineRig.Nickname)!;
        var beto = rig.Accounts.Find("BETO") ?? rig.Accounts.Add("BETO");
        var clan = clans.AddOlderClan("Centuriões", "CEN", beto.AccountId);
        // The fake's clans are touched under their gate because its server may be reading them at
        // the same time.
        lock (clans.Gate) clan.Members[ana.AccountId] = (false, UsuarioCla.StatusInvited);
        Globals.playerId = ana.AccountId;
        Globals.playerClanPendent = new UsuarioCla { Id = clan.Id, Nome = clan.Nome, Tag = clan.Tag, IdStatus = UsuarioCla.StatusInvited, MembersAmount = 1 };
        return clan;
    }

    private PopupMessage Prompt()
    {
        // Peek throws on an empty stack, so a missing prompt fails here as well.
        var top = PopupManager.popupStack.Peek().GetComponent<PopupMessage>()!;
        Assert.Equal(LanguageManager.TextById("UniversalError.Text.15") + " Centuriões" + LanguageManager.TextById("UniversalError.Text.16"), top.textMessage!.Value);
        return top;
    }

    // Yes and no, each answered 0 or refused because the clan has gone meanwhile (code 9).
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_waiting_invitation_is_answered_and_a_refusal_of_the_answer_shows_its_code(bool accept, bool clanGone)
    {
        var clan = Invited();
        Open();
        var prompt = Prompt();
        Toasts.Know(FakeWebApi.OlderMemberAchievement);
        // The clan goes only after the prompt is up, so it is the answer that meets the missing
        // clan.
        if (clanGone) lock (rig.Accounts.Clans.Gate) rig.Accounts.Clans.Older.Remove(clan);
        if (accept) prompt.OnClickYes();
        else prompt.OnClickNo();
        rig.Drive(() => Globals.playerClanPendent is null, "the answer");
        rig.Settle();
        if (clanGone)
        {
            var top = PopupManager.popupStack.Peek().GetComponent<PopupMessage>()!;
            Assert.Equal(("ERRO", "Não foi possível encontrar o clã"), (top.textTitle!.Value, top.textMessage!.Value));
            // A single popup means the error took the prompt's place and did not open over it.
            Assert.Single(PopupManager.popupStack);
        }
        else Assert.Empty(PopupManager.popupStack);
        bool joined = accept && !clanGone;
        // An Id of -1 means the player has no clan, which is the result of a no and of a refused
        // yes.
        Assert.Equal(joined ? clan.Id : -1, Globals.playerClan.Id);
        if (joined)
        {
            rig.Drive(() => Toasts.Shown(FakeWebApi.OlderMemberAchievement), "the unseen achievement");
            Assert.Equal("CEN", Globals.playerClan.Tag);
        }
        else Assert.True(Toasts.None);
        lock (rig.Accounts.Clans.Gate)
            Assert.Equal(joined, clan.Members.TryGetValue(Globals.playerId, out var m) && m.Status == 2);
    }

    [Fact]
    public void Without_a_reply_the_prompt_and_the_invitation_stay()
    {
        Invited();
        Open();
        // Changed after the home is open, so the answer itself is what meets the closed port.
        Constants.ApiBaseURL = ClosedAddress();
        Prompt().OnClickYes();
        rig.Settle(120);
        Assert.NotNull(Globals.playerClanPendent);
        Assert.Single(PopupManager.popupStack);
        // Runs the text check again, proving that the popup left on the stack is the invitation
        // and not an error.
        Prompt();
    }
}
