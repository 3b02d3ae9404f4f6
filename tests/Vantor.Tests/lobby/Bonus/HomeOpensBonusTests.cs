/*
 * Logs in to a test lobby, fills in the bonus and news by hand and loads the classic home scene
 * twice to see which windows come up. Globals.gameDailyBonus carries the decision between the two:
 * the first home clears it, so the second skips the bonus, while the news is shown again.
 */
using Engine;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Bonus;

/// <summary>The home opens the login's daily bonus once and its news on every new home panel.</summary>
public sealed class HomeOpensBonusTests
{
    [Fact]
    public void A_new_home_opens_the_bonus_over_the_news_once_a_login()
    {
        using var lobby = new OnlineLobby();
        lobby.LogInToHome(MapType.CLASSIC);
        // Set after the login and before the scene load, so that the new home finds these values.
        Globals.gameDailyBonus = true;
        Globals.gameDailyBonusDays = 2;
        Globals.gameDailyBonusEnergies = [1, 2, 3, 4, 5];
        Globals.gameMaxCoins = 10;
        Globals.playerCoins = 3;
        Globals.gameNews = new NovidadeModel { Titulo = "Novidade", TextoBotao = "ok" };
        lobby.Host.Scenes.LoadScene(MainMenuScene.Classic);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupDailyBonus>() is { } b && b.Exists() && SceneObject.FindFirstObjectByType<PopupNews>() is { } n && n.Exists(), "the bonus and the news");
        lobby.Step(40);
        Assert.False(Globals.gameDailyBonus);
        // 3 coins plus 2 for the second day, under the limit of 10.
        Assert.Equal(5m, Globals.playerCoins);
        var bonus = SceneObject.FindFirstObjectByType<PopupDailyBonus>()!;
        Assert.Equal(Models.WindowType.Menu, bonus.windowType);
        lobby.Click(bonus.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        lobby.Step(40);
        Assert.False(bonus.Exists());
        Assert.True(SceneObject.FindFirstObjectByType<PopupNews>().Exists());
        // A later home shows the news again, the bonus no more.
        lobby.Host.Scenes.LoadScene(MainMenuScene.Classic);
        lobby.Drive(() => MainMenuHomeController.instance is { IsSetUp: true }, "the next home");
        // Gives a second bonus window time to appear, so its absence below means something.
        lobby.Step(40);
        Assert.True(SceneObject.FindFirstObjectByType<PopupNews>().Exists());
        Assert.False(SceneObject.FindFirstObjectByType<PopupDailyBonus>().Exists());
        // Still 5, so the second home credited nothing.
        Assert.Equal(5m, Globals.playerCoins);
        Assert.Empty(lobby.Errors);
    }
}
