/*
 * Fills the tournament popup once, on its first enable, from the tournament in Globals and from
 * two kinds of server reply. OnEnable writes the dates, starts the picture downloads, sets the
 * podium to waiting, asks for the ranking and opens the prize tab. OnRanking later ends the
 * waiting and shows either the rows or the notice that nobody scored. The tab handlers only switch
 * between the four screens through Show, so they work whether or not the replies have come.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The older tournament popup: the login reply's tournament in four tabs (prize, podium with the
/// weekly tournament ranking, calendar, rules). Without a tournament it opens with empty dates
/// and the template's pictures, and still asks for the ranking.
/// </summary>
public class PopupTournament : MyDebugableComponent
{
    public const string PopupName = "PopupTournament";
    /// <summary>
    /// Formatted with the invariant culture, which keeps the slashes and colon as written: 5 March
    /// 2024, 18:30 gives 05/03/2024 18:30.
    /// </summary>
    public const string DateFormat = "dd/MM/yyyy HH:mm";
    public const float TabX = -486.5f;
    /// <summary>
    /// Heights of the tab marker, 134 apart from top to bottom; a new tab in the same column would
    /// continue that step.
    /// </summary>
    public const float PrizeY = 168, PodiumY = 34, CalendarY = -100, InterrogationY = -234;

    public SceneObject? screenPrize, screenPodium, screenCalendar, screenInterrogation;
    public Image? imagePrize;
    public Transform? contentPodium;
    public SceneObject? scrollView;
    public SceneObject? miniWaiting;
    public SceneObject? textNoneScored;
    public Text? textStart, textEnd;
    public Image? imageTerms;
    public Transform? tab;
    public RankingPosition? templateRankingPos;

    /// <summary>
    /// The first guards the filling against a second enable, the second guards the podium against a
    /// second reply.
    /// </summary>
    private bool filled, answered;

    protected override void OnEnable()
    {
        if (filled) return;
        filled = true;
        var tournament = Globals.gameTournament;
        LoadPicture(tournament?.ImagePopup1, imagePrize);
        LoadPicture(tournament?.ImagePopup2, imageTerms);
        if (textStart.Exists()) textStart.Value = tournament is null ? "" : tournament.DataInicio.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (textEnd.Exists()) textEnd.Value = tournament is null ? "" : tournament.DataFim.ToString(DateFormat, CultureInfo.InvariantCulture);
        // The waiting state is set before the request goes out, so even a reply delivered within
        // the call is not overwritten by it.
        if (miniWaiting.Exists()) miniWaiting.SetActive(true);
        if (scrollView.Exists()) scrollView.SetActive(false);
        if (textNoneScored.Exists()) textNoneScored.SetActive(false);
        ServerManager.instance.GetRankingTorneio(Globals.playerId, OnRanking);
        Show(screenPrize, PrizeY);
    }

    private void LoadPicture(string? address, Image? image)
    {
        // Without an address the template's picture stays.
        if (string.IsNullOrEmpty(address) || !image.Exists()) return;
        ServerManager.instance.GetPictureFromUrl(address, download =>
        {
            // The download ends later, when the popup or the image may be gone, so both are tested
            // again.
            if (!this.Exists() || !image.Exists()) return;
            image.Sprite = Sprite.Create(download.Texture, name: address);
            // White replaces any tint the template had, so the picture shows in its own colours.
            image.Color = Color.White;
        });
    }

    internal void OnRanking(string? reply)
    {
        // One request, one reply: anything after the first is ignored.
        if (!this.Exists() || answered) return;
        answered = true;
        if (miniWaiting.Exists()) miniWaiting.SetActive(false);
        var rows = string.IsNullOrWhiteSpace(reply) ? null : WebJson.TryDeserialize<Ranking.RankingSemanal>(reply, out _)?.ListaRanking;
        // A blank, unreadable or empty reply ends here with the notice, as does a missing template
        // or parent; the scroll view then stays hidden.
        if (rows is not { Count: > 0 } || !templateRankingPos.Exists() || !contentPodium.Exists())
        {
            if (textNoneScored.Exists()) textNoneScored.SetActive(true);
            return;
        }
        if (textNoneScored.Exists()) textNoneScored.SetActive(false);
        foreach (var row in rows)
        {
            if (row is null) continue;
            var copy = SceneObject.Instantiate(templateRankingPos.SceneObject, contentPodium);
            // The copy is activated explicitly, so the template itself may be kept inactive.
            copy.SetActive(true);
            copy.GetComponent<RankingPosition>()!.Configure(row);
        }
        if (scrollView.Exists()) scrollView.SetActive(true);
    }

    private void Show(SceneObject? screen, float height)
    {
        // Moves the single marker beside the chosen tab, then activates the one screen that is the
        // same object and hides the others.
        if (tab.Exists()) tab.LocalPosition = new Vector3(TabX, height, 0);
        foreach (var s in new[] { screenPrize, screenPodium, screenCalendar, screenInterrogation })
            if (s.Exists()) s.SetActive(ReferenceEquals(s, screen));
    }

    private void Tab(SceneObject? screen, float height)
    {
        // The click sound is kept out of Show, so opening the popup on the prize tab makes none.
        Quarnel.Audio.PlayClick();
        Show(screen, height);
    }

    public void OnClickPrize() => Tab(screenPrize, PrizeY);
    public void OnClickPodium() => Tab(screenPodium, PodiumY);
    public void OnClickCalendar() => Tab(screenCalendar, CalendarY);
    public void OnClickInterrogation() => Tab(screenInterrogation, InterrogationY);

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }

    /// <summary>Opens the rules' address, only an absolute http or https one.</summary>
    public void OnClickTermsOfUse()
    {
        Quarnel.Audio.PlayClick();
        // Without a tournament the address passed on is null.
        Application.OpenUrl(Globals.gameTournament?.UrlRegulamento);
    }
}
