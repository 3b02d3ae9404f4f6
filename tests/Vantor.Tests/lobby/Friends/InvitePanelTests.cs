/*
 * Checks which friends the room's invite panel offers, how it opens and closes, and how a row
 * follows an invitation from click to answer. A test first prepares accounts, then logs ANA in,
 * creates her room with OwnRoom and brings friends online with Online, in that order, because the
 * helpers read the live buddy list and the joined room. Redrawn then repeats the panel's update
 * until the list shows the wanted state. Results are compared on three sides: the panel's rows,
 * the fake's seats and the replies on the friend's own connection.
 */
using Engine;
using Engine.Ui;
using Fakes.Game;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>The private room's invite panel as its owner ANA sees it, with friends on bare connections.</summary>
public sealed class InvitePanelTests : IDisposable
{
    /// <summary>
    /// The login is left to the tests, because some change ANA's buddies first and the login waits
    /// for exactly the number the accounts hold.
    /// </summary>
    private readonly FriendsRig rig = new(home: false);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Gives null for a destroyed screen too, so a wait can poll it before the room exists.
    /// </summary>
    private static ZoltScreenRoomFriends? Room => SceneObject.FindFirstObjectByType<ZoltScreenRoomFriends>() is { } r && r.Exists() ? r : null;
    private static PanelFriendsPlay Panel => Singleton<PanelFriendsPlay>.SINGLETON!;
    /// <summary>
    /// Found through the room the client joined last, so it can only be read once OwnRoom has run.
    /// </summary>
    private FakeRoom FakeRoom => rig.Game.FindRoom(SFS.Vantor!.sfs!.LastJoinedRoom!.Name)!;
    private FakePrivateRoom Seats => rig.Lobby.Fakes.Lobby!.PrivateRoom(FakeRoom)!;

    /// <summary>ANA creates a room from the home and sits in the first seat.</summary>
    private ZoltScreenRoomFriends OwnRoom()
    {
        rig.Lobby.Click(MainMenuHomeController.instance!.PlayFriendlyButton!);
        // The screen can exist before its users are in, so both are awaited before a seat is
        // clicked.
        rig.Drive(() => Room is { setted: true } r && r.roomState.users is not null, "the private room");
        var room = Room!;
        rig.Lobby.Click(room.playerSnippets[0].SceneObject);
        rig.Drive(() => !GameRoomContext.HasToSetupOwner && room.playerSnippets[0].playerVantorId == rig.Id("ANA"), "the owner's seat");
        return room;
    }

    // A redraw asked for while one runs is dropped: ask again until one shows the state.
    private void Redrawn(Func<bool> done, string what) => rig.Drive(() =>
    {
        // The state is not judged while a redraw runs, since the list may be only partly filled
        // then.
        if (Panel.isConfiguring) return false;
        if (done()) return true;
        Panel.UpdateFriendList();
        return false;
    }, what);

    /// <summary>
    /// By default the friend is idle with version 1, which the panel accepts. Passing null leaves
    /// that variable unset, which is a different case from false or 0.
    /// </summary>
    private FriendsRig.Peer Online(string name, bool? inGame = false, int? version = 1)
    {
        rig.Account(name);
        // ANA is already logged in, so a new friendship is pushed to her client; BETO is seeded as
        // a friend and skips this.
        if (!rig.Game.Accounts.BuddiesOf("ANA").Contains(name)) rig.Game.PushBuddyAdd("ANA", name);
        // ANA must have the friend in her list first, because PeerVariables waits for the
        // variables to show up there.
        rig.Drive(() => rig.Friends.BuddyList.Any(b => b.Name == name), name + " in ANA's list");
        var peer = rig.LogIn(name);
        var vars = new List<BuddyVariable>();
        if (inGame is { } g) vars.Add(new BuddyVariable(FriendsController.InGameVariable, g));
        if (version is { } v) vars.Add(new BuddyVariable(FriendsController.VersionVariable, v));
        if (vars.Count > 0) rig.PeerVariables(name, vars.ToArray());
        return peer;
    }

    [Fact]
    public void Only_online_idle_friends_outside_the_room_and_its_seats_are_listed_and_another_version_is_locked()
    {
        // Made a friend before the login, so the account comes with the first buddy list and never
        // connects.
        rig.Account("OFFLINE", buddyOfAna: true);
        rig.LogInToHome(MapType.CLASSIC);
        var room = OwnRoom();
        Online("IDLE");
        Online("PLAYING", inGame: true);
        // Without an inGame variable the friend is left out, just as when it is true.
        Online("NOVAR", inGame: null);
        Online("OLDER", version: 0);
        Online("NOVERSION", version: null);
        var guest = Online("GUEST");
        guest.Send("joinPrivate", SFSObject.NewInstance().PutText("r", FakeRoom.Name));
        rig.Drive(() => room.users.Exists(u => u.Name == "GUEST"), "the guest in the room");
        // GHOST holds a seat from outside the room: an invitation on its way.
        Online("GHOST");
        // The invitation takes its seat from this shared state, which a click on an empty seat
        // would otherwise set.
        GameRoomContext.LastSlotClickedId = 3;
        GameRoomContext.LastSlotIsSpectator = false;
        rig.Friends.InviteRequest("GHOST");
        // An invited player shows among pseudoUsers rather than users, so the panel has to check
        // both.
        rig.Drive(() => room.pseudoUsers.Exists(p => p.Name == "GHOST"), "the ghost's seat");

        // Of nine friends, BETO and OFFLINE are not connected, PLAYING and NOVAR are not known to
        // be idle, GUEST is in the room and GHOST has a kept seat, which leaves three.
        Redrawn(() => Panel.friends.Count == 3, "the list");
        var rows = Panel.friends.ToDictionary(r => r.buddyName);
        // The names are sorted here, so the order of the rows is not checked.
        Assert.Equal(new[] { "IDLE", "NOVERSION", "OLDER" }, rows.Keys.Order());
        Assert.True(rows["IDLE"].Compatible && rows["IDLE"].buttonAdd!.Interactable);
        Assert.Equal(LanguageManager.TextById(FriendSnippetPlay.Keys.Online), rows["IDLE"].textStatus!.Value);
        foreach (var locked in new[] { rows["OLDER"], rows["NOVERSION"] })
        {
            Assert.False(locked.buttonAdd!.Interactable);
            Assert.Equal((LanguageManager.TextById(FriendSnippetPlay.Keys.IncompatibleVersion), FriendSnippetPlay.Red), (locked.textStatus!.Value, locked.textStatus.Color));
        }
        Assert.Equal(PanelFriendsPlay.ListHeight, Panel.panelRect!.SizeDelta.Y);
        Assert.True(Panel.scrollView!.ActiveSelf && !Panel.message!.ActiveSelf);
    }

    [Fact]
    public void With_nobody_to_invite_the_message_shows_short_and_open_and_close_fire_once_each()
    {
        // BETO is ANA's only seeded friend, so removing him before the login leaves her list
        // empty.
        rig.Game.Accounts.RemoveBuddies("ANA", "BETO");
        rig.LogInToHome(MapType.CLASSIC);
        OwnRoom();
        // The condition is always met, so this only waits for a running redraw to end.
        Redrawn(() => true, "the list");
        Assert.Empty(Panel.friends);
        Assert.Equal(PanelFriendsPlay.EmptyHeight, Panel.panelRect!.SizeDelta.Y);
        Assert.True(Panel.message!.ActiveSelf && !Panel.scrollView!.ActiveSelf);

        int opened = 0, closed = 0;
        Panel.OnOpen.ObserveEvent(() => opened++);
        Panel.OnClose.ObserveEvent(() => closed++);
        // The panel starts closed, so this call must not fire OnClose.
        Panel.Close();
        Assert.Equal(0, closed);
        Panel.Open();
        Panel.Open();
        // Two calls to Open give one event, because the second finds the panel open.
        Assert.Equal(1, opened);
        Assert.True(Panel.isOpen && Panel.arrowRect!.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, Panel.arrowRect.LocalScale);
        rig.Drive(() => Math.Abs(Panel.panelRect.AnchoredPosition.X - PanelFriendsPlay.OpenX) < 0.5f, "the panel slid in");
        // The arrow closes it again.
        rig.Lobby.Click(Panel.arrowRect.Parent.SceneObject);
        // The event and the flags change with the click, while the slide still has to run, so they
        // are checked before the wait.
        Assert.Equal(1, closed);
        Assert.False(Panel.isOpen || Panel.arrowRect.Parent.SceneObject.ActiveSelf);
        rig.Drive(() => Math.Abs(Panel.panelRect.AnchoredPosition.X - PanelFriendsPlay.ClosedX) < 0.5f, "the panel slid out");
    }

    [Fact]
    public void An_empty_seat_opens_the_panel_and_a_friends_invitation_waits_until_the_answer_and_a_refusal_frees_the_seat()
    {
        rig.LogInToHome(MapType.CLASSIC);
        var room = OwnRoom();
        var beto = Online("BETO");
        Redrawn(() => Panel.friends.Count == 1, "BETO listed");
        Assert.False(Panel.isOpen);
        // The clicked seat, index 2, is the one the invitation must carry as "index" further down.
        rig.Lobby.Click(room.playerSnippets[2].SceneObject);
        Assert.True(Panel.isOpen);
        rig.Drive(() => Math.Abs(Panel.panelRect!.AnchoredPosition.X - PanelFriendsPlay.OpenX) < 0.5f, "the panel slid in");
        rig.Lobby.Step(2);
        Redrawn(() => Panel.friends.Count == 1, "BETO still listed");

        // Taken once the list has settled, since the same row object is followed through the click
        // below.
        var row = Panel.friends.Single();
        rig.Lobby.Click(row.buttonAdd!.SceneObject);
        // The panel closes and the row starts waiting on the click itself, before the server has
        // replied.
        Assert.False(Panel.isOpen);
        Assert.True(row.miniWaiting!.ActiveSelf && !row.buttonAdd.SceneObject.ActiveSelf);
        // The server reads the invitation off the socket a moment later.
        rig.Drive(() => rig.Sent("USITP").Any(), "the invitation at the server");
        var sent = rig.Sent("USITP").Single();
        Assert.Equal(("BETO", 2, false), (sent.GetText("n"), sent.GetInt("index"), sent.GetBool("PIS")));
        // While the invitation is open the seat already holds BETO's id, and GhostIds marks him as
        // not yet seated.
        rig.Drive(() => beto.Of("invite").Any() && Seats.Players[2] == rig.Id("BETO"), "the invitation and its seat");
        Assert.Equal(("ANA", FakeRoom.Name), (beto.Of("invite").Single().GetText("b"), beto.Of("invite").Single().GetText("r")));
        Assert.Contains(rig.Id("BETO"), Seats.GhostIds);

        // BETO's bare connection has no popup, so the refusal is sent by hand: "n" is the inviter
        // and "i" his own id.
        beto.Send("answer", SFSObject.NewInstance().PutText("n", "ANA").PutInt("i", rig.Id("BETO")).PutBool("PAOD", false));
        // An empty seat is 0 at the server but -1 in the client's snippet.
        rig.Drive(() => Seats.Players[2] == 0 && room.playerSnippets[2].playerVantorId == -1, "the seat free again");
        // The kept seat hid BETO from the list; free again, he is offered again, ready.
        Redrawn(() => Panel.friends.SingleOrDefault() is { } again && again.buddyName == "BETO"
            && !again.miniWaiting!.ActiveSelf && again.buttonAdd!.SceneObject.ActiveSelf, "BETO ready again");
    }

    [Fact]
    public void A_friend_already_in_the_room_is_moved_by_the_redirect_and_gets_no_invitation()
    {
        rig.LogInToHome(MapType.CLASSIC);
        OwnRoom();
        var beto = Online("BETO");
        Redrawn(() => Panel.friends.Count == 1, "BETO listed");
        var row = Panel.friends.Single();
        // A redirect that returns true has dealt with the friend, so the click must stop before
        // the invitation.
        GameRoomContext.SetAddFriendRedirect(_ => true);
        row.OnClickAdd();
        // Nothing sent can only be shown after giving a request time to arrive.
        rig.Settle();
        Assert.Empty(rig.Sent("USITP"));
        Assert.False(row.miniWaiting!.ActiveSelf);

        // A row waiting for its answer is ready again when the server's "answer" names its friend, and only then.
        row.OnClickAddWaiting();
        // CAIO's id does not belong to this row, so it must go on waiting.
        rig.Friends.OnExtensionResponse("answer", SFSObject.NewInstance().PutInt("i", rig.Id("CAIO")));
        Assert.True(row.miniWaiting.ActiveSelf && !row.buttonAdd!.SceneObject.ActiveSelf);
        rig.Friends.OnExtensionResponse("answer", SFSObject.NewInstance().PutInt("i", rig.Id("BETO")));
        Assert.True(!row.miniWaiting.ActiveSelf && row.buttonAdd.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rows_name_and_status_stay_inside_it_and_clear_of_its_button()
    {
        rig.LogInToHome(MapType.CLASSIC);
        var room = OwnRoom();
        // Version 0 gives the row with the long name the incompatible-version status as well, so
        // both of its texts are measured.
        Online("NOMECOMPRIDO123", version: 0);
        Online("BETO");
        Redrawn(() => Panel.friends.Count == 2, "both listed");
        // The panel is opened and must finish sliding before the boxes are measured on the screen.
        rig.Lobby.Click(room.playerSnippets[2].SceneObject);
        rig.Drive(() => Math.Abs(Panel.panelRect!.AnchoredPosition.X - PanelFriendsPlay.OpenX) < 0.5f, "the panel slid in");
        rig.Lobby.Step(3);
        foreach (var row in Panel.friends)
        {
            var rowBox = LobbyHost.BoxOf(row.SceneObject);
            var button = LobbyHost.BoxOf(row.buttonAdd!.SceneObject);
            Assert.True(ScreenBoxes.Inside(button, rowBox), row.buddyName + "'s button");
            foreach (var text in new[] { row.textName!, row.textStatus! })
            {
                var box = ScreenBoxes.TextBox(text);
                Assert.True(ScreenBoxes.Inside(box, rowBox), row.buddyName + ": \"" + text.Value + "\" leaves its row");
                // Being inside the row is not enough, because the button lies inside it too; the
                // text must also keep clear of the button.
                Assert.False(ScreenBoxes.Overlap(box, button), row.buddyName + ": \"" + text.Value + "\" runs under the button");
            }
        }
        // Confirms that the locked row really showed the incompatible-version text when it was
        // measured.
        Assert.Equal(LanguageManager.TextById(FriendSnippetPlay.Keys.IncompatibleVersion), Panel.friends.Single(r => !r.Compatible).textStatus!.Value);
    }
}
