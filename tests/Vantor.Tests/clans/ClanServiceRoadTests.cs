/*
 * Takes two simulated players, each on a separate host, through the clan service against one
 * shared fake web API. ClanClient boots a host, Run and Await start work inside one of its frames,
 * and Drive steps it until a condition holds. Each makes its own host current first, because the
 * static state of GlobalsClan and ClanService is read per host and would otherwise be the other
 * player's. The single test is one long sequence in which every stage relies on the state left by
 * the previous one, from creation to the final logins.
 */
using System.Diagnostics;
using Engine;
using Fakes.Accounts;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using Xunit.Abstractions;

namespace Vantor.Tests.clans;

/// <summary>One player's client on its own host, talking to the shared fake web API over loopback.</summary>
internal sealed class ClanClient : IDisposable
{
    /// <summary>
    /// Installed as WebHttp.Client in the constructor; Drive reads its Busy flag to decide how far
    /// to advance the game clock.
    /// </summary>
    private readonly CountingHttp http = new(new WebHttp());
    /// <summary>
    /// Filled by the host's UnhandledError event and checked only in Dispose, so an error nobody
    /// awaited still fails the test.
    /// </summary>
    private readonly List<Exception> errors = new();

    public ClanClient(FakeWebApi web, string nickname)
    {
        Nickname = nickname;
        Game = new GameHost();
        Game.Host.MakeCurrent();
        Game.Host.UnhandledError += (e, _) => errors.Add(e);
        Boot.InstallUi(Game.Host);
        Game.Step();
        // Made current again after the step, before the static client and the addresses below are
        // set for this player.
        Game.Host.MakeCurrent();
        WebHttp.Client = http;
        string api = web.BaseAddress + "api/";
        VersionController.URL_START_WEB_API = web.BaseAddress + "start/";
        VersionController.versionConfig = new global::Version { webapiUrl = api };
        Constants.ApiBaseURL = api;
        Run(() =>
        {
            new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            // Keeps the component from initializing itself on start; the test issues the login and
            // the catalogue loads itself, so the requests it counts are its own.
            new SceneObject("Services").AddComponent<QServices>().InitializeOnStart = false;
            new SceneObject("Content").AddComponent<ContentService>();
        });
    }

    public string Nickname { get; }
    public GameHost Game { get; }

    /// <summary>Runs the action inside this host's next frame.</summary>
    public void Run(Action action)
    {
        Game.Host.MakeCurrent();
        // An action that throws never reaches ran = true, so the assertion fails even if the host
        // swallows the exception.
        bool ran = false;
        Game.Host.SyncContext.Post(_ =>
        {
            action();
            ran = true;
        }, null);
        // A zero step runs the posted action without moving the game clock.
        Game.Host.Step(0f);
        Assert.True(ran);
    }

    /// <summary>
    /// Starts the task inside a frame, then steps the host until it completes, so Result never
    /// blocks the thread that has to run the frames. A faulted task surfaces here as an
    /// AggregateException.
    /// </summary>
    public T Await<T>(Func<Task<T>> start)
    {
        Task<T>? task = null;
        Run(() => task = start());
        Drive(() => task!.IsCompleted);
        return task!.Result;
    }

    /// <summary>Steps this host until the condition, read in this host's world, holds.</summary>
    public void Drive(Func<bool> done)
    {
        // The 30 second limit is wall-clock time, since game time stands still while a request is
        // in flight.
        var watch = Stopwatch.StartNew();
        while (!Read(done))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 30, Nickname + " timed out waiting on the web API");
            // With a request in flight the thread yields and steps by zero, so slow loopback
            // traffic cannot run down game timers. When idle, each step adds 1/60 s, so waits on
            // game time end: 60 idle steps make one game second.
            bool busy = http.Busy;
            if (busy) Thread.Yield();
            Game.Host.Step(busy ? 0f : 1f / 60f);
        }
    }

    private bool Read(Func<bool> done)
    {
        Game.Host.MakeCurrent();
        return done();
    }

    /// <summary>Logs in through the client's own login call and applies the reply, then lets the catalogue downloads finish.</summary>
    public void Login()
    {
        string? reply = null;
        // Kept apart from reply because a failed login calls back with null, which would look the
        // same as no answer yet.
        bool answered = false;
        Run(() => ServerManager.instance.DoLogin(Nickname, AccountRegistry.DemoPassword, r => { reply = r; answered = true; }));
        Drive(() => answered);
        Assert.True(reply is not null, Nickname + " could not log in");
        var login = WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out string? why);
        Assert.True(login is not null, why);
        Run(() => Globals.SetConfigData(login!));
        // Both catalogues must have arrived before returning, otherwise a later download could
        // still change the request counts.
        Drive(() => GlobalsClan.ClanBadges is not null && GlobalsClan.Roles is not null);
    }

    /// <summary>The logout road: the player state and the clan service's caches.</summary>
    public void Logout() => Run(() =>
    {
        Globals.Clear();
        ClanService.Logout();
    });

    public void LoadStore()
    {
        Assert.True(Await(() => ContentService.Instance!.Initialize(false)));
        Assert.True(Await(() => StoreService.Initialize(false)));
    }

    /// <summary>
    /// The host is disposed first, so errors raised while it shuts down are counted too. As this
    /// runs from a using, a failure here replaces an exception already leaving the test body.
    /// </summary>
    public void Dispose()
    {
        Game.Dispose();
        Assert.Empty(errors);
    }
}

/// <summary>Two players on their own clients through the clan service, from creation to leaving.</summary>
public sealed class ClanServiceRoadTests(RestWebFixture fixture, ITestOutputHelper output) : IClassFixture<RestWebFixture>
{
    private readonly FakeWebApi web = fixture.Web;

    [Fact]
    public void A_clan_is_created_joined_run_and_left_by_two_players()
    {
        // The fixture's server outlives a single test, so its request log and clans are emptied
        // before the exact counts below.
        web.Reset();
        web.ResetClans();
        using var caio = new ClanClient(web, "CAIO");
        using var duda = new ClanClient(web, "DUDA");
        int dudaId = web.Accounts.Find("DUDA")!.AccountId;

        caio.Login();
        caio.LoadStore();
        // Badge numbers are one-based: n = 1 picks Badges[0]. Call it inside a Run or Await lambda
        // after LoadStore, so that the store list exists and belongs to the current host.
        StoreItemDTO BadgeOf(ClanClient c, int n) => StoreService.GetStoreItems()!.First(i => i.ContentId == FakeWebApi.Badges[n - 1].Id);
        var created = caio.Await(() => ClanService.CreateClan(BadgeOf(caio, 1), new BaseClanDTO { Name = "Falcões", Tag = "FAL", Motto = "Voar alto" }, false));
        Assert.NotNull(created);
        caio.Run(() => Assert.Equal(FakeWebApi.Badges[0].Id, Assert.Single(GlobalsClan.Clan!.ActiveInventory!).ContentId));

        duda.Login();
        // Lower-case "fal" has to find the tag "FAL", so the match ignores case.
        var found = duda.Await(() => ClanService.SearchClan("fal", false));
        var falcoes = Assert.Single(found!);
        Assert.Equal(("Falcões", "FAL"), (falcoes.Name, falcoes.Tag));
        Assert.True(duda.Await(() => ClanService.RequestsMembership(ZoltTypes.ClanRequestType.Request, falcoes, dudaId, false)));

        var requests = caio.Await(() => ClanService.GetClanRequests(true, false));
        var asked = Assert.Single(requests!);
        Assert.Equal(dudaId, asked.User!.UserId);
        // Looked up afresh on each call, inside CAIO's frame, because managing members changes the
        // list and playerId depends on the current host.
        ClanMemberDTO Me() => ClanService.UserClan!.Members!.First(m => m.User!.UserId == Globals.playerId);
        // Accepting names the newcomer by user id and passes no member; the promotion below passes
        // 0 and the member record instead.
        var members = caio.Await(() => ClanService.ManageMembers(dudaId, ZoltTypes.ClanManageAction.Accept, null, Me(), false))!;
        Assert.Equal(2, members.Count);
        var dudaMember = members.First(m => m.User!.UserId == dudaId);
        members = caio.Await(() => ClanService.ManageMembers(0, ZoltTypes.ClanManageAction.Promote, dudaMember, Me(), false))!;
        Assert.Equal((dudaId, ZoltTypes.ClanRoles.Soldier), (members.Last().User!.UserId, members.Last().Role));

        Assert.Equal(FakeWebApi.Badges[1].Id, caio.Await(() => ClanService.UpdateClanBadge(BadgeOf(caio, 2), false))!.ContentId);
        // Counted after badge 2 was bought. Going back to badge 1, which the clan already owns,
        // must add one activation and no purchase.
        int purchases = web.Count(FakeWebApi.PurchasePath);
        Assert.Equal(FakeWebApi.Badges[0].Id, caio.Await(() => ClanService.UpdateClanBadge(BadgeOf(caio, 1), false))!.ContentId);
        Assert.Equal(1, web.Count(FakeWebApi.SetActivePath));
        Assert.Equal(purchases, web.Count(FakeWebApi.PurchasePath));

        // DUDA's login reply now carries the clan; the tournament state survives leaving it.
        duda.Logout();
        duda.Login();
        duda.Run(() => Assert.Equal("Falcões", GlobalsClan.Clan?.Name));
        // Loads the detailed clan first, so the empty caches asserted after leaving show that they
        // were cleared.
        Assert.NotNull(duda.Await(() => ClanService.GetClan(true, false)));
        TournamentManager? tournament = null;
        duda.Run(() =>
        {
            tournament = new SceneObject("Tournament").AddComponent<TournamentManager>();
            // Held inactive: a started manager would ask the server for its calendar.
            tournament.SceneObject.SetActive(false);
            tournament.state = TournamentState.torneioIniciado;
        });
        Assert.True(duda.Await(() => ClanService.LeaveClan(true)));
        duda.Run(() =>
        {
            Assert.Null(ClanService.UserClan);
            Assert.Null(GlobalsClan.Clan);
            Assert.Empty(ClanService.BaseClans);
            Assert.Empty(ClanService.ClansDetails);
            Assert.Equal(TournamentState.torneioIniciado, tournament!.state);
        });

        caio.Logout();
        caio.Login();
        caio.Run(() => Assert.Equal("Falcões", GlobalsClan.Clan?.Name));
        // One download of each catalogue per client, whatever the logins.
        Assert.Equal(2, web.Count(FakeWebApi.ClanBadgesPath));
        // Four logins on two clients still give two downloads, so the catalogues survive a logout.
        Assert.Equal(2, web.Count(FakeWebApi.ClanRolesPath));
        // The content catalogue too: CAIO's for the store, DUDA's for the search's badges.
        Assert.Equal(2, web.Count(FakeWebApi.ContentsPath));
        // DUDA has left on the server as well, which leaves CAIO as the only member.
        Assert.Single(web.Accounts.Clans.ServiceClanById(created!.Clan!.Id)!.Members);

        // The member list is the promotion's answer, taken before DUDA left.
        output.WriteLine($"clan road (service): {created.Clan.Name} [{created.Clan.Tag}] created with badge; members {members.Count}; DUDA promoted to {(int)members.Last().Role}; catalogues downloaded once");
    }
}
