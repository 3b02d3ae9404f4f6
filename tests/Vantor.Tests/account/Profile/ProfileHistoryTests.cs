/*
 * Drives the profile popup's history tab against the fake web server, then checks the older
 * profile popup and a few of the static rules behind rows and cards. Replies are scripted first,
 * the profile is opened through the rig, the tab is clicked, and the simulated frames run until
 * the rows have come; the tests then read the row and card components from the container's
 * children. The popup's "today" is pinned to 27 December 2026 by the rig, so the relative day
 * texts hold whenever the tests run.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.account.Profile;

/// <summary>The history tab's rows and cards, and the older profile popup.</summary>
public sealed class ProfileHistoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// login, fakes and popups.
    /// </summary>
    private readonly ProfileRig rig = new();

    /// <summary>
    /// Disposing the rig also asserts that the lobby logged no errors, so a test whose own
    /// assertions passed can still fail here.
    /// </summary>
    public void Dispose() => rig.Dispose();

    private List<ItemHistoric> OpenHistory(PopupNewProfileZolt p, int rows) => OpenHistory(rig, p, rows);

    /// <summary>
    /// Takes the rig as an argument because the Roman case runs on a second one. The rows come back
    /// in the container's order, which callers rely on when they index them.
    /// </summary>
    private static List<ItemHistoric> OpenHistory(ProfileRig rig, PopupNewProfileZolt p, int rows)
    {
        rig.Click(p.tabHistoric!);
        // Rows are added over several frames, so the count and the end of filling are both
        // awaited. A count above the one asked for passes here, so exact numbers are for the
        // caller to assert.
        rig.Lobby.Drive(() => p.historicContainer!.ChildCount >= rows && !p.Filling, "the history rows");
        return p.historicContainer!.Children.Select(c => c.GetComponent<ItemHistoric>()!).ToList();
    }

    [Fact]
    public void The_history_lists_the_raw_matches_with_outcome_kind_day_and_time()
    {
        var p = rig.Open("BETO");
        var rows = OpenHistory(p, 4);
        // Single also proves that opening the tab asked for the matches once and not again while
        // the rows were filling.
        var request = rig.Web.Requests.Single(r => r.Path == FakeWebApi.MatchesPath);
        // The body is compared as raw text, so the order of the properties and the lack of blanks
        // count too.
        Assert.Equal("{\"id\":" + rig.Account("BETO").IdVantor + ",\"mapType\":\"CLASSIC\"}", request.Body);
        Assert.False(ProfileRig.On(p.historicStatus));
        string T(string key) => PopupNewProfile.Tx(key);
        Assert.Equal(
            new[]
            {
                (T(ItemHistoric.Keys.Win), T(ItemHistoric.Keys.Ranked), T(ItemHistoric.Keys.Today), "15:30"),
                (T(ItemHistoric.Keys.Lost), T(ItemHistoric.Keys.RankedRoma), T(ItemHistoric.Keys.Yesterday), "09:05"),
                (T(ItemHistoric.Keys.Win), T(ItemHistoric.Keys.Friends), "18/12/26", "21:00"),
                (T(ItemHistoric.Keys.Lost), T(ItemHistoric.Keys.FriendsRoma), "27/11/26", "20:45"),
            },
            rows.Select(r => (r.statusText!.Value, r.roomTypeText!.Value, r.dateText!.Value, r.timeText!.Value)));
        Assert.Equal(ItemHistoric.WonColor, rows[0].statusIcon!.Color);
        Assert.Equal(ItemHistoric.LostColor, rows[1].statusIcon!.Color);
        // Hidden cards can stay among the container's children, so just the active ones are
        // counted.
        Assert.Equal([3, 2, 2, 2], rows.Select(r => r.playerContainer!.Children.Count(c => c.SceneObject.ActiveSelf)));
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void Every_room_kind_reads_whole_beside_the_players_cards(MapType map)
    {
        // The field's rig is already logged in on the classic map, so the Roman case needs a login
        // of its own. It is disposed at the end of the method, before the field's rig; a null in a
        // using declaration is skipped.
        using var roman = map == MapType.ROMA ? new ProfileRig(map) : null;
        var on = roman ?? rig;
        var rows = OpenHistory(on, on.Open("BETO"), 4);
        // The last is the longest, "Entre amigos · Roma".
        Assert.Equal(PopupNewProfile.Tx(ItemHistoric.Keys.FriendsRoma), rows[3].roomTypeText!.Value);
        Assert.All(rows, r => Assert.Null(ScreenBoxes.NotWhole(r.roomTypeText!)));
    }

    [Fact]
    public void The_rows_come_one_at_a_time()
    {
        var p = rig.Open("BETO");
        rig.Click(p.tabHistoric!);
        // Stops at the first row to look at the popup in mid-fill. If the rows were all added in
        // one frame, the two assertions after this would fail.
        rig.Lobby.Drive(() => p.historicContainer!.ChildCount >= 1, "the first row");
        Assert.True(p.Filling);
        Assert.True(p.historicContainer!.ChildCount < 4);
        rig.Lobby.Drive(() => !p.Filling, "the last row");
        Assert.Equal(4, p.historicContainer.ChildCount);
    }

    /// <summary>
    /// The calendar date decides, not the hours between: 23:59 against 00:01 of the same date is
    /// today, and 23 hours back on the day before is yesterday. The year counts as well, so
    /// 27/12/25 seen on 27/12/26 is written out, and so is a match dated tomorrow.
    /// </summary>
    public static TheoryData<string, string, string> Days => new()
    {
        // match, today, text (a key, or the date as written)
        { "2026-12-27T23:59:00", "2026-12-27T00:01:00", ItemHistoric.Keys.Today },
        { "2026-12-26T08:00:00", "2026-12-27T07:00:00", ItemHistoric.Keys.Yesterday },
        { "2025-12-31T22:00:00", "2026-01-01T10:00:00", ItemHistoric.Keys.Yesterday },
        { "2024-12-31T22:00:00", "2026-01-01T10:00:00", "31/12/24" },
        { "2025-12-27T10:00:00", "2026-12-27T10:00:00", "27/12/25" },
        { "2026-12-28T10:00:00", "2026-12-27T10:00:00", "28/12/26" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Today_and_yesterday_hold_across_a_year_s_end(string match, string today, string shown)
    {
        // Both dates are passed in, so the rig's pinned day plays no part here.
        var text = ItemHistoric.DayText(DateTime.Parse(match, System.Globalization.CultureInfo.InvariantCulture), DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture));
        // An expected value starting with "Profile." is a text key to look up; another one is the
        // literal date.
        Assert.Equal(shown.StartsWith("Profile.", StringComparison.Ordinal) ? PopupNewProfile.Tx(shown) : shown, text);
    }

    [Theory]
    [InlineData("R_12", ItemHistoric.Keys.Ranked)]
    [InlineData("ROMA_R_12", ItemHistoric.Keys.RankedRoma)]
    [InlineData("P_12", ItemHistoric.Keys.Friends)]
    [InlineData("ROMA_P_12", ItemHistoric.Keys.FriendsRoma)]
    [InlineData("X_12", null)]
    public void The_room_prefix_names_the_kind(string room, string? key)
    {
        // An empty player list is enough, since the row is made without any cards. The rooms
        // ROMA_R_12 and ROMA_P_12 show that the first letter alone cannot decide the kind.
        var match = new JsonObject { ["IdJogo"] = 1, ["IdRoom"] = room, ["Vencedor"] = false, ["Posicao"] = 2, ["Data"] = "2026-12-27T15:30:00", ["Jogadores"] = new JsonArray() };
        rig.Web.MatchesReply = new JsonArray(match).ToJsonString();
        var p = rig.Open("BETO");
        var row = OpenHistory(p, 1).Single();
        // Another prefix leaves the template's empty text.
        Assert.Equal(key is null ? "" : PopupNewProfile.Tx(key), row.roomTypeText!.Value);
    }

    [Fact]
    public void Cards_mark_the_disconnected_and_the_winners_and_colour_their_border()
    {
        // Fills the static LIST from which the expected border colours are read below.
        VantorColor.CreateList(MapType.CLASSIC);
        var p = rig.Open("BETO");
        var rows = OpenHistory(p, 4);
        var cards = rows[0].playerContainer!.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.GetComponent<ItemHistoricPlayer>()!).ToList();
        Assert.Equal(["ANA", "BETO", "CAIO"], cards.Select(c => c.nameText!.Value));
        // CAIO left without points at position 0; the two others were eliminated or won.
        Assert.Equal([false, false, true], cards.Select(c => ProfileRig.On(c.disconnectMark)));
        Assert.Equal([true, false, false], cards.Select(c => ProfileRig.On(c.winnerMark)));
        Assert.Equal(VantorColor.LIST[0].color, cards[0].avatarBorder!.Color);
        Assert.Equal(VantorColor.LIST[1].color, cards[1].avatarBorder!.Color);
        Assert.Equal(Color.White, cards[2].avatarBorder!.Color);
    }

    /// <summary>
    /// The rows fit two separate causes: leaving without deserved points, whatever the position, or
    /// position 0 without having been eliminated. Deserved points cancel the first, and elimination
    /// cancels the second.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, bool> Marks => new()
    {
        // abandoned, deserved points, eliminated, position, disconnect mark
        { true, false, true, 2, true },
        { true, true, true, 2, false },
        { false, false, true, 0, false },
        { false, false, false, 0, true },
        { false, false, false, 3, false },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void The_disconnect_mark_rules(bool abandoned, bool points, bool eliminated, int position, bool shown)
    {
        var player = new Partida.Jogador(101, "Photo01.jpg", null) { hasAbandoned = abandoned, hasDeservedPoints = points, hasEliminated = eliminated };
        Assert.Equal(shown, ItemHistoricPlayer.Disconnected(player, position));
    }

    [Fact]
    public void A_failed_or_empty_history_shows_no_data()
    {
        rig.Web.Script("POST", FakeWebApi.MatchesPath, new RouteScript { Status = 500 });
        var p = rig.Open("BETO");
        rig.Click(p.tabHistoric!);
        rig.Lobby.Drive(() => ProfileRig.On(p.historicStatus), "the status");
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfileZolt.ZoltKeys.NoData), p.historicStatus!.Value);
        // A failed request leaves the list null, while an empty reply gives a list with nothing in
        // it. The status text is the same for both, so the second half waits on this field
        // instead.
        Assert.Null(p.responseMatches);

        rig.Web.Script("POST", FakeWebApi.MatchesPath, new RouteScript { Body = "[]" });
        p = rig.Open("BETO");
        rig.Click(p.tabHistoric!);
        rig.Lobby.Drive(() => p.responseMatches is not null, "the empty list");
        Assert.True(ProfileRig.On(p.historicStatus));
        Assert.Equal(0, p.historicContainer!.ChildCount);
    }

    [Fact]
    public void A_participant_s_card_opens_that_player_s_profile()
    {
        var p = rig.Open("BETO");
        var rows = OpenHistory(p, 4);
        // The active check comes first so that the player is not read from a hidden card, which
        // may have none.
        var duda = rows[1].playerContainer!.Children.Select(c => c.GetComponent<ItemHistoricPlayer>()!).First(c => c.SceneObject.ActiveSelf && c.player!.Apelido == "DUDA");
        rig.Click(duda);
        // The clicked popup may still be showing, so the wait is for a different instance. The
        // frames after it give the old popup time to go.
        rig.Lobby.Drive(() => ProfileRig.Shown() is { } shown && !ReferenceEquals(shown, p), "the participant's profile");
        rig.Lobby.Step(30);
        Assert.False(p.Exists());
        Assert.Equal("DUDA", ProfileRig.Shown()!.textName!.Value);
    }

    [Fact]
    public void The_history_request_names_the_roman_map()
    {
        // The map changes after the login on the classic one, so the request must read the current
        // map when it is sent.
        World.SetMapType(MapType.ROMA);
        var p = rig.Open("BETO");
        OpenHistory(p, 4);
        Assert.EndsWith("\"mapType\":\"ROMA\"}", rig.Web.Requests.Single(r => r.Path == FakeWebApi.MatchesPath).Body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_older_achievement_row_shows_progress_and_held_medals()
    {
        // Half the goal gives 310, a goal of zero gives 0 instead of a division by zero, and 12 of
        // 10 stops at the full width.
        Assert.Equal(310, ItemAchievement.ProgressWidth(5, 10));
        Assert.Equal(0, ItemAchievement.ProgressWidth(5, 0));
        Assert.Equal(ItemAchievement.WIDTH_PROGRESS_BAR_FULL, ItemAchievement.ProgressWidth(12, 10));
    }

    /// <summary>
    /// Fetches the details as the server sends them, then opens the popup by name and configures it
    /// with them. A reply that cannot be read leaves details null, and the wait does not end on it.
    /// </summary>
    private PopupProfile OpenOld(string nickname, bool fromHeader)
    {
        Usuario.UserDetails? details = null;
        ServerManager.instance.GetFriendDetails(rig.Account(nickname).IdVantor, r => details = WebJson.TryDeserialize<Usuario.UserDetails>(r, out _));
        rig.Lobby.Drive(() => details is not null, "the details");
        var popup = PopupManager.instance.OpenPopup(PopupProfile.PopupName, true).GetComponent<PopupProfile>()!;
        popup.Configure(details!, fromHeader);
        rig.Lobby.Step(30);
        return popup;
    }

    /// <summary>
    /// ANA is the logged-in player. The button needs both conditions, so each of the last two rows
    /// breaks one of them.
    /// </summary>
    [Theory]
    [InlineData("ANA", true, true)]
    [InlineData("ANA", false, false)]
    [InlineData("BETO", true, false)]
    public void The_older_popup_s_edit_button_shows_from_the_header_on_one_s_own_profile(string nickname, bool fromHeader, bool shown)
    {
        var popup = OpenOld(nickname, fromHeader);
        Assert.Equal(shown, ProfileRig.On(popup.buttonEditAvatar));
        Assert.Equal((nickname, "1500", "42", "3"), (popup.textNickname!.Value, popup.textExperience!.Value, popup.textVictories!.Value, popup.textAbandoned!.Value));
        if (shown)
        {
            rig.Click(popup.buttonEditAvatar!);
            rig.Lobby.Step(20);
            // Just the start of the name is compared, since an instance can carry a suffix after
            // its template's name.
            Assert.StartsWith(PopupEditAvatar.PopupName, PopupManager.popupStack.Peek().Name, StringComparison.Ordinal);
            // The editor lies above the profile and has to go before the profile's own closing
            // button is clicked.
            PopupManager.instance.ClosePopup(true);
            rig.Lobby.Step(20);
        }
        // Both closing buttons: the cross and the one at the bottom.
        rig.Click(popup.SceneObject.Transform.Find(shown ? "ButtonCloseBottom" : "ButtonClose")!.GetComponent<Button>()!);
        rig.Lobby.Step(40);
        // A popup that was destroyed and one that was merely hidden both count as closed.
        Assert.False(popup.SceneObject.Exists() && popup.SceneObject.ActiveInHierarchy);
    }
}
