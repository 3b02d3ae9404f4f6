/*
 * Builds the older clan screen, its two list rows and five popups in code, and registers each
 * builder under its resource name. Register is the entry point, and a second call with the same
 * registry changes nothing. The screen and rows exist once, laid out in Classic measures, with
 * MapLook components that swap colours and sprites when shown; the popups are registered once per
 * style, which is fixed as they are built. Builders attach the controller component, fill its
 * public fields with the parts they create and wire clicks to its methods.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The older clan screens built by code: "ScreenClan", "ItemClan" and "ItemClanMember", one
/// resource each dressed in the current map's style as it shows, and the popups in both
/// styles ("…Classic", "…Roma"): creation, shield picker, join, edit and add member.
/// </summary>
public static class OlderClanTemplates
{
    [TextKey]
    public static class Keys
    {
        public const string Title = "Clan.Older.Title";
        public const string Search = "Clan.Older.Search";
        public const string SearchHint = "Clan.Older.SearchHint";
        public const string Create = "Clan.Older.Create";
        public const string MyClan = "Clan.Older.MyClan";
        public const string Back = "Clan.Older.Back";
        public const string CreateTitle = "Clan.Older.Create.Title";
        public const string Name = "Clan.Older.Create.Name";
        public const string Tag = "Clan.Older.Create.Tag";
        public const string CreateButton = "Clan.Older.Create.Button";
        public const string Shield = "Clan.Older.Shield";
        public const string PickerTitle = "Clan.Older.Picker.Title";
        public const string JoinTitle = "Clan.Older.Join.Title";
        public const string JoinButton = "Clan.Older.Join.Button";
        public const string Members = "Clan.Older.Members";
        public const string EditTitle = "Clan.Older.Edit.Title";
        public const string Leave = "Clan.Older.Edit.Leave";
        public const string Add = "Clan.Older.Edit.Add";
        public const string Promote = "Clan.Older.Member.Promote";
        public const string Demote = "Clan.Older.Member.Demote";
        public const string Kick = "Clan.Older.Member.Kick";
        public const string Accept = "Clan.Older.Member.Accept";
        public const string Decline = "Clan.Older.Member.Decline";
        public const string Moderator = "Clan.Older.Member.Moderator";
        public const string AddTitle = "Clan.Older.Add.Title";
        public const string Nickname = "Clan.Older.Add.Nickname";
        public const string Send = "Clan.Older.Add.Send";
    }

    /// <summary>
    /// Caps for the input fields. NameLimit also caps the search field, so a full 20-character name
    /// can be searched for.
    /// </summary>
    public const int NameLimit = 20, TagLimit = 4, NicknameLimit = 20;
    /// <summary>
    /// Shared by the picker's grid and the cell built for it, so both change together. The shield
    /// inside is 18 smaller, 82 by 82.
    /// </summary>
    public static readonly Vector2 ShieldCell = new(100, 100);

    public static void Register(ResourceRegistry r)
    {
        // The screen's name stands for the whole set, since everything below is registered in the
        // same call.
        if (r.HasTemplate(ScreenClan.ResourceName)) return;
        r.RegisterTemplate(ScreenClan.ResourceName, BuildScreen);
        r.RegisterTemplate(ScreenClan.ItemTemplate, ClanRow);
        r.RegisterTemplate(PopupEditClan.RowTemplate, MemberRow);
        // Each popup is registered once per style with the suffix appended, so the picker becomes
        // PopupClanAvatarClassic and PopupClanAvatarRoma. suffix and style are new variables on
        // each pass, so every lambda keeps its own pair however late it runs.
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            r.RegisterTemplate(ScreenClan.PopupCreate + suffix, () => CreatePopup(ScreenClan.PopupCreate + suffix, style));
            r.RegisterTemplate(PopupCreateClan.PickerName + suffix, () => Picker(PopupCreateClan.PickerName + suffix, style));
            r.RegisterTemplate(ScreenClan.PopupEnter + suffix, () => JoinPopup(ScreenClan.PopupEnter + suffix, style));
            r.RegisterTemplate(ScreenClan.PopupEdit + suffix, () => EditPopup(ScreenClan.PopupEdit + suffix, style));
            r.RegisterTemplate(PopupEditClan.PopupAddMember + suffix, () => AddPopup(PopupEditClan.PopupAddMember + suffix, style));
        }
    }

    // ---- One resource for both maps: each graphic takes its look as it shows ----

    private static T2 Look<T2>(T2 g, Func<VantorStyle, Color> color, Func<VantorStyle, Sprite?>? sprite = null) where T2 : Graphic
    {
        // Both looks are worked out now and stored; MapLook picks one each time the object is
        // enabled. Without a sprite function both sprites stay null and the graphic keeps its own.
        // Returning g lets a caller create, dress and assign a graphic in one expression.
        var look = g.SceneObject.AddComponent<MapLook>();
        look.target = g;
        look.classic = color(VantorStyle.Classic);
        look.roman = color(VantorStyle.Roma);
        look.classicSprite = sprite?.Invoke(VantorStyle.Classic);
        look.romanSprite = sprite?.Invoke(VantorStyle.Roma);
        return g;
    }

    /// <summary>
    /// Built in Classic, then dressed for both maps: the face swaps its sprite and the caption its
    /// colour. Size, font and button tints stay those of the Classic build, because MapLook changes
    /// only colour and sprite.
    /// </summary>
    private static Button LookedButton(Transform parent, bool primary, string key, string caption, string name, Vector2 size)
    {
        var b = UiTemplates.StyledButton(parent, VantorStyle.Classic, primary, key, caption, name, size);
        Look(b.GetComponent<Image>()!, _ => Color.White, s => primary ? s.PrimaryButton : s.SecondaryButton);
        Look(b.GetComponentInChildren<Text>(includeInactive: true)!, s => primary ? s.OnAccent : s.Theme.Text);
        return b;
    }

    /// <summary>
    /// Builds the full screen: backdrop, card, search row, result list and bottom buttons. c
    /// supplies the sizes and first looks from Classic; the Look calls then cover the other map, so
    /// a graphic added here needs its own Look call to change with the map.
    /// </summary>
    private static SceneObject BuildScreen()
    {
        var c = VantorStyle.Classic;
        var o = SceneObject.CreateTemplate(ScreenClan.ResourceName, rect: true);
        o.RectTransform!.Stretch();
        var screen = o.AddComponent<ScreenClan>();
        // The whole screen takes the clicks, so nothing of the menu beneath reacts.
        var back = o.AddComponent<Image>();
        Look(back, s => s.Theme.Background.WithAlpha(0.97f));

        var card = Controls.Image(o.Transform, c.Panel, Color.White, new Vector2(1480, 820), "Card");
        card.Type = ImageType.Sliced;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80));
        Look(card, _ => Color.White, s => s.Panel);
        var t = card.Transform;
        var title = UiTemplates.Label(t, T(Keys.Title), c.Theme.FontTitle, c.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(800, 64));
        UiTemplates.Bind(title, Keys.Title);
        Look(title, s => s.Trim);
        var rule = Controls.Image(t, Sprite.Pill(), c.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100));
        Look(rule, s => s.Trim.WithAlpha(0.55f));

        var field = Controls.InputField(t, T(Keys.SearchHint), ContentType.Standard, "InputSearch", c.Theme);
        // On the 1480-wide card the field runs from 70 to 1110 and the search button from 1150 to
        // 1410, which leaves a gap of 40 and equal outer margins of 70.
        field.RectTransform.Place(new Vector2(0, 1), new Vector2(70, -130), new Vector2(1040, c.Theme.ControlHeight));
        field.CharacterLimit = OlderClanTemplates.NameLimit;
        screen.inputSearch = field;
        var search = LookedButton(t, true, Keys.Search, "Buscar", "ButtonSearch", new Vector2(260, c.Theme.ControlHeight + 4));
        search.RectTransform.Place(new Vector2(1, 1), new Vector2(-70, -128));
        search.OnClick.AddPersistentListener(screen.OnClickSearch);

        var list = Controls.Image(t, c.Inset, Color.White, new Vector2(1340, 440), "List");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        list.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -230));
        Look(list, _ => Color.White, s => s.Inset);
        var view = Controls.ScrollView(list.Transform, vertical: true, name: "Results", theme: c.Theme);
        view.RectTransform.Stretch();
        // Once stretched, -24 makes the view 1316 by 416 inside the 1340 by 440 panel. Taking off
        // the layout padding of 8 on both sides leaves 1300, the exact width of a ClanRow.
        view.RectTransform.SizeDelta = new Vector2(-24, -24);
        var content = view.Content!;
        var v = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.Padding = new RectOffset(8, 8, 8, 8);
        v.ChildAlignment = TextAnchor.UpperCenter;
        // Rows keep the size set by their own builder. The group only stacks them, 10 apart; with
        // child control on it would resize them.
        v.ChildControlWidth = v.ChildControlHeight = false;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        // The fitter makes the content as tall as its rows, which gives the view something to
        // scroll. Three rows need 3 x 104 + 2 x 10 + 16 = 348 and fit in 416; a fourth makes 462
        // and scrolls.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        screen.contentTransform = content;

        var backButton = LookedButton(t, false, Keys.Back, "Voltar", "ButtonBack", new Vector2(260, c.Theme.ControlHeight + 4));
        backButton.RectTransform.Place(new Vector2(0, 0), new Vector2(70, 40));
        backButton.OnClick.AddPersistentListener(screen.OnClickBack);
        var create = LookedButton(t, true, Keys.Create, "Criar clã", "ButtonCreateClan", new Vector2(320, c.Theme.ControlHeight + 4));
        create.RectTransform.Place(new Vector2(1, 0), new Vector2(-70, 40));
        create.OnClick.AddPersistentListener(screen.OnClickCreateClan);
        screen.buttonCreateClan = create.SceneObject;
        // Same corner, offset and size as the create button, so showing both at once would stack
        // one on the other.
        var mine = LookedButton(t, true, Keys.MyClan, "Meu clã", "ButtonMyClan", new Vector2(320, c.Theme.ControlHeight + 4));
        mine.RectTransform.Place(new Vector2(1, 0), new Vector2(-70, 40));
        mine.OnClick.AddPersistentListener(screen.OnClickMyClan);
        screen.buttonMyClan = mine.SceneObject;
        // Until the status reply draws them.
        create.SceneObject.SetActive(false);
        mine.SceneObject.SetActive(false);
        return o;
    }

    /// <summary>
    /// A square picture that starts on the Clan00 shield until another is loaded. It lets clicks
    /// through to the button behind it, and keeps the aspect so that artwork which is not square is
    /// not stretched.
    /// </summary>
    private static Image Shield(Transform parent, float size, string name)
    {
        var img = Controls.Image(parent, ClanShields.Find("Clan00"), Color.White, new Vector2(size, size), name);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>
    /// One clan in the result list. The entire row is the button, with its own background as the
    /// tinted graphic. The three texts start empty, to be filled through the ItemClan fields set
    /// here.
    /// </summary>
    private static SceneObject ClanRow()
    {
        var c = VantorStyle.Classic;
        var o = SceneObject.CreateTemplate(ScreenClan.ItemTemplate, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(1300, 104);
        var face = o.AddComponent<Image>();
        face.Sprite = c.SecondaryButton;
        face.Type = ImageType.Sliced;
        Look(face, _ => Color.White, s => s.SecondaryButton);
        var item = o.AddComponent<ItemClan>();
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.Colors = c.SecondaryTints;
        b.OnClick.AddPersistentListener(item.OnClickClan);
        item.clanPicture = Shield(o.Transform, 84, "ClanPicture");
        // Columns on the 1300-wide row: shield 24 to 108, name 130 to 750, members 820 to 1000,
        // points 1024 to 1264. Widening one means checking its neighbour.
        item.clanPicture.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0));
        item.textClanName = Look(UiTemplates.Label(o.Transform, "", c.Theme.FontBody, c.Theme.Text, TextAnchor.MiddleLeft, "ClanName", bold: true), s => s.Theme.Text);
        item.textClanName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(620, 60));
        item.textMembersAmount = Look(UiTemplates.Label(o.Transform, "", c.Theme.FontBody, c.Theme.TextMuted, TextAnchor.MiddleCenter, "MembersAmount"), s => s.Theme.TextMuted);
        item.textMembersAmount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(180, 60));
        item.textPoints = Look(UiTemplates.Label(o.Transform, "", c.Theme.FontBody, c.Trim, TextAnchor.MiddleRight, "Points", bold: true), s => s.Trim);
        item.textPoints.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(240, 60));
        return o;
    }

    /// <summary>
    /// One clan member. The action buttons share two slots and start hidden, so those that apply
    /// have to be switched on through the ItemClanMember fields. The background takes no clicks,
    /// unlike ClanRow's, because only the buttons act.
    /// </summary>
    private static SceneObject MemberRow()
    {
        var c = VantorStyle.Classic;
        var o = SceneObject.CreateTemplate(PopupEditClan.RowTemplate, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(800, 96);
        var face = o.AddComponent<Image>();
        face.Sprite = c.Inset;
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        Look(face, _ => Color.White, s => s.Inset);
        var row = o.AddComponent<ItemClanMember>();
        var t = o.Transform;
        row.textMemberPosition = Look(UiTemplates.Label(t, "", c.Theme.FontBody, c.Trim, TextAnchor.MiddleCenter, "Position", bold: true), s => s.Trim);
        row.textMemberPosition.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(64, 60));
        var ring = Look(Controls.Image(t, Sprite.Pill(), c.Trim, new Vector2(72, 72), "AvatarRing"), s => s.Trim);
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0));
        row.memberPicture = Controls.Image(ring.Transform, LobbyArt.Human, Color.White, new Vector2(64, 64), "Avatar");
        row.memberPicture.RaycastTarget = false;
        row.textMemberName = Look(UiTemplates.Label(t, "", c.Theme.FontBody, c.Theme.Text, TextAnchor.MiddleLeft, "Nickname", bold: true), s => s.Theme.Text);
        row.textMemberName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(166, 0), new Vector2(200, 56));
        // The left side of the 800-wide row holds the position from 10 to 74, ring 80 to 152, name
        // 166 to 366 and this mark 372 to 444. The leftmost button starts at 458, so 14 remain
        // between them.
        var mod = Look(Controls.Image(t, Sprite.Pill(), c.Trim, new Vector2(72, 34), "ModeratorMark"), s => s.Trim);
        mod.RaycastTarget = false;
        mod.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(372, 0));
        var modText = Look(UiTemplates.Label(mod.Transform, T(Keys.Moderator), c.Theme.FontSmall - 4, c.OnAccent, TextAnchor.MiddleCenter, "Caption", bold: true), s => s.OnAccent);
        modText.RectTransform.Stretch();
        UiTemplates.Bind(modText, Keys.Moderator);
        row.textModerator = mod.SceneObject;
        var vip = Look(Controls.Image(t, StarArt.Star, c.Trim, new Vector2(38, 38), "VipIcon"), s => s.Trim);
        vip.RaycastTarget = false;
        vip.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(380, 0));
        row.vipIcon = vip.SceneObject;
        row.textPoints = Look(UiTemplates.Label(t, "", c.Theme.FontBody, c.Trim, TextAnchor.MiddleRight, "Points", bold: true), s => s.Trim);
        row.textPoints.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-96, 0), new Vector2(200, 56));

        // Makes one small action button, hidden from the start. x is an offset from the row's
        // right edge, so it is negative. The caption goes 6 below FontSmall, since the button is
        // only 120 wide.
        Button Small(bool primary, string key, string caption, string name, float x, Action click)
        {
            var b = LookedButton(t, primary, key, caption, name, new Vector2(120, 52));
            b.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(x, 0));
            var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
            label.FontSize = c.Theme.FontSmall - 6;
            b.OnClick.AddPersistentListener(click);
            b.SceneObject.SetActive(false);
            return b;
        }
        // Two buttons with a clear gap between them, the left one still clear of the moderator mark.
        row.buttonPromote = Small(false, Keys.Promote, "Promover", "ButtonPromote", -222, row.OnClickPromote).SceneObject;
        // Promote, demote and accept share the slot at -222, kick and decline the one at -88. The
        // slots lie 134 apart, which leaves 14 between buttons 120 wide. Showing two buttons of
        // one slot would stack them.
        row.buttonDemote = Small(false, Keys.Demote, "Rebaixar", "ButtonDemote", -222, row.OnClickDemote).SceneObject;
        row.buttonKick = Small(false, Keys.Kick, "Expulsar", "ButtonKick", -88, row.OnClickKickMember).SceneObject;
        row.buttonAccept = Small(true, Keys.Accept, "Aceitar", "ButtonAccept", -222, row.OnClickAccept).SceneObject;
        row.buttonDecline = Small(false, Keys.Decline, "Recusar", "ButtonDecline", -88, row.OnClickDecline).SceneObject;

        var menu = Controls.Object("ButtonMenu", t, new Vector2(60, 60));
        menu.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-18, 0));
        var menuFace = Look(menu.AddComponent<Image>(), s => s.Theme.SurfaceRaised);
        // This sprite stays on both maps: Look was given no sprite function, so MapLook has none
        // to put in its place.
        menuFace.Sprite = Sprite.Pill();
        var mb = menu.AddComponent<Button>();
        mb.TargetGraphic = menuFace;
        mb.Colors = c.Theme.Tints;
        mb.OnClick.AddPersistentListener(row.OnClickMenu);
        // The plus marks the closed menu and the cross the open one; the cross starts hidden to
        // match a menu that starts closed. Despite their names, textMenuClose and textMenuOpen
        // hold these two images.
        var closed = Look(Controls.Image(menu.Transform, HeaderArt.Plus, c.Trim, new Vector2(30, 30), "MenuClosed"), s => s.Trim);
        closed.RaycastTarget = false;
        var open = Look(Controls.Image(menu.Transform, BuiltinSprites.Cross, c.Trim, new Vector2(26, 26), "MenuOpen"), s => s.Trim);
        open.RaycastTarget = false;
        open.SceneObject.SetActive(false);
        row.buttonMenu = menu;
        row.textMenuClose = closed.SceneObject;
        row.textMenuOpen = open.SceneObject;
        menu.SetActive(false);
        return o;
    }

    // ---- Popups, one per style ----

    private static SceneObject Card(string name, VantorStyle style, Vector2 size, string titleKey, string title, Action close)
    {
        // A titled card with a close button at its top right. The popup component that handles
        // closing can only be added once the card exists, so callers pass an empty action as close
        // and add the real listener afterwards.
        var o = UiTemplates.TitledCard(name, style, size, titleKey, title, -30, -96, out _);
        // Callers look this object up by the name ButtonClose and assume it is there, so a rename
        // here must be repeated in each of them.
        var x = Controls.Object("ButtonClose", o.Transform, new Vector2(64, 64));
        x.RectTransform!.Place(new Vector2(1, 1), new Vector2(-24, -24));
        var face = x.AddComponent<Image>();
        face.Sprite = Sprite.Pill();
        face.Color = style.Theme.SurfaceRaised;
        var cross = Controls.Image(x.Transform, BuiltinSprites.Cross, style.Trim, new Vector2(28, 28), "Cross");
        cross.RaycastTarget = false;
        var b = x.AddComponent<Button>();
        b.TargetGraphic = face;
        b.Colors = style.Theme.Tints;
        b.OnClick.AddPersistentListener(close);
        return o;
    }

    /// <summary>
    /// An input field with its height from the theme and its hint from hintKey. The limit is set on
    /// the field itself, so a controller that reads the typed text does not have to cut it.
    /// </summary>
    private static InputField Field(Transform parent, VantorStyle style, string hintKey, string name, int limit, Vector2 anchor, Vector2 at, float width)
    {
        var f = Controls.InputField(parent, T(hintKey), ContentType.Standard, name, style.Theme);
        f.RectTransform.Place(anchor, at, new Vector2(width, style.Theme.ControlHeight));
        f.CharacterLimit = limit;
        // The placeholder is bound to its key only when it is a Text; another kind of graphic is
        // left as built.
        if (f.Placeholder is Text hint) UiTemplates.Bind(hint, hintKey);
        return f;
    }

    /// <summary>
    /// A framed shield. It returns the picture inside, not the frame, because the popups replace
    /// that picture later through clanPicture. The picture is 24 smaller than the plate, so 220
    /// gives 196 and 240 gives 216, with 12 of frame on each side.
    /// </summary>
    private static Image Plate(Transform parent, VantorStyle style, float size, Vector2 anchor, Vector2 at, string name)
    {
        var plate = Controls.Image(parent, style.Inset, Color.White, new Vector2(size, size), name + "Plate");
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        plate.RectTransform.Place(anchor, at);
        return Shield(plate.Transform, size - 24, name);
    }

    /// <summary>
    /// The popup for founding a clan. The plate spans 70 to 290 on the 960-wide card and the fields
    /// 330 to 890, so the two columns keep 40 between them.
    /// </summary>
    private static SceneObject CreatePopup(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(960, 620), Keys.CreateTitle, "Novo clã", () => { });
        var popup = card.AddComponent<PopupCreateClan>();
        card.Transform.Find("ButtonClose")!.SceneObject.GetComponent<Button>()!.OnClick.AddPersistentListener(popup.OnClickClose);
        var t = card.Transform;
        popup.clanPicture = Plate(t, style, 220, new Vector2(0, 1), new Vector2(70, -140), "ClanPicture");
        var edit = UiTemplates.StyledButton(t, style, false, Keys.Shield, "Trocar escudo", "ButtonEditPicture", new Vector2(220, style.Theme.ControlHeight));
        edit.RectTransform.Place(new Vector2(0, 1), new Vector2(70, -380));
        edit.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = style.Theme.FontSmall;
        edit.OnClick.AddPersistentListener(popup.OnClickEditPicture);
        // PopupCreateClan.Check tests for empty and offensive text but not for length, so the
        // upper limits of 20 and 4 characters are kept by these fields.
        popup.inputClanName = Field(t, style, Keys.Name, "InputClanName", NameLimit, new Vector2(1, 1), new Vector2(-70, -160), 560);
        popup.inputClanTag = Field(t, style, Keys.Tag, "InputClanTag", TagLimit, new Vector2(1, 1), new Vector2(-70, -270), 560);
        var create = UiTemplates.StyledButton(t, style, true, Keys.CreateButton, "Criar", "ButtonCreate", new Vector2(320, style.Theme.ControlHeight + 4));
        create.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        create.OnClick.AddPersistentListener(popup.OnClickCreate);
        return card;
    }

    /// <summary>
    /// The shield picker. It supplies an empty grid and one hidden sample cell;
    /// PopupClanAvatar.Awake copies that cell into the grid once for each shield.
    /// </summary>
    private static SceneObject Picker(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(1000, 860), Keys.PickerTitle, "Escolha o escudo", () => { });
        var popup = card.AddComponent<PopupClanAvatar>();
        card.Transform.Find("ButtonClose")!.SceneObject.GetComponent<Button>()!.OnClick.AddPersistentListener(popup.OnClickClose);
        var t = card.Transform;
        var view = Controls.ScrollView(t, vertical: true, name: "Shields", theme: style.Theme);
        view.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(880, 604));
        var content = view.Content!;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = ShieldCell;
        grid.Spacing = new Vector2(22, 18);
        grid.Padding = new RectOffset(18, 18, 14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Six columns take 6 x 100 + 5 x 22 + 36 = 746 of the 880 width. Thirty shields make five
        // rows, 5 x 100 + 4 x 18 + 28 = 600, which just fits the view's height of 604.
        grid.ConstraintCount = 6;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.content = content;
        // The sample hangs on the card, not on content, so the grid does not lay it out as a
        // shield. Awake looks for an AvatarLoader on each copy, so the cell must carry one.
        popup.templateClanAvatar = Cell(t, style);
        popup.templateClanAvatar.SetActive(false);
        var confirm = UiTemplates.StyledButton(t, style, true, UiTemplates.Keys.Confirm, "Confirmar", "ButtonConfirm", new Vector2(320, style.Theme.ControlHeight + 4));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        confirm.OnClick.AddPersistentListener(popup.OnClickConfirm);
        return card;
    }

    private static SceneObject Cell(Transform parent, VantorStyle style) =>
        AvatarEditorTemplates.PickerCell(parent, style, "ShieldCell", ShieldCell, t => Shield(t, ShieldCell.X - 18, "Avatar")).SceneObject;

    /// <summary>
    /// The popup for a found clan. Name, tag and member count start blank and are written by
    /// PopupEnterClan.Configure, which also loads the shield, so it has to be called after opening.
    /// </summary>
    private static SceneObject JoinPopup(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(860, 560), Keys.JoinTitle, "Clã", () => { });
        var popup = card.AddComponent<PopupEnterClan>();
        card.Transform.Find("ButtonClose")!.SceneObject.GetComponent<Button>()!.OnClick.AddPersistentListener(popup.OnClickClose);
        var t = card.Transform;
        popup.clanPicture = Plate(t, style, 220, new Vector2(0, 1), new Vector2(70, -130), "ClanPicture");
        popup.textClanName = UiTemplates.Label(t, "", style.Theme.FontTitle - 6, style.Theme.Text, TextAnchor.MiddleLeft, "ClanName", bold: true);
        popup.textClanName.RectTransform.Place(new Vector2(0, 1), new Vector2(330, -140), new Vector2(460, 60));
        popup.textClanTag = UiTemplates.Label(t, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleLeft, "ClanTag", bold: true);
        popup.textClanTag.RectTransform.Place(new Vector2(0, 1), new Vector2(330, -210), new Vector2(460, 50));
        var caption = UiTemplates.Label(t, T(Keys.Members), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "MembersCaption");
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(330, -280), new Vector2(200, 40));
        UiTemplates.Bind(caption, Keys.Members);
        popup.textMembersAmount = UiTemplates.Label(t, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "MembersAmount", bold: true);
        popup.textMembersAmount.RectTransform.Place(new Vector2(0, 1), new Vector2(330, -320), new Vector2(200, 50));
        var send = UiTemplates.StyledButton(t, style, true, Keys.JoinButton, "Pedir para entrar", "ButtonSendRequest", new Vector2(380, style.Theme.ControlHeight + 4));
        send.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        send.OnClick.AddPersistentListener(popup.OnClickSendRequest);
        return card;
    }

    /// <summary>
    /// The popup for the player's own clan, with shield, texts and actions on the left and members
    /// on the right. The left column is centred on x = 190, which the plate (70 to 310), texts (30
    /// to 350) and buttons (40 to 340) share.
    /// </summary>
    private static SceneObject EditPopup(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(1400, 860), Keys.EditTitle, "Meu clã", () => { });
        var popup = card.AddComponent<PopupEditClan>();
        card.Transform.Find("ButtonClose")!.SceneObject.GetComponent<Button>()!.OnClick.AddPersistentListener(popup.OnClickClose);
        var t = card.Transform;
        popup.clanPicture = Plate(t, style, 240, new Vector2(0, 1), new Vector2(70, -130), "ClanPicture");
        popup.textClanName = UiTemplates.Label(t, "", style.Theme.FontTitle - 8, style.Theme.Text, TextAnchor.MiddleCenter, "ClanName", bold: true);
        popup.textClanName.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -380), new Vector2(320, 56));
        popup.textClanTag = UiTemplates.Label(t, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleCenter, "ClanTag", bold: true);
        popup.textClanTag.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -436), new Vector2(320, 44));
        popup.textMembersAmount = UiTemplates.Label(t, "", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "MembersAmount", bold: true);
        popup.textMembersAmount.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -484), new Vector2(320, 44));
        var shield = UiTemplates.StyledButton(t, style, false, Keys.Shield, "Trocar escudo", "ButtonChangeAvatar", new Vector2(300, style.Theme.ControlHeight));
        shield.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 140));
        shield.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = style.Theme.FontSmall;
        shield.OnClick.AddPersistentListener(popup.OnClickChangeAvatar);
        var leave = UiTemplates.StyledButton(t, style, false, Keys.Leave, "Sair do clã", "ButtonLeaveClan", new Vector2(300, style.Theme.ControlHeight));
        leave.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 44));
        leave.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = style.Theme.FontSmall;
        leave.OnClick.AddPersistentListener(popup.OnClickLeaveClan);

        // The list covers 450 to 1350 of the card's 1400 width, clear of the left column that ends
        // at 350. Its bottom lies at 700 of 860, which leaves room for the invite button.
        var list = Controls.Image(t, style.Inset, Color.White, new Vector2(900, 580), "List");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        list.RectTransform.Place(new Vector2(1, 1), new Vector2(-50, -120));
        var view = Controls.ScrollView(list.Transform, vertical: true, name: "Members", theme: style.Theme);
        view.RectTransform.Stretch();
        view.RectTransform.SizeDelta = new Vector2(-20, -20);
        var content = view.Content!;
        var v = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 8;
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.ChildAlignment = TextAnchor.UpperCenter;
        v.ChildControlWidth = v.ChildControlHeight = false;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        // In the 560-high view five members take 5 x 96 + 4 x 8 + 20 = 532; a sixth brings the
        // content to 636 and starts the scrolling.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.contentTransform = content;
        var add = UiTemplates.StyledButton(t, style, true, Keys.Add, "Convidar", "ButtonAddMember", new Vector2(300, style.Theme.ControlHeight + 4));
        add.RectTransform.Place(new Vector2(1, 0), new Vector2(-50, 44));
        add.OnClick.AddPersistentListener(popup.OnClickAddMember);
        // The invite button starts hidden and is handed over as buttonAddMember, so it appears
        // only once something activates it.
        add.SceneObject.SetActive(false);
        popup.buttonAddMember = add.SceneObject;
        return card;
    }

    /// <summary>
    /// The popup for inviting a player by nickname: one field of up to 20 characters, handed over
    /// as inputFieldNickname, and a button that calls PopupAddClanMember.OnClickRequest.
    /// </summary>
    private static SceneObject AddPopup(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(820, 380), Keys.AddTitle, "Convidar jogador", () => { });
        var popup = card.AddComponent<PopupAddClanMember>();
        card.Transform.Find("ButtonClose")!.SceneObject.GetComponent<Button>()!.OnClick.AddPersistentListener(popup.OnClickClose);
        var t = card.Transform;
        popup.inputFieldNickname = Field(t, style, Keys.Nickname, "InputNickname", NicknameLimit, new Vector2(0.5f, 1), new Vector2(0, -150), 640);
        var send = UiTemplates.StyledButton(t, style, true, Keys.Send, "Convidar", "ButtonRequest", new Vector2(320, style.Theme.ControlHeight + 4));
        send.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        send.OnClick.AddPersistentListener(popup.OnClickRequest);
        return card;
    }
}

/// <summary>Dresses one graphic in the current map's colour (and sprite) each time it shows.</summary>
public sealed class MapLook : Component
{
    public Graphic? target;
    public Color classic, roman;
    /// <summary>
    /// Null means that the graphic keeps its present sprite, which suits texts and graphics that
    /// change only in colour.
    /// </summary>
    public Sprite? classicSprite, romanSprite;

    /// <summary>
    /// Runs each time the object becomes active, so a screen or row shown again after a map change
    /// comes up in the new look. One that stays active through the change keeps its old look until
    /// it is next enabled.
    /// </summary>
    protected override void OnEnable()
    {
        if (!target.Exists()) return;
        bool rome = World.MapType == MapType.ROMA;
        target.Color = rome ? roman : classic;
        // Only an Image has a sprite to set, and a null one for the current map leaves the last
        // sprite in place.
        if (target is Image image && (rome ? romanSprite : classicSprite) is { } sprite) image.Sprite = sprite;
    }
}
