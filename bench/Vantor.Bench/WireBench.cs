/*
 * Times the game-server wire in two parts and prints the figures. Run first encodes and decodes
 * the object from GameStart in tight loops, giving mean nanoseconds per operation, and then calls
 * RoundTrip for the median and 99th percentile of a request's journey. RoundTrip connects a real
 * client to a fake server in this process, logs in, and sends one request at a time. Listeners
 * there set flags and count replies, while Pump drains the client's events until the awaited
 * condition holds.
 */
using System.Diagnostics;
using System.Globalization;
using Fakes.Accounts;
using Fakes.Game;
using Multiplayer;

namespace Vantor.Bench;

/// <summary>
/// The game-server wire: encoding and decoding a match-start-sized object (42 territory
/// objects and 6 player records), and one extension request answered by the fake game server
/// on loopback, from the send to the drained reply.
/// </summary>
internal static class WireBench
{
    public static int Run(string[] args)
    {
        int codecRounds = EngineFrameBench.Arg(args, "--codec", 50_000);
        int trips = EngineFrameBench.Arg(args, "--trips", 5_000);

        var start = GameStart();
        byte[] bytes = start.ToBinary();
        // Untimed rounds run both directions first, so first-call compilation stays out of the
        // timed loops.
        for (int i = 0; i < 2_000; i++) SFSObject.TryFromBinary(start.ToBinary(), out _, out _);

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < codecRounds; i++) bytes = start.ToBinary();
        // Milliseconds times 1e6 over the rounds gives nanoseconds: 50 ms over 50,000 rounds is
        // 1000 ns each.
        double encodeNs = sw.Elapsed.TotalMilliseconds * 1e6 / codecRounds;

        sw.Restart();
        SFSObject? back = null;
        for (int i = 0; i < codecRounds; i++) SFSObject.TryFromBinary(bytes, out back, out _);
        double decodeNs = sw.Elapsed.TotalMilliseconds * 1e6 / codecRounds;
        // Checks the last decoded object before any figure is printed; a failed decode ends the
        // run with exit code 1 and skips the round trips.
        if (back is null || back.GetArray("t")!.Size != 42) { Console.Error.WriteLine("decode failed"); return 1; }

        double p50 = RoundTrip(trips, out double p99);
        Console.WriteLine($"bytes: {bytes.Length}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"encode_ns: {encodeNs:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"decode_ns: {decodeNs:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roundtrip_us_p50: {p50:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roundtrip_us_p99: {p99:F1}"));
        return 0;
    }

    private static SFSObject GameStart()
    {
        var territories = SFSArray.NewInstance();
        // The values 1000 to 1005 match the players' idVantor numbers below, and 42 entries over
        // six values gives seven of each.
        for (int t = 0; t < 42; t++)
            territories.AddObject(SFSObject.NewInstance().PutInt("t", t).PutInt("o", 1000 + t % 6).PutInt("a", 1 + t % 4));
        var players = SFSArray.NewInstance();
        for (int p = 0; p < 6; p++)
            players.AddObject(SFSObject.NewInstance()
                .PutText("name", "Jogador " + p).PutInt("frameId", p).PutInt("battleSoundId", 2).PutInt("color", p + 1)
                .PutInt("idZolt", 500 + p).PutInt("idVantor", 1000 + p).PutInt("team", -1).PutInt("level", 10 + p)
                .PutInt("patente", 3).PutInt("patenteRomano", 2).PutBool("disc", false).PutBool("elim", false)
                .PutInt("cards", 0).PutText("avatar", "avatar" + p + ".png"));
        return SFSObject.NewInstance().PutIntArray("teams", new[] { 1, 2, 3, 4, 5, 6 }).PutArray("PPS", players)
            .PutArray("t", territories).PutInt("o", 12);
    }

    private static double RoundTrip(int trips, out double p99)
    {
        var accounts = new AccountRegistry();
        accounts.Add("bench");
        // The login below presents this same token, so the two strings must stay equal.
        accounts.AddToken("bench", "bench-token");
        using var server = FakeGameServer.Start(new FakeGameOptions(), accounts);
        server.OnZoneRequest("echo", r => r.Reply("echo", r.Params));
        using var client = new GameServerClient();
        bool connected = false, loggedIn = false;
        int replies = 0;
        client.AddEventListener("connection", e => connected = e.Params["success"] is true);
        client.AddEventListener("login", _ => loggedIn = true);
        client.AddEventListener("extensionResponse", e => { if ((string?)e.Params["cmd"] == "echo") replies++; });
        client.Connect("127.0.0.1", server.Port);
        Pump(client, () => connected);
        client.Login("bench", "", "Zolt", SFSObject.NewInstance().PutLongText("Token", "bench-token"));
        Pump(client, () => loggedIn);

        var request = SFSObject.NewInstance().PutInt("o", 7).PutInt("t", 8);
        var times = new double[trips];
        // The 500 negative indices are warm-up trips that are sent and awaited but not recorded.
        for (int i = -500; i < trips; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The target is taken before sending, and the next request waits for it, so only one
            // is in flight and each time belongs to one reply.
            int want = replies + 1;
            client.SendExtensionRequest("echo", request);
            Pump(client, () => replies >= want);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        // Percentiles are read by index from the sorted times: with 5000 trips, p99 is element
        // 4950 and the median element 2500.
        p99 = times[(int)(trips * 0.99)];
        return times[trips / 2];
    }

    // The drain a frame loop would run, spun without waiting so the figure is the wire's.
    private static void Pump(GameServerClient client, Func<bool> done)
    {
        // The ten-second limit starts afresh on each call, so it bounds one wait and not the whole
        // benchmark.
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            client.ProcessEvents();
            if (limit.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no reply from the fake");
        }
    }
}
