/*
 * Builds the clan windows as templates in code and swaps the clan window's content at run time.
 * Register files the styled windows under names ending in Classic or Roma, each with a factory
 * that creates the objects, places them and hands them to the controllers. Factories load further
 * windows with their own suffix, so the style holds from screen to screen. ClanV2HomePanel watches
 * GlobalsClan.ClanV2 and instantiates the home or the no-clan screen, while ClanV2ChatToggle keeps
 * chat and requests from covering the same column together. Register must run before these names
 * are loaded.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using static Models;

namespace Vantor;

/// <summary>
/// The action set's windows in both map styles, built by code: the clan root
/// "Clan/ClanInstanceNew", its clan window (home or the shared no-clan screen), the home with
/// its members, requests and chat, the four editors, creation, the clan list, the join popup and
/// the header's clan-request popup.
/// </summary>
public static class ClanV2Templates
{
    /// <summary>
    /// Taken from the resolver, so the registered name and the resolver's path stay the same.
    /// </summary>
    public const string Root = NewClanResolver.ResourcePath;
    /// <summary>
    /// Registered without a style suffix, because the panel picks the style when it builds its
    /// content. The names from Home to HeaderRequests are bases, registered only with Classic or
    /// Roma appended, as in ClanV2HomeRoma.
    /// </summary>
    public const string HomePanel = "ClanV2HomePanel";
    public const string Home = "ClanV2Home";
    public const string EditName = "ClanV2EditName";
    public const string EditMotto = "ClanV2EditMotto";
    public const string EditMotd = "ClanV2EditMotd";
    public const string EditBadge = "ClanV2EditBadge";
    public const string Create = "ClanV2Create";
    public const string Search = "ClanV2Search";
    public const string Join = "ClanV2Join";
    public const string HeaderRequests = "ClanHeaderRequests";

    /// <summary>
    /// Ids of the translated texts. The builders pass each one together with a Portuguese caption,
    /// so a new key needs both at its place of use.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string HighRanking = "Clan.V2.Section.High";
        public const string Members = "Clan.V2.Section.Members";
        public const string Recruits = "Clan.V2.Section.Recruits";
        public const string Promote = "Clan.V2.Promote";
        public const string Demote = "Clan.V2.Demote";
        public const string Kick = "Clan.V2.Kick";
        public const string Accept = "Clan.V2.Accept";
        public const string Deny = "Clan.V2.Deny";
        public const string Cancel = "Clan.V2.Cancel";
        public const string Profile = "Clan.V2.Profile";
        public const string OpenRequests = "Clan.V2.OpenRequests";
        public const string CloseRequests = "Clan.V2.CloseRequests";
        public const string Chat = "Clan.V2.Chat";
        public const string Send = "Clan.V2.Send";
        public const string ChatTitle = "Clan.V2.ChatTitle";
        public const string RequestsTitle = "Clan.V2.RequestsTitle";
        public const string Name = "Clan.V2.Name";
        public const string Tag = "Clan.V2.Tag";
        public const string HeaderTitle = "Clan.V2.HeaderTitle";
    }

    /// <summary>
    /// Default height of a list row. It has to hold the 52 high buttons made by Wrapped and the
    /// player card, which is built 4 lower than the row, at 72.
    /// </summary>
    public const float RowHeight = 76;

    /// <summary>
    /// Registers the templates once: Root marks that this was done, so a repeated call returns at
    /// once. The entries are factories, and a window's r.Load calls run inside them, so the windows
    /// may be registered in any order.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        if (r.HasTemplate(Root)) return;
        ClanTemplates.Register(r);
        r.RegisterTemplate(Root, () => RootTemplate(r));
        r.RegisterTemplate(HomePanel, () => Panel(r));
        // Each pass has its own suffix and style for the lambdas to capture, so a Roma factory
        // keeps building Roma. Nine windows in two styles give eighteen entries.
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            r.RegisterTemplate(Home + suffix, () => HomeScreen(Home + suffix, style, r, suffix));
            r.RegisterTemplate(EditName + suffix, () => NameEditor(EditName + suffix, style));
            r.RegisterTemplate(EditMotto + suffix, () => TextEditor<ClanV2EditMotto>(EditMotto + suffix, style, ClanTemplates.Keys.EditMottoTitle));
            r.RegisterTemplate(EditMotd + suffix, () => TextEditor<ClanV2EditMsg>(EditMotd + suffix, style, ClanTemplates.Keys.EditMotdTitle));
            r.RegisterTemplate(EditBadge + suffix, () => BadgeEditor(EditBadge + suffix, style));
            r.RegisterTemplate(Create + suffix, () => CreateScreen(Create + suffix, style, r, suffix));
            r.RegisterTemplate(Search + suffix, () => SearchScreen(Search + suffix, style, r, suffix));
            r.RegisterTemplate(Join + suffix, () => JoinPopup(Join + suffix, style));
            r.RegisterTemplate(HeaderRequests + suffix, () => HeaderPopup(HeaderRequests + suffix, style));
        }
    }

    /// <summary>The header's step to its clan-request popup in the map's style.</summary>
    public static NavigationDefinition HeaderNavigation(Zolt.MapType map, ResourceRegistry r)
    {
        // Lets the header ask for its popup before anything else has registered the templates;
        // later calls end at the check for Root.
        Register(r);
        // Maps other than ROMA get the Classic popup. It opens as a Menu, the type that the
        // popup's own close button closes.
        return Open(r.Load<SceneObject>(HeaderRequests + (map == Zolt.MapType.ROMA ? "Roma" : "Classic")), WindowType.Menu);
    }

    private static NavigationDefinition Open(SceneObject? window, WindowType type) => ClanTemplates.Open(window, type);

    private static NavigationDefinition Close(WindowType type) => ClanTemplates.Close(type);

    private static SceneObject RootTemplate(ResourceRegistry r) => ClanTemplates.RootTemplate(r, Root, Search, Create, HomePanel);

    /// <summary>
    /// The panel gets a loader instead of finished screens, since it learns only at run time
    /// whether the player has a clan and which style is in use.
    /// </summary>
    private static SceneObject Panel(ResourceRegistry r)
    {
        var o = SceneObject.CreateTemplate(HomePanel, rect: true);
        o.RectTransform!.Stretch();
        o.AddComponent<ClanV2HomePanel>().Templates = name => r.Load<SceneObject>(name);
        return o;
    }

    // ---- Parts ----

    private static (SceneObject Card, Button Close, Text Title) Card(string name, VantorStyle style, Vector2 size, string titleKey, string title)
    {
        // The title text is returned because the home reuses it for the clan's name. The close
        // button gets no action here: callers wire it with Closes or hand it to a controller.
        var o = UiTemplates.TitledCard(name, style, size, titleKey, title, -34, -100, out var t);
        var button = UiTemplates.CloseButton(o.Transform, style, 24, trimCross: true);
        return (o, button, t);
    }

    /// <summary>
    /// Makes a close button close one window type, which must be the type its card is opened as.
    /// The home is a Panel; creation, search and the header popup are Menus; the join popup is a
    /// SubMenu.
    /// </summary>
    private static void Closes(Button b, WindowType type)
    {
        var step = Close(type);
        b.OnClick.AddPersistentListener(() => PanelsService.Instance?.Process(step));
    }

    /// <summary>
    /// Builds a styled button and places it by an anchor and an offset from it. A null height falls
    /// back to the theme's control height; the smaller buttons beside text pass 48.
    /// </summary>
    private static Button Action(Transform parent, VantorStyle style, bool primary, string key, string caption, string name, Vector2 anchor, Vector2 at, float width = 260, float? height = null)
    {
        var b = UiTemplates.StyledButton(parent, style, primary, key, caption, name, new Vector2(width, height ?? style.Theme.ControlHeight));
        b.RectTransform.Place(anchor, at);
        return b;
    }

    /// <summary>
    /// Creates an empty label for a controller to fill later. Without a font size it takes the
    /// theme's body size.
    /// </summary>
    private static Text Line(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 at, Vector2 size, float? font = null, bool muted = false,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UiTemplates.Label(parent, "", font ?? style.Theme.FontBody, muted ? style.Theme.TextMuted : style.Theme.Text, align, name, bold);
        t.RectTransform.Place(anchor, at, size);
        return t;
    }


    // A framed list that scrolls: its content stacks its children top down.
    private static (SceneObject Frame, Transform Content) List(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 at, Vector2 size, float spacing = 6)
    {
        var scroll = Controls.ScrollView(parent, name: name, theme: style.Theme);
        scroll.RectTransform.Place(anchor, at, size);
        var back = scroll.GetComponent<Image>()!;
        back.Sprite = style.Inset;
        back.Type = ImageType.Sliced;
        back.Color = Color.White;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = new RectOffset(8, 8, 8, 8);
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The layout only positions the children and leaves their size alone, so whoever adds a
        // row must give it a width and height.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        // The content grows with its rows, which gives the view something to scroll. Three rows of
        // 76 with spacing 6 and padding 8 need 3 * 76 + 2 * 6 + 16 = 256.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (scroll.SceneObject, content.Transform);
    }

    /// <summary>
    /// Makes a row that carries its own size, as List doesn't size its children. The sliced face
    /// lets one sprite serve different widths without stretching its border.
    /// </summary>
    private static SceneObject Row(Transform parent, VantorStyle style, string name, float width, float height = RowHeight)
    {
        var o = Controls.Object(name, parent, new Vector2(width, height));
        var face = o.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        face.Color = style.Theme.Surface;
        return o;
    }

    /// <summary>
    /// Centres a button in a wrapper of the same size, which is placed x from the row's right edge
    /// at half its height. Member slots receive both objects; the request rows take only the
    /// button.
    /// </summary>
    private static (SceneObject Wrapper, Button Button) Wrapped(Transform parent, VantorStyle style, string key, string caption, string name, float x, float width)
    {
        var wrapper = Controls.Object(name + "Wrapper", parent, new Vector2(width, 52));
        wrapper.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(x, 0));
        var b = UiTemplates.StyledButton(wrapper.Transform, style, false, key, caption, name, new Vector2(width, 52));
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Three to a row: the smaller caption leaves each its margin.
        if (b.GetComponentInChildren<Text>() is { } label) label.FontSize = style.Theme.FontSmall;
        return (wrapper, b);
    }

    /// <summary>
    /// Only the width is chosen by the caller; the height is the theme's control height, which the
    /// length counters beside the fields use too.
    /// </summary>
    private static InputField Field(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 at, float width)
    {
        var f = Controls.InputField(parent, "", ContentType.Standard, name, style.Theme);
        f.RectTransform.SizeDelta = new Vector2(width, style.Theme.ControlHeight);
        f.RectTransform.Place(anchor, at);
        return f;
    }

    // ---- The home ----

    private static SceneObject HomeScreen(string name, VantorStyle style, ResourceRegistry r, string suffix)
    {
        var size = new Vector2(1560, 860);
        // Key and title are empty because this text is handed to the profile as nameTxt.
        var (card, closeButton, title) = Card(name, style, size, "", "");
        Closes(closeButton, WindowType.Panel);
        var t = card.Transform;
        var left = new Vector2(0, 1);
        var home = card.AddComponent<ClanHomeControllerV2>();
        // The holder only carries the navigation steps and has nothing to show, so it is switched
        // off. ClanHomeControllerV2 reaches the component through closeNav.
        var navHolder = Controls.Object("CloseNav", t, Vector2.Zero);
        var nav = navHolder.AddComponent<NavigationComponent>();
        // Closed and opened again: the clan window then shows what the player's clan now is.
        nav.NavigationActions = [Close(WindowType.Panel), Open(r.Load<SceneObject>(HomePanel), WindowType.Panel)];
        navHolder.SetActive(false);
        home.closeNav = nav;

        var profile = card.AddComponent<ClanV2Profile>();
        profile.nameTxt = title;
        var badge = ClanWidgets.Badge(t, style, 110, withTexts: true, "Badge");
        badge.SceneObject.RectTransform!.Place(left, new Vector2(50, -130));
        profile.badge = badge;
        profile.editNameBtn = Action(t, style, false, ClanTemplates.Keys.Edit, "Editar", "EditNameButton", left, new Vector2(50, -256), 150, 48);

        UiTemplates.Caption(t, style, ClanTemplates.Keys.Motto, "Lema", left, new Vector2(50, -326), new Vector2(300, 32));
        // The edit buttons keep a margin from the members' column on the right.
        profile.mottoTxt = Line(t, style, "Motto", left, new Vector2(50, -360), new Vector2(490, 44));
        // The button runs from 556 to 696, while the right column begins at 1560 - 40 - 780 = 740.
        // A longer text line or a wider button has to stay within that.
        profile.editMottoBtn = Action(t, style, false, ClanTemplates.Keys.Edit, "Editar", "EditMottoButton", left, new Vector2(556, -358), 140, 48);
        UiTemplates.Caption(t, style, ClanTemplates.Keys.Motd, "Mensagem do dia", left, new Vector2(50, -420), new Vector2(300, 32));
        profile.motdTxt = Line(t, style, "Motd", left, new Vector2(50, -454), new Vector2(490, 70), style.Theme.FontSmall);
        // Lets a long message break into several lines inside its 490 by 70 box.
        profile.motdTxt.HorizontalOverflow = HorizontalWrapMode.Wrap;
        profile.editMotdBtn = Action(t, style, false, ClanTemplates.Keys.Edit, "Editar", "EditMotdButton", left, new Vector2(556, -452), 140, 48);

        UiTemplates.Caption(t, style, ClanTemplates.Keys.Members, "Membros", left, new Vector2(50, -552), new Vector2(200, 32));
        profile.memberTxt = Line(t, style, "MembersCount", left, new Vector2(50, -586), new Vector2(200, 44), bold: true);
        UiTemplates.Caption(t, style, ClanTemplates.Keys.Requests, "Pedidos", left, new Vector2(300, -552), new Vector2(200, 32));
        profile.numberRequestsTxt = Line(t, style, "RequestsCount", left, new Vector2(300, -586), new Vector2(90, 44), bold: true);
        profile.openRequestBtn = Action(t, style, false, Keys.OpenRequests, "Ver pedidos", "OpenRequestsButton", left, new Vector2(400, -584), 250, 48);
        // Has the same place and size as the open button, so only one of the two may be visible at
        // a time. Each caption names the view its click leads to.
        profile.closeRequestBtn = Action(t, style, false, Keys.CloseRequests, "Ver membros", "CloseRequestsButton", left, new Vector2(400, -584), 250, 48);

        profile.leaveClanBtn = Action(t, style, false, ClanTemplates.Keys.Leave, "Sair do clã", "LeaveClanButton", new Vector2(0, 0), new Vector2(50, 44), 280);
        var chatButton = Action(t, style, true, Keys.Chat, "Chat do clã", "ChatButton", new Vector2(0, 0), new Vector2(360, 44), 280);
        home.chatButton = chatButton.SceneObject;

        // The editors load with the home's suffix and open as SubMenus, the type their own close
        // steps name.
        profile.openMottoNav = Open(r.Load<SceneObject>(EditMotto + suffix), WindowType.SubMenu);
        profile.openMotdNav = Open(r.Load<SceneObject>(EditMotd + suffix), WindowType.SubMenu);
        profile.openEditNameNav = Open(r.Load<SceneObject>(EditName + suffix), WindowType.SubMenu);

        // The right column: the members, with the requests or the chat over them.
        var columnSize = new Vector2(780, 680);
        // The three views of the column share one place and size. Later siblings lie over earlier
        // ones, so the members must be built before the requests and the chat.
        var columnAt = new Vector2(-40, -130);
        var members = MembersList(t, style, columnAt, columnSize);
        var requests = RequestsPanel(t, style, columnAt, columnSize);
        // Requests and chat both start hidden, which leaves the members as the first view.
        requests.SetActive(false);
        profile.pnlRequests = requests;
        var chat = ChatPanel(t, style, columnAt, columnSize);
        chat.SetActive(false);
        var toggle = chatButton.SceneObject.AddComponent<ClanV2ChatToggle>();
        toggle.chatPanel = chat;
        toggle.profile = profile;
        chatButton.OnClick.AddPersistentListener(toggle.Toggle);
        // Opening the requests has to hide the chat, which was built later and would cover them.
        // The reverse case, chat opened over requests, is handled in Toggle.
        profile.openRequestBtn.OnClick.AddPersistentListener(toggle.Hide);
        _ = members;
        return card;
    }

    /// <summary>
    /// Puts three sections into one scrolling list. Children stack in the order they are created,
    /// so the order of the Section calls is the order on screen, each caption directly above its
    /// row. Rows are 780 - 40 = 740 wide, which leaves room for the list's padding.
    /// </summary>
    private static SceneObject MembersList(Transform t, VantorStyle style, Vector2 at, Vector2 size)
    {
        var (frame, content) = List(t, style, "Members", new Vector2(1, 1), at, size);
        var list = frame.AddComponent<ClansHomeMembers>();
        float width = size.X - 40;
        ClanMemberSlotV2 Section(string key, string fallback, string slotName)
        {
            var caption = UiTemplates.Label(content, fallback, style.Theme.FontSmall, style.Trim, TextAnchor.MiddleLeft, slotName + "Caption", bold: true);
            caption.RectTransform.SizeDelta = new Vector2(width, 40);
            UiTemplates.Bind(caption, key);
            return MemberRow(content, style, slotName, width);
        }
        list.slotHighRanking = Section(Keys.HighRanking, "Alto escalão", "SlotHighRanking");
        list.slotMembers = Section(Keys.Members, "Membros", "SlotMembers");
        list.slotRecruits = Section(Keys.Recruits, "Recrutas", "SlotRecruits");
        return frame;
    }

    private static ClanMemberSlotV2 MemberRow(Transform parent, VantorStyle style, string name, float width)
    {
        var o = Row(parent, style, name, width);
        var slot = o.AddComponent<ClanMemberSlotV2>();
        // The card takes what the buttons leave: 740 - 490 = 250. The buttons are offset by 10,
        // 170 and 330 from the right; steps of 160 at a width of 144 leave gaps of 16.
        slot.playerWidget = ClanWidgets.PlayerCard(o.Transform, style, width - 490, RowHeight - 4);
        slot.playerWidget.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(4, 0));
        (slot.kickBtnWrapper, slot.kickBtn) = Wrapped(o.Transform, style, Keys.Kick, "Expulsar", "KickButton", -10, 144);
        (slot.demoteBtnWrapper, slot.demoteBtn) = Wrapped(o.Transform, style, Keys.Demote, "Rebaixar", "DemoteButton", -170, 144);
        (slot.promoteBtnWrapper, slot.promoteBtn) = Wrapped(o.Transform, style, Keys.Promote, "Promover", "PromoteButton", -330, 144);
        return slot;
    }

    /// <summary>
    /// Covers the members' column when shown. The inner list starts 64 below the top, under the
    /// heading, and is 680 - 80 = 600 high, so 16 remain at the bottom.
    /// </summary>
    private static SceneObject RequestsPanel(Transform t, VantorStyle style, Vector2 at, Vector2 size)
    {
        var o = Controls.Object("RequestsPanel", t, size);
        o.RectTransform!.Place(new Vector2(1, 1), at);
        var face = o.AddComponent<Image>();
        face.Sprite = style.Panel;
        face.Type = ImageType.Sliced;
        var p = o.AddComponent<ClanV2RequestsController>();
        UiTemplates.Caption(o.Transform, style, Keys.RequestsTitle, "Pedidos e convites", new Vector2(0, 1), new Vector2(24, -14), new Vector2(400, 40));
        p.numberRequestsTxt = Line(o.Transform, style, "NumberRequests", new Vector2(1, 1), new Vector2(-24, -14), new Vector2(120, 40), bold: true, align: TextAnchor.MiddleRight);
        var (_, content) = List(o.Transform, style, "RequestList", new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(size.X - 30, size.Y - 80));
        p.content = content;
        // The sample row stands in the same content its copies go to, and ClanV2RequestsController
        // hides it in Awake. It is 780 - 70 = 710 wide inside a list of 750.
        p.item = RequestRow(content, style, size.X - 70).SceneObject;
        return o;
    }

    /// <summary>A row of the clan's received requests: the player card, then accept, deny or cancel, and the profile.</summary>
    public static ClanRequestItemList RequestRow(Transform parent, VantorStyle style, float width)
    {
        var o = Row(parent, style, "RequestItem", width);
        var row = o.AddComponent<ClanRequestItemList>();
        // In a row of 710 the card is 710 - 490 = 220 wide. The buttons are 150 wide in steps of
        // 158, which leaves gaps of 8.
        row.PlayerWidget = ClanWidgets.PlayerCard(o.Transform, style, width - 490, RowHeight - 4);
        row.PlayerWidget.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(4, 0));
        // A request carries no picture: the avatar shows only once one is loaded.
        if (row.PlayerWidget.PlayerIcon is { } icon) icon.SceneObject.SetActive(false);
        row.ButtonProfile = Wrapped(o.Transform, style, Keys.Profile, "Perfil", "ButtonProfile", -10, 150).Button.SceneObject;
        row.ButtonDeny = Wrapped(o.Transform, style, Keys.Deny, "Recusar", "ButtonDeny", -168, 150).Button.SceneObject;
        row.ButtonAccept = Wrapped(o.Transform, style, Keys.Accept, "Aceitar", "ButtonAccept", -326, 150).Button.SceneObject;
        // Stands at the same offset as the deny button, so a row should show only one of the two.
        // Moving one means moving the other.
        row.ButtonCancel = Wrapped(o.Transform, style, Keys.Cancel, "Cancelar", "ButtonCancel", -168, 150).Button.SceneObject;
        return row;
    }

    /// <summary>
    /// Stacks the log above the input. The log starts at 64 and is 680 - 160 = 520 high, so it ends
    /// at 584 and leaves 96 for the field and the send button.
    /// </summary>
    private static SceneObject ChatPanel(Transform t, VantorStyle style, Vector2 at, Vector2 size)
    {
        var o = Controls.Object("ChatPanel", t, size);
        o.RectTransform!.Place(new Vector2(1, 1), at);
        var face = o.AddComponent<Image>();
        face.Sprite = style.Panel;
        face.Type = ImageType.Sliced;
        var chat = o.AddComponent<ClanV2Chat>();
        UiTemplates.Caption(o.Transform, style, Keys.ChatTitle, "Chat do clã", new Vector2(0, 1), new Vector2(24, -14), new Vector2(400, 40));
        var (_, content) = List(o.Transform, style, "ChatLog", new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(size.X - 30, size.Y - 160), 2);
        // Template for the chat lines, kept inside the log's content. It needs a size of its own,
        // since the list doesn't set one, and it wraps at 780 - 70 = 710.
        var line = UiTemplates.Label(content, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleLeft, "ChatLine");
        line.RectTransform.SizeDelta = new Vector2(size.X - 70, 36);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        chat.chatMessageTemplate = line.SceneObject;
        // The field starts at 20 and is 780 - 250 = 530 wide, so it ends at 550. The send button
        // begins at 780 - 20 - 190 = 570.
        chat.inputField = Field(o.Transform, style, "ChatInput", new Vector2(0, 0), new Vector2(20, 24), size.X - 250);
        chat.inputField.CharacterLimit = 200;
        chat.sendButton = Action(o.Transform, style, true, Keys.Send, "Enviar", "SendButton", new Vector2(1, 0), new Vector2(-20, 24), 190);
        return o;
    }

    // ---- Editors ----

    private static SceneObject NameEditor(string name, VantorStyle style)
    {
        var size = new Vector2(880, 560);
        var (card, closeButton, _) = Card(name, style, size, ClanTemplates.Keys.EditNameTitle, "Nome e tag");
        var t = card.Transform;
        var e = card.AddComponent<ClanV2EditNameController>();
        // The controller receives the button and the close step separately instead of a Closes
        // listener, so closing this editor is left to it.
        e.closeBtn = closeButton;
        e.navClose = Close(WindowType.SubMenu);
        // At 880 - 280 = 600 wide the fields end at 660. The length counters, 140 wide, begin at
        // 880 - 50 - 140 = 690.
        float fieldWidth = size.X - 280;
        UiTemplates.Caption(t, style, Keys.Name, "Nome", new Vector2(0, 1), new Vector2(60, -140), new Vector2(300, 32));
        e.nameIF = Field(t, style, "NameField", new Vector2(0, 1), new Vector2(60, -180), fieldWidth);
        e.nameLengthTxt = Line(t, style, "NameLength", new Vector2(1, 1), new Vector2(-50, -180), new Vector2(140, style.Theme.ControlHeight), style.Theme.FontSmall, muted: true, align: TextAnchor.MiddleRight);
        UiTemplates.Caption(t, style, Keys.Tag, "Tag", new Vector2(0, 1), new Vector2(60, -270), new Vector2(300, 32));
        e.tagIF = Field(t, style, "TagField", new Vector2(0, 1), new Vector2(60, -310), fieldWidth);
        e.tagLengthTxt = Line(t, style, "TagLength", new Vector2(1, 1), new Vector2(-50, -310), new Vector2(140, style.Theme.ControlHeight), style.Theme.FontSmall, muted: true, align: TextAnchor.MiddleRight);
        e.confirmBtn = Action(t, style, true, UiTemplates.Keys.Confirm, "Confirmar", "ConfirmButton", new Vector2(0.5f, 0), new Vector2(0, 40), 300);
        return card;
    }

    /// <summary>
    /// One layout for both single-text editors: T decides which controller the card gets. The
    /// constraint to ClanV2EditText gives access to the shared fields filled here, so a further
    /// editor needs only a subclass, a name and a title key.
    /// </summary>
    private static SceneObject TextEditor<T>(string name, VantorStyle style, string titleKey) where T : ClanV2EditText, new()
    {
        var size = new Vector2(880, 420);
        var (card, closeButton, _) = Card(name, style, size, titleKey, "Editar");
        var t = card.Transform;
        var e = card.AddComponent<T>();
        e.cancelBtn = closeButton;
        // Closes a SubMenu, so the editor must be opened as one; the home and the creation screen
        // both do so.
        e.SuccessAction = Close(WindowType.SubMenu);
        e.inputField = Field(t, style, "TextField", new Vector2(0, 1), new Vector2(60, -170), size.X - 280);
        e.messageLengthTxt = Line(t, style, "TextLength", new Vector2(1, 1), new Vector2(-50, -170), new Vector2(140, style.Theme.ControlHeight), style.Theme.FontSmall, muted: true, align: TextAnchor.MiddleRight);
        e.confirmBtn = Action(t, style, true, UiTemplates.Keys.Confirm, "Confirmar", "ConfirmButton", new Vector2(0.5f, 0), new Vector2(0, 40), 300);
        return card;
    }

    private static SceneObject BadgeEditor(string name, VantorStyle style)
    {
        var size = new Vector2(980, 700);
        var (card, closeButton, _) = Card(name, style, size, ClanTemplates.Keys.EditBadgeTitle, "Brasão");
        var t = card.Transform;
        var e = card.AddComponent<ClanEditBadgeV2>();
        // The close step sits in a NavigationComponent on the close button, and the controller
        // gets the same component as closeNav, so there is a single definition to change.
        var nav = closeButton.SceneObject.AddComponent<NavigationComponent>();
        nav.NavigationActions = [Close(WindowType.SubMenu)];
        e.closeNav = nav;
        e.topBadge = ClanWidgets.Badge(t, style, 100, withTexts: true, "TopBadge");
        e.topBadge.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-60, -116));
        var list = Controls.Image(t, style.Inset, Color.White, new Vector2(size.X - 100, 330), "List");
        list.Type = ImageType.Sliced;
        // The frame is only a backdrop and takes no pointer hits itself.
        list.RaycastTarget = false;
        list.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -240));
        var cells = Controls.Object("Choices", list.Transform, Vector2.Zero);
        cells.RectTransform!.Stretch();
        // On a stretched rect SizeDelta is relative to the parent, so the grid is 30 smaller than
        // the list each way: 850 by 300 instead of 880 by 330.
        cells.RectTransform.SizeDelta = new Vector2(-30, -30);
        var grid = cells.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 110);
        grid.Spacing = new Vector2(56, 26);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns take 5 * 110 + 4 * 56 = 774 of the 850 available, and two rows take 2 * 110
        // + 26 = 246 of 300. That holds ten choices; a third row would need 382.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var choice = ClanWidgets.Badge(cells.Transform, style, 110, withTexts: false, "Choice");
        // A nearly transparent face gives the choice a surface the pointer can hit without hiding
        // the badge. It belongs to the template, so clones have it too.
        var hit = choice.SceneObject.AddComponent<Image>();
        hit.Sprite = Sprite.Pill();
        hit.Color = style.Theme.Surface.WithAlpha(0.01f);
        e.toClone = choice;
        e.confirmBtn = Action(t, style, true, UiTemplates.Keys.Confirm, "Confirmar", "ConfirmButton", new Vector2(0.5f, 0), new Vector2(0, 40), 300);
        return card;
    }

    // ---- Creation, the clan list and the join popup ----

    private static SceneObject CreateScreen(string name, VantorStyle style, ResourceRegistry r, string suffix)
    {
        var size = new Vector2(1180, 780);
        var (card, closeButton, _) = Card(name, style, size, ClanTemplates.Keys.CreateTitle, "Criar clã");
        Closes(closeButton, WindowType.Menu);
        var t = card.Transform;
        var left = new Vector2(0, 1);
        var c = card.AddComponent<ClanV2CreateController>();
        c.badgeController = ClanWidgets.Badge(t, style, 120, withTexts: true, "Badge");
        c.badgeController.SceneObject.RectTransform!.Place(left, new Vector2(60, -130));
        c.btnEditBadge = Action(t, style, false, ClanTemplates.Keys.EditBadgeTitle, "Brasão", "EditBadgeButton", left, new Vector2(60, -266), 260, 48);
        UiTemplates.Caption(t, style, Keys.Name, "Nome", left, new Vector2(60, -340), new Vector2(300, 32));
        c.txtName = Line(t, style, "Name", left, new Vector2(60, -374), new Vector2(820, 44), bold: true);
        // Placed from the right edge: it begins at 1180 - 60 - 170 = 950, while the text line ends
        // at 60 + 820 = 880. The other two edit buttons follow the same sums.
        c.btnEditName = Action(t, style, false, ClanTemplates.Keys.Edit, "Editar", "EditNameButton", new Vector2(1, 1), new Vector2(-60, -372), 170, 48);
        UiTemplates.Caption(t, style, ClanTemplates.Keys.Motto, "Lema", left, new Vector2(60, -430), new Vector2(300, 32));
        c.txtMotto = Line(t, style, "Motto", left, new Vector2(60, -464), new Vector2(820, 44));
        c.btnEditMotto = Action(t, style, false, ClanTemplates.Keys.Edit, "Editar", "EditMottoButton", new Vector2(1, 1), new Vector2(-60, -462), 170, 48);
        UiTemplates.Caption(t, style, ClanTemplates.Keys.Motd, "Mensagem do dia", left, new Vector2(60, -520), new Vector2(300, 32));
        c.txtMotd = Line(t, style, "Motd", left, new Vector2(60, -554), new Vector2(820, 44), style.Theme.FontSmall);
        c.btnEditMotd = Action(t, style, false, ClanTemplates.Keys.Edit, "Editar", "EditMotdButton", new Vector2(1, 1), new Vector2(-60, -552), 170, 48);
        c.btnCreate = Action(t, style, true, ClanTemplates.Keys.CreateButton, "Criar", "CreateButton", new Vector2(0.5f, 0), new Vector2(0, 44), 320);
        // These are the same editor templates the home uses, with the badge editor added. They
        // open as SubMenus over this Menu, so closing an editor leaves the creation open.
        c.editNameNavigation = Open(r.Load<SceneObject>(EditName + suffix), WindowType.SubMenu);
        c.editMottoNavigation = Open(r.Load<SceneObject>(EditMotto + suffix), WindowType.SubMenu);
        c.editMotdNavigation = Open(r.Load<SceneObject>(EditMotd + suffix), WindowType.SubMenu);
        c.editBadgeNavigation = Open(r.Load<SceneObject>(EditBadge + suffix), WindowType.SubMenu);
        // Created: the creation closes; the clan window shows the new clan.
        c.successAction = Close(WindowType.Menu);
        return card;
    }

    /// <summary>
    /// The list is 900 - 120 = 780 by 720 - 180 = 540 and stands 40 above the bottom edge, which
    /// leaves 140 at the top for the title and the close button.
    /// </summary>
    private static SceneObject SearchScreen(string name, VantorStyle style, ResourceRegistry r, string suffix)
    {
        var size = new Vector2(900, 720);
        var (card, closeButton, _) = Card(name, style, size, ClanTemplates.Keys.SearchTitle, "Procurar clã");
        Closes(closeButton, WindowType.Menu);
        var s = card.AddComponent<ClanV2SearchController>();
        var (_, content) = List(card.Transform, style, "ClanList", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(size.X - 120, size.Y - 180), 8);
        var row = Row(content, style, "ClanRow", size.X - 170, 88);
        // Must stay the row's first child, because ClanV2SearchController.Draw looks for the badge
        // at child 0.
        var badge = ClanWidgets.Badge(row.Transform, style, 70, withTexts: true);
        badge.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(14, 0));
        s.cell = row;
        // Opens as a SubMenu above this Menu, so the popup's close steps end only the popup and
        // the player returns to the list.
        s.SelectedNavigation = Open(r.Load<SceneObject>(Join + suffix), WindowType.SubMenu);
        return card;
    }

    private static SceneObject JoinPopup(string name, VantorStyle style)
    {
        var size = new Vector2(780, 480);
        var (card, closeButton, _) = Card(name, style, size, ClanTemplates.Keys.JoinButton, "Pedir para entrar");
        Closes(closeButton, WindowType.SubMenu);
        var t = card.Transform;
        // The controller sits on the card itself, because ClanV2SearchController.Select looks for
        // it on the window object and not among its children.
        var popup = card.AddComponent<PopupClanV2MemberRequestController>();
        popup.BadgeController = ClanWidgets.Badge(t, style, 110, withTexts: true, "BadgeController");
        popup.BadgeController.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-40, -124));
        UiTemplates.Caption(t, style, ClanTemplates.Keys.Motto, "Lema", new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(size.X - 120, 32));
        popup.Motto = Line(t, style, "Motto", new Vector2(0.5f, 1), new Vector2(0, -296), new Vector2(size.X - 120, 44));
        // No click listener is added here: Setup connects this object to Request when a clan is
        // handed over.
        popup.ButtonRequest = Action(t, style, true, ClanTemplates.Keys.JoinButton, "Pedir para entrar", "ButtonRequest", new Vector2(0.5f, 0), new Vector2(0, 40), 360).SceneObject;
        popup.SuccessNavigation = [Close(WindowType.SubMenu)];
        return card;
    }

    // ---- The header's clan-request popup ----

    private static SceneObject HeaderPopup(string name, VantorStyle style)
    {
        var size = new Vector2(900, 640);
        var (card, closeButton, _) = Card(name, style, size, Keys.HeaderTitle, "Convites de clã");
        Closes(closeButton, WindowType.Menu);
        // Each back end's list gets a holder of the card's full size, centred. With the same
        // offsets inside, both lists fall on the same spot, whichever one is in use.
        var holder = Controls.Object("ClanV2Requests", card.Transform, size);
        holder.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        var h = holder.AddComponent<ClanV2HeaderRequestsController>();
        var (_, content) = List(holder.Transform, style, "RequestList", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(size.X - 120, size.Y - 180), 8);
        h.Content = content;
        // Template row for the header list, which hides it in Awake and calls Configure on each
        // copy. Its 88 give the 70 high badge some margin.
        var row = Row(content, style, "PlayerRequest", size.X - 170, 88);
        var item = row.AddComponent<ClanV2PlayerRequestController>();
        item.ClanWidget = ClanWidgets.Badge(row.Transform, style, 70, withTexts: true);
        item.ClanWidget.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(14, 0));
        // Cancel takes the place at the edge because it shows on every row. Accept stands 162
        // further in, leaving a gap of 12, and can be hidden without a hole at the edge.
        item.cancelBtn = Wrapped(row.Transform, style, Keys.Cancel, "Cancelar", "CancelButton", -14, 150).Button;
        item.acceptBtn = Wrapped(row.Transform, style, Keys.Accept, "Aceitar", "AcceptButton", -176, 150).Button;
        h.PlayerListTemplate = row;
        // The clan service's list stands beside it; each removes itself under the other back end.
        var service = Controls.Object("UserRequests", card.Transform, size);
        service.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        ClanTemplates.AddUserRequests(service, service.Transform, style, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(size.X - 120, size.Y - 180),
            new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = WindowType.Menu, UseBlackOut = true });
        return card;
    }
}

/// <summary>
/// The action set's clan window: the clan home while the player has a clan, the shared no-clan
/// screen otherwise; it changes when the player's clan does.
/// </summary>
public class ClanV2HomePanel : MyDebugableComponent
{
    /// <summary>
    /// Loads a template by its full name, suffix included; set by ClanV2Templates.Panel. While it
    /// is null the panel builds nothing.
    /// </summary>
    public Func<string, SceneObject?>? Templates;

    public SceneObject? Content { get; private set; }
    /// <summary>
    /// The clan object the content was built for, or null for the no-clan screen.
    /// </summary>
    private ClanV2DTO? shown;
    /// <summary>
    /// Tells a panel that has drawn nothing yet from one drawn for a player without a clan, since
    /// shown is null in both cases.
    /// </summary>
    private bool drawn;

    /// <summary>
    /// Enabling the panel forces a rebuild in the next Update, even if the clan is still the same
    /// object.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        drawn = false;
    }

    /// <summary>
    /// Checks the clan on each update and rebuilds only on a change. The comparison is by
    /// reference: a new ClanV2DTO, as assigned when an invitation is accepted, swaps the screen,
    /// while a changed field in the same object doesn't.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        var clan = GlobalsClan.ClanV2;
        // Content is checked too, so a screen destroyed elsewhere is built again. If no template
        // was found, Content stays null and the next Update tries once more.
        if (drawn && ReferenceEquals(shown, clan) && Content.Exists()) return;
        drawn = true;
        shown = clan;
        if (Content.Exists()) SceneObject.Destroy(Content);
        // Cleared at once, so that the return on a missing template leaves no reference to the
        // destroyed screen.
        Content = null;
        // Read at each rebuild instead of being kept, so the new screen follows the style in use
        // at that moment.
        string suffix = ClanTemplates.Suffix;
        // Gives the clan root its search and creation screens in the same style, before the
        // content that may lead to them is built. Without a clan root this step is skipped and the
        // content still appears.
        if (ClanInstance.EXISTS && ClanInstance.SINGLETON is { } root && Templates is not null)
        {
            root.ClanSearchScreen = Templates(ClanV2Templates.Search + suffix);
            root.ClanCreateScreen = Templates(ClanV2Templates.Create + suffix);
        }
        // With a clan and the suffix Roma this asks for ClanV2HomeRoma; without a clan it asks for
        // the shared no-clan name plus the suffix.
        var template = Templates?.Invoke((clan is not null ? ClanV2Templates.Home : ClanTemplates.NoClan) + suffix);
        if (template is null) return;
        Content = SceneObject.Instantiate(template, Transform);
        Content.SetActive(true);
    }
}

/// <summary>The home's chat button: shows or hides the chat over the members, closing the requests.</summary>
public class ClanV2ChatToggle : MyDebugableComponent
{
    public SceneObject? chatPanel;
    public ClanV2Profile? profile;

    /// <summary>
    /// Inverts the panel's own active flag, so no separate state can get out of step. When showing,
    /// the requests close first, because both views take the same column; when hiding, the members
    /// come back into view.
    /// </summary>
    public void Toggle()
    {
        if (!chatPanel.Exists()) return;
        bool show = !chatPanel.ActiveSelf;
        if (show && profile.Exists()) profile.CloseRequests();
        chatPanel.SetActive(show);
    }

    /// <summary>
    /// Runs on a click on the open-requests button. Unlike Toggle it has one outcome, so calling it
    /// while the chat is already hidden changes nothing.
    /// </summary>
    public void Hide()
    {
        if (chatPanel.Exists()) chatPanel.SetActive(false);
    }
}
