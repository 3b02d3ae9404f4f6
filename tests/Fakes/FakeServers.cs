namespace Fakes;

/// <summary>The fakes one process runs; each server adds itself to <see cref="Start"/>.</summary>
public sealed class FakeServers : IDisposable
{
    private readonly List<IDisposable> running = new();

    /// <summary>The fake web API, when it runs.</summary>
    public Web.FakeWebApi? Web { get; private set; }

    public static FakeServers Start(FakeOptions options, TextWriter output)
    {
        var s = new FakeServers();
        // The game server and the web API join here.
        if (options.WebPort is { } webPort)
        {
            // The configuration hands out the game server's port: set Web.GameServerPort once it runs.
            s.Web = global::Fakes.Web.FakeWebApi.Start(webPort, options.Scenario);
            s.running.Add(s.Web);
            output.WriteLine("web: " + s.Web.BaseAddress);
        }
        return s;
    }

    public void Dispose()
    {
        for (int i = running.Count - 1; i >= 0; i--) running[i].Dispose();
        running.Clear();
    }
}
