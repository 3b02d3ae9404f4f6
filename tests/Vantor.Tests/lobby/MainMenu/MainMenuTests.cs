/*
 * Drives the main menus after a login against the fake servers: the lock until the init reply, the
 * switch between maps, the choice between energy and video, the quit ban, logout and the header.
 * MainMenuTests shares one OnlineLobby per test, and most tests reach the home with LogInToHome,
 * change a global or click, then drive frames until the fake has logged the request. Live, Dim and
 * Extensions read the button state and that log. HeaderLayoutTests builds its own lobby for each
 * window size, as the header's layout depends on the aspect.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Fakes.Game;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.MainMenu;

/// <summary>The main menus reached through the login form, against the loopback fakes.</summary>
public sealed class MainMenuTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    /// <summary>
    /// A button without a CanvasGroup counts as live, because nothing can have dimmed it. With one,
    /// it must be fully opaque and interactable.
    /// </summary>
    private static bool Live(SceneObject? button) =>
        button!.GetComponent<CanvasGroup>() is not { } g || g.Alpha == 1 && button.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Not the plain opposite of Live: a button at alpha 0.7 is neither, so both states have to be
    /// reached in full.
    /// </summary>
    private static bool Dim(SceneObject? button) =>
        button!.GetComponent<CanvasGroup>()!.Alpha < 0.5f && !button.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// A copy of the fake server's log at this moment; call it again after more frames to see later
    /// requests.
    /// </summary>
    private List<RequestLogEntry> Extensions(string command) =>
        lobby.Fakes.Game!.Requests.Where(r => r.Kind == "extension" && r.Command == command).ToList();

    [Fact]
    public void The_play_buttons_wait_dim_for_the_fakes_init_and_a_later_home_of_the_same_login_starts_live()
    {
        var panel = lobby.ToLogin(MapType.CLASSIC);
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        // Stops as soon as the panel exists, before the init reply is in, so the locked state can
        // still be seen.
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic && MainMenuHomeController.instance is { } h && h.Exists(), "the home panel");
        // Its first frame.
        lobby.Step();
        var home = MainMenuHomeController.instance!;
        Assert.True(home.waitingInitSFS);
        Assert.True(Dim(home.PlayRankedButton) && Dim(home.PlayFriendlyButton));
        lobby.Drive(() => home.IsUnlocked, "the init reply");
        Assert.True(Live(home.PlayRankedButton) && Live(home.PlayFriendlyButton));
        // Kept in the holder and not in the panel, so the next home can start unlocked without a
        // second init.
        Assert.Equal(true, MultiSceneDataHolder.instance!.GetDataById(MultiSceneDataHolder.IsInitedSFS));

        // The home's map switch, through the header: the other menu, the same connection, a home that is live from its first frame.
        var connection = SFS.Vantor;
        var other = home.SceneObject.Transform.Find("ButtonOtherMap")!.SceneObject;
        Assert.Equal(LanguageManager.TextById(MainMenuScene.Keys.RomaMap), other.GetComponentInChildren<Text>()!.Value);
        lobby.Click(other);
        // The old home may still be the instance while the scenes change, so the wait asks for a
        // different object that is also set up.
        lobby.Drive(() => lobby.Active == MainMenuScene.Roma && MainMenuHomeController.instance is { IsSetUp: true } h && !ReferenceEquals(h, home), "the Roman menu");
        lobby.Step();
        Assert.Same(connection, SFS.Vantor);
        Assert.Equal(MapType.ROMA, World.MapType);
        Assert.True(MainMenuHomeController.instance!.IsUnlocked);
        // One login over both menus proves that the map switch did not log in again.
        Assert.Single(lobby.Fakes.Game!.Requests, r => r.Kind == "login");

        // And back with the header's own button.
        var roman = MainMenuHomeController.instance!;
        // The waiting window would take the click meant for the header, so it has to close first.
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the Roman home's waiting");
        lobby.Click(Header.Instance!.buttonChangeMode!);
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic && MainMenuHomeController.instance is { IsSetUp: true } h && !ReferenceEquals(h, roman), "the classic menu");
        Assert.Equal(MapType.CLASSIC, World.MapType);
        Assert.Same(connection, SFS.Vantor);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "playRanked", 2)]
    [InlineData(MapType.ROMA, "romaPlayRanked", 1)]
    public void Ranked_with_enough_energy_sends_the_maps_queue_request(MapType map, string command, int gv)
    {
        var home = lobby.LogInToHome(map);
        lobby.Click(home.PlayRankedButton!);
        // Exactly one request: a click that sent two would never settle on this count.
        lobby.Drive(() => Extensions(command).Count == 1, command);
        Assert.Equal(gv, Extensions(command)[0].Parameters!.GetInt("gv"));
        // The energy road leaves the buttons live.
        Assert.False(home.IsLocked);
    }

    // map, coins, the Roman cost, energy road, ranked and private requests
    [Theory]
    [InlineData(MapType.CLASSIC, 3, 5, true, "playRanked", "createPrivate")]
    [InlineData(MapType.CLASSIC, 2, 1, false, "playRankedReward", "createPrivateReward")]
    [InlineData(MapType.ROMA, 5, 5, true, "romaPlayRanked", "romaCreatePrivate")]
    [InlineData(MapType.ROMA, 4, 5, false, "romaPlayRankedReward", "romaCreatePrivateReward")]
    public void The_coins_against_the_maps_cost_choose_the_energy_road_or_the_video(MapType map, int coins, int romanCost, bool energy, string ranked, string friendly)
    {
        var home = lobby.LogInToHome(map);
        // Set before the coins, because it is the coin change that rebinds the buttons and reads
        // the cost.
        Globals.gameQuickplayCostRoman = romanCost;
        Globals.playerCoins = coins;
        // The ranked and the private button must agree; the next check asks for the video parts of
        // both in the opposite case.
        Assert.Equal(energy, home.rankedEnergyPrice!.ActiveSelf && home.privateEnergyIcon!.ActiveSelf);
        Assert.Equal(!energy, home.PlayRankedButtonReward!.ActiveSelf && home.PlayFriendlyButtonRewardDescription!.ActiveSelf);
        // The classic price is 3 whatever the Roman cost says: 2 coins with a Roman cost of 1
        // still lead to the video on the classic map.
        Assert.Equal((map == MapType.CLASSIC ? 3 : romanCost).ToString(System.Globalization.CultureInfo.InvariantCulture), home.PlayRankedButtonPriceText!.Value);

        // The server holds its answer, so the home stays under the checks (a join would open the waiting room).
        lobby.Fakes.Game!.OnZoneRequest(ranked, _ => { });
        lobby.Click(home.PlayRankedButton!);
        lobby.Drive(() => Extensions(ranked).Count == 1, ranked);
        lobby.Step(2);
        // A rewarded ranked request waits for the server again; a coin change meanwhile rebinds, still locked.
        Assert.Equal(!energy, home.IsLocked);
        // Enough coins for the energy road in every case (2 becomes 12), so only the request still
        // pending can keep the buttons dim.
        Globals.playerCoins = coins + 10;
        Assert.Equal(!energy, Dim(home.PlayRankedButton) && Dim(home.PlayFriendlyButton));

        // Back to the coins of the case, so the private request takes the same road. It is called
        // directly because on the video road the button is still locked and would ignore a click.
        Globals.playerCoins = coins;
        home.PlayFriendly();
        lobby.Drive(() => Extensions(friendly).Count == 1, friendly);
    }

    [Fact]
    public void A_quit_ban_of_fifteen_seconds_looked_at_five_seconds_later_counts_from_ten_and_ends_at_zero()
    {
        var home = lobby.LogInToHome(MapType.CLASSIC);
        // The quit came 5 s ago on the engine's clock.
        lobby.Step(6 * 60);
        MainMenuController.banTimer = (float)Time.TimeSinceStart - 5;
        // Switching maps builds a new home, which has to work out the ban from the timer alone.
        Header.Instance!.ChangeMode();
        lobby.Drive(() => MainMenuHomeController.instance is { } h && h.Exists() && !ReferenceEquals(h, home) && h.BanSecondsLeft is not null, "the Roman home");
        var roman = MainMenuHomeController.instance!;
        // 15 s of ban less the 5 s already gone.
        Assert.Equal(10, roman.BanSecondsLeft);
        Assert.Contains("10s", roman.PlayRankedBanText!.Value);
        Assert.True(roman.PlayRankedBanPanel!.ActiveSelf);
        Assert.True(Dim(roman.PlayRankedButton));
        // Nine of the ten seconds: the ban must still hold just before its end.
        lobby.Step(9 * 60);
        Assert.True(Dim(roman.PlayRankedButton));
        Assert.True(lobby.Host.StepUntil(() => roman.BanSecondsLeft is null, 2 * 60));
        // The end of the ban also clears the shared timer, so a home opened later does not start
        // counting again.
        Assert.Equal(0f, MainMenuController.banTimer);
        Assert.False(roman.PlayRankedBanPanel.ActiveSelf);
        Assert.True(Live(roman.PlayRankedButton));
    }

    [Fact]
    public void Logout_clears_the_token_the_player_and_the_connection_and_loads_the_mode_choice_once()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        int loads = 0;
        // Subscribed after the login, so the mode choice shown during the start is not counted.
        lobby.Host.Scenes.SceneLoaded += s => loads += s.Name == ChooseModeScene.Name ? 1 : 0;
        Assert.NotEqual("", Globals.playerToken);
        MainMenuController.Instance!.OnClickVoltar();
        lobby.Drive(() => lobby.Active == ChooseModeScene.Name, "the mode choice");
        // Gives a second load time to happen before the count is checked.
        lobby.Step(30);
        Assert.Equal(1, loads);
        Assert.Equal("", Globals.playerTokenVantorGames);
        Assert.Equal("", Globals.playerToken);
        Assert.Equal(0, Globals.playerId);
        Assert.Null(SFS.Vantor);
        Assert.Null(LobbySession.Friends);
    }

    [Theory]
    [InlineData(45, 1f, "45")]
    [InlineData(15, 0.5f, "15")]
    [InlineData(-3, 0f, "0")]
    public void The_header_shows_the_energy_against_its_limit(int coins, float fill, string text)
    {
        lobby.LogInToHome(MapType.CLASSIC);
        // The limit is set before the coins, so the bar is worked out against 30.
        Globals.gameMaxCoins = 30;
        Globals.playerCoins = coins;
        var header = Header.Instance!;
        // The fill is coins over limit, held between 0 and 1: 45/30 gives 1, 15/30 gives 0.5 and
        // -3 gives 0. The text is held only from below, so 45 stays "45" while -3 reads "0".
        Assert.Equal(fill, header.progressBarEnergy!.FillAmount, 3);
        Assert.Equal(text, header.textEnergy!.Value);
        Assert.Equal("ANA", header.textName!.Value);
    }

    [Fact]
    public void A_friend_request_in_the_init_reply_lights_the_friends_alert_until_the_panel_is_opened()
    {
        // Added before the login, because the request has to be part of the init reply.
        lobby.Fakes.Accounts.AddFriendRequest("BETO", "ANA");
        lobby.LogInToHome(MapType.CLASSIC);
        var header = Header.Instance!;
        Assert.Single(LobbySession.Friends!.invitesReceived);
        Assert.True(header.alertFriends!.SceneObject.ActiveSelf);
        header.OnClickFriends();
        // Opening the panel is enough to put the alert out; the request itself has not been
        // answered.
        Assert.False(header.alertFriends.SceneObject.ActiveSelf);
    }
}

/// <summary>
/// The header's two layouts at different aspects, the spacing of its buttons, and the clamping of
/// ranks, which needs no lobby.
/// </summary>
public sealed class HeaderLayoutTests
{
    // width, height, wide enough for the room layout (16:8.9: a 16:9 screen is just too narrow)
    [Theory]
    [InlineData(2400, 1080, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1440, 1080, false)]
    public void The_room_layout_moves_or_hides_the_header_items_by_aspect_and_the_normal_layout_restores_them(int width, int height, bool wide)
    {
        // The bound of 16:8.9 is about 1.80: 2400x1080 gives 2.22 and is wide, 1920x1080 gives
        // 1.78 and 1440x1080 gives 1.33, so both of those hide the items.
        using var lobby = new OnlineLobby(width: width, height: height);
        lobby.LogInToHome(MapType.CLASSIC);
        var header = Header.Instance!;
        header.RearrangeLayoutItems(Header.LayoutRoom);
        Assert.True(lobby.Host.StepUntil(() => !header.IsArranging, 30));
        Assert.True(header.DarkBackgroundColor!.SceneObject.ActiveSelf);
        Assert.Equal(wide, header.UserUI!.SceneObject.ActiveSelf);
        Assert.Equal(wide, header.ButtonFriends!.SceneObject.ActiveSelf);
        Assert.Equal(wide, header.ButtonSettings!.SceneObject.ActiveSelf);
        Assert.Equal(wide, header.progressBarEnergy!.Transform.Parent!.SceneObject.ActiveSelf);
        // The positions are checked at each size, so items hidden on a narrow screen must still
        // have been moved.
        Assert.Equal(new Vector2(0, 0.5f), header.UserUI.AnchorMin);
        Assert.Equal(850, header.UserUI.AnchoredPosition.X);
        Assert.Equal(new Vector2(1, 1), header.ButtonFriends.AnchorMin);
        Assert.Equal(-275, header.ButtonFriends.AnchoredPosition.X);
        Assert.Equal(new Vector2(175, -225), ((RectTransform)header.progressBarEnergy.Transform.Parent!).AnchoredPosition);

        // Run on the same header, so each anchor, position and visibility the room layout changed
        // has to be put back.
        header.RearrangeLayoutItems(Header.LayoutNormal);
        Assert.True(lobby.Host.StepUntil(() => !header.IsArranging, 30));
        Assert.False(header.DarkBackgroundColor.SceneObject.ActiveSelf);
        Assert.True(header.UserUI.SceneObject.ActiveSelf && header.ButtonFriends.SceneObject.ActiveSelf && header.ButtonSettings.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0.5f, 0.5f), header.UserUI.AnchorMin);
        Assert.Equal(82, header.UserUI.AnchoredPosition.X);
        Assert.Equal(280, header.ButtonFriends.AnchoredPosition.X);
        Assert.Equal(422, header.ButtonSettings.AnchoredPosition.X);
        Assert.Equal(new Vector2(-90, -60), ((RectTransform)header.progressBarEnergy.Transform.Parent!).AnchoredPosition);
        // No clan requests: the button stays hidden in either layout.
        Assert.False(header.ClanRequests!.ActiveSelf);
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_header_rows_buttons_keep_clear_of_each_other_in_the_normal_layout(MapType map)
    {
        using var lobby = new OnlineLobby();
        lobby.LogInToHome(map);
        var header = Header.Instance!;
        header.RearrangeLayoutItems(Header.LayoutNormal);
        Assert.True(lobby.Host.StepUntil(() => !header.IsArranging, 30));
        var strip = header.ButtonFriends!.Transform.Parent!;
        // Hidden items are dropped here and the count of 4 below then fails, so a missing button
        // cannot pass as a wide gap. Sorting by left edge makes the order of the names irrelevant.
        var row = new[] { "EnergyGroup", "ButtonClan", "ButtonFriends", "ButtonSettings" }
            .Select(n => strip.Find(n)!.SceneObject)
            .Where(o => o.ActiveInHierarchy)
            .Select(o => o.RectTransform!.GetWorldCorners())
            .Select(c => (Left: c.Min(v => v.X), Right: c.Max(v => v.X)))
            .OrderBy(r => r.Left)
            .ToList();
        Assert.Equal(4, row.Count);
        // At 1280x720 under 8 px reads as touching.
        for (int i = 1; i < row.Count; i++)
            Assert.True(row[i].Left - row[i - 1].Right >= 8, $"gap {row[i].Left - row[i - 1].Right:0.#} px before item {i}");
    }

    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(9, 5, 5)]
    [InlineData(0, 7, 1)]
    [InlineData(7, 7, 7)]
    public void A_rank_outside_the_maps_insignia_is_clamped(int rank, int count, int shown)
    {
        // The count selects the map: the one equal to RomaCount means Roma, the other classic. The
        // next check confirms that the map really has that many.
        var map = count == RankInsignia.RomaCount ? MapType.ROMA : MapType.CLASSIC;
        Assert.Equal(count, RankInsignia.For(map).Count);
        // Ranks start at 1 and the list at 0. With 5 insignia rank 9 is held to 5 and gives index
        // 4; with 7, rank 0 is held to 1 and gives index 0.
        Assert.Same(RankInsignia.For(map)[shown - 1], RankInsignia.Of(map, rank));
    }
}
