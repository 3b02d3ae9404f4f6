using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt.TGM;

namespace Vantor.Zolt;

/// <summary>
/// Builds the match screen's interface by code on one canvas (1920×1080, scaled by height, so
/// a 4:3 window is 1440 wide): the tip and card headers at the top, the match header at the
/// top left, the settings row and the ownership ring at the top right, the two footers with
/// the side buttons and the timer at the bottom, the cards, players, continents and objective
/// panels, the pop-in panels, the small popups and the winner banner. It wires every part to
/// the action bar and the match controller.
/// </summary>
public static class MatchHud
{
    public const string CanvasName = "CanvasGame";
    public const int SortingOrder = 10;

    [TextKey]
    public static class Keys
    {
        public const string Place = "GameClassic.Footer.Button.Place";
        public const string EndAttack = "GameClassic.Footer.Button.EndAttack";
        public const string EndTurn = "GameClassic.Footer.Button.EndTurn";
        public const string ArmiesLeft = "GameClassic.Footer.ArmiesLeft";
        public const string Players = "GameClassic.Footer.Players";
        public const string Cards = "GameClassic.Footer.Cards";
        public const string Objective = "GameClassic.Footer.Objective";
        public const string TradeHint = "GameClassic.Footer.TradeHint";
        public const string CardsTitle = "GameClassic.Cards.Title";
        public const string CardsHeader = "GameClassic.Cards.Header";
        public const string Trade = "GameClassic.Cards.Trade";
        public const string Close = "GameClassic.Panel.Close";
        public const string NextTrades = "GameClassic.Cards.NextTrades";
        public const string ObjectiveTitle = "GameClassic.Objective.Title";
        public const string ContinentsTitle = "GameClassic.Continents.Title";
        public const string PlayersTitle = "GameClassic.Players.Title";
        public const string You = "GameClassic.Players.You";
        public const string OnTurn = "GameClassic.Players.OnTurn";
        public const string Eliminated = "GameClassic.Players.Eliminated";
        public const string NewArmiesTitle = "GameClassic.NewArmies.Title";
        public const string FortifyTurnTitle = "GameClassic.FortifyTurn.Title";
        public const string FortifyTurnText = "GameClassic.FortifyTurn.Text";
        public const string AlertAttackText = "GameClassic.AlertAttack.Text";
        public const string InfoCardText = "GameClassic.InfoCard.Text";
        public const string SecretTitle = "GameClassic.Secret.Title";
        public const string SecretText = "GameClassic.Secret.Text";
        public const string Show = "GameClassic.Secret.Show";
        public const string EndAttackTitle = "GameClassic.EndAttack.Title";
        public const string EndAttackText = "GameClassic.EndAttack.Text";
        public const string DontAsk = "GameClassic.EndAttack.DontAsk";
        public const string AttackAgain = "GameClassic.AttackAgain.Text";
        public const string Attack = "GameClassic.AttackAgain.Attack";
        public const string Stop = "GameClassic.AttackAgain.Stop";
        public const string Winner = "GameClassic.Winner.Title";
        public const string Ok = "Popup.Button.Ok";
        public const string Cancel = "Popup.Button.Cancel";
        public const string Confirm = "Popup.Button.Confirm";
    }

    /// <summary>Classic rank names, rank 1 to 7.</summary>
    [TextKey]
    public static class ClassicRanks
    {
        public const string R1 = "Profile.Profile.Info.Patent.1";
        public const string R2 = "Profile.Profile.Info.Patent.2";
        public const string R3 = "Profile.Profile.Info.Patent.3";
        public const string R4 = "Profile.Profile.Info.Patent.4";
        public const string R5 = "Profile.Profile.Info.Patent.5";
        public const string R6 = "Profile.Profile.Info.Patent.6";
        public const string R7 = "Profile.Profile.Info.Patent.7";

        public static readonly string[] InOrder = [R1, R2, R3, R4, R5, R6, R7];
    }

    /// <summary>What the builder made, for the scenes and tests that drive it.</summary>
    public sealed record Hud(Canvas Canvas, Footer Footer, GameHeader Header, PizzaController Pizza,
        ModoTimeIntroducaoUI TeamIntro, AttackStateSelectionPopup AttackAgain);

    private static VantorStyle S => VantorStyle.Current;
    private static UiTheme Th => S.Theme;

    private static readonly Vector2 Bottom = new(0.5f, 0), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomLeft = Vector2.Zero, BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = Vector2.One;

    public static Hud Build(GameController gc, CameraHandler? camera = null, MapController? map = null)
    {
        ArgumentNullException.ThrowIfNull(gc);
        var canvas = Controls.Canvas(CanvasName, SortingOrder);
        var root = canvas.Transform;
        gc.canvasGame = canvas.SceneObject;

        var footerObj = new SceneObject("Footer", root, rect: true);
        footerObj.RectTransform!.Stretch();
        var f = footerObj.AddComponent<Footer>();
        gc.footer = f;
        f.camHandler = camera;
        f.mapController = map;
        f.patentsName = ClassicRanks.InOrder.Select(k => LanguageManager.TextById(k) ?? k).ToList();
        f.patents = HudArt.Ranks.Cast<Sprite?>().ToList();

        BuildHeaders(gc, f, root);
        var header = BuildGameHeader(root);
        f.gameHeader = header;
        var pizza = BuildTopRight(gc, f, root);
        BuildSideButtons(gc, f, root);
        f.rectFooterWait = BuildWaitFooter(f, root);
        f.rectFooter = BuildOwnFooter(f, root);
        BuildTradeHint(f, f.rectFooter);
        BuildTimer(f, root);
        BuildCards(gc, f, root);
        BuildPlayers(gc, f, root);
        BuildContinents(f, root);
        BuildObjective(gc, f, root);
        BuildPopIns(gc, f, root);
        var (intro, again) = BuildPopups(f, root);
        BuildWinner(f, root);
        return new Hud(canvas, f, header, pizza, intro, again);
    }

    // ---------- Top ----------

    private static void BuildHeaders(GameController gc, Footer f, Transform root)
    {
        // The tip header's parent slides away while the card header takes its place.
        var tipParent = Node("TipHeader", root, Top, new Vector2(0, Footer.HeaderShown), new Vector2(820, 104));
        var tip = Node("HeaderTip", tipParent, Centre, Vector2.Zero, new Vector2(820, 104));
        Card(tip, "Background", S.Panel);
        f.tipPlayerNameText = Label(tip, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "PlayerName", bold: true);
        f.tipPlayerNameText.RectTransform.Place(Top, new Vector2(0, -10), new Vector2(760, 36));
        f.tipTextLabel = Label(tip, "", Th.FontSmall, Th.TextMuted, TextAnchor.MiddleCenter, "Tip");
        f.tipTextLabel.RectTransform.Place(Bottom, new Vector2(0, 8), new Vector2(780, 54));
        f.tipTextLabel.AutoSize = true;
        f.tipTextLabel.AutoSizeMin = 16;
        f.tipTextLabel.AutoSizeMax = Th.FontSmall;
        gc.headerTip = tip;

        var cardHeader = Node("HeaderCard", root, Top, new Vector2(0, Footer.HeaderHidden), new Vector2(820, 84));
        Card(cardHeader, "Background", S.Panel);
        var t = Label(cardHeader, "", Th.FontBody, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.CardsHeader);
        t.RectTransform.Stretch();
        gc.headerCard = cardHeader;
    }

    private static GameHeader BuildGameHeader(Transform root)
    {
        var rt = Node("GameHeader", root, TopLeft, new Vector2(24, 140), new Vector2(268, 112));
        Card(rt, "Background", S.Panel);
        var header = rt.SceneObject.AddComponent<GameHeader>();
        var squares = Node("Players", rt, Top, new Vector2(0, -18), new Vector2(236, 30));
        var row = squares.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        header.container = squares;

        var template = SceneObject.CreateTemplate("PlayerColor", rect: true);
        template.RectTransform!.SizeDelta = new Vector2(30, 30);
        var mark = Controls.Image(template.Transform, Sprite.RoundedRect(8), Color.White, new Vector2(30, 30), "Selected");
        var square = Controls.Image(template.Transform, Sprite.RoundedRect(6), Color.White, new Vector2(22, 22), "Square");
        var pc = template.AddComponent<GamePlayerColor>();
        pc.squareColor = square;
        pc.bgSelected = mark.SceneObject;
        header.playerColorTemplate = pc;

        var icons = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var icon = Controls.Image(rt, new[] { HudArt.Place, HudArt.Attack, HudArt.Move }[i], Color.White, new Vector2(40, 40), "Phase" + i);
            icon.RectTransform.Place(Bottom, new Vector2(-72 + 72 * i, 14));
            icons.Add(icon);
        }
        (header.fortifyImage, header.attackImage, header.moveImage) = (icons[0], icons[1], icons[2]);
        // One drawing per phase in two tints: lit in gold, the others dim.
        Color on = S.Trim, off = Th.TextMuted.WithAlpha(0.4f);
        header.fortifyOn = HudArt.Tinted(HudArt.Place, on);
        header.fortifyOff = HudArt.Tinted(HudArt.Place, off);
        header.attackOn = HudArt.Tinted(HudArt.Attack, on);
        header.attackOff = HudArt.Tinted(HudArt.Attack, off);
        header.moveOn = HudArt.Tinted(HudArt.Move, on);
        header.moveOff = HudArt.Tinted(HudArt.Move, off);
        header.fortifyImage.Sprite = header.fortifyOff;
        header.attackImage.Sprite = header.attackOff;
        header.moveImage.Sprite = header.moveOff;
        return header;
    }

    private static PizzaController BuildTopRight(GameController gc, Footer f, Transform root)
    {
        var row = Node("TopButtons", root, TopRight, new Vector2(-24, -24), new Vector2(232, 68));
        var settings = IconButton(row, HudArt.Settings, "BtSettings", 68, f.OnClickSettings);
        settings.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero);
        var help = IconButton(row, HudArt.Help, "BtTutorial", 68, f.OnClickTutorial);
        help.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-82, 0));
        var continents = IconButton(row, HudArt.Continents, "BtContinentes", 68, f.BtContinentes);
        continents.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-164, 0));
        var full = IconButton(row, HudArt.Continents, "BtFullscreen", 68, f.OnClickFullscreen);
        full.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-90, 0));
        f.btFullscreen = full.SceneObject;

        var ringRt = Node("Pizza", root, TopRight, new Vector2(-60, -112), new Vector2(164, 164));
        var disc = Controls.Image(ringRt, Sprite.Pill(), UiTemplates.Dimming.WithAlpha(0.55f), new Vector2(164, 164), "Disc");
        disc.RaycastTarget = false;
        var segments = Node("Segments", ringRt, Centre, Vector2.Zero, new Vector2(150, 150));
        var pizza = ringRt.SceneObject.AddComponent<PizzaController>();
        pizza.container = segments;
        var slotTemplate = SceneObject.CreateTemplate("PizzaSlot", rect: true);
        slotTemplate.RectTransform!.SizeDelta = new Vector2(150, 150);
        var slotImage = slotTemplate.AddComponent<Image>();
        slotImage.Sprite = HudArt.Segment;
        slotImage.Color = Th.Outline;
        slotImage.RaycastTarget = false;
        var slot = slotTemplate.AddComponent<PizzaSlot>();
        slot.slotImage = slotImage;
        pizza.slotTemplate = slot;
        pizza.SetUp();
        var cursor = Node("Cursor", ringRt, Centre, Vector2.Zero, new Vector2(196, 196));
        var pointer = cursor.SceneObject.AddComponent<Image>();
        pointer.Sprite = HudArt.Cursor;
        pointer.Color = Th.Text;
        pointer.RaycastTarget = false;
        pizza.cursor = cursor;
        gc.pizzaController = pizza;
        return pizza;
    }

    // ---------- Bottom ----------

    private static void BuildSideButtons(GameController gc, Footer f, Transform root)
    {
        // Behind the footers: a hidden button tucks under the bar.
        var side = Node("SideButtons", root, BottomLeft, new Vector2(28, 150), new Vector2(392, 150));
        (RectTransform, Button) Side(string name, Sprite icon, string key, float x, float y, Action click)
        {
            var rt = Node(name, side, BottomLeft, new Vector2(x, y), new Vector2(118, 118));
            var b = IconButton(rt, icon, "Button", 96, click);
            b.RectTransform.Place(Top, Vector2.Zero);
            var caption = Label(rt, "", Th.FontSmall - 4, Th.Text, TextAnchor.MiddleCenter, "Caption", bold: true, key: key);
            caption.RectTransform.Place(Bottom, new Vector2(0, -6), new Vector2(150, 28));
            return (rt, b);
        }
        (f.rectBtPlayers, var players) = Side("BtPlayers", HudArt.Players, Keys.Players, 0, Footer.BtPlayersHidden, f.BtShowPlayers);
        f.btPlayers = players.SceneObject;
        var glowPlayers = Controls.Image(players.Transform, Sprite.Pill(), S.Trim.WithAlpha(0), new Vector2(112, 112), "Glow");
        glowPlayers.RaycastTarget = false;
        glowPlayers.Transform.SetSiblingIndex(0);
        gc.glowBtPlayers = glowPlayers;
        (f.rectBtCards, f.BtCards) = Side("BtCards", HudArt.Cards, Keys.Cards, 134, Footer.BtCardsHidden, f.BtShowCards);
        var glowCard = Controls.Image(f.BtCards.Transform, Sprite.Pill(), S.Trim.WithAlpha(0.8f), new Vector2(112, 112), "Glow");
        glowCard.RaycastTarget = false;
        glowCard.Transform.SetSiblingIndex(0);
        glowCard.SceneObject.SetActive(false);
        gc.glowCard = glowCard;
        (f.rectBtObjective, _) = Side("BtObjective", HudArt.Objective, Keys.Objective, 268, Footer.BtObjectiveHidden, f.BtObjective);

    }

    // The trade hint belongs to the own footer: it rises above it and, lowered, hides behind it.
    private static void BuildTradeHint(Footer f, RectTransform footer)
    {
        var hint = Node("PanelAvisoTroca", footer, BottomLeft, new Vector2(440, Footer.TradeHintLowered), new Vector2(420, 60), pivot: new Vector2(0, 1));
        hint.SetSiblingIndex(0);
        var hintBg = Controls.Image(hint, Sprite.Pill(), Th.Accent, Vector2.Zero, "Background");
        hintBg.RectTransform.Stretch();
        var hintText = Label(hint, "", Th.FontSmall, Th.OnAccent, TextAnchor.MiddleCenter, "Text", bold: true, key: Keys.TradeHint);
        hintText.RectTransform.Stretch();
        f.panelAvisoTroca = hint;
    }

    private static RectTransform FooterFrame(Transform root, string name)
    {
        var rt = Node(name, root, Bottom, new Vector2(0, Footer.FooterHidden), new Vector2(0, 190));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.SizeDelta = new Vector2(-24, 190);
        Card(rt, "Background", S.Panel);
        return rt;
    }

    // The visible band of a footer is its upper 163 units; the parts centre on this height.
    private const float Band = 108;

    private static RectTransform BuildOwnFooter(Footer f, Transform root)
    {
        var rt = FooterFrame(root, "Footer_Own");
        var chip = Controls.Image(rt, Sprite.Pill(), Color.White, new Vector2(20, 96), "Chip");
        chip.RectTransform.Place(new Vector2(0, 0), new Vector2(28, Band - 48));
        chip.RaycastTarget = false;
        f.mainPlayerImgToTint.Add(chip);
        f.nameText = Label(rt, "", Th.FontBody, Th.Text, TextAnchor.MiddleLeft, "Name", bold: true);
        f.nameText.RectTransform.Place(BottomLeft, new Vector2(64, Band + 4), new Vector2(330, 40));
        f.patentText = Label(rt, "", Th.FontSmall - 2, Th.TextMuted, TextAnchor.MiddleLeft, "Patent");
        f.patentText.RectTransform.Place(BottomLeft, new Vector2(104, Band - 36), new Vector2(176, 30));
        var rank = Controls.Image(rt, HudArt.Ranks[0], S.Trim, new Vector2(34, 34), "PatentImage");
        rank.RectTransform.Place(BottomLeft, new Vector2(64, Band - 38));
        rank.SceneObject.SetActive(false);
        f.patentImage.Add(rank);
        var cards = Node("CurrentPlayerCards", rt, BottomLeft, new Vector2(290, Band - 36), new Vector2(110, 32));
        var cardsIcon = Controls.Image(cards, HudArt.Cards, Th.TextMuted, new Vector2(30, 30), "Icon");
        cardsIcon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
        f.currentPlayerCardsText = Label(cards, "0", Th.FontSmall, Th.Text, TextAnchor.MiddleLeft, "Count", bold: true);
        f.currentPlayerCardsText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(70, 32));
        f.currentPlayerCards = cards.SceneObject;

        // Centre: the phase icon and name, between the player on the left and the phase button on the right.
        var mid = Node("Phase", rt, Bottom, new Vector2(-40, Band - 50), new Vector2(-840, 100));
        mid.AnchorMin = Vector2.Zero;
        mid.AnchorMax = new Vector2(1, 0);
        mid.Pivot = new Vector2(0.5f, 0);
        mid.SizeDelta = new Vector2(-(420 + 500), 100);
        mid.AnchoredPosition = new Vector2((420 - 500) / 2f, Band - 50);
        (f.fortifyImage, f.attackImage, f.moveImage) = PhaseIcons(mid, "");
        f.phaseText = Label(mid, "", Th.FontTitle - 6, Th.Text, TextAnchor.MiddleCenter, "PhaseText", bold: true);
        f.phaseText.RectTransform.Stretch();
        f.phaseText.RectTransform.SizeDelta = new Vector2(-120, 0);
        f.phaseText.RectTransform.AnchoredPosition = new Vector2(60, 0);
        f.phaseText.AutoSize = true;
        f.phaseText.AutoSizeMin = 24;
        f.phaseText.AutoSizeMax = Th.FontTitle - 6;

        // Right: the armies still to place, and the phase button whose caption names what it does.
        var left = Node("RemainingArmies", rt, BottomRight, new Vector2(-356, Band - 46), new Vector2(124, 92));
        var leftBg = Controls.Image(left, Sprite.RoundedRect(Th.CornerRadius), Th.Field, Vector2.Zero, "Background");
        leftBg.RectTransform.Stretch();
        leftBg.RaycastTarget = false;
        f.remainingArmiesText = Label(left, "0", Th.FontTitle, S.Trim, TextAnchor.MiddleCenter, "Count", bold: true);
        f.remainingArmiesText.RectTransform.Place(Top, new Vector2(0, -4), new Vector2(120, 54));
        var leftCaption = Label(left, "", Th.FontSmall - 6, Th.TextMuted, TextAnchor.MiddleCenter, "Caption", key: Keys.ArmiesLeft);
        leftCaption.RectTransform.Place(Bottom, new Vector2(0, 6), new Vector2(120, 26));

        var button = UiTemplates.StyledButton(rt, S, primary: true, Keys.Place, "", "PhaseButton", new Vector2(300, 92));
        button.RectTransform.Place(BottomRight, new Vector2(-32, Band - 46));
        var caption = button.GetComponentInChildren<Text>()!;
        caption.SceneObject.SetActive(false);
        button.OnClick.AddListener(f.OnClickPhase);
        f.phaseButton = button;
        f.phaseButtonImage = button.GetComponent<Image>();
        f.fortifyPhase = PhaseGroup(button.Transform, "FortifyPhase", Keys.Place);
        left.SetParent(f.fortifyPhase.Transform, worldPositionStays: false);
        left.Place(new Vector2(0, 0.5f), new Vector2(-140, 0));
        f.attackPhase = PhaseGroup(button.Transform, "AttackPhase", Keys.EndAttack);
        f.movePhase = PhaseGroup(button.Transform, "MovePhase", Keys.EndTurn);
        return rt;
    }

    private static RectTransform BuildWaitFooter(Footer f, Transform root)
    {
        var rt = FooterFrame(root, "Footer_Wait");
        var chip = Controls.Image(rt, Sprite.Pill(), Color.White, new Vector2(20, 96), "Chip");
        chip.RectTransform.Place(BottomLeft, new Vector2(28, Band - 48));
        chip.RaycastTarget = false;
        f.genericPlayersImgToTint.Add(chip);
        f.nameTextWait = Label(rt, "", Th.FontBody, Th.Text, TextAnchor.MiddleLeft, "Name", bold: true);
        f.nameTextWait.RectTransform.Place(BottomLeft, new Vector2(64, Band + 4), new Vector2(330, 40));
        f.genericPlayersTextToTint.Add(f.nameTextWait);
        f.patentTextWait = Label(rt, "", Th.FontSmall - 2, Th.TextMuted, TextAnchor.MiddleLeft, "Patent");
        f.patentTextWait.RectTransform.Place(BottomLeft, new Vector2(104, Band - 36), new Vector2(176, 30));
        var rank = Controls.Image(rt, HudArt.Ranks[0], S.Trim, new Vector2(34, 34), "PatentImage");
        rank.RectTransform.Place(BottomLeft, new Vector2(64, Band - 38));
        rank.SceneObject.SetActive(false);
        f.patentImageWait.Add(rank);
        var cards = Node("CurrentPlayerCards", rt, BottomLeft, new Vector2(290, Band - 36), new Vector2(110, 32));
        var cardsIcon = Controls.Image(cards, HudArt.Cards, Th.TextMuted, new Vector2(30, 30), "Icon");
        cardsIcon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
        f.currentPlayerCardsTextWait = Label(cards, "0", Th.FontSmall, Th.Text, TextAnchor.MiddleLeft, "Count", bold: true);
        f.currentPlayerCardsTextWait.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(70, 32));
        f.currentPlayerCardsWait = cards.SceneObject;

        var mid = Node("Phase", rt, Bottom, Vector2.Zero, new Vector2(0, 100));
        mid.AnchorMin = Vector2.Zero;
        mid.AnchorMax = new Vector2(1, 0);
        mid.Pivot = new Vector2(0.5f, 0);
        mid.SizeDelta = new Vector2(-(420 + 120), 100);
        mid.AnchoredPosition = new Vector2((420 - 120) / 2f, Band - 50);
        (f.fortifyImageWait, f.attackImageWait, f.moveImageWait) = PhaseIcons(mid, "Wait");
        var waiting = Label(mid, "", Th.FontTitle - 10, Th.TextMuted, TextAnchor.MiddleCenter, "Waiting", bold: true, key: Footer.Keys.WaitPhase);
        waiting.RectTransform.Stretch();
        waiting.RectTransform.SizeDelta = new Vector2(-120, 0);
        waiting.RectTransform.AnchoredPosition = new Vector2(60, 0);
        return rt;
    }

    private static (Image, Image, Image) PhaseIcons(RectTransform parent, string suffix)
    {
        var list = new List<Image>();
        foreach (var (sprite, name) in new[] { (HudArt.Place, "Fortify"), (HudArt.Attack, "Attack"), (HudArt.Move, "Move") })
        {
            var icon = Controls.Image(parent, sprite, Color.White, new Vector2(76, 76), name + "Image" + suffix);
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
            icon.RaycastTarget = false;
            icon.SceneObject.SetActive(false);
            list.Add(icon);
        }
        return (list[0], list[1], list[2]);
    }

    private static SceneObject PhaseGroup(Transform button, string name, string key)
    {
        var g = new SceneObject(name, button, rect: true);
        g.RectTransform!.Stretch();
        var label = Label(g.Transform, "", Th.FontBody, S.OnAccent, TextAnchor.MiddleCenter, "Caption", bold: true, key: key);
        label.RectTransform.Stretch();
        label.RectTransform.SizeDelta = new Vector2(-24, -6);
        label.RectTransform.AnchoredPosition = new Vector2(0, 3);
        g.SetActive(false);
        return g;
    }

    private static void BuildTimer(Footer f, Transform root)
    {
        var rt = Node("PanelTimer", root, Bottom, new Vector2(0, Footer.DiceHidden), new Vector2(0, 190));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.SizeDelta = new Vector2(-24, 190);
        var track = Controls.Image(rt, Sprite.Pill(), Th.Field, Vector2.Zero, "Track");
        track.RaycastTarget = false;
        var trt = track.RectTransform;
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(-56, 10);
        trt.AnchoredPosition = new Vector2(0, -36);
        var fill = Controls.Image(track.Transform, Sprite.Pill(), Color.White, Vector2.Zero, "TimerFill");
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        f.timerFill = fill;
        var point = Controls.Image(fill.Transform, Sprite.Pill(), Color.White, new Vector2(20, 20), "TimerPoint");
        point.RaycastTarget = false;
        point.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero);
        point.RectTransform.Pivot = Centre;
        f.timerPoint = point.RectTransform;
        f.panelTimer = rt;
    }

    // ---------- Cards ----------

    private static void BuildCards(GameController gc, Footer f, Transform root)
    {
        var dim = Controls.Image(root, null, UiTemplates.Dimming.WithAlpha(0.3f), Vector2.Zero, "AlphaCards");
        dim.RectTransform.Stretch();
        f.alphaCards = dim.SceneObject;

        var panel = Node("PanelCards", root, Bottom, Vector2.Zero, Vector2.Zero);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(-(40 + 395), 440);
        panel.AnchoredPosition = new Vector2((40 - 395) / 2f, Footer.CardsPanelClosed);
        Card(panel, "Background", S.Panel);
        var title = Label(panel, "", Th.FontTitle - 8, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.CardsTitle);
        title.RectTransform.Place(Top, new Vector2(0, -22), new Vector2(600, 48));
        var row = Node("ContainerCards", panel, Top, new Vector2(0, -70), new Vector2(0, 240));
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.SizeDelta = new Vector2(-48, 240);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 14;
        h.ChildAlignment = TextAnchor.LowerCenter;
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        gc.containerCards = row;
        gc.territoryCard = CardTemplate();

        var trade = UiTemplates.StyledButton(panel, S, primary: true, Keys.Trade, "", "BtTrade", new Vector2(300, 80));
        trade.RectTransform.Place(Bottom, new Vector2(150, 30));
        trade.Interactable = false;
        trade.OnClick.AddListener(f.OnTradeClick);
        f.btTrade = trade;
        var close = UiTemplates.StyledButton(panel, S, primary: false, Keys.Close, "", "BtCloseCards", new Vector2(240, 80));
        close.RectTransform.Place(Bottom, new Vector2(-170, 30));
        close.OnClick.AddListener(f.BtCloseCards);
        f.buttonCloseCards = close;
        f.panelCards = panel;
        panel.SceneObject.SetActive(false);

        var table = Node("PanelInfoTrade", root, BottomRight, new Vector2(Footer.TradeTableClosedX, Footer.CardsPanelOpen), new Vector2(390, 300));
        Card(table, "Background", S.Panel);
        var tt = Label(table, "", Th.FontBody, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.NextTrades);
        tt.RectTransform.Place(Top, new Vector2(-6, -18), new Vector2(340, 40));
        f.infoTradeText = Label(table, "", Th.FontSmall, Th.Text, TextAnchor.UpperLeft, "InfoTradeText");
        f.infoTradeText.RectTransform.Place(Top, new Vector2(-6, -70), new Vector2(320, 210));
        f.infoTradeText.LineSpacing = 1.15f;
        f.panelInfoTrade = table;
    }

    private static TerritoryCard CardTemplate()
    {
        var o = SceneObject.CreateTemplate("TerritoryCard", rect: true);
        o.RectTransform!.SizeDelta = new Vector2(164, 240);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var bg = Node("Background", o.Transform, Bottom, Vector2.Zero, new Vector2(164, 210));
        var face = Controls.Image(bg, Sprite.RoundedRect(Th.CornerRadius), new Color(0.95f, 0.91f, 0.8f), Vector2.Zero, "Face");
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        var inner = Controls.Image(bg, Sprite.RoundedOutline(Th.CornerRadius - 4, 3), S.Trim, Vector2.Zero, "Frame");
        Controls.Fill(inner.RectTransform, 8);
        inner.RaycastTarget = false;
        var symbol = Controls.Image(bg, HudArt.Circle, new Color(0.2f, 0.22f, 0.3f), new Vector2(96, 96), "Symbol");
        symbol.RectTransform.Place(Centre, new Vector2(0, 20));
        symbol.RaycastTarget = false;
        var name = Label(bg, "", Th.FontSmall - 4, new Color(0.14f, 0.12f, 0.1f), TextAnchor.MiddleCenter, "Name", bold: true);
        name.RectTransform.Place(Bottom, new Vector2(0, 16), new Vector2(148, 56));
        var card = o.AddComponent<TerritoryCard>();
        card.bgTransform = bg;
        card.cardSymbol = symbol;
        card.cardName = name;
        card.tipe_1 = HudArt.Circle;
        card.tipe_2 = HudArt.Square;
        card.tipe_3 = HudArt.Triangle;
        card.joker = HudArt.Joker;
        var button = o.AddComponent<Button>();
        button.UseColorTint = false;
        button.OnClick.AddPersistentListener(card.OnClick);
        return card;
    }

    // ---------- Players ----------

    private static void BuildPlayers(GameController gc, Footer f, Transform root)
    {
        var panel = new SceneObject("PanelPlayers", root, rect: true);
        panel.RectTransform!.Stretch();
        var bg = Node("BgPanelPlayers", panel.Transform, Bottom, new Vector2(0, Footer.PlayersBgClosed), new Vector2(0, 388));
        bg.AnchorMin = Vector2.Zero;
        bg.AnchorMax = new Vector2(1, 0);
        bg.SizeDelta = new Vector2(-24, 388);
        Card(bg, "Background", S.Panel);
        var title = Label(bg, "", Th.FontBody, S.Trim, TextAnchor.MiddleLeft, "Title", bold: true, key: Keys.PlayersTitle);
        title.RectTransform.Place(TopLeft, new Vector2(36, -12), new Vector2(460, 40));
        var back = UiTemplates.StyledButton(bg, S, primary: false, Keys.Close, "", "BtPlayersBack", new Vector2(180, 46));
        back.RectTransform.Place(TopRight, new Vector2(-28, -8));
        back.OnClick.AddListener(f.BtShowPlayers);
        f.btPlayersBack = back.SceneObject;
        back.SceneObject.SetActive(false);

        var list = Node("ScrollPanelPlayers", panel.Transform, Bottom, new Vector2(0, Footer.PlayersListClosed), new Vector2(0, 670));
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = new Vector2(1, 0);
        list.SizeDelta = new Vector2(0, 670);
        var rows = Node("Container", list, Top, Vector2.Zero, new Vector2(0, 670));
        rows.AnchorMin = new Vector2(0, 1);
        rows.AnchorMax = new Vector2(1, 1);
        rows.SizeDelta = new Vector2(-48, 670);
        var h = rows.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 14;
        h.ChildAlignment = TextAnchor.UpperCenter;
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        gc.container = rows;
        gc.playerSnippet = SnippetTemplate();
        f.bgPanelPlayers = bg;
        f.scrollPanelPlayers = list;
        f.panelPlayers = panel;
    }

    private static SceneObject SnippetTemplate()
    {
        var cell = SceneObject.CreateTemplate("PlayerSnippet", rect: true);
        cell.RectTransform!.SizeDelta = new Vector2(210, 670);
        var row = Node("Row", cell.Transform, Top, new Vector2(0, PlayerSnippet.RowY), new Vector2(210, 240));
        var s = cell.AddComponent<PlayerSnippet>();
        s.rect = row;
        s.bgSnippet = Controls.Image(row, Sprite.RoundedRect(Th.CornerRadius), Color.White, Vector2.Zero, "BgSnippet");
        s.bgSnippet.RectTransform.Stretch();
        var shade = Controls.Image(row, Sprite.RoundedRect(Th.CornerRadius - 3), Th.Surface, Vector2.Zero, "Inner");
        Controls.Fill(shade.RectTransform, 4);
        s.bgPlayerName = Controls.Image(row, Sprite.RoundedRect(Th.CornerRadius - 4), Color.White, new Vector2(202, 52), "BgPlayerName");
        s.bgPlayerName.RectTransform.Place(Top, new Vector2(0, -4));
        s.nome = Label(row, "", Th.FontSmall, Color.White, TextAnchor.MiddleCenter, "Name", bold: true);
        s.nome.RectTransform.Place(Top, new Vector2(0, -8), new Vector2(190, 44));
        s.nome.AutoSize = true;
        s.nome.AutoSizeMin = 16;
        s.nome.AutoSizeMax = Th.FontSmall;
        s.soldier = Controls.Image(row, HudArt.Place, Color.White, new Vector2(64, 64), "Soldier");
        s.soldier.RectTransform.Place(TopLeft, new Vector2(18, -60));
        var mask = new SceneObject("AvatarMask", row, rect: true);
        mask.RectTransform!.Place(TopLeft, new Vector2(18, -60), new Vector2(60, 60));
        s.avatarMask = mask;
        s.avatar = Controls.Image(mask.Transform, Sprite.Pill(), Th.SurfaceRaised, new Vector2(64, 64), "Avatar");
        s.framePivot = Controls.Image(mask.Transform, null, Color.Clear, new Vector2(64, 64), "FramePivot");
        s.modeIcon = Controls.Image(row, HudArt.Players, Color.White, new Vector2(40, 40), "ModeIcon");
        s.modeIcon.RectTransform.Place(TopRight, new Vector2(-18, -70));
        s.bgLabelYou = Controls.Image(row, Sprite.Pill(), UiTemplates.Dimming.WithAlpha(0.85f), new Vector2(84, 34), "BgLabelYou");
        s.bgLabelYou.RectTransform.Place(TopRight, new Vector2(-14, -72));
        s.labelYou = Label(s.bgLabelYou.Transform, "", Th.FontSmall - 8, Color.White, TextAnchor.MiddleCenter, "LabelYou", bold: true, key: Keys.You);
        s.labelYou.RectTransform.Stretch();
        s.bgTerritory = Stat(row, "BgTerritory", -124, out s.territories);
        s.bgTroops = Stat(row, "BgTroops", -162, out s.troops);
        s.bgCards = Stat(row, "BgCards", -200, out s.cards);
        var cardIcon = Controls.Image(s.bgCards.Transform, HudArt.Cards, Th.Text, new Vector2(26, 26), "Icon");
        cardIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
        s.cards!.RectTransform.AnchoredPosition = new Vector2(24, 0);
        s.patents = HudArt.Ranks.Cast<Sprite?>().ToList();
        s.patentImage = Controls.Image(row, HudArt.Ranks[0], S.Trim, new Vector2(34, 34), "PatentImage");
        s.patentImage.RectTransform.Place(TopLeft, new Vector2(88, -68));
        s.disconnectedImage = Controls.Image(row, BuiltinSprites.Cross, Th.Danger, new Vector2(34, 34), "Disconnected");
        s.disconnectedImage.RectTransform.Place(TopLeft, new Vector2(88, -100));
        s.disconnectedImage.SceneObject.SetActive(false);
        s.jogadorDaVez = Label(row, "", Th.FontSmall - 6, Color.White, TextAnchor.MiddleCenter, "JogadorDaVez", bold: true, key: Keys.OnTurn);
        s.jogadorDaVez.RectTransform.Place(Top, new Vector2(0, 36), new Vector2(200, 30));
        s.jogadorDaVez.SceneObject.SetActive(false);
        s.deathFade = Controls.Image(row, Sprite.RoundedRect(Th.CornerRadius), UiTemplates.Dimming.WithAlpha(0.78f), Vector2.Zero, "DeathFade");
        s.deathFade.RectTransform.Stretch();
        var dead = Label(s.deathFade.Transform, "", Th.FontSmall, Th.Danger, TextAnchor.MiddleCenter, "Text", bold: true, key: Keys.Eliminated);
        dead.RectTransform.Stretch();
        s.deathFade.SceneObject.SetActive(false);
        s.cpuMode = HudArt.Small(HudArt.Settings, 40);
        s.onlineMode = HudArt.Small(HudArt.Continents, 40);
        s.friendsMode = HudArt.Small(HudArt.Players, 40);
        var avatarButton = mask.AddComponent<Button>();
        avatarButton.UseColorTint = false;
        avatarButton.OnClick.AddPersistentListener(s.OnClickAvatar);
        return cell;
    }

    private static Image Stat(RectTransform row, string name, float y, out Text? text)
    {
        var bg = Controls.Image(row, Sprite.RoundedRect(8), Color.White, new Vector2(186, 34), name);
        bg.RectTransform.Place(Top, new Vector2(0, y));
        var inner = Controls.Image(bg.Transform, Sprite.RoundedRect(6), UiTemplates.Dimming.WithAlpha(0.72f), Vector2.Zero, "Inner");
        Controls.Fill(inner.RectTransform, 2);
        inner.RaycastTarget = false;
        text = Label(bg.Transform, "", Th.FontSmall - 4, Th.Text, TextAnchor.MiddleCenter, "Text", bold: true);
        text.RectTransform.Stretch();
        return bg;
    }

    // ---------- Continents and objective ----------

    private static void BuildContinents(Footer f, Transform root)
    {
        var panel = new SceneObject("PanelContinentes", root, rect: true);
        panel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-40, 40), new Vector2(560, 560));
        var content = new SceneObject("Content", panel.Transform, rect: true);
        content.RectTransform!.Stretch();
        var group = content.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        Card(content.RectTransform, "Background", S.Panel);
        var title = Label(content.Transform, "", Th.FontBody, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.ContinentsTitle);
        title.RectTransform.Place(Top, new Vector2(0, -20), new Vector2(480, 40));
        ContinentRows(content.RectTransform);
        var close = IconButton(content.RectTransform, BuiltinSprites.Cross, "BtClose", 52, f.BtCloseContinentes);
        close.RectTransform.Place(TopRight, new Vector2(-14, -14));
        f.panelContinentes = panel;
        panel.SetActive(false);
    }

    private static void BuildObjective(GameController gc, Footer f, Transform root)
    {
        var dim = Controls.Image(root, null, UiTemplates.Dimming.WithAlpha(0.66f), Vector2.Zero, "AlphaObjective");
        dim.RectTransform.Stretch();
        f.alphaObjective = dim.SceneObject;
        var panel = Node("PanelObjective", root, Centre, new Vector2(0, 60), new Vector2(860, 400));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        panel.LocalScale = Vector3.Zero;
        dim.SceneObject.SetActive(false);
        Card(panel, "Background", S.Panel);
        var icon = Controls.Image(panel, HudArt.Objective, S.Trim, new Vector2(64, 64), "Icon");
        icon.RectTransform.Place(Top, new Vector2(0, -24));
        var title = Label(panel, "", Th.FontTitle - 6, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.ObjectiveTitle);
        title.RectTransform.Place(Top, new Vector2(0, -96), new Vector2(760, 48));
        var text = Label(panel, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "ObjectiveText");
        text.RectTransform.Place(Centre, new Vector2(0, -28), new Vector2(760, 130));
        text.LineSpacing = 1.1f;
        gc.objectiveText = text;
        var ok = UiTemplates.StyledButton(panel, S, primary: true, Keys.Ok, "", "BtClose", new Vector2(240, 72));
        ok.RectTransform.Place(Bottom, new Vector2(0, 28));
        ok.OnClick.AddListener(f.BtCloseObjective);
        f.panelObjective = panel;
    }

    // ---------- Pop-ins ----------

    private static void BuildPopIns(GameController gc, Footer f, Transform root)
    {
        var armies = PopIn<PanelNewArmies>(root, "PanelNewArmies", Keys.NewArmiesTitle, new Vector2(700, 470), out var body, Keys.Ok);
        var lines = Label(body, "", Th.FontBody - 2, Th.Text, TextAnchor.UpperCenter, "TroopsText");
        lines.RectTransform.Place(Top, Vector2.Zero, new Vector2(620, 200));
        lines.LineSpacing = 1.15f;
        var sum = Label(body, "", Th.FontTitle - 4, S.Trim, TextAnchor.MiddleCenter, "TroopsSumText", bold: true);
        sum.RectTransform.Place(Bottom, new Vector2(0, 4), new Vector2(620, 52));
        armies.troopsText = lines;
        armies.troopsSumText = sum;
        gc.panelNewArmies = armies;

        gc.panelFortifyTurn = Message<PanelFortifyTurn>(root, "PanelFortifyTurn", Keys.FortifyTurnTitle, Keys.FortifyTurnText);
        gc.panelAlertAttack = Message<PanelAlertAttack>(root, "PanelAlertAttack", null, Keys.AlertAttackText);
        gc.panelInfoCard = Message<PanelInfoCard>(root, "PanelInfoCard", null, Keys.InfoCardText);
        f.panelAlertObjective = Secret(root, "PanelAlertObjective", f.BtObjectiveLocal);
        f.panelAlertCards = Secret(root, "PanelAlertCards", f.BtShowCardsLocal);
    }

    private static T Message<T>(Transform root, string name, string? title, string text) where T : PopInPanel, new()
    {
        var panel = PopIn<T>(root, name, title, new Vector2(760, title is null ? 320 : 380), out var body, Keys.Ok);
        var label = Label(body, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", key: text);
        label.RectTransform.Stretch();
        label.LineSpacing = 1.1f;
        return panel;
    }

    private static PanelAlertObjective Secret(Transform root, string name, Action show)
    {
        var panel = PopIn<PanelAlertObjective>(root, name, Keys.SecretTitle, new Vector2(760, 380), out var body, Keys.Show);
        var label = Label(body, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", key: Keys.SecretText);
        label.RectTransform.Stretch();
        panel.GetComponentsInChildren<Button>(includeInactive: true).Last().OnClick.AddListener(show);
        return panel;
    }

    /// <summary>A centred card with a title, a body area and one button that hides it.</summary>
    private static T PopIn<T>(Transform root, string name, string? title, Vector2 size, out RectTransform body, string buttonKey) where T : PopInPanel, new()
    {
        var rt = Node(name, root, Centre, new Vector2(0, 70), size);
        var cg = rt.SceneObject.AddComponent<CanvasGroup>();
        Card(rt, "Background", S.Panel);
        float top = 30;
        if (title is not null)
        {
            var t = Label(rt, "", Th.FontTitle - 6, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: title);
            t.RectTransform.Place(Top, new Vector2(0, -26), new Vector2(size.X - 80, 50));
            top = 96;
        }
        body = Node("Body", rt, Centre, Vector2.Zero, Vector2.Zero);
        body.Stretch();
        body.SizeDelta = new Vector2(-80, -(top + 130));
        body.AnchoredPosition = new Vector2(0, (130 - top) / 2);
        var button = UiTemplates.StyledButton(rt, S, primary: true, buttonKey, "", "Button", new Vector2(260, 72));
        button.RectTransform.Place(Bottom, new Vector2(0, 30));
        var panel = rt.SceneObject.AddComponent<T>();
        panel.cg = cg;
        button.OnClick.AddListener(panel.Hide);
        return panel;
    }

    // ---------- Popups ----------

    private static (ModoTimeIntroducaoUI, AttackStateSelectionPopup) BuildPopups(Footer f, Transform root)
    {
        var end = Node("PopupEndAttack", root, Centre, new Vector2(0, 70), new Vector2(780, 400));
        Card(end, "Background", S.Panel);
        var title = Label(end, "", Th.FontTitle - 6, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.EndAttackTitle);
        title.RectTransform.Place(Top, new Vector2(0, -26), new Vector2(700, 50));
        var text = Label(end, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", key: Keys.EndAttackText);
        text.RectTransform.Place(Centre, new Vector2(0, 40), new Vector2(700, 90));
        var toggle = Controls.Toggle(end, "", name: "DontAsk", theme: Th);
        toggle.RectTransform.Place(Centre, new Vector2(0, -42));
        UiTemplates.Bind(toggle.GetComponentsInChildren<Text>().Last(), Keys.DontAsk);
        var cancel = UiTemplates.StyledButton(end, S, primary: false, Keys.Cancel, "", "BtCancel", new Vector2(260, 72));
        cancel.RectTransform.Place(Bottom, new Vector2(-150, 30));
        var ok = UiTemplates.StyledButton(end, S, primary: true, Keys.Confirm, "", "BtContinue", new Vector2(260, 72));
        ok.RectTransform.Place(Bottom, new Vector2(150, 30));
        end.SceneObject.SetActive(false);
        var popup = end.SceneObject.AddComponent<PopupEndAttack>();
        popup.footer = f;
        cancel.OnClick.AddListener(popup.OnClickCancel);
        ok.OnClick.AddListener(popup.OnClickContinue);
        toggle.OnValueChanged.AddListener(_ => popup.OnClickToggle());
        f.endAttackPopUp = popup;

        var againRoot = new SceneObject("AttackStateSelectionPopup", root, rect: true);
        againRoot.RectTransform!.Stretch();
        var again = againRoot.AddComponent<AttackStateSelectionPopup>();
        var box = Node("Content", againRoot.Transform, Bottom, new Vector2(0, 200), new Vector2(700, 180));
        Card(box, "Background", S.Panel);
        var q = Label(box, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", bold: true, key: Keys.AttackAgain);
        q.RectTransform.Place(Top, new Vector2(0, -18), new Vector2(640, 44));
        var stop = UiTemplates.StyledButton(box, S, primary: false, Keys.Stop, "", "BtStop", new Vector2(240, 72));
        stop.RectTransform.Place(Bottom, new Vector2(-140, 24));
        stop.OnClick.AddListener(again.FinalizeAtack);
        var attack = UiTemplates.StyledButton(box, S, primary: true, Keys.Attack, "", "BtAttack", new Vector2(240, 72));
        attack.RectTransform.Place(Bottom, new Vector2(140, 24));
        attack.OnClick.AddListener(again.Atack);
        box.SceneObject.SetActive(false);

        var intro = Node("ModoTimeIntroducao", root, Centre, new Vector2(0, 70), new Vector2(760, 320));
        Card(intro, "Background", S.Panel);
        var introText = Label(intro, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text");
        introText.RectTransform.Place(Centre, new Vector2(0, 40), new Vector2(680, 150));
        var introClose = UiTemplates.StyledButton(intro, S, primary: true, Keys.Ok, "", "BtClose", new Vector2(240, 72));
        introClose.RectTransform.Place(Bottom, new Vector2(0, 30));
        var team = intro.SceneObject.AddComponent<ModoTimeIntroducaoUI>();
        team.text = introText;
        team.closeBtn = introClose;
        intro.SceneObject.SetActive(false);
        return (team, again);
    }

    // ---------- Winner ----------

    private static void BuildWinner(Footer f, Transform root)
    {
        var rt = new SceneObject("PanelObjectiveWinner", root, rect: true);
        rt.RectTransform!.Stretch();
        var group = rt.AddComponent<CanvasGroup>();
        var band = Node("BgWinner", rt.Transform, Centre, new Vector2(0, 40), new Vector2(1300, 340));
        band.LocalScale = new Vector3(0, 1, 1);
        var bandImg = Controls.Image(band, Sprite.RoundedRect(Th.CornerRadius), UiTemplates.Dimming.WithAlpha(0.9f), Vector2.Zero, "Background");
        bandImg.RectTransform.Stretch();
        f.bgWinner = band;
        f.lineUp = Controls.Image(rt.Transform, Sprite.Pill(), Color.White, new Vector2(1300, 6), "LineUp");
        f.lineUp.RectTransform.Place(Centre, new Vector2(0, 214));
        f.lineDown = Controls.Image(rt.Transform, Sprite.Pill(), Color.White, new Vector2(1300, 6), "LineDown");
        f.lineDown.RectTransform.Place(Centre, new Vector2(0, -134));
        f.winnerText = Label(rt.Transform, "", Th.FontDisplay, S.Trim, TextAnchor.MiddleCenter, "WinnerText", bold: true, key: Keys.Winner);
        f.winnerText.RectTransform.Place(Centre, new Vector2(0, 150), new Vector2(900, 80));
        f.winnerText.RectTransform.LocalScale = Vector3.Zero;
        var avatar = Node("WinnerAvatarGroup", rt.Transform, Centre, new Vector2(-420, 30), new Vector2(160, 160));
        avatar.LocalScale = Vector3.Zero;
        f.winnerAvatarGroup = avatar;
        f.winnerAvatarBorder = Controls.Image(avatar, Sprite.Pill(), Color.White, new Vector2(160, 160), "Border");
        f.winnerAvatar = Controls.Image(avatar, Sprite.Pill(), Th.SurfaceRaised, new Vector2(144, 144), "Avatar");
        f.winnerSoldier = Controls.Image(avatar, HudArt.Place, Color.White, new Vector2(104, 104), "Soldier");
        f.winnerName = Label(rt.Transform, "", Th.FontTitle, Th.Text, TextAnchor.MiddleCenter, "WinnerName", bold: true);
        f.winnerName.RectTransform.Place(Centre, new Vector2(60, 50), new Vector2(800, 60));
        f.winnerName.RectTransform.LocalScale = Vector3.Zero;
        f.endGameText = Label(rt.Transform, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "EndGameText");
        f.endGameText.RectTransform.Place(Centre, new Vector2(60, -30), new Vector2(800, 50));
        f.endGameSoldier = Controls.Image(rt.Transform, HudArt.Attack, Color.White, new Vector2(64, 64), "EndGameSoldier");
        f.endGameSoldier.RectTransform.Place(Centre, new Vector2(0, -90));
        f.starLeft = Controls.Image(rt.Transform, HudArt.Joker, S.Trim, new Vector2(72, 72), "StarLeft").RectTransform;
        f.starLeft.Place(Centre, new Vector2(-520, 150));
        f.starRight = Controls.Image(rt.Transform, HudArt.Joker, S.Trim, new Vector2(72, 72), "StarRight").RectTransform;
        f.starRight.Place(Centre, new Vector2(520, 150));
        f.panelObjectiveWinner = group;
        rt.SetActive(false);
    }

    // One row per continent of the map: its name, its territories and its bonus.
    private static void ContinentRows(RectTransform panel)
    {
        var continents = Continent.LIST;
        panel.SizeDelta = Vector2.Zero;
        var parent = (RectTransform)panel.Parent!;
        parent.SizeDelta = new Vector2(560, 100 + 56 * continents.Count);
        for (int i = 0; i < continents.Count; i++)
        {
            var c = continents[i];
            var row = Node("Continent" + i, panel, Top, new Vector2(0, -78 - 56 * i), new Vector2(500, 48));
            var bg = Controls.Image(row, Sprite.RoundedRect(10), Th.Field, Vector2.Zero, "Background");
            bg.RectTransform.Stretch();
            bg.RaycastTarget = false;
            var name = Label(row, c.name, Th.FontSmall, Th.Text, TextAnchor.MiddleLeft, "Name", bold: true);
            name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(300, 40));
            var count = Label(row, c.territoriesCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Th.FontSmall, Th.TextMuted,
                TextAnchor.MiddleRight, "Territories");
            count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-118, 0), new Vector2(60, 40));
            var bonus = Label(row, "+" + c.bonusArmy.ToString(System.Globalization.CultureInfo.InvariantCulture), Th.FontSmall, S.Trim,
                TextAnchor.MiddleRight, "Bonus", bold: true);
            bonus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(80, 40));
        }
    }

    // ---------- Small parts ----------

    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = o.RectTransform!;
        rt.Place(anchor, position, size);
        if (pivot is { } p) rt.Pivot = p;
        return rt;
    }

    private static Image Card(RectTransform parent, string name, Sprite sprite)
    {
        var img = Controls.Image(parent, sprite, Color.White, Vector2.Zero, name);
        img.Type = ImageType.Sliced;
        img.RectTransform.Stretch();
        img.Transform.SetSiblingIndex(0);
        return img;
    }

    internal static Text Label(Transform parent, string text, float size, Color color, TextAnchor align, string name, bool bold = false, string? key = null)
    {
        var t = UiTemplates.Label(parent, text, size, color, align, name, bold);
        if (key is not null) UiTemplates.Bind(t, key);
        return t;
    }

    private static Button IconButton(RectTransform parent, Sprite icon, string name, float size, Action click)
    {
        var o = Controls.Object(name, parent, new Vector2(size, size));
        var bg = o.AddComponent<Image>();
        bg.Sprite = Sprite.Pill();
        bg.Color = Th.SurfaceRaised;
        var ring = Controls.Image(o.Transform, Sprite.PillOutline(2.5f), S.Trim.WithAlpha(0.7f), Vector2.Zero, "Ring");
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        var img = Controls.Image(o.Transform, icon, Th.Text, new Vector2(size * 0.56f, size * 0.56f), "Icon");
        img.RaycastTarget = false;
        var b = o.AddComponent<Button>();
        b.Colors = Th.Tints;
        b.TargetGraphic = bg;
        b.OnClick.AddListener(click);
        return b;
    }
}
