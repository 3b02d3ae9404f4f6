/*
 * Builds a chat canvas in code and wires its parts into one ZoltChatPanel. BuildCanvas keeps the
 * holder inactive while it adds the backdrop, the sliding panel with its tabs and lists, the entry
 * menu and the templates, then activates it so that the components wake with their fields set. The
 * online flag decides the layout: online there are two tabs and an input, offline the log alone.
 * The row builders give each template's component references to its own texts and images, to be
 * filled in later. Once built, ScrolledAwayFade keeps itself up to date each frame.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Builds the game scene's chat canvas: the side panel that slides in from the left with its
/// tab on the right edge, the chat and log tabs, the entry menu, and the templates of the chat
/// entries and log rows. Sizes are for the 1920×1080 reference canvas.
/// </summary>
public static class ChatUi
{
    public const float PanelWidth = 620;
    public const float PanelHeight = 740;
    public const float ShownX = 5;
    /// <summary>
    /// Left edge of the closed panel. With a width of 620 its right edge lies at x 4, so a 4-unit
    /// sliver and the tab attached there stay on screen. Change it together with PanelWidth.
    /// </summary>
    public const float HiddenX = -616;
    public const float RowHeight = 64;

    [TextKey]
    public static class Keys
    {
        public const string ChatTab = "GameClassic.Chat.Tab.Chat";
        public const string LogTab = "GameClassic.Chat.Tab.Log";
        public const string Placeholder = "GameClassic.Chat.Placeholder";
        public const string Send = "GameClassic.Chat.Send";
        public const string Profile = "GameClassic.Chat.Profile";
        public const string Mute = "GameClassic.Chat.Mute";
    }

    /// <summary>A chat canvas (online or offline) holding one <see cref="ZoltChatPanel"/>.</summary>
    public static ZoltChatPanel BuildCanvas(string name, bool online, Transform? parent = null, int sortingOrder = 20)
    {
        var canvas = Controls.Canvas(name, sortingOrder, parent);
        canvas.SceneObject.AddComponent<FitNarrowScreens>();
        var style = VantorStyle.Current;
        var theme = style.Theme;
        var root = canvas.Transform;

        // Built inactive so that the panel wakes with every field set.
        var holder = Controls.Object("ChatPanel", root, Vector2.Zero);
        holder.RectTransform!.Stretch();
        holder.SetActive(false);
        var panel = holder.AddComponent<ZoltChatPanel>();
        // Set before BuildTab and BuildTabs, which read it, and before the holder is activated,
        // since Awake subscribes by it.
        panel.isOnlineChat = online;

        // Added before the panel, so it lies behind it and catches the clicks that miss it.
        var backdrop = Controls.Image(holder.Transform, null, UiTemplates.Dimming.WithAlpha(0.35f), Vector2.Zero, "Backdrop");
        backdrop.RectTransform.Stretch();
        var backdropButton = backdrop.SceneObject.AddComponent<Button>();
        // A tint on hover or press would make the whole dimmed screen flicker.
        backdropButton.UseColorTint = false;
        backdropButton.OnClick.AddPersistentListener(panel.OnClickBackdrop);
        panel.backdropButton = backdrop.SceneObject;

        var slide = Controls.Image(holder.Transform, style.Panel, Color.White, new Vector2(PanelWidth, PanelHeight), "Panel");
        slide.Type = ImageType.Sliced;
        var srt = slide.RectTransform;
        srt.Place(new Vector2(0, 0.5f), new Vector2(HiddenX, 10));
        panel.chatPanel = srt;
        // Both positions repeat the y of 10 used in Place above; a different value would make the
        // panel jump vertically when it slides.
        panel.chatShowingPosition = new Vector3(ShownX, 10, 0);
        panel.chatHidenPosition = new Vector3(HiddenX, 10, 0);

        BuildTab(slide.Transform, style, panel);
        BuildTabs(slide.Transform, style, panel);

        // The chat tab: entries above, the input and its send button below. Offline there is no
        // one to send to (a message only ever comes back from the game server), so no input.
        var chatRoll = Controls.Object("ChatRoll", slide.Transform, Vector2.Zero);
        Body(chatRoll.RectTransform!);
        // Online the list stops 92 above the bottom: the input is 68 high and starts at 8, so it
        // ends at 76 and leaves a gap of 16.
        var chatList = List(chatRoll.Transform, theme, bottom: online ? 92 : 0);
        panel.containerChat = chatList;
        if (online)
        {
            var input = Controls.InputField(chatRoll.Transform, "", theme: theme);
            // The body is 620 - 64 = 556 wide. The input takes 396 of it and the send button 136
            // from the right, which leaves 24 between them.
            input.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 8), new Vector2(PanelWidth - 64 - 160, 68));
            input.CharacterLimit = 140;
            // In the body font the placeholder ran past the box; the entries above are small too.
            if (input.Placeholder is Text ph)
            {
                ph.FontSize = theme.FontSmall;
                UiTemplates.Bind(ph, Keys.Placeholder);
            }
            if (input.TextComponent is { } typed) typed.FontSize = theme.FontSmall;
            panel.inputField = input;
            var send = UiTemplates.StyledButton(chatRoll.Transform, style, primary: true, Keys.Send, "Enviar", "ButtonSend", new Vector2(136, 68));
            send.RectTransform.Place(new Vector2(1, 0), new Vector2(0, 8));
            send.OnClick.AddPersistentListener(panel.OnClickSend);
        }
        panel.chatRoll = chatRoll;

        var logRoll = Controls.Object("LogRoll", slide.Transform, Vector2.Zero);
        Body(logRoll.RectTransform!);
        panel.container = List(logRoll.Transform, theme, bottom: 0);
        panel.logRoll = logRoll;
        // The log is the tab an offline match needs; the chat tab starts shown online.
        panel.isChatActive = online;
        chatRoll.SetActive(online);
        logRoll.SetActive(!online);

        // Added after the sliding panel, so the menu is drawn over the entries it belongs to.
        BuildMenu(holder.Transform, style);
        BuildTemplates(panel, style);
        // Runs the delayed Awake calls: the chat menu looks up its panel and then hides itself,
        // which needs everything above in place.
        holder.SetActive(true);
        return panel;
    }

    private static void Body(RectTransform rt)
    {
        // Stretched anchors make SizeDelta a difference from the parent: 740 - 142 = 598 high and
        // 556 wide. Moving the centre down by 39 turns the equal margins of 71 into 110 above, for
        // the tabs, and 32 below.
        rt.Stretch();
        rt.SizeDelta = new Vector2(-64, -(110 + 32));
        rt.AnchoredPosition = new Vector2(0, -(110 - 32) / 2f);
    }

    // A clipped, scrolling column; returns its content.
    private static Transform List(Transform parent, UiTheme theme, float bottom)
    {
        var scroll = Controls.ScrollView(parent, theme: theme);
        var rt = scroll.RectTransform;
        rt.Stretch();
        // Shortens the list by bottom and raises its centre by half of that, so the top edge stays
        // put. In a body 598 high, 92 gives a list of 506 whose lower edge lies at 92.
        rt.SizeDelta = new Vector2(0, -bottom);
        rt.AnchoredPosition = new Vector2(0, bottom / 2);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.Spacing = 6;
        // The column takes each row's height from its preferred height, and the fitter below grows
        // the content to match. Without that pair the scroll range would not follow the number of
        // rows.
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Rows scrolled out at the top fade into the field instead of ending in a cut line.
        var fade = Controls.Image(scroll.Transform, TopFade.Value, theme.Field, Vector2.Zero, "FadeTop");
        // The fade covers the topmost entries, which must still receive their clicks.
        fade.RaycastTarget = false;
        var frt = fade.RectTransform;
        frt.AnchorMin = new Vector2(0, 1);
        frt.AnchorMax = new Vector2(1, 1);
        frt.Pivot = new Vector2(0.5f, 1);
        // Sixteen narrower and 8 lower than the scroll view, which leaves a margin of 8 at the
        // left, right and top.
        frt.SizeDelta = new Vector2(-16, FadeHeight);
        frt.AnchoredPosition = new Vector2(0, -8);
        fade.SceneObject.AddComponent<ScrolledAwayFade>().scroll = scroll;
        return content;
    }

    public const float FadeHeight = 36;

    // Opaque at the top row of pixels, clear at the bottom; the field's colour tints it.
    private static readonly Lazy<Sprite> TopFade = new(() => Sprite.Drawn("log top fade", 4, 32, t =>
    {
        // Alpha falls in even steps: row 0 gives 1, row 16 of 32 gives 1 - 16/31, about 0.48, and
        // row 31 gives 0. The cast to float prevents an integer division that would leave all rows
        // but the last opaque.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, Color.White.WithAlpha(1 - y / (float)(t.Height - 1)));
    }));

    // The tab on the panel's right edge, with the arrow and the two marks.
    private static void BuildTab(Transform slide, VantorStyle style, ZoltChatPanel panel)
    {
        var tab = Controls.Image(slide, style.Panel, Color.White, new Vector2(84, 210), "Tab");
        tab.Type = ImageType.Sliced;
        tab.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0));
        // Set after Place to hang the tab outwards from its left edge. It starts 10 inside the
        // panel and sticks out 74, so with the panel closed it covers x -6 to 78.
        tab.RectTransform.Pivot = new Vector2(0, 0.5f);
        // What the tab opens, told by an icon and a caption read upward: the log offline, the chat online.
        bool online = panel.isOnlineChat;
        var icon = Controls.Image(tab.Transform, online ? MatchArt.Chat : MatchArt.Log, style.Theme.Text, new Vector2(30, 30), "Icon");
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(6, 74);
        var caption = UiTemplates.Label(tab.Transform, online ? "Chat" : "Registro", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Caption", bold: true);
        caption.RaycastTarget = false;
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Replaces the theme size passed above, so that the word fits the tab's length.
        caption.FontSize = 20;
        // The quarter turn below swaps the sides: the 96 by 30 box stands 96 tall around y -57 and
        // covers -105 to -9, the lower half of a tab 210 high.
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(6, -57), new Vector2(96, 30));
        caption.RectTransform.LocalRotation = MathUtil.Euler(new Vector3(0, 0, 90));
        UiTemplates.Bind(caption, online ? Keys.ChatTab : Keys.LogTab);
        var arrow = Controls.Image(tab.Transform, BuiltinSprites.ChevronDown, style.Trim, new Vector2(52, 52), "Seta");
        arrow.RaycastTarget = false;
        arrow.RectTransform.AnchoredPosition = new Vector2(6, 18);
        // The chevron points right while closed; the open panel flips it to point back.
        arrow.RectTransform.LocalRotation = MathUtil.Euler(new Vector3(0, 0, ZoltChatPanel.ClosedArrowAngle));
        panel.seta = arrow.RectTransform;

        // A fully clear image still takes clicks, so this is an invisible button over the whole
        // tab. Its twin below covers the same area, and the pair starts with just the opening one
        // active, to match the closed panel.
        var open = Controls.Image(tab.Transform, null, Color.Clear, Vector2.Zero, "OpenButton");
        open.RectTransform.Stretch();
        open.SceneObject.AddComponent<Button>().OnClick.AddPersistentListener(panel.OnClickOpenPanel);
        panel.openButton = open.SceneObject;
        var close = Controls.Image(tab.Transform, null, Color.Clear, Vector2.Zero, "CloseButton");
        close.RectTransform.Stretch();
        close.SceneObject.AddComponent<Button>().OnClick.AddPersistentListener(panel.OnClickClosePanel);
        close.SceneObject.SetActive(false);
        panel.closeButton = close.SceneObject;

        var drag = tab.SceneObject.AddComponent<DragChat>();
        // The cast holds because slide is the transform of a UI image, which has a RectTransform.
        drag.panel = (RectTransform)slide;
        drag.zoltChatPanel = panel;
        // Dragging is given the same limits as the closed and open positions set in BuildCanvas,
        // so both ways of moving the panel end in the same places.
        drag.minX = HiddenX;
        drag.maxX = ShownX;

        // The marks sit at the right corners of the tab, the part still visible when the panel is
        // closed: unread at the top, your turn at the bottom.
        var unread = Controls.Image(tab.Transform, Sprite.Pill(), style.Theme.Danger, new Vector2(26, 26), "Unread");
        unread.RaycastTarget = false;
        unread.RectTransform.Place(new Vector2(1, 1), new Vector2(-4, -8));
        panel.notificationAlertRect = unread.RectTransform;
        var turn = Controls.Image(tab.Transform, Sprite.Pill(), style.Trim, new Vector2(26, 26), "YourTurn");
        turn.RaycastTarget = false;
        turn.RectTransform.Place(new Vector2(1, 0), new Vector2(-4, 8));
        panel.isYourTurnAlertPanel = turn.RectTransform;
    }

    private static void BuildTabs(Transform slide, VantorStyle style, ZoltChatPanel panel)
    {
        // Two tabs share 620 less side margins of 32 and a gap of 12, so each is 272 wide. The
        // chat covers 32 to 304 and the log 316 to 588.
        float w = (PanelWidth - 64 - 12) / 2;
        (Image bg, Text label) Tab(string name, string key, string caption, float x, Action click)
        {
            var img = Controls.Image(slide, style.Tab, Color.White, new Vector2(w, 70), name);
            img.Type = ImageType.Sliced;
            // The tab ends 26 + 70 = 96 below the panel's top, 14 above the body, which starts at
            // 110.
            img.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -26));
            img.SceneObject.AddComponent<Button>().OnClick.AddPersistentListener(click);
            var label = UiTemplates.Label(img.Transform, caption, style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Label", bold: true);
            label.RectTransform.Stretch();
            UiTemplates.Bind(label, key);
            return (img, label);
        }
        bool online = panel.isOnlineChat;
        var (log, logLabel) = Tab("BtLog", Keys.LogTab, "Registro", online ? 32 + w + 12 : 32, panel.OnClickBtLog);
        panel.btLog = log;
        panel.logBtText = logLabel;
        // Both pairs use the same two sprites; ShowTab reads them on the classic map.
        panel.buttonChatOn = panel.buttonLogOn = style.TabSelected;
        panel.buttonChatOff = panel.buttonLogOff = style.Tab;
        // The first look is set here because ShowTab runs on a change of tab, not at start.
        log.Sprite = online ? style.Tab : style.TabSelected;
        // Offline no one reads or writes the chat: the log alone heads the panel, across its width.
        if (!online)
        {
            // btChat and chatBtText stay null from here on, which ShowTab allows for. A click on
            // the lone log tab does nothing, as isChatActive is already false.
            log.RectTransform.SizeDelta = new Vector2(PanelWidth - 64, 70);
            return;
        }
        var (chat, chatLabel) = Tab("BtChat", Keys.ChatTab, "Chat", 32, panel.OnClickBtChat);
        panel.btChat = chat;
        panel.chatBtText = chatLabel;
        chat.Sprite = style.TabSelected;
    }

    private static void BuildMenu(Transform parent, VantorStyle style)
    {
        var menu = Controls.Image(parent, style.Panel, Color.White, new Vector2(300, 210), "ChatButtons");
        menu.Type = ImageType.Sliced;
        // The holder is still inactive, so the menu's Awake waits until BuildCanvas has finished.
        var buttons = menu.SceneObject.AddComponent<ChatButtons>();
        var name = UiTemplates.Label(menu.Transform, "", style.Theme.FontSmall, style.Trim, TextAnchor.MiddleCenter, "Name", bold: true);
        // Measured from the menu's top, the name takes 14 to 54, the profile button 62 to 120 and
        // the mute button 132 to 190 of its 210. Another button would need a taller menu.
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(270, 40));
        buttons.nameText = name;
        var profile = UiTemplates.StyledButton(menu.Transform, style, primary: false, Keys.Profile, "Perfil", "BtPerfil", new Vector2(250, 58));
        profile.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -62));
        profile.OnClick.AddPersistentListener(buttons.OnClickPerfil);
        var mute = UiTemplates.StyledButton(menu.Transform, style, primary: false, Keys.Mute, "Silenciar", "BtSilenciar", new Vector2(250, 58));
        mute.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -132));
        mute.OnClick.AddPersistentListener(buttons.OnClickSilenciar);
        buttons.btSilenciar = mute;
        var icon = Controls.Image(mute.Transform, BuiltinSprites.Cross, style.Theme.Text, new Vector2(28, 28), "Icon");
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 3));
        // The cross is a starting picture; ChatButtons.Show picks the sprite again for each
        // sender.
        buttons.btSilenciarImage = icon;
        buttons.muted = BuiltinSprites.Cross;
        buttons.unmuted = BuiltinSprites.Checkmark;
    }

    // ---------- Templates ----------

    private static void BuildTemplates(ZoltChatPanel panel, VantorStyle style)
    {
        var theme = style.Theme;
        // The three entry templates share one structure and differ in background alone: raised
        // surface, outline colour, or none for the log.
        panel.chatTemplate = ChatEntry("ChatEntry", theme, theme.SurfaceRaised.WithAlpha(0.6f));
        panel.chatTemplateLocal = ChatEntry("ChatEntryLocal", theme, theme.Outline.WithAlpha(0.55f));
        panel.chatTemplateLog = ChatEntry("ChatEntryLog", theme, Color.Clear);
        panel.newTurnLogTemplate = NewTurnRow(theme);
        panel.fortifyLogTemplate = FortifyRow(theme);
        panel.moveLogTemplate = MoveRow(theme);
        panel.cardLogTemplate = CardRow(theme);
        panel.attackLogTemplate = AttackRow(theme);
        panel.disconnectLogTemplate = PresenceRow("DisconnectLog", theme, returned: false);
        panel.reconnectLogTemplate = PresenceRow("ReconnectLog", theme, returned: true);
    }

    private static SceneObject ChatEntry(string name, UiTheme theme, Color background)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(0, 40);
        // Added before the text so that it is drawn behind it.
        var bg = Controls.Image(o.Transform, theme.Rounded, background, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        var text = Controls.Label(o.Transform, "", theme.FontSmall, theme.Text, TextAnchor.UpperLeft, "Text", theme);
        Controls.Fill(text.RectTransform, 12, 6);
        // With the text out of the way, clicks land on the background, which covers the whole
        // entry.
        text.RaycastTarget = false;
        var log = o.AddComponent<ChatLog>();
        log.chatText = text;
        // The entry is as tall as its text.
        var fit = o.AddComponent<VerticalLayoutGroup>();
        fit.Padding = new RectOffset(12, 12, 8, 8);
        fit.ChildControlHeight = true;
        fit.ChildForceExpandHeight = false;
        // The layout group would otherwise stack the background with the text as a second item;
        // ignoring layout leaves it stretched over the entry.
        bg.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var button = o.AddComponent<Button>();
        button.UseColorTint = false;
        button.OnClick.AddPersistentListener(log.OnClickMessage);
        return o;
    }

    private static SceneObject Row(string name, UiTheme theme, out Transform body)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(0, RowHeight);
        // The list's column sets heights from preferred ones, so SizeDelta alone would not hold
        // the row at this height.
        o.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var bg = o.AddComponent<Image>();
        bg.Sprite = theme.Rounded;
        bg.Color = theme.SurfaceRaised.WithAlpha(0.55f);
        bg.RaycastTarget = false;
        body = o.Transform;
        return o;
    }

    // Left-aligned texts are placed from the row's left edge, right-aligned ones from its right edge.
    private static Text RowText(Transform row, UiTheme theme, string name, float x, float width, TextAnchor anchor, bool bold = false, Color? color = null)
    {
        var t = Controls.Label(row, "", theme.FontSmall, color ?? theme.Text, anchor, name, theme);
        // x is the distance from whichever edge the text is anchored to: 14 puts a left-aligned
        // box 14 in from the left, and a right-aligned one is placed at -14 from the right.
        bool right = anchor == TextAnchor.MiddleRight;
        t.RectTransform.Place(new Vector2(right ? 1 : 0, 0.5f), new Vector2(right ? -x : x, 0), new Vector2(width, RowHeight - 8));
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Long names shrink from the theme's small size down to 16 before they run out of room.
        t.AutoSize = true;
        t.AutoSizeMin = 16;
        t.AutoSizeMax = theme.FontSmall;
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }

    private static Image RowIcon(Transform row, Sprite sprite, Color color, float x, float size = 34, string name = "Icon")
    {
        var i = Controls.Image(row, sprite, color, new Vector2(size, size), name);
        i.RaycastTarget = false;
        // x is the icon's left edge. The usual icon of 34 at 14 ends at 48, which leaves 12 before
        // the texts that start at 60.
        i.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0));
        return i;
    }

    private static SceneObject NewTurnRow(UiTheme theme)
    {
        // Built without Row, since a turn divider has no background and is lower than the other
        // rows.
        var o = SceneObject.CreateTemplate("NewTurnLog", rect: true);
        o.RectTransform!.SizeDelta = new Vector2(0, 46);
        o.AddComponent<LayoutElement>().PreferredHeight = 46;
        var row = o.AddComponent<NewTurnLog>();
        var left = Controls.Image(o.Transform, Sprite.Pill(), Color.White, new Vector2(130, 4), "LineLeft");
        left.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0));
        var right = Controls.Image(o.Transform, Sprite.Pill(), Color.White, new Vector2(130, 4), "LineRight");
        right.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        var name = Controls.Label(o.Transform, "", theme.FontSmall, theme.Text, TextAnchor.MiddleCenter, "PlayerName", theme);
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44));
        name.FontStyle = FontStyle.Bold;
        name.AutoSize = true;
        name.AutoSizeMin = 16;
        name.AutoSizeMax = theme.FontSmall;
        row.lineLeft = left;
        row.lineRight = right;
        row.playerName = name;
        return o;
    }

    private static SceneObject FortifyRow(UiTheme theme)
    {
        var o = Row("FortifyLog", theme, out var body);
        var row = o.AddComponent<FortifyLog>();
        RowIcon(body, MatchArt.Soldier, theme.Success, 14);
        row.territory = RowText(body, theme, "Territory", 60, 250, TextAnchor.MiddleLeft, bold: true);
        row.army = RowText(body, theme, "Army", 14, 180, TextAnchor.MiddleRight, color: theme.Success);
        return o;
    }

    private static SceneObject MoveRow(UiTheme theme)
    {
        var o = Row("MoveLog", theme, out var body);
        var row = o.AddComponent<MoveLog>();
        // The parts follow from the left: origin 14 to 214, arrow 218 to 252, target 258 to 448.
        // The army count is measured from the right edge instead.
        row.territory = RowText(body, theme, "Territory", 14, 200, TextAnchor.MiddleLeft, bold: true);
        var arrow = RowIcon(body, BuiltinSprites.ChevronDown, theme.Link, 218, 34, "Arrow");
        // Turned about its own centre, so it stays inside the row.
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // RowIcon placed the left edge at 218; with the pivot in the middle, 218 + 34 / 2 = 235
        // keeps the arrow in the same spot.
        arrow.RectTransform.AnchoredPosition = new Vector2(235, 0);
        // A quarter turn anticlockwise makes the downward chevron point right, from origin to
        // target.
        arrow.RectTransform.LocalRotation = MathUtil.Euler(new Vector3(0, 0, 90));
        row.territoryTarget = RowText(body, theme, "TerritoryTarget", 258, 190, TextAnchor.MiddleLeft, bold: true);
        row.amountArmy = RowText(body, theme, "AmountArmy", 14, 50, TextAnchor.MiddleRight, color: theme.Link);
        return o;
    }

    private static SceneObject CardRow(UiTheme theme)
    {
        var o = Row("CardLog", theme, out var body);
        var row = o.AddComponent<CardLog>();
        RowIcon(body, MatchArt.Card, theme.Accent, 14);
        row.playerName = RowText(body, theme, "PlayerName", 60, 250, TextAnchor.MiddleLeft, bold: true);
        row.amountCard = RowText(body, theme, "AmountCard", 14, 180, TextAnchor.MiddleRight, color: theme.Accent);
        return o;
    }

    private static SceneObject PresenceRow(string name, UiTheme theme, bool returned)
    {
        var o = Row(name, theme, out var body);
        var icon = RowIcon(body, MatchArt.Plug, returned ? theme.Success : theme.Danger, 14);
        var player = RowText(body, theme, "PlayerName", 60, 230, TextAnchor.MiddleLeft, bold: true);
        // The flag picks the component as well as the colour. ReconnectLog also receives the icon
        // and the text, while DisconnectLog is given the player's name alone.
        if (returned)
        {
            var row = o.AddComponent<ReconnectLog>();
            row.playerName = player;
            row.icon = icon;
            row.text = RowText(body, theme, "Text", 14, 210, TextAnchor.MiddleRight, color: theme.Success);
            UiTemplates.Bind(row.text, ZoltChatPanel.Returned);
        }
        else
        {
            var row = o.AddComponent<DisconnectLog>();
            row.playerName = player;
            var text = RowText(body, theme, "Text", 14, 210, TextAnchor.MiddleRight, color: theme.Danger);
            UiTemplates.Bind(text, ZoltChatPanel.Dropped);
        }
        return o;
    }

    /// <summary>
    /// Each side's name and dice share one ink, so the colour tells whose dice they are.
    /// </summary>
    private static readonly Color AttackInk = new(0.93f, 0.36f, 0.3f);
    private static readonly Color DefenceInk = new(0.98f, 0.84f, 0.42f);

    private static SceneObject AttackRow(UiTheme theme)
    {
        var o = SceneObject.CreateTemplate("AttackLog", rect: true);
        // The names take 6 to 46 from the top. The dice, 42 high and 10 above the bottom, take 52
        // to 94, so the two lines stay 6 apart.
        const float h = 104;
        o.RectTransform!.SizeDelta = new Vector2(0, h);
        o.AddComponent<LayoutElement>().PreferredHeight = h;
        var bg = o.AddComponent<Image>();
        bg.Sprite = theme.Rounded;
        bg.Color = theme.SurfaceRaised.WithAlpha(0.55f);
        bg.RaycastTarget = false;
        var row = o.AddComponent<AttackLog>();
        // The component holds all six faces, so a result can be shown by swapping the sprite of a
        // die image.
        row.dice1 = MatchArt.Dice(1);
        row.dice2 = MatchArt.Dice(2);
        row.dice3 = MatchArt.Dice(3);
        row.dice4 = MatchArt.Dice(4);
        row.dice5 = MatchArt.Dice(5);
        row.dice6 = MatchArt.Dice(6);

        Text Name(string n, float x, TextAnchor a, Color c)
        {
            var t = Controls.Label(o.Transform, "", theme.FontSmall, c, a, n, theme);
            bool right = a == TextAnchor.MiddleRight;
            // As in RowText, a right-aligned name is measured from the right edge, but here the
            // boxes hang from the row's top.
            t.RectTransform.Place(new Vector2(right ? 1 : 0, 1), new Vector2(right ? -x : x, -6), new Vector2(220, 40));
            t.FontStyle = FontStyle.Bold;
            t.AutoSize = true;
            t.AutoSizeMin = 16;
            t.AutoSizeMax = theme.FontSmall;
            return t;
        }
        row.attackOrigin = Name("AttackOrigin", 14, TextAnchor.MiddleLeft, AttackInk);
        row.attackTarget = Name("AttackTarget", 14, TextAnchor.MiddleRight, DefenceInk);
        var vs = Controls.Label(o.Transform, "×", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "Versus", theme);
        vs.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(40, 40));
        for (int i = 0; i < 3; i++)
        {
            // Attack dice start at 14, 64 and 114 from the left.
            row.attackDicesImage.Add(DieImage(o.Transform, 14 + i * 50, AttackInk, "AttackDice" + (i + 1)));
            // The order is reversed to -114, -64 and -14 from the right edge, so index 0 is the
            // leftmost die on both sides.
            row.defDicesImage.Add(DieImage(o.Transform, -(14 + (2 - i) * 50), DefenceInk, "DefDice" + (i + 1)));
        }
        row.starAttack = Controls.Image(o.Transform, MatchArt.Star, theme.Accent, new Vector2(38, 38), "StarAttack");
        // The third die ends at 114 + 42 = 156, so the star at 168 stands 12 beyond it; the
        // defender's star mirrors this from the right.
        row.starAttack.RectTransform.Place(new Vector2(0, 0), new Vector2(168, 12));
        row.starDef = Controls.Image(o.Transform, MatchArt.Star, theme.Accent, new Vector2(38, 38), "StarDef");
        row.starDef.RectTransform.Place(new Vector2(1, 0), new Vector2(-168, 12));
        row.starAttack.RaycastTarget = row.starDef.RaycastTarget = false;
        return o;
    }

    private static Image DieImage(Transform row, float x, Color tint, string name)
    {
        // Face 1 is a starting picture until a result is filled in.
        var i = Controls.Image(row, MatchArt.Dice(1), tint, new Vector2(42, 42), name);
        i.RaycastTarget = false;
        // A negative x is measured from the right edge.
        i.RectTransform.Place(new Vector2(x < 0 ? 1 : 0, 0), new Vector2(x, 10));
        return i;
    }
}

/// <summary>Shows the list's top fade only while rows lie scrolled away above the view.</summary>
public sealed class ScrolledAwayFade : MyDebugableComponent
{
    /// <summary>
    /// Assigned just after the component is added; until then LateUpdate returns and leaves the
    /// image as it is.
    /// </summary>
    public ScrollRect? scroll;

    protected override void LateUpdate()
    {
        if (!scroll.Exists() || scroll!.Content is not { } content || scroll.Viewport is not { } view) return;
        // One unit of tolerance keeps rounding from switching the fade on. With the view's top at
        // 800, content reaching 800.6 counts as not scrolled, and 830 does.
        bool hidden = RectUtil.WorldBounds(content).YMax > RectUtil.WorldBounds(view).YMax + 1;
        // Switches the image and not its object, because an inactive object would get no
        // LateUpdate and could not bring the fade back. It is written just when the state changes.
        if (GetComponent<Image>() is { } image && image.Enabled != hidden) image.Enabled = hidden;
    }
}
