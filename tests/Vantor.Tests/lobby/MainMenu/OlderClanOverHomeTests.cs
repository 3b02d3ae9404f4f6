/*
 * Drives the header's clan button and the clan screen's back button through a real log-in, once on
 * each of two maps. The test checks which buttons a press can reach, first with the clan screen
 * over the home and then after it closes. The home object found at log-in is kept throughout, so
 * the last checks prove that the same home survived and was not rebuilt.
 */
using Engine;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.MainMenu;

/// <summary>The header's shield opens the older clan screen over the home, and its back button gives the home back.</summary>
public sealed class OlderClanOverHomeTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_older_clan_screen_opens_over_the_home_and_its_back_button_brings_the_home_back_whole(MapType map)
    {
        var home = lobby.LogInToHome(map);
        var header = SceneObject.FindFirstObjectByType<Header>()!;
        lobby.Click(ScreenBoxes.Named(header.Transform, "ButtonClan")!);
        lobby.Step(60);
        var screen = SceneObject.FindFirstObjectByType<ScreenClan>()!;
        Assert.True(screen.Exists() && screen.SceneObject.ActiveInHierarchy);
        var back = ScreenBoxes.Named(screen.Transform, "ButtonBack")!;
        var search = ScreenBoxes.Named(screen.Transform, "ButtonSearch")!;
        // On failure the message names the object lying on top at the button's place, which tells
        // what blocks it.
        Assert.True(ScreenBoxes.Reachable(back), "back reaches " + ScreenBoxes.TopmostAt(back)?.Name);
        Assert.True(ScreenBoxes.Reachable(search));
        // Nothing of the home answers through the screen.
        Assert.False(ScreenBoxes.Reachable(home.PlayRankedButton!));

        lobby.Click(back);
        lobby.Step(30);
        Assert.False(SceneObject.FindFirstObjectByType<ScreenClan>().Exists());
        Assert.True(home.Exists() && home.SceneObject.ActiveInHierarchy);
        Assert.True(ScreenBoxes.Reachable(home.PlayRankedButton!));
        Assert.True(ScreenBoxes.Reachable(home.PlayFriendlyButton!));
        Assert.True(ScreenBoxes.Reachable(ScreenBoxes.Named(header.Transform, "ButtonClan")!));
        // Any error logged on the way fails the test, even when the screens look right.
        Assert.Empty(lobby.Errors);
    }
}
