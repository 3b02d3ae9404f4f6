/*
 * Builds the tournament screens from code and wires their parts into the components that run them.
 * BuildMainMenu makes a TournamentManager with a notice and a panel set per map style;
 * BuildModeChoice makes the emblems before login, with an adapter holding each map's scroll, rules
 * and ranking. Both paths share the builders for reward tabs, rules and ranking, and small helpers
 * that create a label, button or card and place it. Most texts start empty and most views start
 * inactive, to be filled and shown by the components. TournamentArt draws the few pictures needed,
 * each on first use.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The tournament screens drawn by code in a map's style: the main menu's notice and panel
/// set, and the mode choice's emblem with its scroll, rules and ranking.
/// </summary>
public static class TournamentLayout
{
    /// <summary>
    /// Each key is used twice for a caption: T(key) gives its first text and UiTemplates.Bind ties
    /// the label to the key. Stat also builds an object name from the last part of its key.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Rules = "Tournament.Panel.Rules";
        public const string Participate = "Tournament.Panel.Participate";
        public const string Back = "Tournament.Panel.Back";
        public const string Vip = "Tournament.Panel.Vip";
        public const string General = "Tournament.Panel.General";
        public const string Prizes = "Tournament.Panel.Prizes";
        public const string Plans = "Tournament.Plans.Title";
        public const string EnergyPlan = "Tournament.Plans.Card.Title.1";
        public const string PurchasePlan = "Tournament.Plans.Card.Title.2";
        public const string PurchaseText = "Tournament.Plans.Card.Text.1";
        public const string Choose = "Tournament.Plans.Choose";
        public const string Accept = "Tournament.Rules.Accept";
        public const string SignUp = "Tournament.Rules.SignUp";
        public const string Played = "Tournament.Performance.Played";
        public const string Remaining = "Tournament.Performance.Remaining";
        public const string Wins = "Tournament.Performance.Wins";
        public const string Defeats = "Tournament.Performance.Defeats";
        public const string Play = "Tournament.Performance.Play";
        public const string PlayAd = "Tournament.Performance.PlayAd";
        public const string Leave = "Tournament.Performance.Leave";
        public const string SeeGeneral = "Tournament.Ranking.SeeGeneral";
        public const string SeeVip = "Tournament.Ranking.SeeVip";
        public const string Switch = "Tournament.Ranking.Switch";
    }

    /// <summary>
    /// The id handed to LongTextSetLanguage for the long terms; unlike the entries of Keys it does
    /// not go through T.
    /// </summary>
    public const string TermsText = "termosTorneio";
    /// <summary>
    /// Completed with "Roma" or "Classic", so the Roman set is named "TournamentPanelsRoma"; a map
    /// other than ROMA gets the classic name.
    /// </summary>
    public const string PanelSetPrefix = "TournamentPanels";
    public const string NoticePrefix = "TournamentAviso";
    /// <summary>
    /// Size of the panel's frame, used for its size preset and for the heading's line, which is 80
    /// narrower: 1480 - 80 = 1400.
    /// </summary>
    public static readonly Vector2 FrameSize = new(1480, 820);

    /// <summary>
    /// For texts that components fill at run time, often created as "". Without a pivotAnchor the
    /// label is placed from the centre of its parent, so a position such as (0, 20) means 20 above
    /// the middle.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, Color color, TextAnchor anchor, string name, Vector2 position, Vector2 box, bool bold = false, Vector2? pivotAnchor = null)
    {
        var t = UiTemplates.Label(parent, text, size, color, anchor, name, bold);
        t.RectTransform.Place(pivotAnchor ?? new Vector2(0.5f, 0.5f), position, box);
        return t;
    }

    /// <summary>
    /// For fixed captions: the same placement as Label, but the text comes from a key and the label
    /// is bound to that key. A caption made with Label(T(key)) alone would miss the binding.
    /// </summary>
    private static Text Keyed(Transform parent, string key, float size, Color color, TextAnchor anchor, string name, Vector2 position, Vector2 box, bool bold = false, Vector2? pivotAnchor = null)
    {
        var t = Label(parent, T(key), size, color, anchor, name, position, box, bold, pivotAnchor);
        UiTemplates.Bind(t, key);
        return t;
    }

    /// <summary>
    /// The size goes to the template and Place gets just the anchor and position. No click handler
    /// is added: callers store the button in a component field, through which it gets its listener.
    /// </summary>
    private static Button Styled(Transform parent, VantorStyle style, bool primary, string key, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var b = UiTemplates.StyledButton(parent, style, primary, key, T(key), name, size);
        b.RectTransform.Place(anchor, position);
        return b;
    }

    private static Image Card(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 position, Vector2 size, bool inset = false)
    {
        var o = Controls.Object(name, parent, size);
        o.RectTransform!.Place(anchor, position);
        var img = o.AddComponent<Image>();
        img.Sprite = inset ? style.Inset : style.Panel;
        // Sliced drawing keeps the sprite's borders at their own width, so one sprite serves cards
        // from 210 x 300 up to 1400 x 780.
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>
    /// The common area of the screens inside a frame, below its heading. All screens made here
    /// cover the same area, so they are meant to be shown one at a time.
    /// </summary>
    private static SceneObject Screen(Transform parent, string name)
    {
        var o = Controls.Object(name, parent, Vector2.Zero);
        o.RectTransform!.Stretch();
        // Set after Stretch, so these are differences from the parent's size: in the 1480 x 820
        // frame the screen is 1420 x 620. Moved down by 60 from the middle, it keeps about 160
        // free at the top, below the heading's line at 140, and 40 at the foot.
        o.RectTransform.SizeDelta = new Vector2(-60, -200);
        o.RectTransform.AnchoredPosition = new Vector2(0, -60);
        return o;
    }

    // ---------- Main menu ----------

    /// <summary>The manager with both styles' notices and panel sets, over the main menu's canvas.</summary>
    public static TournamentManager BuildMainMenu(Transform root)
    {
        var holder = Controls.Object("Tournament", root, Vector2.Zero);
        holder.RectTransform!.Stretch();
        // Over the home, which the window manager shows in its panel layer, and under its popups and warnings.
        var layer = PanelsService.WindowsManager?.Containners.PanelsContainner?.Transform.Parent;
        // When the window manager or its panel container is missing, the panel sets go under the
        // given root instead, so the menu can still be built without that layer.
        var panels = Controls.Object("TournamentPanelSets", layer.Exists() ? layer : root, Vector2.Zero);
        panels.RectTransform!.Stretch();
        // On the manager's own object, where the manager finds it.
        var sizes = holder.AddComponent<MultisizeComponentManager>();
        var manager = holder.AddComponent<TournamentManager>();
        // Set just when the panels live in the window manager's layer, outside the manager's own
        // object. Null tells that they hang under the root that was passed in.
        manager.panelsHolder = layer.Exists() ? panels : null;
        // The emblem takes the style of the map chosen at build time, whereas notices and panels
        // are built for both maps.
        manager.tournamentEmblem = MainMenuEmblem(holder.Transform, VantorStyle.ForMap(World.MapType), manager);
        manager.noticeClassic = Notice(holder.Transform, VantorStyle.Classic, MapType.CLASSIC, manager);
        manager.noticeRoman = Notice(holder.Transform, VantorStyle.Roma, MapType.ROMA, manager);
        // The manager's emblem fields and its notice fields point at the same two objects, so
        // switching one also switches the other.
        manager.classicEmblem = manager.noticeClassic.SceneObject;
        manager.romanEmblem = manager.noticeRoman.SceneObject;
        // Each set hands out the size entry of its frame; both are collected in the size manager
        // just below, without which the frames would keep their provisional full-screen stretch.
        manager.classicPanels = PanelSet(panels.Transform, VantorStyle.Classic, MapType.CLASSIC, out var classicFrame);
        manager.romanPanels = PanelSet(panels.Transform, VantorStyle.Roma, MapType.ROMA, out var romanFrame);
        sizes.multiSizeComponents = [classicFrame, romanFrame];
        // ToList makes a separate list, so reward lists added to the panel set later would not
        // appear here. PanelSet must have run first, since it fills rewardLists.
        manager.classicoRecompensas = manager.classicPanels.rewardLists.ToList();
        // The home's notices at its edge, and the panels over it.
        manager.sideBars = [manager.noticeClassic.SceneObject, manager.noticeRoman.SceneObject];
        // PanelSet assigns panel on every path, which is why it can be taken as not null here.
        manager.screens = [manager.classicPanels.panel!, manager.romanPanels.panel!];
        // Both notices start hidden; which one is shown is left to the manager.
        manager.noticeClassic.SceneObject.SetActive(false);
        manager.noticeRoman.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The main menu's own tournament emblem under the header; the home's notice stands in for it,
    /// so the manager keeps it hidden. A tap opens the panel as the notice's does.
    /// </summary>
    // A trophy on a round face in a trim-coloured ring, the ring a button: the emblems' look.
    private static (Image Ring, Button Button) Medallion(Transform parent, VantorStyle style, string name, float ring, float face, float trophy)
    {
        var r = Controls.Image(parent, Sprite.Pill(), style.Trim, new Vector2(ring, ring), name);
        var f = Controls.Image(r.Transform, Sprite.Pill(), style.Theme.Surface, new Vector2(face, face), "Face");
        // Face and trophy are kept out of pointer hits, leaving the ring, which carries the
        // button, as the target.
        f.RaycastTarget = false;
        Controls.Image(f.Transform, TournamentArt.Trophy, style.Trim, new Vector2(trophy, trophy), "Trophy").RaycastTarget = false;
        var b = r.SceneObject.AddComponent<Button>();
        // The tints act on the ring's image, so pressing changes the rim while face and trophy
        // keep their colours.
        b.TargetGraphic = r;
        b.Colors = style.Theme.Tints;
        return (r, b);
    }

    public static SceneObject MainMenuEmblem(Transform parent, VantorStyle style, TournamentManager manager)
    {
        // A 120 ring behind a 104 face leaves a rim of (120 - 104) / 2 = 8 all round.
        var (ring, b) = Medallion(parent, style, "TournamentEmblem", 120, 104, 66);
        ring.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -150));
        // The same handler as on the notices, so both ways of opening the panel behave alike.
        b.OnClick.AddPersistentListener(manager.EmblemButton);
        return ring.SceneObject;
    }

    /// <summary>The home's notice: a trophy medallion, the phase and the countdown; a tap opens the panel.</summary>
    public static TournamentAviso Notice(Transform parent, VantorStyle style, MapType map, TournamentManager? manager)
    {
        // The whole card is the button; its medal is excluded from pointer hits so a tap there
        // counts for the card too.
        var card = Card(parent, style, NoticePrefix + (map == MapType.ROMA ? "Roma" : "Classic"), new Vector2(1, 0), new Vector2(-190, 78), new Vector2(500, 120));
        var notice = card.SceneObject.AddComponent<TournamentAviso>();
        var medal = Controls.Image(card.Transform, Sprite.Pill(), style.Trim, new Vector2(92, 92), "Medal");
        medal.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0));
        medal.RaycastTarget = false;
        var cup = Controls.Image(medal.Transform, TournamentArt.Trophy, style.Theme.Surface, new Vector2(62, 62), "Trophy");
        cup.RaycastTarget = false;
        notice.Tipo = Label(card.Transform, "", style.Theme.FontSmall, style.Trim, TextAnchor.MiddleLeft, "Tipo", new Vector2(124, 22), new Vector2(360, 40), bold: true, new Vector2(0, 0.5f));
        // With the pivot at the left edge, x = 124 is where the text begins, whatever the width of
        // its box. Tempo gets the same pivot, so both lines start flush beside the medal.
        notice.Tipo.RectTransform.Pivot = new Vector2(0, 0.5f);
        notice.Tempo = Label(card.Transform, "", style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleLeft, "Tempo", new Vector2(124, -20), new Vector2(360, 50), bold: true, new Vector2(0, 0.5f));
        notice.Tempo.RectTransform.Pivot = new Vector2(0, 0.5f);
        var b = card.SceneObject.AddComponent<Button>();
        b.TargetGraphic = card;
        b.Colors = style.Theme.Tints;
        notice.button = b;
        // Without a manager the notice is complete but its button has no listener from here; the
        // caller can reach it through notice.button.
        if (manager is not null) b.OnClick.AddPersistentListener(manager.EmblemButton);
        return notice;
    }

    /// <summary>One style's tournament panel: a dimmed screen with the framed panel and its screens.</summary>
    public static TournamentManagerData PanelSet(Transform parent, VantorStyle style, MapType map, out MultiSizeComponent frameSizes)
    {
        // The set object stays active and carries the data component, while the panel below it is
        // the part that gets switched. This keeps the component in reach when the panel is hidden.
        var set = Controls.Object(PanelSetPrefix + (map == MapType.ROMA ? "Roma" : "Classic"), parent, Vector2.Zero);
        set.RectTransform!.Stretch();
        var s = set.AddComponent<TournamentManagerData>();
        var panel = Controls.Object("TournamentPanel", set.Transform, Vector2.Zero);
        panel.RectTransform!.Stretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = UiTemplates.Dimming.WithAlpha(0.78f);
        s.panel = panel;
        // The frame takes its placement from the first size preset, applied by every state.
        var frame = Card(panel.Transform, style, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Provisional: the frame fills the panel until the size preset is applied.
        frame.RectTransform.Stretch();
        // An inactive object that serves purely as a measure: its rect, 1480 x 820 and 40 below
        // the middle, is the first entry of sizeOptions, whose values the frame takes over. Moving
        // or resizing the frame means changing this rect.
        var size0 = Controls.Object("FrameSize0", panel.Transform, FrameSize);
        size0.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40));
        size0.SetActive(false);
        // Handed out instead of registered here, because the size manager belongs to the caller,
        // which has one for both styles.
        frameSizes = new MultiSizeComponent { mainRect = frame.RectTransform, sizeOptions = [size0.RectTransform] };
        var bg = Controls.Object("Background", frame.Transform, Vector2.Zero).AddComponent<RawImage>();
        bg.RectTransform.Stretch();
        // 24 less in each direction than the frame, so the picture stays 12 inside its border on
        // every side.
        bg.RectTransform.SizeDelta = new Vector2(-24, -24);
        // At 12 percent opacity the background remains a faint tint behind the texts.
        bg.Color = Color.White.WithAlpha(0.12f);
        bg.RaycastTarget = false;
        s.background = bg;
        var f = frame.Transform;

        // The heading: trophy, kind and title line, the phase and its countdown, the close button.
        var head = Controls.Image(f, Sprite.Pill(), style.Trim, new Vector2(86, 86), "HeadMedal");
        head.RectTransform.Place(new Vector2(0, 1), new Vector2(36, -30));
        head.RaycastTarget = false;
        Controls.Image(head.Transform, TournamentArt.Trophy, style.Theme.Surface, new Vector2(58, 58), "Trophy").RaycastTarget = false;
        // Anything but ROMA is headed as classic, matching the naming of the set.
        string kind = map == MapType.ROMA ? TournamentManager.Keys.KindOther : TournamentManager.Keys.KindClassic;
        s.torneioTipo = Keyed(f, kind, style.Theme.FontBody, style.Trim, TextAnchor.MiddleLeft, "Kind", new Vector2(140, -52), new Vector2(560, 44), bold: true, new Vector2(0, 1));
        // The box holds two centred lines, the phase 20 above its middle and the countdown 16
        // below. It is stored as an object as well, so the box can be switched together with its
        // texts.
        var timer = Card(f, style, "Timer", new Vector2(1, 1), new Vector2(-130, -24), new Vector2(420, 96), inset: true);
        timer.RaycastTarget = false;
        s.timerSO = timer.SceneObject;
        s.trackText = Label(timer.Transform, "", style.Theme.FontSmall - 2, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Track", new Vector2(0, 20), new Vector2(400, 32), bold: true);
        s.trackTimer = Label(timer.Transform, "", style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Countdown", new Vector2(0, -16), new Vector2(400, 46), bold: true);
        var close = Controls.Object("BackButton", f, new Vector2(72, 72));
        close.RectTransform!.Place(new Vector2(1, 1), new Vector2(-30, -36));
        var closeFace = close.AddComponent<Image>();
        closeFace.Sprite = style.SecondaryButton;
        closeFace.Type = ImageType.Sliced;
        Controls.Image(close.Transform, BuiltinSprites.Cross, style.Theme.Text, new Vector2(34, 34), "Cross").RaycastTarget = false;
        s.backButton = close.AddComponent<Button>();
        s.backButton.TargetGraphic = closeFace;
        s.backButton.Colors = style.SecondaryTints;
        // Divides the heading from the screens: it lies 140 below the frame's top edge, and Screen
        // starts its area at about 160.
        var rule = Controls.Image(f, null, style.Trim.WithAlpha(0.5f), new Vector2(FrameSize.X - 80, 2), "Rule");
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140));
        rule.RaycastTarget = false;

        // Rewards fills the list passed to it, general list first and VIP list second;
        // BuildMainMenu reads it after this method returns.
        s.rewards = Rewards(f, style, s.rewardLists);
        s.plans = Plans(f, style);
        s.performance = Performance(f, style);
        s.ranking = RankingPanel(f, style, "Ranking", out s.rankingSwitchButton);
        // Built after the other screens, so that it comes over them instead of under them.
        s.rulesData = Rules(f, style);
        // Two fields name the one rules component; a change to one of them must be made to both.
        s.regulamentosData = s.rulesData;
        // Hidden at the end, when every part is in place; the set is returned closed.
        panel.SetActive(false);
        return s;
    }

    // The rewards: the title, the two lists behind their tabs, the rules, take part and back.
    private static TorneioRecompensasData Rewards(Transform frame, VantorStyle style, List<UITorneioRecompensas> lists)
    {
        var o = Screen(frame, "Rewards");
        var d = o.AddComponent<TorneioRecompensasData>();
        d.subscriptionTitle = Label(o.Transform, "", style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleLeft, "Title", new Vector2(0, -20), new Vector2(900, 56), bold: true, new Vector2(0, 1));
        // The pivot at the left edge makes the title grow to the right from x = 0, in line with
        // the screen's edge.
        d.subscriptionTitle.RectTransform.Pivot = new Vector2(0, 0.5f);
        // Lifted clear of the buttons: lower, the cards sat on them.
        RewardTabs(o.Transform, style, lists, new Vector2(0, 40));
        // The three buttons share the foot, measured from the middle: rules spans -470 to -130,
        // participate -110 to 290, back 330 to 590. That leaves gaps of 20 and 40, so a wider
        // button needs its neighbours moved.
        d.btnRegulamentos = Styled(o.Transform, style, false, Keys.Rules, "RulesButton", new Vector2(0.5f, 0), new Vector2(-300, 40), new Vector2(340, 80));
        d.btnParticipar = Styled(o.Transform, style, true, Keys.Participate, "ParticipateButton", new Vector2(0.5f, 0), new Vector2(90, 40), new Vector2(400, 80));
        d.btnVoltar = Styled(o.Transform, style, false, Keys.Back, "BackButton", new Vector2(0.5f, 0), new Vector2(460, 40), new Vector2(260, 80));
        return d;
    }

    /// <summary>The VIP and general reward lists under two tabs; the general list shows first.</summary>
    public static UITorneioClassicoRecompensas RewardTabs(Transform parent, VantorStyle style, List<UITorneioRecompensas> lists, Vector2 position, float width = 1360)
    {
        // The area is 420 high: the lists take the lower 330, and the remaining 90 hold the tabs,
        // which are 56 high.
        var area = Controls.Object("RewardTabs", parent, new Vector2(width, 420));
        area.RectTransform!.Place(new Vector2(0.5f, 0.5f), position);
        var geral = RewardList(area.Transform, style, "GeneralList", vip: false, width);
        var vip = RewardList(area.Transform, style, "VipList", vip: true, width);
        // The order is part of the result: index 0 is the general list, index 1 the VIP list.
        // Lists are appended, so a caller that passes a used list keeps its earlier entries in
        // front.
        lists.Add(geral);
        lists.Add(vip);
        var tabs = area.AddComponent<UITorneioClassicoRecompensas>();
        tabs.geralSO = geral.SceneObject;
        tabs.vipSO = vip.SceneObject;
        // Tabs 220 wide centred at -120 and 120 span -230 to -10 and 10 to 230, a gap of 20.
        tabs.geralBtn = Tab(area.Transform, style, Keys.General, "GeneralTab", new Vector2(-120, -10), out tabs.geralSelectedImg, out tabs.geralUnselectedImg);
        tabs.vipBtn = Tab(area.Transform, style, Keys.Vip, "VipTab", new Vector2(120, -10), out tabs.vipSelectedImg, out tabs.vipUnselectedImg);
        return tabs;
    }

    /// <summary>
    /// Both looks of the tab are built on top of each other and handed out, so that the tabs
    /// component can show one and hide the other. The caption is created after them and belongs to
    /// neither, so it stays visible over both.
    /// </summary>
    private static Button Tab(Transform parent, VantorStyle style, string key, string name, Vector2 position, out SceneObject selected, out SceneObject unselected)
    {
        var o = Controls.Object(name, parent, new Vector2(220, 56));
        o.RectTransform!.Place(new Vector2(0.5f, 1), position);
        var on = Controls.Image(o.Transform, style.TabSelected, Color.White, Vector2.Zero, "Selected");
        on.Type = ImageType.Sliced;
        on.RectTransform.Stretch();
        var off = Controls.Image(o.Transform, style.Tab, Color.White, Vector2.Zero, "Unselected");
        off.Type = ImageType.Sliced;
        off.RectTransform.Stretch();
        Keyed(o.Transform, key, style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Caption", Vector2.Zero, new Vector2(210, 50), bold: true);
        var b = o.AddComponent<Button>();
        // The tints act on the unselected look; the selected one keeps its plain colour.
        b.TargetGraphic = off;
        b.Colors = style.Theme.Tints;
        selected = on.SceneObject;
        unselected = off.SceneObject;
        return b;
    }

    private static UITorneioRecompensas RewardList(Transform parent, VantorStyle style, string name, bool vip, float width)
    {
        var o = Controls.Object(name, parent, new Vector2(width, 330));
        // Held inactive while the layout sets its fields: a list fills itself when it first shows.
        o.SetActive(false);
        // Sits on the foot of the area with its pivot at the bottom, so its height of 330 extends
        // upwards. The position is set again after the pivot, so the list ends exactly at the
        // foot.
        var ort = o.RectTransform!;
        ort.Place(new Vector2(0.5f, 0), Vector2.Zero);
        ort.Pivot = new Vector2(0.5f, 0);
        ort.AnchoredPosition = Vector2.Zero;
        var row = o.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // With expanding and size control all off, the cells keep their own 210 x 300 and the
        // group merely lines them up in the middle. Five cells, for instance, take 5 * 210 + 4 *
        // 18 = 1122 of the 1360 width.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        var list = o.AddComponent<UITorneioRecompensas>();
        // Tells the list which of the two reward kinds it shows; like BaseCell it must be set
        // before the list is activated.
        list.isVip = vip;
        list.BaseCell = RewardCell(o.Transform, style);
        // The general list is the tab on show.
        o.SetActive(!vip);
        return list;
    }

    /// <summary>
    /// Builds the one cell that a list gets as its BaseCell, already laid out and with default
    /// pictures. It hangs in the row itself, so copies placed beside it are lined up by the same
    /// layout group.
    /// </summary>
    private static SceneObject RewardCell(Transform parent, VantorStyle style)
    {
        var card = Card(parent, style, "RewardCell", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 300), inset: true);
        var cell = card.SceneObject.AddComponent<UITorneioRecompensaCell>();
        var badgeBox = Controls.Object("PosicaoBackground", card.Transform, new Vector2(56, 56));
        badgeBox.RectTransform!.Place(new Vector2(0, 1), new Vector2(12, -12));
        cell.PosicaoBackground = badgeBox.AddComponent<RawImage>();
        cell.PosicaoBackground.RaycastTarget = false;
        // Badge and prize start with the pictures from TournamentArt, so a cell has something to
        // show before it gets one of its own. The texture is shared by all cells: assign another
        // texture to change a cell, don't draw into this one.
        cell.PosicaoBackground.Texture = TournamentArt.Badge;
        var prizeBox = Controls.Object("RecompensaImage", card.Transform, new Vector2(110, 110));
        prizeBox.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 34));
        cell.RecompensaImage = prizeBox.AddComponent<RawImage>();
        cell.RecompensaImage.RaycastTarget = false;
        cell.RecompensaImage.Texture = TournamentArt.Prize;
        cell.RecompensasTxt = Label(card.Transform, "", style.Theme.FontSmall - 4, style.Theme.Text, TextAnchor.MiddleCenter, "RecompensasTxt", new Vector2(0, 14), new Vector2(190, 84), bold: true, new Vector2(0.5f, 0));
        // Prize names can be longer than the 190 wide box; wrapping breaks them into lines within
        // its height of 84.
        cell.RecompensasTxt.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return card.SceneObject;
    }

    // The plans: pay with energy, or buy the tournament's entry in the store.
    private static TorneioPlanosData Plans(Transform frame, VantorStyle style)
    {
        var o = Screen(frame, "Plans");
        var d = o.AddComponent<TorneioPlanosData>();
        Keyed(o.Transform, Keys.Plans, style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleCenter, "Title", new Vector2(0, -20), new Vector2(900, 56), bold: true, new Vector2(0.5f, 1));
        // The cards stand in a centred row: with the purchase card hidden the energy card stands alone in the middle.
        var row = Controls.Object("Cards", o.Transform, new Vector2(2 * 520 + 80, 480));
        // The row is 2 * 520 + 80 = 1120 wide, just enough for two cards with their spacing, and
        // lies within the 1420 wide screen.
        row.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 80;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The group positions the cards but must not resize them. The Vector2.Zero given to
        // PlanCard therefore has no say in where a card ends up.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // The null at the end leaves the description empty and hands its label out, as this text
        // is filled in at run time.
        d.subscribeByEnergyBtn = PlanCard(row.Transform, style, "EnergyCard", Vector2.Zero, HeaderArt.Bolt, Keys.EnergyPlan, out d.subscriptionByEnergyPriceTxt, out d.subByEnergyDescriptionTxt, null);
        // The purchase text is a fixed caption bound to its key, so its label is not kept; just
        // the price is filled in later.
        d.subscribeByCompraBtn = PlanCard(row.Transform, style, "PurchaseCard", Vector2.Zero, TournamentArt.Cart, Keys.PurchasePlan, out d.subcriptionByCompraPriceTxt, out _, Keys.PurchaseText);
        // Hidden from the start, so the purchase offer has to be switched on explicitly. The
        // lookup comes after the buttons have been assigned.
        if (d.CompraCard is { } card) card.SetActive(false);
        return d;
    }

    /// <summary>
    /// Returns the button and hands out the price and description labels, which are the parts that
    /// change. With a descriptionKey the description is a bound caption, with null an empty label.
    /// </summary>
    private static Button PlanCard(Transform parent, VantorStyle style, string name, Vector2 position, Sprite icon, string titleKey, out Text price, out Text description, string? descriptionKey)
    {
        var card = Card(parent, style, name, new Vector2(0.5f, 0.5f), position, new Vector2(520, 480), inset: true);
        var c = card.Transform;
        var plate = Controls.Image(c, Sprite.Pill(), style.Trim, new Vector2(96, 96), "Icon");
        plate.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -22));
        plate.RaycastTarget = false;
        Controls.Image(plate.Transform, icon, style.Theme.Surface, new Vector2(62, 62), "Glyph").RaycastTarget = false;
        Keyed(c, titleKey, style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Name", new Vector2(0, -128), new Vector2(480, 44), bold: true, new Vector2(0.5f, 1));
        price = Label(c, "", style.Theme.FontDisplay, style.Trim, TextAnchor.MiddleCenter, "Price", new Vector2(0, 20), new Vector2(480, 90), bold: true);
        description = descriptionKey is null
            ? Label(c, "", style.Theme.FontSmall - 2, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Description", new Vector2(0, -70), new Vector2(470, 60))
            : Keyed(c, descriptionKey, style.Theme.FontSmall - 2, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Description", new Vector2(0, -70), new Vector2(470, 60));
        // Applies to both kinds of description: the text breaks into lines inside its 470 wide box
        // instead of running past the card.
        description.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Card / Footer / Button: the card is the button's grandparent.
        var footer = Controls.Object("Footer", c, new Vector2(480, 90));
        // The footer must stay between card and button: without this level the button's
        // grandparent would be the row, and switching it would hide both cards.
        footer.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 18));
        var b = UiTemplates.StyledButton(footer.Transform, style, true, Keys.Choose, T(Keys.Choose), "SelectButton", new Vector2(340, 80));
        return b;
    }

    // The rules over the other screens: the long text, the accept toggle and the sign-up button.
    private static TorneioRegulamentosData Rules(Transform frame, VantorStyle style)
    {
        // Used in the main menu's frame and in the emblem's map panel, so size and placement have
        // to suit both parents. It is a card of its own over the screens, not one of the screens
        // made by Screen.
        var card = Card(frame, style, "Rules", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1200, 660));
        var o = card.SceneObject;
        // Switched off before the rules component is added further down, so the component starts
        // on an inactive object.
        o.SetActive(false);
        var c = card.Transform;
        Keyed(c, Keys.Rules, style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleCenter, "Title", new Vector2(0, -46), new Vector2(900, 56), bold: true, new Vector2(0.5f, 1));
        // The text window begins 160 below the card's top and leaves 176 at its foot: 660 - 160 -
        // 176 = 324 high. Changing the card's height of 660 means changing this sum too.
        var scroll = Controls.ScrollView(c, name: "Terms", theme: style.Theme);
        // Under the title (and the tournament's name on the emblem), ending above the toggle and the buttons of the foot.
        scroll.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(1100, 660 - 160 - 176));
        var content = scroll.Content!;
        // The fitter makes the content as high as the column prefers, which follows from the
        // wrapped text; that height is what gives the view something to scroll.
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(18, 18, 14, 14);
        column.ChildForceExpandHeight = false;
        var terms = UiTemplates.Label(content, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.UpperLeft, "TermsText");
        terms.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The terms label starts empty and is filled by this component from the text id, not by a
        // key binding.
        terms.SceneObject.AddComponent<LongTextSetLanguage>().textID = TermsText;
        var d = o.AddComponent<TorneioRegulamentosData>();
        var toggle = Controls.Toggle(c, T(Keys.Accept), name: "AcceptToggle", theme: style.Theme);
        // The toggle's caption runs to its right: it starts at the card's left, clear of the sign-up button.
        toggle.RectTransform.Place(new Vector2(0, 0), new Vector2(48, 78));
        // Looks up the toggle's caption by the child name "Label". The lookup is taken as never
        // null, so renaming that child in Controls.Toggle would make building the rules fail.
        UiTemplates.Bind(toggle.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!, Keys.Accept);
        d.toggle = toggle;
        // The toggle and the sign-up button are also stored as objects, so they can be switched
        // off where the rules are read without signing up, as before login.
        d.ToggleSO = toggle.SceneObject;
        d.inscreverBtn = Styled(c, style, true, Keys.SignUp, "SignUpButton", new Vector2(1, 0), new Vector2(-400, 70), new Vector2(300, 80));
        d.inscreverBtnSO = d.inscreverBtn.SceneObject;
        d.voltarBtn = Styled(c, style, false, Keys.Back, "BackButton", new Vector2(1, 0), new Vector2(-160, 70), new Vector2(220, 80));
        return d;
    }

    // The performance: the player's position and counts, play, withdraw and the rules.
    private static TorneioDesempenhoData Performance(Transform frame, VantorStyle style)
    {
        var o = Screen(frame, "Performance");
        var d = o.AddComponent<TorneioDesempenhoData>();
        d.performanceTitle = Label(o.Transform, "", style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleLeft, "Title", new Vector2(0, -20), new Vector2(900, 56), bold: true, new Vector2(0, 1));
        d.performanceTitle.RectTransform.Pivot = new Vector2(0, 0.5f);
        d.playerPosicao = Label(o.Transform, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleLeft, "Position", new Vector2(0, -80), new Vector2(900, 48), bold: true, new Vector2(0, 1));
        d.playerPosicao.RectTransform.Pivot = new Vector2(0, 0.5f);
        // Cards 300 wide at a step of 340 leave gaps of 40. The row runs from -660 to 660, 1320 in
        // all, which fits the 1420 wide screen. Wins and defeats differ in ink colour alone.
        d.playedMatchs = Stat(o.Transform, style, Keys.Played, new Vector2(-510, 40), style.Theme.Text);
        d.remainingMatchs = Stat(o.Transform, style, Keys.Remaining, new Vector2(-170, 40), style.Trim);
        d.victories = Stat(o.Transform, style, Keys.Wins, new Vector2(170, 40), style.Theme.Success);
        d.defeats = Stat(o.Transform, style, Keys.Defeats, new Vector2(510, 40), style.Theme.Danger);
        d.comecaEmTexto = Label(o.Transform, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleCenter, "StartsIn", new Vector2(0, 150), new Vector2(900, 48), bold: true, new Vector2(0.5f, 0));
        // The start notice shares the screen with the counts and the buttons, and stays hidden
        // until there is a start to announce.
        d.comecaEmTexto.SceneObject.SetActive(false);
        // Measured from the middle, the foot holds rules from -530 to -230, play from -200 to 200
        // and leave from 230 to 530, with gaps of 30.
        d.regulamentosBtn = Styled(o.Transform, style, false, Keys.Rules, "RulesButton", new Vector2(0.5f, 0), new Vector2(-380, 40), new Vector2(300, 80));
        var play = Styled(o.Transform, style, true, Keys.Play, "PlayButton", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 80));
        d.playRankedButton = play;
        // The play button has two captions in the same place: its own, found by the child name
        // "Caption", and the one for playing after an ad. They are stored as objects so one can be
        // exchanged for the other; showing both would print them over each other.
        d.playRankedButtonText1 = play.Transform.Find("Caption")!.SceneObject;
        var adCaption = Keyed(play.Transform, Keys.PlayAd, style.Theme.FontBody, style.OnAccent, TextAnchor.MiddleCenter, "CaptionAd", new Vector2(0, 3), new Vector2(380, 70), bold: true);
        // The ordinary caption is the one shown at first.
        adCaption.SceneObject.SetActive(false);
        d.playRankedButtonText2 = adCaption.SceneObject;
        // A dark layer with its own text, stretched over the whole button and created after the
        // captions, so it covers them when shown. The rounded corners use the theme's radius to
        // match the button's outline.
        var ban = Controls.Image(play.Transform, Sprite.RoundedRect(style.Theme.CornerRadius), Color.Black.WithAlpha(0.65f), Vector2.Zero, "BanPanel");
        ban.RectTransform.Stretch();
        ban.SceneObject.SetActive(false);
        d.playRankedBanPanel = ban.SceneObject;
        d.playRankedBanText = Label(ban.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "BanText", Vector2.Zero, new Vector2(380, 70), bold: true);
        d.abandonarTorneioButton = Styled(o.Transform, style, false, Keys.Leave, "LeaveButton", new Vector2(0.5f, 0), new Vector2(380, 40), new Vector2(300, 80));
        return d;
    }

    private static Text Stat(Transform parent, VantorStyle style, string key, Vector2 position, Color ink)
    {
        // The name is the part of the key after its last dot: "Tournament.Performance.Played"
        // gives "StatPlayed". A key without a dot gives -1 + 1 = 0 and so is used whole.
        var card = Card(parent, style, "Stat" + key[(key.LastIndexOf('.') + 1)..], new Vector2(0.5f, 0.5f), position, new Vector2(300, 220), inset: true);
        Keyed(card.Transform, key, style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Caption", new Vector2(0, -40), new Vector2(280, 40), bold: true, new Vector2(0.5f, 1));
        // Returns the number's label, not the card, as the number is what the component updates;
        // it reads "0" until then.
        return Label(card.Transform, "0", style.Theme.FontDisplay + 10, ink, TextAnchor.MiddleCenter, "Value", new Vector2(0, -20), new Vector2(280, 110), bold: true);
    }

    /// <summary>A ranking view: the title line, the five podium rows, the later rows in a scroll and the list switch.</summary>
    public static TorneioRankingData RankingPanel(Transform parent, VantorStyle style, string name, out Button switchButton, Vector2? size = null)
    {
        // Two forms: with a size the ranking is a card of its own, as on the emblem; without one
        // it is a screen inside the main menu's frame, which already has a border.
        var o = size is { } s ? Card(parent, style, name, new Vector2(0.5f, 0.5f), new Vector2(0, -20), s).SceneObject : Screen(parent, name);
        var area = o.Transform;
        // The contents go into inner in both forms. On a card this is an extra object that keeps
        // them off the border; on a screen it is the screen itself.
        var inner = size is null ? area : Controls.Object("Inner", area, Vector2.Zero).Transform;
        if (size is not null)
        {
            inner.SceneObject.RectTransform!.Stretch();
            // 30 free on each side: the 1480 x 800 card of the emblem leaves 1420 x 740 for the
            // contents.
            inner.SceneObject.RectTransform.SizeDelta = new Vector2(-60, -60);
        }
        // The rows are built inactive, so their own set-up runs once the panel shows.
        o.SetActive(false);
        var title = Label(inner, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "MainTitle", new Vector2(0, -20), new Vector2(900, 48), bold: true, new Vector2(0, 1));
        title.RectTransform.Pivot = new Vector2(0, 0.5f);
        var next = UiTemplates.StyledButton(inner, style, false, Keys.Switch, T(Keys.Switch), "NextButton", new Vector2(330, 64));
        next.RectTransform.Place(new Vector2(1, 1), new Vector2(-165, -20));
        // Two captions in the same place, "see general" and "see VIP", stored as objects so that
        // the ranking component can show the one that names the other list.
        var general = Keyed(next.Transform, Keys.SeeGeneral, style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "TitleGeneral", new Vector2(0, 3), new Vector2(310, 56), bold: true);
        var vip = Keyed(next.Transform, Keys.SeeVip, style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "TitleVip", new Vector2(0, 3), new Vector2(310, 56), bold: true);
        // The template's own caption is hidden, as it would lie under the other two. It is found
        // by the child name "Caption", which the template has to keep.
        next.Transform.Find("Caption")!.SceneObject.SetActive(false);
        var d = o.AddComponent<TorneioRankingData>();
        d.rankingMainTitle = title;
        d.nextBtn = next;
        d.rankingTitleGeneral = general.SceneObject;
        d.rankingTitleVip = vip.SceneObject;
        // The same button as d.nextBtn; the main menu's panel set keeps it as rankingSwitchButton,
        // while the emblem discards it.
        switchButton = next;

        // Podium: first place in the middle, raised; second and third beside it; fourth and fifth at the ends.
        float[] xs = [0, -270, 270, -520, 520];
        // Distances from the top, so -84 is highest. Cards 230 wide at 0, 270 and 520 leave gaps
        // of 40 and 20. The lowest cards end at 152 + 170 = 322; in the 620 high screen the scroll
        // begins at 620 - 260 = 360, so 38 remain between them.
        float[] ys = [-84, -112, -132, -152, -152];
        // Gold, silver and bronze tones for places one to three. SurfaceRaised for the last two is
        // a signal as well as a colour: PodiumPiece compares against it to choose the ink of the
        // position.
        Color[] medals = [style.Trim, new Color(0.78f, 0.8f, 0.84f), new Color(0.8f, 0.5f, 0.2f), style.Theme.SurfaceRaised, style.Theme.SurfaceRaised];
        // The arrays run by place, not from left to right, so rankingPodiumPieces[0] is first
        // place and index 4 is fifth.
        for (int i = 0; i < 5; i++)
            d.rankingPodiumPieces.Add(PodiumPiece(inner, style, i, new Vector2(xs[i], ys[i]), medals[i]));

        var scroll = Controls.ScrollView(inner, name: "Rows", theme: style.Theme);
        // Anchored along the foot: as wide as the parent through the anchors and the zero width
        // difference, 250 high, and starting 10 above the bottom edge.
        scroll.RectTransform.AnchorMin = new Vector2(0, 0);
        scroll.RectTransform.AnchorMax = new Vector2(1, 0);
        scroll.RectTransform.Pivot = new Vector2(0.5f, 0);
        scroll.RectTransform.SizeDelta = new Vector2(0, 250);
        scroll.RectTransform.AnchoredPosition = new Vector2(0, 10);
        var content = scroll.Content!;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ChildForceExpandHeight = false;
        // Rows keep their own height of 52; with the spacing of 4 each takes 56, so a little over
        // four rows fit the 250 high window and the rest is scrolled.
        column.ChildControlHeight = false;
        d.rankingPositionsPivot = content;
        // Created beside the scroll and not in its content, so the template is never laid out
        // among the real rows. It stays inactive, so a copy of it may have to be activated; the
        // rows belong under rankingPositionsPivot.
        var template = Row(inner, style);
        template.SetActive(false);
        d.rankingPositionsPieceTemplate = template;
        return d;
    }

    /// <summary>
    /// Builds one of the five fixed cards at the top. Unlike the rows they are not copied from a
    /// template, but they use the same piece component, so both are filled the same way.
    /// </summary>
    private static TournamentRankingPositionPiece PodiumPiece(Transform parent, VantorStyle style, int index, Vector2 position, Color medal)
    {
        var card = Card(parent, style, "Podium" + (index + 1), new Vector2(0.5f, 1), position, new Vector2(230, 170), inset: true);
        card.RectTransform.Pivot = new Vector2(0.5f, 1);
        var piece = card.SceneObject.AddComponent<TournamentRankingPositionPiece>();
        var b = card.SceneObject.AddComponent<Button>();
        b.TargetGraphic = card;
        b.Colors = style.Theme.Tints;
        // Places with a medal print their number in the medal's colour. The others are passed
        // SurfaceRaised, a surface colour, and get the trim colour for the number instead.
        piece.textPosition = Label(card.Transform, "", style.Theme.FontTitle, medal == style.Theme.SurfaceRaised ? style.Trim : medal, TextAnchor.MiddleLeft, "Position", new Vector2(16, -14), new Vector2(110, 56), bold: true, new Vector2(0, 1));
        // Layers from back to front: a 72 ring, a 62 face that leaves a rim of 5, a figure, and
        // the avatar on top.
        var ring = Controls.Image(card.Transform, Sprite.Pill(), medal, new Vector2(72, 72), "Medal");
        ring.RectTransform.Place(new Vector2(1, 1), new Vector2(-14, -12));
        ring.RaycastTarget = false;
        var face = Controls.Image(ring.Transform, Sprite.Pill(), style.Theme.Field, new Vector2(62, 62), "Face");
        face.RaycastTarget = false;
        Controls.Image(face.Transform, LobbyArt.Human, style.Theme.TextMuted, new Vector2(40, 40), "Placeholder").RaycastTarget = false;
        // Clear until a picture is set, so the figure beneath shows through for a player without
        // one. Setting a sprite also requires an opaque colour, or it would remain invisible.
        piece.imageAvatar = Controls.Image(face.Transform, null, Color.Clear, new Vector2(62, 62), "Avatar");
        piece.imageAvatar.RaycastTarget = false;
        piece.textName = Label(card.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Name", new Vector2(0, 44), new Vector2(214, 38), bold: true, new Vector2(0.5f, 0));
        piece.textPoints = Label(card.Transform, "", style.Theme.FontSmall - 4, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Points", new Vector2(0, 12), new Vector2(214, 30), pivotAnchor: new Vector2(0.5f, 0));
        // A hit area exactly over the name, with the same position and size. Its image is fully
        // transparent and is there to receive the tap. It starts inactive, so the name has no tap
        // of its own until the piece switches it on.
        var nameHit = Controls.Object("NameButton", card.Transform, new Vector2(214, 38));
        nameHit.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        var hit = nameHit.AddComponent<Image>();
        hit.Color = Color.Clear;
        piece.buttonOnNameBtn = nameHit.AddComponent<Button>();
        piece.buttonOnNameBtn.TargetGraphic = hit;
        nameHit.SetActive(false);
        var bubble = Card(card.Transform, style, "LongName", new Vector2(0, 0), new Vector2(8, -52), new Vector2(214, 48));
        bubble.RaycastTarget = false;
        piece.longNameContainer = bubble.RectTransform;
        // The box for the full name is 600 wide and may overflow, although the bubble is 214, so a
        // long name stays on one line. The bubble's rect is handed to the piece with it.
        piece.longNameTxt = Label(bubble.Transform, "", style.Theme.FontSmall - 4, style.Theme.Text, TextAnchor.MiddleCenter, "Text", Vector2.Zero, new Vector2(600, 40));
        piece.longNameTxt.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        piece.longNameTxt.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The full name starts hidden and is meant to appear on request.
        bubble.SceneObject.SetActive(false);
        return piece;
    }

    /// <summary>
    /// Builds the template for the places below the podium. It sets the piece's background, which
    /// the podium cards leave unset, and leaves out the name button and the long name bubble that
    /// they have.
    /// </summary>
    private static SceneObject Row(Transform parent, VantorStyle style)
    {
        var o = Controls.Object("RankingRow", parent, new Vector2(1300, 52));
        var piece = o.AddComponent<TournamentRankingPositionPiece>();
        var bg = o.AddComponent<Image>();
        bg.Sprite = Sprite.RoundedRect(8);
        bg.Color = style.Theme.SurfaceRaised.WithAlpha(0.7f);
        piece.background = bg;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = style.Theme.Tints;
        piece.textPosition = Label(o.Transform, "", style.Theme.FontSmall, style.Trim, TextAnchor.MiddleLeft, "Position", new Vector2(24, 0), new Vector2(120, 44), bold: true, new Vector2(0, 0.5f));
        // The left pivot makes the x values starting points: the position begins at 24, the name
        // at 210 and ends at 910.
        piece.textPosition.RectTransform.Pivot = new Vector2(0, 0.5f);
        // Clear like the podium's avatar, but with no figure behind it: a row without a picture
        // shows an empty gap between position and name.
        piece.imageAvatar = Controls.Image(o.Transform, null, Color.Clear, new Vector2(40, 40), "Avatar");
        piece.imageAvatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, 0));
        piece.imageAvatar.RaycastTarget = false;
        piece.textName = Label(o.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleLeft, "Name", new Vector2(210, 0), new Vector2(700, 44), bold: true, new Vector2(0, 0.5f));
        piece.textName.RectTransform.Pivot = new Vector2(0, 0.5f);
        piece.textPoints = Label(o.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleRight, "Points", new Vector2(-24, 0), new Vector2(240, 44), pivotAnchor: new Vector2(1, 0.5f));
        // The right pivot puts the end of the points 24 from the row's edge. In a 1300 wide row
        // they span 1036 to 1276, clear of the name, which ends at 910.
        piece.textPoints.RectTransform.Pivot = new Vector2(1, 0.5f);
        return o;
    }

    // ---------- Mode choice ----------

    /// <summary>
    /// The pre-login emblems of both maps at the map menu's top right, sharing one adapter of
    /// both maps' scroll, rules and ranking views, over an invisible outside button.
    /// </summary>
    public static void BuildModeChoice(Transform root, Transform menu, ChooseModeController controller)
    {
        // Created before the emblems under the same menu, so that it lies behind them. It starts
        // hidden, and the controller receives it to switch it along with the emblems.
        var background = Controls.Image(menu, Sprite.RoundedRect(VantorTheme.Ui.CornerRadius), Color.Black.WithAlpha(0.35f), new Vector2(300, 300), "TournamentBackground");
        background.RectTransform.Place(new Vector2(1, 1), new Vector2(-30, -24));
        background.RaycastTarget = false;
        background.SceneObject.SetActive(false);
        controller.tournamentBackground = background.SceneObject;

        // The order of creation in this overlay matters: dimming first, then the invisible button,
        // then the panels. A tap on a panel reaches the panel, and a tap beside it reaches the
        // button that closes it.
        var overlay = Controls.Object("TournamentEmblemPanels", root, Vector2.Zero);
        overlay.RectTransform!.Stretch();
        var fume = Controls.Image(overlay.Transform, null, UiTemplates.Dimming.WithAlpha(0.72f), Vector2.Zero, "FundoFume");
        fume.RectTransform.Stretch();
        fume.SceneObject.SetActive(false);
        // A button needs a graphic to receive taps, hence a full-size image without colour.
        // Tinting is switched off below, as a tint could make it visible.
        var outsideImage = Controls.Image(overlay.Transform, null, Color.Clear, Vector2.Zero, "InvisibleOutside");
        outsideImage.RectTransform.Stretch();
        var outside = outsideImage.SceneObject.AddComponent<Button>();
        outside.TargetGraphic = outsideImage;
        outside.UseColorTint = false;
        // While active it covers the whole root, so it has to be off whenever no view is open;
        // otherwise it would take the taps meant for the menu.
        outsideImage.SceneObject.SetActive(false);
        var adapterObject = Controls.Object("Adapter", overlay.Transform, Vector2.Zero);
        adapterObject.RectTransform!.Stretch();
        var adapter = adapterObject.AddComponent<EmblemaSecundaryDataAdapter>();
        adapter.classico = MapPanel(adapterObject.Transform, VantorStyle.Classic, MapType.CLASSIC, controller.classicoRecompensas, out adapter.classicoRanking);
        // RewardTabs needs a list to add to; the Roman one is not kept, whereas the classic lists
        // go to the controller's own list.
        adapter.romano = MapPanel(adapterObject.Transform, VantorStyle.Roma, MapType.ROMA, new List<UITorneioRecompensas>(), out adapter.romanoRanking);

        // Both emblems receive the same adapter, outside button and dimming. Each emblem's
        // component then picks its map's panel out of the adapter in SetTorneio.
        controller.tournamentEmblemClassico = Emblem(menu, VantorStyle.Classic, MapType.CLASSIC, adapter, outside, fume.SceneObject);
        controller.tournamentEmblemRoma = Emblem(menu, VantorStyle.Roma, MapType.ROMA, adapter, outside, fume.SceneObject);
    }

    private static SceneObject Emblem(Transform menu, VantorStyle style, MapType map, EmblemaSecundaryDataAdapter adapter, Button outside, SceneObject fume)
    {
        var o = Controls.Object(map == MapType.ROMA ? "TournamentEmblemRoma" : "TournamentEmblemClassico", menu, new Vector2(280, 280));
        o.AddComponent<Image>().Color = Color.Clear;
        o.RectTransform!.Place(new Vector2(1, 1), new Vector2(-40, -34));
        // The button sits on the 176 wide ring, not on the 280 box around it, so the texts below
        // do not open the panel.
        var (ring, b) = Medallion(o.Transform, style, "Ring", 176, 156, 96);
        ring.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4));
        var data = o.AddComponent<TorneioEmblemData>();
        data.tournamentTrackText = Label(o.Transform, "", style.Theme.FontSmall - 4, style.Trim, TextAnchor.MiddleCenter, "TrackText", new Vector2(0, 52), new Vector2(280, 34), bold: true, new Vector2(0.5f, 0));
        data.tournamentTimerRoma = Label(o.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Timer", new Vector2(0, 8), new Vector2(280, 44), bold: true, new Vector2(0.5f, 0));
        data.tournamentTrackText2 = Label(o.Transform, "", style.Theme.FontSmall - 4, style.Trim, TextAnchor.MiddleCenter, "TrackText2", new Vector2(0, 14), new Vector2(280, 72), bold: true, new Vector2(0.5f, 0));
        data.tournamentTrackText2.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The second text covers the place of the timer, over several lines, and is an alternative
        // to it; it starts hidden so the two don't overlap.
        data.tournamentTrackText2.SceneObject.SetActive(false);
        // Receives its references here but no tournament: the ring's button gets its handler when
        // SetTorneio is called with a classic or Roman one.
        var secondary = o.AddComponent<TorneioEmblemDataSecundario>();
        secondary.Adapter = adapter;
        secondary.button = b;
        secondary.invisibleOutsideBtn = outside;
        secondary.fundoFume = fume;
        // Starts hidden; the controller shows the emblem through the field it is stored in.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Builds one map's three views side by side under one object: scroll, rules and ranking.
    /// Scroll and rules are returned through the data component, and the ranking's component is
    /// handed out separately because the adapter keeps it in a field of its own.
    /// </summary>
    private static EmblemaSecundarioData MapPanel(Transform parent, VantorStyle style, MapType map, List<UITorneioRecompensas> lists, out TorneioRankingData ranking)
    {
        var o = Controls.Object(map == MapType.ROMA ? "Romano" : "Classico", parent, Vector2.Zero);
        o.RectTransform!.Stretch();
        var d = o.AddComponent<EmblemaSecundarioData>();

        // The scroll: a parchment card with the title, the rewards, the rules and participate.
        var scroll = Card(o.Transform, style, "Pergaminho", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 780));
        var sc = scroll.Transform;
        var medal = Controls.Image(sc, Sprite.Pill(), style.Trim, new Vector2(96, 96), "Medal");
        medal.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30));
        medal.RaycastTarget = false;
        Controls.Image(medal.Transform, TournamentArt.Trophy, style.Theme.Surface, new Vector2(62, 62), "Trophy").RaycastTarget = false;
        d.titulo = Label(sc, "", style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleCenter, "Titulo", new Vector2(0, -132), new Vector2(1100, 56), bold: true, new Vector2(0.5f, 1));
        Keyed(sc, Keys.Prizes, style.Theme.FontSmall, style.Trim, TextAnchor.MiddleCenter, "Prizes", new Vector2(0, -190), new Vector2(900, 36), bold: true, new Vector2(0.5f, 1));
        // Placed on the scroll card itself, so the object behind EmblemaSecundarioData.Recompensas
        // is the entire scroll.
        var rewards = scroll.SceneObject.AddComponent<TorneioRecompensasData>();
        // The title label is shared: SetTitulo and the rewards component write to the same text,
        // so the later one is what shows.
        rewards.subscriptionTitle = d.titulo;
        // 1300 wide instead of the default 1360, to stay within the 1400 wide card with 50 free on
        // each side.
        RewardTabs(sc, style, lists, new Vector2(0, -50), 1300);
        // Nearer the card's foot: higher, the buttons touched the reward cards.
        rewards.btnRegulamentos = Styled(sc, style, false, Keys.Rules, "RulesButton", new Vector2(0.5f, 0), new Vector2(-230, 36), new Vector2(340, 80));
        // Measured from the middle, rules spans -400 to -60 and participate 0 to 400. There is no
        // back button here; the cross in the corner closes the scroll.
        rewards.btnParticipar = Styled(sc, style, true, Keys.Participate, "ParticipateButton", new Vector2(0.5f, 0), new Vector2(200, 36), new Vector2(400, 80));
        var close = Controls.Object("ClosePergaminho", sc, new Vector2(72, 72));
        close.RectTransform!.Place(new Vector2(1, 1), new Vector2(-30, -30));
        var closeFace = close.AddComponent<Image>();
        closeFace.Sprite = style.SecondaryButton;
        closeFace.Type = ImageType.Sliced;
        Controls.Image(close.Transform, BuiltinSprites.Cross, style.Theme.Text, new Vector2(34, 34), "Cross").RaycastTarget = false;
        d.closePergaminhoBtn = close.AddComponent<Button>();
        d.closePergaminhoBtn.TargetGraphic = closeFace;
        d.closePergaminhoBtn.Colors = style.SecondaryTints;
        d.recompensasData = rewards;
        scroll.SceneObject.SetActive(false);

        // Built next to the scroll, not inside it, so hiding the scroll does not hide the rules;
        // the emblem's outside tap switches them off separately.
        d.regulamentosData = Rules(o.Transform, style);
        // Before signing in the rules say whose they are: the tournament on the emblem.
        var named = Label(d.regulamentosData.Transform, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleCenter, "TournamentName", new Vector2(0, -106), new Vector2(1000, 44), bold: true, new Vector2(0.5f, 1));
        // Fills the name line whenever it is enabled, so the rules show the name that is current
        // when they are opened.
        named.SceneObject.AddComponent<HelperRetrieveCurrentTournamentName>();
        var rankingView = Controls.Object("RankingView", o.Transform, Vector2.Zero);
        rankingView.RectTransform!.Stretch();
        ranking = RankingPanel(rankingView.Transform, style, "Ranking", out _, new Vector2(1480, 800));
        // RankingPanel returns its object inactive. It is switched on here and its parent off, so
        // the view is shown and hidden through d.ranking alone.
        ranking.SceneObject.SetActive(true);
        rankingView.SetActive(false);
        d.ranking = rankingView;
        return d;
    }
}

/// <summary>The tournament's pictures drawn once by code: trophy, cart, and the cells' fallback badge and prize.</summary>
internal static class TournamentArt
{
    /// <summary>
    /// Coordinates run downwards from the top: bowl from 18 to 80, stem from 76 to 98, foot from 96
    /// to 110. The parts overlap slightly so no gap shows between them. The handles at x 28 and 100
    /// mirror each other about the middle, 64. White lets each image colour the trophy with its own
    /// tint.
    /// </summary>
    private static readonly Lazy<Sprite> trophy = new(() => Sprite.Drawn("trophy", 128, 128, t =>
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(30, 18), new(98, 18), new(92, 58), new(64, 80), new(36, 58) }, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(28, 38), 14, 7, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(100, 38), 14, 7, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(56, 76, 16, 22), 3, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(36, 96, 56, 14), 5, Color.White);
    }));

    /// <summary>
    /// One line forms handle, side and basket, ending back at (36, 38) on the slanted side to close
    /// the basket. The wheels reach down to 102 + 10 = 112 and are drawn in the same white, for
    /// tinting.
    /// </summary>
    private static readonly Lazy<Sprite> cart = new(() => Sprite.Drawn("cart", 128, 128, t =>
    {
        ShapeRasterizer.StrokePolyline(t, [new(12, 24), new(30, 24), new(44, 82), new(100, 82), new(112, 38), new(36, 38)], 10, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(50, 102), 10, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(94, 102), 10, Color.White);
    }));

    /// <summary>
    /// A disc of radius 30 in a 64 wide picture keeps 2 free at the edge; the lighter ring inside
    /// it is drawn second, as it lies over the disc. Unlike the sprites these pictures carry their
    /// own colours.
    /// </summary>
    private static readonly Lazy<Texture2D> badge = new(() =>
    {
        var t = new Texture2D(64, 64) { Name = "tournament badge" };
        ShapeRasterizer.FillCircle(t, new Vector2(32, 32), 30, new Color(0.85f, 0.68f, 0.25f));
        ShapeRasterizer.StrokeCircle(t, new Vector2(32, 32), 24, 4, new Color(1f, 0.9f, 0.55f));
        return t;
    });

    /// <summary>
    /// A gift box drawn from back to front: box from y 34 to 86, a lid that is 4 wider on each
    /// side, then the ribbon over both. The ribbon runs from x 42 to 54 about the middle, 48, and
    /// ends at 24 + 62 = 86, level with the box.
    /// </summary>
    private static readonly Lazy<Texture2D> prize = new(() =>
    {
        var t = new Texture2D(96, 96) { Name = "tournament prize" };
        ShapeRasterizer.FillRoundedRect(t, new Rect(14, 34, 68, 52), 8, new Color(0.55f, 0.3f, 0.7f));
        ShapeRasterizer.FillRoundedRect(t, new Rect(10, 24, 76, 16), 5, new Color(0.7f, 0.42f, 0.85f));
        ShapeRasterizer.FillRoundedRect(t, new Rect(42, 24, 12, 62), 3, new Color(1f, 0.85f, 0.4f));
        return t;
    });

    /// <summary>
    /// Drawing happens at the first read, and later reads return the same object. A change to it
    /// would therefore show wherever the picture is used.
    /// </summary>
    public static Sprite Trophy => trophy.Value;
    public static Sprite Cart => cart.Value;
    public static Texture2D Badge => badge.Value;
    public static Texture2D Prize => prize.Value;
}
