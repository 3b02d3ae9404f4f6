/*
 * Drives the tournament emblem through one request loop. SendTournamentCheck asks the server,
 * OnTournamentCheck stores the reply, and ApplyMap turns it into a phase, an emblem and its texts.
 * From then on Update reads CountdownTarget every frame, writes the timer, and asks again once the
 * date has passed. The steps share tournamentState, data and the three static summaries, which
 * ApplyMap overwrites on each call, so the last map applied decides what counts down.
 */
using Engine;
using Vantor.Zolt;

namespace Vantor;

// The pre-login tournament emblem: the calendar check, the map whose emblem shows (the Roman
// one first), the phase with its countdown, and a new check when a counted-down date passes.
public partial class ChooseModeController
{
    /// <summary>The least time between two checks, so a device clock ahead of the server cannot make it ask every frame.</summary>
    public const double RecheckSeconds = 30;

    /// <summary>
    /// The three summaries are copied from the reply by ApplyMap; CountdownTarget reads these
    /// copies and not tournamentCheckResponse.
    /// </summary>
    public static TornamentSummary? Proximo { get => ProximoSlot.Value; set => ProximoSlot.Value = value; }
    private static readonly HostLocal<TornamentSummary?> ProximoSlot = new();
    public static TornamentSummary? Ativo { get => AtivoSlot.Value; set => AtivoSlot.Value = value; }
    private static readonly HostLocal<TornamentSummary?> AtivoSlot = new();
    public static TornamentSummary? Ranking { get => RankingSlot.Value; set => RankingSlot.Value = value; }
    private static readonly HostLocal<TornamentSummary?> RankingSlot = new();

    public SceneObject? tournamentBackground;
    public SceneObject? tournamentEmblemRoma;
    public SceneObject? tournamentEmblemClassico;
    public List<UITorneioRecompensas> classicoRecompensas = new();
    public TournamentCheckResponse? tournamentCheckResponse;
    /// <summary>
    /// Selects the date in CountdownTarget; semTorneio selects none, which stops the countdown.
    /// </summary>
    public TournamentState tournamentState;
    public TorneioEmblemData? data;
    public string remainingTime = "";

    private double lastCheckAt = double.NegativeInfinity;
    private Routine? waitingForConfiguration;

    /// <summary>
    /// Looks once a frame for the configuration, then enters SendTournamentCheck again, which now
    /// gets past its configuration test and sends the request.
    /// </summary>
    private System.Collections.IEnumerator CheckOnceConfigured()
    {
        while (VersionController.versionConfig is null) yield return null;
        SendTournamentCheck();
    }
    /// <summary>
    /// Set when a date passes less than RecheckSeconds after the last check; until the wait is over
    /// Update does nothing else.
    /// </summary>
    private bool recheckPending;

    private void StartTournamentEmblem()
    {
        if (tournamentBackground.Exists()) tournamentBackground.SetActive(false);
        if (tournamentEmblemRoma.Exists()) tournamentEmblemRoma.SetActive(false);
        SendTournamentCheck();
    }

    public void SendTournamentCheck()
    {
        // Both are set before the early returns, so an attempt that finds no server or no
        // configuration also starts the waiting time anew.
        recheckPending = false;
        lastCheckAt = Time.UnscaledTime;
        log("tournament check");
        if (!ServerManager.instance.Exists()) return;
        // The login panel's own version check brings the configuration; the check waits for it
        // rather than starting a download of its own (which would warn an offline player).
        if (VersionController.versionConfig is null)
        {
            // A second call during the wait must not start a second routine, or each would send
            // its own request.
            if (waitingForConfiguration is not { IsRunning: true }) waitingForConfiguration = StartRoutine(CheckOnceConfigured());
            return;
        }
        ServerManager.instance.GetData(ServerAPI.TournamentCheck, new Dictionary<string, string>
        {
            ["plataforma"] = BuildInfo.Plataforma.ToString(),
            ["version"] = BuildInfo.ANDROID_VERSION,
        }, OnTournamentCheck);
    }

    /// <summary>A check's reply: the Roman map first, the classic one only when the Roman has none.</summary>
    public void OnTournamentCheck(string? reply)
    {
        // The reply comes later, when this controller may already be destroyed.
        if (!this.Exists()) return;
        var read = WebJson.TryDeserialize<TournamentCheckResponse>(reply, out var problem);
        // An unreadable reply leaves the previous response, phase and emblem as they were.
        if (read is null)
        {
            log("tournament check unreadable: " + problem);
            return;
        }
        tournamentCheckResponse = read;
        ApplyMap(MapType.ROMA);
        // Any Roman phase ends the search: with a classic Ativo and a Roman Ranking, the Roman
        // ranking is shown and the classic map is not tried.
        if (tournamentState != TournamentState.semTorneio) return;
        ApplyMap(MapType.CLASSIC);
        foreach (var list in classicoRecompensas)
            if (list.Exists()) StartRoutine(list.Init());
        if (classicoRecompensas.Count > 0) StartRoutine(InitAll());
    }

    private System.Collections.IEnumerator InitAll()
    {
        // Walks a copy, because the list could change between two yields and a changed list would
        // break the enumeration.
        foreach (var list in classicoRecompensas.ToList())
            if (list.Exists()) yield return list.Init();
    }

    /// <summary>
    /// Picks the first match in the order running, counting, ranking, next. With an Ativo of this
    /// map whose JogosAte is 18:00, a check at 17:00 gives torneioIniciado, and one at 18:01 gives
    /// torneioEmContagem, which counts to RankingDe.
    /// </summary>
    private void ApplyMap(MapType map)
    {
        var r = tournamentCheckResponse!;
        Proximo = r.Proximo;
        Ativo = r.Ativo;
        Ranking = r.Ranking;
        var emblem = map == MapType.ROMA ? tournamentEmblemRoma : tournamentEmblemClassico;
        // Must be set before SetTournamentTitle, which reads it.
        data = emblem.Exists() ? emblem.GetComponent<TorneioEmblemData>() : null;
        bool OfMap(TornamentSummary? s) => map == MapType.ROMA ? TorneioUtil.IsTorneioRomano(s) : TorneioUtil.IsTorneioClassico(s);
        var now = TorneioUtil.UtcNow;
        TornamentSummary? shown;
        string key;
        if (OfMap(r.Ativo) && !Tools.IsBefore(r.Ativo!.JogosAte, now))
            (shown, tournamentState, key) = (r.Ativo, TournamentState.torneioIniciado, TournamentManager.Keys.Running);
        else if (OfMap(r.Ativo))
            (shown, tournamentState, key) = (r.Ativo, TournamentState.torneioEmContagem, TournamentManager.Keys.Counting);
        else if (OfMap(r.Ranking))
            (shown, tournamentState, key) = (r.Ranking, TournamentState.torneioRankingFinalizado, TournamentManager.Keys.Ranking);
        else if (OfMap(r.Proximo))
            (shown, tournamentState, key) = (r.Proximo, TournamentState.torneioFuturo, TournamentManager.Keys.Next);
        else
        {
            // The Roman pass may hide the shared background here and the classic pass show it
            // again.
            tournamentState = TournamentState.semTorneio;
            if (emblem.Exists()) emblem.SetActive(false);
            if (tournamentBackground.Exists()) tournamentBackground.SetActive(false);
            return;
        }
        SetTournamentTitle(emblem, shown!);
        if (tournamentBackground.Exists()) tournamentBackground.SetActive(true);
        if (emblem.Exists()) emblem.SetActive(true);
        // Without the panel component the phase still stands and Update still counts; only the
        // texts are left out.
        if (!data.Exists()) return;
        string text = LanguageManager.TextById(key) ?? key;
        // A finished ranking uses the second label and hides the timer; the other phases use the
        // first label with the timer.
        bool finished = tournamentState == TournamentState.torneioRankingFinalizado;
        if (data.tournamentTrackText.Exists())
        {
            data.tournamentTrackText.Value = text;
            data.tournamentTrackText.SceneObject.SetActive(!finished);
        }
        if (data.tournamentTimerRoma.Exists()) data.tournamentTimerRoma.SceneObject.SetActive(!finished);
        if (data.tournamentTrackText2.Exists())
        {
            if (finished) data.tournamentTrackText2.Value = text;
            data.tournamentTrackText2.SceneObject.SetActive(finished);
        }
    }

    /// <summary>
    /// Needs both panel components on the emblem; if one is missing, the global tournament name
    /// keeps its former value.
    /// </summary>
    private void SetTournamentTitle(SceneObject? emblem, TornamentSummary shown)
    {
        var secondary = emblem.Exists() ? emblem.GetComponent<TorneioEmblemDataSecundario>() : null;
        if (!data.Exists() || !secondary.Exists())
        {
            log("no emblem panel for " + shown.Titulo);
            return;
        }
        secondary.SetTorneio(shown);
        Globals.nomeTorneioVigente = shown.Titulo ?? "";
    }

    /// <summary>The date the shown phase counts down to; null when none counts.</summary>
    public DateTime? CountdownTarget() => tournamentState switch
    {
        TournamentState.torneioFuturo => Proximo?.InscricaoDe,
        TournamentState.torneioIniciado => Ativo?.JogosAte,
        TournamentState.torneioEmContagem => Ativo?.RankingDe,
        TournamentState.torneioRankingFinalizado => Ranking?.RankingAte,
        _ => null,
    };

    protected override void Update()
    {
        if (recheckPending)
        {
            if (Time.UnscaledTime - lastCheckAt >= RecheckSeconds) SendTournamentCheck();
            return;
        }
        if (CountdownTarget() is not { } date) return;
        if (!Tools.IsBeforeNow(date))
        {
            remainingTime = Tools.TournamentRemainingTime(date);
            if (data.Exists() && data.tournamentTimerRoma.Exists()) data.tournamentTimerRoma.Value = remainingTime;
            return;
        }
        // Cleared first, so the passed date is not found again on the next frame. The emblem stays
        // as it is until a reply decides.
        tournamentState = TournamentState.semTorneio;
        // With the last check at 100 s, a date passing at 110 s sets the flag and the request goes
        // out at 130 s; one passing at 140 s asks at once.
        if (Time.UnscaledTime - lastCheckAt >= RecheckSeconds) SendTournamentCheck();
        else recheckPending = true;
    }
}
