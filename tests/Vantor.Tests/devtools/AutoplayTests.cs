/*
 * Drives the lobby with scripted taps and checks that a run either reaches a match with the
 * requested map and bots or is refused. The constructor builds the lobby and captures its scripted
 * input; each test then calls Run, which steps frames until the autoplay reports an outcome.
 * Dispose turns errors collected by the lobby into a test failure.
 */
using Engine;
using Quarnel;
using Vantor.devtools;
using Vantor.Tests.lobby;
using Vantor.Zolt;

namespace Vantor.Tests;

/// <summary>The whole-road run's lobby part: it reaches the match only by tapping the screens a player sees.</summary>
public sealed class AutoplayTests : FreshWorldTest
{
    private ScriptedInput? input;
    private readonly LobbyHost lobby;

    /// <summary>
    /// The callback must have filled input before Run uses it, since Run passes it on as non-null.
    /// </summary>
    public AutoplayTests() => lobby = new LobbyHost(beforeBoot: host => input = Autoplay.AddInput(host));

    public override void Dispose()
    {
        // The errors are copied before the lobby goes away and asserted last, so a failure here
        // cannot skip either disposal.
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        base.Dispose();
        Assert.Empty(errors);
    }

    private Autoplay Run(MapType map, int bots)
    {
        var run = Autoplay.Begin(input!, map, bots);
        run.stopAtMatch = true;
        Assert.True(lobby.Host.StepUntil(() => run.Outcome is not null, 3000));
        return run;
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 4)]
    [InlineData(MapType.ROMA, 3)]
    [InlineData(MapType.CLASSIC, 2)]
    public void It_taps_through_the_title_the_map_menu_and_the_set_up_into_a_match_of_one_human_and_the_bots(MapType map, int bots)
    {
        var run = Run(map, bots);
        Assert.True(run.ReachedMatch, run.Outcome);
        Assert.Equal(3, run.ExitCode);
        Assert.Equal(map == MapType.ROMA ? "GameRoma" : "GameClassic", lobby.Active);
        var server = Assert.IsType<LocalServer>(lobby.Controller!.SERVER);
        // With 4 bots the ids must be 0 to 4, and the next check makes id 0 the one human.
        Assert.Equal(Enumerable.Range(0, bots + 1), server.players.Select(p => p.idVantor).Order());
        Assert.Equal(new[] { 0 }, server.players.Where(p => p.isHuman).Select(p => p.idVantor));
        Assert.Equal(map, World.MapType);
    }

    [Fact]
    public void A_saved_match_of_the_map_makes_it_start_a_new_one_through_the_popup()
    {
        World.SetMapType(MapType.ROMA);
        LocalData.Set(Save.StoreKey(MapType.ROMA), "saved match");
        var run = Run(MapType.ROMA, 2);
        Assert.True(run.ReachedMatch, run.Outcome);
        Assert.True(ChooseModeController.clickOnGame);
        Assert.True(LocalData.HasKey(Save.StoreKey(MapType.ROMA)));
    }

    [Theory]
    [InlineData(MapType.ROMA, 4)]
    [InlineData(MapType.CLASSIC, 6)]
    [InlineData(MapType.CLASSIC, 1)]
    public void Bot_counts_the_set_up_cannot_seat_are_refused_before_any_tap(MapType map, int bots)
    {
        var run = Run(map, bots);
        Assert.Equal(2, run.ExitCode);
        Assert.False(run.ReachedMatch);
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
    }
}
