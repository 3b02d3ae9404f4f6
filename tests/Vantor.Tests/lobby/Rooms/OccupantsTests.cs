/*
 * Checks what the occupant kinds report through ISFSUser, and how GameRoomContext fills its fields
 * from a joined room. The first class builds occupants by hand from user variables or an SFSObject
 * and needs no connection. The second joins a room through OnlineRig and hands the room the client
 * received to SetRoom. The context, the local player's id and the bot count are static, so a test
 * sets the ones it depends on before it reads a result.
 */
using Multiplayer;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Rooms;

/// <summary>The seat occupants and the private room's shared context, in a fresh world each.</summary>
public sealed class OccupantsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so each gets its
    /// own host and disposes it afterwards.
    /// </summary>
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// An argument left null sets no variable at all, so a test can tell a missing variable from a
    /// zero one. The fixed 7 differs from the ids the tests pass, so an IdVantor of 42 can only
    /// have come from the variable.
    /// </summary>
    private static SFSUser RoomUser(string name, bool me = false, int? id = null, int? color = null, int? patent = null, string? avatar = null)
    {
        var u = new SFSUser(7, name, me);
        if (id is { } i) u.SetVariable(new SFSUserVariable("idVantor", i));
        if (color is { } c) u.SetVariable(new SFSUserVariable("color", c));
        if (patent is { } p) u.SetVariable(new SFSUserVariable("patente", p));
        if (avatar is not null) u.SetVariable(new SFSUserVariable("avatar", avatar));
        return u;
    }

    // What each kind reads: bot, user, id, colour, patent, name, avatar, me, ghost.
    public static TheoryData<string, bool, bool, int, int, int, string, string?, bool, bool> Kinds => new()
    {
        { "placeholder", true, false, 0, 1, 1, "", "", false, false },
        { "room user", false, true, 42, 3, 4, "ana", "a.png", true, false },
        { "room user without colour", false, true, 42, 0, 4, "ana", "a.png", true, false },
        // Read as a match's player reads a room user.
        { "room user without id, patent or avatar", false, true, -1, 2, 1, "ana", "", false, false },
        { "seat holder outside the room", false, true, 77, 5, 1, "BETO", "b.png", false, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_occupant_reads_what_it_holds(string kind, bool bot, bool user, int id, int color, int patent, string name, string? avatar, bool me, bool ghost)
    {
        // The last arm takes every label not named above it, so a mistyped label in Kinds would
        // silently build a PseudoUser. That user is given no patent, and its row expects 1.
        ISFSUser o = kind switch
        {
            "placeholder" => InitUser.Instance,
            "room user" => new MyGameServerUser(RoomUser("ana", me: true, id: 42, color: 3, patent: 4, avatar: "a.png")),
            "room user without colour" => new MyGameServerUser(RoomUser("ana", me: true, id: 42, patent: 4, avatar: "a.png")),
            "room user without id, patent or avatar" => new MyGameServerUser(RoomUser("ana", color: 2)),
            _ => new PseudoUser(SFSObject.NewInstance().PutInt("PIG", 77).PutInt("PColor", 5).PutText("n", "BETO").PutText("PA", "b.png")),
        };
        Assert.Equal((bot, user, id, color, patent, name, avatar, me, ghost),
            (o.IsBot, o.IsUser, o.IdVantor, o.IdColor, o.IdPatent, o.Name, o.Avatar, o.IsItMe, o.IsGhost));
    }

    [Fact]
    public void A_room_user_is_read_once_so_a_later_variable_shows_only_in_a_new_occupant()
    {
        var u = RoomUser("ana", id: 42, color: 1);
        var before = new MyGameServerUser(u);
        // The first occupant took colour 1 when it was constructed. Changing the same SFSUser to 4
        // leaves it at 1, and only the occupant built afterwards reads 4.
        u.SetVariable(new SFSUserVariable("color", 4));
        Assert.Equal(1, before.IdColor);
        Assert.Equal(4, new MyGameServerUser(u).IdColor);
        // A null user is a permitted argument and yields NoUserId instead of throwing.
        Assert.Equal(MyGameServerUser.NoUserId, MyGameServerUser.GetIdVantor(null));
        Assert.Equal(42, MyGameServerUser.GetIdVantor(u));
    }

    [Fact]
    public void Bots_count_down_from_minus_one_after_each_reset()
    {
        // The count is static, so without this reset the first id would depend on the bots made
        // earlier.
        MyBotUser.ResetCount();
        var first = new[] { new MyBotUser(), new MyBotUser(), new MyBotUser() };
        Assert.Equal(new[] { -1, -2, -3 }, first.Select(b => b.IdVantor));
        Assert.All(first, b => Assert.Equal(("BOT", true, false, 0), (b.Name, b.IsBot, ((ISFSUser)b).IsUser, b.IdPatent)));
        MyBotUser.ResetCount();
        var again = new MyBotUser();
        // Setting a colour leaves the bot's id alone: it is still -1, the first after the reset.
        again.SetColor(4);
        Assert.Equal((-1, 4), (again.IdVantor, again.IdColor));
    }

    [Fact]
    public void Only_the_occupant_with_the_owners_id_owns_the_room()
    {
        GameRoomContext.RoomOwnerId = 42;
        // The parameter is typed as the interface, so IsRoomOwner is read the same way for each
        // kind of occupant.
        static bool Owns(ISFSUser u) => u.IsRoomOwner;
        Assert.True(Owns(new MyGameServerUser(RoomUser("ana", id: 42))));
        Assert.False(Owns(new MyGameServerUser(RoomUser("beto", id: 43))));
        Assert.False(Owns(new PseudoUser(SFSObject.NewInstance().PutInt("PIG", 43))));
        Assert.False(Owns(InitUser.Instance));
    }

    [Fact]
    public void In_a_fresh_world_the_ally_switch_keeps_true_and_the_enemy_switch_false()
    {
        // Null marks an observer that was never called, so the assertion also proves that
        // subscribing delivers the kept value at once.
        bool? ally = null, enemy = null;
        GameRoomContext.PaintAllyTeamTexture.ObserveEventAndFireBuffer(v => ally = v);
        GameRoomContext.PaintEnemyTeamTexture.ObserveEventAndFireBuffer(v => enemy = v);
        Assert.Equal((true, false), (ally, enemy));
        // A switch that fires tells its observers.
        GameRoomContext.PaintEnemyTeamTexture.FireEvent(true);
        Assert.True(enemy);
    }
}

/// <summary>The context's room fields from a private room joined through the fake game server.</summary>
public sealed class RoomContextTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The variables go in when the room is created, before the user joins, so they belong to the
    /// room from the start. The join reaches the client through events, so the rig is driven until
    /// the client itself names P_9 as its last room.
    /// </summary>
    private ServerRoom Join(SFSObject variables)
    {
        var user = rig.Connect();
        var room = rig.Server.CreateRoom("P_9", variables);
        rig.Server.Join(user, room);
        rig.Drive(() => rig.Connection.sfs?.LastJoinedRoom?.Name == "P_9", "the room join");
        return rig.Connection.sfs!.LastJoinedRoom!;
    }

    [Fact]
    public void A_room_without_an_owner_reads_minus_one_and_nobody_owns_it()
    {
        Globals.playerIdVantorGames = 501;
        // The room carries neither an owner nor a colour list, so the owner falls back to -1 and
        // the colours to an empty list.
        GameRoomContext.SetRoom(Join(SFSObject.NewInstance().PutInt("RV_PS", 6)));
        Assert.Equal((-1, false, false), (GameRoomContext.RoomOwnerId, GameRoomContext.IsOwner, GameRoomContext.HasToSetupOwner));
        Assert.Empty(GameRoomContext.colors);
    }

    [Fact]
    public void The_owner_of_a_joined_room_has_to_take_a_seat_and_the_redirect_goes_with_the_room()
    {
        Globals.playerIdVantorGames = 501;
        // The owner variable equals the local player's id, 501, which makes both owner flags true.
        // The colours sit one level down, under "indexes", and keep their order.
        GameRoomContext.SetRoom(Join(SFSObject.NewInstance().PutInt("owner", 501)
            .PutObject("RV_COLORS", SFSObject.NewInstance().PutIntArray("indexes", new[] { 3, 1, 0 }))));
        Assert.Equal((501, true, true), (GameRoomContext.RoomOwnerId, GameRoomContext.IsOwner, GameRoomContext.HasToSetupOwner));
        Assert.Equal(new[] { 3, 1, 0 }, GameRoomContext.colors);
        // Set after SetRoom, so ClearRoom is the only room call between this and the null read
        // below.
        GameRoomContext.SetAddFriendRedirect(_ => true);
        GameRoomContext.ClearRoom();
        Assert.Null(GameRoomContext.AddFriendRedirect);
        // The other room fields keep their last values until the next room.
        Assert.Equal(501, GameRoomContext.RoomOwnerId);
    }
}
