using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// "clanInvite" {"n": nickname}: tells that player's connection that an older clan invited
/// him, only when the sender moderates an older clan holding a pending invitation for that
/// nickname. Anything else is logged and dropped, so no client can raise another's alert.
/// </summary>
public static class FakeOlderClanInvite
{
    public const string Command = "clanInvite";

    public static void Install(FakeGameServer server) => server.OnZoneRequest(Command, r => Relay(server, r));

    private static void Relay(FakeGameServer server, FakeRequest r)
    {
        string nickname = r.Params.TryGetText("n", out var n) ? n : "";
        var invited = server.Accounts.Find(nickname);
        var world = server.Accounts.Clans;
        bool real = false;
        if (invited is not null)
            lock (world.Gate)
                real = world.Older.Any(c =>
                    c.Members.TryGetValue(r.User.Account.AccountId, out var me) && me is { Moderator: true, Status: 2 }
                    && c.Members.TryGetValue(invited.AccountId, out var them) && them.Status == 1);
        var to = real ? server.FindUser(invited!.Nickname) : null;
        if (to is null)
        {
            server.Options.Output?.WriteLine($"clan invite: {r.User.Name} -> \"{nickname}\" dropped ({(real ? "not online" : "no pending invitation of a clan the sender moderates")})");
            return;
        }
        // The alert carries nothing of the sender's words.
        server.Send(to, Command);
    }
}
