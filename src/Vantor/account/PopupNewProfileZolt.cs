/*
 * Fills a player profile popup from data the base class holds in userDetails and from replies of
 * ServerManager. StartUp readies the patent names and may jump to the address tab, while
 * UpdateMyProfileRightPart draws ratings and patent progress. A tab click selects the tab, shows
 * its panels and, where no earlier reply is kept, sends a request whose callback parses the JSON,
 * stores it and calls the matching update method. World.IsInRomano switches names, sprites,
 * objective texts and the achievements request between the classic and the Roman map. Callbacks
 * can arrive after the popup is gone, so they test Exists before touching it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The profile popup the game opens: the base popup with the patent progress, the ratings and
/// the info, history, achievements and addresses tabs, each loaded once from the web API.
/// </summary>
public class PopupNewProfileZolt : PopupNewProfile
{
    /// <summary>
    /// StartUp acts on ENDERECOS alone; MAIN, like null, leaves the popup as the base class opened
    /// it.
    /// </summary>
    public enum PopupTabs { MAIN = 0, ENDERECOS = 1 }

    [TextKey]
    public static class ZoltKeys
    {
        public const string Defeats = "Profile.Profile.Info.Patent.Defeats";
        public const string Victories = "Profile.Profile.Info.Patent.Victories";
        public const string NoData = "Profile.Historic.NoData";
        public const string Soon = "Profile.Soon";
        public const string PatentHelpTitle = "Profile.Profile.Info.Patent.Help.Title";
        public const string PatentHelpMessage = "Profile.Profile.Info.Patent.Help.Message";
        public const string RatingHelpTitle = "Profile.Profile.Info.Rating.Help.Title";
        public const string RatingHelpMessage = "Profile.Profile.Info.Rating.Help.Message";
    }

    /// <summary>
    /// The objective's position in its table, counted from 1, is appended to this prefix or to the
    /// Roman one to form the text key.
    /// </summary>
    public const string ObjectivePrefix = "Profile.Info.Statistics.MostAchievedObjective.";
    public const string ObjectiveRomaPrefix = "Profile.Info.Statistics.MostAchievedObjective.Roma.";
    public const string ContinentPrefix = "Profile.Info.Statistics.MostAchievedContinent.";

    /// <summary>
    /// Ordered by patent id, with id 1 at index 0. The number of entries must agree with TopPatent,
    /// here 5 and in the Roman list 7, or the highest ids would have no name.
    /// </summary>
    public static readonly string[] ClassicPatentKeys =
    [
        "Profile.Profile.Info.Patent.Classic.Soldier", "Profile.Profile.Info.Patent.Classic.Sergeant", "Profile.Profile.Info.Patent.Classic.Captain",
        "Profile.Profile.Info.Patent.Classic.Colonel", "Profile.Profile.Info.Patent.Classic.General",
    ];

    public static readonly string[] RomaPatentKeys =
    [
        "Profile.Profile.Info.Patent.Roma.Pilgrim", "Profile.Profile.Info.Patent.Roma.Legionary", "Profile.Profile.Info.Patent.Roma.Praetorian",
        "Profile.Profile.Info.Patent.Roma.Decurion", "Profile.Profile.Info.Patent.Roma.Centurion", "Profile.Profile.Info.Patent.Roma.General",
        "Profile.Profile.Info.Patent.Roma.Emperor",
    ];

    /// <summary>
    /// The position of a name here picks the entry in ratingBars and ratingPercentage, so the three
    /// must share one order. Names are in capitals because the incoming name is upper-cased before
    /// the search.
    /// </summary>
    public static readonly string[] RatingNames = ["ESTRATEGISTA", "HONRADO", "SORTUDO", "VINGATIVO"];

    /// <summary>The server's objective texts by key number, classic lists.</summary>
    public static readonly string[] ObjectiveTitles =
    [
        " Destruir os exércitos amarelos", " Destruir os exércitos azuis", " Destruir os exércitos cinzas", " Destruir os exércitos pretos",
        " Destruir os exércitos verdes", " Destruir os exércitos vermelhos", " Conquistar a América do Norte e a Oceania.",
        " Conquistar 18 Territórios e ocupar cada um deles com pelo menos 2 exércitos.", " Conquistar 24 Territórios à sua escolha.",
        " Conquistar a Ásia e a África.", " Conquistar a Europa, a América do Sul e mais um Continente à sua escolha",
        " Conquistar a Ásia e a América do Sul.", " Conquistar a América do Norte e a África.",
        " Conquistar a Europa, a Oceania e mais um Continente à sua escolha",
    ];

    /// <summary>The server's objective texts by key number, Roman map.</summary>
    public static readonly string[] ObjectiveTitlesRoma =
    [
        " Conquistar 24 Territórios à sua escolha.", " Conquistar 18 Territórios e ocupar cada um deles com pelo menos 2 exércitos.",
        " Destruir os exércitos azuis", " Destruir os exércitos roxos", " Destruir os exércitos verdes", " Destruir os exércitos vermelhos",
        " Conquistar na totalidade a Europa Ocidental e a Ásia Menor.", " Conquistar na totalidade a Europa Oriental e a África Setentrional.",
        " Conquistar na totalidade a Europa Oriental e a Península Itálica.",
        " Conquistar na totalidade a Europa Central, o Médio Oriente e mais uma região à sua escolha.",
        " Conquistar na totalidade a Europa Central, a África Setentrional e mais uma região à sua escolha.",
        " Conquistar na totalidade a Europa Ocidental, o Médio Oriente e mais uma região à sua escolha.",
        " Conquistar na totalidade a Ásia Menor, a Península Itálica e mais uma região à sua escolha.",
    ];

    /// <summary>
    /// Holds the continents of both maps in one table, which works because no title occurs twice.
    /// The leading space belongs to the match: TitlePart keeps the space that follows the colon.
    /// </summary>
    public static readonly (string Title, string Suffix)[] ContinentTitles =
    [
        (" América do Norte", "NorthAmerica"), (" América do Sul", "SouthAmerica"), (" Europa", "Europe"), (" África", "Africa"),
        (" Ásia", "Asia"), (" Oceania", "Oceania"), (" Médio Oriente", "MeOr"), (" Europa Central", "CeEu"), (" Europa Oriental", "OrEu"),
        (" Europa Ocidental", "OcEu"), (" África Setentrional", "AfSe"), (" Ásia Menor", "AsMe"), (" Península Itálica", "PeIt"),
    ];

    /// <summary>
    /// Widths of a full bar and horizontal positions for LayOutPatent. WideBar and LoneBarX serve
    /// the first patent, which has a single bar; HalfBar and SideBarX serve the others, where two
    /// bars sit on either side of the centre.
    /// </summary>
    public const float WideBar = 500, HalfBar = 225, SideBarX = 305, LoneBarX = 33;
    /// <summary>
    /// Pause between two history rows, so 20 matches take about two seconds to appear.
    /// </summary>
    public const float RowSeconds = 0.1f;

    /// <summary>
    /// A one-time request for the tab to open with. Set it before the popup starts; StartUp reads
    /// it and resets it to null.
    /// </summary>
    public static PopupTabs? OpenTabOnAwake { get => OpenTabSlot.Value; set => OpenTabSlot.Value = value; }
    private static readonly HostLocal<PopupTabs?> OpenTabSlot = new();

    /// <summary>
    /// The patent on display, counted from 1 and clamped to TopPatent when the profile is drawn.
    /// LayOutPatent relies on that range.
    /// </summary>
    public int patent = 1;
    /// <summary>
    /// Filled shares from 0 to 1: left is defeats towards demotion, right is victories towards
    /// promotion.
    /// </summary>
    public float percentageLeft, percentageRight;
    public List<string> classicPatents = new(), romaPatents = new();
    public List<Sprite?> patentSprites = new();
    public List<Sprite?> patentSpritesRoma = new();
    public Image? currentPatent;
    public Text? currentPatentLabel, textPatent, patentTextLeft, patentTextRight, textPatentWins, textPatentLosts;
    public Image? iconPatent1, iconPatent2, iconPatent3;
    public Image? progressRed, progressGreen;
    public SceneObject? arrows, arrowsRight;
    public SceneObject? ratingContainer;
    public Image?[] ratingBars = new Image?[4];
    public Text?[] ratingPercentage = new Text?[4];
    public Text? textVictories30, textLosts30, textAbandon30, textPoints30, textVictories, textLosts, textAbandon, textPoints;
    public Text? textTimePlaying, textAmountMatches, textConsecutiveWins, textWonTroops, textLostTroops, textMostAchieveObjectives, textMostAchieveContinents;
    public SceneObject? historicTemplate;
    public Transform? historicContainer;
    public Text? historicStatus;
    public SceneObject? achievementTemplate;
    public Transform? achievementContainer;
    public Text? achievementStatus;
    public PanelMyEnderecosScript? enderecosPanel;

    /// <summary>
    /// Number of the newest history fill. A running fill compares its own number with this one and
    /// stops when they differ.
    /// </summary>
    private int fillRun;
    /// <summary>A history fill is adding rows.</summary>
    public bool Filling { get; private set; }

    /// <summary>
    /// Fills the names before StartUp runs and hands the address panel its load and save handlers.
    /// </summary>
    protected override void Awake()
    {
        FillPatentNames();
        if (enderecosPanel.Exists()) enderecosPanel.SetCallbacks(onEnderecosEnable, onEnderecosUpdate);
    }

    /// <summary>
    /// Translates the key lists into names, but leaves a list that already has entries alone. That
    /// makes it harmless to call from both Awake and StartUp.
    /// </summary>
    private void FillPatentNames()
    {
        if (classicPatents.Count == 0) classicPatents = ClassicPatentKeys.Select(Tx).ToList();
        if (romaPatents.Count == 0) romaPatents = RomaPatentKeys.Select(Tx).ToList();
    }

    protected override void StartUp()
    {
        base.StartUp();
        // Tells a running match that the profile is open; CleanUp takes the flag back, so the two
        // must stay paired.
        if (MatchScreen.Running() is { } match) match.ProfileOpen = true;
        FillPatentNames();
        var tab = OpenTabOnAwake;
        // Cleared before the tab is opened, so the request does not carry over to the next profile
        // popup.
        OpenTabOnAwake = null;
        if (tab == PopupTabs.ENDERECOS) OnClickTabEnderecosZolt();
    }

    protected override void CleanUp()
    {
        base.CleanUp();
        if (MatchScreen.Running() is { } match) match.ProfileOpen = false;
    }

    private bool Roman => World.IsInRomano;
    private List<string> Names => Roman ? romaPatents : classicPatents;
    /// <summary>
    /// Falls back to the classic sprites on the Roman map when no Roman ones were supplied.
    /// </summary>
    private List<Sprite?> Sprites => Roman && patentSpritesRoma.Count > 0 ? patentSpritesRoma : patentSprites;
    /// <summary>
    /// Highest patent id of the current map. It is both the upper clamp for patent and the test for
    /// the layout without a next rank.
    /// </summary>
    public int TopPatent => Roman ? 7 : 5;

    /// <summary>
    /// Ids count from 1 while the list counts from 0. An id outside the list gives an empty text,
    /// so asking for the neighbour of the first or last patent does not throw.
    /// </summary>
    private string NameOf(int id) => id >= 1 && id <= Names.Count ? Names[id - 1] : "";
    private Sprite? SpriteOf(int id) => id >= 1 && id <= Sprites.Count ? Sprites[id - 1] : null;

    /// <summary>A share of a denominator, kept in 0..1; an empty bar when there is nothing to divide by.</summary>
    public static float Fraction(int part, int whole) => whole <= 0 ? 0 : Math.Clamp((float)part / whole, 0, 1);

    /// <summary>
    /// Draws the ratings first and the patent second, because the patent part returns early when
    /// there is no game data. The fields patent, percentageLeft and percentageRight must be set
    /// before LayOutPatent, which reads them.
    /// </summary>
    public override void UpdateMyProfileRightPart()
    {
        base.UpdateMyProfileRightPart();
        var details = userDetails;
        var ratings = details?.UserGameData?.Rating;
        // The container is shown for exactly four ratings; a missing list or any other count hides
        // it.
        if (ratings is { Count: 4 })
        {
            Show(ratingContainer);
            foreach (var r in ratings)
            {
                int i = Array.IndexOf(RatingNames, (r.Rating ?? "").ToUpperInvariant());
                // An unknown or missing rating name is skipped, and its bar and label keep what
                // they had.
                if (i < 0) continue;
                float share = (float)r.Percentual;
                // The percentage is used directly as the bar width, so 42.3 gives a width of 42.3
                // and the label "42%". The height is kept.
                if (ratingBars[i].Exists()) ratingBars[i]!.RectTransform.SizeDelta = ratingBars[i]!.RectTransform.SizeDelta with { X = share };
                SetText(ratingPercentage[i], r.Percentual.ToString("0", CultureInfo.InvariantCulture) + "%");
            }
        }
        else Show(ratingContainer, false);

        if (details?.UserGameData is null) return;
        // A player without a patent record is shown at the first patent.
        var p = details.Patent ?? new UsuarioPatente { Id = 1 };
        // Keeps an id from outside the current map in range: 7 on the classic map becomes 5, and 0
        // becomes 1.
        patent = Math.Clamp(p.Id, 1, TopPatent);
        // With 3 defeats of the 10 that bring demotion the share is 0.3; with 12 of 10 it stops at
        // 1.
        percentageLeft = Fraction(p.Derrotas, p.DerrotasDesce);
        percentageRight = Fraction(p.Vitorias, p.VitoriasSobe);
        if (currentPatent.Exists()) currentPatent.Sprite = SpriteOf(patent);
        SetText(textPatent, NameOf(patent));
        SetText(currentPatentLabel, NameOf(patent));
        SetText(textPatentLosts, p.DerrotasDesce.ToString(CultureInfo.InvariantCulture) + Tx(ZoltKeys.Defeats));
        SetText(textPatentWins, p.VitoriasSobe.ToString(CultureInfo.InvariantCulture) + Tx(ZoltKeys.Victories));
        LayOutPatent();
    }

    /// <summary>
    /// Chooses between two layouts. From the second patent up, defeats and victories each get a
    /// half bar around the current patent; the first patent cannot be lost, so it gets one wide
    /// victory bar between patents 1 and 2.
    /// </summary>
    private void LayOutPatent()
    {
        // Since patent is already clamped, the case that is neither top nor middle is patent 1.
        bool top = patent == TopPatent, middle = patent >= 2 && patent < TopPatent;
        if (top || middle)
        {
            Show(textPatentLosts);
            Show(textPatentWins);
            Show(textPatent);
            SetText(patentTextLeft, NameOf(patent - 1));
            if (middle) SetText(patentTextRight, NameOf(patent + 1));
            // A share of 0.4 gives a red bar 90 wide, 0.4 times HalfBar, placed left of the
            // centre; the green bar mirrors it on the right.
            Bar(progressRed, new Vector2(-SideBarX, 0), percentageLeft * HalfBar, true);
            Bar(progressGreen, new Vector2(SideBarX, 0), percentageRight * HalfBar, true);
            Show(arrows);
            Show(arrowsRight, false);
            Icon(iconPatent1, patent - 1, true);
            Icon(iconPatent2, patent, true);
            // At the top patent there is no next rank, so the third icon is hidden and SpriteOf is
            // not asked for it.
            Icon(iconPatent3, patent + 1, middle);
            return;
        }
        Show(textPatentLosts, false);
        Show(textPatentWins);
        Show(textPatent, false);
        SetText(patentTextLeft, NameOf(1));
        SetText(patentTextRight, NameOf(2));
        // The same share is stretched over the full width here: 0.4 gives 200 instead of 90.
        Bar(progressGreen, new Vector2(LoneBarX, 0), percentageRight * WideBar, true);
        Show(progressRed, false);
        Show(arrows, false);
        Show(arrowsRight);
        Icon(iconPatent1, 1, true);
        // The middle icon is hidden because the left one already shows the current patent.
        Icon(iconPatent2, patent, false);
        Icon(iconPatent3, 2, true);
    }

    private static void Bar(Image? bar, Vector2 at, float width, bool shown)
    {
        if (!bar.Exists()) return;
        bar.RectTransform.AnchoredPosition = at;
        bar.RectTransform.SizeDelta = bar.RectTransform.SizeDelta with { X = width };
        bar.SceneObject.SetActive(shown);
    }

    private void Icon(Image? icon, int id, bool shown)
    {
        if (!icon.Exists()) return;
        // The sprite is replaced just when the icon is to be seen; a hidden icon keeps its old
        // one.
        if (shown) icon.Sprite = SpriteOf(id);
        icon.SceneObject.SetActive(shown);
    }

    // ---------- Tabs ----------

    public override void OnClickTabInfo() => OnClickTabInfoZolt();

    public override void OnClickTabHistoric() => OnClickTabHistoricZolt();

    public override void OnClickTabAchievements() => OnClickTabAchievementsZolt();

    /// <summary>
    /// Shows the info panels and requests the statistics once. When SelectTab returns false,
    /// nothing is shown or requested.
    /// </summary>
    public void OnClickTabInfoZolt()
    {
        if (!SelectTab(tabInfo, textTabInfo)) return;
        Show(panelMyProfileAndInfo);
        Show(panelProfileMain);
        Show(panelInfo);
        // With a kept reply the labels already hold their values, so showing the panels is enough.
        // A failed request leaves responseInfo null, and the next selection asks again.
        if (responseInfo is not null || userDetails?.User is not { } user) return;
        var popup = this;
        ServerManager.instance.GetUserProfileInfo(user.IdVantorGames, reply =>
        {
            // The reply may come after the popup was closed, or be empty; in both cases the labels
            // stay as they are.
            if (!popup.Exists() || string.IsNullOrEmpty(reply)) return;
            if (WebJson.TryDeserialize<UsuarioEstatisticas>(reply, out _) is not { } stats) return;
            popup.responseInfo = stats;
            popup.UpdateTabInfo(stats);
        });
    }

    /// <summary>
    /// Writes the statistics into the labels. Missing totals are replaced by fresh objects and a
    /// missing item list by an empty one, so a partial reply still fills what it has.
    /// </summary>
    public void UpdateTabInfo(UsuarioEstatisticas stats)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        var d30 = stats.Totalizadores30Dias ?? new();
        var all = stats.TotalizadoresGeral ?? new();
        SetText(textVictories30, N(d30.Vitorias));
        SetText(textLosts30, N(d30.Derrotas));
        SetText(textAbandon30, N(d30.Abandonos));
        SetText(textPoints30, N(d30.Pontos));
        SetText(textVictories, N(all.Vitorias));
        SetText(textLosts, N(all.Derrotas));
        SetText(textAbandon, N(all.Abandonos));
        SetText(textPoints, N(all.Pontos));
        SetText(textTimePlaying, TimePlayed(stats.TempoJogo));
        foreach (var item in stats.Itens ?? [])
        {
            switch (item.Tipo)
            {
                case UsuarioEstatisticas.EnTipoEstatisticaItem.NumeroDePartidas: SetText(textAmountMatches, item.Valor ?? ""); break;
                case UsuarioEstatisticas.EnTipoEstatisticaItem.VitoriasConsecutivas: SetText(textConsecutiveWins, item.Valor ?? ""); break;
                case UsuarioEstatisticas.EnTipoEstatisticaItem.TropasGanhas: SetText(textWonTroops, item.Valor ?? ""); break;
                case UsuarioEstatisticas.EnTipoEstatisticaItem.TropasPerdidas: SetText(textLostTroops, item.Valor ?? ""); break;
                case UsuarioEstatisticas.EnTipoEstatisticaItem.ObjetivosMaisAtingidos:
                    // For objectives and continents the value sits in the title after a colon, not
                    // in Valor. A title without a colon leaves the label unchanged.
                    if (TitlePart(item.Titulo) is { } objective) SetText(textMostAchieveObjectives, ObjectiveText(objective, Roman));
                    break;
                case UsuarioEstatisticas.EnTipoEstatisticaItem.ContinentesMaisConquistados:
                    if (TitlePart(item.Titulo) is { } continent) SetText(textMostAchieveContinents, ContinentText(continent));
                    break;
            }
        }
    }

    /// <summary>
    /// Splits whole minutes into hours and a remainder without padding: 135 gives "2h 15min" and
    /// 125 gives "2h 5min".
    /// </summary>
    public static string TimePlayed(long minutes) =>
        (minutes / 60).ToString(CultureInfo.InvariantCulture) + "h " + (minutes % 60).ToString(CultureInfo.InvariantCulture) + "min";

    /// <summary>The part of a title after its first ":" and up to a second; none without one.</summary>
    public static string? TitlePart(string? title)
    {
        if (title is null) return null;
        int first = title.IndexOf(':', StringComparison.Ordinal);
        if (first < 0) return null;
        // The text is not trimmed: "A: B: C" gives " B" with its leading space, which the title
        // tables expect.
        string rest = title[(first + 1)..];
        int second = rest.IndexOf(':', StringComparison.Ordinal);
        return second < 0 ? rest : rest[..second];
    }

    /// <summary>The localized objective for a server text; the text as it came when none matches.</summary>
    public static string ObjectiveText(string serverText, bool roman)
    {
        // The map matters for more than the prefix, as the tables are ordered differently: "
        // Destruir os exércitos azuis" is number 2 in the classic table and 3 in the Roman one.
        var table = roman ? ObjectiveTitlesRoma : ObjectiveTitles;
        // The comparison is exact, including the leading space and any final full stop, so editing
        // a table entry breaks its match. Reordering entries changes the text keys they lead to.
        int i = Array.FindIndex(table, t => string.Equals(t, serverText, StringComparison.Ordinal));
        if (i < 0) return serverText;
        return Tx((roman ? ObjectiveRomaPrefix : ObjectivePrefix) + (i + 1).ToString(CultureInfo.InvariantCulture));
    }

    public static string ContinentText(string serverText)
    {
        // Whole titles are compared, so " Europa Central" finds "CeEu" and not the entry for "
        // Europa". An unknown title is returned as it came.
        int i = Array.FindIndex(ContinentTitles, t => string.Equals(t.Title, serverText, StringComparison.Ordinal));
        return i < 0 ? serverText : Tx(ContinentPrefix + ContinentTitles[i].Suffix);
    }

    /// <summary>
    /// Loads the match list for the current map type once. An empty list counts as an answer and is
    /// kept, whereas a failed request is not, so selecting the tab again repeats it.
    /// </summary>
    public void OnClickTabHistoricZolt()
    {
        if (!SelectTab(tabHistoric, textTabHistoric)) return;
        Show(panelHistoric);
        if (responseMatches is not null || userDetails?.User is not { } user) return;
        var popup = this;
        ServerManager.instance.GetUserProfileMatchesV2(user.IdVantorGames, World.MapType.ToString(), reply =>
        {
            if (!popup.Exists()) return;
            var list = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<List<Partida>>(reply, out _);
            // An empty reply and one that cannot be parsed both show the no-data text.
            if (list is null)
            {
                popup.HistoricStatus(true);
                return;
            }
            popup.responseMatches = list;
            popup.UpdateTabHistoric(list);
        });
    }

    private void HistoricStatus(bool shown)
    {
        Show(historicStatus, shown);
        if (shown) SetText(historicStatus, Tx(ZoltKeys.NoData));
    }

    public void UpdateTabHistoric(List<Partida> matches)
    {
        if (matches.Count == 0)
        {
            HistoricStatus(true);
            return;
        }
        HistoricStatus(false);
        // Raising the number before the routine starts makes any earlier fill stop at its next
        // check.
        StartRoutine(FillHistoric(matches, ++fillRun));
    }

    /// <summary>
    /// Adds one row per match with a pause after each, spreading the work over time. The run
    /// argument must be the value fillRun had when this fill was started.
    /// </summary>
    public IEnumerator FillHistoric(List<Partida> matches, int run)
    {
        Filling = true;
        foreach (var match in matches)
        {
            // Checked before each row, because during the pause a newer fill may have begun or the
            // scene objects may have been destroyed.
            if (run != fillRun || !historicTemplate.Exists() || !historicContainer.Exists()) break;
            var row = SceneObject.Instantiate(historicTemplate, historicContainer);
            row.SetActive(true);
            row.GetComponent<ItemHistoric>()?.Configure(match);
            yield return new WaitForSeconds(RowSeconds);
        }
        // A fill that was overtaken must not clear the flag, since the newer one is still adding
        // rows.
        if (run == fillRun) Filling = false;
    }

    /// <summary>
    /// Unlike the info and history tabs, this one rebuilds its rows from the kept reply at each
    /// selection; a request goes out just when no reply is kept.
    /// </summary>
    public void OnClickTabAchievementsZolt()
    {
        if (!SelectTab(tabAchievements, textTabAchievements)) return;
        Show(panelAchievements);
        if (responseAchieves is { } kept)
        {
            UpdateTabAchievements(kept);
            return;
        }
        if (userDetails?.User is not { } user) return;
        var popup = this;
        // One handler serves both requests, since the classic and the Roman reply have the same
        // shape.
        Action<string?> answer = reply =>
        {
            if (!popup.Exists()) return;
            var data = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<Usuario.UserData>(reply, out _);
            if (data is null)
            {
                popup.AchievementStatus(true);
                return;
            }
            popup.responseAchieves = data;
            popup.UpdateTabAchievements(data);
        };
        // These requests take user.Id, while the info and history requests take
        // user.IdVantorGames; the two must not be swapped.
        if (Roman) ServerManager.instance.GetUserProfileRomanAchievements(user.Id, answer);
        else ServerManager.instance.GetUserProfileAchievements(user.Id, answer);
    }

    private void AchievementStatus(bool shown)
    {
        Show(achievementStatus, shown);
        if (shown) SetText(achievementStatus, Tx(ZoltKeys.Soon));
    }

    /// <summary>
    /// Replaces the rows with one per achievement. A missing or empty list shows the status text
    /// and returns before any row is removed.
    /// </summary>
    public void UpdateTabAchievements(Usuario.UserData data)
    {
        if (data.Conquistas is not { Count: > 0 } list)
        {
            AchievementStatus(true);
            return;
        }
        if (achievementContainer.Exists())
            foreach (var child in achievementContainer.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        AchievementStatus(false);
        if (!achievementTemplate.Exists() || !achievementContainer.Exists()) return;
        foreach (var a in list)
        {
            var row = SceneObject.Instantiate(achievementTemplate, achievementContainer);
            row.SetActive(true);
            row.GetComponent<AchievementSnippet>()?.Configure(a);
        }
    }

    /// <summary>
    /// Just shows the panel; the address itself is loaded by onEnderecosEnable, which Awake handed
    /// to the panel.
    /// </summary>
    public void OnClickTabEnderecosZolt()
    {
        if (!SelectTab(tabEnderecos, textTabEnderecos)) return;
        Show(PEndecos);
    }

    public void onEnderecosEnable()
    {
        if (!enderecosPanel.Exists()) return;
        // The address is kept in Globals, not in this popup, so a later popup can show it without
        // a new request.
        if (Globals.PlayerEndereco is { } kept)
        {
            enderecosPanel.SetEndereco(kept);
            return;
        }
        var panel = enderecosPanel;
        ServerManager.instance.GetPlayerEndereco(reply =>
        {
            if (string.IsNullOrEmpty(reply) || WebJson.TryDeserialize<Usuario.UserEndereco>(reply, out _) is not { } address) return;
            // Stored before the panel is tested, so the answer is kept even if the panel has gone
            // in the meantime.
            Globals.PlayerEndereco = address;
            if (panel.Exists()) panel.SetEndereco(address);
        });
    }

    /// <summary>The address panel's save; the end action learns whether the server answered.</summary>
    public void onEnderecosUpdate(Action<bool>? endAction, Usuario.UserEndereco address)
    {
        ServerManager.instance.UpdatePlayerEndereco(reply =>
        {
            // Only a null reply counts as failure; an empty text still means saved. The kept
            // address changes on success alone, so after a failure the panel's next load still
            // gets the earlier one.
            bool saved = reply is not null;
            if (saved) Globals.PlayerEndereco = address;
            endAction?.Invoke(saved);
        }, address);
    }

    public void OnClickHelpPatent()
    {
        Quarnel.Audio.PlayClick();
        Help(ZoltKeys.PatentHelpTitle, Tx(ZoltKeys.PatentHelpMessage));
    }

    public void OnClickHelpRating()
    {
        Quarnel.Audio.PlayClick();
        Help(ZoltKeys.RatingHelpTitle, Tx(ZoltKeys.RatingHelpMessage));
    }

    /// <summary>
    /// Opens a message popup whose button action closes it again. The title is passed as a key and
    /// translated here, while the message must arrive already translated.
    /// </summary>
    private static void Help(string titleKey, string message)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(Tx(titleKey), message, () => PopupManager.instance.ClosePopup(false));
    }
}
