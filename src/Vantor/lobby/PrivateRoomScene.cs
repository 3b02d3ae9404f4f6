/*
 * Gives the host a builder for each map style, and the builder assembles the whole room screen in
 * code. Build makes the card, adds a ZoltScreenRoomFriends to the root and hands it the controls
 * through its fields, while Seat does the same for each PlayerSlotRoom. Nobody is seated at this
 * stage: most marks and corner buttons are created hidden, and PlayerSlotRoom switches them on
 * once it draws an occupant or a free seat. Positions are fixed numbers that depend on one
 * another, so a changed size usually means checking its neighbours.
 */
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The private-room panel of the main menu in each map's style: the player seats in a row, the
/// spectator seats below them with their help, the instruction line and the leave and start
/// buttons, and the two drag images of the seat swap.
/// </summary>
public static class PrivateRoomScene
{
    public const string Prefix = "PrivateRoom";
    /// <summary>Seat views of each kind the template holds; the room's "RV_PS" hides the extra ones.</summary>
    public const int PlayerSeats = 6;
    /// <summary>
    /// Four seats of 230 at a step of 250 span 980, which just fits the row's width of 1000; a
    /// fifth would not.
    /// </summary>
    public const int SpectatorSeats = 4;
    /// <summary>
    /// Has to hold avatar, mark, name and button one under the other; the sums are worked out at
    /// nameTop in Seat.
    /// </summary>
    public const float PlayerSeatHeight = 340;
    public const float SpectatorSeatHeight = 170;
    /// <summary>
    /// Also the size of the matching drag image, so a dragged avatar is as large as the one in the
    /// seat.
    /// </summary>
    public static readonly Vector2 PlayerAvatar = new(132, 132);
    public static readonly Vector2 SpectatorAvatar = new(84, 84);

    /// <summary>
    /// Each caption key serves twice: T gives the label its first text, and Bind ties the label to
    /// the key.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Title = "MainMenu.Home.PrivateButton";
        public const string Quit = "MainMenu.Lobby.Friends.Quit";
        public const string Start = "MainMenu.Lobby.Friends.Start";
        public const string Spectators = "MainMenu.Lobby.Friends.Spectators";
        public const string SpectatorsHelp = "MainMenu.Lobby.Friends.Spectators.Help";
        public const string AddBot = "MainMenu.Lobby.Friends.AddBot";
        public const string RemoveBot = "MainMenu.Lobby.Friends.RemoveBot";
        public const string MarkHost = "MainMenu.Lobby.Friends.Mark.Host";
        public const string MarkMe = "MainMenu.Lobby.Friends.Mark.Me";
        public const string MarkFriend = "MainMenu.Lobby.Friends.Mark.Friend";
        /// <summary>
        /// Not used while building: the friend pill starts with MarkFriend, and
        /// PlayerSlotRoom.SetPlayer changes it to this key once the occupant is no longer a ghost.
        /// </summary>
        public const string MarkJoined = "MainMenu.Lobby.Friends.Mark.Joined";
        public const string MarkBot = "MainMenu.Lobby.Friends.Mark.Bot";
        public const string MarkEmpty = "MainMenu.Lobby.Friends.Mark.Empty";
        public const string Pairs = "MainMenu.Lobby.Friends.Pairs";
    }

    /// <summary>
    /// ROMA gives "PrivateRoomRoma"; any other map falls back to "PrivateRoomClassic".
    /// </summary>
    public static string Name(MapType map) => Prefix + (map == MapType.ROMA ? "Roma" : "Classic");

    public static void Register(EngineHost host)
    {
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
        {
            string name = Name(map);
            // A name already registered is left alone, so calling Register again does not replace
            // a template. Both captured variables belong to this pass of the loop, so each builder
            // keeps its own map.
            if (!host.Resources.HasTemplate(name)) host.Resources.RegisterTemplate(name, () => Build(name, map));
        }
    }

    private static SceneObject Build(string name, MapType map)
    {
        var style = VantorStyle.ForMap(map);
        var (o, card) = RankedRoomScene.Frame(name, style, new Vector2(1400, 860));
        var c = card.Transform;

        var icon = Controls.Image(c, HeaderArt.Friends, style.Trim, new Vector2(60, 60), "Icon");
        icon.RectTransform.Place(new Vector2(0, 1), new Vector2(70, -30));
        icon.RaycastTarget = false;
        var title = UiTemplates.Label(c, T(Keys.Title), style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleLeft, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(150, -28), new Vector2(700, 64));
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiTemplates.Bind(title, Keys.Title);
        var instruction = UiTemplates.Label(c, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleLeft, "Instruction", bold: true);
        instruction.RectTransform.Place(new Vector2(0, 1), new Vector2(150, -92), new Vector2(1220, 44));

        // The component sits on the root, not on the card, and is created early because the seats
        // and buttons below are stored in its fields as they are made.
        var room = o.AddComponent<ZoltScreenRoomFriends>();
        room.textWaitingEnemies = instruction;
        room.isPrivate = true;

        var players = Controls.Object("PlayerSeats", c, new Vector2(1320, PlayerSeatHeight));
        players.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -150));
        // The room's own number of seats stays centred: the hidden ones take no room.
        var rowLayout = players.AddComponent<HorizontalLayoutGroup>();
        // Six seats of 200 with five gaps of 18 come to 1290, inside the row's 1320. With four
        // seats showing, the group is 854 wide and centred.
        rowLayout.Spacing = 18;
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout may move the seats but not resize them; letting it control or expand them
        // would override the 200 by 340 given to each.
        rowLayout.ChildControlWidth = rowLayout.ChildControlHeight = false;
        rowLayout.ChildForceExpandWidth = rowLayout.ChildForceExpandHeight = false;
        // Seats are added in order, so a list position matches the number in the name. The step of
        // 218 is seat width plus spacing: seat 0 lies at -545 and seat 5 at 545. Seat does not set
        // PlayerSlotRoom.index, which stays 0 until SetIndex is called.
        for (int i = 0; i < PlayerSeats; i++)
            room.playerSnippets.Add(Seat(players.Transform, style, "Seat" + i, new Vector2(200, PlayerSeatHeight), new Vector2((i - (PlayerSeats - 1) / 2f) * 218, 0), PlayerAvatar, player: true));

        // The spectator section: its caption and help, and the row the help slides out.
        var section = Controls.Object("SpectatorSection", c, new Vector2(1320, 230));
        // The player row starts at -150 and is 340 high, so it ends at -490; the section begins 10
        // below that.
        section.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -500));
        var caption = UiTemplates.Label(section.Transform, T(Keys.Spectators), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "Caption", bold: true);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(40, 0), new Vector2(300, 40));
        UiTemplates.Bind(caption, Keys.Spectators);
        var help = UiTemplates.StyledButton(section.Transform, style, primary: false, Keys.SpectatorsHelp, T(Keys.SpectatorsHelp), "BtnHelpSpectator", new Vector2(56, 44));
        help.RectTransform.Place(new Vector2(0, 1), new Vector2(250, 0));
        room.btnHelpSpectator = help;
        var row = Controls.Object("Spectators", section.Transform, new Vector2(1000, SpectatorSeatHeight));
        row.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -46));
        room.goSpectator = row.RectTransform;
        // The help lifts the row a little toward the players, then lets it back.
        room.maxPos = new Vector3(0, -30, 0);
        // Must equal the height the row is placed at above, or the row would jump when the help
        // first moves it. The raised position, -30, is 16 higher.
        room.minPos = new Vector3(0, -46, 0);
        // This row has no layout group, so the seats stay at -375, -125, 125 and 375, and a hidden
        // one leaves its gap.
        for (int i = 0; i < SpectatorSeats; i++)
            room.spectatorSnippets.Add(Seat(row.Transform, style, "Spectator" + i, new Vector2(230, SpectatorSeatHeight), new Vector2((i - (SpectatorSeats - 1) / 2f) * 250, 0), SpectatorAvatar, player: false));

        var quit = UiTemplates.StyledButton(c, style, primary: false, Keys.Quit, T(Keys.Quit), "BtDesistir", new Vector2(340, 84));
        quit.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 34));
        // Leaving takes two steps on the room: the quit itself, then putting the header back to
        // its default layout.
        quit.OnClick.AddPersistentListener(room.OnClickQuit);
        quit.OnClick.AddPersistentListener(room.ReturnHeaderDefaultLayout);
        room.BtDesistir = quit;
        var start = UiTemplates.StyledButton(c, style, primary: true, Keys.Start, T(Keys.Start), "ButtonStartGame", new Vector2(340, 84));
        // With a width of 340 at 200 either side of the centre, the leave and start buttons keep a
        // gap of 60 between them.
        start.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 34));
        start.OnClick.AddPersistentListener(room.OnClickStartGame);
        room.buttonStartGame = start;

        // Hung on the root rather than the card, like the pairs notice below, so neither is tied
        // to the card's own area.
        room.panelFriends = FriendsScene.InvitePanel(o.Transform, style).SceneObject;

        // How pairs play: a notice over the room, opened from the card's foot, clear of the leave button.
        var notice = BonusTemplates.PairsNotice(o.Transform, style);
        var pairs = UiTemplates.StyledButton(c, style, primary: false, Keys.Pairs, T(Keys.Pairs), "BtnPairs", new Vector2(220, 64));
        // Runs from 40 to 260 across a card 1400 wide. The leave button starts at 330, which
        // leaves 70 between them.
        pairs.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 44));
        pairs.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        pairs.OnClick.AddPersistentListener(notice.Show);

        // The developer controls, made only for a developer run; the room hides them all the same.
        if (Application.DeveloperMode)
        {
            // In an ordinary run this block is skipped and the room's debug fields are not filled
            // here, so code that uses them has to allow for null.
            var tools = Controls.Object("DeveloperControls", c, new Vector2(600, 60));
            tools.RectTransform!.Place(new Vector2(1, 1), new Vector2(-40, -30));
            var slider = Controls.Slider(tools.Transform, 0, 5, 0, "DebugSlider");
            slider.OnValueChanged.AddPersistentListener(room.OnDebugSliderChanged);
            room.debugSlider = slider;
            room.debugTxt = UiTemplates.Label(tools.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "DebugText");
            room.debugToggle = Controls.Toggle(tools.Transform, "TGM", name: "DebugToggle");
            var run = UiTemplates.StyledButton(tools.Transform, style, primary: false, Keys.Start, T(Keys.Start), "DebugButton", new Vector2(140, 50));
            run.OnClick.AddPersistentListener(room.OnClickDebug);
            room.debugButton = run;
        }

        // Created after everything else on the card, so that a dragged avatar is drawn over the
        // seats and buttons.
        room.avatarSurrogatePlayer = Surrogate(c, style, "AvatarSurrogatePlayer", PlayerAvatar);
        room.avatarSurrogateSpectator = Surrogate(c, style, "AvatarSurrogateSpectator", SpectatorAvatar);
        return o;
    }

    // The avatar group of a seat, and the same shape for a drag image: a disc, the avatar picture, the figure.
    private static (SceneObject Group, Image Avatar, SceneObject Figure) AvatarGroup(Transform parent, VantorStyle style, string name, Vector2 size)
    {
        var group = Controls.Object(name, parent, size);
        var disc = group.AddComponent<Image>();
        disc.Sprite = Sprite.Pill();
        disc.Color = style.Theme.Field;
        // The pictures do not take the pointer, so a click on the avatar reaches the seat's own
        // button underneath.
        disc.RaycastTarget = false;
        // Sizes are shares of the disc: for the 132 disc the picture is about 106 and the faint
        // figure about 82. The picture starts as the human figure until a seat or a drag gives it
        // another sprite.
        var avatar = Controls.Image(group.Transform, LobbyArt.Human, style.Theme.TextMuted, size * 0.8f, "Avatar");
        avatar.RaycastTarget = false;
        var figure = Controls.Image(group.Transform, LobbyArt.Human, style.Theme.TextMuted.WithAlpha(0.18f), size * 0.62f, "Figure");
        figure.RaycastTarget = false;
        return (group, avatar, figure.SceneObject);
    }

    private static AvatarSurrogate Surrogate(Transform parent, VantorStyle style, string name, Vector2 size)
    {
        var (group, avatar, _) = AvatarGroup(parent, style, name, size);
        var s = group.AddComponent<AvatarSurrogate>();
        s.avatarImg = avatar;
        // Hidden from the start, since it has nothing to show until a drag begins.
        group.SetActive(false);
        return s;
    }

    private static PlayerSlotRoom Seat(Transform parent, VantorStyle style, string name, Vector2 size, Vector2 position, Vector2 avatarSize, bool player)
    {
        var o = Controls.Object(name, parent, size);
        // Just the X of the position is used; the seat hangs from the top edge of its row. For a
        // player seat the row's layout group then decides the place.
        o.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(position.X, 0));
        var back = o.AddComponent<Image>();
        back.Sprite = style.Inset;
        back.Type = ImageType.Sliced;
        var click = o.AddComponent<Button>();
        click.TargetGraphic = back;
        click.Colors = style.Theme.Tints;
        var seat = o.AddComponent<PlayerSlotRoom>();
        click.OnClick.AddPersistentListener(seat.OnClickSlot);
        seat.PointerEvents = o.AddComponent<PointerEvents>();
        // Sets the private look; without it PlayerSlotRoom would draw this seat as a numbered
        // waiting player and ignore clicks on it.
        seat.playWithFriends = true;
        seat.IsPlayerSlot = player;
        seat.spriteNull = LobbyArt.Human;
        // Keeps the seat's background solid when a ghost occupant fades the rest of the seat.
        seat.ignoreImages.Add(back);

        var band = Controls.Image(o.Transform, null, Color.White, new Vector2(size.X - 16, 6), "Band");
        band.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8));
        band.RaycastTarget = false;
        seat.tintImage = band;

        // Reference height of the avatar area: the ring, disc, overlays, crown, patent and marks
        // are placed from it and move together. The name below has its own fixed height and does
        // not follow.
        float top = player ? -30 : -22;
        var ring = Controls.Image(o.Transform, Sprite.PillOutline(3), Color.White, avatarSize + new Vector2(9, 9), "Border");
        ring.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, top + 7));
        ring.RaycastTarget = false;
        seat.borderImage = ring;
        var (group, avatar, figure) = AvatarGroup(o.Transform, style, "AvatarContainer", avatarSize);
        group.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, top));
        seat.AvatarContainer = group;
        seat.avatarImage = avatar;
        // PlayerSlotRoom shows this figure when the avatar picture is hidden and hides it when the
        // picture is shown.
        seat.userIcon = figure;

        // What sits there, drawn over the disc: a bot, or a free seat.
        seat.goImageBot = Overlay(o.Transform, style, "MarkBot", LobbyArt.Bot, avatarSize, top, player ? Keys.MarkBot : null);
        seat.goImageEmpty = Overlay(o.Transform, style, "MarkEmpty", RoomArt.Plus, avatarSize, top, player ? Keys.MarkEmpty : null);

        var crown = Controls.Image(o.Transform, RoomArt.Crown, style.Trim, new Vector2(40, 40), "Crown");
        // Upper right of the disc: for a player seat X is 66 - 4 = 62 and Y is -30 + 14 = -16.
        crown.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(avatarSize.X / 2 - 4, top + 14));
        crown.RaycastTarget = false;
        crown.SceneObject.SetActive(false);
        seat.crownImage = crown;

        var patent = Controls.Image(o.Transform, RankInsignia.Of(MapType.CLASSIC, 1), style.Trim, new Vector2(34, 34), "Patent");
        // Lower left of the disc, diagonally opposite the crown: for a player seat X is -62 and Y
        // is -30 - 132 + 30 = -132.
        patent.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-avatarSize.X / 2 + 4, top - avatarSize.Y + 30));
        patent.RaycastTarget = false;
        patent.SceneObject.SetActive(false);
        seat.patentImage = patent;

        // On a player seat the mark runs from -170 to -204, the name from -208 to -268, and the
        // button at the foot starts at -280, so each just clears the next. On a spectator seat the
        // disc ends at -106 and the name runs from -114 to -158 within a height of 170.
        float nameTop = player ? -208 : -114;
        var nameText = UiTemplates.Label(o.Transform, "", style.Theme.FontSmall - (player ? 0 : 4), style.Theme.Text, TextAnchor.MiddleCenter, "Name", bold: true);
        nameText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, nameTop), new Vector2(size.X - 16, player ? 60 : 44));
        // Two lines at most: a long name or caption gets smaller rather than running into the buttons.
        nameText.AutoSize = true;
        nameText.AutoSizeMin = 14;
        // The normal size is also the upper limit, so a short name is not enlarged to fill the
        // box.
        nameText.AutoSizeMax = nameText.FontSize;
        seat.playerNameText = nameText;

        if (player)
        {
            // The three marks lie on the same spot because SetPlayer leaves one of them on at a
            // time. Spectator seats have none, and PlayerSlotRoom skips the empty fields.
            seat.goImageHost = Mark(o.Transform, style, "MarkHost", Keys.MarkHost, style.Trim, top - avatarSize.Y - 8);
            seat.goImagePlayer = Mark(o.Transform, style, "MarkPlayer", Keys.MarkMe, style.Theme.Success, top - avatarSize.Y - 8);
            seat.goImageFriend = Mark(o.Transform, style, "MarkFriend", Keys.MarkFriend, style.Theme.Text, top - avatarSize.Y - 8);

            // Left visible, unlike the other controls, since a new seat is free;
            // PlayerSlotRoom.Start hides it from anyone but the owner.
            var next = UiTemplates.StyledButton(o.Transform, style, primary: false, Keys.AddBot, T(Keys.AddBot), "BtnNext", new Vector2(size.X - 28, 48));
            next.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 12));
            seat.btnNext = next;
            seat.goBtnNext = next.SceneObject;
            var previous = UiTemplates.StyledButton(o.Transform, style, primary: false, Keys.RemoveBot, T(Keys.RemoveBot), "BtnPrevious", new Vector2(size.X - 28, 48));
            // Exactly where the add button lies: the two replace each other as a bot comes and
            // goes, and this one therefore starts hidden.
            previous.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 12));
            // The longer caption of the two: the small size keeps it inside the seat's button.
            if (previous.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } caption) caption.FontSize = style.Theme.FontSmall;
            previous.SceneObject.SetActive(false);
            seat.btnPrevious = previous;
            seat.goBtnPrevious = previous.SceneObject;
        }

        // No click handler is added here or to the move and bot buttons; PlayerSlotRoom.Awake
        // attaches them through the fields.
        var kick = Corner(o.Transform, style, "BtKick", RoomArt.Cross, new Vector2(-8, -18), new Vector2(1, 1), style.Theme.Danger);
        seat.btKick = kick;
        // The arrow points to the other row: down to the spectators from a player seat, up to the
        // players from a spectator seat. It takes the left corner and the kick button the right.
        var move = Corner(o.Transform, style, player ? "BtnGoToSpectator" : "BtnGoToPlayers", player ? RoomArt.ArrowDown : RoomArt.ArrowUp, new Vector2(8, -18), new Vector2(0, 1), style.Theme.Text);
        if (player) seat.btnGoToSpectator = move;
        else seat.btnGoToPlayers = move;
        return seat;
    }

    /// <summary>
    /// A caption pill that starts hidden; the caller or PlayerSlotRoom switches it on.
    /// </summary>
    private static SceneObject Mark(Transform parent, VantorStyle style, string name, string key, Color ink, float top)
    {
        var pill = Controls.Image(parent, Sprite.Pill(), style.Theme.SurfaceRaised, new Vector2(150, 34), name);
        pill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, top));
        pill.RaycastTarget = false;
        var text = UiTemplates.Label(pill.Transform, T(key), style.Theme.FontSmall - 6, ink, TextAnchor.MiddleCenter, "Caption", bold: true);
        text.RectTransform.Stretch();
        // SetPlayer gives the friend pill another key through the TextSetLanguage it finds among
        // the pill's children, so the caption has to stay beneath the pill.
        UiTemplates.Bind(text, key);
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    // An icon over the avatar disc, with its caption pill below the disc on a player seat.
    private static SceneObject Overlay(Transform parent, VantorStyle style, string name, Sprite icon, Vector2 avatarSize, float top, string? key)
    {
        var o = Controls.Object(name, parent, avatarSize);
        o.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, top));
        var glyph = Controls.Image(o.Transform, icon, style.Theme.TextMuted, avatarSize * 0.62f, "Icon");
        glyph.RaycastTarget = false;
        if (key is not null)
        {
            // Measured from the overlay, which itself starts at top, so the pill ends up level
            // with the host, own-player and friend marks: -170 on a player seat.
            var pill = Mark(o.Transform, style, "Caption", key, style.Theme.TextMuted, -avatarSize.Y - 8);
            // Mark returns its pill switched off. It is turned on here so that showing or hiding
            // the overlay alone controls icon and caption together.
            pill.SetActive(true);
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A square button of 44 with an icon in place of a caption. The anchor names the corner and
    /// the position is the offset from it, so X is negative on the right and positive on the left.
    /// </summary>
    private static Button Corner(Transform parent, VantorStyle style, string name, Sprite icon, Vector2 position, Vector2 anchor, Color ink)
    {
        var o = Controls.Object(name, parent, new Vector2(44, 44));
        o.RectTransform!.Place(anchor, position);
        var face = o.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.Colors = style.SecondaryTints;
        var glyph = Controls.Image(o.Transform, icon, ink, new Vector2(26, 26), "Icon");
        glyph.RaycastTarget = false;
        // Hidden until PlayerSlotRoom.DrawPrivate finds that the local player may use it on the
        // occupant.
        o.SetActive(false);
        return b;
    }
}
