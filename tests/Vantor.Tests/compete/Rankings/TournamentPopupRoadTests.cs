/*
 * Drives a whole login against the fake servers while a tournament runs, with the older home
 * switched on. The path goes from the login panel to the home's countdown tab, and a click on that
 * tab leads to the popup and its downloaded prize picture. Each Drive waits for a visible result
 * before the next step, since replies and pictures arrive over several frames.
 */
using Engine;
using Engine.Ui;
using Fakes;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Rankings;

/// <summary>The older home on a login whose reply carries a tournament: its tab counts down and opens the tournament popup.</summary>
public sealed class TournamentPopupRoadTests : FreshWorldTest
{
    [Fact]
    public void A_login_during_a_tournament_shows_the_older_homes_countdown_and_its_popup_with_the_prize_picture()
    {
        using var fakes = FakeServers.Start(new FakeOptions { Scenario = "tournament-running" }, TextWriter.Null);
        // The older home is chosen before boot, so the home built after the login is already that
        // one.
        using var lobby = new OnlineLobby(fakes: fakes, beforeBoot: _ => ScreenMainMenu.UseOlderHome = true);
        var panel = lobby.ToLogin(MapType.CLASSIC);
        lobby.Type(panel, "ANA", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => SceneObject.FindFirstObjectByType<ScreenMainMenu>() is { tournamentTab.ActiveInHierarchy: true, textTournament.Value.Length: > 0 }, "the older home's tournament countdown");
        var home = SceneObject.FindFirstObjectByType<ScreenMainMenu>()!;
        Assert.Equal(Torneio.TorneioFase.EmAndamento, Globals.gameTournament!.Fase);
        Assert.StartsWith("O TORNEIO ACABA EM:\n", home.textTournament!.Value, StringComparison.Ordinal);

        // The tab is clicked only once no waiting window is up.
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the home's waiting");
        lobby.Click(home.tournamentTab!);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupTournament>() is { imagePrize.Sprite.Texture.Width: 480 }, "the popup's prize picture");
        var popup = SceneObject.FindFirstObjectByType<PopupTournament>()!;
        Assert.Equal((480, 270), (popup.imagePrize!.Sprite!.Texture!.Width, popup.imagePrize.Sprite.Texture.Height));
        Assert.Empty(lobby.Errors);
    }
}
