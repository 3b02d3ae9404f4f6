/*
 * Checks what two clients see of the rooms they share: members, room and user variables, messages
 * and extension traffic. Tests start from TwoInARoom, which returns once both joins have been
 * drained, then act through the server or one client and wait for the resulting events on both
 * sides. Many checks compare references, because a client must keep one object per room and per
 * user and update it in place.
 */
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

public class RoomTests
{
    /// <summary>
    /// The caller owns the server and both clients and must dispose them. The room returned is
    /// Ana's client-side object; the server's own is found with FindRoom.
    /// </summary>
    private static (FakeGame game, TestClient ana, TestClient bia, ServerRoom anaRoom) TwoInARoom()
    {
        var game = new FakeGame();
        var ana = game.LoggedIn("Ana");
        var bia = game.LoggedIn("Bia");
        // One variable of each kind (number, flag, text and nested object), so that the first test
        // can check how each one arrives.
        var room = game.Server.CreateRoom("P_ana", SFSObject.NewInstance()
            .PutInt("owner", game.Accounts.Find("Ana")!.IdVantor).PutBool("RV_CS", false).PutText("turn", "x")
            .PutObject("RV_COLORS", SFSObject.NewInstance().PutIntArray("indexes", new[] { 1, 2, 3 })));
        // The order matters: Ana joins first, so the member list reads Ana, Bia and she is the one
        // to hear userEnterRoom.
        game.Server.Join(game.UserOf("Ana"), room);
        game.Server.Join(game.UserOf("Bia"), room);
        var joined = (ServerRoom)ana.WaitFor("roomJoin").Params["room"]!;
        bia.WaitFor("roomJoin");
        // Makes sure Ana's room already holds Bia, and moves her waits past the setup events.
        ana.WaitFor("userEnterRoom");
        return (game, ana, bia, joined);
    }

    [Fact]
    public void Joining_brings_the_whole_room_and_the_others_hear_who_enters_and_leaves()
    {
        var (game, ana, bia, room) = TwoInARoom();
        // Disposed in reverse order: both clients close before the server does.
        using (game) using (ana) using (bia)
        {
            Assert.Same(room, ana.C.LastJoinedRoom);
            Assert.Equal("P_ana", room.Name);
            Assert.True(room.GetVariable("owner")!.TryGetInt(out int owner) && owner == game.Accounts.Find("Ana")!.IdVantor);
            Assert.True(room.GetVariable("RV_CS")!.TryGetBool(out bool cs) && !cs);
            Assert.True(room.GetVariable("turn")!.TryGetText(out var turn) && turn == "x");
            // A variable that is not an object yields null here, which fails the comparison.
            Assert.Equal(new[] { 1, 2, 3 }, room.GetVariable("RV_COLORS")!.TryGetObject(out var colors) ? colors.GetIntArray("indexes") : null);
            Assert.Null(room.GetVariable("missing"));

            Assert.Equal(new[] { "Ana", "Bia" }, room.UserList.Select(u => u.Name));
            Assert.Same(ana.C.MySelf, room.GetUserByName("Ana"));
            Assert.False(room.GetUserByName("Bia")!.IsItMe);
            // Variables of other users come along with the room, not just those of the own user.
            Assert.True(room.GetUserByName("Bia")!.GetVariable("idVantor")!.TryGetInt(out _));

            // Bia, joining second, sees both users, herself as "me".
            var biaRoom = bia.C.LastJoinedRoom!;
            Assert.Equal(2, biaRoom.UserCount);
            Assert.True(biaRoom.GetUserByName("Bia")!.IsItMe);

            // Removed by the server, not at Bia's request; both clients must learn of it through
            // userExitRoom.
            game.Server.Remove(game.UserOf("Bia"), game.Server.FindRoom("P_ana")!);
            var exit = ana.WaitFor("userExitRoom");
            Assert.Equal("Bia", ((SFSUser)exit.Params["user"]!).Name);
            Assert.Same(room, exit.Params["room"]);
            // The room object fetched before the exit is the one that changed, so a held reference
            // stays current.
            Assert.Equal(new[] { "Ana" }, room.UserList.Select(u => u.Name));

            // The own exit takes the room off the joined list.
            bia.WaitFor("userExitRoom");
            Assert.Empty(bia.C.JoinedRooms);
            Assert.Null(bia.C.LastJoinedRoom);
            // Bia's old reference outlives the membership and must report that it is no longer
            // joined.
            Assert.False(biaRoom.IsJoined);
        }
    }

    [Fact]
    public void A_user_met_in_one_room_is_the_same_user_in_the_next_room_joined_and_a_crowd_comes_whole_in_its_order()
    {
        var (game, ana, bia, first) = TwoInARoom();
        using (game) using (ana) using (bia)
        {
            var second = game.Server.CreateRoom("P_two");
            // Bia goes first this time, so the expected order turns to Bia, Ana and cannot be a
            // leftover of the first room.
            game.Server.Join(game.UserOf("Bia"), second);
            bia.WaitFor("roomJoin");
            game.Server.Join(game.UserOf("Ana"), second);
            var joined = (ServerRoom)ana.WaitFor("roomJoin").Params["room"]!;
            Assert.Equal(new[] { "Bia", "Ana" }, joined.UserList.Select(u => u.Name));
            // Ana already knows Bia from the first room, so the second must reuse that object and
            // not build another with the same name.
            Assert.Same(first.GetUserByName("Bia"), joined.GetUserByName("Bia"));
            Assert.Same(ana.C.MySelf, joined.GetUserByName("Ana"));
            Assert.True(joined.ContainsUser(first.GetUserByName("Bia")!));

            game.Server.JoinCrowd(game.UserOf("Ana"), "Crowd", 3000);
            var crowd = (ServerRoom)ana.WaitFor("roomJoin").Params["room"]!;
            // 3000 crowd members plus Ana, who comes first in the list. The rest must run from C0
            // to C2999 without a gap.
            Assert.Equal(3001, crowd.UserCount);
            Assert.Same(ana.C.MySelf, crowd.UserList[0]);
            Assert.Equal(Enumerable.Range(0, 3000).Select(i => "C" + i), crowd.UserList.Skip(1).Select(u => u.Name));
        }
    }

    [Fact]
    public void Room_variables_change_in_one_update_that_names_the_changed_ones()
    {
        var (game, ana, bia, room) = TwoInARoom();
        using (game) using (ana) using (bia)
        {
            var fakeRoom = game.Server.FindRoom("P_ana")!;
            // One request covers three cases: RV_CS changes, RV_PS is new, and the null takes turn
            // away.
            game.Server.SetRoomVariables(fakeRoom, SFSObject.NewInstance().PutBool("RV_CS", true).PutInt("RV_PS", 4).PutNull("turn"));
            var e = ana.WaitFor("roomVariablesUpdate");
            Assert.Same(room, e.Params["room"]);
            // The removed variable is named as well, and the names keep the order in which they
            // were set.
            Assert.Equal(new[] { "RV_CS", "RV_PS", "turn" }, (IEnumerable<string>)e.Params["changedVars"]!);
            Assert.True(room.GetVariable("RV_CS")!.TryGetBool(out bool cs) && cs);
            Assert.True(room.GetVariable("RV_PS")!.TryGetInt(out int ps) && ps == 4);
            Assert.False(room.ContainsVariable("turn"));
            // Variables the update does not name must survive it.
            Assert.True(room.ContainsVariable("owner"));
            bia.WaitFor("roomVariablesUpdate");
        }
    }

    [Fact]
    public void Own_user_variables_are_set_on_the_server_and_everyone_in_the_room_hears_the_change()
    {
        var (game, ana, bia, _) = TwoInARoom();
        using (game) using (ana) using (bia)
        {
            ana.C.SetUserVariables(new[] { new SFSUserVariable("frameId", 5), new SFSUserVariable("avatar", "new.png") });
            // The sender gets the event too, and its own user must hold the new values once it is
            // drained.
            var own = ana.WaitFor("userVariablesUpdate");
            Assert.Same(ana.C.MySelf, own.Params["user"]);
            Assert.Equal(new[] { "frameId", "avatar" }, (IEnumerable<string>)own.Params["changedVars"]!);
            Assert.True(ana.C.MySelf!.GetVariable("frameId")!.TryGetInt(out int frame) && frame == 5);

            var seen = bia.WaitFor("userVariablesUpdate");
            var anaSeen = (SFSUser)seen.Params["user"]!;
            Assert.Equal("Ana", anaSeen.Name);
            Assert.True(anaSeen.GetVariable("avatar")!.TryGetText(out var avatar) && avatar == "new.png");
            // The user in the event is the one in Bia's member list, so a view that reads the room
            // sees the change too.
            Assert.Same(anaSeen, bia.C.LastJoinedRoom!.GetUserByName("Ana"));
            // Reads the server's copy, to show that the change did not stay between the clients.
            Assert.True(game.UserOf("Ana").Variables.GetInt("frameId") == 5);
        }
    }

    [Fact]
    public void A_public_message_reaches_every_member_the_sender_included()
    {
        var (game, ana, bia, room) = TwoInARoom();
        using (game) using (ana) using (bia)
        {
            // The accent and the quotes must come through the encoding unchanged.
            ana.C.SendPublicMessage("olá \"todos\"");
            foreach (var c in new[] { ana, bia })
            {
                var e = c.WaitFor("publicMessage");
                Assert.Equal("olá \"todos\"", e.Params["message"]);
                Assert.Equal("Ana", ((SFSUser)e.Params["sender"]!).Name);
                Assert.Equal("P_ana", ((ServerRoom)e.Params["room"]!).Name);
            }
            // The loop's waits have passed this event, so it is looked up in the record. Only on
            // Ana's client is the sender the own user.
            Assert.True(((SFSUser)ana.Events.Last(e => e.Type == "publicMessage").Params["sender"]!).IsItMe);
            Assert.Same(room, ana.Events.Last(e => e.Type == "publicMessage").Params["room"]);
        }
    }

    [Fact]
    public void Extension_requests_reach_the_zone_and_the_room_and_their_replies_come_back()
    {
        var (game, ana, bia, room) = TwoInARoom();
        using (game) using (ana) using (bia)
        {
            // Turns the number from the request into text, so a reply of 2 proves that the
            // parameters reached the handler.
            game.Server.OnZoneRequest("playRanked", r => r.Reply("inWaitList", SFSObject.NewInstance().PutText("position", r.Params.GetInt("gv").ToString())));
            // Broadcast and not Reply, so Bia hears it without having asked. The t sent back is
            // taken from the request's o.
            game.Server.OnRoomRequest("a", r => r.Server.Broadcast(r.Room!, "a", SFSObject.NewInstance()
                .PutObject("o", SFSObject.NewInstance().PutInt("t", r.Params.GetInt("o")).PutInt("o", 1).PutInt("a", 1))
                .PutIntArray("da", new[] { 6, 5, 1 }).PutBool("c", true)));

            ana.C.SendExtensionRequest("playRanked", SFSObject.NewInstance().PutInt("gv", 2));
            var zone = ana.WaitForExtension("inWaitList");
            Assert.Null(zone.Params["room"]);
            Assert.Equal("2", ((SFSObject)zone.Params["params"]!).GetText("position"));

            // Passing the room sends this to the room handler. With o as 7 and t as 8, the reply's
            // t must be 7, so a mix-up of the two keys would show.
            ana.C.SendExtensionRequest("a", SFSObject.NewInstance().PutInt("o", 7).PutInt("t", 8), room);
            foreach (var c in new[] { ana, bia })
            {
                var reply = c.WaitForExtension("a");
                Assert.Equal("P_ana", ((ServerRoom)reply.Params["room"]!).Name);
                var ps = (SFSObject)reply.Params["params"]!;
                Assert.Equal(7, ps.GetObject("o")!.GetInt("t"));
                Assert.Equal(new[] { 6, 5, 1 }, ps.GetIntArray("da"));
                Assert.True(ps.GetBool("c"));
            }

            ana.C.SendExtensionRequest("ping");
            // The reply still has a params object, only without keys, so listeners need no null
            // check for it.
            Assert.Empty(((SFSObject)ana.WaitForExtension("ping").Params["params"]!).GetKeys());

            var logged = game.Server.Requests.Where(r => r.Kind == "extension").Select(r => r.Command).ToList();
            // The log is filtered by kind because it also holds the two logins. The order is that
            // of sending, zone and room requests mixed.
            Assert.Equal(new[] { "playRanked", "a", "ping" }, logged);
            // The logged request still has its own t of 8, apart from the 7 that the reply carried
            // under the same key.
            Assert.Equal(8, game.Server.Requests.Single(r => r.Command == "a").Parameters!.GetInt("t"));
        }
    }
}
