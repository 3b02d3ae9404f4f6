/*
 * Shows a tournament ranking as five fixed podium rows followed by rows copied from a template.
 * SetResponse only stores the reply; HandleResponse must follow it to write the title and draw a
 * list through switchRankingMode, which the button also calls to change lists. One flag,
 * isShowingVipRanking, carries the choice between calls and is flipped after each drawing. Each
 * row is a TournamentRankingPositionPiece, which fills itself from one record, or with dashes when
 * there is none, and handles its own avatar, long name and click.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The ranking panel: a title line with the player's own position and one of the two lists,
/// VIP or general, switched by its button; five fixed podium rows, then rows from a template.
/// </summary>
public class TorneioRankingData : MyDebugableComponent
{
    [TextKey]
    public static class Keys
    {
        public const string Position = "Tournament.Title.Text.1";
        public const string NotRanked = "Tournament.Title.Text.2";
        public const string Vip = "Tournament.Title.Text.VIP";
        public const string General = "Tournament.Title.Text.General";
    }

    /// <summary>
    /// Holds the copied rows only: ClearRows destroys every child, so the template must not be
    /// placed under it.
    /// </summary>
    public Transform? rankingPositionsPivot;
    public SceneObject? rankingTitleGeneral;
    public SceneObject? rankingTitleVip;
    public List<TournamentRankingPositionPiece> rankingPodiumPieces = new();
    public SceneObject? rankingPositionsPieceTemplate;
    public Text? rankingMainTitle;
    public Button? nextBtn;
    public List<TournamentRankingPositionPiece> rankingPositionsPieces = new();
    /// <summary>
    /// Names the list to be drawn next, not the one on screen: it starts true, so the VIP list
    /// comes first, and reads false while that list is showing.
    /// </summary>
    public bool isShowingVipRanking = true;
    public TournamentRankingResponse? tournamentRankingResponse;

    public Transform? RankingPositionsPivot => rankingPositionsPivot;
    public SceneObject? RankingTitleGeneral => rankingTitleGeneral;
    public SceneObject? RankingTitleVip => rankingTitleVip;
    public List<TournamentRankingPositionPiece> RankingPodiumPieces => rankingPodiumPieces;
    public SceneObject? RankingPositionsPieceTemplate => rankingPositionsPieceTemplate;
    public Text? RankingMainTitle => rankingMainTitle;
    public TournamentRankingResponse? TournamentRankingResponse => tournamentRankingResponse;

    protected override void Awake()
    {
        if (nextBtn.Exists()) nextBtn.OnClick.AddListener(switchRankingMode);
    }

    public void SetResponse(TournamentRankingResponse? response) => tournamentRankingResponse = response;

    /// <summary>
    /// Clears the copied rows even when there is no response, but then leaves the title and the
    /// podium as they were.
    /// </summary>
    public void HandleResponse()
    {
        ClearRows();
        if (tournamentRankingResponse is not { } r) return;
        if (rankingMainTitle.Exists())
        {
            // Position 0 means not ranked. Otherwise place 3 of 120 gives the position text, the
            // ordinal of 3, "/120" and the VIP or general text; a missing IsVip counts as general.
            rankingMainTitle.Value = r.UserPosition != 0
                ? T(Keys.Position) + Globals.GetOrdinalNumber(r.UserPosition, 'o') + "/" + r.Total.ToString(CultureInfo.InvariantCulture)
                  + T(r.IsVip == true ? Keys.Vip : Keys.General)
                : T(Keys.NotRanked);
        }
        switchRankingMode();
    }

    private void ClearRows()
    {
        // The children are copied to a list first because destroying one changes the collection
        // being walked.
        if (rankingPositionsPivot.Exists())
            foreach (var child in rankingPositionsPivot.Children.ToList())
                SceneObject.DestroyImmediate(child.SceneObject);
        rankingPositionsPieces = new List<TournamentRankingPositionPiece>();
        // Runs before the flag is flipped, so rankingTitleGeneral is on while the VIP list is
        // drawn, and rankingTitleVip while the general one is.
        if (rankingTitleGeneral.Exists()) rankingTitleGeneral.SetActive(isShowingVipRanking);
        if (rankingTitleVip.Exists()) rankingTitleVip.SetActive(!isShowingVipRanking);
    }

    public void switchRankingMode()
    {
        if (tournamentRankingResponse is not { } r)
        {
            debug("tournamentRankingResponse == null", false);
            return;
        }
        ClearRows();
        var list = isShowingVipRanking ? r.ListaRankingVip : r.ListaRankingGeral;
        if (list is not null)
        {
            // Runs at least five times so that a short list also resets the podium: with 3
            // entries, rows 4 and 5 get null and show dashes. With 8 entries, indexes 5 to 7
            // become copied rows.
            int n = list.Count, m = Math.Max(5, n);
            for (int i = 0; i < m; i++)
            {
                if (i < 5)
                {
                    if (i < rankingPodiumPieces.Count && rankingPodiumPieces[i].Exists()) rankingPodiumPieces[i].SetupRanking(i < n ? list[i] : null);
                    continue;
                }
                if (!rankingPositionsPieceTemplate.Exists() || !rankingPositionsPivot.Exists()) break;
                var copy = SceneObject.Instantiate(rankingPositionsPieceTemplate, rankingPositionsPivot);
                // Comes before SetupRanking because the piece's Awake clears the avatar and would
                // wipe a picture set earlier.
                copy.SetActive(true);
                if (copy.GetComponent<TournamentRankingPositionPiece>() is not { } piece) continue;
                // Stripes every other copied row: index 5, the sixth place, has the background and
                // index 6 does not.
                piece.SetBackgroundActive(i % 2 == 1);
                rankingPositionsPieces.Add(piece);
                piece.SetupRanking(list[i]);
            }
        }
        // Flips even when the chosen list was null, so the next press still reaches the other one.
        isShowingVipRanking = !isShowingVipRanking;
    }
}

/// <summary>One ranking row: position, nickname, points and avatar; after login it opens the profile.</summary>
public class TournamentRankingPositionPiece : MyDebugableComponent
{
    /// <summary>
    /// A name of 14 or more characters is cut to 10 plus three dots, which makes 13, the longest
    /// that is shown whole.
    /// </summary>
    public const int LongName = 13;
    public const int CutName = 10;
    public const string Empty = "---";

    public TournamentRanking? ranking;
    public Image? background;
    public Text? textPosition;
    public Text? textName;
    public Text? textPoints;
    public Image? imageAvatar;
    public Button? buttonOnNameBtn;
    public RectTransform? longNameContainer;
    public Text? longNameTxt;

    private bool boundClick;
    private bool wasSetUp;

    protected override void Awake()
    {
        if (buttonOnNameBtn.Exists())
            buttonOnNameBtn.SceneObject.GetOrAddComponent<OnHoveComponent>().SetCallbacks(onEnter, onExit);
        ClearAvatar();
        if (ranking is null) ShowEmpty();
    }

    protected override void OnEnable()
    {
        // The first enabling only binds the click. Later ones fill the row again, which asks for
        // the avatar once more and updates the button for the scene now active.
        if (!boundClick)
        {
            boundClick = true;
            UtilitiesService.ClearAndBindOnClick(SceneObject.GetComponent<Button>(), OnClickButton);
        }
        else if (wasSetUp && ranking is not null) SetupRanking(ranking);
    }

    private static bool OnModeChoice => EngineHost.Current.Scenes.ActiveScene.Name == nameof(SceneKeys.ChooseMode);

    private void ShowEmpty()
    {
        foreach (var t in new[] { textName, textPosition, textPoints })
            if (t.Exists()) t.Value = Empty;
    }

    /// <summary>
    /// Fills the row from a record and keeps it for the click and for later enabling; null turns it
    /// into an empty row.
    /// </summary>
    public void SetupRanking(TournamentRanking? r)
    {
        wasSetUp = true;
        if (SceneObject.GetComponent<Button>() is { } own) own.Interactable = !OnModeChoice;
        ranking = r;
        if (r is null)
        {
            ShowEmpty();
            ClearAvatar();
            return;
        }
        if (imageAvatar.Exists() && ServerManager.instance.Exists())
        {
            var target = imageAvatar;
            ServerManager.instance.GetAvatarSprite(r.Foto ?? "", sprite =>
            {
                // The sprite may arrive after ClearRows has destroyed this row, so the image is
                // checked again. A null sprite leaves the picture as it is.
                if (sprite is null || !target.Exists()) return;
                target.Sprite = sprite;
                // ClearAvatar leaves the image fully transparent, so without this the new sprite
                // would stay invisible.
                target.Color = Color.White;
            });
        }
        string name = r.Apelido ?? "";
        // Only places 1 to 5 are shortened and get the hover button for the full name; from place
        // 6 on the name is written whole.
        if (name.Length > LongName && r.Posicao <= 5)
        {
            if (longNameTxt.Exists()) longNameTxt.Value = name;
            name = name[..CutName] + "...";
            if (buttonOnNameBtn.Exists()) buttonOnNameBtn.SceneObject.SetActive(true);
        }
        else if (buttonOnNameBtn.Exists()) buttonOnNameBtn.SceneObject.SetActive(false);
        if (textName.Exists()) textName.Value = name;
        if (textPosition.Exists()) textPosition.Value = r.Posicao.ToString(CultureInfo.InvariantCulture) + "°";
        if (textPoints.Exists()) textPoints.Value = r.Pontuacao.ToString(CultureInfo.InvariantCulture) + " pts";
    }

    // No picture shows nothing, not a blank square.
    private void ClearAvatar()
    {
        if (!imageAvatar.Exists()) return;
        imageAvatar.Sprite = null;
        imageAvatar.Color = Color.Clear;
    }

    public void SetBackgroundActive(bool on)
    {
        if (background.Exists()) background.Enabled = on;
    }

    public void OnClickButton()
    {
        // An empty row has no profile to open. The scene is tested again here because Interactable
        // was set when the row was last filled.
        if (ranking is null || OnModeChoice) return;
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        ServerManager.instance.OpenNewProfilePopup(ranking.IdVantorGames);
    }

    public void onEnter()
    {
        if (!longNameContainer.Exists()) return;
        longNameContainer.SceneObject.SetActive(true);
        StartRoutine(FitLongName());
    }

    /// <summary>
    /// Waits one frame after the container is shown, then fits it to the text. Both objects are
    /// checked after the wait, as they may be gone by then.
    /// </summary>
    private IEnumerator FitLongName()
    {
        yield return null;
        if (!longNameContainer.Exists() || !longNameTxt.Exists()) yield break;
        float width = longNameTxt.PreferredWidth + 24;
        // For a text 176 wide the container becomes 200; if it was 150, it grows by 50 and moves
        // right by 25, which holds the left edge still when the pivot is centred. A second hover
        // gives a change of 0.
        float change = width - longNameContainer.SizeDelta.X;
        longNameContainer.SizeDelta = new System.Numerics.Vector2(width, longNameContainer.SizeDelta.Y);
        longNameContainer.AnchoredPosition += new System.Numerics.Vector2(change / 2, 0);
    }

    public void onExit()
    {
        if (longNameContainer.Exists()) longNameContainer.SceneObject.SetActive(false);
    }
}
