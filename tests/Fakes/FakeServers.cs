namespace Fakes;

/// <summary>The fakes one process runs; each server adds itself to <see cref="Start"/>.</summary>
public sealed class FakeServers : IDisposable
{
    private readonly List<IDisposable> running = new();

    public static FakeServers Start(FakeOptions options, TextWriter output)
    {
        var s = new FakeServers();
        // The game server and the web API join here.
        _ = options;
        _ = output;
        return s;
    }

    public void Dispose()
    {
        for (int i = running.Count - 1; i >= 0; i--) running[i].Dispose();
        running.Clear();
    }
}
