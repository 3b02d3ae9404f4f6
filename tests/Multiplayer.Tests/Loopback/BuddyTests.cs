/*
 * Checks the client's buddy list against the fake game server over a real loopback connection.
 * Each test sets up accounts on the fake, acts through a second client or a server push, then
 * waits for the event at Ana's client before it looks at her list. The waits matter, because
 * changes cross the network and the list is only up to date once the event has been handled.
 */
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

public class BuddyTests
{
    [Fact]
    public void The_buddy_list_arrives_with_online_state_and_server_variables_and_follows_changes()
    {
        // Bia logs in and Caio does not, so one list shows both an online and an offline buddy.
        using var game = new FakeGame();
        var bia = game.Add("Bia", idVantor: 77);
        game.Add("Caio");
        game.Accounts.AddBuddies("Ana", "Bia");
        game.Accounts.AddBuddies("Ana", "Caio");
        using var biaClient = game.LoggedIn("Bia");
        biaClient.C.SetBuddyVariables(new[] { new BuddyVariable("game", "Zolt"), new BuddyVariable("inGame", false), new BuddyVariable("UV_V", 1) });
        // Ana must log in only after the fake holds all three variables. Otherwise they could
        // reach her as a later update, and the wait for "buddyVariablesUpdate" below would catch
        // that one instead.
        Poll.Until(() => game.UserOf("Bia").BuddyVariables.Size == 3, "Bia's buddy variables on the fake");

        using var ana = game.LoggedIn("Ana");
        ana.C.InitBuddyList();
        var init = ana.WaitFor("buddyListInit");
        Assert.Equal(new[] { "Bia", "Caio" }, ana.C.BuddyList.Select(b => b.Name));
        Assert.Equal(2, ((IEnumerable<Buddy>)init.Params["buddyList"]!).Count());

        var b = ana.C.GetBuddyByName("Bia")!;
        Assert.True(b.IsOnline);
        Assert.True(b.GetVariable("$idVantor")!.TryGetInt(out int id) && id == 77);
        // The names starting with "$" are the offline variables, which the server supplies from
        // the account; 77 is the idVantor given to `Add`.
        Assert.True(b.GetVariable("$idVantor")!.IsOffline);
        Assert.True(b.GetVariable("$avatar")!.TryGetText(out var avatar) && avatar == bia.Avatar);
        Assert.True(b.GetVariable("inGame")!.TryGetBool(out bool inGame) && !inGame);
        Assert.True(b.GetVariable("game")!.TryGetText(out var g) && g == "Zolt");
        Assert.False(ana.C.GetBuddyByName("Caio")!.IsOnline);
        Assert.Null(ana.C.GetBuddyByName("Caio")!.GetVariable("inGame"));

        // Several variables in one request reach the buddy in one update.
        biaClient.C.SetBuddyVariables(new[] { new BuddyVariable("inGame", true), new BuddyVariable("UV_V", 2) });
        var vars = ana.WaitFor("buddyVariablesUpdate");
        // The client changes the existing buddy in place, so a reference taken earlier stays
        // current.
        Assert.Same(b, vars.Params["buddy"]);
        // "game" was not sent again, so it is not among the changed names.
        Assert.Equal(new[] { "inGame", "UV_V" }, (IEnumerable<string>)vars.Params["changedVars"]!);
        Assert.True(b.GetVariable("inGame")!.TryGetBool(out inGame) && inGame);

        // Going offline keeps only what the server keeps.
        biaClient.C.Disconnect();
        var off = ana.WaitFor("buddyOnlineStateChange");
        Assert.Same(b, off.Params["buddy"]);
        Assert.False(b.IsOnline);
        // Bia's own "game", "inGame" and "UV_V" are gone. The names are sorted because their order
        // is not part of the check.
        Assert.Equal(new[] { "$avatar", "$idVantor" }, b.GetVariables().Select(v => v.Name).Order());

        using var caio = game.LoggedIn("Caio");
        var on = ana.WaitFor("buddyOnlineStateChange");
        Assert.Equal("Caio", ((Buddy)on.Params["buddy"]!).Name);
        Assert.True(ana.C.GetBuddyByName("Caio")!.IsOnline);
    }

    [Fact]
    public void Buddies_added_and_removed_by_the_server_reach_a_ready_list()
    {
        using var game = new FakeGame();
        using var ana = game.LoggedIn("Ana");
        // Registered but never logged in, so she must arrive as offline.
        game.Add("Duda");
        ana.C.InitBuddyList();
        // The push has to come after this event, as the test is about a list that is already
        // initialised.
        ana.WaitFor("buddyListInit");
        Assert.Empty(ana.C.BuddyList);

        game.Server.PushBuddyAdd("Ana", "Duda");
        var add = ana.WaitFor("buddyAdd");
        Assert.Equal("Duda", ((Buddy)add.Params["buddy"]!).Name);
        Assert.False(((Buddy)add.Params["buddy"]!).IsOnline);
        Assert.Single(ana.C.BuddyList);

        game.Server.PushBuddyRemove("Ana", "Duda");
        var remove = ana.WaitFor("buddyRemove");
        Assert.Equal("Duda", ((Buddy)remove.Params["buddy"]!).Name);
        Assert.Empty(ana.C.BuddyList);
        // The removal also changes the stored buddies, not only the client's copy.
        Assert.Empty(game.Accounts.BuddiesOf("Ana"));
    }
}
