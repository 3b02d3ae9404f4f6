/*
 * Builds the profile popups in code and registers them as templates, so that loading one by name
 * yields a finished tree of objects. Register ties each name to a factory; NewProfile makes the
 * card and the tabs, then calls one Part method per region, and each of these creates its widgets
 * and stores them in the fields of the popup component. The popup logic works only through those
 * fields and the listeners attached here, so a widget left unassigned is lost to it. Rows for
 * history and achievements are built once as inactive templates to be copied later. Sizes follow
 * from CardSize and LeftWidth, so the parts keep fitting together when these change.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The profile popups in both map styles: the new popup ("PopupNewProfileClassic", "…Roma" and
/// plain "PopupNewProfile"), a card with the tabs along the top, the player on the left, the
/// patent and the ratings above the tab's content; its history row, participant card and
/// achievement row; the older "PopupProfile" card.
/// </summary>
public static class ProfileTemplates
{
    /// <summary>
    /// Each key is bound to a label next to a Portuguese caption, which is the text the label is
    /// created with. The numbered marital and country keys must stay in the order of their
    /// dropdown's options, because they are matched by index.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string TabProfile = "Profile.Tab.Profile";
        public const string TabInfo = "Profile.Tab.Info";
        public const string TabHistoric = "Profile.Tab.Historic";
        public const string TabAchievements = "Profile.Tab.Achievements";
        public const string TabAddresses = "Profile.Tab.Addresses";
        public const string MemberSince = "Profile.Profile.MemberSince";
        public const string Birthday = "Profile.Profile.Birthday";
        public const string MaritalStatus = "Profile.Profile.MaritalStatus";
        public const string Team = "Profile.Profile.Team";
        public const string Country = "Profile.Profile.Country";
        public const string State = "Profile.Profile.State";
        public const string City = "Profile.Profile.City";
        public const string Patent = "Profile.Profile.Info.Patent.Title";
        public const string Rating = "Profile.Profile.Info.Rating.Title";
        public const string EditAvatar = "Profile.Profile.EditAvatar";
        public const string AddFriend = "Profile.Profile.AddFriend";
        public const string RemoveFriend = "Profile.Profile.RemoveFriend";
        public const string Report = "Profile.Profile.Report";
        public const string YourTurn = "Profile.Profile.YourTurn";
        public const string Days30 = "Profile.Info.Last30Days";
        public const string AllTime = "Profile.Info.AllTime";
        public const string Victories = "Profile.Info.Victories";
        public const string Losts = "Profile.Info.Losts";
        public const string Abandons = "Profile.Info.Abandons";
        public const string Points = "Profile.Info.Points";
        public const string TimePlaying = "Profile.Info.TimePlaying";
        public const string Matches = "Profile.Info.Matches";
        public const string ConsecutiveWins = "Profile.Info.ConsecutiveWins";
        public const string WonTroops = "Profile.Info.WonTroops";
        public const string LostTroops = "Profile.Info.LostTroops";
        public const string Objective = "Profile.Info.Objective";
        public const string Continent = "Profile.Info.Continent";
        public const string Experience = "Profile.Old.Experience";
        public const string OldVictories = "Profile.Old.Victories";
        public const string Abandoned = "Profile.Old.Abandoned";
        public const string Level = "Profile.Old.Level";
        public const string Close = "Profile.Old.Close";
        public const string NoState = "Profile.Profile.State.None";
        public const string Marital0 = "Profile.Profile.Marital.0";
        public const string Marital1 = "Profile.Profile.Marital.1";
        public const string Marital2 = "Profile.Profile.Marital.2";
        public const string Marital3 = "Profile.Profile.Marital.3";
        public const string Marital4 = "Profile.Profile.Marital.4";
        public const string Marital5 = "Profile.Profile.Marital.5";
        public const string Country0 = "Profile.Profile.Country.0";
        public const string Country1 = "Profile.Profile.Country.1";
        public const string Country2 = "Profile.Profile.Country.2";
    }

    /// <summary>
    /// The content area takes 72 off the width and 150 off the height for margins and tabs, which
    /// leaves 1648 by 830.
    /// </summary>
    public static readonly Vector2 CardSize = new(1720, 980);
    /// <summary>
    /// The right-hand parts take what remains after this column and a gap of 30: 1648 - 420 - 30 =
    /// 1198. PatentPart, RatingPart and NewProfile each work this out, so the three must agree.
    /// </summary>
    public const float LeftWidth = 420;
    /// <summary>
    /// The index is the rating's slot: label i stands over ratingBars[i] and beside
    /// ratingPercentage[i], so reordering the labels alone would put the wrong name to a value.
    /// </summary>
    public static readonly string[] RatingLabels = ["Estrategista", "Honrado", "Sortudo", "Vingativo"];
    /// <summary>The patent icons' centres on the bar, and the rating bars' full width in bar units.</summary>
    public const float IconX = 640, RatingTrack = 100;

    /// <summary>
    /// Registers only names not taken yet, so a second call changes nothing and a template
    /// registered earlier keeps its place. The registry receives factories, and the trees are built
    /// when a factory runs.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            // Declared inside the loop, so each factory captures its own pair of names, such as
            // "PopupNewProfileRoma" and "PopupProfileRoma".
            string name = PopupNewProfile.PopupName + suffix, old = PopupProfile.PopupName + suffix;
            if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => NewProfile(r, name, style, suffix));
            if (!r.HasTemplate(old)) r.RegisterTemplate(old, () => OldProfile(old, style));
        }
        // The name without a suffix gets the classic look. It needs the suffix "Classic" all the
        // same, because NewProfile uses it to find the address panel's template.
        if (!r.HasTemplate(PopupNewProfile.PopupName))
            r.RegisterTemplate(PopupNewProfile.PopupName, () => NewProfile(r, PopupNewProfile.PopupName, VantorStyle.Classic, "Classic"));
    }

    /// <summary>
    /// Finished badges by rank and style, shared by all popups; PatentSprite reads and writes it
    /// only under its lock.
    /// </summary>
    private static readonly Dictionary<(int, bool), Sprite> patentArt = new();

    /// <summary>A patent badge: a disc with one chevron per rank, a star over the top ranks.</summary>
    public static Sprite PatentSprite(int id, bool roman)
    {
        // The lock spans both the lookup and the store, so two callers asking for the same badge
        // cannot each create one.
        lock (patentArt)
        {
            if (patentArt.TryGetValue((id, roman), out var s)) return s;
            // The highest rank, 7 in the Roman style and 5 in the classic one. It decides who gets
            // a star, and PatentPart's sprite loops rely on the same two counts.
            int top = roman ? 7 : 5;
            var ground = roman ? new Color(0.55f, 0.12f, 0.14f) : new Color(0.16f, 0.32f, 0.22f);
            var ink = new Color(0.98f, 0.84f, 0.42f);
            // The rank and a style letter go into the sprite's name, so a classic and a Roman
            // badge of equal rank have different names.
            s = Sprite.Drawn("patent" + id + (roman ? "r" : "c"), 128, 128, t =>
            {
                ShapeRasterizer.FillPolygon(t, Circle(64, 64, 60), ink);
                // The ground disc of radius 53 covers the gold one of radius 60 and leaves a rim 7
                // wide.
                ShapeRasterizer.FillPolygon(t, Circle(64, 64, 53), ground);
                // At most four chevrons fit the disc. They are 22 apart and centred on 64: three
                // start at 64 - 2 * 11 = 42 and lie at 42, 64 and 86.
                int chevrons = Math.Min(id, 4);
                float start = 64 - (chevrons - 1) * 11;
                for (int i = 0; i < chevrons; i++)
                {
                    // The two top ranks shift their chevrons by 12 to make room for the star at y
                    // = 30. Classic rank 5 draws its four at 43, 65, 87 and 109 instead of 31, 53,
                    // 75 and 97.
                    float y = start + i * 22 + (id >= top - 1 ? 12 : 0);
                    ShapeRasterizer.StrokePolyline(t, [new(34, y - 8), new(64, y + 8), new(94, y - 8)], 8, ink);
                }
                // The top rank has a star of radius 20 and the one below it a star of 14, which
                // tells them apart when both already show four chevrons.
                if (id >= top - 1) ShapeRasterizer.FillPolygon(t, Star(64, 30, id == top ? 20 : 14), ink);
            });
            patentArt[(id, roman)] = s;
            return s;
        }
    }

    /// <summary>
    /// A polygon of 48 points, since the rasterizer is given polygons; at badge size it reads as
    /// round.
    /// </summary>
    private static Vector2[] Circle(float cx, float cy, float r) =>
        Enumerable.Range(0, 48).Select(i => new Vector2(cx + r * MathF.Cos(i * MathF.Tau / 48), cy + r * MathF.Sin(i * MathF.Tau / 48))).ToArray();

    /// <summary>
    /// Five tips at radius r alternate with five notches at 0.45 r, 36 degrees apart. The first tip
    /// is at -90 degrees, which is (cx, cy - r); for r = 20 the notches lie 9 from the centre.
    /// </summary>
    private static Vector2[] Star(float cx, float cy, float r) =>
        Enumerable.Range(0, 10).Select(i =>
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r : r * 0.45f;
            return new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }).ToArray();

    /// <summary>The empty part of a bar: light enough to read against the plates.</summary>
    private static readonly Color TrackColor = new(1, 1, 1, 0.14f);

    /// <summary>
    /// Creates a label, places it and, if a key is given, binds it to that text. Without a key the
    /// text is left alone, which suits values that the popup writes itself: a bound value could be
    /// replaced by the key's text.
    /// </summary>
    private static Text L(Transform p, VantorStyle s, string text, float size, Color color, TextAnchor a, string name, Vector2 anchor, Vector2 at, Vector2 box, bool bold = false, string key = "")
    {
        var t = UiTemplates.Label(p, text, size, color, a, name, bold);
        t.RectTransform.Place(anchor, at, box);
        if (key.Length > 0) UiTemplates.Bind(t, key);
        return t;
    }

    /// <summary>
    /// A plain object without an image, used as a holder: parts can be positioned in its own
    /// coordinates and shown or hidden together.
    /// </summary>
    private static SceneObject Group(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = Controls.Object(name, parent, size);
        o.RectTransform!.Place(anchor, at);
        return o;
    }

    /// <summary>
    /// The background of a part. Callers create it before the part's other widgets so that these
    /// are drawn over it.
    /// </summary>
    private static Image Plate(Transform parent, VantorStyle style, Vector2 size, string name)
    {
        var img = Controls.Image(parent, style.Inset, Color.White, size, name);
        // Slicing keeps the sprite's border at its own thickness when the plate is stretched to
        // large sizes.
        img.Type = ImageType.Sliced;
        // A background must not catch the pointer; the same setting recurs on the decorative
        // images below.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A round button of 44 by 44 with a one-character caption. It comes back unplaced and without
    /// a listener, both of which the caller adds.
    /// </summary>
    private static Button SmallButton(Transform parent, VantorStyle style, string name, string caption)
    {
        var o = Controls.Object(name, parent, new Vector2(44, 44));
        var back = o.AddComponent<Image>();
        back.Sprite = Sprite.Pill();
        back.Color = style.Theme.SurfaceRaised;
        var t = UiTemplates.Label(o.Transform, caption, style.Theme.FontBody, style.Trim, TextAnchor.MiddleCenter, "Caption", bold: true);
        t.RectTransform.Stretch();
        var b = o.AddComponent<Button>();
        // The tints act on the round background, not on the caption.
        b.TargetGraphic = back;
        b.Colors = style.Theme.Tints;
        return b;
    }

    /// <summary>
    /// Builds the whole card and leaves it in its opening state: the profile tab lit and its panel
    /// active, the other panels inactive. The suffix picks the tab colours, the badges and the
    /// address template, while style gives the rest of the look, so the two must belong to the same
    /// map.
    /// </summary>
    private static SceneObject NewProfile(ResourceRegistry r, string name, VantorStyle style, string suffix)
    {
        var theme = style.Theme;
        var card = UiTemplates.Frame(name, style, CardSize);
        var p = card.AddComponent<PopupNewProfileZolt>();
        // The listener is a method of the popup component, which is why the component is added
        // before any part is built.
        UiTemplates.CloseButton(card.Transform, style, 26).OnClick.AddPersistentListener(p.OnClickClose);

        // Tabs along the top in the properties' colours; the addresses tab sits in its own holder.
        var props = new VantorPropertiesData();
        bool romaTabs = suffix == "Roma";
        var offTab = romaTabs ? props.COLOR_TAB_OFF_ROMA : props.COLOR_TAB_OFF;
        var offText = romaTabs ? props.COLOR_TEXT_OFF_ROMA : props.COLOR_TEXT_OFF;
        // Five tabs of 250 stand at steps of 260 from -520 to 520, so they span 1290 of this
        // holder's 1300. The holder sits 40 left of the middle, away from the close button's
        // corner.
        var tabs = Group("Tabs", card.Transform, new Vector2(0.5f, 1), new Vector2(-40, -34), new Vector2(1300, 64));
        (Image, Text) Tab(Transform parent, string tabName, string key, string caption, float x, Action click)
        {
            // Every tab starts in the off colours. The image and the caption are returned as a
            // pair, because the popup needs both to recolour a tab when the selection moves.
            var o = Controls.Object(tabName, parent, new Vector2(250, 60));
            o.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0));
            var img = o.AddComponent<Image>();
            img.Sprite = Sprite.RoundedRect(theme.CornerRadius);
            img.Color = offTab;
            var t = UiTemplates.Label(o.Transform, caption, theme.FontBody, offText, TextAnchor.MiddleCenter, "Caption", bold: true);
            t.RectTransform.Stretch();
            // The caption lies over the tab's image, so it lets the pointer through to it.
            t.RaycastTarget = false;
            UiTemplates.Bind(t, key);
            var b = o.AddComponent<Button>();
            b.TargetGraphic = img;
            // The tints multiply the image's own colour: white leaves the on or off colour as it
            // is, 1.1 brightens it under the pointer and 0.85 darkens it when pressed. A tinted
            // normal state would distort the selection colours.
            b.Colors = ColorBlock.Default with { Normal = Color.White, Highlighted = new Color(1.1f, 1.1f, 1.1f, 1), Pressed = new Color(0.85f, 0.85f, 0.85f, 1) };
            b.OnClick.AddPersistentListener(click);
            return (img, t);
        }
        (p.tabMyProfile, p.textTabMyProfile) = Tab(tabs.Transform, "TabMyProfile", Keys.TabProfile, "Perfil", -520, p.OnClickTabMyProfile);
        (p.tabInfo, p.textTabInfo) = Tab(tabs.Transform, "TabInfo", Keys.TabInfo, "Estatísticas", -260, p.OnClickTabInfoZolt);
        (p.tabHistoric, p.textTabHistoric) = Tab(tabs.Transform, "TabHistoric", Keys.TabHistoric, "Histórico", 0, p.OnClickTabHistoricZolt);
        (p.tabAchievements, p.textTabAchievements) = Tab(tabs.Transform, "TabAchievements", Keys.TabAchievements, "Conquistas", 260, p.OnClickTabAchievementsZolt);
        // The holder carries the position 520, so the tab inside it stands at 0. Through
        // enderecosTabContainer the tab can be hidden or shown without touching its image and
        // caption.
        var holder = Group("TabEnderecosHolder", tabs.Transform, new Vector2(0.5f, 0.5f), new Vector2(520, 0), new Vector2(250, 60));
        (p.tabEnderecos, p.textTabEnderecos) = Tab(holder.Transform, "TabEnderecos", Keys.TabAddresses, "Endereço", 0, p.OnClickTabEnderecosZolt);
        p.enderecosTabContainer = holder;
        // Lights the first tab by hand to match the panels below, of which the profile is the one
        // left active. A different opening tab would need both changed.
        p.tabMyProfile.Color = suffix == "Roma" ? props.COLOR_TAB_ON_ROMA : props.COLOR_TAB_ON;
        p.textTabMyProfile.Color = suffix == "Roma" ? props.COLOR_TEXT_ON_ROMA : props.COLOR_TEXT_ON;

        var area = Group("Content", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(CardSize.X - 72, CardSize.Y - 150));
        // Holds what the profile and statistics tabs have in common. Both tabs keep the player,
        // patent and rating parts, and only the lower right panel differs between them.
        var both = Group("panelMyProfileAndInfo", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, area.RectTransform!.SizeDelta);
        p.panelMyProfileAndInfo = both;
        var main = Group("panelProfileMain", both.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, area.RectTransform.SizeDelta);
        p.panelProfileMain = main;
        LeftPart(p, main.Transform, style, area.RectTransform.SizeDelta);
        PatentPart(p, main.Transform, style, suffix == "Roma", area.RectTransform.SizeDelta);
        RatingPart(p, main.Transform, style, area.RectTransform.SizeDelta);

        // 1198 by 440. Patent (240) and rating (120, starting at 254) end at 374 from the top, and
        // this panel starts at 830 - 440 = 390, so its height cannot grow by more than 16 without
        // running into them.
        var rightSize = new Vector2(area.RectTransform.SizeDelta.X - LeftWidth - 30, 440);
        var mine = Group("panelMyProfile", both.Transform, new Vector2(1, 0), Vector2.Zero, rightSize);
        p.panelMyProfile = mine;
        PersonalPart(p, mine.Transform, style, rightSize, suffix == "Roma");
        // Same corner and size as the personal panel, so only one of the two may be active at a
        // time.
        var info = Group("panelInfo", both.Transform, new Vector2(1, 0), Vector2.Zero, rightSize);
        p.panelInfo = info;
        InfoPart(p, info.Transform, style, rightSize);
        info.SetActive(false);

        // History and achievements take the whole content area, the player's column included, so
        // they cover the shared part and are not nested in it.
        var hist = Group("panelHistoric", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, area.RectTransform.SizeDelta);
        p.panelHistoric = hist;
        HistoricPart(p, hist.Transform, style, area.RectTransform.SizeDelta);
        hist.SetActive(false);
        var ach = Group("panelAchievements", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, area.RectTransform.SizeDelta);
        p.panelAchievements = ach;
        AchievementsPart(p, ach.Transform, style, area.RectTransform.SizeDelta);
        ach.SetActive(false);

        var addressHolder = Group("PEndecos", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, area.RectTransform.SizeDelta);
        // The address templates must be registered before the load on the next line, or a profile
        // opened first would find none.
        AddressTemplates.Register(r);
        // Without a template for this suffix the card is still completed: enderecosPanel stays
        // unset and the holder below stays empty.
        if (r.Load<SceneObject>(PanelMyEnderecosScript.PanelName + suffix) is { } addressTemplate)
        {
            var panel = SceneObject.Instantiate(addressTemplate, addressHolder.Transform);
            panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
            // Shrinks the panel to 95 percent so that it keeps a margin within the content area.
            panel.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1);
            p.enderecosPanel = panel.GetComponent<PanelMyEnderecosScript>();
        }
        p.PEndecos = addressHolder;
        // Deactivating the holder hides the panel in it, so the panel's own active state need not
        // be touched.
        addressHolder.SetActive(false);
        return card;
    }

    /// <summary>
    /// Builds the player's column from the top down: avatar ring, name, rank, level bar, clan and
    /// ranking, with the buttons anchored to the bottom. Offsets from the top are negative. The
    /// texts start empty and the popup fills them in.
    /// </summary>
    private static void LeftPart(PopupNewProfileZolt p, Transform main, VantorStyle style, Vector2 area)
    {
        var theme = style.Theme;
        var left = Group("Left", main, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(LeftWidth, area.Y));
        Plate(left.Transform, style, left.RectTransform!.SizeDelta, "Ground").RectTransform.Stretch();
        // The ring is a disc of 220 with one of 208 over it, which leaves a visible band 6 wide.
        // The ring is also the parent of the avatar, the frame and the badges, so they move with
        // it.
        var ring = Controls.Image(left.Transform, Sprite.Pill(), style.Trim, new Vector2(220, 220), "AvatarRing");
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30));
        var back = Controls.Image(ring.Transform, Sprite.Pill(), theme.Field, new Vector2(208, 208), "AvatarBack");
        back.RaycastTarget = false;
        // Shows a generic figure until the player's avatar replaces the sprite.
        p.imageAvatar = Controls.Image(ring.Transform, LobbyArt.Human, Color.White, new Vector2(150, 150), "Avatar");
        p.imageAvatar.RaycastTarget = false;
        // An empty anchor as large as the ring, for an avatar frame. It comes after the avatar and
        // before the level and VIP badges, so a frame lies over the picture but under the badges.
        p.framePivot = Controls.Object("FramePivot", ring.Transform, new Vector2(220, 220));
        var level = Controls.Image(ring.Transform, Sprite.Pill(), style.AccentShade, new Vector2(70, 70), "LevelBadge");
        level.RaycastTarget = false;
        level.RectTransform.Place(new Vector2(1, 0), new Vector2(-6, 6));
        p.textLevel = L(level.Transform, style, "1", theme.FontBody, style.OnAccent, TextAnchor.MiddleCenter, "Level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), bold: true);
        var vip = Controls.Image(ring.Transform, Sprite.Pill(), VantorTheme.Gold, new Vector2(84, 40), "Vip");
        vip.RaycastTarget = false;
        vip.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 0));
        L(vip.Transform, style, "VIP", theme.FontSmall, VantorTheme.Ink, TextAnchor.MiddleCenter, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 40), bold: true);
        p.vipMark = vip.SceneObject;
        // Hidden from the start, so a player without VIP status never shows the mark while the
        // details are being filled in.
        vip.SceneObject.SetActive(false);

        p.textName = L(left.Transform, style, "", theme.FontTitle, theme.Text, TextAnchor.MiddleCenter, "Name", new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(LeftWidth - 30, 54), bold: true);
        p.textRank = L(left.Transform, style, "", theme.FontSmall, style.Trim, TextAnchor.MiddleCenter, "Rank", new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(LeftWidth - 30, 32));
        var track = Controls.Image(left.Transform, Sprite.Pill(), TrackColor, new Vector2(LeftWidth - 80, 22), "LevelTrack");
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -362));
        p.levelBar = Controls.Image(track.Transform, Sprite.Pill(), style.Trim, new Vector2(LeftWidth - 80, 22), "LevelBar");
        // This bar keeps its full size and shows progress through FillAmount from 0 to 1, unlike
        // the patent and rating bars, which grow by width.
        p.levelBar.Type = ImageType.Filled;
        p.levelBar.FillMethod = FillMethod.Horizontal;
        p.levelBar.FillAmount = 0;
        p.levelBar.RaycastTarget = false;
        p.textLevelProgress = L(left.Transform, style, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "LevelProgress", new Vector2(0.5f, 1), new Vector2(0, -392), new Vector2(LeftWidth - 30, 30));
        p.textClan = L(left.Transform, style, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Clan", new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(LeftWidth - 60, 36));
        p.textRanking = L(left.Transform, style, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Ranking", new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(LeftWidth - 60, 36));

        // One entry per button: object name, text key, caption, whether it has the primary look,
        // how to store it in the popup, and what a click does. Keep is a delegate because each
        // button goes into a different field.
        var buttons = new (string Name, string Key, string Caption, bool Primary, Action<Button> Keep, Action Click)[]
        {
            ("ButtonEditAvatar", Keys.EditAvatar, "Editar avatar", true, b => p.buttonEditAvatar = b, p.OnClickEditAvatar),
            ("ButtonAddFriend", Keys.AddFriend, "Adicionar amigo", true, b => p.buttonAddFriend = b, p.OnClickAddFriend),
            ("ButtonRemoveFriend", Keys.RemoveFriend, "Remover amigo", false, b => p.buttonRemoveFriend = b, p.OnClickRemoveFriend),
            ("ButtonReport", Keys.Report, "Denunciar", false, b => p.buttonReport = b, () => { }),
        };
        foreach (var (bName, key, caption, primary, keep, click) in buttons)
        {
            var b = UiTemplates.StyledButton(left.Transform, style, primary, key, caption, bName, new Vector2(LeftWidth - 80, 66));
            // Edit avatar stands alone at 110. The other three share the place at 30, so only one
            // of them can be shown at a time without overlapping.
            b.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, bName == "ButtonEditAvatar" ? 110 : 30));
            b.OnClick.AddPersistentListener(click);
            keep(b);
        }
        var tag = UiTemplates.StyledButton(left.Transform, style, true, Keys.YourTurn, "Sua vez!", "TagYourTurn", new Vector2(200, 50));
        tag.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 24));
        tag.OnClick.AddPersistentListener(p.OnClickTagYourTurn);
        p.tagYourTurn = tag.SceneObject;
        // The tag starts hidden; the popup reaches it through tagYourTurn to show it.
        tag.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the box with the current patent and the bar between patents. The bar offers pieces
    /// for two layouts, one with bars to the left and right of a middle icon and one with a single
    /// wide bar, whose measures come from PopupNewProfileZolt.
    /// </summary>
    private static void PatentPart(PopupNewProfileZolt p, Transform main, VantorStyle style, bool roman, Vector2 area)
    {
        var theme = style.Theme;
        float width = area.X - LeftWidth - 30;
        var box = Group("Patent", main, new Vector2(1, 1), Vector2.Zero, new Vector2(width, 240));
        Plate(box.Transform, style, box.RectTransform!.SizeDelta, "Ground").RectTransform.Stretch();
        L(box.Transform, style, "Patente", theme.FontBody, style.Trim, TextAnchor.MiddleLeft, "Caption", new Vector2(0, 1), new Vector2(24, -10), new Vector2(300, 40), bold: true, key: Keys.Patent);
        var help = SmallButton(box.Transform, style, "ButtonHelpPatent", "?");
        help.RectTransform.Place(new Vector2(1, 1), new Vector2(-14, -12));
        help.OnClick.AddPersistentListener(p.OnClickHelpPatent);
        // Rank 1 is only the starting sprite, here and on the bar's icons; the popup swaps in the
        // player's own.
        p.currentPatent = Controls.Image(box.Transform, PatentSprite(1, roman), Color.White, new Vector2(64, 64), "CurrentPatent");
        p.currentPatent.RaycastTarget = false;
        p.currentPatent.RectTransform.Place(new Vector2(0, 1), new Vector2(320, -6));
        p.currentPatentLabel = L(box.Transform, style, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "CurrentPatentLabel", new Vector2(0, 1), new Vector2(394, -14), new Vector2(360, 44), bold: true);

        // The bar: its own units, the icons at ±640 and the centre, scaled to the box.
        var bar = Group("Bar", box.Transform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(2 * IconX + 140, 120));
        // The bar is 2 * 640 + 140 = 1420 units wide and the box gives it 1198 - 60 = 1138, so the
        // scale is about 0.80. Min keeps a wider box from enlarging it.
        float scale = Math.Min(1, (width - 60) / (2 * IconX + 140));
        bar.Transform.LocalScale = new Vector3(scale, scale, 1);
        var trackL = Controls.Image(bar.Transform, Sprite.Pill(), TrackColor, new Vector2(HalfBar, 28), "TrackLeft");
        trackL.RaycastTarget = false;
        // The pivot on the right end fixes that end at -SideBarX, and the track runs left from
        // there; the right track mirrors it.
        trackL.RectTransform.Pivot = new Vector2(1, 0.5f);
        trackL.RectTransform.AnchoredPosition = new Vector2(-PopupNewProfileZolt.SideBarX, 0);
        var trackR = Controls.Image(bar.Transform, Sprite.Pill(), TrackColor, new Vector2(HalfBar, 28), "TrackRight");
        trackR.RaycastTarget = false;
        trackR.RectTransform.Pivot = new Vector2(0, 0.5f);
        trackR.RectTransform.AnchoredPosition = new Vector2(PopupNewProfileZolt.SideBarX, 0);
        var trackWide = Controls.Image(bar.Transform, Sprite.Pill(), TrackColor, new Vector2(PopupNewProfileZolt.WideBar, 28), "TrackWide");
        trackWide.RaycastTarget = false;
        trackWide.RectTransform.Pivot = new Vector2(0, 0.5f);
        // The single track begins at LoneBarX on the left and runs WideBar units to the right,
        // across the space of the two halves.
        trackWide.RectTransform.AnchoredPosition = new Vector2(PopupNewProfileZolt.LoneBarX, 0);
        // Both coloured bars start with no width. The pivot decides where they grow: red has it on
        // the right and extends to the left, green has it on the left and extends to the right.
        p.progressRed = Controls.Image(bar.Transform, Sprite.Pill(), new Color(0.86f, 0.26f, 0.24f), new Vector2(0, 28), "ProgressRed");
        p.progressRed.RaycastTarget = false;
        p.progressRed.RectTransform.Pivot = new Vector2(1, 0.5f);
        p.progressGreen = Controls.Image(bar.Transform, Sprite.Pill(), new Color(0.3f, 0.78f, 0.36f), new Vector2(0, 28), "ProgressGreen");
        p.progressGreen.RaycastTarget = false;
        p.progressGreen.RectTransform.Pivot = new Vector2(0, 0.5f);
        p.iconPatent1 = Controls.Image(bar.Transform, PatentSprite(1, roman), Color.White, new Vector2(110, 110), "IconPatent1");
        p.iconPatent1.RectTransform.AnchoredPosition = new Vector2(-IconX, 0);
        // The middle icon keeps position 0 and is larger, 130 against 110, to stand out between
        // its neighbours.
        p.iconPatent2 = Controls.Image(bar.Transform, PatentSprite(2, roman), Color.White, new Vector2(130, 130), "IconPatent2");
        p.iconPatent3 = Controls.Image(bar.Transform, PatentSprite(3, roman), Color.White, new Vector2(110, 110), "IconPatent3");
        p.iconPatent3.RectTransform.AnchoredPosition = new Vector2(IconX, 0);
        foreach (var i in new[] { p.iconPatent1, p.iconPatent2, p.iconPatent3 }) i.RaycastTarget = false;
        // The two chevrons share a parent, so the popup switches them together; they point away
        // from the middle, red to the left and green to the right.
        var arrows = Controls.Object("Arrows", bar.Transform, new Vector2(80, 40));
        arrows.RectTransform!.AnchoredPosition = new Vector2(0, -80);
        var a1 = Controls.Image(arrows.Transform, LobbyArt.ChevronLeft, new Color(0.86f, 0.26f, 0.24f), new Vector2(36, 36), "Down");
        a1.RectTransform.AnchoredPosition = new Vector2(-110, 0);
        var a2 = Controls.Image(arrows.Transform, LobbyArt.ChevronRight, new Color(0.3f, 0.78f, 0.36f), new Vector2(36, 36), "Up");
        a2.RectTransform.AnchoredPosition = new Vector2(110, 0);
        p.arrows = arrows;
        var arrowsRight = Controls.Image(bar.Transform, LobbyArt.ChevronRight, new Color(0.3f, 0.78f, 0.36f), new Vector2(36, 36), "ArrowsRight");
        // At -640 + 90 = -550, just right of the left icon, whose edge is at -585.
        arrowsRight.RectTransform.AnchoredPosition = new Vector2(-IconX + 90, 0);
        p.arrowsRight = arrowsRight.SceneObject;
        float labelY = -88;
        // Dividing by the scale undoes the shrinking of the bar: at 0.80 the font is set 1.25
        // times larger and appears at its normal size. The boxes are in bar units and do shrink.
        p.patentTextLeft = L(bar.Transform, style, "", theme.FontSmall / scale, theme.TextMuted, TextAnchor.MiddleCenter, "PatentLeft", new Vector2(0.5f, 0.5f), new Vector2(-IconX, labelY), new Vector2(260, 40));
        p.patentTextRight = L(bar.Transform, style, "", theme.FontSmall / scale, theme.TextMuted, TextAnchor.MiddleCenter, "PatentRight", new Vector2(0.5f, 0.5f), new Vector2(IconX, labelY), new Vector2(260, 40));
        p.textPatent = L(bar.Transform, style, "", theme.FontSmall / scale, theme.Text, TextAnchor.MiddleCenter, "PatentName", new Vector2(0.5f, 0.5f), new Vector2(0, labelY - 2), new Vector2(260, 40), bold: true);
        // Centred over the left track, half a bar beyond its inner end; the wins text does the
        // same on the right.
        p.textPatentLosts = L(bar.Transform, style, "", theme.FontSmall / scale, new Color(0.95f, 0.5f, 0.46f), TextAnchor.MiddleCenter, "PatentLosts", new Vector2(0.5f, 0.5f), new Vector2(-PopupNewProfileZolt.SideBarX - HalfBar / 2, 46), new Vector2(340, 40));
        p.textPatentWins = L(bar.Transform, style, "", theme.FontSmall / scale, new Color(0.5f, 0.9f, 0.55f), TextAnchor.MiddleCenter, "PatentWins", new Vector2(0.5f, 0.5f), new Vector2(PopupNewProfileZolt.SideBarX + HalfBar / 2, 46), new Vector2(340, 40));
        // Ranks are added in order from 1, so the badge of rank n is at index n - 1.
        for (int i = 1; i <= (roman ? 7 : 5); i++) p.patentSprites.Add(PatentSprite(i, roman));
        // Ends with the seven Roman badges in the Roman style and empty in the classic one.
        p.patentSpritesRoma.Clear();
        for (int i = 1; i <= 7; i++) p.patentSpritesRoma.Add(PatentSprite(i, true));
        if (!roman) p.patentSpritesRoma.Clear();
    }

    /// <summary>
    /// Taken from the popup so that the tracks drawn here and the bars it sizes share one length.
    /// </summary>
    private const float HalfBar = PopupNewProfileZolt.HalfBar;

    /// <summary>
    /// Builds four equal cells, each with a name, a percentage and a bar. The box starts 254 below
    /// the top, which leaves 14 under the patent box of 240.
    /// </summary>
    private static void RatingPart(PopupNewProfileZolt p, Transform main, VantorStyle style, Vector2 area)
    {
        var theme = style.Theme;
        float width = area.X - LeftWidth - 30;
        var box = Group("Rating", main, new Vector2(1, 1), new Vector2(0, -254), new Vector2(width, 120));
        Plate(box.Transform, style, box.RectTransform!.SizeDelta, "Ground").RectTransform.Stretch();
        p.ratingContainer = box;
        L(box.Transform, style, "Avaliação", theme.FontBody, style.Trim, TextAnchor.MiddleLeft, "Caption", new Vector2(0, 1), new Vector2(24, -6), new Vector2(300, 36), bold: true, key: Keys.Rating);
        var help = SmallButton(box.Transform, style, "ButtonHelpRating", "?");
        help.RectTransform.Place(new Vector2(1, 1), new Vector2(-14, -8));
        help.OnClick.AddPersistentListener(p.OnClickHelpRating);
        // With a width of 1198 a cell is (1198 - 48) / 4 = 287.5 wide; its slot uses 267.5 of that
        // and leaves 20 to the next.
        float cell = (width - 48) / 4;
        for (int i = 0; i < 4; i++)
        {
            var slot = Group("Rating" + i, box.Transform, new Vector2(0, 0), new Vector2(24 + i * cell, 12), new Vector2(cell - 20, 66));
            // The name takes cell - 110 = 177.5 and the percentage 90, together exactly the slot's
            // 267.5, so neither runs into the other.
            L(slot.Transform, style, RatingLabels[i], theme.FontSmall, theme.Text, TextAnchor.MiddleLeft, "Name", new Vector2(0, 1), Vector2.Zero, new Vector2(cell - 110, 30));
            p.ratingPercentage[i] = L(slot.Transform, style, "0%", theme.FontSmall, style.Trim, TextAnchor.MiddleRight, "Percent", new Vector2(1, 1), Vector2.Zero, new Vector2(90, 30), bold: true);
            var track = Group("Track", slot.Transform, new Vector2(0, 0), new Vector2(0, 6), new Vector2(RatingTrack, 18));
            // The track is 100 units wide and stretched sideways to the slot, here by 2.675. A
            // bar's width in units is therefore its percentage: 50 units cover half the slot,
            // whatever the cell measures.
            track.Transform.LocalScale = new Vector3((cell - 20) / RatingTrack, 1, 1);
            var ground = Controls.Image(track.Transform, Sprite.RoundedRect(6), TrackColor, new Vector2(RatingTrack, 18), "Ground");
            ground.RaycastTarget = false;
            ground.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
            var fill = Controls.Image(track.Transform, Sprite.RoundedRect(6), style.Trim, new Vector2(0, 18), "Bar");
            fill.RaycastTarget = false;
            // Held at the left end, so a growing width fills the bar from the left.
            fill.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
            fill.RectTransform.Pivot = new Vector2(0, 0.5f);
            p.ratingBars[i] = fill;
        }
    }

    /// <summary>
    /// A labelled slot 92 high: the caption occupies the top 30 and the caller puts its value or
    /// input into the space below. The row object is returned so that it can be hidden along with
    /// its caption.
    /// </summary>
    private static (Text Caption, SceneObject Row) Row(Transform parent, VantorStyle style, string name, string key, string caption, Vector2 at, float width)
    {
        var row = Group(name, parent, new Vector2(0, 1), at, new Vector2(width, 92));
        var t = L(row.Transform, style, caption, style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "Label", new Vector2(0, 1), new Vector2(4, 0), new Vector2(width - 8, 30), key: key);
        return (t, row);
    }

    /// <summary>
    /// A small mark in the row's upper right corner, returned as an object so that the popup can
    /// switch it on and off.
    /// </summary>
    private static SceneObject EditMark(Transform parent, VantorStyle style)
    {
        var mark = Controls.Image(parent, BuiltinSprites.Checkmark, style.Trim.WithAlpha(0.8f), new Vector2(26, 26), "EditMark");
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(1, 1), new Vector2(-4, -2));
        return mark.SceneObject;
    }

    /// <summary>
    /// Builds the personal data form in two columns. State and city start hidden, as they depend on
    /// the country chosen; the popup shows them through stateRow and cityRow.
    /// </summary>
    private static void PersonalPart(PopupNewProfileZolt p, Transform panel, VantorStyle style, Vector2 size, bool roman)
    {
        var theme = style.Theme;
        Plate(panel, style, size, "Ground").RectTransform.Stretch();
        // The 72 covers three gaps of 24, at the left, between the columns and at the right: (1198
        // - 72) / 2 = 563.
        float col = (size.X - 72) / 2;
        // Column and row to a position: At(1, 2) is (24 + 587, -20 - 200) = (611, -220). Rows are
        // 92 high at steps of 100, so the fourth ends at 412 of the panel's 440 and a fifth would
        // not fit.
        Vector2 At(int c, int r) => new(24 + c * (col + 24), -20 - r * 100);
        var (_, since) = Row(panel, style, "MemberSince", Keys.MemberSince, "Membro desde", At(0, 0), col);
        p.textMemberSince = L(since.Transform, style, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Value", new Vector2(0, 0), new Vector2(4, 6), new Vector2(col - 8, 52), bold: true);

        var (_, birthday) = Row(panel, style, "Birthday", Keys.Birthday, "Aniversário", At(1, 0), col);
        p.inputBirthday = Controls.InputField(birthday.Transform, "dd/mm/aaaa", ContentType.Standard, "InputBirthday", theme);
        p.inputBirthday.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(col, 58));
        // Ten characters are exactly a date written as dd/mm/aaaa.
        p.inputBirthday.CharacterLimit = 10;
        // Runs on each change of the text, so the popup can react while the date is being typed.
        p.inputBirthday.OnValueChanged.AddPersistentListener(p.OnChangeInputFieldBirthday);
        p.editMarkBirthday = EditMark(birthday.Transform, style);

        var (_, marital) = Row(panel, style, "Marital", Keys.MaritalStatus, "Estado civil", At(0, 1), col);
        p.dropdownMaritalStatus = Controls.Dropdown(marital.Transform, ["Não informado", "Solteiro(a)", "Casado(a)", "Divorciado(a)", "Viúvo(a)", "Separado(a)"], "DropdownMarital", theme);
        p.dropdownMaritalStatus.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(col, 58));
        // Key n translates option n, so the six options and six keys must be extended or reordered
        // together.
        p.dropdownMaritalStatus.SceneObject.AddComponent<DropdownWithLanguageManager>().languageKeys = [Keys.Marital0, Keys.Marital1, Keys.Marital2, Keys.Marital3, Keys.Marital4, Keys.Marital5];

        var (_, team) = Row(panel, style, "Team", Keys.Team, "Time do coração", At(1, 1), col);
        p.inputTeam = Controls.InputField(team.Transform, "", ContentType.Standard, "InputTeam", theme);
        p.inputTeam.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(col, 58));
        p.inputTeam.CharacterLimit = 40;
        p.editMarkTeam = EditMark(team.Transform, style);

        var (_, country) = Row(panel, style, "Country", Keys.Country, "País", At(0, 2), col);
        // The position is the value: 0 for not given, 1 for Brazil, 2 for another country. The
        // keys below follow the same order.
        p.dropdownCountry = Controls.Dropdown(country.Transform, ["Não informado", "Brasil", "Outro"], "DropdownCountry", theme);
        p.dropdownCountry.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(col, 58));
        p.dropdownCountry.SceneObject.AddComponent<DropdownWithLanguageManager>().languageKeys = [Keys.Country0, Keys.Country1, Keys.Country2];
        p.dropdownCountry.OnValueChanged.AddPersistentListener(p.OnChangeDropdownCountry);

        var (_, state) = Row(panel, style, "StateRow", Keys.State, "Estado", At(1, 2), col);
        // Begins with the prompt as its sole option; the states themselves are not listed here.
        p.dropdownState = Controls.Dropdown(state.Transform, ["Selecione"], "DropdownState", theme);
        p.dropdownState.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(col, 58));
        p.dropdownState.OnValueChanged.AddPersistentListener(p.OnChangeDropdownState);
        p.stateRow = state;
        state.SetActive(false);

        // In the right column under the state. The left column has nothing in this row, so hiding
        // the city leaves no gap between other fields.
        var (_, city) = Row(panel, style, "CityRow", Keys.City, "Cidade", At(1, 3), col);
        p.inputCity = Controls.InputField(city.Transform, "", ContentType.Standard, "InputCity", theme);
        p.inputCity.RectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(col, 58));
        p.inputCity.CharacterLimit = 60;
        // The input's own background, kept so that it can be painted with the colours set below.
        p.cityBackground = p.inputCity.GetComponent<Image>();
        p.editMarkCity = EditMark(city.Transform, style);
        p.cityRow = city;
        city.SetActive(false);
        // The colours for the city field: the plain field colour for Brazil, a slight tint for
        // another country, 12 percent gold or 15 percent crimson. Both styles' sets are filled on
        // every card, so the style makes no difference here.
        p.colorCityOtherBrasil = theme.Field;
        p.colorCityOtherOther = Color.Lerp(theme.Field, VantorTheme.Gold, 0.12f);
        p.colorCityOtherBrasilRoma = theme.Field;
        p.colorCityOtherOtherRoma = Color.Lerp(theme.Field, VantorTheme.Crimson, 0.15f);
        _ = roman;
    }

    /// <summary>
    /// Builds the statistics: the same four figures for the last 30 days and for all time, a third
    /// column of general figures, and two full-width lines below for texts too long for a column.
    /// </summary>
    private static void InfoPart(PopupNewProfileZolt p, Transform panel, VantorStyle style, Vector2 size)
    {
        var theme = style.Theme;
        Plate(panel, style, size, "Ground").RectTransform.Stretch();
        // (1198 - 72) / 3 is about 375.3, which puts the columns at 24, 423.3 and 822.7.
        float colW = (size.X - 72) / 3;
        // Lays a caption and its value on one line and returns the value for the popup to fill; a
        // dash stands there until then. The value's box begins where the caption's ends, at w -
        // 150, and stops 10 short of the column's end.
        Text Stat(Transform parent, string key, string caption, Vector2 at, float w)
        {
            L(parent, style, caption, theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Label" + key, new Vector2(0, 1), at, new Vector2(w - 150, 34), key: key);
            var value = L(parent, style, "-", theme.FontBody, theme.Text, TextAnchor.MiddleRight, "Value" + key, new Vector2(0, 1), at + new Vector2(w - 150, 0), new Vector2(140, 34), bold: true);
            // Long numbers or durations run past the box instead of wrapping onto a second line,
            // which would hit the row below.
            value.HorizontalOverflow = HorizontalWrapMode.Overflow;
            return value;
        }
        // Pass 0 makes the 30-day column and pass 1 the all-time one. The assignment at the end of
        // the loop sends the same four texts to the matching set of fields.
        for (int c = 0; c < 2; c++)
        {
            float x = 24 + c * (colW + 24);
            L(panel, style, c == 0 ? "Últimos 30 dias" : "Total", theme.FontBody, style.Trim, TextAnchor.MiddleLeft, c == 0 ? "Days30" : "AllTime", new Vector2(0, 1), new Vector2(x, -16), new Vector2(colW, 40), bold: true, key: c == 0 ? Keys.Days30 : Keys.AllTime);
            var v = Stat(panel, Keys.Victories, "Vitórias", new Vector2(x, -64), colW);
            var l = Stat(panel, Keys.Losts, "Derrotas", new Vector2(x, -104), colW);
            var a = Stat(panel, Keys.Abandons, "Abandonos", new Vector2(x, -144), colW);
            var pt = Stat(panel, Keys.Points, "Pontos", new Vector2(x, -184), colW);
            if (c == 0) (p.textVictories30, p.textLosts30, p.textAbandon30, p.textPoints30) = (v, l, a, pt);
            else (p.textVictories, p.textLosts, p.textAbandon, p.textPoints) = (v, l, a, pt);
        }
        float x3 = 24 + 2 * (colW + 24);
        // This column has no heading, so its first figure moves up to -24; from -64 on, its rows
        // line up with those of the other columns.
        p.textTimePlaying = Stat(panel, Keys.TimePlaying, "Tempo de jogo", new Vector2(x3, -24), colW);
        p.textAmountMatches = Stat(panel, Keys.Matches, "Partidas", new Vector2(x3, -64), colW);
        p.textConsecutiveWins = Stat(panel, Keys.ConsecutiveWins, "Vitórias seguidas", new Vector2(x3, -104), colW);
        p.textWonTroops = Stat(panel, Keys.WonTroops, "Tropas ganhas", new Vector2(x3, -144), colW);
        p.textLostTroops = Stat(panel, Keys.LostTroops, "Tropas perdidas", new Vector2(x3, -184), colW);
        L(panel, style, "Objetivo mais cumprido", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "LabelObjective", new Vector2(0, 1), new Vector2(24, -250), new Vector2(size.X - 48, 30), key: Keys.Objective);
        p.textMostAchieveObjectives = L(panel, style, "-", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Objective", new Vector2(0, 1), new Vector2(24, -282), new Vector2(size.X - 48, 40), bold: true);
        L(panel, style, "Continente mais conquistado", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "LabelContinent", new Vector2(0, 1), new Vector2(24, -334), new Vector2(size.X - 48, 30), key: Keys.Continent);
        p.textMostAchieveContinents = L(panel, style, "-", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Continent", new Vector2(0, 1), new Vector2(24, -366), new Vector2(size.X - 48, 40), bold: true);
    }

    /// <summary>
    /// A vertical scrolling list. Rows are added to the returned content, not to the view, and the
    /// layout there stacks them with the given spacing.
    /// </summary>
    private static ScrollRect List(Transform parent, VantorStyle style, Vector2 size, out Transform content, float spacing)
    {
        var view = Controls.ScrollView(parent, vertical: true, name: "List", theme: style.Theme);
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var c = view.Content!;
        var layout = c.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = new RectOffset(12, 12, 12, 12);
        // Rows are stretched to the list's width but keep their own height, which is why each row
        // template has a fixed one.
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        // Makes the content as tall as its rows together. Without it the content would keep its
        // first height and longer lists could not be scrolled to the end.
        c.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        content = c;
        return view;
    }

    /// <summary>
    /// The list, the row template to copy and a status line. The status lies over the middle of the
    /// panel and starts hidden, ready for a message when there are no rows to show.
    /// </summary>
    private static void HistoricPart(PopupNewProfileZolt p, Transform panel, VantorStyle style, Vector2 size)
    {
        Plate(panel, style, size, "Ground").RectTransform.Stretch();
        List(panel, style, size - new Vector2(24, 24), out var content, 14);
        p.historicContainer = content;
        // The template is a child of the panel, not of the list's content, so clearing the list
        // cannot remove it. Being inactive, it does not appear, and copies must be activated.
        p.historicTemplate = HistoricRow(panel, style, size.X - 60);
        p.historicTemplate.SetActive(false);
        p.historicStatus = L(panel, style, "", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Status", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 80, 60));
        p.historicStatus.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds one match row: texts in a column on the left and the participants' cards to the right
    /// of it. ItemHistoric.Configure fills the widgets stored in the item.
    /// </summary>
    private static SceneObject HistoricRow(Transform parent, VantorStyle style, float width)
    {
        var theme = style.Theme;
        var row = Controls.Object("ItemHistoric", parent, new Vector2(width, 170));
        var ground = row.AddComponent<Image>();
        ground.Sprite = Sprite.RoundedRect(theme.CornerRadius);
        ground.Color = theme.SurfaceRaised;
        row.AddComponent<LayoutElement>().PreferredHeight = 170;
        var item = row.AddComponent<ItemHistoric>();
        // A narrow upright strip, white so that the won or lost colour set on it appears
        // unchanged.
        item.statusIcon = Controls.Image(row.Transform, Sprite.RoundedRect(6), Color.White, new Vector2(14, 150), "StatusIcon");
        item.statusIcon.RaycastTarget = false;
        item.statusIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0));
        item.statusText = L(row.Transform, style, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Status", new Vector2(0, 1), new Vector2(40, -16), new Vector2(230, 40), bold: true);
        item.roomTypeText = L(row.Transform, style, "", theme.FontSmall, style.Trim, TextAnchor.MiddleLeft, "RoomType", new Vector2(0, 1), new Vector2(40, -58), new Vector2(236, 32));
        // The longest room types ("Entre amigos · Roma") shrink to their box: the player cards start right after it.
        UiTemplates.FitWhole(item.roomTypeText, theme.FontSmall);
        item.dateText = L(row.Transform, style, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Date", new Vector2(0, 1), new Vector2(40, -94), new Vector2(230, 30));
        item.timeText = L(row.Transform, style, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Time", new Vector2(0, 1), new Vector2(40, -126), new Vector2(230, 30));
        // Starts at 280, just past the room type's box, which ends at 40 + 236 = 276. Its width is
        // that of the row less 300, here 1588 - 300 = 1288.
        var cards = Group("Players", row.Transform, new Vector2(0, 0.5f), new Vector2(280, 0), new Vector2(width - 300, 150));
        var layout = cards.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // The cards keep their own size and gather at the left instead of being spread over the
        // row. At 150 each with gaps of 10, eight cards take 1270 and still fit.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        item.playerContainer = cards.Transform;
        // The card template sits inside the row, so each copy of the row brings its own;
        // ItemHistoric.Configure adds the real cards beside it.
        item.playerTemplate = PlayerCard(cards.Transform, style);
        item.playerTemplate.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds a participant's card of 150 by 150 that is a button as a whole. The winner and
    /// disconnect marks are in opposite corners, so they do not cover each other when both are on.
    /// </summary>
    private static SceneObject PlayerCard(Transform parent, VantorStyle style)
    {
        var theme = style.Theme;
        var card = Controls.Object("ItemHistoricPlayer", parent, new Vector2(150, 150));
        var ground = card.AddComponent<Image>();
        ground.Sprite = Sprite.RoundedRect(theme.CornerRadius);
        ground.Color = theme.Field;
        var p = card.AddComponent<ItemHistoricPlayer>();
        // White until Configure paints it in the player's colour. The disc of 84 inside one of 96
        // leaves a coloured band 6 wide around the avatar.
        p.avatarBorder = Controls.Image(card.Transform, Sprite.Pill(), Color.White, new Vector2(96, 96), "AvatarBorder");
        p.avatarBorder.RaycastTarget = false;
        p.avatarBorder.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8));
        var back = Controls.Image(p.avatarBorder.Transform, Sprite.Pill(), theme.Surface, new Vector2(84, 84), "AvatarBack");
        back.RaycastTarget = false;
        p.avatarImage = Controls.Image(p.avatarBorder.Transform, LobbyArt.Human, Color.White, new Vector2(62, 62), "Avatar");
        p.avatarImage.RaycastTarget = false;
        // Reserved for the avatar frame: ApplyFrameById destroys all children of this object, so
        // nothing else may be put into it.
        p.framePivot = Controls.Object("FramePivot", p.avatarBorder.Transform, new Vector2(96, 96));
        p.nameText = L(card.Transform, style, "", theme.FontSmall, theme.Text, TextAnchor.MiddleCenter, "Name", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(144, 34), bold: true);
        var winner = Controls.Image(card.Transform, Sprite.Pill(), VantorTheme.Gold, new Vector2(40, 40), "Winner");
        winner.RaycastTarget = false;
        winner.RectTransform.Place(new Vector2(1, 1), new Vector2(-4, -4));
        var crown = Controls.Image(winner.Transform, BuiltinSprites.Checkmark, VantorTheme.Ink, new Vector2(24, 24), "Mark");
        crown.RaycastTarget = false;
        p.winnerMark = winner.SceneObject;
        var off = Controls.Image(card.Transform, Sprite.Pill(), new Color(0.8f, 0.22f, 0.2f), new Vector2(40, 40), "Disconnected");
        off.RaycastTarget = false;
        off.RectTransform.Place(new Vector2(0, 1), new Vector2(4, -4));
        var cross = Controls.Image(off.Transform, BuiltinSprites.Cross, Color.White, new Vector2(20, 20), "Mark");
        cross.RaycastTarget = false;
        p.disconnectMark = off.SceneObject;
        var b = card.AddComponent<Button>();
        // Hover and press tints go to the card's ground, so the player's colour on the border is
        // not altered.
        b.TargetGraphic = ground;
        b.Colors = theme.Tints;
        b.OnClick.AddPersistentListener(p.OnClickProfile);
        return card;
    }

    /// <summary>
    /// Arranged like the history panel: a list for the copies, an inactive row template outside it
    /// and a hidden status line.
    /// </summary>
    private static void AchievementsPart(PopupNewProfileZolt p, Transform panel, VantorStyle style, Vector2 size)
    {
        Plate(panel, style, size, "Ground").RectTransform.Stretch();
        List(panel, style, size - new Vector2(24, 24), out var content, 10);
        p.achievementContainer = content;
        p.achievementTemplate = AchievementRow(panel, style, size.X - 60);
        p.achievementTemplate.SetActive(false);
        p.achievementStatus = L(panel, style, "", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Status", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 80, 60));
        p.achievementStatus.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Draws the icon for a kind of achievement, coloured when earned and grey when not.
    /// AchievementRow assigns the numbers: 2 elimination, 3 patent, 4 territory, 5 ranking and 1
    /// general. Another number draws like 1, as a star. The name, such as "achievement2off", sets
    /// each variant apart.
    /// </summary>
    internal static Sprite AchievementIcon(int kind, bool earned)
    {
        // The kind matters for the ground only once earned; the grey versions differ by their
        // symbol alone.
        var ground = earned ? kind switch
        {
            2 => new Color(0.82f, 0.3f, 0.26f),
            3 => new Color(0.85f, 0.66f, 0.24f),
            4 => new Color(0.3f, 0.66f, 0.4f),
            5 => new Color(0.34f, 0.5f, 0.86f),
            _ => new Color(0.62f, 0.46f, 0.78f),
        } : new Color(0.42f, 0.42f, 0.44f);
        var ink = earned ? Color.White : new Color(0.7f, 0.7f, 0.72f);
        return Sprite.Drawn("achievement" + kind + (earned ? "on" : "off"), 96, 96, t =>
        {
            ShapeRasterizer.FillPolygon(t, Circle(48, 48, 44), ground);
            switch (kind)
            {
                // Two crossing strokes for elimination; the cases after it draw a double chevron,
                // a flag on a pole and a podium of three steps.
                case 2: ShapeRasterizer.StrokePolyline(t, [new(28, 28), new(68, 68)], 9, ink); ShapeRasterizer.StrokePolyline(t, [new(68, 28), new(28, 68)], 9, ink); break;
                case 3: ShapeRasterizer.StrokePolyline(t, [new(24, 40), new(48, 58), new(72, 40)], 9, ink); ShapeRasterizer.StrokePolyline(t, [new(24, 58), new(48, 76), new(72, 58)], 9, ink); break;
                case 4: ShapeRasterizer.FillPolygon(t, new Vector2[] { new(30, 74), new(30, 22), new(70, 34), new(34, 46), new(34, 74) }, ink); break;
                case 5: ShapeRasterizer.FillPolygon(t, new Vector2[] { new(22, 70), new(22, 48), new(38, 48), new(38, 34), new(58, 34), new(58, 56), new(74, 56), new(74, 70) }, ink); break;
                default: ShapeRasterizer.FillPolygon(t, Star(48, 50, 30), ink); break;
            }
        });
    }

    /// <summary>
    /// Builds one achievement row and hands it all ten icons, so that the snippet can choose by
    /// kind and state without drawing anything itself.
    /// </summary>
    private static SceneObject AchievementRow(Transform parent, VantorStyle style, float width)
    {
        var theme = style.Theme;
        var row = Controls.Object("AchievementSnippet", parent, new Vector2(width, 110));
        var ground = row.AddComponent<Image>();
        ground.Sprite = Sprite.RoundedRect(theme.CornerRadius);
        ground.Color = theme.SurfaceRaised;
        row.AddComponent<LayoutElement>().PreferredHeight = 110;
        var s = row.AddComponent<AchievementSnippet>();
        s.bg = ground;
        // Starts with the general icon, not earned, until the row is filled in.
        s.icon = Controls.Image(row.Transform, AchievementIcon(1, false), Color.White, new Vector2(84, 84), "Icon");
        s.icon.RaycastTarget = false;
        s.icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0));
        s.title = L(row.Transform, style, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Title", new Vector2(0, 1), new Vector2(120, -12), new Vector2(width - 140, 40), bold: true);
        s.description = L(row.Transform, style, "", theme.FontSmall, theme.TextMuted, TextAnchor.UpperLeft, "Description", new Vector2(0, 1), new Vector2(120, -54), new Vector2(width - 140, 50));
        // The fields ending in PB receive the grey icons and those without it the coloured ones.
        // The pairs must keep the same kind number, or an achievement would change its symbol when
        // earned.
        s.achievementIconEliminationPB = AchievementIcon(2, false);
        s.achievementIconPatentPB = AchievementIcon(3, false);
        s.achievementIconTerritoryPB = AchievementIcon(4, false);
        s.achievementIconRankingPB = AchievementIcon(5, false);
        s.achievementIconGeneralPB = AchievementIcon(1, false);
        s.achievementIconElimination = AchievementIcon(2, true);
        s.achievementIconPatent = AchievementIcon(3, true);
        s.achievementIconTerritory = AchievementIcon(4, true);
        s.achievementIconRanking = AchievementIcon(5, true);
        s.achievementIconGeneral = AchievementIcon(1, true);
        return row;
    }

    /// <summary>
    /// Builds the older, smaller card: avatar on the left, name and four figures on the right, two
    /// buttons below. PopupProfile.Configure fills it in, and neither tabs nor lists are involved.
    /// </summary>
    private static SceneObject OldProfile(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var size = new Vector2(900, 620);
        var card = UiTemplates.Frame(name, style, size);
        var p = card.AddComponent<PopupProfile>();
        UiTemplates.CloseButton(card.Transform, style, 26).OnClick.AddPersistentListener(p.OnClickClose);
        var ring = Controls.Image(card.Transform, Sprite.Pill(), style.Trim, new Vector2(220, 220), "AvatarRing");
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -80));
        var back = Controls.Image(ring.Transform, Sprite.Pill(), theme.Field, new Vector2(208, 208), "AvatarBack");
        back.RaycastTarget = false;
        p.imageAvatar = Controls.Image(ring.Transform, LobbyArt.Human, Color.White, new Vector2(150, 150), "Avatar");
        p.imageAvatar.RaycastTarget = false;
        p.textNickname = L(card.Transform, style, "", theme.FontTitle, theme.Text, TextAnchor.MiddleLeft, "Nickname", new Vector2(0, 1), new Vector2(320, -90), new Vector2(500, 60), bold: true);
        // A caption 300 wide from x = 320 and its value right after it at 620, ending at 820 on
        // the card of 900. The argument field names the value object, and with "Label" in front
        // the caption. Calls go down in steps of 54.
        Text Stat(string key, string caption, float y, string field)
        {
            L(card.Transform, style, caption, theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "Label" + field, new Vector2(0, 1), new Vector2(320, y), new Vector2(300, 44), key: key);
            return L(card.Transform, style, "0", theme.FontBody, theme.Text, TextAnchor.MiddleRight, field, new Vector2(0, 1), new Vector2(620, y), new Vector2(200, 44), bold: true);
        }
        p.textLevel = Stat(Keys.Level, "Nível", -170, "Level");
        p.textExperience = Stat(Keys.Experience, "Experiência", -224, "Experience");
        p.textVictories = Stat(Keys.OldVictories, "Vitórias", -278, "Victories");
        p.textAbandoned = Stat(Keys.Abandoned, "Partidas abandonadas", -332, "Abandoned");
        var edit = UiTemplates.StyledButton(card.Transform, style, true, Keys.EditAvatar, "Editar avatar", "ButtonEditAvatar", new Vector2(260, 70));
        edit.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 50));
        edit.OnClick.AddPersistentListener(p.OnClickEditAvatar);
        // Kept in the popup because Configure shows this button only on the player's own profile
        // opened from the header.
        p.buttonEditAvatar = edit;
        var close = UiTemplates.StyledButton(card.Transform, style, false, Keys.Close, "Fechar", "ButtonCloseBottom", new Vector2(260, 70));
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-40, 50));
        // Ends in the same method as the corner button, so both ways of closing behave alike.
        close.OnClick.AddPersistentListener(p.OnClickClose);
        return card;
    }
}
