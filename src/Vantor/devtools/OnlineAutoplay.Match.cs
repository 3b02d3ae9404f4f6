using System.Collections;
using System.Globalization;
using Engine;
using Vantor.Zolt;

namespace Vantor.devtools;

// The online match roads: "match" joins the ranked queue, plays this seat to the end through the
// board and the action bar as the offline road does, leaves from the end screen and prints the
// winner and the turns; "match-drop-on-conquest" does the same, but while its first conquest move
// is pending it aborts its socket, comes back by itself and checks that the rejoin restored the
// match; "match-stop-on-conquest" stops acting at that moment (its process is then ended);
// "match-rejoin" logs in, says yes to the reconnection question on the main menu and plays the
// rejoined match to its end.
public sealed partial class OnlineAutoplay
{
    /// <summary>The wall-clock ceiling of the match part of a road.</summary>
    public const double MatchSeconds = 170;

    /// <summary>The line a road prints with the match as it stood before the drop.</summary>
    public const string BeforeDrop = "rejoin: before ";

    /// <summary>The line a road prints with the match as the rejoin rebuilt it.</summary>
    public const string AfterRejoin = "rejoin: after ";

    private IEnumerator MatchRoad()
    {
        if (road == "match-rejoin")
        {
            yield return RejoinFromMenu();
            if (Outcome is not null) yield break;
        }
        else
        {
            yield return TapAndSettle(MainMenuHomeController.instance!.PlayRankedButton);
            if (Outcome is not null) yield break;
            // The queue's countdown, then the start.
            yield return UntilNetwork(() => GameController.Instance is { SERVER: ZoltSFS, draftFinished: true, gs: not null }, "the match");
            if (Outcome is not null) yield break;
        }
        yield return PlayToEnd();
    }

    // A friends road ends where it got to, or goes on into the match its room starts.
    private void Reached(string line)
    {
        if (road is "private-invite-match" or "accept-invite-match") Console.WriteLine(line);
        else End(0, line);
    }

    // The owner's start button, then the match to its end.
    private IEnumerator StartAndPlay()
    {
        ScreenRoomFriends? room = null;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoomFriends>()) is not null && room.Exists()
            && room.buttonStartGame is { Interactable: true } b && b.SceneObject.ActiveInHierarchy, "a usable start button");
        if (Outcome is not null) yield break;
        yield return TapAndSettle(room!.buttonStartGame!.SceneObject);
        yield return PlayWhenStarted();
    }

    private IEnumerator PlayWhenStarted()
    {
        yield return UntilNetwork(() => GameController.Instance is { SERVER: ZoltSFS, draftFinished: true, gs: not null }, "the match");
        if (Outcome is not null) yield break;
        yield return PlayToEnd();
    }

    // The main menu's question after a login into a match that went on: yes, then the game scene again.
    private IEnumerator RejoinFromMenu()
    {
        PopupMessage? question = null;
        yield return UntilNetwork(() => (question = OpenQuestion()) is not null, "the reconnection question");
        if (Outcome is not null) yield break;
        yield return TapAndSettle(question!.buttonYes!.SceneObject);
        yield return UntilNetwork(() => SFS.Vantor is ZoltSFS { Rejoins: > 0 } && GameController.Instance is { draftFinished: true, gs: not null }, "the rejoined match");
        if (Outcome is not null) yield break;
        yield return Settled();
        Console.WriteLine(AfterRejoin + MatchDigest(GameController.Instance!));
    }

    private static PopupMessage? OpenQuestion()
    {
        if (PopupManager.popupStack.Count == 0 || PopupManager.popupStack.Peek() is not { } top || !top.Exists()) return null;
        return top.GetComponent<PopupMessage>() is { buttonYes: { } yes } p && yes.SceneObject.ActiveInHierarchy ? p : null;
    }

    private IEnumerator PlayToEnd()
    {
        var gc = GameController.Instance!;
        if (!GameController.FastMode) gc.ToggleFastMode();
        var agent = new RoadAgent();
        bool dropped = false;
        double until = WallSeconds + MatchSeconds;
        while (EndGameController.PlayerPackage is null || EndScreenLeave() is null)
        {
            if (WallSeconds > until)
            {
                End(1, "match: no end within " + MatchSeconds + " s (" + Autoplay.Where() + ")");
                yield break;
            }
            if (GameController.Instance is not { } now || !now.Exists())
            {
                yield return null;
                continue;
            }
            gc = now;
            if (!dropped && road is "match-drop-on-conquest" or "match-stop-on-conquest" && ConquestPending(gc))
            {
                dropped = true;
                Console.WriteLine(BeforeDrop + MatchDigest(gc));
                if (road == "match-stop-on-conquest")
                {
                    // Ended from outside while the move waits.
                    while (true) yield return null;
                }
                yield return DropAndCome(gc);
                if (Outcome is not null) yield break;
                agent = new RoadAgent();
                continue;
            }
            agent.Step(gc);
            yield return null;
        }
        var package = EndGameController.PlayerPackage!;
        int winnerId = package.Values.OrderBy(p => p.rank).First().id;
        string winner = gc.gs?.GetPlayer(winnerId)?.GetName ?? winnerId.ToString(CultureInfo.InvariantCulture);
        int turns = gc.roundCount;
        EndScreenLeave()!.OnClickSair();
        yield return UntilNetwork(() => MainMenuController.Instance is not null && GameController.Instance is null, "the main menu after the match");
        if (Outcome is not null) yield break;
        End(0, "winner: " + winner + ", turns: " + turns.ToString(CultureInfo.InvariantCulture));
    }

    // This seat's conquest move waits on the slider.
    private static bool ConquestPending(GameController gc) =>
        gc.gs is { IsMyTurn: true, phase: MatchPhase.Attack } && gc.footer is { sliderActive: true } && gc.toOrigin.Exists() && gc.toTarget.Exists()
        && !gc.onHumanAttack && SFS.Vantor is ZoltSFS { AwaitingAnswer: false };

    // The library's abort, the client's own reconnection and rejoin, then the match as it was.
    private IEnumerator DropAndCome(GameController gc)
    {
        var online = (ZoltSFS)SFS.Vantor!;
        int rejoins = online.Rejoins;
        string before = MatchDigest(gc);
        online.sfs!.Abort();
        yield return UntilNetwork(() => online.Rejoins > rejoins && GameController.Instance is { gs: not null } g && g.footer is { sliderActive: true }, "the rejoin");
        if (Outcome is not null) yield break;
        yield return Settled();
        string after = MatchDigest(GameController.Instance!);
        Console.WriteLine(AfterRejoin + after);
        if (after != before) End(1, "match: the rejoin changed the match: " + before + " / " + after);
    }

    private IEnumerator Settled()
    {
        for (int i = 0; i < RoadAgent.SettleFrames; i++) yield return null;
    }

    /// <summary>The match as this client holds it: board, own hand, phase, player on turn and the pending conquest move.</summary>
    public static string MatchDigest(GameController gc)
    {
        var gs = gc.gs!;
        uint h = 2166136261;
        foreach (var t in gs.territoryStates.OrderBy(t => t.territory?.id ?? -1))
            foreach (int v in new[] { t.territory?.id ?? -1, t.owner?.idVantor ?? int.MinValue, t.amountArmy })
                h = (h ^ (uint)v) * 16777619;
        var hand = gs.thisPlayer?.cards.Select(c => c.id).Order().Select(i => i.ToString(CultureInfo.InvariantCulture)) ?? [];
        string move = gc.toOrigin.Exists() && gc.toTarget.Exists()
            ? gc.toOrigin!.territoryId.ToString(CultureInfo.InvariantCulture) + ">" + gc.toTarget!.territoryId.ToString(CultureInfo.InvariantCulture)
            : "none";
        return "board " + h.ToString("x8", CultureInfo.InvariantCulture) + ", hand [" + string.Join(",", hand) + "], phase "
            + gs.phase.ToString(CultureInfo.InvariantCulture) + ", on turn " + (gs.currentPlayer?.idVantor.ToString(CultureInfo.InvariantCulture) ?? "none")
            + ", move " + move;
    }

    private static EndGameSnippet? EndScreenLeave()
    {
        foreach (var card in SceneObject.FindObjectsByType<EndGameSnippet>())
            if (card.btBackToWinner is not null && card.SceneObject.ActiveInHierarchy) return card;
        return null;
    }
}
