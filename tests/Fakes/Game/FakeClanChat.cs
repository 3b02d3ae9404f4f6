using System.Globalization;
using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// The clan chat rooms of the fake game server: "UCECC" {"PC": clan id} puts a member of that
/// action-set clan into room "C_" + id, made on demand with an empty chat log, and out of any
/// other clan chat room. Anyone else is only logged.
/// </summary>
public static class FakeClanChat
{
    public const string Command = "UCECC";
    public const string RoomPrefix = "C_";
    public const string ChatVariable = "RV_CL";
    public const string LinesKey = "PCL";

    private static readonly object Gate = new();

    public static void Install(FakeGameServer server) => server.OnZoneRequest(Command, r => Enter(server, r));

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
