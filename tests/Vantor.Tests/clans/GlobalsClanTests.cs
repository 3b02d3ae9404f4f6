/*
 * Checks the static clan state kept by GlobalsClan in two settings: the login reply with its badge
 * and role downloads over a fake web API, and the chat-room request over a fake game server.
 * SetConfigData is the way in for a login and Clear for a logout. The web tests make these calls
 * through OnLoop, then use Drive to wait for a result or Settle to let the remaining work finish.
 * The chat tests step the rig's frames by hand, so they can measure the pause before the request
 * in game time.
 */
using Engine;
using Fakes.Clans;
using Fakes.Game;
using Fakes.Web;
using Multiplayer;
using Vantor.Tests.net.Connection;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The clan part of the login reply, its catalogues and the logout, against the fake web API.</summary>
public sealed class GlobalsClanTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    private static Usuario.UsuarioVantorLogin Reply(int maxMembers = 30, Usuario.UserData? user = null) =>
        new() { Config = new Config { MaxNumberOfClansMembers = maxMembers }, UserData = user };

    /// <summary>
    /// Collects error popup texts as the event fires, so it has to be called before the action
    /// whose popups are checked.
    /// </summary>
    private List<string> Popups()
    {
        var popups = new List<string>();
        ShowPopupEvents.FireErrorPopup.ObserveEvent(popups.Add);
        return popups;
    }

    [Fact]
    public void A_reply_without_user_data_leaves_no_clan_but_sets_the_limit_and_empties_the_requests()
    {
        As("ANA");
        // Old values are planted first, so the nulls and the empty list below can only come from
        // SetConfigData.
        GlobalsClan.Clan = new BaseClanDTO();
        GlobalsClan.ClanV2 = new ClanV2DTO();
        GlobalsClan.Requests.Add(new ClanV2Request());
        OnLoop(() => GlobalsClan.SetConfigData(Reply(maxMembers: 30)));
        Assert.Null(GlobalsClan.Clan);
        Assert.Null(GlobalsClan.ClanV2);
        Assert.Equal(30, GlobalsClan.MaxNumberOfMembers);
        Assert.Empty(GlobalsClan.Requests);
        Settle();
    }

    [Fact]
    public void The_catalogues_are_downloaded_once_across_a_logout_and_a_second_login_and_the_clear_keeps_them()
    {
        As("ANA");
        var popups = Popups();
        OnLoop(() => GlobalsClan.SetConfigData(Reply()));
        // The two catalogues arrive by separate requests, so the wait ends only when both are
        // there.
        Drive(() => GlobalsClan.ClanBadges is not null && GlobalsClan.Roles is not null);
        Assert.Equal(FakeWebApi.Badges.Length, GlobalsClan.ClanBadges!.Count);
        // A badge's Url carries the Id that the web API gave it; the second entry is compared,
        // which also shows that the order is kept.
        Assert.Equal(FakeWebApi.Badges[1].Id, GlobalsClan.ClanBadges[1].Url);
        Assert.Equal([1, 2, 3, 4, 5], GlobalsClan.Roles!.Select(r => r.authority));

        // Given a list here so that the null after Clear shows a real reset.
        GlobalsClan.UserRequests = [];
        OnLoop(() => GlobalsClan.Clear());
        // The reply had set 30, so 50 is the value that Clear puts back.
        Assert.Equal(50, GlobalsClan.MaxNumberOfMembers);
        Assert.NotNull(GlobalsClan.Requests);
        Assert.Empty(GlobalsClan.Requests);
        Assert.Null(GlobalsClan.UserRequests);
        Assert.NotNull(GlobalsClan.ClanBadges);
        Assert.NotNull(GlobalsClan.Roles);

        As("BETO");
        OnLoop(() => GlobalsClan.SetConfigData(Reply()));
        // Gives a repeated download time to reach the fake before the requests are counted.
        Settle();
        Assert.Equal(1, web.Count(FakeWebApi.ClanBadgesPath));
        Assert.Equal(1, web.Count(FakeWebApi.ClanRolesPath));
        Assert.Empty(popups);
    }

    /// <summary>
    /// Each row holds a label, the scripted answer and the expected popup text. The body "null" is
    /// valid JSON without a list and has its own text, while an object in place of a list fails
    /// like an HTTP error or an HTML page.
    /// </summary>
    public static TheoryData<string, RouteScript, string> BadgeFailures => new()
    {
        { "an error status", new RouteScript { FailuresBeforeSuccess = 1 }, GlobalsClan.BadgeFailureText },
        { "an HTML page", new RouteScript { HtmlErrorPage = true }, GlobalsClan.BadgeFailureText },
        { "no list", new RouteScript { Body = "null" }, GlobalsClan.EmptyBadgeListText },
        { "no list of badges", new RouteScript { Body = "{\"Id\":1}" }, GlobalsClan.BadgeFailureText },
    };

    [Theory]
    [MemberData(nameof(BadgeFailures))]
    public void A_failed_badge_download_says_why_and_the_next_login_asks_again(string what, RouteScript script, string text)
    {
        As("ANA");
        web.Script("GET", FakeWebApi.ClanBadgesPath, script);
        var popups = Popups();
        OnLoop(() => GlobalsClan.SetConfigData(Reply()));
        Drive(() => popups.Count > 0);
        // Single also fails on a second popup, and the label tells which row broke.
        Assert.True(text == popups.Single(), what);
        Assert.Null(GlobalsClan.ClanBadges);

        // Removes the scripted failure and the recorded requests, which is why the count below is
        // 1 and not 2.
        web.Reset();
        OnLoop(() => GlobalsClan.SetConfigData(Reply()));
        Drive(() => GlobalsClan.ClanBadges is not null);
        Assert.Equal(1, web.Count(FakeWebApi.ClanBadgesPath));
    }

    [Fact]
    public void A_failed_roles_download_is_only_logged_and_tried_again_at_the_next_login()
    {
        As("ANA");
        web.Script("GET", FakeWebApi.ClanRolesPath, new RouteScript { FailuresBeforeSuccess = 1, FailureStatus = 404 });
        var popups = Popups();
        OnLoop(() => GlobalsClan.SetConfigData(Reply()));
        // Roles stays null on failure and gives nothing to wait for, so the wait is for the
        // request to be counted; Settle then lets the failed answer be handled before the checks.
        Drive(() => GlobalsClan.ClanBadges is not null && web.Count(FakeWebApi.ClanRolesPath) == 1);
        Settle();
        Assert.Null(GlobalsClan.Roles);
        Assert.Empty(popups);
        // The script fails only once, so this login's request succeeds without a reset.
        OnLoop(() => GlobalsClan.SetConfigData(Reply()));
        Drive(() => GlobalsClan.Roles is not null);
    }
}

/// <summary>The clan chat-room request and the room it keeps, against the fake game server (clock injected).</summary>
public sealed class GlobalsClanChatTests : IDisposable
{
    private readonly OnlineRig rig = new();
    /// <summary>
    /// The rig's player gets a room for aguias; corvos belongs to beto, so asking for its room
    /// brings none.
    /// </summary>
    private readonly ActionClan aguias;
    private readonly ActionClan corvos;

    public GlobalsClanChatTests()
    {
        // Posted to the game's own context and run by the Step below, so the scene object is made
        // on the game loop.
        rig.Game.Host.SyncContext.Post(_ =>
        {
            var services = new SceneObject("Services").AddComponent<QServices>();
            services.InitializeOnStart = false;
            // The catalogues as an earlier login left them: this rig has no web API to download them from.
            GlobalsClan.SetClanBadges([]);
            GlobalsClan.Roles = [];
        }, null);
        rig.Game.Step();
        var other = rig.Accounts.Add("beto", accountId: 12, idVantor: 502);
        aguias = rig.Accounts.Clans.AddActionClan("Águias", "AGU", 11);
        corvos = rig.Accounts.Clans.AddActionClan("Corvos", "COR", other.AccountId);
    }

    public void Dispose()
    {
        rig.Dispose();
        // Checked after the disposal, so an error recorded during the shutdown fails the test too.
        Assert.Empty(rig.Errors);
    }

    private static Usuario.UsuarioVantorLogin Reply(ActionClan? clan) => new()
    {
        Config = new Config(),
        UserData = new Usuario.UserData { ClanV2 = clan is null ? null : new ClanV2DTO { Id = clan.Id, Name = clan.Name, Tag = clan.Tag } },
    };

    private void Login(ActionClan? clan, bool chat = true)
    {
        // The switch is set before the reply is handed over, so SetConfigData already finds it.
        Globals.DarkFeaturesConfig = new DarkFeaturesConfig { ClanHasChat = chat };
        GlobalsClan.SetConfigData(Reply(clan));
    }

    /// <summary>
    /// The clan ids asked for, in order of arrival, so one comparison checks both the id and the
    /// number of requests.
    /// </summary>
    private List<string> ChatRequests() =>
        rig.Server.Requests.Where(r => r.Command == FakeClanChat.Command).Select(r => r.Parameters!.GetText("PC")).ToList();

    [Fact]
    public void The_request_waits_for_the_logged_in_connection_and_then_half_a_second_more()
    {
        Login(aguias);
        // 120 frames are 2 s, well past the half second, so only the missing connection can be
        // holding the request back.
        rig.Game.Step(120);
        rig.Settle();
        Assert.True(GlobalsClan.ChatRequestPending);
        Assert.Empty(ChatRequests());
        rig.Connect();
        // Game time moves 1/60 s a frame; the request may arrive some frames after it left, never before the pause.
        double reported = Time.TimeSinceStart;
        // The loop is limited by real time, since the server answers outside the frames stepped
        // here.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (ChatRequests().Count == 0)
        {
            Assert.True(watch.Elapsed.TotalSeconds < OnlineRig.Ceiling, "no clan chat request");
            Thread.Yield();
            rig.Game.Step();
        }
        // One frame of tolerance: 0.5 - 1/60 is about 0.483 s.
        Assert.True(Time.TimeSinceStart - reported >= GlobalsClan.ChatRequestDelay - 1 / 60.0, "asked after " + (Time.TimeSinceStart - reported) + " s");
        rig.Drive(() => GlobalsClan.ChatRoom is not null, "the clan chat room");
        Assert.Equal([aguias.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], ChatRequests());
        Assert.Equal("C_" + aguias.Id, GlobalsClan.ChatRoom!.Name);
        Assert.False(GlobalsClan.ChatRequestPending);
    }

    [Fact]
    public void With_the_chat_switch_off_nothing_is_asked_and_a_joined_clan_room_is_not_kept()
    {
        Login(aguias, chat: false);
        var user = rig.Connect();
        // 60 frames are 1 s, twice the pause, so a request would have left by now.
        rig.Game.Step(60);
        rig.Settle();
        Assert.Empty(ChatRequests());
        // The server puts the player into his own clan's room unasked, which shows that the switch
        // also governs keeping a room.
        rig.Server.Join(user, rig.Server.CreateRoom("C_" + aguias.Id));
        rig.Settle();
        Assert.Null(GlobalsClan.ChatRoom);
    }

    [Fact]
    public void A_second_clan_room_leaves_the_first_one_held()
    {
        Login(null);
        var user = rig.Connect();
        rig.Server.Join(user, rig.Server.CreateRoom("C_1"));
        rig.Drive(() => GlobalsClan.ChatRoom is not null, "the first room");
        rig.Server.Join(user, rig.Server.CreateRoom("C_2"));
        // A room with another prefix is joined as well and must not replace the held one either.
        rig.Server.Join(user, rig.Server.CreateRoom("P_3"));
        rig.Settle();
        Assert.Equal("C_1", GlobalsClan.ChatRoom!.Name);
    }

    [Fact]
    public void A_logout_stops_the_waiting_request_so_the_next_account_never_sends_the_first_ones_clan()
    {
        Login(aguias);
        rig.Game.Step(60);
        GlobalsClan.Clear();
        Assert.False(GlobalsClan.ChatRequestPending);
        Login(corvos);
        // A reply without a clan also drops the request that the corvos login had just queued.
        Login(null);
        rig.Connect();
        rig.Game.Step(60);
        rig.Settle();
        Assert.Empty(ChatRequests());

        // The connection is already up, so this request has only the pause to wait for.
        Login(corvos);
        rig.Drive(() => ChatRequests().Count > 0, "the second account's request");
        Assert.Equal([corvos.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], ChatRequests());
        rig.Settle();
        // The fake puts only members in a clan's room: this account is not one of the second clan's.
        Assert.Null(GlobalsClan.ChatRoom);
    }
}
