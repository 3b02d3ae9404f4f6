/*
 * Checks the life of the services root, the catalogue load behind it, and the user lookups by name
 * and by id with their shared cache. Components are created inside OnLoop, and asynchronous calls
 * go through Await, which steps the host until the task ends. Request counts on the fake tell an
 * answer from memory apart from a fetched one. UsersCached is static, so the lookup tests fill it
 * themselves before they call.
 */
using Engine;
using Fakes.Accounts;
using Fakes.Web;

namespace Vantor.Tests.net.Rest;

/// <summary>The services root, the catalogue load it starts, and the user lookups with their cache.</summary>
public sealed class ServicesTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The fake serves the whole class, so the account may be there already from the demo accounts
    /// or another test.
    /// </summary>
    private Account Ensure(string nickname) => web.Accounts.Find(nickname) ?? web.Accounts.Add(nickname);

    private static BasicUserDTO Basic(Account a) => new() { UserId = a.AccountId, UserVantorId = a.IdVantor, Username = a.Nickname };

    [Fact]
    public void The_first_root_wins_and_a_later_one_destroys_its_own_object()
    {
        QServices? first = null, second = null;
        OnLoop(() =>
        {
            // Initialisation is switched off in the same action that adds the component, before a
            // later frame can start it, so this test is about ownership alone.
            first = new SceneObject("Services").AddComponent<QServices>();
            first.InitializeOnStart = false;
        });
        OnLoop(() =>
        {
            second = new SceneObject("Services2").AddComponent<QServices>();
            second.InitializeOnStart = false;
        });
        game.Step();
        Assert.Same(first, QServices.Instance);
        // The reference itself is still set; Exists tells that the object behind it has been
        // destroyed.
        Assert.False(second.Exists());
        Assert.True(first.Exists());
    }

    /// <summary>
    /// Four calls compete for one load: the root's own start, two awaited calls on the root and one
    /// made directly on the content service.
    /// </summary>
    [Fact]
    public void However_often_the_root_initialises_the_catalogue_is_asked_for_once()
    {
        Globals.playerToken = "";
        QServices? root = null;
        OnLoop(() => root = new SceneObject("Services").AddComponent<QServices>());
        // The start's own initialisation and an awaited one overlap.
        game.Step();
        Await(() => root!.Initialize(true));
        Assert.True(root!.Initiated);
        Assert.Equal(FakeWebApi.Badges.Length + 1, ContentService.Instance!.Contents.Count);

        PanelsService.Instance!.HideProcessing(true);
        // Sixty frames give a late part of the first initialisation time to bring the processing
        // window back.
        game.Step(60);
        Assert.False(PanelsService.Instance.IsProcessing());
        Await(() => root.Initialize(true));
        Assert.False(PanelsService.Instance.IsProcessing());
        Await(() => ContentService.Instance.Initialize(false));
        Assert.Equal(1, web.Count(FakeWebApi.ContentsPath));
        // The catalogue is public: it is asked for before any token is applied.
        Assert.Equal("", web.Requests[0].Headers[FakeWebApi.TokenHeader]);
    }

    /// <summary>
    /// A failure must not be remembered as a finished load: the first call answers false, the
    /// second sends a new request and answers true.
    /// </summary>
    [Fact]
    public void A_failed_catalogue_load_is_tried_again_by_the_next_call()
    {
        web.Script("POST", FakeWebApi.ContentsPath, new RouteScript { FailuresBeforeSuccess = 1 });
        ContentService? content = null;
        OnLoop(() => content = new SceneObject("Content").AddComponent<ContentService>());
        Assert.False(Await(() => content!.Initialize(false)));
        Assert.True(Await(() => content!.Initialize(false)));
        Assert.Equal(2, web.Count(FakeWebApi.ContentsPath));
    }

    [Fact]
    public void The_name_search_answers_only_an_exact_name_from_the_cache_and_merges_what_the_server_finds()
    {
        HoldTokenOf("ANA");
        var ana = Ensure("ANA");
        var anabela = Ensure("ANABELA");
        var isabela = Ensure("ISABELA");
        var cachedAna = Basic(ana);
        USerService.UsersCached = [cachedAna];

        // The same instance comes back, which together with the count of zero shows that the cache
        // answered.
        Assert.Same(cachedAna, Assert.Single(Await(() => USerService.GetUser("ANA"))!));
        Assert.Equal(0, web.Count(FakeWebApi.UsersByNamePath));

        // The cached "ANA" is part of "ANABELA" but not equal to it, so the server has to be
        // asked.
        var found = Await(() => USerService.GetUser("ANABELA"))!;
        Assert.Equal(["ANABELA"], found.Select(u => u.Username));
        Assert.Equal(1, web.Count(FakeWebApi.UsersByNamePath));
        Assert.Equal("\"ANABELA\"", web.Requests.Last().Body);

        // One known and one new: both answered, only the new one kept.
        found = Await(() => USerService.GetUser("BELA"))!;
        Assert.Equal([anabela.AccountId, isabela.AccountId], found.Select(u => u.UserId));
        Assert.Equal([ana.AccountId, anabela.AccountId, isabela.AccountId], USerService.UsersCached!.Select(u => u.UserId));

        // Finding nobody gives null, not an empty list, and leaves the cache and the warning layer
        // alone.
        Assert.Null(Await(() => USerService.GetUser("ZZZ-nobody")));
        Assert.Equal(3, USerService.UsersCached!.Count);
        Settle();
        Assert.False(WarningShown());
    }

    [Fact]
    public void The_id_lookup_answers_a_cached_id_without_a_request_and_fetches_and_keeps_another()
    {
        HoldTokenOf("ANA");
        var beto = Ensure("BETO");
        var caio = Ensure("CAIO");
        var cached = Basic(beto);
        USerService.UsersCached = [cached];

        Assert.Same(cached, Await(() => USerService.GetUser(beto.AccountId)));
        Assert.Equal(0, web.Count(FakeWebApi.UserByIdPath));

        var fetched = Await(() => USerService.GetUser(caio.AccountId))!;
        Assert.Equal("CAIO", fetched.Username);
        Assert.Equal(caio.IdVantor, fetched.UserVantorId);
        // The body is the bare number, written independently of the machine's culture.
        Assert.Equal(caio.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), web.Requests.Last().Body);
        Assert.Equal(2, USerService.UsersCached!.Count);

        // An unknown id is not cached, so the count stays at two.
        Assert.Null(Await(() => USerService.GetUser(987654)));
        Assert.Equal(2, USerService.UsersCached!.Count);
        Settle();
        Assert.False(WarningShown());
    }

    /// <summary>
    /// The closed address makes the connection itself fail. The result is null either way; Silent
    /// decides just whether the user sees a warning.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_transport_failure_of_the_id_lookup_gives_null_and_a_window_only_when_not_silent(bool silent, bool window)
    {
        Constants.ApiBaseURL = ClosedAddress();
        Assert.Null(Await(() => USerService.GetUser(42, Silent: silent)));
        Settle();
        Assert.Equal(window, WarningShown());
        Assert.Null(USerService.UsersCached);
    }
}
