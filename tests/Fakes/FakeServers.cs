using Fakes.Accounts;
using Fakes.Game;

namespace Fakes;

/// <summary>The fakes one process runs; each server adds itself to <see cref="Start"/>.</summary>
public sealed class FakeServers : IDisposable
{
    private readonly List<IDisposable> running = new();

    /// <summary>The accounts every fake of this process shares.</summary>
    public AccountRegistry Accounts { get; } = new();
    public FakeGameServer? Game { get; private set; }
    /// <summary>The lobby handlers of the fake game server, when it runs.</summary>
    public FakeLobby? Lobby { get; private set; }
    /// <summary>The fake web API, when it runs.</summary>
    public Web.FakeWebApi? Web { get; private set; }

    public static FakeServers Start(FakeOptions options, TextWriter output)
    {
        var s = new FakeServers();
        if (options.GamePort is int gamePort)
        {
            s.Game = FakeGameServer.Start(new FakeGameOptions
            {
                Port = gamePort,
                Developer = options.Developer,
                Output = TextWriter.Synchronized(output),
                RankedCountdownFrom = options.RankedCountdown,
                RankedCountdownUsers = options.RankedUsers,
                RankedMatches = options.RankedMatches,
                FastPace = options.FastPace,
                MatchSeed = options.MatchSeed,
            }, s.Accounts);
            s.running.Add(s.Game);
            s.Lobby = FakeLobby.Install(s.Game);
            var game = s.Game;
            s.Accounts.AccountDeleted += name => { foreach (var u in game.Users.Where(u => u.Name.Equals(name, StringComparison.OrdinalIgnoreCase))) game.Drop(u); };
            output.WriteLine($"game: 127.0.0.1:{s.Game.Port}");
        }
        if (options.WebPort is { } webPort)
        {
            s.Web = global::Fakes.Web.FakeWebApi.Start(webPort, options.Scenario, s.Accounts);
            // The configuration it hands out names the game server of this process.
            if (s.Game is not null)
            {
                s.Web.GameServerPort = s.Game.Port;
                var web = s.Web;
                s.Game.MatchOpened += (room, accounts) => web.MatchPlayers[room] = [.. accounts];
            }
            s.running.Add(s.Web);
            output.WriteLine("web: " + s.Web.BaseAddress);
            output.WriteLine("collector: " + s.Web.BaseAddress.TrimEnd('/') + global::Fakes.Web.FakeWebApi.CollectorPrefix + "/ (problem reports, web log and its address lookup)");
            var received = TextWriter.Synchronized(output);
            s.Web.Collector.Received += line => received.WriteLine("collector: " + line);
            // Usage help for a person trying the fakes: the demo logins. Any other nickname
            // with a long enough password is created at its first login.
            foreach (var name in s.Accounts.SeedDemoAccounts()) output.WriteLine($"account: {name} {AccountRegistry.DemoPassword}");
            if (options.DemoFriends) output.WriteLine(SeedDemoFriends(s.Accounts));
            // The other login roads: a page address that logs the last demo account in, and the social token asked for.
            string demo = AccountRegistry.DemoNicknames[^1];
            output.WriteLine($"page: https://vantor.invalid/?access_token={s.Accounts.IssuePageToken(demo)} logs {demo} in");
            if (options.SocialToken is { } social)
            {
                s.Accounts.AddSocialToken(social);
                output.WriteLine("social token accepted: " + social);
            }
        }
        if (options.Clans == Clans.ClanDemo.Name) output.WriteLine(Clans.ClanDemo.Seed(s.Accounts));
        return s;
    }

    /// <summary>Friends to try: ANA and BETO are friends, CAIO has asked ANA.</summary>
    public static string SeedDemoFriends(AccountRegistry accounts)
    {
        accounts.AddBuddies("ANA", "BETO");
        accounts.AddFriendRequest("CAIO", "ANA");
        return "friends: ANA and BETO; CAIO asked ANA";
    }

    public void Dispose()
    {
        for (int i = running.Count - 1; i >= 0; i--) running[i].Dispose();
        running.Clear();
    }
}
