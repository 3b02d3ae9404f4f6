/*
 * Runs the clan chat panel against a fake game server held by OnlineRig. A sent line travels from
 * the panel to the server as an extension request, and it appears on screen only when the server's
 * log comes back as a room variable update. Work on game objects is posted to the host's
 * SyncContext and done by Step; Drive waits for a condition, and Settle lets time pass so that
 * something unwanted could show itself. Dispose checks the rig's error list, so a test also fails
 * on an error it did not look for. A second class tests the fake's own log and membership rules,
 * and a small helper counts room variable observers.
 */
using Engine;
using Engine.Ui;
using Fakes.Clans;
using Fakes.Game;
using Multiplayer;
using Quarnel;
using Vantor.Tests.net.Connection;

namespace Vantor.Tests.clans.actionset;

/// <summary>The action-set clan chat against the fake game server: the log from the room variable, sending a masked line, and the not-sent rule.</summary>
public sealed class ClanV2ChatTests : IDisposable
{
    private readonly OnlineRig rig = new();
    private readonly ActionClan aguias;
    private readonly List<string> popups = new();

    public ClanV2ChatTests()
    {
        // Posting only queues this set-up; it runs in the Step below, so nothing before that call
        // may rely on it.
        rig.Game.Host.SyncContext.Post(_ =>
        {
            var services = new SceneObject("Services").AddComponent<QServices>();
            services.InitializeOnStart = false;
            new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            ShowPopupEvents.FireErrorPopup.ObserveEvent(popups.Add);
            // "idiota" is only in the hard list, so its masking in the send test shows that chat
            // uses the hard list.
            Profanity.softProfanityWords = ["bobo"];
            Profanity.hardProfanityWords = ["bobo", "idiota"];
            // The catalogues as an earlier login left them: this rig has no web API, and the
            // failure popup of a download to nowhere would land at any moment of a test.
            GlobalsClan.SetClanBadges([]);
            GlobalsClan.Roles = [];
        }, null);
        rig.Game.Step();
        // 11 is the account the rig plays as, which makes the connected player a member of this
        // clan.
        aguias = rig.Accounts.Clans.AddActionClan("Águias", "AGU", 11);
    }

    public void Dispose()
    {
        // The rig is closed before the check, so errors raised while shutting down count too, and
        // a failed check does not leave it running.
        rig.Dispose();
        Assert.Empty(rig.Errors);
    }

    // Logged in with the chat switch on, connected, in the clan's room.
    private FakeRoom Joined()
    {
        // The chat switch and the clan must be in place before Connect: nothing here asks for the
        // room, so the login state alone has to lead to it. The method returns the server's side
        // of the room, while the client's side is GlobalsClan.ChatRoom.
        Globals.DarkFeaturesConfig = new DarkFeaturesConfig { ClanHasChat = true };
        GlobalsClan.SetConfigData(new Usuario.UsuarioVantorLogin
        {
            Config = new Config(),
            UserData = new Usuario.UserData { ClanV2 = new ClanV2DTO { Id = aguias.Id, Name = aguias.Name, Tag = aguias.Tag } },
        });
        rig.Connect();
        rig.Drive(() => GlobalsClan.ChatRoom is not null, "the clan chat room");
        return rig.Server.FindRoom(FakeClanChat.RoomPrefix + aguias.Id)!;
    }

    // A small chat panel: a field, a send button, a line template under a list.
    private ClanV2Chat Panel()
    {
        ClanV2Chat? chat = null;
        rig.Game.Host.SyncContext.Post(_ =>
        {
            var canvas = Controls.Canvas("Chat");
            var o = new SceneObject("ChatPanel", canvas.Transform);
            var holder = Controls.Object("Lines", o.Transform, new System.Numerics.Vector2(400, 400));
            var line = Controls.Label(holder.Transform, "");
            var field = Controls.InputField(o.Transform);
            var send = Controls.Button(o.Transform, "Send");
            // The object is inactive while the component is added, so the field, button and
            // template are set before SetActive(true) starts it.
            o.SetActive(false);
            chat = o.AddComponent<ClanV2Chat>();
            chat.inputField = field;
            chat.sendButton = send;
            chat.chatMessageTemplate = line.SceneObject;
            o.SetActive(true);
        }, null);
        rig.Game.Step();
        return chat!;
    }

    /// <summary>
    /// Skips objects already destroyed and reads the text of each remaining line, in list order.
    /// </summary>
    private static List<string> Lines(ClanV2Chat chat) =>
        chat.chatMessageContainer.content.Where(o => o.Exists()).Select(o => o.GetComponentInChildren<Text>()!.Value).ToList();

    /// <summary>
    /// The log is nested: the room variable holds an object, and that object holds the text array
    /// under LinesKey.
    /// </summary>
    private void SetLog(FakeRoom room, SFSObject log) => rig.Server.SetRoomVariables(room, SFSObject.NewInstance().PutObject(FakeClanChat.ChatVariable, log));

    /// <summary>
    /// Called with no arguments this gives an empty array, which clears the panel; an object
    /// without the key leaves it alone.
    /// </summary>
    private static SFSObject Log(params string[] lines) => SFSObject.NewInstance().PutTextArray(FakeClanChat.LinesKey, lines);

    /// <summary>
    /// Queues the action and steps once, so its direct effects are there when this returns. Replies
    /// from the server still need Drive or Settle.
    /// </summary>
    private void OnLoop(Action a)
    {
        rig.Game.Host.SyncContext.Post(_ => a(), null);
        rig.Game.Step();
    }

    [Fact]
    public void The_log_is_drawn_from_the_room_variable_escaped_and_other_variables_are_ignored()
    {
        var room = Joined();
        SetLog(room, Log("ANA: oi", "BETO: <b>alô</b>"));
        // Waits until the client holds both lines before the panel exists, so the panel has to
        // draw from the stored variable and not from an update event.
        rig.Drive(() => GlobalsClan.ChatRoom!.GetVariable(FakeClanChat.ChatVariable)?.TryGetObject(out var o) == true && o.GetTextArray(FakeClanChat.LinesKey).Length == 2);
        var chat = Panel();
        Assert.Equal(["ANA: oi", "BETO: <b>alô</b>"], Lines(chat));
        var shown = chat.chatMessageContainer.content.ToList();

        rig.Server.SetRoomVariables(room, SFSObject.NewInstance().PutText("RV_OTHER", "x"));
        rig.Settle();
        // Compares the line objects and not their text, which shows the lines were left in place
        // and not rebuilt.
        Assert.Equal(shown, chat.chatMessageContainer.content);

        // No lines key: the lines stay; an empty array: they go.
        SetLog(room, SFSObject.NewInstance().PutText("other", "x"));
        rig.Settle();
        Assert.Equal(shown, chat.chatMessageContainer.content);
        SetLog(room, Log());
        rig.Drive(() => chat.chatMessageContainer.Count == 0, "the emptied log");
        rig.Settle(3);
        // An emptied list is not enough: no active child may be left under the holder either. The
        // inactive template may stay.
        Assert.DoesNotContain(chat.Transform.Find("Lines")!.Children, c => c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_line_goes_masked_to_the_room_and_comes_back_as_the_servers_log()
    {
        var room = Joined();
        // Drops popups raised while connecting, so the last check covers sending only.
        popups.Clear();
        var chat = Panel();
        OnLoop(() => chat.inputField!.Text = "seu bobo idiota");
        OnLoop(() => chat.sendButton!.OnClick.Invoke());
        Assert.Equal("", chat.inputField!.Text);
        rig.Drive(() => Lines(chat).Count == 1, "the line back from the server");
        var sent = Assert.Single(rig.Requests("extension", FakeClanChat.SendCommand));
        // The request itself is already masked, one star per letter: 4 for "bobo" and 6 for
        // "idiota".
        Assert.Equal("seu **** ******", sent.Parameters!.GetText(FakeClanChat.LinesKey));
        // The "ana: " prefix was not in the request, so this line is the server's version and not
        // a local echo.
        Assert.Equal(["ana: seu **** ******"], Lines(chat));
        Assert.Equal(["ana: seu **** ******"], room.Variables.GetObject(FakeClanChat.ChatVariable)!.GetTextArray(FakeClanChat.LinesKey));

        // An empty field sends nothing; spaces are a line.
        OnLoop(() => chat.sendMessage());
        OnLoop(() => chat.inputField!.Text = "  ");
        OnLoop(() => chat.onSubmitIF("  "));
        rig.Drive(() => Lines(chat).Count == 2, "the second line");
        // One request from the first line and one from the spaces. The empty send came between
        // them and would have made three.
        Assert.Equal(2, rig.Requests("extension", FakeClanChat.SendCommand).Count);
        Assert.Empty(popups);
    }

    [Fact]
    public void Without_a_chat_room_or_a_connection_the_line_stays_and_the_popup_says_it_was_not_sent()
    {
        // First case: the rig has not been connected, so there is no room to send to.
        var chat = Panel();
        OnLoop(() => chat.inputField!.Text = "alô");
        OnLoop(() => chat.sendMessage());
        Assert.Equal("alô", chat.inputField!.Text);
        Assert.Equal([LanguageManager.TextById(ClanV2Chat.NotSentKey) ?? ""], popups);

        Joined();
        popups.Clear();
        // Second case: the connection stays up and only the room is taken away. The text must stay
        // in the field so the player can try again.
        OnLoop(() => GlobalsClan.ChatRoom = null);
        OnLoop(() => chat.sendMessage());
        rig.Settle();
        Assert.Equal("alô", chat.inputField!.Text);
        Assert.Equal([LanguageManager.TextById(ClanV2Chat.NotSentKey) ?? ""], popups);
        Assert.Empty(rig.Requests("extension", FakeClanChat.SendCommand));
    }

    [Fact]
    public void A_newly_joined_clan_asks_for_its_own_room_once_the_old_one_is_let_go()
    {
        Joined();
        var corvos = rig.Accounts.Clans.AddActionClan("Corvos", "COR", 11);
        // The membership moves on the server first, under the lock that guards the clan data. The
        // client then drops the old room and asks for the new one in a single loop action.
        lock (rig.Accounts.Clans.Gate) aguias.Members.Remove(11);
        OnLoop(() =>
        {
            GlobalsClan.ChatRoom = null;
            GlobalsClan.RequestChat(new ClanV2DTO { Id = corvos.Id, Name = corvos.Name, Tag = corvos.Tag });
        });
        rig.Drive(() => GlobalsClan.ChatRoom is not null, "the new clan's room");
        Assert.Equal(FakeClanChat.RoomPrefix + corvos.Id, GlobalsClan.ChatRoom!.Name);

        // With the chat switch off nothing is asked.
        int asked = rig.Requests("extension", FakeClanChat.Command).Count + rig.Requests("zone", FakeClanChat.Command).Count;
        OnLoop(() =>
        {
            Globals.DarkFeaturesConfig = new DarkFeaturesConfig { ClanHasChat = false };
            GlobalsClan.ChatRoom = null;
            GlobalsClan.RequestChat(new ClanV2DTO { Id = aguias.Id });
        });
        rig.Settle(60);
        Assert.False(GlobalsClan.ChatRequestPending);
        Assert.Null(GlobalsClan.ChatRoom);
        Assert.Equal(asked, rig.Requests("extension", FakeClanChat.Command).Count + rig.Requests("zone", FakeClanChat.Command).Count);
    }

    [Fact]
    public void A_destroyed_panel_is_no_longer_called()
    {
        var room = Joined();
        // Counted before the panel exists, because the client may have observers of its own; only
        // the difference of one belongs to the panel.
        int before = SFSEvents.RoomVariableUpdateObservers();
        var chat = Panel();
        Assert.Equal(before + 1, SFSEvents.RoomVariableUpdateObservers());
        OnLoop(() => SceneObject.Destroy(chat.SceneObject));
        rig.Settle(3);
        Assert.Equal(before, SFSEvents.RoomVariableUpdateObservers());
        // A change after the destruction would reach a handler left behind, which would add a line
        // to the content.
        SetLog(room, Log("ANA: ainda aqui?"));
        rig.Settle();
        Assert.Empty(chat.chatMessageContainer.content);
    }
}

/// <summary>
/// Tests the fake server itself, since the chat tests are only worth as much as the rules it keeps.
/// It needs no panel or language set-up, only the rig.
/// </summary>
public sealed class ClanV2ChatFakeTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_fake_keeps_the_last_fifty_lines_and_takes_a_member_who_left_out_of_the_room()
    {
        var world = rig.Accounts.Clans;
        var clan = world.AddActionClan("Águias", "AGU", 11);
        var user = rig.Connect();
        rig.Connection.RequestToEnterClanChat(clan.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        FakeRoom? room = null;
        // The room must exist on the server and already hold the user; the assignment inside the
        // condition keeps it for the steps below.
        rig.Drive(() => (room = rig.Server.FindRoom(FakeClanChat.RoomPrefix + clan.Id)) is { } r && r.Users.Contains(user), "the room");
        // 49 lines leave space for just one more. "um" makes 50 and nothing is dropped; "dois"
        // would make 51, so "old 0" goes and the log starts at "old 1".
        var lines = Enumerable.Range(0, 49).Select(i => "old " + i).ToArray();
        rig.Server.SetRoomVariables(room!, SFSObject.NewInstance().PutObject(FakeClanChat.ChatVariable, SFSObject.NewInstance().PutTextArray(FakeClanChat.LinesKey, lines)));
        // The server's user list can be ahead of the client, so the client's own list is awaited
        // before First reads from it.
        rig.Drive(() => rig.Connection.sfs!.JoinedRooms.Any(r => r.Name == room!.Name), "the client in the room");
        var joined = rig.Connection.sfs!.JoinedRooms.First(r => r.Name == room!.Name);
        rig.Game.Host.SyncContext.Post(_ => GlobalsClan.ChatRoom = joined, null);
        rig.Game.Step();
        foreach (string text in new[] { "um", "dois" })
        {
            rig.Game.Host.SyncContext.Post(_ => rig.Connection.SendClanChatMessage(text), null);
            // Each line is awaited before the next is sent, which fixes their order in the log.
            rig.Drive(() => room!.Variables.GetObject(FakeClanChat.ChatVariable)!.GetTextArray(FakeClanChat.LinesKey).LastOrDefault() == "ana: " + text, "the line " + text);
        }
        var log = room!.Variables.GetObject(FakeClanChat.ChatVariable)!.GetTextArray(FakeClanChat.LinesKey);
        Assert.Equal(FakeClanChat.KeptLines, log.Length);
        Assert.Equal(["old 1", "ana: um", "ana: dois"], new[] { log[0], log[^2], log[^1] });

        // The member is removed before the notice goes out, both under the clan lock, so no one
        // sees one without the other.
        lock (world.Gate)
        {
            clan.Members.Remove(11);
            world.NotifyLeft(11, clan.Id);
        }
        rig.Drive(() => !room.Users.Contains(user), "the member out of the room");
    }
}

/// <summary>
/// Shares its name with the class it reads, so the full name is needed inside. ObserveCount lets a
/// test see whether a handler was really removed.
/// </summary>
internal static class SFSEvents
{
    public static int RoomVariableUpdateObservers() => Vantor.Zolt.SFSEvents.RoomVariableUpdate.ObserveCount;
}
