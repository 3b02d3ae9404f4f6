using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Fakes;
using Fakes.Game;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Bench;

/// <summary>
/// The worst frame of the real client at its home screen, logged in to the loopback fakes, while
/// the game server floods it: buddy events with the friends panel open, unknown commands,
/// friend requests and public messages at a given rate, one room join with a crowd and one long buddy list.
/// </summary>
internal static class FloodBench
{
    public static int Run(string[] args)
    {
        int buddyEvents = EngineFrameBench.Arg(args, "--buddy", 10_000);
        int floodEvents = EngineFrameBench.Arg(args, "--flood", 100_000);
        int crowd = EngineFrameBench.Arg(args, "--crowd", 36_000);
        int buddies = EngineFrameBench.Arg(args, "--buddies", 25_000);

        using var fakes = FakeServers.Start(new FakeOptions(), TextWriter.Null);
        FakeServers.SeedDemoFriends(fakes.Accounts);
        using var scratch = new ScratchFolders("bench");
        var backend = new HeadlessBackend(1280, 720);
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, Folders = scratch.Set, InMemoryPrefs = true, Developer = true });
        AudioSystem.Install(host, new NullAudioBackend());
        Boot.Start(host, new LaunchOptions { Seed = 7, Developer = true, Api = fakes.Web!.BaseAddress + "start/" });
        Until(host, () => host.Scenes.ActiveScene.Name == ChooseModeScene.Name, "the mode choice");
        LogIn(host);
        var game = fakes.Game!;
        var ana = game.FindUser("ANA") ?? throw new InvalidOperationException("ANA is not on the game server");

        // BETO online on a bare connection, so his variables reach ANA as buddy events.
        using var beto = new GameServerClient();
        bool betoIn = false;
        beto.AddEventListener("login", _ => betoIn = true);
        beto.Connect("127.0.0.1", game.Port);
        Until(host, () => { beto.ProcessEvents(); return beto.IsConnected; }, "BETO's connection");
        beto.Login("BETO", "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", fakes.Accounts.IssueToken("BETO")));
        Until(host, () => { beto.ProcessEvents(); return betoIn; }, "BETO's login");
        var betoUser = game.FindUser("BETO")!;
        // BETO's client hears the room too; drained between the timed frames, its backlog would
        // otherwise load the collector as no second machine would.
        Between = () => beto.ProcessEvents();

        Header.Instance!.OnClickFriends();
        Until(host, () => PanelFriends.instance is { } p && p.Exists() && !p.IsDrawing, "the friends panel");
        Steps(host, 60);
        var client = SFS.Vantor!.sfs!;

        // Each kind once, small, before it is timed: the first frames of a path pay for its compilation.
        Flood(host, client, 200, i => game.SetBuddyVariables(betoUser, SFSObject.NewInstance().PutBool("inGame", i % 2 == 0)));
        double buddyWorst = Flood(host, client, buddyEvents, i => game.SetBuddyVariables(betoUser, SFSObject.NewInstance().PutBool("inGame", i % 2 == 0)));
        PanelFriends.instance!.Transform.SceneObject.SetActive(false);
        Steps(host, 10);
        Flood(host, client, 200, i => game.Send(ana, "zzUnknown", SFSObject.NewInstance().PutInt("n", i)));
        Flood(host, client, 200, i => game.Send(ana, "is", SFSObject.NewInstance().PutInt("i", 400_000 + i).PutText("n", "W" + i).PutText("a", "")));
        double unknownWorst = Flood(host, client, floodEvents, i => game.Send(ana, "zzUnknown", SFSObject.NewInstance().PutInt("n", i)));
        double requestWorst = Flood(host, client, floodEvents, i => game.Send(ana, "is", SFSObject.NewInstance().PutInt("i", 500_000 + i).PutText("n", "P" + i).PutText("a", "")));
        double buddyFloodWorst = Flood(host, client, floodEvents, i => game.SetBuddyVariables(betoUser, SFSObject.NewInstance().PutBool("inGame", i % 2 == 0)));
        // BETO and ANA in one room, BETO speaking in it.
        var square = game.CreateRoom("Praça");
        game.Join(ana, square);
        game.Join(betoUser, square);
        Flood(host, client, 1, _ => { }, () => client.GetRoomByName("Praça") is { UserCount: 2 });
        Flood(host, client, 200, i => game.Say(betoUser, square, "oi " + i));
        double publicWorst = Flood(host, client, floodEvents, i => game.Say(betoUser, square, "oi " + i));
        Flood(host, client, 1, _ => game.JoinCrowd(ana, "Warm", 10), () => client.GetRoomByName("Warm") is not null);
        Flood(host, client, 1, _ => game.PushLongBuddyList(ana, 10), () => client.BuddyList.Count == 10);
        double roomWorst = Flood(host, client, 1, _ => game.JoinCrowd(ana, "Crowd", crowd), () => client.GetRoomByName("Crowd") is not null);
        double listWorst = Flood(host, client, 1, _ => game.PushLongBuddyList(ana, buddies), () => client.BuddyList.Count >= buddies);

        Print("buddy_events_panel_open", buddyEvents, buddyWorst);
        Print("unknown_commands", floodEvents, unknownWorst);
        Print("friend_requests", floodEvents, requestWorst);
        Print("buddy_events", floodEvents, buddyFloodWorst);
        Print("public_messages", floodEvents, publicWorst);
        Print("room_join_users", crowd, roomWorst);
        Print("buddy_list_entries", buddies, listWorst);
        return 0;
    }

    private static Action? Between;

    private static void Print(string what, int count, double worstMs) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {count} worst_frame_ms: {worstMs:F2}"));

    private static void LogIn(EngineHost host)
    {
        SceneObject.FindFirstObjectByType<InitialSceneController>()!.OnClickToPlay();
        Steps(host, 40);
        World.SetMapType(MapType.CLASSIC);
        SceneObject.FindFirstObjectByType<ChooseModeController>()!.OnChooseMapType(true);
        Steps(host, 1);
        Until(host, () => VersionController.versionConfig is not null, "the configuration");
        var panel = SceneObject.FindFirstObjectByType<LoginPanel>()!;
        panel.loginNickname!.Text = "ANA";
        panel.loginPassword!.Text = "senha123";
        panel.OnClickEnter();
        Until(host, () => host.Scenes.ActiveScene.Name == MainMenuScene.Classic && MainMenuHomeController.instance is { IsUnlocked: true }, "the home");
    }

    /// <summary>
    /// Sends the messages from another thread spread over one second while the frames run, then
    /// runs frames until the client has drained them; the longest frame in milliseconds.
    /// </summary>
    private static double Flood(EngineHost host, GameServerClient client, int count, Action<int> send, Func<bool>? arrived = null)
    {
        GC.Collect();
        var pusher = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                send(i);
                // Ahead of a steady rate over one second: wait for it.
                while (clock.Elapsed.TotalSeconds < (i + 1) / (double)count) Thread.Yield();
            }
        });
        pusher.Start();
        double worst = 0;
        int quiet = 0;
        var limit = Stopwatch.StartNew();
        while (quiet < 60)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            quiet = pusher.IsAlive || client.Pending > 0 || arrived?.Invoke() == false ? 0 : quiet + 1;
            if (limit.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("the flood never drained; connected: " + client.IsConnected);
            Between?.Invoke();
            // The socket thread gets its turn between frames, as under the game's own pacing.
            Thread.Yield();
        }
        pusher.Join();
        return worst;
    }

    private static void Steps(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
    }

    private static void Until(EngineHost host, Func<bool> done, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("timed out waiting for " + what);
            Thread.Yield();
            host.Step(1f / 60f);
        }
    }
}
