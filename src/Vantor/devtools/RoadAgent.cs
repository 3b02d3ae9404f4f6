using System.Collections;
using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// Plays the human seat of a local match, or this device's seat of an online one, for the whole-road runs. Its choices are the bots':
/// each step asks the bot's own step what it would send now (the trade, the placement plan
/// and its chunks, the attack, the armies that follow a conquest, the moves, the ends of the
/// phases) through a controller that only writes the request down. It then carries the
/// request out only through what a player's clicks reach: taps on territories as the board
/// routes them, the slider's buttons, the card panel and the action bar's phase button. One
/// click at a time, once the screen has caught up with the authority. The rules are a
/// person's: in fast mode one tap on a target fights battle after battle until the attack is
/// decided, where a bot asks itself again after each battle.
/// </summary>
public sealed class RoadAgent
{
    /// <summary>Frames after a tap or a confirm: the selection's tweens and the slider settle.</summary>
    public const int SettleFrames = 12;

    /// <summary>Frames between two clicks on the slider's steps, as a quick finger clicks them.</summary>
    public const int StepFrames = 2;

    /// <summary>Frames the agent waits on a screen that refuses the bot's choice before it takes the plain way out.</summary>
    public const int IdleFrames = 600;

    private int wait;
    private int turnSeen = -1;
    private bool turnStarted;
    private bool replan;
    private MatchRequest? pending;
    private int idle;

    /// <summary>Clicks and taps made so far.</summary>
    public int Actions { get; private set; }

    /// <summary>Requests of the bot's step carried out through the screen so far.</summary>
    public int Requests { get; private set; }

    /// <summary>One frame: at most one click for the human seat.</summary>
    public void Step(GameController gc)
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (gc.SERVER is not { } server || !CaughtUp(gc, server)) return;
        var gs = gc.gs!;
        if (gc.roundCount != turnSeen)
        {
            turnSeen = gc.roundCount;
            turnStarted = false;
            replan = false;
            pending = null;
        }
        var bar = gc.footer;
        if (!bar.Exists()) return;
        pending ??= Ask(gc, gs);
        int frames = pending is { } request ? Carry(gc, gs, bar, request) : Fallback(gc, gs, bar);
        // A screen that keeps refusing what the bot chose must not hold the match for ever.
        if (frames <= 0 && ++idle >= IdleFrames) frames = Fallback(gc, gs, bar);
        if (frames <= 0) return;
        idle = 0;
        Actions++;
        wait = frames;
    }

    /// <summary>
    /// How long an online request may go unanswered before the agent takes it as refused. Long:
    /// a late answer taken for a refusal would send the request twice, and a loaded machine answers late.
    /// </summary>
    public const long AnswerMillis = 10000;

    private static bool CaughtUp(GameController gc, IBoardServer server)
    {
        if (!gc.draftFinished || gc.onHumanAttack || gc.gs is not { IsMyTurn: true, currentPlayer: { } current } gs) return false;
        if (server is LocalServer local)
            return !local.IsGameOver && !local.IsBattleRunning && LocalServer.currentPlayer?.idVantor == current.idVantor && gs.phase == local.turnPhase;
        // Online the screen has caught up once the last request is answered; the server says nothing to one it refuses.
        return server is ZoltSFS online && EndGameController.PlayerPackage is null && !gc.NewTurnPending
            && (!online.AwaitingAnswer || Environment.TickCount64 - online.LastRequestAt > AnswerMillis);
    }

    // ---------- The bot's choice ----------

    /// <summary>
    /// The run's seed. Online, each choice then draws from the seed and the match as it stands,
    /// so a replay chooses the same whatever the timing of the frames and the answers.
    /// </summary>
    public static ulong? Seed { get; set; }

    /// <summary>The seed mixed with the match as this client holds it: board, hand, pools, phase, turn.</summary>
    public static ulong ChoiceSeed(ulong seed, GameController gc, GameState gs)
    {
        ArgumentNullException.ThrowIfNull(gc);
        ArgumentNullException.ThrowIfNull(gs);
        ulong h = 14695981039346656037UL ^ seed;
        void Mix(long v) => h = (h ^ (ulong)v) * 1099511628211UL;
        Mix(gc.roundCount);
        Mix(gs.phase);
        Mix(gs.currentPlayer?.idVantor ?? -1);
        foreach (var t in gs.territoryStates.OrderBy(t => t.territory?.id ?? -1))
        {
            Mix(t.territory?.id ?? -1);
            Mix(t.owner?.idVantor ?? int.MinValue);
            Mix(t.amountArmy);
        }
        foreach (int a in gs.turnArmy ?? []) Mix(a);
        foreach (var c in (gs.thisPlayer?.cards ?? []).Select(c => c.id).Order()) Mix(c);
        return h;
    }

    /// <summary>What the bot's step would send now for the player on turn; none when it would send nothing.</summary>
    private MatchRequest? Ask(GameController gc, GameState gs)
    {
        if (Seed is { } seed && gc.SERVER is ZoltSFS) RandomSources.Seed(ChoiceSeed(seed, gc, gs));
        var recorder = new RequestRecorder(gc, gs);
        var before = AI.Controller;
        AI.Controller = recorder;
        try
        {
            if (!turnStarted)
            {
                turnStarted = true;
                AI.RunStep(isTurnStart: true);
            }
            else
            {
                if (replan)
                {
                    // What the bot does on the trade's answer: the pools as they are now, and the plan.
                    replan = false;
                    AI.turnArmy = gs.turnArmy is { } pools ? new List<int>(pools) : null;
                    AI.PrepareFortify();
                }
                AI.RunStep(isTurnStart: false);
            }
        }
        finally
        {
            AI.Controller = before;
        }
        return recorder.Request;
    }

    // Returns the frames to wait after the click, 0 when nothing was clicked.
    private int Carry(GameController gc, GameState gs, Footer bar, MatchRequest request)
    {
        switch (request.Kind)
        {
            case MatchRequestKind.TradeInCards:
                pending = null;
                replan = true;
                Trade(bar, gs, request.Cards ?? []);
                return SettleFrames;
            case MatchRequestKind.Fortify when gs.phase == MatchPhase.Placement:
                return Place(gc, gs, bar, request);
            case MatchRequestKind.Attack when gs.phase == MatchPhase.Attack && !bar.sliderActive:
                return Attack(gc, gs, request);
            case MatchRequestKind.Move when gs.phase == MatchPhase.Attack && bar.sliderActive:
                // The armies that follow a conquest: the slider's labels start at 1.
                return Confirm(bar, request.Amount - 1);
            case MatchRequestKind.Move when gs.phase == MatchPhase.Move:
                return Move(gc, gs, bar, request);
            case MatchRequestKind.AttackPhaseEnd when gs.phase == MatchPhase.Attack && !bar.sliderActive:
            case MatchRequestKind.EndTurn when gs.phase == MatchPhase.Move:
                return EndPhase(gc, bar);
            default:
                // The screen and the bot disagree on where the turn is: ask again.
                pending = null;
                return 0;
        }
    }

    /// <summary>Where the bot's step sends nothing: the slider's largest choice, else the phase button.</summary>
    private int Fallback(GameController gc, GameState gs, Footer bar)
    {
        if (bar.sliderActive)
        {
            bar.OnMaxClick();
            bar.OnConfirmClick();
            return SettleFrames;
        }
        if (gs.phase == MatchPhase.Placement) return 0;
        return EndPhase(gc, bar);
    }

    // ---------- Cards ----------

    private static void Trade(Footer bar, GameState gs, IReadOnlyList<int> ids)
    {
        bar.BtShowCardsLocal();
        TerritoryCard.selectedCards.Clear();
        foreach (var view in SceneObject.FindObjectsByType<TerritoryCard>(includeInactive: true))
        {
            if (view.territory is not { } t || !ids.Contains(t.id) || TerritoryCard.selectedCards.Any(c => c.id == t.id)) continue;
            view.OnClick();
        }
        bar.OnTradeClick();
        bar.BtCloseCards();
    }

    // ---------- Placement ----------

    private int Place(GameController gc, GameState gs, Footer bar, MatchRequest request)
    {
        if (View(gc, gs, request.Target) is not { } view)
        {
            pending = null;
            return 0;
        }
        if (!bar.sliderActive || gc.toOrigin != view) return Tap(view, bar);
        return Confirm(bar, request.Amount);
    }

    // ---------- Attack ----------

    private int Attack(GameController gc, GameState gs, MatchRequest request)
    {
        if (View(gc, gs, request.Origin) is not { } origin || View(gc, gs, request.Target) is not { } target)
        {
            pending = null;
            return 0;
        }
        var bar = gc.footer!;
        if (gc.toOrigin.Exists() && (gc.toOrigin != origin || gc.neighboursToAttack?.Contains(target) != true))
            return Tap(gc.toOrigin, bar); // lets the other selection go first
        if (!gc.toOrigin.Exists()) return Tap(origin, bar);
        pending = null;
        Requests++;
        return Tap(target, bar);
    }

    // ---------- Moves ----------

    private int Move(GameController gc, GameState gs, Footer bar, MatchRequest request)
    {
        if (View(gc, gs, request.Origin) is not { } origin || View(gc, gs, request.Target) is not { } target)
        {
            pending = null;
            return 0;
        }
        if (bar.sliderActive)
        {
            if (gc.toOrigin == origin && gc.toTarget == target) return Confirm(bar, request.Amount);
            bar.OnCancelClick();
            return SettleFrames;
        }
        if (gc.toOrigin.Exists() && gc.toOrigin != origin) return Tap(gc.toOrigin, bar);
        return Tap(gc.toOrigin.Exists() ? target : origin, bar);
    }

    private int EndPhase(GameController gc, Footer bar)
    {
        if (bar.sliderActive)
        {
            bar.OnCancelClick();
            return SettleFrames;
        }
        if (gc.toOrigin.Exists()) return Tap(gc.toOrigin, bar);
        pending = null;
        Requests++;
        bar.OnClickPhase();
        // The end-of-attack question, answered as a player would.
        var popup = bar.endAttackPopUp;
        if (popup.Exists() && popup.SceneObject.ActiveSelf) popup.OnClickContinue();
        return SettleFrames;
    }

    // ---------- Clicks ----------

    /// <summary>A tap on a territory as the board delivers it: the view's click, then the release of the slider's steps.</summary>
    private static int Tap(TerritoryObject view, Footer bar)
    {
        if (GameController.Instance?.cameraHandler is { } board && board.Exists() && (!board.canClickMap || board.isGameOver)) return 0;
        view.OnClick();
        bar.OnPlusClickUp();
        bar.OnminusClickUp();
        return SettleFrames;
    }

    /// <summary>
    /// Clicks the slider toward the label at <paramref name="index"/> by the fewest clicks (the
    /// steps, or the maximum or minimum first), and confirms once it is there.
    /// </summary>
    private int Confirm(Footer bar, int index)
    {
        if (bar.scrollSnap is not { } snap || !snap.Exists()) return 0;
        int last = bar.LabelCount - 1;
        index = Math.Clamp(index, 0, Math.Max(0, last));
        int at = snap.cellIndex;
        if (at == index)
        {
            pending = null;
            Requests++;
            bar.OnConfirmClick();
            return SettleFrames;
        }
        int direct = Math.Abs(index - at), fromMax = 1 + last - index, fromMin = 1 + Math.Abs(index - snap.startingIndex);
        if (fromMax < direct && fromMax <= fromMin) bar.OnMaxClick();
        else if (fromMin < direct) bar.OnMinClick();
        else if (index > at)
        {
            bar.OnPlusClick();
            bar.OnPlusClickUp();
        }
        else
        {
            bar.OnMinusClick();
            bar.OnminusClickUp();
        }
        return StepFrames;
    }

    private static TerritoryObject? View(GameController gc, GameState gs, int territoryId) =>
        gs.GetTS(territoryId) is { } ts && gc.ViewOf(ts) is { } view && view.Exists() ? view : null;

    // ---------- The recorder ----------

    /// <summary>
    /// The match controller as the bot's step sees it: the real match state and authority,
    /// and requests that are written down, the first one only, never sent.
    /// </summary>
    private sealed class RequestRecorder(GameController gc, GameState state) : IMatchSeat
    {
        public MatchRequest? Request { get; private set; }

        private void Record(MatchRequest request) => Request ??= request;

        public void TradeInCardsRequest(List<int> cardIds) => Record(MatchRequest.TradeInCards(cardIds));
        public void FortyfyRequest(int territoryId, int amount) => Record(MatchRequest.Fortify(territoryId, amount));
        public void AttackRequest(int originId, int targetId) => Record(MatchRequest.Attack(originId, targetId));
        public void MoveRequest(int originId, int targetId, int amount) => Record(MatchRequest.Move(originId, targetId, amount));
        public void AttackPhaseEndRequest() => Record(MatchRequest.AttackPhaseEnd());
        public void EndTurnRequest() => Record(MatchRequest.EndTurn());

        public IMatchState? gs => state;
        public ServerInterface? SERVER => ((IMatchSeat)gc).SERVER;

        // The bot's step reads the state and sends requests; it starts no routine of its own.
        public Routine StartRoutine(IEnumerator routine) => throw new NotSupportedException("the bot's step asked the recorder for more than its choice");
    }
}
