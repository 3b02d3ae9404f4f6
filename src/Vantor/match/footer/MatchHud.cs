/*
 * Assembles the match interface in a single pass through Build, which makes the main canvas and a
 * Footer component before anything else. Each section then receives the footer, the game
 * controller or both, hooks its buttons to the footer's handlers and stores what it made in their
 * fields. Running code therefore reaches the interface through those fields and through the
 * returned Hud, not by searching the scene. Order matters where a step reads a field that an
 * earlier one set. The small helpers at the end give the sections a common way to place nodes,
 * backgrounds, labels and round buttons.
 */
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
public static partial class MatchHud
{
    public const string CanvasName = "CanvasGame";
    /// <summary>
    /// Lower than the chat (20) and PopupsSortingOrder (25), so both draw over this canvas wherever
    /// they overlap.
    /// </summary>
    public const int SortingOrder = 10;
    /// <summary>Above the chat's canvas (20), under the battle headers (30).</summary>
    public const int PopupsSortingOrder = 25;
    public const string PopupsCanvasName = "MatchPopups";

    /// <summary>
    /// Identifiers looked up in the language table, not text to show. A value changed here must be
    /// changed in the table too, or the lookup no longer finds it. The constant names are free to
    /// differ from the ids: LeaveOnline, for example, maps to an id ending in "Leave.Leave".
    /// </summary>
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
        public const string CardsEmpty = "GameClassic.Cards.Empty";
        public const string CardsRefused = "GameClassic.Cards.Refused";
        public const string ObjectiveTitle = "GameClassic.Objective.Title";
        public const string ContinentsTitle = "GameClassic.Continents.Title";
        public const string FastModeOff = "GameClassic.FastMode.Off";
        public const string FastModeOn = "GameClassic.FastMode.On";
        public const string ContinentName = "GameClassic.Continents.Name";
        public const string ContinentTerritories = "GameClassic.Continents.Territories";
        public const string ContinentBonus = "GameClassic.Continents.Bonus";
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
        public const string LeaveTitle = "GameClassic.Leave.Title";
        public const string LeaveNotPenalized = "GameClassic.Leave.NotPenalized";
        public const string LeaveMaybePenalized = "GameClassic.Leave.MaybePenalized";
        public const string LeaveSave = "GameClassic.Leave.Save";
        public const string LeaveDontSave = "GameClassic.Leave.DontSave";
        public const string LeaveKeepSave = "GameClassic.Leave.KeepSave";
        public const string LeaveOnline = "GameClassic.Leave.Leave";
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

        /// <summary>
        /// Position is rank minus one: index 0 holds rank 1 and index 6 holds rank 7. Build turns
        /// this array into the footer's list of rank names in the same order, so reordering it
        /// would give ranks the wrong names.
        /// </summary>
        public static readonly string[] InOrder = [R1, R2, R3, R4, R5, R6, R7];
    }

    /// <summary>What the builder made, for the scenes and tests that drive it.</summary>
    public sealed record Hud(Canvas Canvas, Footer Footer, GameHeader Header, PizzaController Pizza,
        ModoTimeIntroducaoUI TeamIntro, AttackStateSelectionPopup AttackAgain);

    /// <summary>
    /// Read again on each access instead of being cached, so a build uses whichever style is
    /// current at that moment. Th goes through it and follows the same style.
    /// </summary>
    private static VantorStyle S => VantorStyle.Current;
    private static UiTheme Th => S.Theme;

    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards. An offset from a top anchor must
    /// be negative to move down into the screen, and one from a right anchor must be negative to
    /// move left into it.
    /// </summary>
    private static readonly Vector2 Bottom = new(0.5f, 0), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        BottomLeft = Vector2.Zero, BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = Vector2.One;

    /// <summary>
    /// Only the game controller is required. The camera and map are passed to the footer as they
    /// come, so its camHandler and mapController stay null when the caller leaves them out.
    /// </summary>
    public static Hud Build(GameController gc, CameraHandler? camera = null, MapController? map = null)
    {
        ArgumentNullException.ThrowIfNull(gc);
        var canvas = Controls.Canvas(CanvasName, SortingOrder);
        var root = canvas.Transform;
        gc.canvasGame = canvas.SceneObject;

        var footerObj = new SceneObject("Footer", root, rect: true);
        footerObj.RectTransform!.Stretch();
        // Created ahead of the sections because their buttons take its methods as click handlers
        // and their parts are stored in its fields.
        var f = footerObj.AddComponent<Footer>();
        gc.footer = f;
        f.camHandler = camera;
        f.mapController = map;
        // Names are resolved once, here, into plain strings; a language change after the build
        // does not alter this list. A key without a translation stands in for its own text, so the
        // list always has one entry per rank and the indexes stay aligned.
        f.patentsName = ClassicRanks.InOrder.Select(k => LanguageManager.TextById(k) ?? k).ToList();
        f.patents = HudArt.Ranks.Cast<Sprite?>().ToList();

        BuildHeaders(gc, f, root);
        var header = BuildGameHeader(root);
        f.gameHeader = header;
        var pizza = BuildTopRight(gc, f, root);
        BuildSideButtons(gc, f, root);
        BuildFastMode(gc, root);
        BuildMiniWaiting(gc, root);
        f.rectFooterWait = BuildWaitFooter(f, root);
        f.rectFooter = BuildOwnFooter(f, root);
        // Takes f.rectFooter as its parent, so it has to come after the line that assigns it.
        BuildTradeHint(f, f.rectFooter);
        BuildTimer(f, root);
        BuildCards(gc, f, root);
        BuildPlayers(gc, f, root);
        BuildContinents(f, root);
        BuildObjective(gc, f, root);
        BuildPopIns(gc, f, root);
        // The match's questions sit on a canvas above the chat: an open chat never covers them,
        // and a tap on them is theirs, not the chat's.
        var popups = Controls.Canvas(PopupsCanvasName, PopupsSortingOrder).Transform;
        var (intro, again) = BuildPopups(f, popups);
        // The banner belongs to the main canvas, so an open chat draws over it, while the leave
        // question goes on the popups canvas above the chat.
        BuildWinner(f, root);
        BuildLeave(f, popups);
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
        // The tip's font shrinks from FontSmall to fit the 780×54 box but stops at 16, so a
        // translation too long for that size no longer fits.
        f.tipTextLabel.AutoSize = true;
        f.tipTextLabel.AutoSizeMin = 16;
        f.tipTextLabel.AutoSizeMax = Th.FontSmall;
        // The controller is given the inner node, not the parent that slides. For the card header
        // it gets the outer node itself, so moving one and moving the other are not equivalent.
        gc.headerTip = tip;

        // Shares the tip header's anchor and width but starts at the hidden offset, so only one of
        // the two is in place when the match opens.
        var cardHeader = Node("HeaderCard", root, Top, new Vector2(0, Footer.HeaderHidden), new Vector2(820, 84));
        Card(cardHeader, "Background", S.Panel);
        var t = Label(cardHeader, "", Th.FontBody, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.CardsHeader);
        t.RectTransform.Stretch();
        gc.headerCard = cardHeader;
    }

    /// <summary>
    /// Starts out of view: y is 140 above the top edge and the panel is only 112 tall, so at least
    /// 28 units separate it from the screen until something moves it down.
    /// </summary>
    private static GameHeader BuildGameHeader(Transform root)
    {
        var rt = Node("GameHeader", root, TopLeft, new Vector2(24, 140), new Vector2(268, 112));
        Card(rt, "Background", S.Panel);
        var header = rt.SceneObject.AddComponent<GameHeader>();
        var squares = Node("Players", rt, Top, new Vector2(0, -18), new Vector2(236, 30));
        var row = squares.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The squares keep the size set on their template, and the row only spaces and centres
        // them. Six take 6×30 + 5×8 = 220 of the 236 available; a seventh would need 258 and spill
        // past the row.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        header.container = squares;

        var template = SceneObject.CreateTemplate("PlayerColor", rect: true);
        template.RectTransform!.SizeDelta = new Vector2(30, 30);
        // Made before the coloured square so that it lies behind it. At 30 against 22 it shows as
        // a rim of 4 units on each side.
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
            // Steps of 72 around the centre give x = -72, 0 and 72, which leaves 32 between icons
            // 40 wide.
            icon.RectTransform.Place(Bottom, new Vector2(-72 + 72 * i, 14));
            icons.Add(icon);
        }
        (header.fortifyImage, header.attackImage, header.moveImage) = (icons[0], icons[1], icons[2]);
        // One drawing per phase in two tints: lit in gold, the others dim.
        Color on = S.Trim, off = Th.TextMuted.WithAlpha(0.4f);
        // The header's fortify fields carry the Place drawing, the first icon in the row. Each
        // on/off pair must use the same drawing as the icon it is assigned to, or the symbol would
        // change along with the tint.
        header.fortifyOn = HudArt.Tinted(HudArt.Place, on);
        header.fortifyOff = HudArt.Tinted(HudArt.Place, off);
        header.attackOn = HudArt.Tinted(HudArt.Attack, on);
        header.attackOff = HudArt.Tinted(HudArt.Attack, off);
        header.moveOn = HudArt.Tinted(HudArt.Move, on);
        header.moveOff = HudArt.Tinted(HudArt.Move, off);
        // All three start dim, so no phase looks active before the header is first updated.
        header.fortifyImage.Sprite = header.fortifyOff;
        header.attackImage.Sprite = header.attackOff;
        header.moveImage.Sprite = header.moveOff;
        return header;
    }

    /// <summary>
    /// Buttons in the row are 68 wide and placed every 82 from the right edge, a gap of 14. Three
    /// of them fill the row's width exactly: 3×68 + 2×14 = 232. Changing the button size means
    /// changing the offsets and the width together.
    /// </summary>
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
        // Anchored to the row's left edge with a negative offset, so it hangs outside the row, 22
        // units away, and the other three keep their places whether or not it is there.
        full.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-90, 0));
        f.btFullscreen = full.SceneObject;

        var ringRt = Node("Pizza", root, TopRight, new Vector2(-60, -112), new Vector2(164, 164));
        // Beside the ring, under the row: a fourth button in the row would reach the turn tip on narrow screens.
        var report = IconButton((RectTransform)root, HudArt.Report, "BtReportError", 68, () => f.OnClickReportError(""));
        // The ring's left edge lies 60 + 164 = 224 from the right of the screen, so 244 leaves a
        // gap of 20.
        report.RectTransform.Place(TopRight, new Vector2(-244, -124));
        var disc = Controls.Image(ringRt, Sprite.Pill(), UiTemplates.Dimming.WithAlpha(0.55f), new Vector2(164, 164), "Disc");
        // The disc, segments and cursor are only drawings; with raycasts off, they do not swallow
        // taps meant for what lies beneath.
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
        // Runs once the container and slot template are assigned, but before the cursor is, so
        // SetUp must not rely on the cursor.
        pizza.SetUp();
        // Added after the segments so that it draws over them, and larger than the 164 disc,
        // reaching 16 units past it on each side.
        var cursor = Node("Cursor", ringRt, Centre, Vector2.Zero, new Vector2(196, 196));
        var pointer = cursor.SceneObject.AddComponent<Image>();
        pointer.Sprite = HudArt.Cursor;
        pointer.Color = Th.Text;
        pointer.RaycastTarget = false;
        pizza.cursor = cursor;
        gc.pizzaController = pizza;
        return pizza;
    }

    // ---------- Small parts ----------

    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = o.RectTransform!;
        rt.Place(anchor, position, size);
        // Set after Place so that an explicit pivot has the last word; without one, the pivot
        // stays as Place left it.
        if (pivot is { } p) rt.Pivot = p;
        return rt;
    }

    /// <summary>
    /// The zero size does not matter, because Stretch then fits the image to its parent. Slicing
    /// keeps the sprite's corners undistorted at any panel size, and sibling index 0 keeps the card
    /// behind the panel's content even when it is added last.
    /// </summary>
    private static Image Card(RectTransform parent, string name, Sprite sprite)
    {
        var img = Controls.Image(parent, sprite, Color.White, Vector2.Zero, name);
        img.Type = ImageType.Sliced;
        img.RectTransform.Stretch();
        img.Transform.SetSiblingIndex(0);
        return img;
    }

    /// <summary>
    /// With a key, the label is also bound to that text id, so callers pass an empty text. Without
    /// one, the text stays as given until code sets it, as with the player name and tip.
    /// </summary>
    internal static Text Label(Transform parent, string text, float size, Color color, TextAnchor align, string name, bool bold = false, string? key = null)
    {
        var t = UiTemplates.Label(parent, text, size, color, align, name, bold);
        if (key is not null) UiTemplates.Bind(t, key);
        return t;
    }

    /// <summary>
    /// The background disc is the only part that receives taps, since the ring and icon have
    /// raycasts off. It is also the target graphic, so the press and hover tints colour the disc
    /// and leave the icon alone. The icon scales with the button: a size of 68 gives about 38.
    /// </summary>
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
