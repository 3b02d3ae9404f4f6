/*
 * Feeds the friends controller far more events and requests than a player would cause, and names
 * that look like markup, then checks the rows and labels. Each test logs in itself, after
 * preparing its accounts, because the rig is built without going to the home screen. Events are
 * handed straight to the controller, so no frame passes between them unless the test steps one.
 */
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>Floods of buddy events and friend requests, and names with markup, through the fakes.</summary>
public sealed class FriendsFloodTests : IDisposable
{
    private readonly FriendsRig rig = new(home: false);

    public void Dispose() => rig.Dispose();

    private static List<FriendSnippet> Rows(PanelFriends panel) =>
        panel.contentFriends!.Children.Select(c => c.SceneObject.GetComponent<FriendSnippet>()).OfType<FriendSnippet>().Where(r => r.Exists()).ToList();

    /// <summary>Every label showing the name shows it as written: none reads it as markup.</summary>
    internal static void ShownAsWritten(string name)
    {
        var shown = SceneObject.FindObjectsByType<Text>().Where(t => t.Exists() && t.Value.Contains(name, StringComparison.Ordinal)).ToList();
        // Needed because Assert.All passes on an empty list: a name shown nowhere would otherwise
        // count as correct.
        Assert.True(shown.Count > 0, name + " is shown nowhere");
        Assert.All(shown, t => Assert.False(t.RichText, t.SceneObject.Name + " reads " + name + " as markup"));
    }

    [Fact]
    public void A_flood_of_buddy_events_in_one_frame_redraws_the_open_panel_once()
    {
        rig.LogInToHome(MapType.CLASSIC);
        var panel = rig.OpenPanel();
        var before = Rows(panel);
        Assert.NotEmpty(before);
        // Counted over the whole scene, not just the panel, so rows built and left elsewhere would
        // show up too.
        int created = SceneObject.FindObjectsByType<FriendSnippet>().Length;

        var none = new Dictionary<string, object?>();
        for (int i = 0; i < 2000; i++) rig.Friends.OnEventResponse(GameServerEvents.BuddyVariablesUpdate, none);
        // Nothing is rebuilt inside the frame that heard the events.
        Assert.Equal(created, SceneObject.FindObjectsByType<FriendSnippet>().Length);
        Assert.True(panel.IsDrawing);

        // One frame is enough for the redraw. The names and their order stay the same, but none of
        // the row objects is an old one, which proves that the rows were rebuilt.
        rig.Lobby.Step();
        var after = Rows(panel);
        Assert.Equal(before.Select(r => r.buddyName), after.Select(r => r.buddyName));
        Assert.All(after, r => Assert.DoesNotContain(r, before));
        rig.Redrawn(panel, () => true, "the redraw");
        Assert.Equal(created, SceneObject.FindObjectsByType<FriendSnippet>().Length);
    }

    [Fact]
    public void Friend_requests_from_the_server_are_kept_up_to_a_bound()
    {
        rig.LogInToHome(MapType.CLASSIC);
        int over = FriendsController.MaxRequests + 100;
        // Sent and received requests get separate id ranges, from 100001 and 200001, and each list
        // is pushed 100 past the bound.
        for (int i = 1; i <= over; i++)
        {
            rig.Friends.OnExtensionResponse("is", SFSObject.NewInstance().PutInt("i", 100_000 + i).PutText("n", "P" + i).PutText("a", ""));
            rig.Friends.OnExtensionResponse("ir", SFSObject.NewInstance().PutInt("i", 200_000 + i).PutText("n", "Q" + i).PutText("a", ""));
        }
        Assert.Equal(FriendsController.MaxRequests, rig.Friends.invitesSent.Count);
        Assert.Equal(FriendsController.MaxRequests, rig.Friends.invitesReceived.Count);
        // A request already kept is still replaced by its news.
        rig.Friends.OnExtensionResponse("is", SFSObject.NewInstance().PutInt("i", 100_001).PutText("n", "P1 again").PutText("a", ""));
        // The list is full at this point, so the bound must let through an update to an id it
        // already holds.
        Assert.Equal("P1 again", rig.Friends.invitesSent[100_001].GetText("n"));
    }

    [Fact]
    public void Names_with_markup_show_as_written_in_the_panel_the_header_and_the_error_popup()
    {
        // One name has a closed tag and the others leave theirs open, so both forms are covered.
        const string buddy = "<size=250>X</size>", asking = "<color=#ff0000>Y", asked = "<b>Z";
        string own = "<color=#00ff00>ANA2";
        rig.Account(own);
        rig.Account(buddy);
        rig.Account(asking);
        rig.Account(asked);
        // The relations are stored before the login, so they are part of what the player finds on
        // arriving.
        rig.Game.Accounts.AddBuddies(own, buddy);
        rig.Game.Accounts.AddFriendRequest(asking, own);
        rig.Game.Accounts.AddFriendRequest(own, asked);
        rig.LogInToHome(MapType.CLASSIC, own);
        ShownAsWritten(own);
        var panel = rig.OpenPanel();
        foreach (var name in new[] { buddy, asking, asked }) ShownAsWritten(name);
        Assert.Contains(Rows(panel), r => r.buddyName == buddy);

        const string error = "<size=250>falhou</size>";
        rig.Friends.OnExtensionResponse("e", SFSObject.NewInstance().PutText("e", error));
        rig.Lobby.Step(2);
        ShownAsWritten(error);
    }
}
