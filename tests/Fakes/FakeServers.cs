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

    public static FakeServers Start(FakeOptions options, TextWriter output)
    {
        var s = new FakeServers();
        if (options.GamePort is int gamePort)
        {
            s.Game = FakeGameServer.Start(new FakeGameOptions { Port = gamePort, Developer = options.Developer, Output = TextWriter.Synchronized(output) }, s.Accounts);
            s.running.Add(s.Game);
            output.WriteLine($"game: 127.0.0.1:{s.Game.Port}");
        }
        // The web API joins here.
        return s;
    }

    public void Dispose()
    {
        for (int i = running.Count - 1; i >= 0; i--) running[i].Dispose();
        running.Clear();
    }
}
