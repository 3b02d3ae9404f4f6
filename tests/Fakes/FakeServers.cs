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
    /// <summary>The fake web API, when it runs.</summary>
    public Web.FakeWebApi? Web { get; private set; }

    public static FakeServers Start(FakeOptions options, TextWriter output)
    {
        var s = new FakeServers();
        if (options.GamePort is int gamePort)
        {
            s.Game = FakeGameServer.Start(new FakeGameOptions { Port = gamePort, Developer = options.Developer, Output = TextWriter.Synchronized(output) }, s.Accounts);
            s.running.Add(s.Game);
            FakeLobby.Install(s.Game);
            var game = s.Game;
            s.Accounts.AccountDeleted += name => { foreach (var u in game.Users.Where(u => u.Name.Equals(name, StringComparison.OrdinalIgnoreCase))) game.Drop(u); };
            output.WriteLine($"game: 127.0.0.1:{s.Game.Port}");
        }
        if (options.WebPort is { } webPort)
        {
            s.Web = global::Fakes.Web.FakeWebApi.Start(webPort, options.Scenario, s.Accounts);
            // The configuration it hands out names the game server of this process.
            if (s.Game is not null) s.Web.GameServerPort = s.Game.Port;
            s.running.Add(s.Web);
            output.WriteLine("web: " + s.Web.BaseAddress);
            // Usage help for a person trying the fakes: the demo logins. Any other nickname
            // with a long enough password is created at its first login.
            foreach (var name in s.Accounts.SeedDemoAccounts()) output.WriteLine($"account: {name} {AccountRegistry.DemoPassword}");
        }
        return s;
    }

    public void Dispose()
    {
        for (int i = running.Count - 1; i >= 0; i--) running[i].Dispose();
        running.Clear();
    }
}
