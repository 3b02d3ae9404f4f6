/*
 * Drives the live friends controller against the fake game server and checks both its local maps
 * and the requests that reach the server. The test class gets a fresh rig per test case, whose
 * constructor logs ANA in and waits for her buddy list, so BETO is a friend and CAIO's request is
 * pending when a test body starts. Some tests act through other players' connections and wait with
 * rig.Drive, while others hand replies straight to OnExtensionResponse and can assert at once.
 * Disposing the rig asserts that the lobby collected no errors, so a test can still fail after its
 * last line.
 */
using Engine;
using Multiplayer;

namespace Vantor.Tests.lobby.Friends;

/// <summary>The friends controller against the fake's friends rules, ANA in the client and the others on bare connections.</summary>
public sealed class FriendsProtocolTests : IDisposable
{
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    private FriendsController Friends => rig.Friends;

    /// <summary>
    /// Matches on the title alone, so the client's own refusals and those the server sends back
    /// both count.
    /// </summary>
    private static List<PopupMessage> ErrorPopups() =>
        SceneObject.FindObjectsByType<PopupMessage>().Where(p => p.Exists() && p.textTitle?.Value == FriendsController.ErrorTitle).ToList();

    [Fact]
    public void The_first_init_fills_the_maps_and_a_buddy_add_clears_both_directions()
    {
        // The maps are keyed by account id; the nickname is only a field, "n", inside the entry.
        Assert.Equal(new[] { rig.Id("CAIO") }, Friends.invitesReceived.Keys);
        Assert.Equal("CAIO", Friends.invitesReceived[rig.Id("CAIO")].GetText("n"));
        Assert.Empty(Friends.invitesSent);
        Assert.Equal(new[] { "BETO" }, Friends.BuddyList.Select(b => b.Name));
        Assert.Equal(rig.Id("BETO"), FriendsController.IdOf(Friends.BuddyList[0]));

        // Accepting CAIO's request makes a friendship on both sides, and the request is gone.
        var caio = rig.LogIn("CAIO");
        // Counting starts after the login, so the updates that filled the list at first are not
        // included.
        int updates = 0;
        Friends.OnBuddyListUpdate += () => updates++;
        Friends.AddRequest("CAIO");
        rig.Drive(() => Friends.BuddyList.Any(b => b.Name == "CAIO"), "CAIO as a friend");
        // ANA's list and CAIO's event arrive over separate connections, so each side needs its own
        // wait.
        rig.Drive(() => caio.Events.Contains("buddyAdd"), "ANA as CAIO's friend");
        Assert.Empty(Friends.invitesReceived);
        Assert.True(Friends.IsFriend(rig.Id("CAIO")));
        Assert.True(updates > 0);
    }

    [Fact]
    public void A_sent_request_is_a_friend_already_and_the_others_refusal_marks_it_until_it_is_removed()
    {
        var duda = rig.LogIn("DUDA");
        int dudaId = rig.Id("DUDA");
        Assert.False(Friends.IsFriend(dudaId));
        Friends.AddRequest("DUDA");
        rig.Drive(() => Friends.invitesSent.ContainsKey(dudaId), "the sent request");
        Assert.True(Friends.IsFriend(dudaId));
        rig.Drive(() => duda.Of("ir").Any(), "DUDA told");
        Assert.Equal("ANA", duda.Of("ir").Single().GetText("n"));

        // DUDA refuses: ANA keeps the entry, marked.
        duda.Send("remove", SFSObject.NewInstance().PutText("n", "ANA"));
        // The wait indexes the entry directly, so it relies on the refusal leaving that entry in
        // the map.
        rig.Drive(() => Friends.invitesSent[dudaId].GetBool(PanelFriends.IS_RECUSADO_SF_TXT), "the refusal mark");
        // requesterId names whoever did the removing, so DUDA's copy of the reply carries her own
        // id.
        Assert.Equal(rig.Id("DUDA"), duda.Of("r").Single().GetInt("requesterId"));

        // ANA removes it; the reply carries her own id and the entry goes.
        Friends.RemoveRequest("DUDA");
        rig.Drive(() => !Friends.invitesSent.ContainsKey(dudaId), "the removed request");
        Assert.False(Friends.IsFriend(dudaId));
    }

    [Fact]
    public void An_r_with_requester_zero_or_own_id_removes_both_ways_and_another_id_only_marks_a_sent_entry()
    {
        var me = rig.Id("ANA");
        // These entries are fed to the client by hand and the fake never hears of them; only the
        // two maps are under test.
        SFSObject Entry(int i) => SFSObject.NewInstance().PutInt("i", i).PutText("n", "P" + i).PutText("a", "");
        Friends.OnExtensionResponse("is", Entry(901));
        Friends.OnExtensionResponse("ir", Entry(902));
        Friends.OnExtensionResponse("is", Entry(903));

        // 901 was sent and requester 0 deletes it; 902 was received and ANA's own id deletes it;
        // 903 was sent and a foreign id only sets the refusal mark. That leaves 903 as the one
        // sent key.
        Friends.OnExtensionResponse("r", SFSObject.NewInstance().PutInt("i", 901).PutInt("requesterId", 0));
        Friends.OnExtensionResponse("r", SFSObject.NewInstance().PutInt("i", 902).PutInt("requesterId", me));
        Friends.OnExtensionResponse("r", SFSObject.NewInstance().PutInt("i", 903).PutInt("requesterId", 903));
        // Another's id for a received entry changes nothing.
        Friends.OnExtensionResponse("r", SFSObject.NewInstance().PutInt("i", rig.Id("CAIO")).PutInt("requesterId", rig.Id("CAIO")));

        Assert.Equal(new[] { 903 }, Friends.invitesSent.Keys);
        Assert.True(Friends.invitesSent[903].GetBool(PanelFriends.IS_RECUSADO_SF_TXT));
        Assert.Equal(new[] { rig.Id("CAIO") }, Friends.invitesReceived.Keys);
    }

    [Theory]
    [InlineData("ANA", FriendsController.SelfMessage)]
    [InlineData("BETO", FriendsController.AlreadyFriendMessage)]
    [InlineData("DUDA", FriendsController.AlreadySentMessage)]
    public void A_refused_add_sends_nothing_and_says_why_with_the_own_nickname_first(string name, string message)
    {
        // Requests that would also match the later checks: the first check in order wins.
        Friends.OnExtensionResponse("is", SFSObject.NewInstance().PutInt("i", rig.Id("DUDA")).PutText("n", "DUDA"));
        // With this entry the name ANA fits both the own-nickname check and the already-sent
        // check, so getting SelfMessage proves which one runs first.
        Friends.OnExtensionResponse("is", SFSObject.NewInstance().PutInt("i", 777).PutText("n", "ANA"));
        int before = rig.RequestsOf("add");
        Friends.AddRequest(name);
        // Waits for any popup rather than exactly one, so that the Single below can report a
        // second.
        rig.Drive(() => ErrorPopups().Count > 0, "the refusal");
        var popup = Assert.Single(ErrorPopups());
        Assert.Equal(message, popup.textMessage!.Value);
        rig.Lobby.Click(popup.buttonOk!.SceneObject);
        rig.Drive(() => ErrorPopups().Count == 0, "the popup closed by its OK");
        // Gives a wrongly sent request time to reach the server; without it the unchanged count
        // could be read too early.
        rig.Settle();
        Assert.Equal(before, rig.RequestsOf("add"));
    }

    [Theory]
    [InlineData("ana")]      // the fake compares without case; the client's exact check lets it through
    [InlineData("NOBODY")]
    public void The_server_refuses_what_the_clients_exact_checks_let_through(string name)
    {
        Friends.AddRequest(name);
        rig.Drive(() => ErrorPopups().Count == 1, "the server's refusal");
        // RequestsOf leaves out requests with a RefusedBecause, so a count of 1 means the fake
        // took the command itself and the refusal concerns the name.
        Assert.Equal(1, rig.RequestsOf("add"));
        Assert.Empty(Friends.invitesSent);
    }

    [Fact]
    public void Removing_a_friend_ends_it_on_both_sides()
    {
        var beto = rig.LogIn("BETO");
        Friends.RemoveRequest("BETO");
        rig.Drive(() => Friends.BuddyList.Count == 0 && beto.Events.Contains("buddyRemove"), "the friendship ended");
        Assert.False(Friends.IsFriend(rig.Id("BETO")));
        // Ending a friendship goes out as the same "remove" command that withdraws or refuses a
        // request, with the nickname in "n".
        Assert.Equal("BETO", rig.Sent("remove").Single().GetText("n"));
    }

    [Fact]
    public void The_same_in_game_value_twice_sends_one_change()
    {
        // Counts only requests whose single variable is inGame; one that sets it together with
        // others does not match.
        int Changes() => rig.Game.Requests.Count(r => r.Kind == "setBuddyVariables" && r.Parameters!.ContainsKey("inGame") && r.Parameters.GetKeys().Count() == 1);
        // Lets requests already under way arrive before the two calls.
        rig.Settle();
        Friends.SetInGameRequest(true);
        Friends.SetInGameRequest(true);
        rig.Drive(() => Changes() == 1, "the change");
        // The wait above ends at the first change, so a second one needs these frames to show up.
        rig.Settle();
        Assert.Equal(1, Changes());
        Assert.True(rig.Game.FindUser("ANA")!.BuddyVariables.GetBool("inGame"));
    }
}
