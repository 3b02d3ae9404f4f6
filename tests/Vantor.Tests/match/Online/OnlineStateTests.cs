/*
 * Builds a GameState directly from a list of room users, an own id, a play order, a board, an
 * objective id and a list of teams, with no connection or server. The helpers make users and board
 * entries in the keyed form the state reads, and the tests then compare players, teams, owners and
 * armies by idVantor. One test covers a room that holds the own user, the other a room that does
 * not.
 */
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.match.Online;

/// <summary>The match state built from the match room's users, as a start without player records builds it.</summary>
public sealed class OnlineStateTests : FreshWorldTest
{
    public OnlineStateTests() => World.SetMapType(MapType.CLASSIC);

    /// <summary>
    /// The "id" variable is kept 1000 above idVantor, so 7 also carries 1007, and a state that read
    /// the wrong one would fail the comparisons below.
    /// </summary>
    private static SFSUser User(int id, string name, int color)
    {
        var u = new SFSUser(id, name);
        u.SetVariable(new SFSUserVariable("idVantor", id));
        u.SetVariable(new SFSUserVariable("id", id + 1000));
        u.SetVariable(new SFSUserVariable("color", color));
        return u;
    }

    /// <summary>
    /// Territory t gets t + 1 armies, so Board(7, 8, 9, 9) yields armies 1, 2, 3, 4 and a shifted
    /// or swapped entry shows.
    /// </summary>
    private static SFSArray Board(params int[] owners)
    {
        var list = SFSArray.NewInstance();
        for (int t = 0; t < owners.Length; t++) list.AddObject(SFSObject.NewInstance().PutInt("t", t).PutInt("o", owners[t]).PutInt("a", t + 1));
        return list;
    }

    public static TheoryData<int[], int[], int[]> Teams => new()
    {
        // Room order 7, 8, 9; teams by room position, then players in the order "po" gives.
        { [1, 2, 3, 4, 5, 6], [9, 7, 8], [3, 1, 2] },
        { [4, 4, 5], [8, 9, 7], [4, 5, 4] },
        // A list shorter than the room: each player a team of its own, in room order.
        { [1], [7, 8, 9], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void Room_users_get_their_teams_by_room_position_and_play_in_the_given_order(int[] teams, int[] order, int[] expectedTeams)
    {
        Player.ResetProgressiveCount();
        var users = new List<SFSUser> { User(7, "a", 0), User(8, "b", 1), User(9, "c", 2) };
        var gs = new GameState(users, 8, order, Board(7, 8, 9, 9), 2, teams);
        Assert.Equal(order, gs.players.Select(p => p.idVantor));
        // Second row: user 8 sits at room position 1, 9 at 2 and 7 at 0, so teams [4, 4, 5] read
        // in play order 8, 9, 7 give 4, 5, 4.
        Assert.Equal(expectedTeams, gs.players.Select(p => p.TeamId));
        Assert.Equal(8, gs.thisPlayer!.idVantor);
        Assert.Equal(2, gs.thisPlayer.objective?.id);
        Assert.Equal(new[] { 7, 8, 9, 9 }, gs.territoryStates.Select(s => s.owner!.idVantor));
        Assert.Equal(new[] { 1, 2, 3, 4 }, gs.territoryStates.Select(s => s.amountArmy));
    }

    [Fact]
    public void A_room_user_start_without_the_own_user_is_a_spectators_and_skips_order_ids_without_a_user()
    {
        var users = new List<SFSUser> { User(7, "a", 0), User(8, "b", 1) };
        var gs = new GameState(users, 99, [8, 42, 7], Board(7, 8), 1, [1, 2, 3, 4, 5, 6]);
        Assert.Same(Player.SPECTATOR, gs.thisPlayer);
        Assert.Equal(new[] { 8, 7 }, gs.players.Select(p => p.idVantor));
    }
}
