using Engine;
using Engine.Audio;
using Engine.Backends;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.road;

/// <summary>
/// The whole-road run on a short match: from the start-up scene through the title, the map
/// card and the set-up, a whole match with the agent on the human seat, the end screen and
/// back to the mode choice, as the developer switch runs it.
/// </summary>
public sealed class WholeRoadTests : FreshWorldTest
{
    private static (Autoplay Run, string Scene, List<Exception> Errors) Drive(MapType map, int bots, ulong seed)
    {
        var errors = new List<Exception>();
        using var host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(),
            Folders = FolderSet.Under(GameHost.NewFolder()),
            InMemoryPrefs = true,
            Developer = true,
        });
        host.UnhandledError += (e, _) => errors.Add(e);
        AudioSystem.Install(host, new NullAudioBackend());
        var input = Autoplay.AddInput(host);
        Boot.Start(host, new LaunchOptions { Seed = seed, Developer = true });
        var run = Autoplay.Begin(input, map, bots);
        for (int frame = 0; frame < 200_000 && run.Outcome is null; frame++) host.Step(1f / 60f);
        return (run, host.Scenes.ActiveScene.Name, errors);
    }

    [Fact]
    public void A_short_roman_match_runs_the_whole_road_to_its_winner_and_back_and_a_second_run_of_the_seed_plays_it_again()
    {
        var (run, scene, errors) = Drive(MapType.ROMA, Bots, Seed);
        Assert.True(run.ExitCode == 0, run.Outcome);
        Assert.True(run.ReachedMatch);
        Assert.NotNull(run.Winner);
        Assert.True(run.Turns > 0);
        Assert.Equal($"winner: {run.Winner}, turns: {run.Turns}", run.Outcome);
        Assert.Equal(ChooseModeScene.Name, scene);
        Assert.Empty(errors);

        var again = Drive(MapType.ROMA, Bots, Seed).Run;
        Assert.Equal(run.Outcome, again.Outcome);
    }

    private const int Bots = 3;
    private const ulong Seed = 4;
}
