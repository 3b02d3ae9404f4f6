/*
 * Builds the panels that lie over a match as object trees in code, and hands the parts that change
 * later to Footer, GameController or the components added here. Buttons are wired to methods of
 * those objects; nothing here opens a panel. Several trees are left hidden in different ways
 * (inactive, at a closed offset, zero alpha or zero scale), so the code that shows one has to undo
 * the state it was built with. CardTemplate and SnippetTemplate make templates, while PopIn is the
 * base that Message and Secret fill in. Creation order matters, because later siblings draw over
 * earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt.TGM;

namespace Vantor.Zolt;

// The panels over the match: cards, players, continents, objective, the pop-ins, the small popups and the winner banner.
public static partial class MatchHud
{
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
        // The anchors span the root's full width, so SizeDelta.X is a difference from that width:
        // 435 less, with 40 free on the left and 395 on the right. The uneven margins shift the
        // centre by (40 - 395) / 2 = -177.5. Change a margin in this line and the next together,
        // or the panel drifts sideways.
        panel.SizeDelta = new Vector2(-(40 + 395), 480);
        panel.AnchoredPosition = new Vector2((40 - 395) / 2f, Footer.CardsPanelClosed);
        Card(panel, "Background", S.Panel);
        var title = Label(panel, "", Th.FontTitle - 8, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.CardsTitle);
        title.RectTransform.Place(Top, new Vector2(0, -22), new Vector2(600, 48));
        // A chosen card rises by its lift into the room left under the title.
        var row = TopRow("ContainerCards", panel, -96, 240, TextAnchor.LowerCenter);
        gc.containerCards = row;
        gc.territoryCard = CardTemplate();
        var empty = Label(panel, "", Th.FontBody, Th.TextMuted, TextAnchor.MiddleCenter, "EmptyHand", key: Keys.CardsEmpty);
        empty.RectTransform.Place(Top, new Vector2(0, -200), new Vector2(900, 60));
        empty.RaycastTarget = false;
        var refusal = Label(panel, "", Th.FontSmall, Th.Text, TextAnchor.MiddleCenter, "TradeRefused", key: Keys.CardsRefused);
        refusal.RectTransform.Place(Bottom, new Vector2(0, 108), new Vector2(0, 34));
        // Place sets the label up at a single bottom anchor; spreading the anchors afterwards
        // makes it follow the panel's width. From then on SizeDelta.X means 60 less than the
        // panel, not a width of its own.
        refusal.RectTransform.AnchorMin = Vector2.Zero;
        refusal.RectTransform.AnchorMax = new Vector2(1, 0);
        refusal.RectTransform.SizeDelta = new Vector2(-60, 34);
        // One line at any window width: the text shrinks rather than wraps onto the buttons.
        refusal.AutoSize = true;
        refusal.AutoSizeMin = 14;
        refusal.AutoSizeMax = Th.FontSmall;
        refusal.RaycastTarget = false;

        var trade = UiTemplates.StyledButton(panel, S, primary: true, Keys.Trade, "", "BtTrade", new Vector2(300, 80));
        trade.RectTransform.Place(Bottom, new Vector2(150, 24));
        // Starts disabled, so OnTradeClick cannot be reached by a click until the code holding
        // this button enables it.
        trade.Interactable = false;
        trade.OnClick.AddListener(f.OnTradeClick);
        f.btTrade = trade;
        var close = UiTemplates.StyledButton(panel, S, primary: false, Keys.Close, "", "BtCloseCards", new Vector2(240, 80));
        close.RectTransform.Place(Bottom, new Vector2(-170, 24));
        close.OnClick.AddListener(f.BtCloseCards);
        f.buttonCloseCards = close;
        f.panelCards = panel;
        // HandNotes works on the same row that GameController receives as containerCards, so both
        // see one hand. Its fields are filled only after AddComponent returns; code that runs
        // while the component is being added would still find them null.
        var notes = panel.SceneObject.AddComponent<HandNotes>();
        notes.hand = row;
        notes.empty = empty;
        notes.refused = refusal;
        notes.trade = trade;
        // The panel is both inactive and at its closed offset, so opening it takes activation as
        // well as a move up from CardsPanelClosed.
        panel.SceneObject.SetActive(false);

        // No wider than its closed offset, so no sliver of it shows at the window's edge while closed;
        // its card keeps clear of that edge while open.
        var table = Node("PanelInfoTrade", root, BottomRight, new Vector2(Footer.TradeTableClosedX, Footer.CardsPanelOpen), new Vector2(Footer.TradeTableClosedX - 8, 300));
        var tableCard = Card(table, "Background", S.Panel);
        // The card is narrowed by the inset and moved left by half of it, so its left edge stays
        // on the node's edge and the whole 36 units open up on the right. The title and text below
        // shift by the same half to stay centred on the card.
        tableCard.RectTransform.SizeDelta = new Vector2(-TableInset, 0);
        tableCard.RectTransform.AnchoredPosition = new Vector2(-TableInset / 2, 0);
        var tt = Label(table, "", Th.FontBody, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.NextTrades);
        tt.RectTransform.Place(Top, new Vector2(-TableInset / 2, -18), new Vector2(310, 40));
        f.infoTradeText = Label(table, "", Th.FontSmall, Th.Text, TextAnchor.UpperLeft, "InfoTradeText");
        f.infoTradeText.RectTransform.Place(Top, new Vector2(-TableInset / 2, -70), new Vector2(312, 214));
        f.infoTradeText.LineSpacing = 1.15f;
        // Each trade on its one line: a longer language's words shrink the text rather than wrap it.
        f.infoTradeText.AutoSize = true;
        f.infoTradeText.AutoSizeMin = 16;
        f.infoTradeText.AutoSizeMax = Th.FontSmall;
        f.panelInfoTrade = table;
    }

    // How far the next-trades card stays from the window's right edge, in reference pixels.
    private const float TableInset = 36;

    /// <summary>
    /// Builds the template for one card of the hand. The root is 240 high but the visible
    /// background only 210, standing at the bottom, which leaves 30 units above it. The row's
    /// layout group places the root, so the background can move inside it without the layout
    /// pulling it back.
    /// </summary>
    private static TerritoryCard CardTemplate()
    {
        var o = SceneObject.CreateTemplate("TerritoryCard", rect: true);
        o.RectTransform!.SizeDelta = new Vector2(164, 240);
        // A transparent image over the full 164 by 240 root takes the pointer. The face, frame and
        // symbol switch RaycastTarget off, so the clickable area stays the same when the
        // background moves.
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
        // The handler is bound to the template's own TerritoryCard. Both templates register their
        // click as persistent, whereas buttons built straight into the scene use AddListener; keep
        // to that when adding a button to a template.
        button.OnClick.AddPersistentListener(card.OnClick);
        return card;
    }

    // ---------- Players ----------

    private static void BuildPlayers(GameController gc, Footer f, Transform root)
    {
        // A stretched holder for two separate siblings, the backdrop and the list. Each has its
        // own closed offset in Footer, so they can slide by different distances, and the list
        // comes second so that it draws over the backdrop.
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
        // Hidden apart from the panel, through its own Footer field. Its caption says Close, yet
        // it calls BtShowPlayers, so a change to that method also affects this way back.
        back.SceneObject.SetActive(false);

        var list = Node("ScrollPanelPlayers", panel.Transform, Bottom, new Vector2(0, Footer.PlayersListClosed), new Vector2(0, 670));
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = new Vector2(1, 0);
        list.SizeDelta = new Vector2(0, 670);
        // The row is as high as the list and as the cells of SnippetTemplate, 670 each. TopRow
        // does not resize its children, so these three heights have to be kept in step by hand.
        var rows = TopRow("Container", list, 0, 670, TextAnchor.UpperCenter);
        gc.container = rows;
        gc.playerSnippet = SnippetTemplate();
        f.bgPanelPlayers = bg;
        f.scrollPanelPlayers = list;
        f.panelPlayers = panel;
    }

    /// <summary>
    /// Builds the template for one player's entry. The layout group places the tall 210 by 670
    /// cell, while the visible 240-high row hangs inside it at RowY; PlayerSnippet holds that row
    /// as rect and can move it without the layout resetting it.
    /// </summary>
    private static SceneObject SnippetTemplate()
    {
        var cell = SceneObject.CreateTemplate("PlayerSnippet", rect: true);
        cell.RectTransform!.SizeDelta = new Vector2(210, 670);
        var row = Node("Row", cell.Transform, Top, new Vector2(0, PlayerSnippet.RowY), new Vector2(210, 240));
        var s = cell.AddComponent<PlayerSnippet>();
        s.rect = row;
        s.bgSnippet = Controls.Image(row, Sprite.RoundedRect(Th.CornerRadius), Color.White, Vector2.Zero, "BgSnippet");
        s.bgSnippet.RectTransform.Stretch();
        // Covers the white background except for a rim 4 units wide, so a colour given to
        // bgSnippet shows as a border around the row.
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
        // The avatar group starts at the same corner as the soldier image, (18, -60), and being
        // created later it draws over it. The mode icon and the You label overlap in the right
        // corner in the same way.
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
        // The three plates are 34 high and start 38 apart, leaving gaps of 4. The last runs from
        // 200 to 234 below the row's top, inside its height of 240, so a fourth would not fit
        // without a taller row.
        s.bgTerritory = Stat(row, "BgTerritory", -124, out s.territories);
        s.bgTroops = Stat(row, "BgTroops", -162, out s.troops);
        s.bgCards = Stat(row, "BgCards", -200, out s.cards);
        var cardIcon = Controls.Image(s.bgCards.Transform, HudArt.Cards, Th.Text, new Vector2(26, 26), "Icon");
        cardIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
        // Moves the centred count 24 to the right of the middle, since the icon takes up the
        // plate's left end. Stat has already stretched the label, so only its position changes
        // here.
        s.cards!.RectTransform.AnchoredPosition = new Vector2(24, 0);
        // The list is a new copy of the ranks, so changing it leaves HudArt.Ranks as it was. The
        // next line reads the first rank, which means HudArt.Ranks must hold at least one sprite.
        s.patents = HudArt.Ranks.Cast<Sprite?>().ToList();
        s.patentImage = Controls.Image(row, HudArt.Ranks[0], S.Trim, new Vector2(34, 34), "PatentImage");
        s.patentImage.RectTransform.Place(TopLeft, new Vector2(88, -68));
        s.disconnectedImage = Controls.Image(row, BuiltinSprites.Cross, Th.Danger, new Vector2(34, 34), "Disconnected");
        s.disconnectedImage.RectTransform.Place(TopLeft, new Vector2(88, -100));
        s.disconnectedImage.SceneObject.SetActive(false);
        s.jogadorDaVez = Label(row, "", Th.FontSmall - 6, Color.White, TextAnchor.MiddleCenter, "JogadorDaVez", bold: true, key: Keys.OnTurn);
        // A positive offset puts this label above the row: with a height of 30 and its top at 36,
        // it ends 6 units over the row's upper edge.
        s.jogadorDaVez.RectTransform.Place(Top, new Vector2(0, 36), new Vector2(200, 30));
        s.jogadorDaVez.SceneObject.SetActive(false);
        // Created after the row's other parts so that it covers them all. The eliminated text is
        // its child, so switching this one object shows or hides both.
        s.deathFade = Controls.Image(row, Sprite.RoundedRect(Th.CornerRadius), UiTemplates.Dimming.WithAlpha(0.78f), Vector2.Zero, "DeathFade");
        s.deathFade.RectTransform.Stretch();
        var dead = Label(s.deathFade.Transform, "", Th.FontSmall, Th.Danger, TextAnchor.MiddleCenter, "Text", bold: true, key: Keys.Eliminated);
        dead.RectTransform.Stretch();
        s.deathFade.SceneObject.SetActive(false);
        s.cpuMode = HudArt.Small(HudArt.Settings, 40);
        s.onlineMode = HudArt.Small(HudArt.Continents, 40);
        s.friendsMode = HudArt.Small(HudArt.Players, 40);
        // The button sits on the mask object, which has no graphic of its own here. The avatar and
        // frame images beneath it must stay raycast targets for a click to reach OnClickAvatar.
        var avatarButton = mask.AddComponent<Button>();
        avatarButton.UseColorTint = false;
        avatarButton.OnClick.AddPersistentListener(s.OnClickAvatar);
        return cell;
    }

    /// <summary>
    /// Makes one plate of a player's entry at offset y and gives back both parts that change: the
    /// plate as the result and its label through text. The darker inner image is partly see-through
    /// and inset by 2, so a tint on the plate shows fully at the rim and dimmed behind the text.
    /// </summary>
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
        // The height of 560 is only provisional: ContinentRows below resizes this panel to the
        // number of continents.
        panel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-40, 40), new Vector2(560, 560));
        var content = new SceneObject("Content", panel.Transform, rect: true);
        content.RectTransform!.Stretch();
        var group = content.AddComponent<CanvasGroup>();
        // Zero alpha on the content comes on top of the inactive panel, so activating
        // panelContinentes alone shows nothing until this group's alpha is raised.
        group.Alpha = 0;
        Card(content.RectTransform, "Background", S.Panel);
        var title = Label(content.Transform, "", Th.FontBody, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.ContinentsTitle);
        title.RectTransform.Place(Top, new Vector2(0, -20), new Vector2(480, 40));
        // Must run after the content has been parented, because it resizes the content's parent.
        // The close button follows it, and so draws over anything the rows put in that corner.
        ContinentRows(content.RectTransform);
        var close = IconButton(content.RectTransform, BuiltinSprites.Cross, "BtClose", 52, f.BtCloseContinentes);
        close.RectTransform.Place(TopRight, new Vector2(-14, -14));
        f.panelContinentes = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the objective card and the dim layer behind it. They are siblings, not parent and
    /// child, so showing or hiding the objective means handling alphaObjective and panelObjective
    /// separately.
    /// </summary>
    private static void BuildObjective(GameController gc, Footer f, Transform root)
    {
        var dim = Controls.Image(root, null, UiTemplates.Dimming.WithAlpha(0.66f), Vector2.Zero, "AlphaObjective");
        dim.RectTransform.Stretch();
        f.alphaObjective = dim.SceneObject;
        var panel = Node("PanelObjective", root, Centre, new Vector2(0, 60), new Vector2(860, 400));
        // Unlike the dim layer, the panel stays active and is hidden by zero alpha and zero scale.
        // Raising only one of the two leaves it invisible.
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
        // The only pop-in here whose body is filled by hand, because its text comes in two parts
        // that PanelNewArmies sets itself. With the title, the body is 470 - 226 = 244 high.
        var armies = PopIn<PanelNewArmies>(root, "PanelNewArmies", Keys.NewArmiesTitle, new Vector2(700, 470), out var body, Keys.Ok);
        // The lines and their sum stack in the middle of the body, however many lines the turn has.
        var stack = body.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.ChildAlignment = TextAnchor.MiddleCenter;
        stack.Spacing = 14;
        stack.ChildControlWidth = stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        // With height expansion on, the spare height would be shared out between the two labels
        // and push the sum away from its lines.
        stack.ChildForceExpandHeight = false;
        var lines = Label(body, "", Th.FontBody - 2, Th.Text, TextAnchor.UpperCenter, "TroopsText");
        lines.LineSpacing = 1.15f;
        var sum = Label(body, "", Th.FontTitle - 4, S.Trim, TextAnchor.MiddleCenter, "TroopsSumText", bold: true);
        armies.troopsText = lines;
        armies.troopsSumText = sum;
        gc.panelNewArmies = armies;

        gc.panelFortifyTurn = Message<PanelFortifyTurn>(root, "PanelFortifyTurn", Keys.FortifyTurnTitle, Keys.FortifyTurnText);
        gc.panelAlertAttack = Message<PanelAlertAttack>(root, "PanelAlertAttack", null, Keys.AlertAttackText);
        gc.panelInfoCard = Message<PanelInfoCard>(root, "PanelInfoCard", null, Keys.InfoCardText);
        // Both secret notices are of the same type, PanelAlertObjective, even the one for the
        // cards. They differ only in their name and in the method their button calls.
        f.panelAlertObjective = Secret(root, "PanelAlertObjective", f.BtObjectiveLocal);
        f.panelAlertCards = Secret(root, "PanelAlertCards", f.BtShowCardsLocal);
    }

    /// <summary>
    /// Makes a pop-in that holds one fixed, translated text and an Ok button. The type T only
    /// decides which component drives it; a null title leaves the heading out.
    /// </summary>
    private static T Message<T>(Transform root, string name, string? title, string text) where T : PopInPanel, new()
    {
        // The card is 60 lower without a title, which nearly makes up for the heading PopIn leaves
        // out: the body is 320 - 160 = 160 high without one and 380 - 226 = 154 with one.
        var panel = PopIn<T>(root, name, title, new Vector2(760, title is null ? 320 : 380), out var body, Keys.Ok);
        var label = Label(body, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", key: text);
        label.RectTransform.Stretch();
        label.LineSpacing = 1.1f;
        return panel;
    }

    /// <summary>
    /// Makes a notice that stands before something secret: the text stays the same, and show is
    /// what its button does besides hiding the notice.
    /// </summary>
    private static PanelAlertObjective Secret(Transform root, string name, Action show)
    {
        var panel = PopIn<PanelAlertObjective>(root, name, Keys.SecretTitle, new Vector2(760, 380), out var body, Keys.Show);
        var label = Label(body, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", key: Keys.SecretText);
        label.RectTransform.Stretch();
        // PopIn does not return its button, so it is looked up as the last one in the tree, which
        // holds because PopIn adds it after the body. A button added behind it would receive show
        // instead. Hide is already registered, so one click does both.
        panel.GetComponentsInChildren<Button>(includeInactive: true).Last().OnClick.AddListener(show);
        return panel;
    }

    /// <summary>A centred card with a title, a body area and one button that hides it.</summary>
    private static T PopIn<T>(Transform root, string name, string? title, Vector2 size, out RectTransform body, string buttonKey) where T : PopInPanel, new()
    {
        var rt = Node(name, root, Centre, new Vector2(0, 70), size);
        var cg = rt.SceneObject.AddComponent<CanvasGroup>();
        Card(rt, "Background", S.Panel);
        Blocker(rt);
        float top = 30;
        if (title is not null)
        {
            var t = Label(rt, "", Th.FontTitle - 6, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: title);
            t.RectTransform.Place(Top, new Vector2(0, -26), new Vector2(size.X - 80, 50));
            top = 96;
        }
        body = Node("Body", rt, Centre, Vector2.Zero, Vector2.Zero);
        body.Stretch();
        // Keeps top units free above the body and 130 below, where the button reaches up to 30 +
        // 72 = 102. With a title, top is 96, so the height shrinks by 226 and the centre moves up
        // by (130 - 96) / 2 = 17; without one, by 160 and 50.
        body.SizeDelta = new Vector2(-80, -(top + 130));
        body.AnchoredPosition = new Vector2(0, (130 - top) / 2);
        var button = UiTemplates.StyledButton(rt, S, primary: true, buttonKey, "", "Button", new Vector2(260, 72));
        button.RectTransform.Place(Bottom, new Vector2(0, 30));
        var panel = rt.SceneObject.AddComponent<T>();
        // Set only after AddComponent has returned, so T must not count on cg while it is being
        // added.
        panel.cg = cg;
        button.OnClick.AddListener(panel.Hide);
        return panel;
    }

    /// <summary>A full-width row along a panel's top that lays its children side by side at their own size.</summary>
    private static RectTransform TopRow(string name, RectTransform parent, float y, float height, TextAnchor align)
    {
        var row = Node(name, parent, Top, new Vector2(0, y), new Vector2(0, height));
        // The row is made with zero width and then anchored to both sides, so it follows the
        // parent's width less 48. The offset y counts from the parent's top and is negative to go
        // down.
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.SizeDelta = new Vector2(-48, height);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 14;
        h.ChildAlignment = align;
        // Children keep the size their template gives them. Three cards of 164, for example, take
        // 3 * 164 + 2 * 14 = 520 units; nothing here shrinks or wraps them if the row is narrower.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        return row;
    }

    // ---------- Popups ----------

    private static (ModoTimeIntroducaoUI, AttackStateSelectionPopup) BuildPopups(Footer f, Transform root)
    {
        var end = Node("PopupEndAttack", root, Centre, new Vector2(0, 70), new Vector2(780, 400));
        Card(end, "Background", S.Panel);
        Blocker(end);
        var title = Label(end, "", Th.FontTitle - 6, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.EndAttackTitle);
        title.RectTransform.Place(Top, new Vector2(0, -26), new Vector2(700, 50));
        var text = Label(end, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text", key: Keys.EndAttackText);
        text.RectTransform.Place(Centre, new Vector2(0, 40), new Vector2(700, 90));
        var toggle = Controls.Toggle(end, "", name: "DontAsk", theme: Th);
        toggle.RectTransform.Place(Centre, new Vector2(0, -42));
        // The toggle is created with an empty caption, and the last Text under it is then bound to
        // the language key. Another Text added to the toggle after its caption would be bound in
        // its place.
        UiTemplates.Bind(toggle.GetComponentsInChildren<Text>().Last(), Keys.DontAsk);
        var cancel = UiTemplates.StyledButton(end, S, primary: false, Keys.Cancel, "", "BtCancel", new Vector2(260, 72));
        cancel.RectTransform.Place(Bottom, new Vector2(-150, 30));
        var ok = UiTemplates.StyledButton(end, S, primary: true, Keys.Confirm, "", "BtContinue", new Vector2(260, 72));
        ok.RectTransform.Place(Bottom, new Vector2(150, 30));
        end.SceneObject.SetActive(false);
        // The component is added to an object that is already inactive, and it gets its Footer
        // before its buttons are wired, so no click can reach it without one.
        var popup = end.SceneObject.AddComponent<PopupEndAttack>();
        popup.footer = f;
        cancel.OnClick.AddListener(popup.OnClickCancel);
        ok.OnClick.AddListener(popup.OnClickContinue);
        // The new value is dropped: OnClickToggle learns only that the toggle changed, so the
        // popup has to find out or keep track of the state itself.
        toggle.OnValueChanged.AddListener(_ => popup.OnClickToggle());
        f.endAttackPopUp = popup;

        var againRoot = new SceneObject("AttackStateSelectionPopup", root, rect: true);
        againRoot.RectTransform!.Stretch();
        // The component sits on a root that stays active, and only the box inside is switched off.
        // The root has no graphic, so it does not hold back clicks on the board while the box is
        // hidden.
        var again = againRoot.AddComponent<AttackStateSelectionPopup>();
        var box = Node("Content", againRoot.Transform, Bottom, new Vector2(0, 200), new Vector2(700, 180));
        Card(box, "Background", S.Panel);
        Blocker(box);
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
        Blocker(intro);
        var introText = Label(intro, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Text");
        introText.RectTransform.Place(Centre, new Vector2(0, 40), new Vector2(680, 150));
        var introClose = UiTemplates.StyledButton(intro, S, primary: true, Keys.Ok, "", "BtClose", new Vector2(240, 72));
        introClose.RectTransform.Place(Bottom, new Vector2(0, 30));
        var team = intro.SceneObject.AddComponent<ModoTimeIntroducaoUI>();
        team.text = introText;
        // No listener is added here; the button is handed over, and the click is left to
        // ModoTimeIntroducaoUI.
        team.closeBtn = introClose;
        intro.SceneObject.SetActive(false);
        // These two have no field in Footer set here, so the caller has to keep them;
        // PopupEndAttack is reached through endAttackPopUp instead.
        return (team, again);
    }

    /// <summary>
    /// The leave-match popup the settings popup shows: a dimmed backdrop that keeps taps off the
    /// board, the penalty notice and the two ways out.
    /// </summary>
    private static void BuildLeave(Footer f, Transform root)
    {
        var leave = new SceneObject("PopupLeaveGame", root, rect: true);
        leave.RectTransform!.Stretch();
        Controls.Image(leave.Transform, null, UiTemplates.Dimming.WithAlpha(0.6f), Vector2.Zero, "Dim").RectTransform.Stretch();
        var box = Node("Content", leave.Transform, Centre, new Vector2(0, 70), new Vector2(820, 420));
        Card(box, "Background", S.Panel);
        var title = Label(box, "", Th.FontTitle - 6, S.Trim, TextAnchor.MiddleCenter, "Title", bold: true, key: Keys.LeaveTitle);
        title.RectTransform.Place(Top, new Vector2(0, -26), new Vector2(740, 50));
        var text = Label(box, "", Th.FontBody, Th.Text, TextAnchor.MiddleCenter, "Description", key: Keys.LeaveNotPenalized);
        text.RectTransform.Place(Centre, new Vector2(0, 40), new Vector2(740, 110));
        var save = UiTemplates.StyledButton(box, S, primary: true, Keys.LeaveSave, "", "BtSaveExit", new Vector2(370, 72));
        save.RectTransform.Place(Bottom, new Vector2(-195, 120));
        var discard = UiTemplates.StyledButton(box, S, primary: false, Keys.LeaveDontSave, "", "BtDontSaveExit", new Vector2(370, 72));
        discard.RectTransform.Place(Bottom, new Vector2(195, 120));
        // The two captions are long in some languages: they shrink to fit rather than spill over.
        foreach (var caption in new[] { save, discard }.Select(b => b.GetComponentInChildren<Text>()!))
        {
            caption.HorizontalOverflow = HorizontalWrapMode.Wrap;
            caption.AutoSize = true;
            caption.AutoSizeMin = Th.FontSmall - 4;
            caption.AutoSizeMax = Th.FontBody;
        }
        var cancel = UiTemplates.StyledButton(box, S, primary: false, Keys.Cancel, "", "BtCancel", new Vector2(260, 64));
        cancel.RectTransform.Place(Bottom, new Vector2(0, 30));
        // Deactivated only after the caption loop, whose GetComponentInChildren call does not ask
        // for inactive objects. The search for leaveCaption below comes later and therefore has to
        // pass true.
        leave.SetActive(false);

        var manager = leave.AddComponent<LeavePopUpManager>();
        // The manager gets the language component, not the label, and changes the notice by key.
        // The label must therefore be built with a key, as it is above; the ids below are the
        // texts it can choose from.
        manager.description = text.GetComponent<TextSetLanguage>();
        manager.notBePenalizedIdText = Keys.LeaveNotPenalized;
        manager.maybeBePenalizedIdText = Keys.LeaveMaybePenalized;
        manager.offlineIdText = Keys.LeaveKeepSave;
        manager.saveButton = save.SceneObject;
        manager.leaveCaption = discard.GetComponentInChildren<TextSetLanguage>(true);
        manager.offlineLeaveId = Keys.LeaveDontSave;
        manager.onlineLeaveId = Keys.LeaveOnline;
        save.OnClick.AddListener(manager.OnClickSaveExit);
        discard.OnClick.AddListener(manager.OnClickDontSaveExit);
        cancel.OnClick.AddListener(manager.OnClickCancel);
        NavigationComponent.BackOnEscape(cancel);
        f.abandonPopUp = leave;
    }

    // ---------- Winner ----------

    private static void BuildWinner(Footer f, Transform root)
    {
        var rt = new SceneObject("PanelObjectiveWinner", root, rect: true);
        rt.RectTransform!.Stretch();
        var group = rt.AddComponent<CanvasGroup>();
        var band = Node("BgWinner", rt.Transform, Centre, new Vector2(0, 40), new Vector2(1300, 340));
        // Only the width is scaled to zero, so the band opens sideways from its centre at full
        // height.
        band.LocalScale = new Vector3(0, 1, 1);
        var bandImg = Controls.Image(band, Sprite.RoundedRect(Th.CornerRadius), UiTemplates.Dimming.WithAlpha(0.9f), Vector2.Zero, "Background");
        bandImg.RectTransform.Stretch();
        f.bgWinner = band;
        f.lineUp = Controls.Image(rt.Transform, Sprite.Pill(), Color.White, new Vector2(1300, 6), "LineUp");
        // The band is centred at 40 and 340 high, so it runs from -130 to 210. The two lines, 6
        // thick and centred at 214 and -134, lie 1 unit outside its edges; move them along if the
        // band changes.
        f.lineUp.RectTransform.Place(Centre, new Vector2(0, 214));
        f.lineDown = Controls.Image(rt.Transform, Sprite.Pill(), Color.White, new Vector2(1300, 6), "LineDown");
        f.lineDown.RectTransform.Place(Centre, new Vector2(0, -134));
        f.winnerText = Label(rt.Transform, "", Th.FontDisplay, S.Trim, TextAnchor.MiddleCenter, "WinnerText", bold: true, key: Keys.Winner);
        f.winnerText.RectTransform.Place(Centre, new Vector2(0, 150), new Vector2(900, 80));
        f.winnerText.RectTransform.LocalScale = Vector3.Zero;
        var avatar = Node("WinnerAvatarGroup", rt.Transform, Centre, new Vector2(-420, 30), new Vector2(160, 160));
        // The avatar group, the winner text and the winner name start at zero scale and must be
        // scaled up one by one. The end text, its soldier and the stars keep their full size, so
        // they appear as soon as the root is active and visible.
        avatar.LocalScale = Vector3.Zero;
        f.winnerAvatarGroup = avatar;
        f.winnerAvatarBorder = Controls.Image(avatar, Sprite.Pill(), Color.White, new Vector2(160, 160), "Border");
        f.winnerAvatar = Controls.Image(avatar, Sprite.Pill(), Th.SurfaceRaised, new Vector2(144, 144), "Avatar");
        f.winnerSoldier = Controls.Image(avatar, HudArt.Place, Color.White, new Vector2(104, 104), "Soldier");
        f.winnerName = Label(rt.Transform, "", Th.FontTitle, Th.Text, TextAnchor.MiddleCenter, "WinnerName", bold: true);
        // The name field is 800 wide around 60 and starts at -340, exactly where the avatar group
        // ends (-420 + 80). Widening either one makes them overlap.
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
        // Footer receives the CanvasGroup and not the object, so it has to go through the group to
        // activate the root, which is switched off next.
        f.panelObjectiveWinner = group;
        rt.SetActive(false);
    }

    // One row per continent of the map: its name, its territories and its bonus, under a line of
    // headings. A row is a button: it points the continent out on the board.
    private static void ContinentRows(RectTransform panel)
    {
        var continents = Continent.LIST;
        // The content is stretched, so a zero SizeDelta makes it match its parent exactly; the
        // real size is set on the parent below. The cast needs the content to have a RectTransform
        // as its parent.
        panel.SizeDelta = Vector2.Zero;
        var parent = (RectTransform)panel.Parent!;
        // Rows are 48 high and start 56 apart from 112 down. With six continents the last ends at
        // 112 + 5 * 56 + 48 = 440 and the panel is 140 + 6 * 56 = 476 high, leaving 36 below. An
        // empty list leaves just the title and headings in a panel of 140.
        parent.SizeDelta = new Vector2(560, 140 + 56 * continents.Count);
        var heads = Node("Headings", panel, Top, new Vector2(0, -70), new Vector2(500, 32));
        var hName = Label(heads, "", Th.FontSmall - 4, Th.TextMuted, TextAnchor.MiddleLeft, "Name", key: Keys.ContinentName);
        hName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(260, 32));
        var hCount = Label(heads, "", Th.FontSmall - 4, Th.TextMuted, TextAnchor.MiddleRight, "Territories", key: Keys.ContinentTerritories);
        hCount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-118, 0), new Vector2(170, 32));
        var hBonus = Label(heads, "", Th.FontSmall - 4, Th.TextMuted, TextAnchor.MiddleRight, "Bonus", key: Keys.ContinentBonus);
        hBonus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(90, 32));
        for (int i = 0; i < continents.Count; i++)
        {
            var c = continents[i];
            var row = Node("Continent" + i, panel, Top, new Vector2(0, -112 - 56 * i), new Vector2(500, 48));
            var bg = Controls.Image(row, Sprite.RoundedRect(10), Th.Field, Vector2.Zero, "Background");
            bg.RectTransform.Stretch();
            var button = row.SceneObject.AddComponent<Button>();
            // The with expression changes a copy, so the theme's shared tints stay as they are.
            // The tint is multiplied with the row's background, and factors of 1.8 brighten it
            // under the pointer where white leaves it unchanged.
            button.Colors = Th.Tints with { Normal = Color.White, Selected = Color.White, Highlighted = new Color(1.8f, 1.8f, 1.8f) };
            button.TargetGraphic = bg;
            // The closure keeps this number and not the continent, so the click uses the id as it
            // was when the row was built.
            int id = c.id;
            button.OnClick.AddListener(() =>
            {
                Quarnel.Audio.Play("Click", 1f, 1f, true);
                // If no highlight exists, the click still plays its sound and does nothing more.
                ContinentesHighlight.Instance?.ClickButtonContinente(id);
            });
            // Unlike the headings, the name is given as plain text without a language key. Like
            // the count and the bonus, it is read once, so a later change to the continent does
            // not show until the rows are rebuilt.
            var name = Label(row, c.name, Th.FontSmall, Th.Text, TextAnchor.MiddleLeft, "Name", bold: true);
            name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(300, 40));
            var count = Label(row, c.territoriesCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Th.FontSmall, Th.TextMuted,
                TextAnchor.MiddleRight, "Territories");
            count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-118, 0), new Vector2(60, 40));
            // The plus sign is added by hand, so a bonus of 2 reads +2 and one of zero +0. The
            // invariant culture keeps the numbers the same whatever the system's locale.
            var bonus = Label(row, "+" + c.bonusArmy.ToString(System.Globalization.CultureInfo.InvariantCulture), Th.FontSmall, S.Trim,
                TextAnchor.MiddleRight, "Bonus", bold: true);
            bonus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(80, 40));
            // The labels let the pointer through to the background, so the whole row acts as one
            // button.
            foreach (var t in new[] { name, count, bonus }) t.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Behind a popup's card, a veil over the whole screen: while the card shows, the board and
    /// the bars under it take no click.
    /// </summary>
    internal static Image Blocker(RectTransform card)
    {
        // The veil is a child of the card, so it shows, hides and fades together with it.
        // Stretching would cover only the card, hence a fixed size: it reaches 4000 units from the
        // card's centre on each side, which also absorbs the card's own offset.
        var veil = Controls.Image(card, null, UiTemplates.Dimming.WithAlpha(0.35f), new Vector2(8000, 8000), "Blocker");
        veil.RectTransform.Place(Centre, Vector2.Zero);
        // Callers add the veil after the card's background, so it has to be moved to the front of
        // the child list; left last, it would lie over that background and darken it.
        veil.Transform.SetSiblingIndex(0);
        return veil;
    }
}
