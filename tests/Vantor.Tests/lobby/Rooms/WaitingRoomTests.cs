/*
 * Runs the waiting room panels on a real engine host with no server behind them. A private
 * GameHost is created for each test, the room scenes are registered on it, and Panel turns a map
 * into a live ZoltScreenRoom that has been stepped once. Tests then act on the panel directly, by
 * moving its timer or handing it user lists, and read back its tips and seats. The map type and
 * the SFS connection are global state, so each is set before the panel that depends on it is
 * built.
 */
using Engine;
using Multiplayer;
using Vantor.Tests.ui.Localization;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Rooms;

/// <summary>The waiting room's tips and its seat filling, on the real panel without a server.</summary>
public sealed class WaitingRoomTests : IDisposable
{
    private readonly GameHost game = new();

    public WaitingRoomTests() => RankedRoomScene.Register(game.Host);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sets the global map first, loads the prefab registered under that map's name, then runs one
    /// step so the caller gets a panel that has already been updated.
    /// </summary>
    private ZoltScreenRoom Panel(MapType map)
    {
        World.SetMapType(map);
        var room = SceneObject.Instantiate(game.Host.Resources.Load<SceneObject>(RankedRoomScene.Name(map))!).GetComponent<ZoltScreenRoom>()!;
        game.Step();
        return room;
    }

    private static readonly string[] General =
    [
        "MainMenu.Lobby.Tips", "MainMenu.Lobby.Tips.1", "MainMenu.Lobby.Tips.2", "MainMenu.Lobby.Tips.3",
        "MainMenu.Lobby.Tips.4", "MainMenu.Lobby.Tips.5", "MainMenu.Lobby.Tips.6",
    ];

    /// <summary>
    /// The first key has no number, so Platform("Web") yields Tips.Web, then Tips.Web.1 up to
    /// Tips.Web.5.
    /// </summary>
    private static string[] Platform(string input) =>
        Enumerable.Range(0, 6).Select(i => "MainMenu.Lobby.Tips." + input + (i == 0 ? "" : "." + i)).ToArray();

    // The map, mouse or touch: the map's own keys ahead of the general and the platform ones.
    public static TheoryData<MapType, bool, string[]> Lists => new()
    {
        { MapType.CLASSIC, true, ["MainMenu.Lobby.Tips.Classic", "MainMenu.Lobby.Tips.Classic.Web", "MainMenu.Lobby.Tips.Classic.Web.1", .. General, .. Platform("Web")] },
        { MapType.CLASSIC, false, ["MainMenu.Lobby.Tips.Classic", "MainMenu.Lobby.Tips.Classic.Mobile", "MainMenu.Lobby.Tips.Classic.Mobile.1", .. General, .. Platform("Mobile")] },
        { MapType.ROMA, true, ["MainMenu.Lobby.Tips.Roma", "MainMenu.Lobby.Tips.Roma.Web", "MainMenu.Lobby.Tips.Roma.Web.1", "MainMenu.Lobby.Tips.Roma.Web.2", .. General, .. Platform("Web")] },
        { MapType.ROMA, false, ["MainMenu.Lobby.Tips.Roma", "MainMenu.Lobby.Tips.Roma.Mobile", "MainMenu.Lobby.Tips.Roma.Mobile.1", "MainMenu.Lobby.Tips.Roma.Mobile.2", .. General, .. Platform("Mobile")] },
        { MapType.AMERICAS, true, [.. General, .. Platform("Web")] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_map_has_its_tips_ahead_of_the_general_and_the_platform_ones_each_written_in_both_languages(MapType map, bool mouse, string[] keys)
    {
        // Sequence equality checks the order as well as the content, so moving a general key ahead
        // of a map key fails here.
        Assert.Equal(keys, ZoltScreenRoom.TipKeys(map, mouse));
        foreach (var code in new[] { "pt", "en" })
        {
            var table = TextKeyCoverageTests.LanguageTable(code);
            // A missing key comes back as null, so an absent text and a blank one fail alike.
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(k)), $"Languages/{code} lacks {k}"));
        }
    }

    [Fact]
    public void The_desktop_panel_shows_a_mouse_tip_list_and_draws_another_tip_when_its_time_is_up()
    {
        // Must come before Panel, which steps the room and so lets it pick its tip list.
        game.Host.Screen.UsesMouse = true;
        var room = Panel(MapType.ROMA);
        Assert.Equal(ZoltScreenRoom.TipKeys(MapType.ROMA, true).Select(k => LanguageManager.TextById(k)), room.tips);
        Assert.Contains(room.tipText!.Value, room.tips);
        // "old" is not in the list, so finding a listed tip afterwards proves a new draw. The
        // timer is left a thousandth short of its limit, two steps carry it over, and a value
        // under 0.1 shows that it restarted.
        room.tipText.Value = "old";
        room.timer = room.waitingTime - 0.001f;
        game.Step(2);
        Assert.Contains(room.tipText.Value, room.tips);
        Assert.True(room.timer < 0.1f);
    }

    [Fact]
    public void Two_users_fill_the_first_two_seats_in_list_order_and_a_third_fills_the_third()
    {
        var idle = new SceneObject("GameServer.Test").AddComponent<ZoltSFS>();
        idle.reconnectActivated = false;
        SFS.Vantor = idle;
        var room = Panel(MapType.CLASSIC);
        SFSUser User(int id)
        {
            var u = new SFSUser(id, "u" + id);
            // Seats are matched on this variable and not on the SFS id, hence user 1 appears as
            // 101 in the seats.
            u.SetVariable(new SFSUserVariable("idVantor", 100 + id));
            return u;
        }
        var users = new List<SFSUser> { User(1), User(2) };
        room.UpdatePlayerSnippets(users);
        // An empty seat holds -1. The second call passes the grown list and must leave 101 and 102
        // where they sat.
        Assert.Equal(new[] { 101, 102, -1, -1, -1, -1 }, room.playerSnippets.Select(s => s.playerVantorId));
        users.Add(User(3));
        room.UpdatePlayerSnippets(users);
        Assert.Equal(new[] { 101, 102, 103, -1, -1, -1 }, room.playerSnippets.Select(s => s.playerVantorId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_private_rooms_developer_controls_exist_only_in_a_developer_run(bool developer)
    {
        // The developer flag is fixed when a host is constructed, so this test builds its own
        // instead of using the shared field.
        using var other = new GameHost(developer: developer);
        PrivateRoomScene.Register(other.Host);
        World.SetMapType(MapType.CLASSIC);
        var room = SceneObject.Instantiate(other.Host.Resources.Load<SceneObject>(PrivateRoomScene.Name(MapType.CLASSIC))!).GetComponent<ZoltScreenRoomFriends>()!;
        Assert.Equal(developer, room.debugSlider is not null);
        Assert.Equal(developer, room.SceneObject.Transform.Find("Card/DeveloperControls") is not null);
    }

    [Fact]
    public void A_broken_seat_is_traced_and_the_seats_before_it_keep_what_they_reached()
    {
        var room = Panel(MapType.ROMA);
        using var trace = new TraceCapture();
        var first = room.playerSnippets[0];
        room.playerSnippets[1] = null!;
        var last = room.playerSnippets[3];
        // Three users are passed so that the null at index 1 is met after seat 0 is filled. Seat 3
        // must still hold InitUser.Instance, and the call must trace the error instead of
        // throwing, since nothing here catches it.
        room.UpdatePlayerSnippets([new SFSUser(1, "a"), new SFSUser(2, "b"), new SFSUser(3, "c")]);
        Assert.IsType<MyGameServerUser>(first.User);
        Assert.Same(InitUser.Instance, last.User);
        Assert.True(trace.Has("!!! ERRO !!! ScreenRoom - UpdatePlayerSnippets - "));
    }
}
