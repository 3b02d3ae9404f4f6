using Engine;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>How one bots-only match went.</summary>
internal readonly record struct BotMatchResult(
    bool Finished,
    bool Stalled,
    bool Capped,
    int Refused,
    int Turns,
    int WinnerId,
    int Requests,
    ulong RequestHash,
    ulong StateHash,
    string? FirstRefusal);

/// <summary>
/// One offline match of bots only, on an engine host without a game scene: the authority, a
/// recording controller that calls the bots where the game scene's controller does, and the
/// host's frames stepped by the bots' wait. Everything random comes from the match source,
/// seeded by the match's seed, so a seed always plays the same match.
/// </summary>
internal static class BotMatch
{
    /// <summary>A match still running after this many turns is unfinished.</summary>
    public const int MaxTurns = 3000;

    /// <summary>
    /// Plays the match to its end, to <paramref name="maxTurns"/> turns, or until it freezes: no
    /// bot step pending and nothing of the authority running (a bot that sent nothing when it
    /// had to act, or a request the authority refused).
    /// </summary>
    /// <param name="frame">Runs one frame of the given seconds; the host's whole frame when none.</param>
    public static BotMatchResult Run(EngineHost host, MapType map, int bots, ulong seed, int maxTurns = MaxTurns,
        bool recordCalls = false, Action<RecordingController>? inspect = null, Action<EngineHost, float>? frame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        // As in a fresh process: nothing of an earlier match steers this one.
        AI.ResetState();
        LocalServer.currentPlayer = null;
        LocalServer.turnArmy = null;
        // The game scene's start sequence: no winner yet, fast mode off, the bots' normal step.
        LocalServer.winner = null;
        if (LocalData.storage.TryGetValue(LocalServer.KeyFastMode, out var fast) && fast is true) LocalData.Set(LocalServer.KeyFastMode, false);
        AI.SetStep(false);

        RandomSources.Seed(seed);
        World.SetMapType(map);
        var colors = VantorColor.LIST;
        var seats = new List<Player>(bots);
        for (int i = 0; i < bots; i++) seats.Add(new Player(i, "Bot" + i, colors[i], false, i, null, 0));

        // Each frame lasts one bot wait, so every step runs in the frame after its response.
        float dt = AI.STEP;
        host.Clock.MaximumDeltaTime = Math.Max(host.Clock.MaximumDeltaTime, dt);

        var obj = new SceneObject("GameController");
        try
        {
            var controller = obj.AddComponent<RecordingController>();
            controller.RecordCalls = recordCalls;
            controller.StoreSaves = false;
            controller.DriveBots = true;
            var server = new LocalServer(controller, seats);
            controller.SERVER = server;

            bool finished = false, stalled = false, capped = false;
            while (true)
            {
                if (frame is null) host.Step(dt);
                else frame(host, dt);
                if (server.IsGameOver)
                {
                    finished = true;
                    break;
                }
                if (controller.TurnsStarted > maxTurns)
                {
                    capped = true;
                    break;
                }
                if (!AI.IsStepPending && controller.RoutinesDone)
                {
                    stalled = !controller.LastRequestRefused;
                    break;
                }
            }
            inspect?.Invoke(controller);
            return new BotMatchResult(finished, stalled, capped, controller.Refused.Count, controller.TurnsStarted,
                LocalServer.winner?.idVantor ?? -1, controller.RequestsSent, controller.RequestHash, server.Hash(),
                controller.Refused.Count > 0 ? controller.Refused[0] : null);
        }
        finally
        {
            SceneObject.DestroyImmediate(obj);
            AI.ResetState();
        }
    }
}
