/*
 * Measures the latency of a REST call from posting its routine to receiving the callback. Run
 * starts a fake web API that echoes the request body, points the client's static configuration at
 * it, then makes one call at a time while stepping the host. Replies are compared with the sent
 * body, so a failed call ends the run with code 1 instead of counting as a fast one.
 */
using Lumeris;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Fakes.Web;

namespace Vantor.Bench;

/// <summary>
/// One REST call of the callback client: a POST to the fake web API on loopback, from the
/// start of the request routine to its callback, with frames stepped continuously as the game
/// loop would.
/// </summary>
internal static class RestBench
{
    public static int Run(string[] args)
    {
        int trips = EngineFrameBench.Arg(args, "--trips", 2_000);
        using var web = FakeWebApi.Start();
        web.AddRoute("POST", "/api/bench", ReplyForm.WrappedString, r => FakeWebApi.BodyOf(r));
        using var scratch = new ScratchFolders("bench");
        using var host = new EngineHost(new EngineHostOptions { InMemoryPrefs = true, Folders = scratch.Set });
        VersionController.versionConfig = new global::Version { webapiUrl = web.BaseAddress + "api/" };
        Constants.ApiBaseURL = web.BaseAddress + "api/";
        var rest = ServerManager.instance;
        const string body = """{"Nome":"Lobos","Tag":"LB","Membros":[1,2,3]}""";

        var times = new double[trips];
        // Trips -200 to -1 are warm-up: they are made and checked, but not stored.
        for (int i = -200; i < trips; i++)
        {
            // Declared inside the loop so each callback captures its own variable, and a null
            // result becomes "" because null here means still waiting.
            string? reply = null;
            long t0 = Stopwatch.GetTimestamp();
            host.SyncContext.Post(_ => rest.StartRoutine(rest.CallWebAPI("bench", body, r => reply = r ?? "", "POST")), null);
            var limit = Stopwatch.StartNew();
            while (reply is null)
            {
                host.Step(1f / 60f);
                if (limit.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no reply from the fake");
            }
            if (reply != body) { Console.Error.WriteLine("unexpected reply: " + reply); return 1; }
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"trips: {trips}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roundtrip_ms_p50: {times[trips / 2]:F3}"));
        // Index into the sorted times: with 2,000 trips the median is element 1000 and this one
        // element 1980.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"roundtrip_ms_p99: {times[(int)(trips * 0.99)]:F3}"));
        return 0;
    }
}
