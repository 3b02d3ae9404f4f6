using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// The lobby side of the fake game server: the ranked queues, private rooms, leaving a room,
/// direct messages, and scripted pushes of the lobby replies. It spells every command, key and
/// room prefix itself. The ranked countdown, the private room's seat rules and the match are
/// not played here.
/// </summary>
public sealed class FakeLobby
{
    public const int TurnDuration = 120;
    public const int ClassicSeats = 6;
    public const int RomanSeats = 4;

    private readonly FakeGameServer server;
    private int nextRanked, nextPrivate;

    private FakeLobby(FakeGameServer server) => this.server = server;

    /// <summary>Registers the lobby handlers on a server.</summary>
    public static FakeLobby Install(FakeGameServer server)
    {
        var lobby = new FakeLobby(server);
        foreach (var cmd in new[] { "playRanked", "playRankedReward", "classicoPlayRankedTournament" })
            server.OnZoneRequest(cmd, r => lobby.JoinRanked(r.User, roman: false));
        foreach (var cmd in new[] { "romaPlayRanked", "romaPlayRankedReward", "romaPlayRankedTournament" })
            server.OnZoneRequest(cmd, r => lobby.JoinRanked(r.User, roman: true));
        foreach (var cmd in new[] { "createPrivate", "createPrivateReward" })
            server.OnZoneRequest(cmd, r => lobby.CreatePrivate(r.User, roman: false));
        foreach (var cmd in new[] { "romaCreatePrivate", "romaCreatePrivateReward" })
            server.OnZoneRequest(cmd, r => lobby.CreatePrivate(r.User, roman: true));
        foreach (var cmd in new[] { "joinPrivate", "joinPrivateReward" })
            server.OnZoneRequest(cmd, r => lobby.JoinPrivate(r));
        server.OnZoneRequest("exitRoom", r => lobby.ExitRoom(r.User));
        server.OnZoneRequest("UCSDM", lobby.RelayDirectMessage);
        server.OnRoomRequest("UCSDM", lobby.RelayDirectMessage);
        // Developer runs only (the server refuses "DEBUG_" otherwise): the territory list comes back as sent.
        server.OnRoomRequest("DEBUG_stsl", r => r.Reply("DEBUG_stsl", SFSObject.NewInstance().PutArray("t", r.Params.GetArray("t") ?? new SFSArray())));
        return lobby;
    }

    private static bool IsRanked(FakeRoom room, bool roman) =>
        roman ? room.Name.StartsWith("ROMA_R_", StringComparison.Ordinal) : room.Name.StartsWith("R_", StringComparison.Ordinal);

    private static bool IsPrivate(FakeRoom room) =>
        room.Name.StartsWith("P_", StringComparison.Ordinal) || room.Name.StartsWith("ROMA_P_", StringComparison.Ordinal);

    private void JoinRanked(FakeUser user, bool roman)
    {
        int seats = roman ? RomanSeats : ClassicSeats;
        var room = server.Rooms.FirstOrDefault(r => IsRanked(r, roman) && r.Users.Count < seats)
            ?? server.CreateRoom((roman ? "ROMA_R_" : "R_") + ++nextRanked, SFSObject.NewInstance().PutInt("turnDuration", TurnDuration));
        server.Join(user, room);
    }

    private void CreatePrivate(FakeUser user, bool roman)
    {
        int seats = roman ? RomanSeats : ClassicSeats;
        var colors = SFSObject.NewInstance();
        for (int i = 0; i < seats; i++) colors.PutInt(i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
        var vars = SFSObject.NewInstance()
            .PutText("owner", user.Name)
            .PutObject("RV_COLORS", colors)
            .PutInt("RV_PS", seats)
            .PutObject("RV_UA", SFSObject.NewInstance().PutText("0", user.Name))
            .PutBool("RV_CS", false);
        var room = server.CreateRoom((roman ? "ROMA_P_" : "P_") + ++nextPrivate, vars);
        server.Join(user, room);
    }

    private void JoinPrivate(FakeRequest r)
    {
        string name = r.Params.GetText("r");
        var room = server.FindRoom(name);
        if (room is null || !IsPrivate(room))
        {
            r.Reply("serverUniversalError", SFSObject.NewInstance().PutText("errorCode", "404").PutText("errorText", $"A sala {name} não existe."));
            return;
        }
        server.Join(r.User, room);
    }

    /// <summary>Out of the user's last joined room; everyone in it, the user too, hears it.</summary>
    private void ExitRoom(FakeUser user)
    {
        var room = server.Read(() => user.JoinedRooms.LastOrDefault());
        if (room is not null) server.Remove(user, room);
    }

    // The sender is the name the connection logged in with, never what the request claims.
    private void RelayDirectMessage(FakeRequest r)
    {
        var to = server.FindUser(r.Params.GetText("n"));
        if (to is null) return;
        server.Send(to, "UCSDM", SFSObject.NewInstance().PutText("PM", r.Params.GetText("PM")).PutText("n", r.User.Name));
    }

    // ---------- Scripted pushes ----------

    public void Countdown(FakeUser user, int seconds) => server.Send(user, "cdu", SFSObject.NewInstance().PutInt("cd", seconds));
    public void InWaitList(FakeUser user, int position) =>
        server.Send(user, "inWaitList", SFSObject.NewInstance().PutText("position", position.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public void SlotExitWaitList(FakeUser user) => server.Send(user, "slotExitWaitList");
    public void ConfirmExitWaitList(FakeUser user) => server.Send(user, "confirmExitWaitList");
    public void ErrorJoinRoom(FakeUser user) => server.Send(user, "errorJoinRoom");
    public void ServerUniversalError(FakeUser user, string code, string text) =>
        server.Send(user, "serverUniversalError", SFSObject.NewInstance().PutText("errorCode", code).PutText("errorText", text));
    public void CanReconnect(FakeUser user, string roomName, bool spectator = false) =>
        server.Send(user, spectator ? "canReconnectSpectator" : "canReconnect", SFSObject.NewInstance().PutText("roomName", roomName));
    public void CantReconnect(FakeUser user) => server.Send(user, "cantReconnect");
    public void Achievement(FakeUser user, int id, bool roman) => server.Send(user, roman ? "aur" : "au", SFSObject.NewInstance().PutInt("id", id));
    public void ClanInvite(FakeUser user) => server.Send(user, "clanInvite");
    public void CancelInvite(FakeUser user) => server.Send(user, "IC_CI");
}
