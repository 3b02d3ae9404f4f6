using System.Globalization;
using Engine;
using Engine.Backends;

namespace Vantor;

/// <summary>
/// Start-up switches:
///   (none)          open the window and play
///   --headless      run without a window; with --frames N stop after N frames of 1/60 s
///   --frames N      in the window too: draw N frames, then exit
///   --scene NAME    start in that scene
///   --smoke DIR     with --developer: open the window, walk the scripted screens, write PNGs into DIR, exit
///   --only A,B      with --smoke: only the screens whose file names start so (and the ones that follow on them)
///   --window WxH    open the window at this size (by default one that fits the monitor; the smoke run's is 1280x720)
///   --developer     make the developer tools reachable
///   --api URL       with --developer: send the version check to this address (the fakes'), http only on loopback;
///                   the problem reports and the web log go to the same host's /collector/
///   --feed-port N   with --developer: the test scene's feed listens on this loopback port (default 8052)
///   --seed N        seed the match random source, for reproducible offline matches
///   --lang pt|en    take this as the device language instead of the system's
///   --startup-times with --developer: print the milliseconds from the process's start to the window, the
///                   boot, the first frame's update, the first frame drawn and the window closed
///   --bench-frames N --map classic|roma [--scene NAME] [--bench-fov DEG] [--bench-direct]
///                   with --developer: time N frames of the full board in the window while the camera pans, print the
///                   figures; --bench-direct draws the board afresh every frame instead of from its kept picture
///   --ads grant|fail|never|slow:N
///                   with --developer: every ad loads on the next frame, every load fails, no load ends,
///                   or loads end after N seconds
///   --store fake    with --developer: the purchase store has a table of products that buy at once
///   --autoplay --map classic|roma --bots N
///                   with --developer: tap through the screens into a local match of one human and N bots,
///                   play the human seat to the end, come back to the mode choice, print the winner
///   --page-url URL  with --developer: the page address a web build's token login reads
///   --social-token T
///                   with --developer: the login panel opens on the nickname step of a social login with this token
///   --autoplay --online --user NAME --password PASS [--map classic|roma] [--play ROAD]
///                   with --developer and --api: tap through the title, the map, the online road and
///                   the login form, wait for the unlocked home, then follow the road (default "home")
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Taken first, so the marks count from the earliest moment the game's code runs.
        var times = Array.IndexOf(args, "--startup-times") >= 0 ? new devtools.StartupTimes() : null;
        int code = Run(args, null, times);
        times?.Mark("closed");
        times?.Print(Console.Out);
        return code;
    }

    /// <summary>A start with these folders in place of the player's own (tests run the game so).</summary>
    public static int Run(string[] args, FolderSet? folders) => Run(args, folders, null);

    internal static int Run(string[] args, FolderSet? folders, devtools.StartupTimes? times)
    {
        LaunchOptions opts;
        try { opts = LaunchOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (opts.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (opts.BenchFrames is not null)
        {
            if (!opts.Developer)
            {
                Console.Error.WriteLine("--bench-frames needs --developer");
                return 2;
            }
            return devtools.BoardBench.Run(opts);
        }
        if (opts.StartupTimes && !opts.Developer)
        {
            Console.Error.WriteLine("--startup-times needs --developer");
            return 2;
        }
        if (opts.Api is not null && !opts.Developer)
        {
            Console.Error.WriteLine("--api needs --developer");
            return 2;
        }
        if (opts.FeedPort is not null && !opts.Developer)
        {
            Console.Error.WriteLine("--feed-port needs --developer");
            return 2;
        }
        if (opts.SmokeDir is not null && !opts.Developer)
        {
            Console.Error.WriteLine("--smoke needs --developer");
            return 2;
        }
        if (opts.Ads is not null && !opts.Developer)
        {
            Console.Error.WriteLine("--ads needs --developer");
            return 2;
        }
        if (opts.ClanBackend is not null && !opts.Developer)
        {
            Console.Error.WriteLine("--clan-backend needs --developer");
            return 2;
        }
        if (opts.Store is not null && !opts.Developer)
        {
            Console.Error.WriteLine("--store needs --developer");
            return 2;
        }
        if ((opts.PageUrl is not null || opts.SocialToken is not null) && !opts.Developer)
        {
            Console.Error.WriteLine("--page-url and --social-token need --developer");
            return 2;
        }
        if (opts.Autoplay && !opts.Developer)
        {
            Console.Error.WriteLine("--autoplay needs --developer");
            return 2;
        }
        if ((opts.Online || opts.User is not null || opts.Password is not null || opts.Play is not null) && !opts.Autoplay)
        {
            Console.Error.WriteLine("--online, --user, --password and --play go with --autoplay");
            return 2;
        }
        if (opts.Online && (opts.Api is null || opts.User is null || opts.Password is null))
        {
            Console.Error.WriteLine("--autoplay --online needs --api, --user and --password");
            return 2;
        }
        if (opts.Play is { } road && !devtools.OnlineAutoplay.Roads.Contains(road))
        {
            Console.Error.WriteLine($"unknown road {road}; roads: {string.Join(", ", devtools.OnlineAutoplay.Roads)}");
            return 2;
        }
        return opts.SmokeDir is not null ? SmokeRun.Run(opts) : Play(opts, folders, times);
    }

    /// <summary>The frame cap of a headless autoplay run without --frames: hours of play at 1/60 s.</summary>
    public const int AutoplayFrames = 5_000_000;

    private static void RunFrames(EngineHost host, LaunchOptions opts, bool autoplay, devtools.StartupTimes? times = null)
    {
        if (opts.Headless)
        {
            int frames = opts.Frames ?? (autoplay ? AutoplayFrames : 600);
            for (int i = 0; i < frames && !host.QuitRequested; i++)
            {
                host.Step(1f / 60f);
                if (i == 0) times?.Mark("first_frame");
            }
            host.Quit();
        }
        else if (opts.Frames is { } windowFrames)
        {
            // A fixed number of frames in the real window, then out (start-up timing, scripted runs).
            for (int i = 0; i < windowFrames && !host.QuitRequested; i++)
            {
                host.RunFrame();
                if (i == 0) times?.Mark("first_frame");
            }
            host.Quit();
        }
        else host.Run();
    }

    // What the first frame needs and no window waits on, read on a worker while the window opens:
    // the fonts' metrics, and the system's random source (its library loads on first use).
    private static void WarmUp(string assets) => Task.Run(() =>
    {
        try
        {
            Engine.Ui.FontLibrary.Face(assets, FontStyle.Regular);
            Engine.Ui.FontLibrary.Face(assets, FontStyle.Bold);
            System.Security.Cryptography.RandomNumberGenerator.GetInt32(2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // The boot reads them again and reports what fails there.
        }
    });

    private static int Play(LaunchOptions opts, FolderSet? folders, devtools.StartupTimes? times)
    {
        times?.Mark("runtime_ready");
        // A scripted run plays in folders of its own, never in the player's.
        using var scratch = opts.Autoplay && folders is null ? new ScratchFolders("autoplay") : null;
        if (!opts.Headless) WarmUp((folders ?? scratch?.Set ?? new FolderSet()).AssetsPath);
        IBackend backend = opts.Headless ? new HeadlessBackend()
            : new RaylibBackend(opts.Window is { } size ? new RaylibOptions { Width = size.Width, Height = size.Height } : new RaylibOptions { FitMonitor = true });
        var hostOptions = new EngineHostOptions { Backend = backend, Developer = opts.Developer, Language = opts.Language, Folders = folders ?? scratch?.Set };
        ScriptedInput? script = null;
        EngineHost? opened = null;
        if (backend is RaylibBackend window && opts.Scene is null)
        {
            // The host is built and the start-up scene laid out on a worker while this thread,
            // which holds the window, has the renderer build its drawing routine: each is a good
            // part of the start. Nothing there draws or uploads until the first frame, here,
            // after both; the scene's fonts are drawn on workers meanwhile.
            times?.Mark("window");
            var boot = Task.Run(() =>
            {
                opened = new EngineHost(hostOptions);
                try
                {
                    if (opts.Autoplay) script = devtools.Autoplay.AddInput(opened);
                    Boot.Start(opened, opts);
                    // Laid out once ahead, the screen's text sizes are known: their fonts are drawn now.
                    Engine.Ui.Canvas.PrepareCanvases();
                }
                finally
                {
                    EngineHost.ClearCurrent();
                }
            });
            window.WarmUpDrawing();
            try { boot.GetAwaiter().GetResult(); }
            catch
            {
                opened?.Dispose();
                throw;
            }
            opened!.MakeCurrent();
        }
        using var host = opened ?? new EngineHost(hostOptions);
        if (opened is null)
        {
            times?.Mark("window");
            if (opts.Autoplay) script = devtools.Autoplay.AddInput(host);
            Boot.Start(host, opts);
        }
        // A scripted run reports its own outcome last; the overlay lines are for a run driven from outside.
        if (!opts.Autoplay) host.AddSystem(FramePhase.EndOfFrame, new OverlayReport(Console.Out));
        if (times is not null)
        {
            times.Mark("boot");
            host.AddSystem(FramePhase.BeforeDraw, new devtools.StartupTimes.FirstDraw(times));
        }
        var map = opts.Map == "roma" ? Zolt.MapType.ROMA : Zolt.MapType.CLASSIC;
        if (script is not null && opts.Online)
        {
            devtools.RoadAgent.Seed = opts.Seed;
            var online = devtools.OnlineAutoplay.Begin(script, map, opts.User ?? "", opts.Password ?? "", opts.Play ?? "home");
            RunFrames(host, opts, autoplay: true);
            if (online.Outcome is null)
            {
                Console.Error.WriteLine("online: stopped before the run ended");
                return 1;
            }
            return online.ExitCode;
        }
        var autoplay = script is null ? null : devtools.Autoplay.Begin(script, map, opts.Bots);
        RunFrames(host, opts, autoplay is not null, times);
        if (autoplay is not null && autoplay.Outcome is null)
        {
            Console.Error.WriteLine("autoplay: stopped before the run ended: " + devtools.Autoplay.Where());
            return 1;
        }
        return autoplay?.ExitCode ?? 0;
    }
}

public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? SmokeDir { get; init; }
    /// <summary>File-name prefixes of the smoke screens to take; none means all.</summary>
    public string[] SmokeOnly { get; init; } = [];
    public (int Width, int Height)? Window { get; init; }
    public bool Developer { get; init; }
    /// <summary>The version check's start address of a developer run, in place of the build's.</summary>
    public string? Api { get; init; }
    public ulong? Seed { get; init; }
    /// <summary>The loopback port of the test scene's feed.</summary>
    public int? FeedPort { get; init; }
    public SystemLanguage? Language { get; init; }
    public bool Help { get; init; }
    public bool StartupTimes { get; init; }
    public int? BenchFrames { get; init; }
    /// <summary>The board bench's field of view while it pans (zoomed in, a pan crosses more of the board).</summary>
    public float? BenchFov { get; init; }
    public bool BenchDirect { get; init; }
    public string Map { get; init; } = "classic";
    public bool Autoplay { get; init; }
    /// <summary>What a rewarded video does in a developer run.</summary>
    public (DesktopAdService.LoadMode Mode, double Seconds)? Ads { get; init; }
    /// <summary>"fake": the developer run's purchase store has a product table.</summary>
    public string? Store { get; init; }
    /// <summary>The bot seats of an autoplay run, beside its one human seat.</summary>
    public int Bots { get; init; } = 2;
    /// <summary>An autoplay run of the online road, with these credentials, along this road.</summary>
    public bool Online { get; init; }
    public string? User { get; init; }
    public string? Password { get; init; }
    public string? Play { get; init; }
    /// <summary>A developer run's clan back end ("old" or "new") for this run, in place of the settings entry.</summary>
    public string? ClanBackend { get; init; }
    /// <summary>A developer run's main menu opens the older home screen.</summary>
    public bool OlderHome { get; init; }

    /// <summary>The page address a developer run hands to the token login.</summary>
    public string? PageUrl { get; init; }
    /// <summary>The social token a developer run starts the nickname step with.</summary>
    public string? SocialToken { get; init; }

    public const string Usage =
        "usage: Vantor [--headless] [--frames N] [--scene NAME] [--smoke DIR [--only A,B]] [--window WxH] [--developer [--api URL] [--feed-port N]] [--seed N] [--lang pt|en] [--startup-times] [--bench-frames N [--map classic|roma] [--bench-fov DEG] [--bench-direct]] [--autoplay [--map classic|roma] [--bots N] [--online --user NAME --password PASS [--play ROAD]]] [--ads grant|fail|never|slow:N] [--store fake] [--clan-backend old|new] [--older-home] [--page-url URL] [--social-token T]";

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    o = o with { Frames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f >= 0 ? f : throw new ArgumentException("--frames needs a whole number") };
                    break;
                case "--scene": o = o with { Scene = Next() }; break;
                case "--smoke": o = o with { SmokeDir = Next() }; break;
                case "--only": o = o with { SmokeOnly = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) }; break;
                case "--window": o = o with { Window = ParseSize(Next()) }; break;
                case "--developer": o = o with { Developer = true }; break;
                case "--api":
                    string api = Next();
                    // The token follows this address: https, or plain http only to this machine.
                    o = o with { Api = WebHttp.IsAllowedAddress(api) && api.EndsWith('/') ? api : throw new ArgumentException("--api needs an https address ending in /, or http on this machine") };
                    break;
                case "--feed-port":
                    o = o with { FeedPort = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int fp) && fp is > 0 and < 65536 ? fp : throw new ArgumentException("--feed-port needs a port from 1 to 65535") };
                    break;
                case "--seed":
                    o = o with { Seed = ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s) ? s : throw new ArgumentException("--seed needs a whole number") };
                    break;
                case "--lang":
                    o = o with
                    {
                        Language = Next() switch
                        {
                            "pt" => SystemLanguage.Portuguese,
                            "en" => SystemLanguage.English,
                            _ => throw new ArgumentException("--lang needs pt or en"),
                        },
                    };
                    break;
                case "--bench-frames":
                    o = o with { BenchFrames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0 ? b : throw new ArgumentException("--bench-frames needs a whole number above 0") };
                    break;
                case "--bench-direct": o = o with { BenchDirect = true }; break;
                case "--bench-fov":
                    o = o with { BenchFov = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float fov) && fov is >= 10 and <= 120 ? fov : throw new ArgumentException("--bench-fov needs degrees from 10 to 120") };
                    break;
                case "--map":
                    o = o with { Map = Next() is "classic" or "roma" ? args[i] : throw new ArgumentException("--map needs classic or roma") };
                    break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--online": o = o with { Online = true }; break;
                case "--user": o = o with { User = Next() }; break;
                case "--password": o = o with { Password = Next() }; break;
                case "--play": o = o with { Play = Next() }; break;
                case "--page-url": o = o with { PageUrl = Next() }; break;
                case "--social-token": o = o with { SocialToken = Next() }; break;
                case "--ads": o = o with { Ads = ParseAds(Next()) }; break;
                case "--store":
                    o = o with { Store = Next() is "fake" ? "fake" : throw new ArgumentException("--store needs fake") };
                    break;
                case "--older-home": o = o with { OlderHome = true }; break;
                case "--clan-backend":
                    o = o with { ClanBackend = Next() is "old" or "new" ? args[i] : throw new ArgumentException("--clan-backend needs old or new") };
                    break;
                case "--bots":
                    o = o with { Bots = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException("--bots needs a whole number") };
                    break;
                case "--startup-times": o = o with { StartupTimes = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new ArgumentException($"Unknown switch {args[i]}");
            }
        }
        return o;
    }

    private static (DesktopAdService.LoadMode, double) ParseAds(string s)
    {
        switch (s)
        {
            case "grant": return (DesktopAdService.LoadMode.Grant, 0);
            case "fail": return (DesktopAdService.LoadMode.Fail, 0);
            case "never": return (DesktopAdService.LoadMode.Never, 0);
        }
        if (s.StartsWith("slow:", StringComparison.Ordinal)
            && double.TryParse(s.AsSpan(5), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) && seconds <= 3600)
            return (DesktopAdService.LoadMode.Slow, seconds);
        throw new ArgumentException("--ads needs grant, fail, never or slow:N (seconds, at most 3600)");
    }

    private static (int, int) ParseSize(string s)
    {
        string[] p = s.Split('x');
        if (p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 800 && h >= 450)
            return (w, h);
        throw new ArgumentException("--window needs WIDTHxHEIGHT, at least 800x450");
    }
}
