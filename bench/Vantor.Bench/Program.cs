namespace Vantor.Bench;

/// <summary>
/// Runs one named benchmark and prints its figures as "metric: value" lines.
///   dotnet run -c Release --project bench/Vantor.Bench -- NAME [options]
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> benches = new(StringComparer.Ordinal)
    {
        ["engine-frame"] = ("one headless frame with 1,000 objects each updating one component", EngineFrameBench.Run),
        ["board-pick"] = ("one ray test against the 42 territory prisms of a board", BoardPickBench.Run),
        ["ui-frame"] = ("one headless frame of the widget gallery, idle and relaying out", UiFrameBench.Run),
        ["soak"] = ("bots-only matches over seat counts and seeds: finished, capped, stalled, refused, turns", BotSoakBench.Run),
        ["match-speed"] = ("one 6-bot classic match through the authority, time and allocations", MatchSpeedBench.Run),
        ["wire"] = ("game-server codec on a match start, and an extension round trip to the fake on loopback", WireBench.Run),
        ["startup"] = ("the game's start to its first frame and its peak memory, against a bare raylib window (needs a display)", StartupBench.Run),
        ["idle"] = ("processor use of the game left alone on one scene in a window (needs a display)", IdleBench.Run),
        ["bare-window"] = ("a raylib window that draws one frame and closes, with --drawn one rectangle in it (the start-up bench's other side)", WindowRuns.BareWindow),
        ["flood"] = ("worst frames of the home logged in to the fakes under buddy-event, command, request and public-message floods, a crowded room join and a long buddy list", FloodBench.Run),
        ["rest"] = ("a REST POST of the callback client answered by the fake web API on loopback, frames stepped", RestBench.Run),
    };

    public static void Register(string name, string about, Func<string[], int> run) => benches[name] = (about, run);

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var b))
        {
            Console.Error.WriteLine("usage: Vantor.Bench NAME [options]");
            foreach (var (name, (about, _)) in benches.OrderBy(p => p.Key)) Console.Error.WriteLine($"  {name,-16} {about}");
            return args.Length == 0 ? 2 : 1;
        }
        if (!Window.Contains(args[0]) && Environment.GetEnvironmentVariable(PrecompiledSwitch) != "0") return RunJitted(args);
        return b.Run(args[1..]);
    }

    // Benches that start windows measure the game as players run it; the rest measure steady code.
    private static readonly HashSet<string> Window = new(StringComparer.Ordinal) { "startup", "idle", "bare-window" };

    private const string PrecompiledSwitch = "DOTNET_ReadyToRun";

    /// <summary>
    /// With tiering off (so measured code is optimised from its first call), the framework's own
    /// ahead-of-time code is never compiled again: vector and matrix maths then run as the
    /// precompiled generic fallback, several times slower than the game runs them once warm. The
    /// steady benches run again in a child that compiles the framework with the JIT too.
    /// </summary>
    private static int RunJitted(string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[PrecompiledSwitch] = "0";
        using var child = System.Diagnostics.Process.Start(psi)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
