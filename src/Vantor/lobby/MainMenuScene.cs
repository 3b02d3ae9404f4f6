/*
 * Builds the lobby's menu scenes in code, one per map and in that map's style. Register comes
 * first: it names the scenes and gives the resource store a factory for each home panel and
 * warning popup. Build then sets the map, creates the canvas, loads those templates by name into
 * the menu controller and lays out the header. The layout methods create objects and hand
 * references to Header, MainMenuController and MainMenuHomeController, whose methods serve as
 * click handlers. Home is laid out for the area under the header, which ties it to HeaderHeight.
 * HeaderArt supplies icons that are drawn on first use and kept.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The two main-menu scenes, "MainMenu" (classic map) and "MainMenuRoma": the shell, the header
/// along the top and the home panel under it, each in its map's style. The header's elements
/// sit in a 1440-unit strip (the width of a 4:3 screen at the 1080 reference height) so the
/// layout numbers hold on every aspect.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// nameof makes the enum member's name the scene's name, so renaming the member renames the
    /// scene. Register passes the same member's numeric value as the build index, which keeps the
    /// two in step.
    /// </summary>
    public const string Classic = nameof(SceneKeys.MainMenu);
    public const string Roma = nameof(SceneKeys.MainMenuRoma);
    public const string CanvasName = "MainMenuCanvas";
    public const string HeaderName = "Header";
    public const string HomePrefix = "Home";
    /// <summary>
    /// The header's bar, its strip, the home panel's inset and the covers that reach back over the
    /// header all count with this value, so a change moves them together. Offsets inside the
    /// header, such as -44 from the top, are plain numbers and don't follow it.
    /// </summary>
    public const float HeaderHeight = 170;
    /// <summary>
    /// Width of the header's centred strip in canvas units. A 16:9 canvas at height 1080 is 1920
    /// wide and leaves (1920 - 1440) / 2 = 240 units on each side, room for the 230-unit holder of
    /// the captioned support button; at 4:3 the margin is zero.
    /// </summary>
    public const float StripWidth = 1440;

    /// <summary>
    /// Keys to look up with T, not the texts shown. Labels with fixed wording are created with
    /// T(key) and then bound, so both calls have to name the same constant. The ranked caption, the
    /// more-games button and the support captions take their keys from other classes.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Private = "MainMenu.Home.PrivateButton";
        public const string RankedInfo = "MainMenu.Home.RankedInfo";
        public const string PrivateInfo = "MainMenu.Home.PrivateInfo";
        public const string Video = "MainMenu.Home.Video";
        public const string VideoInfo = "MainMenu.Home.Video.Info";
        public const string Local = "MainMenu.Home.Local";
        public const string Logout = "MainMenu.Header.Logout";
        public const string Level = "MainMenu.Header.Level";
        public const string ClassicMap = "ChooseMode.Map.Classic";
        public const string RomaMap = "ChooseMode.Map.Roma";
    }

    /// <summary>
    /// Has to run before either scene is built, because Build asks for templates by the names
    /// stored here. The calls at the end register the older home and the rooms, whose template
    /// names Build uses as well.
    /// </summary>
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(Classic, s => Build(s, MapType.CLASSIC), buildIndex: (int)SceneKeys.MainMenu);
        host.Scenes.Register(Roma, s => Build(s, MapType.ROMA), buildIndex: (int)SceneKeys.MainMenuRoma);
        // The two names are declared inside the loop, so each factory captures its own map and
        // names. Declared outside, the factories would all see the values of the last pass, the
        // Roma ones.
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
        {
            string name = HomeName(map);
            if (!host.Resources.HasTemplate(name)) host.Resources.RegisterTemplate(name, () => Home(name, map));
            string noEnergy = NoEnergyName(map);
            if (!host.Resources.HasTemplate(noEnergy))
                host.Resources.RegisterTemplate(noEnergy, () => UiTemplates.FixedWarning(noEnergy, VantorStyle.ForMap(map), MainMenuController.RoomEnterErrorTitle, MainMenuController.RoomEnterErrorText));
        }
        ScreenMainMenuTemplates.Register(host.Resources);
        RankedRoomScene.Register(host);
        PrivateRoomScene.Register(host);
        FriendsScene.Register(host);
    }

    /// <summary>
    /// Register and Build both go through this method, so the name stored and the name asked for
    /// can't drift apart. ROMA gives "PopupNoEnergyRoma"; any other map value falls to the Classic
    /// name. HomeName follows the same rule.
    /// </summary>
    public static string NoEnergyName(MapType map) => "PopupNoEnergy" + (map == MapType.ROMA ? "Roma" : "Classic");

    public static string HomeName(MapType map) => HomePrefix + (map == MapType.ROMA ? "Roma" : "Classic");

    /// <summary>
    /// The order matters in two places: the map type is set before anything is created, and the
    /// controller exists before BuildHeader, which binds the logout button to it.
    /// </summary>
    public static void Build(Scene scene, MapType map)
    {
        // Code that reads the global map type while the scene is being put together now sees this
        // scene's map and not the one set before.
        World.SetMapType(map);
        var style = VantorStyle.ForMap(map);
        var canvas = Controls.Canvas(CanvasName);
        var root = canvas.Transform;
        canvas.SceneObject.Tag = "CanvasMain";
        var bg = Controls.Image(root, null, style.Theme.Background, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var emblem = Controls.Image(root, map == MapType.ROMA ? LobbyArt.Temple : LobbyArt.Globe, style.Trim.WithAlpha(0.06f), new Vector2(820, 820), "Emblem");
        emblem.RaycastTarget = false;
        emblem.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90));

        var controller = canvas.SceneObject.AddComponent<MainMenuController>();
        // The three navigation definitions differ just in the template they open as a panel.
        // UseOlderHome is read here, while the scene is built, so changing it has an effect only
        // on the next build.
        controller.Home = new Models.NavigationDefinition
        {
            TargetAction = Models.WindowAction.Open,
            TargetType = Models.WindowType.Panel,
            TargetWindow = Resources.Load<SceneObject>(ScreenMainMenu.UseOlderHome ? ScreenMainMenu.TemplateName(map) : HomeName(map)),
        };
        controller.RankedGameLobby = new Models.NavigationDefinition
        {
            TargetAction = Models.WindowAction.Open,
            TargetType = Models.WindowType.Panel,
            TargetWindow = Resources.Load<SceneObject>(RankedRoomScene.Name(map)),
        };
        controller.FriendlyGameLobby = new Models.NavigationDefinition
        {
            TargetAction = Models.WindowAction.Open,
            TargetType = Models.WindowType.Panel,
            TargetWindow = Resources.Load<SceneObject>(PrivateRoomScene.Name(map)),
        };
        controller.noEnergyPopup = Resources.Load<SceneObject>(NoEnergyName(map));
        // Holder for the screens, stretched over the full canvas, header area included. Home
        // expects a parent of that size, since it takes the header's height off its own rect. The
        // tag is the controller's constant, not a string of this class.
        var screens = Controls.Object("Screens", root, Vector2.Zero);
        screens.RectTransform!.Stretch();
        screens.Tag = MainMenuController.ScreensTag;
        BuildHeader(root, style, map, controller);
        TournamentLayout.BuildMainMenu(root);
        WarningAlertManager.Build(root, fetchAnnouncements: true);
        ServerMessageSystem.ServerMessageLayout.Build(isInGame: false);
        SupportTemplates.Register(EngineHost.Current.Resources);
        PatentUtil.AddTo();
        // A store is created only when the search finds none, so building the menu again while one
        // is alive doesn't add a second.
        var save = SceneObject.FindFirstObjectByType<SavedMatchStore>();
        if (!save.Exists()) SavedMatchStore.AddTo(new SceneObject(SavedMatchStore.ObjectName));
    }

    // ---------- Header ----------

    private static Header BuildHeader(Transform root, VantorStyle style, MapType map, MainMenuController controller)
    {
        var bar = Controls.Object(HeaderName, root, new Vector2(0, HeaderHeight));
        var brt = bar.RectTransform!;
        // The anchors span the top edge from left to right. In that stretched direction a
        // SizeDelta of 0 means the full canvas width; in y nothing is stretched, so 170 is the
        // real height. The background thus fills any aspect while the strip inside stays 1440
        // wide.
        brt.AnchorMin = new Vector2(0, 1);
        brt.AnchorMax = new Vector2(1, 1);
        brt.Pivot = new Vector2(0.5f, 1);
        brt.SizeDelta = new Vector2(0, HeaderHeight);
        brt.AnchoredPosition = Vector2.Zero;
        var barBg = bar.AddComponent<Image>();
        barBg.Color = style.Theme.Surface;
        var rule = Controls.Image(bar.Transform, null, style.Trim.WithAlpha(0.7f), Vector2.Zero, "Rule");
        rule.RectTransform.AnchorMin = new Vector2(0, 0);
        rule.RectTransform.AnchorMax = new Vector2(1, 0);
        rule.RectTransform.SizeDelta = new Vector2(0, 3);
        rule.RectTransform.AnchoredPosition = Vector2.Zero;
        rule.RaycastTarget = false;

        var strip = Controls.Object("Strip", bar.Transform, new Vector2(StripWidth, HeaderHeight));
        strip.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Added before the header's elements are built, because the buttons bind to its methods
        // and the parts it works on go into its fields as they are made. The compiler won't notice
        // a forgotten assignment.
        var header = bar.AddComponent<Header>();

        var dark = Controls.Image(strip.Transform, null, Color.Black.WithAlpha(0.45f), new Vector2(StripWidth, HeaderHeight), "DarkBackgroundColor");
        dark.RaycastTarget = false;
        dark.SceneObject.SetActive(false);
        header.DarkBackgroundColor = dark.RectTransform;

        // The player: avatar with its rank, name and level, 82 units in from the strip's left.
        var user = Controls.Object("UserUI", strip.Transform, new Vector2(StripWidth, HeaderHeight));
        // As wide as the strip and shifted by 82, so its left edge lies at -720 + 82 = -638 from
        // the bar's middle. Children anchored at x = 0 count from that edge, and moving this one
        // rect moves the whole player block.
        user.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(82, 0));
        header.UserUI = user.RectTransform;
        var avatarRing = Controls.Image(user.Transform, Sprite.Pill(), style.Trim, new Vector2(124, 124), "AvatarRing");
        avatarRing.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
        var avatarBack = Controls.Image(avatarRing.Transform, Sprite.Pill(), style.Theme.Field, new Vector2(112, 112), "AvatarBack");
        avatarBack.RaycastTarget = false;
        var avatar = Controls.Image(avatarBack.Transform, LobbyArt.Human, style.Theme.TextMuted, new Vector2(84, 84), "Avatar");
        avatar.RaycastTarget = false;
        header.imageAvatar = avatar;
        // Tinted with the player's seat colour while in a room; white, and faint, elsewhere.
        var topLayer = Controls.Image(avatarRing.Transform, RoomArt.TopLayer, Color.White, new Vector2(124, 124), VantorSFS.AvatarTopLayer);
        topLayer.RaycastTarget = false;
        var framePivot = Controls.Object("FramePivot", avatarRing.Transform, new Vector2(124, 124));
        header.framePivot = framePivot;
        var profile = avatarRing.SceneObject.AddComponent<Button>();
        profile.TargetGraphic = avatarRing;
        profile.Colors = style.Theme.Tints;
        profile.OnClick.AddPersistentListener(header.OnClickProfile);

        // The rank on a round plate at the avatar's foot.
        var plate = Controls.Image(user.Transform, Sprite.Pill(), style.Theme.SurfaceRaised, new Vector2(56, 56), "PatentPlate");
        plate.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(88, -40));
        plate.RaycastTarget = false;
        var plateRing = Controls.Image(plate.Transform, Sprite.PillOutline(2), style.Trim, Vector2.Zero, "Ring");
        plateRing.RectTransform.Stretch();
        plateRing.RaycastTarget = false;
        var patent = Controls.Image(plate.Transform, RankInsignia.Of(map, 1), style.Trim, new Vector2(38, 38), "Patent");
        patent.RaycastTarget = false;
        header.patentImage = patent;
        header.patents = RankInsignia.For(map).ToList();

        // Name and level start empty and stay unbound, since they hold the player's data. The
        // level's caption is fixed wording and is bound to its key.
        var name = UiTemplates.Label(user.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "Name", bold: true);
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, 24), new Vector2(240, 44));
        header.textName = name;
        var levelBadge = Controls.Image(user.Transform, Sprite.Pill(), style.Theme.SurfaceRaised, new Vector2(112, 38), "LevelBadge");
        levelBadge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, -22));
        levelBadge.RaycastTarget = false;
        var levelCaption = UiTemplates.Label(levelBadge.Transform, T(Keys.Level), style.Theme.FontSmall - 6, style.Theme.TextMuted, TextAnchor.MiddleLeft, "Caption", bold: true);
        levelCaption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(50, 30));
        UiTemplates.Bind(levelCaption, Keys.Level);
        var level = UiTemplates.Label(levelBadge.Transform, "", style.Theme.FontSmall, style.Trim, TextAnchor.MiddleRight, "Level", bold: true);
        level.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(44, 30));
        header.textLevel = level;
        header.progressBarLevel = Bar(user.Transform, style, "LevelBar", new Vector2(0, 0.5f), new Vector2(274, -22), new Vector2(96, 12), style.Trim);

        // Clan requests: hidden until the clan service answers that there are some.
        var clanRequests = IconButton(strip.Transform, style, LobbyArt.Human, "ClanRequests", new Vector2(-290, -40), new Vector2(0.5f, 1));
        clanRequests.SetActive(false);
        header.ClanRequests = clanRequests;
        header.ClanRequestAction = ClanV2Templates.HeaderNavigation(map, EngineHost.Current.Resources);

        // Energy: a bolt, the bar and the count.
        var energy = Controls.Object("EnergyGroup", strip.Transform, new Vector2(300, 60));
        energy.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-90, -60));
        // With anchor and pivot both at the top, -60 is the gap above the group: at 60 units high
        // it takes 60 to 120 of the header's 170.
        energy.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var energyBack = Controls.Image(energy.Transform, Sprite.Pill(), style.Theme.Field, Vector2.Zero, "Back");
        energyBack.RectTransform.Stretch();
        energyBack.RaycastTarget = false;
        var bolt = Controls.Image(energy.Transform, HeaderArt.Bolt, style.Trim, new Vector2(44, 44), "Bolt");
        bolt.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0));
        bolt.RaycastTarget = false;
        header.progressBarEnergy = Bar(energy.Transform, style, "EnergyBar", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(116, 18), style.Theme.Success);
        var count = UiTemplates.Label(energy.Transform, "0", Header.EnergyFontSize, style.Theme.Text, TextAnchor.MiddleRight, "Energy", bold: true);
        count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(60, 50));
        header.textEnergy = count;
        var store = IconButton(energy.Transform, style, HeaderArt.Plus, "ButtonStore", new Vector2(-6, 0), new Vector2(1, 0.5f), 46);
        UtilitiesService.ButtonSetup(header, store, header.OnClickEnergyStore);
        header.buttonStore = store;
        header.EnergyPackStore = PopupStore.HeaderNavigation();

        var fullscreen = IconButton(strip.Transform, style, HeaderArt.Expand, "ButtonFullscreen", new Vector2(512, -44), new Vector2(1, 1));
        fullscreen.SetActive(false);
        header.buttonFullscreen = fullscreen;

        var friends = IconButton(strip.Transform, style, HeaderArt.Friends, "ButtonFriends", new Vector2(280, -44), new Vector2(0.5f, 1));
        UtilitiesService.ButtonSetup(header, friends, header.OnClickFriends);
        header.ButtonFriends = friends.RectTransform;
        // The header gets the Image here, but for the clan's alert below it gets the SceneObject,
        // so the two are switched on in different ways.
        var alert = Controls.Image(friends.Transform, Sprite.Pill(), style.Theme.Danger, new Vector2(24, 24), "Alert");
        alert.RectTransform.Place(new Vector2(1, 1), new Vector2(-8, -8));
        alert.RaycastTarget = false;
        alert.SceneObject.SetActive(false);
        header.alertFriends = alert;
        header.friendsPanel = FriendsScene.Navigation(map);

        // As far from the friends button as that is from the clan button.
        var settings = IconButton(strip.Transform, style, HeaderArt.Gear, "ButtonSettings", new Vector2(422, -44), new Vector2(1, 1));
        header.ButtonSettings = settings.RectTransform;
        settings.GetComponent<Button>()!.OnClick.AddPersistentListener(PopupSettings.Open);

        header.ButtonSuporte = SupportButtons(bar.Transform, strip.Transform, style);

        // The other map's menu and the logout, at the strip's right end.
        var other = map == MapType.ROMA ? MapType.CLASSIC : MapType.ROMA;
        var change = IconButton(strip.Transform, VantorStyle.ForMap(other), other == MapType.ROMA ? LobbyArt.Temple : LobbyArt.Globe, "ButtonChangeMode", new Vector2(-140, 0), new Vector2(1, 0.5f));
        // IconButton colours its glyph with the style's text colour, so the trim is put on
        // afterwards. The lookup depends on IconButton naming that child "Icon"; under another
        // name it would find nothing and the header's build would fail here.
        change.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Color = VantorStyle.ForMap(other).Trim;
        change.GetComponent<Button>()!.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        change.GetComponent<Button>()!.OnClick.AddPersistentListener(header.ChangeMode);
        header.buttonChangeMode = change;
        var logout = IconButton(strip.Transform, style, HeaderArt.Exit, "ButtonLogout", new Vector2(-36, 0), new Vector2(1, 0.5f));
        logout.GetComponent<Button>()!.OnClick.AddPersistentListener(controller.OnClickVoltar);

        // The older clan button: the clan's shield and tag, its alert at the corner.
        var older = Controls.Object("ButtonClan", strip.Transform, new Vector2(150, 84));
        older.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(150, -44));
        older.RectTransform!.Pivot = new Vector2(0.5f, 1);
        // The same set-up as FaceButton, written out. A change to the secondary look there has to
        // be repeated here to keep the buttons alike.
        var olderFace = older.AddComponent<Image>();
        olderFace.Sprite = style.SecondaryButton;
        olderFace.Type = ImageType.Sliced;
        var olderButton = older.AddComponent<Button>();
        olderButton.TargetGraphic = olderFace;
        olderButton.Colors = style.SecondaryTints;
        olderButton.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        olderButton.OnClick.AddPersistentListener(header.OnClickMyClan);
        // Blank shield, empty tag and hidden alert are the state before any clan data.
        // PreserveAspect keeps a picture that isn't square from being stretched to 58 by 58.
        var shield = Controls.Image(older.Transform, ClanShields.Blank, style.Theme.TextMuted, new Vector2(58, 58), "ClanPicture");
        shield.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
        shield.RaycastTarget = false;
        shield.PreserveAspect = true;
        header.clanPicture = shield;
        var tag = UiTemplates.Label(older.Transform, "", style.Theme.FontSmall, style.Trim, TextAnchor.MiddleCenter, "ClanTag", bold: true);
        tag.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(74, 50));
        header.textClanTag = tag;
        var clanAlert = Controls.Image(older.Transform, Sprite.Pill(), style.Theme.Danger, new Vector2(22, 22), "AlertClan");
        clanAlert.RectTransform.Place(new Vector2(1, 1), new Vector2(6, 6));
        clanAlert.RaycastTarget = false;
        clanAlert.SceneObject.SetActive(false);
        header.alertClan = clanAlert.SceneObject;
        return header;
    }

    // Support: captioned in the margin left of the strip on wide screens, an icon at the strip's
    // left edge on narrow ones and in the room layout. Both forms share the online answer.
    private static RectTransform SupportButtons(Transform bar, Transform strip, VantorStyle style)
    {
        var holder = Controls.Object("ButtonSuporte", bar, new Vector2(230, HeaderHeight));
        holder.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(115, 0));
        // The aspect switch sits on the holder and not on one of the faces, because both faces are
        // switched off below and would take the component with them.
        var change = holder.AddComponent<UI_ChangeObjectByAspectRatio>();

        var wide = SupportFace(holder.Transform, style, "SupportWide", new Vector2(200, 84), out var wideSupport);
        wide.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        var online = UiTemplates.Label(wide.Transform, T(SupportTemplates.Keys.SupportOnline), style.Theme.FontSmall - 6, style.Theme.Text, TextAnchor.MiddleLeft, "TextOnline");
        var offline = UiTemplates.Label(wide.Transform, T(SupportTemplates.Keys.SupportOffline), style.Theme.FontSmall - 6, style.Theme.TextMuted, TextAnchor.MiddleLeft, "TextOffline");
        // Both captions get the same rect and would overlap if shown together. SupportButton holds
        // them as its online and offline objects, so it can show one at a time.
        foreach (var (t, key) in new[] { (online, SupportTemplates.Keys.SupportOnline), (offline, SupportTemplates.Keys.SupportOffline) })
        {
            t.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(118, 72));
            t.RaycastTarget = false;
            UiTemplates.Bind(t, key);
        }
        wideSupport.textoWhenOnline = online.SceneObject;
        wideSupport.textoWhenOffline = offline.SceneObject;

        var narrow = SupportFace(strip, style, "SupportNarrow", new Vector2(64, 64), out var narrowSupport);
        narrow.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(6, 0));
        // The icon alone: lit when support answers, muted off hours.
        var lit = Controls.Image(narrow.Transform, HeaderArt.Headset, style.Theme.Text, new Vector2(40, 40), "IconOnline");
        var muted = Controls.Image(narrow.Transform, HeaderArt.Headset, style.Theme.TextMuted, new Vector2(40, 40), "IconOffline");
        lit.RaycastTarget = muted.RaycastTarget = false;
        // Icons go where the wide form has captions, so the same component can switch either form
        // without knowing the difference.
        narrowSupport.textoWhenOnline = lit.SceneObject;
        narrowSupport.textoWhenOffline = muted.SceneObject;

        // The link runs both ways, as either face can be the one on screen. Set on one side only,
        // the other face would have no partner to share the answer with.
        wideSupport.buddySupportButton = narrowSupport;
        narrowSupport.buddySupportButton = wideSupport;
        change.so_Obj1 = wide;
        change.so_Obj2 = narrow;
        wide.SetActive(false);
        narrow.SetActive(false);
        // The holder contains just the wide face. The narrow one is a child of the strip, so
        // moving or hiding the returned rect leaves it where it is.
        return holder.RectTransform!;
    }

    /// <summary>
    /// Common base of both support forms. The form is read from the size alone; the caller places
    /// the result and adds the captions or the pair of icons.
    /// </summary>
    private static SceneObject SupportFace(Transform parent, VantorStyle style, string name, Vector2 size, out SupportButton support)
    {
        var o = FaceButton(parent, style, name, size);
        o.GetComponent<Button>()!.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        support = o.AddComponent<SupportButton>();
        support.offHoursTarget = ZoltPopupSettings.OpenSupportDesk;
        // 200 by 84 is wider than tall and gets a headset at its left. 64 by 64 doesn't, because
        // SupportButtons lays two headsets of its own on it, and a third would show in both
        // states.
        bool captioned = size.X > size.Y;
        if (captioned)
        {
            var icon = Controls.Image(o.Transform, HeaderArt.Headset, style.Theme.Text, new Vector2(44, 44), "Icon");
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0));
            icon.RaycastTarget = false;
        }
        // The dot's first colour is read from the component, so SupportButton has to be added
        // before this line. The dot starts in the offline colour.
        var dot = Controls.Image(o.Transform, Sprite.Pill(), support.offlineColorSprite, new Vector2(16, 16), "Status");
        dot.RectTransform.Place(new Vector2(1, 1), captioned ? new Vector2(-10, -10) : new Vector2(-6, -6));
        dot.RaycastTarget = false;
        support.statusImg = dot;
        return o;
    }

    /// <summary>
    /// Makes a progress bar from two images with equal rects and returns the fill, the part the
    /// header keeps. FillAmount runs from 0 to 1: at 0.5 half of the fill shows over the full back.
    /// Moving the fill alone would leave the back behind, so a layout has to move their parent.
    /// </summary>
    private static Image Bar(Transform parent, VantorStyle style, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var back = Controls.Image(parent, Sprite.Pill(), style.Theme.SurfaceRaised, size, name + "Back");
        back.RectTransform.Place(anchor, position);
        back.RaycastTarget = false;
        // The fill is the back's sibling: its parent is the group the header's layout moves.
        var bar = Controls.Image(parent, Sprite.Pill(), fill, size, name);
        bar.RectTransform.Place(anchor, position);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// Bare button in the secondary style, whose sliced face is also the graphic it tints.
    /// Position, listeners and click sound are left to the caller.
    /// </summary>
    private static SceneObject FaceButton(Transform parent, VantorStyle style, string name, Vector2 size)
    {
        var o = Controls.Object(name, parent, size);
        var face = o.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.Colors = style.SecondaryTints;
        return o;
    }

    /// <summary>
    /// A square FaceButton with a glyph of 55 per cent of its side: 46.2 units at the default 84,
    /// 25.3 for the store button's 46. The glyph takes no raycasts, so presses land on the face.
    /// </summary>
    private static SceneObject IconButton(Transform parent, VantorStyle style, Sprite icon, string name, Vector2 position, Vector2 anchor, float size = 84)
    {
        var o = FaceButton(parent, style, name, new Vector2(size, size));
        o.RectTransform!.Place(anchor, position);
        // For a top anchor the pivot goes to the top edge too, so y is the gap above the button:
        // -44 puts an 84-unit button at 44 to 128 below the top. With an anchor x of 1 the right
        // edge is the pivot as well; any other x uses the middle. The exact comparison works
        // because callers pass a literal 1. Other anchors keep the pivot Place leaves them.
        if (anchor.Y == 1) o.RectTransform!.Pivot = new Vector2(anchor.X == 1 ? 1 : 0.5f, 1);
        var glyph = Controls.Image(o.Transform, icon, style.Theme.Text, new Vector2(size * 0.55f, size * 0.55f), "Icon");
        glyph.RaycastTarget = false;
        return o;
    }

    // ---------- Home panel ----------

    private static SceneObject Home(string name, MapType map)
    {
        var style = VantorStyle.ForMap(map);
        var o = SceneObject.CreateTemplate(name, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Below the header: the top edge drops by its height.
        rt.SizeDelta = new Vector2(0, -HeaderHeight);
        // Around a centred pivot the lost 170 units come off top and bottom equally, so the centre
        // moves down by 85: the top edge ends 170 lower and the bottom edge stays put. On a
        // 1080-high canvas the panel is 910 high.
        rt.AnchoredPosition = new Vector2(0, -HeaderHeight / 2);
        var home = o.AddComponent<MainMenuHomeController>();
        (home.DailyBonusPopup, home.NewsPopup) = BonusTemplates.Navigation(map == MapType.ROMA ? "Roma" : "Classic");

        // The out arguments write straight into the controller, which C# allows for fields but not
        // for properties, so these members must stay fields. The cards are 560 wide and centred at
        // -320 and 320, which leaves 2 * (320 - 280) = 80 units between them.
        var ranked = PlayCard(home, o.Transform, style, "PlayRankedButton", MainMenuHomeController.RankedButtonKey, Keys.RankedInfo, new Vector2(-320, 40), primary: true,
            out home.PlayRankedButtonText, out home.PlayRankedButtonPrice, out home.PlayRankedButtonPriceText, out home.rankedEnergyPrice, out home.rankedEnergyIcon,
            out home.PlayRankedButtonReward, out home.PlayRankedButtonRewardDescription);
        home.PlayRankedButton = ranked;
        // The caption is discarded because its wording is fixed: PlayCard binds it to its key, and
        // the controller gets no reference to it.
        var friendly = PlayCard(home, o.Transform, style, "PlayFriendlyButton", Keys.Private, Keys.PrivateInfo, new Vector2(320, 40), primary: false,
            out _, out home.PlayFriendlyButtonPrice, out home.PlayFriendlyButtonPriceText, out home.privateEnergyPrice, out home.privateEnergyIcon,
            out home.PlayFriendlyButtonReward, out home.PlayFriendlyButtonRewardDescription);
        home.PlayFriendlyButton = friendly;

        // The wait covers the ranked card's price row and leaves its title clear; it lies on the home,
        // not in the card, so the locked card's fade leaves it readable.
        var ban = Controls.Image(o.Transform, style.Theme.Rounded, style.Theme.SurfaceRaised, new Vector2(460, 96), "BanPanel");
        // Repeats the ranked card's centre (-320, 40) and goes 108 down to -68, so the panel spans
        // -116 to -20 while the card spans -180 to 260. Moving the card means changing both
        // places.
        ban.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-320, 40 - 108));
        ban.RaycastTarget = false;
        var banText = UiTemplates.Label(ban.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "BanText", bold: true);
        banText.RectTransform.Stretch();
        ban.SceneObject.SetActive(false);
        home.PlayRankedBanPanel = ban.SceneObject;
        home.PlayRankedBanText = banText;

        var local = UiTemplates.StyledButton(o.Transform, style, primary: false, Keys.Local, T(Keys.Local), "ButtonLocal", new Vector2(440, 80));
        local.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70));
        local.OnClick.AddPersistentListener(home.OnClickLocal);

        var more = UiTemplates.StyledButton(o.Transform, style, primary: false, ScreenMainMenuTemplates.Keys.MoreGames, T(ScreenMainMenuTemplates.Keys.MoreGames), "ButtonMoreGames", new Vector2(300, 72));
        more.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -124));
        more.RectTransform.Pivot = new Vector2(1, 1);
        home.ShowMoreGamesButton = more.SceneObject;

        var badge = Controls.Object("ClanBadge", o.Transform, new Vector2(300, 80));
        badge.RectTransform!.Place(new Vector2(0, 0), new Vector2(240, 70));
        var badgeBack = badge.AddComponent<Image>();
        badgeBack.Sprite = style.Inset;
        badgeBack.Type = ImageType.Sliced;
        var clanBadge = ClanWidgets.Badge(badge.Transform, style, 60, withTexts: true);
        clanBadge.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(14, 0));
        // The badge starts without a clan. The cast gives the null a type, which fixes the
        // overload that takes it.
        clanBadge.SetBadge((BaseClanDTO?)null);
        var openClan = badge.AddComponent<Button>();
        openClan.TargetGraphic = badgeBack;
        openClan.Colors = style.Theme.Tints;
        home.openClanBtn = openClan;
        home.ClanBadgeController = clanBadge;

        // The other map's menu, in words where the header has only an icon; in the top corner, as the
        // bottom corner holds the tournament notice.
        var other = map == MapType.ROMA ? MapType.CLASSIC : MapType.ROMA;
        var otherStyle = VantorStyle.ForMap(other);
        // Label and style follow the map the button leads to, not the current one: the Roma home
        // gets ClassicMap, the classic home RomaMap.
        string otherKey = other == MapType.ROMA ? Keys.RomaMap : Keys.ClassicMap;
        var switchMap = UiTemplates.StyledButton(o.Transform, otherStyle, primary: false, otherKey, T(otherKey), "ButtonOtherMap", new Vector2(360, 72));
        switchMap.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -36));
        // The header is built with the scene and not with this template, so there is none to bind
        // to here. The button carries its own wrapper, whose ChangeMode takes the click.
        var wrapper = switchMap.SceneObject.AddComponent<HeaderWrapper>();
        switchMap.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        switchMap.OnClick.AddPersistentListener(wrapper.ChangeMode);

        // A saved match asks first; the cover hides the menu while the match loads. Both reach over the header.
        home.classicPopUpDecision = OverHeader(ChooseModeScene.DecisionPopup(o.Transform, MapType.CLASSIC, home.HideDecisionPopups, [home.NewLocalGame], [home.LoadSavedGame]));
        // Either home gets the popups and covers of both maps. Both popups are wired to the same
        // three handlers, and nothing passed here tells those which popup called them.
        home.romanPopUpDecision = OverHeader(ChooseModeScene.DecisionPopup(o.Transform, MapType.ROMA, home.HideDecisionPopups, [home.NewLocalGame], [home.LoadSavedGame]));
        home.blackScreenClassic = OverHeader(ChooseModeScene.BlackScreen(o.Transform, "BlackScreenClassic"));
        home.blackScreenRoma = OverHeader(ChooseModeScene.BlackScreen(o.Transform, "BlackScreenRoma"));
        return o;
    }

    /// <summary>
    /// Undoes Home's inset. Home ends 170 below the top, so a cover stretched over it has to be 170
    /// taller and sit 85 higher to reach the top again: 910 + 170 = 1080 on a 1080-high canvas,
    /// with the bottom edge unchanged. This holds for covers with stretched anchors and a centred
    /// pivot. The same object is returned, so calls can be nested.
    /// </summary>
    private static SceneObject OverHeader(SceneObject cover)
    {
        var rt = cover.RectTransform!;
        rt.SizeDelta = new Vector2(0, HeaderHeight);
        rt.AnchoredPosition = new Vector2(0, HeaderHeight / 2);
        return cover;
    }

    /// <summary>
    /// Builds one play card and hands its parts out. price is the whole row; energyIcon,
    /// energyPrice and reward are inside it and vanish with it, while rewardDescription hangs on
    /// the card and is switched separately. The row starts with bolt and cost showing and the video
    /// offer hidden; they share the same space, so turning one on means turning the other off.
    /// primary picks only the icon, its colour and whether the caption is bound.
    /// </summary>
    private static SceneObject PlayCard(MainMenuHomeController home, Transform parent, VantorStyle style, string name, string captionKey, string infoKey, Vector2 position, bool primary,
        out Text caption, out SceneObject price, out Text priceText, out SceneObject energyPrice, out SceneObject energyIcon, out SceneObject reward, out SceneObject rewardDescription)
    {
        var card = Controls.Object(name, parent, new Vector2(560, 440));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), position);
        var face = card.AddComponent<Image>();
        face.Sprite = style.Panel;
        face.Type = ImageType.Sliced;
        var b = card.AddComponent<Button>();
        b.TargetGraphic = face;
        b.Colors = style.Theme.Tints;
        var icon = Controls.Image(card.Transform, primary ? HeaderArt.Swords : HeaderArt.Friends, primary ? style.Trim : style.Theme.Text, new Vector2(120, 120), "Icon");
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36));
        icon.RaycastTarget = false;
        caption = UiTemplates.Label(card.Transform, T(captionKey), style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleCenter, "Caption", bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(520, 60));
        // The ranked caption goes to the controller as PlayRankedButtonText and stays unbound, as
        // a binding could overwrite what is written there.
        if (!primary) UiTemplates.Bind(caption, captionKey);
        var info = UiTemplates.Label(card.Transform, T(infoKey), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Info");
        info.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(500, 40));
        UiTemplates.Bind(info, infoKey);

        // The price row: the bolt and the cost, or the video badge.
        var row = Controls.Image(card.Transform, style.PrimaryButton, Color.White, new Vector2(300, 72), "Price");
        row.Type = ImageType.Sliced;
        row.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 76));
        row.RaycastTarget = false;
        price = row.SceneObject;
        var bolt = Controls.Image(row.Transform, HeaderArt.Bolt, style.OnAccent, new Vector2(44, 44), "EnergyIcon");
        bolt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-36, 0));
        bolt.RaycastTarget = false;
        energyIcon = bolt.SceneObject;
        priceText = UiTemplates.Label(row.Transform, "", style.Theme.FontTitle, style.OnAccent, TextAnchor.MiddleLeft, "PriceText", bold: true);
        priceText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(80, 60));
        // The same label a second time: priceText is for writing the cost, energyPrice is its
        // object, for showing or hiding it.
        energyPrice = priceText.SceneObject;
        var video = Controls.Object("Reward", row.Transform, new Vector2(300, 72));
        var play = Controls.Image(video.Transform, HeaderArt.Play, style.OnAccent, new Vector2(40, 40), "Play");
        play.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 0));
        play.RaycastTarget = false;
        var watch = UiTemplates.Label(video.Transform, T(Keys.Video), style.Theme.FontBody, style.OnAccent, TextAnchor.MiddleLeft, "Caption", bold: true);
        watch.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(200, 50));
        UiTemplates.Bind(watch, Keys.Video);
        video.SetActive(false);
        reward = video;
        var desc = UiTemplates.Label(card.Transform, T(Keys.VideoInfo), style.Theme.FontSmall - 4, style.Theme.TextMuted, TextAnchor.MiddleCenter, "RewardDescription");
        desc.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(500, 30));
        UiTemplates.Bind(desc, Keys.VideoInfo);
        // Out of energy, the hint's "?" tells where energy comes from.
        var why = Controls.Image(desc.Transform, Sprite.Pill(), style.Theme.SurfaceRaised, new Vector2(36, 36), "NoEnergyInfo");
        why.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0));
        // The pill is a child of the description, so it is shown and hidden with it. It has its
        // own button inside the card's, with a separate action.
        var whyButton = why.SceneObject.AddComponent<Button>();
        whyButton.TargetGraphic = why;
        whyButton.Colors = style.Theme.Tints;
        whyButton.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        whyButton.OnClick.AddPersistentListener(home.ShowNoEnergyPopup);
        var mark = UiTemplates.Label(why.Transform, "?", style.Theme.FontSmall, style.Trim, TextAnchor.MiddleCenter, "Mark", bold: true);
        mark.RectTransform.Stretch();
        mark.RaycastTarget = false;
        desc.SceneObject.SetActive(false);
        rewardDescription = desc.SceneObject;
        return card;
    }
}

/// <summary>The header's and the home panel's icons, drawn once by code in white to be tinted.</summary>
internal static class HeaderArt
{
    /// <summary>
    /// Each sprite waits in a Lazy: the first read of its property draws it, and later reads return
    /// the same instance. Coordinates lie on the 128 by 128 canvas set in Draw, with y growing
    /// downwards, as the shield's point at y = 114 shows. White lets an Image's colour come through
    /// unchanged as the tint.
    /// </summary>
    private static readonly Lazy<Sprite> bolt = new(() => Draw("bolt", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(74, 8), new(30, 72), new(60, 72), new(50, 120), new(98, 52), new(68, 52) }, Color.White)));

    private static readonly Lazy<Sprite> plus = new(() => Draw("plus", t =>
    {
        ShapeRasterizer.FillRoundedRect(t, new Rect(54, 20, 20, 88), 6, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(20, 54, 88, 20), 6, Color.White);
    }));

    private static readonly Lazy<Sprite> friends = new(() => Draw("friends", t =>
    {
        ShapeRasterizer.FillCircle(t, new Vector2(46, 42), 18, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(16, 66, 60, 42), 18, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(86, 48), 15, Color.White.WithAlpha(0.8f));
        ShapeRasterizer.FillRoundedRect(t, new Rect(66, 70, 48, 36), 15, Color.White.WithAlpha(0.8f));
    }));

    private static readonly Lazy<Sprite> gear = new(() => Draw("gear", t =>
    {
        var c = new Vector2(64, 64);
        // Eight teeth, 45 degrees apart, as thick strokes from radius 30 to 52. For i = 2 the
        // direction is (0, 1) and the tooth runs from (64, 94) to (64, 116). They start on the
        // ring's own radius, so the middle stays open.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            ShapeRasterizer.StrokePolyline(t, [c + d * 30, c + d * 52], 18, Color.White);
        }
        ShapeRasterizer.StrokeCircle(t, c, 30, 16, Color.White);
    }));

    private static readonly Lazy<Sprite> expand = new(() => Draw("expand", t =>
    {
        ShapeRasterizer.StrokePolyline(t, [new(20, 50), new(20, 20), new(50, 20)], 10, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(78, 108), new(108, 108), new(108, 78)], 10, Color.White);
    }));

    private static readonly Lazy<Sprite> swords = new(() => Draw("swords", t =>
    {
        // The blades are two diagonals. Each guard crosses its blade at a right angle near the
        // lower end: the first is centred on (88, 88), the second on (40, 88).
        ShapeRasterizer.StrokePolyline(t, [new(22, 22), new(100, 100)], 12, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(106, 22), new(28, 100)], 12, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(78, 98), new(98, 78)], 10, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(30, 78), new(50, 98)], 10, Color.White);
    }));

    private static readonly Lazy<Sprite> play = new(() => Draw("play", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(34, 20), new(108, 64), new(34, 108) }, Color.White)));

    private static readonly Lazy<Sprite> exit = new(() => Draw("exit", t =>
    {
        // A frame open to the right, then an arrow whose shaft and head meet at (108, 64); move
        // the tip in both strokes or they come apart.
        ShapeRasterizer.StrokePolyline(t, [new(64, 20), new(24, 20), new(24, 108), new(64, 108)], 10, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(50, 64), new(108, 64)], 10, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(86, 42), new(108, 64), new(86, 86)], 10, Color.White);
    }));

    private static readonly Lazy<Sprite> shield = new(() => Draw("shield", t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(20, 18), new(108, 18), new(104, 70), new(64, 114), new(24, 70) }, Color.White)));

    private static readonly Lazy<Sprite> headset = new(() => Draw("headset", t =>
    {
        // The band is a half circle of radius 40 around (64, 70) in 12 segments. Dividing by
        // arc.Length - 1 makes the last of the 13 points complete the half turn: i = 0 gives (24,
        // 70), i = 6 the top at (64, 30), i = 12 (104, 70). The ear pads cover both ends.
        var arc = new Vector2[13];
        for (int i = 0; i < arc.Length; i++)
        {
            float a = MathF.PI + i * MathF.PI / (arc.Length - 1);
            arc[i] = new Vector2(64 + 40 * MathF.Cos(a), 70 + 40 * MathF.Sin(a));
        }
        ShapeRasterizer.StrokePolyline(t, arc, 10, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(14, 62, 26, 42), 10, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(88, 62, 26, 42), 10, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(100, 100), new(92, 114), new(70, 116)], 6, Color.White);
    }));

    public static Sprite Headset => headset.Value;
    public static Sprite Bolt => bolt.Value;
    public static Sprite Plus => plus.Value;
    public static Sprite Friends => friends.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Expand => expand.Value;
    public static Sprite Swords => swords.Value;
    public static Sprite Play => play.Value;
    public static Sprite Shield => shield.Value;
    public static Sprite Exit => exit.Value;

    /// <summary>
    /// Fixes the canvas size for all the icons, so another size would need the coordinates above
    /// scaled with it.
    /// </summary>
    private static Sprite Draw(string name, Action<Texture2D> draw) => Sprite.Drawn(name, 128, 128, draw);
}
