/*
 * Builds the rankings popup in code: a card of fixed size whose working controls are placed by
 * hand and stored in the fields of the PopupRankingNovo on its root. RankingPopup drives the rest:
 * Pill, Arrow and List make the controls, and PlayerRow and ClanRow each make one row on a
 * RowGround with texts from RowText. PlayerRow serves twice, as the template for the list and as
 * the player's own row in the footer. No ranking data is read here, so the data texts start empty,
 * and the parts that depend on a choice or a result start inactive.
 */
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

// The rankings popup and its two row templates, in either map style.
public static partial class CompeteTemplates
{
    /// <summary>
    /// The list width follows this width, but the offsets of the pills, arrows and legend are fixed
    /// numbers chosen for 1400 across, so a narrower card needs them changed too.
    /// </summary>
    public static readonly Vector2 RankingSize = new(1400, 980);
    /// <summary>
    /// Shared by the row's rect, its layout element and its text boxes, which are 16 lower (84 - 16
    /// = 68), so one change keeps all three in step.
    /// </summary>
    public const float RowHeight = 84;

    public static partial class Keys
    {
        /// <summary>
        /// Each key is passed together with a Portuguese fallback where it is used, so a new key
        /// needs both.
        /// </summary>
        public const string RankingTitle = "RankingNew.Title";
        public const string Players = "RankingNew.Players";
        public const string Clans = "RankingNew.Clans";
        public const string Monthly = "RankingNew.Monthly";
        public const string General = "RankingNew.General";
        public const string ClassicMap = "RankingNew.Classic";
        public const string RomanMap = "RankingNew.Roman";
        public const string NotScored = "RankingNew.NotScored";
        public const string GeneralFooter = "RankingNew.GeneralFooter";
        public const string Level = "RankingNew.Level";
    }

    /// <summary>
    /// Fills the popup's fields as it creates each control and returns the root. The style decides
    /// the colours and sprites; roman reaches only the two PlayerRow calls, where it picks the set
    /// of rank insignia.
    /// </summary>
    private static SceneObject RankingPopup(string name, VantorStyle style, bool roman)
    {
        var theme = style.Theme;
        var root = UiTemplates.Frame(name, style, RankingSize);
        root.AddComponent<ServerManagerProxySO>();
        var p = root.AddComponent<PopupRankingNovo>();
        var card = root.Transform;

        var title = UiTemplates.Caption(card, Keys.RankingTitle, "Ranking", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(900, 60));
        var close = UiTemplates.CloseButton(card, style, 40);
        close.OnClick.AddPersistentListener(p.OnClickClose);

        // The popup is given its active and inactive colours as plain values, one pair for players
        // or clans and another for monthly or general, so a theme change has to pass through these
        // four lines.
        p.colorActiveToggleJogadoresClan = style.Trim;
        p.colorInactiveToggleJogadoresClan = theme.SurfaceRaised;
        p.colorActiveToggleMensalGeral = theme.Accent.WithAlpha(0.85f);
        p.colorInactiveToggleMensalGeral = theme.Field;
        // Three separate groups make the choices independent: picking a map leaves the period and
        // the kind alone. The group objects have no size and draw nothing.
        var kind = Controls.Object("KindGroup", card, Vector2.Zero).AddComponent<ToggleGroup>();
        var period = Controls.Object("PeriodGroup", card, Vector2.Zero).AddComponent<ToggleGroup>();
        var map = Controls.Object("MapGroup", card, Vector2.Zero).AddComponent<ToggleGroup>();
        // Offsets run from the middle of the top edge. A pill 300 wide at -520 covers -670 to -370
        // and the next at -210 covers -360 to -60, which leaves a gap of 10.
        p.toggleJogadores = Pill(card, style, kind, Keys.Players, "Jogadores", "ToggleJogadores", new Vector2(-520, -130), 300);
        p.toggleClan = Pill(card, style, kind, Keys.Clans, "Clãs", "ToggleClan", new Vector2(-210, -130), 300);
        p.toggleClassico = Pill(card, style, map, Keys.ClassicMap, "Clássico", "ToggleClassico", new Vector2(250, -130), 260);
        p.toggleRomano = Pill(card, style, map, Keys.RomanMap, "Romano", "ToggleRomano", new Vector2(530, -130), 260);
        p.toggleMensal = Pill(card, style, period, Keys.Monthly, "Mensal", "ToggleMensal", new Vector2(-520, -214), 300);
        p.toggleGeral = Pill(card, style, period, Keys.General, "Geral", "ToggleGeral", new Vector2(-210, -214), 300);

        p.txtLegend = UiTemplates.Label(card, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Legend", bold: true);
        p.txtLegend.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(390, -214), new Vector2(420, 56));
        // The legend has a fixed box between the two arrows: 420 wide around 390 is 180 to 600,
        // while the arrows cover 108 to 172 and 608 to 672. A longer text therefore shrinks, down
        // to size 18, instead of running under them.
        p.txtLegend.AutoSize = true;
        p.txtLegend.AutoSizeMin = 18;
        p.txtLegend.AutoSizeMax = theme.FontBody;
        p.previousButton = Arrow(card, style, LobbyArt.ChevronLeft, "ButtonPrevious", new Vector2(140, -214));
        p.nextButton = Arrow(card, style, LobbyArt.ChevronRight, "ButtonNext", new Vector2(640, -214));

        // The lists leave room at the bottom for the own row or the not-scored notice.
        var listSize = new Vector2(RankingSize.X - 80, 500);
        var listAt = new Vector2(0, -300);
        // Created before the two lists, so that it lies behind them, and closed to raycasts, so
        // that it takes no drags meant for them.
        var ground = Controls.Image(card, style.Inset, Color.White, listSize, "ListGround");
        ground.Type = ImageType.Sliced;
        ground.RaycastTarget = false;
        ground.RectTransform.Place(new Vector2(0.5f, 1), listAt);
        // Both lists take the same place and size, so just one may be active at a time; the player
        // list is the one shown at first.
        p.scrollPlayer = List(card, style, listSize - new Vector2(16, 16), listAt, "ScrollPlayer");
        p.scrollClan = List(card, style, listSize - new Vector2(16, 16), listAt, "ScrollClan");
        p.scrollClan.SceneObject.SetActive(false);
        // With a card 1400 wide the list is 1320 and a row 1280. That fits inside the scroll view
        // of 1304 less its padding of 8 on both sides, which is 1288.
        float rowWidth = listSize.X - 40;
        p.PopupRanking = PlayerRow(card, style, roman, rowWidth, "PopupRanking");
        // The template sits directly on the card, so it would be drawn over the popup if it were
        // left active. The same holds for the clan template below.
        p.PopupRanking.SceneObject.SetActive(false);
        p.PopupRankingClan = ClanRow(card, style, rowWidth, "PopupRankingClan");
        p.PopupRankingClan.SceneObject.SetActive(false);

        // The footer fills what the list leaves: the list ends at 300 + 500 = 800 of 980, and 150
        // of footer above a margin of 30 makes up the other 180. A taller list would run into it.
        var footer = Controls.Object("Footer", card, new Vector2(listSize.X, 150));
        footer.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 30));
        var general = UiTemplates.Caption(footer.Transform, Keys.GeneralFooter, "Os 50 primeiros colocados", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "TxtFooter");
        general.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(listSize.X, 34));
        p.txtFooter = general.SceneObject;
        // This notice and the own row below share the same strip of the footer, at heights 20 to
        // 80 and 10 to 94, so they are alternatives. Both start inactive until the result is
        // known.
        var notScored = UiTemplates.Caption(footer.Transform, Keys.NotScored, "Você ainda não pontuou neste ranking.", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "SoNaoPontuou");
        notScored.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(listSize.X, 60));
        p.soNaoPontuou = notScored.SceneObject;
        p.soNaoPontuou.SetActive(false);
        p.footerPlayer = PlayerRow(footer.Transform, style, roman, rowWidth, "FooterPlayer");
        // PlayerRow only sizes its row, since in a list the layout group sets the position.
        // Outside a list the row must be placed by hand.
        p.footerPlayer.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 10));
        // Replaces the colour RowGround gave, so the own row stands out from the listed ones.
        // PlayerRow has already set background, which is why it cannot be null here.
        p.footerPlayer.background!.Color = style.Trim.WithAlpha(0.28f);
        p.footerPlayer.SceneObject.SetActive(false);
        return root;
    }

    // A pill-shaped choice of a group; the popup paints its ground.
    private static Toggle Pill(Transform parent, VantorStyle style, ToggleGroup group, string key, string fallback, string name, Vector2 at, float width)
    {
        var o = Controls.Object(name, parent, new Vector2(width, 64));
        o.RectTransform!.Place(new Vector2(0.5f, 1), at);
        var ground = o.AddComponent<Image>();
        ground.Sprite = Sprite.Pill();
        ground.Color = style.Theme.Field;
        var label = UiTemplates.Caption(o.Transform, key, fallback, style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Label", bold: true);
        label.RectTransform.Stretch();
        // The label covers the whole pill, so it must let taps through to the ground, which is the
        // toggle's target.
        label.RaycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.TargetGraphic = ground;
        t.Colors = style.Theme.Tints;
        t.Group = group;
        return t;
    }

    /// <summary>
    /// Makes a round step button. Its only change to the theme's tints is a faint grey for the
    /// disabled state, so an arrow with nowhere to go can be dimmed by making it not interactable.
    /// </summary>
    private static Button Arrow(Transform parent, VantorStyle style, Sprite sprite, string name, Vector2 at)
    {
        var o = Controls.Object(name, parent, new Vector2(64, 64));
        o.RectTransform!.Place(new Vector2(0.5f, 1), at);
        var back = o.AddComponent<Image>();
        back.Sprite = Sprite.Pill();
        back.Color = style.Theme.SurfaceRaised;
        var icon = Controls.Image(o.Transform, sprite, style.Trim, new Vector2(34, 34), "Icon");
        icon.RaycastTarget = false;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = back;
        b.Colors = style.Theme.Tints with { Disabled = new Color(0.5f, 0.5f, 0.5f, 0.35f) };
        return b;
    }

    /// <summary>
    /// Makes an empty vertical list whose content grows with its rows. Widths are stretched by the
    /// layout, while heights stay as the rows were built.
    /// </summary>
    private static ScrollRect List(Transform parent, VantorStyle style, Vector2 size, Vector2 at, string name)
    {
        var view = Controls.ScrollView(parent, vertical: true, name: name, theme: style.Theme);
        view.RectTransform.Place(new Vector2(0.5f, 1), at, size);
        var c = view.Content!;
        var layout = c.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.Padding = new RectOffset(8, 8, 8, 8);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        // Without the fitter the content would keep its own height and the scroll range would not
        // follow the rows. Fifty rows need 50 * 84 + 49 * 8 + 16 = 4608.
        c.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return view;
    }

    /// <summary>
    /// Gives a row its background and its height for the layout. The image is returned because
    /// PlayerRow stores it as the button's target; ClanRow ignores it.
    /// </summary>
    private static Image RowGround(SceneObject row, VantorStyle style)
    {
        var ground = row.AddComponent<Image>();
        ground.Sprite = Sprite.RoundedRect(style.Theme.CornerRadius);
        ground.Color = style.Theme.SurfaceRaised;
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        return ground;
    }

    /// <summary>
    /// Makes an empty text box measured from the row's left edge and centred in height. Text too
    /// long for the box shrinks to size 16 at least, and taps pass through to the row behind it.
    /// </summary>
    private static Text RowText(Transform row, VantorStyle style, string name, float x, float width, TextAnchor anchor, bool bold = false, Color? color = null)
    {
        var t = UiTemplates.Label(row, "", style.Theme.FontBody, color ?? style.Theme.Text, anchor, name, bold);
        t.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, RowHeight - 16));
        t.AutoSize = true;
        t.AutoSizeMin = 16;
        t.AutoSizeMax = style.Theme.FontBody;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A player row: position, avatar, name, level, patent and points; a tap opens the profile.</summary>
    internal static RankingPosition PlayerRow(Transform parent, VantorStyle style, bool roman, float width, string name)
    {
        var theme = style.Theme;
        var row = Controls.Object(name, parent, new Vector2(width, RowHeight));
        var r = row.AddComponent<RankingPosition>();
        r.background = RowGround(row, style);
        r.textPosition = RowText(row.Transform, style, "Position", 16, 110, TextAnchor.MiddleCenter, bold: true, color: style.Trim);
        // The ring is the parent of the avatar, so both move together; 66 against 58 leaves a rim
        // of 4 around the picture.
        var ring = Controls.Image(row.Transform, Sprite.Pill(), style.Trim, new Vector2(66, 66), "AvatarRing");
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(140, 0));
        r.imageAvatar = Controls.Image(ring.Transform, LobbyArt.Human, theme.TextMuted, new Vector2(58, 58), "Avatar");
        r.imageAvatar.RaycastTarget = false;
        // At a width of 1280 the name gets 1280 - 228 - 480 = 572 and ends at 800. The level plate
        // follows at 820 to 950, the patent at 972 to 1024 and the points at 1044 to 1260, so
        // widening one column means moving its neighbours.
        r.textName = RowText(row.Transform, style, "Name", 228, width - 228 - 480, TextAnchor.MiddleLeft, bold: true);
        var level = Controls.Image(row.Transform, Sprite.Pill(), theme.Field, new Vector2(130, 48), "LevelPlate");
        level.RaycastTarget = false;
        level.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-330, 0));
        var levelWord = UiTemplates.Label(level.Transform, UiTemplates.Localized(Keys.Level, "Nv."), theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "LevelWord");
        UiTemplates.Bind(levelWord, Keys.Level);
        levelWord.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(56, 40));
        levelWord.RaycastTarget = false;
        r.textLevel = UiTemplates.Label(level.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleRight, "Level", bold: true);
        r.textLevel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(60, 40));
        r.textLevel.RaycastTarget = false;
        // Keeps at most the first five insignia of the chosen map. The next line reads index 0, so
        // the set must hold at least one sprite or building the row throws.
        r.patentSprites = RankInsignia.For(roman ? MapType.ROMA : MapType.CLASSIC).Take(5).ToList();
        r.currentPatent = Controls.Image(row.Transform, r.patentSprites[0], style.Trim, new Vector2(52, 52), "Patent");
        r.currentPatent.RaycastTarget = false;
        r.currentPatent.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-256, 0));
        r.textPoints = RowText(row.Transform, style, "Points", width - 236, 216, TextAnchor.MiddleRight, color: style.Trim);
        var b = row.AddComponent<Button>();
        // The row's ground is the one part of the row that still takes raycasts, which makes the
        // whole row a single button.
        b.TargetGraphic = r.background;
        b.Colors = theme.Tints;
        b.OnClick.AddPersistentListener(r.OnClickProfile);
        return r;
    }

    // Drawn once and shared by every host on purpose: it never changes. The clan's own shield replaces it when it loads.
    private static readonly Lazy<Sprite> shield = new(() => Sprite.Drawn("ranking shield", 96, 104, t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(8, 8), new(88, 8), new(88, 52), new(48, 98), new(8, 52) }, Color.White)));

    /// <summary>
    /// The first read draws the sprite and later reads return the same object, so a row must
    /// replace its reference and never alter the sprite. It is drawn in white to let each image
    /// tint it.
    /// </summary>
    private static Sprite ShieldPlaceholder => shield.Value;

    /// <summary>
    /// Makes a clan row with the left columns of PlayerRow, so both lists line up. It has no button
    /// and no insignia, hence no roman parameter.
    /// </summary>
    private static ItemClan ClanRow(Transform parent, VantorStyle style, float width, string name)
    {
        var theme = style.Theme;
        var row = Controls.Object(name, parent, new Vector2(width, RowHeight));
        var c = row.AddComponent<ItemClan>();
        RowGround(row, style);
        c.textLocalRankingClan = RowText(row.Transform, style, "Rank", 16, 110, TextAnchor.MiddleCenter, bold: true, color: style.Trim);
        c.clanPicture = Controls.Image(row.Transform, ShieldPlaceholder, style.Trim.WithAlpha(0.55f), new Vector2(60, 64), "Shield");
        c.clanPicture.RaycastTarget = false;
        c.clanPicture.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(140, 0));
        // At a width of 1280 the name ends at 780, the members take 820 to 950 and the points 960
        // to 1260.
        c.textClanName = RowText(row.Transform, style, "Name", 228, width - 228 - 500, TextAnchor.MiddleLeft, bold: true);
        c.textMembersAmount = RowText(row.Transform, style, "Members", width - 460, 130, TextAnchor.MiddleCenter, color: theme.TextMuted);
        c.textPoints = RowText(row.Transform, style, "Points", width - 320, 300, TextAnchor.MiddleRight, color: style.Trim);
        return c;
    }
}
