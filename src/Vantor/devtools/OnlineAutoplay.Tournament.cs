/*
 * Drive runs this code in two separate stretches of one run: ReadEmblem just after the title tap,
 * and TournamentRoad once the home's play buttons are unlocked. The emblem's text passes from the
 * first to the second through a field. Each wait that times out ends the run by setting Outcome,
 * so the steps check it before touching what the wait should have found. Taps go through
 * TapWhenIdle, which does nothing more once Outcome is set, so several can follow one another
 * without a check between them.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>The tournament road: the emblem read before login, then the energy sign-up from the home's notice and a match from the tournament button.</summary>
public sealed partial class OnlineAutoplay
{
    private string emblemText = "";

    // The emblem of the mode choice, once the calendar check has answered.
    private IEnumerator ReadEmblem()
    {
        TorneioEmblemData? shown = null;
        yield return UntilNetwork(() => (shown = SceneObject.FindObjectsByType<TorneioEmblemData>().FirstOrDefault(e => e.SceneObject.ActiveInHierarchy)) is not null, "the tournament emblem");
        if (Outcome is not null) yield break;
        // The second track text wins only while it is shown; otherwise the first is read, even if
        // hidden.
        var track = shown!.tournamentTrackText2 is { } finished && finished.SceneObject.ActiveInHierarchy ? finished : shown.tournamentTrackText;
        emblemText = (track?.Value ?? "") + " " + (shown.tournamentTimerRoma?.Value ?? "");
    }

    // A tap once no waiting indicator covers the screen (the reward lists show one while their pictures load).
    private IEnumerator TapWhenIdle(SceneObject? target)
    {
        yield return UntilNetwork(() => Layers?.Processing is null, "the end of the loading");
        if (Outcome is not null) yield break;
        yield return TapAndSettle(target);
    }

    private IEnumerator TournamentRoad()
    {
        TournamentManager? m = null;
        // The lambda assigns m at each poll, so the instance that passed the test is the one used
        // below.
        yield return UntilNetwork(() => (m = TournamentManager.Instance) is { state: TournamentState.torneioIniciado or TournamentState.torneioAberto } && m.data is not null
            && PanelsService.WindowsManager?.Processing is null, "a tournament open for sign-up");
        if (Outcome is not null) yield break;
        var notice = TournamentManager.IsTorneioClassico ? m!.noticeClassic : m!.noticeRoman;
        yield return TapWhenIdle(notice?.SceneObject);
        var set = m.data!;
        yield return TapWhenIdle(set.rewards?.btnParticipar?.SceneObject);
        yield return TapWhenIdle(set.plans?.subscribeByEnergyBtn?.SceneObject);
        var rules = set.rulesData;
        // A null rulesData never meets this condition, so the code past the check may dereference
        // rules.
        yield return Until(() => rules is { } r && r.SceneObject.ActiveInHierarchy, "the rules");
        if (Outcome is not null) yield break;
        yield return TapWhenIdle(rules!.toggle?.SceneObject);
        yield return Until(() => rules.inscreverBtn is { Interactable: true }, "the accepted rules");
        if (Outcome is not null) yield break;
        yield return TapWhenIdle(rules.inscreverBtn!.SceneObject);
        string? answer = null;
        // The answer's wording is not judged here: sign-up counts only when the calendar shows it
        // below. With an answer "X", a timeout there reads "online: no the signed-up calendar (X)
        // within 30 s".
        yield return UntilNetwork(() => (answer = WarningBody()) is not null && Layers?.Processing is null, "the sign-up answer");
        if (Outcome is not null) yield break;
        yield return CloseWarning();
        yield return UntilNetwork(() => TorneioUtil.ParticipaDeTorneio(TournamentManager.tournamentResponse?.ativo) && Layers?.Processing is null, "the signed-up calendar (" + answer + ")");
        if (Outcome is not null) yield break;
        // Taken before the room is joined, so the reported count precedes this match.
        int left = m.partidasRestantes;
        // The panel closes; the home's ranked button is now the tournament's.
        yield return TapWhenIdle(set.backButton?.SceneObject);
        var home = MainMenuHomeController.instance!;
        yield return Until(() => home.PlayRankedButtonText?.Value == LanguageManager.TextById(MainMenuHomeController.TournamentButtonKey), "the tournament button");
        if (Outcome is not null) yield break;
        yield return TapWhenIdle(home.PlayRankedButton);
        // JoinedRoom is null unless the room's name passes RoomIsRanked, so another kind of room
        // does not end this wait.
        yield return UntilNetwork(() => JoinedRoom is not null, "the tournament room");
        if (Outcome is not null) yield break;
        log("tournament emblem before login: " + emblemText.Trim());
        End(0, "tournament: signed up, " + left.ToString(CultureInfo.InvariantCulture) + " matches left, joined " + JoinedRoom);
    }
}
