/*
 * Keeps the main menu's tournament panels matched to a server calendar. Start and the refresh
 * methods lead to updateTournamentResponse, which takes the kept calendar or fetches one and
 * passes it to handleGetTournamentResponse. That method picks a handler by the dates; the handler
 * sets activeTournamentType, whose setter swaps data and the notice through onTorneioTipoUpdate,
 * and then fills the screens, so the type must be set before anything is written to data.
 * UpdateCountdown reads its target date from the state and requests a new calendar when it
 * expires. Calendar and map type are static and outlast a manager; panels and state belong to the
 * instance.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>The tournament states of the tournament manager.</summary>
public enum TournamentState
{
    /// <summary>
    /// No usable tournament, or the player has logged out. UpdateCountdown does nothing in this
    /// state.
    /// </summary>
    semTorneio = 0,
    /// <summary>
    /// Only the calendar's proximo is left to show; counts down to its JogosDe.
    /// </summary>
    torneioFuturo = 1,
    /// <summary>
    /// InscricaoAtivo is set and no matches are running; counts down to its JogosDe, whether or not
    /// the player has signed up.
    /// </summary>
    torneioAberto = 2,
    /// <summary>
    /// The time lies between JogosDe and JogosAte of the active tournament, joined or not; counts
    /// down to JogosAte.
    /// </summary>
    torneioIniciado = 3,
    /// <summary>
    /// The matches are over and the ranking has not begun; counts down to RankingDe.
    /// </summary>
    torneioEmContagem = 4,
    /// <summary>
    /// The calendar's Ranking is on show until its RankingAte.
    /// </summary>
    torneioRankingFinalizado = 5,
}

/// <summary>
/// The main menu's tournament: asks the server for the calendar, picks one of six states,
/// shows the notice and the panel set of the tournament's map and counts down every frame.
/// </summary>
public partial class TournamentManager : MyDebugableComponent
{
    /// <summary>
    /// If two countdowns expire less than this many seconds apart, UpdateCountdown shows no
    /// tournament instead of asking the server over and over.
    /// </summary>
    public const double RepeatWindowSeconds = 5;
    public const float ReRequestDelay = 0.5f;

    [TextKey]
    public static class Keys
    {
        public const string Next = "Tournament.Emblem.Text.0";
        public const string Running = "Tournament.Emblem.Text.1";
        public const string Counting = "Tournament.Emblem.Text.2";
        public const string Ranking = "Tournament.Emblem.Text.3";
        public const string KindClassic = "Tournament.Emblem.Title.4";
        public const string KindOther = "Tournament.Emblem.Title.3";
        public const string Position = "Tournament.Status.Preresultado";
    }

    public const string StartsIn = "Inicia em ";

    /// <summary>The map of the tournament on show; a new value runs the type update.</summary>
    public static MapType activeTournamentType
    {
        get => activeTournamentTypeSlot.Value;
        set
        {
            // An unchanged value does no work, so the handlers can set the type on every refresh
            // without rebuilding the panels.
            if (activeTournamentTypeSlot.Value == value) return;
            // Stored before the update runs, because onTorneioTipoUpdate reads this property.
            // Without a manager only the value is kept, and the next manager's Start applies it.
            activeTournamentTypeSlot.Value = value;
            Instance?.onTorneioTipoUpdate();
        }
    }
    private static readonly HostLocal<MapType> activeTournamentTypeSlot = new(() => MapType.NONE);

    public static bool IsTorneioNone => activeTournamentType == MapType.NONE;
    public static bool IsTorneioClassico => activeTournamentType == MapType.CLASSIC;
    public static bool isTorneioRomano => activeTournamentType == MapType.ROMA;

    /// <summary>The last calendar of this login; the next main menu starts from it.</summary>
    public static TournamentResponse? tournamentResponse { get => tournamentResponseSlot.Value; set => tournamentResponseSlot.Value = value; }
    private static readonly HostLocal<TournamentResponse?> tournamentResponseSlot = new();

    /// <summary>The manager of the scene on show; null when there is none.</summary>
    public static TournamentManager? Instance
    {
        // A destroyed manager that is still in the slot counts as none.
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }
    private static readonly HostLocal<TournamentManager?> InstanceSlot = new();

    // ---- Layout ----

    public TournamentManagerData? classicPanels;
    public TournamentManagerData? romanPanels;
    public TournamentAviso? noticeClassic;
    public TournamentAviso? noticeRoman;
    public SceneObject? classicEmblem;
    public SceneObject? romanEmblem;
    public SceneObject? tournamentEmblem;
    public Texture2D? backgroundClassicoImg;
    public Texture2D? backgroundRomanoImg;
    public List<SceneObject> sideBars = new();
    public List<SceneObject> screens = new();
    public List<UITorneioRecompensas> classicoRecompensas = new();
    /// <summary>The size presets; the one on the manager's own object when the layout sets none.</summary>
    public MultisizeComponentManager? multisizeComponentManager;
    /// <summary>The panel sets' holder when it lives outside the scene (in the window manager's panel layer); it goes with the manager.</summary>
    public SceneObject? panelsHolder;

    // ---- State ----

    public TournamentState state;
    /// <summary>The panel set in use; null for no tournament of a map.</summary>
    public TournamentManagerData? data;
    /// <summary>
    /// After a type update notice and warning hold the same object: the notice of the map in use
    /// or, with no map, the hidden Roman one.
    /// </summary>
    public TournamentAviso? notice;
    public TournamentAviso? warning;
    public Text? emblemTimer;
    public Text? emblemText;
    /// <summary>
    /// Cleared whenever a calendar is evaluated and set again only by handleAtivo. UnfadePlayBtn
    /// and the methods that fill and show the ban overlay act only while it is true.
    /// </summary>
    public bool hasTorneioAtivo;
    /// <summary>
    /// Holds the countdown from an expiry until the next calendar has been evaluated, so a passed
    /// date does not start a request in every frame.
    /// </summary>
    public bool blockUpdate;
    /// <summary>
    /// Time.TimeSinceStart of the last expiry that led to a new request, compared with
    /// RepeatWindowSeconds at the next one.
    /// </summary>
    public double blockLastTime;
    /// <summary>
    /// Makes the next updateTournamentResponse pass over the kept calendar; that call clears it
    /// again.
    /// </summary>
    public bool forceUpdate;
    public bool isPanelOpen;
    /// <summary>
    /// True while the battle screen shows a tournament whose matches have not begun;
    /// UpdateCountdown then also writes the "Inicia em" line.
    /// </summary>
    public bool updateComecaEmTxt;
    private Routine? reRequest;

    protected override void Awake()
    {
        Instance = this;
        FindSizePresets();
    }

    private void FindSizePresets()
    {
        if (!multisizeComponentManager.Exists()) multisizeComponentManager = GetComponent<MultisizeComponentManager>();
    }

    /// <summary>Every state lays the tournament screens out with the first preset.</summary>
    private void ApplySizePreset()
    {
        if (multisizeComponentManager.Exists()) multisizeComponentManager.ApplyInAll(0);
    }

    protected override void OnDestroy()
    {
        // The next scene's manager may already have taken the slot in its Awake, so only the
        // manager still registered there clears it.
        if (ReferenceEquals(InstanceSlot.Value, this)) Instance = null;
        if (binded && boundHome.Exists()) boundHome.UnbindAfterSetupCallback(onSetup);
        if (panelsHolder.Exists()) SceneObject.Destroy(panelsHolder);
    }

    protected override void Start()
    {
        // The type is static and may still hold the map of an earlier scene, so the panels are
        // brought in line with it before the calendar is read.
        onTorneioTipoUpdate();
        foreach (var set in new[] { classicPanels, romanPanels })
            if (set.Exists()) set.SceneObject.SetActive(false);
        if (tournamentEmblem.Exists()) tournamentEmblem.SetActive(false);
        FindSizePresets();
        ApplySizePreset();
        updateTournamentResponse(true);
    }

    protected override void Update()
    {
        // Without a map there is nothing to count. The home panel is followed in any case, since
        // it can be rebuilt independently of the tournament.
        if (!IsTorneioNone) UpdateCountdown();
        FollowHomePanel();
    }

    /// <summary>Forgets the logged-out player's tournament.</summary>
    public static void OnLogout()
    {
        tournamentResponse = null;
        // With this state UpdateCountdown returns at once, so a manager still alive does not ask
        // for a calendar because a countdown ran out after the logout.
        if (Instance is { } manager) manager.state = TournamentState.semTorneio;
    }

    // ---- Type update ----

    public void onTorneioTipoUpdate()
    {
        // Brings panels, emblems, background and notice in line with activeTournamentType. Both
        // notices are hidden first, so a change of map does not leave the old one up.
        foreach (var n in new[] { noticeClassic, noticeRoman })
            if (n.Exists()) n.SceneObject.SetActive(false);
        notice = null;
        switch (activeTournamentType)
        {
            case MapType.CLASSIC:
                SetOnStartPermanent(SceneKeys.GameClassic);
                Use(classicPanels, romanPanels, backgroundClassicoImg, classicEmblem, romanEmblem, noticeClassic);
                break;
            case MapType.ROMA:
                SetOnStartPermanent(SceneKeys.GameRoma);
                Use(romanPanels, classicPanels, backgroundRomanoImg, romanEmblem, classicEmblem, noticeRoman);
                break;
            default:
                // Closed as well as hidden, so the next tournament's set does not come back open.
                foreach (var set in new[] { classicPanels, romanPanels })
                {
                    if (!set.Exists()) continue;
                    if (set.panel.Exists()) set.panel.SetActive(false);
                    set.SceneObject.SetActive(false);
                }
                isPanelOpen = false;
                foreach (var e in new[] { classicEmblem, romanEmblem })
                    if (e.Exists()) e.SetActive(false);
                // From here on the Exists tests on data turn writes to the screens into no-ops
                // until a map is set again.
                data = null;
                break;
        }
        // With no map this picks the Roman notice, but the SetActive call further down keeps it
        // hidden.
        warning = IsTorneioClassico ? noticeClassic : noticeRoman;
        if (!IsTorneioNone && warning.Exists())
        {
            emblemTimer = warning.Tempo;
            emblemText = warning.Tipo;
            if (data.Exists() && data.background.Exists()) data.background.Texture = IsTorneioClassico ? backgroundClassicoImg : backgroundRomanoImg;
        }
        if (warning.Exists()) warning.SceneObject.SetActive(activeTournamentType is MapType.CLASSIC or MapType.ROMA);
        notice = warning;
    }

    // A match of the tournament's map drops the kept calendar, so the main menu asks again after it.
    private static void SetOnStartPermanent(SceneKeys game)
    {
        // The handler compares scene names with the enum member's name, for example GameRoma, so
        // the starts of other scenes leave the calendar alone.
        string name = game.ToString();
        OnSceneStart.SetOnStartPermanent(scene =>
        {
            if (scene == name) tournamentResponse = null;
        });
    }

    /// <summary>
    /// Makes set the panel set in use and hides the other map's. data must be assigned before
    /// onDataSet, which resets and binds whatever data points to.
    /// </summary>
    private void Use(TournamentManagerData? set, TournamentManagerData? other, Texture2D? background, SceneObject? emblem, SceneObject? otherEmblem, TournamentAviso? style)
    {
        data = set;
        if (set.Exists()) set.SceneObject.SetActive(true);
        if (other.Exists()) other.SceneObject.SetActive(false);
        if (emblem.Exists()) emblem.SetActive(true);
        if (otherEmblem.Exists()) otherEmblem.SetActive(false);
        if (set.Exists() && set.background.Exists() && background is not null) set.background.Texture = background;
        notice = style;
        onDataSet();
    }

    private void onDataSet()
    {
        if (!data.Exists()) return;
        if (data.performance?.abandonarTorneioButton is { } withdraw && withdraw.Exists()) withdraw.Interactable = true;
        resetScreens();
        bindButtons();
    }

    /// <summary>
    /// Hides the content screens but not the panel around them. The handler of the chosen state
    /// then shows the screen it needs.
    /// </summary>
    public void resetScreens()
    {
        if (!data.Exists()) return;
        if (data.performance is { } p && p.Exists())
        {
            if (p.comecaEmTexto.Exists()) p.comecaEmTexto.SceneObject.SetActive(false);
            p.SceneObject.SetActive(false);
        }
        foreach (var o in new Component?[] { data.rewards, data.plans, data.rulesData, data.regulamentosData, data.ranking })
            if (o.Exists()) o.SceneObject.SetActive(false);
    }

    // ---- Refresh and the state choice ----

    public void updateTournament(bool closePanel) => updateTournamentResponse(closePanel);

    /// <summary>
    /// Fetches a new calendar even if one is kept. With closePanel false an open panel stays open,
    /// as after a sign-up.
    /// </summary>
    public void forceUpdateResponse(bool closePanel)
    {
        forceUpdate = true;
        updateTournamentResponse(closePanel);
    }

    public void forceUpdateTournamentWithSmallDelay()
    {
        // A request still waiting is stopped first, so several calls in a row end in one request,
        // half a second after the last of them.
        reRequest?.Stop();
        reRequest = StartRoutine(DelayedReRequest());
    }

    private IEnumerator DelayedReRequest()
    {
        yield return new WaitForSeconds(ReRequestDelay);
        // Set only after the wait, so a refresh made during that half second cannot use the flag
        // up.
        forceUpdate = true;
        updateTournamentResponse(true);
    }

    /// <summary>
    /// Every refresh passes through here. The emblem and the start line are switched off first;
    /// showBattleTela turns the start line on again if the new state needs it.
    /// </summary>
    public void updateTournamentResponse(bool closePanel)
    {
        if (tournamentEmblem.Exists()) tournamentEmblem.SetActive(false);
        updateComecaEmTxt = false;
        if (closePanel && data.Exists())
        {
            ClosePanel();
            isPanelOpen = false;
        }
        // The kept calendar is evaluated against the current time again, so the state can move on
        // without a request.
        if (tournamentResponse is { } kept && !forceUpdate)
        {
            handleGetTournamentResponse(kept);
            return;
        }
        if (forceUpdate && data.Exists()) resetScreens();
        // Cleared before the request goes out, so the flag covers one refresh only, even if that
        // request fails.
        forceUpdate = false;
        // A main menu is reached through a login, which brings the configuration; without one there is nobody to ask.
        if (VersionController.versionConfig is null)
        {
            log("no configuration: no tournament calendar");
            return;
        }
        ServerManager.instance.GetData<string>(ServerAPI.TorneioV2, reply =>
        {
            var response = ReadCalendar(reply, out bool isNull);
            // A JSON null drops the calendar and sends the player to the ChooseMode scene, while
            // an unreadable reply leaves calendar and screen as they are.
            if (isNull)
            {
                tournamentResponse = null;
                SceneManager.instance.ChangeScene(nameof(SceneKeys.ChooseMode), false, false);
                return;
            }
            if (response is null) return;
            // The reply may arrive after the manager was destroyed; the calendar is then not
            // stored either.
            if (!this.Exists()) return;
            tournamentResponse = response;
            handleGetTournamentResponse(response);
        }, () => log("TorneioV2 failed"));
    }

    /// <summary>The calendar of a reply; null and <paramref name="isNull"/> for the JSON null, null alone for an unreadable one.</summary>
    public static TournamentResponse? ReadCalendar(string? reply, out bool isNull)
    {
        isNull = reply is not null && reply.Trim() == "null";
        if (isNull) return null;
        var response = WebJson.TryDeserialize<TournamentResponse>(reply, out var problem);
        if (response is null) DebugablePrimitive.log("TorneioV2 unreadable: " + problem, nameof(TournamentManager));
        return response;
    }

    private static DateTime Now => TorneioUtil.UtcNow;

    public void handleGetTournamentResponse(TournamentResponse response)
    {
        hasTorneioAtivo = false;
        var now = Now;
        var ativo = response.ativo;
        // The order of the tests settles overlaps: no valid entry, running matches, open sign-up,
        // the wait for the ranking, the published ranking, then the next tournament. With an open
        // sign-up and a published ranking at the same time, the sign-up is shown.
        if (TorneioUtil.TorneioInvalido(ativo) && TorneioUtil.TorneioInvalido(response.Ranking) && TorneioUtil.TorneioInvalido(response.proximo))
            handleSemTorneio();
        else if (TorneioUtil.TorneioValido(ativo) && Tools.IsBetween(now, ativo!.JogosDe, ativo.JogosAte))
            handleAtivo(response, ativo);
        else
        {
            if (response.InscricaoAtivo is { } open) handleInscricaoAtivo(response, open);
            else if (TorneioUtil.TorneioValido(ativo) && Tools.IsBetween(now, ativo!.JogosAte, ativo.RankingDe)) handleEmContagem(ativo);
            else if (TorneioUtil.TorneioValido(response.Ranking) && !Tools.IsBefore(response.Ranking!.RankingAte, now)) handleEmRanking(response.Ranking);
            else if (TorneioUtil.TorneioValido(response.proximo)) handleFuturoTorneio(response.proximo!);
            else handleSemTorneio();
            // Reached only for the phases of this branch; for running matches handleAtivo sets up
            // the home's buttons itself.
            MainMenuHomeController.instance?.SetupPlayButtons();
        }
        if (IsTorneioClassico && state != TournamentState.semTorneio)
            foreach (var list in classicoRecompensas)
                if (list.Exists()) StartRoutine(list.Init());
        // Released last, once state and calendar agree, so the countdown goes on with the new
        // target date.
        blockUpdate = false;
    }

    private void SetType(Tournament t) => activeTournamentType = TorneioUtil.GetTorneioTipo(t);

    private void SetParticipateClickable(bool on)
    {
        if (data?.rewards?.btnParticipar is { } b && b.Exists()) b.Interactable = on;
    }

    private void setEmblemsTextId(string key)
    {
        // The id goes to the language binding, which is added if missing, and the text is also
        // written directly, so the caption is right at once.
        foreach (var text in new[] { emblemText, data.Exists() ? data.trackText : null })
        {
            if (!text.Exists()) continue;
            var binding = text.SceneObject.GetComponent<TextSetLanguage>() ?? text.SceneObject.AddComponent<TextSetLanguage>();
            binding.ApplyId(key);
            text.Value = TextSetLanguage.TextOf(key);
        }
    }

    private void ShowEmblemCaption(bool caption, bool countdown)
    {
        if (emblemText.Exists()) emblemText.SceneObject.SetActive(caption);
        if (emblemTimer.Exists()) emblemTimer.SceneObject.SetActive(countdown);
    }

    private void SetNotice(string key)
    {
        if (notice.Exists() && notice.Tipo.Exists()) notice.Tipo.Value = LanguageManager.TextById(key) ?? key;
    }

    public void SetTitles(Tournament t)
    {
        if (!data.Exists()) return;
        if (data.rewards?.subscriptionTitle is { } a && a.Exists()) a.Value = t.Titulo ?? "";
        if (data.performance?.performanceTitle is { } b && b.Exists()) b.Value = t.Titulo ?? "";
    }

    private void updateTitulo(Tournament t)
    {
        if (!data.Exists() || !data.torneioTipo.Exists()) return;
        string key = TorneioUtil.IsTorneioClassico(t) ? Keys.KindClassic : Keys.KindOther;
        var binding = data.torneioTipo.SceneObject.GetComponent<TextSetLanguage>() ?? data.torneioTipo.SceneObject.AddComponent<TextSetLanguage>();
        binding.ApplyId(key);
        data.torneioTipo.Value = TextSetLanguage.TextOf(key);
    }

    private void handleAtivo(TournamentResponse response, Tournament ativo)
    {
        hasTorneioAtivo = true;
        state = TournamentState.torneioIniciado;
        // Set before the screens are touched, because the type update swaps data, the emblem texts
        // and the notice that the following calls write to.
        SetType(ativo);
        // Locked here and unlocked only by showInscricaoTela, so a player who has joined does not
        // get an active sign-up button.
        SetParticipateClickable(false);
        setEmblemsTextId(Keys.Running);
        if (TorneioUtil.ParticipaDeTorneio(ativo))
        {
            showBattleTela(ativo, playAllowed: true, running: true);
            SetupTournamentButtons(ativo.TipoDeInscricao == ESubcriptionType.Anuncios);
        }
        else showInscricaoTela(response, ativo);
        SetNotice(Keys.Running);
        ShowEmblemCaption(true, true);
    }

    private void handleInscricaoAtivo(TournamentResponse response, Tournament open)
    {
        state = TournamentState.torneioAberto;
        SetType(open);
        SetParticipateClickable(false);
        setEmblemsTextId(Keys.Next);
        // A player who has already signed up sees the battle screen with zeros and locked buttons
        // until the matches begin.
        if (TorneioUtil.ParticipaDeTorneio(open)) showBattleTela(open, playAllowed: false, running: false);
        else showInscricaoTela(response, open);
        SetNotice(Keys.Next);
        ShowEmblemCaption(true, true);
    }

    private void handleEmContagem(Tournament ativo)
    {
        // This phase fills titles, caption and countdown but opens no content screen, and
        // EmblemButton does not open the panel during it.
        SetType(ativo);
        state = TournamentState.torneioEmContagem;
        SetTitles(ativo);
        updateTitulo(ativo);
        setEmblemsTextId(Keys.Counting);
        ShowEmblemCaption(true, true);
        ApplySizePreset();
        SetNotice(Keys.Counting);
    }

    private void handleEmRanking(Tournament ranking)
    {
        SetType(ranking);
        state = TournamentState.torneioRankingFinalizado;
        SetTitles(ranking);
        updateTitulo(ranking);
        // The timers are hidden in this phase, yet UpdateCountdown keeps counting to RankingAte in
        // order to ask for a new calendar then.
        if (data.Exists() && data.timerSO.Exists()) data.timerSO.SetActive(false);
        setEmblemsTextId(Keys.Ranking);
        ShowEmblemCaption(true, false);
        ApplySizePreset();
        if (data.Exists() && data.ranking.Exists()) data.ranking.SceneObject.SetActive(true);
        SetNotice(Keys.Ranking);
        // Comes last: its reply fills the ranking component activated above and then starts the
        // prize check.
        showRanking(ranking);
    }

    private void handleFuturoTorneio(Tournament proximo)
    {
        SetType(proximo);
        SetParticipateClickable(false);
        SetTitles(proximo);
        state = TournamentState.torneioFuturo;
        updateTitulo(proximo);
        setEmblemsTextId(Keys.Next);
        ShowEmblemCaption(true, true);
        ApplySizePreset();
        if (data.Exists() && data.rewards.Exists()) data.rewards.SceneObject.SetActive(true);
        SetNotice(Keys.Next);
    }

    private void handleSemTorneio()
    {
        // When this changes the type, the setter also closes the panel, hides both sets and clears
        // data. With the type at NONE, Update no longer calls the countdown.
        activeTournamentType = MapType.NONE;
        state = TournamentState.semTorneio;
        ApplySizePreset();
    }

    private void showInscricaoTela(TournamentResponse response, Tournament shown)
    {
        ApplySizePreset();
        ShowEmblemCaption(true, true);
        if (data.Exists() && data.rewards.Exists()) data.rewards.SceneObject.SetActive(true);
        // The button follows InscricaoAtivo and not the tournament shown, because the running
        // tournament and the one open for sign-up are separate entries of the calendar.
        SetParticipateClickable(TorneioUtil.PodeSeInscreverEmTorneio(response.InscricaoAtivo));
        SetupNormalButtons();
        setCard1Price();
        setCard2Price();
        SetTitles(shown);
    }

    /// <summary>
    /// Takes back the tournament look for a player who has not joined: normal caption, locked panel
    /// button, and the home button's handlers cleared before the home sets up its own buttons
    /// again.
    /// </summary>
    private void SetupNormalButtons()
    {
        if (data?.performance is { } p && p.Exists())
        {
            if (p.playRankedButtonText1.Exists()) p.playRankedButtonText1.SetActive(true);
            if (p.playRankedButtonText2.Exists()) p.playRankedButtonText2.SetActive(false);
            if (p.playRankedButton.Exists()) p.playRankedButton.Interactable = false;
        }
        if (MainMenuHomeController.instance is { } home && home.Exists())
        {
            home.PlayRankedButton?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            home.SetupPlayButtons();
        }
    }

    /// <summary>
    /// playAllowed decides on the start line and the two buttons, running on real figures or zeros.
    /// The tournament's data is used as it stands in the calendar, without a request.
    /// </summary>
    private void showBattleTela(Tournament t, bool playAllowed, bool running)
    {
        var p = data.Exists() ? data.performance : null;
        if (p.Exists() && p.comecaEmTexto.Exists()) p.comecaEmTexto.SceneObject.SetActive(!playAllowed);
        updateComecaEmTxt = !playAllowed;
        ApplySizePreset();
        ShowEmblemCaption(true, true);
        if (p.Exists()) p.SceneObject.SetActive(true);
        if (p.Exists())
        {
            static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
            if (running)
            {
                // Position 0 is shown as last place: with 40 participants it becomes 40. The value
                // is written into the calendar's own entry, so later reads see it too.
                if (t.Posicao == 0) t.Posicao = t.Participantes;
                // With 10 matches allowed, 4 played and 3 won, this shows 6 remaining and 1
                // defeat; every played match that is not a victory counts as a defeat.
                Write(p.playedMatchs, N(t.Jogadas));
                Write(p.remainingMatchs, N(t.MaxJogadas - t.Jogadas));
                Write(p.victories, N(t.Vitorias));
                Write(p.defeats, N(t.Jogadas - t.Vitorias));
                p.SetPlayerPosicaoTxt((LanguageManager.TextById(Keys.Position) ?? Keys.Position)
                    .Replace("<v1>", N(t.Posicao), StringComparison.Ordinal).Replace("<v2>", N(t.Participantes), StringComparison.Ordinal));
            }
            else
            {
                Write(p.playedMatchs, "0");
                Write(p.remainingMatchs, N(t.MaxJogadas));
                Write(p.victories, "0");
                Write(p.defeats, "0");
                p.SetPlayerPosicaoTxt("");
            }
            // For a joined, running tournament handleAtivo calls SetupTournamentButtons next,
            // which locks both buttons again when no matches are left.
            if (p.playRankedButton.Exists()) p.playRankedButton.Interactable = playAllowed;
            if (p.abandonarTorneioButton.Exists()) p.abandonarTorneioButton.Interactable = playAllowed;
        }
        SetTitles(t);
    }

    private static void Write(Text? text, string value)
    {
        if (text.Exists()) text.Value = value;
    }

    // ---- Ranking of state 5 ----

    public TournamentRankingResponse? tournamentRankingResponse;

    /// <summary>
    /// Asks for the ranking of one tournament, hands the reply to the ranking component and starts
    /// the prize check. Without a configuration no request is sent, as with the calendar.
    /// </summary>
    private void showRanking(Tournament ranking)
    {
        int id = ranking.Id;
        if (VersionController.versionConfig is null) return;
        ServerManager.instance.GetData<string>(ServerAPI.TorneioRankingV2,
            new Dictionary<string, string> { ["idTorneio"] = id.ToString(CultureInfo.InvariantCulture) }, reply =>
            {
                // No reply, a JSON null and an unreadable text all count as no ranking; a ranking
                // read earlier stays in place.
                var read = reply is null || reply.Trim() == "null" ? null : WebJson.TryDeserialize<TournamentRankingResponse>(reply, out _);
                if (read is null)
                {
                    log("NULL ranking response para request: " + id);
                    return;
                }
                if (!this.Exists()) return;
                // Must be stored before CheckRewardOnce, which takes position and list from this
                // field.
                tournamentRankingResponse = read;
                if (data.Exists() && data.ranking.Exists())
                {
                    data.ranking.tournamentRankingResponse = read;
                    data.ranking.HandleResponse();
                }
                CheckRewardOnce();
            }, () => log("NULL ranking response para request: " + id));
    }

    public void SwitchRankingModeButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // No request is sent here; the component handles again the reply that showRanking gave it.
        if (data.Exists() && data.ranking.Exists()) data.ranking.HandleResponse();
    }

    // ---- Countdown ----

    public void UpdateCountdown()
    {
        // Called in each frame while a map is set, so it must return early whenever there is
        // nothing to count.
        if (blockUpdate || state == TournamentState.semTorneio) return;
        var r = tournamentResponse;
        // Each state has one target date, such as JogosAte while matches run. If the state's
        // calendar entry is missing or not valid there is no target, and the texts stay as they
        // are.
        DateTime? target = state switch
        {
            TournamentState.torneioFuturo => Valid(r?.proximo)?.JogosDe,
            TournamentState.torneioAberto => r?.InscricaoAtivo?.JogosDe,
            TournamentState.torneioIniciado => Valid(r?.ativo)?.JogosAte,
            TournamentState.torneioEmContagem => Valid(r?.ativo)?.RankingDe,
            TournamentState.torneioRankingFinalizado => Valid(r?.Ranking)?.RankingAte,
            _ => null,
        };
        if (target is not { } date) return;
        string text = Tools.TournamentRemainingTime(date, out bool expired);
        if (notice.Exists() && notice.Tempo.Exists()) notice.Tempo.Value = text;
        if (data.Exists())
        {
            if (emblemTimer.Exists()) emblemTimer.Value = text;
            if (data.trackTimer.Exists()) data.trackTimer.Value = text;
        }
        if (updateComecaEmTxt && data?.performance?.comecaEmTexto is { } starts && starts.Exists()) starts.Value = StartsIn + text;
        if (!expired) return;
        double now = Time.TimeSinceStart;
        // An expiry at 100 s asks for a new calendar. If that one has expired too at 101 s, 1 is
        // less than 5 and the tournament is taken off the screen; an expiry at 106 s would ask
        // again.
        if (now - blockLastTime < RepeatWindowSeconds)
        {
            handleSemTorneio();
            // Stays set until another refresh evaluates a calendar.
            blockUpdate = true;
            return;
        }
        blockLastTime = now;
        // Set at once: without it every following frame would restart the delay, and the request
        // would not go out.
        blockUpdate = true;
        forceUpdateTournamentWithSmallDelay();
    }

    private static Tournament? Valid(Tournament? t) => TorneioUtil.TorneioValido(t) ? t : null;

    // ---- Panel switches ----

    public void EmblemButton()
    {
        // The emblem opens nothing without a tournament or while the ranking is awaited. The test
        // is made here, not in ShowPanelSwitch, so the back button is not held by it.
        if (state is TournamentState.semTorneio or TournamentState.torneioEmContagem) return;
        ShowPanelSwitch();
    }

    public void ShowPanelSwitch()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // Closing also resets the content: the rules are hidden and, for a running tournament the
        // player has not joined, the plans give way to the rewards, so the next opening starts
        // there.
        if (isPanelOpen)
        {
            if (data.Exists() && data.rulesData.Exists()) data.rulesData.SceneObject.SetActive(false);
            if (state == TournamentState.torneioIniciado && !TorneioUtil.ParticipaDeTorneio(tournamentResponse?.ativo) && data.Exists())
            {
                if (data.plans.Exists()) data.plans.SceneObject.SetActive(false);
                if (data.rewards.Exists()) data.rewards.SceneObject.SetActive(true);
            }
            ClosePanel();
        }
        else OpenPanel();
        isPanelOpen = !isPanelOpen;
    }

    private void OpenPanel()
    {
        if (data.Exists() && data.panel.Exists()) data.panel.SetActive(true);
    }

    private void ClosePanel()
    {
        if (data.Exists() && data.panel.Exists()) data.panel.SetActive(false);
    }

    public void ShowRulesSwitch() => ToggleRules(withSubscribe: false);

    // The rules screen opens over the panel, or closes when it is open; the sign-up form adds its confirmation.
    private void ToggleRules(bool withSubscribe)
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (!data.Exists() || !data.rulesData.Exists()) return;
        var rules = data.rulesData;
        // The screen's own ActiveSelf is the toggle's state, so withSubscribe matters only when
        // the call opens it.
        if (rules.SceneObject.ActiveSelf)
        {
            rules.SceneObject.SetActive(false);
            return;
        }
        if (withSubscribe) rules.SetRegulamentosWithInscription();
        else rules.SetRegulamentosWithoutInscription();
        rules.SceneObject.SetActive(true);
    }

    public void ShowRulesSwitchButton() => ShowRulesSwitch();

    public void DisableSidebarsAndScreens()
    {
        foreach (var o in sideBars.Concat(screens))
            if (o.Exists()) o.SetActive(false);
    }
}

/// <summary>The home's tournament notice: the phase and the countdown, with its button.</summary>
public class TournamentAviso : MyDebugableComponent
{
    /// <summary>
    /// For the map in use onTorneioTipoUpdate makes Tipo and Tempo the manager's emblemText and
    /// emblemTimer, so writing or hiding those changes this notice.
    /// </summary>
    public Text? Tipo;
    public Text? Tempo;
    public Button? button;
}
