/*
 * Plays scripted clan roads from boot to result against the fakes. Start boots a lobby, seeds the
 * clans, begins an autoplay run and drives the lobby until that run has an outcome. The tests
 * compare the outcome text and exit code, and two of them also read the fake clan world, under its
 * Gate lock, to check what the service holds afterwards.
 */
using Engine;
using Fakes.Clans;
using Vantor.devtools;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.clans;

/// <summary>The developer's scripted clan roads, through the input only, against the fakes with the demo clans.</summary>
public sealed class ClanRoadTests
{
    private static (OnlineLobby Lobby, OnlineAutoplay Run) Start(string nickname, string road, MapType map, Action<ClanWorld, Fakes.Accounts.AccountRegistry>? seed = null)
    {
        // Filled by the beforeBoot callback, which must have run before Begin uses it.
        ScriptedInput? input = null;
        // The script's input goes ahead of the screens' event system, as in a real run.
        var lobby = new OnlineLobby(beforeBoot: host => input = Autoplay.AddInput(host));
        var accounts = lobby.Fakes.Accounts;
        // The demo clans go in first and the test's own seed adds to them; both are in place
        // before the run begins.
        ClanDemo.Seed(accounts);
        seed?.Invoke(accounts.Clans, accounts);
        var run = OnlineAutoplay.Begin(input!, map, nickname, "senha123", road);
        lobby.Drive(() => run.Outcome is not null, "the road's end");
        // The caller owns the returned lobby and disposes it.
        return (lobby, run);
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_join_and_create_road_asks_to_join_Abelha_founds_its_own_clan_and_saves_its_motto(MapType map)
    {
        var (lobby, run) = Start("CAIO", "clan-join-create", map);
        using var _ = lobby;
        Assert.Equal("join request sent to Abelha; Falcões [FAL] created, 1 / 50; motto saved", run.Outcome);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(lobby.Errors);

        var world = lobby.Fakes.Accounts.Clans;
        int caio = lobby.Fakes.Accounts.Find("CAIO")!.AccountId;
        lock (world.Gate)
        {
            var abelha = world.Service.Single(c => c.Name == "Abelha");
            Assert.Contains(world.ServiceRequests, r => r.ClanId == abelha.Id && r.UserId == caio);
            // Asking is not joining: the request is stored, but CAIO is not yet a member of
            // Abelha.
            Assert.DoesNotContain(caio, abelha.Members.Keys);
            var falcoes = world.Service.Single(c => c.Name == "Falcões");
            Assert.Equal(("FAL", "Voar alto"), (falcoes.Tag, falcoes.Motto));
            // The founder is the sole member, which matches the "1 / 50" in the outcome.
            Assert.Equal([caio], falcoes.Members.Keys);
            Assert.False(string.IsNullOrEmpty(falcoes.ActiveContent));
        }
    }

    [Fact]
    public void The_join_and_create_road_fails_when_the_player_has_a_clan_already()
    {
        // ANA leads Lobos in the demo seed: there is no no-clan screen to start from.
        var (lobby, run) = Start("ANA", "clan-join-create", MapType.CLASSIC);
        using var _ = lobby;
        Assert.Equal("clan: ANA is in a clan already", run.Outcome);
        Assert.Equal(1, run.ExitCode);
    }

    [Fact]
    public void The_find_road_finds_the_founded_clan_and_is_refused_at_creation_below_level_5()
    {
        var (lobby, run) = Start("DUDA", "clan-find-refused", MapType.CLASSIC, (world, accounts) =>
        {
            // Gives the search a clan to find, owned by another player so that DUDA stays without
            // one.
            lock (world.Gate) world.AddServiceClan("Falcões", "FAL", accounts.Find("CAIO")!.AccountId);
        });
        using var _ = lobby;
        Assert.Equal("found Falcões [FAL]; creation refused (205)", run.Outcome);
        // The refusal is the result this road expects, so it ends with 0, unlike the road that
        // could not start and ended with 1.
        Assert.Equal(0, run.ExitCode);
        var world = lobby.Fakes.Accounts.Clans;
        int duda = lobby.Fakes.Accounts.Find("DUDA")!.AccountId;
        lock (world.Gate) Assert.Null(world.ServiceClanOf(duda));
    }
}
