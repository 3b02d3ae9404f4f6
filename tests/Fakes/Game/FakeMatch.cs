/*
 * Plays one match on a background thread that owns the engine host and the authority, and turns
 * the authority's responses into room messages. Open builds the match and registers a handler per
 * seat command; each handler calls Request, which queues an action in the inbox and wakes the
 * thread. Run drains the inbox, steps the host and repeats until the game is over or Dispose asks
 * it to stop. The authority answers through WireClient, which sends to the room and then forwards
 * to the recording controller. Request and Snapshot reach the authority through the inbox, so
 * their work runs on the match thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using Engine;
using Engine.Backends;
using Multiplayer;
using Quarnel;
using Vantor;
using Vantor.devtools;
using Vantor.Zolt;

namespace Fakes.Game;

/// <summary>A seat of a match: a person's connection, or a server bot when none.</summary>
public sealed record FakeSeat(int IdVantor, string Name, FakeUser? User);

/// <summary>
/// One match played by the project's own rules on a headless engine host of its own, on its own
/// thread: the authority's responses become the match messages to the room, and the requests of
/// the current player's connection reach the authority. The bots play on the match thread.
/// </summary>
public sealed partial class FakeMatch : IDisposable
{
    private readonly FakeGameServer server;
    /// <summary>
    /// Actions run in arrival order on the match thread; Snapshot relies on that order to see the
    /// effect of earlier requests.
    /// </summary>
    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly Thread thread;
    private volatile bool stopping;
    /// <summary>
    /// Set once the authority is built, and again in Run's finally, so a waiter is released even
    /// when the setup throws. A caller that needs a working match must also look at Failure.
    /// </summary>
    private readonly ManualResetEventSlim started = new();
    private readonly ManualResetEventSlim wake = new();

    public FakeRoom Room { get; }
    public IReadOnlyList<FakeSeat> Seats { get; }
    public MapType Map { get; }
    public ulong Seed { get; }
    public bool Fast { get; }

    /// <summary>The player on turn as the authority holds it; -1 before the first turn.</summary>
    public int CurrentPlayer => Volatile.Read(ref current);
    /// <summary>
    /// Written on the match thread by WireClient.StartNewTurnResponse and read by Request on the
    /// caller's thread, hence the Volatile access.
    /// </summary>
    private int current = -1;

    public int Turns => Volatile.Read(ref turns);
    private int turns;

    /// <summary>The seats' requests the match thread has taken, whether or not the authority answered.</summary>
    public int Handled => Volatile.Read(ref handled);
    private int handled;

    /// <summary>
    /// Stays false for a match that was stopped before the authority declared the game over.
    /// </summary>
    public bool IsOver { get; private set; }

    /// <summary>What went wrong on the match thread, if anything.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>
    /// Null until the LocalServer constructor has returned. SendStart uses that to tell a start
    /// sent from inside the constructor from a later one.
    /// </summary>
    private LocalServer? authority;
    private RecordingController? inner;

    public FakeMatch(FakeGameServer server, FakeRoom room, IReadOnlyList<FakeSeat> seats, MapType map, ulong seed, bool fast)
    {
        this.server = server;
        Room = room;
        Seats = seats;
        Map = map;
        Seed = seed;
        Fast = fast;
        foreach (var seat in seats)
            if (seat.User is not null) live[seat.IdVantor] = seat.User;
        turnDuration = room.Variables.GetInt("turnDuration", FakeLobby.TurnDuration);
        // The thread starts last because Run reads the properties set above. As a background
        // thread it does not keep the process alive if the match is never disposed.
        thread = new Thread(Run) { IsBackground = true, Name = "fake match " + room.Name };
        thread.Start();
    }

    /// <summary>The commands a seat sends in a match.</summary>
    public static readonly IReadOnlyList<string> SeatCommands = ["f", "a", "ape", "m", "et", "tic"];

    /// <summary>Starts a match in the room (under the server's lock) and routes the seats' requests to it.</summary>
    public static FakeMatch Open(FakeGameServer server, FakeRoom room, IReadOnlyList<FakeSeat> seats)
    {
        // The room name alone picks the map, and case counts: "ROMA_7" gives ROMA, "roma_7" gives
        // CLASSIC.
        var map = room.Name.StartsWith("ROMA_", StringComparison.Ordinal) ? MapType.ROMA : MapType.CLASSIC;
        // A configured seed makes the match repeatable; otherwise eight random bytes form a new
        // one.
        ulong seed = server.Options.MatchSeed ?? BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var match = new FakeMatch(server, room, seats, map, seed, server.Options.FastPace);
        // Dispose only signals the earlier match to stop and does not wait, so its thread may
        // still be finishing while the new one runs.
        room.Match?.Dispose();
        room.Match = match;
        foreach (var cmd in SeatCommands)
            match.Handle(cmd, r =>
            {
                // The closure holds this match rather than room.Match, so a request goes to the
                // match that registered the handler.
                if (!match.Request(r.User, cmd, r.Params))
                    server.Options.Output?.WriteLine("match " + room.Name + ": \"" + cmd + "\" from " + r.User.Name + ", who is not on turn, refused");
            });
        match.InstallSeatHandlers();
        server.OnMatchOpened(room, seats.Where(s => s.User is not null).Select(s => s.User!.Account.AccountId).ToList());
        return match;
    }

    /// <summary>Waits until the match thread has handed the authority its first state (or failed).</summary>
    public bool WaitStarted(TimeSpan limit) => started.Wait(limit);

    /// <summary>A request from a connection; only the current player's is passed on.</summary>
    public bool Request(FakeUser user, string cmd, SFSObject p)
    {
        var seat = SeatOf(user);
        if (seat is null || seat.IdVantor != CurrentPlayer) return false;
        // The lambdas read the parameters when they run on the match thread, not here, so p must
        // not be changed after the request is handed over. A command outside the list gives null
        // and is refused.
        Action? act = cmd switch
        {
            "f" => () => authority?.FortifyRequest(p.GetInt("t"), p.GetInt("a")),
            "a" => () => authority?.AttackRequest(p.GetInt("o"), p.GetInt("t")),
            "ape" => () => authority?.AttackPhaseEndRequest(),
            "m" => () => authority?.MoveRequest(p.GetInt("o"), p.GetInt("t"), p.GetInt("a")),
            "et" => () => authority?.EndTurnRequest(),
            "tic" => () => authority?.TradeInCardsRequest([.. p.GetIntArray("c")]),
            _ => null,
        };
        if (act is null) return false;
        // Checked again on the match thread: the turn may have passed meanwhile.
        inbox.Enqueue(() =>
        {
            if (seat.IdVantor == CurrentPlayer) act();
            // Counted after act returns, and also when the turn had passed and act was skipped.
            // Once the count has risen, the authority has finished with that request.
            Interlocked.Increment(ref handled);
        });
        // Set must follow Enqueue: the loop resets the event before it looks at the inbox again,
        // so a signal swallowed by that reset still has its action found.
        wake.Set();
        return true;
    }

    /// <summary>
    /// The authority's player on turn, phase, pools and board ((territory, owner, armies) by territory),
    /// read on the match thread after every request received before.
    /// </summary>
    public Task<(int Current, int Phase, List<int> Pools, List<(int Territory, int Owner, int Armies)> Board)> Snapshot()
    {
        // Continuations run asynchronously so that the awaiting caller's code does not run on the
        // match thread and hold up the game.
        var done = new TaskCompletionSource<(int, int, List<int>, List<(int, int, int)>)>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (snapshots)
        {
            // The check and the Add share one lock with EndSnapshots. A snapshot is therefore
            // either refused here or already listed when EndSnapshots fails the pending ones; none
            // can slip between and wait forever.
            if (ended)
            {
                done.SetException(Ended());
                return done.Task;
            }
            snapshots.Add(done);
        }
        inbox.Enqueue(() =>
        {
            // Runs on the match thread, so the board cannot move while it is read. A territory
            // without an owner reports int.MinValue, and rows are sorted by territory id.
            var board = authority!.territoryStates.Select(t => (t.territory!.id, t.owner?.idVantor ?? int.MinValue, t.amountArmy)).OrderBy(x => x.Item1).ToList();
            lock (snapshots) snapshots.Remove(done);
            done.TrySetResult((LocalServer.currentPlayer?.idVantor ?? -1, authority.turnPhase, LocalServer.turnArmy?.ToList() ?? [], board));
        });
        wake.Set();
        return done.Task;
    }

    /// <summary>
    /// Snapshots still waiting for an answer; this list is also the lock that guards it and the
    /// ended flag.
    /// </summary>
    private readonly List<TaskCompletionSource<(int, int, List<int>, List<(int, int, int)>)>> snapshots = new();
    private bool ended;

    private InvalidOperationException Ended() =>
        new("the match has ended" + (IsOver ? " with a winner" : "") + (Failure is null ? "" : ": " + Failure));

    // Snapshots asked for after the match thread's last look at its inbox fail instead of waiting for good.
    private void EndSnapshots()
    {
        lock (snapshots)
        {
            ended = true;
            foreach (var s in snapshots) s.TrySetException(Ended());
            snapshots.Clear();
        }
    }

    public void Dispose()
    {
        // The flag is set before the wake, so a loop roused from its wait sees it. Cleanup is left
        // to Run's finally, and this call returns without waiting for it.
        stopping = true;
        wake.Set();
    }

    private void Run()
    {
        // A fresh folder name per match keeps matches that run at the same time out of each
        // other's files.
        string root = Path.Combine(Path.GetTempPath(), "vantor-fake-match", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new EngineHostOptions
            {
                Backend = new HeadlessBackend(),
                Folders = FolderSet.Under(root, null),
                InMemoryPrefs = true,
            });
            host.Step(0f);
            AI.ResetState();
            // Cleared before the authority is built, so that it starts with no player on turn, no
            // pools and no winner.
            LocalServer.currentPlayer = null;
            LocalServer.turnArmy = null;
            LocalServer.winner = null;
            AI.SetStep(Fast);
            // Must come before the players and the authority are created, so that draws made
            // during their construction already follow the seed.
            RandomSources.Seed(Seed);
            World.SetMapType(Map);
            var colors = VantorColor.LIST;
            // Colours go by seat position, so there may be no more seats than entries in
            // VantorColor.LIST; one more throws and ends up in Failure. A seat with a user is
            // marked as a person, one without as a bot.
            var players = Seats.Select((s, i) => new Player(s.IdVantor, s.Name, colors[i], s.User is not null, i, null, 0)).ToList();

            var obj = new SceneObject("GameController");
            var inner = this.inner = obj.AddComponent<RecordingController>();
            inner.RecordCalls = false;
            inner.StoreSaves = false;
            inner.DriveBots = true;
            // The authority talks to wire, which forwards to inner, while inner sends its bots'
            // requests straight back to the authority through SERVER.
            var wire = new WireClient(this, inner);
            authority = new LocalServer(wire, players);
            inner.SERVER = authority;
            started.Set();

            float dt = Fast ? AI.STEP : 1f / 30f;
            // Raises the clock's cap to at least dt, so a step of dt fits under it; a larger cap
            // is left alone.
            host.Clock.MaximumDeltaTime = Math.Max(host.Clock.MaximumDeltaTime, dt);
            while (!stopping && !authority.IsGameOver)
            {
                while (inbox.TryDequeue(out var act)) act();
                host.Step(dt);
                CountDown();
                // Real pace keeps a person's time; fast pace only rests while nothing is pending.
                bool idle = inbox.IsEmpty && !AI.IsStepPending && inner.RoutinesDone;
                // At real pace each pass waits up to 1/30 s, about 33 ms. At fast pace a busy
                // match does not wait at all and an idle one rests up to 50 ms. A queued action or
                // Dispose cuts either wait short.
                if (!Fast || idle) wake.Wait(TimeSpan.FromSeconds(Fast ? 0.05 : dt));
                wake.Reset();
            }
            IsOver = authority.IsGameOver;
            server.Options.Output?.WriteLine("match " + Room.Name + " ended" + (IsOver ? " with a winner" : ""));
            if (IsOver) SendEnd();
            SceneObject.DestroyImmediate(obj);
        }
        catch (Exception e)
        {
            // Recorded before the finally block releases the waiters, so whoever wakes there can
            // already read it, and Ended can quote it.
            Failure = e;
            server.Options.Output?.WriteLine("fake match " + Room.Name + " failed: " + e);
        }
        finally
        {
            started.Set();
            EndSnapshots();
            Uninstall();
            // The host was declared inside the try, so it is disposed by now and the folder can
            // go. A folder that cannot be deleted is left behind without failing the match.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void SendEnd()
    {
        var winner = LocalServer.winner;
        var scores = SFSArray.NewInstance();
        // Taken through server.Read as a copy, so the ranking and the points below work from the
        // same set.
        var left = server.Read(() => abandoned.ToHashSet());
        // A player who left is scored the penalty and ranked last, even when the bot in his seat won.
        var order = Seats.OrderBy(s => left.Contains(s.IdVantor) ? 2 : s.IdVantor == winner?.idVantor ? 0 : 1).ToList();
        // With seats 1, 2 and 3, winner 3 and seat 1 gone, the order is 3, 2, 1 with WinPoints, 0
        // and -AbandonPenalty. If seat 1 had won after leaving, the order would be 2, 3, 1 and
        // nobody would get WinPoints. Equal keys keep seat order because OrderBy is stable.
        for (int i = 0; i < order.Count; i++)
        {
            var p = authority!.players.FirstOrDefault(x => x.idVantor == order[i].IdVantor);
            int points = left.Contains(order[i].IdVantor) ? -AbandonPenalty : order[i].IdVantor == winner?.idVantor ? WinPoints : 0;
            scores.AddObject(SFSObject.NewInstance().PutInt("id", order[i].IdVantor).PutInt("idUsuario", order[i].User?.Account.AccountId ?? 0)
                .PutInt("pts", points).PutInt("totalpts", points).PutInt("pos", i + 1)
                .PutInt("objectiveId", p?.objective?.id ?? -1).PutInt("patente", 0).PutInt("rankingpts", 0).PutText("lastUpdateTime", ""));
        }
        server.Broadcast(Room, "endGame", SFSObject.NewInstance().PutArray("scores", scores));
    }

    private static SFSArray Board(IEnumerable<TerritoryState> states)
    {
        var a = SFSArray.NewInstance();
        foreach (var s in states) a.AddObject(s.ToSFSObject());
        return a;
    }

    // "idZolt" is the account a person's ratings and profile go to; a bot has none. A person's
    // ranks and frame are the account's.
    private SFSObject PlayerRecord(Player p, bool disconnected = false)
    {
        // Null for a bot, which then gets zero ranks and frame and its idVantor as "idZolt".
        var account = Seats.FirstOrDefault(s => s.IdVantor == p.idVantor)?.User?.Account;
        return SFSObject.NewInstance()
            .PutText("name", p.GetName).PutInt("frameId", account?.FrameId ?? 0).PutInt("battleSoundId", 0).PutInt("color", p.zoltColor?.id ?? 0)
            .PutInt("idZolt", account?.AccountId ?? p.idVantor)
            .PutInt("idVantor", p.idVantor).PutInt("team", p.TeamId).PutInt("level", 1)
            .PutInt("patente", account?.Rank ?? 0).PutInt("patenteRomano", account?.RomanRank ?? 0).PutBool("disc", disconnected || p.isDisconnected).PutBool("elim", p.isEliminated)
            .PutInt("cards", p.cards.Count).PutText("avatar", "");
    }

    private void SendStart(List<Player> players, List<TerritoryState> states)
    {
        var records = SFSArray.NewInstance();
        foreach (var p in players) records.AddObject(PlayerRecord(p));
        foreach (var seat in Seats)
        {
            if (seat.User is null) continue;
            // Objectives are looked up only while the LocalServer constructor is still running; a
            // start sent later carries -1. Each person receives his own objective and no one
            // else's.
            var own = authority is null ? players.FirstOrDefault(p => p.idVantor == seat.IdVantor) : null;
            int objective = own?.objective?.id ?? -1;
            // Copy takes an SFSObject, so the record array is wrapped under a passing key and
            // taken out again, giving each recipient a separate array.
            server.Send(seat.User, "gameStart", SFSObject.NewInstance().PutArray("t", Board(states)).PutInt("o", objective)
                .PutArray("PPS", FakeGameServer.Copy(SFSObject.NewInstance().PutArray("x", records)).GetArray("x")!), Room);
        }
    }

    private void Broadcast(string cmd, SFSObject p) => server.Broadcast(Room, cmd, p);

    /// <summary>The authority's controller on the server: its responses go to the room, then to the recording controller that drives the bots.</summary>
    private sealed class WireClient(FakeMatch match, RecordingController inner) : IMatchClient
    {
        public IMatchState? gs => inner.gs;
        public ServerInterface? SERVER => inner.SERVER;
        public Routine StartRoutine(IEnumerator routine) => ((IMatchSeat)inner).StartRoutine(routine);
        public void FortyfyRequest(int territoryId, int amount) => inner.FortyfyRequest(territoryId, amount);
        public void AttackRequest(int originId, int targetId) => inner.AttackRequest(originId, targetId);
        public void MoveRequest(int originId, int targetId, int amount) => inner.MoveRequest(originId, targetId, amount);
        public void AttackPhaseEndRequest() => inner.AttackPhaseEndRequest();
        public void EndTurnRequest() => inner.EndTurnRequest();
        public void TradeInCardsRequest(List<int> cardIds) => inner.TradeInCardsRequest(cardIds);

        public void NewMatchState(List<Player> players, List<TerritoryState> territoryStates, int thisPlayerIndex)
        {
            // The authority's own players hold the objectives; the copies do too.
            match.SendStart(players, territoryStates);
            inner.NewMatchState(players, territoryStates, thisPlayerIndex);
        }

        public bool draftFinished => inner.draftFinished;
        public bool skipStartAnim { get => inner.skipStartAnim; set => inner.skipStartAnim = value; }
        public bool onHumanAttack { get => inner.onHumanAttack; set => inner.onHumanAttack = value; }
        public IBoardCamera? cameraHandler => ((IMatchClient)inner).cameraHandler;
        public IMapController? mapController => inner.mapController;
        public IBattlePresentation NewBattlePresentation() => inner.NewBattlePresentation();
        public bool CheckIfPlayingWithTeams(List<Player> players) => inner.CheckIfPlayingWithTeams(players);

        public void StartNewTurnResponse(int currentPlayerIdVantor, List<int> turnArmy)
        {
            // Set before the broadcast: a client that answers "snt" at once would otherwise be
            // refused by Request as not on turn.
            Volatile.Write(ref match.current, currentPlayerIdVantor);
            Interlocked.Increment(ref match.turns);
            match.TurnStarted();
            match.Broadcast("snt", SFSObject.NewInstance().PutInt("cp", currentPlayerIdVantor).PutIntArray("ta", turnArmy));
            inner.StartNewTurnResponse(currentPlayerIdVantor, turnArmy);
        }

        public void CardsResponse(int cardCount, int playerIdVantor, List<int> cardIds)
        {
            foreach (var m in match.Room.Members)
            {
                var p = SFSObject.NewInstance().PutInt("q", cardCount).PutInt("p", playerIdVantor);
                // Only the owner of the cards learns their ids; the other members get just the
                // count.
                if (m.Account.IdVantor == playerIdVantor) p.PutIntArray("c", cardIds);
                match.server.Send(m, "c", p, match.Room);
            }
            inner.CardsResponse(cardCount, playerIdVantor, cardIds);
        }

        public void FortifyResponse(int territoryId, int amountArmy, int winnerObjectiveId)
        {
            var p = SFSObject.NewInstance().PutInt("t", territoryId).PutInt("a", amountArmy);
            // Zero is a valid objective id, so only a negative value means no winner, and then "w"
            // is left out.
            if (winnerObjectiveId >= 0) p.PutInt("w", winnerObjectiveId);
            match.Broadcast("f", p);
            inner.FortifyResponse(territoryId, amountArmy, winnerObjectiveId);
        }

        public void AttackPhaseStartResponse()
        {
            match.Broadcast("aps", SFSObject.NewInstance());
            inner.AttackPhaseStartResponse();
        }

        public void AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool conquest,
            int eliminatedPlayerId, int winnerObjectiveId)
        {
            // The message gets copies because inner is handed the same origin and target objects
            // afterwards.
            var p = SFSObject.NewInstance().PutObject("o", FakeGameServer.Copy(origin)).PutObject("t", FakeGameServer.Copy(target))
                .PutIntArray("da", attackDices).PutIntArray("dt", defenseDices).PutBool("c", conquest);
            // "e" follows the same rule: -1 leaves it out, while player 0 is sent.
            if (eliminatedPlayerId >= 0) p.PutInt("e", eliminatedPlayerId);
            if (winnerObjectiveId >= 0) p.PutInt("w", winnerObjectiveId);
            match.Broadcast("a", p);
            inner.AttackResponse(origin, target, attackDices, defenseDices, conquest, eliminatedPlayerId, winnerObjectiveId);
        }

        public void AttackPhaseEndResponse()
        {
            match.Broadcast("ape", SFSObject.NewInstance());
            inner.AttackPhaseEndResponse();
        }

        public void MoveResponse(SFSObject origin, SFSObject target, int winnerObjectiveId)
        {
            var p = SFSObject.NewInstance().PutObject("o", FakeGameServer.Copy(origin)).PutObject("t", FakeGameServer.Copy(target));
            if (winnerObjectiveId >= 0) p.PutInt("w", winnerObjectiveId);
            match.Broadcast("m", p);
            inner.MoveResponse(origin, target, winnerObjectiveId);
        }

        public void TradeInCardsResponse(SFSArray territories, int bonusArmy, List<int> wildcards)
        {
            var copy = FakeGameServer.Copy(SFSObject.NewInstance().PutArray("t", territories)).GetArray("t")!;
            match.Broadcast("tic", SFSObject.NewInstance().PutArray("t", copy).PutInt("b", bonusArmy).PutIntArray("w", wildcards));
            inner.TradeInCardsResponse(territories, bonusArmy, wildcards);
        }

        public void FooterUpdate() => inner.FooterUpdate();
        /// <summary>
        /// Saving and deleting do nothing here and are not passed to inner, so the match leaves no
        /// saved game.
        /// </summary>
        public void SaveGame() { }
        public void DeleteSave() { }
        public void UpdateFastModeCanvasVisibility(bool visible) => inner.UpdateFastModeCanvasVisibility(visible);
        public void SetPhaseButtonInteractable(bool interactable) => inner.SetPhaseButtonInteractable(interactable);
    }
}
