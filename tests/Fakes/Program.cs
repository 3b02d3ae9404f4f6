namespace Fakes;

/// <summary>
/// Runs the loopback fakes of the game server and the web API in one process, for a person
/// trying the online roads on one machine. Tests host the same servers in their own process.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--feed-send")) return FeedSend(args);
        if (args.Contains("--e2e")) return E2e.E2eRunner.Run(args, Console.Out, Console.Error);
        var options = FakeOptions.Parse(args, Console.Error);
        if (options is null) return 2;
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        var servers = FakeServers.Start(options, Console.Out);
        try { stop.Token.WaitHandle.WaitOne(); }
        finally { servers.Dispose(); }
        return 0;
    }

    /// <summary>--feed-send HOST:PORT [--seed N]: plays a seeded bots-only match into the test scene's feed.</summary>
    private static int FeedSend(string[] args)
    {
        string? target = null;
        ulong seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--feed-send" && i + 1 < args.Length) target = args[++i];
            else if (args[i] == "--seed" && i + 1 < args.Length && ulong.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong s)) { seed = s; i++; }
            else
            {
                Console.Error.WriteLine("usage: --feed-send HOST:PORT [--seed N]");
                return 2;
            }
        }
        int colon = target?.LastIndexOf(':') ?? -1;
        if (target is null || colon <= 0 || !int.TryParse(target[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            Console.Error.WriteLine("--feed-send needs HOST:PORT");
            return 2;
        }
        return Vantor.devtools.FeedSender.Run(target[..colon], port, seed, Console.Out, Console.Error);
    }
}

public sealed class FakeOptions
{
    /// <summary>Port of the fake game server; 0 picks a free one, null runs none.</summary>
    public int? GamePort { get; set; } = 0;
    /// <summary>Port of the fake web API; 0 picks a free one, null runs none.</summary>
    public int? WebPort { get; set; } = 0;
    public bool Developer { get; set; }
    /// <summary>Matches as fast as the rules go (end-to-end runs) instead of a person's pace.</summary>
    public bool FastPace { get; set; }
    /// <summary>The ranked countdown's end starts a match (the command line's runs; the lobby's tests only count).</summary>
    public bool RankedMatches { get; set; }
    /// <summary>A named set of scripted replies a person can look at ("blocked", "update").</summary>
    public string? Scenario { get; set; }
    /// <summary>A named clan seed over the demo accounts ("demo").</summary>
    public string? Clans { get; set; }
    /// <summary>A social login's token the nickname step will accept.</summary>
    public string? SocialToken { get; set; }
    /// <summary>Where a ranked room's countdown starts, and how many users it needs to run.</summary>
    public int RankedCountdown { get; set; } = 10;
    public int RankedUsers { get; set; } = 2;
    /// <summary>The seed of the matches the fake game server runs; without one each match draws its own.</summary>
    public ulong? MatchSeed { get; set; }
    /// <summary>Seeds the demo friends: ANA and BETO are friends, CAIO has asked ANA. A person's run has them; tests seed their own.</summary>
    public bool DemoFriends { get; set; }

    public static FakeOptions? Parse(string[] args, TextWriter errors)
    {
        var o = new FakeOptions { DemoFriends = true, RankedMatches = true };
        bool gameAsked = false, webAsked = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--game-port":
                    if (!TryPort(Next(), out int gp)) { errors.WriteLine("--game-port needs a port (0 = any free port)"); return null; }
                    o.GamePort = gp; gameAsked = true; break;
                case "--web-port":
                    if (!TryPort(Next(), out int wp)) { errors.WriteLine("--web-port needs a port (0 = any free port)"); return null; }
                    o.WebPort = wp; webAsked = true; break;
                case "--developer": o.Developer = true; break;
                case "--pace":
                    switch (Next())
                    {
                        case "real": o.FastPace = false; break;
                        case "fast": o.FastPace = true; break;
                        default: errors.WriteLine("--pace needs real or fast"); return null;
                    }
                    break;
                case "--scenario":
                    o.Scenario = Next();
                    if (o.Scenario is null) { errors.WriteLine("--scenario needs a name"); return null; }
                    break;
                case "--clans":
                    o.Clans = Next();
                    if (o.Clans != Fakes.Clans.ClanDemo.Name) { errors.WriteLine("--clans needs demo"); return null; }
                    break;
                case "--social-token":
                    o.SocialToken = Next();
                    if (string.IsNullOrEmpty(o.SocialToken)) { errors.WriteLine("--social-token needs a token"); return null; }
                    break;
                case "--ranked-countdown":
                    if (!int.TryParse(Next(), out int from) || from < 0) { errors.WriteLine("--ranked-countdown needs a number of seconds"); return null; }
                    o.RankedCountdown = from; break;
                case "--seed":
                    if (!ulong.TryParse(Next(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong seed)) { errors.WriteLine("--seed needs a whole number"); return null; }
                    o.MatchSeed = seed; break;
                case "--ranked-users":
                    if (!int.TryParse(Next(), out int users) || users < 1) { errors.WriteLine("--ranked-users needs a number of users, 1 or more"); return null; }
                    o.RankedUsers = users; break;
                default: errors.WriteLine($"unknown option {a}"); return null;
            }
        }
        // Naming one server's port alone runs that server alone.
        if (gameAsked && !webAsked) o.WebPort = null;
        if (webAsked && !gameAsked) o.GamePort = null;
        return o;
    }

    private static bool TryPort(string? s, out int port) =>
        int.TryParse(s, out port) && port is >= 0 and <= 65535;
}
