/*
 * Follows the home menu's local button when a save is stored, both when the save resumes and when
 * it is refused, and also the no-energy hint and the more-games button. Each test logs in to the
 * home through the OnlineLobby, then sets the save or the coins, and then clicks, because the menu
 * has to react to what changes after it is built. Child finds the buttons by name and Warning
 * tells whether a warning window is showing.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.account.Login;
using Vantor.Tests.rules;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.MainMenu;

/// <summary>The home's local road with a saved match, its out-of-energy hint and its more-games button, through the login against the fakes.</summary>
public sealed class HomeLocalRoadTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    /// <summary>
    /// Searches inactive objects too, so a button can be found before its popup opens. The first
    /// match wins and a missing name throws.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) =>
        root.GetComponentsInChildren<Transform>(true).Select(t => t.SceneObject).First(o => o.Name == name);

    /// <summary>
    /// Null covers a missing manager, a destroyed window and a hidden one, so a null here means
    /// that no warning is on the screen.
    /// </summary>
    private static SceneObject? Warning => PanelsService.WindowsManager?.Warning is { } w && w.Exists() && w.ActiveInHierarchy ? w : null;

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void A_saved_match_asks_first_and_continuing_covers_the_menu_and_resumes_it_offline(MapType map)
    {
        var home = lobby.LogInToHome(map);
        // Stored once the menu is up, so the tap has to notice a save that was not there when the
        // menu was built.
        LocalData.Set(Save.StoreKey(map), Save.Encode(new SaveBuilder(3, turn: 1).Save));

        lobby.Click(Child(home.SceneObject, "ButtonLocal"));
        var (mine, other) = map == MapType.ROMA ? (home.romanPopUpDecision!, home.classicPopUpDecision!) : (home.classicPopUpDecision!, home.romanPopUpDecision!);
        Assert.True(mine.ActiveInHierarchy);
        Assert.False(other.ActiveSelf);
        // The fallback is 1, so this passes only if the tap really wrote 0; a missing key would
        // fail.
        Assert.Equal(0, Prefs.GetInt(ChooseModeController.KeyIsOnlineGame, 1));
        Assert.Equal(map == MapType.ROMA ? MainMenuScene.Roma : MainMenuScene.Classic, lobby.Active);

        lobby.Click(Child(mine, "ButtonContinue"));
        var cover = map == MapType.ROMA ? home.blackScreenRoma : home.blackScreenClassic;
        // The click runs frames, and the game scene may already have replaced the menu by now; the
        // cover can be checked only while the home exists.
        Assert.True(!home.Exists() || cover!.ActiveSelf);
        // Three things must hold together: the draft is over, the server is the local one, and the
        // controller belongs to the game scene.
        lobby.Drive(() => GameController.Instance is { draftFinished: true, SERVER: LocalServer } g && g.SceneObject.Scene?.Name == SaveManager.GameSceneName, "the resumed match");
        // The online side was left for the offline match.
        Assert.Null(SFS.Vantor);
        Assert.Empty(lobby.Errors);
    }

    [Fact]
    public void A_refused_save_keeps_the_player_online_on_the_menu_and_a_new_game_goes_to_the_set_up()
    {
        var home = lobby.LogInToHome(MapType.CLASSIC);
        // Kept to prove later that the refused resume left this same connection in place, not a
        // new one.
        var connection = SFS.Vantor;
        // An entry that cannot be decoded: it is enough for the popup to ask, but the resume is
        // refused.
        LocalData.Set(Save.StoreKey(MapType.CLASSIC), "not a save");
        var local = Child(home.SceneObject, "ButtonLocal");
        var popup = home.classicPopUpDecision!;

        // A tap beside the card closes the popup without choosing.
        lobby.Click(local);
        Assert.True(popup.ActiveInHierarchy);
        var c = ((RectTransform)popup.Transform).GetWorldCorners();
        // 20 in from the popup's left edge at half its height: inside the popup but beside the
        // card, so the tap lands on what surrounds it.
        lobby.Backend.Click(new System.Numerics.Vector2(c[0].X + 20, (c[0].Y + c[2].Y) / 2));
        while (lobby.Backend.PendingInputFrames > 0) lobby.Step();
        Assert.False(popup.ActiveSelf);

        lobby.Click(local);
        lobby.Click(Child(popup, "ButtonContinue"));
        lobby.Step(2);
        Assert.False(popup.ActiveSelf);
        Assert.False(home.blackScreenClassic!.ActiveSelf);
        Assert.Same(connection, SFS.Vantor);
        Assert.Equal("ANA", Globals.playerNickname);
        Assert.NotNull(Warning);
        Assert.Equal(MainMenuScene.Classic, lobby.Active);
        // The warning has to be gone before the next tap, or it would lie over the local button.
        PanelsService.WindowsManager!.Warning!.GetComponent<PopupWarningController>()!.ButtonClose!.GetComponent<Button>()!.OnClick.Invoke();
        lobby.Step(2);

        // Planted so that the check after the new game proves the old settings were removed, not
        // merely absent.
        Prefs.SetString(LocalServer.SettingsSaveKey, "older");
        lobby.Click(local);
        lobby.Click(Child(popup, "ButtonNewGame"));
        Assert.False(Prefs.HasKey(LocalServer.SettingsSaveKey));
        lobby.Drive(() => lobby.Active == ChooseModeController.SelectPlayersPrefix + "Classic", "the local set-up");
    }

    [Fact]
    public void Out_of_energy_the_video_hints_question_mark_opens_the_no_energy_window()
    {
        var home = lobby.LogInToHome(MapType.CLASSIC);
        // Set after the login, so the hint must appear from the change of coins alone.
        Globals.playerCoins = 0;
        var hint = Child(home.PlayRankedButtonRewardDescription!, "NoEnergyInfo");
        Assert.True(hint.ActiveInHierarchy);

        lobby.Click(hint);
        lobby.Step(2);
        var window = Warning;
        Assert.NotNull(window);
        var body = window!.GetComponentInChildren<PopupWarningController>(true)!;
        Assert.Equal(MainMenuController.RoomEnterErrorTitle, body.TitleRich!.Value);
        Assert.Equal(MainMenuController.RoomEnterErrorText, body.BodyRich!.Value);
        // No play request was sent by the hint.
        Assert.DoesNotContain(lobby.Fakes.Game!.Requests, r => r.Kind == "extension" && r.Command == "playRankedReward");

        // Closed with a real click, so the OK button must also be reachable by the pointer.
        lobby.Click(body.ButtonClose!);
        lobby.Drive(() => Warning is null, "the window closing on its OK");

        Globals.playerCoins = 10;
        // No frame runs after the coins change, so the hint has to be hidden by the change itself.
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void The_more_games_button_opens_the_makers_site()
    {
        var home = lobby.LogInToHome(MapType.ROMA);
        lobby.Click(home.ShowMoreGamesButton!);
        // The whole list is compared, so one tap that opened the address twice would fail.
        Assert.Equal([Globals.MoreGamesURL], lobby.Opened);
    }
}
