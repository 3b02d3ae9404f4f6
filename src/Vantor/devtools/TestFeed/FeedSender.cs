/*
 * Plays a headless match between bots and streams it over TCP as encoded commands. Run connects
 * first, then creates the host and gives Play a local Send that encodes and counts each command.
 * Play looks at the recording after each frame and turns changes in its counters into commands.
 * The receiver clears its record on a player list, so that list goes first and once.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Engine;
using Engine.Backends;
using Test;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The other end of the test feed: plays a seeded bots-only match and writes it as feed
/// commands: the players and the board first, the territory states after each response,
/// the turn counter each round, eliminations, and the end.
/// </summary>
public static class FeedSender
{
    public const int Bots = 4;
    private static readonly TimeSpan ConnectFor = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Returns 1 without playing when no listener answers in time, and 0 once the whole match is
    /// written.
    /// </summary>
    public static int Run(string address, int port, ulong seed, TextWriter output, TextWriter errors)
    {
        using var client = Connect(address, port);
        if (client is null)
        {
            errors.WriteLine($"feed: no listener at {address}:{port} after {ConnectFor.TotalSeconds:0} s");
            return 1;
        }
        var stream = client.GetStream();
        int sent = 0;
        void Send(FeedCommand c)
        {
            stream.Write(FeedDecoder.Encode(c));
            sent++;
        }
        using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(), InMemoryPrefs = true });
        Play(host, seed, Send);
        stream.Flush();
        output.WriteLine($"feed: sent {sent} commands");
        return 0;
    }

    /// <summary>Plays the match and hands each command to <paramref name="send"/> in order.</summary>
    public static void Play(EngineHost host, ulong seed, Action<FeedCommand> send)
    {
        // -1 differs from a response count of 0, so the opening board is sent before any response.
        int responses = -1, turns = 0;
        bool started = false;
        var out_ = new HashSet<int>();
        BotMatch.Run(host, MapType.CLASSIC, Bots, seed, frame: (h, dt) =>
        {
            h.Step(dt);
            if (SceneObject.FindFirstObjectByType<RecordingController>() is not { } rc || rc.gs is not { } gs) return;
            if (!started)
            {
                started = true;
                // Feed ids are idVantor plus one, so player 0 travels as 1; the owners and
                // eliminations below must use the same shift.
                send(new FeedCommand(TCPServer.TCPCommand.PLIST, Players: gs.players.Select((p, i) =>
                    new PlayerWrapper { Id = p.idVantor + 1, TeamId = p.TeamId, gcolor = TestScene.colors[i % TestScene.colors.Count] }).ToList()));
                send(new FeedCommand(TCPServer.TCPCommand.MAPTYPE, 0));
            }
            if (rc.Responses != responses)
            {
                responses = rc.Responses;
                send(new FeedCommand(TCPServer.TCPCommand.TSLIST, States: gs.territoryStates
                    .Where(s => s.territory is not null && s.owner is not null)
                    .Select(s => new TerritoryStateWrapper { PlayerId = s.owner!.idVantor + 1, TerritoryId = s.territory!.id, Troops = s.amountArmy, TimeStamp = responses })
                    .ToList()));
            }
            // Integer division counts rounds of four turns: 7 started turns give 1, 8 give 2.
            if (rc.TurnsStarted / Bots > turns)
            {
                turns = rc.TurnsStarted / Bots;
                send(new FeedCommand(TCPServer.TCPCommand.TURNCOUNTER, turns));
            }
            // Add returns false for an id already held, so a flag that stays set is sent once.
            foreach (var p in gs.players)
                if (p.isEliminated && out_.Add(p.idVantor)) send(new FeedCommand(TCPServer.TCPCommand.PEliminated, p.idVantor + 1));
        });
        send(new FeedCommand(TCPServer.TCPCommand.END));
    }

    /// <summary>
    /// The time is checked after a failed attempt, so at least one is made. A failed client is
    /// disposed and the next attempt gets a new one.
    /// </summary>
    private static TcpClient? Connect(string address, int port)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var c = new TcpClient { NoDelay = true };
            try
            {
                c.Connect(address, port);
                return c;
            }
            catch (SocketException)
            {
                c.Dispose();
                if (clock.Elapsed > ConnectFor) return null;
                // A sender process of its own, before any frame: waiting here blocks no loop.
                Task.Delay(250).Wait();
            }
        }
    }
}
