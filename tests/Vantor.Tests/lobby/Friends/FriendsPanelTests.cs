/*
 * Checks the friends panel from both ends: what the fake server holds or hears, and what the rows,
 * buttons and popups show. A test prepares accounts first, then logs ANA or another player in,
 * opens the panel and acts. By default ANA has the buddy BETO and a request from CAIO, which
 * explains rows that a test never set up. Answers arrive over several frames, so Drive waits for a
 * condition and Redrawn for one on the panel, and Settle comes before checks that nothing was
 * sent.
 */
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>The friends panel the header opens, its rows and the add-friend popup, through the fakes.</summary>
public sealed class FriendsPanelTests : IDisposable
{
    private readonly FriendsRig rig = new(home: false);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Keeps the order of the children, which the tests rely on for the order on screen, and passes
    /// over children without the component, such as the separators.
    /// </summary>
    private static List<T> Rows<T>(Transform? container) where T : Component =>
        container!.Children.Select(c => c.SceneObject.GetComponent<T>()).OfType<T>().Where(r => r.Exists()).ToList();

    /// <summary>
    /// A key without a text gives an empty string, so expected values can be joined without null
    /// checks.
    /// </summary>
    private static string T(string key) => LanguageManager.TextById(key) ?? "";

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_header_opens_received_requests_then_online_offline_and_sent_in_that_order(MapType map)
    {
        rig.Account("DUDA", buddyOfAna: true);
        rig.Account("EVA");
        rig.Game.Accounts.AddFriendRequest("ANA", "EVA");
        rig.LogInToHome(map);
        rig.LogIn("DUDA");
        // The panel shows what the client has heard, so it is opened only after the news of DUDA's
        // login has reached the client's own list.
        rig.Drive(() => rig.Friends.BuddyList.Any(b => b.Name == "DUDA" && b.IsOnline), "DUDA online");
        var panel = rig.OpenPanel();

        var pending = Assert.Single(Rows<FriendSnippetPending>(panel.contentPendants));
        Assert.Equal(("CAIO", rig.Id("CAIO")), (pending.textName!.Value, pending.buddyIdVantor));
        var rows = Rows<FriendSnippet>(panel.contentFriends);
        // The online friend comes first, then the offline one, then the request ANA sent. CAIO's
        // request is in the other container.
        Assert.Equal(new[] { "DUDA", "BETO", "EVA" }, rows.Select(r => r.buddyName));
        Assert.Equal(new[] { rig.Id("DUDA"), rig.Id("BETO"), rig.Id("EVA") }, rows.Select(r => r.buddyIdVantor));
        // Each separator ends its section.
        Assert.Same(panel.separatorPendingTransform, panel.contentPendants!.Children.Last());
        Assert.Same(panel.separatorFriendsTransform, panel.contentFriends!.Children.Last());

        var (online, offline, sent) = (rows[0], rows[1], rows[2]);
        Assert.Equal((T(FriendSnippet.Keys.Online), FriendColors.Orange, Color.White), (online.textStatus!.Value, online.textName!.Color, online.background!.Color));
        Assert.Equal(FriendColors.Orange, online.textStatus.Color);
        Assert.Equal((T(FriendSnippet.Keys.Offline), Color.White, FriendColors.OfflineBackground), (offline.textStatus!.Value, offline.textName!.Color, offline.background!.Color));
        Assert.Equal((T(FriendSnippet.Keys.Pending), Color.White, FriendColors.SentBackground), (sent.textStatus!.Value, sent.textStatus.Color, sent.background!.Color));
        // Only the sent request offers removal from its row.
        Assert.Equal(new[] { false, false, true }, rows.Select(r => r.buttonRemove!.SceneObject.ActiveSelf));
        // One of three: DUDA is online, and the total takes in BETO and the unanswered request to
        // EVA, but not CAIO's received one.
        Assert.Equal(T(PanelFriends.Keys.TabFriends) + " 1/3", panel.textFriendsOnline!.Value);

        // The background closes the panel.
        // A spot of the card that is no row: a row opens its player's profile.
        rig.Lobby.Click(panel.SceneObject.Transform.Children.First(c => c.SceneObject.Name == "Card").SceneObject.Transform.Find("Title")!.SceneObject);
        // The click on the title must not reach the background, which would have closed the panel.
        Assert.True(panel.Exists());
        // A raw screen point is clicked because the background is the target, not an object on the
        // card. The backend plays the click over several frames, so the loop steps until none is
        // pending before the panel is checked.
        rig.Lobby.Backend.Click(new System.Numerics.Vector2(60, 900));
        while (rig.Lobby.Backend.PendingInputFrames > 0) rig.Lobby.Step();
        rig.Lobby.Step(2);
        Assert.False(panel.Exists());
    }

    [Fact]
    public void The_count_line_for_three_online_five_offline_and_two_sent_ends_in_3_of_10()
    {
        var online = new[] { "ON1", "ON2", "ON3" };
        foreach (var n in online) rig.Account(n, buddyOfAna: true);
        foreach (var n in new[] { "OFF1", "OFF2", "OFF3", "OFF4", "OFF5" }) rig.Account(n, buddyOfAna: true);
        foreach (var n in new[] { "ASK1", "ASK2" })
        {
            rig.Account(n);
            rig.Game.Accounts.AddFriendRequest("ANA", n);
        }
        // BETO is a buddy by default and would make the total 11 instead of 3 + 5 + 2 = 10.
        rig.Game.Accounts.RemoveBuddies("ANA", "BETO");
        rig.LogInToHome(MapType.CLASSIC);
        foreach (var n in online) rig.LogIn(n);
        rig.Drive(() => rig.Friends.BuddyList.Count(b => b.IsOnline) == 3, "three online");
        var panel = rig.OpenPanel();
        // The count line may lag behind the buddy list, so the test waits for the text itself
        // before comparing it in full.
        rig.Redrawn(panel, () => panel.textFriendsOnline!.Value.EndsWith(" 3/10", StringComparison.Ordinal), "the count line");
        Assert.Equal(T(PanelFriends.Keys.TabFriends) + " 3/10", panel.textFriendsOnline!.Value);
        Assert.Equal(10, Rows<FriendSnippet>(panel.contentFriends).Count);
    }

    [Fact]
    public void Empty_sections_are_hidden_and_come_back_with_a_request()
    {
        // EVA starts with no buddies and no requests, unlike ANA, so both sections begin empty.
        rig.Account("EVA");
        rig.LogInToHome(MapType.CLASSIC, "EVA");
        var panel = rig.OpenPanel();
        Assert.False(panel.contentPendants!.SceneObject.ActiveSelf);
        Assert.False(panel.contentFriends!.SceneObject.ActiveSelf);
        Assert.Equal(T(PanelFriends.Keys.TabFriends) + " 0/0", panel.textFriendsOnline!.Value);

        var caio = rig.LogIn("CAIO");
        // The request comes from a second connected player, so the open panel has to learn of it
        // from the server.
        caio.Send("add", SFSObject.NewInstance().PutText("n", "EVA"));
        rig.Redrawn(panel, () => panel.contentPendants.SceneObject.ActiveSelf, "the received section");
        // A received request brings back its own section only; the friends section stays hidden.
        Assert.False(panel.contentFriends.SceneObject.ActiveSelf);
        Assert.Equal("CAIO", Assert.Single(Rows<FriendSnippetPending>(panel.contentPendants)).buddyName);
    }

    [Fact]
    public void Accepting_and_refusing_received_requests_through_their_buttons()
    {
        rig.Account("EVA");
        rig.Game.Accounts.AddFriendRequest("EVA", "ANA");
        rig.LogInToHome(MapType.CLASSIC);
        var panel = rig.OpenPanel();
        var rows = Rows<FriendSnippetPending>(panel.contentPendants);
        // CAIO's default request comes before the one added here, and the clicks below depend on
        // that order.
        Assert.Equal(new[] { "CAIO", "EVA" }, rows.Select(r => r.buddyName));

        rig.Lobby.Click(rows[0].SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "ButtonAccept").SceneObject);
        // The rows are fetched again after each answer, because a redraw replaces the row objects
        // and the old list no longer describes the panel.
        rig.Redrawn(panel, () => Rows<FriendSnippet>(panel.contentFriends).Any(r => r.buddyName == "CAIO"), "CAIO a friend");
        var eva = Assert.Single(Rows<FriendSnippetPending>(panel.contentPendants));
        rig.Lobby.Click(eva.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "ButtonReject").SceneObject);
        rig.Redrawn(panel, () => !panel.contentPendants!.SceneObject.ActiveSelf, "no requests left");
        // Refusing sends "remove" with the asker's name, once. With CAIO accepted and EVA refused,
        // the server must hold no request to ANA.
        Assert.Equal("EVA", rig.Sent("remove").Single().GetText("n"));
        Assert.Empty(rig.Game.Accounts.RequestsReceivedBy("ANA"));
    }

    [Fact]
    public void With_a_hundred_buddies_add_and_accept_show_the_limit_in_orange_and_send_nothing()
    {
        // 99 new buddies and the default BETO make exactly 100, the first count at which the limit
        // applies.
        for (int i = 0; i < 99; i++) rig.Account("F" + i, buddyOfAna: true);
        rig.LogInToHome(MapType.CLASSIC);
        Assert.Equal(100, rig.Friends.BuddyList.Count);
        var panel = rig.OpenPanel();
        Assert.Equal(PanelFriends.DefaultMaxFriends, panel.maxFriends);

        // The number is coloured through markup inside the translated sentence, so the comparison
        // includes the tags.
        string expected = T(PanelFriends.Keys.LimitText1) + "<color=#BC7621>100</color>" + T(PanelFriends.Keys.LimitText2);
        static PopupWarningController? Warning() => SceneObject.FindObjectsByType<PopupWarningController>().FirstOrDefault(w => w.Exists());
        rig.Lobby.Click(panel.SceneObject.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "ButtonAddFriend").SceneObject);
        rig.Drive(() => Warning() is not null, "the limit warning");
        var warning = Warning()!;
        // The warning may use its plain or its rich label, so the text is accepted in either one.
        Assert.Contains(expected, new[] { warning.Body?.Value, warning.BodyRich?.Value });
        Assert.Contains(T(PanelFriends.Keys.LimitTitle), new[] { warning.Title?.Value, warning.TitleRich?.Value });
        Assert.DoesNotContain(SceneObject.FindObjectsByType<PopupAddFriends>(), p => p.Exists());
        // The first warning must be gone before the accept is tried, or the next wait would be met
        // at once by the old popup.
        PanelsService.Instance!.CloseUI(Models.WindowType.Warning, true);
        rig.Drive(() => Warning() is null, "the warning closed");

        var caio = Assert.Single(Rows<FriendSnippetPending>(panel.contentPendants));
        caio.OnClickAccept();
        rig.Drive(() => Warning() is not null, "the limit warning again");
        // Gives a request sent by mistake time to arrive; without it the count of zero could be
        // read too early. It covers both the add button and the accept.
        rig.Settle();
        Assert.Equal(0, rig.RequestsOf("add"));
    }

    [Fact]
    public void The_add_popup_sends_the_typed_name_upper_cased_and_cancel_sends_nothing()
    {
        rig.Account("EVA");
        rig.LogInToHome(MapType.CLASSIC);
        var panel = rig.OpenPanel();
        var add = panel.SceneObject.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "ButtonAddFriend");
        // Opens the popup through its button and steps two frames more, so that the input field
        // can take the focus before it is checked.
        PopupAddFriends Popup()
        {
            rig.Lobby.Click(add.SceneObject);
            rig.Drive(() => SceneObject.FindFirstObjectByType<PopupAddFriends>() is { } p && p.Exists(), "the add popup");
            rig.Lobby.Step(2);
            return SceneObject.FindFirstObjectByType<PopupAddFriends>()!;
        }
        var popup = Popup();
        Assert.True(popup.inputField!.IsFocused);
        rig.Lobby.Click(popup.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "ButtonCancel").SceneObject);
        // The cancelled popup must be gone before the next one is opened, or the search could
        // return the old object.
        rig.Drive(() => !popup.Exists(), "the popup closed");

        popup = Popup();
        popup.inputField!.Text = "eva";
        rig.Lobby.Click(popup.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "ButtonAdd").SceneObject);
        rig.Drive(() => rig.Friends.invitesSent.ContainsKey(rig.Id("EVA")), "the request to EVA");
        // Exactly one request in the whole test: the cancelled popup sent none, and the typed
        // "eva" went out as "EVA".
        Assert.Equal(new[] { "EVA" }, rig.Sent("add").Select(p => p.GetText("n")));
        rig.Redrawn(panel, () => Rows<FriendSnippet>(panel.contentFriends).Any(r => r.buddyName == "EVA"), "EVA's row");
    }

    [Fact]
    public void A_request_to_a_buddy_from_the_popup_shows_its_refusal_after_the_popup_is_gone()
    {
        rig.LogInToHome(MapType.CLASSIC);
        var panel = rig.OpenPanel();
        panel.OnClickAddFriend();
        rig.Drive(() => SceneObject.FindFirstObjectByType<PopupAddFriends>() is { } p && p.Exists(), "the add popup");
        var popup = SceneObject.FindFirstObjectByType<PopupAddFriends>()!;
        popup.inputField!.Text = "beto";
        popup.OnClickAdd();
        // Looks for the error title as well, so another message popup is not taken for the
        // refusal.
        static PopupMessage? Error() => SceneObject.FindObjectsByType<PopupMessage>().FirstOrDefault(p => p.Exists() && p.textTitle?.Value == FriendsController.ErrorTitle);
        rig.Drive(() => Error() is not null, "the refusal");
        Assert.Equal(FriendsController.AlreadyFriendMessage, Error()!.textMessage!.Value);
        Assert.False(popup.Exists());
        // The refusal comes from the client: BETO is already in the list, so the server is never
        // asked.
        Assert.Equal(0, rig.RequestsOf("add"));
    }

    [Fact]
    public void A_refused_sent_request_reads_recusado_in_red_and_its_remove_button_still_works()
    {
        rig.Account("EVA");
        rig.Game.Accounts.AddFriendRequest("ANA", "EVA");
        rig.LogInToHome(MapType.CLASSIC);
        var eva = rig.LogIn("EVA");
        var panel = rig.OpenPanel();
        // EVA turns ANA's request down with the same "remove" command that the reject button
        // sends.
        eva.Send("remove", SFSObject.NewInstance().PutText("n", "ANA"));
        // A refusal does not take the row away. It stays with a new text until ANA removes it
        // herself.
        rig.Redrawn(panel, () => Rows<FriendSnippet>(panel.contentFriends).Any(r => r.textStatus!.Value == FriendSnippet.RefusedText), "the refusal");
        var row = Rows<FriendSnippet>(panel.contentFriends).Single(r => r.buddyName == "EVA");
        Assert.Equal(FriendColors.Red, row.textStatus!.Color);
        Assert.True(row.buttonRemove!.SceneObject.ActiveSelf);
        rig.Lobby.Click(row.buttonRemove.SceneObject);
        rig.Redrawn(panel, () => Rows<FriendSnippet>(panel.contentFriends).All(r => r.buddyName != "EVA"), "the request removed");
        Assert.Empty(rig.Friends.invitesSent);
    }

    /// <summary>
    /// A null means that the variable is never set. "Zolt" with false reads as online but keeps its
    /// icon; with true it reads as playing. The name with a path and a query still reads as playing
    /// but gives no icon, and true without a game stays online.
    /// </summary>
    [Theory]
    [InlineData(null, null, FriendSnippet.Keys.Online, null)]
    [InlineData("Zolt", null, FriendSnippet.Keys.Online, null)]
    [InlineData("Zolt", false, FriendSnippet.Keys.Online, "Zolt.png")]
    [InlineData("Zolt", true, FriendSnippet.Keys.Playing, "Zolt.png")]
    [InlineData("../evil?x=1", true, FriendSnippet.Keys.Playing, null)]
    [InlineData(null, true, FriendSnippet.Keys.Online, null)]
    public void An_online_friends_status_and_game_icon_need_both_variables_and_a_plain_game_name(string? game, bool? inGame, string statusKey, string? icon)
    {
        rig.LogInToHome(MapType.CLASSIC);
        string icons = Globals.gameIconsURL;
        Assert.NotEmpty(icons);
        rig.LogIn("BETO");
        var vars = new List<BuddyVariable>();
        // Each variable is added only when the case has it, so an absent one is really absent and
        // not sent as an empty or false value.
        if (game is not null) vars.Add(new BuddyVariable(FriendsController.GameVariable, game));
        if (inGame is { } playing) vars.Add(new BuddyVariable(FriendsController.InGameVariable, playing));
        if (vars.Count > 0) rig.PeerVariables("BETO", vars.ToArray());
        rig.Drive(() => rig.Friends.BuddyList.Single().IsOnline, "BETO online");
        var panel = rig.OpenPanel();
        var row = Assert.Single(Rows<FriendSnippet>(panel.contentFriends));
        Assert.Equal(T(statusKey), row.textStatus!.Value);
        // The address is the base, the game's name and ".png"; a name that is not plain must give
        // null instead of an address built from it.
        Assert.Equal(icon is null ? null : icons + icon, row.GameIconAddress);
        if (icon is null) Assert.False(row.imageGame!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rows_avatar_opens_the_profile_of_its_player()
    {
        rig.LogInToHome(MapType.CLASSIC);
        var panel = rig.OpenPanel();
        // Profiles are counted by the requests the fake web server received, which shows that the
        // click got through without depending on how the profile looks.
        int Profiles() => rig.Lobby.Fakes.Web!.Requests.Count(r => r.Path.EndsWith("/UserDetails", StringComparison.Ordinal));
        var friend = Rows<FriendSnippet>(panel.contentFriends).Single();
        rig.Lobby.Click(friend.imageAvatar!.SceneObject);
        rig.Drive(() => Profiles() == 1, "BETO's profile asked for");
        // The request's waiting indicator covers the panel until its answer is in: a click before then is lost.
        rig.Drive(() => PanelsService.WindowsManager?.Processing is null, "BETO's profile answered");
        // Whatever the profile opened goes before the next click.
        rig.Settle();
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        // The profile opened over the drawer; it goes too.
        SceneObject.FindFirstObjectByType<PopupNewProfile>()?.close();
        // Lets the closing finish, so that nothing still covers CAIO's row when it is clicked.
        rig.Settle();
        var pending = Rows<FriendSnippetPending>(panel.contentPendants).Single();
        rig.Lobby.Click(pending.imageAvatar!.SceneObject);
        rig.Drive(() => Profiles() == 2, "CAIO's profile asked for");
        // Requests are kept in the order they came, so the first body must name BETO and the
        // second CAIO. This catches a row that opens another player's profile.
        var bodies = rig.Lobby.Fakes.Web!.Requests.Where(r => r.Path.EndsWith("/UserDetails", StringComparison.Ordinal)).Select(r => r.Body).ToList();
        Assert.Contains(rig.Id("BETO").ToString(System.Globalization.CultureInfo.InvariantCulture), bodies[0]);
        Assert.Contains(rig.Id("CAIO").ToString(System.Globalization.CultureInfo.InvariantCulture), bodies[1]);
    }
}
