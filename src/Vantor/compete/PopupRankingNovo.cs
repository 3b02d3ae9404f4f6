/*
 * Runs the ranking popup as a chain from choice to drawn rows. The toggle and month handlers
 * change the tipo fields or the month index and call render, which packs them into a Buffer, marks
 * it pending and sends it through Ask. The reply passes Read and then Accept, which lets it
 * through only if the choice still matches the fields. Restart then runs one of two iterators that
 * fill the shared container with hidden copies and show them together. Awake must run before
 * render, since it builds the month list, the index and the request bodies.
 */
using System.Collections;
using System.Globalization;
using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;
using static Vantor.Texts;

/// <summary>
/// The rankings popup: players or clans, monthly or general, classic or Roman map. Monthly mode
/// steps through the months from the current one (UTC−3) back to January 2024. Each choice is
/// asked once through the popup's own caching proxy; its rows are built a few per frame.
/// </summary>
public class PopupRankingNovo : MyDebugableComponent
{
    public const string PopupName = "PopupRanking";
    public const string ErrorText = "Um erro aconteceu";
    /// <summary>
    /// The highest Posicao that gets a row in the list; a player's own row beyond it still reaches
    /// the footer.
    /// </summary>
    public const int PlayerRowLimit = 50;
    /// <summary>
    /// Rows built before the iterators first pause. The test is count &gt; limit after a row is
    /// done, so players pause first after row 6 and clans after row 11, then after each further
    /// row.
    /// </summary>
    public const int PlayersPerFirstFrame = 5, ClansPerFirstFrame = 10;
    /// <summary>
    /// Exclusive lower limit for createDatas: a month is added after the first only while the
    /// running date is later than this.
    /// </summary>
    public static readonly DateTime MonthlyBound = new(2023, 12, 31, 0, 0, 0, DateTimeKind.Utc);

    [TextKey]
    public static class Keys
    {
        /// <summary>
        /// The text carries two placeholders that render fills: &lt;v1&gt; with the year and
        /// &lt;v2&gt; with the month's name.
        /// </summary>
        public const string SubtitleMonthly = "RankingNew.SubtitleMonthlyRanking";
        public const string SubtitleGeneral = "RankingNew.SubtitleGeneralRanking";
    }

    /// <summary>The month names' keys: this and the month number, 1 to 12.</summary>
    public const string MonthPrefix = "Mes.";

    public enum Tipo1 { JOGADORES = 0, CLAN = 1 }
    public enum Tipo2 { MENSAL = 0, GERAL = 1 }
    public enum Tipo3 { CLASSICO = 0, ROMANO = 1 }

    /// <summary>A choice of the three toggles and the month entry.</summary>
    public sealed record Buffer(Tipo1 tipo1, Tipo2 tipo2, Tipo3 tipo3, GetRankingMensalData data);

    /// <summary>
    /// Each toggle may be absent: Bind, Paint and the hover setup skip a missing one, and OnEnable
    /// uses null-conditional calls.
    /// </summary>
    public Toggle? toggleRomano, toggleClassico, toggleJogadores, toggleClan, toggleMensal, toggleGeral;
    public Button? nextButton, previousButton;
    public Color colorInactiveToggleMensalGeral, colorActiveToggleMensalGeral;
    public Color colorInactiveToggleJogadoresClan, colorActiveToggleJogadoresClan;
    public RankingPosition? PopupRanking;
    public ItemClan? PopupRankingClan;
    public ScrollRect? scrollPlayer, scrollClan;
    public Transform? contentTransformPlayer, contentTransformClan;
    public Text? txtLegend;
    public SceneObject? soNaoPontuou;
    public RankingPosition? footerPlayer;
    public IServerManagerProxy? proxy;
    /// <summary>
    /// Read in Awake to generate the lists and again at each request. Switched on only after Awake,
    /// it would draw empty lists, because the generated ones would not exist.
    /// </summary>
    public bool FAKE_DATA;
    public Tipo1 tipo1 = Tipo1.JOGADORES;
    public Tipo2 tipo2 = Tipo2.MENSAL;
    public Tipo3 tipo3 = Tipo3.CLASSICO;
    /// <summary>
    /// One entry per month, newest first. Buffers hold these same objects, so a change to an entry
    /// shows in every Buffer that carries it.
    /// </summary>
    public List<GetRankingMensalData> datas = new();
    /// <summary>
    /// Null until Awake has filled datas; render does nothing while it is null.
    /// </summary>
    public MetaIndex<GetRankingMensalData>? currentMensal;
    public SceneObject? txtFooter;
    /// <summary>The last choice whose reply was drawn; null until the first.</summary>
    public Buffer? buffer;
    /// <summary>
    /// Bodies of the general requests, serialized once in Awake, so the player id in them is the
    /// one held at that moment.
    /// </summary>
    public string playerRankingGeralDataToSend = "", clanRankingGeralDataToSend = "";
    /// <summary>
    /// Generated player lists, used only while FAKE_DATA is on; server replies are not stored here.
    /// </summary>
    public Ranking.RankingSemanal geral = new(), mensal = new();
    public List<Cla> geralClans = new(), mensalClans = new();
    /// <summary>
    /// Holds the row copies of whichever list is drawn, players or clans, so one clearing removes
    /// either kind.
    /// </summary>
    public MySOContainer container = new();

    /// <summary>The choice asked for and not answered yet.</summary>
    public Buffer? pending;
    /// <summary>The player's own row of the last player list; null when absent.</summary>
    public Ranking? ownRow;
    /// <summary>
    /// The routine last started by Restart or OnEnable, kept so that a newer list can stop it.
    /// </summary>
    private Routine? rowsRoutine;
    // Rows that arrived while a popup above hid this one; drawn when it shows again.
    private IEnumerator? deferredRows;
    /// <summary>
    /// Set on the first enable, so showing the popup again keeps its rows and choice instead of
    /// asking anew.
    /// </summary>
    private bool rendered;
    // Counts the requests sent; only the latest one's failure is reported.
    private int requestSerial;

    /// <summary>
    /// Builds a new record on each read; records compare by value, so two reads of an unchanged
    /// choice are equal. Needs currentMensal to be set.
    /// </summary>
    public Buffer Current => new(tipo1, tipo2, tipo3, currentMensal!.Value);

    protected override void Awake()
    {
        // The map has to be settled before createDatas, which writes it into each month entry.
        if (World.IsInRomano) tipo3 = Tipo3.ROMANO;
        playerRankingGeralDataToSend = WebJson.Serialize(new Ranking.RankingNovo { IdUsuario = Globals.playerId, Versao = VersionController.VERSION, Quantidade = 0, Pagina = 0 });
        clanRankingGeralDataToSend = WebJson.Serialize(-1L);
        proxy = GetComponent<ServerManagerProxySO>();
        // The list is filled before the index is made over it.
        createDatas();
        currentMensal = new MetaIndex<GetRankingMensalData>(datas);
        Bind(toggleClassico, onToggleClassico);
        Bind(toggleRomano, onToggleRomano);
        Bind(toggleJogadores, onToggleJogadores);
        Bind(toggleClan, onToggleClan);
        Bind(toggleMensal, onToggleMensal);
        Bind(toggleGeral, onToggleGeral);
        nextButton?.MyAddClickListener(onClickNext);
        previousButton?.MyAddClickListener(onClickPrevious);
        // The map and period toggles share one pair of hover colours; the players and clans
        // toggles below use the other pair.
        foreach (var t in new[] { toggleClassico, toggleRomano, toggleMensal, toggleGeral }) configureButton1(t);
        foreach (var t in new[] { toggleJogadores, toggleClan }) configureButton2(t);
        if (scrollPlayer.Exists()) contentTransformPlayer = scrollPlayer.Content;
        if (scrollClan.Exists()) contentTransformClan = scrollClan.Content;
        if (FAKE_DATA) gerarFakeData();
    }

    private static void Bind(Toggle? toggle, Action<bool> handler)
    {
        // A missing toggle gets no listener, so its choice can only be made from code.
        if (toggle.Exists()) toggle.OnValueChanged.AddListener(on => handler(on));
    }

    protected override void OnEnable()
    {
        // The iterator was created while the popup was hidden but has not run a step, as C#
        // iterators start on the first MoveNext. The field is emptied first so that the same rows
        // are not started twice.
        if (deferredRows is { } rows)
        {
            deferredRows = null;
            rowsRoutine = StartRoutine(rows);
        }
        if (rendered) return;
        rendered = true;
        // The toggles show the opening choice without asking for it twice.
        toggleJogadores?.SetIsOnWithoutNotify(tipo1 == Tipo1.JOGADORES);
        toggleClan?.SetIsOnWithoutNotify(tipo1 == Tipo1.CLAN);
        toggleMensal?.SetIsOnWithoutNotify(tipo2 == Tipo2.MENSAL);
        toggleGeral?.SetIsOnWithoutNotify(tipo2 == Tipo2.GERAL);
        toggleClassico?.SetIsOnWithoutNotify(tipo3 == Tipo3.CLASSICO);
        toggleRomano?.SetIsOnWithoutNotify(tipo3 == Tipo3.ROMANO);
        render();
    }

    /// <summary>
    /// These six handlers act only on the event of a toggle turning on. When one toggle goes off as
    /// another comes on, the change is therefore handled once, by the newly chosen one.
    /// </summary>
    public void onToggleClassico(bool on) { if (on) { tipo3 = Tipo3.CLASSICO; render(); } }
    public void onToggleRomano(bool on) { if (on) { tipo3 = Tipo3.ROMANO; render(); } }
    public void onToggleJogadores(bool on) { if (on) { tipo1 = Tipo1.JOGADORES; render(); } }
    public void onToggleClan(bool on) { if (on) { tipo1 = Tipo1.CLAN; render(); } }
    public void onToggleMensal(bool on) { if (on) { tipo2 = Tipo2.MENSAL; render(); } }
    public void onToggleGeral(bool on) { if (on) { tipo2 = Tipo2.GERAL; render(); } }

    public void onClickNext()
    {
        // Moves the index, then lets render decide: if the index did not move, the choice equals
        // the pending or drawn one and nothing is asked.
        currentMensal?.Next();
        render();
    }

    public void onClickPrevious()
    {
        currentMensal?.Previous();
        render();
    }

    // ---- Month list ----

    /// <summary>From the current month (UTC−3, the host's clock) back to the first month of the monthly ranking.</summary>
    public void createDatas()
    {
        // Emptied first so that a second call rebuilds the list rather than doubling it.
        datas.Clear();
        // Three hours are taken off before year and month are read: at 01:00 UTC on 1 March the
        // running date is still 22:00 on the last day of February, so February is the first entry.
        var running = Tools.Clock.GetUtcNow().UtcDateTime.AddHours(-3);
        do
        {
            // The body runs before the test, so the list has at least one entry even if the clock
            // is before the bound. From 15 March 2024 it adds March, February and January, then
            // stops at 15 December 2023. The count test caps the list at 100 entries.
            datas.Add(new GetRankingMensalData { Ano = running.Year, Mes = running.Month, Tipo = tipo3 == Tipo3.ROMANO ? 1 : 0 });
            running = running.AddMonths(-1);
        }
        while (running > MonthlyBound && datas.Count < 100);
    }

    // ---- Drawing ----

    public void render()
    {
        if (currentMensal is null || datas.Count == 0) return;
        // The month entry is part of the choice in general mode too, so the general list reached
        // from another month counts as a new choice.
        var choice = Current;
        // The drawn choice is redundant only while nothing else is on its way.
        if (choice == pending || (choice == buffer && pending is null))
        {
            log("ignoring redundant");
            return;
        }
        // The entries were stamped with the map of the opening choice, so the stamp is renewed
        // here, before the entry is serialized as a request body. It writes into the shared entry
        // in datas.
        choice.data.Tipo = tipo3 == Tipo3.ROMANO ? 1 : 0;
        PaintToggles();
        // For March 2024 the year placeholder becomes 2024 and the month placeholder the text
        // under Mes.3.
        if (txtLegend.Exists())
            txtLegend.Value = tipo2 == Tipo2.MENSAL
                ? T(Keys.SubtitleMonthly).Replace("<v1>", choice.data.Ano.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("<v2>", T(MonthPrefix + choice.data.Mes.ToString(CultureInfo.InvariantCulture)), StringComparison.Ordinal)
                : T(Keys.SubtitleGeneral);
        if (txtFooter.Exists()) txtFooter.SetActive(tipo2 == Tipo2.GERAL);
        if (nextButton.Exists())
        {
            // Month steps have no meaning for the general ranking, so both buttons are hidden
            // there; in monthly mode they are only disabled at the ends of the list.
            nextButton.SceneObject.SetActive(tipo2 == Tipo2.MENSAL);
            nextButton.Interactable = currentMensal.HasNext;
        }
        if (previousButton.Exists())
        {
            previousButton.SceneObject.SetActive(tipo2 == Tipo2.MENSAL);
            previousButton.Interactable = currentMensal.HasPrevious;
        }
        if (scrollClan.Exists()) scrollClan.SceneObject.SetActive(tipo1 == Tipo1.CLAN);
        if (scrollPlayer.Exists()) scrollPlayer.SceneObject.SetActive(tipo1 == Tipo1.JOGADORES);
        // Hidden until the new player list is known; otherwise the last list's own row or notice
        // would stand beside the new choice.
        if (soNaoPontuou.Exists()) soNaoPontuou.SetActive(false);
        if (footerPlayer.Exists()) footerPlayer.SceneObject.SetActive(false);
        // Set before the request, because generated data is accepted within the call below and
        // Accept clears this mark. Set afterwards, it would stay and make render ignore the same
        // choice.
        pending = choice;
        if (tipo1 == Tipo1.JOGADORES) renderJogadores(choice);
        else renderClans(choice);
    }

    private void PaintToggles()
    {
        Paint(toggleJogadores, tipo1 == Tipo1.JOGADORES, colorActiveToggleJogadoresClan, colorInactiveToggleJogadoresClan);
        Paint(toggleClan, tipo1 == Tipo1.CLAN, colorActiveToggleJogadoresClan, colorInactiveToggleJogadoresClan);
        Paint(toggleClassico, tipo3 == Tipo3.CLASSICO, colorActiveToggleMensalGeral, colorInactiveToggleMensalGeral);
        Paint(toggleRomano, tipo3 == Tipo3.ROMANO, colorActiveToggleMensalGeral, colorInactiveToggleMensalGeral);
        Paint(toggleMensal, tipo2 == Tipo2.MENSAL, colorActiveToggleMensalGeral, colorInactiveToggleMensalGeral);
        Paint(toggleGeral, tipo2 == Tipo2.GERAL, colorActiveToggleMensalGeral, colorInactiveToggleMensalGeral);
    }

    private static void Paint(Toggle? t, bool chosen, Color active, Color inactive)
    {
        // Colours the target graphic directly, without touching the toggle's on state, so hovering
        // can use it too.
        if (t.Exists() && t.TargetGraphic.Exists()) t.TargetGraphic.Color = chosen ? active : inactive;
    }

    // ---- Requests ----

    /// <summary>Asks for the player list of a choice; the reply is drawn only while the choice is current.</summary>
    public void renderJogadores(Buffer choice)
    {
        if (FAKE_DATA)
        {
            renderJogadores(choice, choice.tipo2 == Tipo2.MENSAL ? mensal : geral);
            return;
        }
        // The monthly ranking has one route for both maps and tells them apart by Tipo in the
        // body. The general ranking has a route per map and takes the body prepared in Awake.
        var (api, body) = choice.tipo2 == Tipo2.MENSAL
            ? (ServerAPI.RankingMensal_GetRankingMensal, WebJson.Serialize(choice.data))
            : (choice.tipo3 == Tipo3.CLASSICO ? ServerAPI.Ranking : ServerAPI.RankingRomano, playerRankingGeralDataToSend);
        Ask(choice, api, body, text => renderJogadores(choice, Read<Ranking.RankingSemanal>(text, api)));
    }

    /// <summary>Draws a player list reply.</summary>
    public void renderJogadores(Buffer choice, Ranking.RankingSemanal? reply)
    {
        // Generated data comes through here as well, so it obeys the same rule as a server reply.
        if (!Accept(choice)) return;
        container.ClearAndDestroy();
        // Shown provisionally while the rows are built; the iterator hides it at the end if it met
        // the player's own row.
        if (soNaoPontuou.Exists()) soNaoPontuou.SetActive(true);
        // A null reply, such as an unreadable one, becomes an empty list, so the old rows still go
        // and the notice stays.
        Restart(renderGradualJogadores(reply?.ListaRanking ?? new List<Ranking>()));
    }

    public void renderClans(Buffer choice)
    {
        if (FAKE_DATA)
        {
            renderClans(choice, choice.tipo2 == Tipo2.MENSAL ? mensalClans : geralClans);
            return;
        }
        // Same split as for players: month entry and single route for monthly, a route per map
        // with the fixed body for general.
        var (api, body) = choice.tipo2 == Tipo2.MENSAL
            ? (ServerAPI.RankingMensal_GetRankingClanMensal, WebJson.Serialize(choice.data))
            : (choice.tipo3 == Tipo3.CLASSICO ? ServerAPI.RankingCla : ServerAPI.RankingClaRomano, clanRankingGeralDataToSend);
        // The reply is an object with the list inside; if it can't be read, null goes on and is
        // drawn as no rows.
        Ask(choice, api, body, text => renderClans(choice, Read<ClanResponse>(text, api)?.Clans));
    }

    private void renderClans(Buffer choice, List<Cla>? clans)
    {
        if (!Accept(choice)) return;
        Restart(renderGraduallyClans(clans ?? new List<Cla>()));
    }

    // The text form for every list: an unreadable reply then still reaches the popup and draws empty.
    private void Ask(Buffer choice, ServerAPI api, string body, Action<string> onReply)
    {
        if (proxy is null)
        {
            error("no proxy on the popup");
            return;
        }
        // Captured by the failure callback below, which compares it with the newest number to tell
        // whether another request has been sent since.
        int serial = ++requestSerial;
        proxy.CallPostApi(api, body, onReply, () =>
        {
            // A failure leaves the choice askable again; one of a superseded request is not shown.
            if (serial != requestSerial || !this.Exists()) return;
            // Without this, render would take the failed choice for one still on its way and
            // ignore the next attempt.
            pending = null;
            ShowPopupEvents.FireErrorPopup.FireEvent(ErrorText);
        });
    }

    private T? Read<T>(string? text, ServerAPI api) where T : class
    {
        // A blank reply gives null without an error log; only text that fails to deserialize is
        // logged.
        if (string.IsNullOrWhiteSpace(text)) return null;
        var value = WebJson.TryDeserialize<T>(text, out var problem);
        if (value is null) error(api + ": unreadable reply: " + problem);
        return value;
    }

    // A reply for a choice no longer current is dropped; one that is current becomes the buffer.
    private bool Accept(Buffer choice)
    {
        // Replies can arrive after the popup is gone, so this test precedes any use of its fields.
        if (!this.Exists()) return false;
        // Compares map, period, list kind and month entry, so a reply for February is refused once
        // March is selected.
        if (choice != Current)
        {
            log("dropping a late reply for " + choice);
            // Cleared only if the mark is this very choice; a newer request's mark must survive
            // the late reply of an older one.
            if (pending == choice) pending = null;
            return false;
        }
        buffer = choice;
        pending = null;
        return true;
    }

    // One row routine at a time: a new list stops the last one, whose rows its clearing then takes.
    private void Restart(IEnumerator rows)
    {
        // Stopped before the clearing, or the old routine could add more copies to the emptied
        // container.
        if (rowsRoutine is { IsRunning: true }) StopRoutine(rowsRoutine);
        container.ClearAndDestroy();
        if (!SceneObject.ActiveInHierarchy)
        {
            // Only the newest list is kept for later; it replaces any list still waiting from
            // before.
            deferredRows = rows;
            return;
        }
        // Forgets a list left from an earlier hidden reply, which would otherwise replace this one
        // on the next enable.
        deferredRows = null;
        rowsRoutine = StartRoutine(rows);
    }

    public IEnumerator renderGradualJogadores(List<Ranking> rows)
    {
        var waiting = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(nameof(renderGradualJogadores));
        var fitter = contentTransformPlayer.Exists() ? contentTransformPlayer.GetComponent<ContentSizeFitter>() : null;
        // Switched off while copies are added so the content is not refitted for each row; the
        // finally block turns it on again.
        if (fitter.Exists()) fitter.Enabled = false;
        Ranking? own = null;
        try
        {
            int count = 0;
            foreach (var row in rows)
            {
                if (row is null) continue;
                // Filters by the row's own position, not by how many were drawn. A player at 312
                // gets no copy here, but the scan goes on so the footer can still be filled.
                if (row.Posicao <= PlayerRowLimit && PopupRanking.Exists() && contentTransformPlayer.Exists())
                {
                    var copy = SceneObject.Instantiate(PopupRanking.SceneObject, contentTransformPlayer);
                    ResetLocal(copy);
                    copy.GetComponent<RankingPosition>()!.Configure(row);
                    // Copies stay hidden until the whole list is built, so it appears at once
                    // rather than growing row by row.
                    copy.SetActive(false);
                    container.Add(copy);
                }
                if (row.IdUsuario == Globals.playerId)
                {
                    own = row;
                    footerPlayer?.Configure(row);
                }
                // Counts rows without a copy too, so a long tail beyond the limit is also spread
                // over several steps. Null rows are not counted.
                count++;
                if (count > PlayersPerFirstFrame) yield return null;
            }
            // Reached only when all rows are built. A routine stopped midway leaves ownRow, the
            // notice and the footer's visibility unchanged.
            container.ShowAll();
            ownRow = own;
            if (soNaoPontuou.Exists()) soNaoPontuou.SetActive(own is null);
            if (footerPlayer.Exists()) footerPlayer.SceneObject.SetActive(own is not null);
        }
        finally
        {
            // Also runs when building a row throws, so an error does not leave the fitter off or
            // the waiting process open.
            if (fitter.Exists()) fitter.Enabled = true;
            waiting?.Finish();
        }
    }

    public IEnumerator renderGraduallyClans(List<Cla> clans)
    {
        var waiting = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(nameof(renderGraduallyClans));
        var fitter = contentTransformClan.Exists() ? contentTransformClan.GetComponent<ContentSizeFitter>() : null;
        if (fitter.Exists()) fitter.Enabled = false;
        try
        {
            int count = 0;
            foreach (var clan in clans)
            {
                if (clan is null) continue;
                // Serves as the rank as well as the pace counter. Null entries are skipped before
                // it, so A, null, B are ranked 1 and 2 without a gap.
                count++;
                if (PopupRankingClan.Exists() && contentTransformClan.Exists())
                {
                    var copy = SceneObject.Instantiate(PopupRankingClan.SceneObject, contentTransformClan);
                    var row = copy.GetComponent<ItemClan>()!;
                    // Set before Configure so that the rank is already in place when the row fills
                    // itself. Unlike players, clans have no row limit.
                    row.valueRank = count;
                    row.Configure(clan);
                    ResetLocal(copy);
                    copy.SetActive(false);
                    container.Add(copy);
                }
                if (count > ClansPerFirstFrame) yield return null;
            }
            container.ShowAll();
        }
        finally
        {
            if (fitter.Exists()) fitter.Enabled = true;
            waiting?.Finish();
        }
    }

    private static void ResetLocal(SceneObject o)
    {
        // Gives the copy its parent's origin, unit scale and no rotation, whatever the template's
        // own transform was.
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        o.Transform.LocalScale = System.Numerics.Vector3.One;
        o.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    // ---- Hover colours ----

    private void configureButton1(Toggle? t)
    {
        if (!t.Exists()) return;
        // The callbacks capture this toggle, so each hover component repaints only its own.
        t.SceneObject.AddComponent<OnHoveComponent>().SetCallbacks(() => onEnter1(t), () => onLeave1(t));
    }

    private void configureButton2(Toggle? t)
    {
        if (!t.Exists()) return;
        t.SceneObject.AddComponent<OnHoveComponent>().SetCallbacks(() => onEnter2(t), () => onLeave2(t));
    }

    public void onEnter1(Toggle t) => Paint(t, true, colorActiveToggleMensalGeral, colorInactiveToggleMensalGeral);

    public void onLeave1(Toggle t)
    {
        // A chosen toggle keeps the active colour when the pointer leaves; only an unchosen one
        // falls back.
        if (IsChosen(t)) return;
        Paint(t, false, colorActiveToggleMensalGeral, colorInactiveToggleMensalGeral);
    }

    public void onEnter2(Toggle t) => Paint(t, true, colorActiveToggleJogadoresClan, colorInactiveToggleJogadoresClan);

    public void onLeave2(Toggle t)
    {
        if (IsChosen(t)) return;
        Paint(t, false, colorActiveToggleJogadoresClan, colorInactiveToggleJogadoresClan);
    }

    /// <summary>
    /// Decides from the tipo fields, not from the toggle's on state, so the colours follow the same
    /// source as render.
    /// </summary>
    private bool IsChosen(Toggle t) =>
        (ReferenceEquals(t, toggleClassico) && tipo3 == Tipo3.CLASSICO) || (ReferenceEquals(t, toggleRomano) && tipo3 == Tipo3.ROMANO)
        || (ReferenceEquals(t, toggleGeral) && tipo2 == Tipo2.GERAL) || (ReferenceEquals(t, toggleMensal) && tipo2 == Tipo2.MENSAL)
        || (ReferenceEquals(t, toggleClan) && tipo1 == Tipo1.CLAN) || (ReferenceEquals(t, toggleJogadores) && tipo1 == Tipo1.JOGADORES);

    // ---- Generated rows (developer switch) ----

    public void gerarFakeData()
    {
        string N(int i) => i.ToString(CultureInfo.InvariantCulture);
        // The rows leave Posicao at 0, which passes the row limit, so all 30 are drawn. The
        // prefixes g, m, gc and mc show which list is on screen.
        geral = new Ranking.RankingSemanal { ListaRanking = Enumerable.Range(0, 30).Select(i => new Ranking { Apelido = "g" + N(i) }).ToList() };
        mensal = new Ranking.RankingSemanal { ListaRanking = Enumerable.Range(0, 30).Select(i => new Ranking { Apelido = "m" + N(i) }).ToList() };
        geralClans = Enumerable.Range(0, 30).Select(i => new Cla { Nome = "gc" + N(i) }).ToList();
        mensalClans = Enumerable.Range(0, 30).Select(i => new Cla { Nome = "mc" + N(i) }).ToList();
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}
