/*
 * Builds the clan's member and request windows in code and connects their controls to the
 * controllers that run them. Four windows are registered as factories under a base name plus
 * suffix, while the members tab and the request panel are built into objects the caller passes in.
 * Row builders make one inactive template per list, which the list's controller receives together
 * with the container for its rows. Positions are an anchor and an offset, with negative y going
 * down from a top anchor. The tab component at the end switches the clan screen between its
 * profile parts and the member lists.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using static Models;

namespace Vantor;

// The member windows: the members tab of the clan screen, the member popup, the member search
// and invitation window, the request panel's rows and the request details popup.
public static partial class ClanTemplates
{
    /// <summary>
    /// Base names only; the registered name has the suffix appended, so a lookup must add the same
    /// suffix.
    /// </summary>
    public const string MemberAdmin = "ClanMemberAdmin";
    public const string MemberSearch = "ClanMemberSearch";
    public const string MemberInvite = "ClanMemberInvite";
    public const string RequestDetails = "ClanRequestDetails";

    /// <summary>
    /// Text keys for these windows. Where a caption or button is built, its key is passed along
    /// with a Portuguese fallback text.
    /// </summary>
    [TextKey]
    public static class MemberKeys
    {
        public const string ProfileTab = "Clan.Home.Tab.Profile";
        public const string MembersTab = "Clan.Home.Tab.Members";
        public const string Recruits = "Clan.Members.Recruits";
        public const string Soldiers = "Clan.Members.Soldiers";
        public const string Commanders = "Clan.Members.Commanders";
        public const string Promote = "Clan.Members.Promote";
        public const string Demote = "Clan.Members.Demote";
        public const string Dismiss = "Clan.Members.Dismiss";
        public const string Friend = "Clan.Members.Friend";
        public const string Profile = "Clan.Members.Profile";
        public const string AdminTitle = "Clan.Members.Admin.Title";
        public const string SearchTitle = "Clan.Members.Search.Title";
        public const string SearchButton = "Clan.Members.Search.Button";
        public const string InviteTitle = "Clan.Members.Invite.Title";
        public const string InviteDetails = "Clan.Members.Invite.Details";
        public const string InviteButton = "Clan.Members.Invite.Button";
        public const string Accept = "Clan.Requests.Accept";
        public const string Deny = "Clan.Requests.Deny";
        public const string Cancel = "Clan.Requests.Cancel";
        public const string DetailsTitle = "Clan.Requests.Details.Title";
    }

    /// <summary>
    /// Registers factories, not finished windows. The search window loads the invitation window
    /// from the registry inside its own factory, so it may be listed first as long as no factory
    /// runs before all four are registered.
    /// </summary>
    private static void RegisterMembers(ResourceRegistry r, string suffix, VantorStyle style)
    {
        r.RegisterTemplate(MemberAdmin + suffix, () => MemberAdminPopup(MemberAdmin + suffix, style));
        r.RegisterTemplate(MemberSearch + suffix, () => MemberSearchScreen(MemberSearch + suffix, style, r, suffix));
        r.RegisterTemplate(MemberInvite + suffix, () => MemberInviteWindow(MemberInvite + suffix, style));
        r.RegisterTemplate(RequestDetails + suffix, () => RequestDetailsPopup(RequestDetails + suffix, style));
    }

    /// <summary>
    /// A round button with a centred icon. The icon takes 55 percent of the size, so 44 gives 24.2
    /// and 40 gives 22.
    /// </summary>
    private static SceneObject IconButton(Transform parent, VantorStyle style, Sprite icon, string name, float size = 44)
    {
        var o = Controls.Object(name, parent, new Vector2(size, size));
        var face = o.AddComponent<Image>();
        face.Sprite = Sprite.Pill();
        face.Color = style.Theme.SurfaceRaised;
        var glyph = Controls.Image(o.Transform, icon, style.Trim, new Vector2(size * 0.55f, size * 0.55f), "Icon");
        // The icon ignores the pointer, so a press lands on the face, which is the button's target
        // graphic.
        glyph.RaycastTarget = false;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.Colors = style.Theme.Tints;
        return o;
    }

    /// <summary>
    /// Makes a framed list and returns the inner object, which is the parent for rows; the frame
    /// around it is what gets anchored and placed.
    /// </summary>
    private static SceneObject Column(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, VantorStyle style, float spacing = 6)
    {
        var list = Controls.Image(parent, style.Inset, Color.White, size, name + "List");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        list.RectTransform.Place(anchor, at);
        var rows = Controls.Object(name, list.Transform, Vector2.Zero);
        rows.RectTransform!.Stretch();
        // On a stretched object the size is relative to its parent, so this takes 16 off both
        // dimensions: a frame of 360 by 386 leaves 344 by 370. Callers size their rows to that
        // inner width, and a change here has to be carried over to them.
        rows.RectTransform.SizeDelta = new Vector2(-16, -16);
        var v = rows.AddComponent<VerticalLayoutGroup>();
        v.Spacing = spacing;
        v.ChildAlignment = TextAnchor.UpperCenter;
        // The layout only positions the rows and never resizes them, so a row must bring its own
        // size. Rows 76 high with spacing 6 take 322 for four, which fits in 370, and 404 for
        // five, which does not.
        v.ChildControlWidth = v.ChildControlHeight = false;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        return rows;
    }

    // A long name shrinks to its line rather than wrapping into the card's second line.
    private static void FitName(PlayerWidgetController card, VantorStyle style)
    {
        // A card built without a name text is left alone.
        if (card.PlayerName is not { } name) return;
        name.AutoSize = true;
        // The name may shrink to 70 percent of the small font before it stops, and it never grows
        // past the body font.
        name.AutoSizeMin = style.Theme.FontSmall * 0.7f;
        name.AutoSizeMax = style.Theme.FontBody;
    }

    /// <summary>
    /// Adds the sliced background directly to the row object, so the controls, being children, are
    /// drawn over it.
    /// </summary>
    private static Image RowFace(SceneObject o, VantorStyle style)
    {
        var face = o.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        face.Color = style.Theme.Surface;
        return face;
    }

    // ---- The members tab of the clan screen ----

    /// <summary>The tab buttons over the clan screen and the member lists of its second tab.</summary>
    private static void AddMembersTab(SceneObject card, VantorStyle style, ClanBaseController screen)
    {
        var t = card.Transform;
        var left = new Vector2(0, 1);
        // Placed on the card because ClanHomeTabs looks for ClanBaseController on its own object
        // when it switches tabs.
        var tabs = card.AddComponent<ClanHomeTabs>();
        var profileTab = Action(t, style, false, MemberKeys.ProfileTab, "Perfil", "TabProfile", left, new Vector2(40, -30), 190);
        var membersTab = Action(t, style, false, MemberKeys.MembersTab, "Membros", "TabMembers", left, new Vector2(240, -30), 190);
        tabs.ProfileButton = profileTab.SceneObject;
        tabs.MembersButton = membersTab.SceneObject;

        // The width is that of three lists and two gaps: 3 * 360 + 2 * 10 = 1100.
        var panel = Controls.Object("MembersTab", t, new Vector2(1100, 430));
        panel.RectTransform!.Place(left, new Vector2(40, -120));
        var members = panel.AddComponent<ClanMembersController>();
        var pt = panel.Transform;
        // The count sits below the lists, left of the screen's bottom buttons.
        UiTemplates.Caption(pt, style, Keys.Members, "Membros", left, new Vector2(0, -456), new Vector2(150, 40));
        // At 456 down it lies 26 below the panel's 430 height; it is still a child of the panel
        // and hides with it.
        var counter = Line(pt, style, "MembersCounter", left, new Vector2(150, -456), new Vector2(120, 40), bold: true);
        members.Counters.Add(counter);
        const float width = 360, gap = 10;
        // Builds list i with its caption and returns the container, handing the row template out
        // separately. The lists start at x 0, 370 and 740, and the column, 44 down and 386 high,
        // ends exactly at the panel's height of 430.
        SceneObject List(int i, string key, string fallback, out SceneObject template)
        {
            float x = i * (width + gap);
            UiTemplates.Caption(pt, style, key, fallback, left, new Vector2(x, 0), new Vector2(width, 36));
            var rows = Column(pt, "Containner" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), left, new Vector2(x, -44), new Vector2(width, 386), style);
            // The template is a child of the panel and not of the column, so it takes no place in
            // the list's layout. Its width is the column's less the 16 lost inside the frame.
            template = MemberRow(pt, style, width - 16).SceneObject;
            template.SetActive(false);
            return rows;
        }
        // Each rank has its own container and template, so one list's row can be changed without
        // touching the others.
        members.RecruitsContainner = List(0, MemberKeys.Recruits, "Recrutas", out var recruit);
        members.RecruitsTemplate = recruit;
        members.MembersContainner = List(1, MemberKeys.Soldiers, "Soldados", out var soldier);
        members.MembersTemplate = soldier;
        members.CommandersContainner = List(2, MemberKeys.Commanders, "Comandantes", out var commander);
        members.CommandersTemplate = commander;
        // Hidden here because ClanHomeTabs.Start only colours the buttons for the profile tab and
        // does not switch any panel.
        panel.SetActive(false);
        tabs.MembersPanel = panel;

        // The profile tab shows what the clan screen had; the request panel keeps its own toggle.
        tabs.ProfileParts = [.. new[] { screen.ProfileDetailsPanel, t.Find("Ranking")?.SceneObject, t.Find("Caption")?.SceneObject }.OfType<SceneObject>()];
    }

    /// <summary>A member row: the card (its profile button) and the promote, demote and dismiss buttons.</summary>
    public static ClanMemberItemList MemberRow(Transform parent, VantorStyle style, float width)
    {
        // The buttons take 136 at the right: an 8 margin, three of 40 and two gaps of 4, which
        // gives the offsets -8, -52 and -96. With a width of 344 the card gets the other 208.
        // Changing a button's size means changing the offsets and the card's width with it.
        var o = Controls.Object("MemberRow", parent, new Vector2(width, 76));
        RowFace(o, style);
        var row = o.AddComponent<ClanMemberItemList>();
        row.PlayerWidget = ClanWidgets.PlayerCard(o.Transform, style, width - 136, 72);
        row.PlayerWidget.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(4, 0));
        FitName(row.PlayerWidget, style);
        // The card doubles as the profile button, so a press on the player opens the profile
        // without a control of its own.
        row.ButtonProfile = row.PlayerWidget.SceneObject;
        row.ButtonPromote = IconButton(o.Transform, style, RoomArt.ArrowUp, "ButtonPromote", 40);
        row.ButtonPromote.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-96, 0));
        row.ButtonDemote = IconButton(o.Transform, style, RoomArt.ArrowDown, "ButtonDemote", 40);
        row.ButtonDemote.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-52, 0));
        row.ButtonBan = IconButton(o.Transform, style, RoomArt.Cross, "ButtonBan", 40);
        row.ButtonBan.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        return row;
    }

    // ---- The member popup ----

    private static SceneObject MemberAdminPopup(string name, VantorStyle style)
    {
        // The fixed size is what the offsets below are laid out for; they do not adapt to another
        // one.
        var size = new Vector2(820, 540);
        var card = Card(name, style, size, MemberKeys.AdminTitle, "Membro", WindowType.SubMenu);
        var t = card.Transform;
        var popup = card.AddComponent<ClanMemberRoleAdminController>();
        var top = new Vector2(0.5f, 1);
        var badge = ClanWidgets.Badge(t, style, 80, withTexts: true, "BadgeController");
        badge.SceneObject.RectTransform!.Place(top, new Vector2(0, -120));
        popup.BadgeController = badge;
        popup.PlayerWidget = ClanWidgets.PlayerCard(t, style, 480, 96);
        popup.PlayerWidget.SceneObject.RectTransform!.Place(top, new Vector2(0, -220));
        // Three buttons 230 wide at -250, 0 and 250 leave 20 between them and span 730 of the
        // card's 820.
        popup.ButtonPromote = Action(t, style, true, MemberKeys.Promote, "Promover", "ButtonPromote", top, new Vector2(-250, -350), 230).SceneObject;
        popup.ButtonDemote = Action(t, style, false, MemberKeys.Demote, "Rebaixar", "ButtonDemote", top, new Vector2(0, -350), 230).SceneObject;
        popup.ButtonBan = Action(t, style, false, MemberKeys.Dismiss, "Expulsar", "ButtonBan", top, new Vector2(250, -350), 230).SceneObject;
        // Anchored to the bottom edge, unlike the three above, with the friend button stacked over
        // it at 110.
        popup.Profile = Action(t, style, false, MemberKeys.Profile, "Ver perfil", "Profile", new Vector2(0.5f, 0), new Vector2(0, 40), 260).SceneObject;
        popup.InviteAsFriend = Action(t, style, false, MemberKeys.Friend, "Adicionar amigo", "InviteAsFriend", new Vector2(0.5f, 0), new Vector2(0, 110), 260).SceneObject;
        // Both outcomes close the submenu layer this card is opened in; the type has to stay the
        // same as the one given to Card.
        popup.SuccessAction = Close(WindowType.SubMenu);
        popup.ErrorAction = Close(WindowType.SubMenu);
        return card;
    }

    // ---- The member search and the invitation window ----

    private static SceneObject MemberSearchScreen(string name, VantorStyle style, ResourceRegistry r, string suffix)
    {
        // The field and the button share one line: the field is 560 wide from x 60 to 620, and the
        // button, 200 wide and ending 60 from the right, starts at 640.
        var size = new Vector2(900, 680);
        var card = Card(name, style, size, MemberKeys.SearchTitle, "Convidar jogadores", WindowType.Menu);
        var t = card.Transform;
        var screen = card.AddComponent<ClanMemberSearchController>();
        var badge = ClanWidgets.Badge(t, style, 56, withTexts: false, "BadgeController");
        badge.SceneObject.RectTransform!.Place(new Vector2(0, 1), new Vector2(40, -30));
        screen.BadgeController = badge;
        var field = Controls.InputField(t, "", ContentType.Standard, "SearchField", style.Theme);
        field.RectTransform.SizeDelta = new Vector2(size.X - 340, style.Theme.ControlHeight);
        field.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -130));
        // Longer input is cut off at 20 characters.
        field.CharacterLimit = 20;
        if (field.TextComponent is { } shown)
        {
            // The controller gets the field's visible text component, not the field. If the field
            // has none, SearchText stays unset.
            screen.SearchText = shown;
        }
        // The prompt fills the field as it is made, so the screen's first frame keeps it as the prompt.
        var clean = field.SceneObject.AddComponent<CleanPlaceholderText>();
        // Has to be set before the component's Awake, which reads the id once to fill the field.
        clean.Language_Id = CleanPlaceholderText.Placeholder4;
        screen.SeachButton = Action(t, style, true, MemberKeys.SearchButton, "Procurar", "SeachButton", new Vector2(1, 1), new Vector2(-60, -130), 200).SceneObject;
        // The frame is 780 wide, so 764 remain inside; the rows of 750 and their cards of 730 are
        // kept narrower than that. Rows 84 high with spacing 8 take 360 for four of the inner 424.
        screen.ListContainer = Column(t, "ListContainer", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(size.X - 120, 440), style, 8);
        // This template carries no row component, only a background and a player card, so the
        // search controller has to do the binding for each clone itself.
        var row = Controls.Object("PlayerRow", t, new Vector2(size.X - 150, 84));
        RowFace(row, style);
        var rowCard = ClanWidgets.PlayerCard(row.Transform, style, size.X - 170, 80);
        rowCard.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(6, 0));
        row.SetActive(false);
        screen.PlayerTemplate = row;
        // Uses the same suffix, so the invitation window matches this window's style. The name
        // must be registered by the time this factory runs. It opens as a submenu over this menu
        // window.
        screen.SelectedNavigation = Open(r.Load<SceneObject>(MemberInvite + suffix), WindowType.SubMenu);
        return card;
    }

    /// <summary>
    /// Opened through the search window's SelectedNavigation. Only the controls are assigned here;
    /// the player to invite has to be supplied to the controller after opening.
    /// </summary>
    private static SceneObject MemberInviteWindow(string name, VantorStyle style)
    {
        var size = new Vector2(760, 480);
        var card = Card(name, style, size, MemberKeys.InviteTitle, "Convidar", WindowType.SubMenu);
        var t = card.Transform;
        var window = card.AddComponent<ClanMemberInviteController>();
        var top = new Vector2(0.5f, 1);
        window.PlayerWidget = ClanWidgets.PlayerCard(t, style, 480, 96);
        window.PlayerWidget.SceneObject.RectTransform!.Place(top, new Vector2(0, -130));
        var details = Line(t, style, "Details", top, new Vector2(0, -250), new Vector2(size.X - 120, 70), style.Theme.FontSmall, muted: true, align: TextAnchor.MiddleCenter);
        // Set to wrap because the text runs over more than one line in its 640 by 70 box.
        details.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiTemplates.Bind(details, MemberKeys.InviteDetails);
        window.Details = details;
        // Two buttons 260 wide at -150 and 150 leave 40 between them.
        window.ButtonProfile = Action(t, style, false, MemberKeys.Profile, "Ver perfil", "ButtonProfile", new Vector2(0.5f, 0), new Vector2(-150, 40), 260).SceneObject;
        window.ButtonConfirm = Action(t, style, true, MemberKeys.InviteButton, "Convidar", "ButtonConfirm", new Vector2(0.5f, 0), new Vector2(150, 40), 260).SceneObject;
        return card;
    }

    // ---- The clan's requests ----

    /// <summary>Fills the clan screen's request panel: its counter, its list and its row.</summary>
    private static void FillRequestsPanel(SceneObject panel, VantorStyle style)
    {
        var t = panel.Transform;
        var left = new Vector2(0, 1);
        // Tall enough to cover the ranking it opens over.
        panel.RectTransform!.SizeDelta = new Vector2(460, 420);
        // Added to the panel itself, so showing the panel triggers the controller's rebuild, and
        // when no requests are left the controller hides this whole panel by deactivating its own
        // object.
        var requests = panel.AddComponent<ClanRequestsController>();
        UiTemplates.Caption(t, style, Keys.Requests, "Pedidos", left, new Vector2(16, -10), new Vector2(300, 32));
        var counter = Line(t, style, "RequestsCounter", new Vector2(1, 1), new Vector2(-16, -10), new Vector2(100, 32), align: TextAnchor.MiddleRight, bold: true);
        requests.RequestsCounters.Add(counter);
        // A frame 436 wide leaves 420 inside, which is the width given to the row below.
        requests.RequestsContainner = Column(t, "RequestsContainner", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(436, 360), style);
        var row = RequestRow(t, style, 420);
        // Kept inactive and outside the column, so it neither shows nor counts as a row; the
        // controller activates its clones.
        row.SceneObject.SetActive(false);
        requests.PlayerListTemplate = row.SceneObject;
    }

    /// <summary>A request row: the card (its profile button) and accept, deny or cancel.</summary>
    public static ClanRequestItemList RequestRow(Transform parent, VantorStyle style, float width)
    {
        // Two button places of 44 at -8 and -58 take 102 at the right with a gap of 6 between
        // them. The card gets the width less 120, so 300 of 420.
        var o = Controls.Object("RequestRow", parent, new Vector2(width, 76));
        RowFace(o, style);
        var row = o.AddComponent<ClanRequestItemList>();
        row.PlayerWidget = ClanWidgets.PlayerCard(o.Transform, style, width - 120, 72);
        row.PlayerWidget.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(4, 0));
        FitName(row.PlayerWidget, style);
        // As in the member row, the card itself is the profile button.
        row.ButtonProfile = row.PlayerWidget.SceneObject;
        var accept = IconButton(o.Transform, style, Checkmark.Value, "ButtonAccept");
        accept.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-58, 0));
        row.ButtonAccept = accept;
        row.ButtonDeny = IconButton(o.Transform, style, RoomArt.Cross, "ButtonDeny");
        row.ButtonDeny.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        // Sits on exactly the same spot as deny. That works because the row's Setup shows deny for
        // a join request and cancel for an invitation, never both.
        row.ButtonCancel = IconButton(o.Transform, style, RoomArt.Cross, "ButtonCancel");
        row.ButtonCancel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        return row;
    }

    private static SceneObject RequestDetailsPopup(string name, VantorStyle style)
    {
        // Layout for one request: the card, the profile button under it, and the answering buttons
        // along the bottom edge.
        var size = new Vector2(760, 460);
        var card = Card(name, style, size, MemberKeys.DetailsTitle, "Pedido", WindowType.SubMenu);
        var t = card.Transform;
        var popup = card.AddComponent<ClansRequestsDetailsController>();
        var top = new Vector2(0.5f, 1);
        popup.PlayerWidget = ClanWidgets.PlayerCard(t, style, 480, 96);
        popup.PlayerWidget.SceneObject.RectTransform!.Place(top, new Vector2(0, -130));
        popup.ButtonProfile = Action(t, style, false, MemberKeys.Profile, "Ver perfil", "ButtonProfile", top, new Vector2(0, -250), 260).SceneObject;
        var bottom = new Vector2(0.5f, 0);
        popup.ButtonAccept = Action(t, style, true, MemberKeys.Accept, "Aceitar", "ButtonAccept", bottom, new Vector2(-150, 40), 260).SceneObject;
        popup.ButtonDeny = Action(t, style, false, MemberKeys.Deny, "Recusar", "ButtonDeny", bottom, new Vector2(150, 40), 260).SceneObject;
        // Shares its place with deny; the popup's Setup hides whichever does not fit the request's
        // type.
        popup.ButtonCancel = Action(t, style, false, MemberKeys.Cancel, "Cancelar convite", "ButtonCancel", bottom, new Vector2(150, 40), 260).SceneObject;
        // The controller follows these after its message, so the popup closes after success,
        // refusal and exceptions alike.
        popup.SuccessAction = Close(WindowType.SubMenu);
        popup.ErrorAction = Close(WindowType.SubMenu);
        return card;
    }

    // ---- The player's own requests, in the header's clan-request popup ----

    /// <summary>
    /// Puts the player's request list into the header's clan-request popup: the list under
    /// <paramref name="parent"/>, its row, and the controller that closes the popup through
    /// <paramref name="finished"/> when nothing is left.
    /// </summary>
    public static PopupUserrequestsController AddUserRequests(SceneObject popup, Transform parent, VantorStyle style, Vector2 anchor, Vector2 at, Vector2 size,
        NavigationDefinition? finished)
    {
        // The controller goes on the popup while the list goes under parent, so the two may be
        // different objects.
        var controller = popup.AddComponent<PopupUserrequestsController>();
        controller.RequestsContainner = Column(parent, "UserRequestsContainner", anchor, at, size, style, 8);
        // Taking off 16 matches the space lost inside the column's frame.
        var row = PlayerRequestRow(parent, style, size.X - 16);
        row.SceneObject.SetActive(false);
        controller.PlayerListTemplate = row.SceneObject;
        controller.FinishedAction = finished;
        return controller;
    }

    /// <summary>A row of the player's requests: the clan's badge and accept, refuse or withdraw.</summary>
    public static PlayerRequestItemList PlayerRequestRow(Transform parent, VantorStyle style, float width)
    {
        // Three button places of 44 at -8, -58 and -108, each 6 apart, reach 152 in from the right
        // edge; the badge starts 10 from the left.
        var o = Controls.Object("PlayerRequestRow", parent, new Vector2(width, 84));
        RowFace(o, style);
        var row = o.AddComponent<PlayerRequestItemList>();
        var badge = ClanWidgets.Badge(o.Transform, style, 64, withTexts: true, "ClanWidget");
        badge.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(10, 0));
        row.ClanWidget = badge;
        // Here the profile has a button of its own with a shield, where the other rows use the
        // player card for it.
        var profile = IconButton(o.Transform, style, HeaderArt.Shield, "ButtonProfile");
        profile.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-108, 0));
        row.ButtonProfile = profile;
        row.ButtonAccept = IconButton(o.Transform, style, Checkmark.Value, "ButtonAccept");
        row.ButtonAccept.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-58, 0));
        row.ButtonDeny = IconButton(o.Transform, style, RoomArt.Cross, "ButtonDeny");
        row.ButtonDeny.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        // Overlaps deny on purpose of position, so only one of the two should be active at a time.
        row.ButtonCancel = IconButton(o.Transform, style, RoomArt.Cross, "ButtonCancel");
        row.ButtonCancel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        return row;
    }

    private static readonly Lazy<Sprite> Checkmark = new(() => Sprite.Drawn("check", 128, 128, t =>
        ShapeRasterizer.StrokePolyline(t, [new(22, 66), new(52, 96), new(106, 34)], 16, Color.White)));
}

/// <summary>The clan screen's two tabs: the profile and the member lists, which build themselves when first shown.</summary>
public class ClanHomeTabs : MyDebugableComponent
{
    public SceneObject? ProfileButton;
    public SceneObject? MembersButton;
    public SceneObject? MembersPanel;
    /// <summary>
    /// The objects shown with the profile tab and hidden with the members tab. AddMembersTab leaves
    /// out the ones it does not find.
    /// </summary>
    public List<SceneObject> ProfileParts = new();

    /// <summary>
    /// Binds the buttons and marks the profile tab but switches no panel, so the template must
    /// already have the profile visible and the members panel hidden.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        UtilitiesService.ButtonSetup(this, ProfileButton, ShowProfile);
        UtilitiesService.ButtonSetup(this, MembersButton, ShowMembers);
        Mark(members: false);
    }

    public void ShowProfile() => Show(members: false);

    public void ShowMembers() => Show(members: true);

    private void Show(bool members)
    {
        // The request panel lies over the profile; it closes with it, before the profile's parts hide.
        var home = GetComponent<ClanBaseController>();
        // ToggleRequestsPanel flips the state, so it is called only when the panel is open;
        // otherwise changing to the members tab would open it. Going back to the profile leaves it
        // closed.
        if (members && home?.RequestsDetailsPanel is { } requests && requests.Exists() && requests.ActiveSelf) home.ToggleRequestsPanel();
        // The parts and the members panel get opposite states from the one flag, so they are not
        // on show together.
        foreach (var part in ProfileParts) if (part.Exists()) part.SetActive(!members);
        if (MembersPanel.Exists()) MembersPanel.SetActive(members);
        Mark(members);
    }

    // The tab on show is the raised one.
    private void Mark(bool members)
    {
        // Exactly one of the two pairs is on: white for the tab on show, a 0.6 grey for the other.
        // A missing button or one without an image is skipped.
        foreach (var (button, on) in new[] { (ProfileButton, !members), (MembersButton, members) })
            if (button.Exists() && button.GetComponent<Image>() is { } face) face.Color = on ? Color.White : new Color(0.6f, 0.6f, 0.6f, 1f);
    }
}
