/*
 * Runs the tournament emblem shown before login. SetTorneio stores a tournament, picks the classic
 * or Roman panel and ranking from the shared adapter, and binds the buttons to the handlers here.
 * A tap on the emblem then opens the reward scroll or, while the UTC time is in the tournament's
 * ranking span, the ranking, which is asked from the server and kept on the ranking component once
 * a readable reply came. The participate button sets the map type, closes the views and hands over
 * to ChooseModeController. The data components carry references that TournamentLayout fills in, so
 * the handlers check that a target exists before they use it.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>The pre-login emblem's texts, written by the mode choice.</summary>
public class TorneioEmblemData : MyDebugableComponent
{
    public Text? tournamentTrackText;
    public Text? tournamentTimerRoma;
    public Text? tournamentTrackText2;
}

/// <summary>One map's emblem panel: the scroll with the rewards, the rules and the ranking view.</summary>
public class EmblemaSecundarioData : MyDebugableComponent
{
    public Text? titulo;
    public TorneioRecompensasData? recompensasData;
    public Button? closePergaminhoBtn;
    public TorneioRegulamentosData? regulamentosData;
    public SceneObject? ranking;

    public Text? Titulo => titulo;
    public TorneioRecompensasData? RecompensasData => recompensasData;
    public Button? ClosePergaminhoBtn => closePergaminhoBtn;
    public TorneioRegulamentosData? RegulamentosData => regulamentosData;
    public SceneObject? Ranking => ranking;
    /// <summary>
    /// In the layout the rewards component sits on the scroll card itself, so switching this object
    /// shows or hides the whole scroll, title and buttons included.
    /// </summary>
    public SceneObject? Recompensas => recompensasData.Exists() ? recompensasData.SceneObject : null;
    public SceneObject? Rules => regulamentosData.Exists() ? regulamentosData.SceneObject : null;

    public void SetTitulo(string? text)
    {
        if (titulo.Exists()) titulo.Value = text ?? "";
    }
}

/// <summary>The container of both maps' emblem panels.</summary>
public class EmblemaSecundaryDataAdapter : MyDebugableComponent
{
    public EmblemaSecundarioData? classico;
    public EmblemaSecundarioData? romano;
    public TorneioRankingData? classicoRanking;
    public TorneioRankingData? romanoRanking;

    public EmblemaSecundarioData? Classico => classico;
    public EmblemaSecundarioData? Romano => romano;
    public TorneioRankingData? ClassicoRanking => classicoRanking;
    public TorneioRankingData? RomanoRanking => romanoRanking;
}

/// <summary>
/// The emblem's own behaviour before login: a tap opens the scroll, or the ranking in the
/// ranking phase; the scroll's participate button leads to the login of the tournament's map.
/// </summary>
public class TorneioEmblemDataSecundario : MyDebugableComponent
{
    public Button? invisibleOutsideBtn;
    public Button? button;
    public EmblemaSecundaryDataAdapter? Adapter;
    public SceneObject? fundoFume;
    public EmblemaSecundarioData? secundaryData;
    public TornamentSummary? torneio;
    public TorneioRankingData? rankingData;

    protected override void Awake()
    {
        if (!Adapter.Exists()) return;
        // The adapter's object is the parent of both maps' panels, so this hides them whatever
        // their own state; defaultOnClick switches it on again.
        Adapter.SceneObject.SetActive(false);
        if (torneio is null)
        {
            Show(Adapter.classico, false);
            Show(Adapter.romano, false);
        }
        else if (TorneioUtil.IsTorneioClassico(torneio)) Show(Adapter.romano, false);
        else if (TorneioUtil.IsTorneioRomano(torneio)) Show(Adapter.classico, false);
    }

    private static void Show(Component? c, bool on)
    {
        if (c.Exists()) c.SceneObject.SetActive(on);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o.SetActive(on);
    }

    /// <summary>
    /// Must run before a tap can do anything, since set() is what binds the buttons. A tournament
    /// that is neither classic nor Roman is stored but leaves panel, ranking and bindings as they
    /// were.
    /// </summary>
    public void SetTorneio(TornamentSummary? summary)
    {
        torneio = summary;
        if (!Adapter.Exists()) return;
        if (TorneioUtil.IsTorneioClassico(summary))
        {
            secundaryData = Adapter.classico;
            rankingData = Adapter.classicoRanking;
        }
        else if (TorneioUtil.IsTorneioRomano(summary))
        {
            secundaryData = Adapter.romano;
            rankingData = Adapter.romanoRanking;
        }
        else return;
        set();
    }

    private void set()
    {
        if (!secundaryData.Exists()) return;
        secundaryData.SceneObject.SetActive(true);
        UtilitiesService.ClearAndBindOnClick(button, defaultOnClick);
        UtilitiesService.ClearAndBindOnClick(secundaryData.recompensasData?.btnRegulamentos, onClickRegrasBtn);
        UtilitiesService.ClearAndBindOnClick(secundaryData.regulamentosData?.voltarBtn, onClickCloseRegrasBtn);
        UtilitiesService.ClearAndBindOnClick(invisibleOutsideBtn, onClickOutsideBtn);
        UtilitiesService.ClearAndBindOnClick(secundaryData.closePergaminhoBtn, onClickClosePergaminhoBtn);
        UtilitiesService.ClearAndBindOnClick(secundaryData.recompensasData?.btnParticipar, onClickParticiparBtn);
        secundaryData.SetTitulo(torneio?.Titulo);
    }

    public void defaultOnClick()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (Adapter.Exists()) Adapter.SceneObject.SetActive(true);
        // During the ranking phase the rewards are settled in favour of the standings, so the tap
        // leads there; without a tournament it falls through to the scroll.
        if (torneio is { } t && Tools.IsBetween(TorneioUtil.UtcNow, t.RankingDe, t.RankingAte)) showRanking();
        else showPergaminho();
    }

    private void showPergaminho()
    {
        Show(secundaryData?.Recompensas, true);
        Show(invisibleOutsideBtn, true);
        showBlackout();
    }

    private void hidePergaminho()
    {
        Show(secundaryData?.Recompensas, false);
        Show(invisibleOutsideBtn, false);
        hideBlackout();
    }

    /// <summary>
    /// Puts up the blackout at once; the ranking itself follows from sendServerRequest, possibly
    /// after a wait for the reply.
    /// </summary>
    private void showRanking()
    {
        showBlackout();
        sendServerRequest();
    }

    private void hideRanking()
    {
        Show(secundaryData?.ranking, false);
        Show(invisibleOutsideBtn, false);
        hideBlackout();
    }

    private void showBlackout()
    {
        SimpleBlackoutUI.Show();
        Show(fundoFume, true);
    }

    private void hideBlackout()
    {
        SimpleBlackoutUI.Hide();
        Show(fundoFume, false);
    }

    private void ShowRankingView()
    {
        Show(secundaryData?.ranking, true);
        Show(invisibleOutsideBtn, true);
    }

    private void sendServerRequest()
    {
        // A response already held is shown again without a new request, so a reopened ranking has
        // the standings of the earlier reply.
        if (rankingData.Exists() && rankingData.tournamentRankingResponse is not null)
        {
            rankingData.HandleResponse();
            ShowRankingView();
            return;
        }
        if (torneio is not { } t || !ServerManager.instance.Exists()) return;
        // Copied so the callback logs the id that was asked for, even if torneio has been replaced
        // meanwhile.
        int id = t.Id;
        ServerManager.instance.GetTournamentRankingBeforeLogging(id, reply =>
        {
            // The reply can arrive after this component is gone; nothing of it may be touched
            // then.
            if (!this.Exists()) return;
            // A missing reply and one that cannot be read both end as null, and nothing is stored,
            // so the next tap asks again.
            var read = reply is null ? null : WebJson.TryDeserialize<TournamentRankingResponse>(WebJson.Unwrap(reply), out _);
            if (read is null) debug("NULL ranking response for " + id, false);
            else if (rankingData.Exists())
            {
                rankingData.tournamentRankingResponse = read;
                rankingData.HandleResponse();
            }
            // Shown even after a failed reply, because this also brings up the outside button with
            // which the player closes the blackout.
            ShowRankingView();
        });
    }

    public void onClickRegrasBtn()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (secundaryData?.regulamentosData is not { } rules || !rules.Exists()) return;
        rules.SetRegulamentosWithoutInscription();
        rules.SceneObject.SetActive(true);
    }

    public void onClickCloseRegrasBtn()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        Show(secundaryData?.Rules, false);
    }

    /// <summary>
    /// One outside button serves scroll, ranking and rules, so it closes all of them without asking
    /// which is open.
    /// </summary>
    public void onClickOutsideBtn()
    {
        Show(secundaryData?.Rules, false);
        hidePergaminho();
        hideRanking();
    }

    public void onClickClosePergaminhoBtn()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        hidePergaminho();
    }

    public void onClickParticiparBtn()
    {
        if (torneio is not { } t) return;
        AdsManager.CancelFirstAd();
        if (TorneioUtil.IsTorneioClassico(t)) World.SetMapType(MapType.CLASSIC);
        else if (TorneioUtil.IsTorneioRomano(t)) World.SetMapType(MapType.ROMA);
        // The views are closed and the map type is set before the controller takes over.
        onClickOutsideBtn();
        SceneObject.FindFirstObjectByType<ChooseModeController>()?.OnChooseMapType();
    }
}

/// <summary>Shows the current tournament's name in the texts of its object.</summary>
public class HelperRetrieveCurrentTournamentName : Component
{
    protected override void OnEnable()
    {
        // Read each time the object is enabled; a name that changes while it is on show appears at
        // the next enabling.
        foreach (var text in SceneObject.GetComponents<Text>())
            text.Value = Globals.nomeTorneioVigente ?? "";
    }
}
