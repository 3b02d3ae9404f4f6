using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// The friends side of the fake game server: friend requests kept per account in the registry,
/// their answers, and game invitations into a private room's seat. "add" asks, or befriends when
/// the other had asked already; "remove" ends a friendship, withdraws a sent request or refuses a
/// received one. Asking oneself, a friend, again, or a name nobody has is answered "e". Runs
/// under the server's lock.
/// </summary>
public sealed class FakeFriends
{
    private readonly FakeGameServer server;
    private readonly FakeLobby lobby;
    // Invitations on their way: invitee's nickname to the room and seat kept for it.
    private readonly Dictionary<string, (FakePrivateRoom Room, string Inviter, bool Joined)> invitations = new(StringComparer.OrdinalIgnoreCase);
    // Refused requests, asker then refuser: they stay on the asker's screen until it removes them.
    private readonly HashSet<(string From, string To)> refused = new();

    private FakeFriends(FakeGameServer server, FakeLobby lobby)
    {
        this.server = server;
        this.lobby = lobby;
    }

    public static FakeFriends Install(FakeGameServer server, FakeLobby lobby)
    {
        var f = new FakeFriends(server, lobby);
        server.OnZoneRequest("add", f.Add);
        server.OnZoneRequest("remove", f.Remove);
        server.OnZoneRequest("answer", f.Answer);
        server.OnRoomRequest("USITP", f.Invite);
        server.RoomUsersChanged += f.OnRoomUsersChanged;
        return f;
    }

    private static SFSObject Error(string message) => SFSObject.NewInstance().PutText("e", message);

    private SFSObject Entry(string nickname)
    {
        var a = server.Accounts.Find(nickname);
        return SFSObject.NewInstance().PutInt("i", a?.IdVantor ?? 0).PutText("n", a?.Nickname ?? nickname).PutText("a", a?.Avatar ?? "");
    }

    private bool AreFriends(string a, string b) => server.Accounts.BuddiesOf(a).Contains(b, StringComparer.OrdinalIgnoreCase);

    private static bool Asked(IEnumerable<Fakes.Accounts.FriendRequest> requests, string from, string to) =>
        requests.Any(r => r.From.Equals(from, StringComparison.OrdinalIgnoreCase) && r.To.Equals(to, StringComparison.OrdinalIgnoreCase));

    private void Add(FakeRequest r)
    {
        string me = r.User.Name;
        var other = server.Accounts.Find(r.Params.GetText("n"));
        if (other is null) { r.Reply("e", Error("Usuário não encontrado")); return; }
        if (other.Nickname.Equals(me, StringComparison.OrdinalIgnoreCase)) { r.Reply("e", Error("Não pode adicionar a si mesmo")); return; }
        if (AreFriends(me, other.Nickname)) { r.Reply("e", Error("Usuário já é amigo")); return; }
        var accounts = server.Accounts;
        if (Asked(accounts.RequestsSentBy(me), me, other.Nickname)) { r.Reply("e", Error("Convite já enviado")); return; }
        if (Asked(accounts.RequestsReceivedBy(me), other.Nickname, me))
        {
            accounts.RemoveFriendRequest(other.Nickname, me);
            server.PushBuddyAdd(me, other.Nickname);
            return;
        }
        refused.Remove((me.ToUpperInvariant(), other.Nickname.ToUpperInvariant()));
        accounts.AddFriendRequest(me, other.Nickname);
        r.Reply("is", Entry(other.Nickname));
        if (server.FindUser(other.Nickname) is { } online) server.Send(online, "ir", Entry(me));
    }

    private void Remove(FakeRequest r)
    {
        string me = r.User.Name;
        var other = server.Accounts.Find(r.Params.GetText("n"));
        if (other is null) { r.Reply("e", Error("Usuário não encontrado")); return; }
        var accounts = server.Accounts;
        int myId = r.User.Account.IdVantor;
        if (AreFriends(me, other.Nickname))
        {
            server.PushBuddyRemove(me, other.Nickname);
            return;
        }
        var peer = server.FindUser(other.Nickname);
        if (refused.Remove((me.ToUpperInvariant(), other.Nickname.ToUpperInvariant())))
        {
            r.Reply("r", SFSObject.NewInstance().PutInt("i", other.IdVantor).PutInt("requesterId", myId));
            return;
        }
        if (accounts.RemoveFriendRequest(me, other.Nickname))
        {
            // Withdrawn: gone from both sides.
            r.Reply("r", SFSObject.NewInstance().PutInt("i", other.IdVantor).PutInt("requesterId", myId));
            if (peer is not null) server.Send(peer, "r", SFSObject.NewInstance().PutInt("i", myId).PutInt("requesterId", 0));
            return;
        }
        if (accounts.RemoveFriendRequest(other.Nickname, me))
        {
            // Refused: the asker's request stays on its screen, marked.
            refused.Add((other.Nickname.ToUpperInvariant(), me.ToUpperInvariant()));
            r.Reply("r", SFSObject.NewInstance().PutInt("i", other.IdVantor).PutInt("requesterId", myId));
            if (peer is not null) server.Send(peer, "r", SFSObject.NewInstance().PutInt("i", myId).PutInt("requesterId", myId));
            return;
        }
        r.Reply("e", Error("Não há amizade nem convite"));
    }

    private void Invite(FakeRequest r)
    {
        var room = r.Room is null ? null : lobby.PrivateRoom(r.Room);
        if (room is null || room.Owner != r.User) { r.Reply("e", Error("Só o dono da sala convida")); return; }
        string name = r.Params.GetText("n");
        var friend = server.FindUser(name);
        if (friend is null || !AreFriends(r.User.Name, friend.Name)) { r.Reply("e", Error("Amigo não está online")); return; }
        if (room.Room.Users.Contains(friend)) { r.Reply("e", Error("Amigo já está na sala")); return; }
        if (!room.SeatGhost(friend, r.Params.GetInt("index"), r.Params.GetBool("PIS"))) { r.Reply("e", Error("Lugar ocupado")); return; }
        invitations[friend.Name] = (room, r.User.Name, false);
        server.Send(friend, "invite", SFSObject.NewInstance().PutText("b", r.User.Name).PutText("r", room.Room.Name));
    }

    // The answering player is the connection's, never what the request claims.
    private void Answer(FakeRequest r)
    {
        if (!invitations.TryGetValue(r.User.Name, out var invitation)) return;
        bool accepted = r.Params.GetBool("PAOD");
        if (server.FindUser(invitation.Inviter) is { } inviter)
            server.Send(inviter, "answer", SFSObject.NewInstance().PutInt("i", r.User.Account.IdVantor), invitation.Room.Room);
        // A yes goes out after the join, which took the kept seat already.
        invitations.Remove(r.User.Name);
        if (!accepted && !invitation.Joined) invitation.Room.DropGhost(r.User.Account.IdVantor);
    }

    /// <summary>An invitee who joins takes its seat; an inviter who leaves takes its invitations back.</summary>
    private void OnRoomUsersChanged(FakeRoom room)
    {
        foreach (var (invitee, invitation) in invitations.ToList())
        {
            if (invitation.Room.Room != room || invitation.Joined) continue;
            var user = server.FindUser(invitee);
            if (user is not null && room.Users.Contains(user))
            {
                invitations[invitee] = invitation with { Joined = true };
                continue;
            }
            if (room.Users.Any(u => u.Name.Equals(invitation.Inviter, StringComparison.OrdinalIgnoreCase))) continue;
            invitations.Remove(invitee);
            invitation.Room.DropGhost(user?.Account.IdVantor ?? server.Accounts.Find(invitee)?.IdVantor ?? 0);
            if (user is not null) server.Send(user, "IC_CI");
        }
    }
}
