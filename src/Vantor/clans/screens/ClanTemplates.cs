/*
 * Builds the clan windows as object trees in code and hands the factories for them to a
 * ResourceRegistry. Register is the way in: it names the factories, and a later Load by name gives
 * the finished window. Apart from the root and the home panel, a window is registered once per map
 * style, with "Classic" or "Roma" added to its base name. The screen builders start from Card,
 * fill it through small placing helpers, and store the created parts and navigation steps in the
 * fields of a controller component, which runs the window afterwards. Windows refer to one another
 * through NavigationDefinition steps, and the window type in a step must agree with the type the
 * target was opened as.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using static Models;

namespace Vantor;

/// <summary>
/// The clan service's windows in both map styles, built by code: the clan root
/// "Clan/ClanInstanceOld", the clans home panel, the no-clan screen, the clan and creation
/// screens, the four edit dialogs, the search popup and the join popup.
/// </summary>
public static partial class ClanTemplates
{
    /// <summary>
    /// Root and HomePanel are complete template names. The names from NoClan to Join are only base
    /// names and need a style suffix before they can be loaded, for example "ClanJoin" + "Roma"
    /// gives "ClanJoinRoma".
    /// </summary>
    public const string Root = OldClanResolver.ResourcePath;
    public const string HomePanel = "ClanHomePanel";
    public const string NoClan = "ClanNoClan";
    public const string Profile = "ClanProfile";
    public const string Create = "ClanCreate";
    public const string EditName = "ClanEditName";
    public const string EditMotto = "ClanEditMotto";
    public const string EditMotd = "ClanEditMotd";
    public const string EditBadge = "ClanEditBadge";
    public const string Search = "ClanSearch";
    public const string Join = "ClanJoin";

    /// <summary>
    /// Register passes these to Dialog, which stores them on the edit controller. The name dialog
    /// takes two of them, 20 for the first field and 5 for the second; the motto and message
    /// dialogs pass 0 as their second limit, which leaves out the second field.
    /// </summary>
    public const int NameLimit = 20, TagLimit = 5, MottoLimit = 50, MotdLimit = 100;

    /// <summary>
    /// The builders pass these keys next to a literal Portuguese caption. JoinButton serves twice
    /// in JoinPopup, as the card's title and as the button's caption, so a change of its text shows
    /// in both places.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string NoClanTitle = "Clan.NoClan.Title";
        public const string NoClanText = "Clan.NoClan.Text";
        public const string Find = "Clan.NoClan.Search";
        public const string Found = "Clan.NoClan.Create";
        public const string HomeTitle = "Clan.Home.Title";
        public const string CreateTitle = "Clan.Create.Title";
        public const string CreateButton = "Clan.Create.Button";
        public const string Members = "Clan.Home.Members";
        public const string Requests = "Clan.Home.Requests";
        public const string Ranking = "Clan.Home.Ranking";
        public const string Invite = "Clan.Home.Invite";
        public const string Leave = "Clan.Home.Leave";
        public const string Edit = "Clan.Home.Edit";
        public const string EditNameTitle = "Clan.Edit.Name.Title";
        public const string EditMottoTitle = "Clan.Edit.Motto.Title";
        public const string EditMotdTitle = "Clan.Edit.Motd.Title";
        public const string EditBadgeTitle = "Clan.Edit.Badge.Title";
        public const string SearchTitle = "Clan.Search.Title";
        public const string JoinButton = "Clan.Join.Button";
        public const string Motto = "Clan.Home.MottoLabel";
        public const string Motd = "Clan.Home.MotdLabel";
    }

    /// <summary>
    /// Worked out again on each read, so it follows a change of map. The two results must stay the
    /// same strings as the suffixes in Register, or names built from them will not match a
    /// template.
    /// </summary>
    public static string Suffix => Zolt.World.IsInClassico ? "Classic" : "Roma";

    public static void Register(ResourceRegistry r)
    {
        // Root stands for the whole set: once it is known, a repeated call returns before
        // registering anything. A template added outside this guarded block would not share that
        // protection.
        if (r.HasTemplate(Root)) return;
        r.RegisterTemplate(Root, () => RootTemplate(r));
        r.RegisterTemplate(HomePanel, () => Home(r));
        // Both styles are registered up front, whatever the current map. The loop variables are
        // new in each pass, so a lambda keeps its own suffix and style when it runs later.
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            r.RegisterTemplate(NoClan + suffix, () => NoClanScreen(NoClan + suffix, style));
            // This factory loads the edit dialogs, which are registered further down. That works
            // because only a delegate is handed over here; the factory has to run after Register
            // has finished.
            r.RegisterTemplate(Profile + suffix, () => ClanScreen(Profile + suffix, style, r, suffix, create: false));
            r.RegisterTemplate(Create + suffix, () => ClanScreen(Create + suffix, style, r, suffix, create: true));
            r.RegisterTemplate(EditName + suffix, () => Dialog<ClanEditName>(EditName + suffix, style, Keys.EditNameTitle, NameLimit, TagLimit));
            r.RegisterTemplate(EditMotto + suffix, () => Dialog<ClanEditMotto>(EditMotto + suffix, style, Keys.EditMottoTitle, MottoLimit, 0));
            r.RegisterTemplate(EditMotd + suffix, () => Dialog<ClanEditMotd>(EditMotd + suffix, style, Keys.EditMotdTitle, MotdLimit, 0));
            r.RegisterTemplate(EditBadge + suffix, () => BadgeDialog(EditBadge + suffix, style));
            r.RegisterTemplate(Search + suffix, () => SearchPopup(Search + suffix, style, r, suffix));
            r.RegisterTemplate(Join + suffix, () => JoinPopup(Join + suffix, style));
            RegisterMembers(r, suffix, style);
        }
    }

    /// <summary>
    /// The window may be null, as in NoClanScreen; the step then carries just the window type and
    /// no target of its own.
    /// </summary>
    internal static NavigationDefinition Open(SceneObject? window, WindowType type) =>
        new() { TargetAction = WindowAction.Open, TargetType = type, TargetWindow = window, UseBlackOut = true, CloseIfOpen = true };

    /// <summary>
    /// Names a window type and no instance. A window opened as SubMenu therefore needs a closing
    /// step for SubMenu; with another type the step would be aimed at a different window.
    /// </summary>
    internal static NavigationDefinition Close(WindowType type) => new() { TargetAction = WindowAction.Close, TargetType = type, UseBlackOut = true };

    /// <summary>
    /// Supplies this class's own names. The longer overload takes four strings in a row, so a
    /// swapped search, create or home panel name would still compile.
    /// </summary>
    private static SceneObject RootTemplate(ResourceRegistry r) => RootTemplate(r, Root, Search, Create, HomePanel);

    // A clan window's root: its search and creation screens follow the map's style when the home panel shows.
    internal static SceneObject RootTemplate(ResourceRegistry r, string name, string search, string create, string homePanel)
    {
        var o = SceneObject.CreateTemplate(name, rect: false);
        var root = o.AddComponent<ClanInstance>();
        // The screens are loaded inside lambdas, so building the root does not load them. The
        // style suffix is appended here, which means callers must pass base names; the home panel
        // is loaded by its bare name because it is registered without a suffix.
        root.MakeSearchScreen = () => r.Load<SceneObject>(search + "Classic");
        root.MakeCreateScreen = () => r.Load<SceneObject>(create + "Classic");
        root.MakeOpenClanTemplateDef = () => Open(r.Load<SceneObject>(homePanel), WindowType.Panel);
        return o;
    }

    private static SceneObject Home(ResourceRegistry r)
    {
        // rect: true matters, since the next line uses the RectTransform without a null check.
        var o = SceneObject.CreateTemplate(HomePanel, rect: true);
        o.RectTransform!.Stretch();
        var home = o.AddComponent<ClansHomeController>();
        // The panel is built without content and gets a lookup by full template name, suffix
        // included. Keeping the load inside a delegate also prevents a circle: ClanScreen loads
        // HomePanel for its leave step, and a home panel that loaded its screens while being built
        // would lead back to ClanScreen.
        home.Templates = name => r.Load<SceneObject>(name);
        return o;
    }

    // ---- Parts ----

    private static SceneObject Card(string name, VantorStyle style, Vector2 size, string titleKey, string title, WindowType closes)
    {
        // The closes argument has to be the window type under which this card is opened, because
        // the close button knows nothing else about its window.
        var o = UiTemplates.TitledCard(name, style, size, titleKey, title, -34, -100, out _);
        var button = UiTemplates.CloseButton(o.Transform, style, 24, trimCross: true);
        var step = Close(closes);
        // The step is created once and reused for each click, while ClanService.Windows is read at
        // the moment of the click. If it is null then, the click does nothing.
        button.OnClick.AddPersistentListener(() => ClanService.Windows?.Process(step));
        return o;
    }

    /// <summary>
    /// Callers choose only the width; the height comes from the style's theme, so a change of
    /// ControlHeight resizes these buttons in both rows and dialogs.
    /// </summary>
    private static Button Action(Transform parent, VantorStyle style, bool primary, string key, string caption, string name, Vector2 anchor, Vector2 at, float width = 260) =>
        Placed(UiTemplates.StyledButton(parent, style, primary, key, caption, name, new Vector2(width, style.Theme.ControlHeight)), anchor, at);

    /// <summary>
    /// Returns the same button, so creation and placing can be chained in one expression.
    /// </summary>
    private static Button Placed(Button b, Vector2 anchor, Vector2 at)
    {
        b.RectTransform.Place(anchor, at);
        return b;
    }

    /// <summary>
    /// The label starts with empty text and is filled afterwards, by the caller or through the
    /// controller field that holds it. A null font falls back to the theme's body size, and muted
    /// only changes the colour.
    /// </summary>
    private static Text Line(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 at, Vector2 size, float? font = null, bool muted = false,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UiTemplates.Label(parent, "", font ?? style.Theme.FontBody, muted ? style.Theme.TextMuted : style.Theme.Text, align, name, bold);
        t.RectTransform.Place(anchor, at, size);
        return t;
    }


    /// <summary>
    /// Returns the scene object and not the Button, since that is what the screen's edit fields
    /// store. The buttons share one caption key, so only the object name tells them apart.
    /// </summary>
    private static SceneObject EditButton(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 at) =>
        Placed(UiTemplates.StyledButton(parent, style, false, Keys.Edit, "Editar", name, new Vector2(140, 48)), anchor, at).SceneObject;

    // ---- Screens ----

    private static SceneObject NoClanScreen(string name, VantorStyle style)
    {
        var size = new Vector2(900, 520);
        var card = Card(name, style, size, Keys.NoClanTitle, "Você ainda não tem clã", WindowType.Panel);
        var shield = Controls.Image(card.Transform, HeaderArt.Shield, style.Trim.WithAlpha(0.5f), new Vector2(110, 110), "Shield");
        // The shield is decoration; without this it could take pointer hits.
        shield.RaycastTarget = false;
        shield.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -170));
        var text = UiTemplates.Label(card.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Text");
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(size.X - 140, 90));
        // The label was created empty, so its text comes from this binding alone.
        UiTemplates.Bind(text, Keys.NoClanText);
        var controller = card.AddComponent<ClanJoinOrCreateController>();
        // Puts the navigation component on the button's own object and returns it for the
        // controller. The single step has a null window, so it says which type to open but not
        // which screen.
        NavigationComponent Nav(Button b, WindowType type)
        {
            var nav = b.SceneObject.AddComponent<NavigationComponent>();
            nav.NavigationActions = [Open(null, type)];
            return nav;
        }
        // Both buttons are 300 wide and share an anchor, with offsets of -170 and 170. Their
        // centres are 340 apart, which leaves a gap of 40; a longer caption that needs more width
        // also needs larger offsets.
        controller.searchClanNav = Nav(Action(card.Transform, style, false, Keys.Find, "Procurar clã", "ButtonSearch", new Vector2(0.5f, 0), new Vector2(-170, 60), 300), WindowType.Menu);
        controller.createClanNav = Nav(Action(card.Transform, style, true, Keys.Found, "Criar clã", "ButtonCreate", new Vector2(0.5f, 0), new Vector2(170, 60), 300), WindowType.Menu);
        return card;
    }

    /// <summary>
    /// Serves two screens. The create flag picks the title, the window type and the controller,
    /// then both share the details on the left and the edit steps. The creation screen returns
    /// early with a button and a hint, while the profile goes on to requests, ranking, members,
    /// invite and leave.
    /// </summary>
    private static SceneObject ClanScreen(string name, VantorStyle style, ResourceRegistry r, string suffix, bool create)
    {
        var size = new Vector2(1180, 660);
        var card = Card(name, style, size, create ? Keys.CreateTitle : Keys.HomeTitle, create ? "Criar clã" : "Meu clã", create ? WindowType.Menu : WindowType.Panel);
        // Held as the base type so that the shared part can fill either controller. The cast in
        // the create branch relies on this same flag having chosen ClanCreateController.
        ClanBaseController screen = create ? card.AddComponent<ClanCreateController>() : card.AddComponent<ClanProfileController>();
        var t = card.Transform;
        var left = new Vector2(0, 1);

        // The left column starts at 40 and is 640 wide, so it ends at 680. The right column is 460
        // wide and 40 from the right edge, so it starts at 1180 - 40 - 460 = 680. Widening either
        // one makes them overlap.
        var details = Controls.Object("ProfileDetailsPanel", t, new Vector2(640, 500));
        details.RectTransform!.Place(left, new Vector2(40, -124));
        screen.ProfileDetailsPanel = details;
        var dt = details.Transform;
        var badge = ClanWidgets.Badge(dt, style, 120, withTexts: false, "BadgeComponent");
        badge.SceneObject.RectTransform!.Place(left, new Vector2(0, 0));
        screen.BadgeComponent = badge;
        screen.Name = Line(dt, style, "Name", left, new Vector2(140, -6), new Vector2(480, 50), style.Theme.FontTitle * 0.8f, bold: true);
        var ribbon = Controls.Image(dt, Sprite.Pill(), style.AccentShade, new Vector2(140, 40), "Ribbon");
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(left, new Vector2(140, -64));
        screen.Ribbon = ribbon.SceneObject;
        // The tag is a child of the ribbon and centred on it, so it moves with the ribbon object
        // that the controller holds.
        var tag = Line(ribbon.Transform, style, "Tag", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 40), style.Theme.FontSmall, align: TextAnchor.MiddleCenter, bold: true);
        tag.Color = style.OnAccent;
        screen.Tag = tag;

        UiTemplates.Caption(dt, style, Keys.Motto, "Lema", left, new Vector2(0, -180), new Vector2(300, 32));
        screen.Motto = Line(dt, style, "Motto", left, new Vector2(0, -212), new Vector2(620, 40));
        UiTemplates.Caption(dt, style, Keys.Motd, "Mensagem do dia", left, new Vector2(0, -262), new Vector2(300, 32));
        screen.Motd = Line(dt, style, "Motd", left, new Vector2(0, -294), new Vector2(620, 64), style.Theme.FontSmall);
        screen.Motd.HorizontalOverflow = HorizontalWrapMode.Wrap;

        UiTemplates.Caption(dt, style, Keys.Members, "Membros", left, new Vector2(0, -372), new Vector2(200, 32));
        // The count fields are collections, so labels are added and not assigned.
        screen.MembersCount.Add(Line(dt, style, "MembersCount", left, new Vector2(0, -404), new Vector2(200, 40), bold: true));

        // Same size as the details panel and at zero offset, so the buttons on it use the panel's
        // coordinates. For example, the motto button starts at 480 and is 140 wide, ending at 620
        // like the motto line. Having one parent lets the buttons be shown or hidden together.
        var edit = Controls.Object("ProfileDetailsEdtLayer", dt, new Vector2(640, 500));
        edit.RectTransform!.Place(left, Vector2.Zero);
        screen.ProfileDetailsEdtLayer = edit;
        var et = edit.Transform;
        screen.EditBadgeButton = EditButton(et, style, "EditBadgeButton", left, new Vector2(0, -128));
        // Replaces the default 140 by 48 so that the button is as wide as the 120 unit badge above
        // it. The badge ends at -120 and the button runs from -128 to -168, clear of the motto
        // caption at -180.
        screen.EditBadgeButton.RectTransform!.SizeDelta = new Vector2(120, 40);
        screen.EditNameButton = EditButton(et, style, "EditNameButton", left, new Vector2(300, -62));
        screen.EditMottoButton = EditButton(et, style, "EditMottoButton", left, new Vector2(480, -176));
        screen.EditMotdButton = EditButton(et, style, "EditMotdButton", left, new Vector2(480, -258));

        // The dialogs are loaded while this screen is being built, not when a button is pressed,
        // so they must be registered by then. Using the same suffix keeps a dialog in the style of
        // its screen.
        screen.EditBadgeNavigation = Open(r.Load<SceneObject>(EditBadge + suffix), WindowType.SubMenu);
        screen.EditNameNavigation = Open(r.Load<SceneObject>(EditName + suffix), WindowType.SubMenu);
        screen.EditMottoNavigation = Open(r.Load<SceneObject>(EditMotto + suffix), WindowType.SubMenu);
        screen.EditMotdNavigation = Open(r.Load<SceneObject>(EditMotd + suffix), WindowType.SubMenu);
        // Both error steps use the type this card was built to close: Menu for creation, Panel for
        // the profile. Change them together with the type passed to Card.
        screen.ErrorActionClassico = Close(create ? WindowType.Menu : WindowType.Panel);
        screen.ErrorActionRomano = Close(create ? WindowType.Menu : WindowType.Panel);

        var right = new Vector2(1, 1);
        if (create)
        {
            var c = (ClanCreateController)screen;
            c.CreateButton = Action(t, style, true, Keys.CreateButton, "Criar", "CreateButton", new Vector2(0.5f, 0), new Vector2(0, 40), 320).SceneObject;
            // Created: the creation closes and the clans home opens again on the new clan.
            c.SuccessAction = Close(WindowType.Menu);
            var hint = Line(t, style, "Hint", right, new Vector2(-40, -140), new Vector2(420, 300), style.Theme.FontSmall, muted: true, align: TextAnchor.UpperLeft);
            hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
            UiTemplates.Bind(hint, "Clan.Create.Hint");
            return card;
        }

        UiTemplates.Caption(dt, style, Keys.Requests, "Pedidos", left, new Vector2(240, -372), new Vector2(200, 32));
        screen.RequestsCount.Add(Line(dt, style, "RequestsCount", left, new Vector2(240, -404), new Vector2(80, 40), bold: true));
        // Index 0 is the label added just above, which holds only while nothing has been added to
        // RequestsCount earlier.
        screen.RequestsCount[0].Value = "0";
        var toggle = UiTemplates.StyledButton(dt, style, false, "", "", "ButtonToggleRequests", new Vector2(60, 48));
        toggle.RectTransform.Place(left, new Vector2(300, -398));
        // Clears the caption texts that come with the styled button, to leave room for the signs.
        // It has to run before those are added, because they are Text children too and would be
        // destroyed with the rest.
        foreach (var caption in toggle.GetComponentsInChildren<Text>(includeInactive: true)) SceneObject.DestroyImmediate(caption.SceneObject);
        screen.ButtonToggleRequests = toggle.SceneObject;
        var showIcon = Line(toggle.Transform, style, "ShowRequestIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 48), align: TextAnchor.MiddleCenter, bold: true);
        showIcon.Value = "+";
        var hideIcon = Line(toggle.Transform, style, "HideRequestIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 48), align: TextAnchor.MiddleCenter, bold: true);
        hideIcon.Value = "-";
        // The two signs lie on the same spot, so only one may be active. "+" is shown first
        // because the requests panel also starts hidden; these starting states must be kept in
        // step.
        hideIcon.SceneObject.SetActive(false);
        screen.ShowRequestIcon = showIcon.SceneObject;
        screen.HideRequestIcon = hideIcon.SceneObject;
        // Takes the same top right corner as the ranking caption and list, so it covers them when
        // shown instead of standing beside them.
        var requests = Controls.Image(t, style.Inset, Color.White, new Vector2(460, 400), "RequestsDetailsPanel");
        requests.Type = ImageType.Sliced;
        requests.RectTransform.Place(right, new Vector2(-40, -124));
        requests.SceneObject.SetActive(false);
        screen.RequestsDetailsPanel = requests.SceneObject;

        UiTemplates.Caption(t, style, Keys.Ranking, "Ranking semanal", right, new Vector2(-40, -124), new Vector2(460, 32)).Alignment = TextAnchor.MiddleLeft;
        var list = Controls.Image(t, style.Inset, Color.White, new Vector2(460, 380), "Ranking");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        list.RectTransform.Place(right, new Vector2(-40, -160));
        var rows = Controls.Object("RankingContainner", list.Transform, Vector2.Zero);
        rows.RectTransform!.Stretch();
        // After Stretch the size is relative to the parent, so -24 makes the area 24 smaller: 460
        // - 24 = 436, the width given to RankingRow below. Setting it before stretching would not
        // give that meaning.
        rows.RectTransform.SizeDelta = new Vector2(-24, -24);
        var v = rows.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 6;
        v.ChildAlignment = TextAnchor.UpperCenter;
        // The layout group only positions the rows and does not size them. They keep their own
        // width and height, which is why the row width has to be matched to the container by hand.
        v.ChildControlWidth = v.ChildControlHeight = false;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        screen.RankingContainner = rows;
        // The template row hangs on the card and not in RankingContainner, so the layout group
        // does not reserve a place for it. It is switched off because it is only a pattern.
        screen.RankingUserTemplate = RankingRow(t, style, 436).SceneObject;
        screen.RankingUserTemplate.SetActive(false);

        FillRequestsPanel(requests.SceneObject, style);
        // Over the ranking it opens on.
        requests.SceneObject.Transform.SetAsLastSibling();
        // Children added to the card from here on come after the requests panel in sibling order,
        // as the invite and leave buttons do. Moving these calls above the reordering changes what
        // lies on top.
        AddMembersTab(card, style, screen);
        screen.InviteButton = Action(t, style, false, Keys.Invite, "Convidar", "InviteButton", new Vector2(1, 0), new Vector2(-330, 40), 240).SceneObject;
        screen.InviteAction = Open(r.Load<SceneObject>(MemberSearch + suffix), WindowType.Menu);
        screen.LeaveClanButton = Action(t, style, false, Keys.Leave, "Sair do clã", "LeaveClanButton", new Vector2(1, 0), new Vector2(-40, 40), 240).SceneObject;
        // Left: the panel closes and the home panel opens again on the no-clan screen.
        screen.LeaveClanNavigation = Open(r.Load<SceneObject>(HomePanel), WindowType.Panel);
        return card;
    }

    /// <summary>A ranking row: the player card, the padded score and the profile button over both.</summary>
    public static PlayerRankingListItemController RankingRow(Transform parent, VantorStyle style, float width)
    {
        var o = Controls.Object("RankingUser", parent, new Vector2(width, 76));
        var face = o.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        face.Color = style.Theme.Surface;
        var row = o.AddComponent<PlayerRankingListItemController>();
        // Keeps 170 units of the row free for the score: a row of 436 gives a player card of 266.
        row.PlayerWidget = ClanWidgets.PlayerCard(o.Transform, style, width - 170, 72);
        row.PlayerWidget.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(4, 0));
        row.ScoreText = Line(o.Transform, style, "ScoreText", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(160, 40), style.Theme.FontSmall, align: TextAnchor.MiddleRight, bold: true);
        row.ScoreText.Color = style.Trim;
        // The button is the row object itself, whose Image fills the row, so the clickable area is
        // the full row and not a separate child.
        row.ProfileButton = o;
        return row;
    }

    /// <summary>
    /// T picks the controller, and secondLimit decides the shape. With 0 the second field is not
    /// built, the controller's secondary members stay as they were, and the card is 440 high.
    /// Otherwise it is 520, the extra 80 being the distance between the fields at -240 and -320.
    /// </summary>
    private static SceneObject Dialog<T>(string name, VantorStyle style, string titleKey, int firstLimit, int secondLimit) where T : ClanEditBaseController, new()
    {
        var size = new Vector2(820, secondLimit > 0 ? 520 : 440);
        var card = Card(name, style, size, titleKey, "Editar", WindowType.SubMenu);
        var dialog = card.AddComponent<T>();
        var t = card.Transform;
        var badge = ClanWidgets.Badge(t, style, 90, withTexts: true, "BadgeController");
        badge.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -120));
        dialog.BadgeController = badge;
        // Builds an input and its counter on one line. On a card 820 wide the input is 580 wide
        // and shifted 50 to the left, so it ends at 650; the counter is 120 wide and 40 from the
        // right edge, so it starts at 660. The counter comes back through out because the caller
        // decides which controller field owns it.
        InputField Field(string fieldName, float y, int limit, out Text counter)
        {
            var f = Controls.InputField(t, "", ContentType.Standard, fieldName, style.Theme);
            f.RectTransform.SizeDelta = new Vector2(size.X - 240, style.Theme.ControlHeight);
            f.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-50, y));
            counter = Line(t, style, fieldName + "Limit", new Vector2(1, 1), new Vector2(-40, y), new Vector2(120, style.Theme.ControlHeight), style.Theme.FontSmall, muted: true, align: TextAnchor.MiddleRight);
            return f;
        }
        dialog.PrimaryTextField = Field("PrimaryTextField", -240, firstLimit, out var first);
        dialog.PrimaryTextLimit = firstLimit;
        dialog.PrimaryLimitDisplay = first;
        if (secondLimit > 0)
        {
            dialog.SecondaryTextField = Field("SecondaryTextField", -320, secondLimit, out var second);
            dialog.SecondaryTextLimit = secondLimit;
            dialog.SecondaryLimitDisplay = second;
        }
        dialog.ConfimrButton = Action(t, style, true, UiTemplates.Keys.Confirm, "Confirmar", "ConfimrButton", new Vector2(0.5f, 0), new Vector2(0, 40), 300).SceneObject;
        // Success and error both close the SubMenu, so the dialog does not stay open for another
        // try after the error step.
        dialog.SuccessAction = Close(WindowType.SubMenu);
        dialog.ErrorAction = Close(WindowType.SubMenu);
        return card;
    }

    private static SceneObject BadgeDialog(string name, VantorStyle style)
    {
        var size = new Vector2(980, 680);
        var card = Card(name, style, size, Keys.EditBadgeTitle, "Brasão", WindowType.SubMenu);
        var dialog = card.AddComponent<ClanEditBadge>();
        var t = card.Transform;
        var badge = ClanWidgets.Badge(t, style, 100, withTexts: true, "BadgeController");
        badge.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -116));
        dialog.BadgeController = badge;
        var list = Controls.Image(t, style.Inset, Color.White, new Vector2(size.X - 100, 300), "List");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        list.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -240));
        var cells = Controls.Object("ListContainer", list.Transform, Vector2.Zero);
        cells.RectTransform!.Stretch();
        // Leaves 880 - 30 = 850 by 300 - 30 = 270 for the grid. Five columns take 5 * 120 + 4 * 50
        // = 800, and two rows take 2 * 120 + 24 = 264, so ten badges fit; a third row would need
        // 408.
        cells.RectTransform.SizeDelta = new Vector2(-30, -30);
        var grid = cells.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(120, 120);
        grid.Spacing = new Vector2(50, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        dialog.ListContainer = cells;
        // The pattern cell is attached to the card, outside ListContainer, so that the grid does
        // not count it. It has the size of a grid cell and is switched off once filled.
        var cell = Controls.Object("BadgeCell", t, new Vector2(120, 120));
        var cellFace = cell.AddComponent<Image>();
        cellFace.Sprite = Sprite.Pill();
        cellFace.Color = style.Theme.Surface;
        var item = cell.AddComponent<ClanBadgeItemList>();
        var inner = ClanWidgets.Badge(cell.Transform, style, 100, withTexts: false, "BadgeController");
        inner.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        item.BadgeController = inner;
        cell.SetActive(false);
        dialog.BadgeTemplate = cell;
        dialog.ConfimrButton = Action(t, style, true, UiTemplates.Keys.Confirm, "Confirmar", "ConfimrButton", new Vector2(0.5f, 0), new Vector2(0, 40), 300).SceneObject;
        dialog.SuccessAction = Close(WindowType.SubMenu);
        dialog.ErrorAction = Close(WindowType.SubMenu);
        return card;
    }

    private static SceneObject SearchPopup(string name, VantorStyle style, ResourceRegistry r, string suffix)
    {
        var size = new Vector2(900, 680);
        var card = Card(name, style, size, Keys.SearchTitle, "Procurar clã", WindowType.Menu);
        var t = card.Transform;
        var popup = card.AddComponent<PopupClanSearchJoin>();
        var field = Controls.InputField(t, "", ContentType.Standard, "SearchText", style.Theme);
        field.RectTransform.SizeDelta = new Vector2(size.X - 120, style.Theme.ControlHeight);
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130));
        var clean = field.SceneObject.AddComponent<CleanPlaceholderText>();
        clean.Language_Id = CleanPlaceholderText.Placeholder3;
        popup.SearchText = field;
        var list = Controls.Image(t, style.Inset, Color.White, new Vector2(size.X - 120, 440), "List");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        // The list is 440 high and 40 above the bottom, so it begins 680 - 480 = 200 below the
        // top. The input starts at 130, which leaves 70 for the theme's ControlHeight before the
        // two meet.
        list.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        var rows = Controls.Object("ListContainer", list.Transform, Vector2.Zero);
        rows.RectTransform!.Stretch();
        // Leaves 756 by 416 inside the list, enough for the 750 wide rows. Four rows need 4 * 84 +
        // 3 * 8 = 360, while a fifth would bring it to 452.
        rows.RectTransform.SizeDelta = new Vector2(-24, -24);
        var v = rows.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 8;
        v.ChildAlignment = TextAnchor.UpperCenter;
        v.ChildControlWidth = v.ChildControlHeight = false;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        popup.ListContainer = rows;
        var row = Controls.Object("ClanRow", t, new Vector2(size.X - 150, 84));
        var face = row.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        face.Color = style.Theme.Surface;
        var badge = ClanWidgets.Badge(row.Transform, style, 68, withTexts: true);
        badge.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
        row.SetActive(false);
        // BadgeTemplate receives the whole row, not just the badge. No reference to the inner
        // badge is stored on the popup here, so the badge has to be reached through the row.
        popup.BadgeTemplate = row;
        // The join popup opens as SubMenu while this one is a Menu, so the two have different
        // types and can be closed separately.
        popup.SelectedNavigation = Open(r.Load<SceneObject>(Join + suffix), WindowType.SubMenu);
        return card;
    }

    private static SceneObject JoinPopup(string name, VantorStyle style)
    {
        var size = new Vector2(760, 480);
        var card = Card(name, style, size, Keys.JoinButton, "Pedir para entrar", WindowType.SubMenu);
        var t = card.Transform;
        var popup = card.AddComponent<PopupClanMemberRequestController>();
        var badge = ClanWidgets.Badge(t, style, 110, withTexts: true, "BadgeController");
        badge.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-40, -124));
        popup.BadgeController = badge;
        UiTemplates.Caption(t, style, Keys.Motto, "Lema", new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(size.X - 120, 32));
        popup.Motto = Line(t, style, "Motto", new Vector2(0.5f, 1), new Vector2(0, -296), new Vector2(size.X - 120, 44));
        popup.ButtonRequest = Action(t, style, true, Keys.JoinButton, "Pedir para entrar", "ButtonRequest", new Vector2(0.5f, 0), new Vector2(0, 40), 360).SceneObject;
        // Closes only the SubMenu, which is this popup; the step does not target the search popup,
        // whose type is Menu.
        popup.SuccessNavigation = [Close(WindowType.SubMenu)];
        return card;
    }
}
