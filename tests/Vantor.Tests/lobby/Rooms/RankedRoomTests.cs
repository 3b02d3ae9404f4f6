/*
 * Plays the ranked waiting room from the home's button to the seats, the countdown and giving up.
 * ToWaitingRoom logs in, opens the room and starts recording countdown values; SecondPlayer then
 * brings in an opponent, and Tick moves the fake's countdown on by hand. Waits go through Drive,
 * which also pumps the second client, since its login and messages would otherwise stand still.
 * Dispose fails the test if the lobby collected any error.
 */
using Engine;
using Engine.Ui;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Rooms;

/// <summary>
/// The ranked waiting room reached from the home's ranked button through the real fakes. The
/// fake's countdown steps only when a test says so; a second player joins on a bare client.
/// </summary>
public sealed class RankedRoomTests : IDisposable
{
    private readonly OnlineLobby lobby = new();
    /// <summary>
    /// Countdown values in the order the local client heard them, so the last element is the
    /// current one.
    /// </summary>
    private readonly List<int> countdowns = new();
    /// <summary>
    /// Stays null until SecondPlayer runs, which is why Drive and Dispose reach it with a null
    /// check.
    /// </summary>
    private GameServerClient? other;

    /// <summary>
    /// A zero step leaves the countdown to Tick. The lobby field is initialised before this body
    /// runs, so the option is in place before any test logs in.
    /// </summary>
    public RankedRoomTests() => Game.Options.RankedCountdownStep = TimeSpan.Zero;

    /// <summary>
    /// The errors are copied before the lobby is disposed and asserted last, so a failing assertion
    /// cannot skip the cleanup.
    /// </summary>
    public void Dispose()
    {
        other?.Dispose();
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        Assert.Empty(errors);
    }

    private FakeGameServer Game => lobby.Fakes.Game!;

    /// <summary>
    /// Looked up afresh on each read, because the panel comes and goes with the scene. An object
    /// that is found but no longer exists counts as no room.
    /// </summary>
    private static ZoltScreenRoom? Room => SceneObject.FindFirstObjectByType<ZoltScreenRoom>() is { } r && r.Exists() ? r : null;

    private void Drive(Func<bool> done, string what) => lobby.Drive(() =>
    {
        other?.ProcessEvents();
        return done();
    }, what);

    /// <summary>Logs in, presses the ranked button and waits for the waiting room with the player in the first seat.</summary>
    private ZoltScreenRoom ToWaitingRoom(MapType map)
    {
        var home = lobby.LogInToHome(map);
        lobby.Click(home.PlayRankedButton!);
        // The panel can be there before its occupants, so the wait also asks for a real room user
        // in the first seat.
        Drive(() => Room is { } r && r.playerSnippets[0].User is MyGameServerUser, "the waiting room with its first seat taken");
        var room = Room!;
        // Attached only once the room is up, so values sent before this point are not in the list.
        SFS.Vantor!.OnCountdownUpdate += countdowns.Add;
        return room;
    }

    /// <summary>A second player asks for the same ranked queue on a bare client.</summary>
    private void SecondPlayer(string queue)
    {
        // Each step needs the one before it to have been answered: the login needs a connection
        // and the queue request needs a logged-in user. The request itself is not waited for, so
        // callers wait for the seat or the countdown it causes.
        other = new GameServerClient();
        other.Connect("127.0.0.1", Game.Port);
        Drive(() => other.IsConnected, "the second client");
        other.Login("BETO", "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", Game.Accounts.IssueToken("BETO")));
        Drive(() => other.MySelf is not null, "the second login");
        other.SendExtensionRequest(queue, SFSObject.NewInstance().PutInt("gv", 2), null);
    }

    /// <summary>
    /// Needs SecondPlayer to have run first.
    /// </summary>
    private void SecondLeaves() => other!.SendExtensionRequest("exitRoom", SFSObject.NewInstance(), null);

    private void Tick(int expected)
    {
        lobby.Fakes.Lobby!.TickCountdowns();
        // The value travels back through the client's events, so the step is finished only when
        // the newest value heard is the expected one.
        Drive(() => countdowns.Count > 0 && countdowns[^1] == expected, "the countdown at " + expected);
    }

    /// <summary>
    /// Expected texts are looked up by key, so the assertions follow the loaded language.
    /// </summary>
    private static string T(string key) => LanguageManager.TextById(key)!;

    /// <summary>
    /// Both signs must agree: an id other than -1 and a hidden loading mark. A seat that shows only
    /// one of them counts as free.
    /// </summary>
    private static bool Taken(PlayerSlotRoom seat) => seat.playerVantorId != -1 && !seat.miniLoading!.ActiveSelf;

    [Fact]
    public void The_ranked_button_opens_the_maps_waiting_room_whose_seats_fill_in_list_order_and_clear()
    {
        var room = ToWaitingRoom(MapType.CLASSIC);
        Assert.StartsWith(RankedRoomScene.Name(MapType.CLASSIC), room.SceneObject.Name, StringComparison.Ordinal);
        Assert.StartsWith("R_", SFS.Vantor!.sfs!.LastJoinedRoom!.Name, StringComparison.Ordinal);
        Assert.Equal(T(ScreenRoom.WaitKey), room.textWaitingEnemies!.Value);
        var seats = room.playerSnippets;
        Assert.Equal(6, seats.Count);
        Assert.Equal(new[] { true, false, false, false, false, false }, seats.Select(Taken));
        Assert.Equal(T(PlayerSlotRoom.RankedNameKey) + " 1", seats[0].playerNameText!.Value);
        // The local player's seat darkens the header's avatar layer.
        Assert.Equal(Color.Black, SceneObject.Find(VantorSFS.AvatarTopLayer)!.GetComponent<Image>()!.Color);

        SecondPlayer("playRanked");
        Drive(() => Taken(seats[1]), "the second seat");
        // Comparing all six seats shows that the newcomer took the second one and disturbed no
        // other.
        Assert.Equal(new[] { true, true, false, false, false, false }, seats.Select(Taken));
        Assert.Equal(T(PlayerSlotRoom.RankedNameKey) + " 2", seats[1].playerNameText!.Value);
        SecondLeaves();
        Drive(() => !Taken(seats[1]), "the second seat cleared");
        Assert.Equal(new[] { true, false, false, false, false, false }, seats.Select(Taken));
    }

    [Fact]
    public void A_roman_ranked_room_joined_from_the_classic_menu_opens_in_the_roman_menu()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        // The request is sent straight from the classic home, so the change of menu has to come
        // from joining the Roman room.
        SFS.Vantor!.RomaPlayRankedRequest();
        Drive(() => lobby.Active == MainMenuScene.Roma && Room is { } r && r.playerSnippets[0].User is MyGameServerUser, "the Roman waiting room");
        Assert.Equal(MapType.ROMA, World.MapType);
        Assert.StartsWith(RankedRoomScene.Name(MapType.ROMA), Room!.SceneObject.Name, StringComparison.Ordinal);
        Assert.Equal(4, Room.playerSnippets.Count);
        Assert.StartsWith("ROMA_R_", SFS.Vantor.sfs!.LastJoinedRoom!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void The_countdown_locks_give_up_in_its_last_seconds_and_a_player_leaving_unlocks_it()
    {
        var analytics = support.RecordingAnalytics.Install();
        var room = ToWaitingRoom(MapType.CLASSIC);
        SecondPlayer("playRanked");
        // The second player is what starts the countdown, at 10.
        Drive(() => countdowns.Count > 0 && countdowns[^1] == 10, "the countdown's start");
        string Timer(int n) => T(ScreenRoom.TimerKey) + " " + n;
        Assert.Equal((Timer(10), true), (room.textWaitingEnemies!.Value, room.CanGiveUp));

        // Each step of the fake's countdown: the status line and whether give-up is usable.
        var steps = new (int Value, string Status, bool Usable)[]
        {
            (9, Timer(9), true), (8, Timer(8), true), (7, Timer(7), true), (6, Timer(6), true), (5, Timer(5), true),
            (4, Timer(4), true), (3, Timer(3), false), (2, Timer(2), false), (1, Timer(1), false), (0, T(ScreenRoom.StartingKey), false),
        };
        foreach (var (value, status, usable) in steps)
        {
            // Whole seconds of waiting are reported at 2.
            if (value == 2) room.timeWaiting = 12.2f;
            Tick(value);
            // The value stands on both sides so that a failure names the step it happened in.
            Assert.Equal((value, status, usable), (value, room.textWaitingEnemies.Value, room.CanGiveUp));
        }
        // Single also proves that the later steps, 1 and 0, did not report again.
        var reported = Assert.Single(analytics.Events, e => e.Name == "matchmaking_time");
        Assert.Equal("duration", reported.Parameters.Single().Name);
        Assert.Equal(12, reported.Parameters.Single().Double);
        Assert.False(room.BtDesistir!.Interactable);

        // Below two players again: the fake says -1.
        SecondLeaves();
        Drive(() => countdowns[^1] == -1, "the countdown's end");
        Assert.Equal((T(ScreenRoom.WaitKey), true), (room.textWaitingEnemies.Value, room.CanGiveUp));
    }

    [Fact]
    public void The_fakes_timer_counts_a_full_room_down_to_zero()
    {
        // The options must be set before the room is joined. With one user enough to start, the
        // lone player sets off a countdown from 3.
        Game.Options.RankedCountdownStep = TimeSpan.FromMilliseconds(20);
        Game.Options.RankedCountdownFrom = 3;
        Game.Options.RankedCountdownUsers = 1;
        var room = ToWaitingRoom(MapType.CLASSIC);
        Drive(() => countdowns.Contains(0), "the countdown's end");
        var fakeRoom = Game.FindRoom(SFS.Vantor!.sfs!.LastJoinedRoom!.Name)!;
        Assert.Equal(0, lobby.Fakes.Lobby!.CountdownOf(fakeRoom));
        // The first values may have come before the test listened (a loaded machine joins late);
        // what came is the end of 3, 2, 1, 0, in order, once each.
        var heard = countdowns.ToArray();
        Assert.InRange(heard.Length, 1, 4);
        // The slice keeps as many values from the end as were heard: two heard values start at
        // index 2 and must be 1, 0.
        Assert.Equal(new[] { 3, 2, 1, 0 }[(4 - heard.Length)..], heard);
        Assert.Equal(T(ScreenRoom.StartingKey), room.textWaitingEnemies!.Value);
    }

    [Fact]
    public void Giving_up_leaves_the_room_and_comes_home_to_the_quit_ban()
    {
        var analytics = support.RecordingAnalytics.Install();
        var room = ToWaitingRoom(MapType.CLASSIC);
        lobby.Click(room.BtDesistir!.SceneObject);
        float quitAt = MainMenuController.banTimer;
        Assert.True(quitAt > 0);
        Assert.Contains(ScreenRoom.QuitEvent, analytics.Names);
        // Waits for the panel to be gone, the home to be set up and the ban to be running, since
        // the assertions below read all three.
        Drive(() => Room is null && MainMenuHomeController.instance is { IsSetUp: true } h && h.BanSecondsLeft is not null, "the home with its ban");
        Assert.Single(Game.Requests, r => r.Kind == "extension" && r.Command == "exitRoom");
        // If the client holds no last room any more, the name falls back to R_1. The fake must
        // still know the room, now without users.
        Assert.Empty(Game.FindRoom(SFS.Vantor!.sfs!.LastJoinedRoom?.Name ?? "R_1")!.Users);
        var home = MainMenuHomeController.instance!;
        // Time passes while the home loads, so the remaining ban is checked as a range.
        Assert.InRange(home.BanSecondsLeft!.Value, 1, home.PlayRankedBanBaseTime);
        Assert.True(home.PlayRankedBanPanel!.ActiveSelf);
        Assert.False(home.PlayRankedButton!.GetComponent<Button>()!.Interactable);
        // Out of the room the header's avatar layer is white again.
        Assert.Equal(Color.White, SceneObject.Find(VantorSFS.AvatarTopLayer)!.GetComponent<Image>()!.Color);
        // The panel is gone and listens no more: a late countdown reaches nobody but the test.
        lobby.Fakes.Lobby!.Countdown(Game.FindUser("ANA")!, 5);
        // The value is sent to the user by name, so it arrives although she has left the room.
        Drive(() => countdowns.Count > 0 && countdowns[^1] == 5, "the late countdown");
        Assert.Empty(lobby.Errors);
    }
}
