/*
 * Builds the end-of-match interface object by object and wires its buttons. BuildCanvas is the
 * entry: it creates the inactive screen with its EndGameController, then has the private helpers
 * add the titles, card templates, own-result panel, emblem buttons and objective viewer, storing
 * the parts in the controller's fields. Clicks go to the controller, to EndGameSnippet or to
 * ButtonRating, so no match state is kept or read here. Texts such as names and points start
 * empty, and many parts start hidden, for other code to fill and show. Creation order matters,
 * since later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Builds the end-of-match screen on a canvas of its own: the title blocks, the row that takes
/// one card per player, the card templates of both maps, the objective viewer, the own result
/// panel of online matches and the leave and view-map buttons. The screen is built inactive;
/// the action bar shows it after the winner banner. Sizes are for the 1920×1080 reference.
/// </summary>
public static class EndGameUi
{
    /// <summary>
    /// The row is 1840 wide with a spacing of 26, so six cards fit: 6 × 270 + 5 × 26 = 1750. A
    /// seventh would need 2046, so widening the card or the spacing has to be checked against the
    /// largest number of players.
    /// </summary>
    public const float CardWidth = 270;
    public const float CardHeight = 560;
    /// <summary>
    /// Both card templates pass this colour to the winner's banner, so it does not follow the map's
    /// style.
    /// </summary>
    private static readonly Color BannerRed = Color.FromBytes(168, 36, 40);
    // The winner's banner in the card's foot: its centre above the foot's middle, and its shine.
    private const float BannerY = 40, ShineSize = 180;
    /// <summary>Where a card waits below the screen before it slides up.</summary>
    public const float CardStartY = -1300;

    /// <summary>
    /// Two of these keys serve two places each: MatchOver titles both the default and the online
    /// block, and Objective captions both the winner's foot and the objective button. Changing
    /// either one changes both places.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Victory = "GameClassic.EndGame.Victory";
        public const string VictorySubtitle = "GameClassic.EndGame.Victory.Subtitle";
        public const string Defeat = "GameClassic.EndGame.Defeat";
        public const string DefeatSubtitle = "GameClassic.EndGame.Defeat.Subtitle";
        public const string MatchOver = "GameClassic.EndGame.MatchOver";
        public const string Winner = "GameClassic.EndGame.Winner";
        public const string Armies = "GameClassic.EndGame.Armies";
        public const string Territories = "GameClassic.EndGame.Territories";
        public const string Objective = "GameClassic.EndGame.Objective";
        public const string Leave = "GameClassic.EndGame.Leave";
        public const string ViewMap = "GameClassic.EndGame.ViewMap";
        public const string BackToResult = "GameClassic.EndGame.BackToResult";
        public const string Close = "GameClassic.EndGame.Close";
        public const string GiveEmblem = "GameClassic.EndGame.GiveEmblem";
    }

    /// <summary>
    /// Returns the controller while its screen is still inactive. The helpers write into that
    /// controller's fields, so it has to exist before the titles, the templates and the panels are
    /// built.
    /// </summary>
    public static EndGameController BuildCanvas(string name = "EndGameCanvas", Transform? parent = null, int sortingOrder = 60)
    {
        var canvas = Controls.Canvas(name, sortingOrder, parent);
        canvas.SceneObject.AddComponent<FitNarrowScreens>();
        var style = VantorStyle.Current;
        var theme = style.Theme;

        var screen = Controls.Object("EndGame", canvas.Transform, Vector2.Zero);
        screen.RectTransform!.Stretch();
        // Switched off before anything is added to it, so the parts built below stay unseen until
        // the screen is activated.
        screen.SetActive(false);
        var controller = screen.AddComponent<EndGameController>();
        var cg = screen.AddComponent<CanvasGroup>();
        // Activating the screen is not enough to see it: the group also starts fully transparent,
        // and the controller gets it as cg so that its alpha can be raised.
        cg.Alpha = 0;
        controller.cg = cg;

        var dim = Controls.Image(screen.Transform, null, UiTemplates.Dimming.WithAlpha(0.86f), Vector2.Zero, "Dim");
        dim.RectTransform.Stretch();

        var logo = UiTemplates.Label(screen.Transform, "VANTOR", 54, style.Trim, TextAnchor.MiddleCenter, "Logo", bold: true);
        logo.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(420, 70));
        logo.SceneObject.SetActive(false);
        controller.logo = logo.Transform;

        // The four title blocks lie at the same place and only DefaultScreen stays active after
        // this. Code that shows another one has to hide it, or the two titles overlap.
        controller.DefaultScreen = Title(screen.Transform, style, "DefaultScreen", Keys.MatchOver, "FIM DE PARTIDA", null, theme.Text);
        controller.WinOfflineScreen = Title(screen.Transform, style, "WinOfflineScreen", Keys.Victory, "VITÓRIA!", Keys.VictorySubtitle, style.Trim);
        controller.LossOfflineScreen = Title(screen.Transform, style, "LossOfflineScreen", Keys.Defeat, "DERROTA", Keys.DefeatSubtitle, theme.Danger);
        controller.OnlineScreen = Title(screen.Transform, style, "OnlineScreen", Keys.MatchOver, "FIM DE PARTIDA", null, theme.Text);
        controller.OnlineScreen.SetActive(false);
        controller.WinOfflineScreen.SetActive(false);
        controller.LossOfflineScreen.SetActive(false);

        var row = Controls.Object("Cards", screen.Transform, new Vector2(1840, CardHeight));
        row.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 26;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // The group only positions the cards and does not resize them, so each card keeps the
        // CardWidth and CardHeight set on its template.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        controller.horizontalLayout = row.Transform;

        // The card templates take the style of their own map, while the rest of the screen uses
        // VantorStyle.Current. Both are built each time, which leaves the choice between them to
        // the controller's side.
        controller.endGameSnippetTemplateClassic = CardTemplate("EndGameSnippetClassic", VantorStyle.Classic, MapType.CLASSIC);
        controller.endGameSnippetTemplate = CardTemplate("EndGameSnippetRoma", VantorStyle.Roma, MapType.ROMA);

        var actions = Controls.Object("Actions", screen.Transform, new Vector2(760, 76));
        actions.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 56));
        // An EndGameSnippet without a card: it is here for its click handlers, and only the
        // controller and the back button are set on it. Its card fields stay unset, so a handler
        // wired to these buttons cannot count on them.
        var actionsCard = actions.AddComponent<EndGameSnippet>();
        actionsCard.endGameController = controller;
        // Two buttons of 340 at the ends of a 760 wide holder leave a gap of 80 between them.
        var viewMap = UiTemplates.StyledButton(actions.Transform, style, primary: false, Keys.ViewMap, "Ver mapa", "BtViewMap", new Vector2(340, 76));
        viewMap.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
        viewMap.OnClick.AddPersistentListener(actionsCard.OnClickVerMapa);
        var leave = UiTemplates.StyledButton(actions.Transform, style, primary: true, Keys.Leave, "Sair", "BtLeave", new Vector2(340, 76));
        leave.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero);
        leave.OnClick.AddPersistentListener(actionsCard.OnClickSair);
        // Escape over the objective closes the objective only.
        NavigationComponent.BackOnEscape(leave, () => !controller.alphaObjective.Exists() || !controller.alphaObjective.ActiveSelf);
        // In the bottom-left corner, clear of the actions and of the online result bar above them;
        // shown only when a problem-report collector is configured.
        var problem = SupportTemplates.ProblemReportButton(screen.Transform, style, new Vector2(280, 64));
        // Spans 32 to 312 across the 1920 reference, while the online result bar starts at 960 -
        // 550 = 410 and the actions at 960 - 380 = 580.
        problem.RectTransform.Place(new Vector2(0, 0), new Vector2(32, 62));

        // Outside the screen: it stays while the screen is hidden to show the board.
        var back = UiTemplates.StyledButton(canvas.Transform, style, primary: true, Keys.BackToResult, "Voltar ao resultado", "BtBackToWinner", new Vector2(420, 76));
        back.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150));
        back.OnClick.AddPersistentListener(actionsCard.OnClickBackToEndGame);
        NavigationComponent.BackOnEscape(back);
        back.SceneObject.SetActive(false);
        // The component that handles the view-map click also holds the way back, since the button
        // itself is outside the screen and starts hidden.
        actionsCard.btBackToWinner = back.SceneObject;

        // The objective viewer comes last of the three because its backdrop fills the screen and
        // has to lie over the cards, the actions, the result bar and the emblems.
        controller.panelBottom = BottomPanel(screen.Transform, style);
        BuildEmblems(screen.Transform, style, controller);
        BuildObjectiveViewer(screen.Transform, style, controller);
        return controller;
    }

    /// <summary>
    /// Builds one title block and returns it active; a null subKey leaves the subtitle out. The
    /// block starts 112 below the top and is 150 high, so it ends at 262, just above the cards'
    /// row, which starts at 540 + 10 - 280 = 270. The subtitle starts at 86, under the 84 high
    /// title, and ends at 134 inside the block.
    /// </summary>
    private static SceneObject Title(Transform parent, VantorStyle style, string name, string key, string caption, string? subKey, Color color)
    {
        var block = Controls.Object(name, parent, new Vector2(1400, 150));
        // Below the logo, with a gap, and clear of the cards' row.
        block.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -112));
        var title = UiTemplates.Label(block.Transform, caption, style.Theme.FontDisplay, color, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1400, 84));
        UiTemplates.Bind(title, key);
        if (subKey is not null)
        {
            var sub = UiTemplates.Label(block.Transform, "", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Subtitle");
            sub.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(1400, 48));
            UiTemplates.Bind(sub, subKey);
        }
        return block;
    }

    /// <summary>
    /// Builds one card and fills the EndGameSnippet fields that point at its parts. The style
    /// decides the panel and the theme, while map only selects the rank insignia. The parts are
    /// placed by fixed offsets from the card's top or bottom edge, so a change to CardHeight moves
    /// the foot but not the stats.
    /// </summary>
    private static SceneObject CardTemplate(string name, VantorStyle style, MapType map)
    {
        var theme = style.Theme;
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(CardWidth, CardHeight);
        var s = o.AddComponent<EndGameSnippet>();

        var card = Controls.Image(o.Transform, style.Panel, Color.White, Vector2.Zero, "Card");
        card.Type = ImageType.Sliced;
        var crt = card.RectTransform;
        crt.Stretch();
        // The row's layout group positions the template's root, so the slide has to move this
        // inner object instead. At the start its top edge is at -10 - 1300 + 280 = -1030 from the
        // screen's centre, well below the lower edge at -540.
        crt.AnchoredPosition = new Vector2(0, CardStartY);
        s.endGameCard = crt;
        var tap = card.SceneObject.AddComponent<Button>();
        // The whole card is the button, so a tint on hover or press would recolour the complete
        // panel.
        tap.UseColorTint = false;
        tap.OnClick.AddPersistentListener(s.OnClickCard);
        var t = card.Transform;

        // Online: the glow of the card that takes the next emblem.
        var cardGlow = Controls.Image(t, Sprite.RoundedOutline(theme.CornerRadius, 8), Color.White, new Vector2(16, 16), "CardGlow");
        cardGlow.RectTransform.Stretch();
        // On a stretched rectangle SizeDelta is added to the parent's size, so zero makes the glow
        // exactly as large as the card and replaces the 16 × 16 given at creation. The border is
        // created next and lies over it.
        cardGlow.RectTransform.SizeDelta = Vector2.Zero;
        cardGlow.RaycastTarget = false;
        cardGlow.SceneObject.SetActive(false);
        s.cardGlow = cardGlow;

        var border = Controls.Image(t, Sprite.RoundedOutline(theme.CornerRadius, 4), Color.White, Vector2.Zero, "Border");
        border.RectTransform.Stretch();
        border.RaycastTarget = false;
        s.borderColor = border;

        var bgName = Controls.Image(t, Sprite.RoundedRect(10), Color.White, new Vector2(CardWidth - 28, 60), "BgName");
        bgName.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16));
        bgName.RaycastTarget = false;
        s.bgName = bgName;
        var nameText = UiTemplates.Label(bgName.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Name", bold: true);
        Controls.Fill(nameText.RectTransform, 10, 4);
        // A long name shrinks down to 18 to stay inside the plate, and never grows past the body
        // size.
        nameText.AutoSize = true;
        nameText.AutoSizeMin = 18;
        nameText.AutoSizeMax = theme.FontBody;
        s.nameText = nameText;

        // The figure on a hexagon-like plate (offline the plate goes, the figure stays).
        var plate = Controls.Image(t, Sprite.Pill(), theme.SurfaceRaised, new Vector2(170, 170), "Hexagono");
        // The offset runs from the card's top to the picture's top, so the centre is the offset
        // plus half the size. The plate at 92 + 85, its outline at 89 + 88 and the glow at 82 + 95
        // all centre on 177; a new size for one of them needs a new offset too.
        plate.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -92));
        plate.RaycastTarget = false;
        s.hexagono = plate;
        var plateBorder = Controls.Image(t, Sprite.PillOutline(4), theme.Outline, new Vector2(176, 176), "HexagonoBorder");
        plateBorder.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -89));
        plateBorder.RaycastTarget = false;
        s.hexagonoBorder = plateBorder;
        var soldier = Controls.Image(t, MatchArt.Soldier, Color.White, new Vector2(132, 132), "Soldier");
        soldier.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110));
        soldier.RaycastTarget = false;
        s.soldier = soldier;
        // Online the player's picture and frame cover the figure.
        var avatar = Controls.Image(t, Sprite.Pill(), Color.White, new Vector2(150, 150), "Avatar");
        avatar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -92));
        avatar.RaycastTarget = false;
        avatar.SceneObject.SetActive(false);
        s.avatar = avatar;
        // The ring in the player's colour around the picture opens the player's profile.
        var ring = Controls.Image(avatar.Transform, Sprite.PillOutline(5), Color.White, new Vector2(158, 158), "AvatarBorder");
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The ring keeps its raycast while the picture gives it up, so the ring is what receives
        // the click. It is a child of the picture and therefore hidden with it, which leaves no
        // profile button on a card without a picture.
        var profile = ring.SceneObject.AddComponent<Button>();
        profile.UseColorTint = false;
        profile.OnClick.AddPersistentListener(s.OnClickAvatar);
        s.avatarBorder = ring;
        var frame = new SceneObject("FramePivot", t, rect: true);
        // Same anchor, offset and size as the avatar, so a frame put under this pivot lines up
        // with the picture. It is a sibling created after the avatar, so it is drawn over picture
        // and ring, and hiding the avatar does not hide it.
        frame.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(150, 150));
        s.framePivot = frame.Transform;
        var plateGlow = Controls.Image(t, Sprite.PillOutline(6), style.Trim, new Vector2(190, 190), "HexagonoGlow");
        plateGlow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -82));
        plateGlow.RaycastTarget = false;
        plateGlow.SceneObject.SetActive(false);
        s.hexagonoGlow = plateGlow;
        var emblem = Controls.Image(t, null, Color.White, new Vector2(64, 64), "RatingImage");
        // Starts without a sprite and hidden. Its x of 74 mirrors the -74 of the rank on the other
        // side of the figure.
        emblem.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(74, -200));
        emblem.RaycastTarget = false;
        emblem.SceneObject.SetActive(false);
        s.ratingImage = emblem;
        // Online: the player's rank, opposite the emblem.
        var patent = Controls.Image(t, null, style.Trim, new Vector2(56, 56), "Patente");
        patent.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-74, -200));
        patent.RaycastTarget = false;
        patent.SceneObject.SetActive(false);
        s.patente = patent;
        // Each template gets the insignia of its own map, in a list of its own.
        s.patents = RankInsignia.For(map).ToList();

        // Remembers the place right after the emblem, where VictoryLabel is moved once it exists.
        // Here the emblem is child 9, so the label goes to 10 and pushes the rank, the stats, the
        // points row and the penalty mark up by one; they are then drawn over the banner's shine.
        // Reading the index from the emblem keeps this right when parts are added before it.
        int statsIndex = emblem.Transform.GetSiblingIndex() + 1;
        // The rows are 44 high: the first covers 280 to 324 from the top and the second 330 to
        // 374, which leaves the points row free to start at 382.
        Stat(t, theme, -280, Keys.Armies, "Exércitos", out var troops);
        Stat(t, theme, -330, Keys.Territories, "Territórios", out var territories);
        s.troopsText = troops;
        s.territoriesText = territories;

        // Online only: the match points with their arrow.
        var bgPontos = Controls.Image(t, Sprite.RoundedRect(10), theme.Field, new Vector2(CardWidth - 40, 44), "BgPontos");
        bgPontos.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -382));
        // Unlike the avatar, the rank and the penalty mark, this row starts active, so hiding it
        // is left to the code that fills the card.
        s.bgPontos = bgPontos.SceneObject;
        var arrow = Controls.Image(bgPontos.Transform, MatchArt.PointsUp, theme.Success, new Vector2(26, 26), "PontosImg");
        arrow.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0));
        s.pontosImg = arrow;
        // The arrow starts as the upward one in the success colour. Both sprites are stored so
        // that the card can swap them by the sign of the points.
        s.positivoPontosSprite = MatchArt.PointsUp;
        s.negativoPontosSprite = MatchArt.PointsDown;
        var points = UiTemplates.Label(bgPontos.Transform, "", theme.FontSmall, theme.Text, TextAnchor.MiddleRight, "Pontos", bold: true);
        points.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(170, 40));
        s.pontosText = points;

        // Online only: the mark of a penalty for leaving early, which opens when the card first shows it.
        var penalty = Controls.Object("Punishment", t, new Vector2(40, 40));
        penalty.RectTransform!.Place(new Vector2(1, 1), new Vector2(-6, -6));
        var mark = Controls.Image(penalty.Transform, Sprite.Pill(), theme.Danger, Vector2.Zero, "faixa");
        mark.RectTransform.Stretch();
        mark.RaycastTarget = false;
        // At scale zero the mark stays invisible even after Punishment is activated; the animation
        // component gets it as faixa to open it.
        mark.Transform.LocalScale = Vector3.Zero;
        var bang = UiTemplates.Label(mark.Transform, "!", theme.FontBody, Color.White, TextAnchor.MiddleCenter, "Text", bold: true);
        bang.RectTransform.Stretch();
        penalty.AddComponent<PunishmentAnimation>().faixa = mark;
        penalty.SetActive(false);
        s.punishmentController = penalty;

        // The foot of the card: the winner's mark, or the button that shows the objective.
        var victory = Controls.Object("VictoryLabel", t, new Vector2(CardWidth - 40, 120));
        victory.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 16));
        // The winner's banner opens when the card first shows it; its ribbon reads the winner mark.
        // It sits low in the foot with a smaller shine, whose rays stay below the stats and, drawn
        // beneath them, go behind the points row where the card has one.
        var banner = VictoryAnimation.Build(victory.Transform, BannerRed);
        // The banner itself is on and only the inactive VictoryLabel above it hides it, so
        // activating the label is enough to bring it up.
        banner.SceneObject.SetActive(true);
        banner.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, BannerY));
        // Relies on Build returning a banner with both brilho and faixa set; with either one null,
        // building the template throws here or at the next label.
        banner.brilho!.RectTransform.SizeDelta = new Vector2(ShineSize, ShineSize);
        var winner = UiTemplates.Label(banner.faixa!.Transform, "VENCEDOR", theme.FontSmall * 0.8f, Color.White, TextAnchor.MiddleCenter, "Text", bold: true);
        winner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 38));
        UiTemplates.Bind(winner, Keys.Winner);
        s.victoryAnim = banner;
        // The winner's objective opens from the banner, as the others' open from their icon.
        var hit = victory.AddComponent<Image>();
        hit.Color = Color.Clear;
        victory.AddComponent<Button>().OnClick.AddPersistentListener(s.OnClickObjetivo);
        var see = UiTemplates.Label(victory.Transform, "Ver objetivo", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "Caption");
        see.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(CardWidth - 40, 34));
        see.RaycastTarget = false;
        UiTemplates.Bind(see, Keys.Objective);
        victory.SetActive(false);
        victory.Transform.SetSiblingIndex(statsIndex);
        s.victoryLabel = victory;

        // Shares the foot and the click handler with VictoryLabel, but starts active while the
        // label starts hidden. A card should show one of the two, because they overlap.
        var objective = Controls.Image(t, MatchArt.Target, Color.White, new Vector2(56, 56), "ObjectiveImage");
        objective.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 58));
        objective.SceneObject.AddComponent<Button>().OnClick.AddPersistentListener(s.OnClickObjetivo);
        var caption = UiTemplates.Label(objective.Transform, "Ver objetivo", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "Caption");
        // The picture stands 58 above the card's lower edge, so the caption lands at 58 - 44 = 14.
        // The winner's caption lands at 16 - 2 = 14 as well, which keeps the words level across
        // the row.
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(CardWidth - 40, 34));
        // The caption is part of the button: a click on the words opens the objective too.
        caption.RaycastTarget = true;
        UiTemplates.Bind(caption, Keys.Objective);
        s.objectiveImage = objective;
        s.objetiveFather = objective.Transform;
        return o;
    }

    /// <summary>
    /// Adds one caption and value pair at height y and hands the value text back empty for the card
    /// to fill. On a 270 wide card the caption covers 22 to 144 and the value 148 to 248, so only 4
    /// separates them; both shrink to fit instead of running into each other.
    /// </summary>
    private static void Stat(Transform card, UiTheme theme, float y, string key, string caption, out Text value)
    {
        var label = UiTemplates.Label(card, caption, theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Label");
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(22, y), new Vector2(122, 44));
        label.AutoSize = true;
        label.AutoSizeMin = 16;
        label.AutoSizeMax = theme.FontSmall;
        UiTemplates.Bind(label, key);
        value = UiTemplates.Label(card, "", theme.FontBody, theme.Text, TextAnchor.MiddleRight, "Value", bold: true);
        value.RectTransform.Place(new Vector2(1, 1), new Vector2(-22, y), new Vector2(100, 44));
        value.AutoSize = true;
        value.AutoSizeMin = 18;
        value.AutoSizeMax = theme.FontBody;
    }

    // Online: the own player's result along the bottom.
    private static EndGameSnippet BottomPanel(Transform parent, VantorStyle style)
    {
        var theme = style.Theme;
        var o = Controls.Image(parent, style.Panel, Color.White, new Vector2(1100, 100), "PanelBottom");
        o.Type = ImageType.Sliced;
        // Fits between the actions and the cards with little to spare: the actions end at 56 + 76
        // = 132, this bar covers 140 to 240, and the cards start at 540 - 10 - 280 = 250 above the
        // lower edge.
        o.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140));
        var s = o.SceneObject.AddComponent<EndGameSnippet>();
        // The same component as on the cards, with other fields filled; the flag lets its code
        // tell the bar from a card.
        s.isBottomPanel = true;
        var edge = Controls.Image(o.Transform, Sprite.RoundedRect(4), Color.White, new Vector2(10, 76), "BorderRight");
        edge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0));
        s.borderRightColor = edge;
        // Adds one text column, x being its left edge. The columns cover 30 to 370, 380 to 600,
        // 610 to 830, 830 to 930 and 930 to 1070, and the coloured edge starts at 1074, so
        // widening one means moving those after it.
        Text L(string n, float x, float w, TextAnchor a, float size, Color c, bool bold = false)
        {
            var t = UiTemplates.Label(o.Transform, "", size, c, a, n, bold);
            t.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(w, 60));
            return t;
        }
        s.nameText = L("Name", 30, 340, TextAnchor.MiddleLeft, theme.FontBody, theme.Text, bold: true);
        s.pontosText = L("Pontos", 380, 220, TextAnchor.MiddleCenter, theme.FontBody, theme.Text, bold: true);
        s.pontosTotal = L("PontosTotal", 610, 220, TextAnchor.MiddleCenter, theme.FontSmall, theme.TextMuted);
        s.rankingPosition = L("RankingPosition", 830, 100, TextAnchor.MiddleCenter, theme.FontTitle, style.Trim, bold: true);
        s.textBottomPanelSubtitle = L("Subtitle", 930, 140, TextAnchor.MiddleLeft, theme.FontSmall, theme.TextMuted);
        o.SceneObject.SetActive(false);
        return s;
    }

    // Online: the four emblem buttons with their title, at the lower right.
    private static void BuildEmblems(Transform parent, VantorStyle style, EndGameController controller)
    {
        // One DragRatingIcon sits on the controller's object and is shared by the emblem buttons,
        // each of which keeps a reference to it.
        var emblems = controller.SceneObject.AddComponent<DragRatingIcon>();
        emblems.endGameController = controller;
        var holder = Controls.Object("Emblems", parent, new Vector2(352, 140));
        // Starts at 1920 - 36 - 352 = 1532, just right of the result bar, which ends at 960 + 550
        // = 1510.
        holder.RectTransform!.Place(new Vector2(1, 0), new Vector2(-36, 50));
        var title = UiTemplates.Label(holder.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(352, 44));
        title.AutoSize = true;
        title.AutoSizeMin = 14;
        title.AutoSizeMax = style.Theme.FontSmall;
        UiTemplates.Bind(title, Keys.GiveEmblem);
        controller.titleTextTM = title;
        // Four buttons of 78 with three gaps of 12 take 348 of the 352, so a fifth emblem needs a
        // wider holder or smaller buttons.
        var group = Controls.Object("Buttons", holder.Transform, new Vector2(352, 80));
        group.RectTransform!.Place(new Vector2(0.5f, 0), Vector2.Zero);
        var row = group.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        controller.ratingButtonsGroup = group.Transform;
        foreach (var picture in MatchArt.Emblems)
        {
            var bg = Controls.Image(group.Transform, Sprite.Pill(), style.Theme.SurfaceRaised, new Vector2(78, 78), "Button" + picture.Name);
            var icon = Controls.Image(bg.Transform, picture, style.Trim, new Vector2(52, 52), "Icon");
            icon.RaycastTarget = false;
            var button = bg.SceneObject.AddComponent<ButtonRating>();
            button.ratingImage = icon;
            button.dragRatingIcon = emblems;
            var b = bg.SceneObject.AddComponent<Button>();
            b.Colors = style.Theme.Tints;
            // The tints go to the round plate, so the icon keeps the trim colour in every button
            // state.
            b.TargetGraphic = bg;
            b.OnClick.AddPersistentListener(button.OnClickButtonRating);
            // Added in the order of MatchArt.Emblems, which is also the order of the buttons in
            // the row.
            controller.ratingButtons.Add(bg.Transform);
        }
    }

    private static void BuildObjectiveViewer(Transform parent, VantorStyle style, EndGameController controller)
    {
        var theme = style.Theme;
        var alpha = Controls.Image(parent, null, UiTemplates.Dimming.WithAlpha(0.6f), Vector2.Zero, "AlphaObjective");
        alpha.RectTransform.Stretch();
        // The backdrop is itself a button, so a click beside the panel closes the objective just
        // as the close button does.
        var closeAll = alpha.SceneObject.AddComponent<Button>();
        closeAll.UseColorTint = false;
        closeAll.OnClick.AddPersistentListener(controller.OnClickCloseObjective);
        alpha.SceneObject.SetActive(false);
        controller.alphaObjective = alpha.SceneObject;

        var panel = Controls.Image(alpha.Transform, style.Panel, Color.White, new Vector2(820, 400), "PanelObjective");
        panel.Type = ImageType.Sliced;
        var prt = panel.RectTransform;
        // The panel starts at scale zero and alpha zero, so activating the backdrop only darkens
        // the screen; opening has to raise both values.
        prt.LocalScale = Vector3.Zero;
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        controller.panelObjective = prt;
        var border = Controls.Image(panel.Transform, Sprite.RoundedOutline(theme.CornerRadius, 5), Color.White, Vector2.Zero, "Border");
        border.RectTransform.Stretch();
        border.RaycastTarget = false;
        controller.objctiveBorderColor = border;
        var icon = Controls.Image(panel.Transform, MatchArt.Target, style.Trim, new Vector2(60, 60), "Icon");
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28));
        icon.RaycastTarget = false;
        var text = UiTemplates.Label(panel.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "ObjectiveText");
        // Measured from the top of the 400 high panel, the icon ends at 88, the text covers 99 to
        // 289 and the button starts at 306. A long objective therefore shrinks, down to 20,
        // instead of taking more height.
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(720, 190));
        text.AutoSize = true;
        text.AutoSizeMin = 20;
        text.AutoSizeMax = theme.FontBody;
        controller.objectiveText = text;
        var close = UiTemplates.StyledButton(panel.Transform, style, primary: true, Keys.Close, "Fechar", "BtClose", new Vector2(260, 68));
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 26));
        close.OnClick.AddPersistentListener(controller.OnClickCloseObjective);
        // Pairs with the condition given for the leave button: while the backdrop is active, leave
        // does not answer Escape and this button does.
        NavigationComponent.BackOnEscape(close);
    }
}
