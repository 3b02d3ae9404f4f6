using System.Globalization;
using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// The clan chat rooms of the fake game server: "UCECC" {"PC": clan id} puts a member of that
/// action-set clan into room "C_" + id, made on demand with an empty chat log, and out of any
/// other clan chat room. Anyone else is only logged. "UCSCM" {"PCL": text} from a member in
/// such a room appends "NICK: text" to the room's log (the last <see cref="KeptLines"/> kept) and
/// sets "RV_CL" for the room; leaving the clan takes the user out of its room.
/// </summary>
public static class FakeClanChat
{
    public const string Command = "UCECC";
    public const string RoomPrefix = "C_";
    public const string ChatVariable = "RV_CL";
    public const string LinesKey = "PCL";
    public const string SendCommand = "UCSCM";
    public const int KeptLines = 50;

    private static readonly object Gate = new();

    public static void Install(FakeGameServer server)
    {
        server.OnZoneRequest(Command, r => Enter(server, r));
        server.OnRoomRequest(SendCommand, r => Say(server, r));
        server.Accounts.Clans.ActionMemberLeft += (userId, clanId) =>
        {
            if (server.FindRoom(RoomPrefix + clanId.ToString(CultureInfo.InvariantCulture)) is not { } room) return;
            foreach (var user in room.Users.Where(u => u.Account.AccountId == userId).ToList()) server.Remove(user, room);
        };
    }

    private static void Say(FakeGameServer server, FakeRequest r)
    {
        var room = r.Room;
        string text = r.Params.TryGetText(LinesKey, out var t) ? t : "";
        if (room is null || !room.Name.StartsWith(RoomPrefix, StringComparison.Ordinal) || !room.Users.Contains(r.User) || text.Length == 0)
        {
            server.Options.Output?.WriteLine($"clan chat: a line of {r.User.Name} to {room?.Name ?? "the zone"} refused");
            return;
        }
        var world = server.Accounts.Clans;
        bool member;
        lock (world.Gate)
            member = int.TryParse(room.Name.AsSpan(RoomPrefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int clanId)
                && world.Actions.Any(c => c.Id == clanId && c.Members.ContainsKey(r.User.Account.AccountId));
        if (!member)
        {
            server.Options.Output?.WriteLine($"clan chat: {r.User.Name} is no member of {room.Name}");
            return;
        }
        string[] lines;
        lock (Gate)
        {
            var log = room.Variables.GetObject(ChatVariable)?.GetTextArray(LinesKey) ?? Array.Empty<string>();
            lines = log.Append(r.User.Name + ": " + text).TakeLast(KeptLines).ToArray();
            server.SetRoomVariables(room, SFSObject.NewInstance().PutObject(ChatVariable, SFSObject.NewInstance().PutTextArray(LinesKey, lines)));
        }
    }

    private static void Enter(FakeGameServer server, FakeRequest r)
    {
        string text = r.Params.TryGetText("PC", out var pc) ? pc : "";
        var world = server.Accounts.Clans;
        bool member;
        lock (world.Gate)
            member = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int clanId)
                && world.Actions.Any(c => c.Id == clanId && c.Members.ContainsKey(r.User.Account.AccountId));
        if (!member)
        {
            server.Options.Output?.WriteLine($"clan chat: {r.User.Name} is no member of clan \"{text}\"");
            return;
        }
        string name = RoomPrefix + text;
        FakeRoom room;
        lock (Gate)
            room = server.FindRoom(name) ?? server.CreateRoom(name,
                SFSObject.NewInstance().PutObject(ChatVariable, SFSObject.NewInstance().PutTextArray(LinesKey, Array.Empty<string>())));
        foreach (var other in server.Rooms)
            if (other.Name.StartsWith(RoomPrefix, StringComparison.Ordinal) && other.Name != name && other.Users.Contains(r.User))
                server.Remove(r.User, other);
        if (!room.Users.Contains(r.User)) server.Join(r.User, room);
    }
}
